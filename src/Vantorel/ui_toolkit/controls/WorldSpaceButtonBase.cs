using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// What the buttons of the game world share: the 2D collider takes the pointer (through the camera's world raycaster
/// and the event trigger, eight entries registered when the object wakes), press, release, click and drags become
/// events carrying the pointer's screen position (separate events while the button is not interactable), and a
/// pointer outside the kind's safe area (<see cref="PointerBlocked"/>) is ignored, drags excepted. A click is dropped
/// after <see cref="CancelButtonClick"/>, or, with <see cref="cancelOnPointerExit"/>, while the press is recorded and
/// the pointer has not left. A kind shows its look in the hooks.
/// </summary>
public abstract class WorldSpaceButtonBase : MonoBehaviour
{
    [Serializable]
    public class TargetSprite
    {
        public SpriteRenderer? spriteRenderer;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    /// <summary>The button's events; enter and exit are never raised.</summary>
    public sealed class PointerEvents
    {
        public readonly UIEvent<Vector2> onPointerDownEvent = new(), onPointerUpEvent = new(), onPointerClickEvent = new(),
            onPointerDragStarted = new(), onPointerDragEnded = new(), onPointerDrag = new(),
            onPointerDownWhileNotInteractable = new(), onPointerUpWhileNotInteractable = new();
        public readonly UIEvent onPointerClickWhileNotInteractable = new(), onPointerEnterEvent = new(), onPointerExitEvent = new();
    }

    public bool _isInteractable = true;
    public bool cancelOnPointerExit;
    public EventTrigger? eventTrigger;
    public TargetSprite[] targetSprites = Array.Empty<TargetSprite>();
    public bool triggeredPointerDown, triggeredPointerExit, cancelButtonClick;
    [NonSerialized] private PointerEvents? events;
    [NonSerialized] private UIEvent<bool>? interactiveStateChanged;
    [NonSerialized] private Collider2D? colliderField;
    [NonSerialized] private bool registered;

    public PointerEvents pointerEvents => events ??= new PointerEvents();
    public UIEvent<bool> onInteractiveStateChanged => interactiveStateChanged ??= new UIEvent<bool>();
    public bool isInteractable => _isInteractable;
    public Collider2D? buttonCollider => colliderField ??= GetComponent<Collider2D>();

    /// <summary>Whether the pointer lies outside the safe area this kind of button keeps to.</summary>
    protected abstract bool PointerBlocked();

    /// <summary>The look of an interactable button pressed (true) or let go (false); nothing by default.</summary>
    protected virtual void ShowPressed(bool pressed) { }

    /// <summary>The look after the interactable state or a cancelled click changed; nothing by default.</summary>
    protected virtual void ShowInteractable() { }

    /// <summary>The eight entries on the event trigger (one made on the object when none is set), in their order, once.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (registered) return;
        registered = true;
        var trigger = eventTrigger ??= GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, OnPointerDown);
        trigger.AddListener(EventTriggerType.PointerUp, OnPointerUp);
        trigger.AddListener(EventTriggerType.PointerEnter, OnPointerEnter);
        trigger.AddListener(EventTriggerType.PointerExit, OnPointerExit);
        trigger.AddListener(EventTriggerType.PointerClick, OnPointerClick);
        trigger.AddListener(EventTriggerType.BeginDrag, e => pointerEvents.onPointerDragStarted.Invoke(e.position));
        trigger.AddListener(EventTriggerType.EndDrag, e => pointerEvents.onPointerDragEnded.Invoke(e.position));
        trigger.AddListener(EventTriggerType.Drag, e => pointerEvents.onPointerDrag.Invoke(e.position));
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (PointerBlocked()) return;
        if (_isInteractable)
        {
            pointerEvents.onPointerDownEvent.Invoke(data.position);
            ShowPressed(true);
        }
        else pointerEvents.onPointerDownWhileNotInteractable.Invoke(data.position);
        cancelButtonClick = false;
        triggeredPointerDown = true;
        triggeredPointerExit = false;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (PointerBlocked()) return;
        if (_isInteractable)
        {
            pointerEvents.onPointerUpEvent.Invoke(data.position);
            ShowPressed(false);
        }
        else pointerEvents.onPointerUpWhileNotInteractable.Invoke(data.position);
        triggeredPointerDown = false;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (PointerBlocked()) return;
        if (_isInteractable)
        {
            bool heldWithoutLeaving = cancelOnPointerExit && triggeredPointerDown && !triggeredPointerExit;
            if (!cancelButtonClick && !heldWithoutLeaving) pointerEvents.onPointerClickEvent.Invoke(data.position);
            ShowPressed(false);
        }
        else pointerEvents.onPointerClickWhileNotInteractable.Invoke();
        triggeredPointerDown = false;
        triggeredPointerExit = false;
        cancelButtonClick = false;
    }

    public virtual void OnPointerEnter(PointerEventData data) { }

    public virtual void OnPointerExit(PointerEventData data)
    {
        if (PointerBlocked()) return;
        triggeredPointerExit = true;
        if (_isInteractable) ShowPressed(false);
    }

    public void SetInteractable(bool interactable)
    {
        _isInteractable = interactable;
        onInteractiveStateChanged.Invoke(interactable);
        triggeredPointerDown = false;
        triggeredPointerExit = false;
        ShowInteractable();
    }

    public void SetCancelOnDrag(bool cancel) => cancelOnPointerExit = cancel;

    /// <summary>The next click raises nothing.</summary>
    public void CancelButtonClick()
    {
        cancelButtonClick = true;
        ShowInteractable();
    }

    /// <summary>Replaces a target's block (shown at the next state change); an index out of range changes nothing.</summary>
    public void SetColorBlockForSprite(int index, ColorBlock block)
    {
        if ((uint)index < (uint)targetSprites.Length && targetSprites[index] is { } target) target.colorBlock = block;
    }

    public bool ContainsWorldPoint(Vector3 point) => buttonCollider is { } c && c.Bounds.Contains(new Vector2(point.X, point.Y));

    public void AddOnPointerDownListener(Action<Vector2> action) => pointerEvents.onPointerDownEvent.AddListener(action);
    public void RemoveOnPointerDownListener(Action<Vector2> action) => pointerEvents.onPointerDownEvent.RemoveListener(action);
    public void AddOnPointerUpListener(Action<Vector2> action) => pointerEvents.onPointerUpEvent.AddListener(action);
    public void RemoveOnPointerUpListener(Action<Vector2> action) => pointerEvents.onPointerUpEvent.RemoveListener(action);
    public void AddOnClickListener(Action<Vector2> action) => pointerEvents.onPointerClickEvent.AddListener(action);
    public void RemoveOnClickListener(Action<Vector2> action) => pointerEvents.onPointerClickEvent.RemoveListener(action);
    public void AddOnDragStartedListener(Action<Vector2> action) => pointerEvents.onPointerDragStarted.AddListener(action);
    public void RemoveOnDragStartedListener(Action<Vector2> action) => pointerEvents.onPointerDragStarted.RemoveListener(action);
    public void AddOnDragEndedListener(Action<Vector2> action) => pointerEvents.onPointerDragEnded.AddListener(action);
    public void RemoveOnDragEndedListener(Action<Vector2> action) => pointerEvents.onPointerDragEnded.RemoveListener(action);
    public void AddDragListener(Action<Vector2> action) => pointerEvents.onPointerDrag.AddListener(action);
    public void RemoveDragListener(Action<Vector2> action) => pointerEvents.onPointerDrag.RemoveListener(action);
    public void AddOnInteractiveStateChanged(Action<bool> action) => onInteractiveStateChanged.AddListener(action);
    public void RemoveOnInteractiveStateChanged(Action<bool> action) => onInteractiveStateChanged.RemoveListener(action);
    public void AddOnPointerDownWhileNotInteractableListener(Action<Vector2> action) => pointerEvents.onPointerDownWhileNotInteractable.AddListener(action);
    public void RemoveOnPointerDownWhileNotInteractableListener(Action<Vector2> action) => pointerEvents.onPointerDownWhileNotInteractable.RemoveListener(action);
    public void AddOnPointerUpWhileNotInteractableListener(Action<Vector2> action) => pointerEvents.onPointerUpWhileNotInteractable.AddListener(action);
    public void RemoveOnPointerUpWhileNotInteractableListener(Action<Vector2> action) => pointerEvents.onPointerUpWhileNotInteractable.RemoveListener(action);
    public void AddOnClickWhileNotInteractableListener(Action action) => pointerEvents.onPointerClickWhileNotInteractable.AddListener(action);
    public void RemoveOnClickWhileNotInteractableListener(Action action) => pointerEvents.onPointerClickWhileNotInteractable.RemoveListener(action);
}
