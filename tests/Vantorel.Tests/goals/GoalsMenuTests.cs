using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel.Tests.goals;

/// <summary>
/// The game's goals menu, its layout and rows, and the tutorial on stepped game time (frames of 1/100 s), over the
/// test goals manager: award sequences, flips to new goals, midnight while open, a layout change mid-step, the
/// bonus's timings and the tutorial's loop.
/// </summary>
public sealed class GoalsMenuTests : GoalsTestBase
{
    private const double Dt = 0.01;
    private readonly Canvas canvas;
    private OrbalonGoalsMenuController menu = null!;
    private OrbalonGoalsMenuElements set => (OrbalonGoalsMenuElements)menu.currentlyDisplayedElement!;

    public GoalsMenuTests() => canvas = UIObjects.CreateCanvas("TestCanvas", new Vector2(2048f, 2732f));

    private void Step(double seconds) => world.Host.StepSeconds(seconds, Dt);

    private void Open(bool award)
    {
        manager.EvaluateGoals(null);
        if (award) manager.ProcessCompletedGoals();
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.shouldAwardGoalsIfNeeded = award;
        menu.Init(new QRXLayout(), new QRXLayout());
        menu.ViewWillBeShown();
        menu.ViewWasShown();
    }

    private GoalState[] States(bool old = false) => Enumerable.Range(0, 3).Select(i => (old ? manager.old[i] : manager.current[i])!.currentGoalState).ToArray();

    private void Achieve(params int[] slots)
    {
        foreach (int s in slots) manager.current[s]!.currentGoalState = GoalState.Achieved;
    }

    private bool RowChecked(int slot) => set.goalCompleteParents[slot]!.gameObject.ActiveSelf && set.GetGoalViewAtIndex(slot)!.parentComplete!.gameObject.ActiveSelf;

    [Fact]
    public void OpeningWithTwoAwarded_PlaysTwoCompletionsEachFollowedByAPause_WithoutBonusOrPrompt_AndKeepsTheButtonsLockedMeanwhile()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0, 1);
        Open(award: true);
        Assert.True(set.GetGoalViewAtIndex(2)!.isDimmed); // the row not awarded is dimmed at once
        Assert.False(menu.areButtonsInteractable);
        Assert.False(set.GetGoalViewAtIndex(0)!.buttonSkip!.gameObject.ActiveSelf); // no skips after awards this opening

        Step(0.6); // the first completion takes 0.65 s
        Assert.Equal(new[] { GoalState.Awarded, GoalState.Awarded, GoalState.InProgress }, States());
        Step(0.1);
        Assert.Equal(GoalState.AwardedAndSeen, States()[0]);
        Assert.True(RowChecked(0));
        Step(0.6); // the 0.65 s pause after it
        Assert.Equal(GoalState.Awarded, States()[1]);
        Step(1.0);
        Assert.Equal(new[] { GoalState.AwardedAndSeen, GoalState.AwardedAndSeen, GoalState.InProgress }, States());
        Step(0.8);
        Assert.True(menu.areButtonsInteractable);
        Assert.False(menu.awardSequenceRunning);
        Assert.False(set.isBonusShownAchieved);
        Assert.Empty(manager.promptBoxes);
        Assert.All(set.goalViews, row => Assert.False(row!.isDimmed));
    }

    [Fact]
    public void TheThirdAward_AfterTheOthersWereSeen_PlaysTheBonus_ThenTheReminderPrompt()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0, 1);
        manager.ProcessCompletedGoals();
        manager.MarkAllAwardedGoalsAsShown();
        Achieve(2);
        Open(award: true);
        Assert.True(set.goalCompleteParents[0]!.gameObject.ActiveSelf); // the seen ones show done at once
        Step(1.4); // completion and pause
        Assert.Equal(GoalState.AwardedAndSeen, States()[2]);
        Assert.False(set.isBonusShownAchieved);
        Step(1.0); // the game's menu turns the bonus area after 1.076 s
        Assert.False(set.isBonusShownAchieved);
        Step(1.5);
        Assert.True(set.isBonusShownAchieved);
        Assert.Single(manager.promptBoxes); // the reminder prompt after the bonus; the sequence waits for it
        Assert.False(menu.areButtonsInteractable);
        manager.promptBoxes[0].dismissAction!();
        Step(0.1);
        Assert.True(menu.areButtonsInteractable);
    }

    // (the layout kind, when the bonus area starts changing)
    [Theory]
    [InlineData(false, 0.66)]
    [InlineData(true, 1.076)]
    public void TheBonus_PopsTheChecksAt0_083_0_243And0_403s_AndChangesTheBonusAreaAfterItsDelay(bool gamesMenu, double areaStart)
    {
        Start();
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.Init(new QRXLayout(), new QRXLayout());
        HNZGoalsElements elements = set;
        if (!gamesMenu)
        {
            // The framework's layout: the same pieces on a plain element set.
            var plain = elements.gameObject.AddComponent<HNZGoalsElements>();
            (plain.goalViews, plain.goalCompleteCheckmarks, plain.bonusCompleteParent, plain.bonusIncompleteParent) =
                (elements.goalViews, elements.goalCompleteCheckmarks, elements.bonusCompleteParent, elements.bonusIncompleteParent);
            elements.enabled = false;
            elements = plain;
        }
        var firstPop = new double?[3];
        double? areaChanged = null;
        elements.AnimateBonusAchieved(null);
        for (int frame = 1; frame <= 250; frame++)
        {
            Step(Dt);
            for (int i = 0; i < 3; i++) if (firstPop[i] is null && elements.goalCompleteCheckmarks[i]!.LocalScale.X > 1f) firstPop[i] = frame * Dt;
            if (areaChanged is null && elements.bonusCompleteParent!.gameObject.ActiveSelf) areaChanged = frame * Dt;
        }
        double[] expected = { 0.083, 0.243, 0.403 };
        for (int i = 0; i < 3; i++) Assert.InRange(firstPop[i]!.Value, expected[i], expected[i] + 2 * Dt);
        Assert.InRange(areaChanged!.Value, areaStart, areaStart + 2 * Dt);
        Assert.True(elements.isBonusShownAchieved);
    }

    // (glow, when it shows, its largest scale, when it is hidden again): slot glows of 0.5 s 0.16 s apart, the
    // bonus's of 0.66 s at 0.916 s; with T twice the length, the radial glow swells to 6 over 0.33 T, the star glow to
    // 4 over 0.5 T, and both fade from 0.16 T on (over 0.16 T and 0.33 T)
    public static readonly TheoryData<string, double, float, double> Glows = new()
    {
        { "radial 0", 0.0, 6f, 0.32 },
        { "star 0", 0.0, 4f, 0.49 },
        { "radial 1", 0.16, 6f, 0.48 },
        { "star 2", 0.32, 4f, 0.81 },
        { "bonus radial", 0.916, 6f, 0.916 + 0.32 * 1.32 },
        { "bonus star", 0.916, 4f, 0.916 + 0.49 * 1.32 },
    };

    [Theory]
    [MemberData(nameof(Glows))]
    public void TheBonusGlows_ShowSwellAndFadeOnTheirTimes(string glow, double shows, float largest, double hidden)
    {
        Start();
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.Init(new QRXLayout(), new QRXLayout());
        string[] parts = glow.Split(' ');
        var image = parts[0] == "bonus"
            ? (parts[1] == "radial" ? set.bonusCompleteRadialGlow : set.bonusCompleteStarGlow)
            : (parts[0] == "radial" ? set.goalCompleteRadialGlows : set.goalCompleteStarGlows)[int.Parse(parts[1])];
        Assert.False(image!.gameObject.ActiveSelf);
        set.AnimateBonusAchieved(null);
        double? shownAt = null, hiddenAt = null;
        float max = 0f;
        for (int frame = 1; frame <= 250; frame++)
        {
            Step(Dt);
            if (image.gameObject.ActiveSelf) { shownAt ??= frame * Dt; max = Math.Max(max, image.transform.LocalScale.X); }
            else if (shownAt is not null) hiddenAt ??= frame * Dt;
        }
        Assert.InRange(shownAt!.Value, shows, shows + 2 * Dt);
        Assert.InRange(hiddenAt!.Value, hidden, hidden + 2 * Dt);
        Assert.InRange(max, largest * 0.9f, largest); // the fade ends before the swell in the radial glows
    }

    [Fact]
    public void CancellingTheBonusMidway_HidesTheGlows_AndPutsTheLettersBackAtRestAndOpaque()
    {
        Start();
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.Init(new QRXLayout(), new QRXLayout());
        set.AnimateGoalCompletion(0, null);
        set.AnimateBonusAchieved(null);
        Step(0.95);
        Assert.Contains(set.goalCompleteStarGlows.Append(set.bonusCompleteRadialGlow), g => g!.gameObject.ActiveSelf);
        Assert.Contains(set.bonusLetterContainers, c => c!.LocalScale.X > 1f);
        set.CancelAnimateBonusAchieved(false);
        Assert.All(set.goalCompleteRadialGlows.Concat(set.goalCompleteStarGlows).Append(set.bonusCompleteRadialGlow).Append(set.bonusCompleteStarGlow),
            g => Assert.False(g!.gameObject.ActiveSelf));
        Assert.All(set.bonusLetterContainers, c => Assert.Equal(1f, c!.LocalScale.X));
        Assert.All(set.bonusLettersAchieved, l => Assert.Equal(Color.White, l!.color));
        Step(2.0);
        Assert.All(set.bonusLetterContainers, c => Assert.Equal(1f, c!.LocalScale.X)); // nothing left running
        Assert.False(set.isBonusShownAchieved);
    }

    [Fact]
    public void AwardsAndTheBonus_ThrowConfetti_AndClosingFadesTheLargeBurstsSoundOverItsDuration()
    {
        var tweens = world.Managers!.AddComponent<QRXTweenManager>();
        Start();
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.Init(new QRXLayout(), new QRXLayout());
        var small = set.smallConfettiParticles!;
        var large = set.largeConfettiParticles!;

        // An award: at the peak of its letter's pulse (0.33 + 0.16 s) 50 to 79 pieces from the row's check mark, the letter lit.
        set.AnimateGoalCompletion(2, null);
        Step(0.47);
        Assert.Equal(0, small.emittedCount);
        Step(0.04);
        Assert.InRange(small.emittedCount, 50, 79);
        Assert.True(Vector3.Distance(set.GetGoalViewAtIndex(2)!.GetCheckmarkRectTransform()!.Position, small.transform.Position) < 0.01f);
        Assert.True(set.bonusLettersAchieved[2]!.gameObject.ActiveSelf);

        // The bonus: at 1.076 s 80 to 99 more from the second letter, and the large burst.
        int before = small.emittedCount;
        set.AnimateBonusAchieved(null);
        Step(1.06);
        Assert.Equal((before, 0), (small.emittedCount, large.emittedCount));
        Step(0.03);
        Assert.InRange(small.emittedCount - before, 80, 99);
        Assert.True(Vector3.Distance(set.bonusLetterContainers[1]!.Position, small.transform.Position) < 0.01f);
        Assert.Equal(large.burstCount, large.emittedCount);
        Step(2.5);
        Assert.Equal(0, large.livePieces); // the pieces are gone after their lifetime

        // Closing while the large burst sounds: its volume falls linearly to 0 over the fade-out duration.
        var source = new GameObject("BurstSound").AddComponent<AudioSource>();
        source.volume = 0.8f;
        set.largeConfettiBurstAudioRequest = new QRXAudioRequest { usedAudioSource = source };
        set.goalsConfettiBurstFadeOutDuration = 0.8f;
        menu.ViewWillBeDismissed();
        void TweenFor(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / Dt); i++) tweens.DoUpdate(new QRXTimeVals((float)Dt, (float)Dt));
        }
        TweenFor(0.41);
        Assert.InRange(source.volume, 0.37f, 0.41f);
        TweenFor(0.41);
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void OpeningTheDayAfter_AnimatesYesterdaysAwardFirst_ThenFlipsTheRowsHalfASecondApart()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0);
        manager.ProcessCompletedGoals();
        var yesterday = Names(manager.current);
        manager.RefreshGoalsIfNeeded(true);
        var today = Names(manager.current);
        Open(award: true);
        Assert.Equal(yesterday, set.goalViews.Select(r => r!.model!.name)); // yesterday's goals are shown first
        Step(0.7);
        Assert.Equal(GoalState.AwardedAndSeen, manager.old[0]!.currentGoalState);
        Step(0.5); // the pause after the award; then the flips start and yesterday's goals are let go

        // The flips: row i starts at 0.5 × i s and takes 0.36 s (the new goal shows from its middle on).
        var flippedAt = new double?[3];
        for (int frame = 1; frame <= 300; frame++)
        {
            Step(Dt);
            for (int i = 0; i < 3; i++) if (flippedAt[i] is null && set.goalViews[i]!.model?.name == today[i]) flippedAt[i] = frame * Dt;
        }
        Assert.All(flippedAt, t => Assert.NotNull(t));
        Assert.InRange(flippedAt[1]!.Value - flippedAt[0]!.Value, 0.5 - 2 * Dt, 0.5 + 2 * Dt);
        Assert.InRange(flippedAt[2]!.Value - flippedAt[1]!.Value, 0.5 - 2 * Dt, 0.5 + 2 * Dt);
        Assert.False(manager.hasOldGoals);
        Assert.True(menu.areButtonsInteractable);
    }

    [Fact]
    public void MidnightWhileTheMenuIsOpen_FlipsTheRowsToTheNewGoals_WithoutClosingIt()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Open(award: false);
        Step(1.0);
        Assert.True(menu.areButtonsInteractable);
        Assert.Equal("Time left 02:59:59", set.textCountdownTimer!.text[..18]);
        var before = Names(manager.current);

        now = new DateTime(2026, 3, 11, 0, 0, 1);
        Frame(11f); // the manager's countdown resynchronises and runs out
        Frame();
        Assert.True(manager.hasOldGoals || manager.old.All(g => g is null));
        Step(2.5);
        Assert.True(menu);
        Assert.Equal(Names(manager.current), set.goalViews.Select(r => r!.model!.name));
        Assert.NotEqual(before, Names(manager.current));
        Assert.False(manager.hasOldGoals);
    }

    [Fact]
    public void MidnightAfterTheBonusWasShown_FlipsEveryRowToItsNewGoal()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0, 1, 2);
        Open(award: true);
        Step(8.0);
        Assert.True(set.isBonusShownAchieved);
        manager.promptBoxes.Single().dismissAction!(); // the reminder prompt after the bonus
        Step(0.5);
        Assert.True(menu.areButtonsInteractable);
        now = new DateTime(2026, 3, 11, 0, 0, 1);
        Frame(11f);
        Frame();
        world.Host.StepSeconds(2.6, 0.3); // slow frames: the scrolls of two rows overlap
        Assert.Equal(Names(manager.current), set.goalViews.Select(r => r!.model!.name));
        Assert.All(set.goalViews, r => Assert.False(r!.parentComplete!.gameObject.ActiveSelf));
        Assert.False(set.isBonusShownAchieved);
        Assert.StartsWith("Time left", set.textCountdownTimer!.text);
    }

    [Fact]
    public void ALayoutChangeDuringACompletion_FinishesThatStepAtOnce_AndTheSequenceGoesOn()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0, 1);
        Open(award: true);
        Step(0.2);
        Assert.Equal(GoalState.Awarded, States()[0]);
        Assert.True(menu.awardSequenceRunning);
        menu.HandleLayoutChanged(new QRXLayout());
        Assert.Equal(GoalState.AwardedAndSeen, States()[0]); // its clean-up put the final state in place
        Assert.True(RowChecked(0));
        Step(3.0);
        Assert.Equal(new[] { GoalState.AwardedAndSeen, GoalState.AwardedAndSeen, GoalState.InProgress }, States());
        Assert.True(menu.areButtonsInteractable);
    }

    [Fact]
    public void ATapOnTheDimmer_IsIgnoredDuringTheSequence_AndClosesTheMenuAfterIt()
    {
        Start();
        manager.OnGoalsTutorialWasShown();
        Achieve(0);
        Open(award: true);
        int closed = 0;
        menu.SetDoneButtonCallback(() => closed++);
        Step(0.3);
        menu.ViewDismissedByClickingDimmer();
        Assert.Equal(0, closed);
        Step(2.0);
        menu.ViewDismissedByClickingDimmer();
        Assert.Equal(1, closed);
    }

    /// <summary>The menu's and the tutorial's tall panels shrink into a wide or short window (they once ran past its top and bottom).</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(400, 900)]
    public void TheMenuAndTheTutorial_FitTheWindow(int width, int height)
    {
        Start();
        world.Host.Resize(width, height);
        Open(award: false);
        var tutorial = GoalsScene.BuildTutorial(canvas.transform);
        Step(0.1);
        foreach (var panel in new[] { menu.currentlyDisplayedElement!.presentationTarget, tutorial.presentationTarget })
            foreach (var c in ((RectTransform)panel!).GetWorldCorners())
            {
                Assert.InRange(c.X, -0.5f, width + 0.5f);
                Assert.InRange(c.Y, -0.5f, height + 0.5f);
            }
    }

    [Fact]
    public void TheFirstOpeningWithoutAwards_RequestsTheTutorial_WhichLoopsItsDemonstrationUntilDismissed()
    {
        Start();
        Open(award: false);
        Action? requested = null;
        menu = GoalsScene.BuildMenu(canvas.transform);
        menu.Init(new QRXLayout(), new QRXLayout());
        menu.onTutorialRequested += done => requested = done;
        menu.ViewWillBeShown();
        menu.ViewWasShown();
        Assert.NotNull(requested);
        Assert.False(menu.areButtonsInteractable); // the step waits for the tutorial

        var tutorial = GoalsScene.BuildTutorial(canvas.transform);
        tutorial.ViewWillBeShown();
        tutorial.ViewWasShown();
        Assert.True(manager.hasEverShownGoalsTutorial);
        Assert.Equal(1, tutorial.loopsStarted);
        // It dims the menu below it, and a tap on the dimmer closes it as its button does.
        var dimmed = Assert.IsAssignableFrom<QRXIDimmableView>(tutorial);
        Assert.False(dimmed.onlyDimTablet);
        int closes = 0;
        tutorial.onClose = () => closes++;
        if (dimmed.clickingDimmerDismissesView) dimmed.ViewDismissedByClickingDimmer();
        Assert.Equal(1, closes);
        // One loop: completion 0.65 s, a 1.5 s pause, the reset's 0.33 s fade, a 1 s pause.
        Step(3.4);
        Assert.Equal(1, tutorial.loopsStarted);
        Step(0.2);
        Assert.Equal(2, tutorial.loopsStarted);
        Step(1.0); // in the reset pause of the second loop
        tutorial.ViewWasDismissed();
        Step(5.0);
        Assert.Equal(2, tutorial.loopsStarted);
        requested!();
        Step(0.1);
        Assert.True(menu.areButtonsInteractable);
    }
}
