/*
 * Delivers pointer events to components through the handler interfaces they implement.
 * GetEventHandler climbs from an object through its parents until CanHandle accepts one, Execute
 * calls the matching components of a single object, and ExecuteHierarchy joins the two. The static
 * delegates at the end name the method to call for each kind, and passing one also lets the
 * compiler infer T.
 */
namespace Vantorel.Engine.UI;

/// <summary>Finds and calls the handlers of pointer events on game objects.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object at or above <paramref name="root"/> with an enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // The starting object is tested before its parents; a null root skips the loop and gives
        // null.
        for (var t = root?.transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A component counts only if it is also a Behaviour, active and enabled, and not destroyed;
    /// Execute applies the same test.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.components)
            if (c is T && c is Behaviour b && b.isActiveAndEnabled && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the kind on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // The second test asks the object itself through its own operator, so a reference that is
        // not null can still be turned down.
        if (target is null || !target) return false;
        bool any = false;
        // Iterates over a copy, so a handler may add or remove components during the call without
        // breaking the loop. The state of each component is still read just before its turn, so
        // one disabled by an earlier handler is skipped.
        foreach (var c in target.components.ToArray())
        {
            if (c is not T handler || c is not Behaviour b || !b.isActiveAndEnabled || c.IsDestroyed) continue;
            // Set before the call, so a handler that throws still counts as found; its exception
            // is logged and the next handler runs.
            any = true;
            try { call(handler, data); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler at or above the object; returns that handler's object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null) Execute(handler, data, call);
        return handler;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = (h, d) => h.OnScroll(d);
}
