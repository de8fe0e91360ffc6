using System.Numerics;

namespace Vantorel.Engine;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>
/// Emits particles that fly, fade and die: a start colour, size, speed and rotation per particle, emission per
/// second while playing, bursts by <see cref="Emit"/>, gravity, colour and size over the lifetime. Particles are
/// drawn as sprites by the <see cref="ParticleSystemRenderer"/> beside it. A system moved to the root with
/// <see cref="DetachAndFinish"/> outlives the object that owned it and removes itself once its particles are gone.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float startLifetime;
        public float remainingLifetime;
        public float startSize;
        public Color startColor;
        public float rotation; // degrees
        public float angularVelocity; // degrees per second
    }

    // Main settings.
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    /// <summary>Sizes are picked between startSize × (1 − this) and startSize.</summary>
    public float startSizeRandomness;
    public MinMaxGradient startColor = new(Color.White);
    /// <summary>Start rotation in degrees; with <see cref="randomStartRotation"/> a random angle is added.</summary>
    public float startRotation;
    public bool randomStartRotation;
    public float angularVelocity;
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    public ParticleSystemStopAction stopAction;
    /// <summary>Particles a second while playing (0: only bursts).</summary>
    public float rateOverTime = 10f;
    public bool emissionEnabled = true;
    // Shape: particles start within this radius and fly within this spread (degrees around the transform's up; 360: every way).
    public float shapeRadius;
    public float shapeArc = 360f;
    public float shapeScale = 1f;
    /// <summary>Colour over the lifetime, multiplied into the start colour.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Size at the end of the lifetime relative to the start (linear in between).</summary>
    public float endSizeMultiplier = 1f;
    public bool useUnscaledTime;
    public int randomSeed;
    /// <summary>
    /// Keeps the particle store when the last particle dies, instead of handing it back to the kept stores: for a
    /// system that many short bursts share, whose room is reserved before a busy moment (it would otherwise take a
    /// small store again at its next burst and grow it in that moment). The store goes back when the system goes.
    /// </summary>
    public bool keepsStore;

    /// <summary>
    /// Marks each particle with the owner it was emitted for (<see cref="EmitFor"/>), so that a system many owners
    /// share (every ball's trail) can take away one owner's particles when the owner goes (<see cref="RemoveParticlesOf"/>),
    /// as the owner's own system went with it. Set before the first particle.
    /// </summary>
    [NonSerialized] public bool tracksOwners;

    // Made on first use: a copy of a system (an instantiated template) starts with its non-serialised fields empty.
    [NonSerialized] private Particle[]? particles;
    // The owner of each particle, beside the store (only with tracksOwners; as long as the store, kept with the system).
    [NonSerialized] private int[]? owners;
    [NonSerialized] private int emittingFor;
    [NonSerialized] private int count;
    [NonSerialized] private bool playing, emitting;
    [NonSerialized] private float time, emitAccumulator;
    [NonSerialized] private Random? random;
    [NonSerialized] private MainModule? mainModule;
    [NonSerialized] private bool detached;

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing && count == 0;
    public bool isPaused => false;
    /// <summary>Seconds into the current cycle.</summary>
    public float playbackTime => time;
    public MainModule main => mainModule ??= new MainModule(this);
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, count);

    private Random Rng => random ??= randomSeed != 0 ? new Random(randomSeed) : NextUnseeded();

    // Generators of systems without a seed, made ahead (ReserveUnseeded) and handed out in the order they were made:
    // the systems that ask get the very generators they would have made when asking.
    private static readonly Queue<Random> madeAhead = new();
    private static Func<Random>? madeAheadBy;

    private static Random NextUnseeded()
    {
        var maker = UnseededRandom;
        lock (madeAhead)
        {
            if (madeAhead.Count > 0 && ReferenceEquals(madeAheadBy, maker)) return madeAhead.Dequeue();
            madeAhead.Clear();
        }
        return maker?.Invoke() ?? new Random();
    }

    /// <summary>
    /// Makes now the generators the next <paramref name="count"/> systems without a <see cref="randomSeed"/> will take
    /// at their first particle (for a busy moment, such as a volley, in which systems start). They are the same
    /// generators, taken in the same order, as those systems would make then.
    /// </summary>
    public static void ReserveUnseeded(int count)
    {
        var maker = UnseededRandom;
        lock (madeAhead)
        {
            if (!ReferenceEquals(madeAheadBy, maker))
            {
                madeAhead.Clear();
                madeAheadBy = maker;
            }
            while (madeAhead.Count < count) madeAhead.Enqueue(maker?.Invoke() ?? new Random());
        }
    }

    /// <summary>
    /// Makes the generator of a system without a <see cref="randomSeed"/>; null: one seeded from the clock. A run that
    /// must repeat itself (fixed frame times) sets it, so that its particles fall the same way every time.
    /// </summary>
    public static Func<Random>? UnseededRandom { get; set; }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
        if (playOnAwake) Play(false);
    }

    /// <summary>
    /// Makes now what the first particles would make: the particle store (room for up to 64) and the random source.
    /// For a system that will play at a busy moment (a brick's burst when it breaks), made when its owner is. Without
    /// <paramref name="withRandom"/> the random source is still made at the first particle: a repeatable run hands out
    /// its seeds in the order the sources are made.
    /// </summary>
    public void Reserve(bool withRandom = true)
    {
        int room = FirstRoom;
        if (particles is null || particles.Length < room) Grow(room);
        if (withRandom) _ = Rng;
    }

    private int FirstRoom => Math.Clamp(maxParticles, 1, 64);

    /// <summary>
    /// Makes the store room for <paramref name="room"/> particles (at most <see cref="maxParticles"/>), for a system
    /// that a busy moment fills more than ever before (a wall's sparks with hundreds of balls). Which store a system
    /// has changes nothing it shows. The room is rounded up to a power of two: the stores kept for the next systems
    /// come in a few lengths, not one for every ball count a stage has had (a wall's four sparks made anew at every
    /// stage with one ball more, the smaller ones kept for good).
    /// </summary>
    public void ReserveRoom(int room)
    {
        int most = Math.Max(1, maxParticles);
        room = Math.Min(most, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(room, 1, most)));
        if (particles is null || particles.Length < room) Grow(room);
    }

    // The stores of systems that have finished, by length, for the next ones that need room: a system's store goes
    // back when its last particle dies (and the old one when it grows), so a busy moment (a laser's hit markers with
    // hundreds of sparks in a volley, a deal's bursts) takes kept stores instead of growing new ones. Only the first
    // count items of a store are ever read, so which store a system has changes nothing it shows.
    private static readonly RuntimeLocal<Dictionary<int, Stack<Particle[]>>?> spareStores = new();

    private void Grow(int room)
    {
        var store = TakeSpare(room) ?? new Particle[room];
        if (particles is { } old)
        {
            old.AsSpan(0, count).CopyTo(store);
            GiveBack(old);
        }
        particles = store;
        if (tracksOwners && (owners is null || owners.Length < store.Length))
        {
            var tags = new int[store.Length];
            if (owners is { } oldTags) oldTags.AsSpan(0, count).CopyTo(tags);
            owners = tags;
        }
    }

    /// <summary>Moves the last live particle (and its owner) into slot <paramref name="i"/>: the particle there has gone.</summary>
    private void RemoveAt(int i)
    {
        --count;
        particles![i] = particles[count];
        if (owners is { } tags) tags[i] = tags[count];
    }

    /// <summary>A kept store of <paramref name="room"/> particles, or else, for a system growing past its first room,
    /// the smallest kept one that is larger (a first room takes only its own size: the many small systems of a deal
    /// would take the large stores that busy systems need).</summary>
    private static Particle[]? TakeSpare(int room)
    {
        if (spareStores.Value is not { } spare) return null;
        if (spare.TryGetValue(room, out var exact) && exact.Count > 0) return exact.Pop();
        if (room <= 64) return null;
        Stack<Particle[]>? best = null;
        int bestLength = int.MaxValue;
        foreach (var (length, kept) in spare)
            if (length > room && length < bestLength && kept.Count > 0)
            {
                best = kept;
                bestLength = length;
            }
        return best?.Pop();
    }

    private static void GiveBack(Particle[] store)
    {
        var spare = spareStores.Value ??= new Dictionary<int, Stack<Particle[]>>();
        if (!spare.TryGetValue(store.Length, out var kept)) spare[store.Length] = kept = new Stack<Particle[]>();
        kept.Push(store);
    }

    /// <summary>
    /// Lets go of the kept stores of finished systems beyond <paramref name="keepEach"/> of each first room's length
    /// (up to 64 particles), and of every larger one, in the current world: a busy moment (a volley of many balls, a
    /// large field's bursts) leaves more than the next moments need, and they would be kept for good. A larger store
    /// is only made for room reserved ahead (<see cref="ReserveRoom"/>: a wall's sparks, a laser's markers, before each
    /// volley) or by a system growing past its first room. A system that needs a store later makes one, as it did
    /// before any was kept.
    /// </summary>
    public static void TrimSpareStores(int keepEach)
    {
        if (spareStores.Value is not { } spare) return;
        foreach (var (length, kept) in spare)
        {
            int keep = length <= 64 ? Math.Max(0, keepEach) : 0;
            while (kept.Count > keep) kept.Pop();
        }
    }

    /// <summary>The kept stores of finished systems in the current world (tests read it).</summary>
    internal static int SpareStoreCount => spareStores.Value is { } spare ? spare.Values.Sum(s => s.Count) : 0;

    /// <summary>Starts emitting (with the child systems too).</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing) time = 0;
        playing = true;
        emitting = true;
        if (withChildren) ForChildSystems(static ps => ps.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        emitting = false;
        playing = count > 0 && behavior == ParticleSystemStopBehavior.StopEmitting;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (!withChildren) return;
        var children = ListPool<ParticleSystem>.Rent();
        try
        {
            CollectChildSystems(children);
            foreach (var ps in children) ps.Stop(false, behavior);
        }
        finally { ListPool<ParticleSystem>.Return(children); }
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildSystems(static ps => ps.Clear(false));
    }

    /// <summary>Whether particles are alive or still to come (with the child systems too).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (count > 0 || (playing && emitting && (loop || time < duration))) return true;
        if (!withChildren) return false;
        var children = ListPool<ParticleSystem>.Rent();
        try
        {
            CollectChildSystems(children);
            foreach (var ps in children) if (ps.IsAlive(false)) return true;
            return false;
        }
        finally { ListPool<ParticleSystem>.Return(children); }
    }

    /// <summary>Runs <paramref name="action"/> on every other system on this object and below (over a rented list).</summary>
    private void ForChildSystems(Action<ParticleSystem> action)
    {
        var children = ListPool<ParticleSystem>.Rent();
        try
        {
            CollectChildSystems(children);
            foreach (var ps in children) action(ps);
        }
        finally { ListPool<ParticleSystem>.Return(children); }
    }

    private void CollectChildSystems(List<ParticleSystem> into)
    {
        gameObject.GetComponentsInChildren(into, true);
        into.Remove(this);
    }

    /// <summary>
    /// Takes away the live particles within <paramref name="radius"/> of <paramref name="point"/> (in the system's
    /// simulation space): those a shared system shows for an owner that has gone (a brick's flash ends with the brick,
    /// as the brick's own system did). Returns how many went.
    /// </summary>
    public int RemoveParticlesNear(Vector3 point, float radius)
    {
        int removed = 0;
        float most = radius * radius;
        for (int i = count - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(particles![i].position, point) > most) continue;
            RemoveAt(i);
            removed++;
        }
        return removed;
    }

    /// <summary>Emits <paramref name="n"/> particles marked as <paramref name="owner"/>'s (with <see cref="tracksOwners"/>).</summary>
    public void EmitFor(int owner, int n)
    {
        emittingFor = owner;
        Emit(n);
        emittingFor = 0;
    }

    /// <summary>Takes away the live particles emitted for <paramref name="owner"/> (<see cref="EmitFor"/>); returns how many went.</summary>
    public int RemoveParticlesOf(int owner)
    {
        if (owners is not { } tags) return 0;
        int removed = 0;
        for (int i = count - 1; i >= 0; i--)
        {
            if (tags[i] != owner) continue;
            RemoveAt(i);
            removed++;
        }
        return removed;
    }

    /// <summary>The live particles emitted for <paramref name="owner"/> (tests read it).</summary>
    public int ParticleCountOf(int owner)
    {
        if (owners is not { } tags) return 0;
        int n = 0;
        for (int i = 0; i < count; i++) if (tags[i] == owner) n++;
        return n;
    }

    /// <summary>Emits <paramref name="n"/> particles at once (also while stopped).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) EmitOne();
        if (n > 0 && !playing) { playing = true; emitting = false; }
    }

    private void EmitOne()
    {
        if (count >= Math.Max(1, maxParticles)) return;
        if (particles is null) Grow(FirstRoom);
        if (count == particles!.Length) Grow(Math.Min(Math.Max(1, maxParticles), particles.Length * 2));
        var rng = Rng;
        float arc = shapeArc * MathUtil.Deg2Rad;
        float dirAngle = MathF.PI / 2 + ((float)rng.NextDouble() - 0.5f) * arc;
        var up = transform.Rotation;
        var dir = Vector3.Transform(new Vector3(MathF.Cos(dirAngle), MathF.Sin(dirAngle), 0), up);
        float r = shapeRadius * shapeScale * MathF.Sqrt((float)rng.NextDouble());
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        var offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        var origin = simulationSpace == ParticleSystemSimulationSpace.World ? transform.Position : Vector3.Zero;
        float size = startSize * (1f - startSizeRandomness * (float)rng.NextDouble());
        if (owners is { } tags) tags[count] = emittingFor;
        particles[count++] = new Particle
        {
            position = origin + offset,
            velocity = dir * startSpeed,
            startLifetime = MathF.Max(0.0001f, startLifetime),
            remainingLifetime = MathF.Max(0.0001f, startLifetime),
            startSize = size,
            startColor = startColor.Pick((float)rng.NextDouble(), duration > 0 ? time / duration : 0),
            rotation = startRotation + (randomStartRotation ? (float)rng.NextDouble() * 360f : 0),
            angularVelocity = angularVelocity,
        };
    }

    /// <summary>A system that goes hands its store back to the world's kept stores (a field's walls and bricks go at
    /// every deal, and the next ones take their stores instead of making them again).</summary>
    protected override void OnDestroy()
    {
        if (particles is not { } store) return;
        particles = null;
        count = 0;
        GiveBack(store);
    }

    protected override void Update()
    {
        var t = EngineRuntime.Current.Time;
        Simulate(useUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles![i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0)
            {
                RemoveAt(i);
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
        if (playing && emitting && emissionEnabled)
        {
            time += dt;
            if (!loop && time >= duration) emitting = false;
            else
            {
                if (loop && duration > 0 && time >= duration) time %= duration;
                emitAccumulator += rateOverTime * dt;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                for (int i = 0; i < n; i++) EmitOne();
            }
        }
        if (playing && !emitting && count == 0)
        {
            playing = false;
            if (!keepsStore && particles is { } done)
            {
                particles = null;
                GiveBack(done);
            }
            if (stopAction == ParticleSystemStopAction.Destroy || detached) Destroy(gameObject);
            else if (stopAction == ParticleSystemStopAction.Disable) gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Moves the system to the root of the scene (keeping its place in the world) and lets its particles live out
    /// their lives after the owner is gone; the object removes itself when the last one dies.
    /// </summary>
    public void DetachAndFinish()
    {
        transform.SetParent(null, true);
        detached = true;
        Stop(true, ParticleSystemStopBehavior.StopEmitting);
        if (count == 0) Destroy(gameObject);
    }

    /// <summary>Colour and size of a particle now.</summary>
    internal (Color color, float size) Look(in Particle p)
    {
        float age = 1f - p.remainingLifetime / p.startLifetime;
        var c = p.startColor;
        if (colorOverLifetime is not null) c *= colorOverLifetime.Evaluate(age);
        float size = p.startSize * (1f + (endSizeMultiplier - 1f) * age);
        return (c, size);
    }

    /// <summary>The main settings with the names particle code is used to.</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem ps;
        internal MainModule(ParticleSystem ps) { this.ps = ps; }
        public MinMaxGradient startColor { get => ps.startColor; set => ps.startColor = value; }
        public float startSize { get => ps.startSize; set => ps.startSize = value; }
        public float startSpeed { get => ps.startSpeed; set => ps.startSpeed = value; }
        public float startLifetime { get => ps.startLifetime; set => ps.startLifetime = value; }
        /// <summary>Start rotation in radians.</summary>
        public float startRotation { get => ps.startRotation * MathUtil.Deg2Rad; set => ps.startRotation = value * MathUtil.Rad2Deg; }
        public float duration { get => ps.duration; set => ps.duration = value; }
        public bool loop { get => ps.loop; set => ps.loop = value; }
        public int maxParticles { get => ps.maxParticles; set => ps.maxParticles = value; }
        public float gravityModifier { get => ps.gravityModifier; set => ps.gravityModifier = value; }
        public ParticleSystemStopAction stopAction { get => ps.stopAction; set => ps.stopAction = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => ps.simulationSpace; set => ps.simulationSpace = value; }
        public bool playOnAwake { get => ps.playOnAwake; set => ps.playOnAwake = value; }
    }
}
