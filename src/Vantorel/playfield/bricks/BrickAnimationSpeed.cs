using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

internal static class BrickAnimationSpeed
{
    /// <summary>The playback speed of every clip state of the object's animation.</summary>
    public static void Set(GameObject go, float speed)
    {
        if (go.GetComponent<Animation>() is not { } animation) return;
        foreach (var state in animation.States) state.speed = speed;
    }
}
