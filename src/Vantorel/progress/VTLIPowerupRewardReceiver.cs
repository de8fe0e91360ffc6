using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Progress;

/// <summary>Where power-up stock goes when a reward pays it out (the power-up manager).</summary>
public interface VTLIPowerupRewardReceiver : ISeam
{
    /// <summary>Raises the stock of the power-up, never above its inventory cap.</summary>
    void AddPowerupStock(PowerupTypes powerupType, int quantity);
}
