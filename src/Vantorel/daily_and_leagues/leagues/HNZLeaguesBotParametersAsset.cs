namespace Vantorel.DailyAndLeagues;

/// <summary>An authored source of an opponent's play parameters.</summary>
public abstract class HNZLeaguesBotParametersAsset
{
    public abstract HNZILeaguesBotParameters GetBotParameters();
}
