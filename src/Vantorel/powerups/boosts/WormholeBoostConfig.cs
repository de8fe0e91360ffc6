using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>The wormhole boost: a hidden wormhole prop placed at stage start and revealed with the banner; the wormhole props read its spray.</summary>
[AssetKind("Wormhole")]
public sealed class WormholeBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.Portals;

    /// <summary>Degrees of the spray a wormhole turns a ball within (± half of it).</summary>
    public float SprayAngle = 5f;

    /// <summary>The spray of the live stage's wormhole boost, else of the authored collection, else the default.</summary>
    public static float CurrentSprayAngle()
    {
        var config = (StageController.Instance?.boostConfigs?.wormholeBoostConfig
            ?? VTLBoostConfigCollection.LoadDefault()?.wormholeBoostConfig) as WormholeBoostConfig;
        return config?.SprayAngle ?? new WormholeBoostConfig().SprayAngle;
    }

    public BrickVizSO? wormholePropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, wormholePropBrickViz, PropSupport.Sounds?.wormholePropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}
