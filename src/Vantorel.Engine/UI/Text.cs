using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantorel.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle (less <see cref="margin"/>): colour, size, alignment, wrapping,
/// rich-text tags, and auto-sizing (the largest whole size between <see cref="fontSizeMin"/> and
/// <see cref="fontSizeMax"/> that fits). Sizes are canvas units.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string textField = "";
    public Font? font;
    public int fontSize = 36;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool enableWordWrapping = true;
    public bool enableAutoSizing;
    public int fontSizeMin = 10;
    public int fontSizeMax = 72;
    /// <summary>Insets from the rectangle: x left, y top, z right, w bottom.</summary>
    public Vector4 margin;
    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float lineSpacing;

    [NonSerialized] private TextLayoutResult? layout;
    // The auto-sizing search's other layout: a size tried is laid out into it, and the two swap when it fits. A text
    // that changes (a score, a counter) is laid out again into these two, with no new lists.
    [NonSerialized] private TextLayoutResult? spare;
    [NonSerialized] private LayoutKey laidKey;

    private readonly record struct LayoutKey(string Text, int Size, int Min, int Max, bool Auto, bool Wrap, bool Rich, float Width, float Height, float Spacing, FontChain? Chain);

    public string text
    {
        get
        {
            if (!textIsKeptNumber) return textField;
            if (keptNumbers is null) return Detach();
            return readCopy ??= new string(textField);
        }
        set
        {
            value ??= "";
            if (textField == value) return;
            textField = value;
            textIsKeptNumber = false;
            readCopy = null;
            if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    public void SetText(string value) => text = value;

    // A number shown by SetNumber is written into a text of its length this label keeps (a score counting up shows a
    // new number nearly every frame: no new text for each). Such a text is the label's own and changes, so it is
    // never handed out (`text` gives a copy, made when read) and the layouts are told it changed. A copy of the label
    // (whose fields are copied, this text's reference with them) takes a text of its own before it shows or gives it.
    private bool textIsKeptNumber;
    [NonSerialized] private string?[]? keptNumbers;
    [NonSerialized] private string? readCopy;
    private const int MostNumberLength = 40;

    /// <summary>
    /// Shows <paramref name="value"/> formatted as <paramref name="format"/> with <paramref name="provider"/> (what
    /// <c>value.ToString(format, provider)</c> gives), without making a new text at each change.
    /// </summary>
    public void SetNumber(long value, string? format, IFormatProvider? provider)
    {
        Span<char> chars = stackalloc char[MostNumberLength];
        if (!value.TryFormat(chars, out int n, format, provider))
        {
            text = value.ToString(format, provider);
            return;
        }
        ShowKept(chars[..n]);
    }

    /// <summary>Shows what <paramref name="other"/> shows (a shadow following its label), a number it shows without a
    /// new text at each change.</summary>
    public void CopyTextOf(Text other)
    {
        if (other.textIsKeptNumber && other.textField.Length <= MostNumberLength) ShowKept(other.textField);
        else text = other.text;
    }

    private void ShowKept(ReadOnlySpan<char> shown)
    {
        if (textIsKeptNumber && keptNumbers is null) Detach();
        if (textField.AsSpan().SequenceEqual(shown)) return;
        keptNumbers ??= new string?[MostNumberLength + 1];
        var kept = keptNumbers[shown.Length] ??= new string('\0', shown.Length);
        shown.CopyTo(MemoryMarshal.AsMemory(kept.AsMemory()).Span);
        textField = kept;
        textIsKeptNumber = true;
        readCopy = null;
        // The same text object holds other characters now: the kept layouts' and measure's keys would not see it.
        laidKey = default;
        hasMeasured = false;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>A copied label's number text is its original's, which goes on changing: this one takes its own.</summary>
    private string Detach()
    {
        textField = new string(textField);
        textIsKeptNumber = false;
        return textField;
    }

    protected override void Awake()
    {
        base.Awake();
        if (textIsKeptNumber && keptNumbers is null) Detach();
    }

    /// <summary>The font size the last layout used (the auto-sized one when auto-sizing).</summary>
    public int fontSizeUsed => CurrentLayout()?.FontSize ?? fontSize;

    private FontChain? Chain()
    {
        var f = font ?? FontLibrary.Default;
        return f is null ? null : FontLibrary.ChainFor(f);
    }

    private Rect InnerRect()
    {
        var r = rectTransform.rect;
        return new Rect(r.X + margin.X, r.Y + margin.W, MathF.Max(0, r.Width - margin.X - margin.Z), MathF.Max(0, r.Height - margin.Y - margin.W));
    }

    /// <summary>The layout for the current rectangle (computed again only when something changed).</summary>
    public TextLayoutResult? CurrentLayout()
    {
        if (textIsKeptNumber && keptNumbers is null) Detach();
        var chain = Chain();
        if (chain is null) return null;
        var inner = InnerRect();
        var key = new LayoutKey(textField, fontSize, fontSizeMin, fontSizeMax, enableAutoSizing, enableWordWrapping, richText, inner.Width, inner.Height, lineSpacing, chain);
        if (layout is not null && laidKey == key) return layout;
        laidKey = key;
        float maxWidth = enableWordWrapping ? inner.Width : float.PositiveInfinity;
        if (!enableAutoSizing)
        {
            layout = Lay(chain, fontSize, maxWidth, layout);
            return layout;
        }
        // The largest whole size that fits the box with every word whole on its line; where even the smallest size
        // must cut a word, the largest that fits the box at all.
        int lo = Math.Max(1, Math.Min(fontSizeMin, fontSizeMax)), hi = Math.Max(lo, fontSizeMax);
        TextLayoutResult best = Lay(chain, lo, maxWidth, layout);
        TextLayoutResult tried = spare ??= new TextLayoutResult();
        // (No lambda here: one capturing the box is allocated at every call, the cached ones too.)
        bool wholeWords = best.BrokenWords == 0;
        if (Fits(best, inner, wholeWords))
        {
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                Lay(chain, mid, maxWidth, tried);
                if (Fits(tried, inner, wholeWords)) { lo = mid; (best, tried) = (tried, best); }
                else hi = mid - 1;
            }
        }
        layout = best;
        spare = tried;
        return layout;
    }

    private static bool Fits(TextLayoutResult l, Rect box, bool wholeWords) =>
        l.Height <= box.Height + 0.01f && l.Width <= box.Width + 0.01f && (!wholeWords || l.BrokenWords == 0);

    private TextLayoutResult Lay(FontChain chain, int size, float maxWidth, TextLayoutResult? into) => TextLayout.Layout(textField, new TextLayoutSettings
    {
        Font = chain, FontSize = size, Color = Color.White, RichText = richText, MaxWidth = maxWidth, LineSpacing = lineSpacing,
    }, into);

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        if (textField.Length == 0) return;
        var l = CurrentLayout();
        var chain = laidKey.Chain;
        if (l is null || chain is null) return;
        TextDrawer.Draw(context, l, chain, m, InnerRect(), alignment, 1f, DrawColor(groupAlpha));
    }

    /// <summary>Width and height the text needs for a width (no wrapping for infinity), margins included.</summary>
    public Vector2 GetPreferredValues(string value, float width = float.PositiveInfinity, float height = float.PositiveInfinity)
    {
        var chain = Chain();
        if (chain is null) return Vector2.Zero;
        float inner = float.IsPositiveInfinity(width) ? width : MathF.Max(0, width - margin.X - margin.Z);
        var key = new MeasureKey(value ?? "", enableAutoSizing ? fontSizeMax : fontSize, richText, enableWordWrapping ? inner : float.PositiveInfinity, lineSpacing, margin, chain);
        if (hasMeasured && measuredKey == key) return measuredSize;
        var l = TextLayout.Layout(key.Text, new TextLayoutSettings
        {
            Font = chain, FontSize = key.Size, Color = Color.White, RichText = richText, MaxWidth = key.MaxWidth, LineSpacing = lineSpacing,
        }, measured ??= new TextLayoutResult());
        measuredKey = key;
        measuredSize = new Vector2(l.Width + margin.X + margin.Z, l.Height + margin.Y + margin.W);
        hasMeasured = true;
        return measuredSize;
    }

    // Where the preferred sizes are measured (layouts ask for them at every pass): only its size is read, at once.
    [ThreadStatic] private static TextLayoutResult? measured;

    // The last size measured and what it was measured for: a layout that asks every frame (a stack panel arranging
    // its rows) does not lay the text out again, which for a rich text makes new strings for its tags and links.
    [NonSerialized] private bool hasMeasured;
    [NonSerialized] private MeasureKey measuredKey;
    [NonSerialized] private Vector2 measuredSize;

    private readonly record struct MeasureKey(string Text, int Size, bool Rich, float MaxWidth, float Spacing, Vector4 Margin, FontChain Chain);

    public Vector2 GetPreferredValues() => GetPreferredValues(textField, rectTransform.rect.Width);

    /// <summary>The local box covered by the drawn text.</summary>
    public Rect textBounds
    {
        get
        {
            var l = CurrentLayout();
            return l is null ? default : TextDrawer.Bounds(l, InnerRect(), alignment, 1f);
        }
    }

    /// <summary>The links of the rich text (&lt;link="id"&gt;).</summary>
    public IReadOnlyList<TextLinkInfo> linkInfo => (IReadOnlyList<TextLinkInfo>?)CurrentLayout()?.Links ?? Array.Empty<TextLinkInfo>();

    /// <summary>The index of the link under a screen point, or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera = null)
    {
        var l = CurrentLayout();
        if (l is null || l.Links.Count == 0) return -1;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local)) return -1;
        return TextDrawer.LinkAt(l, local, InnerRect(), alignment, 1f);
    }

    // ----- layout element -----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float preferredWidth => GetPreferredValues(textField).X;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => GetPreferredValues(textField, rectTransform.rect.Width).Y;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
