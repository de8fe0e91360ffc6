using Vantorel.Services;

namespace Vantorel.Goals;

/// <summary>The gender of the title names the player chose.</summary>
public enum QRXGender { Unknown = 0, Female = 1, Male = 2 }

/// <summary>One level of the threshold table: the experience needed to rise into it from the level below.</summary>
[Serializable]
public class HNZLevelData
{
    public uint experiencePointThreshold;

    public HNZLevelData() { }
    public HNZLevelData(uint threshold) => experiencePointThreshold = threshold;
}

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

/// <summary>One title: its id, the level it is earned at and its two names (text keys).</summary>
[Serializable]
public class HNZTitleData
{
    public int titleId;
    public uint levelEarned;
    public LocString maleTitleId = new();
    public LocString femaleTitleId = new();

    public HNZTitleData() { }

    /// <summary>A title from the names of its two text keys, female first.</summary>
    public HNZTitleData(int id, uint level, string femaleName, string maleName)
    {
        titleId = id;
        levelEarned = level;
        femaleTitleId = new LocString(LocString.KeyOfName(femaleName));
        maleTitleId = new LocString(LocString.KeyOfName(maleName));
    }
}

/// <summary>The titles (an authored asset), in ascending level, with lookups by level and by id built on first use.</summary>
[Serializable]
public class HNZProgressionTitleData
{
    public List<HNZTitleData> titles = new();
    [NonSerialized] private Dictionary<uint, HNZTitleData>? byLevel;
    [NonSerialized] private Dictionary<int, HNZTitleData>? byId;

    public void ClearTitleData()
    {
        titles.Clear();
        byLevel = null;
        byId = null;
    }

    public void AddNewTitle(int id, uint level, string fName, string mName)
    {
        titles.Add(new HNZTitleData(id, level, fName, mName));
        byLevel = null;
        byId = null;
    }

    /// <summary>The title earned exactly at the level (the later entry when two share it), or null.</summary>
    public HNZTitleData? TitleAtLevel(uint level)
    {
        if (byLevel is null)
        {
            byLevel = new Dictionary<uint, HNZTitleData>();
            foreach (var t in titles) byLevel[t.levelEarned] = t;
        }
        return byLevel.GetValueOrDefault(level);
    }

    /// <summary>The title of the id, else the first title (null only when there is none).</summary>
    public HNZTitleData? TitleById(int id)
    {
        if (byId is null)
        {
            byId = new Dictionary<int, HNZTitleData>();
            foreach (var t in titles) byId[t.titleId] = t;
        }
        return byId.GetValueOrDefault(id) ?? titles.FirstOrDefault();
    }

    /// <summary>The level of the last title of the list.</summary>
    public uint lastLevelEarned => titles.Count == 0 ? 0u : titles[^1].levelEarned;

    /// <summary>
    /// How many times the title has come round at <paramref name="playerLevel"/>: the list restarts after its last
    /// title, so past it the count is level / last, plus one once the rest reaches the title's own level.
    /// </summary>
    public uint GetLevelForTitle(int titleId, uint playerLevel)
    {
        uint last = lastLevelEarned;
        var title = TitleById(titleId);
        if (title is null || last == 0 || last >= playerLevel) return 1;
        return playerLevel / last + (playerLevel % last >= title.levelEarned ? 1u : 0u);
    }
}

/// <summary>The experience a won game added: its base and the bonuses applied.</summary>
public class HNZGameWonExpResult
{
    public enum BonusType { None = -1, XpEvent = 1, PerfectGame = 2, FirstWinOfTheDay = 3, FifthWinOfTheDay = 4, TenthWinOfTheDay = 5, Count = 6 }

    public readonly record struct Bonus(BonusType type, uint exp);

    public uint baseExpAdded;
    public List<Bonus>? bonusesApplied;

    public void AddBonus(Bonus bonus) => (bonusesApplied ??= new List<Bonus>()).Add(bonus);
    public void AddBonus(BonusType type, uint exp) => AddBonus(new Bonus(type, exp));

    public uint GetTotalExpApplied()
    {
        ulong total = baseExpAdded;
        if (bonusesApplied is not null) foreach (var b in bonusesApplied) total += b.exp;
        return (uint)Math.Min(total, uint.MaxValue);
    }

    public BonusType GetPriorityBonusType()
        => bonusesApplied is null || bonusesApplied.Count == 0 ? BonusType.None : bonusesApplied.Max(b => b.type);

    public static bool IsPriorityBonus(BonusType type) => type >= BonusType.PerfectGame && type <= BonusType.TenthWinOfTheDay;

    public bool HasExtraBonus() => IsPriorityBonus(GetPriorityBonusType());
}

/// <summary>One queued change of the player's progression, for a screen to animate later.</summary>
public sealed record HNZProgressionDelta(uint expAdded, uint startingLevel, uint startingExp, uint endingLevel, uint endingExp);
