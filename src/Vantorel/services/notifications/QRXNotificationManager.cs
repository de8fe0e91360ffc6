using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Services;

/// <summary>
/// The front of local notifications: hands notification records to the platform's service (made on first use),
/// registers channels, cancels by request code, clears everything, says whether notifications are allowed and asks
/// for the permission. It saves nothing; at its first update it clears every notification, delivered and scheduled.
/// </summary>
public class QRXNotificationManager : QRXSingletonManagerBehaviour<QRXNotificationManager>, INotificationManager, INotificationPermission, ILocalNotifications
{
    public const string DefaultSmallIconName = "ic_stat_default";

    private QRXLocalNotificationServiceBase? service;

    protected QRXLocalNotificationServiceBase Service => service ??= new QRXAndroidNotificationService(this);

    protected override void Awake()
    {
        base.Awake();
        QRXSeam<INotificationManager>.instance = this;
        QRXSeam<INotificationPermission>.instance = this;
        QRXSeam<ILocalNotifications>.instance = this;
    }

    public virtual string DefaultIconName => "";
    public static string GetDefaultNotificationIconName() => instance is QRXNotificationManager m ? m.DefaultIconName : "";
    public static string GetDefaultSmallNotificationIconName() => DefaultSmallIconName;

    public bool localNotificationsEnabled => Service.localNotificationsEnabled;
    public int receivedLocalNotificationCount => Service.receivedLocalNotificationCount;
    public int scheduledLocalNotificationCount => Service.scheduledLocalNotificationCount;

    public void ScheduleLocalNotification(QRXNotification? notification)
    {
        if (notification is null) return;
        Service.ScheduleLocalNotification(notification);
    }

    public void CancelLocalNotifications(int[] requestCodes) => Service.CancelLocalNotifications(requestCodes);

    public void RegisterNotificationChannel(QRXINotificationChannel channel)
    {
        if (Service is QRXAndroidNotificationService android) android.RegisterNotificationChannel(channel);
    }

    public void ClearAllLocalNotifications() => Service.ClearAllLocalNotifications();

    public void RegisterForLocalNotifications(NotificationRequestCallback callback) => Service.RegisterForLocalNotifications(callback);

    public void ScheduleDebugNotification() => ScheduleLocalNotification(new QRXNotification("Test", "This is a test"));

    // The game's prompt asks through this.
    bool INotificationPermission.AreNotificationsEnabled() => localNotificationsEnabled;
    void INotificationPermission.RegisterForLocalNotifications(Action<bool> onAnswer) => RegisterForLocalNotifications(enabled => onAnswer(enabled));

    public override void DoFirstUpdate() => ClearAllLocalNotifications();
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}
