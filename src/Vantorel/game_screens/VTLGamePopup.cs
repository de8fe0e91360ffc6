using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// The dismissal pattern the game's popups share: one dismissal at a time (<see cref="isDismissing"/>), an exit
/// with the next of the level-start dismiss sounds or a plain one with the window-out sound, the panel's exit
/// motion before the view leaves the stack, and <see cref="AddOnDismissListener"/> listeners told with the exit
/// flag once it has left. A popup is made for one showing and destroys itself when its dismissal has finished.
/// Closing waits for <see cref="CanClose"/>; the back key is always reported as handled.
/// </summary>
public abstract class VTLGamePopup<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView
    where TElements : VTLPopupElements
{
    public bool isDismissing;
    private Action<bool>? onDismissEvt;

    public virtual bool onlyDimTablet => false;
    public virtual bool clickingDimmerDismissesView => true;
    public override bool ShouldDoSafeAreaDim() => false;

    /// <summary>Whether a close request is taken now (the level-up popups wait for their reward flight).</summary>
    protected virtual bool CanClose => true;

    /// <summary>The name logged with PopupClicked "Close" on a dimmer tap; none logs nothing.</summary>
    protected virtual string? dimmerPopupName => null;

    /// <summary>The sound played when the popup is about to be shown.</summary>
    protected virtual QRXAudioHook? appearSound => VTLAudioHooks.instance?.levelUpPopupStartSound;

    public void AddOnDismissListener(Action<bool> listener) => onDismissEvt += listener;

    public void SetCanvasGroupInteractable(bool interactable)
    {
        if (currentlyDisplayedElement?.canvasGroup is { } group && group) group.interactable = interactable;
    }

    public virtual void ViewWillBeShown()
    {
        PropSupport.Play(appearSound);
        isDismissing = false;
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() => isDismissing = true;

    public virtual void ViewWasDismissed()
    {
        isDismissing = false;
        Destroy(gameObject);
    }

    public virtual bool HandleBackButtonPressed()
    {
        Dismiss(true);
        return true;
    }

    public virtual void ViewDismissedByClickingDimmer()
    {
        if (!CanClose || isDismissing) return;
        if (dimmerPopupName is { } name) QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(name, "Close"));
        Dismiss(true);
    }

    public virtual void OnExitButtonPressed() => Dismiss(true);

    /// <summary>
    /// Nothing while dismissing or while closing must wait. Exit: the next of the level-start dismiss sounds;
    /// otherwise the window-out sound. The panel's exit motion plays, then the view leaves the stack and the
    /// listeners are told.
    /// </summary>
    public virtual void Dismiss(bool isExit)
    {
        if (isDismissing || !CanClose) return;
        isDismissing = true;
        OnDismissStarted(isExit);
        if (isExit) PropSupport.PlayRandom(VTLAudioHooks.instance?.levelStartPopupDismissSounds);
        else PropSupport.Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
        void Leave()
        {
            if (QRXUIManager.instance is { } ui) ui.DismissView(this, null, () => onDismissEvt?.Invoke(isExit), true, true, false);
            else onDismissEvt?.Invoke(isExit);
        }
        if (currentlyDisplayedElement?.motion is { } motion && motion) motion.PlayExit(Leave);
        else Leave();
    }

    /// <summary>Runs when a dismissal starts (before the exit motion).</summary>
    protected virtual void OnDismissStarted(bool isExit) { }

    /// <summary>No stack tween: the panel's own motion plays the entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    /// <summary>Runs on every element set (the setters that act on all of them).</summary>
    protected void ForEachSet(Action<TElements> action) => ForEachLayout(action);
}
