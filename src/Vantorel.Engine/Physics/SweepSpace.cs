using System.Runtime.CompilerServices;

namespace Vantorel.Engine.Physics;

/// <summary>
/// The swept-circle solver, free of game objects. Statics are circles and convex polygons placed by the caller in
/// world space (moved or reshaped between steps at will) and filed in a uniform grid; bodies are circles with a
/// velocity that never meet each other. <see cref="Step"/> sweeps each body, in the order the bodies were added,
/// to its first time of impact, reflects it (full restitution, no friction, speed kept exactly), reports the contact
/// and sweeps on for the rest of the step, so no body passes through a thin shape or a corner. Triggers report an
/// entry once while the body overlaps them. Everything is double precision and done in a fixed order: the same
/// inputs give the same trajectories bit for bit. Steady-state steps allocate nothing.
/// This file holds the shapes (layers, statics, bodies); the step, the grid and the queries are in
/// SweepSpace.Step.cs, SweepSpace.Grid.cs and SweepSpace.Queries.cs.
/// </summary>
[SkipLocalsInit] // every local is assigned before use; the step's frames need no zeroing
public sealed partial class SweepSpace
{
    /// <summary>A body meeting more contacts than this in one step stops where it is for the rest of the step.</summary>
    public const int MaxContactsPerStep = 64;

    private const int MaxCellsPerStatic = 256;
    private const int MaxGridCells = 1 << 16;
    private const int MaxSpilled = 256; // statics in the oversize list before full cells grow instead (SweepSpace.Grid.cs)
    private const byte KindNone = 0, KindCircle = 1, KindPolygon = 2;

    private struct StaticSlot
    {
        public long Seq; // 0: free or removed
        public object? Owner;
        public byte Kind;
        public bool Enabled, Trigger;
        public int Layer;
        public Vector2D Center;
        public double Radius;
        public ConvexPolygon? Poly;
        public double MinX, MinY, MaxX, MaxY;
        public int Stamp;
        public int GX0, GY0, GX1, GY1; // occupied cells; GX0 = -1: not filed, -2: in the oversize list
    }

    private struct TriggerRef { public int Id; public long Seq; }

    private struct BodySlot
    {
        public long Seq;
        public object? Owner;
        public bool Enabled, HasShape, Trigger;
        public int Layer;
        public Vector2D P, V;
        public double Speed; // |V| as last set from outside; bounces keep it exactly
        public double R;
        public TriggerRef[]? Inside;
        public int InsideCount;
        public int Version; // changed by every change from outside (see Step's first pass)
    }

    private StaticSlot[] statics = new StaticSlot[64];
    private int staticCount;
    private readonly Stack<int> freeStatics = new();
    private readonly List<int> removedStatics = new();

    private BodySlot[] bodies = new BodySlot[64];
    private int bodyCount;
    private readonly Stack<int> freeBodies = new();
    private readonly List<int> removedBodies = new();
    private int[] bodyOrder = new int[64];
    private int bodyOrderCount;
    private FirstSweep[] firstSweeps = new FirstSweep[64]; // by place in bodyOrder, for the step

    private long nextSeq = 1;
    private int stamp;
    private bool stepping;
    private bool anyInside; // some body may be inside a trigger (see RefreshTriggerOverlaps)
    private readonly uint[] collisionMasks = new uint[32];

    // The grid.
    private readonly double baseCellSize;
    private double cellSize;
    private double invCellSize;
    private double floatSlack;
    private double gridX0, gridY0;
    private int gridW, gridH;
    private double gridWidth, gridHeight; // gridW and gridH, for the step's tests
    private double shortReach; // cellSize * ShortSweep
    private int[] cellIds = Array.Empty<int>();
    private float[] cellBounds = Array.Empty<float>();
    // A multiple of 8 (see SweepSpace.Grid.cs). Sixteen from the start: a brick field laid on the cell grid files up to
    // about sixteen statics in a cell (each is filed within a cell's reach of its bounds).
    private int cellCapacity = 16;
    private int[] cellCounts = Array.Empty<int>();
    private long filing; // changed whenever what the cells or the oversize list hold, or the grid itself, changes
    private readonly List<int> oversize = new();
    private bool gridDirty = true;

    // Query scratch.
    private readonly ConvexPolygon queryPolygon = new();
    private readonly List<(long Seq, ShapeRef Shape)> overlapScratch = new();

    public SweepSpace(double cellSize = 1.0)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        baseCellSize = this.cellSize = cellSize;
        invCellSize = 1.0 / cellSize;
        shortReach = cellSize * ShortSweep;
        Array.Fill(collisionMasks, uint.MaxValue);
    }

    /// <summary>Bodies that met <see cref="MaxContactsPerStep"/> contacts in one step (a diagnostic).</summary>
    public long StalledSweeps { get; private set; }

    /// <summary>Contacts reported since the space was made (a diagnostic).</summary>
    public long ContactCount { get; private set; }

    public bool IsStepping => stepping;

    /// <summary>Slots the statics take up, free ones included (a diagnostic).</summary>
    internal int StaticSlotCount => staticCount;

    /// <summary>Shapes given to statics since the space was made, each a filing in the grid (a diagnostic).</summary>
    internal long StaticShapesSet { get; private set; }

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { collisionMasks[a] &= ~(1u << b); collisionMasks[b] &= ~(1u << a); }
        else { collisionMasks[a] |= 1u << b; collisionMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (collisionMasks[a] & (1u << b)) == 0;
    }

    /// <summary>The layers that a shape on <paramref name="layer"/> collides with.</summary>
    public uint GetCollisionMask(int layer) { CheckLayer(layer); return collisionMasks[layer]; }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    /// <summary>A free slot of a slot array (growing it when full).</summary>
    private static int TakeSlot<T>(ref T[] slots, ref int count, Stack<int> free)
    {
        if (free.Count > 0) return free.Pop();
        if (count == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return count++;
    }

    // ----- statics -----

    /// <summary>Adds a static without a shape yet (it takes part once it has one).</summary>
    public int AddStatic(object? owner = null)
    {
        if (!stepping) Compact(); // colliders toggled between steps reuse their slots
        int id = TakeSlot(ref statics, ref staticCount, freeStatics);
        ref var s = ref statics[id];
        var poly = s.Poly;
        s = default;
        s.Poly = poly;
        s.Seq = nextSeq++;
        s.Owner = owner;
        s.Enabled = true;
        s.GX0 = -1;
        return id;
    }

    public void RemoveStatic(int id)
    {
        ref var s = ref StaticRef(id);
        Unfile(id, ref s);
        s.Seq = 0;
        s.Owner = null;
        s.Kind = KindNone;
        removedStatics.Add(id);
    }

    public bool IsStaticAlive(int id) => (uint)id < (uint)staticCount && statics[id].Seq != 0;

    public object? GetStaticOwner(int id) => StaticRef(id).Owner;

    public void SetStaticFlags(int id, bool enabled, bool trigger, int layer)
    {
        CheckLayer(layer);
        ref var s = ref StaticRef(id);
        s.Enabled = enabled;
        s.Trigger = trigger;
        s.Layer = layer;
    }

    public bool IsStaticTrigger(int id) => StaticRef(id).Trigger;

    public void SetStaticCircle(int id, Vector2D center, double radius)
    {
        ref var s = ref StaticRef(id);
        s.Kind = radius > 0 ? KindCircle : KindNone;
        s.Center = center;
        s.Radius = Math.Max(0, radius);
        s.MinX = center.X - s.Radius; s.MaxX = center.X + s.Radius;
        s.MinY = center.Y - s.Radius; s.MaxY = center.Y + s.Radius;
        StaticShapesSet++;
        Refile(id, ref s);
    }

    /// <summary>Sets a convex polygon given counter-clockwise (no check); a degenerate one leaves the static without shape.</summary>
    public void SetStaticPolygon(int id, ReadOnlySpan<Vector2D> ccwConvexPoints)
    {
        ref var s = ref StaticRef(id);
        s.Poly ??= new ConvexPolygon();
        SetPolygonShape(id, ref s, s.Poly.SetConvex(ccwConvexPoints));
    }

    /// <summary>Sets the convex hull of any points.</summary>
    public void SetStaticHull(int id, ReadOnlySpan<Vector2D> points)
    {
        ref var s = ref StaticRef(id);
        s.Poly ??= new ConvexPolygon();
        SetPolygonShape(id, ref s, s.Poly.SetHull(points));
    }

    public void SetStaticBox(int id, Vector2D center, Vector2D size, double angleRadians)
    {
        ref var s = ref StaticRef(id);
        s.Poly ??= new ConvexPolygon();
        s.Poly.SetBox(center, new Vector2D(Math.Abs(size.X) / 2, Math.Abs(size.Y) / 2), angleRadians);
        SetPolygonShape(id, ref s, s.Poly.Count > 0);
    }

    public void ClearStaticShape(int id)
    {
        ref var s = ref StaticRef(id);
        Unfile(id, ref s);
        s.Kind = KindNone;
    }

    private void SetPolygonShape(int id, ref StaticSlot s, bool valid)
    {
        if (!valid)
        {
            Unfile(id, ref s);
            s.Kind = KindNone;
            return;
        }
        s.Kind = KindPolygon;
        s.Poly!.GetBounds(out s.MinX, out s.MinY, out s.MaxX, out s.MaxY);
        s.Center = s.Poly.Centroid();
        StaticShapesSet++;
        Refile(id, ref s);
    }

    /// <summary>The world bounds of a static's shape; false when it has none.</summary>
    public bool GetStaticBounds(int id, out Vector2D min, out Vector2D max)
    {
        ref var s = ref StaticRef(id);
        min = new Vector2D(s.MinX, s.MinY);
        max = new Vector2D(s.MaxX, s.MaxY);
        return s.Kind != KindNone;
    }

    /// <summary>The centre of a static's shape (a circle's centre, a polygon's centroid).</summary>
    public Vector2D GetStaticCenter(int id) => StaticRef(id).Center;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref StaticSlot StaticRef(int id)
    {
        if ((uint)id >= (uint)staticCount || statics[id].Seq == 0) ThrowMissing("static", id);
        return ref statics[id];
    }

    // ----- bodies -----

    public int AddBody(object? owner = null)
    {
        if (!stepping) Compact();
        int id = TakeSlot(ref bodies, ref bodyCount, freeBodies);
        ref var b = ref bodies[id];
        var inside = b.Inside;
        b = default;
        b.Inside = inside;
        b.Seq = nextSeq++;
        b.Owner = owner;
        b.Enabled = true;
        if (bodyOrderCount == bodyOrder.Length)
        {
            Array.Resize(ref bodyOrder, bodyOrder.Length * 2);
            Array.Resize(ref firstSweeps, bodyOrder.Length);
        }
        bodyOrder[bodyOrderCount++] = id;
        return id;
    }

    /// <summary>Takes a body out at once (even inside a step; its slot is reused only after the step).</summary>
    public void RemoveBody(int id)
    {
        ref var b = ref BodyRef(id);
        b.Seq = 0;
        b.Owner = null;
        b.Enabled = false;
        b.InsideCount = 0;
        b.Version++;
        removedBodies.Add(id);
    }

    public bool IsBodyAlive(int id) => (uint)id < (uint)bodyCount && bodies[id].Seq != 0;

    public object? GetBodyOwner(int id) => BodyRef(id).Owner;

    public void SetBodyEnabled(int id, bool enabled)
    {
        ref var b = ref BodyRef(id);
        b.Enabled = enabled;
        b.Version++;
    }

    public bool IsBodyEnabled(int id) => BodyRef(id).Enabled;

    /// <summary>Gives the body its circle (or none: it then moves without meeting anything).</summary>
    public void SetBodyShape(int id, bool hasShape, double radius, bool trigger, int layer)
    {
        CheckLayer(layer);
        ref var b = ref BodyRef(id);
        b.HasShape = hasShape && radius >= 0;
        b.R = Math.Max(0, radius);
        b.Trigger = trigger;
        b.Layer = layer;
        if (!b.HasShape) b.InsideCount = 0;
        b.Version++;
    }

    public Vector2D GetBodyPosition(int id) => BodyRef(id).P;

    public void SetBodyPosition(int id, Vector2D position)
    {
        ref var b = ref BodyRef(id);
        b.P = position;
        b.Version++;
    }

    public Vector2D GetBodyVelocity(int id) => BodyRef(id).V;

    /// <summary>Sets the velocity; its length is the speed that later bounces keep.</summary>
    public void SetBodyVelocity(int id, Vector2D velocity)
    {
        ref var b = ref BodyRef(id);
        b.V = velocity;
        b.Speed = velocity.Length;
        b.Version++;
    }

    public double GetBodyRadius(int id) => BodyRef(id).R;

    /// <summary>The bodies in the order they are stepped (the order they were added).</summary>
    public int BodyCountInOrder => bodyOrderCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref BodySlot BodyRef(int id)
    {
        if ((uint)id >= (uint)bodyCount || bodies[id].Seq == 0) ThrowMissing("body", id);
        return ref bodies[id];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissing(string what, int id) => throw new ArgumentException($"No {what} {id} in this space.", nameof(id));
}
