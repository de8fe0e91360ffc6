using StbImageSharp;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The pause menu in the real program, driven with real keys and clicks: Escape on the play field opens it and
/// Escape closes it; the sound switch clicked off stays off after the program is stopped and started again, and the
/// menu then shows in the language the program was started in.
/// </summary>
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
        bool ok = RealWindow.WaitUntil(() =>
        {
            found = window.Controls().FirstOrDefault(c => c.Text == resume && c.Interactable);
            if (found is not null) return true;
            window.Key("Escape");
            Thread.Sleep(1500);
            return (found = window.Controls().FirstOrDefault(c => c.Text == resume && c.Interactable)) is not null;
        }, TimeSpan.FromSeconds(90));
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
}
