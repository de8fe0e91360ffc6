/*
 * Paints sprites from formulas instead of image files. Each picture is a function from a point (u,
 * v), both 0 to 1 with v growing upwards, to a grey and an alpha, which PlayfieldSprites.Paint
 * turns into a sprite. The shapes are built from distances that are positive inside an edge,
 * softened by PlayfieldSprites.Coverage and joined by taking the largest. EffectTemplates
 * registers the public methods as painters under sprite names.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>The pictures of the bug, the rocket and the paddle, drawn in grey and alpha (tinted by their renderers).</summary>
internal static class EffectSprites
{
    private const int Pixels = 128;
    /// <summary>
    /// Two pixels in picture units, 2 / 128 = 0.015625. The shapes pass twice this to Coverage, so
    /// the softening follows the picture size.
    /// </summary>
    private const float Aa = 2f / Pixels;

    private static float Disc(Vector2 p, Vector2 c, float r) => PlayfieldSprites.Coverage(r - Vector2.Distance(p, c), Aa * 2f);

    /// <summary>
    /// A line with round ends, w being half its thickness. t is the nearest point's share of the
    /// way from a to b, held within 0 to 1 so that the ends stay closed. The two points must
    /// differ, since their squared distance is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return PlayfieldSprites.Coverage(w - Vector2.Distance(p, a + ab * t), Aa * 2f);
    }

    private static float Max(params float[] v) => v.Max();

    /// <summary>A beetle from above: a round shell split down the middle, a head, and three legs a side.</summary>
    private static (float grey, float alpha) Beetle(float u, float v)
    {
        var p = new Vector2(u, v);
        // Stretching u by 1.15 before measuring makes the shell narrower than tall: about 0.26 to
        // each side, but 0.3 up and down.
        float shell = PlayfieldSprites.Coverage(0.3f - Vector2.Distance(new Vector2((u - 0.5f) * 1.15f + 0.5f, v), new Vector2(0.5f, 0.44f)), Aa * 2f);
        float head = Disc(p, new Vector2(0.5f, 0.8f), 0.12f);
        float legs = 0f;
        foreach (float y in new[] { 0.3f, 0.45f, 0.6f })
        {
            legs = MathF.Max(legs, Segment(p, new Vector2(0.3f, y), new Vector2(0.12f, y - 0.06f), 0.025f));
            legs = MathF.Max(legs, Segment(p, new Vector2(0.7f, y), new Vector2(0.88f, y - 0.06f), 0.025f));
        }
        float feelers = MathF.Max(Segment(p, new Vector2(0.46f, 0.86f), new Vector2(0.36f, 0.97f), 0.02f), Segment(p, new Vector2(0.54f, 0.86f), new Vector2(0.64f, 0.97f), 0.02f));
        float seam = MathF.Abs(u - 0.5f) < 0.018f && v < 0.72f && v > 0.16f ? 0.45f : 1f;
        float spots = Max(Disc(p, new Vector2(0.38f, 0.5f), 0.05f), Disc(p, new Vector2(0.62f, 0.5f), 0.05f), Disc(p, new Vector2(0.4f, 0.3f), 0.04f), Disc(p, new Vector2(0.6f, 0.3f), 0.04f));
        float a = Max(shell, head, legs, feelers);
        // Order decides the look: the shell covers the legs and head where they overlap, and a
        // spot hides the seam. Everything outside the shell gets the flat 0.3.
        float grey = shell > 0.5f ? (spots > 0.5f ? 0.25f : seam * (0.8f + 0.2f * v)) : 0.3f;
        return (grey, a);
    }

    /// <summary>A rocket pointing up: a nose, a round window and two fins.</summary>
    private static (float grey, float alpha) RocketBody(float u, float v)
    {
        var p = new Vector2(u, v);
        // The nose tapers along a square root, which gives a rounded tip: half width 0.13 at v =
        // 0.7, 0.065 at 0.8875 and 0 at 0.95. The inner Max keeps the root from a negative number
        // above the tip.
        float halfWidth = v > 0.7f ? 0.13f * MathF.Sqrt(MathF.Max(0f, (0.95f - v) / 0.25f)) : 0.13f;
        float body = v > 0.2f && v < 0.95f ? PlayfieldSprites.Coverage(halfWidth - MathF.Abs(u - 0.5f), Aa * 2f) : 0f;
        float fins = 0f;
        if (v > 0.08f && v < 0.42f)
        {
            // The fins start flush with the body, 0.13 at v = 0.42, and widen to 0.29 at v = 0.08.
            float reach = 0.13f + 0.16f * (0.42f - v) / 0.34f;
            fins = PlayfieldSprites.Coverage(reach - MathF.Abs(u - 0.5f), Aa * 2f);
        }
        float window = Disc(p, new Vector2(0.5f, 0.6f), 0.06f);
        float a = MathF.Max(body, fins);
        // The window changes only the grey, not the alpha, so it is a darker patch and not a hole.
        float grey = window > 0.5f ? 0.35f : fins > body ? 0.7f : 0.85f + 0.15f * (1f - MathF.Abs(u - 0.5f) * 6f);
        return (grey, a);
    }

    public static Sprite Bug(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / 0.7f, Beetle);
    /// <summary>
    /// The signs keep only the alpha under a full grey, so the seam and spots, which exist in the
    /// grey alone, vanish and a plain silhouette is left.
    /// </summary>
    public static Sprite BugSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) => (1f, Beetle(u, v).alpha));
    public static Sprite Rocket(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / 0.8f, RocketBody);
    public static Sprite RocketSign(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / PlayfieldSprites.BrickSize, (u, v) => (1f, RocketBody(u, v).alpha));

    /// <summary>A crosshair: a ring with four ticks and a centre dot, a brick wide.</summary>
    public static Sprite Crosshair(string name) => PlayfieldSprites.Paint(name, Pixels, Pixels, Pixels / 1.1f, (u, v) =>
    {
        var p = new Vector2(u, v);
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        // The smaller of the two coverages keeps only the band between radius 0.33 and 0.39.
        float ring = MathF.Min(PlayfieldSprites.Coverage(r - 0.33f, Aa * 2f), PlayfieldSprites.Coverage(0.39f - r, Aa * 2f));
        float ticks = Max(Segment(p, new Vector2(0.5f, 0.02f), new Vector2(0.5f, 0.24f), 0.03f), Segment(p, new Vector2(0.5f, 0.76f), new Vector2(0.5f, 0.98f), 0.03f),
            Segment(p, new Vector2(0.02f, 0.5f), new Vector2(0.24f, 0.5f), 0.03f), Segment(p, new Vector2(0.76f, 0.5f), new Vector2(0.98f, 0.5f), 0.03f));
        return (1f, Max(ring, ticks, Disc(p, new Vector2(0.5f, 0.5f), 0.05f)));
    });

    /// <summary>The paddle: a rounded bar, lit along its top.</summary>
    public static Sprite Paddle(string name) => PlayfieldSprites.Paint(name, 256, 32, 128f, (u, v) =>
    {
        // The picture is eight times as wide as high, so u is scaled by 8 to measure both axes in
        // bar heights. The bar then reaches 4 to each side, and its round caps of radius 0.5 are
        // centred at 3.5. At the right end, u = 1 and v = 0.5, dx is 0.5 and d is 0.5, exactly on
        // the edge.
        float x = MathF.Abs(u - 0.5f) * 8f, y = MathF.Abs(v - 0.5f);
        float dx = MathF.Max(0f, x - 3.5f);
        float d = MathF.Sqrt(dx * dx + y * y);
        return (0.75f + 0.25f * v, PlayfieldSprites.Coverage(0.5f - d, 1f / 32f));
    });
}
