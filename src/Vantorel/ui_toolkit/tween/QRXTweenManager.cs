using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>
/// Advances every started tweener once per frame. A started tweener joins at the next update, a completed or
/// removed one is dropped at the start of a later update; the list being walked never changes during the walk.
/// </summary>
public class QRXTweenManager : QRXSingletonManagerBehaviour<QRXTweenManager>
{
    public const int NUM_STARTING_TWEENS = 104;

    private readonly QRXOrderedSet<QRXTweenerBase> managedTweeners = new(NUM_STARTING_TWEENS * 4);
    private readonly QRXOrderedSet<QRXTweenerBase> tweenersToAdd = new(NUM_STARTING_TWEENS);
    private readonly QRXOrderedSet<QRXTweenerBase> tweenersToRemove = new(NUM_STARTING_TWEENS);
    private bool blockFrameRateTweenerActive;

    public override void DoFirstUpdate() { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    /// <summary>Number of tweeners advanced each frame (joined and not yet dropped).</summary>
    public int managedCount => managedTweeners.Count;

    public bool IsManaged(QRXTweenerBase argTweener) => managedTweeners.Contains(argTweener);

    internal bool IsWaiting(QRXTweenerBase argTweener) => tweenersToAdd.Contains(argTweener);

    /// <summary>Makes the room for <paramref name="count"/> more tweeners than run now, to be started and dropped
    /// without allocating (before a volley, for the motions it may start).</summary>
    public void Reserve(int count)
    {
        managedTweeners.Reserve(count);
        tweenersToAdd.Reserve(count);
        tweenersToRemove.Reserve(count);
    }

    /// <summary>Lets go of the kept room beyond what <paramref name="count"/> more tweeners than run now need (at a
    /// stage's start, after a larger stage); <see cref="Reserve"/> makes it again before a moment that needs more.</summary>
    public void TrimSpares(int count)
    {
        managedTweeners.TrimSpares(count, NUM_STARTING_TWEENS * 4);
        tweenersToAdd.TrimSpares(count, NUM_STARTING_TWEENS);
        tweenersToRemove.TrimSpares(count, NUM_STARTING_TWEENS);
    }

    public void StartTween(QRXTweenerBase? argTweenerToAdd)
    {
        if (argTweenerToAdd is null)
        {
            QRXLogger.LogError("Attempting to add a null tweener");
            return;
        }
        tweenersToRemove.Remove(argTweenerToAdd);
        if (tweenersToAdd.Add(argTweenerToAdd) && argTweenerToAdd.delay <= 0f)
        {
            blockFrameRateTweenerActive |= argTweenerToAdd.blockFrameRateLimiter;
            argTweenerToAdd.SampleTween(0f, false);
        }
    }

    public void RemoveTweener(QRXTweenerBase? argTweenerToRemove, bool argTweenValueToEnd, bool argCallOnComplete)
    {
        if (argTweenerToRemove is null)
        {
            QRXLogger.LogError("Attempting to remove a null tweener");
            return;
        }
        if (tweenersToRemove.Contains(argTweenerToRemove)) return;
        argTweenerToRemove.EndTween(argTweenValueToEnd, argCallOnComplete);
        if (managedTweeners.Contains(argTweenerToRemove)) tweenersToRemove.Add(argTweenerToRemove);
        tweenersToAdd.Remove(argTweenerToRemove);
    }

    public void ResetTweener(QRXTweenerBase? argTweenerToReset)
    {
        if (argTweenerToReset is null)
        {
            QRXLogger.LogError("Attempting to reset a null tweener");
            return;
        }
        tweenersToRemove.Remove(argTweenerToReset);
        argTweenerToReset.Reset();
    }

    public bool IsTweenerWaitingToStart(QRXTweenerBase? argTweener)
    {
        if (argTweener is null)
        {
            QRXLogger.LogError("Attempting to check if a null tweener has started");
            return false;
        }
        return tweenersToAdd.Contains(argTweener);
    }

    /// <summary>Whether a tweener that holds the frame-rate limiter at full rate ran in the last update (or was started since).</summary>
    public bool AreBlockFrameRateTweenersActive() => blockFrameRateTweenerActive;

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        // 1. Join.
        foreach (var t in tweenersToAdd) managedTweeners.Add(t);
        tweenersToAdd.Clear();

        // 2. Drop. Taken one at a time: a clean-up callback may start, remove or reset tweeners meanwhile.
        while (tweenersToRemove.Count > 0)
        {
            var t = tweenersToRemove.First();
            tweenersToRemove.Remove(t);
            managedTweeners.Remove(t);
            try
            {
                t.TweenRemovedFromManager();
            }
            catch (Exception ex)
            {
                QRXLogger.LogExceptionWithDetails("QRXTweenManager", "Exception during tween's clean-up", ex);
            }
        }

        // 3. Advance.
        blockFrameRateTweenerActive = false;
        // Callbacks run here may start, remove or reset tweeners: that changes only the join and drop sets.
        foreach (var t in managedTweeners)
        {
            // A tweener removed earlier in this walk has ended; a group that stopped it may already have emptied it,
            // and it must not start over before it is dropped.
            if (tweenersToRemove.Contains(t))
            {
                blockFrameRateTweenerActive |= t.blockFrameRateLimiter;
                continue;
            }
            try
            {
                t.DoUpdate(argTimeVals);
            }
            catch (Exception ex)
            {
                QRXLogger.LogExceptionWithDetails("QRXTweenManager", "Exception during tween's DoUpdate function", ex);
            }
            blockFrameRateTweenerActive |= t.blockFrameRateLimiter;
            if (t.tweenCompleted) tweenersToRemove.Add(t);
        }
    }

    // ----- target queries -----

    public static bool IsTweenerForTarget<TargetType>(QRXTweenerBase? tweener, TargetType target) where TargetType : class
        => tweener is QRXITargetTweener<TargetType> tt && tt.target is not null && ReferenceEquals(tt.target, target);

    public List<QRXTweenerBase> GetTweenersForTarget<TargetType>(TargetType target) where TargetType : class
    {
        var result = new List<QRXTweenerBase>();
        foreach (var t in managedTweeners) if (IsTweenerForTarget(t, target)) result.Add(t);
        foreach (var t in tweenersToAdd) if (IsTweenerForTarget(t, target)) result.Add(t);
        return result;
    }

    public bool HasTweenersForTarget<TargetType>(TargetType target) where TargetType : class
    {
        foreach (var t in managedTweeners) if (IsTweenerForTarget(t, target)) return true;
        foreach (var t in tweenersToAdd) if (IsTweenerForTarget(t, target)) return true;
        return false;
    }

    public void RemoveTweenersForTarget<TargetType>(TargetType target, bool argTweenValueToEnd, bool argCallOnComplete) where TargetType : class
    {
        foreach (var t in GetTweenersForTarget(target)) RemoveTweener(t, argTweenValueToEnd, argCallOnComplete);
    }
}
