using System.Runtime.CompilerServices;

namespace Vantorel.Engine.Physics;

/// <summary>A contact reported during a step: where the ball's centre was, the touched point, the surface normal
/// (out of the static shape, towards the ball) and the ball's velocity before and after the bounce.</summary>
public readonly struct SweepContact
{
    public readonly Vector2D Position;
    public readonly Vector2D Point;
    public readonly Vector2D Normal;
    public readonly Vector2D VelocityBefore;
    public readonly Vector2D VelocityAfter;

    public SweepContact(Vector2D position, Vector2D point, Vector2D normal, Vector2D velocityBefore, Vector2D velocityAfter)
    {
        Position = position; Point = point; Normal = normal; VelocityBefore = velocityBefore; VelocityAfter = velocityAfter;
    }
}

/// <summary>Receives the events of a step as they happen. A handler may change bodies and statics of the space
/// (velocity, position, enabled flags, new bodies) but must not step it.</summary>
public interface ISweepEvents
{
    /// <summary>A body bounced off a solid static. The body already moves with the reflected velocity.</summary>
    void OnContact(int body, int staticId, in SweepContact contact);

    /// <summary>A body began to overlap a trigger static (or any static, for a body that is itself a trigger).</summary>
    void OnTriggerEnter(int body, int staticId, Vector2D position);
}

/// <summary>One shape found by a query: a static or a body (a ball's circle).</summary>
public readonly record struct ShapeRef(int Id, bool IsBody);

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

/// <summary>Which shapes a query sees.</summary>
public struct QueryFilter
{
    public uint LayerMask;
    public bool HitTriggers;
    /// <summary>A cast that starts inside a shape reports it at distance 0; otherwise such shapes are skipped.</summary>
    public bool StartInColliders;
    /// <summary>Whether the bodies' circles (balls) are seen as well as the statics.</summary>
    public bool IncludeBodies;

    public static QueryFilter All => new() { LayerMask = uint.MaxValue, HitTriggers = true, StartInColliders = true, IncludeBodies = true };
}

/// <summary>
/// The swept-circle solver, free of game objects. Statics are circles and convex polygons placed by the caller in
/// world space (moved or reshaped between steps at will) and filed in a uniform grid; bodies are circles with a
/// velocity that never meet each other. <see cref="Step"/> sweeps each body, in the order the bodies were added,
/// to its first time of impact, reflects it (full restitution, no friction, speed kept exactly), reports the contact
/// and sweeps on for the rest of the step, so no body passes through a thin shape or a corner. Triggers report an
/// entry once while the body overlaps them. Everything is double precision and done in a fixed order: the same
/// inputs give the same trajectories bit for bit. Steady-state steps allocate nothing.
/// </summary>
public sealed class SweepSpace
{
    /// <summary>A body meeting more contacts than this in one step stops where it is for the rest of the step.</summary>
    public const int MaxContactsPerStep = 64;

    private const int MaxCellsPerStatic = 256;
    private const int MaxGridCells = 1 << 16;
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

    private long nextSeq = 1;
    private int stamp;
    private bool stepping;
    private readonly uint[] collisionMasks = new uint[32];

    // The grid.
    private readonly double baseCellSize;
    private double cellSize;
    private double gridX0, gridY0;
    private int gridW, gridH;
    private int[][] cells = Array.Empty<int[]>();
    private int[] cellCounts = Array.Empty<int>();
    private readonly List<int> oversize = new();
    private bool gridDirty = true;

    // Query scratch.
    private readonly ConvexPolygon queryPolygon = new();
    private readonly List<(long Seq, ShapeRef Shape)> overlapScratch = new();

    public SweepSpace(double cellSize = 1.0)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        baseCellSize = this.cellSize = cellSize;
        Array.Fill(collisionMasks, uint.MaxValue);
    }

    /// <summary>Bodies that met <see cref="MaxContactsPerStep"/> contacts in one step (a diagnostic).</summary>
    public long StalledSweeps { get; private set; }

    /// <summary>Contacts reported since the space was made (a diagnostic).</summary>
    public long ContactCount { get; private set; }

    public bool IsStepping => stepping;

    /// <summary>Slots the statics take up, free ones included (a diagnostic).</summary>
    internal int StaticSlotCount => staticCount;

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

    private ref StaticSlot StaticRef(int id)
    {
        if ((uint)id >= (uint)staticCount || statics[id].Seq == 0) throw new ArgumentException($"No static {id} in this space.", nameof(id));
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
        if (bodyOrderCount == bodyOrder.Length) Array.Resize(ref bodyOrder, bodyOrder.Length * 2);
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
        removedBodies.Add(id);
    }

    public bool IsBodyAlive(int id) => (uint)id < (uint)bodyCount && bodies[id].Seq != 0;

    public object? GetBodyOwner(int id) => BodyRef(id).Owner;

    public void SetBodyEnabled(int id, bool enabled) => BodyRef(id).Enabled = enabled;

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
    }

    public Vector2D GetBodyPosition(int id) => BodyRef(id).P;

    public void SetBodyPosition(int id, Vector2D position) => BodyRef(id).P = position;

    public Vector2D GetBodyVelocity(int id) => BodyRef(id).V;

    /// <summary>Sets the velocity; its length is the speed that later bounces keep.</summary>
    public void SetBodyVelocity(int id, Vector2D velocity)
    {
        ref var b = ref BodyRef(id);
        b.V = velocity;
        b.Speed = velocity.Length;
    }

    public double GetBodyRadius(int id) => BodyRef(id).R;

    /// <summary>The bodies in the order they are stepped (the order they were added).</summary>
    public int BodyCountInOrder => bodyOrderCount;

    private ref BodySlot BodyRef(int id)
    {
        if ((uint)id >= (uint)bodyCount || bodies[id].Seq == 0) throw new ArgumentException($"No body {id} in this space.", nameof(id));
        return ref bodies[id];
    }

    // ----- stepping -----

    /// <summary>Advances every enabled body by <paramref name="dt"/> seconds, reporting contacts and trigger entries
    /// to <paramref name="events"/> as they happen. Bodies added during the step move from the next step on.</summary>
    public void Step(double dt, ISweepEvents? events = null)
    {
        if (stepping) throw new InvalidOperationException("The physics world cannot be stepped from inside its own step.");
        if (!(dt >= 0)) throw new ArgumentOutOfRangeException(nameof(dt));
        stepping = true;
        try
        {
            Compact();
            if (gridDirty) RebuildGrid();
            long firstNewSeq = nextSeq;
            int count = bodyOrderCount;
            for (int k = 0; k < count; k++)
            {
                int id = bodyOrder[k];
                ref var b = ref bodies[id];
                if (b.Seq == 0 || b.Seq >= firstNewSeq || !b.Enabled) continue;
                Advance(id, dt, events);
            }
            RefreshTriggerOverlaps();
        }
        finally
        {
            stepping = false;
        }
        Compact();
    }

    private void Advance(int id, double dt, ISweepEvents? events)
    {
        long seq = bodies[id].Seq;
        double remaining = dt;
        int contacts = 0;
        while (remaining > 0)
        {
            ref var b = ref bodies[id]; // fetched anew: a handler may have grown the array
            var p = b.P;
            var d = b.V * remaining;
            if (!b.HasShape)
            {
                b.P = p + d;
                return;
            }
            if (contacts >= MaxContactsPerStep)
            {
                StalledSweeps++;
                return;
            }
            FindFirst(ref b, p, d, out double solidT, out int solidId, out var normal, out double trigT, out int trigId);
            if (trigId >= 0 && trigT <= solidT)
            {
                contacts++;
                b.P = p + d * trigT;
                remaining *= 1 - trigT;
                AddInside(ref b, trigId);
                events?.OnTriggerEnter(id, trigId, b.P);
                if (!IsCurrent(id, seq)) return;
                continue;
            }
            if (solidId >= 0)
            {
                contacts++;
                var at = p + d * solidT;
                remaining *= 1 - solidT;
                var before = b.V;
                var after = Reflect(before, normal, b.Speed);
                b.P = at;
                b.V = after;
                ContactCount++;
                if (events is not null)
                {
                    var contact = new SweepContact(at, at - normal * b.R, normal, before, after);
                    events.OnContact(id, solidId, in contact);
                    if (!IsCurrent(id, seq)) return;
                }
                continue;
            }
            b.P = p + d;
            return;
        }
    }

    private bool IsCurrent(int id, long seq)
    {
        ref var b = ref bodies[id];
        return b.Seq == seq && b.Enabled;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2D Reflect(Vector2D v, Vector2D n, double speed)
    {
        double vn = v.X * n.X + v.Y * n.Y;
        var r = new Vector2D(v.X - 2 * vn * n.X, v.Y - 2 * vn * n.Y);
        double len = r.Length;
        return len > 0 && speed > 0 ? r * (speed / len) : r;
    }

    private struct Earliest
    {
        public double SolidT, TrigT;
        public int SolidId, TrigId;
        public long SolidSeq, TrigSeq;
        public Vector2D SolidNormal;
    }

    /// <summary>The earliest solid contact and the earliest trigger entry of a body moving from p by d (t in [0, 1]);
    /// ties go to the static added first.</summary>
    private void FindFirst(ref BodySlot b, Vector2D p, Vector2D d, out double solidT, out int solidId, out Vector2D solidNormal, out double trigT, out int trigId)
    {
        var e = new Earliest
        {
            SolidT = double.PositiveInfinity, TrigT = double.PositiveInfinity,
            SolidId = -1, TrigId = -1, SolidSeq = long.MaxValue, TrigSeq = long.MaxValue,
        };
        double r = b.R;
        double minX = Math.Min(p.X, p.X + d.X) - r, maxX = Math.Max(p.X, p.X + d.X) + r;
        double minY = Math.Min(p.Y, p.Y + d.Y) - r, maxY = Math.Max(p.Y, p.Y + d.Y) + r;
        int st = NextStamp();
        uint mask = collisionMasks[b.Layer];
        if (gridW > 0)
        {
            CellRange(minX, minY, maxX, maxY, out int cx0, out int cy0, out int cx1, out int cy1);
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int cell = cy * gridW + cx;
                    var list = cells[cell];
                    int n = cellCounts[cell];
                    for (int k = 0; k < n; k++) Probe(ref b, list[k], st, mask, p, d, minX, minY, maxX, maxY, ref e);
                }
        }
        for (int k = 0; k < oversize.Count; k++) Probe(ref b, oversize[k], st, mask, p, d, minX, minY, maxX, maxY, ref e);
        solidT = e.SolidT; solidId = e.SolidId; solidNormal = e.SolidNormal;
        trigT = e.TrigT; trigId = e.TrigId;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Probe(ref BodySlot b, int sid, int st, uint mask, Vector2D p, Vector2D d, double minX, double minY, double maxX, double maxY, ref Earliest e)
    {
        ref var s = ref statics[sid];
        if (s.Stamp == st) return;
        s.Stamp = st;
        if (!s.Enabled || s.Kind == KindNone || (mask & (1u << s.Layer)) == 0) return;
        if (s.MaxX < minX || s.MinX > maxX || s.MaxY < minY || s.MinY > maxY) return;
        bool asTrigger = b.Trigger || s.Trigger;
        if (asTrigger && IsInside(ref b, sid, s.Seq)) return;
        double t;
        Vector2D nrm;
        var res = s.Kind == KindCircle
            ? SweepGeometry.SweepCircle(s.Center, s.Radius, p, d, b.R, 1.0, out t, out nrm)
            : SweepGeometry.SweepPolygon(s.Poly!, p, d, b.R, 1.0, out t, out nrm);
        if (res == SweepResult.Miss) return;
        if (asTrigger)
        {
            if (t < e.TrigT || (t == e.TrigT && s.Seq < e.TrigSeq)) { e.TrigT = t; e.TrigId = sid; e.TrigSeq = s.Seq; }
            return;
        }
        if (res == SweepResult.Overlap)
        {
            // Already inside (the shape came onto the ball): bounce out when moving in, else let it leave.
            if (d.X * nrm.X + d.Y * nrm.Y >= 0) return;
            t = 0;
        }
        if (t < e.SolidT || (t == e.SolidT && s.Seq < e.SolidSeq)) { e.SolidT = t; e.SolidId = sid; e.SolidNormal = nrm; e.SolidSeq = s.Seq; }
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            for (int i = 0; i < staticCount; i++) statics[i].Stamp = 0;
            stamp = 1;
        }
        return stamp;
    }

    private static bool IsInside(ref BodySlot b, int sid, long seq)
    {
        var inside = b.Inside;
        for (int i = 0; i < b.InsideCount; i++)
            if (inside![i].Id == sid && inside[i].Seq == seq) return true;
        return false;
    }

    private void AddInside(ref BodySlot b, int sid)
    {
        b.Inside ??= new TriggerRef[4];
        if (b.InsideCount == b.Inside.Length) Array.Resize(ref b.Inside, b.Inside.Length * 2);
        b.Inside[b.InsideCount++] = new TriggerRef { Id = sid, Seq = statics[sid].Seq };
    }

    /// <summary>Forgets the triggers a body has left, so that it can enter them again.</summary>
    private void RefreshTriggerOverlaps()
    {
        for (int k = 0; k < bodyOrderCount; k++)
        {
            ref var b = ref bodies[bodyOrder[k]];
            if (b.Seq == 0 || b.InsideCount == 0) continue;
            int w = 0;
            for (int i = 0; i < b.InsideCount; i++)
            {
                var e = b.Inside![i];
                ref var s = ref statics[e.Id];
                bool keep = s.Seq == e.Seq && s.Enabled && s.Kind != KindNone && (s.Trigger || b.Trigger) && Touches(ref s, b.P, b.R);
                if (keep) b.Inside[w++] = e;
            }
            b.InsideCount = w;
        }
    }

    private static bool Touches(ref StaticSlot s, Vector2D p, double r)
    {
        if (s.Kind == KindCircle) return (p - s.Center).Length <= s.Radius + r + SweepGeometry.Slop;
        return SweepGeometry.SignedDistance(s.Poly!, p, out _) <= r + SweepGeometry.Slop;
    }

    /// <summary>Returns removed slots to their free lists (never inside a step, so a slot is not reused under the loop).</summary>
    private void Compact()
    {
        if (removedBodies.Count > 0)
        {
            int w = 0;
            for (int k = 0; k < bodyOrderCount; k++)
            {
                int id = bodyOrder[k];
                if (bodies[id].Seq != 0) bodyOrder[w++] = id;
            }
            bodyOrderCount = w;
            foreach (var id in removedBodies) freeBodies.Push(id);
            removedBodies.Clear();
        }
        if (removedStatics.Count > 0)
        {
            foreach (var id in removedStatics) freeStatics.Push(id);
            removedStatics.Clear();
        }
    }

    // ----- the grid -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CellRange(double minX, double minY, double maxX, double maxY, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        double inv = 1.0 / cellSize;
        cx0 = ClampCell((minX - gridX0) * inv, gridW);
        cx1 = ClampCell((maxX - gridX0) * inv, gridW);
        cy0 = ClampCell((minY - gridY0) * inv, gridH);
        cy1 = ClampCell((maxY - gridY0) * inv, gridH);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ClampCell(double v, int n)
    {
        if (!(v > 0)) return 0; // also NaN and -infinity
        if (v >= n) return n - 1;
        return (int)v;
    }

    private bool FitsGrid(ref StaticSlot s)
        => gridW > 0 && s.MinX >= gridX0 && s.MinY >= gridY0 && s.MaxX <= gridX0 + gridW * cellSize && s.MaxY <= gridY0 + gridH * cellSize;

    private void Refile(int id, ref StaticSlot s)
    {
        if (s.Kind == KindNone) { Unfile(id, ref s); return; }
        if (gridDirty) { Unfile(id, ref s); FileOversize(id, ref s); return; }
        if (!FitsGrid(ref s))
        {
            gridDirty = true; // rebuilt at the next step or query
            Unfile(id, ref s);
            FileOversize(id, ref s);
            return;
        }
        CellRange(s.MinX, s.MinY, s.MaxX, s.MaxY, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerStatic)
        {
            if (s.GX0 != -2) { Unfile(id, ref s); FileOversize(id, ref s); }
            return;
        }
        if (s.GX0 == x0 && s.GY0 == y0 && s.GX1 == x1 && s.GY1 == y1) return;
        Unfile(id, ref s);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cy * gridW + cx;
                ref var list = ref cells[cell];
                if (cellCounts[cell] == list.Length) Array.Resize(ref list, Math.Max(4, list.Length * 2));
                list[cellCounts[cell]++] = id;
            }
        s.GX0 = x0; s.GY0 = y0; s.GX1 = x1; s.GY1 = y1;
    }

    private void FileOversize(int id, ref StaticSlot s)
    {
        oversize.Add(id);
        s.GX0 = -2;
    }

    private void Unfile(int id, ref StaticSlot s)
    {
        if (s.GX0 == -2)
        {
            oversize.Remove(id);
        }
        else if (s.GX0 >= 0)
        {
            for (int cy = s.GY0; cy <= s.GY1; cy++)
                for (int cx = s.GX0; cx <= s.GX1; cx++)
                {
                    int cell = cy * gridW + cx;
                    var list = cells[cell];
                    int n = cellCounts[cell];
                    for (int k = 0; k < n; k++)
                        if (list[k] == id) { list[k] = list[n - 1]; cellCounts[cell] = n - 1; break; }
                }
        }
        s.GX0 = -1;
    }

    /// <summary>Fits the grid around every static (with a margin) and files them again.</summary>
    private void RebuildGrid()
    {
        gridDirty = false;
        double minX = double.PositiveInfinity, minY = double.PositiveInfinity, maxX = double.NegativeInfinity, maxY = double.NegativeInfinity;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < staticCount; i++)
            {
                ref var s = ref statics[i];
                if (s.Seq == 0 || s.Kind == KindNone) continue;
                // Second pass: leave out the very large shapes, which live in the oversize list anyway.
                if (pass == 1 && (s.MaxX - s.MinX) * (s.MaxY - s.MinY) > MaxCellsPerStatic * baseCellSize * baseCellSize) continue;
                minX = Math.Min(minX, s.MinX); minY = Math.Min(minY, s.MinY);
                maxX = Math.Max(maxX, s.MaxX); maxY = Math.Max(maxY, s.MaxY);
            }
            if (pass == 0 && (maxX - minX) * (maxY - minY) <= (double)MaxGridCells * baseCellSize * baseCellSize / 4) break;
            if (pass == 0) { minX = minY = double.PositiveInfinity; maxX = maxY = double.NegativeInfinity; }
        }

        for (int i = 0; i < staticCount; i++) statics[i].GX0 = -1;
        oversize.Clear();
        if (!(minX <= maxX) || !(minY <= maxY) || double.IsInfinity(maxX - minX) || double.IsInfinity(maxY - minY))
        {
            gridW = gridH = 0;
        }
        else
        {
            cellSize = baseCellSize;
            double margin = 2 * cellSize + 0.25 * Math.Max(maxX - minX, maxY - minY);
            minX -= margin; minY -= margin; maxX += margin; maxY += margin;
            while ((maxX - minX) / cellSize * ((maxY - minY) / cellSize) > MaxGridCells) cellSize *= 2;
            // Cell edges on multiples of the cell size, so that bricks laid on the same grid sit in one cell each.
            gridX0 = Math.Floor(minX / cellSize) * cellSize;
            gridY0 = Math.Floor(minY / cellSize) * cellSize;
            gridW = Math.Max(1, (int)Math.Ceiling((maxX - gridX0) / cellSize));
            gridH = Math.Max(1, (int)Math.Ceiling((maxY - gridY0) / cellSize));
            int n = gridW * gridH;
            if (cells.Length < n)
            {
                int old = cells.Length;
                Array.Resize(ref cells, n);
                for (int i = old; i < n; i++) cells[i] = Array.Empty<int>();
                cellCounts = new int[n];
            }
            else Array.Clear(cellCounts);
        }
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (s.Seq == 0 || s.Kind == KindNone) continue;
            if (gridW == 0) FileOversize(i, ref s);
            else Refile(i, ref s);
        }
    }

    /// <summary>Files statics moved outside the grid; steps do it themselves, queries call it first.</summary>
    public void PrepareQueries()
    {
        if (gridDirty && !stepping) RebuildGrid();
    }

    // ----- queries -----

    /// <summary>
    /// Sweeps a circle (radius 0: a ray) from <paramref name="origin"/> along the unit <paramref name="direction"/> up to
    /// <paramref name="maxDistance"/> (infinity for no limit) and returns the first shape met; ties go to the shape
    /// added first. Shapes only touched at the start and left behind are not met.
    /// </summary>
    public bool Cast(Vector2D origin, double radius, Vector2D direction, double maxDistance, in QueryFilter filter, out SweepHit hit)
    {
        hit = default;
        bool found = false;
        var dir = direction.Normalized();
        if (dir == Vector2D.Zero) return false;
        double bestT = double.PositiveInfinity;
        long bestSeq = long.MaxValue;
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (!Visible(ref s, filter)) continue;
            if (CastOne(ref s, origin, radius, dir, maxDistance, filter, out double t, out var n) && (t < bestT || (t == bestT && s.Seq < bestSeq)))
            {
                bestT = t; bestSeq = s.Seq; found = true;
                hit = MakeHit(new ShapeRef(i, false), origin, radius, dir, t, n, s.Seq);
            }
        }
        if (filter.IncludeBodies)
        {
            for (int i = 0; i < bodyCount; i++)
            {
                ref var b = ref bodies[i];
                if (!Visible(ref b, filter)) continue;
                if (CastBody(ref b, origin, radius, dir, maxDistance, filter, out double t, out var n) && (t < bestT || (t == bestT && b.Seq < bestSeq)))
                {
                    bestT = t; bestSeq = b.Seq; found = true;
                    hit = MakeHit(new ShapeRef(i, true), origin, radius, dir, t, n, b.Seq);
                }
            }
        }
        return found;
    }

    /// <summary>Every shape a ray or circle cast meets within <paramref name="maxDistance"/>, nearest first (ties: added first).</summary>
    public int CastAll(Vector2D origin, double radius, Vector2D direction, double maxDistance, in QueryFilter filter, List<SweepHit> results)
    {
        results.Clear();
        var dir = direction.Normalized();
        if (dir == Vector2D.Zero) return 0;
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (Visible(ref s, filter) && CastOne(ref s, origin, radius, dir, maxDistance, filter, out double t, out var n))
                results.Add(MakeHit(new ShapeRef(i, false), origin, radius, dir, t, n, s.Seq));
        }
        if (filter.IncludeBodies)
        {
            for (int i = 0; i < bodyCount; i++)
            {
                ref var b = ref bodies[i];
                if (Visible(ref b, filter) && CastBody(ref b, origin, radius, dir, maxDistance, filter, out double t, out var n))
                    results.Add(MakeHit(new ShapeRef(i, true), origin, radius, dir, t, n, b.Seq));
            }
        }
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Seq.CompareTo(b.Seq));
        return results.Count;
    }

    private static SweepHit MakeHit(ShapeRef shape, Vector2D origin, double radius, Vector2D dir, double t, Vector2D n, long seq)
    {
        var centroid = origin + dir * t;
        return new SweepHit(shape, t, centroid, centroid - n * radius, n, seq);
    }

    private static bool CastOne(ref StaticSlot s, Vector2D origin, double radius, Vector2D dir, double maxDistance, in QueryFilter filter, out double t, out Vector2D n)
    {
        var res = s.Kind == KindCircle
            ? SweepGeometry.SweepCircle(s.Center, s.Radius, origin, dir, radius, maxDistance, out t, out n, SweepGeometry.QuerySlop)
            : SweepGeometry.SweepPolygon(s.Poly!, origin, dir, radius, maxDistance, out t, out n, SweepGeometry.QuerySlop);
        return Accept(res, dir, filter, ref t, ref n);
    }

    private static bool CastBody(ref BodySlot b, Vector2D origin, double radius, Vector2D dir, double maxDistance, in QueryFilter filter, out double t, out Vector2D n)
    {
        var res = SweepGeometry.SweepCircle(b.P, b.R, origin, dir, radius, maxDistance, out t, out n, SweepGeometry.QuerySlop);
        return Accept(res, dir, filter, ref t, ref n);
    }

    private static bool Accept(SweepResult res, Vector2D dir, in QueryFilter filter, ref double t, ref Vector2D n)
    {
        if (res == SweepResult.Miss) return false;
        if (res == SweepResult.Overlap)
        {
            if (!filter.StartInColliders) return false;
            t = 0;
            n = -dir;
        }
        return true;
    }

    private static bool Visible(ref StaticSlot s, in QueryFilter filter)
        => s.Seq != 0 && s.Enabled && s.Kind != KindNone && (filter.LayerMask & (1u << s.Layer)) != 0 && (filter.HitTriggers || !s.Trigger);

    private static bool Visible(ref BodySlot b, in QueryFilter filter)
        => b.Seq != 0 && b.Enabled && b.HasShape && b.R > 0 && (filter.LayerMask & (1u << b.Layer)) != 0 && (filter.HitTriggers || !b.Trigger);

    /// <summary>Every shape overlapping a circle, in the order the shapes were added.</summary>
    public int OverlapCircle(Vector2D center, double radius, in QueryFilter filter, List<ShapeRef> results)
    {
        BeginOverlap(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, filter);
        var scratch = overlapScratch;
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            ref var s = ref statics[i];
            bool hit = s.Kind == KindCircle
                ? SweepGeometry.OverlapCircles(center, radius, s.Center, s.Radius)
                : SweepGeometry.OverlapCirclePolygon(center, radius, s.Poly!);
            if (hit) scratch.Add((s.Seq, new ShapeRef(i, false)));
        }
        if (filter.IncludeBodies)
            for (int i = 0; i < bodyCount; i++)
            {
                ref var b = ref bodies[i];
                if (Visible(ref b, filter) && SweepGeometry.OverlapCircles(center, radius, b.P, b.R)) scratch.Add((b.Seq, new ShapeRef(i, true)));
            }
        return EndOverlap(results);
    }

    /// <summary>Every shape overlapping a box of the given size turned by <paramref name="angleRadians"/>, in the order the shapes were added.</summary>
    public int OverlapBox(Vector2D center, Vector2D size, double angleRadians, in QueryFilter filter, List<ShapeRef> results)
    {
        var box = queryPolygon;
        box.SetBox(center, new Vector2D(Math.Abs(size.X) / 2, Math.Abs(size.Y) / 2), angleRadians);
        results.Clear();
        if (box.Count == 0) return 0;
        box.GetBounds(out double minX, out double minY, out double maxX, out double maxY);
        BeginOverlap(minX, minY, maxX, maxY, filter);
        var scratch = overlapScratch;
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            ref var s = ref statics[i];
            bool hit = s.Kind == KindCircle
                ? SweepGeometry.OverlapCirclePolygon(s.Center, s.Radius, box)
                : SweepGeometry.OverlapPolygons(box, s.Poly!);
            if (hit) scratch.Add((s.Seq, new ShapeRef(i, false)));
        }
        if (filter.IncludeBodies)
            for (int i = 0; i < bodyCount; i++)
            {
                ref var b = ref bodies[i];
                if (Visible(ref b, filter) && SweepGeometry.OverlapCirclePolygon(b.P, b.R, box)) scratch.Add((b.Seq, new ShapeRef(i, true)));
            }
        return EndOverlap(results);
    }

    /// <summary>Every shape containing a point (boundary included), in the order the shapes were added.</summary>
    public int OverlapPoint(Vector2D point, in QueryFilter filter, List<ShapeRef> results)
    {
        BeginOverlap(point.X, point.Y, point.X, point.Y, filter);
        var scratch = overlapScratch;
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            ref var s = ref statics[i];
            bool hit = s.Kind == KindCircle ? (point - s.Center).LengthSquared <= s.Radius * s.Radius : SweepGeometry.ContainsPoint(s.Poly!, point);
            if (hit) scratch.Add((s.Seq, new ShapeRef(i, false)));
        }
        if (filter.IncludeBodies)
            for (int i = 0; i < bodyCount; i++)
            {
                ref var b = ref bodies[i];
                if (Visible(ref b, filter) && (point - b.P).LengthSquared <= b.R * b.R) scratch.Add((b.Seq, new ShapeRef(i, true)));
            }
        return EndOverlap(results);
    }

    private int[] candidates = new int[64];
    private int candidateCount;

    /// <summary>Gathers the visible statics whose bounds meet the box, through the grid.</summary>
    private void BeginOverlap(double minX, double minY, double maxX, double maxY, in QueryFilter filter)
    {
        PrepareQueries();
        overlapScratch.Clear();
        candidateCount = 0;
        int st = NextStamp();
        if (gridW > 0)
        {
            CellRange(minX, minY, maxX, maxY, out int x0, out int y0, out int x1, out int y1);
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * gridW + cx;
                    var list = cells[cell];
                    for (int k = 0; k < cellCounts[cell]; k++) Consider(list[k], st, minX, minY, maxX, maxY, filter);
                }
        }
        for (int k = 0; k < oversize.Count; k++) Consider(oversize[k], st, minX, minY, maxX, maxY, filter);
    }

    private void Consider(int id, int st, double minX, double minY, double maxX, double maxY, in QueryFilter filter)
    {
        ref var s = ref statics[id];
        if (s.Stamp == st) return;
        s.Stamp = st;
        if (!Visible(ref s, filter)) return;
        if (s.MaxX < minX || s.MinX > maxX || s.MaxY < minY || s.MinY > maxY) return;
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = id;
    }

    private int EndOverlap(List<ShapeRef> results)
    {
        results.Clear();
        var scratch = overlapScratch;
        scratch.Sort(static (a, b) => a.Seq.CompareTo(b.Seq));
        foreach (var e in scratch) results.Add(e.Shape);
        scratch.Clear();
        return results.Count;
    }
}
