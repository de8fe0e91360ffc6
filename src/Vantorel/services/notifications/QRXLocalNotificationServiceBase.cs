/*
 * Gives callers a service they can use without platform checks; a subclass overrides what its
 * platform supports.
 */
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Services;

/// <summary>The platform's local-notification service; the base has none (nothing is sent, nothing is enabled).</summary>
public class QRXLocalNotificationServiceBase
{
    public virtual int receivedLocalNotificationCount => 0;
    public virtual int scheduledLocalNotificationCount => 0;
    public virtual bool localNotificationsEnabled => false;
    public virtual void ScheduleLocalNotification(QRXNotification notification) { }
    public virtual void CancelLocalNotifications(int[] requestCodes) { }
    public virtual void ClearAllLocalNotifications() { }
    /// <summary>
    /// Answers before returning, through the virtual property, so a subclass that overrides only
    /// localNotificationsEnabled still reports its own state.
    /// </summary>
    public virtual void RegisterForLocalNotifications(NotificationRequestCallback callback) => callback?.Invoke(localNotificationsEnabled);
}
