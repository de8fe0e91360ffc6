/*
 * Builds white sprites pixel by pixel and keeps them in one cache shared by the three shape
 * methods. Each method locks the cache, returns the stored sprite if its texture is still alive,
 * and otherwise fills a new texture, applies it, wraps it in a sprite and stores that. Callers
 * asking for the same shape and size therefore share one sprite.
 */
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Simple white shapes made in code (placeholder art, nine-sliced panels, particles).</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// Keyed by shape name, size and radius; shapes without a radius use 0. Read and written only
    /// under its own lock.
    /// </summary>
    private static readonly Dictionary<(string, int, int), Sprite> cache = new();

    /// <summary>A white rounded square of <paramref name="size"/> pixels, nine-sliced at the corner radius.</summary>
    public static Sprite RoundedRect(int size = 64, int radius = 16, float pixelsPerUnit = 100f)
    {
        lock (cache)
        {
            // A destroyed texture counts as a miss, so the sprite is rebuilt and its entry
            // overwritten below.
            if (cache.TryGetValue(("rounded", size, radius), out var s) && s.texture is { IsDestroyed: false }) return s;
            var t = new Texture2D(size, size) { Name = $"rounded{size}_{radius}" };
            var px = t.RawPixels;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Distance outside the rounded rectangle, for a one-pixel soft edge.
                    float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                    // The clamp needs radius to be at most half of size, or Math.Clamp throws.
                    // With 64 and 16, the corner pixel is about 21.9 from (16, 16), so d is 5.9
                    // and it is clear; mid-edge pixels get d = -0.5 and stay opaque.
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - radius;
                    float a = MathUtil.Clamp01(0.5f - d);
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(a * 255);
                }
            t.Apply();
            s = new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit, new Vector4(radius, radius, radius, radius)) { Name = t.Name };
            cache[("rounded", size, radius)] = s;
            return s;
        }
    }

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Circle(int size = 64, float pixelsPerUnit = 64f)
    {
        lock (cache)
        {
            if (cache.TryGetValue(("circle", size, 0), out var s) && s.texture is { IsDestroyed: false }) return s;
            var t = new Texture2D(size, size) { Name = $"circle{size}" };
            var px = t.RawPixels;
            float r = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // The radius is drawn one pixel short so the soft edge fits inside the
                    // texture: at size 64, alpha falls from full at 30.5 pixels from the centre to
                    // none at 31.5.
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) - (r - 1);
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(MathUtil.Clamp01(0.5f - d) * 255);
                }
            t.Apply();
            s = Sprite.Create(t, pixelsPerUnit, default, t.Name);
            cache[("circle", size, 0)] = s;
            return s;
        }
    }

    /// <summary>A plain white square sprite, one world unit wide at the given pixels per unit.</summary>
    public static Sprite Square(int size = 4, float pixelsPerUnit = 4f)
    {
        lock (cache)
        {
            if (cache.TryGetValue(("square", size, 0), out var s) && s.texture is { IsDestroyed: false }) return s;
            var t = new Texture2D(size, size) { Name = $"square{size}" };
            // Filling all four channels with 255 gives opaque white.
            Array.Fill(t.RawPixels, (byte)255);
            t.Apply();
            s = Sprite.Create(t, pixelsPerUnit, default, t.Name);
            cache[("square", size, 0)] = s;
            return s;
        }
    }
}
