/*
 * Keeps the slots' goals through their cycle of loading or rolling, evaluation, award, replacement
 * and saving. LoadMyData restores the slots and the refresh date, and DoFirstUpdate must come
 * after it: with the date still at its default, a refresh is due and would replace the slots.
 * DoUpdate and OnAppResume later lead to RefreshGoalsIfNeeded, which moves the goals to the old
 * array and rolls new ones. EvaluateGoals lets goals change state, HandleGoalStateChanged turns an
 * achievement into an event, and ProcessCompletedGoals pays for it in a separate call. The slot
 * index ties together both goal arrays, the skip counters and the save keys.
 */
using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Shell;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel.Goals;

/// <summary>
/// Runs the daily goals: one goal in each of the Easy, Medium and Hard slots (and, when switched on, one of any
/// difficulty in a fourth slot), replaced together at the next local midnight or at once when the clock was set back.
/// Skips ease later Medium and Hard goals; goals met by playing are awarded with experience before the goals menu
/// shows, and the day's three slot goals together pay a bonus once. The manager is abstract: a game with daily goals
/// derives from it, fills the game hooks and lists it in its application manager's orders. This game has none, so
/// <see cref="IsGoalsEnabled"/> is always false.
/// </summary>
public abstract partial class HNZGoalsManager : QRXSingletonManagerBehaviour<HNZGoalsManager>, IGoalsManager
{
    public const int NON_PREMIUM_GOAL_SLOTS = 3;
    /// <summary>
    /// Equals NON_PREMIUM_GOAL_SLOTS because slots count from 0: the fourth slot is the last array
    /// element, so switching it off leaves the indexes of the other three unchanged.
    /// </summary>
    public const int PREMIUM_GOAL_INDEX = 3;
    public const int MAX_NUM_GOAL_SLOTS = 4;
    public const int MAX_NUM_RECORDED_GOALS_SKIPPED = 3;
    public const int DAILY_GOAL_REFRESH_HOUR = 0;
    public const string NOTIFICATION_CHANNEL_ID = "GoalsNotificationChannelID";
    public const string NOTIFICATION_FLAG = "isNewGoalsReminder";

    /// <summary>
    /// Renaming a key makes the next load miss the value saved under the old name and take the
    /// default. A slot's keys are its prefix plus a name, so slot 2 stores its goal's type under
    /// "HNZGoalsManager.CurrentGoals.Slot2.TypeID".
    /// </summary>
    public const string KeyNotificationsEnabled = "HNZGoalsManager.GoalNotificationsEnabled", KeyAnimationsEnabled = "HNZGoalsManager.GoalAnimationsEnabled",
        KeyHasEverSkipped = "HNZGoalsManager.HasEverSkippedGoal", KeyTimesBonusEarned = "numTimesBonusEarned", KeyTotalXp = "totalXPEarnedFromGoals",
        KeyTutorialShown = "HasEverShownGoalsTutorial", KeyRefreshDate = "HNZGoalsManager.RefreshDate", StarterPrefix = "HNZGoalsManager.StarterGoals.",
        PromptPrefix = "HNZDailyGoalsNotificationPrompt", KeyHasOldGoals = "HNZGoalsManager.HasOldGoals",
        CurrentSlotPrefixFormat = "HNZGoalsManager.CurrentGoals.Slot{0}.", OldSlotPrefixFormat = "HNZGoalsManager.OldGoals.Slot{0}.",
        SkipKeyFormat = "HNZGoalsManager.SkippedGoals.Skip{0}", TypeIdKey = "TypeID";

    /// <summary>
    /// Read with the same index as the counters: 0 to 2 for Easy, Medium and Hard, 3 for the fourth
    /// slot. Both key arrays need MAX_NUM_GOAL_SLOTS entries, since loading and saving loop that
    /// far even when the fourth slot is off.
    /// </summary>
    private static readonly string[] SkippedKeys = { "numEasyGoalsSkipped", "numMediumGoalsSkipped", "numHardGoalsSkipped", "numPremiumGoalsSkipped" };
    private static readonly string[] WonKeys = { "numEasyGoalsWon", "numMediumGoalsWon", "numHardGoalsWon", "numPremiumGoalsWon" };

    public int _bonusExperience = 300;
    public HNZGoalLibrary _goalLibrary = new();
    public bool premiumGoalEnabled;
    public HNZGoalAudioHooks? _audioHooks;
    /// <summary>
    /// If still empty in Awake, it is filled with the localised text; a text set earlier is kept.
    /// </summary>
    public string goalsProgressToastText = "";
    public int notificationHour = 20;

    /// <summary>
    /// The index is the slot and null is an empty slot. MatchEditorValues swaps in an array of four
    /// when the fourth slot is on.
    /// </summary>
    protected HNZGoal?[] currentGoals = new HNZGoal?[NON_PREMIUM_GOAL_SLOTS];
    /// <summary>
    /// The goals of the previous period, kept at their slot index until ClearOldGoals, so that
    /// their awards can still be shown after new goals have been rolled.
    /// </summary>
    protected HNZGoal?[] oldGoals = new HNZGoal?[NON_PREMIUM_GOAL_SLOTS];
    /// <summary>
    /// Ids of the last three skipped goals, overwritten in a circle by SkipGoalAtIndex; 0 marks an
    /// unused entry.
    /// </summary>
    protected readonly int[] skippedGoals = new int[MAX_NUM_RECORDED_GOALS_SKIPPED];
    protected DateTime _nextGoalRefreshTime;
    protected HNZStarterGoalsController? starterGoals;
    protected HNZDailyGoalsNotificationPrompt? _notificationPrompt;

    /// <summary>Skips of today per slot (Easy, Medium, Hard, fourth) and goals ever awarded per difficulty (the fourth slot apart).</summary>
    protected readonly int[] numGoalsSkipped = new int[MAX_NUM_GOAL_SLOTS];
    /// <summary>
    /// Indexes 0 to 2 are the goal's own difficulty rather than the slot it sat in. Unlike the skip
    /// counters, these are not cleared by the daily refresh.
    /// </summary>
    protected readonly int[] numGoalsWon = new int[MAX_NUM_GOAL_SLOTS];

    public bool goalAnimationsEnabled { get; protected set; } = true;
    public bool goalNotificationsEnabled { get; protected set; }
    public bool hasEverSkippedGoal { get; protected set; }
    public bool hasEverShownGoalsTutorial { get; protected set; }
    public int totalXPEarnedFromGoals { get; protected set; }
    public int numTimesBonusEarned { get; protected set; }
    public bool isNewGoalsToastQueued { get; protected set; }

    /// <summary>
    /// Both start at the largest float: the first DoUpdate then sees more than 10 seconds since the
    /// last sync and reads the clock, while the countdown cannot seem to have run out before that.
    /// </summary>
    protected float secondsSinceLastTimeSync = float.MaxValue, approxSecondsToRefreshTime = float.MaxValue;
    /// <summary>
    /// Non-null only while a new-goals toast waits out its delay.
    /// </summary>
    private QRXCountdownTimer? newGoalsToastTimer;

    /// <summary>Experience changes of awards and bonuses not yet animated, oldest first.</summary>
    public readonly LinkedList<HNZProgressionDelta> goalsProgressionDeltas = new();

    /// <summary>Where the new-goals toast flies to (the goals button's check mark); the game sets it.</summary>
    public Func<Engine.Transform?>? uiCheckmarkCallback;

    public readonly QRXEvent onNewGoalsReady = new(), onOldGoalsCleared = new(), onBonusCompleted = new(), onToastTapped = new();
    /// <summary>
    /// onGoalAssigned fires for goals given by a refresh and onGoalReplaced for the replacement
    /// after a skip. Goals restored or rolled in LoadMyData raise neither.
    /// </summary>
    public readonly QRXEvent<HNZGoal> onGoalWasAchieved = new(), onGoalAssigned = new(), onGoalReplaced = new(), onGameStartedFromGoal = new();
    public readonly QRXEvent<GoalDifficulty> onGoalEased = new();
    public readonly QRXEvent<int> onGoalsReset = new();
    public readonly QRXEvent<bool> animationsToggled = new();

    // ----- creation -----

    protected override void Awake()
    {
        base.Awake();
        // A second manager stops here, so it neither subscribes its handlers nor takes over the
        // seam from the first.
        if (!ReferenceEquals(instance, this)) return;
        MatchEditorValues();
        onNewGoalsReady.Subscribe(AttemptShowNewGoalsToast);
        onGoalWasAchieved.Subscribe(ShowGoalsProgressToast);
        if (string.IsNullOrEmpty(goalsProgressToastText)) goalsProgressToastText = LocKey.HNZ_GOALS_PROGRESS_TOAST.Get();
        QRXSeam<IGoalsManager>.instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the seam only if it still points here; a manager that never registered must not
        // remove the one in use.
        if (ReferenceEquals(QRXSeam<IGoalsManager>.instance, this)) QRXSeam<IGoalsManager>.instance = null;
    }

    /// <summary>Slot arrays sized by the fourth-slot switch and the starter controller over the library's lists (again when set after creation).</summary>
    protected void MatchEditorValues()
    {
        // An array is exchanged only while it is empty, so changing the fourth-slot switch cannot
        // drop goals that are already held.
        if (currentGoals.Length != numGoalSlots && currentGoals.All(g => g is null)) currentGoals = new HNZGoal?[numGoalSlots];
        if (oldGoals.Length != numGoalSlots && oldGoals.All(g => g is null)) oldGoals = new HNZGoal?[numGoalSlots];
        // The controller is kept as long as it works on the library's current list, since a new
        // one would lose the starter progress already loaded into it.
        if (starterGoals is null || !ReferenceEquals(starterGoals.data, _goalLibrary.starterGoals)) starterGoals = new HNZStarterGoalsController(_goalLibrary.starterGoals);
    }

    // ----- queries -----

    public static bool IsGoalsEnabled() => instance is { } m && m.AreGoalsAvailable();
    bool IGoalsManager.IsGoalsEnabled() => IsGoalsEnabled();

    /// <summary>
    /// A game overrides this to make goals unavailable; refreshes, evaluation, the restoring of
    /// goals and the scheduling of reminders then stop.
    /// </summary>
    public virtual bool AreGoalsAvailable() => true;

    public int numGoalSlots => premiumGoalEnabled ? MAX_NUM_GOAL_SLOTS : NON_PREMIUM_GOAL_SLOTS;
    public int bonusExperience => _bonusExperience;
    public HNZGoalLibrary goalLibrary => _goalLibrary;
    public DateTime nextGoalRefreshTime => _nextGoalRefreshTime;
    public bool isPremiumGoalEnabled => premiumGoalEnabled;
    public HNZDailyGoalsNotificationPrompt? notificationPrompt => _notificationPrompt;
    public HNZStarterGoalsController? starterGoalsController => starterGoals;
    public HNZGoalAudioHooks? audioHooks => _audioHooks;
    /// <summary>
    /// Counts the fourth slot too. SkipGoalAtIndex derives the ring position from this sum, so the
    /// ring runs across the slots instead of separately for each.
    /// </summary>
    public int numTotalGoalsSkipped => numGoalsSkipped.Sum();
    public int numEasyGoalsSkipped => numGoalsSkipped[0];
    public int numMediumGoalsSkipped => numGoalsSkipped[1];
    public int numHardGoalsSkipped => numGoalsSkipped[2];
    public int numPremiumGoalsSkipped => numGoalsSkipped[3];
    public int numEasyGoalsWon => numGoalsWon[0];
    public int numMediumGoalsWon => numGoalsWon[1];
    public int numHardGoalsWon => numGoalsWon[2];
    public int numPremiumGoalsWon => numGoalsWon[3];
    /// <summary>
    /// Leaves out the fourth slot's wins, unlike numTotalGoalsSkipped, which includes its skips.
    /// </summary>
    public int numTotalGoalsWon => numGoalsWon[0] + numGoalsWon[1] + numGoalsWon[2];
    public bool hasOldGoals => oldGoals.Any(g => g is not null);
    public IReadOnlyList<int> skippedGoalIds => skippedGoals;

    /// <summary>
    /// Gives null for an index outside the array as well as for an empty slot, so callers may loop
    /// to numGoalSlots whatever the array's present length.
    /// </summary>
    public HNZGoal? GetActiveGoalAtIndex(int index) => index >= 0 && index < currentGoals.Length ? currentGoals[index] : null;
    public HNZGoal? GetOldGoalAtIndex(int index) => index >= 0 && index < oldGoals.Length ? oldGoals[index] : null;
    public bool IsAnyCurrentGoalAwarded() => currentGoals.Any(g => g?.currentGoalState == GoalState.Awarded);
    public bool IsAnyOldGoalAwarded() => hasOldGoals && oldGoals.Any(g => g?.currentGoalState == GoalState.Awarded);
    public bool IsAnyGoalAwarded() => IsAnyCurrentGoalAwarded() || IsAnyOldGoalAwarded();

    /// <summary>The coming refresh hour: today's when it is still ahead, else tomorrow's (with hour 0, the coming midnight).</summary>
    public DateTime GetNextRefreshDate()
    {
        var now = QRXDateTime.Now;
        var at = now.Date.AddHours(DAILY_GOAL_REFRESH_HOUR);
        // With hour 0 this test cannot be true and the result is the next day's midnight: at 14:30
        // on day 10 it is day 11 at 0:00, and at exactly 0:00 on day 10 it is also day 11.
        if (now.Hour < DAILY_GOAL_REFRESH_HOUR) return at;
        // On the last date a DateTime can hold, adding a day would throw, so that day itself is
        // returned.
        return at < DateTime.MaxValue.Date ? at.AddDays(1) : at;
    }

    public uint GetPlayerExperience()
        => HNZProgressionManager.IsInitialized() && HNZProgressionManager.instance is { } p ? (uint)Math.Min(p.GetTotalPlayerExp(), uint.MaxValue) : 0u;

    /// <summary>The skip ring's ids above 0, in ring order, then the ids of the goals the slots hold.</summary>
    public List<int> GetExcludedGoalsList()
    {
        // Zeros are unused ring entries and not goals, hence the filter.
        var list = skippedGoals.Where(id => id > 0).ToList();
        list.AddRange(currentGoals.OfType<HNZGoal>().Select(g => g.goalID));
        return list;
    }

    public static GoalDifficulty GetDefaultDifficultyForSlot(int slot) => slot switch
    {
        0 => GoalDifficulty.Easy,
        1 => GoalDifficulty.Medium,
        2 => GoalDifficulty.Hard,
        3 => GoalDifficulty.Any,
        _ => GoalDifficulty.Hard,
    };

    /// <summary>
    /// True until the controller's position for this difficulty reaches its count: with 3 starter
    /// goals, positions 0 to 2 give true and 3 gives false, after which goals are drawn from the
    /// library.
    /// </summary>
    public bool ShouldUseStarterGoal(GoalDifficulty difficulty) => starterGoals is { } s && s.NextGoalForDifficulty(difficulty) < s.numGoalsPerDifficulty;

    /// <summary>
    /// A goal without a required deal passes null to the game's check, so the game decides what
    /// null means.
    /// </summary>
    public bool IsCurrentGameValidForGoal(HNZGoal? goal)
        => goal is { currentGoalState: GoalState.InProgress } && IsCurrentGameValidForDealDescription(goal.GetRequiredDealDescription());

    public bool IsSpecificDealRequiredForGoal(HNZGoal? goal)
        => goal is { currentGoalState: GoalState.InProgress } && goal.GetRequiredDealDescription() is not null;

    // ----- refresh and rolls -----

    public void RefreshGoalsIfNeeded(bool forceRefreshGoals)
    {
        if (!IsGoalsEnabled()) return;
        var now = QRXDateTime.Now;
        // The next refresh can be at most one day away, so a stored date beyond it shows that the
        // clock went back. Example: day 11 is stored and the clock now says day 8; the next
        // refresh would be day 9, and the goals are replaced at once instead of staying for days.
        bool due = _nextGoalRefreshTime > GetNextRefreshDate() || now >= _nextGoalRefreshTime || forceRefreshGoals;
        if (!due) return;
        DismissGoalToasts();
        // Goals still left from the period before are released first, because the loop below
        // writes over their places.
        if (hasOldGoals) ClearOldGoals();
        int awarded = 0;
        for (int i = 0; i < currentGoals.Length; i++)
        {
            if (currentGoals[i] is not { } goal) continue;
            // Only the reference is copied; the goal stays in its current slot too, so the rolls
            // below still find it there and exclude it.
            oldGoals[i] = goal;
            if (goal.currentGoalState is GoalState.Awarded or GoalState.AwardedAndSeen) awarded++;
        }
        onGoalsReset.Trigger(awarded);
        // Must come before the rolls: otherwise yesterday's skips would ease today's goals and
        // yesterday's ring would still exclude templates.
        ResetGoalSkipTracking();
        RollNextGoals();
        for (int i = 0; i < currentGoals.Length; i++)
        {
            if (currentGoals[i] is not { } goal) continue;
            goal.currentGoalState = GoalState.InProgress;
            SubscribeToGoalNotifications(goal);
            onGoalAssigned.Trigger(goal);
        }
        // Set only after the slots are filled. From here the refresh is no longer due, so further
        // calls do nothing until that time unless forced.
        _nextGoalRefreshTime = GetNextRefreshDate();
        onNewGoalsReady.Trigger();
    }

    public void OnAppResume()
    {
        // The day may have changed while the app was suspended, so the goals are checked before
        // the reminders.
        RefreshGoalsIfNeeded(false);
        VerifyNotificationsEligibility();
    }

    /// <summary>Each slot in turn gets a new goal; a slot for which no template is eligible is left empty (logged).</summary>
    public void RollNextGoals()
    {
        for (int i = 0; i < currentGoals.Length; i++)
        {
            // Slots are filled in order, so the exclusion list holds the new goals of the earlier
            // slots and the outgoing goals of this and the later ones. Rolling all slots first and
            // storing them afterwards would let two slots draw the same goal.
            var goal = RollGoalForIndex(i);
            // An empty fourth slot is normal while it is switched off, so it is not logged then.
            if (goal is null && (i != PREMIUM_GOAL_INDEX || premiumGoalEnabled))
                QRXLogger.LogErrorFormat("HNZGoalsManager - no goal could be rolled for slot {0}; the slot stays empty.", i);
            currentGoals[i] = goal;
        }
    }

    public HNZGoal? RollGoalForIndex(int index)
    {
        int won = GetNumberOfGamesWon();
        uint xp = GetPlayerExperience();
        if (index == PREMIUM_GOAL_INDEX)
        {
            if (!premiumGoalEnabled) return null;
            // The fourth slot draws from any difficulty and uses neither starter goals nor easing.
            var premium = _goalLibrary.CreateRandomGoal(GoalDifficulty.Any, won, xp, GetExcludedGoalsList(), true);
            premium?.MarkGoalAsPremium();
            return premium;
        }
        // Any other index outside 0 to 2 is treated as the Hard slot.
        if (index > 2 || index < 0) index = 2;
        // The cast relies on Easy, Medium and Hard having the values 0, 1 and 2, the same order as
        // the slots.
        var difficulty = (GoalDifficulty)index;
        // Starter goals come first and are handed out as they are. If the controller has none to
        // give, the roll goes on with the library.
        if (ShouldUseStarterGoal(difficulty) && starterGoals?.GetNextGoal(difficulty) is { } starter) return starter;
        var eased = EaseDifficultyIfAppropriate(difficulty);
        var goal = _goalLibrary.CreateRandomGoal(eased, won, xp, GetExcludedGoalsList(), false);
        // Marks the goal as easier than its slot, for example a Medium goal rolled for the Hard
        // slot.
        if (goal is not null) goal.isEased = eased != difficulty;
        return goal;
    }

    public GoalDifficulty EaseDifficultyIfAppropriate(GoalDifficulty difficulty)
    {
        var result = difficulty;
        if (difficulty == GoalDifficulty.Hard)
        {
            int skips = numGoalsSkipped[2];
            // One to three skips in the Hard slot give Medium and four or more give Easy. The skip
            // is counted before the roll, so the very first Hard skip of the day already brings a
            // Medium goal. The Medium slot turns Easy from its third skip.
            result = skips <= 0 ? GoalDifficulty.Hard : skips <= 3 ? GoalDifficulty.Medium : GoalDifficulty.Easy;
        }
        else if (difficulty == GoalDifficulty.Medium && numGoalsSkipped[1] >= 3) result = GoalDifficulty.Easy;
        // Listeners hear of the easing before the goal is drawn, so the event does not prove that
        // a goal was found.
        if (result != difficulty) onGoalEased.Trigger(result);
        return result;
    }

    // ----- skips -----

    /// <summary>Replaces the slot's goal with a new one; the outgoing id goes into the skip ring.</summary>
    public void SkipGoalAtIndex(int index)
    {
        // Counting comes first because both the easing in the roll and the ring position below use
        // the new count.
        HandleGoalWasSkipped(index);
        var outgoing = GetActiveGoalAtIndex(index);
        // The outgoing goal is still in its slot during the roll, so it is on the exclusion list
        // although its id enters the ring only afterwards.
        var replacement = RollGoalForIndex(index);
        // The day's first skip goes to place 0, the third to place 2, and the fourth to place 0
        // again, over the oldest id. A total of 0, possible when the index was rejected, gives -1
        // and is caught by the next test.
        int position = (numTotalGoalsSkipped - 1) % MAX_NUM_RECORDED_GOALS_SKIPPED;
        if (outgoing is not null && position >= 0) skippedGoals[position] = outgoing.goalID;
        if (index < 0 || index >= currentGoals.Length) return;
        if (replacement is null)
        {
            // No other template is eligible: the slot keeps its goal rather than losing it.
            QRXLogger.LogErrorFormat("HNZGoalsManager - no goal could replace the goal of slot {0}; it is kept.", index);
            return;
        }
        currentGoals[index] = replacement;
        replacement.currentGoalState = GoalState.InProgress;
        SubscribeToGoalNotifications(replacement);
        // Evaluated without a trigger, so goals that read live values, such as the undo count, are
        // right at once; goals that wait for a won game return false for null.
        replacement.Evaluate(null);
        onGoalReplaced.Trigger(replacement);
        // Released last, after the slot holds the replacement and the listeners have been told.
        if (outgoing is not null) DestroyGoal(outgoing);
    }

    public void HandleGoalWasSkipped(int index)
    {
        // Set before the range check, so it records the attempt even when the index is rejected
        // and no counter changes.
        hasEverSkippedGoal = true;
        if (index < 0 || index >= MAX_NUM_GOAL_SLOTS)
        {
            QRXLogger.LogError("Index out of Range for HandleGoalWasSkipped(int).");
            return;
        }
        numGoalsSkipped[index]++;
    }

    public void ResetGoalSkipTracking()
    {
        // The counters and the ring must be cleared together, since the position in the ring is
        // computed from the counters.
        Array.Clear(numGoalsSkipped);
        ClearSkippedGoals();
    }

    public void ClearSkippedGoals() => Array.Clear(skippedGoals);

    public void ClearOldGoals()
    {
        for (int i = 0; i < oldGoals.Length; i++)
        {
            if (oldGoals[i] is { } goal) DestroyGoal(goal);
            oldGoals[i] = null;
        }
        onOldGoalsCleared.Trigger();
    }

    /// <summary>A run-time goal leaves the manager: it no longer reports its state changes here.</summary>
    protected void DestroyGoal(HNZGoal goal)
    {
        goal.onGoalStateChanged -= HandleGoalStateChanged;
        goal.CleanUpImageData();
    }

    public void SubscribeToGoalNotifications(HNZGoal goal)
    {
        // Removing first leaves exactly one subscription however often this is called; a second
        // one would raise onGoalWasAchieved twice for one goal.
        goal.onGoalStateChanged -= HandleGoalStateChanged;
        goal.onGoalStateChanged += HandleGoalStateChanged;
    }

    public void HandleGoalStateChanged(HNZGoal goal)
    {
        // Only the step to Achieved is passed on; the later changes to Awarded and AwardedAndSeen
        // raise nothing here.
        if (goal.currentGoalState == GoalState.Achieved) onGoalWasAchieved.Trigger(goal);
    }

    // ----- evaluation and awards -----

    public virtual void EvaluateGoals(HNZGoalTrigger? trigger)
    {
        if (!AreGoalsAvailable()) return;
        // Loops over a copy, so a goal that a listener puts into a slot during this pass is not
        // evaluated with the same trigger.
        foreach (var goal in currentGoals.ToArray()) goal?.Evaluate(trigger);
    }

    /// <summary>
    /// Awards every achieved slot goal (the fourth slot's never), queueing its experience; when the day's three slot
    /// goals are then all awarded and one of them just now, pays the bonus (so it is paid once a day).
    /// </summary>
    public void ProcessCompletedGoals()
    {
        // May be null; goals are then still marked and counted, but no experience is added or
        // queued.
        var progression = HNZProgressionManager.instance;
        int alreadyAwarded = 0, newlyAwarded = 0;
        foreach (var goal in currentGoals)
        {
            if (goal is null || goal.isPremiumGoal) continue;
            switch (goal.currentGoalState)
            {
                case GoalState.Awarded or GoalState.AwardedAndSeen:
                    alreadyAwarded++;
                    break;
                case GoalState.Achieved:
                    // The state changes before anything is paid, and the next call then finds the
                    // goal under alreadyAwarded, so it is not paid twice.
                    goal.currentGoalState = GoalState.Awarded;
                    // Negative experience is raised to 0, as the cast to uint would turn it into a
                    // huge amount.
                    if (progression is not null) goalsProgressionDeltas.AddLast(progression.AddExpToPlayer((uint)Math.Max(0, goal.xpAwarded), true));
                    // Must come before the conversion event, whose value is the number of won
                    // goals including this one.
                    UpdateGoalCompletedStatistics(goal);
                    LogConversionEvent(HNZConversionEventType.GoalCompleted, numEasyGoalsWon + numMediumGoalsWon + numHardGoalsWon);
                    newlyAwarded++;
                    break;
            }
        }
        // With two goals awarded earlier and one now, 2 + 1 reaches 3 and the bonus is due; the
        // next call finds 3 + 0 and leaves because nothing is new. An empty slot keeps the sum
        // below 3, so that day has no bonus.
        if (newlyAwarded < 1 || alreadyAwarded + newlyAwarded < NON_PREMIUM_GOAL_SLOTS) return;
        if (progression is not null) goalsProgressionDeltas.AddLast(progression.AddExpToPlayer((uint)Math.Max(0, bonusExperience), true));
        totalXPEarnedFromGoals += bonusExperience;
        // Raised before the event below, which reports the total including this bonus.
        numTimesBonusEarned++;
        onBonusCompleted.Trigger();
        LogConversionEvent(HNZConversionEventType.BonusCompleted, numTimesBonusEarned);
    }

    public void UpdateGoalCompletedStatistics(HNZGoal goal)
    {
        totalXPEarnedFromGoals += goal.xpAwarded;
        // A goal from the fourth slot adds its extra experience and is counted at index 3 whatever
        // its difficulty. ProcessCompletedGoals passes over such goals, so it never reaches this
        // branch.
        if (goal.isPremiumGoal)
        {
            totalXPEarnedFromGoals += goal.premiumXpBonus;
            numGoalsWon[3]++;
        }
        else if (goal.difficulty is GoalDifficulty.Easy or GoalDifficulty.Medium or GoalDifficulty.Hard) numGoalsWon[(int)goal.difficulty]++;
    }

    protected virtual void LogConversionEvent(HNZConversionEventType type, int value)
        => HNZStandardAnalyticsManager.hnzInstance?.conversionAnalytics.LogEvent(type, value);

    /// <summary>Every awarded goal, old and current, counts as seen (an award not animated before the last close is never animated).</summary>
    public void MarkAllAwardedGoalsAsShown()
    {
        for (int i = 0; i < numGoalSlots; i++)
        {
            if (GetOldGoalAtIndex(i) is { currentGoalState: GoalState.Awarded } old) old.currentGoalState = GoalState.AwardedAndSeen;
            if (GetActiveGoalAtIndex(i) is { currentGoalState: GoalState.Awarded } current) current.currentGoalState = GoalState.AwardedAndSeen;
        }
    }

    /// <summary>Removes the oldest queued experience change (and the progression manager's); none when nothing is queued.</summary>
    public HNZProgressionDelta? DequeueOldestProgressionDelta()
    {
        if (goalsProgressionDeltas.First is not { } first) return null;
        // One change leaves both queues together, so that the progression manager does not keep a
        // change already handed out here.
        goalsProgressionDeltas.RemoveFirst();
        HNZProgressionManager.instance?.DequeueProgressionDeltaQueue();
        return first.Value;
    }

    public void OnGoalsTutorialWasShown() => hasEverShownGoalsTutorial = true;

    public void DealGameForGoal(HNZGoal? goal) => DealGameForDealDescription(goal?.GetRequiredDealDescription());

    // ----- badge and toasts -----

    public virtual void UpdateGoalsButtonBadgeIfNeeded()
        => SetGoalsButtonBadged(goalAnimationsEnabled && (hasOldGoals || !hasEverShownGoalsTutorial) && !isNewGoalsToastQueued);

    public void SetGoalAnimationsEnabled(bool on)
    {
        goalAnimationsEnabled = on;
        if (!on)
        {
            // A new-goals toast still counting down would otherwise show with animations off.
            newGoalsToastTimer = null;
            isNewGoalsToastQueued = false;
            UpdateGoalsButtonBadgeIfNeeded();
            DismissGoalToasts();
        }
        animationsToggled.Trigger(on);
    }

    /// <summary>
    /// Takes the toast off the event but leaves one already counting down untouched;
    /// EnableNewGoalsToast puts it back.
    /// </summary>
    public void PreventNewGoalsToast() => onNewGoalsReady.Unsubscribe(AttemptShowNewGoalsToast);

    public void EnableNewGoalsToast()
    {
        // The check keeps the handler from being subscribed twice, since Awake has already
        // subscribed it once.
        if (!onNewGoalsReady.IsSubscribed(AttemptShowNewGoalsToast)) onNewGoalsReady.Subscribe(AttemptShowNewGoalsToast);
    }

    public void AttemptShowNewGoalsToast()
    {
        if (!goalAnimationsEnabled) return;
        // Holds back the goals button's badge while the toast is pending; a callback given to the
        // toast clears it.
        isNewGoalsToastQueued = true;
        // The wait is 1.5 seconds on a fresh install and 0.1 otherwise. Another call before it
        // ends replaces the timer, so the wait starts again and only one toast comes of it.
        newGoalsToastTimer = new QRXCountdownTimer(QRXAppSessionInfo.isFreshInstall ? 1.5f : 0.1f, _ =>
        {
            newGoalsToastTimer = null;
            ShowNewGoalsToast();
        });
        newGoalsToastTimer.SetTimerState(QRXTimerBase.States.Running); // advanced by this manager's own update
    }

    public void ShowNewGoalsToast()
    {
        // The check-mark position is asked for only now, after the delay, and is null when the
        // game has set no callback.
        var config = new HNZNewGoalsToastConfig(LocKey.HNZ_NEW_GOALS_TOAST.Get(), uiCheckmarkCallback?.Invoke(), null, 4f,
            onToastTapped.Trigger, OnNewGoalsToastDismissed, () => isNewGoalsToastQueued = false, true) { canBeDismissedEarly = false };
        EnqueueToast(config);
    }

    public virtual void OnNewGoalsToastDismissed() { }

    public void SetGoalsProgressToastText(string text) => goalsProgressToastText = text;

    /// <summary>
    /// Goals that are evaluated only when the game is over get no progress toast.
    /// </summary>
    public bool ShouldShowGoalsProgressToast(HNZGoal goal) => !goal.onlyEvaluateOnGameOver && goalAnimationsEnabled;

    public void ShowGoalsProgressToast(HNZGoal goal)
    {
        if (!ShouldShowGoalsProgressToast(goal)) return;
        int slot = Array.IndexOf(currentGoals, goal);
        if (slot < 0) slot = 1;
        var config = new HNZGoalsProgressToastConfig(GetGoalProgressToastTextForIndex(slot), slot + 1, GetActiveGoalAtIndex(slot), 4f,
            onToastTapped.Trigger, null, OnShowingGoalsToast) { canBeDismissedEarly = false };
        EnqueueToast(config);
    }

    public virtual string GetGoalProgressToastTextForIndex(int index) => goalsProgressToastText;

    public void OnShowingGoalsToast() => PlaySound(_audioHooks?.progressToast);

    /// <summary>Queues a toast with the standard interface's toast system (none without one).</summary>
    protected virtual void EnqueueToast(HNZToastBaseConfig config) => (HNZStandardUIManager.hnzInstance?.toastSystem as HNZToastSystem)?.EnqueueToast(config);

    /// <summary>Drops the queued new-goals and goal-progress toasts and dismisses the one on screen.</summary>
    public virtual void DismissGoalToasts()
    {
        if (HNZStandardUIManager.hnzInstance?.toastSystem is not HNZToastSystem toasts) return;
        toasts.DismissToastsOfType<HNZNewGoalsToastConfig>();
        toasts.DismissToastsOfType<HNZGoalsProgressToastConfig>();
    }

    public virtual void DismissNewGoalsToasts() => (HNZStandardUIManager.hnzInstance?.toastSystem as HNZToastSystem)?.DismissToastsOfType<HNZNewGoalsToastConfig>();

    public static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook);
    }

    public virtual void MergeNewDataFromCloud(QRXIStorageReader newData, QRXIStorageReader oldData)
    {
        // Cloud data can only switch the flag on: a player who saw the tutorial on another device
        // is not shown it again, and a false there does not undo a true here. Nothing else is
        // merged.
        if (newData.GetBool(KeyTutorialShown, false)) hasEverShownGoalsTutorial = true;
    }

    // ----- game hooks: the concrete manager supplies them -----

    protected abstract int[] GetNotificationRequestCodes();
    /// <summary>
    /// Must accept null, which callers pass for a goal that requires no particular deal.
    /// </summary>
    public abstract bool IsCurrentGameValidForDealDescription(HNZDealDescription? description);
    /// <summary>
    /// Must accept null too: DealGameForGoal passes it for a missing goal and for one without a
    /// required deal.
    /// </summary>
    public abstract void DealGameForDealDescription(HNZDealDescription? description);
    public abstract bool IsGameInProgress();
    public abstract void SetGoalsButtonBadged(bool badged);
    public abstract int GetNumberOfGamesWon();

    // ----- the manager contract -----

    private static string SlotPrefix(string format, int slot) => string.Format(CultureInfo.InvariantCulture, format, slot);

    public override void LoadMyData(QRXIStorageReader reader)
    {
        goalNotificationsEnabled = reader.GetBool(KeyNotificationsEnabled, false);
        goalAnimationsEnabled = reader.GetBool(KeyAnimationsEnabled, true);
        hasEverSkippedGoal = reader.GetBool(KeyHasEverSkipped, false);
        // All four counters are read whatever the fourth-slot switch says, and negative saved
        // values count as 0. They are loaded before any roll below, because easing depends on
        // them.
        for (int i = 0; i < MAX_NUM_GOAL_SLOTS; i++) numGoalsSkipped[i] = Math.Max(0, reader.GetInt(SkippedKeys[i], 0));
        for (int i = 0; i < MAX_NUM_GOAL_SLOTS; i++) numGoalsWon[i] = Math.Max(0, reader.GetInt(WonKeys[i], 0));
        totalXPEarnedFromGoals = Math.Max(0, reader.GetInt(KeyTotalXp, 0));
        numTimesBonusEarned = Math.Max(0, reader.GetInt(KeyTimesBonusEarned, 0));
        hasEverShownGoalsTutorial = reader.GetBool(KeyTutorialShown, false);

        // The switch and the library may have been set since Awake, so the arrays and the starter
        // controller are matched again before data is loaded into them.
        MatchEditorValues();
        reader.LoadMyDataWithPrefix(starterGoals!, StarterPrefix);
        _notificationPrompt = CreateDailyGoalsNotificationPromptObject();
        if (_notificationPrompt is not null) reader.LoadMyDataWithPrefix(_notificationPrompt, PromptPrefix);

        var savedRefresh = ReadRefreshDate(reader);
        // Without a saved date the refresh time is the present moment, so the refresh in
        // DoFirstUpdate is due and fills the slots.
        _nextGoalRefreshTime = savedRefresh ?? QRXDateTime.Now;
        // Settings, counters and starter progress are loaded even when goals are unavailable, so
        // the next save writes them back; only the goals themselves are left out.
        if (!IsGoalsEnabled()) return;

        // The ring is saved only when there were skips, so with a total of 0 any ring entries
        // still in the save are out of date and are ignored.
        if (numTotalGoalsSkipped > 0)
            for (int i = 0; i < MAX_NUM_RECORDED_GOALS_SKIPPED; i++) skippedGoals[i] = reader.GetInt(SlotPrefix(SkipKeyFormat, i), 0);

        if (reader.GetBool(KeyHasOldGoals, false)) LoadOldGoals(reader);
        if (savedRefresh is null) return; // no saved date: the first refresh rolls the goals

        for (int i = 0; i < currentGoals.Length; i++)
        {
            string prefix = SlotPrefix(CurrentSlotPrefixFormat, i);
            string name = reader.GetString(prefix + TypeIdKey, "");
            HNZGoal? goal = name.Length > 0 ? _goalLibrary.CreateGoalInstanceForName(name) : null;
            if (goal is not null) reader.LoadMyDataWithPrefix(goal, prefix);
            else
            {
                // A slot with no saved type, or with one the library can no longer create, gets a
                // new goal instead of staying empty. The ring was loaded above so that this roll
                // excludes recently skipped goals.
                goal = RollGoalForIndex(i);
                if (goal is not null) goal.currentGoalState = GoalState.InProgress;
            }
            // Stored inside the loop so that a roll for a later slot already excludes this goal.
            currentGoals[i] = goal;
            if (goal is not null) SubscribeToGoalNotifications(goal);
        }
    }

    private void LoadOldGoals(QRXIStorageReader reader)
    {
        for (int i = 0; i < oldGoals.Length; i++)
        {
            string prefix = SlotPrefix(OldSlotPrefixFormat, i);
            string name = reader.GetString(prefix + TypeIdKey, "");
            if (name.Length == 0 && !reader.HasKey(prefix + TypeIdKey)) continue; // the slot held no goal
            if (_goalLibrary.CreateGoalInstanceForName(name) is not { } goal)
            {
                // One old goal that cannot be created drops them all, so the old goals are
                // restored as a whole set or not at all.
                Array.Clear(oldGoals);
                return;
            }
            reader.LoadMyDataWithPrefix(goal, prefix);
            oldGoals[i] = goal;
        }
    }

    /// <summary>The saved refresh date; missing, or ticks outside the date range (logged), count as no saved date.</summary>
    private static DateTime? ReadRefreshDate(QRXIStorageReader reader)
    {
        if (!reader.HasKey(KeyRefreshDate)) return null;
        long ticks = reader.GetLong(KeyRefreshDate, 0);
        // Checked before constructing, because DateTime throws for ticks outside its range.
        if (ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks) return new DateTime(ticks, DateTimeKind.Local);
        QRXLogger.LogErrorFormat("HNZGoalsManager - the saved \"{0}\" ({1}) is no date; it counts as missing.", KeyRefreshDate, ticks);
        return null;
    }

    public override void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetBool(KeyNotificationsEnabled, goalNotificationsEnabled);
        writer.SetBool(KeyAnimationsEnabled, goalAnimationsEnabled);
        writer.SetBool(KeyHasEverSkipped, hasEverSkippedGoal);
        for (int i = 0; i < MAX_NUM_GOAL_SLOTS; i++) writer.SetInt(SkippedKeys[i], numGoalsSkipped[i]);
        for (int i = 0; i < MAX_NUM_GOAL_SLOTS; i++) writer.SetInt(WonKeys[i], numGoalsWon[i]);
        writer.SetInt(KeyTimesBonusEarned, numTimesBonusEarned);
        writer.SetInt(KeyTotalXp, totalXPEarnedFromGoals);
        writer.SetBool(KeyTutorialShown, hasEverShownGoalsTutorial);
        // Stored as plain ticks; ReadRefreshDate reads them back as local time.
        writer.SetLong(KeyRefreshDate, _nextGoalRefreshTime.Ticks);
        if (starterGoals is not null) writer.SaveMyDataWithPrefix(starterGoals, StarterPrefix);
        if (_notificationPrompt is not null) writer.SaveMyDataWithPrefix(_notificationPrompt, PromptPrefix);
        for (int i = 0; i < currentGoals.Length; i++)
        {
            if (currentGoals[i] is not { } goal) continue;
            string prefix = SlotPrefix(CurrentSlotPrefixFormat, i);
            // The name is what CreateGoalInstanceForName looks up on load, so renaming a template
            // makes saved goals of that name unrecoverable. The goal's own data goes under the
            // same prefix.
            writer.SetString(prefix + TypeIdKey, goal.name);
            writer.SaveMyDataWithPrefix(goal, prefix);
        }
        // Saved as its own flag so that loading can skip the old slots altogether when there were
        // none.
        bool old = hasOldGoals;
        writer.SetBool(KeyHasOldGoals, old);
        if (old)
            for (int i = 0; i < oldGoals.Length; i++)
            {
                if (oldGoals[i] is not { } goal)
                {
                    // The fourth slot is empty whenever it is switched off; only a missing slot goal is an error.
                    if (i < NON_PREMIUM_GOAL_SLOTS) QRXLogger.LogErrorFormat("GoalManager - SaveMyData() - OldGoal[{0}] is null", i);
                    continue;
                }
                string prefix = SlotPrefix(OldSlotPrefixFormat, i);
                writer.SetString(prefix + TypeIdKey, goal.name);
                writer.SaveMyDataWithPrefix(goal, prefix);
            }
        if (numTotalGoalsSkipped > 0)
            for (int i = 0; i < MAX_NUM_RECORDED_GOALS_SKIPPED; i++) writer.SetInt(SlotPrefix(SkipKeyFormat, i), skippedGoals[i]);
    }

    public override void DoFirstUpdate()
    {
        if (IsGoalsEnabled())
        {
            // Refresh, evaluation and badge run in this order: the goals must be the current ones
            // before they are evaluated, and the badge depends on whether the refresh left old
            // goals.
            RefreshGoalsIfNeeded(false);
            EvaluateGoals(null);
            UpdateGoalsButtonBadgeIfNeeded();
        }
        RegisterNotificationChannel();
        // Comes before the refresh of the schedule, so that nothing is scheduled while the system
        // forbids notifications.
        VerifyNotificationsEligibility();
        // Scheduling again on each start moves the reminders on, since they are counted from
        // today; a player who keeps coming back pushes the later ones ahead.
        RefreshNotifications();
        MarkAllAwardedGoalsAsShown();
    }

    public override void DoUpdate(QRXTimeVals time)
    {
        // Runs before the refresh check, so a toast queued by a refresh in this update starts its
        // countdown in the next one.
        newGoalsToastTimer?.DoUpdate(time);
        secondsSinceLastTimeSync += time.deltaRealTime;
        approxSecondsToRefreshTime -= time.deltaRealTime;
        // Between syncs the time left is only counted down by frame time, which spares reading the
        // clock each frame. The estimate decides just when to ask; RefreshGoalsIfNeeded checks the
        // real clock and does nothing if the estimate ran out early.
        if (approxSecondsToRefreshTime <= 0) RefreshGoalsIfNeeded(false);
        if (secondsSinceLastTimeSync > 10f || approxSecondsToRefreshTime <= 0)
        {
            // Taken again from the clock every 10 seconds or so, which corrects drift and picks up
            // a changed clock, and right after a refresh, when the new date is about a day away.
            approxSecondsToRefreshTime = (float)(_nextGoalRefreshTime - QRXDateTime.Now).TotalSeconds;
            secondsSinceLastTimeSync = 0f;
        }
    }
}
