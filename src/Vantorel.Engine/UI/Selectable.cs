namespace Vantorel.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also switched off by any canvas group above), a state from the
/// pointer (normal, highlighted, pressed, disabled) and a colour tint of <see cref="targetGraphic"/> per state,
/// faded over <see cref="ColorBlock.fadeDuration"/> ignoring the time scale.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    private bool interactableField = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    [NonSerialized] protected bool isPointerInside, isPointerDown;
    [NonSerialized] private SelectionState lastState = (SelectionState)(-1);

    public bool interactable
    {
        get => interactableField;
        set { if (interactableField == value) return; interactableField = value; RefreshState(false); }
    }

    public RectTransform rectTransform => (RectTransform)transform;
    public Graphic? image { get => targetGraphic; set => targetGraphic = value; }

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public virtual bool IsInteractable() => interactableField && CanvasGroup.AllowsInteraction(gameObject);

    public bool IsActive() => isActiveAndEnabled;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => RefreshState(true);

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        lastState = (SelectionState)(-1);
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Re-applies the state's colour (at once when <paramref name="instant"/>).</summary>
    public void RefreshState(bool instant)
    {
        var state = currentSelectionState;
        if (state == lastState && !instant) return;
        lastState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state: the colour tint of <see cref="targetGraphic"/> (controls add their own targets).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic is null || !targetGraphic) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData) { isPointerDown = true; RefreshState(false); }
    public virtual void OnPointerUp(PointerEventData eventData) { isPointerDown = false; RefreshState(false); }
    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; RefreshState(false); }
}
