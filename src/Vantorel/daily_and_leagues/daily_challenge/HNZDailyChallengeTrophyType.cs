using System.Globalization;
using System.Text.Json;

namespace Vantorel.DailyAndLeagues;

/// <summary>The trophy a month's crowns give.</summary>
public enum HNZDailyChallengeTrophyType
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
