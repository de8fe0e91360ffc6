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

/// <summary>How hard a goal is; Any matches no slot's difficulty and serves goals that are picked in other ways.</summary>
public enum GoalDifficulty { Easy = 0, Medium = 1, Hard = 2, Any = 10 }

/// <summary>What a goal requires of the deal it is played on; a concrete game supplies the kinds.</summary>
public abstract class HNZDealDescription
{
    public abstract HNZDealDescription MergedWith(HNZDealDescription other);
}

/// <summary>
/// One condition of a goal. Templates are copied into run-time statistics (<see cref="CreateRuntimeCopy"/>); the base
/// is never met and never fails. The goals layer builds its goal kinds on these classes.
/// </summary>
public class HNZGoalStatBase : QRXISaveable
{
    public string name = "";
    public bool isProgressive, useStatProgress, saveGoalStatData;
    public StatValueSelection statValueToUse = StatValueSelection.Both;
    public bool runtimeInstance;

    public virtual void SaveMyData(QRXIStorageWriter writer) => QRXLogger.LogWarning("HNZStatBase.SaveMyData() - empty base class implementation called. The stat should override the QRXISaveable interface and not call the base class");
    public virtual void LoadMyData(QRXIStorageReader reader) => QRXLogger.LogWarning("HNZStatBase.LoadMyData() - empty base class implementation called. The stat should override the QRXISaveable interface and not call the base class");
    public virtual int progressMaxVal => 0;
    public virtual int progressCurVal => 0;
    public virtual void ResetProgress() { }
    public virtual void EvaluateGameDealt() { }
    public virtual bool Evaluate(HNZGoalTrigger? trigger) => IsAchieved();
    public virtual bool IsAchieved() => false;
    public virtual bool CanBeAchievedThisDeal() => true;
    public virtual bool IsFailed() => false;
    public virtual string GetBackingLogicalOpName() => "LogicalOp";
    public virtual void DetermineDynamicGoalInfo() { }
    public virtual void HandleGameOver() { }
    public virtual bool HasImage() => false;
    public virtual object? GetImage() => null;
    public virtual void CleanUpImageData() { }
    public virtual void GetStringEditorDisplayParameters(List<string> parameters) => parameters.Add(GetBackingLogicalOpName());
    public virtual void GetDescriptionFormatParams(List<object?> parameters) { }
    public virtual string GetGameDealList() => "";
    public virtual HNZDealDescription? GetRequiredDealDescription() => null;
    public virtual int GetGoalStatCurrentProgress() => progressCurVal;
    public virtual int GetGoalStatMaxProgress() => progressMaxVal;
    public virtual bool RequirementsForAllowingGoalMet() => true;
    public virtual void ImportStatValueFromDealObjective(int value) { }
    public virtual void ImportStatValueFromDealObjective(int value, int secondary, string solution) => ImportStatValueFromDealObjective(value);

    public bool ShouldUseForGoalProgress() => isProgressive || useStatProgress;
    public bool HasSaveData() => saveGoalStatData || isProgressive;
    public StatValueSelection GetStatValueSelection() => statValueToUse;

    public virtual HNZGoalStatBase CreateRuntimeCopy()
    {
        var copy = (HNZGoalStatBase)MemberwiseClone();
        copy.runtimeInstance = true;
        copy.name = HNZGoal.WithoutCopySuffix(name);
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
    public bool useWrittenOutNumber, ignoreMaxValue;
    public int storedValue, pendingMaxValue, pendingValue;

    public override int progressMaxVal => backingLogicalOp.storedRhs;
    public override int progressCurVal => GetTotalTrackedValues();
    public int GetTotalTrackedValues() => storedValue + pendingMaxValue;

    public void SetPendingValue(int value)
    {
        pendingValue = value;
        pendingMaxValue = ignoreMaxValue ? value : Math.Max(value, pendingMaxValue);
    }

    public void LockInMaxValueIntoStored() { storedValue += pendingMaxValue; ResetPendingProgress(); }
    public void ResetPendingProgress() { pendingMaxValue = 0; pendingValue = 0; }
    public override void ResetProgress() { storedValue = 0; ResetPendingProgress(); }
    public override void EvaluateGameDealt() => ResetPendingProgress();

    public override bool Evaluate(HNZGoalTrigger? trigger)
    {
        if (trigger is HNZGoalTriggerGameDealt) ResetPendingProgress();
        return IsAchieved();
    }

    public override bool IsAchieved() => backingLogicalOp.Evaluate(GetTotalTrackedValues());

    /// <summary>Reached only when the goal was not met: a progressive count banks the game, any other starts over.</summary>
    public override void HandleGameOver()
    {
        if (isProgressive) LockInMaxValueIntoStored();
        else ResetProgress();
    }

    public override void ImportStatValueFromDealObjective(int value) => backingLogicalOp.storedRhs = value;

    public override void GetDescriptionFormatParams(List<object?> parameters)
        => parameters.Add(useWrittenOutNumber
            ? QRXLocalization.GetWrittenOutFormForInt(backingLogicalOp.storedRhs, true)
            : backingLogicalOp.storedRhs.ToString("N0", CultureInfo.CurrentCulture));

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
public class HNZGoal : QRXISaveable, QRXIWeightedItem
{
    private const string CopySuffix = "(Clone)";

    public string name = "";
    public bool isEased;
    public int numGamesStartedWhileInProgress = 1;
    public List<HNZGoalStatBase> stats = new(); // a template's list may hold empty entries; copies leave them out
    public int goalID;
    public LocString displayFormatString = new();
    public GoalDifficulty difficulty = GoalDifficulty.Easy;
    public int gamesUntilAvailable;
    public int minExpRequired, maxExpRequired;
    public int xpAwarded, premiumXpBonus;
    public bool onlyEvaluateOnGameOver, showProgressBar, canBePremiumGoal;
    public bool isPremiumGoal;
    public bool RuntimeInstance { get; set; }
    private int goalWeight = 100;
    private GoalState curGoalState = GoalState.New;
    public event Action<HNZGoal>? onGoalStateChanged;

    public int goalId => goalID;
    public LocString locDisplayFormatString => displayFormatString;
    public virtual int weight { get => goalWeight; set => goalWeight = value; }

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

    public bool isProgressive => Stats().Any(s => s.isProgressive);

    /// <summary>The statistics that exist (a run-time copy holds no empty entries; a template may).</summary>
    private IEnumerable<HNZGoalStatBase> Stats() => stats.OfType<HNZGoalStatBase>();

    internal static string WithoutCopySuffix(string name) => name.EndsWith(CopySuffix, StringComparison.Ordinal) ? name[..^CopySuffix.Length] : name;

    public static T CreateRuntimeGoalFromTemplate<T>(T template) where T : HNZGoal
    {
        var copy = (T)template.MemberwiseClone();
        copy.RuntimeInstance = true;
        copy.curGoalState = GoalState.New;
        copy.onGoalStateChanged = null;
        copy.name = WithoutCopySuffix(template.name);
        copy.stats = new List<HNZGoalStatBase>();
        for (int i = 0; i < template.stats.Count; i++)
        {
            if (template.stats[i] is { } stat) copy.stats.Add(stat.CreateRuntimeCopy());
            else QRXLogger.LogErrorFormat("Goal Stat MISSING! stat[{0}] on goal \"{1}\" - please make sure the object is configured correctly and is not missing any references.", i, copy.name);
        }
        copy.DetermineDynamicStatContent();
        copy.ResetGoalStats();
        return copy;
    }

    /// <summary>
    /// Judges the goal against what happened: deals are counted while it is in progress or achieved; only a goal in
    /// progress is judged, a game-over-only goal only at the end of a game; the statistics are asked in order up to
    /// the first that is not met, and when one is not met at the end of a game every statistic closes its game.
    /// </summary>
    public virtual void Evaluate(HNZGoalTrigger? trigger)
    {
        if (trigger is HNZGoalTriggerGameDealt && curGoalState is GoalState.InProgress or GoalState.Achieved) numGamesStartedWhileInProgress++;
        if (curGoalState != GoalState.InProgress) return;
        if (onlyEvaluateOnGameOver && trigger is not HNZGoalTriggerGameOver) return;
        bool met = true;
        foreach (var stat in Stats())
            if (!stat.Evaluate(trigger)) { met = false; break; }
        if (met) { currentGoalState = GoalState.Achieved; return; }
        if (trigger is HNZGoalTriggerGameOver)
            foreach (var stat in Stats()) stat.HandleGameOver();
    }

    public void ProcessGameDealt() { foreach (var stat in Stats()) stat.EvaluateGameDealt(); }
    public void ResetGoalStats() { foreach (var stat in Stats()) stat.ResetProgress(); }
    public void DetermineDynamicStatContent() { foreach (var stat in Stats()) stat.DetermineDynamicGoalInfo(); }
    public bool AreAnyStatsFailed() => Stats().Any(s => s.IsFailed());
    public T? GetGoalStatOfType<T>() where T : HNZGoalStatBase => Stats().OfType<T>().FirstOrDefault();
    public virtual bool IsGoalValidForSettings() => true;
    public bool HasImage() => Stats().Any(s => s.HasImage());
    public object? GetImage() => Stats().FirstOrDefault(s => s.HasImage())?.GetImage();
    public void CleanUpImageData() { foreach (var stat in Stats()) stat.CleanUpImageData(); }

    public bool MarkGoalAsPremium()
    {
        if (!canBePremiumGoal) return false;
        isPremiumGoal = true;
        return true;
    }

    /// <summary>The first deal requirement of the statistics, with each later one merged into it; none when no statistic has one.</summary>
    public HNZDealDescription? GetRequiredDealDescription()
    {
        HNZDealDescription? result = null;
        foreach (var stat in Stats())
            if (stat.GetRequiredDealDescription() is { } next) result = result is null ? next : result.MergedWith(next);
        return result;
    }

    private HNZGoalStatBase? ProgressStat() => Stats().FirstOrDefault(s => s.ShouldUseForGoalProgress());

    /// <summary>The first progress-driving statistic's value (its maximum once the goal is achieved unless the current value is asked for); else 1 when met, 0 when not.</summary>
    public int GetProgressCurValue(bool alwaysReturnCurValue = false)
    {
        if (ProgressStat() is { } stat)
            return curGoalState is GoalState.New or GoalState.InProgress || alwaysReturnCurValue ? stat.GetGoalStatCurrentProgress() : stat.GetGoalStatMaxProgress();
        return curGoalState >= GoalState.Achieved || Stats().All(s => s.IsAchieved()) ? 1 : 0;
    }

    public int GetProgressMaxValue() => ProgressStat()?.GetGoalStatMaxProgress() ?? 1;
    public bool HasActiveProgress() => GetProgressCurValue(false) > 0 || curGoalState == GoalState.Achieved;

    /// <summary>The display format filled with the statistics' parameters; the format's own text when it takes none.</summary>
    public string GetGoalDisplayDescription()
    {
        if (!displayFormatString.IsValid) return "";
        var parameters = new List<object?>();
        foreach (var stat in Stats()) stat.GetDescriptionFormatParams(parameters);
        return displayFormatString.locKey.Format(parameters.ToArray());
    }

    public void GetInspectorStringParameters(List<string> parameters) { foreach (var stat in Stats()) stat.GetStringEditorDisplayParameters(parameters); }

    private static string StatPrefix(int n) => "STAT" + n.ToString(CultureInfo.InvariantCulture) + ".";

    public virtual void SaveMyData(QRXIStorageWriter writer)
    {
        if (!RuntimeInstance) { QRXLogger.LogWarning($"SaveMyData was called on a Goal asset ({name}) and not on a runtime instance. This is not allowed."); return; }
        writer.SetInt("Status", (int)currentGoalState);
        writer.SetBool("GoalEased", isEased);
        writer.SetInt("NumGamesStartedWhileInProg", numGamesStartedWhileInProgress);
        writer.SetBool("IsPremiumGoal", isPremiumGoal);
        for (int n = 0; n < stats.Count; n++)
            if (stats[n] is { } stat && stat.HasSaveData()) writer.SaveMyDataWithPrefix(stat, StatPrefix(n));
    }

    public virtual void LoadMyData(QRXIStorageReader reader)
    {
        if (!RuntimeInstance) { QRXLogger.LogWarning($"LoadMyData was called on a Goal asset ({name}) and not on a runtime instance. This is not allowed."); return; }
        int state = reader.GetInt("Status", (int)GoalState.InProgress);
        curGoalState = Enum.IsDefined(typeof(GoalState), state) ? (GoalState)state : GoalState.InProgress;
        isEased = reader.GetBool("GoalEased", false);
        numGamesStartedWhileInProgress = reader.GetInt("NumGamesStartedWhileInProg", 1);
        isPremiumGoal = reader.GetBool("IsPremiumGoal", false);
        for (int n = 0; n < stats.Count; n++)
            if (stats[n] is { } stat && stat.HasSaveData()) reader.LoadMyDataWithPrefix(stat, StatPrefix(n));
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
    public bool CanBeAchievedThisDeal() => stats.All(s => s?.CanBeAchievedThisDeal() != false);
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
