namespace Vantorel.Bench.Physics;

/// <summary>
/// The physics guard: the reference engine's step ÷ the world's step, both stepped in this process, block for block
/// in turn (which goes first turning), at 100, 200 and 1,000 balls:
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --guard [balls...] [--rounds R] [--runs K] [--other DIR]
/// Each block is timed by the thread's CPU time (where the system gives it; otherwise the wall clock) after one
/// untimed step of its own kind, so that neither the other kind's data in the caches nor the other processes of a
/// shared machine fall on one kind more than the other. A run's figure is the median over its rounds of the
/// reference's block ÷ the world's block of the same round; the guard's figure is the median of K runs (each with
/// fields of its own), printed with their range and the 10th percentiles' ratio. With `--other DIR` (the output
/// folder of another build of this benchmark, copied aside) that build's world is timed in the same rounds too, so
/// that the figures before and after a change come from one process.
/// </summary>
public static class Guard
{
    /// <summary>The least ratio the world keeps over the reference at each guarded count of balls.</summary>
    private static readonly Dictionary<int, double> Floors = new() { [100] = 36, [200] = 46, [1000] = 150 };

    public static void Run(int[] ballCounts, int rounds, int runs, string? otherDir)
    {
        var kinds = otherDir is null ? new[] { "aether", "world" } : new[] { "aether", "world", "world" };
        var names = otherDir is null ? new[] { "PhysicsWorld2D" } : new[] { "this build", "other build" };
        foreach (int n in ballCounts)
        {
            var paired = names.Select(_ => new List<double>()).ToArray();
            var p10 = names.Select(_ => new List<double>()).ToArray();
            for (int run = 0; run < runs; run++)
            {
                var steppers = new List<Action> { Quick.Stepper("aether", n), Quick.Stepper("world", n) };
                if (otherDir is not null) steppers.Add(SideBySide.OtherStepper(otherDir, "world", n));
                var blocks = SideBySide.InTurn(steppers.ToArray(), kinds, n, rounds, warmSteps: 1);
                var t = blocks.Cpu ?? blocks;
                var line = $"{n,5} balls, run {run + 1}: Aether p10 {t.At(0, 0.1),9:F1} median {t.At(0, 0.5),9:F1} µs";
                for (int w = 0; w < names.Length; w++)
                {
                    paired[w].Add(t.PairedRatio(0, w + 1));
                    p10[w].Add(t.At(0, 0.1) / t.At(w + 1, 0.1));
                    line += $" | {names[w]} p10 {t.At(w + 1, 0.1),7:F2} median {t.At(w + 1, 0.5),7:F2} µs, ratio {paired[w][^1],6:F1} (p10s {p10[w][^1],6:F1})";
                }
                Console.WriteLine(line);
            }
            for (int w = 0; w < names.Length; w++)
            {
                double figure = Median(paired[w]);
                string verdict = Floors.TryGetValue(n, out double floor) ? (figure >= floor ? $"holds (≥ {floor}×)" : $"NOT MET (≥ {floor}×)") : "no guard";
                Console.WriteLine($"{n,5} balls, {names[w]}: Aether ÷ PhysicsWorld2D {figure:F1}× (runs {paired[w].Min():F1}–{paired[w].Max():F1}, "
                    + $"p10s {Median(p10[w]):F1}) {verdict}, {(ThreadClock.Available ? "CPU time" : "wall clock")}");
            }
            if (names.Length == 2)
                Console.WriteLine($"{n,5} balls: this build ÷ other build {Median(paired[1]) / Median(paired[0]):F3} (step time)");
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }
}
