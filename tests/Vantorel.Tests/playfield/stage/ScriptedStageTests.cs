/*
 * Plays whole stages through synthetic touches and checks both the ending and its repeatability.
 * Play builds a StageWorld from a state factory and a seed, alternates between shooting and
 * stepping frames until the controller is gone, and returns the shot count, the serialized states
 * it saw and the calls the shell recorded. Each test runs Play twice with the same factory and
 * seed and compares the results, so anything in the simulation that varies between runs shows up
 * as a difference.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

/// <summary>Whole stages played by a scripted player through the touches, from the first touch to the end.</summary>
public sealed class ScriptedStageTests
{
    private sealed record Outcome(int Shots, List<string> Snapshots, List<string> Calls);

    /// <summary>
    /// Passed to Play as a factory, so the second run starts from newly built bricks and no damage
    /// carries over from the first.
    /// </summary>
    private static StageState Winnable() => StageWorld.NewState(6,
        StageWorld.Brick(-2.5f, 6.5f, 4), StageWorld.Brick(0.5f, 7.5f, 6), StageWorld.Brick(2.5f, 6.5f, 3),
        StageWorld.Brick(-0.5f, 9.5f, 5), StageWorld.Brick(3.5f, 10.5f, 8), StageWorld.Brick(-3.5f, 11.5f, 2));

    /// <summary>
    /// One ball cannot wear down 400 health in the few shots before the rows arrive, and the lowest
    /// bricks at y 4.5 fix how many shots that is.
    /// </summary>
    private static StageState Hopeless() => StageWorld.NewState(1,
        StageWorld.Brick(-2.5f, 4.5f, 400), StageWorld.Brick(0.5f, 4.5f, 400), StageWorld.Brick(2.5f, 4.5f, 400), StageWorld.Brick(4.5f, 5.5f, 400));

    /// <summary>
    /// Plays the stage to its end: whenever the stage waits for a touch, the player aims at the lowest visible brick
    /// turned by up to ten degrees (seeded) and shoots through the touch input; a continue offer is declined.
    /// </summary>
    private static Outcome Play(Func<StageState> state, int seed)
    {
        using var world = new StageWorld(state, seed);
        // Runs inside ShowLevelContinueScreen, so the offer is declined the moment it appears;
        // unanswered, it would stay up and the stage would not end.
        world.Shell.OnContinueOffered = () => StageController.Instance!.GameLost();
        var random = new Random(seed);
        var controller = world.Controller;
        var snapshots = new List<string>();
        string? last = null;
        int shots = 0;
        void Watch()
        {
            // Compares references, not text: a new save is recorded even when its content equals
            // the one before, and an unchanged reference is skipped without comparing long
            // strings.
            if (VTLGameEngine.LastSerializedStageState is { } s && !ReferenceEquals(s, last)) snapshots.Add(last = s);
        }
        // Caps the passes at 72,000 so a stuck stage fails below instead of hanging; a pass that
        // shoots spends four frames, the others one.
        for (int frame = 0; frame < 60 * 60 * 20 && controller; frame++)
        {
            Watch();
            if (controller.ready && controller.fingerPlaySequence == AWAITING_TOUCH && controller.CanShoot())
            {
                var launch = controller.LaunchPointMarker!.transform.Position;
                var aim = controller.GetLowestPositionBrick(true) is { } brick ? brick.GetPosition() - new Vector2(launch.X, launch.Y) : Vector2.UnitY;
                // Maps the random number from 0..1 to -10..10 degrees, then to radians: 0.75
                // becomes 5 degrees, about 0.087.
                float turn = (float)((random.NextDouble() * 2 - 1) * 10) * MathF.PI / 180f;
                world.ShootTowards(Vector2.Transform(aim, Matrix3x2.CreateRotation(turn)));
                shots++;
            }
            else world.Host.Step();
        }
        Assert.False(controller, $"the stage did not end: {controller.fingerPlaySequence} after {shots} shots");
        Assert.Empty(world.Host.LogOf(LogLevel.Exception));
        return new Outcome(shots, snapshots, world.Shell.Calls.ToList());
    }

    [Fact]
    public void A_scripted_player_wins_a_stage_the_same_way_every_time()
    {
        var first = Play(Winnable, seed: 5);
        Assert.Equal(1, first.Calls.Count(c => c == "RecordGame(True)"));
        Assert.Contains("ShowResultsScreen", first.Calls);
        Assert.DoesNotContain("RecordGame(False)", first.Calls);
        Assert.True(first.Shots >= 1);
        // Equal counts show that each touch the player made was accepted as exactly one shot.
        Assert.Equal(first.Shots, first.Calls.Count(c => c == "OnShotTaken"));

        var second = Play(Winnable, seed: 5);
        Assert.Equal(first.Shots, second.Shots);
        Assert.Equal(first.Snapshots, second.Snapshots);
        Assert.Equal(first.Calls, second.Calls);
    }

    [Fact]
    public void A_scripted_player_loses_a_hopeless_stage_the_same_way_every_time()
    {
        var first = Play(Hopeless, seed: 2);
        Assert.Equal(1, first.Calls.Count(c => c == "RecordGame(False)"));
        Assert.Contains("ShowLevelContinueScreen", first.Calls);
        Assert.Contains("ShowLevelFailedScreen", first.Calls);
        Assert.DoesNotContain("RecordGame(True)", first.Calls);
        Assert.Equal(4, first.Shots); // the lowest row starts four rows above the line

        var second = Play(Hopeless, seed: 2);
        Assert.Equal(first.Snapshots, second.Snapshots);
        Assert.Equal(first.Calls, second.Calls);
    }
}
