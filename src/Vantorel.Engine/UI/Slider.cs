/*
 * Keeps a number between two limits and shows it by moving the anchors of a fill and a handle.
 * Setting a value or a limit ends in Set, which clamps, stores, redraws and, when asked to, tells
 * the listeners of a change. Presses and drags go through UpdateDrag, which turns the pointer's
 * position into a fraction from 0 to 1 and assigns normalizedValue. UpdateVisuals goes the other
 * way, from the stored value to the anchors.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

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
    /// <summary>
    /// A new limit clamps the stored value at once without raising onValueChanged: with 8 stored, a
    /// maximum of 5 leaves 5, and raising the maximum again does not bring 8 back.
    /// </summary>
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, false); } }

    public float value
    {
        // Rounded here too because wholeNumbers is a plain field: turning it on does not pass
        // through Set, so a fraction may still be stored.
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
        // The value is stored before the event, so a listener reads the new one, and setting that
        // same value again raises nothing.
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
            // Anchors are fractions of the parent: at 0.3 a left-to-right fill spans X from 0 to
            // 0.3, a right-to-left one from 0.7 to 1.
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
        // With r.X at -50 and a width of 200, a local X of 0 gives 50 / 200 = 0.25, which becomes
        // 0.75 when reversed. An area without size gives 0 instead of dividing by zero.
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
