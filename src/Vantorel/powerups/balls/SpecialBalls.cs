using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A special ball: one more component on a ball's object, listening to the ball's brick hits. A ball carries at most
/// one; it stays special until the ball leaves the field.
/// </summary>
public abstract class SpecialBall : MonoBehaviour, IBallEffect
{
    public Ball2D? ball2D;
    /// <summary>The ball's visual, a child of the ball.</summary>
    public GameObject? instantiatedEffect;

    [NonSerialized] private bool subscribed;

    /// <summary>Takes the ball and listens to its brick hits; logs <paramref name="missing"/> when the object carries no ball.</summary>
    protected void HookBall(string missing)
    {
        ball2D = GetComponent<Ball2D>();
        if (ball2D is null)
        {
            QRXLogger.LogError(missing);
            return;
        }
        if (subscribed) return;
        ball2D.onHitBrick += OnHitBrick;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && ball2D is not null) ball2D.onHitBrick -= OnHitBrick;
        subscribed = false;
    }

    /// <summary>Takes the ball (<see cref="HookBall"/>) and shows the ball's visual, a copy of <paramref name="visualTemplate"/>.</summary>
    protected void HookBallWithVisual(string missing, GameObject? visualTemplate)
    {
        HookBall(missing);
        instantiatedEffect = visualTemplate is null ? null : AttachCopy(visualTemplate, transform);
    }

    /// <summary>An active copy of <paramref name="template"/> as a child of <paramref name="parent"/>, at its centre.</summary>
    protected static GameObject AttachCopy(GameObject template, Transform parent)
    {
        var copy = Instantiate(template, parent);
        copy.transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Called after the ball's own hit on <paramref name="brick"/> was applied; a brick already gone is passed over.</summary>
    public void OnHitBrick(BrickController brick)
    {
        if (brick is null || !brick) return;
        HitBrick(brick);
    }

    /// <summary>The special ball's effect on a live brick it hit.</summary>
    protected abstract void HitBrick(BrickController brick);

    /// <summary>The chance is met: a uniform draw at most <paramref name="chance"/> (never for a chance of 0).</summary>
    protected static bool Roll(float chance) => chance > 0f && PlayfieldRandom.Value() <= chance;

    /// <summary>A wormhole moved the ball: the visual hides, and two frames later shows again with its trail cleared.</summary>
    public virtual void OnTeleport()
    {
        if (instantiatedEffect is not { } visual || !visual) return;
        visual.SetActive(false);
        if (QRXTimerManager.instance is not null) new QRXFrameTimer(2, _ => ShowAfterTeleport()).Start();
        else framesUntilShown = 2;
    }

    [NonSerialized] private int framesUntilShown;

    protected override void Update()
    {
        if (framesUntilShown <= 0) return;
        if (--framesUntilShown == 0) ShowAfterTeleport();
    }

    private void ShowAfterTeleport()
    {
        if (!this || instantiatedEffect is not { } visual || !visual) return;
        foreach (var trail in visual.GetComponentsInChildren<ParticleSystem>(true)) trail.Clear();
        visual.SetActive(true);
    }
}

/// <summary>Sets the bricks it hits on fire and, when a hit leaves a brick at 1 hit point or less, treats the bricks around it too.</summary>
public sealed class FireBall : SpecialBall
{
    public float applyBurningPercentage = 1f;
    /// <summary>Side of the square searched around a broken brick: 2 reaches the eight bricks around with our one-unit colliders.</summary>
    public float splashDamageRadius = 2f;
    public GameObject? ballFireEffectPrefab;
    public PowerupEffect? brickFireEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, PowerupEffect? argBrickEffectPrefab, float argBurningPercentage)
    {
        ballFireEffectPrefab = argBallEffectPrefab;
        brickFireEffectPrefab = argBrickEffectPrefab;
        applyBurningPercentage = argBurningPercentage;
        HookBallWithVisual("No Ball Found for FireBall", ballFireEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        // At every hit of every fire ball: the bricks go to a rented list.
        var treated = ListPool<BrickController>.Rent();
        try
        {
            treated.Add(brick);
            if (brick.GetHitpoints() <= 1)
                PropSupport.AddBricksInSquare(treated, brick.transform.Position.XY(), new System.Numerics.Vector2(splashDamageRadius, splashDamageRadius));
            foreach (var b in treated)
            {
                if (!b) continue;
                int burnt = b.conditionsConduit?.Get().burningTurnCount ?? 0;
                b.RegisterDamage(new DamageParameters(burnt, DamageType.Ball));
                if (!Roll(applyBurningPercentage) || !FireEffect.IsValidTarget(b) || brickFireEffectPrefab is null) continue;
                PropSupport.PlayRandom(PropSupport.Sounds?.fireballDamageHitSounds);
                AttachCopy(brickFireEffectPrefab.gameObject, b.transform);
            }
        }
        finally { ListPool<BrickController>.Return(treated); }
    }
}

/// <summary>Freezes the bricks it hits (a burning one is put out instead).</summary>
public sealed class IceBall : SpecialBall
{
    public float triggerPercentage = 1f;
    public GameObject? ballEffectPrefab;
    public IceEffect? iceEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, IceEffect? argIceEffectPrefab, float argTriggerPercentage)
    {
        ballEffectPrefab = argBallEffectPrefab;
        iceEffectPrefab = argIceEffectPrefab;
        triggerPercentage = argTriggerPercentage;
    }

    /// <summary>Brick hits before the component started are not seen.</summary>
    protected override void Start()
    {
        HookBallWithVisual("No Ball Found for IceBall", ballEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        if (brick.conditionsConduit?.Get().isFreezing ?? false) return;
        if (!Roll(triggerPercentage) || iceEffectPrefab is null) return;
        var ice = Instantiate(iceEffectPrefab, PlayfieldServices.Stage?.EffectsParent);
        ice.transform.Position = brick.transform.Position;
        ice.gameObject.SetActive(true);
        ice.target = brick;
        ice.Attach(brick);
    }

    /// <summary>An ice ball's visual has no trail: a teleport changes nothing.</summary>
    public override void OnTeleport() { }
}

/// <summary>Sends a bolt of 1 from every brick it hits to another visible brick.</summary>
public sealed class LightningBall : SpecialBall
{
    public const int BoltDamage = 1;
    public float triggerPercentage = 1f;
    public GameObject? ballEffectPrefab;
    public LightningEffect? lightningEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, LightningEffect? argLightningEffectPrefab, float argTriggerPercentage)
    {
        ballEffectPrefab = argBallEffectPrefab;
        lightningEffectPrefab = argLightningEffectPrefab;
        triggerPercentage = argTriggerPercentage;
        HookBallWithVisual("No Ball Found for LightningBall", ballEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        if (!Roll(triggerPercentage) || lightningEffectPrefab is null) return;
        var stage = StageController.Instance;
        if (stage is null) return;
        var candidates = stage.GetAllVisibleBricks().Where(b => LightningBrickPowerup.IsValidTarget(b, brick)).ToList();
        if (candidates.Count == 0) return;
        var bolt = Instantiate(lightningEffectPrefab, brick.transform.Position, System.Numerics.Quaternion.Identity, stage.EffectsParent);
        bolt.gameObject.SetActive(true);
        bolt.damageAmount = BoltDamage;
        bolt.target = candidates[PlayfieldRandom.Range(0, candidates.Count)];
        bolt.PlayEffect(brick);
    }
}
