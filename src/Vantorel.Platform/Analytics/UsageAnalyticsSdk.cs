using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// Stand-in of the usage-analytics SDK: built with the application key, its session becomes active once built
/// (tests may hold it inactive), and each logged event is written to <see cref="AnalyticsStandInFiles.UsageFile"/>.
/// </summary>
public static class UsageAnalyticsSdk
{
    private static readonly List<SentAnalyticsEvent> sent = new();
    private static volatile bool built, active;

    /// <summary>When set, a session built from now on stays inactive until <see cref="ActivateSession"/>.</summary>
    public static bool HoldSession { get; set; }

    /// <summary>When set, logged events are answered "failed" and not recorded.</summary>
    public static bool FailLogs { get; set; }

    public static int BuildCount { get; private set; }

    /// <summary>Whether the user opted out of the sale of their data.</summary>
    public static bool DataSaleOptedOut { get; private set; }

    public static void SetDataSaleOptOut(bool optedOut) => DataSaleOptedOut = optedOut;

    public static void Build(string apiKey)
    {
        built = true;
        BuildCount++;
        if (!HoldSession) active = true;
    }

    public static void ActivateSession() => active = built;

    public static bool IsSessionActive() => built && active;

    public static UsageEventRecordStatus LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        if (!IsSessionActive() || FailLogs) return UsageEventRecordStatus.Failed;
        AnalyticsStandInFiles.Record(sent, AnalyticsStandInFiles.UsageFile, "Usage", name, AnalyticsStandInFiles.Untyped(parameters));
        return UsageEventRecordStatus.Recorded;
    }

    public static IReadOnlyList<SentAnalyticsEvent> Sent => AnalyticsStandInFiles.Copy(sent);

    internal static void Reset()
    {
        lock (sent) sent.Clear();
        built = active = false;
        HoldSession = FailLogs = DataSaleOptedOut = false;
        BuildCount = 0;
    }
}
