using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;

namespace Vantorel.Goals;

/// <summary>
/// Hands out the starter goals of each difficulty in order, one per roll of a slot, until a list is used up; an empty
/// entry is logged, consumed and gives no goal (the roll then picks a random one). The indices are saved with the
/// goals manager.
/// </summary>
public class HNZStarterGoalsController : QRXISaveable
{
    public readonly HNZStarterGoalLibrary data;
    public int nextEasyGoal, nextMediumGoal, nextHardGoal;

    public HNZStarterGoalsController(HNZStarterGoalLibrary data) => this.data = data;

    public HNZGoal?[] easyGoals => data.easyGoals;
    public HNZGoal?[] mediumGoals => data.mediumGoals;
    public HNZGoal?[] hardGoals => data.hardGoals;
    public int numGoalsPerDifficulty => data.easyGoals.Length;

    public int NextGoalForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: return nextEasyGoal;
            case GoalDifficulty.Medium: return nextMediumGoal;
            case GoalDifficulty.Hard: return nextHardGoal;
            default:
                QRXLogger.LogError("HNZStarterGoalLibrary.nextGoalForDifficulty passed invalid difficulty");
                return int.MaxValue;
        }
    }

    public bool HasMoreGoalsAvailableForDifficulty(GoalDifficulty difficulty) => NextGoalForDifficulty(difficulty) < numGoalsPerDifficulty;

    public HNZGoal?[]? GetDataArrayForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: return easyGoals;
            case GoalDifficulty.Medium: return mediumGoals;
            case GoalDifficulty.Hard: return hardGoals;
            default:
                QRXLogger.LogError("HNZStarterGoalLibrary.GetDataArrayForDifficulty passed invalid difficulty");
                return null;
        }
    }

    public void IncrementNextGoalForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: nextEasyGoal++; break;
            case GoalDifficulty.Medium: nextMediumGoal++; break;
            case GoalDifficulty.Hard: nextHardGoal++; break;
            default: QRXLogger.LogError("HNZStarterGoalLibrary.GetNextGoal passed invalid difficulty"); break;
        }
    }

    /// <summary>A copy of the next starter goal of the difficulty, consuming its entry; none when the list is used up or the entry is empty.</summary>
    public HNZGoal? GetNextGoal(GoalDifficulty difficulty)
    {
        int index = NextGoalForDifficulty(difficulty);
        if (index >= numGoalsPerDifficulty) return null;
        var list = GetDataArrayForDifficulty(difficulty);
        // A medium or hard list shorter than the easy one counts its missing entries as empty.
        var template = list is not null && index < list.Length ? list[index] : null;
        IncrementNextGoalForDifficulty(difficulty);
        if (template is not null) return HNZGoalLibrary.CreateRuntimeGoalFromTemplate(template);
        QRXLogger.LogErrorFormat("Starter Goal is missing for {0} Goals at Element {1} - please make sure the starter goal list is configured correctly and is not missing any references.", difficulty, index);
        return null;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("NextEasyGoalIndex", nextEasyGoal);
        writer.SetInt("NextMediumGoalIndex", nextMediumGoal);
        writer.SetInt("NextHardGoalIndex", nextHardGoal);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        nextEasyGoal = reader.GetInt("NextEasyGoalIndex", 0);
        nextMediumGoal = reader.GetInt("NextMediumGoalIndex", 0);
        nextHardGoal = reader.GetInt("NextHardGoalIndex", 0);
    }
}
