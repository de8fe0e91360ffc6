using System.Globalization;
using Vantorel.Core;

namespace Vantorel.SagaMap;

/// <summary>The record of one week: its dates, event, badge, deals and whether the event was completed.</summary>
public sealed class HNZWeeklyEventsWeekArchive : QRXISaveable
{
    public int definitionId;
    public DateTime startDate, endDate;
    public bool viewed;
    public HNZWeeklyEventBadgeStatus badgeEarnedStatus;
    public int dealsCompleted;
    public HNZWeeklyEventType eventType = HNZWeeklyEventType.HOLIDAY;
    public bool hasBeenCompleted;

    public bool Covers(DateTime date) => startDate <= date && date <= endDate;

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("Id", definitionId);
        writer.SetDateTime("StartDate", startDate);
        writer.SetDateTime("EndDate", endDate);
        writer.SetBool("Viewed", viewed);
        writer.SetInt("BadgeEarned", (int)badgeEarnedStatus);
        writer.SetInt("DealsCompleted", dealsCompleted);
        writer.SetInt("EventType", (int)eventType);
        writer.SetBool("EventCompleted", hasBeenCompleted);
    }

    /// <summary>Reads the record; an older record without "EventCompleted" counts as completed when it holds the third badge.</summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        definitionId = reader.GetInt("Id", 0);
        startDate = reader.HasKey("StartDate") ? reader.GetDateTime("StartDate", default) : default;
        endDate = reader.HasKey("EndDate") ? reader.GetDateTime("EndDate", default) : default;
        viewed = reader.GetBool("Viewed", false);
        int badge = reader.GetInt("BadgeEarned", 0);
        badgeEarnedStatus = Enum.IsDefined(typeof(HNZWeeklyEventBadgeStatus), badge) ? (HNZWeeklyEventBadgeStatus)badge : HNZWeeklyEventBadgeStatus.NONE;
        dealsCompleted = Math.Max(0, reader.GetInt("DealsCompleted", 0));
        int type = reader.GetInt("EventType", (int)HNZWeeklyEventType.HOLIDAY);
        eventType = Enum.IsDefined(typeof(HNZWeeklyEventType), type) ? (HNZWeeklyEventType)type : HNZWeeklyEventType.HOLIDAY;
        hasBeenCompleted = reader.HasKey("EventCompleted") ? reader.GetBool("EventCompleted", false) : badgeEarnedStatus == HNZWeeklyEventBadgeStatus.ThirdBadge;
    }
}

/// <summary>The week records in the order they were made, saved one per index under the index as key prefix.</summary>
public sealed class HNZWeeklyEventsArchives : QRXISaveable
{
    public const string NumWeekArchivesKey = "HNZWeeklyEventsArchiveNumWeekArchives";

    /// <summary>Most records read from a save: about twenty years of weeks; a larger stored count is outside input and is cut.</summary>
    public const int MaxRecords = 53 * 20;

    public readonly List<HNZWeeklyEventsWeekArchive> weekArchives = new();

    /// <summary>
    /// Creates or updates a week's record: the id and dates always; the badge and the viewed flag only when the new
    /// badge is higher than the stored one; the completed flag, deal count and event type always.
    /// </summary>
    public void SetDataForWeek(DateTime startDate, DateTime endDate, int definitionId, HNZWeeklyEventBadgeStatus badgeEarnedStatus, bool viewed,
        int dealsCompleted, bool eventCompleted, HNZWeeklyEventType eventType)
    {
        var record = GetArchiveForWeek(startDate);
        if (record is null)
        {
            record = new HNZWeeklyEventsWeekArchive();
            weekArchives.Add(record);
        }
        record.definitionId = definitionId;
        record.startDate = startDate;
        record.endDate = endDate;
        if (badgeEarnedStatus > record.badgeEarnedStatus)
        {
            record.badgeEarnedStatus = badgeEarnedStatus;
            record.viewed = viewed;
        }
        record.hasBeenCompleted = eventCompleted;
        record.dealsCompleted = dealsCompleted;
        record.eventType = eventType;
    }

    public HNZWeeklyEventsWeekArchive? GetArchiveForWeek(DateTime date)
    {
        for (int i = weekArchives.Count - 1; i >= 0; i--)
            if (weekArchives[i].Covers(date)) return weekArchives[i];
        return null;
    }

    public int GetNumBadgesEarned() => weekArchives.Count(w => w.badgeEarnedStatus != HNZWeeklyEventBadgeStatus.NONE);
    public int GetNumDealsCompleted() => weekArchives.Sum(w => w.dealsCompleted);
    public int GetTotalNumCompletedEvents() => weekArchives.Count(w => w.hasBeenCompleted);

    public DateTime? oldestYearOnRecord => weekArchives.Count == 0 ? null : weekArchives.Min(w => w.startDate);

    public DateTime GetOldestViewableYear(DateTime currentTime)
    {
        var from = oldestYearOnRecord ?? currentTime;
        var firstOfYear = new DateTime(from.Year, 1, 1, 0, 0, 0, currentTime.Kind);
        var now = QRXDateTime.Now;
        return now < firstOfYear ? now : firstOfYear;
    }

    public DateTime GetNewestViewableYear(DateTime currentTime) => currentTime;

    public List<HNZWeeklyEventsWeekArchive> GetWeekArchivesForYear(DateTime year) => weekArchives.Where(w => w.startDate.Year == year.Year).ToList();

    public void SetYearViewed(DateTime year)
    {
        foreach (var w in weekArchives) if (w.startDate.Year == year.Year) w.viewed = true;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        for (int i = 0; i < weekArchives.Count; i++) writer.SaveMyDataWithPrefix(weekArchives[i], i.ToString(CultureInfo.InvariantCulture));
        writer.SetInt(NumWeekArchivesKey, weekArchives.Count);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        weekArchives.Clear();
        int count = reader.GetIntInRange("HNZWeeklyEventsArchives", NumWeekArchivesKey, 0, 0, MaxRecords);
        for (int i = 0; i < count; i++)
        {
            var record = new HNZWeeklyEventsWeekArchive();
            reader.LoadMyDataWithPrefix(record, i.ToString(CultureInfo.InvariantCulture));
            weekArchives.Add(record);
        }
    }
}
