using Vantorel.Analytics;

namespace Vantorel.DailyAndLeagues;

/// <summary>"LeaguesAdvance", event warehouse only: a tier promotion ended.</summary>
public sealed class HNZLeaguesAdvanceEvent() : QRXTreasureDataEventBase("LeaguesAdvance");

/// <summary>"LeaguesHubShow": the hub was shown.</summary>
public sealed class HNZLeaguesHubShowEvent() : QRXFlurryTdEventBase("LeaguesHubShow", "LeaguesHubShow");

/// <summary>"LeaguesFTUEShow": the help popup was shown.</summary>
public sealed class HNZLeaguesFTUEShowEvent() : QRXFlurryTdEventBase("LeaguesFTUEShow", "LeaguesFTUEShow");

/// <summary>"LeaguesLevelUpShown": the promotion popup was shown.</summary>
public sealed class HNZLeaguesLevelUpShownEvent() : QRXFlurryTdEventBase("LeaguesLevelUpShown", "LeaguesLevelUpShown");

/// <summary>"LeaguesLevelUpClick": the promotion popup's next button was pressed.</summary>
public sealed class HNZLeaguesLevelUpClickEvent() : QRXFlurryTdEventBase("LeaguesLevelUpClick", "LeaguesLevelUpClick");
