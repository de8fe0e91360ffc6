using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>One crash report in the crash folder.</summary>
public sealed record CrashReportFile(string Path, DateTime UtcTime, string Kind, string Exception, string Message);

/// <summary>
/// The crash-reporting SDK's local side: a fatal failure (an exception nothing caught, on any thread, or a first
/// update that failed) is written as one JSON report in the crash folder of the data folder: when and where, the
/// exception with its stack, the last <see cref="BreadcrumbsInReport"/> breadcrumbs and the custom keys the SDK was
/// given (values of keys that name a secret are left out), the device and the version. Saves and preferences are
/// never read into it. Files are readable by the user only; at most <see cref="KeptReports"/> are kept, the oldest
/// going first. Nothing leaves the machine.
/// </summary>
public static class LocalCrashReports
{
    public const string FolderName = "crash-reports";
    public const string AnnouncedFileName = "announced.txt";
    public const int KeptReports = 10;
    public const int BreadcrumbsInReport = 50;
    public const string FirstUpdateFailure = "first update failed";
    public const string UnhandledException = "unhandled exception";

    private static readonly object gate = new();
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static string? folder;
    private static string version = "";
    private static bool handlerInstalled;
    private static Exception? lastWritten;

    /// <summary>The crash folder of <paramref name="dataFolder"/>.</summary>
    public static string FolderOf(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>The folder reports go to (null: none are written).</summary>
    public static string? Folder { get { lock (gate) return folder; } }

    /// <summary>Reports of this process go to the crash folder of <paramref name="dataFolder"/> (null: none are written).</summary>
    public static void Configure(string? dataFolder, string appVersion)
    {
        lock (gate)
        {
            folder = dataFolder is null ? null : FolderOf(dataFolder);
            version = appVersion ?? "";
        }
    }

    /// <summary>Writes a report for every exception no code caught, on any thread (installed once per process).</summary>
    public static void InstallUnhandledExceptionHandler()
    {
        lock (gate)
        {
            if (handlerInstalled) return;
            handlerInstalled = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex, UnhandledException);
        };
    }

    /// <summary>
    /// Writes a report of <paramref name="exception"/> (once per exception object) and returns its path; null when no
    /// folder is configured or the report cannot be written. Never throws.
    /// </summary>
    public static string? Write(Exception exception, string kind)
    {
        string? target;
        string ver;
        lock (gate)
        {
            if (folder is null || ReferenceEquals(lastWritten, exception)) return null;
            lastWritten = exception;
            target = folder;
            ver = version;
        }
        try
        {
            var now = DateTime.UtcNow;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(target);
            else Directory.CreateDirectory(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string name = "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
                          + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".json";
            string path = System.IO.Path.Combine(target, name);
            DurableFile.WriteAllBytes(path, Render(exception, kind, now, ver));
            Prune(target);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { Console.Error.WriteLine($"The crash report could not be written to \"{target}\": {e.Message}"); } catch (IOException) { }
            return null;
        }
    }

    private static byte[] Render(Exception exception, string kind, DateTime utc, string ver)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("thread", Thread.CurrentThread.Name ?? ("#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)));
            json.WriteString("exception", exception.GetType().FullName);
            json.WriteString("message", exception.Message);
            json.WriteString("stack", exception.ToString());
            json.WriteStartArray("breadcrumbs");
            foreach (var crumb in CrashReportingSdk.LastBreadcrumbs(BreadcrumbsInReport)) json.WriteStringValue(crumb);
            json.WriteEndArray();
            json.WriteStartObject("keys");
            foreach (var (key, value) in CrashReportingSdk.CustomKeys.OrderBy(k => k.Key, StringComparer.Ordinal))
                json.WriteString(key, NamesASecret(key) ? "(left out)" : value);
            json.WriteEndObject();
            json.WriteStartObject("device");
            json.WriteString("os", RuntimeInformation.OSDescription);
            json.WriteString("architecture", RuntimeInformation.ProcessArchitecture.ToString());
            json.WriteNumber("processors", Environment.ProcessorCount);
            json.WriteNumber("memoryMb", MachineMemory.TotalMegabytes());
            json.WriteString("runtime", RuntimeInformation.FrameworkDescription);
            json.WriteEndObject();
            json.WriteString("version", ver);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static bool NamesASecret(string key) =>
        key.Contains("secret", StringComparison.OrdinalIgnoreCase) || key.Contains("password", StringComparison.OrdinalIgnoreCase)
        || key.Contains("token", StringComparison.OrdinalIgnoreCase) || key.Contains("apikey", StringComparison.OrdinalIgnoreCase)
        || key.Contains("api_key", StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> ReportPaths(string crashFolder) =>
        Directory.Exists(crashFolder)
            ? Directory.GetFiles(crashFolder, "crash-*.json").Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    private static void Prune(string crashFolder)
    {
        var all = ReportPaths(crashFolder).ToList();
        for (int i = 0; i < all.Count - KeptReports; i++)
        {
            try { File.Delete(all[i]); } catch (IOException) { }
        }
    }

    /// <summary>The reports in the crash folder of <paramref name="dataFolder"/>, oldest first; unreadable ones show as such.</summary>
    public static IReadOnlyList<CrashReportFile> List(string dataFolder)
    {
        var result = new List<CrashReportFile>();
        foreach (var path in ReportPaths(FolderOf(dataFolder)))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var root = doc.RootElement;
                string Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
                DateTime.TryParse(Text("time"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time);
                result.Add(new CrashReportFile(path, time, Text("kind"), Text("exception"), Text("message")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                result.Add(new CrashReportFile(path, File.GetLastWriteTimeUtc(path), "unreadable", "", e.Message));
            }
        }
        return result;
    }

    /// <summary>
    /// The reports written since the last start (not yet announced); they are marked as announced, so the next start
    /// names only newer ones.
    /// </summary>
    public static IReadOnlyList<CrashReportFile> TakeUnannounced(string dataFolder)
    {
        string crashFolder = FolderOf(dataFolder);
        if (!Directory.Exists(crashFolder)) return Array.Empty<CrashReportFile>();
        string marker = System.IO.Path.Combine(crashFolder, AnnouncedFileName);
        var announced = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(marker)) announced.UnionWith(File.ReadAllLines(marker));
        }
        catch (IOException) { }
        var fresh = List(dataFolder).Where(r => !announced.Contains(System.IO.Path.GetFileName(r.Path))).ToList();
        if (fresh.Count > 0)
        {
            var kept = ReportPaths(crashFolder).Select(System.IO.Path.GetFileName).OfType<string>();
            try { DurableFile.WriteAllBytes(marker, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", kept) + "\n")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* announced again next time */ }
        }
        return fresh;
    }

    internal static void Reset()
    {
        lock (gate) { folder = null; lastWritten = null; }
    }
}

/// <summary>The machine's memory as the runtime sees it.</summary>
public static class MachineMemory
{
    /// <summary>Total memory available to the process (the machine's, or its container's limit), in megabytes.</summary>
    public static long TotalMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // "MemTotal:       16318480 kB"
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    {
                        long machine = kb * 1024;
                        // A container's limit is smaller than the machine's memory: the smaller is what the process has.
                        bytes = bytes > 0 ? Math.Min(bytes, machine) : machine;
                    }
                    break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return bytes > 0 ? bytes / (1024 * 1024) : 0;
    }
}
