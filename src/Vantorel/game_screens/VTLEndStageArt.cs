using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The play sign of the video buttons, drawn white in code with a soft edge (tinted where used); the stars are the
/// select screens' (VTLSelectArt), the diamond and experience icons the interface's (VTLRewardIcons).
/// </summary>
public static class VTLEndStageArt
{
    private static readonly Dictionary<string, Sprite> cache = new();

    public static readonly Color StarGold = VTLSelectArt.Gold;
    public static readonly Color Danger = Color.FromBytes(255, 80, 70);

    /// <summary>A right-pointing triangle (the video button's play sign).</summary>
    public static Sprite Play => Shape("play", 96, (x, y) =>
    {
        // The triangle (-0.6, ±0.75), (0.8, 0).
        float slope = 0.75f / 1.4f;
        float side = (0.75f - slope * (x + 0.6f) - MathF.Abs(y)) / MathF.Sqrt(1f + slope * slope);
        return Math.Min(x + 0.6f, side);
    });

    /// <summary>A sprite of <paramref name="size"/> pixels whose alpha follows <paramref name="inside"/> (positive inside) over -1..1.</summary>
    private static Sprite Shape(string name, int size, Func<float, float, float> inside)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && s.texture is { IsDestroyed: false }) return s;
            var t = new Texture2D(size, size) { Name = "vtl_" + name };
            var px = t.RawPixels;
            float pixel = 2f / size;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f) * pixel - 1f, v = 1f - (y + 0.5f) * pixel;
                    float d = inside(u, v) / pixel;
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(MathUtil.Clamp01(0.5f + d) * 255);
                }
            t.Apply();
            s = Sprite.Create(t, size / 2f, default, t.Name);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>An image of the shape, tinted, centred at <paramref name="position"/> in the parent.</summary>
    public static Image Icon(RectTransform parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var rect = UIObjects.CreateRect(name, parent, a, a, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An icon with a darker copy just below it, for depth.</summary>
    public static Image ShadedIcon(RectTransform parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        Icon(parent, name + "Shadow", sprite, VTLTheme.TextShadow, size, position + new Vector2(0f, -size.Y * 0.06f), anchor);
        return Icon(parent, name, sprite, color, size, position, anchor);
    }
}

/// <summary>
/// The continue popup's countdown ring: segments around a circle, lit ones bright, the spent ones dark; the lit
/// colour warms from yellow to red as the time runs out. <see cref="fillAmount"/> is the spent part (0..1).
/// </summary>
public class VTLCountdownRing : MonoBehaviour
{
    public const int Segments = 40;

    public readonly List<Image> segments = new();
    private float fill;

    public float fillAmount
    {
        get => fill;
        set
        {
            fill = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public static VTLCountdownRing Build(RectTransform parent, float radius, float segmentSize)
    {
        var root = UIObjects.CreateRect("CountdownRing", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(radius * 2f, radius * 2f));
        var ring = root.gameObject.AddComponent<VTLCountdownRing>();
        var dot = ProceduralTextures.RoundedRect(32, 12);
        for (int i = 0; i < Segments; i++)
        {
            // Clockwise from the top.
            float angle = MathF.PI / 2f - i * MathF.PI * 2f / Segments;
            var rect = UIObjects.CreateRect("Segment" + i, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, new Vector2(segmentSize * 0.55f, segmentSize));
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI / 2f);
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = dot;
            image.type = ImageType.Sliced;
            image.raycastTarget = false;
            ring.segments.Add(image);
        }
        ring.Apply();
        return ring;
    }

    /// <summary>The colour of the lit segments when <paramref name="spent"/> of the time has gone.</summary>
    public static Color LitColor(float spent)
    {
        var warm = Color.FromBytes(255, 214, 64);
        var hot = VTLEndStageArt.Danger;
        float t = Math.Clamp(spent, 0f, 1f);
        return new Color(warm.R + (hot.R - warm.R) * t, warm.G + (hot.G - warm.G) * t, warm.B + (hot.B - warm.B) * t, 1f);
    }

    private void Apply()
    {
        int spent = (int)MathF.Round(fill * Segments);
        var lit = LitColor(fill);
        var dark = new Color(0.10f, 0.06f, 0.28f, 0.9f);
        for (int i = 0; i < segments.Count; i++)
            if (segments[i]) segments[i].color = i < spent ? dark : lit;
    }
}
