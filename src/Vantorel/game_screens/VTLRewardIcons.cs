/*
 * Paints reward icons in code and keeps the finished sprites in a shared dictionary. Get is the
 * way in: on a miss, Shader turns the name into a function of position, and Paint runs that
 * function for every pixel. Gem, Star and Chest make whole pictures, while the remaining names go
 * to Badge, which lays an optional glyph over a disc. Shapes are distance functions, negative
 * inside, and Cover turns a distance into a soft edge. Names are matched exactly, so
 * PowerupIconName and the cases in Shader must change together.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The full-colour pictures of rewards, drawn in code by name once per process: the diamond, the experience star, the chest, and
/// one round badge per power-up and boost ("powerup_spinyball", "boost_fireball", … as the rewards name their
/// sprites). The reward pictures "reward_diamonds_small/medium/large" are one, two and three diamonds. An unknown
/// name gives a plain violet badge (and is logged once), never an empty picture.
/// </summary>
public static class VTLRewardIcons
{
    public const string Diamond = "diamond";
    public const string XPStar = "xp_star";
    /// <summary>The plain badge: the placeholder of templates whose icon is set when they are filled, and of unnamed rewards.</summary>
    public const string Unknown = "unknown";
    /// <summary>
    /// Side of the square texture. Shapes are placed in −1..1, so one pixel spans 2 / 128 =
    /// 0.015625, and a new size changes the sharpness but not the layout.
    /// </summary>
    private const int Pixels = 128;

    /// <summary>
    /// Read and written only under its own lock in Get. Keys are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Null and empty names share the entry of Unknown. The lock is held while painting, so two
    /// threads asking for the same new name get one sprite, and callers for other names wait
    /// meanwhile.
    /// </summary>
    public static Sprite Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? Unknown : name;
        lock (cache)
        {
            // An entry counts only while both its sprite and its texture are alive; otherwise the
            // picture is painted again and the entry replaced.
            if (cache.TryGetValue(name, out var s) && !s.IsDestroyed && !s.texture.IsDestroyed) return s;
            s = Paint(name, Shader(name));
            // An unrecognised name is stored under its own key, so later calls stop at the lookup
            // and do not reach the warning in Shader again.
            cache[name] = s;
            return s;
        }
    }

    /// <summary>The icon of a power-up kind (the name its rewards use).</summary>
    public static string PowerupIconName(PowerupTypes type) => type switch
    {
        PowerupTypes.SpinyBall => "powerup_spinyball",
        PowerupTypes.Plus20Balls => "powerup_extraballs",
        PowerupTypes.Plus3Props => "powerup_lasers",
        PowerupTypes.ClearLine => "powerup_clearline",
        PowerupTypes.Blockers => "powerup_barriers",
        PowerupTypes.Undo => "powerup_undo",
        PowerupTypes.Paddle => "powerup_paddle",
        _ => Unknown,
    };

    /// <summary>Colour and coverage of a point (u, v in −1..1, v up).</summary>
    private delegate (Color color, float alpha) PixelShader(float u, float v, float pixel);

    /// <summary>
    /// Names with a picture of their own return from the first switch; the rest fall through to a
    /// face colour and a glyph.
    /// </summary>
    private static PixelShader Shader(string name)
    {
        switch (name)
        {
            case Diamond: return (u, v, px) => Gem(u, v, px, 1f, Vector2.Zero);
            case "reward_diamonds_small": return (u, v, px) => Gem(u, v, px, 1f, Vector2.Zero);
            // Offset and scale together must keep each gem inside the square: here the right edge
            // is 0.38 + 0.92 × 0.62 = 0.95, with 0.92 the half width of GemOutline.
            case "reward_diamonds_medium": return Cluster(new[] { (new Vector2(-0.38f, -0.1f), 0.62f), (new Vector2(0.38f, 0.12f), 0.62f) });
            case "reward_diamonds_large":
                return Cluster(new[] { (new Vector2(-0.48f, -0.28f), 0.5f), (new Vector2(0.48f, -0.28f), 0.5f), (new Vector2(0f, 0.32f), 0.56f) });
            case XPStar: return Star;
            case "reward_chest": return Chest;
        }
        var (face, glyph) = name switch
        {
            "powerup_spinyball" => (Color.FromBytes(255, 92, 160), (Func<float, float, float>)Spiky),
            "powerup_extraballs" => (Color.FromBytes(60, 170, 255), ThreeBalls),
            "powerup_lasers" => (Color.FromBytes(255, 70, 70), Bars),
            "powerup_clearline" => (Color.FromBytes(70, 214, 200), Line),
            "powerup_barriers" => (Color.FromBytes(150, 120, 255), Blocks),
            "powerup_undo" => (Color.FromBytes(255, 186, 40), Undo),
            "powerup_paddle" => (Color.FromBytes(80, 214, 96), Paddle),
            "boost_fireball" => (Color.FromBytes(255, 110, 40), Flame),
            "boost_earthquake" => (Color.FromBytes(190, 130, 70), ZigZag),
            "boost_lightningball" => (Color.FromBytes(255, 206, 40), Bolt),
            "boost_portal" => (Color.FromBytes(170, 90, 255), Rings),
            _ => (Color.FromBytes(120, 96, 235), (Func<float, float, float>?)null),
        };
        // Unknown is a valid request without a glyph, so it stays silent.
        if (glyph is null && name != Unknown) QRXLogger.LogWarning($"VTLRewardIcons - no icon named \"{name}\"; a plain badge is drawn.");
        return Badge(face, glyph);
    }

    private static Sprite Paint(string name, PixelShader shader)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = "icon_" + name };
        var px = t.RawPixels;
        float pixel = 2f / Pixels;
        for (int y = 0; y < Pixels; y++)
            for (int x = 0; x < Pixels; x++)
            {
                // Samples at pixel centres. Row 0 is the top of the picture, so v is flipped: x =
                // 0, y = 0 gives u = −0.992, v = 0.992.
                float u = (x + 0.5f) * pixel - 1f, v = 1f - (y + 0.5f) * pixel;
                var (c, a) = shader(u, v, pixel);
                // Four bytes per pixel: red, green, blue, alpha. The colour is stored without
                // being multiplied by the alpha.
                int k = (y * Pixels + x) * 4;
                px[k] = ToByte(c.R);
                px[k + 1] = ToByte(c.G);
                px[k + 2] = ToByte(c.B);
                px[k + 3] = ToByte(a * c.A);
            }
        t.Apply();
        return Sprite.Create(t, 100f, default, t.Name);
    }

    /// <summary>
    /// Clamping first keeps the cast in range, and adding 0.5 rounds to the nearest byte: 0.5
    /// becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    /// <summary>
    /// Gives 1 from half a pixel inside the outline, 0.5 on it and 0 from half a pixel outside.
    /// </summary>
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);
    /// <summary>
    /// t is not clamped here, so callers keep it between 0 (a) and 1 (b).
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // ----- the diamond -----

    private static readonly Vector2[] GemOutline = { new(-0.52f, 0.5f), new(0.52f, 0.5f), new(0.92f, 0.1f), new(0f, -0.86f), new(-0.92f, 0.1f) };
    private static readonly Color GemRim = Color.FromBytes(20, 96, 196);

    private static (Color, float) Gem(float u, float v, float px, float scale, Vector2 centre)
    {
        // Moves the point into the outline's own space. The distance is multiplied back by scale
        // so that Cover still smooths over one picture pixel: at scale 0.5, 0.1 in gem space is
        // 0.05 in the picture. Scale must not be zero.
        var p = (new Vector2(u, v) - centre) / scale;
        float d = Polygon(GemOutline, p) * scale;
        float alpha = Cover(d, px);
        if (alpha <= 0f) return (Color.Clear, 0f);
        Color face;
        if (p.Y > 0.1f)
        {
            // the crown: the table in the middle, a facet on each side
            float edge = 0.28f + (0.5f - p.Y) * 0.2f;
            // The table's half width grows from 0.28 at the top (p.Y = 0.5) to 0.36 where the
            // crown ends.
            face = MathF.Abs(p.X) < edge ? Color.FromBytes(225, 255, 255) : p.X < 0 ? Color.FromBytes(150, 238, 255) : Color.FromBytes(96, 206, 255);
        }
        else
        {
            // 0.86 + p.Y is the height above the bottom tip, out of 0.96, so split equals p.X at
            // the top of this part and 0 at the tip. The right-hand boundary narrows the same way,
            // from 0.288 to 0.
            float split = p.X * (0.86f + p.Y) / 0.96f;
            face = p.X < -0.05f + split * 0.2f ? Color.FromBytes(110, 222, 255) : p.X < 0.3f * (p.Y + 0.86f) ? Color.FromBytes(60, 180, 250) : Color.FromBytes(36, 140, 236);
        }
        // Two crossed streaks centred on (−0.38, 0.3): one fades out 0.45 up and down but 0.14
        // sideways, the other the reverse. They add up to 2 at the centre, hence the clamp below.
        float sparkle = MathF.Max(0f, 1f - (MathF.Abs(p.X + 0.38f) * 7f + MathF.Abs(p.Y - 0.3f) * 2.2f))
                        + MathF.Max(0f, 1f - (MathF.Abs(p.X + 0.38f) * 2.2f + MathF.Abs(p.Y - 0.3f) * 7f));
        face = Mix(face, Color.White, Math.Clamp(sparkle, 0f, 1f));
        float rim = Cover(-d - 0.07f * scale, px);
        return (Mix(GemRim, face, rim), alpha);
    }

    private static PixelShader Cluster((Vector2 centre, float scale)[] gems) => (u, v, px) =>
    {
        (Color, float) result = (Color.Clear, 0f);
        // Array order is drawing order: later gems lie over earlier ones.
        foreach (var (centre, scale) in gems)
        {
            var (c, a) = Gem(u, v, px, scale, centre);
            if (a <= 0f) continue;
            // The first gem to cover the point is taken as it is, since mixing it with the clear
            // start colour would spoil its edge. Later gems blend in by their own coverage, and
            // the larger alpha stays, so a soft edge over a solid gem leaves no hole.
            result = result.Item2 <= 0f ? (c, a) : (Mix(result.Item1, c, a), MathF.Max(result.Item2, a));
        }
        return result;
    };

    // ----- the star and the chest -----

    private static readonly Vector2[] StarOutline = Enumerable.Range(0, 10).Select(i =>
    {
        // Ten corners, 36 degrees apart, starting at the top and alternating between the outer and
        // inner radius. The shift of 0.04 puts the top tip at 0.91.
        float angle = MathF.PI / 2f + i * MathF.PI / 5f;
        float r = i % 2 == 0 ? 0.95f : 0.42f;
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.04f);
    }).ToArray();

    private static (Color, float) Star(float u, float v, float px)
    {
        float d = Polygon(StarOutline, new Vector2(u, v));
        float alpha = Cover(d, px);
        if (alpha <= 0f) return (Color.Clear, 0f);
        // The blend reaches its two ends at v = −0.71 and v = 0.71.
        var face = Mix(Color.FromBytes(255, 196, 30), Color.FromBytes(255, 244, 140), Math.Clamp(v * 0.7f + 0.5f, 0f, 1f));
        return (Mix(Color.FromBytes(210, 110, 0), face, Cover(-d - 0.08f, px)), alpha);
    }

    private static (Color, float) Chest(float u, float v, float px)
    {
        var p = new Vector2(u, v);
        float body = RoundedBox(p - new Vector2(0f, -0.2f), new Vector2(0.85f, 0.5f), 0.12f);
        float lid = RoundedBox(p - new Vector2(0f, 0.42f), new Vector2(0.85f, 0.3f), 0.25f);
        // The body spans v from −0.7 to 0.3 and the lid 0.12 to 0.72; taking the smaller distance
        // joins them into one outline.
        float d = MathF.Min(body, lid);
        float alpha = Cover(d, px);
        if (alpha <= 0f) return (Color.Clear, 0f);
        var wood = v > 0.14f ? Color.FromBytes(190, 100, 40) : Color.FromBytes(160, 80, 30);
        // Negative inside either strip: |u| below 0.16, or v between 0.06 and 0.20. The change of
        // wood at 0.14 falls within the second strip, which hides the step.
        float band = MathF.Min(MathF.Abs(u) - 0.16f, MathF.Abs(v - 0.13f) - 0.07f);
        var face = band < 0f ? Color.FromBytes(255, 206, 60) : wood;
        // Tested after the bands so that the plate lies over them.
        if (RoundedBox(p - new Vector2(0f, 0.05f), new Vector2(0.14f, 0.16f), 0.05f) < 0f) face = Color.FromBytes(255, 236, 150);
        return (Mix(Color.FromBytes(90, 40, 10), face, Cover(-d - 0.07f, px)), alpha);
    }

    // ----- badges: a bright disc with a darker rim and a white glyph -----

    private static PixelShader Badge(Color face, Func<float, float, float>? glyph) => (u, v, px) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float d = r - 0.94f;
        float alpha = Cover(d, px);
        if (alpha <= 0f) return (Color.Clear, 0f);
        var rim = new Color(face.R * 0.55f, face.G * 0.55f, face.B * 0.55f, 1f);
        // A highlight centred on (−0.3, 0.4), capped at 0.3 and gone at a distance of 0.7.
        var lit = Mix(face, Color.White, Math.Clamp(0.35f - (new Vector2(u + 0.3f, v - 0.4f)).Length() * 0.5f, 0f, 0.3f));
        var c = Mix(rim, lit, Cover(-d - 0.1f, px));
        if (glyph is not null)
        {
            // The dark mix reaches 0.05 beyond the glyph and has to come first, so that the white
            // covers all but that border.
            float g = glyph(u, v);
            c = Mix(c, rim, Cover(g - 0.05f, px) * 0.8f); // a dark edge under the glyph
            c = Mix(c, Color.White, Cover(g, px));
        }
        return (c, alpha);
    };

    /// <summary>
    /// The cosine is positive in eight sectors, where the radius rises from 0.38 to 0.52; Max keeps
    /// the stretches between them round. The result is measured along the ray from the centre, so
    /// only its sign and zero line are exact.
    /// </summary>
    private static float Spiky(float u, float v)
    {
        float angle = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
        float spikes = 0.38f + 0.14f * MathF.Max(0f, MathF.Cos(angle * 8f));
        return r - spikes;
    }

    /// <summary>
    /// Adding to a coordinate moves a shape the other way: u + 0.3, v + 0.18 centres a disc on
    /// (−0.3, −0.18). Min of several distances is their union, here and in the other glyphs.
    /// </summary>
    private static float ThreeBalls(float u, float v) => MathF.Min(Disc(u + 0.3f, v + 0.18f, 0.2f), MathF.Min(Disc(u - 0.3f, v + 0.18f, 0.2f), Disc(u, v - 0.3f, 0.2f)));
    private static float Bars(float u, float v) => MathF.Min(RoundedBox(new(u + 0.3f, v), new(0.07f, 0.5f), 0.05f), MathF.Min(RoundedBox(new(u, v), new(0.07f, 0.5f), 0.05f), RoundedBox(new(u - 0.3f, v), new(0.07f, 0.5f), 0.05f)));
    private static float Line(float u, float v) => MathF.Min(RoundedBox(new(u, v), new(0.58f, 0.1f), 0.08f), MathF.Min(Disc(u + 0.58f, v, 0.17f), Disc(u - 0.58f, v, 0.17f)));
    private static float Blocks(float u, float v)
    {
        // Starts at the largest value so that the first box replaces it. Centres 0.48 apart and
        // half sizes of 0.18 leave gaps of 0.12.
        float best = float.MaxValue;
        foreach (var c in new[] { new Vector2(-0.24f, -0.24f), new Vector2(0.24f, -0.24f), new Vector2(-0.24f, 0.24f), new Vector2(0.24f, 0.24f) })
            best = MathF.Min(best, RoundedBox(new Vector2(u, v) - c, new(0.18f, 0.18f), 0.06f));
        return best;
    }

    private static float Undo(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float ring = MathF.Abs(r - 0.38f) - 0.09f;
        // The largest value takes this quarter of the ring out of the union, as Min then returns
        // the head's distance.
        if (u < 0f && v > 0f) ring = float.MaxValue; // the gap where the arrow head sits
        // The base is centred on u = −0.38, the ring's middle radius, so the head lines up with
        // the cut end.
        float head = Polygon(new[] { new Vector2(-0.62f, 0.06f), new Vector2(-0.14f, 0.06f), new Vector2(-0.38f, 0.36f) }, new Vector2(u, v));
        return MathF.Min(ring, head);
    }

    /// <summary>
    /// The bar's top is at −0.22 and the disc's bottom at 0, so the two stay apart.
    /// </summary>
    private static float Paddle(float u, float v) => MathF.Min(RoundedBox(new(u, v + 0.32f), new(0.55f, 0.1f), 0.1f), Disc(u, v - 0.2f, 0.2f));
    private static float Flame(float u, float v) => MathF.Min(Disc(u, v + 0.15f, 0.36f), Polygon(new[] { new Vector2(-0.34f, -0.05f), new Vector2(0.34f, -0.05f), new Vector2(0.05f, 0.7f) }, new Vector2(u, v)));
    private static float ZigZag(float u, float v)
    {
        var pts = new[] { new Vector2(-0.6f, -0.1f), new Vector2(-0.3f, 0.25f), new Vector2(0f, -0.25f), new Vector2(0.3f, 0.25f), new Vector2(0.6f, -0.1f) };
        float best = float.MaxValue;
        // Subtracting 0.1 turns each thin line into a stroke 0.2 wide with round ends. The loop
        // stops one point early because the line is open.
        for (int i = 0; i + 1 < pts.Length; i++) best = MathF.Min(best, Segment(new Vector2(u, v), pts[i], pts[i + 1]) - 0.1f);
        return best;
    }

    /// <summary>
    /// Corners are listed in order round the outline; swapping two could make edges cross and
    /// change what Polygon counts as inside.
    /// </summary>
    private static float Bolt(float u, float v) => Polygon(new[]
    {
        new Vector2(0.12f, 0.7f), new Vector2(-0.36f, -0.02f), new Vector2(-0.04f, -0.02f), new Vector2(-0.16f, -0.7f),
        new Vector2(0.36f, 0.08f), new Vector2(0.04f, 0.08f),
    }, new Vector2(u, v));

    private static float Rings(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        // A ring from radius 0.42 to 0.58 around a disc of 0.18.
        return MathF.Min(MathF.Abs(r - 0.5f) - 0.08f, Disc(u, v, 0.18f));
    }

    // ----- distance helpers (negative inside) -----

    private static float Disc(float u, float v, float r) => MathF.Sqrt(u * u + v * v) - r;

    /// <summary>
    /// half is the full half size, rounding included: the corners are cut into the box, not added
    /// to it. The radius should not exceed the smaller half side.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// The clamp holds the nearest point between a and b. They must differ, or the division is 0 /
    /// 0.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon.</summary>
    private static float Polygon(Vector2[] v, Vector2 p)
    {
        // Distances stay squared until the return, which saves a root per edge. The array needs at
        // least one corner, and neighbouring corners must differ.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a horizontal ray from the point, so an odd
            // count means inside. The >= and < pair counts a corner shared by two edges once. For
            // GemOutline and point (0, 0) one edge flips it, giving a negative distance.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
