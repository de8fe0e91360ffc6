using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Powerups;

/// <summary>What the power-up purchase confirmation shows and does (the popup is the game interface's).</summary>
public sealed record PowerupPurchaseOffer(PowerupTypes PowerupType, string PriceText, string QuantityText, string PowerupName,
    string Description, string PowerupIcon, bool CanAfford, Action OnBuy, Action OnWatchVideo);

/// <summary>The power-up purchase confirmation of the game interface: buy for diamonds, or watch a video.</summary>
public interface IPowerupPurchasePrompt : ISeam
{
    /// <summary>Shows the confirmation; either button runs its action, then dismisses it. Buy is enabled only when affordable.</summary>
    void ShowPowerupPurchaseConfirmation(PowerupPurchaseOffer offer);
}

/// <summary>
/// What the manual power-up kinds share: the stock (capped increases), the unlock level from the level-up
/// rewards, the use rule, the button action with its purchase confirmation, the purchase, the rewarded-video claim
/// and the bookkeeping of a use. One object per kind, owned by the <see cref="PowerUpManager"/>.
/// </summary>
public abstract class BaseManualPowerup
{
    public const int DefaultInventoryCap = 15;

    protected BaseManualPowerup(PowerupTypes type, string stockKey, string inUseKey, int cost)
    {
        powerupType = type;
        manualPowerUpName = stockKey;
        manualPowerUpInUse = inUseKey;
        diamondCost = cost;
    }

    public string manualPowerUpName { get; set; }
    public PowerupTypes powerupType;
    /// <summary>The stock (never below 0: a use is paid before it is applied).</summary>
    public int amount;
    public int inventoryCap = DefaultInventoryCap;
    /// <summary>The stock before the last increase (also set by loading).</summary>
    public int previousAmount;
    public int diamondCost { get; set; }
    public string manualPowerUpInUse { get; set; }
    /// <summary>True while the power-up is being applied or armed for the next volley: it blocks another use of the kind.</summary>
    public bool currentlyInUse;

    /// <summary>The manager that owns the power-up (its configurations and laser kinds).</summary>
    internal PowerUpManager? manager;

    protected static StageController? Stage => StageController.Instance is { } s && s ? s : null;
    protected static StageState? State => VTLGameEngine.CurrentStageState;

    public VTLPowerupConfiguration? Configuration => manager?.GetPowerUpConfig(powerupType);

    // ----- saved state -----

    public virtual void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt(manualPowerUpName, amount);
        writer.SetBool(manualPowerUpInUse, currentlyInUse);
    }

    public virtual void LoadMyData(QRXIStorageReader reader)
    {
        // A stock saved below 0 (by a build that charged before a video had paid out) is read as 0.
        amount = Math.Max(0, reader.GetInt(manualPowerUpName, 0));
        previousAmount = amount;
        currentlyInUse = reader.GetBool(manualPowerUpInUse, false);
    }

    // ----- unlock, price and the use rule -----

    /// <summary>The level of the first level-up reward of this kind (a reward at index i is level i + 2); 0 when none.</summary>
    public virtual int GetUnlockLevel()
    {
        var rewards = VTLProgressionManager.gameInstance?.levelUpRewardsConfig?.LevelUpRewards;
        if (rewards is null) return 0;
        for (int i = 0; i < rewards.Count; i++)
            if (rewards[i] is BonusPowerupReward reward && reward.powerupType == powerupType)
                return VTLProgressionManager.RewardsIndexToLevel(i);
        return 0;
    }

    public bool IsUnlocked()
    {
        int unlock = GetUnlockLevel();
        if (unlock == 0) return true;
        int xp = VTLProgressionManager.gameInstance?.currentXP ?? 0;
        return VTLProgressionManager.GetLevelFromXP(xp) >= unlock;
    }

    public bool CanAfford() => (VTLGameLogic.instance?.diamondWallet.DiamondAmount ?? 0) >= diamondCost;

    /// <summary>Unlocked, not in use, and the stage waits for the next touch.</summary>
    public virtual bool UseAllowed() =>
        IsUnlocked() && !currentlyInUse && Stage is { } stage && stage.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH;

    // ----- the button -----

    /// <summary>Uses one from the stock at once; with none, offers a purchase or a rewarded video.</summary>
    public virtual void OnPowerupButtonClicked()
    {
        if (!UseAllowed()) return;
        if (amount > 0)
        {
            ConsumeAndApply();
            return;
        }
        var config = Configuration;
        if (QRXSeam<IPowerupPurchasePrompt>.instance is not { } prompt)
        {
            QRXLogger.LogWarning($"{powerupType}: no purchase confirmation to offer the power-up with");
            return;
        }
        prompt.ShowPowerupPurchaseConfirmation(new PowerupPurchaseOffer(powerupType,
            diamondCost.ToString(CultureInfo.InvariantCulture),
            (config?.QuantityGiven ?? 1).ToString(CultureInfo.InvariantCulture),
            config?.PowerupName ?? "", config?.description ?? "", config?.PowerupIcon ?? "", CanAfford(),
            OnBuy: () =>
            {
                // The prompt may outlive the moment: the purchase goes through only while the power-up may be used.
                if (!UseAllowed() || !CanAfford()) return;
                OnPowerupPurchased();
                ConsumeAndApply();
            },
            OnWatchVideo: OnPowerupClaimWithRV));
    }

    /// <summary>Applies one given for the purpose (the developer aid): the stock is left as it was.</summary>
    internal void DeveloperApply()
    {
        amount++;
        if (powerupType == PowerupTypes.Undo) GivePowerup();
        else ConsumeAndApply();
    }

    /// <summary>Stock minus one, then the application.</summary>
    protected void ConsumeAndApply()
    {
        amount = Math.Max(0, amount - 1);
        GivePowerup();
    }

    // ----- the two ways out of an empty stock -----

    /// <summary>Charges the price and adds a purchase's quantity to the stock.</summary>
    public virtual void OnPowerupPurchased()
    {
        VTLGameLogic.instance?.diamondWallet.RemoveDiamonds(diamondCost, DiamondSpentSourceName, powerupType.ToString(), true);
        (VTLGameLogic.instance?.screenController?.brickGameplayScreen as BrickGameplayScreen)?.PerformDiamondsSpentSequence();
        State?.ClaimedManualPowerup(powerupType, SourceTypes.PurchasedWithDiamonds, 1);
        IncreaseAmount(Configuration?.QuantityGiven ?? 1);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.ManualPowerupClaimed(powerupType.ToString(), nameof(SourceTypes.PurchasedWithDiamonds), 1));
    }

    public const string DiamondSpentSourceName = "Powerup";

    /// <summary>
    /// Asks for a rewarded video. The stock is raised and the power-up applied only when the grant arrives
    /// (rewarded, or no video to show); a skip or a missing network grants nothing and takes nothing.
    /// </summary>
    public virtual void OnPowerupClaimWithRV()
    {
        var config = Configuration;
        if (config is null || manager is null) return;
        manager.RequestPowerupVideo(config, () =>
        {
            if (!UseAllowed()) return;
            ConsumeAndApply();
        });
    }

    /// <summary>The capped increase: the stock never rises above the cap, and one at or above it stays.</summary>
    public void IncreaseAmount(int n)
    {
        previousAmount = amount;
        if (amount < inventoryCap) amount = Math.Min(inventoryCap, amount + n);
    }

    /// <summary>Applies the power-up: the base records the use; each kind adds its effect after it.</summary>
    public virtual void GivePowerup()
    {
        State?.UsedManualPowerup(powerupType);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.ManualPowerupUsed(powerupType.ToString()));
        QRXAppManager.instance?.SaveApplicationState(false, false, true);
    }

    /// <summary>Plays a sound of the game's sound table once.</summary>
    protected static void Play(QRXAudioHook? hook) => PropSupport.Play(hook);

    protected static VTLAudioHooks? Sounds => VTLAudioHooks.instance;
}
