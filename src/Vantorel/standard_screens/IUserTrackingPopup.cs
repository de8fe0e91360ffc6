using Vantorel.Core;

namespace Vantorel.Standard;

// What the game-feature layer's managers use of neighbours that other parts of the system build: each an
// interface of exactly the operations called here, reached through QRXSeam<T>.instance. A neighbour that is absent is
// skipped.

/// <summary>The user-tracking prompt (this platform never shows it): its answer and its saved key "UserTrackingPrePopupShown".</summary>
public interface IUserTrackingPopup : QRXISaveable, ISeam
{
    /// <summary>Keeps the callback and answers whether a prompt was shown.</summary>
    bool AttemptToShow(Action? onPopupDismissed, bool shouldShowPrePopup);
}
