using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Nine-sliced drawing: corners keep their size, edges stretch one way, the centre both ways.</summary>
public static class NineSlice
{
    /// <param name="unitsPerPixel">Local units one border pixel covers.</param>
    public static void Draw(DrawContext context, Sprite sprite, in Matrix3x2 m, Rect r, Color color, Color add, float unitsPerPixel, bool fillCenter = true)
    {
        var src = DrawContext.SourceOf(sprite);
        var b = sprite.border; // left, bottom, right, top (pixels)
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        // Shrink borders proportionally when the rectangle is smaller than they are.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        // Source texels: x to the right, y down from the top.
        Span<float> sx = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (!fillCenter && i == 1 && j == 1) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                var s = new Rect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                if (s.Width <= 0 || s.Height <= 0) continue;
                context.Quad(sprite.texture, s, m, new Rect(xs[i], ys[j], w, h), color, add);
            }
    }
}
