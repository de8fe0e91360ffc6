using System.Numerics;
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
