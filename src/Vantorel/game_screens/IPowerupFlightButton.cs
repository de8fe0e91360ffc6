using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;

namespace Vantorel.Game.Screens;

/// <summary>One power-up button of the display footer as the power-up icon flights use it.</summary>
public interface IPowerupFlightButton
{
    /// <summary>The button's power-up icon: the landing point, the flying icon's sprite and scale.</summary>
    Image? powerupIcon { get; }
    /// <summary>The power-up the button stands for (its stock, previous stock and cap).</summary>
    BaseManualPowerup? powerup { get; }
    /// <summary>Shows a stock on the button (the flights count it up as icons land).</summary>
    void ShowAmount(int amount);
}

/// <summary>The display footer as the power-up icon flights use it (the footer's controller implements it).</summary>
public interface IPowerupFlightFooter
{
    /// <summary>
    /// Fits the footer to the game area, has its current layout populate its buttons and lays them out at once; then
    /// answers the last active button of the power-up type, or none.
    /// </summary>
    IPowerupFlightButton? PrepareFlightTarget(PowerupTypes type);
}
