/*
 * Checks the queries over a list of live bricks: strongest, lowest, row and visible ones, plus the
 * reach of a shockwave. Realize turns entities into bricks in the same order, so an index names
 * the same brick in the list and, until something is removed, in the current stage state. Tests
 * change that state or destroy a brick, run a frame where the scene has to catch up, and query
 * again.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class BrickQueryTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Activate does nothing because the mere presence of the component is what the query looks at.
    /// </summary>
    private sealed class Activateable : MonoBehaviour, IActivateable
    {
        public void Activate(ActivationParameters parameters) { }
    }

    [Fact]
    public void TheStrongestBricks_SkipActivateables_AndPreferTheLowerOfEqualOnes()
    {
        var bricks = w.Realize(w.Entity(0f, 3.5f, 10), w.Entity(1f, 5.5f, 8), w.Entity(2f, 2.5f, 8), w.Entity(3f, 1.5f, 3));
        bricks[0].gameObject.AddComponent<Activateable>();

        var strongest = bricks.GetHighestHitPointBricks(2);
        // Brick 0 leads with 10 but is skipped as activateable. The two with 8 follow, the one at
        // 2.5 ahead of the one at 5.5. The single-brick query below does not skip it.
        Assert.Equal(new[] { bricks[2], bricks[1] }, strongest);
        Assert.Same(bricks[0], bricks.GetHighestHitPointBrick());
    }

    [Fact]
    public void TheStrongestBrick_IsNoneWhenNoBrickHasHitPoints()
    {
        var bricks = w.Realize(w.Entity(0f, 3.5f, 1), w.Entity(1f, 5.5f, 1));
        // Bricks read their hit points from the state's entities, so zeroing those after Realize
        // is enough.
        foreach (var e in VTLGameEngine.CurrentStageState!.Layout.AllBricks) e!.Health = 0;
        Assert.Null(bricks.GetHighestHitPointBrick());
    }

    [Theory]
    [InlineData(3.5f, new[] { 0, 1 })]
    [InlineData(3.7f, new[] { 0, 1 })]
    [InlineData(3.76f, new[] { 2 })]
    public void ARow_IsTheBricksWithinAQuarterCell(float y, int[] expected)
    {
        var bricks = w.Realize(w.Entity(0f, 3.5f, 2), w.Entity(2f, 3.5f, 2), w.Entity(1f, 4f, 2));
        // At 3.7 the row at 3.5 is 0.2 away and the brick at 4 is 0.3 away; at 3.76 the distances
        // are 0.26 and 0.24, so the answer flips.
        Assert.Equal(expected.Select(i => bricks[i]), bricks.GetRow(y));
    }

    [Fact]
    public void TheLowestBrick_IgnoresBricksThatDoNotKeepTheGameGoing()
    {
        var bricks = w.Realize(
            w.Entity(0f, 0.5f, 1, BrickVizSORepository.Load("Brick_ExtraBall1")),
            w.Entity(1f, 4.5f, 2), w.Entity(-1f, 2.5f, 2), w.Entity(2f, 2.5f, 2), w.Entity(3f, 14.5f, 1));
        // The extra ball at 0.5 is lower but does not count, and of the two bricks at 2.5 the
        // earlier one in the list is returned.
        Assert.Same(bricks[2], bricks.GetLowestPositionBrick(visibleOnly: true));
        VTLGameEngine.CurrentStageState!.Layout.AllBricks[2]!.Position = new VTLVector2(-1f, 15.5f);
        w.Frame();
        Assert.Same(bricks[3], bricks.GetLowestPositionBrick(visibleOnly: true));
        Assert.Same(bricks[3], bricks.GetLowestPositionBrick(visibleOnly: false));
    }

    [Fact]
    public void TheVisibleBricks_ComeLowestFirst_AndDestroyedOnesAreDropped()
    {
        var bricks = w.Realize(w.Entity(0f, 6.5f, 2), w.Entity(1f, 1.5f, 2), w.Entity(2f, 14.5f, 2), w.Entity(3f, 3.5f, 2));
        bricks[3].DestroyThyself();
        w.Frame();
        Assert.Equal(new[] { bricks[1], bricks[0] }, bricks.GetVisibleBricksLowestToHighest());
        // The destroyed brick has left the list itself, while the hidden one at 14.5 stays in it
        // and is only missing from the result.
        Assert.Equal(3, bricks.Count);
        Assert.True(bricks.AnyVisibleBrickDamageable());
    }

    [Fact]
    public void AShockwave_PushesTheBricksAround_ButNotTheOneAtItsCentre()
    {
        var bricks = w.Realize(w.Entity(0f, 3.5f, 2), w.Entity(1f, 3.5f, 2), w.Entity(0f, 4.5f, 2), w.Entity(5f, 3.5f, 2));
        w.Stage!.EmitShockwave(new Vector3(0f, 3.5f, 0f));
        Assert.Null(bricks[0].brickVizTemplate!.CurrentShockwave);
        Assert.NotNull(bricks[1].brickVizTemplate!.CurrentShockwave);
        Assert.NotNull(bricks[2].brickVizTemplate!.CurrentShockwave);
        Assert.Null(bricks[3].brickVizTemplate!.CurrentShockwave); // beyond half the reach
        w.Frames(20);
        Assert.Null(bricks[1].brickVizTemplate!.CurrentShockwave);
        // The sprite must end exactly at its home position, or repeated shockwaves would make it
        // drift.
        Assert.Equal(bricks[1].brickVizTemplate!.CoreHomePosition, bricks[1].brickVizTemplate!.coreSprite!.transform.LocalPosition);
    }
}
