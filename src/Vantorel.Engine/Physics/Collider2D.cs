using System.Numerics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine;

/// <summary>
/// A 2D collider: a shape placed by its object's transform (moved, turned and scaled with it). Without a
/// <see cref="Rigidbody2D"/> on its object or a parent it is a static collider that balls bounce off (or pass through,
/// as a trigger); on a body it is that body's shape (only circles are). Its layer and tag are its object's.
/// The physics world reads transforms when it steps or answers a query, so a collider may be moved, turned,
/// enabled or disabled at any moment; disabling it inside a contact callback stops further contacts at once.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool isTrigger;
    private Vector2 offset;

    [NonSerialized] internal PhysicsWorld2D? world;
    [NonSerialized] internal int staticId = -1;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal Rigidbody2D? attachedBody;
    [NonSerialized] internal int shapeVersion;
    [NonSerialized] internal int syncedShapeVersion = -1;
    [NonSerialized] internal int syncedTransformVersion = -1;
    [NonSerialized] internal int syncedLayer = -1;
    [NonSerialized] internal bool syncedTrigger;
    [NonSerialized, KeptOnReuse] internal HandlerCache? handlers; // the contact handlers of its object

    /// <summary>A trigger reports balls entering it and never stops them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeChanged(); } }
    }

    /// <summary>The body this collider is the shape of, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedBody;

    public int Layer => gameObject.Layer;

    /// <summary>The world-space bounding rectangle of the shape as it stands now.</summary>
    public Rect Bounds
    {
        get
        {
            var poly = WorldPolygonOrNull(out var center, out double radius);
            if (poly is null)
                return Rect.MinMax((float)(center.X - radius), (float)(center.Y - radius), (float)(center.X + radius), (float)(center.Y + radius));
            poly.GetBounds(out double x0, out double y0, out double x1, out double y1);
            return Rect.MinMax((float)x0, (float)y0, (float)x1, (float)y1);
        }
    }

    /// <summary>True when the world point lies in the shape (its boundary included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var poly = WorldPolygonOrNull(out var center, out double radius);
        if (poly is null) return radius > 0 && ((Vector2D)point - center).LengthSquared <= radius * radius;
        return SweepGeometry.ContainsPoint(poly, point);
    }

    protected sealed override void OnEnable() => PhysicsWorld2D.Of(EngineRuntime.Current).Register(this);

    protected sealed override void OnDisable() => world?.Unregister(this);

    protected void ShapeChanged()
    {
        shapeVersion++;
        if (world is not null) transform.NotifyPhysics();
    }

    [NonSerialized, KeptOnReuse] private ConvexPolygon? worldPolygon;

    /// <summary>The shape in world space: a polygon (null for a circle, given by centre and radius instead).
    /// Null with radius 0 for a degenerate shape.</summary>
    internal ConvexPolygon? WorldPolygonOrNull(out Vector2D center, out double radius)
    {
        var m = transform.LocalToWorldMatrix;
        worldPolygon ??= new ConvexPolygon();
        if (BuildWorldShape(m, worldPolygon, out center, out radius)) return worldPolygon;
        return null;
    }

    /// <summary>Writes the world shape: true with <paramref name="polygon"/> filled, or false with a circle's
    /// centre and radius (radius 0 when the shape is degenerate).</summary>
    internal abstract bool BuildWorldShape(in Matrix4x4 m, ConvexPolygon polygon, out Vector2D center, out double radius);

    internal static Vector2D TransformPoint(in Matrix4x4 m, double x, double y)
        => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>Orientation of the transform in the plane: negative when it mirrors.</summary>
    internal static double Determinant(in Matrix4x4 m) => (double)m.M11 * m.M22 - (double)m.M12 * m.M21;

    /// <summary>Fills a polygon from local points given counter-clockwise, mapped by the transform.</summary>
    internal static bool MapConvex(in Matrix4x4 m, ReadOnlySpan<Vector2D> localCcw, Vector2 offset, ConvexPolygon polygon)
    {
        int n = localCcw.Length;
        Span<Vector2D> pts = n <= 16 ? stackalloc Vector2D[n] : new Vector2D[n];
        bool mirrored = Determinant(m) < 0;
        for (int i = 0; i < n; i++)
        {
            var p = localCcw[mirrored ? n - 1 - i : i];
            pts[i] = TransformPoint(m, p.X + offset.X, p.Y + offset.Y);
        }
        return polygon.SetConvex(pts);
    }
}
