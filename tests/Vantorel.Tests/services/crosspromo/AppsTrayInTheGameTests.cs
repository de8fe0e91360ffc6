using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Services.Server;
using Vantorel.Standard;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Services;

/// <summary>
/// The interface manager's tray of the maker's other apps in the installed game, connected to our services server
/// (so that its cards fill): made at the first update in the game area and kept hidden through a played stage, and,
/// once something opens it, taking the touches on it and folding away when a view comes or the screen changes.
/// </summary>
public sealed class AppsTrayInTheGameTests : IAsyncLifetime
{
    private ServicesHarness services = null!;
    private InstalledGameWorld game = null!;
    private HeadlessHost host => game.Host;
    private static VTLUIManager UI => VTLUIManager.gameInstance!;

    public async Task InitializeAsync()
    {
        services = await ServicesHarness.StartAsync();
        game = new InstalledGameWorld();
        QRXServicesConnection.Current = services.Connection();
    }

    public async Task DisposeAsync()
    {
        game.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>Steps the game, answers included, until the condition holds.</summary>
    private bool Until(Func<bool> done, int frames = 3000) => host.StepUntil(() =>
    {
        QRXThreadManager.instance?.DoUpdate(QRXTimeVals.ZERO);
        Thread.Sleep(1);
        return done();
    }, frames, 0.02);

    /// <summary>The game started, its tray made and every card's picture in.</summary>
    private HNZCrossPromoTrayController StartWithTheTrayFilled()
    {
        game.StartAsTheProgramDoes();
        var tray = UI.crossPromoTray;
        Assert.NotNull(tray);
        Assert.True(Until(() => tray!.IsTrayReady() && tray.instancedLayouts.All(e => e.crossPromoButtons.All(b => b.IsCrossPromoButtonReady()))),
            "The tray's cards did not fill from the services server.");
        return tray!;
    }

    private static bool AwaitingTouch() => StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH };

    /// <summary>Opened as a caller other than the game would open it: shown, then slid open and settled.</summary>
    private void Open(HNZCrossPromoTrayController tray)
    {
        tray.gameObject.SetActive(true);
        tray.ToggleTrayVisible();
        host.StepSeconds(1.5, 0.02);
        Assert.True(tray.IsTrayVisible() && !tray.IsTrayClosed());
    }

    private void AssertFoldedAway(HNZCrossPromoTrayController tray, string after)
    {
        host.StepSeconds(0.5, 0.02);
        Assert.True(tray.IsTrayClosed() && !tray.IsTrayVisible(), "The tray stayed open after " + after + ".");
    }

    [Fact]
    public void TheTray_IsMadeHiddenInTheGameArea_AndAPlayedStageNeverShowsIt()
    {
        var tray = StartWithTheTrayFilled();
        Assert.Same(UI.gameAreaContainer, tray.transform.Parent);
        Assert.False(tray.closeIfTouchedOutsideTray);
        Assert.False(tray.gameObject.ActiveSelf); // ready, and hidden all the same
        // The results screens' tray was made at the same first update, from its template, and is the one they dock.
        Assert.Null(UI.resultsScreenCrossPromoTrayTemplate);
        Assert.NotNull(UI.resultsScreenTray);
        Assert.Same(UI.resultsScreenTray, QRXSeam<IResultsScreenCrossPromoTray>.instance);
        Assert.False(UI.ShowCrossPromoTrayIfAble());
        Assert.Same(tray.gameObject, UI.GetCrossPromoTray());
        Assert.Equal(CrossPromoTrayTemplates.TrayHeight * CrossPromoTrayTemplates.GameAreaUnits, UI.GetCrossPromoTrayFixedHeight(), 2);
        Assert.Equal(0f, UI.GetCrossPromoTrayOpenPosition());

        // The first stage played to a win, its results shown and Next pressed, the map opened: never shown.
        bool everShown = false;
        bool Watch(Func<bool> done, int frames = 3000) => Until(() =>
        {
            everShown |= tray.gameObject.ActiveInHierarchy || tray.IsTrayVisible();
            return done();
        }, frames);
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        Assert.True(Watch(() => UI.GetTopDisplayedView() is VTLResultsScreenController { sequencePlaying: false }, 60 * 60 * 5), $"No results after {player.volleys} volleys.");
        EngineObject.Destroy(player.gameObject);
        var results = (VTLResultsScreenController)UI.GetTopDisplayedView()!;
        Assert.True(results.isCrossPromoTrayAttached); // the results tray is the one that shows
        results.currentlyDisplayedElement!.nextButton!.onClick.Invoke();
        var logic = VTLGameLogic.instance!;
        Assert.True(Watch(() => logic.levelIndex == 1 && AwaitingTouch()));
        logic.screenController!.TransitionToStageSelectScreen(false, null);
        host.StepSeconds(1, 0.02);
        Assert.False(everShown || tray.gameObject.ActiveInHierarchy, "The game showed the apps tray.");
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void AnOpenedTray_TakesTheTouchesOnIt_AndFoldsAwayWhenTheFirstViewComes_OrTheScreenChanges()
    {
        var tray = StartWithTheTrayFilled();
        Assert.True(Until(AwaitingTouch));
        Open(tray);
        var strip = Assert.IsType<HNZCrossPromoTrayScrollingElement>(tray.currentlyDisplayedElement);
        var on = strip.trayContentRect!.WorldRect.Center;
        Assert.True(UI.IsScreenPointBlockedByUI(on));
        var content = strip.scrollingContent!;
        float before = content.anchoredPosition.X;

        // A drag along the row scrolls it and does not aim the stage.
        host.MouseDown(on);
        host.StepFrames(2, 0.02);
        for (int i = 1; i <= 10; i++)
        {
            host.MouseMove(on - new Vector2(20f * i, 0f));
            host.StepFrames(1, 0.02);
        }
        host.MouseUp(on - new Vector2(200f, 0f));
        host.StepFrames(3, 0.02);
        Assert.True(content.anchoredPosition.X < before - 50f, $"The row did not scroll ({before} → {content.anchoredPosition.X}).");
        Assert.True(AwaitingTouch(), "The drag on the tray aimed and shot: " + StageController.Instance?.fingerPlaySequence);

        tray.gameObject.SetActive(false);
        Assert.False(UI.IsScreenPointBlockedByUI(on)); // hidden, it takes nothing
        tray.gameObject.SetActive(true);

        UI.ShowSettingsMenu(); // the first view pushed
        AssertFoldedAway(tray, "the first view came");
        Assert.False(UI.IsScreenPointBlockedByUI(on) && !UI.IsViewDisplayed());

        UI.DismissSettingsMenu();
        Assert.True(Until(() => !UI.IsViewDisplayed() && !UI.IsViewAnimating()));
        Open(tray);
        VTLGameLogic.instance!.screenController!.TransitionToStageSelectScreen(false, null);
        AssertFoldedAway(tray, "the stage-select screen came");
    }
}
