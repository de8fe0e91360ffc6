/*
 * Runs the desktop program as a child process on a private copy whose first stage holds one
 * unusable value, then reads its exit code, summary and error log. The copy is made first, with
 * the content tree beside the program, and only then is the stage file damaged, so the content in
 * the build output stays intact.
 */
using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program on a copy of itself whose first stage file is broken: the level is never dealt nor won, the
/// start-up check names the file, and an unattended run that can go nowhere says so and exits with 1.
/// </summary>
[Collection("Window: broken content")]
public sealed class BrokenContentProgramTests : ScratchFolderTest
{
    public BrokenContentProgramTests() : base("broken-content") { }

    [Theory]
    [InlineData("\"BallLaunchStart\": NaN,")]
    [InlineData("\"BallLaunchStart\": 1e400,")]
    [InlineData("\"StartBallCount\": -5,")]
    public async Task ANewPlayersBrokenFirstLevel_IsNeverWon_AndTheStuckRunSaysSo(string broken)
    {
        string program = Path.Combine(workDir, "program");
        Directory.CreateDirectory(program);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        CopyTree(ResourceRegistry.FindDefaultContentRoot(), Path.Combine(program, "content"));
        string stage = Path.Combine(program, "content", "Stages", "Stage_01_01.json");
        string text = File.ReadAllText(stage);
        // The part before the colon keeps its quotes, so the search finds the JSON key itself. The
        // rest of that line is replaced, old value and comma included, so the value must end on
        // the key's line and the replacement brings its own comma.
        string field = broken[..broken.IndexOf(':')];
        int at = text.IndexOf(field, StringComparison.Ordinal), end = text.IndexOf('\n', at);
        File.WriteAllText(stage, text[..at] + broken + text[end..]);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // 40000 frames of 1/60 s are about 667 s of game time, well past the 300 s without
        // progress after which the run reports itself stuck.
        foreach (var a in new[] { Path.Combine(program, "Vantorel.Desktop.dll"), "--headless", "--autoplay", "--fixed-dt", "0.0166667", "--frames", "40000", "--data-dir", Path.Combine(workDir, "data") })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the run did not end");
        string summary = (await stdout).Trim();
        string errors = await stderr;

        Assert.Equal(HeadlessRun.StalledExitCode, p.ExitCode);
        Assert.Contains("0 stages won, 0 lost, 0 volleys", summary);
        Assert.Contains("STUCK: no volley and no stage ended for 5 min of game time", summary);
        Assert.Contains("1 of 120 stages cannot be played", errors);
        Assert.Contains("Stage_01_01 (Chapter01, stage 1)", errors);
        // Told once in the log, however often the built-in player asks for the level.
        Assert.Equal(1, errors.Split('\n').Count(l => l.Contains("level 0 cannot be played and is not dealt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Copies files, then recurses into each subfolder. File.Copy does not overwrite, so a file
    /// already present in the target throws.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
