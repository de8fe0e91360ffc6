/*
 * Extends a goal with what a deal objective needs: display data, limits for its numbers and a test
 * of whether the current deal can still meet it. The validation and update hooks answer with text,
 * and an empty string from ValidateStatValues means the values passed.
 */
using System.Globalization;
using System.Text;
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>The goal behind a deal objective: a goal with a tracked-statistic name, a header display and value checks.</summary>
public class HNZObjectiveGoal : HNZGoal
{
    public LocString trackedStatDisplayName = new();
    public HNZObjectiveHeaderDisplayKind objectiveHeaderDisplay = HNZObjectiveHeaderDisplayKind.Stat;
    public bool requiresMetadata;
    public StatValueConstraints statConstraints = StatValueConstraints.Default;

    public string? GetTrackedStatDisplayName() => trackedStatDisplayName.IsValid ? trackedStatDisplayName.locKey.Get() : null;
    /// <summary>
    /// A null entry does not block the goal, and an empty list counts as achievable; a single
    /// statistic answering false is enough to rule the deal out.
    /// </summary>
    public bool CanBeAchievedThisDeal() => stats.All(s => s?.CanBeAchievedThisDeal() != false);
    public virtual void ReportSchedulerMessages(StringBuilder builder, bool tutorialObjectives) { }

    public virtual string ValidateStatValues(int statValue, int statSecondaryValue, string stringValue, int objectiveType, bool isTutorial, string runtimeMetadata)
    {
        var inv = CultureInfo.InvariantCulture;
        if (requiresMetadata && string.IsNullOrEmpty(runtimeMetadata)) return "Runtime metadata is required but is not available";
        // Both limits are inclusive. The checks stop at the first failure, so a primary value out
        // of range hides a bad secondary one.
        if (statValue < statConstraints.statValueMin || statValue > statConstraints.statValueMax) return string.Format(inv, "Stat value {0} is outside the acceptable range", statValue);
        if (statSecondaryValue < statConstraints.secondaryValueMin || statSecondaryValue > statConstraints.secondaryValueMax) return string.Format(inv, "Secondary stat value {0} is outside the acceptable range", statSecondaryValue);
        if (!statConstraints.allowSameValues && statValue == statSecondaryValue) return "Stat value and secondary stat value are identical";
        return "";
    }

    /// <summary>
    /// This version leaves the ref arguments untouched; an override may rewrite them for the
    /// caller.
    /// </summary>
    public virtual string UpdateStatValues(ref int statValue, ref int secondaryStatValue, ref string stringValue, ref int dealSeed, int objectiveType, bool isTutorialObjective, string dealMetadata) => "";
}
