using System.Numerics;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class AimingTests
{
    private static float Degrees(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, 1f, 0f)]      // straight above
    [InlineData(1f, 0f, 84f)]     // level with the launch point: the minimum angle
    [InlineData(3f, -5f, 84f)]    // below and to the right: the minimum angle on that side
    [InlineData(-3f, -5f, -84f)]  // below and to the left
    [InlineData(-1f, 0.01f, -84f)]
    [InlineData(0f, -1f, 0f)]     // straight below has no side: it goes up
    [InlineData(1f, 1f, 44.8f)]   // 45° lies between the steps 44.8° and 45.36°; 230.36 rounds to 230
    public void The_direction_is_never_flatter_than_the_minimum_angle_and_snaps_to_a_step(float x, float y, float expectedDegrees)
    {
        var d = StageController.LimitAndSnap(new Vector2(x, y), 6f, 300);
        Assert.Equal(1f, d.Length(), 4);
        Assert.Equal(expectedDegrees, Degrees(d), 3);
    }

    [Fact]
    public void Three_hundred_steps_give_301_directions_056_degrees_apart()
    {
        var angles = new SortedSet<double>();
        for (double theta = -179.9; theta < 180; theta += 0.013)
        {
            double r = theta * Math.PI / 180;
            var d = StageController.LimitAndSnap(new Vector2((float)Math.Sin(r), (float)Math.Cos(r)), 6f, 300);
            angles.Add(Math.Round(Degrees(d), 3));
        }
        Assert.Equal(301, angles.Count);
        Assert.Equal(-84.0, angles.Min, 3);
        Assert.Equal(84.0, angles.Max, 3);
        var list = angles.ToList();
        for (int i = 1; i < list.Count; i++) Assert.Equal(0.56, list[i] - list[i - 1], 2);
    }

    [Theory]
    [InlineData(1f, 1f, 90f)]   // step 1.5 goes to the even step 2
    [InlineData(-1f, 1f, -90f)] // step 0.5 goes to the even step 0
    public void A_direction_halfway_between_two_steps_goes_to_the_even_step(float x, float y, float expectedDegrees)
    {
        var d = new Vector2(x, y);
        StageController.PossiblyQuantizeShotAngle(ref d, 0f, 2);
        Assert.Equal(expectedDegrees, Degrees(d), 3);
    }

    [Fact]
    public void No_steps_leave_the_direction_alone()
    {
        var d = new Vector2(0.3f, 0.7f);
        StageController.PossiblyQuantizeShotAngle(ref d, 6f, 0);
        Assert.Equal(new Vector2(0.3f, 0.7f), d);
    }

    [Fact]
    public void A_release_over_a_blocked_point_cancels_the_shot()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        world.Shell.HeaderBottom = 900f;
        var inField = world.AimPoint(new Vector2(0.2f, 1f));
        world.Host.TouchDown(inField);
        world.Frames(3);
        Assert.Equal(AIMING, world.Controller.fingerPlaySequence);

        world.Host.TouchUp(new Vector2(inField.X, 950f));
        world.Frames(3);
        Assert.Equal(AWAITING_TOUCH, world.Controller.fingerPlaySequence);
        Assert.Equal(0, world.State.shotsTaken);
        Assert.Empty(world.Controller.BallsInFlight);
        Assert.False(world.Controller.aimArrow!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_touch_begun_over_a_blocked_point_never_aims()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        world.Shell.HeaderBottom = 900f;
        var inField = world.AimPoint(new Vector2(0.2f, 1f));
        world.Host.TouchDown(new Vector2(inField.X, 950f));
        world.Frames(2);
        world.Host.TouchMove(inField);
        world.Frames(3);
        world.Host.TouchUp(inField);
        world.Frames(3);
        Assert.Equal(AWAITING_TOUCH, world.Controller.fingerPlaySequence);
        Assert.Equal(0, world.State.shotsTaken);
    }

    [Fact]
    public void The_aim_line_stops_at_the_first_brick_and_makes_it_glow()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        world.Host.TouchDown(world.AimPoint(new Vector2(0.5f, 9.35f)));
        world.Frames(3);
        var c = world.Controller;
        Assert.Equal(3, c.NumAimlineSegments);
        var first = c.aimLines[0];
        Assert.True(first.gameObject.ActiveSelf);
        var end = first.GetPosition(1);
        Assert.InRange(end.Y, 8.8f, 9.0f); // the ball's centre one radius below the brick's face
        Assert.Single(c.glowingBricks);
        Assert.True(c.glowingBricks[0].brickVizTemplate!.glowing);

        world.Host.TouchUp(new Vector2(10f, 10f)); // a release far down in the field still launches
        world.Frames(2);
        Assert.Empty(c.glowingBricks);
        Assert.Equal(EMITTING, c.fingerPlaySequence);
    }
}
