namespace Vantorel.Bench.Physics;

/// <summary>
/// The physics guard: the reference engine's step ÷ the world's step, both stepped in this process, block for block
/// in turn (which goes first turning), at 100, 200 and 1,000 balls:
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --guard [balls...] [--rounds R] [--runs K] [--other DIR]
/// Each block is timed by the thread's CPU time (where the system gives it; otherwise the wall clock) after one
/// untimed step of its own kind, so that neither the other kind's data in the caches nor the other processes of a
/// shared machine fall on one kind more than the other. A run's figure is the median over its rounds of the
/// reference's block ÷ the world's block of the same round; the guard's figure is the median of K runs (each with
/// fields of its own), printed with their range and the 10th percentiles' ratio, against the floor of its count.
/// With `--other DIR` (the output folder of another build of this benchmark, copied aside) that build's world is
/// timed in the same rounds too, and each run also gives this build's world block ÷ the other's of the same round
/// (the median over the rounds): the median of the runs says whether this build keeps the other's ratio to the
/// reference within the measured spread. Under a heavy load both builds' ratios fall alike (by up to a sixth at a
/// load average of 50 on 15 cores), so a floor missed by both while this build is no slower is put down to the load.
/// The process ends with exit code 1 when a floor is not met otherwise, this build is slower than the other beyond the
/// spread or the runs spread too widely to judge; the last line says "guard: holds" or what failed.
/// </summary>
public static class Guard
{
    /// <summary>The least ratio the world keeps over the reference at each guarded count of balls: the lowest session
    /// figure of the build the guard was set at (and of main, as fast) under this command, less 3% (docs/physics.md,
    /// "The floors re-based").</summary>
    private static readonly Dictionary<int, double> Floors = new() { [100] = 33, [200] = 42, [1000] = 112 };

    /// <summary>The least allowance for this build's step against another's: builds of the same speed timed so gave
    /// quotients up to 1.021 (docs/physics.md, "Comparing with an earlier build").</summary>
    private const double LeastAllowance = 0.03;

    /// <summary>Middle runs spread wider than this are the machine's load, not the builds: at a load average of 50–60
    /// on 15 cores one session's quotients at 200 balls lay over 0.92–1.11 where the same builds gave 0.95–0.99 just
    /// after.</summary>
    private const double WidestSpread = 0.05;

    public static void Run(int[] ballCounts, int rounds, int runs, string? otherDir)
    {
        if (rounds < 1 || runs < 1)
        {
            Console.Error.WriteLine("--guard: --rounds and --runs take a count of at least 1.");
            Environment.ExitCode = 2;
            return;
        }
        if (otherDir is not null && !File.Exists(Path.Combine(otherDir, "Vantorel.Bench.Physics.dll")))
        {
            Console.Error.WriteLine($"--guard: {otherDir} holds no build of this benchmark (Vantorel.Bench.Physics.dll).");
            Environment.ExitCode = 2;
            return;
        }
        var kinds = otherDir is null ? new[] { "aether", "world" } : new[] { "aether", "world", "world" };
        var names = otherDir is null ? new[] { "PhysicsWorld2D" } : new[] { "this build", "other build" };
        var failed = new List<string>();
        foreach (int n in ballCounts)
        {
            var paired = names.Select(_ => new List<double>()).ToArray();
            var p10 = names.Select(_ => new List<double>()).ToArray();
            var steps = new List<double>(); // this build's world block ÷ the other build's, per run
            for (int run = 0; run < runs; run++)
            {
                // With another build, this one is loaded from its own folder the same way, so that neither is favoured
                // by how it was loaded, and which build's field is made first turns from run to run (two copies of one
                // build against each other measured the one in this process's own context, made first, 1.5–2% slower).
                var aether = Quick.Stepper("aether", n);
                Action? otherWorld = otherDir is not null && run % 2 == 1 ? SideBySide.OtherStepper(otherDir, "world", n) : null;
                var thisWorld = otherDir is null ? Quick.Stepper("world", n) : SideBySide.OtherStepper(AppContext.BaseDirectory, "world", n);
                var steppers = new List<Action> { aether, thisWorld };
                if (otherDir is not null) steppers.Add(otherWorld ?? SideBySide.OtherStepper(otherDir, "world", n));
                var blocks = SideBySide.InTurn(steppers.ToArray(), kinds, n, rounds, warmSteps: 1);
                var t = blocks.Cpu ?? blocks;
                var line = $"{n,5} balls, run {run + 1}: Aether p10 {t.At(0, 0.1),9:F1} median {t.At(0, 0.5),9:F1} µs";
                for (int w = 0; w < names.Length; w++)
                {
                    paired[w].Add(t.PairedRatio(0, w + 1));
                    p10[w].Add(t.At(0, 0.1) / t.At(w + 1, 0.1));
                    line += $" | {names[w]} p10 {t.At(w + 1, 0.1),7:F2} median {t.At(w + 1, 0.5),7:F2} µs, ratio {paired[w][^1],6:F1} (p10s {p10[w][^1],6:F1})";
                }
                if (otherDir is not null)
                {
                    steps.Add(t.PairedRatio(1, 2));
                    line += $" | this ÷ other step {steps[^1]:F3}";
                }
                Console.WriteLine(line);
            }
            var (compared, slower, unsettled) = otherDir is null ? ("", false, false) : Compare(steps);
            var figures = paired.Select(Median).ToArray();
            for (int w = 0; w < names.Length; w++)
            {
                string verdict = "no floor";
                if (Floors.TryGetValue(n, out double floor))
                {
                    verdict = figures[w] >= floor ? $"holds (floor {floor}×)" : $"NOT MET (floor {floor}×)";
                    // Below the floor with the other build below it too and this one no slower: the machine's load.
                    bool load = otherDir is not null && figures[^1] < floor && !slower;
                    if (figures[w] < floor && w == 0)
                    {
                        if (load) verdict += ", as the other build's: the load, not counted";
                        else failed.Add($"{n} balls below the floor");
                    }
                }
                Console.WriteLine($"{n,5} balls, {names[w]}: Aether ÷ PhysicsWorld2D {figures[w]:F1}× (runs {paired[w].Min():F1}–{paired[w].Max():F1}, "
                    + $"p10s {Median(p10[w]):F1}) {verdict}, {(ThreadClock.Available ? "CPU time" : "wall clock")}, load average {LoadAverage()}");
            }
            if (otherDir is not null)
            {
                Console.WriteLine($"{n,5} balls: {compared}");
                if (slower) failed.Add($"{n} balls slower than the other build");
                else if (unsettled) failed.Add($"{n} balls unsettled, run again");
            }
        }
        Console.WriteLine(failed.Count == 0 ? "guard: holds" : $"guard: NOT MET ({string.Join("; ", failed)})");
        if (failed.Count > 0) Environment.ExitCode = 1;
    }

    /// <summary>This build's step ÷ the other's over the runs, against the measured spread: the runs' range (from five
    /// runs on, without the lowest and the highest, so that one disturbed run does not widen it), and at least
    /// <see cref="LeastAllowance"/>. Slower beyond it fails the guard.</summary>
    private static (string Text, bool Slower, bool Unsettled) Compare(List<double> steps)
    {
        var sorted = steps.Order().ToArray();
        double median = Median(steps), min = sorted[0], max = sorted[^1];
        int trim = sorted.Length >= 5 ? 1 : 0;
        double spread = sorted[^(1 + trim)] - sorted[trim];
        double allowance = Math.Max(LeastAllowance, spread);
        string head = $"this build's step ÷ the other build's {median:F3} (runs {min:F3}–{max:F3}, spread ±{allowance * 100:F1}%): ";
        if (spread > WidestSpread)
            return (head + $"UNSETTLED, the runs spread over more than {WidestSpread * 100:F0}% (the machine's load): run again", false, true);
        if (median > 1 + allowance) return (head + "SLOWER than the other build beyond the spread", true, false);
        if (median < 1 - allowance) return (head + "faster than the other build beyond the spread", false, false);
        return (head + "keeps the other build's ratio within the spread", false, false);
    }

    /// <summary>The system's load average over the last minute (what the machine's other work was), or "?".</summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }
}
