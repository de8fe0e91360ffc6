/*
 * Saves the daily bonus after the power-ups but loads it before them.
 */
using Vantorel.Core;

namespace Vantorel.Game.Shell;

public interface IDailyBonusManager : QRXISaveable, ISeam
{
    /// <summary>
    /// Asked at start-up and on resume; the popup also waits for day one.
    /// </summary>
    bool CanClaimBonus();
}
