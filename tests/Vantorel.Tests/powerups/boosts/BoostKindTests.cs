/*
 * Exercises boosts by running them on small simulated stages and by calling their calculations
 * directly. A stage test builds a StageWorld from a hand-written brick layout, calls Ready,
 * triggers the boost through OnGameStart or StartBoostAnimation, and steps frames until the
 * completion callback fires. Callbacks are counted rather than flagged, so running on for some
 * frames afterwards exposes a second call. Damage shares, strike entries, ball bands and unlock
 * levels need no stage and are compared with fixed numbers.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Tests.GameShell;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups.Boosts;

/// <summary>The boost kinds: where a boost prop may go, its reveal, the earthquake's damage and strikes, and the rewarded extra balls.</summary>
public sealed class BoostKindTests
{
    private static WormholeBoostConfig Wormhole() =>
        new() { name = "Wormhole", boostType = BoostType.Portals, boostName = "BOOST_PORTAL", wormholePropBrickViz = Kind("Brick_Wormhole") };

    [Fact]
    public void Props_go_below_the_lowest_bricks_but_never_under_one_nor_on_or_next_to_a_low_prop()
    {
        // The lowest solid brick, at 3.5, leaves rows 1.5 and 2.5 as candidates. The brick at 4.5
        // and the cloner at 5.5 stand too high to rule out a cell in those rows.
        using var world = new StageWorld(() => StageWorld.NewState(1,
            StageWorld.Brick(0.5f, 3.5f, 5), StageWorld.Brick(1.5f, 4.5f, 5),
            At("Brick_BallBarrier", -2.5f, 1.5f), At("Brick_BallCloner", 3.5f, 3.5f), At("Brick_BallCloner", -4.5f, 5.5f)));
        world.Ready();
        var cells = VTLBoostConfigurationBase.GetValidPositionsForBoostProp(world.State);

        Assert.All(cells, c => Assert.Contains(c.y, new[] { 1.5f, 2.5f }));
        // In order: the cell under the 3.5 brick, the barrier's own cell, the cells above, left
        // and right of the barrier, and the cell under the cloner at 3.5.
        var taken = new[] { (0.5f, 2.5f), (-2.5f, 1.5f), (-2.5f, 2.5f), (-3.5f, 1.5f), (-1.5f, 1.5f), (3.5f, 2.5f) };
        Assert.All(taken, t => Assert.DoesNotContain(cells, c => (c.x, c.y) == t));
        // Ten columns by two rows give 20 cells; with six taken, 14 must remain.
        Assert.Equal(20 - taken.Length, cells.Count);
        // The order is column by column and upwards within a column, so an index into the list
        // names the same cell for the same layout.
        Assert.Equal(cells.OrderBy(c => c.x).ThenBy(c => c.y), cells);
    }

    [Fact]
    public void With_the_lowest_brick_at_one_and_a_half_the_fallback_takes_a_low_bricks_place_and_none_is_an_error()
    {
        // A brick at 1.5 occupies the lowest candidate row, so no row lies below it and the normal
        // search comes back empty. The brick at 6.5 is too high to serve as a fallback.
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 1.5f, 5), StageWorld.Brick(2.5f, 6.5f, 5)));
        world.Ready();
        Assert.Empty(VTLBoostConfigurationBase.GetValidPositionsForBoostProp(world.State));
        // The fallback search is not a pure query: it returns the low brick's position and also
        // destroys that brick to free the cell.
        Assert.Equal(new VTLVector2(0.5f, 1.5f), VTLBoostConfigurationBase.GetValidFallBackPositionForBoostProp(world.State));
        world.Frames(2);
        Assert.DoesNotContain(world.Controller.AllBrickControllers, b => b && b.GetPosition().Y == 1.5f);

        // The first call used up the one low brick, so the same call now finds just the brick at
        // 6.5, returns null and logs the error.
        Assert.Null(VTLBoostConfigurationBase.GetValidFallBackPositionForBoostProp(world.State));
        Assert.Contains(world.Errors, e => e.Contains(VTLBoostConfigurationBase.NoFallbackBrickError));
    }

    [Fact]
    public void A_prop_boost_places_a_hidden_tagged_prop_and_reveals_it_once_the_banner_ends()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 3.5f, 5)));
        world.Ready();
        var boost = Wormhole();
        var before = VTLGameEngine.LastSerializedStageState;
        // Placement happens at game start, well before the reveal: the prop is already on the
        // stage and tagged with its boost, but stays hidden until the animation shows it.
        boost.OnGameStart();
        var placed = Assert.Single(world.Controller.GetBricksAddedByBoost(boost));
        Assert.False(placed.IsVisible());
        Assert.InRange(placed.GetPosition().Y, 1.5f, 2.5f);
        // The warning zone reaches height 2: a prop placed at 1.5 goes at the next row advance.
        Assert.Equal(placed.GetPosition().Y <= 2f, placed.GetComponent<WormholeProp>()!.triggeredThisTurn);
        // Placing the prop also refreshes the serialized stage state, so a state taken from there
        // includes the prop.
        Assert.NotEqual(before, VTLGameEngine.LastSerializedStageState);

        int completed = 0;
        boost.StartBoostAnimation(() => completed++);
        // Five frames are too few for the banner to end, which proves that completion waits for
        // it.
        world.Frames(5);
        Assert.Equal(0, completed);
        Assert.True(world.RunUntil(() => completed > 0, 500));
        // The extra frames give a repeated callback time to show up; the count must still be 1.
        world.Frames(30);
        Assert.Equal(1, completed);
        Assert.True(placed.IsVisible());
    }

    [Fact]
    public void A_prop_boost_without_any_place_logs_and_completes_and_a_reveal_whose_prop_is_gone_completes()
    {
        // A solid brick in the bottom row leaves no free cell, and none stands between heights 1 and 3.
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 0.5f, 5), StageWorld.Brick(0.5f, 6.5f, 5)));
        world.Ready();
        var boost = Wormhole();
        Assert.Null(BoostProps.PlaceProp(boost, boost.wormholePropBrickViz, null));
        Assert.Contains(world.Errors, e => e.Contains(VTLBoostConfigurationBase.NoFallbackBrickError));
        // Two errors are expected: one from the fallback search that found no brick, and one from
        // PlaceProp itself, which then returns null.
        Assert.Contains(world.Errors, e => e.Contains("nothing is placed"));
        int done = 0;
        // A boost with no prop to reveal must still call back, or whatever waits for its animation
        // would never go on.
        boost.StartBoostAnimation(() => done++);
        Assert.True(world.RunUntil(() => done > 0, 500));

        var placedThenGone = Wormhole();
        // Without the bottom-row brick the lowest one stands at 6.5, which frees cells below it,
        // so this second placement succeeds.
        world.State.Layout.AllBricks.RemoveAll(b => b!.Position.y < 1f);
        var prop = BoostProps.PlaceProp(placedThenGone, placedThenGone.wormholePropBrickViz, null)!;
        // Destroying the prop between placement and reveal leaves the boost with a prop it can no
        // longer show.
        prop.DestroyThyself();
        int revealed = 0;
        placedThenGone.StartBoostAnimation(() => revealed++);
        Assert.True(world.RunUntil(() => revealed > 0, 500));
        world.Frames(10);
        Assert.Equal(1, revealed);
    }

    /// <summary>
    /// The expected values fit a straight fall from 0.35 at the hypocentre to 0.15 at the full
    /// width. At 0.5 of 10 cells the share is 0.35 - 0.2 x 0.05 = 0.34, hence 34 of 100 when the
    /// chance misses. Distance shares round down, while column shares round up.
    /// </summary>
    [Theory]
    // hp, distance, cells across, chance of the half step, random draw, damage
    [InlineData(7, 0f, 7f, 0f, 0.5f, 7)]      // the hypocentre's column takes all
    [InlineData(7, 3.5f, 7f, 0f, 0.5f, 1)]    // half the width away: floor(0.25 x 7)
    [InlineData(100, 3.5f, 7f, 0f, 0.5f, 25)]
    [InlineData(10, 20f, 7f, 0f, 0.5f, 1)]    // beyond the width: the farthest share
    [InlineData(100, 1f, 0f, 0f, 0.5f, 35)]   // no width: the nearest share
    [InlineData(100, 0.5f, 10f, 1f, 0.99f, 100)] // within half a cell, the chance strikes
    [InlineData(100, 0.5f, 10f, 0.5f, 0.6f, 34)] // ... or misses
    // the later turns' column shares (0.6, 0.4) round up: ceil(4.2), ceil(2.8), and in the half step
    [InlineData(7, 0f, 7f, 0f, 0.5f, 5, 0.6f)]
    [InlineData(7, 0f, 7f, 0f, 0.5f, 3, 0.4f)]
    [InlineData(7, 0.5f, 7f, 1f, 0.5f, 5, 0.6f)]
    public void The_earthquake_damage_falls_off_with_the_distance(int hp, float distance, float across, float chance, float draw, int expected, float columnShare = 1f)
    {
        // The random draw is passed in as a function, so each row fixes it. A draw below the
        // chance strikes (0.99 against 1) and one above it misses (0.6 against 0.5).
        var entry = new EarthquakeDamage { percentChanceHypocenterDestroysHalfStep = chance, hypocenterColumnPercentDamage = columnShare };
        Assert.Equal(expected, entry.DamageFor(hp, distance, across, () => draw));
    }

    [Fact]
    public void An_earthquake_shakes_and_damages_every_visible_brick_and_with_none_visible_it_just_completes()
    {
        // A single entry with default values: its column share is the full one, so a struck column
        // loses all its hitpoints.
        var quake = new EarthquakeBoostConfig { name = "Quake", boostType = BoostType.Earthquake, boostName = "BOOST_EARTHQUAKE", earthquakeDamageByTurn = { new() } };
        // The brick at 14.5 stands above the visible part of the stage, the one at 6.5 inside it.
        using (var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 6.5f, 20), StageWorld.Brick(0.5f, 14.5f, 20))))
        {
            world.Ready();
            int done = 0;
            quake.StartBoostAnimation(() => done++);
            Assert.True(world.RunUntil(() => done > 0, 1000));
            world.Frames(10);
            Assert.Equal(1, done);
            // The only visible brick is the hypocentre: its column takes all; the hidden one is left alone.
            Assert.DoesNotContain(world.Controller.AllBrickControllers, b => b && !b.isDestroyed && b.GetPosition().Y == 6.5f);
            Assert.Equal(20, Hp(world, 0.5f, 14.5f));
        }
        using (var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 14.5f, 20))))
        {
            world.Ready();
            int done = 0;
            // (The ready stage may have moved its hidden brick down a row.)
            var brick = world.Controller.AllBrickControllers.Single(b => b);
            // Hiding the brick by force makes the test independent of whether the row advance
            // brought it into view.
            brick.ForceVisibility(false);
            quake.StartBoostAnimation(() => done++);
            Assert.True(world.RunUntil(() => done > 0, 1000));
            Assert.Equal(20, brick.GetHitpoints());
        }
    }

    [Fact]
    public void The_strike_after_a_volley_takes_that_volleys_entry_and_the_last_one_past_the_end()
    {
        // The strike number is an index held to the end of the list: strikes 0 and 1 take their
        // own entries, and strike 5 takes the second.
        var quake = new EarthquakeBoostConfig { earthquakeDamageByTurn = { new() { maxPercentDamage = 0.1f }, new() { maxPercentDamage = 0.2f } } };
        Assert.Equal(new[] { 0.1f, 0.2f, 0.2f }, new[] { 0, 1, 5 }.Select(s => quake.DamageEntry(s).maxPercentDamage));
        // With no entries at all the lookup still returns one, carrying the default share of 0.35.
        Assert.Equal(0.35f, new EarthquakeBoostConfig().DamageEntry(0).maxPercentDamage);
    }

    [Fact]
    public void Unlock_levels_come_from_the_level_up_rewards_and_descriptions_are_localised()
    {
        using var f = new GameShellFixture();
        var quake = new EarthquakeBoostConfig { boostType = BoostType.Earthquake };
        // The earthquake is offered twice, once nested inside a multiple reward and once on its
        // own; a single level, 3, must come back. A boost found in no reward gives 0.
        var rewards = new List<BonusReward>
        {
            new BonusBoosterReward { boostType = BoostType.FireBallProp, numMinutes = 5 },
            new BonusMultipleReward { rewards = { new BonusBoosterReward { boostType = BoostType.Earthquake, numMinutes = 5 } } },
            new BonusBoosterReward { boostType = BoostType.Earthquake, numMinutes = 5 },
        };
        Assert.Equal(3, quake.GetUnlockLevel(rewards));
        Assert.Equal(0, new WormholeBoostConfig { boostType = BoostType.Portals }.GetUnlockLevel(rewards));
        Assert.Equal("Earthquake", quake.GetDescription());
        // A boost without a localised description yields an empty text and a logged error instead
        // of an exception.
        Assert.Equal("", new RVExtraBalls { boostType = BoostType.RVExtraBalls }.GetDescription());
        Assert.Contains(f.Errors, e => e.Contains(BoostInfo.NoDescriptionError));
    }

    [Fact]
    public void The_extra_balls_join_at_start_and_their_boost_completes_once_though_each_ball_lands()
    {
        var extra = new RVExtraBalls { boostType = BoostType.RVExtraBalls, LowBallCountMax = 30, MediumBallCountMax = 70,
            LowBallCountExtraAmounts = new[] { 1 }, MediumBallCountExtraAmounts = new[] { 2 }, HighBallCountExtraAmounts = new[] { 3 } };
        // Both limits are exclusive: 29 balls fall in the low band, 30 and 69 in the medium one,
        // and 70 in the high one.
        Assert.Equal(new[] { 1, 2, 2, 3 }, new[] { 29, 30, 69, 70 }.Select(n => extra.ExtraAmountsFor(n)[0]));

        // Wrapping a null callback must still give something callable, which the call after the
        // loop checks.
        var done = BoostProps.Once(null);
        int calls = 0;
        var once = BoostProps.Once(() => calls++);
        for (int i = 0; i < 3; i++) once();
        done();
        Assert.Equal(1, calls);

        // Four balls plus the three already held in rvBallsCount make 7. The low band's amount of
        // 1 plays no part here, as it would give 5.
        using var world = new StageWorld(() => { var s = StageWorld.NewState(4, StageWorld.Brick(0.5f, 6.5f, 5)); s.rvBallsCount = 3; return s; });
        world.Ready();
        extra.OnGameStart();
        Assert.Equal(7, world.State.RuntimeBallCount);
    }
}
