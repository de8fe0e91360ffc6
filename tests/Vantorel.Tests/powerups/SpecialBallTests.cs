/*
 * Checks how a ball becomes a fire, ice or lightning ball and what each kind does to the bricks it
 * hits. Most of the hit tests go through Special, which sends a ball into a prop and sets the
 * ball's trigger chance to 0 or 1, so that chance plays no part in the result; they then call
 * OnHitBrick directly and read health and conditions from the stage's state. Other tests cover the
 * life of the props across a row advance, the ball's visual after a teleport and the trail system
 * that balls of one look share. The last ones play a developer stage and check the boosts' props.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;
using Vantorel.Tests.Playfield.Live;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>The fire-ball, ice-ball and lightning-ball props and the special balls they make, on a live stage.</summary>
public sealed class SpecialBallTests
{
    /// <summary>A ball turned special by the prop of <paramref name="kind"/> at (4.5, 2.5), with the chance set on the ball.</summary>
    private static T Special<T>(StageWorld world, string kind, float chance) where T : SpecialBall
    {
        // Each stage that uses this helper must place its prop at (4.5, 2.5), since the lookup
        // throws when no brick stands there.
        var prop = PropAt<SpecialBallProp>(world, 4.5f, 2.5f);
        var ball = FlyingBall(world, new Vector2(4.5f, 2f), new Vector2(0f, 5f));
        // Entering is reported directly, so the change does not depend on the ball reaching the
        // prop in flight. The frame that follows runs before the new component is looked up.
        prop.OnBallEntered(ball);
        world.Frames(1);
        var special = ball.GetComponent<T>()!;
        Assert.NotNull(special);
        // The chance is set after the prop has made the ball special, so it replaces whatever
        // value the ball got there. Fire balls keep theirs in a differently named field, hence one
        // case for each kind.
        switch (special)
        {
            case FireBall f: f.applyBurningPercentage = chance; break;
            case IceBall i: i.triggerPercentage = chance; break;
            case LightningBall l: l.triggerPercentage = chance; break;
        }
        return special;
    }

    /// <summary>
    /// The first special effect wins: a fire ball passes the ice prop unchanged, and since the ice
    /// prop had no effect it is not used up.
    /// </summary>
    [Fact]
    public void A_ball_through_a_fire_prop_then_an_ice_prop_stays_a_fire_ball_and_the_ice_prop_is_not_marked()
    {
        using var world = new StageWorld(() =>
        {
            var s = StageWorld.NewState(1, At("Brick_FireBallProp", 0.5f, 4.5f), At("Brick_IceBallProp", 0.5f, 7.5f), StageWorld.Brick(-4.5f, 4.5f, 50));
            s.LastShotXPosition = 0.5f;
            return s;
        });
        var sounds = new PropSoundTable();
        world.Ready();
        var fire = PropAt<FireBallProp>(world, 0.5f, 4.5f);
        var ice = PropAt<IceBallProp>(world, 0.5f, 7.5f);

        world.ShootTowards(new Vector2(0f, 1f));
        // Both props stand in the shot's column, at 4.5 and 7.5, so a ball above 9 has passed them
        // both.
        Assert.True(world.RunUntil(() => world.Controller.BallsInFlight.Any(b => b && b.transform.Position.Y > 9f), 2000), world.Describe());
        var ball = Assert.Single(world.Controller.BallParent!.GetComponentsInChildren<Ball2D>());
        Assert.NotNull(ball.GetComponent<FireBall>());
        Assert.Null(ball.GetComponent<IceBall>());
        // Counts effects through the shared interface, so a second effect of some other kind would
        // also fail here.
        Assert.Single(ball.GetComponents<IBallEffect>());
        Assert.NotNull(ball.GetComponent<FireBall>()!.instantiatedEffect);
        Assert.True(fire.triggeredThisTurn);
        Assert.Equal(PropSupport.TriggeredColor, fire.sprite!.color);
        Assert.False(ice.triggeredThisTurn);
        Assert.NotEqual(PropSupport.TriggeredColor, ice.sprite!.color);

        // The used prop leaves at the row advance, the other stays.
        world.RunUntilState(StageController.FingerPlaySequenceType.AWAITING_TOUCH);
        // The props are looked for by kind and not by cell, because the row advance has moved the
        // bricks that stay.
        var left = world.State.Layout.AllBricks.Select(b => b!.BrickViz?.name).ToList();
        Assert.DoesNotContain("Brick_FireBallProp", left);
        Assert.Contains("Brick_IceBallProp", left);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// A splashed neighbour loses as many points as its own burn count, not that of the hit brick:
    /// the one at 3 falls to 97, the diagonal one at 2 to 98, and the one at 0 keeps its 100. With
    /// 1 point left the hit brick breaks and splashes; with 2 it is left with 1 and its neighbours
    /// are untouched.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_fire_ball_breaking_a_brick_splashes_its_neighbours_by_their_burn_counts_a_non_breaking_hit_only_the_hit_brick(int hpLeft, bool splashes)
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            At("Brick_FireBallProp", 4.5f, 2.5f),
            With(StageWorld.Brick(0.5f, 6.5f, hpLeft), c => c with { burningTurnCount = 1 }),
            With(StageWorld.Brick(1.5f, 6.5f, 100), c => c with { burningTurnCount = 3 }),
            With(StageWorld.Brick(-0.5f, 7.5f, 100), c => c with { burningTurnCount = 2 }),
            StageWorld.Brick(0.5f, 5.5f, 100),
            With(StageWorld.Brick(2.5f, 6.5f, 100), c => c with { burningTurnCount = 4 }),
            StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        // A chance of 0 keeps the ball from lighting anything, so the damage below comes from the
        // burn counts set on the stage.
        var fireBall = Special<FireBall>(world, "Brick_FireBallProp", 0f);
        var hit = BrickAt(world, 0.5f, 6.5f);
        bool hitTaken = false;
        // The listener proves the hit in both cases, also when the brick breaks and its health can
        // no longer be looked up.
        hit.AddOnHitListener(() => hitTaken = true);

        fireBall.OnHitBrick(hit);
        world.Frames(2);
        Assert.True(hitTaken);
        Assert.Equal(splashes ? 97 : 100, Hp(world, 1.5f, 6.5f));
        Assert.Equal(splashes ? 98 : 100, Hp(world, -0.5f, 7.5f));
        Assert.Equal(100, Hp(world, 0.5f, 5.5f));
        // Two cells away: never reached.
        Assert.Equal(100, Hp(world, 2.5f, 6.5f));
        // Checked in the case without a splash alone: Hp throws when the brick is gone from the
        // state.
        if (!splashes) Assert.Equal(1, Hp(world, 0.5f, 6.5f));
        Assert.All(world.State.Layout.AllBricks, b => Assert.False(b!.conditions.isBurning));
    }

    [Fact]
    public void A_fire_ball_with_the_chance_met_lights_its_brick_and_the_splashed_ones_and_melts_ice_without_fire()
    {
        // The hit brick starts with 1 point because it has to break for the flames to reach the
        // bricks beside it.
        using var world = new StageWorld(() => StageWorld.NewState(1,
            At("Brick_FireBallProp", 4.5f, 2.5f),
            StageWorld.Brick(0.5f, 6.5f, 1),
            StageWorld.Brick(1.5f, 6.5f, 100),
            With(StageWorld.Brick(-0.5f, 6.5f, 100), c => c with { isFreezing = true }),
            StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var fireBall = Special<FireBall>(world, "Brick_FireBallProp", 1f);
        fireBall.OnHitBrick(BrickAt(world, 0.5f, 6.5f));
        world.Frames(2);
        Assert.True(Conditions(world, 1.5f, 6.5f).isBurning);
        // Fire and ice cancel out: the frozen neighbour loses its ice but does not catch fire from
        // the same splash, even with a chance of 1.
        var melted = Conditions(world, -0.5f, 6.5f);
        Assert.False(melted.isFreezing);
        Assert.False(melted.isBurning);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// One ball with a chance of 1 meets the three starting conditions in turn: burning ends up
    /// plain, frozen stays as it is, and plain becomes frozen.
    /// </summary>
    [Fact]
    public void An_ice_ball_puts_out_a_burning_brick_never_refreezes_and_freezes_a_plain_one()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            At("Brick_IceBallProp", 4.5f, 2.5f),
            With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true }),
            With(StageWorld.Brick(1.5f, 6.5f, 100), c => c with { isFreezing = true }),
            StageWorld.Brick(2.5f, 6.5f, 100),
            StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var iceBall = Special<IceBall>(world, "Brick_IceBallProp", 1f);
        Assert.NotNull(iceBall.instantiatedEffect);
        foreach (var x in new[] { 0.5f, 1.5f, 2.5f }) iceBall.OnHitBrick(BrickAt(world, x, 6.5f));
        world.Frames(2);

        var putOut = Conditions(world, 0.5f, 6.5f);
        Assert.False(putOut.isBurning);
        Assert.False(putOut.isFreezing);
        // The visuals are checked as well as the state, so neither a leftover flame nor a needless
        // ice cover may remain on the brick.
        Assert.Empty(BrickAt(world, 0.5f, 6.5f).GetComponentsInChildren<IceEffect>());
        Assert.Empty(BrickAt(world, 0.5f, 6.5f).GetComponentsInChildren<FireEffect>());
        // This brick already shows its ice from the start, so a second freeze would give it two
        // effects.
        Assert.Single(BrickAt(world, 1.5f, 6.5f).GetComponentsInChildren<IceEffect>());
        Assert.True(Conditions(world, 2.5f, 6.5f).isFreezing);
        Assert.Single(BrickAt(world, 2.5f, 6.5f).GetComponentsInChildren<IceEffect>());
        Assert.Empty(world.Errors);
    }

    /// <summary>Five hits of a special ball: how many of them had their effect.</summary>
    [Theory]
    [InlineData("Brick_FireBallProp", 0f, 0)]
    [InlineData("Brick_FireBallProp", 1f, 5)]
    [InlineData("Brick_IceBallProp", 0f, 0)]
    [InlineData("Brick_IceBallProp", 1f, 5)]
    [InlineData("Brick_LightningBallProp", 0f, 0)]
    [InlineData("Brick_LightningBallProp", 1f, 5)]
    public void Chance_0_never_triggers_and_chance_1_triggers_every_hit(string kind, float chance, int expected)
    {
        // The bricks stand two cells apart, out of reach of each other's splash, and have 100
        // points so that they do not break. Each burning or frozen brick therefore stands for one
        // hit that had its effect.
        var xs = new[] { -3.5f, -1.5f, 0.5f, 2.5f, 4.5f };
        using var world = new StageWorld(() => StageWorld.NewState(1,
            xs.Select(x => StageWorld.Brick(x, 8.5f, 100)).Append(At(kind, 4.5f, 2.5f)).Append(StageWorld.Brick(-4.5f, 13.5f, 200)).ToArray()));
        world.Ready();
        int effects;
        switch (kind)
        {
            case "Brick_FireBallProp":
                var fire = Special<FireBall>(world, kind, chance);
                foreach (var x in xs) fire.OnHitBrick(BrickAt(world, x, 8.5f));
                world.Frames(2);
                effects = xs.Count(x => Conditions(world, x, 8.5f).isBurning);
                break;
            case "Brick_IceBallProp":
                var ice = Special<IceBall>(world, kind, chance);
                foreach (var x in xs) ice.OnHitBrick(BrickAt(world, x, 8.5f));
                world.Frames(2);
                effects = xs.Count(x => Conditions(world, x, 8.5f).isFreezing);
                break;
            default:
                var lightning = Special<LightningBall>(world, kind, chance);
                var source = BrickAt(world, 0.5f, 8.5f);
                // Taken after the ball was made special, so nothing that happened during that
                // setup enters the difference.
                int before = world.State.Layout.AllBricks.Sum(b => b!.Health);
                // The same brick can be struck five times here, because the bolts are measured by
                // the health they take from other bricks and not by a condition on this one.
                for (int i = 0; i < 5; i++) lightning.OnHitBrick(source);
                // Every bolt takes 1 hit point of another brick.
                effects = before - world.State.Layout.AllBricks.Sum(b => b!.Health);
                // The source keeps its full health, so neither the hits nor the bolts count
                // against it. No frame is run before these checks, which shows that bolts do their
                // damage on release and finds them still in flight.
                Assert.Equal(100, Hp(world, 0.5f, 8.5f));
                Assert.Equal(expected, world.Controller.entitiesInFlight.OfType<LightningEffect>().Count());
                break;
        }
        Assert.Equal(expected, effects);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_lightning_ball_sends_nothing_without_another_visible_brick()
    {
        // The other plain brick stands far up in row 40.5, out of sight, and the prop is no target
        // either, so the ball has nowhere to send a bolt despite its chance of 1.
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_LightningBallProp", 4.5f, 2.5f), StageWorld.Brick(0.5f, 6.5f, 100), StageWorld.Brick(-4.5f, 40.5f, 50)));
        world.Ready();
        var lightning = Special<LightningBall>(world, "Brick_LightningBallProp", 1f);
        lightning.OnHitBrick(BrickAt(world, 0.5f, 6.5f));
        Assert.Empty(world.Controller.entitiesInFlight.OfType<LightningEffect>());
        Assert.Equal(50, Hp(world, -4.5f, 40.5f));
    }

    [Fact]
    public void A_marked_prop_disappears_at_the_next_row_advance_and_survives_a_continue()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            At("Brick_FireBallProp", 0.5f, 6.5f), At("Brick_LightningBallProp", 2.5f, 6.5f), At("Brick_IceBallProp", 4.5f, 6.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var forgiven = PropAt<FireBallProp>(world, 0.5f, 6.5f);
        var marked = PropAt<LightningBallProp>(world, 2.5f, 6.5f);
        var untouched = PropAt<IceBallProp>(world, 4.5f, 6.5f);
        forgiven.OnBallEntered(FlyingBall(world, new Vector2(0.5f, 6f), new Vector2(0f, 5f)));
        // The ball has just marked this prop as used; the continue takes the mark back, so the
        // prop must outlive the row move.
        forgiven.OnContinue();
        // The call is more than a question: no ball has entered this prop, and yet it goes at the
        // next move while the untouched one stays.
        Assert.True(marked.WillBeDestroyedNextMove());
        // Announces the move without making it, so the bricks keep their cells and the removed one
        // can be looked for at its old position.
        foreach (var p in new SpecialBallProp[] { forgiven, marked, untouched }) p.AboutToMoveDown();
        world.Frames(2);
        // An engine object converts to false once it is destroyed, so these two checks ask whether
        // the props still exist.
        Assert.True(forgiven && untouched);
        Assert.False(marked);
        Assert.DoesNotContain(world.State.Layout.AllBricks, b => b!.Position.x == 2.5f && b.Position.y == 6.5f);
    }

    [Fact]
    public void A_teleported_fire_ball_hides_its_visual_for_two_frames_and_shows_it_again_with_its_trail_cleared()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_FireBallProp", 4.5f, 2.5f), StageWorld.Brick(-4.5f, 13.5f, 50)));
        world.Ready();
        var fire = Special<FireBall>(world, "Brick_FireBallProp", 1f);
        var visual = fire.instantiatedEffect!;
        var trail = visual.GetComponent<BallTrail>()!;
        // Lets the trail build up first, because without particles the check after the teleport
        // would prove nothing.
        world.Frames(10);
        Assert.True(trail.ParticleCount > 0);
        fire.OnTeleport();
        Assert.False(visual.ActiveSelf);
        Assert.Equal(0, trail.ParticleCount); // a hidden trail shows none
        // Four frames cover the two hidden ones and leave the trail a little time to start again.
        // Up to 2 new particles are allowed; more would mean that old ones came back with the
        // visual.
        world.Frames(4);
        Assert.True(visual.ActiveSelf);
        Assert.True(trail.ParticleCount <= 2, $"{trail.ParticleCount} particles survived the jump");
    }

    /// <summary>
    /// The balls' trails, played by the stage's shared system of their look, show every particle the balls' own
    /// trail systems did, frame by frame at 30, 60 and 144 frames a second: trails starting a few frames apart, one
    /// hidden for a wormhole's two frames (its own system showed nothing then and was cleared), one ball going (its
    /// system went with it).
    /// </summary>
    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    public void Trails_of_balls_in_one_shared_system_show_every_particle_their_own_systems_did(float frameSeconds)
    {
        // Each ball carries two trails: the visual, which draws from the shared system, and a
        // system of its own copied from the same look as the reference. The 90 frames cover 3
        // seconds at 30 frames a second, but just 0.625 at 144.
        using var w = new LivePlayfield();
        var visualTemplate = Resources.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + SpecialBallTemplates.FireBallEffectName)!;
        var look = visualTemplate.GetComponent<BallTrail>()!.look!;
        Assert.Null(visualTemplate.GetComponentInChildren<ParticleSystem>(true)); // the ball's visual keeps no system
        var balls = new List<Ball2D>();
        var trails = new List<BallTrail>();
        var own = new List<ParticleSystem>();
        int most = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Balls start at frames 0, 3, 6 and 9, with x at -3, -1, 1 and 3, so their trails are
            // of different ages.
            if (frame % 3 == 0 && frame / 3 < 4)
            {
                int i = frame / 3;
                var ball = w.Ball(new Vector2(-3f + 2f * i, 1f), new Vector2(1f - i * 0.5f, 4f));
                var visual = EngineObject.Instantiate(visualTemplate, ball.transform);
                visual.SetActive(true);
                var alone = EngineObject.Instantiate(look.gameObject, ball.transform).GetComponent<ParticleSystem>()!;
                alone.gameObject.SetActive(true);
                balls.Add(ball);
                trails.Add(visual.GetComponent<BallTrail>()!);
                own.Add(alone);
            }
            if (frame == 30)
            {
                // Hidden for frames 30 and 31 and shown again at 32, the two frames a wormhole
                // takes.
                trails[0].gameObject.SetActive(false);
                own[0].gameObject.SetActive(false);
            }
            if (frame == 32)
            {
                // The reference is emptied before it returns, as a teleported trail must come back
                // without its old particles.
                own[0].Clear();
                trails[0].gameObject.SetActive(true);
                own[0].gameObject.SetActive(true);
            }
            // The destroyed ball's entries stay in the three lists so that the indexes keep
            // matching; from here on the checks below count them as 0.
            if (frame == 45) EngineObject.Destroy(balls[1].gameObject);
            w.Frame(frameSeconds);
            int shown = 0;
            for (int i = 0; i < trails.Count; i++)
            {
                int expected = own[i] && own[i].gameObject.ActiveInHierarchy ? own[i].particleCount : 0;
                Assert.Equal(expected, trails[i] ? trails[i].ParticleCount : 0);
                shown += expected;
            }
            var shared = BallTrails.Of(w.Stage!.EffectsParent)!.Live(look);
            // The trails are compared one by one above. The total also catches particles in the
            // shared system that belong to no living trail, such as those of the destroyed ball.
            Assert.Equal(shown, shared.particleCount);
            most = Math.Max(most, shared.particleCount);
        }
        // The peak must pass what one ball's trail can hold, which shows that trails really
        // overlapped and that the shared system is not limited to one ball's share. Four balls set
        // the upper end.
        Assert.InRange(most, PlayfieldTemplates.MostAliveByRate(look) + 1, 4 * PlayfieldTemplates.MostAliveByRate(look));
    }

    /// <summary>
    /// Winning and losing both pass, since the test asks for a finished stage without faults and
    /// not for a good result.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_developer_stage_of_special_balls_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_SpecialBalls", seed, 6);

    [Fact]
    public void The_fire_ball_and_lightning_ball_boosts_place_these_props()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-4.5f, 13.5f, 50)));
        var boosts = VTLBoostConfigCollection.LoadDefault()!;
        // IsType asks for exactly this type and returns the config already cast, ready for its
        // brick to be read.
        var fireBall = Assert.IsType<FireBallBoostConfig>(boosts.fireBallBoostConfig);
        var lightningBall = Assert.IsType<LightningBallBoostConfig>(boosts.lightningBallBoostConfig);
        // Builds the brick the boost refers to and looks for the prop on it, so the whole chain
        // from boost to working prop is covered and not just the reference.
        Assert.NotNull(PlayfieldTemplates.BuildBrick(fireBall.fireBallPropBrickViz!).GetComponent<FireBallProp>());
        Assert.NotNull(PlayfieldTemplates.BuildBrick(lightningBall.lightningBallPropBrickViz!).GetComponent<LightningBallProp>());
    }
}
