using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The parts every end-of-stage popup's element set has: the holder that moves, its group and its motion.</summary>
public class VTLEndStageElements : QRXMultiLayoutElementBase
{
    public RectTransform? elementContainer;
    public CanvasGroup? group;
    public VTLPopupMotion? motion;
    /// <summary>The balance and the experience bar at the top of the screen (the awards fly into them).</summary>
    public DiamondDisplay? diamondDisplay;
    public XPDisplay? xpDisplay;

    /// <summary>Height (canvas units) of the bar the two displays sit on.</summary>
    public const float DisplayBarHeight = 320f;

    /// <summary>
    /// The two displays at the top of the screen, over the popup, on a bar of their own across the screen's top: it
    /// covers the dimmed play-field header beneath (its score and buttons would show between the displays).
    /// </summary>
    public void BuildDisplays(RectTransform root)
    {
        var bar = UIObjects.CreateRect("DisplayBar", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 60f),
            new Vector2(0f, DisplayBarHeight + 60f), new Vector2(0.5f, 1f));
        bar.SetSiblingIndex(0);
        VTLTheme.Layer(bar, "Shadow", VTLTheme.PanelShadow, -40f, -16f, -40f, 0f);
        VTLTheme.Layer(bar, "Rim", VTLTheme.PanelRim, -40f, 0f, -40f, 0f);
        VTLTheme.Layer(bar, "Face", VTLTheme.PanelInset, -40f, 10f, -40f, 0f);
        diamondDisplay = DiamondDisplay.Build(root, new Vector2(0f, 1f), new Vector2(50f, -70f));
        xpDisplay = XPDisplay.Build(root, new Vector2(1f, 1f), new Vector2(-50f, -70f), 1150f);
    }

    /// <summary>Both displays hidden at once, the diamond one showing the balance before the stage's awards.</summary>
    public void PrepareDisplaysForAwards()
    {
        if (diamondDisplay is { } diamonds && diamonds)
        {
            if (!diamonds.initialized) diamonds.Init();
            diamonds.VanishImmediately();
            diamonds.ShowPreAwardResultsAmount();
        }
        if (xpDisplay is { } xp && xp) xp.VanishImmediately();
    }
}

/// <summary>
/// The common life of the continue, level-failed and results popups: the theme's entrance when shown, its exit
/// before leaving the view stack, no stack tween and a dimmer that a tap does not dismiss.
/// </summary>
public abstract class VTLEndStagePopup<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView, IAutoplayPopup, IRewardDisplays
    where TElements : VTLEndStageElements
{
    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement?.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement?.xpDisplay;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;

    /// <summary>The show motion has ended.</summary>
    public bool shown { get; protected set; }
    /// <summary>The exit has begun.</summary>
    public bool dismissing { get; private set; }

    public virtual void ViewWillBeShown()
    {
        shown = false;
        dismissing = false;
        currentlyDisplayedElement?.motion?.PlayEntrance();
        AttachCrossPromoTrayIfReady();
    }

    public virtual void ViewWasShown() => OpenCrossPromoTrayIfReady();

    public virtual void ViewWillBeDismissed()
    {
        dismissing = true;
        DetachCrossPromoTray(); // the failed popup after a declined continue attaches it again
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        RelayoutCrossPromoTray();
    }
    public virtual void ViewWasDismissed() { }
    public abstract bool HandleBackButtonPressed();

    /// <summary>No stack tween: the popup's own motion plays its entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!shown && currentlyDisplayedElement?.motion is { isExiting: false, isRunning: false })
        {
            shown = true;
            OnEntranceEnded();
        }
    }

    /// <summary>The entrance motion has ended (the popup is fully shown).</summary>
    protected virtual void OnEntranceEnded() { }

    /// <summary>Plays the exit, then leaves the view stack and runs <paramref name="onDismissed"/>; a second call while leaving is ignored.</summary>
    public void DismissWithMotion(Action? onDismissed = null)
    {
        var ui = QRXUIManager.instance;
        if (ui is null || dismissing) return;
        dismissing = true;
        void Leave()
        {
            ui.DismissView(this, null, null, true, true, true);
            onDismissed?.Invoke();
        }
        if (currentlyDisplayedElement?.motion is { } motion && motion) motion.PlayExit(Leave);
        else Leave();
    }

    public abstract bool AutoplayAnswer();

    // ----- the cross-promotion tray docked under the popup -----

    /// <summary>The interface's results tray (none when the window is too square for one, or in a world without it).</summary>
    protected static IResultsScreenCrossPromoTray? crossPromoResultsTray => QRXSeam<IResultsScreenCrossPromoTray>.instance;

    /// <summary>The tray was attached when the popup was about to show.</summary>
    public bool isCrossPromoTrayAttached { get; private set; }

    /// <summary>About to show (every popup that closes a stage, and the continue offer): a ready tray is attached and every set keeps its height clear at the bottom.</summary>
    private void AttachCrossPromoTrayIfReady()
    {
        if (crossPromoResultsTray is not { } tray || !tray.IsResultScreenTrayReady()) return;
        tray.AttachCrossPromoTray();
        isCrossPromoTrayAttached = true;
        float reserved = tray.GetResultsTrayHeight(true) + QRXUIManager.safeAreaBottomOffset;
        ForEachLayout(set =>
        {
            if (set.elementContainer?.GetComponent<VTLPopupFit>() is { } fit && fit)
            {
                fit.reservedBottom = reserved;
                fit.Fit();
            }
        });
    }

    /// <summary>Shown (or turned): the ready tray opens above the safe area's bottom.</summary>
    private void OpenCrossPromoTrayIfReady()
    {
        if (crossPromoResultsTray is not { } tray || !tray.IsResultScreenTrayReady()) return;
        tray.UpdateTrayOpenedPosition(new Vector2(0f, TrayOpenedY));
        tray.OpenCrossPromoTray();
    }

    /// <summary>The interface manager's tray open position, above the safe area's bottom.</summary>
    private static float TrayOpenedY => (VTLUIManager.gameInstance?.GetCrossPromoTrayOpenPosition() ?? 0f) + QRXUIManager.safeAreaBottomOffset;

    private void RelayoutCrossPromoTray()
    {
        if (crossPromoResultsTray is not { } tray) return;
        tray.HandleTrayLayoutChanged();
        tray.UpdateTrayOpenedPosition(new Vector2(0f, TrayOpenedY));
        tray.UpdateCrossPromoTrayVisibility(true);
        tray.UpdatePipAmount();
    }

    protected static void DetachCrossPromoTray() => crossPromoResultsTray?.DetachCrossPromoTray();

    /// <summary>Plays one of the game's sounds (nothing without one).</summary>
    protected static void PlayHook(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}

/// <summary>
/// The element set of a popup that closes a stage, lost or won: the chapter star meter, the close button, the
/// places the diamond and experience flights start from, and the buttons that wait for the awards.
/// </summary>
public abstract class VTLStageOutcomeElements : VTLEndStageElements
{
    public ChapterProgressMeter? chapterProgressMeter;
    public Button? xButton;

    /// <summary>Where the found diamonds and the earned experience fly from.</summary>
    public abstract RectTransform? diamondFlightStart { get; }
    public abstract RectTransform? experienceFlightStart { get; }

    public abstract void SetButtonsInteractable(bool interactable);
}

/// <summary>
/// The common life of the level-failed and results popups: the stage's results taken when made, the buttons usable
/// only once the popup is fully shown and every award has landed, the diamond and experience flights that run
/// together, the close button that always goes back to the stage-select screen, and the built-in player's answer.
/// </summary>
public abstract class VTLStageOutcomePopup<TElements> : VTLEndStagePopup<TElements>, ISequencedPopup
    where TElements : VTLStageOutcomeElements
{
    public StageResults? stageResults { get; private set; }
    public bool awardingXP, awardingDiamonds;

    /// <summary>A button has sent the player on: the popup answers nothing more.</summary>
    protected bool left;

    /// <summary>Awards are flying, the experience bar moves, or the popup is not fully shown yet.</summary>
    public virtual bool sequencePlaying => awardingXP || awardingDiamonds || VTLProgressionManager.gameInstance?.AnimationPlaying() == true || !shown;

    /// <summary>Whether the popup's buttons (all but the close button) may be used now.</summary>
    protected abstract bool inputAllowed { get; }

    /// <summary>The diamonds found and the experience earned on the stage.</summary>
    protected int diamondsFound => stageResults?.diamondsFound ?? 0;
    protected int xpEarned => stageResults?.xpEarned ?? 0;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        stageResults = VTLGameLogic.instance?.mostRecentStageResults;
        ForEachLayout(set =>
        {
            set.xButton?.onClick.AddListener(OnXButtonPressed);
            set.PrepareDisplaysForAwards();
        });
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        UpdateButtonsState();
    }

    protected void UpdateButtonsState()
    {
        bool allowed = inputAllowed;
        // Every frame: a plain loop (a callback closing over the value would be made each time).
        foreach (var set in instancedLayouts) set.SetButtonsInteractable(allowed);
    }

    /// <summary>
    /// The found diamonds and the earned experience fly together into their displays; each callback runs once its
    /// flight has landed (the diamond one at once with nothing found), the experience's after the bar has begun to move.
    /// </summary>
    protected void StartAwardFlights(Action onDiamondsLanded, Action onExperienceLanded)
    {
        var ui = VTLUIManager.gameInstance;
        var set = currentlyDisplayedElement;
        awardingDiamonds = diamondsFound > 0;
        awardingXP = true;
        void Diamonds()
        {
            awardingDiamonds = false;
            onDiamondsLanded();
        }
        void Experience()
        {
            awardingXP = false;
            onExperienceLanded();
        }
        if (ui is null || set?.diamondFlightStart is not { } gem || set.experienceFlightStart is not { } star)
        {
            Diamonds();
            Experience();
            return;
        }
        ui.PlayEndStageDiamondFlight(gem, diamondsFound, Diamonds);
        ui.PlayEndStageExperienceFlight(star, xpEarned, Experience);
    }

    /// <summary>At any time: back to the stage-select screen.</summary>
    public void OnXButtonPressed()
    {
        if (left) return;
        left = true;
        VTLGameLogic.instance?.screenController?.TransitionToStageSelectScreen(true, null);
        Dismiss();
    }

    /// <summary>The popup's dismissal sound, then its exit.</summary>
    public abstract void Dismiss();

    /// <summary>The built-in player presses what a player going on would, once the awards are over.</summary>
    public override bool AutoplayAnswer()
    {
        if (!inputAllowed || left) return false;
        AnswerForAutoplay();
        return true;
    }

    /// <summary>The button the built-in player presses.</summary>
    protected abstract void AnswerForAutoplay();
}

/// <summary>Builders shared by the end-of-stage popups' templates.</summary>
public static class VTLEndStageLayout
{
    /// <summary>The end-of-stage panels' width (one layout for every device).</summary>
    public static float PanelWidth => VTLPopupParts.PanelWidth(LayoutDevices.Phone, VTLPanelKind.EndOfStage);

    /// <summary>The stretched root of an element set, its moving holder (with group and motion) and its panel face.</summary>
    public static RectTransform Frame<T>(string name, float height, out T elements, bool withDisplays = true) where T : VTLEndStageElements, new()
    {
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        elements = root.gameObject.AddComponent<T>();
        elements._layoutType = new QRXLayout();
        var (holder, group, face, motion) = VTLPopupParts.Frame(root, new Vector2(PanelWidth, height));
        elements.group = group;
        elements.elementContainer = holder;
        elements.presentationTarget = holder;
        elements.motion = motion;
        if (withDisplays)
        {
            elements.BuildDisplays(root);
            if (holder.GetComponent<VTLPopupFit>() is { } fit) fit.reservedTop = VTLEndStageElements.DisplayBarHeight;
        }
        return face;
    }

    /// <summary>A ribbon across the top of the panel with a title on it.</summary>
    public static Text Ribbon(RectTransform face, string name, float height, Color color, Color shadow)
    {
        var band = UIObjects.CreateRect(name, face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(PanelWidth + 120f, 300f));
        var bandShadow = UIObjects.CreateRect("Shadow", band);
        bandShadow.Stretch(0, -18, 0, 18);
        VTLTheme.Rounded(bandShadow, shadow);
        var bandFace = UIObjects.CreateRect("Face", band);
        bandFace.Stretch();
        VTLTheme.Rounded(bandFace, color);
        var shine = UIObjects.CreateRect("Shine", bandFace, new Vector2(0.03f, 0.62f), new Vector2(0.97f, 0.9f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.2f));
        var title = VTLTheme.Label(bandFace, "Title", VTLTextStyle.Title);
        title.rectTransform.Stretch(60, 20, 60, 20);
        title.color = Color.White;
        title.enableAutoSizing = true;
        title.fontSizeMin = 60;
        title.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Title);
        return title;
    }

    /// <summary>The ribbon colours (face, shadow) of a variant: the popup's own, those of challenge stages, pink for picture stages.</summary>
    public static (Color face, Color shadow) RibbonColours(string variant, (Color, Color) plain, (Color, Color) challenge)
        => variant switch
        {
            "Challenge" => challenge,
            "Picture" => (Color.FromBytes(236, 92, 200), Color.FromBytes(140, 40, 120)),
            _ => plain,
        };

    /// <summary>
    /// The frame of a popup that closes a stage: the panel with its displays, the ribbon that names the stage, the
    /// close button, and the headline under the ribbon (its text from <paramref name="headlineKey"/>).
    /// </summary>
    public static RectTransform OutcomeFrame<T>(string name, float height, (Color face, Color shadow) ribbon, string headlineName, LocKey headlineKey, float headlineY,
        out T elements, out Text stageName, out Text headline) where T : VTLStageOutcomeElements, new()
    {
        var face = Frame<T>(name, height, out elements);
        stageName = Ribbon(face, "Ribbon", height, ribbon.face, ribbon.shadow);
        elements.xButton = CloseButton(face);
        headline = VTLTheme.Label(face, headlineName, VTLTextStyle.Title);
        headline.rectTransform.anchorMin = new Vector2(0f, 1f);
        headline.rectTransform.anchorMax = new Vector2(1f, 1f);
        headline.rectTransform.sizeDelta = new Vector2(-160f, 220f);
        headline.rectTransform.anchoredPosition = new Vector2(0f, headlineY);
        headline.Fit(70);
        LocalizeText.Attach(headline, headlineKey);
        return face;
    }

    /// <summary>The chapter star meter across the panel, its centre <paramref name="y"/> below the panel's top.</summary>
    public static ChapterProgressMeter ChapterMeter(RectTransform face, float y)
    {
        // Built at the stage-select screen's size and scaled up to the popup's.
        const float scale = 2f;
        var rect = UIObjects.CreateRect("ChapterProgressMeter", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(40f, y), new Vector2(680f, 64f));
        rect.LocalScale = new Vector3(scale, scale, 1f);
        return ChapterProgressMeter.Build(rect);
    }

    /// <summary>The two wells of the stage's earnings side by side: the diamonds found and the experience earned.</summary>
    public static (Text diamonds, RectTransform gem, Text experience, RectTransform xpStar) EarnedWells(RectTransform face, float y)
    {
        var diamonds = RewardWell(face, "Diamonds", VTLRewardIcons.Get(VTLRewardIcons.Diamond), Color.White, new Vector2(-400f, y), new Vector2(700f, 260f), out var gem);
        var experience = RewardWell(face, "Experience", VTLRewardIcons.Get(VTLRewardIcons.XPStar), Color.White, new Vector2(400f, y), new Vector2(700f, 260f), out var star);
        return (diamonds, gem, experience, star);
    }

    /// <summary>A round close button (an X) at the panel's top right corner.</summary>
    public static VTLThemeButton CloseButton(RectTransform face)
    {
        var button = VTLTheme.Button(face, "Close", VTLButtonStyle.Secondary, new Vector2(200f, 200f), new Vector2(-30f, 90f), new Vector2(1f, 1f));
        button.label!.text = "";
        VTLPopupParts.Cross(button.face!, new Vector2(110f, 30f));
        return button;
    }

    /// <summary>A darker well holding an icon and a bold number ("+ 12").</summary>
    public static Text RewardWell(RectTransform face, string name, Sprite icon, Color iconColor, Vector2 position, Vector2 size, out RectTransform iconRect)
    {
        var well = UIObjects.CreateRect(name, face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        VTLTheme.Inset(well);
        var image = VTLEndStageArt.ShadedIcon(well, "Icon", icon, iconColor, new Vector2(size.Y * 0.72f, size.Y * 0.72f), new Vector2(size.Y * 0.55f, 0f), new Vector2(0f, 0.5f));
        iconRect = image.rectTransform;
        var number = VTLTheme.Label(well, "Amount", VTLTextStyle.Number, TextAnchor.MiddleLeft);
        number.rectTransform.Stretch(size.Y * 1.05f, 10, 30, 10);
        number.fontSize = 130;
        number.enableAutoSizing = true;
        number.fontSizeMin = 60;
        number.fontSizeMax = 130;
        return number;
    }

    /// <summary>A button whose label is a number with an icon before it (a price, a bonus).</summary>
    public static VTLThemeButton IconButton(RectTransform parent, string name, VTLButtonStyle style, Sprite icon, Color iconColor, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var button = VTLTheme.Button(parent, name, style, size, position, anchor);
        var label = button.label!;
        label.rectTransform.Stretch(size.Y * 0.95f, 10, 30, 10);
        label.enableAutoSizing = true;
        label.fontSizeMin = 50;
        label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
        VTLEndStageArt.ShadedIcon(button.face!, "Icon", icon, iconColor, new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(size.Y * 0.55f, 4f), new Vector2(0f, 0.5f));
        return button;
    }

    /// <summary>Makes a label shrink to fit its rectangle.</summary>
    public static Text Fit(this Text text, int min = 40)
    {
        text.enableAutoSizing = true;
        text.fontSizeMin = min;
        text.fontSizeMax = text.fontSize;
        return text;
    }
}

/// <summary>The templates of the continue, level-failed and results popups, each in its three variants.</summary>
public static class VTLEndStageTemplates
{
    /// <summary>The show operations (names as --popup takes them) of these popups.</summary>
    public static readonly string[] BuiltPopups =
    {
        "LevelContinueScreen", "LevelContinueScreenChallenge", "LevelContinueScreenPicture",
        "LevelFailedScreen", "LevelFailedScreenChallenge", "LevelFailedScreenPicture",
        "ResultsScreen", "ResultsScreenChallenge", "ResultsScreenPicture",
    };

    public static void Register(EngineRuntime runtime)
    {
        Register<LevelContinueScreenController, LevelContinueScreenElements>(runtime, LevelContinueScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelContinueControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.challengeLevelContinueControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.pictureLevelContinueControllerPath), "Picture"));
        Register<LevelFailedScreenController, LevelFailedScreenElements>(runtime, LevelFailedScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedChallengeControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedPictureControllerPath), "Picture"));
        Register<VTLResultsScreenController, VTLResultsScreenElements>(runtime, VTLResultsScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerChallengePath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPicturePath), "Picture"));
    }

    private static void Register<TController, TElements>(EngineRuntime runtime, Func<string, GameObject> buildElements,
        params (string entry, string variant)[] entries)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase
    {
        foreach (var (entry, variant) in entries)
        {
            string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(entry);
            string v = variant;
            runtime.Resources.RegisterTemplate(key + "_Elements", () => buildElements(v));
            runtime.Resources.RegisterTemplate(key, () =>
            {
                var root = UIObjects.CreateRect(typeof(TController).Name + v);
                root.Stretch();
                var controller = root.gameObject.AddComponent<TController>();
                if (Resources.Load<GameObject>(key + "_Elements")?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
                return root.gameObject;
            });
        }
    }
}
