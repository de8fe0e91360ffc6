using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The hit flashes and destruction bursts of a stage's bricks, drawn by shared systems on the stage's effects parent:
/// one live copy of each look (a brick kind's flash, the destruction burst) holds the particles of every brick showing
/// it. A brick on the field keeps no system, particle store or random source of its own for them (it kept two of
/// each, ~4 KB a brick). Before a volley <see cref="Prepare"/> gives the shared stores room for every brick on the
/// field (the most a volley can show at once: every brick hit and broken), so that a volley allocates nothing for
/// them; they keep that room until the stage goes.
/// </summary>
public sealed class BrickBursts : MonoBehaviour
{
    /// <summary>A shared system's bound: only the room reserved, never a count, limits it.</summary>
    private const int Unbounded = 1 << 24;

    [NonSerialized] private readonly Dictionary<ParticleSystem, ParticleSystem> live = new();
    [NonSerialized] private readonly List<Pending> pending = new();

    /// <summary>A destruction burst still emitting: the burst's own rate over its duration, as its system did.</summary>
    private struct Pending
    {
        public ParticleSystem system;
        public Vector3 position;
        public EngineColor color;
        public float time, accumulator;
    }

    /// <summary>The bursts of the stage whose effects go under <paramref name="effectsParent"/>; made there on first use.</summary>
    public static BrickBursts? Of(Transform? effectsParent)
    {
        if (effectsParent is null || !effectsParent) return null;
        return effectsParent.GetComponent<BrickBursts>() ?? effectsParent.gameObject.AddComponent<BrickBursts>();
    }

    /// <summary>The live shared copy of <paramref name="look"/> in this stage (made on first use).</summary>
    public ParticleSystem Live(ParticleSystem look)
    {
        if (live.TryGetValue(look, out var system) && system) return system;
        system = Instantiate(look.gameObject, Vector3.Zero, Quaternion.Identity, transform).GetComponent<ParticleSystem>()!;
        system.gameObject.SetActive(true);
        system.maxParticles = Unbounded;
        system.stopAction = ParticleSystemStopAction.None;
        system.keepsStore = true;
        _ = system.main; // a flash sets its turn through it, in a volley
        live[look] = system;
        return system;
    }

    /// <summary>The bursts of the stage under <paramref name="effectsParent"/> if they were made (none is made now).</summary>
    public static BrickBursts? Existing(Transform? effectsParent) =>
        effectsParent is not null && effectsParent ? effectsParent.GetComponent<BrickBursts>() : null;

    /// <summary>Ends the flashes of <paramref name="look"/> shown at <paramref name="position"/>: their brick has gone (or
    /// left the field), and a flash ended with it when it was the brick's own.</summary>
    public void EndFlashes(ParticleSystem look, Vector3 position)
    {
        if (live.TryGetValue(look, out var system) && system) system.RemoveParticlesNear(position, FlashReach);
    }

    /// <summary>How near a flash must be to a gone brick's place to be its own: far less than a cell (1 unit), the
    /// nearest another brick's flash can be.</summary>
    private const float FlashReach = 1e-3f;

    /// <summary>The live copy of <paramref name="look"/> in the current stage, if one was made (tests read it).</summary>
    public static ParticleSystem? LiveOf(ParticleSystem look) =>
        Existing(PlayfieldServices.Stage?.EffectsParent) is { } bursts && bursts.live.TryGetValue(look, out var system) && system ? system : null;

    /// <summary>
    /// Gives the shared systems of <paramref name="bricks"/>' looks room for all of them at once (as many particles
    /// for each brick as its own system of the look held at most: 8 flashes, a whole burst) and their random
    /// sources, before a volley.
    /// </summary>
    public void Prepare(IReadOnlyList<BrickController?> bricks)
    {
        for (int i = 0; i < bricks.Count; i++)
        {
            var brick = bricks[i];
            if (brick is null || !brick || brick.brickVizTemplate is not { } viz) continue;
            if (viz.hitParticle is { } flash) Count(flash, flash.maxParticles);
            if (viz.deathParticle is { } burst) Count(burst, burst.maxParticles);
        }
        foreach (var (look, room) in rooms)
        {
            var system = Live(look);
            system.ReserveRoom(system.particleCount + room);
            system.Reserve();
        }
        rooms.Clear();
        pending.EnsureCapacity(bricks.Count);
    }

    [NonSerialized] private readonly Dictionary<ParticleSystem, int> rooms = new();

    private void Count(ParticleSystem look, int particles) => rooms[look] = rooms.GetValueOrDefault(look) + Math.Max(1, particles);

    /// <summary>A hit's flash: one particle of <paramref name="look"/> at <paramref name="position"/>, in <paramref name="color"/>, turned by <paramref name="radians"/>.</summary>
    public void Flash(ParticleSystem look, Vector3 position, EngineColor color, float radians)
    {
        var system = Live(look);
        system.transform.Position = position;
        system.startColor = color;
        system.main.startRotation = radians;
        system.Emit(1);
    }

    /// <summary>A brick's destruction burst of <paramref name="look"/> at <paramref name="position"/> in <paramref name="color"/>: emitted over the look's duration from the next update on.</summary>
    public void Burst(ParticleSystem look, Vector3 position, EngineColor color) =>
        pending.Add(new Pending { system = Live(look), position = position, color = color });

    /// <summary>The bursts still emitting (tests read it).</summary>
    internal int EmittingBursts => pending.Count;

    // After every update, as a burst's own system emitted at the end of its update: the particles born in a frame are
    // not moved in it, those of earlier frames have been (the shared system's own update).
    protected override void LateUpdate()
    {
        if (pending.Count == 0) return;
        float dt = EngineRuntime.Current.Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var burst = pending[i];
            var system = burst.system;
            if (!system)
            {
                pending.RemoveAt(i);
                continue;
            }
            burst.time += dt;
            if (burst.time >= system.duration)
            {
                pending.RemoveAt(i);
                continue;
            }
            burst.accumulator += system.rateOverTime * dt;
            int n = (int)burst.accumulator;
            burst.accumulator -= n;
            pending[i] = burst;
            if (n == 0) continue;
            system.transform.Position = burst.position;
            system.startColor = burst.color;
            system.Emit(n);
        }
    }
}
