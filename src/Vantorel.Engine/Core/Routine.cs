using System.Collections;

namespace Vantorel.Engine;

/// <summary>A running routine; yielding it from another routine waits for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour? owner;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool realtime;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        owner?.routines.Remove(this);
    }
}
