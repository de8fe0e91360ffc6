using System.Numerics;
using Vantorel.Game.Playfield;
using Vantorel.Services;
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

    /// <summary>
    /// The bounces of the aimed path's first segment: the brick straight above counts either way, the side wall only
    /// when walls count; a trigger in the way (a prop a ball flies through) is no bounce, and the queries' own trigger
    /// setting is back afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, false, 1)]
    [InlineData(false, false, false, 1)]
    [InlineData(false, true, false, 0)]
    [InlineData(true, true, true, 1)]
    public void The_bounces_in_the_aimed_direction_count_walls_and_bricks_or_bricks_only_and_no_trigger(bool atTheBrick, bool bricksOnly, bool triggerInTheWay, int expected)
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        if (triggerInTheWay)
        {
            var trigger = new Vantorel.Engine.GameObject("Trigger");
            trigger.Layer = world.Controller.GetAllBrickControllersDirect()[0].gameObject.Layer;
            trigger.transform.Position = new Vector3(0.5f, 5f, 0f);
            var circle = trigger.AddComponent<Vantorel.Engine.CircleCollider2D>();
            circle.Radius = 0.4f;
            circle.IsTrigger = true;
            world.Frames(1);
        }
        world.Host.TouchDown(world.AimPoint(atTheBrick ? new Vector2(0.5f, 9.35f) : new Vector2(50f, 8f)));
        world.Frames(3);
        Vantorel.Engine.Physics2D.QueriesHitTriggers = true;
        Assert.Equal(expected, world.Controller.GetNumBouncesInDirection(1, bricksOnly));
        Assert.True(Vantorel.Engine.Physics2D.QueriesHitTriggers);
    }

    [Fact]
    public void The_recently_aimed_at_bricks_leave_out_a_destroyed_one()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5), StageWorld.Brick(2.5f, 9.5f, 5)));
        world.Ready();
        world.Host.TouchDown(world.AimPoint(new Vector2(0.5f, 9.35f)));
        world.Frames(3);
        var aimed = Assert.Single(world.Controller.GetRecentlyAimedAtBricks());
        Vantorel.Engine.EngineObject.DestroyImmediate(aimed.gameObject);
        Assert.Single(world.Controller.glowingBricks);
        Assert.Empty(world.Controller.GetRecentlyAimedAtBricks());
    }

    /// <summary>
    /// The aiming tutorial: shown while the stage waits for its first shot, its hint the localised text and its
    /// fingertip swinging; hidden as soon as the player aims, and not shown again once a shot was taken.
    /// </summary>
    [Fact]
    public void The_aiming_tutorial_shows_before_the_first_shot_only_and_swings()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 50)));
        world.Ready();
        var c = world.Controller;
        var tutorial = c.AimlineTutorialRoot!;
        Assert.True(tutorial.ActiveInHierarchy);
        Assert.Equal(LocKey.VTL_AIM_TUTORIAL.Get(), tutorial.transform.Find("Hint")!.GetComponent<Vantorel.Engine.WorldText>()!.text);
        var pivot = tutorial.transform.Find("Pivot")!;
        float before = pivot.LocalEulerAngles.Z;
        world.Frames(15);
        Assert.NotEqual(before, pivot.LocalEulerAngles.Z, 1);
        Assert.True(c.AimlineTutorialAnimator!.isPlaying);

        world.Host.TouchDown(world.AimPoint(new Vector2(0.3f, 1f)));
        world.Frames(3);
        Assert.False(tutorial.ActiveSelf);
        world.Host.TouchUp(world.AimPoint(new Vector2(0.3f, 1f)));
        world.RunUntilState(AWAITING_TOUCH);
        world.Frames(3);
        Assert.Equal(1, world.State.shotsTaken);
        Assert.False(tutorial.ActiveSelf);
    }

    /// <summary>
    /// The tutorial's hint stays inside the field wherever the launch point lies (the balls come back near a wall),
    /// in a language with a long hint too, and over the launch point where there is room.
    /// </summary>
    [Theory]
    [InlineData("EN", 0.02f)]
    [InlineData("RU", 0.02f)]
    [InlineData("RU", 0.98f)]
    [InlineData("DE", 0.5f)]
    public void The_aiming_hint_stays_inside_the_field_wherever_the_launch_point_lies(string language, float share)
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 50)));
        world.Ready();
        QRXLocalization.SetLanguage(language);
        var c = world.Controller;
        var field = c.CachedPlayfieldMetricsRectangle;
        var launch = c.LaunchPointMarker!.transform;
        launch.Position = new Vector3(field.XMin + field.Width * share, launch.Position.Y, launch.Position.Z);
        world.Frames(2);
        var hint = c.AimlineTutorialRoot!.transform.Find("Hint")!;
        var text = hint.GetComponent<Vantorel.Engine.WorldText>()!;
        Assert.Equal(LocKey.VTL_AIM_TUTORIAL.Get(), text.text);
        float half = text.PreferredSize.X / 2f;
        float x = hint.Position.X;
        Assert.True(x - half >= field.XMin && x + half <= field.XMax, $"hint {x - half}..{x + half} outside the field {field.XMin}..{field.XMax}");
        if (share == 0.5f) Assert.Equal(launch.Position.X, x, 3);
    }
    /// <summary>
    /// The hint keeps clear of the bricks: at its height below bricks that start high (the game's stages), lower under
    /// a brick that reaches down below it, hidden where no room is left above the fingertip's swing, and at its height
    /// again when the low brick lies beside it. The fingertip swings in every case.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 7f, true, true)]
    [InlineData(0.5f, 0.5f, 5f, true, false)]
    [InlineData(0.5f, 0.5f, 3.3f, false, false)]
    [InlineData(0.02f, 0.95f, 3.3f, true, true)]
    public void The_aiming_hint_keeps_clear_of_the_bricks_or_hides_where_there_is_no_room(float launchShare, float brickShare, float brickBottom, bool shown, bool atItsHeight)
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 50)));
        world.Ready();
        var c = world.Controller;
        var field = c.CachedPlayfieldMetricsRectangle;
        var launch = c.LaunchPointMarker!.transform;
        launch.Position = new Vector3(field.XMin + field.Width * launchShare, launch.Position.Y, launch.Position.Z);
        var brick = Assert.Single(c.AllBrickControllers);
        float extent = brick.GetCoreSpriteRenderer()!.boundsSize.Y / 2f;
        brick.SetPosition(field.XMin + field.Width * brickShare, launch.Position.Y + brickBottom + extent);
        world.Frames(3);
        Assert.True(brick.IsVisible());

        var tutorial = c.AimlineTutorialRoot!;
        Assert.True(tutorial.ActiveInHierarchy);
        var hint = tutorial.transform.Find("Hint")!;
        Assert.Equal(shown, hint.gameObject.ActiveSelf);
        if (!shown) return;
        var text = hint.GetComponent<Vantorel.Engine.WorldText>()!;
        float top = hint.Position.Y + text.PreferredSize.Y / 2f;
        float above = hint.Position.Y - text.PreferredSize.Y / 2f - launch.Position.Y;
        Assert.True(above > AimlineTutorialBuilder.FingerDistance, $"the hint's lines start {above} above the launch point, over the fingertip");
        if (atItsHeight) Assert.Equal(AimlineTutorialBuilder.HintHeight, hint.LocalPosition.Y, 3);
        else
        {
            Assert.True(hint.LocalPosition.Y < AimlineTutorialBuilder.HintHeight);
            Assert.True(top <= brick.GetPosition().Y - extent, $"the hint's top {top} reaches the brick's bottom {brick.GetPosition().Y - extent}");
        }
    }
}
