/*
 * Runs the boot behind the loading screen in a headless host, from loading the first scene to the
 * removal of the faded screen. Boot loads the loading scene, whose screen loads the main scene
 * with its managers, waits for their first update and for the ad parameters or a time-out, asks
 * the tracking prompt, lets the frame times settle and fades. The first ask recorded by
 * CountingTrackingPopup marks the end of that wait, and RecordingLoadingScreen counts the
 * dismissal. The fields minimumLoadTime and consent are read when the loading scene is built, so a
 * test sets them before Boot.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.Core;

/// <summary>A loading screen that records what the boot did.</summary>
public sealed class RecordingLoadingScreen : HNZLoadingScreenController
{
    public int dismissedCount;
    public int dismissedFrame = -1;

    public override string GetAppName() => "Boot test";

    protected override void OnLoadingScreenDismissed()
    {
        dismissedCount++;
        dismissedFrame = Time.FrameCount;
        base.OnLoadingScreenDismissed();
    }
}

/// <summary>The tracking prompt of this platform: never shown; the boot's asks are counted with their frame.</summary>
public sealed class CountingTrackingPopup : IUserTrackingPopup
{
    public readonly List<int> askedOnFrames = new();

    /// <summary>
    /// Answering false says that no prompt was shown, and the boot then goes on by itself although
    /// onPopupDismissed is never called.
    /// </summary>
    public bool AttemptToShow(Action? onPopupDismissed, bool shouldShowPrePopup)
    {
        askedOnFrames.Add(Time.FrameCount);
        return false;
    }

    public void SaveMyData(QRXIStorageWriter argWriter) { }
    public void LoadMyData(QRXIStorageReader argReader) { }
}

public sealed class BootTestAppManager : HNZStandardAppManager
{

    /// <summary>Drains the main-thread queue every frame, as the game's manager does.</summary>
    protected override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        // The queue carries answers from pool threads to the main thread; without this drain the
        // crash reporter would not hear that the app services are ready.
        QRXThreadManager.instance?.DoUpdate(argTimeVals);
    }
    public override bool IsRightHandedMode() => true;
    protected override void OnEngineSplashScreenDismissed() { }
    public override string GetAppTitle() => "Boot test";
    public override string GetAppStoreID() => "boot.test";
    public override void LaunchSource(string argLaunchSource) { }
    protected override void HandleLaunchFromNotification() { }
}

/// <summary>
/// Hints are not shown to players of other languages, so switching english off gives a boot without
/// a hint.
/// </summary>
public sealed class FakeLocalization : ILocalization
{
    public bool english = true;
    public bool IsLanguageEnglish() => english;
    public string GetTranslatedValue(string key) => "text of " + key;
}

/// <summary>
/// One object plays both consent roles, the handler given to the screen and the flag handler set in
/// the seam, so a test can decide whether consent is due and see what the boot did about it.
/// </summary>
public sealed class FakeConsent : IUserDataRightsConsentHandler, IUserDataRightsFlagHandler
{
    public bool due;
    public string? initAppName;
    public Action? confirm;
    public readonly List<string> calls = new();
    public bool ShouldShowUserDataRightsConsent() => due;
    /// <summary>
    /// Keeps the callback instead of showing anything; a test calls confirm to act as the player
    /// agreeing.
    /// </summary>
    public void Init(string argAppName, Action argConsentConfirmedAction) { initAppName = argAppName; confirm = argConsentConfirmedAction; }
    public void PerformGDPRConsentLogicMigration() => calls.Add("migrate");
    public QRXUserDataRightsDesignation currentUserDataRightsDesignation { get; set; }
    public void SetIABUSPrivacyString(bool argSaveStorage) => calls.Add("privacy string " + argSaveStorage);
}

public sealed class FakeCrashReports : ICrashReportWrapper
{
    public readonly List<string> calls = new();
    public void Initialize() => calls.Add("initialize");
    public void OnFirebaseInitialized() => calls.Add("ready on the main thread: " + (Thread.CurrentThread.ManagedThreadId == mainThread));
    /// <summary>
    /// The thread that builds the fake, which is the test's own and the one that steps the frames.
    /// </summary>
    public int mainThread = Thread.CurrentThread.ManagedThreadId;
}

/// <summary>
/// The boot behind the loading screen, on a loading scene and a main scene of the test's own (thread queue,
/// timers, a game-feature application manager without a store).
/// </summary>
public sealed class LoadingScreenTests : CoreTestBase
{
    private const string LoadingScene = "TestLoading";
    private const string MainScene = "TestMain";
    private const double Frame = 1.0 / 60.0;

    private readonly CountingTrackingPopup tracking = new();
    private readonly FakeLocalization language = new();
    private RecordingLoadingScreen screen = null!;
    private HNZTextHintsLoader hints = null!;

    /// <summary>Set before the loading scene is built.</summary>
    private float minimumLoadTime;
    private IUserDataRightsConsentHandler? consent;

    public LoadingScreenTests()
    {
        QRXSeam<ILocalization>.instance = language;
        RegisterScenes(host);
    }

    /// <summary>
    /// The host is a parameter so that a second boot can be prepared on another host. The scene
    /// builders run when a scene is loaded, not here, and each run of the loading scene's builder
    /// replaces screen and hints.
    /// </summary>
    private void RegisterScenes(HeadlessHost world)
    {
        QRXSeam<IUserTrackingPopup>.instance = tracking;
        world.Runtime.Scenes.Register(LoadingScene, _ =>
        {
            var canvas = UIObjects.CreateCanvas("LoadingRoot", new Vector2(2048, 2732));
            var group = canvas.gameObject.AddComponent<CanvasGroup>();
            var label = UIObjects.CreateRect("Hint", canvas.rectTransform).gameObject.AddComponent<Text>();
            hints = label.gameObject.AddComponent<HNZTextHintsLoader>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            screen = canvas.gameObject.AddComponent<RecordingLoadingScreen>();
            screen.sceneRootObject = canvas.gameObject;
            screen.canvasGroup = group;
            screen.loadingScreenTips = hints;
            screen.sceneNameToLoad = MainScene;
            screen.minimumLoadTime = minimumLoadTime;
            screen.consentHandler = consent;
        });
        world.Runtime.Scenes.Register(MainScene, _ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<QRXThreadManager>();
            managers.AddComponent<QRXTimerManager>();
            managers.AddComponent<BootTestAppManager>();
        });
    }

    private void Boot() => host.LoadScene(LoadingScene);

    private void StoreHints(string text, int index)
    {
        // The text holds the hints separated by "{", and the index names the hint that the next
        // boot shows.
        PlayerPrefs.SetString(HNZTextHintsLoader.HintsTextKey, text);
        PlayerPrefs.SetInt(HNZTextHintsLoader.CurrentHintIndexKey, index);
    }

    /// <summary>Steps until the loading screen has faded and handed over; the seconds of real time that took.</summary>
    private double RunUntilDismissed(double frame = Frame)
    {
        // The cap of 2000 steps turns a stuck boot into a failed assertion. The result is real
        // time since the host started, so it includes any steps made before this call.
        Assert.True(host.StepUntil(() => screen.dismissedCount > 0, 2000, frame), "The loading screen was never dismissed.");
        return host.Time.RealtimeSinceStartupAsDouble;
    }

    [Fact]
    public void HintsRotate_OnePerBoot_AndStartAgainAfterTheLast()
    {
        // Index 2 is the third hint, C. The boot stores 3, one past the end, and the wrap to the
        // first hint happens only in the next boot, which shows A and stores 1.
        StoreHints("A{B{C", 2);
        SetAdParams();
        Boot();
        host.Step();
        Assert.Equal("C", hints.textComponent!.text);
        Assert.True(hints.isShowingHint);
        Assert.Equal(3, PlayerPrefs.GetInt(HNZTextHintsLoader.CurrentHintIndexKey));

        using var nextBoot = new HeadlessHost(preferences: host.Runtime.Preferences);
        RegisterScenes(nextBoot);
        QRXSeam<ILocalization>.instance = language;
        nextBoot.LoadScene(LoadingScene);
        nextBoot.Step();
        Assert.Equal("A", hints.textComponent!.text);
        Assert.Equal(1, PlayerPrefs.GetInt(HNZTextHintsLoader.CurrentHintIndexKey));
    }

    [Fact]
    public void EmptyPartsOfTheHintTextAreHintsToo()
    {
        // Splits into "A", "" and "C": index 1 is the empty part, shown as an empty hint and still
        // counted, so 2 is stored.
        StoreHints("A{{C", 1);
        SetAdParams();
        Boot();
        host.Step();
        Assert.Equal("", hints.textComponent!.text);
        Assert.Equal(2, PlayerPrefs.GetInt(HNZTextHintsLoader.CurrentHintIndexKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMinimumTimeHoldsOnlyWhileAHintShows(bool english)
    {
        language.english = english;
        minimumLoadTime = 3f;
        StoreHints("Aim for the corners", 0);
        SetAdParams();
        Boot();
        host.Step();
        Assert.Equal(english, hints.isShowingHint);
        // The index moves on only if the hint was shown, so a boot without one does not use a hint
        // up.
        Assert.Equal(english ? 1 : 0, PlayerPrefs.GetInt(HNZTextHintsLoader.CurrentHintIndexKey));
        double dismissedAt = RunUntilDismissed();
        if (english) Assert.True(dismissedAt >= 3.0 + 1.0, $"Dismissed after {dismissedAt:F2} s: the 3 s minimum and the 1 s fade were not waited out.");
        else Assert.True(dismissedAt < 1.6, $"Dismissed after {dismissedAt:F2} s: a player without a hint waited for the minimum time.");
    }

    [Fact]
    public void TheStoredOverrideReplacesTheMinimumTime()
    {
        minimumLoadTime = 5f;
        PlayerPrefs.SetFloat(HNZLoadingScreenController.MIN_LOADING_TIME_WITH_TIP_OVERRIDE_PREF_KEY, 0.5f);
        StoreHints("A", 0);
        SetAdParams();
        Boot();
        double dismissedAt = RunUntilDismissed();
        // The 0.5 s of the override and the 1 s fade give the lower bound of 1.5 s; the minimum of
        // 5 s would have ended at 6 s or later.
        Assert.InRange(dismissedAt, 1.5, 2.2);
    }

    /// <summary>
    /// The settling starts in the frame whose update finished the wait, so that frame's time is collected twice
    /// (when the step begins and at the end of that frame); from then on one time per frame.
    /// </summary>
    [Theory]
    [InlineData(-1, 9)]   // alternating 16 / 33 ms: settled with the 11th time collected
    [InlineData(5, 15)]   // a 150 ms frame (the 7th time collected) holds it until ten times have come after it
    public void FrameSettling_WaitsForTenFrameTimesWithinTheTolerance(int spikeFrame, int settledFrame)
    {
        SetAdParams();
        Boot();
        int frame = 0;
        int started = -1;
        while (started < 0 && frame < 20)
        {
            host.Step(frame % 2 == 0 ? 0.016 : 0.033);
            frame++;
            if (tracking.askedOnFrames.Count > 0) started = host.FrameCount;
        }
        Assert.True(started > 0, "The dismissal never started.");
        Assert.True(HNZLoadingScreenController.isLoadingScreenVisible);
        // i counts the frames after started, whose own frame gave two times, so frame i brings
        // time i + 2. A spike at i = 5 is the 7th time, and ten more end at i = 15; without a
        // spike, i = 9 brings the 11th.
        int i = 1;
        while (HNZLoadingScreenController.isLoadingScreenVisible && i < 40)
        {
            host.Step(i == spikeFrame ? 0.150 : (frame + i) % 2 == 0 ? 0.016 : 0.033);
            i++;
        }
        Assert.Equal(started + settledFrame, host.FrameCount);
    }

    [Fact]
    public void FramesThatNeverSettleEndTheWaitAfterTwoSeconds()
    {
        SetAdParams();
        Boot();
        host.StepUntil(() => tracking.askedOnFrames.Count > 0, 10, Frame);
        double start = host.Time.RealtimeSinceStartupAsDouble;
        int i = 0;
        // 10 and 150 ms alternate, too far apart to settle. The last frame may overrun the 2 s
        // limit by up to 0.15 s, which the upper bound of 2.2 s allows for.
        while (HNZLoadingScreenController.isLoadingScreenVisible && i < 200)
            host.Step(i++ % 2 == 0 ? 0.010 : 0.150);
        double waited = host.Time.RealtimeSinceStartupAsDouble - start;
        Assert.InRange(waited, 2.0, 2.2);
    }

    [Fact]
    public void LateAdParameters_DoNotRunTheTrackingStepAgain()
    {
        Boot();
        host.StepSeconds(2.5, Frame); // the 2 s time-out (game time) passes without ad parameters
        Assert.Single(tracking.askedOnFrames);
        // The time-out has already moved the boot on by now; running the step again would ask the
        // prompt a second time.
        SetAdParams(("Hints", "late"));
        RunUntilDismissed();
        host.StepFrames(5);
        Assert.Single(tracking.askedOnFrames);
        Assert.Equal(1, screen.dismissedCount);
        // An engine object converts to false once it has been destroyed, so this checks that the
        // root is gone, not that the field is null.
        Assert.False(screen.sceneRootObject);
    }

    [Fact]
    public void AdParametersBeforeTheTimeOut_EndTheWaitAtOnce_AndTheTimerDoesNothingMore()
    {
        Boot();
        host.StepFrames(10);
        Assert.Empty(tracking.askedOnFrames);
        SetAdParams();
        // No frame is stepped between the two calls, so the boot went on inside SetAdParams
        // itself.
        Assert.Single(tracking.askedOnFrames);
        host.StepSeconds(3, Frame);
        Assert.Single(tracking.askedOnFrames);
    }

    [Fact]
    public void AFirstUpdateAlreadyFinished_ContinuesAtOnce()
    {
        // The managers run first; the loading screen then loads a scene of its own while they are up.
        host.Runtime.Scenes.Register("Extra", _ => { });
        host.LoadScene(MainScene);
        host.StepFrames(3);
        Assert.True(QRXAppManager.instance!.FirstUpdatePerformed);
        SetAdParams();

        // Built by hand after the managers' first update, so there is no such update left to wait
        // for, and the prompt must be asked in the very next frame.
        var canvas = UIObjects.CreateCanvas("LoadingRoot", new Vector2(2048, 2732));
        screen = canvas.gameObject.AddComponent<RecordingLoadingScreen>();
        screen.sceneNameToLoad = "Extra";
        int frame = host.FrameCount;
        host.Step();
        Assert.Equal(new[] { frame + 1 }, tracking.askedOnFrames);
    }

    [Fact]
    public void ConsentDue_KeepsTheBootWaitingForThePlayer_ThenGoesOn()
    {
        var fake = new FakeConsent { due = true };
        consent = fake;
        QRXSeam<IUserDataRightsFlagHandler>.instance = fake;
        SetAdParams();
        Boot();
        host.StepFrames(10);
        Assert.Equal("Boot test", fake.initAppName);
        // The main scene is not loaded while the player is being asked, so no manager exists. The
        // frame rate, the drag threshold and the migration have been dealt with already, but the
        // privacy string has not been written.
        Assert.Null(QRXAppManager.instance);
        Assert.False(HNZLoadingScreenController.isLoadingScreenVisible);
        Assert.Equal(60, host.Time.TargetFrameRate);
        Assert.Equal(QRXUIManager.DragThresholdForDpi(15, 160f), EventSystem.current!.pixelDragThreshold);
        Assert.Equal(new[] { "migrate" }, fake.calls);

        // Confirming loads the main scene at once: the manager exists before another frame is
        // stepped.
        fake.confirm!();
        Assert.NotNull(QRXAppManager.instance);
        RunUntilDismissed();
    }

    [Fact]
    public void NoConsentDue_WritesThePrivacyStringWithStorage_AndSetsTheRegime()
    {
        var fake = new FakeConsent();
        consent = fake;
        QRXSeam<IUserDataRightsFlagHandler>.instance = fake;
        Boot();
        host.Step();
        Assert.Equal(new[] { "migrate", "privacy string True" }, fake.calls);
        Assert.NotEqual(QRXUserDataRightsDesignation.None, fake.currentUserDataRightsDesignation);
        Assert.True(HNZLoadingScreenController.isLoadingScreenVisible);
        Assert.NotNull(QRXAppManager.instance);
    }

    [Fact]
    public void TheCrashReporterStarts_AndLearnsOnTheMainThreadThatTheAppServicesAreReady()
    {
        var crashes = new FakeCrashReports();
        QRXSeam<ICrashReportWrapper>.instance = crashes;
        // Must be set before Boot: holding the check back keeps its answer from arriving before
        // the first assertion, which expects only initialize.
        AppServicesSdk.HoldChecks = true;
        Boot();
        host.Step();
        Assert.Equal(new[] { "initialize" }, crashes.calls);
        AppServicesSdk.ReleaseCheck();
        // The check completes on a pool thread; the frames go on until its answer has been drained on this one.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline uses the machine's clock because the pool thread does not run on the host's
        // time. If no answer comes, calls has no second entry and reading index 1 fails the test.
        while (crashes.calls.Count < 2 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("ready on the main thread: True", crashes.calls[1]);
    }

    [Fact]
    public void TheLoadingScenesOwnEventSystemGoes_AndTheFadeEndsWithTheRootDestroyed()
    {
        SetAdParams();
        Boot();
        host.Step();
        Assert.Null(EventSystem.current);
        float before = screen.canvasGroup!.alpha;
        RunUntilDismissed();
        Assert.Equal(1f, before);
        // Destruction takes effect at the end of a frame, so one more step is needed before the
        // screen is gone.
        host.Step();
        Assert.False(screen);
        Assert.Null(HNZLoadingScreenController.instance);
    }
}
