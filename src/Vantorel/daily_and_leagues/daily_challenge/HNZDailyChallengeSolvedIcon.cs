using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>The picture of a day's status (unsolved, crowned, crowned with a jewel) in the day details.</summary>
public abstract class HNZDailyChallengeSolvedIcon : MonoBehaviour
{
    public virtual void SetStatus(HNZDailyChallengeDayRecord record) { }
    public virtual void UnloadResources() { }
}
