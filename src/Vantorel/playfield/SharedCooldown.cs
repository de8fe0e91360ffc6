using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A cooldown shared by every instance of a component (one sound family): it falls by the frame time once per
/// frame however many instances tick it, so the rate limit does not depend on how many instances are alive.
/// </summary>
public sealed class SharedCooldown
{
    private sealed class State
    {
        public float value;
        public int tickedFrame = -1;
    }

    /// <summary>Each world has its own cooldown; a new world starts at 0.</summary>
    private readonly RuntimeLocal<State> world = new(() => new State());

    /// <summary>Seconds left; a sound may play while it is below 0.</summary>
    public float Value
    {
        get => world.Value.value;
        set => world.Value.value = value;
    }

    /// <summary>Subtracts the frame time, unless it was already subtracted in this frame.</summary>
    public void Tick(float deltaTime)
    {
        var state = world.Value;
        var runtime = EngineRuntime.CurrentOrNull;
        int frame = runtime?.Time.FrameCount ?? -1;
        if (runtime is not null && frame == state.tickedFrame) return;
        state.tickedFrame = frame;
        state.value -= deltaTime;
    }

    /// <summary>True (and the cooldown set to <paramref name="interval"/>) when it has run out.</summary>
    public bool TryConsume(float interval)
    {
        if (Value >= 0f) return false;
        Value = interval;
        return true;
    }
}
