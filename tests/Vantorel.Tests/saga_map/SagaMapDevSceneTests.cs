/*
 * Runs the saga map's developer scene inside an installed game world and follows whole player
 * journeys through it. OpenTheMap loads the scene and steps the host until the map screen shows,
 * and both tests start from the pair it returns. From there a test triggers an action, steps
 * frames until a condition holds or a step limit runs out, and then checks the state. The screens
 * and managers are reached through static instances, so they can be read only after the scene has
 * made them.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.SagaMap;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The developer scene: the map over the running game, a node opens its level start, a win brings the map back with the marker moved.</summary>
public sealed class SagaMapDevSceneTests
{
    [Fact]
    public void ANodeOpensItsLevelStart_TheStageIsPlayed_AndAWinMovesTheMarkerOntoTheGate()
    {
        using var world = new InstalledGameWorld();
        var host = world.Host;
        var (ui, screen) = OpenTheMap(world);
        var map = HNZSagaMapWorldSpaceController.instance!;
        // The scene starts the player on level 5, directly below the gate on 6; the numbers
        // further down rest on this.
        Assert.Equal(5, map.currentLevel);
        var header = screen.currentlyDisplayedElement!.headerBackgroundRect!;
        Assert.True(header.rect.Height >= SagaMapScreenTemplate.HeaderHeight, $"header {header.rect}");
        Assert.Equal("Play stage 5", screen.currentlyDisplayedElement!.playButtonText!.text);
        var strip = screen.currentlyDisplayedElement!.progressionElement!;
        Assert.Equal(("Anonymous", "Level 1"), (strip.textCurrentTitle!.text, strip.barLvlLabel!.GetComponent<Text>()!.text));

        // Calls the manager's handler for a tapped node directly, so the pointer and its raycast
        // are not part of this test.
        HNZWeeklyEventsManager.instance!.OnSagaMapNodeClicked(5);
        Assert.True(host.StepUntil(() => ui.IsLevelStartPopupShowing(), 600), "No level start after the node's tap.");
        Assert.False(ui.IsSagaMapEnabled());
        ((LevelStartController)ui.levelStartScreenController!).PlayGameWithoutExtraBalls();
        // The pattern is also false while Instance is null, so one condition covers both the
        // stage's creation and its loading.
        Assert.True(host.StepUntil(() => StageController.Instance is { ready: true }, 3000), "The stage did not become ready.");
        StageController.Instance!.ForceWin();
        Assert.True(host.StepUntil(() => ui.GetShowingUI<VTLResultsScreenController>() is { sequencePlaying: false }, 6000), "No results screen after the win.");
        // Gives the map a second in which it could wrongly appear; checking at once would prove
        // little.
        host.StepSeconds(1);
        Assert.Null(ui.sagaMapController); // the map waits for the results to be closed
        ui.GetShowingUI<VTLResultsScreenController>()!.TryToProceed();
        // The map controller was null during the results, so it is looked up afresh on every step
        // instead of being held in a variable.
        Assert.True(host.StepUntil(() => ui.sagaMapController is HNZSagaMapScreenController { isShowing: true }, 3000), "The map did not come back after the win: " + Where(ui));
        // The map shows before the marker has finished moving, so the level and marker are checked
        // only once the transition flag has cleared.
        Assert.True(host.StepUntil(() => !map.isUnlockNextLevelTransitionInProgress, 600), "The move to the next level did not end.");
        Assert.Equal(6, map.currentLevel);
        Assert.Equal(6, map.scroller!.markedLevel);
        // Level 6 is the gate's: its countdown runs and the blocker prompt offers the video.
        Assert.Equal(HNZSagaMapWorldSpaceController.BlockerState.InProgress, map.blockerTimerState);
        Assert.True(map.scroller.levelBlocker!.timerObjectContainer!.ActiveSelf);
        Assert.Contains(ui.GetDisplayedViews(), v => v is HNZMessageBoxController);
        Assert.Equal("Watch a video to unlock", ((HNZSagaMapScreenController)ui.sagaMapController!).currentlyDisplayedElement!.playButtonText!.text);
    }

    [Fact]
    public void TheBadgesButton_OpensTheBadgeCollectionOverTheMap_MadeAndConfiguredOnce_AndTheBackKeyReturnsToTheMap()
    {
        using var world = new InstalledGameWorld();
        var host = world.Host;
        var (ui, screen) = OpenTheMap(world);
        Assert.Null(ui.weeklyEventsBadgesScreenController);
        // The expected year comes from the running event, so the test does not depend on the date
        // it is run.
        int year = HNZWeeklyEventsManager.instance!.currentEventStartDate.Year;

        HNZWeeklyEventsBadgesScreenController? badges = null;
        // The second pass shows what reopening does: the same controller must come back, and its
        // page must again show the event's year although the first pass left it one year earlier.
        for (int opening = 0; opening < 2; opening++)
        {
            screen.currentlyDisplayedElement!.badgeButton!.onClick.Invoke();
            Assert.True(host.StepUntil(() => ui.GetTopDisplayedView() is HNZWeeklyEventsBadgesScreenController, 300), "The badges button opened no badge collection.");
            var shown = (HNZWeeklyEventsBadgesScreenController)ui.GetTopDisplayedView()!;
            // On the first pass badges is null, so shown is compared with itself and passes; on
            // the second it must be the instance kept from the first.
            Assert.Same(badges ?? shown, shown);
            badges = shown;
            Assert.Equal(year, badges.badgePageYearShown.Year);
            Assert.Contains(badges.currentlyDisplayedElement!.badgeScreenNewTiles.Concat(badges.currentlyDisplayedElement.badgeScreenTiles), t => t.gameObject.ActiveSelf);
            // The arrows are wired once: one press is one year back.
            badges.currentlyDisplayedElement.badgePageLeftArrowButton!.onClick.Invoke();
            // Were the handler added again at each opening, one press in the second pass would go
            // back two years.
            Assert.Equal(year - 1, badges.badgePageYearShown.Year);
            host.StepSeconds(0.5f);
            // True means the interface handled the key itself.
            Assert.True(ui.OnAndroidBackButtonPressed());
            Assert.True(host.StepUntil(() => !ui.IsViewOnStack(badges), 300), "The back key left the badge collection up.");
            Assert.True(ui.IsViewDisplayed(screen) && ui.GetTopDisplayedView() == screen, "The map is not back on top.");
        }
    }

    /// <summary>Starts the scene and waits for the map to be shown over the game.</summary>
    private static (VTLUIManager ui, HNZSagaMapScreenController screen) OpenTheMap(InstalledGameWorld world)
    {
        // Set before the scene loads, so that it already holds when the game's objects start.
        NewBrickPopupManager.startDisabled = true;
        world.Host.LoadScene(SagaMapDevScene.SceneName);
        // The manager does not exist during the first steps; the null-conditional access makes the
        // condition false until then instead of throwing.
        Assert.True(world.Host.StepUntil(() => VTLUIManagerOf()?.sagaMapController is HNZSagaMapScreenController { isShowing: true }, 3000), "The map did not open.");
        var ui = VTLUIManagerOf()!;
        return (ui, (HNZSagaMapScreenController)ui.sagaMapController!);
    }

    /// <summary>
    /// Reads the static on each call, because the instance appears while OpenTheMap is waiting.
    /// </summary>
    private static VTLUIManager? VTLUIManagerOf() => VTLUIManager.gameInstance;

    /// <summary>
    /// Describes the screen, game state and open views for a failure message. The text is built
    /// after the wait but before the assertion looks at its result, so it is built on success too
    /// and must cope with a missing game logic or screen.
    /// </summary>
    private static string Where(VTLUIManager ui)
    {
        var logic = Vantorel.Game.Shell.VTLGameLogic.instance;
        return $"screen {logic?.screenController?.currentScreen?.GetType().Name}, in progress {logic?.isGameInProgress}, views {string.Join(", ", ui.GetDisplayedViews().Select(v => v.GetType().Name))}";
    }
}
