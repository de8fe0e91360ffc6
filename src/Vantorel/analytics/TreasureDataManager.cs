/*
 * Wraps the static event-warehouse SDK in a component that decides when the SDK is created, when
 * an event reaches it and when an upload starts. Sdk() is the gate that the session calls,
 * Initialize and the device id getter pass through first. LogEvent has two paths, chosen by
 * isInitialized: hold the event in cachedEvents, or fill it and hand it on. Initialize replays the
 * held events through that same method, and Update then counts eventFlushTimer down to the next
 * upload.
 */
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
    /// <summary>
    /// Seconds left until the next upload. At zero or below the countdown is stopped, so a
    /// component that was not initialised starts no upload from Update.
    /// </summary>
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
        // The key is read once, on the first call. Reading treasureDataUUID or starting a session
        // counts as that call, so treasureDataAPIKey must be set before either.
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
        // Must be set before the replay loop below: LogEvent would otherwise put every dequeued
        // event back, and the loop would not end.
        isInitialized = true;
        StartSession(defaultDatabase, defaultTable);
        EventWarehouseSdk.EnableAutoTracking();
        while (cachedEvents.Count > 0)
        {
            var e = cachedEvents.Dequeue();
            LogEvent(e.dbName, e.tableName, e.eventParams, e.onSuccessCB, e.onErrorCB);
        }
        SendQueuedEvents();
        // Has to follow SendQueuedEvents, which sets the timer to eventFlushInterval; in the other
        // order the short first interval would be lost.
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
            // The dictionary is held by reference and filled at replay, so the populator's columns
            // describe the moment of initialisation, not the moment of the call.
            cachedEvents.Enqueue(new TDEvent(database, table, parameters, onSuccess, onError));
            return;
        }
        // The populator writes into the caller's own dictionary. It runs before the null filter,
        // so null values it adds are dropped from the row too.
        dataPopulator?.Invoke(parameters);
        var row = parameters.Where(p => p.Value is not null).ToList();
        EventWarehouseSdk.AddEvent(database, table, row, onSuccess, onError);
    }

    /// <summary>Does nothing.</summary>
    public void CheckForInvalidParameterValueTypes(Dictionary<string, object?> parameters) { }

    public void SendQueuedEvents()
    {
        // Uploads what the SDK already holds; events still in cachedEvents are not touched.
        // Restarting the timer means a manual call also postpones the next automatic upload.
        EventWarehouseSdk.UploadEvents();
        eventFlushTimer = eventFlushInterval;
    }

    public void RestartFlushTimer() => eventFlushTimer = eventFlushInterval;

    /// <summary>
    /// Can lengthen the wait but not shorten it: with 10 seconds left, asking for 3 keeps 10 and
    /// asking for 20 gives 20.
    /// </summary>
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
