using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The shared behaviour of the game-shell popups built in code: the entrance motion when shown, the one dismissal
/// (a second request while one is under way does nothing), and the object destroyed once it has left the view stack.
/// An exit (exit button, back key, dimmer) plays the next of the level-start popup's dismiss sounds in shuffled
/// order and the popup's exit motion; any other dismissal plays the popup's own dismiss sound and fades the panel out
/// linearly (<see cref="FadeSeconds"/>). Then the dismiss listeners run with the exit flag.
/// </summary>
public abstract class VTLPopupController<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView
    where TElements : VTLPopupElements
{
    public const float FadeSeconds = 0.25f;

    public bool isDismissing;
    public bool _onlyDimTablet;
    public bool _clickingDimmerDismissesView = true;

    /// <summary>Raised at the end of every dismissal request that was not ignored, with whether it was an exit.</summary>
    public event Action<bool>? onDismissEvt;

    public virtual bool onlyDimTablet => _onlyDimTablet;
    public virtual bool clickingDimmerDismissesView => _clickingDimmerDismissesView;
    public override bool ShouldDoSafeAreaDim() => false;

    public void AddOnDismissListener(Action<bool> listener) => onDismissEvt += listener;

    /// <summary>The sound of a dismissal that is not an exit (none for the daily bonus; the window-out sound by default).</summary>
    protected virtual HNZAudioHook? NonExitDismissSound => VTLAudioHooks.instance?.windowOutSound;

    /// <summary>The sound of an exit: the next of the level-start popup's dismiss sounds in shuffled order.</summary>
    protected virtual void PlayExitSound() => VTLAudioHooks.instance?.levelStartPopupDismissSounds.PlayNextRandom();

    public virtual void ViewWillBeShown()
    {
        isDismissing = false;
        ForEachLayout(set =>
        {
            if (set.canvasGroup is { } group) group.interactable = true;
        });
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public virtual void ViewWasShown() { }

    public virtual void ViewWillBeDismissed() => isDismissing = true;

    public virtual void ViewWasDismissed()
    {
        isDismissing = false;
        if (this && gameObject) Destroy(gameObject);
    }

    public abstract bool HandleBackButtonPressed();
    public abstract void ViewDismissedByClickingDimmer();

    /// <summary>No stack tween: the popup's own motion plays its entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public void SetCanvasGroupInteractable(bool interactable)
    {
        ForEachLayout(set =>
        {
            if (set.canvasGroup is { } group) group.interactable = interactable;
        });
    }

    /// <summary>
    /// The shared dismissal; false when one is already under way. <paramref name="onGone"/> runs once the popup has
    /// left the view stack.
    /// </summary>
    protected bool DismissPopup(bool isExit, Action? onGone = null)
    {
        if (isDismissing) return false;
        isDismissing = true;
        var ui = QRXUIManager.instance;
        void Leave()
        {
            if (ui is not null && ui.DismissView(this, null, onGone, false, true, false)) return;
            onGone?.Invoke();
        }
        var set = currentlyDisplayedElement;
        if (isExit)
        {
            PlayExitSound();
            if (set?.motion is { } motion && motion) motion.PlayExit(Leave);
            else Leave();
        }
        else
        {
            VTLPopupSound.Play(NonExitDismissSound);
            if (set?.motion is { } motion && motion) motion.PlayFade(FadeSeconds, Leave);
            else Leave();
        }
        onDismissEvt?.Invoke(isExit);
        return true;
    }
}
