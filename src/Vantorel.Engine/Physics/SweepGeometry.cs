using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vantorel.Engine.Physics;

/// <summary>What a swept circle meets along its path.</summary>
public enum SweepResult : byte
{
    /// <summary>No contact within the path.</summary>
    Miss,
    /// <summary>First contact at a time of impact, moving into the surface.</summary>
    Hit,
    /// <summary>The circle already overlaps the shape at the start (deeper than <see cref="SweepGeometry.Slop"/>).</summary>
    Overlap,
}

/// <summary>
/// Exact time of impact of a moving circle against a static circle or convex polygon, and the overlap tests the
/// queries use. A circle moving from p along d reaches the shape at the first t where the distance between them
/// falls to the radius: against a polygon that is the first entry of the ray p + t·d into the polygon grown by the
/// radius (edges pushed out by r, corners rounded). A circle only touching a shape, or moving away from it, is not
/// a contact, so a ball that just bounced is never caught by the surface it left.
/// </summary>
[SkipLocalsInit]
public static class SweepGeometry
{
    /// <summary>Overlap below this depth counts as touching (world units).</summary>
    public const double Slop = 1e-9;

    /// <summary>The touching band of queries, whose origins come from single-precision positions: a cast that starts
    /// where the previous one ended (the aim line) must not see the surface it just reached.</summary>
    public const double QuerySlop = 1e-5;

    /// <summary>Overlap queries report shapes that interpenetrate by more than this (world units): shapes that only
    /// share an edge, like neighbouring bricks on the grid, do not overlap.</summary>
    public const double OverlapTolerance = 1e-4;

    private const double AlongTolerance = 1e-12;

    /// <summary>
    /// Sweeps a circle of radius <paramref name="r"/> (0 for a ray) from <paramref name="p"/> along <paramref name="d"/>
    /// for t in [0, <paramref name="tMax"/>] against a convex polygon. On a hit, <paramref name="t"/> is the time of impact
    /// and <paramref name="normal"/> the surface normal at the contact (pointing out of the polygon). On an overlap,
    /// the normal is the shortest way out.
    /// </summary>
    public static SweepResult SweepPolygon(ConvexPolygon poly, Vector2D p, Vector2D d, double r, double tMax, out double t, out Vector2D normal, double slop = Slop)
    {
        int count = poly.Count;
        if (count is > 0 and <= 4 && Vector256.IsHardwareAccelerated) return SweepPolygonLanes(poly, p, d, r, tMax, out t, out normal, slop);
        return SweepPolygonEdges(poly, p, d, r, tMax, out t, out normal, slop);
    }

    /// <summary><see cref="SweepPolygon"/> one edge and corner after the other (any number of corners).</summary>
    internal static SweepResult SweepPolygonEdges(ConvexPolygon poly, Vector2D p, Vector2D d, double r, double tMax, out double t, out Vector2D normal, double slop = Slop)
    {
        t = 0;
        normal = default;
        int n = poly.Count;
        if (n == 0) return SweepResult.Miss;
        var verts = poly.Vertices;
        var normals = poly.Normals;
        double maxS = double.NegativeInfinity;
        int maxI = 0;
        for (int i = 0; i < n; i++)
        {
            var ni = normals[i];
            double s = (p.X - verts[i].X) * ni.X + (p.Y - verts[i].Y) * ni.Y;
            if (s > r)
            {
                double dn = d.X * ni.X + d.Y * ni.Y;
                // The circle stays wholly outside the half-plane of this edge: it cannot reach the polygon.
                if (dn >= 0 || s + dn * tMax > r) return SweepResult.Miss;
            }
            if (s > maxS) { maxS = s; maxI = i; }
        }

        if (maxS < r)
        {
            double dist = SignedDistance(poly, p, maxS, maxI, out var outward);
            if (dist < r - slop)
            {
                normal = outward;
                return SweepResult.Overlap;
            }
        }

        double best = double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var ni = normals[i];
            double dn = d.X * ni.X + d.Y * ni.Y;
            if (dn >= 0) continue;
            var vi = verts[i];
            double s = (p.X - vi.X) * ni.X + (p.Y - vi.Y) * ni.Y;
            if (s < r - slop) continue; // already past this edge's line: the circle cannot come in through it
            double tt = s > r ? (r - s) / dn : 0;
            if (tt > tMax || tt >= best) continue;
            // Where on the edge the circle touches, measured from vertex i along the edge.
            double qx = p.X + d.X * tt - ni.X * r - vi.X;
            double qy = p.Y + d.Y * tt - ni.Y * r - vi.Y;
            double along = -qx * ni.Y + qy * ni.X;
            if (along < -AlongTolerance || along > poly.Lengths[i] + AlongTolerance) continue;
            best = tt;
            normal = ni;
        }
        if (r > 0)
        {
            double a = d.X * d.X + d.Y * d.Y;
            double rr = r * r;
            for (int j = 0; j < n; j++)
            {
                var vj = verts[j];
                double fx = p.X - vj.X, fy = p.Y - vj.Y;
                double b = fx * d.X + fy * d.Y;
                if (b >= 0) continue;
                double c = fx * fx + fy * fy - rr;
                double tt;
                if (c <= 0)
                {
                    if (fx * fx + fy * fy < (r - slop) * (r - slop)) continue;
                    tt = 0;
                }
                else
                {
                    double disc = b * b - a * c;
                    if (disc <= 0) continue;
                    tt = c / (-b + Math.Sqrt(disc)); // the smaller root, without cancellation
                }
                if (tt > tMax || tt >= best) continue;
                double mx = fx + d.X * tt, my = fy + d.Y * tt;
                if (mx * d.X + my * d.Y >= 0) continue; // grazing: not moving into the corner
                double ml = Math.Sqrt(mx * mx + my * my);
                if (ml <= 0) continue;
                best = tt;
                normal = new Vector2D(mx / ml, my / ml);
            }
        }
        if (best == double.PositiveInfinity) return SweepResult.Miss;
        t = best;
        return SweepResult.Hit;
    }

    /// <summary>
    /// <see cref="SweepPolygon"/> for up to four corners, every edge and corner in a lane of its own: each lane works out
    /// exactly what <see cref="SweepPolygonEdges"/> works out for its edge or corner, with the same operations in the same
    /// order, and the earliest is taken in the same order (the first edge or corner wins a tie, an edge before a corner),
    /// so both give the same result bit for bit.
    /// </summary>
    internal static SweepResult SweepPolygonLanes(ConvexPolygon poly, Vector2D p, Vector2D d, double r, double tMax, out double t, out Vector2D normal, double slop = Slop)
    {
        t = 0;
        normal = default;
        int n = poly.Count;
        var zero = Vector256<double>.Zero;
        var valid = poly.LaneValid;
        var vx = poly.LaneX;
        var vy = poly.LaneY;
        var nx = poly.LaneNX;
        var ny = poly.LaneNY;
        var dx = Vector256.Create(d.X);
        var dy = Vector256.Create(d.Y);
        var rv = Vector256.Create(r);
        var tMaxV = Vector256.Create(tMax);
        var fx = Vector256.Create(p.X) - vx;
        var fy = Vector256.Create(p.Y) - vy;
        var s = fx * nx + fy * ny;
        var dn = dx * nx + dy * ny;
        // The circle stays wholly outside the half-plane of an edge: it cannot reach the polygon.
        var outside = Vector256.GreaterThan(s, rv) & (Vector256.GreaterThanOrEqual(dn, zero) | Vector256.GreaterThan(s + dn * tMaxV, rv));
        if ((outside & valid).ExtractMostSignificantBits() != 0) return SweepResult.Miss;

        // Edges: moving in, not already past the edge's line, touching within the edge. (Lanes that cannot win are
        // left out before their times are worked out; those of the others are the same.)
        var edge = Vector256.AndNot(Vector256.AndNot(valid, Vector256.GreaterThanOrEqual(dn, zero)), Vector256.LessThan(s, Vector256.Create(r - slop)));
        double best = double.PositiveInfinity;
        if (edge.ExtractMostSignificantBits() != 0)
        {
            var edgeT = Vector256.ConditionalSelect(Vector256.GreaterThan(s, rv), (rv - s) / dn, zero);
            edge = Vector256.AndNot(edge, Vector256.GreaterThan(edgeT, tMaxV));
            var qx = Vector256.Create(p.X) + dx * edgeT - nx * rv - vx;
            var qy = Vector256.Create(p.Y) + dy * edgeT - ny * rv - vy;
            var along = -qx * ny + qy * nx;
            edge = Vector256.AndNot(edge, Vector256.LessThan(along, Vector256.Create(-AlongTolerance)));
            edge = Vector256.AndNot(edge, Vector256.GreaterThan(along, poly.LaneLength + Vector256.Create(AlongTolerance)));
            int bestLane = -1;
            for (uint bits = edge.ExtractMostSignificantBits(); bits != 0; bits &= bits - 1)
            {
                int i = BitOperations.TrailingZeroCount(bits);
                double tt = edgeT.GetElement(i);
                if (tt < best) { best = tt; bestLane = i; }
            }
            if (bestLane >= 0) normal = new Vector2D(nx.GetElement(bestLane), ny.GetElement(bestLane));
        }

        if (r > 0)
        {
            // Corners: the smaller root of |f + d t| = r, moving into the corner.
            var b = fx * dx + fy * dy;
            var corner = Vector256.AndNot(valid, Vector256.GreaterThanOrEqual(b, zero));
            if (corner.ExtractMostSignificantBits() != 0)
            {
                var ff = fx * fx + fy * fy;
                var c = ff - Vector256.Create(r * r);
                var inside = Vector256.LessThanOrEqual(c, zero);
                var disc = b * b - Vector256.Create(d.X * d.X + d.Y * d.Y) * c;
                double rs = r - slop;
                var reachable = Vector256.ConditionalSelect(inside,
                    ~Vector256.LessThan(ff, Vector256.Create(rs * rs)),
                    ~Vector256.LessThanOrEqual(disc, zero));
                corner &= reachable;
                if (corner.ExtractMostSignificantBits() != 0)
                {
                    var cornerT = Vector256.ConditionalSelect(inside, zero, c / (-b + Vector256.Sqrt(disc)));
                    corner = Vector256.AndNot(corner, Vector256.GreaterThan(cornerT, tMaxV));
                    var mx = fx + dx * cornerT;
                    var my = fy + dy * cornerT;
                    corner = Vector256.AndNot(corner, Vector256.GreaterThanOrEqual(mx * dx + my * dy, zero)); // grazing
                    var ml = Vector256.Sqrt(mx * mx + my * my);
                    corner = Vector256.AndNot(corner, Vector256.LessThanOrEqual(ml, zero));
                    int bestCorner = -1;
                    for (uint bits = corner.ExtractMostSignificantBits(); bits != 0; bits &= bits - 1)
                    {
                        int j = BitOperations.TrailingZeroCount(bits);
                        double tt = cornerT.GetElement(j);
                        if (tt < best) { best = tt; bestCorner = j; }
                    }
                    if (bestCorner >= 0) normal = new Vector2D((mx / ml).GetElement(bestCorner), (my / ml).GetElement(bestCorner));
                }
            }
        }
        // Overlap only when every edge's line is nearer than r. Tested after the edges and corners, which have no
        // side effects, so that no vector is kept across the call.
        if (Vector256.AndNot(valid, Vector256.LessThan(s, rv)).ExtractMostSignificantBits() == 0)
        {
            double maxS = double.NegativeInfinity;
            int maxI = 0;
            for (int i = 0; i < n; i++)
            {
                double si = s.GetElement(i);
                if (si > maxS) { maxS = si; maxI = i; }
            }
            if (!ClearOfOverlap(poly, p, r, slop, maxS))
            {
                double dist = SignedDistance(poly, p, maxS, maxI, out var outward);
                if (dist < r - slop)
                {
                    normal = outward;
                    return SweepResult.Overlap;
                }
            }
        }

        if (best == double.PositiveInfinity) return SweepResult.Miss;
        t = best;
        return SweepResult.Hit;
    }

    /// <summary>
    /// True when the largest distance of p beyond an edge's line, <paramref name="maxS"/>, already shows that the exact
    /// distance to the polygon is not below r − slop, so that working it out cannot find an overlap. The distance to a
    /// convex polygon is never below the distance beyond any of its edges' lines (it lies behind each of them), and
    /// both are worked out from p, the vertices and the unit normals with a rounding far below 1e-12 of the largest
    /// magnitude involved; the margin covers both roundings, so the answer is the one the exact distance gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ClearOfOverlap(ConvexPolygon poly, Vector2D p, double r, double slop, double maxS)
    {
        double size = Math.Max(Math.Max(Math.Abs(p.X), Math.Abs(p.Y)), Math.Max(poly.Extent, Math.Abs(r)));
        return maxS >= (r - slop) + 1e-12 * (1 + size);
    }

    /// <summary>Sweeps a circle of radius <paramref name="r"/> against a static circle (see <see cref="SweepPolygon"/>).</summary>
    public static SweepResult SweepCircle(Vector2D center, double radius, Vector2D p, Vector2D d, double r, double tMax, out double t, out Vector2D normal, double slop = Slop)
    {
        t = 0;
        normal = default;
        double fx = p.X - center.X, fy = p.Y - center.Y;
        double rr = radius + r;
        double c = fx * fx + fy * fy - rr * rr;
        if (c < 0)
        {
            double dist = Math.Sqrt(fx * fx + fy * fy);
            if (dist < rr - slop)
            {
                normal = dist > 0 ? new Vector2D(fx / dist, fy / dist) : OutOfCentre(d);
                return SweepResult.Overlap;
            }
        }
        double b = fx * d.X + fy * d.Y;
        if (b >= 0) return SweepResult.Miss;
        double tt;
        if (c <= 0) tt = 0;
        else
        {
            double a = d.X * d.X + d.Y * d.Y;
            double disc = b * b - a * c;
            if (disc <= 0) return SweepResult.Miss;
            tt = c / (-b + Math.Sqrt(disc));
        }
        if (tt > tMax) return SweepResult.Miss;
        double mx = fx + d.X * tt, my = fy + d.Y * tt;
        if (mx * d.X + my * d.Y >= 0) return SweepResult.Miss;
        double ml = Math.Sqrt(mx * mx + my * my);
        normal = ml > 0 ? new Vector2D(mx / ml, my / ml) : OutOfCentre(d);
        t = tt;
        return SweepResult.Hit;
    }

    private static Vector2D OutOfCentre(Vector2D d)
    {
        var back = (-d).Normalized();
        return back == Vector2D.Zero ? new Vector2D(0, 1) : back;
    }

    /// <summary>Signed distance from a point to the polygon (negative inside) and the unit direction from the polygon
    /// towards the point (inside: the normal of the nearest edge).</summary>
    public static double SignedDistance(ConvexPolygon poly, Vector2D p, out Vector2D outward)
    {
        double maxS = double.NegativeInfinity;
        int maxI = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            double s = Vector2D.Dot(p - poly.Vertices[i], poly.Normals[i]);
            if (s > maxS) { maxS = s; maxI = i; }
        }
        if (poly.Count == 0) { outward = new Vector2D(0, 1); return double.PositiveInfinity; }
        return SignedDistance(poly, p, maxS, maxI, out outward);
    }

    private static double SignedDistance(ConvexPolygon poly, Vector2D p, double maxS, int maxI, out Vector2D outward)
    {
        if (maxS <= 0)
        {
            outward = poly.Normals[maxI];
            return maxS;
        }
        // Outside: the nearest point lies on one of the edges that face the point.
        double best = double.PositiveInfinity;
        var bestDir = poly.Normals[maxI];
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly.Vertices[i];
            var ni = poly.Normals[i];
            if (Vector2D.Dot(p - a, ni) <= 0) continue;
            var b = poly.Vertices[i + 1 == n ? 0 : i + 1];
            var ab = b - a;
            double len2 = ab.LengthSquared;
            double u = len2 > 0 ? Math.Clamp(Vector2D.Dot(p - a, ab) / len2, 0, 1) : 0;
            var diff = p - (a + ab * u);
            double dist = diff.Length;
            if (dist < best)
            {
                best = dist;
                bestDir = dist > 0 ? diff / dist : ni;
            }
        }
        outward = bestDir;
        return best;
    }

    /// <summary>True when a circle and a polygon interpenetrate by more than <see cref="OverlapTolerance"/>.</summary>
    public static bool OverlapCirclePolygon(Vector2D center, double radius, ConvexPolygon poly)
        => poly.Count > 0 && SignedDistance(poly, center, out _) < radius - OverlapTolerance;

    /// <summary>True when two circles interpenetrate by more than <see cref="OverlapTolerance"/>.</summary>
    public static bool OverlapCircles(Vector2D a, double ra, Vector2D b, double rb)
    {
        double rr = ra + rb - OverlapTolerance;
        return rr > 0 && (a - b).LengthSquared < rr * rr;
    }

    /// <summary>True when two convex polygons interpenetrate by more than <see cref="OverlapTolerance"/> (separating axes).</summary>
    public static bool OverlapPolygons(ConvexPolygon a, ConvexPolygon b)
    {
        if (a.Count == 0 || b.Count == 0) return false;
        return MaxSeparation(a, b) < -OverlapTolerance && MaxSeparation(b, a) < -OverlapTolerance;
    }

    /// <summary>Largest distance by which b lies beyond one of a's edges (negative: b crosses every edge line of a).</summary>
    private static double MaxSeparation(ConvexPolygon a, ConvexPolygon b)
    {
        double best = double.NegativeInfinity;
        for (int i = 0; i < a.Count; i++)
        {
            var n = a.Normals[i];
            var v = a.Vertices[i];
            double min = double.PositiveInfinity;
            for (int j = 0; j < b.Count; j++)
            {
                double s = Vector2D.Dot(b.Vertices[j] - v, n);
                if (s < min) min = s;
            }
            if (min > best) best = min;
        }
        return best;
    }

    /// <summary>True when the point lies in the polygon or on its boundary.</summary>
    public static bool ContainsPoint(ConvexPolygon poly, Vector2D p)
    {
        if (poly.Count == 0) return false;
        for (int i = 0; i < poly.Count; i++)
            if (Vector2D.Dot(p - poly.Vertices[i], poly.Normals[i]) > 0) return false;
        return true;
    }
}
