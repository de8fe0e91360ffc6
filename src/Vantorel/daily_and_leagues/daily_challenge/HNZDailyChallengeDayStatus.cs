using System.Globalization;
using System.Text.Json;

namespace Vantorel.DailyAndLeagues;

/// <summary>How far the player got with one day's challenge; a day's status only ever rises.</summary>
public enum HNZDailyChallengeDayStatus
{
    NeverAttempted = 0,
    Viewed = 1,
    Attempted = 2,
    /// <summary>Completed from a game dealt after its own day: a plain crown.</summary>
    CompletedLate = 3,
    /// <summary>Completed from a game dealt on (or before) its own day: a jeweled crown.</summary>
    CompletedOnTime = 4,
}
