using System.Diagnostics.Tracing;

namespace Vantorel.Bench.Frames;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the mark), counted
/// by type: where a frame's bytes go, without an outside profiler. On with --profile.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> samples = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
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
