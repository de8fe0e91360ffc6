/*
 * Drives a QRXSequenceQueue by hand, with no frame loop. Steps builds actions whose start and
 * cleanup delegates write to one shared Log, and stores the completion delegate a started step
 * receives in Complete, under the step's name. A test enqueues steps, calls BeginSequences and
 * then invokes Complete[name] to end the running step, so the order of the log entries shows how
 * the queue moves on. Complete has no entry for a step that has not started, so indexing it too
 * early throws.
 */
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>One step at a time, skipping with auto-skip, cancelling, and late or double completions.</summary>
public class SequenceQueueTests
{
    private sealed class Steps
    {
        public readonly List<string> Log = new();
        public readonly Dictionary<string, Action> Complete = new();

        /// <summary>
        /// The name is both the log label and the key in Complete, so names must differ within a
        /// test. The flag in the cleanup entry is False after a normal completion and True after a
        /// skip or a cancel.
        /// </summary>
        public QRXSequenceableAction Make(string name, bool skippable = true, bool autoSkippable = false)
            => new(done => { Log.Add($"start {name}"); Complete[name] = done; }, interrupted => Log.Add($"cleanup {name} {interrupted}"),
                skippable, autoSkippable);
    }

    [Fact]
    public void EmptyQueue_CompletesAtOnce()
    {
        int done = 0;
        var q = new QRXSequenceQueue();
        q.BeginSequences(() => done++, null, null);
        Assert.Equal(1, done);
        Assert.False(q.IsSequencePlaying());
    }

    [Fact]
    public void StepsRunInOrder_WithStartAndEndHandlers_ThenTheQueueCompletes()
    {
        var s = new Steps();
        int done = 0;
        var q = new QRXSequenceQueue();
        // The null between A and B has to be dropped: the expected log goes from A's end straight
        // to B's start.
        q.Enqueue(s.Make("A"), null, s.Make("B"));
        q.BeginSequences(() => done++, step => s.Log.Add("onStart"), step => s.Log.Add("onEnd"));
        s.Complete["A"]();
        s.Complete["B"]();
        Assert.Equal(new[] { "onStart", "start A", "cleanup A False", "onEnd", "onStart", "start B", "cleanup B False", "onEnd" }, s.Log);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SkippingA_CleansItUp_SkipsAutoSkippableB_AndStartsC()
    {
        var s = new Steps();
        var q = new QRXSequenceQueue();
        q.Enqueue(s.Make("A"), s.Make("B", autoSkippable: true), s.Make("C"));
        q.BeginSequences(null, null, null);
        q.SkipSequence();
        // B has a cleanup entry but no start entry: the skip of A carries on through a queued
        // auto-skippable step and ends at C, which is not one.
        Assert.Equal(new[] { "start A", "cleanup A True", "cleanup B True", "start C" }, s.Log);
        s.Complete["A"](); // a late report of the cancelled step is ignored
        Assert.Equal("start C", s.Log[^1]);
        Assert.True(q.IsSequencePlaying());
    }

    [Fact]
    public void SkippingAStepThatCannotBeSkipped_DoesNothing()
    {
        var s = new Steps();
        var q = new QRXSequenceQueue();
        q.Enqueue(s.Make("A", skippable: false), s.Make("B"));
        q.BeginSequences(null, null, null);
        q.SkipSequence();
        Assert.Equal(new[] { "start A" }, s.Log);
    }

    [Fact]
    public void AStepCompletingTwice_AdvancesTheQueueOnce()
    {
        var s = new Steps();
        var q = new QRXSequenceQueue();
        q.Enqueue(s.Make("A"), s.Make("B"), s.Make("C"));
        q.BeginSequences(null, null, null);
        s.Complete["A"]();
        // This is A's delegate again, while B is running. If it counted, B would be cleaned up and
        // C would start.
        s.Complete["A"]();
        Assert.Equal(new[] { "start A", "cleanup A False", "start B" }, s.Log);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void CancelAll_CleansUpTheCurrentStep_AndCompletesOnlyWhenAsked(bool performComplete, int expected)
    {
        var s = new Steps();
        int done = 0;
        var q = new QRXSequenceQueue();
        q.Enqueue(s.Make("A"), s.Make("B"));
        q.BeginSequences(() => done++, null, null);
        q.CancelAllSequences(performComplete);
        // B was queued but never started, and unlike an auto-skipped step it gets no cleanup when
        // everything is cancelled.
        Assert.Equal(new[] { "start A", "cleanup A True" }, s.Log);
        Assert.Equal(expected, done);
        Assert.Equal(0, q.queuedCount);
        Assert.False(q.IsSequencePlaying());
    }

    [Fact]
    public void InsertAtFront_RunsRightAfterTheCurrentStep()
    {
        var s = new Steps();
        var q = new QRXSequenceQueue();
        q.Enqueue(s.Make("A"), s.Make("B"));
        q.BeginSequences(null, null, null);
        q.InsertAtFront(s.Make("X"));
        s.Complete["A"]();
        Assert.Equal("start X", s.Log[^1]);
    }

    [Fact]
    public void ActionStep_CancelledWithItsCallback_CleansUpInterrupted_AndReportsCompletion()
    {
        var s = new Steps();
        int reported = 0;
        var step = s.Make("A");
        step.StartSequence(() => reported++);
        step.CancelSequence(true, false);
        // The repeated cancel must change nothing: one cleanup entry and one report in total.
        step.CancelSequence(true, false);
        Assert.Equal(new[] { "start A", "cleanup A True" }, s.Log);
        Assert.Equal(1, reported);
    }
}
