using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The running stage score as the volley cycle drives it.</summary>
public interface IStageShotScore : ISeam
{
    /// <summary>A shot begins: no brick destroyed by it yet.</summary>
    void ResetBricksDestroyedByShot();
    void UpdateScoreForShotComplete();
}
