/*
 * Drives iterator bodies as routines, each with a stack of iterators whose top one runs. Start
 * advances a new routine at once; after that, Run is called with a phase, asks IsReady whether
 * each routine's wait is over, and lets Advance carry the ready ones to their next wait. Stopping
 * only clears IsRunning and leaves the owner's list; the entry in the active list stays until the
 * sweep that ends Run.
 */
using System.Collections;

namespace Vantorel.Engine;

/// <summary>Runs routines: started at once up to their first wait, resumed in the frame phase their wait names.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<Routine> active = new();
    private readonly List<Routine> scratch = new();

    internal RoutineScheduler(EngineRuntime runtime) { this.runtime = runtime; }

    public int Count => active.Count;

    /// <summary>Starts a routine owned by a behaviour (null owner: runs until it ends).</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        if (owner is not null)
        {
            if (!owner.gameObject.ActiveInHierarchy || owner.IsBeingDestroyed)
            {
                EngineLog.Warning($"Routine not started: {owner.Name} is inactive or destroyed.");
                r.IsRunning = false;
                return r;
            }
            owner.routines.Add(r);
        }
        active.Add(r);
        Advance(r);
        return r;
    }

    internal enum Phase { Update, FixedUpdate, EndOfFrame }

    internal void Run(Phase phase)
    {
        // Iterates a copy, because a resumed body may start routines and so add to the active
        // list; those are first looked at in the next Run.
        scratch.Clear();
        scratch.AddRange(active);
        foreach (var r in scratch)
        {
            if (!r.IsRunning) continue;
            // An owner that is merely inactive also ends its routines for good; they do not resume
            // when it is active again.
            if (r.owner is not null && (r.owner.destroyed || !r.owner.gameObject.ActiveInHierarchy)) { r.Stop(); continue; }
            if (IsReady(r, phase)) Advance(r);
        }
        active.RemoveAll(r => !r.IsRunning);
    }

    private bool IsReady(Routine r, Phase phase)
    {
        switch (r.waitingOn)
        {
            case null: return phase == Phase.Update;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.FixedUpdate;
            case WaitForSeconds:
            case WaitForSecondsRealtime:
                if (phase != Phase.Update) return false;
                double now = r.realtime ? runtime.Time.UnscaledTimeAsDouble : runtime.Time.TimeAsDouble;
                // A wait of 0.5 begun at time 2.0 ends in the first Update whose time is 2.5 or
                // more.
                return now >= r.resumeAt;
            case WaitUntil u: return phase == Phase.Update && u.Predicate();
            case WaitWhile w: return phase == Phase.Update && !w.Predicate();
            // If the inner routine ends later in the same pass, the waiting one goes on in the
            // next Update.
            case Routine inner: return phase == Phase.Update && !inner.IsRunning;
            default: return phase == Phase.Update;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                r.Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            // A yielded iterator runs at once, in this same call; the outer one goes on when it is
            // popped.
            if (y is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            r.waitingOn = y;
            switch (y)
            {
                case WaitForSeconds s:
                    r.realtime = false;
                    r.resumeAt = runtime.Time.TimeAsDouble + s.Seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.realtime = true;
                    r.resumeAt = runtime.Time.UnscaledTimeAsDouble + s.Seconds;
                    break;
            }
            return;
        }
        r.IsRunning = false;
        r.owner?.routines.Remove(r);
    }

    internal void StopAllOf(Behaviour owner)
    {
        // Copied first, since Stop removes from the list being walked.
        foreach (var r in owner.routines.ToArray()) r.Stop();
        owner.routines.Clear();
    }
}
