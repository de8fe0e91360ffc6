using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Platform;

namespace Vantorel.Bench.Frames;

/// <summary>
/// Bytes allocated per frame in steady headless play, and the cost of a full save. One mode a run:
///   play   — a stage with the built-in player (default 36,000 frames of 1/60 s);
///   balls  — the same with 500 balls a volley at 4× speed (the volley frames are measured);
///   save   — a full save of the game's state against writing its bytes raw to one durable file.
/// dotnet run -c Release --project bench/Vantorel.Bench.Frames -- play|balls|save [--stage N] [--seed K]
///     [--frames F] [--balls B] [--speed S] [--saves N] [--profile] [--list]
/// --profile adds the runtime's allocation samples by type (about one every 100 KB); --list names every volley frame
/// that allocated (its frame, its volley, its bytes).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "play";
        var options = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i].StartsWith("--", StringComparison.Ordinal) && args[i] is not ("--profile" or "--list")) options[args[i][2..]] = args[++i];
        int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;

        switch (mode)
        {
            case "play":
                return FrameBench.Run("play", Int("stage", 0), Int("seed", 1), Int("frames", 36_000), balls: 0, speed: 0, args.Contains("--profile"), args.Contains("--list"));
            case "balls":
                return FrameBench.Run("balls", Int("stage", 8), Int("seed", 1), Int("frames", 36_000), Int("balls", 500), Int("speed", 4), args.Contains("--profile"), args.Contains("--list"));
            case "save":
                return SaveBench.Run(Int("saves", 200));
            case "idle":
                return IdleBench.Run(options.GetValueOrDefault("popup"), Int("frames", 600), args.Contains("--profile"));
            default:
                Console.Error.WriteLine("usage: play|balls|save|idle [--popup NAME] [--stage N] [--seed K] [--frames F] [--balls B] [--speed S] [--saves N] [--profile] [--list]");
                return 2;
        }
    }
}

/// <summary>A fresh headless world as the program starts it: its own data folder, the game installed, the boot scene.</summary>
internal sealed class BenchWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly string folder;

    public BenchWorld()
    {
        PlatformStandIns.ResetAll();
        folder = Directory.CreateTempSubdirectory("vantorel-bench-").FullName;
        Host = new HeadlessHost(540, 960) { DefaultFrameTime = FrameSeconds };
        Host.Runtime.MakeCurrent();
        Host.Runtime.Application.PersistentDataPath = folder;
        VantorelGame.Install(Host.Runtime);
        // The headless sound stand-in keeps a record of what played for tests (up to 10,000 events): its list
        // growing is no cost of the game's, so the benchmark keeps it short.
        if (Vantorel.Engine.AudioSystem.Of(Host.Runtime).Recording is { } recording) recording.MaxEvents = 16;
        Host.LoadScene(VantorelGame.BootScene);
    }

    public HeadlessHost Host { get; }
    public string Folder => folder;

    public void Dispose()
    {
        Host.Dispose();
        PlatformStandIns.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class Stats
{
    public static long Percentile(long[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    public static string Line(string label, List<long> values)
    {
        var sorted = values.Order().ToArray();
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        return $"{label}: frames {sorted.Length}, bytes/frame median {Percentile(sorted, 0.5)}, p95 {Percentile(sorted, 0.95)}, " +
               $"p99 {Percentile(sorted, 0.99)}, mean {mean:F0}, max {(sorted.Length == 0 ? 0 : sorted[^1])}; frames that allocated {sorted.Count(v => v > 0)}";
    }
}

/// <summary>Steps the developer session on one stage with its built-in player and records each frame's allocations.</summary>
internal static class FrameBench
{
    /// <summary>Frames after the first deal that are not counted (code compiled on first use, first pools filled).</summary>
    private const int WarmUpFrames = 600;

    public static int Run(string label, int stage, int seed, int frames, int balls, int speed, bool profile, bool list)
    {
        var allocating = new List<(int Frame, int Volley, long Bytes)>();
        using var sampler = profile ? new AllocationSampler() : null;
        using var world = new BenchWorld();
        var session = StageDevSession.Open(stage, autoplay: true, seed: seed);
        var all = new List<long>(frames);
        var volley = new List<long>(frames);
        int dealtAt = -1, gen0InVolleys = 0, volleys = 0;
        bool wasFlying = false;
        long totalBefore = 0;
        int gen0Before = 0;
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            var controller = session.Controller;
            if (dealtAt < 0 && controller is not null) dealtAt = frame;
            bool counting = dealtAt >= 0 && frame >= dealtAt + WarmUpFrames;
            if (counting && totalBefore == 0) { if (sampler is not null) sampler.Recording = true; totalBefore = GC.GetTotalAllocatedBytes(true); gen0Before = GC.CollectionCount(0); clock.Restart(); }
            if (balls > 0 && controller is not null) Steer(controller, balls, speed);

            bool flying = controller is not null && controller.fingerPlaySequence is StageController.FingerPlaySequenceType.EMITTING
                or StageController.FingerPlaySequenceType.OBSERVING;
            if (flying && !wasFlying) volleys++;
            wasFlying = flying;
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!counting) continue;
            all.Add(bytes);
            if (flying)
            {
                volley.Add(bytes);
                gen0InVolleys += GC.CollectionCount(0) - gen0;
                if (list && bytes > 0) allocating.Add((frame, volleys, bytes));
            }
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long total = GC.GetTotalAllocatedBytes(true) - totalBefore;
        Console.WriteLine($"{label} (stage {stage}, seed {seed}{(balls > 0 ? $", {balls} balls at {speed}x" : "")}): {frames} frames, first deal at frame {dealtAt}, " +
                          $"{WarmUpFrames} warm-up frames after it not counted; {volleys} volleys, {session.Deals} deals");
        Console.WriteLine(Stats.Line("  all frames   ", all));
        Console.WriteLine(Stats.Line("  volley frames", volley));
        Console.WriteLine($"  gen0 collections: {GC.CollectionCount(0) - gen0Before} in the counted frames, {gen0InVolleys} during volleys; " +
                          $"all threads allocated {total / 1024.0:F0} KB; {1000.0 * seconds / Math.Max(1, all.Count):F3} ms a frame");
        sampler?.Print();
        if (list)
        {
            Console.WriteLine($"  volley frames that allocated ({allocating.Count}): frame, volley, bytes");
            foreach (var (f, v, b) in allocating) Console.WriteLine($"    {f,6} {v,4} {b,9}");
        }
        return 0;
    }

    /// <summary>Many balls a volley at a fixed high speed: every aim gets <paramref name="balls"/> balls, every flight the speed.</summary>
    private static void Steer(StageController controller, int balls, int speed)
    {
        if (StageController.State is { } state && state.RuntimeBallCount != balls) state.RuntimeBallCount = balls;
        if (controller.fingerPlaySequence is StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING
            && controller.currentGameSpeed != speed)
        {
            controller.manualFastForward = true;
            controller.currentGameSpeed = speed;
        }
    }
}

/// <summary>
/// A full save of the game's state (every manager writing its keys, the text, the envelope, the save chain) against
/// writing the same bytes to one file the durable way (temporary file, flush to disk, rename), alternating.
/// </summary>
internal static class SaveBench
{
    public static int Run(int saves)
    {
        using var world = new BenchWorld();
        var host = world.Host;
        // The game stands in its main scene after the loading screen; a few volleys' worth of state is there.
        host.StepUntil(() => QRXAppManager.instance is { } m && m.FirstUpdatePerformed && !HNZLoadingScreenController.isLoadingScreenUp, 20_000);
        host.StepFrames(120);
        var app = QRXAppManager.instance ?? throw new InvalidOperationException("no application manager");
        string saveFile = Path.Combine(QRXUtil.GetPersistentDataPath(), "QRXPlayerPrefsA.txt");
        app.SaveApplicationState(true, true, false);
        app.SaveApplicationState(true, true, false);
        byte[] bytes = File.ReadAllBytes(saveFile);
        string raw = Path.Combine(world.Folder, "raw-durable.bin");
        DurableFile.WriteAllBytes(raw, bytes);

        var saveTicks = new List<long>(saves);
        var rawTicks = new List<long>(saves);
        var saveBytes = new List<long>(saves);
        var rawBytes = new List<long>(saves);
        var clock = new Stopwatch();
        for (int i = 0; i < saves; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            app.SaveApplicationState(true, true, false);
            saveTicks.Add(clock.ElapsedTicks);
            saveBytes.Add(GC.GetAllocatedBytesForCurrentThread() - a);

            a = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            DurableFile.WriteAllBytes(raw, bytes);
            rawTicks.Add(clock.ElapsedTicks);
            rawBytes.Add(GC.GetAllocatedBytesForCurrentThread() - a);
        }
        double Ms(List<long> t, double p) => Stats.Percentile(t.Order().ToArray(), p) * 1000.0 / Stopwatch.Frequency;
        long Med(List<long> t) => Stats.Percentile(t.Order().ToArray(), 0.5);
        Console.WriteLine($"save: {saves} full saves of {bytes.Length} bytes on disk, alternating with a raw durable write of the same bytes");
        Console.WriteLine($"  full save      : median {Ms(saveTicks, 0.5):F3} ms, p95 {Ms(saveTicks, 0.95):F3} ms, allocated median {Med(saveBytes)} B");
        Console.WriteLine($"  raw durable    : median {Ms(rawTicks, 0.5):F3} ms, p95 {Ms(rawTicks, 0.95):F3} ms, allocated median {Med(rawBytes)} B");
        Console.WriteLine($"  save ÷ raw     : {Ms(saveTicks, 0.5) / Ms(rawTicks, 0.5):F2}× at the medians");
        if (QRXStorageManager.instance?.thePlayerPrefs is { } store)
        {
            store.WriteEnvelope(Stream.Null);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long envelope = store.WriteEnvelope(Stream.Null);
            Console.WriteLine($"  of which the envelope {GC.GetAllocatedBytesForCurrentThread() - a0} B; {store.Count} entries, envelope {envelope} bytes");
        }
        var errors = host.Runtime.Log.Problems;
        if (errors > 0) Console.WriteLine($"  ({errors} errors logged)");
        return 0;
    }
}
