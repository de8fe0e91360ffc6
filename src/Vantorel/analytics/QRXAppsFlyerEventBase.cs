/*
 * Gives attribution events their name and an empty parameter fill that subclasses may override.
 */
namespace Vantorel.Analytics;

/// <summary>Attribution only.</summary>
public abstract class QRXAppsFlyerEventBase : QRXIAppsFlyerEvent
{
    protected QRXAppsFlyerEventBase(string argName) => appsFlyerEventName = argName;
    /// <summary>
    /// Read when the event is sent, so changes made while queued count.
    /// </summary>
    public string appsFlyerEventName { get; set; }
    public virtual void FillAppsFlyerParams(OrderedDictionary<string, string> argParams) { }
}
