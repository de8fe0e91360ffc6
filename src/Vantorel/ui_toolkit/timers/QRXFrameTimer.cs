using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Completes at its N-th tick (its first for N ≤ 1), whatever the frame times.</summary>
public class QRXFrameTimer : QRXTimerBase
{
    public int targetNumberOfFrames;
    public int currentNumberOfFrames;

    /// <summary><see cref="QRXTimerBase.targetTime"/> is an estimate (smoothed frame time × frames) the timer itself does not use.</summary>
    public QRXFrameTimer(int argNumberOfFrames, OnTimerCompleteCallback? argCallback)
        : base((EngineRuntime.CurrentOrNull?.Time.SmoothDeltaTime ?? 0f) * argNumberOfFrames, 0f, argCallback)
    {
        targetNumberOfFrames = argNumberOfFrames;
        currentNumberOfFrames = 0;
    }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        currentNumberOfFrames++;
        if (currentNumberOfFrames >= targetNumberOfFrames)
        {
            currentNumberOfFrames = targetNumberOfFrames;
            Complete();
        }
    }
}
