using Vantorel.Core;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One winning celebration as a step of a sequence queue; it ends by itself or at its time-out.</summary>
public abstract class HNZWinningSequenceBase : QRXISequence
{
    protected Action? delOnAnimationDone;
    protected QRXCountdownTimer? animTimer;
    public bool isRunning { get; protected set; }
    public virtual bool canBeSkipped { get; set; } = true;
    public virtual bool canBeAutoSkipped => true;

    public virtual void StartSequence(Action onComplete) => delOnAnimationDone = onComplete;
    public abstract void CancelSequence(bool performCallback, bool immediate);
    public void SkipSequence() { }
    public virtual void DoUpdate(QRXTimeVals timeVals) { }

    /// <summary>A time-out of that many seconds of game time that ends the step as a normal end.</summary>
    protected void StartAnimationTimer(float duration)
    {
        animTimer = new QRXCountdownTimer(duration, _ => Cleanup(true));
        animTimer.Start();
    }

    public virtual void Cleanup(bool performCallback)
    {
        isRunning = false;
        var done = delOnAnimationDone;
        delOnAnimationDone = null;
        animTimer?.Stop();
        animTimer = null;
        if (performCallback) done?.Invoke();
    }
}
