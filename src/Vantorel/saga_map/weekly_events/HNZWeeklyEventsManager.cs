/*
 * Holds the weekly event's state and moves it from one week to the next. Awake registers the
 * manager for the interface and the map, LoadMyData restores the saved state, and DoFirstUpdate
 * then builds the objective sets before the first refresh check. From there DoUpdate counts down
 * each frame and calls RefreshEventIfNeeded, which closes the old event, sizes the new one from
 * the recorded pace and resets progress. nextEventRefreshTime is the anchor: the event's start,
 * its definition and the time left are derived from it. The virtual hooks near the end connect
 * these rules to a concrete game.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.SagaMap;

/// <summary>
/// Runs the weekly objective event: a calendar week from Sunday 00:00 to the next Sunday 00:00, made of deals played
/// one after another, each with an objective. The manager is abstract: a game that has the feature derives from it,
/// fills the game hooks and lists it in its application manager's orders. This game has none, so
/// <see cref="IsFeatureAvailable"/> is always false.
/// Every rule measures time against <see cref="latestDateTimeEver"/>, which never moves back, so setting the clock
/// back never moves the event calendar back.
/// </summary>
public abstract partial class HNZWeeklyEventsManager : QRXSingletonManagerBehaviour<HNZWeeklyEventsManager>, IWeeklyEventsManager
{
    /// <summary>
    /// Date keeps the tutorial running until tutorialEndDate whatever the number of deals; Length
    /// also limits it to as many deals as there are tutorial objectives.
    /// </summary>
    public enum TutorialType { Date = 0, Length = 1 }

    /// <summary>The three objective lists of one objective type (empty lists where the data has none).</summary>
    public readonly record struct DealObjectiveSet(List<HNZDealObjective> tutorialDealObjectives, List<HNZDealObjective> allDealObjectives, List<HNZDealObjective> easyDealObjectives);

    /// <summary>
    /// These strings are the save format: LoadMyData and SaveMyData must use the same ones, and
    /// changing one makes players lose the value saved under it.
    /// </summary>
    public const string KeyDealsCompleted = "WeeklyEventDealsCompleted", KeyStarted = "WeeklyEventStarted",
        CurrentObjectivePrefix = "HNZWeeklyEventsManager.CurrentDealObjective.", NextObjectivePrefix = "HNZWeeklyEventsManager.NextDealObjective.",
        KeyRefresh = "WeeklyEventRefresh", KeyTutorialEndDate = "TutorialEndDate", KeyNumReplays = "NumReplaysCurrentObjective",
        KeyPacePrev = "PaceOfPrevWeeklyEvent", KeyPaceTwicePrev = "PaceOfTwicePrevWeeklyEvent", KeyDealsInEvent = "DealsInCurrentlyWeeklyEvent",
        KeyBadgeLevels = "EventBadgeLevels", KeyDecorationLevels = "EventDecorationLevels",
        KeyNewEventPopup = "HasShownNewEventPopupForCurrWeeklyEvent", KeyEndEventPopup = "HasShownEndEventPopupForCurrWeeklyEvent",
        KeyEndingSoonPopup = "HasShownEndingSoonPopupForCurrentEvent", KeyLatestDateTimeEver = "WeeklyEventsLatestDateTimeEver",
        KeyDelayStart = "DelayStartDateForNewUsers", KeyActiveObjectiveType = "ActiveEventObjectiveType",
        KeyDelayStartHasPassed = "DelayStartHasPassed", KeyEventChangedStartDate = "EventChangedStartDate";

    public const string GameHookErrorFormat = "Weekly Events feature is enabled but {0} is not implemented!";

    /// <summary>The first day for which badges can be restored.</summary>
    public static readonly DateTime dateFeatureIntroduced = new(2022, 1, 1, 0, 0, 0);

    /// <summary>
    /// May be null; every week then has no definition, and the lookups return null.
    /// </summary>
    public HNZWeeklyEventsData? weeklyEventsData;
    public readonly List<DealObjectiveSet> dealObjectives = new();
    public int activeObjectiveType { get; set; }
    public HNZDealObjective? currentDealObjective { get; set; }
    public HNZDealObjective? nextDealObjective { get; set; }
    /// <summary>
    /// The minimum must not exceed the maximum, since Math.Clamp throws on a reversed range in
    /// GetNumDealsForNextEvent.
    /// </summary>
    public int defaultNumDealObjectivesPerWeek = 10, minNumDealObjectivesPerWeek = 5, maxNumDealObjectivesPerWeek = 30;
    /// <summary>
    /// Deals played in the last two recorded events, scaled up for early finishes; a negative value
    /// means nothing has been recorded yet.
    /// </summary>
    public float paceOfPrevEvent = -1, paceOfTwicePrevEvent = -1;
    public bool eventStarted { get; set; }
    public int dealsCompleted { get; set; }
    public int dealsInCurrentEvent { get; set; }
    public DateTime eventChangedStartDate { get; set; }
    public int numReplaysOfCurrentObjective;
    /// <summary>
    /// Starts at the largest float so that the countdown cannot reach zero before the first real
    /// value is computed from the dates.
    /// </summary>
    public float approxSecondsToRefreshTime { get; protected set; } = float.MaxValue;
    /// <summary>
    /// End of the current event and start of the next. currentEventStartDate is this minus seven
    /// days, so changing it also changes which definition is current.
    /// </summary>
    public DateTime nextEventRefreshTime { get; set; }
    public HNZWeeklyEventsArchives archives { get; } = new();
    public bool shouldShowNewEventPopupForCurrEvent, shouldShowEndEventPopupForCurrEvent;
    public float endingSoonPopupSecondsLeft = 24 * 3600;
    public bool hasShownEndingSoonPopupForCurrentEvent;
    public bool isTutorialActive;
    public TutorialType tutorialType = TutorialType.Length;
    /// <summary>
    /// The zero date means not set yet; the first event deal sets it to the coming refresh.
    /// </summary>
    public DateTime tutorialEndDate;
    /// <summary>
    /// The latest known time at load or at the last refresh, not the running clock;
    /// GetCurrentWeekIndex stays fixed between those moments.
    /// </summary>
    public DateTime sessionStartDate;
    public DateTime latestDateTimeEver;
    public DateTime delayedStartDate { get; set; }
    public bool delayedStartHasPassed;
    public bool useOldEventLockout;
    public List<int> dealsToBadgeStatus = new() { 5, 25, 50 };
    /// <summary>
    /// Level numbers whose position in the list selects the decoration picture, so reordering them
    /// changes which picture a level shows.
    /// </summary>
    public List<int> dealsToDecorationNodeStatus = new();
    public HNZObjectiveHeaderTheme? defaultHeaderTheme;

    /// <summary>Raised after every refresh.</summary>
    public event Action? OnEventRefreshed;

    /// <summary>The source of the random draws (easy objectives); a test seeds its own.</summary>
    public Random random = new();

    protected bool hasDoneFirstUpdate;

    /// <summary>
    /// False while no manager instance exists, so static callers need no null check of their own.
    /// </summary>
    public static bool IsFeatureAvailable() => instance is { } m && m.IsFeatureEnabled();
    public bool IsFeatureAvailableHere() => IsFeatureAvailable();
    bool IWeeklyEventsManager.isFeatureEnabled => IsFeatureEnabled();

    /// <summary>
    /// Null until an interface registers itself, which is why calls through it are
    /// null-conditional.
    /// </summary>
    protected static IWeeklyEventsInterface? ui => QRXSeam<IWeeklyEventsInterface>.instance;

    protected override void Awake()
    {
        // The base call comes first because the next line relies on the singleton being settled; a
        // duplicate manager then returns without taking over the registrations of the first.
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IWeeklyEventsManager>.instance = this;
        RegisterSagaMapSeam();
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it still points here, so destroying a duplicate does not
        // disconnect the active manager.
        if (ReferenceEquals(QRXSeam<IWeeklyEventsManager>.instance, this)) QRXSeam<IWeeklyEventsManager>.instance = null;
        ReleaseSagaMapSeam();
        base.OnDestroy();
    }

    // ----- derived values -----

    public int highestUnlockedLevel => dealsCompleted + 1;
    /// <summary>
    /// An event of zero deals counts as completed. Once this is true, highestUnlockedLevel is one
    /// past the last level: 10 of 10 deals gives 11.
    /// </summary>
    public bool eventCompleted => dealsCompleted >= dealsInCurrentEvent;
    public DateTime currentEventStartDate => DaysBefore(nextEventRefreshTime, 7);
    public virtual DayOfWeek WEEKLY_EVENT_REFRESH_DAY_OF_WEEK => DayOfWeek.Sunday;

    /// <summary>The date so many days earlier, or the zero date when that lies before it (a date never underflows).</summary>
    protected static DateTime DaysBefore(DateTime date, int days) => date.Ticks >= TimeSpan.TicksPerDay * days ? date.AddDays(-days) : DateTime.MinValue;

    // ----- calendar -----

    private static readonly GregorianCalendar gregorian = new();

    /// <summary>
    /// (w − 1) mod n: w the week of the year (first full week, weeks from Sunday; earlier January days count as the
    /// previous year's last week), n the weeks of the date's calendar year.
    /// </summary>
    public int GetWeekIndexForDate(DateTime date)
    {
        // Week 1 gives index 0. Early January days may belong to week 53 of the previous year;
        // with n = 52 that is 52 mod 52 = 0, so the index stays below n.
        int w = gregorian.GetWeekOfYear(date, CalendarWeekRule.FirstFullWeek, DayOfWeek.Sunday);
        int n = gregorian.GetWeekOfYear(new DateTime(date.Year, 12, 31), CalendarWeekRule.FirstFullWeek, DayOfWeek.Sunday);
        return (w - 1) % n;
    }

    public int GetEventDefinitionIdForDate(DateTime date) => GetWeekIndexForDate(date);
    public int GetCurrentWeekIndex() => GetWeekIndexForDate(sessionStartDate);

    /// <summary>The definition of that week index, or none for a missing week (no event that week).</summary>
    public HNZWeeklyEventDefinition? GetWeeklyEventDefinitionById(int id)
    {
        var list = weeklyEventsData?.eventDefinitions;
        // An index beyond the list is treated like a week without an event, so the data may hold
        // fewer entries than the year has weeks.
        return list is null || id < 0 || id >= list.Count ? null : list[id];
    }

    public HNZWeeklyEventDefinition? GetEventDefinitionByDate(DateTime date) => GetWeeklyEventDefinitionById(GetEventDefinitionIdForDate(date));
    public HNZWeeklyEventDefinition? GetCurrentEventDefinition() => GetEventDefinitionByDate(currentEventStartDate);
    public HNZWeeklyEventDefinition? GetPreviousEventDefinition() => GetEventDefinitionByDate(DaysBefore(currentEventStartDate, 7));
    /// <summary>
    /// The zero date means that no start is known, so no following week is looked up.
    /// </summary>
    public HNZWeeklyEventDefinition? GetNextEventDefinition() => currentEventStartDate == DateTime.MinValue ? null : GetEventDefinitionByDate(currentEventStartDate.AddDays(7));
    /// <summary>
    /// While a new player is still locked out, the event shown is the one in whose week the lockout
    /// ends.
    /// </summary>
    public HNZWeeklyEventDefinition? GetCurrentOrComingSoonEventDefinition() => ShouldWeeklyEventsBeDelayed() ? GetEventDefinitionByDate(delayedStartDate) : GetCurrentEventDefinition();
    public virtual HNZWeeklyEventDefinition? GetEventDefinitionForWeek(HNZWeeklyEventsWeekArchive week) => GetWeeklyEventDefinitionById(week.definitionId);

    public DateTime GetNextRefreshDate() => GetNextRefreshDate(latestDateTimeEver);

    /// <summary>The next refresh weekday at 00:00 strictly after the date's day (a Sunday gives the Sunday a week later).</summary>
    public DateTime GetNextRefreshDate(DateTime date)
    {
        var day = date.Date;
        // Leaves room for the day-by-day search below, which would otherwise step past the largest
        // date and throw.
        if (day > DateTime.MaxValue.Date.AddDays(-8)) return DateTime.MaxValue.Date;
        do day = day.AddDays(1); while (day.DayOfWeek != WEEKLY_EVENT_REFRESH_DAY_OF_WEEK);
        return day;
    }

    public void UpdateLatestDateTimeEver()
    {
        var now = QRXDateTime.Now;
        // Only a later clock reading is taken over; this one-way step is what keeps the calendar
        // from moving back.
        if (now > latestDateTimeEver) latestDateTimeEver = now;
    }

    /// <summary>
    /// Compares with the present clock rather than latestDateTimeEver; the flag overrides the date,
    /// so a start that is marked as passed does not lock again.
    /// </summary>
    public bool ShouldWeeklyEventsBeDelayed() => QRXDateTime.Now < delayedStartDate && !delayedStartHasPassed;
    public void ForceDelayedStartHasPassed() => delayedStartHasPassed = true;

    // ----- refresh, pace and deal count -----

    public virtual void RefreshEventIfNeeded(bool force)
    {
        if (!IsFeatureEnabled()) return;
        // Due when the stored time lies beyond the coming refresh day, when that time has been
        // reached, or when forced. The first case brings a date that is too far ahead back onto
        // the calendar.
        bool due = nextEventRefreshTime > GetNextRefreshDate() || latestDateTimeEver >= nextEventRefreshTime || force;
        if (!due) return;
        // Taken before the counters below are overwritten; the popup choice and the pace both
        // concern the event that is ending.
        bool completed = dealsCompleted >= dealsInCurrentEvent;
        // The two flags are opposites: an event begun but not finished gets the end popup, and one
        // finished or never started gets the new-event popup.
        shouldShowNewEventPopupForCurrEvent = !eventStarted || completed;
        shouldShowEndEventPopupForCurrEvent = eventStarted && !completed;
        hasShownEndingSoonPopupForCurrentEvent = false;
        sessionStartDate = latestDateTimeEver;
        // Must run before the deal count is computed, which reads the paces, and before
        // nextEventRefreshTime changes, which gives the days left. A completed event is not
        // recorded here.
        if (!completed) RecordPaceOfCurrentEvent();
        dealsInCurrentEvent = GetNumDealsForNextEvent();
        dealsToBadgeStatus = GetBadgeLevelsForNextEvent();
        dealsToDecorationNodeStatus = GetDecorationLevelsForNextEvent();
        eventStarted = false;
        dealsCompleted = 0;
        currentDealObjective = null;
        nextDealObjective = null;
        // The running deal belongs to the old event, whose objectives have just been dropped, so
        // it is cleared as well.
        if (IsWeeklyEventsDealInProgress()) ClearCurrDeal();
        nextEventRefreshTime = GetNextRefreshDate();
        // Comes after the reset, the new deal count and the new refresh time, so the objective is
        // assigned against the new event; the map and the listeners are told last and see the
        // finished state.
        AssignNextDealObjective();
        OnSagaMapEventRefreshed();
        OnEventRefreshed?.Invoke();
    }

    protected virtual void RecordPaceOfCurrentEvent()
    {
        // An event without a completed deal leaves both paces as they were, so a skipped week does
        // not shrink the next event.
        if (dealsCompleted <= 0) return;
        paceOfTwicePrevEvent = paceOfPrevEvent;
        paceOfPrevEvent = dealsCompleted;
        // Whole days left, cut off rather than rounded. With 10 deals, 4 days left record 14, 2 or
        // 3 days record 12, and fewer record 10. Once the refresh time is reached nothing is
        // added.
        int days = (int)(nextEventRefreshTime - latestDateTimeEver).TotalDays;
        if (days > 3) paceOfPrevEvent *= 1.4f;
        else if (days >= 2) paceOfPrevEvent *= 1.2f;
    }

    protected virtual int GetNumDealsForNextEvent()
    {
        // A tutorial by date has exactly as many deals as tutorial objectives; the minimum and
        // maximum do not apply, and a missing set gives zero.
        if (tutorialType == TutorialType.Date && isTutorialActive) return GetActiveObjectives()?.tutorialDealObjectives.Count ?? 0;
        // Without any record both values are the default, 10, which gives 10 deals. With only one
        // record it stands in for both.
        float p1 = paceOfPrevEvent >= 0 ? paceOfPrevEvent : GetDefaultNumberDealObjectivesPerWeek();
        float p2 = paceOfTwicePrevEvent >= 0 ? paceOfTwicePrevEvent : p1;
        // Halves round to the even number: paces 14 and 9 average 11.5 and give 12, while 10 and
        // 11 average 10.5 and give 10. The offset is added before clamping, so it cannot push the
        // count outside the limits.
        int a = (int)MathF.Round((p1 + p2) * 0.5f, MidpointRounding.ToEven);
        return Math.Clamp(a + GetExtraPaceOffset(), GetMinimumNumberDealObjectivesPerWeek(), GetMaximumNumberDealObjectivesPerWeek());
    }

    protected virtual int GetExtraPaceOffset() => 0;
    public virtual int GetDefaultNumberDealObjectivesPerWeek() => defaultNumDealObjectivesPerWeek;
    public virtual int GetMinimumNumberDealObjectivesPerWeek() => minNumDealObjectivesPerWeek;
    public virtual int GetMaximumNumberDealObjectivesPerWeek() => maxNumDealObjectivesPerWeek;
    protected virtual List<int> GetDecorationLevelsForNextEvent() => dealsToDecorationNodeStatus;

    /// <summary>A new install may play 48 hours after installing, or (older rule) from the coming Sunday, a Saturday install from the Sunday after.</summary>
    protected void DelayWeeklyEventsOnFreshInstall()
    {
        if (!useOldEventLockout)
        {
            // Exactly two days after installation, with the time of day kept, so this start need
            // not fall on a refresh day.
            delayedStartDate = QRXAppSessionInfo.freshInstallDateTime.AddDays(2);
            return;
        }
        // A Saturday install moves on twice, to the next day and then a week further, so it waits
        // for the second Sunday; a Wednesday install moves once, by four days.
        if (delayedStartDate.DayOfWeek == QRXUtil.GetDayOfWeekBefore(WEEKLY_EVENT_REFRESH_DAY_OF_WEEK)) delayedStartDate = GetNextRefreshDate(delayedStartDate);
        delayedStartDate = GetNextRefreshDate(delayedStartDate);
    }

    public virtual void UpdateApproxSecondsToRefreshTime()
    {
        var target = ShouldWeeklyEventsBeDelayed() ? delayedStartDate : nextEventRefreshTime;
        // Goes negative once the target has passed; GetTimeLeftString and the countdown in
        // DoUpdate rely on that sign.
        approxSecondsToRefreshTime = (float)(target - latestDateTimeEver).TotalSeconds;
    }

    // ----- texts, tutorial, prompts, status -----

    public virtual string GetTimeLeftString(bool addLabel, bool eventButtonTimer)
    {
        string label = addLabel ? (eventCompleted ? LocKey.HNZ_NEXT_EVENT : LocKey.HNZ_TIME_LEFT).Get() + " " : "";
        float seconds = approxSecondsToRefreshTime;
        // The cap avoids converting a float too large for an int, such as the initial value. The
        // cast cuts toward zero, so a fraction of a second below zero still reads as 0 and not as
        // out of time.
        int s = seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
        if (s < 0) return LocKey.HNZ_EVENT_TIMER_OUT_OF_TIME.Get();
        // For example, 93784 seconds split into 1 day, 2 hours, 3 minutes and 4 seconds.
        int days = s / 86400, hours = s % 86400 / 3600, minutes = s % 3600 / 60, secs = s % 60;
        // The long form lists all four units; the button form below shows only the two largest
        // that apply, or seconds alone under a minute.
        if (!eventButtonTimer)
            return label + LocKey.HNZ_EVENT_TIMER_FORMAT_DAYS_HOURS.Format(days, hours) + " " + LocKey.HNZ_EVENT_TIMER_FORMAT_MINUTES_SECONDS.Format(minutes, secs);
        if (s < 60) return label + LocKey.HNZ_EVENT_TIMER_FORMAT_SECONDS.Format(s);
        if (s < 3600) return label + LocKey.HNZ_EVENT_TIMER_FORMAT_MINUTES_SECONDS.Format(minutes, secs);
        if (days == 0) return label + LocKey.HNZ_EVENT_TIMER_FORMAT_HOURS_MINUTES.Format(hours, minutes);
        return label + LocKey.HNZ_EVENT_TIMER_FORMAT_DAYS_HOURS.Format(days, hours);
    }

    protected virtual bool IsTutorialActive(int dealIndex)
    {
        // With three tutorial objectives and the Length type, deal indexes 0 to 2 are tutorial
        // deals and 3 is not. An unset end date does not end the tutorial, but a reached one ends
        // it for both types.
        int tutorials = GetActiveObjectives()?.tutorialDealObjectives.Count ?? 0;
        if (tutorials == 0) return false;
        if (tutorialEndDate != DateTime.MinValue && tutorialEndDate <= latestDateTimeEver) return false;
        return tutorialType == TutorialType.Date || dealIndex < tutorials;
    }

    public virtual void OnWeeklyEventGameDealt()
    {
        // From here on, a refresh before completion raises the end popup instead of the new-event
        // popup.
        eventStarted = true;
        shouldShowNewEventPopupForCurrEvent = false;
        // Set only once, on the first event deal, so later events do not prolong the tutorial.
        if (tutorialEndDate == DateTime.MinValue) tutorialEndDate = GetNextRefreshDate();
        EvaluateDealObjective(null);
    }

    public bool AttemptToShowStartupPrompt()
    {
        // The flag is kept while the start is delayed, so the prompt can still appear after the
        // lockout.
        if (ShouldWeeklyEventsBeDelayed() || !shouldShowNewEventPopupForCurrEvent) return false;
        ui?.ShowWeeklyEventsNewEventPrompt();
        shouldShowNewEventPopupForCurrEvent = false;
        return true;
    }

    public bool AttemptToShowEndEventPrompt()
    {
        if (!shouldShowEndEventPopupForCurrEvent) return false;
        ui?.ShowEndEventPopup();
        // The flag is spent here, so each unfinished event is announced once; the next refresh
        // sets it anew.
        shouldShowEndEventPopupForCurrEvent = false;
        return true;
    }

    public bool AttemptToShowWeeklyEventsEndingSoonPopup()
    {
        // Recomputed first because the threshold would otherwise be compared with an outdated or
        // initial value. The popup is due below 24 hours by default, not at exactly 24.
        UpdateApproxSecondsToRefreshTime();
        if (ShouldWeeklyEventsBeDelayed() || hasShownEndingSoonPopupForCurrentEvent || !(approxSecondsToRefreshTime < endingSoonPopupSecondsLeft)) return false;
        ui?.ShowWeeklyEventsEndingSoonPopup();
        hasShownEndingSoonPopupForCurrentEvent = true;
        return true;
    }

    public ObjectiveEventStatus GetCurrentEventStatus()
    {
        // With 10 deals, none completed gives NONE, one gives STARTED, two to nine give MIDWAY and
        // ten give COMPLETE. The check for level 2 comes first, so exactly one completed deal
        // reads as STARTED.
        if (highestUnlockedLevel == 2) return ObjectiveEventStatus.STARTED;
        if (highestUnlockedLevel > 2 && !eventCompleted) return ObjectiveEventStatus.MIDWAY;
        return eventCompleted ? ObjectiveEventStatus.COMPLETE : ObjectiveEventStatus.NONE;
    }

    /// <summary>The current game is a deal of the event, or the saga-map screen is displayed.</summary>
    protected virtual bool IsPlayingEvent() => CurrentDealIsWeeklyEventsDeal() || IsSagaMapDisplayed();

    // ----- game hooks: a game with the feature fills them -----

    protected void ReportMissingHook(string operation)
    {
        // Silent while the feature is off, so shared code can call the hooks in a game without
        // weekly events and just receive their neutral result.
        if (IsFeatureAvailable()) QRXLogger.LogErrorFormat(GameHookErrorFormat, operation);
    }

    public virtual void ClearCurrDeal() => ReportMissingHook(nameof(ClearCurrDeal));
    public virtual void AttemptToUndoGame() => ReportMissingHook(nameof(AttemptToUndoGame));
    public virtual bool CurrentDealIsWeeklyEventsDeal() { ReportMissingHook(nameof(CurrentDealIsWeeklyEventsDeal)); return false; }
    protected virtual bool IsDoingWinningSequence() { ReportMissingHook(nameof(IsDoingWinningSequence)); return false; }
    public virtual void DealWeeklyEventGame() => ReportMissingHook(nameof(DealWeeklyEventGame));
    protected virtual bool IsGameBeingReplayed() { ReportMissingHook(nameof(IsGameBeingReplayed)); return false; }
    public virtual void OnEndGameFlowFinished() => ReportMissingHook(nameof(OnEndGameFlowFinished));
    protected virtual void LoseGame() => ReportMissingHook(nameof(LoseGame));
    protected virtual bool IsOutOfMoves() { ReportMissingHook(nameof(IsOutOfMoves)); return false; }
    public virtual bool IsWeeklyEventsDealInProgress() { ReportMissingHook(nameof(IsWeeklyEventsDealInProgress)); return false; }
    protected virtual bool IsGameInProgress() { ReportMissingHook(nameof(IsGameInProgress)); return false; }
    protected virtual void AttemptToEvaluateTimerObjective(HNZGoalStatBase stat) => ReportMissingHook(nameof(AttemptToEvaluateTimerObjective));
    /// <summary>
    /// These two have no logging default: a concrete manager must supply them in order to compile.
    /// </summary>
    protected abstract void ReplayWeeklyEventDealWithoutObjective();
    protected abstract void ReplayWeeklyEventDeal();

    /// <summary>
    /// The master switch: a deriving game overrides it to turn the feature on. While it is false,
    /// refreshes and frame updates return at once.
    /// </summary>
    protected virtual bool IsFeatureEnabled() => false;
    protected virtual bool UpdateActiveObjectiveType() => false;
    public virtual string GetObjectiveTypeName(int type) => "";
    protected virtual bool ShouldHideToolbarToShowHeaderObjective() => false;
    public virtual string GetBlockerMessageBoxImagePath() => "";

    // ----- the manager contract -----

    public override void LoadMyData(QRXIStorageReader reader)
    {
        var now = QRXDateTime.Now;
        // Objectives are restored only together with the completed count, since they describe the
        // deal that follows it.
        if (reader.HasKey(KeyDealsCompleted))
        {
            dealsCompleted = Math.Max(0, reader.GetInt(KeyDealsCompleted, 0));
            currentDealObjective = LoadObjective(reader, CurrentObjectivePrefix);
            nextDealObjective = LoadObjective(reader, NextObjectivePrefix);
        }
        eventStarted = reader.GetBool(KeyStarted, false);
        latestDateTimeEver = ReadDate(reader, KeyLatestDateTimeEver, now);
        delayedStartDate = ReadDate(reader, KeyDelayStart, QRXAppSessionInfo.freshInstallDateTime);
        // Raises the saved time to the present one before the dates below are derived from it.
        UpdateLatestDateTimeEver();
        sessionStartDate = latestDateTimeEver;

        if (ReadTicks(reader, KeyRefresh) is { } refresh)
        {
            // Pulls a stored time back onto the refresh day and its first hour: Wednesday 05:00
            // becomes the preceding Sunday 00:00. With no stored value the latest time is used,
            // which makes the first refresh due at once.
            if (refresh.DayOfWeek > WEEKLY_EVENT_REFRESH_DAY_OF_WEEK) refresh = DaysBefore(refresh, refresh.DayOfWeek - WEEKLY_EVENT_REFRESH_DAY_OF_WEEK);
            if (refresh.Hour > 0) refresh = refresh.AddHours(-refresh.Hour);
            nextEventRefreshTime = refresh;
        }
        else nextEventRefreshTime = latestDateTimeEver;

        numReplaysOfCurrentObjective = Math.Max(0, reader.GetInt(KeyNumReplays, 0));
        archives.LoadMyData(reader);
        if (ReadTicks(reader, KeyTutorialEndDate) is { } tutorialEnd) tutorialEndDate = tutorialEnd;
        if (tutorialType == TutorialType.Date) isTutorialActive = IsTutorialActive(dealsCompleted);

        paceOfPrevEvent = reader.GetFloat(KeyPacePrev, -1);
        paceOfTwicePrevEvent = reader.GetFloat(KeyPaceTwicePrev, -1);
        // Read before the completed count is capped against it further down, so saved progress
        // never exceeds the size of the event.
        dealsInCurrentEvent = reader.GetIntInRange(nameof(HNZWeeklyEventsManager), KeyDealsInEvent, GetDefaultNumberDealObjectivesPerWeek(), 0, 10000);
        dealsToBadgeStatus = ParseList(reader.GetString(KeyBadgeLevels, JoinList(dealsToBadgeStatus)));
        dealsToDecorationNodeStatus = ParseList(reader.GetString(KeyDecorationLevels, JoinList(dealsToDecorationNodeStatus)));
        if (dealsCompleted > dealsInCurrentEvent) dealsCompleted = dealsInCurrentEvent;

        shouldShowNewEventPopupForCurrEvent = reader.GetBool(KeyNewEventPopup, false);
        shouldShowEndEventPopupForCurrEvent = reader.GetBool(KeyEndEventPopup, false);
        hasShownEndingSoonPopupForCurrentEvent = reader.GetBool(KeyEndingSoonPopup, false);
        delayedStartDate = ReadDate(reader, KeyDelayStart, QRXAppSessionInfo.freshInstallDateTime);
        activeObjectiveType = Math.Max(0, reader.GetInt(KeyActiveObjectiveType, 0));
        delayedStartHasPassed = reader.GetBool(KeyDelayStartHasPassed, false);
        // When the last run lies in the future the clock has been set back; a start that had
        // already passed is then moved to the present.
        if (delayedStartHasPassed && QRXAppSessionInfo.gameLastRanDateTime > now) delayedStartDate = now;

        LoadSagaMapData(reader);
        // Without a saved value this falls back to the current event's start, so
        // nextEventRefreshTime must be loaded by now.
        eventChangedStartDate = ReadDate(reader, KeyEventChangedStartDate, DaysBefore(nextEventRefreshTime, 7));
    }


    private HNZDealObjective? LoadObjective(QRXIStorageReader reader, string prefix)
    {
        // Either key is enough to show that an objective was saved; one that loads without a goal
        // is dropped, since there would be nothing to judge.
        if (!reader.HasKey(prefix + "DealNumber") && !reader.HasKey(prefix + "GoalId")) return null;
        var objective = new HNZDealObjective();
        reader.LoadMyDataWithPrefix(objective, prefix);
        return objective.backingGoal is null ? null : objective;
    }

    /// <summary>A date key when present; absent (or not a date) gives the default without writing anything.</summary>
    private static DateTime ReadDate(QRXIStorageReader reader, string key, DateTime defaultValue)
        => reader.HasKey(key) ? reader.GetDateTime(key, defaultValue) : defaultValue;

    /// <summary>Ticks stored under the key as a date; missing, or outside the date range (logged), counts as missing.</summary>
    private static DateTime? ReadTicks(QRXIStorageReader reader, string key)
    {
        if (!reader.HasKey(key)) return null;
        long ticks = reader.GetLong(key, 0);
        // Checked beforehand because the DateTime constructor throws on ticks outside its range,
        // and a damaged save should not stop loading.
        if (ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks) return new DateTime(ticks, DateTimeKind.Local);
        QRXLogger.LogErrorFormat("HNZWeeklyEventsManager - the saved \"{0}\" ({1}) is no date; it counts as missing.", key, ticks);
        return null;
    }

    /// <summary>
    /// The inverse of ParseList for lists with entries: 5, 25 and 50 become "5,25,50", independent
    /// of the device's language.
    /// </summary>
    public static string JoinList(List<int> list) => string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The pieces between commas as integers; a piece that is no integer becomes 0.</summary>
    public static List<int> ParseList(string text)
        => (text ?? "").Split(',').Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0).ToList();

    public override void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt(KeyDealsCompleted, dealsCompleted);
        writer.SetBool(KeyStarted, eventStarted);
        if (currentDealObjective is not null) writer.SaveMyDataWithPrefix(currentDealObjective, CurrentObjectivePrefix);
        if (nextDealObjective is not null) writer.SaveMyDataWithPrefix(nextDealObjective, NextObjectivePrefix);
        // Stored as raw ticks and read back by ReadTicks, as is the tutorial end; the dates
        // written with SetDateTime are read by ReadDate, so the two forms must not be mixed.
        writer.SetLong(KeyRefresh, nextEventRefreshTime.Ticks);
        writer.SetLong(KeyTutorialEndDate, tutorialEndDate.Ticks);
        writer.SetInt(KeyNumReplays, numReplaysOfCurrentObjective);
        archives.SaveMyData(writer);
        writer.SetFloat(KeyPacePrev, paceOfPrevEvent);
        writer.SetFloat(KeyPaceTwicePrev, paceOfTwicePrevEvent);
        writer.SetInt(KeyDealsInEvent, dealsInCurrentEvent);
        writer.SetString(KeyBadgeLevels, JoinList(dealsToBadgeStatus));
        writer.SetString(KeyDecorationLevels, JoinList(dealsToDecorationNodeStatus));
        writer.SetBool(KeyNewEventPopup, shouldShowNewEventPopupForCurrEvent);
        writer.SetBool(KeyEndEventPopup, shouldShowEndEventPopupForCurrEvent);
        writer.SetBool(KeyEndingSoonPopup, hasShownEndingSoonPopupForCurrentEvent);
        writer.SetDateTime(KeyLatestDateTimeEver, latestDateTimeEver);
        writer.SetDateTime(KeyDelayStart, delayedStartDate);
        writer.SetInt(KeyActiveObjectiveType, activeObjectiveType);
        // Also saved as true once the date has been reached, although the field itself is
        // unchanged; from the next load on, the lockout stays open even if the clock is set back.
        writer.SetBool(KeyDelayStartHasPassed, delayedStartHasPassed || delayedStartDate <= QRXDateTime.Now);
        SaveSagaMapData(writer);
        writer.SetDateTime(KeyEventChangedStartDate, eventChangedStartDate);
    }

    public override void DoFirstUpdate()
    {
        // Must precede the refresh, which may count the tutorial objectives and assign the next
        // objective from these sets.
        BuildObjectiveSets();
        weeklyEventsData?.LoadDealMetadata();
        UpdateLatestDateTimeEver();
        RefreshEventIfNeeded(false);
        if (QRXAppSessionInfo.isFreshInstall) DelayWeeklyEventsOnFreshInstall();
        // A restored event deal gets its objective display and a first evaluation; this comes
        // after the refresh, which may have cleared that deal.
        if (CurrentDealIsWeeklyEventsDeal())
        {
            InitializeUIForCurrentDealObjective();
            EvaluateDealObjective(null);
        }
        if (IsFeatureAvailable()) ui?.CreateWeeklyEventsPlayfieldButton();
        OnSagaMapFirstUpdate();
        hasDoneFirstUpdate = true;
    }

    public override void DoUpdate(QRXTimeVals time)
    {
        if (!IsFeatureAvailable()) return;
        // Loops over a copy, so evaluating a stat may change the goal's list without breaking the
        // loop.
        if (IsGameInProgress() && CurrentDealIsWeeklyEventsDeal() && currentDealObjective?.backingGoal is { } goal)
            foreach (var stat in goal.stats.ToList()) AttemptToEvaluateTimerObjective(stat);
        // An estimate between clock readings; the exact value is recomputed from the dates at the
        // end of the update.
        approxSecondsToRefreshTime -= time.deltaRealTime;
        // An event does not change during a winning sequence; the value stays at or below zero, so
        // the check repeats on later frames.
        if (approxSecondsToRefreshTime <= 0 && !IsDoingWinningSequence())
        {
            if (ui is { } view && view.HasSagaMapScreen()) view.DismissSagaMapScreen();
            // The refresh also waits until no view is displayed. It tests its own dates again, so
            // a countdown that ends slightly early, or one to the delayed start, does not change
            // the event by itself.
            if (ui?.IsViewDisplayed() != true)
            {
                RefreshEventIfNeeded(false);
                AttemptToShowEndEventPrompt();
            }
        }
        UpdateLatestDateTimeEver();
        UpdateApproxSecondsToRefreshTime();
        if (ui is { } screen && screen.HasSagaMapScreen())
            screen.SetSagaMapTimeLeft((int)Math.Clamp(approxSecondsToRefreshTime, int.MinValue, int.MaxValue), GetTimeLeftString(true, false));
        OnSagaMapUpdate(time);
    }

    /// <summary>Rebuilds the objective sets, refreshes and judges the current objective when a deal of the event is played.</summary>
    public void ReInitializeWeeklyEventObjectivesWithNewData(bool force)
    {
        // The sets are rebuilt first so that a refresh draws from the new data; force starts a new
        // event even if none is due and so discards the current progress.
        BuildObjectiveSets();
        RefreshEventIfNeeded(force);
        if (CurrentDealIsWeeklyEventsDeal()) EvaluateDealObjective(null);
    }
}
