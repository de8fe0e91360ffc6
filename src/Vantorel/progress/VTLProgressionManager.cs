namespace Vantorel;

/// <summary>Why a bonus reward is claimed.</summary>
public enum BonusRewardSource
{
    DailyBonus = 0,
    LevelUpReward = 1,
}

/// <summary>A reward handed out by configuration (level-up rewards, daily bonus).</summary>
public abstract class BonusReward
{
    public abstract void Claim(BonusRewardSource source, int multiplier);
}

/// <summary>The level-up reward table: the reward of level L (L ≥ 2) is entry (L − 2) mod count.</summary>
public sealed class LevelUpRewardsConfig
{
    public List<BonusReward> LevelUpRewards = new();
}

/// <summary>
/// The player's experience: one total, 300 points a level, and the total the displays show while an award is
/// pending. Saved inside the game logic's state under "CurrentExp".
/// </summary>
public class VTLProgressionManager : QRXSingletonBehaviour<VTLProgressionManager>, QRXISaveable
{
    public const string CURRENT_EXP_KEY = "CurrentExp";
    public const int XP_PER_LEVEL = 300;

    /// <summary>Experience per stage result.</summary>
    public sealed class StarXPValues
    {
        public int zerostars = 5;
        public int oneStar = 25;
        public int twoStars = 60;
        public int threeStars = 90;
    }

    public StarXPValues starXpValues = new();
    public int currentXP;
    public int displayedXP;
    public LevelUpRewardsConfig? levelUpRewardsConfig;

    /// <summary>The manager, or none before one exists.</summary>
    public static VTLProgressionManager? gameInstance => instance;

    public int currentLevel => GetLevelFromXP(currentXP);
    public int displayedLevel => GetLevelFromXP(displayedXP);

    public static int GetLevelFromXP(int xp) => xp / XP_PER_LEVEL + 1;

    public int CalculateXpGained(int numStars)
    {
        switch (numStars)
        {
            case 0: return starXpValues.zerostars;
            case 1: return starXpValues.oneStar;
            case 2: return starXpValues.twoStars;
            case 3: return starXpValues.threeStars;
            default:
                QRXLogger.LogError("Invalid number of stars!");
                return 0;
        }
    }

    /// <summary>The displays stand at the old total; the total grows by the stars' value (the zero-star value when unfinished).</summary>
    public void AddExperienceAfterStage(int numStars, bool levelFinished)
    {
        displayedXP = currentXP;
        currentXP += levelFinished ? CalculateXpGained(numStars) : starXpValues.zerostars;
    }

    public bool WillLevelUp() => displayedXP / XP_PER_LEVEL < currentXP / XP_PER_LEVEL;

    public void ForceDisplayedXPToCurrentXp() => displayedXP = currentXP;

    public static int LevelToRewardsIndex(int level) => level - 2;
    public static int RewardsIndexToLevel(int index) => index + 2;

    public BonusReward? GetReward(int level)
    {
        var list = levelUpRewardsConfig?.LevelUpRewards;
        if (list is null || list.Count == 0) return null;
        return list[PlayfieldMath.Modulo(LevelToRewardsIndex(level), list.Count)];
    }

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetInt(CURRENT_EXP_KEY, currentXP);

    public void LoadMyData(QRXIStorageReader reader)
    {
        currentXP = reader.GetIntInRange(nameof(VTLProgressionManager), CURRENT_EXP_KEY, currentXP, 0, int.MaxValue / 2);
        displayedXP = currentXP;
    }
}
