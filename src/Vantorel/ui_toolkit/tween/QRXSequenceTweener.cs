/*
 * Wraps a sequencer as one tweener: beginning starts the sequence, and completion or clean-up
 * cancels whatever still plays and lets go of it. The sequence's own tweeners do the animating, so
 * this one only keeps time.
 */
namespace Vantorel.UI;

/// <summary>A tweener that runs a whole sequencer, so a sequence can be delayed or nested like one tweener.</summary>
public class QRXSequenceTweener : QRXTweenerBase
{
    public QRXTweenSequencer? tweenSequence;

    public QRXSequenceTweener(QRXTweenSequencer? argSequence, float argDelay)
    {
        if (argSequence is null)
        {
            EndTween(false, false);
            return;
        }
        tweenSequence = argSequence;
        delay = argDelay;
        // Measured once, so tweeners added to the sequence later do not lengthen it; a delay of
        // 0.5 with a PingPongOnce duration of 1 counts as 2.5.
        duration = argSequence.CalculateTotalDuration();
        style = PlayStyle.Once;
        easing = TweenEasing.Linear;
        onTweenBegan += () =>
        {
            if (!tweenCompleted) tweenSequence?.StartSequence();
        };
        onTweenCompleted += () => CancelSequenceTweener(false, true);
        onTweenCleanup += _ => CancelSequenceTweener(false, true);
    }

    public override void PerformTween(float argTweenFactor, bool isFinished) { }

    /// <summary>Waits past its computed duration while the sequence still plays.</summary>
    public override bool IsTweenReadyToEnd() => !(_tweenFactor >= 1f && tweenSequence is { isPlaying: true });

    public void CancelSequenceTweener(bool isUndoCancel, bool callTweenersOnComplete)
    {
        var sequence = tweenSequence;
        if (sequence is null) return;
        // A sequence that already finished by itself matches neither branch and is only released,
        // so its completion is not reported twice.
        if (sequence.isPlaying) sequence.CancelSequence(isUndoCancel, callTweenersOnComplete);
        else if (!tweenStarted) sequence.ForceCleanupSequence(isUndoCancel, callTweenersOnComplete);
        // Makes a later call, such as clean-up after completion, return early.
        tweenSequence = null;
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        tweenSequence = null;
    }
}
