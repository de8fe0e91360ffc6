using System.Numerics;

namespace Vantorel.Engine;

/// <summary>The result of a ray or circle cast; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, Vector2 centroid, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Centroid = centroid; Distance = distance; Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    /// <summary>The touched point on the collider's surface.</summary>
    public Vector2 Point { get; }
    /// <summary>The surface normal at the hit (out of the collider); the reverse of the direction for a cast that started inside.</summary>
    public Vector2 Normal { get; }
    /// <summary>The centre of the cast circle at the hit (the point itself for a ray).</summary>
    public Vector2 Centroid { get; }
    public float Distance { get; }
    /// <summary>Distance as a fraction of the cast's length (0 for a cast without limit).</summary>
    public float Fraction { get; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? transform => Collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
