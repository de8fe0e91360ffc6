using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Analytics;

/// <summary>The power-up stocks, as the analytics columns read them.</summary>
public interface IPowerupStock : ISeam
{
    int GetStock(PowerupTypes type);
}
