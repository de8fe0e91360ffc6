/*
 * Answers sweeps and overlap tests against the space's statics and bodies. Casts walk both slot
 * arrays directly, drop what the filter hides, run an exact sweep on each remaining shape and turn
 * the outcome into a SweepHit. Overlaps go through three stages: BeginOverlap gathers candidate
 * statics from the grid and the oversize list, the query tests those and the bodies exactly, and
 * EndOverlap puts the matches in order of Seq. The candidate array, overlapScratch, queryPolygon
 * and the stamps belong to the space and are reused, so one overlap query must end before another
 * begins on it.
 */
namespace Vantorel.Engine.Physics;

// The queries: circle and ray casts, box, circle and point overlaps.
public sealed partial class SweepSpace
{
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
        // A direction that normalizes to zero has no line to sweep along, so the cast reports
        // nothing, even for a shape around the origin.
        if (dir == Vector2D.Zero) return false;
        double bestT = double.PositiveInfinity;
        long bestSeq = long.MaxValue;
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (!Visible(ref s, filter)) continue;
            // Slot order need not be the order of adding, so equal distances are settled by Seq:
            // of two shapes met at 3 with Seq 9 and 5, the one with 5 wins whichever slot comes
            // first.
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
                // Bodies compete with the best static found above, so a body at the same distance
                // replaces it only if its Seq is lower.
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
        // Cleared before the direction is checked, so an early return leaves no hits of an earlier
        // call in the list.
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
        // List.Sort is not stable; comparing Seq on equal distances is what keeps the order of
        // ties fixed.
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Seq.CompareTo(b.Seq));
        return results.Count;
    }

    /// <summary>
    /// Needs a unit dir, so that t is a distance. With origin (0, 0), radius 0.5, dir (1, 0), t = 3
    /// and n = (-1, 0), the centroid is (3, 0) and the point (3.5, 0): one radius from the centre,
    /// against the normal. For a ray the two coincide.
    /// </summary>
    private static SweepHit MakeHit(ShapeRef shape, Vector2D origin, double radius, Vector2D dir, double t, Vector2D n, long seq)
    {
        var centroid = origin + dir * t;
        return new SweepHit(shape, t, centroid, centroid - n * radius, n, seq);
    }

    /// <summary>
    /// Call only after Visible has passed the slot: any kind but a circle is taken to have a
    /// polygon, and Visible is what keeps out KindNone. Use t and n only when this returns true.
    /// </summary>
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

    /// <summary>
    /// Decides whether a sweep's result counts as a hit. A plain hit keeps its t and n; a start
    /// inside a shape counts only with StartInColliders, and then gets distance 0 and a normal
    /// facing back along the cast, so MakeHit puts the point at origin + dir * radius.
    /// </summary>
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

    /// <summary>
    /// A Seq of 0 marks a slot holding no static. LayerMask has one bit per layer: a mask of 5
    /// (binary 101) admits layers 0 and 2.
    /// </summary>
    private static bool Visible(ref StaticSlot s, in QueryFilter filter)
        => s.Seq != 0 && s.Enabled && s.Kind != KindNone && (filter.LayerMask & (1u << s.Layer)) != 0 && (filter.HitTriggers || !s.Trigger);

    /// <summary>
    /// A body is tested as a circle of radius R around P, so one without a shape or with no
    /// positive radius is passed over.
    /// </summary>
    private static bool Visible(ref BodySlot b, in QueryFilter filter)
        => b.Seq != 0 && b.Enabled && b.HasShape && b.R > 0 && (filter.LayerMask & (1u << b.Layer)) != 0 && (filter.HitTriggers || !b.Trigger);

    /// <summary>Every shape overlapping a circle, in the order the shapes were added.</summary>
    public int OverlapCircle(Vector2D center, double radius, in QueryFilter filter, List<ShapeRef> results)
    {
        // The circle's bounding box only narrows the statics down; the exact test follows.
        // Candidates have already passed Visible, whereas bodies are not in the grid and are
        // checked one by one below.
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
        // SetBox is given half extents, and Abs lets a negative size work: (-4, 2) gives (2, 1).
        box.SetBox(center, new Vector2D(Math.Abs(size.X) / 2, Math.Abs(size.Y) / 2), angleRadians);
        // Cleared here because the return for an empty box skips EndOverlap, which otherwise does
        // it.
        results.Clear();
        if (box.Count == 0) return 0;
        // The bounds are those of the turned box: a 2 by 2 box at 45 degrees spans about 2.83 each
        // way.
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
        // A box of no size falls in a single cell, which is enough because a static in the grid is
        // filed in the cells its bounds cover and beyond.
        BeginOverlap(point.X, point.Y, point.X, point.Y, filter);
        var scratch = overlapScratch;
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            ref var s = ref statics[i];
            // Compares squared lengths, which spares a square root; the <= takes in the boundary.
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

    /// <summary>
    /// Only the first candidateCount entries belong to the current query; later ones may be left
    /// from earlier queries. The array doubles when full and keeps its size.
    /// </summary>
    private int[] candidates = new int[64];
    private int candidateCount;

    /// <summary>Gathers the visible statics whose bounds meet the box, through the grid.</summary>
    private void BeginOverlap(double minX, double minY, double maxX, double maxY, in QueryFilter filter)
    {
        // Must come before the cells are read, since it may rebuild the grid and change its
        // origin, size and filing. During a step it does nothing; statics refiled while the grid
        // is dirty are then found through the oversize list.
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
                    int first = cell * cellCapacity;
                    for (int k = 0; k < cellCounts[cell]; k++) Consider(cellIds[first + k], st, minX, minY, maxX, maxY, filter);
                }
        }
        // Oversize statics are in no cell, so they are checked for every box; with an empty grid
        // they are the only source.
        for (int k = 0; k < oversize.Count; k++) Consider(oversize[k], st, minX, minY, maxX, maxY, filter);
    }

    private void Consider(int id, int st, double minX, double minY, double maxX, double maxY, in QueryFilter filter)
    {
        ref var s = ref statics[id];
        // A static filed in four of the scanned cells turns up four times; the query's stamp lets
        // only the first through, so it cannot be listed twice. It is set before the tests below,
        // so a rejected static is not tested again either.
        if (s.Stamp == st) return;
        s.Stamp = st;
        if (!Visible(ref s, filter)) return;
        // Strict comparisons keep bounds that merely touch: a static starting at x = 2 stays a
        // candidate for a box ending there.
        if (s.MaxX < minX || s.MinX > maxX || s.MaxY < minY || s.MinY > maxY) return;
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = id;
    }

    /// <summary>
    /// Replaces whatever the caller's list held. The sort is needed because matches arrive in cell
    /// order, with bodies after statics, and Seq restores the order of adding across both.
    /// </summary>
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
