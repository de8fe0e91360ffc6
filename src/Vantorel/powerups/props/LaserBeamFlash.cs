/*
 * Fades a beam's alpha and thickness together from a countdown that Flash restarts and Update runs
 * down.
 */
using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>A beam drawn for a moment: bright when flashed, fading out over <see cref="fadeSeconds"/>.</summary>
public sealed class LaserBeamFlash : MonoBehaviour
{
    public SpriteRenderer? beam;
    public float fadeSeconds = 0.35f;
    [NonSerialized] private float left;

    public void Flash()
    {
        left = fadeSeconds;
        Apply();
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (beam is null || !beam) return;
        var c = beam.color;
        // Remaining share of the fade, 1 to 0; a fadeSeconds of zero or less gives 0 and avoids
        // the division.
        float a = fadeSeconds > 0f ? MathUtil.Clamp01(left / fadeSeconds) : 0f;
        // Squaring dims the beam faster than it thins: at half time alpha is 0.25 and thickness
        // 0.275.
        beam.color = new EngineColor(c.R, c.G, c.B, a * a);
        var s = beam.transform.LocalScale;
        beam.transform.LocalScale = new Vector3(s.X, 0.15f + 0.25f * a, s.Z);
    }
}
