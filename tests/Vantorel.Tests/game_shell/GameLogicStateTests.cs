/*
 * Checks how the game logic loads and saves, which screen it opens first, how level indexes map to
 * chapters and stages, and when the notification prompt appears. A load test fills a store, and
 * for the earlier storage place the host's preferences, before Start runs the load and the first
 * update. It then reads the outcome from the logic, the static VTLGameEngine and the call lists of
 * the fixture's fakes. The reload helper swaps the logic within the same world, so that a saved
 * store can be read back.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>Loading with the earlier storage place and the in-progress rule, the first screen, saving, and the level arithmetic.</summary>
public sealed class GameLogicStateTests : IDisposable
{
    private readonly GameShellFixture f = new();

    public void Dispose() => f.Dispose();

    private string ValidStateJson()
    {
        var stage = f.Logic.GetStageFromLevelIndex(4)!;
        return StageStateJson.Serialize(new StageState(stage));
    }

    public enum Saved { Nothing, LegacyOnly, InProgressEmptyState, InProgressInvalidJson, LegacyInvalidJson, StateButNotInProgress, InProgressWithState, ReturningPlayer }

    public static TheoryData<Saved, bool, string, bool> LoadCases() => new()
    {
        // saved, in progress after load, first screen, resumed
        { Saved.Nothing, true, "gameplay", false },                 // a new player: level 0 dealt
        { Saved.LegacyOnly, true, "gameplay", true },
        { Saved.InProgressEmptyState, false, "stageselect", false },
        { Saved.InProgressInvalidJson, true, "gameplay", false },    // not resumed; a new player gets level 0 dealt
        { Saved.LegacyInvalidJson, false, "stageselect", false },
        { Saved.StateButNotInProgress, false, "stageselect", false },
        { Saved.InProgressWithState, true, "gameplay", true },
        { Saved.ReturningPlayer, false, "stageselect", false },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void LoadTable_AndTheFirstScreen(Saved saved, bool inProgress, string screen, bool resumed)
    {
        var store = new QRXDictionaryStorage();
        var prefs = f.Host.Runtime.Preferences;
        switch (saved)
        {
            // The state lies in the preferences and no in-progress flag is set, yet it must be
            // resumed. The same state in the store without the flag, as in StateButNotInProgress,
            // must not.
            case Saved.LegacyOnly:
                prefs.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ValidStateJson());
                store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, 4);
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 4);
                break;
            case Saved.InProgressEmptyState:
                store.SetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, true);
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 3);
                break;
            // No highest level is stored, so once the broken state is dropped the player counts as
            // new. That is why this row expects a game in progress without a resume.
            case Saved.InProgressInvalidJson:
                store.SetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, true);
                store.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "{\"Layout\": [not json");
                break;
            // The text null is valid JSON but holds no state, and must be reported with the same
            // error as broken text. The stored highest level marks a returning player, so nothing
            // is dealt.
            case Saved.LegacyInvalidJson:
                prefs.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "null");
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 2);
                break;
            case Saved.StateButNotInProgress:
                store.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ValidStateJson());
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 5);
                break;
            case Saved.InProgressWithState:
                store.SetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, true);
                store.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ValidStateJson());
                store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, 14);
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 14);
                store.SetFloat(VTLGameLogic.CURR_GAME_ELAPSED_TIME_KEY, 42.5f);
                break;
            case Saved.ReturningPlayer:
                store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 3);
                break;
        }
        // InProgressEmptyState is not among them: a flag without any saved state must not log the
        // JSON error.
        bool invalid = saved is Saved.InProgressInvalidJson or Saved.LegacyInvalidJson;

        f.Start(store);

        Assert.Equal(inProgress, f.Logic.isGameInProgress);
        Assert.Equal(inProgress, VTLGameEngine.HaveStageInProgress());
        var expectedScreen = screen == "gameplay" ? (VTLScreenBase)f.Gameplay : f.Screens.stageSelectScreen!;
        Assert.Same(expectedScreen, f.Screens.currentScreen);
        Assert.Equal(resumed, f.Gameplay.Calls.Contains("resume"));
        // Holds for every row, broken JSON included: after a load the earlier place no longer has
        // the state, so a later start cannot find it there again.
        Assert.False(prefs.HasKey(VTLGameLogic.CURR_STAGE_STATE_KEY));
        Assert.Equal(invalid, f.Errors.Any(e => e.Contains(VTLGameLogic.STAGE_STATE_JSON_ERROR)));
        Assert.Equal("InitialScene " + (screen == "gameplay"), f.Analytics.Events[0]);
        Assert.True(VTLGameLogic.IsInitialized());
        // Level 14 lies in chapter index 1 (14 / 10). The timer takes up the saved 42.5 seconds,
        // so half a second more gives 43, and it must run without being started by the test.
        if (saved == Saved.InProgressWithState)
        {
            Assert.Equal(1, f.Logic.currentChapterIndex);
            f.Frame(0.5f);
            Assert.Equal(43f, f.Logic.gameplayTimer.time, 3);
            Assert.Equal(QRXTimerBase.States.Running, f.Logic.gameplayTimer.currentState);
        }
    }

    [Fact]
    public void FreshInstall_DealsLevelZeroOnTheGameplayScreen_WithoutBoosts()
    {
        f.Start();
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        Assert.Equal(new[] { "first", "deal 0" }, f.Gameplay.Calls);
        Assert.Equal(new[] { "InitialScene True", "StageStarted StageSelect" }, f.Analytics.Events);
        Assert.Empty(f.Analytics.Starts[0].selectedBoosts!);
        Assert.Null(f.Logic.stageStartParameters);
        Assert.Equal((0, 0, 0, true), (f.Logic.levelIndex, f.Logic.highestUnlockedLevelIndex, f.Logic.currentReplayCount, f.Logic.isGameInProgress));
        Assert.Equal(1, f.Logic.playerProgress.numStagesDealt);
        // The score was prepared for level 0's starting layout.
        Assert.True(f.Logic.score.currentScoreData.totalBricksForLevel > 0);
    }

    [Fact]
    public void ReturningPlayer_ReopensTheLevelStartPopupThatWasOpenAtTheLastSave()
    {
        f.UI.levelStartScreenShouldShowOnStartup = true;
        f.UI.levelStartScreenOnStartupLevelIndex = 7;
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 7);
        f.Start(store);
        Assert.Contains("ShowLevelSelectPopup 7", f.UI.Calls);
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
    }

    [Fact]
    public void SaveAndLoad_RoundTrip_KeepsTheScoreAndCounters_AndTheSavedStageIsTheSnapshotBeforeTheVolley()
    {
        f.Start();
        var live = VTLGameEngine.CurrentStageState!;
        // The fake gameplay screen took this right after dealing level 0, so it holds the full
        // layout and no shots. The score and counters changed below belong to the logic and are
        // saved at their current values.
        string snapshot = VTLGameEngine.LastSerializedStageState!;
        f.Logic.score._SetCurrentTotalScore(345);
        f.Logic.score.currentScoreData.starScore2Override = 900;
        f.Logic.OnShotTaken();
        f.Logic.OnBrickBroken();
        live.Layout.AllBricks.RemoveAt(0); // the volley changes the live state after the snapshot
        live.shotsTaken = 1;

        var store = f.Save();
        Assert.Equal(snapshot, store.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ""));
        Assert.True(store.GetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, false));

        var again = new GameShellFixtureReload(f);
        again.Logic.LoadMyData(store);
        Assert.True(again.Logic.isGameInProgress);
        Assert.Equal((345, 900), (again.Logic.score.currentTotalScore, again.Logic.score.currentScoreData.starScore2Override));
        Assert.Equal((1, 1), (again.Logic.totalShotsTaken, again.Logic.totalBricksBroken));
        Assert.Equal(0, VTLGameEngine.CurrentStageState!.shotsTaken);
    }

    [Fact]
    public void ASaveWithoutAStageState_HasNoSavedStage()
    {
        var store = new QRXDictionaryStorage();
        // A highest level of 3 makes this a returning player, so no level is dealt and there is no
        // state to write. The key must then be missing, not present with an empty value.
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 3);
        f.Start(store);
        Assert.False(f.Save().HasKey(VTLGameLogic.CURR_STAGE_STATE_KEY));
    }

    [Fact]
    public void AStateOnlyInThePreferences_IsWrittenBySetDebugStageState()
    {
        // Must come before Start, so that the load finds the state. The store is empty, so the
        // resume can only come from the preferences, as in the LegacyOnly row.
        VTLGameLogic.SetDebugStageState(new StageState(f.Logic.GetStageFromLevelIndex(0)!));
        f.Start();
        Assert.True(f.Logic.isGameInProgress);
        Assert.Contains("resume", f.Gameplay.Calls);
    }

    /// <summary>
    /// A chapter holds ten stages: the chapter index is level / 10 and the stage index level % 10,
    /// while the numbers count from 1. Level 19 gives chapter index 1, number 2, and stage index 9,
    /// number 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1)]
    [InlineData(9, 0, 1, 9, 10)]
    [InlineData(19, 1, 2, 9, 10)]
    [InlineData(33, 3, 4, 3, 4)]
    public void LevelArithmetic(int level, int chapterIndex, int chapterNumber, int stageIndex, int stageNumber)
    {
        Assert.Equal((chapterIndex, chapterNumber, stageIndex, stageNumber),
            (VTLGameLogic.GetChapterIndex(level), VTLGameLogic.GetChapterNumber(level), VTLGameLogic.GetStageIndex(level), VTLGameLogic.GetStageNumber(level)));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), VTLPlayerProgress.GetProgressKeyFromChapterStage(chapterIndex, stageIndex));
    }

    [Fact]
    public void StarSums_CountMissingRecordsAsZero()
    {
        f.Start();
        Assert.Equal(0, f.Logic.GetNumStarsForChapter(3));
        Assert.Equal(0, f.Logic.GetNumStarsFromLevelIndex(17));
        // Chapter index 1 spans levels 10 to 19, so 2 + 3 stars count, while level 20 belongs to
        // the next chapter.
        f.Logic.playerProgress.AddProgressData(12, new VTLStageProgressData { highestStarsEarned = 2 });
        f.Logic.playerProgress.AddProgressData(19, new VTLStageProgressData { highestStarsEarned = 3 });
        f.Logic.playerProgress.AddProgressData(20, new VTLStageProgressData { highestStarsEarned = 3 });
        Assert.Equal(5, f.Logic.GetNumStarsForChapter(1));
    }

    [Fact]
    public void SetHighestUnlockedLevelIndex_KeepsExistingRecords_AndRaisesTheirStars()
    {
        f.Start();
        f.Logic.highestUnlockedLevelIndex = 9;
        f.Logic.playerProgress.AddProgressData(9, new VTLStageProgressData { numWins = 2, numLosses = 3, bestScore = 4120, highestStarsEarned = 1, numReplays = 1 });

        // 5 is below the current 9, so the call must change nothing, and no record may appear for
        // level 10.
        f.Logic.SetHighestUnlockedLevelIndex(5);
        Assert.Equal(9, f.Logic.highestUnlockedLevelIndex);
        Assert.Null(f.Logic.playerProgress.GetProgressData(10));

        // Raising to 12 gives levels 10 to 12 three stars each. Level 9 already has a record, so
        // its stars go from 1 to 3 while wins, losses, best score and replays stay.
        f.Logic.SetHighestUnlockedLevelIndex(12);
        Assert.Equal(12, f.Logic.highestUnlockedLevelIndex);
        var kept = f.Logic.playerProgress.GetProgressData(9)!;
        Assert.Equal((2, 3, 4120, 3, 1), (kept.numWins, kept.numLosses, kept.bestScore, kept.highestStarsEarned, kept.numReplays));
        for (int level = 10; level <= 12; level++) Assert.Equal(3, f.Logic.GetNumStarsFromLevelIndex(level));
    }

    /// <summary>
    /// Both values lie far past the content, and int.MaxValue is also the edge where adding 1 would
    /// overflow. The call must stop at the last authored level instead of making records up to n.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1_000_000)]
    public void SetHighestUnlockedLevelIndex_BeyondTheAuthoredLevels_IsRefusedAndStopsAtTheLastOne(int n)
    {
        f.Start();
        int last = f.Logic.GetAuthoredLevelCount() - 1;
        Assert.True(last >= 10, $"the game's content has {last + 1} levels");

        f.Logic.SetHighestUnlockedLevelIndex(n);

        Assert.Equal(last, f.Logic.highestUnlockedLevelIndex);
        Assert.NotNull(f.Logic.playerProgress.GetProgressData(last));
        Assert.Null(f.Logic.playerProgress.GetProgressData(last + 1));
        Assert.Contains(f.Errors, e => e.Contains($"level {n} is refused", StringComparison.Ordinal));
    }
}

/// <summary>A second game logic in the same world, as after a restart (the first one is destroyed).</summary>
internal sealed class GameShellFixtureReload
{
    public readonly VTLGameLogic Logic;

    public GameShellFixtureReload(GameShellFixture f)
    {
        // Destroyed before the new one is built, so the two logics do not live side by side. The
        // gameplay screen is reused, and its Calls list goes on from the first logic.
        EngineObject.DestroyImmediate(f.Logic.gameObject);
        Logic = GameShellSceneBuilder.Build(f.Gameplay);
        f.Logic = Logic;
    }
}

/// <summary>The notification-permission prompt: shown once, only when every condition holds.</summary>
public sealed class NotificationPromptTests : IDisposable
{
    private readonly GameShellFixture f = new();
    private readonly MessageBoxUI ui;
    private readonly FakePermission permission = new();

    /// <summary>
    /// The field initialisers have already built the world, so the UI object is made inside it. The
    /// two level values are set after Start, because loading an empty store leaves the highest
    /// level at 0.
    /// </summary>
    public NotificationPromptTests()
    {
        ui = new GameObject("UI").AddComponent<MessageBoxUI>();
        QRXSeam<INotificationPermission>.instance = permission;
        f.Start();
        f.Logic.ANDROID_NOTIFICATION_PROMPT_LEVEL_INDEX = 5;
        f.Logic.highestUnlockedLevelIndex = 5;
    }

    public void Dispose()
    {
        // The SDK version is set through a static member, which does not go away with the test's
        // world, so the platform is reset here as well.
        Vantorel.Platform.PlatformStandIns.ResetAll();
        f.Dispose();
    }

    /// <summary>
    /// The first row meets every condition and each later one breaks just one: API level below 33,
    /// one that is no number, highest level 4 under the threshold 5, prompt already seen,
    /// notifications already enabled. Android asks for notification permission at run time from API
    /// level 33 on.
    /// </summary>
    [Theory]
    [InlineData("33", 5, false, false, true)]
    [InlineData("32", 5, false, false, false)]
    [InlineData("not a number", 5, false, false, false)]
    [InlineData("33", 4, false, false, false)]
    [InlineData("33", 5, true, false, false)]
    [InlineData("33", 5, false, true, false)]
    public void ShowsOnlyWhenEveryConditionHolds(string api, int highest, bool seen, bool enabled, bool shows)
    {
        Vantorel.Platform.AndroidBuild.SdkVersion = api;
        QRXUtil.ClearCaches();
        f.Logic.highestUnlockedLevelIndex = highest;
        f.Logic.hasSeenAndroidNotificationPrompt = seen;
        permission.enabled = enabled;
        f.Logic.ShowAndroidNotificationPromptIfNeeded();
        Assert.Equal(shows ? 1 : 0, ui.boxes.Count);
        if (!shows) return;
        Assert.True(f.Logic.hasSeenAndroidNotificationPrompt);
        var box = ui.boxes[0];
        Assert.Equal(("HNZ_NO_THANKS", VTLGameLogic.PromptGrey, "HNZ_YES", VTLGameLogic.PromptGreen), (box.button1Text.Resolve(), box.button1Color, box.button2Text.Resolve(), box.button2Color));
        box.button2Action!();
        Assert.Equal(1, permission.asked);
        // The fake still reports notifications as disabled, so it is the seen flag that holds back
        // a second box. That flag must therefore be saved too.
        f.Logic.ShowAndroidNotificationPromptIfNeeded();
        Assert.Single(ui.boxes);
        Assert.True(f.Save().GetBool(VTLGameLogic.HAS_SEEN_NOTIFICATION_PROMPT_KEY, false));
    }

    /// <summary>
    /// Counts the requests and answers yes within the call, but leaves enabled as it was; a test
    /// sets that by hand.
    /// </summary>
    private sealed class FakePermission : INotificationPermission
    {
        public bool enabled;
        public int asked;
        public bool AreNotificationsEnabled() => enabled;
        public void RegisterForLocalNotifications(Action<bool> onAnswer) { asked++; onAnswer(true); }
    }

    /// <summary>
    /// Keeps each box's configuration instead of drawing it, so a test can check the buttons and
    /// press one by calling its action.
    /// </summary>
    public sealed class MessageBoxUI : CoreUIManager
    {
        public readonly List<QRXMessageBoxConfig> boxes = new();
        public override void ShowMessageBox(QRXMessageBoxConfig argConfig) => boxes.Add(argConfig);
    }
}
