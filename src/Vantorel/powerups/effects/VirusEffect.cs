/*
 * Keeps an infection going from brick to brick, with each virus sitting as a child of the brick it
 * hurts. Awake finds that brick, marks it infected and subscribes to two events: the stage's
 * onResolveEffects, which deals the damage, and the brick's soaker onDestroy, which calls Spread.
 * Spread puts copies of the virus template under nearby valid bricks, and each new virus starts
 * with its own Awake. FixedUpdate matches the visuals to the brick and removes a virus whose brick
 * is gone, and OnDestroy undoes both subscriptions.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A virus on a brick: it hurts its brick every volley end (not while frozen) and, when the brick dies, jumps to up
/// to three bricks around it that are not burning, frozen or infected. Its state is the brick's conditions.
/// </summary>
public sealed class VirusEffect : PowerupEffect
{
    // Whether the world's one virus sound plays (per world, so an ended world's sound does not silence the next).
    private static readonly RuntimeLocal<bool> virusSound = new();
    internal static bool singularVirusAudioIsPlaying { get => virusSound.Value; set => virusSound.Value = value; }

    public ParticleSystem? infectionSpreadEffect;
    public ParticleSystem? damageEffect;
    public ParticleSystem? sparklesEffect;
    public BrickController? controller;
    public VTLAnimationParameters? animParams;
    public StageController? stageController;
    public PropAnimator? animator;
    public Sprite? triangleSprite;
    public SpriteRenderer? spriteRenderer;
    /// <summary>
    /// The conditions as Awake read and changed them. FixedUpdate tests isInfected here and not in
    /// the brick's conduit.
    /// </summary>
    public BrickConditions conditions;
    public BrickType brickType;

    [NonSerialized] private bool subscribed;
    /// <summary>
    /// Remembered so that OnDestroy detaches from the very soaker Awake subscribed to, even when
    /// the brick is already gone.
    /// </summary>
    [NonSerialized] private BrickDamageSoaker? soaker;

    protected override void Awake()
    {
        stageController = StageController.Instance;
        animParams = PlayfieldServices.AnimParams;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        // The search starts at the parent, so the virus must already hang under its brick when it
        // awakes; Spread sees to this by instantiating it there.
        controller = transform.Parent?.GetComponentInParent<BrickController>();
        if (stageController is not null)
        {
            stageController.onResolveEffects += OnResolveEffect;
            subscribed = true;
        }
        // Wider than IsValidTarget, which takes only standard and power-up bricks: here everything
        // but props and collectables may carry a virus.
        if (controller is not null && controller.GetBrickType() is not (BrickType.Prop or BrickType.Collectable))
        {
            brickType = controller.GetBrickType();
            conditions = controller.conditionsConduit?.Get() ?? default;
            // Leaves before the brick is marked or its death is watched. If isInfected was not
            // already set, the next FixedUpdate removes this virus.
            if (conditions.isBurning && conditions.isFreezing) return;
            soaker = controller.damageSoaker;
            if (soaker is not null) soaker.onDestroy += SpreadFromBrick;
            conditions.isInfected = true;
            // Writing the flag back to the brick is what makes IsValidTarget refuse it to other
            // viruses.
            controller.conditionsConduit?.Set(conditions);
            if (sparklesEffect is not null) sparklesEffect.gameObject.SetActive(true);
        }
        else Destroy(gameObject);
    }

    protected override void OnEnable()
    {
        // A slightly different speed for each virus keeps neighbours from animating in step; a
        // draw of 0.5 gives exactly 1.
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    protected override void OnDisable()
    {
        if (animator is not null) animator.speed = 0f;
    }

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        Spread(transform.Position);
    }

    private void SpreadFromBrick()
    {
        if (controller is not null) Spread(controller.transform.Position);
    }

    /// <summary>Infects up to the tuned count of valid bricks in the square of side <c>virusSpreadRadius</c> around <paramref name="at"/>, picked at random.</summary>
    public void Spread(Vector3 at)
    {
        var anim = animParams ?? PlayfieldServices.AnimParams;
        if (infectionSpreadEffect is not null && infectionSpreadEffect)
        {
            infectionSpreadEffect.startSpeed = anim.virusSpreadRadius * 4f + 2f * PlayfieldRandom.Value();
            // Moved off the virus so that the particles can outlast it, since a spread usually
            // comes as the brick dies. The timed Destroy below then cleans them up.
            infectionSpreadEffect.transform.SetParent(stageController?.BricksParent, true);
            infectionSpreadEffect.gameObject.SetActive(true);
            infectionSpreadEffect.Play();
            Destroy(infectionSpreadEffect.gameObject, 2f);
        }
        PropSupport.PlayRandom(PropSupport.Sounds?.virusSpread);
        var candidates = PropSupport.BricksInSquare(at.XY(), new Vector2(anim.virusSpreadRadius, anim.virusSpreadRadius));
        // Filtered before the draw, so that no pick is wasted on a brick that cannot be infected.
        candidates.RemoveAll(brick => !IsValidTarget(brick));
        var template = anim.virusEffectTemplate;
        for (int i = 0; i < anim.virusInfectionSpreadCount && candidates.Count > 0 && template is not null; i++)
        {
            int k = PlayfieldRandom.Range(0, candidates.Count);
            var brick = candidates[k];
            // Removing the pick keeps a brick from being drawn twice. With 5 candidates and a
            // count of 3 the draws are from 5, 4 and 3 bricks; with only 2 candidates the loop
            // ends after two.
            candidates.RemoveAt(k);
            var virus = Instantiate(template, brick.transform);
            virus.transform.LocalPosition = Vector3.Zero;
            virus.SetActive(true);
        }
    }

    /// <summary>A brick a virus may take: alive, not infected, not burning, not frozen, a standard or power-up brick.</summary>
    public static bool IsValidTarget(BrickController brick)
    {
        if (!brick || brick.isDestroyed || brick.GetBrickType() is not (BrickType.Standard or BrickType.Powerup)) return false;
        var c = brick.conditionsConduit?.Get() ?? default;
        // The component search also catches a virus that sits under the brick without having set
        // isInfected.
        return !c.isInfected && !c.isBurning && !c.isFreezing && brick.GetComponentInChildren<VirusEffect>(true) is null;
    }

    /// <summary>Each volley end: the visible, unfrozen brick takes the virus damage.</summary>
    public override void OnResolveEffect()
    {
        if (!this || controller is null || !controller || controller.isDestroyed || !controller.IsVisible()) return;
        // Freezing is read from the conduit at each volley end, because it can change after Awake
        // took its copy.
        if (controller.conditionsConduit?.Get().isFreezing ?? false) return;
        var anim = animParams ?? PlayfieldServices.AnimParams;
        var brick = controller;
        brick.RegisterDamage(new DamageParameters(anim.virusTurnDamage, DamageType.Ball));
        if (!singularVirusAudioIsPlaying && PropSupport.Sounds?.virusDamage is { } hook && QRXAudioManager.instance is { } audio)
        {
            // Raised before the call so that the end callback can only lower it afterwards. When
            // nothing was played no callback is to be expected, so the null result lowers it too;
            // otherwise every later virus sound would stay blocked.
            singularVirusAudioIsPlaying = true;
            if (audio.PlayAudioHook(hook, () => singularVirusAudioIsPlaying = false) is null) singularVirusAudioIsPlaying = false;
        }
        // Read after the damage: a brick that died gets only the sound here, and its spread comes
        // through the soaker's onDestroy. The particles, shake and colour pulse are for a
        // survivor.
        if (brick.GetHitpoints() <= 0) PropSupport.PlayRandom(PropSupport.Sounds?.virusDestroy);
        else
        {
            if (damageEffect is not null) BrickController.PlayEffect(damageEffect, transform.Position, 1f);
            brick.brickVizTemplate?.Shake(anim.virusHitNumberOfBrickShakes, anim.virusHitBrickShakeAmount, anim.virusHitBrickShakeDuration);
            brick.brickVizTemplate?.PulseColor(anim.virusHitPulseColor, anim.virusHitPulseDuration);
        }
    }

    protected override void FixedUpdate()
    {
        if (stageController is null) return;
        // Ends the virus when its brick is gone or was never marked as infected.
        if (controller is null || !controller || controller.isDestroyed || !conditions.isInfected)
        {
            Destroy(gameObject);
            return;
        }
        bool visible = controller.IsVisible();
        if (spriteRenderer is not null)
            spriteRenderer.enabled = visible && brickType != BrickType.Powerup && controller.GetCoreSpriteRenderer()?.sprite != triangleSprite;
        if (sparklesEffect is not null && sparklesEffect) sparklesEffect.gameObject.SetActive(visible);
    }

    protected override void OnDestroy()
    {
        // Without this the stage's event would keep a reference to the dead virus and go on
        // calling it at each volley end.
        if (subscribed && stageController is not null) stageController.onResolveEffects -= OnResolveEffect;
        subscribed = false;
        if (soaker is not null) soaker.onDestroy -= SpreadFromBrick;
        soaker = null;
    }
}
