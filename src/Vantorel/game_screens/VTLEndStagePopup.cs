using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The common life of the continue, level-failed and results popups: the theme's entrance when shown, its exit
/// before leaving the view stack, no stack tween and a dimmer that a tap does not dismiss.
/// </summary>
public abstract class VTLEndStagePopup<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView, IAutoplayPopup, IRewardDisplays
    where TElements : VTLEndStageElements
{
    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement?.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement?.xpDisplay;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;

    /// <summary>The show motion has ended.</summary>
    public bool shown { get; protected set; }
    /// <summary>The exit has begun.</summary>
    public bool dismissing { get; private set; }

    public virtual void ViewWillBeShown()
    {
        shown = false;
        dismissing = false;
        currentlyDisplayedElement?.motion?.PlayEntrance();
        AttachCrossPromoTrayIfReady();
    }

    public virtual void ViewWasShown() => OpenCrossPromoTrayIfReady();

    public virtual void ViewWillBeDismissed()
    {
        dismissing = true;
        DetachCrossPromoTray(); // the failed popup after a declined continue attaches it again
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        RelayoutCrossPromoTray();
    }
    public virtual void ViewWasDismissed() { }
    public abstract bool HandleBackButtonPressed();

    /// <summary>No stack tween: the popup's own motion plays its entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!shown && currentlyDisplayedElement?.motion is { isExiting: false, isRunning: false })
        {
            shown = true;
            OnEntranceEnded();
        }
    }

    /// <summary>The entrance motion has ended (the popup is fully shown).</summary>
    protected virtual void OnEntranceEnded() { }

    /// <summary>Plays the exit, then leaves the view stack and runs <paramref name="onDismissed"/>; a second call while leaving is ignored.</summary>
    public void DismissWithMotion(Action? onDismissed = null)
    {
        var ui = QRXUIManager.instance;
        if (ui is null || dismissing) return;
        dismissing = true;
        void Leave()
        {
            ui.DismissView(this, null, null, true, true, true);
            onDismissed?.Invoke();
        }
        if (currentlyDisplayedElement?.motion is { } motion && motion) motion.PlayExit(Leave);
        else Leave();
    }

    public abstract bool AutoplayAnswer();

    // ----- the cross-promotion tray docked under the popup -----

    /// <summary>The interface's results tray (none when the window is too square for one, or in a world without it).</summary>
    protected static IResultsScreenCrossPromoTray? crossPromoResultsTray => QRXSeam<IResultsScreenCrossPromoTray>.instance;

    /// <summary>The tray was attached when the popup was about to show.</summary>
    public bool isCrossPromoTrayAttached { get; private set; }

    /// <summary>About to show (every popup that closes a stage, and the continue offer): a ready tray is attached and every set keeps its height clear at the bottom.</summary>
    private void AttachCrossPromoTrayIfReady()
    {
        if (crossPromoResultsTray is not { } tray || !tray.IsResultScreenTrayReady()) return;
        tray.AttachCrossPromoTray();
        isCrossPromoTrayAttached = true;
        float reserved = tray.GetResultsTrayHeight(true) + QRXUIManager.safeAreaBottomOffset;
        ForEachLayout(set =>
        {
            if (set.elementContainer?.GetComponent<VTLPopupFit>() is { } fit && fit)
            {
                fit.reservedBottom = reserved;
                fit.Fit();
            }
        });
    }

    /// <summary>Shown (or turned): the ready tray opens above the safe area's bottom.</summary>
    private void OpenCrossPromoTrayIfReady()
    {
        if (crossPromoResultsTray is not { } tray || !tray.IsResultScreenTrayReady()) return;
        tray.UpdateTrayOpenedPosition(new Vector2(0f, TrayOpenedY));
        tray.OpenCrossPromoTray();
    }

    /// <summary>The interface manager's tray open position, above the safe area's bottom.</summary>
    private static float TrayOpenedY => (VTLUIManager.gameInstance?.GetCrossPromoTrayOpenPosition() ?? 0f) + QRXUIManager.safeAreaBottomOffset;

    private void RelayoutCrossPromoTray()
    {
        if (crossPromoResultsTray is not { } tray) return;
        tray.HandleTrayLayoutChanged();
        tray.UpdateTrayOpenedPosition(new Vector2(0f, TrayOpenedY));
        tray.UpdateCrossPromoTrayVisibility(true);
        tray.UpdatePipAmount();
    }

    protected static void DetachCrossPromoTray() => crossPromoResultsTray?.DetachCrossPromoTray();

    /// <summary>Plays one of the game's sounds (nothing without one).</summary>
    protected static void PlayHook(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}
