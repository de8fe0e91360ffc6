namespace Vantorel.Core;

/// <summary>
/// The source of every game date and time. A test (or a developer tool) can set the clock with
/// <see cref="SetClock"/>; otherwise it is the device's clock.
/// </summary>
public static class QRXDateTime
{
    private static Func<DateTime>? clock;

    /// <summary>The current local date and time (local kind).</summary>
    public static DateTime Now => ApplyDebugSystemTimeOffset(clock is null ? DateTime.Now : DateTime.SpecifyKind(clock(), DateTimeKind.Local));

    /// <summary>The current UTC date and time (UTC kind).</summary>
    public static DateTime UtcNow => clock is null ? ApplyDebugSystemTimeOffset(DateTime.UtcNow) : Now.ToUniversalTime();

    /// <summary>Today at 00:00 (local kind).</summary>
    public static DateTime Today => Now.Date;

    /// <summary>No time offset exists in this system: the time is returned unchanged.</summary>
    public static DateTime ApplyDebugSystemTimeOffset(DateTime origDateTime) => origDateTime;

    /// <summary>Replaces the device clock with one that answers local times; null restores the device clock.</summary>
    public static void SetClock(Func<DateTime>? localNow) => clock = localNow;
}

/// <summary>The time between two moments and the number of calendar days between their dates.</summary>
public readonly struct QRXTimeSpan
{
    public QRXTimeSpan(DateTime argStartDate, DateTime argEndDate)
    {
        spanBetweenTimes = argEndDate - argStartDate;
        spanBetweenDates = argEndDate.Date - argStartDate.Date;
    }

    /// <summary>End minus start.</summary>
    public TimeSpan spanBetweenTimes { get; }

    /// <summary>The end's date minus the start's date: whole days.</summary>
    public TimeSpan spanBetweenDates { get; }
}

/// <summary>A small seeded generator: the same seed always gives the same sequence of numbers from 0 to 32767.</summary>
public sealed class QRXRandomGenerator
{
    public QRXRandomGenerator(int argRandomSeed) { randomSeed = argRandomSeed; }

    /// <summary>The generator's state.</summary>
    public int randomSeed { get; private set; }

    public int GetNext()
    {
        int state = randomSeed;
        int next = Next(ref state);
        randomSeed = state;
        return next;
    }

    /// <summary>One step of the generator on a state kept elsewhere: the number a generator in that state gives next.</summary>
    public static int Next(ref int state)
    {
        state = unchecked(state * 214013 + 2531011);
        return (state >> 16) & 0x7FFF;
    }
}

/// <summary>
/// The framework's own random picks that take no seed (sound variations, shuffles, A/B-test placement): seeds from
/// the clock's ticks and draws from the shared generator, unless a repeatable run (a seeded headless or fixed-frame
/// run, the soak) seeded them with <see cref="Seed"/>, so that such a run picks the same every time.
/// </summary>
public static class QRXRandomSeeds
{
    private static readonly object gate = new();
    private static Random? seeded;

    /// <summary>Seeds every later pick; null goes back to the clock and the shared generator.</summary>
    public static void Seed(int? seed)
    {
        lock (gate) seeded = seed is int s ? new Random(s) : null;
    }

    /// <summary>A seed for a generator of one pick.</summary>
    public static int NextSeed()
    {
        lock (gate) return seeded?.Next() ?? unchecked((int)DateTime.UtcNow.Ticks);
    }

    /// <summary>A uniform whole number from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Next(int maxExclusive)
    {
        lock (gate) return seeded?.Next(maxExclusive) ?? Random.Shared.Next(maxExclusive);
    }

    /// <summary>A uniform number in 0..1.</summary>
    public static double NextDouble()
    {
        lock (gate) return seeded?.NextDouble() ?? Random.Shared.NextDouble();
    }
}
