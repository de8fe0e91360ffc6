using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

/// <summary>The playability rule, on solid walls of authored squares (no way behind them: the hardest shape to clear).</summary>
public sealed class StageBalanceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>36 balls against a full wall of ten columns in rows 4 to 6, every brick with the same hit points.</summary>
    private static StageAsset Wall(int hitPoints)
    {
        var square = BrickVizSORepository.PickSquare()!;
        var stage = new StageAsset { StartBallCount = 36 };
        for (int row = 4; row <= 6; row++)
            for (int x = 0; x < 10; x++)
                stage.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(x - 4.5f, row + 0.5f), hitPoints, square));
        return stage;
    }

    [Theory]
    [InlineData(8, 1.11f, true)]   // 240 hit points by the sixth volley, 216 balls thrown by then
    [InlineData(17, 2.36f, true)]
    // 3.47 hits a ball: the built-in player lost every stage asking more than 2.5, most within a handful of volleys.
    [InlineData(25, 3.47f, false)]
    public void AWall_IsPlayable_OnlyWhileItAsksNoMoreHitsABallThanPlayCanLand(int hitPoints, float pressure, bool playable)
    {
        var report = StageBalance.Analyze(Wall(hitPoints));

        Assert.Equal(pressure, report.Pressure, 0.01f);
        Assert.Equal(6, report.CriticalRow);
        Assert.Equal(playable, report.Playable);
    }

    [Fact]
    public void SwitchBricks_CountTwice_AndPropsNotAtAll()
    {
        var wall = Wall(8);
        var plain = StageBalance.Analyze(wall).Pressure;
        var props = Wall(8);
        props.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(0.5f, 2.5f), 500, BrickVizSORepository.Load("Brick_Wormhole")!));
        props.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(1.5f, 2.5f), 500, BrickVizSORepository.Load("Brick_Blocker")!));
        Assert.Equal(plain, StageBalance.Analyze(props).Pressure);

        // Ten of the thirty bricks become switch bricks: 320 hit points count as 400.
        var switches = Wall(8);
        var kind = BrickVizSORepository.Load("Brick_SwitchBrickLocked")!;
        foreach (var b in switches.StartingLayout.AllBricks.Take(10)) b!.BrickViz = kind;
        Assert.Equal(plain * 320f / 240f, StageBalance.Analyze(switches).Pressure, 0.01f);
    }
}
