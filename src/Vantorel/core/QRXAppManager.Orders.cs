using Vantorel.Analytics;
using Vantorel.UI;

namespace Vantorel.Core;

// The application manager's fixed orders and the managers it reaches, all in this one file.
// A manager joins an order with one line; a neighbour that does not exist yet is reached through its seam
// (QRXSeam<T>, interfaces in core/ named after them) and skipped while nobody fills it. Managers that are absent at
// run time (a scene without them) give null and are skipped.
// The game's managers (after the core's) are in the orders of OrbalonAppManager (game_shell), and the managers placed
// in the main scene in MainSceneBuilder.Build.
public abstract partial class QRXAppManager
{
    /// <summary>The core managers, in the order of their first update and of every per-frame update.</summary>
    protected static QRXIManager?[] CoreManagers()
    {
        // Filled afresh at every call (a manager may have come or gone); one kept array, as it is asked every frame.
        var managers = coreManagers;
        managers[0] = QRXTimerManager.instance;
        managers[1] = QRXAppScreenManager.instance;
        managers[2] = QRXInputManager.instance;
        managers[3] = QRXTweenManager.instance;
        managers[4] = QRXUIManager.instance;
        return managers;
    }

    private static readonly QRXIManager?[] coreManagers = new QRXIManager?[5];

    /// <summary>Managers of the core whose keys are saved and loaded after the session record, in order.</summary>
    protected static IEnumerable<QRXISaveable?> SavedManagers()
    {
        yield break;
    }

    // ----- the store -----

    private static QRXStorageManager StorageManager
        => QRXStorageManager.instance ?? throw new InvalidOperationException("There is no storage manager in the scene.");

    protected static QRXIStorageWriter GetAndResetStorageWriter(string folder) => StorageManager.GetAndResetStorageWriter(folder);
    protected static bool WriteStorageValues(string folder) => StorageManager.WriteStorageValues(folder);
    protected static QRXIStorageReader GetAndReloadStorageReader(string folder) => StorageManager.GetAndReloadStorageReader(folder);

    /// <summary>The store's one failure event, as a subscription.</summary>
    private static (Action<Action<string, string>> subscribe, Action<Action<string, string>> unsubscribe) SaveLoadFailureEvent()
        => (h => QRXPlayerPrefs.onSaveLoadFailure += h, h => QRXPlayerPrefs.onSaveLoadFailure -= h);

    private static void DeleteSaveFilesInKnownFolders() => QRXFileSaveLoad.DeleteAllFilesOnDiskInKnownDirectories();

    private static void DeleteAllPreferences() => QRXPlayerPrefsSaveLoad.DeleteKnownPlayerDataFromPlayerPrefs();

    // ----- frame-rate limiter -----

    /// <summary>The tween manager's test whether a frame-rate-blocking tween runs (a stable delegate, so adding it twice adds it once).</summary>
    protected static Func<bool>? TweenFrameRateBlocker() => QRXTweenManager.instance is { } tweens ? tweens.AreBlockFrameRateTweenersActive : null;

    /// <summary>Calls <paramref name="onTouch"/> on the input manager's touch-started, -ended, -happening and -became-drag events.</summary>
    private static void SubscribeToTouchEvents(Action onTouch)
    {
        var input = QRXInputManager.instance;
        if (input is null) return;
        input.onTouchStarted.Subscribe(_ => onTouch());
        input.onTouchEnded.Subscribe(_ => onTouch());
        input.onTouchHappening.Subscribe(_ => onTouch());
        input.onTouchBecameDrag.Subscribe(onTouch);
    }

    // ----- neighbours: A/B tests, analytics, links, notifications, interface -----

    /// <summary>The A/B-test manager's first update, then its tests with the fresh-install flag.</summary>
    private static void InitializeABTests(bool isFreshInstall)
    {
        if (QRXABTestManager.instance is not { } abTests) return;
        abTests.DoFirstUpdate();
        abTests.InitializeTests(isFreshInstall);
    }

    /// <summary>Hands a launch link's "abtest" and "abbucket" parameters (null when absent) to the A/B-test manager.</summary>
    private static void HandleABTestLaunchUrl(string? abTest, string? abBucket) => QRXABTestManager.instance?.HandleLaunchUrl(abTest, abBucket);

    /// <summary>Registers <paramref name="callback"/> with the analytics manager for when every provider is ready.</summary>
    private static void RegisterAnalyticsInitializedCallback(Action callback) => QRXAnalyticsManager.instance?.RegisterCallbackOnInitialization(callback);

    /// <summary>The event warehouse provider's device identifier; empty while unknown.</summary>
    private static string EventWarehouseDeviceId() => QRXSeam<IEventWarehouseDevice>.instance?.EventWarehouseDeviceId ?? "";

    internal static void SetCrashReportKey(string key, string value) => QRXSeam<ICrashReportKeys>.instance?.SetCustomKey(key, value);

    /// <summary>Hands a valid deep link to the link manager, when it exists.</summary>
    private static void HandOverDeepLink(string link) => QRXSeam<IDeepLinkReceiver>.instance?.OnLinkReceived(link);

    private static void ClearLocalNotifications() => QRXSeam<ILocalNotifications>.instance?.ClearAllLocalNotifications();

    /// <summary>True when the interface manager is animating a view or its own back-key handling consumed the key.</summary>
    private static bool InterfaceManagerHandlesBackKey() => QRXUIManager.instance is { } ui && (ui.OnAndroidBackButtonPressed() || ui.IsViewAnimating());
}
