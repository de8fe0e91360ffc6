namespace Vantorel.Analytics;

/// <summary>The four analytics services.</summary>
public enum QRXAnalyticsService { Usage, Warehouse, AppAnalytics, Attribution }
