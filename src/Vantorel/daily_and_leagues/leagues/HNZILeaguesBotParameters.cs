namespace Vantorel.DailyAndLeagues;

/// <summary>The play parameters of an opponent; what they hold is the concrete game's.</summary>
public interface HNZILeaguesBotParameters { }
