/*
 * Runs the screen controller inside a started game shell and checks which screen is current, where
 * the slides end, when completion actions run and how long the full frame rate is held. The
 * constructor creates the application manager that owns the limiter, then starts the fixture from
 * a seeded store, which leaves the stage select screen showing. Tests cause a switch or a win,
 * step time with Frames or RunSlides, and read the call lists kept by the fake interface and
 * gameplay screen. Animated switches need time to pass before their end state can be read, while
 * immediate ones can be checked at once.
 */
using Vantorel.Core;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>Screen switches, the frame-rate hold, and what follows a won stage.</summary>
public sealed class ScreenControllerTests : IDisposable
{
    private readonly GameShellFixture f = new();
    private readonly QRXFrameRateLimiter limiter;

    public ScreenControllerTests()
    {
        // Created before the shell starts, so that the limiter exists when the first screen switch
        // asks for a hold.
        var app = new GameObject("App").AddComponent<TestAppManager>();
        limiter = app.frameRateLimiter!;
        var store = new QRXDictionaryStorage();
        // Stage index 4 is the highest unlocked, so the tests that win stage 4 unlock index 5, and
        // the stage list must refuse index 7.
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 4);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, 3);
        f.Start(store);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Advances 60 × 0.05 = 3 seconds in small steps, enough for a slide and what follows it to
    /// finish.
    /// </summary>
    private void RunSlides() => f.Frames(60, 0.05f);

    [Fact]
    public void ASwitchToTheCurrentScreen_DoesNothing()
    {
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        // Clears what the start recorded, so the empty list below speaks only for the three calls
        // that follow.
        f.UI.Calls.Clear();
        int calls = 0;
        f.Screens.TransitionToStageSelectScreen(false, () => calls++);
        f.Screens.TransitionToStageSelectScreen(true, () => calls++);
        f.Screens.PerformGameLostTransition();
        // A refused switch drops its completion action, so a caller can't count on it running when
        // the screen is already current.
        Assert.Equal(0, calls);
        Assert.Empty(f.UI.Calls);
    }

    /// <summary>The wheel and a list gliding after a fling count as input, as touches do: the list moves at the full rate.</summary>
    [Fact]
    public void TheWheel_AndAListGlidingAfterAFling_HoldTheFullRate()
    {
        var host = f.Host;
        var canvas = UIObjects.CreateCanvas("ListRoot", new Vector2(1080, 1920), 0f, 1000); // above the screens
        var view = UIObjects.CreateRect("view", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        // Gives the view a graphic for the pointer to hit, as the touches below land at its
        // centre.
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // 20000 high in a view of 800, so the list has plenty of room to glide before it reaches
        // an end.
        scroll.content = UIObjects.CreateRect("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 20000), new Vector2(0.5f, 1));
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        UIObjects.EnsureEventSystem();
        var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        void Idle() => host.StepSeconds(12); // past every hold of the start
        int Rate() => host.Time.TargetFrameRate;

        Idle();
        Assert.Equal(20, Rate());
        // A single wheel step with no touch has to lift the rate from 20 to 60 on the next frame.
        host.Scroll(centre, -1);
        host.Step();
        Assert.Equal(60, Rate());
        Idle();
        Assert.Equal(20, Rate());

        // A fling: the list glides on after the finger lifts, and the rate holds until it has stopped (and a second after).
        host.TouchDown(centre); host.Step();
        // Four frames of 120 each move the finger by 480, and it lifts at that same point, so the
        // speed left over comes from the drag and not from a jump at the end.
        for (int i = 1; i <= 4; i++) { host.TouchMove(centre + new Vector2(0, 120 * i)); host.Step(); }
        host.TouchUp(centre + new Vector2(0, 480)); host.Step();
        Assert.NotEqual(Vector2.Zero, scroll.velocity);
        int glide = 0;
        // The count of 1000 only stops an endless loop if the list never came to rest. The rate is
        // checked on each frame while the list still moves.
        while (scroll.velocity != Vector2.Zero && glide++ < 1000)
        {
            Assert.Equal(60, Rate());
            host.Step();
        }
        Assert.True(glide > 60, $"glided {glide} frames"); // longer than the touch's own second
        Idle();
        Assert.Equal(20, Rate());
    }

    [Fact]
    public void AnImmediateSwitch_CallsItsActionAtOnce_AndHoldsTheFrameRateForTenSeconds()
    {
        int calls = 0;
        // Two immediate switches, out and back, because a switch to the current screen would do
        // nothing and take no hold.
        f.Screens.TransitionToChapterSelectScreen(false, () => calls++);
        f.Screens.TransitionToStageSelectScreen(false, () => calls++);
        Assert.Equal(2, calls);
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        Assert.True(f.Screens.stageSelectScreen!.controller!.gameObject.ActiveSelf);
        Assert.False(f.Screens.chapterSelectScreen!.controller!.gameObject.ActiveSelf);

        // Two holds one after the other: one blocker, and the second hold's ten seconds count.
        Assert.Equal(1, limiter.blockerCount);
        // After 9 seconds the hold is still on, and 2 more make 11, past its ten. The blocker must
        // then be gone and the timer cleared.
        f.Frames(9, 1f);
        Assert.Equal(1, limiter.blockerCount);
        f.Frames(2, 1f);
        Assert.Equal(0, limiter.blockerCount);
        Assert.Null(f.Screens.frameRateLimiterTimer);
    }

    [Fact]
    public void LeavingTheGameplayScreen_DestroysItsStage_AndTheSlideCompletesAfterItsTween()
    {
        f.Logic.DealGame(4, null);
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        int calls = 0;
        f.Screens.TransitionToStageSelectScreen(true, () => calls++);
        // The stage is destroyed as the slide begins, before a frame has run, while the completion
        // action waits for the slide's end.
        Assert.Contains("destroy", f.Gameplay.Calls);
        Assert.False(VTLGameEngine.HaveStageInProgress());
        Assert.Equal(0, calls);
        Assert.True(f.Screens.isAnimatingScreenTransition);
        RunSlides();
        Assert.Equal(1, calls);
        var rect = f.Screens.stageSelectScreen!.slideRect!;
        // Anchors from 0 to 1 mean that the screen fills its parent: it has arrived.
        Assert.Equal((0f, 1f), (rect.anchorMin.X, rect.anchorMax.X));
        Assert.Equal(1f, f.Screens.stageSelectScreen.slideCanvasGroup!.alpha);
    }

    [Fact]
    public void ChapterSelectSlidesOutToTheLeft_AndStageSelectLeavesToTheRight()
    {
        f.Screens.TransitionToChapterSelectScreen(true, null);
        RunSlides();
        var stage = f.Screens.stageSelectScreen!.slideRect!;
        // Anchors from 1 to 2 place the screen one full width to the right, and -1 to 0 below one
        // width to the left. A screen that has left is also switched off and fully transparent.
        Assert.Equal((1f, 2f), (stage.anchorMin.X, stage.anchorMax.X));
        Assert.False(stage.gameObject.ActiveSelf);
        Assert.Equal(0f, f.Screens.stageSelectScreen.slideCanvasGroup!.alpha);
        Assert.Contains("ShowCrossPromoTrayIfAble", f.UI.Calls);

        f.Screens.TransitionToStageSelectScreen(true, null);
        RunSlides();
        var chapter = f.Screens.chapterSelectScreen!.slideRect!;
        Assert.Equal((-1f, 0f), (chapter.anchorMin.X, chapter.anchorMax.X));
        Assert.Equal((0f, 1f), (stage.anchorMin.X, stage.anchorMax.X));
    }

    /// <summary>
    /// A layout change cancels the entering slide: before its tween began (frames 0) the screen used never to be
    /// switched on, and its completion (the frame-rate hold, the chapter-unlock effect) was lost. It snaps to its end
    /// and the completion runs once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ALayoutChangeDuringASlide_SnapsItToItsEnd_AndRunsItsCompletionOnce(int framesBefore)
    {
        // Two frames advance 2 × 0.05 = 0.1 seconds, less than this delay, so the layout change
        // comes early in both rows.
        f.Screens.transitionAnimationParams.screenTransitionDelay = 0.2f;
        int calls = 0;
        f.Screens.TransitionToChapterSelectScreen(true, () => calls++);
        f.Frames(framesBefore, 0.05f);
        f.Screens.UpdateLayout();
        Assert.Equal(1, calls);
        Assert.Null(f.Screens.transitionSequence);
        var chapter = f.Screens.chapterSelectScreen!.slideRect!;
        Assert.True(chapter.gameObject.ActiveSelf);
        Assert.Equal((0f, 1f), (chapter.anchorMin.X, chapter.anchorMax.X));
        // The hold is taken by the completion, so one blocker shows that the completion was not
        // lost.
        Assert.Equal(1, limiter.blockerCount);
        // Lets enough time pass for a leftover tween to show itself by calling the action a second
        // time. The layout change after it finds no slide to finish and must not call it either.
        RunSlides();
        Assert.Equal(1, calls);
        Assert.True(chapter.gameObject.ActiveSelf);
        f.Screens.UpdateLayout();
        Assert.Equal(1, calls);
    }

    /// <summary>The animated switch to gameplay recolours the background and shows the letter box, as the immediate one does.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASwitchToGameplay_RecoloursTheBackground_AndShowsTheLetterBox(bool animate)
    {
        f.UI.Calls.Clear();
        f.Screens.TransitionToGameplayScreen(animate, null);
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        // Read straight after the call with no frames run, so the animated switch too must do this
        // at its start.
        Assert.Contains("Background", f.UI.Calls);
        Assert.Contains("LetterBox 1", f.UI.Calls);
    }

    [Fact]
    public void AWinOnTheGameplayScreen_DealsTheNextLevelThere()
    {
        f.Logic.DealGame(4, null);
        f.Logic.RecordGame(true);
        f.UI.Calls.Clear();
        // Already on the gameplay screen, so no slide is needed: the next stage is dealt in the
        // same call and can be checked without waiting.
        f.Screens.PerformGameWonTransition();
        Assert.Equal(5, f.Logic.levelIndex);
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        Assert.Contains("ShowLevelSelectPopup 5", f.UI.Calls);
        Assert.Contains("deal 5", f.Gameplay.Calls);
    }

    [Fact]
    public void AWinElsewhere_MarksTheStageButtons_AndTheButtonAnimationOpensTheNextLevel()
    {
        f.Logic.DealGame(4, null);
        f.Logic.RecordGame(true);
        // Leaves the gameplay screen after the win was recorded, which sends the win down the
        // other path, through the stage list.
        f.Screens.TransitionToChapterSelectScreen(false, null);
        f.UI.Calls.Clear();

        f.Screens.PerformGameWonTransition();
        // These two indices tell the stage buttons what to animate. They are set before the slide,
        // and the completed one goes back to -1 once its button has called back.
        Assert.Equal(4, f.Logic.recentlyCompletedStageIndex);
        Assert.Equal(5, f.Logic.recentlyUnlockedStageIndex);
        RunSlides();
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        // The completed stage's button played its completion and called back.
        Assert.Equal(-1, f.Logic.recentlyCompletedStageIndex);
        Assert.Contains("ShowLevelSelectPopup 5", f.UI.Calls);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheButtonAnimationAfterAChapterWin_OpensTheChapterSelectScreen(bool isStageWinSequence, bool switches)
    {
        // With ten stages to a chapter, level index 10 is the first stage of chapter index 1, so
        // this is the state after winning a chapter's last stage.
        f.Logic.highestUnlockedLevelIndex = 10;
        f.Logic.recentlyUnlockedChapterIndex = 1;
        f.Screens.OnStageButtonAnimComplete(isStageWinSequence);
        RunSlides();
        Assert.Equal(switches, f.Screens.currentScreen == f.Screens.chapterSelectScreen);
        // The chapter mark is used up only by the win sequence. Any other button animation leaves
        // it at 1 for later.
        Assert.Equal(switches ? -1 : 1, f.Logic.recentlyUnlockedChapterIndex);
    }

    [Fact]
    public void ThePlainStageList_DealsAnUnlockedStage_AndRefusesALockedOne()
    {
        QRXSeam<IGameUI>.instance = null; // no level-start popup yet: the list deals at once
        var list = f.Screens.stageSelectScreen!.controller!;
        // Index 7 lies above the highest unlocked index 4, so the press must leave the screen as
        // it is.
        list.GetStageButton(7)!.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        list.GetStageButton(2)!.GetComponent<Engine.UI.Button>()!.Press();
        // The saved level index was 3, so 2 can only come from this press.
        Assert.Equal(2, f.Logic.levelIndex);
        Assert.Same(f.Gameplay, f.Screens.currentScreen);
        Assert.Equal(VTLGameLogic.StageStartPoint.StageSelect, f.Analytics.Starts[^1].startPoint);
    }
}

/// <summary>An application manager that only provides the frame-rate limiter and counts saves.</summary>
public sealed class TestAppManager : QRXAppManager
{
    public int saves;
    /// <summary>
    /// Passes the writer on to the game logic as well, if one exists, so an application save also
    /// stores the game's progress.
    /// </summary>
    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        saves++;
        base.SaveMyData(argWriter);
        VTLGameLogic.instance?.SaveMyData(argWriter);
    }
    /// <summary>
    /// Left empty so that nothing starts by itself here: the fixture starts the shell when the test
    /// asks for it.
    /// </summary>
    protected override void OnEngineSplashScreenDismissed() { }
    public override string GetAppTitle() => "Test";
    public override string GetAppStoreID() => "test";
    public override void LaunchSource(string argLaunchSource) { }
    protected override void HandleLaunchFromNotification() { }
}
