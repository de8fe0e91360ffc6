using BenchmarkDotNet.Running;

namespace Vantorel.Bench.Physics;

/// <summary>
/// Physics step benchmarks. A short run (a few minutes):
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --filter '*' --job short
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
