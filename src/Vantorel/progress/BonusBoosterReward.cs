/*
 * Grants timed unlimited use of one boost: Claim reports to analytics, then hands the multiplied
 * minutes to the boost receiver found through QRXSeam, and the badge text shows that same product.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Progress;

/// <summary>Minutes of unlimited use of a boost.</summary>
[AssetKind("Booster")]
public sealed class BonusBoosterReward : BonusReward
{
    public BoostType boostType;
    public int numMinutes;

    public override string GetRewardText(int multiplier) => LocKey.VTL_REWARD_MINUTES.Format(Times(multiplier, numMinutes));

    public override void Claim(BonusRewardSource source, int multiplier)
    {
        // Logged before the receiver is looked up, so the event goes out even when no minutes can
        // be added.
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.UnlimitedBoosterClaimed(source, boostType));
        var receiver = QRXSeam<VTLIBoostRewardReceiver>.instance;
        // Times clamps to the int range: 15 minutes at multiplier 3 adds 45, and an oversized
        // product stops at int.MaxValue.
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
