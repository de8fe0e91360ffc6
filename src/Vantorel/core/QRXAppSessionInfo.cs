using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// When the application was installed and the running version first started, which versions have run, and on
/// how many calendar days the player has played since the last update. Loading it detects a fresh install and a
/// new version. All values are static and belong to the running world.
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

    /// <summary>The record of one running world; a new world (a new host) is a new run with a fresh record.</summary>
    private sealed class Run
    {
        public QRXAppSessionInfo? instance;
        public DateTime? gameBootDateTime;
        public bool isFreshInstall, isExistingUser;
        public DateTime freshInstallDateTime, currVersionInstallDateTime, gameLastRanDateTime, lastRealDayPlayed;
        public string? oldestAppVersionRan, lastAppVersionRan;
        public int realDaysPlayedSinceLastUpdate;
    }

    private static readonly RuntimeLocal<Run> run = new(() => new Run());

    private QRXAppSessionInfo() { }

    /// <summary>The one record of the running world, made on first use.</summary>
    public static QRXAppSessionInfo instance
    {
        get
        {
            var r = run.Value;
            if (r.instance is null)
            {
                r.instance = new QRXAppSessionInfo();
                _ = gameBootDateTime;
            }
            return r.instance;
        }
    }

    public static bool isFreshInstall { get => run.Value.isFreshInstall; set => run.Value.isFreshInstall = value; }
    public static DateTime freshInstallDateTime { get => run.Value.freshInstallDateTime; set => run.Value.freshInstallDateTime = value; }
    public static DateTime currVersionInstallDateTime { get => run.Value.currVersionInstallDateTime; set => run.Value.currVersionInstallDateTime = value; }
    public static DateTime gameLastRanDateTime { get => run.Value.gameLastRanDateTime; set => run.Value.gameLastRanDateTime = value; }
    public static string? oldestAppVersionRan { get => run.Value.oldestAppVersionRan; set => run.Value.oldestAppVersionRan = value; }
    public static string? lastAppVersionRan { get => run.Value.lastAppVersionRan; set => run.Value.lastAppVersionRan = value; }
    public static int realDaysPlayedSinceLastUpdate { get => run.Value.realDaysPlayedSinceLastUpdate; set => run.Value.realDaysPlayedSinceLastUpdate = value; }
    public static DateTime lastRealDayPlayed { get => run.Value.lastRealDayPlayed; private set => run.Value.lastRealDayPlayed = value; }
    public static bool isExistingUser { get => run.Value.isExistingUser; set => run.Value.isExistingUser = value; }

    /// <summary>The start of this run (fixed the first time the session record is used); saved as "GameLastRanTime".</summary>
    public static DateTime gameBootDateTime => run.Value.gameBootDateTime ??= QRXDateTime.Now;

    /// <summary>Starts the record afresh within the running world, as at the start of a run (tests that play a second run).</summary>
    internal static void ResetForNewRun() => run.Value = new Run();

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
        oldestAppVersionRan = argReader.GetShortString(nameof(QRXAppSessionInfo), OLDEST_APP_VERSION_RAN_KEY, lastAppVersionRan ?? running);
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
        => reader.HasKey(key) ? reader.GetShortString(nameof(QRXAppSessionInfo), key, null!) : null;
}
