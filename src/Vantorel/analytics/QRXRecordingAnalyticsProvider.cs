using Vantorel.Core;

namespace Vantorel.Analytics;

/// <summary>A provider that keeps every delivery in memory (tests, and a developer's look at what was sent).</summary>
public sealed class QRXRecordingAnalyticsProvider : QRXIAnalyticsProvider
{
    public readonly List<QRXDeliveredEvent> delivered = new();
    public readonly List<QRXIAnalyticsEvent> received = new();
    /// <summary>When set, taking an event throws this (a failing service).</summary>
    public Exception? throwOnEvent;

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (throwOnEvent is { } e) throw e;
        received.Add(argEvent);
        delivered.AddRange(QRXAnalyticsDelivery.Fill(argEvent));
    }

    public void DoUpdate(QRXTimeVals argTimeVals) { }
    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }

    public IEnumerable<QRXDeliveredEvent> Of(QRXAnalyticsService service) => delivered.Where(d => d.service == service);
}
