using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// When the application was installed and the running version first started, which versions have run, and on
/// how many calendar days the player has played since the last update. Loading it detects a fresh install and a
/// new version. All values are static and live for the run.
/// </summary>
public sealed class QRXAppSessionInfo
{
    public const string FRESH_INSTALL_TIME_KEY = "FreshInstallTime";
    public const string CURR_VERSION_INSTALL_TIME_KEY = "CurrVersionInstallTime";
    public const string GAME_LAST_RAN_TIME_KEY = "GameLastRanTime";
    public const string LAST_APP_VERSION_RAN_KEY = "LastAppVersionRan";
    public const string OLDEST_APP_VERSION_RAN_KEY = "OldestAppVersionRan";
    public const string REAL_DAYS_PLAYED_KEY = "RealDaysPlayedSinceLastUpdate";
    public const string LAST_REAL_DAY_PLAYED_KEY = "LastRealDayPlayed";
    public const string IS_EXISTING_USER_KEY = "IsExistingUser";

    private static QRXAppSessionInfo? _instance;
    private static DateTime? _gameBootDateTime;
    private static EngineRuntime? _run;

    private QRXAppSessionInfo() { }

    /// <summary>The one record, made on first use. A new engine runtime (a new host) is a new run with a fresh record.</summary>
    public static QRXAppSessionInfo instance
    {
        get
        {
            var run = EngineRuntime.CurrentOrNull;
            if (_instance is not null && !ReferenceEquals(run, _run)) ResetForNewRun();
            if (_instance is null)
            {
                _run = run;
                _instance = new QRXAppSessionInfo();
                _ = gameBootDateTime;
            }
            return _instance;
        }
    }

    public static bool isFreshInstall { get; set; }
    public static DateTime freshInstallDateTime { get; set; }
    public static DateTime currVersionInstallDateTime { get; set; }
    public static DateTime gameLastRanDateTime { get; set; }
    public static string? oldestAppVersionRan { get; set; }
    public static string? lastAppVersionRan { get; set; }
    public static int realDaysPlayedSinceLastUpdate { get; set; }
    public static DateTime lastRealDayPlayed { get; private set; }
    public static bool isExistingUser { get; set; }

    /// <summary>The start of this run (fixed the first time the session record is used); saved as "GameLastRanTime".</summary>
    public static DateTime gameBootDateTime => _gameBootDateTime ??= QRXDateTime.Now;

    /// <summary>Starts the record afresh, as at the start of a run (tests).</summary>
    internal static void ResetForNewRun()
    {
        _instance = null;
        _gameBootDateTime = null;
        isFreshInstall = false;
        freshInstallDateTime = default;
        currVersionInstallDateTime = default;
        gameLastRanDateTime = default;
        oldestAppVersionRan = null;
        lastAppVersionRan = null;
        realDaysPlayedSinceLastUpdate = 0;
        lastRealDayPlayed = default;
        isExistingUser = false;
    }

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetDateTime(FRESH_INSTALL_TIME_KEY, freshInstallDateTime);
        argWriter.SetDateTime(CURR_VERSION_INSTALL_TIME_KEY, currVersionInstallDateTime);
        argWriter.SetDateTime(GAME_LAST_RAN_TIME_KEY, gameBootDateTime);
        argWriter.SetString(LAST_APP_VERSION_RAN_KEY, QRXUtil.versionFull);
        argWriter.SetString(OLDEST_APP_VERSION_RAN_KEY, oldestAppVersionRan ?? QRXUtil.versionFull);
        argWriter.SetInt(REAL_DAYS_PLAYED_KEY, realDaysPlayedSinceLastUpdate);
        argWriter.SetDateTime(LAST_REAL_DAY_PLAYED_KEY, lastRealDayPlayed);
        argWriter.SetBool(IS_EXISTING_USER_KEY, isExistingUser);
    }

    public void LoadMyData(QRXIStorageReader argReader, Action? argFreshInstallCallback, Action? argNewVersionCallback)
    {
        var running = QRXUtil.versionFull;
        if (!argReader.HasKey(FRESH_INSTALL_TIME_KEY))
        {
            isFreshInstall = true;
            freshInstallDateTime = QRXDateTime.Now;
            gameLastRanDateTime = freshInstallDateTime;
            currVersionInstallDateTime = freshInstallDateTime;
            oldestAppVersionRan = running;
            argFreshInstallCallback?.Invoke();
            return;
        }

        freshInstallDateTime = argReader.GetDateTime(FRESH_INSTALL_TIME_KEY, DateTime.MinValue);
        currVersionInstallDateTime = argReader.GetDateTime(CURR_VERSION_INSTALL_TIME_KEY, DateTime.MinValue);
        gameLastRanDateTime = argReader.GetDateTime(GAME_LAST_RAN_TIME_KEY, gameBootDateTime);
        lastAppVersionRan = NullIfAbsent(argReader, LAST_APP_VERSION_RAN_KEY);
        oldestAppVersionRan = argReader.GetString(OLDEST_APP_VERSION_RAN_KEY, lastAppVersionRan ?? running);
        realDaysPlayedSinceLastUpdate = argReader.GetInt(REAL_DAYS_PLAYED_KEY, 0);
        lastRealDayPlayed = argReader.GetDateTime(LAST_REAL_DAY_PLAYED_KEY, DateTime.MinValue);
        isExistingUser = argReader.GetBool(IS_EXISTING_USER_KEY, false);

        var today = QRXDateTime.Today;
        if (lastAppVersionRan is null || lastAppVersionRan != running)
        {
            isExistingUser = true;
            currVersionInstallDateTime = QRXDateTime.Now;
            realDaysPlayedSinceLastUpdate = 1;
            lastRealDayPlayed = today;
            argNewVersionCallback?.Invoke();
            return;
        }

        if (today > lastRealDayPlayed.Date)
        {
            realDaysPlayedSinceLastUpdate++;
            lastRealDayPlayed = today;
        }
    }

    private static string? NullIfAbsent(QRXIStorageReader reader, string key)
        => reader.HasKey(key) ? reader.GetString(key, null!) : null;
}
