using System.Collections;
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>
/// Runs the boot behind the loading screen: the privacy step (the consent popups when they are due), the crash-report
/// and app-services start, the additive load of the main scene with a hint on screen; then it waits for the
/// application manager's first update, for the ad parameters or their time-out when the application asks for that,
/// and for the tracking step; it waits out the minimum display time while a hint shows and for the frame times to
/// settle, fades out and hands over. The game supplies the application name and its own steps in a subclass.
/// </summary>
public abstract class HNZLoadingScreenController : MonoBehaviour
{
    public const string MIN_LOADING_TIME_WITH_TIP_OVERRIDE_PREF_KEY = "MinimumLoadingScreenTimeOverride";

    /// <summary>Every wait of the dismissal is until the end of the current frame.</summary>
    protected static readonly WaitForEndOfFrame WAIT_FOR_FRAME = new();

    /// <summary>How many frame times the settling keeps before it drops the oldest.</summary>
    public const int FRAME_COLLECTION_CAPACITY = 11;
    private const int SETTLING_FRAME_COUNT = 10;

    public Vector2 targetResolution = new(2048, 2732);
    public GameObject? sceneRootObject;
    public CanvasScaler? canvasScaler;
    public CanvasGroup? canvasGroup;
    public float phonePortraitTipsLabelMargin;
    public float phoneLandscapeTipsLabelMargin;
    public float tabletTipsLabelMargin;
    public HNZTextHintsLoader? loadingScreenTips;
    public Text? loadingText;
    public float fadeTime = 1f;
    public float frameAverageTolerance = 0.1f;

    /// <summary>The loading animation, switched on when the screen animates.</summary>
    public Behaviour? loadingAnimation;
    public float maxFrameStabilizationWaitTime = 2f;
    /// <summary>
    /// On a screen, the seconds of a frame the main scene's build may take: once a step has brought it past them, the
    /// next step waits for the next frame (0: a step a frame).
    /// </summary>
    public float sceneBuildSecondsAFrame = 0.04f;
    /// <summary>
    /// On a screen, the seconds a whole frame of the build aims at: a frame's build gets what the rest of the frame
    /// before it (drawing, presenting, the other updates) left of them, at least <see cref="sceneBuildSecondsAtLeast"/>
    /// and at most <see cref="sceneBuildSecondsAFrame"/>, so that a busy machine's slower frames take smaller shares.
    /// </summary>
    public float sceneBuildFrameAim = 0.07f;
    public float sceneBuildSecondsAtLeast = 0.01f;
    public string sceneNameToLoad = "";
    public float minimumLoadTime;

    /// <summary>The consent popups of the loading scene; may be absent.</summary>
    public IUserDataRightsConsentHandler? consentHandler;
    public bool showATTPromptOverLoadingScreen = true;
    public float maxTimeToWaitForAdParams = 2f;

    /// <summary>Switched off at creation when set.</summary>
    public GameObject? AA_developerSplashScreenRoot;

    private static readonly RuntimeLocal<HNZLoadingScreenController?> instanceSlot = new();
    private static readonly RuntimeLocal<bool> visible = new();

    private bool tabletChecked;
    private bool _isTablet;
    protected readonly Queue<float> frameCollection = new(FRAME_COLLECTION_CAPACITY);
    protected float mainSceneLoadTimeStamp;
    private Action<Scene, LoadSceneMode>? sceneLoadedHandler;

    /// <summary>
    /// How far the boot has come, 0 to 1, step by step: consent settled, the main scene asked for, loaded, its first
    /// update run, the ad parameters in (or their time-out), then the minimum display time and the frame settling; 1
    /// when the fade begins. The loading screen's bar shows it.
    /// </summary>
    public float loadingProgress { get; private set; }

    /// <summary>The share of the bar each boot step has reached when it is done.</summary>
    public const float PROGRESS_CONSENT = 0.05f, PROGRESS_SCENE_ASKED = 0.1f, PROGRESS_SCENE_LOADED = 0.55f,
        PROGRESS_FIRST_UPDATE = 0.75f, PROGRESS_AD_PARAMETERS = 0.85f, PROGRESS_MINIMUM_TIME = 0.95f;

    private void Progress(float value) => loadingProgress = Math.Max(loadingProgress, Math.Clamp(value, 0f, 1f));

    /// <summary>True once the loading screen has faded out completely (whatever follows it may start then).</summary>
    public bool hasFadedOut { get; private set; }

    /// <summary>Whether a loading screen of the running world is up or still fading out.</summary>
    public static bool isLoadingScreenUp => instance is { } controller && controller && !controller.hasFadedOut;

    /// <summary>The registered controller, or null.</summary>
    public static HNZLoadingScreenController? instance => instanceSlot.Value;

    /// <summary>True from the loading animation's start until the frame settling ends.</summary>
    public static bool isLoadingScreenVisible
    {
        get => visible.Value;
        protected set => visible.Value = value;
    }

    /// <summary>The tablet test, run once per controller.</summary>
    public bool isTablet
    {
        get
        {
            if (!tabletChecked)
            {
                tabletChecked = true;
                _isTablet = QRXUtil.IsDeviceTablet();
            }
            return _isTablet;
        }
    }

    // ----- the virtual operations, in their slot order -----

    protected override void Awake()
    {
        if (instance is not null) return;
        instanceSlot.Value = this;
        if (AA_developerSplashScreenRoot is not null && AA_developerSplashScreenRoot) AA_developerSplashScreenRoot.SetActive(false);
    }

    /// <summary>Before the first frame: the privacy step, continuing with <see cref="OnDataRightsConsentGranted"/>.</summary>
    protected override void Start()
    {
        // A second loading screen would load the main scene a second time.
        if (!ReferenceEquals(instance, this)) return;
        // On a screen the first frame shows the loading screen and the heavy steps (the main scene above all) begin in
        // the next, behind it. A headless world has nothing to show and goes on at once.
        if (EngineRuntime.Current.IsHeadless) BeginDataRightsStep(OnDataRightsConsentGranted);
        else StartCoroutine(BeginAfterFirstFrame());
    }

    private IEnumerator BeginAfterFirstFrame()
    {
        int started = EngineRuntime.Current.Time.FrameCount;
        while (EngineRuntime.Current.Time.FrameCount == started) yield return null;
        BeginDataRightsStep(OnDataRightsConsentGranted);
    }

    /// <summary>Lays the canvas out for portrait: the scaler matches the width with the reference resolution.</summary>
    public virtual void SetPortraitOrientation()
    {
        if (canvasScaler is not null && canvasScaler)
        {
            canvasScaler.matchWidthOrHeight = 0f;
            canvasScaler.referenceResolution = new Vector2(targetResolution.X, targetResolution.Y);
        }
        ApplyTextSizes(isTablet ? tabletTipsLabelMargin : phonePortraitTipsLabelMargin);
    }

    public abstract string GetAppName();

    protected virtual void DoAnimateLoadingScreen()
    {
        if (loadingAnimation is not null && loadingAnimation) loadingAnimation.enabled = true;
        isLoadingScreenVisible = true;
    }

    public virtual void DoDismissLoadingScreen(Action? argOnDismissed) => StartCoroutine(DismissLoadingScreen(argOnDismissed));

    /// <summary>After the fade: the scheduled sign-in, the header's banner area, and the loading scene's root goes.</summary>
    protected virtual void OnLoadingScreenDismissed()
    {
        HNZStandardAppManager.hnzInstance?.AuthenticateUserIfScheduled(true, 0.5f);
        QRXSeam<IStandardHeader>.instance?.UpdateBannerAdVisibility();
        if (sceneRootObject is not null && sceneRootObject) Destroy(sceneRootObject);
    }

    /// <summary>The main scene is loaded: go on once the application manager's first update has run.</summary>
    protected virtual void OnMainSceneLoaded()
    {
        Progress(PROGRESS_SCENE_LOADED);
        var app = QRXAppManager.instance;
        if (app is null)
        {
            QRXLogger.LogError("HNZLoadingScreenController - the main scene holds no application manager; the loading screen goes on without its first update.");
            AfterFirstUpdate();
            return;
        }
        if (app.FirstUpdatePerformed)
        {
            AfterFirstUpdate();
            return;
        }
        Action? onFinished = null;
        onFinished = () =>
        {
            app.onFirstUpdateFinished.Unsubscribe(onFinished!);
            AfterFirstUpdate();
        };
        app.onFirstUpdateFinished.Subscribe(onFinished);
    }

    /// <summary>Lays the canvas out for landscape: the scaler matches the height with the reference resolution swapped.</summary>
    public virtual void SetLandscapeOrientation()
    {
        if (canvasScaler is not null && canvasScaler)
        {
            canvasScaler.matchWidthOrHeight = 1f;
            canvasScaler.referenceResolution = new Vector2(targetResolution.Y, targetResolution.X);
        }
        ApplyTextSizes(isTablet ? tabletTipsLabelMargin : phoneLandscapeTipsLabelMargin);
    }

    private void ApplyTextSizes(float margin)
    {
        float textSize = isTablet ? 80f : 100f;
        loadingScreenTips?.SetHintTextSize(textSize, margin, 0f, margin, 0f);
        if (loadingText is not null && loadingText) loadingText.fontSizeMax = (int)textSize;
    }

    // ----- the boot steps -----

    private void BeginDataRightsStep(Action onGranted)
    {
        var flags = QRXSeam<IUserDataRightsFlagHandler>.instance;
        flags?.PerformGDPRConsentLogicMigration();
        if (flags is not null)
            flags.currentUserDataRightsDesignation = QRXUtil.IsCountryInEU(true, true) ? QRXUserDataRightsDesignation.GDPR : QRXUserDataRightsDesignation.CCPA;

        if (consentHandler is not null && consentHandler.ShouldShowUserDataRightsConsent())
        {
            consentHandler.Init(GetAppName(), onGranted);
            loadingScreenTips?.HideHint();
            if (EventSystem.current is { } events)
                events.pixelDragThreshold = QRXUIManager.DragThresholdForDpi(15, QRXUtil.GetScreenDPI());
            Time.TargetFrameRate = 60;
            return;
        }
        flags?.SetIABUSPrivacyString(true);
        onGranted();
    }

    /// <summary>Consent is settled: animate, start the services, load the main scene.</summary>
    protected void OnDataRightsConsentGranted()
    {
        Progress(PROGRESS_CONSENT);
        DoAnimateLoadingScreen();
        StartServices();
        LoadMainScene();
    }

    private static void StartServices()
    {
        var crashReports = QRXSeam<ICrashReportWrapper>.instance;
        crashReports?.Initialize();
        if (crashReports is not null) QRXFirebaseHandler.AddOnFirebaseInitializedListener(crashReports.OnFirebaseInitialized);
        QRXFirebaseHandler.Initialize();
    }

    private void LoadMainScene()
    {
        var runtime = EngineRuntime.Current;
        if (GetLoadingSceneEventSystem() is { } events) Destroy(events.gameObject);
        loadingScreenTips?.ShowHintIfAble();
        sceneLoadedHandler = (scene, _) =>
        {
            if (scene.Name != sceneNameToLoad) return;
            runtime.Scenes.SceneLoaded -= sceneLoadedHandler;
            OnMainSceneLoaded();
        };
        runtime.Scenes.SceneLoaded += sceneLoadedHandler;
        mainSceneLoadTimeStamp = Time.RealtimeSinceStartup;
        Progress(PROGRESS_SCENE_ASKED);
        // On a screen the scene is built a step a frame, so that the loading screen (and its bar) keeps moving; a
        // headless world has nothing to show and builds it at once, and so does a run that repeats itself (its frames
        // must not depend on how fast the machine builds).
        if (runtime.IsHeadless || RepeatableRun.Active) runtime.Scenes.LoadScene(sceneNameToLoad, LoadSceneMode.Additive);
        else StartCoroutine(BuildMainSceneInSteps(runtime.Scenes.LoadSceneInSteps(sceneNameToLoad, LoadSceneMode.Additive)));
    }

    private IEnumerator BuildMainSceneInSteps(IEnumerator<float> building)
    {
        using (building)
        {
            // Not in the frame that asks for it: the first frame after the loading screen's own first one already
            // makes the text's full-size glyph atlases (and puts in the sound, whose device opens beside it).
            yield return null;
            var frame = System.Diagnostics.Stopwatch.StartNew();
            var away = new System.Diagnostics.Stopwatch();
            double budget = sceneBuildSecondsAFrame;
            while (building.MoveNext() && building.Current < 1f)
            {
                Progress(PROGRESS_SCENE_ASKED + (PROGRESS_SCENE_LOADED - PROGRESS_SCENE_ASKED) * building.Current);
                if (frame.Elapsed.TotalSeconds < budget) continue;
                away.Restart();
                yield return null;
                budget = Math.Clamp(sceneBuildFrameAim - away.Elapsed.TotalSeconds, Math.Min(sceneBuildSecondsAtLeast, sceneBuildSecondsAFrame), sceneBuildSecondsAFrame);
                frame.Restart();
            }
        }
    }

    /// <summary>The input event system placed in this controller's own scene, if any.</summary>
    private EventSystem? GetLoadingSceneEventSystem()
    {
        if (gameObject.Scene is not { } own) return null;
        foreach (var root in own.RootObjects)
            if (root && root.GetComponentInChildren<EventSystem>() is { } es) return es;
        return null;
    }

    private void AfterFirstUpdate()
    {
        Progress(PROGRESS_FIRST_UPDATE);
        if (HNZStandardAppManager.hnzInstance?.ShouldWaitForAdParamsToDismissLoadingScreen() != true)
        {
            TrackingStep();
            return;
        }
        bool continued = false;
        void ContinueOnce()
        {
            if (continued) return;
            continued = true;
            TrackingStep();
        }
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(ContinueOnce);
        if (continued) return;
        if (QRXTimerManager.instance is { } timers) timers.StartCountdownTimer(maxTimeToWaitForAdParams, _ => ContinueOnce());
        else
        {
            QRXLogger.LogError("HNZLoadingScreenController - there is no timer manager; the loading screen does not wait for the ad parameters.");
            ContinueOnce();
        }
    }

    private void TrackingStep()
    {
        Progress(PROGRESS_AD_PARAMETERS);
        if (showATTPromptOverLoadingScreen) HNZStandardAppManager.hnzInstance?.AttemptToShowUserTrackingPopup(null, false);
        DoDismissLoadingScreen(OnLoadingScreenDismissed);
    }

    /// <summary>Minimum display time while a hint shows, frame settling, fade, then the callback.</summary>
    private IEnumerator DismissLoadingScreen(Action? argOnDismissed)
    {
        float target = PlayerPrefs.HasKey(MIN_LOADING_TIME_WITH_TIP_OVERRIDE_PREF_KEY)
            ? PlayerPrefs.GetFloat(MIN_LOADING_TIME_WITH_TIP_OVERRIDE_PREF_KEY)
            : minimumLoadTime;
        float elapsed = Time.RealtimeSinceStartup - mainSceneLoadTimeStamp;
        while (loadingScreenTips is not null && loadingScreenTips && loadingScreenTips.isShowingHint && elapsed < target)
        {
            Progress(PROGRESS_AD_PARAMETERS + (PROGRESS_MINIMUM_TIME - PROGRESS_AD_PARAMETERS) * (target > 0 ? elapsed / target : 1f));
            yield return WAIT_FOR_FRAME;
            elapsed += Time.DeltaTime;
        }
        Progress(PROGRESS_MINIMUM_TIME);

        float settleStart = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - settleStart < maxFrameStabilizationWaitTime)
        {
            Progress(PROGRESS_MINIMUM_TIME + (1f - PROGRESS_MINIMUM_TIME) * (Time.RealtimeSinceStartup - settleStart) / maxFrameStabilizationWaitTime);
            frameCollection.Enqueue(Time.DeltaTime);
            if (frameCollection.Count > SETTLING_FRAME_COUNT)
            {
                frameCollection.Dequeue();
                if (frameCollection.Max() - frameCollection.Min() <= frameAverageTolerance) break;
            }
            yield return WAIT_FOR_FRAME;
        }
        isLoadingScreenVisible = false;
        Progress(1f);

        while (canvasGroup is not null && canvasGroup && canvasGroup.alpha > 0f)
        {
            yield return WAIT_FOR_FRAME;
            canvasGroup.alpha -= fadeTime > 0 ? Time.DeltaTime / fadeTime : 1f;
        }
        hasFadedOut = true;
        argOnDismissed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (sceneLoadedHandler is not null && EngineRuntime.CurrentOrNull is { } runtime) runtime.Scenes.SceneLoaded -= sceneLoadedHandler;
    }
}
