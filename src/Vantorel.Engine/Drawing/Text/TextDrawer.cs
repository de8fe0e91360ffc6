using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Places a laid-out text in a box (y up) and adds its commands; also maps points back to runs.</summary>
public static class TextDrawer
{
    /// <summary>Horizontal (0, 0.5, 1) and vertical (0 top, 0.5, 1 bottom) fractions of an anchor.</summary>
    public static (float h, float v) Fractions(TextAnchor anchor) => ((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);

    /// <summary>The local (y up) top-left corner of a run's line box, for a box and a scale of local units per font pixel.</summary>
    public static Vector2 RunTopLeft(TextLayoutResult layout, in TextRunInfo run, Rect box, TextAnchor anchor, float k)
    {
        var (fh, fv) = Fractions(anchor);
        var line = layout.Lines[run.Line];
        float lineOffset = (box.Width / k - line.Width) * fh;
        float vOffset = (box.Height / k - layout.Height) * fv;
        return new Vector2(box.X + (lineOffset + run.X) * k, box.YMax - (vOffset + run.Top) * k);
    }

    /// <param name="solid">Every run in the tint alone (an outline), whatever colour tags say.</param>
    public static void Draw(DrawContext context, TextLayoutResult layout, FontChain chain, in Matrix3x2 m, Rect box, TextAnchor anchor, float k, Color tint, bool solid = false)
    {
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // A colour tag replaces the base colour; the tint's alpha (fades, groups) still applies.
            var col = solid ? tint : run.ColorSet ? run.Color.WithAlpha(run.Color.A * tint.A) : run.Color * tint;
            if (col.A <= 0) continue;
            var p = RunTopLeft(layout, run, box, anchor, k);
            context.TextRun(run.Text, chain, run.FontSize, m, p, k, col);
            if (run.Underline && run.Width > 0)
            {
                float thickness = MathF.Max(1f, run.FontSize / 16f);
                float below = run.Baseline - run.Top + MathF.Max(1f, run.FontSize * 0.1f);
                context.SolidQuad(m, new Rect(p.X, p.Y - (below + thickness) * k, run.Width * k, thickness * k), col);
            }
        }
    }

    /// <summary>The local box (y up) a run covers.</summary>
    public static Rect RunBox(TextLayoutResult layout, in TextRunInfo run, Rect box, TextAnchor anchor, float k)
    {
        var p = RunTopLeft(layout, run, box, anchor, k);
        var line = layout.Lines[run.Line];
        float top = box.YMax - ((box.Height / k - layout.Height) * Fractions(anchor).v + line.Top) * k;
        return new Rect(p.X, top - line.Height * k, run.Width * k, line.Height * k);
    }

    /// <summary>The index of the link whose text covers a local point, or -1.</summary>
    public static int LinkAt(TextLayoutResult layout, Vector2 local, Rect box, TextAnchor anchor, float k)
    {
        foreach (var run in layout.Runs)
        {
            if (run.Link < 0) continue;
            var r = RunBox(layout, run, box, anchor, k);
            if (local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax) return run.Link;
        }
        return -1;
    }

    /// <summary>The local box (y up) covered by the whole text.</summary>
    public static Rect Bounds(TextLayoutResult layout, Rect box, TextAnchor anchor, float k)
    {
        if (layout.Lines.Count == 0) return new Rect(box.Center.X, box.Center.Y, 0, 0);
        var (fh, fv) = Fractions(anchor);
        float top = box.YMax - (box.Height / k - layout.Height) * fv * k;
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var line in layout.Lines)
        {
            float off = box.X + (box.Width / k - line.Width) * fh * k;
            x0 = MathF.Min(x0, off);
            x1 = MathF.Max(x1, off + line.Width * k);
        }
        return new Rect(x0, top - layout.Height * k, x1 - x0, layout.Height * k);
    }
}

/// <summary>Text drawn in the world by a camera (counts on bricks, floating scores, labels).</summary>
public sealed class WorldText : Renderer
{
    /// <summary>Font pixels the text is laid out and rasterised at.</summary>
    public const int RasterSize = 64;

    public string text = "";
    public Font? font;
    /// <summary>Height of the font size in world units.</summary>
    public float fontSize = 0.5f;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    /// <summary>Width at which lines wrap, in world units (0: no wrapping).</summary>
    public float wrapWidth;
    /// <summary>An outline of this colour and width (world units) drawn around the glyphs, for contrast on any ground (0: none).</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);
    public float outlineWidth;
    [NonSerialized, KeptOnReuse] private TextLayoutResult? layout; // refilled whenever the text changes
    [NonSerialized] private string? laidText;
    [NonSerialized] private FontChain? laidChain;
    [NonSerialized] private float laidWrap = -1;

    public TextLayoutResult? Layout()
    {
        var f = font ?? FontLibrary.Default;
        if (f is null) return null;
        var chain = FontLibrary.ChainFor(f);
        float k = fontSize / RasterSize;
        if (layout is null || laidText != text || !ReferenceEquals(laidChain, chain) || laidWrap != wrapWidth)
        {
            // Laid out again into the same result: a counter that changes often allocates no new lists.
            layout = TextLayout.Layout(text ?? "", new TextLayoutSettings
            {
                Font = chain, FontSize = RasterSize, Color = Color.White, RichText = richText,
                MaxWidth = wrapWidth > 0 && k > 0 ? wrapWidth / k : float.PositiveInfinity,
            }, layout);
            laidText = text;
            laidChain = chain;
            laidWrap = wrapWidth;
        }
        return layout;
    }

    /// <summary>
    /// Lays <paramref name="sample"/> out into the text's kept layout (kept through its pool's reuses too), so that a
    /// text made ahead has the room for a layout like that one before it is first drawn. Its own text is unchanged and
    /// laid out again when it is drawn or measured.
    /// </summary>
    public void ReserveLayout(string sample)
    {
        var own = text;
        text = sample;
        Layout();
        text = own;
        laidText = null;
    }

    /// <summary>The box the text is aligned in: a zero-size point at the transform unless wrapping gives it a width.</summary>
    private Rect Box() => new(-wrapWidth / 2f, 0, wrapWidth, 0);

    public Vector2 PreferredSize
    {
        get
        {
            var l = Layout();
            float k = fontSize / RasterSize;
            return l is null ? Vector2.Zero : new Vector2(l.Width * k, l.Height * k);
        }
    }

    internal override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var l = Layout();
        if (l is null || laidChain is null) return;
        float k = fontSize / RasterSize;
        var m = context.LocalToTarget(transform);
        var tint = color * MaterialTint;
        if (outlineWidth > 0f && outlineColor.A > 0f)
        {
            var ring = outlineColor.WithAlpha(outlineColor.A * tint.A);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var offset = Matrix3x2.CreateTranslation(MathF.Cos(a) * outlineWidth, MathF.Sin(a) * outlineWidth) * m;
                TextDrawer.Draw(context, l, laidChain, offset, Box(), alignment, k, ring, solid: true);
            }
        }
        TextDrawer.Draw(context, l, laidChain, m, Box(), alignment, k, tint);
    }
}
