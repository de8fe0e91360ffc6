using Vantorel.Tools.Soak;

namespace Vantorel.Tests.Soak;

/// <summary>
/// The short soak: a few stages played unattended by the built-in player, bounded in frames. The full soak over every
/// stage and several seeds is the tools/Soak program (docs/testing.md).
/// </summary>
public sealed class SoakTests
{
    /// <summary>Enough frames for a few dozen volleys at 60 frames a second.</summary>
    private static readonly SoakLimits Short = new() { MaxFrames = 60 * 60 * 2 };

    [Theory]
    [InlineData(0, 1)]  // squares only
    [InlineData(15, 2)] // a picture stage
    [InlineData(29, 3)] // triangles, spinning bricks, extra balls, a Hard stage
    public void AStagePlaysUnattended_WithoutErrorsEscapedOrStuckBalls(int stage, int seed)
    {
        var result = StageSoak.Play(stage, seed, Short);

        Assert.False(result.HasFaults, Describe(result));
        Assert.True(result.Volleys > 0, Describe(result));
        Assert.True(result.EndHitPoints < result.StartHitPoints, Describe(result));
    }

    [Fact]
    public void TheFirstStageIsWon_AndTheSameSeedPlaysTheSameGame_AtAnyFrameTime()
    {
        var first = StageSoak.Play(0, 1, Short);
        var again = StageSoak.Play(0, 1, Short);
        // The balls move in fixed steps, so without spinning bricks the game does not depend on the frame time.
        var slower = StageSoak.Play(0, 1, Short with { FrameSeconds = 1.0 / 30.0 });

        Assert.Equal(SoakOutcome.Won, first.Outcome);
        Assert.Equal((first.Volleys, first.Frames, first.BallsThrown), (again.Volleys, again.Frames, again.BallsThrown));
        Assert.Equal((first.Outcome, first.Volleys, first.BallsThrown), (slower.Outcome, slower.Volleys, slower.BallsThrown));
    }

    /// <summary>
    /// Twenty stages of the whole game in one world, screens between them included: at each stage's start, after a
    /// full collection, nothing still holds a stage played before it nor any of its broken bricks (a kept slide home
    /// holding a finished ball, a kept adapter, the physics' last contact, a replaced popup in the scene...); and the
    /// engine's update lists and physics grid, given the room of the levels' largest stage at the first, are the same
    /// size at every stage's start (they grew with the fields and volleys played so far).
    /// </summary>
    [Fact]
    public void TwentyStagesInOneWorld_LeaveNoFinishedStageAlive()
    {
        var result = GameSoak.Play(1, new SoakLimits { MaxFrames = 60 * 60 * 30, MaxStages = 21 });

        Assert.True(result.Heap.Count == 21, $"{result.Heap.Count} stages started in {result.Frames} frames");
        Assert.All(result.Heap, s => Assert.True(s.FinishedControllersAlive == 0 && s.DestroyedBricksAlive == 0, s.ToString()));
        Assert.Equal(0, result.Errors + result.Exceptions);
        Assert.All(result.Rooms, r => Assert.Equal(result.Rooms[0] with { Stage = r.Stage }, r));
    }

    private static string Describe(SoakResult r) =>
        $"level {r.Stage} seed {r.Seed}: {r.Outcome} after {r.Volleys} volleys, {r.Frames} frames, hit points {r.EndHitPoints}/{r.StartHitPoints}, " +
        $"errors {r.Errors}, exceptions {r.Exceptions}, escaped {r.EscapedBalls}, stuck {r.StuckBalls}, stalls {r.Stalls}, crash {r.Crash}; " +
        string.Join(" | ", r.Messages);
}
