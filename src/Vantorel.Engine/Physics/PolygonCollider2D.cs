/*
 * Reduces a collider's local points to a hull and maps that hull into the world. BuildWorldShape
 * rebuilds the hull only when shapeVersion differs from hullVersion, then passes its corners to
 * MapConvex with the matrix and offset. A hull without corners makes it return false.
 */
using System.Numerics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine;

/// <summary>A convex polygon collider (the triangular bricks). Points are local; points that do not make a convex
/// polygon are replaced by their convex hull.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    [NonSerialized] private ConvexPolygon? localHull;
    [NonSerialized] private int hullVersion = -1;
    [NonSerialized] private Vector2D[]? hullScratch;

    /// <summary>The corner points in local space (a copy is kept).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        // Null becomes an empty array, and ShapeChanged runs only after the new points are stored.
        set { points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); ShapeChanged(); }
    }

    internal override bool BuildWorldShape(in Matrix4x4 m, ConvexPolygon polygon, out Vector2D center, out double radius)
    {
        center = default;
        radius = 0;
        if (localHull is null || hullVersion != shapeVersion)
        {
            localHull ??= new ConvexPolygon();
            var input = new Vector2D[points.Length];
            for (int i = 0; i < points.Length; i++) input[i] = points[i];
            // Five points with one well inside give a hull of four, so the differing counts raise
            // the second warning; an empty array raises neither.
            if (!localHull.SetHull(input) && points.Length > 0)
                EngineLog.Warning($"Polygon collider on '{Name}' has no area; it takes no part in physics.");
            else if (localHull.Count != points.Length && points.Length > 0)
                EngineLog.Warning($"Polygon collider on '{Name}' is not convex; its convex hull is used.");
            // Recorded even when the hull failed, so one version warns at most once.
            hullVersion = shapeVersion;
        }
        int n = localHull.Count;
        if (n == 0) return false;
        // Never shrinks, so the slice below must cut off stale corners past n.
        if (hullScratch is null || hullScratch.Length < n) hullScratch = new Vector2D[n];
        for (int i = 0; i < n; i++) hullScratch[i] = localHull[i];
        return MapConvex(m, hullScratch.AsSpan(0, n), Offset, polygon);
    }
}
