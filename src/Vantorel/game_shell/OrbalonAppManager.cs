using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's application object: starts, drives, saves and loads every manager in fixed orders (the framework's
/// first, then the game's in fixed positions), owns the game's start-up prompts (which one wins), reads the data a
/// tapped notification leaves in the launching intent, decides what the back key and an application pause do,
/// locks the orientation, starts the performance monitor and the process killer, and answers the framework's
/// questions (title, store identifier, handedness).
/// Managers that other parts of the system build are reached through <see cref="QRXSeam{T}"/> and skipped while absent.
/// </summary>
public class OrbalonAppManager : HNZStandardAppManager
{
    public const int PROCESS_KILLER_DEFAULT_SECONDS = 600;
    public const string APP_TITLE = "Vantorel";
    public const string INTENT_DATA_EXTRA = "data";
    public const string HINTS_PREFERENCE_KEY = "Hints";
    public const string CUSTOMER_INFO_CRASH_KEY = "customer_info";
    public const string COME_BACK_MESSAGE_KEY_FORMAT = "ORBALON_COME_BACK_NOTIFICATION_MESSAGE_{0}";

    /// <summary>The product's store identifier (a setting).</summary>
    public const string appStoreId = "com.vantorel.game";

    public QRXAppRater appRater { get; set; } = null!;
    public IUpdateAppPrompt? updateAppPrompt { get; set; }
    protected QRXPerformanceMonitor? performanceMonitor;
    protected bool isAfterDayZero;
    protected bool enteredFromGoalsNotification;
    protected IncentiveNotificationData? recentNotificationData;

    public QRXPerformanceMonitor? PerformanceMonitor => performanceMonitor;
    public bool IsAfterDayZero => isAfterDayZero;
    public bool EnteredFromGoalsNotification => enteredFromGoalsNotification;
    public IncentiveNotificationData? RecentNotificationData => recentNotificationData;

    /// <summary>The application manager seen as the game's, or null.</summary>
    public static OrbalonAppManager? gameInstance => instance as OrbalonAppManager;

    // ----- the neighbours -----

    protected static IAnalyticsManager? analytics => QRXSeam<IAnalyticsManager>.instance;
    protected static IAdManager? adManager => QRXSeam<IAdManager>.instance;
    protected static ICustomerServiceManager? customerService => QRXSeam<ICustomerServiceManager>.instance;
    protected static IUserDataRightsManager? userDataRights => QRXSeam<IUserDataRightsManager>.instance;
    protected static INotificationManager? notifications => QRXSeam<INotificationManager>.instance;
    protected static VTLGameLogic? gameLogic => VTLGameLogic.instance;
    protected static IUIManager? gameUI => QRXSeam<IUIManager>.instance;
    protected static IPowerUpManager? powerUps => QRXSeam<IPowerUpManager>.instance;
    protected static IDailyBonusManager? dailyBonus => QRXSeam<IDailyBonusManager>.instance;
    protected static IBoostManager? boosts => QRXSeam<IBoostManager>.instance;
    protected static ICrossPromoManager? crossPromo => QRXSeam<ICrossPromoManager>.instance;

    /// <summary>The interface manager as a saved manager: the game's one, else the core's.</summary>
    protected static QRXISaveable? interfaceManager => (QRXISaveable?)gameUI ?? QRXUIManager.instance;

    protected static DateTime serverTimeNow => QRXSeam<IServerTimeManager>.instance?.currentTime ?? QRXDateTime.Now;

    // ----- creation -----

    protected override void Awake()
    {
        base.Awake();
        updateAppPrompt = QRXSeam<IUpdateAppPrompt>.instance;
        if (updateAppPrompt is null)
        {
            var prompt = new HNZUpdateAppPrompt();
            prompt.onPromptShown.Subscribe(() => LogEvent(new VTLAnalyticEvents.UpdateAppPromptShown()));
            prompt.onPromptAccepted.Subscribe(() => LogEvent(new VTLAnalyticEvents.UpdateAppPromptAccepted()));
            updateAppPrompt = prompt;
        }
        QRXSeam<IRestoreLinks>.instance ??= new VTLRestoreLinks();
        QRXSeam<ICustomerServiceManager>.instance ??= new OrbalonCustomerServiceManager(supportConfig, new QRXLocalSupportDesk());
        if (QRXSeam<ILinkManager>.instance is null)
        {
            var links = new QRXLinkManager();
            QRXSeam<ILinkManager>.instance = links;
            QRXSeam<IDeepLinkReceiver>.instance ??= links;
        }
        appRater = new QRXAppRater(GetAppStoreID(), QRXSeam<QRXIAppRaterUIProvider>.instance ?? new HNZStandardAppRaterUIProvider()) { routineOwner = this };
        appRater.SetupWithListOfPromptDays(3, 183, new[] { 2, 7, 14 });
        var shown = new VTLAnalyticEvents.AppReviewPromptShown();
        var rated = new VTLAnalyticEvents.AppReviewPromptRated();
        var remind = new VTLAnalyticEvents.AppReviewPromptRemind();
        var noRate = new VTLAnalyticEvents.AppReviewPromptNoRate();
        appRater.onShowingCallback = () => LogEvent(shown);
        appRater.onRatedCallback = () => LogEvent(rated);
        appRater.onRemindCallback = () => LogEvent(remind);
        appRater.onNoRateCallback = () => LogEvent(noRate);
    }

    protected static void LogEvent(QRXIAnalyticsEvent analyticsEvent) => analytics?.LogEvent(analyticsEvent);

    // ----- the first update -----

    /// <summary>
    /// The first update; on a screen in three frames (the loading screen draws one between each two): the framework's
    /// core managers (the interface manager's first update among them), then the services, then the game logic (which
    /// opens the first screen) and what follows it; where the select screens are set up on first use, the screens'
    /// first updates in one more before the last, and for a returning player the stage list's preparation in two others.
    /// </summary>
    protected override void DoFirstUpdate()
    {
        int part = firstUpdateFrame;
        if (part == 0)
        {
            base.DoFirstUpdate();
            if (ContinueFirstUpdateNextFrame()) return;
            part = 1;
        }
        if (part == 1)
        {
            StartServicesAtFirstUpdate();
            if (ContinueFirstUpdateNextFrame()) return;
            part = 2;
        }
        // On a screen whose select screens are set up on first use, the screens' first updates run in a frame of their
        // own, and a returning player's first screen, the stage list, is prepared in the next ones (its chapter's stages
        // read, then its set-up), before the first screen.
        if (FirstUpdateMaySpread && gameLogic is { screenController.selectScreensOnFirstUse: true } spreading)
        {
            if (part == 2)
            {
                spreading.StartScreens();
                if (ContinueFirstUpdateNextFrame()) return;
            }
            if (spreading.PrepareFirstScreen() && ContinueFirstUpdateNextFrame()) return;
        }

        gameLogic?.DoFirstUpdate();
        SendStartAnalyticEvent();

        // Made once: a first update that failed and runs again must not leave a second monitor listening.
        if (performanceMonitor is null && frameRateLimiter is { } limiter)
        {
            performanceMonitor = new QRXPerformanceMonitor(QRXAdParamsProvider.instance, limiter);
            performanceMonitor.OnDevicePerformanceLow += OnDevicePerformanceLow;
            // Frames under a popup or screen of the interface manager are not measured.
            performanceMonitor.isAnyViewDisplayed = IsAnyViewDisplayed;
        }

        analytics?.GetEventWarehouseDeviceIdAsync(id => crossPromo?.Initialize(id));
        QRXUtil.AndroidCreateProcessKiller(PROCESS_KILLER_DEFAULT_SECONDS, DEBUG);

        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(SetLoadingScreenHintTextOnAdParamsReady);
        if (performanceMonitor is { } monitor) QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(monitor.OnAdParamsReady);

        AttemptToShowStartupPrompts();
        LockOrientationAsNeeded();
    }

    /// <summary>The first update's services (after the base's: the saves, the core managers).</summary>
    private void StartServicesAtFirstUpdate()
    {
        isAfterDayZero = (QRXDateTime.Now - QRXAppSessionInfo.freshInstallDateTime).TotalDays >= 1.0;

        InitializeUserDataRightsManager();

        analytics?.DoFirstUpdate();
        VTLAudioManager.gameInstance?.DoFirstUpdate();
        customerService?.DoFirstUpdate();
        QRXThreadManager.instance?.DoFirstUpdate();
        if (adManager is null && !QRXAdParamsProvider.instance.adParamsReady)
        {
            // Nothing would ever deliver ad parameters: those waiting for them (the loading screen's first-start
            // wait, the hints, the monitor's tuning) go on at once with the defaults.
            QRXLogger.Log("OrbalonAppManager - there is no ad manager; the ad parameters are ready without values.");
            QRXAdParamsProvider.instance.SetAdParams(new Dictionary<string, string>());
        }
        if (adManager is { } ads)
        {
            ads.DoFirstUpdate();
            ads.InitializeAds(true, new OrbalonAdManagerAppDelegate());
            ads.SetAdAudioEnabled(OrbalonUserSettings.instance.areSoundsEnabled);
            QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(ads.ActivateRewardedAds);
            ads.rewardedAdEventHandler = QRXSeam<QRXIRewardedAdEventHandler>.instance ?? new VTLRewardedAdEventHandler();
        }
        notifications?.DoFirstUpdate();
        adParamAndroidComeBackNotificationProvider = QRXSeam<IComeBackNotificationProviderFactory>.instance?.Create(GetAppTitle(),
            Localized(1), Localized(2), Localized(3));
    }

    private static string Localized(int messageNumber)
        => QRXLocalizationNeighbour.Get(string.Format(CultureInfo.InvariantCulture, COME_BACK_MESSAGE_KEY_FORMAT, messageNumber));

    // ----- every frame -----

    protected override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        analytics?.DoUpdate(argTimeVals);
        QRXABTestManager.instance?.DoUpdate(argTimeVals);
        VTLAudioManager.gameInstance?.DoUpdate(argTimeVals);
        QRXThreadManager.instance?.DoUpdate(argTimeVals);
        adManager?.DoUpdate(argTimeVals);
        gameLogic?.DoUpdate(argTimeVals);
        UpdateStage(argTimeVals);
    }

    /// <summary>The stage controller advances its end-of-stage sequence, when a stage exists.</summary>
    protected virtual void UpdateStage(QRXTimeVals argTimeVals) => StageController.Instance?.DoUpdate(argTimeVals);

    // ----- saving and loading -----

    /// <summary>
    /// The game's saved managers after the framework's, in the save order; the load order is the same except that
    /// the daily bonus comes before the power-ups.
    /// </summary>
    protected virtual IEnumerable<QRXISaveable?> GameSavedManagers(bool forLoading)
    {
        yield return analytics;
        yield return QRXABTestManager.instance;
        yield return QRXThreadManager.instance;
        yield return adManager;
        yield return OrbalonUserSettings.instance;
        yield return appRater;
        yield return updateAppPrompt;
        yield return interfaceManager;
        yield return customerService;
        if (forLoading) yield return dailyBonus;
        yield return powerUps;
        if (!forLoading) yield return dailyBonus;
        yield return boosts;
        yield return gameLogic;
        yield return crossPromo;
        yield return userDataRights;
    }

    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        foreach (var manager in GameSavedManagers(false)) manager?.SaveMyData(argWriter);
    }

    protected override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        foreach (var manager in GameSavedManagers(true)) manager?.LoadMyData(argReader);
    }

    protected override void OnFreshInstall()
    {
        base.OnFreshInstall();
        LogEvent(new VTLAnalyticEvents.NewUserInstall());
    }

    protected override void HandleSaveLoadFailure(string argFailType, string argFailDesc)
    {
        base.HandleSaveLoadFailure(argFailType, argFailDesc);
        LogEvent(new VTLAnalyticEvents.LoadFailure(argFailType, argFailDesc));
    }

    // ----- start-up prompts -----

    /// <summary>
    /// After the framework's prompts (terms, or a waiting link): nothing on a fresh install; else the first that can
    /// show of the update prompt, the welcome-back popup, a cross-promotion burst and the daily bonus (both from day
    /// one) and the goals popup. True when this class put a prompt up.
    /// </summary>
    protected override bool ShowStartupPrompts()
    {
        if (base.ShowStartupPrompts()) return false;
        if (QRXAppSessionInfo.isFreshInstall) return false;
        if (updateAppPrompt?.AttemptToShow() == true) return true;
        if (CheckShowWelcomeBackPrompt(true)) return true;
        if (isAfterDayZero && crossPromo is { cpxBurstConfigured: true } promo && promo.DisplayBurstPromotionForDate(serverTimeNow)) return true;
        if (dailyBonus?.CanClaimBonus() == true && isAfterDayZero)
        {
            gameUI?.ShowDailyBonusPopup();
            return true;
        }
        if (enteredFromGoalsNotification && QRXSeam<IGoalsManager>.instance?.IsGoalsEnabled() == true)
        {
            gameUI?.ShowGoalsUI(null);
            return true;
        }
        return false;
    }

    /// <summary>The largest diamond reward a notification may pay (a notification asking for more pays nothing).</summary>
    public const int maxNotificationRewardAmount = 1000;

    /// <summary>A notification's reward is paid only when it is positive and within <see cref="maxNotificationRewardAmount"/>.</summary>
    public static bool IsPayableNotificationReward(int amount) => amount > 0 && amount <= maxNotificationRewardAmount;

    /// <summary>
    /// Shows the welcome-back popup with the waiting notification data through the game's interface manager;
    /// whether it was shown. The data stays pending until the popup has paid it (<see cref="OnNotificationRewardPaid"/>),
    /// so a popup that could not be shown loses nothing. Data whose reward is not payable (not positive, or above the
    /// cap) is logged and dropped. Without the interface manager, or while a welcome-back popup shows, nothing shows.
    /// </summary>
    public bool CheckShowWelcomeBackPrompt(bool isStartup)
    {
        if (recentNotificationData is not { } data || gameUI is not { } ui) return false;
        if (!IsPayableNotificationReward(data.rewardAmount))
        {
            QRXLogger.LogError($"OrbalonAppManager - the notification reward {data.rewardAmount} is not between 1 and {maxNotificationRewardAmount}; nothing is paid.");
            recentNotificationData = null;
            return false;
        }
        if (ui.IsWelcomeBackPopupShowing()) return false;
        ui.ShowWelcomeBackPopup(data, isStartup);
        return ui.IsWelcomeBackPopupShowing();
    }

    /// <summary>The welcome-back popup has paid the notification's reward: the pending data is cleared.</summary>
    public void OnNotificationRewardPaid(IncentiveNotificationData data)
    {
        if (ReferenceEquals(recentNotificationData, data) || recentNotificationData == data) recentNotificationData = null;
    }

    // ----- the launching intent -----

    /// <summary>Reads the notification data of the launching intent (at start and on resume) and removes it from the intent.</summary>
    protected override void HandleLaunchFromNotification()
    {
        string? data = AndroidLaunchIntent.GetStringExtra(INTENT_DATA_EXTRA);
        if (string.IsNullOrEmpty(data)) return;
        try
        {
            switch (OrbalonNotificationData.Read(data))
            {
                case OrbalonNotificationData.ComeBack comeBack:
                    if (comeBack.day is { } day) LogEvent(new VTLAnalyticEvents.ComebackNotification(day));
                    break;
                case OrbalonNotificationData.GoalsReminder:
                    OnEnteredFromGoalNotification();
                    break;
                case OrbalonNotificationData.Incentive incentive:
                    OnEnteredFromIncentiveNotification(incentive.message, incentive.intervalCode, incentive.reward);
                    break;
            }
        }
        finally { AndroidLaunchIntent.RemoveExtra(INTENT_DATA_EXTRA); }
    }

    /// <summary>The player clicked one of the game's notifications while it runs: its data is read as at a start.</summary>
    public void OnNotificationActivated()
    {
        HandleLaunchFromNotification();
        CheckShowWelcomeBackPrompt(false);
    }

    public void OnEnteredFromIncentiveNotification(string message, string timeIntervalCode, int rewardAmount)
    {
        recentNotificationData = new IncentiveNotificationData(message, timeIntervalCode, rewardAmount);
        LogEvent(new VTLAnalyticEvents.NotificationClicked(message, timeIntervalCode, rewardAmount));
    }

    public void OnEnteredFromGoalNotification() => enteredFromGoalsNotification = true;

    // ----- pause, resume, back key -----

    /// <summary>A game is in progress, no ad is on screen and the boot loading screen is gone.</summary>
    public bool ShouldPauseGameplayOnAppPause()
        => gameLogic?.isGameInProgress == true && !QRXAdParamsProvider.instance.isShowingAd && !HNZLoadingScreenController.isLoadingScreenVisible;

    /// <summary>During a stage the settings menu opens as the pause menu (the framework saves right after).</summary>
    protected override void OnPause()
    {
        base.OnPause();
        if (ShouldPauseGameplayOnAppPause()) gameUI?.ShowSettingsMenu();
        analytics?.OnAppPause();
    }

    /// <summary>Reads the intent again, then the welcome-back popup and (from day one) the daily bonus; the two do not exclude each other.</summary>
    protected override void OnResume()
    {
        base.OnResume();
        analytics?.OnAppResume();
        HandleLaunchFromNotification();
        CheckShowWelcomeBackPrompt(false);
        if (dailyBonus?.CanClaimBonus() == true && isAfterDayZero) gameUI?.ShowDailyBonusPopup();
    }

    /// <summary>
    /// The interface first (a view animating or handling the key: the game's interface manager, or the interface
    /// manager under it while the game's is not there, when a view it shows also keeps the key from the screen);
    /// then by screen: stage select asks to quit, chapter select returns to stage select, gameplay opens the
    /// settings menu. Never moves the task to the back.
    /// </summary>
    protected override void OnAndroidBackButtonPressed()
    {
        if (InterfaceTakesBackKey(gameUI, QRXUIManager.instance)) return;
        if (VTLScreenController.instance is not { } screens) return;
        switch (screens.currentScreen)
        {
            case VTLStageSelectScreen:
                gameUI?.ShowQuitPopup();
                break;
            case VTLChapterSelectScreen:
                screens.TransitionToStageSelectScreen(true, () => screens.OnStageButtonAnimComplete(false));
                break;
            case IGameplayScreen:
                gameUI?.ShowSettingsMenu();
                break;
        }
    }

    /// <summary>Whether the interface manager shows a view (the game's is one of its kind).</summary>
    public static bool IsAnyViewDisplayed() => QRXUIManager.instance is { } views && views.IsViewDisplayed();

    /// <summary>Whether the interface takes the back key (so no screen acts on it): a view animating or handling it, or, with only the interface manager under the game's, a view shown.</summary>
    public static bool InterfaceTakesBackKey(IUIManager? gameInterface, QRXUIManager? views)
    {
        if (gameInterface is not null) return gameInterface.IsViewAnimating() || gameInterface.OnAndroidBackButtonPressed();
        return views is not null && (views.IsViewAnimating() || views.OnAndroidBackButtonPressed() || views.IsViewDisplayed());
    }

    // ----- orientation -----

    protected override void OnEngineSplashScreenDismissed() => LockOrientationAsNeeded();

    /// <summary>Phones are locked to portrait; tablets rotate freely.</summary>
    public void LockOrientationAsNeeded()
    {
        if (QRXAppScreenManager.instance is not { } screen) return;
        screen.LockScreenOrientation(screen.isTablet ? QRXAppScreenManager.ScreenOrientationLock.Auto : QRXAppScreenManager.ScreenOrientationLock.Portrait);
    }

    // ----- privacy -----

    protected void InitializeUserDataRightsManager()
    {
        if (userDataRights is not { } rights) return;
        rights.DoFirstUpdate();
        rights.onConsentAcknowledged.Subscribe(OnConsentAcknowledged);
        rights.onPortabilityRequestSubmitted.Subscribe(OnPortabilityRequestSubmitted);
        rights.onCaliforniaRightsSettingChanged.Subscribe(OnCaliforniaRightsSettingChanged);
        analytics?.RegisterCallbackOnInitialization(HandleAnalyticsInitialized);
    }

    private static bool isUnderCCPA => QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation == QRXUserDataRightsDesignation.CCPA;

    private void OnConsentAcknowledged(bool deniedAtFirst)
        => LogEvent(isUnderCCPA ? new VTLAnalyticEvents.CcpaConfirm(deniedAtFirst) : (QRXIAnalyticsEvent)new VTLAnalyticEvents.GdprConfirm(deniedAtFirst));

    private void OnPortabilityRequestSubmitted()
        => LogEvent(isUnderCCPA ? new VTLAnalyticEvents.CcpaPortabilitySubmit() : (QRXIAnalyticsEvent)new VTLAnalyticEvents.GdprPortabilitySubmit());

    private void OnCaliforniaRightsSettingChanged()
        => LogEvent(new VTLAnalyticEvents.CCPAStatusChange(userDataRights?.CCPA_HasUserOptedOut() ?? false));

    /// <summary>Once the advertising id is known: the two identifier providers (device first), then the manager's start.</summary>
    protected void HandleAnalyticsInitialized()
    {
        QRXUserDeviceInfo.GetAdvertisingIdAsync(_ =>
        {
            if (userDataRights is not { } rights) return;
            rights.RegisterUserDataIdentifierProvider(QRXUserDeviceInfo.AddDeviceIdentifiersToDictionary);
            if (analytics is { } a) rights.RegisterUserDataIdentifierProvider(a.RegisterUserIdentifiers);
            rights.Initialize(null);
        });
    }

    // ----- analytics, crash reports, support -----

    public void SendStartAnalyticEvent()
        => LogEvent(new VTLAnalyticEvents.Start(gameLogic?.playerProgress.GetNumStagesDealt() ?? 0, analytics?.GetAppInstallFlags() ?? 0));

    public void OnDevicePerformanceLow()
    {
        if (gameLogic?.isGameInProgress == true) LogEvent(new VTLAnalyticEvents.BadAd());
    }

    public override void LaunchSource(string argLaunchSource) => LogEvent(new VTLAnalyticEvents.LaunchSource(argLaunchSource));

    protected override void UpdateCrashReporterKeyValues()
    {
        base.UpdateCrashReporterKeyValues();
        SetCrashReportKey(CUSTOMER_INFO_CRASH_KEY, GetCustomerSupportInfoString());
    }

    /// <summary>One "{name}={value}" line per support metadata entry; during a game also the bricks, the score and the star thresholds.</summary>
    public string GetCustomerSupportInfoString()
    {
        var text = new StringBuilder();
        if (customerService is { } support)
            foreach (var (name, value) in support.GetCurrMetaData())
                text.Append(string.Format(CultureInfo.InvariantCulture, "{0}={1}", name, value)).Append('\n');
        if (gameLogic is { isGameInProgress: true } logic)
        {
            var score = logic.score;
            text.Append("Total Orbalons On Level=").Append(score.currentScoreData.totalBricksForLevel.ToString(CultureInfo.InvariantCulture)).Append('\n');
            text.Append("Current Total Score=").Append(score.currentTotalScore.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var t = score.GetStarThresholds();
            text.Append(string.Format(CultureInfo.InvariantCulture, "Star Thresholds={0}, {1}, {2}", t[0], t[1], t[2])).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Copies the ad parameter "Hints" to the engine preference the boot loading screen reads on the next launch.</summary>
    public void SetLoadingScreenHintTextOnAdParamsReady()
    {
        string hints = QRXAdParamsProvider.instance.GetAdParamString(HINTS_PREFERENCE_KEY, "") ?? "";
        EngineRuntime.Current.Preferences.SetString(HINTS_PREFERENCE_KEY, hints);
    }

    public static string BoolToOnOff(bool value) => value ? "On" : "Off";

    // ----- the framework's questions -----

    protected override void LaunchUrl(string launchUrl)
    {
        base.LaunchUrl(launchUrl);
        QRXSeam<IRestoreLinks>.instance?.AttemptRestoreFromUrl(launchUrl);
    }

    /// <summary>The support desk's keys and addresses; those of the local desk in this build.</summary>
    public static QRXHelpshiftConfig supportConfig = new() { apiKey = "local", domainName = "localhost", appID = "vantorel" };

    /// <summary>The link manager follows the first update and the dismissed views from the first frame on.</summary>
    protected override void Start()
    {
        (QRXSeam<ILinkManager>.instance as QRXLinkManager)?.Start(this, QRXUIManager.instance);
        base.Start();
        runningLinksRestore = true;
    }

    /// <summary>Set after the start: the launching link has restored through <see cref="LaunchUrl"/> already.</summary>
    private bool runningLinksRestore;

    /// <summary>A link that comes while the game runs goes to the link manager and restores as a launching link does.</summary>
    protected override void OnDeepLinkActivated(string link)
    {
        base.OnDeepLinkActivated(link);
        if (runningLinksRestore && IsValidLaunchUrl(link)) QRXSeam<IRestoreLinks>.instance?.AttemptRestoreFromUrl(link);
    }

    public override string GetAppTitle() => APP_TITLE;
    public override string GetAppStoreID() => appStoreId;
    public override bool IsRightHandedMode() => true;
}

/// <summary>The ad manager's questions, answered by the game.</summary>
public abstract class HNZStandardAdManagerAppDelegate : QRXIAdManagerAppDelegate
{
    public abstract bool IsRunningOnTablet();
    public abstract bool IsAudioEnabled();

    /// <summary>The crash data becomes a crash-report custom key.</summary>
    public virtual void LogAdCrashData(string key, string value) => QRXAppManager.SetCrashReportKey(key, value);
}

public class OrbalonAdManagerAppDelegate : HNZStandardAdManagerAppDelegate
{
    public override bool IsRunningOnTablet() => QRXAppScreenManager.instance?.isTablet ?? QRXUtil.IsDeviceTablet();
    public override bool IsAudioEnabled() => OrbalonUserSettings.instance.areSoundsEnabled;
}
