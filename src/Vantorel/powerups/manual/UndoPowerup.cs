using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Powerups;

/// <summary>The undo of the running volley, bought on the spot when the stock is empty.</summary>
public sealed class UndoPowerup() : BaseManualPowerup(PowerupTypes.Undo, "Undo", "UndoInUse", 25)
{
    public override bool UseAllowed() => Stage is not null;

    /// <summary>Whether the stage would honour an undo now: balls emitted or watched, and no undo already under way.</summary>
    private static bool StageTakesUndo(StageController stage) => stage.ready && stage.isUndoPossible() && !stage.UndoIntentSignalled;

    /// <summary>
    /// Buys one when the stock is empty, then applies it. Nothing is charged unless the stage would honour the
    /// undo now; and if the stage drops the intent after all, what was paid (the diamonds or the stock) comes back.
    /// </summary>
    public override void OnPowerupButtonClicked()
    {
        if (!UseAllowed() || Stage is not { } stage || !StageTakesUndo(stage)) return;
        bool bought = false;
        if (amount <= 0)
        {
            if (!CanAfford()) return;
            OnPowerupPurchased();
            bought = true;
        }
        int before = amount;
        GivePowerup();
        stage.OnUndoIntentDropped(() => Refund(bought, before));
    }

    private void Refund(bool bought, int stockBefore)
    {
        if (bought && VTLGameLogic.instance?.diamondWallet is { } wallet)
        {
            wallet.AddRewardedDiamonds(diamondCost, DiamondRewardSource.Refund, false);
            wallet.diamondsSpentOnCurrentStage = Math.Max(0, wallet.diamondsSpentOnCurrentStage - diamondCost);
            wallet.RefreshCurrencyDisplay();
            amount = Math.Max(0, stockBefore - 1);
        }
        else amount = stockBefore;
        QRXLogger.Log("UndoPowerup - the stage dropped the undo; it was refunded");
    }

    public override void GivePowerup()
    {
        base.GivePowerup();
        amount = Math.Max(0, amount - 1);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.UndoUsed());
        Stage?.SignalUndo();
    }
}
