using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// A cooldown shared by every instance of a component (one sound family): it falls by the frame time once per
/// frame however many instances tick it, so the rate limit does not depend on how many instances are alive.
/// </summary>
public sealed class SharedCooldown
{
    private EngineRuntime? tickedRuntime;
    private int tickedFrame = -1;

    /// <summary>Seconds left; a sound may play while it is below 0.</summary>
    public float Value { get; set; }

    /// <summary>Subtracts the frame time, unless it was already subtracted in this frame.</summary>
    public void Tick(float deltaTime)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        int frame = runtime?.Time.FrameCount ?? -1;
        if (runtime is not null && ReferenceEquals(runtime, tickedRuntime) && frame == tickedFrame) return;
        tickedRuntime = runtime;
        tickedFrame = frame;
        Value -= deltaTime;
    }

    /// <summary>True (and the cooldown set to <paramref name="interval"/>) when it has run out.</summary>
    public bool TryConsume(float interval)
    {
        if (Value >= 0f) return false;
        Value = interval;
        return true;
    }
}
