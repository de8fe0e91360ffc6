/*
 * Works out a brick's colour from its state and a time step.
 */
namespace Vantorel.Game.Playfield;

public interface IUpdateColorOverTime
{
    VTLColor GetColorOverTime(IPaletteBrick brick, float deltaTime);
}
