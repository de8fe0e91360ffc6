using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The goals menu: one row per slot, the time left until new goals, the bonus area, done and info. It plays a goal
/// (deals its game) or skips it, and shows awards: opened with awarded goals it scrolls to each, plays its
/// completion, flies its experience into the progression bar, then the bonus, a level-up and the reminder prompt
/// when due. New goals arriving while yesterday's are shown flip the rows one after another. Steps run in a
/// sequence queue on game time; the buttons stay locked until the queue is done or a failsafe time has passed.
/// </summary>
public class HNZGoalsController : QRXMultiLayoutUI<HNZGoalsElements>, QRXIPresentableUIView
{
    public const int FAILSAFE_BUTTON_INTERACTABLE_TIMEOUT_AWARD = 15;
    public const int FAILSAFE_BUTTON_INTERACTABLE_TIMEOUT_DEFAULT = 6;

    public event Action? onCloseToDealGoalGame;
    /// <summary>Asks the owner to show the goals tutorial and to call the completion when it is closed.</summary>
    public event Action<Action?>? onTutorialRequested;
    public Action? delOnDoneButtonPressed;

    public int prevTimeLeftSeconds;
    protected StringBuilder timeLeftSB = new();
    protected string timeLeftLabelString = "";
    public bool shouldAwardGoalsIfNeeded;
    public bool awardSequenceRunning { get; protected set; }
    protected float secondsSinceLastTimeSync = float.MaxValue, approxSecondsToRefreshTime = float.MaxValue;
    public float timeSinceShown = -1f, timeToFailsafeRefresh;
    public readonly QRXSequenceQueue sequencesQueue = new();
    public readonly HNZGoalsTimeline timers = new();
    private bool buttonsInteractable;

    protected static HNZGoalsManager? manager => HNZGoalsManager.instance;
    protected static HNZStandardUIManager? standardUI => HNZStandardUIManager.hnzInstance;

    public bool areButtonsInteractable => buttonsInteractable;

    /// <summary>Sets up the layouts (made from the templates, or already built in place) and wires their buttons.</summary>
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        if (instancedLayouts.Count == 0) base.Init(currentLayout, supportedLayouts);
        else base.HandleLayoutChanged(currentLayout);
        ForEachLayout(set =>
        {
            set.Init();
            set.onButtonDoneClicked.Subscribe(HandleDoneButtonClicked);
            set.onPlayClicked.Subscribe(HandlePlayButtonClicked);
            set.onSkipClicked.Subscribe(HandleSkipButtonClicked);
            set.onInfoButtonClicked.Subscribe(HandleInfoButtonClicked);
        });
        SetTimeLeftLabelString(LocKey.HNZ_TIME_LEFT.Get());
    }

    public void SetDoneButtonCallback(Action? callback) => delOnDoneButtonPressed = callback;

    public void SetTimeLeftLabelString(string label)
    {
        timeLeftLabelString = label + " ";
        timeLeftSB = new StringBuilder(timeLeftLabelString.Length + "000:00:00".Length);
        UpdateTimeLeftLabel(true);
    }

    public void SetButtonsInteractable(bool on)
    {
        buttonsInteractable = on;
        ForEachLayout(set => set.SetAllButtonsInteractable(on));
    }

    public void SetSkipButtonsVisible(bool on) => ForEachLayout(set => set.SetSkipButtonsVisible(on));
    public void SetPlayButtonsVisible(bool on) => ForEachLayout(set => set.SetPlayButtonsVisible(on));

    // ----- showing -----

    public virtual void ViewWillBeShown()
    {
        manager?.DismissGoalToasts();
        SetButtonsInteractable(false);
        sequencesQueue.CancelAllSequences(false);
        var m = manager;
        bool awardedOld = false;
        if (m is not null && m.IsAnyOldGoalAwarded() && shouldAwardGoalsIfNeeded)
        {
            AddGoalAwardAnimationToSequences(true);
            awardedOld = true;
        }
        if (m?.hasOldGoals == true) sequencesQueue.Enqueue(Step(done => FlipToNextGoals(done)));
        if (m is not null && m.IsAnyCurrentGoalAwarded() && shouldAwardGoalsIfNeeded)
        {
            AddGoalAwardAnimationToSequences(false);
            SetSkipButtonsVisible(false);
            timeToFailsafeRefresh = FAILSAFE_BUTTON_INTERACTABLE_TIMEOUT_AWARD;
        }
        else if (awardedOld)
        {
            SetSkipButtonsVisible(false);
            timeToFailsafeRefresh = FAILSAFE_BUTTON_INTERACTABLE_TIMEOUT_AWARD;
        }
        else
        {
            timeToFailsafeRefresh = FAILSAFE_BUTTON_INTERACTABLE_TIMEOUT_DEFAULT;
            sequencesQueue.Enqueue(Step(done =>
            {
                if (m?.hasEverShownGoalsTutorial == false && onTutorialRequested is { } request) request(done);
                else if (m?.hasEverShownGoalsTutorial == false) done();
                else ScrollToNextRelevantGoal(done);
            }));
        }
        if (m is not null)
        {
            m.onNewGoalsReady.Unsubscribe(OnNewGoalsReady);
            m.onNewGoalsReady.Subscribe(OnNewGoalsReady);
            m.PreventNewGoalsToast();
        }
        timeSinceShown = 0f;
    }

    public virtual void ViewWasShown() => sequencesQueue.BeginSequences(OnSequencesComplete, null, null);

    public void OnSequencesComplete() => SetButtonsInteractable(true);

    public virtual void ViewWillBeDismissed()
    {
        if (manager is { } m)
        {
            m.onNewGoalsReady.Unsubscribe(OnNewGoalsReady);
            m.EnableNewGoalsToast();
        }
        sequencesQueue.CancelAllSequences(false);
        SetButtonsInteractable(false);
        manager?.UpdateGoalsButtonBadgeIfNeeded();
    }

    public virtual void ViewWasDismissed()
    {
        ForEachLayout(set => set.CleanUpGoalImageData());
        EngineObject.Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        if (currentlyDisplayedElement?.GetDoneButtonInteractable() == true) HandleDoneButtonClicked();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    /// <summary>A skippable step of the queue (the clean-up, when given, told whether it was skipped).</summary>
    protected static QRXSequenceableAction Step(Action<Action> action, Action<bool>? cleanup = null, bool skippable = true)
        => new(action, cleanup, skippable, false);

    // ----- every frame -----

    protected override void Update() => DoUpdate(new QRXTimeVals(Math.Min(Time.DeltaTime, QRXTimeVals.MaxGameDelta), Time.UnscaledDeltaTime));

    public override void DoUpdate(QRXTimeVals time)
    {
        secondsSinceLastTimeSync += time.deltaRealTime;
        approxSecondsToRefreshTime -= time.deltaRealTime;
        if (secondsSinceLastTimeSync > 10f || approxSecondsToRefreshTime <= 0f)
        {
            if (manager is { } m) approxSecondsToRefreshTime = (float)(m.nextGoalRefreshTime - QRXDateTime.Now).TotalSeconds;
            secondsSinceLastTimeSync = 0f;
        }
        UpdateTimeLeftLabel(false);
        timers.Update(time.deltaGameTime);
        sequencesQueue.DoUpdate(time);
        if (timeSinceShown >= 0f)
        {
            timeSinceShown += time.deltaGameTime;
            if (timeSinceShown >= timeToFailsafeRefresh)
            {
                SetButtonsInteractable(true);
                timeSinceShown = -1f;
            }
        }
    }

    /// <summary>Writes the label and the time left as hours, minutes and seconds, only when the whole seconds changed (or when forced).</summary>
    public void UpdateTimeLeftLabel(bool force)
    {
        float left = Math.Max(0f, approxSecondsToRefreshTime);
        int seconds = left >= int.MaxValue ? 0 : (int)left;
        if (!force && seconds == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = seconds;
        timeLeftSB.Clear().Append(timeLeftLabelString);
        QRXLocalization.AppendTimeStringHours(seconds, timeLeftSB);
        ForEachLayout(set => set.SetTimeLeftSB(timeLeftSB));
    }

    // ----- new goals and flips -----

    public void OnNewGoalsReady()
    {
        sequencesQueue.Enqueue(Step(done => FlipToNextGoals(done)));
        if (sequencesQueue.IsSequencePlaying()) return;
        SetButtonsInteractable(false);
        sequencesQueue.BeginSequences(OnSequencesComplete, null, null);
    }

    /// <summary>The new goals' checks and bonus fade in, then each row flips to its new goal, 0.5 s after the row before.</summary>
    public void FlipToNextGoals(Action? completion)
    {
        if (manager is not { } m || !m.hasOldGoals)
        {
            completion?.Invoke();
            return;
        }
        int slots = m.numGoalSlots;
        var newGoals = Enumerable.Range(0, slots).Select(m.GetActiveGoalAtIndex).ToArray();
        ForEachLayout(set =>
        {
            for (int i = 0; i < slots; i++) set.SetGoalChecked(i, newGoals[i]?.currentGoalState == GoalState.AwardedAndSeen, true);
            set.SetBonusAchieved(newGoals.All(g => g is null || g.currentGoalState == GoalState.AwardedAndSeen), true, null);
        });
        int flipsLeft = slots * Math.Max(1, instancedLayouts.Count);
        for (int i = 0; i < slots; i++)
        {
            int slot = i;
            timers.Wait(0.5f * i, () => ForEachLayout(set => set.ScrollToGoalAtIndex(slot, true, () => set.AnimateFlipToGoal(slot, newGoals[slot], () =>
            {
                if (--flipsLeft > 0 || completion is null) return;
                OnFlipToNextGoalsCompleted();
                completion();
            }), true)));
        }
        m.ClearOldGoals();
        m.UpdateGoalsButtonBadgeIfNeeded();
        m.DismissNewGoalsToasts();
    }

    public virtual void OnFlipToNextGoalsCompleted() { }

    /// <summary>Scrolls to the first goal in progress (else the first achieved one) when it is not the first row.</summary>
    public void ScrollToNextRelevantGoal(Action? completion)
    {
        if (manager is { } m)
        {
            int slot = -1;
            for (int i = 0; i < m.numGoalSlots && slot < 0; i++) if (m.GetActiveGoalAtIndex(i)?.currentGoalState == GoalState.InProgress) slot = i;
            for (int i = 0; i < m.numGoalSlots && slot < 0; i++) if (m.GetActiveGoalAtIndex(i)?.currentGoalState == GoalState.Achieved) slot = i;
            if (slot >= 1) ForEachLayout(set => set.ScrollToGoalAtIndex(slot, true, null, false));
        }
        completion?.Invoke();
    }

    // ----- the buttons -----

    public void HandleDoneButtonClicked()
    {
        QRXUIManager.instance?.DismissView(this);
        delOnDoneButtonPressed?.Invoke();
    }

    public void HandleInfoButtonClicked() => onTutorialRequested?.Invoke(null);

    public void HandlePlayButtonClicked(int slot)
    {
        if (manager is not { } m) return;
        var goal = m.GetActiveGoalAtIndex(slot);
        if (!m.IsGameInProgress())
        {
            DealGoalGame(goal);
            return;
        }
        bool sameDeal = m.IsSpecificDealRequiredForGoal(goal) && m.IsCurrentGameValidForGoal(goal);
        QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_DEAL_IN_PROGRESS_TITLE,
            iconResourceName = "img_messagebox_warning",
            bodyText = sameDeal ? LocKey.HNZ_GOAL_DEAL_IN_PROGRESS_MESSAGE : LocKey.HNZ_DEAL_IN_PROGRESS_MESSAGE,
            button1Text = LocKey.HNZ_CANCEL,
            button1Color = Color.Red,
            button2Text = sameDeal ? LocKey.HNZ_REDEAL : LocKey.HNZ_NEW_DEAL,
            button2Color = Color.Blue,
            button2Action = () => DealGoalGame(goal),
        });
    }

    public void DealGoalGame(HNZGoal? goal)
    {
        QRXUIManager.instance?.DismissView(this);
        onCloseToDealGoalGame?.Invoke();
        if (manager is not { } m) return;
        if (goal is not null) m.onGameStartedFromGoal.Trigger(goal);
        m.DealGameForGoal(goal);
    }

    public virtual void HandleSkipButtonClicked(int slot)
    {
        if (ShouldShowSkipInfoPrompt()) ShowSkipInfoPrompt(slot);
        else if (ShouldShowSkipInProgressGoalPrompt(slot)) ShowSkipInProgressGoalPrompt(slot);
        else SkipGoal(slot);
    }

    public bool ShouldShowSkipInfoPrompt() => manager?.hasEverSkippedGoal == false;

    public bool ShouldShowSkipInProgressGoalPrompt(int slot)
        => manager?.GetActiveGoalAtIndex(slot) is { } goal && (goal.GetProgressCurValue(false) > 0 || goal.currentGoalState == GoalState.Achieved);

    public virtual void ShowSkipInfoPrompt(int slot)
        => ShowSkipBox(LocKey.HNZ_GOAL_SKIP_TITLE, "img_messagebox_skip", LocKey.HNZ_GOAL_SKIP_MESSAGE_UNLIMITED, LocKey.HNZ_YES, Color.Blue, () => SkipGoal(slot), null, true);

    public virtual void ShowSkipInProgressGoalPrompt(int slot)
        => ShowSkipBox(LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_TITLE, "img_messagebox_warning", LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_MESSAGE,
            LocKey.HNZ_GOAL_SKIP_IN_PROGRESS_CONFIRM_BUTTON, Color.Blue, () => SkipGoal(slot), null, true);

    /// <summary>A skip prompt: its confirming button (and, when asked, a red cancel button without action); closing it runs <paramref name="onClose"/>.</summary>
    protected static void ShowSkipBox(LocKey title, string image, LocKey body, LocKey confirm, Color confirmColor, Action onConfirm, Action? onClose, bool withCancelButton)
    {
        var config = new QRXMessageBoxConfig
        {
            headerText = title, iconResourceName = image, bodyText = body,
            button2Text = confirm, button2Color = confirmColor, button2Action = onConfirm, cancelAction = onClose,
        };
        if (withCancelButton) { config.button1Text = LocKey.HNZ_CANCEL; config.button1Color = Color.Red; }
        QRXUIManager.instance?.ShowMessageBox(config);
    }

    /// <summary>Replaces the slot's goal (ignored while a row is still scrolling), then scrolls to the row and flips it.</summary>
    public void SkipGoal(int slot)
    {
        if (instancedLayouts.Any(set => set.IsScrolling()) || manager is not { } m) return;
        m.SkipGoalAtIndex(slot);
        var goal = m.GetActiveGoalAtIndex(slot);
        ForEachLayout(set => set.ScrollToGoalAtIndex(slot, true, () => set.AnimateFlipToGoal(slot, goal, null), false));
    }

    // ----- the award sequence -----

    protected HNZGoal? ShownGoal(bool old, int slot) => old ? manager?.GetOldGoalAtIndex(slot) : manager?.GetActiveGoalAtIndex(slot);

    protected void DimOthers(bool old, List<int> awarded)
    {
        if (manager is not { } m || currentlyDisplayedElement is not { } set) return;
        for (int i = 0; i < m.numGoalSlots; i++) if (!awarded.Contains(i)) set.GetGoalViewAtIndex(i)?.SetViewEnabled(false, false);
    }

    protected void DimRowEverywhere(int slot)
    {
        var shown = currentlyDisplayedElement;
        ForEachLayout(set => set.GetGoalViewAtIndex(slot)?.SetViewEnabled(false, ReferenceEquals(set, shown)));
    }

    protected void ShowRowDone(int slot) => ForEachLayout(set =>
    {
        set.GetGoalViewAtIndex(slot)?.SetViewChecked(true);
        set.SetGoalChecked(slot, true, false);
    });

    /// <summary>The scroll to an awarded row; skipped, it jumps there.</summary>
    protected QRXSequenceableAction ScrollStep(int slot) => Step(
        done => currentlyDisplayedElement!.ScrollToGoalAtIndex(slot, true, done, false),
        skipped =>
        {
            if (!skipped) return;
            ForEachLayout(set =>
            {
                set.CancelScrollToGoalAtIndex(slot, false);
                set.ScrollToGoalAtIndex(slot, false, null, false);
            });
        });

    /// <summary>The completion of an awarded row; skipped, it is cut short; either way the row ends shown done, then <paramref name="after"/>.</summary>
    protected QRXSequenceableAction CompletionStep(int slot, Action? after) => Step(done =>
    {
        currentlyDisplayedElement!.AnimateGoalCompletion(slot, done);
        currentlyDisplayedElement.ScrollToGoalAtIndex(slot, false, null, false);
    }, skipped =>
    {
        if (skipped) ForEachLayout(set => set.CancelAnimateGoalCompletion(slot, false));
        ShowRowDone(slot);
        after?.Invoke();
    });

    /// <summary>The goal becomes seen; while another goal of the set still waits for its award, the row dims.</summary>
    protected void MarkSeenAndDim(bool old, int slot)
    {
        if (ShownGoal(old, slot) is { } goal) goal.currentGoalState = GoalState.AwardedAndSeen;
        if (manager is { } m && Enumerable.Range(0, m.numGoalSlots).Any(i => ShownGoal(old, i)?.currentGoalState == GoalState.Awarded)) DimRowEverywhere(slot);
    }

    /// <summary>The first step of an award sequence: it is running, the other rows dimmed.</summary>
    protected void EnqueueStart(bool old, List<int> awarded, Action<Action> then) => sequencesQueue.Enqueue(Step(done =>
    {
        awardSequenceRunning = true;
        DimOthers(old, awarded);
        then(done);
    }, null, false));

    protected void EnqueueEnd() => sequencesQueue.Enqueue(Step(done =>
    {
        ForEachLayout(set => { foreach (var row in set.goalViews) row?.SetViewEnabled(true, true); });
        awardSequenceRunning = false;
        done();
    }, null, false));

    /// <summary>
    /// For yesterday's or today's awarded goals: per awarded slot a scroll, the completion and the experience flight
    /// (none when no experience change is queued), then the bonus when due, the bar hides, a level-up when the level
    /// rose, the reminder prompt after a bonus, and the rows undimmed. Nothing when no goal is awarded.
    /// </summary>
    public virtual void AddGoalAwardAnimationToSequences(bool isAwardingOldGoals)
    {
        if (manager is not { } m || !m.IsAnyGoalAwarded()) return;
        bool old = isAwardingOldGoals;
        var awarded = Enumerable.Range(0, m.numGoalSlots).Where(i => ShownGoal(old, i)?.currentGoalState == GoalState.Awarded).ToList();
        DimOthers(old, awarded);
        var slotGoals = Enumerable.Range(0, m.numGoalSlots).Select(i => ShownGoal(old, i)).Where(g => g is not null && !g.isPremiumGoal).ToList();
        bool bonusDue = slotGoals.Any(g => g!.currentGoalState == GoalState.Awarded)
            && slotGoals.Count(g => g!.currentGoalState is GoalState.Awarded or GoalState.AwardedAndSeen) >= HNZGoalsManager.NON_PREMIUM_GOAL_SLOTS;
        var deltas = m.goalsProgressionDeltas.ToList();
        var firstDelta = deltas.FirstOrDefault();
        var lastDelta = deltas.LastOrDefault();

        EnqueueStart(old, awarded, done =>
        {
            if (standardUI is { } ui) ui.ShowProgressionUI(false, done);
            else done();
        });
        foreach (int s in awarded)
        {
            sequencesQueue.Enqueue(ScrollStep(s));
            sequencesQueue.Enqueue(CompletionStep(s, null));
            sequencesQueue.Enqueue(Step(done =>
            {
                currentlyDisplayedElement!.ScrollToGoalAtIndex(s, false, null, false);
                standardUI?.CancelProgressionAnimations(false);
                // No queued experience change (no progression manager): nothing flies.
                if (m.goalsProgressionDeltas.First?.Value is { } delta && standardUI is { } ui)
                    ui.StartProgressionAnimation(currentlyDisplayedElement.GetGoalViewAtIndex(s)?.coinIconTransform, delta.expAdded, done);
                else done();
            }, skipped =>
            {
                if (skipped) standardUI?.CancelProgressionAnimations(false);
                m.DequeueOldestProgressionDelta();
                MarkSeenAndDim(old, s);
            }));
        }
        if (bonusDue)
        {
            HNZGoalsTimeline.Track? flightDelay = null;
            sequencesQueue.Enqueue(Step(done =>
            {
                var set = currentlyDisplayedElement!;
                foreach (var row in set.goalViews) row?.SetViewEnabled(false, true);
                set.AnimateBonusAchieved(null);
                flightDelay = timers.Wait(1.25f, () =>
                {
                    standardUI?.CancelProgressionAnimations(false);
                    if (m.goalsProgressionDeltas.First?.Value is { } delta && standardUI is { } ui) ui.StartProgressionAnimation(set.bonusCoinIconTransform, delta.expAdded, done);
                    else done();
                });
            }, skipped =>
            {
                if (skipped)
                {
                    ForEachLayout(set => set.CancelAnimateBonusAchieved(false));
                    standardUI?.CancelProgressionAnimations(false);
                    timers.Stop(flightDelay, false);
                }
                ForEachLayout(set => set.SetBonusAchieved(true, false, null));
                m.DequeueOldestProgressionDelta();
            }));
        }
        sequencesQueue.Enqueue(Step(done =>
        {
            if (standardUI is { } ui) ui.HideProgressionUI(done);
            else done();
        }, null, false));
        if (firstDelta is not null && lastDelta is not null && firstDelta.startingLevel < lastDelta.endingLevel)
            sequencesQueue.Enqueue(new HNZLevelUpAnimationSequence(lastDelta.endingLevel));
        if (bonusDue) EnqueueReminderPromptStep(m);
        EnqueueEnd();
    }

    protected void EnqueueReminderPromptStep(HNZGoalsManager m) => sequencesQueue.Enqueue(Step(done =>
    {
        if (m.notificationPrompt?.AttemptToShow(done) != true) done();
    }, null, false));

    // ----- layout changes -----

    public override void HandleLayoutChanged(QRXLayout layout)
    {
        base.HandleLayoutChanged(layout);
        if (!awardSequenceRunning) return;
        HandleAwardAnimationSequenceInterrupted();
    }

    /// <summary>The current step finishes at once (its clean-up puts the final state in place) and the sequence goes on, on the new layout, after a 0 s pause.</summary>
    public void HandleAwardAnimationSequenceInterrupted()
    {
        sequencesQueue.InsertAtFront(Step(done => timers.Wait(0f, done), null, false));
        sequencesQueue.SkipSequence();
    }
}
