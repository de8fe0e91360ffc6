/*
 * Tests the frame-rate limiter, the frame-rate tracker and the performance monitor by feeding them
 * frame times by hand. In the QRXTimeVals pairs the first number runs the limiter's idle timer
 * down, and the second is the real time that the monitor averages. The monitor is not updated
 * directly here: it gets its frames through the limiter it was built with, so its tests drive the
 * limiter too. It measures only after the ad parameters have switched it on.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.Core;

public class FrameRateLimiterTests : CoreTestBase
{
    private int started, stopped;

    /// <summary>
    /// The two events are static, so Dispose must take the handlers off again, or they would keep a
    /// finished test alive and go on counting for it.
    /// </summary>
    public FrameRateLimiterTests()
    {
        QRXFrameRateLimiter.OnFrameRateLimiterStarted += CountStarted;
        QRXFrameRateLimiter.OnFrameRateLimiterStopped += CountStopped;
    }

    private void CountStarted() => started++;
    private void CountStopped() => stopped++;

    public override void Dispose()
    {
        QRXFrameRateLimiter.OnFrameRateLimiterStarted -= CountStarted;
        QRXFrameRateLimiter.OnFrameRateLimiterStopped -= CountStopped;
        base.Dispose();
    }

    private static int TargetRate => Time.TargetFrameRate;

    private static void Idle(QRXFrameRateLimiter limiter, float seconds, float frame = 0.25f)
    {
        // The small tolerance keeps rounding from adding a frame: 0.5 s in frames of 0.25 s is two
        // updates.
        for (float t = 0; t < seconds - 1e-4f; t += frame) limiter.DoUpdate(new QRXTimeVals(frame, frame));
    }

    [Fact]
    public void DefaultSteps_StayAtSixtyWhileTheTimerRuns_ThenDropToTwentyOnce_AndATouchRestoresSixty()
    {
        var limiter = new QRXFrameRateLimiter();
        int stepDowns = 0;
        limiter.OnFrameRateLimiterStepDown += () => stepDowns++;
        Assert.Equal(60, TargetRate);
        started = stopped = 0;

        limiter.ResetTimer(1);
        Idle(limiter, 0.5f);
        Assert.Equal(60, TargetRate);
        Assert.True(limiter.IsBlocked);

        Idle(limiter, 0.5f);
        Assert.Equal(20, TargetRate);
        Assert.Equal(1, stepDowns);
        // Started is raised when the rate is first lowered, stopped when the full rate comes back.
        Assert.Equal((1, 0), (started, stopped));
        Assert.False(limiter.IsBlocked);

        Idle(limiter, 3f);
        Assert.Equal(1, stepDowns);
        Assert.Equal((1, 0), (started, stopped));

        limiter.ResetTimer(1); // a touch
        Assert.Equal(60, TargetRate);
        Assert.Equal((1, 1), (started, stopped));
        limiter.ResetTimer(1); // another touch: nothing changes, nothing is raised
        Assert.Equal((1, 1), (started, stopped));
    }

    [Theory]
    [InlineData(0f, 25f, 10f)]   // capped at 10 s
    [InlineData(5f, 1f, 5f)]     // a shorter reset keeps the time left
    [InlineData(-3f, 1f, 1f)]    // idle past the end: the reset wins
    [InlineData(-3f, 0f, 0f)]
    public void ResetTimer_TakesTheLargerOfTheTimeLeftAndTheRequest(float timeLeft, float request, float expected)
    {
        var limiter = new QRXFrameRateLimiter();
        // A negative time left is reached by idling: for -3 the timer is set to 0 and one update
        // of 3 s then runs it past the end.
        limiter.ResetTimer(Math.Max(timeLeft, 0));
        if (timeLeft < 0) limiter.DoUpdate(new QRXTimeVals(-timeLeft, -timeLeft));
        limiter.ResetTimer(request);
        Assert.Equal(expected, limiter.timerCount, 3);
        Assert.Equal(0, limiter.currentFramerateIndex);
    }

    [Fact]
    public void Blocker_HoldsTheFullRateOnce_AndWhenReleasedTheNextFrameStepsDownAtOnce()
    {
        var limiter = new QRXFrameRateLimiter();
        // No time was put on the timer of this new limiter, so a single frame steps it down.
        Idle(limiter, 0.25f);
        Assert.Equal(20, TargetRate);

        bool animating = true;
        int asked = 0;
        Func<bool> blocker = () => { asked++; return animating; };
        limiter.AddFrameRateLimiterBlocker(blocker);
        limiter.AddFrameRateLimiterBlocker(blocker);
        Assert.Equal(1, limiter.blockerCount);
        started = stopped = 0;

        Idle(limiter, 1f);
        Assert.Equal(60, TargetRate);
        // One second is four frames of 0.25 s, and four questions show that the second
        // registration of the same blocker was ignored.
        Assert.Equal(4, asked);
        Assert.Equal((0, 1), (started, stopped));
        Assert.True(limiter.IsBlocked);

        animating = false;
        Idle(limiter, 0.25f);
        Assert.Equal(20, TargetRate);
        Assert.Equal((1, 1), (started, stopped));

        limiter.RemoveFrameRateLimiterBlocker(blocker);
        limiter.RemoveFrameRateLimiterBlocker(blocker);
        Assert.Equal(0, limiter.blockerCount);
    }

    [Fact]
    public void LaterSteps_FollowAfterTheirSecondsOfFurtherIdleTime()
    {
        // Each pair is (seconds, rate), and the seconds count from the moment the timer runs out,
        // not from the previous step. With 1 s on the timer, 30 comes at 1 s, 20 at 1 + 5 = 6 s
        // and 10 at 1 + 20 = 21 s, not at 26 s.
        var limiter = new QRXFrameRateLimiter(new[] { new QRXIntTuple(0, 60), new QRXIntTuple(0, 30), new QRXIntTuple(5, 20), new QRXIntTuple(20, 10) });
        limiter.ResetTimer(1);
        var seen = new List<(float idle, int rate)>();
        for (int frame = 1; frame <= 100; frame++)
        {
            limiter.DoUpdate(new QRXTimeVals(0.25f, 0.25f));
            seen.Add((frame * 0.25f, TargetRate));
        }
        int RateAt(float idle) => seen.First(s => Math.Abs(s.idle - idle) < 1e-4f).rate;
        Assert.Equal(60, RateAt(0.75f));
        Assert.Equal(30, RateAt(1f));
        Assert.Equal(30, RateAt(5.75f));
        Assert.Equal(20, RateAt(6f));
        Assert.Equal(20, RateAt(20.75f));
        Assert.Equal(10, RateAt(21f));
        Assert.Equal(10, RateAt(25f));
    }

    [Fact]
    public void FewerThanTwoSteps_UseTheDefaults()
    {
        Assert.Equal(new[] { (0, 60), (0, 20) }, new QRXFrameRateLimiter(new[] { new QRXIntTuple(0, 30) }).steps.Select(s => (s.item1, s.item2)));
        Assert.Equal(2, new QRXFrameRateLimiter(null).steps.Count);
    }

    [Fact]
    public void ResetAndPause_HoldsTheFullRateUntilResumed()
    {
        var limiter = new QRXFrameRateLimiter();
        limiter.ResetAndPause();
        Idle(limiter, 5f);
        Assert.Equal(60, TargetRate);
        limiter.Resume();
        Idle(limiter, 0.25f);
        Assert.Equal(20, TargetRate);
    }

    [Fact]
    public void Tracker_PublishesFramesPerSecondOnTheFrameWhoseSumReachesOneSecond()
    {
        var tracker = new QRXFrameRateTracker();
        // 29 frames of 1/30 s sum to about 0.967 s, so nothing is published yet; the 30th
        // completes the second and the frame count starts again at 0.
        for (int i = 0; i < 29; i++) tracker.DoUpdate(new QRXTimeVals(1 / 30f, 1 / 30f));
        Assert.Equal(0f, tracker.fps);
        tracker.DoUpdate(new QRXTimeVals(1 / 30f, 1 / 30f));
        Assert.Equal(30f, tracker.fps, 1);
        Assert.Equal(0, tracker.fpsFrameCount);
    }
}

public class PerformanceMonitorTests : CoreTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the limiter exists before the test
    /// world is set up; the monitor is made in the constructor body and takes its ad parameters
    /// provider from the finished world.
    /// </summary>
    private readonly QRXFrameRateLimiter limiter = new();
    private readonly QRXPerformanceMonitor monitor;
    private int lowEvents;

    public PerformanceMonitorTests()
    {
        monitor = new QRXPerformanceMonitor(QRXAdParamsProvider.instance, limiter);
        monitor.OnDevicePerformanceLow += () => lowEvents++;
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(monitor.OnAdParamsReady);
        limiter.ResetTimer(10);
        host.Step(); // game time since start-up above a grace period of 0
    }

    private void Frames(int count, float realSeconds)
    {
        // The first value is 0, so these frames do not run the idle timer down, however many are
        // sent.
        for (int i = 0; i < count; i++) limiter.DoUpdate(new QRXTimeVals(0f, realSeconds));
    }

    [Fact]
    public void IsInertUntilTheAdParametersSwitchItOn()
    {
        Frames(3000, 0.1f);
        Assert.Equal(0, monitor.framesCounted);
        SetAdParams(("bad_performance_tracking", "false"));
        Frames(10, 0.1f);
        Assert.Equal(0, monitor.framesCounted);
    }

    [Fact]
    public void Baseline_IsTakenOnThe1801stFrame_AndASlowerDeviceRaisesOneEventThatDay()
    {
        SetAdParams(("bad_performance_tracking", "true"), ("bad_performance_grace_period", "0"));
        // Neither value was sent, so these are the defaults. A 30 s window at 60 frames per second
        // is 1800 frames, and the baseline is taken on the next one.
        Assert.Equal((30, 0.5f), (monitor.rollingWindowTime, monitor.percentThreshold));

        Frames(1800, 1 / 60f);
        Assert.Equal(0f, monitor.deltaTimeBaseline);
        Frames(1, 1 / 60f);
        Assert.Equal(1 / 60f, monitor.deltaTimeBaseline, 5);

        Frames(300, 0.1f); // the average is still below twice the baseline
        Assert.Equal(0, lowEvents);
        // Twice the baseline is about 0.033 s; these further frames of 0.1 s push the average over
        // it, yet only one event is raised.
        Frames(3000, 0.1f);
        Assert.Equal(1, lowEvents);
        Assert.True(monitor.hasLoggedBadPerformanceToday);
        Assert.Equal(now, monitor.lastBadPerformanceDateTime);

        // Saved and loaded the same day: still silent. Loaded on a later day: watching again.
        var store = new QRXDictionaryStorage();
        monitor.SaveMyData(store);
        monitor.LoadMyData(store);
        Assert.True(monitor.hasLoggedBadPerformanceToday);
        // The loaded date is compared with the test clock, so moving the clock a day on clears the
        // flag. Ten slow frames are then enough for a second event, far fewer than a new baseline
        // would need.
        now = now.AddDays(1);
        monitor.LoadMyData(store);
        Assert.False(monitor.hasLoggedBadPerformanceToday);
        Frames(10, 0.1f);
        Assert.Equal(2, lowEvents);
    }

    [Fact]
    public void NothingIsMeasured_WhileAnAdOrAViewShows_OrBelowTheFullRate_AndTwoFramesAreSkippedAfterAStepDown()
    {
        // "1" switches tracking on as "true" does, and a threshold that is not a number leaves the
        // default of 0.5.
        SetAdParams(("bad_performance_tracking", "1"), ("bad_performance_grace_period", "0"), ("bad_performance_percent_threshold", "x"));
        Assert.Equal(0.5f, monitor.percentThreshold);

        QRXAdParamsProvider.instance.isShowingAd = true;
        Frames(5, 0.02f);
        QRXAdParamsProvider.instance.isShowingAd = false;
        bool viewShown = true;
        monitor.isAnyViewDisplayed = () => viewShown;
        Frames(5, 0.02f);
        Assert.Equal(0, monitor.framesCounted);
        viewShown = false;

        limiter.DoUpdate(new QRXTimeVals(20f, 0.02f)); // the timer runs out: counted at full rate, then a step down
        Assert.Equal(1, monitor.framesCounted);
        Frames(3, 0.02f); // below the full rate
        Assert.Equal(1, monitor.framesCounted);
        limiter.ResetTimer(10);
        Frames(3, 0.02f); // two skipped, one counted
        Assert.Equal(2, monitor.framesCounted);
    }

    [Fact]
    public void GracePeriod_WaitsForGameTimeSinceStartUp()
    {
        SetAdParams(("bad_performance_tracking", "true"), ("bad_performance_grace_period", "1"));
        // Frames does not move the host's clock, and the constructor stepped it by a single frame,
        // so the 1 s grace period is not over until the host is stepped below.
        Frames(5, 0.02f);
        Assert.Equal(0, monitor.framesCounted);
        host.StepSeconds(1.1);
        Frames(5, 0.02f);
        Assert.Equal(5, monitor.framesCounted);
    }
}
