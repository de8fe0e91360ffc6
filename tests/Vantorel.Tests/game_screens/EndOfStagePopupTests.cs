using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.Tests.GameShell;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>
/// The program's world with the game's end-of-stage popups: a loss opens the continue popup (its countdown, giving
/// up, continuing by video), a declined continue opens the level-failed popup, a win opens the results popup, and
/// each goes on as its buttons say.
/// </summary>
public sealed class EndOfStagePopupTests : IDisposable
{
    private readonly InstalledGameWorld world;
    private HeadlessHost host => world.Host;

    public EndOfStagePopupTests()
    {
        PlatformStandIns.ResetAll();
        DesktopAds.Mode = DesktopAdsMode.Fill;
        PlayfieldRandom.Source = new Random(5);
        world = new InstalledGameWorld();
    }

    public void Dispose()
    {
        world.Dispose();
        PlatformStandIns.ResetAll();
    }

    private static VTLUIManager UI => VTLUIManager.gameInstance!;

    /// <summary>How many times the event was written to the local event log (the warehouse rows).</summary>
    private int Logged(string name)
    {
        return UsageEventLog.Events(world, name, "Warehouse").Count;
    }
    /// <summary>
    /// Null covers three cases: no UI manager, no view displayed, or a top view of another type. A
    /// null result therefore shows only that a T is not on top; it may still be displayed lower
    /// down.
    /// </summary>
    private static T? Top<T>() where T : class => QRXUIManager.instance?.GetTopDisplayedView() as T;

    /// <summary>
    /// True when the current stage is ready and waits for a shot. Passing a stage as other also
    /// demands that the current one is a different object, which is how a test tells a newly dealt
    /// stage from the one it replaced; with null nothing is excluded.
    /// </summary>
    private static bool AwaitingTouch(StageController? other = null) =>
        StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH } c
        && !ReferenceEquals(c, other);

    /// <summary>Level 0 dealt and waiting for a shot, then lost: the continue popup is on top and fully shown.</summary>
    private (VTLGameLogic logic, StageController lost, LevelContinueScreenController popup) LoseTheFirstStage()
    {
        // The loss is forced, not played: once the stage waits for a touch, gameOver is set and
        // the end animations are started by hand. The wait comes first so that the stage is fully
        // dealt before it ends. The stage is returned too, so that callers can tell whether play
        // later goes on in the same object or in a new one.
        var logic = world.StartAsTheProgramDoes();
        Assert.True(host.StepUntil(() => AwaitingTouch(), 3000, 0.02));
        var lost = StageController.Instance!;
        lost.gameOver = true;
        lost.StartGameEndAnimations();
        Assert.True(host.StepUntil(() => Top<LevelContinueScreenController>() is { shown: true }, 200, 0.02));
        return (logic, lost, Top<LevelContinueScreenController>()!);
    }

    [Fact]
    public void AFiveSecondRing_Shows5To1_AndRunningOutGivesUpWithoutTheCloseEvent()
    {
        var (logic, _, popup) = LoseTheFirstStage();
        Assert.False(logic.isGameInProgress);
        Assert.Equal(1, StageController.State!.continuesSeen);
        var set = popup.currentlyDisplayedElement!;
        // Restarting the ring at five seconds with the popup's own TimerEnded fixes the digits to
        // expect, whatever length the popup began with, and keeps the real path for running out.
        set.SetUpTimer(5f, popup.TimerEnded);
        var shownNumbers = new List<string>();
        // The bound is 5 × 50 + 10 = 260 steps of 0.02 s, or 5.2 s: the five seconds and a little
        // to spare. The loop ends sooner once the level-failed popup is on top.
        for (int i = 0; i < 5 * 50 + 10 && Top<LevelFailedScreenController>() is null; i++)
        {
            string text = set.countdownTimerText!.text;
            // Only changes of the text are kept, so a digit that stays for about fifty steps is
            // listed once.
            if (shownNumbers.Count == 0 || shownNumbers[^1] != text) shownNumbers.Add(text);
            host.Step(0.02);
        }
        // Take(5) leaves out whatever the label shows after the "1", between the timer's end and
        // the arrival of the next popup.
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shownNumbers.Take(5));
        Assert.Equal(1f, set.fillMask!.fillAmount, 3);
        Assert.NotNull(Top<LevelFailedScreenController>());
        // Running out and pressing the button lead to the same popup but are logged differently:
        // here the prompt is counted once and its close event not at all, while
        // GivingUp_OpensLevelFailed expects one close event.
        Assert.Equal(0, Logged("StageContinuePromptClickedClose"));
        Assert.Equal(1, Logged("StageContinuePrompt"));
        Assert.Equal((0, 1), (logic.playerProgress.GetProgressData(0)!.numWins, logic.playerProgress.GetProgressData(0)!.numLosses));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void AContinueByVideo_SlidesTheBricksUpThreeRows_AndPlayGoesOn()
    {
        var (logic, lost, popup) = LoseTheFirstStage();
        // The heights are taken before the button is pressed, since the continue moves the bricks.
        // Entries that convert to false are left out here, and the loop below asks again because a
        // brick may be gone by the time play resumes.
        var rows = lost.AllBrickControllers.Where(b => b).ToDictionary(b => b, b => b.GetPosition().Y);
        popup.currentlyDisplayedElement!.continueRVButton!.onClick.Invoke();
        // Both conditions are needed: the stage must wait for a shot again and the popup must have
        // left the screen. The limit of 60 × 10 steps of 0.02 s gives this 12 s.
        Assert.True(host.StepUntil(() => AwaitingTouch() && !UI.IsViewDisplayed(popup), 60 * 10, 0.02));
        // A continue resumes the lost stage itself, while a replay deals a new one. This is why
        // gameOver is read from the old reference.
        Assert.Same(lost, StageController.Instance);
        Assert.False(lost.gameOver);
        Assert.True(logic.isGameInProgress);
        Assert.Equal((1, 1), (StageController.State!.continuesUsed, StageController.State.watchedRVCount));
        foreach (var (brick, y) in rows)
            if (brick) Assert.Equal(y + 3f, brick.GetPosition().Y, 3);
        Assert.True(logic.hasAdCooldown);
        // The loss was taken back by the continue, so no stage results may be left standing for
        // it.
        Assert.Null(logic.mostRecentStageResults);
        Assert.Empty(world.Problems);
    }

    /// <summary>
    /// The back key on the desktop's video overlay is the video's alone: pressed after the countdown it closes the
    /// video rewarded and the stage goes on; pressed during it, it skips the video, and the continue offer under it
    /// is not given up by that same press.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackKeyOnTheVideoOverlay_EndsOnlyTheVideo_NotTheContinueOfferUnderIt(bool afterTheCountdown)
    {
        // This replaces the mode set in the constructor, and must come before the continue button
        // asks for its video, so that the overlay opens and can receive the key.
        DesktopAds.Mode = DesktopAdsMode.Overlay;
        var (logic, lost, popup) = LoseTheFirstStage();
        popup.currentlyDisplayedElement!.continueRVButton!.onClick.Invoke();
        Assert.True(host.StepUntil(() => DesktopRewardedVideoOverlay.Showing is not null, 300, 0.02));
        // The two cases straddle the countdown: half a second past its end, where Escape closes a
        // finished video, or one second in, where it skips the video.
        host.StepSeconds(afterTheCountdown ? DesktopRewardedVideoOverlay.VideoSeconds + 0.5 : 1.0);
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        Assert.Null(DesktopRewardedVideoOverlay.Showing);
        // A press that leaked through to the offer would open the level-failed popup only after
        // some steps, so another second passes before its absence is checked.
        host.StepSeconds(1.0);
        Assert.Null(Top<LevelFailedScreenController>());
        if (afterTheCountdown)
        {
            Assert.True(host.StepUntil(() => AwaitingTouch() && !UI.IsViewDisplayed(popup), 60 * 10, 0.02));
            Assert.Same(lost, StageController.Instance);
            Assert.Equal((1, 1), (StageController.State!.continuesUsed, StageController.State.watchedRVCount));
        }
        else
        {
            // After a skip no continue is spent and the offer is still on the stack, so the player
            // can choose again.
            Assert.True(UI.IsViewOnStack(popup));
            Assert.Equal(0, StageController.State!.continuesUsed);
        }
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void GivingUp_OpensLevelFailed_WhoseButtonsWaitForTheFlights_ThenReplayDealsTheLevelAgain()
    {
        var (logic, lost, popup) = LoseTheFirstStage();
        popup.currentlyDisplayedElement!.leftButton!.onClick.Invoke();
        Assert.Equal(1, Logged("StageContinuePromptClickedClose"));
        // Read after giving up but before the level-failed popup plays its awards, so the
        // comparison further down would show any credit made by the flights themselves.
        int balance = logic.diamondWallet.DiamondAmount;
        Assert.True(host.StepUntil(() => Top<LevelFailedScreenController>() is not null, 100, 0.02));
        var failed = Top<LevelFailedScreenController>()!;
        var set = failed.currentlyDisplayedElement!;
        Assert.All(set.filledStarImages, star => Assert.False(star.enabled));
        Assert.Equal(logic.GetNumStarsForCurrentChapter() + "/30", set.chapterProgressMeter!.starCount!.text);
        Assert.Equal(LocKey.HNZ_ADD_XP.Format(logic.mostRecentStageResults!.xpEarned), set.xpEarnedText!.text);

        // While the popup enters and its awards fly, replay, map and the back key do nothing.
        Assert.True(failed.sequencePlaying);
        // The event is raised directly although the button is not interactable, so the popup's own
        // guard is tested as well as the button's state. The back key returns true: the press is
        // consumed even though nothing happens, and the popup is still displayed a step later.
        Assert.False(set.replayButton!.interactable);
        set.replayButton.onClick.Invoke();
        Assert.True(failed.HandleBackButtonPressed());
        host.Step(0.02);
        Assert.True(UI.IsViewDisplayed(failed));
        Assert.True(host.StepUntil(() => !failed.sequencePlaying, 60 * 10, 0.02));
        // One more step runs between the end of the sequence and the check, so the button's state
        // is read after a further update.
        host.Step(0.02);
        Assert.True(set.replayButton.interactable);
        Assert.Equal(balance, logic.diamondWallet.DiamondAmount); // the found diamonds were credited when recorded, once

        set.replayButton.onClick.Invoke();
        // Passing the lost stage makes the wait demand a different object, so the replay has to
        // deal a stage anew and cannot pass by reviving the old one. The loss count below stays at
        // one: replaying records nothing further.
        Assert.True(host.StepUntil(() => AwaitingTouch(lost), 60 * 10, 0.02));
        Assert.Equal(0, logic.levelIndex);
        Assert.True(logic.isGameInProgress);
        Assert.Equal(1, logic.playerProgress.GetProgressData(0)!.numLosses);
        Assert.True(host.StepUntil(() => !UI.IsAnyViewDisplayed(), 100, 0.02));
        Assert.Empty(world.Problems);
    }

    /// <summary>The ribbon that names the stage ends short of the close button at the panel's corner (it once ran under it).</summary>
    [Fact]
    public void TheOutcomePopupsRibbon_EndsShortOfItsCloseButton()
    {
        var (_, _, popup) = LoseTheFirstStage();
        popup.currentlyDisplayedElement!.leftButton!.onClick.Invoke();
        // The pattern fails both while another view is on top and while the awards still play, so
        // the corners are measured on a popup that has come to rest.
        Assert.True(host.StepUntil(() => Top<LevelFailedScreenController>() is { sequencePlaying: false }, 60 * 10, 0.02));
        var set = Top<LevelFailedScreenController>()!.currentlyDisplayedElement!;
        // Both edges are compared in world coordinates, since the ribbon and the button may have
        // different parents: the largest X among the ribbon's corners must be less than the
        // smallest X among the button's.
        float ribbonRight = set.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.Name == "Ribbon").GetWorldCorners().Max(c => c.X);
        float closeLeft = ((RectTransform)set.xButton!.transform).GetWorldCorners().Min(c => c.X);
        Assert.True(ribbonRight < closeLeft, $"the ribbon reaches {ribbonRight}, under the close button from {closeLeft}");
    }

    [Fact]
    public void AWin_OpensResults_AwardsStarsThenDiamondsAndExperience_ThenNextDealsTheNextLevel()
    {
        var logic = world.StartAsTheProgramDoes();
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        // The win is really played, so the limit is wide: 60 × 60 × 5 = 18000 steps of 0.02 s, or
        // six minutes of game time. The volley count in the message shows how far the player got
        // if the results never open.
        Assert.True(host.StepUntil(() => Top<VTLResultsScreenController>() is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        var results = Top<VTLResultsScreenController>()!;
        var set = results.currentlyDisplayedElement!;
        Assert.True(logic.mostRecentStageResults!.win);
        // The record flag is only demanded here if the popup is already fully shown; it is checked
        // without that condition once the awards are over.
        Assert.True(results.beatStarRecord || !results.shown);
        Assert.False(set.nextButton!.interactable);

        // Four recorded steps alone are not enough, as the last may still be running; the sequence
        // must have ended too. The list then gives the order in which the awards were made.
        Assert.True(host.StepUntil(() => results.awardSteps.Count == 4 && !results.sequencePlaying, 60 * 15, 0.02));
        Assert.Equal(new[] { "stars", "diamonds", "experience", "rating prompt" }, results.awardSteps);
        Assert.True(results.beatStarRecord);
        int stars = logic.mostRecentStageResults.starsEarned;
        Assert.Equal(stars, set.Stars.Count(s => s!.gameObject.ActiveSelf));
        Assert.Equal(string.Format("{0}/30", logic.GetNumStarsForCurrentChapter()), set.chapterProgressMeter!.starCount!.text);
        Assert.Equal(stars == 3, set.uiFx!.ActiveSelf);
        // With no diamonds found the bonus offer is hidden and Next stands centred.
        bool found = logic.mostRecentStageResults.diamondsFound > 0;
        Assert.Equal(found, set.extraDiamondsButton!.gameObject.ActiveSelf);
        var next = (RectTransform)set.nextButton.transform;
        Assert.Equal(found ? set.nextButtonNormalAnchors.X : set.nextButtonCenteredAnchors.X, next.anchorMin.X);

        host.Step(0.02);
        set.nextButton.onClick.Invoke();
        Assert.True(host.StepUntil(() => logic.levelIndex == 1 && AwaitingTouch() && !UI.IsAnyViewDisplayed(), 60 * 10, 0.02));
        Assert.Equal(1, logic.playerProgress.GetProgressData(0)!.numWins);
        Assert.Empty(world.Problems);
    }

    /// <summary>
    /// One popup at a time: a rating prompt due at the results opens only once they have gone, and the next level
    /// waits for its answer; a new-brick tutorial due under the level-start popup opens after Play, and not at all
    /// after Close.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRatingPromptWaitsForTheResultsToGo_AndANewBrickTutorialForTheLevelStartPopup(bool play)
    {
        var logic = world.StartAsTheProgramDoes();
        // With 1 in the list the prompt falls due after level 0 is won, on the way to level 1. It
        // is set before the win, because the results decide about the prompt in their last award
        // step.
        logic.forceAppRaterLevelIndexes = new List<int> { 1 };
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        Assert.True(host.StepUntil(() => Top<VTLResultsScreenController>() is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        // The scripted player is removed so that it takes no part in what follows, where the next
        // level is dealt and popups are answered by hand.
        GameObject.Destroy(player.gameObject);
        var results = Top<VTLResultsScreenController>()!;
        Assert.True(host.StepUntil(() => results.awardSteps.Contains("rating prompt") && !results.sequencePlaying, 60 * 15, 0.02));
        // By now the award step has only noted that the prompt is due. The results must still be
        // on top with no message box among the displayed views.
        Assert.True(results.ratingPromptDue);
        Assert.Same(results, Top<VTLResultsScreenController>());
        Assert.DoesNotContain(UI.GetDisplayedViews(), v => v is HNZMessageBoxController);

        host.Step(0.02);
        results.currentlyDisplayedElement!.nextButton!.onClick.Invoke();
        Assert.True(host.StepUntil(() => Top<HNZMessageBoxController>() is not null, 60 * 3, 0.02), "the rating prompt never opened");
        var prompt = Top<HNZMessageBoxController>()!;
        Assert.False(UI.IsViewDisplayed(results));
        Assert.Equal(0, logic.levelIndex); // the next level waits for the answer
        // Thirty more frames without an answer show that the next level is really held back and
        // not merely slow to start.
        host.StepFrames(30, 0.02);
        Assert.Equal(0, logic.levelIndex);
        Assert.DoesNotContain(UI.GetDisplayedViews(), v => v is LevelStartController);
        prompt.currentlyDisplayedElement!.OnButton1Clicked(); // later
        Assert.True(host.StepUntil(() => Top<LevelStartController>() is { levelIndex: 1 }, 60 * 5, 0.02));
        Assert.True(host.StepUntil(() => StageController.Instance is { ready: true }, 60 * 10, 0.02));
        host.StepFrames(30, 0.02);
        var start = Top<LevelStartController>()!;

        var manager = logic.newBrickPopupManager;
        // The tutorial is queued by hand and asked for while the level-start popup is on top. Ten
        // frames later that popup must still be the top view, with the tutorial waiting in the
        // queue.
        manager.tutorialsToShow.Add(PlayfieldContent.TryLoad<VTLTutorialDefinition>(VTLTutorialDefinition.FolderName, "Tutorial_Blocker")!);
        manager.ExplainNewBrick();
        host.StepFrames(10, 0.02);
        Assert.Same(start, Top<LevelStartController>());
        Assert.DoesNotContain(UI.GetDisplayedViews(), v => v is NewBrickPopUpController);

        if (play) start.currentlyDisplayedElement!._playButton!.onClick.Invoke();
        else start.OnExitButtonPressed();
        host.StepFrames(60, 0.02);
        Assert.False(UI.IsViewDisplayed(start));
        // Play opens the queued tutorial and Close does not, but the queue must be empty in both
        // cases, so that a dismissed tutorial does not turn up later.
        Assert.Equal(play, Top<NewBrickPopUpController>() is not null);
        Assert.Empty(manager.tutorialsToShow);
        Assert.Empty(world.Problems);
    }

    /// <summary>
    /// The results' bonus video on the gameplay screen deals the next level in place of the stage, after a real win and
    /// over a stage still on the field (the popup's preview): one stage and one launch ball, where the stage was kept
    /// beside the new one (two launch balls, "x5 x5").
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultsBonusVideo_DealsTheNextLevelInPlaceOfTheStage(bool won)
    {
        var logic = world.StartAsTheProgramDoes();
        if (won)
        {
            var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
            Assert.True(host.StepUntil(() => Top<VTLResultsScreenController>() is { sequencePlaying: false }, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
            GameObject.Destroy(player.gameObject);
        }
        else UI.ShowResultsScreen();
        host.StepFrames(10);
        // Called straight on the game logic, so the test depends neither on diamonds found nor on
        // the bonus button being visible. In the unwon case the results lie over level 0, which is
        // still on the field.
        logic.OnDiamondMinigameButtonPressed();
        Assert.True(host.StepUntil(() => logic.levelIndex == 1 && AwaitingTouch(), 60 * 10, 0.02));
        // A few frames pass before the stages are counted, so that an old one being removed has
        // time to go.
        host.StepFrames(5);
        Assert.Single(GameObject.FindObjectsOfType<StageController>());
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void AfterAWin_NextDealsTheNextLevelUnderItsLevelStartPopup_WhosePlayStartsTheIntroBanner()
    {
        var logic = world.StartAsTheProgramDoes();
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        Assert.True(host.StepUntil(() => Top<VTLResultsScreenController>() is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        GameObject.Destroy(player.gameObject);
        var results = Top<VTLResultsScreenController>()!;
        Assert.True(host.StepUntil(() => !results.sequencePlaying, 60 * 15, 0.02));
        host.Step(0.02);
        // Kept before Next is pressed, because the current stage is replaced afterwards; the later
        // waits use it to insist on a new one.
        var won = StageController.Instance;
        results.currentlyDisplayedElement!.nextButton!.onClick.Invoke();

        // Straight on: the next level is dealt on the gameplay screen and its level-start popup opens over it.
        Assert.Equal(1, logic.levelIndex);
        // No step has run since the click, so the level index and the screen are expected to
        // change within the click itself. The popup and the new stage take time and are waited for
        // below.
        Assert.Same(logic.screenController!.brickGameplayScreen, logic.screenController.currentScreen);
        Assert.True(host.StepUntil(() => Top<LevelStartController>() is { levelIndex: 1 } && !UI.IsViewDisplayed(results), 60 * 5, 0.02));
        Assert.True(host.StepUntil(() => AwaitingTouch(won), 60 * 10, 0.02));
        var start = Top<LevelStartController>()!;
        // A missing popup box counts as no banner playing.
        Assert.False(UI.inGamePopupBox?.isPlaying ?? false);

        host.StepFrames(30);
        start.currentlyDisplayedElement!._playButton!.onClick.Invoke();
        var box = UI.inGamePopupBox!;
        Assert.True(box.isPlaying);
        Assert.Equal(logic.GetCurrentStageName(), box.popupText!.text);
        host.Step(0.1);
        Assert.True(box.popupContainer!.gameObject.ActiveInHierarchy);
        Assert.True(host.StepUntil(() => !box.isPlaying, 200, 0.02));
        // The same stage waits on at the same level after the banner: Play starts only the banner
        // and deals nothing again.
        Assert.True(AwaitingTouch(won));
        Assert.Equal(1, logic.levelIndex);
        Assert.Empty(world.Problems);
    }

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 500)]
    [InlineData(true, 150)]
    public void TheDiamondOffer_ShowsOnlyInTheBucket_DimmedAndUnusableWhenUnaffordable(bool inBucket, int balance)
    {
        var logic = world.StartAsTheProgramDoes();
        var test = VTLABTestManager.gameInstance!.currentABTest!;
        // The user is put into the test by hand. For inBucket the predicate picks the
        // diamond-continue bucket, otherwise the first bucket with another name. Bucket and
        // balance are set before the stage is lost, so they are in place when the popup opens.
        test.isUserInTest = true;
        test.isCollapsed = false;
        var bucket = test.config!.buckets.First(b => (b.name == VTLABTestManager.DIAMOND_CONTINUE_BUCKET_NAME) == inBucket);
        test.SetUserBucket(bucket.id);
        logic.diamondWallet.diamondAmount = balance;
        Assert.True(host.StepUntil(() => AwaitingTouch(), 3000, 0.02));
        StageController.Instance!.gameOver = true;
        StageController.Instance.StartGameEndAnimations();
        Assert.True(host.StepUntil(() => Top<LevelContinueScreenController>() is { shown: true }, 200, 0.02));
        var set = Top<LevelContinueScreenController>()!.currentlyDisplayedElement!;
        Assert.Equal(inBucket, set.continueDiamondButton!.transform.Parent!.gameObject.ActiveSelf);
        if (!inBucket) return;
        // Worked out from the game's own cost, so the expectation follows if the cost changes; the
        // two balances are meant to fall on either side of it.
        bool affordable = balance >= logic.ContinueDiamondCost;
        Assert.Equal(affordable, set.continueDiamondButton.interactable);
        Assert.Equal(affordable ? set.AvailableAlpha : set.DisabledAlpha, set.backgroundImage!.color.A);
        if (!affordable) return;
        set.continueDiamondButton.onClick.Invoke();
        Assert.True(host.StepUntil(() => AwaitingTouch(), 60 * 10, 0.02));
        // Exactly one cost has left the wallet by the time play has resumed.
        Assert.Equal(balance - logic.ContinueDiamondCost, logic.diamondWallet.DiamondAmount);
        Assert.Empty(world.Problems);
    }

    /// <summary>The results of a win over the first stage, shown without playing it.</summary>
    private VTLResultsScreenController ShowResults(int stars, int previousRecord, int diamonds, List<int>? multipliers = null)
    {
        // The progress record and the stage results are filled in before the popup is opened,
        // since it shows them. An existing record for level 0 is reused. The popup is returned
        // before any further step runs, so callers see its first state, ahead of the awards.
        var logic = world.StartAsTheProgramDoes();
        host.StepFrames(2);
        var record = logic.playerProgress.GetProgressData(0) ?? new VTLStageProgressData();
        record.highestStarsEarned = stars;
        logic.playerProgress.AddProgressData(0, record);
        logic.mostRecentStageResults = new StageResults { win = true, starsEarned = stars, previousStarRecord = previousRecord, diamondsFound = diamonds };
        UI.ShowResultsScreen();
        var results = Top<VTLResultsScreenController>()!;
        if (multipliers is not null)
        {
            // The multipliers are replaced after the popup has opened, when the button's
            // visibility was already decided, so it has to be set again from offersBonus.
            results.diamondMultipliers = multipliers;
            results.currentlyDisplayedElement!.SetRVButtonVisiblity(results.offersBonus);
        }
        return results;
    }

    [Theory]
    [InlineData(3, 1, "1", 2)] // a one-star record beaten with three: two stars fly, counting from the sum less the rise
    [InlineData(3, 0, "0", 3)]
    [InlineData(2, 3, "2", 0)] // no record beaten: nothing flies, the count shows the sum
    public void TheResultsChapterCount_StartsBelowTheSumByTheRise_AndCountsOnlyTheRise(int stars, int previousRecord, string firstShown, int landings)
    {
        var results = ShowResults(stars, previousRecord, 0);
        var set = results.currentlyDisplayedElement!;
        var shown = new List<string>();
        // The condition also records: at each check after the first award step it adds the count's
        // text if it has changed. For a record of one beaten with three this gives 1/30, 2/30 and
        // 3/30, so the number of landings is the number of texts less one.
        Assert.True(host.StepUntil(() =>
        {
            string text = set.chapterProgressMeter!.starCount!.text;
            if (results.awardSteps.Count > 0 && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            return results.awardSteps.Count == 4;
        }, 60 * 15, 0.02));
        int sum = VTLGameLogic.instance!.GetNumStarsForCurrentChapter();
        // Only level 0 has stars here, so the chapter's sum equals the stars of this one stage.
        Assert.Equal(stars, sum);
        Assert.Equal(firstShown + "/30", shown[0]);
        Assert.Equal(landings, shown.Count - 1);
        Assert.Equal(sum + "/30", shown[^1]);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void AStarLandingOnAGoal_ChecksItOnTheMeter_AndCountsItsDiamondsIn_WithoutCountingThemTwice()
    {
        var logic = world.StartAsTheProgramDoes();
        host.StepFrames(2);
        // Eight stars in the chapter before; the first stage's record rises from none to three: 8 -> 11 passes goal 10.
        for (int level = 1; level <= 4; level++) logic.playerProgress.AddProgressData(level, new VTLStageProgressData { highestStarsEarned = 2 });
        logic.playerProgress.AddProgressData(0, new VTLStageProgressData { highestStarsEarned = 3, numWins = 1 });
        // What recording the stage credited: the goal's diamonds, then the (no) found diamonds.
        var wallet = logic.diamondWallet;
        wallet.AddRewardedDiamonds(10, DiamondRewardSource.StarMeter, true);
        // Cleared after the credit, so that the list holds just the two amounts added next,
        // whatever the credit itself may have entered. The balance read below already includes the
        // goal's ten diamonds.
        wallet.ResultsScreenTransactions.Clear();
        wallet.ResultsScreenTransactions.AddRange(new[] { 10, 0 });
        int balance = wallet.DiamondAmount;
        logic.mostRecentStageResults = new StageResults { win = true, starsEarned = 3, previousStarRecord = 0, diamondsFound = 0 };
        UI.ShowResultsScreen();
        var results = Top<VTLResultsScreenController>()!;
        var set = results.currentlyDisplayedElement!;
        var meter = set.chapterProgressMeter!;
        Assert.Equal("8/30", meter.starCount!.text);
        Assert.Equal(8 / 30f, meter.progressFill!.fillAmount, 3);
        // The display starts ten short of the wallet, leaving room for the goal's diamonds to be
        // counted in by the animation.
        Assert.Equal(balance - 10, set.diamondDisplay!.coinAmount);

        int counted = 0, most = 0;
        meter.onDiamondsCounted += amount => counted += amount;
        Assert.True(host.StepUntil(() =>
        {
            // The highest amount seen is kept because the final one could hide an error: diamonds
            // counted twice would lift the display to balance + 10, even if it were corrected
            // afterwards.
            most = Math.Max(most, set.diamondDisplay.coinAmount);
            return results.awardSteps.Count == 4 && !results.sequencePlaying;
        }, 60 * 20, 0.02));
        Assert.Equal("11/30", meter.starCount.text);
        Assert.Equal(11 / 30f, meter.progressFill.fillAmount, 3);
        // Index 0 is the goal at ten, passed by 11, so its checkmark takes the place of its
        // marker; the next goal stays unchecked.
        Assert.True(meter.checkmarkImages[0].gameObject.ActiveSelf);
        Assert.False(meter.goalMarkers[0].gameObject.ActiveSelf);
        Assert.False(meter.checkmarkImages[1].gameObject.ActiveSelf);
        Assert.Equal(10, counted);
        Assert.Equal(balance, most);
        Assert.Equal(balance, set.diamondDisplay.coinAmount);
        Assert.Equal(balance, wallet.DiamondAmount); // the meter pays nothing itself
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void TheBonusOffer_CyclesItsMultipliers()
    {
        var results = ShowResults(2, 0, 6);
        var set = results.currentlyDisplayedElement!;
        Assert.True(set.extraDiamondsButton!.gameObject.ActiveSelf);
        var offered = new List<string>();
        // No host step runs in the loop, so the offer moves only by these five calls. The expected
        // index wraps by the list's length; a multiplier of 3, for example, would read "+12", from
        // 6 × (3 − 1).
        for (int i = 0; i < 5; i++)
        {
            results.UpdateMinigame();
            offered.Add(set.extraDiamondButtonText!.text);
        }
        // 6 diamonds × (multiplier − 1), from the multiplier after the first.
        var expected = Enumerable.Range(1, 5).Select(k => "+" + 6 * (results.diamondMultipliers[k % results.diamondMultipliers.Count] - 1));
        Assert.Equal(expected, offered);
    }

    [Fact]
    public void WithoutMultipliers_TheBonusOfferIsHidden_AndNextCentred()
    {
        var none = ShowResults(2, 0, 6, new List<int>());
        var set = none.currentlyDisplayedElement!;
        Assert.False(set.extraDiamondsButton!.gameObject.ActiveSelf);
        Assert.Equal(set.nextButtonCenteredAnchors.X, ((RectTransform)set.nextButton!.transform).anchorMin.X);
        // With an empty list there is no multiplier to move on to; the call must simply return and
        // leave the bonus at zero.
        none.UpdateMinigame();
        Assert.Equal(0, none.numBonusDiamonds);
    }

    [Fact]
    public void TheInGamePopupBox_PlaysOneBannerAtATime_AndDarkensTheSupershotUnderlay()
    {
        world.StartAsTheProgramDoes();
        UI.StartLevelIntroBanner(0);
        var box = UI.inGamePopupBox!;
        var playing = box.popupTween;
        Assert.NotNull(playing);
        // While a banner plays, asking for another gives back the running tween, and the new delay
        // and colour are ignored.
        Assert.Same(playing, box.GetPopupTween(0f, Color.Red));
        host.Step(0.02);
        Assert.True(box.popupContainer!.gameObject.ActiveSelf);
        Assert.True(host.StepUntil(() => !box.isPlaying, 200, 0.02));
        Assert.False(box.popupContainer.gameObject.ActiveSelf);

        Assert.False(InGamePopupBox.IsVisibleColor(new Color(0f, 0f, 0f, 0f)));
        // Any alpha above zero counts as visible, even one far too faint to see.
        Assert.True(InGamePopupBox.IsVisibleColor(new Color(0f, 0f, 0f, 1e-5f)));
        // Darkening by 0.4 keeps 0.6 of each colour channel, so 1 becomes 0.6 and 0.5 becomes 0.3.
        // The alpha rises instead: 0.5 × 0.6 + 0.4 = 0.7.
        var dark = InGamePopupBox.Darken(new Color(1f, 0.5f, 0f, 0.5f), 0.4f);
        Assert.Equal((0.6f, 0.3f, 0f, 0.7f), (dark.R, dark.G, dark.B, dark.A), new ColorComparer());
        UI.StartSupershotBanner(new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(LocKey.VTL_SUPERSHOT.Get(), box.popupText!.text);
        Assert.Empty(world.Problems);
    }

    /// <summary>
    /// Compares colours within 1e-4 per channel, because the products above are not exact in
    /// floating point. The hash is constant since values that are equal within a tolerance must not
    /// hash differently.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b)
            => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
