/*
 * Drives a weekly-events manager through its rules for deal objectives, badges, week records and
 * reporting, then checks the state it leaves. NewManager puts a fresh manager in the shared field,
 * so a test that needs its own content calls it before Start and before setting fields. After that
 * the tests set counters, dates and flags directly, which reaches a situation without playing up
 * to it. Results are read from the manager's fields and from three records: manager.calls for game
 * actions, ui.calls for interface requests and world.Errors for logged errors. The archive tests
 * work on HNZWeeklyEventsArchives alone, with no manager.
 */
using Vantorel.Core;
using Vantorel.SagaMap;
using Vantorel.Services;

namespace Vantorel.Tests.SagaMap;

/// <summary>Deal objectives, remote replacement, replay and ease, badges, the week records, the restore link and the analytics.</summary>
public sealed class WeeklyEventsDealsTests : WeeklyEventsTestBase
{
    /// <summary>
    /// Sets just the three fields the tests vary. Goal 2 is the "win in X moves" goal, so the
    /// default reads as a win in 9 moves; the name and the other statistics keep their class
    /// defaults.
    /// </summary>
    private static HNZDealObjective Objective(int deal, int goal = 2, int value = 9) => new() { dealNumber = deal, goalId = goal, statValue = value };

    /// <summary>
    /// The week index picks the block: index 10 with 30 deals a week starts at entry 300, so slot 0
    /// is deal 10300 and slot 29, the last of the week, is deal 10329.
    /// </summary>
    [Fact]
    public void TheFullList_IsReadInBlocksOfTheWeeklyMaximum_OneBlockPerWeek()
    {
        var data = Content();
        var all = data.allEventObjectives[0]!.allDealObjectives;
        all.Clear();
        // 1590 entries make 53 blocks of 30, enough for each week index a year can have. Numbering
        // from 10000 makes a deal number show its own position in the list.
        for (int i = 0; i < 1590; i++) all.Add(Objective(10000 + i));
        NewManager(data);
        now = new DateTime(2024, 3, 17, 9, 0, 0); // week index 10 of 2024
        Start();
        // An end date before the current week takes the tutorial out of play; otherwise its
        // objectives would stand in for the first slots of the block.
        manager.tutorialEndDate = new DateTime(2024, 1, 1);
        Assert.Equal(10, manager.GetCurrentWeekIndex());
        Assert.Equal(10300, manager.DealObjective(0)!.dealNumber);
        Assert.Equal(10329, manager.DealObjective(29)!.dealNumber);
        // The manager hands out a separate object, so a change to the objective in play doesn't
        // reach the authored list.
        Assert.NotSame(all[300], manager.DealObjective(0));
    }

    /// <summary>
    /// Slots 0 to 2 belong to the tutorial and slot 3 doesn't. The first deal of the event fixes
    /// the tutorial's end at the start of the following week, so the player keeps the tutorial for
    /// the rest of the week in which they began.
    /// </summary>
    [Fact]
    public void TheTutorial_CoversTheFirstDeals_UntilTheWeekThePlayerFirstDealt()
    {
        Start();
        var tutorial = manager.dealObjectives[0].tutorialDealObjectives;
        Assert.True(manager.TutorialActive(2));
        Assert.False(manager.TutorialActive(3));
        Assert.Equal(tutorial[0], manager.currentDealObjective);
        manager.dealOfEvent = true;
        manager.OnWeeklyEventGameDealt();
        Assert.Equal(new DateTime(2024, 1, 28), manager.tutorialEndDate);
        // A day past the stored end date. The frame lets the manager notice the new clock, after
        // which even slot 0 is outside the tutorial.
        now = new DateTime(2024, 1, 29, 8, 0, 0);
        Frame();
        Assert.False(manager.TutorialActive(0));
    }

    /// <summary>
    /// The first row differs from the authored objective just in its name, which doesn't count as a
    /// difference. The second leaves out statValue, which is read as 0 and so does differ. The last
    /// two can't be read as an objective, an array and a deal number in words, and leave 40 and 9
    /// in force.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"x","dealNumber":40,"goalId":2,"statValue":9,"statSecondaryValue":-1,"statStringValue":""}""", false, 40, 9)]
    [InlineData("""{"dealNumber":40,"goalId":2,"statSecondaryValue":-1}""", true, 40, 0)]
    [InlineData("""{"dealNumber":41,"goalId":2,"statValue":9,"statSecondaryValue":-1}""", true, 41, 9)]
    [InlineData("""[1,2]""", false, 40, 9)]
    [InlineData("""{"dealNumber":"forty"}""", false, 40, 9)]
    public void RemoteJson_ReplacesTheObjective_OnlyWhenItDiffers(string json, bool replaced, int deal, int value)
    {
        Start();
        var authored = Objective(40);
        // The key ends in the authored deal number and goal id, here 40 and 2, so a remote value
        // reaches one deal and goal pair.
        manager.adStrings["replaceObjectiveDealJSON_40_2"] = json;
        var result = manager.Replace(authored, out bool found);
        Assert.Equal(replaced, found);
        Assert.Equal((deal, value), (result.dealNumber, result.statValue));
        // The result is a new object even when nothing was replaced, so callers may change it
        // without touching the authored objective.
        Assert.NotSame(authored, result);
        // The expected side is true for readable JSON and the other side is true when no error was
        // logged. The two unreadable rows must therefore log the error, and the other three must
        // not.
        Assert.Equal(json.StartsWith('{') && !json.Contains("forty"), !world.Errors.Contains("Attempted to parse invalid deal objective from adparams"));
    }

    /// <summary>
    /// Here -1 stands for no replacement, and a number equal to the authored one isn't reported as
    /// a replacement either. Only the row with 77 sets the found flag.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 40)]
    [InlineData(40, false, 40)]
    [InlineData(77, true, 77)]
    public void ARemoteDealNumber_ReplacesOnlyAnotherNumber(int remote, bool replaced, int deal)
    {
        Start();
        manager.adInts["replaceObjectiveDealNumber_40_2"] = remote;
        var result = manager.Replace(Objective(40), out bool found);
        Assert.Equal((replaced, deal), (found, result.dealNumber));
    }

    /// <summary>
    /// Equality goes by the values that define the objective and leaves out the name.
    /// RemoteJson_ReplacesTheObjective_OnlyWhenItDiffers depends on this, as a renamed copy must
    /// not count as a replacement.
    /// </summary>
    [Fact]
    public void TheObjectiveRecord_ComparesItsValues_AndReadsAsText()
    {
        var a = Objective(40);
        Assert.Equal(a, new HNZDealObjective(a) { name = "other" });
        Assert.NotEqual(a, new HNZDealObjective(a) { statStringValue = "s" });
        Assert.Equal("Goal ID: 2, Deal #40, X: 9", a.ToString());
        Assert.Equal("Goal ID: 2, Deal #40, X: 9, Y: 3", new HNZDealObjective(a) { statSecondaryValue = 3 }.ToString());
        // Values that were not set are left out of the text: no X here, and no Y for the plain
        // objective above.
        Assert.Equal("Goal ID: 1, Deal #5", new HNZDealObjective { goalId = 1, dealNumber = 5 }.ToString());
    }

    /// <summary>
    /// The replay counter decides what a failure does. At 0 the same objective is dealt again and
    /// the counter goes to 1; at 1 an easy objective is dealt and the counter returns to 0, which
    /// starts the cycle afresh.
    /// </summary>
    [Fact]
    public void FailingTwiceInARow_ReplaysTheDeal_ThenDealsAnEasyOne()
    {
        Start();
        manager.tutorialEndDate = new DateTime(2024, 1, 1);
        // Start has already assigned a tutorial objective. Clearing it and assigning again gives
        // one chosen after the tutorial.
        manager.currentDealObjective = null;
        manager.AssignNextDealObjective();
        manager.eventStarted = true;
        var first = manager.currentDealObjective!;

        manager.ReplayOrEaseDealObjective();
        Assert.Equal(1, manager.numReplaysOfCurrentObjective);
        Assert.True(manager.WillNextDealEase());
        Assert.Same(first, manager.currentDealObjective);
        Assert.Equal(new[] { "ReplayWeeklyEventDeal" }, manager.calls);
        // A replay shows the objective again, so the interface is told to get its intro ready.
        Assert.Contains(nameof(IWeeklyEventsInterface.PrepareForObjectiveIntroAnimation), ui.calls);

        manager.ReplayOrEaseDealObjective();
        Assert.Equal(0, manager.numReplaysOfCurrentObjective);
        Assert.Equal(new[] { "ReplayWeeklyEventDeal", "DealWeeklyEventGame" }, manager.calls);
        var easy = manager.dealObjectives[0].easyDealObjectives;
        Assert.Contains(manager.currentDealObjective, easy);
        // The easy objective must come with its goal attached, since judging and the objective
        // text both work from the backing goal.
        Assert.NotNull(manager.currentDealObjective!.backingGoal);
    }

    /// <summary>
    /// Start alone doesn't set eventStarted, so a failure at this point goes to the replay that
    /// leaves the objective out, and neither of the event's own deal calls is made.
    /// </summary>
    [Fact]
    public void AFailureOutsideAStartedEvent_ReplaysWithoutTheObjective()
    {
        Start();
        manager.ReplayOrEaseDealObjective();
        Assert.Equal(new[] { "ReplayWeeklyEventDealWithoutObjective" }, manager.calls);
    }

    /// <summary>
    /// Easy deals are meant to differ from the deals of the event. When none does, the manager logs
    /// the error and still deals from the easy list, so the player isn't left without an objective.
    /// </summary>
    [Fact]
    public void AnEasyListSharingEveryDealOfTheEvent_GivesAnUncheckedEasyObjective_WithTheError()
    {
        var data = Content();
        var set = data.allEventObjectives[0]!;
        // Copies of the first three event deals give the easy list nothing of its own, so the
        // search for a unique one must come back empty.
        set.easyDealObjectives = set.allDealObjectives.Take(3).Select(o => new HNZDealObjective(o)).ToList();
        NewManager(data);
        Start();
        manager.tutorialEndDate = new DateTime(2024, 1, 1);
        manager.currentDealObjective = null;
        manager.AssignNextDealObjective();
        manager.eventStarted = true;
        // One replay already counted makes the next failure go straight to the easy deal.
        manager.numReplaysOfCurrentObjective = 1;
        manager.ReplayOrEaseDealObjective();
        Assert.Contains("No unique easy deals found! Make sure the objective lists contain unique deals.", world.Errors);
        Assert.Contains(manager.currentDealObjective, set.easyDealObjectives);
    }

    /// <summary>
    /// A passed time limit loses the game as soon as the objective is evaluated, with no trigger
    /// needed. A move objective is settled by the win trigger instead.
    /// </summary>
    [Fact]
    public void JudgingTheObjective_LosesOnAFailedStatistic_AndOffersTheSoftFailOnceItCannotBeReached()
    {
        Start();
        manager.tutorialEndDate = new DateTime(2024, 1, 1);
        manager.currentDealObjective = new HNZDealObjective { dealNumber = 5, goalId = 3, statValue = 60 };
        // Attaches the goal that carries the statistics. An objective built by hand has no backing
        // goal until this call, and the lines below read from it.
        manager.currentDealObjective.RetrieveBackingGoal(manager, true);
        var limit = manager.currentDealObjective.backingGoal!.GetGoalStatOfType<HNZGoalStatTimeLimit>()!;
        manager.dealOfEvent = manager.gameInProgress = true;
        limit.SetElapsedSeconds(30);
        manager.EvaluateDealObjective(null);
        Assert.Empty(manager.calls);
        // One second over the limit of 60. At 30 seconds the same evaluation made no call at all.
        limit.SetElapsedSeconds(61);
        manager.EvaluateDealObjective(null);
        Assert.Equal(new[] { "LoseGame" }, manager.calls);

        manager.currentDealObjective = new HNZDealObjective { dealNumber = 5, goalId = 2, statValue = 3 };
        manager.currentDealObjective.RetrieveBackingGoal(manager, true);
        manager.currentDealObjective.backingGoal!.currentGoalState = GoalState.InProgress; // as a deal of the event sets it
        var moves = manager.currentDealObjective.backingGoal!.GetGoalStatOfType<HNZGoalStatInt>()!;
        // Two moves against a maximum of three, so the win that follows completes the objective.
        moves.SetPendingValue(2);
        manager.EvaluateDealObjective(new HNZGoalTriggerGameWon());
        Assert.True(manager.HasCompletedDealObjective());
        Frame();
        Assert.Contains("AttemptToEvaluateTimerObjective", manager.calls);
    }

    /// <summary>
    /// The body is the objective text, the soft-fail sentence and a hint. The hint follows the
    /// replay counter: undo or retry at 0, a different deal at 1, in step with what
    /// ReplayOrEaseDealObjective does next.
    /// </summary>
    [Fact]
    public void TheSoftFailText_NamesUndoBeforeAReplay_AndADifferentDealAfter()
    {
        Start();
        manager.tutorialEndDate = new DateTime(2024, 1, 1);
        manager.currentDealObjective = new HNZDealObjective { dealNumber = 5, goalId = 2, statValue = 12 };
        manager.currentDealObjective.RetrieveBackingGoal(manager, true);
        string objective = LocKey.HNZ_DEAL_OBJECTIVE_WIN_X_MOVES.Format(12);
        Assert.Equal(objective, manager.GetDealObjectiveText());
        Assert.Equal(objective + "\n" + LocKey.HNZ_DEAL_OBJECTIVE_SOFT_FAIL_POPUP_BODY.Get() + " " + LocKey.HNZ_DEAL_OBJECTIVE_UNDO_OR_RETRY.Get(), manager.GetDealObjectiveSoftFailPopupBodyText());
        manager.numReplaysOfCurrentObjective = 1;
        Assert.EndsWith(LocKey.HNZ_DEAL_OBJECTIVE_DIFFERENT_DEAL.Get(), manager.GetDealObjectiveSoftFailPopupBodyText());
        // Running out of moves takes precedence over the replay counter, which is still 1 here,
        // and replaces the whole text.
        manager.outOfMoves = true;
        Assert.Equal(LocKey.HNZ_DEAL_OBJECTIVE_OUT_OF_MOVES_POPUP_BODY.Get(), manager.GetDealObjectiveSoftFailPopupBodyText());
    }

    /// <summary>
    /// The goal's state is saved with the objective, so a second manager that loads the store finds
    /// it Achieved again.
    /// </summary>
    [Fact]
    public void ALoadedObjective_KeepsItsGoalsProgress_AndOneWhoseGoalIsGoneIsDropped()
    {
        Start();
        var goal = manager.currentDealObjective!.backingGoal!;
        goal.currentGoalState = GoalState.Achieved;
        var store = Save();
        NewManager();
        manager.LoadMyData(store);
        Assert.Equal(GoalState.Achieved, manager.currentDealObjective!.backingGoal!.currentGoalState);

        var data = Content();
        // The objective finds its goal in the library by id. With the library empty there is
        // nothing to attach, and the loaded objective becomes null instead of staying without a
        // goal.
        data.objectiveGoalsLibrary.Clear();
        NewManager(data);
        manager.LoadMyData(store);
        Assert.Null(manager.currentDealObjective);
    }

    /// <summary>
    /// The rows sit on both sides of each change: 4 is one short of the first badge, 5 earns it, 24
    /// still holds it and 25 moves to the second.
    /// </summary>
    [Theory]
    [InlineData(4, HNZWeeklyEventBadgeStatus.NONE)]
    [InlineData(5, HNZWeeklyEventBadgeStatus.FirstBadge)]
    [InlineData(24, HNZWeeklyEventBadgeStatus.FirstBadge)]
    [InlineData(25, HNZWeeklyEventBadgeStatus.SecondBadge)]
    [InlineData(50, HNZWeeklyEventBadgeStatus.ThirdBadge)]
    public void TheBadge_IsThatOfTheHighestThresholdReached(int deals, HNZWeeklyEventBadgeStatus badge)
        => Assert.Equal(badge, manager.GetBadgeStatusForLevel(deals));

    /// <summary>
    /// Nine deals pass all six thresholds, but the badge status ends at the fifth. The sixth is
    /// logged and the best supported badge is returned.
    /// </summary>
    [Fact]
    public void ASixthThreshold_IsLoggedAndSkipped()
    {
        manager.dealsToBadgeStatus = new() { 1, 2, 3, 4, 5, 6 };
        Assert.Equal(HNZWeeklyEventBadgeStatus.FifthBadge, manager.GetBadgeStatusForLevel(9));
        Assert.Contains("HNZWeeklyEventBadgeStatus does not support 6 badges", world.Errors);
    }

    /// <summary>
    /// Completing deal 25 writes the week's record with the second badge. Doing so again over a
    /// record that already holds the third must update the deal count yet keep the better badge and
    /// the viewed flag.
    /// </summary>
    [Fact]
    public void TheSecondBadge_NeverLowersAThirdAlreadyHeld()
    {
        Start();
        manager.dealsInCurrentEvent = 30;
        manager.dealsCompleted = 24;
        manager.OnDealComplete();
        var week = manager.archives.GetArchiveForWeek(manager.currentEventStartDate)!;
        Assert.Equal(HNZWeeklyEventBadgeStatus.SecondBadge, week.badgeEarnedStatus);
        // A week ends one second before the next begins, here Saturday 27 January for the week
        // that started on Sunday the 21st.
        Assert.Equal(new DateTime(2024, 1, 27, 23, 59, 59), week.endDate);

        week.badgeEarnedStatus = HNZWeeklyEventBadgeStatus.ThirdBadge;
        week.viewed = true;
        // Steps the counter back so that the next completion crosses 25 a second time.
        manager.dealsCompleted = 24;
        manager.OnDealComplete();
        Assert.Equal((HNZWeeklyEventBadgeStatus.ThirdBadge, true, 25), (week.badgeEarnedStatus, week.viewed, week.dealsCompleted));
        Assert.Single(manager.archives.weekArchives);
        Assert.Contains("SetPlayfieldButtonVisible(True)", ui.calls);
    }

    /// <summary>
    /// Builds the check value the restore link must carry: the MD5 of the count's text followed by
    /// the test manager's salt. The text goes in as written, so "3" and "03" give different values.
    /// </summary>
    private static string Hash(string p) => QRXUtil.CalcMD5(p + TestWeeklyEventsManager.Salt);

    /// <summary>
    /// The count says how many weeks to fill, going back from the week before the current one. From
    /// 21 January 2024 a count of 3 gives 14 January, 7 January and 31 December, each with 30
    /// deals, completed and not yet viewed.
    /// </summary>
    [Fact]
    public void TheRestoreLink_WritesTheTopBadgeForThePastWeeks_NeverBefore2022()
    {
        now = new DateTime(2024, 1, 23, 12, 0, 0);
        Start();
        Assert.Equal(new DateTime(2024, 1, 21), manager.currentEventStartDate);
        manager.AttemptBadgeCollectionRestoreFromUrl("3", Hash("3"));
        Assert.Equal(new[] { new DateTime(2024, 1, 14), new DateTime(2024, 1, 7), new DateTime(2023, 12, 31) },
            manager.archives.weekArchives.Select(w => w.startDate));
        Assert.All(manager.archives.weekArchives, w => Assert.Equal((HNZWeeklyEventBadgeStatus.ThirdBadge, 30, true, false), (w.badgeEarnedStatus, w.dealsCompleted, w.hasBeenCompleted, w.viewed)));

        // Counting back 200 weeks would pass the date the feature was introduced, so the filling
        // stops at the first week on or after it. The three weeks already written are reused and
        // not added twice, which keeps the total at 107.
        manager.AttemptBadgeCollectionRestoreFromUrl("200", Hash("200"));
        var oldest = manager.archives.weekArchives.Min(w => w.startDate);
        Assert.True(oldest >= HNZWeeklyEventsManager.dateFeatureIntroduced && oldest < HNZWeeklyEventsManager.dateFeatureIntroduced.AddDays(7));
        Assert.Equal(107, manager.archives.weekArchives.Count); // every week from 2 January 2022 to 14 January 2024
        // The week in progress is left alone; a missing record counts as zero deals here.
        Assert.Equal(0, manager.archives.GetArchiveForWeek(manager.currentEventStartDate)?.dealsCompleted ?? 0);
    }

    /// <summary>
    /// A null hash means the link carries the right hash for its text, so the rejection has to come
    /// from the count itself: zero, negative, not plain digits, trailing space, or above the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("3", "wrong")]
    [InlineData("03", null)]       // the hash of "3": the count is verified as written
    [InlineData("0", null)]
    [InlineData("-2", null)]
    [InlineData("٣", null)]        // a digit of another script
    [InlineData("99999999999", null)]
    [InlineData("3 ", null)]
    public void ARestoreLinkThatIsNotExactlyRight_ChangesNothing(string p, string? hash)
    {
        Start();
        manager.AttemptBadgeCollectionRestoreFromUrl(p, hash ?? (p == "03" ? Hash("3") : Hash(p)));
        Assert.Empty(manager.archives.weekArchives);
        Assert.Contains(world.Errors, e => e.Contains("restore hash code does not match") || e.Contains("Skipping Badge Restore"));
    }

    /// <summary>
    /// The store holds a badge and a deal count for record 0 but no completed flag. Completion is
    /// then worked out from the badge: 3 counts as completed and 2 doesn't, with 7 deals in both
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void AnOlderRecordWithoutTheCompletedFlag_CountsAsCompletedWithTheThirdBadge(int badge, bool completed)
    {
        var store = new QRXDictionaryStorage();
        store.SetInt("0BadgeEarned", badge);
        store.SetInt("0DealsCompleted", 7);
        // The number of records tells the loader how many index prefixes to read, so the keys
        // starting with 0 are found just because this is 1.
        store.SetInt(HNZWeeklyEventsArchives.NumWeekArchivesKey, 1);
        var archives = new HNZWeeklyEventsArchives();
        archives.LoadMyData(store);
        Assert.Equal(completed, archives.weekArchives[0].hasBeenCompleted);
        Assert.Equal(completed ? 1 : 0, archives.GetTotalNumCompletedEvents());
    }

    /// <summary>
    /// An empty archive offers the year of the date it is given. With records, the oldest one sets
    /// the limit, and a year's page ignores the month asked for: December 2023 returns the record
    /// from May.
    /// </summary>
    [Fact]
    public void TheArchives_CountAndPageByYear()
    {
        var a = new HNZWeeklyEventsArchives();
        Assert.Equal(new DateTime(2024, 1, 1), a.GetOldestViewableYear(new DateTime(2024, 5, 5)));
        a.SetDataForWeek(new DateTime(2023, 5, 7), new DateTime(2023, 5, 13, 23, 59, 59), 18, HNZWeeklyEventBadgeStatus.FirstBadge, false, 6, false, HNZWeeklyEventType.HOLIDAY);
        a.SetDataForWeek(new DateTime(2024, 1, 7), new DateTime(2024, 1, 13, 23, 59, 59), 0, HNZWeeklyEventBadgeStatus.NONE, false, 2, false, HNZWeeklyEventType.HOLIDAY);
        // One record has a badge, the deals add up as 6 + 2 = 8, and neither week was completed.
        Assert.Equal((1, 8, 0), (a.GetNumBadgesEarned(), a.GetNumDealsCompleted(), a.GetTotalNumCompletedEvents()));
        Assert.Equal(new DateTime(2023, 1, 1), a.GetOldestViewableYear(new DateTime(2024, 1, 20)));
        Assert.Single(a.GetWeekArchivesForYear(new DateTime(2023, 12, 1)));
        a.SetYearViewed(new DateTime(2023, 1, 1));
        Assert.Equal((true, false), (a.weekArchives[0].viewed, a.weekArchives[1].viewed));
    }

    /// <summary>
    /// The 99s show two ways of writing: an entry already present under
    /// parameter_num_objectives_in_event is kept, while stat_badges is overwritten with the current
    /// total, 0 after two deals.
    /// </summary>
    [Fact]
    public void ThePlayerData_OverwritesTheTotals_ButKeepsTheEntriesMarkedAbsentOnly()
    {
        Start();
        manager.dealOfEvent = true;
        manager.dealsInCurrentEvent = 10;
        manager.currentDealObjective!.backingGoal!.currentGoalState = GoalState.InProgress;
        manager.OnDealComplete();
        manager.OnDealComplete();
        var data = new Dictionary<string, object> { ["parameter_num_objectives_in_event"] = 99, ["stat_badges"] = 99 };
        manager.PopulatePlayerData(data);
        Assert.Equal(99, data["parameter_num_objectives_in_event"]);
        Assert.Equal(0, data["stat_badges"]);
        Assert.Equal(2, data["parameter_objective_event_deal_number"]);
        Assert.Equal("MIDWAY", data["parameter_objective_event_status"]);
        // The week in the report counts from one: the week of 21 January has index 2.
        Assert.Equal("Week 3", data["parameter_current_event_week"]);
        Assert.Equal(9 - 3 + 2, data["parameter_objective_event_deals_available"]);
        Assert.Equal("0", data["parameter_last_one_event_objs_completed"]);

        // The reported deal number moves when the next objective is assigned, not when a deal is
        // completed: it was 2 after two completions and is 3 from here.
        manager.AssignNextDealObjective();
        data.Clear();
        manager.PopulatePlayerData(data);
        Assert.Equal(3, data["parameter_objective_event_deal_number"]);
        var rv = manager.GetWeeklyEventsRVTreasureData();
        Assert.Equal("objective event", rv["parameter_current_event_type"]);
        Assert.Equal(3, rv["parameter_objective_event_deal_number"]);
        Assert.EndsWith("-2024", (string)rv["parameter_current_event"]);
    }

    /// <summary>
    /// The two services take different parameter types. Flurry gets strings, so the flag arrives as
    /// "True", while the other dictionary accepts objects.
    /// </summary>
    [Fact]
    public void TheAnalyticsEvents_CarryTheirNamesAndOwnParameters()
    {
        var clicked = new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapPlayButtonClicked(HNZWeeklyEventsAnalyticsEvents.ClickedCurrentLevelNode, true);
        var popup = new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsPopupClicked(HNZWeeklyEventsAnalyticsEvents.PopupHasEnded, HNZWeeklyEventsAnalyticsEvents.OptionAwesome);
        var p1 = new OrderedDictionary<string, string>();
        var p2 = new OrderedDictionary<string, object?>();
        clicked.FillFlurryParameters(p1);
        popup.FillTreasureDataParams(p2);
        Assert.Equal(("ClickedObjectiveEventCurrentLevelNode", "True"), (clicked.flurryEventName, p1["parameter_if_has_rv_icon"]));
        Assert.Equal(("PopupClicked", "ObjectiveEventHasEnded", "Awesome"), (popup.tdEventName, p2["parameter_popup_name"], p2["parameter_popup_option"]));
        Assert.Equal("ObjectiveEventButtonInGameClick", new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsPlayfieldButtonPressed().flurryEventName);
    }
}
