namespace Vantorel.Game.Playfield;

/// <summary>A prop that plays destroy effects of its own when a win clears the field (the laser).</summary>
public interface IWinClearEffects
{
    void PlayDestroyEffects();
}
