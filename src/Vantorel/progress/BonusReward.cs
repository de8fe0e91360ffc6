using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Game.Progress;

/// <summary>Why a bonus reward is claimed.</summary>
public enum BonusRewardSource
{
    DailyBonus = 0,
    LevelUpReward = 1,
}

/// <summary>The kind of a bonus reward.</summary>
public enum RewardType
{
    Diamond = 0,
    Booster = 1,
    Powerup = 2,
    Multiple = 3,
}

/// <summary>Where boost time goes when a reward pays it out (the boost manager).</summary>
public interface VTLIBoostRewardReceiver : ISeam
{
    /// <summary>Adds minutes of unlimited use of the boost (the boost side caps the window).</summary>
    void AddUnlimitedBoostMinutes(BoostType boostType, int minutes);
}

/// <summary>Where power-up stock goes when a reward pays it out (the power-up manager).</summary>
public interface VTLIPowerupRewardReceiver : ISeam
{
    /// <summary>Raises the stock of the power-up, never above its inventory cap.</summary>
    void AddPowerupStock(PowerupTypes powerupType, int quantity);
}

/// <summary>The award animations a reward asks the interface manager for.</summary>
public interface VTLIRewardAnimations : ISeam
{
    /// <summary>Flies diamond particles worth <paramref name="amount"/> from the experience display's next-reward
    /// icon to the current diamond display, and calls <paramref name="onFlightEnded"/> when they have landed.</summary>
    void FlyDiamondsFromNextRewardIcon(int amount, Action onFlightEnded);

    /// <summary>Starts a reward-reveal sequence of the rewards (multiplier 1) on the effects layer.</summary>
    void PlayRewardReveal(IReadOnlyList<BonusReward> rewards);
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

/// <summary>Diamonds.</summary>
[AssetKind("Diamond")]
public sealed class BonusDiamondReward : BonusReward
{
    public int rewardAmount;

    public override string GetRewardText(int multiplier) => Times(multiplier, rewardAmount).ToString(CultureInfo.InvariantCulture);

    /// <summary>The wallet earns the amount (tracked; source LevelUp or DailyBonus) and lists it for the results screen.</summary>
    public override void Claim(BonusRewardSource source, int multiplier)
    {
        var wallet = VTLGameLogic.instance?.diamondWallet;
        if (wallet is null)
        {
            QRXLogger.LogError("BonusDiamondReward - no wallet to pay " + name + " into");
            return;
        }
        int amount = Times(multiplier, rewardAmount);
        wallet.AddRewardedDiamonds(amount, source == BonusRewardSource.LevelUpReward ? DiamondRewardSource.LevelUp : DiamondRewardSource.DailyBonus, true);
        wallet.ResultsScreenTransactions.Add(amount);
    }

    public override int GetRewardAmount() => rewardAmount;

    public override RewardType GetRewardType() => RewardType.Diamond;

    /// <summary>Diamonds fly from the next-reward icon to the diamond display; the display shows the true balance when they land.</summary>
    public override void PlayAwardAnimation()
    {
        if (QRXSeam<VTLIRewardAnimations>.instance is { } animations) animations.FlyDiamondsFromNextRewardIcon(rewardAmount, FinalRefresh);
        else FinalRefresh();
    }

    public void FinalRefresh() => VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay();

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (rewardAmount <= 0) yield return (nameof(rewardAmount), "must be above 0");
    }
}

/// <summary>Minutes of unlimited use of a boost.</summary>
[AssetKind("Booster")]
public sealed class BonusBoosterReward : BonusReward
{
    public BoostType boostType;
    public int numMinutes;

    public override string GetRewardText(int multiplier) => LocKey.VTL_REWARD_MINUTES.Format(Times(multiplier, numMinutes));

    public override void Claim(BonusRewardSource source, int multiplier)
    {
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.UnlimitedBoosterClaimed(source, boostType));
        var receiver = QRXSeam<VTLIBoostRewardReceiver>.instance;
        if (receiver is null) QRXLogger.LogWarning($"BonusBoosterReward - no boost manager to add {Times(multiplier, numMinutes)} minutes of {boostType} to");
        else receiver.AddUnlimitedBoostMinutes(boostType, Times(multiplier, numMinutes));
    }

    public override int GetRewardAmount() => numMinutes;

    public override RewardType GetRewardType() => RewardType.Booster;

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (boostType == BoostType.Invalid) yield return (nameof(boostType), "names no boost");
        if (numMinutes <= 0) yield return (nameof(numMinutes), "must be above 0");
    }
}

/// <summary>A stock of a manual power-up.</summary>
[AssetKind("Powerup")]
public sealed class BonusPowerupReward : BonusReward
{
    public PowerupTypes powerupType;
    public int quantity;

    public override string GetRewardText(int multiplier) => LocKey.VTL_REWARD_QUANTITY.Format(Times(multiplier, quantity));

    public override void Claim(BonusRewardSource source, int multiplier)
    {
        var receiver = QRXSeam<VTLIPowerupRewardReceiver>.instance;
        if (receiver is null) QRXLogger.LogWarning($"BonusPowerupReward - no power-up manager to add {Times(multiplier, quantity)} {powerupType} to");
        else receiver.AddPowerupStock(powerupType, Times(multiplier, quantity));
    }

    public override int GetRewardAmount() => quantity;

    public override RewardType GetRewardType() => RewardType.Powerup;

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (powerupType is PowerupTypes.INVALID or PowerupTypes.MAXIMUM) yield return (nameof(powerupType), "names no power-up");
        if (quantity <= 0) yield return (nameof(quantity), "must be above 0");
    }
}

/// <summary>A bundle: every contained reward, claimed in order.</summary>
[AssetKind("Multiple")]
public sealed class BonusMultipleReward : BonusReward
{
    public List<BonusReward> rewards = new();

    public override string GetRewardText(int multiplier) => "";

    public override void Claim(BonusRewardSource source, int multiplier)
    {
        foreach (var reward in rewards) reward.Claim(source, multiplier);
    }

    public override int GetRewardAmount() => rewards.Count;

    public override RewardType GetRewardType() => RewardType.Multiple;

    /// <summary>The chest sound, then a reward-reveal sequence of the bundle's rewards.</summary>
    public override void PlayAwardAnimation()
    {
        if (VTLAudioHooks.instance?.dailyBonusChestAppears is { } chest) QRXAudioManager.instance?.PlayAudioHook(chest, null, 0f, 1);
        QRXSeam<VTLIRewardAnimations>.instance?.PlayRewardReveal(rewards);
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (rewards.Count == 0) yield return (nameof(rewards), "a bundle holds at least one reward");
        if (rewards.Any(r => r is BonusMultipleReward)) yield return (nameof(rewards), "a bundle cannot hold another bundle");
    }
}

/// <summary>The level-up reward table: the reward of level L (L ≥ 2) is entry (L − 2) mod count. Authored under content/LevelUpRewardsConfigs.</summary>
[AssetFolder(FolderName)]
public sealed class LevelUpRewardsConfig : VTLAsset
{
    public const string FolderName = "LevelUpRewardsConfigs";
    public const string DefaultName = "DEFAULT";

    public List<BonusReward> LevelUpRewards = new();

    public static LevelUpRewardsConfig? LoadDefault() => PlayfieldContent.TryLoad<LevelUpRewardsConfig>(FolderName, DefaultName);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (LevelUpRewards.Count == 0) yield return (nameof(LevelUpRewards), "the table has no reward");
    }
}
