using System.Numerics;

namespace Vantorel.Engine;

/// <summary>The current runtime's 2D physics world, for game code (see <see cref="PhysicsWorld2D"/>).</summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld2D W => PhysicsWorld2D.Current;

    public static PhysicsWorld2D World => W;

    /// <summary>Advances the world by one step of <paramref name="seconds"/>; the only thing that moves it.</summary>
    public static void Step(float seconds) => W.Step(seconds);

    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static bool QueriesStartInColliders
    {
        get => W.QueriesStartInColliders;
        set => W.QueriesStartInColliders = value;
    }

    public static void SyncTransforms() => W.SyncTransforms();

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.CircleCast(origin, radius, direction, distance, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>As the array form, filling <paramref name="results"/> (no allocation); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results, int layerMask = AllLayers)
        => W.RaycastAll(origin, direction, distance, results, layerMask);

    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask = AllLayers)
        => W.OverlapBoxAll(center, size, angleDegrees, layerMask);

    /// <summary>As the array form, filling <paramref name="results"/> (no allocation); returns the count.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = AllLayers)
        => W.OverlapBoxAll(center, size, angleDegrees, results, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
        => W.OverlapCircleAll(center, radius, layerMask);

    /// <summary>As the array form, filling <paramref name="results"/> (no allocation); returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => W.OverlapCircleAll(center, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => W.OverlapPoint(point, layerMask);

    /// <summary>Every collider containing the point into <paramref name="results"/> (no allocation); returns the count.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers) => W.OverlapPointAll(point, results, layerMask);
}
