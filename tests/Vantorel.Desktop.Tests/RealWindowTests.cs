using StbImageSharp;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program as a player meets it (the loading screen, then the main scene), driven from outside under a
/// virtual X server with real pointer presses, drags, the wheel and keys: the aim follows a held drag, the stage
/// list's buttons click and Escape goes back after the loading screen's hand-over, and the wheel scrolls the list.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-window-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Light pixels (the aim line) in a band of the field inside its frame, left and right of a column.</summary>
    private static (int left, int right) LinePixels(ImageResult image, int column, int top, int bottom)
    {
        int left = 0, right = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 40; x < image.Width - 40; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (Math.Min(image.Data[i], Math.Min(image.Data[i + 1], image.Data[i + 2])) < 120) continue;
                if (x < column - 8) left++;
                else if (x > column + 8) right++;
            }
        return (left, right);
    }

    /// <summary>
    /// A new player's first level: a press held below the bricks and dragged left, then right, re-aims while the
    /// button is still down; the two pictures differ where the aim line is drawn (left of the launch point, then right).
    /// </summary>
    [SkippableFact]
    public void AHeldPressDraggedLeftThenRight_ReAimsWhileTheButtonIsDown()
    {
        Directory.CreateDirectory(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true);
        // The stage's new-brick popup comes up once the main scene has taken over from the loading screen; the
        // loading screen's fade then ends within a second or two. It is closed as a player closes it.
        var gotIt = window.WaitForControl("Got it", timeout: TimeSpan.FromSeconds(90));
        Thread.Sleep(2000);
        window.Click(gotIt);
        Thread.Sleep(1000);

        int launchX = RealWindow.Width / 2;
        window.MoveTo(launchX, 720);
        window.Press();
        Thread.Sleep(300);
        window.MoveTo(150, 660);
        Thread.Sleep(600);
        var left = window.Screenshot("aim-left");
        window.MoveTo(400, 660);
        Thread.Sleep(600);
        var right = window.Screenshot("aim-right");
        window.Release();

        // Between the bricks' lowest row and the launch point (above the ball counter beside it), the aim line runs to
        // the side the pointer is on.
        var (leftOfLeft, rightOfLeft) = LinePixels(left, launchX, 620, 800);
        var (leftOfRight, rightOfRight) = LinePixels(right, launchX, 620, 800);
        string counts = $"dragged left: {leftOfLeft} line pixels left of the launch point, {rightOfLeft} right; dragged right: {leftOfRight} left, {rightOfRight} right";
        Assert.True(leftOfLeft > 60 && rightOfRight > 60, "The aim line did not go to either side: " + counts + "\n" + window.Output);
        Assert.True(leftOfLeft > 3 * rightOfLeft && rightOfRight > 3 * leftOfRight, "The aim did not follow the drag: " + counts);
        Assert.False(window.HasExited, window.Output);
    }

    /// <summary>
    /// A returning player lands on the stage-select screen after the loading screen. Buttons found in the ui map,
    /// clicked quickly as a touchpad taps, do what they do: the chapter button opens the chapter list, Escape goes back
    /// to the stages, a locked stage opens nothing and stage 2 opens its stage (the program killed then has it saved in
    /// progress).
    /// </summary>
    [SkippableFact]
    public void AfterTheLoadingScreen_ClicksAndEscapeMoveThroughTheScreens_AndStageTwoOpens()
    {
        RealWindow.SkipUnlessDrivable();
        PlayerSaves.ReturningPlayer(DataDir);
        using (var window = RealWindow.Start(workDir, DataDir))
        {
            Assert.Equal("2", window.WaitForControlAt("/Stage2").Text);
            window.Click(window.WaitForControlAt("/ChapterButton"));
            window.WaitForControlAt("/First Light");
            window.Key("Escape");
            // back on the stage list, the furthest stage's level-start popup opens by itself; the back key closes it
            window.WaitForControlAt("/LevelStartElements_Phone/Holder/Panel/Face/PlayButton");
            Thread.Sleep(800);
            window.Key("Escape");
            Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Path.EndsWith("/PlayButton", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
            window.Click(window.WaitForControlAt("/Stage3")); // locked: only its sound
            Thread.Sleep(800);
            Assert.Contains(window.Controls(), c => c.Path.EndsWith("/Stage3", StringComparison.Ordinal));
            window.Click(window.WaitForControlAt("/Stage2"));
            window.WaitForControlAt("/PlayButton"); // its level-start popup
            Thread.Sleep(1500); // the entrance settles and the map catches up
            var pressed = DateTime.UtcNow;
            window.Click(window.WaitForControlAt("/PlayButton"));
            Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Path.EndsWith("/Stage2", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)),
                "The stage-select screen stayed: " + string.Join(" | ", window.Controls().Select(c => c.Path)) + "\n" + window.Output);
            window.WaitForSavesToSettle(pressed, TimeSpan.FromSeconds(30)); // the dealt stage is saved once it is ready to aim
            window.Kill();
            Assert.DoesNotContain("[Exception]", window.Output);
        }
        var (level, inProgress) = PlayerSaves.Inspect(DataDir, logic => (logic.levelIndex, logic.isGameInProgress));
        Assert.Equal((1, true), (level, inProgress));
    }

    /// <summary>
    /// The wheel over the chapter list scrolls it: turned towards the user the chapters move up, turned back they
    /// return (the second chapter is watched: the first may leave the screen and be recycled).
    /// </summary>
    [SkippableFact]
    public void TheWheelOverTheChapterList_ScrollsIt()
    {
        RealWindow.SkipUnlessDrivable();
        PlayerSaves.ReturningPlayer(DataDir);
        using var window = RealWindow.Start(workDir, DataDir);
        window.Click(window.WaitForControlAt("/ChapterButton"));
        Thread.Sleep(1500); // the slide
        var before = window.WaitForControlAt("/Tidepools");
        window.Wheel(before.CentreX, before.CentreY, 1);
        Assert.True(RealWindow.WaitUntil(() => window.Controls().FirstOrDefault(c => c.Path.EndsWith("/Tidepools", StringComparison.Ordinal)) is { } c && c.Y < before.Y - 20,
            TimeSpan.FromSeconds(10)), $"The second chapter stayed at y {before.Y}.\n{window.Output}");
        window.Wheel(before.CentreX, before.CentreY, -4);
        Assert.True(RealWindow.WaitUntil(() => window.Controls().FirstOrDefault(c => c.Path.EndsWith("/Tidepools", StringComparison.Ordinal)) is { } c && c.Y == before.Y,
            TimeSpan.FromSeconds(10)), $"The second chapter did not come back to y {before.Y}.\n{window.Output}");
    }
}
