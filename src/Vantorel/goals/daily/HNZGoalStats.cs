using Vantorel.SagaMap;

namespace Vantorel.Goals;

/// <summary>Counts won games: a won game sets the game's value to 1 when the win qualifies; subclasses narrow which wins count.</summary>
public class HNZGoalStatWinCount : HNZGoalStatInt
{
    public override string GetBackingLogicalOpName() => "Num Game Wins";

    public override bool Evaluate(HNZGoalTrigger? trigger)
    {
        if (trigger is not HNZGoalTriggerGameWon won) return false;
        if (AreAllConditionsMet(won))
        {
            SetPendingValue(1);
            OnTriggerSatisfied(won);
        }
        return base.Evaluate(trigger);
    }

    public virtual bool AreAllConditionsMet(HNZGoalTriggerGameWon trigger) => true;
    public virtual void OnTriggerSatisfied(HNZGoalTriggerGameWon trigger) { }
}

/// <summary>Compares the undos of the game in progress, which a concrete game supplies, with the stored value.</summary>
public abstract class HNZGoalStatUndos : HNZGoalStatInt
{
    public bool ignoreDescriptionFormatParameter;

    public abstract int GetNumUndos();
    public override string GetBackingLogicalOpName() => "Num Undos";

    public override bool Evaluate(HNZGoalTrigger? trigger)
    {
        SetPendingValue(GetNumUndos());
        return base.Evaluate(trigger);
    }

    public override void GetDescriptionFormatParams(List<object?> parameters)
    {
        if (!ignoreDescriptionFormatParameter) base.GetDescriptionFormatParams(parameters);
    }

    public override void GetStringEditorDisplayParameters(List<string> parameters)
    {
        if (!ignoreDescriptionFormatParameter) base.GetStringEditorDisplayParameters(parameters);
    }
}
