/*
 * Turns a ball's visuals each frame, spinning them in flight and easing them back to a recorded
 * rotation otherwise. Enabling records that rotation and registers with the ball; disabling
 * unregisters. OnHit only changes direction and speed, which the next Update applies.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Spins a ball's visuals while it flies, faster after each bounce and reversing, and turns them home when it stops.</summary>
public sealed class RotateBall2D : MonoBehaviour
{
    public bool clockwise;
    public float spinSpeed;
    public float minSpinSpeed;
    public float maxSpinSpeed;
    public float spinSpeedHitDelta;
    public float spinDecay;
    public Transform? rootVisualsTransform;
    public Quaternion initialRotation = Quaternion.Identity;
    public Ball2D? ball2D;

    protected override void OnEnable()
    {
        ball2D ??= GetComponent<Ball2D>();
        if (rootVisualsTransform is not null) initialRotation = rootVisualsTransform.LocalRotation;
        ball2D?.AddSpinner(this);
    }

    protected override void OnDisable() => ball2D?.RemoveSpinner(this);

    internal void OnHit()
    {
        clockwise = !clockwise;
        spinSpeed += spinSpeedHitDelta;
    }

    protected override void Update()
    {
        if (rootVisualsTransform is null || ball2D is null) return;
        float dt = Time.DeltaTime;
        if (ball2D.IsInFlight)
        {
            // Decay comes before the clamp, which also bounds what OnHit added without a limit.
            spinSpeed = Math.Clamp(spinSpeed - spinDecay * dt, minSpinSpeed, maxSpinSpeed);
            rootVisualsTransform.RotateZ(clockwise ? spinSpeed * dt : -spinSpeed * dt);
            return;
        }
        var current = rootVisualsTransform.LocalRotation;
        float angle = AngleDegrees(current, initialRotation);
        if (angle <= 0.01f) return;
        float step = spinSpeed * dt;
        // Speed no longer decays here. With 90 degrees left, a 9 degree step slerps by 0.1; a step
        // reaching the target snaps to it, preventing overshoot.
        rootVisualsTransform.LocalRotation = step >= angle ? initialRotation : Quaternion.Slerp(current, initialRotation, step / angle);
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // Abs because q and -q are the same rotation; Min because rounding above 1 would make Acos
        // return NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
