namespace Vantorel.Standard;

/// <summary>The come-back notification provider made by the game's application manager.</summary>
public interface IComeBackNotificationProvider
{
    void RefreshComeBackNotifications();
}
