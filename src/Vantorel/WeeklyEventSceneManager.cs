using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;

namespace Vantorel;

/// <summary>The developer scene's sample game: the feature is on, an event deal is being played, the hooks do nothing.</summary>
public sealed class WeeklyEventSceneManager : HNZWeeklyEventsManager
{
    protected override bool IsFeatureEnabled() => true;
    public override bool CurrentDealIsWeeklyEventsDeal() => true;
    protected override bool IsGameInProgress() => true;
    public override bool IsWeeklyEventsDealInProgress() => true;
    protected override bool IsDoingWinningSequence() => false;
    protected override bool IsOutOfMoves() => false;
    protected override bool IsGameBeingReplayed() => false;
    public override void ClearCurrDeal() { }
    public override void DealWeeklyEventGame() { }
    protected override void LoseGame() { }
    protected override void AttemptToEvaluateTimerObjective(HNZGoalStatBase stat) { }
    protected override void ReplayWeeklyEventDealWithoutObjective() { }
    protected override void ReplayWeeklyEventDeal() { }

    /// <summary>Sample weeks in a developer scene's manager: badges of this year and the last, some seen, some new.</summary>
    public static void AddSampleWeeks(HNZWeeklyEventsManager events)
    {
        var now = QRXDateTime.Now;
        events.eventChangedStartDate = dateFeatureIntroduced;
        events.tutorialEndDate = new DateTime(2022, 1, 2);
        var sunday = events.GetNextRefreshDate(now).AddDays(-7);
        // More badges this year than the collection shows at once, so its tiles scroll.
        var statuses = new[] { HNZWeeklyEventBadgeStatus.FirstBadge, HNZWeeklyEventBadgeStatus.SecondBadge, HNZWeeklyEventBadgeStatus.ThirdBadge };
        var weeks = new List<(int weeksBack, HNZWeeklyEventBadgeStatus badge, bool viewed)>
        {
            (1, HNZWeeklyEventBadgeStatus.SecondBadge, false), (2, HNZWeeklyEventBadgeStatus.FirstBadge, false), (3, HNZWeeklyEventBadgeStatus.ThirdBadge, true),
            (5, HNZWeeklyEventBadgeStatus.FirstBadge, true), (30, HNZWeeklyEventBadgeStatus.SecondBadge, true), (60, HNZWeeklyEventBadgeStatus.ThirdBadge, true),
        };
        for (int back = 6; back <= 20; back++) weeks.Add((back, statuses[back % 3], true));
        weeks.Sort((a, b) => a.weeksBack.CompareTo(b.weeksBack));
        foreach (var (back, badge, viewed) in Enumerable.Reverse(weeks))
        {
            var start = sunday.AddDays(-7 * back);
            events.archives.SetDataForWeek(start, start.AddDays(7).AddSeconds(-1), events.GetWeekIndexForDate(start), badge, viewed, badge == HNZWeeklyEventBadgeStatus.ThirdBadge ? 30 : 12,
                badge == HNZWeeklyEventBadgeStatus.ThirdBadge, HNZWeeklyEventType.HOLIDAY);
        }
    }

    /// <summary>The sample deal: win within 10 moves, 7 used.</summary>
    public void UseSampleObjective()
    {
        currentDealObjective = new HNZDealObjective { dealNumber = 12, goalId = 2, statValue = 10 };
        currentDealObjective.RetrieveBackingGoal(this, false);
        currentDealObjective.backingGoal?.GetGoalStatOfType<HNZGoalStatInt>()?.SetPendingValue(7);
    }
}
