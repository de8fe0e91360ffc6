/*
 * Groups several rewards into one: claiming passes source and multiplier on to each entry in list
 * order, while the award animation reveals them together.
 */
using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>A bundle: every contained reward, claimed in order.</summary>
[AssetKind("Multiple")]
public sealed class BonusMultipleReward : BonusReward
{
    public List<BonusReward> rewards = new();

    public override string GetRewardText(int multiplier) => "";

    public override void Claim(BonusRewardSource source, int multiplier)
    {
        // The multiplier reaches each entry unchanged, so 10 diamonds and 2 power-ups at
        // multiplier 3 pay 30 and 6.
        foreach (var reward in rewards) reward.Claim(source, multiplier);
    }

    /// <summary>
    /// Counts the entries, not what they pay.
    /// </summary>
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
        // Claim calls itself through nested bundles, so one that contained itself would recurse
        // without end.
        if (rewards.Any(r => r is BonusMultipleReward)) yield return (nameof(rewards), "a bundle cannot hold another bundle");
    }
}
