using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Analytics;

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
