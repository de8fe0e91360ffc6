using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The win text's entrance: it grows from a small size past its own and settles back, in real time (the field's
/// clock may run fast or stand still while it plays).
/// </summary>
public class WinTextPop : MonoBehaviour
{
    public const float Seconds = 0.45f;
    public const float StartScale = 0.3f;
    public const float Overshoot = 1.18f;
    private float elapsed;
    private Vector3 baseScale = Vector3.One;

    protected override void OnEnable()
    {
        elapsed = 0f;
        baseScale = transform.LocalScale;
        transform.LocalScale = baseScale * StartScale;
    }

    protected override void Update()
    {
        if (elapsed >= Seconds) return;
        elapsed = Math.Min(elapsed + EngineRuntime.Current.Time.UnscaledDeltaTime, Seconds);
        transform.LocalScale = baseScale * ScaleAt(elapsed / Seconds);
    }

    /// <summary>The scale at a fraction of the entrance: up to the overshoot in the first 60 %, back to 1 after.</summary>
    public static float ScaleAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < 0.6f)
        {
            float u = t / 0.6f;
            return StartScale + (Overshoot - StartScale) * (1f - (1f - u) * (1f - u));
        }
        float v = (t - 0.6f) / 0.4f;
        return Overshoot + (1f - Overshoot) * v * v * (3f - 2f * v);
    }
}
