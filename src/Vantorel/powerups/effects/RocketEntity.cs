/*
 * Flies one rocket to its brick and settles all damage on arrival. PlayEffect stops if
 * EffectFlight.Begin refuses; otherwise it places the crosshair, turns the rocket and starts a
 * flight whose end calls Land. The landing point is fixed at launch, so Land can still splash
 * around it when the target has died on the way. Land leaves the effects in flight only after the
 * damage is dealt, then removes the crosshair and the rocket.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The rocket: marks one of the strongest bricks with a crosshair, flies straight to it and hits it and the bricks
/// around it for damage that grows with their hit points.
/// </summary>
public sealed class RocketEntity : PowerupEffect
{
    public int mainDamage = 25, splashDamage = 10;
    /// <summary>
    /// The percentage is taken of all the hit points and added only when they exceed the base. A
    /// target with 100 loses 25 + 60 = 85 and a neighbour with 100 loses 10 + 40 = 50, while a
    /// target with 25 or fewer takes the flat 25.
    /// </summary>
    public int mainPercentDamage = 60, splashPercentDamage = 40;
    public int splashRadius = 1;
    public SpriteRenderer? crosshair;
    public ParticleSystem? flyEffect, landEffect;

    [NonSerialized] public QRXGenericTweener? flightTween, crosshairTween;

    /// <summary>The damage of a hit on a brick of <paramref name="hitPoints"/>: the base, plus the percentage of the hit points above the base.</summary>
    public static int Damage(int hitPoints, int baseDamage, int percent) =>
        hitPoints > baseDamage ? baseDamage + (int)(percent / 100f * hitPoints) : baseDamage;

    public override void PlayEffect(BrickController? source)
    {
        if (!EffectFlight.Begin(this, source, strongestOfRest: false)) return;
        var anim = PlayfieldServices.AnimParams;
        var start = transform.Position;
        var end = EffectFlight.EndOf(target!);
        if (landEffect is not null) landEffect.startSize = splashRadius * 3f;
        if (crosshair is not null)
        {
            var cross = crosshair.transform;
            // Taken off the rocket so that it stays on the brick during the flight. Destroying the
            // rocket therefore does not remove it, and Land has to do so itself.
            cross.SetParent(StageController.Instance?.BricksParent, true);
            cross.Position = end;
            cross.LocalScale = Vector3.Zero;
            crosshair.gameObject.SetActive(true);
            crosshairTween = new QRXGenericTweener((p, _) =>
            {
                // Land may destroy the crosshair while this tween still runs, so each step tests
                // it again.
                if (crosshair is not null && crosshair) crosshair.transform.LocalScale = new Vector3(p, p, p);
            }, 1f, 0f, TweenEasing.Linear);
            crosshairTween.Start();
        }
        var d = end - start;
        // The angle is measured from straight up: a flight to the right, d = (1, 0), gives -90
        // degrees and one straight up gives 0. With almost no distance there is no direction, and
        // the rotation stays as it is.
        if (d.LengthSquared() > 1e-10f) transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-d.X, d.Y));
        PropSupport.Play(PropSupport.Sounds?.rocketLaunch);
        EffectFlight.Show(flyEffect);
        StageController.Instance?.EmitShockwave(start, anim.rocketLaunchShockwave);
        flightTween = EffectFlight.Fly(this, end, _ => Vector3.Zero, anim.rocketFlightScaleCurve, () => Land(end));
    }

    private void Land(Vector3 end)
    {
        flightTween = null;
        var stage = StageController.Instance;
        if (!this || stage is null) return;
        var anim = PlayfieldServices.AnimParams;
        stage.CameraController?.PerformScreenShake(anim.rocketScreenShakeParameters);
        if (landEffect is not null && landEffect)
        {
            PropSupport.PlayRandom(PropSupport.Sounds?.rocketHit);
            EffectFlight.Show(landEffect);
            EffectFlight.Leave(landEffect, 1f, stop: false);
        }
        // A target that died during the flight takes no direct hit, but the splash below still
        // happens.
        var main = target is not null && target && !target.isDestroyed ? target : null;
        main?.RegisterDamage(new DamageParameters(Damage(main.GetHitpoints(), mainDamage, mainPercentDamage), DamageType.PowerUpBrick));
        foreach (var brick in PropSupport.BricksInSquare(end.XY(), new Vector2(splashRadius, splashRadius)))
        {
            // The target is skipped by reference so that it does not take splash damage on top of
            // the direct hit.
            if (!brick || brick.isDestroyed || ReferenceEquals(brick, target)) continue;
            brick.brickVizTemplate?.Shake(anim.rocketHitNumberOfBrickShakes, anim.rocketHitBrickShakeAmount, anim.rocketHitBrickShakeDuration);
            brick.RegisterDamage(new DamageParameters(Damage(brick.GetHitpoints(), splashDamage, splashPercentDamage), DamageType.PowerUpBrick));
        }
        LeaveFlight();
        EffectFlight.Leave(flyEffect, 1f, stop: true);
        if (crosshair is not null && crosshair) Destroy(crosshair.gameObject);
        Destroy(gameObject);
    }
}
