using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// Usage analytics: the events that carry <see cref="QRXIFlurryEvent"/>, each with the last ten parameters its
/// event wrote, logged with the usage SDK while its session is active and queued (at most 100, the oldest
/// dropped) before that; the queue is sent once, the first time the session is seen active.
/// </summary>
public sealed class QRXFlurryAnalyticsProvider : QRXIAnalyticsProvider
{
    public const int MAX_FLURRY_EVENT_PARAMETERS = 10;
    public const int MAX_QUEUE_FLURRY_EVENTS = 100;

    public static bool debugLogEvents;

    private readonly OrderedDictionary<string, string> eventParameters = new(StringComparer.Ordinal);
    private readonly Queue<(string name, OrderedDictionary<string, string> parameters)> queuedEvents = new();
    private bool sessionWasActivated;

    public int queuedEventCount => queuedEvents.Count;

    public QRXFlurryAnalyticsProvider(string? argPlatformKey) => UsageAnalyticsSdk.Build(argPlatformKey ?? "");

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (argEvent is not QRXIFlurryEvent usage) return;
        eventParameters.Clear();
        usage.FillFlurryParameters(eventParameters);
        while (eventParameters.Count > MAX_FLURRY_EVENT_PARAMETERS) eventParameters.RemoveAt(0);
        bool active = UsageAnalyticsSdk.IsSessionActive();
        if (active && UsageAnalyticsSdk.LogEvent(usage.flurryEventName, eventParameters) != UsageEventRecordStatus.Failed) return;
        queuedEvents.Enqueue((usage.flurryEventName, new OrderedDictionary<string, string>(eventParameters, StringComparer.Ordinal)));
        while (queuedEvents.Count > MAX_QUEUE_FLURRY_EVENTS) queuedEvents.Dequeue();
    }

    public void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (sessionWasActivated || !UsageAnalyticsSdk.IsSessionActive()) return;
        sessionWasActivated = true;
        while (queuedEvents.Count > 0)
        {
            var (name, parameters) = queuedEvents.Peek();
            if (UsageAnalyticsSdk.LogEvent(name, parameters) == UsageEventRecordStatus.Failed) break;
            queuedEvents.Dequeue();
        }
    }

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }
}
