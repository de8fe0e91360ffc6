using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The cross-promotion tray of the results screen, as the results screen drives it.</summary>
public interface HNZIResultsCrossPromoTray
{
    /// <summary>Whether the tray has its content and can be shown.</summary>
    bool isReady { get; }

    /// <summary>Whether the cross-promotion manager asks for the alternate results layouts for its tray.</summary>
    bool wantsAlternateResultsUI { get; }

    void AttachCrossPromoTray(Transform parent);
    void DetachCrossPromoTray();
    void OpenCrossPromoTray();
    void UpdateTrayOpenedPosition(bool aboveToolbar);
    void HandleTrayLayoutChanged(QRXLayout layout);
    void UpdateCrossPromoTrayVisibility(bool visible);
    float GetResultsTrayHeight(bool includeToolbarOffset);
}
