namespace Vantorel;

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
        randomSeed = unchecked(randomSeed * 214013 + 2531011);
        return (randomSeed >> 16) & 0x7FFF;
    }
}
