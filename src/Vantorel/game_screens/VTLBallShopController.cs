using System.Collections;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The ball collection screen ("BallShop"): every skin in sections by arrival level, each a cell that shows the
/// ball and whether it is the one in play; a tap selects it at once. It pauses a running stage while it is up, and
/// its close button and the back key do nothing until its entrance has played.
/// </summary>
public class VTLBallShopController : VTLGamePopup<VTLBallShopScreenElements>
{
    public bool allowDismiss;

    protected override bool CanClose => allowDismiss && currentlyDisplayedElement?.motion is not { isEntering: true };

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.Init();
            set.SetExitButtonCallback(OnExitButtonPressed);
        });
        Refresh();
    }

    public void Refresh() => currentlyDisplayedElement?.RefreshScrollContent();

    public override void HandleLayoutChanged(QRXLayout argLayout)
    {
        base.HandleLayoutChanged(argLayout);
        Refresh();
    }

    private static bool OnGameplayScreen =>
        StageController.Instance is not null && VTLGameLogic.instance?.screenController is { } screens
        && screens.currentScreen is not null && screens.currentScreen == screens.brickGameplayScreen;

    public override void ViewWillBeShown()
    {
        (QRXSeam<IBallCollection>.instance as VTLBallManager)?.OnBallShopOpened();
        base.ViewWillBeShown();
        if (OnGameplayScreen) StageController.SetPaused(true);
    }

    public override void ViewWasShown() => allowDismiss = true;

    /// <summary>The stage resumes when the screen starts to leave.</summary>
    protected override void OnDismissStarted(bool isExit)
    {
        if (OnGameplayScreen) StageController.SetPaused(false);
    }
}
