/*
 * Drives a selectable ball cell through two states. Init binds an entry and a callback, then
 * applies the current state; OnClick reports the choice and moves to Selected. Both go through
 * TransitionToStateImmediately, which keeps colours, button, badge and ball demo in step with
 * currentState.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>
/// A ball choice of the try-ball and sale offers: Unselected (interactable, with its select badge) or Selected
/// (the green look; the ball's trial starts).
/// </summary>
public abstract class VTLSelectBallCellBase : VTLBallCellBase
{
    public enum State { Unselected = 0, Selected = 1 }

    /// <summary>
    /// Init applies this value, so a cell preset to Selected starts its demo there without a click.
    /// </summary>
    public State currentState;
    public Image? priceBackingImage;
    public RectTransform? selectBadge;
    public VTLBallCellColors selectedColors = VTLBallCellColors.Selected();
    public VTLBallCellColors defaultColors = VTLBallCellColors.Owned();
    public Action? onBallSelected;

    public void Init(BallCollectionEntrySO entry, Action? onSelected)
    {
        // Must be set before the transition, which reads the ball template from it.
        ballEntry = entry;
        if (nameText is not null) LocalizeText.Show(nameText, LocText.Of(entry.GetDisplayName));
        TransitionToStateImmediately(currentState);
        onBallSelected = onSelected;
        HookClick();
    }

    /// <summary>
    /// Each call with Selected starts the demo, even if the cell was already Selected.
    /// </summary>
    public virtual void TransitionToStateImmediately(State state)
    {
        currentState = state;
        ShowLook(state == State.Selected ? selectedColors : defaultColors);
        if (state == State.Selected) Balls?.StartDemo(ballEntry?.ballTemplate);
        if (button is not null) button.interactable = state == State.Unselected;
        if (selectBadge is not null) selectBadge.gameObject.SetActive(state == State.Unselected);
    }

    /// <summary>Only while Unselected: the sound, the choice callback, then Selected.</summary>
    public override void OnClick()
    {
        if (currentState != State.Unselected) return;
        OnChosen();
        PropSupport.Play(VTLAudioHooks.instance?.ballSelectSound);
        // The callback still sees Unselected, and any state it sets on this cell is replaced by
        // Selected.
        onBallSelected?.Invoke();
        TransitionToStateImmediately(State.Selected);
    }

    /// <summary>
    /// Hook for subclasses, run before the sound and the callback.
    /// </summary>
    protected virtual void OnChosen() { }

    public void PreviewState()
    {
        currentState = State.Unselected;
        UpdateBallSprite(ballEntry?.ballTemplate);
        TransitionToStateImmediately(State.Unselected);
    }
}
