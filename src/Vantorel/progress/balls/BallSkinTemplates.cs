/*
 * Draws ball skins in code and serves them as templates that load by path. Install registers one
 * factory per collection entry; when a factory runs, Build registers a painter under the skin's
 * sprite name and has the play field build a ball that uses that name. The painter computes a 96
 * by 96 texture pixel by pixel, taking the colour inside the outline from Pattern. The glow is not
 * painted into the texture but handed to the ball builder.
 */
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Progress;

/// <summary>
/// The skins' ball templates, drawn in code from each entry's look and registered under the entry's template path,
/// the way the play field's own ball is.
/// </summary>
public static class BallSkinTemplates
{
    private const int Pixels = 96;

    /// <summary>Registers the templates of every skin of the default collection; each is built on first use.</summary>
    public static void Install(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var config = BallShopConfigSO.LoadDefault();
        // With no default collection nothing is registered, and the call ends without an error.
        if (config is null) return;
        foreach (var entry in config.GetAllEntries())
        {
            string path = entry.stringBackedBallTemplate.GetFixedPath();
            var e = entry;
            runtime.Resources.RegisterTemplate(path, () => Build(e));
        }
    }

    public static GameObject Build(BallCollectionEntrySO entry)
    {
        // An entry without an id goes by its own name. The result also names the sprite, so two
        // skins sharing an id would share a sprite name.
        string id = string.IsNullOrEmpty(entry._ballId) ? entry.name : entry._ballId;
        string sprite = "ball_skin_" + id;
        var look = entry.look;
        PlayfieldSprites.AddPainter(sprite, n => Paint(n, look));
        return PlayfieldTemplates.BuildSkinBall(id, sprite, entry.ballSize, look.glow);
    }

    /// <summary>Draws the skin: its pattern inside a disc with a soft top light and the outline ring.</summary>
    private static Sprite Paint(string name, BallSkinLook look)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = name };
        var px = t.RawPixels;
        for (int y = 0; y < Pixels; y++)
            for (int x = 0; x < Pixels; x++)
            {
                // Samples at pixel centres: column 0 gives u of about -0.99, and row 0 gives v of
                // about 0.99, the top of the ball.
                float u = (x + 0.5f) / Pixels * 2f - 1f, v = 1f - (y + 0.5f) / Pixels * 2f; // -1..1, v up
                float r = MathF.Sqrt(u * u + v * v);
                // 1 - r is the distance left to the rim, negative in the corners. One pixel is 2 /
                // 96 wide in these units, so the second argument is two pixels, about 0.042.
                float coverage = PlayfieldSprites.Coverage(1f - r, 2f / Pixels * 2f);
                var c = r > 0.84f ? look.outline : Pattern(look, u, v, r);
                // The highlight is centred at (-0.35, 0.4), adds up to 0.28 and fades out at a
                // distance of 1 / 2.2, about 0.45. Below the middle the ball darkens by up to
                // 0.12.
                float light = 1f + 0.28f * MathF.Max(0f, 1f - Vector2Length(u + 0.35f, v - 0.4f) * 2.2f) - 0.12f * MathF.Max(0f, -v);
                int k = (y * Pixels + x) * 4;
                px[k] = ToByte(c.R * light);
                px[k + 1] = ToByte(c.G * light);
                px[k + 2] = ToByte(c.B * light);
                px[k + 3] = ToByte(coverage * c.A);
            }
        t.Apply();
        // Pixels divided by the collider's diameter, so that the picture is as wide as the ball's
        // collider.
        return Sprite.Create(t, Pixels / (2f * PlayfieldTemplates.BallColliderRadius), default, name);
    }

    private static float Vector2Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// The clamp keeps lit values above 1 from overflowing the cast, and adding 0.5 rounds to the
    /// nearest step: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static EngineColor Pattern(BallSkinLook look, float u, float v, float r)
    {
        var a = look.primary;
        var b = look.secondary;
        float angle = MathF.Atan2(v, u);
        // The star's cosine peaks five times a turn, so its edge swings between 0.62 * 0.55 =
        // 0.341 and 0.62. Checker cells are 0.4 wide; the centre falls in cell 2 + 2 = 4, which is
        // even and so primary. An unlisted pattern gives a plain primary ball.
        return look.pattern switch
        {
            BallPattern.Ring => r > 0.45f && r < 0.65f ? b : a,
            BallPattern.Stripes => MathF.Abs(v) < 0.16f || MathF.Abs(v - 0.52f) < 0.1f || MathF.Abs(v + 0.52f) < 0.1f ? b : a,
            BallPattern.Dots => Dot(u, v, 0f, 0f, 0.22f) || Dot(u, v, 0.5f, 0.3f, 0.14f) || Dot(u, v, -0.45f, 0.35f, 0.12f)
                || Dot(u, v, -0.3f, -0.45f, 0.15f) || Dot(u, v, 0.38f, -0.42f, 0.12f) ? b : a,
            BallPattern.Star => r < 0.62f * (0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f + MathF.PI / 2f * 0.5f)), 3f)) ? b : a,
            BallPattern.Swirl => MathF.Sin(angle * 2f + r * 9f) > 0f ? b : a,
            BallPattern.Split => u * 0.7f + v > 0f ? a : b,
            BallPattern.Checker => ((int)MathF.Floor((u + 1f) * 2.5f) + (int)MathF.Floor((v + 1f) * 2.5f)) % 2 == 0 ? a : b,
            BallPattern.Heart => Heart(u / 0.62f, (v + 0.08f) / 0.62f) ? b : a,
            BallPattern.Planet => MathF.Abs(v - u * 0.35f) < 0.13f ? b : a,
            BallPattern.Eye => r < 0.2f ? new EngineColor(0.05f, 0.05f, 0.08f, 1f) : r < 0.42f ? b : a,
            BallPattern.Glossy => Lerp(a, b, Math.Clamp((1f - v) * 0.5f, 0f, 1f)),
            _ => a,
        };
    }

    private static bool Dot(float u, float v, float cx, float cy, float radius) => (u - cx) * (u - cx) + (v - cy) * (v - cy) < radius * radius;

    /// <summary>
    /// Inside test of the curve (x² + y² - 1)³ = x²y³: the centre gives -1 and is inside. The
    /// caller's division by 0.62 shrinks the heart to fit within the outline.
    /// </summary>
    private static bool Heart(float x, float y)
    {
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y < 0f;
    }

    private static EngineColor Lerp(EngineColor a, EngineColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
