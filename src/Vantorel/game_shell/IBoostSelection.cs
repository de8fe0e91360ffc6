// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The boosts as the game flow selects and starts them.</summary>
public interface IBoostSelection : ISeam
{
    /// <summary>The boost configurations in their collection's order (fire ball, earthquake, lightning ball, wormhole).</summary>
    IEnumerable<VTLBoostConfigurationBase> GetAllConfigurations();
    bool IsUnlimitedBoost(VTLBoostConfigurationBase boost);
    /// <summary>The boost's start-of-stage hook.</summary>
    void OnGameStart(VTLBoostConfigurationBase boost);
}
