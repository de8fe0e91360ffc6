/*
 * Adds a quantity of one power-up to the player's stock: Claim multiplies it and passes it to the
 * receiver registered in QRXSeam, and the badge text shows the same product.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Progress;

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
        // Without a receiver the claim only logs a warning; nothing is kept for a later attempt.
        if (receiver is null) QRXLogger.LogWarning($"BonusPowerupReward - no power-up manager to add {Times(multiplier, quantity)} {powerupType} to");
        else receiver.AddPowerupStock(powerupType, Times(multiplier, quantity));
    }

    /// <summary>
    /// The quantity before any multiplier, unlike the badge text.
    /// </summary>
    public override int GetRewardAmount() => quantity;

    public override RewardType GetRewardType() => RewardType.Powerup;

    public override IEnumerable<(string field, string problem)> Validate()
    {
        // Both problems can be reported in one pass, since each check yields independently.
        if (powerupType is PowerupTypes.INVALID or PowerupTypes.MAXIMUM) yield return (nameof(powerupType), "names no power-up");
        if (quantity <= 0) yield return (nameof(quantity), "must be above 0");
    }
}
