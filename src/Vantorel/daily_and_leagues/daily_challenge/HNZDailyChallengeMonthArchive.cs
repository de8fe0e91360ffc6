using System.Globalization;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.DailyAndLeagues;

/// <summary>The statuses of the days of one calendar month (index 0 = day 1).</summary>
public sealed class HNZDailyChallengeMonthArchive
{
    /// <summary>The month: year × 12 + month − 1.</summary>
    public int archiveDateCode;
    public HNZDailyChallengeDayStatus[] dayStatuses;
    private DateTime? _archiveDate;

    /// <summary>The archive of the device's current month (the form read from the stored text).</summary>
    public HNZDailyChallengeMonthArchive() : this(QRXDateTime.Now) { }

    /// <summary>The archive of that date's month, every day <see cref="HNZDailyChallengeDayStatus.NeverAttempted"/>.</summary>
    public HNZDailyChallengeMonthArchive(DateTime argMonthDate)
    {
        archiveDateCode = GetMonthCodeFromDate(argMonthDate);
        dayStatuses = new HNZDailyChallengeDayStatus[DateTime.DaysInMonth(argMonthDate.Year, argMonthDate.Month)];
    }

    /// <summary>The first day of the month (midnight).</summary>
    public DateTime archiveDate => _archiveDate ??= GetDateFromMonthCode(archiveDateCode);

    public HNZDailyChallengeDayRecord GetRecordForDay(int argDayIndex) => new(archiveDate.AddDays(argDayIndex), dayStatuses[argDayIndex]);

    /// <summary>Sets the day's status unconditionally.</summary>
    public void SetStatusForDay(int argDayIndex, HNZDailyChallengeDayStatus argStatus) => dayStatuses[argDayIndex] = argStatus;

    /// <summary>The days whose status is <paramref name="argStatus"/> (or higher, with <paramref name="argOrHigherStatus"/>).</summary>
    public int GetNumChallengesWithStatus(HNZDailyChallengeDayStatus argStatus, bool argOrHigherStatus)
    {
        int n = 0;
        foreach (var s in dayStatuses)
            if (Matches(s, argStatus, argOrHigherStatus)) n++;
        return n;
    }

    public bool HasAnyChallengesWithStatus(HNZDailyChallengeDayStatus argStatus, bool argOrHigherStatus)
        => dayStatuses.Any(s => Matches(s, argStatus, argOrHigherStatus));

    internal static bool Matches(HNZDailyChallengeDayStatus s, HNZDailyChallengeDayStatus wanted, bool orHigher)
        => (orHigher && s >= wanted) || s == wanted;

    /// <summary>The first day of the month of a code: year = code / 12, month = code mod 12 + 1.</summary>
    public static DateTime GetDateFromMonthCode(int argMonthCode) => new(argMonthCode / 12, argMonthCode % 12 + 1, 1);

    public static int GetMonthCodeFromDate(DateTime argDate) => GetMonthCodeFromDate(argDate.Year, argDate.Month);

    public static int GetMonthCodeFromDate(int argYear, int argMonth) => argYear * 12 + argMonth - 1;

    /// <summary>The lowest and highest codes of a calendar month (1 January of year 1 to December 9999).</summary>
    public const int MinMonthCode = 12, MaxMonthCode = 9999 * 12 + 11;

    public static bool IsValidMonthCode(int code) => code >= MinMonthCode && code <= MaxMonthCode;
}
