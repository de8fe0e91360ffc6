using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>Counts up to <see cref="QRXTimerBase.targetTime"/> and completes there; a target of −1 counts for ever.</summary>
public class QRXCountupTimer : QRXTimerBase
{
    public const float NO_TARGET = -1f;

    public QRXCountupTimer(float argTargetTime, float argStartingTimeSeconds, OnTimerCompleteCallback? argCallback)
        : base(argTargetTime, argStartingTimeSeconds, argCallback) { }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time += timeVals.deltaGameTime;
        if (targetTime != NO_TARGET && time >= targetTime)
        {
            time = targetTime;
            Complete();
        }
    }
}
