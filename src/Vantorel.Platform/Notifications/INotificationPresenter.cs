namespace Vantorel.Platform;

/// <summary>Shows a notification that fell due (the desktop's notification service, or the log).</summary>
public interface INotificationPresenter
{
    void Show(ScheduledNotification notification);
}
