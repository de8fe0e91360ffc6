using StbImageSharp;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The stage-select and chapter-select screens in the real program's window: at the window shapes of phones, a
/// tablet and a desktop nothing lies outside the window and no two stage buttons overlap; and the real game's flow
/// from a won stage to the next stage's button.
/// </summary>
public sealed class SelectScreensDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-select-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool Overlap(UiMapFile.Control a, UiMapFile.Control b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Distinct colours in a coarse grid of the picture (a screen of one flat colour has very few).</summary>
    private static int Colours(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 7)
            for (int x = 0; x < image.Width; x += 7)
            {
                int i = (y * image.Width + x) * 4;
                seen.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
            }
        return seen.Count;
    }

    /// <summary>
    /// A player in chapter 4 with mixed records, the window made 540 × 960, 720 × 1280, 600 × 800 and 1280 × 720 in
    /// turn: on the stage-select screen and then on the chapter-select screen every control lies inside the window, the
    /// ten stage buttons and the header's and footer's controls do not overlap, and the picture is a drawn screen.
    /// </summary>
    [SkippableFact]
    public void AtEveryWindowShape_NothingIsCutOff_AndNothingOverlaps()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        PlayerSaves.Progress(DataDir, 34, level => level % 3 + 1);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, screen: (1280, 1280));
        window.WaitForControlAt("/Stage5");
        var shapes = new[] { (540, 960), (720, 1280), (600, 800), (1280, 720) };
        foreach (var (w, h) in shapes)
        {
            window.Resize(w, h);
            var controls = window.Controls();
            Assert.All(controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= w && c.Y + c.Height <= h,
                $"{c.Path} at ({c.X}, {c.Y}, {c.Width} x {c.Height}) lies outside the {w} x {h} window"));
            var stages = controls.Where(c => c.Path.Contains("/Map/Stage", StringComparison.Ordinal)).ToList();
            Assert.Equal(10, stages.Count);
            Assert.Equal(Enumerable.Range(31, 10).Select(n => n.ToString()), stages.Select(s => s.Text).OrderBy(t => int.Parse(t)));
            var others = controls.Where(c => c.Path.Contains("/Header/", StringComparison.Ordinal) || c.Path.Contains("/Footer/", StringComparison.Ordinal)).ToList();
            for (int i = 0; i < stages.Count; i++)
            {
                for (int j = i + 1; j < stages.Count; j++) Assert.False(Overlap(stages[i], stages[j]), $"{stages[i].Path} overlaps {stages[j].Path} at {w} x {h}");
                foreach (var o in others) Assert.False(Overlap(stages[i], o), $"{stages[i].Path} overlaps {o.Path} at {w} x {h}");
            }
            Assert.True(Colours(window.Screenshot($"stage-select-{w}x{h}")) > 60, $"The stage-select screen at {w} x {h} looks flat.");
        }

        window.Click(window.WaitForControlAt("/ChapterButton"));
        window.WaitForControlAt("/Verdant Steps");
        foreach (var (w, h) in shapes)
        {
            window.Resize(w, h);
            var controls = window.Controls();
            Assert.All(controls.Where(c => !c.Path.EndsWith("/ChapterList", StringComparison.Ordinal)), c => Assert.True(c.X >= 0 && c.X + c.Width <= w,
                $"{c.Path} at x {c.X}, {c.Width} wide lies outside the {w} x {h} window"));
            var cells = controls.Where(c => c.Path.Contains("/ChapterList/Content/", StringComparison.Ordinal)).OrderBy(c => c.Y).ToList();
            Assert.NotEmpty(cells);
            for (int i = 1; i < cells.Count; i++) Assert.True(cells[i].Y >= cells[i - 1].Y + cells[i - 1].Height, $"Chapter cells overlap at {w} x {h}");
            Assert.Contains(cells, c => c.Path.EndsWith("/Verdant Steps", StringComparison.Ordinal) && c.Y >= 0 && c.Y + c.Height <= h);
            Assert.True(Colours(window.Screenshot($"chapter-select-{w}x{h}")) > 40, $"The chapter-select screen at {w} x {h} looks flat.");
        }
        Assert.DoesNotContain("[Exception]", window.Output);
    }

    /// <summary>
    /// The real game from a won stage to the next: a returning player's stage 2 is played by the built-in player (it
    /// presses the stage button and the level-start popup's Play), the built-in player wins it and the game goes on to the next level (the win is
    /// recorded and saved as it happens); at the next start the stage-select screen shows stage 2 passed with its
    /// stars and stage 3 open as the current one, and a tap on it and on Play deals level 3.
    /// </summary>
    [SkippableFact]
    public void AWonStage_OpensTheNextButton_WhichDealsItsStage()
    {
        RealWindow.SkipUnlessDrivable();
        PlayerSaves.ReturningPlayer(DataDir);
        string events = Path.Combine(DataDir, Vantorel.Platform.AnalyticsStandInFiles.WarehouseFile);
        bool Won() => File.Exists(events) && File.ReadAllText(events).Contains("\"StageWon\"", StringComparison.Ordinal);
        Assert.False(Won());
        using (var window = RealWindow.Start(workDir, DataDir, extraArgs: new[] { "--autoplay", "--fixed-dt", "0.05" }))
        {
            // The built-in player presses the highest open stage's button (stage 2) on the stage-select screen.
            Assert.True(RealWindow.WaitUntil(Won, TimeSpan.FromSeconds(180)), "Stage 2 was not won.\n" + window.Output);
            Thread.Sleep(1000); // the win is saved as it is recorded
            window.Kill();
            Assert.DoesNotContain("[Exception]", window.Output);
        }
        var (highest, stars) = PlayerSaves.Inspect(DataDir, logic => (logic.highestUnlockedLevelIndex, logic.GetNumStarsFromLevelIndex(1)));
        Assert.True(highest >= 2 && stars >= 1, $"The win was not kept: highest level {highest}, stage 2's stars {stars}.");
        PlayerSaves.LeaveTheStage(DataDir);
        using (var window = RealWindow.Start(workDir, DataDir))
        {
            window.Click(window.WaitForControlAt("/Stage3"));
            window.WaitForControlAt("/PlayButton"); // its level-start popup
            Thread.Sleep(1500); // the entrance settles and the map catches up
            var pressed = DateTime.UtcNow;
            window.Click(window.WaitForControlAt("/PlayButton"));
            Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Path.EndsWith("/Stage3", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)),
                "Stage 3 did not open: " + string.Join(" | ", window.Controls().Select(c => c.Path)) + "\n" + window.Output);
            window.WaitForSavesToSettle(pressed, TimeSpan.FromSeconds(30)); // the dealt stage is saved once it is ready to aim
            window.Kill();
            Assert.DoesNotContain("[Exception]", window.Output);
        }
        var (level, inProgress) = PlayerSaves.Inspect(DataDir, logic => (logic.levelIndex, logic.isGameInProgress));
        Assert.Equal((2, true), (level, inProgress));
    }
}
