using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.Soak;

/// <summary>One sample of a marathon: what the world holds when a stage is dealt.</summary>
public sealed record MarathonSample(int Frame, int Deal, int Level, int GameObjects, int Bodies, int Colliders, int Routines, long ManagedKilobytes);

/// <summary>What a marathon found: the samples, logged problems, and whether the world grew from deal to deal.</summary>
public sealed record MarathonResult
{
    public int Seed { get; init; }
    public int Frames { get; init; }
    public int Deals { get; init; }
    public int FirstLevel { get; init; }
    public int LastLevel { get; init; }
    public int Errors { get; init; }
    public int Exceptions { get; init; }
    public IReadOnlyList<string> Messages { get; init; } = Array.Empty<string>();
    public IReadOnlyList<MarathonSample> Samples { get; init; } = Array.Empty<MarathonSample>();
    public string? Crash { get; init; }

    /// <summary>Objects, bodies or colliders left over: the most at a deal in the second half above the most in the first.</summary>
    public int GrowthOf(Func<MarathonSample, int> measure)
    {
        if (Samples.Count < 4) return 0;
        int half = Samples.Count / 2;
        return Math.Max(0, Samples.Skip(half).Max(measure) - Samples.Take(half).Max(measure));
    }
}

/// <summary>
/// One developer session that plays on from level to level (the next after a win, the same again after a loss) in one
/// world, for many frames, as <c>--stage N --autoplay</c> does when left running. At every deal it counts what the
/// world holds (game objects, physics bodies and colliders, routines, managed memory): what one stage leaves behind
/// piles up here.
/// </summary>
public static class MarathonSoak
{
    public static MarathonResult Play(int firstLevel, int seed, SoakLimits limits, Action<string>? trace = null)
    {
        using var world = new SoakWorld("marathon", limits.FrameSeconds, limits.ScreenWidth, limits.ScreenHeight, seed);
        var host = world.Host;
        var session = StageDevSession.Open(firstLevel, autoplay: true, seed: seed);
        var samples = new List<MarathonSample>();
        int deals = 0;
        while (world.Frames < limits.MaxFrames && world.Step())
        {
            if (session.Deals == deals) continue;
            deals = session.Deals;
            var physics = PhysicsWorld2D.Of(host.Runtime);
            var sample = new MarathonSample(world.Frames - 1, deals, session.levelIndex, GameObject.FindObjectsOfType<Transform>(true).Count,
                physics.BodyCount, physics.ColliderCount, host.Runtime.Routines.Count, GC.GetTotalMemory(true) / 1024);
            samples.Add(sample);
            trace?.Invoke(sample.ToString());
        }
        var log = world.Log(12);
        return new MarathonResult
        {
            Seed = seed,
            Frames = world.Frames,
            Deals = deals,
            FirstLevel = firstLevel,
            LastLevel = session.levelIndex,
            Errors = log.Errors,
            Exceptions = log.Exceptions,
            Messages = log.Messages,
            Samples = samples,
            Crash = world.Crash,
        };
    }
}
