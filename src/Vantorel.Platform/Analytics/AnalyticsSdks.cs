using System.Collections.Concurrent;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>One event as a stand-in analytics SDK would send it: its name and its parameters in order.</summary>
public sealed record SentAnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)
{
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}

/// <summary>
/// Where the stand-ins of the four analytics SDKs write what they would send: one JSON-lines file per service in
/// <see cref="Folder"/> (none while it is null), in the line form of <see cref="JsonLinesLog.EventLine"/>, rotated
/// and bounded. Each SDK also keeps its last <see cref="KeptInMemory"/> sends for tests: few, as a send with its
/// parameters is ~1 KB and the record lives as long as the program. No key given to an SDK is ever written. Nothing
/// leaves the machine.
/// </summary>
public static class AnalyticsStandInFiles
{
    public const string UsageFile = "analytics-usage.jsonl";
    public const string WarehouseFile = "analytics-warehouse.jsonl";
    public const string AppAnalyticsFile = "analytics-app.jsonl";
    public const string AttributionFile = "analytics-attribution.jsonl";
    public const int KeptInMemory = 100;

    public static IReadOnlyList<string> AllFiles { get; } = new[] { UsageFile, WarehouseFile, AppAnalyticsFile, AttributionFile };

    private static readonly ConcurrentDictionary<string, JsonLinesLog> logs = new(StringComparer.Ordinal);

    /// <summary>The data folder the files go to; null writes none.</summary>
    public static string? Folder { get; set; }

    /// <summary>The size at which each file is rotated (three are kept).</summary>
    public static long MaxFileBytes { get; set; } = JsonLinesLog.DefaultMaxFileBytes;

    /// <summary>The warning of a file that could not be written, taken once (null when there is none to give).</summary>
    public static string? TakeFailure()
    {
        // Asked every frame: walks the array of the files opened (the dictionary's Values is a new copy at every call).
        foreach (var log in opened)
            if (log.Failure is { } f && reported.TryAdd(log.path, true)) return f;
        return null;
    }

    private static volatile JsonLinesLog[] opened = Array.Empty<JsonLinesLog>();
    private static readonly object openedGate = new();

    private static readonly ConcurrentDictionary<string, bool> reported = new(StringComparer.Ordinal);

    private static void Write(string file, string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (Folder is not { Length: > 0 } folder) return;
        string path = Path.Combine(folder, file);
        var log = logs.GetOrAdd(path, p => new JsonLinesLog(p, "analytics log") { MaxFileBytes = MaxFileBytes });
        if (Array.IndexOf(opened, log) < 0)
            lock (openedGate)
                if (Array.IndexOf(opened, log) < 0) opened = [.. opened, log];
        log.Append(JsonLinesLog.EventLine(DateTime.UtcNow, service, name, parameters));
    }

    /// <summary>Waits until every line handed over so far is written.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        bool all = true;
        foreach (var log in logs.Values) all &= log.Flush(timeout);
        return all;
    }

    /// <summary>Closes the files (a run's end, a test).</summary>
    public static void CloseAll()
    {
        foreach (var log in logs.Values) log.Dispose();
        logs.Clear();
        lock (openedGate) opened = Array.Empty<JsonLinesLog>();
        reported.Clear();
    }

    /// <summary>
    /// Deletes the files (their rotated copies too) from the data folder and from every folder written this run, once
    /// what was handed over is written; the logs are closed, and later sends write to <see cref="Folder"/> again.
    /// The files that could not be deleted come back.
    /// </summary>
    public static List<string> DeleteFiles()
    {
        var folders = new HashSet<string>(logs.Keys.Select(p => Path.GetDirectoryName(p) ?? ""), StringComparer.Ordinal);
        if (Folder is { Length: > 0 } folder) folders.Add(folder);
        CloseAll();
        var left = new List<string>();
        foreach (var f in folders)
            foreach (var file in AllFiles)
            {
                string path = Path.Combine(f, file);
                foreach (var copy in Enumerable.Range(1, JsonLinesLog.DefaultKeptFiles - 1).Select(n => JsonLinesLog.RotatedPathOf(path, n)).Prepend(path))
                {
                    try { PlainFile.DeleteEntry(copy); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { left.Add(copy); }
                }
            }
        return left;
    }

    /// <summary>One send: kept in the SDK's memory record and written to its file.</summary>
    internal static void Record(List<SentAnalyticsEvent> sent, string file, string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        lock (sent)
        {
            sent.Add(new SentAnalyticsEvent(name, parameters));
            if (sent.Count > KeptInMemory) sent.RemoveAt(0);
        }
        Write(file, service, name, parameters);
    }

    internal static IReadOnlyList<SentAnalyticsEvent> Copy(List<SentAnalyticsEvent> sent) { lock (sent) return sent.ToArray(); }

    internal static List<KeyValuePair<string, object?>> Untyped(IEnumerable<KeyValuePair<string, string>>? map) =>
        map?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList() ?? new();
}

/// <summary>The usage-analytics SDK's answer to a logged event; the first value means it was not recorded.</summary>
public enum UsageEventRecordStatus { Failed = 0, Recorded = 1, UniqueCountExceeded = 2, ParamsCountExceeded = 3, LogCountExceeded = 4, LoggingDelayed = 5 }

/// <summary>
/// Stand-in of the usage-analytics SDK: built with the application key, its session becomes active once built
/// (tests may hold it inactive), and each logged event is written to <see cref="AnalyticsStandInFiles.UsageFile"/>.
/// </summary>
public static class UsageAnalyticsSdk
{
    private static readonly List<SentAnalyticsEvent> sent = new();
    private static volatile bool built, active;

    /// <summary>When set, a session built from now on stays inactive until <see cref="ActivateSession"/>.</summary>
    public static bool HoldSession { get; set; }

    /// <summary>When set, logged events are answered "failed" and not recorded.</summary>
    public static bool FailLogs { get; set; }

    public static int BuildCount { get; private set; }

    /// <summary>Whether the user opted out of the sale of their data.</summary>
    public static bool DataSaleOptedOut { get; private set; }

    public static void SetDataSaleOptOut(bool optedOut) => DataSaleOptedOut = optedOut;

    public static void Build(string apiKey)
    {
        built = true;
        BuildCount++;
        if (!HoldSession) active = true;
    }

    public static void ActivateSession() => active = built;

    public static bool IsSessionActive() => built && active;

    public static UsageEventRecordStatus LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        if (!IsSessionActive() || FailLogs) return UsageEventRecordStatus.Failed;
        AnalyticsStandInFiles.Record(sent, AnalyticsStandInFiles.UsageFile, "Usage", name, AnalyticsStandInFiles.Untyped(parameters));
        return UsageEventRecordStatus.Recorded;
    }

    public static IReadOnlyList<SentAnalyticsEvent> Sent => AnalyticsStandInFiles.Copy(sent);

    internal static void Reset()
    {
        lock (sent) sent.Clear();
        built = active = false;
        HoldSession = FailLogs = DataSaleOptedOut = false;
        BuildCount = 0;
    }
}

/// <summary>
/// Stand-in of the event-warehouse SDK: initialised with a key, a shared client with a device id known at once,
/// sessions per database and table, rows added to its store (written to
/// <see cref="AnalyticsStandInFiles.WarehouseFile"/> as they are stored) and uploads of the store.
/// </summary>
public static class EventWarehouseSdk
{
    private static readonly List<SentAnalyticsEvent> sent = new();
    private static readonly object gate = new();
    private static string? sessionId;
    private static int stored;

    public static bool IsInitialized { get; private set; }
    /// <summary>The device id, made at the first initialisation of the process.</summary>
    public static string DeviceId { get; private set; } = "";
    public static bool AppendsAppInformation { get; private set; }
    public static bool AppendsRecordId { get; private set; }
    public static bool AppendsUniqueId { get; private set; }
    public static bool RetriesUploads { get; private set; }
    public static bool AppendsModelInformation { get; private set; }
    public static bool AutoTracking { get; private set; }
    public static string? ServerUploadTimeColumn { get; private set; }
    public static int Uploads { get; private set; }
    public static int SessionsStarted { get; private set; }
    public static int SessionsEnded { get; private set; }
    /// <summary>Rows stored since the last upload.</summary>
    public static int StoredRows { get { lock (gate) return stored; } }

    public static void Initialize(string apiKey)
    {
        IsInitialized = true;
        if (DeviceId.Length == 0) DeviceId = Guid.NewGuid().ToString("D");
    }

    public static void EnableAppendAppInformation() => AppendsAppInformation = true;
    public static void EnableAppendRecordUUID() => AppendsRecordId = true;
    public static void EnableAppendUniqueId() => AppendsUniqueId = true;
    public static void EnableServerSideUploadTimestamp(string column) => ServerUploadTimeColumn = column;
    public static void EnableRetryUploading() => RetriesUploads = true;
    public static void EnableAutoAppendModelInformation() => AppendsModelInformation = true;
    public static void EnableAutoTracking() => AutoTracking = true;

    public static void StartSession(string database, string table)
    {
        sessionId = Guid.NewGuid().ToString("D");
        SessionsStarted++;
    }

    public static void EndSession(string database, string table)
    {
        sessionId = null;
        SessionsEnded++;
    }

    public static string? GetSessionId() => sessionId;

    /// <summary>Stores a row; its columns are written to the file in the order given.</summary>
    public static void AddEvent(string database, string table, IEnumerable<KeyValuePair<string, object?>> row, Action? onSuccess, Action<string, string>? onError)
    {
        var list = row.ToList();
        string name = list.FirstOrDefault(p => p.Key == "td_session_event").Value as string ?? table;
        lock (gate) stored++;
        AnalyticsStandInFiles.Record(sent, AnalyticsStandInFiles.WarehouseFile, "Warehouse", name, list);
        onSuccess?.Invoke();
    }

    /// <summary>Sends the stored rows (the stand-in only counts them as gone).</summary>
    public static void UploadEvents()
    {
        lock (gate) stored = 0;
        Uploads++;
    }

    public static IReadOnlyList<SentAnalyticsEvent> Sent => AnalyticsStandInFiles.Copy(sent);

    internal static void Reset()
    {
        lock (sent) sent.Clear();
        lock (gate) stored = 0;
        IsInitialized = AppendsAppInformation = AppendsRecordId = AppendsUniqueId = RetriesUploads = AppendsModelInformation = AutoTracking = false;
        ServerUploadTimeColumn = null;
        sessionId = null;
        Uploads = SessionsStarted = SessionsEnded = 0;
    }
}
