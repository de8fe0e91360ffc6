using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>The target choice and the flight shared by the bug and the rocket.</summary>
public static class EffectFlight
{
    /// <summary>A brick a bug or rocket may aim at: alive, not already the target of an effect in flight, not the releasing brick, a standard or power-up brick.</summary>
    public static bool IsValidTarget(BrickController? brick, BrickController? source, StageController stage) =>
        brick is not null && brick && !brick.isDestroyed && brick.damageSoaker is not { dead: true } && !ReferenceEquals(brick, source)
        && brick.GetBrickType() is BrickType.Standard or BrickType.Powerup
        && !stage.entitiesInFlight.Any(e => e && ReferenceEquals(e.target, brick));

    /// <summary>
    /// One of the stage's n strongest bricks (n = the effects in flight + 1) that is valid, drawn at random; when none
    /// is, the strongest valid visible brick (<paramref name="strongestOfRest"/>) or a random one; none when no visible brick is valid.
    /// </summary>
    public static BrickController? ChooseTarget(BrickController? source, bool strongestOfRest)
    {
        var stage = StageController.Instance;
        if (stage is null) return null;
        var top = stage.GetHighestHitPointBricks(stage.entitiesInFlight.Count + 1).Where(b => IsValidTarget(b, source, stage)).ToList();
        if (top.Count > 0) return top[PlayfieldRandom.Range(0, top.Count)];
        var rest = stage.GetAllVisibleBricks().Where(b => IsValidTarget(b, source, stage)).ToList();
        if (rest.Count == 0) return null;
        if (!strongestOfRest) return rest[PlayfieldRandom.Range(0, rest.Count)];
        var best = rest[0];
        foreach (var b in rest)
            if (b.GetHitpoints() > best.GetHitpoints()) best = b;
        return best;
    }

    /// <summary>The flight's time: the distance at the rocket speed, at least the shortest flight.</summary>
    public static float Duration(VTLAnimationParameters anim, Vector3 start, Vector3 end) =>
        MathF.Max(anim.rocketMinFlightDuration, Vector3.Distance(start, end) / MathF.Max(0.0001f, anim.rocketSpeed));

    /// <summary>The share of the way covered at progress <paramref name="p"/> (the eased progress, within 0 to 1).</summary>
    public static float Covered(VTLAnimationParameters anim, float p) => MathUtil.Clamp01(anim.rocketFlightSpeedEasingCurve?.Evaluate(p) ?? p);

    /// <summary>The target's grid position at depth 0.</summary>
    public static Vector3 EndOf(BrickController target)
    {
        var p = target.GetPosition();
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// The release: the source and a target (none: the effect is destroyed and false returned), then the effect enters
    /// the effects in flight.
    /// </summary>
    public static bool Begin(PowerupEffect effect, BrickController? source, bool strongestOfRest)
    {
        effect.spawner = source;
        effect.target = ChooseTarget(source, strongestOfRest);
        if (effect.target is null)
        {
            EngineObject.Destroy(effect.gameObject);
            return false;
        }
        if (StageController.Instance is { } stage && !stage.entitiesInFlight.Contains(effect)) stage.entitiesInFlight.Add(effect);
        return true;
    }

    /// <summary>
    /// Flies <paramref name="effect"/> from its position to <paramref name="end"/>: at progress p it stands at the eased
    /// share of the way plus <paramref name="offset"/>(p), scaled by <paramref name="scale"/>(p).
    /// </summary>
    public static QRXGenericTweener Fly(PowerupEffect effect, Vector3 end, Func<float, Vector3> offset, AnimationCurve? scale, Action onLand)
    {
        var anim = PlayfieldServices.AnimParams;
        var start = effect.transform.Position;
        var tween = new QRXGenericTweener((p, _) =>
        {
            if (!effect) return;
            effect.transform.Position = start + (end - start) * Covered(anim, p) + offset(p);
            float s = scale?.Evaluate(p) ?? 1f;
            effect.transform.LocalScale = new Vector3(s, s, s);
        }, Duration(anim, start, end), 0f, TweenEasing.Linear, () => onLand());
        tween.Start();
        return tween;
    }

    public static void Show(ParticleSystem? effect)
    {
        if (effect is null || !effect) return;
        effect.gameObject.SetActive(true);
        foreach (var system in effect.GetComponentsInChildren<ParticleSystem>(true)) system.Play();
    }

    /// <summary>Hands a visual to the stage's bricks parent and, after <paramref name="destroyAfter"/> seconds (when given), destroys it.</summary>
    public static void Leave(ParticleSystem? effect, float? destroyAfter, bool stop)
    {
        if (effect is null || !effect) return;
        effect.transform.SetParent(StageController.Instance?.BricksParent, true);
        if (stop) effect.Stop();
        if (destroyAfter is { } t) EngineObject.Destroy(effect.gameObject, t);
    }
}

/// <summary>
/// The bug: flies on a path bent sideways to one of the strongest bricks, removes it whatever its hit points, and may
/// leave a brick of one of its kinds in its place.
/// </summary>
public sealed class BugEffect : PowerupEffect
{
    public ParticleSystem? flyEffect, landEffect;
    public List<BrickVizSO> propsToPlace = new();

    [NonSerialized] public QRXGenericTweener? flightTween;

    public override void PlayEffect(BrickController? source)
    {
        if (!EffectFlight.Begin(this, source, strongestOfRest: true)) return;
        var anim = PlayfieldServices.AnimParams;
        var start = transform.Position;
        var end = EffectFlight.EndOf(target!);
        var cell = target!.GetPosition();
        var u = Vector3.Distance(start, end) < 0.00001f ? Vector3.Zero : Vector3.Normalize(start - end);
        var side = new Vector3(-u.Y, u.X, 0f);
        PropSupport.PlayRandom(PropSupport.Sounds?.bugLaunch);
        EffectFlight.Show(flyEffect);
        flightTween = EffectFlight.Fly(this, end, p => side * (anim.bugFlightPathCurve?.Evaluate(p) ?? 0f), anim.bugFlightScaleCurve, () => Land(cell));
    }

    private void Land(Vector2 cell)
    {
        flightTween = null;
        if (!this) return;
        EffectFlight.Show(landEffect);
        EffectFlight.Leave(landEffect, null, stop: false);
        PropSupport.PlayRandom(PropSupport.Sounds?.bugHit);
        if (target is not null && target && !target.isDestroyed) target.DestroyThyself();
        var stage = StageController.Instance;
        if (stage is not null && stage.fingerPlaySequence != StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED
            && propsToPlace.Count > 0 && StageController.State is { } state)
            state.AddBrick(cell.X, cell.Y, propsToPlace[PlayfieldRandom.Range(0, propsToPlace.Count)], false);
        LeaveFlight();
        EffectFlight.Leave(flyEffect, 1f, stop: true);
        Destroy(gameObject);
    }
}

/// <summary>
/// The rocket: marks one of the strongest bricks with a crosshair, flies straight to it and hits it and the bricks
/// around it for damage that grows with their hit points.
/// </summary>
public sealed class RocketEntity : PowerupEffect
{
    public int mainDamage = 25, splashDamage = 10;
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
            cross.SetParent(StageController.Instance?.BricksParent, true);
            cross.Position = end;
            cross.LocalScale = Vector3.Zero;
            crosshair.gameObject.SetActive(true);
            crosshairTween = new QRXGenericTweener((p, _) =>
            {
                if (crosshair is not null && crosshair) crosshair.transform.LocalScale = new Vector3(p, p, p);
            }, 1f, 0f, TweenEasing.Linear);
            crosshairTween.Start();
        }
        var d = end - start;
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
        var main = target is not null && target && !target.isDestroyed ? target : null;
        main?.RegisterDamage(new DamageParameters(Damage(main.GetHitpoints(), mainDamage, mainPercentDamage), DamageType.PowerUpBrick));
        foreach (var brick in PropSupport.BricksInSquare(end.XY(), new Vector2(splashRadius, splashRadius)))
        {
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
