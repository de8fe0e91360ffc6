using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Powerups;

/// <summary>The props' pictures, drawn in grey and alpha (tinted by their renderers): ring and rays, twin rings, a spiral, a door bar, a glowing area.</summary>
internal static class PropSprites
{
    private const int Pixels = 128;
    /// <summary>World size of a round prop picture.</summary>
    private const float RoundSize = 0.8f;
    private const float Aa = 2f / Pixels;

    private static float Radius(float u, float v) => Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
    private static float Angle(float u, float v) => MathF.Atan2(v - 0.5f, u - 0.5f);
    private static float Shade(float v) => 0.82f + 0.18f * v;
    private static float Band(float r, float inner, float outer) =>
        MathF.Min(PlayfieldSprites.Coverage(r - inner, Aa * 2f), PlayfieldSprites.Coverage(outer - r, Aa * 2f));

    /// <summary>A ring with six rays bursting from a hub: a ball leaves it any which way.</summary>
    public static Sprite Barrier(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / RoundSize, (u, v) =>
    {
        float r = Radius(u, v), a = Angle(u, v);
        float ring = Band(r, 0.8f, 0.98f);
        float ray = MathF.Pow(MathF.Abs(MathF.Cos(a * 3f)), 10f);
        float rays = r < 0.66f ? PlayfieldSprites.Coverage(ray - 0.35f, 0.08f) * PlayfieldSprites.Coverage(0.66f - r, Aa * 2f) : 0f;
        float hub = PlayfieldSprites.Coverage(0.24f - r, Aa * 2f);
        return (Shade(v), MathF.Max(ring, MathF.Max(rays, hub)));
    });

    /// <summary>Two overlapping rings: one ball becomes two.</summary>
    public static Sprite Cloner(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / RoundSize, (u, v) =>
    {
        float left = Vector2.Distance(new Vector2(u, v), new Vector2(0.36f, 0.5f)) * 2f;
        float right = Vector2.Distance(new Vector2(u, v), new Vector2(0.64f, 0.5f)) * 2f;
        float a = MathF.Max(Band(left, 0.46f, 0.62f), Band(right, 0.46f, 0.62f));
        float outer = Band(Radius(u, v), 0.88f, 0.98f) * 0.7f;
        float dots = MathF.Max(PlayfieldSprites.Coverage(0.14f - left, Aa * 2f), PlayfieldSprites.Coverage(0.14f - right, Aa * 2f));
        return (Shade(v), MathF.Max(a, MathF.Max(outer, dots)));
    });

    /// <summary>A three-armed spiral inside a ring, darker towards its eye.</summary>
    public static Sprite Wormhole(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / RoundSize, (u, v) =>
    {
        float r = Radius(u, v), a = Angle(u, v);
        float phase = a / (2f * MathF.PI) * 3f + r * 2.2f;
        float arm = 0.5f + 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        float inside = PlayfieldSprites.Coverage(0.86f - r, Aa * 2f);
        float spiral = PlayfieldSprites.Coverage(arm - 0.45f, 0.12f) * inside * MathUtil.Clamp01(r * 3f);
        float ring = Band(r, 0.86f, 0.98f);
        return (0.55f + 0.45f * r, MathF.Max(ring, MathF.Max(spiral, inside * 0.25f)));
    });

    /// <summary>A door bar: a rounded upright bar with a bright rim and rivets.</summary>
    public static Sprite Door(string name) => PlayfieldSprites.Paint(name, 32, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        // The bar is 32 × 128 pixels: 0.23 × 0.92 world units.
        float x = MathF.Abs(u - 0.5f) * 2f, y = MathF.Abs(v - 0.5f) * 2f;
        float qx = x - 0.6f, qy = y - 0.9f;
        float d = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - 0.3f;
        float body = PlayfieldSprites.Coverage(-d, 0.06f);
        float rim = PlayfieldSprites.Coverage(-d, 0.06f) - PlayfieldSprites.Coverage(-(d + 0.18f), 0.06f);
        float rivet = MathF.Abs(y - 0.55f) < 0.05f && x < 0.3f ? 1f : 0f;
        float grey = 0.62f + 0.25f * v + 0.35f * MathF.Max(0f, rim) - 0.3f * rivet;
        return (grey, body * 0.95f);
    });

    /// <summary>A one-unit area, brighter at its rim and bottom edge (scaled to the rows it covers).</summary>
    public static Sprite Area(string name) => PlayfieldSprites.Paint(name, 64, 64, 64f, (u, v) =>
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * 2f;
        float rim = MathF.Pow(1f - MathUtil.Clamp01(edge * 4f), 2f);
        return (1f, 0.35f + 0.45f * rim + 0.2f * (1f - v));
    });

    /// <summary>A round emitter body with a bright rim.</summary>
    public static Sprite LaserBody(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / RoundSize, (u, v) =>
    {
        float r = Radius(u, v);
        float body = PlayfieldSprites.Coverage(0.98f - r, Aa * 2f);
        return (Shade(v) * (0.75f + 0.25f * MathF.Max(0f, (r - 0.7f) / 0.3f)), body);
    });

    /// <summary>The white sign of a laser: arrows out along its row ("laser_row", turned for a column) or both ("laser_cross").</summary>
    public static Sprite LaserWire(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / RoundSize, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float a = Arrows(x, y);
        if (name == "laser_cross") a = MathF.Max(a, Arrows(y, x));
        float hub = PlayfieldSprites.Coverage(0.2f - MathF.Sqrt(x * x + y * y), Aa * 2f);
        return (1f, MathF.Max(a, hub));
    });

    /// <summary>A horizontal shaft with arrow heads at both ends, in -1..1 coordinates.</summary>
    private static float Arrows(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float shaft = ax < 0.62f && ay < 0.09f ? 1f : 0f;
        float head = ax >= 0.5f && ax < 0.86f && ay < (0.86f - ax) * 1.1f ? 1f : 0f;
        return MathF.Max(shaft, head);
    }

    /// <summary>A beam: a bright core line fading to its long sides.</summary>
    public static Sprite Beam(string name) => PlayfieldSprites.Paint(name, 16, 16, 16f, (_, v) =>
    {
        float d = MathF.Abs(v - 0.5f) * 2f;
        return (1f, MathF.Max(MathF.Pow(1f - d, 3f), d < 0.25f ? 1f : 0f));
    });

    /// <summary>A rounded block with diagonal hazard stripes.</summary>
    public static Sprite Blocker(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        float qx = MathF.Abs(u - 0.5f) - 0.34f, qy = MathF.Abs(v - 0.5f) - 0.34f;
        float d = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - 0.16f;
        float body = PlayfieldSprites.Coverage(-d, Aa);
        float stripe = (u + v) * 4f % 1f < 0.5f ? 1f : 0.45f;
        float rim = d > -0.07f ? 1f : stripe;
        return (Shade(v) * rim, body);
    });

    /// <summary>The sign of a clearing brick: a double arrow across ("clear_row", turned for a column), a cross, or a square ring for an area.</summary>
    public static Sprite ClearIcon(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        float x = (u - 0.5f) * 2.2f, y = (v - 0.5f) * 2.2f;
        float a = name switch
        {
            "clear_cross" => MathF.Max(Arrows(x, y), Arrows(y, x)),
            "clear_area" => MathF.Max(MathF.Abs(x), MathF.Abs(y)) is float m && m > 0.5f && m < 0.68f ? 1f : (MathF.Sqrt(x * x + y * y) < 0.18f ? 1f : 0f),
            _ => Arrows(x, y),
        };
        return (1f, a);
    });

    /// <summary>A cut gem: a crown over a pointed pavilion, facets in lighter and darker greys.</summary>
    public static Sprite Diamond(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / 0.7f, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float ax = MathF.Abs(x);
        bool crown = y >= 0.2f && y <= 0.7f && ax <= 0.55f + (0.7f - y) * 0.5f;
        bool pavilion = y < 0.2f && y > -0.85f && ax <= (y + 0.85f) / 1.05f * 0.85f;
        if (!crown && !pavilion) return (0f, 0f);
        float facet = crown ? (ax < 0.3f ? 1f : 0.8f) : (x < 0f ? 0.95f : 0.7f);
        return (facet, 1f);
    });

    /// <summary>A round bomb with a short fuse and a spark.</summary>
    public static Sprite BombSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        float body = PlayfieldSprites.Coverage(0.3f - Vector2.Distance(new Vector2(u, v), new Vector2(0.45f, 0.42f)), Aa * 2f);
        float fuse = MathF.Abs((u - 0.62f) - (v - 0.66f)) < 0.035f && u > 0.58f && u < 0.74f ? 1f : 0f;
        float spark = PlayfieldSprites.Coverage(0.07f - Vector2.Distance(new Vector2(u, v), new Vector2(0.77f, 0.8f)), Aa * 2f);
        return (1f, MathF.Max(body, MathF.Max(fuse, spark)));
    });

    /// <summary>A lightning bolt: a zigzag of two slanted strokes.</summary>
    public static Sprite LightningSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        // Upper stroke from (0.6, 0.88) to (0.38, 0.48), lower from (0.62, 0.52) to (0.4, 0.12), joined by a bar.
        static float Stroke(Vector2 p, Vector2 a, Vector2 b, float w)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return PlayfieldSprites.Coverage(w - Vector2.Distance(p, a + ab * t), 2f / 128f);
        }
        var p = new Vector2(u, v);
        float a = Stroke(p, new Vector2(0.62f, 0.88f), new Vector2(0.38f, 0.5f), 0.07f);
        float b = Stroke(p, new Vector2(0.38f, 0.5f), new Vector2(0.62f, 0.5f), 0.06f);
        float c = Stroke(p, new Vector2(0.62f, 0.5f), new Vector2(0.4f, 0.12f), 0.07f);
        return (1f, MathF.Max(a, MathF.Max(b, c)));
    });

    /// <summary>
    /// Ice over a brick core ("ice_{core}_{turns left}"): the core's outline frosted, and more cracks the fewer
    /// turns are left.
    /// </summary>
    public static Sprite Ice(string name)
    {
        int cut = name.LastIndexOf('_');
        string core = name[4..cut];
        int left = int.Parse(name[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var shape = (Texture2D)PlayfieldSprites.Get(core).texture;
        int w = shape.Width, h = shape.Height;
        var px = shape.RawPixels;
        int cracks = Math.Max(0, 3 - left);
        return PlayfieldSprites.Paint(name, w, h, w / PlayfieldSprites.BrickSize, (u, v) =>
        {
            int x = Math.Clamp((int)(u * w), 0, w - 1), y = Math.Clamp((int)((1f - v) * h), 0, h - 1);
            float a = px[(y * w + x) * 4 + 3] / 255f;
            float frost = 0.45f + 0.25f * MathF.Sin((u * 3f + v * 5f) * MathF.PI);
            float crack = 0f;
            for (int i = 0; i < cracks; i++)
            {
                // Lines from the centre out at fixed angles, one more for each turn gone.
                float angle = 0.7f + i * 2.1f;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var p = new Vector2(u - 0.5f, v - 0.5f);
                float along = Vector2.Dot(p, d), off = MathF.Abs(p.X * d.Y - p.Y * d.X + 0.04f * MathF.Sin(along * 40f));
                if (along > 0f && off < 0.018f) crack = 1f;
            }
            return (0.85f + 0.15f * v + 0.2f * crack, a * MathF.Min(1f, frost + crack * 0.6f));
        });
    }

    /// <summary>A germ: a round body with short spikes and two spots.</summary>
    public static Sprite Virus(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / 0.6f, (u, v) =>
    {
        float r = Radius(u, v), a = Angle(u, v);
        float edge = 0.62f + 0.14f * MathF.Pow(MathF.Abs(MathF.Cos(a * 4f)), 8f);
        float body = PlayfieldSprites.Coverage(edge - r, Aa * 2f);
        float knobs = MathF.Pow(MathF.Abs(MathF.Cos(a * 4f)), 30f) * PlayfieldSprites.Coverage(0.95f - r, Aa * 2f) * (r > 0.6f ? 1f : 0f);
        float spot = PlayfieldSprites.Coverage(0.12f - Vector2.Distance(new Vector2(u, v), new Vector2(0.42f, 0.56f)), Aa * 2f)
            + PlayfieldSprites.Coverage(0.08f - Vector2.Distance(new Vector2(u, v), new Vector2(0.6f, 0.42f)), Aa * 2f);
        return (Shade(v) * (1f - 0.35f * MathUtil.Clamp01(spot)), MathF.Max(body, knobs));
    });

    /// <summary>A flame: a teardrop pointing up with an inner tongue.</summary>
    public static Sprite FireSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.45f) * 2f;
        float width = y < 0f ? MathF.Sqrt(MathF.Max(0f, 0.36f - y * y * 0.9f)) : 0.6f * (1f - y / 0.8f);
        float flame = y > -0.62f && y < 0.8f && MathF.Abs(x + 0.1f * y * y) < width ? 1f : 0f;
        return (1f, flame);
    });

    /// <summary>A snowflake: six arms with short side branches.</summary>
    public static Sprite IceSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        float k = MathF.Round(a / (MathF.PI / 3f)) * (MathF.PI / 3f);
        float along = r * MathF.Cos(a - k), off = MathF.Abs(r * MathF.Sin(a - k));
        bool arm = along > 0f && along < 0.62f && off < 0.06f;
        bool branch = along > 0.3f && along < 0.5f && MathF.Abs(off - (along - 0.3f)) < 0.05f;
        return (1f, arm || branch ? 1f : 0f);
    });
}
