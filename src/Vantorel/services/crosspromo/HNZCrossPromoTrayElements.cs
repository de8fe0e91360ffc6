/*
 * Runs the state of one tray layout through two flags: opened holds the state before a motion and
 * flips only when the motion ends, and tweening marks the motion itself. ToggleCrossPromoTray sets
 * the start and target, Update feeds time to Step, and TweenFinished flips the state and calls the
 * hooks that derived layouts override. Init must come first, since it closes the tray and starts
 * the buttons.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// One layout of a tray: its buttons, its closed and opened positions, and the open and close motion (position
/// and alpha together, QuadOut). A toggle during a motion reverses it from where it stands.
/// </summary>
public class HNZCrossPromoTrayElements : QRXMultiLayoutElementBase
{
    public List<HNZCrossPromoButton> crossPromoButtons = new();
    public Vector2 closedPosition, openedPosition;
    public RectTransform? trayRootContainer;
    public GameObject? trayContentContainer;
    public RectTransform? trayContentRect;
    public CanvasGroup? canvasGroup;
    /// <summary>The row's left padding and spacing (the pips' visible count reads them).</summary>
    public float leftPadding, spacing;
    /// <summary>
    /// Starts as true so that the zero-length toggle in Init is a close, which puts the tray in its
    /// closed position with alpha 0.
    /// </summary>
    public bool opened = true, tweening, trayClosing;
    public bool trayIsForResultsScreen, hasSentAnalyticsEvent;
    [NonSerialized] public Action? onTrayReady, onTrayClosed;

    private Vector2 tweenFrom, tweenTo;
    private float alphaFrom, alphaTo, tweenDuration, tweenElapsed;

    public virtual void Init(Action? onReady, Action? onClosed)
    {
        onTrayReady = onReady;
        onTrayClosed = onClosed;
        // Ends within the call, so OnTrayClose and onTrayClosed both run here, before any button
        // is started. Overrides of OnTrayClose must cope with a tray that was never opened.
        ToggleCrossPromoTray(0f);
        foreach (var button in crossPromoButtons)
        {
            // Subscribed before the button's Init, so a button that becomes ready inside that call
            // is still heard.
            button.buttonReady.Subscribe(HandleButtonReady);
            button.Init();
        }
        trayContentContainer?.SetActive(false);
    }

    private void HandleButtonReady(HNZCrossPromoButton button)
    {
        // Can report more than once where a derived layout is ready with a single button; the
        // controller's own flag absorbs the repeats.
        if (IsCrossPromoTrayReady()) onTrayReady?.Invoke();
        button.buttonReady.Unsubscribe(HandleButtonReady);
    }

    public virtual bool IsCrossPromoTrayReady() => crossPromoButtons.All(b => b.IsCrossPromoButtonReady());

    public bool IsTrayOpen() => opened || tweening;
    public bool IsTrayInteractable() => opened && !tweening;
    /// <summary>
    /// The flags are equal when the tray is at rest and closed (both false) or on its way to closed
    /// (both true).
    /// </summary>
    public bool IsTrayClosed() => opened == tweening;

    public void ToggleCrossPromoTray(float duration)
    {
        // Only a tray at rest and closed is prepared. Reversing a close skips this, as the content
        // is still active and the opening was already prepared.
        if (!opened && !tweening)
        {
            trayContentContainer?.SetActive(true);
            OnTrayWillOpen();
        }
        // Flipping the flag makes the lines below aim the other way. A close reversed at alpha 0.4
        // goes from 0.4 back to 1, and takes the full duration again.
        if (tweening) opened = !opened; // ended where it stands, as if it had finished
        tweenFrom = trayRootContainer?.anchoredPosition ?? Vector2.Zero;
        tweenTo = opened ? closedPosition : openedPosition;
        alphaFrom = canvasGroup?.alpha ?? 1f;
        alphaTo = opened ? 0f : 1f;
        tweenDuration = duration;
        tweenElapsed = 0f;
        trayClosing = opened;
        tweening = true;
        if (duration <= 0f) Step(0f);
    }

    protected override void Update()
    {
        if (tweening) Step(Time.UnscaledDeltaTime);
    }

    private void Step(float dt)
    {
        tweenElapsed += dt;
        float t = tweenDuration <= 0f ? 1f : Math.Clamp(tweenElapsed / tweenDuration, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        if (trayRootContainer is { } root && root) root.anchoredPosition = Vector2.Lerp(tweenFrom, tweenTo, eased);
        // Alpha follows a smoothstep, not the position's QuadOut: at half time the position has
        // gone 0.75 of the way and alpha 0.5.
        if (canvasGroup is { } group && group) group.alpha = alphaFrom + (alphaTo - alphaFrom) * (t * t * (3f - 2f * t));
        if (t >= 1f) TweenFinished();
    }

    private void TweenFinished()
    {
        // The flags are settled before the hooks and callbacks run, so a listener that toggles
        // again starts a new motion and does not reverse this one.
        tweening = false;
        trayClosing = false;
        opened = !opened;
        if (!opened)
        {
            trayContentContainer?.SetActive(false);
            OnTrayClose();
            onTrayClosed?.Invoke();
            return;
        }
        // Layouts are toggled together, so a hidden one stops here and neither counts an
        // impression nor runs OnTrayOpen.
        if (!gameObject.ActiveInHierarchy) return;
        if (HNZCrossPromoManager.instance is { } manager)
        {
            if (trayIsForResultsScreen) manager.ResultsTrayOpenImpression();
            else manager.TrayOpenImpression();
        }
        TriggerImpressionOnVisibleButtons();
        OnTrayOpen();
    }

    public void ForceCrossPromoTrayClosed()
    {
        // Without the trayClosing test, a second call during a close would reverse it and open the
        // tray.
        if (IsTrayOpen() && !trayClosing) ToggleCrossPromoTray(0.25f);
    }

    public void SetTrayOpenPosition(Vector2 position)
    {
        openedPosition = position;
        if (IsTrayOpen() && !trayClosing && trayRootContainer is { } root && root) root.anchoredPosition = position;
    }

    public Vector2 GetOpenedPosition() => openedPosition;
    public float GetHeightOfTray() => trayRootContainer?.rect.Height ?? 0f;

    /// <summary>Whether the tray is open and the point on it, as the interface's camera sees it (a screen overlay without an interface manager).</summary>
    public bool IsScreenPointOnTray(Vector2 point)
        => IsTrayOpen() && trayContentRect is { } rect && rect
           && (QRXUIManager.instance is { } ui ? ui.IsPointInRectTransform(point, rect) : RectTransformUtility.RectangleContainsScreenPoint(rect, point, null));

    public virtual void TriggerImpressionOnVisibleButtons()
    {
        // Counts each button without testing whether it is in view; the scrolling layouts replace
        // this with a visibility test.
        foreach (var button in crossPromoButtons) button.ImpressionAction();
    }

    public virtual void OnTrayOpen() => hasSentAnalyticsEvent = false;
    public virtual void OnTrayClose() { }
    public virtual void OnTrayWillOpen() { }
}
