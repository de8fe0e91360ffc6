/*
 * Works out a colour from a brick's palette-facing state alone.
 */
namespace Vantorel.Game.Playfield;

public interface IUpdateColorOnMove
{
    VTLColor GetColorOnMove(IPaletteBrick brick);
}
