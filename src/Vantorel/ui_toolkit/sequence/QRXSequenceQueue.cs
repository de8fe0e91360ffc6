using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>A skippable step of a sequence queue, updated each frame while it is the current step.</summary>
public interface QRXISequence : QRXIUpdatable
{
    bool canBeSkipped { get; }
    bool canBeAutoSkipped { get; }
    void StartSequence(Action argOnComplete);
    void CancelSequence(bool argPerformCallback, bool argImmediate);
    void SkipSequence();
}

/// <summary>
/// A step made of two callbacks: the action (handed the completion to call when done) and an optional clean-up
/// that runs exactly once, with false when the step finished by itself and true when it was cancelled or skipped first.
/// </summary>
public class QRXSequenceableAction : QRXISequence
{
    private readonly Action<Action> sequencedAction;
    private Action<bool>? cleanupAction;
    private Action? onCompleteCallback;
    private bool _isInterrupted;

    public QRXSequenceableAction(Action<Action> sequencedAction, Action<bool>? cleanupAction, bool argCanBeSkipped, bool argCanBeAutoSkipped)
    {
        this.sequencedAction = sequencedAction ?? throw new ArgumentNullException(nameof(sequencedAction));
        this.cleanupAction = cleanupAction;
        canBeSkipped = argCanBeSkipped;
        canBeAutoSkipped = argCanBeAutoSkipped;
    }

    public virtual bool canBeSkipped { get; set; }
    public virtual bool canBeAutoSkipped { get; set; }

    public virtual void StartSequence(Action argOnComplete)
    {
        Action? completion = null;
        completion = () =>
        {
            RunCleanup(_isInterrupted);
            argOnComplete?.Invoke();
            if (ReferenceEquals(onCompleteCallback, completion)) onCompleteCallback = null;
        };
        onCompleteCallback = completion;
        sequencedAction(completion);
    }

    public virtual void CancelSequence(bool argPerformCallback, bool argImmediate)
    {
        _isInterrupted = true;
        if (argPerformCallback)
        {
            var completion = onCompleteCallback;
            onCompleteCallback = null;
            completion?.Invoke();
        }
        else
        {
            RunCleanup(true);
        }
    }

    public virtual void SkipSequence()
    {
        _isInterrupted = true;
        RunCleanup(true);
    }

    public virtual void DoUpdate(QRXTimeVals timeVals) { }

    private void RunCleanup(bool interrupted)
    {
        var cleanup = cleanupAction;
        cleanupAction = null;
        cleanup?.Invoke(interrupted);
    }
}

public delegate void SequenceHandler(QRXISequence argSequenceToHandle);

/// <summary>
/// Runs queued steps one at a time: each starts when the previous one reports completion; a tap can skip the
/// current step (and the auto-skippable steps after it). A step that reports late (after it was cancelled or
/// replaced), or twice, is ignored.
/// </summary>
public class QRXSequenceQueue : QRXIUpdatable
{
    private readonly LinkedList<QRXISequence> sequences = new();
    private QRXISequence? _currSequence;
    private Action? onCompleteCB;
    private SequenceHandler? onSequenceStart;
    private SequenceHandler? onSequenceEnd;

    public QRXISequence? currSequence => _currSequence;

    /// <summary>Steps still waiting to run.</summary>
    public int queuedCount => sequences.Count;

    public void Enqueue(params QRXISequence?[]? argSequenceToAdd)
    {
        if (argSequenceToAdd is null) return;
        foreach (var s in argSequenceToAdd)
            if (s is not null) sequences.AddLast(s);
    }

    public void InsertAtFront(QRXISequence? argSequenceToInsert)
    {
        if (argSequenceToInsert is not null) sequences.AddFirst(argSequenceToInsert);
    }

    public void BeginSequences(Action? argOnComplete, SequenceHandler? argOnStart, SequenceHandler? argOnEnd)
    {
        onCompleteCB = argOnComplete;
        onSequenceStart = argOnStart;
        onSequenceEnd = argOnEnd;
        StartNextSequence();
    }

    public void DoUpdate(QRXTimeVals timeVals) => _currSequence?.DoUpdate(timeVals);

    public bool IsSequencePlaying() => _currSequence is not null;

    public void SkipSequence()
    {
        if (_currSequence is null || !_currSequence.canBeSkipped) return;
        CancelCurrentSequence(false);
        while (sequences.First is { } head && head.Value.canBeAutoSkipped)
        {
            sequences.RemoveFirst();
            head.Value.SkipSequence();
        }
        StartNextSequence();
    }

    public void CancelCurrentSequence(bool argPerformCallback)
    {
        var current = _currSequence;
        _currSequence = null;
        current?.CancelSequence(argPerformCallback, true);
    }

    public void CancelAllSequences(bool argPerformComplete)
    {
        CancelCurrentSequence(false);
        Finish(argPerformComplete);
    }

    private void StartNextSequence()
    {
        if (sequences.First is null)
        {
            Finish(true);
            return;
        }
        var step = sequences.First.Value;
        sequences.RemoveFirst();
        _currSequence = step;
        onSequenceStart?.Invoke(step);
        step.StartSequence(() =>
        {
            if (!ReferenceEquals(_currSequence, step)) return;
            onSequenceEnd?.Invoke(step);
            StartNextSequence();
        });
    }

    private void Finish(bool performComplete)
    {
        var complete = onCompleteCB;
        _currSequence = null;
        sequences.Clear();
        onCompleteCB = null;
        onSequenceStart = null;
        onSequenceEnd = null;
        if (performComplete) complete?.Invoke();
    }
}
