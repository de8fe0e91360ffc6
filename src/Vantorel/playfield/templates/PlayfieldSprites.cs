using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The play field's pictures, drawn in code by name: rounded bricks and triangles with their fill and edge
/// layers, balls, glows and wall lines. A brick-kind file names its sprites ("brick_square", "brick_square_fill",
/// "brick_square_edge", "brick_triangle_ll", …); an unknown name gives a rounded square. Pictures are made once
/// per process.
/// </summary>
public static class PlayfieldSprites
{
    /// <summary>Texture side of a brick picture.</summary>
    private const int BrickPixels = 128;
    /// <summary>World size of a one-cell brick picture (the rest of the cell is the gap between bricks).</summary>
    public const float BrickSize = 0.92f;
    private const float CornerRadius = 0.16f;
    private const float EdgeThickness = 0.1f;

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static Sprite Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? "brick_square" : name;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && !s.IsDestroyed && !s.texture.IsDestroyed) return s;
            s = Make(name);
            cache[name] = s;
            return s;
        }
    }

    private static readonly Dictionary<string, Func<string, Sprite>> painters = new(StringComparer.Ordinal);

    /// <summary>Adds a picture another area draws (its props); it is made by name like the play field's own.</summary>
    public static void AddPainter(string name, Func<string, Sprite> painter)
    {
        lock (cache) painters[name] = painter;
    }

    private static readonly HashSet<string> builtIn = new(StringComparer.Ordinal)
    {
        "ball", "ball_glow", "ball_spiny", "wall", "glow", "extra_ball_ring", "extra_ball_dot",
    };

    /// <summary>
    /// The picture has a drawing of its own: one of the play field's, a brick layer ("brick_…"), or one another area
    /// added. Any other name would be drawn as a plain rounded square.
    /// </summary>
    public static bool IsKnown(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (cache) return builtIn.Contains(name) || painters.ContainsKey(name) || name.StartsWith("brick_", StringComparison.Ordinal);
    }

    private enum Layer { Core, Fill, Edge }

    private static Sprite Make(string name)
    {
        if (painters.TryGetValue(name, out var painter)) return painter(name);
        switch (name)
        {
            case "ball": return Disc(name, 64, 256f, soft: false);
            case "ball_glow": return Disc(name, 64, 128f, soft: true);
            case "ball_spiny": return Spiky(name);
            case "wall": return Solid(name);
            case "glow": return Glow(name);
            case "extra_ball_ring": return Ring(name);
            case "extra_ball_dot": return Disc(name, 64, 64f / 0.36f, soft: false);
        }
        var layer = name.EndsWith("_fill", StringComparison.Ordinal) ? Layer.Fill
            : name.EndsWith("_edge", StringComparison.Ordinal) ? Layer.Edge : Layer.Core;
        Func<float, float, float> distance = name.Contains("triangle_ll") ? Triangle(0)
            : name.Contains("triangle_ul") ? Triangle(1)
            : name.Contains("triangle_lr") ? Triangle(2)
            : name.Contains("triangle_ur") ? Triangle(3)
            : RoundedSquare;
        return Brick(name, distance, layer);
    }

    /// <summary>Signed distance (in picture units, 0..1 across) to a rounded square filling the picture.</summary>
    private static float RoundedSquare(float x, float y)
    {
        float qx = MathF.Abs(x - 0.5f) - (0.5f - CornerRadius);
        float qy = MathF.Abs(y - 0.5f) - (0.5f - CornerRadius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - CornerRadius;
    }

    /// <summary>A right triangle with its right angle at a corner (0 lower-left, 1 upper-left, 2 lower-right, 3 upper-right), corners rounded.</summary>
    private static Func<float, float, float> Triangle(int corner)
    {
        const float r = 0.07f;
        var (a, b, c) = corner switch
        {
            0 => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)),
            1 => (new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 1)),
            2 => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0)),
            _ => (new Vector2(1, 1), new Vector2(0, 1), new Vector2(1, 0)),
        };
        // Shrink towards the centroid so the rounded outline stays inside the picture.
        var g = (a + b + c) / 3f;
        float k = 1f - 2.6f * r;
        a = g + (a - g) * k; b = g + (b - g) * k; c = g + (c - g) * k;
        return (x, y) => TriangleDistance(new Vector2(x, y), a, b, c) - r;
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0f;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Sprite Brick(string name, Func<float, float, float> distance, Layer layer)
    {
        int n = BrickPixels;
        float aa = 1.5f / n;
        return Paint(name, n, n, n / BrickSize, (u, v) =>
        {
            float d = distance(u, v);
            float outer = Coverage(-d, aa);
            float inner = Coverage(-(d + EdgeThickness), aa);
            // Lighter at the top, a little darker at the bottom: a soft bevel once tinted.
            float shade = 0.84f + 0.16f * v;
            return layer switch
            {
                Layer.Core => (shade, outer),
                Layer.Fill => (MathF.Min(1f, shade + 0.06f), inner),
                _ => (1f, MathF.Max(0f, outer - inner)),
            };
        });
    }

    /// <summary>How much of a pixel lies inside, from a signed distance and the antialiasing width.</summary>
    internal static float Coverage(float signed, float aa) => MathUtil.Clamp01(signed / aa + 0.5f);

    private static Sprite Disc(string name, int n, float ppu, bool soft) => Paint(name, n, n, ppu, (u, v) =>
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        if (soft) return (1f, MathUtil.Clamp01(1f - r) * MathUtil.Clamp01(1f - r));
        float shade = 0.88f + 0.12f * v;
        return (shade, Coverage(1f - r, 2f / n));
    });

    private static Sprite Ring(string name) => Paint(name, 96, 96, 96f / 0.7f, (u, v) =>
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        return (1f, MathF.Min(Coverage(1f - r, 0.03f), Coverage(r - 0.8f, 0.03f)));
    });

    private static Sprite Spiky(string name) => Paint(name, 96, 96, 96f / 0.34f, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2f;
        float angle = MathF.Atan2(p.Y, p.X);
        float edge = 0.72f + 0.28f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 4f)), 6f);
        return (0.9f + 0.1f * v, Coverage(edge - p.Length(), 0.04f));
    });

    private static Sprite Solid(string name) => Paint(name, 8, 8, 8f, (_, _) => (1f, 1f));

    /// <summary>A band brightest along its centre line, fading to nothing at its long sides.</summary>
    private static Sprite Glow(string name) => Paint(name, 32, 8, 16f, (u, _) =>
    {
        float a = 1f - MathF.Abs(u - 0.5f) * 2f;
        return (1f, a * a);
    });

    /// <summary>Draws a picture from a function of (u, v) in 0..1 (v up) giving (grey, alpha).</summary>
    internal static Sprite Paint(string name, int w, int h, float ppu, Func<float, float, (float grey, float alpha)> pixel)
    {
        var t = new Texture2D(w, h) { Name = name };
        var px = t.RawPixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = 1f - (y + 0.5f) / h;
                var (grey, alpha) = pixel(u, v);
                int k = (y * w + x) * 4;
                byte g = (byte)(MathUtil.Clamp01(grey) * 255f + 0.5f);
                px[k] = px[k + 1] = px[k + 2] = g;
                px[k + 3] = (byte)(MathUtil.Clamp01(alpha) * 255f + 0.5f);
            }
        t.Apply();
        return Sprite.Create(t, ppu, default, name);
    }
}
