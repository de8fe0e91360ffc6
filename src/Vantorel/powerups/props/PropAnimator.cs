using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The small animator of a prop's pictures: an idle motion (a turn and a gentle breathing of the scale) run at
/// <see cref="speed"/>, and named triggers: "Hit" punches the scale up and back, "Collected" shrinks the pictures away.
/// </summary>
public sealed class PropAnimator : MonoBehaviour
{
    public Transform? target;
    public float speed = 1f;
    /// <summary>Degrees a second of the idle turn (0: none).</summary>
    public float idleSpin;
    /// <summary>Relative size of the idle breathing (0: none).</summary>
    public float idlePulse = 0.04f;
    public float hitDuration = 0.25f;
    public float hitScale = 0.3f;

    [NonSerialized] private float time;
    // Copies start with these empty (not running).
    [NonSerialized] private float? hitTime;
    [NonSerialized] private float? collectedTime;
    [NonSerialized] private Vector3 baseScale;
    [NonSerialized] private bool hasBase;

    /// <summary>The last trigger set, for whoever asks.</summary>
    [NonSerialized] public string? lastTrigger;

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        if (name == "Hit") hitTime = 0f;
        else if (name == "Collected") collectedTime ??= 0f;
    }

    protected override void Update()
    {
        var t = target ?? transform;
        if (!hasBase)
        {
            baseScale = t.LocalScale;
            hasBase = true;
        }
        float dt = Time.DeltaTime * speed;
        time += dt;
        float scale = 1f + idlePulse * MathF.Sin(time * 3f);
        if (hitTime is float hit)
        {
            hit += dt;
            float k = MathUtil.Clamp01(hit / MathF.Max(0.0001f, hitDuration));
            scale += hitScale * MathF.Sin(k * MathF.PI);
            hitTime = k >= 1f ? null : hit;
        }
        if (collectedTime is float collected)
        {
            collected += dt;
            collectedTime = collected;
            scale *= MathF.Max(0f, 1f - collected / MathF.Max(0.0001f, hitDuration));
        }
        t.LocalScale = baseScale * scale;
        if (idleSpin != 0f) t.RotateZ(idleSpin * dt);
    }
}
