using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The game's interface manager: owns every popup of the game shell. Each popup is built from its entry of
/// <see cref="templateDefs"/> only when a show operation asks for it, kept in its slot, filled, and pushed with
/// <see cref="ShowView(QRXIPresentableUIView, string, QRXTweenerBase?, Action?, bool)"/>, which also reports
/// PopupShown. A popup whose template is not registered yet is reported as not available and its show operation
/// completes at once.
/// It fills the interface seams of the stage, the game flow, the application manager and the experience side.
/// </summary>
public partial class VTLUIManager : HNZStandardUIManager, IStageInterface, IGameUI, IUIManager, VTLIProgressionUI, INewBrickPopupUI, IGameplayUI
{
    public const string LEVEL_START_SCREEN_SHOWING_KEY = "LevelStartScreenShowing";
    public const string LEVEL_START_SCREEN_CURR_LEVEL_KEY = "LevelStartScreenCurrLevel";

    /// <summary>The popups' canvas lies over the select screens' and the gameplay screen's canvases.</summary>
    public const int RootSortingOrder = 100;

    public static VTLUIManager? gameInstance => instance as VTLUIManager;

    public OrbalonLazyLoadingDefinitions definitions = OrbalonLazyLoadingDefinitions.CreateDefault();
    public OrbalonLazyLoadingDefinitions templateDefs => definitions;
    public override HNZStandardLazyLoadingDefinitions? prefabDefs => definitions;

    /// <summary>The four purchase confirmations' settings (their analytics names among them).</summary>
    public GenericPopupSettings powerupPurchaseConfirmationPopupSettings = PurchaseSettings(VTLPopupRegistry.PowerupPurchase),
        boosterPurchaseConfirmationPopupSettings = PurchaseSettings(VTLPopupRegistry.BoosterPurchase),
        ballPurchaseConfirmationPopupSettings = PurchaseSettings(VTLPopupRegistry.BallPurchase),
        ballPurchaseForRVConfirmationPopupSettings = new()
        {
            popupName = VTLPopupRegistry.BallPurchaseRV.AnalyticsName!,
            singleButtonMode = GenericPopupSettings.SingleButtonMode.RV,
            singleButtonKey = LocKey.VTL_FREE,
        };

    // ----- the popup slots: the most recently built instance of each -----
    public MonoBehaviour? orbalonResultsScreenController { get; set; }
    public MonoBehaviour? levelFailedScreenController { get; set; }
    public MonoBehaviour? levelContinueScreenController { get; set; }
    public MonoBehaviour? levelStartScreenController { get; set; }
    public MonoBehaviour? powerUpPopUpController { get; set; }
    public MonoBehaviour? levelUpPopUpController { get; set; }
    public MonoBehaviour? welcomeBackPopupController { get; set; }
    public MonoBehaviour? ballShopPromoController { get; set; }
    public MonoBehaviour? tryBallShopController { get; set; }
    public MonoBehaviour? ballSaleController { get; set; }
    public MonoBehaviour? quitPopupController { get; set; }
    public MonoBehaviour? ballShopController { get; set; }
    public MonoBehaviour? dailyBonusController { get; set; }
    public MonoBehaviour? newBrickPopupController { get; set; }
    public MonoBehaviour? boostsInfoPopupController { get; set; }
    public MonoBehaviour? displayFooterController { get; set; }
    public MonoBehaviour? settingsMenuController { get; set; }
    public MonoBehaviour? goalsController { get; set; }

    /// <summary>Developer controls a build may place on the interface; the first update hides or disarms them.</summary>
    public GameObject? debugFramerateDisplay, debugToolReturnButton;
    public Text? debugToolReturnButtonText;
    public Button? tempDebugNextLevelButton, tempDebugUndoButton;
    public RectTransform? tempDebugFooterButtonContainer;

    public bool levelStartScreenShouldShowOnStartup { get; private set; }
    public int levelStartScreenOnStartupLevelIndex { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        QRXSeam<IStageInterface>.instance = this;
        QRXSeam<IGameUI>.instance = this;
        QRXSeam<IUIManager>.instance = this;
        QRXSeam<VTLIProgressionUI>.instance = this;
        QRXSeam<INewBrickPopupUI>.instance = this;
        QRXSeam<IRewardedVideoPopups>.instance = this;
        QRXSeam<IGameplayUI>.instance = this;
        QRXSeam<VTLIRewardAnimations>.instance = this;
        QRXSeam<IPowerupPurchasePrompt>.instance = this;
        QRXSeam<VTLIDailyBonusPopup>.instance = this;
        QRXSeam<ICustomerServiceBadges>.instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QRXSeam<IStageInterface>.instance, this)) QRXSeam<IStageInterface>.instance = null;
        if (ReferenceEquals(QRXSeam<IGameUI>.instance, this)) QRXSeam<IGameUI>.instance = null;
        if (ReferenceEquals(QRXSeam<IUIManager>.instance, this)) QRXSeam<IUIManager>.instance = null;
        if (ReferenceEquals(QRXSeam<VTLIProgressionUI>.instance, this)) QRXSeam<VTLIProgressionUI>.instance = null;
        if (ReferenceEquals(QRXSeam<INewBrickPopupUI>.instance, this)) QRXSeam<INewBrickPopupUI>.instance = null;
        if (ReferenceEquals(QRXSeam<IRewardedVideoPopups>.instance, this)) QRXSeam<IRewardedVideoPopups>.instance = null;
        if (ReferenceEquals(QRXSeam<IGameplayUI>.instance, this)) QRXSeam<IGameplayUI>.instance = null;
        if (ReferenceEquals(QRXSeam<IStageFooter>.instance, gameplayFooter)) QRXSeam<IStageFooter>.instance = null;
        if (ReferenceEquals(QRXSeam<IPlayfieldHeader>.instance, gameplayHeader)) QRXSeam<IPlayfieldHeader>.instance = null;
        if (ReferenceEquals(QRXSeam<VTLIRewardAnimations>.instance, this)) QRXSeam<VTLIRewardAnimations>.instance = null;
        if (ReferenceEquals(QRXSeam<IPowerupPurchasePrompt>.instance, this)) QRXSeam<IPowerupPurchasePrompt>.instance = null;
        if (ReferenceEquals(QRXSeam<VTLIDailyBonusPopup>.instance, this)) QRXSeam<VTLIDailyBonusPopup>.instance = null;
        base.OnDestroy();
    }

    // ----- showing with analytics (the presenter's) -----

    [NonSerialized] private VTLPopupPresenter? presenter;
    public VTLPopupPresenter Presenter => presenter ??= new VTLPopupPresenter(this);

    /// <summary>Pushes the view with the default window sound and reports PopupShown with <paramref name="popupName"/>.</summary>
    public void ShowView(QRXIPresentableUIView view, string popupName, QRXTweenerBase? tweener = null, Action? onViewTweenComplete = null,
        bool addTweenIfMissing = true) => Presenter.ShowView(view, popupName, tweener, onViewTweenComplete, addTweenIfMissing);

    /// <inheritdoc cref="VTLPopupPresenter.BuildPopup"/>
    public MonoBehaviour? BuildPopup(QRXStringBackedAsset? entry) => Presenter.BuildPopup(entry);

    /// <summary>A fresh controller of the registry line's popup (its plain variant); none when it is not available.</summary>
    public MonoBehaviour? BuildPopup(VTLPopupEntry entry) => Presenter.BuildPopup(definitions.For(entry.Definition));

    /// <summary>Pushes the view with the window sound and reports PopupShown under the line's name (none when it has none).</summary>
    public void ShowView(QRXIPresentableUIView view, VTLPopupEntry entry, Action? onViewTweenComplete = null)
        => Presenter.ShowView(view, entry, onViewTweenComplete);

    /// <summary>The plain show of a registry line: its popup built, kept in the line's slot and shown under its name.</summary>
    public bool ShowPopup(VTLPopupEntry entry) => Presenter.ShowPlain(entry);

    /// <summary>Runs the show operation of the line named <paramref name="name"/> (as --popup does); false when there is none.</summary>
    public bool ShowPopup(string name) => Presenter.ShowByName(name);

    /// <summary>Adds a line to this manager's registry and registers its templates with the world (a popup of a test, say).</summary>
    public void AddPopup(VTLPopupEntry entry) => Presenter.Add(entry);

    /// <inheritdoc cref="VTLPopupPresenter.IsAvailable"/>
    public static bool IsAvailable(QRXStringBackedAsset? entry) => VTLPopupPresenter.IsAvailable(entry);

    /// <inheritdoc cref="VTLPopupPresenter.LogNotAvailable"/>
    public static void LogNotAvailable(string popupName) => VTLPopupPresenter.LogNotAvailable(popupName);

    /// <summary>The not-available line under the registry line's name.</summary>
    public static void LogNotAvailable(VTLPopupEntry entry) => VTLPopupPresenter.LogNotAvailable(entry.AnalyticsName ?? entry.Name);

    // ----- overrides of the standard layer -----

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        if (sharedBackgroundDimmer is { } dimmer)
        {
            dimmer.useCustomEndColor = true;
            dimmer.customEndColor = VTLTheme.Dimmer;
        }
        if (debugFramerateDisplay is { } framerate && framerate) framerate.SetActive(false);
        if (debugToolReturnButton is { } returnButton && returnButton) returnButton.SetActive(false);
        if (tempDebugNextLevelButton is { } nextLevel && nextLevel) nextLevel.onClick.AddListener(static () => { });
        CreateResultsScreenCrossPromoTray();
        CreateCrossPromoTray();
        // One finger at a time: a second finger neither aims nor presses buttons.
        EngineRuntime.Current.Input.MultiTouchEnabled = false;
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(TryShowBannerAd);
        onLayoutChanged.Subscribe(_ => TryShowBannerAd());
        _ = fxTransform;
        AttachInGameDiamondDisplay();
    }

    /// <summary>The standard layer's step, the apps tray's, the play area following the live field, then the reward flights.</summary>
    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        StepCrossPromoTray(argTimeVals);
        FollowLivePlayfield();
        StepFlights(argTimeVals);
        SaveSpaceNotice.ShowIfDue();
    }

    public override void HandleScreenResize(int argScreenWidth, int argScreenHeight)
    {
        base.HandleScreenResize(argScreenWidth, argScreenHeight);
        playfieldInputArea = default;
        gameplayFooter?.HandleScreenSizeChanged();
    }

    /// <summary>The portrait reference size for every canvas; match width in portrait, height in landscape.</summary>
    public override void UpdateUICanvasScaler()
    {
        var screen = EngineRuntime.Current.Screen;
        bool portrait = screen.Height >= screen.Width;
        var reference = new Vector2(TargetHeight, TargetWidth);
        foreach (var pair in new[] { uiRootCanvas }.Concat(secondaryCanvases))
        {
            if (pair?.item2 is not { } scaler || !scaler) continue;
            scaler.referenceResolution = reference;
            scaler.matchWidthOrHeight = portrait ? 0f : 1f;
            scaler.ForceUpdate();
        }
        if (uiRootCanvas?.item2 is { } root && root) root.ForceUpdate();
    }

    protected override void HandlePushedView(QRXIPresentableUIView argView)
    {
        bool first = !WillAnyViewBeShowing();
        base.HandlePushedView(argView);
        if (first) HideCrossPromoTray();
        CheckIfNeedToShowBannerAd(argView);
    }

    protected override void HandlePoppedView(QRXIPresentableUIView argView)
    {
        base.HandlePoppedView(argView);
        TryShowBannerAd();
    }

    public override bool CanDisplayToast()
        => base.CanDisplayToast() && VTLGameLogic.instance?.screenController?.isAnimatingScreenTransition != true;

    // The standard bars, menus and results screen this game does not have.
    protected override void CreateToolbar() { }
    protected override void SetUpToolbar() { }
    protected override void CreatePlayMenu() { }
    protected override void SetUpPlayMenu() { }
    protected override void CreateHintTextBanner() { }
    protected override void InitializeHintTextBanner() { }
    protected override void CreateResultsScreen() { }
    protected override void InitializeResultsScreen() { }
    protected override void CreateBasicVictoryUI() { }
    protected override void InitializeBasicVictoryAnimation() { }
    protected override void InitializeExperienceAnimation() { }
    /// <summary>The experience flight is built with the effects layer; the standard experience animation is not used.</summary>
    protected override void CreateExperienceAnimationUI() { }
    protected override void CreateSettingsMenu() { }
    protected override void SetUpSettingsMenu() { }

    public override string GetMessageBoxAppIcon() => "ORBALON_messagebox_app_icon";

    // ----- saved state -----

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        bool showing = levelStartScreenController is ILevelStartPopup popup && levelStartScreenController && IsViewDisplayed(popup);
        argWriter.SetBool(LEVEL_START_SCREEN_SHOWING_KEY, showing);
        argWriter.SetInt(LEVEL_START_SCREEN_CURR_LEVEL_KEY, showing ? ((ILevelStartPopup)levelStartScreenController!).levelIndex : 0);
    }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        levelStartScreenShouldShowOnStartup = argReader.GetBool(LEVEL_START_SCREEN_SHOWING_KEY, false);
        levelStartScreenOnStartupLevelIndex = argReader.GetInt(LEVEL_START_SCREEN_CURR_LEVEL_KEY, 0);
    }

    // ----- what the stage asks -----

    public bool IsAnyViewDisplayed() => WillAnyViewBeShowing() || SavedProgressNotice.IsShowing || SaveSpaceNotice.IsShowing;

    // ----- what the game flow asks -----

    public override void DismissSettingsMenu()
    {
        if (settingsMenuController is OrbalonSettingsMenuController settings && settings) settings.Dismiss();
        else if (settingsMenuController is QRXIPresentableUIView menu && settingsMenuController && IsViewDisplayed(menu)) DismissView(menu);
    }

    public void DismissAllPreStagePopups()
    {
        foreach (var view in GetDisplayedViews())
            if (view is IStageStartPopup popup) popup.OnGameAbandoned();
    }

    public bool IsLevelStartPopupShowing() => levelStartScreenController is ILevelStartPopup popup && levelStartScreenController && IsViewDisplayed(popup);
    public void DismissCurrentToast() { }
    /// <summary>The boot loading screen has gone: the banner rule, and a welcome-back popup shown under it starts its flight.</summary>
    public void OnLoadingScreenDismissed()
    {
        TryShowBannerAd();
        if (welcomeBackPopupController is WelcomeBackPopupController popup && popup && IsViewDisplayed(popup) && popup.delayAnimation) popup.PlayDiamondParticles();
    }

    // ----- what the experience side asks -----

    public bool IsLevelUpPopupShowing() => levelUpPopUpController is QRXIPresentableUIView popup && levelUpPopUpController && IsViewDisplayed(popup);
    public void RefreshChapterSelect() => VTLGameLogic.instance?.screenController?.chapterSelectScreen?.controller?.RefreshInfo();

    // ----- input-blocking queries -----

    /// <summary>Any view displayed, a screen transition animating, or the game logic's ad timer running.</summary>
    public bool IsHeaderInputBlocked()
        => IsViewDisplayed() || VTLGameLogic.instance?.screenController?.isAnimatingScreenTransition == true;

    public bool IsFailScreenInputBlocked() => IsEndScreenInputBlocked(levelFailedScreenController);
    public bool IsResultsScreenInputBlocked() => IsEndScreenInputBlocked(orbalonResultsScreenController);

    private bool IsEndScreenInputBlocked(MonoBehaviour? slot)
    {
        if (!IsViewDisplayed()) return true;
        if (slot is ISequencedPopup popup && slot && ReferenceEquals(GetTopDisplayedView(), popup)
            && VTLGameLogic.instance?.screenController?.isAnimatingScreenTransition != true)
            return popup.sequencePlaying;
        return true;
    }
}
