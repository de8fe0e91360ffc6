/*
 * Supplies the default behaviour of one goal condition, which subclasses replace where they track
 * something. The two GetGoalStat methods forward to the progress properties, so a subclass that
 * overrides the properties changes both. CreateRuntimeCopy clones a template and then calls
 * CopyOwnState, where a subclass must replace the mutable objects it holds, or copy and template
 * would go on sharing them.
 */
using Vantorel.Core;

namespace Vantorel.SagaMap;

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
    /// <summary>
    /// This version ignores the trigger; a subclass that needs the moment of judging, such as a
    /// deal or a win, tests the trigger's type before it answers with IsAchieved.
    /// </summary>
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
    /// <summary>
    /// Drops the secondary value and the solution unless overridden, so a statistic that needs one
    /// number overrides just the single-value form.
    /// </summary>
    public virtual void ImportStatValueFromDealObjective(int value, int secondary, string solution) => ImportStatValueFromDealObjective(value);

    public bool ShouldUseForGoalProgress() => isProgressive || useStatProgress;
    /// <summary>
    /// A progressive statistic has save data even with saveGoalStatData off, because its count must
    /// outlast a single game.
    /// </summary>
    public bool HasSaveData() => saveGoalStatData || isProgressive;
    public StatValueSelection GetStatValueSelection() => statValueToUse;

    public virtual HNZGoalStatBase CreateRuntimeCopy()
    {
        // MemberwiseClone copies fields shallowly: numbers and flags become independent, but
        // object fields still point at the template's objects until CopyOwnState runs.
        var copy = (HNZGoalStatBase)MemberwiseClone();
        copy.runtimeInstance = true;
        copy.name = HNZGoal.WithoutCopySuffix(name);
        copy.CopyOwnState();
        return copy;
    }

    /// <summary>Makes fresh copies of reference-typed state after <see cref="CreateRuntimeCopy"/>.</summary>
    protected virtual void CopyOwnState() { }
}
