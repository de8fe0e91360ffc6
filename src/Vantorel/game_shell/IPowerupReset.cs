// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The power-ups as the game flow resets them.</summary>
public interface IPowerupReset : ISeam
{
    void ResetPowerupAfterStage();
}
