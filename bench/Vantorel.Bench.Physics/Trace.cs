/*
 * Runs the benchmark's field through the solver and then the game-object world for each ball
 * count, appending both to one text file meant for exact comparison. The worlds come from
 * StepBenchmarks' builders, so the trace covers the setup that is timed. Contact lines are written
 * by callbacks during a step, and the state lines follow once it has returned, so line order is
 * part of what is compared.
 */
using System.Numerics;
using System.Text;
using Vantorel.Engine;
using Vantorel.Engine.Physics;

namespace Vantorel.Bench.Physics;

/// <summary>
/// Writes what the benchmark's field does over many steps, bit for bit: every contact (ball, collider, point, normal,
/// position) and every ball's position and velocity at regular steps, for the solver alone and for the world with
/// game objects. Two builds that write the same file step the field the same way.
///   dotnet run -c Release --project bench/Vantorel.Bench.Physics -- --trace out.txt [balls...]
/// </summary>
public static class Trace
{
    /// <summary>
    /// 1500 steps are 30 s of play; states are written after steps 0, 50 and so on up to 1450, 30
    /// times in all.
    /// </summary>
    private const int Steps = 1500, Every = 50;

    public static void Run(string path, int[] ballCounts)
    {
        using var w = new StreamWriter(path);
        foreach (int n in ballCounts)
        {
            var field = Field.Make(n, seed: 5);
            TraceSolver(w, field, n);
            TraceWorld(w, field, n);
        }
    }

    /// <summary>
    /// Writing the raw bits as hex avoids rounding and culture formatting, so a difference in the
    /// last bit shows. A double takes 16 digits (1.0 is 3ff0000000000000), a float 8 (3f800000).
    /// </summary>
    private static string H(double v) => BitConverter.DoubleToInt64Bits(v).ToString("x16");
    private static string H(Vector2D v) => H(v.X) + "," + H(v.Y);
    private static string H(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8");
    private static string H(Vector2 v) => H(v.X) + "," + H(v.Y);
    private static string H(Vector3 v) => H(v.X) + "," + H(v.Y) + "," + H(v.Z);

    private sealed class Recorder : ISweepEvents
    {
        public TextWriter Out = null!;
        public void OnContact(int body, int staticId, in SweepContact c)
            => Out.WriteLine($"c {body} {staticId} {H(c.Position)} {H(c.Point)} {H(c.Normal)} {H(c.VelocityBefore)} {H(c.VelocityAfter)}");
        public void OnTriggerEnter(int body, int staticId, Vector2D position) => Out.WriteLine($"t {body} {staticId} {H(position)}");
    }

    private static void TraceSolver(TextWriter w, Field field, int n)
    {
        w.WriteLine($"solver {n}");
        var space = StepBenchmarks.BuildSolver(field);
        var rec = new Recorder { Out = w };
        for (int step = 0; step < Steps; step++)
        {
            space.Step(Field.Dt, rec);
            if (step % Every != 0) continue;
            w.WriteLine($"s {step}");
            // Relies on the solver numbering bodies from 0 in the order added; BuildSolver adds
            // one for each ball.
            for (int id = 0; id < n; id++) w.WriteLine($"b {id} {H(space.GetBodyPosition(id))} {H(space.GetBodyVelocity(id))}");
        }
        w.WriteLine($"contacts {space.ContactCount} stalled {space.StalledSweeps}");
    }

    private sealed class Watch : MonoBehaviour, ICollisionHandler
    {
        public TextWriter Out = null!;
        /// <summary>
        /// Shared by all the watchers and looked up without a fallback: a collider missing from it
        /// would throw at the contact.
        /// </summary>
        public Dictionary<Collider2D, int> Ids = null!;
        public int Id;
        public void OnCollisionEnter2D(Collision2D c)
            => Out.WriteLine($"c {Id} {Ids[c.Collider]} {H(c.Point)} {H(c.Normal)} {H(c.ImpactVelocity)} {H(transform.Position)}");
    }

    private static void TraceWorld(TextWriter w, Field field, int n)
    {
        w.WriteLine($"world {n}");
        var (host, world) = StepBenchmarks.BuildComponents(field);
        using (host)
        {
            var ids = new Dictionary<Collider2D, int>();
            var balls = new List<Rigidbody2D>();
            // Numbers follow the walk through the scene, starting at 0, because the count is read
            // before the entry is added. Changing the order in which BuildComponents creates
            // objects can therefore change the trace.
            foreach (var root in host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).ToList())
                foreach (var c in root.GetComponentsInChildren<Collider2D>()) ids[c] = ids.Count;
            foreach (var root in host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).ToList())
                balls.AddRange(root.GetComponentsInChildren<Rigidbody2D>());
            for (int i = 0; i < balls.Count; i++)
            {
                var watch = balls[i].gameObject.AddComponent<Watch>();
                watch.Out = w; watch.Ids = ids; watch.Id = i;
            }
            for (int step = 0; step < Steps; step++)
            {
                world.Step(Field.Dt);
                if (step % Every != 0) continue;
                w.WriteLine($"s {step}");
                // Body and transform positions are both written, so a change in the write-back to
                // the transforms shows too.
                for (int i = 0; i < balls.Count; i++)
                    w.WriteLine($"b {i} {H(balls[i].Position)} {H(balls[i].Velocity)} {H(balls[i].transform.Position)}");
            }
        }
    }
}
