/*
 * Rebuilds a mesh as a ribbon along a list of points, adding a left and right vertex per point and
 * two triangles per segment.
 */
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>A strip of a width through points (z ignored), joined at every point: two vertices a point, mitred by the neighbours' direction.</summary>
public static class StripMesh
{
    public static void Build(MeshBuilder strip, IReadOnlyList<Vector3> points, float width, Color startColor, Color endColor)
    {
        strip.Clear();
        int total = points.Count;
        // The strip is already cleared, so too few points leave it empty, and total - 1 below is
        // never zero.
        if (total < 2) return;
        float half = width / 2f;
        for (int i = 0; i < total; i++)
        {
            var p = points[i].XY();
            // End points have one neighbour, so the clamped indices use the point itself instead.
            var dir = points[Math.Min(total - 1, i + 1)].XY() - points[Math.Max(0, i - 1)].XY();
            // Coinciding neighbours give no direction to normalise; the x axis stands in.
            dir = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(dir) : Vector2.UnitX;
            var side = new Vector2(-dir.Y, dir.X) * half;
            float v = i / (float)(total - 1);
            var col = Color32.From(Color.Lerp(startColor, endColor, v));
            strip.AddVert(new Vector3(p + side, 0), col, new Vector2(0, v));
            strip.AddVert(new Vector3(p - side, 0), col, new Vector2(1, v));
            if (i == 0) continue;
            // Point 1 gives a = 0: triangles 0, 1, 2 and 1, 3, 2.
            int a = 2 * (i - 1);
            strip.AddTriangle(a, a + 1, a + 2);
            strip.AddTriangle(a + 1, a + 3, a + 2);
        }
    }
}
