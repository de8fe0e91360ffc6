using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>Makes a brick a power-up brick: it releases its effect when it is destroyed, or on every ball hit.</summary>
public class BrickPowerup : MonoBehaviour
{
    public enum ActivationMode
    {
        OnDestroy = 0,
        OnHit = 1,
    }

    public PowerupEffect? powerupEffect;
    public BrickController? controller;
    public ActivationMode activationMode;
    public int spawnCount = 1;

    protected override void Start()
    {
        controller = GetComponent<BrickController>();
        if (controller is null)
        {
            QRXLogger.LogError(GetType().Name + ": no BrickController was found on " + gameObject.Name);
            return;
        }
        switch (activationMode)
        {
            case ActivationMode.OnHit:
                controller.AddOnHitListener(SpawnPowerupEffect);
                break;
            case ActivationMode.OnDestroy:
                controller.AddOnDestroyedListener(SpawnPowerupEffect);
                break;
        }
    }

    /// <summary>The launch particles at the brick, then <see cref="spawnCount"/> copies of the effect, each played from this brick.</summary>
    public virtual void SpawnPowerupEffect()
    {
        PlayLaunchEffect();
        for (int i = 0; i < spawnCount; i++)
        {
            if (CreateEffect() is { } effect) effect.PlayEffect(controller);
        }
    }

    protected void PlayLaunchEffect()
    {
        if (powerupEffect?.launchEffect is { } launch) BrickController.PlayEffect(launch, transform.Position, 1.5f);
    }

    /// <summary>A copy of the effect at the brick, unrotated, under the stage's effects parent.</summary>
    protected PowerupEffect? CreateEffect()
    {
        if (powerupEffect is null) return null;
        var effect = Instantiate(powerupEffect, transform.Position, System.Numerics.Quaternion.Identity, PlayfieldServices.Stage?.EffectsParent);
        effect.gameObject.SetActive(true);
        return effect;
    }
}

/// <summary>
/// A lightning power-up brick: it remembers up to <see cref="numTargets"/> bricks and sends its bolts to them in turn,
/// across its activations, replacing targets that died, left view or turned invalid.
/// </summary>
public sealed class LightningBrickPowerup : BrickPowerup
{
    [NonSerialized] public List<BrickController> lightningTargets = new();
    public int numTargets = 5;
    public int currentTargetIndex;

    /// <summary>A brick a bolt may strike: alive, not the source, visible, a standard or power-up brick.</summary>
    public static bool IsValidTarget(BrickController? target, BrickController? source) =>
        target is not null && target && !target.isDestroyed && !ReferenceEquals(target, source) && target.IsVisible()
        && target.GetBrickType() is BrickType.Standard or BrickType.Powerup;

    public override void SpawnPowerupEffect()
    {
        lightningTargets ??= new List<BrickController>();
        UpdateTargets();
        PlayLaunchEffect();
        for (int i = 0; i < spawnCount; i++)
        {
            var created = CreateEffect();
            if (created is not LightningEffect bolt)
            {
                QRXLogger.LogError("Actual Lightning Effect not assigned to lightning power-up prefab");
                if (created is not null) Destroy(created.gameObject);
                return;
            }
            bolt.target = NextTarget();
            bolt.spawnLine = !(StageController.Instance?.entitiesInFlight.Any(e => e is LightningEffect other && other && other.spawnLine
                && other.target is not null && ReferenceEquals(other.target, bolt.target)) ?? false);
            bolt.PlayEffect(controller);
        }
    }

    /// <summary>Drops targets no longer valid and fills the list up from the visible valid bricks, picked at random.</summary>
    public void UpdateTargets()
    {
        lightningTargets.RemoveAll(t => !IsValidTarget(t, controller));
        if (lightningTargets.Count >= numTargets) return;
        var stage = StageController.Instance;
        if (stage is null) return;
        var candidates = stage.GetAllVisibleBricks().Where(b => IsValidTarget(b, controller) && !lightningTargets.Contains(b)).ToList();
        while (lightningTargets.Count < numTargets && candidates.Count > 0)
        {
            int i = PlayfieldRandom.Range(0, candidates.Count);
            lightningTargets.Add(candidates[i]);
            candidates.RemoveAt(i);
        }
    }

    /// <summary>The next remembered target in turn (none while the list is empty).</summary>
    public BrickController? NextTarget()
    {
        currentTargetIndex++;
        if (currentTargetIndex >= lightningTargets.Count) currentTargetIndex = 0;
        return lightningTargets.Count == 0 ? null : lightningTargets[currentTargetIndex];
    }
}

/// <summary>A bolt from its brick to a target: drawn for its lifetime, it takes hit points and flashes the target, and holds the volley back while it lives.</summary>
public sealed class LightningEffect : PowerupEffect
{
    public System.Numerics.Vector3 sourcePosition, destinationPosition;
    public float duration = 0.5f;
    public float durationLeft;
    public bool spawnLine = true;
    public int damageAmount = 5;
    public EngineColor[] brickFlashColors = Array.Empty<EngineColor>();
    public float brickFlashDuration = 0.1f;
    public Material? lightningMat;
    /// <summary>Width of the drawn bolt.</summary>
    public float lineWidth = 0.14f;

    [NonSerialized] private LineRenderer? line;

    protected override void Start()
    {
        durationLeft = duration;
        if (GetComponent<SpriteRenderer>() is { } own) own.enabled = false;
    }

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        sourcePosition = source is not null && source ? source.transform.Position : transform.Position;
        if (target is null || !target || target.isDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        EnterFlight();
        destinationPosition = target.transform.Position;
        if (spawnLine)
        {
            line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
            line.useWorldSpace = true;
            line.positionCount = 2;
            line.SetPosition(0, sourcePosition);
            line.SetPosition(1, destinationPosition);
            line.startWidth = line.endWidth = lineWidth;
            if (lightningMat is not null) line.sharedMaterial = lightningMat;
            line.sortingLayerName = PlayfieldTemplates.EffectLayer;
            line.sortingOrder = 20;
            PropSupport.PlayRandom(PropSupport.Sounds?.lightningHit);
        }
        var struck = target;
        struck.RegisterDamage(new DamageParameters(damageAmount, DamageType.PowerUpBrick));
        if (struck && brickFlashColors.Length > 0)
            struck.brickVizTemplate?.PulseColor(brickFlashColors[PlayfieldRandom.Range(0, brickFlashColors.Length)], brickFlashDuration);
    }

    protected override void Update()
    {
        durationLeft -= Time.DeltaTime;
        if (line is not null && line)
        {
            // The bolt flickers while it lives.
            float w = lineWidth * (0.6f + 0.8f * PlayfieldRandom.Value());
            line.startWidth = w;
            line.endWidth = w * 0.6f;
        }
        if (durationLeft < 0f)
        {
            LeaveFlight();
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy() => LeaveFlight();
}

/// <summary>Removes every other brick of the stage (hidden rows too), collecting collectables first, and lets the volley end at once.</summary>
public sealed class BombEffect : PowerupEffect
{
    public ParticleSystem? explosionParticle;

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        var at = source is not null && source ? source.transform.Position : transform.Position;
        if (explosionParticle is not null)
        {
            var blast = Instantiate(explosionParticle, at, System.Numerics.Quaternion.Identity);
            blast.gameObject.SetActive(true);
            blast.Play();
            Destroy(blast.gameObject, 2f);
        }
        var stage = StageController.Instance;
        stage?.CameraController?.PerformScreenShake(PlayfieldServices.AnimParams.bombScreenShakeParameters);
        if (stage is not null)
        {
            foreach (var brick in stage.AllBrickControllers.ToArray())
            {
                if (brick is null || !brick || ReferenceEquals(brick, source) || brick.isDestroyed) continue;
                brick.GetComponent<ICollectable>()?.Collect(new CollectParameters());
                brick.DestroyThyself();
            }
        }
        PropSupport.Play(PropSupport.Sounds?.bombExplode);
        if (stage is not null)
        {
            stage.entitiesInFlight.Clear();
            stage.CleanUpTrackedEntities();
        }
        Destroy(gameObject, 1f);
    }
}
