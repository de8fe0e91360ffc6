using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A burst of small sprites flying from a spawn point to a destination rectangle (experience to a bar, diamonds to
/// a counter). The sprite count follows the amount, each sprite travels its own bent quadratic path with an eased
/// position and scale, the first arrival calls the first-hit callback, arrivals play ticks (or one loop) and the
/// flight calls its done callback when every sprite has landed or its time is up. It never drives itself: its
/// owner calls <see cref="ParticleUpdate"/> once per frame while <see cref="isAlive"/>.
/// </summary>
public class HNZProgressionParticles : MonoBehaviour
{
    public const int MAX_PARTICLE_SOUNDS_COUNT = 7;
    private const int PrepopulatedSprites = 10;

    // ----- settings (made where the flight's template is built) -----
    /// <summary>Seconds over which one sprite's eased progress runs from 0 to 1.</summary>
    public float particleLifetime = 0.75f;
    /// <summary>Seconds over which all sprites are released (the first at once, the last at this time).</summary>
    public float animationSpawnDuration = 0.5f;
    /// <summary>Largest sideways bend of a path; each path bends by a random amount within ±this.</summary>
    public float travelPerpindicularOffset = 150f;
    /// <summary>Amount one sprite stands for.</summary>
    public float experiencePointsPerParticle = 1f;
    public int maxParticlesCount = 20;
    /// <summary>The sprite; copies are made as children of the flight's own object.</summary>
    public GameObject? particlePrefab;
    public Transform? destinationTransform;
    /// <summary>Sprite scale by eased progress.</summary>
    public AnimationCurve particleScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Eased progress by age / lifetime.</summary>
    public AnimationCurve particlePositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>One sprite in flight.</summary>
    public sealed class Particle
    {
        public GameObject gameObject = null!;
        /// <summary>The copy's transform (every copy here is placed by its transform; a rectangle or not).</summary>
        public Transform transform = null!;
        public float ageSeconds;
        public QRXBezierCurve? positionCurve;
    }

    public bool isAlive { get; set; }
    private float timeForEachParticleSpawn;
    private int numParticlesRemaining;
    private float timeUntilNextSpawn;
    private Action? firstHitCallback, doneCallback;
    private Transform? spawnPosition;
    private bool hasTriggeredFirstHit;
    private float particleSoundSpread, particleSoundCounter;
    private int particleSoundToPlay;
    private float runningTime;
    private QRXAudioRequest? loopingXPSoundRequest;
    private readonly List<Particle> activeParticles = new();
    private QRXPool<Particle>? particlePool;

    public float totalDuration => particleLifetime + animationSpawnDuration;
    public float particleSpawnDuration => animationSpawnDuration;
    public int spritesRemaining => numParticlesRemaining;
    public IReadOnlyList<Particle> particlesInFlight => activeParticles;
    public bool hasFirstHit => hasTriggeredFirstHit;
    public int pooledSprites => particlePool?.Count ?? 0;

    /// <summary>The number of sprites a flight of <paramref name="amount"/> releases: round-half-even(amount / per sprite), at most the maximum, at least 1; the maximum when per sprite is 0.</summary>
    public static int SpriteCount(uint amount, float perSprite, int maximum)
    {
        int n = MathF.Abs(perSprite) > float.Epsilon
            ? (int)Math.Clamp(Math.Round(amount / (double)perSprite, MidpointRounding.ToEven), int.MinValue, int.MaxValue)
            : maximum;
        return Math.Max(1, Math.Min(n, maximum));
    }

    /// <summary>Starts a flight; the destination (and scale curve) are set before. A start on a live flight resets the counts but keeps the sprites in flight.</summary>
    public void StartUp(Transform? argSpawnPosition, uint argExpEarned, Action? argFirstHitCallback, Action? argDoneCallback)
    {
        if (particlePool is null)
        {
            particlePool = new QRXPool<Particle>(PoolCreateParticle, PoolDestroyParticle, PoolFetchParticle, PoolReturnParticle);
            particlePool.Prepopulate(PrepopulatedSprites);
        }
        spawnPosition = argSpawnPosition;
        firstHitCallback = argFirstHitCallback;
        doneCallback = argDoneCallback;
        int n = SpriteCount(argExpEarned, experiencePointsPerParticle, maxParticlesCount);
        numParticlesRemaining = n;
        timeUntilNextSpawn = 0f;
        if (n >= 2) timeForEachParticleSpawn = animationSpawnDuration / (n - 1);
        else timeUntilNextSpawn = animationSpawnDuration;
        particleSoundCounter = 0f;
        particleSoundToPlay = 0;
        hasTriggeredFirstHit = false;
        runningTime = 0f;
        particleSoundSpread = MAX_PARTICLE_SOUNDS_COUNT / (float)n;
        isAlive = true;
    }

    /// <summary>Advances the flight by the frame's game time; absent sounds become the standard experience-bar sounds.</summary>
    public void ParticleUpdate(QRXTimeVals timeVals, HNZAudioHook? audioHookLoop = null, HNZAudioHook? audioHookCap = null)
    {
        if (!isAlive) return;
        // A destination that is gone (destroyed, or hidden with its closed popup) is no place to fly to: the amount is
        // already counted, so the flight ends at once instead of flying to where the counter was.
        if (destinationTransform is not null && (!destinationTransform || !destinationTransform.gameObject.ActiveInHierarchy))
        {
            Shutdown(true);
            return;
        }
        var hooks = HNZAudioManager.hnzInstance?.hnzAudioHooks;
        audioHookLoop ??= hooks?.progressionBarXpAdded;
        audioHookCap ??= hooks?.progressionBarXpAddDone;
        bool loop = hooks?.shouldProgressionBarXpAddedLoop == true;
        float dt = timeVals.deltaGameTime;
        timeUntilNextSpawn -= dt;
        runningTime += dt;

        while (timeUntilNextSpawn < 0f && numParticlesRemaining > 0)
        {
            var particle = particlePool!.Fetch();
            particle.ageSeconds = -timeUntilNextSpawn;
            activeParticles.Add(particle);
            timeUntilNextSpawn += timeForEachParticleSpawn;
            numParticlesRemaining--;
        }

        for (int i = 0; i < activeParticles.Count;)
        {
            var particle = activeParticles[i];
            particle.ageSeconds += dt;
            float p = particlePositionCurve.Evaluate(particleLifetime > 0f ? particle.ageSeconds / particleLifetime : 1f);
            if (p < 1f)
            {
                var point = particle.positionCurve?.GetPointAlongCurve(p) ?? Vector3.Zero;
                var local = transform.InverseTransformPoint(point);
                particle.transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
                float s = particleScaleCurve.Evaluate(p);
                particle.transform.LocalScale = new Vector3(s, s, 1f);
                i++;
                continue;
            }
            if (!hasTriggeredFirstHit)
            {
                firstHitCallback?.Invoke();
                hasTriggeredFirstHit = true;
                if (loop && audioHookLoop?.clip is { length: > 0f } clip)
                {
                    int plays = (int)Math.Round(animationSpawnDuration / clip.length, MidpointRounding.ToEven);
                    var cap = audioHookCap;
                    loopingXPSoundRequest = PlaySound(audioHookLoop, () =>
                    {
                        PlaySound(cap, null, 1);
                        loopingXPSoundRequest = null;
                    }, plays);
                }
            }
            if (!loop)
            {
                if (particleSoundCounter >= particleSoundToPlay)
                {
                    PlaySound(audioHookCap, null, 1);
                    particleSoundToPlay++;
                }
                particleSoundCounter += particleSoundSpread;
            }
            activeParticles.RemoveAt(i);
            particlePool!.Return(particle);
        }

        if ((activeParticles.Count == 0 && numParticlesRemaining == 0) || runningTime >= totalDuration) Shutdown(false);
    }

    /// <summary>Ends the flight at once: sprites back to the pool, the done callback; an early end also silences the loop (no cap sound).</summary>
    public void Shutdown(bool cancelledEarly)
    {
        foreach (var particle in activeParticles) particlePool?.Return(particle);
        activeParticles.Clear();
        var done = doneCallback;
        doneCallback = null;
        firstHitCallback = null;
        bool wasAlive = isAlive;
        isAlive = false;
        if (cancelledEarly && loopingXPSoundRequest is { } request)
        {
            loopingXPSoundRequest = null;
            StopSound(request);
        }
        if (wasAlive) done?.Invoke();
    }

    /// <summary>Plays a sound through the audio manager (a seam for tests).</summary>
    protected virtual QRXAudioRequest? PlaySound(HNZAudioHook? hook, Action? onComplete, int numTimesToPlay)
        => hook is null ? null : QRXAudioManager.instance?.PlayAudioHook(hook, onComplete, 0f, numTimesToPlay);

    protected virtual void StopSound(QRXAudioRequest request) => QRXAudioManager.instance?.StopRequest(request, false);

    protected override void OnDestroy()
    {
        if (particlePool is not null)
            foreach (var particle in particlePool.FreeItems.ToArray()) PoolDestroyParticle(particle);
        base.OnDestroy();
    }

    // ----- the pool's steps -----

    private Particle PoolCreateParticle()
    {
        GameObject copy = particlePrefab is not null && particlePrefab
            ? Instantiate(particlePrefab, transform, false)
            : new GameObject("ProgressionParticle");
        if (copy.transform.Parent != transform) copy.transform.SetParent(transform, false);
        copy.SetActive(false);
        return new Particle { gameObject = copy, transform = copy.transform };
    }

    private static void PoolDestroyParticle(Particle particle)
    {
        if (particle.gameObject) Destroy(particle.gameObject);
    }

    private void PoolFetchParticle(Particle particle)
    {
        particle.gameObject.SetActive(true);
        particle.transform.LocalScale = Vector3.Zero;
        var start = spawnPosition is not null && spawnPosition ? spawnPosition.Position : transform.Position;
        var end = destinationTransform is not null && destinationTransform ? destinationTransform.Position : start;
        particle.positionCurve = BentPath(start, end, RandomBend(travelPerpindicularOffset));
        particle.ageSeconds = 0f;
    }

    private static void PoolReturnParticle(Particle particle)
    {
        if (particle.gameObject) particle.gameObject.SetActive(false);
    }

    private static float RandomBend(float bound) => bound == 0f ? 0f : (PlayfieldRandom.Value() * 2f - 1f) * bound;

    /// <summary>The quadratic path from S to D whose control point is the mid-point moved by <paramref name="bend"/> along the in-plane perpendicular.</summary>
    public static QRXBezierCurve BentPath(Vector3 start, Vector3 end, float bend)
    {
        var delta = end - start;
        var u = delta.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
        var w = Vector3.Cross(u, Vector3.UnitZ);
        return new QRXBezierCurve(start, start + delta * 0.5f + bend * w, end);
    }
}
