/*
 * Pairs a day with the status reached on it as an immutable value; the default value holds 1
 * January 0001 and NeverAttempted.
 */
using System.Globalization;
using System.Text.Json;

namespace Vantorel.DailyAndLeagues;

/// <summary>One day and its status.</summary>
public readonly struct HNZDailyChallengeDayRecord
{
    public HNZDailyChallengeDayRecord(DateTime argDate, HNZDailyChallengeDayStatus argStatus)
    {
        date = argDate;
        status = argStatus;
    }

    public DateTime date { get; }
    public HNZDailyChallengeDayStatus status { get; }
}
