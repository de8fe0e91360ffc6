/*
 * Builds A/B test managers from definitions and follows them through simulated launches. Launch
 * loads a store, places the user, feeds the ad parameters and saves again, so passing the same
 * store to a new manager plays the next start of the same install. A fixed draw replaces the
 * random one and makes placements predictable. Events go to a recording provider that the
 * constructor connects first. The tests cover who gets placed, how an ad parameter or a link
 * collapses a test to one bucket, what is saved and which definitions are rejected.
 */
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Platform;

namespace Vantorel.Tests.Analytics;

/// <summary>A/B tests built from definitions: placement, weighted pick, collapse by ad parameter and by link, saved state, events.</summary>
public sealed class ABTestTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly QRXRecordingAnalyticsProvider recorder = new();
    private readonly VTLAnalyticsManager analytics;

    public ABTestTests()
    {
        PlatformStandIns.ResetAll();
        analytics = new GameObject("Analytics").AddComponent<VTLAnalyticsManager>();
        analytics.providerFactory = () => new[] { recorder };
        analytics.DoFirstUpdate();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A new definition's defaults under a name; <paramref name="edit"/> changes it.</summary>
    private static QRXABTestConfigAsset Definition(string name = "Test", Action<QRXABTestConfigAsset>? edit = null)
    {
        var asset = new QRXABTestConfigAsset { testName = name };
        // Removes the spaces, so "B Bucket" of "Test" becomes "Test_BBucket"; the link test and
        // the bucket column rely on this form.
        foreach (var b in asset.buckets) b.nameForAnalytics = name + "_" + b.name.Replace(" ", "");
        edit?.Invoke(asset);
        return asset;
    }

    /// <summary>
    /// Each call stands for a newly started process: the manager holds no placement until a store
    /// is loaded into it. The draw is the same for all its tests.
    /// </summary>
    private QRXABTestManager Manager(float draw, params QRXABTestConfigAsset[] assets)
    {
        var go = new GameObject("AB" + Guid.NewGuid().ToString("N"));
        var m = go.AddComponent<VTLABTestManager>();
        m.configAssets = assets.ToList();
        m.bucketDraw = () => draw;
        return m;
    }

    /// <summary>
    /// One launch: load the saved state, place, then the ad parameters arrive (none: no value); with
    /// <paramref name="early"/> they are there before the placement.
    /// </summary>
    private static QRXABTestManager Launch(QRXABTestManager m, QRXDictionaryStorage store, bool freshInstall, int? adParam = null, bool early = false)
    {
        m.LoadMyData(store);
        // The provider is shared, so a value from the previous launch could otherwise still be
        // there when this one places its user.
        QRXAdParamsProvider.ResetInstance();
        var values = adParam is { } v ? new Dictionary<string, string> { ["ABTestState"] = v.ToString() } : new Dictionary<string, string>();
        if (early) QRXAdParamsProvider.instance.SetAdParams(values);
        m.DoFirstUpdate();
        m.InitializeTests(freshInstall);
        // Arriving after the placement, a value can change this launch only if its rule collapses
        // immediately; otherwise a matching rule takes effect at the next launch, from the state
        // saved below.
        if (!early) QRXAdParamsProvider.instance.SetAdParams(values);
        m.SaveMyData(store);
        return m;
    }

    /// <summary>
    /// With weights 0.5 and 0.5, a draw of 0.3 falls in the first half and gives bucket 0, and 0.7
    /// gives bucket 1. A draw of exactly 1.0 gives bucket 0, not the last bucket.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(1.0f, 0)]
    [InlineData(0f, 0)]
    public void TheWeightedPick(float draw, int bucket)
    {
        var test = new QRXABTest(new QRXABTest.Config { testName = "T", buckets = { new(0, 0.5f, "A"), new(1, 0.5f, "B") } }) { randomDraw = () => draw };
        Assert.Equal(bucket, test.PickRandomBucketForUser()!.id);
    }

    /// <summary>
    /// Saving records that the placement was made even when the user was left out, so the second
    /// launch of either store changes nothing, whatever freshInstall and the draw say.
    /// </summary>
    [Fact]
    public void NewUserTargeting_PlacesAFreshInstall_NotALaterFirstPlacement_AndNeverAgain()
    {
        var newUsers = Definition(edit: a => a.targetedUserTypes = QRXABTest.UserTypes.New);
        var fresh = new QRXDictionaryStorage();
        var test = Launch(Manager(0.7f, newUsers), fresh, freshInstall: true)["Test"]!;
        Assert.True(test.isUserInTest);
        Assert.Equal("B Bucket", test.GetActiveBucketName());

        var later = new QRXDictionaryStorage();
        Assert.False(Launch(Manager(0.7f, newUsers), later, freshInstall: false)["Test"]!.isUserInTest);
        // The next launch (not a fresh install any more) keeps each placement as it was.
        Assert.True(Launch(Manager(0.1f, newUsers), fresh, freshInstall: false)["Test"]!.userBucket!.id == 1);
        Assert.False(Launch(Manager(0.1f, newUsers), later, freshInstall: true)["Test"]!.isUserInTest);
    }

    [Fact]
    public void APlacementEvent_IsLoggedOncePerTest()
    {
        var store = new QRXDictionaryStorage();
        // "One" logs to the warehouse alone and "Two" to usage and the warehouse, which gives the
        // three expected rows; the second launch finds both placements saved and adds none.
        Launch(Manager(0.3f, Definition("One"), Definition("Two", a => a.selectedAnalyticsServices = QRXABTestConfigAsset.AnalyticsServices.FlurryAndTD)), store, true);
        Launch(Manager(0.3f, Definition("One"), Definition("Two")), store, false);
        var names = recorder.delivered.Select(d => (d.service, d.name ?? "")).ToList();
        Assert.Equal(new[] { (QRXAnalyticsService.Warehouse, "ab_TestName"), (QRXAnalyticsService.Usage, "ab_TestName"), (QRXAnalyticsService.Warehouse, "ab_TestName") }, names);
    }

    /// <summary>
    /// Value 2 matches the rule to bucket 1 and value 1 the rule to bucket 0; 3 and 0 match no rule
    /// and leave the test open.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1, false)] // rule {2 → 1}: at the next placement
    [InlineData(2, true, 1, true)]   // …or at once with collapseImmediately
    [InlineData(1, false, 0, false)]
    [InlineData(3, false, null, false)]
    [InlineData(0, false, null, false)]
    public void AnAdParameterCollapse_UnderTheDefaultRules(int value, bool immediately, int? collapsedTo, bool atOnce)
    {
        var asset = Definition(edit: a => a.testCollapseConfig.ForEach(r => r.collapseImmediately = immediately));
        var store = new QRXDictionaryStorage();
        Launch(Manager(0.3f, asset), store, true); // placed in bucket 0
        var m = Launch(Manager(0.3f, asset), store, false, value);
        var test = m["Test"]!;
        // The target bucket is already known here even when the collapse itself waits, so
        // collapsedBucket and isCollapsed are checked apart.
        Assert.Equal(collapsedTo, test.collapsedBucket?.id);
        Assert.Equal(atOnce, test.isCollapsed);
        var next = Launch(Manager(0.3f, asset), store, false)["Test"]!;
        Assert.Equal(collapsedTo is not null, next.isCollapsed);
        Assert.Equal(collapsedTo ?? 0, next.GetActiveBucket()!.id);
        if (collapsedTo == 1) Assert.Contains(recorder.delivered, d => d.name == "ab_TestNameCollapse");
    }

    [Fact]
    public void AFutureUsersOnlyRule_LeavesAPlacedUser_AndCollapsesANewInstall()
    {
        var asset = Definition(edit: a => a.testCollapseConfig[1].futureUsersOnly = true);
        var placed = new QRXDictionaryStorage();
        Launch(Manager(0.3f, asset), placed, true);
        Launch(Manager(0.3f, asset), placed, false, 2);
        var old = Launch(Manager(0.3f, asset), placed, false)["Test"]!;
        Assert.Equal((false, 0), (old.isCollapsed, old.GetActiveBucket()!.id));

        // With early set, the value is there when the user is first placed, so the rule applies in
        // the same launch without collapseImmediately.
        var fresh = Launch(Manager(0.3f, asset), new QRXDictionaryStorage(), true, 2, early: true)["Test"]!;
        Assert.Equal((true, 1), (fresh.isCollapsed, fresh.GetActiveBucket()!.id));
    }

    [Fact]
    public void ALaunchLinkParkedBeforeLoad_IgnoringCase_CollapsesAUserInTheTest_NotOneOutside()
    {
        var asset = Definition();
        var store = new QRXDictionaryStorage();
        Launch(Manager(0.3f, asset), store, true); // placed in bucket 0
        var m = Manager(0.3f, asset);
        // No state is loaded yet, so the link is held until the tests are initialized. The bucket
        // is given by its analytics name, Test_BBucket, and matches only if case is ignored.
        m.HandleLaunchUrl("AB_TESTNAMECOLLAPSE", "test_bbucket");
        m.LoadMyData(store);
        m.InitializeTests(false);
        Assert.Equal((true, 1, QRXABTest.CollapseSource.LaunchURL), (m["Test"]!.isCollapsed, m["Test"]!.GetActiveBucket()!.id, m["Test"]!.collapseSource));

        // A test for existing users leaves a fresh install outside, and a link cannot bring such a
        // user in.
        var outside = Manager(0.3f, Definition(edit: a => a.targetedUserTypes = QRXABTest.UserTypes.Existing));
        outside.LoadMyData(new QRXDictionaryStorage());
        outside.InitializeTests(true);
        outside.HandleLaunchUrl("abteststate", "B Bucket");
        Assert.Null(outside["Test"]!.collapsedBucket);
    }

    [Fact]
    public void ALinkAfterAnAdParameterCollapse_IsIgnored()
    {
        var asset = Definition(edit: a => a.testCollapseConfig.ForEach(r => r.collapseImmediately = true));
        var store = new QRXDictionaryStorage();
        var m = Launch(Manager(0.3f, asset), store, true, 2);
        Assert.Equal((true, 1), (m["Test"]!.isCollapsed, m["Test"]!.GetActiveBucket()!.id));
        // The link asks for bucket 0, but the test already collapsed to bucket 1 in Launch, and
        // the first collapse stands.
        m.HandleLaunchUrl("ab_TestNameCollapse", "A Bucket");
        Assert.Equal(1, m["Test"]!.GetActiveBucket()!.id);
    }

    [Fact]
    public void SavedKeys_AndTheBucketColumn_AsWritten()
    {
        var store = new QRXDictionaryStorage();
        var m = Launch(Manager(0.7f, Definition("First"), Definition("Second")), store, true);
        var keys = store.Entries.Select(e => e.Key).ToList();
        Assert.Equal(new[]
        {
            "First.InitialTestPlacement", "First.IsUserInTest", "First.UserBucketID", "First.IsCollapsed", "First.CollapseSource",
            "Second.InitialTestPlacement", "Second.IsUserInTest", "Second.UserBucketID", "Second.IsCollapsed", "Second.CollapseSource",
        }, keys);
        // The -1 default tells a missing key from a saved bucket 0.
        Assert.Equal(1, store.GetInt("First.UserBucketID", -1));

        var row = new OrderedDictionary<string, object?>();
        m.PopulateTreasureDataParameters(row);
        Assert.Equal("First_BBucket,Second_BBucket", row["abtest_bucket"]);
        var none = new OrderedDictionary<string, object?>();
        Manager(0.7f).PopulateTreasureDataParameters(none);
        Assert.Empty(none);
    }

    [Fact]
    public void TheGamesTest_FromContent_PutsANewPlayerInTheDiamondContinueBucket()
    {
        var go = new GameObject("GameAB");
        // No definitions are assigned, so the manager takes the game's own from content; the 0.9
        // draw lands in bucket 1.
        var m = go.AddComponent<VTLABTestManager>();
        m.bucketDraw = () => 0.9f;
        Launch(m, new QRXDictionaryStorage(), true);
        Assert.NotNull(m.currentABTest);
        Assert.Equal(VTLABTestManager.DIAMOND_CONTINUE_BUCKET_NAME, m.GetActiveBucketName());
        Assert.True(m.IsDiamondContinueBucket());
        Assert.Equal(1, m.GetActiveBucketID());
        Assert.Contains(recorder.delivered, d => d.name == "ab_ContinuesForDiamonds");
    }

    /// <summary>
    /// In turn: a single bucket is too few, a weight may not be negative, a collapse must name an
    /// existing bucket, and a misspelt key is refused rather than ignored. Indexes in the field
    /// path count from zero.
    /// </summary>
    [Theory]
    [InlineData("{\"testName\":\"X\",\"buckets\":[{\"id\":0,\"weight\":1,\"name\":\"A\"}]}", "buckets")]
    [InlineData("{\"testName\":\"X\",\"buckets\":[{\"id\":0,\"weight\":1,\"name\":\"A\"},{\"id\":1,\"weight\":-1,\"name\":\"B\"}]}", "buckets[1].weight")]
    [InlineData("{\"testName\":\"X\",\"testCollapseConfig\":[{\"adParamValue\":1,\"bucketToCollapseTo\":5}]}", "testCollapseConfig[0].bucketToCollapseTo")]
    [InlineData("{\"testName\":\"X\",\"bukets\":[]}", "")]
    public void ABadDefinition_NamesItsField(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => QRXABTestConfigAsset.Parse(json, "ABTests/X.json"));
        Assert.Equal("ABTests/X.json", e.File);
        if (field.Length > 0) Assert.Equal(field, e.Field);
    }
}
