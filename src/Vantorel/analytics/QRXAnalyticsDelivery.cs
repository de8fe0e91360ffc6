using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// How a provider takes an event: for each service the event takes part in, a fresh map filled by the event. The
/// usage service keeps only the last <see cref="USAGE_PARAMETER_LIMIT"/> keys of the map's order.
/// </summary>
public static class QRXAnalyticsDelivery
{
    public const int USAGE_PARAMETER_LIMIT = 10;

    /// <summary>The event filled for each service it takes part in (usage, warehouse, app analytics, attribution).</summary>
    public static IReadOnlyList<QRXDeliveredEvent> Fill(QRXIAnalyticsEvent argEvent, IReadOnlySet<QRXAnalyticsService>? services = null)
    {
        var result = new List<QRXDeliveredEvent>(2);
        bool Wants(QRXAnalyticsService s) => services is null || services.Contains(s);
        if (argEvent is QRXIFlurryEvent usage && Wants(QRXAnalyticsService.Usage))
        {
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            usage.FillFlurryParameters(map);
            var list = map.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
            if (list.Count > USAGE_PARAMETER_LIMIT) list = list.GetRange(list.Count - USAGE_PARAMETER_LIMIT, USAGE_PARAMETER_LIMIT);
            result.Add(new QRXDeliveredEvent(QRXAnalyticsService.Usage, usage.flurryEventName, list));
        }
        if (argEvent is QRXITreasureDataEvent warehouse && Wants(QRXAnalyticsService.Warehouse))
        {
            var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            warehouse.FillTreasureDataParams(map);
            result.Add(new QRXDeliveredEvent(QRXAnalyticsService.Warehouse, warehouse.tdEventName, map.ToList()));
        }
        if (argEvent is QRXIFirebaseAnalyticsEvent app && Wants(QRXAnalyticsService.AppAnalytics))
        {
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            app.FillFirebaseAnalyticsParams(map);
            result.Add(new QRXDeliveredEvent(QRXAnalyticsService.AppAnalytics, app.firebaseAnalyticsEventName, Untyped(map)));
        }
        if (argEvent is QRXIAppsFlyerEvent attribution && Wants(QRXAnalyticsService.Attribution))
        {
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            attribution.FillAppsFlyerParams(map);
            result.Add(new QRXDeliveredEvent(QRXAnalyticsService.Attribution, attribution.appsFlyerEventName, Untyped(map)));
        }
        return result;
    }

    private static List<KeyValuePair<string, object?>> Untyped(OrderedDictionary<string, string> map) =>
        map.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
}
