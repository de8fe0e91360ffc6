using Vantorel.Core;

namespace Vantorel.Game.Playfield;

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
