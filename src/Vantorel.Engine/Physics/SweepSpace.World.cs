using System.Runtime.CompilerServices;

namespace Vantorel.Engine.Physics;

// What the engine's physics world reads of the solver in its per-body loops.
public sealed partial class SweepSpace
{
    /// <summary>The position of a body known to be alive (the world's write-back after a step): only the array's
    /// bounds are checked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector2D PositionOfLiveBody(int id) => bodies[id].P;
}
