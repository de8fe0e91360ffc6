using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The daily challenge: one challenge a calendar day. Keeps every day's status (<see cref="HNZDailyChallengeArchives"/>),
/// decides which days can be played (the first of the previous month to today) and which months viewed (this and the
/// previous one), whether a completion earns a plain or a jeweled crown, and the month's trophy (10 crowns bronze,
/// 20 silver, every day gold). Owns the reminders and prompt records and the crown restore (the other parts of the class).
/// Abstract: a game that brings the feature into play derives from it and supplies how a challenge is dealt. This
/// game has no such class, so no manager exists and nothing of the feature runs.
/// "Today" is the date of the time source given to <see cref="Init"/>; reminders and the month-end notice use the device clock.
/// </summary>
public abstract partial class HNZDailyChallengeManager : QRXSingletonManagerBehaviour<HNZDailyChallengeManager>
{
    public const int NUM_CROWNS_FOR_BRONZE_TROPHY = 10;
    public const int NUM_CROWNS_FOR_SILVER_TROPHY = 20;
    public const string NOTIFICATION_FLAG = "isDailyChallengeReminder";
    public const string SAVE_DATA_NOTIFICATIONS_SCHEDULED_DATE_KEY = "DailyChallengeNotificationScheduledDate";

    private const int NUM_VIEWABLE_MONTHS = 2;

    public const string VIEWED_FIRST_TROPHY_KEY = "HNZ_DAILY_CHALLENGE_VIEWED_FIRST_TROPHY";
    public const string VIEWED_MENU_KEY = "HNZ_DAILY_CHALLENGE_VIEWED_MENU";
    public const string JEWELED_POPUP_KEY = "HNZ_DAILY_CHALLENGE_JEWELED_POPUP";
    public const string LAST_PLAYED_KEY = "HNZ_DAILY_CHALLENGE_LAST_PLAYED";
    public const string ARCHIVE_DATA_KEY = "HNZ_DAILY_CHALLENGE_ARCHIVE_DATA";
    public const string NOTIFICATIONS_ENABLED_KEY = "HNZ_DAILY_CHALLENGE_NOTIFICATIONS_ENABLED";
    public const string NOTIFICATION_HOUR_KEY = "HNZ_DAILY_CHALLENGE_NOTIFICATION_HOUR";
    public const string NOTIFICATION_MIN_KEY = "HNZ_DAILY_CHALLENGE_NOTIFICATION_MIN";
    public const string EXPIRE_POPUP_PREFIX = "HNZ_DAILY_CHALLENGE_EXPIRE_POPUP";
    public const string INGAME_POPUP_PREFIX = "HNZ_DAILY_CHALLENGE_INGAME_POPUP";
    public const string NOTIFICATION_POPUP_PREFIX = "HNZ_DAILY_CHALLENGE_NOTIFICATION_POPUP";
    public const string INTRO_POPUP_PREFIX = "HNZ_DAILY_CHALLENGE_INTRO_POPUP";

    public const string NoTimeProviderForCompletion = "Can't mark the challenge as completed because there is no valid time provider!";
    public const string NoTimeProviderForAvailability = "Can't check if a day is available because no time provider exists";

    private HNZDailyChallengeArchives? dailyChallengeArchives;
    private readonly int _numMaxMonthsPlayableInPast = 1;
    private bool hasBeenInitialized;

    /// <summary>Source of the current moment (given to <see cref="Init"/>).</summary>
    public QRXITimeProvider? timeProvider { get; private set; }

    // configuration assets (the game's content)
    public HNZDailyChallengeAudioHooks? audioHooks;
    public HNZDailyChallengeThemeConfig? themes;
    public HNZTrophyMonthConfig? trophies;
    public HNZDailyChallengeImagesConfig? uiImages;

    public bool hasViewedDailyChallengeMenu { get; set; }
    /// <summary>The trophy room was seen since the first trophy; set only by the game.</summary>
    public bool hasViewedFirstTrophy { get; set; }
    /// <summary>When the calendar was last shown (not stored).</summary>
    public DateTime uiLastShown { get; set; }
    /// <summary>The moment the last daily-challenge game was dealt.</summary>
    public DateTime lastTimeDailyChallengePlayed { get; set; }
    /// <summary>The one-time explanation of plain crowns is still due.</summary>
    public bool needsToSeeNonJeweledPrompt { get; set; } = true;

    public readonly HNZDailyChallengeMonthExpirationNotification monthExpirationNotification;
    public readonly HNZDailyChallengeInGameReminder inGameReminder = new();
    public readonly HNZDailyChallengeNotificationPrompt notificationPrompt = new();
    public readonly HNZDailyChallengesIntroPrompter introPrompt = new();

    public readonly QRXEvent onNotificationsDisabledExternally = new();
    public readonly QRXEvent onFTUEDaily = new();
    public readonly QRXEvent onCalendarUiShown = new();
    public readonly QRXEvent<DateTime> onDailyChallengeDealt = new();
    public readonly QRXEvent<string> onEnabledLocalNotifications = new();
    public readonly QRXEvent onNotificationPrompt1 = new(), onNotificationPrompt2 = new(), onNotificationPrompt3 = new();
    public readonly QRXEvent onNotificationPromptYes1 = new(), onNotificationPromptYes2 = new(), onNotificationPromptYes3 = new();
    public readonly QRXEvent onIntroPromptShown = new(), onIntroPromptDismiss = new(), onIntroPromptPlay = new();

    protected HNZDailyChallengeManager()
    {
        monthExpirationNotification = new HNZDailyChallengeMonthExpirationNotification(this);
    }

    public HNZDailyChallengeArchives archives => dailyChallengeArchives ??= CreateArchives();
    public int numMaxMonthsPlayableInPast => _numMaxMonthsPlayableInPast;
    public int numViewableMonths => NUM_VIEWABLE_MONTHS;

    // ----- the game's operations -----

    public virtual string jeweledCrownMessageBoxIcon => "img_messagebox_daily_challenges";
    public virtual string jeweledCrownReminderMessageBoxBodyText => LocKey.HNZ_DAILY_CHALLENGE_IN_GAME_REMINDER_TEXT.Get();
    protected virtual HNZDailyChallengeArchives CreateArchives() => new();
    /// <summary>The request codes of the reminders, one per reminder day.</summary>
    public abstract int[] GetNotificationRequestCodes();
    public abstract string GetLargeNotificationIcon();
    /// <summary>Deals and starts the challenge of that day.</summary>
    public abstract void PlayDailyChallengeGame(DateTime argDateToPlay);
    public abstract bool IsDailyChallengeInProgress(DateTime argDateToCheck);

    // ----- set-up and state -----

    /// <summary>Keeps the time source, forwards the prompt records' analytics and registers the reminder channel.</summary>
    public void Init(QRXITimeProvider argTimeProvider)
    {
        timeProvider = argTimeProvider;
        introPrompt.triggerAnalytic.Subscribe(OnIntroAnalytic);
        notificationPrompt.sendAnalytic.Subscribe(OnNotificationPromptAnalytic);
        if (QRXNotificationManager.instance is { } notifications)
        {
            notifications.RegisterNotificationChannel(new QRXNotificationChannel(LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_TITLE.Get(),
                NOTIFICATION_CHANNEL_ID, LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_BODY.Get(), 2, GetNotificationRequestCodes()));
            VerifyNotificationsEligibility();
        }
    }

    public override void DoFirstUpdate()
    {
        ApplyParkedCrownRestore();
        hasBeenInitialized = true;
    }

    /// <summary>A manager exists and its first update has run.</summary>
    public static bool IsInitialized() => instance is { hasBeenInitialized: true };

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        hasViewedFirstTrophy = argReader.GetBool(VIEWED_FIRST_TROPHY_KEY, false);
        hasViewedDailyChallengeMenu = argReader.GetBool(VIEWED_MENU_KEY, false);
        needsToSeeNonJeweledPrompt = argReader.GetBool(JEWELED_POPUP_KEY, true);
        lastTimeDailyChallengePlayed = argReader.GetDateTime(LAST_PLAYED_KEY, default);
        argReader.LoadMyDataWithPrefix(monthExpirationNotification, EXPIRE_POPUP_PREFIX);
        argReader.LoadMyDataWithPrefix(inGameReminder, INGAME_POPUP_PREFIX);
        argReader.LoadMyDataWithPrefix(notificationPrompt, NOTIFICATION_POPUP_PREFIX);
        argReader.LoadMyDataWithPrefix(introPrompt, INTRO_POPUP_PREFIX);
        archives.OverwriteFromJson(argReader.GetString(ARCHIVE_DATA_KEY, ""));
        notificationsEnabled = argReader.GetBool(NOTIFICATIONS_ENABLED_KEY, false);
        notificationHour = argReader.GetIntInRange(nameof(HNZDailyChallengeManager), NOTIFICATION_HOUR_KEY, DEFAULT_NOTIFICATION_HOUR, 0, 23);
        notificationMinute = argReader.GetIntInRange(nameof(HNZDailyChallengeManager), NOTIFICATION_MIN_KEY, DEFAULT_NOTIFICATION_MIN, 0, 59);
        notificationsScheduledDate = argReader.GetDateTime(SAVE_DATA_NOTIFICATIONS_SCHEDULED_DATE_KEY, default);
    }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetBool(VIEWED_FIRST_TROPHY_KEY, hasViewedFirstTrophy);
        argWriter.SetBool(VIEWED_MENU_KEY, hasViewedDailyChallengeMenu);
        argWriter.SetBool(JEWELED_POPUP_KEY, needsToSeeNonJeweledPrompt);
        argWriter.SetDateTime(LAST_PLAYED_KEY, lastTimeDailyChallengePlayed);
        argWriter.SaveMyDataWithPrefix(monthExpirationNotification, EXPIRE_POPUP_PREFIX);
        argWriter.SaveMyDataWithPrefix(inGameReminder, INGAME_POPUP_PREFIX);
        argWriter.SaveMyDataWithPrefix(notificationPrompt, NOTIFICATION_POPUP_PREFIX);
        argWriter.SaveMyDataWithPrefix(introPrompt, INTRO_POPUP_PREFIX);
        argWriter.SetString(ARCHIVE_DATA_KEY, archives.ToJson());
        argWriter.SetBool(NOTIFICATIONS_ENABLED_KEY, notificationsEnabled);
        argWriter.SetInt(NOTIFICATION_HOUR_KEY, notificationHour);
        argWriter.SetInt(NOTIFICATION_MIN_KEY, notificationMinute);
        argWriter.SetDateTime(SAVE_DATA_NOTIFICATIONS_SCHEDULED_DATE_KEY, notificationsScheduledDate);
    }

    /// <summary>
    /// Takes the days of another device's copy without lowering any: every cloud month is raised into the local one
    /// (the previous cloud copy is not read). Only the months the copy holds are visited, and none after this month.
    /// </summary>
    public virtual void MergeNewDataFromCloud(QRXIStorageReader newDataFromCloud, QRXIStorageReader? prevDataFromCloud)
    {
        string json = newDataFromCloud.GetString(ARCHIVE_DATA_KEY, "");
        if (!string.IsNullOrEmpty(json))
        {
            var cloud = HNZDailyChallengeArchives.FromJson(json);
            if (cloud is null || !cloud.HasAnyArchives()) return;
            var thisMonth = new DateTime(Today.Year, Today.Month, 1);
            foreach (var cloudMonth in cloud.monthArchives)
            {
                if (cloudMonth.archiveDate > thisMonth)
                {
                    QRXLogger.LogError($"HNZDailyChallengeManager - the cloud copy holds {cloudMonth.archiveDate:yyyy-MM}, after this month; it is not merged.");
                    continue;
                }
                var local = archives.GetArchiveForMonth(cloudMonth.archiveDate, true)!;
                for (int d = 0; d < local.dayStatuses.Length; d++)
                    if (local.dayStatuses[d] < cloudMonth.dayStatuses[d]) local.SetStatusForDay(d, cloudMonth.dayStatuses[d]);
            }
        }
        if (!newDataFromCloud.GetBool(JEWELED_POPUP_KEY, false)) needsToSeeNonJeweledPrompt = false;
        if (newDataFromCloud.GetBool(VIEWED_MENU_KEY, false)) hasViewedDailyChallengeMenu = true;
    }

    // ----- time -----

    private DateTime Now => timeProvider?.currentTime ?? QRXDateTime.Now;
    private DateTime Today => Now.Date;

    // ----- day status -----

    public void MarkChallengeAsViewed(DateTime argDate) => archives.SetStatusForDay(argDate, HNZDailyChallengeDayStatus.Viewed);

    public void MarkChallengeAsAttempted(DateTime argDate) => archives.SetStatusForDay(argDate, HNZDailyChallengeDayStatus.Attempted);

    /// <summary>Raises the day to a jeweled crown when its game was dealt on (or before) its own day, else to a plain one; true when it rose.</summary>
    public bool MarkChallengeAsCompleted(DateTime argChallengeDate)
    {
        if (timeProvider is null)
        {
            QRXLogger.LogError(NoTimeProviderForCompletion);
            return false;
        }
        bool onTime = lastTimeDailyChallengePlayed.Date <= argChallengeDate.Date;
        return archives.SetStatusForDay(argChallengeDate, onTime ? HNZDailyChallengeDayStatus.CompletedOnTime : HNZDailyChallengeDayStatus.CompletedLate);
    }

    public bool HasChallengeBeenCompleted(DateTime argDate) => archives.HasChallengeBeenCompleted(argDate);

    /// <summary>The game dealt the day's challenge: the day is viewed and the moment kept.</summary>
    public void HandleDailyChallengeGameDealt(DateTime argDate)
    {
        MarkChallengeAsViewed(argDate);
        lastTimeDailyChallengePlayed = Now;
        onDailyChallengeDealt.Trigger(argDate);
    }

    // ----- playable days and viewable months -----

    public bool IsDateAvailableForPlay(DateTime argDate)
    {
        if (timeProvider is null)
        {
            QRXLogger.LogError(NoTimeProviderForAvailability);
            return false;
        }
        var today = Today;
        return argDate >= GetFurthestPlayableDateInThePast(today) && argDate <= GetFurthestPlayableDateInTheFuture(today);
    }

    public DateTime GetFurthestPlayableDateInThePast() => GetFurthestPlayableDateInThePast(Now);

    /// <summary>The first day of the month before <paramref name="argCurrentDate"/>'s.</summary>
    public DateTime GetFurthestPlayableDateInThePast(DateTime argCurrentDate)
        => new DateTime(argCurrentDate.Year, argCurrentDate.Month, 1).AddMonths(-numMaxMonthsPlayableInPast);

    public DateTime GetFurthestPlayableDateInTheFuture() => GetFurthestPlayableDateInTheFuture(Now);

    /// <summary>Today: no later day is playable.</summary>
    public DateTime GetFurthestPlayableDateInTheFuture(DateTime argCurrentDate) => argCurrentDate.Date;

    public bool IsDateInPlayableFutureRange(DateTime argDate) => argDate >= Today.AddDays(1) && argDate <= GetFurthestPlayableDateInTheFuture();

    /// <summary>This month and the previous one; never a month after today's.</summary>
    public bool CanViewMonth(DateTime argDate)
    {
        var t = Today;
        var m = new DateTime(argDate.Year, argDate.Month, 1);
        if (m > new DateTime(t.Year, t.Month, 1)) return false;
        return Math.Abs((argDate.Year - t.Year) * 12 + argDate.Month - t.Month) < NUM_VIEWABLE_MONTHS;
    }

    // ----- choosing a day -----

    public DateTime GetNextBestAvailableDailyChallengeDate(DateTime argFromDate)
    {
        var list = GetOrderedUncompletedDailyChallengesInRange(argFromDate);
        return list.Count > 0 ? list[0] : argFromDate;
    }

    /// <summary>Today in the current month, the month's first day for a later month, else its last day; then back to the latest day without a crown.</summary>
    public DateTime GetBestAvailableDailyChallengeDateInMonth(DateTime argMonthDate)
    {
        var t = Today;
        DateTime s = argMonthDate.Month == t.Month ? t
            : argMonthDate > t ? new DateTime(argMonthDate.Year, argMonthDate.Month, 1)
            : new DateTime(argMonthDate.Year, argMonthDate.Month, DateTime.DaysInMonth(argMonthDate.Year, argMonthDate.Month));
        for (var d = s; d.Month == argMonthDate.Month; d = d.AddDays(-1))
        {
            if (archives.GetRecordForDay(d).status < HNZDailyChallengeDayStatus.CompletedLate) return d;
            if (d.Day == 1) break;
        }
        return s;
    }

    public List<DateTime> GetOrderedUncompletedDailyChallengesInRange(DateTime argFromDate)
        => GetOrderedUncompletedDailyChallengesInRange(Now, argFromDate, GetFurthestPlayableDateInThePast(), GetFurthestPlayableDateInTheFuture(), 1, null);

    /// <summary>Days at most attempted: from the start forward to the future bound, then back from it to the past bound, at most <paramref name="argNumMaxDatesToGather"/>.</summary>
    public List<DateTime> GetOrderedUncompletedDailyChallengesInRange(DateTime argCurrentDate, DateTime argFromDate, DateTime argMaxPastDate,
        DateTime argMaxFutureDate, int argNumMaxDatesToGather, HashSet<DateTime>? argDatesToSkip)
    {
        var list = new List<DateTime>();
        if (argMaxFutureDate < argMaxPastDate) return list;
        bool Take(DateTime d)
        {
            if ((argDatesToSkip is null || !argDatesToSkip.Contains(d))
                && archives.GetRecordForDay(d).status <= HNZDailyChallengeDayStatus.Attempted && !list.Contains(d))
                list.Add(d);
            return list.Count >= argNumMaxDatesToGather;
        }
        var day = argFromDate.Date;
        if (day < argMaxPastDate) day = argCurrentDate;
        for (; day <= argMaxFutureDate; day = day.AddDays(1))
            if (Take(day)) return list;
        day = argFromDate.Date < argMaxFutureDate ? argFromDate.Date : argMaxFutureDate;
        if (day < argMaxPastDate) day = argCurrentDate;
        for (; day >= argMaxPastDate; day = day.AddDays(-1))
            if (Take(day)) return list;
        return list;
    }

    // ----- crowns and trophies -----

    public int GetMaxNumCrownsInMonth(DateTime argDate) => DateTime.DaysInMonth(argDate.Year, argDate.Month);

    public int GetNumCrownsEarnedInMonth(DateTime argDate)
        => archives.GetArchiveForMonth(argDate, false)?.GetNumChallengesWithStatus(HNZDailyChallengeDayStatus.CompletedLate, true) ?? 0;

    public HNZDailyChallengeTrophyType GetTrophyTypeEarnedInMonth(DateTime argDate)
    {
        var month = archives.GetArchiveForMonth(argDate, false);
        return month is null ? HNZDailyChallengeTrophyType.None : TrophyFor(month);
    }

    private static HNZDailyChallengeTrophyType TrophyFor(HNZDailyChallengeMonthArchive month)
    {
        int k = month.GetNumChallengesWithStatus(HNZDailyChallengeDayStatus.CompletedLate, true);
        if (k == month.dayStatuses.Length) return HNZDailyChallengeTrophyType.Gold;
        if (k >= NUM_CROWNS_FOR_SILVER_TROPHY) return HNZDailyChallengeTrophyType.Silver;
        return k >= NUM_CROWNS_FOR_BRONZE_TROPHY ? HNZDailyChallengeTrophyType.Bronze : HNZDailyChallengeTrophyType.None;
    }

    public int GetNumCrownsNeededForTrophyType(HNZDailyChallengeTrophyType argType, DateTime argDate) => argType switch
    {
        HNZDailyChallengeTrophyType.Bronze => NUM_CROWNS_FOR_BRONZE_TROPHY,
        HNZDailyChallengeTrophyType.Silver => NUM_CROWNS_FOR_SILVER_TROPHY,
        HNZDailyChallengeTrophyType.Gold => GetMaxNumCrownsInMonth(argDate),
        _ => 0,
    };

    public int GetNumTrophiesOfTypeEarned(HNZDailyChallengeTrophyType argTrophyTypeToSearch, bool argOrHigher)
        => archives.monthArchives.Count(m =>
        {
            var t = TrophyFor(m);
            return (argOrHigher && t >= argTrophyTypeToSearch) || t == argTrophyTypeToSearch;
        });

    public int GetTotalNumberOfChallengesWithStatus(HNZDailyChallengeDayStatus argStatus, bool argOrHigherStatus)
        => archives.GetTotalNumberOfChallengesWithStatus(argStatus, argOrHigherStatus);

    // ----- presentation -----

    /// <summary>The calendar was shown: the event, the reminders aimed again, the moment kept.</summary>
    public void OnUIShown()
    {
        onCalendarUiShown.Trigger();
        RefreshNotifications();
        uiLastShown = Now;
    }

    /// <summary>"M/d/yy" for American English, else the culture's short date.</summary>
    public static string FormatDailyChallengeDateRegionAware(DateTime argDate)
    {
        var culture = QRXLocalization.currentCulture;
        return culture.Name.ToLowerInvariant() == "en-us"
            ? argDate.ToString("M/d/yy", culture)
            : argDate.ToString("d", culture);
    }

    private void OnIntroAnalytic(HNZDailyChallengesIntroPrompter.IntroAnalytic a)
    {
        switch (a)
        {
            case HNZDailyChallengesIntroPrompter.IntroAnalytic.Prompted: onIntroPromptShown.Trigger(); break;
            case HNZDailyChallengesIntroPrompter.IntroAnalytic.Play: onIntroPromptPlay.Trigger(); break;
            case HNZDailyChallengesIntroPrompter.IntroAnalytic.Dismissed: onIntroPromptDismiss.Trigger(); break;
        }
    }

    private void OnNotificationPromptAnalytic(HNZDailyChallengeNotificationPrompt.AnalyticType a)
    {
        var e = a switch
        {
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationPrompt1 => onNotificationPrompt1,
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationPrompt2 => onNotificationPrompt2,
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationPrompt3 => onNotificationPrompt3,
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationYes1 => onNotificationPromptYes1,
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationYes2 => onNotificationPromptYes2,
            HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationYes3 => onNotificationPromptYes3,
            _ => null,
        };
        e?.Trigger();
    }
}
