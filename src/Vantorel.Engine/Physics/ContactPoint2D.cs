using System.Numerics;

namespace Vantorel.Engine;

/// <summary>One contact point.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point; Normal = normal; Collider = collider; OtherCollider = otherCollider;
    }

    /// <summary>The touched point in world space.</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; }
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; }
}
