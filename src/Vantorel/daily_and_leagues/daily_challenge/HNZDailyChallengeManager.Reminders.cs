using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The reminders (five local notifications at the chosen time, 1, 2, 3, 7 and 30 days after each refresh, on the
/// device clock), the month-end notice and the one-time explanation of plain crowns.
/// </summary>
public abstract partial class HNZDailyChallengeManager
{
    private const int DEFAULT_NOTIFICATION_HOUR = 20;
    private const int DEFAULT_NOTIFICATION_MIN = 0;
    private const string NOTIFICATION_CHANNEL_ID = "DailyNotificationChannelID";
    public const string NOTIFICATION_SMALL_ICON = "ic_stat_onesignal_default";

    public readonly int[] NOTIFICATION_DAYS = { 1, 2, 3, 7, 30 };

    public bool notificationsEnabled { get; set; }
    public int notificationHour { get; set; } = DEFAULT_NOTIFICATION_HOUR;
    public int notificationMinute { get; set; } = DEFAULT_NOTIFICATION_MIN;
    /// <summary>The device's date when the reminders were last scheduled.</summary>
    public DateTime notificationsScheduledDate { get; private set; }

    /// <summary>
    /// Turns the reminders on (asking the system first with <paramref name="argAskOsForNotificationPermission"/>)
    /// and tells the caller whether notifications are allowed.
    /// </summary>
    public void EnableNotifications(Action<bool>? argNotificationOsCallback, string? argAnalyticEnableSource, bool argAskOsForNotificationPermission)
    {
        void OnAnswer(bool allowed)
        {
            if (!notificationsEnabled && allowed)
            {
                notificationsEnabled = true;
                if (!string.IsNullOrEmpty(argAnalyticEnableSource)) onEnabledLocalNotifications.Trigger(argAnalyticEnableSource);
                RefreshNotifications();
            }
            argNotificationOsCallback?.Invoke(allowed);
        }
        if (argAskOsForNotificationPermission && QRXNotificationManager.instance is { } notifications)
            notifications.RegisterForLocalNotifications(allowed => OnAnswer(allowed));
        else OnAnswer(true);
    }

    public void DisableNotifications()
    {
        if (!notificationsEnabled) return;
        notificationsEnabled = false;
        RefreshNotifications();
    }

    public void OnAppResume() => VerifyNotificationsEligibility();

    /// <summary>Reminders that are on while the system no longer allows notifications are turned off.</summary>
    public void VerifyNotificationsEligibility()
    {
        if (!notificationsEnabled || QRXNotificationManager.instance is not { } notifications || notifications.localNotificationsEnabled) return;
        notificationsEnabled = false;
        RefreshNotifications();
        onNotificationsDisabledExternally.Trigger();
    }

    /// <summary>Cancels the reminders and schedules them again from today.</summary>
    public void RefreshNotifications()
    {
        QRXNotificationManager.instance?.CancelLocalNotifications(GetNotificationRequestCodes());
        ScheduleLocalNotificationsIfNeeded();
    }

    public void ScheduleLocalNotificationsIfNeeded()
    {
        if (!notificationsEnabled) return;
        var baseTime = GetNotificationTimeForDate(QRXDateTime.Now);
        int[] codes = GetNotificationRequestCodes();
        if (codes is null || codes.Length != NOTIFICATION_DAYS.Length)
        {
            QRXLogger.LogError($"HNZDailyChallengeManager - the game gives {codes?.Length ?? 0} reminder request codes for {NOTIFICATION_DAYS.Length} reminder days; no reminder is scheduled.");
            return;
        }
        for (int i = 0; i < codes.Length; i++) ScheduleNotification(baseTime.AddDays(NOTIFICATION_DAYS[i]), codes[i]);
        notificationsScheduledDate = QRXDateTime.Today;
    }

    public void ScheduleNotification(DateTime time, int argRequestCode)
    {
        var notification = new QRXNotification
        {
            requestCode = argRequestCode,
            notificationID = -1,
            notificationChannelID = NOTIFICATION_CHANNEL_ID,
            title = LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_TITLE.Get(),
            body = LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_BODY.Get(),
            fireDate = time,
            iconName = NOTIFICATION_SMALL_ICON,
            largeIconName = GetLargeNotificationIcon(),
            actionTitle = LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_ACTION.Get(),
            badgeCount = 1,
            interval = RepeatInterval.NoRepeat,
        };
        notification.userInfo[NOTIFICATION_FLAG] = true;
        QRXNotificationManager.instance?.ScheduleLocalNotification(notification);
    }

    /// <summary>The date at the reminder hour and minute, seconds 0.</summary>
    public DateTime GetNotificationTimeForDate(DateTime argDate)
        => new(argDate.Year, argDate.Month, argDate.Day, notificationHour, notificationMinute, 0, argDate.Kind);

    public bool IsNotificationScheduledForDate(DateTime argDate)
    {
        if (!notificationsEnabled) return false;
        foreach (int k in NOTIFICATION_DAYS)
            if (argDate.Date == notificationsScheduledDate.Date.AddDays(k)) return true;
        return false;
    }

    /// <summary>The calendar calls it each time it is shown after the first.</summary>
    public bool AttemptDisplayDailyChallengeMonthExpirationPopup() => monthExpirationNotification.AttemptToShow();

    /// <summary>The notice's affirm button: plays the best day of the previous month unless it is completed.</summary>
    internal void PlayBestDayOfPreviousMonth()
    {
        var now = QRXDateTime.Now;
        var month = new DateTime(now.Year, now.Month, 1).AddMonths(-numMaxMonthsPlayableInPast);
        var day = GetBestAvailableDailyChallengeDateInMonth(month);
        if (HasChallengeBeenCompleted(day)) return;
        QRXUIManager.instance?.DismissAllViewsImmediately();
        PlayDailyChallengeGame(day);
    }

    /// <summary>Explains plain crowns once, after the first day completed late.</summary>
    public bool DisplayNonJeweledPromptIfNeeded()
    {
        if (!needsToSeeNonJeweledPrompt || !archives.HasAnyChallengeWithStatus(HNZDailyChallengeDayStatus.CompletedLate, false)) return false;
        needsToSeeNonJeweledPrompt = false;
        ShowNonJeweledPrompt();
        notificationPrompt.ForbidPromptUntilDate(QRXDateTime.Today.AddDays(1));
        return true;
    }

    public virtual void ShowNonJeweledPrompt()
    {
        QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_JEWELED_CROWN_PROMPT_TITLE,
            bodyText = LocKey.HNZ_JEWELED_CROWN_PROMPT_TEXT,
            iconResourceName = jeweledCrownMessageBoxIcon,
            button1Text = LocKey.HNZ_JEWELED_CROWN_PROMPT_DISMISS_BUTTON,
            button1Color = new Color(0f, 0f, 1f, 1f),
        });
    }
}
