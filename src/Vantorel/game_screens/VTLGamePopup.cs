using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Screens;

/// <summary>
/// The game's popups that close on their exit button, the back key and the dimmer alike: the shared dismissal of
/// <see cref="VTLPopupController{TElements}"/> (one dismissal at a time, an exit with the next of the level-start
/// dismiss sounds and the panel's exit motion, any other dismissal with its own sound and a fade, listeners told at
/// once with the exit flag), plus an appear sound and a gate: closing waits for <see cref="CanClose"/>. The back key
/// is always reported as handled, even while the popup cannot close yet.
/// </summary>
public abstract class VTLGamePopup<TElements> : VTLPopupController<TElements>
    where TElements : VTLPopupElements
{
    /// <summary>Whether a close request is taken now (the level-up popups wait for their reward flight).</summary>
    protected virtual bool CanClose => true;

    /// <summary>The name logged with PopupClicked "Close" on a dimmer tap; none logs nothing.</summary>
    protected virtual string? dimmerPopupName => null;

    /// <summary>The sound played when the popup is about to be shown.</summary>
    protected virtual QRXAudioHook? appearSound => VTLAudioHooks.instance?.levelUpPopupStartSound;

    public override void ViewWillBeShown()
    {
        PropSupport.Play(appearSound);
        base.ViewWillBeShown();
    }

    public override bool HandleBackButtonPressed()
    {
        Dismiss(true);
        return true;
    }

    public override void ViewDismissedByClickingDimmer()
    {
        if (!CanClose || isDismissing) return;
        if (dimmerPopupName is { } name) QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(name, "Close"));
        Dismiss(true);
    }

    public virtual void OnExitButtonPressed() => Dismiss(true);

    /// <summary>Nothing while dismissing or while closing must wait; otherwise the shared dismissal.</summary>
    public virtual void Dismiss(bool isExit)
    {
        if (isDismissing || !CanClose) return;
        OnDismissStarted(isExit);
        DismissPopup(isExit);
    }

    /// <summary>Runs when a dismissal starts (before the exit motion or fade).</summary>
    protected virtual void OnDismissStarted(bool isExit) { }

    /// <summary>Runs on every element set (the setters that act on all of them).</summary>
    protected void ForEachSet(Action<TElements> action) => ForEachLayout(action);
}
