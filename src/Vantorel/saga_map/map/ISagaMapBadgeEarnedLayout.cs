namespace Vantorel.SagaMap;

/// <summary>An element set of the map screen that plays the badge-earned animation and reports its end.</summary>
public interface ISagaMapBadgeEarnedLayout
{
    void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted);
}
