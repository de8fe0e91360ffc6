using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// A button whose click is dropped when the pointer left it after the press, and which raises
/// <see cref="onLongPress"/> after a hold of <see cref="longPressTime"/>; for <see cref="longPressTimeout"/> after a
/// long press every exit and click is ignored, so the release that ends the hold clicks nothing. The countdowns run
/// in game time.
/// </summary>
public class ButtonDragCancel : QRXButton
{
    public bool triggeredPointerDown, triggeredPointerExit;
    public float longPressTime = QRXLongPress.DEFAULT_LONG_PRESS_TIME;
    public float longPressTimeout = QRXLongPress.DEFAULT_LONG_PRESS_TIMEOUT;
    public bool timedOut;
    [NonSerialized] public QRXCountdownTimer? longPressTimer, timeOutTimer;
    [NonSerialized] private UIEvent? onLongPressField;

    public UIEvent onLongPress => onLongPressField ??= new UIEvent();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (timedOut) return;
        StopLongPressTimer();
        var timer = new QRXCountdownTimer(longPressTime, _ =>
        {
            longPressTimer = null;
            LongPress();
        });
        longPressTimer = timer;
        timer.Start();
        triggeredPointerDown = true;
        triggeredPointerExit = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        StopLongPressTimer();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (timedOut) return;
        base.OnPointerExit(eventData);
        triggeredPointerExit = true;
        StopLongPressTimer();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (timedOut) return;
        if (triggeredPointerDown && !triggeredPointerExit) base.OnPointerClick(eventData);
        triggeredPointerDown = false;
        triggeredPointerExit = false;
    }

    private void LongPress()
    {
        timedOut = true;
        timeOutTimer = new QRXCountdownTimer(longPressTimeout, _ => timedOut = false);
        timeOutTimer.Start();
        onLongPress.Invoke();
    }

    private void StopLongPressTimer()
    {
        longPressTimer?.Stop();
        longPressTimer = null;
    }
}

/// <summary>A toggle whose click (the change of value) is dropped when the pointer left it after the press.</summary>
public class ToggleDragCancel : Toggle
{
    public bool triggeredPointerDown, triggeredPointerExit;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        triggeredPointerDown = true;
        triggeredPointerExit = false;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        triggeredPointerExit = true;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (triggeredPointerDown && !triggeredPointerExit) base.OnPointerClick(eventData);
        triggeredPointerDown = false;
        triggeredPointerExit = false;
    }
}
