using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The new-brick tutorials: the kinds met, and the explanation of a new one.</summary>
public interface IStageTutorials : ISeam
{
    void RegisterBrick(BrickEntity brick);
    void ShowNewBrickPopupIfDue();
}
