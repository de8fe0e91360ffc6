/*
 * Runs the goals manager through its day on a clock the tests set by hand: rolling goals,
 * replacing them at midnight, skipping, awarding, reminding and restoring a save. Most tests
 * follow one path: Start, change goals or play a game, then Save, NewManager and Start with the
 * saved store to act out a restart. Changes to the clock, the library or availability must come
 * before the Start that should see them. GoalAwardTests adds a progression manager so that
 * experience can be paid out, while GoalRemindersTests works without one and reads the scheduled
 * notifications back from the platform plugin.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.SagaMap;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel.Tests.goals;

/// <summary>The goals manager's day: rolls, the midnight and clock-set-back refreshes, skips and easing, saved state and its repairs, toasts and badge.</summary>
public sealed class GoalsManagerTests : GoalsTestBase
{
    /// <summary>
    /// The index is the slot: 0 is easy, 1 medium and 2 hard. The fourth slot, index 3, is filled
    /// only when premium goals are enabled and so isn't listed.
    /// </summary>
    private static readonly GoalDifficulty[] SlotDifficulties = { GoalDifficulty.Easy, GoalDifficulty.Medium, GoalDifficulty.Hard };

    [Fact]
    public void AFreshInstall_RollsEverySlot_RefreshesAtTheComingMidnight_AndMidnightMovesTheGoalsToYesterday()
    {
        Start();
        Assert.Equal(SlotDifficulties, manager.current.Select(g => g!.difficulty));
        Assert.All(manager.current, g => Assert.Equal(GoalState.InProgress, g!.currentGoalState));
        Assert.All(manager.current, g => Assert.True(g!.RuntimeInstance));
        Assert.Equal(new DateTime(2026, 3, 11), manager.nextGoalRefreshTime);
        // The first roll replaces empty slots, so there is nothing to keep as yesterday's goals.
        Assert.False(manager.hasOldGoals);

        // The new-goals toast comes 0.1 s after the goals.
        Frames(0.09f);
        Assert.Empty(manager.toasts);
        Frames(0.02f);
        var toast = Assert.IsType<HNZNewGoalsToastConfig>(Assert.Single(manager.toasts));
        Assert.Equal(("New goals!", 4f, false), (toast.text, toast.showDuration, toast.canBeDismissedEarly));

        // Midnight passes while the game runs: the countdown (resynchronised every 10 s) runs out and the goals are replaced.
        var yesterday = manager.current.ToArray();
        // Starts at -1 so that an event that never came can be told from one that reported 0.
        int resetCount = -1;
        manager.onGoalsReset.Subscribe(n => resetCount = n);
        // One finished goal out of three, to match the 1 that the reset is expected to report.
        manager.current[1]!.currentGoalState = GoalState.AwardedAndSeen;
        now = new DateTime(2026, 3, 11, 0, 0, 1, DateTimeKind.Local);
        // Eleven seconds is longer than the ten between two resynchronisations, so the countdown
        // is sure to pick up the clock that was just moved. The further frame lets the refresh
        // run.
        Frame(11f);
        Frame();
        Assert.Equal(yesterday, manager.old);
        Assert.Equal(1, resetCount);
        Assert.Equal(new DateTime(2026, 3, 12), manager.nextGoalRefreshTime);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(SlotDifficulties[i], manager.current[i]!.difficulty);
            Assert.NotEqual(yesterday[i]!.name, manager.current[i]!.name); // yesterday's goal of the slot was excluded
        }
        Assert.Equal(2, manager.toastDismissals); // the first refresh and this one dismissed the goal toasts
    }

    // (minutes of the day at the restart, days back) → replaced at the first update
    [Theory]
    [InlineData(22 * 60, 0, false)]
    [InlineData(23 * 60 + 59, 0, false)]
    [InlineData(10 * 60, 2, true)]
    [InlineData(20 * 60, 1, true)]
    public void ARestart_KeepsTodaysGoals_ButTheClockSetBackADayReplacesThemAtOnce(int minutes, int daysBack, bool replaced)
    {
        Start();
        // Names are compared because a restart builds new goal instances from the library.
        var before = Names(manager.current);
        var saved = Save();
        // The saved refresh time is the midnight that ends the first day. At 22:00 on that day it
        // is 2 hours away and the goals stay. At 20:00 one day earlier it is 28 hours away, longer
        // than a wait for the next midnight can be, so the goals are replaced.
        now = new DateTime(2026, 3, 10).AddDays(-daysBack).AddMinutes(minutes);
        NewManager();
        Start(saved);
        Assert.Equal(replaced, manager.hasOldGoals);
        if (replaced)
        {
            Assert.Equal(before, Names(manager.old));
            // The new refresh time is counted from the clock as it now stands, not from the saved
            // one.
            Assert.Equal(now.Date.AddDays(1), manager.nextGoalRefreshTime);
        }
        else Assert.Equal(before, Names(manager.current));
    }

    /// <summary>
    /// Each ladder lists the difficulty found in the slot after the first skip, the second and so
    /// on. The hard slot drops to medium at once and to easy at the fourth skip; the medium slot
    /// drops at the third; the easy slot has nowhere lower to go.
    /// </summary>
    public static TheoryData<int, GoalDifficulty[]> SkipLadders => new()
    {
        { 2, new[] { GoalDifficulty.Medium, GoalDifficulty.Medium, GoalDifficulty.Medium, GoalDifficulty.Easy, GoalDifficulty.Easy } },
        { 1, new[] { GoalDifficulty.Medium, GoalDifficulty.Medium, GoalDifficulty.Easy, GoalDifficulty.Easy } },
        { 0, new[] { GoalDifficulty.Easy, GoalDifficulty.Easy, GoalDifficulty.Easy } },
    };

    [Theory]
    [MemberData(nameof(SkipLadders))]
    public void SkippingASlotAgainAndAgain_EasesItsReplacements_AndTheRingKeepsTheLastThreeSkippedIds(int slot, GoalDifficulty[] ladder)
    {
        Start();
        var eased = new List<GoalDifficulty>();
        // Subscribed before the first skip, since in the hard slot that skip already eases the
        // goal.
        manager.onGoalEased.Subscribe(eased.Add);
        var outgoing = new List<int>();
        var got = new List<GoalDifficulty>();
        foreach (var _ in ladder)
        {
            // Taken before the skip, which puts another goal in the slot.
            var goal = manager.current[slot]!;
            outgoing.Add(goal.goalID);
            manager.SkipGoalAtIndex(slot);
            var replacement = manager.current[slot]!;
            got.Add(replacement.difficulty);
            // Eased means below the slot's own difficulty, not below the goal just skipped: a
            // second medium goal in the hard slot is still marked as eased.
            Assert.Equal(replacement.difficulty != SlotDifficulties[slot], replacement.isEased);
            Assert.Equal(GoalState.InProgress, replacement.currentGoalState);
            Assert.DoesNotContain(replacement.goalID, outgoing.TakeLast(3)); // the ring keeps recent skips out of the pick
        }
        Assert.Equal(ladder, got);
        // The event comes for each eased replacement, even when two in a row have the same
        // difficulty.
        Assert.Equal(ladder.Where(d => d != SlotDifficulties[slot]), eased);
        Assert.True(manager.hasEverSkippedGoal);
        Assert.Equal(ladder.Length, manager.numTotalGoalsSkipped);
        // Positions 0, 1, 2, 0, …: skip k (from 1) writes position (k − 1) mod 3.
        var ring = new int[3];
        // After five skips the positions hold the fourth, fifth and third id; after four, the
        // fourth, second and third. The oldest ids are the ones overwritten.
        for (int k = 0; k < outgoing.Count; k++) ring[k % 3] = outgoing[k];
        Assert.Equal(ring, manager.skippedGoalIds);

        // The ring and the skip counts are saved while there are skips today, and cleared by the next refresh.
        var saved = Save();
        Assert.True(saved.HasKey("HNZGoalsManager.SkippedGoals.Skip0"));
        NewManager();
        Start(saved);
        Assert.Equal(ring, manager.skippedGoalIds);
        // Passing true forces the refresh although midnight hasn't come.
        manager.RefreshGoalsIfNeeded(true);
        Assert.Equal(new[] { 0, 0, 0 }, manager.skippedGoalIds);
        Assert.Equal(0, manager.numTotalGoalsSkipped);
        Assert.False(Save().HasKey("HNZGoalsManager.SkippedGoals.Skip0"));
    }

    [Fact]
    public void AnOutOfRangeSkip_IsLoggedAndCountsNothing()
    {
        Start();
        // Calls the handler itself with an index past the last slot; it must return before raising
        // any skip count.
        manager.HandleGoalWasSkipped(7);
        Assert.Contains(log, r => r.Message == "Index out of Range for HandleGoalWasSkipped(int).");
        Assert.Equal(0, manager.numTotalGoalsSkipped);
    }

    [Fact]
    public void StarterGoals_ComeFirstAndAreNeverEased_AnEmptyEntryGivesARandomGoal()
    {
        // Each difficulty has a list that is used up in order. The gap in the easy list shows that
        // an empty entry still takes its turn.
        var starter = new HNZStarterGoalLibrary
        {
            easyGoals = new HNZGoal?[] { Goal("StartEasy1", 101, GoalDifficulty.Easy), null, Goal("StartEasy3", 103, GoalDifficulty.Easy) },
            mediumGoals = new HNZGoal?[] { Goal("StartMedium1", 111, GoalDifficulty.Medium), Goal("StartMedium2", 112, GoalDifficulty.Medium), Goal("StartMedium3", 113, GoalDifficulty.Medium) },
            hardGoals = new HNZGoal?[] { Goal("StartHard1", 121, GoalDifficulty.Hard), Goal("StartHard2", 122, GoalDifficulty.Hard), Goal("StartHard3", 123, GoalDifficulty.Hard) },
        };
        // The callback changes the new manager before Start, so the first roll already finds the
        // starter goals.
        NewManager(m => m._goalLibrary.starterGoals = starter);
        Start();
        Assert.Equal(new[] { "StartEasy1", "StartMedium1", "StartHard1" }, Names(manager.current));

        manager.SkipGoalAtIndex(0); // the empty second entry: logged, and a random easy goal
        Assert.Contains(log, r => r.Level == LogLevel.Error && r.Message.Contains("Starter Goal is missing for Easy Goals at Element 1"));
        Assert.StartsWith("Easy", manager.current[0]!.name);
        // The index has moved past the empty entry, so this skip gets the third easy goal and not
        // the second again.
        manager.SkipGoalAtIndex(0);
        Assert.Equal("StartEasy3", manager.current[0]!.name);

        manager.SkipGoalAtIndex(2); // a skipped hard slot would ease, but a starter goal is never eased
        Assert.Equal(("StartHard2", false), (manager.current[2]!.name, manager.current[2]!.isEased));

        // Starter goals are saved by name like any other: they are found in the starter lists.
        var saved = Save();
        // The same starter lists are needed here, because saved goals are looked up by name in the
        // library.
        NewManager(m => m._goalLibrary.starterGoals = starter);
        Start(saved);
        Assert.Equal(new[] { "StartEasy3", "StartMedium1", "StartHard2" }, Names(manager.current));
        // All three easy entries are used, the empty one included, so the next index is one past
        // the end of the list.
        Assert.Equal(3, manager.starterGoalsController!.nextEasyGoal);
    }

    [Fact]
    public void SavingAndLoading_KeepsEveryKeyAndAStatisticsProgressByItsPosition()
    {
        var progressive = Goal("WinThree", 30, GoalDifficulty.Hard, 300);
        // Pushes the win count to position 1, so that the save must use the statistic's position,
        // STAT1, and not simply the first.
        progressive.stats.Insert(0, new HNZGoalStatBase());
        progressive.stats[1] = new HNZGoalStatWinCount { isProgressive = true, backingLogicalOp = new QRXLogicOperatorInt { logicOp = LogicalOperators.GreaterThanOrEqual, storedRhs = 3 } };
        var onlyHard = new[] { progressive };
        // With the other hard templates gone, slot 2 can only roll this goal. The other
        // difficulties stay so that their slots fill as usual.
        NewManager(m => m._goalLibrary._allGoals = m._goalLibrary._allGoals.Where(g => g!.difficulty != GoalDifficulty.Hard).Concat(onlyHard).ToArray());
        Start();
        Assert.Equal("WinThree", manager.current[2]!.name);
        // A statistic that isn't met stops those after it. Position 0 of the running goal must
        // therefore answer true, or the win count behind it would not be evaluated.
        manager.current[2]!.stats[0] = new AlwaysMet();
        // Two wins leave the goal one short of three, so the save holds partial progress.
        for (int i = 0; i < 2; i++) WinAGame();
        manager.current[0]!.currentGoalState = GoalState.AwardedAndSeen;
        manager.SetGoalAnimationsEnabled(false);
        manager.DoSetGoalNotificationsEnabled(true);
        manager.OnGoalsTutorialWasShown();

        var saved = Save();
        string[] keys =
        {
            "HNZGoalsManager.GoalNotificationsEnabled", "HNZGoalsManager.GoalAnimationsEnabled", "HNZGoalsManager.HasEverSkippedGoal",
            "numEasyGoalsSkipped", "numPremiumGoalsSkipped", "numEasyGoalsWon", "numPremiumGoalsWon", "numTimesBonusEarned", "totalXPEarnedFromGoals",
            "HasEverShownGoalsTutorial", "HNZGoalsManager.RefreshDate", "HNZGoalsManager.StarterGoals.NextEasyGoalIndex",
            "HNZDailyGoalsNotificationPromptNumTimesDisplayed", "HNZGoalsManager.CurrentGoals.Slot0.TypeID", "HNZGoalsManager.CurrentGoals.Slot0.Status",
            "HNZGoalsManager.CurrentGoals.Slot2.GoalEased", "HNZGoalsManager.CurrentGoals.Slot2.NumGamesStartedWhileInProg",
            "HNZGoalsManager.CurrentGoals.Slot2.IsPremiumGoal", "HNZGoalsManager.CurrentGoals.Slot2.STAT1.StoredValue", "HNZGoalsManager.HasOldGoals",
        };
        Assert.All(keys, k => Assert.True(saved.HasKey(k), k));
        // Premium goals aren't enabled here, so there is no fourth slot to save.
        Assert.False(saved.HasKey("HNZGoalsManager.CurrentGoals.Slot3.TypeID"));
        Assert.Equal(new DateTime(2026, 3, 11).Ticks, saved.GetLong("HNZGoalsManager.RefreshDate", 0));

        // The reduced library is built again because the save holds only the goal's name, and its
        // template must be found there.
        NewManager(m => m._goalLibrary._allGoals = m._goalLibrary._allGoals.Where(g => g!.difficulty != GoalDifficulty.Hard).Concat(onlyHard).ToArray());
        Start(saved);
        var hard = manager.current[2]!;
        // The 2 is the wins banked. The 3 is the games started, which stands one above the two
        // games played.
        Assert.Equal((2, 3), (hard.GetProgressCurValue(), hard.numGamesStartedWhileInProgress));
        Assert.Equal(GoalState.AwardedAndSeen, manager.current[0]!.currentGoalState);
        Assert.Equal((false, true, true), (manager.goalAnimationsEnabled, manager.goalNotificationsEnabled, manager.hasEverShownGoalsTutorial));
        // Loading built the goal from its template again, so the statistic swapped in before the
        // save is gone and has to be put back before the third win.
        manager.current[2]!.stats[0] = new AlwaysMet();
        WinAGame();
        Assert.Equal(GoalState.Achieved, hard.currentGoalState);
    }

    /// <summary>
    /// Lets evaluation go on to the statistics behind it, whatever the trigger, null included.
    /// </summary>
    private sealed class AlwaysMet : HNZGoalStatBase
    {
        public override bool Evaluate(HNZGoalTrigger? trigger) => true;
    }

    /// <summary>
    /// The last column is text the error log must contain; an empty one means that the log isn't
    /// checked. The two tick values lie above and below the range a DateTime can hold.
    /// </summary>
    public static TheoryData<string, Action<QRXDictionaryStorage>, string> DamagedSaves => new()
    {
        { "refresh ticks out of range", s => s.SetLong("HNZGoalsManager.RefreshDate", long.MaxValue), "is no date; it counts as missing" },
        { "negative refresh ticks", s => s.SetLong("HNZGoalsManager.RefreshDate", -5), "is no date; it counts as missing" },
        { "unknown current goal", s => s.SetString("HNZGoalsManager.CurrentGoals.Slot1.TypeID", "Retired"), "" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSave_IsRepaired_EverySlotHoldsAGoalInProgress(string _, Action<QRXDictionaryStorage> damage, string logged)
    {
        Start();
        var saved = Save();
        damage(saved);
        NewManager();
        Start(saved);
        Assert.Equal(SlotDifficulties, manager.current.Select(g => g!.difficulty));
        Assert.All(manager.current, g => Assert.Equal(GoalState.InProgress, g!.currentGoalState));
        // A refresh time that can't be read is replaced by the coming midnight, the same value a
        // fresh roll would get.
        Assert.Equal(new DateTime(2026, 3, 11), manager.nextGoalRefreshTime);
        if (logged.Length > 0) Assert.Contains(log, r => r.Level == LogLevel.Error && r.Message.Contains(logged));
    }

    [Fact]
    public void AnUnknownOldGoal_DropsAllOfYesterdaysGoals()
    {
        Start();
        // Moves today's goals to yesterday's, since a save made before any refresh would hold no
        // old goals to damage.
        manager.RefreshGoalsIfNeeded(true);
        var saved = Save();
        Assert.True(saved.GetBool("HNZGoalsManager.HasOldGoals", false));
        saved.SetString("HNZGoalsManager.OldGoals.Slot1.TypeID", "Retired");
        NewManager();
        Start(saved);
        // One unknown name out of three is enough to drop the whole set, while today's goals load
        // as usual.
        Assert.False(manager.hasOldGoals);
        Assert.All(manager.current, g => Assert.NotNull(g));
    }

    [Fact]
    public void ASlotWithNoEligibleTemplate_StaysEmpty_IsLogged_AndNothingElseBreaks()
    {
        // Without hard templates the pick for slot 2 finds nothing.
        NewManager(m => m._goalLibrary._allGoals = m._goalLibrary._allGoals.Where(g => g!.difficulty != GoalDifficulty.Hard).ToArray());
        Start();
        Assert.Null(manager.current[2]);
        Assert.Contains(log, r => r.Level == LogLevel.Error && r.Message.Contains("no goal could be rolled for slot 2"));
        // Playing and awarding both go through the slots and must pass over the empty one.
        WinAGame();
        manager.ProcessCompletedGoals();
        manager.SkipGoalAtIndex(2); // a skip eases the slot, and the medium goals are there
        Assert.Equal(GoalDifficulty.Medium, manager.current[2]!.difficulty);
        manager.RefreshGoalsIfNeeded(true);
        // The refresh asks for the slot's own difficulty again, so the easing from the skip is
        // forgotten and the slot is empty once more.
        Assert.Null(manager.current[2]);
        var saved = Save();
        NewManager(m => m._goalLibrary._allGoals = m._goalLibrary._allGoals.Where(g => g!.difficulty != GoalDifficulty.Hard).ToArray());
        Start(saved);
        Assert.Equal(2, manager.current.Count(g => g is not null));
    }

    [Fact]
    public void ProgressToasts_FollowAchievements_WithTheSlotNumber_AndStayValidOnlyWhileTheGoalIsAchievedInItsSlot()
    {
        Start();
        // Removes what Start may have queued, so that the cast below meets only progress toasts.
        manager.toasts.Clear();
        manager.current[1]!.onlyEvaluateOnGameOver = true;
        WinAGame();
        var toasts = manager.toasts.Cast<HNZGoalsProgressToastConfig>().ToList();
        // The number shown is the slot's index plus one, so indexes 0 and 2 give 1 and 3.
        Assert.Equal(new[] { 1, 3 }, toasts.Select(t => t.goalNumber)); // a game-over-only goal gives none
        Assert.All(toasts, t => Assert.Equal(("Goal progress!", 4f, false), (t.text, t.showDuration, t.canBeDismissedEarly)));
        Assert.True(toasts[0].IsStillValid());
        manager.ProcessCompletedGoals();
        Assert.False(toasts[0].IsStillValid()); // awarded: no longer only achieved
        // A toast without a goal has no state that could make it out of date.
        Assert.True(new HNZGoalsProgressToastConfig("x", 2, null, 4f, null, null, null).IsStillValid());
        // The two are equal although one lasts 4 seconds and the other 1, so the duration plays no
        // part in the comparison.
        Assert.Equal(toasts[1], new HNZGoalsProgressToastConfig("Goal progress!", 3, manager.current[2], 1f, null, null, null));

        manager.SetGoalAnimationsEnabled(false);
        manager.toasts.Clear();
        // The goal in slot 0 was already awarded. The skip puts a fresh one there that the next
        // win can achieve, which would queue a toast if animations were on.
        manager.SkipGoalAtIndex(0);
        WinAGame();
        manager.RefreshGoalsIfNeeded(true);
        Frames(1f);
        Assert.Empty(manager.toasts);
        Assert.False(manager.badges.Last());
    }

    // (fresh install, seconds) → the new-goals toast is queued
    [Theory]
    [InlineData(false, 0.09f, false)]
    [InlineData(false, 0.11f, true)]
    [InlineData(true, 1.45f, false)]
    [InlineData(true, 1.55f, true)]
    public void TheNewGoalsToast_Waits0_1s_Or1_5sOnAFreshInstall(bool fresh, float seconds, bool queued)
    {
        // Set before Start, because the length of the wait depends on it. Both pairs of times lie
        // just before and just after the expected end of the wait.
        QRXAppSessionInfo.isFreshInstall = fresh;
        Start();
        Frames(seconds);
        Assert.Equal(queued, manager.toasts.OfType<HNZNewGoalsToastConfig>().Any());
    }

    [Fact]
    public void TheBadge_ShowsUntilTheTutorialIsSeenOrWhileYesterdaysGoalsWait_ButNotWhileTheNewGoalsToastIsQueued()
    {
        Start();
        Assert.False(manager.badges.Last()); // the new-goals toast is queued
        Frames(0.2f);
        // Runs the callback by hand as if the toast had come on screen, which ends the time in
        // which it holds the badge back.
        manager.toasts.Single().showingCB!();
        manager.UpdateGoalsButtonBadgeIfNeeded();
        Assert.True(manager.badges.Last()); // the tutorial was never shown
        manager.OnGoalsTutorialWasShown();
        manager.UpdateGoalsButtonBadgeIfNeeded();
        Assert.False(manager.badges.Last());
        manager.PreventNewGoalsToast(); // the goals menu is open: no new-goals toast
        manager.RefreshGoalsIfNeeded(true);
        Frames(1f);
        manager.UpdateGoalsButtonBadgeIfNeeded();
        Assert.True(manager.badges.Last()); // yesterday's goals wait to be flipped away
        // This is still the first toast; the refresh queued none while new-goals toasts were
        // prevented.
        Assert.Single(manager.toasts);
        manager.EnableNewGoalsToast();
        // With the tutorial seen, yesterday's goals were the last reason for the badge, so it goes
        // out once they are cleared.
        manager.ClearOldGoals();
        manager.UpdateGoalsButtonBadgeIfNeeded();
        Assert.False(manager.badges.Last());
    }

    [Fact]
    public void PlayingAGoal_DealsItsRequiredGame_AndAGoalIsValidForTheGameOnlyInProgress()
    {
        Start();
        var goal = manager.current[0]!;
        manager.DealGameForGoal(goal);
        // The goal asks for no particular deal, so the one game dealt has a null description.
        Assert.Equal(new HNZDealDescription?[] { null }, manager.dealt);
        // From here the game suits the goal, so the checks below turn on the goal alone: in
        // progress is valid, achieved and null are not.
        manager.currentGameSuits = true;
        Assert.True(manager.IsCurrentGameValidForGoal(goal));
        Assert.False(manager.IsSpecificDealRequiredForGoal(goal));
        goal.currentGoalState = GoalState.Achieved;
        Assert.False(manager.IsCurrentGameValidForGoal(goal));
        Assert.False(manager.IsCurrentGameValidForGoal(null));
    }

    [Fact]
    public void WithGoalsUnavailable_NothingIsRolledOrLoaded_ButTheSettingsStillLoad()
    {
        Start();
        // Changed from its starting value, so that finding it switched off after the restart
        // proves that it was loaded.
        manager.SetGoalAnimationsEnabled(false);
        var saved = Save();
        NewManager(m => m.available = false);
        Start(saved);
        Assert.False(HNZGoalsManager.IsGoalsEnabled());
        Assert.All(manager.current, g => Assert.Null(g));
        Assert.False(manager.goalAnimationsEnabled);
        WinAGame();
        Assert.Empty(manager.toasts);
    }
}

/// <summary>Awards and the bonus, with and without the framework progression manager.</summary>
public sealed class GoalAwardTests : GoalsTestBase
{
    /// <summary>
    /// Supplies the progression manager that awards need in order to queue and pay experience.
    /// </summary>
    public GoalAwardTests() : base(withProgression: true) { }

    private TestProgressionManager progression => world.Manager<TestProgressionManager>();

    [Fact]
    public void TwoAwardsThenTheThird_PayTheBonusOfThreeHundredExactlyOnce_QueueingOneChangePerAward()
    {
        Start();
        // Kept so that the test measures what was added, whatever total the player starts with.
        ulong before = progression.GetTotalPlayerExp();
        int bonuses = 0;
        manager.onBonusCompleted.Subscribe(() => bonuses++);
        manager.current[0]!.currentGoalState = GoalState.Achieved;
        manager.current[1]!.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        // The goal still in progress holds the bonus back, so two awards queue 50 and 100 and
        // nothing more.
        Assert.Equal(new[] { GoalState.Awarded, GoalState.Awarded, GoalState.InProgress }, manager.current.Select(g => g!.currentGoalState));
        Assert.Equal(new uint[] { 50, 100 }, manager.goalsProgressionDeltas.Select(d => d.expAdded));
        Assert.Equal(0, bonuses);

        manager.current[2]!.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        // The second call must change nothing: awarded goals aren't paid again and the bonus isn't
        // repeated.
        manager.ProcessCompletedGoals();
        Assert.Equal(1, bonuses);
        Assert.Equal(new uint[] { 50, 100, 200, 300 }, manager.goalsProgressionDeltas.Select(d => d.expAdded));
        // The sum of the four changes, 50 + 100 + 200 for the goals and 300 for the bonus.
        Assert.Equal(650ul, progression.GetTotalPlayerExp() - before);
        Assert.Equal((1, 1, 1, 3, 1, 650), (manager.numEasyGoalsWon, manager.numMediumGoalsWon, manager.numHardGoalsWon,
            manager.numTotalGoalsWon, manager.numTimesBonusEarned, manager.totalXPEarnedFromGoals));
        // The number beside each GoalCompleted is the running total of goals won, not the slot.
        Assert.Equal(new (HNZConversionEventType, int)[]
        {
            (HNZConversionEventType.GoalCompleted, 1), (HNZConversionEventType.GoalCompleted, 2),
            (HNZConversionEventType.GoalCompleted, 3), (HNZConversionEventType.BonusCompleted, 1),
        }, manager.conversions);

        // The menu's award steps take the changes oldest first, with the progression manager's queue.
        Assert.Equal(50u, manager.DequeueOldestProgressionDelta()!.expAdded);
        // The 50 has left this queue as well, so both queues now start with the 100. Taking from
        // just one would let them drift apart.
        Assert.Equal(100u, progression.PeekProgressionDeltaQueue()!.expAdded);
    }

    [Fact]
    public void TheFourthSlotsGoal_IsNeverAwarded_AndNeverCountsTowardsTheBonus()
    {
        // The switch must be on before Start, or slot 3 would not be rolled.
        NewManager(m => m.premiumGoalEnabled = true);
        Start();
        var premium = manager.current[3]!;
        Assert.True(premium.isPremiumGoal && premium.canBePremiumGoal);
        Assert.DoesNotContain(premium.goalID, manager.current.Take(3).Select(g => g!.goalID));
        // Three goals are achieved, but one is the premium goal. Only two are awarded, which is
        // one too few for the bonus.
        manager.current[0]!.currentGoalState = GoalState.Achieved;
        manager.current[1]!.currentGoalState = GoalState.Achieved;
        premium.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        Assert.Equal(GoalState.Achieved, premium.currentGoalState);
        Assert.Equal(0, manager.numTimesBonusEarned);
        Assert.Equal(2, manager.goalsProgressionDeltas.Count);
        // The premium slot has a skip count of its own, and its replacement is a premium goal
        // again.
        manager.SkipGoalAtIndex(3);
        Assert.Equal(1, manager.numPremiumGoalsSkipped);
        Assert.True(manager.current[3]!.isPremiumGoal);
    }

    [Fact]
    public void AwardsNotAnimatedBeforeARestart_AreSeenAfterIt()
    {
        Start();
        manager.current[0]!.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        manager.RefreshGoalsIfNeeded(true); // yesterday's award waits for the menu
        // This goal belongs to the new set, so the save holds one award among yesterday's goals
        // and one among today's.
        manager.current[1]!.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        var saved = Save();
        NewManager();
        Start(saved);
        // Loading turns Awarded into AwardedAndSeen in both sets, so the menu doesn't play an old
        // award after a restart.
        Assert.Equal(GoalState.AwardedAndSeen, manager.old[0]!.currentGoalState);
        Assert.Equal(GoalState.AwardedAndSeen, manager.current[1]!.currentGoalState);
        Assert.False(manager.IsAnyGoalAwarded());
    }
}

/// <summary>Awards without a progression manager, the goal reminders and the reminder prompt.</summary>
public sealed class GoalRemindersTests : GoalsTestBase
{
    public GoalRemindersTests() => AndroidBuild.SdkVersion = "33"; // channels and the permission dialog (reset with the stand-ins)

    /// <summary>
    /// Fire times are stored as UTC milliseconds and turned into local time here, because the clock
    /// and the expected times are local.
    /// </summary>
    private static List<(DateTime local, ScheduledNotification n)> Reminders()
        => NotificationServicesPlugin.instance()!.Scheduled.Select(n => (DateTimeOffset.FromUnixTimeMilliseconds(n.fireTimeUtcMs).LocalDateTime, n)).ToList();

    [Fact]
    public void WithoutAProgressionManager_AwardsAndTheBonusStillCount_ButNoExperienceIsQueued()
    {
        Start();
        foreach (var goal in manager.current) goal!.currentGoalState = GoalState.Achieved;
        manager.ProcessCompletedGoals();
        Assert.All(manager.current, g => Assert.Equal(GoalState.Awarded, g!.currentGoalState));
        // The manager's own totals rise by the full 650 even with nobody to receive the
        // experience.
        Assert.Equal((1, 650), (manager.numTimesBonusEarned, manager.totalXPEarnedFromGoals));
        Assert.Empty(manager.goalsProgressionDeltas);
        Assert.Null(manager.DequeueOldestProgressionDelta());
    }

    [Fact]
    public void RemindersSwitchedOnAt21OnDayD_FireAt20OnDaysDPlus1_2_3_7And30_AndSwitchingOffCancelsThem()
    {
        Start();
        var plugin = NotificationServicesPlugin.instance()!;
        Assert.Contains(plugin.Calls, c => c.name == "createNotificationChannel" && c.arguments.Contains("GoalsNotificationChannelID"));
        Assert.Empty(Reminders());

        // Null means not answered yet, which a plain false could not be told from a refusal.
        bool? answer = null;
        manager.EnableDailyGoalNotifications(a => answer = a, false);
        Assert.True(answer);
        var reminders = Reminders().OrderBy(r => r.local).ToList();
        // The start is on the 10th, so 1, 2, 3 and 7 days later are the 11th, 12th, 13th and 17th.
        // Thirty days later would be the 40th, which in a month of 31 days is the 9th of the next.
        Assert.Equal(new[] { 11, 12, 13, 17 }.Select(d => new DateTime(2026, 3, d, 20, 0, 0)).Append(new DateTime(2026, 4, 9, 20, 0, 0)), reminders.Select(r => r.local));
        // Each reminder has its own request code, in the order of the days, so that one doesn't
        // replace another.
        Assert.Equal(TestGoalsManager.Codes, reminders.Select(r => r.n.requestCode));
        Assert.All(reminders, r =>
        {
            Assert.Equal(("GoalsNotificationChannelID", "ic_stat_onesignal_default"), (r.n.channelId, r.n.smallIcon));
            Assert.Contains("isNewGoalsReminder", r.n.userInfo);
            Assert.Equal("Your daily challenge is here!", r.n.title);
        });
        Assert.Equal(HNZGoalsManager.NOTIFICATION_DAY_BODY_KEYS.Select(k => k.Format("")), reminders.Select(r => r.n.body)); // no application manager here: no title

        // Every first update schedules them anew, counted from the day of the start.
        now = new DateTime(2026, 3, 14, 9, 0, 0);
        var saved = Save();
        NewManager();
        Start(saved);
        Assert.Equal(new DateTime(2026, 3, 15, 20, 0, 0), Reminders().Min(r => r.local));
        // Still five and not ten: scheduling again replaces the earlier reminders.
        Assert.Equal(5, Reminders().Count);

        manager.SetGoalNotificationsEnabled(false);
        Assert.Empty(Reminders());
    }

    [Fact]
    public void NotificationsTurnedOffInTheSystem_SwitchTheRemindersOffAtTheNextResume_AndARefusedPermissionOffersTheSettings()
    {
        Start();
        manager.DoSetGoalNotificationsEnabled(true);
        // Changed behind the manager's back, as a player would do in the system settings; the
        // manager finds out when it resumes.
        NotificationServicesPlugin.instance()!.appNotificationsEnabled = false;
        manager.OnAppResume();
        Assert.False(manager.goalNotificationsEnabled);
        Assert.Empty(Reminders());

        var plugin = NotificationServicesPlugin.instance()!;
        plugin.appNotificationsEnabled = true;
        plugin.permissionAnswer = false;
        bool? answer = null;
        manager.EnableDailyGoalNotifications(a => answer = a, true);
        // The permission answer doesn't come within the call, so the host has to run until the
        // callback has set a value.
        world.Host.StepUntil(() => answer is not null, 300);
        Assert.False(answer);
        Assert.False(manager.goalNotificationsEnabled);
        Assert.Empty(Reminders());
    }

    [Fact]
    public void ThePrompt_ShowsWhenItsRuleAllows_CountsEachDisplay_AndRunsItsCallbackOnceWhenDismissed()
    {
        Start();
        var prompt = manager.notificationPrompt!;
        int calls = 0;
        Assert.True(prompt.AttemptToShow(() => calls++));
        var box = Assert.Single(manager.promptBoxes);
        Assert.Equal((LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_TITLE, LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_YES), (box.headerText.key, box.button2Text.key));
        box.dismissAction!();
        // A second dismissal must not run the caller's callback again, or what waits for the
        // prompt would happen twice.
        box.dismissAction!();
        Assert.Equal(1, calls);
        Assert.False(prompt.AttemptToShow(null)); // the same day

        now = now.AddDays(7);
        Assert.True(prompt.AttemptToShow(null));
        now = now.AddDays(7);
        manager.DoSetGoalNotificationsEnabled(true);
        // A refused attempt isn't counted as a display and doesn't restart the wait, since the
        // prompt may show on this same day once reminders are off.
        Assert.False(prompt.AttemptToShow(null)); // reminders are on
        manager.DoSetGoalNotificationsEnabled(false);
        Assert.True(prompt.AttemptToShow(null));
        // Seventy days is far beyond the seven that were enough before, so only the limit of three
        // displays can refuse here.
        now = now.AddDays(70);
        Assert.False(prompt.AttemptToShow(null)); // three displays ever

        var saved = Save();
        Assert.Equal(3, saved.GetInt("HNZDailyGoalsNotificationPromptNumTimesDisplayed", 0));
        NewManager(m => m.available = false);
        Start(saved);
        // Clears the count so that the limit of three can't be the reason for the refusal; what
        // remains is that goals are unavailable.
        manager.notificationPrompt!.numTimesDisplayed = 0;
        Assert.False(manager.notificationPrompt.AttemptToShow(null)); // goals not enabled
    }
}
