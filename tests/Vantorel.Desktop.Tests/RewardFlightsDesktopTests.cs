/*
 * Plays the diamond reward popup in a real window for a fixed number of equal frames, then judges
 * the final screenshot by counting cyan pixels in two boxes, one on the flight path and one around
 * the display.
 */
using StbImageSharp;

namespace Vantorel.Desktop.Tests;

/// <summary>The reward flights in the real program: diamonds on their way to the in-game diamond display.</summary>
[Collection("Window: reward flights")]
public sealed class RewardFlightsDesktopTests : ScratchFolderTest
{
    public RewardFlightsDesktopTests() : base("rewards") { }

    [SkippableFact]
    public void MidFlight_DiamondsAreOnTheirWayFromTheCentreToTheDisplay_WhichHasSlidIn()
    {
        string shot = Path.Combine(workDir, "flight.png");
        // 128 steps of 0.0166667 s come to about 2.13 s, so changing either number moves the
        // moment the boxes below are measured at.
        var run = DesktopWindow.Run(workDir, "--no-tutorials", "--popup", "DiamondParticles", "--frames", "128", "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        // Checked before the picture is read, so a failed run reports its own output and not a
        // missing file.
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int w = image.Width, h = image.Height;
        int Cyan(int x0, int x1, int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * w + x) * 4;
                    byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    // All three bounds must hold: (100, 200, 255) counts, while white fails on
                    // red.
                    if (r < 170 && g > 150 && b > 220) n++;
                }
            return n;
        }
        // between the centre and the display (top right), left of the display itself
        int flying = Cyan(w * 3 / 10, w * 6 / 10, h * 2 / 10, h * 45 / 100);
        // Starts at the column where the flying box ends; upper bounds are exclusive, so no pixel
        // counts twice.
        int display = Cyan(w * 6 / 10, w, h * 15 / 100, h * 23 / 100);
        Assert.True(flying > 150, $"only {flying} diamond pixels on the way");
        Assert.True(display > 100, $"only {display} diamond pixels at the display");
    }
}
