using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The reward flights of the interface manager: diamonds and experience to the current screen's displays, the
/// diamond burst, the reward reveal and power-up icons to the display footer, all on a full-screen effects layer
/// over the popups.
/// </summary>
public sealed class VTLRewardFlights
{
    private readonly VTLUIManager ui;

    public VTLRewardFlights(VTLUIManager ui) => this.ui = ui;

    public OrbalonUIAnimationParameters orbalonUIAnimationParams = new();
    public readonly List<DiamondProgressionParticles> activeProgressionParticles = new();
    public ExperienceProgressionParticles? experienceProgressionParticles;
    /// <summary>The sprite flown by diamond flights (kept inactive; each flight copies it).</summary>
    public GameObject? diamondParticleSprite;
    /// <summary>Counts the power-up icons that reached the footer; it picks the hit sound and is never reset.</summary>
    public int numberOfPowerupItemsMoved;
    private RectTransform? fxLayer;
    private Button? fxInputInterceptorButton;

    /// <summary>The parent of every flight, burst and flying icon: a full-screen layer over the popups.</summary>
    public RectTransform fxTransform => fxLayer is not null && fxLayer ? fxLayer : CreateEffectsLayer();

    /// <summary>The full-screen tap catcher of the reward reveal (inactive until a reveal starts).</summary>
    public Button fxInputInterceptor
    {
        get
        {
            _ = fxTransform;
            return fxInputInterceptorButton!;
        }
    }

    private RectTransform CreateEffectsLayer()
    {
        var parent = ui.uiRootCanvas?.item1 is { } canvas && canvas ? canvas.rectTransform : ui.uiRoot ?? UIObjects.CreateRect("UIRoot");
        fxLayer = UIObjects.CreateRect("Effects", parent);
        fxLayer.Stretch();
        // The sorting is set before the canvas is enabled: a canvas joins the drawn layers when it is enabled.
        fxLayer.gameObject.SetActive(false);
        var layer = fxLayer.gameObject.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = VTLUIManager.EffectsSortingOrder;
        fxLayer.gameObject.SetActive(true);

        var interceptor = UIObjects.CreateRect("InputInterceptor", fxLayer);
        interceptor.Stretch();
        var catcher = interceptor.gameObject.AddComponent<Image>();
        catcher.color = Color.Clear;
        fxInputInterceptorButton = interceptor.gameObject.AddComponent<Button>();
        fxInputInterceptorButton.targetGraphic = catcher;
        fxInputInterceptorButton.transition = Selectable.Transition.None;
        interceptor.gameObject.SetActive(false);

        var sprite = UIObjects.CreateRect("DiamondParticle", fxLayer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var image = sprite.gameObject.AddComponent<Image>();
        image.sprite = VTLRewardIcons.Get(VTLRewardIcons.Diamond);
        image.raycastTarget = false;
        sprite.gameObject.SetActive(false);
        diamondParticleSprite = sprite.gameObject;

        var xpSprite = UIObjects.CreateRect("XPParticle", fxLayer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var xpImage = xpSprite.gameObject.AddComponent<Image>();
        xpImage.sprite = VTLRewardIcons.Get(VTLRewardIcons.XPStar);
        xpImage.raycastTarget = false;
        xpSprite.gameObject.SetActive(false);
        var xp = UIObjects.CreateRect("ExperienceParticles", fxLayer);
        xp.Stretch();
        experienceProgressionParticles = xp.gameObject.AddComponent<ExperienceProgressionParticles>();
        ConfigureFlight(experienceProgressionParticles, xpSprite.gameObject, 10f, 20);
        experienceProgressionParticles.defaultScaleCurve = new AnimationCurve(new Keyframe(0f, 1.4f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0.7f));
        return fxLayer;
    }

    private void ConfigureFlight(HNZProgressionParticles flight, GameObject sprite, float perSprite, int maximum)
    {
        flight.particlePrefab = sprite;
        flight.experiencePointsPerParticle = perSprite;
        flight.maxParticlesCount = maximum;
        flight.particleLifetime = 0.8f;
        flight.animationSpawnDuration = 0.6f;
        flight.travelPerpindicularOffset = VTLUIManager.FlightBend * MathF.Max(0.0001f, fxTransform.LossyScale.X);
    }

    /// <summary>The diamond and experience flights advance (the diamond flights newest first, with the game's diamond sounds).</summary>
    public void StepFlights(QRXTimeVals timeVals)
    {
        var hooks = VTLAudioHooks.instance;
        for (int i = activeProgressionParticles.Count - 1; i >= 0; i--)
        {
            if (i >= activeProgressionParticles.Count) continue;
            var flight = activeProgressionParticles[i];
            if (flight && flight.isAlive) flight.ParticleUpdate(timeVals, hooks?.diamondAddedLoop, hooks?.diamondAddedCap);
        }
        if (experienceProgressionParticles is { } xp && xp && xp.isAlive) xp.ParticleUpdate(timeVals);
    }

    /// <summary>
    /// The gameplay screen's diamond counter: top right, just under the header, hidden (it slides in from the right
    /// when diamonds are spent or fly to it during a stage). Under the popups of the root canvas.
    /// </summary>
    public void AttachInGameDiamondDisplay()
    {
        if (screens?.brickGameplayScreen is not BrickGameplayScreen gameplay || gameplay.inGameDiamondDisplay is not null) return;
        var parent = ui.uiRootCanvas?.item1 is { } canvas && canvas ? canvas.rectTransform : ui.uiRoot;
        if (parent is null) return;
        float top = 1f - BrickGameplayScreenBuilder.HeaderShare;
        var display = DiamondDisplay.Build(parent, new Vector2(1f, top), new Vector2(-40f, -40f), 1.15f, Vector2.One);
        display.gameObject.Name = "InGameDiamondDisplay";
        display.rectTransform.SetSiblingIndex(0);
        display.hidePosOffset = new Vector2(0.45f, 0f);
        display.Init();
        display.VanishImmediately();
        gameplay.inGameDiamondDisplay = display;
    }

    // ----- the current displays -----

    private static VTLScreenController? screens => VTLGameLogic.instance?.screenController;

    private static IRewardDisplays? DisplaysOf(object? owner) => owner is IRewardDisplays displays && (owner is not EngineObject o || o) ? displays : null;

    /// <summary>The diamond display of the current screen: the results, then the failed popup, then the in-game one on the gameplay screen; the select screens' own.</summary>
    public DiamondDisplay? GetCurrentDiamondDisplay()
    {
        var controller = screens;
        var current = controller?.currentScreen;
        if (current is null || !current)
        {
            QRXLogger.LogError("Current Screen not determined");
            return DisplaysOf(controller?.stageSelectScreen?.controller)?.diamondDisplay;
        }
        if (current is BrickGameplayScreen gameplay)
        {
            if (ui.IsResultsScreenShowing()) return DisplaysOf(ui.orbalonResultsScreenController)?.diamondDisplay;
            if (ui.IsLevelFailedScreenShowing()) return DisplaysOf(ui.levelFailedScreenController)?.diamondDisplay;
            if (gameplay.inGameDiamondDisplay is DiamondDisplay inGame && inGame) return inGame;
            QRXLogger.LogError("No Available Diamond Display Found");
            return null;
        }
        if (current == controller!.stageSelectScreen) return DisplaysOf(controller.stageSelectScreen?.controller)?.diamondDisplay;
        if (current == controller.chapterSelectScreen) return DisplaysOf(controller.chapterSelectScreen?.controller)?.diamondDisplay;
        return null;
    }

    /// <summary>The experience display of the current screen (none during play: only the results and failed popups have one there).</summary>
    public XPDisplay? GetCurrentXPDisplay() => FindCurrentXPDisplay(true);

    private XPDisplay? FindCurrentXPDisplay(bool report)
    {
        var controller = screens;
        var current = controller?.currentScreen;
        if (current is null || !current)
        {
            if (report) QRXLogger.LogError("Current Screen is null");
            return DisplaysOf(controller?.stageSelectScreen?.controller)?.xpDisplay;
        }
        if (current is BrickGameplayScreen)
        {
            if (ui.IsResultsScreenShowing()) return DisplaysOf(ui.orbalonResultsScreenController)?.xpDisplay;
            if (ui.IsLevelFailedScreenShowing()) return DisplaysOf(ui.levelFailedScreenController)?.xpDisplay;
            if (report) QRXLogger.LogError("No Available XP Display Found");
            return null;
        }
        if (current == controller!.stageSelectScreen) return DisplaysOf(controller.stageSelectScreen?.controller)?.xpDisplay;
        if (current == controller.chapterSelectScreen) return DisplaysOf(controller.chapterSelectScreen?.controller)?.xpDisplay;
        return null;
    }

    public bool IsScreenWithXPDisplay()
    {
        var controller = screens;
        var current = controller?.currentScreen;
        if (current is null || !current) return false;
        if (current is BrickGameplayScreen) return ui.IsResultsScreenShowing() || ui.IsLevelFailedScreenShowing();
        return current == controller!.stageSelectScreen || current == controller.chapterSelectScreen;
    }

    public void RefreshCurrentXPDisplay()
    {
        if (FindCurrentXPDisplay(false) is { } display && display) display.RefreshDisplay();
    }

    // ----- diamonds -----

    /// <summary>
    /// Diamonds worth <paramref name="diamondsEarned"/> fly from <paramref name="startPosition"/> to the current diamond
    /// display (slid in first when hidden). Nothing happens for 0 or less; with no display both callbacks run at once.
    /// Several flights may run at once.
    /// </summary>
    public void PlayDiamondParticles(Transform startPosition, int diamondsEarned, Action? onFirstHit, Action? onComplete)
    {
        if (diamondsEarned <= 0) return;
        var display = GetCurrentDiamondDisplay();
        if (display is null || !display)
        {
            onFirstHit?.Invoke();
            onComplete?.Invoke();
            return;
        }
        void StartFlight()
        {
            var go = new GameObject("DiamondParticles");
            go.AddComponent<RectTransform>();
            go.transform.SetParent(fxTransform, false);
            ((RectTransform)go.transform).Stretch();
            var flight = go.AddComponent<DiamondProgressionParticles>();
            ConfigureFlight(flight, diamondParticleSprite!, 1f, 12);
            flight.defaultScaleCurve = new AnimationCurve(new Keyframe(0f, 1.3f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0.75f));
            activeProgressionParticles.Add(flight);
            flight.SetDestination(display && display.currencyIconTargetTransfrom is { } icon ? icon : display.transform);
            flight.UpdateScaleCurve();
            flight.StartUp(startPosition, (uint)diamondsEarned, onFirstHit, () =>
            {
                onComplete?.Invoke();
                activeProgressionParticles.Remove(flight);
                if (flight) EngineObject.Destroy(flight.gameObject);
            });
        }
        if (display.isShowing) StartFlight();
        else display.Show(StartFlight);
    }

    /// <summary>The same from a world position: a temporary "DiamondSourceTransform" marks it and is removed when the flight ends (at once when nothing flies).</summary>
    public void PlayDiamondParticles(Vector3 startPosition, int diamondsEarned, Action? onFirstHit, Action? onComplete)
    {
        var source = UIObjects.CreateRect("DiamondSourceTransform", fxTransform);
        source.SetPositionAndRotation(startPosition, Quaternion.Identity);
        if (diamondsEarned <= 0)
        {
            EngineObject.Destroy(source.gameObject);
            return;
        }
        PlayDiamondParticles(source, diamondsEarned, onFirstHit, () =>
        {
            onComplete?.Invoke();
            if (source) EngineObject.Destroy(source.gameObject);
        });
    }

    /// <summary>A burst of diamonds at a world position (the centre of the effects layer for the zero vector); the amount is not used.</summary>
    public void PlayDiamondParticlesBurst(int amount, Vector3 position)
    {
        var burst = VTLDiamondBurst.Create(fxTransform);
        if (position.LengthSquared() >= 1e-10f) burst.transform.Position = position;
    }

    // ----- experience -----

    /// <summary>
    /// Experience flies from <paramref name="startPosition"/> to the current experience display's star (slid in first
    /// when hidden). With no display both callbacks run at once. The one experience flight restarts when started again.
    /// </summary>
    public void PlayExperienceParticles(Transform startPosition, int experienceEarned, Action? onFirstHit, Action? onComplete)
    {
        var display = GetCurrentXPDisplay();
        if (display is null || !display)
        {
            onFirstHit?.Invoke();
            onComplete?.Invoke();
            return;
        }
        void StartFlight()
        {
            if (!display || display.xpParticleTarget is null || experienceProgressionParticles is not { } flight || !flight) return;
            flight.SetDestination(display.xpParticleTarget);
            flight.UpdateScaleCurve();
            flight.StartUp(startPosition, (uint)Math.Max(0, experienceEarned), onFirstHit, onComplete);
        }
        _ = fxTransform;
        if (display.isShowing) StartFlight();
        else display.Show(StartFlight);
    }

    // ----- the award animations the rewards ask for -----

    /// <summary>A level-up reward's diamonds fly from the experience display's next-reward icon to the diamond display.</summary>
    public void FlyDiamondsFromNextRewardIcon(int amount, Action onFlightEnded)
    {
        var source = FindCurrentXPDisplay(false)?.LevelUpReward?.transform;
        if (source is null || !source || amount <= 0)
        {
            onFlightEnded();
            return;
        }
        PlayDiamondParticles(source, amount, null, onFlightEnded);
    }

    /// <summary>A reward reveal of the rewards (multiplier 1) on the effects layer.</summary>
    public ReceiveItemsSequence PlayRewardReveal(IReadOnlyList<BonusReward> rewards, int multiplier)
    {
        var sequence = ReceiveItemsSequence.Create(fxTransform, rewards.Count);
        sequence.SetItems(rewards, multiplier);
        sequence.StartSequence(null);
        return sequence;
    }

    // ----- power-up icons to the footer -----

    /// <summary>
    /// Builds (does not start) the flights of <paramref name="quantity"/> copies of <paramref name="powerupParticle"/>
    /// from <paramref name="startPos"/> (world) to the footer button of the type, added to <paramref name="powerupParticleRewards"/>
    /// (a new sequence when none is given): icons within the stock cap land and count the button up, the rest hop away
    /// sideways, away from the start. When the sequence completes the button shows the final stock and
    /// <paramref name="OnComplete"/> runs. With no footer button the error is logged and <paramref name="OnComplete"/>
    /// runs at once (nothing would otherwise let the caller go on).
    /// </summary>
    public QRXTweenSequencer AnimatePowerUpsToFooter(PowerupTypes typeOfReward, GameObject? powerupParticle, Vector3 startPos, int quantity,
        QRXTweenSequencer? powerupParticleRewards, Action? OnComplete)
    {
        var sequence = powerupParticleRewards ?? new QRXTweenSequencer();
        var footer = ui.displayFooterController is { } f && f ? f as IPowerupFlightFooter : null;
        var button = footer?.PrepareFlightTarget(typeOfReward);
        var icon = button?.powerupIcon;
        var powerup = button?.powerup;
        if (button is null || icon is null || !icon || powerup is null)
        {
            QRXLogger.LogError("Powerup Button not found for: " + typeOfReward);
            OnComplete?.Invoke();
            return sequence;
        }
        var P = orbalonUIAnimationParams;
        int cap = powerup.inventoryCap, amount = powerup.amount, previous = powerup.previousAmount;
        button.ShowAmount(previous);

        var fx = fxTransform;
        var end = fx.InverseTransformPoint(icon.transform.Position);
        end.Z = 0f;
        var start = fx.InverseTransformPoint(new Vector3(startPos.X, startPos.Y, 0f));
        start.Z = 0f;
        var iconScale = icon.transform.LocalScale;
        var dir = Vector3.Distance(end, start) <= 1e-5f ? Vector3.Zero : Vector3.Normalize(end - start);
        var side = end.X > start.X ? Vector3.UnitX : -Vector3.UnitX;
        var iconSize = icon.rectTransform.rect.Size;
        var made = new List<GameObject>();

        for (int i = 0; i < quantity; i++)
        {
            float delay = RandomIn(P.rp_flyDelayVariation) + P.rp_flyDelay * i;
            var copy = powerupParticle is not null && powerupParticle ? EngineObject.Instantiate(powerupParticle, fx, false) : NewFlyingIcon(fx, iconSize);
            copy.SetActive(true);
            copy.transform.LocalScale = Vector3.Zero;
            copy.transform.LocalPosition = start;
            if (copy.GetComponent<Image>() is { } image) image.sprite = icon.sprite;
            made.Add(copy);
            var t = copy.transform;
            var control = (start + end) * 0.5f + RandomIn(P.rp_flyCurveVariance) * Vector3.Cross(dir, Vector3.UnitZ);
            var hop = new QRXBezierCurvePositionTweener(end, end + side * P.rp_bounceDistance * 0.5f + Vector3.UnitY * P.rp_bounceHeight,
                end + side * P.rp_bounceDistance, t, false, P.rp_bounceDuration, delay + P.rp_flyDuration, TweenEasing.Linear,
                () => { if (copy) EngineObject.Destroy(copy); });
            var turn = new QRXRotationTweener(Vector3.Zero, new Vector3(0f, 0f, side.X * P.rp_bounceRotation), t, false, P.rp_bounceDuration,
                delay + P.rp_flyDuration, TweenEasing.QuadIn);
            int unit = i;
            var flight = new QRXBezierCurvePositionTweener(start, control, end, t, false, P.rp_flyDuration, delay, TweenEasing.IOSEaseInOut,
                () => OnPowerupIconLanded(copy, previous + 1 + unit, cap, end, button));
            var scale = new QRXScaleTweener(iconScale * P.rp_startScaleMultiplier, iconScale, t, false, P.rp_flyDuration, delay, TweenEasing.IOSEaseInOut);
            sequence.AddTweener(hop);
            sequence.AddTweener(turn);
            sequence.AddTweener(flight);
            sequence.AddTweener(scale);
        }

        sequence.onSequenceCompleted += (_, _) =>
        {
            foreach (var copy in made)
                if (copy) EngineObject.Destroy(copy);
            button.ShowAmount(amount);
            OnComplete?.Invoke();
        };
        return sequence;
    }

    private void OnPowerupIconLanded(GameObject copy, int count, int cap, Vector3 end, IPowerupFlightButton button)
    {
        var hooks = VTLAudioHooks.instance;
        if (count > cap)
        {
            PlayNext(hooks?.dailyBonusItemBouncesOffHud);
            return;
        }
        if (!ui) return;
        if (hooks?.dailyBonusItemHitsHud is { Length: > 0 } hits)
            QRXAudioManager.instance?.PlayAudioHook(hits[Math.Min(numberOfPowerupItemsMoved, hits.Length - 1)], null, 0f, 1);
        numberOfPowerupItemsMoved++;
        if (copy) EngineObject.Destroy(copy);
        VTLDiamondBurst.CreateSparkle(fxTransform, end);
        button.ShowAmount(count);
    }

    private static void PlayNext(HNZAudioHook[]? hooks)
    {
        if (hooks is not { Length: > 0 }) return;
        QRXAudioManager.instance?.PlayAudioHook(hooks[PlayfieldRandom.Range(0, hooks.Length)], null, 0f, 1);
    }

    private static float RandomIn(float bound) => (PlayfieldRandom.Value() * 2f - 1f) * bound;

    private static GameObject NewFlyingIcon(RectTransform parent, Vector2 size)
    {
        var rect = UIObjects.CreateRect("PowerupParticle", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            size.LengthSquared() > 1f ? size : new Vector2(160f, 160f));
        var image = rect.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        return rect.gameObject;
    }
}
