using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Goals;

/// <summary>The goal-progress toast: one goal was achieved; it shows the goal's 1-based slot number.</summary>
public sealed class HNZGoalsProgressToastConfig : HNZToastBaseConfig
{
    public readonly int goalNumber;
    public readonly HNZGoal? goal;
    public readonly bool hadValidGoal, isPremiumGoal;

    public HNZGoalsProgressToastConfig(string argText, int argGoalNumber, HNZGoal? argGoal, float argShowDuration,
        Action? argTappedCB, Action? argDismissedCB, Action? argShowingCB)
        : base(argText, null, argShowDuration, argTappedCB, argDismissedCB, false, argShowingCB)
    {
        goalNumber = argGoalNumber;
        goal = argGoal;
        hadValidGoal = argGoal is not null;
        isPremiumGoal = argGoal?.isPremiumGoal == true;
    }

    /// <summary>Without a goal always; else only while that goal still holds its slot and is achieved (not yet awarded).</summary>
    public override bool IsStillValid()
        => !hadValidGoal || (HNZGoalsManager.instance?.GetActiveGoalAtIndex(goalNumber - 1) is { } active
            && ReferenceEquals(active, goal) && active.currentGoalState == GoalState.Achieved);

    public override bool Equals(object? obj)
        => obj is HNZGoalsProgressToastConfig other && other.text == text && other.goalNumber == goalNumber && ReferenceEquals(other.goal, goal);

    public override int GetHashCode() => (text?.GetHashCode() ?? 0) ^ goalNumber.GetHashCode();
}
