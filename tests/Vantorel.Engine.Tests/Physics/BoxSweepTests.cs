using System.Runtime.Intrinsics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine.Tests.Physics;

/// <summary>The sweep of an axis-aligned rectangle against the general polygon sweeps, bit for bit.</summary>
public class BoxSweepTests
{
    private static bool Same(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

    private static bool Same(Vector2D a, Vector2D b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static double Pick(Random rng, params double[] values) => values[rng.Next(values.Length)];

    /// <summary>An axis-aligned rectangle made in one of the ways the engine makes one: a box that is not turned
    /// (either winding of its half size), its corners from any of them on, or the hull of its corners in any order.</summary>
    private static bool MakeBox(ConvexPolygon poly, Random rng, double minX, double minY, double maxX, double maxY)
    {
        Span<Vector2D> pts = stackalloc Vector2D[4];
        int kind = rng.Next(4);
        var c = new Vector2D((minX + maxX) / 2, (minY + maxY) / 2);
        var half = new Vector2D((maxX - minX) / 2, (maxY - minY) / 2);
        switch (kind)
        {
            case 0:
                poly.SetBox(c, half, 0);
                return poly.Count == 4;
            case 1:
                poly.SetBox(c, new Vector2D(-half.X, -half.Y), 0);
                return poly.Count == 4;
            default:
                int first = rng.Next(4);
                Vector2D[] corners = [new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY)];
                for (int k = 0; k < 4; k++) pts[k] = corners[(first + k) % 4];
                if (kind == 2) return poly.SetConvex(pts);
                for (int k = 3; k > 0; k--) { int j = rng.Next(k + 1); (pts[k], pts[j]) = (pts[j], pts[k]); }
                return poly.SetHull(pts);
        }
    }

    [Fact]
    public void BoxSweepAgreesWithTheLanesAndTheEdgesBitForBit()
    {
        if (!Vector256.IsHardwareAccelerated) return; // the box sweep stands in for the lanes only where they run
        var rng = new Random(23);
        var poly = new ConvexPolygon();
        int cases = 0, edgeHits = 0, cornerHits = 0, overlaps = 0, misses = 0, startHits = 0, negativeZeroNormals = 0;
        for (int shape = 0; shape < 600; shape++)
        {
            // Sizes and places from a brick at the origin (corners at -0 and +0) to far away; the last band is out of
            // the box sweep's range and must take the general path.
            double scale = Pick(rng, 1, 1, 1, 0.01, 100, 1e6, 1e12, 1e140, 1e200);
            double w = (0.2 + rng.NextDouble()) * (rng.Next(4) == 0 ? 1 : scale / 4 + 0.5), h = (0.2 + rng.NextDouble()) * (rng.Next(4) == 0 ? 1 : scale / 4 + 0.5);
            if (rng.Next(5) == 0) { w = 0.5; h = 0.25; }
            double minX, minY;
            switch (rng.Next(4))
            {
                case 0: minX = -0.0; minY = -0.0; break;
                case 1: minX = -w; minY = -h; w = 2 * w; h = 2 * h; break;
                default: minX = (rng.NextDouble() - 0.5) * scale * 20; minY = (rng.NextDouble() - 0.5) * scale * 20; break;
            }
            double maxX = minX + w, maxY = minY + h;
            if (maxX == minX || maxY == minY || !MakeBox(poly, rng, minX, minY, maxX, maxY)) continue;
            double extent = Math.Max(Math.Max(Math.Abs(minX), Math.Abs(maxX)), Math.Max(Math.Abs(minY), Math.Abs(maxY)));
            Assert.True(poly.IsBox == (extent <= 1e150), $"shape {shape}: a rectangle out to {extent} taken as a box: {poly.IsBox}");
            poly.GetBounds(out minX, out minY, out maxX, out maxY);
            w = maxX - minX;
            h = maxY - minY;
            for (int sweep = 0; sweep < 700; sweep++)
            {
                double r = Pick(rng, 0, -0.0, 0.15, 0.15, 0.15, rng.NextDouble() * Math.Min(w, h), 1e-300, 2 * Math.Max(w, h));
                double slop = rng.Next(3) == 0 ? SweepGeometry.QuerySlop : SweepGeometry.Slop;
                double tMax = Pick(rng, 1, 1, 1, 0.5, 0, 1e-9, 3, 1e10, double.PositiveInfinity);
                // A side (0 right, 1 top, 2 left, 3 bottom), a point of it (a corner at u = 0 or 1) and its outward normal.
                int side = rng.Next(4);
                double u = Pick(rng, 0, 1, rng.NextDouble(), rng.NextDouble(), -1e-13, 1 + 1e-13, 1e-13, 1 - 1e-13);
                var (edgePoint, outward) = side switch
                {
                    0 => (new Vector2D(maxX, minY + u * h), new Vector2D(1, 0)),
                    1 => (new Vector2D(maxX - u * w, maxY), new Vector2D(0, 1)),
                    2 => (new Vector2D(minX, maxY - u * h), new Vector2D(-1, 0)),
                    _ => (new Vector2D(minX + u * w, minY), new Vector2D(0, -1)),
                };
                Vector2D corner = Pick(rng, 0, 1, 2, 3) switch { 0 => new(minX, minY), 1 => new(maxX, minY), 2 => new(maxX, maxY), _ => new(minX, maxY) };
                var centre = new Vector2D((minX + maxX) / 2, (minY + maxY) / 2);
                var cornerOut = (corner - centre).Normalized();
                double size = Math.Max(w, h);
                Vector2D start = rng.Next(8) switch
                {
                    0 or 1 => centre + new Vector2D((rng.NextDouble() - 0.5) * 3 * size, (rng.NextDouble() - 0.5) * 3 * size),
                    2 => edgePoint + outward * r, // on the grown edge, as a ball that just bounced
                    3 => corner + cornerOut * r, // on the rounded corner
                    4 => corner + new Vector2D(Math.Sign(cornerOut.X) * r, 0),
                    5 => corner, // at the corner itself
                    6 => edgePoint + outward * (r + Pick(rng, -2 * slop, -slop * 1.000001, -slop * 0.999999, -slop / 2, -1e-11, -1e-13, 1e-13, 1e-11, -r - 0.01 * size)),
                    _ => centre + new Vector2D((rng.NextDouble() - 0.5) * w, (rng.NextDouble() - 0.5) * h), // inside
                };
                double length = Pick(rng, rng.NextDouble() * 1.5, rng.NextDouble() * 1.5, rng.NextDouble() * 3 * size, 1e-7, 0.5);
                double angle = rng.NextDouble() * 2 * Math.PI;
                Vector2D d = rng.Next(10) switch
                {
                    0 or 1 or 2 => new Vector2D(Math.Cos(angle), Math.Sin(angle)) * length,
                    // along an edge or straight across one, with zeros of either sign
                    3 => new Vector2D(Pick(rng, length, -length), Pick(rng, 0.0, -0.0)),
                    4 => new Vector2D(Pick(rng, 0.0, -0.0), Pick(rng, length, -length)),
                    5 => Pick(rng, 0, 1, 2) switch { 0 => new Vector2D(0, 0), 1 => new Vector2D(-0.0, 0), _ => new Vector2D(0, -0.0) },
                    6 => (corner + cornerOut * (r * Pick(rng, 1, 0.5, 0)) - start) * Pick(rng, 1, 1.25, 2, 0.5), // at a corner
                    7 => outward * length, // away from the edge
                    8 => new Vector2D(Pick(rng, length, -length), Pick(rng, length, -length)),
                    _ => (centre - start) * Pick(rng, 1, 0.25, 3),
                };

                var lanes = SweepGeometry.SweepPolygonLanes(poly, start, d, r, tMax, out double tl, out var nl, slop);
                var edges = SweepGeometry.SweepPolygonEdges(poly, start, d, r, tMax, out double te, out var ne, slop);
                var any = SweepGeometry.SweepPolygon(poly, start, d, r, tMax, out double ta, out var na, slop);
                string what = $"shape {shape} sweep {sweep}: p {start.X:R},{start.Y:R} d {d.X:R},{d.Y:R} r {r:R} tMax {tMax:R}";
                // (Far out, where squares overflow, the lanes and the edges part ways; the box sweep stands in for the lanes.)
                if (scale <= 1e12) Assert.True(lanes == edges && Same(tl, te) && Same(nl, ne), $"{what}: lanes {lanes} {tl:R} {nl.X:R},{nl.Y:R}, edges {edges} {te:R} {ne.X:R},{ne.Y:R}");
                Assert.True(lanes == any && Same(tl, ta) && Same(nl, na), $"{what}: lanes {lanes} {tl:R} {nl.X:R},{nl.Y:R}, sweep {any} {ta:R} {na.X:R},{na.Y:R}");
                if (!poly.IsBox || !SweepGeometry.InBoxRange(start, d, r, tMax)) continue;
                var box = SweepGeometry.SweepBox(poly, start, d, r, tMax, out double tb, out var nb, slop);
                Assert.True(lanes == box && Same(tl, tb) && Same(nl, nb), $"{what}: lanes {lanes} {tl:R} {nl.X:R},{nl.Y:R}, box {box} {tb:R} {nb.X:R},{nb.Y:R}");
                cases++;
                switch (box)
                {
                    case SweepResult.Miss: misses++; break;
                    case SweepResult.Overlap: overlaps++; break;
                    default:
                        bool onEdge = false;
                        for (int i = 0; i < 4; i++) onEdge |= Same(poly.Normals[i], nb);
                        if (onEdge) edgeHits++; else cornerHits++;
                        if (tb == 0) startHits++;
                        if (onEdge && (Same(nb.X, -0.0) || Same(nb.Y, -0.0))) negativeZeroNormals++;
                        break;
                }
            }
        }
        Assert.True(cases > 200_000 && edgeHits > 20_000 && cornerHits > 5_000 && overlaps > 5_000 && misses > 50_000 && startHits > 1_000 && negativeZeroNormals > 5_000,
            $"{cases} cases: {edgeHits} edge hits ({negativeZeroNormals} with a normal of -0), {cornerHits} corner hits, {startHits} at the start, {overlaps} overlaps, {misses} misses");
    }

    [Fact]
    public void OnlyARectangleWithExactAxisNormalsIsABox()
    {
        var poly = new ConvexPolygon();
        poly.SetBox(new Vector2D(3, 4), new Vector2D(0.45, 0.2), 0);
        Assert.True(poly.IsBox);
        double[] across = [poly.BoxAcross[0], poly.BoxAcross[1], poly.BoxAcross[2], poly.BoxAcross[3]];
        Assert.Equal([4 - 0.2, 3 + 0.45, 4 + 0.2, 3 - 0.45], across); // bottom, right, top and left, from the first corner on

        poly.SetBox(new Vector2D(3, 4), new Vector2D(0.45, 0.2), 0.3); // turned
        Assert.False(poly.IsBox);
        poly.SetConvex([new Vector2D(0, 0), new Vector2D(1, 0), new Vector2D(0, 1)]);
        Assert.False(poly.IsBox);
        poly.SetBox(new Vector2D(3, 4), new Vector2D(0.45, 0.2), 0);
        Assert.False(poly.SetConvex([new Vector2D(0, 0), new Vector2D(1, 0)])); // a failed set leaves no box behind
        Assert.False(poly.IsBox);
        poly.SetConvex([new Vector2D(0, 0), new Vector2D(2, 0), new Vector2D(2, 1), new Vector2D(1, 1.5), new Vector2D(0, 1)]);
        Assert.False(poly.IsBox);
        poly.SetConvex([new Vector2D(0, 0), new Vector2D(2, 0), new Vector2D(2.5, 1), new Vector2D(0, 1)]); // a trapezoid
        Assert.False(poly.IsBox);
        poly.SetBox(new Vector2D(1e200, 0), new Vector2D(1, 1), 0); // beyond the range where no product overflows
        Assert.False(poly.IsBox);
    }
}
