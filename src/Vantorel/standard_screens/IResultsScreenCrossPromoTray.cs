using System.Numerics;
using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>
/// The cross-promotion tray docked under the results, continue and level-failed popups (the standard interface
/// manager's results tray). The popups attach it when it is ready, make room for its height, open it once shown and
/// detach it when they go.
/// </summary>
public interface IResultsScreenCrossPromoTray : ISeam
{
    bool IsResultScreenTrayReady();
    bool trayIsAttached { get; }
    void AttachCrossPromoTray();
    void DetachCrossPromoTray();
    void OpenCrossPromoTray();
    void UpdateCrossPromoTrayVisibility(bool setActive);
    void UpdateTrayOpenedPosition(Vector2 position);
    /// <summary>The height of the tray in use (canvas units), with the toolbar's offset when asked; 0 without a tray.</summary>
    float GetResultsTrayHeight(bool includeOffset);
    void HandleTrayLayoutChanged();
    void UpdatePipAmount();
    void SetAutoScrolling(bool autoScroll);
}
