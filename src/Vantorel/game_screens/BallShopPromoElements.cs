/*
 * Holds the buttons and images that BallShopPromoController hooks up and fills.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

public class BallShopPromoElements : VTLPopupElements
{
    public Button? _exitButton, _goBallShopButton;
    public Image[] _ballImages = Array.Empty<Image>();
}
