/*
 * Checks the stage-select screen by running it in a game fixture and reading back what its
 * buttons, star meter and input guards do. Most tests load a position with StartAt, edit the game
 * logic's records or recent-stage fields, then refresh the screen, directly or through Record.
 * That refresh starts a pending win or unlock sequence, so the edits must come before it. Tests
 * step the frames themselves, which lets them look before, during and after a sequence. The goal
 * lookup and layout tests compute directly and start no game.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>Records the look states a stage button plays.</summary>
public sealed class RecordingStageAnimator : IStageButtonAnimator
{
    public readonly List<string> States = new();
    public string Last => States.Count == 0 ? "" : States[^1];
    public void SetLookSet(VTLStageLookSet lookSet) { }
    public void Play(int stateHash) => States.Add(VTLStageButtonStates.NameOf(stateHash));
}

/// <summary>The stage-select screen: the ten buttons of a chapter, their looks, the win and unlock sequences, the star meter, input guards and layout.</summary>
public sealed class StageSelectScreenTests : IDisposable
{
    private readonly GameShellFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The highest level is also stored as the current one. The records callback runs after the
    /// start but before 60 steps of 0.05 s, so the screen has 3 s to settle with those records in
    /// place.
    /// </summary>
    private void StartAt(int highest, int chapter, Action<VTLGameLogic>? records = null)
    {
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, highest);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, highest);
        store.SetInt(VTLGameLogic.CURR_CHAPTER_INDEX_KEY, chapter);
        f.Start(store);
        records?.Invoke(f.Logic);
        f.Frames(60, 0.05f);
    }

    private VTLStageSelectScreenElements Elements => f.Screens.stageSelectScreen!.controller!.currentlyDisplayedElement;

    /// <summary>Every button of the screen gets a recording animator; the screen is refreshed.</summary>
    private List<RecordingStageAnimator> Record()
    {
        // ToList makes the assignments happen here. Left lazy, the refresh below would run with no
        // recorder attached, and each later read of the list would make new ones. Index n belongs
        // to button n.
        var animators = Elements.stageButtons.Select(b => { var a = new RecordingStageAnimator(); b.animator = a; return a; }).ToList();
        Elements.RefreshInfo();
        return animators;
    }

    /// <summary>
    /// Merges the result into the level's record, or a new one on a first win, and makes it the
    /// most recent result. Neither the unlocked level nor the recently completed index is set here,
    /// so tests that want a sequence set those themselves.
    /// </summary>
    private static void Win(VTLGameLogic logic, int level, int stars, int previous)
    {
        var record = logic.playerProgress.GetProgressData(level) ?? new VTLStageProgressData();
        var results = new StageResults { win = true, score = 100, starsEarned = stars, previousStarRecord = previous };
        record.UpdateData(results);
        logic.playerProgress.AddProgressData(level, record);
        logic.mostRecentStageResults = results;
    }

    /// <summary>
    /// Lists the lit places from left to right, whatever order they lit in. One star uses C, two
    /// use LC and RC, three use L, C and R, which is why five places are read.
    /// </summary>
    private static string Shown(VTLStageButton b) => string.Join(",",
        new[] { ("L", b.starLeft), ("LC", b.starLeftCenter), ("C", b.starCenter), ("RC", b.starRightCenter), ("R", b.starRight) }
            .Where(s => s.Item2!.ActiveSelf).Select(s => s.Item1));

    /// <summary>
    /// Chapters count from 0 and hold ten stages, so chapter 2 starts at level 2 × 10 = 20. The
    /// labels read one higher, and GetStageButton takes the level index, so 23 gives the fourth
    /// button.
    /// </summary>
    [Fact]
    public void ChapterTwo_ShowsStages20To29()
    {
        StartAt(25, 2);
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        Assert.Equal(Enumerable.Range(20, 10), Elements.stageButtons.Select(b => b.levelIndex));
        Assert.Equal(Enumerable.Range(21, 10).Select(n => n.ToString()), Elements.stageButtons.Select(b => b.levelNumberText!.text));
        Assert.Same(Elements.stageButtons[3], f.Screens.stageSelectScreen!.controller!.GetStageButton(23));
    }

    /// <summary>The static look by record: locked above the highest level, current on the frontier without stars, else passed with its best stars and arrows.</summary>
    [Theory]
    [InlineData(0, 0, 0, VTLStageButtonStates.Current, "", false)]
    [InlineData(5, 2, 2, VTLStageButtonStates.Passed, "LC,RC", true)]
    [InlineData(5, 3, 1, VTLStageButtonStates.Passed, "C", true)]
    [InlineData(5, 4, 3, VTLStageButtonStates.Passed, "L,C,R", true)]
    [InlineData(5, 5, 0, VTLStageButtonStates.Current, "", false)]
    [InlineData(5, 5, 2, VTLStageButtonStates.Passed, "LC,RC", true)]
    [InlineData(5, 6, 0, VTLStageButtonStates.Locked, "", false)]
    public void TheLookState_FollowsTheRecord(int highest, int level, int stars, string state, string starPlaces, bool arrows)
    {
        // With 0 stars no record is written at all, so the Current rows test a level that was
        // never won. Chapter 0 starts at level 0, which lets the level index the buttons directly.
        StartAt(highest, 0, logic => { if (stars > 0) Win(logic, level, stars, 0); });
        var animators = Record();
        var button = Elements.stageButtons[level];
        Assert.Equal(state, animators[level].Last);
        Assert.Equal(starPlaces, Shown(button));
        Assert.Equal(arrows, button.nextArrows.All(a => a.ActiveSelf));
        Assert.Equal((level + 1).ToString(), button.levelNumberText!.text);
    }

    [Fact]
    public void WinningTheFrontierWithThreeStars_PopsThemLeftToRight_ThenTheArrows_AndUnlocksTheNextStage()
    {
        StartAt(4, 0, logic => { for (int l = 0; l < 4; l++) Win(logic, l, 2, 0); });
        // These edits give the state after a finished game and must precede Record, whose refresh
        // reads them to start the sequence.
        Win(f.Logic, 4, 3, 0);
        f.Logic.highestUnlockedLevelIndex = 5;
        f.Logic.recentlyCompletedStageIndex = 4;
        f.Logic.recentlyUnlockedStageIndex = 5;
        int completions = 0;
        Elements.stageButtons[4].onAnimComplete = () => completions++;
        var animators = Record();
        var won = Elements.stageButtons[4];
        Assert.Equal(VTLStageButtonStates.Current, animators[4].Last);
        Assert.Equal(VTLStageButtonStates.Locked, animators[5].Last);
        Assert.False(Elements.inputAllowed); // the waits count as animations

        var popped = new List<string>();
        // Single steps catch the order in which the stars light. The limit of 200 steps of 0.02 s,
        // 4 s in all, makes a stuck sequence fail the assertions instead of hanging.
        for (int i = 0; i < 200 && (won.animatingWin || won.animatingUnlock || Elements.stageButtons[5].animatingUnlock); i++)
        {
            f.Frame(0.02f);
            // With no star lit, Shown gives an empty string, and a plain Split would return it as
            // one place.
            foreach (var place in Shown(won).Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (!popped.Contains(place)) popped.Add(place);
        }
        Assert.Equal(new[] { "L", "C", "R" }, popped);
        Assert.Equal(new[] { VTLStageButtonStates.Current, VTLStageButtonStates.Pass }, animators[4].States.Skip(animators[4].States.Count - 2));
        Assert.Equal(VTLStageButtonStates.Unlock, animators[5].Last);
        Assert.True(won.nextArrows.All(a => a.ActiveSelf && a.transform.LocalScale == Vector3.One));
        Assert.Equal(1, completions);
        Assert.Equal((-1, -1), (f.Logic.recentlyCompletedStageIndex, f.Logic.recentlyUnlockedStageIndex));
        Assert.True(Elements.inputAllowed);

        // A later refresh plays nothing again.
        Elements.RefreshInfo();
        Assert.Equal(VTLStageButtonStates.Passed, animators[4].Last);
        Assert.Equal(VTLStageButtonStates.Current, animators[5].Last);
    }

    /// <summary>
    /// The stars shown are those of the latest run (1), not the record's best (3). The stage was
    /// already passed, so the button settles on Passed without playing the Pass transition.
    /// </summary>
    [Fact]
    public void AReplayWithOneStarOverARecordOfThree_PopsOneStar_AndEndsPassed()
    {
        StartAt(6, 0, logic => { for (int l = 0; l < 6; l++) Win(logic, l, 3, 0); });
        Win(f.Logic, 2, 1, 3);
        f.Logic.recentlyCompletedStageIndex = 2;
        var animators = Record();
        f.Frames(200, 0.02f);
        var button = Elements.stageButtons[2];
        Assert.Equal("C", Shown(button));
        Assert.Equal(VTLStageButtonStates.Passed, animators[2].Last);
        Assert.DoesNotContain(VTLStageButtonStates.Pass, animators[2].States);
        Assert.Equal(3, f.Logic.GetNumStarsFromLevelIndex(2)); // the record keeps its best
    }

    [Fact]
    public void TheResultsVideoDiamonds_ArePaidOnce_OnTheWonStagesButton()
    {
        StartAt(3, 0, logic => { for (int l = 0; l < 3; l++) Win(logic, l, 2, 0); });
        int before = f.Logic.diamondWallet.DiamondAmount;
        Win(f.Logic, 2, 3, 2);
        f.Logic.recentlyCompletedStageIndex = 2;
        f.Logic.diamondsFromRVforStage = 40;
        Record();
        Assert.Equal(before, f.Logic.diamondWallet.DiamondAmount); // not before the wait
        f.Frames(200, 0.02f);
        Assert.Equal(before + 40, f.Logic.diamondWallet.DiamondAmount);
        // With the pending amount at 0, the second refresh and another 4 s leave the wallet at
        // before + 40.
        Assert.Equal(0, f.Logic.diamondsFromRVforStage);
        Elements.RefreshInfo();
        f.Frames(200, 0.02f);
        Assert.Equal(before + 40, f.Logic.diamondWallet.DiamondAmount);
    }

    [Fact]
    public void Taps_AreIgnoredWhileAButtonAnimatesOrASlideRuns_AndALockedStageOpensNothing()
    {
        StartAt(3, 0, logic => { for (int l = 0; l < 3; l++) Win(logic, l, 2, 0); });
        f.UI.Calls.Clear();
        Elements.stageButtons[5].button!.Press(); // locked
        Assert.DoesNotContain(f.UI.Calls, c => c.StartsWith("ShowLevelSelectPopup", StringComparison.Ordinal));

        // The sequence belongs to button 1 while the press goes to button 2, which is open, so the
        // refusal shows that one animating button blocks the others and the chapter button too.
        f.Logic.recentlyCompletedStageIndex = 1;
        Win(f.Logic, 1, 3, 2);
        Elements.RefreshInfo();
        Elements.stageButtons[2].button!.Press();
        Elements.chapterButton!.Press();
        Assert.DoesNotContain(f.UI.Calls, c => c.StartsWith("ShowLevelSelectPopup", StringComparison.Ordinal));
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        f.Frames(200, 0.02f);

        Elements.stageButtons[2].button!.Press();
        Assert.Contains("ShowLevelSelectPopup 2", f.UI.Calls);
        Elements.chapterButton!.Press();
        Assert.True(f.Screens.isAnimatingScreenTransition);
        // The accepted tap above left a popup call in the list, which would fail the next check.
        f.UI.Calls.Clear();
        Elements.stageButtons[1].button!.Press(); // during the slide
        Assert.DoesNotContain(f.UI.Calls, c => c.StartsWith("ShowLevelSelectPopup", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goals lie at 10, 20 and 30 stars, and one is passed when prior is below it and current is at
    /// or above it. If several are passed the lowest wins: 19 to 31 crosses 20 and 30 and gives 2,
    /// while 10 to 12 gives 0 because 10 was already reached.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 1)]
    [InlineData(10, 12, 0)]
    [InlineData(19, 31, 2)]
    [InlineData(0, 30, 1)]
    [InlineData(29, 30, 3)]
    [InlineData(25, 26, 0)]
    [InlineData(30, 30, 0)]
    public void GetPassedChapterProgressGoal_IsTheFirstGoalPassed(int prior, int current, int goal) =>
        Assert.Equal(goal, ChapterProgressMeter.GetPassedChapterProgressGoal(prior, current));

    [Theory]
    [InlineData(0, "0/30", new[] { false, false, false })]
    [InlineData(20, "20/30", new[] { true, true, false })]
    [InlineData(30, "30/30", new[] { true, true, true })]
    public void TheMeter_ShowsTheChaptersStars_AndTheGoalsReached(int stars, string text, bool[] reached)
    {
        // Fills levels with three stars each until the total is spent. For 20, levels 0 to 5 take
        // 18, level 6 takes the remaining 2 and later levels get no record.
        StartAt(9, 0, logic => { for (int l = 0; l < 10; l++) if (stars - 3 * l > 0) Win(logic, l, Math.Min(3, stars - 3 * l), 0); });
        Elements.RefreshInfo();
        var meter = Elements.chapterProgressMeter!;
        Assert.Equal(text, meter.starCount!.text);
        Assert.Equal(stars / 30f, meter.progressFill!.fillAmount, 3);
        Assert.Equal(reached, meter.checkmarkImages.Select(c => c.gameObject.ActiveSelf));
        Assert.Equal(reached.Select(r => !r), meter.goalMarkers.Select(m => m.gameObject.ActiveSelf));
    }

    /// <summary>The count-up of a goal equals what the game logic pays for it (10 × the goal's number); a star that passes no goal counts nothing.</summary>
    [Theory]
    [InlineData(9, 10, 10)]
    [InlineData(19, 20, 20)]
    [InlineData(29, 30, 30)]
    [InlineData(25, 26, 0)]
    public void AnimatingAStar_CountsUpTheGoalsPayment(int prior, int current, int counted)
    {
        StartAt(0, 0);
        var meter = Elements.chapterProgressMeter!;
        int total = 0;
        meter.onDiamondsCounted += n => total += n;
        meter.AnimateChapterStarProgress(prior, current);
        f.Frames(30, 0.05f);
        Assert.Equal(counted, total);
        int goal = ChapterProgressMeter.GetPassedChapterProgressGoal(prior, current);
        Assert.Equal(VTLGameLogic.STAR_METER_DIAMONDS_PER_GOAL * goal, counted);
        // Goals count from 1 and the image lists from 0; goal 0 means none was passed.
        if (goal > 0) Assert.True(meter.checkmarkImages[goal - 1].gameObject.ActiveSelf && !meter.goalMarkers[goal - 1].gameObject.ActiveSelf);
        Assert.Equal(current / 30f, meter.progressFill!.fillAmount, 3);
    }

    /// <summary>
    /// At the window shapes of phones, tablets and a desktop, the canvas (at least the reference size both ways) leaves
    /// every button with its stars inside the map, between the header and the footer, and apart from the others.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void AtEveryWindowShape_TheButtonsFitTheMap_WithoutOverlapping(int width, int height)
    {
        var reference = GameShellSceneBuilder.SelectCanvasReference;
        // The smaller ratio decides, so the canvas matches the reference on one axis and is at
        // least as large on the other.
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        var canvas = new Vector2(width / scale, height / scale);
        var map = new Vector2(MathF.Min(canvas.X, VTLStageSelectScreenElements.MaxColumnWidth),
            canvas.Y - VTLStageSelectScreenElements.HeaderHeight - VTLStageSelectScreenElements.FooterHeight);
        var points = VTLStageSelectScreenElements.WindingPositions(map, 10);
        float size = VTLStageSelectScreenElements.ButtonSize(map.Y, 10);
        // The offsets below are for a button 180 units wide, and k scales them to the size in use.
        // X runs from the map's centre, Y upward from its bottom edge.
        float k = size / 180f;
        foreach (var p in points)
        {
            Assert.InRange(p.X - 90 * k, -map.X / 2, map.X / 2);
            Assert.InRange(p.X + 90 * k, -map.X / 2, map.X / 2);
            Assert.InRange(p.Y + 90 * k, 0, map.Y); // the button's top
            Assert.InRange(p.Y - 150 * k, 0, map.Y); // the bottom of its stars
        }
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                // A button spans 180 × k across and, from its top at 90 to the stars' bottom at
                // 150 below, 240 × k down. The limits of 200 and 245 add a small gap, and clearing
                // one axis is enough.
                var d = points[j] - points[i];
                // Apart: side by side by more than a button, or one above the other by a button and its stars.
                Assert.True(MathF.Abs(d.X) > 200 * k || MathF.Abs(d.Y) > 245 * k, $"Stages {i + 1} and {j + 1} overlap at {width}x{height}: {points[i]} {points[j]}");
            }
    }
}
