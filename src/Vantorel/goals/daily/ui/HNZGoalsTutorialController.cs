/*
 * Drives a repeating completion demo on its own timeline, which Update steps by game time.
 * ViewWasShown starts a pass; StartAnimation, the reset timer, AnimateReset and the restart timer
 * then hand over to one another through end callbacks, until StopAnimation ends the tracks without
 * running those callbacks. The stored tracks are the shared state, and FinishTweeners clears them
 * before each phase so that two phases don't drive the same objects. The close button, back button
 * and dimmer tap only invoke onClose; teardown happens in ViewWasDismissed.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The goals tutorial: a help popup whose sample goal row demonstrates a completion in a loop: the row completes with
/// its check mark, the matching bar of a small strip turns completed and its check mark swells, and after 1.5 s
/// both turn back (the row into a new goal), 1 s later it starts again. Showing it tells the goals manager it was
/// seen; the loop runs only while it is shown.
/// </summary>
public class HNZGoalsTutorialController : MonoBehaviour, QRXIDimmableView
{
    public const float RESET_DELAY_TIME = 1.5f, RESTART_DELAY_TIME = 1f, CHECKMARK_FADE_DURATION = 0.33f,
        CHECKMARK_SCALEUP_DURATION = 0.16f, CHECKMARK_SCALEUP_DELAY = 0.33f, CHECKMARK_SCALEDOWN_DURATION = 0.16f;

    public HNZGoalView? goalView;
    public GameObject?[] goalIncompleteParents = Array.Empty<GameObject?>();
    public CanvasGroup?[] goalCompleteParents = Array.Empty<CanvasGroup?>();
    public RectTransform?[] goalCompleteCheckmarks = Array.Empty<RectTransform?>();
    public int ANIMATED_GOAL_INDEX;
    public QRXTextButton? closeButton;
    public Transform? presentationTarget;
    public QRXPresentationParams? presentationParams;
    public Action? onClose;

    public readonly HNZGoalsTimeline timeline = new();
    private HNZGoalsTimeline.Track? completeFade, swellUp, swellDown, resetDelayTimer, restartDelayTimer;
    public bool isVisible { get; private set; }
    public int loopsStarted { get; private set; }

    protected override void Start()
    {
        goalView?.SetIsMuted(true);
        // The lambda reads onClose at click time, so the callback may be assigned or replaced
        // after Start has run.
        if (closeButton is not null) { closeButton.onClick.RemoveAllListeners(); closeButton.onClick.AddListener(() => onClose?.Invoke()); }
    }

    protected override void Update() => timeline.Update(Time.DeltaTime);

    public void ViewWillBeShown() { }

    public void ViewWasShown()
    {
        // Must be set before the start call below, which returns early while the view is not
        // visible.
        isVisible = true;
        HNZGoalsManager.instance?.OnGoalsTutorialWasShown();
        StartTutorialAnimation();
    }

    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        // Cleared before stopping, so a later layout change can't start the loop again.
        isVisible = false;
        StopTutorialAnimation();
        EngineObject.Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        onClose?.Invoke();
        return true;
    }

    // Shown over the goals menu on the shared dimmer (the menu's panel no longer shows through around it); a tap on
    // the dimmer closes it as its button does.
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;
    public void ViewDismissedByClickingDimmer() => onClose?.Invoke();
    public bool ShouldDoSafeAreaDim() => false;

    public QRXPresentationParams? GetPresentationParams() => presentationParams;
    public Transform? GetPresentationTarget() => presentationTarget;

    public void HandleLayoutChanged()
    {
        StopTutorialAnimation();
        StartTutorialAnimation();
    }

    public void StartTutorialAnimation()
    {
        if (!isVisible) return;
        StartAnimation();
    }

    public void StopTutorialAnimation() => StopAnimation();

    public void StartAnimation()
    {
        int i = ANIMATED_GOAL_INDEX;
        // Index 2, for example, needs at least three entries; otherwise no pass starts and
        // loopsStarted stays as it was.
        if (goalCompleteParents.Length < i + 1 || goalView is null) return;
        loopsStarted++;
        FinishTweeners();
        goalView.SetViewChecked(false);
        SetGoalBarChecked(i, true, true, null);
        AnimateCheckmarkScaleUpAndDown();
        // The pause is counted from the end of the row's own completion, not from the bar's fade.
        // If the object is inactive when the pause ends, the chain stops there until something
        // starts it again.
        goalView.AnimateGoalCompletion(() =>
            resetDelayTimer = timeline.Wait(RESET_DELAY_TIME, () => { if (gameObject.ActiveInHierarchy) AnimateReset(); }));
    }

    public void AnimateReset()
    {
        FinishTweeners();
        SetGoalBarChecked(ANIMATED_GOAL_INDEX, false, true, RestartAnimation);
        goalView?.AnimateModelToNew(null, null);
    }

    public void RestartAnimation() => restartDelayTimer = timeline.Wait(RESTART_DELAY_TIME, StartAnimation);

    public void StopAnimation()
    {
        FinishTweeners();
        // FinishTweeners skips the fade's end action, so an interrupted fade leaves both parents
        // active. The completed one still being active is what lets this call pass the same-state
        // check and restore the plain look.
        SetGoalBarChecked(ANIMATED_GOAL_INDEX, false, false, null);
        goalView?.CancelAnimateGoalCompletion(false);
        goalView?.SetViewChecked(false);
    }

    /// <summary>
    /// The order matters: finishing swellUp leaves the mark at 1.5 and, with its end action
    /// skipped, starts no swellDown, so the scale is reset afterwards. The timers are stopped
    /// without their callbacks, which would otherwise carry the loop on. Null or ended tracks are
    /// ignored, so a timer's own callback may call this.
    /// </summary>
    public void FinishTweeners()
    {
        timeline.Finish(completeFade, false);
        timeline.Finish(swellUp, false);
        ResetCheckmarkScale();
        timeline.Finish(swellDown, false);
        timeline.Stop(resetDelayTimer, false);
        timeline.Stop(restartDelayTimer, false);
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    /// <summary>
    /// The callback runs only when an animated change ends; it is not called for a missing object,
    /// an unchanged state or an immediate change.
    /// </summary>
    public void SetGoalBarChecked(int goalIndex, bool argAchieved, bool argAnimated, Action? argAnimCB)
    {
        if (At(goalIncompleteParents, goalIndex) is not { } notDone || At(goalCompleteParents, goalIndex) is not { } done || At(goalCompleteCheckmarks, goalIndex) is null) return;
        if (done.gameObject.ActiveSelf == argAchieved) return;
        if (!argAnimated)
        {
            notDone.SetActive(!argAchieved);
            done.gameObject.SetActive(argAchieved);
            done.alpha = argAchieved ? 1f : 0f;
            return;
        }
        notDone.SetActive(true);
        done.gameObject.SetActive(true);
        // Completing fades alpha 0 to 1 and resetting 1 to 0; a quarter of the way through
        // completing, the easing gives 4 × 0.25³ = 0.0625.
        float a = argAchieved ? 0f : 1f;
        done.alpha = a;
        completeFade = timeline.Add(0f, CHECKMARK_FADE_DURATION, p => done.alpha = HNZGoalsTimeline.EaseInOut(a, 1f - a, p), () =>
        {
            notDone.SetActive(!argAchieved);
            done.gameObject.SetActive(argAchieved);
            argAnimCB?.Invoke();
        });
    }

    /// <summary>
    /// The swell starts as the bar's 0.33 s fade ends, peaks at about 0.49 s and is back to normal
    /// size at about 0.65 s.
    /// </summary>
    public void AnimateCheckmarkScaleUpAndDown()
    {
        var mark = At(goalCompleteCheckmarks, ANIMATED_GOAL_INDEX);
        swellUp = timeline.Add(CHECKMARK_SCALEUP_DELAY, CHECKMARK_SCALEUP_DURATION, p => HNZGoalView.SetScale(mark, HNZGoalsTimeline.Linear(1f, 1.5f, p)),
            () => swellDown = timeline.Add(0f, CHECKMARK_SCALEDOWN_DURATION, p => HNZGoalView.SetScale(mark, HNZGoalsTimeline.Linear(1.5f, 1f, p))));
    }

    public void ResetCheckmarkScale() => HNZGoalView.SetScale(At(goalCompleteCheckmarks, ANIMATED_GOAL_INDEX), 1f);
}
