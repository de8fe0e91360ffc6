using System.Runtime.Intrinsics;

namespace Vantorel.Engine.Physics;

/// <summary>
/// A convex polygon in world space, counter-clockwise, with the outward unit normal and the length of every edge
/// (edge i runs from vertex i to vertex i + 1). The buffers are reused when the polygon is set again.
/// </summary>
public sealed class ConvexPolygon
{
    internal Vector2D[] Vertices = new Vector2D[4];
    internal Vector2D[] Normals = new Vector2D[4];
    internal double[] Lengths = new double[4];
    private Vector2D[] scratch = new Vector2D[8];

    // A polygon of up to four corners (bricks, triangles) also keeps its vertices, normals and edge lengths one to a
    // lane, so that a sweep handles its edges side by side; lanes past Count repeat lane 0 and are marked invalid.
    internal Vector256<double> LaneX, LaneY, LaneNX, LaneNY, LaneLength, LaneValid;

    public int Count { get; private set; }

    /// <summary>The largest magnitude of a vertex coordinate (bounds the rounding of distances worked out from them).</summary>
    internal double Extent { get; private set; }

    public Vector2D this[int index] => Vertices[index];

    /// <summary>Sets the polygon from points already convex and counter-clockwise (no check). False when degenerate.</summary>
    public bool SetConvex(ReadOnlySpan<Vector2D> ccwPoints)
    {
        Ensure(ccwPoints.Length);
        int n = 0;
        for (int i = 0; i < ccwPoints.Length; i++) Vertices[n++] = ccwPoints[i];
        Count = n;
        return Finish();
    }

    /// <summary>Sets the polygon to the convex hull of any points (any order or winding). False when it has no area.</summary>
    public bool SetHull(ReadOnlySpan<Vector2D> points)
    {
        int m = points.Length;
        if (scratch.Length < 3 * m + 2) scratch = new Vector2D[3 * m + 2];
        var sorted = scratch.AsSpan(0, m);
        points.CopyTo(sorted);
        // Insertion sort by x then y: polygons here have a handful of points.
        for (int i = 1; i < m; i++)
        {
            var p = sorted[i];
            int j = i - 1;
            while (j >= 0 && (sorted[j].X > p.X || (sorted[j].X == p.X && sorted[j].Y > p.Y))) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = p;
        }
        Ensure(m + 1);
        var hull = scratch.AsSpan(m, 2 * m + 2);
        int k = 0;
        for (int i = 0; i < m; i++) // lower chain
        {
            while (k >= 2 && Vector2D.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        for (int i = m - 2, lower = k + 1; i >= 0; i--) // upper chain
        {
            while (k >= lower && Vector2D.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        int n = Math.Max(0, k - 1); // the last point repeats the first
        Ensure(n);
        for (int i = 0; i < n; i++) Vertices[i] = hull[i];
        Count = n;
        return Finish();
    }

    /// <summary>Sets a rectangle of the given half size turned by <paramref name="angleRadians"/> about its centre.</summary>
    public void SetBox(Vector2D center, Vector2D halfSize, double angleRadians)
    {
        double c = Math.Cos(angleRadians), s = Math.Sin(angleRadians);
        var ax = new Vector2D(c * halfSize.X, s * halfSize.X);
        var ay = new Vector2D(-s * halfSize.Y, c * halfSize.Y);
        Span<Vector2D> pts = stackalloc Vector2D[4];
        pts[0] = center - ax - ay;
        pts[1] = center + ax - ay;
        pts[2] = center + ax + ay;
        pts[3] = center - ax + ay;
        if (halfSize.X * halfSize.Y < 0) pts.Reverse();
        SetConvex(pts);
    }

    /// <summary>Smallest and largest coordinates of the vertices.</summary>
    public void GetBounds(out double minX, out double minY, out double maxX, out double maxY)
    {
        minX = minY = double.PositiveInfinity;
        maxX = maxY = double.NegativeInfinity;
        for (int i = 0; i < Count; i++)
        {
            var v = Vertices[i];
            if (v.X < minX) minX = v.X;
            if (v.X > maxX) maxX = v.X;
            if (v.Y < minY) minY = v.Y;
            if (v.Y > maxY) maxY = v.Y;
        }
    }

    public Vector2D Centroid()
    {
        double area = 0, cx = 0, cy = 0;
        var o = Vertices[0];
        for (int i = 1; i + 1 < Count; i++)
        {
            var a = Vertices[i] - o;
            var b = Vertices[i + 1] - o;
            double w = Vector2D.Cross(a, b);
            area += w;
            cx += w * (a.X + b.X);
            cy += w * (a.Y + b.Y);
        }
        return area == 0 ? o : new Vector2D(o.X + cx / (3 * area), o.Y + cy / (3 * area));
    }

    private void Ensure(int n)
    {
        if (Vertices.Length >= n) return;
        Array.Resize(ref Vertices, n);
        Array.Resize(ref Normals, n);
        Array.Resize(ref Lengths, n);
    }

    private bool Finish()
    {
        int n = Count;
        if (n < 3) { Count = 0; return false; }
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = Vertices[i];
            var b = Vertices[i + 1 == n ? 0 : i + 1];
            var e = b - a;
            double len = e.Length;
            Lengths[i] = len;
            Normals[i] = len > 0 ? new Vector2D(e.Y / len, -e.X / len) : Vector2D.Zero;
            area += Vector2D.Cross(a, b);
        }
        if (!(area > 1e-12)) { Count = 0; return false; }
        double extent = 0;
        for (int i = 0; i < n; i++) extent = Math.Max(extent, Math.Max(Math.Abs(Vertices[i].X), Math.Abs(Vertices[i].Y)));
        Extent = extent;
        if (n <= 4) FillLanes(n);
        return true;
    }

    private void FillLanes(int n)
    {
        Span<double> x = stackalloc double[4], y = stackalloc double[4], nx = stackalloc double[4], ny = stackalloc double[4];
        Span<double> len = stackalloc double[4];
        Span<long> valid = stackalloc long[4];
        for (int i = 0; i < 4; i++)
        {
            int k = i < n ? i : 0;
            x[i] = Vertices[k].X; y[i] = Vertices[k].Y;
            nx[i] = Normals[k].X; ny[i] = Normals[k].Y;
            len[i] = Lengths[k];
            valid[i] = i < n ? -1L : 0L;
        }
        LaneX = Vector256.Create((ReadOnlySpan<double>)x);
        LaneY = Vector256.Create((ReadOnlySpan<double>)y);
        LaneNX = Vector256.Create((ReadOnlySpan<double>)nx);
        LaneNY = Vector256.Create((ReadOnlySpan<double>)ny);
        LaneLength = Vector256.Create((ReadOnlySpan<double>)len);
        LaneValid = Vector256.Create((ReadOnlySpan<long>)valid).AsDouble();
    }
}
