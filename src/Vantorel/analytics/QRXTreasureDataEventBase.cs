namespace Vantorel.Analytics;

/// <summary>Event warehouse only; the row starts with the manager's common columns.</summary>
public abstract class QRXTreasureDataEventBase : QRXITreasureDataEvent
{
    protected QRXTreasureDataEventBase(string argTdEventName) => tdEventName = argTdEventName;
    public string tdEventName { get; set; }
    public virtual void FillTreasureDataParams(OrderedDictionary<string, object?> argParams) => QRXAnalyticsManager.instance?.PopulateAllTreasureDataParameters(argParams);
}
