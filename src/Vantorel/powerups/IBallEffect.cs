namespace Vantorel.Game.Powerups;

/// <summary>A special ball's effect (fire, ice, lightning), a component on the ball's object.</summary>
public interface IBallEffect
{
    /// <summary>A wormhole has just moved the ball.</summary>
    void OnTeleport();
}
