using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The interface manager of the game-feature layer, over the core view stack: the standard screens made at the first
/// update from template paths (each step a virtual operation the game may replace or skip), the per-frame update of
/// the toast system, the view-stack hooks (window sounds on tweened pushes and pops, the banner check, the first-view
/// hook and <see cref="onLastViewPopped"/>), the toast policy, the operations over the persistent bars, input
/// switch-off and the loading indicator.
/// </summary>
public abstract partial class HNZStandardUIManager : QRXUIManager, HNZIGameToastBehavior
{
    /// <summary>Which layouts show a banner in the header.</summary>
    public sealed class PlayfieldBannerAdsLayoutConfig
    {
        public bool showBannerForPhonePortrait, showBannerForPhoneLandscape, showBannerForTabletPortrait, showBannerForTabletLandscape;

        public bool BannerAdEnabledForLayout(QRXLayout? layout)
        {
            if (layout is null) return false;
            bool portrait = layout.IsOrientationMatch(LayoutOrientations.Portrait);
            if (layout.device == LayoutDevices.Phone) return portrait ? showBannerForPhonePortrait : showBannerForPhoneLandscape;
            if (layout.device == LayoutDevices.Tablet) return portrait ? showBannerForTabletPortrait : showBannerForTabletLandscape;
            return false;
        }
    }

    public QRXLoadingIndicator? loadingIndicator;
    public QRXIntTuple youWinStandardFontSize = new(200, 100);
    public IHeader? header { get; set; }
    public IToolbar? toolbar { get; set; }
    public HNZPlayMenuController? playMenu { get; set; }
    public HNZHintsBannerController? hintBanner { get; set; }
    public GameObject? resultsScreen { get; set; }
    public HNZListViewController? settingsMenu { get; set; }
    public HNZListViewController? statisticsMenu { get; set; }
    public IProgressionBar? progressionBarController;
    public GameObject? levelUpController { get; set; }
    public GameObject? youWinAnimUI { get; set; }
    public GameObject? experienceAnimationUI;
    public GameObject? messageBoxPrefab;
    public IToastSystem? toastSystem { get; set; }
    public QRXBadge? badgePrefab { get; set; }
    public IWeeklyEventsPlayfieldButton? weeklyEventsPlayfieldButton { get; set; }
    public PlayfieldBannerAdsLayoutConfig headerBannerAdConfig = new();

    /// <summary>Raised when a pop leaves no view showing; the header subscribes.</summary>
    public QRXEvent onLastViewPopped = new();

    /// <summary>The interface manager when it is one of the game-feature layer, else null.</summary>
    public static HNZStandardUIManager? hnzInstance => instance as HNZStandardUIManager;

    /// <summary>The template paths of the standard pieces.</summary>
    public abstract HNZStandardLazyLoadingDefinitions? prefabDefs { get; }

    protected static IAdManager? adManager => QRXSeam<IAdManager>.instance;
    private static bool progressionEnabled => QRXSeam<IProgressionManager>.instance?.IsProgressionEnabled() == true;

    // ----- the first update -----

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        CreateToolbar();
        SetUpToolbar();
        CreateHeader();
        SetUpHeader();
        CreatePlayMenu();
        SetUpPlayMenu();
        if (CreateToastSystem()) SetupToastSystem();
        CreateResultsScreen();
        InitializeResultsScreen();
        CreateSettingsMenu();
        SetUpSettingsMenu();
        CreateBasicVictoryUI();
        InitializeBasicVictoryAnimation();
        CreateExperienceAnimationUI();
        InitializeExperienceAnimation();
        CreateHintTextBanner();
        InitializeHintTextBanner();
        PrecacheProgressionUI();
        badgePrefab = prefabDefs?.badgePath?.LoadFromResources<GameObject>()?.GetComponent<QRXBadge>();
        if (loadingIndicator is not null) loadingIndicator.setVisibilityDelegate = SetLoadingIndicatorVisibility;
    }

    /// <summary>
    /// A standard piece from its template path, under the interface root: at the sibling index (-1: last), active or
    /// not. A missing path or template is logged and gives none (the step is skipped).
    /// </summary>
    protected GameObject? InstantiateStandardPiece(QRXStringBackedAsset? path, string pieceName, int siblingIndex, bool active)
    {
        var template = path?.LoadFromResources<GameObject>();
        if (template is null)
        {
            QRXLogger.LogError($"HNZStandardUIManager - no template for the {pieceName} at \"{path?.assetPath}\"; it is not created.");
            return null;
        }
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        var piece = EngineObject.Instantiate(template, parent, false);
        if (siblingIndex < 0) piece.transform.SetAsLastSibling(); else piece.transform.SetSiblingIndex(siblingIndex);
        piece.SetActive(active);
        return piece;
    }

    /// <summary>The multi-layout Init of the piece's controller with the current and supported layouts.</summary>
    protected void InitPiece(GameObject? piece)
    {
        if (piece is null) return;
        foreach (var ui in piece.GetComponents<Component>().OfType<QRXIMultiLayoutUI>())
            ui.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
    }

    protected virtual void CreateToolbar()
    {
        var piece = InstantiateStandardPiece(prefabDefs?.defaultToolbarPath, "toolbar", 1, true);
        toolbar = piece?.GetComponents<Component>().OfType<IToolbar>().FirstOrDefault();
    }

    protected virtual void SetUpToolbar()
    {
        if (toolbar is not { } bar) return;
        InitPiece((bar as Component)?.gameObject);
        persistentViews.Add(bar);
    }

    protected virtual void CreateHeader()
    {
        var piece = InstantiateStandardPiece(prefabDefs?.headerPath, "header", 2, true);
        header = piece?.GetComponents<Component>().OfType<IHeader>().FirstOrDefault();
    }

    protected virtual void SetUpHeader()
    {
        if (header is not { } bar) return;
        InitPiece((bar as Component)?.gameObject);
        persistentViews.Add(bar);
        bar.DoFirstUpdate();
    }

    protected virtual void CreatePlayMenu()
        => playMenu = InstantiateStandardPiece(prefabDefs?.defaultPlayMenuPath, "play menu", -1, false)?.GetComponent<HNZPlayMenuController>();

    protected virtual void SetUpPlayMenu() => InitPiece(playMenu?.gameObject);

    /// <summary>The toast system, only when its template entry is set; true when one was created.</summary>
    public bool CreateToastSystem()
    {
        if (prefabDefs?.toastSystem is not { } path || !path.IsSet()) return false;
        toastSystem = InstantiateStandardPiece(path, "toast system", -1, true)?.GetComponents<Component>().OfType<IToastSystem>().FirstOrDefault();
        return toastSystem is not null;
    }

    /// <summary>The hook after the toast system was created; empty.</summary>
    protected virtual void SetupToastSystem() { }

    protected virtual void CreateResultsScreen() => resultsScreen = InstantiateStandardPiece(prefabDefs?.resultsScreenPath, "results screen", -1, false);
    protected virtual void InitializeResultsScreen() => InitPiece(resultsScreen);
    protected virtual void CreateSettingsMenu() => settingsMenu = CreateListViewController();
    protected virtual void CreateBasicVictoryUI() => youWinAnimUI = InstantiateStandardPiece(prefabDefs?.youWinVictoryAnim, "victory animation", -1, false);
    protected virtual void InitializeBasicVictoryAnimation() => InitPiece(youWinAnimUI);
    protected virtual void CreateExperienceAnimationUI() => experienceAnimationUI = InstantiateStandardPiece(prefabDefs?.experienceVictoryAnim, "experience animation", -1, false);
    protected virtual void InitializeExperienceAnimation() => InitPiece(experienceAnimationUI);
    protected virtual void CreateHintTextBanner()
        => hintBanner = InstantiateStandardPiece(prefabDefs?.hintBannerPath, "hints banner", -1, false)?.GetComponent<HNZHintsBannerController>();

    protected virtual void InitializeHintTextBanner() => InitPiece(hintBanner?.gameObject);

    /// <summary>The progression bar, only when a framework progression manager exists (never in this game).</summary>
    protected virtual void PrecacheProgressionUI()
    {
        if (QRXSeam<IProgressionManager>.instance is null) return;
        var piece = InstantiateStandardPiece(prefabDefs?.progressionBarPath, "progression bar", -1, false);
        InitPiece(piece);
        progressionBarController = piece?.GetComponents<Component>().OfType<IProgressionBar>().FirstOrDefault();
    }

    // ----- every frame -----

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        if (progressionEnabled) progressionBarController?.DoUpdate(argTimeVals);
        toastSystem?.DoUpdate(argTimeVals);
        if (HNZWeeklyEventsFeature.IsFeatureAvailable()) weeklyEventsPlayfieldButton?.DoUpdate(argTimeVals);
    }

    // ----- view-stack hooks -----

    protected override void HandlePushedView(QRXIPresentableUIView argView)
    {
        bool firstShowing = !WillAnyViewBeShowing();
        base.HandlePushedView(argView);
        CheckIfNeedToShowBannerAd(argView);
        if (firstShowing) HandleFirstViewPushed();
    }

    /// <summary>Called when a view is pushed while no other view is showing; empty.</summary>
    protected virtual void HandleFirstViewPushed() { }

    protected override void HandleViewPushAnimationStarted(bool playDefaultSound = true)
    {
        base.HandleViewPushAnimationStarted(playDefaultSound);
        if (playDefaultSound) PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
    }

    protected override void HandleViewThatWillBeDismissed(QRXIPresentableUIView argView)
    {
        base.HandleViewThatWillBeDismissed(argView);
        if (GetTopDisplayedView() is { } top) CheckIfNeedToShowBannerAd(top);
    }

    protected override void HandleViewPopAnimationStarted(bool playDefaultSound = true)
    {
        base.HandleViewPopAnimationStarted(playDefaultSound);
        if (playDefaultSound) PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
    }

    protected override void HandlePoppedView(QRXIPresentableUIView argView)
    {
        base.HandlePoppedView(argView);
        if (!WillAnyViewBeShowing()) onLastViewPopped.Trigger();
    }

    public override void UpdateDisplayedUILayout(QRXLayout layout)
    {
        base.UpdateDisplayedUILayout(layout);
        if (GetTopmostUI() is { } last) CheckIfNeedToShowBannerAd(last);
    }

    private static void PlayStandardSound(QRXAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    // ----- banners -----

    public virtual bool DoesGameSupportBannerAdsForDevicePlatform() => true;

    public bool ShouldCurrentLayoutEnableHeaderBannerAds() => headerBannerAdConfig.BannerAdEnabledForLayout(currentLayout);

    /// <summary>The banner check for the top displayed view, when any view is displayed.</summary>
    public void CheckIfNeedToShowBannerAd()
    {
        if (GetTopDisplayedView() is { } top) CheckIfNeedToShowBannerAd(top);
    }

    /// <summary>A banner displayer that wants one gets the banner (ads enabled); otherwise the banner is cleared and the view's banner area hidden.</summary>
    public void CheckIfNeedToShowBannerAd(QRXIPresentableUIView? argViewToCheck)
    {
        if (adManager is not { } ads || !DoesGameSupportBannerAdsForDevicePlatform()) return;
        var displayer = argViewToCheck as QRXIBannerAdDisplayer;
        if (ads.AreAdsEnabled() && displayer is not null && displayer.ShouldShowBannerAd())
        {
            ads.ShowBannerAd(displayer.GetBannerAdPosition());
            displayer.ShowBannerAd(ads.internalBannerAdDefinition);
            return;
        }
        ads.DismissBannerAd();
        displayer?.HideBannerAd();
    }

    /// <summary>The last view on the stack (being dismissed or not) is a banner displayer that wants a banner.</summary>
    public bool ShouldBannerAdBeShowing() => GetTopmostUI() is QRXIBannerAdDisplayer { } d && d.ShouldShowBannerAd();

    // ----- toasts -----

    /// <summary>False for every toast: the toast system refuses a toast when this answers true.</summary>
    public virtual bool CanEnqueueToast(object? config) => false;

    /// <summary>No view on the stack, the boot loading screen gone and no ad on screen.</summary>
    public virtual bool CanDisplayToast()
        => !IsViewDisplayed() && !HNZLoadingScreenController.isLoadingScreenVisible && !QRXAdParamsProvider.instance.isShowingAd;

    /// <summary>While an ad is on screen the showing toast's time does not run.</summary>
    public virtual bool PerUpdateCanDismissToast() => !QRXAdParamsProvider.instance.isShowingAd;

    public void DequeueNextToast() => toastSystem?.DequeueNextToast();

    // ----- bars -----

    private static bool weeklyButtonActive => HNZWeeklyEventsFeature.IsFeatureAvailable();

    public virtual float GetToolbarTop()
    {
        float top = toolbar?.GetToolbarTop() ?? 0f;
        if (weeklyButtonActive && weeklyEventsPlayfieldButton is { } button && HNZWeeklyEventsFeature.manager?.ShouldShowPlayfieldButton() == true)
            top += button.GetHeightAboveToolbar();
        return top;
    }

    public virtual void SetToolbarButtonsInteractable(bool argAllowInteraction) => toolbar?.SetButtonsInteractable(argAllowInteraction);
    public void SetToolbarButtonInteractable(int argButtonSlot, bool argAllowInteraction) => toolbar?.SetButtonInteractable(argButtonSlot, argAllowInteraction);
    public virtual void SetHeaderButtonsInteractable(bool argAllowInteraction) => header?.SetButtonsInteractable(argAllowInteraction);

    public virtual void SetHUDButtonsInteractable(bool argAllowInteraction)
    {
        SetHeaderButtonsInteractable(argAllowInteraction);
        SetToolbarButtonsInteractable(argAllowInteraction);
        if (weeklyButtonActive) weeklyEventsPlayfieldButton?.SetButtonInteractable(argAllowInteraction);
    }

    /// <summary>Toggles the toolbar when its state differs; otherwise (or without a toolbar) the completion runs at once.</summary>
    public virtual void SetToolbarShowing(bool argShowToolbar, Action? onComplete)
    {
        if (toolbar is { } bar && bar.isToolbarShowing != argShowToolbar) ToggleToolbar(onComplete);
        else onComplete?.Invoke();
    }

    public virtual void ToggleToolbar(Action? onCompleted)
    {
        if (toolbar is not { } bar)
        {
            onCompleted?.Invoke();
            return;
        }
        bar.ToggleToolbar(onCompleted);
        if (weeklyButtonActive) weeklyEventsPlayfieldButton?.OnToolbarToggled(bar.isToolbarShowing);
    }

    /// <summary>The toolbar blocks the point, else the header does (both as the interface camera sees them).</summary>
    public virtual bool IsScreenPointBlockedByUI(Vector2 screenPos)
        => toolbar?.IsScreenPointBlocked(screenPos, uiCamera) == true || header?.IsScreenPointBlocked(screenPos, uiCamera) == true;

    /// <summary>Shows or hides the toolbar and the header together (both must exist).</summary>
    public virtual void SetHUDVisible(bool argIsVisible)
    {
        if (toolbar is not { } bar || header is not { } head) return;
        if (bar.isToolbarShowing != argIsVisible)
        {
            var barObject = (bar as Component)?.gameObject;
            if (argIsVisible)
            {
                barObject?.SetActive(true);
                persistentViews.Add(bar);
            }
            bar.ToggleToolbar(() =>
            {
                if (argIsVisible) return;
                persistentViews.Remove(bar);
                barObject?.SetActive(false);
            });
            if (weeklyButtonActive) weeklyEventsPlayfieldButton?.OnToolbarToggled(bar.isToolbarShowing);
        }
        if (bar.isToolbarShowing == argIsVisible && !isPortraitLayout && !bar.isToolbarShowing)
            head.SetStatsContainerVisibility(argIsVisible, true);

        var headObject = (head as Component)?.gameObject;
        if (argIsVisible)
        {
            headObject?.SetActive(true);
            persistentViews.Add(head);
        }
        head.SetVisibility(argIsVisible, true, () =>
        {
            if (argIsVisible) return;
            persistentViews.Remove(head);
            headObject?.SetActive(false);
        });

        if (weeklyButtonActive && weeklyEventsPlayfieldButton is { } button)
        {
            button.SetButtonVisible(argIsVisible);
            button.OnToolbarToggled(argIsVisible);
        }
    }

    private static bool isPortraitLayout => currentLayout?.IsOrientationMatch(LayoutOrientations.Portrait) ?? true;

    // ----- input and the loading indicator -----

    /// <summary>Deactivates the input event system's object: no control takes touches.</summary>
    public void DisableInput() => SetInputActive(false);

    public void EnableInput() => SetInputActive(true);

    private void SetInputActive(bool active)
    {
        var es = eventSystem ?? EventSystem.current;
        if (es is not null) es.gameObject.SetActive(active);
    }

    public uint ShowLoadingIndicator(OnLoadingCancelled? argOnCancel, float argVisualDelay, bool argAllowCancel)
        => loadingIndicator?.StartLoading(argOnCancel, argVisualDelay, argAllowCancel) ?? 0;

    public void DismissLoadingIndicator(uint argLoadingOperationID) => loadingIndicator?.StopLoading(argLoadingOperationID);

    /// <summary>The loading indicator's visibility: pushed with the default tween and sound, or dismissed out of stack order.</summary>
    public void SetLoadingIndicatorVisibility(bool visible)
    {
        if (loadingIndicator is null) return;
        if (visible) ShowView(loadingIndicator);
        else DismissView(loadingIndicator, null, null, true, true, true);
    }
}
