using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace Vantorel.Bench.Physics;

/// <summary>
/// Two builds timed in one process, block for block in turn, so that a shared machine's load falls on both alike:
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --side-by-side OTHER solver|world|aether[,…] balls [rounds]
/// OTHER is the output folder of another build of this benchmark (its engine and this program, copied aside); it is
/// loaded on its own and stepped in turn with this build. Two kinds separated by a comma time this build's first
/// against the other build's second (e.g. `aether,world` for the ratio). Prints the minimum, the 10th percentile and
/// the median per step of each, and this build's ÷ the other's. Each kind is timed in blocks of its own length (a few
/// of the reference's steps, a few hundred of the engine's at 100 balls), about a millisecond or more each.
/// </summary>
public static class SideBySide
{
    public static void Run(string otherDir, string what, int balls, int rounds)
    {
        var kinds = what.Split(',');
        if (kinds.Length == 1) kinds = new[] { what, what };
        var steppers = new[] { Quick.Stepper(kinds[0], balls), OtherStepper(otherDir, kinds[1], balls) };
        var t = InTurn(steppers, kinds, balls, rounds, warmSteps: 0);
        Console.WriteLine($"{balls,5} balls, this {kinds[0]}: min {t.At(0, 0),9:F2} p10 {t.At(0, 0.1),9:F2} median {t.At(0, 0.5),9:F2} µs | "
            + $"other {kinds[1]}: min {t.At(1, 0),9:F2} p10 {t.At(1, 0.1),9:F2} median {t.At(1, 0.5),9:F2} µs | "
            + $"this ÷ other: p10 {t.At(0, 0.1) / t.At(1, 0.1):F3} median {t.At(0, 0.5) / t.At(1, 0.5):F3}"
            + (t.Cpu is { } cpu ? $" | CPU time: p10 {cpu.At(0, 0.1) / cpu.At(1, 0.1):F3} paired {cpu.PairedRatio():F3}" : ""));
    }

    /// <summary>The steppers' blocks timed in turn (which goes first turns from round to round): µs per step of every
    /// block, in the order of the rounds. With warm steps, each block is preceded by that many untimed steps of its own
    /// kind, so that it is timed with its own data back in the caches (at 1,000 balls the world's first step after a
    /// block of the reference takes about three times a warm one).</summary>
    public static Blocks InTurn(Action[] steppers, string[] kinds, int balls, int rounds, int warmSteps)
    {
        // Each kind's block is about a millisecond or more of its own steps, so that what one block leaves in the
        // caches costs the next one little against its length (a block of the reference's length would time the
        // engine's steps mostly cold).
        int n = steppers.Length;
        var blocks = kinds.Select(k => Block(k, balls)).ToArray();
        for (int warm = 0; warm < 70; warm++)
            for (int k = 0; k < n; k++)
                for (int i = 0; i < blocks[k]; i++) steppers[k]();
        var times = Enumerable.Range(0, n).Select(_ => new double[rounds]).ToArray();
        var cpu = Enumerable.Range(0, n).Select(_ => new double[rounds]).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            for (int j = 0; j < n; j++)
            {
                // Which goes first turns, and so does the order (forwards, then backwards), so that each kind follows
                // each other kind as often.
                int start = n == 2 ? 0 : round / 2;
                int k = (round & 1) == 0 ? (start + j) % n : (start + n - 1 - j) % n;
                // With three kinds (the reference and two builds' worlds), every other six rounds swap the second and
                // the third kind's places: otherwise the second follows the reference, whose long blocks leave the
                // caches cold, in 200 of 400 rounds and the third in 133, which timed two copies of one build 2%
                // apart at 1,000 balls. Swapped so, each follows it in 167.
                if (n == 3 && (round / 6) % 2 == 1 && k > 0) k = 3 - k;
                for (int i = 0; i < warmSteps; i++) steppers[k]();
                double cpuStart = ThreadClock.Available ? ThreadClock.Microseconds() : 0;
                sw.Restart();
                for (int i = 0; i < blocks[k]; i++) steppers[k]();
                times[k][round] = sw.Elapsed.TotalMicroseconds / blocks[k];
                if (ThreadClock.Available) cpu[k][round] = (ThreadClock.Microseconds() - cpuStart) / blocks[k];
            }
        return new Blocks(times, ThreadClock.Available ? new Blocks(cpu, null) : null);
    }

    /// <summary>Every block's µs per step of the kinds timed in turn, round by round (wall-clock time, and the thread's
    /// CPU time where the system gives it).</summary>
    public sealed class Blocks
    {
        public readonly double[][] Times;
        public readonly Blocks? Cpu;
        private readonly double[][] sorted;

        public Blocks(double[][] times, Blocks? cpu)
        {
            Times = times;
            Cpu = cpu;
            sorted = times.Select(t => t.Order().ToArray()).ToArray();
        }

        /// <summary>The median over the rounds of kind a's block ÷ kind b's in the same round (the blocks of a round
        /// run one after the other, so a change of the machine's load between rounds cancels).</summary>
        public double PairedRatio(int a = 0, int b = 1)
        {
            var ratios = Times[a].Zip(Times[b], (x, y) => x / y).Order().ToArray();
            return ratios[ratios.Length / 2];
        }

        /// <summary>The q-quantile of kind k's blocks (0: the fastest, 0.5: the median).</summary>
        public double At(int k, double q) => sorted[k][(int)(q * (sorted[k].Length - 1))];
    }

    /// <summary>A stepper of another build of this benchmark (its output folder), loaded on its own.</summary>
    public static Action OtherStepper(string otherDir, string kind, int balls)
    {
        var other = new BuildContext(Path.GetFullPath(otherDir));
        var otherQuick = other.LoadFromAssemblyPath(Path.Combine(other.Dir, "Vantorel.Bench.Physics.dll")).GetType(typeof(Quick).FullName!)!;
        return (Action)otherQuick.GetMethod(nameof(Quick.Stepper))!.Invoke(null, new object[] { kind, balls })!;
    }

    /// <summary>Steps a block of one kind takes: the reference engine's step is about forty times the engine's.</summary>
    private static int Block(string kind, int balls) => kind == "aether" ? Math.Max(2, 400 / balls) : Math.Max(20, 20000 / balls);

    /// <summary>Loads a build's own assemblies from its folder (and the shared framework from the default context).</summary>
    private sealed class BuildContext : AssemblyLoadContext
    {
        public readonly string Dir;

        public BuildContext(string dir) : base("other build") { Dir = dir; }

        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(Dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
