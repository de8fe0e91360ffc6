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
