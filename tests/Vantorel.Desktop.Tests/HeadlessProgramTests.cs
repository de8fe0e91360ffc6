using Vantorel.Core;
using Vantorel.Desktop;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>The program with --headless, run in this process.</summary>
public sealed class HeadlessProgramTests : ScratchFolderTest
{
    public HeadlessProgramTests() : base("headless", create: false) { }

    private string dataDir => workDir;

    [Fact]
    public void RunsTheBootSceneForTheAskedFrames_AndMakesTheDataFolder()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.True(Directory.Exists(dataDir));
    }

    /// <summary>
    /// --ui-map on a returning player's start: after the loading screen, the file lists the stage-select screen's
    /// controls as a pointer finds them (window pixels, y down), every one inside the window, and nothing half-written.
    /// </summary>
    [Fact]
    public void TheUiMapListsTheStageSelectControls_InWindowPixels()
    {
        PlayerSaves.ReturningPlayer(dataDir);
        string map = Path.Combine(dataDir, "map", "ui.json");
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "300", "--fixed-dt", "0.02", "--data-dir", dataDir, "--ui-map", map }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());

        var controls = UiMapFile.Read(map);
        UiMapFile.Control Find(string pathEnd) => controls.FirstOrDefault(c => c.Path.EndsWith(pathEnd, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"No \"{pathEnd}\" in the map:\n{File.ReadAllText(map)}");
        var chapters = Find("/ChapterButton");
        var one = Find("/Stage1");
        var two = Find("/Stage2");
        Assert.Equal("VTLNodeButton", one.Type);
        Assert.Equal(("1", "2", "3"), (one.Text, two.Text, Find("/Stage3").Text));
        Assert.True(one.Interactable && two.Interactable && chapters.Interactable);
        // Window pixels: the stages start at the bottom left and wind upwards; the chapter button is at the top left.
        Assert.True(one.X < two.X && Find("/Stage10").Y < one.Y && chapters.Y < Find("/Stage10").Y && chapters.X < DesktopHost.DefaultWidth / 2, File.ReadAllText(map));
        Assert.All(controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= DesktopHost.DefaultWidth && c.Y + c.Height <= DesktopHost.DefaultHeight
            && c.Width > 0 && c.Height > 0, $"{c.Path} lies outside the window"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(map)!, "*.tmp"));
    }

    /// <summary>
    /// --services local: the game starts our services server inside itself, fetches the token and the server time,
    /// logs both without an identity value, and stops the server at the end of the run.
    /// </summary>
    [Fact]
    public void TheLocalServices_AreStartedAndUsed_AndTheLogKeepsTheIdentityOut()
    {
        var identity = Vantorel.Services.Server.ServerIdentity.CreateRandom();
        identity.Write(Path.Combine(dataDir, Vantorel.Services.Server.ServerIdentity.FileName));
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "2400", "--data-dir", dataDir, "--services", "local" }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Null(ServicesLaunch.LocalServer);
        string log = File.ReadAllText(Path.Combine(dataDir, "vantorel.log"));
        Assert.Contains("Services: local server at http://127.0.0.1:", log);
        Assert.Contains("Services: application token received", log);
        Assert.Contains("Services: server time", log);
        Assert.DoesNotContain(identity.SharedKey, log);
        Assert.DoesNotContain(identity.Secret, log);
        Assert.True(File.Exists(Path.Combine(dataDir, "services.db")));
    }

    [Fact]
    public void TheLanguageOption_StartsInThatLanguage_AndKeepsItForTheNextStart()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "2", "--language", "ru", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var prefs = GameLaunch.OpenPreferences(dataDir);
        Assert.Equal("RU", prefs.GetString(QRXLocalization.LanguagePrefKey));
        Assert.Equal(2, Program.Run(new[] { "--headless", "--language", "xx", "--data-dir", dataDir }, TextWriter.Null, errors));
        Assert.Contains("EN, DE, ES, FR, IT, PT-BR, RU, KO, JA, ZH-HANS, ZH-HANT", errors.ToString());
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

    /// <summary>
    /// Without --fixed-dt a headless run steps 1/60 s frames without waiting for the clock (a paced run of 1200 frames
    /// would take 20 s), plays the stage, and ends with one summary line.
    /// </summary>
    [Fact]
    public void WithoutAFixedStep_FramesAreNotPaced_AndOneSummaryLineEndsTheRun()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int code = Program.Run(new[] { "--headless", "--frames", "1200", "--stage", "0", "--autoplay", "--seed", "1", "--data-dir", dataDir }, output, errors);
        clock.Stop();
        Assert.True(code == 0, errors.ToString());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(19), $"1200 frames took {clock.Elapsed.TotalSeconds:0.0} s: paced to the clock");
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var summary = Assert.Single(lines, l => l.StartsWith("Headless run:", StringComparison.Ordinal));
        Assert.Matches(@"^Headless run: 1200 frames, \d+ stages won, \d+ lost, [1-9]\d* volleys, 0 errors, \d+\.\d s\r?$", summary);
    }

    /// <summary>A stage started with the earthquake and the wormhole plays them, then its volleys, without an error; an unknown boost is refused.</summary>
    [Fact]
    public void AStageStartedWithBoosts_PlaysThemAndItsVolleys_WithoutAnError()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "1500", "--stage", "40", "--boost", "Earthquake,Wormhole", "--autoplay", "--seed", "2", "--data-dir", dataDir }, output, errors);
        Assert.True(code == 0, errors.ToString());
        var summary = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Headless run:", StringComparison.Ordinal));
        Assert.Matches(@"[1-9]\d* volleys, 0 errors", summary);

        Assert.NotEqual(0, Program.Run(new[] { "--headless", "--frames", "1", "--stage", "0", "--boost", "../x", "--data-dir", dataDir }, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void TheSpecialBallsDeveloperStage_PlaysUnderTheBuiltInPlayerWithoutAnError()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--dev-stage", "Dev_SpecialBalls", "--autoplay", "--seed", "2", "--frames", "1500", "--fixed-dt", "0.02", "--data-dir", dataDir }, output, errors);
        Assert.True(code == 0, errors.ToString());
        var summary = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Headless run:", StringComparison.Ordinal));
        Assert.Matches(@"[1-9]\d* volleys, 0 errors", summary);
    }

    [Fact]
    public void AutoplayOfTheFirstStage_WritesItsEventsToTheEventLog()
    {
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "1500", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var names = File.ReadAllLines(Path.Combine(dataDir, Vantorel.Platform.AnalyticsStandInFiles.WarehouseFile))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(r => r.GetProperty("name").GetString()).ToList();
        int started = names.IndexOf("StageStarted");
        Assert.True(started >= 0, string.Join(", ", names));
        // The first stage's new-brick tutorial (closed by the built-in player) reports its PopupShown in between.
        Assert.Equal(new[] { "StageFirstMove", "StageWon", "StageCompleted" }, names.Skip(started + 1).Where(n => n is not ("Start" or "PopupShown")).Take(3));
    }

    [Fact]
    public void AnUnwritableEventLog_DoesNotStopTheGame()
    {
        Directory.CreateDirectory(Path.Combine(dataDir, Vantorel.Platform.AnalyticsStandInFiles.WarehouseFile)); // a folder where a service file would go
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "200", "--fixed-dt", "0.02", "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.True(File.Exists(Path.Combine(dataDir, "QRXPlayerPrefsA.txt")) || File.Exists(Path.Combine(dataDir, "QRXPlayerPrefsB.txt")));
    }

    /// <summary>Tells the log when its object is destroyed.</summary>
    private sealed class DestroyProbe : MonoBehaviour
    {
        public int destroyed;

        protected override void OnDestroy()
        {
            destroyed++;
            EngineLog.Info("Destroy probe: OnDestroy ran.");
        }
    }

    /// <summary>
    /// The stop both hosts make at the quit ends the world: an object of the scene and one kept across scenes are
    /// destroyed, each once, while the log file still takes what their OnDestroy reports.
    /// </summary>
    [Fact]
    public void TheStop_DestroysTheWorld_WhileTheLogStillTakesWhatOnDestroyReports()
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The game did not start in the test's own world.");
        var inScene = new GameObject("ProbeInScene").AddComponent<DestroyProbe>();
        var kept = new GameObject("ProbeKept").AddComponent<DestroyProbe>();
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        host.Step();

        GameLaunch.Stop(host.Runtime);

        Assert.Equal((1, 1), (inScene.destroyed, kept.destroyed));
        Assert.True(inScene.gameObject is null || !inScene.gameObject, "The scene's object outlived the stop.");
        string log = File.ReadAllText(Path.Combine(dataDir, "vantorel.log"));
        Assert.Equal(2, log.Split("Destroy probe: OnDestroy ran.").Length - 1);
        Assert.Matches(@"The world ended: its [1-9]\d* root objects were destroyed\.", log);
    }
}
