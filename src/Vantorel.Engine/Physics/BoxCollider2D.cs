using System.Numerics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine;

/// <summary>A rectangle collider of a size about its offset, turned and scaled by its transform (walls, bricks, the paddle).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override bool BuildWorldShape(in Matrix4x4 m, ConvexPolygon polygon, out Vector2D center, out double radius)
    {
        center = default;
        radius = 0;
        double hx = Math.Abs(size.X) / 2, hy = Math.Abs(size.Y) / 2;
        Span<Vector2D> local = stackalloc Vector2D[4];
        local[0] = new Vector2D(-hx, -hy);
        local[1] = new Vector2D(hx, -hy);
        local[2] = new Vector2D(hx, hy);
        local[3] = new Vector2D(-hx, hy);
        return MapConvex(m, local, Offset, polygon);
    }
}
