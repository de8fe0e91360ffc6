/*
 * Delivers events to the app-analytics SDK through one queue and one reused parameter map. The
 * constructor registers OnFirebaseInitialized, which applies the collection and advertising
 * settings, asks for the instance id and drains the queue. LogEventIfSupported either queues an
 * event or sends it and then drains what is waiting, so it and SendQueuedEvents call each other.
 * The disabled flag is static, so it governs the sending of every provider instance that reads it.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Analytics;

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
    /// <summary>
    /// Volatile because the continuation that sets it may run on another thread; null until the
    /// request ends, empty if it did not succeed.
    /// </summary>
    private volatile string? instanceId;

    public static bool providerDisabled => disabled.Value;
    public int queuedEventCount => firebaseAnalyticsEventQueue.Count;
    public string? appInstanceId => instanceId;

    /// <summary>An app-analytics event with the given name and no parameters.</summary>
    public sealed class FirebaseAnalyticsDailyEvent(string argName) : QRXFirebaseAnalyticsEventBase(argName);

    public QRXFirebaseAnalyticsProvider()
    {
        QRXFirebaseHandler.RunNowOrWhenInitialized(OnFirebaseInitialized);
    }

    public void OnFirebaseInitialized()
    {
        bool off = disabled.Value;
        AppAnalyticsSdk.SetAnalyticsCollectionEnabled(!off);
        // With no rights manager the user counts as not opted out, so the property becomes "true"
        // unless the class is disabled.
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
            // Queued before its type is checked, so events of other services take up places too;
            // with 100 waiting, one more drops the oldest.
            firebaseAnalyticsEventQueue.Enqueue(argEvent);
            while (firebaseAnalyticsEventQueue.Count > MAX_QUEUED_EVENTS) firebaseAnalyticsEventQueue.Dequeue();
            return;
        }
        if (argEvent is QRXIFirebaseAnalyticsEvent app)
        {
            // The map is reused, so it is emptied first; ToList below hands the SDK a separate
            // list that the next Clear cannot change.
            parameterDictionary.Clear();
            app.FillFirebaseAnalyticsParams(parameterDictionary);
            if (parameterDictionary.Count == 0) AppAnalyticsSdk.LogEvent(app.firebaseAnalyticsEventName);
            else AppAnalyticsSdk.LogEvent(app.firebaseAnalyticsEventName, parameterDictionary.ToList());
        }
        SendQueuedEvents();
    }

    public void SendQueuedEvents()
    {
        // This check and the one on the disabled flag let the loop end: without them
        // LogEventIfSupported would put each event straight back in the queue.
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
        // True even when the event was only queued.
        return true;
    }

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary)
    {
        if (instanceId is { Length: > 0 } id) argIdentifierDictionary["GFBAppInstanceID"] = id;
    }

    public void DoUpdate(QRXTimeVals argTimeVals) { }
}
