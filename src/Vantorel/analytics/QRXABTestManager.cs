using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Analytics;

/// <summary>An authored A/B test definition (content/ABTests/*.json), with the defaults of a new definition.</summary>
public sealed class QRXABTestConfigAsset
{
    public const string FolderName = "ABTests";

    public sealed class Bucket
    {
        public int id { get; set; }
        public float weight { get; set; }
        public string name { get; set; } = "";
        public string nameForAnalytics { get; set; } = "";
    }

    public sealed class CollapseConfig
    {
        public int adParamValue { get; set; }
        public int bucketToCollapseTo { get; set; }
        public bool futureUsersOnly { get; set; }
        public bool collapseImmediately { get; set; }
    }

    [JsonConverter(typeof(JsonStringEnumConverter))]
    public enum AnalyticsServices { Flurry = 0, TreasureData = 1, FlurryAndTD = 2 }

    public string testName { get; set; } = "New AB Test";
    public QRXABTest.UserTypes targetedUserTypes { get; set; } = QRXABTest.UserTypes.All;
    public QRXABTest.UserPlatforms targetedUserPlatforms { get; set; } = QRXABTest.UserPlatforms.All;
    public QRXABTest.UserDevices targetedUserDevices { get; set; } = QRXABTest.UserDevices.All;
    public List<Bucket> buckets { get; set; } = new() { new() { id = 0, weight = 0.5f, name = "A Bucket" }, new() { id = 1, weight = 0.5f, name = "B Bucket" } };
    public bool shouldCollapseViaAdParams { get; set; } = true;
    public bool shouldCollapseViaLaunchUrl { get; set; } = true;
    public string adParamToCollapse { get; set; } = "ABTestState";
    public List<CollapseConfig> testCollapseConfig { get; set; } = new() { new() { adParamValue = 1, bucketToCollapseTo = 0 }, new() { adParamValue = 2, bucketToCollapseTo = 1 } };
    public AnalyticsServices selectedAnalyticsServices { get; set; } = AnalyticsServices.TreasureData;
    public string bucketSelectedAnalyticEvent { get; set; } = "ab_TestName";
    public string testCollapsedAnalyticEvent { get; set; } = "ab_TestNameCollapse";
    public bool addDebugOptions { get; set; } = true;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a definition; a file that cannot be used throws a <see cref="ContentException"/> naming the file and field.</summary>
    public static QRXABTestConfigAsset Parse(string text, string file)
    {
        QRXABTestConfigAsset? asset;
        try { asset = JsonSerializer.Deserialize<QRXABTestConfigAsset>(text, Options); }
        catch (JsonException e) { throw new ContentException(file, e.Path ?? "", e.Message, e); }
        if (asset is null) throw new ContentException(file, "", "is empty");
        if (string.IsNullOrWhiteSpace(asset.testName)) throw new ContentException(file, "testName", "is empty");
        if (asset.buckets is not { Count: >= 2 }) throw new ContentException(file, "buckets", "needs at least two buckets");
        for (int i = 0; i < asset.buckets.Count; i++)
        {
            if (asset.buckets[i].weight < 0 || !float.IsFinite(asset.buckets[i].weight)) throw new ContentException(file, $"buckets[{i}].weight", "must be a number of 0 or more");
            if (string.IsNullOrEmpty(asset.buckets[i].name)) throw new ContentException(file, $"buckets[{i}].name", "is empty");
        }
        if (asset.buckets.Sum(b => b.weight) <= 0) throw new ContentException(file, "buckets", "the weights add up to 0");
        for (int i = 0; i < (asset.testCollapseConfig?.Count ?? 0); i++)
            if (asset.testCollapseConfig![i].bucketToCollapseTo is var b && (b < 0 || b >= asset.buckets.Count))
                throw new ContentException(file, $"testCollapseConfig[{i}].bucketToCollapseTo", $"names no bucket (0 to {asset.buckets.Count - 1})");
        asset.testCollapseConfig ??= new();
        return asset;
    }

    /// <summary>Every definition under content/ABTests, in file-name order; a bad file is logged and skipped.</summary>
    public static List<QRXABTestConfigAsset> LoadAll()
    {
        var list = new List<QRXABTestConfigAsset>();
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return list;
        string folder = Path.Combine(runtime.Resources.ContentRoot, FolderName);
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try { list.Add(Parse(PlainFile.ReadAllText(file), Path.GetRelativePath(runtime.Resources.ContentRoot, file))); }
            catch (ContentException e) { QRXLogger.LogError("A/B test definition skipped: " + e.Message); }
            catch (IOException e) { QRXLogger.LogError($"A/B test definition \"{file}\" cannot be read: {e.Message}"); }
        }
        return list;
    }
}

/// <summary>
/// The A/B-test manager: tests built from their definitions when the saved state is loaded, placed in the first
/// update, collapsed by an ad parameter or a launch link, saved under "{test}.{field}" keys, and reported to
/// analytics when a user is placed and when a test collapses.
/// </summary>
public abstract class QRXABTestManager : QRXSingletonManagerBehaviour<QRXABTestManager>
{
    protected readonly Dictionary<string, QRXABTest> activeABTests = new(StringComparer.Ordinal);
    private readonly List<QRXABTest> creationOrder = new();
    protected bool hasLoadedData;
    protected bool hasLoadedAdParams;

    /// <summary>The test of that name, or none.</summary>
    public QRXABTest? this[string argTestName] => activeABTests.TryGetValue(argTestName, out var test) ? test : null;

    public QRXABTest? GetTestByName(string argTestName) => this[argTestName];

    public QRXABTest[] GetActiveABTests() => creationOrder.ToArray();

    /// <summary>Adds a test under its name; a name already present is refused with a logged error.</summary>
    public QRXABTest? CreateABTest(QRXABTest argTest)
    {
        if (activeABTests.ContainsKey(argTest.testName))
        {
            QRXLogger.LogError("Trying to override existing A/B test: " + argTest.testName);
            return null;
        }
        activeABTests[argTest.testName] = argTest;
        creationOrder.Add(argTest);
        return argTest;
    }

    public QRXABTest? CreateABTest(QRXABTest.Config argConfig) => CreateABTest(new QRXABTest(argConfig));

    /// <summary>The definitions the tests are built from: the authored ones (content/ABTests) unless set before the saved state is loaded.</summary>
    public List<QRXABTestConfigAsset>? configAssets;

    private readonly Dictionary<QRXABTest, QRXABTestConfigAsset> assetOf = new();

    /// <summary>The uniform draw of the tests' weighted picks, when set before loading (tests of the placement).</summary>
    public Func<float>? bucketDraw;

    public bool IsUserInTest(string argTestName) => this[argTestName]?.isUserInTest == true;

    public void SetUserBucketForTest(string argTestName, int argId) => this[argTestName]?.SetUserBucket(argId);

    public QRXABTestConfigAsset? GetConfigAssetForTest(string argTestName) => configAssets?.FirstOrDefault(a => a is not null && a.testName == argTestName);

    /// <summary>One test per definition, in order, reporting its placement and its collapse.</summary>
    protected virtual void CreateABTests()
    {
        configAssets ??= QRXABTestConfigAsset.LoadAll();
        foreach (var asset in configAssets)
        {
            if (asset is null) continue;
            var config = new QRXABTest.Config
            {
                testName = asset.testName,
                targetedUserTypes = asset.targetedUserTypes,
                targetedUserPlatforms = asset.targetedUserPlatforms,
                buckets = asset.buckets.Select(b => new QRXABTest.Bucket(b.id, b.weight, b.name)).ToList(),
            };
            if (CreateABTest(config) is not { } test) continue;
            if (bucketDraw is { } draw) test.randomDraw = draw;
            assetOf[test] = asset;
            config.onUserBucketAssignedDelegate = bucket => HandleUserBucketSelected(test, bucket);
            config.onTestCollapsedDelegate = bucket => HandleAbTestCollapsed(test, bucket);
        }
    }

    private QRXABTestConfigAsset? AssetOf(QRXABTest test) => assetOf.GetValueOrDefault(test);

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        if (!hasLoadedData) CreateABTests();
        // A test without a valid definition keeps no state: it is skipped, the others load.
        foreach (var test in creationOrder)
            if (test.isValid) test.LoadMyData(argReader);
        hasLoadedData = true;
    }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        foreach (var test in creationOrder)
            if (test.isValid) test.SaveMyData(argWriter);
    }

    public override void DoFirstUpdate() => QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(OnAdParamsAvailable);

    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    /// <summary>A launch link's test and bucket that came before the saved state was loaded; handed back by <see cref="InitializeTests"/>.</summary>
    protected string? pendingLinkTestName, pendingLinkBucketName;

    /// <summary>Places the user in every test (a launch link parked before the saved state first), then reports the tests as initialised.</summary>
    public virtual void InitializeTests(bool isNewUser)
    {
        if (!string.IsNullOrEmpty(pendingLinkTestName) && !string.IsNullOrEmpty(pendingLinkBucketName))
            HandleLaunchUrl(pendingLinkTestName, pendingLinkBucketName);
        foreach (var test in creationOrder) test.Init(isNewUser, null);
        HandleTestsInitialized();
    }

    /// <summary>
    /// A launch link's "abtest" and "abbucket" values: nothing when either is empty; parked while the saved state is
    /// not loaded (a later link replaces them); else the link collapse.
    /// </summary>
    public virtual void HandleLaunchUrl(string? testName, string? bucketName)
    {
        if (string.IsNullOrEmpty(testName) || string.IsNullOrEmpty(bucketName)) return;
        if (!hasLoadedData)
        {
            pendingLinkTestName = testName;
            pendingLinkBucketName = bucketName;
            return;
        }
        pendingLinkTestName = pendingLinkBucketName = null;
        CollapseByLaunchUrl(testName, bucketName);
    }

    /// <summary>
    /// The first test whose collapse event or collapse parameter the link names (any case): when the user is in it and
    /// links may collapse it, the first rule whose bucket the link names (by analytics name or name, any case).
    /// </summary>
    protected virtual void CollapseByLaunchUrl(string testName, string bucketName)
    {
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        bool Same(string? a, string b) => a is not null && culture.Compare(a, b, CompareOptions.IgnoreCase) == 0;
        foreach (var test in creationOrder)
        {
            if (AssetOf(test) is not { } asset) continue;
            if (!Same(asset.testCollapsedAnalyticEvent, testName) && !Same(asset.adParamToCollapse, testName)) continue;
            if (!test.isUserInTest || !asset.shouldCollapseViaLaunchUrl) return;
            foreach (var rule in asset.testCollapseConfig)
            {
                if (rule.bucketToCollapseTo < 0 || rule.bucketToCollapseTo >= asset.buckets.Count) continue;
                var bucket = asset.buckets[rule.bucketToCollapseTo];
                if (!Same(bucket.nameForAnalytics, bucketName) && !Same(bucket.name, bucketName)) continue;
                test.LaunchURLCollapse(rule.bucketToCollapseTo, false, rule.collapseImmediately);
                return;
            }
        }
    }

    protected virtual void HandleTestsInitialized() { }

    protected virtual void OnAdParamsAvailable()
    {
        hasLoadedAdParams = true;
        if (hasLoadedData) HandleAdParams();
    }

    /// <summary>Each test whose definition allows it collapses by its integer ad parameter (0: no collapse; a value no rule names: nothing).</summary>
    protected virtual void HandleAdParams()
    {
        if (!hasLoadedData || !hasLoadedAdParams) return;
        var source = QRXAdParamsProvider.instance;
        foreach (var test in creationOrder)
        {
            if (AssetOf(test) is not { shouldCollapseViaAdParams: true } asset) continue;
            int value = source.GetAdParamInt(asset.adParamToCollapse, 0);
            if (value == 0) continue;
            if (asset.testCollapseConfig.FirstOrDefault(r => r.adParamValue == value) is { } rule)
                test.CollapseToBucket(rule.bucketToCollapseTo, rule.futureUsersOnly, rule.collapseImmediately, QRXABTest.CollapseSource.AdParams);
        }
    }

    protected virtual void HandleUserBucketSelected(QRXABTest test, QRXABTest.Bucket bucket)
    {
        if (AssetOf(test) is { } asset) SendEventToAnalytics(asset.selectedAnalyticsServices, asset.bucketSelectedAnalyticEvent);
    }

    protected virtual void HandleAbTestCollapsed(QRXABTest test, QRXABTest.Bucket bucket)
    {
        if (AssetOf(test) is { } asset) SendEventToAnalytics(asset.selectedAnalyticsServices, asset.testCollapsedAnalyticEvent);
    }

    public sealed class ABTestFlurryEvent(string name) : QRXFlurryEventBase(name);
    public sealed class ABTestTreasureDataEvent(string name) : QRXTreasureDataEventBase(name);
    public sealed class ABTestFlurryTDEvent(string name) : QRXFlurryTdEventBase(name, name);

    protected virtual void SendEventToAnalytics(QRXABTestConfigAsset.AnalyticsServices service, string eventName)
    {
        if (QRXAnalyticsManager.instance is not { } analytics) return;
        QRXIAnalyticsEvent? e = service switch
        {
            QRXABTestConfigAsset.AnalyticsServices.FlurryAndTD => new ABTestFlurryTDEvent(eventName),
            QRXABTestConfigAsset.AnalyticsServices.TreasureData => new ABTestTreasureDataEvent(eventName),
            QRXABTestConfigAsset.AnalyticsServices.Flurry => new ABTestFlurryEvent(eventName),
            _ => null,
        };
        if (e is not null) analytics.LogEvent(e);
    }

    public virtual string GetBucketNameForAnalytics(QRXABTest test, QRXABTest.Bucket bucket) =>
        AssetOf(test)?.buckets.FirstOrDefault(b => b.id == bucket.id)?.nameForAnalytics ?? "";

    /// <summary>"abtest_bucket": the analytics names of the active buckets of the defined tests, in creation order, joined with ",".</summary>
    public virtual void PopulateTreasureDataParameters(OrderedDictionary<string, object?>? argParams)
    {
        if (argParams is null) return;
        var names = new List<string>();
        foreach (var test in creationOrder)
            if (AssetOf(test) is not null && test.GetActiveBucket() is { } bucket) names.Add(GetBucketNameForAnalytics(test, bucket));
        if (names.Count > 0) argParams["abtest_bucket"] = string.Join(",", names);
    }
}
