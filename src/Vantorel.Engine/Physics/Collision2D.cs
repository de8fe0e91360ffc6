using System.Numerics;

namespace Vantorel.Engine;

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
