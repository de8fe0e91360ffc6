namespace Vantorel.Desktop.Tests;

/// <summary>
/// The user-data rights in the real window against our services server inside the game (--services local), as a
/// player in Germany reaches them: pause menu → map → options → Legal → My data. A portability request shows its
/// claim code and, on a later start, its status; a typed and confirmed withdrawal deletes the saves, the game says so,
/// and the next start is a new player's.
/// </summary>
public sealed class UserDataRightsDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-rights-").FullName;
    private string DataDir => Path.Combine(workDir, "data");
    private static readonly string[] Args = { "--services", "local", "--country", "DE", "--no-tutorials" };

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>From the stage: the pause menu, the map, the map's options, Legal, My data.</summary>
    private static void OpenMyData(RealWindow window)
    {
        window.OpenMapFromThePauseMenu();
        // The map may still be taking over from the stage (a fade, input held back): a click it missed is made again.
        window.ClickUntil(() => window.Controls().FirstOrDefault(c => c.Path.EndsWith("Footer/OptionsButton", StringComparison.Ordinal)),
            () => window.FindControl("Legal") is not null, TimeSpan.FromSeconds(60));
        window.ClickUntil(() => window.FindControl("Legal"), () => window.FindControl("My data") is not null, TimeSpan.FromSeconds(60));
        window.Click(window.WaitForControl("My data"));
    }

    /// <summary>Clicks the input field of the typed confirmation and types the word as a player does.</summary>
    private static void TypeWord(RealWindow window, string word)
    {
        window.Click(window.WaitForControlAt("ConfirmationInput"));
        Thread.Sleep(300);
        window.Xdotool("type", "--delay", "80", word);
        Thread.Sleep(800);
    }

    /// <summary>The game's saves: its save files and the keys of its preference file.</summary>
    private string[] Saves()
    {
        var files = Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(n => n!.StartsWith("QRXPlayerPrefs", StringComparison.Ordinal)).Select(n => n!);
        string prefs = Path.Combine(DataDir, "preferences.json");
        var keys = File.Exists(prefs) ? System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs)).RootElement.EnumerateObject().Select(p => "preference " + p.Name) : [];
        return files.Concat(keys).ToArray();
    }

    /// <summary>The claim codes of the status pages the game opened, in order (its log names each address; the log is written a moment later).</summary>
    private string[] OpenedClaimCodes()
    {
        string path = Path.Combine(DataDir, "vantorel.log");
        string log;
        try { log = File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return []; }
        return System.Text.RegularExpressions.Regex.Matches(log, "Opening http://127\\.0\\.0\\.1:\\d+/udr/claim/([A-Z0-9]+)").Select(m => m.Groups[1].Value).ToArray();
    }

    /// <summary>Clicks the status page link and waits for the game to open one more page; returns its claim code.</summary>
    private string OpenStatusPage(RealWindow window)
    {
        int before = OpenedClaimCodes().Length;
        window.Click(window.WaitForControlAt("StatusPageLink"));
        Assert.True(RealWindow.WaitUntil(() => OpenedClaimCodes().Length > before, TimeSpan.FromSeconds(20)), "The status page was not opened.\n" + window.Output);
        return OpenedClaimCodes()[^1];
    }

    [SkippableFact]
    public void APortabilityRequestShowsItsCode_ThenItsStatus_AndAWithdrawalDeletesTheSaves()
    {
        Directory.CreateDirectory(DataDir);
        string code;
        using (var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: Args))
        {
            OpenMyData(window);
            window.Click(window.WaitForControl("Request my data"));
            window.WaitForControlAt("ConfirmationInput");
            Thread.Sleep(800);
            window.Screenshot("rights-confirmation");
            TypeWord(window, "export");
            window.Screenshot("rights-confirmation-typed");
            window.Click(window.WaitForControlAt("ConfirmCopyButton"));
            window.WaitForControlAt("StatusPageLink");
            Thread.Sleep(800);
            window.Screenshot("rights-status-new");
            code = OpenStatusPage(window);
            Assert.Matches("^[A-Z2-9]{10}$", code);
            window.Click(window.WaitForControl("Done"));
            Assert.True(window.Quit(TimeSpan.FromSeconds(60)), "The program did not stop.\n" + window.Output);
        }

        using (var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: Args))
        {
            OpenMyData(window);
            window.Click(window.WaitForControl("Request my data"));
            Assert.Equal(code, OpenStatusPage(window)); // the same request's page: no new request was made
            window.Screenshot("rights-status-later");
            window.Click(window.WaitForControl("Done"));

            Assert.NotEmpty(Saves());
            window.Click(window.WaitForControl("Withdraw consent"));
            window.Click(window.WaitForControl("Continue"));
            TypeWord(window, "withdraw");
            window.Screenshot("rights-withdraw-typed");
            window.Click(window.WaitForControlAt("ConfirmDeleteButton"));
            Assert.True(RealWindow.WaitUntil(() => Saves().Length == 0, TimeSpan.FromSeconds(30)), "The saves are still there: " + string.Join(", ", Saves()) + "\n" + window.Output);
            window.Key("Escape"); // the final view stays: nothing on it can be pressed, and the menu below is covered
            Thread.Sleep(1500);
            window.Screenshot("rights-withdrawn");
            Assert.Empty(window.Controls().Where(c => c.Interactable));
            Assert.True(window.Quit(TimeSpan.FromSeconds(60)), "The program did not stop.\n" + window.Output);
            Assert.Empty(Saves());
        }

        // A fresh start: the consent popup is due again.
        using (var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: Args, askConsent: true))
        {
            window.WaitForControl("Accept");
            Thread.Sleep(800);
            window.Screenshot("rights-fresh-start");
            Assert.True(window.Quit(TimeSpan.FromSeconds(60)), "The program did not stop.\n" + window.Output);
        }
    }
}
