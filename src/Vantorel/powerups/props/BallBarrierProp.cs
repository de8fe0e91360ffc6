using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Sends a ball that enters it off in a random direction within its spread, at the ball speed.</summary>
public sealed class BallBarrierProp : BallPropBase
{
    /// <summary>The spread of the exit directions.</summary>
    public float minxMaxAngleX = 1.5f;
    public PropAnimator? animator;

    protected override void Start()
    {
        base.Start();
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    public override void OnBallEntered(Ball2D ball)
    {
        var up = transform.Up.XY();
        var right = transform.Right.XY();
        ball.SetVelocity(NewDirection(up, right, minxMaxAngleX));
        MarkUsed();
        PropSupport.Play(PropSupport.Sounds?.randomizerPropHit);
        animator?.SetTrigger("Hit");
    }

    /// <summary>
    /// A direction between a left and a right limit at a uniform random fraction (turned through the shorter arc):
    /// the left limit is the up vector turned by a random angle within ±<paramref name="spread"/> degrees plus the right
    /// vector times the spread, the right limit another such vector mirrored across the up axis.
    /// </summary>
    public static Vector2 NewDirection(Vector2 up, Vector2 right, float spread)
    {
        var left = Limit(up, right, spread);
        var other = Limit(up, right, spread);
        float along = Vector2.Dot(other, up);
        var mirrored = Normalised(up * along - (other - up * along));
        return Slerp(left, mirrored, PlayfieldRandom.Value());
    }

    private static Vector2 Limit(Vector2 up, Vector2 right, float spread)
    {
        float angle = (PlayfieldRandom.Value() * 2f - 1f) * spread * MathUtil.Deg2Rad;
        var turned = Vector2.Transform(up, Matrix3x2.CreateRotation(angle));
        return Normalised(turned + right * spread);
    }

    private static Vector2 Normalised(Vector2 v) => v.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>Spherical interpolation of two directions (a zero one is interpolated linearly).</summary>
    public static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        if (a == Vector2.Zero || b == Vector2.Zero) return a + (b - a) * t;
        float from = MathF.Atan2(a.Y, a.X);
        float delta = MathF.Atan2(b.Y, b.X) - from;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float angle = from + delta * t;
        float length = a.Length() + (b.Length() - a.Length()) * t;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }
}
