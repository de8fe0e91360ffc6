using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Tools.Fuzz;

/// <summary>What one target's run found.</summary>
public sealed class TargetResult
{
    public string Target { get; set; } = "";
    public long Inputs { get; set; }
    public double Seconds { get; set; }
    public int Escapes { get; set; }
    public int Slow { get; set; }
    public int Heavy { get; set; }
    public bool Hung { get; set; }
    public bool Crashed { get; set; }
    public double SlowestMs { get; set; }
    public long SlowestInputBytes { get; set; }
    public double WorstAllocationRatio { get; set; }
    public long PeakWorkingSetMb { get; set; }
    public long FixedAllowanceKb { get; set; }
    public double TimeLimitMs { get; set; }
    public List<string> Findings { get; set; } = new();

    public bool Clean => Escapes == 0 && Slow == 0 && Heavy == 0 && !Hung && !Crashed;
}

/// <summary>
/// Feeds one target mutated inputs for a while on this thread. Each input must come back without an exception the
/// target does not document, within <see cref="MaxInputSeconds"/>, allocating at most the target's base allowance
/// plus <see cref="MaxAllocationPerByte"/> times its size. A finding is kept as a file under the findings folder.
/// </summary>
public sealed class Runner(FuzzTarget target, int seed, string? findingsFolder)
{
    public const double MaxInputSeconds = 1.0;
    public const long MaxAllocationPerByte = 100;
    /// <summary>An input still running after this long is a hang: the worker writes it down and ends.</summary>
    public const double HangSeconds = 30.0;
    private const int MaxFindingsKept = 8;

    private readonly Mutator mutator = new(new Random(seed));
    private readonly List<byte[]> pool = new();

    private long fixedAllowance;
    private double timeLimitSeconds = MaxInputSeconds;
    private byte[]? running;
    private readonly Stopwatch watch = new();

    /// <summary>Mutated inputs for <paramref name="seconds"/> (after every seed once).</summary>
    public TargetResult Run(double seconds, long maxInputs = long.MaxValue, long minInputs = 0)
    {
        var result = new TargetResult { Target = target.Name };
        var seeds = target.Seeds();
        Prepare(seeds, result);
        var clock = Stopwatch.StartNew();
        using var watchdog = Watchdog(result);
        // Every seed once first: a seed that fails is a finding too.
        int next = 0;
        while ((next < seeds.Count || clock.Elapsed.TotalSeconds < seconds || result.Inputs < minInputs) && result.Inputs < maxInputs)
        {
            byte[] input = next < seeds.Count ? seeds[next++] : NextInput(seeds);
            Check(input, result);
            if (pool.Count < 64) pool.Add(input);
            else if (mutator.Random.Next(8) == 0) pool[mutator.Random.Next(pool.Count)] = input;
        }
        result.Seconds = clock.Elapsed.TotalSeconds;
        result.PeakWorkingSetMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        return result;
    }

    /// <summary>The given inputs once each (the regression fixtures), with the same checks.</summary>
    public TargetResult RunInputs(IEnumerable<byte[]> inputs)
    {
        var result = new TargetResult { Target = target.Name };
        Prepare(target.Seeds(), result);
        using var watchdog = Watchdog(result);
        foreach (var input in inputs) Check(input, result);
        return result;
    }

    /// <summary>What the reader needs whatever its input: the most a seed costs once the code has run once.</summary>
    private void Prepare(IReadOnlyList<byte[]> seeds, TargetResult result)
    {
        FuzzWorld.Current.Host.Runtime.MakeCurrent();
        long baseline = 0;
        double slowestSeed = 0;
        foreach (var s in seeds)
        {
            try { target.Run(s); } catch (Exception) { /* reported when the seeds run as inputs */ }
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.StartNew();
            try { target.Run(s); } catch (Exception) { }
            slowestSeed = Math.Max(slowestSeed, t0.Elapsed.TotalSeconds);
            baseline = Math.Max(baseline, GC.GetAllocatedBytesForCurrentThread() - b0 - MaxAllocationPerByte * s.Length);
        }
        fixedAllowance = Math.Max(target.BaseAllowance, 2 * baseline);
        result.FixedAllowanceKb = fixedAllowance / 1024;
        // Readers whose every input loads a whole graph of content (a chapter collection reads every chapter and
        // stage in a fresh world) have that time on top of the 1 s an input may take.
        timeLimitSeconds = MaxInputSeconds + 2 * slowestSeed;
        result.TimeLimitMs = timeLimitSeconds * 1000;
    }

    private double TimeAgain(byte[] input)
    {
        running = input;
        watch.Restart();
        try { target.Run(input); } catch (Exception) { /* reported by the first reading */ }
        double ms = watch.Elapsed.TotalMilliseconds;
        running = null;
        return ms;
    }

    private Timer Watchdog(TargetResult result) => new(_ =>
    {
        if (running is { } input && watch.Elapsed.TotalSeconds > HangSeconds)
        {
            Keep(result, "hang", input, $"{watch.Elapsed.TotalSeconds:0} s and still running");
            Console.Out.WriteLine(JsonSerializer.Serialize(new TargetResult { Target = target.Name, Hung = true, Inputs = result.Inputs, Findings = result.Findings }));
            Console.Out.Flush();
            Environment.Exit(3);
        }
    }, null, 1000, 1000);

    private void Check(byte[] input, TargetResult result)
    {
        running = input;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        Exception? escaped = null;
        try { target.Run(input); }
        catch (Exception e) when (target.DocumentedException?.IsInstanceOfType(e) == true) { }
        catch (Exception e) { escaped = e; }
        double ms = watch.Elapsed.TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        running = null;
        result.Inputs++;

        if (escaped is not null)
        {
            result.Escapes++;
            Keep(result, "escape", input, $"{escaped.GetType().Name}: {First(escaped.Message)} at {QRXAppManager.FailingStep(escaped)}");
        }
        // A pause of the machine (a collection, a busy neighbour) can make one reading slow: a slow input is read
        // again, and counts only when it is slow both times.
        if (ms > timeLimitSeconds * 1000) ms = Math.Min(ms, TimeAgain(input));
        if (ms > timeLimitSeconds * 1000)
        {
            result.Slow++;
            Keep(result, "slow", input, $"{ms:0} ms");
        }
        long allowance = fixedAllowance + MaxAllocationPerByte * input.Length;
        double ratio = (allocated - fixedAllowance) / (double)Math.Max(1, input.Length);
        if (ratio > result.WorstAllocationRatio) result.WorstAllocationRatio = ratio;
        if (allocated > allowance)
        {
            result.Heavy++;
            Keep(result, "heavy", input, $"{allocated / 1024} KiB for {input.Length} bytes");
        }
        if (ms > result.SlowestMs)
        {
            result.SlowestMs = ms;
            result.SlowestInputBytes = input.Length;
        }
    }

    private byte[] NextInput(IReadOnlyList<byte[]> seeds)
    {
        // Mostly a seed mutated; sometimes an earlier input mutated further (small ones only, so sizes do not run away).
        byte[] parent = pool.Count > 0 && mutator.Random.Next(3) == 0 ? pool[mutator.Random.Next(pool.Count)] : seeds[mutator.Random.Next(seeds.Count)];
        if (parent.Length > 2 * 1024 * 1024) parent = seeds[mutator.Random.Next(seeds.Count)];
        return mutator.Mutate(parent);
    }

    private static string First(string message)
    {
        int nl = message.IndexOf('\n');
        string line = nl < 0 ? message : message[..nl];
        return line.Length <= 160 ? line : line[..160] + "…";
    }

    private void Keep(TargetResult result, string kind, byte[] input, string what)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(input))[..12];
        string line = $"{kind}: {what} ({input.Length} bytes, {hash})";
        if (result.Findings.Count(f => f.StartsWith(kind, StringComparison.Ordinal)) >= MaxFindingsKept) return;
        if (result.Findings.Any(f => f.EndsWith(hash + ")", StringComparison.Ordinal))) return;
        result.Findings.Add(line);
        if (findingsFolder is null) return;
        var folder = Directory.CreateDirectory(Path.Combine(findingsFolder, target.Name)).FullName;
        File.WriteAllBytes(Path.Combine(folder, $"{kind}-{hash}.bin"), input);
        File.WriteAllText(Path.Combine(folder, $"{kind}-{hash}.txt"), line + "\n");
    }

    public static string Format(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
