using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>One local notification.</summary>
public class QRXNotification
{
    public int requestCode;
    public int notificationID;
    public string notificationChannelID = "";
    public string title = "";
    public string body = "";
    public string actionTitle = "";
    public string iconName = "";
    public string largeIconName = "";
    public int badgeCount;
    public DateTime fireDate;
    public RepeatInterval interval;
    public Dictionary<string, object> userInfo = new(StringComparer.Ordinal);

    public QRXNotification() { }

    /// <summary>A notification for now, with the default icons, badge 1, no repeat and no user information.</summary>
    public QRXNotification(string title, string body)
    {
        requestCode = -1;
        notificationID = -1;
        this.title = title;
        this.body = body;
        fireDate = QRXDateTime.Now;
        iconName = QRXNotificationManager.DefaultSmallIconName;
        largeIconName = QRXNotificationManager.GetDefaultNotificationIconName();
        badgeCount = 1;
        interval = RepeatInterval.NoRepeat;
    }

    /// <summary>The repeat period in milliseconds (0 for no repeat or an unknown value).</summary>
    public static long RepeatMilliseconds(RepeatInterval interval) => interval switch
    {
        RepeatInterval.Day => 86_400_000L,
        RepeatInterval.Hour => 3_600_000L,
        RepeatInterval.Minute => 60_000L,
        RepeatInterval.Second => 1_000L,
        RepeatInterval.Week => 7 * 86_400_000L,
        _ => 0L,
    };
}
