namespace Vantorel.Platform;

/// <summary>One thing the crash-reporting SDK was told, in order.</summary>
public sealed record CrashReportEntry(string Kind, string Text);

/// <summary>
/// Stand-in of the crash-reporting SDK: a collection switch, breadcrumbs, non-fatal exception reports and text
/// keys. On the desktop nothing leaves the machine; the SDK keeps what it was told (the last
/// <see cref="MaximumEntries"/> entries: twice the breadcrumbs a report carries, as the record lives as long as the
/// program) so that a report, tests and a developer can read it.
/// </summary>
public static class CrashReportingSdk
{
    public const int MaximumEntries = 2 * LocalCrashReports.BreadcrumbsInReport;

    private static readonly object gate = new();
    private static readonly List<CrashReportEntry> entries = new();
    private static readonly Dictionary<string, string> customKeys = new(StringComparer.Ordinal);

    /// <summary>False until the wrapper switches collection on (when the app services are ready).</summary>
    public static bool CollectionEnabled { get; private set; }

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>A breadcrumb for the next report.</summary>
    public static void Log(string message) => Add(new CrashReportEntry("log", message ?? ""));

    /// <summary>A non-fatal report of the exception.</summary>
    public static void LogException(Exception exception) => Add(new CrashReportEntry("exception", exception?.ToString() ?? ""));

    /// <summary>A key sent with the next reports.</summary>
    public static void SetCustomKey(string key, string value)
    {
        lock (gate) customKeys[key ?? ""] = value ?? "";
        Add(new CrashReportEntry("key", $"{key}={value}"));
    }

    /// <summary>The texts of the last <paramref name="count"/> breadcrumbs, oldest first.</summary>
    public static IReadOnlyList<string> LastBreadcrumbs(int count)
    {
        lock (gate)
        {
            var logs = entries.Where(e => e.Kind == "log").Select(e => e.Text).ToList();
            return logs.Skip(Math.Max(0, logs.Count - count)).ToArray();
        }
    }

    public static IReadOnlyList<CrashReportEntry> Entries { get { lock (gate) return entries.ToArray(); } }
    public static IReadOnlyDictionary<string, string> CustomKeys { get { lock (gate) return new Dictionary<string, string>(customKeys); } }

    private static void Add(CrashReportEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
            if (entries.Count > MaximumEntries) entries.RemoveAt(0);
        }
    }

    public static void Reset()
    {
        lock (gate) { entries.Clear(); customKeys.Clear(); }
        CollectionEnabled = false;
        LocalCrashReports.Reset();
    }
}
