using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>States of a goal: reached in the current game (Achieved), counted (Awarded), counted and seen.</summary>
public enum GoalState { New = 0, InProgress = 1, Achieved = 2, Awarded = 3, AwardedAndSeen = 4 }

/// <summary>Which imported value a statistic takes.</summary>
public enum StatValueSelection { Primary = 0, Secondary = 1, Both = 2 }

/// <summary>What makes a goal be judged: a deal, the end of a game, a won game (a test for a kind covers the kinds derived from it).</summary>
public abstract class HNZGoalTrigger { }
public sealed class HNZGoalTriggerGameDealt : HNZGoalTrigger { }
public abstract class HNZGoalTriggerGameOver : HNZGoalTrigger { }
public class HNZGoalTriggerGameWon : HNZGoalTriggerGameOver { }
public sealed class HNZGoalTriggerGameLost : HNZGoalTriggerGameOver { }

/// <summary>
/// One condition of a goal. Templates are copied into run-time statistics (<see cref="CreateRuntimeCopy"/>); the base
/// is never met and never fails. The goals layer builds its goal kinds on these classes.
/// </summary>
public class HNZGoalStatBase : QRXISaveable
{
    public bool isProgressive, useStatProgress, saveGoalStatData;
    public StatValueSelection statValueToUse = StatValueSelection.Both;
    public bool runtimeInstance;

    public virtual int progressMaxVal => 0;
    public virtual int progressCurVal => 0;
    public virtual void ResetProgress() { }
    public virtual void EvaluateGameDealt() { }
    public virtual bool Evaluate(HNZGoalTrigger? trigger) => IsAchieved();
    public virtual bool IsAchieved() => false;
    public virtual bool CanBeAchievedThisDeal() => true;
    public virtual bool IsFailed() => false;
    public virtual string GetBackingLogicalOpName() => "LogicalOp";
    public virtual void GetDescriptionFormatParams(List<object?> parameters) { }
    public virtual void ImportStatValueFromDealObjective(int value) { }
    public virtual void ImportStatValueFromDealObjective(int value, int secondary, string solution) => ImportStatValueFromDealObjective(value);

    public virtual void SaveMyData(QRXIStorageWriter writer) => QRXLogger.LogWarning(GetType().Name + " has no saved data of its own.");
    public virtual void LoadMyData(QRXIStorageReader reader) => QRXLogger.LogWarning(GetType().Name + " has no saved data of its own.");

    public bool ShouldUseForGoalProgress() => isProgressive || useStatProgress;
    public bool HasSaveData() => saveGoalStatData || isProgressive;
    public StatValueSelection GetStatValueSelection() => statValueToUse;

    public virtual HNZGoalStatBase CreateRuntimeCopy()
    {
        var copy = (HNZGoalStatBase)MemberwiseClone();
        copy.runtimeInstance = true;
        copy.CopyOwnState();
        return copy;
    }

    /// <summary>Makes fresh copies of reference-typed state after <see cref="CreateRuntimeCopy"/>.</summary>
    protected virtual void CopyOwnState() { }
}

/// <summary>A statistic that compares a tracked count (banked plus the best of the game in progress) with a stored value.</summary>
public class HNZGoalStatInt : HNZGoalStatBase
{
    public QRXLogicOperatorInt backingLogicalOp = new() { logicOp = LogicalOperators.GreaterThanOrEqual };
    public int storedValue, pendingMaxValue, pendingValue;

    public override int progressMaxVal => backingLogicalOp.storedRhs;
    public override int progressCurVal => GetTotalTrackedValues();
    public int GetTotalTrackedValues() => storedValue + pendingMaxValue;

    public void SetPendingValue(int value)
    {
        pendingValue = value;
        if (value > pendingMaxValue) pendingMaxValue = value;
    }

    public void LockInMaxValueIntoStored() { storedValue += pendingMaxValue; pendingMaxValue = 0; pendingValue = 0; }
    public void ResetPendingProgress() { pendingMaxValue = 0; pendingValue = 0; }
    public override void ResetProgress() { storedValue = 0; ResetPendingProgress(); }
    public override bool IsAchieved() => backingLogicalOp.Evaluate(GetTotalTrackedValues());
    public override void ImportStatValueFromDealObjective(int value) => backingLogicalOp.storedRhs = value;
    public override void GetDescriptionFormatParams(List<object?> parameters) => parameters.Add(backingLogicalOp.storedRhs);

    public override void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("StoredValue", storedValue);
        writer.SetInt("PendingMax", pendingMaxValue);
    }

    public override void LoadMyData(QRXIStorageReader reader)
    {
        storedValue = reader.GetInt("StoredValue", 0);
        pendingMaxValue = reader.GetInt("PendingMax", 0);
    }

    protected override void CopyOwnState() => backingLogicalOp = new QRXLogicOperatorInt { logicOp = backingLogicalOp.logicOp, storedRhs = backingLogicalOp.storedRhs };
}

/// <summary>
/// A time limit: the game must be won within the imported number of seconds. The game reports the seconds played
/// through <see cref="SetElapsedSeconds"/>; past the limit the statistic has failed.
/// </summary>
public class HNZGoalStatTimeLimit : HNZGoalStatBase
{
    public int limitSeconds;
    public float elapsedSeconds;
    public bool won;

    public override int progressMaxVal => limitSeconds;
    public override int progressCurVal => (int)elapsedSeconds;
    public float secondsLeft => limitSeconds - elapsedSeconds;
    public void SetElapsedSeconds(float seconds) => elapsedSeconds = seconds;
    public override void ResetProgress() { elapsedSeconds = 0; won = false; }
    public override bool Evaluate(HNZGoalTrigger? trigger)
    {
        if (trigger is HNZGoalTriggerGameWon && !IsFailed()) won = true;
        return IsAchieved();
    }

    public override bool IsAchieved() => won;
    public override bool IsFailed() => !won && elapsedSeconds > limitSeconds;
    public override bool CanBeAchievedThisDeal() => !IsFailed();
    public override void ImportStatValueFromDealObjective(int value) => limitSeconds = value;
    public override void GetDescriptionFormatParams(List<object?> parameters) => parameters.Add(limitSeconds / 60);
    public override string GetBackingLogicalOpName() => "Time Limit";
}

/// <summary>
/// A goal: met when every statistic evaluates true. Templates live in a library; the player's goals are run-time
/// copies (<see cref="CreateRuntimeGoalFromTemplate"/>) with run-time copies of their statistics.
/// </summary>
public class HNZGoal : QRXISaveable
{
    public string name = "";
    public bool isEased;
    public int numGamesStartedWhileInProgress = 1;
    public List<HNZGoalStatBase> stats = new();
    public int goalID;
    public LocString displayFormatString = new();
    public bool isPremiumGoal;
    public bool RuntimeInstance { get; set; }
    private GoalState curGoalState = GoalState.New;
    public event Action<HNZGoal>? onGoalStateChanged;

    public int goalId => goalID;

    public GoalState currentGoalState
    {
        get => curGoalState;
        set
        {
            if (curGoalState == value) return;
            curGoalState = value;
            onGoalStateChanged?.Invoke(this);
        }
    }

    public bool isProgressive => stats.Any(s => s.isProgressive);

    public static T CreateRuntimeGoalFromTemplate<T>(T template) where T : HNZGoal
    {
        var copy = (T)template.MemberwiseClone();
        copy.RuntimeInstance = true;
        copy.curGoalState = GoalState.New;
        copy.onGoalStateChanged = null;
        copy.stats = template.stats.Select(s => s.CreateRuntimeCopy()).ToList();
        copy.name = template.name.EndsWith("(Clone)", StringComparison.Ordinal) ? template.name[..^7] : template.name;
        return copy;
    }

    public bool Evaluate(HNZGoalTrigger? trigger)
    {
        if (stats.Count == 0) { currentGoalState = GoalState.Achieved; return true; }
        bool met = true;
        foreach (var stat in stats)
            if (!stat.Evaluate(trigger)) { met = false; if (trigger is not HNZGoalTriggerGameOver) break; }
        if (met && currentGoalState < GoalState.Achieved) currentGoalState = GoalState.Achieved;
        return met;
    }

    public void ResetGoalStats() { foreach (var stat in stats) stat.ResetProgress(); }
    public bool AreAnyStatsFailed() => stats.Any(s => s.IsFailed());
    public T? GetGoalStatOfType<T>() where T : HNZGoalStatBase => stats.OfType<T>().FirstOrDefault();

    public int GetProgressMaxValue() => stats.FirstOrDefault(s => s.ShouldUseForGoalProgress())?.progressMaxVal ?? 0;
    public int GetProgressCurValue() => stats.FirstOrDefault(s => s.ShouldUseForGoalProgress())?.progressCurVal ?? 0;

    /// <summary>The display format filled with the statistics' parameters; the format's own text when it takes none.</summary>
    public string GetGoalDisplayDescription()
    {
        if (!displayFormatString.IsValid) return "";
        var parameters = new List<object?>();
        foreach (var stat in stats) stat.GetDescriptionFormatParams(parameters);
        return displayFormatString.locKey.Format(parameters.ToArray());
    }

    public virtual void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("Status", (int)currentGoalState);
        writer.SetBool("GoalEased", isEased);
        writer.SetInt("NumGamesStartedWhileInProg", numGamesStartedWhileInProgress);
        writer.SetBool("IsPremiumGoal", isPremiumGoal);
        for (int n = 0; n < stats.Count; n++)
            if (stats[n].HasSaveData()) writer.SaveMyDataWithPrefix(stats[n], "STAT" + n.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public virtual void LoadMyData(QRXIStorageReader reader)
    {
        int state = reader.GetInt("Status", (int)GoalState.InProgress);
        curGoalState = Enum.IsDefined(typeof(GoalState), state) ? (GoalState)state : GoalState.InProgress;
        isEased = reader.GetBool("GoalEased", false);
        numGamesStartedWhileInProgress = reader.GetInt("NumGamesStartedWhileInProg", 1);
        isPremiumGoal = reader.GetBool("IsPremiumGoal", false);
        for (int n = 0; n < stats.Count; n++)
            if (stats[n].HasSaveData()) reader.LoadMyDataWithPrefix(stats[n], "STAT" + n.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public override string ToString() => $"HNZGoal Name: {name} RuntimeInstance: {RuntimeInstance} Status: {currentGoalState}";
}

/// <summary>Accepted ranges of the values a deal objective imports into its goal.</summary>
public struct StatValueConstraints
{
    public int statValueMin, statValueMax, secondaryValueMin, secondaryValueMax;
    public bool allowSameValues;
    public static StatValueConstraints Default => new() { statValueMin = -1, statValueMax = 999, secondaryValueMin = -1, secondaryValueMax = 999, allowSameValues = true };
}

/// <summary>The goal behind a deal objective: a goal with a tracked-statistic name, a header display and value checks.</summary>
public class HNZObjectiveGoal : HNZGoal
{
    public LocString trackedStatDisplayName = new();
    public HNZObjectiveHeaderDisplayKind objectiveHeaderDisplay = HNZObjectiveHeaderDisplayKind.Stat;
    public bool requiresMetadata;
    public StatValueConstraints statConstraints = StatValueConstraints.Default;

    public string? GetTrackedStatDisplayName() => trackedStatDisplayName.IsValid ? trackedStatDisplayName.locKey.Get() : null;
    public bool CanBeAchievedThisDeal() => stats.All(s => s.CanBeAchievedThisDeal());
    public virtual void ReportSchedulerMessages(StringBuilder builder, bool tutorialObjectives) { }

    public virtual string ValidateStatValues(int statValue, int statSecondaryValue, string stringValue, int objectiveType, bool isTutorial, string runtimeMetadata)
    {
        var inv = CultureInfo.InvariantCulture;
        if (requiresMetadata && string.IsNullOrEmpty(runtimeMetadata)) return "Runtime metadata is required but is not available";
        if (statValue < statConstraints.statValueMin || statValue > statConstraints.statValueMax) return string.Format(inv, "Stat value {0} is outside the acceptable range", statValue);
        if (statSecondaryValue < statConstraints.secondaryValueMin || statSecondaryValue > statConstraints.secondaryValueMax) return string.Format(inv, "Secondary stat value {0} is outside the acceptable range", statSecondaryValue);
        if (!statConstraints.allowSameValues && statValue == statSecondaryValue) return "Stat value and secondary stat value are identical";
        return "";
    }

    public virtual string UpdateStatValues(ref int statValue, ref int secondaryStatValue, ref string stringValue, ref int dealSeed, int objectiveType, bool isTutorialObjective, string dealMetadata) => "";
}
