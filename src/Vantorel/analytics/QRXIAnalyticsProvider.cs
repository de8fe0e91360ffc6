using Vantorel.Core;

namespace Vantorel.Analytics;

/// <summary>One analytics service's delivery: it takes the events that carry its interface and ignores the rest.</summary>
public interface QRXIAnalyticsProvider
{
    void LogEventIfSupported(QRXIAnalyticsEvent argEvent);
    void DoUpdate(QRXTimeVals argTimeVals);
    void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary);
}
