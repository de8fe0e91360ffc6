using System.Globalization;
using Vantorel.Ads;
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

/// <summary>
/// Watches the real frame time while the game runs at the full rate, and raises <see cref="OnDevicePerformanceLow"/>
/// at most once a day when the rolling average has grown markedly beyond the device's own baseline. Switched on
/// by the ad parameters.
/// </summary>
public class QRXPerformanceMonitor : QRXISaveable
{
    public const int NUM_FRAMES_TO_SKIP = 2;
    public const int IDEAL_FPS_VALUE = 60;
    public const string TRACKING_ADPARAM = "bad_performance_tracking";
    public const string GRACE_PERIOD_ADPARAM = "bad_performance_grace_period";
    public const string ROLLING_WINDOW_ADPARAM = "bad_performance_rolling_window_time";
    public const string PERCENT_THRESHOLD_ADPARAM = "bad_performance_percent_threshold";
    public const string LAST_BAD_PERFORMANCE_DATE_KEY = "last_bad_performance_date";

    private readonly QRXAdParamsProvider adManager;
    private readonly QRXFrameRateLimiter frameRateLimiter;

    public QRXPerformanceMonitor(QRXAdParamsProvider adManager, QRXFrameRateLimiter frameRateLimiter)
    {
        this.adManager = adManager ?? throw new ArgumentNullException(nameof(adManager));
        this.frameRateLimiter = frameRateLimiter ?? throw new ArgumentNullException(nameof(frameRateLimiter));
        frameRateLimiter.OnFrameRateLimiterUpdateStart += OnLimiterFrame;
        frameRateLimiter.OnFrameRateLimiterStepDown += OnLimiterStepDown;
    }

    public QRXEvent OnDevicePerformanceLow = new();

    /// <summary>Whether the interface shows a view; set by whoever owns the interface manager (none shown when unset).</summary>
    public Func<bool>? isAnyViewDisplayed { get; set; }

    public bool badPerformanceTrackingIsOn { get; private set; }
    public int gracePeriod { get; private set; } = 30;
    public int rollingWindowTime { get; private set; } = 30;
    public float percentThreshold { get; private set; } = 0.5f;
    public int framesLeftToSkip { get; private set; }
    public int framesCounted { get; private set; }
    public float deltaTimeRollingAverage { get; private set; }
    public float deltaTimeBaseline { get; private set; }
    public bool hasLoggedBadPerformanceToday { get; private set; }
    public DateTime lastBadPerformanceDateTime { get; private set; } = DateTime.MinValue;

    /// <summary>Reads the switch and the tuning from the ad parameters.</summary>
    public void OnAdParamsReady()
    {
        badPerformanceTrackingIsOn = adManager.GetAdParamBool(TRACKING_ADPARAM, false);
        // Remote values are outside input: each is kept to a range that makes sense (a day of grace, an hour of window).
        gracePeriod = Math.Clamp(adManager.GetAdParamInt(GRACE_PERIOD_ADPARAM, 30), 0, 86_400);
        rollingWindowTime = Math.Clamp(adManager.GetAdParamInt(ROLLING_WINDOW_ADPARAM, 30), 1, 3_600);
        var thresholdText = adManager.GetAdParamString(PERCENT_THRESHOLD_ADPARAM, "0.5");
        percentThreshold = float.TryParse(thresholdText, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t)
            ? Math.Clamp(t, 0f, 100f) : 0.5f;
    }

    private void OnLimiterStepDown() => framesLeftToSkip = NUM_FRAMES_TO_SKIP;

    private void OnLimiterFrame(QRXTimeVals timeVals)
    {
        if (!ShouldCheck()) return;
        if (framesLeftToSkip > 0)
        {
            framesLeftToSkip--;
            return;
        }

        float dt = timeVals.deltaRealTime;
        int window = rollingWindowTime * IDEAL_FPS_VALUE;
        if (framesCounted < window)
        {
            deltaTimeRollingAverage = (dt + deltaTimeRollingAverage * framesCounted) / (framesCounted + 1);
            framesCounted++;
            return;
        }

        deltaTimeRollingAverage = (dt + deltaTimeRollingAverage * (window - 1)) / window;
        if (deltaTimeBaseline <= 0)
        {
            deltaTimeBaseline = deltaTimeRollingAverage;
        }
        else if (deltaTimeBaseline < deltaTimeRollingAverage * percentThreshold)
        {
            hasLoggedBadPerformanceToday = true;
            lastBadPerformanceDateTime = QRXDateTime.Now;
            OnDevicePerformanceLow.Trigger();
        }
    }

    private bool ShouldCheck()
    {
        if (!badPerformanceTrackingIsOn || adManager.isShowingAd || hasLoggedBadPerformanceToday) return false;
        if (frameRateLimiter.currentFramerateIndex != 0) return false;
        float gameTime = EngineRuntime.CurrentOrNull?.Time.Time ?? 0f;
        if (gameTime <= gracePeriod) return false;
        return isAnyViewDisplayed is null || !isAnyViewDisplayed();
    }

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetDateTime(LAST_BAD_PERFORMANCE_DATE_KEY, lastBadPerformanceDateTime);

    public void LoadMyData(QRXIStorageReader reader)
    {
        lastBadPerformanceDateTime = reader.GetDateTime(LAST_BAD_PERFORMANCE_DATE_KEY, DateTime.MinValue);
        hasLoggedBadPerformanceToday = lastBadPerformanceDateTime.Date == QRXDateTime.Today;
    }
}
