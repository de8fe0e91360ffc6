/*
 * Drives LocalizeText on real labels over a LocalizationFixture with English, Japanese and Russian
 * tables. A label gets its text either from an attached component with a key or override, or
 * through the static Show and ShowPlain calls. The tests then change the language with
 * QRXLocalization.SetLanguage, step the host where a frame is needed, and check that localised
 * labels are refilled while labels with plain words are left alone. Japanese is the table that
 * names a fallback font, which lets a switch away from it show the font being released.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Tests.Services;

/// <summary>The localised text component on a label, and language changes at run time.</summary>
public sealed class LocalizeTextTests : IDisposable
{
    private readonly LocalizationFixture world = new();

    public LocalizeTextTests()
    {
        world.Table("EN", new()
        {
            ["SETTING_MUSIC"] = "Music", ["LEVEL_NUMBER"] = "Level {0}", ["VTL_LEVEL_CLEAR"] = "<size=60>Stage</size> cleared!",
            ["HNZ_PROGRESSION_BAR_XP"] = "{0}/{1} XP",
        });
        world.Table("JA", new() { ["SETTING_MUSIC"] = "音楽", ["LEVEL_NUMBER"] = "レベル{0}" }, "fonts/NotoSansCJK-Regular");
        world.Table("RU", new() { ["SETTING_MUSIC"] = "Музыка", ["LEVEL_NUMBER"] = "Уровень {0}" });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a label on a canvas of its own, so labels in one test do not share a parent. The
    /// authored text must be set before LocalizeText is attached, since its size tags are read from
    /// it.
    /// </summary>
    private static Text Label(string authored = "")
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new System.Numerics.Vector2(540, 960), 0);
        var t = UIObjects.CreateRect("Label", canvas.rectTransform).gameObject.AddComponent<Text>();
        t.text = authored;
        return t;
    }

    /// <summary>
    /// Size tags are swapped by position: the first authored tag replaces the first in the
    /// translation, and surplus translated tags stay as they are. Tags match in either case and are
    /// copied as authored; an unclosed "&lt;size=40" is no tag.
    /// </summary>
    [Theory]
    // authored label text, translation, shown
    [InlineData("<size=40>A</size>", "<size=60>B</size> c", "<size=40>B</size> c")]
    [InlineData("<size=40>A", "x <size=60>B <size=70>C", "x <size=40>B <size=70>C")]
    [InlineData("<SIZE=40>A<size=50>", "<size=60>B<Size=70>C", "<SIZE=40>B<size=50>C")]
    [InlineData("<size=40", "<size=60>B", "<size=60>B")]
    [InlineData("plain", "<size=60>B", "<size=60>B")]
    public void TranslationsKeepTheLabelsAuthoredSizeTags(string authored, string translation, string shown)
        => Assert.Equal(shown, LocalizeText.ReplaceSizeTags(translation, LocalizeText.ReadSizeTags(authored)));

    [Fact]
    public void TheComponentShowsItsKeyCasedAndSizedAsAuthored()
    {
        var label = Label("<size=40>Authored</size> text");
        var l = LocalizeText.Attach(label, LocKey.VTL_LEVEL_CLEAR, StringModification.ToUpper);
        // The authored 40 replaces the translation's 60, and upper-casing covers the tag as well
        // as the words.
        Assert.Equal("<SIZE=40>STAGE</SIZE> CLEARED!", label.text);
    }

    [Fact]
    public void AnOverrideShowsItsArgumentsAndARevertRestoresTheOwnKey()
    {
        var label = Label();
        var l = LocalizeText.Attach(label, LocKey.SETTING_MUSIC);
        Assert.Equal("Music", label.text);
        l.SetOverrideId(LocKey.LEVEL_NUMBER, 1234);
        Assert.Equal("Level 1234", label.text);
        l.SetOverrideId(new LocString(LocKey.HNZ_PROGRESSION_BAR_XP), 40u, 100u);
        Assert.Equal("40/100 XP", label.text);
        // The second override replaced the first and did not stack on it, so one revert leads back
        // to SETTING_MUSIC.
        l.RevertOverride();
        Assert.Equal("Music", label.text);
        Assert.True(l.HasValidKey());
    }

    [Fact]
    public void ASetInCodeLabelStaysPassiveUntilItIsGivenAnOverride()
    {
        var label = Label("code's own");
        // The object is inactive while the component is added and its fields are set, so that it
        // starts with them in place.
        label.gameObject.SetActive(false);
        var l = label.gameObject.AddComponent<LocalizeText>();
        l.isSetInCode = true;
        l.localizeId = (int)LocKey.SETTING_MUSIC;
        label.gameObject.SetActive(true);
        Assert.Equal("code's own", label.text);
        QRXLocalization.SetLanguage("RU");
        Assert.Equal("code's own", label.text);
        // An override ends the passive state even though isSetInCode is still true.
        l.SetOverrideId(LocKey.LEVEL_NUMBER, 3);
        Assert.Equal("Уровень 3", label.text);
    }

    [Fact]
    public void AnIdThatIsNoKeyShowsNothingOfItsOwn()
    {
        var label = Label("kept");
        label.gameObject.SetActive(false);
        var l = label.gameObject.AddComponent<LocalizeText>();
        l.localizeId = 12345;
        label.gameObject.SetActive(true);
        Assert.Equal(LocKey.INVALID_KEY, l.locKeyId);
        Assert.False(l.HasValidKey());
        // With no valid key the component leaves the label's existing text alone and does not
        // write the missing-text form.
        Assert.Equal("kept", label.text);
    }

    [Fact]
    public void SwitchingLanguageAtRunTimeRefillsLabelsAndReleasesThePreviousFallbackFont()
    {
        var label = Label();
        LocalizeText.Attach(label, LocKey.SETTING_MUSIC);
        var level = LocalizeText.Attach(Label(), LocKey.SETTING_MUSIC);
        level.SetOverrideId(LocKey.LEVEL_NUMBER, 5);
        world.Host.Step();
        Assert.Equal("Music", label.text);
        // Taken after a step, so that the default font does not count as a file added by Japanese.
        int filesBefore = Font.LoadedFileCount; // the default font is read by now

        QRXLocalization.SetLanguage("JA");
        world.Host.Step();
        Assert.Equal("音楽", label.text);
        Assert.Equal("レベル5", level.GetComponent<Text>()!.text);
        var cjk = Assert.Single(FontLibrary.GlobalFallbacks);
        Assert.Same(cjk, Assert.Single(QRXLocalization.RegisteredFallbackFonts));
        // Zero missing glyphs shows that the fallback font really serves the layout, beyond being
        // registered.
        Assert.Equal(0, label.CurrentLayout()!.MissingGlyphs);

        QRXLocalization.SetLanguage("RU");
        world.Host.Step();
        Assert.Equal("Музыка", label.text);
        Assert.Empty(FontLibrary.GlobalFallbacks);
        Assert.Empty(QRXLocalization.RegisteredFallbackFonts);
        Assert.True(Font.LoadedFileCount <= filesBefore, "the CJK font file is still held after leaving Japanese");
        Assert.Equal(0, label.CurrentLayout()!.MissingGlyphs);
    }

    [Fact]
    public void TextsSetInCodeAreWrittenAgainInTheNewLanguage_UntilPlainWordsReplaceThem()
    {
        var title = Label("<size=40>Authored</size>");
        var music = Label();
        var composed = Label();
        // Counts how often the composing function runs: once when shown and once for the switch to
        // Russian.
        int composedRuns = 0;
        LocalizeText.Show(title, new LocText(LocKey.LEVEL_NUMBER, 7));
        LocalizeText.Show(music, new LocText(LocKey.LEVEL_NUMBER, LocKey.SETTING_MUSIC)); // an argument that is itself a text
        LocalizeText.Show(composed, LocText.Of(() => { composedRuns++; return LocKey.SETTING_MUSIC.Get() + "!"; }));
        Assert.Equal(("Level 7", "Level Music", "Music!"), (title.text, music.text, composed.text));

        QRXLocalization.SetLanguage("RU");
        world.Host.Step();
        Assert.Equal(("Уровень 7", "Уровень Музыка", "Музыка!"), (title.text, music.text, composed.text));
        Assert.Equal(2, composedRuns);

        LocalizeText.ShowPlain(title, "42");
        LocalizeText.Show(music, "x3"); // a plain string given where a text is taken
        QRXLocalization.SetLanguage("JA");
        world.Host.Step();
        // Plain words cut the first two labels off from language changes, while the composed text
        // still follows.
        Assert.Equal(("42", "x3", "音楽!"), (title.text, music.text, composed.text));

        LocalizeText.Show(title, LocKey.SETTING_MUSIC);
        Assert.Equal("音楽", title.text);
    }
}
