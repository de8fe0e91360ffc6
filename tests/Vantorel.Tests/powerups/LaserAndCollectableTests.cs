/*
 * Checks the props that balls set off or collect, together with two small visual helpers, the
 * reveal and the circle drawer. The tests place a prop in a StageWorld and mostly trigger it
 * directly, with RegisterTrigger and a still ball or with RegisterDamage, so that no shot has to
 * find it. They then read two sides that must agree: the live components, and the layout in
 * world.State that gets saved. Several let frames pass first, since removal, flights and the
 * return of pooled objects take time.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>Lasers, blockers, clearing bricks, the extra-ball collectable, the diamond prop, the reveal and the circle drawer on a live stage.</summary>
public sealed class LaserAndCollectableTests
{
    /// <summary>
    /// Three triggers stand for three balls passing, and each takes 1 hp from the four bricks in
    /// line: 10 - 3 = 7. The brick at (2.5, 9.5) shares neither row nor column and keeps its 10.
    /// </summary>
    [Fact]
    public void A_row_and_column_laser_hurts_its_row_and_column_once_a_pass_and_leaves_at_the_next_advance()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LaserX", 0.5f, 6.5f),
            StageWorld.Brick(-3.5f, 6.5f, 10), StageWorld.Brick(4.5f, 6.5f, 10), StageWorld.Brick(0.5f, 11.5f, 10), StageWorld.Brick(0.5f, 2.5f, 10),
            StageWorld.Brick(2.5f, 9.5f, 10)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        var laser = brick.GetComponent<ActivateableLaser>()!;
        for (int i = 0; i < 3; i++) brick.RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));

        Assert.Equal(3, laser.timesFired);
        Assert.Equal(new[] { 7, 7, 7, 7, 10 }, new[] { Hp(world, -3.5f, 6.5f), Hp(world, 4.5f, 6.5f), Hp(world, 0.5f, 11.5f), Hp(world, 0.5f, 2.5f), Hp(world, 2.5f, 9.5f) });
        Assert.True(laser.triggered);
        Assert.Equal(PropSupport.TriggeredColor, laser.coreWire!.color);

        // Firing only marks the laser as triggered. It is this call, made here without a real
        // advance, that removes a triggered laser from the stage and from the layout.
        laser.AboutToMoveDown();
        world.Frames(2);
        Assert.False(brick);
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.BrickViz?.name == "Brick_LaserX");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_laser_fired_by_a_supershot_volley_keeps_a_bounded_few_particles_and_still_shows_them()
    {
        // A 267-ball volley reserved, and the markers grew stores of a thousand sparks each (kept for good after).
        // Bricks on both lines that outlast the volley, for the markers to burst on.
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LaserX", 0.5f, 6.5f),
            StageWorld.Brick(-3.5f, 6.5f, 10_000), StageWorld.Brick(4.5f, 6.5f, 10_000), StageWorld.Brick(0.5f, 11.5f, 10_000), StageWorld.Brick(0.5f, 2.5f, 10_000)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        var laser = brick.GetComponent<ActivateableLaser>()!;
        ActivateableLaser.ReserveParticles(267);
        // No frame passes between the triggers, so no particle ages or dies in the loop. The
        // counts below therefore stand exactly at their limits: a lower number would mean missing
        // sparks, a higher one an unbounded store.
        for (int i = 0; i < 267; i++) brick.RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));

        Assert.Equal(267, laser.timesFired);
        Assert.Equal(PropTemplates.MostFlares, Assert.Single(laser.laserParticles).particleCount);
        foreach (var marker in new[] { laser.hitParticleRight, laser.hitParticleLeft, laser.hitParticleUp, laser.hitParticleDown })
            Assert.Equal(PropTemplates.MostMarkerSparks, marker!.particleCount);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The bricks that are hit lie at offsets (2, 2) and (-2, -2), on the line through the laser at
    /// 45 degrees. The third stands in the laser's row and would be hit only if the turn were
    /// ignored.
    /// </summary>
    [Fact]
    public void A_spinning_laser_fires_along_its_current_direction()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LaserH", 0.5f, 6.5f),
            StageWorld.Brick(2.5f, 8.5f, 10), StageWorld.Brick(-1.5f, 4.5f, 10), StageWorld.Brick(4.5f, 6.5f, 10)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        brick.GetRotationTransform(0)!.Rotation = MathUtil.FromZDegrees(45f);
        // The rotation was written straight to the transform, so it is handed to physics at once
        // instead of waiting for a step.
        Physics2D.SyncTransforms();
        brick.RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));

        Assert.Equal(9, Hp(world, 2.5f, 8.5f));
        Assert.Equal(9, Hp(world, -1.5f, 4.5f));
        Assert.Equal(10, Hp(world, 4.5f, 6.5f));
    }

    /// <summary>
    /// The brick stands in the row a horizontal laser would hit, so its untouched 10 hp shows that
    /// the changed mode really stopped the shot.
    /// </summary>
    [Fact]
    public void A_laser_of_a_mode_that_does_not_fire_logs_and_hurts_nothing()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LaserH", 0.5f, 6.5f), StageWorld.Brick(3.5f, 6.5f, 10)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        brick.GetComponent<ActivateableLaser>()!.rangeMode = ActivateableLaser.RangeMode.Area;
        brick.RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));
        Assert.Equal(10, Hp(world, 3.5f, 6.5f));
        Assert.Contains("Area Laser Mode is not implemented yet.", world.Errors);
    }

    /// <summary>
    /// OnContinue clears the triggered mark, and with it the reason for AboutToMoveDown to remove
    /// the laser. Without that call the same steps would take the brick away.
    /// </summary>
    [Fact]
    public void A_continue_gives_a_fired_laser_its_plain_look_back_and_it_stays()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LaserV", 0.5f, 6.5f), StageWorld.Brick(3.5f, 13.5f, 10)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        var laser = brick.GetComponent<ActivateableLaser>()!;
        brick.RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));
        laser.OnContinue();
        laser.AboutToMoveDown();
        world.Frames(2);
        Assert.True(brick);
        Assert.False(laser.triggered);
        Assert.Equal(Color.White, laser.coreWire!.color);
    }

    /// <summary>
    /// Each case names a brick inside the range and one outside. The row and the column swap the
    /// same two bricks, while the area reaches the diagonal neighbour at (1.5, 7.5) but not the
    /// brick three columns away. Positions are float arrays because an attribute cannot take a
    /// vector.
    /// </summary>
    [Theory]
    [InlineData("Brick_ClearRow", new[] { -2.5f, 6.5f }, new[] { 0.5f, 8.5f })]
    [InlineData("Brick_ClearColumn", new[] { 0.5f, 8.5f }, new[] { -2.5f, 6.5f })]
    [InlineData("Brick_ClearArea", new[] { 1.5f, 7.5f }, new[] { -2.5f, 6.5f })]
    public void A_clearing_brick_wipes_its_range_but_leaves_props_and_collectables(string kind, float[] wiped, float[] kept)
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At(kind, 0.5f, 6.5f, 2),
            StageWorld.Brick(-2.5f, 6.5f, 9), StageWorld.Brick(0.5f, 8.5f, 9), StageWorld.Brick(1.5f, 7.5f, 9),
            At("Brick_ExtraBall1", 2.5f, 6.5f), At("Brick_LaserH", 3.5f, 6.5f), At("Brick_Diamond", 0.5f, 10.5f), StageWorld.Brick(4.5f, 13.5f, 9)));
        world.Ready();
        var clear = BrickAt(world, 0.5f, 6.5f);
        Assert.NotNull(clear.GetComponent<IBrickLineClear>());
        // The damage equals the brick's 2 hp, since clearing is set off by its breaking.
        clear.RegisterDamage(new DamageParameters(2));
        world.Frames(2);

        var left = world.State.Layout.AllBricks.Select(b => (b!.Position.x, b.Position.y)).ToList();
        Assert.DoesNotContain((wiped[0], wiped[1]), left);
        Assert.Contains((kept[0], kept[1]), left);
        // The extra ball and the laser share the cleared row and the diamond shares the cleared
        // column, so they are left standing by their kind and not by their place.
        Assert.Contains((2.5f, 6.5f), left);
        Assert.Contains((3.5f, 6.5f), left);
        Assert.Contains((0.5f, 10.5f), left);
        Assert.Contains((4.5f, 13.5f), left);
        Assert.DoesNotContain((0.5f, 6.5f), left);
        Assert.Single(world.Controller.EffectsParent!.GetComponentsInChildren<ClearBeamEffect>());
    }

    [Fact]
    public void An_extra_ball_collectable_worth_three_adds_its_balls_only_when_the_volley_ends()
    {
        using var world = new StageWorld(() =>
        {
            var s = StageWorld.NewState(1, At("Brick_ExtraBall1", 0.5f, 5.5f), StageWorld.Brick(-4.5f, 4.5f, 50));
            // Puts the launch point under the collectable, so the straight shot upwards is sure to
            // meet it.
            s.LastShotXPosition = 0.5f;
            return s;
        });
        world.Ready();
        var brick = BrickAt(world, 0.5f, 5.5f);
        brick.GetComponent<CollectableExtraBalls>()!.NumExtraBalls = 3;
        world.ShootTowards(new Vector2(0f, 1f));
        // Collected balls are first held in collectedExtraBalls. The ball count stays at 1 during
        // the volley and becomes 1 + 3 = 4 only when the stage waits for the next touch.
        Assert.True(world.RunUntil(() => world.Controller.collectedExtraBalls == 3, 600), world.Describe());
        Assert.Equal(1, world.State.RuntimeBallCount);
        var flying = world.Controller.BallParent!.GetComponentsInChildren<WorldText>();
        Assert.Contains(flying, t => t.text == "+3");

        world.RunUntilState(StageController.FingerPlaySequenceType.AWAITING_TOUCH);
        Assert.Equal(4, world.State.RuntimeBallCount);
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.BrickViz?.name == "Brick_ExtraBall1");
        Assert.Equal(0, world.Controller.BallParent.ChildCount);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The flying ball and its text are reused, so whatever the first flight left on them must be
    /// written anew. The counts 1 and 2 differ so that an old text would show as +1.
    /// </summary>
    [Fact]
    public void A_second_extra_ball_flies_home_on_the_copies_the_first_one_used_with_its_own_count()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_ExtraBall1", 0.5f, 6.5f), At("Brick_ExtraBall1", 2.5f, 6.5f),
            StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        var balls = world.Controller.BallParent!;
        BrickAt(world, 2.5f, 6.5f).GetComponent<CollectableExtraBalls>()!.NumExtraBalls = 2;

        BrickAt(world, 0.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));
        var firstText = balls.GetComponentsInChildren<WorldText>().Single();
        var firstBall = firstText.transform.Parent!.gameObject;
        Assert.Equal("+1", firstText.text);
        world.Frames(240);
        // After the flight the copies have left BallParent, so a child still there would mean a
        // flight that never ended.
        Assert.Equal(0, balls.ChildCount);

        BrickAt(world, 2.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(2.5f, 6.5f));
        var secondText = balls.GetComponentsInChildren<WorldText>().Single();
        Assert.Same(firstText, secondText);
        Assert.Same(firstBall, secondText.transform.Parent!.gameObject);
        Assert.Equal("+2", secondText.text);
        world.Frames(240);
        Assert.Equal(0, balls.ChildCount);
        // The first collectable adds 1 and the second 2, even though both flew on the same copies.
        Assert.Equal(3, world.Controller.collectedExtraBalls);
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.BrickViz?.name == "Brick_ExtraBall1");
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// One full volley includes the advance by one row. The blocker at 0.5 has no row below it and
    /// goes; the one at 5.5 moves to 4.5 and stays.
    /// </summary>
    [Fact]
    public void A_blocker_on_the_bottom_row_lasts_exactly_one_volley_and_one_higher_up_stays()
    {
        using var world = new StageWorld(() => StageWorld.NewState(2, At("Brick_Blocker", -3.5f, 0.5f), At("Brick_Blocker", 3.5f, 5.5f), StageWorld.Brick(-4.5f, 4.5f, 50)));
        world.Ready();
        Assert.NotNull(BrickAt(world, -3.5f, 0.5f).GetComponent<Blockers>());
        world.PlayVolley(new Vector2(0.2f, 1f));
        var blockers = world.State.Layout.AllBricks.Where(b => b!.BrickViz?.name == "Brick_Blocker").Select(b => b!.Position.y).ToList();
        Assert.Equal(new[] { 4.5f }, blockers);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The count and the layout change as soon as the prop is collected, while the diamond that
    /// rises is only a show under EffectsParent. It starts near 6.5, is above 7 after 30 frames and
    /// is gone after 150.
    /// </summary>
    [Fact]
    public void A_diamond_prop_collected_counts_one_diamond_and_its_diamond_rises_and_goes()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Diamond", 0.5f, 6.5f), At("Brick_Diamond", 2.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        BrickAt(world, 0.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));
        BrickAt(world, 2.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(2.5f, 6.5f));
        world.Frames(1);
        Assert.Equal(2, world.State.foundDiamonds);
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.BrickViz?.name == "Brick_Diamond");
        var diamonds = world.Controller.EffectsParent!.GetComponentsInChildren<DiamondEntity>();
        Assert.Equal(2, diamonds.Length);
        world.Frames(30);
        Assert.True(diamonds[0].transform.Position.Y > 7f);
        world.Frames(120);
        Assert.Empty(world.Controller.EffectsParent.GetComponentsInChildren<DiamondEntity>());
    }

    /// <summary>
    /// The second diamond is collected only after the first has gone, so the same object must come
    /// back. Its height and its age have to start over, or it would not rise and vanish a second
    /// time.
    /// </summary>
    [Fact]
    public void A_diamond_taken_again_from_its_pool_rises_again()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Diamond", 0.5f, 6.5f), At("Brick_Diamond", 2.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        BrickAt(world, 0.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(0.5f, 6.5f));
        world.Frames(1);
        var first = Assert.Single(world.Controller.EffectsParent!.GetComponentsInChildren<DiamondEntity>());
        world.Frames(150);
        Assert.Empty(world.Controller.EffectsParent.GetComponentsInChildren<DiamondEntity>());

        BrickAt(world, 2.5f, 6.5f).RegisterTrigger(StageWorld.StillBall(2.5f, 6.5f));
        world.Frames(1);
        var again = Assert.Single(world.Controller.EffectsParent.GetComponentsInChildren<DiamondEntity>());
        Assert.Same(first, again);
        world.Frames(30);
        Assert.True(again.transform.Position.Y > 7f);
        world.Frames(120);
        Assert.Empty(world.Controller.EffectsParent.GetComponentsInChildren<DiamondEntity>());
        Assert.Equal(2, world.State.foundDiamonds);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The scale drops to 0 at once and reaches 1 within 40 frames, and the callback runs once at
    /// the end.
    /// </summary>
    [Fact]
    public void A_reveal_grows_the_prop_and_calls_back_also_when_the_prop_is_gone()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        var prop = new GameObject("Prop").AddComponent<PropReveal>();
        int done = 0;
        prop.OnUnveil(() => done++);
        Assert.Equal(0f, prop.transform.LocalScale.X);
        world.Frames(40);
        Assert.Equal(1, done);
        Assert.Equal(1f, prop.transform.LocalScale.X);

        EngineObject.Destroy(prop.gameObject);
        world.Frames(1);
        // The object is destroyed but the reference can still be called. No frame passes before
        // the check, so the callback has to run at once; a caller waiting for it would otherwise
        // hang.
        prop.OnUnveil(() => done++);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// With 4 points the angle grows by 90 degrees each: point 1 is at (0, 2) and point 2 at x =
    /// -2. The loop flag joins the last point to the first, so no fifth point repeats the start.
    /// </summary>
    [Fact]
    public void The_circle_drawer_lays_a_closed_loop_at_its_radius()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-4.5f, 13.5f, 9)));
        var go = new GameObject("Circle");
        var drawer = go.AddComponent<CircleLineRenderer>();
        drawer.circleRenderer = go.AddComponent<LineRenderer>();
        drawer.resolution = 4;
        drawer.radius = 2f;
        drawer.DrawCircle();
        var line = drawer.circleRenderer;
        Assert.True(line.loop);
        Assert.Equal(4, line.positionCount);
        Assert.Equal(new Vector3(0f, 2f, 0f).Y, line.GetPosition(1).Y, 4);
        Assert.Equal(-2f, line.GetPosition(2).X, 4);
    }

    /// <summary>
    /// Pairs a prop's saved name with the class its brick must carry. Using nameof lets the
    /// compiler catch a renamed class, but a renamed prop shows only when the test runs.
    /// </summary>
    public static TheoryData<string, string> PropKinds() => new()
    {
        { "Brick_BallBarrier", nameof(BallBarrierProp) }, { "Brick_BallCloner", nameof(BallClonerProp) }, { "Brick_Wormhole", nameof(WormholeProp) },
        { "Brick_SwitchBrick", nameof(SwitchBrick) }, { "Brick_SwitchBrickLocked", nameof(SwitchBrick) }, { "Brick_LaserH", nameof(ActivateableLaser) },
        { "Brick_LaserV", nameof(ActivateableLaser) }, { "Brick_LaserX", nameof(ActivateableLaser) }, { "Brick_Blocker", nameof(Blockers) },
        { "Brick_ClearRow", nameof(BrickPowerupClear) }, { "Brick_ClearArea", nameof(BrickPowerupClear) }, { "Brick_ExtraBall1", nameof(CollectableExtraBalls) },
        { "Brick_Diamond", nameof(DiamondProp) },
    };

    [Theory]
    [MemberData(nameof(PropKinds))]
    public void Every_prop_kind_is_saved_like_a_brick_and_comes_back_with_its_component(string kind, string component)
    {
        // The layout is written to JSON and read back before the stage is built, so a kind that
        // cannot be found again by its name fails here.
        using var world = new StageWorld(() => StageStateJson.Deserialize(StageStateJson.Serialize(StageWorld.NewState(1, At(kind, 0.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 9)))));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        // The prop was given first, and the order of the layout is kept through saving, so First
        // finds it.
        Assert.Equal(kind, world.State.Layout.AllBricks.First()!.BrickViz!.name);
        // The exact class name is compared, so a derived class would not count as a match.
        Assert.Contains(brick.GetComponents<Component>(), c => c.GetType().Name == component);
        Assert.True(brick.GetCoreSpriteRenderer()!.color.A > 0.5f);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_developer_stage_of_the_lasers_and_collectables_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_Lasers", seed, 6);
}
