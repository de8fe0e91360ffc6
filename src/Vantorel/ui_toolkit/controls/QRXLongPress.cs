using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The long press of both long-press buttons: pointer down starts a countdown of the long-press time whose end raises
/// <see cref="onLongPress"/> and then locks every pointer event out for the lock-out time, so the click of a release
/// within it is swallowed. Each handler runs the button's own handling (<c>ownHandling</c>) unless locked out.
/// </summary>
public sealed class QRXLongPress
{
    public const float DEFAULT_LONG_PRESS_TIME = 0.75f;
    public const float DEFAULT_LONG_PRESS_TIMEOUT = 0.1f;

    public readonly UIEvent onLongPress = new();
    public bool timedOut;
    public QRXCountdownTimer? timer;

    public void PointerDown(Action ownHandling, float argLongPressTime, float argLockOut)
    {
        if (timedOut) return;
        ownHandling();
        timer?.Stop();
        timer = new QRXCountdownTimer(argLongPressTime, _ => LongPressed(argLockOut));
        timer.Start();
    }

    /// <summary>Pointer up, or pointer exit: the timer is forgotten when <paramref name="argForgetPress"/>.</summary>
    public void PointerUpOrExit(Action ownHandling, bool argForgetPress = true)
    {
        if (timedOut) return;
        ownHandling();
        if (argForgetPress) CancelTimer();
    }

    public void Click(Action ownHandling)
    {
        if (!timedOut) ownHandling();
    }

    private void LongPressed(float argLockOut)
    {
        timedOut = true;
        timer = new QRXCountdownTimer(argLockOut, _ => timedOut = false);
        timer.Start();
        onLongPress.Invoke();
    }

    public void CancelTimer()
    {
        timer?.Stop();
        timer = null;
    }
}
