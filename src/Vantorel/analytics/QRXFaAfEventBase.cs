/*
 * Lets one event object serve both app analytics and attribution: it carries a separate name and a
 * separate fill method for each, and a fill method adds nothing unless a subclass overrides it.
 */
namespace Vantorel.Analytics;

/// <summary>App analytics and attribution.</summary>
public abstract class QRXFaAfEventBase : QRXIFirebaseAnalyticsEvent, QRXIAppsFlyerEvent
{
    protected QRXFaAfEventBase(string argFirebaseName, string argAppsFlyerName)
    {
        firebaseAnalyticsEventName = argFirebaseName;
        appsFlyerEventName = argAppsFlyerName;
    }

    public string firebaseAnalyticsEventName { get; set; }
    public string appsFlyerEventName { get; set; }
    public virtual void FillFirebaseAnalyticsParams(OrderedDictionary<string, string> argParams) { }
    public virtual void FillAppsFlyerParams(OrderedDictionary<string, string> argParams) { }
}
