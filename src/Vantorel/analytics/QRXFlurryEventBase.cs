/*
 * Holds a usage event's name, which stays settable after construction; it has no parameters unless
 * a subclass overrides the fill method.
 */
namespace Vantorel.Analytics;

/// <summary>Usage analytics only.</summary>
public abstract class QRXFlurryEventBase : QRXIFlurryEvent
{
    protected QRXFlurryEventBase(string argFlurryEventName) => flurryEventName = argFlurryEventName;
    public string flurryEventName { get; set; }
    public virtual void FillFlurryParameters(OrderedDictionary<string, string> argParams) { }
}
