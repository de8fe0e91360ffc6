using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>
/// The game's goals menu: the framework's menu with the game's award sequence (no experience flight, a pause after
/// each award, the bonus letters lighting one per goal), its own skip prompts with analytics, a continue button, and
/// closing by a tap on the dimmer once shown and while no step plays. Its countdown caption says "new goals in"
/// once every goal shown is awarded and seen.
/// </summary>
public class OrbalonGoalsMenuController : HNZGoalsController
{
    public float postGoalAwardedDelay = 0.65f;
    public bool allowDimmerDismiss { get; private set; }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            if (set is OrbalonGoalsMenuElements own && own.continueButton is { } button) button.onClick.AddListener(HandleDoneButtonClicked);
        });
        if (manager is { } m)
        {
            bool old = m.hasOldGoals;
            bool allSeen = Enumerable.Range(0, m.numGoalSlots).Select(i => ShownGoal(old, i)).All(g => g is null || g.currentGoalState == GoalState.AwardedAndSeen);
            SetTimeLeftLabelString((allSeen ? LocKey.ORBALON_NEW_GOALS_TIME_LEFT : LocKey.HNZ_TIME_LEFT).Get());
        }
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        HNZGoalsManager.PlaySound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
    }

    public override void ViewWasShown()
    {
        base.ViewWasShown();
        allowDimmerDismiss = true;
    }

    /// <summary>The window's sound, and the large confetti burst's sound fades out.</summary>
    public override void ViewWillBeDismissed()
    {
        base.ViewWillBeDismissed();
        HNZGoalsManager.PlaySound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
        ForEachLayout(set => (set as OrbalonGoalsMenuElements)?.HandleViewDismissed());
    }

    /// <summary>A tap on the dimmer closes the menu once it has been shown and while no step of the queue plays.</summary>
    public void ViewDismissedByClickingDimmer()
    {
        if (allowDimmerDismiss && !sequencesQueue.IsSequencePlaying()) HandleDoneButtonClicked();
    }

    public override void OnFlipToNextGoalsCompleted() => SetTimeLeftLabelString(LocKey.HNZ_TIME_LEFT.Get());

    public override void HandleSkipButtonClicked(int slot)
    {
        base.HandleSkipButtonClicked(slot);
        LogClick("Goals", "Skip Goal " + (slot + 1));
    }

    protected static void LogClick(string popup, string option) => QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(popup, option));

    public override void ShowSkipInfoPrompt(int slot)
        => ShowSkipBox(LocKey.HNZ_GOAL_SKIP_TITLE, "ORBALON_messagebox_goals_check_skip_icon", LocKey.HNZ_GOAL_SKIP_MESSAGE_UNLIMITED, LocKey.HNZ_YES, Color.Green,
            () => { SkipGoal(slot); LogClick("Goal Skip", "Confirm"); }, () => LogClick("Goal Skip", "Close"), false);

    public override void ShowSkipInProgressGoalPrompt(int slot)
        => ShowSkipBox(LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_TITLE, "img_messagebox_warning", LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_MESSAGE, LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_CONFIRM_BUTTON, Color.Green,
            () => { SkipGoal(slot); LogClick("In Progress Goal Skip", "Confirm"); }, () => LogClick("In Progress Goal Skip", "Close"), false);

    /// <summary>Per awarded slot a scroll, the completion and a pause of <see cref="postGoalAwardedDelay"/>; the bonus when every slot is awarded; then the reminder prompt.</summary>
    public override void AddGoalAwardAnimationToSequences(bool isAwardingOldGoals)
    {
        if (manager is not { } m || !m.IsAnyGoalAwarded()) return;
        bool old = isAwardingOldGoals;
        int slots = m.numGoalSlots;
        int seen = Enumerable.Range(0, slots).Count(i => ShownGoal(old, i)?.currentGoalState == GoalState.AwardedAndSeen);
        var awarded = Enumerable.Range(0, slots).Where(i => ShownGoal(old, i)?.currentGoalState == GoalState.Awarded).ToList();
        DimOthers(old, awarded);
        EnqueueStart(old, awarded, done => done());
        foreach (int s in awarded)
        {
            sequencesQueue.Enqueue(ScrollStep(s));
            sequencesQueue.Enqueue(CompletionStep(s, () => MarkSeenAndDim(old, s)));
            sequencesQueue.Enqueue(Step(done => timers.Wait(postGoalAwardedDelay, done)));
        }
        if (awarded.Count + seen >= slots)
        {
            sequencesQueue.Enqueue(Step(done =>
            {
                var set = currentlyDisplayedElement!;
                foreach (var row in set.goalViews) row?.SetViewEnabled(false, true);
                set.AnimateBonusAchieved(done);
            }, skipped =>
            {
                if (skipped) ForEachLayout(set => set.CancelAnimateBonusAchieved(false));
                ForEachLayout(set => set.SetBonusAchieved(true, false, null));
                SetTimeLeftLabelString(LocKey.ORBALON_NEW_GOALS_TIME_LEFT.Get());
            }));
            EnqueueReminderPromptStep(m);
        }
        EnqueueEnd();
    }
}
