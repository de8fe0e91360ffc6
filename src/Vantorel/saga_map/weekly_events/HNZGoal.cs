using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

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
