/*
 * Forwards each pointer event of the object to the listeners registered for its kind. The On...
 * methods are called through the handler interfaces, and each passes its own EventTriggerType to
 * Raise, which looks up that kind's slot in entries and invokes it. Slots are filled only when the
 * indexer is used, which AddListener and RemoveListener both do, so kinds nobody asked for cost
 * nothing but a null check.
 */
namespace Vantorel.Engine.UI;

/// <summary>
/// The numeric values index the entries array, from PointerEnter at 0 to EndDrag at 10, so a new
/// kind also needs a longer array.
/// </summary>
public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, InitializePotentialDrag, BeginDrag, EndDrag }

/// <summary>
/// Receives every pointer event of its object (a UI element, or a world collider through a
/// <see cref="Physics2DRaycaster"/>) and calls the listeners registered for its kind, in the order they were added.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Null until the indexer is first used; after that, a null slot means that kind has not been
    /// asked for yet.
    /// </summary>
    [NonSerialized] private UIEvent<PointerEventData>?[]? entries;

    /// <summary>The listeners of one kind of event.</summary>
    public UIEvent<PointerEventData> this[EventTriggerType type] => (entries ??= new UIEvent<PointerEventData>?[11])[(int)type] ??= new UIEvent<PointerEventData>();

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener) => this[type].AddListener(listener);
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> listener) => this[type].RemoveListener(listener);

    /// <summary>
    /// Reads the array directly instead of going through the indexer, so raising an event never
    /// creates a slot.
    /// </summary>
    private void Raise(EventTriggerType type, PointerEventData data) => entries?[(int)type]?.Invoke(data);

    /// <summary>
    /// Implementing this interface makes ExecuteEvents.GetEventHandler stop at this object while it
    /// is enabled, even with no listener for the kind, so objects above are not reached.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public void OnDrop(PointerEventData eventData) => Raise(EventTriggerType.Drop, eventData);
    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
}
