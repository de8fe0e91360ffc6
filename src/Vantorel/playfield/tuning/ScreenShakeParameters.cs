using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>A camera shake: its length, amplitude, oscillation rate and how the amplitude decays.</summary>
[Serializable]
public sealed class ScreenShakeParameters
{
    public float duration = 0.2f;
    public float magnitude = 0.15f;
    public float frequency = 20f;
    public TweenEasing decayEasing = TweenEasing.QuadIn;

    public ScreenShakeParameters() { }

    public ScreenShakeParameters(ScreenShakeParameters other)
    {
        duration = other.duration;
        magnitude = other.magnitude;
        frequency = other.frequency;
        decayEasing = other.decayEasing;
    }
}
