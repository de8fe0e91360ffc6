using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;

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

/// <summary>What the analytics columns read of the ad manager.</summary>
public interface IAdAnalyticsInfo : ISeam
{
    int adsShownToday { get; }
    int adsShownThisSession { get; }
    int adsShownLifetime { get; }
    string pluginVersion { get; }
    string lastAdNetworks { get; }
    string demographicGender { get; }
    string demographicAgeRange { get; }
    int userTrackingAuthorizationStatus { get; }
    string cachedAdInfo { get; }
}

/// <summary>The power-up stocks, as the analytics columns read them.</summary>
public interface IPowerupStock : ISeam
{
    int GetStock(PowerupTypes type);
}

/// <summary>The boosts' unlimited windows, as the analytics columns read them.</summary>
public interface IUnlimitedBoostWindows : ISeam
{
    /// <summary>Whether the boost's unlimited window is open, with the minutes left and the window's total minutes.</summary>
    bool TryGetUnlimitedWindow(BoostType type, out float minutesLeft, out float durationMinutes);
}

/// <summary>The ball collection, as the analytics columns read it.</summary>
public interface IBallSkinInfo : ISeam
{
    string ballSkinInUse { get; }
    bool isTrialBall { get; }
    int selectableSkinCount { get; }
}

/// <summary>
/// The game layer's generic columns: the warehouse sessions, sequence number, device, settings, advertising and
/// privacy; and the game's conversion events.
/// </summary>
public abstract class GenericAnalyticsManager : HNZStandardAnalyticsManager
{
    private int eventSequenceNumber;
    private string? deviceRam;

    protected static VTLGameLogic? gameLogic => VTLGameLogic.instance;
    protected static IAdAnalyticsInfo? adInfo => QRXSeam<IAdAnalyticsInfo>.instance;

    protected override HNZConversionValueAnalytics CreateConversionAnalytics() => new VTLConversionValueAnalytics();

    public override void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams)
    {
        base.PopulateAllTreasureDataParameters(argParams);
        if (treasureDataProvider is { } warehouse)
        {
            if (warehouse.previousTDSessionId is { Length: > 0 } previous)
            {
                argParams["previous_session_id"] = previous;
                argParams["previous_session_date"] = SecondsSinceEpoch(warehouse.previousTDSessionDate).ToString(CultureInfo.InvariantCulture);
            }
            if (warehouse.firstTDSessionDate != DateTime.MinValue) argParams["first_time_played"] = SecondsSinceEpoch(warehouse.firstTDSessionDate);
        }
        argParams["parameter_eventsequence"] = eventSequenceNumber++;
        var screen = EngineRuntime.Current.Screen;
        int width = screen.Width, height = screen.Height;
        bool portrait = QRXAppScreenManager.instance?.isPortrait ?? height >= width;
        argParams["device_orientation"] = portrait ? "portrait" : "landscape";
        argParams["device_width"] = Text(width);
        argParams["device_height"] = Text(height);
        argParams["device_ram"] = deviceRam ??= Text(QRXUtil.GetDeviceRAMSize());
        argParams["game_version"] = QRXUtil.versionFull;
        argParams["parameter_localtime"] = QRXDateTime.Now.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        argParams["device_isandroidgo"] = Text(QRXUtil.IsAndroidGoDevice());
        string androidId = QRXUserDeviceInfo.GetAndroidID();
        if (!string.IsNullOrEmpty(androidId) && !argParams.ContainsKey("device_id")) argParams["device_id"] = androidId;
        if (appsFlyerProvider is { } attribution) argParams["AppsFlyerId"] = attribution.GetAppsFlyerId();
        var settings = OrbalonUserSettings.instance;
        argParams["setting_sounds"] = Text(settings.areSoundsEnabled);
        argParams["setting_music"] = Text(settings.isMusicEnabled);
        var ads = adInfo;
        if (QRXUserDeviceInfo.advertisingIdReceived)
        {
            argParams["limit_ad_tracking"] = Text(!QRXUserDeviceInfo.deviceLatEnabled);
            argParams["ad_user_tracking_status"] = ads?.userTrackingAuthorizationStatus ?? 0;
        }
        argParams["ads_shown_today"] = Text(ads?.adsShownToday ?? 0);
        argParams["ads_shown_this_session"] = Text(ads?.adsShownThisSession ?? 0);
        argParams["setting_adversion"] = ads?.pluginVersion ?? "";
        if (ads?.lastAdNetworks is { Length: > 0 } networks) argParams["setting_adnet"] = networks;
        if (ads?.demographicGender is { Length: > 0 } gender) argParams["demo_gender_2"] = gender;
        if (ads?.demographicAgeRange is { Length: > 0 } age) argParams["demo_age_range_2"] = age;
        argParams["parameter_data_rights"] = DataRightsText();
    }

    private static string DataRightsText()
    {
        var designation = QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation;
        if (designation != QRXUserDataRightsDesignation.CCPA) return "GDPRConsent";
        return QRXSeam<IUserDataRightsManager>.instance?.CCPA_HasUserOptedOut() == true ? "CCPAOptOut" : "CCPAOptIn";
    }

    private static long SecondsSinceEpoch(DateTime date) => (long)(date - DateTime.UnixEpoch).TotalSeconds;

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string Text(bool value) => value ? "True" : "False";
}

/// <summary>
/// The game's analytics manager: the game columns every warehouse row carries, the stage parameters of the
/// stage events, the milestone events, and the game flow's stage and currency events.
/// </summary>
public class VTLAnalyticsManager : GenericAnalyticsManager, IAnalyticsManager, IStageAnalytics, IEventWarehouseDevice
{
    public const string STAGE_STATE_NOT_FOUND = "Stage State Not Found For Analytics";

    /// <summary>The sibling apps of the maker whose installation the "Start" event reports (none for this game).</summary>
    public static readonly IReadOnlyList<(string column, int bit)> SiblingApps = Array.Empty<(string, int)>();

    public static readonly IReadOnlySet<int> MILESTONE_LEVELS = BuildMilestones();

    /// <summary>The analytics manager when it is the game's own.</summary>
    public static VTLAnalyticsManager? gameInstance => instance as VTLAnalyticsManager;

    private static HashSet<int> BuildMilestones()
    {
        var set = new HashSet<int> { 1, 10, 20, 50, 100, 250, 500 };
        for (int n = 1000; n <= 5000; n += 500) set.Add(n);
        return set;
    }

    private static readonly (PowerupTypes type, string name)[] PowerupColumns =
    {
        (PowerupTypes.SpinyBall, "spiny_ball"), (PowerupTypes.Plus20Balls, "extra_20_balls"), (PowerupTypes.Plus3Props, "3_props"),
        (PowerupTypes.ClearLine, "clear_line"), (PowerupTypes.Blockers, "blockers"), (PowerupTypes.Paddle, "paddle_board"),
    };

    private static readonly (BoostType type, string name)[] BoostColumns =
    {
        (BoostType.FireBallProp, "fireball"), (BoostType.Earthquake, "earthquake"), (BoostType.LightningBallProp, "lightning"), (BoostType.Portals, "wormhole"),
    };

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IAnalyticsManager>.instance = this;
        QRXSeam<IStageAnalytics>.instance = this;
        QRXSeam<IEventWarehouseDevice>.instance = this;
        Vantorel.Platform.NativeUtilities.AdvertisingIdReported += OnDeviceAdvertisingIdReported;
    }

    protected override void OnDestroy()
    {
        Vantorel.Platform.NativeUtilities.AdvertisingIdReported -= OnDeviceAdvertisingIdReported;
        base.OnDestroy();
    }

    // The native side may answer on its own thread.
    private void OnDeviceAdvertisingIdReported(string id) => QRXThreadManager.ExecuteOnMainThread(() => OnDeviceAdvertisingId(id));

    /// <summary>The ad manager's reports become the game's ad events.</summary>
    protected override void RegisterGameSystemAnalytics()
    {
        if (QRXAdManager.instance is not { } ads) return;
        ads.onLogAdData.Subscribe(data =>
        {
            var report = data.Entries;
            LogEvent(new VTLAnalyticEvents.TreasureDataAdDataLog(report));
            LogEvent(new VTLAnalyticEvents.AppsFlyerAdDataLog(report));
        });
        ads.onLogEventData.Subscribe(_ => LogEvent(new VTLAnalyticEvents.AdEvent(QRXAdAnalyticEvents.GetConnectionType() == "wireless" ? "wireless" : "mobile")));
        ads.onLogAdClick.Subscribe(click => LogEvent(new VTLAnalyticEvents.AdClicked(new Dictionary<string, string?>
        {
            ["AdSource"] = click.adSource, ["AdNet"] = click.adNet, ["Placement"] = click.placement,
        })));
        ads.onLogAdImpression.Subscribe(() =>
        {
            LogEvent(new VTLAnalyticEvents.AdImpression());
            conversionAnalytics.LogEvent(HNZConversionEventType.InterstitialImpression, adInfo?.adsShownLifetime ?? 0);
        });
        ads.onLogBannerClicked.Subscribe(_ => LogEvent(new VTLAnalyticEvents.AdBannerClicked()));
        ads.onLogNativeAdImpression.Subscribe(() => LogEvent(new VTLAnalyticEvents.NativeAdImpression()));
        ads.onLogNativeAdClick.Subscribe(() => LogEvent(new VTLAnalyticEvents.NativeAdClick()));
        ads.onLogAdImpression.Subscribe(() =>
        {
            if (gameLogic?.isGameInProgress == true) LogEvent(new VTLAnalyticEvents.AdShownAfterStart(ads.GetLastAdNets() ?? ""));
        });
    }

    public static string GetUnlimitedBoostAnalyticsName(BoostType type) => type switch
    {
        BoostType.LightningBallProp => "UnlimitedLightningBall",
        BoostType.Earthquake => "UnlimitedEarthquake",
        BoostType.Portals => "UnlimitedWormHole",
        BoostType.FireBallProp => "UnlimitedFireBall",
        _ => throw new ArgumentException("Invalid Boost Type"),
    };

    public override void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams)
    {
        base.PopulateAllTreasureDataParameters(argParams);
        var logic = gameLogic;
        string bucket = VTLABTestManager.gameInstance?.GetActiveBucketName() ?? "";
        if (bucket.Length > 0) argParams["abtest_bucket"] = bucket;
        int highest = logic?.highestUnlockedLevelIndex ?? 0;
        argParams["stat_highestlevel"] = highest + 1;
        var balls = QRXSeam<IBallSkinInfo>.instance;
        argParams["parameter_ball_skin_in_use"] = balls?.ballSkinInUse is { Length: > 0 } skin ? skin : logic?.currentBallTemplate?.gameObject.Name ?? "";
        argParams["parameter_if_trial_ball"] = balls?.isTrialBall ?? false;
        argParams["inv_ball_skins"] = balls?.selectableSkinCount ?? 0;
        argParams["stat_currency_balance"] = logic?.diamondWallet.DiamondAmount ?? 0;
        var settings = OrbalonUserSettings.instance;
        argParams["settings_sound"] = settings.areSoundsEnabled;
        argParams["settings_music"] = settings.isMusicEnabled;
        argParams["stat_total_shots_taken"] = logic?.totalShotsTaken ?? 0;
        argParams["stat_total_bricks_broken"] = logic?.totalBricksBroken ?? 0;
        argParams["stat_highest_stage"] = highest;
        int level = logic?.levelIndex ?? 0;
        var chapter = logic?.GetChapter(VTLGameLogic.GetChapterIndex(level));
        argParams["parameter_chapter_id"] = logic?.currentChapter?.GetChapterID() ?? ChapterConfig.InvalidChapterID;
        argParams["parameter_current_chapter_theme"] = chapter?.displayName ?? "";
        argParams["parameter_current_stage"] = VTLGameLogic.GetStageNumber(level);
        argParams["parameter_current_chapter_number"] = VTLGameLogic.GetChapterNumber(level);
        argParams["parameter_current_level_index"] = level;
        var stock = QRXSeam<IPowerupStock>.instance;
        foreach (var (type, name) in PowerupColumns) argParams["stat_" + name + "_balance"] = stock?.GetStock(type) ?? 0;
        float games = logic?.playerProgress.GetTotalCompletedGames() ?? 0f;
        argParams["stat_avg_stars"] = games > 0 ? logic!.playerProgress.GetTotalStarCountForAllLevels() / games : 0f;
        var windows = QRXSeam<IUnlimitedBoostWindows>.instance;
        var open = new (float left, float duration)[BoostColumns.Length];
        for (int i = 0; i < BoostColumns.Length; i++)
            if (windows is not null && windows.TryGetUnlimitedWindow(BoostColumns[i].type, out var left, out var duration)) open[i] = (left, duration);
        for (int i = 0; i < BoostColumns.Length; i++) argParams["parameter_unlimited_" + BoostColumns[i].name + "_time_left"] = open[i].left;
        for (int i = 0; i < BoostColumns.Length; i++) argParams["parameter_unlimited_" + BoostColumns[i].name + "_duration"] = open[i].duration;
        argParams["parameter_is_unlimited_booster"] = UnlimitedBoosterNames();
    }

    /// <summary>The unlimited names of the boosts whose window is open, in the boost configurations' order.</summary>
    private static string UnlimitedBoosterNames()
    {
        var boosts = GameShellNeighbours.Boosts;
        if (boosts is null) return "";
        var names = new List<string>();
        foreach (var config in boosts.GetAllConfigurations())
            if (boosts.IsUnlimitedBoost(config)) names.Add(GetUnlimitedBoostAnalyticsName(config.boostType));
        return string.Join(",", names);
    }

    /// <summary>The stage parameters, from the freshest stage state; none (and an error line) without one.</summary>
    public virtual void PopulateStageParameters(OrderedDictionary<string, object?> argParams)
    {
        var state = VTLGameEngine.GetFreshestStageState();
        if (state is null)
        {
            QRXLogger.LogError(STAGE_STATE_NOT_FOUND);
            return;
        }
        var logic = gameLogic;
        string[] used = { "spiny_ball", "extra_20_balls", "3_props", "clearline", "blockers", "paddle_board" };
        for (int i = 0; i < PowerupColumns.Length; i++)
        {
            var type = PowerupColumns[i].type;
            argParams["parameter_" + used[i] + "_used_stage"] = state.powerupsUsed.Count(p => p == type);
        }
        for (int i = 0; i < PowerupColumns.Length; i++)
        {
            var type = PowerupColumns[i].type;
            argParams["parameter_" + used[i] + "_claimed_stage"] = state.powerupsClaimed.Where(c => c.Item1 == type).Sum(c => c.Item3);
        }
        foreach (var (type, name) in BoostColumns) argParams["parameter_" + name + "_used"] = state.boostsUsed.Count(b => b == type);
        argParams["parameter_bonus_ball_used"] = state.rvBallsCount;
        argParams["parameter_continue_screen_seen"] = state.continuesSeen;
        argParams["parameter_continue_used"] = state.continuesUsed;
        var stage = logic?.GetCurrentStage();
        argParams["parameter_initial_ball_count_stage"] = stage?.StartBallCount ?? 0;
        argParams["parameter_rv_watched_stage"] = state.watchedRVCount;
        argParams["parameter_score"] = logic?.score.currentTotalScore ?? 0;
        argParams["parameter_stage_time"] = (int)Math.Round(logic?.gameplayTimer.time ?? 0f, MidpointRounding.ToEven);
        argParams["parameter_stars_stage"] = logic?.score.GetCurrentStarCount() ?? 0;
        var record = logic?.playerProgress.GetProgressData(logic.levelIndex);
        argParams["parameter_stage_previous_stars"] = record?.highestStarsEarned ?? 0;
        argParams["parameter_stars_chapter"] = logic?.GetNumStarsForCurrentChapter() ?? 0;
        argParams["parameter_previously_won"] = state.numWinOnGameStart > 0;
        argParams["parameter_attempt_id"] = state.attemptID.ToString("D");
        argParams["parameter_stage_recall_num"] = state.manualRecallsUsed;
        argParams["parameter_stage_undo_num"] = state.undosUsed;
        argParams["parameter_shots_taken_stage"] = state.shotsTaken;
        int left = state.Layout.AllBricks.Count;
        argParams["parameter_bricks_left"] = left;
        argParams["parameter_bricks_broken"] = (stage?.StartingLayout?.AllBricks.Count ?? 0) - left;
        argParams["parameter_supershots_stage"] = state.supershotsEarned;
        argParams["parameter_death_warnings_stage"] = state.nearDeathsSeen;
        argParams["parameter_player_total_xp"] = VTLProgressionManager.gameInstance?.currentXP ?? 0;
        argParams["parameter_currency_earned_stage"] = logic?.diamondWallet.diamondsEarnedForCurrentStage ?? 0;
        argParams["parameter_currency_spent_stage"] = logic?.diamondWallet.diamondsSpentOnCurrentStage ?? 0;
        argParams["parameter_replay_times"] = record?.numReplays ?? 0;
        argParams["parameter_is_ftue_stage"] = (logic?.levelIndex ?? 0) < VTLGameLogic.STAGES_PER_CHAPTER;
    }

    public void LogMilestoneEventIfEligible(int argLevelIndex)
    {
        if (MILESTONE_LEVELS.Contains(argLevelIndex + 1)) LogEvent(new VTLAnalyticEvents.MilestoneStageComplete(argLevelIndex + 1));
    }

    // ----- the application manager's calls -----

    void IAnalyticsManager.LogEvent(QRXIAnalyticsEvent analyticsEvent) => LogEvent(analyticsEvent);
    void IAnalyticsManager.RegisterCallbackOnInitialization(Action callback) => RegisterCallbackOnInitialization(callback);
    void IAnalyticsManager.OnAppPause() => OnAppPause();
    void IAnalyticsManager.OnAppResume() => OnAppResume();

    /// <summary>The event warehouse's device id: at once when known (or the warehouse is off), else when it is.</summary>
    public void GetEventWarehouseDeviceIdAsync(Action<string> callback) => QRXTreasureDataAnalyticsProvider.GetTreasureDataUdidAsync(callback);

    /// <summary>Bit 0 always, and the bit of each installed sibling app.</summary>
    public long GetAppInstallFlags() => (long)QRXAppInstallChecker.GetAppInstallFlags();

    string IEventWarehouseDevice.EventWarehouseDeviceId => QRXTreasureDataAnalyticsProvider.GetTreasureDataUdid();

    // ----- the game flow's events -----

    public void InitialScene(bool isOnGameplayScreen) => LogEvent(new VTLAnalyticEvents.InitialScene(isOnGameplayScreen));
    public void StageStarted(VTLStageStartParameters parameters) => LogEvent(new VTLAnalyticEvents.StageStarted(parameters));
    /// <summary>"Replay" or "SagaMap"; any other text is reported as a failed delivery, like an unknown quit type.</summary>
    public void StageQuit(string quitType) => LogEvent(new VTLAnalyticEvents.StageQuit(quitType switch
    {
        VTLGameLogic.QUIT_TYPE_REPLAY => VTLAnalyticEvents.StageQuit.QuitTypeEnum.Replay,
        VTLGameLogic.QUIT_TYPE_SAGA_MAP => VTLAnalyticEvents.StageQuit.QuitTypeEnum.SagaMap,
        _ => (VTLAnalyticEvents.StageQuit.QuitTypeEnum)(-1),
    }));
    public void StageFailed() => LogEvent(new VTLAnalyticEvents.StageFailed());
    public void StageCompleted() => LogEvent(new VTLAnalyticEvents.StageCompleted());
    public void StageWon() => LogEvent(new VTLAnalyticEvents.StageWon());
    public void ChapterCompleted() => LogEvent(new VTLAnalyticEvents.ChapterCompleted());
    public void CurrencyEarned(int amount, string source) => LogEvent(new VTLAnalyticEvents.CurrencyEarned(amount, source));
    public void RewardMeterEarned(int amount) => LogEvent(new VTLAnalyticEvents.RewardMeterEarned(amount));
    public void CurrencySpent(int amount, string source, string details) => LogEvent(new VTLAnalyticEvents.CurrencySpent(amount, source, details));
}
