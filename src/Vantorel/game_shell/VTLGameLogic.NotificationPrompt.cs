using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>The platform's notification permission, as the game asks for it.</summary>
public interface INotificationPermission : ISeam
{
    /// <summary>Whether the application may post notifications now.</summary>
    bool AreNotificationsEnabled();
    /// <summary>Asks the platform for the permission; the answer says whether notifications are enabled.</summary>
    void RegisterForLocalNotifications(Action<bool> onAnswer);
}

// The notification-permission prompt, offered once at a configured level.
public partial class VTLGameLogic
{
    public const int NOTIFICATION_PROMPT_MIN_API_LEVEL_EXCLUSIVE = 32;
    public const string MESSAGE_BOX_APP_ICON = "ORBALON_messagebox_app_icon";
    public static readonly Color PromptGrey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color PromptGreen = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Shows the prompt when the platform's API level is above 32, the highest unlocked level is the configured one,
    /// it was never shown, and notifications may not be posted yet. Yes asks for the permission and, once granted,
    /// refreshes the come-back notifications.
    /// </summary>
    public void ShowAndroidNotificationPromptIfNeeded()
    {
        if (QRXUtil.GetAndroidSDKVersionNumber() <= NOTIFICATION_PROMPT_MIN_API_LEVEL_EXCLUSIVE) return;
        if (highestUnlockedLevelIndex != ANDROID_NOTIFICATION_PROMPT_LEVEL_INDEX || hasSeenAndroidNotificationPrompt) return;
        var permission = QRXSeam<INotificationPermission>.instance;
        if (permission is null || permission.AreNotificationsEnabled()) return;
        var ui = QRXUIManager.instance;
        if (ui is null) return;
        ui.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocText.Of(() => GameShellText.Get("HNZ_ANDROID_COMEBACK_HOOK_PROMPT_TITLE")),
            bodyText = LocText.Of(() => GameShellText.Format("HNZ_ANDROID_COMEBACK_HOOK_PROMPT_BODY", GameShellText.Get("APP_NAME"))),
            iconResourceName = MESSAGE_BOX_APP_ICON,
            button1Text = LocText.Of(() => GameShellText.Get("HNZ_NO_THANKS")),
            button1Color = PromptGrey,
            button2Text = LocText.Of(() => GameShellText.Get("HNZ_YES")),
            button2Color = PromptGreen,
            button2Action = () => permission.RegisterForLocalNotifications(enabled =>
            {
                if (enabled) (QRXAppManager.instance as HNZStandardAppManager)?.adParamAndroidComeBackNotificationProvider?.RefreshComeBackNotifications();
            }),
        });
        hasSeenAndroidNotificationPrompt = true;
    }
}
