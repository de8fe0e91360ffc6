namespace Vantorel.UI;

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
