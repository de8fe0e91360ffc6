using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>
/// One layout of the goals menu: the goal rows in a scrolling list, a check mark per slot on the progress strip, the
/// countdown, the bonus area with its amount, the done and info buttons, and the award animations on game time.
/// </summary>
public class HNZGoalsElements : QRXMultiLayoutElementBase
{
    public Text? textCountdownTimer;
    public Color bonusCompleteTimerTextColor = Color.White, bonusIncompleteTimerTextColor = Color.White;
    public CanvasGroup? bonusIncompleteBackground;
    public Image? goalProgressBarBackground;
    public Color goalProgressBarBackgroundColor = Color.White, bonusCompleteProgressBarColor = Color.White;
    /// <summary>The scrolled content: rows <see cref="rowSpacing"/> apart from its top; it moves up to <see cref="maxScroll"/>.</summary>
    public RectTransform? goalScrollContent;
    public float rowSpacing, maxScroll;
    public GameObject?[] goalIncompleteParents = Array.Empty<GameObject?>();
    public CanvasGroup?[] goalCompleteParents = Array.Empty<CanvasGroup?>();
    public RectTransform?[] goalCompleteCheckmarks = Array.Empty<RectTransform?>();
    /// <summary>The glows of each slot and of the bonus, shown only while the bonus animation plays them.</summary>
    public Image?[] goalCompleteRadialGlows = Array.Empty<Image?>(), goalCompleteStarGlows = Array.Empty<Image?>();
    public Image? bonusCompleteRadialGlow, bonusCompleteStarGlow;
    public GameObject? bonusIncompleteParent;
    public Text? bonusIncompleteAmountText, bonusCompleteAmountText;
    public CanvasGroup? bonusCompleteParent;
    public RectTransform? _bonusCoinIconTransform;
    public HNZGoalView?[] goalViews = Array.Empty<HNZGoalView?>();
    public QRXTextButton? buttonDone, infoButton;
    public HNZGoalAudioHooks? audioHooks;

    public readonly QRXEvent onButtonDoneClicked = new(), onInfoButtonClicked = new();
    public readonly QRXEvent<int> onPlayClicked = new(), onSkipClicked = new();
    public float originalSizeDeltaY = -1f;

    public readonly HNZGoalsTimeline timeline = new();
    private HNZGoalsTimeline.Track? scrollTween, bonusFadeTimer;
    private Action? scrollCompletion;
    private readonly List<HNZGoalsTimeline.Track> bonusTweens = new(), bonusGlowScaleTweens = new(), bonusGlowColorTweens = new();
    private readonly HNZGoalsTimeline.Track?[] slotFades = new HNZGoalsTimeline.Track?[HNZGoalsManager.MAX_NUM_GOAL_SLOTS];
    private HNZGoalsTimeline.Track? bonusAreaFade;

    /// <summary>When the bonus area starts changing after the bonus animation starts (the game's menu waits longer).</summary>
    public virtual float bonusFadeDelay => 0.66f;

    public Transform? bonusCoinIconTransform => _bonusCoinIconTransform;

    protected override void Update() => timeline.Update(Time.DeltaTime);

    public virtual void Init()
    {
        if (buttonDone is not null) { buttonDone.onClick.RemoveAllListeners(); buttonDone.onClick.AddListener(HandleDoneButtonClicked); }
        if (infoButton is not null) { infoButton.onClick.RemoveAllListeners(); infoButton.onClick.AddListener(HandleInfoButtonClicked); }
        string bonus = (HNZGoalsManager.instance?.bonusExperience ?? 300).ToString(CultureInfo.InvariantCulture);
        if (bonusIncompleteAmountText is not null) bonusIncompleteAmountText.text = bonus;
        if (bonusCompleteAmountText is not null) bonusCompleteAmountText.text = bonus;
        if (textCountdownTimer is not null) bonusIncompleteTimerTextColor = textCountdownTimer.color;
        if (goalProgressBarBackground is not null) goalProgressBarBackgroundColor = goalProgressBarBackground.color;
        foreach (var row in goalViews)
        {
            if (row is null) continue;
            row.audioHooks = audioHooks;
            row.onPlayClicked.Subscribe(HandleGoalViewPlayClicked);
            row.onSkipClicked.Subscribe(HandleGoalViewSkipClicked);
        }
        Refresh();
    }

    /// <summary>Yesterday's goals while there are any, else today's; achieved-and-seen slots checked; the bonus when all are.</summary>
    public void Refresh()
    {
        if (!HNZGoalsManager.IsGoalsEnabled() || HNZGoalsManager.instance is not { } manager) return;
        bool old = manager.hasOldGoals;
        bool allSeen = true;
        for (int i = 0; i < goalViews.Length; i++)
        {
            var goal = old ? manager.GetOldGoalAtIndex(i) : manager.GetActiveGoalAtIndex(i);
            if (goal is null || goalViews[i] is not { } row) continue;
            row.LoadModelImmediate(goal);
            bool seen = goal.currentGoalState == GoalState.AwardedAndSeen;
            SetGoalChecked(i, seen, false);
            allSeen &= seen;
        }
        SetBonusAchieved(allSeen, false, null);
    }

    public HNZGoalView? GetGoalViewAtIndex(int slot) => slot >= 0 && slot < goalViews.Length ? goalViews[slot] : null;

    public void SetTimeLeftSB(StringBuilder builder)
    {
        if (textCountdownTimer is not null) textCountdownTimer.text = builder.ToString();
    }

    public void HandleDoneButtonClicked() => onButtonDoneClicked.Trigger();
    public void HandleInfoButtonClicked() => onInfoButtonClicked.Trigger();
    public void HandleGoalViewPlayClicked(HNZGoalView row) => onPlayClicked.Trigger(row.goalIndex);
    public void HandleGoalViewSkipClicked(HNZGoalView row) => onSkipClicked.Trigger(row.goalIndex);

    public void SetDoneButtonInteractable(bool on) { if (buttonDone is not null) buttonDone.interactable = on; }
    public bool GetDoneButtonInteractable() => buttonDone?.interactable ?? false;
    public void SetInfoButtonInteractable(bool on) { if (infoButton is not null) infoButton.interactable = on; }

    public virtual void SetAllButtonsInteractable(bool on)
    {
        SetDoneButtonInteractable(on);
        SetInfoButtonInteractable(on);
        SetViewButtonsInteractable(on);
    }

    public void SetViewButtonsInteractable(bool on) { foreach (var row in goalViews) row?.SetButtonsInteractable(on); }
    public void SetSkipButtonsVisible(bool on) { foreach (var row in goalViews) row?.SetSkipButtonVisible(on); }
    public void SetPlayButtonsVisible(bool on) { foreach (var row in goalViews) row?.SetPlayButtonVisible(on); }
    public void CleanUpGoalImageData() { foreach (var row in goalViews) row?.CleanUpImageData(); }

    // ----- scrolling -----

    /// <summary>Centres the row: over 0.25 s (ease in-out) when animated and at least a unit away, or always with <paramref name="alwaysDelay"/>; else at once.</summary>
    public void ScrollToGoalAtIndex(int slot, bool animated, Action? completion, bool alwaysDelay)
    {
        if (goalScrollContent is not { } content)
        {
            completion?.Invoke();
            return;
        }
        var from = content.anchoredPosition;
        var target = new Vector2(from.X, Math.Clamp(slot * rowSpacing, 0f, Math.Max(0f, maxScroll)));
        if (alwaysDelay || (animated && Vector2.DistanceSquared(from, target) >= 1f))
        {
            // A scroll still running arrives at once and reports (a row waiting on it must not be left waiting).
            timeline.Finish(scrollTween, true);
            scrollCompletion = completion;
            scrollTween = timeline.Add(0f, 0.25f, p => content.anchoredPosition = new Vector2(target.X, HNZGoalsTimeline.EaseInOut(from.Y, target.Y, p)), () =>
            {
                var done = scrollCompletion;
                scrollCompletion = null;
                done?.Invoke();
            });
            return;
        }
        content.anchoredPosition = target;
        completion?.Invoke();
    }

    public void CancelScrollToGoalAtIndex(int slot, bool performCallback)
    {
        if (!performCallback) scrollCompletion = null;
        timeline.Finish(scrollTween, true);
    }

    public bool IsScrolling() => scrollTween?.isRunning == true;

    public void AnimateFlipToGoal(int slot, HNZGoal? goal, Action? completion)
    {
        if (GetGoalViewAtIndex(slot) is { } row) row.AnimateModelToNew(goal, completion);
        else completion?.Invoke();
    }

    // ----- completion and check marks -----

    /// <summary>The slot's done look fades in (0.33 s), its check mark pops (1 → 1.5 → 1 from 0.33 s), and the row plays its own completion, whose end runs the completion.</summary>
    public virtual void AnimateGoalCompletion(int slot, Action? completion)
    {
        if (Slot(goalCompleteParents, slot) is { } done)
        {
            done.alpha = 0f;
            done.gameObject.SetActive(true);
            slotFades[Math.Min(slot, slotFades.Length - 1)] = timeline.Add(0f, 0.33f, p => done.alpha = p, () => Slot(goalIncompleteParents, slot)?.SetActive(false));
        }
        Pop(Slot(goalCompleteCheckmarks, slot), 0.33f, null);
        if (GetGoalViewAtIndex(slot) is { } row) row.AnimateGoalCompletion(completion);
        else completion?.Invoke();
    }

    public void CancelAnimateGoalCompletion(int slot, bool performCallback)
    {
        if (slot >= 0 && slot < slotFades.Length) timeline.Finish(slotFades[slot], true);
        GetGoalViewAtIndex(slot)?.CancelAnimateGoalCompletion(performCallback);
    }

    /// <summary>A check mark scales 1 → 1.5 over 0.16 s after the delay and back over 0.16 s (linear).</summary>
    protected void Pop(RectTransform? mark, float delay, List<HNZGoalsTimeline.Track>? into)
    {
        if (mark is null) return;
        var up = timeline.Add(delay, 0.16f, p => HNZGoalView.SetScale(mark, HNZGoalsTimeline.Linear(1f, 1.5f, p)), () =>
        {
            var down = timeline.Add(0f, 0.16f, p => HNZGoalView.SetScale(mark, HNZGoalsTimeline.Linear(1.5f, 1f, p)));
            into?.Add(down);
        });
        into?.Add(up);
    }

    protected static T? Slot<T>(T?[] array, int slot) where T : class => slot >= 0 && slot < array.Length ? array[slot] : null;

    /// <summary>Shows the slot done or not; animated, the done look fades over 1.083 s (ease in-out). Nothing when it already shows so.</summary>
    public virtual void SetGoalChecked(int slot, bool achieved, bool animated)
    {
        if (GetGoalViewAtIndex(slot) is null) return;
        var done = Slot(goalCompleteParents, slot);
        var notDone = Slot(goalIncompleteParents, slot);
        if (done is null || done.gameObject.ActiveSelf == achieved && (notDone is null || notDone.ActiveSelf != achieved)) return;
        if (!animated)
        {
            done.gameObject.SetActive(achieved);
            notDone?.SetActive(!achieved);
            done.alpha = achieved ? 1f : 0f;
            return;
        }
        done.gameObject.SetActive(true);
        notDone?.SetActive(true);
        float a = achieved ? 0f : 1f, b = 1f - a;
        timeline.Add(0f, 1.083f, p => done.alpha = HNZGoalsTimeline.EaseInOut(a, b, p), () =>
        {
            notDone?.SetActive(!achieved);
            done.gameObject.SetActive(achieved);
        });
    }

    public bool isBonusShownAchieved => bonusCompleteParent?.gameObject.ActiveSelf == true && bonusIncompleteParent?.ActiveSelf != true;

    /// <summary>The bonus area's state; animated, its parts and colours change over 1.083 s. Nothing (no completion) when it already shows so.</summary>
    public virtual void SetBonusAchieved(bool achieved, bool animated, Action? completion)
    {
        var done = bonusCompleteParent;
        bool shown = done?.gameObject.ActiveSelf == achieved && (bonusIncompleteParent is null || bonusIncompleteParent.ActiveSelf != achieved);
        if (shown) return;
        var timerTarget = achieved ? bonusCompleteTimerTextColor : bonusIncompleteTimerTextColor;
        var timerFrom = achieved ? bonusIncompleteTimerTextColor : bonusCompleteTimerTextColor;
        var stripTarget = achieved ? bonusCompleteProgressBarColor : goalProgressBarBackgroundColor;
        var stripFrom = achieved ? goalProgressBarBackgroundColor : bonusCompleteProgressBarColor;
        if (!animated)
        {
            done?.gameObject.SetActive(achieved);
            bonusIncompleteParent?.SetActive(!achieved);
            if (done is not null) done.alpha = achieved ? 1f : 0f;
            if (bonusIncompleteBackground is not null) bonusIncompleteBackground.alpha = achieved ? 0f : 1f;
            if (textCountdownTimer is not null) textCountdownTimer.color = timerTarget;
            if (goalProgressBarBackground is not null) goalProgressBarBackground.color = stripTarget;
            completion?.Invoke();
            return;
        }
        done?.gameObject.SetActive(true);
        bonusIncompleteParent?.SetActive(true);
        float a = achieved ? 0f : 1f, b = 1f - a;
        timeline.Finish(bonusAreaFade, false);
        bonusAreaFade = timeline.Add(0f, 1.083f, p =>
        {
            if (done is not null) done.alpha = HNZGoalsTimeline.EaseInOut(a, b, p);
            if (bonusIncompleteBackground is not null) bonusIncompleteBackground.alpha = HNZGoalsTimeline.EaseInOut(b, a, p);
            if (textCountdownTimer is not null) textCountdownTimer.color = Color.Lerp(timerFrom, timerTarget, HNZGoalsTimeline.EaseInOut(0f, 1f, p));
            if (goalProgressBarBackground is not null) goalProgressBarBackground.color = Color.Lerp(stripFrom, stripTarget, HNZGoalsTimeline.EaseInOut(0f, 1f, p));
        }, () =>
        {
            done?.gameObject.SetActive(achieved);
            bonusIncompleteParent?.SetActive(!achieved);
            completion?.Invoke();
        });
    }

    /// <summary>
    /// A glow of length L after the delay (T = 2 L): the radial glow swells 1 → 6 over 0.33 T and the star glow 0 → 4
    /// over 0.5 T (ease in-out), each shown opaque when it begins; from 0.16 T both fade out (over 0.16 T and 0.33 T)
    /// and are hidden at the end.
    /// </summary>
    public void AnimateGlowFX(Image? radial, Image? star, float length, float delay)
    {
        float t = 2f * length;
        Glow(radial, 1f, 6f, delay, 0.33f * t, delay + 0.16f * t, 0.16f * t);
        Glow(star, 0f, 4f, delay, 0.5f * t, delay + 0.16f * t, 0.33f * t);
    }

    private void Glow(Image? glow, float from, float to, float delay, float scaleDuration, float fadeDelay, float fadeDuration)
    {
        if (glow is null) return;
        var rect = glow.transform;
        bonusGlowScaleTweens.Add(timeline.Add(delay, scaleDuration, p =>
        {
            float s = HNZGoalsTimeline.EaseInOut(from, to, p);
            rect.LocalScale = new Vector3(s, s, HNZGoalsTimeline.EaseInOut(from, 1f, p));
        }, null, () =>
        {
            rect.LocalScale = new Vector3(from, from, from);
            glow.color = Color.White;
            glow.gameObject.SetActive(true);
        }));
        bonusGlowColorTweens.Add(timeline.Add(fadeDelay, fadeDuration,
            p => glow.color = new Color(1f, 1f, 1f, HNZGoalsTimeline.EaseInOut(1f, 0f, p)), () => glow.gameObject.SetActive(false)));
    }

    /// <summary>
    /// The bonus: each slot's glows (0.5 s) and check mark pop start 0.16 s after the one before (the first pop at
    /// 0.083 s), the bonus glows at 0.916 s (0.66 s), the goal sound plays, and after <see cref="bonusFadeDelay"/> the
    /// bonus area turns achieved (animated), whose end runs the completion.
    /// </summary>
    public virtual void AnimateBonusAchieved(Action? completion)
    {
        bonusTweens.Clear();
        bonusGlowScaleTweens.Clear();
        bonusGlowColorTweens.Clear();
        for (int i = 0; i < goalViews.Length; i++)
        {
            AnimateGlowFX(Slot(goalCompleteRadialGlows, i), Slot(goalCompleteStarGlows, i), 0.5f, 0.16f * i);
            Pop(Slot(goalCompleteCheckmarks, i), 0.16f * i + 0.083f, bonusTweens);
        }
        AnimateGlowFX(bonusCompleteRadialGlow, bonusCompleteStarGlow, 0.66f, 0.916f);
        timeline.Stop(bonusFadeTimer, false);
        bonusFadeTimer = timeline.Wait(bonusFadeDelay, () =>
        {
            bonusFadeTimer = null;
            OnBonusFadeTimer(completion);
        });
        if (gameObject.ActiveInHierarchy) HNZGoalsManager.PlaySound(audioHooks?.goalBonus);
    }

    protected virtual void OnBonusFadeTimer(Action? completion) => SetBonusAchieved(true, true, completion);

    public bool isAnimatingBonus => bonusFadeTimer?.isRunning == true || bonusTweens.Concat(bonusGlowColorTweens).Any(t => t.isRunning) || bonusAreaFade?.isRunning == true;

    /// <summary>Ends the pops and glows at their end values (the glows hidden) and stops the delay, running its completion only when asked.</summary>
    public virtual void CancelAnimateBonusAchieved(bool useOnCompleteCallback)
    {
        foreach (var t in bonusTweens.Concat(bonusGlowScaleTweens).ToArray()) timeline.Finish(t, false);
        foreach (var t in bonusGlowColorTweens.ToArray()) timeline.Finish(t, true); // their ends hide the glows
        bonusTweens.Clear();
        bonusGlowScaleTweens.Clear();
        bonusGlowColorTweens.Clear();
        foreach (var mark in goalCompleteCheckmarks) HNZGoalView.SetScale(mark, 1f);
        var timer = bonusFadeTimer;
        bonusFadeTimer = null;
        if (useOnCompleteCallback) timeline.Finish(timer, true);
        else timeline.Stop(timer, false);
    }
}
