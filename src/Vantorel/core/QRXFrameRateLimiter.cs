using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Lowers the engine's target frame rate when nothing moves: step 0 (the full rate) holds while the idle timer runs
/// or a blocker asks for it; when the timer runs out the limiter steps down to step 1 at once, and to later steps
/// after their seconds of further idle time. Every touch renews the timer. Steps are (idle seconds, frames per second).
/// </summary>
public class QRXFrameRateLimiter : QRXIUpdatable, QRXISaveable
{
    public const float MAX_TIMER_DURATION = 10.0f;

    public static readonly QRXIntTuple[] defaultFramerateSteps = { new(0, 60), new(0, 20) };

    private readonly QRXIntTuple[] timeFramerateSteps;
    private readonly List<Func<bool>> frameRateLimiterBlockers = new();

    // Per world: the listeners of an ended world are not called by the next one.
    private static readonly RuntimeLocal<QRXEvent> started = new(() => new QRXEvent()), stopped = new(() => new QRXEvent());

    /// <summary>Raised when the target rate is set to a limited value (1 to 59).</summary>
    public static QRXEvent OnFrameRateLimiterStarted { get => started.Value; set => started.Value = value; }

    /// <summary>Raised when the target rate is set to any other value (the full rate).</summary>
    public static QRXEvent OnFrameRateLimiterStopped { get => stopped.Value; set => stopped.Value = value; }

    /// <summary>Raised on every counted frame, after the timer has been counted down.</summary>
    public QRXEvent<QRXTimeVals> OnFrameRateLimiterUpdateStart = new();

    /// <summary>Raised when the limiter leaves the full rate.</summary>
    public QRXEvent OnFrameRateLimiterStepDown = new();

    /// <summary>Takes the steps in use; fewer than two (or none) means the default steps (0, 60), (0, 20).</summary>
    public QRXFrameRateLimiter(QRXIntTuple[]? steps = null)
    {
        timeFramerateSteps = steps is { Length: >= 2 } ? (QRXIntTuple[])steps.Clone() : defaultFramerateSteps;
        ResetTimer(0);
    }

    public IReadOnlyList<QRXIntTuple> steps => timeFramerateSteps;

    /// <summary>The step in force; 0 is the full rate.</summary>
    public int currentFramerateIndex { get; private set; }

    /// <summary>Idle seconds left; below zero its magnitude is the idle time past the timer's end.</summary>
    public float timerCount { get; private set; }

    public bool isPaused { get; private set; }

    public bool frameRateLimiterBlocked { get; private set; }

    /// <summary>True while a blocker holds the full rate or the idle timer runs.</summary>
    public bool IsBlocked => frameRateLimiterBlocked || timerCount > 0;

    public int blockerCount => frameRateLimiterBlockers.Count;

    /// <summary>Back to the full rate; the timer becomes the larger of itself and the given time (at most 10 s).</summary>
    public void ResetTimer(float timeToAddToTimer)
    {
        currentFramerateIndex = 0;
        SetFrameRate(timeFramerateSteps[0].item2);
        timerCount = Math.Max(timerCount, Math.Min(timeToAddToTimer, MAX_TIMER_DURATION));
    }

    public virtual void DoUpdate(QRXTimeVals timeVals)
    {
        if (isPaused) return;
        timerCount -= timeVals.deltaGameTime;
        OnFrameRateLimiterUpdateStart.Trigger(timeVals);
        if (timerCount > 0) return;

        if (AnyBlockerHolds())
        {
            if (frameRateLimiterBlocked) return;
            currentFramerateIndex = 0;
            SetFrameRate(timeFramerateSteps[0].item2);
            frameRateLimiterBlocked = true;
            return;
        }

        frameRateLimiterBlocked = false;
        int last = timeFramerateSteps.Length - 1;
        if (currentFramerateIndex == 0)
        {
            SetFrameRate(timeFramerateSteps[1].item2);
            currentFramerateIndex = 1;
            OnFrameRateLimiterStepDown.Trigger();
        }
        else if (currentFramerateIndex < last && timeFramerateSteps.Length > 2)
        {
            float idlePastTimer = Math.Abs(timerCount);
            for (int i = 2; i < timeFramerateSteps.Length && timeFramerateSteps[i].item1 <= idlePastTimer; i++)
                currentFramerateIndex = i;
            SetFrameRate(timeFramerateSteps[currentFramerateIndex].item2);
        }
    }

    private bool AnyBlockerHolds()
    {
        // Asked every frame: walked over a rented copy (a blocker may add or remove blockers).
        var blockers = ListPool<Func<bool>>.RentCopyOf(frameRateLimiterBlockers);
        try
        {
            foreach (var blocker in blockers)
                if (blocker()) return true;
            return false;
        }
        finally { ListPool<Func<bool>>.Return(blockers); }
    }

    public void Pause() => isPaused = true;
    public void Resume() => isPaused = false;

    public void ResetAndPause()
    {
        ResetTimer(0);
        Pause();
    }

    /// <summary>Adds the blocker unless an equal one (same target and method) is listed.</summary>
    public void AddFrameRateLimiterBlocker(Func<bool> blocker)
    {
        if (blocker is null || frameRateLimiterBlockers.Contains(blocker)) return;
        frameRateLimiterBlockers.Add(blocker);
    }

    public void RemoveFrameRateLimiterBlocker(Func<bool> blocker)
    {
        if (blocker is not null) frameRateLimiterBlockers.Remove(blocker);
    }

    /// <summary>Sets the engine's target frame rate when it differs, announcing whether the limit starts or stops.</summary>
    public static void SetFrameRate(int newFrameRate)
    {
        var time = EngineRuntime.CurrentOrNull?.Time;
        if (time is null || time.TargetFrameRate == newFrameRate) return;
        if (newFrameRate >= 1 && newFrameRate <= 59) OnFrameRateLimiterStarted.Trigger();
        else OnFrameRateLimiterStopped.Trigger();
        time.TargetFrameRate = newFrameRate;
    }

    public virtual void SaveMyData(QRXIStorageWriter writer) { }
    public virtual void LoadMyData(QRXIStorageReader reader) { }
    public virtual void DoFirstUpdate() { }
}
