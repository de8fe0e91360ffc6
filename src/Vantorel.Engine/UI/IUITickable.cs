using System.Runtime.CompilerServices;

namespace Vantorel.Engine.UI;

/// <summary>Something the UI system advances once a frame after the updates (press timers, text input).</summary>
public interface IUITickable
{
    /// <summary>False when it no longer needs ticks.</summary>
    bool UITick(float unscaledDeltaTime);
}
