/*
 * Feeds damaged or extreme values straight to the readers of saves, stage states, links, sounds,
 * images, fonts and content, then checks what value survives and what was logged. The bad input is
 * a fixture below FuzzTargetTests.FixtureRoot, a sample stage state altered through BadSave, or
 * text built in the test. Results are read from the returned object and from the log of the host
 * that the base class supplies. Several tests count the logged errors, so a reader that starts to
 * log one more error for the same input fails them even when its result is right. What the tests
 * write to disk goes below one temporary folder, which Dispose removes.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Tests.Core;

namespace Vantorel.Tests.Fuzz;

/// <summary>What the game makes of the values that once locked or flooded it: each is clamped or dropped, with one logged error.</summary>
public sealed class BadValueTests : CoreTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own and file names may repeat between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-bad-").FullName;
    private static string Fixture(string path) => File.ReadAllText(Path.Combine(FuzzTargetTests.FixtureRoot, path));

    /// <summary>
    /// A file that is still held open makes the delete throw IOException, which is swallowed so
    /// that cleaning up cannot fail a test that passed. Other exception types, such as
    /// UnauthorizedAccessException, still surface.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Values below the range go to its lower end and values above it to the upper end: -1 becomes
    /// 0, while 4 and int.MaxValue become 3. The best score of 1390 shows that the record was
    /// repaired in place and not replaced by an empty one, and Assert.Single demands exactly one
    /// matching error.
    /// </summary>
    [Theory]
    [InlineData("progress/stars-minus-1.json", 0)]
    [InlineData("progress/stars-4.json", 3)]
    [InlineData("progress/stars-int-max.json", 3)]
    public void StarsOutside0To3_AreClamped_WithOneError_AndTheRecordKept(string fixture, int stars)
    {
        var progress = new VTLPlayerProgress();
        progress.LoadProgressJSON(Fixture(fixture));
        Assert.Equal(stars, progress.GetProgressData(0)!.highestStarsEarned);
        Assert.Equal(1390, progress.GetProgressData(0)!.bestScore);
        Assert.Single(host.LogOf(LogLevel.Error), r => r.Message.Contains("out of range"));
    }

    [Fact]
    public void ALoneSurrogateKey_KeepsTheTextAside_AndTheReadableRecords()
    {
        var progress = new VTLPlayerProgress();
        progress.LoadProgressJSON(Fixture("progress/key-lone-surrogate.json"));
        // The record of level 1 is still readable, so one bad key must not cost the player the
        // rest of the progress.
        Assert.Equal(2, progress.GetProgressData(1)!.highestStarsEarned);
        var store = new QRXDictionaryStorage();
        progress.SaveMyData(store);
        // The whole source text, not just the bad record, is saved unchanged under its own key, so
        // a later save does not destroy what could not be read.
        Assert.Equal(Fixture("progress/key-lone-surrogate.json"), store.GetString(VTLPlayerProgress.UNREADABLE_PROGRESS_KEY, ""));
        // The total equals the 2 stars of level 1, so the unreadable record adds nothing to it.
        Assert.Equal(2f * 1, progress.GetTotalStarCountForAllLevels());
    }

    [Fact]
    public void LevelIndexesOutsideTheirRange_AreClamped_NamingTheKeyAndValue()
    {
        // Each index is saved outside its range, two above and one below, so both ends of the
        // clamp are exercised in a single load.
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, int.MaxValue);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, -1);
        store.SetInt(VTLGameLogic.CURR_CHAPTER_INDEX_KEY, 1_000_000);
        var logic = new GameObject("Logic").AddComponent<VTLGameLogic>();
        logic.LoadMyData(store);
        Assert.Equal(VTLGameLogic.MAX_LEVEL_INDEX, logic.highestUnlockedLevelIndex);
        Assert.Equal(0, logic.levelIndex);
        // The chapter limit is derived from the level limit by dividing by the stages in a
        // chapter, so changing either constant moves it. The message checked next spells out 9999,
        // so a new level limit also needs that text changed.
        Assert.Equal(VTLGameLogic.MAX_LEVEL_INDEX / VTLGameLogic.STAGES_PER_CHAPTER, logic.currentChapterIndex);
        Assert.True(Logged("the saved \"HighestLevelIndex\" is 2147483647, outside 0 to 9999; 9999 is used."));
        Assert.True(Logged("the saved \"LevelIndex\" is -1"));
    }

    [Fact]
    public void AStageStateOfMoreEntitiesThanItsGridHolds_KeepsTheFirst_AndSaysSo()
    {
        string many = Vantorel.Tools.Fuzz.BadSave.ManyBricks(Vantorel.Tools.Fuzz.FuzzWorld.SampleStageState, 10_000);
        var state = StageStateJson.TryDeserialize(many, "test")!;
        // The limit is computed from the state's own grid and not fixed, so the expected count is
        // asked of the same function.
        Assert.Equal(StageStateJson.MaxEntities(state.GetGrid()), state.Layout.AllBricks.Count);
        Assert.True(Logged("holds 10000 entities, more than its grid can hold"));
        // An unpaired surrogate escape is valid in form but cannot become text, so the whole state
        // is refused with null. The second argument is the name that opens the logged message,
        // which is how this error is told from the one above.
        Assert.Null(StageStateJson.TryDeserialize("{\"colorPaletteName\":\"\\ud800\"}", "test-surrogate"));
        Assert.True(Logged("test-surrogate: "));
    }

    /// <summary>Every ball of a volley is an object made before it leaves: a saved count is held to what the field can hold.</summary>
    [Theory]
    [InlineData("RuntimeBallCount", 100_000, 1000)]
    [InlineData("RuntimeBallCount", int.MaxValue, 1000)]
    [InlineData("rvBallsCount", int.MaxValue, 1000)]
    [InlineData("rvBallsCount", -5, 0)]
    [InlineData("foundDiamonds", int.MaxValue, 2000)]
    [InlineData("shotsTaken", -1, 0)]
    public void ACountBeyondWhatTheStageCanHold_IsRepaired_WithOneError(string member, int saved, int repaired)
    {
        string text = Vantorel.Tools.Fuzz.BadSave.WithMember(Vantorel.Tools.Fuzz.FuzzWorld.SampleStageState, member, saved);
        var state = StageStateJson.TryDeserialize(text, "test")!;
        // The member's name comes from the test data, so it is read by reflection. GetField
        // without flags finds public fields, and the cast needs an int, so a new row must name a
        // public int field.
        Assert.Equal(repaired, (int)typeof(StageState).GetField(member)!.GetValue(state)!);
        Assert.Single(host.LogOf(LogLevel.Error), r => r.Message.Contains($"The stage state's {member} is {saved}"));
        // Play adds no more balls than a volley of the field may throw either.
        VTLGameEngine.InitWithStageState(state);
        // The engine works on the state object it was given, so the result is read from that same
        // object. Adding int.MaxValue to a positive count would wrap to a negative number if it
        // were summed before being limited; the expected count is the volley limit of the grid.
        VTLGameEngine.AddExtraBalls(int.MaxValue);
        Assert.Equal(StageStateJson.MaxBalls(state.GetGrid()), state.RuntimeBallCount);
        // The engine is reached through static calls, so the game begun here is ended before
        // another test uses it.
        VTLGameEngine.FinishGameplay();
    }

    /// <summary>A launch point outside the field throws every ball off it: it is brought to the outermost column, and so saved again.</summary>
    [Theory]
    [InlineData(2147483647.0, 4.5f)]
    [InlineData(1e30, 4.5f)]
    [InlineData(-7.5, -4.5f)]
    [InlineData(4.5, 4.5f)]
    public void ALaunchPointOutsideTheField_IsClampedIntoIt(double saved, float x)
    {
        string text = Vantorel.Tools.Fuzz.BadSave.WithMember(Vantorel.Tools.Fuzz.FuzzWorld.SampleStageState, "LastShotXPosition", saved);
        var state = StageStateJson.TryDeserialize(text, "test")!;
        Assert.Equal(x, state.LastShotXPosition);
        // The field reaches from -4.5 to 4.5 and its edge counts as inside: a saved 4.5 is kept
        // with no error, while -7.5 becomes -4.5 with one.
        Assert.Equal(Math.Abs(saved) > 4.5 ? 1 : 0, host.LogOf(LogLevel.Error).Count(r => r.Message.Contains("lies outside the field")));
        // FormatFloat writes the expected number as the serializer does, so the comparison does
        // not depend on how a float is printed elsewhere.
        Assert.Contains($"\"LastShotXPosition\":{StageStateJson.FormatFloat(x)}", StageStateJson.Serialize(state));
    }

    [Fact]
    public void BricksFarOutsideTheField_OrStackedInOneCell_AreDropped_TheOthersKept()
    {
        string sample = Vantorel.Tools.Fuzz.FuzzWorld.SampleStageState;
        int bricks = StageStateJson.Deserialize(sample).Layout.AllBricks.Count;
        string text = sample.Replace("{\"x\":2.5,\"y\":7.5}", "{\"x\":2.5,\"y\":65536.5}");
        // Replace returns the text unchanged when the pattern is missing. This check tells a
        // changed sample apart from a reader that failed to drop the brick.
        Assert.NotEqual(sample, text);
        Assert.Equal(bricks - 1, StageStateJson.Deserialize(text).Layout.AllBricks.Count);
        Assert.True(Logged("1 brick(s) far outside the field"));

        var stacked = StageStateJson.Deserialize(File.ReadAllText(Path.Combine(FuzzTargetTests.FixtureRoot, "stage-played", "stacked-503-in-one-cell.json")));
        // The limit is per position, not per stage: by its name the fixture stacks 503 bricks in
        // one cell, and the log reports 501 dropped, which leaves 2. Comparing positions exactly
        // works because -3.5 and 6.5 have exact float values.
        Assert.Equal(StageStateJson.MaxAtOnePlace, stacked.Layout.AllBricks.Count(b => b!.Position == new VTLVector2(-3.5f, 6.5f)));
        Assert.True(Logged("501 brick(s) stacked on others at one place"));
    }

    [Fact]
    public void ARestoreLinksValues_ReachTheLogAsABoundedEscapedExcerpt()
    {
        var links = new VTLRestoreLinks { isGameLogicInitialized = () => true };
        string hash = new string('a', 8150);
        // The line break is tried in each argument in turn, since either one could start a forged
        // line in the log if it were written raw.
        links.AttemptProgressRestore("5\n[Exception] forged", hash);
        links.AttemptProgressRestore("5", hash + "\n[Exception] forged");
        var lines = host.LogOf(LogLevel.Error).Select(r => r.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.Length < 300 && !l.Contains('\n'), l));
        // The length reported is that of the full value, not of the excerpt: 8150 is the hash of
        // the first call, while the hash of the second has 8169 characters.
        Assert.Contains(lines, l => l.Contains("(8150 characters)"));
    }

    [Fact]
    public void ALinkLongerThanTheBound_IsRefusedOnce_AndItsParametersAreNotRead()
    {
        string link = Fixture("launch-link/long-link.txt");
        // Guards the fixture: if the limit were raised above its length, the refusals below would
        // no longer be about length.
        Assert.True(link.Length > QRXUtil.MAX_LINK_LENGTH);
        Assert.False(QRXAppManager.IsValidLaunchUrl(link));
        Assert.Null(QRXUtil.GetUrlParamByName("abtest", link));
        // Both the validity check and the parameter lookup have seen the link by now, yet together
        // they may log one error.
        Assert.Single(host.LogOf(LogLevel.Error));
        // A value that runs into "#" is not taken, and no later parameter before that mark either: the same answer as before, in one pass.
        Assert.Equal("2", QRXUtil.GetUrlParamByName("b", "x://launch?b=1#x&b=2"));
        Assert.Null(QRXUtil.GetUrlParamByName("a", Fixture("launch-link/param-then-hash-many.txt")));
    }

    [Fact]
    public void AWavChunkNearIntMax_OrAnImpossibleRate_GivesNoClip_AndALoggedError()
    {
        foreach (var name in new[] { "chunk-size-near-int-max.wav", "rate-int-max.wav" })
            Assert.Null(AudioClip.TryFromFile(name, Path.Combine(FuzzTargetTests.FixtureRoot, "wav", name)));
        // One error for each file is expected; as the count is taken after both loads, it does not
        // show which file logged which.
        Assert.Equal(2, host.LogOf(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData("16000x16000.png", "its sides may be at most 4096")]
    [InlineData("idat-length-huge.png", "claims more bytes than the file holds")]
    public void AnImageTooLarge_OrWithAChunkLongerThanTheFile_IsRefusedUnread(string name, string why)
    {
        // A 16000 by 16000 picture would need 1,024,000,000 bytes at four bytes a pixel, so the
        // sides have to be checked before pixels are allocated.
        Assert.Null(Texture2D.FromImage(File.ReadAllBytes(Path.Combine(FuzzTargetTests.FixtureRoot, "image", name))));
        Assert.True(Logged(why));
    }

    [Fact]
    public void FontsAreReadOnlyWhenTheyAreTheShippedOnes()
    {
        // The table is the fonts in the content folder (tools/fonts/build_fonts.py rewrites it with them).
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceRegistry.FindDefaultContentRoot(), "fonts")).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")))
            Assert.Null(ShippedFonts.Refusal(Path.GetFileName(file), File.ReadAllBytes(file)));
        Assert.NotNull(FontLibrary.Load(FontLibrary.DefaultFontPath));

        // CreateDirectory returns the innermost folder, and its parent, "content", is what serves
        // as the content root.
        var root = Directory.CreateDirectory(Path.Combine(folder, "content", "fonts")).Parent!.FullName;
        // The two copies fail for opposite reasons: this one has a shipped name with the wrong
        // bytes, the next has shipped bytes under an unknown name. Both name and content must
        // match.
        File.Copy(Path.Combine(FuzzTargetTests.FixtureRoot, "font", "truncated.ttf"), Path.Combine(root, "fonts", "NotoSans-Regular.ttf"));
        File.WriteAllBytes(Path.Combine(root, "fonts", "Other.ttf"), File.ReadAllBytes(Path.Combine(ResourceRegistry.FindDefaultContentRoot(), "fonts", "NotoSans-Regular.ttf")));
        host.Runtime.Resources.ContentRoot = root;
        // The same path loaded before the root was switched, so a font read from the earlier root
        // must not answer for the new one.
        Assert.Null(FontLibrary.Load(FontLibrary.DefaultFontPath));
        Assert.True(Logged("is not the shipped font's"));
        Assert.Null(FontLibrary.Load("fonts/Other"));
        Assert.True(Logged("it is not one of the shipped fonts"));
    }

    [Fact]
    public void SavesPreferencesAndTheLog_AreReadableByTheUserOnly()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so there the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // Owner read and write, 0600 in octal. It is compared for equality below, so a single
        // extra bit for group or others fails.
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var store = new QRXPlayerPrefs(folder);
        store.SetInt("a", 1);
        store.SavePrefs();
        var prefs = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.DefaultFileName));
        prefs.SetInt("b", 2);
        prefs.Save();
        // The error has to be logged while the file is open, and the log is disposed before its
        // mode and text are read.
        using (var log = LogFile.Open(folder)) EngineLog.Error("logged");
        foreach (var name in new[] { QRXFileSaveLoad.FILE_NAME_A, FilePreferenceStore.DefaultFileName, LogFile.FileName })
            Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(folder, name)));
        Assert.Contains("[Error] logged", File.ReadAllText(Path.Combine(folder, LogFile.FileName)));
    }

    [Fact]
    public void TextThatIsNotBase64_ReachesTheLogAsAShortExcerpt()
    {
        // The "!" is outside the Base64 alphabet, so decoding must fail. The length is 6 + 5000 +
        // 1 = 5007, the number the logged excerpt has to state.
        string secret = "SECRET" + new string('s', 5000) + "!";
        Assert.Null(QRXUtil.DESDecryptFromBase64(secret, QRXPlayerPrefs.BuildEnvelopeKey(StoreKeySetting.MaterialBytes)));
        var line = Assert.Single(host.LogOf(LogLevel.Error)).Message;
        Assert.True(line.Length < 300, line);
        Assert.Contains("(5007 characters)", line);
    }

    [Fact]
    public void AContentFileWithARepeatedMember_IsAContentErrorNamingTheFile()
    {
        var root = Directory.CreateDirectory(Path.Combine(folder, "content", "Stages")).Parent!.FullName;
        // The new root replaces the default one as a whole, so the grids, brick visuals and
        // palettes are copied beside the stages. That leaves the repeated member as the defect the
        // load should meet.
        foreach (var dir in new[] { "VisibleGridSOs", "BrickVizSOs", "ColorPalettes" })
        {
            var to = Directory.CreateDirectory(Path.Combine(root, dir)).FullName;
            foreach (var f in Directory.GetFiles(Path.Combine(ResourceRegistry.FindDefaultContentRoot(), dir))) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        File.Copy(Path.Combine(FuzzTargetTests.FixtureRoot, "content-Stages", "repeated-member.json"), Path.Combine(root, "Stages", "Twice.json"));
        host.Runtime.Resources.ContentRoot = root;
        // Assert.Throws accepts this exact exception type and not a derived one. The key has no
        // extension, but the message must give the file name with it, along with the repeated
        // member.
        var e = Assert.Throws<ContentException>(() => PlayfieldContent.For(host.Runtime).Load<StageAsset>("Stages/Twice"));
        Assert.Contains("Stages/Twice.json", e.Message);
        Assert.Contains("StartBallCount", e.Message);
    }
}
