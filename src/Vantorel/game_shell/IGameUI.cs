// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>What the game flow asks of the game's interface manager (popups, bars, borders, input area).</summary>
public interface IGameUI : ISeam
{
    /// <summary>Closes the settings menu when it is open.</summary>
    void DismissSettingsMenu();
    void DismissAllPreStagePopups();
    /// <summary>Whether the level-start popup was open at the last save, and for which level.</summary>
    bool levelStartScreenShouldShowOnStartup { get; }
    int levelStartScreenOnStartupLevelIndex { get; }
    void ShowLevelSelectPopup(int levelIndex);
    /// <summary>Whether the level's level-start popup exists; when not, a stage button deals the level at once.</summary>
    bool IsLevelStartPopupAvailable(int levelIndex) => true;
    bool IsLevelStartPopupShowing();
    void AnimateScoreMeterUpdates(int previousScore);
    void UpdateBorderSize(float boardWidth, float cameraWidthWorldSpace);
    /// <summary>Insets of the touch-input area from the game area's left, right, bottom and top edges, in canvas units.</summary>
    void UpdatePlayfieldInputArea(float left, float right, float bottom, float top);
    /// <summary>The banner rule.</summary>
    void TryShowBannerAd();
    void ShowBannerAd(bool show);
    void HideCrossPromoTray();
    bool ShowCrossPromoTrayIfAble();
    void SetGameplayLetterBoxAlpha(float alpha);
    void UpdateGameplayBackgroundColorForChapter();
    void DismissCurrentToast();
}
