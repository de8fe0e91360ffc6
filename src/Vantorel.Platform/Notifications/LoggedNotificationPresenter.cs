namespace Vantorel.Platform;

/// <summary>No notification service: a notification that falls due is written to the log.</summary>
public sealed class LoggedNotificationPresenter : INotificationPresenter
{
    public void Show(ScheduledNotification notification)
        => NotificationServicesPlugin.Log($"Notification (no notification service): \"{notification.title}\" - \"{notification.body}\"");
}
