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
