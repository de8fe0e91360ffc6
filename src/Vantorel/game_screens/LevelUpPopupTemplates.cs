/*
 * Builds the widget tree of each level-up variant and registers a builder for it under the
 * variant's loading entry. The public Register makes four registrations, and each stores a
 * function that calls Build with its variant for the device it is given. Build first adds up the
 * panel height from the bands the variant needs, then places those bands from top to bottom with a
 * running offset and stores the widgets in the element set. Buttons get no action here; the popup
 * controller attaches them through the set's setters.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The level-up templates, one per variant, registered under their entries' keys.</summary>
public static class LevelUpPopupTemplates
{
    /// <summary>The show operations (as --popup names them) of the level-up, new-brick, power-up offer, ball collection and ball offer popups.</summary>
    public static readonly string[] BuiltPopups =
    {
        "LevelUpPopup", "LevelUpPowerUpEarnedPopup", "DiamondsEarnedPopup", "LevelUpBoosterEarnedPopup", "LevelUpNewBallsEarnedPopup",
        "NewBrickPopup", "PowerUpPopup", "BallShopPopup", "TryBallPopup", "BallSalePopup", "BallShopPromo",
    };

    public static void Register(EngineRuntime runtime)
    {
        // The key is the member's name, not its value, so renaming the member in the definitions
        // also changes the entry that is registered.
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpPowerupEarnedPopUpControllerPath), LevelUpVariant.PowerUp);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpPopUpControllerPath), LevelUpVariant.Diamonds);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpBoosterEarnedPopUpControllerPath), LevelUpVariant.Booster);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpNewBallsEarnedPopUpControllerPath), LevelUpVariant.NewBalls);
    }

    private static void Register(EngineRuntime runtime, string entry, LevelUpVariant variant)
        => VTLPopupParts.Register<LevelUpPopUpController, LevelUpPopUpElements>(runtime, entry, device => Build(device, variant), rootName: "LevelUp" + variant + "Popup");

    /// <summary>
    /// Diamonds has no arm of its own and takes the general level-up title of the default.
    /// </summary>
    public static LocKey TitleOf(LevelUpVariant variant) => variant switch
    {
        LevelUpVariant.PowerUp => LocKey.VTL_LEVEL_UP_NEW_POWERUP_TITLE,
        LevelUpVariant.Booster => LocKey.VTL_LEVEL_UP_NEW_BOOST_TITLE,
        LevelUpVariant.NewBalls => LocKey.VTL_LEVEL_UP_NEW_BALLS_TITLE,
        _ => LocKey.HNZ_LEVEL_UP,
    };

    private static LevelUpPopUpElements Build(LayoutDevices device, LevelUpVariant variant)
    {
        float width = VTLPopupParts.PanelWidth(device);
        bool hasLevel = variant is LevelUpVariant.PowerUp or LevelUpVariant.Diamonds;
        bool hasAmount = variant is LevelUpVariant.PowerUp or LevelUpVariant.Diamonds;
        bool hasName = variant is LevelUpVariant.PowerUp or LevelUpVariant.Booster;
        const float titleH = 230f, levelH = 150f, iconBand = 640f, amountH = 190f, nameH = 150f, descH = 230f, ballsH = 420f, buttonBand = 360f;
        // The sum must list the same bands that are placed below, or the content and the bottom
        // button collide. Diamonds gives 90 + 230 + 150 + 640 + 190 + 360 = 1660, power-up 2040,
        // booster 1700 and new balls 1330.
        float height = 90f + titleH + (hasLevel ? levelH : 0f) + (variant == LevelUpVariant.NewBalls ? ballsH + descH : iconBand)
            + (hasAmount ? amountH : 0f) + (hasName ? nameH + descH : 0f) + buttonBand;
        var set = VTLPopupParts.Root<LevelUpPopUpElements>("LevelUpElements", device, new Vector2(width, height));
        var face = set.face!;

        // Distance from the face's top edge down to the next free band, counted as a positive
        // number and negated where a position needs it. Each band adds its full height after it is
        // placed: 70 becomes 300 after the title and 450 after the level line.
        float top = 70f;
        VTLPopupParts.Band(face, "Title", VTLTextStyle.Title, top, titleH, 200f, TitleOf(variant));
        top += titleH;
        if (hasLevel)
        {
            set._levelText = VTLPopupParts.Band(face, "Level", VTLTextStyle.Button, top, levelH);
            set._levelText.color = VTLTheme.NumberText;
            top += levelH;
        }

        if (variant == LevelUpVariant.NewBalls)
        {
            var row = UIObjects.CreateRect("Balls", face, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
            // The row hangs from the top edge at full width. This variant has no level line, so
            // top is 300 and the row covers -300 down to -720.
            row.offsetMin = new Vector2(VTLTheme.Spacing, -top - ballsH);
            row.offsetMax = new Vector2(-VTLTheme.Spacing, -top);
            VTLTheme.Inset(row);
            set.ballImages = VTLPopupParts.BallPictures(row, 4, 0.5f, Vector2.Zero);
            top += ballsH;
            VTLPopupParts.Band(face, "Body", VTLTextStyle.Body, top + 20f, descH - 40f, 90f, LocKey.VTL_LEVEL_UP_NEW_BALLS_BODY);
            top += descH;
        }
        else
        {
            // Glow and icon share one centre, the middle of the icon band: with a level line top
            // is 450, so it lies 770 below the face's top.
            VTLPopupParts.Glow(face, new Vector2(0f, -top - iconBand * 0.5f), iconBand * 1.15f, new Engine.Color(1f, 0.9f, 0.5f, 0.55f));
            // This picture only stands until the controller hands ChangeIcon a sprite that is not
            // null.
            set._largeIcon = VTLPopupParts.Icon(face, "LargeIcon", variant == LevelUpVariant.Diamonds ? "reward_diamonds_small" : VTLRewardIcons.Diamond,
                new Vector2(500f, 500f), new Vector2(0f, -top - iconBand * 0.5f), new Vector2(0.5f, 1f));
            set._largeIcon.gameObject.AddComponent<VTLPulse>();
            top += iconBand;
            if (hasAmount)
            {
                // Starting 30 higher is possible because the 500-unit icon leaves 70 of its
                // 640-unit band free below it; 40 remain between icon and number.
                set._numDiamondsRewarded = VTLPopupParts.Band(face, "Amount", VTLTextStyle.Number, top - 30f, amountH);
                top += amountH;
            }
            if (hasName)
            {
                set._newPowerUpText = VTLPopupParts.Band(face, "Name", VTLTextStyle.Button, top, nameH);
                top += nameH;
                set._newPowerUpDescription = VTLPopupParts.Band(face, "Description", VTLTextStyle.Body, top, descH - 30f, 90f);
                top += descH;
            }
        }

        // The particle template of the power-up flight: a copy of the icon, hidden.
        set._powerupParticle = VTLPopupParts.Picture(face, "PowerupParticle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        set._powerupParticle.gameObject.SetActive(false);

        // The label already depends on the variant, so the controller has to attach the matching
        // action: the ball shop for new balls, closing for the others.
        set._confirmButton = VTLPopupParts.BottomButton(face, "Confirm", VTLButtonStyle.Primary, 760f,
            variant == LevelUpVariant.NewBalls ? LocKey.VTL_LEVEL_UP_TO_BALL_SHOP : LocKey.HNZ_AWESOME);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }
}
