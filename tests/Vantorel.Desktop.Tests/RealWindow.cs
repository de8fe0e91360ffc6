using System.Diagnostics;
using System.Globalization;
using System.Text;
using StbImageSharp;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program in a window, started as a player starts it (no developer scene, real time), on a virtual X
/// server of its own (Xvfb; or the display there is), driven from outside with xdotool (pointer, wheel, keys) and
/// looked at through its --ui-map file and screenshots (ImageMagick's import). Where any of these cannot be had
/// the test reports itself skipped with the reason.
/// </summary>
public sealed class RealWindow : IDisposable
{
    public const int Width = DesktopHost.DefaultWidth, Height = DesktopHost.DefaultHeight;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    private readonly string workDir;
    private readonly Process? server;
    private readonly Process program;
    private readonly StringBuilder output = new();
    private readonly string display;

    public string DataDir { get; }
    public string UiMapPath { get; }
    public string WindowId { get; }

    private RealWindow(string workDir, string dataDir, Process? server, string display, IReadOnlyList<string> extraArgs)
    {
        this.workDir = workDir;
        this.server = server;
        this.display = display;
        DataDir = dataDir;
        UiMapPath = Path.Combine(workDir, "ui-map.json");

        string dll = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        Assert.True(File.Exists(dll), "The program is not next to the tests: " + dll);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in new[] { dll, "--data-dir", dataDir, "--ui-map", UiMapPath }.Concat(extraArgs)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment[DesktopBrowser.DisableVariable] = "1"; // links are recorded, never opened
        // Not the private session bus a notification test of this process may have open meanwhile.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        NullSound.Use(start);
        program = Process.Start(start)!;
        program.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        program.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();

        string? window = null;
        try
        {
            Assert.True(WaitUntil(() => (window = FindWindow()) is not null || program.HasExited, StartTimeout) && window is not null,
                $"No program window appeared on {display} ({(program.HasExited ? $"the program exited with {program.ExitCode}" : "the program runs")}; "
                + $"windows named so, shown or not: [{Xdotool("search", "--name", "Vantorel").Trim()}]).\n{Output}");
        }
        catch
        {
            Kill(); // no one will dispose a window that was never made
            program.Dispose();
            throw;
        }
        WindowId = window!;
    }

    /// <summary>Starts the program over <paramref name="dataDir"/> (made by the caller, or empty for a new player).</summary>
    /// <summary>Reports the test skipped, with the reason, where xdotool, import (when asked) or an X server is missing.</summary>
    public static void SkipUnlessDrivable(bool needScreenshots = false)
    {
        Skip.If(FindOnPath("xdotool") is null, "Skipped: xdotool is not installed (Debian package xdotool), so the window cannot be driven.");
        Skip.If(needScreenshots && FindOnPath("import") is null, "Skipped: ImageMagick's import is not installed (Debian package imagemagick), so the window cannot be photographed.");
        Skip.If(FindOnPath("Xvfb") is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "Skipped: no X server (Xvfb is not installed and DISPLAY is not set).");
    }

    /// <param name="extraArgs">More program options (for example "--autoplay").</param>
    /// <param name="screen">The virtual screen's size when it must hold a window larger than the default one.</param>
    /// <param name="askConsent">Leave the data folder as it is, so that a new player meets the consent popups; otherwise the player has accepted them.</param>
    public static RealWindow Start(string workDir, string dataDir, bool needScreenshots = false, string[]? extraArgs = null, (int width, int height)? screen = null,
        bool askConsent = false)
    {
        SkipUnlessDrivable(needScreenshots);
        if (!askConsent) PlayerSaves.ConsentGiven(dataDir);
        // The display is used once its server takes clients, and the program's sound does not spin a core at real-time
        // priority (NullSound): the two together left new programs now and then without their window for minutes
        // (docs/testing.md, "Windows that never showed"). A start without a window fails the test.
        Process? server = null;
        string? display;
        if (FindOnPath("Xvfb") is string xvfb) (server, display) = VirtualDisplay.Start(xvfb, screen ?? (Width, Height));
        else display = Environment.GetEnvironmentVariable("DISPLAY");
        try { return new RealWindow(workDir, dataDir, server, display!, extraArgs ?? Array.Empty<string>()); }
        catch
        {
            VirtualDisplay.Stop(server);
            throw;
        }
    }

    public string Output { get { lock (output) return output.ToString(); } }

    public bool HasExited => program.HasExited;

    /// <summary>Waits for the program to end by itself; its exit code, or null when it still runs after the time.</summary>
    public int? WaitForExit(TimeSpan timeout) => program.WaitForExit(timeout) ? program.ExitCode : null;

    // ----- driving it -----

    /// <summary>Runs xdotool on the program's display; its output.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool " + string.Join(' ', args) + " did not finish.");
        Assert.True(p.ExitCode == 0 || args[0] == "search", $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    private string? FindWindow()
    {
        string ids = Xdotool("search", "--onlyvisible", "--name", "^Vantorel$");
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pointer to a point of the window (window pixels, y down).</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", WindowId, N(x), N(y));

    public void Press() => Xdotool("mousedown", "1");
    public void Release() => Xdotool("mouseup", "1");

    /// <summary>A quick click (down and up at once) on a point of the window.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Xdotool("click", "1");
    }

    public void Click(UiMapFile.Control control) => Click(control.CentreX, control.CentreY);

    /// <summary>
    /// Presses the back key until <paramref name="shown"/> holds (the pause menu is up, say), waiting a few seconds
    /// after each press for the menu to come and the ui map to list it: pressing again sooner would close it.
    /// </summary>
    public bool PressEscapeUntil(Func<bool> shown, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!shown())
        {
            if (DateTime.UtcNow > end || HasExited) return false;
            Key("Escape");
            WaitUntil(shown, TimeSpan.FromSeconds(6));
        }
        return true;
    }

    /// <summary>
    /// Clicks the control <paramref name="find"/> gives until <paramref name="done"/> holds: on a loaded machine the
    /// ui map may place a control that is still coming in, so a click that changed nothing is tried again where the
    /// map places it then. A click that did its work late (the control is gone, <paramref name="done"/> not yet
    /// listed) is waited out, not repeated. A click that closed what held the control instead (a tap that lands while a
    /// menu still takes input over counts as a tap on its backdrop) is mended by <paramref name="reopen"/>, called when
    /// the control has stayed gone for a further 4 s with nothing done.
    /// </summary>
    public void ClickUntil(Func<UiMapFile.Control?> find, Func<bool> done, TimeSpan timeout, Action? reopen = null)
    {
        var end = DateTime.UtcNow + timeout;
        bool clicked = false;
        while (DateTime.UtcNow < end && !HasExited)
        {
            if (done()) return;
            var control = find();
            if (control is null)
            {
                if (clicked && reopen is not null && !WaitUntil(() => done() || find() is not null, TimeSpan.FromSeconds(4))) reopen();
                else Thread.Sleep(200);
                continue;
            }
            Click(control);
            clicked = true;
            if (WaitUntil(done, TimeSpan.FromSeconds(4))) return;
        }
        Assert.True(done(), $"Clicking changed nothing in {timeout.TotalSeconds:0} s. The map lists: {string.Join(" | ", Controls().Select(c => c.Path))}\n{Output}");
    }

    /// <summary>The interactable control whose visible text starts so, if the ui map lists one now.</summary>
    public UiMapFile.Control? FindControl(string textStart) =>
        Controls().FirstOrDefault(c => c.Interactable && c.Text.StartsWith(textStart, StringComparison.Ordinal));

    /// <summary>
    /// From the stage: Escape until the pause menu is up, then its Map button until the stage select (its footer's
    /// options button) is listed. A click that lands while the menu is still taking input over can close it, as a
    /// player's tap on its backdrop would: the menu is then opened again (three tries).
    /// </summary>
    public void OpenMapFromThePauseMenu()
    {
        bool OnMap() => Controls().Any(c => c.Path.EndsWith("Footer/OptionsButton", StringComparison.Ordinal));
        for (int attempt = 0; attempt < 3 && !OnMap() && !HasExited; attempt++)
        {
            Assert.True(PressEscapeUntil(() => Controls().Any(c => c.Text == "Resume" && c.Interactable), TimeSpan.FromSeconds(90)),
                "The pause menu did not open.\n" + Output);
            var map = FindControl("Map");
            if (map is null) continue;
            Thread.Sleep(500);
            Click(FindControl("Map") ?? map);
            WaitUntil(() => OnMap() || HasExited, TimeSpan.FromSeconds(20));
        }
        Assert.False(HasExited, "The program stopped.\n" + Output);
        Assert.True(OnMap(), "The map did not open from the pause menu.\n" + Output);
    }

    /// <summary>Notches of the wheel over a point: above 0 turned towards the user (the list brings in what lies below).</summary>
    public void Wheel(int x, int y, int notchesTowardsUser)
    {
        MoveTo(x, y);
        Xdotool("click", "--repeat", N(Math.Abs(notchesTowardsUser)), "--delay", "30", notchesTowardsUser > 0 ? "5" : "4");
    }

    /// <summary>A key pressed and released at once, to the focused window.</summary>
    public void Key(string key) => Xdotool("key", key);

    // ----- looking at it -----

    /// <summary>The controls the --ui-map file lists now (empty before it is first written).</summary>
    public List<UiMapFile.Control> Controls() => UiMapFile.TryRead(UiMapPath) ?? new List<UiMapFile.Control>();

    /// <summary>Waits for a control whose visible text starts so to be listed (and interactable when asked).</summary>
    public UiMapFile.Control WaitForControl(string textStart, bool interactable = true, TimeSpan? timeout = null)
    {
        UiMapFile.Control? found = null;
        bool ok = WaitUntil(() => (found = Controls().FirstOrDefault(c => c.Text.StartsWith(textStart, StringComparison.Ordinal)
            && (!interactable || c.Interactable))) is not null, timeout ?? StartTimeout);
        Assert.True(ok, $"No control \"{textStart}…\" came up. The map lists: {string.Join(" | ", Controls().Select(c => c.Text))}\n{Output}");
        return found!;
    }

    /// <summary>Makes the window this size (and waits a moment for the program to lay out again).</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowsize", WindowId, N(width), N(height));
        Thread.Sleep(2500); // the ui map is rewritten at most once a second
    }

    /// <summary>Waits for a control whose object path ends so ("/Stage2", "/ChapterButton") to be listed.</summary>
    public UiMapFile.Control WaitForControlAt(string pathEnd, TimeSpan? timeout = null)
    {
        UiMapFile.Control? found = null;
        bool ok = WaitUntil(() => (found = Controls().FirstOrDefault(c => c.Path.EndsWith(pathEnd, StringComparison.Ordinal))) is not null, timeout ?? StartTimeout);
        Assert.True(ok, $"No control \"…{pathEnd}\" came up. The map lists: {string.Join(" | ", Controls().Select(c => c.Path))}\n{Output}");
        return found!;
    }

    /// <summary>The window as it is on screen now, saved as a PNG in the work folder and read back (tried a few times: a window just shown may not be readable yet).</summary>
    public ImageResult Screenshot(string name)
    {
        string path = Path.Combine(workDir, name + ".png");
        string errors = "";
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-window", WindowId, path }) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            var stderr = p.StandardError.ReadToEndAsync();
            if (p.WaitForExit(TimeSpan.FromSeconds(30)) && p.ExitCode == 0 && File.Exists(path))
                return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            errors = stderr.Result;
            Thread.Sleep(300);
        }
        throw new Xunit.Sdk.XunitException("The screenshot failed: " + errors);
    }

    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>
    /// Waits until the program has written its save files since <paramref name="sinceUtc"/> and then written nothing
    /// for two seconds (a save the one-second spacing held back lands within that), so that a kill after it finds what
    /// the player did kept. False when that does not happen within <paramref name="timeout"/>.
    /// </summary>
    public bool WaitForSavesToSettle(DateTime sinceUtc, TimeSpan timeout)
    {
        DateTime LastSave() => new[] { QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B }
            .Select(name => Path.Combine(DataDir, name)).Where(File.Exists).Select(File.GetLastWriteTimeUtc)
            .DefaultIfEmpty(DateTime.MinValue).Max();
        return WaitUntil(() => LastSave() is var last && last > sinceUtc && DateTime.UtcNow - last > TimeSpan.FromSeconds(2), timeout);
    }

    /// <summary>Asks the program to stop as a log-out does (it saves and quits); whether it ended within the time.</summary>
    public bool Quit(TimeSpan timeout)
    {
        if (program.HasExited) return true;
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {program.Id}") { UseShellExecute = false })!) kill.WaitForExit();
        return program.WaitForExit(timeout);
    }

    /// <summary>Ends the program as a crash would (nothing more is saved) and waits for it.</summary>
    public void Kill()
    {
        if (!program.HasExited) program.Kill(entireProcessTree: true);
        program.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        program.Dispose();
        VirtualDisplay.Stop(server);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
