using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Core;

public enum QRXEnvType { Local = 0, Dev = 1, Test = 2, Stage = 3, Prod = 4 }

/// <summary>
/// The one object that runs the application: the only component with a per-frame callback. Frame 1 runs the
/// system checks, frame 2 the first update (loads the stored state, starts the core managers; retried from its
/// start on the next frame after an exception), every later frame the managers' <c>DoUpdate</c>. It saves and
/// loads the whole application state through the storage manager, saves on pause, focus loss and quit, receives
/// launch links and deep links, and turns the back key into a back action or a move to the background.
/// Subclasses run the base operation first and then append their own managers to each order.
/// The orders themselves are in QRXAppManager.Orders.cs.
/// </summary>
public abstract partial class QRXAppManager : QRXSingletonBehaviour<QRXAppManager>
{
    public const float MIN_SECONDS_BETWEEN_SAVES = 1.0f;
    /// <summary>Real seconds after a save that could be written nowhere before it is tried again.</summary>
    public const float SECONDS_BEFORE_SAVE_RETRY = 5.0f;

    public const string SYSTEM_CHECKS_FAILED = "DoSystemChecksFailed";
    public const string SYSTEM_CHECKS_FAILED_REASON = "There was an exception in DoSystemChecks";
    public const string FIRST_UPDATE_FAILED = "DoFirstUpdateFailed";
    public const string FIRST_UPDATE_FAILED_REASON = "There was an exception in DoFirstUpdate";
    public const string STORE_PAGE_URL = "market://search?q=pub:Quillfern";
    public const string CRASH_REPORT_UUID_KEY = "TD_UUID";

    /// <summary>The game's own link scheme: the only one whose links open it.</summary>
    public const string LINK_SCHEME = "vantorel";

    private float _debugTimeScale = 1f;
    protected int numFramesBeforeMemoryCleanup = -1;

    /// <summary>Debug build switch; nothing in the system sets it.</summary>
    public static bool DEBUG;

    protected string? lastLaunchUrl;

    /// <summary>Raised with every valid launch link.</summary>
    public QRXEvent<string> OnLaunchedWithUrl = new();

    private bool _isPaused;
    private QRXFrameRateLimiter? _frameRateLimiter;
    protected readonly QRXFrameRateTracker frameRateTracker = new();
    protected bool doSystemsNeedToBeChecked = true;
    protected bool haveSystemChecksBeenCompleted;
    protected bool hasDoFirstUpdateBeenCalled;

    /// <summary>Raised once, when the first update has succeeded.</summary>
    public QRXEvent onFirstUpdateFinished = new();

    /// <summary>Seconds of real time since start-up at the last save; -1 before the first.</summary>
    protected double timeOfLastSave = -1;
    /// <summary>Set when a save was asked for too soon after the last one; it is written as soon as the spacing allows.</summary>
    protected bool savePending;
    protected bool engineSplashScreenDismissed;
    protected bool savingIsAllowed = true;

    public static QRXEnvType ENV = QRXEnvType.Prod;

    public delegate void OnApplicationFocusChanged(bool argHaveFocus);

    /// <summary>Invoked on every focus change when set.</summary>
    public OnApplicationFocusChanged? OnApplicationFocusChangedEvt;

    /// <summary>Address opened by <see cref="NavigateToQuillfernWebsite"/> (configuration).</summary>
    public const string websiteUrl = "https://www.quillfern.com/";

    /// <summary>The maker's page on the social network (configuration); the campaign parameters are added when it is opened.</summary>
    public const string facebookPageUrl = "https://www.facebook.com/quillfern";

    // ----- properties -----

    public bool isPaused => _isPaused;
    public QRXFrameRateLimiter? frameRateLimiter => _frameRateLimiter;
    public bool FirstUpdatePerformed => hasDoFirstUpdateBeenCalled;
    public bool SystemChecksCompleted => haveSystemChecksBeenCompleted;
    public bool SavingIsAllowed => savingIsAllowed;
    public float TimeOfLastSave => (float)timeOfLastSave;
    /// <summary>True while a save asked for within the save spacing waits to be written.</summary>
    public bool SavePending => savePending;
    public string? LastLaunchUrl => lastLaunchUrl;

    public float debugTimeScale
    {
        get => _debugTimeScale;
        set
        {
            _debugTimeScale = value;
            Time.TimeScale = value;
        }
    }

    // ----- creation and the first frame -----

    protected override void Awake()
    {
        base.Awake();
        _frameRateLimiter = new QRXFrameRateLimiter(GetDefaultFrameRateSteps());
    }

    /// <summary>Before the first frame: the launch link, a deep link that started the application, notifications.</summary>
    protected override void Start()
    {
        string nativeLaunchUrl = QRXUtil.GetLaunchUrl();
        LaunchUrl(nativeLaunchUrl);
        lastLaunchUrl = nativeLaunchUrl;

        var app = EngineRuntime.Current.Application;
        if (!string.IsNullOrEmpty(app.AbsoluteUrl)) OnDeepLinkActivated(app.AbsoluteUrl);
        app.DeepLinkActivated -= OnDeepLinkActivated;
        app.DeepLinkActivated += OnDeepLinkActivated;

        HandleLaunchFromNotification();
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.CurrentOrNull is { } runtime) runtime.Application.DeepLinkActivated -= OnDeepLinkActivated;
    }

    // ----- each frame -----

    protected sealed override void Update()
    {
        var runtime = EngineRuntime.Current;
        if (!runtime.Application.IsPlaying) return;

        float realTime = runtime.Time.UnscaledDeltaTime;
        float gameTime = Math.Min(realTime, QRXTimeVals.MaxGameDelta);
        if (DEBUG)
        {
            runtime.Time.TimeScale = _debugTimeScale;
            realTime *= _debugTimeScale;
            gameTime *= _debugTimeScale;
        }
        var timeVals = new QRXTimeVals(gameTime, realTime);

        if (!haveSystemChecksBeenCompleted)
        {
            if (doSystemsNeedToBeChecked)
            {
                try
                {
                    DoSystemChecks();
                    doSystemsNeedToBeChecked = false;
                }
                catch (Exception e)
                {
                    QRXLogger.LogExceptionWithDetails(SYSTEM_CHECKS_FAILED, SYSTEM_CHECKS_FAILED_REASON, e);
                }
            }
            return;
        }

        if (!hasDoFirstUpdateBeenCalled)
        {
            double now = runtime.Time.RealtimeSinceStartupAsDouble;
            if (firstUpdateFailure is { } failing && failing.noticeShown && now - failing.lastTry < FIRST_UPDATE_RETRY_SECONDS_AFTER_NOTICE) return;
            // On a screen the saves are read in a frame of their own and the managers' first updates run in the next
            // (in more frames when the first update asks for it: ContinueFirstUpdateNextFrame), so that the loading
            // screen is not held by all of it in one frame. A headless world and a run that repeats itself do it all in
            // one frame, as a first update after a failure does.
            if (!stateReadAhead && firstUpdateFrame == 0 && firstUpdateFailure is null && !runtime.IsHeadless && !RepeatableRun.Active)
            {
                try { LoadApplicationState(); }
                catch (Exception e)
                {
                    ReportFirstUpdateFailure(e, now);
                    return;
                }
                stateReadAhead = true;
                return;
            }
            firstUpdateMaySpread = firstUpdateFailure is null && !runtime.IsHeadless && !RepeatableRun.Active;
            try { DoFirstUpdate(); }
            catch (Exception e)
            {
                // Run again from its start, the saves read again.
                stateReadAhead = false;
                firstUpdateFrame = 0;
                continuesNextFrame = false;
                ReportFirstUpdateFailure(e, now);
                return;
            }
            if (continuesNextFrame)
            {
                continuesNextFrame = false;
                firstUpdateFrame++;
                return;
            }
            firstUpdateFrame = 0;
            hasDoFirstUpdateBeenCalled = true;
            if (firstUpdateFailure is not null)
            {
                QRXLogger.Log("QRXAppManager - the first update succeeded after failing.");
                FirstUpdateFailureNotice.Hide();
                firstUpdateFailure = null;
            }
            LogUnfilledSeams();
            OnFirstUpdateFinished();
        }
        else
        {
            DoUpdate(timeVals);
            WritePendingSave();
        }

        if (numFramesBeforeMemoryCleanup > 0)
        {
            numFramesBeforeMemoryCleanup--;
            if (numFramesBeforeMemoryCleanup == 0) PerformResourcesCleanup();
        }

        if (!engineSplashScreenDismissed && runtime.Application.IsSplashFinished)
        {
            engineSplashScreenDismissed = true;
            OnEngineSplashScreenDismissed();
        }

        // While an advertisement is on screen the back key is the advertisement's (the desktop's video overlay ends
        // itself on it): the views under it never see that press, so a continue offer is not given up through it.
        if (runtime.Input.GetKeyDown(KeyCode.Escape)) { if (!QRXAdParamsProvider.instance.isShowingAd) OnAndroidBackButtonPressed(); }
        else if (runtime.Input.GetKeyUp(KeyCode.Escape)) OnAndroidBackButtonReleased();
    }

    /// <summary>Seconds the first update may keep failing before the player is told the game could not start.</summary>
    public const float FIRST_UPDATE_NOTICE_SECONDS = 5f;

    /// <summary>Once the player has been told, the first update is tried again only this often (not every frame).</summary>
    public const float FIRST_UPDATE_RETRY_SECONDS_AFTER_NOTICE = 1f;

    private sealed class FirstUpdateFailure
    {
        public double since;
        public double lastTry;
        public string signature = "";
        public bool noticeShown;
    }

    private FirstUpdateFailure? firstUpdateFailure;

    /// <summary>Where the failing first update broke (class and method), while it keeps failing; null otherwise.</summary>
    public string? FirstUpdateFailingStep { get; private set; }

    /// <summary>
    /// A failed first update is logged once with the step that broke and its message (a failure that repeats
    /// itself frame after frame is not logged again); after <see cref="FIRST_UPDATE_NOTICE_SECONDS"/> of failing,
    /// the player is told (<see cref="OnFirstUpdateKeepsFailing"/>), once.
    /// </summary>
    private void ReportFirstUpdateFailure(Exception e, double now)
    {
        var failure = firstUpdateFailure ??= new FirstUpdateFailure { since = now };
        failure.lastTry = now;
        string step = FailingStep(e);
        FirstUpdateFailingStep = step;
        string signature = step + "|" + e.GetType().FullName + "|" + e.Message;
        if (signature != failure.signature)
        {
            failure.signature = signature;
            QRXLogger.LogExceptionWithDetails(FIRST_UPDATE_FAILED, FIRST_UPDATE_FAILED_REASON + " at " + step, e);
            // A start that fails is a crash as far as the reports go: one report per distinct failure.
            Vantorel.Platform.LocalCrashReports.Write(e, Vantorel.Platform.LocalCrashReports.FirstUpdateFailure);
        }
        if (!failure.noticeShown && now - failure.since >= FIRST_UPDATE_NOTICE_SECONDS)
        {
            failure.noticeShown = true;
            QRXLogger.LogError($"{FIRST_UPDATE_FAILED} - the first update has failed for {FIRST_UPDATE_NOTICE_SECONDS:0} s, last at {step} "
                + $"({e.GetType().Name}: {e.Message}); the player is told that the game could not start, and it is tried again every {FIRST_UPDATE_RETRY_SECONDS_AFTER_NOTICE:0} s.");
            try { OnFirstUpdateKeepsFailing(step, e); }
            catch (Exception noticeFailure) { QRXLogger.LogException(noticeFailure); }
        }
    }

    /// <summary>The innermost method of the game's own code on the exception's path ("VTLPlayerProgress.LoadProgressJSON").</summary>
    public static string FailingStep(Exception e)
    {
        var frames = new System.Diagnostics.StackTrace(e, false).GetFrames();
        string? outermost = null;
        foreach (var frame in frames)
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method) continue;
            string name = (type.DeclaringType is { } outer && type.Name.StartsWith('<') ? outer.Name : type.Name) + "." + method.Name;
            outermost ??= name;
            if (type.Namespace?.StartsWith(nameof(Vantorel), StringComparison.Ordinal) == true) return name;
        }
        return outermost ?? "DoFirstUpdate";
    }

    /// <summary>The first update has failed for <see cref="FIRST_UPDATE_NOTICE_SECONDS"/>: the base puts up the notice that names the log.</summary>
    protected virtual void OnFirstUpdateKeepsFailing(string step, Exception e)
        => FirstUpdateFailureNotice.Show(EngineRuntime.Current.Application.LogFilePath);
    /// <summary>In a debug build, once the managers have started: one line naming the seams nobody filled.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private static void LogUnfilledSeams() => QRXLogger.Log(SeamCatalog.UnfilledLine());

    /// <summary>The one-time checks of the first frame. The base checks nothing and marks them done.</summary>
    protected virtual void DoSystemChecks() => haveSystemChecksBeenCompleted = true;

    /// <summary>Loads the stored state and starts the managers. Throwing leaves it to run again from its start on the next frame.</summary>
    protected virtual void DoFirstUpdate()
    {
        if (stateReadAhead) stateReadAhead = false;
        else LoadApplicationState();
        InitializeABTestManager();
        foreach (var manager in CoreManagers()) manager?.DoFirstUpdate();
        RegisterAnalyticsInitializedCallback(OnAllAnalyticsInitialized);

        if (_frameRateLimiter is { } limiter)
        {
            RegisterFrameRateLimiterBlockers();
            // Once: a first update that failed runs again from its start, and these listeners cannot be told apart.
            if (!touchEventsSubscribed) SubscribeToTouchEvents(ResetFrameRateLimiterTimer);
            touchEventsSubscribed = true;
            // Added once more on purpose: an equal blocker is never added twice.
            if (TweenFrameRateBlocker() is { } blocker) limiter.AddFrameRateLimiterBlocker(blocker);
        }
    }

    private void ResetFrameRateLimiterTimer() => _frameRateLimiter?.ResetTimer(1);

    private bool touchEventsSubscribed;

    /// <summary>The saves were read in the frame before the first update (on a screen).</summary>
    private bool stateReadAhead;

    /// <summary>
    /// How many frames the first update has already run in: 0 at its start, one more each time it asked
    /// (<see cref="ContinueFirstUpdateNextFrame"/>) to go on in the next frame.
    /// </summary>
    protected int firstUpdateFrame { get; private set; }

    private bool continuesNextFrame, firstUpdateMaySpread;

    /// <summary>
    /// Called by a <see cref="DoFirstUpdate"/> that has done a part of its work: on a screen (not headless, not a run
    /// that repeats itself, not a first update that failed before) it returns true, and <see cref="DoFirstUpdate"/>
    /// is called again in the next frame with <see cref="firstUpdateFrame"/> one higher, to do the rest; otherwise it
    /// returns false and the first update goes on in this frame. A failure in any frame runs it again from its start.
    /// </summary>
    /// <summary>Whether this first update may go on in a next frame (<see cref="ContinueFirstUpdateNextFrame"/> returns true).</summary>
    protected bool FirstUpdateMaySpread => firstUpdateMaySpread;

    protected bool ContinueFirstUpdateNextFrame()
    {
        if (!firstUpdateMaySpread) return false;
        continuesNextFrame = true;
        return true;
    }

    protected virtual void OnFirstUpdateFinished()
    {
        onFirstUpdateFinished.Trigger();
        AttemptPendingRestore();
    }

    protected virtual void InitializeABTestManager() => InitializeABTests(QRXAppSessionInfo.isFreshInstall);

    /// <summary>Adds the tween manager's test whether a frame-rate-blocking tween runs.</summary>
    protected virtual void RegisterFrameRateLimiterBlockers()
    {
        if (_frameRateLimiter is { } limiter && TweenFrameRateBlocker() is { } blocker) limiter.AddFrameRateLimiterBlocker(blocker);
    }

    protected virtual void DoUpdate(QRXTimeVals argTimeVals)
    {
        foreach (var manager in CoreManagers()) manager?.DoUpdate(argTimeVals);
        // The wheel and a list still moving (gliding after a fling, springing back) count as input, as touches do.
        if (Input.mouseScrollDelta != System.Numerics.Vector2.Zero || Vantorel.Engine.UI.ScrollRect.AnyMovedRecently) ResetFrameRateLimiterTimer();
        _frameRateLimiter?.DoUpdate(argTimeVals);
        frameRateTracker.DoUpdate(argTimeVals);
    }

    // ----- saving and loading -----

    public void SetSavingIsAllowed(bool argAllowSaving) => savingIsAllowed = argAllowSaving;

    /// <summary>
    /// Saves everything unless saving is not allowed, the first update has not run (unless
    /// <paramref name="ignoreInitializedRule"/>) or the last save was less than 1 s of real time ago (unless
    /// <paramref name="ignoreMinTimeBetweenSavesRule"/>). A save refused for the spacing is not dropped: it is
    /// marked pending and written by the first frame at which the spacing allows it (or by a forced save before).
    /// <paramref name="saveCloudData"/> has no effect.
    /// </summary>
    /// <returns>True when the state was handed to the store now.</returns>
    public bool SaveApplicationState(bool ignoreMinTimeBetweenSavesRule, bool ignoreInitializedRule, bool saveCloudData)
    {
        if (!savingIsAllowed || EngineRuntime.Current.Application.SavesDisabled) return false;
        if (!hasDoFirstUpdateBeenCalled && !ignoreInitializedRule) return false;
        double now = EngineRuntime.Current.Time.RealtimeSinceStartupAsDouble;
        if (!ignoreMinTimeBetweenSavesRule && !SpacingAllowsSave(now))
        {
            savePending = true;
            return false;
        }
        timeOfLastSave = now;
        savePending = false;

        if (!StorageIsPresent()) return false;
        string folder = QRXUtil.GetPersistentDataPath();
        var (subscribe, unsubscribe) = SaveLoadFailureEvent();
        var handler = failureHandler ??= HandleSaveLoadFailure;
        subscribe(handler);
        try
        {
            SaveMyData(GetAndResetStorageWriter(folder));
            if (!WriteStorageValues(folder))
            {
                // Written nowhere (a full disk): tried again later, not at every frame.
                savePending = true;
                timeOfLastSave = now + SECONDS_BEFORE_SAVE_RETRY - MIN_SECONDS_BETWEEN_SAVES;
            }
        }
        finally { unsubscribe(handler); }
        return true;
    }

    // The clock is summed from frame times: allow for rounding, so a gap of exactly 1 s counts as 1 s.
    private bool SpacingAllowsSave(double now) => now - timeOfLastSave >= MIN_SECONDS_BETWEEN_SAVES - 1e-6;

    /// <summary>Writes a save that the spacing held back, once the spacing allows it.</summary>
    private void WritePendingSave()
    {
        if (savePending && SpacingAllowsSave(EngineRuntime.Current.Time.RealtimeSinceStartupAsDouble))
            SaveApplicationState(false, false, false);
    }

    protected void LoadApplicationState()
    {
        if (!StorageIsPresent()) return;
        string folder = QRXUtil.GetPersistentDataPath();
        var (subscribe, unsubscribe) = SaveLoadFailureEvent();
        var handler = failureHandler ??= HandleSaveLoadFailure;
        subscribe(handler);
        try { LoadMyData(GetAndReloadStorageReader(folder)); }
        finally { unsubscribe(handler); }
    }

    private Action<string, string>? failureHandler;

    /// <summary>Without a storage manager nothing can be saved or loaded: said once in the log, and the game runs on its defaults.</summary>
    private bool StorageIsPresent()
    {
        if (QRXStorageManager.instance is not null) return true;
        if (!reportedMissingStorage) QRXLogger.LogError("QRXAppManager - there is no storage manager in the scene; the application state is neither saved nor loaded.");
        reportedMissingStorage = true;
        return false;
    }

    private bool reportedMissingStorage;

    /// <summary>A save or load failure reported by the store; the base ignores it.</summary>
    protected virtual void HandleSaveLoadFailure(string argFailType, string argFailDesc) { }

    /// <summary>The base saves the session record; subclasses call the base first, then their managers in order.</summary>
    protected virtual void SaveMyData(QRXIStorageWriter argWriter)
    {
        QRXAppSessionInfo.instance.SaveMyData(argWriter);
        foreach (var saveable in SavedManagers()) saveable?.SaveMyData(argWriter);
    }

    /// <summary>The base loads the session record (and reports a fresh install or a new version); subclasses call the base first.</summary>
    protected virtual void LoadMyData(QRXIStorageReader argReader)
    {
        QRXAppSessionInfo.instance.LoadMyData(argReader, OnFreshInstall, OnNewVersion);
        foreach (var saveable in SavedManagers()) saveable?.LoadMyData(argReader);
    }

    protected virtual void OnFreshInstall() { }
    protected virtual void OnNewVersion() { }

    /// <summary>
    /// Raised by <see cref="DeleteLocalData"/> once the saves are gone: a manager that keeps files of its own in the
    /// data folder (a download cache, say) deletes them too.
    /// </summary>
    public event Action? LocalDataDeleted;

    /// <summary>Erases everything stored locally (the player revoked consent); saving stays as <paramref name="argAllowSavingAfter"/> says.</summary>
    public void DeleteLocalData(bool argAllowSavingAfter)
    {
        savingIsAllowed = argAllowSavingAfter;
        DeleteSaveFilesInKnownFolders();
        try { LocalDataDeleted?.Invoke(); }
        catch (Exception e) { QRXLogger.LogException(e); }
        DeleteStandInFiles(argAllowSavingAfter);
        DeleteAllPreferences();
        ClearLocalNotifications();
        QRXUtil.ClearAndroidDefaultSharedPreferences();

        if (QRXFirebaseHandler.isFirebaseInitialized)
        {
            AppAnalyticsSdk.SetAnalyticsCollectionEnabled(false);
            AppAnalyticsSdk.SetUserProperty("allow_personalized_ads", "false");
            AppAnalyticsSdk.ResetAnalyticsData();
        }
        if (!AttributionSdk.IsStopped) AttributionSdk.Stop(true);
    }

    /// <summary>
    /// The platform stand-ins' files in the data folder: the analytics logs (written again only when saving stays
    /// allowed) and the device identifier (this run's stays in memory, and the next run makes a new one).
    /// </summary>
    private static void DeleteStandInFiles(bool keepWriting)
    {
        foreach (var path in AnalyticsStandInFiles.DeleteFiles())
            QRXLogger.LogWarning($"QRXAppManager - the analytics log {path} could not be deleted.");
        if (!keepWriting) AnalyticsStandInFiles.Folder = null;
        try { AndroidSecureSettings.DeleteKeptId(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QRXLogger.LogWarning($"QRXAppManager - the device identifier file could not be deleted ({e.GetType().Name}).");
        }
    }

    // ----- pause, focus, quit -----

    protected sealed override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus == _isPaused) return;
        _isPaused = pauseStatus;
        if (!pauseStatus) OnResume();
        else
        {
            OnPause();
            // The application may not come back: whatever changed since the last save is written now, spacing or not.
            SaveApplicationState(true, false, false);
        }
    }

    protected sealed override void OnApplicationFocus(bool haveFocus)
    {
        if (haveFocus)
        {
            string url = QRXUtil.GetLaunchUrl();
            if (string.IsNullOrEmpty(url)) url = lastLaunchUrl ?? "";
            if (!string.Equals(url, lastLaunchUrl ?? "", StringComparison.Ordinal)) LaunchUrl(url);
        }
        else if (!PlatformInfo.IsAndroid || int.TryParse(QRXUtil.GetAndroidSDKVersion(), System.Globalization.NumberStyles.Integer,
                     System.Globalization.CultureInfo.InvariantCulture, out int apiLevel) && apiLevel > 30)
        {
            // A desktop saves whenever its window loses focus: the player may close the program from outside it.
            SaveApplicationState(true, false, false);
        }
        OnApplicationFocusChangedEvt?.Invoke(haveFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (!_isPaused) SaveApplicationState(true, false, false);
    }

    protected virtual void OnResume() { }
    protected virtual void OnPause() { }

    // ----- links -----

    /// <summary>
    /// True for the game's own links: the scheme <see cref="LINK_SCHEME"/> (any case), "://", the host exactly
    /// "launch" or "parameters" (then the end, "/", "?" or "#"), at most <see cref="QRXUtil.MAX_LINK_LENGTH"/>
    /// characters (a longer one is logged and refused). Web links and other schemes never pass.
    /// </summary>
    public static bool IsValidLaunchUrl(string? argUrl)
    {
        if (string.IsNullOrEmpty(argUrl)) return false;
        if (argUrl.Length > QRXUtil.MAX_LINK_LENGTH)
        {
            QRXLogger.LogError($"QRXAppManager - a link of {argUrl.Length} characters is longer than {QRXUtil.MAX_LINK_LENGTH} and is ignored.");
            return false;
        }
        const string separator = "://";
        if (!argUrl.StartsWith(LINK_SCHEME + separator, StringComparison.OrdinalIgnoreCase)) return false;
        int hostStart = LINK_SCHEME.Length + separator.Length;
        int hostEnd = argUrl.IndexOfAny(HostEnds, hostStart);
        string host = hostEnd < 0 ? argUrl[hostStart..] : argUrl[hostStart..hostEnd];
        return host is "launch" or "parameters";
    }

    private static readonly char[] HostEnds = { '/', '?', '#' };

    /// <summary>A valid launch link is announced, its A/B parameters go to the A/B-test manager, and it becomes the last link. Others are ignored.</summary>
    protected virtual void LaunchUrl(string launchUrl)
    {
        if (!IsValidLaunchUrl(launchUrl)) return;
        OnLaunchedWithUrl.Trigger(launchUrl);
        string? abTest = QRXUtil.DecodeLinkValue(QRXUtil.GetUrlParamByName("abtest", launchUrl));
        string? abBucket = QRXUtil.DecodeLinkValue(QRXUtil.GetUrlParamByName("abbucket", launchUrl));
        HandleABTestLaunchUrl(abTest, abBucket);
        lastLaunchUrl = launchUrl;
    }

    /// <summary>A valid deep link goes to the link manager, when there is one.</summary>
    protected virtual void OnDeepLinkActivated(string link)
    {
        if (IsValidLaunchUrl(link)) HandOverDeepLink(link);
    }

    /// <summary>Empty in the base: the game-feature layer applies restore links waiting from the launch here.</summary>
    protected virtual void AttemptPendingRestore() { }

    // ----- back key -----

    /// <summary>The back key: a back action of the interface manager, or else the application goes to the background.</summary>
    protected virtual void OnAndroidBackButtonPressed()
    {
        if (!InterfaceManagerHandlesBackKey()) QRXUtil.AndroidMoveTaskToBack();
    }

    protected virtual void OnAndroidBackButtonReleased() { }

    // ----- analytics -----

    protected virtual void OnAllAnalyticsInitialized() => UpdateCrashReporterKeyValues();

    /// <summary>Sets the crash report's "TD_UUID" to the event warehouse's device identifier, when there is one.</summary>
    protected virtual void UpdateCrashReporterKeyValues()
    {
        string id = EventWarehouseDeviceId();
        if (!string.IsNullOrEmpty(id)) SetCrashReportKey(CRASH_REPORT_UUID_KEY, id);
    }

    // ----- memory -----

    public void ScheduleMemoryCleanup(int numFrames) => numFramesBeforeMemoryCleanup = numFrames;

    /// <summary>Asks the engine to unload the assets that nothing references any more.</summary>
    protected virtual void PerformResourcesCleanup() => EngineRuntime.Current.Resources.UnloadUnusedAssets();

    // ----- version and outside pages -----

    /// <summary>"Version " and the full version; outside production also the environment, " Debug" in debug builds, and " Google".</summary>
    public static string GetVersionDescriptionLabel() => "Version " + GetVersionDescription();

    /// <summary>The version with the build's environment when it is not the production one.</summary>
    public static string GetVersionDescription()
    {
        string version = QRXUtil.versionFull;
        if (ENV != QRXEnvType.Prod) version += " " + ENV + (DEBUG ? " Debug" : "") + " " + "Google";
        return version;
    }

    public static void NavigateToQuillfernWebsite() => Application.OpenUrl(websiteUrl);

    public static void NavigateToFacebookLikePage()
    {
        string separator = facebookPageUrl.Contains('?') ? "&" : "?";
        Application.OpenUrl(facebookPageUrl + separator + "campaign_name=inhouse&site_id=facebook&creative_id=likeus");
    }

    public static void NavigateToQuillfernStorePage() => Application.OpenUrl(STORE_PAGE_URL);

    // ----- supplied by the game -----

    /// <summary>The frame-rate steps of the limiter; null (the base) means the limiter's defaults.</summary>
    protected virtual QRXIntTuple[]? GetDefaultFrameRateSteps() => null;

    protected abstract void OnEngineSplashScreenDismissed();
    public abstract string GetAppTitle();
    public abstract string GetAppStoreID();
    public abstract void LaunchSource(string argLaunchSource);
    protected abstract void HandleLaunchFromNotification();
}
