using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The status of every day the player ever touched, one archive per month, kept in ascending month order, and
/// stored as one JSON text: <c>{"monthArchives":[{"archiveDateCode":…,"dayStatuses":[0,…]}]}</c>.
/// The stored text is outside input: reading it keeps only months with a valid code (the first of each month, the
/// statuses of a repeated month folded into it by the higher status), gives every month its real day count (missing
/// days <see cref="HNZDailyChallengeDayStatus.NeverAttempted"/>, extra entries dropped), clamps statuses to 0..4 and
/// sorts; each repair is logged.
/// </summary>
public class HNZDailyChallengeArchives
{
    public List<HNZDailyChallengeMonthArchive> monthArchives = new();
    private Dictionary<DateTime, HNZDailyChallengeMonthArchive>? _monthArchivesLookup;

    public Dictionary<DateTime, HNZDailyChallengeMonthArchive> monthArchivesLookup
    {
        get
        {
            if (_monthArchivesLookup is null || _monthArchivesLookup.Count != monthArchives.Count)
            {
                _monthArchivesLookup = new Dictionary<DateTime, HNZDailyChallengeMonthArchive>();
                foreach (var m in monthArchives) _monthArchivesLookup[m.archiveDate] = m;
            }
            return _monthArchivesLookup;
        }
    }

    public bool HasAnyArchives() => monthArchives.Count > 0;

    /// <summary>Whether a new status replaces a day's record: when it is higher.</summary>
    public virtual bool ShouldOverrideStatusForRecord(HNZDailyChallengeDayRecord argRecord, HNZDailyChallengeDayStatus argUpdatedStatus)
        => argUpdatedStatus > argRecord.status;

    public HNZDailyChallengeMonthArchive? GetArchiveForMonth(DateTime argFirstDateOfMonth, bool argCreateIfNull)
    {
        var key = new DateTime(argFirstDateOfMonth.Year, argFirstDateOfMonth.Month, 1);
        if (monthArchivesLookup.TryGetValue(key, out var found)) return found;
        if (!argCreateIfNull) return null;
        var made = new HNZDailyChallengeMonthArchive(key);
        monthArchives.Add(made);
        monthArchives.Sort(SortByDate);
        monthArchivesLookup[key] = made;
        return made;
    }

    /// <summary>Raises the day to the status (the month's archive is made in any case); true when it changed.</summary>
    public bool SetStatusForDay(DateTime argChallengeDate, HNZDailyChallengeDayStatus argStatus)
    {
        var month = GetArchiveForMonth(argChallengeDate, true)!;
        int index = argChallengeDate.Day - 1;
        if (!ShouldOverrideStatusForRecord(month.GetRecordForDay(index), argStatus)) return false;
        month.SetStatusForDay(index, argStatus);
        return true;
    }

    /// <summary>The day's record; a day of a month never written reads <see cref="HNZDailyChallengeDayStatus.NeverAttempted"/> and makes no archive.</summary>
    public HNZDailyChallengeDayRecord GetRecordForDay(DateTime argChallengeDate)
    {
        var month = GetArchiveForMonth(argChallengeDate, false);
        return month is null ? new HNZDailyChallengeDayRecord(argChallengeDate, HNZDailyChallengeDayStatus.NeverAttempted)
            : month.GetRecordForDay(argChallengeDate.Day - 1);
    }

    public int GetTotalNumberOfChallengesWithStatus(HNZDailyChallengeDayStatus argStatusToCheckFor, bool argOrHigherStatus)
        => monthArchives.Sum(m => m.GetNumChallengesWithStatus(argStatusToCheckFor, argOrHigherStatus));

    public bool HasAnyChallengeWithStatus(HNZDailyChallengeDayStatus argStatus, bool argOrHigherStatus)
        => monthArchives.Any(m => m.HasAnyChallengesWithStatus(argStatus, argOrHigherStatus));

    public bool HasChallengeBeenCompleted(DateTime argDate) => GetRecordForDay(argDate).status > HNZDailyChallengeDayStatus.Attempted;

    /// <summary>The first day of the oldest archived month; the device's current moment when nothing is archived.</summary>
    public DateTime GetOldestMonth() => monthArchives.Count > 0 ? monthArchives[0].archiveDate : QRXDateTime.Now;

    public DateTime GetNewestMonth() => monthArchives.Count > 0 ? monthArchives[^1].archiveDate : QRXDateTime.Now;

    public static int SortByDate(HNZDailyChallengeMonthArchive a, HNZDailyChallengeMonthArchive b) => a.archiveDate.CompareTo(b.archiveDate);

    // ----- stored form -----

    /// <summary>The archives as their stored JSON text (members in declaration order, statuses as numbers).</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\"monthArchives\":[");
        for (int i = 0; i < monthArchives.Count; i++)
        {
            var m = monthArchives[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"archiveDateCode\":").Append(m.archiveDateCode.ToString(CultureInfo.InvariantCulture)).Append(",\"dayStatuses\":[");
            for (int d = 0; d < m.dayStatuses.Length; d++)
            {
                if (d > 0) sb.Append(',');
                sb.Append((int)m.dayStatuses[d]);
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Replaces the months with those of a stored text, repaired as the class describes. An empty text changes
    /// nothing; a text that is not such an object is logged and changes nothing either.
    /// </summary>
    public void OverwriteFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        if (!TryRead(json, out var months)) return;
        monthArchives = months;
        _monthArchivesLookup = null;
    }

    /// <summary>A new archive set of a stored text, or null when the text cannot be read (logged).</summary>
    public static HNZDailyChallengeArchives? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || !TryRead(json, out var months)) return null;
        return new HNZDailyChallengeArchives { monthArchives = months };
    }

    private const string Owner = "HNZDailyChallengeArchives";

    private static bool TryRead(string json, out List<HNZDailyChallengeMonthArchive> months)
    {
        months = new List<HNZDailyChallengeMonthArchive>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("monthArchives", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                QRXLogger.LogError($"{Owner} - the saved archives are not an object with a \"monthArchives\" list; they are not used. {QRXLogger.Excerpt(json)}");
                return false;
            }
            var byCode = new Dictionary<int, HNZDailyChallengeMonthArchive>();
            int index = -1;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("archiveDateCode", out var codeElement)
                    || codeElement.ValueKind != JsonValueKind.Number || !codeElement.TryGetInt32(out int code) || !HNZDailyChallengeMonthArchive.IsValidMonthCode(code))
                {
                    QRXLogger.LogError($"{Owner} - saved month {index} has no valid month code; it is dropped.");
                    continue;
                }
                var month = new HNZDailyChallengeMonthArchive(HNZDailyChallengeMonthArchive.GetDateFromMonthCode(code));
                ReadStatuses(item, month, index);
                if (byCode.TryGetValue(code, out var first))
                {
                    QRXLogger.LogError($"{Owner} - saved month {index} repeats the month code {code}; its days are folded into the first by the higher status.");
                    for (int d = 0; d < first.dayStatuses.Length; d++)
                        if (month.dayStatuses[d] > first.dayStatuses[d]) first.dayStatuses[d] = month.dayStatuses[d];
                    continue;
                }
                byCode[code] = month;
                months.Add(month);
            }
            months.Sort(SortByDate);
            return true;
        }
        catch (JsonException e)
        {
            QRXLogger.LogError($"{Owner} - the saved archives cannot be read ({e.Message}); they are not used.");
            return false;
        }
    }

    private static void ReadStatuses(JsonElement item, HNZDailyChallengeMonthArchive month, int index)
    {
        var days = month.dayStatuses;
        if (!item.TryGetProperty("dayStatuses", out var statuses) || statuses.ValueKind != JsonValueKind.Array)
        {
            QRXLogger.LogError($"{Owner} - saved month {index} has no day list; its {days.Length} days read as never attempted.");
            return;
        }
        int count = statuses.GetArrayLength();
        if (count != days.Length)
            QRXLogger.LogError($"{Owner} - saved month {index} lists {count} days for a month of {days.Length}; it is given {days.Length}.");
        int d = 0, clamped = 0;
        foreach (var s in statuses.EnumerateArray())
        {
            if (d >= days.Length) break;
            int value = s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int v) ? v : 0;
            int safe = Math.Clamp(value, (int)HNZDailyChallengeDayStatus.NeverAttempted, (int)HNZDailyChallengeDayStatus.CompletedOnTime);
            if (safe != value || s.ValueKind != JsonValueKind.Number) clamped++;
            days[d++] = (HNZDailyChallengeDayStatus)safe;
        }
        if (clamped > 0) QRXLogger.LogError($"{Owner} - saved month {index} has {clamped} day statuses outside 0 to 4; they are clamped.");
    }
}
