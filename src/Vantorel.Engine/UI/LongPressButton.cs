namespace Vantorel.Engine.UI;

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
