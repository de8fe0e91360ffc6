/*
 * Checks how the game's analytics manager queues, fills and delivers events, using a full game
 * shell and a recording provider. AnalyticsFixture builds the shell, readies the app services,
 * then creates the manager and, unless told otherwise, starts it with DoFirstUpdate. Until that
 * call events wait in a queue; the call replays them and then runs the callbacks registered early.
 * Tests that need the waiting phase pass start: false and make the call themselves.
 */
using System.Text.Json;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Analytics;

/// <summary>A usage-only event named by its number.</summary>
internal sealed class NumberedEvent(int n) : QRXFlurryEventBase("E" + n);

/// <summary>
/// The game flow on real content with the game's analytics manager delivering to a recording provider (and, where
/// asked, a second one), so that the rows are what the services would receive.
/// </summary>
public sealed class AnalyticsFixture : IDisposable
{
    public readonly GameShellFixture Shell;
    public readonly VTLAnalyticsManager Manager;
    public readonly QRXRecordingAnalyticsProvider Recorder = new();

    /// <summary>
    /// Providers in before are placed ahead of the recorder, so a failing one is met first.
    /// </summary>
    public AnalyticsFixture(bool start = true, params QRXIAnalyticsProvider[] before)
    {
        Shell = new GameShellFixture();
        CrashReportingSdk.Reset();
        // The app services are ready, so breadcrumbs reach the crash-reporting SDK at once.
        QRXFirebaseHandler.Initialize().Wait();
        Manager = new GameObject("Analytics").AddComponent<VTLAnalyticsManager>();
        // Set before DoFirstUpdate, which starts delivery to the providers made here.
        Manager.providerFactory = () => before.Append(Recorder);
        if (start) Manager.DoFirstUpdate();
    }

    public VTLGameLogic Logic => Shell.Logic;
    public HeadlessHost Host => Shell.Host;

    /// <summary>
    /// Throws if the service has received nothing.
    /// </summary>
    public QRXDeliveredEvent Last(QRXAnalyticsService service) => Recorder.Of(service).Last();

    /// <summary>Puts a fresh attempt at the current stage in play.</summary>
    public StageState DealState()
    {
        // Picks the first chapter only when none is chosen, so a test's own choice is kept.
        if (Logic.currentChapter is null) Logic.SelectChapter(0);
        var state = new StageState(Logic.GetCurrentStage()!);
        VTLGameEngine.InitWithStageState(state);
        return state;
    }

    public IEnumerable<string> Errors => Host.LogOf(LogLevel.Error).Select(r => r.Message);

    public void Dispose() => Shell.Dispose();
}

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// The queue holds 99 events and drops the oldest: of E0 to E149, E0 to E50 go and E51 to E149
    /// remain.
    /// </summary>
    [Fact]
    public void EventsBeforeStart_KeepTheLast99InOrder_AndAnEarlyCallbackRunsOnceAfterTheReplay()
    {
        using var f = new AnalyticsFixture(start: false);
        int deliveredAtCallback = -1, callbackRuns = 0;
        f.Manager.RegisterCallbackOnInitialization(() => { callbackRuns++; deliveredAtCallback = f.Recorder.received.Count; });
        for (int i = 0; i < 150; i++) f.Manager.LogEvent(new NumberedEvent(i));
        Assert.Empty(f.Recorder.received);
        // Breadcrumbs wait for delivery too; logging alone writes none.
        Assert.DoesNotContain(CrashReportingSdk.Entries, e => e.Text.StartsWith("[Analytics]"));

        f.Manager.DoFirstUpdate();
        // A repeated start must neither replay the queue nor run the callback again.
        f.Manager.DoFirstUpdate();

        Assert.Equal(Enumerable.Range(51, 99).Select(i => "E" + i), f.Recorder.delivered.Select(d => d.name));
        Assert.Equal((1, 99), (callbackRuns, deliveredAtCallback));
        bool ranAtOnce = false;
        f.Manager.RegisterCallbackOnInitialization(() => ranAtOnce = true);
        Assert.True(ranAtOnce);
        Assert.Equal(1, callbackRuns);
        Assert.Contains(CrashReportingSdk.Entries, e => e.Text == "[Analytics]: E149");
    }

    /// <summary>
    /// The failing provider stands ahead of the recorder, so the recorder's row shows that delivery
    /// goes on after the exception.
    /// </summary>
    [Fact]
    public void AThrowingProvider_IsLogged_AndTheOthersStillReceiveTheEvent()
    {
        var failing = new QRXRecordingAnalyticsProvider { throwOnEvent = new InvalidOperationException("service down") };
        using var f = new AnalyticsFixture(true, failing);
        f.Manager.LogEvent(new VTLAnalyticEvents.PauseClick());

        Assert.Equal("PauseClick", f.Last(QRXAnalyticsService.Warehouse).name);
        Assert.Contains(f.Errors, m => m == "QRXAnalytics.LogEvent() - Unable to log Analytic: Vantorel.Analytics.VTLAnalyticEvents+PauseClick Reason: service down");
        Assert.Contains(CrashReportingSdk.Entries, e => e.Text == "[Analytics]: PauseClick");
    }

    /// <summary>
    /// The attribution event is named by its af_ text, and an event for no service gets a fixed
    /// fallback name.
    /// </summary>
    [Fact]
    public void BreadcrumbNames_FollowTheServiceOrder()
    {
        Assert.Equal("UnlimitedBoosterClaimed", QRXAnalyticsManager.GetBreadcrumbNameForAnalyticsEvent(new VTLAnalyticEvents.UnlimitedBoosterClaimed(BonusRewardSource.DailyBonus, BoostType.Earthquake)));
        Assert.Equal("af_ad_click", QRXAnalyticsManager.GetBreadcrumbNameForAnalyticsEvent(new VTLAnalyticEvents.AppsFlyerAdClicked("RWD", "p")));
        Assert.Equal("Unnamed_Event", QRXAnalyticsManager.GetBreadcrumbNameForAnalyticsEvent(new NoServiceEvent()));
    }

    private sealed class NoServiceEvent : QRXIAnalyticsEvent;

    /// <summary>
    /// The balance is read when the queue is replayed, giving 777, while the event's own arguments
    /// keep what they were given at logging.
    /// </summary>
    [Fact]
    public void AQueuedEvent_IsFilledAtDelivery_NotWhenLogged()
    {
        using var f = new AnalyticsFixture(start: false);
        f.Logic.diamondWallet.diamondAmount = 100;
        f.Manager.LogEvent(new VTLAnalyticEvents.CurrencyEarned(25, "RV"));
        f.Logic.diamondWallet.diamondAmount = 777;
        f.Manager.DoFirstUpdate();

        var row = f.Last(QRXAnalyticsService.Warehouse);
        Assert.Equal(777, row["stat_currency_balance"]);
        Assert.Equal(("25", "RV"), (row["parameter_num_currency_earned"], row["parameter_currency_location_earned"]));
    }

    /// <summary>
    /// The usage map takes the end of the warehouse row, not its start, and turns the values to
    /// text: the bool parameter_is_ftue_stage arrives as "True".
    /// </summary>
    [Fact]
    public void TheUsageMap_KeepsTheLastTenKeysOfTheRow_AsText()
    {
        using var f = new AnalyticsFixture();
        f.DealState();
        f.Manager.LogEvent(new VTLAnalyticEvents.StageCompleted());
        var row = f.Last(QRXAnalyticsService.Warehouse);
        var usage = f.Last(QRXAnalyticsService.Usage);
        Assert.Equal(row.keys.TakeLast(10), usage.keys);
        Assert.All(usage.parameters, p => Assert.IsType<string>(p.Value));
        Assert.Equal("True", usage["parameter_is_ftue_stage"]);
    }
}
