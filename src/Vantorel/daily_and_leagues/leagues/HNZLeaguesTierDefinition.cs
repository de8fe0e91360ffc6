using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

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
