namespace Vantorel.Core;

/// <summary>The notification manager's clearing of the scheduled and shown local notifications.</summary>
public interface ILocalNotifications : ISeam
{
    void ClearAllLocalNotifications();
}
