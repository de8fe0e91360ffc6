using System.Numerics;

namespace Vantorel.Engine;

public enum ForceMode2D
{
    /// <summary>A force applied over the next step (velocity += force / mass × step).</summary>
    Force,
    /// <summary>An impulse applied at once (velocity += impulse / mass).</summary>
    Impulse,
}

/// <summary>
/// A moving body without gravity (a ball): its shape is the first circle collider on its object or children.
/// Bounces keep its speed exactly (full restitution, no friction); bodies never meet each other. The world moves it
/// only in <see cref="PhysicsWorld2D.Step"/> and writes its transform's position after each move; moving the
/// transform from outside teleports it. Destroying the body (or its object) takes it out of the simulation at once,
/// even before the end of the frame.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private Vector2 velocity;
    private float mass = 1f;

    [NonSerialized] internal PhysicsWorld2D? world;
    [NonSerialized] internal int bodyId = -1;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized, KeptOnReuse] internal List<Collider2D>? colliders;
    [NonSerialized] internal CircleCollider2D? shape;
    [NonSerialized] internal Vector2 pendingForce;
    [NonSerialized] internal int syncedShapeVersion = -1;
    [NonSerialized] internal int syncedShapeTransformVersion = -1;
    [NonSerialized] internal int syncedLayer = -1;
    [NonSerialized] internal CircleCollider2D? syncedShape;
    [NonSerialized, KeptOnReuse] internal HandlerCache? handlers; // the contact handlers of its object

    public float Mass
    {
        get => mass;
        set => mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
    }

    internal bool IsSimulated => world is not null && bodyId >= 0;

    /// <summary>Velocity in world units per second. Setting it also sets the speed that bounces keep.</summary>
    public Vector2 Velocity
    {
        get => IsSimulated ? world!.Space.GetBodyVelocity(bodyId).ToVector2() : velocity;
        set
        {
            velocity = value;
            if (IsSimulated) world!.Space.SetBodyVelocity(bodyId, value);
        }
    }

    /// <summary>World position of the body. Setting it teleports the body (and its transform) at once.</summary>
    public Vector2 Position
    {
        get => IsSimulated ? world!.Space.GetBodyPosition(bodyId).ToVector2() : transform.Position.XY();
        set
        {
            if (IsSimulated) world!.Teleport(this, value);
            else transform.Position = new Vector3(value, transform.Position.Z);
        }
    }

    /// <summary>The circle collider that is this body's shape, if any.</summary>
    public CircleCollider2D? Shape => shape;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) Velocity += force / mass;
        else
        {
            pendingForce += force;
            if (world is not null) world.forcesPending = true;
        }
    }

    protected override void OnEnable() => PhysicsWorld2D.Of(EngineRuntime.Current).RegisterBody(this);

    protected override void OnDisable() => world?.UnregisterBody(this);

    /// <summary>Keeps the last velocity when the body leaves the world (disabled or destroyed).</summary>
    internal void RememberVelocity(Vector2 v) => velocity = v;

    /// <summary>The velocity kept while the body is out of the world (set before it is enabled, or when it left).</summary>
    internal Vector2 StoredVelocity => velocity;
}
