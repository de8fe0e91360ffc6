using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The try-ball offer: three balls to try on the stage; the try button keeps the chosen ball's trial.</summary>
public class TryBallController : VTLBallOfferController<TryBallPopupElements, VTLSelectDemoBallButton>
{
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set._tryButton?.onClick.AddListener(TryButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    public void TryButtonPressed() => Dismiss(false);
}
