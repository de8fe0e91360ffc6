using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// A button of the game world: its 2D collider takes the pointer (through the camera's world raycaster and the
/// event trigger), it reports press, release, click and drags with the pointer's screen position (separate events
/// while it is not interactable), tints its sprites and world texts by state, and ignores a pointer outside the
/// screen's safe area (drags excepted). A click is dropped after <see cref="CancelButtonClick"/>, or, with
/// <see cref="cancelOnPointerExit"/>, while the press is recorded and the pointer has not left.
/// </summary>
public class WorldSpaceButton2D : MonoBehaviour
{
    public enum ButtonState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    [Serializable]
    public class TargetSprite
    {
        public SpriteRenderer? spriteRenderer;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    [Serializable]
    public class TargetText
    {
        public WorldText? worldText;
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
    public TargetText[] targetTexts = Array.Empty<TargetText>();
    public bool isHighlighted;
    public ButtonState currentButtonState;
    public bool triggeredPointerDown, triggeredPointerExit, cancelButtonClick;
    [NonSerialized] private PointerEvents? events;
    [NonSerialized] private UIEvent<bool>? interactiveStateChanged;
    [NonSerialized] private Collider2D? colliderField;

    public PointerEvents pointerEvents => events ??= new PointerEvents();
    public UIEvent<bool> onInteractiveStateChanged => interactiveStateChanged ??= new UIEvent<bool>();
    public bool isInteractable => _isInteractable;
    public Collider2D? buttonCollider => colliderField ??= GetComponent<Collider2D>();

    /// <summary>The eight entries on the event trigger (one made on the object when none is set), in their order.</summary>
    protected override void Awake()
    {
        base.Awake();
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

    /// <summary>Whether the pointer (the first touch, else the mouse) lies outside the screen's safe area.</summary>
    public static bool IsInputBlocked()
    {
        var (_, point) = PrimaryPointer.Read(EngineRuntime.Current.Input);
        var safe = QRXAppScreenManager.instance is { } screens ? screens.GetSafeAreaRect() : EngineRuntime.Current.Screen.SafeArea;
        return !safe.Contains(point);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (IsInputBlocked()) return;
        if (_isInteractable)
        {
            pointerEvents.onPointerDownEvent.Invoke(data.position);
            SetButtonState(ButtonState.Pressed);
        }
        else pointerEvents.onPointerDownWhileNotInteractable.Invoke(data.position);
        cancelButtonClick = false;
        triggeredPointerDown = true;
        triggeredPointerExit = false;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (IsInputBlocked()) return;
        if (_isInteractable)
        {
            pointerEvents.onPointerUpEvent.Invoke(data.position);
            SetButtonState(ButtonState.Normal);
        }
        else pointerEvents.onPointerUpWhileNotInteractable.Invoke(data.position);
        triggeredPointerDown = false;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInputBlocked()) return;
        if (_isInteractable)
        {
            bool heldWithoutLeaving = cancelOnPointerExit && triggeredPointerDown && !triggeredPointerExit;
            if (!cancelButtonClick && !heldWithoutLeaving) pointerEvents.onPointerClickEvent.Invoke(data.position);
            SetButtonState(ButtonState.Normal);
        }
        else pointerEvents.onPointerClickWhileNotInteractable.Invoke();
        triggeredPointerDown = false;
        triggeredPointerExit = false;
        cancelButtonClick = false;
    }

    public void OnPointerEnter(PointerEventData data)
    {
        if (IsInputBlocked()) return;
        if (_isInteractable && currentButtonState != ButtonState.Pressed) SetButtonState(ButtonState.Highlighted);
        isHighlighted = true;
    }

    public void OnPointerExit(PointerEventData data)
    {
        if (!IsInputBlocked())
        {
            triggeredPointerExit = true;
            if (_isInteractable) SetButtonState(ButtonState.Normal);
        }
        isHighlighted = false;
    }

    public void SetInteractable(bool interactable)
    {
        _isInteractable = interactable;
        onInteractiveStateChanged.Invoke(interactable);
        triggeredPointerDown = false;
        triggeredPointerExit = false;
        SetButtonState(interactable ? ButtonState.Normal : ButtonState.Disabled);
    }

    public void SetCancelOnDrag(bool cancel) => cancelOnPointerExit = cancel;

    /// <summary>The next click raises nothing; the look goes back to normal (or disabled).</summary>
    public void CancelButtonClick()
    {
        cancelButtonClick = true;
        SetButtonState(_isInteractable ? ButtonState.Normal : ButtonState.Disabled);
    }

    public void SetButtonState(ButtonState state)
    {
        currentButtonState = state;
        SetGraphicsColor(state);
    }

    /// <summary>Every target sprite, then every target text, takes its block's colour of the state times the block's multiplier.</summary>
    private void SetGraphicsColor(ButtonState state)
    {
        foreach (var target in targetSprites)
            if (target?.spriteRenderer is { } sprite && sprite) sprite.color = ColorFor(target.colorBlock, state);
        foreach (var target in targetTexts)
            if (target?.worldText is { } text && text) text.color = ColorFor(target.colorBlock, state);
    }

    public static Color ColorFor(ColorBlock block, ButtonState state) => state switch
    {
        ButtonState.Highlighted => block.highlightedColor,
        ButtonState.Pressed => block.pressedColor,
        ButtonState.Disabled => block.disabledColor,
        _ => block.normalColor,
    } * block.colorMultiplier;

    /// <summary>Replaces a target's block (shown at the next state change); an index out of range changes nothing.</summary>
    public void SetColorBlockForSprite(int index, ColorBlock block)
    {
        if (index >= 0 && index < targetSprites.Length && targetSprites[index] is { } target) target.colorBlock = block;
    }

    public void SetColorBlockForText(int index, ColorBlock block)
    {
        if (index >= 0 && index < targetTexts.Length && targetTexts[index] is { } target) target.colorBlock = block;
    }

    public bool ContainsWorldPoint(Vector3 point) => buttonCollider is { } c && c.Bounds.Contains(new Vector2(point.X, point.Y));

    /// <summary>The screen point (depth 0) in the world, at the depth of the collider's centre, tested against the collider.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return ContainsWorldPoint(new Vector3(world.X, world.Y, transform.Position.Z));
    }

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
