using System.Diagnostics;

namespace Vantorel.Bench.Physics;

/// <summary>
/// A quick side-by-side timing while working on the solver: for each ball count, blocks of steps of the solver alone
/// and of the world with game objects taken in turn, the median block reported per step.
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --quick [balls...]
/// </summary>
public static class Quick
{
    public static void Run(int[] ballCounts)
    {
        foreach (int n in ballCounts)
        {
            var field = Field.Make(n, seed: 5);
            var space = StepBenchmarks.BuildSolver(field);
            var (host, world) = StepBenchmarks.BuildComponents(field);
            using (host)
            {
                var events = new NoEvents();
                int block = Math.Max(20, 20000 / n);
                var solver = new List<double>();
                var comp = new List<double>();
                for (int i = 0; i < 25; i++) { space.Step(Field.Dt, events); world.Step(Field.Dt); }
                var sw = new Stopwatch();
                for (int round = 0; round < 200; round++)
                {
                    sw.Restart();
                    for (int i = 0; i < block; i++) space.Step(Field.Dt, events);
                    solver.Add(sw.Elapsed.TotalMicroseconds / block);
                    sw.Restart();
                    for (int i = 0; i < block; i++) world.Step(Field.Dt);
                    comp.Add(sw.Elapsed.TotalMicroseconds / block);
                }
                solver.Sort(); comp.Sort();
                Console.WriteLine($"{n,5} balls: SweepSpace {solver[solver.Count / 2],8:F2} us (p10 {solver[solver.Count / 10],8:F2}, min {solver[0],8:F2})  PhysicsWorld2D {comp[comp.Count / 2],8:F2} us (p10 {comp[comp.Count / 10],8:F2}, min {comp[0],8:F2})");
            }
        }
    }

    /// <summary>A set-up field of the solver, the world or the reference engine, stepped once per call (for timing two
    /// builds side by side in one process: each build's copy of this assembly is loaded on its own and called in turn).
    /// The world's host lives as long as the process.</summary>
    public static Action Stepper(string what, int balls)
    {
        var field = Field.Make(balls, seed: 5);
        Action step;
        if (what == "solver")
        {
            var space = StepBenchmarks.BuildSolver(field);
            var events = new NoEvents();
            step = () => space.Step(Field.Dt, events);
        }
        else if (what == "aether")
        {
            var aether = StepBenchmarks.BuildAether(field);
            step = () => aether.Step(Field.Dt);
        }
        else
        {
            var (host, world) = StepBenchmarks.BuildComponents(field);
            step = () =>
            {
                host.Runtime.MakeCurrent();
                world.Step(Field.Dt);
            };
        }
        for (int i = 0; i < 25; i++) step();
        return step;
    }

    /// <summary>Only steps one of them (for a profiler or counters): `--steps solver|world balls steps`.</summary>
    public static void Steps(string what, int balls, int steps)
    {
        var field = Field.Make(balls, seed: 5);
        if (what == "solver")
        {
            var space = StepBenchmarks.BuildSolver(field);
            var events = new NoEvents();
            for (int i = 0; i < steps; i++) space.Step(Field.Dt, events);
            return;
        }
        var (host, world) = StepBenchmarks.BuildComponents(field);
        using (host)
            for (int i = 0; i < steps; i++) world.Step(Field.Dt);
    }

    private sealed class NoEvents : Engine.Physics.ISweepEvents
    {
        public void OnContact(int body, int staticId, in Engine.Physics.SweepContact contact) { }
        public void OnTriggerEnter(int body, int staticId, Engine.Physics.Vector2D position) { }
    }
}
