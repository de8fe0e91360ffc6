/*
 * Drives an application manager through simulated frames and checks what it does in each:
 * start-up, saving, pausing, launch links, memory clean-up, the back key and deletion of data.
 * RecordingAppManager overrides the manager's hooks, noting each call in lists and counters before
 * it throws on demand or hands on to the base. AppManagerTests builds a storage manager and this
 * recorder on a host whose clock moves when a test steps it, so spacings and retries are measured
 * in stepped seconds. Most tests there first step two frames, because the checks take one and the
 * first update the next. BootSceneTests loads the real boot scene instead and checks that it
 * starts, runs queued worker actions and saves on quitting.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

/// <summary>An application manager that records what it is asked to do and can be told to fail.</summary>
public sealed class RecordingAppManager : QRXAppManager
{
    public readonly List<string> Calls = new();
    public readonly List<QRXTimeVals> Updates = new();
    /// <summary>
    /// The two Fail fields are countdowns, not flags: each try lowers the number by one and throws
    /// while it was above zero. So 1 fails once, int.MaxValue keeps failing for as long as a test
    /// runs, and setting 0 lets the next try through.
    /// </summary>
    public int FailSystemChecks, FailFirstUpdates, Saves, Loads, Pauses, Resumes, SplashDismissals, BackPressed, BackReleased;
    /// <summary>The first update asks to go on in the next frame once the base's part is done (as the game's does).</summary>
    public bool SplitsFirstUpdate;
    public readonly List<string> DeepLinks = new();

    protected override void DoSystemChecks()
    {
        Calls.Add("checks");
        // Throwing ahead of the base call means that a failed try does none of the base's checks,
        // and the retry has to do them in full.
        if (FailSystemChecks-- > 0) throw new InvalidOperationException("checks broke");
        base.DoSystemChecks();
    }

    /// <summary>
    /// Runs once for each frame an attempt takes. The base's part belongs to the frame where
    /// firstUpdateFrame is 0; when the attempt is carried over, the second call skips it and goes
    /// straight to the failure countdown.
    /// </summary>
    protected override void DoFirstUpdate()
    {
        Calls.Add("first");
        if (firstUpdateFrame == 0)
        {
            base.DoFirstUpdate();
            // The return keeps the countdown untouched in the first of two frames, so a requested
            // failure strikes in the second. When the request to go on is refused, as it is
            // headless, the code falls through and finishes or fails in this same frame.
            if (SplitsFirstUpdate && ContinueFirstUpdateNextFrame())
            {
                Calls.Add("goes on next frame");
                return;
            }
        }
        if (FailFirstUpdates-- > 0) throw new InvalidOperationException("first update broke");
    }

    protected override void DoUpdate(QRXTimeVals argTimeVals)
    {
        Calls.Add("update");
        Updates.Add(argTimeVals);
        base.DoUpdate(argTimeVals);
    }

    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        Saves++;
        base.SaveMyData(argWriter);
        // Saves was raised just before, so the stored number is the count including this save: the
        // first save writes 1, which a later run can read back.
        argWriter.SetInt("SavedByTest", Saves);
    }

    protected override void LoadMyData(QRXIStorageReader argReader)
    {
        Loads++;
        base.LoadMyData(argReader);
    }

    protected override void OnPause() => Pauses++;
    protected override void OnResume() => Resumes++;
    /// <summary>
    /// The base must still be called here, since it is what moves the application to the
    /// background; the release is merely counted.
    /// </summary>
    protected override void OnAndroidBackButtonPressed() { BackPressed++; base.OnAndroidBackButtonPressed(); }
    protected override void OnAndroidBackButtonReleased() => BackReleased++;
    protected override void OnDeepLinkActivated(string link) { DeepLinks.Add(link); base.OnDeepLinkActivated(link); }

    protected override void OnEngineSplashScreenDismissed() => SplashDismissals++;
    public override string GetAppTitle() => "Test";
    public override string GetAppStoreID() => "test.id";
    public override void LaunchSource(string argLaunchSource) { }
    protected override void HandleLaunchFromNotification() => Calls.Add("notification");

    /// <summary>
    /// Opens the protected save to the tests. The result tells whether a save was written by this
    /// call, so a save put off for later gives false.
    /// </summary>
    public bool SaveNow(bool ignoreMin, bool ignoreInit) => SaveApplicationState(ignoreMin, ignoreInit, false);

    public string? FirstUpdatingFailingStepOrNull() => FirstUpdateFailingStep;
}

public sealed class AppManagerTests : CoreTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets an empty folder
    /// and starts without the saves of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-app-").FullName;
    private readonly RecordingAppManager app;
    private const double Frame = 1.0 / 60.0;

    public AppManagerTests()
    {
        // Set before the managers are added, so that whatever they read or write lands in the
        // test's own folder.
        host.Runtime.Application.PersistentDataPath = folder;
        var managers = new GameObject("Managers");
        managers.AddComponent<QRXStorageManager>();
        app = managers.AddComponent<RecordingAppManager>();
    }

    public override void Dispose()
    {
        // Both are static and outlive the test. TheVersionLabel changes them, and without this
        // reset later tests would run with its last values.
        QRXAppManager.ENV = QRXEnvType.Prod;
        QRXAppManager.DEBUG = false;
        base.Dispose();
        // Deleting comes after the host is disposed, and an IOException is swallowed, so a file
        // still held open does not turn a passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string SaveFileA => Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A);

    /// <summary>
    /// Two frames are enough headless: the checks in the first, the saves and the first update in
    /// the second. On a screen one more would be needed.
    /// </summary>
    private void StartUp() => host.StepFrames(2, Frame);

    [Fact]
    public void Frame1RunsOnlyTheChecks_Frame2TheFirstUpdate_LaterFramesDoUpdate()
    {
        host.Step(Frame);
        Assert.Equal(new[] { "notification", "checks" }, app.Calls);
        Assert.True(app.SystemChecksCompleted);
        Assert.False(app.FirstUpdatePerformed);

        host.Step(Frame);
        Assert.Equal(new[] { "notification", "checks", "first" }, app.Calls);
        Assert.True(app.FirstUpdatePerformed);

        // This long frame is the first to reach DoUpdate, so its times are in Updates[0]: 0.5 s of
        // real time, cut to 0.2 s of game time.
        host.Step(0.5);
        host.Step(Frame);
        Assert.Equal(new[] { "notification", "checks", "first", "update", "update" }, app.Calls);
        Assert.Equal(0.2f, app.Updates[0].deltaGameTime);  // game time is capped
        Assert.Equal(0.5f, app.Updates[0].deltaRealTime);  // real time is not
    }

    /// <summary>
    /// On a screen the saves are read in a frame of their own and the first update runs in the next, so that the
    /// loading screen is not held by both in one frame; a first update that fails after it reads them again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OnAScreen_TheSavesAreReadAFrameBeforeTheFirstUpdate_AndAgainWhenItFails(int failures)
    {
        // The tests run headless unless they say otherwise. With a screen, frame 1 runs the
        // checks, frame 2 reads the saves and frame 3 tries the first update.
        host.Runtime.IsHeadless = false;
        app.FailFirstUpdates = failures;

        host.StepFrames(2, Frame);
        Assert.Equal(new[] { "notification", "checks" }, app.Calls);
        Assert.Equal(1, app.Loads);

        host.Step(Frame);
        Assert.Equal(new[] { "notification", "checks", "first" }, app.Calls);
        // Loads is still 1 here even after a failure, because the second reading waits for the
        // retry. In frame 4 that reading and the retry share one frame, giving 1 + 1 = 2 loads.
        Assert.Equal((failures == 0, 1), (app.FirstUpdatePerformed, app.Loads));

        host.Step(Frame);
        Assert.True(app.FirstUpdatePerformed);
        Assert.Equal(1 + failures, app.Loads);
    }

    /// <summary>
    /// A first update that asks to go on in the next frame does so on a screen only: the saves are not read again
    /// between its two frames, and one that fails in its second frame runs again from its start, in one frame, the
    /// saves read again. Headless it all runs in one frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "checks|saves|first,goes on next frame|first", 4, 1)]
    [InlineData(false, 1, "checks|saves|first,goes on next frame|first|first", 5, 2)]
    [InlineData(true, 0, "checks|first", 2, 1)]
    [InlineData(true, 1, "checks|first|first", 3, 2)]
    public void AFirstUpdateInTwoFrames_RunsSoOnAScreenOnly_NeverReadingTheSavesBetweenThem(bool headless, int failures, string frames,
        int startedAtFrame, int loads)
    {
        // In the expected text a bar parts the frames and a comma the calls within one. With one
        // failure on a screen, frame 3 does the base's part, frame 4 throws, and frame 5 reads the
        // saves again and runs the whole update without splitting it.
        host.Runtime.IsHeadless = headless;
        app.SplitsFirstUpdate = true;
        app.FailFirstUpdates = failures;
        int finished = 0;
        app.onFirstUpdateFinished += () => finished++;

        var perFrame = new List<string>();
        for (int frame = 1; frame <= startedAtFrame; frame++)
        {
            int before = app.Calls.Count, loadsBefore = app.Loads;
            host.Step(Frame);
            var calls = app.Calls.Skip(before).Where(c => c != "notification").ToList();
            // Reading the saves adds nothing to Calls, so a frame that did just that is recognised
            // by the growth of Loads. A reading that shares its frame with other calls is not
            // marked in the text; it shows up in the expected number of loads instead.
            if (calls.Count == 0 && app.Loads > loadsBefore) calls.Add("saves");
            perFrame.Add(string.Join(",", calls));
            // Checked in each frame, so that finishing too early fails the test as surely as
            // finishing too late.
            Assert.Equal(frame == startedAtFrame, app.FirstUpdatePerformed);
        }
        Assert.Equal(frames, string.Join("|", perFrame));
        Assert.Equal((loads, 1), (app.Loads, finished));
    }

    [Fact]
    public void AFirstUpdateThatThrowsOnce_IsLoggedAndRunsAgainFromItsStart_RaisingItsFinishedEventOnce()
    {
        app.FailFirstUpdates = 1;
        int finished = 0;
        app.onFirstUpdateFinished += () => finished++;

        host.StepFrames(2, Frame);
        Assert.False(app.FirstUpdatePerformed);
        Assert.Equal(0, finished);
        var error = Assert.Single(host.LogOf(LogLevel.Error));
        // Compares the start of the message up to the line break, leaving what follows it
        // unchecked.
        Assert.StartsWith("[QFException] DoFirstUpdateFailed : There was an exception in DoFirstUpdate at RecordingAppManager.DoFirstUpdate: InvalidOperationException : first update broke\n", error.Message);

        host.Step(Frame);
        Assert.True(app.FirstUpdatePerformed);
        Assert.Equal(1, finished);
        Assert.Equal(new[] { "notification", "checks", "first", "first" }, app.Calls); // no DoUpdate in the frame it succeeded

        host.StepFrames(3, Frame);
        Assert.Equal(1, finished);
        Assert.Equal(3, app.Calls.Count(c => c == "update"));
    }

    [Fact]
    public void AFirstUpdateThatKeepsFailing_IsLoggedOnce_ThePlayerIsToldAfter5sWhereTheLogIs_AndItGoesWhenTheGameStarts()
    {
        host.Runtime.Application.LogFilePath = "/data/vantorel.log";
        app.FailFirstUpdates = int.MaxValue;
        host.Step(Frame);
        // At 60 frames a second this is about 294 frames. The 12 frames stepped further down add
        // 0.2 s, which brings the total to about 5.1 s and just over the limit.
        host.StepFrames((int)(4.9 / Frame), Frame);          // 4.9 s of frames, every one failing
        Assert.Single(host.LogOf(LogLevel.Error));           // the same failure is logged once, not every frame
        Assert.Equal("RecordingAppManager.DoFirstUpdate", app.FirstUpdatingFailingStepOrNull());
        Assert.Null(FirstUpdateFailureNotice.shown);

        host.StepFrames(12, Frame);                          // past 5 s
        var notice = FirstUpdateFailureNotice.shown;
        Assert.NotNull(notice);
        Assert.Equal("/data/vantorel.log", notice.LogPath);
        Assert.Equal(2, host.LogOf(LogLevel.Error).Count()); // and one line saying the player was told
        Assert.Contains(host.LogOf(LogLevel.Error), r => r.Message.Contains("has failed for 5 s, last at RecordingAppManager.DoFirstUpdate (InvalidOperationException: first update broke)"));
        var texts = notice.GetComponentsInChildren<Vantorel.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(FirstUpdateFailureNotice.TitleText, texts);
        Assert.Contains("/data/vantorel.log", texts);

        // Once the player is told, it is tried once a second, not every frame.
        int tries = app.Calls.Count(c => c == "first");
        // 120 frames are 2 s, so about two tries are expected. The range of 1 to 3 leaves room for
        // where in its one-second wait the manager stands when counting begins.
        host.StepFrames(120, Frame);
        Assert.InRange(app.Calls.Count(c => c == "first") - tries, 1, 3);

        app.FailFirstUpdates = 0;
        // 70 frames last about 1.17 s, longer than the one-second wait between tries, so at least
        // one try falls within them and succeeds.
        host.StepFrames(70, Frame);
        Assert.True(app.FirstUpdatePerformed);
        Assert.Null(FirstUpdateFailureNotice.shown);
        Assert.Equal(2, host.LogOf(LogLevel.Error).Count());
    }

    [Fact]
    public void SystemChecksThatThrow_AreLoggedAndRunAgainNextFrame_BeforeAnyFirstUpdate()
    {
        // Frame 1 throws, frame 2 repeats the checks and passes, and the first update has to wait
        // for frame 3: a failed check pushes the whole start-up back by one frame.
        app.FailSystemChecks = 1;
        host.StepFrames(2, Frame);
        Assert.Equal(new[] { "notification", "checks", "checks" }, app.Calls);
        Assert.True(Logged("[QFException] DoSystemChecksFailed : There was an exception in DoSystemChecks: "));
        host.Step(Frame);
        Assert.True(app.FirstUpdatePerformed);
    }

    /// <summary>
    /// Permission outranks the two ignore flags, and each flag lifts just its own rule. The spacing
    /// is met at exactly 1.0 s, and a run that has not saved yet has no spacing to wait for.
    /// </summary>
    public static TheoryData<string, bool, bool, double, bool, bool, bool> SaveRules => new()
    {
        // case, saving allowed, first update done, seconds since the last save (-1: none yet), ignore spacing, ignore first update, saved
        { "first save after start-up", true, true, -1, false, false, true },
        { "1.0 s after the last", true, true, 1.0, false, false, true },
        { "0.5 s after the last", true, true, 0.5, false, false, false },
        { "0.5 s after, spacing ignored", true, true, 0.5, true, false, true },
        { "before the first update", true, false, -1, false, false, false },
        { "before the first update, forced", true, false, -1, false, true, true },
        { "not allowed", false, true, -1, false, false, false },
        { "not allowed, every rule ignored", false, true, 5, true, true, false },
        { "not allowed, before first update, forced", false, false, -1, true, true, false },
    };

    [Theory]
    [MemberData(nameof(SaveRules))]
    public void TheSaveRules(string @case, bool allowed, bool firstUpdateDone, double sinceLast, bool ignoreMin, bool ignoreInit, bool saved)
    {
        // A first update that keeps failing is how the "not done" cases are made: the frames pass,
        // but the manager never counts it as performed.
        if (!firstUpdateDone) app.FailFirstUpdates = int.MaxValue;
        host.StepFrames(2, Frame);
        if (sinceLast >= 0)
        {
            // This save sets the time from which the spacing is measured. It ignores both rules so
            // that it is sure to be written, and saving is forbidden further down, after it,
            // because a refused save would leave no time to measure from.
            Assert.True(app.SaveNow(true, true), @case);
            host.Step(sinceLast);
        }
        int before = app.Saves;
        app.SetSavingIsAllowed(allowed);
        Assert.Equal(saved, app.SaveNow(ignoreMin, ignoreInit));
        Assert.Equal(saved ? before + 1 : before, app.Saves);
    }

    [Fact]
    public void ASaveHeldBackByTheSpacing_IsNotDropped_ButWrittenByTheFirstFrameTheSpacingAllows()
    {
        StartUp();
        Assert.True(app.SaveNow(true, false));
        int saves = app.Saves;
        host.Step(0.2);
        // Refused at 0.2 s, the request stays pending, and later frames write it without being
        // asked again. The five extra frames at the end show that one request gives one save.
        Assert.False(app.SaveNow(false, false));
        Assert.True(app.SavePending);
        host.Step(0.5); // 0.7 s after the save: still held back
        Assert.Equal(saves, app.Saves);
        host.Step(0.4); // 1.1 s: written in this frame
        Assert.Equal(saves + 1, app.Saves);
        Assert.False(app.SavePending);
        host.StepFrames(5, Frame);
        Assert.Equal(saves + 1, app.Saves);
    }

    /// <summary>The application may not come back from a quit, a pause or a focus loss: what changed is written whatever the spacing.</summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("focus loss")]
    public void QuittingPausingOrLosingFocus_SavesEvenRightAfterASave(string how)
    {
        StartUp();
        Assert.True(app.SaveNow(true, false));
        int saves = app.Saves;
        // 0.2 s is well inside the one-second spacing, so an ordinary save would be held back
        // here; these three events must get past it.
        host.Step(0.2);
        switch (how)
        {
            case "quit": host.Quit(); break;
            case "pause": host.Pause(true); break;
            default: host.Focus(false); break;
        }
        Assert.Equal(saves + 1, app.Saves);
    }

    [Fact]
    public void ASave_ReachesTheSaveFile_AndTheNextRunLoadsIt()
    {
        StartUp();
        Assert.True(app.SaveNow(false, false));
        Assert.True(File.Exists(SaveFileA));

        // A second host with the same preferences and the same folder stands for the next run of
        // the program. The session information is static, so it has to be reset by hand for the
        // new run to work it out afresh.
        using var next = new HeadlessHost(preferences: host.Runtime.Preferences);
        next.Runtime.Application.PersistentDataPath = folder;
        QRXAppSessionInfo.ResetForNewRun();
        var managers = new GameObject("Managers");
        var storage = managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<RecordingAppManager>();
        next.StepFrames(2, Frame);
        Assert.Equal(1, storage.thePlayerPrefs!.GetInt("SavedByTest", 0));
        Assert.False(QRXAppSessionInfo.isFreshInstall);
        // Makes the first host current again before the second is disposed at the end of the
        // method, since the base class still has the first to clean up.
        host.Runtime.MakeCurrent();
    }

    [Fact]
    public void PausingTwice_GivesOnePauseAndOneSave_AndQuittingWhilePausedSavesNothingMore()
    {
        StartUp();
        // More than the one-second spacing passes before each pause or quit, so a missing save is
        // down to the paused state and not to the spacing.
        host.Step(1.5);
        host.Pause(true);
        host.Pause(true);
        Assert.Equal(1, app.Pauses);
        Assert.Equal(1, app.Saves);
        Assert.True(app.isPaused);

        host.Step(1.5);
        host.Quit();
        Assert.Equal(1, app.Saves);

        host.Pause(false);
        Assert.Equal(1, app.Resumes);
        // Resuming lifts the block: the next quit writes the second save.
        host.Step(1.5);
        host.Quit();
        Assert.Equal(2, app.Saves);
    }

    /// <summary>
    /// On Android the limit lies between API levels 30 and 31. A level that is not a number, or is
    /// empty, counts as too old and does not throw.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "31", true)]
    [InlineData(PlatformKind.Android, "33", true)]
    [InlineData(PlatformKind.Android, "30", false)]
    [InlineData(PlatformKind.Android, "thirty", false)]
    [InlineData(PlatformKind.Android, "", false)]
    [InlineData(PlatformKind.Desktop, null, true)] // a desktop window: no API level, and it saves
    public void LosingFocus_SavesOnRecentAndroidSystemsAndOnTheDesktop(PlatformKind platform, string? apiLevel, bool saves)
    {
        PlatformInfo.Kind = platform;
        if (apiLevel is not null) AndroidBuild.SdkVersion = apiLevel;
        // Needed after changing the platform or the API level, so that answers kept from before
        // the change are not used.
        QRXUtil.ClearCaches();
        var focus = new List<bool>();
        app.OnApplicationFocusChangedEvt = focus.Add;
        StartUp();
        host.Focus(false);
        Assert.Equal(saves ? 1 : 0, app.Saves);
        // The focus event is raised whether or not the loss leads to a save.
        Assert.Equal(new[] { false }, focus);
    }

    [Theory]
    [InlineData("vantorel://launch?abtest=T1&abbucket=B", true)]
    [InlineData("vantorel://parameters", true)]
    [InlineData("VANTOREL://launch/?sert=3", true)]
    [InlineData("https://example.com/path://launch", false)]
    [InlineData("other://launch?a=1", false)]
    [InlineData("vantorel://launchpad", false)]
    [InlineData("vantorel://launch.example.com", false)]
    [InlineData("://launch", false)]
    [InlineData("-app://launch", false)]
    [InlineData("vantorel://open", false)]
    [InlineData("vantorel://LAUNCH", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void LaunchLinkValidity(string? url, bool valid) => Assert.Equal(valid, QRXAppManager.IsValidLaunchUrl(url));

    [Fact]
    public void TheLaunchLink_IsAnnouncedOnce_AndRegainingFocusWithTheSameLinkDoesNotRunItAgain()
    {
        NativeUtilities.LaunchUrl = "vantorel://launch?abtest=T1&abbucket=B";
        var heard = new List<string>();
        app.OnLaunchedWithUrl += heard.Add;
        StartUp();
        Assert.Equal(new[] { "vantorel://launch?abtest=T1&abbucket=B" }, heard);

        // Regaining focus looks at the launch link again. The link is announced if it is valid and
        // differs from the last one, so the same link stays silent here.
        host.Focus(false);
        host.Focus(true);
        Assert.Single(heard);

        NativeUtilities.LaunchUrl = "vantorel://parameters?abtest=T2";
        host.Focus(true);
        Assert.Equal("vantorel://parameters?abtest=T2", heard[^1]);
        Assert.Equal("vantorel://parameters?abtest=T2", app.LastLaunchUrl);

        // An invalid link is neither announced nor remembered, so the last valid one stays in
        // LastLaunchUrl.
        NativeUtilities.LaunchUrl = "not a link";
        host.Focus(true);
        Assert.Equal(2, heard.Count);
        Assert.Equal("vantorel://parameters?abtest=T2", app.LastLaunchUrl);
    }

    [Fact]
    public void DeepLinks_AtLaunchAndWhileRunning_TakeTheSameRoad()
    {
        host.Runtime.Application.AbsoluteUrl = "vantorel://launch?from=start";
        StartUp();
        host.Runtime.Application.ActivateDeepLink("vantorel://launch?from=running");
        Assert.Equal(new[] { "vantorel://launch?from=start", "vantorel://launch?from=running" }, app.DeepLinks);
    }

    /// <summary>
    /// A count of 3 gives unload totals of 0, 0, 1, 1, 1 over the five frames: the clean-up comes
    /// in the third and is not repeated. Zero and negative counts schedule nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    public void MemoryCleanup_HappensOnTheScheduledFrame(int frames, int expectedFrame)
    {
        StartUp();
        app.ScheduleMemoryCleanup(frames);
        var resources = host.Runtime.Resources;
        for (int f = 1; f <= 5; f++)
        {
            host.Step(Frame);
            Assert.Equal(expectedFrame != -1 && f >= expectedFrame ? 1 : 0, resources.UnloadUnusedAssetsCount);
        }
    }

    [Fact]
    public void TheBackKey_MovesTheApplicationToTheBackground_WhenNothingElseTakesIt()
    {
        StartUp();
        // The key counts as held for one frame, so the press is reported in this step and the
        // release in the following one.
        host.PressKey(KeyCode.Escape);
        host.Step(Frame);
        Assert.Equal((1, 0), (app.BackPressed, app.BackReleased));
        Assert.Equal(1, AndroidActivity.MoveTaskToBackCount);
        host.Step(Frame);
        Assert.Equal((1, 1), (app.BackPressed, app.BackReleased));
    }

    [Fact]
    public void TheSplashScreenEnd_IsReportedOnce()
    {
        host.Runtime.Application.IsSplashFinished = false;
        host.StepFrames(4, Frame);
        Assert.Equal(0, app.SplashDismissals);
        host.Runtime.Application.IsSplashFinished = true;
        host.StepFrames(3, Frame);
        Assert.Equal(1, app.SplashDismissals);
    }

    /// <summary>
    /// Production shows the bare version even in debug mode. The other environments add their name,
    /// then Debug if it is on, then the store's name.
    /// </summary>
    [Theory]
    [InlineData(QRXEnvType.Prod, false, "Version 1.4.0")]
    [InlineData(QRXEnvType.Prod, true, "Version 1.4.0")]
    [InlineData(QRXEnvType.Stage, true, "Version 1.4.0 Stage Debug Google")]
    [InlineData(QRXEnvType.Dev, false, "Version 1.4.0 Dev Google")]
    public void TheVersionLabel(QRXEnvType env, bool debug, string label)
    {
        host.Runtime.Application.Version = "1.4.0";
        QRXUtil.ClearCaches();
        QRXAppManager.ENV = env;
        QRXAppManager.DEBUG = debug;
        Assert.Equal(label, QRXAppManager.GetVersionDescriptionLabel());
    }

    [Fact]
    public void DeletingLocalData_ErasesSavesAndPreferences_AndNothingIsSavedAfterwards()
    {
        StartUp();
        Assert.True(app.SaveNow(true, false));
        PlayerPrefs.SetString("SomeSetting", "x");
        NativeUtilities.SetDefaultSharedPreferencesString("k", "v");
        Assert.True(File.Exists(SaveFileA));

        app.DeleteLocalData(false);
        Assert.False(File.Exists(SaveFileA));
        Assert.False(PlayerPrefs.HasKey("SomeSetting"));
        Assert.Empty(NativeUtilities.DefaultSharedPreferences);
        Assert.True(AttributionSdk.IsStopped);

        // Two seconds rule out the spacing as the reason for the refusal. Deletion has withdrawn
        // the permission to save, which even a forced save and a quit respect, so the erased file
        // does not come back until saving is allowed again.
        host.Step(2);
        Assert.False(app.SaveNow(true, true));
        host.Quit();
        Assert.False(File.Exists(SaveFileA));
        app.SetSavingIsAllowed(true);
        Assert.True(app.SaveNow(true, true));
    }

    [Fact]
    public void TheOutsidePages_OpenTheirAddresses()
    {
        QRXAppManager.NavigateToQuillfernStorePage();
        QRXAppManager.NavigateToFacebookLikePage();
        var opened = host.Runtime.Application.OpenedUrls;
        Assert.Equal("market://search?q=pub:Quillfern", opened[0]);
        Assert.EndsWith("?campaign_name=inhouse&site_id=facebook&creative_id=likeus", opened[1]);
    }
}

/// <summary>The boot scene as the program opens it: the managers placed in it and the main-thread queue drained every frame.</summary>
public sealed class BootSceneTests : CoreTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-boot-").FullName;

    public BootSceneTests()
    {
        // The path has to be set before the scene is loaded, because the managers come to life
        // with it.
        host.Runtime.Application.PersistentDataPath = folder;
        VantorelGame.Install(host.Runtime);
        host.LoadScene(VantorelGame.BootScene);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheBootScene_StartsTheApplication_AndRunsWorkerActionsOnTheNextFrame()
    {
        host.StepFrames(3);
        Assert.True(QRXAppManager.instance!.FirstUpdatePerformed);
        Assert.NotNull(QRXThreadManager.instance);
        Assert.NotNull(QRXStorageManager.instance);

        var ran = new List<int>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // The loop variable is shared by the queued actions, so without this copy they
                // could see a later number than their own.
                int n = i;
                QRXThreadManager.ExecuteOnMainThread(() =>
                {
                    // One action in the middle breaks to show that the queue goes on: 2 is missing
                    // from the result, and 3 to 9 still run in order.
                    if (n == 2) throw new InvalidOperationException("queued action broke");
                    ran.Add(n);
                });
            }
        });
        worker.Start();
        // Waiting for the worker makes sure that the ten actions are queued before the next frame,
        // and the empty list then proves that none ran on the worker's own thread.
        worker.Join();
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 6, 7, 8, 9 }, ran);
        Assert.True(Logged("Error when executing callback. Reason:\nSystem.InvalidOperationException: queued action broke"));
        Assert.Empty(host.LogOf(LogLevel.Exception));
    }

    [Fact]
    public void QuittingSavesTheApplicationState()
    {
        host.StepFrames(3);
        host.Quit();
        Assert.True(File.Exists(Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A)));
    }
}
