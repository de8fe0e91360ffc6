using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>The floating encouragement texts of a volley.</summary>
public interface IStageEncouragement
{
    void SetUpSpawnArea(Rect playfieldRectangle);
    void ResetDestroyedBrickCount();
    /// <summary>A brick of this volley was destroyed (the score tells it).</summary>
    void OnBrickDestroyed();
}
