/*
 * Keeps a count in two parts: storedValue from finished games and pendingMaxValue from the game in
 * progress. Their sum is the progress shown and the number the logical operator tests.
 * SetPendingValue feeds the pending part during play, a deal clears it, and HandleGameOver either
 * banks it or drops everything. The target is the operator's right-hand side, set by the
 * objective's import.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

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
        // With storedValue 5 and reports of 3 then 2, the pending part stays 3 and the total is 8;
        // with ignoreMaxValue the last report counts and the total is 7.
        pendingMaxValue = ignoreMaxValue ? value : Math.Max(value, pendingMaxValue);
    }

    /// <summary>
    /// The sum must be taken before the reset, which sets the pending part to zero so that the same
    /// game is not counted twice.
    /// </summary>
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

    /// <summary>
    /// Gives the copy its own operator, since importing a target writes to storedRhs and would
    /// otherwise change the template and its other copies.
    /// </summary>
    protected override void CopyOwnState() => backingLogicalOp = new QRXLogicOperatorInt { logicOp = backingLogicalOp.logicOp, storedRhs = backingLogicalOp.storedRhs };
}
