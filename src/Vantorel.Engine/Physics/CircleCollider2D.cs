using System.Numerics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine;

/// <summary>A circle collider (the ball's shape, round props). Its world radius grows with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override bool BuildWorldShape(in Matrix4x4 m, ConvexPolygon polygon, out Vector2D center, out double radius)
    {
        center = TransformPoint(m, Offset.X, Offset.Y);
        radius = Math.Max(0, this.radius) * WorldScale(m);
        return false;
    }

    /// <summary>The larger of the plane's two scale factors.</summary>
    internal static double WorldScale(in Matrix4x4 m)
    {
        double sx = Math.Sqrt((double)m.M11 * m.M11 + (double)m.M12 * m.M12);
        double sy = Math.Sqrt((double)m.M21 * m.M21 + (double)m.M22 * m.M22);
        return Math.Max(sx, sy);
    }

    /// <summary>The radius in world units as the collider stands now.</summary>
    public float WorldRadius => (float)(Math.Max(0, radius) * WorldScale(transform.LocalToWorldMatrix));
}
