using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>The rewards of the seven days of the daily bonus. Authored under content/DailyBonusConfigs.</summary>
[AssetFolder(FolderName)]
public sealed class DailyBonusConfig : VTLAsset
{
    public const string FolderName = "DailyBonusConfigs";
    public const string DefaultName = "DEFAULT";

    public List<BonusReward> day1Rewards = new(), day2Rewards = new(), day3Rewards = new(), day4Rewards = new(),
        day5Rewards = new(), day6Rewards = new(), day7Rewards = new();

    /// <summary>The seven reward lists, day 1 first.</summary>
    public List<List<BonusReward>> GetAllRewards() =>
        new() { day1Rewards, day2Rewards, day3Rewards, day4Rewards, day5Rewards, day6Rewards, day7Rewards };

    public static DailyBonusConfig? LoadDefault() => PlayfieldContent.TryLoad<DailyBonusConfig>(FolderName, DefaultName);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        var days = GetAllRewards();
        for (int i = 0; i < days.Count; i++)
            if (days[i].Count == 0) yield return ($"day{i + 1}Rewards", "a day pays at least one reward");
    }
}

/// <summary>What the daily bonus asks of the daily-bonus popup.</summary>
public interface VTLIDailyBonusPopup : ISeam
{
    bool IsDailyBonusPopupShowing();
    /// <summary>The manager is ready: the popup refreshes its reward containers.</summary>
    void OnDailyBonusManagerReady();
}

/// <summary>
/// The daily bonus on a seven-day cycle: when the last bonus was claimed, which day comes next, whether one can be
/// claimed now and how long until the next. A new day opens at <see cref="resetHour"/> local time on the calendar
/// day after the last claim; missing days never resets the cycle. Times are the device's local time
/// (<see cref="QRXDateTime.Now"/>, which tests set).
/// </summary>
public class DailyBonusManager : QRXSingletonBehaviour<DailyBonusManager>, IDailyBonusManager, IDailyBonusDays
{
    public const string LAST_CLAIMED_TIME_KEY = "timeLastDailyBonusClaimed";
    public const string LAST_CLAIMED_DAY_KEY = "lastDailyBonusClaimedDay";
    public const int DAYS_IN_CYCLE = 7;

    public int resetHour = 3;
    public DailyBonusConfig? rewardConfig;
    public DateTime lastBonusClaimedTime = DateTime.MinValue;
    /// <summary>The index (0..6) of the day whose rewards are claimed next.</summary>
    public int lastBonusClaimedDay;
    public bool timerNotExpired;

    /// <summary>Raised once when a waiting period is found to have run out.</summary>
    public event Action? onTimerReset;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        QRXSeam<IDailyBonusManager>.instance = this;
        QRXSeam<IDailyBonusDays>.instance = this;
    }

    protected override void Start()
    {
        onTimerReset += PlayTimerResetSound;
        if (QRXSeam<VTLIDailyBonusPopup>.instance is { } popup && popup.IsDailyBonusPopupShowing()) popup.OnDailyBonusManagerReady();
    }

    protected override void OnDestroy()
    {
        onTimerReset -= PlayTimerResetSound;
        if (ReferenceEquals(QRXSeam<IDailyBonusManager>.instance, this)) QRXSeam<IDailyBonusManager>.instance = null;
        if (ReferenceEquals(QRXSeam<IDailyBonusDays>.instance, this)) QRXSeam<IDailyBonusDays>.instance = null;
        base.OnDestroy();
    }

    private static void PlayTimerResetSound()
    {
        if (VTLAudioHooks.instance?.dailyBonusTimerReset is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    public DailyBonusConfig? GetRewardConfig() => rewardConfig;

    /// <summary>
    /// Zero when a bonus can be claimed, else the time to the next opening: <see cref="resetHour"/> o'clock of the
    /// calendar day after the last claim. A clock set back before the last claim counts the claim as made now, so the
    /// wait is at most one day and the reset hour from now, and it counts down.
    /// </summary>
    public TimeSpan GetTimeRemainingToNextClaim()
    {
        var now = QRXDateTime.Now;
        if (lastBonusClaimedTime != DateTime.MinValue && now < lastBonusClaimedTime)
        {
            QRXLogger.LogWarning($"DailyBonusManager - the clock ({now:yyyy-MM-dd HH:mm}) is before the last claim ({lastBonusClaimedTime:yyyy-MM-dd HH:mm}); the claim counts from now");
            lastBonusClaimedTime = now;
        }
        var opening = NextOpening();
        var remaining = opening - now;
        if (remaining <= TimeSpan.Zero)
        {
            if (timerNotExpired)
            {
                timerNotExpired = false;
                onTimerReset?.Invoke();
            }
            return TimeSpan.Zero;
        }
        timerNotExpired = true;
        return remaining;
    }

    private DateTime NextOpening()
    {
        if (lastBonusClaimedTime == DateTime.MinValue) return DateTime.MinValue;
        var date = lastBonusClaimedTime >= DateTime.MaxValue.AddDays(-2) ? DateTime.MaxValue.Date : lastBonusClaimedTime.AddDays(1).Date;
        return date.AddHours(Math.Clamp(resetHour, 0, 23));
    }

    public bool CanClaimBonus() => GetTimeRemainingToNextClaim() == TimeSpan.Zero;

    /// <summary>The popup has claimed the day's rewards: the cycle moves one day on.</summary>
    public void OnBonusClaimed()
    {
        lastBonusClaimedTime = QRXDateTime.Now;
        lastBonusClaimedDay = (lastBonusClaimedDay + 1) % DAYS_IN_CYCLE;
    }

    public int GetLastClaimedDayIndex() => lastBonusClaimedDay;

    /// <summary>1..7 for the day claimed last; 7 right after the cycle wrapped; 0 when nothing was ever claimed.</summary>
    public int GetLastClaimedDayNumber()
    {
        if (lastBonusClaimedDay > 0) return lastBonusClaimedDay;
        return lastBonusClaimedTime == DateTime.MinValue ? 0 : DAYS_IN_CYCLE;
    }

    public int GetNextDayNumber() => lastBonusClaimedDay + 1;

    int IDailyBonusDays.lastClaimedDay => GetLastClaimedDayIndex();
    int IDailyBonusDays.nextClaimDay => GetNextDayNumber();

    /// <summary>The rewards due now (the next day's), or none without a configuration.</summary>
    public IReadOnlyList<BonusReward> GetRewardsDueNow() =>
        rewardConfig?.GetAllRewards()[lastBonusClaimedDay] ?? (IReadOnlyList<BonusReward>)Array.Empty<BonusReward>();

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetDateTime(LAST_CLAIMED_TIME_KEY, lastBonusClaimedTime);
        writer.SetInt(LAST_CLAIMED_DAY_KEY, lastBonusClaimedDay);
    }

    /// <summary>A stored day outside 0..6 is logged and taken modulo the cycle.</summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        lastBonusClaimedTime = reader.GetDateTime(LAST_CLAIMED_TIME_KEY, DateTime.MinValue);
        int day = reader.GetInt(LAST_CLAIMED_DAY_KEY, 0);
        if (day is < 0 or >= DAYS_IN_CYCLE)
        {
            QRXLogger.LogError($"DailyBonusManager - the stored day {day} is not a day of the cycle; day {PlayfieldMath.Modulo(day, DAYS_IN_CYCLE) + 1} is next");
            day = PlayfieldMath.Modulo(day, DAYS_IN_CYCLE);
        }
        lastBonusClaimedDay = day;
    }
}
