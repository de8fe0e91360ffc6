using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Analytics;

/// <summary>The boosts' unlimited windows, as the analytics columns read them.</summary>
public interface IUnlimitedBoostWindows : ISeam
{
    /// <summary>Whether the boost's unlimited window is open, with the minutes left and the window's total minutes.</summary>
    bool TryGetUnlimitedWindow(BoostType type, out float minutesLeft, out float durationMinutes);
}
