using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A returning player's game started as the program starts it: the loading screen destroys its own event system as
/// it hands over to the main scene, and the stage list that comes up takes the pointer: its buttons click, and the
/// wheel scrolls it.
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

    private UIControlInfo Control(string textStart) =>
        UIControlMap.OnScreen(host.Runtime).FirstOrDefault(c => c.Text.StartsWith(textStart, StringComparison.Ordinal)) is { Path: not null } found
            ? found
            : throw new Xunit.Sdk.XunitException($"No control \"{textStart}…\" on screen: "
                + string.Join(", ", UIControlMap.OnScreen(host.Runtime).Select(c => c.Text)));

    private void TapOn(string textStart) => host.Tap(Control(textStart).ScreenRect.Center);

    [Fact]
    public void TheStageListsButtons_TakeThePointer_ChaptersAndBack_ThenStageTwoPlaysFromItsLevelStartPopup()
    {
        var logic = returning!.StartAsTheProgramDoes();
        var screens = logic.screenController!;
        Assert.Same(screens.stageSelectScreen, screens.currentScreen);
        Assert.NotNull(EventSystem.current);
        Assert.False(Control("Stage 3").Interactable); // locked

        TapOn("Chapters");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.chapterSelectScreen && !screens.isAnimatingScreenTransition, 300));
        TapOn("Chapter 1");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.stageSelectScreen && !screens.isAnimatingScreenTransition, 300));
        TapOn("Stage 2");
        var ui = (VTLUIManager)QRXUIManager.instance!;
        Assert.True(host.StepUntil(() => ui.IsLevelStartPopupShowing(), 60), "The stage button did not open the level-start popup.");
        host.StepFrames(30); // its entrance
        TapOn("Play");
        Assert.True(host.StepUntil(() => screens.currentScreen == screens.brickGameplayScreen, 300));
        Assert.Equal(1, logic.levelIndex);
        Assert.True(logic.isGameInProgress);
        Assert.Empty(returning.Problems);
    }

    [Fact]
    public void TheWheelOverTheStageList_ScrollsIt_OverARowOrBetweenRows()
    {
        returning!.StartAsTheProgramDoes();
        var before = Control("Stage 5").ScreenRect;
        // Between stage 5 and stage 6: the list's own view takes the wheel there too.
        var gap = new Vector2(before.Center.X, (before.YMin + Control("Stage 6").ScreenRect.YMax) / 2);
        host.Scroll(gap, -1);
        host.StepFrames(2);
        var after = Control("Stage 5").ScreenRect;
        Assert.True(after.Y > before.Y + 10, $"Stage 5 stayed at {before} ({after}).");
        for (int i = 0; i < 3; i++)
        {
            host.Scroll(after.Center, 1);
            host.StepFrames(2);
        }
        Assert.Equal(before.Y, Control("Stage 5").ScreenRect.Y, 1);
    }
}
