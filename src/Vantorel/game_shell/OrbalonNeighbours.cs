using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

// What the game's application manager uses of managers that other parts of the system build: each an interface
// of exactly the operations called, reached through QRXSeam<T>.instance. A neighbour that is absent is skipped.
// The part that builds a manager registers it here (or the manager switches to the real singleton).

/// <summary>The game's analytics manager as the application manager drives it (<see cref="VTLAnalyticsManager"/>).</summary>
public interface IAnalyticsManager : QRXIManager, ISeam
{
    void LogEvent(QRXIAnalyticsEvent analyticsEvent);
    /// <summary>Runs the callback at once when analytics has started, else when it starts.</summary>
    void RegisterCallbackOnInitialization(Action callback);
    void RegisterUserIdentifiers(IDictionary<string, string> identifiers);
    void OnAppPause();
    void OnAppResume();
    /// <summary>The event warehouse's device id, at once when known (or the provider is disabled), else when it arrives.</summary>
    void GetEventWarehouseDeviceIdAsync(Action<string> callback);
    /// <summary>The flag word of which of the maker's other apps are installed.</summary>
    long GetAppInstallFlags();
}

/// <summary>The notification manager (only started by the application manager).</summary>
public interface INotificationManager : ISeam
{
    void DoFirstUpdate();
}

/// <summary>The customer-support manager: a manager with its metadata entries.</summary>
public interface ICustomerServiceManager : QRXIManager, ISeam
{
    /// <summary>Every registered metadata entry evaluated, in registration order (failing getters skipped).</summary>
    IEnumerable<KeyValuePair<string, object?>> GetCurrMetaData();

    // The support desk as the settings menu's help button uses it; a manager without it answers "no reply waiting".
    void IsCustomerServiceResponseWaiting(Action<bool> answer) => answer(false);
    void ContactUs() { }
    void ShowFaqs() { }
    void ComposeCustomerServiceEmail() { }
}

/// <summary>The data of a tapped incentive notification.</summary>
public sealed record IncentiveNotificationData(string message, string timeIntervalCode, int rewardAmount);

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

/// <summary>Restore links carried by launch links (the game logic's).</summary>
public interface IRestoreLinks : ISeam
{
    void AttemptRestoreFromUrl(string launchUrl);

    /// <summary>Applies the restore links parked before the game logic's first update.</summary>
    void ApplyParkedRestoreLinks();
}

/// <summary>The ball collection as the game logic uses it: its saved keys, the ball in play and the try-ball demo.</summary>
public interface IBallCollection : QRXISaveable, ISeam
{
    /// <summary>The selected ball skin; none for the stage's default ball.</summary>
    Ball2D? SelectedBallTemplate { get; }

    /// <summary>Ends a running try-ball demo.</summary>
    void EndTryBallDemo();
}

public interface IPowerUpManager : QRXISaveable, ISeam { }
public interface IBoostManager : QRXISaveable, ISeam { }

public interface IDailyBonusManager : QRXISaveable, ISeam
{
    bool CanClaimBonus();
}

public interface ICrossPromoManager : QRXISaveable, ISeam
{
    bool cpxBurstConfigured { get; }
    /// <summary>Shows the first valid burst promotion for the date; whether one was shown.</summary>
    bool DisplayBurstPromotionForDate(DateTime date);
    void Initialize(string eventWarehouseDeviceId);
}

/// <summary>The server clock.</summary>
public interface IServerTimeManager : ISeam
{
    DateTime currentTime { get; }
}

/// <summary>The goals feature (never enabled in this game).</summary>
public interface IGoalsManager : ISeam
{
    bool IsGoalsEnabled();
}
