namespace Vantorel.Engine.Physics;

/// <summary>Which shapes a query sees.</summary>
public struct QueryFilter
{
    public uint LayerMask;
    public bool HitTriggers;
    /// <summary>A cast that starts inside a shape reports it at distance 0; otherwise such shapes are skipped.</summary>
    public bool StartInColliders;
    /// <summary>Whether the bodies' circles (balls) are seen as well as the statics.</summary>
    public bool IncludeBodies;

    public static QueryFilter All => new() { LayerMask = uint.MaxValue, HitTriggers = true, StartInColliders = true, IncludeBodies = true };
}
