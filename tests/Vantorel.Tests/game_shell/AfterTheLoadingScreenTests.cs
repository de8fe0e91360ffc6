using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A returning player's game started as the program starts it: the loading screen destroys its own event system as
/// it hands over to the main scene, and the stage-select screen that comes up takes the pointer: its buttons click,
/// and the wheel scrolls the chapter list.
/// </summary>
public sealed class AfterTheLoadingScreenTests : IDisposable
{
    private readonly InstalledGameWorld first = new();
    private InstalledGameWorld? returning;
    private HeadlessHost host => returning!.Host;

    public AfterTheLoadingScreenTests()
    {
        // A player who has won the first level and left the game on the way to the next: no stage in progress.
        var logic = first.StartAsTheProgramDoes();
        logic.highestUnlockedLevelIndex = 1;
        logic.isGameInProgress = false;
        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, true, false));
        returning = first.Restart();
    }

    public void Dispose()
    {
        returning?.Dispose();
        first.Dispose();
    }

    /// <summary>The control on screen whose object path ends so ("/Stage3", "/ChapterButton", "/First Light").</summary>
    private UIControlInfo Control(string pathEnd) =>
        UIControlMap.OnScreen(host.Runtime).FirstOrDefault(c => c.Path.EndsWith(pathEnd, StringComparison.Ordinal)) is { Path: not null } found
            ? found
            : throw new Xunit.Sdk.XunitException($"No control \"…{pathEnd}\" on screen: "
                + string.Join(", ", UIControlMap.OnScreen(host.Runtime).Select(c => c.Path)));

    private void TapOn(string pathEnd) => host.Tap(Control(pathEnd).ScreenRect.Center);

    /// <summary>
    /// Headless, and as a window starts (the select screens set up on first use, the stages' files read when first
    /// needed): the chapter list is built when first opened.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStageListsButtons_TakeThePointer_ChaptersAndBack_ThenStageTwoPlaysFromItsLevelStartPopup(bool onScreen)
    {
        host.Runtime.IsHeadless = !onScreen;
        var logic = returning!.StartAsTheProgramDoes();
        var screens = logic.screenController!;
        Assert.Same(screens.stageSelectScreen, screens.currentScreen);
        Assert.Equal(!onScreen, screens.chapterSelectScreen!.controller!.transform.ChildCount > 0);
        Assert.NotNull(EventSystem.current);
        Assert.Equal("3", Control("/Stage3").Text);
        TapOn("/Stage3"); // locked: only its sound
        host.StepFrames(5);
        Assert.Same(screens.stageSelectScreen, screens.currentScreen);

        TapOn("/ChapterButton");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.chapterSelectScreen && !screens.isAnimatingScreenTransition, 300));
        Assert.False(screens.IsWaitingForSetUp(screens.chapterSelectScreen));
        TapOn("/First Light");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.stageSelectScreen && !screens.isAnimatingScreenTransition, 300));
        // back on the stage list, the level-start popup of the furthest stage opens by itself; closed, the stage button opens it
        var ui = (VTLUIManager)QRXUIManager.instance!;
        Assert.True(host.StepUntil(() => ui.IsLevelStartPopupShowing(), 120), "The level-start popup did not open after the return.");
        host.StepFrames(30); // its entrance
        TapOn("/ExitButton");
        Assert.True(host.StepUntil(() => !ui.IsViewDisplayed(), 60));
        host.StepFrames(60); // the dimmer fades away
        TapOn("/Stage2");
        Assert.True(host.StepUntil(() => ui.IsLevelStartPopupShowing(), 60), "The stage button did not open the level-start popup.");
        host.StepFrames(30);
        TapOn("/PlayButton");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.brickGameplayScreen, 300));
        Assert.Equal(1, logic.levelIndex);
        Assert.True(logic.isGameInProgress);
        Assert.Empty(returning.Problems);
    }

    [Fact]
    public void TheWheelOverTheChapterList_ScrollsIt_OverACellOrBetweenCells()
    {
        var logic = returning!.StartAsTheProgramDoes();
        var screens = logic.screenController!;
        TapOn("/ChapterButton");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.chapterSelectScreen && !screens.isAnimatingScreenTransition, 300));
        var list = screens.chapterSelectScreen!.controller!.currentlyDisplayedElement.scroller!;
        float start = list.ScrollPosition;
        var first = Control("/First Light").ScreenRect;
        // Below the first cell, between it and the next: the list's own view takes the wheel there too.
        host.Scroll(new Vector2(first.Center.X, first.YMin - 10), -2);
        host.StepFrames(3);
        Assert.True(list.ScrollPosition > start + 10, $"The list stayed at {start} ({list.ScrollPosition}).");
        for (int i = 0; i < 6; i++)
        {
            host.Scroll(first.Center, 1);
            host.StepFrames(2);
        }
        Assert.Equal(0f, list.ScrollPosition, 1);
    }
}
