namespace Vantorel.Analytics;

/// <summary>An analytics event. It takes part in a service by also implementing that service's interface.</summary>
public interface QRXIAnalyticsEvent { }
