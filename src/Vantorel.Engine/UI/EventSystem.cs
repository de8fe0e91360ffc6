using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Turns the first touch (or, without touches, the left mouse button) into pointer events on the topmost UI
/// element under it: enter and exit, down, up, click (released over the pressed element, unless a drag took the
/// press), and drags once the pointer has moved <see cref="pixelDragThreshold"/> pixels from where it went down.
/// A turn of the mouse wheel is a scroll event on the element under the pointer (its nearest scroll handler).
/// One event system is current per world; switching it off stops all pointer events.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    [NonSerialized] private PointerEventData? pointer;
    [NonSerialized] private bool wasDown;
    [NonSerialized] private GameObject? selected;

    public static EventSystem? current => UISystem.Current?.CurrentEventSystem;

    public GameObject? currentSelectedGameObject => selected;
    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>The pointer's state (null before the first pointer event).</summary>
    public PointerEventData? Pointer => pointer;

    protected override void OnEnable()
    {
        var ui = UISystem.For(EngineRuntime.Current);
        if (!ui.eventSystems.Contains(this)) ui.eventSystems.Add(this);
    }

    protected override void OnDisable()
    {
        UISystem.Current?.eventSystems.Remove(this);
        if (pointer is not null) CancelPointer();
    }

    /// <summary>Whether the pointer is over a UI element (the last event frame's hit).</summary>
    public bool IsPointerOverGameObject() => pointer?.pointerCurrentRaycast.isValid ?? false;

    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>Whether a screen point is over a UI element that takes pointer events.</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint) => UISystem.For(EngineRuntime.Current).IsScreenPointOverUI(screenPoint);

    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        results.AddRange(UISystem.For(EngineRuntime.Current).RaycastAll(data.position));
    }

    private void CancelPointer()
    {
        var p = pointer!;
        if (p.pointerPress is not null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        if (p.dragging && p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        if (p.pointerEnter is not null) HandleEnterExit(p, null);
        p.pointerPress = null; p.pointerDrag = null; p.dragging = false;
        wasDown = false;
    }

    /// <summary>One frame of pointer handling (the UI system calls it before the frame's updates).</summary>
    internal void Process()
    {
        var input = EngineRuntime.Current.Input;
        var (down, pos) = PrimaryPointer.Read(input);
        bool pressed = down && !wasDown;
        bool released = !down && wasDown;
        bool hoverOnly = !down && !released;

        pointer ??= new PointerEventData(this) { position = pos };
        var p = pointer;
        p.Reset();
        p.delta = pos - p.position;
        p.position = pos;
        if (hoverOnly && input.TouchCount == 0 && !input.MousePresent) { wasDown = false; return; }

        var ui = UISystem.For(EngineRuntime.Current);
        var hit = ui.RaycastTopmost(pos);
        if (!hit.isValid && ui.worldRaycasters.Count > 0) hit = ui.RaycastWorld(pos);
        p.pointerCurrentRaycast = hit;
        var over = hit.isValid ? hit.gameObject : null;

        if (pressed)
        {
            p.eligibleForClick = true;
            p.delta = Vector2.Zero;
            p.dragging = false;
            p.useDragThreshold = true;
            p.pressPosition = pos;
            p.pointerPressRaycast = hit;
            HandleEnterExit(p, over);
            var press = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler);
            press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = EngineRuntime.Current.Time.UnscaledTime;
            if (press is not null && ReferenceEquals(press, p.pointerPress) && now - p.clickTime < 0.3f) p.clickCount++;
            else p.clickCount = 1;
            p.clickTime = now;
            p.pointerPress = press;
            p.rawPointerPress = over;
            p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
        }
        else if (down)
        {
            HandleEnterExit(p, over);
            ProcessDrag(p);
        }
        else if (released)
        {
            ProcessDrag(p);
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (p.pointerPress is not null && ReferenceEquals(p.pointerPress, clickHandler) && p.eligibleForClick)
                ExecuteEvents.Execute(clickHandler, p, ExecuteEvents.pointerClickHandler);
            else if (p.pointerDrag is not null && p.dragging)
                ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);
            if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
            p.dragging = false;
            p.pointerDrag = null;
            // A finger that lifts leaves the element; a mouse stays over it.
            HandleEnterExit(p, input.TouchCount > 0 ? null : over);
        }
        else
        {
            HandleEnterExit(p, over);
        }

        p.scrollDelta = input.MouseScrollDelta;
        if (p.scrollDelta != Vector2.Zero) ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);

        wasDown = down;
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.pointerDrag) return;
        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            bool far = !p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= threshold * threshold;
            if (!far) return;
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            // A drag that belongs to another element takes the press away (no click).
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? newEnter)
    {
        var old = p.pointerEnter;
        if (ReferenceEquals(old, newEnter)) return;
        // Exit the old chain up to the common ancestor, enter the new one.
        var common = CommonAncestor(old, newEnter);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = newEnter;
        for (var t = newEnter?.transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.Parent)
            if (b.transform.IsChildOf(t)) return t;
        return null;
    }
}
