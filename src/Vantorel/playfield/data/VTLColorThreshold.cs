/*
 * Pairs a colour with the highest hit points it covers, inclusive.
 */
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

public sealed class VTLColorThreshold
{
    public EngineColor color = EngineColor.White;
    public int health;
}
