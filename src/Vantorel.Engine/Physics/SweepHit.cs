namespace Vantorel.Engine.Physics;

/// <summary>The first (or each) shape met by a ray or circle cast.</summary>
public readonly struct SweepHit
{
    public readonly ShapeRef Shape;
    /// <summary>Distance travelled along the (unit) direction to the contact.</summary>
    public readonly double Distance;
    /// <summary>Centre of the cast circle at the contact (the ray's point for a ray).</summary>
    public readonly Vector2D Centroid;
    /// <summary>The touched point on the shape's surface.</summary>
    public readonly Vector2D Point;
    /// <summary>Surface normal at the contact, pointing out of the shape.</summary>
    public readonly Vector2D Normal;
    internal readonly long Seq;

    internal SweepHit(ShapeRef shape, double distance, Vector2D centroid, Vector2D point, Vector2D normal, long seq)
    {
        Shape = shape; Distance = distance; Centroid = centroid; Point = point; Normal = normal; Seq = seq;
    }
}
