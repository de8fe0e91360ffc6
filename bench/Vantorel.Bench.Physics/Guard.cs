namespace Vantorel.Bench.Physics;

/// <summary>
/// The physics guard: the reference engine's step ÷ the world's step, both stepped in this process, block for block
/// in turn (which goes first alternating), at 100, 200 and 1,000 balls:
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --guard [balls...] [--rounds R] [--runs K]
/// Each block is timed by the thread's CPU time (where the system gives it; otherwise the wall clock) after one
/// untimed step of its own kind, so that neither the other kind's data in the caches nor the other processes of a
/// shared machine fall on one kind more than the other. A run's figure is the median over its rounds of the
/// reference's block ÷ the world's block of the same round; the guard's figure is the median of K runs (each with
/// fields of its own), printed with their range and the 10th percentiles' ratio.
/// </summary>
public static class Guard
{
    /// <summary>The least ratio the world keeps over the reference at each guarded count of balls.</summary>
    private static readonly Dictionary<int, double> Floors = new() { [100] = 36, [200] = 46, [1000] = 150 };

    public static void Run(int[] ballCounts, int rounds, int runs)
    {
        var kinds = new[] { "aether", "world" };
        foreach (int n in ballCounts)
        {
            var paired = new List<double>();
            var p10 = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                var steppers = new[] { Quick.Stepper(kinds[0], n), Quick.Stepper(kinds[1], n) };
                var blocks = SideBySide.InTurn(steppers, kinds, n, rounds, warmSteps: 1);
                var t = blocks.Cpu ?? blocks;
                paired.Add(t.PairedRatio());
                p10.Add(t.At(0, 0.1) / t.At(1, 0.1));
                Console.WriteLine($"{n,5} balls, run {run + 1}: Aether p10 {t.At(0, 0.1),9:F1} median {t.At(0, 0.5),9:F1} µs | "
                    + $"PhysicsWorld2D p10 {t.At(1, 0.1),7:F2} median {t.At(1, 0.5),7:F2} µs | ratio {paired[^1],6:F1} (p10s {p10[^1],6:F1})");
            }
            double figure = Median(paired);
            string verdict = Floors.TryGetValue(n, out double floor) ? (figure >= floor ? $"holds (≥ {floor}×)" : $"NOT MET (≥ {floor}×)") : "no guard";
            Console.WriteLine($"{n,5} balls: Aether ÷ PhysicsWorld2D {figure:F1}× (runs {paired.Min():F1}–{paired.Max():F1}, p10s {Median(p10):F1}) "
                + $"{verdict}, {(ThreadClock.Available ? "CPU time" : "wall clock")}");
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }
}
