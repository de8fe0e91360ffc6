/*
 * Drives a dialog of authored pages that may exist in several layouts at once. Init hands every
 * layout the controller's own handlers, so a button press or swipe in one layout comes back here
 * and is passed on to all of them, which keeps their pages in step. Questions such as the page
 * index or the presentation target are answered by the displayed layout only. Closing by button,
 * back key or dimmer runs through one handler, which calls the owner's close action if the close
 * button allows it. The owner must set that action, as nothing else here starts a dismissal.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A dialog showing one of several authored pages at a time. The popup never dismisses itself: its close actions
/// must; once dismissed it destroys its own object.
/// </summary>
public abstract class HNZPaginatedPopupController : QRXMultiLayoutUI<HNZPaginatedPopupElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup
{
    [NonSerialized] protected Action? onCloseButtonPressed, onPrevButtonPressed, onNextButtonPressed;
    public CanvasGroup? rootGroup;
    [NonSerialized] private bool dimmerClosesAtPush;

    public CanvasGroup? GetCanvasGroupRoot() => rootGroup;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(e => e.Init(OnCloseButtonPressed, OnNextButtonPressed, OnPreviousButtonPressed));
    }

    public void SetHeader(string text) => ForEachLayout(e => e.SetHeaderText(text));
    public void SetHeader(LocText text) => ForEachLayout(e => e.SetHeaderText(text));
    /// <summary>
    /// Close actions add up, while the next and previous setters below replace the earlier action.
    /// </summary>
    public void SetOnCloseButtonPressed(Action action) => onCloseButtonPressed += action;
    public void SetOnNextButtonPressed(Action? action) => onNextButtonPressed = action;
    public void SetOnPreviousButtonPressed(Action? action) => onPrevButtonPressed = action;
    public void ShowPage(int index) => ForEachLayout(e => e.ShowPage(index));
    public int GetCurrentPageIndex() => currentlyDisplayedElement?.GetCurrentPageIndex() ?? 0;
    public int GetPageCount() => currentlyDisplayedElement?.GetPages().Count ?? 0;

    public virtual void SetCloseButtonInteractable(bool interactable)
        => ForEachLayout(e => { if (e.closeButton) e.closeButton!.interactable = interactable; });

    /// <summary>
    /// A layout without a close button counts as dismissible; otherwise the button's interactable
    /// state decides.
    /// </summary>
    public bool CanBeDismissed() => currentlyDisplayedElement?.closeButton is not { } close || !close || close.interactable;

    public virtual void OnCloseButtonPressed()
    {
        if (onCloseButtonPressed is not null && CanBeDismissed()) onCloseButtonPressed();
    }

    public virtual void OnNextButtonPressed()
    {
        // A press during a fade is dropped whole: no page turn, callback or sound.
        if (currentlyDisplayedElement?.IsAnimatingNextPage() == true) return;
        ForEachLayout(e => e.ShowNextPage());
        // Runs after the turn, so a callback that asks for the current page index gets the new
        // one.
        onNextButtonPressed?.Invoke();
        QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound);
    }

    public virtual void OnPreviousButtonPressed()
    {
        if (currentlyDisplayedElement?.IsAnimatingNextPage() == true) return;
        ForEachLayout(e => e.ShowPreviousPage());
        onPrevButtonPressed?.Invoke();
        QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound);
    }

    /// <summary>Whether the dimmer reports taps is decided when the popup is pushed: only when it could be dismissed then.</summary>
    public virtual void ViewWillBeShown() => dimmerClosesAtPush = CanBeDismissed();
    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() { }
    public virtual void ViewWasDismissed() => EngineObject.Destroy(gameObject);

    public bool HandleBackButtonPressed()
    {
        // The key is consumed even when the close is refused, so it does not reach anything behind
        // the popup.
        OnCloseButtonPressed();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    /// <summary>
    /// Stays as fixed at the push, though the close handler checks CanBeDismissed again at the tap.
    /// </summary>
    public bool clickingDimmerDismissesView => dimmerClosesAtPush;
    public void ViewDismissedByClickingDimmer() => OnCloseButtonPressed();
}
