using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Core;

namespace Vantorel.Tools.Soak;

/// <summary>What a soak run's log holds: counts by level and the first distinct problem lines.</summary>
public sealed record LogSummary(int Errors, int Exceptions, int Warnings, IReadOnlyList<string> Messages);

/// <summary>Cost of a run's frames: mean and 99th percentile over all, the worst after the warm-up frames.</summary>
public readonly record struct FrameCosts(double MeanMs, double P99Ms, double MaxMs);

/// <summary>
/// A fresh headless world for one soak run, as the program starts it: a data folder of its own, the game installed,
/// the boot scene loaded. Static game state is reset before and after, so runs can follow one another in one process
/// (but not run side by side). The run repeats itself exactly for its seed (<see cref="RepeatableRun"/>). It steps and
/// times the frames and sums up the log.
/// </summary>
public sealed class SoakWorld : IDisposable
{
    /// <summary>Frames at the start in which the code is still being compiled; the worst frame is taken after them.</summary>
    public const int WarmUpFrames = 60;

    private readonly string folder;
    private readonly double frameSeconds;
    // Frame times as a histogram of 10 µs steps (the last one: a second or more), so that a run of any length keeps
    // the same few hundred kilobytes: its live heap is the game's.
    private const double BucketMs = 0.01;
    private readonly int[] frameBuckets = new int[100_001];
    private int frames;
    private long lastTicks, totalTicks, maxTicksAfterWarmUp;
    private readonly Stopwatch clock = new();

    public SoakWorld(string name, double frameSeconds, int width = 540, int height = 960, int seed = 0)
    {
        PlatformStandIns.ResetAll();
        this.frameSeconds = frameSeconds;
        folder = Directory.CreateTempSubdirectory($"vantorel-{name}-").FullName;
        Host = new HeadlessHost(width, height) { DefaultFrameTime = frameSeconds };
        Host.Runtime.MakeCurrent();
        // The headless sound stand-in keeps a record of what played for tests (up to 10,000 events, ~0.8 MB); the soak
        // reads none of it, and kept long it would be counted in the live heap as the game's.
        if (AudioSystem.Of(Host.Runtime).Recording is { } recording) recording.MaxEvents = 16;
        RepeatableRun.Begin(Host.Runtime, seed);
        Host.Runtime.Application.PersistentDataPath = folder;
        VantorelGame.Install(Host.Runtime);
        Host.LoadScene(VantorelGame.BootScene);
    }

    public HeadlessHost Host { get; }
    public int Frames => frames;
    /// <summary>A crash that escaped the engine's own handlers (the run stops there).</summary>
    public string? Crash { get; private set; }
    public double LastFrameMs => lastTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Runs one frame; false when it crashed.</summary>
    public bool Step()
    {
        clock.Restart();
        try { Host.Step(frameSeconds); }
        catch (Exception e) { Crash = e.GetType().Name + ": " + e.Message; }
        lastTicks = clock.ElapsedTicks;
        totalTicks += lastTicks;
        if (frames >= WarmUpFrames) maxTicksAfterWarmUp = Math.Max(maxTicksAfterWarmUp, lastTicks);
        frameBuckets[(int)Math.Min(frameBuckets.Length - 1, LastFrameMs / BucketMs)]++;
        frames++;
        return Crash is null;
    }

    public FrameCosts Costs()
    {
        if (frames == 0) return default;
        double ms = 1000.0 / Stopwatch.Frequency;
        // The 99th percentile: the upper edge of the step that holds the frame a sorted list would have at 99 %.
        int rank = Math.Min(frames - 1, (int)(frames * 0.99)), seen = 0, bucket = 0;
        while (bucket < frameBuckets.Length - 1 && (seen += frameBuckets[bucket]) <= rank) bucket++;
        return new FrameCosts(totalTicks * ms / frames, (bucket + 1) * BucketMs, maxTicksAfterWarmUp * ms);
    }

    public LogSummary Log(int maxMessages)
    {
        var log = Host.Runtime.Log;
        return new LogSummary(
            (int)log.CountOf(LogLevel.Error),
            (int)log.CountOf(LogLevel.Exception),
            (int)log.CountOf(LogLevel.Warning),
            log.Where(r => r.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning)
                .Select(r => $"[{r.Level}] {r.Message}").Distinct().Take(maxMessages).ToList());
    }

    public void Dispose()
    {
        Host.Dispose();
        RepeatableRun.End();
        PlatformStandIns.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
