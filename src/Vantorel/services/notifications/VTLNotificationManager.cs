/*
 * Runs the daily-bonus reminders on request codes 100 to 102. The first update clears old
 * notifications, registers the channel and calls RefreshNotifications, which wipes the slate again
 * and schedules a fresh set if the flag is on. Since the days count from the moment of each
 * refresh, every refresh pushes the reminders back. Title, text, delay and reward are all derived
 * from the request code.
 */
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>
/// The game's notification manager: at its first update (after clearing everything) it registers the reminders'
/// channel and schedules the daily-bonus reminders one, three and seven days after the start, at the same minute.
/// </summary>
public class VTLNotificationManager : QRXNotificationManager
{
    public const string INCENTIVE_NOTIFICATION_CHANNEL_ID = "IncentiveNotificationChannelID";
    public const string INCENTIVE_NOTIFICATION_MESSAGE = "IncentiveNotificationMessage";
    public const string INCENTIVE_NOTIFICATION_INTERVAL_CODE = "IncentiveNotificationIntervalCode";
    public const string INCENTIVE_NOTIFICATION_FLAG = "IncentiveNotificationFlag";
    public const string INCENTIVE_NOTIFICATION_REWARD = "IncentiveNotificationReward";
    public const int INCENTIVE_CHANNEL_IMPORTANCE = 2;

    /// <summary>
    /// The channel, the cancelling and the scheduling loop all draw on this list, so they cover the
    /// same codes.
    /// </summary>
    private static readonly int[] requestCodes = { 100, 101, 102 };

    /// <summary>The daily-bonus reminders are scheduled only when this is on.</summary>
    public bool comeBackNotificationsEnabled = true;

    public override string DefaultIconName => "ic_large";

    /// <summary>One reminder: request code, days after the start, text keys, interval code.</summary>
    private sealed record Reminder(int days, string titleKey, string bodyKey, string intervalCode);

    /// <summary>
    /// The last arm takes 102 and any code not named above, so a code added to requestCodes needs
    /// its own arm or it gets the 7-day row.
    /// </summary>
    private static Reminder ReminderFor(int code) => code switch
    {
        100 => new(1, "VTL_DAILYBONUS_REMINDER_24H_TITLE", "VTL_DAILYBONUS_REMINDER_24H_BODY", "1"),
        101 => new(3, "VTL_DAILYBONUS_REMINDER_3D_TITLE", "VTL_DAILYBONUS_REMINDER_3D_BODY", "3"),
        _ => new(7, "VTL_DAILYBONUS_REMINDER_7D_TITLE", "VTL_DAILYBONUS_REMINDER_7D_BODY", "7"),
    };

    /// <summary>
    /// Returns a copy, so callers cannot alter the shared list.
    /// </summary>
    public int[] GetNotificationRequestCodes() => (int[])requestCodes.Clone();

    /// <summary>50, 75 and 100 for the codes 100 to 102; 0 for any other.</summary>
    public static int GetNotificationReward(int code) => code is >= 100 and <= 102 ? code * 25 - 2450 : 0;

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        // The channel must exist before the refresh schedules into it, because Android 8 and later
        // do not show notifications whose channel is missing.
        RegisterNotificationChannel(new QRXNotificationChannel(Text("VTL_COMEBACK_NOTIF_CHANNEL_NAME"), INCENTIVE_NOTIFICATION_CHANNEL_ID,
            Text("VTL_COMEBACK_NOTIF_CHANNEL_DESC"), INCENTIVE_CHANNEL_IMPORTANCE, GetNotificationRequestCodes()));
        RefreshNotifications();
    }

    public void RefreshNotifications()
    {
        CancelLocalNotifications(GetNotificationRequestCodes());
        // Reaches beyond codes 100 to 102: reminders that other code scheduled earlier go too.
        ClearAllLocalNotifications();
        // With the flag off, the steps above have still run, so no earlier reminder remains.
        if (comeBackNotificationsEnabled) ScheduleDailyBonusReminders();
    }

    private void ScheduleDailyBonusReminders()
    {
        var now = QRXDateTime.Now;
        // Drops the seconds and marks the time as local, which the service converts to UTC. A
        // start at 10:15:42 gives reminders at 10:15:00 local time after 1, 3 and 7 days.
        var start = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Local);
        foreach (int code in requestCodes)
        {
            var row = ReminderFor(code);
            // Texts are fixed at scheduling time; a language change reaches them only through
            // another refresh.
            string title = Text(row.titleKey), body = Text(row.bodyKey);
            ScheduleLocalNotification(new QRXNotification
            {
                requestCode = code,
                notificationID = -1,
                notificationChannelID = INCENTIVE_NOTIFICATION_CHANNEL_ID,
                title = title,
                body = body,
                actionTitle = Text("HNZ_DAILY_CHALLENGE_NOTIFICATION_ACTION"),
                iconName = DefaultSmallIconName,
                largeIconName = DefaultIconName,
                badgeCount = 1,
                interval = RepeatInterval.NoRepeat,
                fireDate = start.AddDays(row.days),
                userInfo = new Dictionary<string, object>(StringComparer.Ordinal)
                {
                    [INCENTIVE_NOTIFICATION_INTERVAL_CODE] = row.intervalCode,
                    [INCENTIVE_NOTIFICATION_MESSAGE] = title + " " + body,
                    [INCENTIVE_NOTIFICATION_FLAG] = true,
                    [INCENTIVE_NOTIFICATION_REWARD] = GetNotificationReward(code),
                },
            });
        }
    }

    private static string Text(string key) => QRXLocalizationNeighbour.Get(key);
}
