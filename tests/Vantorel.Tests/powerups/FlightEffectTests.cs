/*
 * Checks the effects that travel over the stage: the rocket, the bug and the paddle. The tests
 * build a StageWorld, call Ready, create an effect from its template with Effect and start it with
 * PlayEffect. From then on the controller's entitiesInFlight list is the shared state: it tells
 * later effects which bricks are already targeted, and FlightsDone waits for it to empty before
 * hits are read. The paddle tests mostly bypass the frame loop or set the stage up by hand, so
 * that movement and bounces can be measured exactly.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>The bug, the rocket and the paddle on a live stage: their targets, their hits and the paddle's moves and bounces.</summary>
public sealed class FlightEffectTests
{
    /// <summary>
    /// Loads the template by the name of the type, so a template must be called exactly like its
    /// component class. The copy goes under EffectsParent and is activated, but it chooses no
    /// target until PlayEffect is called.
    /// </summary>
    private static T Effect<T>(StageWorld world, Vector2 at) where T : PowerupEffect
    {
        var template = EngineRuntime.Current.Resources.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + typeof(T).Name)!;
        var go = EngineObject.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity, world.Controller.EffectsParent);
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// A destroyed engine object counts as false, hence the bare b before its members are read.
    /// Comparing positions exactly works because the bricks asked for sit on half units, which
    /// floats hold without rounding.
    /// </summary>
    private static bool Exists(StageWorld world, float x, float y) =>
        world.Controller.AllBrickControllers.Any(b => b && !b.isDestroyed && b.GetPosition() == new Vector2(x, y));

    /// <summary>
    /// Returns false when something is still in flight at the limit of 600, so callers must assert
    /// the result before they trust the hp.
    /// </summary>
    private static bool FlightsDone(StageWorld world) => world.RunUntil(() => world.Controller.entitiesInFlight.Count == 0, 600);

    /// <summary>
    /// For a brick above the base, the percentage is taken of its whole hp and added to the base:
    /// 100 hp with 25 and 60 gives 25 + 60 = 85, and 11 hp with 10 and 40 gives 10 + 4.4, cut to
    /// 14. At or below the base the result is the base alone, even when that is more than the brick
    /// has, as with 8 hp and a base of 10.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 60, 85)]
    [InlineData(25, 25, 60, 25)]
    [InlineData(20, 25, 60, 25)]
    [InlineData(100, 10, 40, 50)]
    [InlineData(8, 10, 40, 10)]
    [InlineData(11, 10, 40, 14)]
    public void Rocket_damage_is_the_base_plus_the_percentage_above_the_base(int hp, int baseDamage, int percent, int damage) =>
        Assert.Equal(damage, RocketEntity.Damage(hp, baseDamage, percent));

    /// <summary>
    /// Both rockets start before a frame passes, so the second can avoid the first one's brick only
    /// through the list of entities in flight. The two strongest bricks also stand far apart, which
    /// keeps one strike from touching the other's target.
    /// </summary>
    [Fact]
    public void Two_rockets_released_together_strike_the_two_strongest_bricks()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-3.5f, 9.5f, 200), StageWorld.Brick(3.5f, 4.5f, 150),
            StageWorld.Brick(0.5f, 6.5f, 90), StageWorld.Brick(-1.5f, 3.5f, 80), At("Brick_Rocket", 4.5f, 10.5f, 1)), seed: 7);
        world.Ready();
        var a = Effect<RocketEntity>(world, new Vector2(0f, 1f));
        var b = Effect<RocketEntity>(world, new Vector2(0f, 1f));
        a.PlayEffect(null);
        b.PlayEffect(null);
        // Compared as a set, since it does not matter which rocket took which brick.
        var targets = new[] { a.target!.GetPosition(), b.target!.GetPosition() }.ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(-3.5f, 9.5f), new(3.5f, 4.5f) }, targets);
        Assert.Equal(2, world.Controller.entitiesInFlight.Count);
        Assert.True(FlightsDone(world));
        // The direct hit is 25 plus 60 percent of the hp: 25 + 120 = 145 for the brick of 200 and
        // 25 + 90 = 115 for the brick of 150.
        Assert.Equal(200 - 145, Hp(world, -3.5f, 9.5f));
        Assert.Equal(150 - 115, Hp(world, 3.5f, 4.5f));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_rocket_hits_its_target_and_splashes_each_brick_around_once()
    {
        // The lowest of equal strongest bricks is the target; the brick of 8 breaks; the far brick is untouched.
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 6.5f, 100), StageWorld.Brick(0.5f, 7.5f, 100),
            StageWorld.Brick(1.5f, 6.5f, 8), StageWorld.Brick(4.5f, 10.5f, 100)));
        world.Ready();
        // A second collider on a neighbour: it is still splashed once.
        var extra = new GameObject("SecondCollider");
        // The collider is a child of the brick, so a search around the impact can meet the same
        // brick through two colliders.
        extra.transform.SetParent(BrickAt(world, 0.5f, 7.5f).transform, false);
        extra.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var rocket = Effect<RocketEntity>(world, new Vector2(0f, 1f));
        rocket.PlayEffect(null);
        Assert.Equal(new Vector2(0.5f, 6.5f), rocket.target!.GetPosition());
        Assert.True(rocket.crosshair!.gameObject.ActiveSelf);
        Assert.True(FlightsDone(world));
        world.Frames(2);
        // The target takes only the direct hit of 85 and no splash on top. The neighbour of 100
        // takes a splash of 10 + 40 = 50; a second splash through the extra collider would leave
        // less.
        Assert.Equal(15, Hp(world, 0.5f, 6.5f));
        Assert.Equal(50, Hp(world, 0.5f, 7.5f));
        Assert.False(Exists(world, 1.5f, 6.5f));
        Assert.Equal(100, Hp(world, 4.5f, 10.5f));
        Assert.False(rocket);
    }

    [Fact]
    public void With_every_brick_taken_or_invalid_bug_and_rocket_vanish_without_effect()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 6.5f, 100), At("Brick_BallBarrier", 2.5f, 6.5f)));
        world.Ready();
        var stand = new PowerupEffect { target = BrickAt(world, 0.5f, 6.5f) };
        world.Controller.entitiesInFlight.Add(stand);
        var rocket = Effect<RocketEntity>(world, Vector2.Zero);
        var bug = Effect<BugEffect>(world, Vector2.Zero);
        rocket.PlayEffect(null);
        bug.PlayEffect(null);
        world.Frames(2);
        Assert.False(rocket);
        Assert.False(bug);
        Assert.Equal(new[] { stand }, world.Controller.entitiesInFlight);
        Assert.Equal(100, Hp(world, 0.5f, 6.5f));
    }

    /// <summary>
    /// The target has 500 hp, so its removal shows that the bug does not work by ordinary damage.
    /// The two cases differ only in what stands in its place afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bug_removes_its_target_and_leaves_a_prop_unless_the_game_has_ended(bool terminated)
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 6.5f, 500), StageWorld.Brick(-2.5f, 4.5f, 9)));
        world.Ready();
        var bug = Effect<BugEffect>(world, new Vector2(0f, 1f));
        Assert.NotEmpty(bug.propsToPlace);
        bug.PlayEffect(null);
        Assert.Equal(new Vector2(0.5f, 6.5f), bug.target!.GetPosition());
        // Halfway the path bends sideways off the straight line.
        world.Frames(25);
        var p = bug.transform.Position;
        // The unit vector from the start (0, 1) to the target (0.5, 6.5). Its cross product with
        // the bug's offset from the start is the distance from the straight line, which would be 0
        // for a straight flight.
        var along = Vector2.Normalize(new Vector2(0.5f, 5.5f));
        Assert.True(MathF.Abs(along.X * (p.Y - 1f) - along.Y * p.X) > 0.3f, "the bug flew straight: " + p);
        // Set while the bug is already flying, so the end of the game must be noticed on landing
        // and not only at the launch.
        if (terminated) world.Controller.fingerPlaySequence = StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED;
        Assert.True(FlightsDone(world));
        world.Frames(1);
        var left = world.Controller.AllBrickControllers.Where(b => b && !b.isDestroyed && b.GetPosition() == new Vector2(0.5f, 6.5f)).ToList();
        Assert.DoesNotContain(left, b => b.GetBrickType() == BrickType.Standard);
        if (terminated) Assert.Empty(left);
        else
        {
            Assert.Single(left);
            // The layout is checked as well as the live brick, because the new prop has to be part
            // of the state that gets saved.
            var placed = world.State.Layout.AllBricks.Where(e => e!.Position.x == 0.5f && e.Position.y == 6.5f).Select(e => e!.BrickViz).ToList();
            Assert.Contains(placed, k => bug.propsToPlace.Contains(k!));
        }
    }

    // ----- the paddle -----

    private static PaddleEffect Paddle(StageWorld world)
    {
        // The paddle looks for balls and not for a brick, so its starting point is of no weight
        // here.
        var paddle = Effect<PaddleEffect>(world, Vector2.Zero);
        paddle.PlayEffect(null);
        return paddle;
    }

    /// <summary>
    /// Move is called directly with the component disabled, so no frame moves the paddle in between
    /// and the balls stay where they were placed.
    /// </summary>
    [Fact]
    public void Without_a_target_the_paddle_sweeps_between_its_bounds_and_it_follows_the_lowest_falling_ball_above_one()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 10.5f, 50)));
        world.Ready();
        var paddle = Paddle(world);
        paddle.enabled = false;
        // (10 - 2) / 2 = 4, so the paddle's centre runs from -4 to 4.
        Assert.Equal((10f - 2f) / 2f, paddle.rightBound, 4);
        Assert.Equal(-paddle.rightBound, paddle.leftBound, 4);
        Assert.Equal(paddle.altitude, paddle.transform.Position.Y);

        var xs = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            paddle.Move(world.Controller);
            xs.Add(paddle.transform.Position.X);
        }
        // Reaching both bounds within 200 steps, and passing neither, shows that the paddle turns
        // round at the ends.
        Assert.Equal(paddle.rightBound, xs.Max(), 4);
        Assert.Equal(paddle.leftBound, xs.Min(), 4);
        Assert.False(paddle.targetSprite!.gameObject.ActiveSelf);

        // The only ball that is falling, above height 1 and lowest among those. Each of the other
        // three breaks one of these conditions, and two of them are lower than this one.
        var followed = FlyingBall(world, new Vector2(2.5f, 3f), new Vector2(0f, -0.01f));
        FlyingBall(world, new Vector2(-3f, 0.6f), new Vector2(0f, -5f)); // below 1
        FlyingBall(world, new Vector2(-2f, 1.5f), new Vector2(0f, 5f)); // rising
        FlyingBall(world, new Vector2(-1f, 6f), new Vector2(0f, -5f)); // higher
        for (int i = 0; i < 200; i++) paddle.Move(world.Controller);
        Assert.Same(followed, paddle.targetBall);
        // The paddle stops once it is within its tolerance of the ball, so its position is checked
        // as a range, while the target sprite sits at the ball's own x.
        Assert.InRange(paddle.transform.Position.X, 2.5f - paddle.paddleTargetingTolerance, 2.5f + paddle.paddleTargetingTolerance);
        Assert.True(paddle.targetSprite.gameObject.ActiveSelf);
        Assert.Equal(2.5f, paddle.targetSprite.transform.Position.X, 2);
    }

    /// <summary>
    /// The paddle starts at x = 0 and its first step goes right, so its position after one step is
    /// the length of that step: three times as long at speed 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Under_fast_forward_the_paddle_moves_the_game_speed_multiple_per_step(int speed)
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 10.5f, 50)));
        world.Ready();
        var paddle = Paddle(world);
        paddle.enabled = false;
        world.Controller.currentGameSpeed = speed;
        paddle.Move(world.Controller);
        Assert.Equal(paddle.moveSpeed * Time.FixedDeltaTime * speed, paddle.transform.Position.X, 4);
    }

    /// <summary>
    /// The balls fall at 8 units a second from 0.4 units apart, so their bounces come 0.4 / 8 =
    /// 0.05 s apart. That is inside the 0.18 s a bounce sound keeps to itself, so both balls turn
    /// back but only one sound plays.
    /// </summary>
    [Fact]
    public void A_ball_dropped_onto_the_paddle_comes_back_up_with_sparks_and_spaced_bounce_sounds()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 13.5f, 50)));
        var sounds = new PropSoundTable();
        world.Ready();
        var c = world.Controller;
        c.LaunchPointMarker!.SetActive(false);
        c.fingerPlaySequence = StageController.FingerPlaySequenceType.OBSERVING;
        var paddle = Paddle(world);
        var balls = new[] { FlyingBall(world, new Vector2(0f, 3f), new Vector2(0f, -8f)), FlyingBall(world, new Vector2(0.3f, 3.4f), new Vector2(0f, -8f)) };
        var plays = new List<int>();
        bool sparks = false;
        for (int frame = 0; frame < 60; frame++)
        {
            // The play count only grows, so comparing it before and after one frame tells in which
            // frame a sound started.
            int before = world.PlayCount(sounds.Table.paddleBounces[0]);
            world.Frames(1);
            if (world.PlayCount(sounds.Table.paddleBounces[0]) > before) plays.Add(frame);
            // Kept once seen, because the sparks die out before the loop ends. Both sides must
            // spark in the same frame.
            sparks |= paddle.hitParticleLeft!.particleCount > 0 && paddle.hitParticleRight!.particleCount > 0;
        }
        Assert.All(balls, b => Assert.True(b.rb2d!.Velocity.Y > 0f, "a ball still falls"));
        Assert.True(sparks);
        Assert.NotEmpty(plays);
        Assert.All(plays.Zip(plays.Skip(1)), p => Assert.True((p.Second - p.First) * StageWorld.FrameSeconds >= 0.18f - 1e-4f));
        Assert.Single(plays); // the second ball bounced 0.05 s after the first

        // The last ball gone, the paddle despawns.
        foreach (var b in balls) EngineObject.Destroy(b.gameObject);
        world.Frames(3);
        Assert.False(paddle);
        Assert.DoesNotContain(paddle, c.entitiesInFlight);
    }

    /// <summary>
    /// The flag is set before the shot, and the stage itself makes the paddle during the volley.
    /// One more made by hand must give way to it within a frame, without disturbing the first.
    /// </summary>
    [Fact]
    public void The_stage_makes_one_paddle_for_a_volley_when_the_power_up_is_in_use()
    {
        using var world = new StageWorld(() => StageWorld.NewState(5, StageWorld.Brick(0.5f, 10.5f, 50)));
        world.Ready();
        world.Shell.paddleInUse = true;
        world.ShootTowards(new Vector2(0.2f, 1f));
        Assert.True(world.RunUntil(() => world.Controller.paddleEffect is not null, 200));
        var paddle = (PaddleEffect)world.Controller.paddleEffect!;
        Assert.Single(world.Controller.entitiesInFlight.OfType<PaddleEffect>());
        var second = Paddle(world);
        world.Frames(1);
        Assert.False(second);
        Assert.True(paddle);
        // When the stage waits for a touch again the volley is over: the paddle is gone, the flag
        // is cleared, so the next volley gets none, and nothing is left in flight.
        Assert.True(world.RunUntil(() => world.Controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH, 20_000));
        Assert.False(paddle);
        Assert.False(world.Shell.paddleInUse);
        Assert.Empty(world.Controller.entitiesInFlight);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_developer_stage_of_bugs_rockets_and_the_paddle_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_BugRocketPaddle", seed, 6);
}
