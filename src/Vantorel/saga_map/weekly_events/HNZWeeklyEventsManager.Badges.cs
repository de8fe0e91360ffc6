using System.Globalization;
using System.Text.RegularExpressions;
using Vantorel.Core;

namespace Vantorel.SagaMap;

// Badges, the week records and the badge-restore link.
public abstract partial class HNZWeeklyEventsManager
{
    /// <summary>The verification string of badge-restore links: fixed by whoever issues them, so it is part of the build.</summary>
    protected const string RESTORE_MD5_SALT = "5e07c2a94d1b68";

    /// <summary>Longest count text a restore link may carry (more than every week since the feature began).</summary>
    private const int MaxRestoreDigits = 6;

    private static readonly Regex restoreCount = new("^[0-9]{1," + MaxRestoreDigits + "}$", RegexOptions.CultureInvariant);
    private static readonly Regex restoreHash = new("^[0-9a-f]{32}$", RegexOptions.CultureInvariant);

    /// <summary>The badge of the highest threshold reached (thresholds past the fifth are logged and skipped); none below the first.</summary>
    public HNZWeeklyEventBadgeStatus GetBadgeStatusForLevel(int dealsComplete)
    {
        for (int i = dealsToBadgeStatus.Count - 1; i >= 0; i--)
        {
            if (dealsComplete < dealsToBadgeStatus[i]) continue;
            if (Enum.IsDefined(typeof(HNZWeeklyEventBadgeStatus), i + 1)) return (HNZWeeklyEventBadgeStatus)(i + 1);
            QRXLogger.LogErrorFormat("HNZWeeklyEventBadgeStatus does not support {0} badges", i + 1);
        }
        return HNZWeeklyEventBadgeStatus.NONE;
    }

    public HNZWeeklyEventBadgeStatus GetCurrentBadgeStatus() => archives.GetArchiveForWeek(currentEventStartDate)?.badgeEarnedStatus ?? HNZWeeklyEventBadgeStatus.NONE;
    public List<int> GetBadgeLevelsForCurrentEvent() => dealsToBadgeStatus;
    protected virtual List<int> GetBadgeLevelsForNextEvent() => dealsToBadgeStatus;

    /// <summary>Writes this week's record after a completed deal (and the pace when the event is now complete).</summary>
    protected void RecordCurrentWeek()
    {
        var start = currentEventStartDate;
        var end = nextEventRefreshTime.AddSeconds(-1);
        var badge = GetBadgeStatusForLevel(dealsCompleted);
        bool completed = dealsCompleted >= dealsInCurrentEvent;
        if (completed) RecordPaceOfCurrentEvent();
        archives.SetDataForWeek(start, end, GetWeekIndexForDate(start), badge, false, dealsCompleted, completed, HNZWeeklyEventType.HOLIDAY);
    }

    /// <summary>
    /// Restores the top badge for the given number of weeks before the current one, never before the feature began.
    /// The count must be plain decimal digits and the hash the 32 lower-case hex digits of MD5(count + verification
    /// string); anything else is logged and changes nothing.
    /// </summary>
    public void AttemptBadgeCollectionRestoreFromUrl(string restoreParam, string restoreHashText)
    {
        string p = restoreParam ?? "", h = restoreHashText ?? "";
        if (!restoreHash.IsMatch(h) || !string.Equals(QRXUtil.CalcMD5(p + RESTORE_MD5_SALT), h, StringComparison.Ordinal))
        {
            QRXLogger.LogErrorFormat("Weekly events badge collection restore hash code does not match. Param = {0}, restore hash = {1}.", QRXLogger.Excerpt(p), QRXLogger.Excerpt(h));
            return;
        }
        int count = restoreCount.IsMatch(p) ? int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture) : -1;
        if (count <= 0)
        {
            QRXLogger.LogErrorFormat("Skipping Badge Restore: Number of badges to restore is out of range. Restore badges = {0}.", count);
            return;
        }
        var topBadge = (HNZWeeklyEventBadgeStatus)Math.Clamp(dealsToBadgeStatus.Count, 0, (int)HNZWeeklyEventBadgeStatus.FifthBadge);
        for (int i = 0; i < count; i++)
        {
            var start = DaysBefore(currentEventStartDate, 7 * (i + 1));
            if (start < dateFeatureIntroduced) break;
            archives.SetDataForWeek(start, start.AddDays(7).AddSeconds(-1), GetWeekIndexForDate(start), topBadge, false,
                GetMaximumNumberDealObjectivesPerWeek(), true, HNZWeeklyEventType.HOLIDAY);
        }
    }
}
