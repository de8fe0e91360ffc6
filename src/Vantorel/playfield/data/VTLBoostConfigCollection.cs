/*
 * Looks up a pre-stage boost by its type and checks that the slots are filled consistently. The
 * lookup returns whatever its slot holds without comparing the boost's own type, so it relies on
 * the pairing that validation tests through the slot table. The lookup switch, the enumeration and
 * that table each spell out the slots separately, so a new slot must be added to all three.
 */
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The four boosts sold before a stage (the rewarded extra balls are not among them). The kinds are the power-ups';
/// each slot holds the boost of its type.
/// </summary>
[AssetFolder(FolderName)]
public sealed class VTLBoostConfigCollection : VTLAsset
{
    public const string FolderName = "BoostConfigCollections";
    public const string DefaultName = "DEFAULT";

    public static VTLBoostConfigCollection? LoadDefault() => PlayfieldContent.TryLoad<VTLBoostConfigCollection>(FolderName, DefaultName);

    public VTLBoostConfigurationBase? fireBallBoostConfig;
    public VTLBoostConfigurationBase? earthquakeBoostConfig;
    public VTLBoostConfigurationBase? lightningBallBoostConfig;
    public VTLBoostConfigurationBase? wormholeBoostConfig;

    /// <summary>Fire ball, earthquake, lightning ball, wormhole, in this order.</summary>
    public IEnumerable<VTLBoostConfigurationBase?> GetAllConfigurations()
    {
        // Empty slots are yielded as null, so the sequence has four entries and callers must check
        // each.
        yield return fireBallBoostConfig;
        yield return earthquakeBoostConfig;
        yield return lightningBallBoostConfig;
        yield return wormholeBoostConfig;
    }

    public VTLBoostConfigurationBase? GetBoostConfigFromType(BoostType boostType)
    {
        switch (boostType)
        {
            case BoostType.LightningBallProp: return lightningBallBoostConfig;
            case BoostType.Earthquake: return earthquakeBoostConfig;
            case BoostType.Portals: return wormholeBoostConfig;
            case BoostType.FireBallProp: return fireBallBoostConfig;
            // Invalid and RVExtraBalls end here; an empty slot also gives null, but without a log
            // entry.
            default:
                QRXLogger.LogError("Invalid Boost Type");
                return null;
        }
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        foreach (var (field, boost, type) in Slots())
        {
            // An Earthquake boost in fireBallBoostConfig yields "must be a FireBallProp boost, not
            // Earthquake".
            if (boost is null) yield return (field, "is missing");
            else if (boost.boostType != type) yield return (field, $"must be a {type} boost, not {boost.boostType}");
        }
    }

    private IEnumerable<(string field, VTLBoostConfigurationBase? boost, BoostType type)> Slots()
    {
        // The type here must match the case that returns this field in GetBoostConfigFromType.
        yield return (nameof(fireBallBoostConfig), fireBallBoostConfig, BoostType.FireBallProp);
        yield return (nameof(earthquakeBoostConfig), earthquakeBoostConfig, BoostType.Earthquake);
        yield return (nameof(lightningBallBoostConfig), lightningBallBoostConfig, BoostType.LightningBallProp);
        yield return (nameof(wormholeBoostConfig), wormholeBoostConfig, BoostType.Portals);
    }
}
