/*
 * Crashes the built program in a child process, reads the report it leaves, then starts it twice
 * more on the same data folder to see the report announced once. The listing of reports is checked
 * through Program.Run inside the test process, where its output can be captured in a writer. The
 * test of the report limit needs no child process: it writes reports directly through
 * LocalCrashReports, whose static configuration it resets at the end.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program failing on purpose (<c>--crash-test</c>) on a worker thread and on the main thread: it stops,
/// leaves a crash report with breadcrumbs and without the player's saves, the next start says so and
/// <c>--crash-reports</c> lists it.
/// </summary>
public sealed class CrashReportProgramTests : ScratchFolderTest
{
    public CrashReportProgramTests() : base("crash") { }

    private string dataDir => Path.Combine(workDir, "data");

    private (int code, string output) RunProgram(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { program }.Concat(args)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. If nobody emptied them, a child that filled
        // a pipe's buffer would block on its next write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        // Kill only requests the end, and ExitCode throws until the process has exited, so this
        // second wait is needed after a timeout. A killed run then comes back as an ordinary
        // result with its output.
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Theory]
    [InlineData("worker")]
    [InlineData("main")]
    public void AFailure_LeavesAReport_WithBreadcrumbsAndNoSaves_AndTheNextStartSaysSo(string where)
    {
        PlayerSaves.ReturningPlayer(dataDir);
        // The saves are read before the crash run, so the later search uses the content the player
        // started with, whatever the run writes afterwards.
        var saves = Directory.GetFiles(dataDir).Where(f => Path.GetFileName(f).StartsWith("QRXPlayerPrefs", StringComparison.Ordinal))
            .Select(File.ReadAllText).ToList();

        var (code, log) = RunProgram("--headless", "--crash-test", where, "--frames", "6000", "--data-dir", dataDir);
        Assert.True(code != 0, "The program did not stop on the failure.\n" + log);
        var report = Assert.Single(Directory.GetFiles(LocalCrashReports.FolderOf(dataDir), "crash-*.json"));
        // On Unix the report must be readable and writable by its owner only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));

        string text = File.ReadAllText(report);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(typeof(CrashTestException).FullName, root.GetProperty("exception").GetString());
        Assert.Contains(where == "main" ? "main thread" : "worker thread", root.GetProperty("message").GetString());
        Assert.Contains("CrashReportsAtLaunch", root.GetProperty("stack").GetString());
        var crumbs = root.GetProperty("breadcrumbs").EnumerateArray().Select(c => c.GetString()!).ToList();
        // The report must hold at least one breadcrumb and no more than its limit.
        Assert.InRange(crumbs.Count, 1, LocalCrashReports.BreadcrumbsInReport);
        Assert.Contains(crumbs, c => c.StartsWith("[Analytics]: ", StringComparison.Ordinal));
        Assert.Contains(crumbs, c => c.Contains("Crash test: failing", StringComparison.Ordinal));
        Assert.True(root.GetProperty("device").GetProperty("memoryMb").GetInt64() > 0);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("version").GetString()));
        // Nothing of the saves is in it.
        Assert.DoesNotContain("VTLProgress", text);
        // Only lines of more than 24 characters are searched for, since short ones such as a lone
        // bracket could turn up in the report's own JSON. The length is taken before trimming.
        foreach (var save in saves)
            foreach (var line in save.Split('\n').Where(l => l.Length > 24))
                Assert.DoesNotContain(line.Trim(), text);

        var (again, next) = RunProgram("--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.True(again == 0, next);
        Assert.Contains("crash report(s)", next);
        Assert.Contains(Path.GetFileName(report), next);
        // Only once: a later start does not name it again.
        var (_, third) = RunProgram("--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.DoesNotContain("crash report(s)", third);

        var listing = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--crash-reports", "--data-dir", dataDir }, listing, TextWriter.Null));
        // Exactly one line also shows that the two later starts added no report of their own.
        var line1 = Assert.Single(listing.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(typeof(CrashTestException).FullName!, line1);
        Assert.Contains(report, line1);
    }

    [Fact]
    public void AtMostTenReports_AreKept()
    {
        LocalCrashReports.Configure(dataDir, "1.2.3");
        try
        {
            for (int i = 0; i < 13; i++)
            {
                Assert.NotNull(LocalCrashReports.Write(new InvalidOperationException("failure " + i), LocalCrashReports.UnhandledException));
                Thread.Sleep(2);
            }
            var kept = LocalCrashReports.List(dataDir);
            Assert.Equal(LocalCrashReports.KeptReports, kept.Count);
            // The list runs from oldest to newest. Thirteen reports numbered 0 to 12 are written
            // and ten are kept, so 0, 1 and 2 are dropped and the list goes from "failure 3" to
            // "failure 12".
            Assert.Equal("failure 12", kept[^1].Message);
            Assert.Equal("failure 3", kept[0].Message);
        }
        finally { LocalCrashReports.Configure(null, ""); }
    }
}
