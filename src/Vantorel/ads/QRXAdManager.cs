/*
 * Drives the ad plug-in for the game. InitializeAds must run first: it makes the plug-in
 * controller and the parameter provider, and without a controller the ad operations give defaults
 * or do nothing. An ad then goes through DisplayAd, which raises the loading cover, calls the
 * plug-in and keeps the caller's callbacks until OnAdNoLongerShowing ends the ad. The plug-in's
 * events may come on another thread, so their handlers pass the work to the main thread, where
 * isShowingAd and isRewardProcessing decide what happens next.
 */
using System.Text.Json;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Ads;

/// <summary>
/// Keeps the plug-in's argument object and reads through to it, so listeners depend on the
/// framework's type and not on the plug-in's.
/// </summary>
public sealed class QRXAdClickEventArgs(AdClickEventArgs args)
{
    public string adSource => args.adSource;
    public string adNet => args.adNet;
    public string placement => args.placement;
}

public sealed class QRXAdCrashDataEventArgs(AdCrashDataEventArgs args)
{
    public string key => args.key;
    public string value => args.value;
}

public sealed class QRXAdEventEventArgs(EventEventArgs args)
{
    public EventEventArgs eventArguments => args;
}

/// <summary>
/// The one door to the ad plug-in: the bridge's facade and the ad-parameter provider, the common display path
/// (loading cover, time-out, counters, callbacks), rewarded videos by tiers then the house video, the plug-in's
/// callbacks handed to the main thread as events, the saved counters, the sound, demographic and privacy settings
/// passed to the plug-in, and the poll of the ad network's global device id.
/// </summary>
public partial class QRXAdManager : QRXSingletonManagerBehaviour<QRXAdManager>, IAdManager, IAdAnalyticsInfo
{
    public enum AdType { Interstitial = 0, Rewarded = 1, Banner = 2, Native = 3 }

    /// <summary>A report of the plug-in's ad data: {"eventdata":[{"key":…,"value":…}]}.</summary>
    public sealed class AdDataEvent
    {
        public sealed class ArrayEntry
        {
            public string? key { get; set; }
            public string? value { get; set; }
        }

        /// <summary>
        /// The lower-case property names must equal the JSON names, since the serializer matches
        /// case by default. A report without this array leaves it null, which OnLogAdData treats as
        /// a failure.
        /// </summary>
        public ArrayEntry[]? eventdata { get; set; }

        /// <summary>
        /// Builds a new list on every read. A missing array gives an empty list, a missing key
        /// becomes empty text and a missing value stays null.
        /// </summary>
        public IReadOnlyList<KeyValuePair<string, string?>> Entries =>
            (eventdata ?? Array.Empty<ArrayEntry>()).Select(e => new KeyValuePair<string, string?>(e.key ?? "", e.value)).ToList();
    }

    public const int AD_REWARDED_CODE = 0;
    /// <summary>
    /// Also assumed by OnAdRewarded when the plug-in's answer carries no code.
    /// </summary>
    public const int AD_SKIPPED_CODE = 1;
    /// <summary>
    /// Serves as tier name, network name and source name of the house video.
    /// </summary>
    public const string INTERNAL_RV_TIER = "InternalVideo";
    public const string AD_LOADING_LOCATION = "UI_Ad_Loading/QRX_UI_Ad_Loading";
    public const string ADPARAM_KEY_LOADING_SCREEN_MAX_DURATION = "AdLoadingScreen_MaxDuration";
    /// <summary>
    /// The key of the downloaded ad parameter; the saved value has its own constant below with the
    /// same text, so changing one does not change the other.
    /// </summary>
    public const string ADPARAM_KEY_MIN_AD_TIME_AFTER_RV = "minAdTimeAfterRV";
    public const string LAST_DAY_AD_SHOWN_KEY = "ADMANAGER_lastDayAdShown";
    public const string ADS_SHOWN_TODAY_KEY = "ADMANAGER_adsShownToday";
    public const string ADS_SHOWN_LIFETIME_KEY = "ADMANAGER_adsShownLifetime";
    public const string DEMO_ADS_ENABLED_KEY = "ADMANAGER_demo_ads_enabled";
    public const string MIN_AD_TIME_AFTER_RV_KEY = "minAdTimeAfterRV";
    public const string LAST_TIME_REWARDED_KEY = "lastTimeRewarded";
    public const string MIN_AD_TIME_AFTER_PURCHASE_KEY = "minAdTimeAfterPurchase";
    public const string LAST_PURCHASE_TIME_KEY = "lastPurchaseTime";
    public const string LOADING_SCREEN_MISSING = "SHOULD NEVER OCCUR: AD LOADING SCREEN IS MISSING!";
    public const int BANNER_AD_HEIGHT_PHONE = 50;
    public const int BANNER_AD_HEIGHT_TABLET = 90;
    /// <summary>
    /// With an interval of 1 second, a polling round starts at most ten timers before it gives up.
    /// </summary>
    public const float qfxIDCacheMaxTime = 10f;
    public const float qfxIDCacheTimerInterval = 1f;

    /// <summary>The parameters name of this build (empty: the application's identifier).</summary>
    public string adParamsName = "vantorel_android";

    public Bannerix? mediationController { get; private set; }
    public QRXAdParamsProvider? adParamsProvider { get; private set; }
    public QRXIAdManagerAppDelegate? adManagerAppDelegate { get; private set; }
    public QRXIRewardedAdEventHandler? rewardedAdEventHandler { get; set; }

    // display state
    public bool isShowingAd
    {
        // The flag lives on the provider instance, so code that knows only the provider sees the
        // same value as this manager.
        get => QRXAdParamsProvider.instance.isShowingAd;
        set => QRXAdParamsProvider.instance.isShowingAd = value;
    }
    /// <summary>
    /// While true, the rewarded network and source read as "InternalVideo", and the cover's
    /// time-out does not ask the plug-in whether an ad is displaying.
    /// </summary>
    public bool isInternalAdShowing;
    /// <summary>
    /// While true, OnAdNoLongerShowing does nothing, so closing a rewarded video does not end it
    /// before its reward answer. The answer clears this flag first and then ends the ad.
    /// </summary>
    public bool isRewardProcessing;
    /// <summary>
    /// Has to be set before DisplayAd is called, which reads it for its analytics events and to
    /// decide on the interstitial impression.
    /// </summary>
    public AdType currentDisplayAdType = AdType.Interstitial;
    /// <summary>
    /// Belongs to the ad on show. It is taken and cleared before it runs, so one ad runs it at most
    /// once.
    /// </summary>
    private Action? onAdFinishedDisplaying;
    private Action<bool>? onAdRewarded;
    public bool dontShowNextInterstitialAd;

    // times and counters
    public DateTime lastTimeAdShown = DateTime.MinValue;
    /// <summary>
    /// The day that adsShownToday counts for; on any other day that counter starts again from 0.
    /// </summary>
    public DateTime lastDayAdsShown = DateTime.MinValue;
    /// <summary>
    /// MinValue means no request yet, which lets the first one pass the debounce check.
    /// </summary>
    public DateTime lastTimeRVRequested = DateTime.MinValue;
    public DateTime lastTimeRVRewarded = DateTime.MinValue;
    public DateTime lastPurchaseTime = DateTime.MinValue;
    public uint adsShownInSession;
    public uint adsShownToday;
    public int adsShownLifetime;
    public uint gamesSinceLastAd;
    public int rvsWatchedInCurrentSession;
    public int minAdTimeAfterRV = 30;
    public int minAdTimeAfterPurchase = 300;
    /// <summary>
    /// One limit with three uses: how long the cover may stay, when a showing ad counts as stale
    /// and may be replaced, and how long input below an ad is ignored.
    /// </summary>
    public int loadingScreenMaxDurationSeconds = 7;

    // loading cover
    public GameObject? adLoadingScreen { get; private set; }
    /// <summary>
    /// Null when no cover is being timed.
    /// </summary>
    private QRXTimerBase? hideLoadingScreenTimer;

    // plug-in answers
    private string cachedBannerixVersion = "";
    /// <summary>
    /// Each stays true until the plug-in has been asked once after the parameters arrived; from
    /// then on the cached text is the answer.
    /// </summary>
    private bool needsBannerixGenderCheck = true, needsBannerixAgeCheck = true;
    private string cachedBannerixGender = "", cachedBannerixAge = "";
    /// <summary>
    /// Volatile because the plug-in's thread writes it while other threads may read it.
    /// </summary>
    private volatile bool hasReceivedBannerAdFlag;
    public bool hasReceivedBannerAd => hasReceivedBannerAdFlag;
    /// <summary>
    /// Null means that nothing was set, and the getters then ask the plug-in.
    /// </summary>
    private string? storedLastRewardedAdNetwork, storedLastRewardedAdSource;

    // device id
    private string cachedQFXID = "";
    /// <summary>
    /// Keeps a found id from being announced more than once.
    /// </summary>
    private bool hasCachedQFXID;
    public event Action<string>? onQFXIDCached;
    private QRXTimerBase? qfxIDCacheTimer;
    /// <summary>
    /// Seconds of waiting in the current polling round, counted when a timer starts and not when it
    /// ends.
    /// </summary>
    private float qfxIDCacheTimeAccumulated;

    public bool demoAdsEnabled;

    public readonly QRXEvent<AdDataEvent> onLogAdData = new();
    public readonly QRXEvent<QRXAdEventEventArgs> onLogEventData = new();
    public readonly QRXEvent<QRXAdClickEventArgs> onLogAdClick = new();
    public readonly QRXEvent<QRXAdCrashDataEventArgs> onLogCrashData = new();
    public readonly QRXEvent onLogAdImpression = new();
    public readonly QRXEvent<QRXInternalBannerAdDefinition> onLogBannerClicked = new();
    public readonly QRXEvent onLogNativeAdImpression = new();
    public readonly QRXEvent onLogNativeAdClick = new();
    public readonly QRXEvent onBannerAdReady = new();

    protected override void Awake()
    {
        base.Awake();
        // A second manager must not take over the two seams, so only the one that became the
        // instance registers itself.
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IAdManager>.instance = this;
        QRXSeam<IAdAnalyticsInfo>.instance = this;
    }

    protected override void Start()
    {
        base.Start();
        CreateAdLoadingScreen();
    }

    private void CreateAdLoadingScreen()
    {
        var template = EngineRuntime.Current.Resources.Load<GameObject>(AD_LOADING_LOCATION);
        // Without the template the cover stays null; ads can still be shown, and
        // StartLoadingScreen logs the missing cover each time.
        if (template is null) return;
        adLoadingScreen = EngineObject.Instantiate(template);
        adLoadingScreen.SetActive(false);
    }

    // ----- the manager's life -----

    public override void DoFirstUpdate() => RegisterOnAdParamsReadyCB(HandleAdParamsReady);

    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    /// <summary>
    /// Takes effect once. With argDoLoadAds false there are parameters but no controller, so
    /// AreAdsEnabled() stays false and no ad is requested.
    /// </summary>
    public void InitializeAds(bool argDoLoadAds, QRXIAdManagerAppDelegate argAppDelegate)
    {
        // The provider doubles as the mark that initialization is done; a second call would
        // otherwise make another controller and subscribe to its events as well.
        if (adParamsProvider is not null) return;
        adManagerAppDelegate = argAppDelegate;
        string paramsName = string.IsNullOrEmpty(adParamsName) ? EngineRuntime.Current.Application.Identifier : adParamsName;
        QRXAdParamsProvider provider;
        // Comes before the controller is made, so that the documents and the video presenter are
        // already set when the plug-in starts.
        ConfigureDesktopPlugin();
        if (argDoLoadAds)
        {
            // With no rights handler registered the comparison is false, and the plug-in is told
            // that GDPR does not apply.
            bool gdpr = QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation == QRXUserDataRightsDesignation.GDPR;
            var controller = mediationController = new Bannerix(paramsName, BannerixPlatforms.Android, true, gdpr);
            controller.adDisplayTimeout += OnAdDisplayTimedOut;
            controller.adDismissed += OnAdDismissed;
            controller.adRewarded += OnAdRewarded;
            controller.logAdData += OnLogAdData;
            controller.adCrashData += OnCrashData;
            controller.logEvent += OnLogEvent;
            controller.adClick += OnAdClick;
            controller.adBannerReady += OnBannerAdReady;
            // This event is static and outlives a controller. Removing the handler first, which
            // does nothing if it is absent, keeps it subscribed once.
            Bannerix.trackingPopupComplete -= OnTrackingPopupComplete;
            Bannerix.trackingPopupComplete += OnTrackingPopupComplete;
            provider = new QRXBX2AdParams(controller);
        }
        else provider = new QRXAndroidAdParamsLite(paramsName);
        // Stored before the ready callback is set below, because OnAdParamsReady reads this field
        // and would have nothing to drain if it were still null.
        adParamsProvider = provider;
        QRXAdParamsProvider.Install(provider);
        if (argDoLoadAds)
        {
            // Both settings go through mediationController, so they have to follow its creation.
            EnableDemographicAds(demoAdsEnabled);
            SetAdAudioEnabled(argAppDelegate.IsAudioEnabled());
        }
        provider.SetOnAdParamsReadyCB(OnAdParamsReady);
    }

    public const string DESKTOP_PARAMS_CONTENT_PATH = "Ads/DesktopAdParams.json";
    public const string DESKTOP_PARAMS_OVERRIDE_FILE = "adparams.json";

    /// <summary>
    /// The desktop stand-in of the plug-in reads the authored parameters document, then the override file of the
    /// data folder, and shows its videos as the game's overlay.
    /// </summary>
    private static void ConfigureDesktopPlugin()
    {
        if (DesktopAds.DefaultDocument is null)
        {
            string file = Path.Combine(EngineRuntime.Current.Resources.ContentRoot, DESKTOP_PARAMS_CONTENT_PATH);
            // A missing file gives null, which is turned into an exception so that it takes the
            // same path as an unreadable one: FileNotFoundException is an IOException, so it is
            // caught and logged, and the start-up goes on.
            try { DesktopAds.DefaultDocument = PlainFile.ReadAllText(file, DesktopAds.MaxDocumentBytes) ?? throw new FileNotFoundException("no such file", file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogError($"The ad parameters document \"{file}\" cannot be read ({e.Message}); the ads have no parameters.");
            }
        }
        DesktopAds.OverrideFile = Path.Combine(QRXUtil.GetPersistentDataPath(), DESKTOP_PARAMS_OVERRIDE_FILE);
        // A presenter installed earlier is kept.
        if (DesktopAds.VideoPresenter is null) DesktopRewardedVideoOverlay.InstallPresenter();
    }

    /// <summary>The provider's one listener (any thread): the readers' callbacks are drained on the main thread.</summary>
    protected virtual void OnAdParamsReady()
    {
        // The local copy binds the drain to the provider that is current now, even if it only runs
        // later on the main thread.
        var provider = adParamsProvider;
        if (provider is not null) QRXThreadManager.ExecuteOnMainThread(provider.DrainPendingCallbacks);
    }

    private void HandleAdParamsReady()
    {
        // The current value is passed as the default, so a parameter that is absent leaves it
        // alone: 7 seconds stay 7.
        loadingScreenMaxDurationSeconds = GetAdParamInt(ADPARAM_KEY_LOADING_SCREEN_MAX_DURATION, loadingScreenMaxDurationSeconds);
        minAdTimeAfterRV = GetAdParamInt(ADPARAM_KEY_MIN_AD_TIME_AFTER_RV, minAdTimeAfterRV);
    }

    // ----- ad parameters -----

    public string GetAdParamString(string key, string defaultValue) => adParamsProvider?.GetString(key, defaultValue) ?? defaultValue;
    /// <summary>
    /// Before InitializeAds there is no provider, and the caller's default is returned.
    /// </summary>
    public int GetAdParamInt(string key, int defaultValue) => adParamsProvider?.GetInt(key, defaultValue) ?? defaultValue;
    public bool GetAdParamBool(string key, bool defaultValue) => adParamsProvider?.GetBool(key, defaultValue) ?? defaultValue;
    public string[] GetAdParamArray(string key) => adParamsProvider?.GetArray(key) ?? Array.Empty<string>();
    public bool adParamsReceived => adParamsProvider is { adParamsReceived: true };
    public void RegisterOnAdParamsReadyCB(Action argCB) => QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(argCB);

    /// <summary>
    /// An override must answer true to a checked call only when the controller exists, because
    /// callers use mediationController without a null test after it.
    /// </summary>
    public virtual bool AreAdsEnabled(bool argCheckMediationController) => !argCheckMediationController || mediationController is not null;
    public bool AreAdsEnabled() => AreAdsEnabled(true);

    // ----- settings passed to the plug-in -----

    public void SetAdAudioEnabled(bool argIsAdAudioEnabled) => mediationController?.setSound(argIsAdAudioEnabled);

    public void EnableDemographicAds(bool argEnableDemoAds)
    {
        demoAdsEnabled = argEnableDemoAds;
        // Only permission is passed on; false is just remembered, and saved by SaveMyData.
        if (AreAdsEnabled() && argEnableDemoAds) mediationController!.allowDemographicAds();
    }

    public void SetCCPAOptOutStatus(bool userOptedOut)
    {
        if (mediationController is not { } controller) return;
        // The choice reaches the plug-in only for a user designated CCPA. Any other designation,
        // or no handler at all, leaves the plug-in untouched.
        if (QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation != QRXUserDataRightsDesignation.CCPA) return;
        if (userOptedOut) controller.optOutCCPA();
        else controller.optInCCPA();
    }

    public string GetDemographicGender()
    {
        // Before the parameters arrive the answer is empty and the check stays open, so a later
        // call still asks. Once asked, even an empty answer is final.
        if (needsBannerixGenderCheck && mediationController is { } c && adParamsReceived)
        {
            cachedBannerixGender = c.getGender() ?? "";
            needsBannerixGenderCheck = false;
        }
        return cachedBannerixGender;
    }

    public string GetDemographicAgeRange()
    {
        if (needsBannerixAgeCheck && mediationController is { } c && adParamsReceived)
        {
            cachedBannerixAge = c.getAgeRange() ?? "";
            needsBannerixAgeCheck = false;
        }
        return cachedBannerixAge;
    }

    // ----- plug-in information -----

    public string GetBannerixVersion()
    {
        // Unlike the demographic texts, an empty version is not final: the plug-in is asked again
        // on the next call.
        if (cachedBannerixVersion.Length == 0) cachedBannerixVersion = mediationController?.getVersion() ?? "";
        return cachedBannerixVersion;
    }

    public string GetCachedAdInfo() => mediationController?.getCachedAdInfo() ?? "";
    public string? GetLastAdNets() => mediationController?.getLastAdNets();
    public string? GetLastDisplayAdNetworkName() => mediationController?.getLastDisplayAdNetworkName();

    /// <summary>
    /// The house video does not come from a network, so its own name is given in place of the
    /// plug-in's last one, which would belong to an earlier ad.
    /// </summary>
    public string? currentRewardedAdNetwork => isInternalAdShowing ? INTERNAL_RV_TIER : mediationController?.getLastRewardedAdNetworkName();
    public string? currentRewardedAdSource => isInternalAdShowing ? INTERNAL_RV_TIER : mediationController?.getLastRewardedAdSourceName();

    public string? lastRewardedAdNetwork
    {
        get => storedLastRewardedAdNetwork ?? mediationController?.getLastRewardedAdNetworkName();
        set => storedLastRewardedAdNetwork = value;
    }

    public string? lastRewardedAdSource
    {
        get => storedLastRewardedAdSource ?? mediationController?.getLastRewardedAdSourceName();
        set => storedLastRewardedAdSource = value;
    }

    public int GetTrackingAuthorizationStatus() => Bannerix.getTrackingAuthorizationStatus();

    // ----- what analytics reads -----

    int IAdAnalyticsInfo.adsShownToday => (int)adsShownToday;
    int IAdAnalyticsInfo.adsShownThisSession => (int)adsShownInSession;
    int IAdAnalyticsInfo.adsShownLifetime => adsShownLifetime;
    string IAdAnalyticsInfo.pluginVersion => GetBannerixVersion();
    string IAdAnalyticsInfo.lastAdNetworks => GetLastAdNets() ?? "";
    string IAdAnalyticsInfo.demographicGender => GetDemographicGender();
    string IAdAnalyticsInfo.demographicAgeRange => GetDemographicAgeRange();
    int IAdAnalyticsInfo.userTrackingAuthorizationStatus => GetTrackingAuthorizationStatus();
    string IAdAnalyticsInfo.cachedAdInfo => GetCachedAdInfo();

    // ----- the common display path -----

    private void StartLoadingScreen()
    {
        // A missing cover is logged but does not stop the ad, and the timer below still starts, so
        // the check for an ad that never appeared keeps working.
        if (adLoadingScreen is { } cover) cover.SetActive(true);
        else QRXLogger.LogException(new InvalidOperationException(LOADING_SCREEN_MISSING));
        // A timer left from an earlier attempt would otherwise hide the new cover too soon.
        hideLoadingScreenTimer?.Stop();
        var timer = new QRXCountdownTimer(loadingScreenMaxDurationSeconds, _ => OnLoadingScreenTimedOut());
        hideLoadingScreenTimer = timer;
        timer.Start();
    }

    private void StopLoadingScreen()
    {
        hideLoadingScreenTimer?.Stop();
        hideLoadingScreenTimer = null;
        adLoadingScreen?.SetActive(false);
    }

    /// <summary>
    /// The cover goes away in every case; the ad itself is ended only if nothing appears to be on
    /// screen.
    /// </summary>
    private void OnLoadingScreenTimedOut()
    {
        hideLoadingScreenTimer = null;
        adLoadingScreen?.SetActive(false);
        // Comparing with true makes a missing controller count as not displaying. The house video
        // is exempt from the question.
        if (!isInternalAdShowing && mediationController?.isAdDisplaying() != true)
        {
            QRXAnalyticsManager.instance?.LogEvent(new QRXAdAnalyticEvents.AdTimeoutPossibleEvent(currentDisplayAdType));
            // For a rewarded video still waiting for its answer this call changes nothing, as
            // isRewardProcessing holds it back.
            OnAdNoLongerShowing();
        }
    }

    /// <summary>The path every ad goes through; whether an ad was shown.</summary>
    public virtual bool DisplayAd(Func<bool>? adDisplayMethod, Action? argOnAdShowStarted, Action? argOnAdFinishedDisplaying, Action? argOnNoAdShown, Action<bool>? argOnAdRewarded)
    {
        // An ad whose end was never reported must not block later ones for good. With the limit at
        // 7 seconds, a request 5 seconds after the last ad started is refused, while one after 8
        // seconds counts as a retry and goes ahead.
        bool retry = isShowingAd && (QRXDateTime.UtcNow - lastTimeAdShown).TotalSeconds > loadingScreenMaxDurationSeconds;
        if (!(isShowingAd && !retry))
        {
            if (retry) QRXAnalyticsManager.instance?.LogEvent(new QRXAdAnalyticEvents.AdRetryAfterPriorIncompleteEvent(currentDisplayAdType));
            // Callers pass no display method when ads are disabled. A stale flag is cleared here,
            // and the no-ad callback runs below.
            if (adDisplayMethod is null) isShowingAd = false;
            else
            {
                // The cover goes up before the plug-in is called, so that it is visible while the
                // ad loads.
                StartLoadingScreen();
                isShowingAd = adDisplayMethod();
                if (isShowingAd)
                {
                    lastTimeAdShown = QRXDateTime.UtcNow;
                    // The day may change while the game runs: with 12 ads counted yesterday, the
                    // first one today resets the counter to 0 and the increment below makes it 1.
                    if (lastDayAdsShown.Date != QRXDateTime.Today)
                    {
                        adsShownToday = 0;
                        lastDayAdsShown = QRXDateTime.Today;
                    }
                    adsShownInSession++;
                    adsShownToday++;
                    adsShownLifetime++;
                    // Kept only once the plug-in has accepted the ad, so a refused attempt leaves
                    // no callback of its own behind.
                    onAdFinishedDisplaying = argOnAdFinishedDisplaying;
                    onAdRewarded = argOnAdRewarded;
                    argOnAdShowStarted?.Invoke();
                    if (currentDisplayAdType == AdType.Interstitial) onLogAdImpression.Trigger();
                    return true;
                }
                // Refused by the plug-in: the cover and its timer go at once, which also leaves a
                // clean start for the next rewarded tier.
                StopLoadingScreen();
            }
        }
        // Reached when an ad is already showing, when there is no display method and when the
        // plug-in refused.
        argOnNoAdShown?.Invoke();
        return false;
    }

    /// <summary>
    /// The common end of an ad, called on dismissal, on the cover's time-out and after a reward
    /// answer. The first call that gets past the guard ends the ad; later ones find isShowingAd
    /// false and return.
    /// </summary>
    public virtual void OnAdNoLongerShowing()
    {
        if (!isShowingAd || isRewardProcessing) return;
        isShowingAd = false;
        isInternalAdShowing = false;
        StopLoadingScreen();
        // Taken and cleared before it runs, so the callback can start another ad whose own
        // callback is not lost.
        var finished = onAdFinishedDisplaying;
        onAdFinishedDisplaying = null;
        finished?.Invoke();
    }

    /// <summary>
    /// The limit keeps input from staying blocked if an ad's end is never reported: at 7 seconds or
    /// more it is accepted again.
    /// </summary>
    public bool ShouldIgnoreInputBelowAd() => isShowingAd && (QRXDateTime.UtcNow - lastTimeAdShown).TotalSeconds < loadingScreenMaxDurationSeconds;

    // ----- the plug-in's callbacks (plug-in thread → main thread) -----

    protected virtual void OnAdDisplayTimedOut(object? sender, EventArgs e) { }

    protected virtual void OnAdDismissed(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(OnAdNoLongerShowing);

    /// <summary>
    /// Serves callers that gave DisplayAd a reward callback. Rewarded video requests pass none and
    /// listen to the plug-in's event themselves.
    /// </summary>
    protected virtual void OnAdRewarded(object? sender, EventArgs e)
    {
        // An answer without reward arguments counts as skipped, so a reward is never given by
        // default.
        var code = (e as AdRewardEventArgs)?.errCode ?? AD_SKIPPED_CODE;
        QRXThreadManager.ExecuteOnMainThread(() =>
        {
            var rewarded = onAdRewarded;
            onAdRewarded = null;
            rewarded?.Invoke(code == AD_REWARDED_CODE);
        });
    }

    private void OnLogAdData(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
    {
        // Empty JSON and JSON without the eventdata array both end in the logged error.
        if (e is AdDataEventArgs { json: { Length: > 0 } json } && JsonSerializer.Deserialize<AdDataEvent>(json) is { eventdata: not null } data)
            onLogAdData.Trigger(data);
        else QRXLogger.LogError("Failed to log Ad Data!");
    });

    private void OnCrashData(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
    {
        // A report needs a non-empty key and a value that is not null; an empty value is let
        // through. Others are dropped without a log entry.
        if (e is not AdCrashDataEventArgs { key.Length: > 0 } crash || crash.value is null) return;
        var wrapped = new QRXAdCrashDataEventArgs(crash);
        adManagerAppDelegate?.LogAdCrashData(wrapped.key, wrapped.value);
        onLogCrashData.Trigger(wrapped);
    });

    private void OnLogEvent(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
    {
        // Only the event named "AdImp" is passed on; other names are ignored.
        if (e is EventEventArgs { eventName: "AdImp" } ev) onLogEventData.Trigger(new QRXAdEventEventArgs(ev));
    });

    private void OnAdClick(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
    {
        // A listener's exception is logged here and does not reach the main thread's queue.
        try { if (e is AdClickEventArgs click) onLogAdClick.Trigger(new QRXAdClickEventArgs(click)); }
        catch (Exception ex) { QRXLogger.LogException(ex); }
    });

    private void OnBannerAdReady(object? sender, EventArgs e)
    {
        // Set at once on the calling thread, before the event is queued, so a listener already
        // reads true.
        hasReceivedBannerAdFlag = true;
        QRXThreadManager.ExecuteOnMainThread(onBannerAdReady.Trigger);
    }

    // ----- saved state -----

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        var lastDay = argReader.GetDateTime(LAST_DAY_AD_SHOWN_KEY, default);
        // With nothing saved the date is the default one, which is never today, so a first start
        // takes this branch too.
        if (lastDay.Date != QRXDateTime.Today)
        {
            lastDayAdsShown = QRXDateTime.Today;
            adsShownToday = 0;
        }
        else
        {
            lastDayAdsShown = lastDay;
            // A negative saved number becomes 0; cast directly to uint it would turn into a huge
            // count.
            adsShownToday = (uint)Math.Max(0, argReader.GetInt(ADS_SHOWN_TODAY_KEY, 0));
        }
        adsShownLifetime = argReader.GetInt(ADS_SHOWN_LIFETIME_KEY, 0);
        demoAdsEnabled = argReader.GetBool(DEMO_ADS_ENABLED_KEY, true);
        // The current value is the default, so an older save without this key keeps the built-in
        // 30.
        minAdTimeAfterRV = argReader.GetInt(MIN_AD_TIME_AFTER_RV_KEY, minAdTimeAfterRV);
        lastTimeRVRewarded = argReader.GetDateTime(LAST_TIME_REWARDED_KEY, DateTime.MinValue);
        minAdTimeAfterPurchase = argReader.GetInt(MIN_AD_TIME_AFTER_PURCHASE_KEY, minAdTimeAfterPurchase);
        lastPurchaseTime = argReader.GetDateTime(LAST_PURCHASE_TIME_KEY, DateTime.MinValue);
    }

    /// <summary>
    /// Writes the same keys that LoadMyData reads, so the two must change together. The session
    /// counter is left out and starts from 0 with each new manager.
    /// </summary>
    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetDateTime(LAST_DAY_AD_SHOWN_KEY, lastDayAdsShown);
        argWriter.SetInt(ADS_SHOWN_TODAY_KEY, (int)adsShownToday);
        argWriter.SetInt(ADS_SHOWN_LIFETIME_KEY, adsShownLifetime);
        argWriter.SetBool(DEMO_ADS_ENABLED_KEY, demoAdsEnabled);
        argWriter.SetInt(MIN_AD_TIME_AFTER_RV_KEY, minAdTimeAfterRV);
        argWriter.SetDateTime(LAST_TIME_REWARDED_KEY, lastTimeRVRewarded);
        argWriter.SetInt(MIN_AD_TIME_AFTER_PURCHASE_KEY, minAdTimeAfterPurchase);
        argWriter.SetDateTime(LAST_PURCHASE_TIME_KEY, lastPurchaseTime);
    }

    // ----- the global device id -----

    public string GetQFXID()
    {
        // The answer may still be empty, as polling goes on after the return; onQFXIDCached then
        // brings the id, or an empty text when the round gives up.
        if (cachedQFXID.Length == 0) PollQFXID();
        return cachedQFXID;
    }

    /// <summary>One polling step: ask the plug-in; while empty, ask again every second for ten seconds, then announce the empty text once.</summary>
    private void PollQFXID()
    {
        cachedQFXID = Bannerix.getQFXGlobalID() ?? "";
        // Passed to the provider on every step, including while it is still empty.
        QRXAdParamsProvider.instance.qfxId = cachedQFXID;
        if (cachedQFXID.Length == 0)
        {
            if (qfxIDCacheTimeAccumulated < qfxIDCacheMaxTime)
            {
                // A timer is already waiting. Another GetQFXID call in the meantime asks the
                // plug-in again but neither starts a second timer nor uses up waiting time.
                if (qfxIDCacheTimer is { } pending && pending.currentState != QRXTimerBase.States.Stop) return;
                if (qfxIDCacheTimer is null) qfxIDCacheTimer = new QRXCountdownTimer(qfxIDCacheTimerInterval, _ => PollQFXID());
                else
                {
                    // The timer is reused, so its state and its remaining time have to be set back
                    // before it can start again.
                    qfxIDCacheTimer.currentState = QRXTimerBase.States.NotStarted;
                    qfxIDCacheTimer.time = qfxIDCacheTimerInterval;
                }
                qfxIDCacheTimeAccumulated += qfxIDCacheTimerInterval;
                qfxIDCacheTimer.Start();
            }
            else
            {
                // Giving up resets the waiting time, so the next GetQFXID call begins a new round.
                qfxIDCacheTimeAccumulated = 0f;
                onQFXIDCached?.Invoke("");
            }
            return;
        }
        if (!hasCachedQFXID)
        {
            onQFXIDCached?.Invoke(cachedQFXID);
            hasCachedQFXID = true;
        }
    }
}
