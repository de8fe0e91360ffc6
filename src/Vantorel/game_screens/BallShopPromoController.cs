/*
 * Hooks the promotion's two buttons in each element set, lets a caller supply the ball pictures,
 * and turns a press of the shop button into a dismissal followed by the ball shop popup and an
 * analytics event.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The ball-shop promotion: pictures of balls and a button to the ball shop.</summary>
public class BallShopPromoController : VTLGamePopup<BallShopPromoElements>
{
    protected override string? dimmerPopupName => "BallShopPromo";

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set._goBallShopButton?.onClick.AddListener(BallShopButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    /// <summary>Image i of every set gets sprite i.</summary>
    public void PassOnBallShopImages(IReadOnlyList<Sprite?> sprites)
    {
        ForEachSet(set =>
        {
            // Stops at the shorter list and skips nulls: with three images and two sprites, the
            // third image keeps its picture.
            for (int i = 0; i < set._ballImages.Length && i < sprites.Count; i++)
                if (set._ballImages[i] is { } image && sprites[i] is { } sprite) image.sprite = sprite;
        });
    }

    public void BallShopButtonPressed()
    {
        // A press while the popup is already leaving ends here, so it neither opens the shop nor
        // logs an entry again.
        if (isDismissing) return;
        Dismiss(false);
        VTLUIManager.gameInstance?.ShowBallShopPopup();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.EnteredBallShop(VTLAnalyticEvents.BallShopEntryPoint.CTAPopup));
    }
}
