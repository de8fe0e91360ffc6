using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The running stage score as bricks feed it.</summary>
public interface IPlayfieldScore : ISeam
{
    /// <summary>Counts a destroyed brick and adds its points.</summary>
    void OnBrickDestroyed();
    void UpdateScoreForBrickDestroyed();
    /// <summary>The points of a destroyed brick, shown as its floating score.</summary>
    int GetPointValueForDestroyedBrick();
}
