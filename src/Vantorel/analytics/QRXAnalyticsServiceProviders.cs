using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Analytics;

/// <summary>
/// Usage analytics: the events that carry <see cref="QRXIFlurryEvent"/>, each with the last ten parameters its
/// event wrote, logged with the usage SDK while its session is active and queued (at most 100, the oldest
/// dropped) before that; the queue is sent once, the first time the session is seen active.
/// </summary>
public sealed class QRXFlurryAnalyticsProvider : QRXIAnalyticsProvider
{
    public const int MAX_FLURRY_EVENT_PARAMETERS = 10;
    public const int MAX_QUEUE_FLURRY_EVENTS = 100;

    public static bool debugLogEvents;

    private readonly OrderedDictionary<string, string> eventParameters = new(StringComparer.Ordinal);
    private readonly Queue<(string name, OrderedDictionary<string, string> parameters)> queuedEvents = new();
    private bool sessionWasActivated;

    public int queuedEventCount => queuedEvents.Count;

    public QRXFlurryAnalyticsProvider(string? argPlatformKey) => UsageAnalyticsSdk.Build(argPlatformKey ?? "");

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (argEvent is not QRXIFlurryEvent usage) return;
        eventParameters.Clear();
        usage.FillFlurryParameters(eventParameters);
        while (eventParameters.Count > MAX_FLURRY_EVENT_PARAMETERS) eventParameters.RemoveAt(0);
        bool active = UsageAnalyticsSdk.IsSessionActive();
        if (active && UsageAnalyticsSdk.LogEvent(usage.flurryEventName, eventParameters) != UsageEventRecordStatus.Failed) return;
        queuedEvents.Enqueue((usage.flurryEventName, new OrderedDictionary<string, string>(eventParameters, StringComparer.Ordinal)));
        while (queuedEvents.Count > MAX_QUEUE_FLURRY_EVENTS) queuedEvents.Dequeue();
    }

    public void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (sessionWasActivated || !UsageAnalyticsSdk.IsSessionActive()) return;
        sessionWasActivated = true;
        while (queuedEvents.Count > 0)
        {
            var (name, parameters) = queuedEvents.Peek();
            if (UsageAnalyticsSdk.LogEvent(name, parameters) == UsageEventRecordStatus.Failed) break;
            queuedEvents.Dequeue();
        }
    }

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }
}

/// <summary>
/// The event warehouse's sessions: the current one (started with the SDK), the one before it and the first, kept
/// across starts in the engine's preferences as decimal tick counts (the current session of this run is the previous
/// one of the next).
/// </summary>
public sealed class QRXWarehouseSessions
{
    public const string FIRST_SESSION_DATE_KEY = "treasureDataFirstSessionDate";
    public const string PREVIOUS_SESSION_DATE_KEY = "treasureDataPreviousSessionDate";
    public const string PREVIOUS_SESSION_ID_KEY = "treasureDataPreviousSessionID";

    public string currentSessionID { get; private set; } = "";
    public string previousSessionID { get; private set; } = "";
    public DateTime firstSessionDate { get; private set; } = DateTime.MinValue;
    public DateTime currentSessionDate { get; private set; } = DateTime.MinValue;
    public DateTime previousSessionDate { get; private set; } = DateTime.MinValue;

    /// <summary>Starts an SDK session; a new id moves the current one to the previous.</summary>
    public void Start(string database, string table)
    {
        EventWarehouseSdk.StartSession(database, table);
        string id = EventWarehouseSdk.GetSessionId() ?? "";
        if (currentSessionID.Length > 0 && currentSessionID != id)
        {
            previousSessionID = currentSessionID;
            previousSessionDate = currentSessionDate;
        }
        currentSessionID = id;
        currentSessionDate = QRXDateTime.Now;
        if (firstSessionDate == DateTime.MinValue) firstSessionDate = currentSessionDate;
    }

    public void LoadFromPrefs()
    {
        var prefs = EngineRuntime.Current.Preferences;
        if (TryTicks(prefs.GetString(FIRST_SESSION_DATE_KEY, "0"), out var first)) firstSessionDate = first;
        if (TryTicks(prefs.GetString(PREVIOUS_SESSION_DATE_KEY, "0"), out var previous)) previousSessionDate = previous;
        if (prefs.HasKey(PREVIOUS_SESSION_ID_KEY)) previousSessionID = prefs.GetString(PREVIOUS_SESSION_ID_KEY, "") ?? "";
    }

    /// <summary>A tick count in decimal; one outside the range of dates is refused (the field keeps its value).</summary>
    private static bool TryTicks(string? text, out DateTime date)
    {
        date = DateTime.MinValue;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks);
        return true;
    }

    /// <summary>Writes the first date, this session as the previous one, and the preference store to the disk.</summary>
    public void SaveToPrefs()
    {
        var prefs = EngineRuntime.Current.Preferences;
        prefs.SetString(FIRST_SESSION_DATE_KEY, firstSessionDate.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(PREVIOUS_SESSION_DATE_KEY, currentSessionDate.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(PREVIOUS_SESSION_ID_KEY, currentSessionID);
        if (EngineRuntime.Current.Application.SavesDisabled) return;
        try { prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { QRXLogger.LogException(e); }
    }
}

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
        public readonly OrderedDictionary<string, object?> parameterDictionary = new(StringComparer.Ordinal);
        public QRXEvent<string>? waitingOnTreasureDataId;
    }

    private static readonly RuntimeLocal<Shared> shared = new(() => new Shared());

    private readonly IReadOnlyList<(string key, Func<object?> getter)> alwaysAddParameters;
    private readonly string treasureDataDatabaseName, treasureDataTableName;
    private readonly float sendQueueDelay;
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
        if (string.IsNullOrEmpty(argKey)) QRXLogger.LogError(API_KEY_NOT_SET);
        alwaysAddParameters = argAlwaysAdd ?? Array.Empty<(string, Func<object?>)>();
        EventWarehouseSdk.Initialize(argKey ?? "");
        hasClient = true;
        treasureDataDatabaseName = argDatabase ?? "";
        treasureDataTableName = argTable ?? "";
        sendQueueDelay = argUploadDelaySeconds;
        var s = shared.Value;
        s.treasureDataUUID = EventWarehouseSdk.DeviceId ?? "";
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
                if (getter() is { } value) map[key] = value;
            }
            warehouse.FillTreasureDataParams(map);
            if (!hasClient) return;
            if (currQueueTime <= 0f) currQueueTime = sendQueueDelay;
            EventWarehouseSdk.AddEvent(treasureDataDatabaseName, treasureDataTableName, map.ToList(), null, OnLogEventFailure);
        }
        finally { map.Clear(); }
    }

    private static void OnLogEventFailure(string code, string message) { }

    public void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (currQueueTime <= 0f || !hasClient) return;
        currQueueTime -= argTimeVals.deltaRealTime;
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
        if (hasClient) EventWarehouseSdk.EndSession(treasureDataDatabaseName, treasureDataTableName);
    }

    public void OnAppPause() => EndSession();
    public void OnAppResume() => StartSession();

    public void LoadTreasureDataFromPrefs() => sessions.LoadFromPrefs();

    public void SerializeTreasureDataToPrefs() => sessions.SaveToPrefs();

    public static void AnalyticsDisabled()
    {
        var s = shared.Value;
        s.providerDisabled = true;
        s.treasureDataUUID = "";
        var waiting = s.waitingOnTreasureDataId;
        s.waitingOnTreasureDataId = null;
        waiting?.Trigger("");
    }

    public static void GetTreasureDataUdidAsync(Action<string>? argCallback)
    {
        if (argCallback is null) return;
        var s = shared.Value;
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
        if (id.Length > 0) argIdentifierDictionary["TDUUID"] = id;
    }
}

/// <summary>
/// App analytics: queues every event until the app services have started (and while the class is disabled:
/// then at most <see cref="MAX_QUEUED_EVENTS"/>, the oldest dropped); afterwards the app-analytics events are
/// logged with the SDK by name, with one text parameter per map entry.
/// </summary>
public sealed class QRXFirebaseAnalyticsProvider : QRXIAnalyticsProvider
{
    /// <summary>The most events kept while they cannot be sent.</summary>
    public const int MAX_QUEUED_EVENTS = 100;
    public const string AD_PERSONALIZATION_PROPERTY = "allow_personalized_ads";

    public static bool debugLogEvents;

    private static readonly RuntimeLocal<bool> disabled = new();

    private readonly Queue<QRXIAnalyticsEvent> firebaseAnalyticsEventQueue = new();
    private readonly OrderedDictionary<string, string> parameterDictionary = new(StringComparer.Ordinal);
    private volatile string? instanceId;

    public static bool providerDisabled => disabled.Value;
    public int queuedEventCount => firebaseAnalyticsEventQueue.Count;
    public string? appInstanceId => instanceId;

    /// <summary>An app-analytics event with the given name and no parameters.</summary>
    public sealed class FirebaseAnalyticsDailyEvent(string argName) : QRXFirebaseAnalyticsEventBase(argName);

    public QRXFirebaseAnalyticsProvider()
    {
        if (QRXFirebaseHandler.isFirebaseInitialized) OnFirebaseInitialized();
        else QRXFirebaseHandler.AddOnFirebaseInitializedListener(OnFirebaseInitialized);
    }

    public void OnFirebaseInitialized()
    {
        bool off = disabled.Value;
        AppAnalyticsSdk.SetAnalyticsCollectionEnabled(!off);
        bool optedOut = QRXSeam<IUserDataRightsManager>.instance?.CCPA_HasUserOptedOut() == true;
        AppAnalyticsSdk.SetUserProperty(AD_PERSONALIZATION_PROPERTY, !off && !optedOut ? "true" : "false");
        if (off) return;
        AppAnalyticsSdk.GetAnalyticsInstanceIdAsync().ContinueWith(t => instanceId = t.IsCompletedSuccessfully ? t.Result : "",
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        SendQueuedEvents();
    }

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (!QRXFirebaseHandler.isFirebaseInitialized || disabled.Value)
        {
            firebaseAnalyticsEventQueue.Enqueue(argEvent);
            while (firebaseAnalyticsEventQueue.Count > MAX_QUEUED_EVENTS) firebaseAnalyticsEventQueue.Dequeue();
            return;
        }
        if (argEvent is QRXIFirebaseAnalyticsEvent app)
        {
            parameterDictionary.Clear();
            app.FillFirebaseAnalyticsParams(parameterDictionary);
            if (parameterDictionary.Count == 0) AppAnalyticsSdk.LogEvent(app.firebaseAnalyticsEventName);
            else AppAnalyticsSdk.LogEvent(app.firebaseAnalyticsEventName, parameterDictionary.ToList());
        }
        SendQueuedEvents();
    }

    public void SendQueuedEvents()
    {
        if (!QRXFirebaseHandler.isFirebaseInitialized) return;
        while (firebaseAnalyticsEventQueue.Count > 0 && !disabled.Value) LogEventIfSupported(firebaseAnalyticsEventQueue.Dequeue());
    }

    public static void DisableAnalytics()
    {
        disabled.Value = true;
        AppAnalyticsSdk.SetAnalyticsCollectionEnabled(false);
        AppAnalyticsSdk.SetUserProperty(AD_PERSONALIZATION_PROPERTY, "false");
    }

    public bool FireDailyEvent(string argName)
    {
        LogEventIfSupported(new FirebaseAnalyticsDailyEvent(argName));
        return true;
    }

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary)
    {
        if (instanceId is { Length: > 0 } id) argIdentifierDictionary["GFBAppInstanceID"] = id;
    }

    public void DoUpdate(QRXTimeVals argTimeVals) { }
}

/// <summary>
/// Attribution: every event waits until the client has started (7 s after the provider is made, at once when the
/// one-time id event was sent in an earlier run) and the customer user id is set; then the attribution events are
/// sent in logging order. While disabled, events are dropped (nothing would ever send them); while waiting, at
/// most <see cref="MAX_QUEUED_EVENTS"/> are kept, the oldest dropped.
/// </summary>
public sealed class QRXAppsFlyerProvider : QRXIAnalyticsProvider
{
    public const string APPSFLYER_QFID_EVENT_SENT_KEY = "QFID_Sent_Key";
    public const float SDK_START_DELAY_SECONDS = 7f;
    public const int MAX_QUEUED_EVENTS = 100;

    public static bool debugLogEvents;

    private static readonly RuntimeLocal<bool> disabled = new();

    private readonly Queue<QRXIAnalyticsEvent> appsFlyerEventQueue = new();
    private readonly OrderedDictionary<string, string> parameterDictionary = new(StringComparer.Ordinal);
    private readonly string developerKey;
    private readonly int minTimeBetweenSessions;
    private readonly Action? readyAction;
    private QRXTimerBase? appsFlyerSDKStartTimer;

    public bool isInitialized { get; private set; }
    public bool isUserIdSet { get; private set; }
    public bool appsFlyerQFIDEventSent { get; set; }
    public static bool providerDisabled => disabled.Value;
    public int queuedEventCount => appsFlyerEventQueue.Count;

    /// <summary>Whether this provider will ever start its client (and so call its ready action).</summary>
    public bool willStart => !disabled.Value && developerKey.Length > 0;

    /// <summary>The one-time event that follows the customer user id.</summary>
    public sealed class AppsFlyerQFIDEvent() : QRXAppsFlyerEventBase("QFID_Set");

    /// <summary>An attribution event with the given name and no parameters.</summary>
    public sealed class AppsFlyerDailyEvent(string argName) : QRXAppsFlyerEventBase(argName);

    /// <param name="argQfidEventSent">The one-time flag saved by an earlier run: with it the client starts at once.</param>
    public QRXAppsFlyerProvider(string? argDeveloperKey, int argMinTimeBetweenSessions, int argAttAuthorizationWaitTime, Action? argReadyAction, bool argQfidEventSent = false)
    {
        developerKey = argDeveloperKey ?? "";
        appsFlyerQFIDEventSent = argQfidEventSent;
        minTimeBetweenSessions = argMinTimeBetweenSessions;
        readyAction = argReadyAction;
        if (!willStart) return;
        if (appsFlyerQFIDEventSent) StartSDK();
        else appsFlyerSDKStartTimer = new QRXCountdownTimer(SDK_START_DELAY_SECONDS, _ =>
        {
            if (!disabled.Value && !isInitialized) StartSDK();
        }).Start();
    }

    public void LoadMyData(QRXIStorageReader argReader)
    {
        appsFlyerQFIDEventSent = argReader.GetBool(APPSFLYER_QFID_EVENT_SENT_KEY, false);
    }

    public void SaveMyData(QRXIStorageWriter argWriter) => argWriter.SetBool(APPSFLYER_QFID_EVENT_SENT_KEY, appsFlyerQFIDEventSent);

    private void StartSDK()
    {
        if (isInitialized) return;
        appsFlyerSDKStartTimer?.Stop();
        AttributionSdk.InitSDK(developerKey, QRXAppManager.instance?.GetAppStoreID() ?? "");
        bool optedOut = QRXSeam<IUserDataRightsManager>.instance?.CCPA_HasUserOptedOut() == true;
        AttributionSdk.SetSharingFilterForPartners(new[] { optedOut ? "all" : "" });
        var ads = QRXAdManager.instance;
        string globalId = ads?.GetQFXID() ?? QRXAdParamsProvider.instance.GetQFXID();
        if (ads is not null && ads.AreAdsEnabled() && globalId.Length == 0) ads.onQFXIDCached += SetAppsFlyerCustomerUserIdOnce;
        else SetAppsFlyerCustomerUserId(globalId);
        AttributionSdk.StartSDK();
        AttributionSdk.SetMinTimeBetweenSessions(minTimeBetweenSessions);
        isInitialized = true;
        readyAction?.Invoke();
        SendQueuedEvents();
    }

    private void SetAppsFlyerCustomerUserIdOnce(string id)
    {
        if (QRXAdManager.instance is { } ads) ads.onQFXIDCached -= SetAppsFlyerCustomerUserIdOnce;
        SetAppsFlyerCustomerUserId(id);
    }

    public void SetAppsFlyerCustomerUserId(string? argId)
    {
        isUserIdSet = true;
        if (!string.IsNullOrEmpty(argId))
        {
            AttributionSdk.SetCustomerUserId(argId);
            LogAppsFlyerOneTimeEventForQFID();
        }
        SendQueuedEvents();
    }

    private void LogAppsFlyerOneTimeEventForQFID()
    {
        if (appsFlyerQFIDEventSent) return;
        LogEventIfSupported(new AppsFlyerQFIDEvent());
        appsFlyerQFIDEventSent = true;
    }

    public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
    {
        if (disabled.Value) return;
        if (!isInitialized || !isUserIdSet)
        {
            appsFlyerEventQueue.Enqueue(argEvent);
            while (appsFlyerEventQueue.Count > MAX_QUEUED_EVENTS) appsFlyerEventQueue.Dequeue();
            return;
        }
        if (argEvent is not QRXIAppsFlyerEvent attribution) return;
        parameterDictionary.Clear();
        attribution.FillAppsFlyerParams(parameterDictionary);
        AttributionSdk.SendEvent(attribution.appsFlyerEventName, parameterDictionary.ToList());
        SendQueuedEvents();
    }

    public void SendQueuedEvents()
    {
        while (!disabled.Value && isInitialized && isUserIdSet && appsFlyerEventQueue.Count > 0) LogEventIfSupported(appsFlyerEventQueue.Dequeue());
    }

    public string GetAppsFlyerId() => !disabled.Value && isInitialized ? AttributionSdk.GetAppsFlyerId() : "";

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary)
    {
        string id = GetAppsFlyerId();
        if (id.Length > 0) argIdentifierDictionary["AppsFlyerId"] = id;
    }

    /// <summary>Stops the client for good (the kill switch); the waiting events are dropped with it.</summary>
    public void DisableAnalytics()
    {
        if (disabled.Value) return;
        if (isInitialized && !AttributionSdk.IsStopped) AttributionSdk.Stop(true);
        appsFlyerSDKStartTimer?.Stop();
        appsFlyerEventQueue.Clear();
        disabled.Value = true;
    }

    public bool FireDailyEvent(string argName)
    {
        LogEventIfSupported(new AppsFlyerDailyEvent(argName));
        return true;
    }

    public void DoUpdate(QRXTimeVals argTimeVals) { }
}
