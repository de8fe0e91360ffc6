using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A fire on a brick: each volley end it spreads to the bricks beside and above, then burns its brick for damage
/// that grows with every volley burnt. It melts ice (and goes out), cures a virus, and is put out by ice. Its state
/// is the brick's conditions (burning, volleys burnt), so saves and undo resume it.
/// </summary>
public sealed class FireEffect : PowerupEffect
{
    // The world's fires and its burn loop (per world: an ended world's fires are not the next one's).
    private static readonly RuntimeLocal<List<FireEffect>> burning = new(() => new List<FireEffect>());
    private static readonly RuntimeLocal<QRXAudioRequest?> burnLoop = new();
    private static List<FireEffect> fires => burning.Value;
    private static QRXAudioRequest? burnLoopRequest { get => burnLoop.Value; set => burnLoop.Value = value; }

    public ParticleSystem? spreadEffect;
    public ParticleSystem? burnEffect;
    public float colorBurnTime = 0.75f;
    public float percentHealthFireDamage = 0.03f;
    public BrickController? controller;
    public VTLAnimationParameters? animParams;
    public BrickConditions conditions;

    [NonSerialized] private bool waitingForVisible;
    [NonSerialized] private bool subscribed;
    [NonSerialized] private StageController? stage;

    /// <summary>The fires burning now (ignited and not yet destroyed).</summary>
    public static IReadOnlyList<FireEffect> Fires => fires;

    protected override void Awake()
    {
        animParams = PlayfieldServices.AnimParams;
        controller = transform.Parent?.GetComponentInParent<BrickController>();
        if (controller is not null && controller.GetBrickType() is not (BrickType.Prop or BrickType.Collectable))
        {
            conditions = controller.conditionsConduit?.Get() ?? default;
            if (controller.IsVisible()) Ignite();
            else
            {
                waitingForVisible = true;
                controller.AddOnVisibleListener(Ignite);
            }
        }
        else Destroy(gameObject);
        stage = StageController.Instance;
        if (stage is not null)
        {
            stage.onResolveEffects += OnResolveEffect;
            subscribed = true;
        }
    }

    /// <summary>A brick a fire may catch: alive, not burning, a standard or power-up brick (frozen ones too).</summary>
    public static bool IsValidTarget(BrickController? brick) =>
        brick is not null && brick && !brick.isDestroyed && !(brick.conditionsConduit?.Get().isBurning ?? false)
        && brick.GetBrickType() is BrickType.Standard or BrickType.Powerup;

    private void Ignite()
    {
        if (controller is not null && controller) controller.RemoveOnVisibleListener(Ignite);
        waitingForVisible = false;
        if (fires.Contains(this)) return;
        if (controller is null || !controller || controller.isDestroyed || !controller.IsVisible())
        {
            Destroy(gameObject);
            return;
        }
        conditions = controller.conditionsConduit?.Get() ?? conditions;
        if (conditions.isFreezing)
        {
            // The ice melts and the fire goes out.
            conditions.isFreezing = false;
            conditions.isBurning = false;
            Destroy(gameObject);
        }
        else
        {
            conditions.isBurning = true;
            if (burnEffect is not null) burnEffect.gameObject.SetActive(true);
            fires.Add(this);
            StartBurnLoop();
            if (conditions.isInfected)
            {
                conditions.isInfected = false;
                foreach (var virus in controller.GetComponentsInChildren<VirusEffect>(true)) Destroy(virus.gameObject);
            }
        }
        controller.conditionsConduit?.Set(conditions);
    }

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        Spread();
        PropSupport.Play(PropSupport.Sounds?.fireStart);
    }

    /// <summary>Rays of length 1 to the left, the right and upward: every valid brick they meet catches fire.</summary>
    public void Spread()
    {
        if (spreadEffect is not null && spreadEffect)
        {
            spreadEffect.gameObject.SetActive(true);
            spreadEffect.Play();
        }
        var template = (animParams ?? PlayfieldServices.AnimParams).fireEffectTemplate;
        var origin = transform.Position.XY();
        foreach (var direction in new[] { -Vector2.UnitX, Vector2.UnitX, Vector2.UnitY })
            foreach (var hit in Physics2D.RaycastAll(origin, direction, 1f))
            {
                var brick = hit.Collider?.GetComponentInParent<BrickController>();
                if (template is null || !IsValidTarget(brick)) continue;
                var fire = Instantiate(template, brick!.transform);
                fire.transform.LocalPosition = Vector3.Zero;
                fire.SetActive(true);
                PropSupport.PlayRandom(PropSupport.Sounds?.fireSpread);
            }
    }

    /// <summary>Each volley end: spread, then burn the brick for trunc(share × hit points) + fixed damage × (volleys burnt + 1).</summary>
    public override void OnResolveEffect()
    {
        if (!this || controller is null || !controller || controller.isDestroyed || !controller.IsVisible() || waitingForVisible) return;
        Spread();
        conditions = controller.conditionsConduit?.Get() ?? conditions;
        int n = conditions.burningTurnCount;
        int hp = controller.GetHitpoints();
        int damage = (int)(percentHealthFireDamage * hp) + (animParams ?? PlayfieldServices.AnimParams).fireTurnDamage * (n + 1);
        controller.RegisterDamage(new DamageParameters(damage, DamageType.Ball));
        if (controller && controller.brickVizTemplate is { } viz)
            viz.PulseColor(new EngineColor(1f - PlayfieldRandom.Value(), 0f, 0f, 1f), colorBurnTime * (n + 1));
        conditions.burningTurnCount = n + 1;
        controller.conditionsConduit?.Set(conditions);
        PropSupport.Play(PropSupport.Sounds?.fireDamage);
    }

    protected override void Update()
    {
        if (waitingForVisible || StageController.Instance is null) return;
        if (controller is null || !controller || controller.isDestroyed)
        {
            PropSupport.Play(PropSupport.Sounds?.fireStop);
            Destroy(gameObject);
            return;
        }
        conditions = controller.conditionsConduit?.Get() ?? conditions;
        if (burnEffect is not null) burnEffect.gameObject.SetActive(controller.IsVisible());
        if (!conditions.isBurning)
        {
            PropSupport.Play(PropSupport.Sounds?.fireExtinguish);
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && stage is not null) stage.onResolveEffects -= OnResolveEffect;
        subscribed = false;
        if (controller is not null && controller) controller.RemoveOnVisibleListener(Ignite);
        if (fires.Remove(this) && fires.Count == 0) HandleBurnAudioLoop();
    }

    private static void StartBurnLoop()
    {
        if (burnLoopRequest is not null) return;
        if (PropSupport.Sounds?.fireBurnLoop is { } loop && QRXAudioManager.instance is { } audio)
            burnLoopRequest = audio.PlayAudioHook(loop, null, 0f, QRXAudioRequest.INFINITE_LOOP);
    }

    /// <summary>One burn loop for every visible burning brick while sound is on; stopped otherwise.</summary>
    public static void HandleBurnAudioLoop()
    {
        fires.RemoveAll(f => !f);
        int burning = fires.Count(f => f.controller is not null && f.controller && f.controller.IsVisible());
        if (burning > 0 && OrbalonUserSettings.instance.areSoundsEnabled) StartBurnLoop();
        else if (burnLoopRequest is not null)
        {
            QRXAudioManager.instance?.StopRequest(burnLoopRequest, true);
            burnLoopRequest = null;
        }
    }
}
