/*
 * Paints small square textures by evaluating signed-distance functions at every pixel. Picture and
 * Icon each create a Canvas, call Fill once per shape from back to front, and upload the pixels
 * with Apply at the end. Shapes use coordinates from 0 to 1 with y pointing down; the larger of
 * two distances keeps only their overlap, and subtracting a constant grows a shape. Picture paints
 * anew on each call and is reached through the registered resource names, while Icon keeps its
 * sprites in a shared dictionary behind a lock.
 */
using System.Numerics;
using Vantorel.Engine;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The pictures of the message boxes and the icons of the settings menu, drawn in code from simple shapes with soft
/// edges (the image folder's names are registered as resources, so a box loads them by name like any other image).
/// </summary>
public static class MenuArt
{
    public const int Size = 128;

    /// <summary>The box pictures by the names their callers use.</summary>
    public static readonly string[] ImageNames =
    {
        "img_messagebox_wifi", "img_messagebox_warning", "img_messagebox_thumbs_up", "img_messagebox_happy_king",
        "img_messagebox_cry", "ORBALON_messagebox_app_icon",
    };

    public static void Register(EngineRuntime runtime)
    {
        // Painted when a message box first shows one (six pictures cost tens of milliseconds at start-up).
        foreach (var name in ImageNames) runtime.Resources.RegisterMadeOnFirstUse("MessageBox_Images/" + name, () => Picture(name));
    }

    /// <summary>A signed-distance painter over a square RGBA texture (y grows downwards, as in an image file).</summary>
    private sealed class Canvas
    {
        public readonly Texture2D texture;
        /// <summary>
        /// Four bytes for each pixel, row by row. Fill only changes these bytes, so Apply has to
        /// follow the last shape.
        /// </summary>
        private readonly byte[] px;
        public Canvas(string name)
        {
            texture = new Texture2D(Size, Size) { Name = name };
            px = texture.RawPixels;
        }

        /// <summary>Paints <paramref name="color"/> where the distance function is below 0 (soft one-pixel edge), over what is there.</summary>
        public void Fill(Func<Vector2, float> distance, Color color)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Samples the pixel's centre: column 0 lies at 0.5 / 128, about 0.004, and
                    // column 127 at about 0.996.
                    var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                    // Multiplying by Size turns the distance into pixels. Exactly on the outline
                    // the coverage is 0.5, half a pixel inside it reaches 1 and half a pixel
                    // outside it reaches 0, which gives the soft edge. The colour's own alpha then
                    // scales it.
                    float a = MathUtil.Clamp01(0.5f - distance(p) * Size) * color.A;
                    if (a <= 0f) continue;
                    int i = (y * Size + x) * 4;
                    float inv = 1f - a, dstA = px[i + 3] / 255f;
                    // Blends the new colour over the old by coverage, dropping fractions. White at
                    // coverage 0.5 over a pixel of four zero bytes leaves 127 in all four.
                    px[i] = (byte)(color.R * 255 * a + px[i] * inv);
                    px[i + 1] = (byte)(color.G * 255 * a + px[i + 1] * inv);
                    px[i + 2] = (byte)(color.B * 255 * a + px[i + 2] * inv);
                    px[i + 3] = (byte)(Math.Clamp(a + dstA * inv, 0f, 1f) * 255);
                }
        }
    }

    /// <summary>
    /// Like the other shape functions here, negative inside, 0 on the outline and positive outside,
    /// as Fill expects.
    /// </summary>
    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        // How far the point lies beyond the half extents on each axis. Outside, the length of the
        // positive parts counts; inside, both are negative and the one nearer 0 counts. For half
        // extents of 0.44 the centre gives -0.44, and a point 0.5 to the right gives 0.06.
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }
    /// <summary>
    /// The width counts to both sides of the radius: r 0.14 with width 0.03 paints from 0.11 to
    /// 0.17.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width;

    /// <summary>Signed distance (negative inside) to a convex polygon: the largest distance past any of its edges.</summary>
    private static float Polygon(Vector2 p, params Vector2[] pts)
    {
        // The mean of the corners lies inside a convex polygon and serves below to tell which side
        // of an edge is the inner one.
        var centre = Vector2.Zero;
        foreach (var q in pts) centre += q;
        centre /= pts.Length;
        float best = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            // A perpendicular to the edge from a to b. Two equal neighbouring corners would make
            // it a zero vector, which cannot be normalised, so neighbours must differ.
            var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            // Turns the normal away from the centre, so the corners may be listed clockwise or
            // anticlockwise.
            if (Vector2.Dot(centre - a, n) > 0) n = -n;
            best = MathF.Max(best, Vector2.Dot(p - a, n));
        }
        return best;
    }
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Color Gold = Color.FromBytes(255, 206, 60), GoldDark = Color.FromBytes(214, 138, 20), White = Color.White,
        Blue = Color.FromBytes(80, 180, 255), Red = Color.FromBytes(255, 92, 92), Face = Color.FromBytes(255, 214, 92), Dark = Color.FromBytes(60, 36, 100);

    /// <summary>
    /// Every call paints a new texture, which the caller then holds. A name without a case gets the
    /// application icon.
    /// </summary>
    public static Texture2D Picture(string name)
    {
        var c = new Canvas(name);
        switch (name)
        {
            case "img_messagebox_wifi":
                c.Fill(p => Circle(p, V(0.5f, 0.5f), 0.48f), Color.FromBytes(40, 90, 170));
                for (int k = 0; k < 3; k++)
                {
                    // The three arcs have radii 0.14, 0.25 and 0.36. The triangle has its tip at
                    // the rings' common centre and opens upwards, so the overlap leaves only the
                    // upper wedge of each ring. The largest ring ends at y 0.39, below the
                    // triangle's upper edge at 0.3, so that edge cuts nothing off.
                    float r = 0.14f + k * 0.11f;
                    c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.78f), r, 0.03f), Polygon(p, V(0.5f, 0.78f), V(0.05f, 0.3f), V(0.95f, 0.3f))), White);
                }
                c.Fill(p => Circle(p, V(0.5f, 0.78f), 0.06f), White);
                break;
            case "img_messagebox_warning":
                // Subtracting 0.02 pushes each side outwards by about 2.6 pixels. The corners stay
                // pointed, because Polygon measures to the edge lines and not to the corner
                // points.
                c.Fill(p => Polygon(p, V(0.5f, 0.06f), V(0.96f, 0.9f), V(0.04f, 0.9f)) - 0.02f, GoldDark);
                c.Fill(p => Polygon(p, V(0.5f, 0.13f), V(0.9f, 0.86f), V(0.1f, 0.86f)), Gold);
                c.Fill(p => Box(p, V(0.5f, 0.45f), V(0.045f, 0.18f)), Dark);
                c.Fill(p => Circle(p, V(0.5f, 0.75f), 0.055f), Dark);
                break;
            case "img_messagebox_thumbs_up":
            {
                // Ten corners in steps of 36 degrees, alternating between radius 0.47 and 0.2. The
                // start at -90 degrees is straight up because y points down, so corner 0 is the
                // tip at (0.5, 0.06).
                var star = Enumerable.Range(0, 10).Select(i =>
                {
                    float ang = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 0.47f : 0.2f;
                    return V(0.5f + r * MathF.Cos(ang), 0.53f + r * MathF.Sin(ang));
                }).ToArray();
                for (int i = 0; i < 5; i++)
                {
                    // A star is not convex, so it is painted as ten triangles: centre, tip and the
                    // notch on either side. For i = 0 these use corners 0 and 1, then 9 and 0; the
                    // remainder wraps past the last corner.
                    var tri = new[] { V(0.5f, 0.53f), star[i * 2], star[(i * 2 + 1) % 10] };
                    var tri2 = new[] { V(0.5f, 0.53f), star[(i * 2 + 9) % 10], star[i * 2] };
                    c.Fill(p => Polygon(p, tri), Gold);
                    c.Fill(p => Polygon(p, tri2), Gold);
                }
                // Along a shared edge two triangles each cover only half, which together leaves an
                // alpha of 0.75. This disc fills those seams around the centre.
                c.Fill(p => Circle(p, V(0.5f, 0.55f), 0.2f), Gold);
                c.Fill(p => Circle(p, V(0.44f, 0.45f), 0.07f), Color.FromBytes(255, 246, 190));
                break;
            }
            case "img_messagebox_happy_king":
                c.Fill(p => Circle(p, V(0.5f, 0.62f), 0.34f), Face);
                c.Fill(p => Polygon(p, V(0.2f, 0.36f), V(0.2f, 0.08f), V(0.35f, 0.22f), V(0.5f, 0.04f), V(0.65f, 0.22f), V(0.8f, 0.08f), V(0.8f, 0.36f)) , GoldDark);
                c.Fill(p => Circle(p, V(0.4f, 0.58f), 0.04f), Dark);
                c.Fill(p => Circle(p, V(0.6f, 0.58f), 0.04f), Dark);
                // The second distance is negative only below y 0.68, so the lower arc of the ring
                // remains as a smile.
                c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.66f), 0.14f, 0.025f), -(p.Y - 0.68f)), Dark);
                break;
            case "img_messagebox_cry":
                c.Fill(p => Circle(p, V(0.5f, 0.5f), 0.44f), Face);
                c.Fill(p => Circle(p, V(0.37f, 0.42f), 0.045f), Dark);
                c.Fill(p => Circle(p, V(0.63f, 0.42f), 0.045f), Dark);
                // Here the part above y 0.74 is kept; the ring's centre lies lower, at 0.82, so
                // its upper arc forms a downturned mouth.
                c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.82f), 0.16f, 0.025f), p.Y - 0.74f), Dark);
                c.Fill(p => Circle(p, V(0.35f, 0.56f), 0.05f), Blue);
                break;
            default: // the application icon: a ball over a row of bricks
                // Subtracting from a box also rounds its corners: this one reaches 0.48 from the
                // centre, with a corner radius of 0.04.
                c.Fill(p => Box(p, V(0.5f, 0.5f), V(0.44f, 0.44f)) - 0.04f, Color.FromBytes(58, 44, 140));
                c.Fill(p => Box(p, V(0.3f, 0.3f), V(0.13f, 0.08f)) - 0.02f, Red);
                c.Fill(p => Box(p, V(0.7f, 0.3f), V(0.13f, 0.08f)) - 0.02f, Blue);
                c.Fill(p => Box(p, V(0.5f, 0.48f), V(0.13f, 0.08f)) - 0.02f, Gold);
                c.Fill(p => Circle(p, V(0.5f, 0.75f), 0.1f), White);
                break;
        }
        c.texture.Apply();
        return c.texture;
    }

    private static readonly Dictionary<string, Sprite> icons = new();

    /// <summary>White icons of the settings switches (tinted by the menu): "sound", "music", "aim".</summary>
    public static Sprite Icon(string kind)
    {
        // Held while painting too, so two callers asking for the same icon at once still get one
        // shared sprite.
        lock (icons)
        {
            // A sprite whose texture has been destroyed in the meantime does not count as known;
            // the icon is then painted again.
            if (icons.TryGetValue(kind, out var known) && known.texture is { IsDestroyed: false }) return known;
            var c = new Canvas("icon_" + kind);
            switch (kind)
            {
                case "sound":
                    c.Fill(p => Box(p, V(0.22f, 0.5f), V(0.08f, 0.12f)), White);
                    c.Fill(p => Polygon(p, V(0.22f, 0.38f), V(0.48f, 0.16f), V(0.48f, 0.84f), V(0.22f, 0.62f)), White);
                    // Only the part of the ring right of x 0.56 is kept, which makes the sound
                    // wave; the next line does the same for the outer one.
                    c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.5f), 0.18f, 0.035f), 0.56f - p.X), White);
                    c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.5f), 0.32f, 0.035f), 0.58f - p.X), White);
                    break;
                case "music":
                    c.Fill(p => Circle(p, V(0.3f, 0.76f), 0.12f), White);
                    c.Fill(p => Circle(p, V(0.72f, 0.68f), 0.12f), White);
                    c.Fill(p => Box(p, V(0.39f, 0.45f), V(0.035f, 0.3f)), White);
                    c.Fill(p => Box(p, V(0.81f, 0.37f), V(0.035f, 0.3f)), White);
                    c.Fill(p => Polygon(p, V(0.36f, 0.14f), V(0.84f, 0.06f), V(0.84f, 0.2f), V(0.36f, 0.28f)), White);
                    break;
                case "language":
                    c.Fill(p => Ring(p, V(0.5f, 0.5f), 0.38f, 0.04f), White);
                    c.Fill(p => MathF.Max(Ring(p, V(0.5f, 0.5f), 0.38f, 0.04f) , -1f), White);
                    c.Fill(p => Box(p, V(0.5f, 0.5f), V(0.38f, 0.03f)), White);
                    // Stretching x by 2.4 around the middle before measuring squeezes the circle
                    // into an upright ellipse with a half width of 0.38 / 2.4, about 0.16: the
                    // globe's meridian. Its line gets thinner at the sides by the same factor.
                    c.Fill(p => MathF.Abs(Vector2.Distance(new Vector2((p.X - 0.5f) * 2.4f + 0.5f, p.Y), V(0.5f, 0.5f)) - 0.38f) - 0.04f, White);
                    break;
                // An unknown kind is drawn this way too, but is kept under its own key.
                default: // aim line: dots rising from a ball
                    c.Fill(p => Circle(p, V(0.24f, 0.8f), 0.12f), White);
                    for (int i = 0; i < 4; i++)
                    {
                        // The dots climb to the right, from (0.4, 0.62) to (0.85, 0.14).
                        var at = V(0.4f + i * 0.15f, 0.62f - i * 0.16f);
                        c.Fill(p => Circle(p, at, 0.055f), White);
                    }
                    break;
            }
            c.texture.Apply();
            var sprite = Sprite.Create(c.texture, Size, default, c.texture.Name);
            // Assigning through the indexer also replaces an entry whose texture was destroyed,
            // where Add would throw on the existing key.
            icons[kind] = sprite;
            return sprite;
        }
    }
}
