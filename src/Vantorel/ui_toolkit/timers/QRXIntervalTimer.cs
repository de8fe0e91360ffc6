using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>
/// Calls back every <see cref="QRXTimerBase.targetTime"/> seconds and never stops by itself; several intervals that
/// fit into one tick fire in that tick. An interval of 0 or less fires once per tick.
/// </summary>
public class QRXIntervalTimer : QRXTimerBase
{
    public float nextIntervalTime;

    public QRXIntervalTimer(float argIntervalTime, OnTimerCompleteCallback? argCallback) : base(argIntervalTime, 0f, argCallback)
        => nextIntervalTime = argIntervalTime;

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time += timeVals.deltaGameTime;
        // time, nextIntervalTime and the interval are read again after each callback: a callback may change them.
        while (currentState == States.Running && time >= nextIntervalTime)
        {
            if (targetTime <= 0f)
            {
                // Adding a non-positive interval would never get past time: fire once for this tick.
                nextIntervalTime = time;
                delOnComplete?.Invoke(this);
                break;
            }
            nextIntervalTime += targetTime;
            delOnComplete?.Invoke(this);
        }
    }
}
