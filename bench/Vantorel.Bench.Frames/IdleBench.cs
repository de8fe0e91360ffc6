using Vantorel.Engine;
using Vantorel.Game.Screens;

namespace Vantorel.Bench.Frames;

/// <summary>
/// Each popup open and left alone (and the first stage without one, waiting for its first shot): the bytes allocated
/// a frame once it has settled. A fresh world each, as the program starts it; <c>--popup NAME</c> measures one.
/// </summary>
internal static class IdleBench
{
    /// <summary>Frames after the popup was asked for that are not counted (its entrance, first layouts, first pools).</summary>
    private const int SettleFrames = 600;
    private const string Plain = "(the stage, no popup)";

    public static int Run(string? only, int frames, bool profile = false)
    {
        var names = only is not null ? new[] { only } : new[] { Plain }.Concat(VTLUIManager.ShowOperationsByName.Keys.Order(StringComparer.Ordinal));
        foreach (var name in names)
        {
            using var world = new BenchWorld();
            var host = world.Host;
            if (name != Plain) VTLPopupOpener.Open(name);
            if (!host.StepUntil(() => VantorelGame.HasStartedUp, 5_000, BenchWorld.FrameSeconds))
            {
                Console.WriteLine($"{name}: the game did not start up");
                continue;
            }
            host.StepFrames(SettleFrames);
            using var sampler = profile ? new AllocationSampler { Recording = true } : null;
            var bytes = new List<long>(frames);
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(BenchWorld.FrameSeconds);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Console.WriteLine(Stats.Line(name, bytes));
            sampler?.Print(12);
        }
        return 0;
    }
}
