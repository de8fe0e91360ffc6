/*
 * Turns a string into positioned runs, lines and link boxes in two passes. Parse strips tags and
 * fills a glyph list and a style list, where each glyph points to its style by index.
 * BreakAndBuild then walks those glyphs, picks where each line ends and has BuildLine group them
 * into runs. The lists, stacks and run builder are kept per thread and overwritten by the next
 * layout there, so nothing in a result may refer to them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

/// <summary>What a layout is asked for.</summary>
public struct TextLayoutSettings
{
    /// <summary>
    /// With no font, or a FontSize of zero or less, the result comes back empty.
    /// </summary>
    public FontChain Font;
    /// <summary>
    /// Also the base for sizes in percent and em, and for LineSpacing, whatever size tags the text
    /// holds.
    /// </summary>
    public int FontSize;
    public Color Color;
    /// <summary>
    /// When false, tags are laid out as ordinary characters; a newline still breaks the line.
    /// </summary>
    public bool RichText;
    /// <summary>Lines wrap at this width (infinite for no wrapping).</summary>
    public float MaxWidth;
    /// <summary>Extra space between lines, in hundredths of the font size.</summary>
    public float LineSpacing;
}

/// <summary>
/// Lays text out in lines: rich-text tags (&lt;color&gt;, &lt;size&gt;, &lt;u&gt;, &lt;link&gt;, &lt;br&gt;; &lt;b&gt; and &lt;i&gt; are
/// accepted and ignored), word wrapping at spaces and between CJK characters, kerning inside a run. Positions
/// are whole font pixels as the text renderer places glyphs, so a layout made headless is the one drawn.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// A snapshot of the tag state. Adjacent glyphs share a run only if they share the index of
    /// one, so equal styles at two indices still split a run.
    /// </summary>
    private struct Style
    {
        public Color Color;
        public bool ColorSet;
        public int Size;
        public bool Underline;
        public int Link;
    }

    /// <summary>
    /// One laid-out character or a hard break. Kern and BreakBefore depend on the glyph before it
    /// in the text, and are ignored when this glyph starts a line.
    /// </summary>
    private struct Glyph
    {
        public int Codepoint;
        public int Source;
        public int GlyphId;
        public int Advance;
        public int Kern; // added before this glyph when it follows one of its run
        public int Style;
        public bool HardBreak; // a line break stands here (no glyph)
        public bool Space;
        public bool BreakBefore; // a line may start here
    }

    /// <summary>
    /// An initialiser on a thread-static field runs for one thread only, so these buffers are
    /// created with ??= where they are used.
    /// </summary>
    [ThreadStatic] private static List<Glyph>? glyphBuffer;
    [ThreadStatic] private static List<Style>? styleBuffer;

    [ThreadStatic] private static Stack<Color>? colorStackBuffer;
    [ThreadStatic] private static Stack<int>? sizeStackBuffer;
    [ThreadStatic] private static Stack<int>? linkStackBuffer;
    [ThreadStatic] private static StringBuilder? runBuffer;
    [ThreadStatic] private static char[]? runChars;
    /// <summary>
    /// Outlives the layouts, unlike the other buffers. It stops growing at MaxKeptRuns; later new
    /// runs still get a string, but it is not kept.
    /// </summary>
    [ThreadStatic] private static HashSet<string>? shortRuns;
    private const int MaxKeptRunLength = 16, MaxKeptRuns = 4096;

    /// <summary>
    /// The text of a run: the whole text when the run is all of it, else a kept copy for a short run (the "x" and the
    /// digits of a counter drawn in two fonts), so that a counter laid out again and again makes no new strings.
    /// </summary>
    private static string RunText(StringBuilder sb, string text)
    {
        if (sb.Equals(text.AsSpan())) return text;
        int n = sb.Length;
        if (n > MaxKeptRunLength) return sb.ToString();
        var chars = runChars ??= new char[MaxKeptRunLength];
        sb.CopyTo(0, chars, 0, n);
        var span = new ReadOnlySpan<char>(chars, 0, n);
        var kept = shortRuns ??= new HashSet<string>(StringComparer.Ordinal);
        // Looks up by span, so a run seen before is found without first making the string that the
        // set is meant to save.
        var lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(span, out var found)) return found;
        var made = span.ToString();
        if (kept.Count < MaxKeptRuns) kept.Add(made);
        return made;
    }

    public static TextLayoutResult Layout(string text, in TextLayoutSettings settings) => Layout(text, settings, null);

    /// <summary>As <see cref="Layout(string, in TextLayoutSettings)"/>, written into <paramref name="into"/> (emptied first)
    /// when one is given: a text that changes often is laid out again without new lists.</summary>
    public static TextLayoutResult Layout(string text, in TextLayoutSettings settings, TextLayoutResult? into)
    {
        // The caller gets back the same object it passed in, so what an earlier layout wrote there
        // is gone.
        var result = into ?? new TextLayoutResult();
        result.Clear();
        result.FontSize = settings.FontSize;
        if (string.IsNullOrEmpty(text) || settings.Font is null || settings.FontSize <= 0) return result;
        var glyphs = glyphBuffer ??= new List<Glyph>();
        var styles = styleBuffer ??= new List<Style>();
        glyphs.Clear();
        styles.Clear();
        Parse(text, settings, glyphs, styles, result);
        BreakAndBuild(text, glyphs, styles, settings, result);
        return result;
    }

    /// <summary>Width and height of the text without wrapping.</summary>
    public static Vector2 Measure(string text, FontChain font, int size, bool richText = true)
    {
        var r = Layout(text, new TextLayoutSettings { Font = font, FontSize = size, Color = Color.White, RichText = richText, MaxWidth = float.PositiveInfinity });
        return new Vector2(r.Width, r.Height);
    }

    // ----- parsing -----

    private static void Parse(string text, TextLayoutSettings s, List<Glyph> glyphs, List<Style> styles, TextLayoutResult result)
    {
        var chain = s.Font;
        var current = new Style { Color = s.Color, Size = s.FontSize, Link = -1 };
        // -1 means the current style is not in the list yet. It is added only when a glyph needs
        // it, so "<u><color=red>A" adds one style, not one per tag.
        int styleIndex = -1;
        var colorStack = colorStackBuffer ??= new Stack<Color>();
        var sizeStack = sizeStackBuffer ??= new Stack<int>();
        int underline = 0;
        var linkStack = linkStackBuffer ??= new Stack<int>();
        colorStack.Clear();
        sizeStack.Clear();
        linkStack.Clear();
        bool zeroWidthBreak = false;

        int StyleIndex()
        {
            if (styleIndex >= 0) return styleIndex;
            styles.Add(current);
            styleIndex = styles.Count - 1;
            return styleIndex;
        }

        // The loop header does not advance i; each path through the body must do so before it
        // continues.
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (s.RichText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A tag that TryTag rejects falls through, and its '<' is laid out as text. So "a
                // < b" and "<foo>" stay visible.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            if (ch == '\n')
            {
                // The break carries a style because an empty line takes its height from it.
                glyphs.Add(new Glyph { HardBreak = true, Style = StyleIndex() });
                i++;
                continue;
            }
            int cp;
            // A surrogate without its partner goes on as a code point of its own.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else { cp = ch; i++; }
            // Drops the '\r' of "\r\n", so that pair gives one break. A tab becomes a single
            // space.
            if (cp < 32 && cp != '\t') continue;
            if (cp == '\t') cp = ' ';
            // A zero-width space makes no glyph; the flag lets a line start at the next glyph.
            if (cp == 0x200B) { zeroWidthBreak = true; continue; }
            int size = current.Size;
            var g = chain.Glyph(cp, size);
            if (!g.Found)
            {
                // Counts each occurrence, also when the default character takes its place.
                result.MissingGlyphs++;
                if (FontLibrary.DefaultCharacter is not { } dc) continue;
                g = chain.Glyph(dc, size);
                if (!g.Found) continue;
                // From here the substitute counts as the character, for break rules and for the
                // run's text.
                cp = dc;
            }
            int si = StyleIndex();
            var glyph = new Glyph { Codepoint = cp, Source = g.Source, GlyphId = g.GlyphId, Advance = g.Advance, Style = si, Space = cp == ' ' || cp == 0x3000 };
            if (glyphs.Count > 0)
            {
                var prev = glyphs[^1];
                // The same style and source test by which BuildLine groups runs, so kerning never
                // crosses from one run to the next.
                if (!prev.HardBreak && prev.Style == si && prev.Source == g.Source)
                    glyph.Kern = chain.Kerning(g.Source, prev.GlyphId, g.GlyphId, size);
                // The order of these steps is their priority: a break is allowed after spaces and
                // around CJK characters, punctuation then forbids it, and a zero-width space
                // allows it again. In "日。" no line may start at "。".
                glyph.BreakBefore = prev.Space && !glyph.Space || IsCjk(cp) || (!prev.HardBreak && IsCjk(prev.Codepoint) && !IsClosingPunctuation(cp));
                if (IsOpeningPunctuation(prev.Codepoint)) glyph.BreakBefore = false;
                if (IsClosingPunctuation(cp)) glyph.BreakBefore = false;
                if (zeroWidthBreak) glyph.BreakBefore = true;
            }
            zeroWidthBreak = false;
            glyphs.Add(glyph);
        }

        bool TryTag(ReadOnlySpan<char> tag)
        {
            var t = tag.ToString().Trim();
            if (t.Length == 0) return false;
            string lower = t.ToLowerInvariant();
            switch (lower)
            {
                // The stack holds the colours outside the open tags. In red inside blue, the first
                // close returns to blue with one entry left, so ColorSet stays true; the second
                // returns to the base colour and clears it.
                case "/color": Pop(colorStack, ref current.Color, s.Color); current.ColorSet = colorStack.Count > 0; return true;
                case "/size": Pop(sizeStack, ref current.Size, s.FontSize); return true;
                // Counted, so that closing an inner underline leaves the outer one on. Surplus
                // closing tags stop at zero.
                case "u": underline++; current.Underline = true; Changed(); return true;
                case "/u": underline = Math.Max(0, underline - 1); current.Underline = underline > 0; Changed(); return true;
                case "/link": Pop(linkStack, ref current.Link, -1); return true;
                case "br": case "br/": case "br /": glyphs.Add(new Glyph { HardBreak = true, Style = StyleIndex() }); return true;
                case "b": case "/b": case "i": case "/i": case "/font": case "/mark": case "/noparse": return true;
            }
            int eq = t.IndexOf('=');
            if (eq <= 0) return false;
            // Invariant lowering keeps the length, so the index found in t fits here too. The
            // value is cut from t to keep the case of link ids.
            string name = lower[..eq].Trim();
            string value = t[(eq + 1)..].Trim().Trim('"', '\'');
            switch (name)
            {
                case "color":
                    if (!TryColor(value, out var c)) return false;
                    colorStack.Push(current.Color);
                    current.Color = c;
                    current.ColorSet = true;
                    Changed();
                    return true;
                case "size":
                    if (!TrySize(value, current.Size, s.FontSize, out int size)) return false;
                    sizeStack.Push(current.Size);
                    current.Size = size;
                    Changed();
                    return true;
                case "link":
                    linkStack.Push(current.Link);
                    // Added even if no text follows, in which case its Boxes stay empty. Inside
                    // nested links, text belongs to the inner one.
                    result.Links.Add(new TextLinkInfo(value));
                    current.Link = result.Links.Count - 1;
                    Changed();
                    return true;
                case "font": case "mark": case "alpha": case "sprite": return true;
            }
            return false;
        }

        void Changed() => styleIndex = -1;
        void Pop<T>(Stack<T> st, ref T field, T fallback)
        {
            // A closing tag without an opening one falls back to the base value.
            field = st.Count > 0 ? st.Pop() : fallback;
            Changed();
        }
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                var sb = new StringBuilder();
                // Doubles each digit of the short form: "f80" becomes "ff8800".
                foreach (var ch in hex) sb.Append(ch).Append(ch);
                hex = sb.ToString();
            }
            return Color.TryParseHtml("#" + hex, out color);
        }
        // A negative red marks an unknown name; TryColor then returns false and the tag shows as
        // text.
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green,
            "blue" => Color.Blue, "yellow" => Color.Yellow, "orange" => new Color(1f, 0.5f, 0f), "purple" => new Color(0.63f, 0.13f, 0.94f),
            "grey" or "gray" => Color.Gray, _ => new Color(-1, 0, 0, 0),
        };
        return color.R >= 0;
    }

    /// <summary>
    /// Percent and em scale the base size, not the current one: with base 20, "150%" and "1.5em"
    /// both give 30 inside any other size tag. A plain number with a sign is added to the current
    /// size: "+4" at 24 gives 28. The percent test comes first, so "+50%" is half the base.
    /// </summary>
    private static bool TrySize(string value, int current, int baseSize, out int size)
    {
        size = current;
        var inv = CultureInfo.InvariantCulture;
        if (value.EndsWith('%'))
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, inv, out var pct)) return false;
            size = (int)MathF.Round(baseSize * pct / 100f);
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(value[..^2], NumberStyles.Float, inv, out var em)) return false;
            size = (int)MathF.Round(baseSize * em);
        }
        else
        {
            var v = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
            if (!float.TryParse(v, NumberStyles.Float, inv, out var n)) return false;
            size = v.StartsWith('+') || v.StartsWith('-') ? (int)MathF.Round(current + n) : (int)MathF.Round(n);
        }
        size = Math.Clamp(size, 1, 1000);
        return true;
    }

    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    private static bool IsClosingPunctuation(int cp) => cp is '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '»'
        or 0x3001 or 0x3002 or 0xFF01 or 0xFF1F or 0xFF0C or 0xFF0E or 0x300D or 0x300F or 0xFF09 or 0x30FC or 0x3011;

    private static bool IsOpeningPunctuation(int cp) => cp is '(' or '[' or '{' or '«' or '¡' or '¿' or 0x300C or 0x300E or 0xFF08 or 0x3010;

    // ----- lines and runs -----

    private static void BreakAndBuild(string text, List<Glyph> glyphs, List<Style> styles, in TextLayoutSettings s, TextLayoutResult result)
    {
        // A MaxWidth left at zero therefore means no wrapping.
        float maxWidth = s.MaxWidth <= 0 || float.IsNaN(s.MaxWidth) ? float.PositiveInfinity : s.MaxWidth;
        int n = glyphs.Count;
        int lineStart = 0;
        float top = 0;
        var chain = s.Font;
        // Runs once more at lineStart == n, so "A\n" gets an empty second line. Text of which no
        // glyph is left still gets one line.
        while (lineStart <= n)
        {
            // Find where this line ends.
            int end = lineStart; // exclusive
            int lastBreak = -1;
            float x = 0;
            bool hard = false;
            while (end < n)
            {
                var g = glyphs[end];
                if (g.HardBreak) { hard = true; break; }
                if (end > lineStart && g.BreakBefore) lastBreak = end;
                float w = g.Advance + (end > lineStart ? g.Kern : 0);
                // Spaces may hang past the edge, and the first glyph is taken however wide, so
                // each line makes progress. With width 30 and advances of 10, "ab cd" overflows at
                // c; the line ends before c and the next starts there.
                if (!g.Space && x + w > maxWidth + 0.01f && end > lineStart)
                {
                    if (lastBreak > lineStart) end = lastBreak;
                    else result.BrokenWords++; // no place to break in this line: the word is cut where the line ends
                    break;
                }
                x += w;
                end++;
            }
            BuildLine(text, glyphs, styles, chain, lineStart, end, ref top, s, result);
            if (end >= n && !hard) break;
            lineStart = hard ? end + 1 : end;
            // A soft break swallows the spaces that start the next line.
            if (!hard) while (lineStart < n && glyphs[lineStart].Space) lineStart++;
            if (lineStart >= n && !hard) break;
        }
        float width = 0;
        foreach (var l in result.Lines) width = MathF.Max(width, l.Width);
        result.Width = width;
        // Removes the spacing BuildLine added after the last line: two lines of 20 with spacing 2
        // reach 44 and give 42.
        result.Height = top > 0 && result.Lines.Count > 0 ? top - s.LineSpacing * s.FontSize / 100f : top;
    }

    /// <summary>
    /// Takes glyphs from start up to but not including end, and moves top to where the next line
    /// begins.
    /// </summary>
    private static void BuildLine(string text, List<Glyph> glyphs, List<Style> styles, FontChain chain, int start, int end, ref float top, in TextLayoutSettings s, TextLayoutResult result)
    {
        // Line metrics: the tallest ascent and descent of its runs (the base style when empty).
        int ascent = 0, descent = 0, lineHeight = 0;
        if (end <= start)
        {
            var baseStyle = start < glyphs.Count ? styles[glyphs[start].Style].Size : s.FontSize;
            var m = chain.Line(0, baseStyle);
            ascent = m.Ascent; descent = m.Descent; lineHeight = m.LineHeight;
        }
        for (int i = start; i < end; i++)
        {
            var g = glyphs[i];
            var m = chain.Line(g.Source, styles[g.Style].Size);
            ascent = Math.Max(ascent, m.Ascent);
            descent = Math.Min(descent, m.Descent);
            lineHeight = Math.Max(lineHeight, m.LineHeight);
        }
        // Descent is negative below the baseline. Runs of 15/-4 and 12/-7 need 22 together, though
        // each alone needs 19.
        lineHeight = Math.Max(lineHeight, ascent - descent);

        var line = new TextLineInfo { Top = top, Height = lineHeight, FirstRun = result.Runs.Count };
        float x = 0, trimmedWidth = 0;
        var sb = runBuffer ??= new StringBuilder();
        int i0 = start;
        while (i0 < end)
        {
            var first = glyphs[i0];
            int i1 = i0;
            float runX = x;
            sb.Clear();
            while (i1 < end && glyphs[i1].Style == first.Style && glyphs[i1].Source == first.Source)
            {
                var g = glyphs[i1];
                // Skipped for a run's first glyph, which may hold kerning against a glyph now on
                // the previous line.
                if (i1 > i0) x += g.Kern;
                x += g.Advance;
                // The cast also carries a lone surrogate, on which ConvertFromUtf32 would throw.
                if (g.Codepoint < 0x10000) sb.Append((char)g.Codepoint);
                else sb.Append(char.ConvertFromUtf32(g.Codepoint));
                if (!g.Space) trimmedWidth = x;
                i1++;
            }
            var st = styles[first.Style];
            var fm = chain.Line(first.Source, st.Size);
            float baseline = top + ascent;
            // Line is the index this line will get, so the line must be added after its runs. All
            // runs share one baseline, whatever their size.
            result.Runs.Add(new TextRunInfo
            {
                // A run that is the whole text (a plain label, a number) is the text itself.
                Text = RunText(sb, text), FontSize = st.Size, Color = st.Color, ColorSet = st.ColorSet, Underline = st.Underline, Link = st.Link,
                Line = result.Lines.Count, X = runX, Width = x - runX, Top = baseline - fm.Ascent, Baseline = baseline,
            });
            // One box per run, as tall as the whole line, so a wrapped link has boxes on several
            // lines.
            if (st.Link >= 0) result.Links[st.Link].Boxes.Add(new Rect(runX, top, x - runX, lineHeight));
            i0 = i1;
        }
        line.Width = trimmedWidth;
        line.RunCount = result.Runs.Count - line.FirstRun;
        result.Lines.Add(line);
        top += lineHeight + s.LineSpacing * s.FontSize / 100f;
    }
}
