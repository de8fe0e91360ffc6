using StbImageSharp;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The pause menu in the real program, driven with real keys and clicks: Escape on the play field opens it and
/// Escape closes it; the sound switch clicked off stays off after the program is stopped and started again, and the
/// menu then shows in the language the program was started in.
/// </summary>
[Collection("Window: menus")]
public sealed class MenusDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-menus-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const string SoundSwitch = "SoundRow/Inset/Switch";

    /// <summary>Escape until the pause menu's resume button is listed (the first presses may come while the loading screen still covers the field).</summary>
    private static UiMapFile.Control OpenPauseMenu(RealWindow window, string resume)
    {
        UiMapFile.Control? found = null;
        bool ok = window.PressEscapeUntil(() => (found = window.Controls().FirstOrDefault(c => c.Text == resume && c.Interactable)) is not null,
            TimeSpan.FromSeconds(90));
        Assert.True(ok, $"The pause menu did not open. The map lists: {string.Join(" | ", window.Controls().Select(c => c.Text))}\n{window.Output}");
        return found!;
    }

    private static bool Listed(RealWindow window, string text) => window.Controls().Any(c => c.Text == text);

    [SkippableFact]
    public void EscapeOpensAndClosesThePauseMenu_AndTheSoundSwitchSurvivesARestart()
    {
        Directory.CreateDirectory(DataDir);
        using (var window = RealWindow.Start(workDir, DataDir, needScreenshots: true))
        {
            OpenPauseMenu(window, "Resume");
            Thread.Sleep(800); // the entrance settles
            var paused = window.Screenshot("pause-menu");
            Assert.True(paused.Width > 0);

            window.Key("Escape");
            Assert.True(RealWindow.WaitUntil(() => !Listed(window, "Resume"), TimeSpan.FromSeconds(10)), "Escape did not close the pause menu.\n" + window.Output);

            OpenPauseMenu(window, "Resume");
            var sound = window.WaitForControlAt(SoundSwitch);
            Assert.Equal("On", sound.Text);
            window.Click(sound);
            Assert.True(RealWindow.WaitUntil(() => window.Controls().Any(c => c.Path.EndsWith(SoundSwitch, StringComparison.Ordinal) && c.Text == "Off"),
                TimeSpan.FromSeconds(10)), "The sound switch did not go off.\n" + window.Output);
            window.Screenshot("pause-menu-sound-off");
            Assert.True(window.Quit(TimeSpan.FromSeconds(60)), "The program did not stop.\n" + window.Output);
        }

        using (var again = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: new[] { "--language", "DE" }))
        {
            OpenPauseMenu(again, "Weiter");
            Assert.True(RealWindow.WaitUntil(() => again.Controls().Any(c => c.Path.EndsWith(SoundSwitch, StringComparison.Ordinal) && c.Text == "Aus"),
                TimeSpan.FromSeconds(10)), "The sound switch is not off after the restart: "
                + string.Join(" | ", again.Controls().Select(c => c.Path + "=" + c.Text)) + "\n" + again.Output);
            Thread.Sleep(800);
            again.Screenshot("pause-menu-german");
        }
    }

    private static string Table(string code, LocKey key)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var table = LocalizationLanguageAsset.FromJson(File.ReadAllText(Path.Combine(dir!.FullName, "content", "Localization", code + ".json")), code);
        Assert.True(table!.TryGet(key, out var text), $"{code} has no {key}");
        return text;
    }

    /// <summary>
    /// The language button of the settings over the map, pressed eleven times: each press shows the next language
    /// in the open menu (its own name on the button, the menu's texts in it), the Chinese and Japanese fonts come and
    /// go without the program failing, and the twelfth state is English again.
    /// </summary>
    [SkippableFact]
    public void TheMapSettingsGoRoundTheElevenLanguages_WhileTheMenuStaysOpen()
    {
        Directory.CreateDirectory(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: new[] { "--no-tutorials" });
        window.OpenMapFromThePauseMenu();
        const string LanguageButton = "LanguageRow/Inset/Language";
        window.ClickUntil(() => window.Controls().FirstOrDefault(c => c.Path.EndsWith("Footer/OptionsButton", StringComparison.Ordinal)),
            () => window.Controls().Any(c => c.Path.EndsWith(LanguageButton, StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
        window.WaitForControlAt(LanguageButton);

        var codes = QRXLocalization.LanguageCodes;
        for (int i = 1; i <= codes.Count; i++)
        {
            string code = codes[i % codes.Count];
            string website = Table(code, LocKey.VTL_SETTINGS_WEBSITE);
            window.Click(window.WaitForControlAt(LanguageButton));
            Assert.True(RealWindow.WaitUntil(() => window.Controls().Any(c => c.Path.EndsWith("Website/Website", StringComparison.Ordinal) && c.Text == website),
                TimeSpan.FromSeconds(20)), $"The menu does not show {code} (\"{website}\"): "
                + string.Join(" | ", window.Controls().Select(c => c.Text)) + "\n" + window.Output);
            Assert.False(window.HasExited, $"The program stopped at {code}.\n{window.Output}");
            if (code is "DE" or "JA" or "ZH-HANT") { Thread.Sleep(500); window.Screenshot("map-settings-" + code); }
        }
        Assert.DoesNotContain("[Exception]", window.Output);
        Assert.True(window.Quit(TimeSpan.FromSeconds(60)), "The program did not stop.\n" + window.Output);
    }
}
