using System.Diagnostics;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>What a run of the program ended with: its exit code and everything it wrote.</summary>
public sealed record ProgramRun(int ExitCode, string Output);

/// <summary>
/// Runs the real program in a window on a virtual X server (xvfb-run, or the X server of DISPLAY) with its sound on a
/// null device; the calling test reports itself skipped where no X server can be had.
/// </summary>
public static class DesktopWindow
{
    public static ProgramRun Run(string workDir, params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        Assert.True(File.Exists(program), "The program is not next to the tests: " + program);

        string? xvfbRun = FindOnPath("xvfb-run");
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(xvfbRun is null && !haveDisplay, "Skipped: no X server (xvfb-run is not installed and DISPLAY is not set).");

        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        // xvfb-run ends with a status of its own when its clean-up fails (5) after the program has ended, so the
        // program's own status is written to a file by the shell that runs it and read from there.
        string? statusFile = null;
        if (xvfbRun is not null)
        {
            statusFile = Path.Combine(workDir, "exit-status-" + Guid.NewGuid().ToString("N"));
            start.FileName = xvfbRun;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1280x24", "sh", "-c", "f=$1; shift; dotnet \"$@\"; s=$?; echo $s > \"$f\"; exit $s", "sh", statusFile, program })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[DesktopBrowser.DisableVariable] = "1"; // links are recorded, never opened
        // The window opens past the consent popups: the player of these runs has accepted them. A folder that takes
        // no write is left to the program, whose own check reports it.
        int dataDirAt = Array.IndexOf(args, "--data-dir");
        if (dataDirAt >= 0 && dataDirAt + 1 < args.Length)
        {
            try { PlayerSaves.ConsentGiven(args[dataDirAt + 1]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // Sound goes to a null device, so a machine without a sound card plays silently instead of failing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            string alsa = Path.Combine(workDir, "alsa-null.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
            start.Environment["ALSA_CONFIG_PATH"] = alsa;
        }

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
        Skip.If(xvfbRun is not null && output.Contains("Xvfb failed to start", StringComparison.Ordinal),
            "Skipped: the virtual X server could not be started.\n" + output);
        int exitCode = process.ExitCode;
        if (statusFile is not null && File.Exists(statusFile))
        {
            if (int.TryParse(File.ReadAllText(statusFile).Trim(), out int own)) exitCode = own;
            File.Delete(statusFile);
        }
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
