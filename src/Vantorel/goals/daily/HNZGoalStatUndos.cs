using Vantorel.SagaMap;

namespace Vantorel.Goals;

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
