/*
 * Builds the analytics events about ads and hands their parameters to two destinations, the
 * Treasure Data and the Flurry dictionaries. AdMetaEvent describes the ad situation itself: when a
 * dictionary is filled it reads the ad manager through one of the two metadata methods. RVEvent
 * instead copies the parameters its caller collected during a rewarded video. Without an ad
 * manager the events can still be filled, and the unknown network names are left out.
 */
using Vantorel.Analytics;
using Vantorel.Core;

namespace Vantorel.Ads;

/// <summary>The framework's nine ad events (usage and warehouse, one name for both).</summary>
public static class QRXAdAnalyticEvents
{
    /// <summary>
    /// Looked up on every read, so a manager that appears or changes later is picked up, and null
    /// has to be handled by each user.
    /// </summary>
    private static QRXAdManager? adManager => QRXAdManager.instance;

    /// <summary>"notreachable", "mobile" (carrier data) or "wireless" (local network).</summary>
    public static string GetConnectionType()
    {
        // Only reachability is tested, so a reachable network of whatever kind is reported as
        // wireless.
        if (!QRXUtil.IsInternetAvailable()) return "notreachable";
        return "wireless";
    }

    /// <summary>
    /// Describes the ad in progress. A rewarded ad gives network and source, which are both
    /// "InternalVideo" while the house video shows; an interstitial gives the network alone; a
    /// banner or native ad gives just the display type and the connection.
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
    /// Describes the ads that came before, with the same keys for every ad type. A name that is not
    /// known stays in the map as null, and AdMetaEvent drops it when filling.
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

    /// <summary>
    /// The last flag picks the source: false reads the current ad, true the previous ones. The map
    /// is built anew on each fill, so it shows the manager's state at that moment and not at the
    /// event's construction.
    /// </summary>
    public abstract class AdMetaEvent(string name, QRXAdManager.AdType argAdType, bool last) : QRXFlurryTdEventBase(name, name)
    {
        // The parameter has its own name: named like the property, it was the property, which read itself for ever.
        public QRXAdManager.AdType adType => argAdType;
        private OrderedDictionary<string, string?> Meta() => last ? GetLastAdMetaData(adType) : GetAdMetaData(adType);

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            base.FillTreasureDataParams(argParams);
            // A null value is skipped, so an unknown network is an absent parameter and not an
            // empty one.
            foreach (var (k, v) in Meta()) if (v is not null) argParams[k] = v;
            if (adManager?.mediationController?.getLastAdNets() is { } nets) argParams["last_3_networks"] = nets;
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            foreach (var (k, v) in Meta()) if (v is not null) argParams[k] = v;
        }
    }

    public sealed class AdTimeoutPossibleEvent(QRXAdManager.AdType argAdType) : AdMetaEvent("AdTimeoutPossible", argAdType, false);
    public sealed class AdRetryAfterPriorIncompleteEvent(QRXAdManager.AdType argAdType) : AdMetaEvent("AdRetryAfterPriorIncomplete", argAdType, true);

    /// <summary>
    /// The typed flag matters for Treasure Data alone: true passes a value on with its own type, so
    /// a number stays a number, while false turns it into text first.
    /// </summary>
    public abstract class RVEvent(string name, Dictionary<string, object?>? argAdEventParams, bool typed) : QRXFlurryTdEventBase(name, name)
    {
        public Dictionary<string, object?>? adEventParams => argAdEventParams;

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            base.FillTreasureDataParams(argParams);
            if (argAdEventParams is null) return;
            // The prefix keeps the caller's keys apart from those the base class fills in:
            // "rv_event_tier" arrives as "parameter_rv_event_tier".
            foreach (var (k, v) in argAdEventParams) argParams["parameter_" + k] = typed ? v : VTLAnalyticEvents.TextOf(v);
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            if (argAdEventParams is null) return;
            // Flurry gets the caller's key without the prefix, and text for every value because
            // its dictionary holds strings.
            foreach (var (k, v) in argAdEventParams) argParams[k] = VTLAnalyticEvents.TextOf(v);
        }
    }

    /// <summary>
    /// The one rewarded video event that sends its Treasure Data values as text.
    /// </summary>
    public sealed class RVRequested(Dictionary<string, object?>? p) : RVEvent("RVRequested", p, false);
    public sealed class RVStarted(Dictionary<string, object?>? p) : RVEvent("RVStarted", p, true);
    public sealed class RVCompleted(Dictionary<string, object?>? p) : RVEvent("RVCompleted", p, true);
    public sealed class RVRewarded(Dictionary<string, object?>? p) : RVEvent("RVRewarded", p, true);
    public sealed class RVSkipped(Dictionary<string, object?>? p) : RVEvent("RVSkipped", p, true);
    public sealed class RVFailed(Dictionary<string, object?>? p) : RVEvent("RVFailed", p, true);
    public sealed class RVClicked(Dictionary<string, object?>? p) : RVEvent("RVClicked", p, true);
}
