/*
 * Checks how fire, ice and virus act on the bricks of a running stage. The stage tests build a
 * StageWorld from a small layout, call Ready, drive turns and then read hp, condition flags and
 * effect components back from the bricks. Turns are driven without shooting: VolleyEnd and Slide
 * raise two controller events by hand, so damage at the end of a volley can be seen apart from
 * thawing, which follows the slide. The particle test needs no stage and steps cloned particle
 * systems itself, while the developer stage is played by a shared helper.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Tests.Playfield.Live;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

namespace Vantorel.Tests.Powerups;

/// <summary>Fire, ice and virus on live bricks: their damage, their meetings, their spreading and their resumption from the stage state.</summary>
public sealed class ConditionEffectTests
{
    /// <summary>
    /// Raises the event on which fire and virus deal their damage, with no ball shot. The delegate
    /// is null until something subscribes, so calling this too early throws.
    /// </summary>
    private static void VolleyEnd(StageWorld world) => world.Controller.onResolveEffects!.Invoke();
    /// <summary>
    /// Raises the event on which ice counts its turns. It is separate from VolleyEnd, so a test can
    /// check hp between the damage and the thaw.
    /// </summary>
    private static void Slide(StageWorld world) => world.Controller.onPlayfieldSlideComplete!.Invoke();

    /// <summary>
    /// The effects' particles are bounded by what they show (a burst its count, a looping system what its rate keeps
    /// alive through the longest frame): a first store of that size instead of 64 for every burning, frozen or infected
    /// brick and every flight, and never one particle fewer than unbounded, at any frame rate the game runs, played
    /// again and again (a play while the last one's particles live emits none).
    /// </summary>
    [Theory]
    [InlineData("FireEffect", "Flames")]
    [InlineData("FireEffect", "Spread")]
    [InlineData("FireEffect", "Launch")]
    [InlineData("IceEffect", "Fog")]
    [InlineData("IceEffect", "Sparkles")]
    [InlineData("IceEffect", "Fly")]
    [InlineData("IceEffect", "FlightFog")]
    [InlineData("VirusEffect", "Sparkles")]
    [InlineData("VirusEffect", "Damage")]
    [InlineData("VirusEffect", "Spread")]
    [InlineData("IceEffect", "Crack")]
    [InlineData("IceEffect", "Shards")]
    [InlineData("BugEffect", "Land")]
    [InlineData("RocketEntity", "Land/Chips")]
    [InlineData("Fire", null)]
    [InlineData("Ice", null)]
    [InlineData("Virus", null)]
    public void Effect_particles_kept_small_show_every_particle_they_would_unbounded(string effect, string? part)
    {
        using var w = new LivePlayfield(withStage: false);
        var root = Resources.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + effect)!;
        var look = (part is null ? root.transform : root.transform.Find(part))!.GetComponent<ParticleSystem>()!;
        Assert.True(look.maxParticles < 64, $"{effect}/{part} keeps room for {look.maxParticles}");
        // How many particles live at once depends on the time one Simulate call covers, so the
        // steps range from 1/144 s up to the runtime's longest frame.
        foreach (float frameSeconds in new[] { 1 / 30f, 1 / 60f, 1 / 144f, w.Host.Runtime.Time.MaximumDeltaTime })
        {
            var kept = EngineObject.Instantiate(look.gameObject).GetComponent<ParticleSystem>()!;
            var unbounded = EngineObject.Instantiate(look.gameObject).GetComponent<ParticleSystem>()!;
            // A limit of 1000 is far above the 64 the kept system must stay under, so this clone
            // serves as the reference for what would be shown without a tight limit.
            unbounded.maxParticles = 1000;
            int most = 0;
            for (int frame = 0; frame < 240; frame++)
            {
                // Over 240 frames this plays both clones six times, at frames 0, 40, 80 and so on
                // to 200. The gap is about 0.28 s at 1/144 s a frame and 1.33 s at 1/30 s, so
                // replays are tried both close together and far apart.
                if (frame % 40 == 0)
                    foreach (var p in new[] { kept, unbounded })
                    {
                        p.gameObject.SetActive(true);
                        p.Play();
                    }
                kept.Simulate(frameSeconds);
                unbounded.Simulate(frameSeconds);
                // Compared after each step, because a limit that cuts particles for a single frame
                // would not show in a count taken at the end.
                Assert.Equal(unbounded.particleCount, kept.particleCount);
                most = Math.Max(most, kept.particleCount);
            }
            Assert.True(most <= kept.maxParticles);
            if (frameSeconds <= 1 / 30f) Assert.True(most > 0); // a burst's twentieth of a second falls inside one longest frame
        }
    }

    /// <summary>
    /// The loss grows with each volley although the hp shrinks: 100 - 8 = 92, 92 - 12 = 80, 80 - 17
    /// = 63, 63 - 21 = 42. The order matters, since burningTurnCount goes up with each burn and
    /// feeds the next one.
    /// </summary>
    [Fact]
    public void A_burning_brick_of_100_loses_8_12_17_and_21()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true }), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        Assert.Single(BrickAt(world, 0.5f, 6.5f).GetComponentsInChildren<FireEffect>());
        var left = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            VolleyEnd(world);
            left.Add(Hp(world, 0.5f, 6.5f));
        }
        Assert.Equal(new[] { 92, 80, 63, 42 }, left);
        Assert.Equal(4, Conditions(world, 0.5f, 6.5f).burningTurnCount);
    }

    /// <summary>
    /// The burning brick and the frozen one are direct neighbours, so the end of the volley carries
    /// fire onto the ice. The frozen brick starts with a burn count of 2 so that a kept count can
    /// be told from one reset to 0.
    /// </summary>
    [Fact]
    public void Fire_meeting_ice_leaves_neither_and_keeps_the_burn_count()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true }),
            With(StageWorld.Brick(1.5f, 6.5f, 100), c => c with { isFreezing = true, burningTurnCount = 2 }), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        VolleyEnd(world);
        // The flags and the effect objects are read only after two frames, which gives the meeting
        // time to finish and the removed effects time to leave the brick.
        world.Frames(2);
        var c = Conditions(world, 1.5f, 6.5f);
        Assert.False(c.isBurning);
        Assert.False(c.isFreezing);
        Assert.Equal(2, c.burningTurnCount);
        Assert.Empty(BrickAt(world, 1.5f, 6.5f).GetComponentsInChildren<IceEffect>());
        Assert.Empty(BrickAt(world, 1.5f, 6.5f).GetComponentsInChildren<FireEffect>());
    }

    /// <summary>
    /// Here the ice arrives by Attach, without a flight and without a volley, so the fire goes out
    /// through the meeting alone and not through a turn event.
    /// </summary>
    [Fact]
    public void Ice_on_a_burning_brick_puts_the_fire_out_and_forms_no_ice()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true }), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        var ice = EngineObject.Instantiate(world.Controller.animParams!.IceEffectTemplate!, world.Controller.EffectsParent).GetComponent<IceEffect>()!;
        ice.Attach(BrickAt(world, 0.5f, 6.5f));
        world.Frames(2);
        var c = Conditions(world, 0.5f, 6.5f);
        Assert.False(c.isBurning);
        Assert.False(c.isFreezing);
        Assert.Empty(BrickAt(world, 0.5f, 6.5f).GetComponentsInChildren<FireEffect>());
    }

    /// <summary>
    /// Ice holds the virus back by disabling its component. The hp therefore stays at 100 through
    /// three volleys, the third slide thaws the brick and enables the virus again, and the fourth
    /// volley takes 25.
    /// </summary>
    [Fact]
    public void A_frozen_infected_brick_takes_no_virus_damage_thaws_at_the_third_advance_and_then_takes_it()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isFreezing = true, isInfected = true }), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        var brick = BrickAt(world, 0.5f, 6.5f);
        // The true argument also finds components on inactive objects, so the test does not depend
        // on whether the frozen virus is still shown.
        Assert.False(brick.GetComponentInChildren<VirusEffect>(true)!.enabled);
        for (int advance = 1; advance <= 3; advance++)
        {
            VolleyEnd(world);
            Assert.Equal(100, Hp(world, 0.5f, 6.5f));
            Slide(world);
            world.Frames(1);
            // Expected true after slides 1 and 2 and false after slide 3.
            Assert.Equal(advance < 3, Conditions(world, 0.5f, 6.5f).isFreezing);
        }
        Assert.Equal(0, Conditions(world, 0.5f, 6.5f).freezingTurnCount);
        Assert.True(brick.GetComponentInChildren<VirusEffect>(true)!.enabled);
        VolleyEnd(world);
        Assert.Equal(75, Hp(world, 0.5f, 6.5f));
    }

    /// <summary>
    /// The infected brick has 1 hp and breaks at once. Its four straight neighbours are plain and
    /// valid; the diagonal ones are burning, frozen, already infected and a ball barrier. Four
    /// valid places for at most three jumps make the limit visible.
    /// </summary>
    [Fact]
    public void A_virus_jumps_to_at_most_three_valid_neighbours_and_never_onto_burning_frozen_or_infected_bricks()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1,
            With(StageWorld.Brick(0.5f, 6.5f, 1), c => c with { isInfected = true }),
            StageWorld.Brick(-0.5f, 6.5f, 50), StageWorld.Brick(1.5f, 6.5f, 50), StageWorld.Brick(0.5f, 7.5f, 50), StageWorld.Brick(0.5f, 5.5f, 50),
            With(StageWorld.Brick(-0.5f, 7.5f, 50), c => c with { isBurning = true }), With(StageWorld.Brick(1.5f, 7.5f, 50), c => c with { isFreezing = true }),
            With(StageWorld.Brick(-0.5f, 5.5f, 50), c => c with { isInfected = true }), At("Brick_BallBarrier", 1.5f, 5.5f), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        BrickAt(world, 0.5f, 6.5f).RegisterDamage(new DamageParameters(1));
        world.Frames(1);
        var plain = new[] { (-0.5f, 6.5f), (1.5f, 6.5f), (0.5f, 7.5f), (0.5f, 5.5f) };
        // Only the number is checked, not which three of the four were chosen, so the test does
        // not rest on the order of choice.
        Assert.Equal(3, plain.Count(p => Conditions(world, p.Item1, p.Item2).isInfected));
        Assert.False(Conditions(world, -0.5f, 7.5f).isInfected);
        Assert.False(Conditions(world, 1.5f, 7.5f).isInfected);
        // The brick was infected from the start, so one effect is right; two would mean that the
        // virus had jumped onto it again.
        Assert.Single(BrickAt(world, -0.5f, 5.5f).GetComponentsInChildren<VirusEffect>(true));
        Assert.Empty(BrickAt(world, 1.5f, 5.5f).GetComponentsInChildren<VirusEffect>(true));
    }

    /// <summary>
    /// The state goes through JSON before the stage is built, so the counters must survive both the
    /// saving and the rebuilding of the effects.
    /// </summary>
    [Fact]
    public void Saved_mid_burn_and_mid_freeze_the_counters_continue()
    {
        using var world = new StageWorld(() => StageStateJson.Deserialize(StageStateJson.Serialize(StageWorld.NewState(1,
            With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true, burningTurnCount = 2 }),
            With(StageWorld.Brick(3.5f, 6.5f, 100), c => c with { isFreezing = true, freezingTurnCount = 1 }), StageWorld.Brick(-4.5f, 13.5f, 9)))));
        world.Ready();
        Assert.Equal(IceEffect.ThawTurns - 1, BrickAt(world, 3.5f, 6.5f).GetComponentInChildren<IceEffect>()!.turnsUntilThaw);
        VolleyEnd(world);
        // A saved burn count of 2 makes this loss 18, where a fresh fire takes 8 from a brick of
        // 100. A lost counter would leave 92 instead of 82.
        Assert.Equal(100 - (3 + 15), Hp(world, 0.5f, 6.5f));
        Slide(world);
        world.Frames(1);
        Assert.True(Conditions(world, 3.5f, 6.5f).isFreezing);
        // One frozen turn was already counted, so two slides finish what takes a fresh ice three.
        Slide(world);
        world.Frames(1);
        Assert.False(Conditions(world, 3.5f, 6.5f).isFreezing);
    }

    /// <summary>
    /// Column 0.5 holds the lower bricks, but one of them is frozen, so the whole column is passed
    /// over. That leaves column 2.5, whose lowest brick is at 5.5.
    /// </summary>
    [Fact]
    public void Released_ice_flies_to_the_lowest_brick_of_a_column_without_ice_else_to_any_valid_brick()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, At("Brick_Ice", 4.5f, 10.5f, 1),
            With(StageWorld.Brick(0.5f, 3.5f, 50), c => c with { isFreezing = true }), StageWorld.Brick(0.5f, 4.5f, 50),
            StageWorld.Brick(2.5f, 5.5f, 50), StageWorld.Brick(2.5f, 8.5f, 50)));
        world.Ready();
        var first = IceEffect.ChooseTarget(BrickAt(world, 4.5f, 10.5f));
        Assert.Equal(new Vector2(2.5f, 5.5f), first!.GetPosition());

        BrickAt(world, 4.5f, 10.5f).RegisterDamage(new DamageParameters(1));
        var flying = world.Controller.entitiesInFlight.OfType<IceEffect>().Single();
        // The choice made before the release and the one made by the release must agree, as
        // nothing on the stage changed in between except the broken ice brick.
        Assert.Same(first, flying.target);
        // Every column now holds ice or ice on its way: any valid brick.
        var second = IceEffect.ChooseTarget(null);
        Assert.True(new[] { new Vector2(0.5f, 4.5f), new Vector2(2.5f, 8.5f) }.Contains(second!.GetPosition()), "got " + second.GetPosition() + " destroyed " + second.isDestroyed);

        Assert.True(world.RunUntil(() => world.Controller.entitiesInFlight.Count == 0, 300));
        Assert.True(Conditions(world, 2.5f, 5.5f).isFreezing);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The width is set before Attach and the ice types are cut to two, which is too few for a
    /// double-width brick. ChooseIceSprite must then log and use the first type instead of failing.
    /// </summary>
    [Fact]
    public void A_double_width_brick_with_too_few_ice_types_falls_back_and_logs()
    {
        using var world = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(0.5f, 6.5f, 50), StageWorld.Brick(-4.5f, 13.5f, 9)));
        world.Ready();
        var ice = EngineObject.Instantiate(world.Controller.animParams!.IceEffectTemplate!, world.Controller.EffectsParent).GetComponent<IceEffect>()!;
        ice.iceTypes = ice.iceTypes.Take(2).ToArray();
        var brick = BrickAt(world, 0.5f, 6.5f);
        brick.brickVizTemplate!.width = 2;
        ice.Attach(brick);
        ice.ChooseIceSprite();
        Assert.Contains(world.Errors, e => e.Contains("double-width"));
        // The sprite index is the number of turns left, so fresh ice uses entry ThawTurns and each
        // iceSprites array needs at least ThawTurns + 1 entries.
        Assert.Same(ice.iceTypes[0].iceSprites[IceEffect.ThawTurns], ice.spriteRenderer!.sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_developer_stage_of_fire_ice_and_virus_plays_to_its_end_without_a_fault(int seed) =>
        AssertDevStagePlaysToItsEnd("Dev_Conditions", seed, 6);
}
