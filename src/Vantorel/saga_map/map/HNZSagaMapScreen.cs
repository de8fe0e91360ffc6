/*
 * Runs the full-screen interface laid over an event's world-space map, and holds the widgets and
 * badge animation of each of its layouts. Configure comes first: it stores the map and the dismiss
 * callback, themes the layouts and wires their buttons. The view callbacks then show the map, hide
 * it and at last destroy the screen, with isShowing and the camera record carrying state between
 * them. A layout change passes the safe edges to the displayed element set, which resizes its
 * header, footer and scroll area. For a won badge the controller starts each layout's animation
 * and passes on just the first completion.
 */
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>An element set of the map screen that plays the badge-earned animation and reports its end.</summary>
public interface ISagaMapBadgeEarnedLayout
{
    /// <summary>
    /// The status is the integer value of HNZWeeklyEventBadgeStatus. An implementation has to call
    /// the callback even when it can play nothing, since the controller reports the outcome of a
    /// started animation only through it.
    /// </summary>
    void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted);
}

/// <summary>
/// The interface screen over the world-space map: the event's location, the time left and the progression strip at
/// the top, the play, home, settings, goals and badges buttons at the foot, and a transparent scroll area the map
/// shows through. While it shows, the map's cameras draw and the game cameras draw and clear nothing (their masks and
/// clear flags recorded the first time and restored exactly); it plays the badge-earned animation of a won badge
/// level, delivered once whatever the number of layouts.
/// </summary>
public class HNZSagaMapScreenController : QRXMultiLayoutUI<HNZSagaMapScreenElements>, QRXIPresentableUIView, QRXIFullScreenCover, IWeeklyEventsSagaMapScreen
{
    /// <summary>
    /// What hiding a camera overwrites; both values are needed to put it back as it was.
    /// </summary>
    public readonly record struct CameraDefaultSettings(int cullingMask, CameraClearFlags clearFlags);

    public const string GleamSpeedProperty = "_GleamSpeed";
    public const float GleamSpeed = 0.319f;

    public RectTransform? scrollAreaMask;
    [NonSerialized] public HNZSagaMapWorldSpaceController? sagaMapWorldSpaceController;
    [NonSerialized] private HNZSagaMapProgressionElementsDataSource? progressionSource;
    /// <summary>
    /// Made on first use and then kept, so the progression elements of the different layouts read
    /// one shared source.
    /// </summary>
    public HNZSagaMapProgressionElementsDataSource progressionDataSource => progressionSource ??= new();
    /// <summary>
    /// buttonsConfigured stops a second wiring of the listeners, and isShowing is true from the end
    /// of ShowMap to the end of HideMap, a temporary hide included.
    /// </summary>
    [NonSerialized] public bool buttonsConfigured, isTransitioning, isShowing;
    [NonSerialized] public Action? viewDismissCallback;
    [NonSerialized] public int prevTimeLeftSeconds;
    /// <summary>
    /// Null until cameras are first hidden; SetCamerasVisibility takes null to mean that there is
    /// nothing to restore yet.
    /// </summary>
    [NonSerialized] private Dictionary<Camera, CameraDefaultSettings>? gameCamerasDefaultSettings;
    /// <summary>The element sets that play the badge animation (the made element sets once initialised).</summary>
    [NonSerialized] private List<ISagaMapBadgeEarnedLayout>? badgeLayouts;
    /// <summary>
    /// The getter makes an empty list when none is set, so a badge request made before Init finds a
    /// count of 0 and is answered with false.
    /// </summary>
    public List<ISagaMapBadgeEarnedLayout> layouts { get => badgeLayouts ??= new(); set => badgeLayouts = value; }

    public IReadOnlyDictionary<Camera, CameraDefaultSettings>? RecordedCameraSettings => gameCamerasDefaultSettings;

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;
    private static HNZStandardUIManager? ui => HNZStandardUIManager.hnzInstance;

    QRXIPresentableUIView IWeeklyEventsSagaMapScreen.view => this;
    /// <summary>
    /// The test of the object itself comes first, so isActiveAndEnabled is not read on a screen
    /// that no longer counts as alive.
    /// </summary>
    public bool isScreenEnabled => this && isActiveAndEnabled;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        // A snapshot taken after the base call: an element set added to instancedLayouts later
        // gets the ForEachLayout updates but does not play the badge animation until this list is
        // rebuilt.
        layouts = instancedLayouts.Where(l => l).Cast<ISagaMapBadgeEarnedLayout>().ToList();
    }

    private void ForEachLayout(Action<HNZSagaMapScreenElements> action)
    {
        foreach (var set in instancedLayouts)
            if (set) action(set);
    }

    // ----- configuring -----

    public void ConfigureWithWorldSpaceMap(Action? onViewDismiss) => Configure(HNZSagaMapWorldSpaceController.instance, onViewDismiss);

    /// <summary>
    /// May be called again with another map or callback: the theme and layout are applied anew
    /// while the buttons keep their first wiring. Without a theme the error is logged and the rest
    /// still runs, so the home button can still close the screen.
    /// </summary>
    public void Configure(HNZSagaMapWorldSpaceController? argWorldSpaceController, Action? argOnViewDismiss)
    {
        sagaMapWorldSpaceController = argWorldSpaceController;
        viewDismissCallback = argOnViewDismiss;
        var theme = argWorldSpaceController?.GetEventMapTheme();
        if (theme is not null)
        {
            string title = argWorldSpaceController!.GetSagaMapTitle();
            ForEachLayout(set => set.Configure(title, theme, progressionDataSource));
            UpdateThemedElements();
        }
        else QRXLogger.LogException(new InvalidOperationException("Unable to configure HNZSagaMapScreenController - HNZEventMapTheme is null."));
        // AddListener adds to what is there, so wiring twice would run each handler twice for one
        // click. The handlers read the map from the field when they need it, which is why a later
        // Configure need not wire them again.
        if (!buttonsConfigured)
        {
            ForEachLayout(set =>
            {
                set.buttonPlay?.onClick.AddListener(OnPlayButtonClicked);
                (set.buttonPlay as QRXLongPressButton)?.onLongPress.AddListener(OnPlayButtonLongPress);
                set.buttonHome?.onClick.AddListener(HomeButtonPressed);
                set.settingsButton?.onClick.AddListener(ShowSettings);
                set.goalsButton?.onClick.AddListener(ShowGoals);
                set.badgeButton?.onClick.AddListener(() =>
                {
                    // The marker on the button goes as soon as it is clicked, before the badges
                    // screen opens; only the clicked layout's button is cleared.
                    if (set.badgeButton) QRXBadge.Remove(set.badgeButton!.transform);
                    ShowBadgesScreen();
                });
            });
            buttonsConfigured = true;
        }
        // Comes last because it needs the stored map and the filled layouts; it sets the map's
        // layout, the mask and the safe edges without waiting for a real layout change.
        HandleLayoutChanged(QRXUIManager.currentLayout ?? new QRXLayout());
    }

    /// <summary>
    /// The base call goes first, as the steps after it read currentlyDisplayedElement. Only that
    /// set gets the safe edges; a set that is displayed later gets them on its own layout change.
    /// </summary>
    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        sagaMapWorldSpaceController?.UpdateLayout();
        UpdateScrollAreaMask();
        if (currentlyDisplayedElement is not { } set || QRXUIManager.instance is not { } manager) return;
        var size = manager.GetCanvasSize();
        // Without a UI manager the whole canvas counts as safe, and the four edges come out as 0.
        var safe = ui?.GetSafeAreaInUISpace() ?? new Rect(0, 0, size.X, size.Y);
        // The safe rectangle is measured from the lower left, so top and right are what remains
        // beyond it. On a 1000 by 2000 canvas with a safe rectangle at (0, 60) of 1000 by 1840,
        // top is 2000 - 1900 = 100, bottom is 60, left and right are 0.
        set.UpdateSafeAreas(top: size.Y - (safe.Y + safe.Height), bottom: safe.Y, left: safe.X, right: size.X - (safe.X + safe.Width));
    }

    /// <summary>The mask that frames the map sits on the current element set's scroll area, at its size.</summary>
    public void UpdateScrollAreaMask()
    {
        if (scrollAreaMask is null || currentlyDisplayedElement?.scrollArea is not { } area) return;
        // The rebuild has to precede the measuring, or the corners and size could be those from
        // before the latest change of the layout.
        LayoutRebuilder.ForceRebuildLayoutImmediate(area);
        var corners = area.GetWorldCorners();
        // Corners 0 and 2 lie opposite each other, so their mean is the centre: (0, 100) and (400,
        // 900) give (200, 500).
        var centre = (corners[0] + corners[2]) / 2;
        scrollAreaMask.Position = centre;
        scrollAreaMask.sizeDelta = area.rect.Size;
    }

    public void UpdateThemedElements()
    {
        // Needs both a theme and a loaded texture; when either is absent the background stays as
        // it is. Runs in Configure and again in ShowMap, which gives an image that was not there
        // the first time another chance.
        if (sagaMapWorldSpaceController?.GetEventMapTheme() is { } theme && HNZWeeklyEventsImages.Load(theme.mapBackgroundSprite) is { } texture)
            sagaMapWorldSpaceController.UpdateBackgroundSprite(Sprite.Create(texture));
    }

    // ----- buttons and labels -----

    public void SetPlayButtonEnabled(bool argIsEnabled, bool argShouldGleam) => ForEachLayout(set =>
    {
        if (set.buttonPlay) set.buttonPlay!.interactable = argIsEnabled;
        // A disabled button does not gleam even when a gleam is asked for: (false, true) sets the
        // speed to 0.
        GleamPlayButton(set, argIsEnabled && argShouldGleam);
    });

    /// <summary>The play button's image gleams (its material's "_GleamSpeed" at 0.319) or stops (0).</summary>
    public static void GleamPlayButton(HNZSagaMapScreenElements set, bool pulse)
    {
        if (set.buttonPlay?.GetComponent<Image>()?.material is { } material) material.SetFloat(GleamSpeedProperty, pulse ? GleamSpeed : 0f);
    }

    public void UpdatePlayButtonText(string buttonText, bool isLevelBlocked) => ForEachLayout(set =>
    {
        if (set.playButtonText) set.playButtonText!.text = buttonText;
        set.buttonPlayAD?.SetActive(isLevelBlocked);
    });

    /// <summary>The time left, rewritten only when the seconds change.</summary>
    public void UpdateTimeLeftLabel(int secondsLeftToRefreshTime, string formattedTimeLeftString)
    {
        // The seconds alone decide: a new text for the same number of seconds is not written.
        if (secondsLeftToRefreshTime == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = secondsLeftToRefreshTime;
        ForEachLayout(set => { if (set.textCountdownTimer) set.textCountdownTimer!.text = formattedTimeLeftString; });
    }

    public void SetSagaMapToLevel(int level, bool updateElementPositions, bool sagaMapShown)
        => sagaMapWorldSpaceController?.SetSagaMapToLevel(level, updateElementPositions, sagaMapShown);

    public void SetSagaMapLevelMarkerToLevel(int markerLevel) => sagaMapWorldSpaceController?.SetSagaMapLevelMarkerToLevel(markerLevel, false);

    public virtual void OnPlayButtonClicked() => ui?.OnWeeklyEventSagaMapPlayButtonClicked();
    public virtual void OnPlayButtonLongPress() { }

    public virtual void HomeButtonPressed()
    {
        PlaySound(hooks?.sagaMapHomeButton);
        HNZWeeklyEventsManager.LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapButtonClicked(HNZWeeklyEventsAnalyticsEvents.MapClickMenu));
        // Only asks for the dismissal. The map is hidden in ViewWillBeDismissed and the screen
        // destroyed in ViewWasDismissed, so a subclass that closes the screen should take the same
        // way.
        QRXUIManager.instance?.DismissView(this, null, null, true, true, false);
    }

    public virtual void ShowSettings() => ui?.ShowSettingsMenu();
    public virtual void ShowGoals() => ui?.HandleGoalsButtonPressed();

    public virtual void ShowBadgesScreen()
    {
        ui?.ShowWeeklyEventsBadgeScreen();
        HNZWeeklyEventsManager.LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapButtonClicked(HNZWeeklyEventsAnalyticsEvents.BadgesButtonClick));
    }

    private static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    // ----- cameras -----

    /// <summary>The game's cameras the map hides while it shows; this screen has none (a game's screen may list its own).</summary>
    public virtual IReadOnlyList<Camera> GetGameCameras() => Array.Empty<Camera>();

    /// <summary>The background camera, the map camera and the foreground camera, in that order.</summary>
    public IReadOnlyList<Camera> GetSagaCameras()
    {
        var c = sagaMapWorldSpaceController;
        // Absent cameras are dropped, and without a map the result is empty, so the camera methods
        // then do nothing.
        return new[] { c?.background?.backgroundCamera, c?.sagaMapCamera, c?.sagaMapForegroundCamera }.Where(x => x is not null).Cast<Camera>().ToArray();
    }

    /// <summary>
    /// Switches the cameras' whole game objects and is used here for the map's own cameras. The
    /// game's cameras go through SetCamerasVisibility instead, which leaves their objects active.
    /// </summary>
    public static void SetCamerasActive(IReadOnlyList<Camera> cameras, bool active)
    {
        foreach (var c in cameras)
            if (c) c.gameObject.SetActive(active);
    }

    /// <summary>
    /// Hides cameras by changing their settings and shows them again from the record made at the
    /// first hide. Hiding twice is harmless to the record, as it is written only while it is still
    /// null.
    /// </summary>
    public void SetCamerasVisibility(IReadOnlyList<Camera> cameras, bool visible)
    {
        if (gameCamerasDefaultSettings is null)
        {
            // Nothing has been hidden yet, so there is nothing to put back; the record stays null
            // for the first real hide.
            if (visible) return;
            gameCamerasDefaultSettings = new Dictionary<Camera, CameraDefaultSettings>();
            // Has to run before the loop below overwrites the settings. Recording at a later hide
            // instead could store the mask 0 as a camera's default, and the camera would then stay
            // blank once restored.
            foreach (var c in cameras)
                if (c is not null) gameCamerasDefaultSettings[c] = new CameraDefaultSettings(c.cullingMask, c.clearFlags);
        }
        foreach (var c in cameras)
        {
            if (c is null || !c) continue;
            if (visible)
            {
                // A camera that was not in the list at the first hide has no record and keeps its
                // present settings.
                if (!gameCamerasDefaultSettings.TryGetValue(c, out var d)) continue;
                c.cullingMask = d.cullingMask;
                c.clearFlags = d.clearFlags;
            }
            else
            {
                // An empty mask draws no layer, and clearing depth alone leaves the colours
                // already on the screen, so the map's picture is not wiped.
                c.cullingMask = 0;
                c.clearFlags = CameraClearFlags.Depth;
            }
        }
    }

    /// <summary>The map steps aside for a moment (map cameras off, game cameras on, the map's world inactive) while it shows.</summary>
    public void HideTemporarily()
    {
        // isShowing stays true through a temporary hide; that is how ShowTemporarily knows there
        // is a map to bring back. After HideMap it is false, and neither method does anything.
        if (!isShowing) return;
        SetCamerasActive(GetSagaCameras(), false);
        SetCamerasVisibility(GetGameCameras(), true);
        sagaMapWorldSpaceController?.gameObject.SetActive(false);
    }

    public void ShowTemporarily()
    {
        if (!isShowing) return;
        SetCamerasActive(GetSagaCameras(), true);
        SetCamerasVisibility(GetGameCameras(), false);
        sagaMapWorldSpaceController?.gameObject.SetActive(true);
    }

    private void ShowMap()
    {
        if (sagaMapWorldSpaceController is not { } map) return;
        SetCamerasActive(GetSagaCameras(), true);
        SetCamerasVisibility(GetGameCameras(), false);
        UpdateThemedElements();
        map.ShowSagaMapElements(true);
        // Set only when there is a map, so the temporary methods do nothing on a screen that never
        // showed one.
        isShowing = true;
        // A missing ad manager counts as ads disabled; the map then decides from that answer
        // whether rewarded ads are activated.
        if (map.ShouldActivateRewardedVideo(QRXAdManager.instance?.AreAdsEnabled() == true)) QRXAdManager.instance?.ActivateRewardedAds();
    }

    private void HideMap()
    {
        // Stands before the map test so that input is enabled again even when there is no map to
        // hide.
        ui?.EnableInput();
        if (sagaMapWorldSpaceController is not { } map) return;
        SetCamerasActive(GetSagaCameras(), false);
        SetCamerasVisibility(GetGameCameras(), true);
        map.ShowSagaMapElements(false);
        isShowing = false;
    }

    /// <summary>The game's interface beside the map (its bars and screens) shown or hidden; a game's screen adds its own.</summary>
    protected virtual void SetHUDVisible(bool visible) { }

    // ----- the view -----

    public virtual void ViewWillBeShown()
    {
        // The flag is up only while the object is being switched on, so code run by the activation
        // can tell that it belongs to the view's transition. ViewWasDismissed does the same around
        // switching it off.
        isTransitioning = true;
        gameObject.SetActive(true);
        isTransitioning = false;
        // The background and the mask are sized once the object is active and before ShowMap turns
        // the map's cameras on, so the first picture already has the right frame.
        sagaMapWorldSpaceController?.UpdateBackgroundSize();
        UpdateScrollAreaMask();
        sagaMapWorldSpaceController?.BlockFrameRateLimiter(sagaMapWorldSpaceController.frameRateLimiterBlockTime);
        ShowMap();
    }

    public virtual void ViewWasShown()
    {
        ui?.header?.SetVisibility(false, false, null);
        // Paired with SetHUDVisible(true) in ViewWasDismissed; a subclass that hides its bars here
        // gets them back there.
        SetHUDVisible(false);
        HNZWeeklyEventsManager.LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapShown());
    }

    public virtual void ViewWillBeDismissed()
    {
        // The layouts go first, while their widgets are still active, so a confetti sound can
        // begin its fade before the map goes.
        ForEachLayout(set => set.HandleViewWillBeDismissed());
        HideMap();
    }

    public virtual void ViewWasDismissed()
    {
        isTransitioning = true;
        gameObject.SetActive(false);
        isTransitioning = false;
        sagaMapWorldSpaceController?.EnableFrameRateLimiter(false);
        // The callback runs while the UI manager may still refer to this screen and before the
        // object is destroyed, so it can still read the screen's state.
        viewDismissCallback?.Invoke();
        // Clears the manager's reference only if it is still this screen; one that the callback
        // has replaced with another screen is kept.
        if (ui is { } manager && ReferenceEquals(manager.sagaMapController, this)) manager.sagaMapController = null;
        Destroy(gameObject);
        SetHUDVisible(true);
        ui?.SetHUDButtonsInteractable(true);
        ui?.ReloadGameBackground();
    }

    public bool HandleBackButtonPressed()
    {
        HomeButtonPressed();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    /// <summary>
    /// With no element set displayed the screen counts as covering.
    /// </summary>
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? true;

    // ----- the badge earned -----

    public void AttemptShowBadgeEarnedAnimation(int levelWon, Action<bool> onAnimationCompleted)
    {
        var manager = HNZWeeklyEventsManager.instance;
        // Without a manager the status is NONE, and the overload below still decides whether the
        // animation plays.
        int status = (int)(manager?.GetBadgeStatusForLevel(levelWon) ?? HNZWeeklyEventBadgeStatus.NONE);
        AttemptShowBadgeEarnedAnimation(levelWon, status, onAnimationCompleted);
    }

    /// <summary>
    /// The badge-earned animation for a won level: only from level 2 on, on a spawned badge node, with at least one
    /// layout; every layout plays it and the first to finish calls back (true), once. Otherwise false at once.
    /// </summary>
    public void AttemptShowBadgeEarnedAnimation(int levelWon, int badgeStatus, Action<bool>? onComplete)
    {
        var controller = HNZSagaMapWorldSpaceController.instance;
        var node = controller?.scroller?.GetNodeForLevel(levelWon);
        // The level test reads the map's currentLevel, not levelWon. A missing node or button
        // gives a null type, which differs from Badge and so also ends in false.
        if (controller is null || controller.currentLevel < 2 || node?.button?.type != HNZSagaMapLevelNodeButton.NodeType.Badge || layouts.Count == 0)
        {
            onComplete?.Invoke(false);
            return;
        }
        // One variable shared by the callbacks of the layouts. The first to finish takes it and
        // leaves null, so with two layouts the second finds nothing to call.
        var pending = onComplete;
        foreach (var layout in layouts)
            layout.PlayWeeklyEventsBadgeEarnedAnimation(badgeStatus, result =>
            {
                var deliver = pending;
                // Cleared before the call, so a completion that arrives while the callback is
                // running is not delivered again.
                pending = null;
                deliver?.Invoke(result);
            });
    }
}

/// <summary>One layout of the map screen: header, footer, the scroll area and the badge animation's pieces.</summary>
public class HNZSagaMapScreenElements : QRXMultiLayoutElementBase, ISagaMapBadgeEarnedLayout
{
    public RectTransform? scrollArea;
    public HNZSagaMapProgressionElement? progressionElement;
    public Text? locationNameText, textCountdownTimer, playButtonText;
    public RectTransform? headerBackgroundRect, footerBackgroundRect, footerContentRect;
    public List<RectTransform> headerContentRects = new();
    [NonSerialized] public float headerBackgroundHeight, footerBackgroundHeight;
    public Image? headerImage, subheaderImage, footerImage, homeButtonImage, progressionBarImage;
    public Image[] dividerImages = Array.Empty<Image>();
    public Button? buttonPlay;
    public GameObject? buttonPlayAD;
    public Button? buttonHome, settingsButton, goalsButton, badgeButton;
    public RectTransform? badgeButtonRect;
    /// <summary>Where the earned badge's widget is made (this set's own rectangle when none).</summary>
    public RectTransform? badgeParent;
    [NonSerialized] public HNZEventBadgeWidget? earnedBadgeWidget;
    /// <summary>
    /// The copy's own rectangle, which the flight to the badges button moves and shrinks; its
    /// position is relative to its parent.
    /// </summary>
    [NonSerialized] public RectTransform? badgeContainerImage;
    [NonSerialized] public CanvasGroup? badgeDimmer;
    public float badgeScale = 0.3f;
    public Color badgeEarnedDimmerColor = Color.White;
    /// <summary>
    /// Kept from the animation so that HandleViewWillBeDismissed can find the sound and fade it.
    /// </summary>
    [NonSerialized] public QRXAudioRequest? confettiFlutterAudioRequest;
    /// <summary>The badge widget's template when there is no lazy-loading definition for it.</summary>
    public GameObject? badgeWidgetTemplate;

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    /// <summary>
    /// Widgets that a layout does not have are skipped, so a layout may leave out any of them.
    /// Colours are simply set again when another theme is configured.
    /// </summary>
    public void Configure(string locationName, HNZEventMapTheme theme, HNZSagaMapProgressionElementsDataSource dataSource)
    {
        if (locationNameText) locationNameText!.text = locationName;
        progressionElement?.Init(dataSource);
        RecordBackgroundHeights();
        if (headerImage) headerImage!.color = theme.mapBackgroundColor;
        if (footerImage) footerImage!.color = theme.mapBackgroundColor;
        if (subheaderImage) subheaderImage!.color = theme.subheaderColor;
        if (homeButtonImage) homeButtonImage!.color = theme.buttonColor;
        if (progressionBarImage) progressionBarImage!.color = theme.progressionColor;
        foreach (var d in dividerImages)
            if (d) d.color = theme.dividerColor;
    }

    [NonSerialized] private bool heightsRecorded;

    /// <summary>The two backgrounds' authored heights, recorded once (a layout pass may run before the configuration).</summary>
    private void RecordBackgroundHeights()
    {
        // UpdateSafeAreas writes the grown height back to the same rectangle. Reading it again
        // would add the edge each time: 200 with a top edge of 100 would become 300, then 400.
        if (heightsRecorded) return;
        heightsRecorded = true;
        headerBackgroundHeight = headerBackgroundRect?.sizeDelta.Y ?? 0f;
        footerBackgroundHeight = footerBackgroundRect?.sizeDelta.Y ?? 0f;
    }

    /// <summary>The header and footer grow by the unsafe edges; the scroll area lies between them.</summary>
    public void UpdateSafeAreas(float top, float bottom, float left, float right)
    {
        RecordBackgroundHeights();
        if (headerBackgroundRect is { } head) head.sizeDelta = new Vector2(head.sizeDelta.X, headerBackgroundHeight + top);
        // The scroll area's top edge comes from the unsafe edge plus the heights of the content
        // rows, not from the header background. With a top of 100 and rows of 120 and 80 it lies
        // 300 below the top.
        float grownTop = top;
        foreach (var r in headerContentRects)
        {
            if (!r) continue;
            r.offsetMin = new Vector2(left, r.offsetMin.Y);
            r.offsetMax = new Vector2(-right, r.offsetMax.Y);
            grownTop += r.rect.Height;
        }
        // The footer side uses the background's recorded height: 150 with a bottom edge of 60
        // gives 210, used both for the background and as the scroll area's lower offset.
        float footer = footerBackgroundHeight + bottom;
        if (footerBackgroundRect is { } foot) foot.sizeDelta = new Vector2(foot.sizeDelta.X, footer);
        if (footerContentRect is { } content)
        {
            content.offsetMin = new Vector2(left, content.offsetMin.Y);
            content.offsetMax = new Vector2(-right, content.offsetMax.Y);
        }
        if (scrollArea is { } area)
        {
            area.offsetMin = new Vector2(left, footer);
            // Upper and right offsets are negative because they move the corner inwards from its
            // anchor.
            area.offsetMax = new Vector2(-right, -grownTop);
        }
    }

    /// <summary>The confetti sound, when it still plays, fades to silence over 2 s.</summary>
    public void HandleViewWillBeDismissed()
    {
        // Covers no request, no source and a sound that has ended; none of them needs a fade.
        if (confettiFlutterAudioRequest?.usedAudioSource is not { isPlaying: true } source) return;
        float from = source.volume;
        // Scales from the volume at this moment, so 0.8 is 0.4 at t = 0.5. The tween holds the
        // audio source and not this set, so it does not depend on the widgets of a screen being
        // destroyed.
        new QRXGenericTweener(t => source.volume = from * (1f - t), 2f).Start();
    }

    public void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted)
    {
        var manager = HNZWeeklyEventsManager.instance;
        // Gathers the current event for the overload below. Without a manager the event counts as
        // not completed and the year is the present one, written with invariant digits.
        PlayWeeklyEventsBadgeEarnedAnimation(manager?.GetCurrentEventDefinition(), manager?.weeklyEventsData, (HNZWeeklyEventBadgeStatus)badgeStatus,
            manager?.eventCompleted == true, (manager?.currentEventStartDate.Year ?? QRXDateTime.Now.Year).ToString(System.Globalization.CultureInfo.InvariantCulture),
            onSequenceCompleted);
    }

    /// <summary>
    /// The earned badge: the dimmer fades in (confetti sound at its end), the badge fades in and springs to size, holds,
    /// flies shrinking onto the badges button and fades out with the dimmer; then the completion (true).
    /// </summary>
    public void PlayWeeklyEventsBadgeEarnedAnimation(HNZWeeklyEventDefinition? eventDefinition, HNZWeeklyEventsData? eventsData,
        HNZWeeklyEventBadgeStatus status, bool eventCompleted, string eventStartYear, Action<bool> onSequenceCompleted)
    {
        var cfg = eventsData?.sagaMapBadgeNodeConfig ?? new WeeklyEventsSagaMapBadgeNodeConfig();
        var size = new Vector3(badgeScale, badgeScale, 1);
        // The widget is made at the first animation and reused afterwards. The reuse branch puts
        // it back at the origin, as the previous flight left it at the badges button.
        if (earnedBadgeWidget is null)
        {
            var template = ui?.prefabDefs?.weeklyEventsBadgeWidget?.LoadFromResources<GameObject>() ?? badgeWidgetTemplate;
            if (template is null)
            {
                // Nothing can be shown, yet completion is reported as true so that the caller can
                // go on. The call happens before this method returns.
                onSequenceCompleted(true);
                return;
            }
            var copy = Instantiate(template, badgeParent ?? (Transform)transform, false);
            copy.SetActive(true);
            earnedBadgeWidget = copy.GetComponent<HNZEventBadgeWidget>();
            badgeContainerImage = copy.transform as RectTransform;
            // A widget without a dimmer is allowed: the fades below then change no alpha, but
            // their end actions still run and the confetti sound still plays.
            badgeDimmer = copy.GetComponentInChildren<HNZEarnedBadgeDimmer>()?.group;
        }
        else if (badgeContainerImage is { } c) c.LocalPosition = Vector3.Zero;
        // A template without the badge widget component or without a rectangle cannot be animated
        // and is reported as completed too.
        if (earnedBadgeWidget is not { } widget || badgeContainerImage is not { } container)
        {
            onSequenceCompleted(true);
            return;
        }
        widget.gameObject.SetActive(true);
        container.LocalScale = size;
        var texture = HNZWeeklyEventsImages.Load(eventDefinition?.eventResources.GetBadgeTextureForStatus(status));
        widget.SetEvent(texture, status, eventStartYear);
        widget.ToggleGleamEffect(true);
        if (badgeDimmer) badgeDimmer!.gameObject.SetActive(true);

        void Dim(float from, float to, float duration, float delay, Action? end) => new QRXGenericTweener(t =>
        {
            if (badgeDimmer) badgeDimmer!.alpha = from + (to - from) * t;
        }, duration, delay, TweenEasing.IOSEaseInOut, () =>
        {
            // Sets the end value exactly before running the end action, whatever the last step of
            // the easing gave.
            if (badgeDimmer) badgeDimmer!.alpha = to;
            end?.Invoke();
        }).Start();
        Dim(0f, cfg.dimmerAlpha, cfg.dimmerFadeInDuration, 0f, () => confettiFlutterAudioRequest = Play(hooks?.weeklyEventFinalConfettiFlutter));

        // Start times of the later steps, in seconds from now. With an appearance of 0.5, a hold
        // of 1 and a move of 0.5, the move starts at 1.5 and the fade-out at 2.
        float hold = cfg.badgeAppearDuration + cfg.holdDuration, gone = hold + cfg.moveToTabDuration;
        var target = TargetInParentSpace(container);
        // Counts the four tweens that are given Done: fade-in, appearance, move and fade-out. The
        // dimmer's fades are not counted. A tween added or removed here must change the number, or
        // completion comes too early or not at all.
        int running = 4;
        void Done()
        {
            if (--running == 0) onSequenceCompleted(true);
        }
        // The tween actions run at each step, so these flags keep the sounds to one play, at the
        // first step of their tween.
        bool appearStarted = false, moveStarted = false;
        new QRXGenericTweener(t => widget.SetAlpha(t), cfg.badgeFadeInDuration, 0f, TweenEasing.IOSEaseIn, Done).Start();
        new QRXGenericTweener(t =>
        {
            if (!appearStarted) { appearStarted = true; Play(eventCompleted ? hooks?.weeklyEventCompleteBadgeAppear : hooks?.weeklyEventMilestoneBadgeAppear); }
            float s = QRXTweenerBase.ElasticOut(t, cfg.appearTweenElasticity);
            widget.transform.LocalScale = new Vector3(s, s, s);
        }, cfg.badgeAppearDuration, 0f, TweenEasing.Linear, Done).Start();
        new QRXGenericTweener(t =>
        {
            if (!moveStarted) { moveStarted = true; Play(hooks?.weeklyEventBadgeMove); }
            // Goes in a straight line from the layout's scale to the configured minimum: from 0.3
            // to 0.1 it is 0.2 at t = 0.5. The position follows the same t, so the badge arrives
            // just as it reaches its smallest size.
            float s = badgeScale + (cfg.minimumBadgeScale - badgeScale) * t;
            container.LocalScale = new Vector3(s, s, s);
            container.LocalPosition = target * t;
        }, cfg.moveToTabDuration, hold, TweenEasing.CubeIn, () =>
        {
            Play(eventCompleted ? hooks?.weeklyEventCompleteBadgeLand : hooks?.weeklyEventMilestoneBadgeLand);
            Done();
        }).Start();
        new QRXGenericTweener(t => widget.SetAlpha(1f - t), cfg.badgeFadeOutDuration, gone, TweenEasing.CubeIn, Done).Start();
        // Same delay and duration as the badge's fade-out, so the two vanish together.
        Dim(cfg.dimmerAlpha, 0f, cfg.badgeFadeOutDuration, gone, null);
    }

    /// <summary>The badges button's corner (half its size right and down from its position) in the container's parent's space.</summary>
    private Vector3 TargetInParentSpace(RectTransform container)
    {
        // Without a button or a parent the target is the origin, and the badge shrinks where it
        // stands instead of flying.
        if (badgeButtonRect is not { } button || container.Parent is not { } parent) return Vector3.Zero;
        // The rectangle's size is local, so the lossy scale turns it into world units: a width of
        // 100 at scale 0.5 shifts the point by 25.
        var world = button.Position + new Vector3(button.rect.Width / 2 * button.LossyScale.X, -button.rect.Height / 2 * button.LossyScale.Y, 0);
        // Converted to the parent's space because the move writes the container's local position;
        // z is dropped to keep the badge in its plane.
        var local = parent.InverseTransformPoint(world);
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>
    /// Gives back the request so that a caller can act on the sound later; null when there is no
    /// hook or no audio manager.
    /// </summary>
    private static QRXAudioRequest? Play(HNZAudioHook? hook) => hook is null ? null : QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);

    private static HNZStandardUIManager? ui => HNZStandardUIManager.hnzInstance;
}

/// <summary>Marks the dimmer of an earned badge's widget (its canvas group fades in and out with the animation).</summary>
public class HNZEarnedBadgeDimmer : MonoBehaviour
{
    public CanvasGroup? group;
}
