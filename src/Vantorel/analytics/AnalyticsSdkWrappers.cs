using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// A component over the event-warehouse SDK: sessions, events queued until <see cref="Initialize"/>, then filled by
/// the populator and added to the SDK, uploaded every <see cref="eventFlushInterval"/> seconds (the first 3 s after
/// initialisation). Nothing in this game places it: the warehouse provider talks to the SDK itself.
/// </summary>
public class TreasureDataManager : MonoBehaviour
{
    public const string TREASURE_DATA_FIRST_SESSION_DATE_KEY = QRXWarehouseSessions.FIRST_SESSION_DATE_KEY;
    public const string TREASURE_DATA_PREVIOUS_SESSION_ID_KEY = QRXWarehouseSessions.PREVIOUS_SESSION_ID_KEY;
    public const string TREASURE_DATA_PREVIOUS_SESSION_DATE_KEY = QRXWarehouseSessions.PREVIOUS_SESSION_DATE_KEY;
    public const string SERVER_UPLOAD_TIME_STAMP_COLUMN_NAME = "server_upload_time";
    public const float START_FLUSH_INTERVAL = 3f;

    /// <summary>An event waiting for the initialisation.</summary>
    public sealed record TDEvent(string dbName, string tableName, Dictionary<string, object?> eventParams, Action? onSuccessCB, Action<string, string>? onErrorCB);

    public string treasureDataAPIKey = "";
    public float eventFlushInterval = 15f;
    public float eventFlushTimer;
    public bool isInitialized { get; private set; }
    public Action<Dictionary<string, object?>>? dataPopulator;

    private readonly Queue<TDEvent> cachedEvents = new();
    private readonly QRXWarehouseSessions sessions = new();
    private bool sdkMade;

    public string treasureDataUUID { get { Sdk(); return EventWarehouseSdk.DeviceId; } }
    public DateTime firstSessionDate => sessions.firstSessionDate;
    public string currentSessionID => sessions.currentSessionID;
    public DateTime currentSessionDate => sessions.currentSessionDate;
    public string previousSessionID => sessions.previousSessionID;
    public DateTime previousSessionDate => sessions.previousSessionDate;
    public int cachedEventCount => cachedEvents.Count;

    /// <summary>The SDK, made on first use; an empty key is logged and the SDK made all the same.</summary>
    private void Sdk()
    {
        if (sdkMade) return;
        sdkMade = true;
        if (string.IsNullOrEmpty(treasureDataAPIKey)) QRXLogger.LogError(QRXTreasureDataAnalyticsProvider.API_KEY_NOT_SET);
        EventWarehouseSdk.Initialize(treasureDataAPIKey ?? "");
    }

    public void Initialize(string defaultDatabase, string defaultTable, Action<Dictionary<string, object?>>? populator,
        bool autoAppendModelInformation, bool autoAppendLocaleInformation)
    {
        Sdk();
        dataPopulator = populator;
        EventWarehouseSdk.EnableAppendAppInformation();
        EventWarehouseSdk.EnableAppendRecordUUID();
        EventWarehouseSdk.EnableAppendUniqueId();
        EventWarehouseSdk.EnableServerSideUploadTimestamp(SERVER_UPLOAD_TIME_STAMP_COLUMN_NAME);
        EventWarehouseSdk.EnableRetryUploading();
        if (autoAppendModelInformation) EventWarehouseSdk.EnableAutoAppendModelInformation();
        isInitialized = true;
        StartSession(defaultDatabase, defaultTable);
        EventWarehouseSdk.EnableAutoTracking();
        while (cachedEvents.Count > 0)
        {
            var e = cachedEvents.Dequeue();
            LogEvent(e.dbName, e.tableName, e.eventParams, e.onSuccessCB, e.onErrorCB);
        }
        SendQueuedEvents();
        eventFlushTimer = START_FLUSH_INTERVAL;
    }

    public bool IsInitialized() => isInitialized;

    public void StartSession(string defaultDatabase, string defaultTable)
    {
        Sdk();
        sessions.Start(defaultDatabase, defaultTable);
    }

    public void EndSession(string defaultDatabase, string defaultTable)
    {
        Sdk();
        EventWarehouseSdk.EndSession(defaultDatabase, defaultTable);
    }

    public void LogEvent(string database, string table, Dictionary<string, object?> parameters, Action? onSuccess, Action<string, string>? onError)
    {
        if (!isInitialized)
        {
            cachedEvents.Enqueue(new TDEvent(database, table, parameters, onSuccess, onError));
            return;
        }
        dataPopulator?.Invoke(parameters);
        var row = parameters.Where(p => p.Value is not null).ToList();
        EventWarehouseSdk.AddEvent(database, table, row, onSuccess, onError);
    }

    /// <summary>Does nothing.</summary>
    public void CheckForInvalidParameterValueTypes(Dictionary<string, object?> parameters) { }

    public void SendQueuedEvents()
    {
        EventWarehouseSdk.UploadEvents();
        eventFlushTimer = eventFlushInterval;
    }

    public void RestartFlushTimer() => eventFlushTimer = eventFlushInterval;

    public void ResetFlushTimeTo(float seconds) => eventFlushTimer = Math.Max(eventFlushTimer, seconds);

    public void LoadData() => sessions.LoadFromPrefs();

    public void SaveData() => sessions.SaveToPrefs();

    protected override void Update()
    {
        if (eventFlushTimer <= 0f) return;
        eventFlushTimer -= Time.DeltaTime;
        if (eventFlushTimer <= 0f) SendQueuedEvents();
    }
}

/// <summary>
/// A component over the usage-analytics SDK: its session starts with the component, events wait in a queue until
/// the session is active, which is flushed once then. Nothing in this game places it: the usage provider talks to
/// the SDK itself.
/// </summary>
public class FlurryManager : MonoBehaviour
{
    public const string SDK_BINDING_VERSION = "stand-in";

    /// <summary>Events waiting for the session (name, parameters or none).</summary>
    public sealed class FlurryEventQueue : Queue<(string name, Dictionary<string, string>? parameters)> { }

    public string FlurryIOSKey = "";
    public string FlurryAndroidKey = "";
    public readonly FlurryEventQueue flurryEventQueue = new();
    public bool sessionWasActivated { get; private set; }

    protected override void Start() => StartSession(null, FlurryAndroidKey);

    public void StartSession(string? iosKey, string? androidKey) => UsageAnalyticsSdk.Build(androidKey ?? "");

    public bool IsSessionActive() => UsageAnalyticsSdk.IsSessionActive();

    public int LogEvent(string name) => LogEvent(name, (Dictionary<string, string>?)null);

    public int LogEvent(string name, string key, string value) => LogEvent(name, new Dictionary<string, string> { [key] = value });

    /// <summary>The SDK's status when it recorded the event; 0 when it did not (the event then waits in the queue).</summary>
    public int LogEvent(string name, Dictionary<string, string>? parameters)
    {
        if (IsSessionActive())
        {
            var status = UsageAnalyticsSdk.LogEvent(name, parameters);
            if (status != UsageEventRecordStatus.Failed) return (int)status;
        }
        flurryEventQueue.Enqueue((name, parameters));
        return 0;
    }

    public void SendQueuedEvents()
    {
        if (!IsSessionActive()) return;
        while (flurryEventQueue.Count > 0)
        {
            var (name, parameters) = flurryEventQueue.Peek();
            if (UsageAnalyticsSdk.LogEvent(name, parameters) == UsageEventRecordStatus.Failed) return;
            flurryEventQueue.Dequeue();
        }
    }

    public void SetDataSaleOptOut(bool optedOut) => UsageAnalyticsSdk.SetDataSaleOptOut(optedOut);

    protected override void Update()
    {
        if (sessionWasActivated || !IsSessionActive()) return;
        sessionWasActivated = true;
        SendQueuedEvents();
    }
}
