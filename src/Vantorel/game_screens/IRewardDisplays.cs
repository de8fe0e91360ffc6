using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>
/// A screen or popup that shows a diamond and/or an experience display (those of its current layout). The reward
/// flights find the display of the current screen through this: the results and level-failed popups, the
/// stage-select and chapter-select controllers implement it.
/// </summary>
public interface IRewardDisplays
{
    DiamondDisplay? diamondDisplay { get; }
    XPDisplay? xpDisplay { get; }
}
