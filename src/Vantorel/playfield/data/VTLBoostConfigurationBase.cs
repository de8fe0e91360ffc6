using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>A pre-stage boost. The same asset object identifies the boost everywhere.</summary>
[AssetFolder(FolderName)]
public abstract partial class VTLBoostConfigurationBase : VTLAsset
{
    public const string FolderName = "BoostConfigs";
    public BoostType boostType;
    public int diamondCost;
    public string boostName = "";
    /// <summary>The boost's icon (a sprite name; none shows the banner's text alone).</summary>
    public string uiSprite = "";

    /// <summary>The boost type the kind stands for.</summary>
    protected abstract BoostType KindType { get; }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (boostType != KindType) yield return (nameof(boostType), $"must be {KindType} for a {GetType().Name}");
        if (diamondCost < 0) yield return (nameof(diamondCost), "must not be negative");
        if (string.IsNullOrEmpty(boostName)) yield return (nameof(boostName), "is missing");
    }
}
