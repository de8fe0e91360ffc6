namespace Vantorel.Game.Playfield;

/// <summary>Props that react to a continue.</summary>
public interface IOnContinue
{
    void OnContinue();
}
