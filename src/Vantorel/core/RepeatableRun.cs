using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Core;

/// <summary>
/// Makes a run of fixed frame times repeat itself exactly for its seed, however loaded the machine is (the soak, and
/// the program's --fixed-dt runs): the stand-ins' worker threads land at set frames of the world's clock
/// (<see cref="StandInWorkers"/>), the date and time of the game (<see cref="QRXDateTime"/>) is a start plus the
/// world's frame time, and the framework's unseeded random picks are seeded (<see cref="QRXRandomSeeds"/>), as are particles without a seed of their own. A player's
/// run keeps the device's clock, real threads and picks seeded from the time.
/// </summary>
public static class RepeatableRun
{
    /// <summary>The game's date and time at the first frame when the run names none.</summary>
    public static readonly DateTime DefaultClockStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Whether a repeatable run is in force.</summary>
    public static bool Active => StandInWorkers.Repeatable;

    /// <summary>Makes what follows in <paramref name="runtime"/> repeatable for <paramref name="seed"/>.</summary>
    public static void Begin(EngineRuntime runtime, int seed, DateTime? clockStart = null)
    {
        StandInWorkers.Repeatable = true;
        QRXRandomSeeds.Seed(seed);
        // Particles get generators of their own (drawing from the seeded picks would change what follows them).
        int particleSystems = 0;
        ParticleSystem.UnseededRandom = () => new Random(unchecked(seed * 7919 + Interlocked.Increment(ref particleSystems)));
        var start = clockStart ?? DefaultClockStart;
        var time = runtime.Time;
        QRXDateTime.SetClock(() => start + TimeSpan.FromSeconds(time.UnscaledTimeAsDouble));
    }

    /// <summary>Back to the device's clock, real threads and picks seeded from the time.</summary>
    public static void End()
    {
        StandInWorkers.Repeatable = false;
        QRXRandomSeeds.Seed(null);
        ParticleSystem.UnseededRandom = null;
        QRXDateTime.SetClock(null);
    }
}
