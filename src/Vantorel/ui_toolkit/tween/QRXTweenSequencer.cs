using Vantorel.Core;

namespace Vantorel.UI;

public delegate void SequenceCompleteCallback(bool isCancelled, bool isUndo);

/// <summary>
/// Tweeners started together and completed when every one of them has started and stopped running.
/// A finished sequencer holds no tweeners; build a new one for each run.
/// </summary>
public class QRXTweenSequencer
{
    protected readonly List<QRXTweenerBase> tweeners = new();
    private bool _isPlaying;

    public event Action? onSequenceStarted;
    public event SequenceCompleteCallback? onSequenceCleanup;
    public event SequenceCompleteCallback? onSequenceCompleted;

    public bool isPlaying => _isPlaying;

    /// <summary>The tweeners not yet known to have completed.</summary>
    public IReadOnlyList<QRXTweenerBase> sequenceTweeners => tweeners;

    /// <summary>Ignored while playing (and for a null tweener).</summary>
    public void AddTweener(QRXTweenerBase? argTweener)
    {
        if (_isPlaying || argTweener is null) return;
        tweeners.Add(argTweener);
        argTweener.onTweenCompleted += CheckIfAllTweensCompleted;
    }

    public void StartSequence()
    {
        if (_isPlaying) return;
        foreach (var t in tweeners.ToArray()) t.Start();
        _isPlaying = true;
        onSequenceStarted?.Invoke();
        CheckIfAllTweensCompleted();
    }

    /// <summary>Takes out every tweener that has started and stopped running; completes the sequence when none is left.</summary>
    public void CheckIfAllTweensCompleted()
    {
        if (!_isPlaying) return;
        // At every completion of every tweener of the sequence: taken out in place (nothing runs meanwhile).
        tweeners.RemoveAll(static t => !t.tweenRunning && t.tweenStarted);
        if (tweeners.Count == 0) HandleSequenceCompleted(false, false);
    }

    protected virtual void HandleSequenceCompleted(bool isCancelled, bool isUndo)
    {
        if (!_isPlaying) return;
        _isPlaying = false;
        HandleCleanupSequence(isCancelled, isUndo);
        onSequenceCompleted?.Invoke(isCancelled, isUndo);
    }

    protected virtual void HandleCleanupSequence(bool isCancelled, bool isUndo)
    {
        StopAllTweeners(false);
        onSequenceCleanup?.Invoke(isCancelled, isUndo);
    }

    /// <summary>
    /// Stops every tweener where it is (dropped at the manager's next update) and runs its clean-up step at once;
    /// true when at least one had not completed.
    /// </summary>
    public bool StopAllTweeners(bool callOnComplete)
    {
        bool anyRunning = false;
        foreach (var t in tweeners.ToArray())
        {
            if (!t.tweenCompleted) anyRunning = true;
            t.Remove(false, callOnComplete);
            t.TweenRemovedFromManager();
        }
        tweeners.Clear();
        return anyRunning;
    }

    /// <summary>Stops the tweeners and completes the sequence as cancelled (nothing unless playing).</summary>
    public void CancelSequence(bool isUndoCancel, bool callTweenersOnComplete)
    {
        if (!_isPlaying) return;
        StopAllTweeners(callTweenersOnComplete);
        HandleSequenceCompleted(true, isUndoCancel);
    }

    /// <summary>Cleans up whether or not the sequence plays; no completed notification.</summary>
    public void ForceCleanupSequence(bool isCancelled, bool isUndo) => HandleCleanupSequence(isCancelled, isUndo);

    /// <summary>The largest delay + duration (twice the duration for PingPongOnce); 0 when empty.</summary>
    public float CalculateTotalDuration()
    {
        float total = 0f;
        foreach (var t in tweeners)
        {
            float length = t.delay + (t.style == PlayStyle.PingPongOnce ? 2f * t.duration : t.duration);
            if (length > total) total = length;
        }
        return total;
    }
}

/// <summary>A tweener that runs a whole sequencer, so a sequence can be delayed or nested like one tweener.</summary>
public class QRXSequenceTweener : QRXTweenerBase
{
    public QRXTweenSequencer? tweenSequence;

    public QRXSequenceTweener(QRXTweenSequencer? argSequence, float argDelay)
    {
        if (argSequence is null)
        {
            EndTween(false, false);
            return;
        }
        tweenSequence = argSequence;
        delay = argDelay;
        duration = argSequence.CalculateTotalDuration();
        style = PlayStyle.Once;
        easing = TweenEasing.Linear;
        onTweenBegan += () =>
        {
            if (!tweenCompleted) tweenSequence?.StartSequence();
        };
        onTweenCompleted += () => CancelSequenceTweener(false, true);
        onTweenCleanup += _ => CancelSequenceTweener(false, true);
    }

    public override void PerformTween(float argTweenFactor, bool isFinished) { }

    /// <summary>Waits past its computed duration while the sequence still plays.</summary>
    public override bool IsTweenReadyToEnd() => !(_tweenFactor >= 1f && tweenSequence is { isPlaying: true });

    public void CancelSequenceTweener(bool isUndoCancel, bool callTweenersOnComplete)
    {
        var sequence = tweenSequence;
        if (sequence is null) return;
        if (sequence.isPlaying) sequence.CancelSequence(isUndoCancel, callTweenersOnComplete);
        else if (!tweenStarted) sequence.ForceCleanupSequence(isUndoCancel, callTweenersOnComplete);
        tweenSequence = null;
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        tweenSequence = null;
    }
}

/// <summary>Watches tweeners and calls back once when all of them have completed; can start or stop them together.</summary>
public class QRXTweenTracker
{
    private Action? _onAllTweensComplete;
    private readonly List<QRXTweenerBase> activeTweeners = new();
    private readonly List<QRXTweenTracker> nestedTweenTrackers = new();

    public QRXTweenTracker() { }

    public QRXTweenTracker(params QRXTweenerBase?[] argTweeners) => TrackTweeners(argTweeners);

    public QRXTweenTracker(IEnumerable<QRXTweenerBase?> argTweeners) => TrackTweeners(argTweeners);

    /// <summary>One-shot: cleared when it fires.</summary>
    public event Action? onAllTweensComplete
    {
        add => _onAllTweensComplete += value;
        remove => _onAllTweensComplete -= value;
    }

    public int activeCount => activeTweeners.Count;

    /// <summary>Ignores a null or completed tweener.</summary>
    public void TrackTweener(QRXTweenerBase? argTweener)
    {
        if (argTweener is null || argTweener.tweenCompleted) return;
        var t = argTweener;
        t.onTweenCompleted += () =>
        {
            activeTweeners.Remove(t);
            CheckAllComplete();
        };
        activeTweeners.Add(t);
    }

    public void TrackTweeners(IEnumerable<QRXTweenerBase?>? argTweeners)
    {
        if (argTweeners is null) return;
        foreach (var t in argTweeners) TrackTweener(t);
    }

    public void StartAllTweens(bool argStartNestedTrackers)
    {
        foreach (var t in activeTweeners.ToArray()) t.Start();
        if (argStartNestedTrackers)
            foreach (var n in nestedTweenTrackers) n.StartAllTweens(true);
    }

    public void StopAllTweens(bool argCallOnAllTweensComplete, bool argTweenValuesToEnd, bool argCallTweenersOnComplete)
    {
        if (!argCallOnAllTweensComplete) _onAllTweensComplete = null;
        foreach (var t in activeTweeners.ToArray()) t.Remove(argTweenValuesToEnd, argCallTweenersOnComplete);
        activeTweeners.Clear();
        foreach (var n in nestedTweenTrackers) n.StopAllTweens(argCallOnAllTweensComplete, argTweenValuesToEnd, argCallTweenersOnComplete);
        nestedTweenTrackers.Clear();
        if (argCallOnAllTweensComplete) FireAllComplete();
    }

    private void CheckAllComplete()
    {
        if (activeTweeners.Count == 0 && nestedTweenTrackers.Count == 0) FireAllComplete();
    }

    private void FireAllComplete()
    {
        var callback = _onAllTweensComplete;
        _onAllTweensComplete = null;
        callback?.Invoke();
    }
}

/// <summary>
/// A sequencer variant with a speed multiplier for all its tweeners and no started notification; tweeners can join
/// while it plays, and <see cref="EndTweeners"/> jumps them all to their end.
/// </summary>
public class QRXTweenSequenceController
{
    private bool _isPlaying;
    protected readonly List<QRXTweenerBase> activeTweeners = new();

    public Action<bool, bool>? onSequenceCleanup;
    public Action<bool, bool>? onSequenceCompleted;

    public bool isPlaying => _isPlaying;

    public IReadOnlyList<QRXTweenerBase> sequenceTweeners => activeTweeners;

    public void AddTweener(QRXTweenerBase? argTweener)
    {
        if (argTweener is null) return;
        activeTweeners.Add(argTweener);
        argTweener.onTweenCompleted += CheckIfAllTweensCompleted;
    }

    public void StartSequence()
    {
        if (_isPlaying) return;
        _isPlaying = true;
        foreach (var t in activeTweeners.ToArray()) t.Start();
        if (activeTweeners.Count == 0) HandleSequenceCompleted(false, false);
    }

    /// <summary>Takes out every tweener that is not running (started or not); completes when none is left.</summary>
    public void CheckIfAllTweensCompleted()
    {
        activeTweeners.RemoveAll(static t => !t.tweenRunning);
        if (activeTweeners.Count == 0) HandleSequenceCompleted(false, false);
    }

    protected virtual void HandleSequenceCompleted(bool isCancelled, bool isUndo)
    {
        HandleCleanupSequence(isCancelled, isUndo);
        _isPlaying = false;
        onSequenceCompleted?.Invoke(isCancelled, isUndo);
    }

    protected virtual void HandleCleanupSequence(bool isCancelled, bool isUndo)
    {
        StopAllTweeners(false);
        onSequenceCleanup?.Invoke(isCancelled, isUndo);
    }

    /// <summary>Stops every tweener where it is (dropped at the manager's next update); true when any had not completed.</summary>
    public bool StopAllTweeners(bool callOnComplete)
    {
        bool anyRunning = false;
        foreach (var t in activeTweeners.ToArray())
        {
            if (!t.tweenCompleted) anyRunning = true;
            t.Remove(false, callOnComplete);
        }
        activeTweeners.Clear();
        return anyRunning;
    }

    public void CancelSequence(bool isUndoCancel, bool callOnComplete)
    {
        if (!_isPlaying) return;
        StopAllTweeners(callOnComplete);
        HandleSequenceCompleted(true, isUndoCancel);
    }

    /// <summary>Ends every tweener directly, from the last to the first (completions may take tweeners out of the list).</summary>
    public void EndTweeners(bool argTweenValueToEnd, bool argCallOnComplete)
    {
        for (int i = activeTweeners.Count - 1; i >= 0; i--)
        {
            if (i >= activeTweeners.Count) continue;
            activeTweeners[i].EndTween(argTweenValueToEnd, argCallOnComplete);
        }
    }

    public void SetSpeedMultiplier(float argTimeScale)
    {
        foreach (var t in activeTweeners) t.SetSpeedMultiplier(argTimeScale);
    }
}
