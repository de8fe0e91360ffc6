/*
 * Turns the reminder setting goalNotificationsEnabled into scheduled notifications. In this code
 * every change of the setting is followed by RefreshNotifications, which cancels what was
 * scheduled under the game's request codes and then schedules again if reminders are on. Switching
 * on by the settings goes through the permission request in EnableDailyGoalNotifications, while
 * VerifyNotificationsEligibility, run at start and on app resume, switches off what the system no
 * longer allows.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

// The goal reminders: five local notifications at the reminder hour, 1, 2, 3, 7 and 30 days after today.
public abstract partial class HNZGoalsManager
{
    public const string SmallIconName = "ic_stat_onesignal_default";
    /// <summary>
    /// Entry i here belongs with entry i of NOTIFICATION_DAY_BODY_KEYS and of the game's request
    /// codes. A sixth day therefore needs a sixth text and a higher minimum in RequestCodes, or the
    /// scheduling loop would read past an array's end.
    /// </summary>
    public static readonly int[] NOTIFICATION_DAYS = { 1, 2, 3, 7, 30 };
    public static readonly LocKey[] NOTIFICATION_DAY_BODY_KEYS =
    {
        LocKey.HNZ_GOAL_NOTIFICATION_D1_BODY, LocKey.HNZ_GOAL_NOTIFICATION_D2_BODY, LocKey.HNZ_GOAL_NOTIFICATION_D3_BODY,
        LocKey.HNZ_GOAL_NOTIFICATION_D7_BODY, LocKey.HNZ_GOAL_NOTIFICATION_D30_BODY,
    };

    protected static QRXNotificationManager? notifications => QRXNotificationManager.instance;

    /// <summary>The reminders' request codes: the game's five, or none when it gives fewer (logged) so nothing is scheduled wrongly.</summary>
    private int[]? RequestCodes()
    {
        var codes = GetNotificationRequestCodes();
        if (codes is { Length: >= 5 }) return codes;
        QRXLogger.LogError("HNZGoalsManager - the game gives fewer than five reminder request codes; no reminder is scheduled.");
        return null;
    }

    /// <summary>
    /// A game may return null to have no prompt; loading and saving then skip the prompt's data.
    /// </summary>
    public virtual HNZDailyGoalsNotificationPrompt? CreateDailyGoalsNotificationPromptObject() => new();

    public void RegisterNotificationChannel()
    {
        if (notifications is not { } n || RequestCodes() is not { } codes) return;
        n.RegisterNotificationChannel(new QRXNotificationChannel(LocKey.HNZ_GOALS.Get(), NOTIFICATION_CHANNEL_ID, LocKey.HNZ_DAILY_GOALS.Get(), 2, codes));
    }

    /// <summary>The reminder switch: on asks for permission first; off clears the setting and the schedule.</summary>
    public void SetGoalNotificationsEnabled(bool on)
    {
        if (on) EnableDailyGoalNotifications(null, true);
        else
        {
            goalNotificationsEnabled = false;
            RefreshNotifications();
        }
    }

    /// <summary>
    /// Sets the switch without asking for permission, unlike SetGoalNotificationsEnabled.
    /// </summary>
    public void DoSetGoalNotificationsEnabled(bool on)
    {
        goalNotificationsEnabled = on;
        RefreshNotifications();
    }

    public void EnableDailyGoalNotifications(Action<bool>? callback, bool onlyEnableIfPermissionGranted)
    {
        // Runs with the permission answer. If reminders are already on it changes nothing and only
        // reports the answer; if they are off, a yes switches them on and a no offers the system's
        // notification page.
        void Handler(bool notificationsNowEnabled)
        {
            if (!goalNotificationsEnabled)
            {
                if (notificationsNowEnabled)
                {
                    goalNotificationsEnabled = true;
                    RefreshNotifications();
                }
                else ShowOpenOSNotificationPagePrompt();
            }
            callback?.Invoke(notificationsNowEnabled);
        }

        // Without the permission condition, or without a notification manager, the handler runs at
        // once as if permission had been given.
        if (onlyEnableIfPermissionGranted && notifications is { } n) n.RegisterForLocalNotifications(enabled => Handler(enabled));
        else Handler(true);
    }

    public virtual void ShowOpenOSNotificationPagePrompt() => QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
    {
        headerText = LocKey.HNZ_ALLOW_NOTIFICATIONS_TITLE,
        bodyText = LocKey.HNZ_ALLOW_NOTIFICATIONS_MESSAGE,
        iconResourceName = "img_messagebox_warning",
        button1Text = LocKey.HNZ_NO_THANKS,
        button1Color = Color.Red,
        button1Action = () => HNZStandardUIManager.hnzInstance?.RefreshSettingsMenu(),
        button2Text = LocKey.HNZ_YES,
        button2Color = Color.Green,
        button2Action = () =>
        {
            // The setting goes on before the user has allowed anything on the system page. If
            // notifications are still off when the app resumes, VerifyNotificationsEligibility
            // switches it off again.
            goalNotificationsEnabled = true;
            RefreshNotifications();
            QRXUtil.OpenAppNotificationsPage();
        },
    });

    public void RefreshNotifications()
    {
        // Cancelling does not depend on the setting, which is how switching off empties the
        // schedule. Only the first five codes are cancelled, as only those are used for reminders.
        if (notifications is { } n && RequestCodes() is { } codes) n.CancelLocalNotifications(codes.Take(NOTIFICATION_DAYS.Length).ToArray());
        ScheduleLocalNotificationsIfNeeded();
    }

    /// <summary>Reminders switched off in the system's settings switch the goals' reminders off.</summary>
    public void VerifyNotificationsEligibility()
    {
        if (notifications is not { } n || n.localNotificationsEnabled || !goalNotificationsEnabled) return;
        goalNotificationsEnabled = false;
        RefreshNotifications(); // reminders already scheduled would fire once the system allows them again
        HNZStandardUIManager.hnzInstance?.RefreshSettingsMenu();
    }

    /// <summary>The five reminders, counted from today at the reminder hour (today is the day before the next refresh).</summary>
    public void ScheduleLocalNotificationsIfNeeded()
    {
        if (!goalNotificationsEnabled || !IsGoalsEnabled() || notifications is not { } n || RequestCodes() is not { } codes) return;
        var next = GetNextRefreshDate();
        // The guard keeps AddDays(-1) from throwing at the smallest date.
        var today = next.Date > DateTime.MinValue ? next.Date.AddDays(-1) : next.Date;
        // With the refresh at midnight and the hour at 20, a call on day 10 at 14:30 gets day 11
        // at 0:00 as next refresh, so the base is day 10 at 20:00 and the first three reminders
        // fall on days 11, 12 and 13 at 20:00. An hour of 25 counts as 23.
        var baseTime = today.AddHours(Math.Clamp(notificationHour, 0, 23));
        string appTitle = QRXAppManager.instance?.GetAppTitle() ?? "";
        for (int i = 0; i < NOTIFICATION_DAYS.Length; i++)
        {
            n.ScheduleLocalNotification(new QRXNotification
            {
                requestCode = codes[i],
                notificationID = -1,
                notificationChannelID = NOTIFICATION_CHANNEL_ID,
                title = LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_TITLE.Get(),
                body = NOTIFICATION_DAY_BODY_KEYS[i].Format(appTitle),
                fireDate = baseTime.AddDays(NOTIFICATION_DAYS[i]),
                iconName = SmallIconName,
                largeIconName = n.DefaultIconName,
                actionTitle = LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATION_ACTION.Get(),
                badgeCount = 1,
                interval = RepeatInterval.NoRepeat,
                userInfo = { [NOTIFICATION_FLAG] = true },
            });
        }
    }
}
