namespace Vantorel.Analytics;

/// <summary>An event of the attribution service.</summary>
public interface QRXIAppsFlyerEvent : QRXIAnalyticsEvent
{
    string appsFlyerEventName { get; }
    void FillAppsFlyerParams(OrderedDictionary<string, string> argParams);
}
