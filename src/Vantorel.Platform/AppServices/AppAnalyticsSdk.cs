namespace Vantorel.Platform;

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
