using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.UI;

namespace Vantorel.Tests.Ads;

/// <summary>
/// A world with the thread manager, timers, the game's analytics (to a recording provider) and the ad manager over
/// the desktop stand-in of the plug-in, fed by a test document; <see cref="Pump"/> runs what the application
/// manager runs each frame (the main-thread queue and the timers).
/// </summary>
public sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// Two tiers, a global id and a parameter of each kind the getters read (whole number, array,
    /// text, boolean). Tests expect these very values, such as 3 for "Lives" and "TierA" as the
    /// tier that plays, so a change here must be carried into them.
    /// </summary>
    public const string Document = """
        {"rewardedTiers":["TierA","TierB"],"globalId":"gid-1",
         "parameters":{"AdLoadingScreen_MaxDuration":4,"Lives":3,"Names":["x","y"],"Label":"hello","On":true}}
        """;

    /// <summary>
    /// Made by a field initialiser, so the host already exists when the constructor's body creates
    /// its game objects.
    /// </summary>
    public readonly HeadlessHost Host = new(540, 960);
    public readonly QRXThreadManager Threads;
    public readonly QRXTimerManager Timers;
    public readonly VTLAnalyticsManager Analytics;
    public readonly QRXAdManager Ads;
    public readonly QRXRecordingAnalyticsProvider Recorder = new();
    /// <summary>
    /// The time the game code reads through `QRXDateTime`. It stands still unless `Pump` or a test
    /// moves it, and a test may move it without running a frame or any timer.
    /// </summary>
    public DateTime now = new(2026, 5, 4, 12, 0, 0);

    /// <summary>
    /// A null document becomes "{}", which holds neither tiers nor parameters. The ads are not
    /// started here: tests that need them call `Start`, and others look at the manager before that.
    /// </summary>
    public AdsFixture(string? document = Document, DesktopAdsMode mode = DesktopAdsMode.Fill)
    {
        // Comes before the settings below, which would otherwise be open to being undone by the
        // reset.
        PlatformStandIns.ResetAll();
        // The lambda reads the field at each call, so a later change to `now` is seen at once.
        QRXDateTime.SetClock(() => now);
        DesktopAds.DefaultDocument = document ?? "{}";
        DesktopAds.Mode = mode;
        // Passes in real time: `PumpUntil` runs frames of zero length and still sees the answer
        // arrive.
        DesktopAds.ReadyDelay = TimeSpan.FromMilliseconds(20);
        var go = new GameObject("Managers");
        Threads = go.AddComponent<QRXThreadManager>();
        Timers = go.AddComponent<QRXTimerManager>();
        Analytics = go.AddComponent<VTLAnalyticsManager>();
        Analytics.providerFactory = () => new[] { Recorder };
        Ads = go.AddComponent<QRXAdManager>();
        Analytics.DoFirstUpdate();
        Ads.DoFirstUpdate();
    }

    /// <summary>
    /// Runs one frame of the given length, however long: `Pump(10f)` is a single ten-second step
    /// and not many small ones. The clock moves first, so the frame's code sees the new time, and
    /// the queue runs before the timers, so work handed over by a worker thread is done before the
    /// timers advance in the same frame.
    /// </summary>
    public void Pump(float seconds = 1f / 60f)
    {
        now = now.AddSeconds(seconds);
        Host.Step(seconds);
        var vals = new QRXTimeVals(seconds, seconds);
        Threads.DoUpdate(vals);
        Timers.DoUpdate(vals);
    }

    /// <summary>Pumps frames until the condition holds (answers come from worker threads, slow on a loaded machine).</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        // Measured on the real clock, because `now` does not move during the wait.
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting for " + what);
            Thread.Sleep(2);
            // A frame of zero length runs the queued work without using up any timer, so a slow
            // machine cannot bring a time-out nearer.
            Pump(0f);
        }
        // One more frame, for work that was queued while the condition was becoming true.
        Pump(0f);
    }

    /// <summary>
    /// Switches the ads on and returns once the parameters have arrived and the tiers are
    /// activated. The second registration only raises a flag, and it relies on callbacks running in
    /// the order they were registered. Settings that the start itself must see, such as the
    /// document, have to be made before this call.
    /// </summary>
    public void Start()
    {
        Ads.InitializeAds(true, new OrbalonAdManagerAppDelegate());
        Ads.rewardedAdEventHandler = new VTLRewardedAdEventHandler();
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(Ads.ActivateRewardedAds);
        bool ready = false;
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(() => ready = true); // runs after the tiers' activation
        PumpUntil(() => ready, "the ad parameters");
    }

    /// <summary>The rewarded-video rows, in delivery order.</summary>
    public List<QRXDeliveredEvent> RvRows() => Recorder.Of(QRXAnalyticsService.Warehouse).Where(d => d.name!.StartsWith("RV")).ToList();

    /// <summary>
    /// Read from the host's log at each use. The errors come first and the exceptions after them,
    /// whatever their order in time.
    /// </summary>
    public IEnumerable<string> Errors => Host.LogOf(LogLevel.Error).Concat(Host.LogOf(LogLevel.Exception)).Select(r => r.Message);

    public void Dispose()
    {
        // The clock is static, so the lambda would otherwise outlive this fixture and hand its
        // frozen time to the next test.
        QRXDateTime.SetClock(null);
        PlatformStandIns.ResetAll();
        Host.Dispose();
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so each case has a fixture of its own. The ads
/// are not started in it: a test that needs the parameters calls `InitializeAds` itself.
/// </summary>
public sealed class AdParametersTests : IDisposable
{
    private readonly AdsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Their ad type was a property that read itself: the first such event logged overflowed the stack.</summary>
    [Theory]
    [InlineData(QRXAdManager.AdType.Rewarded)]
    [InlineData(QRXAdManager.AdType.Interstitial)]
    public void TheAdMetaEvents_CarryTheirAdType_AndFillTheirParameters(QRXAdManager.AdType type)
    {
        // Both events are held as their base type, so the ad type is read the way shared code
        // would read it. The two fill calls have no assertion on their result: they pass by
        // returning without an exception.
        foreach (QRXAdAnalyticEvents.AdMetaEvent e in new QRXAdAnalyticEvents.AdMetaEvent[]
                 { new QRXAdAnalyticEvents.AdTimeoutPossibleEvent(type), new QRXAdAnalyticEvents.AdRetryAfterPriorIncompleteEvent(type) })
        {
            Assert.Equal(type, e.adType);
            e.FillFlurryParameters(new OrderedDictionary<string, string>());
            e.FillTreasureDataParams(new OrderedDictionary<string, object?>());
        }
    }

    /// <summary>
    /// The fixture's document already holds 3 for "Lives" and "hello" for "Label", so getting 5 and
    /// "d" shows that nothing is read from it before the start.
    /// </summary>
    [Fact]
    public void BeforeTheAdsStart_ReadsGiveTheirDefaults()
    {
        Assert.Equal(5, f.Ads.GetAdParamInt("Lives", 5));
        Assert.Empty(f.Ads.GetAdParamArray("Names"));
        Assert.Equal("d", f.Ads.GetAdParamString("Label", "d"));
        Assert.False(f.Ads.adParamsReceived);
        Assert.False(f.Ads.AreAdsEnabled());
        // Nothing but the argument differs from the line above, so the refusal there comes from
        // the check that `false` turns off.
        Assert.True(f.Ads.AreAdsEnabled(false));
    }

    [Fact]
    public void AnEarlyCallback_RunsOnceOnTheMainThread_EvenWhenGivenTwice_ALateOneAtOnce()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var runs = new List<int>();
        // Kept in one variable so that both registrations pass the same delegate.
        Action early = () => runs.Add(Environment.CurrentManagedThreadId);
        f.Ads.RegisterOnAdParamsReadyCB(early);
        f.Ads.RegisterOnAdParamsReadyCB(early);
        f.Ads.InitializeAds(true, new OrbalonAdManagerAppDelegate());
        f.PumpUntil(() => runs.Count > 0, "the ready callback");
        // Gives a second run, had one been queued, five frames in which to show up in the list.
        for (int i = 0; i < 5; i++) f.Pump();

        // One entry proves a single run, and its value proves the thread.
        Assert.Equal(new[] { mainThread }, runs);
        Assert.Equal((3, "hello", true), (f.Ads.GetAdParamInt("Lives", 0), f.Ads.GetAdParamString("Label", ""), f.Ads.GetAdParamBool("On", false)));
        Assert.Equal(new[] { "x", "y" }, QRXAdParamsProvider.instance.GetAdParamArray("Names"));
        Assert.Equal(4, f.Ads.loadingScreenMaxDurationSeconds); // the manager's own ready step read its parameter
        bool late = false;
        f.Ads.RegisterOnAdParamsReadyCB(() => late = true);
        // No frame is pumped in between, so the late callback must have run inside the
        // registration call.
        Assert.True(late);
    }

    /// <summary>
    /// An empty text and a JSON null count as an empty array and log nothing. Only malformed text
    /// logs an error, and it too yields an empty array instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"arraydata\":[\"first\",\"second\"]}", new[] { "first", "second" }, 0)]
    [InlineData("{\"arraydata\":[]}", new string[0], 0)]
    [InlineData("", new string[0], 0)]
    [InlineData("null", new string[0], 0)]
    [InlineData("not json", new string[0], 1)]
    public void TheArrayWrapper(string text, string[] expected, int exceptions)
    {
        Assert.Equal(expected, QRXAdParamsProvider.AdParamArrayWrapperStringToArray(text));
        Assert.Equal(exceptions, f.Host.LogOf(LogLevel.Error).Count(r => r.Message.Contains("JsonException")));
    }

    [Fact]
    public void TheBridgeVersion_AndTheInactiveClient()
    {
        Bannerix2ClientFactory.UseInactiveClient = true;
        var inactive = new Bannerix("params", BannerixPlatforms.Android, true, false);
        // The part before the dash comes from the client. The inactive one adds nothing, while the
        // desktop one puts "Desktop" there.
        Assert.Equal("-Engine2.7.4.814", inactive.getVersion());
        Assert.False(inactive.displayRewardedAdWithTierName("TierA"));
        // The inactive client hands back the caller's default, here 7.
        Assert.Equal(7, inactive.getAdparamInt("x", 7));
        Bannerix2ClientFactory.UseInactiveClient = false;
        var desktop = new Bannerix("params", BannerixPlatforms.Android, true, false);
        Assert.Equal("Desktop-Engine2.7.4.814", inactive.getVersion()); // a second facade replaces the class-wide client
        Assert.Same(Bannerix.currentClient, Bannerix.currentClient);
        Assert.IsType<DesktopBannerixClient>(Bannerix.currentClient);
        Assert.Equal("Desktop-Engine2.7.4.814", desktop.getVersion());
    }

    /// <summary>
    /// Value and key are both strings, so swapping them would still compile. Only this check
    /// notices.
    /// </summary>
    [Fact]
    public void CrashDataTakesTheValueFirst()
    {
        var facade = new Bannerix("params", BannerixPlatforms.None, true, false);
        AdCrashDataEventArgs? seen = null;
        facade.adCrashData += (_, e) => seen = (AdCrashDataEventArgs)e;
        facade.FireAdCrashData("the value", "the key");
        Assert.Equal(("the value", "the key"), (seen!.value, seen.key));
        facade.FireAdDismissed(); // only the do-nothing handler: nothing happens
    }

    /// <summary>
    /// Yesterday's 9 becomes 0 and the saved day becomes today, while the lifetime count of 40 is
    /// kept. `demoAdsEnabled` was never stored, so the true expected here is what loading gives
    /// without it.
    /// </summary>
    [Fact]
    public void SavedState_OnANewDay_StartsTheDayCountAgain()
    {
        var store = new QRXDictionaryStorage();
        store.SetDateTime(QRXAdManager.LAST_DAY_AD_SHOWN_KEY, f.now.Date.AddDays(-1));
        store.SetInt(QRXAdManager.ADS_SHOWN_TODAY_KEY, 9);
        store.SetInt(QRXAdManager.ADS_SHOWN_LIFETIME_KEY, 40);
        f.Ads.LoadMyData(store);
        Assert.Equal((0u, 40, f.now.Date, true), (f.Ads.adsShownToday, f.Ads.adsShownLifetime, f.Ads.lastDayAdsShown, f.Ads.demoAdsEnabled));

        // The same store dated today keeps its 9, so the date alone decides.
        store.SetDateTime(QRXAdManager.LAST_DAY_AD_SHOWN_KEY, f.now.Date);
        f.Ads.LoadMyData(store);
        Assert.Equal(9u, f.Ads.adsShownToday);
    }
}

public sealed class RewardedVideoTests : IDisposable
{
    /// <summary>
    /// Not readonly, because `Use` replaces it. `Dispose` then ends whichever fixture is current.
    /// </summary>
    private AdsFixture f = new();

    public void Dispose() => f.Dispose();

    private void Use(string? document, DesktopAdsMode mode)
    {
        f.Dispose();
        f = new AdsFixture(document, mode);
    }

    /// <summary>
    /// The type and the amount are joined into the reward detail, so "LINES" and 3 are reported as
    /// "LINES_3".
    /// </summary>
    private static QRXRewardedAdEventParams Continue() => new("LEVEL_CONTINUE", "LINES", 3);

    /// <summary>
    /// Notes the callbacks in the order they run. The rewarded and skipped ones also note their
    /// thread, since they follow an answer that may come from a worker thread.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<string> calls = new();
        public readonly List<int> threads = new();
        public Action Rewarded => () => { calls.Add("rewarded"); threads.Add(Environment.CurrentManagedThreadId); };
        public Action Skipped => () => { calls.Add("skipped"); threads.Add(Environment.CurrentManagedThreadId); };
        public Action NoAd => () => calls.Add("noAd");
        public Action Refused => () => calls.Add("refused");
    }

    [Fact]
    public void AWatchedVideo_RequestedStartedRewardedCompleted_WithTheTierFromStartedOn()
    {
        f.Start();
        var o = new Outcome();
        Assert.True(f.Ads.DisplayRewardedVideo(null, o.Rewarded, o.Skipped, o.NoAd, Continue()));
        // Waits for the close as well as the reward, because the callback alone does not say that
        // `RVCompleted` has been reported.
        f.PumpUntil(() => o.calls.Count > 0 && !f.Ads.isShowingAd, "the reward");

        Assert.Equal(new[] { "rewarded" }, o.calls);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, o.threads);
        var rows = f.RvRows();
        Assert.Equal(new[] { "RVRequested", "RVStarted", "RVRewarded", "RVCompleted" }, rows.Select(r => r.name));
        // No tier has been picked yet when the video is requested, so the first row carries none.
        Assert.False(rows[0].Has("parameter_rv_event_tier"));
        Assert.All(rows.Skip(1), r => Assert.Equal("TierA", r["parameter_rv_event_tier"]));
        Assert.Equal(("LINES_3", "LEVEL_CONTINUE"), (rows[0]["parameter_Reward_Detail"], rows[0]["parameter_Entry_Point"]));
        // The request reports the gained reward as text and the later row as a number, and the
        // expected pair keeps that difference.
        Assert.Equal(("3", 3), (rows[0]["parameter_Gained_Reward"], rows[1]["parameter_Gained_Reward"]));
        Assert.Equal((1u, 1u, 1), (f.Ads.adsShownInSession, f.Ads.adsShownToday, f.Ads.adsShownLifetime));
        Assert.Equal(0, f.Ads.rvsWatchedInCurrentSession); // the game's handler does not count
        Assert.False(f.Ads.isRewardProcessing);
        // The plug-in's ad-data report reached analytics as the warehouse and attribution events.
        Assert.Contains(f.Recorder.delivered, d => d.service == QRXAnalyticsService.Attribution && d.name == "af_ad_view");
    }

    [Fact]
    public void ASkippedVideo_RunsTheSkipPath_ThenCompleted()
    {
        // Replaces the world before the ads start, so the start already runs in skip mode.
        Use(AdsFixture.Document, DesktopAdsMode.Skip);
        f.Start();
        var o = new Outcome();
        Assert.True(f.Ads.DisplayRewardedVideo(null, o.Rewarded, o.Skipped, o.NoAd, Continue()));
        f.PumpUntil(() => o.calls.Count > 0 && !f.Ads.isShowingAd, "the skip");
        Assert.Equal(new[] { "skipped" }, o.calls);
        Assert.Equal(new[] { "RVRequested", "RVStarted", "RVSkipped", "RVCompleted" }, f.RvRows().Select(r => r.name));
    }

    [Fact]
    public void ADismissalBeforeTheAnswer_IsIgnored_TheAnswerEndsTheVideo()
    {
        f.Start();
        DesktopAds.NeverAnswer = true;
        var o = new Outcome();
        Assert.True(f.Ads.DisplayRewardedVideo(null, o.Rewarded, o.Skipped, o.NoAd, Continue()));
        var plugin = f.Ads.mediationController!;
        plugin.FireAdDismissed();
        f.Pump();
        // The dismissal has been handled by now, yet both flags stay up: a video is not over until
        // its answer is known.
        Assert.True(f.Ads.isShowingAd && f.Ads.isRewardProcessing);
        Assert.DoesNotContain(f.RvRows(), r => r.name == "RVCompleted");

        // No second dismissal is sent. The answer alone brings the reward and the completed row,
        // because the close has already happened.
        plugin.FireAdRewarded(QRXAdManager.AD_REWARDED_CODE);
        f.Pump();
        Assert.Equal(new[] { "rewarded" }, o.calls);
        Assert.Equal(new[] { "RVRequested", "RVStarted", "RVRewarded", "RVCompleted" }, f.RvRows().Select(r => r.name));
        f.Pump(10f);
        Assert.Equal(new[] { "rewarded" }, o.calls); // the close's time-out was cancelled by the answer
    }

    [Fact]
    public void AVideoClosedWithoutAnAnswer_IsTakenAsSkippedAfterItsTimeOut()
    {
        f.Start();
        DesktopAds.NeverAnswer = true;
        var o = new Outcome();
        f.Ads.DisplayRewardedVideo(null, o.Rewarded, o.Skipped, o.NoAd, Continue());
        f.Ads.mediationController!.FireAdDismissed();
        // Lets the dismissal be handled first, so that the time-out is running before the long
        // frames below.
        f.Pump();
        // Stops a second short of the time-out, where nothing may have been called. The next 1.5
        // seconds end at least half a second past it, and the skip path runs.
        f.Pump(f.Ads.rewardAnswerTimeoutSeconds - 1f);
        Assert.Empty(o.calls);
        f.Pump(1.5f);
        Assert.Equal(new[] { "skipped" }, o.calls);
        Assert.False(f.Ads.isShowingAd || f.Ads.isRewardProcessing);
        Assert.Equal(new[] { "RVRequested", "RVStarted", "RVSkipped", "RVCompleted" }, f.RvRows().Select(r => r.name));
    }

    /// <summary>
    /// The reason lists the activated tiers joined by commas. With no tiers the list is empty,
    /// which leaves the two spaces in "Tiers:  failed."
    /// </summary>
    [Theory]
    [InlineData(AdsFixture.Document, "Tiers: TierA, TierB failed.")]
    [InlineData("{\"parameters\":{}}", "Tiers:  failed.")]
    public void NothingShown_TheNoAdPath_AndTheFailureReason(string document, string reason)
    {
        Use(document, DesktopAdsMode.None);
        f.Start();
        var o = new Outcome();
        Assert.False(f.Ads.DisplayRewardedVideo(null, o.Rewarded, o.Skipped, o.NoAd, Continue()));
        // No frame was pumped since the request, so the no-ad callback runs before
        // `DisplayRewardedVideo` returns.
        Assert.Equal(new[] { "noAd" }, o.calls);
        var rows = f.RvRows();
        Assert.Equal(new[] { "RVRequested", "RVFailed" }, rows.Select(r => r.name));
        Assert.Equal(reason, rows[1]["parameter_Failed_Reason"]);
        Assert.False(rows[1].Has("parameter_rv_event_tier"));
    }

    /// <summary>
    /// The event parameters are null here, so the reason can only come from the tiers that were
    /// tried.
    /// </summary>
    [Fact]
    public void TheGameHandlerWithoutParameters_StillReportsTheFailureReason()
    {
        Use(AdsFixture.Document, DesktopAdsMode.None);
        f.Start();
        f.Ads.DisplayRewardedVideo(null, null, null, () => { }, null);
        var failed = f.RvRows().Single(r => r.name == "RVFailed");
        Assert.Equal("Tiers: TierA, TierB failed.", failed["parameter_Failed_Reason"]);
    }

    /// <summary>
    /// The limit itself is allowed: 0.99 seconds after the first request is refused, and exactly
    /// 1.0 proceeds.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    public void ASecondRequestWithinASecond_IsRefused_AndTheCallerIsTold(double gap, bool proceeds)
    {
        // In this mode the first request ends at once without an ad, so a refusal of the second is
        // due to the gap and not to a video still showing.
        Use(AdsFixture.Document, DesktopAdsMode.None);
        f.Start();
        var o = new Outcome();
        Assert.False(f.Ads.DisplayRewardedVideo(null, null, null, o.NoAd, Continue(), o.Refused));
        int rows = f.RvRows().Count;
        // Moves the clock without a frame, so only the time between the requests changes.
        f.now = f.now.AddSeconds(gap);
        f.Ads.DisplayRewardedVideo(null, null, null, o.NoAd, Continue(), o.Refused);
        Assert.Equal(proceeds ? new[] { "noAd", "noAd" } : new[] { "noAd", "refused" }, o.calls);
        // A request that proceeds adds two rows, `RVRequested` and `RVFailed`. A refused one adds
        // none.
        Assert.Equal(proceeds ? rows + 2 : rows, f.RvRows().Count);
    }

    /// <summary>
    /// `Start` has already activated both tiers, so each call here repeats work that was done.
    /// Neither the list nor the calls to the plug-in may grow.
    /// </summary>
    [Fact]
    public void TiersActivatedTwice_AreListedOnce()
    {
        f.Start();
        f.Ads.ActivateRewardedAds();
        f.Ads.ActivateRewardedAdTier("TierA");
        Assert.Equal(new[] { "TierA", "TierB" }, f.Ads.activatedRewardedTiers);
        Assert.Equal(2, DesktopAds.Calls.Count(c => c.StartsWith("activate ")));
    }

    [Fact]
    public void TheGlobalIdPoll_AnnouncesTheEmptyTextOnce_AfterTheEleventhEmptyPoll()
    {
        // This document has no global id, so each poll comes back empty.
        Use("{\"parameters\":{}}", DesktopAdsMode.Fill);
        var heard = new List<string>();
        f.Ads.onQFXIDCached += heard.Add;
        Assert.Equal("", f.Ads.GetQFXID());
        // The read above counts as the first empty poll and these ten frames, each just over a
        // second, bring the other ten. The check at the top of the loop shows that nothing was
        // announced after nine of them.
        for (int i = 0; i < 10; i++)
        {
            Assert.Empty(heard);
            f.Pump(1.01f);
        }
        Assert.Equal(new[] { "" }, heard);
        for (int i = 0; i < 3; i++) f.Pump(1.01f);
        Assert.Equal(new[] { "" }, heard);

        // Giving up on the wait is not final: an id that turns up later is announced by the next
        // read.
        DesktopBannerixClient.GlobalId = "gid-7";
        Assert.Equal("gid-7", f.Ads.GetQFXID());
        Assert.Equal(new[] { "", "gid-7" }, heard);
        Assert.Equal("gid-7", QRXAdParamsProvider.instance.GetQFXID());
    }
}

/// <summary>The desktop's sponsored-video overlay: a countdown, skip (not rewarded), close after the countdown (rewarded).</summary>
public sealed class SponsoredVideoOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipIsNotRewarded_CloseAfterTheCountdownIs(bool waitForClose)
    {
        bool? watched = null;
        var overlay = DesktopRewardedVideoOverlay.Show(w => watched = w);
        host.StepSeconds(2.5);
        // Half of the five seconds has gone. The range allows for whole frames, and the label
        // rounds the rest up to "3".
        Assert.InRange(overlay.secondsLeft, 2.3f, 2.7f);
        Assert.Equal("3", overlay.GetComponentsInChildren<Engine.UI.Text>(true).Single(t => t.gameObject.Name == "Countdown").text);
        Assert.False(overlay.closeButton.gameObject.ActiveSelf);
        if (waitForClose)
        {
            // Brings the total to 5.5 seconds, past the end of the countdown, when the skip button
            // gives way to the close button.
            host.StepSeconds(3);
            Assert.False(overlay.skipButton.gameObject.ActiveSelf);
            overlay.closeButton.onClick.Invoke();
        }
        else overlay.skipButton.onClick.Invoke();
        // Lets a frame pass so that the overlay's destruction has taken effect before the check
        // that it no longer exists.
        host.Step();
        Assert.Equal(waitForClose, watched);
        Assert.False(overlay);
    }

    /// <summary>The panel stands whole inside the window at every shape (a wide or a narrow window once cut it).</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(400, 900)]
    public void ThePanel_IsInsideTheWindow(int width, int height)
    {
        host.Resize(width, height);
        var overlay = DesktopRewardedVideoOverlay.Show(_ => { });
        host.Step();
        var panel = overlay.GetComponentsInChildren<Engine.UI.RectTransform>(true).Single(r => r.gameObject.Name == "Panel");
        foreach (var c in panel.GetWorldCorners())
        {
            // Half a pixel of tolerance on each side absorbs rounding in the layout.
            Assert.InRange(c.X, -0.5f, width + 0.5f);
            Assert.InRange(c.Y, -0.5f, height + 0.5f);
        }
    }

    /// <summary>An unattended run once sat on the overlay for ever: the built-in player waits it out and takes the reward.</summary>
    [Fact]
    public void TheBuiltInPlayersHand_WaitsTheVideoOut_AndClosesItRewarded()
    {
        var hand = VTLAutoPopupHand.Open();
        bool? watched = null;
        var overlay = DesktopRewardedVideoOverlay.Show(w => watched = w);
        Assert.Same(overlay, DesktopRewardedVideoOverlay.Showing);
        // Stops half a second before the video's end, when the hand must not have answered yet.
        host.StepSeconds(DesktopRewardedVideoOverlay.VideoSeconds - 0.5);
        Assert.Null(watched);
        // Covers the last half second, the hand's thinking frames and two spare ones, counted at
        // 60 frames a second.
        host.StepSeconds(0.5 + (VTLAutoPopupHand.ThinkFrames + 2) / 60.0);
        Assert.True(watched);
        Assert.Equal(1, hand.Answers);
        Assert.Null(DesktopRewardedVideoOverlay.Showing);
    }
}
