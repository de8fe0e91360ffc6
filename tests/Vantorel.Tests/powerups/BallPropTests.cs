/*
 * Tests the props that act on balls by placing them as bricks in a StageWorld and driving them in
 * one of two ways. Some tests shoot a real ball and wait for its effect; others call the prop's
 * own entry points, such as OnBallEntered or AboutToMoveDown, to check a rule without a flight.
 * Effects on the layout are read from the world's stage state, which is also what a save or an
 * undo restores. Calls that destroy an object are followed by a few frames before the test looks
 * whether it is gone.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>The ball barrier, the ball cloner, the wormhole with its exit, the switch brick and the supershot area on a live stage.</summary>
public sealed class BallPropTests
{
    /// <summary>
    /// X goes first into Atan2 so that the angle is measured from the up axis, and Abs drops the
    /// side: (1, 1) and (-1, 1) both give 45, straight down gives 180.
    /// </summary>
    private static float DegreesFromUp(Vector2 v) => MathF.Abs(MathF.Atan2(v.X, v.Y)) * MathUtil.Rad2Deg;

    [Fact]
    public void A_ball_through_two_cloners_is_cloned_once_and_the_used_cloner_leaves_at_the_row_advance()
    {
        using var world = new StageWorld(() =>
        {
            // The low brick keeps the supershot (several row advances) away.
            var s = StageWorld.NewState(1, At("Brick_BallCloner", 0.5f, 4.5f), At("Brick_BallCloner", 0.5f, 7.5f), StageWorld.Brick(-4.5f, 4.5f, 50));
            // Puts the launch point under the two cloners, so a shot straight up meets both.
            s.LastShotXPosition = 0.5f;
            return s;
        });
        world.Ready();
        var first = PropAt<BallClonerProp>(world, 0.5f, 4.5f);
        var second = PropAt<BallClonerProp>(world, 0.5f, 7.5f);

        world.ShootTowards(new Vector2(0f, 1f));
        // Height 9 lies above the second cloner at 7.5, so by then a ball has passed both.
        Assert.True(world.RunUntil(() => world.Controller.BallsInFlight.Any(b => b && b.transform.Position.Y > 9f), 2000), world.Describe());
        var balls = world.Controller.BallParent!.GetComponentsInChildren<Ball2D>();
        Assert.Equal(2, balls.Length);
        // The ball and its clone both carry the marker, and the second cloner stays untriggered
        // although a ball went through it.
        Assert.All(balls, b => Assert.NotNull(b.GetComponent<ClonedMarker>()));
        Assert.Equal(2, world.Controller.BallsInFlight.Count);
        Assert.True(first.triggeredThisTurn);
        Assert.False(second.triggeredThisTurn);
        // At least one of the two balls is drawn paler; which one is not checked.
        Assert.Equal(0.75f, balls.Select(b => b.GetColor().A).Min(), 3);

        world.RunUntilState(StageController.FingerPlaySequenceType.AWAITING_TOUCH);
        var kinds = world.State.Layout.AllBricks.Where(b => b!.BrickViz?.name == "Brick_BallCloner").Select(b => b!.Position.y).ToList();
        // The used cloner from 4.5 is gone from the layout, and the unused one has moved one row
        // down, from 7.5 to 6.5.
        Assert.Equal(new[] { 6.5f }, kinds);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Barrier_exits_stay_within_the_spread_and_keep_the_ball_speed()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_BallBarrier", 0.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var barrier = PropAt<BallBarrierProp>(world, 0.5f, 6.5f);
        float spread = barrier.minxMaxAngleX;
        // The steepest exit has the spread plus its sine as its sideways part and its cosine as
        // its upward part; a spread of 1 would give about 45.5 degrees.
        float bound = MathF.Atan2(spread + MathF.Sin(spread * MathUtil.Deg2Rad), MathF.Cos(spread * MathUtil.Deg2Rad)) * MathUtil.Rad2Deg;
        float speed = world.Controller.ballParams!.ballSpeed;
        var ball = FlyingBall(world, new Vector2(0.5f, 6f), new Vector2(0.3f, -speed));

        var angles = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            // The same ball enters again with the velocity of its last exit, so a small speed
            // error at each exit would add up over the 300 passes.
            barrier.OnBallEntered(ball);
            var v = ball.GetVelocity();
            Assert.Equal(speed, v.Length(), 3);
            angles.Add(DegreesFromUp(v));
        }
        Assert.All(angles, a => Assert.InRange(a, 0f, bound + 0.01f));
        // Guards against a barrier that passes the range check by sending balls nearly straight
        // up: one exit at least must use over 60% of the bound.
        Assert.True(angles.Max() > bound * 0.6f, $"the spread is hardly used: at most {angles.Max()}° of {bound}°");
        Assert.True(barrier.triggeredThisTurn);
        Assert.Equal(PropSupport.TriggeredColor, barrier.sprite!.color);
    }

    [Fact]
    public void A_ball_prop_used_in_the_lost_volley_survives_a_continue_and_an_unused_one_stays_at_an_advance()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_BallBarrier", 0.5f, 6.5f), At("Brick_BallBarrier", 2.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var used = PropAt<BallBarrierProp>(world, 0.5f, 6.5f);
        var unused = PropAt<BallBarrierProp>(world, 2.5f, 6.5f);
        // The order matters: the prop is first marked to go, the continue takes the mark back, and
        // only then does the row advance ask whether it should leave.
        used.WillBeDestroyedNextMove();
        used.OnContinue();
        used.AboutToMoveDown();
        unused.AboutToMoveDown();
        world.Frames(2);
        Assert.True(used && unused);

        // Now the prop is used with no continue after it, so the same advance call removes it.
        used.OnBallEntered(FlyingBall(world, new Vector2(0.5f, 6f), new Vector2(0f, 5f)));
        used.AboutToMoveDown();
        world.Frames(2);
        Assert.False(used);
        // The entry must leave the layout too. AboutToMoveDown was called directly and no row
        // moved, so the old coordinates still identify it.
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.Position.x == 0.5f && b.Position.y == 6.5f);
    }

    [Fact]
    public void The_wormhole_exit_is_made_once_when_it_becomes_visible_and_a_ball_leaves_there_at_its_speed_within_the_spray()
    {
        // The default grid is 15 rows high, so a brick at 16.5 starts above the visible field and
        // has no exit yet.
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Wormhole", 0.5f, 16.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var brick = world.Controller.AllBrickControllers.Single(b => b.GetComponent<WormholeProp>() is not null);
        var wormhole = brick.GetComponent<WormholeProp>()!;
        Assert.False(brick.IsVisible());
        Assert.Null(wormhole.cachedWormholeOutput);

        // Becoming visible a second time must reuse the cached exit, not add another one.
        brick.ForceVisibility(true);
        brick.ForceVisibility(false);
        brick.ForceVisibility(true);
        var exits = world.Controller.EffectsParent!.GetComponentsInChildren<WormHoleOutput>();
        var exit = Assert.Single(exits);
        Assert.Same(exit, wormhole.cachedWormholeOutput);
        var grid = world.State.GetGrid();
        // The exit stands at the centre of a cell in the top row: with 15 rows down and 10 across,
        // y is 14.5 and x lies between -4.5 and 4.5.
        Assert.Equal(grid.Down - 0.5f, exit.transform.Position.Y, 4);
        Assert.InRange(exit.transform.Position.X, 0.5f - grid.Across / 2f, grid.Across / 2f - 0.5f);

        float spray = WormholeBoostConfig.CurrentSprayAngle();
        Assert.Equal(5f, spray);
        for (int i = 0; i < 50; i++)
        {
            var velocity = new Vector2(2f, 9f);
            var ball = FlyingBall(world, new Vector2(0.5f, 6f), velocity);
            wormhole.OnBallEntered(ball);
            // Reads the body's position, not the transform's, since no frame runs between the
            // entry and this check.
            Assert.Equal(exit.transform.Position.XY(), ball.rb2d!.Position);
            var v = ball.GetVelocity();
            Assert.Equal(velocity.Length(), v.Length(), 3);
            // Atan2 of the cross and dot products gives the angle between both velocities without
            // normalizing them. The spray is centred on the incoming direction, so a spray of 5
            // allows 2.5 degrees to either side.
            float turned = MathF.Abs(MathF.Atan2(velocity.X * v.Y - velocity.Y * v.X, Vector2.Dot(velocity, v))) * MathUtil.Rad2Deg;
            Assert.InRange(turned, 0f, spray / 2f + 0.001f);
            EngineObject.Destroy(ball.gameObject);
        }
        Assert.True(wormhole.triggeredThisTurn);

        // Its destruction takes the exit with it.
        brick.DestroyThyself();
        // Only the brick was destroyed; these frames let the removal reach the exit, which lives
        // under EffectsParent and not in the brick.
        world.Frames(2);
        Assert.False(exit);
    }

    [Fact]
    public void A_revealed_wormhole_grows_with_its_exit_and_completes()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Wormhole", 0.5f, 16.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var brick = world.Controller.AllBrickControllers.Single(b => b.GetComponent<WormholeProp>() is not null);
        bool done = false;
        brick.Unveil(() => done = true);
        // Unveil has to make the exit at once, as it is read here before any frame runs.
        var exit = brick.GetComponent<WormholeProp>()!.cachedWormholeOutput!;
        world.Frames(5);
        // After 0.1 s the growth is still under way, so equal scales here show that the exit
        // follows the brick and does not just reach the same end size.
        Assert.InRange(exit.transform.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal(brick.transform.LocalScale.X, exit.transform.LocalScale.X, 4);
        world.Frames(40);
        Assert.True(done);
        Assert.Equal(1f, brick.transform.LocalScale.X, 4);
    }

    /// <summary>
    /// An odd turn count inverts the starting lock and an even one keeps it: unlocked with 1 turn
    /// is locked, with 2 it is open again, and locked with 1 is open. In the last two rows the low
    /// position overrides a lock that the count alone would give.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 8.5f, false)]
    [InlineData(false, 1, 8.5f, true)]
    [InlineData(false, 2, 8.5f, false)]
    [InlineData(true, 0, 8.5f, true)]
    [InlineData(true, 1, 8.5f, false)]
    [InlineData(false, 1, 1.5f, false)] // in the warning zone
    [InlineData(true, 0, 2f, false)]
    public void The_switch_brick_locks_by_its_turn_count_and_opens_in_the_warning_zone(bool startLocked, int turns, float y, bool locked)
    {
        using var world = new StageWorld(() =>
        {
            var b = StageWorld.Brick(0.5f, y, 5, Kind(startLocked ? "Brick_SwitchBrickLocked" : "Brick_SwitchBrick"));
            b.conditions.turnCount = turns;
            return StageWorld.NewState(1, b, StageWorld.Brick(-4.5f, 13.5f, 50));
        });
        world.Ready();
        var sw = PropAt<SwitchBrick>(world, 0.5f, y);
        Assert.Equal(locked, sw.IsLocked);
        Assert.Equal(!locked, sw.CanTakeDamage());
        float open = sw.RightDoor!.LocalPosition.X;
        // A closed door rests at local x 0 and an open one at DoorDistance.
        Assert.Equal(locked ? 0f : sw.DoorDistance, open, 4);
    }

    [Fact]
    public void A_locked_switch_brick_takes_no_ball_damage_unless_frozen_and_flips_after_every_slide()
    {
        using var world = new StageWorld(() =>
        {
            var frozen = StageWorld.Brick(2.5f, 8.5f, 5, Kind("Brick_SwitchBrickLocked"));
            // Both bricks start locked with 5 health and differ only in freezing, so the one point
            // lost below is due to the freeze.
            frozen.conditions.isFreezing = true;
            return StageWorld.NewState(1, StageWorld.Brick(0.5f, 8.5f, 5, Kind("Brick_SwitchBrickLocked")), frozen, StageWorld.Brick(-4.5f, 13.5f, 50));
        });
        world.Ready();
        var plain = world.Controller.AllBrickControllers.Single(b => b.GetPosition() == new Vector2(0.5f, 8.5f));
        var frozenBrick = world.Controller.AllBrickControllers.Single(b => b.GetPosition() == new Vector2(2.5f, 8.5f));
        // Reports the hit directly, with a ball that has no body, so physics cannot add hits of
        // its own.
        plain.RegisterCollision(StageWorld.StillBall(0.5f, 7.9f), null);
        frozenBrick.RegisterCollision(StageWorld.StillBall(2.5f, 7.9f), null);
        Assert.Equal(5, plain.GetHitpoints());
        Assert.Equal(4, frozenBrick.GetHitpoints());

        var sw = plain.GetComponent<SwitchBrick>()!;
        // Raises the slide event by hand, so the phase flips without any row moving and the brick
        // can still be found at x 0.5.
        world.Controller.onPlayfieldSlideComplete!.Invoke();
        Assert.False(sw.IsLocked);
        Assert.Equal(1, world.State.Layout.AllBricks.First(b => b!.Position.x == 0.5f)!.conditions.turnCount);
        // The lock changes at once, but the door takes time to slide; 30 frames give it 0.6 s.
        world.Frames(30);
        Assert.Equal(sw.DoorDistance, sw.RightDoor!.LocalPosition.X, 3);
        plain.RegisterCollision(StageWorld.StillBall(0.5f, 7.9f), null);
        Assert.Equal(4, plain.GetHitpoints());

        // The phase is kept by the stage state: saved and read back, the brick is unlocked still.
        var back = StageStateJson.Deserialize(StageStateJson.Serialize(world.State));
        Assert.Equal(1, back.Layout.AllBricks.First(b => b!.Position.x == 0.5f)!.conditions.turnCount);
    }

    [Fact]
    public void Props_come_back_from_an_undo_with_their_components_and_the_switch_brick_in_its_phase()
    {
        using var world = new StageWorld(() =>
        {
            var sw = StageWorld.Brick(3.5f, 9.5f, 5, Kind("Brick_SwitchBrick"));
            sw.conditions.turnCount = 1;
            var s = StageWorld.NewState(1, At("Brick_BallBarrier", 0.5f, 4.5f), At("Brick_Wormhole", -2.5f, 9.5f), sw, StageWorld.Brick(-4.5f, 4.5f, 50));
            s.LastShotXPosition = 0.5f;
            return s;
        });
        world.Ready();
        var barrier = PropAt<BallBarrierProp>(world, 0.5f, 4.5f);
        world.ShootTowards(new Vector2(0f, 1f));
        // Waits until the barrier has been used, so the undo has a change to take back.
        Assert.True(world.RunUntil(() => barrier.triggeredThisTurn, 600));

        var old = world.Controller;
        // The old controller is quieted before the undo changes the stage state, then destroyed,
        // and a frame passes before a new one is built on the same camera and metrics. Two live
        // controllers would otherwise work on one state.
        old.InhibitInAnticipationOfDestruction();
        VTLGameEngine.ActivateUndo();
        EngineObject.Destroy(old.gameObject);
        world.Host.Step();
        var fresh = StageSceneBuilder.BuildController(world.Scene.CameraController, world.Scene.Metrics);
        Assert.True(world.RunUntil(() => fresh.ready && fresh.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH, 300));

        var back = fresh.AllBrickControllers.Single(b => b.GetPosition() == new Vector2(0.5f, 4.5f)).GetComponent<BallBarrierProp>()!;
        // Being triggered belongs to the undone shot, so the rebuilt barrier is unused again.
        Assert.False(back.triggeredThisTurn);
        var wormhole = fresh.AllBrickControllers.Single(b => b.GetPosition() == new Vector2(-2.5f, 9.5f)).GetComponent<WormholeProp>()!;
        Assert.NotNull(wormhole.cachedWormholeOutput);
        // Counts under the new controller's EffectsParent, so a rebuilt wormhole that made a
        // second exit would fail here.
        Assert.Single(fresh.EffectsParent!.GetComponentsInChildren<WormHoleOutput>());
        // The kind starts unlocked and its saved turn count is 1, so it must come back locked; a
        // lost count would leave it open.
        Assert.True(fresh.AllBrickControllers.Single(b => b.GetPosition() == new Vector2(3.5f, 9.5f)).GetComponent<SwitchBrick>()!.IsLocked);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_switch_bricks_shared_hit_sound_cooldown_falls_once_a_frame_however_many_there_are()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            StageWorld.Brick(0.5f, 8.5f, 5, Kind("Brick_SwitchBrick")), StageWorld.Brick(1.5f, 8.5f, 5, Kind("Brick_SwitchBrick")),
            StageWorld.Brick(2.5f, 8.5f, 5, Kind("Brick_SwitchBrick")), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        SwitchBrick.switchBrickHitSoundCooldown = 1f;
        world.Frames(10);
        // Ten frames of 0.02 s take 0.2 from the shared static value and leave 0.8. If each of the
        // three bricks lowered it, 0.4 would be left.
        Assert.Equal(1f - 10 * StageWorld.FrameSeconds, SwitchBrick.switchBrickHitSoundCooldown, 3);
    }

    [Fact]
    public void The_supershot_area_covers_the_rows_fades_and_calls_back_after_its_time()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var template = world.Controller.animParams!.superShotAreaTemplate!;
        var area = EngineObject.Instantiate(template, world.Controller.transform).GetComponent<SuperShotArea>()!;
        int calls = 0;
        area.Init(10f, 3f, 0.5f, () => calls++);
        // The area is 10 wide and 3 high and is placed by its centre, so half the height puts its
        // lower edge at local y 0.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), area.transform.LocalPosition);
        Assert.Equal(new Vector2(10f, 3f), area.spriteRenderer!.size);
        // These 0.2 s fall short of the 0.5 s given to Init, so the area is still showing; the 20
        // frames further down bring the total to 0.6 s, past its end.
        world.Frames(10);
        Assert.Equal(0, calls);
        Assert.InRange(area.spriteRenderer.color.A, 0.3f, 1f);
        world.Frames(20);
        Assert.Equal(1, calls);
        Assert.False(area);
    }

    /// <summary>
    /// Three seeds give the stage different random courses, so a fault that depends on one course
    /// has more chances to appear.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_developer_stage_of_the_ball_props_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_BallProps", seed, 4);
}
