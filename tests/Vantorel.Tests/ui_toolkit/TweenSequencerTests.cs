/*
 * Checks the classes that treat several tweeners as one: the sequencer, a tweener that wraps a
 * sequencer, the tracker and the controller. The tests build groups mostly from Tween, whose
 * tweeners write nothing, start them, and feed frames through a TweenTestWorld. Results are read
 * from the tweeners' states and from the group events, which Log records in order with their
 * flags; the first flag tells whether the sequence was cancelled. The first frame after a start
 * only takes the tweeners in, so three frames of 0.2 s advance them by 0.4 s. SequencerStopTests
 * covers a cancel that comes while the manager is walking its list.
 */
using Vantorel.Core;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Groups of tweeners: the sequencer, the sequence tweener, the tracker and the sequence controller.</summary>
public class TweenSequencerTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The callback is empty because only timing and completion matter here, and linear easing lets
    /// tweenFactor be read as the share of the duration that has passed.
    /// </summary>
    private static QRXGenericTweener Tween(float duration, float delay = 0f, PlayStyle style = PlayStyle.Once)
        => new((f, _) => { }, duration, delay, TweenEasing.Linear, null, style);

    private sealed class Log
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Must be called before StartSequence: an empty sequencer raises all three events inside
        /// that call.
        /// </summary>
        public void Watch(QRXTweenSequencer s)
        {
            s.onSequenceStarted += () => Lines.Add("started");
            s.onSequenceCleanup += (c, u) => Lines.Add($"cleanup {c} {u}");
            s.onSequenceCompleted += (c, u) => Lines.Add($"completed {c} {u}");
        }
    }

    [Fact]
    public void TotalDuration_IsTheLongestDelayPlusDuration_PingPongOnceCountedTwice()
    {
        var s = new QRXTweenSequencer();
        Assert.Equal(0f, s.CalculateTotalDuration());
        s.AddTweener(Tween(0.5f, 0.2f));
        s.AddTweener(Tween(0.3f, 0f, PlayStyle.PingPongOnce));
        s.AddTweener(Tween(0f, 1f));
        s.AddTweener(Tween(0.4f, 0f, PlayStyle.Loop));
        // The four give 0.2 + 0.5 = 0.7, 2 × 0.3 = 0.6, 1 + 0 = 1 and 0.4, so the one with nothing
        // but a delay decides. The looping tweener counts for a single pass.
        Assert.Equal(1f, s.CalculateTotalDuration(), 5);
    }

    [Fact]
    public void EmptySequencer_StartsAndCompletesAtOnce()
    {
        var s = new QRXTweenSequencer();
        var log = new Log();
        log.Watch(s);
        s.StartSequence();
        // Cleanup comes before completed, so a completion handler meets a sequence that has
        // already been cleaned up.
        Assert.Equal(new[] { "started", "cleanup False False", "completed False False" }, log.Lines);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void SequencerCompletesOnceAfterItsLastTweener_AndIgnoresAddsWhilePlaying()
    {
        var s = new QRXTweenSequencer();
        var log = new Log();
        log.Watch(s);
        var a = Tween(0.2f);
        var b = Tween(0.4f, 0.2f);
        s.AddTweener(a);
        s.AddTweener(b);
        s.StartSequence();
        // Had this been accepted, the sequence could not complete within the 13 frames run below,
        // which last 2.6 s.
        s.AddTweener(Tween(5f));
        world.Frames(3, 0.2f);
        Assert.True(a.tweenCompleted);
        // After 0.4 s of movement a has finished its 0.2 s, while b needs its delay of 0.2 plus
        // 0.4 s.
        Assert.True(s.isPlaying);
        world.Frames(10, 0.2f);
        Assert.True(b.tweenCompleted);
        Assert.Equal(new[] { "started", "cleanup False False", "completed False False" }, log.Lines);
    }

    [Fact]
    public void CancelWithoutCompletions_StopsTweenersWhereTheyAre_AndReportsCancelledOnce()
    {
        int tweenerCompletions = 0;
        var s = new QRXTweenSequencer();
        var log = new Log();
        log.Watch(s);
        var a = Tween(1f);
        a.onTweenCompleted += () => tweenerCompletions++;
        s.AddTweener(a);
        s.StartSequence();
        world.Frames(3, 0.2f);
        s.CancelSequence(true, false);
        // The first cancel ended the sequence, so this one finds nothing playing and must raise no
        // further events.
        s.CancelSequence(true, false);
        Assert.Equal(0.4f, a.tweenFactor, 5);
        // Completed here means ended, not arrived: the factor stays at 0.4 and the tweener's own
        // callback is not raised.
        Assert.True(a.tweenCompleted);
        Assert.Equal(0, tweenerCompletions);
        Assert.Equal(new[] { "started", "cleanup True True", "completed True True" }, log.Lines);
        world.Frames(2, 0.2f);
        Assert.Equal(0.4f, a.tweenFactor, 5); // stopped tweeners never run again
    }

    [Fact]
    public void CancelWithCompletions_CompletesFromInsideTheStop_AsNotCancelled()
    {
        int tweenerCompletions = 0;
        var s = new QRXTweenSequencer();
        var log = new Log();
        log.Watch(s);
        var a = Tween(1f);
        a.onTweenCompleted += () => tweenerCompletions++;
        s.AddTweener(a);
        s.StartSequence();
        world.Frames(2, 0.2f);
        s.CancelSequence(true, true);
        Assert.Equal(1, tweenerCompletions);
        // Stopping the last tweener raises its completion, which the sequencer takes as the normal
        // end while still inside CancelSequence. The events therefore carry False, and no second
        // pair with True follows.
        Assert.Equal(new[] { "started", "cleanup False False", "completed False False" }, log.Lines);
    }

    [Fact]
    public void SequenceTweener_WaitsForASequenceThatOutlastsItsComputedDuration()
    {
        var inner = new QRXTweenSequencer();
        var a = Tween(0.4f);
        inner.AddTweener(a);
        var wrapper = new QRXSequenceTweener(inner, 0.2f);
        // The wrapper measures the sequence when it is constructed, and a lasts 0.4 s. The tweener
        // added next does not change that value.
        Assert.Equal(0.4f, wrapper.duration, 5);
        var late = Tween(1f); // added after the wrapper measured the sequence
        inner.AddTweener(late);
        int wrapperDone = 0;
        wrapper.onTweenCompleted += () => wrapperDone++;
        wrapper.Start();
        world.Frames(6, 0.2f);
        Assert.True(inner.isPlaying);
        Assert.True(wrapper.tweenFactor >= 1f);
        // A factor of 1 is not enough. The wrapper holds its completion back while the inner
        // sequence is playing, or whatever waits for it would go on while late is still moving.
        Assert.Equal(0, wrapperDone);
        world.Frames(10, 0.2f);
        Assert.False(inner.isPlaying);
        Assert.True(late.tweenCompleted);
        Assert.Equal(1, wrapperDone);
    }

    [Fact]
    public void SequenceTweenerRemovedWhileItsSequencePlays_CancelsTheSequence()
    {
        var inner = new QRXTweenSequencer();
        var log = new Log();
        log.Watch(inner);
        inner.AddTweener(Tween(2f));
        var wrapper = new QRXSequenceTweener(inner, 0f);
        wrapper.Start();
        world.Frames(3, 0.2f);
        Assert.True(inner.isPlaying);
        wrapper.Remove(false, true);
        // The inner sequence ends inside Remove, with no further frame; otherwise its tweeners
        // would run on after their wrapper is gone.
        Assert.False(inner.isPlaying);
        Assert.Contains(log.Lines, l => l.StartsWith("completed"));
        Assert.Null(wrapper.tweenSequence);
    }

    [Fact]
    public void SequenceTweenerWithoutASequence_IsCompletedOnTheSpot()
    {
        var wrapper = new QRXSequenceTweener(null, 0.5f);
        // The constructor already marks the wrapper completed, before a handler can be attached,
        // so callers have to look at this state and not wait for onTweenCompleted.
        Assert.True(wrapper.tweenCompleted);
        Assert.False(wrapper.tweenRunning);
    }

    [Fact]
    public void Tracker_FiresOnceAfterTheLaterTweener()
    {
        int fired = 0;
        var a = Tween(0.2f);
        var b = Tween(0.6f);
        // The null entry has to be left out of the count, or the tracker would wait for a
        // completion that cannot come.
        var tracker = new QRXTweenTracker(a, b, null);
        tracker.onAllTweensComplete += () => fired++;
        tracker.StartAllTweens(true);
        world.Frames(3, 0.2f);
        Assert.True(a.tweenCompleted);
        Assert.Equal(0, fired);
        world.Frames(5, 0.2f);
        Assert.Equal(1, fired);
        // Everything has finished, so a stop that asks for the callbacks must still not fire the
        // tracker again.
        tracker.StopAllTweens(true, true, true);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void StoppingATracker_FiresItOnlyWhenAsked(bool callOnAll, int expected)
    {
        int fired = 0;
        var tracker = new QRXTweenTracker(new[] { Tween(1f), Tween(2f) });
        tracker.onAllTweensComplete += () => fired++;
        tracker.StartAllTweens(false);
        world.Frame(0.2f);
        tracker.StopAllTweens(callOnAll, true, true);
        // These frames would show an event that arrives late, when the manager drops the stopped
        // tweeners.
        world.Frames(3, 0.2f);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Controller_EndTweenersJumpsAllToTheirEnd_AndCompletesOnce()
    {
        var values = new float[3];
        var c = new QRXTweenSequenceController();
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy per pass. It would otherwise share i, which is 3 by
            // the time the tweeners run, and index past the array.
            int k = i;
            c.AddTweener(new QRXGenericTweener((f, _) => values[k] = f, 1f + i, 0f, TweenEasing.QuadOut));
        }
        int completed = 0;
        c.onSequenceCompleted += (cancelled, undo) => { completed++; Assert.False(cancelled); };
        c.StartSequence();
        world.Frames(2, 0.2f);
        c.EndTweeners(true, true);
        // The durations are 1, 2 and 3 s and only 0.2 s have passed, so these values can only come
        // from the jump to the end.
        Assert.Equal(new[] { 1f, 1f, 1f }, values);
        Assert.Equal(1, completed);
        Assert.False(c.isPlaying);
    }

    [Fact]
    public void Controller_TakesTweenersWhilePlaying_AndSpeedsThemUp()
    {
        var c = new QRXTweenSequenceController();
        var a = Tween(1f);
        c.AddTweener(a);
        c.StartSequence();
        var b = Tween(1f);
        // Unlike the sequencer, the controller accepts a tweener while it is playing; here the
        // caller starts it.
        c.AddTweener(b);
        b.Start();
        world.Frame(0.1f);
        c.SetSpeedMultiplier(3f);
        world.Frame(0.1f);
        // The first frame only joins both tweeners; the second counts 0.1 s three times, which is
        // 0.3 of their 1 s.
        Assert.Equal(0.3f, a.tweenFactor, 5);
        Assert.Equal(0.3f, b.tweenFactor, 5);
        Assert.Equal(2, c.sequenceTweeners.Count);
    }

    [Fact]
    public void Controller_EmptyStartCompletesAtOnce_AndCancelReportsCancelled()
    {
        var results = new List<(bool, bool)>();
        var empty = new QRXTweenSequenceController();
        empty.onSequenceCompleted += (x, y) => results.Add((x, y));
        empty.StartSequence();
        var c = new QRXTweenSequenceController();
        c.onSequenceCompleted += (x, y) => results.Add((x, y));
        c.AddTweener(Tween(1f));
        c.StartSequence();
        world.Frame(0.2f);
        c.CancelSequence(true, false);
        Assert.Equal(new[] { (false, false), (true, true) }, results);
    }
}

/// <summary>
/// Covers a cancel made by one tweener while another of the same update is still to be walked. A
/// pooled tweener that ran on after its sequence was cancelled would go on calling back an owner
/// that has let go of it.
/// </summary>
public class SequencerStopTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void PooledTweenerStoppedByASequenceEarlierInTheSameWalk_DoesNotRunAgain()
    {
        var values = new List<float>();
        var s = new QRXTweenSequencer();
        var pooled = QRXFloatValueTweener.GetPooledTween(0f, 1f, values.Add, 1f);
        s.AddTweener(pooled);
        var stopper = new QRXGenericTweener(0.25f, () => s.CancelSequence(false, false));
        stopper.Start();       // joins before the pooled tweener, so it is walked first
        s.StartSequence();
        // The first frame joins and the next two add 0.2 s, short of the stopper's 0.25, so the
        // pooled tweener has run but the cancel is still to come.
        world.Frames(3, 0.1f);
        Assert.NotEmpty(values);
        // Cleared before the cancelling frame, so that even a sample taken later in that same walk
        // makes the test fail.
        values.Clear();
        world.Frame(0.1f);     // the stopper's delay runs out: the sequence is cancelled mid-walk
        Assert.True(stopper.tweenCompleted);
        world.Frames(3, 0.1f);
        Assert.Empty(values);
        Assert.False(world.Tweens.IsManaged(pooled));
    }
}
