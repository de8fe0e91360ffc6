/*
 * Drives the game's application manager through a simulated host and checks what it did by reading
 * one shared call log that the fake managers write to. A test usually sets up the fakes, calls
 * Start, steps a few frames, and then compares the logged lines, the fakes' own records or the
 * manager's state. Because the log is ordered, most comparisons check sequence as well as content,
 * and tests clear it when start-up calls would get in the way. Launch intent data and fakes that
 * start-up reads must be in place before Start.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Tests.GameShell;

public sealed class OrbalonAppManagerOrderTests : ShellTestBase
{
    /// <summary>
    /// The keys in the order SaveTo writes them once the framework's own keys are done. The load
    /// test derives its expectation from this list too, so reordering or adding a saved key here
    /// changes both tests.
    /// </summary>
    private static readonly string[] SavedManagerKeys =
    {
        "analytics", "ab", "thread", "ads",
        "SoundsEnabled", "MusicEnabled", "UseAdvancedAimline",
        "AppRater_StartDate", "AppRater_NumPromptsShown", "AppRater_LastPromptShownDate", "AppRater_DontShowAgain", "AppRater_Rated",
        "updatePrompt", "ui", "support", "powerUps", "dailyBonus", "boosts", "gameLogic", "crossPromo", "udr",
    };

    [Fact]
    public void TheFirstUpdate_StartsTheManagersInTheGamesOrder()
    {
        Start();
        host.StepFrames(2, Frame);
        Assert.True(app.FirstUpdatePerformed);

        var expected = new[]
        {
            // the framework: the saved state (analytics first, as in the load order), then the A/B tests
            "ab.first", "ab.initialize True",
            // the game
            "udr.first", "analytics.onInitialized",
            "analytics.first", "audio.first", "support.first", "thread.first",
            "ads.first", "ads.initialize True", "ads.audio True",
            "notifications.first", "comeBack.create Vantorel",
            "gameLogic.first", "analytics.log Start", "analytics.warehouseId", "crossPromo.initialize warehouse-id",
        };
        // The comparison starts at "ab.first", so anything logged earlier is ignored. The new-user
        // event is filtered out here and checked on its own below, which leaves its place in the
        // sequence open.
        Assert.Equal(expected, log.lines.SkipWhile(l => l != "ab.first").Where(l => !l.StartsWith("analytics.log newUser")).ToArray());
        Assert.Equal(new[] { "analytics.log newUserInstall" }, log.Of("analytics.log newUser"));
        Assert.NotNull(app.PerformanceMonitor);
        Assert.Contains(NativeUtilities.ProcessKillerRequests, k => k.Seconds == OrbalonAppManager.PROCESS_KILLER_DEFAULT_SECONDS);
        Assert.Equal(new[] { "ORBALON_COME_BACK_NOTIFICATION_MESSAGE_1", "ORBALON_COME_BACK_NOTIFICATION_MESSAGE_2", "ORBALON_COME_BACK_NOTIFICATION_MESSAGE_3" },
            app.comeBackProvider!.texts); // without a localisation a key reads as its name

        // Once the advertising id is known: the two identifier providers (device first), then the manager's start.
        log.lines.Clear();
        // The log was cleared just before, so these three lines can only come from the arrival of
        // the advertising id. A provider registered during start-up would not show up here.
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("ad-id", true, null);
        Assert.Equal(new[] { "udr.provider", "udr.provider", "udr.initialize" }, log.lines);
        var identifiers = new Dictionary<string, string>();
        // The providers run in registration order and fill one dictionary. With no removals its
        // keys come back in insertion order, so GAID first and analytics last shows that the
        // device's provider was registered before the analytics one.
        foreach (var provider in userDataRights.providers) provider(identifiers);
        Assert.Equal("analytics", identifiers.Keys.Last());
        Assert.Equal("GAID", identifiers.Keys.First());

        // The start-up prompts wait for the ad parameters, and come when they arrive.
        host.Step(Frame);
        Assert.Empty(log.Of("startupPrompts"));
        // The value holds an opening brace as separator, and the assertion on the preferences
        // checks that it is stored unchanged under the parameter's name.
        SetAdParams(("Hints", "Aim for the corners{Use the walls"));
        Assert.Single(log.Of("startupPrompts"));
        Assert.Equal("Aim for the corners{Use the walls", host.Runtime.Preferences.GetString("Hints"));
        Assert.Single(log.Of("ads.activateRewarded"));
    }

    [Fact]
    public void EveryFrame_DrivesTheGamesManagersAfterTheFrameworks_InOrder()
    {
        Start();
        host.StepFrames(3, Frame);
        // Clearing after three frames leaves only the steady state of a single later frame,
        // without the one-time first-update calls. The suffix filter then drops whatever else that
        // frame logs.
        log.lines.Clear();
        host.Step(Frame);
        Assert.Equal(new[] { "analytics.update", "ab.update", "audio.update", "thread.update", "ads.update", "gameLogic.update", "stage.update" },
            log.lines.Where(l => l.EndsWith(".update")).ToArray());
    }

    [Fact]
    public void TheSave_WritesTheManagersInOrder_AfterTheFrameworksKeys()
    {
        Start();
        host.StepFrames(2, Frame);
        var storage = new KeyRecordingStorage();
        app.SaveTo(storage);
        // Skips everything up to the framework's marker key and then the marker itself. If the
        // marker were never written, SkipWhile would return nothing and the comparison would fail
        // instead of passing by accident.
        Assert.Equal(SavedManagerKeys, storage.keys.SkipWhile(k => k != HNZStandardAppManager.HAS_EVER_PERFORMED_ATT_PROMPT_STARTUP_DELAY_KEY).Skip(1));
        // The install time must be among the keys written before "analytics", which places it in
        // the framework's part of the save.
        Assert.Contains(QRXAppSessionInfo.FRESH_INSTALL_TIME_KEY, storage.keys.TakeWhile(k => k != "analytics"));
    }

    [Fact]
    public void TheLoad_ReadsTheSameOrder_ExceptTheDailyBonusBeforeThePowerUps()
    {
        Start();
        var storage = new KeyRecordingStorage();
        app.LoadFrom(storage);
        var expected = SavedManagerKeys.ToList();
        // Remove takes the first match, so it has to run before the insertion, otherwise it would
        // take out the new entry again. With dailyBonus gone from index 16, powerUps stays at 15,
        // and the insertion makes the order dailyBonus 15, powerUps 16.
        expected.Remove("dailyBonus");
        expected.Insert(expected.IndexOf("powerUps"), "dailyBonus");
        Assert.Equal(expected, storage.keys.SkipWhile(k => k != HNZStandardAppManager.HAS_EVER_PERFORMED_ATT_PROMPT_STARTUP_DELAY_KEY).Skip(1));
    }

    [Fact]
    public void TheAdDelegate_AnswersTheSoundSwitch_AndTheSoundSwitchReachesTheAdPlugIn()
    {
        Start();
        host.StepFrames(2, Frame);
        Assert.True(ads.appDelegate!.IsAudioEnabled());
        OrbalonUserSettings.instance.SetAreSoundsEnabled(false);
        Assert.False(ads.appDelegate.IsAudioEnabled());
        // The first entry comes from the start of the ads manager, which passes on the initial
        // setting, and the second from switching sounds off. Exactly two entries means the switch
        // reaches the plug-in once per change.
        Assert.Equal(new[] { true, false }, ads.audioSwitches);
    }

    [Fact]
    public void CustomerInfo_ListsTheSupportMetadata_AndDuringAGameTheScoreLines()
    {
        Start();
        // Each metadata pair becomes one "name=value" line ending in a newline, whether the value
        // is a string or a number such as 12.
        support.metadata = new() { new("Sounds Enabled", "Yes"), new("Last Level Played", 12) };
        Assert.Equal("Sounds Enabled=Yes\nLast Level Played=12\n", app.GetCustomerSupportInfoString());

        // The three score lines are appended only from here on, because the flag is now set. The
        // same call made before it returned the metadata alone.
        gameLogic.isGameInProgress = true;
        gameLogic.score.currentScoreData.totalBricksForLevel = 40;
        gameLogic.score._SetCurrentTotalScore(1234);
        Assert.Equal("Sounds Enabled=Yes\nLast Level Played=12\nTotal Orbalons On Level=40\nCurrent Total Score=1234\nStar Thresholds=400, 800, 1000\n",
            app.GetCustomerSupportInfoString());
    }

    /// <summary>
    /// GDPR and None share the same event names, so only the CCPA row proves that the regime
    /// changes them.
    /// </summary>
    [Theory]
    [InlineData(QRXUserDataRightsDesignation.GDPR, "gdpr_confirm", "gdpr_portability_submit")]
    [InlineData(QRXUserDataRightsDesignation.None, "gdpr_confirm", "gdpr_portability_submit")]
    [InlineData(QRXUserDataRightsDesignation.CCPA, "CCPAConfirm", "CCPADataRequest")]
    public void PrivacyEvents_AreLoggedUnderTheRegimeOfTheMoment(QRXUserDataRightsDesignation regime, string consent, string portability)
    {
        Start();
        host.StepFrames(2, Frame);
        // The regime is put in place after start-up has finished, so the test passes only if the
        // names are chosen when an event fires and not when the handlers are registered.
        QRXSeam<IUserDataRightsFlagHandler>.instance = new FakeFlags { currentUserDataRightsDesignation = regime };
        userDataRights.onConsentAcknowledged.Trigger(true);
        userDataRights.onPortabilityRequestSubmitted.Trigger();
        // The opt-out has to be set before the trigger, because the logged event takes its
        // "data_rights" value, CCPANoData here, from the state at that moment.
        userDataRights.optedOut = true;
        userDataRights.onCaliforniaRightsSettingChanged.Trigger();
        // Start and newUserInstall are logged by start-up itself and are left out.
        // CCPAStatusChange is expected in all three regimes, unlike the two names before it.
        Assert.Equal(new[] { consent, portability, "CCPAStatusChange" }, analytics.Names.Where(n => n != "Start" && n != "newUserInstall"));
        Assert.Equal("CCPANoData", FakeAnalytics.Row(analytics.events.Last())["data_rights"]);
    }
}

public sealed class OrbalonStartupPromptTests : ShellTestBase
{
    /// <summary>
    /// In the rows where a prompt wins, those ranked below it are due as well, so the row proves
    /// precedence and not mere availability. The order is update, welcome-back, burst, daily bonus.
    /// At half a day after installing the last two are held back, at three days they are allowed.
    /// </summary>
    public static TheoryData<string, bool, double, bool, bool, bool, bool, string[]> Chains => new()
    {
        // case, fresh install, days since install, update due, welcome-back data, burst configured, bonus claimable, shown
        { "fresh install: nothing, whatever is due", true, 0, true, true, true, true, new string[0] },
        { "update prompt wins over welcome-back", false, 3, true, true, true, true, new[] { "updatePrompt" } },
        { "welcome-back when no update", false, 3, false, true, true, true, new[] { "welcomeBack" } },
        { "burst from day one", false, 3, false, false, true, true, new[] { "burst" } },
        { "daily bonus from day one", false, 3, false, false, false, true, new[] { "dailyBonus" } },
        { "within a day: no burst, no bonus", false, 0.5, false, false, true, true, new string[0] },
        { "within a day: welcome-back still", false, 0.5, false, true, true, true, new[] { "welcomeBack" } },
        { "nothing due", false, 3, false, false, false, false, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void TheFirstPromptThatCanShowWins(string @case, bool fresh, double days, bool updateDue, bool welcomeBack, bool burst, bool bonus, string[] shown)
    {
        // Without an earlier install date the run counts as a fresh install, which the assertion
        // after the frames confirms.
        if (!fresh) InstallEarlier(now.AddDays(-days));
        updatePrompt.due = updateDue;
        crossPromo.cpxBurstConfigured = burst;
        dailyBonus.canClaim = bonus;
        if (welcomeBack) AndroidLaunchIntent.PutExtra("data", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":\"1\"}");
        SetAdParams(); // the prompts wait for the ad parameters
        Start();
        host.StepFrames(3, Frame);

        Assert.Equal(fresh, QRXAppSessionInfo.isFreshInstall);
        var seen = new List<string>();
        // An attempt in the log does not mean that a prompt appeared, so it counts as shown only
        // when the update was due. The other three are recognised by their own log lines.
        if (log.lines.Contains("updatePrompt.attempt") && updateDue) seen.Add("updatePrompt");
        if (log.lines.Any(l => l.StartsWith("ui.welcomeBack"))) seen.Add("welcomeBack");
        if (log.lines.Contains("crossPromo.burst")) seen.Add("burst");
        if (log.lines.Contains("ui.dailyBonus")) seen.Add("dailyBonus");
        Assert.True(shown.SequenceEqual(seen), $"{@case}: {string.Join(", ", seen)}");
        // The chain must report exactly once, with True if something was shown and False if not. A
        // second run of the chain would add a line and fail here.
        Assert.Equal(new[] { $"startupPrompts {shown.Length > 0}" }, log.Of("startupPrompts"));
    }

    [Fact]
    public void WelcomeBackDataLeftByTheUpdatePrompt_ShowsOnTheNextResume_ThenTheDailyBonusToo()
    {
        InstallEarlier(now.AddDays(-3));
        updatePrompt.due = true;
        dailyBonus.canClaim = true;
        AndroidLaunchIntent.PutExtra("data", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationMessage\":\"We miss you\",\"IncentiveNotificationIntervalCode\":\"3\"}");
        Start();
        host.StepFrames(3, Frame);
        Assert.Empty(ui.welcomeBack);

        // Pausing and unpausing stands for leaving the game and coming back. On this path the
        // welcome-back popup and the daily bonus both appear, whereas the start-up chain stops at
        // its first prompt.
        host.Pause(true);
        host.Pause(false);
        // The amount 75 is not in the intent data. It follows from interval code "3".
        Assert.Equal(new[] { new IncentiveNotificationData("We miss you", "3", 75) }, ui.welcomeBack);
        Assert.Equal(new[] { "ui.welcomeBack False", "ui.dailyBonus" }, log.lines.Where(l => l.StartsWith("ui.")).ToArray());
        // Showing the popup uses up the stored data, so another resume has nothing left to show.
        Assert.Null(app.RecentNotificationData);
    }

    [Fact]
    public void TheTermsPromptOrAWaitingLinkOfTheFramework_EndsTheChainWithoutTheGamesPrompts()
    {
        InstallEarlier(now.AddDays(-3));
        // A link manager that reports a link as handled ends the chain early. The update prompt is
        // due but must not even be attempted, and the chain still reports once, with False.
        var links = new Vantorel.Tests.StandardScreens.FakeLinkManager { handles = true };
        QRXSeam<ILinkManager>.instance = links;
        updatePrompt.due = true;
        SetAdParams();
        Start();
        host.StepFrames(3, Frame);
        Assert.DoesNotContain("updatePrompt.attempt", log.lines);
        Assert.Equal(new[] { "startupPrompts False" }, log.Of("startupPrompts"));
    }
}

public sealed class OrbalonLaunchIntentTests : ShellTestBase
{
    /// <summary>
    /// The reward depends on the interval code alone: "1" gives 50, "3" gives 75, "7" gives 100 and
    /// anything else gives 0. The flag may be 1 or true. For the goals reminder the key's presence
    /// is what counts, since its value in the row is false and the result is still true.
    /// </summary>
    public static TheoryData<string, string, string[], IncentiveNotificationData?, bool> Intents => new()
    {
        // case, "data", events logged, welcome-back data, entered from a goals reminder
        { "come-back", "{\"comeBackNotificationDay\":12}", new[] { "Comeback_Notification" }, null, false },
        { "come-back wins over incentive", "{\"IncentiveNotificationFlag\":1,\"comeBackNotificationDay\":3}", new[] { "Comeback_Notification" }, null, false },
        { "goals reminder", "{\"isNewGoalsReminder\":false}", new string[0], null, true },
        { "incentive with only the flag", "{\"IncentiveNotificationFlag\":true}", new[] { "NotificationClicked" }, new("", "", 0), false },
        // the reward follows the interval code; an amount the data names is not believed
        { "incentive in full", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":50,\"IncentiveNotificationMessage\":\"Hi\",\"IncentiveNotificationIntervalCode\":\"1\"}",
            new[] { "NotificationClicked" }, new("Hi", "1", 50), false },
        { "three days", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":\"3\"}", new[] { "NotificationClicked" }, new("", "3", 75), false },
        { "seven days, a larger amount named", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":\"7\",\"IncentiveNotificationReward\":100000}", new[] { "NotificationClicked" }, new("", "7", 100), false },
        { "an unknown code", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":\"D3\",\"IncentiveNotificationReward\":\"25\"}", new[] { "NotificationClicked" }, new("", "D3", 0), false },
        { "a code as a number", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":1}", new[] { "NotificationClicked" }, new("", "1", 50), false },
        { "reward as a number, no code", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":40}", new[] { "NotificationClicked" }, new("", "", 0), false },
        { "no known key", "{\"other\":1}", new string[0], null, false },
        // malformed: nothing granted, nothing thrown
        { "not JSON", "{comeBackNotificationDay:", new string[0], null, false },
        { "not an object", "[1,2,3]", new string[0], null, false },
        { "day not a number", "{\"comeBackNotificationDay\":\"soon\"}", new string[0], null, false },
        { "day not whole", "{\"comeBackNotificationDay\":1.5}", new string[0], null, false },
        { "reward not a number", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":\"lots\"}", new[] { "NotificationClicked" }, new("", "", 0), false },
        { "reward beyond 32 bits", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":\"99999999999\"}", new[] { "NotificationClicked" }, new("", "", 0), false },
        { "reward not whole", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":2.5}", new[] { "NotificationClicked" }, new("", "", 0), false },
        { "reward negative", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":\"-500\"}", new[] { "NotificationClicked" }, new("", "", 0), false },
    };

    [Theory]
    [MemberData(nameof(Intents))]
    public void TheNotificationData_IsReadAtStart_AndRemovedFromTheIntent(string @case, string data, string[] events, IncentiveNotificationData? welcomeBack, bool goals)
    {
        AndroidLaunchIntent.PutExtra("data", data);
        Start();
        // A single step is deliberate for the comparison below: later frames also log Start and
        // newUserInstall, which would end up in the analytics names.
        host.Step(Frame); // the start step reads the intent

        Assert.True(events.SequenceEqual(analytics.Names), @case);
        Assert.Equal(welcomeBack, app.RecentNotificationData);
        Assert.Equal(goals, app.EnteredFromGoalsNotification);
        // This runs for the malformed rows too, so unreadable data is also removed and cannot be
        // read again at the next resume.
        Assert.Null(AndroidLaunchIntent.GetStringExtra("data"));
    }

    [Fact]
    public void AComeBackDay_IsLoggedWithItsValue()
    {
        // The day is larger than the 2147483647 an int can hold, so it has to be read and logged
        // as a long.
        AndroidLaunchIntent.PutExtra("data", "{\"comeBackNotificationDay\":4000000000}");
        Start();
        host.Step(Frame);
        Assert.Equal(4000000000L, FakeAnalytics.Row(Assert.Single(analytics.events))["parameter_CBNotification"]);
    }

    [Fact]
    public void WithoutData_NothingHappens_AndAResumeReadsDataLeftSinceThen()
    {
        Start();
        host.StepFrames(3, Frame);
        Assert.Null(app.RecentNotificationData);

        // The data arrives after the start step has already looked at the intent, so only the
        // resume can pick it up. Code "7" gives the expected reward of 100.
        AndroidLaunchIntent.PutExtra("data", "{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationIntervalCode\":\"7\"}");
        host.Pause(true);
        host.Pause(false);
        Assert.Equal(new[] { new IncentiveNotificationData("", "7", 100) }, ui.welcomeBack);
        Assert.Null(AndroidLaunchIntent.GetStringExtra("data"));
    }
}

public sealed class OrbalonBackKeyAndPauseTests : ShellTestBase
{
    /// <summary>
    /// Records calls made through IGameUI, such as opening the level popup, in its own list. The
    /// shared log's "ui." lines come from the other fake, so a test has to look in the right one.
    /// </summary>
    private readonly RecordingUI flowUI = new();
    private readonly FakeGameplayScreen gameplay;

    public OrbalonBackKeyAndPauseTests()
    {
        QRXSeam<IGameUI>.instance = flowUI;
        gameplay = new GameObject("Gameplay").AddComponent<FakeGameplayScreen>();
        // The seam, the gameplay screen and this builder are set before Start, which builds the
        // game logic with them. Clearing the log after three frames leaves each test with only its
        // own calls.
        buildGameLogic = () => GameShellSceneBuilder.Build(gameplay);
        Start();
        host.StepFrames(3, Frame);
        log.lines.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    private VTLScreenController Screens => VTLScreenController.instance!;

    /// <summary>
    /// The interface is asked first, and the screen decides only if it did not handle the key:
    /// stage select opens the quit popup, gameplay the settings. A running animation swallows the
    /// key before the interface hears of it.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string[]> BackKeys => new()
    {
        // case, current screen, a view animating, the top view handles the key, what the application manager does
        { "stage select", "stage", false, false, new[] { "ui.back", "ui.quitPopup" } },
        { "gameplay", "gameplay", false, false, new[] { "ui.back", "ui.settings" } },
        { "during an animation", "gameplay", true, false, new string[0] },
        { "the top view handles it", "stage", false, true, new[] { "ui.back" } },
        { "no screen yet", "none", false, false, new[] { "ui.back" } },
    };

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void TheBackKey_GoesToTheInterfaceFirst_ThenByScreen(string @case, string screen, bool animating, bool handled, string[] expected)
    {
        // "none" falls through to null, which stands for the time before a screen is chosen.
        Screens.currentScreen = screen switch { "stage" => Screens.stageSelectScreen, "gameplay" => gameplay, _ => null };
        ui.animating = animating;
        ui.handlesBackKey = handled;
        host.PressKey(KeyCode.Escape);
        host.Step(Frame);
        Assert.True(expected.SequenceEqual(log.lines.Where(l => l.StartsWith("ui."))), @case);
        // The back key must never send the application to the background by itself, not even on
        // stage select, where it only opens the quit popup.
        Assert.Equal(0, AndroidActivity.MoveTaskToBackCount);
    }

    [Fact]
    public void TheBackKeyOnChapterSelect_SlidesToStageSelect_ThenOpensTheLevelStartPopupOfTheHighestLevel()
    {
        Screens.currentScreen = Screens.chapterSelectScreen;
        host.PressKey(KeyCode.Escape);
        host.Step(Frame);
        // The current screen changes within the same frame as the key press, while the popup has
        // to wait for the slide. That is why its absence is checked now and its presence only
        // after 120 more frames.
        Assert.Same(Screens.stageSelectScreen, Screens.currentScreen);
        Assert.DoesNotContain(flowUI.Calls, c => c.StartsWith("ShowLevelSelectPopup"));

        host.StepFrames(120, Frame);
        Assert.Contains("ShowLevelSelectPopup 0", flowUI.Calls);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]   // an ad on screen
    [InlineData(true, false, true, false)]   // the boot loading screen
    [InlineData(false, false, false, false)] // no game in progress
    public void APauseDuringAStage_OpensTheSettingsMenu_UnlessAnAdOrTheLoadingScreenShows(bool inGame, bool adShowing, bool loading, bool opens)
    {
        // The menu opens only when all three conditions hold: a game in progress, no ad and no
        // loading screen. Each refusing row breaks just one of them.
        gameLogic.isGameInProgress = inGame;
        QRXAdParamsProvider.instance.isShowingAd = adShowing;
        LoadingScreenFlag.Set(loading);
        host.Step(1.5);
        host.Pause(true);
        Assert.Equal(opens, log.lines.Contains("ui.settings"));
        // Analytics hears of the pause in all four rows, so the early exits for ads and loading
        // must not skip that call.
        Assert.Contains("analytics.pause", log.lines);
    }
}
