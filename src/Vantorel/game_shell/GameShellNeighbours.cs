// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The stage and currency events of the game flow, as the analytics layer reports them.</summary>
public interface IStageAnalytics : ISeam
{
    void InitialScene(bool isOnGameplayScreen);
    void StageStarted(VTLStageStartParameters parameters);
    /// <summary>The quit type is "Replay" or "SagaMap".</summary>
    void StageQuit(string quitType);
    void StageFailed();
    void StageCompleted();
    void StageWon();
    void ChapterCompleted();
    void LogMilestoneEventIfEligible(int levelIndex);
    void CurrencyEarned(int amount, string source);
    void RewardMeterEarned(int amount);
    void CurrencySpent(int amount, string source, string details);
}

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

/// <summary>The live stage as the game flow drives it (the stage controller).</summary>
public interface IStageControl : ISeam
{
    void RegisterOnReadyListener(Action onReady);
    /// <summary>Appends the boost to the pending boosts and records it in the stage state.</summary>
    void AddBoost(VTLBoostConfigurationBase boost);
    void AwardBoosts();
    void StartBoostSequence();
    void CancelWarnLine();
    void CancelWinSequence();
    void OnBrickDestroyedForEncouragement();
    void SetLaunchBallsCounterVisible(bool visible);
    /// <summary>The launch point in the ball parent's space.</summary>
    Vector3 LaunchPointLocalPosition { get; }
    /// <summary>A copy of the ball in play under the ball parent, without physics, coloured and scaled by its radius multiplier; none when there is no ball.</summary>
    Transform? CreateFlightBallCopy(Color color);
    VTLBallFlightTuning FlightTuning { get; }
}

/// <summary>The tuning of balls flying in (from the stage's animation parameters).</summary>
public readonly record struct VTLBallFlightTuning(float TimeForBallToTravelBottom, float TimeForBallToTravelSideways,
    float MidPointFallVariation, float MidPointSidewaysVariation, float superShotBallsInDuration);

/// <summary>The power-ups as the game flow resets them.</summary>
public interface IPowerupReset : ISeam
{
    void ResetPowerupAfterStage();
}

/// <summary>The boosts as the game flow selects and starts them.</summary>
public interface IBoostSelection : ISeam
{
    /// <summary>The boost configurations in their collection's order (fire ball, earthquake, lightning ball, wormhole).</summary>
    IEnumerable<VTLBoostConfigurationBase> GetAllConfigurations();
    bool IsUnlimitedBoost(VTLBoostConfigurationBase boost);
    /// <summary>The boost's start-of-stage hook.</summary>
    void OnGameStart(VTLBoostConfigurationBase boost);
}

/// <summary>
/// The neighbours of the game flow that other parts of the system provide, each reached through
/// <see cref="QRXSeam{T}"/>: analytics, the game's interface manager, the live stage (registered while a stage
/// exists), power-ups, boosts and the application's rating prompt. An absent neighbour is skipped.
/// </summary>
public static class GameShellNeighbours
{
    public static IStageAnalytics? Analytics => QRXSeam<IStageAnalytics>.instance;
    public static IGameUI? UI => QRXSeam<IGameUI>.instance;
    /// <summary>The live stage: the registered one (tests), else the live stage controller.</summary>
    public static IStageControl? Stage
    {
        get
        {
            if (QRXSeam<IStageControl>.instance is { } registered) return registered;
            var controller = StageController.Instance;
            if (controller is null) return null;
            return adapters.Value.GetValue(controller, static c => new StageControlAdapter(c));
        }
    }

    // One adapter a stage controller, held no longer than the controller itself: a finished stage is not kept alive.
    private static readonly RuntimeLocal<System.Runtime.CompilerServices.ConditionalWeakTable<StageController, StageControlAdapter>> adapters = new(() => new());
    public static IPowerupReset? Powerups => QRXSeam<IPowerupReset>.instance;
    public static IBoostSelection? Boosts => QRXSeam<IBoostSelection>.instance;
    /// <summary>The registered rating prompt (tests), else the game's application manager's.</summary>
    public static QRXAppRater? AppRater => QRXSeam<QRXAppRater>.instance ?? (QRXAppManager.instance as OrbalonAppManager)?.appRater;
}
