using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Stage;

/// <summary>
/// The built-in player ends a volley that drags on with the recall button, as a player would: a ball caught in a
/// pocket it cannot leave (over a blocker, under a closed roof) would otherwise keep an unattended run in one volley
/// for minutes.
/// </summary>
public sealed class AutoPlayerRecallTests
{
    [Theory]
    [InlineData(0.3f, 1f, true)]        // the volley has dragged on and few enough balls fly: recall
    [InlineData(1000f, 1f, false)]      // the volley ends long before the player would press
    public void ADraggedOutVolleyIsRecalledOnce(float afterSeconds, float whenLeft, bool recalled)
    {
        using var world = new StageWorld(() => StageWorld.NewState(6, StageWorld.Brick(0.5f, 9.5f, 999), StageWorld.Brick(4.5f, 9.5f, 999))).Ready();
        var player = StageAutoPlayer.Attach(new GameObject("Player"), 3);
        player.recallAfterSeconds = afterSeconds;
        player.recallWhenLeftFraction = whenLeft;
        Assert.True(world.RunUntil(() => world.State.shotsTaken >= 1 && world.Controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH),
            "The first volley did not end. " + world.Describe());
        Assert.Equal(recalled ? 1 : 0, world.State.manualRecallsUsed);
        Assert.Equal(recalled ? 1 : 0, world.PlayCount(world.Shell.recallButton));
        Assert.Empty(world.Errors);
    }
}
