using Vantorel.Engine;

namespace Vantorel.Platform;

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
