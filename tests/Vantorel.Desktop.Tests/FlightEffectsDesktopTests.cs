using StbImageSharp;

namespace Vantorel.Desktop.Tests;

/// <summary>The developer stage of bugs, rockets and the paddle in the real program: the paddle's bar shows at the bottom of the field during a volley.</summary>
[Collection("Window: flights")]
public sealed class FlightEffectsDesktopTests : ScratchFolderTest
{
    public FlightEffectsDesktopTests() : base("flights") { }

    [SkippableFact]
    public void ThePaddleBarShowsAtTheBottomDuringAVolleyOfThePaddleStage()
    {
        string shot = Path.Combine(workDir, "paddle.png");
        var run = DesktopWindow.Run(workDir, "--dev-stage", "Dev_BugRocketPaddle", "--autoplay", "--seed", "1", "--frames", "300", "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int w = image.Width, h = image.Height, bar = 0;
        // The paddle's cyan in the lowest tenth of the window.
        for (int y = h * 9 / 10; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r < 150 && g > 170 && b > 210) bar++;
            }
        Assert.True(bar > 400, $"only {bar} paddle pixels at the bottom");
    }
}
