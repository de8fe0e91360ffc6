/*
 * Turns warehouse events into rows, uploads them on a countdown and tracks sessions. The
 * constructor sets up the SDK, publishes the device id, loads the saved session data and starts a
 * session, in that order. LogEventIfSupported then stores rows and starts the countdown, which
 * DoUpdate must be called regularly to run down. The device id, the disabled flag and the row map
 * are static state that instances share, while session ids and dates live in QRXWarehouseSessions.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// Event warehouse: every row starts with "td_session_event" and the always-added columns, then the event's own;
/// rows are added to the warehouse SDK's store and uploaded one delay (real time) after the first row that follows
/// an upload. Sessions start at construction and at each resume and end at each pause; the previous session is
/// kept across starts in the engine's preferences.
/// </summary>
public sealed class QRXTreasureDataAnalyticsProvider : QRXIAnalyticsProvider
{
    public const string TREASURE_DATA_EVENT_NAME_COLUMN = "td_session_event";
    public const string TREASURE_DATA_FIRST_SESSION_DATE_KEY = QRXWarehouseSessions.FIRST_SESSION_DATE_KEY;
    public const string TREASURE_DATA_PREVIOUS_SESSION_DATE_KEY = QRXWarehouseSessions.PREVIOUS_SESSION_DATE_KEY;
    public const string TREASURE_DATA_PREVIOUS_SESSION_ID_KEY = QRXWarehouseSessions.PREVIOUS_SESSION_ID_KEY;
    public const string API_KEY_NOT_SET = "Treasure Data API key is not set!";

    public static bool debugLogEvents;

    /// <summary>The class-wide values of one world.</summary>
    private sealed class Shared
    {
        public string treasureDataUUID = "";
        public bool providerDisabled;
        /// <summary>
        /// One map serves every row, so a getter or an event's fill method must not log another
        /// warehouse event: that would clear the row being built.
        /// </summary>
        public readonly OrderedDictionary<string, object?> parameterDictionary = new(StringComparer.Ordinal);
        /// <summary>
        /// Callbacks that asked for the device id before it was known; null when nobody waits.
        /// </summary>
        public QRXEvent<string>? waitingOnTreasureDataId;
    }

    private static readonly RuntimeLocal<Shared> shared = new(() => new Shared());

    private readonly IReadOnlyList<(string key, Func<object?> getter)> alwaysAddParameters;
    private readonly string treasureDataDatabaseName, treasureDataTableName;
    private readonly float sendQueueDelay;
    /// <summary>
    /// Seconds until the upload; zero or below means that no countdown is running.
    /// </summary>
    private float currQueueTime;
    private bool hasClient;

    private readonly QRXWarehouseSessions sessions = new();

    public string currentSessionID => sessions.currentSessionID;
    public string previousSessionID => sessions.previousSessionID;
    public DateTime firstSessionDate => sessions.firstSessionDate;
    public DateTime currentSessionDate => sessions.currentSessionDate;
    public DateTime previousSessionDate => sessions.previousSessionDate;

    public string previousTDSessionId => previousSessionID;
    public DateTime previousTDSessionDate => previousSessionDate;
    public DateTime firstTDSessionDate => firstSessionDate;

    public static bool providerDisabled => shared.Value.providerDisabled;

    public QRXTreasureDataAnalyticsProvider(string? argKey, string? argDatabase, string? argTable, float argUploadDelaySeconds,
        bool argAppendModelInformation, IReadOnlyList<(string key, Func<object?> getter)>? argAlwaysAdd)
    {
        // A missing key is only reported: construction goes on with an empty key.
        if (string.IsNullOrEmpty(argKey)) QRXLogger.LogError(API_KEY_NOT_SET);
        alwaysAddParameters = argAlwaysAdd ?? Array.Empty<(string, Func<object?>)>();
        EventWarehouseSdk.Initialize(argKey ?? "");
        hasClient = true;
        treasureDataDatabaseName = argDatabase ?? "";
        treasureDataTableName = argTable ?? "";
        sendQueueDelay = argUploadDelaySeconds;
        var s = shared.Value;
        s.treasureDataUUID = EventWarehouseSdk.DeviceId ?? "";
        // While the SDK gives no device id, the callbacks stay registered. Once there is one, the
        // field is emptied before the trigger, so these callbacks are not kept for a second call.
        if (s.waitingOnTreasureDataId is { } waiting && s.treasureDataUUID.Length > 0)
        {
            s.waitingOnTreasureDataId = null;
            waiting.Trigger(s.treasureDataUUID);
        }
        EventWarehouseSdk.EnableAppendAppInformation();
        EventWarehouseSdk.EnableAppendRecordUUID();
        EventWarehouseSdk.EnableAppendUniqueId();
        EventWarehouseSdk.EnableServerSideUploadTimestamp("server_upload_time");
        EventWarehouseSdk.EnableRetryUploading();
        if (argAppendModelInformation) EventWarehouseSdk.EnableAutoAppendModelInformation();
        // Must come before StartSession. With nothing saved, the first date loads as tick 0, which
        // equals DateTime.MinValue, and StartSession then replaces it with the current time;
        // loading afterwards would set it back to tick 0.
        LoadTreasureDataFromPrefs();
        StartSession();
        EventWarehouseSdk.EnableAutoTracking();
    }

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (argEvent is not QRXITreasureDataEvent warehouse) return;
        var map = shared.Value.parameterDictionary;
        map.Clear();
        try
        {
            map[TREASURE_DATA_EVENT_NAME_COLUMN] = warehouse.tdEventName;
            foreach (var (key, getter) in alwaysAddParameters)
            {
                if (string.IsNullOrEmpty(key) || getter is null) continue;
                // A getter that returns null leaves its column out of the row instead of adding an
                // empty one.
                if (getter() is { } value) map[key] = value;
            }
            // Runs after the common columns, so an event that writes an existing key replaces the
            // value, while the column keeps its place in the row.
            warehouse.FillTreasureDataParams(map);
            if (!hasClient) return;
            // Only a row that finds no countdown running starts one, so a steady flow of events
            // cannot put off the upload. With a delay of 10, a row logged when 4 seconds are left
            // leaves the 4 unchanged.
            if (currQueueTime <= 0f) currQueueTime = sendQueueDelay;
            // ToList copies the entries, because the shared map is cleared as soon as this method
            // ends, also when a getter or the event throws.
            EventWarehouseSdk.AddEvent(treasureDataDatabaseName, treasureDataTableName, map.ToList(), null, OnLogEventFailure);
        }
        finally { map.Clear(); }
    }

    private static void OnLogEventFailure(string code, string message) { }

    public void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (currQueueTime <= 0f || !hasClient) return;
        currQueueTime -= argTimeVals.deltaRealTime;
        // Reached once per countdown: with 0.02 left, a frame of 0.05 gives -0.03 and uploads, and
        // later frames return at the first check until a new row restarts the countdown.
        if (currQueueTime <= 0f) EventWarehouseSdk.UploadEvents();
    }

    /// <summary>Seconds left before the stored rows are uploaded (0: no upload pending).</summary>
    public float uploadCountdown => Math.Max(0f, currQueueTime);

    public void StartSession()
    {
        if (hasClient) sessions.Start(treasureDataDatabaseName, treasureDataTableName);
    }

    public void EndSession()
    {
        // Ends the session in the SDK only. The stored id and date stay, so the next StartSession
        // can compare ids and move this session to the previous one if the id has changed.
        if (hasClient) EventWarehouseSdk.EndSession(treasureDataDatabaseName, treasureDataTableName);
    }

    public void OnAppPause() => EndSession();
    public void OnAppResume() => StartSession();

    public void LoadTreasureDataFromPrefs() => sessions.LoadFromPrefs();

    /// <summary>
    /// Saves the current session under the previous-session keys, so the next run loads it as its
    /// previous one.
    /// </summary>
    public void SerializeTreasureDataToPrefs() => sessions.SaveToPrefs();

    public static void AnalyticsDisabled()
    {
        var s = shared.Value;
        s.providerDisabled = true;
        s.treasureDataUUID = "";
        var waiting = s.waitingOnTreasureDataId;
        s.waitingOnTreasureDataId = null;
        // Whoever still waits is answered with an empty id, so no caller is left without a reply
        // after disabling.
        waiting?.Trigger("");
    }

    public static void GetTreasureDataUdidAsync(Action<string>? argCallback)
    {
        if (argCallback is null) return;
        var s = shared.Value;
        // Answers at once, within this call, if the id is known or the provider is disabled;
        // otherwise the callback waits for the constructor or AnalyticsDisabled to trigger it.
        if (s.providerDisabled || s.treasureDataUUID.Length > 0)
        {
            argCallback(s.treasureDataUUID);
            return;
        }
        s.waitingOnTreasureDataId ??= new QRXEvent<string>();
        s.waitingOnTreasureDataId += argCallback;
    }

    public static string GetTreasureDataUdid() => shared.Value.treasureDataUUID;

    public string GetCurentTreasureDataSession() => currentSessionID;

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary)
    {
        string id = GetTreasureDataUdid();
        // An unknown id adds no entry, so the dictionary does not receive an empty value.
        if (id.Length > 0) argIdentifierDictionary["TDUUID"] = id;
    }
}
