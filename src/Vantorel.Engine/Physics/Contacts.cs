using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Implemented by components that want to hear of bounces: on a ball's object (the other collider is what it
/// hit) and on a static collider's object (the other collider is the ball's).</summary>
public interface ICollisionHandler
{
    /// <summary>Called inside the physics step, once per new contact, after the bounce: the ball already moves with
    /// its reflected velocity, which the handler may change. The <paramref name="collision"/> object is reused: read
    /// it during the call, do not keep it.</summary>
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>Implemented by components that want to hear of a ball entering a trigger: on the ball's object (the other
/// collider is the trigger) and on the trigger's object (the other collider is the ball's).</summary>
public interface ITriggerHandler
{
    /// <summary>Called inside the physics step, once when the ball begins to overlap the trigger.</summary>
    void OnTriggerEnter2D(Collider2D other);
}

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

/// <summary>What a collision handler is told. Seen from the receiving side: <see cref="Collider"/> is the other
/// collider, <see cref="OtherCollider"/> the receiver's own, and the normal points towards the receiver.</summary>
public sealed class Collision2D
{
    private Vector2 point, normal;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;
    /// <summary>The receiving side's collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;
    /// <summary>The other side's body (null for a static collider).</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The receiving side's body (null for a static collider).</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject gameObject => Collider.gameObject;
    public Transform transform => Collider.transform;
    /// <summary>The ball's velocity just before the bounce.</summary>
    public Vector2 ImpactVelocity { get; private set; }
    public int ContactCount => 1;
    public ContactPoint2D GetContact(int index)
        => index == 0 ? new ContactPoint2D(point, normal, Collider, OtherCollider) : throw new ArgumentOutOfRangeException(nameof(index), "A swept contact has one point.");
    /// <summary>The contact point (the only one).</summary>
    public Vector2 Point => point;
    /// <summary>The contact normal, towards the receiver.</summary>
    public Vector2 Normal => normal;

    internal void Set(Collider2D other, Collider2D own, Vector2 point, Vector2 normal, Vector2 impactVelocity)
    {
        Collider = other;
        OtherCollider = own;
        ImpactVelocity = impactVelocity;
        this.point = point;
        this.normal = normal;
    }

    /// <summary>Lets go of the colliders once the contact's handlers have run (the object is used again for the next contact).</summary>
    internal void Forget()
    {
        Collider = null!;
        OtherCollider = null!;
    }
}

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

/// <summary>A set of layers (bit i for layer i).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) { Value = value; }

    public int Value { get; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << CheckLayer(l);
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << CheckLayer(layer))) != 0;
    public LayerMask With(int layer) => new(Value | (1 << CheckLayer(layer)));
    public LayerMask Without(int layer) => new(Value & ~(1 << CheckLayer(layer)));

    private static int CheckLayer(int layer)
        => (uint)layer <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
