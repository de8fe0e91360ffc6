using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The sounds of the play field, from the game's sound table.</summary>
public interface IPlayfieldSounds : ISeam
{
    QRXAudioHook[] brickHit { get; }
    QRXAudioHook[] brickDestroyed { get; }
    QRXAudioHook[] spinyBallHitSounds { get; }
    QRXAudioHook[] wallBounce { get; }
    float timeBetweenBrickHitSounds { get; }
    float timeBetweenSpinyBallHitSounds { get; }
    float timeBetweenWallBounceSounds { get; }
}
