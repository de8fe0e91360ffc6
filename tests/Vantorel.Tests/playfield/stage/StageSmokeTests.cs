/*
 * Shoots one volley at a two-brick stage and checks that it ends with one shot counted and no
 * errors reported by the world.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class StageSmokeTests
{
    [Fact]
    public void A_volley_runs_to_the_next_touch()
    {
        using var world = new StageWorld(() => StageWorld.NewState(5, StageWorld.Brick(0.5f, 8.5f, 3), StageWorld.Brick(-2.5f, 10.5f, 2)));
        world.Ready();
        world.PlayVolley(new Vector2(0.3f, 1f));
        Assert.Equal(1, world.State.shotsTaken);
        Assert.Empty(world.Errors);
    }
}
