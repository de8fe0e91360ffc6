namespace Vantorel.Analytics;

/// <summary>An event of the event-warehouse service: its name and its typed columns (text, int, long, float, bool).</summary>
public interface QRXITreasureDataEvent : QRXIAnalyticsEvent
{
    string tdEventName { get; }
    void FillTreasureDataParams(OrderedDictionary<string, object?> argParams);
}
