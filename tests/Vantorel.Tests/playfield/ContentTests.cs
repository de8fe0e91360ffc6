/*
 * Tests the game's content files from two sides. ContentTests reads the real content folder
 * through a headless host and checks rules that span many files, such as stage balance, chapter
 * order and tutorial coverage. BadContentTests points its host at a temporary folder holding a few
 * real assets, writes faulty files beside them, and checks which file and field the refusal names.
 * In both, PlayfieldContent.For(host.Runtime) is the way to the reader, so a setting made on it
 * holds for later calls in the same test.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.Playfield;

/// <summary>The authored content: every file loads and validates, and every stage is playable by the balance rule.</summary>
public sealed class ContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private PlayfieldContent Content => PlayfieldContent.For(host.Runtime);

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Names come from the files on disk, so a new stage file gets its own test case without a
    /// change here. They are sorted to keep the order of the cases steady.
    /// </summary>
    private static IEnumerable<string> AuthoredStageNames() =>
        Directory.GetFiles(Path.Combine(ResourceRegistry.FindDefaultContentRoot(), StageAsset.FolderName), "*.json").Order()
            .Select(f => Path.GetFileNameWithoutExtension(f)!);

    /// <summary>
    /// Static because the test runner asks for the cases before it creates an instance, when no
    /// host exists yet.
    /// </summary>
    public static TheoryData<string> StageNames() => new(AuthoredStageNames());

    [Fact]
    public void EveryContentFile_LoadsAndValidates()
    {
        // ValidateAll returns the problems it finds instead of throwing at the first, so a failure
        // here lists them together.
        Assert.Empty(Content.ValidateAll());
    }

    [Theory]
    [MemberData(nameof(StageNames))]
    public void EveryStage_LoadsAndIsPlayable(string name)
    {
        var stage = Content.Load<StageAsset>(StageAsset.FolderName + "/" + name)!;
        var report = StageBalance.Analyze(stage);
        Assert.True(report.Playable, $"{name}: pressure {report.Pressure:F2} at row {report.CriticalRow}");
        // The stored statistics must agree with the layout: numEntities is the count of its
        // non-null bricks.
        Assert.Equal(stage.StartingLayout.AllBricks.Count(b => b is not null), stage.stats!.numEntities);

        // A stage can be dealt and its state read back.
        var state = new StageState(stage);
        // The state goes through JSON and back. The count shows that no brick was lost, and the
        // BrickViz check shows that each brick's reference to its kind was resolved again on
        // reading.
        var back = StageStateJson.Deserialize(StageStateJson.Serialize(state));
        Assert.Equal(state.Layout.AllBricks.Count, back.Layout.AllBricks.Count);
        Assert.All(back.Layout.AllBricks, b => Assert.NotNull(b!.BrickViz));
    }

    [Fact]
    public void TheGame_HasChaptersOfTenStages_WithTheirOwnPalettes_AndARisingDifficulty()
    {
        var config = GameplayConfig.LoadDefault()!;
        var chapters = config.Chapters!.chapters;
        Assert.True(chapters.Count >= 6);
        // Distinct shrinks the list as soon as two chapters share a palette, so equal counts mean
        // that each has its own.
        Assert.Equal(chapters.Count, chapters.Select(c => c.colorPalette).Distinct().Count());
        Assert.DoesNotContain(chapters, c => c.colorPalette == VTLColorPaletteRepo.Load(""));

        // Comparing sets works both ways: a stage file that no chapter uses fails the test, and so
        // does a chapter stage without an authored file. A stage used twice goes unnoticed,
        // because a set drops duplicates.
        var reached = chapters.SelectMany(c => Enumerable.Range(0, c.GetNumStages()).Select(i => c.GetStage(i)!.name)).ToHashSet();
        Assert.Equal(AuthoredStageNames().ToHashSet(), reached);

        // Difficulty is the mean pressure of a chapter's ten stages. Only these means must rise
        // strictly from chapter to chapter, so a single stage may be easier than one before it.
        var means = chapters.Select(c => Enumerable.Range(0, 10).Average(i => StageBalance.Analyze(c.GetStage(i)!).Pressure)).ToList();
        for (int i = 1; i < means.Count; i++) Assert.True(means[i] > means[i - 1], $"chapter {i + 1} is not harder than chapter {i}");

        // Every brick kind of the game is met in the stages.
        Assert.True(chapters.Count >= 12);
        var kinds = StageKindCoverage.KindsInStages(config.Chapters!).Keys.ToHashSet();
        // Equality means that adding a brick kind to the repository fails this test until some
        // stage uses it.
        Assert.Equal(BrickVizSORepository.LoadAll().Select(k => k.name).ToHashSet(), kinds);
        var types = chapters.SelectMany(c => Enumerable.Range(0, 10).Select(i => c.GetStage(i)!.stageType)).ToHashSet();
        // Likewise a new StageType value needs at least one stage in the first ten of a chapter.
        Assert.Equal(Enum.GetValues<StageType>().ToHashSet(), types);
        Assert.Contains(chapters.SelectMany(c => Enumerable.Range(0, 10).Select(i => c.GetStage(i)!)).SelectMany(s => s.StartingLayout.AllBricks), b => b!.conditions.isSpinning);
    }

    /// <summary>Every chapter names a background of ChapterBackgrounds/ (the select screens' art).</summary>
    [Fact]
    public void EveryChapter_NamesAnExistingBackground()
    {
        var chapters = GameplayConfig.LoadDefault()!.Chapters!.chapters;
        Assert.All(chapters, c => Assert.True(
            PlayfieldContent.TryLoad<VTLChapterBackground>(VTLChapterBackground.FolderName, c.backgroundName) is not null,
            $"Chapter {c.name} names the background \"{c.backgroundName}\", which ChapterBackgrounds/ does not hold."));
    }

    [Fact]
    public void EveryKindInTheStages_HasItsTutorialAndItsPictures()
    {
        Assert.Empty(StageKindCoverage.Problems(GameplayConfig.LoadDefault()!.Chapters!, VTLNewBrickTutorialsSO.LoadDefault()));
    }

    [Fact]
    public void AKindWithoutItsTutorial_OrWithAnUnknownText_IsNamedWithItsFirstStage()
    {
        // One stage with a plain square and a wormhole, checked against an empty tutorial set and
        // then against one whose text key does not exist.
        var stage = new StageAsset { name = "Stage_X", StartBallCount = 3 };
        stage.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(0.5f, 3.5f), 4, BrickVizSORepository.PickSquare()!));
        stage.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(1.5f, 3.5f), 1, BrickVizSORepository.Load("Brick_Wormhole")!));
        var chapter = new ChapterConfig();
        chapter.SetStages(new[] { stage });
        var chapters = new VTLChapterCollection { chapters = { chapter } };

        // Single shows that the square needs no tutorial, as only the wormhole is reported.
        var problem = Assert.Single(StageKindCoverage.Problems(chapters, new VTLNewBrickTutorialsSO()));
        Assert.Equal("Brick_Wormhole (first in Stage_X): no new-brick tutorial explains it", problem);

        var tutorial = new VTLTutorialDefinition { name = "Tutorial_W", headerText = "W", description = "NOT_A_TEXT_KEY" };
        var tutorials = new VTLNewBrickTutorialsSO();
        tutorials.brickGroups.Add(new NewBrickPopupManager.BrickGroupToTutorial { bricks = { BrickVizSORepository.Load("Brick_Wormhole")! }, tutorial = tutorial });
        // Now that a tutorial covers the wormhole, the first problem is gone and the unknown
        // description is the one left.
        Assert.Contains("\"NOT_A_TEXT_KEY\", which is no text key", Assert.Single(StageKindCoverage.Problems(chapters, tutorials)));
    }

    [Fact]
    public void ByChapterEight_AStageMixesSeveralKindsOfPropsAndPowerUpBricks()
    {
        // The list counts from zero, so index 7 is the eighth chapter.
        var chapter = GameplayConfig.LoadDefault()!.Chapters!.chapters[7];
        // Squares, triangles and the extra ball do not count towards the mix. Picture stages are
        // left out below.
        var plain = new HashSet<string>(BrickVizSORepository.Triangles.Append(BrickVizSORepository.SquareName).Append(BrickVizSORepository.ExtraBallName));
        var mixes = Enumerable.Range(0, 10).Select(i => chapter.GetStage(i)!).Where(s => s.stageType != StageType.Picture)
            .Select(s => s.StartingLayout.AllBricks.Select(b => b!.BrickViz!.name).Where(n => !plain.Contains(n)).Distinct().Count()).ToList();
        // The message prints the counts of all the checked stages, so a failure shows how far the
        // chapter is from three kinds per stage.
        Assert.All(mixes, m => Assert.True(m >= 3, $"kinds per stage in chapter 8: {string.Join(", ", mixes)}"));
    }

    [Fact]
    public void TheGeneratedStagesAndChapters_AreAsTheGeneratorWritesThem()
    {
        // A hand edit is lost at the next run of the generator, and a designer change must be generated and committed.
        Assert.Empty(Vantorel.Tools.StageGen.Program.Stale(ResourceRegistry.FindDefaultContentRoot()));
    }

    [Fact]
    public void TheTuningAssets_Load()
    {
        var config = GameplayConfig.LoadDefault()!;
        Assert.Equal(4, config.fastForwardParams!.fastForwards.Length);
        // The first step is the normal speed, a multiplier of 1.
        Assert.Equal(1, config.fastForwardParams.fastForwards[0].speedMultiplier);
        Assert.Equal("Brick_Blocker", config.BlockerBrick!.name);
        var boosts = PlayfieldContent.TryLoad<VTLBoostConfigCollection>(VTLBoostConfigCollection.FolderName, "DEFAULT")!;
        // The order matters here as well as the members, since the sequences are compared item by
        // item.
        Assert.Equal(new[] { BoostType.FireBallProp, BoostType.Earthquake, BoostType.LightningBallProp, BoostType.Portals },
            boosts.GetAllConfigurations().Select(b => b!.boostType));
        // One asset object per file, whatever type it is asked for as.
        Assert.Same(boosts.wormholeBoostConfig, PlayfieldContent.TryLoad<VTLBoostConfigurationBase>("BoostConfigs", "Wormhole"));
        // Loading through the palette repository and through the general reader under another type
        // must give the same object, or code comparing palettes by reference would see two.
        Assert.Same(VTLColorPaletteRepo.Load("Chapter02"), PlayfieldContent.TryLoad<VTLColorPaletteGradientSO>(VTLColorPaletteRepo.FolderName, "Chapter02"));
    }
}

/// <summary>Bad content files are refused with the file and the field named.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part keeps test classes and runs that overlap from sharing a folder, which
    /// Dispose deletes whole.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantorel-content-" + Guid.NewGuid().ToString("N"));

    public BadContentTests()
    {
        // These assets are copied so that a stage in the temporary folder can resolve its default
        // grid and palette and the basic bricks. Without them a bad stage could be refused for a
        // missing asset instead of the fault under test.
        var real = ResourceRegistry.FindDefaultContentRoot();
        foreach (var file in new[] { "VisibleGridSOs/DEFAULT.json", "ColorPalettes/DEFAULT.json", "BrickVizSOs/Brick_Square.json", "BrickVizSOs/Brick_ExtraBall1.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.Copy(Path.Combine(real, file), Path.Combine(root, file));
        }
        // Set before any content is read, so the host's reader works from the temporary folder and
        // not from the real one.
        host.Runtime.Resources.ContentRoot = root;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Takes a path relative to the temporary root, extension included. Creating a folder that
    /// already exists does nothing, so repeated calls for one folder are fine.
    /// </summary>
    private void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
        File.WriteAllText(Path.Combine(root, path), text);
    }

    /// <summary>
    /// One full row of ten one-hit bricks, written as a JSON fragment without braces so that it can
    /// be joined into a larger object. With bottomRow 5 its bricks lie at y 5.5, from x -4.5 to
    /// 4.5.
    /// </summary>
    private const string GoodRows = "\"rows\":[\"1 1 1 1 1 1 1 1 1 1\"]";

    /// <summary>
    /// Each row gives the file text, the exact field and a part of the message. Rows count from 0
    /// but cells from 1, so the tenth cell of the first row is "rows[0] cell 10". Positions are
    /// cell centres: the tenth cell is x 4.5, and bottomRow 0 puts the first brick at (-4.5, 0.5),
    /// too low for the death line. The extra brick at (0.5, 5.5) overlaps the sixth cell of its
    /// row, since -4.5 + 5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"rows\":[\"1 1 1\"]}", "rows[0]", "has 3 cells")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"rows\":[\"1 1 1 1 1 1 1 1 1 1x\"]}", "rows[0] cell 10", "legend does not define")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"rows\":[\"1 1 1 1 1 1 1 1 1 0\"]}", "brick at (4.5, 5.5)", "at least 1 hit point")]
    [InlineData("{\"StartBallCount\":0,\"bottomRow\":5," + GoodRows + "}", "StartBallCount", "at least 1 and at most 1000")]
    [InlineData("{\"StartBallCount\":1001,\"bottomRow\":5," + GoodRows + "}", "StartBallCount", "at least 1 and at most 1000")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":0," + GoodRows + "}", "brick at (-4.5, 0.5)", "death line")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"BallLaunchStart\":2," + GoodRows + "}", "BallLaunchStart", "-0.5 .. 0.5")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"rows\":[\"+ . . . . . . . . .\"]}", "bricks", "must be destroyed to win")]
    [InlineData("{\"StartBallCount\":3,\"startBalls\":4," + GoodRows + "}", "$.startBalls", "startBalls")]
    [InlineData("{\"StartBallCount\":\"three\"," + GoodRows + "}", "$.StartBallCount", "")]
    [InlineData("{\"StartBallCount\":3,\"visibleGrid\":\"Nowhere\"," + GoodRows + "}", "$.visibleGrid", "no VTLVisibleGridSO named \"Nowhere\"")]
    [InlineData("{\"StartBallCount\":3,\"colorPalette\":\"../DEFAULT\"," + GoodRows + "}", "$.colorPalette", "not a valid asset name")]
    [InlineData("{\"StartBallCount\":3,", "line 1", "")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"rows\":[\"1 1 1 1 1 1 1 1 1 1\"],\"bricks\":[{\"Position\":{\"x\":0.5,\"y\":5.5},\"Health\":2,\"BrickViz\":\"Brick_Square\"}]}", "brick at (0.5, 5.5)", "overlaps")]
    [InlineData("{\"StartBallCount\":3,\"bottomRow\":5,\"bricks\":[{\"Position\":{\"x\":0.25,\"y\":5.5},\"Health\":2,\"BrickViz\":\"Brick_Square\"}]}", "brick at (0.25, 5.5)", "not on a cell")]
    public void ABadStage_NamesItsFileAndField(string text, string field, string problem) =>
        AssertRefused<StageAsset>("Stages/Bad", text, field, problem);

    /// <summary>
    /// The warm-up reads every file on threads of its own beside a world: a file that cannot be used neither stops it
    /// nor is reported there (nothing is logged, no world's reader is filled), and the world's own read still refuses
    /// it, naming the file; the files that can be used load as ever.
    /// </summary>
    [Fact]
    public async Task TheWarmUp_LeavesTheWorldAndItsReports_AndReadsOnPastABadFile()
    {
        // Cut off in the middle of the object, so it fails as JSON before any field can be
        // checked.
        WriteFile("Stages/A_Bad.json", "{\"StartBallCount\":3,");
        WriteFile("Stages/B_Good.json", "{\"StartBallCount\":3,\"bottomRow\":5," + GoodRows + "}");
        var warmUp = PlayfieldContent.WarmUp(root, new[] { "Stages" }, 2);
        // The limit turns a warm-up that hangs into a failed test instead of a blocked run.
        await warmUp.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        // A folder that does not exist must count as finished too, or a caller waiting for it
        // would never go on.
        Assert.True(warmUp.FirstFilesOf("Stages", "NoSuchFolder").IsCompleted);
        // Must come before the loads below, because the world's own read of the bad file may
        // report it.
        Assert.Empty(host.Runtime.Log);

        Assert.Equal(3, PlayfieldContent.For(host.Runtime).Load<StageAsset>("Stages/B_Good")!.StartBallCount);
        var e = Assert.Throws<ContentException>(() => PlayfieldContent.For(host.Runtime).Load<StageAsset>("Stages/A_Bad"));
        Assert.Equal(("Stages/A_Bad.json", "line 1"), (e.File, e.Field));
    }

    /// <summary>
    /// Writes the text and loads it as T. The path has no extension, as Load expects, while the
    /// exception names the file with it. File and field must match exactly, but the problem only
    /// has to occur in the message, so wording around it can change.
    /// </summary>
    private void AssertRefused<T>(string path, string text, string field, string problem) where T : VTLAsset
    {
        WriteFile(path + ".json", text);
        var e = Assert.Throws<ContentException>(() => PlayfieldContent.For(host.Runtime).Load<T>(path));
        Assert.Equal(path + ".json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The second row has an empty colour list as well, yet the missing kind is what gets reported:
    /// the kind is checked first, since it decides which fields the palette needs. Loading as the
    /// base type leaves that choice to the file.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"Rainbow\"}", "kind", "not one of")]
    [InlineData("{\"colors\":[]}", "kind", "is missing")]
    [InlineData("{\"kind\":\"Bump\",\"colors\":[]}", "colors", "at least one colour")]
    [InlineData("{\"kind\":\"Bump\",\"colors\":[\"red\"]}", "$.colors[0]", "not a colour")]
    [InlineData("{\"kind\":\"Gradient\",\"maxHealth\":5,\"gradient\":{\"colorKeys\":[{\"color\":\"#FFFFFF\",\"time\":2}]}}", "$.gradient", "outside 0..1")]
    [InlineData("{\"kind\":\"Thresholds\",\"thresholds\":[]}", "thresholds", "at least one threshold")]
    public void ABadPalette_NamesItsFileAndField(string text, string field, string problem) =>
        AssertRefused<VTLColorPaletteBaseSO>("ColorPalettes/Bad", text, field, problem);

    /// <summary>Each slot of the boost collection holds the boost of its own type; one of another kind is refused.</summary>
    [Fact]
    public void ABoostCollectionWithABoostInAnotherKindsSlot_NamesTheSlot()
    {
        // All four boosts are valid and stored under their kind's name, so the slot mix-up below
        // is the only fault. Note that the Wormhole kind has the boost type Portals.
        foreach (var (kind, type) in new[] { ("FireBall", "FireBallProp"), ("Earthquake", "Earthquake"), ("LightningBall", "LightningBallProp"), ("Wormhole", "Portals") })
            WriteFile($"BoostConfigs/{kind}.json", $"{{\"kind\":\"{kind}\",\"boostType\":\"{type}\",\"diamondCost\":1,\"boostName\":\"B\"}}");
        // The lightning slot names the Wormhole boost, so the message gives the type the slot
        // wants and the type it found.
        AssertRefused<VTLBoostConfigCollection>(VTLBoostConfigCollection.FolderName + "/Bad",
            "{\"fireBallBoostConfig\":\"FireBall\",\"earthquakeBoostConfig\":\"Earthquake\",\"lightningBallBoostConfig\":\"Wormhole\",\"wormholeBoostConfig\":\"Wormhole\"}",
            "lightningBallBoostConfig", "must be a LightningBallProp boost, not Portals");
    }

    /// <summary>
    /// One bad or missing stage file takes out its own level only: the chapter reads with a stand-in that is never dealt,
    /// whether its stages are read with it or each when first asked for (then nothing is read or logged before).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChapterWithABadOrMissingStage_ReadsWithStandIns_ThatTheLintAndTheLogName(bool stagesOnFirstUse)
    {
        // Has to be set before the chapter is loaded, as it decides whether that load reads the
        // stages.
        PlayfieldContent.For(host.Runtime).ReadsStagesOnFirstUse = stagesOnFirstUse;
        WriteFile("Stages/Bad.json", "{\"StartBallCount\":0," + GoodRows + "}");
        // NaN is not a JSON number, so this file fails while being parsed and is reported by line.
        // Bad.json parses well and fails on the range of its ball count.
        WriteFile("Stages/NotANumber.json", "{\"StartBallCount\":3,\"BallLaunchStart\":NaN,\"bottomRow\":5," + GoodRows + "}");
        // The three unusable stages take indices 0 to 2 and the seven good ones 3 to 9, which
        // makes up the ten stages a chapter must hold.
        var names = new List<string> { "Bad", "NotANumber", "Missing" };
        for (int i = 0; i < 7; i++)
        {
            WriteFile($"Stages/Good{i}.json", "{\"StartBallCount\":3,\"bottomRow\":5," + GoodRows + "}");
            names.Add($"Good{i}");
        }
        WriteFile("Chapters/C.json", "{\"colorPalette\":\"DEFAULT\",\"chapterID\":\"C-1\",\"stages\":[" + string.Join(",", names.Select(n => $"\"{n}\"")) + "]}");
        var chapter = PlayfieldContent.For(host.Runtime).Load<ChapterConfig>("Chapters/C")!;
        // Counts the logged errors anew at each call, so the same check can be made before and
        // after the stages are asked for.
        int Unplayable() => host.Runtime.Log.Count(r => r.Level == LogLevel.Error && r.Message.Contains("cannot be played, and its level is not dealt"));
        // Reading the stages with the chapter logs three errors at once. Reading on first use logs
        // none yet, because no stage has been touched.
        Assert.Equal(stagesOnFirstUse ? 0 : 3, Unplayable());
        Assert.Equal(Enumerable.Repeat(!stagesOnFirstUse, 10), Enumerable.Range(0, 10).Select(chapter.IsStageRead));
        // The count comes out as ten in both modes, so asking for it needs no stage to be read.
        Assert.Equal(10, chapter.GetNumStages());

        // GetStage reads a waiting stage, so this line and the next bring the first-use mode to
        // the same state as the other.
        Assert.Equal(new[] { false, false, false }, Enumerable.Range(0, 3).Select(i => chapter.GetStage(i)!.IsPlayable));
        Assert.All(Enumerable.Range(3, 7), i => Assert.True(chapter.GetStage(i)!.IsPlayable));
        Assert.Empty(chapter.GetStage(0)!.StartingLayout.AllBricks);
        Assert.Contains("Stages/Bad.json: StartBallCount", chapter.GetStage(0)!.LoadProblem);
        Assert.Equal("the file is missing", chapter.GetStage(2)!.LoadProblem);
        // Still three: the first-use mode has now logged its errors, and asking again for a stage
        // already read logs no second one.
        Assert.Equal(3, Unplayable());
        Assert.All(Enumerable.Range(0, 10), i => Assert.True(chapter.IsStageRead(i)));
        var problems = PlayfieldContent.For(host.Runtime).ValidateAll();
        Assert.Contains(problems, p => p.StartsWith("Stages/Bad.json: StartBallCount"));
        // Only the start is compared, because the rest of the message comes from the parse
        // failure.
        Assert.Contains(problems, p => p.StartsWith("Stages/NotANumber.json: line "));
        Assert.Contains("Stages/Missing.json: the file is missing", problems);
    }

    /// <summary>The lint names a chapter's stage with no file even when no stage has been asked for yet.</summary>
    [Fact]
    public void TheLint_ReadsTheStagesOfAChapterWhoseStagesWaitForTheirFirstUse()
    {
        PlayfieldContent.For(host.Runtime).ReadsStagesOnFirstUse = true;
        // Nine good names and the missing one make ten, so the chapter passes the rule on its
        // length and the absent file is left to be found.
        var names = Enumerable.Range(0, 9).Select(i => $"Good{i}").Append("Missing").ToList();
        foreach (var name in names.Take(9)) WriteFile($"Stages/{name}.json", "{\"StartBallCount\":3,\"bottomRow\":5," + GoodRows + "}");
        WriteFile("Chapters/C.json", "{\"colorPalette\":\"DEFAULT\",\"chapterID\":\"C-1\",\"stages\":[" + string.Join(",", names.Select(n => $"\"{n}\"")) + "]}");
        // ValidateAll is the first call to touch the content here, so it has to read the waiting
        // stages itself to find the gap.
        Assert.Contains("Stages/Missing.json: the file is missing", PlayfieldContent.For(host.Runtime).ValidateAll());
    }

    [Fact]
    public void AChapterMustHoldTenStages()
    {
        WriteFile("Stages/Good.json", "{\"StartBallCount\":3,\"bottomRow\":5," + GoodRows + "}");
        WriteFile("Chapters/C.json", "{\"colorPalette\":\"DEFAULT\",\"chapterID\":\"C-1\",\"stages\":[\"Good\"]}");
        // A wrong number of stages refuses the whole chapter with an exception, unlike a bad stage
        // file, which costs only its own level.
        var e = Assert.Throws<ContentException>(() => PlayfieldContent.For(host.Runtime).Load<ChapterConfig>("Chapters/C"));
        Assert.Equal("stages", e.Field);
        // The stage loads on its own, which shows that the refusal was about the chapter's length
        // and not about the stage.
        Assert.NotNull(PlayfieldContent.For(host.Runtime).Load<StageAsset>("Stages/Good"));
    }
}
