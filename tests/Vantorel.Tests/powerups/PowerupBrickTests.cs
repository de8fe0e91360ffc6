/*
 * Drives power-up bricks on a small simulated stage and checks what their effects do to other
 * bricks, counters, sounds and the end of the volley. Most tests give StageWorld a function that
 * builds the starting state, call Ready, look a brick up by its cell centre and then hit or damage
 * it directly, so aiming and ball flight play no part. Effects in progress are read from the
 * controller's entitiesInFlight list, and damage from the health kept in the stage's state. Two
 * tests run real play instead: one shoots a volley, the other plays a whole developer stage.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>Power-up bricks and their effects: lightning bolts, the bomb and diamonds, and how effects in flight hold the volley.</summary>
public sealed class PowerupBrickTests
{
    private static readonly (float x, float y)[] Five = { (-3.5f, 7.5f), (-1.5f, 8.5f), (1.5f, 9.5f), (3.5f, 7.5f), (4.5f, 10.5f) };

    /// <summary>
    /// The lightning brick stands first in the state, followed by plain targets of 50 points each.
    /// Its own 50 points let it be hit twice in one test without breaking.
    /// </summary>
    private static StageWorld LightningWorld(params (float x, float y)[] targets) => new(() =>
        StageWorld.NewState(1, targets.Select(t => StageWorld.Brick(t.x, t.y, 50)).Prepend(At("Brick_Lightning", 0.5f, 5.5f, 50)).ToArray()));

    /// <summary>
    /// Copies the bolts out of the controller's list, so a result held by a test does not change
    /// when later frames remove finished bolts.
    /// </summary>
    private static List<LightningEffect> Bolts(StageWorld world) => world.Controller.entitiesInFlight.OfType<LightningEffect>().ToList();

    /// <summary>
    /// Reports a collision without simulating one. The still ball sits 0.6 under the brick's
    /// centre, which is 0.1 outside the lower edge of its one-unit cell.
    /// </summary>
    private static void Hit(BrickController brick) => brick.RegisterCollision(StageWorld.StillBall(brick.transform.Position.X, brick.transform.Position.Y - 0.6f), null);

    /// <summary>
    /// The brick keeps its place in the target list between hits: the first three bolts take
    /// indexes 1, 2 and 3, so the next hit goes on at 4 and wraps round to 0 and 1.
    /// </summary>
    [Fact]
    public void A_lightning_brick_sends_its_bolts_to_its_remembered_targets_in_turn()
    {
        using var world = LightningWorld(Five);
        world.Ready();
        var brick = BrickAt(world, 0.5f, 5.5f);
        var lightning = brick.GetComponent<LightningBrickPowerup>()!;
        lightning.spawnCount = 3;

        Hit(brick);
        // The order of this list is the brick's own, so the expected bolts are named by index into
        // it and not by cell.
        var targets = lightning.lightningTargets.ToList();
        Assert.Equal(5, targets.Count);
        Assert.Equal(new[] { targets[1], targets[2], targets[3] }, Bolts(world).Select(b => b.target));
        Assert.All(Bolts(world), b => Assert.True(b.spawnLine));
        // The bolts of the first hit must be gone before the second, or they would be counted
        // among its three.
        world.Frames(40);
        Assert.Empty(Bolts(world));

        Hit(brick);
        Assert.Equal(new[] { targets[4], targets[0], targets[1] }, Bolts(world).Select(b => b.target));
        // Two hits release 6 bolts of 5 points each. The target at index 1 is struck twice and
        // falls to 50 - 10 = 40, the other four to 50 - 5 = 45. Sorting keeps the check
        // independent of which cell holds that index.
        Assert.Equal(new[] { 40, 45, 45, 45, 45 }, Five.Select(t => Hp(world, t.x, t.y)).Order());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_one_target_every_bolt_strikes_it_but_only_the_first_is_drawn()
    {
        using var world = LightningWorld((2.5f, 9.5f));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 5.5f);
        brick.GetComponent<LightningBrickPowerup>()!.spawnCount = 3;
        Hit(brick);
        var bolts = Bolts(world);
        Assert.Equal(3, bolts.Count);
        // All three bolts run to the same brick, so one line is enough. The undrawn ones keep a
        // line of 0 points but still do their 5 points of damage.
        Assert.Equal(new[] { true, false, false }, bolts.Select(b => b.spawnLine));
        Assert.Equal(2, bolts[0].GetComponent<LineRenderer>()!.positionCount);
        Assert.All(bolts.Skip(1), b => Assert.Equal(0, b.GetComponent<LineRenderer>()!.positionCount));
        Assert.Equal(50 - 15, Hp(world, 2.5f, 9.5f));
    }

    [Fact]
    public void Without_a_valid_target_the_bolts_vanish_and_nothing_is_hurt()
    {
        // Neither of the other two bricks counts as a target: one is a ball barrier prop, the
        // other stands high up in row 17.5.
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Lightning", 0.5f, 5.5f, 50), At("Brick_BallBarrier", 2.5f, 6.5f), StageWorld.Brick(2.5f, 17.5f, 50)));
        world.Ready();
        Hit(BrickAt(world, 0.5f, 5.5f));
        Assert.Empty(Bolts(world));
        // The bolts are out of the in-flight list at once, while their objects get two frames to
        // disappear from under the effects parent.
        world.Frames(2);
        Assert.Empty(world.Controller.EffectsParent!.GetComponentsInChildren<LightningEffect>());
        Assert.Equal(50, Hp(world, 2.5f, 17.5f));
    }

    [Fact]
    public void A_lightning_brick_with_another_effect_logs_and_releases_nothing()
    {
        using var world = LightningWorld((2.5f, 9.5f));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 5.5f);
        var lightning = brick.GetComponent<LightningBrickPowerup>()!;
        // The diamond effect is also a PowerupEffect, so the assignment is accepted and the
        // mismatch comes to light when the brick is hit. The diamond count of 0 shows that the
        // wrong effect was not released instead.
        lightning.powerupEffect = EngineRuntime.Current.Resources.Load<GameObject>("Effects/" + PropTemplates.DiamondEntityName)!.GetComponent<PowerupEffect>();
        Hit(brick);
        Assert.Contains("Actual Lightning Effect not assigned to lightning power-up prefab", world.Errors);
        Assert.Equal(50, Hp(world, 2.5f, 9.5f));
        Assert.Equal(0, world.State.foundDiamonds);
    }

    [Fact]
    public void The_volley_does_not_end_while_a_bolt_lives()
    {
        using var world = new StageWorld(() =>
        {
            var s = StageWorld.NewState(1, At("Brick_Lightning", 0.5f, 5.5f, 50), StageWorld.Brick(-3.5f, 9.5f, 50));
            // Starts the shot in the lightning brick's column, so a vertical shot meets it.
            s.LastShotXPosition = 0.5f;
            return s;
        });
        world.Ready();
        world.ShootTowards(new Vector2(0f, 1f));
        float lastBolt = -1f, ballsGone = -1f, time = 0f;
        bool overlapped = false;
        // The condition doubles as a recorder: each call counts as one frame and notes when a bolt
        // was last alive and when the balls were first gone.
        Assert.True(world.RunUntil(() =>
        {
            time += StageWorld.FrameSeconds;
            var c = world.Controller;
            bool boltAlive = c.EffectsParent!.GetComponentsInChildren<LightningEffect>().Length > 0;
            if (boltAlive) lastBolt = time;
            // Relies on the order of the enum's values, so the moment is still caught if
            // BALLS_GONE itself passes between two calls. The negative start value makes sure that
            // just the first such time is kept.
            if (c.fingerPlaySequence >= StageController.FingerPlaySequenceType.BALLS_GONE && ballsGone < 0f) ballsGone = time;
            overlapped |= boltAlive && c.fingerPlaySequence > StageController.FingerPlaySequenceType.BALLS_GONE;
            // The stage also awaits a touch before the shot, so the time limit keeps the run from
            // ending on that earlier state.
            return c.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH && time > 1f;
        }, 3000), world.Describe());
        Assert.True(lastBolt > 0f, "no bolt was released");
        Assert.False(overlapped);
        Assert.True(ballsGone >= lastBolt - StageWorld.FrameSeconds * 2, $"balls gone at {ballsGone}, last bolt at {lastBolt}");
        // The target is looked up one row lower, at 8.5 instead of 9.5, because the row advance
        // has moved it by now.
        Assert.True(Hp(world, -3.5f, 8.5f) < 50);
    }

    [Fact]
    public void A_bomb_removes_every_other_brick_hidden_rows_too_collecting_first_and_lets_the_volley_end()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Bomb", 0.5f, 5.5f, 1),
            StageWorld.Brick(-2.5f, 6.5f, 9), StageWorld.Brick(3.5f, 12.5f, 9), StageWorld.Brick(1.5f, 17.5f, 9),
            At("Brick_ExtraBall1", -1.5f, 4.5f), At("Brick_LaserH", 2.5f, 3.5f)));
        world.Ready();
        // A bare effect put in flight by hand, with nothing in the test that would finish it. The
        // empty list at the end shows that the bomb clears it; left there, it would hold the
        // volley.
        var rocket = new GameObject("Rocket").AddComponent<PowerupEffect>();
        world.Controller.entitiesInFlight.Add(rocket);
        BrickAt(world, 0.5f, 5.5f).RegisterDamage(new DamageParameters(1));
        world.Frames(2);

        Assert.Empty(world.State.Layout.AllBricks);
        Assert.Equal(1, world.Controller.collectedExtraBalls);
        Assert.Empty(world.Controller.entitiesInFlight);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Diamonds are counted on release, before any frame has run. They stay out of
    /// entitiesInFlight, so they do not hold the volley.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_diamond_released_counts_one_found_diamond(int count)
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_DiamondBrick", 0.5f, 5.5f, 1), StageWorld.Brick(-2.5f, 12.5f, 9)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 5.5f);
        brick.GetComponent<BrickPowerup>()!.spawnCount = count;
        brick.RegisterDamage(new DamageParameters(1));
        Assert.Equal(count, world.State.foundDiamonds);
        Assert.Equal(count, world.Controller.EffectsParent!.GetComponentsInChildren<DiamondEntity>().Length);
        Assert.Empty(world.Controller.entitiesInFlight);
    }

    [Fact]
    public void Each_power_up_brick_shows_its_own_sign_inside_its_cell_and_clear_of_its_count()
    {
        string[] kinds = { "Brick_Lightning", "Brick_DiamondBrick", "Brick_Bomb", "Brick_Fire", "Brick_Ice", "Brick_Virus", "Brick_Bug", "Brick_Rocket" };
        using var world = new StageWorld(() => StageWorld.NewState(1,
            kinds.Select((k, i) => At(k, -3.5f + i, 6.5f, 88)).ToArray()));
        world.Ready();
        var signs = new List<string>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var brick = BrickAt(world, -3.5f + i, 6.5f);
            var sign = brick.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.Name == "Sign");
            var bounds = sign.WorldBounds;
            var centre = brick.transform.Position.XY();
            var count = brick.GetComponent<BrickVizTemplate>()!.countText!.transform.Position.XY();
            Assert.True(sign.isActiveAndEnabled, kinds[i]);
            Assert.True(sign.color.A >= 0.8f, $"{kinds[i]}: a faint sign ({sign.color.A})");
            // Cells are one unit wide, so the sign may reach 0.5 from the centre on each side. For
            // the count, the next check tests the position of its text object and not the extent
            // of its digits.
            Assert.True(bounds.XMin >= centre.X - 0.5f && bounds.XMax <= centre.X + 0.5f && bounds.YMin >= centre.Y - 0.5f && bounds.YMax <= centre.Y + 0.5f, $"{kinds[i]}: the sign leaves its cell ({bounds})");
            Assert.False(bounds.Contains(count), $"{kinds[i]}: the count is drawn over the sign");
            signs.Add(sign.sprite!.texture.Name);
        }
        Assert.Equal(kinds.Length, signs.Distinct().Count());
    }

    /// <summary>
    /// The last argument is in minutes: 6 gives a limit of 60 * 60 * 6 = 21600 frames, and a run
    /// still going at that limit fails.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_developer_stage_of_the_power_up_bricks_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_PowerupBricks", seed, 6);
}

/// <summary>The props and effects sound from the game's sound table.</summary>
public sealed class PropSoundTests
{
    [Fact]
    public void Props_and_effects_play_their_sounds_from_the_game_table()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            At("Brick_BallBarrier", -4.5f, 6.5f), At("Brick_BallCloner", -3.5f, 6.5f), At("Brick_Wormhole", -2.5f, 6.5f),
            At("Brick_SwitchBrickLocked", -1.5f, 6.5f, 9), At("Brick_LaserH", -0.5f, 8.5f), At("Brick_ExtraBall1", 0.5f, 6.5f),
            At("Brick_Lightning", 1.5f, 6.5f, 9), At("Brick_Bomb", 3.5f, 4.5f, 1), StageWorld.Brick(4.5f, 10.5f, 9)));
        // Installs an audio manager in a static field, so it has to exist before anything on the
        // stage is triggered.
        var sounds = new PropSoundTable();
        world.Ready();
        var t = sounds.Table;
        void Trigger(float x, float y) => BrickAt(world, x, y).RegisterTrigger(StageWorld.StillBall(x, y));
        var ball = EngineObject.Instantiate(world.Controller.defaultBallTemplate!, world.Controller.BallParent);
        ball.Launch(new System.Numerics.Vector3(0f, 5f, 0f));
        BrickAt(world, -4.5f, 6.5f).RegisterTrigger(ball);
        BrickAt(world, -3.5f, 6.5f).RegisterTrigger(ball);
        BrickAt(world, -2.5f, 6.5f).RegisterTrigger(ball);
        BrickAt(world, -1.5f, 6.5f).RegisterCollision(StageWorld.StillBall(-1.5f, 5.9f), null);
        Trigger(-0.5f, 8.5f);
        Trigger(0.5f, 6.5f);
        BrickAt(world, 1.5f, 6.5f).RegisterCollision(StageWorld.StillBall(1.5f, 5.9f), null);
        world.Frames(1);
        // The barrier was triggered above, so the coming row move makes it disappear with its
        // sound. This has to happen before the bomb goes off, because the bomb removes the other
        // bricks.
        PropAt<BallBarrierProp>(world, -4.5f, 6.5f).AboutToMoveDown();
        BrickAt(world, 3.5f, 4.5f).RegisterDamage(new DamageParameters(1));
        world.Frames(2);

        // The hooks stand in the order of the actions above, from barrier to bomb. One play is
        // enough, so a sound that repeats also passes.
        foreach (var hook in new QRXAudioHook?[] { t.randomizerPropHit, t.clonerPropDuplicateSound, t.wormholePropHitSounds[0], t.switchBrickHit[0],
                     t.laserStart, t.extraBallCollect, t.lightningHit[0], t.propDisappearSound, t.bombExplode })
            Assert.True(world.PlayCount(hook) >= 1, hook!.clip!.name + " did not play");
    }
}
