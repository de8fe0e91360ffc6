/*
 * Checks a goal library and single goals without a goals manager around them: which templates may
 * be picked and how often, when a goal is achieved, what progress it reports and what it saves.
 * Template and Wins build templates, InProgress copies one and starts the copy, and Play sends
 * that copy one game's deal and end. The order matters, since a copy begins as New and isn't
 * judged until its state is InProgress. ScriptedStat and RefusingStat replace real statistics
 * where a test needs a fixed answer or a record of calls.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.SagaMap;

namespace Vantorel.Tests.goals;

/// <summary>The goal library's filter and weighted pick, goal evaluation and progress, and a goal's saved keys.</summary>
public sealed class GoalLibraryTests : LoggedTest
{
    /// <summary>A statistic that answers as told and records what it was asked.</summary>
    private sealed class ScriptedStat : HNZGoalStatBase
    {
        /// <summary>
        /// False until a test sets it, so a goal holding this statistic can't be achieved before
        /// then.
        /// </summary>
        public bool answer;
        public readonly List<string> calls = new();
        public override bool Evaluate(HNZGoalTrigger? trigger) { calls.Add("Evaluate"); return answer; }
        public override void HandleGameOver() => calls.Add("GameOver");
    }

    /// <summary>
    /// Sets no difficulty or weight, and the weighted pick test relies on both defaults: a request
    /// for Easy finds these templates, and a weight of 300 is picked three times as often as the
    /// default.
    /// </summary>
    private static HNZGoal Template(string name, int id, params HNZGoalStatBase[] stats)
        => new() { name = name, goalID = id, stats = stats.ToList() };

    /// <summary>
    /// Met once the wins counted reach count. A progressive one carries wins from game to game; the
    /// other kind starts from zero in each game.
    /// </summary>
    private static HNZGoalStatWinCount Wins(int count, bool progressive = true)
        => new() { isProgressive = progressive, backingLogicalOp = new QRXLogicOperatorInt { logicOp = LogicalOperators.GreaterThanOrEqual, storedRhs = count } };

    private static HNZGoal InProgress(HNZGoal template)
    {
        var goal = HNZGoal.CreateRuntimeGoalFromTemplate(template);
        goal.currentGoalState = GoalState.InProgress;
        return goal;
    }

    private static void Play(HNZGoal goal, bool won)
    {
        goal.Evaluate(new HNZGoalTriggerGameDealt());
        goal.Evaluate(won ? new HNZGoalTriggerGameWon() : new HNZGoalTriggerGameLost());
    }

    // (min, max, experience) → eligible
    [Theory]
    [InlineData(100, 500, 100u, true)]
    [InlineData(100, 500, 500u, true)]
    [InlineData(100, 500, 99u, false)]
    [InlineData(100, 500, 501u, false)]
    [InlineData(-1, 500, 10_000u, true)]
    [InlineData(100, 0, 0u, true)]
    [InlineData(100, -5, 0u, true)]
    public void TheExperienceWindow_IncludesBothEnds_AndANegativeMinimumOrNoMaximumIsOpen(int min, int max, uint xp, bool eligible)
    {
        var goal = Template("g", 1);
        (goal.minExpRequired, goal.maxExpRequired) = (min, max);
        // An open end lifts the whole window, not just its own side. With a minimum of -1, 10,000
        // passes a maximum of 500; with a maximum of 0 or -5, 0 passes a minimum of 100.
        Assert.Equal(eligible, HNZGoalLibrary.HasRequiredXP(goal, xp));
    }

    /// <summary>
    /// Each row gives a label, a change to the template, the difficulty asked for, games played,
    /// excluded ids, whether a premium goal is wanted, and the expected result. The template is
    /// Medium with id 7, so excluding 3 and 7 rejects it. A premium request takes it even when Hard
    /// is asked for, as long as canBePremiumGoal is set.
    /// </summary>
    public static TheoryData<string, Action<HNZGoal>, GoalDifficulty, int, List<int>?, bool, bool> FilterCases => new()
    {
        { "plain", _ => { }, GoalDifficulty.Medium, 0, null, false, true },
        { "other difficulty", _ => { }, GoalDifficulty.Hard, 0, null, false, false },
        { "games until available, reached", g => g.gamesUntilAvailable = 5, GoalDifficulty.Medium, 5, null, false, true },
        { "games until available, not reached", g => g.gamesUntilAvailable = 5, GoalDifficulty.Medium, 4, null, false, false },
        { "excluded", _ => { }, GoalDifficulty.Medium, 0, new List<int> { 3, 7 }, false, false },
        { "other ids excluded", _ => { }, GoalDifficulty.Medium, 0, new List<int> { 3 }, false, true },
        { "premium, of another difficulty", g => g.canBePremiumGoal = true, GoalDifficulty.Hard, 0, null, true, true },
        { "premium refused", _ => { }, GoalDifficulty.Medium, 0, null, true, false },
        { "refused by its settings", g => g.stats.Add(new RefusingStat()), GoalDifficulty.Medium, 0, null, false, false },
    };

    private sealed class RefusingStat : HNZGoalStatBase
    {
        public override bool RequirementsForAllowingGoalMet() => false;
    }

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void TheStandardFilter_(string _, Action<HNZGoal> setUp, GoalDifficulty asked, int gamesPlayed, List<int>? excluded, bool premium, bool eligible)
    {
        var goal = Template("Medium win", 7);
        goal.difficulty = GoalDifficulty.Medium;
        setUp(goal);
        // The empty entry comes first to show that the filter passes over it. With one real
        // template the seed can't affect the outcome, which is either that goal or null.
        var library = new HNZGoalLibrary { _allGoals = new HNZGoal?[] { null, goal }, random = new Random(1) };
        var made = library.CreateRandomGoal(asked, gamesPlayed, 0, excluded, premium);
        Assert.Equal(eligible, made is not null);
        if (made is not null) Assert.True(made.RuntimeInstance && made.goalID == 7 && !ReferenceEquals(made, goal));
    }

    [Fact]
    public void TheWeightedPick_FollowsTheWeights_AndNoEligibleTemplateGivesNoGoal()
    {
        var light = Template("light", 1);
        var heavy = Template("heavy", 2);
        heavy.weight = 300;
        // The fixed seed makes the 4,000 picks repeatable, so the range below can't fail by chance
        // from run to run.
        var library = new HNZGoalLibrary { _allGoals = new HNZGoal?[] { light, heavy }, random = new Random(12345) };
        int heavyPicks = 0;
        for (int i = 0; i < 4000; i++)
            if (library.CreateRandomGoal(GoalDifficulty.Easy, 0, 0, null, false)!.goalID == 2) heavyPicks++;
        // The expected ratio is 3, about 3,000 heavy picks to 1,000 light ones. The range accepts
        // from 2,919 to 3,069 heavy picks.
        Assert.InRange(heavyPicks / (double)(4000 - heavyPicks), 2.7, 3.3);

        Assert.Null(library.CreateRandomGoal(GoalDifficulty.Hard, 0, 0, null, false));
        Assert.Null(library.CreateRandomGoal(GoalDifficulty.Easy, 0, 0, new List<int> { 1, 2 }, false));
    }

    [Fact]
    public void ACopy_DropsTheCopySuffixAndMissingStatistics_AndNamesResolveInLibraryOrder()
    {
        var template = Template("Win three(Clone)", 4, Wins(3));
        // Moves the win count to position 1 in the template. The copy leaves the empty entry out,
        // so there the win count is at position 0.
        template.stats.Insert(0, null!);
        var copy = HNZGoal.CreateRuntimeGoalFromTemplate(template);
        Assert.Equal(("Win three", 1, GoalState.New), (copy.name, copy.stats.Count, copy.currentGoalState));
        Assert.Contains(log, r => r.Level == LogLevel.Error && r.Message.Contains("Goal Stat MISSING! stat[0] on goal \"Win three\""));
        Assert.NotSame(template.stats[1], copy.stats[0]);

        // The name "shared" is in both lists and must resolve to id 10, from the main list, not
        // 20. The starter list is searched past its empty first entry to reach id 21.
        var library = new HNZGoalLibrary
        {
            _allGoals = new HNZGoal?[] { Template("shared", 10) },
            starterGoals = new HNZStarterGoalLibrary { easyGoals = new HNZGoal?[] { null, Template("shared", 20), Template("starter", 21) } },
        };
        Assert.Equal(10, library.CreateGoalInstanceForName("shared")!.goalID);
        Assert.Equal(21, library.CreateGoalInstanceForName("starter")!.goalID);
        Assert.Null(library.CreateGoalInstanceForName("unknown"));
    }

    [Fact]
    public void Evaluation_JudgesOnlyAGoalInProgress_AndCountsDealsWhileInProgressOrAchieved()
    {
        // With no statistics nothing can fail, so the state alone decides whether this goal is
        // achieved.
        var empty = HNZGoal.CreateRuntimeGoalFromTemplate(Template("empty", 1));
        empty.Evaluate(null);
        Assert.Equal(GoalState.New, empty.currentGoalState);
        var changes = new List<GoalState>();
        empty.onGoalStateChanged += g => changes.Add(g.currentGoalState);
        empty.currentGoalState = GoalState.InProgress;
        empty.Evaluate(new HNZGoalTriggerGameDealt());
        empty.Evaluate(new HNZGoalTriggerGameDealt());
        empty.currentGoalState = GoalState.Awarded;
        empty.Evaluate(new HNZGoalTriggerGameDealt());
        Assert.Equal(new[] { GoalState.InProgress, GoalState.Achieved, GoalState.Awarded }, changes);
        // The figure stands one above the deals counted, as a single deal gives 2 in the saving
        // test. Here the deals made while in progress and while achieved count, the one after
        // awarding doesn't, and the result is 3.
        Assert.Equal(3, empty.numGamesStartedWhileInProgress);

        var gameOverOnly = Template("at the end", 2);
        gameOverOnly.onlyEvaluateOnGameOver = true;
        var goal = InProgress(gameOverOnly);
        // Neither a deal nor a null trigger ends a game, so the goal stays in progress even though
        // it has no statistic to hold it back.
        goal.Evaluate(new HNZGoalTriggerGameDealt());
        goal.Evaluate(null);
        Assert.Equal(GoalState.InProgress, goal.currentGoalState);
        goal.Evaluate(new HNZGoalTriggerGameWon());
        Assert.Equal(GoalState.Achieved, goal.currentGoalState);
    }

    [Fact]
    public void AStatisticNotMet_StopsTheOthers_ButAtTheEndOfAGameEveryStatisticClosesItsGame()
    {
        var goal = InProgress(Template("two", 1, new ScriptedStat(), new ScriptedStat()));
        // The statistics must be read from the running goal, because creating it copied those of
        // the template; the template's own would record nothing.
        var (first, second) = ((ScriptedStat)goal.stats[0], (ScriptedStat)goal.stats[1]);
        goal.Evaluate(null);
        Assert.Equal(new[] { "Evaluate" }, first.calls);
        Assert.Empty(second.calls);
        first.calls.Clear();
        // The first statistic still answers false, so the second isn't asked, yet both are told
        // that the game is over.
        goal.Evaluate(new HNZGoalTriggerGameLost());
        Assert.Equal(new[] { "Evaluate", "GameOver" }, first.calls);
        Assert.Equal(new[] { "GameOver" }, second.calls);

        first.answer = second.answer = true;
        goal.Evaluate(new HNZGoalTriggerGameWon());
        Assert.Equal(GoalState.Achieved, goal.currentGoalState);
        // Skips the call left by the lost game. Achieving the goal at the end of a game must not
        // add another, so the statistics keep the values that met it.
        Assert.DoesNotContain("GameOver", second.calls.Skip(1));
    }

    [Fact]
    public void AProgressiveWinCount_BanksEachWonGame_AndAnOrdinaryOneMustBeMetInOneGame()
    {
        var goal = InProgress(Template("three wins", 1, Wins(3)));
        var wins = (HNZGoalStatWinCount)goal.stats[0];
        // Two wins are banked and the losses between them take nothing away, which leaves the goal
        // at 2 of 3.
        foreach (bool won in new[] { true, false, true, false }) Play(goal, won);
        Assert.Equal((2, GoalState.InProgress), (wins.GetTotalTrackedValues(), goal.currentGoalState));
        Assert.Equal((2, 3), (goal.GetProgressCurValue(), goal.GetProgressMaxValue()));
        Play(goal, true);
        Assert.Equal(GoalState.Achieved, goal.currentGoalState);
        Assert.Equal((3, 3, 3), (goal.GetProgressCurValue(true), goal.GetProgressCurValue(), goal.GetProgressMaxValue()));

        // Three games with one win each never hold two wins in one game, so the goal stays open
        // and its count is back at 0 after each end.
        var once = InProgress(Template("two in one", 2, Wins(2, progressive: false)));
        foreach (bool won in new[] { true, true, true }) Play(once, won);
        Assert.Equal((GoalState.InProgress, 0), (once.currentGoalState, ((HNZGoalStatInt)once.stats[0]).GetTotalTrackedValues()));
    }

    [Fact]
    public void ProgressWithoutAProgressStatistic_IsOneOnceMet_AndAchievedProgressShowsFull()
    {
        var plain = InProgress(Template("plain", 1, Wins(1, progressive: false)));
        Assert.Equal((0, 1, false), (plain.GetProgressCurValue(), plain.GetProgressMaxValue(), plain.HasActiveProgress()));
        Play(plain, true);
        Assert.Equal((1, 1, true), (plain.GetProgressCurValue(), plain.GetProgressMaxValue(), plain.HasActiveProgress()));

        // Only one of five wins is banked when the state is set to Achieved by hand. The default
        // call then reports the full 5, while passing true still gives the real 1.
        var banked = InProgress(Template("banked", 2, Wins(5)));
        Play(banked, true);
        banked.currentGoalState = GoalState.Achieved;
        Assert.Equal((5, 1), (banked.GetProgressCurValue(), banked.GetProgressCurValue(true)));
    }

    [Fact]
    public void AGoal_SavesAndLoadsItsStatisticsByPosition_AndATemplateRefusesBoth()
    {
        var template = Template("mixed", 1, new ScriptedStat(), Wins(4));
        var goal = InProgress(template);
        goal.isEased = true;
        goal.Evaluate(new HNZGoalTriggerGameDealt());
        ((HNZGoalStatInt)goal.stats[1]).storedValue = 2;
        ((HNZGoalStatInt)goal.stats[1]).pendingMaxValue = 1;
        var store = new QRXDictionaryStorage();
        goal.SaveMyData(store);
        // InProgress is saved as 1, and the win count's keys carry its position in the list,
        // STAT1. Reordering a template's statistics would therefore make older saves load into the
        // wrong ones.
        Assert.Equal((1, 2, 1, 2), (store.GetInt("Status", -1), store.GetInt("NumGamesStartedWhileInProg", -1), store.GetInt("STAT1.PendingMax", -1), store.GetInt("STAT1.StoredValue", -1)));
        Assert.False(store.HasKey("STAT0.StoredValue"));

        var loaded = HNZGoal.CreateRuntimeGoalFromTemplate(template);
        int raised = 0;
        loaded.onGoalStateChanged += _ => raised++;
        loaded.LoadMyData(store);
        // Progress is the stored 2 plus the pending 1. Loading must not raise the state event, or
        // listeners would take a restored state for a new change.
        Assert.Equal((GoalState.InProgress, true, 2, 3, 0), (loaded.currentGoalState, loaded.isEased, loaded.numGamesStartedWhileInProgress, loaded.GetProgressCurValue(), raised));

        // The template gets an empty store to save into and a filled one to load from, so a
        // refusal shows as no key written and a state still New.
        var fresh = new QRXDictionaryStorage();
        template.SaveMyData(fresh);
        template.LoadMyData(store);
        Assert.False(fresh.HasKey("Status"));
        Assert.Equal(GoalState.New, template.currentGoalState);
        Assert.Contains(log, r => r.Message == "LoadMyData was called on a Goal asset (mixed) and not on a runtime instance. This is not allowed.");
    }
}
