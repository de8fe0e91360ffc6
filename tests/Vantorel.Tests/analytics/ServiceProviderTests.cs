using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.UI;

namespace Vantorel.Tests.Analytics;

/// <summary>
/// The game's analytics manager over the four service providers and their stand-in SDKs, in a world of its own
/// with a timer manager stepped by the test, the advertising id known and the app services started.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    private readonly TestWorld world;
    public readonly VTLAnalyticsManager Manager;
    public readonly QRXTimerManager Timers;

    /// <summary>
    /// The switches are set after AddComponent but before the test calls DoFirstUpdate, which is
    /// when the manager acts on them. The configure callback runs last, so it can override the
    /// other arguments.
    /// </summary>
    public ServicesFixture(bool attribution = false, bool appAnalytics = true, Action<VTLAnalyticsManager>? configure = null, bool adIdKnown = true)
    {
        world = TestWorld.Create().WithFreshPlatform().WithDataFolder().WithManager<QRXTimerManager>().Build();
        Timers = world.Manager<QRXTimerManager>();
        // With adIdKnown false the platform holds its answer back, and the test has to deliver the
        // id itself through the same handler.
        if (adIdKnown) QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("ad-id", true, null);
        else NativeUtilities.AnswerAdvertisingIdAtOnce = false;
        Manager = new GameObject("Analytics").AddComponent<VTLAnalyticsManager>();
        Manager.appsFlyerEnabled = attribution;
        Manager.firebaseAnalyticsEnabled = appAnalytics;
        configure?.Invoke(Manager);
    }

    public EngineRuntime Runtime => world.Runtime;
    public string DataFolder => world.DataFolder;
    public IEnumerable<string> Errors => world.Errors;

    /// <summary>Advances the timers and the providers by <paramref name="seconds"/> in frames of 0.1 s.</summary>
    public void Advance(double seconds)
    {
        // Adding 0.1 repeatedly drifts: eight additions give 0.7999999999999999, which is still
        // below 0.8 and would run a ninth frame. The small tolerance keeps Advance(0.8) at eight
        // frames.
        for (double t = 0; t < seconds - 1e-9; t += 0.1)
        {
            var vals = new QRXTimeVals(0.1f, 0.1f);
            // Timers are stepped before the manager, so a timer that fires in a frame has done its
            // work when the providers update in that same frame.
            Timers.DoUpdate(vals);
            Manager.DoUpdate(vals);
        }
    }

    public void Dispose()
    {
        AnalyticsStandInFiles.CloseAll();
        AnalyticsStandInFiles.Folder = null;
        world.Dispose();
    }
}

/// <summary>A warehouse and usage event whose own columns are given.</summary>
internal sealed class ColumnsEvent(string name, params (string key, object? value)[] columns) : QRXFlurryTdEventBase(name, name)
{
    public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
    {
        // The base fills the common columns first. Assigning to a key that is already there
        // replaces its value but keeps its position, while a new key goes to the end.
        base.FillTreasureDataParams(argParams);
        foreach (var (key, value) in columns) argParams[key] = value;
    }
}

/// <summary>A usage event that writes fifteen parameters, k0 to k14.</summary>
internal sealed class FifteenParameters() : QRXFlurryEventBase("Fifteen")
{
    public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
    {
        // The insertion order matters here, since the usage test checks which end of the list is
        // cut.
        for (int k = 0; k < 15; k++) argParams["k" + k] = "v";
    }
}

/// <summary>An attribution event.</summary>
internal sealed class AttributionEvent(string name) : QRXAppsFlyerEventBase(name);

public sealed class ServiceProviderTests
{
    [Fact]
    public void AWarehouseRow_StartsWithItsNameAndTheAlwaysAddedColumns_AndACombinedEventTakesTwoSequenceNumbers()
    {
        using var f = new ServicesFixture();
        f.Manager.DoFirstUpdate();
        Assert.True(f.Manager.isInitialized);
        // The first column overrides one that the base class fills and the second is new, which
        // shows both the replaced value in its old place and the added one at the end.
        f.Manager.LogEvent(new ColumnsEvent("First", ("qf_global_id", "mine"), ("own", 1)));
        f.Manager.LogEvent(new VTLAnalyticEvents.PauseClick());
        f.Manager.LogEvent(new VTLAnalyticEvents.PauseClick());

        var rows = EventWarehouseSdk.Sent;
        Assert.Equal(new[] { "td_session_event", "idfa", "device_id", "qf_global_id", "eventsequence" }, rows[0].Keys.Take(5));
        Assert.Equal(("First", "ad-id", "mine", 1), (rows[0]["td_session_event"], rows[0]["idfa"], rows[0]["qf_global_id"], rows[0]["own"]));
        Assert.Equal("own", rows[0].Keys.Last());
        // A combined event fills the common columns for its usage parameters too: each one advances the counter twice.
        int first = (int)rows[1]["eventsequence"]!, second = (int)rows[2]["eventsequence"]!;
        Assert.Equal(2, second - first);
        Assert.Equal(2, (int)rows[2]["parameter_eventsequence"]! - (int)rows[1]["parameter_eventsequence"]!);
        // Each service's file holds what it received.
        Assert.True(AnalyticsStandInFiles.Flush(TimeSpan.FromSeconds(5)));
        // Each event reaches both services, so the two files list the same three names in the same
        // order.
        Assert.Equal(new[] { "First", "PauseClick", "PauseClick" }, UsageEventLog.Rows(f.DataFolder, "Warehouse").Select(r => r.GetProperty("name").GetString()));
        Assert.Equal(new[] { "First", "PauseClick", "PauseClick" }, UsageEventLog.Rows(f.DataFolder, "Usage").Select(r => r.GetProperty("name").GetString()));
    }

    [Fact]
    public void Usage_KeepsTheLastTenParameters_AndBeforeItsSession_TheNewest100InOrder()
    {
        UsageAnalyticsSdk.HoldSession = true;
        using var f = new ServicesFixture();
        // The session has to be on hold when DoFirstUpdate runs, otherwise the events below would
        // not have to wait in the queue.
        UsageAnalyticsSdk.HoldSession = true;
        f.Manager.DoFirstUpdate();
        // These 150 events and the one after them make 151. The queue keeps the newest 100, so E0
        // to E50 are dropped.
        for (int i = 0; i < 150; i++) f.Manager.LogEvent(new NumberedEvent(i));
        f.Manager.LogEvent(new FifteenParameters());
        Assert.Empty(UsageAnalyticsSdk.Sent);
        UsageAnalyticsSdk.ActivateSession();
        f.Advance(0.1);
        var sent = UsageAnalyticsSdk.Sent;
        // What remains is E51 to E149, which is 99 events, plus the last one. Its name is taken
        // from the result, and the keys checked next identify it as the fifteen-parameter event.
        Assert.Equal(Enumerable.Range(51, 99).Select(i => "E" + i).Append(sent[^1].Name), sent.Select(s => s.Name));
        // Of k0 to k14 the last ten survive, k5 to k14.
        Assert.Equal(Enumerable.Range(5, 10).Select(k => "k" + k), sent[^1].Keys);
    }

    [Fact]
    public void Attribution_StartsAfterSevenSeconds_ThenSendsInLoggingOrder_WithTheIdEventLast()
    {
        using var f = new ServicesFixture(attribution: true, appAnalytics: false);
        // The id must be set before the provider starts, because it becomes the customer id and
        // leads to the QFID_Set event.
        QRXAdParamsProvider.instance.qfxId = "global-id";
        f.Manager.DoFirstUpdate();
        var provider = f.Manager.appsFlyerProvider!;
        provider.LogEventIfSupported(new AttributionEvent("a"));
        provider.LogEventIfSupported(new AttributionEvent("b"));
        // 6.8 seconds is just short of the seven-second start, and the later 0.4 takes the total
        // to 7.2. Both events must still be queued at this point.
        f.Advance(6.8);
        Assert.False(f.Manager.isInitialized);
        Assert.Empty(AttributionSdk.Sent);
        // Logged shortly before the start, this event must still come out behind the two that have
        // waited longer.
        provider.LogEventIfSupported(new AttributionEvent("c"));
        f.Advance(0.4);
        Assert.True(f.Manager.isInitialized);
        Assert.Equal(new[] { "a", "b", "c", "QFID_Set" }, AttributionSdk.Sent.Select(s => s.Name));
        Assert.Equal("global-id", AttributionSdk.CustomerUserId);
        Assert.Equal(new[] { "" }, AttributionSdk.SharingFilter);

        // The one-time event is saved: the next start neither waits nor sends it again.
        var store = new QRXDictionaryStorage();
        f.Manager.SaveMyData(store);
        Assert.True(store.GetBool(QRXAppsFlyerProvider.APPSFLYER_QFID_EVENT_SENT_KEY, false));
    }

    [Fact]
    public void AnAttributionProviderThatNeverStarts_IsNotWaitedFor_AndWhileDisabledItKeepsNothing()
    {
        using var f = new ServicesFixture(attribution: true, configure: m => m.appsFlyerApiKey = "");
        f.Manager.DoFirstUpdate();
        // No time has been advanced, so the manager became ready within its first update and did
        // not wait the seven seconds.
        Assert.True(f.Manager.isInitialized);
        Assert.False(f.Manager.appsFlyerProvider!.willStart);

        using var g = new ServicesFixture(attribution: true);
        g.Manager.DoFirstUpdate();
        // More events are logged than the queue may hold, so its count must stop at
        // MAX_QUEUED_EVENTS.
        for (int i = 0; i < 150; i++) g.Manager.appsFlyerProvider!.LogEventIfSupported(new AttributionEvent("x" + i));
        Assert.Equal(QRXAppsFlyerProvider.MAX_QUEUED_EVENTS, g.Manager.appsFlyerProvider!.queuedEventCount);
        g.Manager.appsFlyerProvider.DisableAnalytics();
        g.Manager.appsFlyerProvider.LogEventIfSupported(new AttributionEvent("late"));
        // Zero covers two rules at once: disabling empties the full queue, and an event logged
        // afterwards is not queued.
        Assert.Equal(0, g.Manager.appsFlyerProvider.queuedEventCount);
    }

    [Fact]
    public void TheWarehouseSwitchedOff_DoesNotHoldAnalyticsWhenTheAdvertisingIdComesLast()
    {
        using var f = new ServicesFixture(configure: m => m.treasureDataEnabled = false, adIdKnown: false);
        f.Manager.DoFirstUpdate();
        Assert.False(f.Manager.isInitialized);
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("late-id", true, null);
        // There is no Advance in between, so the arrival of the advertising id itself must
        // complete the initialization.
        Assert.True(f.Manager.isInitialized);
        Assert.Null(f.Manager.treasureDataProvider);
    }

    /// <summary>
    /// Day seven includes its start and excludes its end: 7.0 and 7.99 send the event, 6.99 and 8.0
    /// do not.
    /// </summary>
    public static TheoryData<double, bool> DailyCases => new()
    {
        { 6.99, false }, { 7.0, true }, { 7.99, true }, { 8.0, false },
    };

    /// <summary>The app services' dependency check, done (the stand-in answers at once).</summary>
    private static void AppServicesReady() => QRXFirebaseHandler.Initialize().Wait();

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void TheSeventhDayEvent_GoesOnlyOnDaySeven(double daysSinceInstall, bool sent)
    {
        // With a frozen clock the age of the install is exactly the case's number. Real time
        // passing during the test could push 7.99 towards the limit.
        var now = new DateTime(2026, 7, 1, 12, 0, 0);
        QRXDateTime.SetClock(() => now);
        try
        {
            using var f = new ServicesFixture(attribution: true);
            QRXAppSessionInfo.freshInstallDateTime = now - TimeSpan.FromDays(daysSinceInstall);
            // The app services must be ready before the first update, because the app analytics
            // delivery is checked straight after it.
            AppServicesReady();
            f.Manager.DoFirstUpdate();
            Assert.Equal(sent, f.Manager.dailyEvents.Single(d => d.eventName == "SeventhDay").hasBeenSent);
            Assert.Equal(sent, AppAnalyticsSdk.Sent.Any(s => s.Name == "SeventhDay"));
            // Attribution starts only after seven seconds, so its copy of the event can be checked
            // only after this wait.
            f.Advance(7.2);
            Assert.Equal(sent, AttributionSdk.Sent.Any(s => s.Name == "SeventhDay"));
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void TheUsageKillSwitch_RemovesTheProvider_AndSavesTheSwitchOff()
    {
        using var f = new ServicesFixture();
        f.Manager.DoFirstUpdate();
        Assert.Contains(f.Manager.flurryDataProvider!, f.Manager.ActiveProviders);
        // Both switches take effect inside this call: the providers are gone from ActiveProviders
        // with no update in between.
        QRXAdParamsProvider.instance.SetAdParams(new Dictionary<string, string> { ["flurryEnabled"] = "false", ["treasuredata"] = "false" });
        Assert.DoesNotContain(f.Manager.flurryDataProvider!, f.Manager.ActiveProviders);
        Assert.DoesNotContain(f.Manager.treasureDataProvider!, f.Manager.ActiveProviders);
        f.Manager.LogEvent(new VTLAnalyticEvents.PauseClick());
        Assert.Empty(UsageAnalyticsSdk.Sent);
        Assert.Empty(EventWarehouseSdk.Sent);

        var store = new QRXDictionaryStorage();
        f.Manager.SaveMyData(store);
        // The default passed here is true, so a result of false proves that the switch was really
        // stored.
        Assert.False(store.GetBool(HNZStandardAnalyticsManager.FLURRY_DATA_ENABLED_KEY, true));
        Assert.False(store.GetBool(HNZStandardAnalyticsManager.TREASURE_DATA_ENABLED_KEY, true));
    }
}

public sealed class ConversionValueTests
{
    /// <summary>
    /// The value 12 is a threshold for both classes, 22 only for the game's subclass, and 21 is
    /// none for the base class. The age limit is inclusive: day 14 still sends, day 15 does not.
    /// </summary>
    public static TheoryData<bool, int, double, string[]> Cases => new()
    {
        // the game's subclass?, value, days since install, events sent
        { false, 12, 3, new[] { "imp_12" } },
        { false, 21, 3, Array.Empty<string>() },
        { false, 22, 3, Array.Empty<string>() },
        { true, 22, 3, new[] { "imp_22" } },
        { true, 12, 14, new[] { "imp_12" } },
        { true, 12, 15, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnImpressionCount_SendsItsThresholdOnce_WithinFourteenDays(bool game, int value, double days, string[] expected)
    {
        using var f = new AnalyticsFixture();
        var now = new DateTime(2026, 7, 1, 12, 0, 0);
        QRXDateTime.SetClock(() => now);
        try
        {
            QRXAppSessionInfo.freshInstallDateTime = now - TimeSpan.FromDays(days);
            HNZConversionValueAnalytics cva = game ? new VTLConversionValueAnalytics() : new HNZConversionValueAnalytics();
            // The same value is logged twice, yet at most one name is expected, so a threshold
            // already logged must not be sent again.
            cva.LogEvent(HNZConversionEventType.InterstitialImpression, value);
            cva.LogEvent(HNZConversionEventType.InterstitialImpression, value);
            Assert.Equal(expected, f.Recorder.Of(QRXAnalyticsService.AppAnalytics).Select(d => d.name));
            Assert.Equal(expected, f.Recorder.Of(QRXAnalyticsService.Attribution).Select(d => d.name));
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void TheLoggedThresholds_AreSavedUnderTheirPrefixes_AndLoadedBack()
    {
        using var f = new AnalyticsFixture();
        // An install dated now keeps the test well inside the fourteen-day window, outside which
        // nothing would be sent.
        QRXAppSessionInfo.freshInstallDateTime = QRXDateTime.Now;
        var cva = new VTLConversionValueAnalytics();
        cva.LogEvent(HNZConversionEventType.InterstitialImpression, 3);
        cva.LogEvent(HNZConversionEventType.GamesDealt, 12);
        var store = new QRXDictionaryStorage();
        cva.SaveMyData(store);
        // Each logged value is stored with a space after it. The keys and this format are what
        // LoadMyData reads back, so changing either would make saved thresholds count as new.
        Assert.Equal("3 ", store.GetString("CVA_InterstitialImpression_LoggedValues", ""));
        Assert.Equal("12 ", store.GetString("CVA_gamesDealt_LoggedValues", ""));
        var loaded = new VTLConversionValueAnalytics();
        loaded.LoadMyData(store);
        loaded.LogEvent(HNZConversionEventType.InterstitialImpression, 3);
        // The two events come from the first instance, one for 3 and one for 12. The loaded
        // instance knows that 3 was logged and adds none.
        Assert.Equal(2, f.Recorder.Of(QRXAnalyticsService.AppAnalytics).Count());
    }

    [Fact]
    public void TheInstallFlagWord_HasBitZero_AndTheBitOfEachInstalledSibling()
    {
        // With no sibling found the word is still 1, since bit zero does not depend on an
        // installed app.
        Assert.Equal(1L, (long)QRXAppInstallChecker.GetAppInstallFlags());
        var before = QRXAppInstallChecker.Apps;
        try
        {
            // The reset removes packages left by earlier tests, so the sibling installed next is
            // the only one the checker can find.
            PlatformStandIns.ResetAll();
            AndroidPackageManager.Install("com.example.sibling");
            QRXAppInstallChecker.Apps = new[] { ("com.example.sibling", QRXAppInstallChecker.AppInstallFlags.App03), ("com.example.absent", QRXAppInstallChecker.AppInstallFlags.App04) };
            // App03 sets bit 3, so the word is 1 + 8 = 9. The absent App04 adds nothing.
            Assert.Equal(1L | 1L << 3, (long)QRXAppInstallChecker.GetAppInstallFlags());
        }
        finally
        {
            QRXAppInstallChecker.Apps = before;
            PlatformStandIns.ResetAll();
        }
    }
}

/// <summary>The two SDK wrapper components (placed by nothing in the game).</summary>
public sealed class SdkWrapperTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().WithFreshPlatform().Build();

    public void Dispose() => world.Dispose();

    [Fact]
    public void WarehouseEventsLoggedBeforeInitialize_ReachTheSdkInOrder_BeforeTheFirstUpload()
    {
        var td = new GameObject("TD").AddComponent<TreasureDataManager>();
        td.treasureDataAPIKey = "key";
        var uploadsWhenAdded = new List<int>();
        // Each callback notes the number of uploads at the moment its event is added, which is how
        // the test later proves that the adding came before the uploading.
        for (int i = 0; i < 3; i++)
            td.LogEvent("db", "t", new Dictionary<string, object?> { ["td_session_event"] = "e" + i, ["empty"] = null }, () => uploadsWhenAdded.Add(EventWarehouseSdk.Uploads), null);
        Assert.Empty(EventWarehouseSdk.Sent);
        td.Initialize("db", "t", p => p["filled"] = true, true, false);
        Assert.Equal(new[] { "e0", "e1", "e2" }, EventWarehouseSdk.Sent.Select(s => s.Name));
        // The null column is left out, and the column from the Initialize callback is added behind
        // the event's own, even for events logged before that callback was known.
        Assert.All(EventWarehouseSdk.Sent, s => Assert.Equal(new[] { "td_session_event", "filled" }, s.Keys));
        // All three events saw zero uploads, so the single upload counted below came after the
        // whole queue had been handed over.
        Assert.Equal(new[] { 0, 0, 0 }, uploadsWhenAdded);
        Assert.Equal(1, EventWarehouseSdk.Uploads);
        Assert.Equal(TreasureDataManager.START_FLUSH_INTERVAL, td.eventFlushTimer);
    }

    [Fact]
    public void AUsageFlushThatMeetsAnUnrecordedEvent_KeepsItOnceAtTheHead_AndSendsNothingAfterIt()
    {
        UsageAnalyticsSdk.HoldSession = true;
        var usage = new GameObject("Usage").AddComponent<FlurryManager>();
        usage.StartSession(null, "key");
        // A return value of 0 goes with an event that is queued and not yet recorded by the SDK.
        foreach (var name in new[] { "a", "b", "c" }) Assert.Equal(0, usage.LogEvent(name));
        UsageAnalyticsSdk.ActivateSession();
        // The session is active but the SDK refuses events, so the flush fails at its very first
        // one.
        UsageAnalyticsSdk.FailLogs = true;
        usage.SendQueuedEvents();
        // The refused event must be neither lost nor queued twice, and the flush must stop there:
        // going on to b and c would break the order.
        Assert.Equal(new[] { "a", "b", "c" }, usage.flurryEventQueue.Select(e => e.name));
        Assert.Empty(UsageAnalyticsSdk.Sent);
        UsageAnalyticsSdk.FailLogs = false;
        // Once the SDK accepts events again, the same queue goes out complete and in its first
        // order, and ends up empty.
        usage.SendQueuedEvents();
        Assert.Equal(new[] { "a", "b", "c" }, UsageAnalyticsSdk.Sent.Select(s => s.Name));
        Assert.Empty(usage.flurryEventQueue);
    }
}
