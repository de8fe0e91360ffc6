using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// The worker threads of the stand-ins (an SDK that answers from a thread of its own after a while). Normally each
/// piece of work runs on a background thread of its own after its delay, as the real plug-ins do, so it lands
/// whenever the machine gets to it. In a repeatable run (<see cref="Repeatable"/>: a headless or fixed-frame run with
/// a seed, the soak) the same work still runs on a thread of its own, but at the end of the first frame at which the
/// world's frame clock has passed its delay, and that frame waits until the work is done: whatever it hands to the
/// main thread is there at the same frame in every run, however loaded the machine is.
/// </summary>
public static class StandInWorkers
{
    /// <summary>When set, work started from now on lands at a frame of the world's clock (see the class).</summary>
    public static bool Repeatable { get; set; }

    /// <summary>Runs <paramref name="work"/> on a background thread named <paramref name="name"/> after <paramref name="delay"/>.</summary>
    public static void Start(string name, TimeSpan delay, Action work)
    {
        if (Repeatable && EngineRuntime.CurrentOrNull is { } runtime)
        {
            runtime.GetOrAddService(static r => new FrameWork(r)).Add(name, delay, work);
            return;
        }
        BackgroundThread.Start(name, () =>
        {
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            work();
        });
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it.</summary>
    private static void RunAndWait(string name, Action work) => BackgroundThread.Start(name, work).Join();

    /// <summary>The work of one world waiting for its frame, due in the order started.</summary>
    private sealed class FrameWork
    {
        private readonly EngineRuntime runtime;
        private readonly List<(double due, string name, Action work)> waiting = new();

        public FrameWork(EngineRuntime runtime)
        {
            this.runtime = runtime;
            runtime.FrameEnded += RunDue;
        }

        public void Add(string name, TimeSpan delay, Action work) =>
            waiting.Add((runtime.Time.UnscaledTimeAsDouble + Math.Max(0, delay.TotalSeconds), name, work));

        private void RunDue()
        {
            double now = runtime.Time.UnscaledTimeAsDouble;
            for (int i = 0; i < waiting.Count;)
            {
                var (due, name, work) = waiting[i];
                if (due > now + 1e-9) { i++; continue; }
                waiting.RemoveAt(i);
                RunAndWait(name, work);
            }
        }
    }
}
