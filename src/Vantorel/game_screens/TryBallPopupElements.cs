/*
 * Adds the optional try button, which TryBallController wires to dismissal.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

public class TryBallPopupElements : VTLBallOfferElements<VTLSelectDemoBallButton>
{
    public Button? _tryButton;
}
