using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The four level-up variants: what each template holds.</summary>
public enum LevelUpVariant { PowerUp, Diamonds, Booster, NewBalls }

/// <summary>One element set of a level-up popup (the parts a variant lacks stay unset).</summary>
public class LevelUpPopUpElements : VTLPopupElements
{
    public Button? _exitButton, _confirmButton;
    public Text? _levelText, _numDiamondsRewarded, _newPowerUpText, _newPowerUpDescription;
    public Image? _largeIcon;
    /// <summary>The picture of one flying power-up (copied for each unit of the flight).</summary>
    public Image? _powerupParticle;
    public Image[] ballImages = Array.Empty<Image>();
    public float powerEarnedAnimationDuration = 0.65f;
    public float powerEarnedAnimationDelayForIndividual = 0.1f;
    public float travelPerpindicularOffset = 200f;

    public void SetLevelText(int level)
    {
        if (_levelText is not null) LocalizeText.Show(_levelText, new LocText(LocKey.VTL_LEVEL_UP_LEVEL_X, level));
    }

    public void SetRewardedTextAmount(int amount)
    {
        if (_numDiamondsRewarded is not null) _numDiamondsRewarded.text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetNewPowerupRewardedText(LocText name)
    {
        if (_newPowerUpText is not null) LocalizeText.Show(_newPowerUpText, new LocText(LocKey.NEW_VTL_POWERUP_UNLOCK, name));
    }

    public void SetPowerupDescriptionText(LocText text)
    {
        if (_newPowerUpDescription is not null) LocalizeText.Show(_newPowerUpDescription, text);
    }

    public void ChangeIcon(Sprite? sprite)
    {
        if (_largeIcon is not null && sprite is not null) _largeIcon.sprite = sprite;
    }

    public void SetExitButtonCallback(Action action)
    {
        if (_exitButton is null) return;
        _exitButton.onClick.RemoveAllListeners();
        _exitButton.onClick.AddListener(action);
    }

    public void SetConfirmButtonCallBack(Action action)
    {
        if (_confirmButton is null) return;
        _confirmButton.onClick.RemoveAllListeners();
        _confirmButton.onClick.AddListener(action);
    }
}

/// <summary>
/// The level-up popup, in four variants (power-up, diamonds, boost, new balls), each its own template: the new
/// level and the reward, a flight of the earned power-ups or diamonds to their displays, and closing (buttons, back
/// key, dimmer) only once the reward flight has finished. Made for one level-up and destroyed after its dismissal.
/// </summary>
public class LevelUpPopUpController : VTLGamePopup<LevelUpPopUpElements>, IAutoplayPopup
{
    /// <summary>The reward flight has finished (or there is none); every way of closing waits for it.</summary>
    public bool allowDismiss;
    public int earnedDiamondAmount;
    public VTLPowerupConfiguration? powerUpUnlocked;
    public int numberPowerupawarded;
    /// <summary>Whether this is the diamonds variant, whose diamond flight starts when the entrance has played.</summary>
    public bool flyDiamondsWhenShown;

    protected override bool CanClose => allowDismiss;

    // ----- the setters the interface manager uses -----

    public void SetLevelText(int level) => currentlyDisplayedElement?.SetLevelText(level);
    public void SetTextNumberRewards(int amount) => currentlyDisplayedElement?.SetRewardedTextAmount(amount);
    public void SetEarnedText(LocText name) => currentlyDisplayedElement?.SetNewPowerupRewardedText(name);
    public void SetEarnedDescription(LocText text) => currentlyDisplayedElement?.SetPowerupDescriptionText(text);
    public void ChangeRewardIcon(Sprite? sprite) => currentlyDisplayedElement?.ChangeIcon(sprite);
    public void SetEarnedDiamondAmount(int amount) => earnedDiamondAmount = amount;

    public void AnimateRewardUnlockedPowerups(VTLPowerupConfiguration? configuration, int quantity)
    {
        powerUpUnlocked = configuration;
        numberPowerupawarded = quantity;
    }

    public void SetLevelExitButton() => ForEachSet(set => set.SetExitButtonCallback(OnExitButtonPressed));
    public void SetConfirmButtonToExit() => ForEachSet(set => set.SetConfirmButtonCallBack(OnExitButtonPressed));
    public void SetLevelExitToBallShopButton() => ForEachSet(set => set.SetConfirmButtonCallBack(HandleBallShopButtonPressed));

    /// <summary>Ball image i shows entry i × entries / images of the collection (integer division), spread over it.</summary>
    public void SetEarnedBallImages(BallCollectionSO? collection)
    {
        var entries = collection?.GetAllEntries() ?? new();
        ForEachSet(set =>
        {
            for (int i = 0; i < set.ballImages.Length; i++)
            {
                if (entries.Count == 0 || set.ballImages[i] is not { } image) continue;
                int index = i * entries.Count / set.ballImages.Length;
                if (entries[index].ballTemplate?.mainSprite?.sprite is { } sprite) image.sprite = sprite;
            }
        });
    }

    // ----- showing -----

    public override void ViewWasShown()
    {
        base.ViewWasShown();
        if (numberPowerupawarded > 0) FlyPowerupsToFooter();
        else allowDismiss = true;
    }

    protected override void Update()
    {
        // The diamonds variant: the flight starts when the entrance has played.
        if (flyDiamondsWhenShown && currentlyDisplayedElement?.motion is { isEntering: false })
        {
            flyDiamondsWhenShown = false;
            LevelUpDiamondParticles();
        }
    }

    /// <summary>
    /// The power-ups fly from the large icon to the footer's button, one after another; closing waits until the
    /// sequence has completed.
    /// </summary>
    private void FlyPowerupsToFooter()
    {
        if (VTLUIManager.gameInstance is not { } ui || powerUpUnlocked is null)
        {
            OnRewardFinished();
            return;
        }
        if (ui.displayFooterController is not QRXIPresentableUIView footer || !ui.displayFooterController || !ui.IsViewDisplayed(footer)) ui.ShowDisplayFooter();
        var set = currentlyDisplayedElement;
        var start = set?._largeIcon is { } icon && icon ? icon.transform.Position : transform.Position;
        ui.AnimatePowerUpsToFooter(powerUpUnlocked.PowerupType, set?._powerupParticle?.gameObject, start, numberPowerupawarded, null, OnRewardFinished)
            .StartSequence();
    }

    /// <summary>Diamonds fly from the large icon to the diamond display; when they have arrived, closing is allowed.</summary>
    public void LevelUpDiamondParticles()
    {
        if (VTLUIManager.gameInstance is not { } ui || currentlyDisplayedElement?._largeIcon is not { } icon || !icon)
        {
            OnRewardFinished();
            return;
        }
        ui.PlayDiamondParticles(icon.transform, earnedDiamondAmount, null, OnRewardFinished);
    }

    public void OnRewardFinished() => allowDismiss = true;

    // ----- closing -----

    public void HandleBallShopButtonPressed()
    {
        if (!allowDismiss || isDismissing) return;
        Dismiss(true);
        VTLUIManager.gameInstance?.ShowBallShopPopup();
    }

    /// <summary>The built-in player closes the popup once its reward has landed (it does not go on to the ball shop).</summary>
    public bool AutoplayAnswer()
    {
        if (!allowDismiss || isDismissing) return false;
        OnExitButtonPressed();
        return true;
    }

    /// <summary>Available to template bindings; nothing in the game calls it.</summary>
    public void TryToProceed() => Dismiss(true);

    /// <summary>The footer opened for the power-up flight leaves with the popup.</summary>
    public override void ViewWillBeDismissed()
    {
        base.ViewWillBeDismissed();
        if (numberPowerupawarded > 0 && VTLUIManager.gameInstance is { displayFooterController: QRXIPresentableUIView footer } ui && ui.displayFooterController
            && ui.IsViewDisplayed(footer))
            ui.DismissViewImmediately(footer);
    }
}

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
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpPowerupEarnedPopUpControllerPath), LevelUpVariant.PowerUp);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpPopUpControllerPath), LevelUpVariant.Diamonds);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpBoosterEarnedPopUpControllerPath), LevelUpVariant.Booster);
        Register(runtime, nameof(OrbalonLazyLoadingDefinitions.levelUpNewBallsEarnedPopUpControllerPath), LevelUpVariant.NewBalls);
    }

    private static void Register(EngineRuntime runtime, string entry, LevelUpVariant variant)
        => VTLPopupParts.Register<LevelUpPopUpController, LevelUpPopUpElements>(runtime, entry, device => Build(device, variant), rootName: "LevelUp" + variant + "Popup");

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
        float height = 90f + titleH + (hasLevel ? levelH : 0f) + (variant == LevelUpVariant.NewBalls ? ballsH + descH : iconBand)
            + (hasAmount ? amountH : 0f) + (hasName ? nameH + descH : 0f) + buttonBand;
        var set = VTLPopupParts.Root<LevelUpPopUpElements>("LevelUpElements", device, new Vector2(width, height));
        var face = set.face!;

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
            VTLPopupParts.Glow(face, new Vector2(0f, -top - iconBand * 0.5f), iconBand * 1.15f, new Engine.Color(1f, 0.9f, 0.5f, 0.55f));
            set._largeIcon = VTLPopupParts.Icon(face, "LargeIcon", variant == LevelUpVariant.Diamonds ? "reward_diamonds_small" : VTLRewardIcons.Diamond,
                new Vector2(500f, 500f), new Vector2(0f, -top - iconBand * 0.5f), new Vector2(0.5f, 1f));
            set._largeIcon.gameObject.AddComponent<VTLPulse>();
            top += iconBand;
            if (hasAmount)
            {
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

        set._confirmButton = VTLPopupParts.BottomButton(face, "Confirm", VTLButtonStyle.Primary, 760f,
            variant == LevelUpVariant.NewBalls ? LocKey.VTL_LEVEL_UP_TO_BALL_SHOP : LocKey.HNZ_AWESOME);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }
}

/// <summary>A gentle breathing scale in unscaled time (a reward picture waiting to be collected).</summary>
public class VTLPulse : MonoBehaviour
{
    public float amplitude = 0.04f, speed = 2.6f;
    private float t;

    protected override void Update()
    {
        t += EngineRuntime.Current.Time.UnscaledDeltaTime;
        float s = 1f + amplitude * MathF.Sin(t * speed);
        transform.LocalScale = new Vector3(s, s, 1f);
    }
}
