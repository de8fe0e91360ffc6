using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly Font? cjk;

    /// <summary>The CJK font is on the fallback list, as while a language that needs it is chosen.</summary>
    public TextTests()
    {
        cjk = FontLibrary.Load(FontLibrary.DefaultFallbackPath);
        if (cjk is not null) FontLibrary.AddGlobalFallback(cjk);
    }

    public void Dispose()
    {
        if (cjk is not null) FontLibrary.RemoveGlobalFallback(cjk, unload: false);
        host.Dispose();
    }

    private static FontChain Chain() => FontLibrary.ChainFor(FontLibrary.Default ?? throw new InvalidOperationException("No default font in content/fonts."));

    private static TextLayoutResult Lay(string text, int size = 40, float width = float.PositiveInfinity)
        => TextLayout.Layout(text, new TextLayoutSettings { Font = Chain(), FontSize = size, Color = Color.White, RichText = true, MaxWidth = width });

    /// <summary>
    /// The chain's metrics asked at ever new sizes (a long run's texts fitted to their boxes) stay within a bounded
    /// memory, with the same values: kept for good, they grew the heap stage after stage.
    /// </summary>
    [Fact]
    public void MetricsAskedAtEverNewSizes_KeepTheChainsMemoryBounded_AndTheirValues()
    {
        var chain = Chain();
        var first = chain.Glyph('W', 31);
        var firstKern = chain.Kerning(first.Source, chain.Glyph('A', 31).GlyphId, chain.Glyph('V', 31).GlyphId, 31);
        void Ask(int fromSize, int sizes)
        {
            for (int size = fromSize; size < fromSize + sizes; size++)
                for (char c = 'A'; c <= 'Z'; c++)
                {
                    var g = chain.Glyph(c, size);
                    chain.Kerning(g.Source, chain.Glyph('A', size).GlyphId, g.GlyphId, size);
                }
        }
        Ask(1000, 400); // fills both past what they keep
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ask(2000, 400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, chain.Glyph('W', 31));
        Assert.Equal(firstKern, chain.Kerning(first.Source, chain.Glyph('A', 31).GlyphId, chain.Glyph('V', 31).GlyphId, 31));
    }

    /// <summary>A text laid out again into its kept result (a counter) comes out as a fresh layout does, whatever the result held.</summary>
    [Fact]
    public void LayingOutIntoAKeptResult_GivesTheFreshLayout()
    {
        var kept = new TextLayoutResult();
        string[] texts = { "x12", "plain <color=#f00>red</color> <size=80>big</size> <link=\"a\">link</link>", "x7", "two\nlines here", "" };
        foreach (var text in texts.Concat(texts))
        {
            var settings = new TextLayoutSettings { Font = Chain(), FontSize = 40, Color = Color.White, RichText = true, MaxWidth = 200 };
            var fresh = TextLayout.Layout(text, settings);
            var again = TextLayout.Layout(text, settings, kept);
            Assert.Same(kept, again);
            Assert.Equal(fresh.Runs, again.Runs);
            Assert.Equal(fresh.Lines, again.Lines);
            Assert.Equal(fresh.Links.Select(l => (l.Id, string.Join(";", l.Boxes))), again.Links.Select(l => (l.Id, string.Join(";", l.Boxes))));
            Assert.Equal((fresh.Width, fresh.Height, fresh.FontSize), (again.Width, again.Height, again.FontSize));
            if (text.Contains("red")) Assert.Contains(again.Runs, r => r.Text == "red" && r.Color == Color.Red);
        }
        Assert.Same("x12", TextLayout.Layout("x12", new TextLayoutSettings { Font = Chain(), FontSize = 40, Color = Color.White }, kept).Runs[0].Text);
    }

    [Fact]
    public void RichTextTagsSetColourSizeUnderlineAndLinks()
    {
        var l = Lay("plain <color=#ff0000>red</color> <size=80>big</size> <u>under</u> <link=\"terms\">terms</link> <b>b</b> <nope>");
        var runs = l.Runs;
        Assert.Contains(runs, r => r.Text == "red" && r.ColorSet && r.Color == Color.Red);
        Assert.Contains(runs, r => r.Text == "big" && r.FontSize == 80);
        Assert.Contains(runs, r => r.Text == "under" && r.Underline);
        var link = Assert.Single(l.Links);
        Assert.Equal("terms", link.GetLinkID());
        Assert.Contains(runs, r => r.Text == "terms" && r.Link == 0);
        // Known style tags vanish, unknown ones stay as text.
        var all = string.Concat(runs.Select(r => r.Text));
        Assert.DoesNotContain("<b>", all);
        Assert.Contains("<nope>", all);
        // A taller run makes its line taller; baselines line up.
        Assert.Single(l.Lines);
        Assert.All(runs, r => Assert.Equal(runs[0].Baseline, r.Baseline));
    }

    [Fact]
    public void LinesWrapAtSpacesAndBetweenCjkCharacters()
    {
        var one = Lay("aaa bbb ccc");
        var wrapped = Lay("aaa bbb ccc", 40, one.Width * 0.85f);
        Assert.Equal(2, wrapped.Lines.Count);
        Assert.Equal("aaa bbb ", wrapped.Runs[0].Text);
        Assert.Equal("ccc", wrapped.Runs[1].Text);
        Assert.True(wrapped.Lines[0].Width < wrapped.Runs[0].Width); // trailing space not counted
        var cjk = Lay("在砖块到达底线之前把它们全部打碎", 40, 200);
        Assert.True(cjk.Lines.Count > 2);
        Assert.All(cjk.Lines, line => Assert.True(line.Width <= 200.01f));
        var forced = Lay("\nx\n");
        Assert.Equal(3, forced.Lines.Count);
        Assert.Equal(0, Lay("Привет, 世界!").MissingGlyphs);
    }

    private Text MakeLabel(string text, Vector2 size)
    {
        var canvas = UIObjects.CreateCanvas("c", new Vector2(1080, 1920));
        var rt = UIObjects.CreateRect("label", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        return t;
    }

    [Fact]
    public void AutoSizingPicksTheLargestSizeThatFits_AndPreferredSizesMeasure()
    {
        var t = MakeLabel("A fairly long line of text to fit", new Vector2(400, 60));
        t.enableWordWrapping = false;
        t.enableAutoSizing = true;
        t.fontSizeMin = 10; t.fontSizeMax = 100;
        var l = t.CurrentLayout()!;
        Assert.InRange(l.FontSize, 10, 99);
        Assert.True(l.Width <= 400);
        var bigger = TextLayout.Measure(t.text, Chain(), l.FontSize + 1);
        Assert.True(bigger.X > 400 || bigger.Y > 60, $"size {l.FontSize}: {l.Width}x{l.Height}, next {bigger}");
        t.enableAutoSizing = false;
        t.fontSize = 40;
        t.margin = new Vector4(10, 0, 10, 0);
        var pref = t.GetPreferredValues(t.text);
        Assert.Equal(TextLayout.Measure(t.text, Chain(), 40).X + 20, pref.X, 3);
        t.enableWordWrapping = true;
        var wrappedPref = t.GetPreferredValues(t.text, 300);
        Assert.True(wrappedPref.Y > pref.Y);
    }

    /// <summary>
    /// A layout that asks for a rich text's preferred size every frame (a stack panel arranging a message box's rows)
    /// gets it without a new layout (the tags and links made new strings and lists at every ask), and a change of
    /// text, width, size or margin is measured again.
    /// </summary>
    [Fact]
    public void PreferredSizeAskedAgainUnchanged_AllocatesNothing_AndFollowsChanges()
    {
        var t = MakeLabel("Read the <link=\"TOS\"><color=#8CC8FF><u>terms</u></color></link> and the <link=\"PP\"><u>policy</u></link> now.", new Vector2(300, 400));
        t.fontSize = 40;
        var first = t.GetPreferredValues(t.text, 300);
        t.GetPreferredValues(t.text, 300);
        bool same = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) same &= t.GetPreferredValues(t.text, 300) == first;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);

        Assert.True(t.GetPreferredValues(t.text, 150).Y > first.Y, "a narrower width wraps into more lines");
        t.fontSize = 60;
        Assert.True(t.GetPreferredValues(t.text, 300).Y > first.Y, "a larger size is taller");
        t.fontSize = 40;
        t.margin = new Vector4(0, 7, 0, 5);
        Assert.Equal(first.Y + 12, t.GetPreferredValues(t.text, 300).Y, 3);
        t.margin = default;
        t.text += " And one more line of words to wrap.";
        Assert.True(t.preferredHeight > first.Y, "a longer text is taller");
    }

    [Theory]
    // A long word in a button-sized box: two lines at the largest size would cut it, so a smaller size keeps it whole.
    [InlineData("Serialisierungstest", false)]
    [InlineData("Test Serialisierungstest", false)]
    // A word too long for the box at the smallest size is still cut (the largest size that fits at all).
    [InlineData("Serialisierungstestserialisierungstestserialisierungstest", true)]
    public void AutoSizingKeepsEveryWordWholeWhereASizeAllows(string text, bool cutEvenAtTheSmallest)
    {
        var t = MakeLabel(text, new Vector2(200, 110));
        t.enableAutoSizing = true;
        t.fontSizeMin = 10; t.fontSizeMax = 44;
        var l = t.CurrentLayout()!;
        Assert.True(l.Width <= 200 && l.Height <= 110, $"size {l.FontSize}: {l.Width}x{l.Height}");
        Assert.Equal(cutEvenAtTheSmallest, l.BrokenWords > 0);
        // Asked again unchanged (every frame draws it), the kept layout comes back without allocating.
        t.CurrentLayout();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(l, t.CurrentLayout());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        if (!cutEvenAtTheSmallest)
            Assert.True(TextLayout.Layout(text, new TextLayoutSettings { Font = Chain(), FontSize = 44, MaxWidth = 200, Color = Color.White }).BrokenWords > 0,
                "The box was wide enough for the word at the largest size; the case shows nothing.");
    }

    /// <summary>
    /// A label whose text changes again and again (a score counting up, a counter, a label shrinking and growing in
    /// an auto-sized box) is laid out again into its kept layouts (the auto-sizing search's two swap as sizes fit):
    /// each layout is the one a fresh label gives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangingLabel_IsLaidOutAsAFreshOne_IntoItsKeptLayouts(bool autoSized)
    {
        string[] texts = { "1,250", "Wide enough to need a smaller size", "98,760", "7", "A much longer text in two lines that is cut", "12,345" };
        var size = new Vector2(300, 80);
        var t = MakeLabel(texts[0], size);
        t.enableAutoSizing = autoSized;
        t.fontSizeMin = 10; t.fontSizeMax = 60;
        foreach (var text in texts)
        {
            t.text = text;
            var l = t.CurrentLayout()!;
            var fresh = MakeLabel(text, size);
            fresh.enableAutoSizing = autoSized;
            fresh.fontSizeMin = 10; fresh.fontSizeMax = 60;
            var f = fresh.CurrentLayout()!;
            Assert.Equal((f.FontSize, f.Width, f.Height, f.BrokenWords, f.Lines.Count), (l.FontSize, l.Width, l.Height, l.BrokenWords, l.Lines.Count));
            Assert.Equal(f.Runs.Select(r => r.Text), l.Runs.Select(r => r.Text));
        }
    }

    /// <summary>The cultures of the game's eleven languages (their group separators: comma, full stop, no-break and
    /// narrow no-break spaces).</summary>
    public static TheoryData<string> TheGamesCultures => new() { "en-GB", "de-DE", "es-ES", "fr-FR", "it-IT", "ja-JP", "ko-KR", "pt-BR", "ru-RU", "zh-CN", "zh-HK" };

    /// <summary>
    /// A number shown by its value (a score counting up, a counter) reads as the text it stood for, in every culture of
    /// the game, through lengths that grow, shrink and come back, and is laid out as a fresh label with that text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TheGamesCultures))]
    public void ANumberShownByItsValue_ReadsAndIsLaidOutAsItsFormattedText(string cultureName)
    {
        var culture = System.Globalization.CultureInfo.GetCultureInfo(cultureName);
        long[] values = { 0, 7, 999, 1000, 12345, 12346, 99999, 100000, 1234567, -4321, 2147483647, 12, 12 };
        var size = new Vector2(300, 80);
        var t = MakeLabel("Level", size);
        t.enableAutoSizing = true;
        t.fontSizeMin = 10; t.fontSizeMax = 60;
        foreach (var (format, provider) in new (string?, IFormatProvider)[] { ("N0", culture), (null, System.Globalization.CultureInfo.InvariantCulture) })
            foreach (long value in values)
            {
                t.SetNumber(value, format, provider);
                string expected = value.ToString(format, provider);
                Assert.Equal(expected, t.text);
                var l = t.CurrentLayout()!;
                var fresh = MakeLabel(expected, size);
                fresh.enableAutoSizing = true;
                fresh.fontSizeMin = 10; fresh.fontSizeMax = 60;
                var f = fresh.CurrentLayout()!;
                Assert.Equal((f.FontSize, f.Width, f.Height, f.Lines.Count), (l.FontSize, l.Width, l.Height, l.Lines.Count));
                Assert.Equal(f.Runs.Select(r => r.Text), l.Runs.Select(r => r.Text));
                Assert.Equal(fresh.GetPreferredValues(), t.GetPreferredValues());
            }
        t.text = "Level";
        Assert.Equal("Level", t.CurrentLayout()!.Runs.Single().Text);
    }

    /// <summary>
    /// The number's text is written where the label keeps it, so what is handed out must not change with it: a text
    /// read stays what it read, and a copy of the label keeps its own number while the original counts on. A number
    /// of a length shown before is shown without allocating.
    /// </summary>
    [Fact]
    public void ANumbersTextOnceRead_StaysWhatItWas_ACopyOfTheLabelKeepsItsOwn_AndANewNumberAllocatesNothing()
    {
        var en = System.Globalization.CultureInfo.GetCultureInfo("en-GB");
        var t = MakeLabel("", new Vector2(300, 80));
        t.SetNumber(1234, "N0", en);
        string read = t.text;
        t.SetNumber(5678, "N0", en);
        Assert.Equal(("1,234", "5,678"), (read, t.text));

        var copy = EngineObject.Instantiate(t.gameObject, t.transform.Parent).GetComponent<Text>()!;
        t.SetNumber(9012, "N0", en);
        Assert.Equal(("5,678", "9,012"), (copy.text, t.text));
        Assert.Equal("5,678", copy.CurrentLayout()!.Runs.Single().Text);
        copy.SetNumber(3456, "N0", en);
        Assert.Equal(("3,456", "9,012"), (copy.text, t.text));

        // A shadow following the label shows what it shows.
        var shadow = MakeLabel("", new Vector2(300, 80));
        shadow.CopyTextOf(t);
        Assert.Equal("9,012", shadow.text);
        t.CurrentLayout();
        shadow.CurrentLayout();
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.SetNumber(2468, "N0", en);
        shadow.CopyTextOf(t);
        var (l, s) = (t.CurrentLayout()!, shadow.CurrentLayout()!);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("2,468", "2,468"), (l.Runs.Single().Text, s.Runs.Single().Text));
        t.SetNumber(13579, "N0", en);
        Assert.Equal("2,468", shadow.text);
        t.text = "Level";
        shadow.CopyTextOf(t);
        Assert.Equal("Level", shadow.text);
    }

    [Fact]
    public void FindIntersectingLinkHitsTheLinkedWordsOnly()
    {
        var t = MakeLabel("Read the <link=\"terms\">terms</link> now", new Vector2(1000, 100));
        t.alignment = TextAnchor.MiddleLeft;
        t.fontSize = 40;
        host.Step();
        var l = t.CurrentLayout()!;
        var run = l.Runs.Single(r => r.Link == 0);
        // The middle of the linked run, in screen pixels (the canvas is 1080 wide at scale 1).
        var rect = t.rectTransform.WorldRect;
        float x = rect.X + run.X + run.Width / 2;
        Assert.Equal(0, t.FindIntersectingLink(new Vector2(x, rect.Center.Y)));
        Assert.Equal(-1, t.FindIntersectingLink(new Vector2(rect.X + 5, rect.Center.Y)));
        Assert.Equal("terms", t.linkInfo[0].GetLinkID());
    }

    [Fact]
    public void WorldTextIsDrawnByTheCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.Position = new Vector3(0, 0, -10);
        var wt = new GameObject("count").AddComponent<WorldText>();
        wt.text = "x 12";
        wt.fontSize = 1f;
        host.Step();
        var cmd = Assert.Single(DrawingSystem.Current!.Frame.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text);
        Assert.Equal("x 12", cmd.Text);
        Assert.Equal(WorldText.RasterSize, cmd.FontSize);
        // One world unit is 192 px on this 1920-pixel screen; the em is one unit, laid out at 64 px: scale 3.
        Assert.Equal(3f, cmd.Size.X, 3);
    }
}
