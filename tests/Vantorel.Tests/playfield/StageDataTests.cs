/*
 * Checks the playfield's authored data: chapters and how they repeat, boost configurations, brick
 * entities, stage validation, the visible grid and the brick templates. Tests build small objects
 * by hand, with Chapter or with the fixture, and compare the outcome with numbers worked out
 * beforehand. The fixture supplies the registered brick kinds, a palette and the list of logged
 * errors, so it has to exist before a test looks up a kind or expects an error.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Services;

namespace Vantorel.Tests.Playfield;

public sealed class StageDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case and disposes it afterwards,
    /// so a kind changed or an error logged in one case does not reach the next through this field.
    /// </summary>
    private readonly PlayfieldFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stage i is named after the chapter and its index, such as C_3, so a test can tell from the
    /// name alone which index was picked.
    /// </summary>
    private static ChapterConfig Chapter(string name, int stages)
    {
        var c = new ChapterConfig { name = name };
        c.SetStages(Enumerable.Range(0, stages).Select(i => new StageAsset { name = $"{name}_{i}" }));
        return c;
    }

    [Theory]
    [InlineData(13, 3)]
    [InlineData(10, 0)]
    [InlineData(9, 9)]
    [InlineData(-1, 9)]
    [InlineData(-13, 7)]
    public void GetStage_WrapsTheIndex_NeverNegative(int index, int stage)
    {
        // With ten stages, 13 gives 3. A negative index needs more than the % operator, which
        // keeps the sign in C#: -13 % 10 is -3, and adding 10 gives the expected 7.
        Assert.Equal($"C_{stage}", Chapter("C", 10).GetStage(index)!.name);
    }

    [Fact]
    public void GetStage_OfAnEmptyChapter_GivesNone()
    {
        Assert.Null(new ChapterConfig().GetStage(3));
    }

    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { 0, 1, 2, 3, 4, 1, 2, 3, 4, 1 })]
    [InlineData(2, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 1, 1 })]
    [InlineData(1, new[] { 0, 1, 2, 7 }, new[] { 0, 0, 0, 0 })]
    [InlineData(5, new[] { -1, -4, -5 }, new[] { 3, 4, 3 })]
    public void ChapterCycle_MeetsChapterZeroOnce_ThenRepeatsTheOthers(int count, int[] indices, int[] expected)
    {
        // The expected values wrap index - 1 over count - 1 chapters and add 1: with five
        // chapters, 5 gives 4 mod 4 + 1 = 1, and -4 gives -5, which wraps to 3, so 4. Index 0
        // stays apart, or it would give 4. With one chapter there is nothing to wrap over, so the
        // answer is 0.
        var collection = new VTLChapterCollection();
        for (int i = 0; i < count; i++) collection.chapters.Add(Chapter($"Ch{i}", 1));
        Assert.Equal(expected.Select(i => $"Ch{i}"), indices.Select(i => collection.GetChapter(i)!.name));
        Assert.Equal(expected, indices.Select(i => VTLChapterCollection.CycleRepeatAllButFirst(i, count)));
    }

    [Fact]
    public void AnEmptyCollection_GivesNoChapter_AndTheGameplayConfigForwards()
    {
        Assert.Null(new VTLChapterCollection().GetChapter(3));
        var config = new GameplayConfig();
        Assert.Null(config.GetChapter(0));
        var collection = new VTLChapterCollection { chapters = { Chapter("A", 1), Chapter("B", 1) } };
        config.SetChapters(collection);
        // With two chapters only B can repeat, so every index after 0 gives B.
        Assert.Equal("B", config.GetChapter(7)!.name);
    }

    [Fact]
    public void ChapterIds_AndStageNames()
    {
        var c = Chapter("Ch", 3);
        // An ID exists only once ConfigureWithName has run; before that the chapter answers with a
        // fixed marker text.
        Assert.Equal("InvalidChapterID", c.GetChapterID());
        c.ConfigureWithName("Forest");
        Assert.Equal("Forest", c.name);
        Assert.Matches("^Forest-[0-9]{8}$", c.GetChapterID());
        Assert.Equal(3, c.GetNumStages());
        // Renaming the chapter leaves its stages alone: they keep the names given at creation, so
        // Ch_2 is still found in Forest.
        Assert.Equal(2, c.GetIndexOfStage("Ch_2"));
        var e = Assert.Throws<ArgumentException>(() => c.GetIndexOfStage("Nope"));
        Assert.Equal("Nope stage not found in Forest", e.Message);
    }

    [Fact]
    public void Boosts_TheExtraBallsBoostIsNotACollectionBoost()
    {
        var collection = new VTLBoostConfigCollection
        {
            fireBallBoostConfig = new FireBallBoostConfig { name = "F" },
            earthquakeBoostConfig = new EarthquakeBoostConfig { name = "E" },
            lightningBallBoostConfig = new LightningBallBoostConfig { name = "L" },
            wormholeBoostConfig = new WormholeBoostConfig { name = "W" },
        };
        Assert.Equal(new[] { "F", "E", "L", "W" }, collection.GetAllConfigurations().Select(b => b!.name));
        Assert.Equal("W", collection.GetBoostConfigFromType(BoostType.Portals)!.name);
        Assert.Equal("L", collection.GetBoostConfigFromType(BoostType.LightningBallProp)!.name);
        Assert.Equal("E", collection.GetBoostConfigFromType(BoostType.Earthquake)!.name);
        Assert.Equal("F", collection.GetBoostConfigFromType(BoostType.FireBallProp)!.name);
        // This check must come before the next request, which logs an error on purpose.
        Assert.Empty(f.Errors);

        Assert.Null(collection.GetBoostConfigFromType(BoostType.RVExtraBalls));
        Assert.Contains("Invalid Boost Type", f.Errors);
    }

    [Fact]
    public void BrickEntity_StartsMagentaWithOneHitPoint_AndClonesUndoomed()
    {
        var e = new BrickEntity();
        Assert.Equal(1, e.Health);
        Assert.Equal(VTLColor.Magenta, e.color);
        // Health can be set out of range freely; it is ValidateHealth that lifts -4 to the minimum
        // of 1.
        e.Health = -4;
        e.ValidateHealth();
        Assert.Equal(1, e.Health);
        // Position is the brick's centre: two cells wide around x = 1 covers 0 to 2, and y = 3.5
        // covers 3 to 4, which is the rectangle expected of the copy.
        var wide = f.Brick(1f, 3.5f, 5, PlayfieldFixture.Kind("W2", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING, 2));
        wide.SetDoomed();
        var copy = wide.Clone();
        Assert.False(copy.IsDoomed());
        Assert.Equal(new GridRect(0f, 3f, 2f, 1f), copy.GetRect());
        // The copy shares the kind with its source, so a change to the kind's data shows in both.
        Assert.Same(wide.BrickViz, copy.BrickViz);
    }

    [Fact]
    public void StageValidation_CapsHitPoints_RecolorsBricks_AndKeepsOldStatsWithoutBricks()
    {
        var stage = new StageAsset { colorPalette = f.Palette };
        stage.StartingLayout.AllBricks.Add(f.Brick(0.5f, 5.5f, 1500));
        stage.StartingLayout.AllBricks.Add(f.Brick(1.5f, 5.5f, 4));
        stage.StartingLayout.AllBricks.Add(f.Brick(2.5f, 7.5f, 1, f.ExtraBall));
        stage.ValidateLayout();
        Assert.Equal(999, stage.StartingLayout.AllBricks[0]!.Health);
        Assert.Equal(new VTLColor(Color.Green), stage.StartingLayout.AllBricks[1]!.color); // 4 mod 3
        // The extra ball counts as an entity too, hence 3. The stage height is the centre of the
        // highest brick, 7.5, not its upper edge.
        Assert.Equal(3, stage.stats!.numEntities);
        Assert.Equal(2, stage.stats.numRows);
        Assert.Equal(7.5f, stage.stats.stageHeight);
        Assert.Equal(1, stage.stats.extraBallCount);

        // Without bricks there is nothing to measure, so validation must leave the same stats
        // object in place instead of writing zeros over it.
        var empty = new StageAsset { stats = stage.stats };
        empty.ValidateLayout();
        Assert.Same(stage.stats, empty.stats);

        var low = new StageAsset();
        low.StartingLayout.AllBricks.Add(f.Brick(0.5f, -0.5f, 1));
        // A brick below the floor, at -0.5, would give a negative height; the result stops at 0.
        Assert.Equal(0f, new StageAsset.Stats(low).stageHeight);
    }

    [Fact]
    public void VisibleGrid_ColumnsRowsAndAppearanceLine()
    {
        var ten = new VTLVisibleGrid();
        Assert.Equal((-5, 5), (ten.left, ten.right));
        Assert.Equal(new[] { -4.5f, -3.5f, -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f, 3.5f, 4.5f }, ten.IterateWidth());
        Assert.Equal(14, ten.GetAppearanceLine());
        var nine = new VTLVisibleGrid { Across = 9 };
        // With an odd width the centres fall on whole numbers while left and right stay integers:
        // nine columns run from -4 to 4, so a centre is left + i here, but left + i + 0.5 for ten
        // columns.
        Assert.Equal((-4, 5), (nine.left, nine.right));
        Assert.Equal(new[] { -4f, -3f, -2f, -1f, 0f, 1f, 2f, 3f, 4f }, nine.IterateWidth());
        // Positions run column by column, each from the bottom up; code that relies on the order
        // must not expect rows.
        Assert.Equal(new[] { new VTLVector2(-0.5f, 0.5f), new VTLVector2(-0.5f, 1.5f), new VTLVector2(0.5f, 0.5f), new VTLVector2(0.5f, 1.5f) },
            new VTLVisibleGrid { Across = 2, Down = 2 }.IteratePositions());
        Assert.Equal("DEFAULT", VTLVisibleGridSORepository.Get("")!.name);
        Assert.Equal(10, VTLVisibleGridSORepository.Get(null)!.VisibleGrid.Across);
    }

    [Fact]
    public void BrickTemplate_DarkensEachColouredSpriteByItsAuthoredRed()
    {
        var template = BrickVizSORepository.BuildDataTemplate(PlayfieldFixture.Kind("K", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING))
            .GetComponent<BrickVizTemplate>()!;
        // A sprite is darkened by 1 minus its authored red, taken from each channel: 0.8 takes off
        // 0.2, so 0.5, 0.6, 0.9 become 0.3, 0.4, 0.7. Red 1 takes off nothing. The core colour's
        // alpha of 0.3 is not used; the sprite stays opaque.
        template.SetAuthoredRedValues(new[] { 1f, 0.8f });
        template.SetCoreColor(new Color(0.5f, 0.6f, 0.9f, 0.3f));
        var plain = template.ColoredSpriteColors[0];
        var dark = template.ColoredSpriteColors[1];
        Assert.Equal(new Color(0.5f, 0.6f, 0.9f, 1f), plain);
        Assert.Equal(0.3f, dark.R, 5);
        Assert.Equal(0.4f, dark.G, 5);
        Assert.Equal(0.7f, dark.B, 5);

        template.glowing = true;
        // Setting the field is followed by UpdateColor, which works from the stored core colour.
        // Saturation falls from about 0.44, (0.9 - 0.5) / 0.9, to 0.25.
        template.UpdateColor();
        var (_, s, v) = ColorHsv.ToHsv(template.ColoredSpriteColors[0]);
        Assert.Equal(0.25f, s, 4);
        Assert.Equal(1.0f, v, 4); // value 0.9 + 0.1
    }

    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 144.0)]
    [InlineData(1 / 1000.0)]
    public void BrickDeathBurst_KeptSmall_ShowsEveryParticleItWould(double frameSeconds)
    {
        // Every brick keeps a store for its death burst; bounded to the burst, it must never cut one particle of it.
        var template = PlayfieldTemplates.BuildBrick(PlayfieldFixture.Kind("K", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING))
            .GetComponent<BrickVizTemplate>()!;
        // Both systems are copies of the same template and take the same time steps, so the
        // particle limit is the only difference between them.
        var kept = EngineObject.Instantiate(template.deathParticle!.gameObject).GetComponent<ParticleSystem>()!;
        var unbounded = EngineObject.Instantiate(template.deathParticle.gameObject).GetComponent<ParticleSystem>()!;
        unbounded.maxParticles = 1000;
        kept.Play();
        unbounded.Play();
        int most = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            kept.Simulate((float)frameSeconds);
            unbounded.Simulate((float)frameSeconds);
            Assert.Equal(unbounded.particleCount, kept.particleCount);
            most = Math.Max(most, kept.particleCount);
        }
        // The lower bound of 1 matters: if neither system emitted anything, the counts would agree
        // at 0 in every frame and prove nothing.
        Assert.InRange(most, 1, kept.maxParticles);
    }

    [Fact]
    public void KindTemplate_CarriesTheKindsValuesAndMarkers()
    {
        var square = BrickVizSORepository.PickSquare()!;
        Assert.Same(f.Square, square);
        // The flag has to be set before Template is first read, because the template is built then
        // and kept.
        f.Square.templateData.fatalOnBottomLine = true;
        var template = square.Template!;
        Assert.Same(template, square.Template); // built once
        Assert.Equal(PresenceImplication.KEEP_GAME_GOING, template.GetComponent<BrickPresenceImplication>()!.implication);
        Assert.NotNull(template.GetComponent<BrickFatalOnBottomLine>());
        Assert.Single(template.brickRotator);
    }
}
