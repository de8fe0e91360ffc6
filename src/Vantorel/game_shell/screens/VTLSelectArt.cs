/*
 * Paints small icons and two-colour gradients in code and hands them out as cached sprites. Each
 * icon property passes a name and a paint callback to Icon, which on a cache miss runs the
 * callback on a blank IconCanvas, turns the result into a texture and stores the sprite under that
 * name. Callbacks stack layers with Fill and open holes with Cut, so call order decides what ends
 * up visible. The Sd functions give each pixel a signed value, negative inside a shape, and the
 * canvas turns it into soft-edged coverage. Gradient writes its pixels directly but shares the
 * same dictionary and lock.
 */
using System.Numerics;
using Vantorel.Engine;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// The drawn art of the select screens: icons (stars, lock, skull, flame, check, diamond, gear, gift, ball, map),
/// soft glows, rings and the chapters' background gradients, each painted once from signed-distance shapes into a
/// texture and kept. Shapes are in unit coordinates: -1..1 across the texture, y up.
/// </summary>
public static class VTLSelectArt
{
    /// <summary>
    /// Side of the square icon texture in pixels. Shapes span 2 units, so one pixel is 2/128 =
    /// 0.015625 units, and each Fill or Cut visits 16,384 pixels.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Holds icons and gradients together and doubles as their lock object. The key alone
    /// identifies an entry: a second icon under a used name would get the first one's picture, and
    /// gradient keys start with "grad", so icon names must stay clear of that form.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static readonly Color Gold = Color.FromBytes(255, 204, 48);
    public static readonly Color GoldLight = Color.FromBytes(255, 240, 140);
    public static readonly Color GoldDark = Color.FromBytes(176, 96, 8);
    public static readonly Color Outline = Color.FromBytes(40, 18, 70);

    public static Sprite Star => Icon("star", c =>
    {
        c.Fill(p => SdStar5(p, 0.98f, 0.48f), Outline);
        // Subtracting an offset from p moves the shape by that offset. The dark star sits 0.02 low
        // and the smaller gold one 0.03 high, so the dark rim is about 0.01 at the top tip (0.78
        // against 0.77) and about 0.1 under the lower tips, which reads as thickness.
        c.Fill(p => SdStar5(p - new Vector2(0, -0.02f), 0.80f, 0.48f), GoldDark);
        c.Fill(p => SdStar5(p - new Vector2(0, 0.03f), 0.74f, 0.48f), Gold);
        c.Fill(p => SdStar5(p - new Vector2(-0.06f, 0.10f), 0.38f, 0.5f), GoldLight);
    });

    /// <summary>A silver star (a chapter short of its 30 stars).</summary>
    public static Sprite StarSilver => Icon("starSilver", c =>
    {
        c.Fill(p => SdStar5(p, 0.98f, 0.48f), Outline);
        c.Fill(p => SdStar5(p - new Vector2(0, -0.02f), 0.80f, 0.48f), Color.FromBytes(110, 122, 150));
        c.Fill(p => SdStar5(p - new Vector2(0, 0.03f), 0.74f, 0.48f), Color.FromBytes(200, 210, 228));
        c.Fill(p => SdStar5(p - new Vector2(-0.06f, 0.10f), 0.38f, 0.5f), Color.FromBytes(246, 250, 255));
    });

    /// <summary>A star drawn dark, for the places a star is not earned yet.</summary>
    public static Sprite StarEmpty => Icon("starEmpty", c =>
    {
        // Both layers share one centre, so the rim is even and the star looks flat beside the
        // earned ones.
        c.Fill(p => SdStar5(p, 0.98f, 0.48f), Outline);
        c.Fill(p => SdStar5(p, 0.74f, 0.48f), Color.FromBytes(86, 70, 130));
    });

    public static Sprite Lock => Icon("lock", c =>
    {
        // The absolute value turns the circle into a band reaching 0.17 to either side of radius
        // 0.46. The mask cuts it off with a hard edge at y = 0.05, which the body painted next
        // hides, as its top lies at -0.38 + 0.56 = 0.18.
        c.Fill(p => MathF.Abs(SdCircle(p - new Vector2(0, 0.22f), 0.46f)) - 0.17f, Outline, p => p.Y > 0.05f);
        c.Fill(p => MathF.Abs(SdCircle(p - new Vector2(0, 0.22f), 0.46f)) - 0.09f, Color.FromBytes(206, 210, 230), p => p.Y > 0.05f);
        c.Fill(p => SdRoundBox(p - new Vector2(0, -0.38f), new Vector2(0.74f, 0.56f), 0.18f), Outline);
        c.Fill(p => SdRoundBox(p - new Vector2(0, -0.38f), new Vector2(0.64f, 0.46f), 0.12f), Gold);
        c.Fill(p => SdRoundBox(p - new Vector2(0, -0.22f), new Vector2(0.56f, 0.14f), 0.07f), GoldLight);
        // The smaller of two distances is the union of the shapes, here a round hole and a slot
        // painted as one keyhole.
        c.Fill(p => MathF.Min(SdCircle(p - new Vector2(0, -0.34f), 0.13f), SdRoundBox(p - new Vector2(0, -0.52f), new Vector2(0.06f, 0.16f), 0.04f)), Outline);
    });

    public static Sprite Skull => Icon("skull", c =>
    {
        Color bone = Color.FromBytes(250, 246, 236);
        float Head(Vector2 p) => MathF.Min(SdCircle(p - new Vector2(0, 0.12f), 0.74f), SdRoundBox(p - new Vector2(0, -0.52f), new Vector2(0.42f, 0.34f), 0.12f));
        // Subtracting a constant from a distance grows the shape evenly, so this leaves a border
        // of 0.08 units, about 5 pixels, around the bone layer.
        c.Fill(p => Head(p) - 0.08f, Outline);
        c.Fill(Head, bone);
        // Taking the absolute value of X mirrors the shape, so one circle gives both eyes at x =
        // -0.30 and 0.30. The cuts follow the fills because they must go through the outline and
        // the bone alike.
        c.Cut(p => SdCircle(new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(0.30f, 0.05f), 0.20f));
        c.Cut(p => SdTriangle(p, new Vector2(0, -0.16f), new Vector2(-0.1f, -0.36f), new Vector2(0.1f, -0.36f)));
        c.Cut(p => SdRoundBox(new Vector2(MathF.Abs(p.X) - 0.15f, p.Y + 0.72f), new Vector2(0.035f, 0.14f), 0.02f));
    });

    public static Sprite Flame => Icon("flame", c =>
    {
        // The capsule's wide end sits at the offset and its narrow end the given height above it,
        // so the red body peaks at -0.42 + 1.32 + 0.05 = 0.95. The inner layers start lower and
        // are shorter, which keeps the bright core near the base.
        c.Fill(p => SdUnevenCapsule(p - new Vector2(0, -0.42f), 0.58f, 0.05f, 1.32f) - 0.08f, Outline);
        c.Fill(p => SdUnevenCapsule(p - new Vector2(0, -0.42f), 0.58f, 0.05f, 1.32f), Color.FromBytes(255, 84, 32));
        c.Fill(p => SdUnevenCapsule(p - new Vector2(0, -0.52f), 0.38f, 0.04f, 0.86f), Color.FromBytes(255, 176, 40));
        c.Fill(p => SdUnevenCapsule(p - new Vector2(0, -0.6f), 0.2f, 0.03f, 0.44f), Color.FromBytes(255, 244, 150));
    });

    /// <summary>A framed picture (the picture stages' badge).</summary>
    public static Sprite Picture => Icon("picture", c =>
    {
        c.Fill(p => SdRoundBox(p, new Vector2(0.84f, 0.7f), 0.14f), Outline);
        c.Fill(p => SdRoundBox(p, new Vector2(0.72f, 0.58f), 0.08f), Color.FromBytes(150, 230, 255));
        // Both hills stand on y = -0.56 and reach no further than x = 0.7 either way, just within
        // the panel's half size of 0.72 by 0.58. The second hill is painted over the first and so
        // looks nearer.
        c.Fill(p => SdTriangle(p, new Vector2(-0.2f, 0.2f), new Vector2(-0.7f, -0.56f), new Vector2(0.3f, -0.56f)), Color.FromBytes(70, 180, 90));
        c.Fill(p => SdTriangle(p, new Vector2(0.3f, 0.0f), new Vector2(-0.1f, -0.56f), new Vector2(0.7f, -0.56f)), Color.FromBytes(40, 140, 70));
        c.Fill(p => SdCircle(p - new Vector2(0.38f, 0.3f), 0.14f), Gold);
    });

    public static Sprite Check => Icon("check", c =>
    {
        float Tick(Vector2 p) => MathF.Min(SdSegment(p, new Vector2(-0.55f, 0.02f), new Vector2(-0.16f, -0.4f)), SdSegment(p, new Vector2(-0.16f, -0.4f), new Vector2(0.6f, 0.48f)));
        c.Fill(p => SdCircle(p, 0.98f), Outline);
        c.Fill(p => SdCircle(p, 0.86f), Color.FromBytes(60, 200, 90));
        c.Fill(p => Tick(p) - 0.17f, Color.White);
    });

    public static Sprite Diamond => Icon("diamond", c =>
    {
        float Gem(Vector2 p) => SdPolygon(p, new[] { new Vector2(-0.8f, 0.28f), new Vector2(-0.45f, 0.66f), new Vector2(0.45f, 0.66f), new Vector2(0.8f, 0.28f), new Vector2(0, -0.8f) });
        c.Fill(p => Gem(p) - 0.1f, Outline);
        c.Fill(Gem, Color.FromBytes(80, 210, 255));
        // The facets are laid over the full gem and reuse its corner points, so their edges line
        // up with its outline; moving a corner in Gem means moving it here too.
        c.Fill(p => SdPolygon(p, new[] { new Vector2(-0.8f, 0.28f), new Vector2(0.8f, 0.28f), new Vector2(0, -0.8f) }), Color.FromBytes(40, 150, 235));
        c.Fill(p => SdPolygon(p, new[] { new Vector2(-0.3f, 0.28f), new Vector2(0.3f, 0.28f), new Vector2(0, -0.8f) }), Color.FromBytes(120, 230, 255));
        c.Fill(p => SdPolygon(p, new[] { new Vector2(-0.42f, 0.6f), new Vector2(-0.1f, 0.6f), new Vector2(-0.3f, 0.34f) }), Color.FromBytes(230, 250, 255));
    });

    public static Sprite Gear => Icon("gear", c =>
    {
        float Gear(Vector2 p)
        {
            float a = MathF.Atan2(p.Y, p.X);
            // Cosine of eight times the angle peaks eight times per turn, giving eight teeth. It
            // exceeds 0.3 for about 9 degrees either side of a peak, so each tooth takes about 18
            // of every 45 degrees. The radius jumps between 0.6 and 0.8, so the tooth sides get no
            // soft edge.
            float teeth = MathF.Max(0f, MathF.Cos(a * 8f)) > 0.3f ? 0.8f : 0.6f;
            return MathF.Max(p.Length() - teeth, 0.25f - p.Length());
        }
        c.Fill(Gear, Color.White);
        c.Fill(p => SdCircle(p, 0.62f), Color.White);
        // Has to come last: the 0.62 disc above covers the centre hole that Gear left open.
        c.Cut(p => SdCircle(p, 0.25f));
    });

    public static Sprite Gift => Icon("gift", c =>
    {
        Color red = Color.FromBytes(255, 80, 110), ribbon = Gold;
        c.Fill(p => SdRoundBox(p - new Vector2(0, -0.3f), new Vector2(0.7f, 0.52f), 0.1f), red);
        c.Fill(p => SdRoundBox(p - new Vector2(0, 0.28f), new Vector2(0.84f, 0.2f), 0.08f), Color.FromBytes(255, 120, 140));
        c.Fill(p => SdRoundBox(p - new Vector2(0, -0.15f), new Vector2(0.13f, 0.68f), 0.04f), ribbon);
        // One band mirrored in X makes both loops of the bow, centred at x = -0.26 and 0.26.
        c.Fill(p => MathF.Abs(SdCircle(new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(0.26f, 0.66f), 0.22f)) - 0.07f, ribbon);
    });

    /// <summary>A ball with a shine (the ball shop's button).</summary>
    public static Sprite Ball => Icon("ball", c =>
    {
        c.Fill(p => SdCircle(p, 0.8f), Color.FromBytes(255, 110, 200));
        // Shifted down and right yet still inside the 0.8 disc (0.113 + 0.66 = 0.773), so the
        // lighter rim is widest at the upper left, on the side of the shine.
        c.Fill(p => SdCircle(p - new Vector2(0.08f, -0.08f), 0.66f), Color.FromBytes(255, 70, 170));
        c.Fill(p => SdCircle(p - new Vector2(-0.3f, 0.32f), 0.2f), Color.FromBytes(255, 220, 245));
    });

    /// <summary>A folded map with a pin (back to the chapters).</summary>
    public static Sprite Map => Icon("map", c =>
    {
        c.Fill(p => SdPolygon(p, new[] { new Vector2(-0.8f, -0.62f), new Vector2(-0.8f, 0.5f), new Vector2(-0.28f, 0.7f), new Vector2(0.28f, 0.5f), new Vector2(0.8f, 0.7f), new Vector2(0.8f, -0.42f), new Vector2(0.28f, -0.62f), new Vector2(-0.28f, -0.42f) }), Color.White);
        // The middle panel reuses the sheet's corners at x = -0.28 and 0.28, so its shaded edges
        // fall on the folds.
        c.Fill(p => SdPolygon(p, new[] { new Vector2(-0.28f, -0.42f), new Vector2(-0.28f, 0.7f), new Vector2(0.28f, 0.5f), new Vector2(0.28f, -0.62f) }), Color.FromBytes(214, 222, 255));
        c.Fill(p => SdUnevenCapsule(new Vector2(p.X, -p.Y) - new Vector2(0, -0.3f), 0.05f, 0.3f, 0.5f), Color.FromBytes(255, 80, 100));
        c.Cut(p => SdCircle(p - new Vector2(0, 0.2f), 0.1f));
    });

    /// <summary>A chevron pointing right (the arrows towards the next stage).</summary>
    public static Sprite Chevron => Icon("chevron", c =>
    {
        float Ch(Vector2 p) => MathF.Min(SdSegment(p, new Vector2(-0.35f, 0.55f), new Vector2(0.3f, 0f)), SdSegment(p, new Vector2(0.3f, 0f), new Vector2(-0.35f, -0.55f)));
        c.Fill(p => Ch(p) - 0.3f, Outline);
        c.Fill(p => Ch(p) - 0.18f, Color.White);
    });

    /// <summary>A white disc fading out from its centre (glows, bursts).</summary>
    public static Sprite Glow => Icon("glow", c => c.Paint(p => { float a = MathUtil.Clamp01(1f - p.Length()); return new Color(1f, 1f, 1f, a * a); }));

    /// <summary>A white ring.</summary>
    public static Sprite Ring => Icon("ring", c => c.Fill(p => MathF.Abs(SdCircle(p, 0.84f)) - 0.12f, Color.White));

    /// <summary>A white disc with a crisp edge.</summary>
    public static Sprite Disc => Icon("disc", c => c.Fill(p => SdCircle(p, 0.96f), Color.White));

    /// <summary>A white four-pointed sparkle.</summary>
    public static Sprite Sparkle => Icon("sparkle", c => c.Fill(p =>
    {
        // Folding into one quadrant gives four equal points. The curve meets an axis at 0.95
        // squared, about 0.90, but a diagonal at only about 0.23 on each axis, hence the thin
        // waist. The value is not a true distance, so edge softness varies along the shape.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        return MathF.Pow(q.X, 0.5f) + MathF.Pow(q.Y, 0.5f) - 0.95f;
    }, Color.White));

    /// <summary>A vertical gradient, top colour to bottom colour (drawn stretched).</summary>
    public static Sprite Gradient(Color top, Color bottom)
    {
        string key = $"grad{top}{bottom}";
        lock (cache)
        {
            // A sprite whose texture is missing or has been destroyed counts as a miss, so it is
            // rebuilt and its entry replaced.
            if (cache.TryGetValue(key, out var s) && s.texture is { IsDestroyed: false }) return s;
            const int h = 128;
            var t = new Texture2D(2, h) { Name = key };
            var px = t.RawPixels;
            for (int y = 0; y < h; y++)
            {
                float f = y / (h - 1f);
                // Smoothstep eases both ends: a quarter of the way down the blend is 0.156, not
                // 0.25. Row 0 gives 0 and row 127 gives 1, so the end rows are exactly the two
                // colours.
                f = f * f * (3f - 2f * f);
                var c = Color.Lerp(top, bottom, f);
                for (int x = 0; x < 2; x++)
                {
                    int i = (y * 2 + x) * 4;
                    // Alpha is fixed at 255, so the alpha of the given colours does not reach the
                    // texture.
                    px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = 255;
                }
            }
            t.Apply();
            s = Sprite.Create(t, 100f, default, key);
            cache[key] = s;
            return s;
        }
    }

    /// <summary>The icon painted by <paramref name="paint"/> once, then kept under its name.</summary>
    public static Sprite Icon(string name, Action<IconCanvas> paint)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && s.texture is { IsDestroyed: false }) return s;
            var canvas = new IconCanvas(IconSize);
            // Runs while the lock is held, so other threads asking for a sprite wait until it
            // ends. If it throws, nothing is stored and the next request paints again.
            paint(canvas);
            var t = canvas.ToTexture(name);
            s = Sprite.Create(t, 100f, default, name);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Rounds before clamping, so 1.2 becomes 306 and then 255 instead of wrapping round in the
    /// byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ----- signed distances (negative inside) -----

    public static float SdCircle(Vector2 p, float r) => p.Length() - r;

    /// <summary>
    /// The half size includes the rounding: with half size (0.74, 0.56) and r = 0.18, the point
    /// (0.74, 0) gives exactly 0. The radius should not exceed the smaller half size.
    /// </summary>
    public static float SdRoundBox(Vector2 p, Vector2 halfSize, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - halfSize + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float SdSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        // The clamp keeps the nearest point between the two ends. a and b must differ, or this
        // divides zero by zero and yields NaN.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// r is the tip radius and rf the inner corners' radius as a share of it, so 0.98 with 0.48
    /// puts them at about 0.47.
    /// </summary>
    public static float SdStar5(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994375f, -0.587785252292f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        // Mirroring across these two axes and then X folds the plane into one wedge beside the top
        // tip, so a single edge stands for all ten.
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    public static float SdUnevenCapsule(Vector2 p, float r1, float r2, float h)
    {
        p.X = MathF.Abs(p.X);
        // b is the slope of the side between the circles. The radii must differ by no more than h,
        // or the square root gets a negative number and returns NaN.
        float b = (r1 - r2) / h, a = MathF.Sqrt(1f - b * b);
        float k = Vector2.Dot(p, new Vector2(-b, a));
        // k is the position along the slanted side: below 0 the base circle is nearest, beyond a *
        // h the top circle, and in between the straight side.
        if (k < 0f) return p.Length() - r1;
        if (k > a * h) return (p - new Vector2(0f, h)).Length() - r2;
        return Vector2.Dot(p, new Vector2(a, b)) - r1;
    }

    public static float SdTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => SdPolygon(p, new[] { a, b, c });

    public static float SdPolygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last point, which closes the outline without repeating the
        // first. Neighbouring points must differ, or the division below gives NaN.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // The sign flips each time a horizontal ray from p crosses an edge, so points may run
            // in either direction. Pairing >= with < counts a corner on the ray once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A square of straight-alpha pixels that shapes are painted over, one layer after another.</summary>
    public sealed class IconCanvas(int size)
    {
        /// <summary>
        /// Stored row by row from the top, starting out fully transparent.
        /// </summary>
        private readonly Color[] px = new Color[size * size];

        /// <summary>
        /// Samples pixel centres and flips the rows, so at size 128 the first pixel is (-0.992,
        /// 0.992).
        /// </summary>
        private Vector2 Unit(int x, int row) => new((x + 0.5f) / size * 2f - 1f, 1f - (row + 0.5f) / size * 2f);

        /// <summary>
        /// d * size / 2 is the distance in pixels, so coverage falls from 1 to 0 over one pixel
        /// centred on the edge: half a pixel inside gives 1, on the edge 0.5, half a pixel outside
        /// 0.
        /// </summary>
        private float Coverage(float d) => MathUtil.Clamp01(0.5f - d * size / 2f);

        /// <summary>Paints the shape (distance below 0 inside) in the colour over what is there; a mask limits it.</summary>
        public void Fill(Func<Vector2, float> sdf, Color color, Func<Vector2, bool>? mask = null)
        {
            for (int row = 0; row < size; row++)
                for (int x = 0; x < size; x++)
                {
                    var p = Unit(x, row);
                    if (mask is not null && !mask(p)) continue;
                    float a = Coverage(sdf(p)) * color.A;
                    if (a <= 0f) continue;
                    ref var d = ref px[row * size + x];
                    // Source-over blending for straight alpha: colours are weighted by alpha and
                    // divided by the result. Half-covered white on an empty pixel stays pure white
                    // at alpha 0.5, so edges get no dark fringe.
                    float outA = a + d.A * (1f - a);
                    d = outA <= 0f ? default : new Color((color.R * a + d.R * d.A * (1f - a)) / outA, (color.G * a + d.G * d.A * (1f - a)) / outA,
                        (color.B * a + d.B * d.A * (1f - a)) / outA, outA);
                }
        }

        /// <summary>Makes the shape transparent.</summary>
        public void Cut(Func<Vector2, float> sdf)
        {
            for (int row = 0; row < size; row++)
                for (int x = 0; x < size; x++)
                {
                    ref var d = ref px[row * size + x];
                    // Only alpha shrinks; the colour stays, so partly cut edge pixels keep their
                    // hue. Later fills can still paint over the hole.
                    d = new Color(d.R, d.G, d.B, d.A * (1f - Coverage(sdf(Unit(x, row)))));
                }
        }

        /// <summary>Sets every pixel from a function of its position.</summary>
        public void Paint(Func<Vector2, Color> color)
        {
            for (int row = 0; row < size; row++)
                for (int x = 0; x < size; x++)
                    px[row * size + x] = color(Unit(x, row));
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(size, size) { Name = name };
            var raw = t.RawPixels;
            for (int i = 0; i < px.Length; i++)
            {
                // Four bytes per pixel in R, G, B, A order, top row first as in Gradient, with
                // colour not multiplied by alpha.
                raw[i * 4] = ToByte(px[i].R); raw[i * 4 + 1] = ToByte(px[i].G); raw[i * 4 + 2] = ToByte(px[i].B); raw[i * 4 + 3] = ToByte(px[i].A);
            }
            t.Apply();
            return t;
        }
    }
}
