/*
 * Checks what the controller does between the last ball coming back and the next aim: row
 * advances, the supershot, the death-line warning, collectables, a repeating boost and the watch
 * over a cleared line. Tests place bricks at chosen heights, so that one advance of exactly one
 * row gives a known result, and then play volleys or call the controller's step directly. Progress
 * is read from fingerPlaySequence, brick positions, the stage state and the last serialized
 * snapshot. Special grids and brick kinds are registered inside the state factory, before the
 * state that uses them is built.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class EndOfVolleyTests
{
    /// <summary>A brick whose component collects it when a ball passes or the rows push it over the line.</summary>
    private sealed class CountingCollectable : MonoBehaviour, ICollectable
    {
        /// <summary>
        /// Stays readable after the brick and this component are destroyed, since only the engine
        /// side of the object is gone.
        /// </summary>
        public int collected;
        /// <summary>
        /// Counts instead of setting a flag, so collecting twice would show as 2.
        /// </summary>
        public void Collect(CollectParameters parameters) => collected++;
    }

    /// <summary>
    /// No volley is needed first: the lone brick at 9.5 lies above the threshold row 7, so the
    /// supershot starts while the stage loads. Five rows take the brick to 4.5 and the regular row
    /// to 3.5. Four balls tripled make twelve, which is why eight extra balls are animated in.
    /// </summary>
    [Fact]
    public void A_supershot_advances_the_rows_until_the_lowest_brick_is_below_the_threshold_and_triples_the_next_volley()
    {
        using var world = new StageWorld(() =>
        {
            StageWorld.RegisterGrid("TEN", 10, 10, 1);
            var s = StageWorld.NewState(4, StageWorld.Brick(0.5f, 9.5f, 5));
            s.visibleGridName = "TEN";
            return s;
        });
        var c = world.Controller;
        float? yWhenConcluding = null;
        Assert.True(world.RunUntil(() =>
        {
            // The null check keeps the height from the first frame in CONCLUDING, before the
            // regular row moves the brick again.
            if (yWhenConcluding is null && c.fingerPlaySequence == CONCLUDING) yWhenConcluding = world.State.Layout.AllBricks[0]!.Position.y;
            return c.ready && c.fingerPlaySequence == AWAITING_TOUCH;
        }, 1000));

        Assert.Equal(7, world.Scene.Metrics.numRequiredRowsClearedForSupershot);
        Assert.Equal(9.5f - 5f, yWhenConcluding); // 1 + 2 + floor(9.5 - 7) rows, then the regular row
        Assert.Equal(3.5f, world.State.Layout.AllBricks[0]!.Position.y);
        Assert.Equal(1, world.State.supershotsEarned);
        Assert.True(world.State.supershotInProgress);
        Assert.Contains("AnimateInSupershotBalls(8)", world.Shell.Calls);
        Assert.Contains("StartSupershotBanner", world.Shell.Calls);
        Assert.Equal(1, world.PlayCount(world.Shell.supershotSound));
        world.Frames(1);
        Assert.Equal("x12", c.launchBallsCounter!.text);

        world.ShootTowards(new Vector2(-0.4f, 1f));
        int launched = 0;
        Assert.True(world.RunUntil(() =>
        {
            // The highest number in flight at once equals the number launched only because no ball
            // is back before the last one leaves.
            launched = Math.Max(launched, c.BallsInFlight.Count);
            return c.fingerPlaySequence != EMITTING;
        }, 500));
        Assert.Equal(12, launched);
        Assert.Equal(1, world.State.supershotsTaken);
    }

    [Fact]
    public void A_brick_low_in_the_field_prevents_the_supershot_unless_it_does_not_keep_the_game_going()
    {
        using var world = new StageWorld(() =>
        {
            StageWorld.RegisterGrid("TEN", 10, 10, 1);
            var decoration = StageWorld.RegisterKind("Decoration", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING, fatal: false);
            // The decoration at 2.5 is far below row 7, yet it is ignored because it does not keep
            // the game going; the brick at 8.5 alone decides.
            var s = StageWorld.NewState(4, StageWorld.Brick(0.5f, 8.5f, 5), StageWorld.Brick(-3.5f, 2.5f, 5, decoration));
            s.visibleGridName = "TEN";
            return s;
        });
        world.Ready();
        Assert.True(world.Controller.HasTriggeredSupershot());
        // At 6.5 the brick that counts is below row 7, so the same field no longer earns a
        // supershot.
        world.Controller.AllBrickControllers[0].SetPosition(0.5f, 6.5f);
        Assert.False(world.Controller.HasTriggeredSupershot());
    }

    /// <summary>
    /// Runs the slide coroutine alone, without a volley, in steps of a millisecond; ordinary frames
    /// would be too coarse to measure 1/9 s, about 0.111 s.
    /// </summary>
    [Fact]
    public void One_row_advance_takes_about_a_ninth_of_a_second()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        var brick = world.State.Layout.AllBricks[0]!;
        world.Controller.StartCoroutine(world.Controller.SlidePlayfieldDown());
        const double dt = 0.001;
        int moving = 0;
        // Steps before the brick starts to move are not counted, so a delay at the start does not
        // spoil the measurement. The cap of 1000 steps ends the loop after one second if the row
        // never arrives.
        for (int i = 0; i < 1000 && brick.Position.y > 8.5f; i++)
        {
            world.Host.Step(dt);
            if (brick.Position.y < 9.5f) moving++;
        }
        Assert.Equal(8.5f, brick.Position.y);
        Assert.InRange(moving * dt, 0.105, 0.117);
    }

    [Fact]
    public void A_fatal_brick_ending_exactly_on_the_death_line_warns_and_the_next_advance_loses()
    {
        // From 2 the first advance ends exactly on the line at 1, which is still allowed, and the
        // second goes to 0 and loses. The other brick starts high enough to play no part.
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(3.5f, 2f, 999), StageWorld.Brick(-3.5f, 12.5f, 999)));
        world.Ready();
        var c = world.Controller;
        Assert.True(c.warningLineShowing); // the load check: within two rows of the line

        world.PlayVolley(new Vector2(-0.2f, 1f));
        Assert.Equal(1f, world.State.Layout.AllBricks[0]!.Position.y);
        Assert.False(c.gameOver);
        Assert.True(c.warningLineShowing);
        Assert.Equal(AWAITING_TOUCH, c.fingerPlaySequence);
        Assert.Equal(1, world.State.nearDeathsSeen);
        Assert.True(world.PlayCount(world.Shell.warnAboutToDieSound) >= 1);

        // One sign a column, evenly spread between the walls.
        var signs = c.GetComponentsInChildren<WarningEffectSprite>().Select(s => s.transform.Position.X).OrderBy(x => x).ToArray();
        float left = world.Scene.Metrics.FindChild("LeftEdge")!.transform.Position.X;
        // The field is centred on x = 0, so its width is twice the distance to the left edge,
        // shared by ten columns. With the edge at -5 a column is 1 wide and the signs stand at
        // -4.5, -3.5 and so on up to 4.5.
        float w = -2f * left / 10;
        Assert.Equal(10, signs.Length);
        for (int i = 0; i < 10; i++) Assert.Equal(left + w / 2 + w * i, signs[i], 4);

        world.PlayVolley(new Vector2(-0.2f, 1f));
        Assert.True(c.gameOver);
        Assert.Equal(GAMEPLAY_HAS_TERMINATED, c.fingerPlaySequence);
        Assert.False(c.warningLineShowing);
        // The signs must go with the loss, not just the flag that says they are showing.
        Assert.Empty(c.GetComponentsInChildren<WarningEffectSprite>());
    }

    [Fact]
    public void A_collectable_pushed_over_the_line_is_collected_and_one_without_a_hook_moves_on()
    {
        CountingCollectable? hook = null;
        using var world = new StageWorld(() =>
        {
            var gem = StageWorld.RegisterKind("Gem", BrickType.Collectable, PresenceImplication.DOES_NOT_KEEP_GAME_GOING, fatal: false, damageSoaker: false);
            // Both gems drop from 1.5 to 0.5 in one advance and differ only in the component added
            // below. Gems do not keep the game going, so the strong third brick is there to
            // prevent a win.
            return StageWorld.NewState(1, StageWorld.Brick(3.5f, 1.5f, 1, gem), StageWorld.Brick(-3.5f, 1.5f, 1, gem), StageWorld.Brick(0.5f, 9.5f, 999));
        });
        // One frame lets the brick controllers come into being, so that the hook can be attached
        // before the volley.
        world.Frames(1);
        hook = world.Controller.AllBrickControllers[0].gameObject.AddComponent<CountingCollectable>();
        var plain = world.Controller.AllBrickControllers[1];
        world.Ready();

        world.PlayVolley(new Vector2(0.05f, 1f));
        Assert.Equal(1, hook.collected);
        // The hook converts to false because its brick was destroyed after collecting, while the
        // gem without a hook lives on below the line.
        Assert.False(hook);
        Assert.True(plain);
        Assert.Equal(0.5f, plain.GetPosition().Y);
        Assert.False(world.Controller.gameOver);
    }

    /// <summary>
    /// All percentages are zero, so the quake leaves the brick alone and the length of the damage
    /// list is the only thing under test.
    /// </summary>
    private static EarthquakeDamage NoDamage() => new() { hypocenterColumnPercentDamage = 0f, minPercentDamage = 0f, maxPercentDamage = 0f };

    /// <summary>
    /// The start state already lists one earthquake. Together with the two queued again after
    /// volleys 1 and 2 that makes three, the length of the damage list, so volleys 3 and 4 must
    /// pass without one.
    /// </summary>
    [Fact]
    public void The_earthquake_is_queued_again_while_its_damage_list_lasts_and_the_limiter_resumes()
    {
        var earthquake = new EarthquakeBoostConfig { name = "Quake", boostType = BoostType.Earthquake, boostName = "Quake", earthquakeDamageByTurn = { NoDamage(), NoDamage(), NoDamage() } };
        using var world = new StageWorld(() =>
        {
            var s = StageWorld.NewState(1, StageWorld.Brick(0.5f, 13.5f, 999));
            s.boostsUsed.Add(BoostType.Earthquake);
            return s;
        }, configure: c => c.boostConfigs = new VTLBoostConfigCollection { earthquakeBoostConfig = earthquake });
        world.Ready();
        var c = world.Controller;
        var limiter = QRXAppManager.instance!.frameRateLimiter!;
        var requeued = new List<int>();
        for (int volley = 1; volley <= 4; volley++)
        {
            world.ShootTowards(new Vector2(-0.3f, 1f));
            Assert.True(world.RunUntil(() =>
            {
                // The awarding state can last several frames; the Contains check notes a volley
                // once.
                if (c.fingerPlaySequence == AWARDING_BOOSTS && !requeued.Contains(volley)) requeued.Add(volley);
                return c.fingerPlaySequence == AWAITING_TOUCH;
            }));
            Assert.False(limiter.isPaused);
        }
        Assert.Equal(new[] { 1, 2 }, requeued);
    }

    [Theory]
    [InlineData(false, AWAITING_TOUCH)] // bricks are left: a new snapshot and the next aim
    [InlineData(true, BALLS_GONE)]      // the clear took the last visible brick: the rows advance
    public void A_cleared_line_is_watched_until_its_effects_end(bool clearEverything, StageController.FingerPlaySequenceType expected)
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(-1.5f, 5.5f, 9), StageWorld.Brick(1.5f, 5.5f, 9), StageWorld.Brick(0.5f, 8.5f, 9)));
        world.Ready();
        var c = world.Controller;
        // Iterates over a copy, because destroying a brick may change the controller's list during
        // the loop.
        foreach (var brick in c.AllBrickControllers.ToArray())
            if (clearEverything || brick.GetPosition().Y < 6f) brick.DestroyThyself();
        var effect = new GameObject("ClearLineEffect").AddComponent<PowerupEffect>();
        // A tracked effect is what holds the controller in CLEARLINE_OBSERVE while bricks remain.
        c.entitiesInFlight.Add(effect);
        c.CleanUpTrackedEntities();
        c.ObserveClear();
        var seen = new List<StageController.FingerPlaySequenceType>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                world.Host.Step();
                seen.Add(c.fingerPlaySequence);
            }
        }
        Watch(3);
        // With everything cleared the effect is left in the list on purpose of the case: the state
        // must move on within the three frames already watched.
        if (!clearEverything)
        {
            Assert.All(seen, s => Assert.Equal(CLEARLINE_OBSERVE, s));
            c.entitiesInFlight.Remove(effect); // an effect takes itself out when it is done
            Watch(2);
            // The cleared row is gone from the snapshot while the other brick is still at 8.5, so
            // a clear that leaves bricks does not advance the rows.
            Assert.DoesNotContain("\"y\":5.5", VTLGameEngine.LastSerializedStageState);
            Assert.Contains("\"y\":8.5", VTLGameEngine.LastSerializedStageState);
        }
        // First throws if the watch never ended, so a stuck state fails here as well.
        Assert.Equal(expected, seen.First(s => s != CLEARLINE_OBSERVE));
    }
}
