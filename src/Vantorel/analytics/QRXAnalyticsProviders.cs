using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantorel.Core;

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
/// The desktop's stand-in of the analytics services: every delivered event, once per service it takes part in,
/// as one JSON line (time, service, name, parameters in order with their types) appended to a log in the data
/// folder. Lines are written on a worker thread, so the game never waits for the disk; the log is rotated at
/// <see cref="MaxFileBytes"/> and <see cref="KeptFiles"/> files are kept. A log that cannot be written is given
/// up with one warning; the game goes on. Nothing leaves the machine.
/// </summary>
public sealed class QRXLocalEventLogProvider : QRXIAnalyticsProvider, IDisposable
{
    public const long DefaultMaxFileBytes = 10L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly BlockingCollection<string> lines = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread writer;
    private readonly object idle = new();
    private int pending;
    private volatile bool failed;
    private volatile string? failure;
    private bool warned;

    public string path { get; }
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;
    public int KeptFiles { get; init; } = DefaultKeptFiles;
    public bool hasFailed => failed;

    public QRXLocalEventLogProvider(string argPath)
    {
        path = argPath;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics event log" };
        writer.Start();
    }

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        WarnOnceIfFailed();
        var time = QRXDateTime.UtcNow;
        foreach (var delivery in QRXAnalyticsDelivery.Fill(argEvent))
        {
            if (failed) return;
            string line = ToJsonLine(delivery, time);
            Interlocked.Increment(ref pending);
            if (!lines.TryAdd(line)) Interlocked.Decrement(ref pending); // a full queue drops the line rather than wait
        }
    }

    public void DoUpdate(QRXTimeVals argTimeVals) => WarnOnceIfFailed();
    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }

    /// <summary>The worker only records a failure; the warning is logged once, on the main thread.</summary>
    private void WarnOnceIfFailed()
    {
        if (warned || failure is not { } message) return;
        warned = true;
        QRXLogger.LogWarning(message);
    }

    /// <summary>Waits until every line handed over so far is written (or given up), at most the time given.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (idle)
        {
            while (Volatile.Read(ref pending) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(idle, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        lines.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(2));
    }

    public static string ToJsonLine(QRXDeliveredEvent delivery, DateTime utcTime)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", utcTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", delivery.service.ToString());
            if (delivery.name is null) json.WriteNull("name"); else json.WriteString("name", delivery.name);
            json.WriteStartArray("parameters");
            foreach (var (key, value) in delivery.parameters)
            {
                json.WriteStartObject();
                json.WriteString("key", key);
                WriteTyped(json, value);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTyped(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteString("type", "null"); json.WriteNull("value"); break;
            case string s: json.WriteString("type", "text"); json.WriteString("value", s); break;
            case int i: json.WriteString("type", "int"); json.WriteNumber("value", i); break;
            case long l: json.WriteString("type", "long"); json.WriteNumber("value", l); break;
            case float f when float.IsFinite(f): json.WriteString("type", "float"); json.WriteNumber("value", f); break;
            case double d when double.IsFinite(d): json.WriteString("type", "double"); json.WriteNumber("value", d); break;
            case bool b: json.WriteString("type", "bool"); json.WriteBoolean("value", b); break;
            default: json.WriteString("type", value.GetType().Name); json.WriteString("value", VTLAnalyticEvents.TextOf(value)); break;
        }
    }

    private void WriteLoop()
    {
        StreamWriter? file = null;
        try
        {
            foreach (var line in lines.GetConsumingEnumerable())
            {
                try
                {
                    if (!failed)
                    {
                        file ??= Open();
                        if (file.BaseStream.Length >= MaxFileBytes)
                        {
                            file.Dispose();
                            Rotate();
                            file = Open();
                        }
                        file.WriteLine(line);
                        file.Flush();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    failed = true;
                    file?.Dispose();
                    file = null;
                    failure = $"The analytics event log \"{path}\" cannot be written ({e.Message}); events are no longer logged to it.";
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                    lock (idle) Monitor.PulseAll(idle);
                }
            }
        }
        finally { file?.Dispose(); }
    }

    private StreamWriter Open()
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
    }

    /// <summary>analytics.jsonl → analytics.1.jsonl → analytics.2.jsonl …; the oldest beyond the kept count goes.</summary>
    private void Rotate()
    {
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : RotatedPath(i - 1);
            string to = RotatedPath(i);
            if (!File.Exists(from)) continue;
            File.Move(from, to, overwrite: true);
        }
        if (KeptFiles <= 1 && File.Exists(path)) File.Delete(path);
    }

    public string RotatedPath(int n)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(path) + "." + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path));
    }
}
