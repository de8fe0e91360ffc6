using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Measures frames per second over whole seconds of real time.</summary>
public class QRXFrameRateTracker : QRXIUpdatable
{
    public int fpsFrameCount { get; private set; }
    public float fpsDeltaTime { get; private set; }

    /// <summary>The last published value.</summary>
    public float fps { get; private set; }

    public virtual void DoUpdate(QRXTimeVals timeVals)
    {
        fpsFrameCount++;
        fpsDeltaTime += timeVals.deltaRealTime;
        if (fpsDeltaTime >= 1.0f)
        {
            fps = fpsFrameCount / fpsDeltaTime;
            fpsFrameCount = 0;
            fpsDeltaTime = 0;
        }
    }

    public virtual void DoFirstUpdate() { }
}
