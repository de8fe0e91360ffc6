/*
 * Checks the time rules of the weekly event: which week a date belongs to, when the event
 * refreshes, how the pace sets the next number of deals, when a new player may start, and what
 * survives saving. Tests set the clock through now, call Start to load and begin, and call Frame
 * to let the manager notice a new time. Some set the manager's fields directly to reach a state
 * quickly. A reload is played through as Save, NewManager and Start with the saved store.
 */
using Vantorel.Core;
using Vantorel.SagaMap;
using Vantorel.Services;

namespace Vantorel.Tests.SagaMap;

/// <summary>The event calendar and state: weeks, the clock never moving the event back, pace, start delay, texts, saving.</summary>
public sealed class WeeklyEventsCalendarTests : WeeklyEventsTestBase
{
    /// <summary>
    /// Indexes count from 0 and change on Sundays. 17 March 2024 is 70 days after the first Sunday,
    /// 7 January, hence index 10.
    /// </summary>
    [Theory]
    [InlineData(2018, 1, 3, 0)]   // 2017 had 53 weeks, 2018 has 52: the last week of 2017 is index 0
    [InlineData(2024, 1, 2, 0)]   // likewise 2023 → 2024
    [InlineData(2024, 1, 7, 0)]   // the first Sunday of 2024 starts week 1
    [InlineData(2024, 1, 14, 1)]
    [InlineData(2022, 1, 1, 51)]  // a Saturday: the last week (52) of 2021
    [InlineData(2024, 3, 17, 10)]
    public void AWeek_HasTheIndexOfItsSundayWeek_EarlyJanuaryCountingAsThePreviousYear(int y, int m, int d, int index)
        => Assert.Equal(index, manager.GetWeekIndexForDate(new DateTime(y, m, d, 12, 0, 0)));

    [Fact]
    public void TheNextRefresh_IsTheComingSunday_AndASundayGivesTheNextOne()
    {
        Assert.Equal(new DateTime(2024, 1, 28), manager.GetNextRefreshDate(new DateTime(2024, 1, 24, 23, 59, 0)));
        // The refresh lies strictly after the given time: midnight on Sunday the 21st already
        // gives the 28th. Returning the same day would end an event at the moment it begins.
        Assert.Equal(new DateTime(2024, 1, 28), manager.GetNextRefreshDate(new DateTime(2024, 1, 21, 0, 0, 0)));
    }

    [Fact]
    public void AMissingWeek_HasNoEvent()
    {
        var data = Content();
        // Keeps the first two definitions, with the indexes 0 and 1.
        data.eventDefinitions.RemoveRange(2, data.eventDefinitions.Count - 2);
        NewManager(data);
        Start();
        Assert.NotNull(manager.GetWeeklyEventDefinitionById(1));
        Assert.Null(manager.GetWeeklyEventDefinitionById(2));
        Assert.Null(manager.GetWeeklyEventDefinitionById(-1));
        Assert.NotNull(manager.GetPreviousEventDefinition());
        Assert.Null(manager.GetCurrentEventDefinition()); // the week of 21 January 2024 has index 2
        // Without a definition the treasure list is empty, not null.
        Assert.Empty(manager.GetWeeklyEventsRVTreasureData());
    }

    [Fact]
    public void SettingTheClockBackAWeek_ChangesNothing()
    {
        Start();
        var end = manager.nextEventRefreshTime;
        int deals = manager.dealsInCurrentEvent;
        // Takes the remaining time while the clock is still right, to compare after the clock is
        // set back.
        Frame();
        string left = manager.GetTimeLeftString(true, false);
        float seconds = manager.approxSecondsToRefreshTime;

        now = now.AddDays(-7);
        Frame();
        Assert.Equal(new DateTime(2024, 1, 28), end);
        Assert.Equal(end, manager.nextEventRefreshTime);
        Assert.Equal(deals, manager.dealsInCurrentEvent);
        // The time left is measured from the latest time ever seen, so a clock set back wins no
        // extra days.
        Assert.Equal(seconds, manager.approxSecondsToRefreshTime, 0.1f);
        Assert.Equal(left, manager.GetTimeLeftString(true, false));

        var store = Save();
        NewManager();
        Start(store);
        Assert.Equal(end, manager.nextEventRefreshTime);
        // The latest time is saved too; after a reload it is still the 24th although the clock
        // says the 17th.
        Assert.Equal(new DateTime(2024, 1, 24, 10, 0, 0), manager.latestDateTimeEver);
    }

    /// <summary>
    /// A negative pace means none is known and is left out of the mean. 12.5 rounds to 12 and 13.5
    /// to 14. With no pace the count is 10; 40 alone is cut to 30, and 2.5 is raised to 5.
    /// </summary>
    [Theory]
    [InlineData(12f, 13f, 12)]
    [InlineData(13f, 14f, 14)]
    [InlineData(-1f, -1f, 10)]
    [InlineData(40f, -1f, 30)]
    [InlineData(2f, 3f, 5)]
    public void TheDealCount_IsTheMeanOfTheLastTwoPaces_RoundedHalfToEven_AndClamped(float prev, float twicePrev, int deals)
    {
        manager.paceOfPrevEvent = prev;
        manager.paceOfTwicePrevEvent = twicePrev;
        Assert.Equal(deals, manager.NumDealsForNextEvent());
    }

    /// <summary>
    /// Finishing with a day left gives the plain 10 deals, and more days left give a higher pace.
    /// Two and three days give the same 12, so the bonus goes in steps.
    /// </summary>
    [Theory]
    [InlineData(5, 14f)]
    [InlineData(3, 12f)]
    [InlineData(2, 12f)]
    [InlineData(1, 10f)]
    public void CompletingAllTenDeals_RecordsAPaceThatRewardsTheDaysLeft(int daysLeft, float pace)
    {
        // Starts at the beginning of the week because the manager does not follow the clock
        // backwards: with 5 days and 1 hour left it is 22 January, 23:00, which must lie after the
        // start.
        now = new DateTime(2024, 1, 21, 0, 30, 0);
        Start();
        manager.dealsInCurrentEvent = 10;
        // One deal short, so that OnDealComplete below finishes the event and records the pace
        // itself.
        manager.dealsCompleted = 9;
        // The extra hour keeps the moment clear of the exact day boundary.
        now = manager.nextEventRefreshTime.AddDays(-daysLeft).AddHours(-1);
        Frame();
        manager.OnDealComplete();
        Assert.True(manager.eventCompleted);
        Assert.Equal(pace, manager.paceOfPrevEvent, 0.001f);
    }

    [Fact]
    public void ARefreshOfAnUnfinishedEvent_RecordsItsPace_AndAsksForTheEndPrompt()
    {
        Start();
        manager.eventStarted = true;
        manager.dealsCompleted = 4;
        now = manager.nextEventRefreshTime.AddMinutes(1);
        // Drops the calls made during the start, so that the end prompt found below belongs to the
        // refresh.
        ui.calls.Clear();
        Frame();
        Frame(); // the frame after the time ran out
        // An unfinished event has its completed deals as the pace, here 4, taken before the count
        // is reset to 0.
        Assert.Equal(4f, manager.paceOfPrevEvent);
        Assert.Equal(0, manager.dealsCompleted);
        // The new refresh is one week after the old one, 28 January to 4 February.
        Assert.Equal(new DateTime(2024, 2, 4), manager.nextEventRefreshTime);
        Assert.Contains(nameof(IWeeklyEventsInterface.ShowEndEventPopup), ui.calls);
        Assert.False(manager.AttemptToShowStartupPrompt());
    }

    [Theory]
    [InlineData(true, 2024, 1, 21)]  // the old lockout: a Saturday install plays from the Sunday 8 days later
    [InlineData(false, 2024, 1, 15)] // the new rule: 48 hours after the install
    public void ASaturdayInstall_IsDelayed_ByTheRuleInUse(bool oldLockout, int y, int m, int d)
    {
        // The 13th is a Saturday. The old rule skips the very next Sunday, the 14th, and starts on
        // the 21st; the new one gives the 15th at 15:30.
        var install = new DateTime(2024, 1, 13, 15, 30, 0);
        now = install;
        // The session info is static and has to describe the install before Start, where the delay
        // is worked out.
        QRXAppSessionInfo.isFreshInstall = true;
        QRXAppSessionInfo.freshInstallDateTime = install;
        manager.useOldEventLockout = oldLockout;
        Start();
        var expected = oldLockout ? new DateTime(y, m, d) : install.AddHours(48);
        // Ties the date in the test data to the computed time, since the data carries no time of
        // day for the 48-hour rule.
        Assert.Equal(new DateTime(y, m, d), expected.Date);
        Assert.Equal(expected, manager.delayedStartDate);
        Assert.True(manager.ShouldWeeklyEventsBeDelayed());
        Assert.False(manager.AttemptToShowStartupPrompt());
        // While the start is delayed, the event offered as coming soon is that of the start date,
        // not that of the install week.
        Assert.Equal(manager.GetEventDefinitionByDate(expected), manager.GetCurrentOrComingSoonEventDefinition());
    }

    [Fact]
    public void TheTimeLeft_ReadsInBothForms()
    {
        Start();
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds.
        now = manager.nextEventRefreshTime.AddSeconds(-3725);
        Frame(0);
        Assert.Equal(LocKey.HNZ_EVENT_TIMER_FORMAT_HOURS_MINUTES.Format(1, 2), manager.GetTimeLeftString(false, true));
        // The long form joins two texts and keeps the days even when they are 0.
        Assert.Equal(LocKey.HNZ_EVENT_TIMER_FORMAT_DAYS_HOURS.Format(0, 1) + " " + LocKey.HNZ_EVENT_TIMER_FORMAT_MINUTES_SECONDS.Format(2, 5),
            manager.GetTimeLeftString(false, false));
        // The first argument puts the "time left" words in front; the second picks the short form.
        Assert.StartsWith(LocKey.HNZ_TIME_LEFT.Get() + " ", manager.GetTimeLeftString(true, true));
    }

    [Theory]
    [InlineData(-1, "out")]
    [InlineData(42, "s")]
    [InlineData(125, "ms")]
    [InlineData(2 * 86400 + 3 * 3600, "dh")]
    public void TheButtonTimer_TakesTheFormOfItsSize(int seconds, string form)
    {
        Start();
        // A negative number puts the clock past the refresh: -1 is one second too late, which must
        // read as out of time.
        now = manager.nextEventRefreshTime.AddSeconds(-seconds);
        Frame(0);
        string expected = form switch
        {
            "out" => LocKey.HNZ_EVENT_TIMER_OUT_OF_TIME.Get(),
            "s" => LocKey.HNZ_EVENT_TIMER_FORMAT_SECONDS.Format(42),
            "ms" => LocKey.HNZ_EVENT_TIMER_FORMAT_MINUTES_SECONDS.Format(2, 5),
            _ => LocKey.HNZ_EVENT_TIMER_FORMAT_DAYS_HOURS.Format(2, 3),
        };
        // The leading words are stripped so that the four forms can be compared alone, whether or
        // not a form has them.
        Assert.Equal(expected, manager.GetTimeLeftString(true, true).Replace(LocKey.HNZ_TIME_LEFT.Get() + " ", ""));
    }

    [Fact]
    public void Loading_RepairsTheRefreshTime_TheDealsCompleted_AndRefusesTicksOutOfRange()
    {
        var store = new QRXDictionaryStorage();
        // More deals done than the event has; loading cuts 12 down to 10.
        store.SetInt(HNZWeeklyEventsManager.KeyDealsCompleted, 12);
        store.SetInt(HNZWeeklyEventsManager.KeyDealsInEvent, 10);
        store.SetLong(HNZWeeklyEventsManager.KeyRefresh, new DateTime(2024, 1, 31, 10, 30, 15).Ticks); // a Wednesday
        manager.LoadMyData(store);
        // The Wednesday goes back to its Sunday and the hour to 0, while the minutes and seconds
        // stay as they were stored.
        Assert.Equal(new DateTime(2024, 1, 28, 0, 30, 15), manager.nextEventRefreshTime);
        Assert.Equal(10, manager.dealsCompleted);

        // No DateTime can hold these tick counts, and building one from them would throw, so
        // loading has to check the range first.
        store.SetLong(HNZWeeklyEventsManager.KeyRefresh, long.MaxValue);
        store.SetLong(HNZWeeklyEventsManager.KeyTutorialEndDate, -5);
        NewManager();
        manager.LoadMyData(store);
        // A refused refresh time becomes the latest time seen, and a refused tutorial date becomes
        // the smallest date.
        Assert.Equal(manager.latestDateTimeEver, manager.nextEventRefreshTime);
        Assert.Equal(DateTime.MinValue, manager.tutorialEndDate);
        Assert.Contains(world.Errors, e => e.Contains("\"WeeklyEventRefresh\"") && e.Contains("counts as missing"));
    }

    [Fact]
    public void ARefreshTimeBeyondTheComingSunday_StartsANewEventAtTheFirstUpdate()
    {
        var store = new QRXDictionaryStorage();
        // 3 March is weeks after the coming Sunday, 28 January, a refresh time no running event
        // could have.
        store.SetLong(HNZWeeklyEventsManager.KeyRefresh, new DateTime(2024, 3, 3).Ticks);
        store.SetBool(HNZWeeklyEventsManager.KeyStarted, true);
        Start(store);
        Assert.Equal(new DateTime(2024, 1, 28), manager.nextEventRefreshTime);
        // The saved flag said started; the new event clears it and has an objective ready.
        Assert.False(manager.eventStarted);
        Assert.NotNull(manager.currentDealObjective?.backingGoal);
    }

    [Fact]
    public void SavingAndLoading_KeepsEveryKey()
    {
        Start();
        manager.eventStarted = true;
        manager.dealsCompleted = 3;
        manager.numReplaysOfCurrentObjective = 1;
        manager.paceOfPrevEvent = 12.5f;
        manager.paceOfTwicePrevEvent = 9f;
        manager.dealsToDecorationNodeStatus = new() { 4, 8 };
        manager.hasShownEndingSoonPopupForCurrentEvent = true;
        manager.activeObjectiveType = 0;
        manager.tutorialEndDate = new DateTime(2024, 1, 28);
        // Raises the count from 3 to 4 through the normal path, so the save holds a state the game
        // itself can reach.
        manager.OnDealComplete();
        var first = Save();

        NewManager();
        Start(first);
        var second = Save();

        // The names are written out instead of taken from the constants, so that changing a
        // constant fails here before it loses players' saved progress.
        string[] keys =
        {
            "WeeklyEventDealsCompleted", "WeeklyEventStarted", "WeeklyEventRefresh", "TutorialEndDate", "NumReplaysCurrentObjective",
            "HNZWeeklyEventsArchiveNumWeekArchives", "PaceOfPrevWeeklyEvent", "PaceOfTwicePrevWeeklyEvent", "DealsInCurrentlyWeeklyEvent",
            "EventBadgeLevels", "EventDecorationLevels", "HasShownNewEventPopupForCurrWeeklyEvent", "HasShownEndEventPopupForCurrWeeklyEvent",
            "HasShownEndingSoonPopupForCurrentEvent", "WeeklyEventsLatestDateTimeEver", "DelayStartDateForNewUsers", "ActiveEventObjectiveType",
            "DelayStartHasPassed", "EventChangedStartDate",
        };
        // Filters the store by the list but keeps the store's own order, so the comparison checks
        // both that the keys exist and the order they are written in.
        var order = first.Entries.Select(e => e.Key).Where(keys.Contains).ToList();
        Assert.Equal(keys, order);
        // Saving what was loaded must give the same entries with the same values, so no field is
        // changed or lost on the way through.
        Assert.Equal(first.Entries.Select(e => (e.Key, e.Value)), second.Entries.Select(e => (e.Key, e.Value)));
        Assert.Equal(4, manager.dealsCompleted);
        Assert.Equal("4,8", first.GetString("EventDecorationLevels", ""));
        Assert.Contains(first.Entries, e => e.Key.StartsWith(HNZWeeklyEventsManager.CurrentObjectivePrefix + "DealNumber", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyDecorationList_ReadsBackAsTheSingleValueZero()
    {
        Start();
        manager.dealsToDecorationNodeStatus = new();
        var store = Save();
        // The default "x" tells a key saved with empty text from a key that is missing.
        Assert.Equal("", store.GetString("EventDecorationLevels", "x"));
        NewManager();
        Start(store);
        // The list does not survive the round trip as empty; code that reads it after a load must
        // expect a single 0.
        Assert.Equal(new[] { 0 }, manager.dealsToDecorationNodeStatus);
    }

    [Fact]
    public void TheStartPrompts_ShowOnce_AndTheEndingSoonOneOnlyNearTheEnd()
    {
        Start();
        Assert.True(manager.AttemptToShowStartupPrompt());
        Assert.False(manager.AttemptToShowStartupPrompt());
        // On 24 January more than three days are left, too early for this prompt; with two hours
        // left it shows, once.
        Assert.False(manager.AttemptToShowWeeklyEventsEndingSoonPopup());
        now = manager.nextEventRefreshTime.AddHours(-2);
        Frame();
        Assert.True(manager.AttemptToShowWeeklyEventsEndingSoonPopup());
        Assert.False(manager.AttemptToShowWeeklyEventsEndingSoonPopup());
        // The filter also lets the end prompt through, so the comparison would fail if that one
        // had been shown as well.
        Assert.Equal(new[] { nameof(IWeeklyEventsInterface.ShowWeeklyEventsNewEventPrompt), nameof(IWeeklyEventsInterface.ShowWeeklyEventsEndingSoonPopup) },
            ui.calls.Where(c => c is nameof(IWeeklyEventsInterface.ShowWeeklyEventsNewEventPrompt) or nameof(IWeeklyEventsInterface.ShowWeeklyEventsEndingSoonPopup) or nameof(IWeeklyEventsInterface.ShowEndEventPopup)));
    }

    [Fact]
    public void TheEventEnds_OnlyOnceNoViewIsDisplayed_AndTheMapScreenIsDismissed()
    {
        Start();
        manager.eventStarted = true;
        manager.dealsCompleted = 2;
        // An open view holds back the end of the event, so progress is not reset under a screen
        // that still shows it.
        ui.viewDisplayed = true;
        ui.sagaMapExists = true;
        now = manager.nextEventRefreshTime.AddSeconds(1);
        Frame();
        Frame();
        // The time has run out, but the two deals stay until the view is gone; the map screen is
        // told to close in the meantime.
        Assert.Equal(2, manager.dealsCompleted);
        Assert.Contains(nameof(IWeeklyEventsInterface.DismissSagaMapScreen), ui.calls);
        ui.viewDisplayed = false;
        // One frame without a view is enough for the reset, so the end was waiting and had not
        // been skipped.
        Frame();
        Assert.Equal(0, manager.dealsCompleted);
        Assert.NotNull(ui.sagaMapTime);
    }

    /// <summary>
    /// With ten deals, the first makes the event started, the second already counts as midway, and
    /// the tenth completes it.
    /// </summary>
    [Theory]
    [InlineData(0, ObjectiveEventStatus.NONE)]
    [InlineData(1, ObjectiveEventStatus.STARTED)]
    [InlineData(2, ObjectiveEventStatus.MIDWAY)]
    [InlineData(10, ObjectiveEventStatus.COMPLETE)]
    public void TheStatus_FollowsTheDealsDone(int done, ObjectiveEventStatus status)
    {
        manager.dealsInCurrentEvent = 10;
        manager.dealsCompleted = done;
        Assert.Equal(status, manager.GetCurrentEventStatus());
    }

    [Fact]
    public void TheGameHooksOfTheBase_ReportThemselvesOnlyWhileTheFeatureIsAvailable()
    {
        manager.enabled = false;
        // TestWeeklyEventsManager does not override this hook, so the base version runs. It stays
        // silent while the feature is off and logs an error when it is on, which points out a game
        // that enabled the feature without supplying the hook.
        manager.AttemptToUndoGame();
        Assert.DoesNotContain(world.Errors, e => e.Contains("AttemptToUndoGame"));
        manager.enabled = true;
        manager.AttemptToUndoGame();
        Assert.Contains("Weekly Events feature is enabled but AttemptToUndoGame is not implemented!", world.Errors);
    }
}
