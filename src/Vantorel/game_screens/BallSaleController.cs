using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The sale offer: three balls to try again (for a video) or buy at the sale price. Every skin is owned in this
/// game, so buying only makes the chosen ball the one in play. The buy button is live only when the balance covers
/// the sale price (the price it shows and charges).
/// </summary>
public class BallSaleController : VTLBallOfferController<BallSalePopupElements, VTLSelectBallSaleButton>
{
    public const string VideoPlacement = "BALL_SHOP";

    public BallCollectionEntrySO? ballSelected;
    public float ballSaleMultiplier = 0.5f;

    /// <summary>The diamond balance (tests set it; else the wallet's).</summary>
    [NonSerialized] public Func<int>? balance;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.tryButtonAgain?.onClick.AddListener(TryButtonPressed);
            set.buyButton?.onClick.AddListener(BuyButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    protected override void Prepare(VTLSelectBallSaleButton cell) => cell.sale = this;

    /// <summary>The ball's diamond cost times the sale multiplier, the fraction dropped.</summary>
    public int SalePrice(BallCollectionEntrySO ball) => (int)(ball.diamondCost * ballSaleMultiplier);

    public bool CanAfford(BallCollectionEntrySO ball) => (balance?.Invoke() ?? VTLGameLogic.instance?.diamondWallet.diamondAmount ?? 0) >= SalePrice(ball);

    /// <summary>Every set shows the sale price on the buy button, coloured by affordability, the button live only when affordable.</summary>
    public void UpdatePopupBallInfo(BallCollectionEntrySO ball)
    {
        ballSelected = ball;
        int price = SalePrice(ball);
        bool affordable = CanAfford(ball);
        ForEachSet(set =>
        {
            if (set.buyButtonText is not null)
            {
                set.buyButtonText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                set.buyButtonText.color = affordable ? set.affordableColor : set.unaffordableColor;
            }
            if (set.buyButton is not null) set.buyButton.interactable = affordable;
        });
    }

    /// <summary>A rewarded video to try the chosen ball again; when it pays (or none can be shown) the popup leaves with the trial kept.</summary>
    public void TryButtonPressed()
    {
        if (ballSelected is null || isDismissing) return;
        var ads = QRXAdManager.instance;
        if (ads is null || !ads.AreAdsEnabled())
        {
            Dismiss(false);
            return;
        }
        ads.DisplayRewardedVideo(null, () => Dismiss(false), () => QRXUIManager.instance?.ShowNoSkippingAdMessage(),
            () => QRXUIManager.instance?.ShowAdNotAvailableMessage(() => Dismiss(false)),
            new VTLRewardedAdEventParams(VideoPlacement, ballSelected.name, 1));
    }

    /// <summary>Makes the chosen ball the one in play and leaves (no purchase: every skin is owned).</summary>
    public void BuyButtonPressed()
    {
        if (ballSelected?.ballTemplate is not { } template || !CanAfford(ballSelected)) return;
        if (QRXSeam<IBallCollection>.instance is VTLBallManager balls)
        {
            balls.EndDemo();
            balls.SetCurrentBall(template);
        }
        Dismiss(false);
    }
}
