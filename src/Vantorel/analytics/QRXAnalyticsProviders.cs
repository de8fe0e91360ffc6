using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>The four analytics services.</summary>
public enum QRXAnalyticsService { Usage, Warehouse, AppAnalytics, Attribution }

/// <summary>One event as one service received it: its name there and its parameters in write order.</summary>
public sealed record QRXDeliveredEvent(QRXAnalyticsService service, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
{
    public IEnumerable<string> keys => parameters.Select(p => p.Key);

    public object? this[string key] => parameters.FirstOrDefault(p => p.Key == key).Value;

    public bool Has(string key) => parameters.Any(p => p.Key == key);
}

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

/// <summary>A provider that keeps every delivery in memory (tests, and a developer's look at what was sent).</summary>
public sealed class QRXRecordingAnalyticsProvider : QRXIAnalyticsProvider
{
    public readonly List<QRXDeliveredEvent> delivered = new();
    public readonly List<QRXIAnalyticsEvent> received = new();
    /// <summary>When set, taking an event throws this (a failing service).</summary>
    public Exception? throwOnEvent;

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (throwOnEvent is { } e) throw e;
        received.Add(argEvent);
        delivered.AddRange(QRXAnalyticsDelivery.Fill(argEvent));
    }

    public void DoUpdate(QRXTimeVals argTimeVals) { }
    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }

    public IEnumerable<QRXDeliveredEvent> Of(QRXAnalyticsService service) => delivered.Where(d => d.service == service);
}

/// <summary>
/// Every delivered event, once per service it takes part in, as one JSON line (time, service, name, parameters in
/// order with their types) appended to a log (a developer's look at everything the game logged, and tests). The
/// lines are written by a <see cref="JsonLinesLog"/> (a worker thread, rotated and bounded); a log that cannot be
/// written is given up with one warning on the main thread; the game goes on. The game's own deliveries go through
/// the four service providers, each with a file of its own.
/// </summary>
public sealed class QRXLocalEventLogProvider : QRXIAnalyticsProvider, IDisposable
{
    private readonly JsonLinesLog log;
    private bool warned;

    public string path => log.path;
    public bool hasFailed => log.hasFailed;

    public QRXLocalEventLogProvider(string argPath, long maxFileBytes = JsonLinesLog.DefaultMaxFileBytes, int keptFiles = JsonLinesLog.DefaultKeptFiles)
        => log = new JsonLinesLog(argPath, "analytics event log") { MaxFileBytes = maxFileBytes, KeptFiles = keptFiles };

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        WarnOnceIfFailed();
        var time = QRXDateTime.UtcNow;
        foreach (var delivery in QRXAnalyticsDelivery.Fill(argEvent))
            if (!log.Append(ToJsonLine(delivery, time)) && log.hasFailed) return;
    }

    public void DoUpdate(QRXTimeVals argTimeVals) => WarnOnceIfFailed();
    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }

    /// <summary>The worker only records a failure; the warning is logged once, on the main thread.</summary>
    private void WarnOnceIfFailed()
    {
        if (warned || log.Failure is not { } message) return;
        warned = true;
        QRXLogger.LogWarning(message);
    }

    public bool Flush(TimeSpan timeout) => log.Flush(timeout);

    public void Dispose() => log.Dispose();

    public string RotatedPath(int n) => log.RotatedPath(n);

    public static string ToJsonLine(QRXDeliveredEvent delivery, DateTime utcTime)
        => JsonLinesLog.EventLine(utcTime, delivery.service.ToString(), delivery.name, delivery.parameters);
}
