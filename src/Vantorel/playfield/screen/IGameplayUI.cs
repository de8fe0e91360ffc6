using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The game's interface manager, as far as the gameplay screen reaches it.</summary>
public interface IGameplayUI : ISeam
{
    IGameScreenHeader? gameScreenHeader { get; }
    IGameScreenFooter? gameScreenFooterController { get; }
    /// <summary>Sets the header container's height (and the safe-area spacer).</summary>
    void SetHeaderHeight(float argTotalHeaderHeight);
}
