/*
 * Drives the screen laid over an event's world-space map, from configuration to destruction.
 * Configure must run before the view callbacks, because the map it stores is what they show and
 * hide. ShowMap and HideMap swap the map's cameras with the game's, while the temporary pair does
 * the same in between without ending the showing. Text, button and theme updates go out to each
 * living element set, but safe edges and the mask follow only the one displayed. Badge requests
 * fan out to the layouts and come back as a single answer.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The interface screen over the world-space map: the event's location, the time left and the progression strip at
/// the top, the play, home, settings, goals and badges buttons at the foot, and a transparent scroll area the map
/// shows through. While it shows, the map's cameras draw and the game cameras draw and clear nothing (their masks and
/// clear flags recorded the first time and restored exactly); it plays the badge-earned animation of a won badge
/// level, delivered once whatever the number of layouts.
/// </summary>
public class HNZSagaMapScreenController : QRXMultiLayoutUI<HNZSagaMapScreenElements>, QRXIPresentableUIView, QRXIFullScreenCover, IWeeklyEventsSagaMapScreen
{
    public readonly record struct CameraDefaultSettings(int cullingMask, CameraClearFlags clearFlags);

    public const string GleamSpeedProperty = "_GleamSpeed";
    public const float GleamSpeed = 0.319f;

    public RectTransform? scrollAreaMask;
    [NonSerialized] public HNZSagaMapWorldSpaceController? sagaMapWorldSpaceController;
    [NonSerialized] private HNZSagaMapProgressionElementsDataSource? progressionSource;
    /// <summary>
    /// Created when first asked for; Configure hands the same object to each element set.
    /// </summary>
    public HNZSagaMapProgressionElementsDataSource progressionDataSource => progressionSource ??= new();
    [NonSerialized] public bool buttonsConfigured, isTransitioning, isShowing;
    [NonSerialized] public Action? viewDismissCallback;
    [NonSerialized] public int prevTimeLeftSeconds;
    /// <summary>
    /// Filled once, at the first hide, and kept for the life of the screen; null means that no
    /// camera has been hidden.
    /// </summary>
    [NonSerialized] private Dictionary<Camera, CameraDefaultSettings>? gameCamerasDefaultSettings;
    /// <summary>The element sets that play the badge animation (the made element sets once initialised).</summary>
    [NonSerialized] private List<ISagaMapBadgeEarnedLayout>? badgeLayouts;
    public List<ISagaMapBadgeEarnedLayout> layouts { get => badgeLayouts ??= new(); set => badgeLayouts = value; }

    public IReadOnlyDictionary<Camera, CameraDefaultSettings>? RecordedCameraSettings => gameCamerasDefaultSettings;

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;
    private static HNZStandardUIManager? ui => HNZStandardUIManager.hnzInstance;

    QRXIPresentableUIView IWeeklyEventsSagaMapScreen.view => this;
    /// <summary>
    /// Tests the object before its property, so a screen that is gone answers false.
    /// </summary>
    public bool isScreenEnabled => this && isActiveAndEnabled;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        // Copied once after the base initialisation, so it does not follow later changes to
        // instancedLayouts as ForEachLayout does.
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
    /// Stores the map before anything else, since the theming and the layout pass below read it
    /// from the field. A missing theme is logged but does not stop the buttons from being wired or
    /// the layout from being applied.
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
        // Listeners add up, so a second Configure without this test would open the settings twice
        // for one click.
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
                    if (set.badgeButton) QRXBadge.Remove(set.badgeButton!.transform);
                    ShowBadgesScreen();
                });
            });
            buttonsConfigured = true;
        }
        // Applies the layout at once, with an empty one when the UI manager has none, so the mask
        // and edges are right before the first real change.
        HandleLayoutChanged(QRXUIManager.currentLayout ?? new QRXLayout());
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        sagaMapWorldSpaceController?.UpdateLayout();
        UpdateScrollAreaMask();
        if (currentlyDisplayedElement is not { } set || QRXUIManager.instance is not { } manager) return;
        var size = manager.GetCanvasSize();
        // The fallback rectangle is the full canvas, which makes each edge 0: the top, for one, is
        // size.Y - (0 + size.Y).
        var safe = ui?.GetSafeAreaInUISpace() ?? new Rect(0, 0, size.X, size.Y);
        set.UpdateSafeAreas(top: size.Y - (safe.Y + safe.Height), bottom: safe.Y, left: safe.X, right: size.X - (safe.X + safe.Width));
    }

    /// <summary>The mask that frames the map sits on the current element set's scroll area, at its size.</summary>
    public void UpdateScrollAreaMask()
    {
        if (scrollAreaMask is null || currentlyDisplayedElement?.scrollArea is not { } area) return;
        // Forces pending layout work through first, so that the corners and size read next are
        // current.
        LayoutRebuilder.ForceRebuildLayoutImmediate(area);
        var corners = area.GetWorldCorners();
        // The mean of two opposite corners: (100, 0) and (500, 600) give a centre of (300, 300).
        var centre = (corners[0] + corners[2]) / 2;
        scrollAreaMask.Position = centre;
        scrollAreaMask.sizeDelta = area.rect.Size;
    }

    public void UpdateThemedElements()
    {
        // Leaves the present background alone unless both the theme and its image are available.
        if (sagaMapWorldSpaceController?.GetEventMapTheme() is { } theme && HNZWeeklyEventsImages.Load(theme.mapBackgroundSprite) is { } texture)
            sagaMapWorldSpaceController.UpdateBackgroundSprite(Sprite.Create(texture));
    }

    // ----- buttons and labels -----

    public void SetPlayButtonEnabled(bool argIsEnabled, bool argShouldGleam) => ForEachLayout(set =>
    {
        if (set.buttonPlay) set.buttonPlay!.interactable = argIsEnabled;
        // The gleam needs both conditions, so disabling the button also stops a gleam that is
        // running.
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
        // Lets the caller pass the time as often as it likes: a call with unchanged seconds
        // touches no label, even if its text differs.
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
        // The rest of the closing happens in the two dismissal callbacks, not here.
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
        // Leaves out cameras that are not there, so callers can loop over the result without a
        // map.
        return new[] { c?.background?.backgroundCamera, c?.sagaMapCamera, c?.sagaMapForegroundCamera }.Where(x => x is not null).Cast<Camera>().ToArray();
    }

    public static void SetCamerasActive(IReadOnlyList<Camera> cameras, bool active)
    {
        foreach (var c in cameras)
            if (c) c.gameObject.SetActive(active);
    }

    /// <summary>
    /// The game's cameras stay active and only lose their mask and clear flags, unlike the map's
    /// cameras, whose objects are switched off. Showing is the reverse and relies on the record
    /// made by the first hide.
    /// </summary>
    public void SetCamerasVisibility(IReadOnlyList<Camera> cameras, bool visible)
    {
        if (gameCamerasDefaultSettings is null)
        {
            if (visible) return;
            gameCamerasDefaultSettings = new Dictionary<Camera, CameraDefaultSettings>();
            // Read before the settings are changed below, and only once: if a camera with mask 0x5
            // is hidden twice, the record still says 0x5 and not 0.
            foreach (var c in cameras)
                if (c is not null) gameCamerasDefaultSettings[c] = new CameraDefaultSettings(c.cullingMask, c.clearFlags);
        }
        foreach (var c in cameras)
        {
            if (c is null || !c) continue;
            if (visible)
            {
                // Cameras that joined the list after the record was made are left as they are.
                if (!gameCamerasDefaultSettings.TryGetValue(c, out var d)) continue;
                c.cullingMask = d.cullingMask;
                c.clearFlags = d.clearFlags;
            }
            else
            {
                c.cullingMask = 0;
                c.clearFlags = CameraClearFlags.Depth;
            }
        }
    }

    /// <summary>The map steps aside for a moment (map cameras off, game cameras on, the map's world inactive) while it shows.</summary>
    public void HideTemporarily()
    {
        // Leaves isShowing alone, so that ShowTemporarily can undo this. On a screen already
        // dismissed both return at once and cannot bring the map back.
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
        // Without a map the cameras stay untouched and isShowing stays false.
        if (sagaMapWorldSpaceController is not { } map) return;
        SetCamerasActive(GetSagaCameras(), true);
        SetCamerasVisibility(GetGameCameras(), false);
        UpdateThemedElements();
        map.ShowSagaMapElements(true);
        isShowing = true;
        if (map.ShouldActivateRewardedVideo(QRXAdManager.instance?.AreAdsEnabled() == true)) QRXAdManager.instance?.ActivateRewardedAds();
    }

    private void HideMap()
    {
        // Done before the map test, because input has to come back whether or not a map was shown.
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
        // Marks the activation as part of the transition for code that runs during SetActive; the
        // flag is down again before the map is sized.
        isTransitioning = true;
        gameObject.SetActive(true);
        isTransitioning = false;
        sagaMapWorldSpaceController?.UpdateBackgroundSize();
        // Follows the activation and precedes ShowMap, so the frame is in place when the map's
        // cameras start to draw.
        UpdateScrollAreaMask();
        sagaMapWorldSpaceController?.BlockFrameRateLimiter(sagaMapWorldSpaceController.frameRateLimiterBlockTime);
        ShowMap();
    }

    public virtual void ViewWasShown()
    {
        ui?.header?.SetVisibility(false, false, null);
        SetHUDVisible(false);
        HNZWeeklyEventsManager.LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapShown());
    }

    public virtual void ViewWillBeDismissed()
    {
        // Gives each element set the chance to fade its confetti sound while the screen is still
        // active.
        ForEachLayout(set => set.HandleViewWillBeDismissed());
        HideMap();
    }

    public virtual void ViewWasDismissed()
    {
        isTransitioning = true;
        gameObject.SetActive(false);
        isTransitioning = false;
        sagaMapWorldSpaceController?.EnableFrameRateLimiter(false);
        // Runs ahead of the clean-up below. If it puts a new screen in the manager's
        // sagaMapController, the reference test in the next step keeps that one.
        viewDismissCallback?.Invoke();
        if (ui is { } manager && ReferenceEquals(manager.sagaMapController, this)) manager.sagaMapController = null;
        Destroy(gameObject);
        // Brings back what ViewWasShown hid; the calls from here on restore the game's own
        // interface and background.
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
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? true;

    // ----- the badge earned -----

    public void AttemptShowBadgeEarnedAnimation(int levelWon, Action<bool> onAnimationCompleted)
    {
        var manager = HNZWeeklyEventsManager.instance;
        // NONE stands in when there is no events manager; the status only chooses what is shown,
        // not whether the animation may play.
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
        // Reads the map's currentLevel rather than levelWon, so a map at level 1 answers false. A
        // level without a spawned node has a null type, which is not Badge, and is refused as
        // well.
        if (controller is null || controller.currentLevel < 2 || node?.button?.type != HNZSagaMapLevelNodeButton.NodeType.Badge || layouts.Count == 0)
        {
            onComplete?.Invoke(false);
            return;
        }
        // Shared by the callbacks created in the loop. A layout may complete during its own call;
        // the later layouts are still started, but their completions find null.
        var pending = onComplete;
        foreach (var layout in layouts)
            layout.PlayWeeklyEventsBadgeEarnedAnimation(badgeStatus, result =>
            {
                var deliver = pending;
                // Emptied before delivering, so a callback that leads to another completion cannot
                // be called a second time.
                pending = null;
                deliver?.Invoke(result);
            });
    }
}
