using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// The one entry of every analytics event: an ordered list of providers, one per service. Until the providers are
/// ready, events wait in a bounded queue (at most <see cref="QUEUE_LIMIT"/> − 1) and are replayed in order
/// afterwards; the events are filled when a provider takes them, so a replayed event shows the state of the replay.
/// Every delivered event leaves a breadcrumb in the crash reports.
/// </summary>
public abstract class QRXAnalyticsManager : QRXSingletonManagerBehaviour<QRXAnalyticsManager>
{
    public const int QUEUE_LIMIT = 100;
    public const string UNNAMED_EVENT = "Unnamed_Event";
    public const string ALL_ZERO_ADVERTISING_ID = "00000000-0000-0000-0000-000000000000";

    public bool isInitialized { get; private set; }
    protected readonly List<QRXIAnalyticsProvider> activeProviders = new();
    private readonly Queue<QRXIAnalyticsEvent> queuedEvents = new();
    private QRXEvent? waitingOnInit;

    public IReadOnlyList<QRXIAnalyticsProvider> ActiveProviders => activeProviders;

    public void AddProvider(QRXIAnalyticsProvider provider)
    {
        if (!activeProviders.Contains(provider)) activeProviders.Add(provider);
    }

    public bool RemoveProvider(QRXIAnalyticsProvider provider) => activeProviders.Remove(provider);

    /// <summary>Creates the providers and calls <paramref name="argOnInitialized"/> once all are ready.</summary>
    protected abstract void InitializeProviders(Action argOnInitialized);

    /// <summary>The common warehouse columns (none here).</summary>
    public virtual void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams) { }

    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    public override void DoFirstUpdate()
    {
        if (!isInitialized) InitializeProviders(OnAfterInitialized);
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        for (int i = 0; i < activeProviders.Count; i++) activeProviders[i].DoUpdate(argTimeVals);
    }

    public void LogEvent(QRXIAnalyticsEvent? argEventToLog)
    {
        if (argEventToLog is null) return;
        if (!isInitialized)
        {
            queuedEvents.Enqueue(argEventToLog);
            while (queuedEvents.Count >= QUEUE_LIMIT) queuedEvents.Dequeue();
            return;
        }
        // Each provider on its own: one that throws is logged and the others still receive the event.
        foreach (var provider in activeProviders.ToArray())
        {
            try { provider.LogEventIfSupported(argEventToLog); }
            catch (Exception e)
            {
                QRXLogger.LogErrorFormat("QRXAnalytics.LogEvent() - Unable to log Analytic: {0} Reason: {1}", argEventToLog.GetType().FullName, e.Message);
                QRXLogger.LogException(e);
            }
        }
        Vantorel.Analytics.QRXFirebaseCrashlytics.Log("[Analytics]: " + GetBreadcrumbNameForAnalyticsEvent(argEventToLog));
    }

    public void RegisterCallbackOnInitialization(Action? argCallback)
    {
        if (argCallback is null) return;
        if (isInitialized)
        {
            argCallback();
            return;
        }
        (waitingOnInit ??= new QRXEvent()).Subscribe(argCallback);
    }

    public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary)
    {
        foreach (var provider in activeProviders.ToArray()) provider.RegisterUserIdentifiers(argIdentifierDictionary);
    }

    /// <summary>The native side's advertising id: an empty one is the all-zero id; tracking is allowed unless limited.</summary>
    public void OnDeviceAdvertisingId(string? argDeviceAdvertisingId)
    {
        bool limited = NativeUtilities.IsLimitAdTrackingEnabled();
        string id = string.IsNullOrEmpty(argDeviceAdvertisingId) ? ALL_ZERO_ADVERTISING_ID : argDeviceAdvertisingId;
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched(id, !limited, "");
    }

    /// <summary>The name of the first service the event takes part in (app analytics, warehouse, usage, attribution).</summary>
    public static string GetBreadcrumbNameForAnalyticsEvent(QRXIAnalyticsEvent argEvent) => argEvent switch
    {
        QRXIFirebaseAnalyticsEvent fa => fa.firebaseAnalyticsEventName,
        QRXITreasureDataEvent td => td.tdEventName,
        QRXIFlurryEvent fl => fl.flurryEventName,
        QRXIAppsFlyerEvent af => af.appsFlyerEventName,
        _ => UNNAMED_EVENT,
    };

    private void OnAfterInitialized()
    {
        if (isInitialized) return;
        isInitialized = true;
        var waiting = queuedEvents.ToArray();
        queuedEvents.Clear();
        foreach (var e in waiting) LogEvent(e);
        if (waitingOnInit is { } callbacks)
        {
            waitingOnInit = null;
            callbacks.Trigger();
            callbacks.ClearAll();
        }
    }
}
