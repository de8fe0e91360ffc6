using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Game.Shell.VTLSelectArt;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The loading screen's art, painted once in code in the game's style: the deep violet backdrop, the logo's emblem
/// (a glowing ball flying up from three bricks of the first chapter's colours, in the bricks' dark outlines) and
/// the sprite names the loading-screen atlas may replace.
/// </summary>
public static class LoadingScreenArt
{
    public const string BackgroundSprite = "loading_background";
    public const string EmblemSprite = "loading_emblem";
    public const int EmblemSize = 384;

    public static readonly Color BackdropTop = Color.FromBytes(70, 44, 150);
    public static readonly Color BackdropBottom = Color.FromBytes(18, 12, 48);
    public static readonly Color BarTrack = Color.FromBytes(30, 20, 78);
    public static readonly Color BarRim = Color.FromBytes(120, 96, 235);
    public static readonly Color BarFill = Color.FromBytes(255, 190, 46);
    public static readonly Color BarShine = new(1f, 1f, 1f, 0.28f);

    private static readonly Color[] brickColors =
    {
        Color.FromBytes(255, 112, 150), Color.FromBytes(255, 176, 59), Color.FromBytes(86, 200, 255),
    };

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>The backdrop: a vertical gradient, top to bottom, under the name the atlas may replace.</summary>
    public static Sprite Background => Kept(BackgroundSprite, () =>
    {
        var gradient = Gradient(BackdropTop, BackdropBottom);
        return Sprite.Create(gradient.texture!, 100f, default, BackgroundSprite);
    });

    /// <summary>The logo's emblem: three bricks in a row and a ball flying up from them with a fading trail.</summary>
    public static Sprite Emblem => Kept(EmblemSprite, () =>
    {
        var c = new IconCanvas(EmblemSize);
        // The trail: discs shrinking and fading towards the bricks.
        for (int i = 6; i >= 1; i--)
        {
            float t = i / 6f;
            var centre = Vector2.Lerp(new Vector2(0.42f, 0.5f), new Vector2(-0.1f, -0.2f), t);
            c.Fill(p => SdCircle(p - centre, 0.17f * (1f - 0.6f * t)), new Color(1f, 0.93f, 0.6f, 0.5f * (1f - t)));
        }
        c.Fill(p => SdCircle(p - new Vector2(0.42f, 0.5f), 0.4f), new Color(1f, 0.86f, 0.4f, 0.22f));
        c.Fill(p => SdCircle(p - new Vector2(0.42f, 0.5f), 0.24f), Outline);
        c.Fill(p => SdCircle(p - new Vector2(0.42f, 0.5f), 0.19f), Color.White);
        c.Fill(p => SdCircle(p - new Vector2(0.37f, 0.56f), 0.07f), new Color(1f, 1f, 1f, 0.9f));
        for (int i = 0; i < 3; i++)
        {
            var centre = new Vector2(-0.62f + i * 0.62f, -0.6f + (i == 1 ? 0.08f : 0f));
            var face = brickColors[i];
            var edge = new Color(face.R * 0.7f, face.G * 0.6f, face.B * 0.75f, 1f);
            c.Fill(p => SdRoundBox(p - centre, new Vector2(0.3f, 0.3f), 0.09f), Outline);
            c.Fill(p => SdRoundBox(p - centre - new Vector2(0f, -0.02f), new Vector2(0.25f, 0.25f), 0.07f), edge);
            c.Fill(p => SdRoundBox(p - centre - new Vector2(0f, 0.03f), new Vector2(0.25f, 0.22f), 0.07f), face);
            c.Fill(p => SdRoundBox(p - centre - new Vector2(0f, 0.14f), new Vector2(0.18f, 0.06f), 0.05f), new Color(1f, 1f, 1f, 0.3f));
        }
        var texture = c.ToTexture(EmblemSprite);
        return Sprite.Create(texture, 100f, default, EmblemSprite);
    });

    /// <summary>Scattered four-pointed sparkles over the backdrop, in fixed places (no randomness at start-up).</summary>
    public static void AddSparkles(RectTransform parent)
    {
        (float x, float y, float size, float alpha)[] places =
        {
            (0.12f, 0.86f, 90, 0.5f), (0.84f, 0.9f, 70, 0.4f), (0.9f, 0.7f, 110, 0.35f), (0.08f, 0.62f, 60, 0.3f),
            (0.22f, 0.36f, 80, 0.25f), (0.8f, 0.4f, 64, 0.3f), (0.55f, 0.95f, 50, 0.35f), (0.35f, 0.76f, 44, 0.3f),
        };
        foreach (var (x, y, size, alpha) in places)
        {
            var rect = UIObjects.CreateRect("Sparkle", parent, new Vector2(x, y), new Vector2(x, y), Vector2.Zero, new Vector2(size, size));
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = Sparkle;
            image.color = new Color(1f, 0.95f, 0.75f, alpha);
            image.raycastTarget = false;
        }
    }

    private static Sprite Kept(string name, Func<Sprite> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && s.texture is { IsDestroyed: false }) return s;
            s = make();
            cache[name] = s;
            return s;
        }
    }
}
