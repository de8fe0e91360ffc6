/*
 * Passes channels, schedules, cancellations and permission requests to the native plug-in obtained
 * once in the constructor. If that fails, the service stays usable: scheduling and cancelling do
 * nothing and notifications count as disabled. Fire times leave here as UTC Unix milliseconds and
 * user information as JSON text. A permission request either answers at once or runs as a
 * coroutine on routineOwner until the player has decided.
 */
using System.Collections;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Services;

/// <summary>The bridge to the native notification plug-in (on the desktop, <see cref="NotificationServicesPlugin"/>).</summary>
public class QRXAndroidNotificationService : QRXLocalNotificationServiceBase
{
    public const int MIN_CHANNEL_API_LEVEL = 26;
    public const int MAX_API_LEVEL_WITHOUT_PERMISSION_DIALOG = 32;

    private readonly NotificationServicesPlugin? native;
    /// <summary>
    /// Remembers channels by ID for the life of this object, so each ID is created natively once.
    /// </summary>
    private readonly List<QRXINotificationChannel> createdChannels = new();
    /// <summary>The object whose routine polls the permission dialog.</summary>
    private readonly MonoBehaviour? routineOwner;

    public QRXAndroidNotificationService(MonoBehaviour? routineOwner)
    {
        this.routineOwner = routineOwner;
        try { native = NotificationServicesPlugin.instance(); }
        catch (Exception e)
        {
            QRXLogger.LogError("Failed to get the Android Notification Manager!\n" + e);
            native = null;
        }
    }

    public bool hasNativeService => native is not null;

    public void RegisterNotificationChannel(QRXINotificationChannel channel)
    {
        if (native is null || channel is null) return;
        // Notification channels exist only from API level 26; below it there is nothing to create.
        if (QRXUtil.GetAndroidSDKVersionNumber() < MIN_CHANNEL_API_LEVEL) return;
        // A second channel with a known ID is ignored, even if its name or importance differs.
        if (createdChannels.Any(c => c.channelID == channel.channelID)) return;
        createdChannels.Add(channel);
        native.createNotificationChannel(channel.channelID, channel.channelName, channel.channelDescription, channel.channelImportance);
    }

    public override bool localNotificationsEnabled
    {
        get
        {
            if (native is null) return false;
            // A failing native check is logged and reported as disabled, so callers need no
            // handling of their own.
            try { return native.areAppNotificationsEnabled(); }
            catch (Exception)
            {
                QRXLogger.LogError("Could not check if Android notifications are enabled");
                return false;
            }
        }
    }

    public override void ScheduleLocalNotification(QRXNotification notification)
    {
        if (native is null || notification is null) return;
        // Null or empty user information is sent as an empty string, not as "{}".
        string userInfo = notification.userInfo is { Count: > 0 } info ? JsonSerializer.Serialize(info) : "";
        long fireTime = new DateTimeOffset(ToUtc(notification.fireDate)).ToUnixTimeMilliseconds();
        // The interval becomes a period in milliseconds, 0 for a single firing and 86,400,000 for
        // Day. The badge count and action title are not passed on.
        native.scheduleNotification(fireTime, QRXNotification.RepeatMilliseconds(notification.interval), notification.requestCode,
            notification.notificationID, notification.notificationChannelID, notification.title, notification.body, notification.body,
            notification.iconName, notification.largeIconName, userInfo);
    }

    /// <summary>A local (or unspecified) time as UTC; a UTC time as it is.</summary>
    private static DateTime ToUtc(DateTime time) => time.Kind == DateTimeKind.Utc
        ? time
        : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), TimeZoneInfo.Local);

    public override void CancelLocalNotifications(int[] requestCodes)
    {
        if (native is null || requestCodes is null) return;
        foreach (int code in requestCodes) native.cancelNotification(code);
    }

    public override void ClearAllLocalNotifications() => native?.clearAllNotifications();

    public override void RegisterForLocalNotifications(NotificationRequestCallback callback)
    {
        // The dialog path needs API level 33 or higher, the plug-in and an object to run the
        // coroutine; otherwise the callback gets the current state before this method returns.
        if (QRXUtil.GetAndroidSDKVersionNumber() > MAX_API_LEVEL_WITHOUT_PERMISSION_DIALOG && native is not null && routineOwner)
        {
            routineOwner!.StartCoroutine(AskForPermission(native, callback));
            return;
        }
        callback?.Invoke(localNotificationsEnabled);
    }

    private static IEnumerator AskForPermission(NotificationServicesPlugin plugin, NotificationRequestCallback callback)
    {
        var request = plugin.requestPermission();
        // Checks the status again each time the coroutine resumes, so the game keeps running while
        // the dialog is open.
        NotificationPermissionStatus status;
        while ((status = request.Status) == NotificationPermissionStatus.Pending) yield return null;
        // Any final status other than Allowed is answered with false.
        callback?.Invoke(status == NotificationPermissionStatus.Allowed);
    }
}
