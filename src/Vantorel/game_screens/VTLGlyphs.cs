/*
 * Turns a picture name into a 96 by 96 white sprite, painted at the first request and kept for
 * later ones. Get looks in its cache and otherwise has Shape pick a signed distance function,
 * which Paint samples at each pixel centre and turns into alpha. Pictures of several parts take
 * the smallest of the parts' distances, which joins them into one outline. GetWorld puts a second
 * sprite on the same texture at another scale. It holds worldCache's lock while Get takes cache's,
 * so Get must not call back into GetWorld.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>
/// The interface's white pictograms, drawn in code once by name as white shapes on transparency (an image's colour tints
/// them): the star, pause, ball, undo, recall, fast-forward, lock, diamond and the counters' glyphs.
/// </summary>
public static class VTLGlyphs
{
    /// <summary>
    /// Each name serves as cache key, texture name and case in Shape. A name without a case there
    /// is still painted, as a rounded square, and cached. Ball and Disc share a shape but are
    /// painted and kept separately.
    /// </summary>
    public const string Star = "icon_star", Pause = "icon_pause", Ball = "icon_ball", Bricks = "icon_bricks", Lines = "icon_lines",
        Undo = "icon_undo", Recall = "icon_recall", FastForward = "icon_fastforward", Lock = "icon_lock", Disc = "icon_disc", Diamond = "icon_diamond";

    private const int Size = 96;
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static Sprite Get(string name)
    {
        lock (cache)
        {
            // A kept sprite counts only while both it and its texture are alive; otherwise the
            // picture is painted again and replaces the entry.
            if (cache.TryGetValue(name, out var s) && !s.IsDestroyed && !s.texture.IsDestroyed) return s;
            s = Paint(name, Shape(name));
            cache[name] = s;
            return s;
        }
    }

    private static readonly Dictionary<string, Sprite> worldCache = new(StringComparer.Ordinal);

    /// <summary>The same picture for the world: one world unit wide.</summary>
    public static Sprite GetWorld(string name)
    {
        lock (worldCache)
        {
            if (worldCache.TryGetValue(name, out var s) && !s.IsDestroyed && !s.texture.IsDestroyed) return s;
            var ui = Get(name);
            // 96 pixels at 96 pixels per unit give the width of one unit; Paint's own sprite uses
            // 100. The texture is the one Get returned, so its destruction makes both cached
            // sprites stale.
            s = Sprite.Create(ui.texture, Size, default, name + "_world");
            worldCache[name] = s;
            return s;
        }
    }

    /// <summary>Signed distance (negative inside) of the shape at p in -1..1 (y up).</summary>
    private static Func<Vector2, float> Shape(string name) => name switch
    {
        Star => p => StarDistance(p, 0.92f, 0.42f),
        Pause => p => MathF.Min(Box(p - new Vector2(-0.3f, 0f), new Vector2(0.16f, 0.62f), 0.08f), Box(p - new Vector2(0.3f, 0f), new Vector2(0.16f, 0.62f), 0.08f)),
        Ball or Disc => p => p.Length() - 0.8f,
        Bricks => p => MathF.Min(MathF.Min(Box(p - new Vector2(-0.42f, 0.4f), new Vector2(0.36f, 0.3f), 0.08f), Box(p - new Vector2(0.42f, 0.4f), new Vector2(0.36f, 0.3f), 0.08f)),
            Box(p - new Vector2(0f, -0.34f), new Vector2(0.36f, 0.3f), 0.08f)),
        Lines => p => MathF.Min(MathF.Min(Box(p - new Vector2(0f, 0.5f), new Vector2(0.78f, 0.12f), 0.06f), Box(p, new Vector2(0.78f, 0.12f), 0.06f)),
            Box(p - new Vector2(0f, -0.5f), new Vector2(0.78f, 0.12f), 0.06f)),
        Undo => p => MathF.Min(Arc(p, new Vector2(0.08f, -0.08f), 0.52f, 0.14f, -2.4f, 1.9f), Triangle(p, new Vector2(-0.86f, 0.22f), new Vector2(-0.2f, 0.62f), new Vector2(-0.24f, -0.06f))),
        Recall => p => MathF.Min(MathF.Min(Box(p - new Vector2(0f, 0.22f), new Vector2(0.12f, 0.46f), 0.05f), Triangle(p, new Vector2(-0.5f, -0.12f), new Vector2(0.5f, -0.12f), new Vector2(0f, -0.62f))),
            Box(p - new Vector2(0f, -0.82f), new Vector2(0.7f, 0.08f), 0.04f)),
        FastForward => p => MathF.Min(Triangle(p, new Vector2(-0.86f, 0.6f), new Vector2(-0.86f, -0.6f), new Vector2(0.02f, 0f)), Triangle(p, new Vector2(0f, 0.6f), new Vector2(0f, -0.6f), new Vector2(0.88f, 0f))),
        Diamond => p => MathF.Min(Triangle(p, new Vector2(-0.8f, 0.25f), new Vector2(0.8f, 0.25f), new Vector2(0f, -0.85f)),
            Box(p - new Vector2(0f, 0.45f), new Vector2(0.56f, 0.2f), 0.04f)),
        Lock => p => MathF.Min(Box(p - new Vector2(0f, -0.3f), new Vector2(0.56f, 0.42f), 0.1f), Arc(p, new Vector2(0f, 0.18f), 0.36f, 0.12f, 0f, MathF.PI)),
        _ => p => Box(p, new Vector2(0.7f, 0.7f), 0.2f),
    };

    private static Sprite Paint(string name, Func<Vector2, float> distance)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        var px = t.RawPixels;
        // Width of the soft edge in shape units: 2.4 / 96 = 0.025, about 1.2 pixels, as a pixel is
        // 2 / 96 wide.
        float aa = 2.4f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Row 0 is the top, so y is turned over: pixel (0, 0) has its centre at about
                // (-0.99, 0.99).
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                // Alpha is 0.5 on the outline, 1 from 0.0125 inside and 0 from 0.0125 outside.
                float a = MathUtil.Clamp01(0.5f - distance(p) / aa);
                int k = (y * Size + x) * 4;
                // The colour is white even where alpha is 0, so filtering across the edge mixes in
                // no dark fringe.
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = (byte)(a * 255f + 0.5f);
            }
        t.Apply();
        return Sprite.Create(t, 100f, default, name);
    }

    /// <summary>
    /// Signed distance to a rounded box about the origin; half includes the rounding, so radius
    /// must not exceed its smaller side. With half 0.7 and radius 0.2, p = (0.7, 0) gives q = (0.2,
    /// -0.5) and 0.2 + 0 - 0.2 = 0, on the edge; the centre gives -0.7.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A ring band of the given half thickness between two angles (radians, counter-clockwise from +x).</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float halfThickness, float from, float to)
    {
        var d = p - centre;
        float a = MathF.Atan2(d.Y, d.X);
        float span = to - from;
        // Measured from the start angle and wrapped into one turn, so a band may cross the jump of
        // Atan2 at pi. For Lock (0 to pi), straight down is -pi/2, wraps to 3pi/2 and falls in the
        // gap.
        float rel = a - from;
        while (rel < 0) rel += MathF.Tau;
        while (rel >= MathF.Tau) rel -= MathF.Tau;
        if (rel <= span) return MathF.Abs(d.Length() - radius) - halfThickness;
        // In the gap the nearer end of the centre line decides, which gives the band round ends.
        var e0 = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var e1 = centre + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min((p - e0).Length(), (p - e1).Length()) - halfThickness;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var pa = p - a;
            var ba = b - a;
            // Clamping keeps the nearest point between the ends. The two ends must differ, or this
            // divides zero by zero.
            float h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
            return (pa - ba * h).Length();
        }
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        // Equal signs mean inside for either winding; Recall's arrow runs clockwise, FastForward's
        // run counter-clockwise.
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    /// <summary>The five-pointed star as one polygon of ten corners.</summary>
    private static float StarDistance(Vector2 p, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners lie 36 degrees apart from straight up, with outer and inner radius in turn,
            // so corner 0 is the top point (0, outer).
            float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? outer : inner;
            corners[i] = r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Polygon(p, corners);
    }

    /// <summary>Signed distance to a simple polygon (negative inside, by the even-odd rule).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathUtil.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.Length());
            // Counts the edges crossed by a ray towards +x. The strict comparison on both ends
            // counts a corner at the ray's height once and skips level edges, so the division
            // never meets zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
