/*
 * Keeps one collection cell's look in step with the ball in play. Init stores the entry, paints a
 * first state, starts the template load and hooks the click; when the template arrives,
 * OnTemplateLoaded evaluates and paints again. State is derived from the ball manager on each
 * evaluation, and currentButtonState only remembers the last answer. A change is passed on through
 * onStateChanged, which the shop screen uses to repaint its whole list. The repaint methods never
 * raise that callback, so the round trip cannot loop.
 */
using System.Collections;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>One skin of the collection: Equipped when it is the ball in play (a running trial first), Owned otherwise.</summary>
public class VTLBallShopButton : VTLBallCellBase
{
    public enum ButtonState { Owned, Equipped }

    public ButtonState currentButtonState;
    public VTLBallCellColors equippedColors = VTLBallCellColors.Equipped();
    public VTLBallCellColors unequippedColors = VTLBallCellColors.Owned();
    public RectTransform? equippedBadge;
    public Action? onStateChanged;

    public void Init(BallCollectionEntrySO entry, Action? argOnStateChanged)
    {
        ballEntry = entry;
        currentButtonState = EvaluateButtonState();
        TransitionButtonToStateImmediately(currentButtonState);
        StartTemplateLoad();
        onStateChanged = argOnStateChanged;
        if (nameText is not null) LocalizeText.Show(nameText, LocText.Of(entry.GetDisplayName));
        HookClick();
    }

    /// <summary>Equipped when the entry is the skin in play (a running trial's first; the default ball stands for the first starting skin).</summary>
    public ButtonState EvaluateButtonState()
    {
        var balls = Balls;
        var template = ballEntry?.ballTemplate;
        // With no ball manager or no template there is nothing to match, so the cell falls back to
        // Owned.
        if (balls is null || template is null) return ButtonState.Owned;
        return ReferenceEquals(balls.GetEntryInPlay(), ballEntry) || ReferenceEquals(balls.GetCurrentBall(), template) ? ButtonState.Equipped : ButtonState.Owned;
    }

    /// <summary>
    /// Stores and announces a changed state but paints nothing itself; the new look depends on the
    /// callback repainting this cell.
    /// </summary>
    public void UpdateButtonState()
    {
        var state = EvaluateButtonState();
        if (state == currentButtonState) return;
        currentButtonState = state;
        OnStateChanged();
    }

    public void OnStateChanged() => onStateChanged?.Invoke();

    public void TransitionButtonToStateImmediately(ButtonState state)
    {
        ShowLook(state == ButtonState.Equipped ? equippedColors : unequippedColors);
        if (equippedBadge is not null) equippedBadge.gameObject.SetActive(state == ButtonState.Equipped);
    }

    public void TransitionButtonToCurrentStateImmediately()
    {
        currentButtonState = EvaluateButtonState();
        TransitionButtonToStateImmediately(currentButtonState);
    }

    /// <summary>
    /// Both variants switch at once and ignore their arguments: the state shown is the freshly
    /// evaluated one, not newState.
    /// </summary>
    public void AnimateTransitionToCurrentButtonState() => TransitionButtonToCurrentStateImmediately();
    public void AnimateTransitionToButtonState(ButtonState oldState, ButtonState newState) => TransitionButtonToCurrentStateImmediately();

    protected override void OnTemplateLoaded() => TransitionButtonToCurrentStateImmediately();

    /// <summary>An Owned cell selects its skin (a live stage's ball changes at once), sounds and ends a trial; the Equipped cell does nothing.</summary>
    public override void OnClick()
    {
        if (currentButtonState == ButtonState.Owned && Balls is { } balls && ballEntry?.ballTemplate is { } template)
        {
            balls.SetCurrentBall(template);
            PropSupport.Play(VTLAudioHooks.instance?.ballSelectSound);
            if (balls.demoInProgress) balls.EndDemo();
        }
        // Evaluated only after the selection and the end of any trial, so the look reflects both.
        TransitionButtonToCurrentStateImmediately();
        // The previously equipped cell learns of its loss only through this callback. A tap on a
        // cell that was already Equipped skips the selection above but still notifies.
        if (currentButtonState == ButtonState.Equipped) OnStateChanged();
    }

    public void PreviewState()
    {
        if (ballEntry is null)
        {
            QRXLogger.LogError("Please assign a ballEntry to preview");
            return;
        }
        UpdateBallSprite(ballEntry.ballTemplate);
        TransitionButtonToCurrentStateImmediately();
    }
}
