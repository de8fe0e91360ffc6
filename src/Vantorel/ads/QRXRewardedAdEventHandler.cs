/*
 * Turns the moments of a rewarded video into analytics events: a callback copies the request's
 * parameters, wraps them in the matching event and passes it to Log. Two callbacks do more: a
 * reward also raises the ad manager's session count, and a failure adds its reason to the copy.
 */
using Vantorel.Analytics;
using Vantorel.Standard;

namespace Vantorel.Ads;

/// <summary>The framework's handler: each moment logs the framework's event of the same name with a copy of the parameters.</summary>
public class QRXRewardedAdEventHandler : QRXIRewardedAdEventHandler
{
    /// <summary>
    /// Without an analytics manager the event is dropped, not queued.
    /// </summary>
    protected static void Log(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);

    /// <summary>The map itself, or a new empty map.</summary>
    public virtual Dictionary<string, object?> GetAdParams(Dictionary<string, object?>? map) => map ?? new Dictionary<string, object?>(StringComparer.Ordinal);

    /// <summary>
    /// Null parameters become a new empty map, so OnAdFailed can write to the result.
    /// </summary>
    protected virtual Dictionary<string, object?> Copy(QRXIAdEventParams? p) => GetAdParams(p?.ToDictionary());

    public virtual void OnAdRequested(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVRequested(Copy(p)));
    public virtual void OnAdStarted(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVStarted(Copy(p)));
    public virtual void OnAdCompleted(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVCompleted(Copy(p)));

    public virtual void OnAdRewarded(QRXIAdEventParams? p)
    {
        // Counted even when no analytics manager exists to log it.
        if (QRXAdManager.instance is { } ads) ads.rvsWatchedInCurrentSession++;
        Log(new QRXAdAnalyticEvents.RVRewarded(Copy(p)));
    }

    public virtual void OnAdSkipped(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVSkipped(Copy(p)));

    public virtual void OnAdFailed(string errorMessage, QRXIAdEventParams? p)
    {
        var copy = Copy(p);
        copy["Failed_Reason"] = errorMessage;
        Log(new QRXAdAnalyticEvents.RVFailed(copy));
    }

    public virtual void OnAdClicked(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVClicked(Copy(p)));
}
