using System.Globalization;
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The drum roll of the extra-balls number: over one period the number turns in about its horizontal axis from
/// −90° to 90° (drawn as a vertical squash and a move along the turn) while it grows from 0.7 to 1, and it brightens
/// from nothing to full and back (ExpoOut, ping-pong over half the period each way).
/// </summary>
public class VTLDrumRoll : MonoBehaviour
{
    public RectTransform? parent;
    public Text? text;
    public float radius = 60f;
    private float elapsed = -1f, period = 1f;

    public void Roll(float seconds)
    {
        period = Math.Max(seconds, 0.05f);
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += EngineRuntime.Current.Time.DeltaTime;
        Apply(Math.Min(elapsed / period, 1f));
        if (elapsed >= period) elapsed = -1f;
    }

    /// <summary>The pose at <paramref name="t"/> (0..1) of the period: (vertical scale, offset, size, brightness).</summary>
    public static (float squash, float offset, float scale, float bright) PoseAt(float t, float radius)
    {
        float angle = (-90f + 180f * t) * MathF.PI / 180f;
        float half = t < 0.5f ? t * 2f : (1f - t) * 2f;
        float bright = half >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * half);
        return (MathF.Cos(angle), -MathF.Sin(angle) * radius, 0.7f + 0.3f * t, Math.Clamp(bright, 0f, 1f));
    }

    /// <summary>Shows the pose at <paramref name="t"/> (0..1) of the period.</summary>
    public void Apply(float t)
    {
        var (squash, offset, scale, bright) = PoseAt(t, radius);
        if (parent is not null)
        {
            parent.LocalScale = new Vector3(scale, scale * Math.Max(squash, 0.02f), 1f);
            parent.anchoredPosition = new Vector2(parent.anchoredPosition.X, offset);
        }
        if (text is not null) text.color = new Color(1f, 1f, 1f, bright);
    }
}

/// <summary>One layout of the level-start popup.</summary>
public class LevelStartElements : VTLPopupElements
{
    public Image? leftStarImage, centerStarImage, rightStarImage;
    public Text? _headerText, _bodyText;
    public Button? _exitButton, _playButton, _playButtonExtraBalls, _boosterInfoButton;
    public Text? extraDiamondButtonText;
    public RectTransform? extraDiamondTextParent;
    public VTLDrumRoll? drum;
    public Image? pixelArtPreview;
    public RectTransform? boostButtonParent;
    public float boostButtonSize = 330f;
    public List<VTLBoostButton> vtlBoostButtons = new();
    public event Action? onMinigameUpdated;

    public void SetHeaderText(LocText text) { if (_headerText is not null) LocalizeText.Show(_headerText, text); }
    public void SetBodyText(LocText text) { if (_bodyText is not null) LocalizeText.Show(_bodyText, text); }

    public void SetNumStarsEarned(int stars)
    {
        leftStarImage?.gameObject.SetActive(stars > 0);
        centerStarImage?.gameObject.SetActive(stars > 1);
        rightStarImage?.gameObject.SetActive(stars > 2);
    }

    public void SetPixelImageSprite(Sprite sprite)
    {
        if (pixelArtPreview is null) return;
        pixelArtPreview.sprite = sprite;
        pixelArtPreview.preserveAspect = true;
    }

    /// <summary>The row rebuilt: one button per configuration in order, each refreshing the whole row when clicked (before its own handler).</summary>
    public void PopulateBoostButtons(IEnumerable<VTLBoostConfigurationBase> configurations)
    {
        vtlBoostButtons.Clear();
        if (boostButtonParent is null) return;
        foreach (var child in boostButtonParent.Children.ToList()) Destroy(child.gameObject);
        var list = configurations.ToList();
        float spacing = list.Count > 1 ? Math.Min(boostButtonSize * 1.25f, (boostButtonParent.rect.Width - boostButtonSize) / (list.Count - 1)) : 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var button = VTLBoostButton.Build(boostButtonParent, boostButtonSize);
            ((RectTransform)button.transform).anchoredPosition = new Vector2((i - (list.Count - 1) * 0.5f) * spacing, 0f);
            button.button?.onClick.AddListener(RefreshButtons);
            button.boostConfiguration = list[i];
            vtlBoostButtons.Add(button);
        }
    }

    public void RefreshButtons()
    {
        foreach (var button in vtlBoostButtons)
            if (button) button.Refresh();
    }

    public void SetPlayButtonCallback(Action action) => _playButton?.onClick.AddListener(action);
    public void SetPlayButtonExtraBallsCallback(Action action) => _playButtonExtraBalls?.onClick.AddListener(action);
    public void SetBoosterInfoButtonCallback(Action action) => _boosterInfoButton?.onClick.AddListener(action);
    public void SetExitButtonCallback(Action action) => _exitButton?.onClick.AddListener(action);

    public void UpdateMiniGameText(string text, float period)
    {
        if (extraDiamondButtonText is not null) extraDiamondButtonText.text = text;
        onMinigameUpdated?.Invoke();
        drum?.Roll(period);
    }

    public void HideExtraBallsOffer() => _playButtonExtraBalls?.gameObject.SetActive(false);
}

/// <summary>
/// The level-start popup: the stage's name and best stars, the stage preview (the pixel picture for picture
/// stages), the boost row, the extra-balls offer (its amount rolls through the tier's amounts, won by a video),
/// the boosts-information button, the close and Play buttons. Play deals the stage with the chosen boosts from the
/// stage-select screen, or hands them to the stage already dealt behind the popup. Closing gives back the boosts
/// bought with diamonds; the close button also abandons a dealt stage, the back key and the dimmer do not.
/// </summary>
public class LevelStartController : VTLPopupController<LevelStartElements>, ILevelStartPopup, IExtraBallsOfferPopup, IAutoplayPopup
{
    public const string PopupClickName = "Level Start";

    public float timeBetweenMiniGameUpdates;
    public float elapsedTimeSinceLastMiniGameUpdate;
    public bool minigamePaused;
    public int currentExtraBallIndex;
    public RVExtraBalls? rvExtraBallsBoostConfig;
    public readonly List<VTLBoostConfigurationBase> selectedBoosts = new();
    public VTLBoostConfigCollection? boostConfigs;
    public int levelIndex { get; private set; } = -1;

    /// <summary>Raised at the end of a dismissal with whether it was an exit.</summary>
    public event Action<bool>? onDismiss;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        rvExtraBallsBoostConfig ??= PlayfieldContent.TryLoad<VTLBoostConfigurationBase>(VTLBoostConfigurationBase.FolderName, "RVExtraBalls") as RVExtraBalls;
        boostConfigs ??= VTLBoostManager.instance?.boostConfigurations ?? VTLBoostConfigCollection.LoadDefault();
        timeBetweenMiniGameUpdates = elapsedTimeSinceLastMiniGameUpdate =
            VTLGameLogic.instance?.GetGameplayConfig()?.diamondMiniGameParams.timeBetweenTextUpdates ?? new DiamondResultsScreenMinigameParameters().timeBetweenTextUpdates;
        var configurations = boostConfigs?.GetAllConfigurations().OfType<VTLBoostConfigurationBase>().ToList() ?? new();
        ForEachLayout(set =>
        {
            set.PopulateBoostButtons(configurations);
            set.SetPlayButtonCallback(PlayGameWithoutExtraBalls);
            set.SetPlayButtonExtraBallsCallback(PlayGameWithExtraBalls);
            set.SetBoosterInfoButtonCallback(BoostersInfoButtonPressed);
            set.SetExitButtonCallback(OnExitButtonPressed);
        });
    }

    // ----- filled by the interface manager -----

    public void SetLevel(int argLevelIndex)
    {
        levelIndex = argLevelIndex;
        var set = currentlyDisplayedElement;
        if (set is null) return;
        set.SetHeaderText(new LocText(LocKey.LEVEL_NUMBER, argLevelIndex + 1));
        set.SetBodyText(LocKey.LEVEL_START_STANDARD_MESSAGE);
    }

    public void SetNumStarsEarned(int stars) => currentlyDisplayedElement?.SetNumStarsEarned(stars);

    public void SetPixelImageSprite(Sprite sprite) => currentlyDisplayedElement?.SetPixelImageSprite(sprite);

    // ----- the extra-balls offer -----

    /// <summary>The amounts of the stage's tier: below LowBallCountMax the low ones, below MediumBallCountMax the medium ones, else the high ones.</summary>
    public int[] GetAvailableExtraBallAmounts()
    {
        if (rvExtraBallsBoostConfig is not { } config) return Array.Empty<int>();
        int start = VTLGameLogic.instance?.GetStageFromLevelIndex(levelIndex)?.StartBallCount ?? 0;
        return config.ExtraAmountsFor(start);
    }

    /// <summary>The amount at the index modulo their count; 0 when there are none.</summary>
    public int LookupExtraBallAmount(int index)
    {
        var amounts = GetAvailableExtraBallAmounts();
        return amounts.Length == 0 ? 0 : amounts[PlayfieldMath.Modulo(index, amounts.Length)];
    }

    public int selectedTierIndex => currentExtraBallIndex;
    public int availableExtraBalls => LookupExtraBallAmount(currentExtraBallIndex);

    /// <summary>Game time towards the next step; at most one step a frame.</summary>
    public override void DoUpdate(QRXTimeVals timeVals)
    {
        base.DoUpdate(timeVals);
        elapsedTimeSinceLastMiniGameUpdate += timeVals.deltaGameTime;
        if (elapsedTimeSinceLastMiniGameUpdate < timeBetweenMiniGameUpdates) return;
        elapsedTimeSinceLastMiniGameUpdate -= timeBetweenMiniGameUpdates;
        UpdateMinigame();
    }

    /// <summary>The next amount. Mend: with no amounts the offer is hidden (the step would divide by zero).</summary>
    public void UpdateMinigame()
    {
        if (minigamePaused) return;
        int count = GetAvailableExtraBallAmounts().Length;
        if (count == 0)
        {
            ForEachLayout(set => set.HideExtraBallsOffer());
            return;
        }
        currentExtraBallIndex = (currentExtraBallIndex + 1) % count;
        string text = string.Format(CultureInfo.InvariantCulture, "+{0}", LookupExtraBallAmount(currentExtraBallIndex));
        ForEachLayout(set => set.UpdateMiniGameText(text, timeBetweenMiniGameUpdates));
    }

    // ----- the buttons -----

    public void PlayGameWithoutExtraBalls()
    {
        VTLPopupSound.Play(VTLAudioHooks.instance?.playButtonSound);
        if (VTLGameLogic.instance is { } logic) logic.watchedRVForExtraBalls = false;
        PlayGame();
    }

    public void PlayGameWithExtraBalls() => VTLGameLogic.instance?.OnExtraBallsMiniGameButtonPressed();

    /// <summary>
    /// Play: the popup fades out, the chosen boosts are collected (Selected and Unlimited), the diamonds of the bought
    /// ones reported as spent, and the stage is dealt with them (from the stage-select screen) or given them at once.
    /// </summary>
    public void PlayGame()
    {
        if (isDismissing) return;
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(PopupClickName, "Play"));
        if (VTLGameLogic.instance is { } refusing && refusing.screenController?.currentScreen is VTLStageSelectScreen && !refusing.IsLevelPlayable(levelIndex))
        {
            // Nothing is bought for a level that cannot be dealt.
            if (QRXUIManager.instance?.IsViewDisplayed(this) == true) Dismiss(false);
            refusing.RefuseUnplayableLevel(levelIndex);
            return;
        }
        var buttons = currentlyDisplayedElement?.vtlBoostButtons.Where(b => b).ToList() ?? new();
        // After the extra-balls video the popup has already gone: it is not dismissed (and sounded) again.
        if (QRXUIManager.instance?.IsViewDisplayed(this) == true) Dismiss(false);
        var logic = VTLGameLogic.instance;
        bool watched = logic?.watchedRVForExtraBalls ?? false;
        selectedBoosts.Clear();
        int spent = 0;
        foreach (var button in buttons)
        {
            if (button.currentState is not (VTLBoostButton.State.Selected or VTLBoostButton.State.Unlimited) || button.boostConfiguration is not { } config) continue;
            selectedBoosts.Add(config);
            // Mend: only the boosts bought with diamonds were paid for; a won or an unlimited one costs nothing.
            if (button.currentState == VTLBoostButton.State.Selected && !button.claimedByRV) spent += config.diamondCost;
        }
        if (selectedBoosts.Count == 0) VTLUIManager.gameInstance?.StartLevelIntroBanner(levelIndex);
        if (spent >= 1) logic?.diamondWallet.OnDiamondsSpent(spent, nameof(DiamondSpentSource.Boosts), "BoosterUsed");
        if (watched && rvExtraBallsBoostConfig is { } extra) selectedBoosts.Add(extra);
        var parameters = new VTLStageStartParameters
        {
            extraBallsMinigameResult = LookupExtraBallAmount(currentExtraBallIndex),
            startPoint = watched ? VTLGameLogic.StageStartPoint.StageSelectWithBonusBalls : VTLGameLogic.StageStartPoint.StageSelect,
            selectedBoosts = selectedBoosts.ToList(),
        };
        if (logic is null) return;
        if (logic.screenController?.currentScreen is VTLStageSelectScreen)
        {
            logic.SelectChapter(VTLGameLogic.GetChapterIndex(levelIndex));
            if (!logic.DealGame(levelIndex, parameters)) return;
            if (StageController.Instance is { } stage)
            {
                stage.RegisterOnReadyListener(logic.ApplyStageStartParameters);
                stage.RegisterOnReadyListener(logic.TryStartBoostSequence);
            }
            return;
        }
        logic.stageStartParameters = parameters;
        logic.ApplyStageStartParameters();
        logic.TryStartBoostSequence();
    }

    void IExtraBallsOfferPopup.Play() => PlayGame();

    /// <summary>The built-in player of unattended runs presses Play.</summary>
    bool IAutoplayPopup.AutoplayAnswer()
    {
        if (isDismissing) return false;
        PlayGameWithoutExtraBalls();
        return true;
    }
    void IExtraBallsOfferPopup.SetInteractable(bool interactable) => SetCanvasGroupInteractable(interactable);
    void IExtraBallsOfferPopup.Dismiss(Action onDismissed) => DismissPopup(false, onDismissed);

    public void BoostersInfoButtonPressed()
    {
        VTLPopupSound.Play(VTLAudioHooks.instance?.boosterInformationButtonClick);
        VTLUIManager.gameInstance?.ShowBoostersInfoPopup();
    }

    /// <summary>The close button: the close events, the exit, and a stage in progress behind the popup is abandoned.</summary>
    public void OnExitButtonPressed()
    {
        if (isDismissing) return;
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageStartPromptClickedClose());
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(PopupClickName, "Close"));
        bool inProgress = VTLGameLogic.instance?.isGameInProgress == true;
        Dismiss(true);
        if (inProgress) VTLGameLogic.instance?.AbandonGame();
    }

    /// <summary>The back key closes the popup; a stage in progress stays in progress.</summary>
    public override bool HandleBackButtonPressed()
    {
        if (isDismissing) return true;
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(PopupClickName, "Close"));
        Dismiss(true);
        return true;
    }

    public override void ViewDismissedByClickingDimmer() => HandleBackButtonPressed();

    /// <summary>A stage abandoned behind the popup closes it (not an exit: nothing is refunded twice over).</summary>
    public void OnGameAbandoned() => Dismiss(false);

    /// <summary>
    /// Exit: the dismiss sounds and exit motion, and every bought boost that is still chosen is given back
    /// (untracked, as its payment was). Otherwise the window-out sound and a fade. Then the balance refreshes.
    /// </summary>
    public void Dismiss(bool isExit)
    {
        var buttons = currentlyDisplayedElement?.vtlBoostButtons.Where(b => b).ToList() ?? new();
        if (!DismissPopup(isExit)) return;
        var wallet = VTLGameLogic.instance?.diamondWallet;
        if (isExit)
            foreach (var button in buttons)
                if (button.currentState == VTLBoostButton.State.Selected && !button.claimedByRV && button.boostConfiguration is { } config)
                    wallet?.AddRewardedDiamonds(config.diamondCost, DiamondRewardSource.Refund, false);
        wallet?.RefreshCurrencyDisplay();
        onDismiss?.Invoke(isExit);
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        VTLPopupSound.Play(VTLAudioHooks.instance?.levelPreviewSound);
    }

    public override void HandleLayoutChanged(QRXLayout layout)
    {
        base.HandleLayoutChanged(layout);
        if (levelIndex >= 0) SetLevel(levelIndex);
    }

    // ----- the four variants -----

    public static void Register(EngineRuntime runtime)
    {
        foreach (var (entry, type) in new[]
                 {
                     (nameof(OrbalonLazyLoadingDefinitions.defaultLevelStartMenuControllerPath), StageType.Default),
                     (nameof(OrbalonLazyLoadingDefinitions.hardLevelStartMenuControllerPath), StageType.Hard),
                     (nameof(OrbalonLazyLoadingDefinitions.extraHardLevelStartMenuControllerPath), StageType.ExtraHard),
                     (nameof(OrbalonLazyLoadingDefinitions.pictureLevelStartMenuControllerPath), StageType.Picture),
                 })
            VTLPopupParts.Register<LevelStartController, LevelStartElements>(runtime, entry, (device, width) => BuildElements(device, width, type));
    }

    /// <summary>The ribbon colours of a variant: violet-gold for default, red for hard, dark crimson for extra hard, teal for pictures.</summary>
    public static (Color face, Color shadow) RibbonColors(StageType type) => type switch
    {
        StageType.Hard => (Color.FromBytes(240, 70, 80), Color.FromBytes(150, 24, 40)),
        StageType.ExtraHard => (Color.FromBytes(170, 30, 60), Color.FromBytes(90, 8, 30)),
        StageType.Picture => (Color.FromBytes(40, 190, 200), Color.FromBytes(16, 110, 130)),
        _ => (VTLTheme.PremiumFace, VTLTheme.PremiumShadow),
    };

    private static LocKey? TagKey(StageType type) => type switch
    {
        StageType.Hard => LocKey.VTL_STAGE_TYPE_HARD,
        StageType.ExtraHard => LocKey.VTL_STAGE_TYPE_EXTRA_HARD,
        StageType.Picture => LocKey.VTL_STAGE_TYPE_PICTURE,
        _ => null,
    };

    /// <summary>The rolling extra-balls number's size: the largest at which it stays clear of the caption at every pose of its roll.</summary>
    public const int ExtraBallsNumberSize = 190;

    private static LevelStartElements BuildElements(LayoutDevices device, float width, StageType type)
    {
        const float height = 2320f;
        var set = VTLPopupParts.Root<LevelStartElements>("LevelStartElements", device, new Vector2(width, height));
        var face = set.face!;
        if (type == StageType.ExtraHard) ((Image)face.gameObject.GetComponent<Image>()!).color = Color.FromBytes(64, 30, 96);

        set._headerText = VTLPopupParts.TitleRibbon(face, 250f);
        var (ribbonFace, ribbonShadow) = RibbonColors(type);
        var ribbon = face.Find("Ribbon")!;
        ribbon.Find("Band")!.GetComponent<Image>()!.color = ribbonFace;
        ribbon.Find("Shadow")!.GetComponent<Image>()!.color = ribbonShadow;
        set._exitButton = VTLPopupParts.CloseButton(face);

        // the stars: shells always, the earned ones bright over them (the middle one higher and larger)
        var stars = UIObjects.CreateRect("Stars", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(900f, 260f));
        Image Star(string name, float x, float y, float size)
        {
            var shell = VTLPopupParts.Icon(stars, name + "Shell", VTLRewardIcons.XPStar, new Vector2(size, size), new Vector2(x, y), new Vector2(0.5f, 0.5f));
            shell.color = new Color(0.12f, 0.08f, 0.3f, 0.8f);
            return VTLPopupParts.Icon(stars, name, VTLRewardIcons.XPStar, new Vector2(size, size), new Vector2(x, y), new Vector2(0.5f, 0.5f));
        }
        set.leftStarImage = Star("LeftStar", -250f, -20f, 190f);
        set.centerStarImage = Star("CenterStar", 0f, 20f, 240f);
        set.rightStarImage = Star("RightStar", 250f, -20f, 190f);

        float previewTop = 600f;
        if (TagKey(type) is { } tag)
        {
            var pill = UIObjects.CreateRect("Tag", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(620f, 110f));
            VTLTheme.Rounded(pill, ribbonShadow);
            var label = VTLTheme.Label(pill, "Text", VTLTextStyle.Button);
            label.fontSize = 72;
            LocalizeText.Attach(label, tag, StringModification.ToUpper);
        }

        // the preview: the pixel picture on a dark well for picture stages, the stage's message otherwise
        var well = UIObjects.CreateRect("Preview", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -previewTop - 250f), new Vector2(-2f * VTLTheme.Spacing * 2f, 500f));
        VTLTheme.Inset(well);
        if (type == StageType.Picture)
        {
            var pic = UIObjects.CreateRect("PixelArt", well);
            pic.Stretch(40, 30, 40, 30);
            set.pixelArtPreview = pic.gameObject.AddComponent<Image>();
            set.pixelArtPreview.preserveAspect = true;
            set.pixelArtPreview.raycastTarget = false;
            set.pixelArtPreview.color = Color.White;
        }
        else
        {
            var body = VTLTheme.Label(well, "Body", VTLTextStyle.Body);
            body.rectTransform.Stretch(60, 30, 60, 30);
            body.fontSize = 84;
            set._bodyText = body;
        }

        // the boost row with its heading and information button
        float rowTop = previewTop + 560f;
        var heading = UIObjects.CreateRect("BoostsHeading", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -rowTop - 70f), new Vector2(-200f, 140f));
        var headingText = VTLTheme.Label(heading, "Text", VTLTextStyle.Button);
        headingText.color = VTLTheme.TitleText;
        headingText.fontSize = 96;
        LocalizeText.Attach(headingText, LocKey.VTL_LEVEL_START_BOOSTS);
        var info = VTLTheme.Button(face, "BoostsInfoButton", VTLButtonStyle.Secondary, new Vector2(130f, 130f), new Vector2(-110f, -rowTop - 70f), new Vector2(1f, 1f));
        info.label!.text = "i";
        info.label.fontSize = 100;
        set._boosterInfoButton = info;
        var row = UIObjects.CreateRect("BoostButtons", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -rowTop - 380f), new Vector2(-2f * 120f, 360f));
        set.boostButtonParent = row;
        set.boostButtonSize = device == LayoutDevices.Tablet ? 300f : 330f;

        // Play and the extra-balls offer
        float buttonWidth = (width - 3f * 100f) / 2f;
        var play = VTLTheme.Button(face, "PlayButton", VTLButtonStyle.Primary, new Vector2(buttonWidth, 270f), new Vector2(100f + buttonWidth / 2f, 230f), new Vector2(0f, 0f));
        LocalizeText.Attach(play.label!, LocKey.HNZ_PLAY);
        play.label!.fontSize = 130;
        set._playButton = play;
        var extra = VTLTheme.Button(face, "ExtraBallsButton", VTLButtonStyle.Secondary, new Vector2(buttonWidth, 270f), new Vector2(-100f - buttonWidth / 2f, 230f), new Vector2(1f, 0f));
        extra.label!.gameObject.SetActive(false);
        GenericPopupController.VideoSign(extra.face!);
        // The number rolls in a room of its own between the video sign and the ball, above the caption's band: the
        // roll moves and squashes it only inside that room, so it never reaches the caption at any pose. It is drawn
        // in the bold digits, as large as the room allows: the reward reads at a glance.
        var room = UIObjects.CreateRect("DrumRoom", extra.face!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(5f, 26f), new Vector2(buttonWidth - 320f, 190f));
        var drumParent = UIObjects.CreateRect("Drum", room);
        drumParent.Stretch();
        set.extraDiamondTextParent = drumParent;
        set.extraDiamondButtonText = VTLPopupParts.Number(drumParent, "Amount", ExtraBallsNumberSize);
        set.extraDiamondButtonText.font = FontLibrary.BoldDigits;
        set.extraDiamondButtonText.color = Color.White;
        set.extraDiamondButtonText.text = "+0";
        var ball = UIObjects.CreateRect("Ball", extra.face!, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-95f, 24f), new Vector2(100f, 100f));
        var ballImage = ball.gameObject.AddComponent<Image>();
        ballImage.sprite = ProceduralTextures.Circle(64);
        ballImage.color = Color.White;
        ballImage.raycastTarget = false;
        var caption = UIObjects.CreateRect("Caption", extra.face!, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(60f, 38f), new Vector2(-200f, 56f));
        var captionText = VTLTheme.Label(caption, "Text", VTLTextStyle.Body);
        captionText.fontSize = 50;
        captionText.enableAutoSizing = true;
        captionText.fontSizeMin = 30;
        captionText.fontSizeMax = 50;
        LocalizeText.Attach(captionText, LocKey.VTL_LEVEL_START_EXTRA_BALLS);
        var drum = drumParent.gameObject.AddComponent<VTLDrumRoll>();
        drum.parent = drumParent;
        drum.radius = 30f;
        drum.text = set.extraDiamondButtonText;
        set.drum = drum;
        set._playButtonExtraBalls = extra;
        VTLGleam.Attach(extra.face!);
        return set;
    }
}
