using System.Text;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>
/// The shipped fonts have a glyph for every character of every text the game ships (the content lint checks each
/// language's texts against the very fonts that draw that language).
/// </summary>
public sealed class FontCoverageTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    public void Dispose() => host.Dispose();

    private static IEnumerable<string> StringsIn(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    yield return p.Name;
                    foreach (var s in StringsIn(p.Value)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (var i in e.EnumerateArray()) foreach (var s in StringsIn(i)) yield return s;
                break;
        }
    }

    /// <summary>Every text under the content folder (the fonts' own folder aside), as the font builder reads them.</summary>
    private static IEnumerable<(string file, string text)> ContentTexts()
    {
        var root = ResourceRegistry.FindDefaultContentRoot();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("fonts/", StringComparison.Ordinal)) continue;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".json" or ".txt" or ".csv")) continue;
            var text = File.ReadAllText(file);
            if (ext == ".json")
            {
                List<string>? strings = null;
                try { using var doc = JsonDocument.Parse(text); strings = StringsIn(doc.RootElement).ToList(); }
                catch (JsonException) { }
                if (strings is not null) { foreach (var s in strings) yield return (rel, s); continue; }
            }
            yield return (rel, text);
        }
    }

    [Fact]
    public void EveryCharacterOfTheShippedTextsHasAGlyph()
    {
        var font = FontLibrary.Default;
        Assert.NotNull(font);
        var chain = FontLibrary.ChainFor(font!);
        var cjk = FontLibrary.Load(FontLibrary.DefaultFallbackPath); // the languages that need it put it on the fallback list
        Assert.NotNull(cjk);
        var missing = new SortedDictionary<int, string>();
        int checkedChars = 0;
        foreach (var (file, text) in ContentTexts())
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || rune.Value is 0xFEFF or 0x200B) continue;
                checkedChars++;
                if (!chain.HasCharacter(rune.Value) && !cjk!.HasCharacter(rune.Value)) missing.TryAdd(rune.Value, file);
            }
        Assert.True(checkedChars > 0, "No texts were found under the content folder.");
        Assert.True(missing.Count == 0, "No glyph for: " + string.Join(", ", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }

    /// <summary>The symbols the game's own labels use (the stage list's stars) are drawn in every language, CJK font or not.</summary>
    [Fact]
    public void TheDefaultFontDrawsTheStarsAndChecksWithoutTheCjkFont()
    {
        var chain = FontLibrary.ChainFor(FontLibrary.Default!);
        foreach (var c in "★☆✓♥…")
            Assert.True(chain.HasCharacter(c), $"no glyph for '{c}'");
    }

    [Fact]
    public void TheGalleryShowsEveryLanguageWithoutMissingGlyphs()
    {
        VantorelGame.Install(host.Runtime);
        host.LoadScene(GalleryScene.SceneName);
        host.StepFrames(3);
        var lines = GalleryScene.LoadLanguageLines();
        Assert.Equal(new[] { "EN", "FR", "DE", "IT", "ES", "PT-BR", "RU", "JA", "KO", "ZH-HANS", "ZH-HANT" }, lines.Select(l => l.Language));
        var labels = GameObject.FindObjectsOfType<Text>();
        foreach (var line in lines)
        {
            var label = labels.Single(t => t.Name == line.Language);
            var layout = label.CurrentLayout()!;
            Assert.Equal(0, layout.MissingGlyphs);
            Assert.Contains(layout.Runs, r => line.Text.Contains(r.Text.Trim()) && r.Text.Trim().Length > 0);
        }
        // The frame's draw list carries the texts and the widgets.
        var frame = DrawingSystem.Current!.Frame;
        var drawn = string.Concat(frame.Texts());
        Assert.Contains("壊そう", drawn);
        Assert.Contains("кирпич", drawn);
        Assert.True(frame.Count > 100);
        Assert.Empty(host.LogOf(LogLevel.Exception));
    }
}
