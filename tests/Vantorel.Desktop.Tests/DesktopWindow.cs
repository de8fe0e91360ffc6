using System.Diagnostics;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>What a run of the program ended with: its exit code and everything it wrote.</summary>
public sealed record ProgramRun(int ExitCode, string Output);

/// <summary>
/// Runs the real program in a window on a virtual X server of its own (Xvfb, or the X server of DISPLAY where Xvfb is
/// not installed) with its sound on a null device; the calling test reports itself skipped where there is neither.
/// </summary>
public static class DesktopWindow
{
    public static ProgramRun Run(string workDir, params string[] args)
    {
        string? xvfb = FindOnPath("Xvfb");
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(xvfb is null && !haveDisplay, "Skipped: no X server (Xvfb is not installed and DISPLAY is not set).");
        var start = StartInfo(workDir, args);

        // A server of its own for the run (so that runs can go side by side); failing to start one fails the test.
        Process? server = null;
        if (xvfb is not null)
        {
            (server, string display) = VirtualDisplay.Start(xvfb, (1024, 1280));
            start.Environment["DISPLAY"] = display;
        }
        try { return RunOn(start); }
        finally { VirtualDisplay.Stop(server); }
    }

    /// <summary>
    /// Runs the program once for each of <paramref name="runs"/> (its arguments), all at once in windows on one
    /// virtual X server, as a developer starting several on one display does: the window that opens last takes the
    /// focus from those before it.
    /// </summary>
    public static ProgramRun[] RunSideBySide(string workDir, params string[][] runs)
    {
        string? xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Skipped: Xvfb is not installed, so the windows cannot share a display of their own.");
        var (server, display) = VirtualDisplay.Start(xvfb!, (1024, 1280));
        try
        {
            var starts = runs.Select(args => StartInfo(workDir, args)).ToList();
            foreach (var start in starts) start.Environment["DISPLAY"] = display;
            return starts.Select(start => Task.Run(() => RunOn(start))).ToList().Select(run => run.Result).ToArray();
        }
        finally { VirtualDisplay.Stop(server); }
    }

    /// <summary>Runs the program where no display server can be reached: DISPLAY names a number no server has.</summary>
    public static ProgramRun RunWithoutDisplay(string workDir, params string[] args)
    {
        var start = StartInfo(workDir, args);
        int n = 29000 + Environment.ProcessId % 900;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        start.Environment["DISPLAY"] = $":{n}";
        start.Environment.Remove("WAYLAND_DISPLAY");
        return RunOn(start);
    }

    private static ProcessStartInfo StartInfo(string workDir, string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        Assert.True(File.Exists(program), "The program is not next to the tests: " + program);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[DesktopBrowser.DisableVariable] = "1"; // links are recorded, never opened
        // Not the private session bus a notification test of this process may have open meanwhile.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        // The window opens past the consent popups: the player of these runs has accepted them. A folder that takes
        // no write is left to the program, whose own check reports it.
        int dataDirAt = Array.IndexOf(args, "--data-dir");
        if (dataDirAt >= 0 && dataDirAt + 1 < args.Length)
        {
            try { PlayerSaves.ConsentGiven(args[dataDirAt + 1]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        NullSound.Use(start);
        return start;
    }

    private static ProgramRun RunOn(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish within 120 s.\n" + stdout.Result + stderr.Result);
        }
        process.WaitForExit();
        string output = stdout.Result + stderr.Result;
        int exitCode = process.ExitCode;
        return new ProgramRun(exitCode, output);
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
