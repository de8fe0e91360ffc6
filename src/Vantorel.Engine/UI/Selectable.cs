using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>The tints of a control's states, a multiplier and the fade time between them.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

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

/// <summary>A control that runs its listeners when clicked (pressed and released over it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private UIEvent? onClickField;
    public UIEvent onClick => onClickField ??= new UIEvent();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (ignored while it is not active and interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// A button that also reports a long press: held for <see cref="longPressDuration"/> seconds without leaving it
/// raises <see cref="onLongPress"/> and the release does not click; clicks within <see cref="lockoutAfterLongPress"/>
/// seconds after a long press are ignored.
/// </summary>
public class LongPressButton : Button, IUITickable
{
    public float longPressDuration = 0.75f;
    public float lockoutAfterLongPress = 0.1f;
    [NonSerialized] private UIEvent? onLongPressField;
    [NonSerialized] private float heldFor, sinceLongPress = float.MaxValue;
    [NonSerialized] private bool holding, longPressed;

    public UIEvent onLongPress => onLongPressField ??= new UIEvent();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        holding = true;
        longPressed = false;
        heldFor = 0;
        UISystem.For(EngineRuntime.Current).AddTickable(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        holding = false;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        holding = false;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (longPressed || sinceLongPress < lockoutAfterLongPress) { longPressed = false; return; }
        base.OnPointerClick(eventData);
    }

    bool IUITickable.UITick(float dt)
    {
        if (!this || !isActiveAndEnabled) return false;
        sinceLongPress += dt;
        if (!holding) return sinceLongPress < lockoutAfterLongPress;
        heldFor += dt;
        if (!longPressed && heldFor >= longPressDuration && IsInteractable())
        {
            longPressed = true;
            sinceLongPress = 0;
            onLongPress.Invoke();
        }
        return true;
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnField;
    public Graphic? graphic;
    private ToggleGroup? groupField;
    [NonSerialized] private UIEvent<bool>? onValueChangedField;

    public UIEvent<bool> onValueChanged => onValueChangedField ??= new UIEvent<bool>();

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            groupField?.UnregisterToggle(this);
            groupField = value;
            if (value is not null && isActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && isOnField && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        groupField?.RegisterToggle(this);
        UpdateGraphic();
    }

    protected override void Start() => UpdateGraphic();

    protected override void OnDisable()
    {
        base.OnDisable();
        groupField?.UnregisterToggle(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        isOnField = value;
        if (groupField is not null && isActiveAndEnabled)
        {
            if (value) groupField.NotifyToggleOn(this, notify);
            else if (!groupField.allowSwitchOff && !groupField.AnyTogglesOn()) isOnField = true;
        }
        UpdateGraphic();
        if (notify && isOnField == value) onValueChanged.Invoke(isOnField);
    }

    private void UpdateGraphic()
    {
        if (graphic is null || !graphic) return;
        graphic.CrossFadeAlpha(isOnField ? 1f : 0f, 0f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NonSerialized] private List<Toggle>? togglesField;
    private List<Toggle> toggles => togglesField ??= new();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by dragging.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction;
    private float minValueField, maxValueField = 1f, valueField;
    public bool wholeNumbers;
    [NonSerialized] private UIEvent<float>? onValueChangedField;

    public UIEvent<float> onValueChanged => onValueChangedField ??= new UIEvent<float>();

    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, false); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, false); } }

    public float value
    {
        get => wholeNumbers ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => MathUtil.Approximately(minValueField, maxValueField) ? 0 : MathUtil.InverseLerp(minValueField, maxValueField, value);
        set => this.value = MathUtil.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float input)
    {
        float v = Math.Clamp(input, MathF.Min(minValueField, maxValueField), MathF.Max(minValueField, maxValueField));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = valueField != v;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect is not null && fillRect)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            if (Reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect is not null && handleRect)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = (handleRect?.Parent as RectTransform) ?? (fillRect?.Parent as RectTransform) ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        float t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        normalizedValue = Reversed ? 1 - MathUtil.Clamp01(t) : MathUtil.Clamp01(t);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
