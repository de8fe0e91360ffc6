using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>The sale offer's cell: when it becomes Selected it asks the sale popup to show its ball's price.</summary>
public class VTLSelectBallSaleButton : VTLSelectBallCellBase
{
    public RectTransform? saleBanner;
    public BallSaleController? sale;

    public override void TransitionToStateImmediately(State state)
    {
        base.TransitionToStateImmediately(state);
        if (state == State.Selected && ballEntry is not null) sale?.UpdatePopupBallInfo(ballEntry);
    }
}
