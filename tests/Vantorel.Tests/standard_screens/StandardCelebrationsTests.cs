/*
 * Checks the results screen, the victory banner and the particle winning sequence in simulated
 * time. A test sets up the screen, banner or sequence, calls Run to step the UI and then the audio
 * by 0.05 s at a time, and reads the displayed elements, the sounds still active and the calls
 * noted by the recording tray. A sequence is not stepped by Run, so its tests go through
 * RunSequence, which does both.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A results-screen tray that records what the screen asks of it.</summary>
public sealed class RecordingResultsTray : HNZIResultsCrossPromoTray
{
    /// <summary>
    /// Entries keep the order of the calls and their arguments; the tray test compares the whole
    /// list, so an extra call by the screen fails it.
    /// </summary>
    public readonly List<string> calls = new();
    public bool isReady { get; set; } = true;
    public bool wantsAlternateResultsUI { get; set; }
    public void AttachCrossPromoTray(Transform parent) => calls.Add("attach");
    public void DetachCrossPromoTray() => calls.Add("detach");
    public void OpenCrossPromoTray() => calls.Add("open");
    public void UpdateTrayOpenedPosition(bool aboveToolbar) => calls.Add("position " + aboveToolbar);
    public void HandleTrayLayoutChanged(QRXLayout layout) => calls.Add("layout");
    public void UpdateCrossPromoTrayVisibility(bool visible) => calls.Add("visible " + visible);
    /// <summary>
    /// With room for the tray, the test expects the contents at a Y of 200, half of the 400 given
    /// here.
    /// </summary>
    public float GetResultsTrayHeight(bool includeToolbarOffset) => 400f;
}

/// <summary>The developer scene's interface manager (results screen and victory banner from its templates) with a tray of the test's.</summary>
public sealed class CelebrationsTestUI : CelebrationsUIManager
{
    public RecordingResultsTray? tray;
    public override HNZIResultsCrossPromoTray? resultsScreenCrossPromoTray => tray;
}

/// <summary>
/// <see cref="StandardUIManagerTest{TManager}"/> over <see cref="CelebrationsTestUI"/> with an audio manager whose
/// standard table the test fills (its sounds last 100 s, so every one played is still counted), stepped with it.
/// </summary>
public abstract class CelebrationsTest : StandardUIManagerTest<CelebrationsTestUI>
{
    private protected readonly TestAudioManager audio;

    protected CelebrationsTest(HNZAudioHooks table)
    {
        audio = new GameObject("audio").AddComponent<TestAudioManager>();
        audio.table = table;
        audio.DoFirstUpdate();
    }

    /// <summary>
    /// Each call makes a new hook, and Plays compares by reference, so a test must keep the very
    /// instance it put into the table.
    /// </summary>
    protected static HNZAudioHook Sound(string name) => new(AudioClip.CreateSilent(name, 100f, 1000), false);

    protected void Run(float seconds)
    {
        // The 1e-4 slack stops rounding in the running sum from adding a step: Run(0.5f) makes 10
        // steps, not 11. A length between two multiples of 0.05 is rounded up.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f)
        {
            Seconds(0.05f);
            audio.DoUpdate(new QRXTimeVals(0.05f, 0.05f));
        }
    }

    protected int Plays(HNZAudioHook hook) => audio.ActiveRequests.Count(r => ReferenceEquals(r.requestedHook, hook));
}

/// <summary>The framework's celebrations: the results screen's table, sounds, tray room and keys; the victory banner; the winning sequences.</summary>
public sealed class StandardCelebrationsTests : CelebrationsTest
{
    private readonly HNZAudioHook countUp, countUpDone;

    public StandardCelebrationsTests() : this(Sound("countUp"), Sound("countUpDone")) { }

    /// <summary>
    /// The hooks come in as parameters because the base constructor needs them before this body can
    /// assign the fields; the table and the fields thus share the same objects.
    /// </summary>
    private StandardCelebrationsTests(HNZAudioHook countUp, HNZAudioHook countUpDone)
        : base(new HNZAudioHooks { resultsScoreCountUp = countUp, resultsScoreCountUpDone = countUpDone })
        => (this.countUp, this.countUpDone) = (countUp, countUpDone);

    private HNZResultsController results => (HNZResultsController)ui.resultsScreenView!;
    private HNZResultsElements shown => results.currentlyDisplayedElement!;

    private static string Whole(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Left cells count up to 100, 200, 300 and so on by row. The right cell is fixed text unless
    /// bothCounted makes it count to 50.
    /// </summary>
    private static HNZResultsData Table(int rows, bool bothCounted = false) => new()
    {
        leftColumnTitle = "Now",
        rightColumnTitle = "Best",
        resultRows = Enumerable.Range(0, rows).Select(i => new HNZResultsData.HNZResultDataRow
        {
            rowTitle = "Row " + i,
            leftColumnValue = new HNZResultsTweenedValue(100 * (i + 1), Whole),
            rightColumnValue = bothCounted ? new HNZResultsTweenedValue(50, Whole) : new HNZResultsStaticValue("fixed"),
        }).ToArray(),
    };

    /// <summary>
    /// The readings fall at 0.5, 1.0 and 1.6 s: before the count starts at about 0.55 s, in the
    /// middle of it, and just after its end at 1.55 s. During the delay the cell must already show
    /// the formatted zero.
    /// </summary>
    [Fact]
    public void ACountedCell_ShowsTheFormattedZeroAtOnce_ReachesItsTargetAt1_55s_ThenBouncesTo1_4AndBack()
    {
        ui.ShowResultsScreen(null);
        results.InsertTableEntries(Table(1));
        var cell = shown.resultRows[0].leftColumnValue!;
        Assert.Equal("0", cell.text);
        Run(0.5f);
        Assert.Equal("0", cell.text);
        Run(0.5f);
        Assert.InRange(int.Parse(cell.text), 1, 99);
        Run(0.6f);
        Assert.Equal("100", cell.text);
        // The scale is sampled once a step over 0.4 s and can miss the exact top of the bounce,
        // hence the lower bound of 1.3; the extra 0.0001 allows for float error.
        float peak = 1f;
        for (int i = 0; i < 8; i++)
        {
            Run(0.05f);
            peak = MathF.Max(peak, cell.transform.LocalScale.X);
        }
        Assert.InRange(peak, 1.3f, 1.4001f);
        Assert.Equal(1f, cell.transform.LocalScale.X, 3);
        Assert.Equal("fixed", shown.resultRows[0].rightColumnValue!.text);
    }

    /// <summary>
    /// The template has four row views, so three entries leave the last one inactive, while six
    /// fill all four and the two left over must cause no error. With shouldPlayScoreAudio set on
    /// row 0 alone, rows that count at the same time do not multiply the sound.
    /// </summary>
    [Fact]
    public void ThreeRowsOnFourRowViews_ShowRows0To2_HideTheLast_AndOnlyRow0OfTheDisplayedLayoutSounds()
    {
        ui.ShowResultsScreen(null);
        results.InsertTableEntries(Table(3));
        Assert.Equal(new[] { true, true, true, false }, shown.resultRows.Select(r => r.gameObject.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, shown.resultRows.Take(3).Select(r => r.shouldPlayScoreAudio));
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2" }, shown.resultRows.Take(3).Select(r => r.rowTitle!.text));

        results.InsertTableEntries(Table(6));
        Assert.All(shown.resultRows, r => Assert.True(r.gameObject.ActiveSelf));
    }

    /// <summary>
    /// At the 1.0 s reading the count has run for about 0.45 s, in which one cell may tick 2 to 10
    /// times. A second counted cell doubles the upper limit and adds a done sound of its own.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CountUpSounds_TickFrom0_55s_EndWithTheDoneSound_AndNothingSoundsWithoutTheDoneClip(bool withDoneClip, bool bothCellsCounted)
    {
        // The count-up hook stays in the table, so the silence checked below, up to 3 s and well
        // past the count's end, comes from the empty done hook alone.
        if (!withDoneClip) audio.table!.resultsScoreCountUpDone = new HNZAudioHook();
        ui.ShowResultsScreen(null);
        results.InsertTableEntries(Table(1, bothCellsCounted));
        Run(0.5f);
        Assert.Equal(0, Plays(countUp));
        Run(0.5f);
        if (!withDoneClip)
        {
            Run(2f);
            Assert.Equal(0, Plays(countUp));
            return;
        }
        Assert.InRange(Plays(countUp), 2, bothCellsCounted ? 20 : 10);
        Run(0.7f);
        int ticks = Plays(countUp);
        Assert.Equal(bothCellsCounted ? 2 : 1, Plays(countUpDone));
        // Every cell's repeating sound stopped with its own count (a row with two counted cells once kept ticking).
        Run(1f);
        Assert.Equal(ticks, Plays(countUp));
        Assert.Empty(shown.resultRows[0].scoreCountUpAudioTimers);
    }

    /// <summary>
    /// For portrait phones the ratio is window height over width: 1020 / 600 = 1.7 is too little,
    /// 1050 / 600 = 1.75 just suffices. The layout passed in says SixteenNine in each case, so the
    /// differing answers come from the resized host and not from that field.
    /// </summary>
    [Theory]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Portrait, 600, 1020, false, false)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Portrait, 600, 1050, false, true)]
    [InlineData(LayoutDevices.Tablet, LayoutOrientations.Portrait, 600, 800, false, true)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Landscape, 1050, 600, false, false)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Landscape, 1050, 600, true, true)]
    public void TheTrayHasRoom_OnTablets_OnLandscapeOnlyWithTheAlternateLayouts_AndOnPortraitPhonesFromARatioOf1_75(
        LayoutDevices device, LayoutOrientations orientation, int width, int height, bool alternate, bool room)
    {
        host.Resize(width, height);
        results.usingAlternatePrefabs = alternate;
        Assert.Equal(room, results.CurrentLayoutHasRoomForTray(new QRXLayout(device, orientation, LayoutAspectRatios.SixteenNine)));
    }

    /// <summary>
    /// Without room the tray is still attached, but it is neither positioned nor opened and the
    /// contents stay where they were. The flasher runs in both cases and stops on dismissal.
    /// </summary>
    [Theory]
    [InlineData(600, 1020, false)]
    [InlineData(600, 1050, true)]
    public void ShowingWithATray_MovesTheContentsUpAndOpensTheTrayOnlyWhenThereIsRoom(int width, int height, bool room)
    {
        host.Resize(width, height);
        Run(0.2f);
        ui.tray = new RecordingResultsTray();
        var before = shown.contentsContainer!.anchoredPosition;
        ui.ShowResultsScreen(null);
        Run(0.5f);
        Assert.Equal(room ? 200f : before.Y, shown.contentsContainer.anchoredPosition.Y);
        Assert.Equal(room ? new[] { "attach", "position False", "open" } : new[] { "attach" }, ui.tray.calls);
        Assert.True(shown.nextDealFlasher!.isFlashing);
        ui.DismissResultsScreen(null);
        Run(0.5f);
        Assert.Equal("detach", ui.tray.calls[^1]);
        Assert.False(shown.nextDealFlasher.isFlashing);
    }

    /// <summary>
    /// Neither callback dismisses anything, so a screen that closed would have done so by itself.
    /// Had the back key run the second action, the counts would be 0 and 2.
    /// </summary>
    [Fact]
    public void TheBackKey_DoesWhatTheFirstButtonDoes_AndNeverDismissesTheScreenByItself()
    {
        int first = 0, second = 0;
        results.SetupButtonOne("Menu", () => first++);
        results.SetupButtonTwo("Next", () => second++);
        ui.ShowResultsScreen(null);
        Run(0.5f);
        Assert.True(results.HandleBackButtonPressed());
        shown.buttonTwo!.onClick.Invoke();
        Assert.Equal((1, 1), (first, second));
        Assert.True(ui.IsViewDisplayed(results));
        Assert.Equal("Menu", shown.buttonOne!.label!.text);
    }

    /// <summary>
    /// Crown leaves just the second of the four icons active, and an empty header switches its
    /// label off until text arrives. The flag of SetSubHeaderText picks the blue labels or the
    /// leaderboard label, and each choice has to hide the other.
    /// </summary>
    [Fact]
    public void TheIcon_TheHeaderAndTheSubHeader_ShowOnlyWhatWasAskedFor()
    {
        results.SetResultIcon(HNZResultIcons.Crown);
        Assert.Equal(new[] { false, true, false, false }, shown.resultIcons.Select(i => i.ActiveSelf));
        results.SetHeaderText("");
        Assert.False(shown.headerLabel!.gameObject.ActiveSelf);
        results.SetHeaderText("Well done");
        Assert.True(shown.headerLabel.gameObject.ActiveSelf);

        results.SetSubHeaderText("New best", true);
        Assert.True(shown.subHeaderParentObject!.ActiveSelf);
        Assert.False(shown.leaderboardSubheaderLabel!.gameObject.ActiveSelf);
        Assert.Equal("New best", shown.subHeaderLabelsBlue[0].text);
        results.SetSubHeaderText("Level 3", false);
        Assert.Equal((false, true, "Level 3"), (shown.subHeaderParentObject.ActiveSelf, shown.leaderboardSubheaderLabel.gameObject.ActiveSelf, shown.leaderboardSubheaderLabel.text));
    }

    // ----- the victory banner -----

    private HNZVictoryAnimation victory => ui.youWinAnimUI!.GetComponent<HNZVictoryAnimation>()!;

    /// <summary>
    /// With the override on, 90 becomes both the font size and its maximum, and 40 the minimum; the
    /// shadow layer still keeps its own material. With it off, the text changes but sizes and
    /// materials stay as they were.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeaderText_GivesAllThreeLayersTheSizes_AndOnlyFaceAndBackTheStylesMaterials_UnlessFontsAreAuthored(bool overrideFonts)
    {
        var banner = victory;
        banner.shouldOverrideFontMaterialAndSize = overrideFonts;
        var layers = new[] { banner.headerLabel!, banner.headerBackLabel!, banner.headerShadowLabel! };
        var before = layers.Select(l => (l.fontSize, l.fontSizeMin, l.fontSizeMax, l.material)).ToArray();
        banner.SetHeaderText("You won!", HNZVictoryAnimation.VictoryColor.Blue, 90, 40);
        Assert.All(layers, l => Assert.Equal("You won!", l.text));
        if (!overrideFonts)
        {
            Assert.Equal(before, layers.Select(l => (l.fontSize, l.fontSizeMin, l.fontSizeMax, l.material)));
            return;
        }
        Assert.All(layers, l => Assert.Equal((90, 40, 90), (l.fontSize, l.fontSizeMin, l.fontSizeMax)));
        Assert.Same(banner.blueMaterial, layers[0].material);
        Assert.Same(banner.blueBackMaterial, layers[1].material);
        Assert.Same(before[2].material, layers[2].material);
        banner.SetSubheaderText("Great", HNZVictoryAnimation.VictoryColor.Golden, 60, 30);
        Assert.Same(banner.goldenMaterial, banner.subheaderLabel!.material);
    }

    /// <summary>
    /// Shrinking the header's parent to 0.3 first proves that the reduced version sets the full
    /// scale itself. The full version then runs on the same banner, so it has to switch the
    /// decorations back on.
    /// </summary>
    [Fact]
    public void TheReducedBanner_DropsItsDecorations_AndStandsAtFullSize_TheFullOneBringsThemBack()
    {
        var banner = victory;
        banner.headerLabel!.transform.Parent!.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        banner.ShowForReducedAnimations();
        Assert.All(new[] { banner.shineCircle!, banner.particleParent!, banner.vignette! }.Concat(banner.quadStars.Select(s => s.gameObject)), d => Assert.False(d.ActiveSelf));
        Assert.Equal(Vector3.One, banner.headerLabel.transform.Parent!.LocalScale);
        banner.ShowForFullAnimations();
        Assert.All(new[] { banner.shineCircle!, banner.particleParent!, banner.vignette! }.Concat(banner.quadStars.Select(s => s.gameObject)), d => Assert.True(d.ActiveSelf));
    }

    // ----- winning sequences -----

    private static HNZWinningSequenceBase Fireworks()
        => new HNZWinningAnimationParticlesSO { parentPrefab = new QRXStringBackedSceneObjectAsset(CelebrationsTemplates.FireworksPath) }.GetSequenceForAnimation()!;

    /// <summary>
    /// The scene moves first and the sequence second, by the same 0.05 s, so the sequence judges
    /// the particles by their state after the step.
    /// </summary>
    private void RunSequence(QRXISequence sequence, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f)
        {
            Run(0.05f);
            sequence.DoUpdate(new QRXTimeVals(0.05f, 0.05f));
        }
    }

    /// <summary>
    /// Two readings bracket the end: the particles die by themselves between 2.9 and 3.2 s, while a
    /// system set to loop lasts until the time out, between 11.9 and 12.1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 2.9f, 3.2f)]
    [InlineData(true, 11.9f, 12.1f)]
    public void AParticleSequence_EndsWhenItsParticlesDie_OrAtTheTwelveSecondTimeOut_Once(bool neverDies, float notYet, float done)
    {
        var sequence = (HNZWinningSequenceParticles)Fireworks();
        int completions = 0;
        sequence.StartSequence(() => completions++);
        var particles = sequence.particles!.GetComponent<ParticleSystem>()!;
        if (neverDies) particles.loop = true;
        RunSequence(sequence, notYet);
        Assert.Equal(0, completions);
        RunSequence(sequence, done - notYet);
        Assert.Equal(1, completions);
        Assert.False(sequence.isRunning);
        // 13 s is longer than the time out, so a timer left running after completion would show as
        // a second call.
        RunSequence(sequence, 13f);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// A start during a run is dropped whole, its callback included, and the cancel with both flags
    /// false calls neither callback.
    /// </summary>
    [Fact]
    public void StartingARunningSequence_KeepsTheFirstCompletion_AndMakesNoSecondParticles_CancellingSilentlyRemovesThem()
    {
        var sequence = (HNZWinningSequenceParticles)Fireworks();
        var heard = new List<string>();
        sequence.StartSequence(() => heard.Add("first"));
        var made = sequence.particles;
        sequence.StartSequence(() => heard.Add("second"));
        Assert.Same(made, sequence.particles);
        Assert.Single(GameObject.FindObjectsOfType<CelebrationsFireworks>(true), f => f.gameObject.ActiveInHierarchy);

        sequence.CancelSequence(false, false);
        Run(0.1f);
        Assert.Empty(heard);
        // The variable still holds its reference; an engine object converts to false once
        // destroyed, and the 0.1 s above gives that time to happen.
        Assert.False(made);
        Assert.True(sequence.canBeSkipped && sequence.canBeAutoSkipped);
    }
}
