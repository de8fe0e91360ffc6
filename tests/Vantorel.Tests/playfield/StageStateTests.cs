/*
 * Tests the rules a running stage applies to its bricks: pruning, finding free cells, ranking
 * cells for new lasers, and starting from an authored asset. FullGridExcept and Replace prepare
 * the ranking tests by filling the grid until only the wanted cells are free, which makes the
 * expected order countable by hand. Free cells are shuffled through the shared random source
 * before they are ranked, so a test either avoids ties or sets that source itself.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

public sealed class StageStateTests : IDisposable
{
    private readonly PlayfieldFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void Pruning_KeepsAPropWithoutHitPoints_AndRemovesDoomedAndDeadBricks()
    {
        // The two props separate the rules: no hit points does not remove a prop, but the doomed
        // mark does, even with 4 hit points left.
        var deadProp = f.Brick(0.5f, 2.5f, 0, f.Prop);
        var doomedProp = f.Brick(1.5f, 2.5f, 4, f.Prop);
        doomedProp.SetDoomed();
        var doomedBrick = f.Brick(2.5f, 2.5f, 5);
        doomedBrick.SetDoomed();
        var deadBrick = f.Brick(3.5f, 2.5f, 0);
        var alive = f.Brick(4.5f, 2.5f, 1);
        var s = f.State("G10", deadProp, doomedProp, doomedBrick, deadBrick, null!, alive);

        s.PruneAllDeadBricks();

        // The null entry is gone too, and the survivors keep their order.
        Assert.Equal(new[] { deadProp, alive }, s.Layout.AllBricks);
    }

    [Theory]
    [InlineData(0.5f, 3.5f, 0.5f, 3.5f, 1, false)] // the same cell
    [InlineData(0.5f, 3.5f, 1.5f, 3.5f, 1, true)]  // the next cell
    [InlineData(0.5f, 3.5f, 0.5f, 4.5f, 1, true)]  // the cell above
    [InlineData(0.5f, 3.5f, -0.5f, 3.5f, 1, true)] // touches the probe's left edge only
    [InlineData(0.5f, 3.5f, 1.0f, 3.5f, 2, false)] // a wide brick reaching into the cell
    [InlineData(0.5f, 3.5f, 0.5f, 2.75f, 1, false)] // half a row lower still overlaps
    public void IsEmptyPosition_ProbesASquareOf075FromTheLowerLeft(float px, float py, float bx, float by, int width, bool empty)
    {
        var kind = width == 1 ? f.Square : PlayfieldFixture.Kind("Wide", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING, width);
        var s = f.State("G10", f.Brick(bx, by, 1, kind));
        // The probe for (0.5, 3.5) covers x 0 to 0.75 and y 3 to 3.75. A brick at x = -0.5 ends at
        // 0 and only touches it, which counts as free. The wide brick at x = 1 covers 0 to 2, and
        // the one at y = 2.75 reaches up to 3.25, so both block the cell.
        Assert.Equal(empty, s.IsEmptyPosition(new VTLVector2(px, py)));
    }

    [Theory]
    [InlineData("G10", 130, -4.5f, 4.5f)]
    [InlineData("G9", 117, -4f, 4f)]
    public void ShuffledPositions_CoverRowsOneToDownMinusTwo(string grid, int count, float minX, float maxX)
    {
        var positions = f.State(grid).GetShuffledPositions();
        // Thirteen rows, 1 to 13, give 13 * 10 = 130 cells for G10 and 13 * 9 = 117 for G9.
        Assert.Equal(count, positions.Count);
        Assert.Equal(count, positions.Distinct().Count());
        Assert.Equal(minX, positions.Min(p => p.x));
        Assert.Equal(maxX, positions.Max(p => p.x));
        Assert.Equal(1.5f, positions.Min(p => p.y));
        Assert.Equal(13.5f, positions.Max(p => p.y));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 10)]
    [InlineData(1, 0)]
    public void ShuffledPositions_OfShortGrids(int down, int count)
    {
        f.Register(PlayfieldFixture.Grid("Short", 10, down, 1));
        var positions = f.State("Short").GetShuffledPositions();
        // Row 1 is usable only if it is not above Down - 2: three rows leave exactly that one with
        // its 10 cells, while two or one leave an empty list, not an error.
        Assert.Equal(count, positions.Count);
        Assert.All(positions, p => Assert.Equal(1.5f, p.y));
    }

    [Fact]
    public void HLaserPriority_PutsRowsWithFewerLasersFirst_ThenRowsWithMoreHitPoints()
    {
        // Only two free cells in the grid: fill every other cell of rows 1..13 with one-hit-point squares.
        var s = FullGridExcept(new VTLVector2(0.5f, 2.5f), new VTLVector2(0.5f, 5.5f), new VTLVector2(0.5f, 7.5f));
        // Each row with a free cell holds nine bricks. Row 5 now sums to 8 + 40 = 48 against 9 in
        // row 2, so it goes first. Row 7 has the highest sum, 98, yet goes last: the number of
        // lasers decides before hit points do.
        Replace(s, new VTLVector2(1.5f, 5.5f), f.Brick(1.5f, 5.5f, 40));    // row 5 holds most hit points
        Replace(s, new VTLVector2(1.5f, 7.5f), f.Brick(1.5f, 7.5f, 90, f.LaserH)); // row 7 has a laser: last
        var order = s.HLaserPriority();
        Assert.Equal(new[] { new VTLVector2(0.5f, 5.5f), new VTLVector2(0.5f, 2.5f), new VTLVector2(0.5f, 7.5f) }, order);
    }

    [Fact]
    public void VLaserPriority_AndXLaserPriority_CountTheirLaserKinds()
    {
        var s = FullGridExcept(new VTLVector2(-2.5f, 3.5f), new VTLVector2(2.5f, 3.5f));
        // The laser has 1 hit point like the square it replaces, so both columns still sum to 12
        // and only the laser count can decide the order.
        Replace(s, new VTLVector2(-2.5f, 8.5f), f.Brick(-2.5f, 8.5f, 1, f.LaserV));
        Assert.Equal(new[] { new VTLVector2(2.5f, 3.5f), new VTLVector2(-2.5f, 3.5f) }, s.VLaserPriority());
        Assert.Equal(new[] { new VTLVector2(2.5f, 3.5f), new VTLVector2(-2.5f, 3.5f) }, s.XLaserPriority());

        // A horizontal laser in the shared row does not change the vertical order; in the cross order it counts for both.
        Replace(s, new VTLVector2(0.5f, 3.5f), f.Brick(0.5f, 3.5f, 1, f.LaserH));
        Assert.Equal(new[] { new VTLVector2(2.5f, 3.5f), new VTLVector2(-2.5f, 3.5f) }, s.VLaserPriority());
        Assert.Equal(new[] { new VTLVector2(2.5f, 3.5f), new VTLVector2(-2.5f, 3.5f) }, s.XLaserPriority());
    }

    [Fact]
    public void LaserPriority_WithFullTies_KeepsTheShuffledOrder()
    {
        var s = FullGridExcept(new VTLVector2(-4.5f, 6.5f), new VTLVector2(4.5f, 6.5f));
        var seen = new HashSet<float>();
        for (int seed = 0; seed < 20; seed++)
        {
            // Both free cells lie in row 6, so lasers and hit points are equal and only the
            // shuffle can order them. Reseeding before each call makes the result repeatable.
            PlayfieldRandom.Source = new Random(seed);
            var order = s.HLaserPriority();
            Assert.Equal(2, order.Count);
            seen.Add(order[0].x);
        }
        Assert.Equal(2, seen.Count); // both cells come first for some shuffle
    }

    [Fact]
    public void FromAnAssetWithoutGridOrPalette_LaunchesFromTheCentreAndNamesNothing()
    {
        var asset = new StageAsset { StartBallCount = 7, BallLaunchStart = 0.25f };
        asset.StartingLayout.AllBricks.Add(f.Brick(0.5f, 5.5f, 3));
        var s = new StageState(asset);

        Assert.Equal(0f, s.LastShotXPosition);
        Assert.Equal(7, s.RuntimeBallCount);
        Assert.NotEqual(Guid.Empty, s.attemptID);
        // The state works on copies of the bricks; otherwise damage during play would change the
        // authored stage.
        Assert.NotSame(asset.StartingLayout.AllBricks[0], s.Layout.AllBricks[0]);
        var json = StageStateJson.Serialize(s);
        Assert.Contains("\"colorPaletteName\":null,\"visibleGridName\":null", json);

        asset.visibleGrid = f.Host.Runtime.Resources.Load<VTLVisibleGridSO>("VisibleGridSOs/G10");
        // The launch start is a fraction of the grid's width, measured from the centre: 0.25 * 10
        // = 2.5. Without a grid there is no width, hence the 0 above.
        Assert.Equal(2.5f, new StageState(asset).LastShotXPosition);
    }

    [Fact]
    public void GetRow_IgnoresHeightsAtOrAboveDown()
    {
        var s = f.State("G10", f.Brick(0.5f, 15f, 1), f.Brick(1.5f, 15f, 1), f.Brick(1.5f, 14.5f, 1));
        // Two bricks lie at height 15, but that equals G10's Down, so the row reads as empty.
        // GetColumn has no such limit and finds the bricks at 15 and 14.5.
        Assert.Empty(s.GetRow(15f, s.Layout));
        Assert.Single(s.GetRow(14.5f, s.Layout));
        Assert.Equal(2, s.GetColumn(1.5f, s.Layout).Count);
    }

    /// <summary>
    /// Rows 1 to 13 are the same range that GetShuffledPositions covers in G10, so the cells passed
    /// in are the only candidates left. They are matched by exact equality, which works because
    /// halves are exact in a float.
    /// </summary>
    private StageState FullGridExcept(params VTLVector2[] free)
    {
        var s = f.State("G10");
        for (int row = 1; row <= 13; row++)
            for (int c = 0; c < 10; c++)
            {
                var p = new VTLVector2(-4.5f + c, row + 0.5f);
                if (!free.Contains(p)) s.Layout.AllBricks.Add(f.Brick(p.x, p.y, 1));
            }
        return s;
    }

    /// <summary>
    /// The cell must already hold a brick: for a free one FindIndex gives -1 and the assignment
    /// throws.
    /// </summary>
    private static void Replace(StageState s, VTLVector2 at, BrickEntity with)
    {
        int i = s.Layout.AllBricks.FindIndex(b => b!.Position == at);
        s.Layout.AllBricks[i] = with;
    }
}
