using System.Diagnostics;
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// Nothing a player did is lost, tried against the real program (a separate process started as a player starts it):
/// closed during the win animation, closed right after a save, started over damaged save files, over stale
/// temporary files, over a saved stage with bricks that are nowhere, and with a data folder that takes no write.
/// Where a moment has to be hit, the same run is first played in this process (the same launch code, the same fixed
/// frame time and seed give the same game) to find the frame, and the program is then told to quit at that frame.
/// </summary>
public sealed class SaveKeepingTests : IDisposable
{
    private const string FrameTime = "0.0166667";
    private readonly string root = Directory.CreateTempSubdirectory("vantorel-keep-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    // ----- 1: a win closed during its animation -----

    [Fact]
    public void AWinIsKept_WhenTheProgramIsClosedDuringTheWinAnimation()
    {
        string template = NewFolder("template");
        WriteSave(template, OneBrickStage(), gameInProgress: true);

        // Where the win animation starts, played here with the program's own launch code.
        int animationFrame = -1;
        PlayInProcess(CopyOf(template, "replica"), 3000, frame =>
        {
            if (StageController.Instance is { endGameAnimation.tweenCompleted: false }) { animationFrame = frame; return false; }
            return true;
        });
        Assert.True(animationFrame > 0, "The built-in player did not win the one-brick stage.");

        // The program, closed (--frames ends it as closing the window does) 1 s into the 3 s animation.
        string data = CopyOf(template, "program");
        var run = RunProgram("--headless", "--autoplay", "--seed", "3", "--fixed-dt", FrameTime,
            "--frames", (animationFrame + 60).ToString(CultureInfo.InvariantCulture), "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);

        var save = ReadSave(data);
        Assert.Equal(1, save.GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0));
        Assert.False(save.GetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, true));
        Assert.Equal("", save.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ""));
        Assert.Contains("\"0\"", save.GetString(VTLPlayerProgress.PROGRESS_KEY, ""));

        // Started again, the returning player is on the stage-select screen; the built-in player picks the next level.
        run = RunProgram("--headless", "--autoplay", "--seed", "3", "--fixed-dt", FrameTime, "--frames", "900", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(ReadSave(data).GetInt(VTLGameLogic.LEVEL_INDEX_KEY, 0) >= 1, "The next level was not dealt after the restart.\n" + run.Output);
    }

    // ----- 2: a change right after a save, then a quit -----

    [Fact]
    public void AChangeMadeJustAfterASave_IsKeptByTheQuit()
    {
        string template = NewFolder("template");
        // A frame at which a shot was taken less than 1 s after the last save, with no save since.
        int quitFrame = -1, shotsAtQuit = -1;
        float lastSave = -1;
        int lastShots = -1;
        PlayInProcess(CopyOf(template, "replica"), 6000, frame =>
        {
            var app = QRXAppManager.instance;
            var logic = VTLGameLogic.instance;
            if (app is null || logic is null || !app.FirstUpdatePerformed) return true;
            float saved = app.TimeOfLastSave;
            if (saved != lastSave) { lastSave = saved; lastShots = logic.totalShotsTaken; return true; }
            double since = EngineRuntime.Current.Time.RealtimeSinceStartupAsDouble - saved;
            if (logic.totalShotsTaken > lastShots && since < 0.8)
            {
                quitFrame = frame;
                shotsAtQuit = logic.totalShotsTaken;
                return false;
            }
            return true;
        });
        Assert.True(quitFrame > 0, "No shot followed a save within a second.");

        string data = CopyOf(template, "program");
        var run = RunProgram("--headless", "--autoplay", "--seed", "3", "--fixed-dt", FrameTime,
            "--frames", quitFrame.ToString(CultureInfo.InvariantCulture), "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(shotsAtQuit, ReadSave(data).GetInt(VTLGameLogic.TOTAL_SHOTS_TAKEN_KEY, -1));
    }

    /// <summary>A log-out or shut-down sends SIGTERM: the program quits as a closed window does, saving first, and exits normally.</summary>
    [SkippableFact]
    public void SigtermQuitsAndSaves()
    {
        Skip.If(OperatingSystem.IsWindows(), "Skipped: no signals on Windows.");
        string data = NewFolder("data");
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--data-dir", data }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Once the game has saved on its own (its state is loaded; a quit before that rightly saves nothing).
        string first = Path.Combine(data, QRXFileSaveLoad.FILE_NAME_A);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(first) && DateTime.UtcNow < deadline && !process.HasExited) Thread.Sleep(20);
        Thread.Sleep(300);
        var signalled = DateTime.UtcNow;
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {process.Id}") { UseShellExecute = false })!) kill.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) process.Kill(true);
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{output.Result}{errors.Result}");
        var newest = new[] { QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B }
            .Select(n => Path.Combine(data, n)).Where(File.Exists).Max(File.GetLastWriteTimeUtc);
        Assert.True(newest >= signalled, $"The last save ({newest:O}) is older than the signal ({signalled:O}).");
    }

    // ----- 3: damaged saves are kept aside, and the player is told -----

    [Fact]
    public void UnreadableSaves_AreKeptAsideByteForByte_AndTheNextSavesAreReadable()
    {
        string data = NewFolder("data");
        byte[] a = "this is no save of ours"u8.ToArray();
        byte[] b = Enumerable.Range(0, 3000).Select(i => (byte)(i * 131 + 7)).ToArray();
        File.WriteAllBytes(Path.Combine(data, QRXFileSaveLoad.FILE_NAME_A), a);
        File.WriteAllBytes(Path.Combine(data, QRXFileSaveLoad.FILE_NAME_B), b);

        var run = RunProgram("--headless", "--fixed-dt", FrameTime, "--frames", "300", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);

        foreach (var (name, bytes) in new[] { (QRXFileSaveLoad.FILE_NAME_A, a), (QRXFileSaveLoad.FILE_NAME_B, b) })
        {
            string aside = Assert.Single(Directory.GetFiles(data, name + QRXPlayerPrefs.UnreadableSuffix + "*"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.Contains($"it was kept as '{aside}'", run.Output);
        }
        Assert.Contains("The saved progress could not be read", run.Output);
        // The new saves are the game's own, readable, and a fresh player's.
        var save = ReadSave(data);
        Assert.True(save.HasKey(VTLGameLogic.LEVEL_INDEX_KEY));
        Assert.Equal(0, save.GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, -1));
    }

    /// <summary>
    /// The notice is on screen after the loading screen: the window shows its panel over the first stage, where a new
    /// player's start shows none. The next start, with the copies kept aside and a readable save, says nothing.
    /// </summary>
    [SkippableFact]
    public void UnreadableSaves_AreSaidOnScreenOnce()
    {
        string damaged = NewFolder("damaged");
        File.WriteAllText(Path.Combine(damaged, QRXFileSaveLoad.FILE_NAME_A), "this is no save of ours");
        string shot = Path.Combine(root, "notice.png"), fresh = Path.Combine(root, "fresh.png");
        var run = DesktopWindow.Run(root, "--frames", "400", "--fixed-dt", FrameTime, "--screenshot", shot, "--data-dir", damaged);
        Assert.True(run.ExitCode == 0, run.Output);
        run = DesktopWindow.Run(root, "--frames", "400", "--fixed-dt", FrameTime, "--screenshot", fresh, "--data-dir", NewFolder("fresh"));
        Assert.True(run.ExitCode == 0, run.Output);
        int withNotice = NoticePanelPixels(shot), without = NoticePanelPixels(fresh);
        Assert.True(withNotice > without + 30_000, $"The notice panel is not on screen ({withNotice} panel pixels, {without} without a notice).");

        run = RunProgram("--headless", "--frames", "400", "--fixed-dt", FrameTime, "--data-dir", damaged);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("could not be read", run.Output);
    }

    /// <summary>Pixels of the notice's dark blue-grey panel (the interim overlays' panel over the dimmed field).</summary>
    private static int NoticePanelPixels(string screenshot)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(screenshot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            // The panel (0.1, 0.1, 0.16) at 0.9 over the dimmed field: about (23, 23, 37), red and green equal.
            if (r is >= 19 and <= 28 && Math.Abs(r - g) <= 1 && b - r is >= 12 and <= 16) n++;
        }
        return n;
    }

    // ----- 4: a data folder that takes no write -----

    [SkippableFact]
    public void AnUnwritableDataFolder_ExitsWith2AndOneLineNamingIt_UnlessThePlayerPlaysWithoutSaving()
    {
        string folder = UnwritableFolder();
        var run = RunProgram("--headless", "--frames", "30", "--fixed-dt", FrameTime, "--data-dir", folder);
        Assert.Equal(ProgramOptions.UsageExitCode, run.ExitCode);
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"\"{folder}\" cannot be written to", line);
        Assert.Contains("--no-save", line);

        // In a window the check runs while the window is being made; its failure ends the start the same way.
        run = DesktopWindow.Run(NewFolder("window"), "--frames", "30", "--fixed-dt", FrameTime, "--data-dir", folder);
        Assert.Equal(ProgramOptions.UsageExitCode, run.ExitCode);
        Assert.Contains($"Vantorel.Desktop: The data folder \"{folder}\" cannot be written to", run.Output);

        run = RunProgram("--headless", "--no-save", "--autoplay", "--frames", "600", "--fixed-dt", FrameTime, "--data-dir", folder);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        Assert.DoesNotContain("[Warning]", run.Output);
    }

    [Fact]
    public void PlayingWithoutSaving_WritesNothingIntoAWritableFolder()
    {
        string data = NewFolder("data");
        WriteSave(data, OneBrickStage(), gameInProgress: true);
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);

        var run = RunProgram("--headless", "--no-save", "--autoplay", "--seed", "3", "--frames", "1500", "--fixed-dt", FrameTime, "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(data).Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, File.ReadAllBytes(kv.Key)));
    }

    /// <summary>A folder this process cannot write to: a read-only one of our own, or (for a user who can write anywhere) one of the system's.</summary>
    private string UnwritableFolder()
    {
        string own = NewFolder("read-only");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(own, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        foreach (var candidate in new[] { own, "/sys", "/proc/self" })
        {
            if (!Directory.Exists(candidate)) continue;
            string probe = Path.Combine(candidate, ".probe-" + Guid.NewGuid().ToString("N"));
            try
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return candidate;
            }
        }
        Skip.If(true, "Skipped: no folder refuses writes to this user.");
        return "";
    }

    // ----- 5: temporary files left by a save cut short -----

    [Fact]
    public void TemporaryFilesLeftByAKilledSave_AreGoneAfterTheNextStart()
    {
        string data = NewFolder("data");
        WriteSave(data, OneBrickStage(), gameInProgress: true);
        string[] temps =
        {
            DurableFile.TempPathFor(Path.Combine(data, QRXFileSaveLoad.FILE_NAME_A)),
            DurableFile.TempPathFor(Path.Combine(data, QRXFileSaveLoad.FILE_NAME_B)),
            DurableFile.TempPathFor(Path.Combine(data, FilePreferenceStore.DefaultFileName)),
        };
        foreach (var temp in temps) File.WriteAllText(temp, "half of a save");

        var run = RunProgram("--headless", "--fixed-dt", FrameTime, "--frames", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.All(temps, temp => Assert.False(File.Exists(temp), temp));
        Assert.True(ReadSave(data).GetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, false));
    }

    // ----- 6: a saved stage with bricks that are nowhere -----

    [Fact]
    public void ASavedStageWithNonFiniteBricks_DropsThemAndCanBeWon()
    {
        string data = NewFolder("data");
        WriteSave(data, OneBrickStage(("\"NaN\"", "8.5"), ("2.5", "\"Infinity\"")), gameInProgress: true);

        var run = RunProgram("--headless", "--autoplay", "--seed", "3", "--fixed-dt", FrameTime, "--frames", "3000", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("held 2 brick(s) whose position is not a finite number; they were dropped", run.Output);
        Assert.True(ReadSave(data).GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0) >= 1, "The stage was never won.\n" + run.Output);
    }

    // ----- the program, its saves, and the same run in this process -----

    /// <summary>Level 0 in progress with one weak brick low in the field (and any bricks at the given raw JSON coordinates).</summary>
    private static string OneBrickStage(params (string x, string y)[] more)
    {
        string Brick(string x, string y, int health) =>
            "{\"Position\":{\"x\":" + x + ",\"y\":" + y + "},\"Health\":" + health.ToString(CultureInfo.InvariantCulture) + ",\"BrickViz\":\"Brick_Square\"}";
        var bricks = new List<string> { Brick("0.5", "6.5", 1) };
        bricks.AddRange(more.Select(m => Brick(m.x, m.y, 5)));
        return "{\"Layout\":{\"AllBricks\":[" + string.Join(",", bricks) + "]},\"RuntimeBallCount\":5,\"LastShotXPosition\":0.0,"
               + "\"visibleGridName\":\"DEFAULT\",\"attemptID\":\"3f2504e0-4f89-41d3-9a0c-0305e82c3301\"}";
    }

    /// <summary>Writes a save of a returning player at level 0 with the given stage in progress, through the game's own store.</summary>
    private static void WriteSave(string folder, string stageJson, bool gameInProgress)
    {
        using var host = new HeadlessHost(preferences: FilePreferenceStore.InFolder(folder));
        host.Runtime.Application.PersistentDataPath = folder;
        var store = new QRXPlayerPrefs(folder);
        store.SetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, gameInProgress);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, 0);
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0);
        store.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, stageJson);
        store.SavePrefs();
        Assert.True(File.Exists(Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A)));
    }

    /// <summary>What the next start of the program would load from the folder (read only).</summary>
    private static QRXPlayerPrefs ReadSave(string folder)
    {
        using var host = new HeadlessHost(preferences: FilePreferenceStore.InFolder(folder, readOnly: true));
        host.Runtime.Application.PersistentDataPath = folder;
        host.Runtime.Application.SavesDisabled = true;
        var store = new QRXPlayerPrefs(folder);
        store.LoadPrefs();
        return store;
    }

    private string CopyOf(string folder, string name)
    {
        string copy = NewFolder(name);
        foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>
    /// Plays the program's headless run with the built-in player in this process, as HeadlessRun does: the same launch,
    /// the same fixed frame time. <paramref name="goOn"/> sees every frame's number after it ran and stops the run with false.
    /// </summary>
    private static void PlayInProcess(string folder, int maxFrames, Func<int, bool> goOn)
    {
        using var host = new HeadlessHost();
        host.Runtime.Application.Platform = RuntimePlatform.Headless;
        var options = ProgramOptions.Parse(new[] { "--headless", "--autoplay", "--seed", "3", "--fixed-dt", FrameTime, "--data-dir", folder });
        GameLaunch.Start(host.Runtime, options);
        try
        {
            for (int frame = 1; frame <= maxFrames; frame++)
            {
                host.Step(options.FixedDeltaSeconds!.Value);
                if (!goOn(frame)) return;
            }
        }
        finally
        {
            GameLaunch.Stop(host.Runtime);
        }
    }

    /// <summary>Runs the program as a player starts it, in a process of its own, and waits for it.</summary>
    internal static ProgramRun RunProgram(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish within 120 s.\n" + stdout.Result + stderr.Result);
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result + stderr.Result);
    }
}
