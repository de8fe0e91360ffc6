using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The four level-up variants: what each template holds.</summary>
public enum LevelUpVariant { PowerUp, Diamonds, Booster, NewBalls }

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
