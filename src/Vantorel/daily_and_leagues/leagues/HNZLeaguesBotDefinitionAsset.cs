namespace Vantorel.DailyAndLeagues;

/// <summary>Base of a game's authored bot assets.</summary>
public abstract class HNZLeaguesBotDefinitionAsset { }
