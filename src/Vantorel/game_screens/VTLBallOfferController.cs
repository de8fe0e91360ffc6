using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The try-ball and sale offers' shared parts: three choices, one picked at random, the exit ends the trial.</summary>
public abstract class VTLBallOfferController<TElements, TCell> : VTLGamePopup<TElements>, IStageStartPopup
    where TElements : VTLBallOfferElements<TCell> where TCell : VTLSelectBallCellBase
{
    /// <summary>Draws the random first choice (tests set it; a popup made from its template draws from the play field's random source).</summary>
    [NonSerialized] public Func<int, int>? randomIndex;

    protected override string? dimmerPopupName => "TryBall";
    /// <summary>Trying or buying a ball closes the offer with the button tap's sound.</summary>
    protected override HNZAudioHook? NonExitDismissSound => HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound;

    /// <summary>Every set's three choices get the entries in that order, then one of the three is selected at random.</summary>
    public void ActivateBallButtons(BallCollectionEntrySO small, BallCollectionEntrySO medium, BallCollectionEntrySO large)
    {
        var entries = new[] { small, medium, large };
        ForEachSet(set =>
        {
            for (int i = 0; i < set.BallButtons.Length && i < entries.Length; i++)
            {
                var cell = set.BallButtons[i];
                if (!cell) continue;
                Prepare(cell);
                cell.Init(entries[i], set.BallClicked);
                cell.PreviewState();
            }
        });
        if (currentlyDisplayedElement is { BallButtons.Length: > 0 } shown)
            shown.BallButtons[randomIndex?.Invoke(shown.BallButtons.Length) ?? PlayfieldRandom.Range(0, shown.BallButtons.Length)].TransitionToStateImmediately(VTLSelectBallCellBase.State.Selected);
    }

    protected virtual void Prepare(TCell cell) { }

    /// <summary>Leaving by the exit ends the ball trial the choice started.</summary>
    protected override void OnDismissStarted(bool isExit)
    {
        if (isExit) (QRXSeam<IBallCollection>.instance as VTLBallManager)?.EndDemo();
    }

    public void OnGameAbandoned() => Dismiss(false);
}
