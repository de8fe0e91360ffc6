using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>An offer's element set: the exit button and three ball choices.</summary>
public abstract class VTLBallOfferElements<TCell> : VTLPopupElements where TCell : VTLSelectBallCellBase
{
    public Button? _exitButton;
    public TCell[] BallButtons = Array.Empty<TCell>();

    /// <summary>Every choice becomes interactable and unselected at once (the pressed one then selects itself).</summary>
    public void BallClicked()
    {
        foreach (var cell in BallButtons)
            if (cell) cell.TransitionToStateImmediately(VTLSelectBallCellBase.State.Unselected);
    }
}
