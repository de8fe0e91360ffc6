/*
 * Drives one element set per layout as a single tray. Init hands each set the same two callbacks,
 * through which the sets report that they are ready or have closed; the tray becomes ready once,
 * when the last set is. Toggles, forced closes and new open positions go to every set, so that
 * hidden layouts follow the shown one, while the touch tests read the displayed set alone. The
 * motion itself is timed inside the sets.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The tray of the maker's other apps: one element set per layout, ready once every set is, toggled open and shut
/// together, and (when <see cref="closeIfTouchedOutsideTray"/>) folded away by a touch that starts and ends outside
/// it. The game makes one and never opens it.
/// </summary>
public class HNZCrossPromoTrayController : QRXMultiLayoutUI<HNZCrossPromoTrayElements>
{
    /// <summary>
    /// Times a toggle. A forced close has its own 0.25 s in ForceCrossPromoTrayClosed, which a
    /// change here does not reach.
    /// </summary>
    public const float TOGGLE_SECONDS = 0.25f;

    public bool closeIfTouchedOutsideTray = true;
    public bool isTrayReady { get; private set; }
    /// <summary>Raised once when every layout is ready; its listeners are then dropped.</summary>
    public readonly QRXEvent trayReady = new();
    /// <summary>Raised on each toggle with whether the tray was open before it.</summary>
    public readonly QRXEvent<bool> onCrossPromoTrayToggled = new();
    /// <summary>
    /// Each layout raises this when its own close ends, so one close can call it several times.
    /// Init reaches it too, because each set begins by closing itself.
    /// </summary>
    [NonSerialized] public Action? onTrayClosed;
    private bool startedTouchInTray;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        foreach (var element in instancedLayouts) element.Init(HandleTrayElementReady, HandleTrayElementClosed);
        HandleTrayElementReady(); // a tray whose sets were ready at once
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!closeIfTouchedOutsideTray || currentlyDisplayedElement is not { } shown || !shown || !shown.IsTrayInteractable()) return;
        var point = Input.MousePosition;
        // The press is tested before the release, so a tap that begins and ends on the tray within
        // one frame still counts as started there.
        if (Input.GetMouseButtonDown(0) && shown.IsScreenPointOnTray(point)) startedTouchInTray = true;
        if (!Input.GetMouseButtonUp(0)) return;
        if (!startedTouchInTray && !shown.IsScreenPointOnTray(point))
        {
            ForceCloseTray();
            // The guard above lets only a fully open tray through, so the state before this close
            // is known to be open.
            onCrossPromoTrayToggled.Trigger(true);
        }
        startedTouchInTray = false;
    }

    public bool IsTrayBlockingInput(Vector2 screenPoint)
        => currentlyDisplayedElement is { } shown && shown && shown.IsTrayInteractable() && shown.IsScreenPointOnTray(screenPoint);

    public void RegisterCallbackForWhenTrayIsReady(Action? action)
    {
        if (action is null) return;
        if (isTrayReady) action();
        else trayReady.Subscribe(action);
    }

    public void RegisterCallbackForWhenTrayIsClosed(Action action) => onTrayClosed += action;

    public void ToggleTrayVisible()
    {
        // Read before the loop, because a toggle starts a motion and IsTrayOpen is true during
        // one: a closed tray would otherwise be reported as open.
        bool wasOpen = currentlyDisplayedElement is { } shown && shown && shown.IsTrayOpen();
        foreach (var element in instancedLayouts)
        {
            if (!element) continue;
            if (ReferenceEquals(element, currentlyDisplayedElement) && !element.gameObject.ActiveSelf) element.gameObject.SetActive(true);
            element.ToggleCrossPromoTray(TOGGLE_SECONDS);
        }
        onCrossPromoTrayToggled.Trigger(wasOpen);
    }

    public void ForceCloseTray()
    {
        foreach (var element in instancedLayouts) if (element) element.ForceCrossPromoTrayClosed();
    }

    public bool IsTrayReady() => isTrayReady;
    public bool IsTrayVisible() => instancedLayouts.Any(e => e && e.IsTrayOpen());
    /// <summary>
    /// Also true while the displayed layout is closing, a time when IsTrayVisible is true as well,
    /// so the two are not opposites.
    /// </summary>
    public bool IsTrayClosed() => currentlyDisplayedElement is not { } shown || !shown || shown.IsTrayClosed();
    public float GetHeightOfCurrentTrayElement() => Current()?.GetHeightOfTray() ?? 0f;
    public Vector2 GetOpenedPositionOfCurrentTrayElement() => Current()?.GetOpenedPosition() ?? Vector2.Zero;

    public void SetTrayOpenPosition(Vector2 position)
    {
        foreach (var element in instancedLayouts) if (element) element.SetTrayOpenPosition(position);
    }

    private HNZCrossPromoTrayElements? Current()
        => QRXUIManager.currentLayout is { } layout ? GetMatchingLayout(layout) : currentlyDisplayedElement;

    private void HandleTrayElementReady()
    {
        // The count is tested because All is true on an empty list, which would make a tray
        // without layouts ready.
        if (isTrayReady || instancedLayouts.Count == 0 || !instancedLayouts.All(e => e && e.IsCrossPromoTrayReady())) return;
        // Set before the trigger, so that a listener which registers another callback has it run
        // at once instead of subscribed and then dropped by ClearAll.
        isTrayReady = true;
        trayReady.Trigger();
        trayReady.ClearAll();
    }

    private void HandleTrayElementClosed() => onTrayClosed?.Invoke();

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        if (currentlyDisplayedElement is HNZCrossPromoTrayScrollingElement scrolling && scrolling) scrolling.UpdatePipAmount();
    }
}
