/*
 * Builds key and value records from the manager's event state, its current objective and the
 * archives. GetWeeklyEventsRVTreasureData returns a new dictionary, while PopulatePlayerData
 * writes into the caller's, and both add nothing without a current event. CurrentEventText names
 * the event for both, and GetCurrDealObjectiveIndex supplies the deal position for the player
 * record.
 */
using System.Globalization;
using Vantorel.Ads;
using Vantorel.Analytics;

namespace Vantorel.SagaMap;

// What the weekly events add to the rewarded-video analytics and to a player-data record.
public abstract partial class HNZWeeklyEventsManager
{
    public const string EventTypeText = "objective event";

    /// <summary>Logs one of the feature's events through the analytics manager.</summary>
    public static void LogEvent(QRXIAnalyticsEvent analyticsEvent) => QRXAnalyticsManager.instance?.LogEvent(analyticsEvent);

    /// <summary>
    /// The year is that of the event's start, so an event running over New Year keeps one name
    /// throughout.
    /// </summary>
    private string CurrentEventText(HNZWeeklyEventDefinition definition)
        => definition.GetEnglishEventLocationName() + "-" + currentEventStartDate.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rewarded videos watched in this session, as the ad manager counts them.</summary>
    protected virtual int GetRewardedVideosWatchedThisSession() => QRXAdManager.instance?.rvsWatchedInCurrentSession ?? 0;

    /// <summary>The entries the rewarded-video events carry while a deal of the event is played; empty without a current event.</summary>
    public Dictionary<string, object> GetWeeklyEventsRVTreasureData()
    {
        var data = new Dictionary<string, object>();
        if (GetCurrentEventDefinition() is not { } definition) return data;
        data["parameter_current_event"] = CurrentEventText(definition);
        data["parameter_current_event_type"] = EventTypeText;
        data["parameter_objective_event_deal_number"] = GetCurrentWeekIndex() + 1;
        data["parameter_rv_watched_current_session"] = GetRewardedVideosWatchedThisSession();
        data["parameter_is_objective_event_tutorial_deal"] = isTutorialActive;
        return data;
    }

    /// <summary>
    /// OnDealComplete raises the count and marks the goal Awarded, so until the next objective is
    /// assigned the count is one ahead of the deal just played. After the third deal it is 3, and 3
    /// - 1 gives index 2 still.
    /// </summary>
    public int GetCurrDealObjectiveIndex() => currentDealObjective?.backingGoal?.currentGoalState == GoalState.Awarded ? dealsCompleted - 1 : dealsCompleted;

    protected virtual string GetEventTypeString() => "weekly event";


    /// <summary>Fills a player-data record with the event's state and totals (entries marked so only when absent).</summary>
    public virtual void PopulatePlayerData(IDictionary<string, object> data)
    {
        if (GetCurrentEventDefinition() is not { } definition) return;
        // Keeps a value the caller has already put in the record; direct assignments below
        // overwrite it.
        void Absent(string key, object value) { if (!data.ContainsKey(key)) data[key] = value; }
        if (IsPlayingEvent())
        {
            Absent("parameter_current_event", CurrentEventText(definition));
            Absent("parameter_current_event_type", EventTypeText);
            Absent("parameter_objective_event_deal_number", GetCurrDealObjectiveIndex() + 1);
            Absent("parameter_is_objective_event_tutorial_deal", isTutorialActive);
            var goal = currentDealObjective?.backingGoal;
            // Without a goal the key is still written, with an empty text.
            data["parameter_deal_objective_type"] = goal?.name ?? "";
            data["parameter_current_event_week"] = string.Format(CultureInfo.InvariantCulture, "Week {0}", GetCurrentWeekIndex() + 1);
            data["parameter_deal_objective_details"] = goal?.GetGoalDisplayDescription() ?? "";
            // The + 1 belongs to the fallback only, as it binds tighter than ??. With 10 deals, no
            // blocker and highest unlocked level 4 this gives 11 - 4 = 7; with a blocker at 6 it
            // gives 2.
            data["parameter_objective_event_deals_available"] = (GetSagaMapBlockerLevel() ?? dealsInCurrentEvent + 1) - highestUnlockedLevel;
        }
        // From here on the entries are written even when the event is not being played.
        data["stat_totalobjectiveeventscompleted"] = archives.GetTotalNumCompletedEvents();
        data["stat_badges"] = archives.GetNumBadgesEarned();
        data["stat_totalobjectivedealscompleted"] = archives.GetNumDealsCompleted();
        data["parameter_objective_event_status"] = GetCurrentEventStatus().ToString();
        Absent("parameter_num_objectives_in_event", dealsInCurrentEvent);
        data["parameter_last_one_event_objs_completed"] = DealsOfWeekBefore(7);
        // This is the count of the single week two weeks back, not a sum over both weeks.
        data["parameter_last_two_event_objs_completed"] = DealsOfWeekBefore(14);
    }

    /// <summary>
    /// A week without an archive counts as 0, and the number is sent as text.
    /// </summary>
    private string DealsOfWeekBefore(int days)
        => (archives.GetArchiveForWeek(DaysBefore(currentEventStartDate, days))?.dealsCompleted ?? 0).ToString(CultureInfo.InvariantCulture);
}
