/*
 * Puts a press timer in front of a button's pointer handling: each pointer override wraps its base
 * call in a delegate and hands it to one QRXLongPress, which runs it or drops it during the
 * lock-out.
 */
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A button that also reports a long press; the lock-out after it is <see cref="longPressTimeout"/> (0.1 s).</summary>
public class QRXLongPressButton : QRXButton
{
    public float longPressTime = QRXLongPress.DEFAULT_LONG_PRESS_TIME;
    public float longPressTimeout = QRXLongPress.DEFAULT_LONG_PRESS_TIMEOUT;
    /// <summary>
    /// Made on first use, so reading onLongPress to subscribe before any press already creates the
    /// instance the handlers use.
    /// </summary>
    [NonSerialized] private QRXLongPress? longPressField;
    private QRXLongPress longPress => longPressField ??= new QRXLongPress();

    public UIEvent onLongPress => longPress.onLongPress;
    public bool timedOut => longPress.timedOut;
    public QRXCountdownTimer? timer => longPress.timer;

    /// <summary>
    /// Both times are read here, so changing them mid-press affects only the next press.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData) => longPress.PointerDown(() => base.OnPointerDown(eventData), longPressTime, longPressTimeout);
    public override void OnPointerUp(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerUp(eventData));
    public override void OnPointerExit(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerExit(eventData));
    public override void OnPointerClick(PointerEventData eventData) => longPress.Click(() => base.OnPointerClick(eventData));
    public void CancelTimer() => longPress.CancelTimer();
}
