/*
 * Plays whole runs of the cross-promotion manager and its trays against a local server, and checks
 * the cache folder, the request log, the tracker events and the opened store pages. In the first
 * class InitializeAsync prepares a server and a world, Start plays one game start, and End saves
 * and destroys that run's manager. What passes from run to run is the saved storage and the data
 * folder, so many tests call End(Start()) to have a cached configuration before the run they
 * examine. Animations and the click lock move on when a test steps the host or the timer manager.
 * The second class needs no server and checks the trays' arithmetic and shape rule.
 */
using System.Numerics;
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Services.Server;
using Vantorel.UI;

namespace Vantorel.Tests.Services;

/// <summary>
/// The cross-promotion manager against our services server on 127.0.0.1 and a data folder of its own: the cached
/// configuration and its MD5, the answers 204 / empty / malformed, the seen history, the date windows, the spots'
/// assignment, the click lock and the endpoint's placeholders.
/// </summary>
public sealed class CrossPromoManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Carries all three placeholders, so one request shows how each is filled: the validation id
    /// of the cached configuration, the global id and the tray image size. It names no host, yet
    /// its requests are expected at the test server.
    /// </summary>
    private const string Endpoint = "/xpromo/v1/config?validationId=[configValidationId]&qfGlobalId=[qfGlobalId]&tray=[trayImageSize]";
    private ServicesHarness services = null!;
    private TestWorld world = null!;
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so the runs inside one test share
    /// this storage while separate tests do not.
    /// </summary>
    private readonly QRXDictionaryStorage saved = new();

    /// <summary>
    /// The server has to be up first, because the world is built around a connection to it.
    /// </summary>
    public async Task InitializeAsync()
    {
        services = await ServicesHarness.StartAsync();
        var connection = services.Connection();
        world = NewWorld(connection);
    }

    /// <summary>
    /// The connection is static and is set through the first manager's callback; null gives a game
    /// without a services connection. Passing the folder of an earlier world lets the new one find
    /// the files cached there.
    /// </summary>
    private TestWorld NewWorld(QRXServicesConnection? connection, string? folder = null)
        => TestWorld.Create().WithFrameTime(1.0 / 60).WithDataFolder(folder)
            .WithManager<QRXThreadManager>(_ => QRXServicesConnection.Current = connection)
            .WithManager<QRXNetworkingManager>().WithManager<QRXTimerManager>().Build();

    /// <summary>
    /// The world goes before the server, so that its managers are not left running against a server
    /// that has stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        world.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>
    /// The three paths are worked out from the current world on each use, so they stay right when a
    /// test replaces the world.
    /// </summary>
    private string XPromoFolder => Path.Combine(world.DataFolder, HNZCrossPromoManager.FOLDER);
    private string ConfigFile => Path.Combine(XPromoFolder, HNZCrossPromoManager.CONFIG_FILE);
    private string ImagesFolder => Path.Combine(XPromoFolder, HNZCrossPromoManager.IMAGES_FOLDER);
    /// <summary>
    /// Counts all configuration requests logged so far. A test takes the number before a step and
    /// compares it afterwards.
    /// </summary>
    private int ConfigRequests => services.Server.RequestsTo(ServicesEndpoint.CrossPromoConfig).Count();

    /// <summary>A manager started as the game starts it: the saved state, then Initialize, the ad parameters and the advertising id.</summary>
    private HNZCrossPromoManager Start(string endpoint = Endpoint, bool trayResults = true, bool awaitAnswer = true)
    {
        var manager = new GameObject("CrossPromo").AddComponent<HNZCrossPromoManager>();
        manager.LoadMyData(saved);
        bool answered = false;
        // Subscribed before anything can set off the request, so the answer cannot be handled
        // unnoticed.
        manager.configAnswerHandled.Subscribe(() => answered = true);
        QRXAdParamsProvider.ResetInstance(); // this run's parameters
        manager.Initialize("warehouse-id");
        QRXAdParamsProvider.instance.SetAdParams(new Dictionary<string, string>
        {
            [HNZCrossPromoManager.ADPARAM_ENDPOINT] = endpoint,
            [HNZCrossPromoManager.ADPARAM_TRAY_RESULTS] = trayResults ? "true" : "false",
        });
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("advertising-id", true, null);
        // An empty endpoint sends no request, so waiting for its answer would never succeed.
        // Callers without a connection pass awaitAnswer as false for the same reason.
        if (awaitAnswer && endpoint.Length > 0) ServicesHarness.Pump(world, () => answered);
        // Waits even when no answer was expected, so a test looks at an images folder that has
        // settled.
        AwaitImages(manager);
        return manager;
    }

    /// <summary>
    /// Needs a manager that has been initialized, because the image cache is null until it is made.
    /// The callback sets the flag and Pump runs the world until it sees it.
    /// </summary>
    private void AwaitImages(HNZCrossPromoManager manager)
    {
        bool done = false;
        manager.crossPromoImageCache!.WaitForAllDownloadsToComplete(() => done = true);
        ServicesHarness.Pump(world, () => done);
        // Two more frames let work that follows the last download run before the test asserts
        // anything.
        world.Host.StepFrames(2);
    }

    /// <summary>The end of a run: the manager saved and its object gone; the next start reads what it saved.</summary>
    private void End(HNZCrossPromoManager manager)
    {
        // Saving comes first because the manager is gone after the next line. The immediate
        // destroy matters too: the next Start must not meet the old object.
        manager.SaveMyData(saved);
        EngineObject.DestroyImmediate(manager.gameObject);
    }

    /// <summary>
    /// Asks for the configuration again within the same run and returns once the answer has been
    /// handled. It uses a flag of its own, because the one from Start is already set, and it does
    /// not wait for images.
    /// </summary>
    private void AnswerAgain(HNZCrossPromoManager manager)
    {
        bool answered = false;
        manager.configAnswerHandled.Subscribe(() => answered = true);
        manager.DownloadCacheNextCpxConfig();
        ServicesHarness.Pump(world, () => answered);
    }

    /// <summary>
    /// Four starts in a row: the first fills the cache, the second shows the burst from it, the
    /// third runs with an empty endpoint, and the fourth finds everything cleared.
    /// </summary>
    [Fact]
    public void ASync_CachesTheConfigurationByteForByte_WithItsMd5_AndTheNextStartShowsItsBurst_AfterAnEmptyEndpointNothingIsLeft()
    {
        var first = Start();
        // The sample document contains the server's address, so the expected text has to be built
        // from this server's base URL.
        Assert.Equal(CrossPromoSamples.Document(services.Server.BaseUrl), File.ReadAllText(ConfigFile));
        Assert.Equal(QRXUtil.CalcMD5FromFile(ConfigFile), first.qfCrossPromoConfigMD5);
        Assert.Matches("^[0-9a-f]{32}$", first.qfCrossPromoConfigMD5);
        Assert.False(first.cpxBurstConfigured); // the first run had no cached file
        Assert.Equal(6, first.trayPromos.Count);
        var query = services.Server.RequestsTo(ServicesEndpoint.CrossPromoConfig).Single();
        // Nothing is cached on the first run, so the validation id is sent as an empty value and
        // not left out, unlike the global id below.
        Assert.Equal("", query.QueryValue("validationId"));
        Assert.Null(query.QueryValue("qfGlobalId")); // no global id: the pair is left out
        Assert.Equal("192x192", query.QueryValue("tray"));
        Assert.NotNull(query.Header("ApplicationToken"));
        End(first);

        var second = Start();
        Assert.True(second.cpxBurstConfigured);
        // Bursts come from the file cached by an earlier run, which is why this one appears now
        // and not in the run that downloaded it.
        Assert.Equal("burst-lumen-garden", Assert.Single(second.activeGetX).id);
        // The id read from the cached document now goes out with the request, which lets the
        // server answer 204 when nothing has changed.
        Assert.Equal(CrossPromoSamples.ValidationId, services.Server.RequestsTo(ServicesEndpoint.CrossPromoConfig).Last().QueryValue("validationId"));
        // Puts an entry in the seen history; otherwise the empty history asserted after the last
        // start would prove nothing.
        second.MarkGetXPromoAsSeen(second.activeGetX[0]);
        Assert.NotEmpty(Directory.GetFiles(ImagesFolder));
        End(second);

        // A run whose endpoint is empty: the next start deletes the configuration, the images and the seen history.
        var off = Start(endpoint: "");
        End(off);
        // Taken before the last start, so equal counts at the end show that this start sent no
        // request.
        int requests = ConfigRequests;
        var after = Start(endpoint: "");
        Assert.False(File.Exists(ConfigFile));
        Assert.Empty(Directory.GetFiles(ImagesFolder));
        Assert.Empty(after.seenGetXOrdered);
        Assert.False(after.cpxBurstConfigured);
        Assert.Equal(requests, ConfigRequests);
    }

    /// <summary>
    /// Runs once online to fill the cache, then builds a second world on the same folder with no
    /// connection.
    /// </summary>
    [Fact]
    public void WithoutAServicesConnection_NothingIsSent_AndWhatAnEarlierRunCachedIsDeleted()
    {
        End(Start());
        // Guards the later assertion: the file must exist here for its absence to mean that the
        // offline start deleted it.
        Assert.True(File.Exists(ConfigFile));
        services.Server.ClearRequests();
        // Read before the world is disposed and handed to the next one, which is how the cached
        // files reach the offline run.
        string folder = world.DataFolder;
        world.Dispose();
        world = NewWorld(null, folder);
        var offline = Start(awaitAnswer: false);
        // Gives a request that should not be sent ten frames in which to show up.
        world.Host.StepFrames(10);
        Assert.Empty(services.Server.Requests);
        Assert.False(File.Exists(ConfigFile));
        Assert.Empty(Directory.GetFiles(ImagesFolder));
        Assert.False(offline.cpxBurstConfigured);
    }

    [Fact]
    public void AConfigurationEditedOnDisk_IsNotRead()
    {
        End(Start());
        // A trailing space leaves the JSON valid but changes the file's MD5, so it is the checksum
        // and not the parser that turns the file down.
        File.AppendAllText(ConfigFile, " ");
        services.Server.CrossPromoDocument = _ => ""; // keep the edited file: the next answer is an empty body
        var next = Start();
        Assert.False(next.cpxBurstConfigured);
        Assert.Empty(next.activeGetX);
        Assert.True(File.Exists(ConfigFile)); // ignored, not deleted
    }

    /// <summary>
    /// Sends the three answers one after another to the same manager, resetting by hand what each
    /// could change so that the effect of each can be told apart.
    /// </summary>
    [Fact]
    public void Answers204EmptyAndMalformed_EachBehaveAsTheyShould()
    {
        End(Start());
        var manager = Start(); // its request named the cached configuration: 204
        // A 204 counts as a successful sync, although it brings no document.
        Assert.NotNull(manager.lastSuccessfulSync);
        string cached = File.ReadAllText(ConfigFile);
        Assert.Single(manager.activeGetX);
        Assert.Equal(6, manager.trayPromos.Count); // rebuilt from the cached file

        // An empty body: no success time, no rebuild, no image clean-up.
        string stray = Path.Combine(ImagesFolder, new string('a', 32) + ".png");
        // No promo in the configuration refers to this one-byte file, so whether it survives tells
        // if the image clean-up ran.
        File.WriteAllBytes(stray, new byte[] { 1 });
        // The time and the tray list are cleared so that the next answer would show itself by
        // filling either of them again.
        manager.lastSuccessfulSync = null;
        manager.trayPromos.Clear();
        services.Server.CrossPromoDocument = _ => "";
        AnswerAgain(manager);
        Assert.Null(manager.lastSuccessfulSync);
        Assert.Empty(manager.trayPromos);
        Assert.True(File.Exists(stray));

        // A malformed body: the cached file and the bursts stay, the spots are rebuilt, unused images go.
        services.Server.CrossPromoDocument = null;
        // The override was dropped on the line before, so the fault alone decides the body that is
        // sent.
        services.Server.Faults.Set(ServicesEndpoint.CrossPromoConfig, FaultKind.Garbage);
        AnswerAgain(manager);
        Assert.Equal(cached, File.ReadAllText(ConfigFile));
        Assert.Single(manager.activeGetX);
        // The list was still empty after the empty body, so six entries mean that this answer
        // rebuilt it from the cached file.
        Assert.Equal(6, manager.trayPromos.Count);
        Assert.False(File.Exists(stray));
        // Still null from the reset above: a malformed answer does not count as a success.
        Assert.Null(manager.lastSuccessfulSync);
    }

    /// <summary>
    /// The burst on show comes from the cached file, while the answer arrives later in the run. A
    /// burst that differs in the answer is withdrawn at once, and its new version waits in the
    /// cache for the next start.
    /// </summary>
    [Fact]
    public void ABurstThatChangesOrGoes_StopsShowingInTheSameRun_ANewOneOnlyAtTheNextStart()
    {
        End(Start());
        var manager = Start();
        Assert.Single(manager.activeGetX);
        // Two edits: a new validation id marks the document as a different one, and the changed
        // description makes the burst differ from the one on show.
        string changed = CrossPromoSamples.Document(services.Server.BaseUrl)
            .Replace("\"validationId\": \"" + CrossPromoSamples.ValidationId + "\"", "\"validationId\": \"changed\"")
            .Replace("Grow a garden", "Plant a garden");
        services.Server.CrossPromoDocument = _ => changed;
        AnswerAgain(manager);
        Assert.Empty(manager.activeGetX);
        End(manager);
        // The new text can only have come through the cache file written during the run that has
        // just ended.
        Assert.Equal("Plant a garden of light, one glowing seed at a time.", Assert.Single(Start().activeGetX).descriptionText);
    }

    /// <summary>
    /// Ids seen-0 to seen-30 make 31 entries, one over the limit, so seen-0 drops out and seen-1
    /// becomes the oldest.
    /// </summary>
    [Fact]
    public void TheSeenHistory_KeepsTheNewest30_AndComesBackFromTheSave()
    {
        End(Start());
        var manager = Start();
        var burst = manager.activeGetX[0];
        for (int i = 0; i < 31; i++)
        {
            // The history keeps ids, so one burst object under changing ids stands for 31
            // different bursts.
            burst.id = "seen-" + i;
            manager.MarkGetXPromoAsSeen(burst);
        }
        Assert.Equal(30, manager.seenGetXOrdered.Count);
        Assert.Equal("seen-1", manager.seenGetXOrdered[0]);
        manager.SaveMyData(saved);
        // Each id is followed by the separator U+0002, the last one too, so the saved string ends
        // with it.
        Assert.Equal(string.Concat(Enumerable.Range(1, 30).Select(i => "seen-" + i + "\u0002")), saved.GetString(HNZCrossPromoManager.KEY_SEEN, ""));
        // This manager is never initialized: LoadMyData alone brings the list back, in the same
        // order.
        var reloaded = new GameObject("Again").AddComponent<HNZCrossPromoManager>();
        reloaded.LoadMyData(saved);
        Assert.Equal(manager.seenGetXOrdered, reloaded.seenGetXOrdered);
    }

    /// <summary>
    /// The number picks the date in the test: -1 and 2 lie one second outside the window, 0 and 1
    /// are its two edges. The text is the message shown if the case fails.
    /// </summary>
    public static TheoryData<string, int, bool> WindowEdges => new()
    {
        { "a second before the start", -1, false },
        { "the start", 0, true },
        { "the end", 1, true },
        { "a second after the end", 2, false },
    };

    [Theory]
    [MemberData(nameof(WindowEdges))]
    public void ABurstShows_FromItsStartToItsEnd_BothIncluded_OncePerId(string moment, int which, bool shows)
    {
        End(Start());
        var manager = Start();
        var burst = manager.activeGetX[0];
        var date = which switch
        {
            -1 => burst.dateStart.AddSeconds(-1),
            0 => burst.dateStart,
            1 => burst.dateEnd,
            _ => burst.dateEnd.AddSeconds(1),
        };
        // Compared inside Assert.True because that overload takes a message, which names the
        // failing edge.
        Assert.True(manager.ShouldGetXPromoBeDisplayed(burst, date) == shows, moment);
        // Outside the window the burst is refused anyway, so the check on the seen history below
        // would prove nothing there.
        if (!shows) return;
        manager.MarkGetXPromoAsSeen(burst);
        Assert.False(manager.ShouldGetXPromoBeDisplayed(burst, date));
    }

    /// <summary>
    /// Follows one burst from display to store page: the display raises the impression and its
    /// tracker and marks the burst as seen, and the second button raises the click tracker and
    /// opens the page.
    /// </summary>
    [Fact]
    public void ShowingABurst_RaisesItsImpressionAndTracker_AndAcceptingOpensItsStorePage()
    {
        End(Start());
        var manager = Start();
        var trackers = new List<string>();
        manager.trackerRequested += trackers.Add;
        // The helper component collects the message boxes the game shows, so the test can read the
        // burst's box and press its buttons.
        var shown = new GameObject("UI").AddComponent<Vantorel.Tests.GameShell.NotificationPromptTests.MessageBoxUI>().boxes;
        HNZCrossPromoGetXData? impression = null;
        manager.burstImpression.Subscribe(b => impression = b);
        // The date must lie within the sample burst's window, since a date outside it would be
        // refused as in the window test.
        Assert.True(manager.DisplayBurstPromotionForDate(new DateTime(2027, 1, 2)));
        var box = Assert.Single(shown);
        Assert.Equal("Lumen Garden", box.headerText.Resolve());
        Assert.NotNull(box.iconTexture);
        Assert.Equal("burst-lumen-garden", impression!.id);
        Assert.EndsWith("/xpromo/v1/track/burst-impression/lumen-garden", Assert.Single(trackers));
        Assert.False(manager.DisplayBurstPromotionForDate(new DateTime(2027, 1, 2))); // seen

        // The second button is the one that accepts. Its click tracker is read as the last entry
        // because the impression tracker is already in the list.
        box.button2Action!.Invoke();
        Assert.EndsWith("/xpromo/v1/track/burst-click/lumen-garden", trackers[^1]);
        Assert.EndsWith("/xpromo/v1/apps/lumen-garden", Assert.Single(world.Runtime.Application.OpenedUrls));
    }

    /// <summary>
    /// Tray tags and results tags are dealt with separately: the tray must not show a promo twice,
    /// while the results tags follow the order of the apps in the document.
    /// </summary>
    [Fact]
    public void TrayTagsNeverShareASpot_ExtraTagsStayEmpty_AndTheResultsTagsTakeDistinctSpotsInOrder()
    {
        var manager = Start();
        var tray = manager.crossPromoAdTags.Where(t => !HNZCrossPromoManager.IsPlacementForResults(t)).ToList();
        Assert.All(tray, t => Assert.True(manager.IsCrossPromoAdReady(t)));
        // As many different promos as tags means that no two tags share one.
        Assert.Equal(tray.Count, tray.Select(t => manager.qfxAssignedPromos[t]).Distinct().Count());
        // The sample holds six tray promos, so a seventh tag gets none. It must still be usable:
        // it reports not ready and gives a plain white image and an empty text.
        manager.AssignQfxAdForTag("tray-7");
        Assert.False(manager.IsCrossPromoAdReady("tray-7"));
        Assert.Same(Texture2D.whiteTexture, manager.GetCrossPromoSpotImage("tray-7"));
        Assert.Equal("", manager.GetCrossPromoButtonText("tray-7"));

        var results = manager.crossPromoAdTags.Where(HNZCrossPromoManager.IsPlacementForResults).ToList();
        // Compared as sequences, so a wrong order fails as well as a wrong or repeated app.
        Assert.Equal(CrossPromoSamples.Apps.Select(a => a.Title), results.Select(manager.GetCrossPromoButtonText));
        // With true the parameters are those of the results spots, which is why tray-1 is missing
        // from the keys.
        var parameters = manager.GetCrossPromoTrayAnalyticParameters(true);
        Assert.Equal("LumenGarden", parameters["results-spot-1"]);
        // No results tray has been opened in this test; once one opens with its bounce the value
        // is Bounce.
        Assert.Equal("None", parameters["cp_animation"]);
        Assert.DoesNotContain("tray-1", parameters.Keys);
    }

    /// <summary>
    /// The lock covers every tag, not just the one clicked: tray-1 also blocks tray-2.
    /// </summary>
    [Fact]
    public void ASecondClickWithinThreeSeconds_IsIgnored_AndAPauseClearsTheLock()
    {
        var manager = Start();
        var clicks = new List<string>();
        manager.promoSpotClicked.Subscribe((tag, _, _) => clicks.Add(tag));
        manager.CrossPromoAdClick("tray-1");
        manager.CrossPromoAdClick("tray-2");
        Assert.Equal(new[] { "tray-1" }, clicks);
        // The timers are advanced directly, so the sums are exact: 2.9 s is still inside the three
        // seconds, and the further 0.2 s below brings it to 3.1 s.
        QRXTimerManager.instance!.DoUpdate(new QRXTimeVals(2.9f, 2.9f));
        manager.CrossPromoAdClick("tray-2");
        Assert.Equal(new[] { "tray-1" }, clicks);
        QRXTimerManager.instance!.DoUpdate(new QRXTimeVals(0.2f, 0.2f));
        // This click is accepted and starts a new lock. No time passes before the click on tray-3,
        // so it must be the pause that lets that one through.
        manager.CrossPromoAdClick("tray-2");
        world.Host.Pause(true);
        world.Host.Pause(false);
        manager.CrossPromoAdClick("tray-3");
        Assert.Equal(new[] { "tray-1", "tray-2", "tray-3" }, clicks);
        Assert.All(world.Runtime.Application.OpenedUrls, url => Assert.Contains("/xpromo/v1/apps/", url));
    }

    /// <summary>
    /// Calls the replacement directly, so the manager needs neither Initialize nor a server answer
    /// here.
    /// </summary>
    [Fact]
    public void ThePlaceholders_AreFilled_TheGlobalIdPairGoesWhenThereIsNone_AndSizesRoundHalvesToEven()
    {
        var manager = new GameObject("CrossPromo").AddComponent<HNZCrossPromoManager>();
        // Both sides end in a half: 10.5 becomes 10 and 11.5 becomes 12, each going to the even
        // neighbour.
        manager.phoneTrayImageSize = new Vector2(10.5f, 11.5f);
        QRXAdParamsProvider.instance.qfxId = "";
        // Without a global id the whole pair goes together with one ampersand, so a=1 is followed
        // directly by t= and no empty parameter remains.
        Assert.Equal("x?a=1&t=10x12&v=v1", manager.ReplaceEndpointQueryParameters("x?a=1&qfGlobalId=[qfGlobalId]&t=[trayImageSize]&v=[configValidationId]", "v1"));
        // A placeholder that is not written as a qfGlobalId= pair is left as it stands when there
        // is no id.
        Assert.Equal("x?[qfGlobalId]", manager.ReplaceEndpointQueryParameters("x?[qfGlobalId]", ""));
        QRXAdParamsProvider.instance.qfxId = "global";
        Assert.Equal("x?a=1&qfGlobalId=global", manager.ReplaceEndpointQueryParameters("x?a=1&qfGlobalId=[qfGlobalId]", ""));
        Assert.Equal("2x4", HNZCrossPromoManager.SizeText(new Vector2(2.5f, 3.5f)));
    }

    /// <summary>
    /// Takes the tray through two openings with a detach between them, since both the impression
    /// flags and the opening event count per opening.
    /// </summary>
    [Fact]
    public void TheResultsTray_OpensWithTheBounce_BlockingInputUntilItEnds_AndCountsEachButtonsImpressionOncePerOpening()
    {
        var manager = Start();
        var trackers = new List<string>();
        manager.trackerRequested += trackers.Add;
        var opened = new List<IReadOnlyDictionary<string, string>>();
        manager.resultsTrayImpressions.Subscribe(opened.Add);
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(2048f, 2732f));
        var root = UIObjects.CreateRect("TrayRoot", canvas.rectTransform);
        root.Stretch();
        var tray = root.gameObject.AddComponent<HNZCrossPromoResultScreenTray>();
        // The prefab is a function that builds the strip under the parent it is given, so it must
        // be set before the setup call that uses it.
        tray.scrollingTrayPhonePortraitPrefab = parent => CrossPromoTrayTemplates.ResultsStrip(parent, "spot-");
        tray.SetupCrossPromoResultsTray(1.78f, isTablet: false);
        Assert.True(tray.IsResultScreenTrayReady());
        Assert.Equal(CrossPromoTrayTemplates.TrayHeight, tray.GetResultsTrayHeight(true));
        var strip = tray.crossPromoTray!;
        Assert.Equal("results-spot-1", strip.crossPromoButtons[0].crossPromoTag);

        tray.OpenCrossPromoTray(); // not attached: nothing
        Assert.False(strip.IsTrayOpen());
        tray.AttachCrossPromoTray();
        tray.OpenCrossPromoTray();
        // One frame is enough for the bounce to have begun, while input is still blocked; the two
        // seconds below take it past its end.
        world.Host.StepFrames(1);
        Assert.True(strip.inputBlocker!.ActiveSelf);
        Assert.Equal("Bounce", Assert.Single(opened)["cp_animation"]);
        world.Host.StepSeconds(2);
        Assert.False(strip.inputBlocker.ActiveSelf);
        // The list collects every tracker, so the results impressions are filtered out by a part
        // of their address.
        var seen = trackers.Where(t => t.Contains("results-impression", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(seen);
        Assert.Equal(seen.Distinct().Count(), seen.Count);

        strip.OnScroll(new Vector2(0.5f, 0f)); // nothing new counts again in this opening
        Assert.Equal(seen.Count, trackers.Count(t => t.Contains("results-impression", StringComparison.Ordinal)));
        Assert.False(tray.AttemptTriggerPromoImpression(10)); // the eleventh button never counts

        // The second button belongs to the second app. A single opened page also shows that the
        // click handler is not attached twice.
        strip.crossPromoButtons[1].button!.onClick.Invoke();
        Assert.EndsWith("/xpromo/v1/apps/tide-rally", Assert.Single(world.Runtime.Application.OpenedUrls)); // one click, one page

        tray.DetachCrossPromoTray();
        Assert.False(strip.IsTrayOpen());
        tray.AttachCrossPromoTray();
        tray.OpenCrossPromoTray(); // a new opening: the flags start clear
        world.Host.StepSeconds(2);
        // The same buttons are in view as before, so a second opening exactly doubles the count.
        Assert.Equal(2 * seen.Count, trackers.Count(t => t.Contains("results-impression", StringComparison.Ordinal)));
        Assert.Equal(2, opened.Count);
    }

    /// <summary>The apps tray under a 2048-wide canvas: six cards 400 wide, 40 apart, 48 in: four in view.</summary>
    private static HNZCrossPromoTrayController AppsTray(bool closeOutside)
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(2048f, 2732f));
        // One layout object is passed for both arguments, and Strip below relies on the tray then
        // holding a single instanced layout.
        var layout = new QRXLayout();
        return CrossPromoTrayTemplates.AddTray(canvas.rectTransform, layout, layout, closeOutside);
    }

    private static HNZCrossPromoTrayScrollingElement Strip(HNZCrossPromoTrayController tray)
        => Assert.IsType<HNZCrossPromoTrayScrollingElement>(Assert.Single(tray.instancedLayouts));

    /// <summary>
    /// Turns three flags into one word. The tray keeps opened set while it closes and sets it only
    /// when the opening has ended; a mix that fits no phase, such as opened and tweening without
    /// trayClosing, gives a question mark and fails the comparison.
    /// </summary>
    private static string State(HNZCrossPromoTrayElements set)
        => (set.opened, set.tweening, set.trayClosing) switch
        {
            (false, false, _) => "closed",
            (false, true, false) => "opening",
            (true, false, _) => "opened",
            (true, true, true) => "closing",
            _ => "?",
        };

    /// <summary>
    /// The number of high-priority promos raises the limit above its minimum of five, but six
    /// buttons are all there are, so 7 still gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5)] // at least five show
    [InlineData(7, 6)] // more high-priority spots than buttons: all six
    public void TheAppsTray_ShowsUpToItsLimit_SlidesItsRowOnce_AndCountsEachAppOncePerOpening(int highPriority, int shown)
    {
        var manager = Start();
        manager.numHighPriorityPromos = highPriority;
        var trackers = new List<string>();
        manager.trackerRequested += trackers.Add;
        var opened = new List<IReadOnlyDictionary<string, string>>();
        manager.trayImpression.Subscribe(opened.Add);
        var tray = AppsTray(closeOutside: false);
        var strip = Strip(tray);
        Assert.True(tray.IsTrayReady());
        // The tray is ready already, so registering must run the callback before it returns.
        bool ranAtOnce = false;
        tray.RegisterCallbackForWhenTrayIsReady(() => ranAtOnce = true);
        Assert.True(ranAtOnce);
        Assert.True(tray.IsTrayClosed());
        Assert.False(strip.trayContentContainer!.ActiveSelf);

        tray.ToggleTrayVisible();
        Assert.Equal(shown, strip.activeCrossPromoButtons.Count);
        Assert.Equal(strip.crossPromoButtons.Take(shown), strip.activeCrossPromoButtons);
        Assert.All(strip.crossPromoButtons.Skip(shown), b => Assert.False(b.gameObject.ActiveSelf));
        Assert.Equal(2, strip.pips.Count); // four in view of five or six
        // Half a second ends the opening but not the slide of the row, which is why the next lines
        // find it still running.
        world.Host.StepSeconds(0.5);
        Assert.Equal("opened", State(strip));
        Assert.Single(opened);
        Assert.True(strip.isAutoScrolling);
        Assert.DoesNotContain(trackers, t => t.Contains("tray-impression", StringComparison.Ordinal)); // none until the slide ends
        world.Host.StepSeconds(1.2);
        Assert.True(strip.hasAutoScrolled);
        var seen = trackers.Where(t => t.Contains("tray-impression", StringComparison.Ordinal)).ToList();
        Assert.Equal(seen.Distinct().Count(), seen.Count);
        // At least one app lies beyond the view when the slide ends, hence the upper bound of one
        // less than the number shown.
        Assert.InRange(seen.Count, 1, shown - 1); // the apps in view, not the ones beyond

        var content = strip.scrollingContent!;
        // Moves the row by hand to its far end, which is the row's width less the visible width,
        // to the left. OnScroll is then told position 1 to match.
        content.anchoredPosition = new Vector2(-(content.rect.Width - ((RectTransform)strip.trayContentContainer.transform).rect.Width), 0f);
        strip.OnScroll(new Vector2(1f, 0f)); // scrolled to the end: the rest come into view, the last pip lights
        var all = trackers.Where(t => t.Contains("tray-impression", StringComparison.Ordinal)).ToList();
        Assert.Equal(shown, all.Distinct().Count());
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(strip.pipOnColor, strip.pips[^1].color);
        Assert.Equal(strip.pipOffColor, strip.pips[0].color);

        tray.ToggleTrayVisible();
        world.Host.StepSeconds(0.5);
        Assert.True(tray.IsTrayClosed());
        tray.ToggleTrayVisible(); // a new opening counts again; the slide does not come back
        world.Host.StepSeconds(0.5);
        Assert.False(strip.isAutoScrolling);
        Assert.Equal(2, opened.Count);
        Assert.True(trackers.Count(t => t.Contains("tray-impression", StringComparison.Ordinal)) > all.Count);
    }

    /// <summary>
    /// The first half turns the tray round in mid-opening; the second half drags the row during its
    /// slide.
    /// </summary>
    [Fact]
    public void TheAppsTray_ToggledTwiceQuickly_GoesBackFromWhereItWas_AndADragEndsTheSlideAndIsReportedOncePerOpening()
    {
        var manager = Start();
        int scrolled = 0;
        manager.trayScrolled.Subscribe(() => scrolled++);
        var toggles = new List<bool>();
        var tray = AppsTray(closeOutside: false);
        tray.onCrossPromoTrayToggled.Subscribe(toggles.Add);
        int closedCalls = 0;
        tray.RegisterCallbackForWhenTrayIsClosed(() => closedCalls++);
        var strip = Strip(tray);
        var root = strip.trayRootContainer!;

        tray.ToggleTrayVisible();
        world.Host.StepSeconds(0.1);
        Assert.Equal("opening", State(strip));
        float reached = root.anchoredPosition.Y;
        // The tray rises as it opens. The margin of one unit at either end makes sure it was
        // really caught on the way.
        Assert.InRange(reached, strip.closedPosition.Y + 1f, strip.openedPosition.Y - 1f);
        tray.ToggleTrayVisible();
        Assert.Equal("closing", State(strip));
        Assert.True(tray.IsTrayClosed()); // a closing tray counts as closed
        world.Host.StepFrames(1);
        Assert.True(root.anchoredPosition.Y <= reached, "the close starts where the opening had reached");
        world.Host.StepSeconds(0.5);
        Assert.Equal("closed", State(strip));
        // The event passes true for a close, so the opening comes first as false.
        Assert.Equal(new[] { false, true }, toggles);
        Assert.Equal(1, closedCalls);

        tray.ToggleTrayVisible();
        world.Host.StepSeconds(0.4);
        Assert.True(strip.isAutoScrolling);
        // Makes the scroll count as the player's drag; the slide moves the row by itself and must
        // not be reported as one.
        strip.pointerHeldOnTray = () => true;
        strip.OnScroll(new Vector2(0.2f, 0f));
        Assert.False(strip.isAutoScrolling);
        Assert.True(strip.hasAutoScrolled);
        Assert.Equal(Vector2.Zero, strip.scrollingContent!.anchoredPosition); // ended at its end
        // A second scroll in the same opening must not raise the count again.
        strip.OnScroll(new Vector2(0.4f, 0f));
        Assert.Equal(1, scrolled);
        Assert.True(strip.holdsFrameRate);
        world.Host.StepSeconds(0.3);
        Assert.False(strip.holdsFrameRate); // let go 0.2 s after the last scroll
        // Closing and opening clears the once-per-opening flag, so the next drag is reported
        // again.
        tray.ToggleTrayVisible();
        world.Host.StepSeconds(0.5);
        tray.ToggleTrayVisible();
        world.Host.StepSeconds(0.5);
        strip.OnScroll(new Vector2(0.5f, 0f));
        Assert.Equal(2, scrolled); // once more in the next opening
    }

    /// <summary>
    /// The columns say whether the tray closes on outside touches, whether the press and then the
    /// release are on the tray, and whether it should close.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]  // a touch outside folds it away
    [InlineData(true, true, false, false)]  // started on the tray, ended outside: it stays
    [InlineData(false, false, false, false)] // the game's tray ignores touches outside
    [InlineData(true, true, true, false)]   // a touch on the tray
    public void ATouchOutsideTheAppsTray_FoldsItAway_OnlyWhenAskedAndStartedOutside(bool closeOutside, bool downOnTray, bool upOnTray, bool closes)
    {
        Start();
        var tray = AppsTray(closeOutside);
        var strip = Strip(tray);
        tray.ToggleTrayVisible();
        world.Host.StepSeconds(1.5);
        var toggles = new List<bool>();
        // Subscribed after the opening, so the list holds what the touch caused and nothing else.
        tray.onCrossPromoTrayToggled.Subscribe(toggles.Add);
        var on = strip.trayContentRect!.WorldRect.Center;
        // Same x as the tray's centre but at height 2000; the assertions below confirm that one
        // point is on the tray and the other off it.
        var off = new Vector2(on.X, 2000f);
        Assert.True(strip.IsScreenPointOnTray(on));
        Assert.False(strip.IsScreenPointOnTray(off));
        Assert.True(tray.IsTrayBlockingInput(on));

        world.Host.MouseDown(downOnTray ? on : off);
        world.Host.StepFrames(1);
        // The tray is updated after the press and again after the release, because where the touch
        // started decides the outcome and has to be noticed first.
        tray.DoUpdate(default);
        world.Host.MouseUp(upOnTray ? on : off);
        world.Host.StepFrames(1);
        tray.DoUpdate(default);
        world.Host.StepSeconds(0.5);
        Assert.Equal(closes, tray.IsTrayClosed());
        Assert.Equal(closes ? new[] { true } : Array.Empty<bool>(), toggles);
    }

    /// <summary>
    /// A hidden tray can still be opened, but nobody sees its apps, so no tracker may be raised.
    /// </summary>
    [Fact]
    public void AnAppsTrayOpenedWhileHidden_RaisesNoImpressions_AndWithoutAManagerItNeverBecomesReady()
    {
        var manager = Start();
        var trackers = new List<string>();
        manager.trackerRequested += trackers.Add;
        var tray = AppsTray(closeOutside: false);
        var strip = Strip(tray);
        tray.gameObject.SetActive(false);
        // A duration of 0 opens the tray at once, without stepping any frames.
        strip.ToggleCrossPromoTray(0f);
        Assert.True(strip.opened);
        Assert.Empty(trackers);

        // The manager has to be gone before the second tray is made, because the tray is handed
        // none and looks for it itself.
        EngineObject.DestroyImmediate(manager.gameObject);
        var bare = AppsTray(closeOutside: false);
        Assert.False(bare.IsTrayReady());
        bool ran = false;
        bare.RegisterCallbackForWhenTrayIsReady(() => ran = true);
        Assert.False(ran);
    }
}

/// <summary>The trays' arithmetic and the results tray's screen-shape rule.</summary>
public sealed class CrossPromoTrayTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().Build();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Three buttons fit into 400: 10 + 3 × 100 + 2 × 20 = 350, while a fourth would need 470. Four
    /// buttons therefore need two pips and seven need three; when all fit there are none.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    public void ThePips_ForButtons100WideSpaced20WithPadding10InATray400Wide(int active, int pips)
        => Assert.Equal(pips, HNZCrossPromoPips.Count(100f, 400f, 10f, 20f, active));

    /// <summary>
    /// The expected values follow equal thirds of the scroll: 0.5 falls in the second, 0.7 in the
    /// last, and the very end stays on index 2 and does not run past the three pips.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.7f, 2)]
    [InlineData(1f, 2)]
    public void TheLitPip_WithThreePips(float scroll, int lit) => Assert.Equal(lit, HNZCrossPromoPips.Active(scroll, 3));

    /// <summary>
    /// A phone needs a long screen, so 1.74 is refused and 1.78 accepted, while a tablet gets its
    /// tray even at 1.33.
    /// </summary>
    [Theory]
    [InlineData(1.33f, false, false)]
    [InlineData(1.74f, false, false)]
    [InlineData(1.78f, false, true)]
    [InlineData(1.33f, true, true)]
    public void AResultsTray_IsMadeOnlyForAScreenLongEnough(float aspect, bool tablet, bool made)
    {
        var root = UIObjects.CreateRect("TrayRoot");
        var tray = root.gameObject.AddComponent<HNZCrossPromoResultScreenTray>();
        tray.scrollingTrayPhonePortraitPrefab = parent => CrossPromoTrayTemplates.ResultsStrip(parent, "spot-");
        tray.SetupCrossPromoResultsTray(aspect, tablet);
        Assert.Equal(made, tray.crossPromoTray is not null);
        // What follows concerns a tray that was not made: callers may still ask for its height or
        // attach it, and get neutral answers instead of an exception.
        if (made) return;
        Assert.False(tray.IsResultScreenTrayReady());
        Assert.Equal(0f, tray.GetResultsTrayHeight(true));
        tray.AttachCrossPromoTray();
        Assert.False(tray.trayIsAttached);
        Assert.Equal("None", tray.GetTrayOpenImpressionAnimationType());
    }

    /// <summary>
    /// The flags cover indexes 0 to 9. Indexes outside that range, negative ones included, are
    /// refused without an exception, and no setup is needed first.
    /// </summary>
    [Fact]
    public void EachIndexCountsOncePerOpening_AndNoneFromTheEleventh()
    {
        var tray = UIObjects.CreateRect("TrayRoot").gameObject.AddComponent<HNZCrossPromoResultScreenTray>();
        Assert.True(tray.AttemptTriggerPromoImpression(0));
        Assert.False(tray.AttemptTriggerPromoImpression(0));
        Assert.True(tray.AttemptTriggerPromoImpression(9));
        Assert.False(tray.AttemptTriggerPromoImpression(10));
        Assert.False(tray.AttemptTriggerPromoImpression(-1));
    }
}
