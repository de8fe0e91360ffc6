namespace Vantorel.Game.Playfield;

/// <summary>Props that react to the row advance.</summary>
public interface IPreMoveLineDownward
{
    void AboutToMoveDown();
    bool WillBeDestroyedNextMove();
    void PlayDestroyEffects();
}
