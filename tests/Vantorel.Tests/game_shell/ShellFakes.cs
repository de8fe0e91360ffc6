using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.Tests.Core;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>One line per call a neighbour of the application manager receives, shared by all fakes of a test.</summary>
public sealed class CallLog
{
    public readonly List<string> lines = new();
    public void Add(string line) => lines.Add(line);
    /// <summary>
    /// Matches by ordinal prefix and keeps the order of the calls. The result is a new list, so
    /// clearing the log later does not change it.
    /// </summary>
    public List<string> Of(string prefix) => lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// <summary>A manager that records its four calls; its save writes one key named after it, its load reads it.</summary>
public class FakeManager(string name, CallLog log) : QRXIManager
{
    /// <summary>
    /// The initialisers read the constructor parameters, while the methods below read these fields
    /// of the same name.
    /// </summary>
    public readonly string name = name;
    protected readonly CallLog log = log;
    public virtual void DoFirstUpdate() => log.Add(name + ".first");
    public virtual void DoUpdate(QRXTimeVals timeVals) => log.Add(name + ".update");
    public virtual void SaveMyData(QRXIStorageWriter writer) => writer.SetBool(name, true);
    /// <summary>
    /// The value read is dropped; only the request for the key matters, because a recording storage
    /// notes it.
    /// </summary>
    public virtual void LoadMyData(QRXIStorageReader reader) => reader.GetBool(name, false);
}

/// <summary>
/// Keeps the events themselves as well as their names, so a test can check either the order or the
/// contents. Callbacks run at once inside the call, so no test has to wait for initialisation or
/// for the device id.
/// </summary>
public sealed class FakeAnalytics(CallLog log) : FakeManager("analytics", log), IAnalyticsManager
{
    public readonly List<QRXIAnalyticsEvent> events = new();
    public string warehouseId = "warehouse-id";
    public void LogEvent(QRXIAnalyticsEvent analyticsEvent) { events.Add(analyticsEvent); log.Add("analytics.log " + QRXAnalyticsManager.GetBreadcrumbNameForAnalyticsEvent(analyticsEvent)); }
    /// <summary>
    /// The line is logged before the callback runs, so whatever the callback logs comes after it.
    /// </summary>
    public void RegisterCallbackOnInitialization(Action callback) { log.Add("analytics.onInitialized"); callback(); }
    public void RegisterUserIdentifiers(IDictionary<string, string> identifiers) => identifiers["analytics"] = "user";
    public void OnAppPause() => log.Add("analytics.pause");
    public void OnAppResume() => log.Add("analytics.resume");
    public void GetEventWarehouseDeviceIdAsync(Action<string> callback) { log.Add("analytics.warehouseId"); callback(warehouseId); }
    public long GetAppInstallFlags() => 0;
    public IEnumerable<string> Names => events.Select(QRXAnalyticsManager.GetBreadcrumbNameForAnalyticsEvent);

    /// <summary>The event's warehouse row as the warehouse would receive it.</summary>
    public static QRXDeliveredEvent Row(QRXIAnalyticsEvent e) => QRXAnalyticsDelivery.Fill(e).Single(d => d.service == QRXAnalyticsService.Warehouse);
}

public sealed class FakeAds(CallLog log) : FakeManager("ads", log), IAdManager
{
    /// <summary>
    /// Stays null until InitializeAds is called; a test can then call the application back through
    /// it as the ad code would.
    /// </summary>
    public QRXIAdManagerAppDelegate? appDelegate;
    public readonly List<bool> audioSwitches = new();
    public void InitializeAds(bool doLoadAds, QRXIAdManagerAppDelegate argDelegate) { appDelegate = argDelegate; log.Add($"ads.initialize {doLoadAds}"); }
    public void SetAdAudioEnabled(bool enabled) { audioSwitches.Add(enabled); log.Add($"ads.audio {enabled}"); }
    public void ActivateRewardedAds() => log.Add("ads.activateRewarded");
    public QRXIRewardedAdEventHandler? rewardedAdEventHandler { get; set; }
    public bool adsEnabled = true;
    public bool AreAdsEnabled() => adsEnabled;
    public QRXInternalBannerAdDefinition? internalBannerAdDefinition { get; } = new();
    public void ShowBannerAd(QRXBannerAdPosition position) => log.Add("ads.showBanner " + position);
    public void DismissBannerAd() => log.Add("ads.dismissBanner");
}

public sealed class FakeSupport(CallLog log) : FakeManager("support", log), ICustomerServiceManager
{
    public List<KeyValuePair<string, object?>> metadata = new();
    public IEnumerable<KeyValuePair<string, object?>> GetCurrMetaData() => metadata;
}

public sealed class FakeUserDataRights(CallLog log) : FakeManager("udr", log), IUserDataRightsManager
{
    public QRXEvent<bool> onConsentAcknowledged { get; } = new();
    public QRXEvent onPortabilityRequestSubmitted { get; } = new();
    public QRXEvent onCaliforniaRightsSettingChanged { get; } = new();
    public bool optedOut;
    /// <summary>
    /// Providers are collected but not called; a test invokes them itself with its own dictionary.
    /// </summary>
    public readonly List<Action<IDictionary<string, string>>> providers = new();
    public bool CCPA_HasUserOptedOut() => optedOut;
    public void RegisterUserDataIdentifierProvider(Action<IDictionary<string, string>> provider) { providers.Add(provider); log.Add("udr.provider"); }
    /// <summary>
    /// The callback is not invoked, so the world stays as if the server had not answered yet.
    /// </summary>
    public void Initialize(Action<bool>? onServerResponse) => log.Add("udr.initialize");
}

public sealed class FakeFlags : IUserDataRightsFlagHandler
{
    public QRXUserDataRightsDesignation currentUserDataRightsDesignation { get; set; }
    public void PerformGDPRConsentLogicMigration() { }
    public void SetIABUSPrivacyString(bool argSaveStorage) { }
}

public sealed class FakeNotifications(CallLog log) : INotificationManager
{
    public void DoFirstUpdate() => log.Add("notifications.first");
}

public sealed class FakeUI(CallLog log) : IUIManager
{
    /// <summary>
    /// Both start false: no view is animating, and the back key is reported as not handled by the
    /// UI.
    /// </summary>
    public bool animating, handlesBackKey;
    public readonly List<IncentiveNotificationData> welcomeBack = new();
    public bool IsViewAnimating() => animating;
    public bool OnAndroidBackButtonPressed() { log.Add("ui.back"); return handlesBackKey; }
    public void ShowQuitPopup() => log.Add("ui.quitPopup");
    public void ShowSettingsMenu() => log.Add("ui.settings");
    /// <summary>Shown as the game's popup is: it appears and pays at once, which clears the pending data.</summary>
    public void ShowWelcomeBackPopup(IncentiveNotificationData data, bool delayAnimation)
    {
        welcomeBack.Add(data);
        log.Add($"ui.welcomeBack {delayAnimation}");
        // Set before the reward is paid, so code that runs during the payment already sees the
        // popup as showing. Nothing in this class sets it back to false; a test has to do that.
        welcomeBackShowing = true;
        // The payment goes straight to the running game, and is skipped when there is no game
        // instance.
        OrbalonAppManager.gameInstance?.OnNotificationRewardPaid(data);
    }
    public bool welcomeBackShowing;
    public bool IsWelcomeBackPopupShowing() => welcomeBackShowing;
    public void ShowDailyBonusPopup() => log.Add("ui.dailyBonus");
    public void ShowGoalsUI(Action? onDonePressed) => log.Add("ui.goals");
    public void OnLoadingScreenDismissed() => log.Add("ui.loadingScreenDismissed");
    public void SaveMyData(QRXIStorageWriter writer) => writer.SetBool("ui", true);
    public void LoadMyData(QRXIStorageReader reader) => reader.GetBool("ui", false);
}

/// <summary>
/// One class serves three seams; the name passed in keeps their log lines and storage keys apart.
/// </summary>
public sealed class FakeSaveable(string name, CallLog log) : FakeManager(name, log), IPowerUpManager, IBoostManager, IDailyBonusManager
{
    public bool canClaim;
    public bool CanClaimBonus() => canClaim;
}

public sealed class FakeCrossPromo(CallLog log) : FakeManager("crossPromo", log), ICrossPromoManager
{
    public bool cpxBurstConfigured { get; set; }
    public bool showsBurst = true;
    /// <summary>
    /// Logs the attempt whatever the outcome; showsBurst only decides the answer, so a test can
    /// make the promotion decline.
    /// </summary>
    public bool DisplayBurstPromotionForDate(DateTime date) { log.Add("crossPromo.burst"); return showsBurst; }
    public void Initialize(string eventWarehouseDeviceId) => log.Add("crossPromo.initialize " + eventWarehouseDeviceId);
}

public sealed class FakeUpdatePrompt(CallLog log) : IUpdateAppPrompt
{
    public bool due;
    /// <summary>
    /// Answers with due, which starts false, so by default the attempt is logged but no prompt is
    /// shown.
    /// </summary>
    public bool AttemptToShow() { log.Add("updatePrompt.attempt"); return due; }
    public void SaveMyData(QRXIStorageWriter writer) => writer.SetBool("updatePrompt", true);
    public void LoadMyData(QRXIStorageReader reader) => reader.GetBool("updatePrompt", false);
}

public sealed class FakeComeBackProvider : IComeBackNotificationProvider
{
    public string[] texts = Array.Empty<string>();
    public void RefreshComeBackNotifications() { }
}

public sealed class RecordingThreadManager : QRXThreadManager
{
    /// <summary>
    /// Filled in only after AddComponent returns, so the calls use ?. and anything that happens
    /// earlier goes unrecorded.
    /// </summary>
    public CallLog? log;
    public override void DoFirstUpdate() => log?.Add("thread.first");
    /// <summary>
    /// The base update still runs after the line is logged, so the manager's normal update work is
    /// not lost to the recording.
    /// </summary>
    public override void DoUpdate(QRXTimeVals argTimeVals) { log?.Add("thread.update"); base.DoUpdate(argTimeVals); }
    /// <summary>
    /// Writes only a marker key instead of the base class's data, which keeps the expected key
    /// order short.
    /// </summary>
    public override void SaveMyData(QRXIStorageWriter argWriter) => argWriter.SetBool("thread", true);
    public override void LoadMyData(QRXIStorageReader argReader) => argReader.GetBool("thread", false);
}

public sealed class RecordingABTestManager : VTLABTestManager
{
    /// <summary>
    /// The first update, the initialisation and the load also run the base code, because later
    /// steps build on them. The per-frame update, the save and the link collapse are only recorded.
    /// </summary>
    public CallLog? log;
    /// <summary>No authored definitions: the order tests read only the marker key.</summary>
    public RecordingABTestManager() => configAssets = new();
    public override void DoFirstUpdate() { log?.Add("ab.first"); base.DoFirstUpdate(); }
    public override void InitializeTests(bool isNewUser) { log?.Add($"ab.initialize {isNewUser}"); base.InitializeTests(isNewUser); }
    public override void DoUpdate(QRXTimeVals argTimeVals) => log?.Add("ab.update");
    public override void SaveMyData(QRXIStorageWriter argWriter) => argWriter.SetBool("ab", true);
    /// <summary>
    /// The marker is read before the base load, so it marks where this manager's turn begins in the
    /// key order.
    /// </summary>
    public override void LoadMyData(QRXIStorageReader argReader) { argReader.GetBool("ab", false); base.LoadMyData(argReader); }
    protected override void CollapseByLaunchUrl(string testName, string bucketName) => log?.Add($"ab.linkCollapse {testName} {bucketName}");
}

/// <summary>The game logic with its four manager calls recorded instead of run.</summary>
public sealed class RecordingGameLogic : VTLGameLogic
{
    public CallLog? log;
    public override void DoFirstUpdate() => log?.Add("gameLogic.first");
    public override void DoUpdate(QRXTimeVals argTimeVals) => log?.Add("gameLogic.update");
    public override void SaveMyData(QRXIStorageWriter argWriter) => argWriter.SetBool("gameLogic", true);
    public override void LoadMyData(QRXIStorageReader argReader) => argReader.GetBool("gameLogic", false);
}

/// <summary>Sets the boot loading screen's visibility flag as the loading screen does.</summary>
public abstract class LoadingScreenFlag : HNZLoadingScreenController
{
    /// <summary>
    /// Works through inheritance and needs no instance. The flag is static, so a test that sets it
    /// has to think of the tests that follow.
    /// </summary>
    public static void Set(bool visible) => isLoadingScreenVisible = visible;
}

public sealed class RecordingAudioManager : VTLAudioManager
{
    public CallLog? log;
    public override void DoFirstUpdate() => log?.Add("audio.first");
    /// <summary>
    /// Logs first and then runs the real audio update, so lines logged during that update follow
    /// this one.
    /// </summary>
    public override void DoUpdate(QRXTimeVals argTimeVals) { log?.Add("audio.update"); base.DoUpdate(argTimeVals); }
}

/// <summary>The game's application manager with the objects it makes replaced by recording ones.</summary>
/// <summary>Makes recording come-back providers and keeps the last one.</summary>
public sealed class FakeComeBackFactory : IComeBackNotificationProviderFactory
{
    public FakeComeBackProvider? made;

    public IComeBackNotificationProvider Create(string appName, string message1, string message2, string message3)
    {
        // Create receives no log, so the line goes through the static one that ShellTestBase sets.
        // The texts are kept in argument order for the tests to compare.
        TestOrbalonAppManager.log?.Add("comeBack.create " + appName);
        return made = new FakeComeBackProvider { texts = new[] { message1, message2, message3 } };
    }
}

public sealed class TestOrbalonAppManager : OrbalonAppManager
{
    /// <summary>
    /// Static so that it can be set before the component exists; the component is created inside
    /// the world, and the factory above uses the same log. ShellTestBase sets it on construction
    /// and clears it on disposal.
    /// </summary>
    public static CallLog? log;
    /// <summary>
    /// Null when the seam holds another kind of factory or when Create has not been called yet.
    /// </summary>
    public FakeComeBackProvider? comeBackProvider => (QRXSeam<IComeBackNotificationProviderFactory>.instance as FakeComeBackFactory)?.made;

    protected override void UpdateStage(QRXTimeVals argTimeVals)
    {
        // Logged before the base call, so the line stands ahead of anything the stage update
        // itself records.
        log?.Add("stage.update");
        base.UpdateStage(argTimeVals);
    }

    protected override bool ShowStartupPrompts()
    {
        // The base runs first because the line carries its result; lines from the individual
        // prompts therefore come before this one.
        bool shown = base.ShowStartupPrompts();
        log?.Add($"startupPrompts {shown}");
        return shown;
    }

    public void SaveTo(QRXIStorageWriter writer) => SaveMyData(writer);
    public void LoadFrom(QRXIStorageReader reader) => LoadMyData(reader);
    /// <summary>
    /// Returns whether the save succeeded, which InstallEarlier asserts before it relies on the
    /// saved state.
    /// </summary>
    public bool Save() => SaveApplicationState(true, false, false);
}

/// <summary>A storage that records the order of the keys written and read.</summary>
public sealed class KeyRecordingStorage : QRXIStorageWriter, QRXIStorageReader
{
    /// <summary>
    /// Reads and writes go into the same list, so use a new instance, or clear the list, between a
    /// save and a load.
    /// </summary>
    public readonly List<string> keys = new();
    /// <summary>
    /// Every read is answered with the default, as from an empty storage, after the key has been
    /// noted.
    /// </summary>
    private T Read<T>(string key, T value) { keys.Add(key); return value; }
    public void SetBool(string key, bool value) => keys.Add(key);
    public void SetFloat(string key, float value) => keys.Add(key);
    public void SetInt(string key, int value) => keys.Add(key);
    public void SetUInt(string key, uint value) => keys.Add(key);
    public void SetLong(string key, long value) => keys.Add(key);
    public void SetString(string key, string value) => keys.Add(key);
    public void SetDateTime(string key, DateTime value) => keys.Add(key);
    /// <summary>
    /// The prefix is dropped, so the nested object's keys appear in the list under their plain
    /// names.
    /// </summary>
    public void SaveMyDataWithPrefix(QRXISaveable objectToSave, string keyPrefix) => objectToSave.SaveMyData(this);
    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue);
    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);
    public uint GetUInt(string key, uint defaultValue) => Read(key, defaultValue);
    public long GetLong(string key, long defaultValue) => Read(key, defaultValue);
    public string GetString(string key, string defaultValue) => Read(key, defaultValue);
    public DateTime GetDateTime(string key, DateTime defaultValue) => Read(key, defaultValue);
    /// <summary>
    /// Always false and not recorded, so code that asks first takes its path for a missing key.
    /// </summary>
    public bool HasKey(string key) => false;
    public void LoadMyDataWithPrefix(QRXISaveable objectToLoad, string keyPrefix) => objectToLoad.LoadMyData(this);
}

/// <summary>
/// A world with the game's application manager and a fake of every neighbour, registered for the world. Saved
/// state goes to a temporary folder; <see cref="InstallEarlier"/> runs a start that saves, so that the next start
/// is not a fresh install.
/// </summary>
public abstract class ShellTestBase : CoreTestBase
{
    protected const double Frame = 1.0 / 60.0;
    /// <summary>
    /// A new directory for each test instance, so saves of tests that run side by side cannot mix.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-shell-").FullName;
    protected readonly CallLog log = new();
    protected FakeAnalytics analytics = null!;
    protected FakeAds ads = null!;
    protected FakeSupport support = null!;
    protected FakeUserDataRights userDataRights = null!;
    protected VTLGameLogic gameLogic = null!;
    protected FakeUI ui = null!;
    protected FakeSaveable powerUps = null!, dailyBonus = null!, boosts = null!;
    protected FakeCrossPromo crossPromo = null!;
    protected FakeUpdatePrompt updatePrompt = null!;
    protected TestOrbalonAppManager app = null!;
    protected RecordingAudioManager audio = null!;

    protected ShellTestBase()
    {
        TestOrbalonAppManager.log = log;
        RegisterNeighbours();
    }

    public override void Dispose()
    {
        // Cleared first, so a component of the world being torn down cannot write to a finished
        // test's log through the static field.
        TestOrbalonAppManager.log = null;
        base.Dispose();
        // The folder goes last, after the base has disposed of its world. An IOException, such as
        // from a file still in use, is swallowed because a leftover temporary folder should not
        // fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates new fakes on each call and replaces both the seams and the fields. InstallEarlier
    /// calls it again, so a reference to a fake taken before that call no longer belongs to the
    /// running world.
    /// </summary>
    private void RegisterNeighbours()
    {
        QRXSeam<IAnalyticsManager>.instance = analytics = new FakeAnalytics(log);
        QRXSeam<IAdManager>.instance = ads = new FakeAds(log);
        QRXSeam<ICustomerServiceManager>.instance = support = new FakeSupport(log);
        QRXSeam<IUserDataRightsManager>.instance = userDataRights = new FakeUserDataRights(log);
        QRXSeam<INotificationManager>.instance = new FakeNotifications(log);
        QRXSeam<IUIManager>.instance = ui = new FakeUI(log);
        QRXSeam<IPowerUpManager>.instance = powerUps = new FakeSaveable("powerUps", log);
        QRXSeam<IDailyBonusManager>.instance = dailyBonus = new FakeSaveable("dailyBonus", log);
        QRXSeam<IBoostManager>.instance = boosts = new FakeSaveable("boosts", log);
        QRXSeam<ICrossPromoManager>.instance = crossPromo = new FakeCrossPromo(log);
        QRXSeam<IUpdateAppPrompt>.instance = updatePrompt = new FakeUpdatePrompt(log);
        QRXSeam<IComeBackNotificationProviderFactory>.instance = new FakeComeBackFactory();
    }

    /// <summary>Places the game's managers (with recording ones where the order is checked) in the running world.</summary>
    /// <summary>Builds the game flow of the world (the recording game logic unless one is given).</summary>
    protected Func<VTLGameLogic>? buildGameLogic;

    protected TestOrbalonAppManager PlaceManagers(HeadlessHost world)
    {
        // Set before the storage manager is added. The folder is the same for each world of a
        // test, which is how a second start finds what the first one saved.
        world.Runtime.Application.PersistentDataPath = folder;
        var managers = new GameObject("Managers");
        managers.AddComponent<RecordingThreadManager>().log = log;
        managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<QRXTimerManager>();
        managers.AddComponent<QRXAppScreenManager>();
        managers.AddComponent<QRXTweenManager>();
        managers.AddComponent<RecordingABTestManager>().log = log;
        audio = managers.AddComponent<RecordingAudioManager>();
        audio.log = log;
        if (buildGameLogic is null)
        {
            var logic = managers.AddComponent<RecordingGameLogic>();
            logic.log = log;
            gameLogic = logic;
        }
        else gameLogic = buildGameLogic();
        // Added last, so the managers it works with are already in the world.
        return managers.AddComponent<TestOrbalonAppManager>();
    }

    protected void Start() => app = PlaceManagers(host);

    /// <summary>An earlier start at the given time that saves (so later starts are not fresh installs).</summary>
    protected void InstallEarlier(DateTime installTime)
    {
        // The clock is moved back only for the earlier run and restored afterwards. A test that
        // passes a date three days ago thus starts its real run three days after the install.
        var keep = now;
        now = installTime;
        // A second world that shares the first one's preferences. The using block ends it before
        // the test's own world is made current again.
        using (var earlier = new HeadlessHost(preferences: host.Runtime.Preferences))
        {
            var first = PlaceManagers(earlier);
            // The start needs frames to run through before there is a state worth saving; the
            // assertion stops the test here if the save fails, instead of letting it continue as a
            // fresh install.
            earlier.StepFrames(2, Frame);
            Assert.True(first.Save());
        }
        // Building the other world changed which runtime is current, and the static session info
        // still describes the earlier run. Both are put right before the real start.
        host.Runtime.MakeCurrent();
        QRXAppSessionInfo.ResetForNewRun();
        now = keep;
        // The list is emptied rather than replaced, because the fakes and the static log hold this
        // same CallLog. The tests then see only calls from the real start.
        log.lines.Clear();
        RegisterNeighbours();
    }
}
