/*
 * Defines the boosts a player can take into a stage, as assets holding a type, a price and a name.
 * Each sealed kind fixes its BoostType through KindType, and the shared validation compares the
 * authored boostType field with it. The collection holds one reference per kind and finds a boost
 * by its type or lists them in a fixed order. The stage start parameters then carry the selected
 * boost assets, with the other starting values.
 */
using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Playfield;

/// <summary>A pre-stage boost. The same asset object identifies the boost everywhere.</summary>
[AssetFolder(FolderName)]
public abstract partial class VTLBoostConfigurationBase : VTLAsset
{
    public const string FolderName = "BoostConfigs";
    public BoostType boostType;
    public int diamondCost;
    public string boostName = "";

    /// <summary>The boost type the kind stands for.</summary>
    protected abstract BoostType KindType { get; }

    /// <summary>
    /// Runs only as the caller enumerates it, and reports problems instead of throwing, so one
    /// asset can yield several. A FireBall asset with boostType Earthquake and diamondCost -1
    /// yields both problems; a cost of 0 passes.
    /// </summary>
    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (boostType != KindType) yield return (nameof(boostType), $"must be {KindType} for a {GetType().Name}");
        if (diamondCost < 0) yield return (nameof(diamondCost), "must not be negative");
        if (string.IsNullOrEmpty(boostName)) yield return (nameof(boostName), "is missing");
    }
}

[AssetKind("FireBall")]
public sealed partial class FireBallBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.FireBallProp;
}

[AssetKind("Earthquake")]
public sealed partial class EarthquakeBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.Earthquake;
}

[AssetKind("LightningBall")]
public sealed partial class LightningBallBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.LightningBallProp;
}

[AssetKind("Wormhole")]
public sealed partial class WormholeBoostConfig : VTLBoostConfigurationBase
{
    /// <summary>
    /// The type is named Portals although the kind is Wormhole, so a Wormhole asset must state
    /// Portals in boostType to validate.
    /// </summary>
    protected override BoostType KindType => BoostType.Portals;
}

/// <summary>The four boosts sold before a stage (the rewarded extra balls are not among them).</summary>
[AssetFolder(FolderName)]
public sealed class VTLBoostConfigCollection : VTLAsset
{
    public const string FolderName = "BoostConfigCollections";
    public const string DefaultName = "DEFAULT";

    public static VTLBoostConfigCollection? LoadDefault() => PlayfieldContent.TryLoad<VTLBoostConfigCollection>(FolderName, DefaultName);

    public FireBallBoostConfig? fireBallBoostConfig;
    public EarthquakeBoostConfig? earthquakeBoostConfig;
    public LightningBallBoostConfig? lightningBallBoostConfig;
    public WormholeBoostConfig? wormholeBoostConfig;

    /// <summary>Fire ball, earthquake, lightning ball, wormhole, in this order.</summary>
    public IEnumerable<VTLBoostConfigurationBase?> GetAllConfigurations()
    {
        // Unset references are yielded as null rather than skipped, so a full enumeration has four
        // entries and each kind keeps its position; callers must handle the nulls.
        yield return fireBallBoostConfig;
        yield return earthquakeBoostConfig;
        yield return lightningBallBoostConfig;
        yield return wormholeBoostConfig;
    }

    public VTLBoostConfigurationBase? GetBoostConfigFromType(BoostType boostType)
    {
        // Chooses by the argument, not by the boostType stored in the assets. Null has two causes:
        // a known type whose reference is unset returns it silently, while any other type also
        // logs an error.
        switch (boostType)
        {
            case BoostType.LightningBallProp: return lightningBallBoostConfig;
            case BoostType.Earthquake: return earthquakeBoostConfig;
            case BoostType.Portals: return wormholeBoostConfig;
            case BoostType.FireBallProp: return fireBallBoostConfig;
            default:
                QRXLogger.LogError("Invalid Boost Type");
                return null;
        }
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        // Checks only that each reference is set; the values inside a referenced boost are covered
        // by that boost's own Validate.
        if (fireBallBoostConfig is null) yield return (nameof(fireBallBoostConfig), "is missing");
        if (earthquakeBoostConfig is null) yield return (nameof(earthquakeBoostConfig), "is missing");
        if (lightningBallBoostConfig is null) yield return (nameof(lightningBallBoostConfig), "is missing");
        if (wormholeBoostConfig is null) yield return (nameof(wormholeBoostConfig), "is missing");
    }
}

/// <summary>What a stage is dealt with.</summary>
public sealed class VTLStageStartParameters
{
    public int extraBallsMinigameResult;
    /// <summary>
    /// Can be null as well as empty, so check before iterating.
    /// </summary>
    public List<VTLBoostConfigurationBase>? selectedBoosts;
    public VTLGameLogic.StageStartPoint startPoint = VTLGameLogic.StageStartPoint.StageSelect;
}
