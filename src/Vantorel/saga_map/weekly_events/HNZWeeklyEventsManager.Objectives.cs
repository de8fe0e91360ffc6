using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

// Deal objectives: choosing each deal's objective, remote replacement, judging it, replaying or easing after a failure.
public abstract partial class HNZWeeklyEventsManager
{
    public const string ReplacementJsonKeyFormat = "replaceObjectiveDealJSON{0}_{1}_{2}", ReplacementDealNumberKeyFormat = "replaceObjectiveDealNumber{0}_{1}_{2}";

    /// <summary>One set per objective type from the data; sets whose full or tutorial list differs in length from the first are logged.</summary>
    public void BuildObjectiveSets()
    {
        dealObjectives.Clear();
        if (weeklyEventsData is not { } data) return;
        for (int t = 0; t < data.GetObjectiveTypeCount(); t++)
            dealObjectives.Add(new DealObjectiveSet(data.GetTutorialDealObjectives(t) ?? new(), data.GetAllDealObjectives(t) ?? new(), data.GetEasyDealObjectives(t) ?? new()));
        if (dealObjectives.Count == 0) return;
        var first = dealObjectives[0];
        foreach (var set in dealObjectives)
            if (set.allDealObjectives.Count != first.allDealObjectives.Count || set.tutorialDealObjectives.Count != first.tutorialDealObjectives.Count)
                QRXLogger.LogError("Weekly Events Data Error: Data sets contain different number of objectives");
    }

    /// <summary>The set of the active objective type; none when the type has no set.</summary>
    protected virtual DealObjectiveSet? GetActiveObjectives()
        => activeObjectiveType >= 0 && activeObjectiveType < dealObjectives.Count ? dealObjectives[activeObjectiveType] : null;

    /// <summary>
    /// The objective of a deal of the event, always a copy (or a remote replacement): a tutorial entry while the
    /// tutorial covers the index; else the full list read as blocks of the weekly maximum, one block per week of the
    /// year and 53 per year since the feature began.
    /// </summary>
    protected HNZDealObjective? GetDealObjective(int dealIndex)
    {
        if (GetActiveObjectives() is not { } set) return null;
        HNZDealObjective? entry;
        if (IsTutorialActive(dealIndex))
        {
            if (dealIndex < 0 || dealIndex >= set.tutorialDealObjectives.Count)
            {
                QRXLogger.LogError("GetDealObjective() produced an invalid tutorial deal objective index: " + dealIndex.ToString(CultureInfo.InvariantCulture));
                return null;
            }
            entry = set.tutorialDealObjectives[dealIndex];
        }
        else
        {
            int index = GetDealObjectiveIndex(dealIndex, set.allDealObjectives.Count);
            if (index < 0 || index >= set.allDealObjectives.Count)
            {
                QRXLogger.LogError("GetDealObjective() produced an invalid deal objective index: " + index.ToString(CultureInfo.InvariantCulture));
                return null;
            }
            entry = set.allDealObjectives[index];
        }
        return ReplaceDealObjectiveIfNeeded(entry, out _);
    }

    /// <summary>dealIndex + (|k × m + m × y × 53| mod length), k the week index and y the years since 2022 of the session's start.</summary>
    public int GetDealObjectiveIndex(int dealIndex, int listLength)
    {
        if (listLength <= 0) return -1;
        long m = GetMaximumNumberDealObjectivesPerWeek();
        long y = sessionStartDate.Year - dateFeatureIntroduced.Year;
        long k = GetWeekIndexForDate(sessionStartDate);
        long block = Math.Abs(k * m + m * y * 53);
        return (int)(dealIndex + block % listLength);
    }

    protected virtual string GetReplacementKeyForObjectiveJSON(HNZDealObjective objective, string typeName)
        => string.Format(CultureInfo.InvariantCulture, ReplacementJsonKeyFormat, typeName, objective.dealNumber, objective.goalId);

    protected virtual string GetReplacementKeyForObjectiveDealNumber(HNZDealObjective objective, string typeName)
        => string.Format(CultureInfo.InvariantCulture, ReplacementDealNumberKeyFormat, typeName, objective.dealNumber, objective.goalId);

    /// <summary>The remote configuration's values; a test supplies its own.</summary>
    protected virtual string GetAdParamString(string key, string defaultValue) => QRXAdManager.instance?.GetAdParamString(key, defaultValue) ?? defaultValue;
    protected virtual int GetAdParamInt(string key, int defaultValue) => QRXAdManager.instance?.GetAdParamInt(key, defaultValue) ?? defaultValue;

    /// <summary>
    /// A remote JSON objective that differs from the given one replaces it (found); an equal one or an unreadable
    /// value gives a copy. Without JSON, a copy with a remote deal number when one is set.
    /// </summary>
    protected virtual HNZDealObjective ReplaceDealObjectiveIfNeeded(HNZDealObjective objective, out bool replacementFound)
    {
        replacementFound = false;
        string json = GetAdParamString(GetReplacementKeyForObjectiveJSON(objective, GetObjectiveTypeName(activeObjectiveType)), "");
        if (!string.IsNullOrEmpty(json))
        {
            var parsed = HNZDealObjective.FromJson(json);
            if (parsed is null)
            {
                QRXLogger.LogError("Attempted to parse invalid deal objective from adparams");
                return new HNZDealObjective(objective);
            }
            if (!parsed.Equals(objective))
            {
                replacementFound = true;
                return parsed;
            }
            return new HNZDealObjective(objective);
        }
        var copy = new HNZDealObjective(objective);
        replacementFound = ReplaceDealNumberIfNeeded(copy);
        return copy;
    }

    protected virtual bool ReplaceDealNumberIfNeeded(HNZDealObjective objective)
    {
        int number = GetAdParamInt(GetReplacementKeyForObjectiveDealNumber(objective, GetObjectiveTypeName(activeObjectiveType)), -1);
        if (number < 0 || number == objective.dealNumber) return false;
        objective.dealNumber = number;
        return true;
    }

    /// <summary>A random easy objective whose deal is not among the event's deals; after as many draws as entries, any easy one (logged).</summary>
    protected virtual HNZDealObjective? GetEasyDealObjective()
    {
        if (UpdateActiveObjectiveType()) { currentDealObjective = null; nextDealObjective = null; }
        if (GetActiveObjectives() is not { } set || set.easyDealObjectives.Count == 0) return null;
        var easy = set.easyDealObjectives;
        var eventDeals = new HashSet<int>();
        for (int i = 0; i < dealsInCurrentEvent; i++)
            if (GetDealObjective(i) is { } o) eventDeals.Add(o.dealNumber);
        for (int draw = 0; draw < easy.Count; draw++)
        {
            var candidate = ReplaceDealObjectiveIfNeeded(easy[random.Next(easy.Count)], out _);
            if (!eventDeals.Contains(candidate.dealNumber)) return candidate;
        }
        QRXLogger.LogError("No unique easy deals found! Make sure the objective lists contain unique deals.");
        return ReplaceDealObjectiveIfNeeded(easy[random.Next(easy.Count)], out _);
    }

    /// <summary>Chooses the objective of the deal to play next (and the one after it).</summary>
    public void AssignNextDealObjective()
    {
        if (UpdateActiveObjectiveType()) { currentDealObjective = null; nextDealObjective = null; }
        isTutorialActive = IsTutorialActive(dealsCompleted);
        if (currentDealObjective is null || currentDealObjective.backingGoal?.currentGoalState == GoalState.Awarded)
        {
            if (nextDealObjective is { } stored)
            {
                var replaced = ReplaceDealObjectiveIfNeeded(stored, out bool found);
                if (found) { currentDealObjective = replaced; currentDealObjective.RetrieveBackingGoal(this, true); }
                else currentDealObjective = stored;
                nextDealObjective = null;
            }
            else
            {
                currentDealObjective = GetDealObjective(dealsCompleted);
                currentDealObjective?.RetrieveBackingGoal(this, true);
            }
            numReplaysOfCurrentObjective = 0;
        }
        else
        {
            var replaced = ReplaceDealObjectiveIfNeeded(currentDealObjective, out bool found);
            if (found) { currentDealObjective = replaced; currentDealObjective.RetrieveBackingGoal(this, true); }
            currentDealObjective.backingGoal?.ResetGoalStats();
        }
        if (currentDealObjective?.backingGoal is { } current) current.currentGoalState = GoalState.InProgress;
        if (nextDealObjective is null && dealsCompleted < dealsInCurrentEvent - 1)
        {
            nextDealObjective = GetDealObjective(dealsCompleted + 1);
            nextDealObjective?.RetrieveBackingGoal(this, false);
        }
        InitializeUIForCurrentDealObjective();
        if (ShouldHideToolbarToShowHeaderObjective()) ToggleToolbar();
    }

    /// <summary>The game's toolbar is toggled to show the header objective; a game that hides it fills this in.</summary>
    protected virtual void ToggleToolbar() { }

    /// <summary>The header shows the current objective with the event's (or the default) decorations; the playfield button its badge.</summary>
    protected void InitializeUIForCurrentDealObjective()
    {
        if (currentDealObjective?.backingGoal is not { } goal) return;
        ui?.ConfigureObjectiveDisplay(goal, HasCompletedDealObjective());
        ui?.UpdateObjectiveProgressDisplay(goal);
        var theme = GetCurrentEventDefinition()?.GetHeaderTheme() ?? defaultHeaderTheme;
        if (theme is not null) ui?.SetObjectiveDecorationImages(theme.headerDecorationLeft, theme.headerDecorationRight);
        else
        {
            QRXLogger.LogError("No header theme assigned for active event. One can be assigned on the corresponding weekly event definition, or a theme can be applied on the weekly events manager.");
            ui?.SetObjectiveDecorationImages(null, null);
        }
        ui?.ShowPlayfieldButtonBadge();
    }

    /// <summary>Swaps in a remote replacement for the deal being played and deals it; false without one.</summary>
    protected virtual bool AttemptReplaceDealObjectiveInProgress()
    {
        if (currentDealObjective is null) return false;
        var replaced = ReplaceDealObjectiveIfNeeded(currentDealObjective, out bool found);
        if (!found) return false;
        replaced.RetrieveBackingGoal(this, true);
        if (replaced.backingGoal is { } newGoal && currentDealObjective.backingGoal is { } oldGoal) newGoal.currentGoalState = oldGoal.currentGoalState;
        currentDealObjective = replaced;
        DealWeeklyEventGame();
        OnWeeklyEventGameDealt();
        return true;
    }

    /// <summary>After a failed objective: the first time the deal is replayed, the second time in a row an easy deal is dealt.</summary>
    public virtual void ReplayOrEaseDealObjective()
    {
        if (currentDealObjective?.backingGoal is { currentGoalState: GoalState.InProgress } && eventStarted)
        {
            if (numReplaysOfCurrentObjective <= 0)
            {
                if (!AttemptReplaceDealObjectiveInProgress())
                {
                    ui?.PrepareForObjectiveIntroAnimation();
                    ReplayWeeklyEventDeal();
                }
                numReplaysOfCurrentObjective++;
            }
            else
            {
                currentDealObjective = GetEasyDealObjective();
                currentDealObjective?.RetrieveBackingGoal(this, true);
                if (currentDealObjective?.backingGoal is { } eased) eased.currentGoalState = GoalState.InProgress;
                DealWeeklyEventGame();
                numReplaysOfCurrentObjective = 0;
            }
            if (currentDealObjective?.backingGoal is { } goal) ui?.UpdateObjectiveProgressDisplay(goal);
            OnWeeklyEventGameDealt();
        }
        else ReplayWeeklyEventDealWithoutObjective();
    }

    public bool WillNextDealEase() => numReplaysOfCurrentObjective > 0;

    public bool ShouldEvaluateDealObjective() => CurrentDealIsWeeklyEventsDeal() && IsGameInProgress();

    /// <summary>Judges the objective now: a failed statistic loses the game; one that can no longer be reached offers the soft-fail popup.</summary>
    public void EvaluateDealObjective(HNZGoalTrigger? trigger)
    {
        if (!ShouldEvaluateDealObjective() || currentDealObjective?.backingGoal is not { } goal) return;
        goal.Evaluate(trigger);
        ui?.UpdateObjectiveProgressDisplay(goal);
        if (goal.AreAnyStatsFailed()) { LoseGame(); return; }
        if (!goal.CanBeAchievedThisDeal() && ui?.IsViewStackEmpty() != false) ui?.ShowWeeklyEventSoftFailPopup();
    }

    public bool HasCompletedDealObjective() => currentDealObjective?.backingGoal?.currentGoalState == GoalState.Achieved;
    public bool HasCompletedCurrentEventDeal() => currentDealObjective?.backingGoal?.currentGoalState == GoalState.Awarded;

    /// <summary>Counts the deal: the count goes up (within the event), the goal is awarded and the week's record written.</summary>
    public virtual void OnDealComplete()
    {
        dealsCompleted = Math.Clamp(dealsCompleted + 1, 0, dealsInCurrentEvent);
        if (currentDealObjective?.backingGoal is { } goal) goal.currentGoalState = GoalState.Awarded;
        RecordCurrentWeek();
        ui?.SetPlayfieldButtonVisible(true);
        OnSagaMapDealCompleted();
    }


    public int GetCurrentDealNumber()
    {
        if (currentDealObjective is { } o) return o.dealNumber;
        QRXLogger.LogError("Error: HNZWeeklyEventsManager returned an invalid deal number.");
        return -1;
    }

    public string GetDealObjectiveText()
    {
        if (currentDealObjective?.backingGoal is { } goal) return goal.GetGoalDisplayDescription();
        QRXLogger.LogError("GetDealObjectiveText() called with null deal objective.");
        return "";
    }

    protected virtual string GetSoftFailPopupDealObjectiveDescription()
        => (IsOutOfMoves() ? LocKey.HNZ_DEAL_OBJECTIVE_OUT_OF_MOVES_POPUP_BODY : LocKey.HNZ_DEAL_OBJECTIVE_SOFT_FAIL_POPUP_BODY).Get();

    public string GetDealObjectiveSoftFailPopupBodyText()
    {
        string description = GetSoftFailPopupDealObjectiveDescription();
        if (IsOutOfMoves()) return description;
        return GetDealObjectiveText() + "\n" + description + " "
            + (numReplaysOfCurrentObjective <= 0 ? LocKey.HNZ_DEAL_OBJECTIVE_UNDO_OR_RETRY : LocKey.HNZ_DEAL_OBJECTIVE_DIFFERENT_DEAL).Get();
    }

    public virtual int UpdateDealObjectiveStatValue(HNZObjectiveGoal goal, int value) => value;
    public virtual int UpdateDealObjectiveSecondaryStatValue(HNZObjectiveGoal goal, int value) => value;
    public virtual string UpdateDealObjectiveStringValue(HNZObjectiveGoal goal, string value) => value;
}
