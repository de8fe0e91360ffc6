namespace Vantorel.Engine;

public enum GradientMode
{
    /// <summary>Linear interpolation between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>The colour of the first key at or after the time (the last key past the end).</summary>
    Fixed = 1,
}

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// A colour gradient over 0..1: colour keys and alpha keys evaluated separately, in blend or fixed mode.
/// Evaluation clamps the time to 0..1; before the first key it gives the first key, past the last key the last.
/// A gradient without colour keys is white, one without alpha keys opaque.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient() { }

    public Gradient(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey>? alphas = null, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colors, alphas ?? Array.Empty<GradientAlphaKey>());
        this.mode = mode;
    }

    /// <summary>A gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha taken from the colours.</summary>
    public static Gradient Between(Color start, Color end) => new(
        new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
        new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });

    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>Colour keys, ordered by time.</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    /// <summary>Alpha keys, ordered by time.</summary>
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float time) => Evaluate(time, mode);

    /// <summary>Evaluates in the given mode without changing <see cref="mode"/>.</summary>
    public Color Evaluate(float time, GradientMode evaluationMode)
    {
        float t = float.IsNaN(time) ? 0f : MathUtil.Clamp01(time);
        var rgb = colorKeys.Length == 0
            ? Color.White
            : Sample(colorKeys, t, evaluationMode, static k => k.time, static k => k.color, Color.LerpUnclamped);
        float a = alphaKeys.Length == 0
            ? 1f
            : Sample(alphaKeys, t, evaluationMode, static k => k.time, static k => k.alpha, MathUtil.LerpUnclamped);
        return new Color(rgb.R, rgb.G, rgb.B, a);
    }

    private static TValue Sample<TKey, TValue>(TKey[] keys, float t, GradientMode mode, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf, Func<TValue, TValue, float, TValue> lerp)
    {
        if (t <= timeOf(keys[0])) return valueOf(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = timeOf(keys[i]);
            if (t > t1) continue;
            if (mode == GradientMode.Fixed) return valueOf(keys[i]);
            float t0 = timeOf(keys[i - 1]);
            float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), f);
        }
        return valueOf(keys[^1]);
    }
}
