namespace Vantorel.Analytics;

/// <summary>An event of the app-analytics service.</summary>
public interface QRXIFirebaseAnalyticsEvent : QRXIAnalyticsEvent
{
    string firebaseAnalyticsEventName { get; }
    void FillFirebaseAnalyticsParams(OrderedDictionary<string, string> argParams);
}
