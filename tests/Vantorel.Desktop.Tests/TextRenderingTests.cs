using FontStashSharp;
using Vantorel.Core;
using Vantorel.Desktop.Rendering;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>The desktop's text renderer places every glyph where the engine's layout (made without a window) says.</summary>
public sealed class TextRenderingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Font? cjk;

    /// <summary>The CJK font is on the fallback list, as while a language that needs it is chosen.</summary>
    public TextRenderingTests()
    {
        cjk = FontLibrary.Load(FontLibrary.DefaultFallbackPath);
        if (cjk is not null) FontLibrary.AddGlobalFallback(cjk);
    }

    public void Dispose()
    {
        if (cjk is not null) FontLibrary.RemoveGlobalFallback(cjk, unload: false);
        host.Dispose();
    }

    public static TheoryData<string, int> Texts => new()
    {
        { "Break every brick before it reaches the line! AVAWAY To", 40 },
        { "Zerstöre jeden Stein, bevor er die Linie erreicht – größer ist besser!", 33 },
        { "Разбей каждый кирпич, пока он не достиг линии!", 48 },
        { "ラインに届く前にすべてのブロックを壊そう！", 36 },
        { "선에 닿기 전에 모든 벽돌을 깨세요!", 36 },
        { "在磚塊到達底線之前把它們全部打碎！ mixed 中文 and Latin", 28 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void GlyphsLandWhereTheEngineLaidThemOut(string text, int size)
    {
        var font = FontLibrary.Default;
        Assert.NotNull(font);
        var chain = FontLibrary.ChainFor(font!);
        var layout = TextLayout.Layout(text, new TextLayoutSettings { Font = chain, FontSize = size, Color = Color.White, MaxWidth = float.PositiveInfinity });
        Assert.Equal(0, layout.MissingGlyphs);
        var fontSystem = DesktopRenderer.CreateFontSystem(chain);
        var dynamicFont = fontSystem.GetFont(size);
        foreach (var run in layout.Runs)
        {
            // The engine's pen positions inside the run, and the boxes the glyphs should get from them.
            var expected = new List<(int cp, int x, int y)>();
            float pen = run.X;
            int prevGlyph = -1, prevSource = -1;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var g = chain.Glyph(rune.Value, run.FontSize);
                if (prevGlyph >= 0 && prevSource == g.Source) pen += chain.Kerning(g.Source, prevGlyph, g.GlyphId, run.FontSize);
                var box = chain.GlyphBox(rune.Value, run.FontSize);
                var line = chain.Line(g.Source, run.FontSize);
                if (box.x1 > box.x0) expected.Add((rune.Value, (int)pen + box.x0, (int)run.Top + line.Ascent + box.y0));
                pen += g.Advance;
                prevGlyph = g.GlyphId;
                prevSource = g.Source;
            }
            var drawn = dynamicFont.GetGlyphs(run.Text, new Microsoft.Xna.Framework.Vector2(run.X, run.Top))
                .Where(g => g.Bounds.Width > 0).Select(g => (g.Codepoint, g.Bounds.X, g.Bounds.Y)).ToList();
            Assert.Equal(expected, drawn);
        }
    }
}

/// <summary>
/// Glyphs rasterised ahead (the first frame's, before the window draws it) reach the atlas as rasterising them there
/// would, in the font system that asked for them and in one made after it (the full-size atlases of the next frame).
/// </summary>
public sealed class GlyphsAheadTests
{
    [Theory]
    [InlineData("VANTOREL", 220, false)]
    [InlineData("Loading Ää ёж", 90, false)]
    [InlineData("VANTOREL", 220, true)]
    [InlineData("Loading Ää ёж", 90, true)]
    public void AGlyphRasterisedAhead_IsCopiedIntoTheAtlasBufferAsItWouldBeRasterised(string text, int size, bool readByALaterFontSystem)
    {
        var ahead = new DesktopRenderer.GlyphsAhead();
        var asking = DesktopRenderer.Lend(FontLibrary.Default!, ahead);
        var lent = readByALaterFontSystem ? DesktopRenderer.Lend(FontLibrary.Default!, ahead) : asking;
        var source = DesktopRenderer.Lend(FontLibrary.Default!, null); // rasterises every request
        var glyphs = text.EnumerateRunes().Select(r => source.GetGlyphId(r.Value)).OfType<int>().Distinct().ToList();
        ahead.Rasterising = true;
        foreach (var g in glyphs) asking.GetGlyphMetrics(g, size, out _, out _, out _, out _, out _);
        ahead.Rasterising = false;
        foreach (var g in glyphs)
        {
            source.GetGlyphMetrics(g, size, out _, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0, stride = w + 7, start = 3 + 2 * stride;
            if (w <= 0 || h <= 0) continue;
            // Into a wider buffer at an offset, as an atlas with a padding asks for it.
            var copied = new byte[start + h * stride];
            var rasterised = new byte[copied.Length];
            lent.RasterizeGlyphBitmap(g, size, copied, start, w, h, stride);
            source.RasterizeGlyphBitmap(g, size, rasterised, start, w, h, stride);
            Assert.Equal(rasterised, copied);
            Assert.Contains(copied, b => b != 0);
        }
        // A size not rasterised ahead is rasterised on request.
        int other = glyphs[0];
        source.GetGlyphMetrics(other, size / 2, out _, out int ox0, out int oy0, out int ox1, out int oy1);
        int ow = ox1 - ox0, oh = oy1 - oy0;
        var fresh = new byte[ow * oh];
        var expected = new byte[ow * oh];
        lent.RasterizeGlyphBitmap(other, size / 2, fresh, 0, ow, oh, ow);
        source.RasterizeGlyphBitmap(other, size / 2, expected, 0, ow, oh, ow);
        Assert.Equal(expected, fresh);
    }
}
