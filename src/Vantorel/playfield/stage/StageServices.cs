using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>What the live stage needs of the game logic and the ball manager.</summary>
public interface IStageGameLogic : ISeam
{
    /// <summary>The chapter of the stage being played (its palette colours the bricks), or none.</summary>
    ChapterConfig? currentChapter { get; }
    /// <summary>The ball skin in play (a try-ball demo, else the selected ball, else the default ball), or none.</summary>
    Ball2D? currentBallTemplate { get; }
    void OnGameLost(bool wasAbandoned);
    void OnGameContinued();
    /// <summary>Records the finished stage (results, stage record, rewards) and saves.</summary>
    void RecordGame(bool win);
    void OnShotTaken();
    /// <summary>Flies the extra balls of a supershot in to the launch point, in the given colour.</summary>
    void AnimateInSupershotBalls(int numBallsToAnimate, EngineColor ballColor);
    /// <summary>Ends a running try-ball demo of the ball manager.</summary>
    void EndTryBallDemo();
}

/// <summary>The running stage score as the volley cycle drives it.</summary>
public interface IStageShotScore : ISeam
{
    /// <summary>A shot begins: no brick destroyed by it yet.</summary>
    void ResetBricksDestroyedByShot();
    void UpdateScoreForShotComplete();
}

/// <summary>The game's interface as the stage uses it: the blocked-point tests, the end-of-stage screens, the header.</summary>
public interface IStageInterface : ISeam
{
    bool IsScreenPointWithinPlayfieldInputArea(Vector2 point);
    bool IsScreenPointBlockedByHeader(Vector2 point);
    bool IsScreenPointBlockedByButtons(Vector2 point);
    bool IsScreenPointBlockedByUI(Vector2 point);
    /// <summary>Any view of the view stack is displayed and not being dismissed.</summary>
    bool IsAnyViewDisplayed();
    void ShowResultsScreen();
    void ShowLevelFailedScreen();
    /// <summary>The continue offer; its close or countdown calls <see cref="StageController.GameLost"/>, a paid continue <see cref="StageController.SlidePlayfieldUpOnContinue"/>.</summary>
    void ShowLevelContinueScreen();
    /// <summary>The supershot banner, its text underlay in <paramref name="underlayColor"/>.</summary>
    void StartSupershotBanner(EngineColor underlayColor);
    void UpdateScoreMeter();
}

/// <summary>The gameplay footer: its three buttons and the volley's state in every layout.</summary>
public interface IStageFooter : ISeam
{
    void BindActions(Action recallBallsAction, Action? undoAction, Action fastForwardAction);
    void SetShotInProgress(bool inProgress);
    void ShowRecallOnLayouts(bool show);
    void ShowUndoOnLayouts(bool show);
    /// <summary>The speed label, such as "2x".</summary>
    void SetFastForwardDisplay(string text);
}

/// <summary>The power-ups as the stage uses them.</summary>
public interface IStagePowerUps : ISeam
{
    /// <summary>The paddle power-up's in-use flag.</summary>
    bool paddleInUse { get; set; }
    /// <summary>The paddle effect's template.</summary>
    PowerupEffect? paddleEffectTemplate { get; }
    /// <summary>The undo power-up's button handler.</summary>
    Action? undoButtonHandler { get; }
    /// <summary>Clears the in-use flags of the per-shot power-ups.</summary>
    void ResetShotPowerups();
    /// <summary>Clears the in-use flag of every manual power-up.</summary>
    void ResetPowerupAfterStage();
    /// <summary>Starts or stops the shared burn sound for the bricks on fire.</summary>
    void HandleBurnAudioLoop();
}

/// <summary>The sounds of the volley cycle, from the game's sound table.</summary>
public interface IStageSounds : ISeam
{
    QRXAudioHook? recallButton { get; }
    QRXAudioHook? recallAuto { get; }
    QRXAudioHook? fastForwardButton { get; }
    QRXAudioHook? supershotSound { get; }
    QRXAudioHook? warnAboutToDieSound { get; }
    QRXAudioHook? bricksMoveUpReplaySound { get; }
    QRXAudioHook? levelShowWinTextSound { get; }
}

/// <summary>The new-brick tutorials: the kinds met, and the explanation of a new one.</summary>
public interface IStageTutorials : ISeam
{
    void RegisterBrick(BrickEntity brick);
    void ShowNewBrickPopupIfDue();
}

/// <summary>The floating encouragement texts of a volley.</summary>
public interface IStageEncouragement
{
    void SetUpSpawnArea(Rect playfieldRectangle);
    void ResetDestroyedBrickCount();
    /// <summary>A brick of this volley was destroyed (the score tells it).</summary>
    void OnBrickDestroyed();
}

/// <summary>A prop that plays destroy effects of its own when a win clears the field (the laser).</summary>
public interface IWinClearEffects
{
    void PlayDestroyEffects();
}

/// <summary>The area shown while a supershot is granted; it calls back when its time has passed.</summary>
public interface ISuperShotArea
{
    void Init(float width, float height, float duration, Action onComplete);
}

/// <summary>What the stage reads of the advertising, the settings and the analytics.</summary>
public interface IStageEnvironment : ISeam
{
    /// <summary>An advertisement is showing.</summary>
    bool isShowingAd { get; }
    /// <summary>The player's advanced-aim-line setting.</summary>
    bool useAdvancedAimline { get; }
    /// <summary>Logs an analytics event by name.</summary>
    void LogEvent(string eventName);
}

/// <summary>
/// The neighbours the volley cycle calls, each reached through its seam (<see cref="QRXSeam{T}"/>, one per world)
/// and each optional: game logic, score, interface, footer, power-ups, sounds, tutorials and the environment
/// (advertising, settings, analytics). An absent neighbour is skipped.
/// </summary>
public static class StageServices
{
    public static IStageGameLogic? GameLogic => QRXSeam<IStageGameLogic>.instance;
    public static IStageShotScore? Score => QRXSeam<IStageShotScore>.instance;
    public static IStageInterface? UI => QRXSeam<IStageInterface>.instance;
    public static IStageFooter? Footer => QRXSeam<IStageFooter>.instance;
    public static IStagePowerUps? PowerUps => QRXSeam<IStagePowerUps>.instance;
    public static IStageSounds? Sounds => QRXSeam<IStageSounds>.instance;
    public static IStageTutorials? Tutorials => QRXSeam<IStageTutorials>.instance;
    public static IStageEnvironment? Environment => QRXSeam<IStageEnvironment>.instance;

    public static bool IsAnyViewDisplayed() => UI?.IsAnyViewDisplayed() == true;
    public static bool IsShowingAd() => Environment?.isShowingAd == true;
    /// <summary>On unless the settings say otherwise.</summary>
    public static bool UseAdvancedAimline() => Environment?.useAdvancedAimline ?? true;
    public static void LogEvent(string eventName) => Environment?.LogEvent(eventName);

    /// <summary>Plays a sound of the table (nothing without one or without an audio manager).</summary>
    public static QRXAudioRequest? Play(QRXAudioHook? hook, int numTimesToPlay = 1) =>
        hook is null ? null : QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, numTimesToPlay);
}
