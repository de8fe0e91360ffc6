using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// A multicast event: a subscriber set that refuses duplicates, and a trigger that calls a snapshot of the
/// subscribers, so listeners may subscribe and unsubscribe while it runs. A listener bound to a destroyed engine
/// object is dropped with a warning instead of being called.
///
/// Each trigger walks a snapshot of its own: a listener that triggers the same event again starts a new walk
/// over a new snapshot, and the outer walk goes on over the snapshot it began with, so no walk calls a listener
/// twice. Snapshots are kept per nesting depth and reused, so triggering allocates nothing once warmed up.
/// </summary>
public abstract class QRXEventBase<T> where T : Delegate
{
    public const string DuplicateSubscribeWarning = "Unable to register event as listener was already added";
    public const string NullTargetWarning = "Invoking event with a null target [{0}]: a listener must unsubscribe from the event when its object is destroyed";

    /// <summary>The subscribers in the order they subscribed; null until the first subscription.</summary>
    protected QRXOrderedSet<T>? registeredDelegates;

    /// <summary>The snapshot of the outermost trigger; reused by every later trigger of this event.</summary>
    protected List<T>? delegatesToCall;

    /// <summary>Snapshots of triggers running inside a trigger of this event (index = depth − 1).</summary>
    private List<List<T>>? nestedSnapshots;
    private int triggerDepth;

    /// <summary>Warn when a listener subscribes a second time.</summary>
    public bool logMultipleSubscribes = true;

    /// <summary>True when a free-standing function (one bound to no object) counts as a dead listener.</summary>
    protected virtual bool FreeFunctionsAreDead => false;

    public int listenerCount => registeredDelegates?.Count ?? 0;

    public void Subscribe(T listener)
    {
        if (listener is null) return;
        registeredDelegates ??= new QRXOrderedSet<T>();
        if (!registeredDelegates.Add(listener) && logMultipleSubscribes) EngineLog.Warning(DuplicateSubscribeWarning);
    }

    public void Unsubscribe(T listener)
    {
        if (listener is null) return;
        registeredDelegates?.Remove(listener);
    }

    public void ClearAll() => registeredDelegates?.Clear();

    public bool IsSubscribed(T listener) => listener is not null && registeredDelegates is not null && registeredDelegates.Contains(listener);

    /// <summary>Fills the outermost snapshot with the subscribers; false when there are none.</summary>
    protected bool PrepareForCall()
    {
        if (registeredDelegates is null || registeredDelegates.Count == 0) return false;
        delegatesToCall ??= new List<T>();
        Fill(delegatesToCall);
        return true;
    }

    private void Fill(List<T> snapshot)
    {
        snapshot.Clear();
        foreach (var d in registeredDelegates!) snapshot.Add(d);
    }

    /// <summary>Calls every listener of a snapshot taken now with <paramref name="args"/>.</summary>
    protected void Run<TArgs>(in TArgs args, Action<T, TArgs> call)
    {
        List<T> snapshot;
        if (triggerDepth == 0)
        {
            if (!PrepareForCall()) return;
            snapshot = delegatesToCall!;
        }
        else
        {
            if (registeredDelegates is null || registeredDelegates.Count == 0) return;
            nestedSnapshots ??= new List<List<T>>();
            while (nestedSnapshots.Count < triggerDepth) nestedSnapshots.Add(new List<T>());
            snapshot = nestedSnapshots[triggerDepth - 1];
            Fill(snapshot);
        }

        triggerDepth++;
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var listener = snapshot[i];
                object? target = listener.Target;
                bool dead = target is EngineObject eo ? !EngineObject.IsAlive(eo) : target is null && FreeFunctionsAreDead;
                if (dead)
                {
                    EngineLog.Warning(string.Format(NullTargetWarning, i));
                    registeredDelegates!.Remove(listener);
                    continue;
                }
                if (registeredDelegates!.Contains(listener)) call(listener, args);
            }
        }
        finally
        {
            triggerDepth--;
            snapshot.Clear(); // hold no listener beyond the trigger
        }
    }
}
