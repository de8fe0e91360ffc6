/*
 * Shows one goal in a menu row and plays the row's animations. LoadModelImmediate and
 * AnimateModelToNew set the model, and ReloadViewFromModel copies it into the labels, bar and done
 * look; a later change to the goal appears only after another reload. Fades, flip and check mark
 * are tracks on one shared timeline that Update advances, and their end actions start the next
 * step or call the caller back. Button clicks leave as events carrying the row itself, so the
 * listener decides what skip and play do. Most widget references may be null, and the step that
 * needs a missing one is passed over.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// One goal row of the goals menu: the description, the progress count and bar, the reward, skip and play, a done
/// look with its check mark, a dimming overlay, and the flip (0.36 s) and completion animations, on game time.
/// </summary>
public class HNZGoalView : MonoBehaviour
{
    public GameObject? parentIncomplete;
    public Text? textDescription;
    public GameObject? parentProgress;
    public Text? textProgress;
    /// <summary>The bar's fill: its right anchor is the progress.</summary>
    public RectTransform? sliderFill;
    public RectTransform? _coinIconTransform;
    public Text? textRewardQty;
    public Button? buttonSkip, buttonPlay;
    public CanvasGroup? parentComplete;
    public Text? textDescriptionComplete, textRewardComplete;
    public RectTransform? parentCheckmarkScale;
    public RectTransform? flipRootTransform;
    public float flipAnimationTime = 0.36f;
    /// <summary>
    /// Zero-based: it picks the entry of the goalAwarded sounds, and an index outside that array
    /// plays none.
    /// </summary>
    public int _goalIndex;
    public CanvasGroup? disableOverlay;
    public HNZGoalAudioHooks? audioHooks;

    [NonSerialized] public HNZGoal? _model;
    public readonly QRXEvent<HNZGoalView> onSkipClicked = new(), onPlayClicked = new();
    public readonly HNZGoalsTimeline timeline = new();
    /// <summary>
    /// Handles to the latest track of each kind, kept so that a later call can stop or finish it;
    /// flip holds the closing half first, then the opening half.
    /// </summary>
    private HNZGoalsTimeline.Track? completeFade, checkUp, checkDown, overlayFade, flip;
    private Action? completionCallback;

    /// <summary>
    /// Silences only the flip and completion sounds; the animations and their callbacks still run.
    /// </summary>
    public bool isMuted { get; set; }
    public int goalIndex => _goalIndex;
    public HNZGoal? model => _model;
    public Transform? coinIconTransform => _coinIconTransform;
    public bool isFlipping => flip?.isRunning == true;
    public bool isAnimatingCompletion => completeFade?.isRunning == true || checkUp?.isRunning == true || checkDown?.isRunning == true;

    public void SetIsMuted(bool muted) => isMuted = muted;

    protected override void Start()
    {
        // Clearing first leaves exactly one handler per button, and also drops any listener added
        // from code before Start.
        if (buttonSkip is not null) { buttonSkip.onClick.RemoveAllListeners(); buttonSkip.onClick.AddListener(UI_HandleSkipClicked); }
        if (buttonPlay is not null) { buttonPlay.onClick.RemoveAllListeners(); buttonPlay.onClick.AddListener(UI_HandlePlayClicked); }
    }

    /// <summary>
    /// The only place the timeline moves on, so while the row gets no updates, its animations and
    /// their callbacks wait.
    /// </summary>
    protected override void Update() => timeline.Update(Time.DeltaTime);

    public void UI_HandlePlayClicked() => onPlayClicked.Trigger(this);
    public void UI_HandleSkipClicked() => onSkipClicked.Trigger(this);

    public void LoadModelImmediate(HNZGoal? goal)
    {
        _model = goal;
        ReloadViewFromModel();
    }

    public void ReloadViewFromModel()
    {
        // Without a goal only the done look is removed; the labels and bar keep their previous
        // content.
        if (_model is not { } goal)
        {
            SetViewChecked(false);
            return;
        }
        string description = goal.GetGoalDisplayDescription();
        SetText(textDescription, description);
        SetText(textDescriptionComplete, description);
        parentProgress?.SetActive(goal.showProgressBar);
        int cur = goal.GetProgressCurValue(false), max = goal.GetProgressMaxValue();
        SetText(textProgress, LocKey.HNZ_PROGRESS_LABEL_FORMAT.Format(cur, max));
        // The cast avoids integer division: 3 of 4 sets the anchor to 0.75, while 6 of 4 is held
        // at 1. A maximum of zero or less gives an empty bar instead of a division by zero. The
        // label above shows the unclamped numbers.
        if (sliderFill is not null) sliderFill.anchorMax = new Vector2(max <= 0 ? 0f : Math.Clamp((float)cur / max, 0f, 1f), sliderFill.anchorMax.Y);
        // The bonus counts only for a premium goal: 50 plus a bonus of 25 shows 75.
        string reward = (goal.xpAwarded + (goal.isPremiumGoal ? goal.premiumXpBonus : 0)).ToString("N0", QRXLocalization.currentCulture);
        SetText(textRewardQty, reward);
        SetText(textRewardComplete, reward);
        // An achieved goal not yet awarded and seen still gets the normal look, which leaves the
        // done look for AnimateGoalCompletion to bring in.
        SetViewChecked(goal.currentGoalState == GoalState.AwardedAndSeen);
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    public void SetViewChecked(bool achieved)
    {
        parentIncomplete?.SetActive(!achieved);
        if (parentComplete is null) return;
        parentComplete.gameObject.SetActive(achieved);
        // Sets the alpha as well, since a completion fade starts it from 0.
        parentComplete.alpha = achieved ? 1f : 0f;
    }

    /// <summary>Dims (disabled) or undims the row; fades over 0.33 s when animated; nothing when it already matches.</summary>
    public void SetViewEnabled(bool enabled, bool animate)
    {
        if (disableOverlay is not { } overlay) return;
        // An active overlay means a dimmed row, so equal values are the case that needs a change.
        if (overlay.gameObject.ActiveSelf != enabled) return;
        timeline.Stop(overlayFade, false);
        if (enabled)
        {
            if (!animate) { overlay.alpha = 0f; overlay.gameObject.SetActive(false); return; }
            // The overlay is switched off only when the fade ends, so isDimmed stays true until
            // then.
            overlayFade = timeline.Add(0f, 0.33f, p => overlay.alpha = 1f - p, () => overlay.gameObject.SetActive(false));
            return;
        }
        overlay.gameObject.SetActive(true);
        if (!animate) { overlay.alpha = 1f; return; }
        overlay.alpha = 0f;
        overlayFade = timeline.Add(0f, 0.33f, p => overlay.alpha = p);
    }

    public bool isDimmed => disableOverlay?.gameObject.ActiveSelf == true;

    public void SetButtonsInteractable(bool on) { SetPlayButtonInteractable(on); SetSkipButtonInteractable(on); }
    public void SetPlayButtonInteractable(bool on) { if (buttonPlay is not null) buttonPlay.interactable = on; }
    public void SetSkipButtonInteractable(bool on) { if (buttonSkip is not null) buttonSkip.interactable = on; }
    public void SetSkipButtonVisible(bool on) => buttonSkip?.gameObject.SetActive(on);
    public void SetPlayButtonVisible(bool on) => buttonPlay?.gameObject.SetActive(on);

    /// <summary>Squashes the row shut, shows the new goal and opens it again (half the flip time each); buttons locked meanwhile.</summary>
    public void AnimateModelToNew(HNZGoal? goal, Action? completion)
    {
        // A null goal keeps the current one and flips to it again. The model changes at once, the
        // labels only at the midpoint.
        if (goal is not null) _model = goal;
        bool play = buttonPlay?.interactable ?? false, skip = buttonSkip?.interactable ?? false;
        SetButtonsInteractable(false);
        void Restore()
        {
            // Button states come back before the completion runs, so the completion may set them
            // anew.
            SetPlayButtonInteractable(play);
            SetSkipButtonInteractable(skip);
            completion?.Invoke();
        }
        if (gameObject.ActiveInHierarchy && !isMuted) HNZGoalsManager.PlaySound(_model?.isPremiumGoal == true ? audioHooks?.premiumGoalFlip : audioHooks?.goalFlip);
        // With nothing to flip, the new goal appears at once and the completion runs before this
        // method returns.
        if (flipRootTransform is not { } root)
        {
            ReloadViewFromModel();
            Restore();
            return;
        }
        float half = flipAnimationTime / 2f;
        timeline.Finish(flip, false);
        // Height goes from 1 to 0 in 0.18 s by default; reloading at zero height hides the swap of
        // content.
        flip = timeline.Add(0f, half, p => root.LocalScale = new Vector3(1f, 1f - p, 1f), () =>
        {
            ReloadViewFromModel();
            flip = timeline.Add(0f, half, p => root.LocalScale = new Vector3(1f, p, 1f), Restore);
        });
    }

    /// <summary>The done look fades in (0.33 s), the check mark swells 1 → 1.5 (0.16 s from 0.33 s), plays the slot's sound and shrinks back (0.16 s); then the completion, once.</summary>
    public void AnimateGoalCompletion(Action? completion)
    {
        completionCallback = completion;
        if (parentComplete is { } done)
        {
            done.alpha = 0f;
            done.gameObject.SetActive(true);
            completeFade = timeline.Add(0f, 0.33f, p => done.alpha = p, () => parentIncomplete?.SetActive(false));
        }
        var check = parentCheckmarkScale;
        // The swell ends at 0.49 s and the shrink at about 0.65 s. SetScale ignores a missing
        // check mark, so the tracks still run and the completion still comes.
        checkUp = timeline.Add(0.33f, 0.16f, p => SetScale(check, HNZGoalsTimeline.Linear(1f, 1.5f, p)), () =>
        {
            if (audioHooks is { } hooks && _goalIndex >= 0 && _goalIndex < hooks.goalAwarded.Length && gameObject.ActiveInHierarchy && !isMuted)
                HNZGoalsManager.PlaySound(hooks.goalAwarded[_goalIndex]);
            checkDown = timeline.Add(0f, 0.16f, p => SetScale(check, HNZGoalsTimeline.Linear(1.5f, 1f, p)), RunCompletionOnce);
        });
    }

    private void RunCompletionOnce()
    {
        var callback = completionCallback;
        // Cleared before the call, so a second run does nothing and a callback that starts a new
        // completion keeps its own.
        completionCallback = null;
        callback?.Invoke();
    }

    public void CancelAnimateGoalCompletion(bool performCallback)
    {
        // Runs the fade's end action too, so the incomplete parts are hidden even when cut short.
        timeline.Finish(completeFade, true);
        if (checkUp?.isRunning == true)
        {
            // Skips the swell's end action, which would play the sound and start the shrink; the
            // scale is therefore reset by hand.
            timeline.Finish(checkUp, false);
            SetScale(parentCheckmarkScale, 1f);
            if (performCallback) RunCompletionOnce();
        }
        else if (checkDown?.isRunning == true) timeline.Finish(checkDown, performCallback);
        completionCallback = null;
    }

    public RectTransform? GetCheckmarkRectTransform() => parentCheckmarkScale;

    public static void SetScale(Transform? target, float s)
    {
        if (target is not null) target.LocalScale = new Vector3(s, s, 1f);
    }

    public void CleanUpImageData() => _model?.CleanUpImageData();
}
