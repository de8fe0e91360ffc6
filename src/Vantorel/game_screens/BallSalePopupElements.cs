/*
 * Adds two nullable buttons with their labels, and a white and a light red colour, to the
 * inherited offer elements.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

public class BallSalePopupElements : VTLBallOfferElements<VTLSelectBallSaleButton>
{
    public Button? tryButtonAgain, buyButton;
    public Text? tryButtonText, buyButtonText;
    public EngineColor affordableColor = EngineColor.White, unaffordableColor = EngineColor.FromBytes(255, 120, 120);
}
