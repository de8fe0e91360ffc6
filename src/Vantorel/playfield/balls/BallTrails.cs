using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A ball's trail of particles (the fire and lightning balls' visuals), played by the stage's shared system of its
/// look (<see cref="BallTrails"/>) instead of a system of its own: it emits at the look's rate, as its own looping
/// system did, at the ball's place, and its particles go when it is hidden or goes (a hidden or gone system showed
/// none).
/// </summary>
public sealed class BallTrail : MonoBehaviour
{
    /// <summary>The trail's look: a template whose rate, lifetime and colours the shared system plays.</summary>
    public ParticleSystem? look;

    // The emission of the trail's own looping system, kept while the trail is hidden (a wormhole's jump).
    [NonSerialized] internal float time, accumulator;
    [NonSerialized] internal int owner;
    /// <summary>Updated since it was enabled: its own system emitted from its first update on, the first update phase
    /// that began after it was enabled (a trail shown in the middle of an update waited for the next frame).</summary>
    [NonSerialized] internal bool updated;
    [NonSerialized] private BallTrails? playedBy;

    protected override void Update() => updated = true;

    protected override void OnEnable()
    {
        updated = false;
        if (look is null) return;
        playedBy = BallTrails.Of(PlayfieldServices.Stage?.EffectsParent);
        playedBy?.Add(this);
    }

    protected override void OnDisable()
    {
        if (playedBy is { } trails && trails) trails.Remove(this);
        playedBy = null;
    }

    /// <summary>The trail's live particles (tests read it).</summary>
    internal int ParticleCount => playedBy is { } trails && trails && look is not null ? trails.CountOf(this) : 0;
}

/// <summary>
/// The trails of a stage's balls, drawn by one shared system a look on the stage's effects parent (as the bricks'
/// bursts are, <see cref="BrickBursts"/>): a ball keeps no particle system, store or random source for its trail. Before
/// a volley <see cref="Prepare"/> gives a look's shared store room for every ball of the volley when the field can make
/// such balls; the store is kept while the stage lasts and goes with it.
/// </summary>
public sealed class BallTrails : MonoBehaviour
{
    /// <summary>A shared system's bound: only the room reserved, never a count, limits it.</summary>
    private const int Unbounded = 1 << 24;

    [NonSerialized] private readonly Dictionary<ParticleSystem, ParticleSystem> live = new();
    [NonSerialized] private readonly List<BallTrail> trails = new();
    [NonSerialized] private int lastOwner;

    /// <summary>The trails of the stage whose effects go under <paramref name="effectsParent"/>; made there on first use.</summary>
    public static BallTrails? Of(Transform? effectsParent)
    {
        if (effectsParent is null || !effectsParent) return null;
        return effectsParent.GetComponent<BallTrails>() ?? effectsParent.gameObject.AddComponent<BallTrails>();
    }

    /// <summary>The live shared copy of <paramref name="look"/> in this stage (made on first use).</summary>
    public ParticleSystem Live(ParticleSystem look)
    {
        if (live.TryGetValue(look, out var system) && system) return system;
        system = Instantiate(look.gameObject, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, transform).GetComponent<ParticleSystem>()!;
        system.tracksOwners = true;
        system.playOnAwake = false;
        system.gameObject.SetActive(true);
        system.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        system.emissionEnabled = false; // only the trails emit, each at its own rate
        system.maxParticles = Unbounded;
        system.stopAction = ParticleSystemStopAction.None;
        system.keepsStore = true;
        live[look] = system;
        return system;
    }

    /// <summary>
    /// Gives the shared systems of the trails that <paramref name="bricks"/> can hand to balls room for a trail on each
    /// of the volley's <paramref name="balls"/> balls, and the list of trails room for them, before a volley. The trails
    /// are made on the effects parent only for a field that holds such a brick.
    /// </summary>
    public static void Prepare(Transform? effectsParent, IReadOnlyList<BrickController?> bricks, int balls)
    {
        BallTrails? trails = null;
        for (int i = 0; i < bricks.Count; i++)
        {
            var brick = bricks[i];
            if (brick is null || !brick || brick.GetComponent<IHandsOnABallVisual>() is not { BallVisual: { } visual }) continue;
            if (visual.GetComponent<BallTrail>() is not { look: { } look }) continue;
            if ((trails ??= Of(effectsParent)) is null) return;
            trails.Reserve(look, balls);
        }
        trails?.trails.EnsureCapacity(balls);
    }

    /// <summary>Room in <paramref name="look"/>'s shared store for a trail on each of <paramref name="balls"/> balls
    /// (a prop of the look more on the field asks for the same room).</summary>
    private void Reserve(ParticleSystem look, int balls)
    {
        var system = Live(look);
        system.ReserveRoom(system.particleCount + balls * PlayfieldTemplates.MostAliveByRate(look));
        // Its random source is made at its first particle (from those made ready before the volley), as a ball's own
        // trail made its: the systems after it get the sources they got.
        system.Reserve(withRandom: false);
    }

    internal void Add(BallTrail trail)
    {
        trail.owner = ++lastOwner;
        Live(trail.look!);
        trails.Add(trail);
    }

    internal void Remove(BallTrail trail)
    {
        if (!trails.Remove(trail)) return;
        if (trail.look is { } look && live.TryGetValue(look, out var system) && system) system.RemoveParticlesOf(trail.owner);
    }

    internal int CountOf(BallTrail trail) =>
        trail.look is { } look && live.TryGetValue(look, out var system) && system ? system.ParticleCountOf(trail.owner) : 0;

    // After every update, as a trail's own system emitted at the end of its update: the particles born in a frame are
    // not moved in it, those of earlier frames have been (the shared system's own update).
    protected override void LateUpdate()
    {
        if (trails.Count == 0) return;
        float dt = EngineRuntime.Current.Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            var look = trail.look!;
            if (!trail.updated || !look.emissionEnabled) continue;
            trail.time += dt;
            if (!look.loop && trail.time >= look.duration) continue;
            if (look.loop && look.duration > 0f && trail.time >= look.duration) trail.time %= look.duration;
            trail.accumulator += look.rateOverTime * dt;
            int n = (int)trail.accumulator;
            trail.accumulator -= n;
            if (n == 0 || !live.TryGetValue(look, out var system) || !system) continue;
            system.transform.Position = trail.transform.Position;
            system.EmitFor(trail.owner, n);
        }
    }
}

/// <summary>A brick that hands a visual to the balls it touches (a special-ball prop): the stage reserves its trail's room.</summary>
public interface IHandsOnABallVisual
{
    GameObject? BallVisual { get; }
}
