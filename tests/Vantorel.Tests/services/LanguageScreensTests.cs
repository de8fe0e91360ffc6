/*
 * Drives the game's gallery scene on a headless host and compares what its labels show with the
 * language table that is loaded. A test installs the game on the host's runtime, sets the
 * language, loads the scene and steps a few frames before it reads a label. The list of fallback
 * fonts outlives a host, so the constructor and Dispose both empty it; xUnit builds a new instance
 * for each case, which puts every case between the two.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Xunit.Abstractions;

namespace Vantorel.Tests.Services;

/// <summary>
/// The game's own screens in every language that has a table: the gallery's game labels show the table's texts,
/// every label has all its glyphs, and the language's fallback font is on the renderer's list only while it is chosen.
/// </summary>
public sealed class LanguageScreensTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly ITestOutputHelper output;

    public LanguageScreensTests(ITestOutputHelper output)
    {
        this.output = output;
        // The renderer's fallback list is process-wide: a test of another class that ended in a CJK language may
        // have left that language's font on it.
        ClearFallbacks();
    }

    private static void ClearFallbacks()
    {
        // ToArray takes a snapshot first, because each removal changes the list that the loop
        // would otherwise be walking.
        foreach (var f in FontLibrary.GlobalFallbacks.ToArray()) FontLibrary.RemoveGlobalFallback(f, unload: false);
    }

    public void Dispose()
    {
        // The fonts are removed while this host's runtime is current and still exists, so the host
        // is disposed last.
        host.Runtime.MakeCurrent();
        ClearFallbacks();
        host.Dispose();
    }

    public static TheoryData<string> Languages => new() { "EN", "DE", "ES", "FR", "IT", "PT-BR", "RU", "KO", "JA", "ZH-HANS", "ZH-HANT" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheGalleryShowsTheLanguagesTextsWithEveryGlyph(string code)
    {
        VantorelGame.Install(host.Runtime);
        if (host.Runtime.Resources.FindFile(LocalizationLanguageAsset.Folder + "/" + code, new[] { ".json" }) is null)
        {
            output.WriteLine($"No {code} table yet.");
            return;
        }
        QRXLocalization.SetLanguage(code);
        Assert.Equal(code, QRXLocalization.currentLoadedLanguage);
        host.LoadScene(GalleryScene.SceneName);
        host.StepFrames(3);
        var labels = GameObject.FindObjectsOfType<Text>();
        // Labels without a LocalizeText give null here and drop out; Single fails when no label,
        // or more than one, carries the key.
        var music = labels.Single(t => t.GetComponent<LocalizeText>()?.locKeyId == LocKey.SETTING_MUSIC);
        Assert.Equal(LocKey.SETTING_MUSIC.Get(), music.text);
        Assert.DoesNotContain("$$$", string.Concat(labels.Select(t => t.text)));
        foreach (var label in labels.Where(t => t.isActiveAndEnabled && t.text.Length > 0))
            Assert.True(label.CurrentLayout()!.MissingGlyphs == 0, $"\"{label.text}\" on {label.Name} lacks glyphs in {code}.");
        Assert.Equal(LocKey.VTL_CHAPTER_NAME_01.Get(), ShellUI.ChapterName(0, null));
        Assert.NotEqual(LocKey.VTL_CHAPTER_NAME_01.Get(), LocKey.VTL_CHAPTER_NAME_02.Get());
                bool cjk = code is "JA" or "KO" or "ZH-HANS" or "ZH-HANT";
        // The exact count relies on the list having been empty at the start: JA expects 1 and RU
        // expects 0, so one font left by an earlier test would fail both.
        Assert.Equal(cjk ? 1 : 0, FontLibrary.GlobalFallbacks.Count);
        Assert.Empty(host.LogOf(LogLevel.Exception));
        Assert.DoesNotContain(host.Runtime.Log, r => r.Message.Contains("There was no translation", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGallerySwitchesFromJapaneseToRussianAtRunTime_AndLetsTheCjkFontGo()
    {
        VantorelGame.Install(host.Runtime);
        QRXLocalization.SetLanguage("JA");
        host.LoadScene(GalleryScene.SceneName);
        host.StepFrames(2);
        // The label object is kept across the switch, so the later asserts show that a living
        // label changes its text without the scene being loaded again.
        var sound = GameObject.FindObjectsOfType<Text>().Single(t => t.GetComponent<LocalizeText>()?.locKeyId == LocKey.SETTING_SOUND);
        string japanese = sound.text;
        var cjk = Assert.Single(FontLibrary.GlobalFallbacks);

        QRXLocalization.SetLanguage("RU");
        host.StepFrames(2);
        Assert.NotEqual(japanese, sound.text);
        Assert.Equal(LocKey.SETTING_SOUND.Get(), sound.text);
        Assert.Equal("RU", QRXLocalization.currentLoadedLanguage);
        Assert.DoesNotContain(cjk, FontLibrary.GlobalFallbacks);
        Assert.Empty(QRXLocalization.RegisteredFallbackFonts);
        Assert.Equal(0, sound.CurrentLayout()!.MissingGlyphs);
        Assert.Equal("RU", host.Runtime.Preferences.GetString(QRXLocalization.LanguagePrefKey));
    }
}
