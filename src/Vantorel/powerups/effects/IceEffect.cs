/*
 * Ice exists in two ways: under a brick from the start, where Awake resumes it, or released by a
 * power-up, where PlayEffect picks a target, a tween flies the ice there and Land hands it to
 * Attach. Both ways subscribe OnResolveEffect to the stage's completed slides, which count the
 * thaw, while FixedUpdate follows visibility and removes ice whose brick is no longer marked
 * frozen. The brick's conditions are the state shared with fire and virus, so they are read before
 * a change and written back after it. OnDestroy does the cleanup.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>The ice sprites of one brick core shape, by the turns left before the ice thaws.</summary>
[Serializable]
public sealed class IceType
{
    /// <summary>
    /// Compared by reference with the sprite of the brick's core, so it has to be the same sprite
    /// object and not an equal one.
    /// </summary>
    public Sprite? coreType;
    /// <summary>
    /// Indexed by turnsUntilThaw: fresh ice on a brick with no advances lasted shows index 3, then
    /// 2 and 1 as it cracks.
    /// </summary>
    public Sprite?[] iceSprites = Array.Empty<Sprite?>();
}

/// <summary>
/// Ice on a brick: the brick stops (no spin, no virus damage, no row advance while visible) and the ice cracks away
/// over three row advances. Released by a power-up brick it flies to the lowest brick of a column without ice. Its
/// state is the brick's conditions (frozen, advances lasted), so saves and undo resume it.
/// </summary>
public sealed class IceEffect : PowerupEffect
{
    public const int ThawTurns = 3;

    /// <summary>
    /// The brick the ice sits on; null during flight, when only target is set.
    /// </summary>
    public BrickController? controller;
    public VTLAnimationParameters? animParams;
    public int turnsUntilThaw = ThawTurns;
    /// <summary>
    /// The brick's conditions as last read here; OnDestroy relies on them to decide whether a virus
    /// must be woken.
    /// </summary>
    public BrickConditions conditions;
    public ParticleSystem? flyEffect, flightFog, turnEffect, fogEffect, sparklesEffect, deathEffect;
    public SpriteRenderer? spriteRenderer;
    public IceType[] iceTypes = Array.Empty<IceType>();

    [NonSerialized] public QRXGenericTweener? flightTween;
    [NonSerialized] private StageController? stage;
    [NonSerialized] private bool subscribed;
    /// <summary>
    /// Set from launch to landing; FixedUpdate does nothing meanwhile, because the tween moves the
    /// ice.
    /// </summary>
    [NonSerialized] private bool flying;

    protected override void Awake()
    {
        animParams = PlayfieldServices.AnimParams;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        stage = StageController.Instance;
        // The fog leaves the ice's hierarchy here, so it no longer moves or dies with it:
        // FixedUpdate copies the position over and OnDestroy removes it.
        if (fogEffect is not null && stage?.EffectsParent is { } effects) fogEffect.transform.SetParent(effects, true);
        controller = transform.Parent?.GetComponentInParent<BrickController>();
        // Without a brick above it this is a released effect, which gets its brick later through
        // PlayEffect and Attach.
        if (controller is null) return;
        if (controller.GetBrickType() is BrickType.Prop or BrickType.Collectable)
        {
            Destroy(gameObject);
            return;
        }
        // Loaded with the stage (or restored): the ice resumes with the advances it has lasted.
        target = controller;
        conditions = controller.conditionsConduit?.Get() ?? default;
        // A brick saved after 2 advances resumes with 3 - 2 = 1 turn left.
        turnsUntilThaw -= conditions.freezingTurnCount;
        PlaceOn(controller);
        PauseVirus(true);
        ChooseIceSprite();
        controller.conditionsConduit?.Set(conditions);
        Subscribe();
    }

    /// <summary>
    /// The flag keeps the handler from being added twice, which would take two turns off the ice
    /// per slide.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed || stage is null) return;
        stage.onPlayfieldSlideComplete += OnResolveEffect;
        subscribed = true;
    }

    /// <summary>
    /// Resets the local scale as well, since the flight's scale curve may have left another one;
    /// ChooseIceSprite sets the sprite's scale and so has to run after this.
    /// </summary>
    private void PlaceOn(BrickController brick)
    {
        transform.SetParent(brick.transform, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Reaches viruses on inactive children too. It works on controller, so that must be assigned
    /// before the call.
    /// </summary>
    private void PauseVirus(bool paused)
    {
        if (controller is null || !controller) return;
        foreach (var virus in controller.GetComponentsInChildren<VirusEffect>(true)) virus.enabled = !paused;
    }

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        // A target set beforehand is kept; otherwise one is chosen, and with none the effect ends
        // here.
        target ??= ChooseTarget(source);
        if (target is null)
        {
            Destroy(gameObject);
            return;
        }
        EnterFlight();
        PropSupport.Play(PropSupport.Sounds?.iceStart);
        var anim = animParams ?? PlayfieldServices.AnimParams;
        var start = transform.Position;
        var p = target.GetPosition();
        var end = new Vector3(p.X, p.Y, 0f);
        // Travel time is distance over speed, but at least the minimum: 6 units at speed 12 take
        // 0.5 s unless the minimum is longer. The 0.0001 floor avoids a division by zero.
        float duration = MathF.Max(anim.rocketMinFlightDuration, Vector3.Distance(start, end) / MathF.Max(0.0001f, anim.rocketSpeed));
        if (spriteRenderer is not null) spriteRenderer.enabled = false;
        Show(flyEffect, true);
        Show(flightFog, true);
        flying = true;
        flightTween = new QRXGenericTweener((t, _) =>
        {
            if (!this) return;
            // Position follows the eased progress, held within 0 to 1, while the scale below is
            // read at the raw progress t.
            float k = MathUtil.Clamp01(anim.rocketFlightSpeedEasingCurve?.Evaluate(t) ?? t);
            transform.Position = start + (end - start) * k;
            float s = anim.rocketFlightScaleCurve?.Evaluate(t) ?? 1f;
            transform.LocalScale = new Vector3(s, s, s);
        }, duration, 0f, TweenEasing.Linear, Land);
        flightTween.Start();
    }

    private void Land()
    {
        flying = false;
        flightTween = null;
        if (!this) return;
        var brick = target;
        // The brick may have died during the flight; the ice then gives up instead of looking for
        // another one.
        if (brick is null || !brick || brick.isDestroyed)
        {
            LeaveFlight();
            Destroy(gameObject);
            return;
        }
        brick.RegisterDamage(new DamageParameters(0, DamageType.PowerUpBrick));
        Attach(brick);
        LeaveFlight();
        // The flight visuals are handed to the bricks parent and stopped, so particles already out
        // can fade for a second while the ice stays on its brick.
        foreach (var fx in new[] { flyEffect, flightFog })
        {
            if (fx is null || !fx) continue;
            fx.transform.SetParent(stage?.BricksParent, true);
            fx.Stop();
            Destroy(fx.gameObject, 1f);
        }
        if (!this) return;
        Show(fogEffect, true);
        Show(sparklesEffect, true);
        if (spriteRenderer is not null) spriteRenderer.enabled = true;
        if (controller is not null) ChooseIceSprite();
    }

    /// <summary>The lowest valid brick of a column holding no ice and no ice on its way; when every column has some, any valid brick.</summary>
    public static BrickController? ChooseTarget(BrickController? source)
    {
        var stage = StageController.Instance;
        if (stage is null) return null;
        // Bricks that died in this step (their objects go at the end of the frame) are no targets.
        var bricks = stage.GetVisibleBricksLowestToHighest().Where(b => b && !ReferenceEquals(b, source) && b.damageSoaker is not { dead: true }).ToList();
        // Besides having nothing to choose, an empty list would make Min below throw.
        if (bricks.Count == 0) return null;
        // Targets of all effects in flight count, so a brick a bug or rocket is heading for is
        // taken as well.
        var targeted = stage.entitiesInFlight.Where(e => e).Select(e => e.target).Where(t => t is not null).ToHashSet();
        var counts = new Dictionary<float, int>();
        foreach (var b in bricks)
        {
            float x = b.GetPosition().X;
            counts.TryGetValue(x, out int n);
            bool cold = (b.conditionsConduit?.Get().isFreezing ?? false) || targeted.Contains(b);
            // Bricks that are not cold also write their column, so that a column without ice
            // appears with 0. Three bricks at x = 2 with one frozen give 1, two untouched ones at
            // x = 3 give 0, and the choice falls on x = 3.
            counts[x] = n + (cold ? 1 : 0);
        }
        // The "or" belongs to the type pattern, so the checks before it apply to power-up bricks
        // as well as standard ones.
        bool Valid(BrickController b) => !targeted.Contains(b) && !ReferenceEquals(b, source) && !(b.conditionsConduit?.Get().isFreezing ?? false)
            && !b.isDestroyed && b.GetBrickType() is BrickType.Standard or BrickType.Powerup;
        if (counts.Values.Min() > 0)
        {
            var valid = bricks.Where(Valid).ToList();
            return valid.Count == 0 ? null : valid[PlayfieldRandom.Range(0, valid.Count)];
        }
        // The list runs from lowest to highest, so the first match is the lowest; reordering it
        // would change the target.
        return bricks.FirstOrDefault(b => counts[b.GetPosition().X] == 0 && Valid(b));
    }

    /// <summary>Freezes <paramref name="brickTarget"/>: a burning brick is put out instead and no ice forms.</summary>
    public void Attach(BrickController? brickTarget)
    {
        controller = brickTarget;
        if (controller is null || !controller)
        {
            Destroy(gameObject);
            return;
        }
        conditions = controller.conditionsConduit?.Get() ?? default;
        // Fire and ice cancel out: with the flag cleared, FireEffect.Update finds its brick no
        // longer burning and destroys the fire too.
        if (conditions.isBurning)
        {
            conditions.isBurning = false;
            controller.conditionsConduit?.Set(conditions);
            Destroy(gameObject);
            return;
        }
        conditions.isFreezing = true;
        if (controller.IsVisible()) PropSupport.PlayRandom(PropSupport.Sounds?.iceSpread);
        turnsUntilThaw -= conditions.freezingTurnCount;
        PlaceOn(controller);
        PauseVirus(true);
        Subscribe();
        // FixedUpdate destroys ice on a brick not marked as freezing, so this write is what keeps
        // the new ice alive.
        controller.conditionsConduit?.Set(conditions);
    }

    /// <summary>The sprite of the ice for the brick's shape and the turns left; a double-width brick without a fourth type falls back to its shape's or the first, with a log line.</summary>
    public void ChooseIceSprite()
    {
        // Conditions with more advances than ThawTurns would give a negative index: 3 - 5 = -2
        // becomes 0.
        turnsUntilThaw = Math.Max(turnsUntilThaw, 0);
        if (iceTypes.Length == 0)
        {
            QRXLogger.LogError(nameof(IceEffect) + " Ice Types not defined");
            return;
        }
        var core = controller?.GetCoreSpriteRenderer();
        int index = -1;
        if (controller is not null && controller.GetBrickWidth() == 2)
        {
            if (iceTypes.Length > 3) index = 3;
            else QRXLogger.LogError($"{nameof(IceEffect)}: a double-width brick needs a fourth ice type, only {iceTypes.Length} are defined; the brick's shape or the first is used");
        }
        if (index < 0)
        {
            index = 0;
            // The scan does not stop at a match, so the last type with this core sprite wins; with
            // no match the first type stays.
            for (int i = 0; i < iceTypes.Length; i++)
                if (core?.sprite is not null && ReferenceEquals(iceTypes[i].coreType, core.sprite)) index = i;
        }
        var sprites = iceTypes[index].iceSprites;
        // A missing sprite is only logged, and the renderer keeps the one it had.
        if (turnsUntilThaw >= sprites.Length || sprites[turnsUntilThaw] is null)
            QRXLogger.LogError(string.Format("Couldn't find sprite for iceType[{0}] at iceSprites[{1}]", index, turnsUntilThaw));
        else if (spriteRenderer is not null)
        {
            spriteRenderer.sprite = sprites[turnsUntilThaw];
            var scale = core?.transform.LocalScale ?? Vector3.One;
            spriteRenderer.transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        }
        if (spriteRenderer is not null && core is not null) spriteRenderer.transform.Rotation = core.transform.Rotation;
        if (controller is not null && controller && controller.IsVisible())
        {
            if (turnEffect is not null) BrickController.PlayEffect(turnEffect, transform.Position, 1f);
            Show(fogEffect, true);
        }
    }

    /// <summary>After every slide: one more advance lasted; the ice cracks, and thaws when its turns run out.</summary>
    public override void OnResolveEffect()
    {
        if (!this) return;
        // Tests target and not controller, so target must be set for any ice that is subscribed;
        // Awake and PlayEffect both do so.
        if (target is null || !target || target.isDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        var brick = controller ?? target;
        bool visible = brick.IsVisible();
        // Read again so that the write below returns the brick's current conditions, not those
        // stored at the previous advance.
        conditions = brick.conditionsConduit?.Get() ?? conditions;
        turnsUntilThaw--;
        conditions.freezingTurnCount++;
        brick.conditionsConduit?.Set(conditions);
        // From 3 turns, the first slide leaves 2 and the second 1, each with a new sprite and a
        // shake count multiplied by 1, then 2; the third leaves 0 and thaws.
        if (turnsUntilThaw > 0)
        {
            ChooseIceSprite();
            var anim = animParams ?? PlayfieldServices.AnimParams;
            brick.brickVizTemplate?.Shake(conditions.freezingTurnCount * anim.iceNumberOfShakes, anim.iceShakeAmount, anim.iceShakeDuration, spriteRenderer?.transform);
            return;
        }
        conditions.isFreezing = false;
        // Back to 0 so that later ice on this brick gets its full 3 turns.
        conditions.freezingTurnCount = 0;
        brick.conditionsConduit?.Set(conditions);
        if (visible) PropSupport.Play(PropSupport.Sounds?.iceExpire);
        if (visible && deathEffect is not null) BrickController.PlayEffect(deathEffect, transform.Position, 1.5f);
        Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (stage is null || flying) return;
        if (controller is not null && controller && !controller.isDestroyed)
        {
            bool visible = controller.IsVisible();
            // The flag can be cleared from elsewhere, as when FireEffect.Ignite melts the ice;
            // polling it here is how the ice notices.
            if (!(controller.conditionsConduit?.Get().isFreezing ?? false))
            {
                if (visible) PropSupport.Play(PropSupport.Sounds?.iceExpire);
                Destroy(gameObject);
                return;
            }
            if (spriteRenderer is not null) spriteRenderer.enabled = visible;
            Show(fogEffect, visible);
            Show(sparklesEffect, visible);
        }
        if (fogEffect is not null && fogEffect) fogEffect.transform.Position = transform.Position;
    }

    private static void Show(ParticleSystem? p, bool shown)
    {
        if (p is not null && p) p.gameObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        bool visible = controller is not null && controller && controller.IsVisible();
        if (stage is not null)
        {
            if (subscribed) stage.onPlayfieldSlideComplete -= OnResolveEffect;
            subscribed = false;
            // Ice destroyed before landing must not keep its target reserved, as ChooseTarget
            // skips targets of effects in flight.
            stage.entitiesInFlight.Remove(this);
            if (visible) PropSupport.PlayRandom(PropSupport.Sounds?.iceBreak);
        }
        flightTween?.Remove(false, false);
        flightTween = null;
        // Wakes the viruses paused by Awake or Attach, if the brick was infected when its
        // conditions were last read.
        if (controller is not null && controller && conditions.isInfected) PauseVirus(false);
        if (fogEffect is not null && fogEffect)
        {
            fogEffect.Stop();
            // The delay of one start lifetime lets fog particles already out fade before the
            // object goes.
            Destroy(fogEffect.gameObject, fogEffect.startLifetime);
        }
    }
}
