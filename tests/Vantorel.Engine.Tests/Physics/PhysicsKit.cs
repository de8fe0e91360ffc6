/*
 * Supports the physics tests with small scenes and a record of what happens in them. PhysicsKit
 * owns one headless host and builds balls, boxes, circles and polygons as game objects, while
 * ContactLog, which Ball attaches, stores the collisions and trigger entries reported to its
 * object. A test builds its scene, steps World itself or through FirstContact, and then reads the
 * log's lists. World is looked up from the engine's current world on each use, so the kit must
 * stay undisposed while a test works with it.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Physics;

/// <summary>Records every contact and trigger entry its object hears of, with the ball's velocity at the moment.</summary>
public sealed class ContactLog : MonoBehaviour, ICollisionHandler, ITriggerHandler
{
    public readonly record struct Entry(Collider2D Other, Vector2 Point, Vector2 Normal, Vector2 VelocityAfter, Vector2 Position);

    public List<Entry> Contacts { get; } = new();
    public List<Collider2D> Triggers { get; } = new();
    public Action<Collision2D>? OnContact;
    public Action<Collider2D>? OnTrigger;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var body = collision.OtherRigidbody;
        // The velocity is read before the OnContact callback runs, so a callback that changes it
        // does not alter this entry. An object without a rigidbody records a zero velocity.
        Contacts.Add(new Entry(collision.Collider, collision.Point, collision.Normal, body?.Velocity ?? default, transform.Position.XY()));
        OnContact?.Invoke(collision);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }
}

/// <summary>Builds small worlds of balls and colliders on a fresh headless host.</summary>
public sealed class PhysicsKit : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public PhysicsWorld2D World => PhysicsWorld2D.Current;

    public void Dispose() => Host.Dispose();

    public BoxCollider2D Box(Vector2 center, Vector2 size, float angleDegrees = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.Position = new Vector3(center, 0);
        go.transform.LocalEulerAngles = new Vector3(0, 0, angleDegrees);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public CircleCollider2D Circle(Vector2 center, float radius, bool trigger = false)
    {
        var go = new GameObject("circle");
        go.transform.Position = new Vector3(center, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public PolygonCollider2D Polygon(Vector2 center, float angleDegrees, params Vector2[] points)
    {
        var go = new GameObject("polygon");
        go.transform.Position = new Vector3(center, 0);
        go.transform.LocalEulerAngles = new Vector3(0, 0, angleDegrees);
        var p = go.AddComponent<PolygonCollider2D>();
        p.Points = points;
        return p;
    }

    /// <summary>Four walls, each a 2-unit-thick box just outside the field [0, w] × [0, h].</summary>
    public BoxCollider2D[] Walls(float w, float h, bool bottomTrigger = false)
    {
        // The side walls reach 2 units past the field at both ends, so they overlap the top and
        // bottom boxes and close the corners. For a 10 × 15 field the left wall spans x from -2 to
        // 0 and y from -2 to 17.
        return new[]
        {
            Box(new Vector2(-1, h / 2), new Vector2(2, h + 4), name: "left"),
            Box(new Vector2(w + 1, h / 2), new Vector2(2, h + 4), name: "right"),
            Box(new Vector2(w / 2, h + 1), new Vector2(w + 4, 2), name: "top"),
            Box(new Vector2(w / 2, -1), new Vector2(w + 4, 2), trigger: bottomTrigger, name: "bottom"),
        };
    }

    public Rigidbody2D Ball(Vector2 position, Vector2 velocity, float radius = 0.15f, int layer = 0)
    {
        var go = new GameObject("ball") { Layer = layer };
        go.transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        go.AddComponent<ContactLog>();
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>
    /// Adds a log only when the object has none, so repeated calls on one object share the same
    /// record.
    /// </summary>
    public static ContactLog Log(Component c) => c.GetComponent<ContactLog>() ?? c.gameObject.AddComponent<ContactLog>();

    /// <summary>Steps until the ball's log holds a contact (or the step limit).</summary>
    public ContactLog.Entry FirstContact(Rigidbody2D ball, int maxSteps = 500, double dt = 0.02)
    {
        // The ball must already carry a log, as those made by Ball do. A log that already holds a
        // contact is returned without stepping, and a ball that meets nothing within maxSteps
        // fails the test.
        var log = ball.GetComponent<ContactLog>()!;
        for (int i = 0; i < maxSteps && log.Contacts.Count == 0; i++) World.Step(dt);
        Assert.NotEmpty(log.Contacts);
        return log.Contacts[0];
    }
}
