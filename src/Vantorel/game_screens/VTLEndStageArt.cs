using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// White shapes drawn in code for the end-of-stage popups (tinted where used): a five-pointed star and a play sign, each
/// with a soft one-pixel edge (the diamond and experience icons are the interface's own, VTLIcons).
/// </summary>
public static class VTLEndStageArt
{
    private static readonly Dictionary<string, Sprite> cache = new();

    public static readonly Color StarGold = Color.FromBytes(255, 190, 30);
    public static readonly Color StarCore = Color.FromBytes(255, 234, 110);
    public static readonly Color StarEmpty = Color.FromBytes(30, 20, 80);
    public static readonly Color Danger = Color.FromBytes(255, 80, 70);

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star => Shape("star", 128, (x, y) =>
    {
        // Signed distance to a regular star polygon, by angle: inner radius 0.45 of the outer.
        float angle = MathF.Atan2(x, y);
        float sector = MathF.PI * 2f / 5f;
        float a = ((angle % sector) + sector) % sector;
        if (a > sector / 2f) a -= sector;
        float r = MathF.Sqrt(x * x + y * y);
        const float outer = 1f, inner = 0.45f;
        // The edge from the point (at a = 0, radius outer) to the valley (a = ±sector/2, radius inner).
        var p0 = new Vector2(0f, outer);
        var p1 = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        var q = new Vector2(MathF.Abs(MathF.Sin(a)) * r, MathF.Cos(a) * r);
        var edge = Vector2.Normalize(p1 - p0);
        var normal = new Vector2(edge.Y, -edge.X);
        return Vector2.Dot(q - p0, normal);
    });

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
/// A burst of sparks where a reward lands: small shapes fly out from the centre, slow down, spin and fade, then the
/// burst removes itself. Driven by unscaled time.
/// </summary>
public class VTLSparkBurst : MonoBehaviour
{
    public const float Lifetime = 0.75f;

    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> sparks = new();
    private float elapsed;

    /// <summary>A burst of <paramref name="count"/> sparks at the parent-space <paramref name="position"/>.</summary>
    public static VTLSparkBurst Play(RectTransform parent, Vector2 position, Color color, int count = 14, float speed = 900f, float size = 70f, Sprite? sprite = null)
    {
        var root = UIObjects.CreateRect("SparkBurst", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, Vector2.Zero);
        var burst = root.gameObject.AddComponent<VTLSparkBurst>();
        var shape = sprite ?? VTLEndStageArt.Star;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + 0.5f * (i % 2)) / count * MathF.PI * 2f;
            float s = speed * (0.6f + 0.4f * ((i * 7) % 5) / 4f);
            var tint = i % 3 == 0 ? Color.White : color;
            var image = VTLEndStageArt.Icon(root, "Spark" + i, shape, tint, new Vector2(size, size) * (0.6f + 0.15f * (i % 3)), Vector2.Zero);
            burst.sparks.Add((image.rectTransform, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s, (i % 2 == 0 ? 1f : -1f) * 360f));
        }
        return burst;
    }

    protected override void Update()
    {
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        elapsed += dt;
        float t = Math.Clamp(elapsed / Lifetime, 0f, 1f);
        float travel = 1f - (1f - t) * (1f - t);
        foreach (var (rect, image, velocity, spin) in sparks)
        {
            if (!rect) continue;
            rect.anchoredPosition = velocity * travel * Lifetime * 0.6f;
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * elapsed * MathF.PI / 180f);
            float scale = 1f - 0.6f * t;
            rect.LocalScale = new Vector3(scale, scale, 1f);
            var c = image.color;
            image.color = new Color(c.R, c.G, c.B, 1f - t * t);
        }
        if (elapsed >= Lifetime) Destroy(gameObject);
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
