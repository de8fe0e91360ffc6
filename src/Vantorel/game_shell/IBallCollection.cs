using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The ball collection as the game logic uses it: its saved keys, the ball in play and the try-ball demo.</summary>
public interface IBallCollection : QRXISaveable, ISeam
{
    /// <summary>The selected ball skin; none for the stage's default ball.</summary>
    Ball2D? SelectedBallTemplate { get; }

    /// <summary>Ends a running try-ball demo.</summary>
    void EndTryBallDemo();
}
