/*
 * Schedules up to three one-time reminders whose day counts come from the ad parameters. The
 * constructor registers the channel, settles the texts and then waits for the ad manager's ready
 * callback, which sets adParamsReady and runs the first refresh. Each refresh cancels the
 * channel's request codes and schedules again from the current parameters, so it can be repeated
 * without piling up reminders. The factory supplies the ad manager instance that exists when
 * Create is called.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Standard;

namespace Vantorel.Services;

/// <summary>The come-back reminders' channel: "{0} Notifications", importance 2, codes 7 to 9.</summary>
public class HNZComeBackNotificationChannel : QRXNotificationChannel
{
    /// <summary>
    /// Both the channel and each scheduled reminder carry this ID; the two must stay equal for a
    /// reminder to belong to the registered channel.
    /// </summary>
    public const string CHANNEL_ID = "ComeBackNotificationChannelID";

    public HNZComeBackNotificationChannel(string appName)
        : base(string.Format("{0} Notifications", appName), CHANNEL_ID, string.Format("Notifications for {0}", appName), 2, new[] { 7, 8, 9 }) { }
}

/// <summary>
/// Calls the player back after the ad parameters' day counts (14, 28 and 60 days by default), at 19:00 local time;
/// the ad parameters can switch the reminders off. Only reminders whose time lies ahead are scheduled, and a day
/// count below 1 counts as invalid.
/// </summary>
public class HNZAdParamAndroidComeBackNotificationProvider : IComeBackNotificationProvider
{
    public const string COMEBACK_NOTIFICATION_DAY_ID_FIELD = "comeBackNotificationDay";
    public const string AD_PARAMS_COME_BACK_NOTIFICATIONS_ENABLED_KEY = "ComeBackNotificationsEnabled";
    public const string AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_1_KEY = "ComeBackNotificationsDay1";
    public const string AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_2_KEY = "ComeBackNotificationsDay2";
    public const string AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_3_KEY = "ComeBackNotificationsDay3";
    /// <summary>
    /// Row order sets the reminder's number: row 0 is day 1, request code 7 and the first message.
    /// The days here apply when the ad parameters give no value of their own.
    /// </summary>
    private static readonly (string key, int defaultDays)[] dayKeys =
    {
        (AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_1_KEY, 14),
        (AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_2_KEY, 28),
        (AD_PARAMS_COME_BACK_NOTIFICATIONS_DAY_3_KEY, 60),
    };

    public string appName = "";
    public QRXAdManager? adManager;
    public bool adParamsReady;
    public string comeBackNotificationMessage1 = "", comeBackNotificationMessage2 = "", comeBackNotificationMessage3 = "";
    private HNZComeBackNotificationChannel? channel;

    public HNZAdParamAndroidComeBackNotificationProvider(string appName, QRXAdManager? adManager, string message1, string message2, string message3)
    {
        // Without an ad manager no callback is registered and adParamsReady stays false, so later
        // refreshes return without scheduling.
        if (adManager is null)
        {
            QRXLogger.LogError("QRXAdParamAndroidComeBackNotificationService has not been properly initialized. AdManager provided was null.");
            return;
        }
        this.appName = appName;
        this.adManager = adManager;
        // The channel is built on this first read and takes appName into its name, so appName must
        // be assigned before this line.
        QRXNotificationManager.instance?.RegisterNotificationChannel(notificationChannel);
        // An empty or null message falls back to the localized text, looked up once here and kept
        // for later refreshes.
        comeBackNotificationMessage1 = string.IsNullOrEmpty(message1) ? QRXLocalizationNeighbour.Get("HNZ_COME_BACK_NOTIFICATION_MESSAGE_1") : message1;
        comeBackNotificationMessage2 = string.IsNullOrEmpty(message2) ? QRXLocalizationNeighbour.Get("HNZ_COME_BACK_NOTIFICATION_MESSAGE_2") : message2;
        comeBackNotificationMessage3 = string.IsNullOrEmpty(message3) ? QRXLocalizationNeighbour.Get("HNZ_COME_BACK_NOTIFICATION_MESSAGE_3") : message3;
        // Registered last, so that the refresh it triggers finds the ad manager, channel and
        // messages already set.
        adManager.RegisterOnAdParamsReadyCB(() =>
        {
            adParamsReady = true;
            RefreshComeBackNotifications();
        });
    }

    public virtual QRXINotificationChannel notificationChannel => channel ??= new HNZComeBackNotificationChannel(appName);

    public void RefreshComeBackNotifications()
    {
        if (!adParamsReady || adManager is null || QRXNotificationManager.instance is not { } notifications) return;
        // Cancelling comes before the enabled check, so switching the reminders off also removes
        // those scheduled earlier.
        notifications.CancelLocalNotifications(notificationChannel.channelRequestCodes);
        // The parameters the ad manager installed (the world's provider).
        var adParams = QRXAdParamsProvider.instance;
        if (!adParams.GetAdParamBool(AD_PARAMS_COME_BACK_NOTIFICATIONS_ENABLED_KEY, true)) return;
        string[] messages = { comeBackNotificationMessage1, comeBackNotificationMessage2, comeBackNotificationMessage3 };
        for (int k = 1; k <= 3; k++)
        {
            var (key, defaultDays) = dayKeys[k - 1];
            int days = adParams.GetAdParamInt(key, defaultDays);
            // A bad count drops only its own reminder; the loop goes on with the others.
            if (days < 1)
            {
                QRXLogger.LogError($"HNZAdParamAndroidComeBackNotificationProvider - \"{key}\" = {days} is not a day count of at least 1; that reminder is not scheduled.");
                continue;
            }
            // For k = 2 this passes code 8, day 2, 28 days by default and the second message. The
            // codes 7 to 9 must match the channel's list, or a refresh could not cancel them.
            ScheduleComeBackNotification(6 + k, k, days, messages[k - 1]);
        }
    }

    public virtual void ScheduleComeBackNotification(int code, int dayId, int days, string message)
    {
        // Counts from midnight today, whatever the current hour: 14 days from 1 March gives 15
        // March at 19:00.
        var fireDate = QRXDateTime.Today.AddDays(days).AddHours(19);
        // A refresh passes at least 1 day, so this matters to other callers: 0 days at 20:00 gives
        // 19:00 today, which is dropped.
        if (fireDate <= QRXDateTime.Now) return;
        QRXNotificationManager.instance?.ScheduleLocalNotification(new QRXNotification
        {
            requestCode = code,
            notificationID = -1,
            notificationChannelID = HNZComeBackNotificationChannel.CHANNEL_ID,
            title = appName,
            body = message,
            actionTitle = "",
            iconName = QRXNotificationManager.DefaultSmallIconName,
            largeIconName = QRXNotificationManager.GetDefaultNotificationIconName(),
            badgeCount = 0,
            interval = RepeatInterval.NoRepeat,
            fireDate = fireDate,
            userInfo = new Dictionary<string, object>(StringComparer.Ordinal) { [COMEBACK_NOTIFICATION_DAY_ID_FIELD] = dayId },
        });
    }
}

/// <summary>Makes the come-back provider with the scene's ad manager.</summary>
public sealed class HNZComeBackNotificationProviderFactory : IComeBackNotificationProviderFactory
{
    public IComeBackNotificationProvider Create(string appName, string message1, string message2, string message3)
        => new HNZAdParamAndroidComeBackNotificationProvider(appName, QRXAdManager.instance, message1, message2, message3);
}
