using System.Collections.Concurrent;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// Where the stand-ins of the four analytics SDKs write what they would send: one JSON-lines file per service in
/// <see cref="Folder"/> (none while it is null), in the line form of <see cref="JsonLinesLog.EventLine"/>, rotated
/// and bounded. Each SDK also keeps its last <see cref="KeptInMemory"/> sends for tests: few, as a send with its
/// parameters is ~1 KB and the record lives as long as the program. No key given to an SDK is ever written. Nothing
/// leaves the machine.
/// </summary>
public static class AnalyticsStandInFiles
{
    public const string UsageFile = "analytics-usage.jsonl";
    public const string WarehouseFile = "analytics-warehouse.jsonl";
    public const string AppAnalyticsFile = "analytics-app.jsonl";
    public const string AttributionFile = "analytics-attribution.jsonl";
    public const int KeptInMemory = 100;

    public static IReadOnlyList<string> AllFiles { get; } = new[] { UsageFile, WarehouseFile, AppAnalyticsFile, AttributionFile };

    private static readonly ConcurrentDictionary<string, JsonLinesLog> logs = new(StringComparer.Ordinal);

    /// <summary>The data folder the files go to; null writes none.</summary>
    public static string? Folder { get; set; }

    /// <summary>The size at which each file is rotated (three are kept).</summary>
    public static long MaxFileBytes { get; set; } = JsonLinesLog.DefaultMaxFileBytes;

    /// <summary>The warning of a file that could not be written, taken once (null when there is none to give).</summary>
    public static string? TakeFailure()
    {
        // Asked every frame: walks the array of the files opened (the dictionary's Values is a new copy at every call).
        foreach (var log in opened)
            if (log.Failure is { } f && reported.TryAdd(log.path, true)) return f;
        return null;
    }

    private static volatile JsonLinesLog[] opened = Array.Empty<JsonLinesLog>();
    private static readonly object openedGate = new();

    private static readonly ConcurrentDictionary<string, bool> reported = new(StringComparer.Ordinal);

    private static void Write(string file, string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (Folder is not { Length: > 0 } folder) return;
        string path = Path.Combine(folder, file);
        var log = logs.GetOrAdd(path, p => new JsonLinesLog(p, "analytics log") { MaxFileBytes = MaxFileBytes });
        if (Array.IndexOf(opened, log) < 0)
            lock (openedGate)
                if (Array.IndexOf(opened, log) < 0) opened = [.. opened, log];
        log.Append(JsonLinesLog.EventLine(DateTime.UtcNow, service, name, parameters));
    }

    /// <summary>Waits until every line handed over so far is written.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        bool all = true;
        foreach (var log in logs.Values) all &= log.Flush(timeout);
        return all;
    }

    /// <summary>Closes the files (a run's end, a test).</summary>
    public static void CloseAll()
    {
        foreach (var log in logs.Values) log.Dispose();
        logs.Clear();
        lock (openedGate) opened = Array.Empty<JsonLinesLog>();
        reported.Clear();
    }

    /// <summary>
    /// Deletes the files (their rotated copies too) from the data folder and from every folder written this run, once
    /// what was handed over is written; the logs are closed, and later sends write to <see cref="Folder"/> again.
    /// The files that could not be deleted come back.
    /// </summary>
    public static List<string> DeleteFiles()
    {
        var folders = new HashSet<string>(logs.Keys.Select(p => Path.GetDirectoryName(p) ?? ""), StringComparer.Ordinal);
        if (Folder is { Length: > 0 } folder) folders.Add(folder);
        CloseAll();
        var left = new List<string>();
        foreach (var f in folders)
            foreach (var file in AllFiles)
            {
                string path = Path.Combine(f, file);
                foreach (var copy in Enumerable.Range(1, JsonLinesLog.DefaultKeptFiles - 1).Select(n => JsonLinesLog.RotatedPathOf(path, n)).Prepend(path))
                {
                    try { PlainFile.DeleteEntry(copy); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { left.Add(copy); }
                }
            }
        return left;
    }

    /// <summary>One send: kept in the SDK's memory record and written to its file.</summary>
    internal static void Record(List<SentAnalyticsEvent> sent, string file, string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        lock (sent)
        {
            sent.Add(new SentAnalyticsEvent(name, parameters));
            if (sent.Count > KeptInMemory) sent.RemoveAt(0);
        }
        Write(file, service, name, parameters);
    }

    internal static IReadOnlyList<SentAnalyticsEvent> Copy(List<SentAnalyticsEvent> sent) { lock (sent) return sent.ToArray(); }

    internal static List<KeyValuePair<string, object?>> Untyped(IEnumerable<KeyValuePair<string, string>>? map) =>
        map?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList() ?? new();
}
