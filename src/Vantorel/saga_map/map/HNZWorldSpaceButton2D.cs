using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// A button in world space: its 2D collider takes the pointer (through the camera's world raycaster and the event
/// trigger), and it turns pointer down, up, click and drags into events carrying the pointer's screen position, with
/// separate events while it is not interactable. A click can be cancelled after the press (the map cancels them when
/// a drag starts), and touches outside the safe area are ignored (drags excepted).
/// </summary>
public class HNZWorldSpaceButton2D : MonoBehaviour
{
    public enum ButtonState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3, Selected = 4 }

    [Serializable]
    public class TargetSprite
    {
        public SpriteRenderer? spriteRenderer;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    [Serializable]
    public class TargetText
    {
        public WorldText? text;
        public ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    }

    public sealed class PointerEvents
    {
        public readonly UIEvent<Vector2> onPointerDownEvent = new(), onPointerUpEvent = new(), onPointerClickEvent = new();
        public readonly UIEvent<Vector2> onPointerDragStarted = new(), onPointerDragEnded = new(), onPointerDrag = new();
        public readonly UIEvent<Vector2> onPointerDownWhileNotInteractable = new(), onPointerUpWhileNotInteractable = new();
        public readonly UIEvent onPointerClickWhileNotInteractable = new();
        /// <summary>Never raised.</summary>
        public readonly UIEvent onPointerEnterEvent = new(), onPointerExitEvent = new();
    }

    private bool isInteractableField = true;
    public bool cancelOnPointerExit;
    public EventTrigger? eventTrigger;
    public TargetSprite[] targetSprites = Array.Empty<TargetSprite>();
    public TargetText[] targetTexts = Array.Empty<TargetText>();
    [NonSerialized] private PointerEvents? events;
    [NonSerialized] private UIEvent<bool>? interactiveStateChanged;
    [NonSerialized] private Collider2D? colliderField;
    [NonSerialized] private bool registered;
    [NonSerialized] private bool triggeredPointerDown, triggeredPointerExit, cancelButtonClick;

    public PointerEvents pointerEvents => events ??= new PointerEvents();
    private UIEvent<bool> onInteractiveStateChanged => interactiveStateChanged ??= new UIEvent<bool>();
    public bool isInteractable => isInteractableField;
    public Collider2D? buttonCollider => colliderField ??= GetComponent<Collider2D>();
    public bool isHighlighted { get; set; }
    public ButtonState currentButtonState { get; set; }

    protected override void Awake() => RegisterOnTrigger();

    /// <summary>Registers the pointer handlers on the event trigger (made on the object when none is set), once.</summary>
    private void RegisterOnTrigger()
    {
        if (registered) return;
        registered = true;
        eventTrigger ??= GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        eventTrigger.AddListener(EventTriggerType.PointerDown, e => OnPointerDown(e.position));
        eventTrigger.AddListener(EventTriggerType.PointerUp, e => OnPointerUp(e.position));
        eventTrigger.AddListener(EventTriggerType.PointerEnter, _ => { });
        eventTrigger.AddListener(EventTriggerType.PointerExit, _ => OnPointerExit());
        eventTrigger.AddListener(EventTriggerType.PointerClick, e => OnPointerClick(e.position));
        eventTrigger.AddListener(EventTriggerType.BeginDrag, e => pointerEvents.onPointerDragStarted.Invoke(e.position));
        eventTrigger.AddListener(EventTriggerType.EndDrag, e => pointerEvents.onPointerDragEnded.Invoke(e.position));
        eventTrigger.AddListener(EventTriggerType.Drag, e => pointerEvents.onPointerDrag.Invoke(e.position));
    }

    /// <summary>
    /// Whether the pointer (the first touch; the mouse where there is none) is outside the safe area: the interface
    /// manager's, in its canvas units, with the pointer brought to those units; without one, the screen's.
    /// </summary>
    public static bool IsInputBlocked()
    {
        var (_, screenPoint) = PrimaryPointer.Read(EngineRuntime.Current.Input);
        var ui = QRXUIManager.instance;
        if (ui is null) return !EngineRuntime.Current.Screen.SafeArea.Contains(screenPoint);
        var k = ui.GetCanvasScaleFactor();
        var canvasPoint = new Vector2(k.X > 0 ? screenPoint.X / k.X : 0, k.Y > 0 ? screenPoint.Y / k.Y : 0);
        return !ui.GetSafeAreaInUISpace().Contains(canvasPoint);
    }

    private void OnPointerDown(Vector2 position)
    {
        if (IsInputBlocked()) return;
        if (isInteractableField) pointerEvents.onPointerDownEvent.Invoke(position);
        else pointerEvents.onPointerDownWhileNotInteractable.Invoke(position);
        cancelButtonClick = false;
        triggeredPointerDown = true;
        triggeredPointerExit = false;
    }

    private void OnPointerUp(Vector2 position)
    {
        if (IsInputBlocked()) return;
        if (isInteractableField) pointerEvents.onPointerUpEvent.Invoke(position);
        else pointerEvents.onPointerUpWhileNotInteractable.Invoke(position);
        triggeredPointerDown = false;
    }

    private void OnPointerExit()
    {
        if (!IsInputBlocked()) triggeredPointerExit = true;
    }

    private void OnPointerClick(Vector2 position)
    {
        if (IsInputBlocked()) return;
        if (isInteractableField)
        {
            bool restricted = cancelOnPointerExit && triggeredPointerDown && !triggeredPointerExit;
            if (!cancelButtonClick && !restricted) pointerEvents.onPointerClickEvent.Invoke(position);
        }
        else pointerEvents.onPointerClickWhileNotInteractable.Invoke();
        triggeredPointerDown = false;
        triggeredPointerExit = false;
        cancelButtonClick = false;
    }

    public void SetInteractable(bool argInteractable)
    {
        isInteractableField = argInteractable;
        onInteractiveStateChanged.Invoke(argInteractable);
        triggeredPointerDown = false;
        triggeredPointerExit = false;
    }

    public void SetCancelOnDrag(bool argCancel) => cancelOnPointerExit = argCancel;

    public void CancelButtonClick() => cancelButtonClick = true;

    public void SetButtonState(ButtonState state)
    {
        if (state == ButtonState.Pressed) return;
        currentButtonState = state;
        foreach (var t in targetSprites)
            if (t?.spriteRenderer is { } sr) sr.color = GetColorBlockColor(t.colorBlock, state);
        foreach (var t in targetTexts)
            if (t?.text is { } text) text.color = GetColorBlockColor(t.colorBlock, state);
    }

    public void SetColorBlockForSprite(int index, ColorBlock block)
    {
        if ((uint)index < (uint)targetSprites.Length && targetSprites[index] is { } t) t.colorBlock = block;
    }

    public void SetColorBlockForText(int index, ColorBlock block)
    {
        if ((uint)index < (uint)targetTexts.Length && targetTexts[index] is { } t) t.colorBlock = block;
    }

    public static Color GetColorBlockColor(ColorBlock block, ButtonState state)
    {
        var c = state switch
        {
            ButtonState.Highlighted => block.highlightedColor,
            ButtonState.Pressed => block.pressedColor,
            ButtonState.Disabled => block.disabledColor,
            ButtonState.Selected => block.selectedColor,
            _ => block.normalColor,
        };
        return c * block.colorMultiplier;
    }

    public bool ContainsWorldPoint(Vector3 point) => buttonCollider is { } c && c.Bounds.Contains(new Vector2(point.X, point.Y));

    public bool ContainsScreenPoint(Vector2 screenPoint, Camera camera)
    {
        if (buttonCollider is not { } c || camera is null) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return c.Bounds.Contains(new Vector2(world.X, world.Y));
    }

    public void AddOnPointerDownListener(Action<Vector2> a) => pointerEvents.onPointerDownEvent.AddListener(a);
    public void RemoveOnPointerDownListener(Action<Vector2> a) => pointerEvents.onPointerDownEvent.RemoveListener(a);
    public void AddOnPointerUpListener(Action<Vector2> a) => pointerEvents.onPointerUpEvent.AddListener(a);
    public void RemoveOnPointerUpListener(Action<Vector2> a) => pointerEvents.onPointerUpEvent.RemoveListener(a);
    public void AddOnClickListener(Action<Vector2> a) => pointerEvents.onPointerClickEvent.AddListener(a);
    public void RemoveOnClickListener(Action<Vector2> a) => pointerEvents.onPointerClickEvent.RemoveListener(a);
    public void AddOnDragStartedListener(Action<Vector2> a) => pointerEvents.onPointerDragStarted.AddListener(a);
    public void RemoveOnDragStartedListener(Action<Vector2> a) => pointerEvents.onPointerDragStarted.RemoveListener(a);
    public void AddOnDragEndedListener(Action<Vector2> a) => pointerEvents.onPointerDragEnded.AddListener(a);
    public void RemoveOnDragEndedListener(Action<Vector2> a) => pointerEvents.onPointerDragEnded.RemoveListener(a);
    public void AddDragListener(Action<Vector2> a) => pointerEvents.onPointerDrag.AddListener(a);
    public void RemoveDragListener(Action<Vector2> a) => pointerEvents.onPointerDrag.RemoveListener(a);
    public void AddOnInteractiveStateChanged(Action<bool> a) => onInteractiveStateChanged.AddListener(a);
    public void RemoveOnInteractiveStateChanged(Action<bool> a) => onInteractiveStateChanged.RemoveListener(a);
    public void AddOnPointerDownWhileNotInteractableListener(Action<Vector2> a) => pointerEvents.onPointerDownWhileNotInteractable.AddListener(a);
    public void RemoveOnPointerDownWhileNotInteractableListener(Action<Vector2> a) => pointerEvents.onPointerDownWhileNotInteractable.RemoveListener(a);
    public void AddOnPointerUpWhileNotInteractableListener(Action<Vector2> a) => pointerEvents.onPointerUpWhileNotInteractable.AddListener(a);
    public void RemoveOnPointerUpWhileNotInteractableListener(Action<Vector2> a) => pointerEvents.onPointerUpWhileNotInteractable.RemoveListener(a);
    public void AddOnClickWhileNotInteractableListener(Action a) => pointerEvents.onPointerClickWhileNotInteractable.AddListener(a);
    public void RemoveOnClickWhileNotInteractableListener(Action a) => pointerEvents.onPointerClickWhileNotInteractable.RemoveListener(a);
}
