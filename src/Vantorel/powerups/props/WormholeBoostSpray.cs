namespace Vantorel.Game.Playfield;

// What the wormhole props read of the wormhole boost.
public sealed partial class WormholeBoostConfig
{
    /// <summary>Degrees of the spray a wormhole turns a ball within (± half of it).</summary>
    public float SprayAngle = 5f;

    /// <summary>The spray of the live stage's wormhole boost, else of the authored collection, else the default.</summary>
    public static float CurrentSprayAngle()
    {
        var config = StageController.Instance?.boostConfigs?.wormholeBoostConfig
            ?? VTLBoostConfigCollection.LoadDefault()?.wormholeBoostConfig;
        return config?.SprayAngle ?? new WormholeBoostConfig().SprayAngle;
    }
}
