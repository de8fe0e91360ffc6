using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The program killed in the middle of a stage (no quit, no pause: nothing but what it saved on its own) and
/// started again over the same data folder.
/// </summary>
public sealed class KillAndResumeTests : ScratchFolderTest
{
    public KillAndResumeTests() : base("kill", create: false) { }

    private string dataDir => workDir;

    [Fact]
    public void KilledMidStage_TheNextStartResumesTheSameBricksFromTheSavedStage()
    {
        RunUntilAShotIsSavedThenKill();

        // Started again: the game as the program starts it (the loading screen, then the first screen), in this process.
        using var host = new HeadlessHost(540, 960) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(StepUntil(host, () => VantorelGame.HasStartedUp), "The loading screen did not hand over to the game.");

        string saved = QRXStorageManager.instance!.GetAndReloadStorageReader(dataDir).GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");
        Assert.False(string.IsNullOrEmpty(saved), "The killed program left no stage in progress.");
        Assert.True(VTLGameLogic.instance!.isGameInProgress);
        Assert.IsType<BrickGameplayScreen>(VTLGameLogic.instance.screenController!.currentScreen);
        Assert.True(StepUntil(host, () => StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH }),
            "The resumed stage did not wait for a shot.");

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
    public async Task KilledAtRandomMoments_TheNextStartNeverLoadsLessThanTheLastCompletedSave()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll"), "--game",
                     Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll"), dataDir, "4", "5" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(8));
        try { await process.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException) { process.Kill(true); Assert.Fail("The kill test did not finish."); }
        string said = await output, complaints = await errors;
        Assert.True(process.ExitCode == 0, said + complaints);
        Assert.Contains("progress went back: 0;", said);
    }

    /// <summary>A generous bound in wall time for what waits on the program: a loaded machine slows it, it never stops it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>Steps the world until the condition holds, however many frames that takes, within <see cref="Patience"/>.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs the program headless with the built-in player, in frames of 1 ms of game time (a headless run does not
    /// wait for the clock, so this keeps the game at about the speed of a real one), until the save it names as its
    /// last holds the stage with a shot taken, then kills it. The save is read as the next start reads it, so the
    /// kill waits on what was saved, not on a count of writes or a time.
    /// </summary>
    private void RunUntilAShotIsSavedThenKill()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--headless", "--fixed-dt", "0.001", "--autoplay", "--seed", "3", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        int shots = -1;
        try
        {
            while (clock.Elapsed < Patience && !process.HasExited && (shots = SavedShots()) < 1) Thread.Sleep(20);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Assert.True(shots >= 1, $"No save held a stage with a shot taken (last read: {shots}) after {clock.Elapsed.TotalSeconds:0} s.\n{output.Result}{errors.Result}");
    }

    private (string path, DateTime written) lastRead;

    /// <summary>The shots of the stage in progress in the save file the program names as written last; -1 while there is none to read (or no new one).</summary>
    private int SavedShots()
    {
        try
        {
            string named = FilePreferenceStore.InFolder(dataDir, readOnly: true).GetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, "");
            if (named.Length == 0 || !File.Exists(named)) return -1;
            var written = File.GetLastWriteTimeUtc(named);
            if (lastRead == (named, written)) return -1;
            lastRead = (named, written);
            string text = File.ReadAllText(named);
            if (File.GetLastWriteTimeUtc(named) != written) { lastRead = default; return -1; } // replaced while being read: read again
            using var reader = new HeadlessHost(preferences: new MemoryPreferenceStore());
            reader.Runtime.Application.SavesDisabled = true;
            var store = new QRXPlayerPrefs(dataDir);
            if (!store.DecryptAndDeserialize(text)) return -1;
            string stage = store.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");
            return stage.Length == 0 ? -1 : StageStateJson.Deserialize(stage).shotsTaken;
        }
        catch (IOException) { return -1; }
        catch (FormatException) { return -1; }
    }
}
