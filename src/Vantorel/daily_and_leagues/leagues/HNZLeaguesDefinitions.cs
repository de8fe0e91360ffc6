using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>A bot of the leagues as authored: its name key, its id (unique, never the player's 1) and its avatar picture.</summary>
[Serializable]
public sealed class HNZLeaguesParticipantDefinition
{
    public LocKey name;
    public int uniqueId;
    /// <summary>The name of the avatar picture.</summary>
    public string? avatar;

    public HNZLeaguesParticipantDefinition() { }

    public HNZLeaguesParticipantDefinition(LocKey argName, int argUniqueId, string? argAvatar = null)
    {
        name = argName;
        uniqueId = argUniqueId;
        avatar = argAvatar;
    }

    public LocKey GetName() => name;
    public int GetUniqueID() => uniqueId;
    public string? GetAvatar() => avatar;

    public override string ToString() => $"bot {uniqueId}";
}

/// <summary>The play parameters of an opponent; what they hold is the concrete game's.</summary>
public interface HNZILeaguesBotParameters { }

/// <summary>An authored source of an opponent's play parameters.</summary>
public abstract class HNZLeaguesBotParametersAsset
{
    public abstract HNZILeaguesBotParameters GetBotParameters();
}

/// <summary>Base of a game's authored bot assets.</summary>
public abstract class HNZLeaguesBotDefinitionAsset { }

/// <summary>One step of the ladder.</summary>
[Serializable]
public sealed class HNZLeaguesTierDefinition
{
    public LocKey tierTitle;
    public int _pointsToCompleteTier;
    public float _botDailyProgressionGamesModifier = 1f;
    public int _botDailyProgressionGamesMax = 1;
    public List<HNZLeaguesBotParametersAsset> botsParameters = new();
    /// <summary>The layers of the tier badge, by picture name; prize and laurel may be unset.</summary>
    public string? baseSprite, prizeSprite, laurelSprite;
    public string? pointsBadgeSprite;
    public List<HNZLeaguesParticipantDefinition> specialBotDefinitions = new();

    public int pointsToCompleteTier => _pointsToCompleteTier;
    public float botDailyProgressionGamesModifier => _botDailyProgressionGamesModifier;
    public int botDailyProgressionGamesMax => _botDailyProgressionGamesMax;

    /// <summary>
    /// <paramref name="num"/> play parameters: the tier's list is shuffled in place with <paramref name="rng"/> and entry i
    /// takes element i mod its length; without parameters an error is logged and the entries stay empty.
    /// </summary>
    public HNZILeaguesBotParameters?[] GetRandomBotParameters(int num, QRXRandomGenerator rng)
    {
        var result = new HNZILeaguesBotParameters?[Math.Max(0, num)];
        if (botsParameters.Count == 0)
        {
            QRXLogger.LogError("Leagues: No bot parameters to pull from, unable to build game.");
            return result;
        }
        botsParameters.Shuffle(rng);
        for (int i = 0; i < result.Length; i++) result[i] = botsParameters[i % botsParameters.Count].GetBotParameters();
        return result;
    }

    /// <summary>The base picture, then the prize and the laurel when set.</summary>
    public List<string> GetBadgeSprites()
    {
        var list = new List<string>(3);
        if (baseSprite is not null) list.Add(baseSprite);
        if (!string.IsNullOrEmpty(prizeSprite)) list.Add(prizeSprite);
        if (!string.IsNullOrEmpty(laurelSprite)) list.Add(laurelSprite);
        return list;
    }

    public string? GetPointsBadgeSprite() => pointsBadgeSprite;
    public List<HNZLeaguesParticipantDefinition> GetSpecialBotDefinitions() => specialBotDefinitions;
}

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

/// <summary>The sounds of the leagues, by what plays them.</summary>
public enum LeaguesAudioType
{
    None = 0,
    NextButtonPressed = 1,
    HubWindowAppear = 2,
    GainPointsSounds = 3,
    LosePointsSounds = 4,
    PlayerPassSounds = 5,
    OpponentsReadySound = 6,
    ResultsScreenPointsSound = 7,
    NewTierPopupSound = 8,
    NewTierClosePopupSound = 9,
    VsAnimPlayersSounds = 10,
    VsAnimPlayersShrink = 11,
}

/// <summary>The leagues' sound table: single sounds and arrays played by position.</summary>
[Serializable]
public sealed class HNZLeaguesAudioHooks
{
    public QRXAudioHook? nextButtonPressed, hubWindowAppear, opponentsReadySound, resultsScreenPointsSound,
        newTierPopupSound, newTierClosePopupSound, vsAnimPlayersShrink;
    public QRXAudioHook[]? gainPointsSounds, losePointsSounds, playerPassSounds, vsAnimPlayersSounds;

    /// <summary>The single sound of a type; none for the array types and <see cref="LeaguesAudioType.None"/>.</summary>
    public QRXAudioHook? GetHook(LeaguesAudioType type) => type switch
    {
        LeaguesAudioType.NextButtonPressed => nextButtonPressed,
        LeaguesAudioType.HubWindowAppear => hubWindowAppear,
        LeaguesAudioType.OpponentsReadySound => opponentsReadySound,
        LeaguesAudioType.ResultsScreenPointsSound => resultsScreenPointsSound,
        LeaguesAudioType.NewTierPopupSound => newTierPopupSound,
        LeaguesAudioType.NewTierClosePopupSound => newTierClosePopupSound,
        LeaguesAudioType.VsAnimPlayersShrink => vsAnimPlayersShrink,
        _ => null,
    };

    /// <summary>The array of a type; none for the single-sound types.</summary>
    public QRXAudioHook[]? GetHookArray(LeaguesAudioType type) => type switch
    {
        LeaguesAudioType.GainPointsSounds => gainPointsSounds,
        LeaguesAudioType.LosePointsSounds => losePointsSounds,
        LeaguesAudioType.PlayerPassSounds => playerPassSounds,
        LeaguesAudioType.VsAnimPlayersSounds => vsAnimPlayersSounds,
        _ => null,
    };
}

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
