/*
 * Lets one event go to both usage analytics and the event warehouse, with a separate name and
 * parameter map for each.
 */
namespace Vantorel.Analytics;

/// <summary>Usage analytics and event warehouse; the warehouse row starts with the manager's common columns.</summary>
public abstract class QRXFlurryTdEventBase : QRXIFlurryEvent, QRXITreasureDataEvent
{
    protected QRXFlurryTdEventBase(string argFlurryEventName, string argTdEventName)
    {
        flurryEventName = argFlurryEventName;
        tdEventName = argTdEventName;
    }

    public string flurryEventName { get; set; }
    public string tdEventName { get; set; }

    /// <summary>
    /// An override that does not call this base method loses the common columns; while there is no
    /// manager instance, none are added.
    /// </summary>
    public virtual void FillTreasureDataParams(OrderedDictionary<string, object?> argParams) => QRXAnalyticsManager.instance?.PopulateAllTreasureDataParameters(argParams);
    public virtual void FillFlurryParameters(OrderedDictionary<string, string> argParams) { }
}
