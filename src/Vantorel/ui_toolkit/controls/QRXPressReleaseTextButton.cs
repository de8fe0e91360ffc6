/*
 * Raises one event when a text button is pressed and another when the pointer lifts or leaves,
 * with isPressed pairing the two.
 */
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A text button with separate press and release events; one release per press.</summary>
public class QRXPressReleaseTextButton : QRXTextButton
{
    [NonSerialized] private UIEvent? onPressField, onReleaseField;
    public bool isPressed;

    public UIEvent onPress => onPressField ??= new UIEvent();
    public UIEvent onRelease => onReleaseField ??= new UIEvent();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Set before the event, so onPress handlers already see the button as pressed.
        isPressed = true;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Release();
    }

    private void Release()
    {
        // Drops an exit without a press, and the up that follows an exit which already released.
        if (!isPressed) return;
        // Cleared first, so a handler that leads back here cannot raise a second release.
        isPressed = false;
        onRelease.Invoke();
    }
}
