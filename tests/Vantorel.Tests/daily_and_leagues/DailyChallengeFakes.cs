using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Services;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>A clock the test moves.</summary>
public sealed class FakeTimeProvider : QRXITimeProvider
{
    public DateTime now;
    public FakeTimeProvider(DateTime start) => now = start;
    public DateTime currentTime => now;
}

/// <summary>
/// The concrete daily-challenge manager a game would write, for tests and the developer scene: five reminder codes,
/// a large icon, and the days it was asked to play.
/// </summary>
public sealed class TestDailyChallengeManager : HNZDailyChallengeManager
{
    public static readonly int[] RequestCodes = { 301, 302, 303, 304, 305 };
    public int[] requestCodes = RequestCodes;
    public readonly List<DateTime> played = new();
    public readonly HashSet<DateTime> inProgress = new();
    public int updates;

    public override int[] GetNotificationRequestCodes() => requestCodes;
    public override string GetLargeNotificationIcon() => "ic_daily_challenge_large";
    public override void PlayDailyChallengeGame(DateTime argDateToPlay) => played.Add(argDateToPlay);
    public override bool IsDailyChallengeInProgress(DateTime argDateToCheck) => inProgress.Contains(argDateToCheck.Date);
    public override void DoUpdate(QRXTimeVals argTimeVals) => updates++;
}
