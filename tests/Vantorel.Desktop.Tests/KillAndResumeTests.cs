using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The program killed in the middle of a stage (no quit, no pause: nothing but what it saved on its own) and
/// started again over the same data folder.
/// </summary>
public sealed class KillAndResumeTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vantorel-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void KilledMidStage_TheNextStartResumesTheSameBricksFromTheSavedStage()
    {
        RunUntilThirdSaveThenKill();

        // Started again: the game as the program starts it (the loading screen, then the first screen), in this process.
        using var host = new HeadlessHost(540, 960) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The loading screen did not hand over to the game.");

        string saved = QRXStorageManager.instance!.GetAndReloadStorageReader(dataDir).GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");
        Assert.False(string.IsNullOrEmpty(saved), "The killed program left no stage in progress.");
        Assert.True(VTLGameLogic.instance!.isGameInProgress);
        Assert.IsType<BrickGameplayScreen>(VTLGameLogic.instance.screenController!.currentScreen);
        Assert.True(host.StepUntil(() => StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH }, 3000));

        var resumed = VTLGameEngine.CurrentStageState!;
        var expected = StageStateJson.Deserialize(saved);
        Assert.Equal(expected.shotsTaken, resumed.shotsTaken);
        Assert.True(expected.shotsTaken >= 1, $"The stage was saved before any shot ({expected.shotsTaken}).");
        Assert.Equal(expected.Layout.AllBricks.Select(b => (b!.Position, b.Health, b.BrickViz?.name)),
            resumed.Layout.AllBricks.Select(b => (b!.Position, b.Health, b.BrickViz?.name)));
        Assert.Equal(resumed.Layout.AllBricks.Count, StageController.Instance!.AllBrickControllers.Count(b => b));
    }

    /// <summary>
    /// A few rounds of the kill test through the whole game (tools/SaveLoop --game; docs/testing.md has a run of
    /// hundreds): the program killed at random moments from its boot scene on, and each next start loads no less
    /// progress than the last completed save, with no unreadable save and no temporary file outliving a start.
    /// </summary>
    [Fact]
    public void KilledAtRandomMoments_TheNextStartNeverLoadsLessThanTheLastCompletedSave()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll"), "--game",
                     Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll"), dataDir, "4", "5" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(240)), "The kill test did not finish.");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, output.Result + errors.Result);
        Assert.Contains("progress went back: 0;", output.Result);
    }

    /// <summary>
    /// Runs the program headless with the built-in player, in frames of 1 ms of game time (a headless run does not
    /// wait for the clock, so this keeps the game at about the speed of a real one), until the save files have been written three
    /// times (a start-up save, the stage's first snapshot, and one after a volley), then kills it.
    /// </summary>
    private void RunUntilThirdSaveThenKill()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--headless", "--fixed-dt", "0.001", "--autoplay", "--seed", "3", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        string a = Path.Combine(dataDir, QRXFileSaveLoad.FILE_NAME_A), b = Path.Combine(dataDir, QRXFileSaveLoad.FILE_NAME_B);
        var writes = new HashSet<(string, DateTime)>();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        try
        {
            while (writes.Count < 3 && DateTime.UtcNow < deadline && !process.HasExited)
            {
                foreach (var file in new[] { a, b })
                    if (File.Exists(file)) writes.Add((file, File.GetLastWriteTimeUtc(file)));
                Thread.Sleep(20);
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Assert.True(writes.Count >= 3, $"The program saved {writes.Count} times before the time ran out.\n{output.Result}{errors.Result}");
    }
}
