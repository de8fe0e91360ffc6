using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>A shockwave through the brick visuals: near bricks move more and sooner, far ones less and later.</summary>
[Serializable]
public sealed class ShockwaveParameters
{
    public float duration = 0.1f;
    public TweenEasing easing = TweenEasing.SineOut;
    public float maxDistance = 4f;
    public float maxMagnitude = 0.4f;
    public float minMagnitude = 0.1f;
    public float maxDelay = 0.1f;
    public float minDelay;

    public ShockwaveParameters() { }

    public ShockwaveParameters(ShockwaveParameters other)
    {
        duration = other.duration;
        easing = other.easing;
        maxDistance = other.maxDistance;
        maxMagnitude = other.maxMagnitude;
        minMagnitude = other.minMagnitude;
        maxDelay = other.maxDelay;
        minDelay = other.minDelay;
    }
}
