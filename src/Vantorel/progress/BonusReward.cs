using Vantorel.Core;

namespace Vantorel.Game.Progress;

/// <summary>Why a bonus reward is claimed.</summary>
public enum BonusRewardSource
{
    DailyBonus = 0,
    LevelUpReward = 1,
}

/// <summary>
/// A reward handed out by configuration (the level-up rewards and the days of the daily bonus): diamonds, time of
/// unlimited use of a boost, a stock of a power-up, or a bundle of these. Authored under content/BonusRewards.
/// </summary>
[AssetFolder(FolderName)]
public abstract class BonusReward : VTLAsset
{
    public const string FolderName = "BonusRewards";

    /// <summary>The reward's icon, by image name.</summary>
    public string rewardSprite = "";

    /// <summary>What the reward's badge reads, in the current language (an amount, "x3", "15m").</summary>
    public abstract string GetRewardText(int multiplier);

    public abstract void Claim(BonusRewardSource source, int multiplier);

    public abstract int GetRewardAmount();

    public virtual void PlayAwardAnimation() { }

    public abstract RewardType GetRewardType();

    /// <summary>The level (entry index + 2) of the first level-up reward of the same kind as this one; 0 when the table has none.</summary>
    public int GetUnlockLevel()
    {
        var table = VTLProgressionManager.gameInstance?.levelUpRewardsConfig?.LevelUpRewards;
        if (table is null) return 0;
        var type = GetRewardType();
        for (int i = 0; i < table.Count; i++)
            if (table[i].GetRewardType() == type) return VTLProgressionManager.RewardsIndexToLevel(i);
        return 0;
    }

    protected static int Times(int multiplier, int amount) => (int)Math.Clamp((long)multiplier * amount, int.MinValue, int.MaxValue);
}
