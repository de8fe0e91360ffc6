/*
 * Presses each power-up's button on a live stage and checks the result in three places: the stage
 * state, the live brick controllers and the stock or diamonds. World builds the stage and stocks
 * the power-ups, and a press goes through OnPowerupButtonClicked as in play. Some effects show at
 * once, while others need frames, a whole volley or a given finger-play state before they settle.
 * The undo tests also follow an intent from the press until it is honoured or dropped, since the
 * refund depends on which happens.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;

namespace Vantorel.Tests.Powerups.Manual;

/// <summary>What each of the seven power-ups does to a live stage.</summary>
public sealed class ManualPowerupStageTests
{
    /// <summary>
    /// Stock starts at five for each power-up, so the amounts expected below count down from five;
    /// the undo tests set their own. The seed fixes the stage's random choices.
    /// </summary>
    private static PowerupWorld World(Func<StageState> state, int seed = 1)
    {
        var w = new PowerupWorld(state, seed);
        w.Progression.currentXP = 300 * 30;
        foreach (var p in w.Manager.GetAllPowerupData()) p.amount = 5;
        return w;
    }

    /// <summary>
    /// Moves the launch point sideways and keeps its height and depth, since the blockers choose
    /// their side by its x alone.
    /// </summary>
    private static void SetLaunchX(PowerupWorld w, float x)
    {
        var marker = w.Stage.Controller.LaunchPointMarker!.transform;
        marker.Position = new Vector3(x, marker.Position.Y, marker.Position.Z);
    }

    /// <summary>The live brick's kind, told by its prop component.</summary>
    private static string? KindOf(BrickController b) =>
        b.GetComponent<Blockers>() is not null ? "Brick_Blocker"
        : b.GetComponent<ActivateableLaser>() is not null ? "Laser"
        : b.GetComponent<CollectableExtraBalls>() is not null ? "Brick_ExtraBall1" : null;

    /// <summary>
    /// Reads the state's layout in list order, so comparing with an array also checks the order in
    /// which the blockers were added.
    /// </summary>
    private static List<float> BlockerXs(PowerupWorld w) => w.State.Layout.AllBricks
        .Where(b => b!.BrickViz?.name == "Brick_Blocker").Select(b => b!.Position.x).ToList();

    /// <summary>
    /// Blockers start at the wall farther from the launch point and work inwards; a launch at 0
    /// sends them left. The counts fit (across - 1) / 2 rounded down: 3 for 7 columns and 4 for
    /// both 9 and 10. With 10 columns the centres lie on halves, so the run is 4.5 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(7, 0f, new[] { -3f, -2f, -1f })]
    [InlineData(7, -1f, new[] { 3f, 2f, 1f })]
    [InlineData(9, -1f, new[] { 4f, 3f, 2f, 1f })]
    [InlineData(9, 2f, new[] { -4f, -3f, -2f, -1f })]
    [InlineData(10, -1f, new[] { 4.5f, 3.5f, 2.5f, 1.5f })]
    public void Blockers_LineTheLowestRow_AwayFromTheLaunchPoint_OnCellCentres(int across, float launchX, float[] expected)
    {
        using var w = World(() => PowerupWorld.Grid(across, 3, StageWorld.Brick(0, 8.5f, 20)));
        SetLaunchX(w, launchX);
        w.Manager.blockers.OnPowerupButtonClicked();
        Assert.Equal(expected, BlockerXs(w));
        Assert.All(w.State.Layout.AllBricks.Where(b => b!.BrickViz?.name == "Brick_Blocker"), b => Assert.Equal(0.5f, b!.Position.y));
        Assert.True(w.Manager.blockers.currentlyInUse); // until the next volley is launched
        // The layout and the live stage are kept separately, so the blockers must turn up in both.
        Assert.Equal(expected.Length, w.Stage.Controller.AllBrickControllers.Count(b => b && KindOf(b) == "Brick_Blocker"));
    }

    [Fact]
    public void Blockers_DestroyABrickInTheirCell_ButAPropStays()
    {
        // With the launch point at -1 the blockers take columns 4 to 1, so the first meets the
        // brick and the second meets the laser.
        using var w = World(() => PowerupWorld.Grid(9, 3, StageWorld.Brick(4, 0.5f, 9), PropFixtures.At("Brick_LaserH", 3, 0.5f),
            StageWorld.Brick(0, 8.5f, 20)));
        SetLaunchX(w, -1f);
        w.Manager.blockers.OnPowerupButtonClicked();
        // Gives the destroyed brick time to leave the live list.
        w.Stage.Frames(2);
        Assert.DoesNotContain(w.Stage.Controller.AllBrickControllers, b => b && b.GetPosition() == new Vector2(4, 0.5f) && KindOf(b) != "Brick_Blocker");
        Assert.Contains(w.Stage.Controller.AllBrickControllers, b => b && b.GetPosition() == new Vector2(3, 0.5f) && KindOf(b) == "Laser");
        // Column 3 still gets its blocker, so it shares that cell with the laser.
        Assert.Equal(new[] { 4f, 3f, 2f, 1f }, BlockerXs(w));
    }

    [Fact]
    public void ClearLine_DestroysTheLowestRow_ButLeavesThePropAndTheCollectable()
    {
        // The lowest row, at 2.5, mixes two bricks with a laser and an extra ball; the brick at
        // 5.5 checks that higher rows are untouched.
        using var w = World(() => StageWorld.NewState(3, StageWorld.Brick(-1.5f, 2.5f, 9), StageWorld.Brick(0.5f, 2.5f, 9),
            PropFixtures.At("Brick_LaserV", 1.5f, 2.5f), PropFixtures.At("Brick_ExtraBall1", 2.5f, 2.5f), StageWorld.Brick(0.5f, 5.5f, 9)));
        w.Manager.clearLine.OnPowerupButtonClicked();
        // The press changes the stage's state straight away. The power-up is not marked as in use,
        // unlike the blockers, because its effect ends with this sequence.
        Assert.Equal(StageController.FingerPlaySequenceType.CLEARLINE_OBSERVE, w.Stage.Controller.fingerPlaySequence);
        Assert.False(w.Manager.clearLine.currentlyInUse);
        w.Stage.RunUntilState(StageController.FingerPlaySequenceType.AWAITING_TOUCH);
        var left = w.Stage.Controller.AllBrickControllers.Where(b => b).Select(b => (b.GetPosition(), KindOf(b))).ToList();
        Assert.Equal(3, left.Count);
        // The survivors keep their heights, so clearing the line does not advance the rows.
        Assert.Contains((new Vector2(1.5f, 2.5f), "Laser"), left);
        Assert.Contains((new Vector2(2.5f, 2.5f), "Brick_ExtraBall1"), left);
        Assert.Contains(left, l => l.Item1 == new Vector2(0.5f, 5.5f));
    }

    [Fact]
    public void ThreeProps_PlaceThreeLasersOnEmptyCells_AndSnapshotTheState()
    {
        // The cells and laser kinds are drawn at random, so the checks accept any kind and look at
        // the number and the distinct positions.
        using var w = World(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 8.5f, 20), StageWorld.Brick(-2.5f, 6.5f, 20)), seed: 4);
        w.Manager.threeProps.OnPowerupButtonClicked();
        var lasers = w.State.Layout.AllBricks.Where(b => b!.BrickViz?.name?.StartsWith("Brick_Laser") == true).ToList();
        Assert.Equal(3, lasers.Count);
        Assert.Equal(3, lasers.Select(l => l!.Position).Distinct().Count());
        Assert.Equal(3, w.Stage.Controller.AllBrickControllers.Count(b => b && KindOf(b) == "Laser"));
        Assert.False(w.Manager.threeProps.currentlyInUse);
        // The undo snapshot already holds the lasers, so an undo back to it does not take them
        // away after they were paid for.
        Assert.Contains("Brick_Laser", VTLGameEngine.OneUndoLevel);
    }

    [Fact]
    public void ThreeProps_StopAtAHorizontalPickWhenItsListIsEmpty_AndStillEnd()
    {
        using var w = World(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 8.5f, 20)));
        w.Manager.LaserV = w.Manager.LaserX = null; // only horizontal picks
        // Fill every cell the priorities consider, so the horizontal list is empty.
        var grid = w.State.GetGrid();
        // Row 0 and the top row are left open on purpose: the laser priorities do not consider
        // them, as the empty list below confirms.
        for (int row = 1; row <= grid.Down - 2; row++)
            for (int i = 0; i < grid.Across; i++)
                w.State.Layout.AllBricks.Add(StageWorld.Brick(grid.left + i + grid.HalfCellCenterX(), row + 0.5f, 1));
        Assert.Empty(w.State.HLaserPriority());
        w.Manager.threeProps.OnPowerupButtonClicked();
        Assert.DoesNotContain(w.State.Layout.AllBricks, b => b!.BrickViz?.name == "Brick_LaserH");
        Assert.False(w.Manager.threeProps.currentlyInUse);
        // The use is still charged, 5 to 4, although no laser was placed.
        Assert.Equal(4, w.Manager.threeProps.amount);
    }

    [Fact]
    public void SpinyBall_IsRefusedOnceItsUsesEqualTheBallCount()
    {
        // Two balls allow two uses, one spiny ball each. The third press is refused without a
        // charge, so stock stops at 5 - 2 = 3.
        using var w = World(() => StageWorld.NewState(2, StageWorld.Brick(0.5f, 8.5f, 20)));
        var spiny = w.Manager.spinyBall;
        spiny.OnPowerupButtonClicked();
        spiny.OnPowerupButtonClicked();
        Assert.False(spiny.UseAllowed());
        spiny.OnPowerupButtonClicked();
        Assert.Equal(3, spiny.amount);
        Assert.Equal(2, w.Stage.Controller.GetNumSpinyBallsToLaunch());
        Assert.False(spiny.currentlyInUse);
    }

    [Fact]
    public void Paddle_ArmsOneVolley_AndThePreShotStateClearsIt()
    {
        using var w = World(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 8.5f, 20)));
        w.Manager.paddle.OnPowerupButtonClicked();
        Assert.True(w.Manager.paddle.currentlyInUse);
        Assert.True(((IStagePowerUps)w.Manager).paddleInUse);
        // The paddle lasts for this one volley; coming round to the pre-shot state afterwards
        // clears the flag.
        w.Stage.PlayVolley(new Vector2(0.3f, 1f));
        Assert.False(w.Manager.paddle.currentlyInUse);
    }

    [Fact]
    public void Undo_AtStockZero_Charges25AndLeavesZero_AndIsRefundedWhenTheIntentIsDropped()
    {
        using var w = World(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 8.5f, 20)));
        var undo = w.Manager.undo;
        undo.amount = 0;
        w.Diamonds = 100;
        undo.OnPowerupButtonClicked(); // the stage waits for a touch: an undo would be dropped, so nothing is charged
        Assert.Equal((100, 0), (w.Diamonds, undo.amount));
        Assert.False(w.Stage.Controller.UndoIntentSignalled);

        // An undo needs a shot in progress, so the same press that was ignored before now goes
        // through.
        w.Stage.ShootTowards(new Vector2(0.3f, 1f));
        Assert.True(w.Stage.Controller.isUndoPossible());
        undo.OnPowerupButtonClicked();
        // The bought undo is spent at once: 100 - 25 = 75 diamonds, with stock still at 0.
        Assert.Equal((75, 0), (w.Diamonds, undo.amount));
        // One claim is recorded, so the earlier ignored press left no trace.
        Assert.Equal(new[] { (PowerupTypes.Undo, SourceTypes.PurchasedWithDiamonds, 1) }, w.State.powerupsClaimed);
        Assert.True(w.Stage.Controller.UndoIntentSignalled);

        w.Stage.Controller.DropUndoIntent();
        // The refund follows the payment: the diamonds come back and stock is not raised.
        Assert.Equal((100, 0), (w.Diamonds, undo.amount));
    }

    [Fact]
    public void Undo_FromStock_IsGivenBackWhenDropped_AndNotWhenHonoured()
    {
        using var w = World(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 8.5f, 20)));
        var undo = w.Manager.undo;
        undo.amount = 2;
        w.Stage.ShootTowards(new Vector2(0.3f, 1f));
        undo.OnPowerupButtonClicked();
        Assert.Equal(1, undo.amount);
        undo.OnPowerupButtonClicked(); // one undo at a time
        Assert.Equal(1, undo.amount);
        // Forcing the pre-shot state makes the check refuse the pending undo. It returns false and
        // gives the item back, 1 to 2.
        w.Stage.Controller.fingerPlaySequence = StageController.FingerPlaySequenceType.PRE_SHOT;
        Assert.False(w.Stage.Controller.CheckAndClearUndoIntent());
        Assert.Equal(2, undo.amount);

        w.Stage.Controller.fingerPlaySequence = StageController.FingerPlaySequenceType.OBSERVING;
        undo.OnPowerupButtonClicked();
        // Here the undo is honoured, which makes the charge final; the drop that follows has no
        // pending intent to refund, so stock stays at 1.
        Assert.True(w.Stage.Controller.CheckAndClearUndoIntent());
        w.Stage.Controller.DropUndoIntent(); // nothing is listening any more
        Assert.Equal(1, undo.amount);
    }
}
