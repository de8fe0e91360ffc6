using Vantorel.Desktop;

namespace Vantorel.Desktop.Tests;

/// <summary>The program with --headless, run in this process.</summary>
public sealed class HeadlessProgramTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vantorel-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void RunsTheBootSceneForTheAskedFrames_AndMakesTheDataFolder()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.True(Directory.Exists(dataDir));
    }

    /// <summary>
    /// --ui-map on a returning player's start: after the loading screen, the file lists the stage list's controls as
    /// a pointer finds them (window pixels, y down), a locked stage as not interactable, and nothing half-written.
    /// </summary>
    [Fact]
    public void TheUiMapListsTheStageListsControls_InWindowPixels()
    {
        PlayerSaves.ReturningPlayer(dataDir);
        string map = Path.Combine(dataDir, "map", "ui.json");
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "300", "--fixed-dt", "0.02", "--data-dir", dataDir, "--ui-map", map }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());

        var controls = UiMapFile.Read(map);
        UiMapFile.Control Find(string textStart) => controls.FirstOrDefault(c => c.Text.StartsWith(textStart, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"No \"{textStart}\" in the map:\n{File.ReadAllText(map)}");
        var chapters = Find("Chapters");
        var one = Find("Stage 1");
        var two = Find("Stage 2");
        Assert.Equal("Button", one.Type);
        Assert.EndsWith("/Stage1", one.Path);
        Assert.True(one.Interactable && two.Interactable && chapters.Interactable);
        Assert.False(Find("Stage 3").Interactable);
        // Window pixels: the list runs down the window, under the chapters button at the top-left.
        Assert.True(one.Y < two.Y && chapters.Y < one.Y && chapters.X < DesktopHost.DefaultWidth / 2, File.ReadAllText(map));
        Assert.All(controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= DesktopHost.DefaultWidth && c.Y + c.Height <= DesktopHost.DefaultHeight
            && c.Width > 0 && c.Height > 0, $"{c.Path} lies outside the window"));
        Assert.Contains(controls, c => c.Type == "ScrollRect" && c.Path.EndsWith("/StageList", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(map)!, "*.tmp"));
    }

    [Fact]
    public void AnUnknownScene_ExitsWithCode2_AndNamesTheScenesThereAre()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.Equal(2, code);
        Assert.Contains("There is no scene named \"NoSuchScene\"", errors.ToString());
        Assert.Contains(VantorelGame.BootScene, errors.ToString());
    }

    [Fact]
    public void AutoplayOfTheFirstStage_WritesItsEventsToTheEventLog()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "1500", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var names = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("service").GetString() == "Warehouse")
            .Select(r => r.GetProperty("name").GetString()).ToList();
        int started = names.IndexOf("StageStarted");
        Assert.True(started >= 0, string.Join(", ", names));
        Assert.Equal(new[] { "StageFirstMove", "StageWon", "StageCompleted" }, names.Skip(started + 1).Where(n => n != "Start").Take(3));
    }

    [Fact]
    public void AnUnwritableEventLog_DoesNotStopTheGame()
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "analytics.jsonl")); // a folder where the log file would go
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "200", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.True(File.Exists(Path.Combine(dataDir, "QRXPlayerPrefsA.txt")) || File.Exists(Path.Combine(dataDir, "QRXPlayerPrefsB.txt")));
    }
}
