/*
 * Averages real frame times and raises an event when the average grows too far above a baseline
 * measured in the same session. OnAdParamsReady supplies the switch and tuning, and LoadMyData
 * restores the date of the last report. The limiter then drives the work through its two events: a
 * step down sets frames to skip, and each update start passes through ShouldCheck before it
 * counts. The first full window fills the average, the next counted frame sets the baseline, and
 * later frames are compared with it.
 */
using System.Globalization;
using Vantorel.Ads;
using Vantorel.Engine;

namespace Vantorel.Core;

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
    /// <summary>
    /// Stops all further measuring through ShouldCheck once set; LoadMyData recomputes it from the
    /// saved date.
    /// </summary>
    public bool hasLoggedBadPerformanceToday { get; private set; }
    public DateTime lastBadPerformanceDateTime { get; private set; } = DateTime.MinValue;

    /// <summary>Reads the switch and the tuning from the ad parameters.</summary>
    public void OnAdParamsReady()
    {
        badPerformanceTrackingIsOn = adManager.GetAdParamBool(TRACKING_ADPARAM, false);
        // Remote values are outside input: each is kept to a range that makes sense (a day of grace, an hour of window).
        gracePeriod = Math.Clamp(adManager.GetAdParamInt(GRACE_PERIOD_ADPARAM, 30), 0, 86_400);
        // The minimum of 1 keeps the window at 60 frames or more, so the averaging never divides
        // by zero.
        rollingWindowTime = Math.Clamp(adManager.GetAdParamInt(ROLLING_WINDOW_ADPARAM, 30), 1, 3_600);
        var thresholdText = adManager.GetAdParamString(PERCENT_THRESHOLD_ADPARAM, "0.5");
        // Clamp would let NaN through, so the finite test comes first; unreadable or non-finite
        // text gives 0.5.
        percentThreshold = float.TryParse(thresholdText, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t)
            ? Math.Clamp(t, 0f, 100f) : 0.5f;
    }

    private void OnLimiterStepDown() => framesLeftToSkip = NUM_FRAMES_TO_SKIP;

    private void OnLimiterFrame(QRXTimeVals timeVals)
    {
        if (!ShouldCheck()) return;
        // Skipped frames are consumed only when ShouldCheck passes, so the count waits out ads and
        // open views.
        if (framesLeftToSkip > 0)
        {
            framesLeftToSkip--;
            return;
        }

        float dt = timeVals.deltaRealTime;
        // The window is counted in frames, not measured in seconds: 30 gives 30 * 60 = 1800
        // counted frames, however long they take.
        int window = rollingWindowTime * IDEAL_FPS_VALUE;
        if (framesCounted < window)
        {
            // Plain mean while the window fills: an average of 0.016 over 3 frames and a new 0.020
            // give (0.020 + 0.048) / 4 = 0.017.
            deltaTimeRollingAverage = (dt + deltaTimeRollingAverage * framesCounted) / (framesCounted + 1);
            framesCounted++;
            return;
        }

        // Once full, no old frames are stored: the new one gets a weight of 1/window and the
        // previous average keeps the rest.
        deltaTimeRollingAverage = (dt + deltaTimeRollingAverage * (window - 1)) / window;
        // The first average after filling becomes the baseline and stays fixed. With a threshold
        // of 0.5 and a baseline of 0.016, the event needs an average above 0.032; a smaller
        // threshold demands a larger slowdown.
        if (deltaTimeBaseline <= 0)
        {
            deltaTimeBaseline = deltaTimeRollingAverage;
        }
        else if (deltaTimeBaseline < deltaTimeRollingAverage * percentThreshold)
        {
            // Flag and date are set before the trigger, so listeners already see the report as
            // made.
            hasLoggedBadPerformanceToday = true;
            lastBadPerformanceDateTime = QRXDateTime.Now;
            OnDevicePerformanceLow.Trigger();
        }
    }

    private bool ShouldCheck()
    {
        if (!badPerformanceTrackingIsOn || adManager.isShowingAd || hasLoggedBadPerformanceToday) return false;
        if (frameRateLimiter.currentFramerateIndex != 0) return false;
        // Without a running world the time is 0, which never exceeds the grace period, so nothing
        // is measured.
        float gameTime = EngineRuntime.CurrentOrNull?.Time.Time ?? 0f;
        if (gameTime <= gracePeriod) return false;
        return isAnyViewDisplayed is null || !isAnyViewDisplayed();
    }

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetDateTime(LAST_BAD_PERFORMANCE_DATE_KEY, lastBadPerformanceDateTime);

    public void LoadMyData(QRXIStorageReader reader)
    {
        lastBadPerformanceDateTime = reader.GetDateTime(LAST_BAD_PERFORMANCE_DATE_KEY, DateTime.MinValue);
        // Only the calendar day counts, and the MinValue default for a missing key leaves tracking
        // open.
        hasLoggedBadPerformanceToday = lastBadPerformanceDateTime.Date == QRXDateTime.Today;
    }
}
