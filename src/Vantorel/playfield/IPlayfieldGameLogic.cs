using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>What the play field reads of the game logic: the current chapter's palette and the stage's gameplay configuration.</summary>
public interface IPlayfieldGameLogic : ISeam
{
    VTLColorPaletteBaseSO? GetCurrentChapterColorPalette();
    GameplayConfig? currentGamePlayConfig { get; }
}
