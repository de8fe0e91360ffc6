using Vantorel.Analytics;

namespace Vantorel.Game.Screens;

/// <summary>What the gameplay header's buttons do (bound by the header's set-up).</summary>
public partial class VTLUIManager
{
    /// <summary>The Left button: unless header input is blocked, the settings menu, then PauseClick and SettingsEnter from "Game".</summary>
    public void OnHeaderSettingsButton()
    {
        if (IsHeaderInputBlocked()) return;
        ShowSettingsMenu();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PauseClick());
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.SettingsEnter("Game"));
    }

    /// <summary>The MidLeft button: unless header input is blocked, the ball shop, the header's ball-shop badges refreshed, EnteredBallShop from the gameplay screen.</summary>
    public void OnHeaderBallShopButton(Action? refreshBallShopBadges = null)
    {
        if (IsHeaderInputBlocked()) return;
        ShowBallShopPopup();
        refreshBallShopBadges?.Invoke();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.EnteredBallShop(VTLAnalyticEvents.BallShopEntryPoint.GameplayScreen));
    }
}
