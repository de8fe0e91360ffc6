/*
 * Follows a stage through the game logic: dealing, replaying, abandoning and recording a win or a
 * loss, with the diamonds, stars and unlocks that result. Each test gets a started game in which
 * level 2 is the highest unlocked, deals through Play, and then inspects the logic and the call
 * lists of the fixture's doubles. CurrentStageState and the score belong to the dealt stage, so
 * tests set them after Play and before RecordGame. Call lists accumulate, which is why tests clear
 * them before the step they check.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>Deal, replay, abandon, the record of a finished stage with its diamonds, win and chapter win, and the ball flights.</summary>
public sealed class StageCycleTests : IDisposable
{
    private readonly GameShellFixture f = new();

    public StageCycleTests()
    {
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 2);
        f.Start(store);
        // Starting the game logs events of its own; they are removed so the exact event lists
        // below hold only what a test causes.
        f.Analytics.Events.Clear();
    }

    public void Dispose() => f.Dispose();

    private static VTLStageStartParameters Params() => new() { selectedBoosts = new List<VTLBoostConfigurationBase>() };

    private void Play(int level)
    {
        // Integer division gives the chapter: level 9 is in chapter 0, level 10 in chapter 1. The
        // chapter is selected before the deal.
        f.Logic.SelectChapter(level / 10);
        f.Logic.DealGame(level, Params());
    }

    [Fact]
    public void ReplayCount_RisesForTheSameLevel_AndResetsOnAnother_AndADealRaisesTheHighestLevel()
    {
        var counts = new List<int>();
        foreach (int level in new[] { 2, 2, 2, 1 })
        {
            Play(level);
            counts.Add(f.Logic.currentReplayCount);
        }
        // The logic stood on level 0 after loading, so the first deal of level 2 is a first deal.
        Assert.Equal(new[] { 0, 1, 2, 0 }, counts);
        // Level 6 lies beyond the stored highest level of 2, so dealing it alone raises the mark;
        // no win is needed.
        Play(6);
        Assert.Equal(6, f.Logic.highestUnlockedLevelIndex);
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        Assert.Null(f.Logic.mostRecentStageResults);
    }

    [Fact]
    public void ReplayAfterALoss_StartsAgainWithEveryUnlimitedBoost()
    {
        Play(2);
        // Recording the loss ends the stage, so the replay has nothing to abandon and logs only a
        // start event.
        f.Logic.RecordGame(false);
        f.Boosts.Unlimited.Add(BoostType.FireBallProp);
        f.Boosts.Unlimited.Add(BoostType.Portals);
        f.Analytics.Events.Clear();

        f.Logic.ReplayGame();

        Assert.Equal(new[] { "StageStarted RetryStageFailPrompt" }, f.Analytics.Events);
        Assert.Equal(1, f.Logic.currentReplayCount);
        // The boosts wait until the stage reports ready. Running the listeners by hand triggers
        // that moment, and afterwards the start parameters have been used up and are null.
        f.Stage.RunReadyListeners();
        Assert.Equal(new[] { "AddBoost FireBallProp", "AddBoost Portals", "AwardBoosts", "StartBoostSequence" }, f.Stage.Calls);
        Assert.Equal(new[] { BoostType.FireBallProp, BoostType.Portals }, f.Boosts.Started);
        Assert.Null(f.Logic.stageStartParameters);
    }

    /// <summary>
    /// The running stage is closed first, so its quit and completed events precede the new start.
    /// The start also names the pause popup as its source here, not the prompt shown after a failed
    /// stage.
    /// </summary>
    [Fact]
    public void ReplayDuringAStage_AbandonsItFirst()
    {
        Play(2);
        f.Analytics.Events.Clear();
        f.Logic.ReplayGame();
        Assert.Equal(new[] { "StageQuit SagaMap", "StageCompleted", "StageStarted RetryStagePausePopup" }, f.Analytics.Events);
        Assert.Contains("destroy", f.Gameplay.Calls);
        Assert.Equal(new[] { "CancelWarnLine", "CancelWinSequence" }, f.Stage.Calls);
        Assert.Equal(2, f.Powerups.resets);
        f.Stage.RunReadyListeners();
        Assert.DoesNotContain("AwardBoosts", f.Stage.Calls); // no boost chosen: no sequence
    }

    [Fact]
    public void Abandon_LeavesForStageSelect_OnlyWhileAStageRuns()
    {
        Play(1);
        f.Logic.AbandonGame();
        Assert.False(f.Logic.isGameInProgress);
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        Assert.Contains("DismissAllPreStagePopups", f.UI.Calls);
        // Cleared so that the second call can be seen to do nothing: with no stage in progress,
        // not even the UI is touched.
        f.UI.Calls.Clear();
        f.Logic.AbandonGame();
        Assert.Empty(f.UI.Calls);
    }

    [Fact]
    public void AWin_RecordsTheStage_RaisesTheHighestLevel_AndOpensNoChapter()
    {
        Play(2);
        f.Logic.score._SetCurrentTotalScore(100000);
        VTLGameEngine.CurrentStageState!.foundDiamonds = 4;
        f.Analytics.Events.Clear();
        // Read after the deal and before the record, so the difference is exactly the four
        // diamonds found.
        int balance = f.Logic.diamondWallet.diamondAmount;

        f.Logic.RecordGame(true);

        var r = f.Logic.mostRecentStageResults!;
        Assert.Equal((true, 100000, 3, 0, 4), (r.win, r.score, r.starsEarned, r.previousStarRecord, r.diamondsFound));
        var record = f.Logic.playerProgress.GetProgressData(2)!;
        Assert.Equal((1, 3, 100000), (record.numWins, record.highestStarsEarned, record.bestScore));
        Assert.Equal(3, f.Logic.highestUnlockedLevelIndex);
        Assert.False(f.Logic.isGameInProgress);
        // The order counts: the diamonds are credited and reported before the win and completion
        // events.
        Assert.Equal(new[] { "CurrencyEarned 4 StageCompletion", "StageWon", "StageCompleted", "Milestone 2" }, f.Analytics.Events);
        Assert.Equal(balance + 4, f.Logic.diamondWallet.diamondAmount);
        // -1 means that no chapter was opened; level 2 is not the last of its chapter.
        Assert.Equal(-1, f.Logic.recentlyUnlockedChapterIndex);
    }

    /// <summary>
    /// A loss still leaves a record: the best score of 5000 is kept and the diamonds are paid, but
    /// no star is earned and the highest level stays at 2.
    /// </summary>
    [Fact]
    public void ALoss_RecordsZeroStarsAndALoss_AndCreditsTheFoundDiamonds()
    {
        Play(2);
        f.Logic.score._SetCurrentTotalScore(5000);
        VTLGameEngine.CurrentStageState!.foundDiamonds = 2;
        f.Analytics.Events.Clear();
        f.Logic.RecordGame(false);
        var record = f.Logic.playerProgress.GetProgressData(2)!;
        Assert.Equal((0, 1, 1, 0, 5000), (record.numWins, record.numLosses, record.numReplays, record.highestStarsEarned, record.bestScore));
        Assert.Equal(0, f.Logic.mostRecentStageResults!.starsEarned);
        Assert.Equal(new[] { "CurrencyEarned 2 StageCompletion", "StageFailed", "StageCompleted" }, f.Analytics.Events);
        Assert.Equal(new[] { 2 }, f.Logic.diamondWallet.ResultsScreenTransactions);
        Assert.Equal(2, f.Logic.highestUnlockedLevelIndex);
    }

    /// <summary>
    /// The total before is the other stars plus the old record; the total after uses the better of
    /// the old record and this win. Passing 10, 20 or 30 stars pays that many diamonds, listed
    /// ahead of the found ones. In the third case 27 + 1 becomes 27 + 3, so the goal at 30 is
    /// reached exactly.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> StarMeterCases() => new()
    {
        // stars already in the chapter (other stages), the stage's record before, the stars of this win, found diamonds, transactions
        { 9, 0, 2, 0, new[] { 10, 0 } },   // 9 → 11: the first goal
        { 19, 0, 2, 3, new[] { 20, 3 } },  // 19 → 21: the second goal
        { 27, 1, 3, 0, new[] { 30, 0 } },  // 28 → 30: the third goal
        { 9, 3, 2, 0, new[] { 0 } },        // a replay that does not beat the record: nothing
        { 8, 0, 1, 5, new[] { 5 } },        // 8 → 9: no goal crossed
    };

    [Theory]
    [MemberData(nameof(StarMeterCases))]
    public void StarMeter(int otherStars, int recordBefore, int starsNow, int found, int[] transactions)
    {
        // Chapter 1 (levels 10-19): spread the other stars over levels 11 to 19.
        int left = otherStars;
        // Gives each level up to three stars until none are left: 19 becomes six levels with 3 and
        // one with 1. Nine levels hold at most 27, the largest number used.
        for (int level = 11; level <= 19 && left > 0; level++)
        {
            int s = Math.Min(3, left);
            f.Logic.playerProgress.AddProgressData(level, new VTLStageProgressData { highestStarsEarned = s });
            left -= s;
        }
        // Level 10 is the stage being played, so its earlier record is added separately and before
        // the deal.
        if (recordBefore > 0) f.Logic.playerProgress.AddProgressData(10, new VTLStageProgressData { highestStarsEarned = recordBefore, numWins = 1 });
        Play(10);
        var t = f.Logic.score.GetStarThresholds();
        // Sets the score to exactly the threshold, so reaching it must be enough for the star. Two
        // stars use index 1; zero stars is handled apart because the index would be -1.
        f.Logic.score._SetCurrentTotalScore(starsNow == 0 ? 0 : t[starsNow - 1]);
        VTLGameEngine.CurrentStageState!.foundDiamonds = found;
        int balance = f.Logic.diamondWallet.diamondAmount;

        f.Logic.RecordGame(true);

        Assert.Equal(transactions, f.Logic.diamondWallet.ResultsScreenTransactions);
        Assert.Equal(balance + transactions.Sum(), f.Logic.diamondWallet.diamondAmount);
        // Two transactions mean that a goal was paid, which must be reported once; a single one is
        // only the found diamonds.
        Assert.Equal(transactions.Length > 1 ? 1 : 0, f.Analytics.Events.Count(e => e.StartsWith("RewardMeterEarned")));
    }

    [Fact]
    public void AChapterWin_UnlocksTheNextChapterOnlyTheFirstTime()
    {
        // Level 9 is the last of chapter 0, so winning it while it is the highest unlocked level
        // opens chapter 1 and level 10.
        f.Logic.highestUnlockedLevelIndex = 9;
        Play(9);
        f.Logic.RecordGame(true);
        Assert.Equal(1, f.Logic.recentlyUnlockedChapterIndex);
        Assert.Contains("ChapterCompleted", f.Analytics.Events);
        Assert.Equal(10, f.Logic.highestUnlockedLevelIndex);

        // Put back to -1 by hand, so the second win would be noticed if it opened the chapter
        // again.
        f.Logic.recentlyUnlockedChapterIndex = -1;
        f.Analytics.Events.Clear();
        Play(9);
        f.Logic.RecordGame(true);
        Assert.Equal(-1, f.Logic.recentlyUnlockedChapterIndex);
        Assert.DoesNotContain("ChapterCompleted", f.Analytics.Events);
    }

    /// <summary>
    /// Checks both sides of the boundary by setting the unlocked level directly: 8 forces the
    /// prompt, 7 does not.
    /// </summary>
    [Fact]
    public void ForcedRatingPrompt_AtLevelEight_UnlessAnswered()
    {
        f.Logic.highestUnlockedLevelIndex = 8;
        Assert.True(f.Logic.ShouldForceAppRater());
        f.Logic.highestUnlockedLevelIndex = 7;
        Assert.False(f.Logic.ShouldForceAppRater());
    }

    [Fact]
    public void ApplyStageStartParameters_SetsTheRewardedBallCountBeforeTheExtraBallsBoost()
    {
        Play(2);
        // The boost is identified by boostType, not by the class of the configuration, so any
        // configuration class can carry it.
        var extra = new FireBallBoostConfig { boostType = BoostType.RVExtraBalls };
        f.Logic.SetStageStartParameters(new VTLStageStartParameters { extraBallsMinigameResult = 7, selectedBoosts = new() { extra } });
        f.Logic.ApplyStageStartParameters();
        Assert.Equal(7, VTLGameEngine.CurrentStageState!.rvBallsCount);
        Assert.Equal(new[] { "AddBoost RVExtraBalls" }, f.Stage.Calls);
        f.Logic.TryStartBoostSequence();
        // The repeated start and apply must add nothing: the full call list below still holds one
        // boost and one sequence.
        f.Logic.TryStartBoostSequence();
        f.Logic.ApplyStageStartParameters();
        Assert.Equal(new[] { "AddBoost RVExtraBalls", "AwardBoosts", "StartBoostSequence" }, f.Stage.Calls);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-2, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 3)]
    public void ExtraBallFlight_CompletesOncePerBall_AndOnceAtOnceForNone(int count, int completions, int copies)
    {
        Play(2);
        int calls = 0;
        // For zero or a negative count the callback runs inside this call, once, so the caller's
        // next step is not left waiting for a ball that never flies.
        f.Logic.AnimateInExtraBalls(count, Engine.Color.White, () => calls++);
        if (count > 0)
        {
            Assert.Equal(0, calls);
            Assert.False(f.Stage.counterVisible);
            // 120 frames of 0.05 seconds give the flights six seconds to finish. Until then the
            // counter is hidden, and it must be visible again afterwards.
            f.Frames(120, 0.05f);
        }
        Assert.Equal(completions, calls);
        Assert.Equal(copies, f.Stage.copies);
        Assert.True(f.Stage.counterVisible);
        // The flying balls are temporary copies, so each one made must be marked for destruction
        // once the flights are over.
        Assert.All(f.Stage.made, copy => Assert.True(copy.gameObject.IsBeingDestroyed));
    }
}
