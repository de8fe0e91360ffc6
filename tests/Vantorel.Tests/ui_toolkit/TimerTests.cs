/*
 * Feeds chosen frame times to the timers through a TweenTestWorld and watches their callbacks,
 * states and membership in the manager. Start only queues a timer; the next update takes it in and
 * ticks it in the same pass, so the first frame after Start already counts in full. A stopped
 * timer stays managed through the update that finds it stopped and leaves in the one after. xUnit
 * creates the class anew for each test case, so each has its own world and managers.
 */
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Countdown, count-up, interval and frame timers through the timer manager.</summary>
public class TimerTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void CountdownOfOneSecondAt015Frames_CompletesOnTheSeventhTick_InStateStop()
    {
        // The callback captures tick, which is also the loop variable below, so completedAt holds
        // the number of the frame that completed the timer; -1 would mean it never did.
        int tick = 0, completedAt = -1;
        QRXTimerBase.States stateSeen = QRXTimerBase.States.NotStarted;
        var timer = new QRXCountdownTimer(1f, t => { completedAt = tick; stateSeen = t.currentState; });
        timer.Start();
        for (tick = 1; tick <= 10; tick++) world.Frame(0.15f);
        // Six ticks of 0.15 s use up 0.9 s of the second. The seventh would take the time to
        // -0.05, but it is held at exactly 0.
        Assert.Equal(7, completedAt);
        Assert.Equal(QRXTimerBase.States.Stop, stateSeen);
        Assert.Equal(0f, timer.time);
    }

    [Fact]
    public void StartedTimerTicksInTheUpdateItJoins_AndAStoppedOneIsRemovedTwoUpdatesLater()
    {
        var timer = new QRXCountdownTimer(0.1f, null);
        timer.Start();
        Assert.False(world.Timers.IsManaged(timer));
        world.Frame(0.2f); // joins and ticks: done
        Assert.Equal(QRXTimerBase.States.Stop, timer.currentState);
        world.Frame(0.2f); // found stopped
        Assert.True(world.Timers.IsManaged(timer));
        world.Frame(0.2f); // removed
        Assert.False(world.Timers.IsManaged(timer));
    }

    [Fact]
    public void CountdownStartedAtZero_CompletesAtItsFirstTick()
    {
        int done = 0;
        world.Timers.StartCountdownTimer(0f, _ => done++);
        // A frame of zero seconds still ticks, and a countdown with nothing left completes in it.
        world.Frame(0f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void CountupStopsAtItsTarget_AndWithTargetMinusOneCountsForEver()
    {
        var to = new QRXCountupTimer(0.5f, 0f, null);
        var forever = new QRXCountupTimer(QRXCountupTimer.NO_TARGET, 0f, null);
        to.Start();
        forever.Start();
        world.Frames(20, 0.2f);
        // The third tick would bring this timer to 0.6, so it is cut back to its target, while the
        // one without a target gathers 20 × 0.2 = 4 s.
        Assert.Equal(0.5f, to.time);
        Assert.Equal(QRXTimerBase.States.Stop, to.currentState);
        Assert.Equal(QRXTimerBase.States.Running, forever.currentState);
        Assert.Equal(4f, forever.time, 4);
    }

    [Fact]
    public void IntervalOf008_FiresTwiceInOneTickOf02()
    {
        int fired = 0;
        var timer = new QRXIntervalTimer(0.08f, _ => fired++);
        timer.Start();
        world.Frame(0.2f);
        Assert.Equal(2, fired);
        // The tick to 0.2 passes the marks at 0.08 and 0.16, hence two calls. The next mark stays
        // on the 0.08 grid at 0.24 and is not counted anew from 0.2, so no time is lost between
        // ticks.
        Assert.Equal(0.24f, timer.nextIntervalTime, 5);
        Assert.Equal(QRXTimerBase.States.Running, timer.currentState);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void IntervalOfZeroOrLess_FiresOncePerTick_InsteadOfLoopingForEver(float interval)
    {
        int fired = 0;
        var timer = new QRXIntervalTimer(interval, _ => fired++);
        timer.Start();
        world.Frames(3, 0.2f);
        // With a step of zero or less the next mark would never get ahead of the timer's time, and
        // catching up mark by mark would not end. One call per tick gives 3 for 3 frames.
        Assert.Equal(3, fired);
    }

    [Fact]
    public void IntervalStoppedByItsCallback_FiresNoMoreInThatTick()
    {
        int fired = 0;
        var timer = new QRXIntervalTimer(0.05f, t => { fired++; t.Stop(); });
        timer.Start();
        world.Frame(0.2f);
        // Marks at 0.05, 0.10 and 0.15 lie within this one tick, so catching up has to check the
        // state after each callback.
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void FrameTimer_CompletesAtItsNthTick_WhateverTheFrameTimes(int frames, int expectedTick)
    {
        int tick = 0, completedAt = -1;
        var timer = new QRXFrameTimer(frames, _ => completedAt = tick);
        timer.Start();
        float[] times = { 0f, 0.2f, 0.001f, 0.15f, 0.2f };
        for (tick = 1; tick <= times.Length; tick++) world.Frame(times[tick - 1]);
        // Frames of 0 s count like any other: with 3 asked for, the third tick completes although
        // only 0.201 s have passed. A count of 0 acts like 1, because completion needs a tick.
        Assert.Equal(expectedTick, completedAt);
    }

    [Fact]
    public void PauseThenStartResumes_AndStartOnAStoppedTimerDoesNothing()
    {
        var timer = new QRXCountupTimer(QRXCountupTimer.NO_TARGET, 0f, null);
        timer.Start();
        world.Frame(0.1f);
        timer.Pause();
        world.Frame(0.1f);
        Assert.Equal(0.1f, timer.time, 5);
        timer.Start();
        world.Frame(0.1f);
        Assert.Equal(0.2f, timer.time, 5);
        timer.Stop();
        // Start resumes a paused timer but not a stopped one; that needs its state set back to
        // NotStarted first, as the re-arming test does.
        timer.Start();
        world.Frames(3, 0.1f);
        Assert.Equal(QRXTimerBase.States.Stop, timer.currentState);
        Assert.False(world.Timers.IsManaged(timer));
    }

    [Fact]
    public void StartingTwiceBeforeTheNextUpdate_QueuesOnce()
    {
        int fired = 0;
        var timer = new QRXIntervalTimer(0.1f, _ => fired++);
        world.Timers.StartTimer(timer);
        world.Timers.StartTimer(timer);
        world.Frame(0.1f);
        // The 0.1 s mark is reached exactly and counts. A duplicate entry in the queue would tick
        // the timer twice in this frame.
        Assert.Equal(1, fired);
        Assert.Equal(1, world.Timers.managedCount);
    }

    [Fact]
    public void TimerStoppedBeforeJoining_NeverTicksNorCallsBack()
    {
        int fired = 0;
        var timer = new QRXCountdownTimer(0.1f, _ => fired++);
        timer.Start();
        // The timer is only queued at this point, so the next update has to discard it instead of
        // taking it in.
        timer.Stop();
        world.Frames(3, 0.2f);
        Assert.Equal(0, fired);
        Assert.False(world.Timers.IsManaged(timer));
    }

    [Fact]
    public void StopAndCallCompleteDelegate_CallsBackInStateStop()
    {
        QRXTimerBase.States? seen = null;
        var timer = new QRXCountdownTimer(5f, t => seen = t.currentState);
        // The timer was never started, so the callback runs inside this call and needs no update.
        timer.StopAndCallCompleteDelegate();
        Assert.Equal(QRXTimerBase.States.Stop, seen);
    }

    [Theory]
    [InlineData(0)] // re-armed inside its own callback
    [InlineData(1)] // re-armed a frame after it stopped, while its removal is pending
    public void ReArmedCountdown_RunsAgain(int framesBeforeReArm)
    {
        int fired = 0;
        QRXCountdownTimer? timer = null;
        timer = new QRXCountdownTimer(0.2f, t =>
        {
            fired++;
            // The state goes back first, since Start ignores a stopped timer, and the time is
            // refilled because it ended at 0. The check on fired limits this to one re-arm;
            // otherwise the timer would go on for ever.
            if (fired == 1 && framesBeforeReArm == 0) { t.SetTimerState(QRXTimerBase.States.NotStarted); t.SetTime(0.2f); t.Start(); }
        });
        timer.Start();
        world.Frame(0.2f);
        Assert.Equal(1, fired);
        world.Frames(framesBeforeReArm, 0.05f);
        if (framesBeforeReArm > 0)
        {
            timer.SetTimerState(QRXTimerBase.States.NotStarted);
            timer.SetTime(0.2f);
            timer.Start();
        }
        // In the second case the removal pending from the first run must not take the re-armed
        // timer out before it fires. The spare frames would also reveal a third call.
        world.Frames(5, 0.2f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void AnExceptionInOneTimer_IsLogged_AndTheOthersTick()
    {
        int good = 0;
        world.Timers.StartCountdownTimer(0f, _ => throw new InvalidOperationException("boom"));
        world.Timers.StartIntervalTimer(0.1f, _ => good++);
        world.Frame(0.1f);
        Assert.Equal(1, good);
        Assert.True(world.Logged("QRXTimerManager"));
    }
}
