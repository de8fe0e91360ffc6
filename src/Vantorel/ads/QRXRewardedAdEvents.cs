/*
 * Carries a rewarded video's parameters from the request to analytics. QRXRewardedAdEventParams
 * collects them, a handler copies them at each moment of the video and wraps the copy in an event,
 * and RVEvent later writes that map into the parameters of the two analytics services. The base
 * handler logs the framework's events; the VTL one overrides the callbacks to log the game's own.
 * Two further events, on a possible timeout and on a retry, carry no request map: they read
 * network names from the ad manager when they are filled.
 */
using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Ads;

/// <summary>A rewarded video's request: where it was offered and what it pays; the ad manager adds the tier and the click.</summary>
public class QRXRewardedAdEventParams : QRXIAdEventParams
{
    /// <summary>
    /// Ordinal keys differ by case; setting a key again replaces its value and keeps its place.
    /// </summary>
    protected readonly OrderedDictionary<string, object?> adParams = new(StringComparer.Ordinal);

    public QRXRewardedAdEventParams(string gameLocation, string rewardType, int rewardAmount)
    {
        adParams["Entry_Point"] = gameLocation;
        // Type and amount are joined, so "DIAMONDS" and 10 give "DIAMONDS_10"; the invariant
        // culture keeps the digits and sign independent of the device's language.
        adParams["Reward_Detail"] = rewardType + "_" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        adParams["Gained_Reward"] = rewardAmount;
    }

    public virtual void Add(string key, object? value) => adParams[key] = value;

    /// <summary>A copy, in the order the keys were first added; later changes do not reach it.</summary>
    public virtual Dictionary<string, object?> ToDictionary() => new(adParams, StringComparer.Ordinal);
}

/// <summary>The framework's handler: each moment logs the framework's event of the same name with a copy of the parameters.</summary>
public class QRXRewardedAdEventHandler : QRXIRewardedAdEventHandler
{
    protected static void Log(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);

    /// <summary>The map itself, or a new empty map.</summary>
    public virtual Dictionary<string, object?> GetAdParams(Dictionary<string, object?>? map) => map ?? new Dictionary<string, object?>(StringComparer.Ordinal);

    /// <summary>
    /// Goes through the virtual GetAdParams, so a subclass can swap or extend the map; null
    /// parameters give an empty one.
    /// </summary>
    protected virtual Dictionary<string, object?> Copy(QRXIAdEventParams? p) => GetAdParams(p?.ToDictionary());

    public virtual void OnAdRequested(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVRequested(Copy(p)));
    public virtual void OnAdStarted(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVStarted(Copy(p)));
    public virtual void OnAdCompleted(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVCompleted(Copy(p)));

    public virtual void OnAdRewarded(QRXIAdEventParams? p)
    {
        if (QRXAdManager.instance is { } ads) ads.rvsWatchedInCurrentSession++;
        Log(new QRXAdAnalyticEvents.RVRewarded(Copy(p)));
    }

    public virtual void OnAdSkipped(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVSkipped(Copy(p)));

    public virtual void OnAdFailed(string errorMessage, QRXIAdEventParams? p)
    {
        var copy = Copy(p);
        // Written to the copy, so the request's own parameters don't carry the reason into a later
        // event; an existing entry is replaced.
        copy["Failed_Reason"] = errorMessage;
        Log(new QRXAdAnalyticEvents.RVFailed(copy));
    }

    public virtual void OnAdClicked(QRXIAdEventParams? p) => Log(new QRXAdAnalyticEvents.RVClicked(Copy(p)));
}

/// <summary>
/// The game's handler: the game's events of the same names. A request without parameters logs its moments
/// without a map, except a failure, whose reason goes into an empty map.
/// </summary>
public class VTLRewardedAdEventHandler : QRXRewardedAdEventHandler
{
    private static Dictionary<string, object?>? CopyOrNone(QRXIAdEventParams? p) => p is null ? null : p.ToDictionary();

    public override Dictionary<string, object?> GetAdParams(Dictionary<string, object?>? map) => base.GetAdParams(map);
    public override void OnAdRequested(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVRequested(Game(p)));
    public override void OnAdStarted(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVStarted(Game(p)));
    public override void OnAdCompleted(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVCompleted(Game(p)));
    public override void OnAdRewarded(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVRewarded(Game(p)));
    public override void OnAdSkipped(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVSkipped(Game(p)));
    public override void OnAdClicked(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVClicked(Game(p)));

    public override void OnAdFailed(string errorMessage, QRXIAdEventParams? p)
    {
        // Null passes CopyOrNone as null and GetAdParams turns it into an empty map, since the
        // reason needs a map to go into.
        var copy = GetAdParams(CopyOrNone(p));
        copy["Failed_Reason"] = errorMessage;
        Log(new VTLAnalyticEvents.RVFailed(copy));
    }

    /// <summary>
    /// Null stays null here, where the base class's Copy would give an empty map; other maps still
    /// go through GetAdParams, so an override there applies.
    /// </summary>
    private Dictionary<string, object?>? Game(QRXIAdEventParams? p) => p is null ? null : GetAdParams(p.ToDictionary());
}

/// <summary>The framework's nine ad events (usage and warehouse, one name for both).</summary>
public static class QRXAdAnalyticEvents
{
    /// <summary>
    /// Looked up at each use, so a manager set later is seen; without one the names in the maps
    /// below are null.
    /// </summary>
    private static QRXAdManager? adManager => QRXAdManager.instance;

    /// <summary>"notreachable", "mobile" (carrier data) or "wireless" (local network).</summary>
    public static string GetConnectionType()
    {
        if (!QRXUtil.IsInternetAvailable()) return "notreachable";
        return "wireless";
    }

    /// <summary>
    /// Network names as they stand at the call: a rewarded ad gets network and source, an
    /// interstitial only the last displayed network, any other type neither. Missing names stay in
    /// the map as null and are dropped by AdMetaEvent.
    /// </summary>
    public static OrderedDictionary<string, string?> GetAdMetaData(QRXAdManager.AdType type)
    {
        var map = new OrderedDictionary<string, string?>(StringComparer.Ordinal);
        var ads = adManager;
        if (type == QRXAdManager.AdType.Rewarded)
        {
            map["AdNet"] = ads?.currentRewardedAdNetwork;
            map["AdSource"] = ads?.currentRewardedAdSource;
        }
        else if (type == QRXAdManager.AdType.Interstitial) map["AdNet"] = ads?.mediationController?.getLastDisplayAdNetworkName();
        map["display_type"] = type.ToString();
        map["connectionType"] = GetConnectionType();
        return map;
    }

    /// <summary>
    /// Display and rewarded names go in together whatever the type, which shows only in
    /// display_type.
    /// </summary>
    public static OrderedDictionary<string, string?> GetLastAdMetaData(QRXAdManager.AdType type)
    {
        var ads = adManager;
        var map = new OrderedDictionary<string, string?>(StringComparer.Ordinal)
        {
            ["last_display_network"] = ads?.mediationController?.getLastDisplayAdNetworkName(),
            ["LastRewardedAdNetworkName"] = ads?.lastRewardedAdNetwork,
            ["LastRewardedAdSourceName"] = ads?.lastRewardedAdSource,
            ["display_type"] = type.ToString(),
            ["connectionType"] = GetConnectionType(),
        };
        return map;
    }

    public abstract class AdMetaEvent(string name, QRXAdManager.AdType argAdType, bool last) : QRXFlurryTdEventBase(name, name)
    {
        // The parameter has its own name: named like the property, it was the property, which read itself for ever.
        public QRXAdManager.AdType adType => argAdType;
        /// <summary>
        /// Built anew at each fill, so the names are those at filling time, not at the event's
        /// creation.
        /// </summary>
        private OrderedDictionary<string, string?> Meta() => last ? GetLastAdMetaData(adType) : GetAdMetaData(adType);

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            base.FillTreasureDataParams(argParams);
            // Null names are left out, and a key the base already set is overwritten.
            foreach (var (k, v) in Meta()) if (v is not null) argParams[k] = v;
            // Goes to the warehouse only; the usage parameters leave it out.
            if (adManager?.mediationController?.getLastAdNets() is { } nets) argParams["last_3_networks"] = nets;
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            foreach (var (k, v) in Meta()) if (v is not null) argParams[k] = v;
        }
    }

    public sealed class AdTimeoutPossibleEvent(QRXAdManager.AdType argAdType) : AdMetaEvent("AdTimeoutPossible", argAdType, false);
    public sealed class AdRetryAfterPriorIncompleteEvent(QRXAdManager.AdType argAdType) : AdMetaEvent("AdRetryAfterPriorIncomplete", argAdType, true);

    public abstract class RVEvent(string name, Dictionary<string, object?>? argAdEventParams, bool typed) : QRXFlurryTdEventBase(name, name)
    {
        /// <summary>
        /// The caller's map itself, not a copy: changes made before the filling reach the event.
        /// </summary>
        public Dictionary<string, object?>? adEventParams => argAdEventParams;

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            base.FillTreasureDataParams(argParams);
            if (argAdEventParams is null) return;
            // The prefix keeps request parameters apart from the other columns. Gained_Reward 10
            // becomes parameter_Gained_Reward, holding the number 10 in a typed event and TextOf's
            // result in an untyped one.
            foreach (var (k, v) in argAdEventParams) argParams["parameter_" + k] = typed ? v : VTLAnalyticEvents.TextOf(v);
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            if (argAdEventParams is null) return;
            // Usage parameters are strings, so values go through TextOf whatever typed says, and
            // keys have no prefix.
            foreach (var (k, v) in argAdEventParams) argParams[k] = VTLAnalyticEvents.TextOf(v);
        }
    }

    /// <summary>
    /// The one untyped event of the seven: its values reach the warehouse as text.
    /// </summary>
    public sealed class RVRequested(Dictionary<string, object?>? p) : RVEvent("RVRequested", p, false);
    public sealed class RVStarted(Dictionary<string, object?>? p) : RVEvent("RVStarted", p, true);
    public sealed class RVCompleted(Dictionary<string, object?>? p) : RVEvent("RVCompleted", p, true);
    public sealed class RVRewarded(Dictionary<string, object?>? p) : RVEvent("RVRewarded", p, true);
    public sealed class RVSkipped(Dictionary<string, object?>? p) : RVEvent("RVSkipped", p, true);
    public sealed class RVFailed(Dictionary<string, object?>? p) : RVEvent("RVFailed", p, true);
    public sealed class RVClicked(Dictionary<string, object?>? p) : RVEvent("RVClicked", p, true);
}
