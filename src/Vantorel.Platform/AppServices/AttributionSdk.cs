namespace Vantorel.Platform;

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
