using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The common life of the level-failed and results popups: the stage's results taken when made, the buttons usable
/// only once the popup is fully shown and every award has landed, the diamond and experience flights that run
/// together, the close button that always goes back to the stage-select screen, and the built-in player's answer.
/// </summary>
public abstract class VTLStageOutcomePopup<TElements> : VTLEndStagePopup<TElements>, ISequencedPopup
    where TElements : VTLStageOutcomeElements
{
    public StageResults? stageResults { get; private set; }
    public bool awardingXP, awardingDiamonds;

    /// <summary>A button has sent the player on: the popup answers nothing more.</summary>
    protected bool left;

    /// <summary>Awards are flying, the experience bar moves, or the popup is not fully shown yet.</summary>
    public virtual bool sequencePlaying => awardingXP || awardingDiamonds || VTLProgressionManager.gameInstance?.AnimationPlaying() == true || !shown;

    /// <summary>Whether the popup's buttons (all but the close button) may be used now.</summary>
    protected abstract bool inputAllowed { get; }

    /// <summary>The diamonds found and the experience earned on the stage.</summary>
    protected int diamondsFound => stageResults?.diamondsFound ?? 0;
    protected int xpEarned => stageResults?.xpEarned ?? 0;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        stageResults = VTLGameLogic.instance?.mostRecentStageResults;
        ForEachLayout(set =>
        {
            set.xButton?.onClick.AddListener(OnXButtonPressed);
            set.PrepareDisplaysForAwards();
        });
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        UpdateButtonsState();
    }

    protected void UpdateButtonsState()
    {
        bool allowed = inputAllowed;
        // Every frame: a plain loop (a callback closing over the value would be made each time).
        foreach (var set in instancedLayouts) set.SetButtonsInteractable(allowed);
    }

    /// <summary>
    /// The found diamonds and the earned experience fly together into their displays; each callback runs once its
    /// flight has landed (the diamond one at once with nothing found), the experience's after the bar has begun to move.
    /// </summary>
    protected void StartAwardFlights(Action onDiamondsLanded, Action onExperienceLanded)
    {
        var ui = VTLUIManager.gameInstance;
        var set = currentlyDisplayedElement;
        awardingDiamonds = diamondsFound > 0;
        awardingXP = true;
        void Diamonds()
        {
            awardingDiamonds = false;
            onDiamondsLanded();
        }
        void Experience()
        {
            awardingXP = false;
            onExperienceLanded();
        }
        if (ui is null || set?.diamondFlightStart is not { } gem || set.experienceFlightStart is not { } star)
        {
            Diamonds();
            Experience();
            return;
        }
        ui.PlayEndStageDiamondFlight(gem, diamondsFound, Diamonds);
        ui.PlayEndStageExperienceFlight(star, xpEarned, Experience);
    }

    /// <summary>At any time: back to the stage-select screen.</summary>
    public void OnXButtonPressed()
    {
        if (left) return;
        left = true;
        VTLGameLogic.instance?.screenController?.TransitionToStageSelectScreen(true, null);
        Dismiss();
    }

    /// <summary>The popup's dismissal sound, then its exit.</summary>
    public abstract void Dismiss();

    /// <summary>The built-in player presses what a player going on would, once the awards are over.</summary>
    public override bool AutoplayAnswer()
    {
        if (!inputAllowed || left) return false;
        AnswerForAutoplay();
        return true;
    }

    /// <summary>The button the built-in player presses.</summary>
    protected abstract void AnswerForAutoplay();
}
