namespace Vantorel.Game.Playfield;

/// <summary>Bricks a ball activates by passing through them.</summary>
public interface IActivateable
{
    void Activate(ActivationParameters parameters);
}
