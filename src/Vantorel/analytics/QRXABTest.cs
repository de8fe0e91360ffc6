/*
 * Places a user in one bucket of a locally defined A/B test and remembers the result between runs.
 * The expected order is construction, LoadMyData, then Init, which refuses to run before loading;
 * SaveMyData writes back what Init and the collapse methods changed. A collapse can be pending
 * (collapsedBucket set, isCollapsed false) or in effect (both set), and Init is where a pending
 * one is taken up. Callers read the outcome through GetActiveBucket, which prefers the collapsed
 * bucket to the user's own. A test whose config is null stays inert.
 */
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Analytics;

/// <summary>
/// One local A/B test: targeting, a weighted pick of the user's bucket (once per install), a collapse to one
/// bucket (by an ad parameter or a launch link), and its saved state under "{test}.{field}" keys.
/// </summary>
public class QRXABTest
{
    public sealed class Bucket
    {
        /// <summary>
        /// Saved in place of the bucket itself, so an id must keep its meaning between releases and
        /// be unique in its test; a lookup takes the first match.
        /// </summary>
        public int id;
        /// <summary>
        /// Relative to the other weights; they need not add up to 1 or 100.
        /// </summary>
        public float weight;
        public string name = "";

        public Bucket() { }
        public Bucket(int argId, float argWeight, string argName) { id = argId; weight = argWeight; name = argName; }
    }

    /// <summary>
    /// All has the low 28 bits set, so New | Existing (3) is not All, yet it still matches both
    /// kinds of user through the separate flag checks.
    /// </summary>
    [Flags] public enum UserTypes { Invalid = 0, New = 1, Existing = 2, All = 268435455 }
    [Flags] public enum UserPlatforms { Invalid = 0, iOS = 1, Android = 2, All = 268435455 }
    [Flags] public enum UserDevices { Invalid = 0, Phone = 1, Tablet = 2, All = 268435455 }
    /// <summary>
    /// Stored as an integer in the saved state, so existing numbers must not change.
    /// </summary>
    public enum CollapseSource { NotCollapsed = 0, Debug = 1, AdParams = 2, LaunchURL = 3 }

    public sealed class Config
    {
        public string testName = "";
        public List<Bucket> buckets = new();
        public UserTypes targetedUserTypes = UserTypes.All;
        public UserPlatforms targetedUserPlatforms = UserPlatforms.All;
        public UserDevices targetedUserDevices = UserDevices.All;
        /// <summary>
        /// Runs only when the type, platform and device checks have passed; null counts as a pass.
        /// </summary>
        public Func<bool>? targetedUserAdditionalCheck;
        /// <summary>
        /// Called when Init first assigns a bucket, not when a saved bucket is loaded.
        /// </summary>
        public Action<Bucket>? onUserBucketAssignedDelegate;
        public Action<Bucket>? onTestCollapsedDelegate;
    }

    public const string INIT_WITHOUT_LOAD_ERROR = "QRXABTest().Init() called without LoadMyData() being called";
    /// <summary>
    /// These names form part of the saved keys; changing one makes the state stored under it
    /// unreadable.
    /// </summary>
    public const string KEY_INITIAL_TEST_PLACEMENT = "InitialTestPlacement";
    public const string KEY_IS_USER_IN_TEST = "IsUserInTest";
    public const string KEY_USER_BUCKET_ID = "UserBucketID";
    public const string KEY_IS_COLLAPSED = "IsCollapsed";
    public const string KEY_COLLAPSE_SOURCE = "CollapseSource";
    public const string KEY_COLLAPSED_BUCKET = "CollapsedBucket";
    public const string KEY_COLLAPSE_FOR_FUTURE_USERS_ONLY = "CollapseForFutureUsersOnly";

    /// <summary>
    /// Not saved: it limits Init to one effective pass per object, while
    /// initialTestPlacementHappened limits the placement to one per install.
    /// </summary>
    public bool initialized;
    public bool dataLoaded;
    /// <summary>
    /// Null marks an invalid or name-only test; placement and collapse return early on it.
    /// </summary>
    public readonly Config? config;
    public readonly Vantorel.Engine.RuntimePlatform runtimePlatform;
    public bool initialTestPlacementHappened;
    public bool isUserInTest;
    public Bucket? userBucket;
    public bool isCollapsed;
    public CollapseSource collapseSource;
    /// <summary>
    /// May be set while isCollapsed is false, which means the collapse is still pending.
    /// </summary>
    public Bucket? collapsedBucket;
    public bool collapseForFutureUsersOnly;

    /// <summary>The uniform draw in [0, 1] of the weighted pick (a test sets its own).</summary>
    public Func<float> randomDraw = () => (float)QRXRandomSeeds.NextDouble();

    /// <summary>Whether the device is a tablet (the screen manager's answer unless a test sets it).</summary>
    public Func<bool> isTablet = () => QRXAppScreenManager.instance?.isTablet ?? QRXUtil.IsDeviceTablet();

    private readonly string name;

    /// <summary>A test known by name only, without a definition: never placed, collapsed or reported.</summary>
    public QRXABTest(string argTestName) => name = argTestName;

    /// <summary>
    /// A bad definition is logged, not thrown: the object stays usable, with config null and
    /// isValid false.
    /// </summary>
    public QRXABTest(Config? argConfig)
    {
        // Fixed to Android, so a test that targets iOS alone places nobody.
        runtimePlatform = Vantorel.Engine.RuntimePlatform.Android;
        name = argConfig?.testName ?? "";
        if (argConfig is null) { QRXLogger.LogError("QRXABTest() initialized with null config"); return; }
        if (string.IsNullOrEmpty(argConfig.testName)) { QRXLogger.LogError("QRXABTest() initialized with invalid test name"); return; }
        if (argConfig.buckets is null || argConfig.buckets.Count < 2) { QRXLogger.LogError("QRXABTest() initialized with invalid number of buckets"); return; }
        if (argConfig.targetedUserTypes == UserTypes.Invalid || argConfig.targetedUserPlatforms == UserPlatforms.Invalid || argConfig.targetedUserDevices == UserDevices.Invalid)
        {
            QRXLogger.LogError("QRXABTest() initialized with invalid targeted users");
            return;
        }
        config = argConfig;
    }

    public static QRXABTest CreateNew(Config argConfig) => new(argConfig);

    public string testName => name;
    public bool isValid => config is not null;

    /// <summary>
    /// Test "Speed" with key "IsCollapsed" gives "Speed.IsCollapsed", which keeps the states of
    /// different tests apart in one store.
    /// </summary>
    public string GetUniqueKey(string argKey) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", testName, argKey);

    public Bucket? GetBucketWithID(int argId) => config?.buckets.FirstOrDefault(b => b.id == argId);

    /// <summary>
    /// An id the test does not have clears the user's bucket.
    /// </summary>
    public void SetUserBucket(int argId) => userBucket = GetBucketWithID(argId);

    public bool IsUserInTest() => isUserInTest;

    /// <summary>The collapsed bucket when collapsed and set, else the user's bucket when in the test, else none.</summary>
    public Bucket? GetActiveBucket()
    {
        // A collapse whose bucket is missing, for example because its saved id has left the
        // config, falls through to the user's own bucket.
        if (isCollapsed && collapsedBucket is not null) return collapsedBucket;
        return isUserInTest ? userBucket : null;
    }

    /// <summary>
    /// Ignores a pending collapse, and may be null even when collapsed.
    /// </summary>
    public Bucket? GetBucketCollapsedTo() => isCollapsed ? collapsedBucket : null;

    /// <summary>
    /// Still gives the user's own bucket after a collapse, unlike GetActiveBucket.
    /// </summary>
    public Bucket? GetOriginalBucket() => isUserInTest ? userBucket : null;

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

    /// <summary>
    /// The user type, platform, device and extra check must all pass. For example, a target of New
    /// and Tablet rejects a new user on a phone.
    /// </summary>
    public bool ShouldUserBeInTest(bool isNewUser)
    {
        if (config is not { } c) return false;
        var types = c.targetedUserTypes;
        bool type = types.HasFlag(UserTypes.All) || (types.HasFlag(UserTypes.New) && isNewUser) || (types.HasFlag(UserTypes.Existing) && !isNewUser);
        var platforms = c.targetedUserPlatforms;
        bool platform = platforms.HasFlag(UserPlatforms.All)
            || (platforms.HasFlag(UserPlatforms.iOS) && runtimePlatform == Vantorel.Engine.RuntimePlatform.IPhonePlayer)
            || (platforms.HasFlag(UserPlatforms.Android) && runtimePlatform == Vantorel.Engine.RuntimePlatform.Android);
        var devices = c.targetedUserDevices;
        bool tablet = isTablet();
        bool device = devices.HasFlag(UserDevices.All) || (devices.HasFlag(UserDevices.Tablet) && tablet) || (devices.HasFlag(UserDevices.Phone) && !tablet);
        return type && platform && device && (c.targetedUserAdditionalCheck?.Invoke() ?? true);
    }

    /// <summary>r = u × (sum of weights); the first bucket whose weight exceeds what is left of r; the first when none does.</summary>
    public Bucket? PickRandomBucketForUser()
    {
        if (config is not { buckets.Count: > 0 } c) return null;
        // Summed as double to limit rounding error when many float weights are added.
        double sum = c.buckets.Sum(b => (double)b.weight);
        double r = randomDraw() * sum;
        foreach (var bucket in c.buckets)
        {
            // With weights 1, 1, 2 and a draw of 0.5, r starts at 2, drops to 1 and then 0, and
            // the third bucket is picked. The comparison is strict, so a bucket of weight 0 is not
            // picked here even when r is 0.
            if (r < bucket.weight) return bucket;
            r -= bucket.weight;
        }
        // Reached when the draw is exactly 1, or when rounding leaves r at or above the last
        // weight.
        return c.buckets[0];
    }

    /// <summary>The placement: once per install; a collapse waiting for it takes effect here.</summary>
    public void Init(bool isNewUser, Bucket? forcedBucket)
    {
        if (config is not { } c || initialized) return;
        // Without the saved state a returning user would look unplaced and could be given another
        // bucket. Since initialized stays false here, Init can be called again after loading.
        if (!dataLoaded)
        {
            QRXLogger.LogError(INIT_WITHOUT_LOAD_ERROR);
            return;
        }
        if (!initialTestPlacementHappened)
        {
            isUserInTest = ShouldUserBeInTest(isNewUser);
            if (isUserInTest)
            {
                // A user placed while a collapse is pending goes straight to the collapsed bucket,
                // whatever collapseForFutureUsersOnly says, and gets no bucket of their own.
                if (collapsedBucket is not null) isCollapsed = true;
                else if (userBucket is null)
                {
                    // A forced bucket bypasses the weights but not the targeting, which was
                    // checked above.
                    userBucket = forcedBucket ?? PickRandomBucketForUser();
                    if (userBucket is not null) c.onUserBucketAssignedDelegate?.Invoke(userBucket);
                }
            }
            // Set for users outside the target too, so a later change in their device or user type
            // does not bring them in.
            initialTestPlacementHappened = true;
        }
        else if (isUserInTest && !isCollapsed && collapsedBucket is not null && !collapseForFutureUsersOnly)
        {
            // Reached by a user placed in an earlier run, once a collapse that also covers
            // existing users is pending.
            isCollapsed = true;
            // Comparing references works because loaded and looked-up buckets come from the same
            // config list; a user already in the winning bucket sees no change, so nothing is
            // reported.
            if (!ReferenceEquals(collapsedBucket, userBucket)) c.onTestCollapsedDelegate?.Invoke(collapsedBucket);
        }
        initialized = true;
    }

    /// <summary>
    /// When not immediate, this only records the collapse. If Init has already run, it stays
    /// pending until a later run loads it and calls Init. On a test already collapsed it swaps the
    /// bucket without calling the delegate.
    /// </summary>
    public void CollapseToBucket(int argId, bool futureUsersOnly, bool collapseImmediately, CollapseSource source)
    {
        if (config is not { } c) return;
        collapsedBucket = GetBucketWithID(argId);
        collapseSource = source;
        collapseForFutureUsersOnly = futureUsersOnly;
        if (collapseImmediately && !isCollapsed)
        {
            isCollapsed = true;
            if (collapsedBucket is not null && !ReferenceEquals(collapsedBucket, userBucket)) c.onTestCollapsedDelegate?.Invoke(collapsedBucket);
        }
    }

    public void LaunchURLCollapse(int argId, bool futureUsersOnly, bool collapseImmediately)
    {
        // A collapse from the ad parameters that is in effect outranks a launch link; one still
        // pending does not block it.
        if (config is null || (isCollapsed && collapseSource == CollapseSource.AdParams)) return;
        if (initialized)
        {
            CollapseToBucket(argId, futureUsersOnly, collapseImmediately, CollapseSource.LaunchURL);
            return;
        }
        // Before Init the request is only recorded, and collapseImmediately plays no part: Init
        // applies it according to placement and futureUsersOnly. LoadMyData must come before this
        // call, as it overwrites collapseSource.
        collapsedBucket = GetBucketWithID(argId);
        collapseSource = CollapseSource.LaunchURL;
        collapseForFutureUsersOnly = futureUsersOnly;
    }

    public void LoadMyData(QRXIStorageReader argReader)
    {
        initialTestPlacementHappened = argReader.GetBool(GetUniqueKey(KEY_INITIAL_TEST_PLACEMENT), false);
        isUserInTest = argReader.GetBool(GetUniqueKey(KEY_IS_USER_IN_TEST), false);
        // HasKey tells a missing bucket from a saved id of 0, which is a valid id. An id no longer
        // in the config loads as null.
        if (argReader.HasKey(GetUniqueKey(KEY_USER_BUCKET_ID))) userBucket = GetBucketWithID(argReader.GetInt(GetUniqueKey(KEY_USER_BUCKET_ID), 0));
        isCollapsed = argReader.GetBool(GetUniqueKey(KEY_IS_COLLAPSED), false);
        collapseSource = (CollapseSource)argReader.GetInt(GetUniqueKey(KEY_COLLAPSE_SOURCE), 0);
        // The future-users flag has meaning only with a bucket, so the two are read, and saved, as
        // a pair.
        if (argReader.HasKey(GetUniqueKey(KEY_COLLAPSED_BUCKET)))
        {
            collapsedBucket = GetBucketWithID(argReader.GetInt(GetUniqueKey(KEY_COLLAPSED_BUCKET), 0));
            collapseForFutureUsersOnly = argReader.GetBool(GetUniqueKey(KEY_COLLAPSE_FOR_FUTURE_USERS_ONLY), false);
        }
        // Lets Init proceed, even when the store held nothing and the defaults were taken.
        dataLoaded = true;
    }

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetBool(GetUniqueKey(KEY_INITIAL_TEST_PLACEMENT), initialTestPlacementHappened);
        argWriter.SetBool(GetUniqueKey(KEY_IS_USER_IN_TEST), isUserInTest);
        // A user placed during a collapse is in the test without a bucket, so the key is then not
        // written.
        if (isUserInTest && userBucket is not null) argWriter.SetInt(GetUniqueKey(KEY_USER_BUCKET_ID), userBucket.id);
        argWriter.SetBool(GetUniqueKey(KEY_IS_COLLAPSED), isCollapsed);
        argWriter.SetInt(GetUniqueKey(KEY_COLLAPSE_SOURCE), (int)collapseSource);
        // Written whether the collapse is pending or in effect, so that a pending one survives
        // until the next run's Init.
        if (collapsedBucket is not null)
        {
            argWriter.SetInt(GetUniqueKey(KEY_COLLAPSED_BUCKET), collapsedBucket.id);
            argWriter.SetBool(GetUniqueKey(KEY_COLLAPSE_FOR_FUTURE_USERS_ONLY), collapseForFutureUsersOnly);
        }
    }
}
