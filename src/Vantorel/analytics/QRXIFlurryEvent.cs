namespace Vantorel.Analytics;

/// <summary>An event of the usage-analytics service: its name and its text parameters.</summary>
public interface QRXIFlurryEvent : QRXIAnalyticsEvent
{
    string flurryEventName { get; }
    void FillFlurryParameters(OrderedDictionary<string, string> argParams);
}
