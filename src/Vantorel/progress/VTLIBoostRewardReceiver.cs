using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Progress;

/// <summary>Where boost time goes when a reward pays it out (the boost manager).</summary>
public interface VTLIBoostRewardReceiver : ISeam
{
    /// <summary>Adds minutes of unlimited use of the boost (the boost side caps the window).</summary>
    void AddUnlimitedBoostMinutes(BoostType boostType, int minutes);
}
