namespace Vantorel;

/// <summary>
/// One local A/B test as the game reads it: the user's bucket and a collapse. The placement rules, the
/// definitions, the saved state and the analytics of tests belong to the analytics part of the system; this is the
/// part of the type that the game's own A/B-test manager reads.
/// </summary>
public class QRXABTest
{
    public sealed class Bucket
    {
        public int id;
        public float weight;
        public string name = "";

        public Bucket() { }
        public Bucket(int argId, float argWeight, string argName) { id = argId; weight = argWeight; name = argName; }
    }

    public QRXABTest(string argTestName) => testName = argTestName;

    public string testName { get; }
    public bool isUserInTest;
    public Bucket? userBucket;
    public bool isCollapsed;
    public Bucket? collapsedBucket;

    /// <summary>The collapsed bucket when collapsed and set, else the user's bucket when in the test, else none.</summary>
    public Bucket? GetActiveBucket()
    {
        if (isCollapsed && collapsedBucket is not null) return collapsedBucket;
        return isUserInTest ? userBucket : null;
    }

    /// <summary>The active bucket's name; a missing bucket or an empty name logs an error and gives the empty string.</summary>
    public string GetActiveBucketName()
    {
        var bucket = GetActiveBucket();
        if (bucket is null || string.IsNullOrEmpty(bucket.name))
        {
            QRXLogger.LogError("AB Test Bucket is null or has an empty name string");
            return "";
        }
        return bucket.name;
    }
}

/// <summary>
/// The A/B-test manager as the application manager drives it: tests by name, created when the saved state is
/// loaded, initialised during the first update, collapsed by the ad parameters. The analytics part of the system
/// fills in how tests are built from their definitions, placed, collapsed, saved and reported.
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

    /// <summary>Builds the tests from their definitions (none are defined yet).</summary>
    protected virtual void CreateABTests() { }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        CreateABTests();
        hasLoadedData = true;
    }

    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    public override void DoFirstUpdate() => QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(OnAdParamsAvailable);

    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    /// <summary>A launch link's test and bucket that came before the saved state was loaded; handed back by <see cref="InitializeTests"/>.</summary>
    protected string? pendingLinkTestName, pendingLinkBucketName;

    /// <summary>Places the user in every test (a launch link parked before the saved state first), then reports the tests as initialised.</summary>
    public virtual void InitializeTests(bool isNewUser)
    {
        if (!string.IsNullOrEmpty(pendingLinkTestName) && !string.IsNullOrEmpty(pendingLinkBucketName))
            HandleLaunchUrl(pendingLinkTestName, pendingLinkBucketName);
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

    /// <summary>Collapses the test the link names to the bucket it names (the tests' definitions are not built yet: none to collapse).</summary>
    protected virtual void CollapseByLaunchUrl(string testName, string bucketName) { }

    protected virtual void HandleTestsInitialized() { }

    protected virtual void OnAdParamsAvailable()
    {
        hasLoadedAdParams = true;
        if (hasLoadedData) HandleAdParams();
    }

    /// <summary>Collapses tests by the ad parameters.</summary>
    protected virtual void HandleAdParams() { }
}
