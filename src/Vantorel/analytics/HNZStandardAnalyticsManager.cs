using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// The framework's analytics manager: it makes the four service providers (usage, app analytics, attribution, and
/// the event warehouse once the advertising id is known), counts their ready reports to decide when analytics are
/// initialised, switches each service by a saved flag and a remote kill switch, sends the day-after-install
/// attribution events, writes the framework's common columns ("eventsequence", "td_locale_country",
/// "td_locale_lang") and keeps the warehouse sessions in step with the application's pauses. Each provider's
/// SDK stand-in writes what it would send to a file of its own in the data folder.
/// </summary>
public abstract class HNZStandardAnalyticsManager : QRXAnalyticsManager
{
    public const string TREASURE_DATA_ENABLED_KEY = "TreasureDataEnabled";
    public const string FLURRY_DATA_ENABLED_KEY = "FlurryDataEnabled";
    public const string FIREBASE_ANALYTICS_ENABLED_KEY = "FirebaseAnalyticsEnabled";
    public const string APPSFLYER_ENABLED_KEY = "AppsFlyerEnabled";
    public const string TREASURE_DATA_AD_PARAM = "treasuredata";
    public const string FLURRY_AD_PARAM = "flurryEnabled";
    public const string FIREBASE_ANALYTICS_AD_PARAM = "firebaseAnalytics";
    public const string APPSFLYER_AD_PARAM = "appsflyer";
    public const string DAILY_EVENT_SENT_KEY_FORMAT = "Analytics_Kochava_Fired_Index_{0}";

    /// <summary>
    /// The service keys are build settings, never part of the source: each is read from its environment variable
    /// when set; without one the desktop's stand-in SDKs are given this placeholder (they accept any key and never
    /// write it anywhere).
    /// </summary>
    public const string STAND_IN_KEY = "desktop-stand-in";
    public const string USAGE_KEY_VARIABLE = "VANTOREL_USAGE_ANALYTICS_KEY";
    public const string WAREHOUSE_KEY_VARIABLE = "VANTOREL_WAREHOUSE_KEY";
    public const string ATTRIBUTION_KEY_VARIABLE = "VANTOREL_ATTRIBUTION_KEY";

    /// <summary>A day-after-install attribution event.</summary>
    public sealed class DailyAttribution
    {
        public bool hasBeenSent;
        public readonly int dayQty;
        public readonly string eventName;

        public DailyAttribution(int argDayQty, string argEventName)
        {
            dayQty = argDayQty;
            eventName = argEventName;
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "DailyAttribution - Day: {0} EventName: {1} DuplicateEvent: {2}", dayQty, eventName, hasBeenSent);
    }

    public QRXPlatformSchemeStrings flurryApiKeys = KeyFromEnvironment(USAGE_KEY_VARIABLE);
    public bool flurryDataEnabled = true;
    public string treasureDataApiKey = KeyFromEnvironment(WAREHOUSE_KEY_VARIABLE).value ?? "";
    public QRXPlatformSchemeStrings treasureDataDatabase = Scheme("vantorel");
    public QRXPlatformSchemeStrings treasureDataTable = Scheme("events");
    public float uploadEventsEverySecs = 15f;
    public bool treasureDataEnabled = true;
    public string appsFlyerApiKey = KeyFromEnvironment(ATTRIBUTION_KEY_VARIABLE).value ?? "";
    public int appsFlyerMinTimeBetweenSessions = 30;
    public int appsFlyerAttAuthorizationWaitTime = 60;
    public bool firebaseAnalyticsEnabled, appsFlyerEnabled;

    public readonly List<DailyAttribution> dailyEvents = new()
    {
        new(1, "FirstDay"), new(7, "SeventhDay"), new(14, "FourteenthDay"), new(30, "ThirtyDay"),
    };

    public QRXTreasureDataAnalyticsProvider? treasureDataProvider { get; private set; }
    public QRXFlurryAnalyticsProvider? flurryDataProvider { get; private set; }
    public QRXFirebaseAnalyticsProvider? firebaseAnalyticsProvider { get; private set; }
    public QRXAppsFlyerProvider? appsFlyerProvider { get; private set; }

    private HNZConversionValueAnalytics? conversion;
    /// <summary>The conversion events, made when the component starts (or first needed).</summary>
    public HNZConversionValueAnalytics conversionAnalytics => conversion ??= CreateConversionAnalytics();

    private int eventSequence;
    private bool ranProviderInit, completedProviderInit;
    public int initializedProviderCount { get; private set; }
    private Action? onProvidersInitialized;
    /// <summary>Providers made with a ready action that have not reported yet.</summary>
    private readonly HashSet<QRXIAnalyticsProvider> awaitingReady = new();
    /// <summary>The attribution provider's one-time flag as loaded, handed to the provider when it is made.</summary>
    private bool loadedQfidEventSent;
    private bool debugLogEventsValue;
    private bool adParamsHandled;

    /// <summary>Set before the first update to use these providers instead of the four services (tests).</summary>
    public Func<IEnumerable<QRXIAnalyticsProvider>>? providerFactory;

    public static HNZStandardAnalyticsManager? hnzInstance => instance as HNZStandardAnalyticsManager;
    public static string treasureDataUdid => QRXTreasureDataAnalyticsProvider.GetTreasureDataUdid();
    public static string treasureDataSessionId => hnzInstance?.treasureDataProvider?.GetCurentTreasureDataSession() ?? "";

    public bool debugLogEvents
    {
        get => debugLogEventsValue;
        set
        {
            debugLogEventsValue = value;
            QRXFlurryAnalyticsProvider.debugLogEvents = value;
            QRXTreasureDataAnalyticsProvider.debugLogEvents = value;
            QRXFirebaseAnalyticsProvider.debugLogEvents = value;
            QRXAppsFlyerProvider.debugLogEvents = value;
        }
    }

    private static QRXPlatformSchemeStrings Scheme(string value) => new() { platformSchemeStrings = new[] { new QRXPlatformSchemeString { value = value } } };

    private static QRXPlatformSchemeStrings KeyFromEnvironment(string variable) =>
        Scheme(Environment.GetEnvironmentVariable(variable) is { Length: > 0 } key ? key : STAND_IN_KEY);

    protected override void Start()
    {
        base.Start();
        _ = conversionAnalytics;
    }

    /// <summary>The game's managers install their event hooks here (once, at the first update).</summary>
    protected abstract void RegisterGameSystemAnalytics();

    protected virtual HNZConversionValueAnalytics CreateConversionAnalytics() => new();

    private bool hooksInstalled;

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        if (hooksInstalled) return;
        hooksInstalled = true;
        RegisterGameSystemAnalytics();
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(HandleAdParamsReady);
    }

    protected override void InitializeProviders(Action argOnInitialized)
    {
        if (providerFactory is not null)
        {
            foreach (var p in providerFactory()) AddProvider(p);
            argOnInitialized();
            return;
        }
        // A run that keeps nothing (--no-save) writes no service files into the data folder either.
        var app = EngineRuntime.Current.Application;
        AnalyticsStandInFiles.Folder = app.SavesDisabled ? null : QRXUtil.GetPersistentDataPath();
        activeProviders.Clear();
        onProvidersInitialized = argOnInitialized;
        CreateAndAddFlurry(OnProviderInitialized);
        CreateAndAddFirebase(OnProviderInitialized);
        CreateAndAddAppsFlyer(OnProviderInitialized);
        HandleDailyAttribution();
        QRXUserDeviceInfo.GetAdvertisingIdAsync(_ =>
        {
            ranProviderInit = true;
            CreateAndAddTreasureData(OnProviderInitialized);
            // The id may come last, after every ready report: the check runs here too.
            CheckProvidersInitialized();
        });
    }

    private void CreateAndAddFlurry(Action? ready)
    {
        if (!flurryDataEnabled) return;
        flurryDataProvider ??= new QRXFlurryAnalyticsProvider(flurryApiKeys.value);
        AddProvider(flurryDataProvider);
        ready?.Invoke();
    }

    private void CreateAndAddFirebase(Action? ready)
    {
        if (!firebaseAnalyticsEnabled) return;
        firebaseAnalyticsProvider ??= new QRXFirebaseAnalyticsProvider();
        AddProvider(firebaseAnalyticsProvider);
        ready?.Invoke();
    }

    private void CreateAndAddAppsFlyer(Action? ready)
    {
        if (!appsFlyerEnabled) return;
        if (appsFlyerProvider is null)
        {
            // The provider calls its ready action when its client starts, which may be at once.
            QRXAppsFlyerProvider? made = null;
            void OnReady()
            {
                if (made is not null) awaitingReady.Remove(made);
                ready?.Invoke();
            }
            made = new QRXAppsFlyerProvider(appsFlyerApiKey, appsFlyerMinTimeBetweenSessions, appsFlyerAttAuthorizationWaitTime,
                ready is null ? null : OnReady, loadedQfidEventSent);
            appsFlyerProvider = made;
            AddProvider(made);
            if (ready is not null && made.willStart && !made.isInitialized) awaitingReady.Add(made);
            return;
        }
        AddProvider(appsFlyerProvider);
    }

    private void CreateAndAddTreasureData(Action? ready)
    {
        if (!treasureDataEnabled) return;
        treasureDataProvider ??= new QRXTreasureDataAnalyticsProvider(treasureDataApiKey, treasureDataDatabase.value, treasureDataTable.value,
            uploadEventsEverySecs, true, new (string, Func<object?>)[]
            {
                ("idfa", () => QRXUserDeviceInfo.advertisingIdReceived ? QRXUserDeviceInfo.deviceAdvertisingId ?? "n/a" : "n/a"),
                ("device_id", () => QRXUserDeviceInfo.GetAndroidID()),
                ("qf_global_id", () => QRXAdManager.instance?.GetQFXID() ?? QRXAdParamsProvider.instance.GetQFXID()),
            });
        AddProvider(treasureDataProvider);
        ready?.Invoke();
    }

    private void OnProviderInitialized()
    {
        initializedProviderCount++;
        CheckProvidersInitialized();
    }

    /// <summary>
    /// Initialised once the advertising id has been asked for and answered and every active provider that will
    /// report ready has done so (an attribution provider that never starts is not waited for).
    /// </summary>
    private void CheckProvidersInitialized()
    {
        if (completedProviderInit || !ranProviderInit) return;
        foreach (var p in awaitingReady)
            if (activeProviders.Contains(p) && p is not QRXAppsFlyerProvider { willStart: false }) return;
        completedProviderInit = true;
        onProvidersInitialized?.Invoke();
    }

    /// <summary>Once per start: the day-after-install events whose day it is, to app analytics and attribution.</summary>
    private void HandleDailyAttribution()
    {
        try
        {
            int days = (int)Math.Floor((QRXDateTime.Now - QRXAppSessionInfo.freshInstallDateTime).TotalDays);
            foreach (var daily in dailyEvents)
            {
                if (daily.hasBeenSent || days != daily.dayQty) continue;
                bool sent = false;
                if (firebaseAnalyticsProvider is { } app && activeProviders.Contains(app)) sent |= app.FireDailyEvent(daily.eventName);
                if (appsFlyerProvider is { } attribution && activeProviders.Contains(attribution)) sent |= attribution.FireDailyEvent(daily.eventName);
                if (sent) daily.hasBeenSent = true;
            }
        }
        catch (Exception e) { QRXLogger.LogException(e); }
    }

    /// <summary>The kill switches of the ad parameters (each default on); a change is saved with the rest of the state.</summary>
    private void HandleAdParamsReady()
    {
        if (adParamsHandled) return;
        adParamsHandled = true;
        var ads = QRXAdParamsProvider.instance;
        bool appsflyer = ads.GetAdParamBool(APPSFLYER_AD_PARAM, true);
        if (appsflyer != appsFlyerEnabled)
        {
            appsFlyerEnabled = appsflyer;
            if (appsflyer) CreateAndAddAppsFlyer(null);
        }
        if (!appsFlyerEnabled && appsFlyerProvider is { } attribution)
        {
            attribution.DisableAnalytics();
            RemoveProvider(attribution);
        }
        bool warehouse = ads.GetAdParamBool(TREASURE_DATA_AD_PARAM, true);
        if (warehouse != treasureDataEnabled)
        {
            treasureDataEnabled = warehouse;
            if (warehouse) { if (ranProviderInit) CreateAndAddTreasureData(null); }
            else if (treasureDataProvider is { } td) RemoveProvider(td);
        }
        if (!treasureDataEnabled) QRXTreasureDataAnalyticsProvider.AnalyticsDisabled();
        bool usage = ads.GetAdParamBool(FLURRY_AD_PARAM, true);
        if (usage != flurryDataEnabled)
        {
            flurryDataEnabled = usage;
            if (usage) CreateAndAddFlurry(null);
            else if (flurryDataProvider is { } fl) RemoveProvider(fl);
        }
        bool app = ads.GetAdParamBool(FIREBASE_ANALYTICS_AD_PARAM, true);
        if (app != firebaseAnalyticsEnabled)
        {
            firebaseAnalyticsEnabled = app;
            if (app) CreateAndAddFirebase(null);
            else if (firebaseAnalyticsProvider is { } fa) RemoveProvider(fa);
        }
        if (!firebaseAnalyticsEnabled) QRXFirebaseAnalyticsProvider.DisableAnalytics();
        CheckProvidersInitialized();
    }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        treasureDataEnabled = argReader.GetBool(TREASURE_DATA_ENABLED_KEY, true);
        flurryDataEnabled = argReader.GetBool(FLURRY_DATA_ENABLED_KEY, true);
        firebaseAnalyticsEnabled = argReader.GetBool(FIREBASE_ANALYTICS_ENABLED_KEY, true);
        appsFlyerEnabled = argReader.GetBool(APPSFLYER_ENABLED_KEY, true);
        loadedQfidEventSent = argReader.GetBool(QRXAppsFlyerProvider.APPSFLYER_QFID_EVENT_SENT_KEY, false);
        appsFlyerProvider?.LoadMyData(argReader);
        for (int i = 0; i < dailyEvents.Count; i++) dailyEvents[i].hasBeenSent = argReader.GetBool(DailyKey(i), false);
        conversionAnalytics.LoadMyData(argReader);
    }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        argWriter.SetBool(TREASURE_DATA_ENABLED_KEY, treasureDataEnabled);
        treasureDataProvider?.SerializeTreasureDataToPrefs();
        argWriter.SetBool(FLURRY_DATA_ENABLED_KEY, flurryDataEnabled);
        for (int i = 0; i < dailyEvents.Count; i++) argWriter.SetBool(DailyKey(i), dailyEvents[i].hasBeenSent);
        argWriter.SetBool(FIREBASE_ANALYTICS_ENABLED_KEY, firebaseAnalyticsEnabled);
        argWriter.SetBool(APPSFLYER_ENABLED_KEY, appsFlyerEnabled);
        if (appsFlyerProvider is { } attribution) attribution.SaveMyData(argWriter);
        else if (loadedQfidEventSent) argWriter.SetBool(QRXAppsFlyerProvider.APPSFLYER_QFID_EVENT_SENT_KEY, true);
        conversionAnalytics.SaveMyData(argWriter);
    }

    private static string DailyKey(int index) => string.Format(CultureInfo.InvariantCulture, DAILY_EVENT_SENT_KEY_FORMAT, index);

    public override void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams)
    {
        base.PopulateAllTreasureDataParameters(argParams);
        argParams["eventsequence"] = eventSequence++;
        argParams["td_locale_country"] = QRXUtil.GetCountryCode(false);
        // The device's own locale, not the thread's (which the localisation sets to the invariant culture).
        var culture = NativeUtilities.SystemCulture;
        argParams["td_locale_lang"] = culture.Equals(CultureInfo.InvariantCulture) ? "" : culture.TwoLetterISOLanguageName;
    }

    protected virtual void OnAppPause() => treasureDataProvider?.OnAppPause();
    protected virtual void OnAppResume() => treasureDataProvider?.OnAppResume();

    /// <summary>The lines still on their way to the service files are written before the program ends (at most a second).</summary>
    protected override void OnApplicationQuit()
    {
        foreach (var p in activeProviders)
            if (p is QRXLocalEventLogProvider log) log.Flush(TimeSpan.FromSeconds(1));
        AnalyticsStandInFiles.Flush(TimeSpan.FromSeconds(1));
        base.OnApplicationQuit();
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        // A service file the worker could not write is reported once, here on the main thread.
        if (AnalyticsStandInFiles.TakeFailure() is { } failure) QRXLogger.LogWarning(failure);
    }

    protected override void OnDestroy()
    {
        foreach (var p in activeProviders) (p as IDisposable)?.Dispose();
        base.OnDestroy();
    }
}
