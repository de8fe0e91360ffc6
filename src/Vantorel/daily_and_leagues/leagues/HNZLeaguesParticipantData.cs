using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>A player of one league game as the game reports it: the final score and whether it is the human player.</summary>
public interface HNZILeaguesPlayer
{
    int GetTotalScore();
    bool IsHumanPlayer();
}

/// <summary>One participant of the player's tier: the player (id 1) or a bot with its definition.</summary>
public sealed class HNZLeaguesParticipantData : QRXISaveable
{
    public const int HUMAN_PLAYER_ID = 1;

    public const string IS_HUMAN_PLAYER_KEY = "IsHumanPlayer";
    public const string PREVIOUS_RANK_KEY = "PreviousRank";
    public const string CURRENT_RANK_KEY = "CurrentRank";
    public const string PREVIOUS_POINTS_KEY = "PreviousPoints";
    public const string CURRENT_POINTS_KEY = "CurrentPoints";
    public const string PARTICIPANT_ID_KEY = "ParticipantID";

    public string name { get; set; } = "";
    public int uniqueId { get; set; }
    public string? avatar { get; set; }
    public bool isHumanPlayer { get; set; }

    public int previousRankInTier;
    public int currentRankInTier;
    public int previousPoints;
    /// <summary>Cumulative points; never below 0.</summary>
    public int currentPoints;
    /// <summary>The points of the last placement as the table gave them (may be negative); 0 after a reset.</summary>
    public int pointsReceivedInLastGame;
    public HNZLeaguesParticipantDefinition? participantDefinition;
    /// <summary>Moving into a new tier: the player just promoted, or a bot carried along.</summary>
    public bool isPromoting;

    /// <summary>The manager whose player this record is measured against and whose name and avatar it reads.</summary>
    internal HNZLeaguesManager? owner;

    public HNZLeaguesParticipantData() { }

    public HNZLeaguesParticipantData(HNZLeaguesParticipantDefinition definition) => SetParticipantDefinition(definition);

    public HNZLeaguesParticipantData(bool argIsHumanPlayer, int points, string argName, int argUniqueId, string? argAvatar)
    {
        isHumanPlayer = argIsHumanPlayer;
        previousPoints = currentPoints = points;
        name = argName;
        uniqueId = argUniqueId;
        avatar = argAvatar;
    }

    /// <summary>Takes the definition's id, localised name and avatar; a definition without a name keeps the previous name.</summary>
    public void SetParticipantDefinition(HNZLeaguesParticipantDefinition definition)
    {
        participantDefinition = definition;
        uniqueId = definition.uniqueId;
        avatar = definition.avatar;
        if (definition.name == LocKey.INVALID_KEY)
            QRXLogger.LogErrorFormat("Leagues participant name was not set for participant ID: {0}", definition.uniqueId);
        else
            name = QRXLocalization.GetTranslatedValue(definition.name);
    }

    public HNZLeaguesParticipantDefinition? GetParticipantDefinition() => participantDefinition;

    /// <summary>Both point values become <paramref name="points"/> and the last game's points 0; the player's highest rating follows.</summary>
    public void SetPoints(int points)
    {
        previousPoints = currentPoints = points;
        pointsReceivedInLastGame = 0;
        if (isHumanPlayer) (owner ?? HNZLeaguesManager.instance)?.UpdateHighestRating(currentPoints);
    }

    /// <summary>Whether these points reach the threshold of the player's tier (never at the last tier, nor without a manager).</summary>
    public bool ShouldPromote() => (owner ?? HNZLeaguesManager.instance) is { } m && m.ShouldPromoteParticipant(this);

    /// <summary>
    /// The leaderboard order: more points first; at equal points the player before a bot, except at 0 points where
    /// the bot comes first; bots at equal points by their previous rank, then by id, so every run orders alike.
    /// </summary>
    public static int ComparisonCurrentPoints(HNZLeaguesParticipantData a, HNZLeaguesParticipantData b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int byPoints = b.currentPoints.CompareTo(a.currentPoints);
        if (byPoints != 0) return byPoints;
        if (a.isHumanPlayer != b.isHumanPlayer)
        {
            int humanFirst = a.isHumanPlayer ? -1 : 1;
            return a.currentPoints == 0 ? -humanFirst : humanFirst;
        }
        int byRank = a.previousRankInTier.CompareTo(b.previousRankInTier);
        return byRank != 0 ? byRank : a.uniqueId.CompareTo(b.uniqueId);
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetBool(IS_HUMAN_PLAYER_KEY, isHumanPlayer);
        writer.SetInt(PREVIOUS_RANK_KEY, previousRankInTier);
        writer.SetInt(CURRENT_RANK_KEY, currentRankInTier);
        writer.SetInt(PREVIOUS_POINTS_KEY, previousPoints);
        writer.SetInt(CURRENT_POINTS_KEY, currentPoints);
        writer.SetInt(PARTICIPANT_ID_KEY, uniqueId);
    }

    /// <summary>
    /// Reads the six keys; the player takes the game's name and avatar, a bot its definition (by id from the
    /// configuration; an unknown id is logged and leaves the record without one). Points below 0 are read as 0.
    /// </summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        isHumanPlayer = reader.GetBool(IS_HUMAN_PLAYER_KEY, false);
        previousRankInTier = reader.GetInt(PREVIOUS_RANK_KEY, 0);
        currentRankInTier = reader.GetInt(CURRENT_RANK_KEY, 0);
        previousPoints = Math.Max(0, reader.GetInt(PREVIOUS_POINTS_KEY, 0));
        currentPoints = Math.Max(0, reader.GetInt(CURRENT_POINTS_KEY, 0));
        uniqueId = reader.GetInt(PARTICIPANT_ID_KEY, 0);
        pointsReceivedInLastGame = 0;
        isPromoting = false;
        participantDefinition = null;
        if (isHumanPlayer)
        {
            if (owner is not null)
            {
                name = owner.GetUsersCurrentName();
                avatar = owner.GetUsersCurrAvatar();
            }
            return;
        }
        var definition = owner?.FindParticipantDefinitionFromConfig(uniqueId);
        if (definition is null)
        {
            QRXLogger.LogErrorFormat("Failed to load participant definition with ID of {0}", uniqueId);
            return;
        }
        SetParticipantDefinition(definition);
    }

    public override string ToString() => $"{(isHumanPlayer ? "player" : "bot " + uniqueId)}: {currentPoints} points, rank {currentRankInTier}";
}
