using Vantorel.Core;

namespace Vantorel.Game.Playfield;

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
