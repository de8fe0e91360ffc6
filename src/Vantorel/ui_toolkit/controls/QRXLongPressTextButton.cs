using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The text button with a long press: a pointer that leaves without moving keeps the long press running. Mend: its
/// lock-out is <see cref="longPressTimeout"/> (0.1 s) as on the plain button; taking the long-press time there
/// swallowed every click for 0.75 s after a long press.
/// </summary>
public class QRXLongPressTextButton : QRXTextButton
{
    public float longPressTime = QRXLongPress.DEFAULT_LONG_PRESS_TIME;
    public float longPressTimeout = QRXLongPress.DEFAULT_LONG_PRESS_TIMEOUT;
    [NonSerialized] private QRXLongPress? longPressField;
    private QRXLongPress longPress => longPressField ??= new QRXLongPress();

    public UIEvent onLongPress => longPress.onLongPress;
    public bool timedOut => longPress.timedOut;
    public QRXCountdownTimer? timer => longPress.timer;

    public override void OnPointerDown(PointerEventData eventData) => longPress.PointerDown(() => base.OnPointerDown(eventData), longPressTime, longPressTimeout);
    public override void OnPointerUp(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerUp(eventData));
    public override void OnPointerExit(PointerEventData eventData)
        => longPress.PointerUpOrExit(() => base.OnPointerExit(eventData), !MathUtil.Approximately(eventData.delta.Length(), 0f));
    public override void OnPointerClick(PointerEventData eventData) => longPress.Click(() => base.OnPointerClick(eventData));
    public void CancelTimer() => longPress.CancelTimer();
}
