/*
 * Splits a colour into hue, saturation and value and builds it back, keeping no state. ToHsv finds
 * the largest channel and passes FromDominant the matching hue offset, counted in sixths of the
 * circle; FromHsv reverses this by picking one of six sectors. The source's alpha is not carried
 * through.
 */
namespace Vantorel.Engine;

/// <summary>Conversions between RGB and hue/saturation/value, all in 0..1 (hue wraps).</summary>
public static class ColorHsv
{
    public static (float h, float s, float v) ToHsv(Color c)
    {
        if (c.B > c.G && c.B > c.R) return FromDominant(4f, c.B, c.R, c.G);
        if (c.G > c.R) return FromDominant(2f, c.G, c.B, c.R);
        return FromDominant(0f, c.R, c.G, c.B);
    }

    private static (float, float, float) FromDominant(float offset, float dominant, float c1, float c2)
    {
        // Black returns early because saturation is divided by the dominant channel.
        if (dominant == 0f) return (0f, 0f, 0f);
        float smallest = MathF.Min(c1, c2);
        float diff = dominant - smallest;
        float s, h;
        if (diff != 0f) { s = diff / dominant; h = offset + (c1 - c2) / diff; }
        else { s = 0f; h = offset + (c1 - c2); }
        h /= 6f;
        // Red-dominant colours with more blue than green come out negative: (1, 0, 0.5) gives -0.5
        // / 6, about -0.083, which becomes 0.917.
        if (h < 0f) h += 1f;
        return (h, s, dominant);
    }

    /// <summary>
    /// Rebuilds a colour (alpha 1). With <paramref name="clamp"/> off a value above 1 gives channels above 1, as
    /// brightened colours need.
    /// </summary>
    public static Color FromHsv(float h, float s, float v, bool clamp = false)
    {
        Color c;
        if (s == 0f) c = new Color(v, v, v);
        else if (v == 0f) c = new Color(0, 0, 0);
        else
        {
            // Subtracting the floor wraps the hue, negatives included: -0.25 becomes 0.75, then
            // 4.5, so sector 4 with f = 0.5.
            float hue = (h - MathF.Floor(h)) * 6f;
            int sector = (int)MathF.Floor(hue);
            float f = hue - sector;
            float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
            c = sector switch
            {
                0 => new Color(v, t, p),
                1 => new Color(q, v, p),
                2 => new Color(p, v, t),
                3 => new Color(p, q, v),
                4 => new Color(t, p, v),
                _ => new Color(v, p, q),
            };
        }
        if (clamp) c = new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B));
        return c;
    }
}
