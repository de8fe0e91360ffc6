using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vantorel.Engine.Physics;

// The step: each body swept to its first time of impact, reflected, reported, swept on; trigger entries.
public sealed partial class SweepSpace
{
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
            // First pass: whether each body's first sweep meets nothing in its start cell, for all bodies at once and
            // without a branch on the data, so that the second pass knows early which ones move straight on.
            long filed = filing;
            bool settled = dt > 0 && oversize.Count == 0 && gridW > 0;
            if (settled) FindClearFirstSweeps(count, dt);
            for (int k = 0; k < count; k++)
            {
                int id = bodyOrder[k];
                ref var b = ref bodies[id];
                // What the first pass found holds while neither the body nor the statics' filing changed since (a
                // handler of an earlier body may have changed them); otherwise the body is swept as any other.
                if (settled)
                {
                    ref var first = ref firstSweeps[k];
                    if (first.Version == b.Version && filing == filed)
                    {
                        if (first.Clear)
                        {
                            // What Advance does with a first sweep that finds nothing.
                            b.P = b.P + b.V * dt;
                            continue;
                        }
                        if (first.Cell >= 0)
                        {
                            Advance(id, dt, events, first.Cell, first.Candidates);
                            continue;
                        }
                    }
                }
                if (b.Seq == 0 || b.Seq >= firstNewSeq || !b.Enabled) continue;
                Advance(id, dt, events, -1, 0);
            }
            RefreshTriggerOverlaps();
        }
        finally
        {
            stepping = false;
        }
        Compact();
    }

    /// <summary>Sweeps a body on until the step's time is used up. With <paramref name="knownCell"/> at least 0, the
    /// first sweep's candidates are those the step's first pass found: the places of the cell whose float bounds meet
    /// its box, as bits.</summary>
    private void Advance(int id, double dt, ISweepEvents? events, int knownCell, uint knownPlaces)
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
            var e = Earliest.None;
            if (knownCell >= 0)
            {
                // What FindFirst does for this sweep, its cell test already done: the places probed in the same order.
                SweepBox(p, d, b.R, out var lo, out var hi);
                ProbeCell(ref b, knownCell * cellCapacity, knownPlaces, p, d, lo, hi, ref e);
                knownCell = -1;
            }
            else FindFirst(ref b, p, d, ref e);
            double solidT = e.SolidT, trigT = e.TrigT;
            int solidId = e.SolidId, trigId = e.TrigId;
            var normal = e.SolidNormal;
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

    /// <summary>The share of the reach margin a sweep may use to be looked up in its start cell alone (the rest
    /// covers rounding).</summary>
    private const double ShortSweep = 0.999;

    private struct Earliest
    {
        public static readonly Earliest None = new()
        {
            SolidT = double.PositiveInfinity, TrigT = double.PositiveInfinity,
            SolidId = -1, TrigId = -1, SolidSeq = long.MaxValue, TrigSeq = long.MaxValue,
        };

        public double SolidT, TrigT;
        public int SolidId, TrigId;
        public long SolidSeq, TrigSeq;
        public Vector2D SolidNormal;
    }

    private struct FirstSweep
    {
        public Vector128<float> Box; // the first sweep's box as FindFirst tests it (min x, min y, max x, max y)
        public int Version;
        public bool Clear;
        public bool Short; // stepped, and the first sweep short and inside the grid
        public int Cell; // the start cell when the sweep is short, starts inside the grid and the cell holds at most 32
        public uint Candidates; // then the places of the cell whose float bounds meet the sweep's box
    }

    /// <summary>For every body in order, whether it is stepped and its first sweep of the step (from P by V dt) is
    /// short, starts inside the grid and has no candidate in its start cell, so that FindFirst would find nothing
    /// (called with the oversize list empty), with the body's version; for the other stepped bodies with a short first
    /// sweep, the start cell and its places that FindFirst would probe.</summary>
    private void FindClearFirstSweeps(int count, double dt)
    {
        var slack = Vector128.Create(floatSlack);
        var origin = Vector128.Create(gridX0, gridY0);
        var inv = Vector128.Create(invCellSize);
        var size = Vector128.Create(gridWidth, gridHeight);
        var reach = Vector128.Create(shortReach);
        // In two loops, each with a shorter chain of work a body (so that more bodies are under way at once): the
        // box and the start cell, then the test of the cell's bounds.
        for (int k = 0; k < count; k++)
        {
            ref var b = ref bodies[bodyOrder[k]];
            var from = Vector128.Create(b.P.X, b.P.Y);
            var d = Vector128.Create(b.V.X * dt, b.V.Y * dt);
            var rr = Vector128.Create(b.R);
            var g = (from - origin) * inv;
            // Short along each axis and inside the grid (the tests of FindFirst, as masks).
            uint fits = (Vector128.LessThanOrEqual(Vector128.Abs(d) + rr, reach)
                & Vector128.GreaterThanOrEqual(g, Vector128<double>.Zero) & Vector128.LessThan(g, size)).ExtractMostSignificantBits();
            int cell = fits == 3 ? double.ConvertToIntegerNative<int>(g.GetElement(1)) * gridW + double.ConvertToIntegerNative<int>(g.GetElement(0)) : 0;
            var to = from + d;
            ref var first = ref firstSweeps[k];
            first.Version = b.Version;
            // Only for a body that the step moves (the others are passed over as before).
            first.Short = (fits == 3) & (b.Seq != 0) & b.Enabled & b.HasShape;
            first.Cell = cell;
            first.Box = Vector128.Narrow(Vector128.MinNative(from, to) - rr - slack, Vector128.MaxNative(from, to) + rr + slack);
        }
        ref float bounds = ref MemoryMarshal.GetArrayDataReference(cellBounds);
        ref int counts = ref MemoryMarshal.GetArrayDataReference(cellCounts);
        int groups = 4 * cellCapacity;
        for (int k = 0; k < count; k++)
        {
            ref var first = ref firstSweeps[k];
            int cell = first.Cell;
            var qx0 = Vector256.Create(first.Box.GetElement(0));
            var qy0 = Vector256.Create(first.Box.GetElement(1));
            var qx1 = Vector256.Create(first.Box.GetElement(2));
            var qy1 = Vector256.Create(first.Box.GetElement(3));
            // The first group is tested whatever the count (free places hold NaN bounds, which meet nothing).
            nuint at = (nuint)(cell * groups);
            uint found = GroupMeets(ref bounds, at, qx0, qy0, qx1, qy1), places = found;
            int n = Unsafe.Add(ref counts, cell);
            for (int j = 8; j < n; j += 8)
            {
                uint bits = GroupMeets(ref bounds, at + (nuint)(j * 4), qx0, qy0, qx1, qy1);
                found |= bits;
                places |= bits << j; // of use only while n <= 32
            }
            first.Clear = first.Short & (found == 0);
            first.Cell = first.Short & (n <= 32) ? cell : -1;
            first.Candidates = places;
        }
    }

    /// <summary>The statics of a group of eight in a cell whose float bounds meet the query box, as bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint GroupMeets(ref float bounds, nuint at, Vector256<float> qx0, Vector256<float> qy0, Vector256<float> qx1, Vector256<float> qy1)
        => (Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref bounds, at + 16), qx0)
            & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref bounds, at), qx1)
            & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref bounds, at + 24), qy0)
            & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref bounds, at + 8), qy1)).ExtractMostSignificantBits();

    /// <summary>The box of a circle of radius r moving from p by d (positions are never NaN, so the plain minimum and
    /// maximum do).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SweepBox(Vector2D p, Vector2D d, double r, out Vector128<double> lo, out Vector128<double> hi)
    {
        var from = Vector128.Create(p.X, p.Y);
        var to = from + Vector128.Create(d.X, d.Y);
        var rr = Vector128.Create(r);
        lo = Vector128.MinNative(from, to) - rr;
        hi = Vector128.MaxNative(from, to) + rr;
    }

    /// <summary>The earliest solid contact and the earliest trigger entry of a body moving from p by d (t in [0, 1]),
    /// kept in <paramref name="e"/>; ties go to the static added first.</summary>
    private void FindFirst(ref BodySlot b, Vector2D p, Vector2D d, ref Earliest e)
    {
        double r = b.R;
        SweepBox(p, d, r, out var lo, out var hi);
        double gx = (p.X - gridX0) * invCellSize, gy = (p.Y - gridY0) * invCellSize;
        // Its reach along each axis within the short-sweep reach (the longer axis, tested one axis at a time), and its
        // start inside the grid.
        if (Math.Abs(d.X) + r <= shortReach && Math.Abs(d.Y) + r <= shortReach && gx >= 0 && gy >= 0 && gx < gridWidth && gy < gridHeight)
        {
            // A short sweep: every static it can meet is filed in the cell it starts from (see Refile). Their float
            // bounds are tested eight at a time against the sweep's box widened by more than a float's rounding;
            // Probe tests the exact ones.
            int cell = double.ConvertToIntegerNative<int>(gy) * gridW + double.ConvertToIntegerNative<int>(gx), n = cellCounts[cell];
            if (n > 0)
            {
                var slack = Vector128.Create(floatSlack);
                var qlo = Vector128.Narrow(lo - slack, lo - slack);
                var qhi = Vector128.Narrow(hi + slack, hi + slack);
                var qx0 = Vector256.Create(qlo.GetElement(0));
                var qy0 = Vector256.Create(qlo.GetElement(1));
                var qx1 = Vector256.Create(qhi.GetElement(0));
                var qy1 = Vector256.Create(qhi.GetElement(1));
                ref float bounds = ref MemoryMarshal.GetArrayDataReference(cellBounds);
                for (int j = 0; j < n; j += 8)
                {
                    uint bits = GroupMeets(ref bounds, (nuint)(cell * 4 * cellCapacity + j * 4), qx0, qy0, qx1, qy1);
                    if (bits != 0) ProbeCell(ref b, cell * cellCapacity + j, bits, p, d, lo, hi, ref e);
                }
            }
        }
        else if (gridW > 0) ProbeCells(ref b, p, d, lo, hi, ref e);
        if (oversize.Count > 0) ProbeOversize(ref b, p, d, lo, hi, ref e);
    }

    /// <summary>Probes the statics of a cell whose float bounds met the sweep's box (bits: places from
    /// <paramref name="first"/> on).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ProbeCell(ref BodySlot b, int first, uint bits, Vector2D p, Vector2D d, Vector128<double> lo, Vector128<double> hi, ref Earliest e)
    {
        uint mask = collisionMasks[b.Layer];
        double minX = lo.GetElement(0), minY = lo.GetElement(1), maxX = hi.GetElement(0), maxY = hi.GetElement(1);
        for (; bits != 0; bits &= bits - 1)
            Probe(ref b, cellIds[first + BitOperations.TrailingZeroCount(bits)], mask, p, d, minX, minY, maxX, maxY, ref e);
    }

    /// <summary>A long sweep (or one from outside the grid): every cell its box meets, each static once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ProbeCells(ref BodySlot b, Vector2D p, Vector2D d, Vector128<double> lo, Vector128<double> hi, ref Earliest e)
    {
        uint mask = collisionMasks[b.Layer];
        double minX = lo.GetElement(0), minY = lo.GetElement(1), maxX = hi.GetElement(0), maxY = hi.GetElement(1);
        CellRange(minX, minY, maxX, maxY, out int cx0, out int cy0, out int cx1, out int cy1);
        int st = NextStamp();
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int cell = cy * gridW + cx, first = cell * cellCapacity, n = cellCounts[cell];
                for (int k = first; k < first + n; k++)
                {
                    int sid = cellIds[k];
                    ref var s = ref statics[sid];
                    if (s.Stamp == st) continue;
                    s.Stamp = st;
                    Probe(ref b, sid, mask, p, d, minX, minY, maxX, maxY, ref e);
                }
            }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ProbeOversize(ref BodySlot b, Vector2D p, Vector2D d, Vector128<double> lo, Vector128<double> hi, ref Earliest e)
    {
        uint mask = collisionMasks[b.Layer];
        double minX = lo.GetElement(0), minY = lo.GetElement(1), maxX = hi.GetElement(0), maxY = hi.GetElement(1);
        for (int k = 0; k < oversize.Count; k++) Probe(ref b, oversize[k], mask, p, d, minX, minY, maxX, maxY, ref e);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // into the probing loops, which are out of the sweep's own code
    private void Probe(ref BodySlot b, int sid, uint mask, Vector2D p, Vector2D d, double minX, double minY, double maxX, double maxY, ref Earliest e)
    {
        ref var s = ref statics[sid];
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
        anyInside = true;
    }

    /// <summary>Forgets the triggers a body has left, so that it can enter them again.</summary>
    private void RefreshTriggerOverlaps()
    {
        if (!anyInside) return;
        anyInside = false;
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
            if (w > 0) anyInside = true;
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
}
