using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>The try-ball offer's cell: a tap logs PopupClicked "TryBall" "SelectBall" with the ball's size.</summary>
public class VTLSelectDemoBallButton : VTLSelectBallCellBase
{
    protected override void OnChosen()
    {
        var size = (ballEntry?.ballTemplate?.ballSize ?? ballEntry?.ballSize ?? VTLBallParameters.BallSize.SMALL).ToString();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("TryBall", "SelectBall",
            new Dictionary<string, string?> { ["parameter_try_ball_size"] = size }));
    }
}
