namespace Vantorel.Platform;

/// <summary>Result of the app-services dependency check.</summary>
public enum AppServicesDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>The app-services SDK's default application object.</summary>
public sealed class AppServicesApp
{
    internal AppServicesApp(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>
/// Stand-in of the app-services SDK: a dependency check that completes on a pool thread (on a stand-in worker at a
/// set frame in a repeatable run, see <see cref="StandInWorkers"/>), then the default application object. On the
/// desktop the check answers "available"; tests choose the answer and may hold the check until they release it.
/// </summary>
public static class AppServicesSdk
{
    private static readonly object gate = new();
    private static TaskCompletionSource<AppServicesDependencyStatus>? held;

    /// <summary>What the next checks answer.</summary>
    public static AppServicesDependencyStatus CheckResult { get; set; } = AppServicesDependencyStatus.Available;

    /// <summary>When set, checks wait until <see cref="ReleaseCheck"/>.</summary>
    public static bool HoldChecks { get; set; }

    public static int CheckCount { get; private set; }

    public static AppServicesApp DefaultInstance { get; } = new("[DEFAULT]");

    /// <summary>Checks the SDK's dependencies; the task completes on a thread of the task pool.</summary>
    public static Task<AppServicesDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Task<AppServicesDependencyStatus> gateTask;
        lock (gate)
        {
            CheckCount++;
            if (HoldChecks)
            {
                held ??= new TaskCompletionSource<AppServicesDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
                gateTask = held.Task;
            }
            else if (StandInWorkers.Repeatable)
            {
                // Completed on a stand-in worker at a frame of the world's clock; continuations that run
                // synchronously run there too, before that frame goes on.
                var answer = new TaskCompletionSource<AppServicesDependencyStatus>();
                var result = CheckResult;
                StandInWorkers.Start("App services check", TimeSpan.Zero, () => answer.TrySetResult(result));
                return answer.Task;
            }
            else gateTask = Task.FromResult(CheckResult);
        }
        return Task.Run(async () => await gateTask.ConfigureAwait(false));
    }

    /// <summary>Lets held checks complete with <see cref="CheckResult"/>.</summary>
    public static void ReleaseCheck()
    {
        TaskCompletionSource<AppServicesDependencyStatus>? h;
        lock (gate) { h = held; held = null; }
        h?.TrySetResult(CheckResult);
    }

    public static void Reset()
    {
        lock (gate) { held?.TrySetResult(CheckResult); held = null; CheckCount = 0; }
        CheckResult = AppServicesDependencyStatus.Available;
        HoldChecks = false;
        AppAnalyticsSdk.Reset();
        AttributionSdk.Reset();
        UsageAnalyticsSdk.Reset();
        EventWarehouseSdk.Reset();
    }
}

/// <summary>
/// Stand-in of the app-analytics SDK of the app services: collection switch, user properties, stored data, the app
/// instance id (answered later, on a pool thread) and logged events, written to
/// <see cref="AnalyticsStandInFiles.AppAnalyticsFile"/> while collection is on.
/// </summary>
public static class AppAnalyticsSdk
{
    private static readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private static readonly List<SentAnalyticsEvent> sent = new();
    private static readonly string instanceId = Guid.NewGuid().ToString("N");

    public static bool CollectionEnabled { get; private set; } = true;
    public static int ResetCount { get; private set; }
    public static IReadOnlyDictionary<string, string> UserProperties { get { lock (userProperties) return new Dictionary<string, string>(userProperties); } }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public static void SetUserProperty(string name, string value) { lock (userProperties) userProperties[name] = value; }
    public static void ResetAnalyticsData() { lock (userProperties) userProperties.Clear(); ResetCount++; }

    /// <summary>The app instance id; the task completes on a pool thread.</summary>
    public static Task<string> GetAnalyticsInstanceIdAsync() => Task.Run(() => instanceId);

    public static void LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters = null)
    {
        if (!CollectionEnabled) return;
        AnalyticsStandInFiles.Record(sent, AnalyticsStandInFiles.AppAnalyticsFile, "AppAnalytics", name, AnalyticsStandInFiles.Untyped(parameters));
    }

    public static IReadOnlyList<SentAnalyticsEvent> Sent => AnalyticsStandInFiles.Copy(sent);

    internal static void Reset()
    {
        lock (userProperties) userProperties.Clear();
        lock (sent) sent.Clear();
        CollectionEnabled = true;
        ResetCount = 0;
    }
}

/// <summary>
/// Stand-in of the attribution-analytics SDK: initialised with a developer key and the store id, a partner-sharing
/// filter, a customer user id, started and stopped; sent events are written to
/// <see cref="AnalyticsStandInFiles.AttributionFile"/>. Its device id is known once started.
/// </summary>
public static class AttributionSdk
{
    private static readonly List<SentAnalyticsEvent> sent = new();
    private static readonly string deviceId = DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Random.Shared.NextInt64(1L << 40).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsStopped { get; private set; }
    public static bool IsInitialized { get; private set; }
    public static bool IsStarted { get; private set; }
    public static string StoreId { get; private set; } = "";
    public static IReadOnlyList<string> SharingFilter { get; private set; } = Array.Empty<string>();
    public static string? CustomerUserId { get; private set; }
    public static int MinTimeBetweenSessions { get; private set; }

    public static void Stop(bool stop) => IsStopped = stop;
    public static void InitSDK(string developerKey, string storeId) { IsInitialized = true; StoreId = storeId ?? ""; }
    public static void SetSharingFilterForPartners(string[] partners) => SharingFilter = partners?.ToArray() ?? Array.Empty<string>();
    public static void SetCustomerUserId(string id) => CustomerUserId = id;
    public static void StartSDK() { if (IsInitialized) IsStarted = true; }
    public static void SetMinTimeBetweenSessions(int seconds) => MinTimeBetweenSessions = seconds;

    /// <summary>The device id once started; empty before.</summary>
    public static string GetAppsFlyerId() => IsStarted ? deviceId : "";

    public static void SendEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        if (!IsStarted || IsStopped) return;
        AnalyticsStandInFiles.Record(sent, AnalyticsStandInFiles.AttributionFile, "Attribution", name, AnalyticsStandInFiles.Untyped(parameters));
    }

    public static IReadOnlyList<SentAnalyticsEvent> Sent => AnalyticsStandInFiles.Copy(sent);

    internal static void Reset()
    {
        lock (sent) sent.Clear();
        IsStopped = IsInitialized = IsStarted = false;
        StoreId = "";
        SharingFilter = Array.Empty<string>();
        CustomerUserId = null;
        MinTimeBetweenSessions = 0;
    }
}
