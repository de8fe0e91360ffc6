/*
 * Runs the experience overlay and the progression bar together as one step of a sequence queue.
 * StartSequence fills the overlay, slides the bar in and starts a tween over the clip, whose end
 * leads to ClipEnded. ClipEnded and CancelSequence share FinishUp for the clean-up, but only
 * ClipEnded calls the completion. The isStopping flag lets just the first of them act, so one
 * queued change is removed per step.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The step that shows a won game's experience: the overlay plays its clip while the progression bar slides in
/// and fills beside it; the step lasts as long as the clip, and its end (or a cancel) takes the oldest queued
/// change off the queue.
/// </summary>
public class HNZExperienceAnimationSequence : QRXISequence
{
    private readonly HNZExperienceAnimation? victoryUI;
    private readonly HNZProgressionController? progressionUI;
    private readonly QRXIntTuple standardFontSize;
    private readonly uint xpEarned;
    private readonly HNZExperienceAnimation.ClipType clipType;
    private readonly bool shouldHideProgressionUIAtEnd;
    private readonly HNZGameWonExpResult? result;
    private Action? onSequenceComplete;
    private QRXTweenerBase? sequenceTweener;
    /// <summary>
    /// Set once and never reset, so an instance serves for a single run.
    /// </summary>
    public bool isStopping { get; private set; }

    public HNZExperienceAnimationSequence(HNZExperienceAnimation? overlay, HNZProgressionController? bar, QRXIntTuple fontSize, uint experienceEarned,
        HNZExperienceAnimation.ClipType type, bool hideBarAtEnd, HNZGameWonExpResult? expResult)
    {
        victoryUI = overlay;
        progressionUI = bar;
        standardFontSize = fontSize;
        xpEarned = experienceEarned;
        clipType = type;
        shouldHideProgressionUIAtEnd = hideBarAtEnd;
        result = expResult;
    }

    public bool canBeSkipped => true;
    public bool canBeAutoSkipped => false;

    public void StartSequence(Action argOnComplete)
    {
        onSequenceComplete = argOnComplete;
        // A null result is only logged. The step still plays, with the header taken from xpEarned
        // and the bonus area hidden.
        if (result is null) QRXLogger.LogError("HNZGameWonExpResult is null yet we are trying to access it");
        string header = LocKey.HNZ_ADD_XP.Format(xpEarned.ToString(CultureInfo.InvariantCulture));
        if (victoryUI)
        {
            victoryUI!.gameObject.SetActive(true);
            victoryUI.SetExperienceText(header, standardFontSize.item1, standardFontSize.item2);
            victoryUI.SetExperienceBonusText(result);
        }
        progressionUI?.ShowProgressionUI(QRXUIManager.currentLayout, false, () =>
        {
            // The slide-in may finish after the step has ended or been cancelled; the check keeps
            // the fill from starting then.
            if (!isStopping) progressionUI.StartProgressionAnimation(victoryUI ? victoryUI!.particleSpawnPos : null, xpEarned, null);
        });
        victoryUI?.SetClipType(clipType);
        var clip = victoryUI ? victoryUI!.GetClipForType(clipType) : null;
        // A missing overlay also leaves clip null, so victoryUI is dereferenced here only when it
        // exists.
        sequenceTweener = clip is null ? null : QRXEngineAnimationTweener.GetPooledTween(victoryUI!.victoryAnimation, clip, 0f, TweenEasing.Linear, ClipEnded);
        if (clipType == HNZExperienceAnimation.ClipType.BonusLong && HNZAudioManager.hnzInstance?.hnzAudioHooks?.bonusXPMessageSound is { } sound)
            QRXAudioManager.instance?.PlayAudioHook(sound);
        // Without a clip there is nothing to wait for: the step ends here, and the completion runs
        // before StartSequence returns.
        if (sequenceTweener is null) ClipEnded();
        else sequenceTweener.Start();
    }

    private void ClipEnded()
    {
        if (isStopping) return;
        isStopping = true;
        sequenceTweener = null;
        FinishUp();
        // The completion is called last, after the overlay is hidden and the queue advanced, so
        // whatever it starts finds this step cleaned up. The field is cleared first so that it
        // cannot be called again.
        var done = onSequenceComplete;
        onSequenceComplete = null;
        done?.Invoke();
    }

    private void FinishUp()
    {
        // The change leaves the queue before the bar reloads, so the reload does not run with this
        // step's entry still queued.
        HNZProgressionManager.instance?.DequeueProgressionDeltaQueue();
        progressionUI?.ReloadView();
        if (shouldHideProgressionUIAtEnd) progressionUI?.HideProgressionUI(null);
        if (victoryUI) victoryUI!.gameObject.SetActive(false);
    }

    /// <summary>Ends the step at once without calling its completion, whatever the arguments.</summary>
    public void CancelSequence(bool argPerformCallback, bool argImmediate)
    {
        // A cancel after the normal end does nothing; otherwise FinishUp would take a second
        // change off the queue.
        if (isStopping) return;
        isStopping = true;
        sequenceTweener?.Remove(false, false);
        sequenceTweener = null;
        progressionUI?.CancelAnimation(false);
        onSequenceComplete = null;
        FinishUp();
    }

    public void SkipSequence() { }
    public void DoUpdate(QRXTimeVals timeVals) { }
}
