using System.Numerics;
using Vantorel.Engine;
using static Vantorel.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

/// <summary>Whole stages played by the built-in player through the touches, from the first touch to the end.</summary>
public sealed class ScriptedStageTests
{
    private sealed record Outcome(int Shots, List<string> Snapshots, List<string> Calls);

    private static StageState Winnable() => StageWorld.NewState(6,
        StageWorld.Brick(-2.5f, 6.5f, 4), StageWorld.Brick(0.5f, 7.5f, 6), StageWorld.Brick(2.5f, 6.5f, 3),
        StageWorld.Brick(-0.5f, 9.5f, 5), StageWorld.Brick(3.5f, 10.5f, 8), StageWorld.Brick(-3.5f, 11.5f, 2));

    private static StageState Hopeless() => StageWorld.NewState(1,
        StageWorld.Brick(-2.5f, 4.5f, 400), StageWorld.Brick(0.5f, 4.5f, 400), StageWorld.Brick(2.5f, 4.5f, 400), StageWorld.Brick(4.5f, 5.5f, 400));

    /// <summary>Plays the stage to its end with the built-in player; a continue offer is declined.</summary>
    private static Outcome Play(Func<StageState> state, int seed)
    {
        using var world = new StageWorld(state, seed);
        world.Shell.OnContinueOffered = () => StageController.Instance!.GameLost();
        var player = new GameObject("Player").AddComponent<StageAutoPlayer>();
        player.seed = seed;
        var controller = world.Controller;
        var snapshots = new List<string>();
        string? last = null;
        bool ended = world.RunUntil(() =>
        {
            if (VTLGameEngine.LastSerializedStageState is { } s && !ReferenceEquals(s, last)) snapshots.Add(last = s);
            return !controller;
        }, 60 * 60 * 20);
        Assert.True(ended, $"the stage did not end: {controller.fingerPlaySequence} after {player.Shots} shots");
        Assert.Empty(world.Host.LogOf(LogLevel.Exception));
        return new Outcome(player.Shots, snapshots, world.Shell.Calls.ToList());
    }

    [Fact]
    public void The_built_in_player_wins_a_stage_the_same_way_every_time()
    {
        var first = Play(Winnable, seed: 5);
        Assert.Equal(1, first.Calls.Count(c => c == "RecordGame(True)"));
        Assert.Contains("ShowResultsScreen", first.Calls);
        Assert.DoesNotContain("RecordGame(False)", first.Calls);
        Assert.True(first.Shots >= 1);
        Assert.Equal(first.Shots, first.Calls.Count(c => c == "OnShotTaken"));

        var second = Play(Winnable, seed: 5);
        Assert.Equal(first.Shots, second.Shots);
        Assert.Equal(first.Snapshots, second.Snapshots);
        Assert.Equal(first.Calls, second.Calls);
    }

    [Fact]
    public void The_built_in_player_loses_a_hopeless_stage_the_same_way_every_time()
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

    [Fact]
    public void The_developer_session_plays_the_first_level_through_the_touches()
    {
        using var host = new HeadlessHost(540, 960);
        VTLGameEngine.Reset();
        host.Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("vantorel-dev-").FullName;
        try
        {
            VantorelGame.Install(host.Runtime);
            host.LoadScene(VantorelGame.BootScene);
            var session = StageDevSession.Open(0, autoplay: true, seed: 3);
            Assert.True(host.StepUntil(() => session.Player!.Shots >= 2 || session.Wins + session.Losses > 0, 60 * 60 * 3));
            Assert.NotNull(VTLGameEngine.LastSerializedStageState);
            Assert.Empty(host.LogOf(LogLevel.Exception));
            Assert.Empty(host.LogOf(LogLevel.Error).Where(e => !e.Message.Contains("storage", StringComparison.OrdinalIgnoreCase)));
        }
        finally
        {
            VTLGameEngine.Reset();
            try { Directory.Delete(host.Runtime.Application.PersistentDataPath, true); } catch (IOException) { }
        }
    }
}
