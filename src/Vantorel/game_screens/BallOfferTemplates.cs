/*
 * Builds the popup layouts for the try-ball, sale and ball-shop promotion offers entirely in code.
 * Register ties a builder to each controller and element-set type, and a builder lays out one
 * element set for the device it is given. The builders stack a title, a body line, a middle band
 * and bottom buttons from shared heights, with Header and Choices drawing the parts they have in
 * common. They only fill the element set's fields; the controllers' Init later adds the click
 * listeners through those fields, and skips a button field left null without any error.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The try-ball, sale and promotion templates.</summary>
public static class BallOfferTemplates
{
    /// <summary>
    /// The keys come from nameof, so they are the member names themselves, not the paths those
    /// members hold; renaming a member changes its key.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        VTLPopupParts.Register<TryBallController, TryBallPopupElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.tryBallControllerPath),
            BuildTryBall, rootName: "TryBallPopup");
        VTLPopupParts.Register<BallSaleController, BallSalePopupElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.ballSaleControllerPath),
            BuildSale, rootName: "BallSalePopup");
        VTLPopupParts.Register<BallShopPromoController, BallShopPromoElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.ballShopPromoControllerPath),
            BuildPromo, rootName: "BallShopPromo");
    }

    /// <summary>
    /// Heights of the stacked bands. Title starts at 60, body at 300 and choices at 470, ending at
    /// 1090; the panel is 80 + 240 + 170 + 620 + 360 = 1470 high, which leaves 380 for the buttons.
    /// </summary>
    private const float TitleH = 240f, BodyH = 170f, ChoicesH = 620f, ButtonBand = 360f;

    private static TryBallPopupElements BuildTryBall(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<TryBallPopupElements>("TryBallElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_TRY_BALL_TITLE, LocKey.VTL_TRY_BALL_BODY);
        set.BallButtons = Choices<VTLSelectDemoBallButton>(face, 60f + TitleH + BodyH, width, sale: false);
        set._tryButton = VTLPopupParts.BottomButton(face, "Try", VTLButtonStyle.Primary, 700f, LocKey.HNZ_GENERAL_TRY_NOW);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    private static BallSalePopupElements BuildSale(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<BallSalePopupElements>("BallSaleElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_BALL_SALE_TITLE, LocKey.VTL_BALL_SALE_BODY);
        set.BallButtons = Choices<VTLSelectBallSaleButton>(face, 60f + TitleH + BodyH, width, sale: true);
        // Two 640-wide buttons centred at -360 and 360 span -680 to -40 and 40 to 680, so an 80
        // gap stays between them.
        var again = VTLPopupParts.BottomButton(face, "TryAgain", VTLButtonStyle.Secondary, 640f, LocKey.VTL_BALL_SALE_TRY_AGAIN, -360f);
        set.tryButtonAgain = again;
        set.tryButtonText = again.label;
        // No text key is given because the label holds the price, which UpdatePopupBallInfo writes
        // when a cell becomes Selected.
        var buy = VTLPopupParts.BottomButton(face, "Buy", VTLButtonStyle.Premium, 640f, null, 360f);
        // Moves the label's left edge in by 150 so that the price leaves room for the gem picture.
        buy.label!.rectTransform.offsetMin = new Vector2(150f, 0f);
        VTLPopupParts.Picture(buy.face!, "Gem", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(150f, 150f), VTLRewardIcons.Get("reward_diamonds_small"), preserveAspect: false);
        set.buyButton = buy;
        set.buyButtonText = buy.label;
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    private static BallShopPromoElements BuildPromo(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<BallShopPromoElements>("BallShopPromoElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_LEVEL_UP_NEW_BALLS_TITLE, LocKey.VTL_LEVEL_UP_NEW_BALLS_BODY);
        float top = 60f + TitleH + BodyH;
        // The pictures are spread over the well, not the face, so that the outer ones stay inside it.
        var well = VTLPopupParts.Well(face, top, ChoicesH);
        set._ballImages = VTLPopupParts.BallPictures(well, 4, 0.5f, Vector2.Zero);
        // Each picture pulses 0.4 faster than the one before (2, 2.4, 2.8, 3.2), so they don't
        // move in step.
        for (int i = 0; i < set._ballImages.Length; i++) set._ballImages[i].gameObject.AddComponent<VTLPulse>().speed = 2f + i * 0.4f;
        set._goBallShopButton = VTLPopupParts.BottomButton(face, "GoBallShop", VTLButtonStyle.Primary, 860f, LocKey.VTL_LEVEL_UP_TO_BALL_SHOP);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    /// <summary>The offer's title and the line under it at the top of the face.</summary>
    private static void Header(RectTransform face, LocKey title, LocKey body)
    {
        VTLPopupParts.Band(face, "Title", VTLTextStyle.Title, 60f, TitleH, 200f, title);
        VTLPopupParts.Band(face, "Body", VTLTextStyle.Body, 60f + TitleH, BodyH, 90f, body);
    }

    /// <summary>Three ball choices in a row under the given top.</summary>
    private static TCell[] Choices<TCell>(RectTransform face, float top, float width, bool sale) where TCell : VTLSelectBallCellBase, new()
    {
        var cells = new TCell[3];
        // Takes the side spacing and two 50 gaps off the width and splits the rest in three. If
        // 1000 remains after the side spacing, a cell is (1000 - 100) / 3 = 300.
        float cell = (width - 2f * VTLTheme.Spacing - 2f * 50f) / 3f;
        for (int i = 0; i < cells.Length; i++)
        {
            // Index 1 sits in the centre; with 300-wide cells the row is at -350, 0 and 350.
            float x = (i - 1) * (cell + 50f);
            var rect = UIObjects.CreateRect("Choice" + i, face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -top - ChoicesH * 0.5f), new Vector2(cell, cell));
            var c = rect.gameObject.AddComponent<TCell>();
            BallShopTemplates.BuildCellLook(rect, c);
            var badge = UIObjects.CreateRect("Select", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(cell * 0.7f, 90f));
            VTLTheme.Rounded(badge, VTLTheme.SecondaryFace);
            var label = VTLTheme.Label(badge, "Label", VTLTextStyle.Body);
            label.fontSize = 52;
            // Lets a long translation shrink from 52 down to 26 to fit the badge.
            label.enableAutoSizing = true;
            label.fontSizeMax = 52;
            label.fontSizeMin = 26;
            LocalizeText.Attach(label, LocKey.VTL_BALL_OFFER_SELECT);
            // The cell shows this badge only while Unselected, toggling it through this field.
            c.selectBadge = badge;
            if (sale && c is VTLSelectBallSaleButton saleCell)
            {
                var banner = UIObjects.CreateRect("Sale", rect, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(90f, -40f), new Vector2(200f, 80f));
                VTLTheme.Rounded(banner, VTLTheme.PremiumFace);
                var text = VTLTheme.Label(banner, "Label", VTLTextStyle.Body);
                text.fontSize = 58;
                // Fixed text that matches the controller's default ballSaleMultiplier of 0.5; it
                // does not follow a change to that value.
                text.text = "-50%";
                saleCell.saleBanner = banner;
            }
            // Left-to-right order matters: ActivateBallButtons hands out the small, medium and
            // large entries by index.
            cells[i] = c;
        }
        return cells;
    }
}
