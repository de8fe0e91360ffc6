using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>What the gameplay screen asks of the game logic: the level to deal, its stage and recorded wins, the
/// new-brick tutorials and the diamond balance's display.</summary>
public interface IGameplayScreenGameLogic : ISeam
{
    int currentLevelIndex { get; }
    StageAsset? GetStageFromLevelIndex(int argLevelIndex);
    /// <summary>The wins recorded for the level (0 without a record).</summary>
    int GetNumWins(int argLevelIndex);
    IStageTutorials stageTutorials { get; }
    /// <summary>Shows the diamond balance on the displays that listen to it.</summary>
    void RefreshCurrencyDisplay();
}
