using System.Diagnostics.Tracing;
using Vantorel.Core;

namespace Vantorel.Bench.Frames;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the mark), counted
/// by type: where a frame's bytes go, without an outside profiler. On with --profile.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private static readonly EventKeywords GcKeyword = (EventKeywords)(Environment.GetEnvironmentVariable("BENCH_KEYWORDS") is { } k ? Convert.ToInt64(k, 16) : 0x1);
    private readonly Dictionary<string, int> samples = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.Payload is null) return;
        if (e.EventName != "GCAllocationTick_V4") { lock (samples) samples["event " + e.EventName] = samples.GetValueOrDefault("event " + e.EventName) + 1; return; }
        int at = e.PayloadNames!.IndexOf("TypeName");
        if (at < 0) return;
        string type = e.Payload[at] as string ?? "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public void Print(int top = 25)
    {
        lock (samples)
        {
            int total = samples.Values.Sum();
            Console.WriteLine($"  allocation samples ({total}, about 100 KB each), by type:");
            foreach (var (type, n) in samples.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"    {n,6}  {100.0 * n / Math.Max(1, total),5:F1}%  {type}");
        }
    }
}
