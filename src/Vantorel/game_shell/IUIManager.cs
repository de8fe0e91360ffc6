using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's interface manager as the application manager uses it (the game flow's part of the same manager is
/// <see cref="IGameUI"/>).
/// </summary>
public interface IUIManager : QRXISaveable, ISeam
{
    bool IsViewAnimating();
    /// <summary>Hands the back key to the topmost view; whether it handled it.</summary>
    bool OnAndroidBackButtonPressed();
    void ShowQuitPopup();
    void ShowSettingsMenu();
    void ShowWelcomeBackPopup(IncentiveNotificationData notificationData, bool delayAnimation);
    /// <summary>Whether a welcome-back popup is on screen (it pays and then clears the pending notification).</summary>
    bool IsWelcomeBackPopupShowing() => false;
    void ShowDailyBonusPopup();
    void ShowGoalsUI(Action? onDonePressed);
    /// <summary>The boot loading screen has gone: the banner rule, the welcome-back popup's particles.</summary>
    void OnLoadingScreenDismissed();
}
