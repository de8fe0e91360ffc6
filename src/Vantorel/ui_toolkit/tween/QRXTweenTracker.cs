/*
 * Counts tweeners down by hooking a completion handler onto each one; the handler takes its
 * tweener out of the list and fires the callback once the lists are empty. Stopping empties the
 * lists directly and can fire the same callback. Tracking or starting nothing does not fire it.
 */
namespace Vantorel.UI;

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
        // A tweener that has already completed may not report completion again, and would keep the
        // list from emptying.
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
        // Walks a copy, because a tweener that completes during the loop removes itself from the
        // list.
        foreach (var t in activeTweeners.ToArray()) t.Start();
        if (argStartNestedTrackers)
            foreach (var n in nestedTweenTrackers) n.StartAllTweens(true);
    }

    public void StopAllTweens(bool argCallOnAllTweensComplete, bool argTweenValuesToEnd, bool argCallTweenersOnComplete)
    {
        // Must come before the removals: their completion handlers can empty the list and would
        // otherwise fire the unwanted callback.
        if (!argCallOnAllTweensComplete) _onAllTweensComplete = null;
        foreach (var t in activeTweeners.ToArray()) t.Remove(argTweenValuesToEnd, argCallTweenersOnComplete);
        activeTweeners.Clear();
        foreach (var n in nestedTweenTrackers) n.StopAllTweens(argCallOnAllTweensComplete, argTweenValuesToEnd, argCallTweenersOnComplete);
        nestedTweenTrackers.Clear();
        // Does nothing if a completion handler above already fired, since firing clears the
        // callback.
        if (argCallOnAllTweensComplete) FireAllComplete();
    }

    private void CheckAllComplete()
    {
        if (activeTweeners.Count == 0 && nestedTweenTrackers.Count == 0) FireAllComplete();
    }

    private void FireAllComplete()
    {
        var callback = _onAllTweensComplete;
        // Cleared before the call, so a callback that re-enters the tracker cannot fire itself
        // again and can subscribe a new one that survives.
        _onAllTweensComplete = null;
        callback?.Invoke();
    }
}
