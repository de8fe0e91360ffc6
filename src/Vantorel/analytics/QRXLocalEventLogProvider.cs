using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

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
