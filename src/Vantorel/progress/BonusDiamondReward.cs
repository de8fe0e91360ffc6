using System.Globalization;
using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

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
