using BenchmarkDotNet.Running;

namespace Vantorel.Bench.Physics;

/// <summary>
/// Physics step benchmarks. A short run (a few minutes):
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --filter '*' --job short
/// While working on the solver: `--quick [balls...]` (a side-by-side timing), `--trace file [balls...]` (what the
/// field does, bit for bit, to compare two builds) and `--side-by-side OTHER kind balls` (this build and another timed
/// in one process, in turn).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick.Run(Counts(args.Skip(1), 100, 200, 1000));
            return;
        }
        if (args.Length > 3 && args[0] == "--steps")
        {
            Quick.Steps(args[1], int.Parse(args[2]), int.Parse(args[3]));
            return;
        }
        if (args.Length > 3 && args[0] == "--side-by-side")
        {
            SideBySide.Run(args[1], args[2], int.Parse(args[3]), args.Length > 4 ? int.Parse(args[4]) : 400);
            return;
        }
        if (args.Length > 0 && args[0] == "--guard")
        {
            var rest = args.Skip(1).ToList();
            int rounds = Option(rest, "--rounds", 400), runs = Option(rest, "--runs", 5);
            int other = rest.IndexOf("--other");
            string? otherDir = other >= 0 && other + 1 < rest.Count ? rest[other + 1] : null;
            if (otherDir is not null) rest.RemoveRange(other, 2);
            Guard.Run(Counts(rest, 100, 200, 1000), rounds, runs, otherDir);
            return;
        }
        if (args.Length > 1 && args[0] == "--trace")
        {
            Trace.Run(args[1], Counts(args.Skip(2), 100, 1000));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>Takes `name value` out of the arguments, or gives the fallback.</summary>
    private static int Option(List<string> args, string name, int fallback)
    {
        int i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return fallback;
        int value = int.Parse(args[i + 1]);
        args.RemoveRange(i, 2);
        return value;
    }

    private static int[] Counts(IEnumerable<string> args, params int[] fallback)
    {
        var counts = args.Select(int.Parse).ToArray();
        return counts.Length > 0 ? counts : fallback;
    }
}
