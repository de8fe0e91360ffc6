using Vantorel.Analytics;
using Vantorel.Core;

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
