namespace Vantorel.Analytics;

/// <summary>App analytics only (its name is fixed at construction).</summary>
public abstract class QRXFirebaseAnalyticsEventBase : QRXIFirebaseAnalyticsEvent
{
    protected QRXFirebaseAnalyticsEventBase(string argName) => firebaseAnalyticsEventName = argName;
    public string firebaseAnalyticsEventName { get; }
    public virtual void FillFirebaseAnalyticsParams(OrderedDictionary<string, string> argParams) { }
}
