using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>The leagues' tuning: the ordinary bots, the ladder, the players of one game, the placement points and the texts.</summary>
[Serializable]
public sealed class HNZLeaguesConfiguration
{
    public List<HNZLeaguesParticipantDefinition> participantDefinitions = new();
    public List<HNZLeaguesTierDefinition> tierDefinitions = new();
    public int _numPlayersPerLeagueGame = 2;
    /// <summary>Points per placement, the winner first; entries may be negative.</summary>
    public List<int> pointsForGamePlacement = new();
    public bool doesLowestScoreWin;
    public string? ftueImageDefault, ftueImageLandscape;
    public LocKey nextGameWaitingStatusText, nextGameReadyStatusText, nextGameResumeStatusText, nextGameResumeButtonText;
    public LocKey hubNextTierFinalTierText, hubNextTierRequiredPointsText, reachedNewTierText, howToPlayPopupBodyText;

    public int NUM_PLAYERS_PER_LEAGUE_GAME => _numPlayersPerLeagueGame;
}
