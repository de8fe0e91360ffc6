/*
 * Exercises the static game engine's undo snapshots, win check and brick counts on stage states
 * built by the fixture, with no live scene. A test hands a state to InitWithStageState, changes it
 * or the fake score, and reads the answers back from the engine. Undo has a fixed order:
 * UpdateAndSaveState takes the snapshot, ActivateUndo marks it pending, and ApplyAndConsumeUndo
 * swaps in the state read from it. Since the engine and its Score are static, each test installs
 * its own score and clears it afterwards.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

public sealed class VTLGameEngineTests : IDisposable
{
    private readonly PlayfieldFixture f = new();
    private readonly FakeScore score = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the static Score is replaced
    /// before the test body runs.
    /// </summary>
    public VTLGameEngineTests() => VTLGameEngine.Score = score;

    public void Dispose()
    {
        // The engine outlives the test instance, so without this reset a later test class would
        // still reach this fake score.
        VTLGameEngine.Score = null;
        f.Dispose();
    }

    /// <summary>
    /// The setter writes the same field a test reads, so Total shows directly what an undo put
    /// back.
    /// </summary>
    private sealed class FakeScore : IStageScore
    {
        public int Total;
        public int _GetCurrentTotalScore() => Total;
        public void _SetCurrentTotalScore(int s) => Total = s;
    }

    [Fact]
    public void Undo_ReturnsToTheVolleyStart_Once_AndCountsOneUndo()
    {
        var s = f.State("G10", f.Brick(0.5f, 5.5f, 3), f.Brick(1.5f, 5.5f, 2));
        VTLGameEngine.InitWithStageState(s);
        score.Total = 50;
        // The snapshot holds brick health 3 and score 50. The volley below changes them to 0 and
        // 80, and the undo has to bring back both.
        VTLGameEngine.UpdateAndSaveState();

        // The volley: a brick breaks, the score rises.
        s.Layout.AllBricks[0]!.Health = 0;
        s.Layout.AllBricks[0]!.SetDoomed();
        score.Total = 80;

        VTLGameEngine.ActivateUndo();
        // ActivateUndo only raises the pending flag; the current state is exchanged in
        // ApplyAndConsumeUndo.
        Assert.True(VTLGameEngine.IsUndoPending());
        VTLGameEngine.ApplyAndConsumeUndo();

        var restored = VTLGameEngine.CurrentStageState!;
        // The restored state is a new object read from the snapshot, so a reference taken before
        // the undo is stale. The attempt ID still matches, because the undo continues the same
        // attempt.
        Assert.NotSame(s, restored);
        Assert.Equal(2, restored.Layout.AllBricks.Count);
        Assert.Equal(3, restored.Layout.AllBricks[0]!.Health);
        Assert.Equal(1, restored.undosUsed);
        Assert.Equal(50, score.Total);
        Assert.Equal(s.attemptID, restored.attemptID);
        Assert.False(VTLGameEngine.IsUndoPending());

        // A second undo before the next volley has nothing to return to.
        VTLGameEngine.ActivateUndo();
        Assert.False(VTLGameEngine.IsUndoPending());
        VTLGameEngine.ApplyAndConsumeUndo();
        Assert.Same(restored, VTLGameEngine.CurrentStageState);
        Assert.Equal(1, restored.undosUsed);
    }

    [Fact]
    public void AnUnreadableSnapshot_IsLoggedAndDropped_AndTheCurrentStateStays()
    {
        var s = f.State("G10", f.Brick(0.5f, 5.5f, 3));
        VTLGameEngine.InitWithStageState(s);
        VTLGameEngine.UpdateAndSaveState();
        // The text breaks off after the property name, so it is not valid JSON and reading it must
        // fail.
        typeof(VTLGameEngine).GetProperty(nameof(VTLGameEngine.OneUndoLevel))!.SetValue(null, "{\"Layout\":");
        VTLGameEngine.ActivateUndo();

        VTLGameEngine.ApplyAndConsumeUndo();

        Assert.Same(s, VTLGameEngine.CurrentStageState);
        // A failed restore must not cost the player an undo, and the bad text is cleared so that
        // it cannot be tried again.
        Assert.Equal(0, s.undosUsed);
        Assert.False(VTLGameEngine.IsUndoPending());
        Assert.Null(VTLGameEngine.OneUndoLevel);
        Assert.Contains(f.Errors, e => e.Contains("undo snapshot could not be read"));
    }

    [Fact]
    public void SnapshotPrunesAndKeepsTheScore_AndTheSanityCheckKeepsOneBall()
    {
        var dead = f.Brick(0.5f, 5.5f, 0);
        var s = f.State("G10", dead, f.Brick(1.5f, 5.5f, 2));
        s.RuntimeBallCount = 0;
        VTLGameEngine.InitWithStageState(s);
        Assert.Equal(1, s.RuntimeBallCount);

        score.Total = 33;
        VTLGameEngine.UpdateAndSaveState();
        // The brick with no hit points is removed from the live state itself, not just from the
        // saved text.
        Assert.Single(s.Layout.AllBricks);
        Assert.Equal(33, s.scoreOnlyForUndoPurposes);
        Assert.Equal(VTLGameEngine.LastSerializedStageState, VTLGameEngine.OneUndoLevel);
        // Serializing after the save gives the same text, which shows that pruning and storing the
        // score happen before the snapshot is written.
        Assert.Equal(StageStateJson.Serialize(s), VTLGameEngine.LastSerializedStageState);
    }

    [Fact]
    public void FinishGameplay_KeepsTheFinishedStateAsTheFreshest()
    {
        var s = f.State("G10");
        VTLGameEngine.InitWithStageState(s);
        Assert.True(VTLGameEngine.HaveStageInProgress());
        VTLGameEngine.FinishGameplay();
        Assert.False(VTLGameEngine.HaveStageInProgress());
        // Finishing ends the stage in progress but keeps its state reachable until the next
        // InitWithStageState replaces it.
        Assert.Same(s, VTLGameEngine.GetFreshestStageState());
        var next = f.State("G10");
        VTLGameEngine.InitWithStageState(next);
        Assert.Same(next, VTLGameEngine.GetFreshestStageState());
    }

    [Fact]
    public void Win_CountsOnlyKindsThatKeepTheGameGoing()
    {
        var noImplication = PlayfieldFixture.Kind("NoImplication", BrickType.Standard, null);
        var invalid = PlayfieldFixture.Kind("Invalid", BrickType.Standard, PresenceImplication.INVALID);
        // Each of the four bricks has 9 hit points and the game still counts as won, so the kind
        // decides: a prop, an extra ball, a missing implication and INVALID do not hold it open.
        VTLGameEngine.InitWithStageState(f.State("G10", f.Brick(0.5f, 5.5f, 9, f.Prop), f.Brick(1.5f, 5.5f, 9, f.ExtraBall), f.Brick(2.5f, 5.5f, 9, noImplication), f.Brick(3.5f, 5.5f, 9, invalid)));
        Assert.True(VTLGameEngine.HasGameBeenWon());

        var doomedSquare = f.Brick(4.5f, 5.5f, 0);
        doomedSquare.SetDoomed();
        VTLGameEngine.CurrentStageState!.Layout.AllBricks.Add(doomedSquare);
        Assert.False(VTLGameEngine.HasGameBeenWon()); // neither hit points nor doom are looked at
    }

    [Theory]
    [InlineData(13.5f, 5, false)] // visible, with hit points
    [InlineData(13.5f, 0, true)]  // no hit points left
    [InlineData(14.5f, 5, true)]  // above the appearance line (14)
    [InlineData(14.0f, 5, true)]  // on it
    public void AllVisibleBricksDestroyed_LooksAtVisibleBricksWithHitPoints(float y, int health, bool destroyed)
    {
        // The prop at height 2.5 is visible and has 5 hit points in each row, yet three rows
        // expect true, so props are left out of this check as well.
        VTLGameEngine.InitWithStageState(f.State("G10", f.Brick(0.5f, y, health), f.Brick(1.5f, 2.5f, 5, f.Prop)));
        Assert.Equal(destroyed, VTLGameEngine.AllVisibleBricksDestroyed());
    }

    [Fact]
    public void Counts_OfRemainingBricksAndHiddenLines()
    {
        VTLGameEngine.InitWithStageState(f.State("G10",
            f.Brick(0.5f, 16.5f, 2), f.Brick(1.5f, 16.5f, 2), f.Brick(2.5f, 17.5f, 1, f.Prop), f.Brick(0.5f, 13.5f, 4),
            f.Brick(3.5f, 20.5f, 0), f.Brick(3.5f, 3.5f, 1, f.ExtraBall)));
        Assert.Equal(2, VTLGameEngine.GetRemainingLinesCount()); // 16 and 17: the dead brick at 20 and visible ones do not count
        Assert.Equal(3, VTLGameEngine.GetRemainingBrickCount()); // standard bricks with hit points only

        // Only the height matters: x = 99 lies far outside the field and still passes, while y =
        // 14 exactly is already hidden.
        Assert.True(VTLGameEngine.IsVisible(new VTLVector2(99f, 13.99f)));
        Assert.False(VTLGameEngine.IsVisible(new VTLVector2(0f, 14f)));
        VTLGameEngine.AddExtraBalls(3);
        Assert.Equal(4, VTLGameEngine.CurrentStageState!.RuntimeBallCount); // 0 became 1 on init
        VTLGameEngine.CurrentStageState.boostsUsed.Add(BoostType.Portals);
        Assert.True(VTLGameEngine.StageContainsBoost(BoostType.Portals));
        Assert.False(VTLGameEngine.StageContainsBoost(BoostType.Earthquake));
    }
}
