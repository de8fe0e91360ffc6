/*
 * Makes the abstract weekly-events manager usable in tests by answering its questions from public
 * fields and recording what it asks the game to do. A test sets the flags and dictionaries, drives
 * the base class, then reads the lists to see which hooks ran and in what order. The hooks that
 * deal, replay or lose a game do nothing but record, so any change of state a test sees comes from
 * the base logic or from the test. The methods at the end forward to protected members without
 * adding behaviour.
 */
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Tests.SagaMap;

/// <summary>
/// The concrete weekly-events manager of the tests (the game has none): the feature is on, the game hooks record
/// their calls, the remote configuration is a dictionary, and the protected rules are opened for the checks.
/// </summary>
public sealed class TestWeeklyEventsManager : HNZWeeklyEventsManager
{
    /// <summary>
    /// Holds the method names in call order; it is not cleared here, so repeated calls add up.
    /// </summary>
    public readonly List<string> calls = new();
    public bool enabled = true, dealOfEvent, gameInProgress, outOfMoves, winningSequence, crossPromoTrayOpen;
    public readonly Dictionary<string, string> adStrings = new();
    public readonly Dictionary<string, int> adInts = new();
    /// <summary>
    /// Null leaves the decision to the base class; a number replaces its answer.
    /// </summary>
    public int? blockerLevel;
    /// <summary>The map's rewarded videos asked for (their parameters); a video pays when <see cref="videoPays"/>.</summary>
    public readonly List<Dictionary<string, object?>> rewardedVideos = new();
    public bool videoPays;
    /// <summary>The map's analytics events as "name" or "name hasRVIcon".</summary>
    public readonly List<string> mapEvents = new();
    public readonly List<string> mapSounds = new();

    protected override bool IsFeatureEnabled() => enabled;
    public override bool CurrentDealIsWeeklyEventsDeal() => dealOfEvent;
    protected override bool IsGameInProgress() => gameInProgress;
    /// <summary>
    /// Derived from two flags, so a test must set both dealOfEvent and gameInProgress to be inside
    /// an event deal.
    /// </summary>
    public override bool IsWeeklyEventsDealInProgress() => dealOfEvent && gameInProgress;
    protected override bool IsOutOfMoves() => outOfMoves;
    protected override bool IsDoingWinningSequence() => winningSequence;
    protected override bool IsCrossPromoTrayOpen() => crossPromoTrayOpen;
    protected override bool IsGameBeingReplayed() => false;
    protected override int? GetSagaMapBlockerLevel() => blockerLevel ?? base.GetSagaMapBlockerLevel();
    protected override void DisplaySagaMapRewardedVideo(QRXRewardedAdEventParams parameters, Action onRewarded)
    {
        // Recorded before the reward is paid, so the request is in the list even if the callback
        // asks for another video. The callback runs inside this call; without videoPays it is not
        // run at all.
        rewardedVideos.Add(parameters.ToDictionary());
        if (videoPays) onRewarded();
    }
    /// <summary>
    /// A missing hook is still recorded, as "sound", so the number of sounds stays right.
    /// </summary>
    protected override void PlaySagaMapSound(HNZAudioHook? hook) => mapSounds.Add(hook?.ToString() ?? "sound");
    protected override void LogSagaMapEvent(QRXIAnalyticsEvent analyticsEvent)
    {
        // Events of another kind are dropped without a trace in mapEvents.
        if (analyticsEvent is not QRXFlurryTdEventBase e) return;
        var p = new OrderedDictionary<string, string>();
        e.FillFlurryParameters(p);
        // The icon parameter is added after a space when the event fills it in; an event without
        // it is recorded by name alone.
        mapEvents.Add(p.TryGetValue("parameter_if_has_rv_icon", out var rv) ? $"{e.flurryEventName} {rv}" : e.flurryEventName);
    }
    protected override void ReplayWeeklyEventDealWithoutObjective() => calls.Add(nameof(ReplayWeeklyEventDealWithoutObjective));
    protected override void ReplayWeeklyEventDeal() => calls.Add(nameof(ReplayWeeklyEventDeal));
    public override void DealWeeklyEventGame() => calls.Add(nameof(DealWeeklyEventGame));
    public override void ClearCurrDeal() => calls.Add(nameof(ClearCurrDeal));
    protected override void LoseGame() => calls.Add(nameof(LoseGame));
    protected override void AttemptToEvaluateTimerObjective(HNZGoalStatBase stat) => calls.Add(nameof(AttemptToEvaluateTimerObjective));
    /// <summary>
    /// A key that is not in the dictionary gives the caller's default, as an unset remote value
    /// would.
    /// </summary>
    protected override string GetAdParamString(string key, string defaultValue) => adStrings.TryGetValue(key, out var v) ? v : defaultValue;
    protected override int GetAdParamInt(string key, int defaultValue) => adInts.TryGetValue(key, out var v) ? v : defaultValue;

    public int NumDealsForNextEvent() => GetNumDealsForNextEvent();
    public HNZDealObjective? DealObjective(int index) => GetDealObjective(index);
    public HNZDealObjective Replace(HNZDealObjective objective, out bool found) => ReplaceDealObjectiveIfNeeded(objective, out found);
    public void DelayForFreshInstall() => DelayWeeklyEventsOnFreshInstall();
    public void RecordPace() => RecordPaceOfCurrentEvent();
    public bool TutorialActive(int dealIndex) => IsTutorialActive(dealIndex);
    /// <summary>
    /// Lets a test compute the same hash a valid badge-restore link carries.
    /// </summary>
    public static string Salt => RESTORE_MD5_SALT;
}
