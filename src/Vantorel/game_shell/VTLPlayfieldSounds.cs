using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>
/// The play field's, the volley cycle's and the floating texts' sounds, handed out from the game's sound table (read at each use, so a
/// table set on the audio manager later is used). The audio manager plays them and refuses every play while the
/// player has switched sound off. Without a table the families are empty and the single sounds absent.
/// </summary>
public sealed class VTLPlayfieldSounds : IPlayfieldSounds, IStageSounds, IEncouragementSounds
{
    private static VTLAudioHooks? hooks => VTLAudioHooks.instance;
    private static readonly VTLAudioHooks defaults = new();

    /// <summary>Registers one adapter for the three seams of the current world (the floating texts' one unless set).</summary>
    public static void Register()
    {
        var sounds = new VTLPlayfieldSounds();
        QRXSeam<IPlayfieldSounds>.instance = sounds;
        QRXSeam<IStageSounds>.instance = sounds;
        QRXSeam<IEncouragementSounds>.instance ??= sounds;
    }

    public QRXAudioHook? goalsConfettiBurstSmall => hooks?.goalsConfettiBurstSmall;

    public QRXAudioHook[] brickHit => hooks?.brickHit ?? Array.Empty<QRXAudioHook>();
    public QRXAudioHook[] brickDestroyed => hooks?.brickDestroyed ?? Array.Empty<QRXAudioHook>();
    public QRXAudioHook[] spinyBallHitSounds => hooks?.spinyBallHitSounds ?? Array.Empty<QRXAudioHook>();
    public QRXAudioHook[] wallBounce => hooks?.wallBounce ?? Array.Empty<QRXAudioHook>();
    public float timeBetweenBrickHitSounds => (hooks ?? defaults).timeBetweenBrickHitSounds;
    public float timeBetweenSpinyBallHitSounds => (hooks ?? defaults).timeBetweenSpinyBallHitSounds;
    public float timeBetweenWallBounceSounds => (hooks ?? defaults).timeBetweenWallBounceSounds;

    public QRXAudioHook? recallButton => hooks?.recallButton;
    public QRXAudioHook? recallAuto => hooks?.recallAuto;
    public QRXAudioHook? fastForwardButton => hooks?.fastForwardButton;
    public QRXAudioHook? supershotSound => hooks?.supershotSound;
    public QRXAudioHook? warnAboutToDieSound => hooks?.warnAboutToDieSound;
    public QRXAudioHook? bricksMoveUpReplaySound => hooks?.bricksMoveUpReplaySound;
    public QRXAudioHook? levelShowWinTextSound => hooks?.levelShowWinTextSound;
}
