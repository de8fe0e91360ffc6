namespace Vantorel.Goals;

/// <summary>
/// The experience tuning of the framework's levels (an authored asset): the experience of a won game, its bonuses,
/// the thresholds by level (entry 0 is 0; levels past the table repeat the last threshold) and the interval of
/// significant levels.
/// </summary>
[Serializable]
public class HNZProgressionLevelData
{
    public uint expEarnedOnGameWon;
    public uint firstWinOfTheDayExpBonus = 100;
    public uint fifthWinOfTheDayExpBonus = 100;
    public uint tenthWinOfTheDayExpBonus = 100;
    public uint perfectGameExpBonus = 25;
    public HNZLevelData[] levelData = { new(0) };
    public uint significantLevelUpInterval = 50;

    /// <summary>The highest level the table defines (its length - 1; 0 for an empty table).</summary>
    public uint lastDefinedLevel => levelData.Length == 0 ? 0u : (uint)(levelData.Length - 1);

    public uint GetExperiencePointsNeededForLevel(uint level)
    {
        if (levelData.Length == 0) return 0;
        return levelData[(int)Math.Min(level, (uint)levelData.Length - 1)].experiencePointThreshold;
    }

    /// <summary>The thresholds of levels 0 to <paramref name="level"/> added up (as a 64-bit sum, so it cannot wrap).</summary>
    public ulong GetTotalExperiencePointsNeededForLevel(uint level)
    {
        ulong sum = 0;
        uint defined = Math.Min(level, lastDefinedLevel);
        for (uint l = 0; l <= defined && l < levelData.Length; l++) sum += levelData[l].experiencePointThreshold;
        if (level > defined) sum += (ulong)(level - defined) * GetExperiencePointsNeededForLevel(lastDefinedLevel);
        return sum;
    }

    public virtual uint GetExpEarnedOnGameWon() => expEarnedOnGameWon;
    public uint GetPerfectGameBonusXp() => perfectGameExpBonus;
    public uint GetSignificantLevelUpInterval() => significantLevelUpInterval;

    public uint GetNthWinOfTheDayBonusXp(HNZGameWonExpResult.BonusType bonusType) => bonusType switch
    {
        HNZGameWonExpResult.BonusType.FirstWinOfTheDay => firstWinOfTheDayExpBonus,
        HNZGameWonExpResult.BonusType.FifthWinOfTheDay => fifthWinOfTheDayExpBonus,
        HNZGameWonExpResult.BonusType.TenthWinOfTheDay => tenthWinOfTheDayExpBonus,
        _ => 0,
    };

    /// <summary>
    /// Why the table cannot be used, or null when it can: it needs a level above 0, and every level from 1 on a
    /// threshold above 0 (a zero threshold would make every later level free, and adding experience endless).
    /// </summary>
    public string? TableProblem()
    {
        if (levelData is null || levelData.Length < 2) return "it defines no level above 0";
        for (int i = 1; i < levelData.Length; i++)
            if (levelData[i] is null || levelData[i].experiencePointThreshold == 0) return $"level {i} has a threshold of 0";
        return null;
    }

    public void ClearLevelData(int levelCount)
    {
        levelData = new HNZLevelData[Math.Max(1, levelCount)];
        for (int i = 0; i < levelData.Length; i++) levelData[i] = new HNZLevelData(0);
    }

    public void AddNewLevel(int level, uint experience)
    {
        if (level >= 0 && level < levelData.Length) levelData[level] = new HNZLevelData(experience);
    }
}
