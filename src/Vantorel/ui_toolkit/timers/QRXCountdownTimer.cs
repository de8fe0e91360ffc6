using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>Counts <see cref="QRXTimerBase.time"/> down to 0 and completes there (at its first tick when started at 0 or less).</summary>
public class QRXCountdownTimer : QRXTimerBase
{
    public QRXCountdownTimer(float argStartingTime, OnTimerCompleteCallback? argCallback) : base(0f, argStartingTime, argCallback) { }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time -= timeVals.deltaGameTime;
        if (time <= 0f)
        {
            time = 0f;
            Complete();
        }
    }
}
