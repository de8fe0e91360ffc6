namespace Vantorel.SagaMap;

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
