using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// What the weekly-event prompts share: a view on the interface manager's stack that dims on phones and tablets,
/// ignores taps on the dimmer and leaves the back key to the views below; its countdown is rewritten only when the
/// whole seconds left change.
/// </summary>
public abstract class HNZWeeklyEventsPromptBase<TElements> : QRXMultiLayoutUI<TElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup
    where TElements : HNZWeeklyEventsPromptElements
{
    [NonSerialized] private int prevTimeLeftSeconds = int.MinValue + 1;

    /// <summary>How often the countdown text was written (it changes at most once a second).</summary>
    public int countdownWrites { get; private set; }

    protected abstract bool showsTimer { get; }

    protected override void Update() => RefreshCountdown();

    public void RefreshCountdown()
    {
        if (!showsTimer || HNZWeeklyEventsManager.instance is not { } manager) return;
        float left = manager.approxSecondsToRefreshTime;
        int s = float.IsPositiveInfinity(left) ? int.MinValue : (int)Math.Clamp(left, int.MinValue, int.MaxValue);
        if (s == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = s;
        countdownWrites++;
        string text = manager.GetTimeLeftString(true, false);
        ForEachLayout(e => { if (e.textCountdownTimer) e.textCountdownTimer!.text = text; });
    }

    public virtual void ViewWillBeShown() { }
    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() { }
    public virtual void ViewWasDismissed() { }

    /// <summary>Not consumed: the prompts leave the back key to what lies below them.</summary>
    public bool HandleBackButtonPressed() => false;

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;
}
