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
/// the median per step of each, and this build's ÷ the other's.
/// </summary>
public static class SideBySide
{
    public static void Run(string otherDir, string what, int balls, int rounds)
    {
        var kinds = what.Split(',');
        if (kinds.Length == 1) kinds = new[] { what, what };
        var other = new BuildContext(Path.GetFullPath(otherDir));
        var otherQuick = other.LoadFromAssemblyPath(Path.Combine(other.Dir, "Vantorel.Bench.Physics.dll")).GetType(typeof(Quick).FullName!)!;
        var steppers = new[]
        {
            Quick.Stepper(kinds[0], balls),
            (Action)otherQuick.GetMethod(nameof(Quick.Stepper))!.Invoke(null, new object[] { kinds[1], balls })!,
        };
        int block = kinds.Contains("aether") ? Math.Max(2, 400 / balls) : Math.Max(20, 20000 / balls);
        for (int warm = 0; warm < 70; warm++)
            foreach (var step in steppers)
                for (int i = 0; i < block; i++) step();
        var times = new[] { new List<double>(), new List<double>() };
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            for (int j = 0; j < 2; j++)
            {
                int k = (round & 1) == 0 ? j : 1 - j; // which goes first alternates
                sw.Restart();
                for (int i = 0; i < block; i++) steppers[k]();
                times[k].Add(sw.Elapsed.TotalMicroseconds / block);
            }
        foreach (var t in times) t.Sort();
        double At(int k, double q) => times[k][(int)(q * (times[k].Count - 1))];
        Console.WriteLine($"{balls,5} balls, this {kinds[0]}: min {At(0, 0),9:F2} p10 {At(0, 0.1),9:F2} median {At(0, 0.5),9:F2} µs | "
            + $"other {kinds[1]}: min {At(1, 0),9:F2} p10 {At(1, 0.1),9:F2} median {At(1, 0.5),9:F2} µs | "
            + $"this ÷ other: p10 {At(0, 0.1) / At(1, 0.1):F3} median {At(0, 0.5) / At(1, 0.5):F3}");
    }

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
