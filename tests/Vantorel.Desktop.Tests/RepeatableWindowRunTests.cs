using StbImageSharp;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A window run of fixed frame times repeats itself for its seed whatever the desktop does meanwhile: two such runs
/// started at once on one display (the window that opens second takes the focus from the first, at whatever frame
/// that happens to be) play alike and end on the same picture.
/// </summary>
public sealed class RepeatableWindowRunTests : ScratchFolderTest
{
    public RepeatableWindowRunTests() : base("repeatable-window") { }

    [SkippableFact]
    public void TwoAutoplayRunsOnOneDisplay_PlayAlike_AndEndOnTheSamePicture()
    {
        string[] Run(string name) => new[] { "--autoplay", "--seed", "1", "--fixed-dt", "0.0166667", "--frames", "391",
            "--screenshot", Path.Combine(workDir, name + ".png"), "--data-dir", Path.Combine(workDir, name) };
        var runs = DesktopWindow.RunSideBySide(workDir, Run("first"), Run("second"));
        foreach (var run in runs) Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        // By the last frame the built-in player's first volley has come down in both (a run whose window lost the
        // focus took no touch and was still aiming).
        foreach (var name in new[] { "first", "second" })
            Assert.Contains("UpdateScoreForShotComplete()", File.ReadAllText(Path.Combine(workDir, name, "vantorel.log")));
        byte[] Pixels(string name) => ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(workDir, name + ".png")), ColorComponents.RedGreenBlueAlpha).Data;
        Assert.True(Pixels("first").AsSpan().SequenceEqual(Pixels("second")), "The two runs ended on different pictures.");
    }
}
