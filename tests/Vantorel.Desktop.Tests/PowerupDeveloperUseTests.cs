/*
 * Calls the program's entry point inside the test process, with string writers in place of the
 * console, and judges each run by its exit code, the captured text and the log left in the data
 * folder. The theory plays one run per power-up name; the fact covers a name the program refuses.
 */
using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Desktop;

namespace Vantorel.Desktop.Tests;

/// <summary>--use-powerup in the program started headless with the built-in player: the power-up is used once in the game's stage, and play goes on to a stage's end without an error.</summary>
public sealed class PowerupDeveloperUseTests : ScratchFolderTest
{
    public PowerupDeveloperUseTests() : base("powerup", create: false) { }

    private string dataDir => workDir;

    [Theory]
    [InlineData("SpinyBall")]
    [InlineData("Plus20Balls")]
    [InlineData("Plus3Props")]
    [InlineData("Blockers")]
    [InlineData("ClearLine")]
    [InlineData("Paddle")]
    [InlineData("Undo")]
    public void EachPowerup_IsUsedOnce_AndTheStagePlaysToItsEnd(string type)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // 3000 frames of 0.02 seconds bound the run to 60 seconds of game time, within which a
        // stage must end.
        int code = Program.Run(new[] { "--headless", "--autoplay", "--use-powerup", type, "--frames", "3000", "--fixed-dt", "0.02", "--data-dir", dataDir }, output, errors);
        Assert.True(code == 0, errors.ToString());
        var summary = Regex.Match(output.ToString(), @"(\d+) stages won, (\d+) lost, \d+ volleys, (\d+) errors");
        Assert.True(summary.Success, output.ToString());
        // A lost stage counts as much as a won one, since only reaching an end matters here.
        Assert.True(int.Parse(summary.Groups[1].Value) + int.Parse(summary.Groups[2].Value) >= 1, output.ToString());
        Assert.Equal("0", summary.Groups[3].Value);
        var log = File.ReadAllText(Path.Combine(dataDir, "vantorel.log"));
        // Fails on no use as well as on a second one.
        Assert.Single(Regex.Matches(log, "PowerupDeveloperUse - using " + type));
    }

    [Fact]
    public void AnUnknownType_IsRefusedWithTheList()
    {
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--use-powerup", "Rocket", "--data-dir", dataDir }, TextWriter.Null, errors));
        // The names are matched as one string, so their order matters too.
        Assert.Contains("SpinyBall, Plus20Balls, Plus3Props, ClearLine, Blockers, Undo, Paddle", errors.ToString());
    }
}
