using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// A JSON-lines file written by a worker thread, so that its callers never wait for the disk: lines are handed
/// over (<see cref="Append"/>), the file is rotated at <see cref="MaxFileBytes"/> (name.jsonl → name.1.jsonl →
/// name.2.jsonl …) and <see cref="KeptFiles"/> files are kept, so the log is bounded. A file that cannot be written
/// is given up: <see cref="Failure"/> says why, once, and later lines are dropped. A full hand-over queue drops the
/// line rather than wait. Nothing leaves the machine.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    public const long DefaultMaxFileBytes = 10L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly List<WeakReference<JsonLinesLog>> open = new();

    private readonly BlockingCollection<string> lines = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread writer;
    private readonly object idle = new();
    private int pending;
    private volatile bool failed;
    private volatile string? failure;
    private readonly string what;

    public string path { get; }
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;
    public int KeptFiles { get; init; } = DefaultKeptFiles;
    public bool hasFailed => failed;

    /// <summary>Why the file was given up (null while it is written).</summary>
    public string? Failure => failure;

    /// <summary>A log at <paramref name="argPath"/>; <paramref name="what"/> names it in the failure text ("the usage-analytics log").</summary>
    public JsonLinesLog(string argPath, string what = "log")
    {
        path = argPath;
        this.what = what;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "JSON lines " + Path.GetFileName(argPath) };
        writer.Start();
        lock (open)
        {
            open.RemoveAll(w => !w.TryGetTarget(out _));
            open.Add(new WeakReference<JsonLinesLog>(this));
        }
    }

    /// <summary>Hands a line to the writer; false when the file was given up or the queue is full.</summary>
    public bool Append(string line)
    {
        if (failed || lines.IsAddingCompleted) return false;
        Interlocked.Increment(ref pending);
        try
        {
            if (lines.TryAdd(line)) return true;
        }
        catch (InvalidOperationException) { /* closed meanwhile */ }
        Interlocked.Decrement(ref pending);
        return false;
    }

    /// <summary>Waits until every line handed over so far is written (or given up), at most the time given.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (idle)
        {
            while (Volatile.Read(ref pending) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(idle, left);
            }
        }
        return true;
    }

    /// <summary>Flushes every log still open in the process (tests, and the end of a run).</summary>
    public static bool FlushAll(TimeSpan timeout)
    {
        JsonLinesLog[] logs;
        lock (open) logs = open.Select(w => w.TryGetTarget(out var l) ? l : null).OfType<JsonLinesLog>().ToArray();
        bool all = true;
        foreach (var log in logs) all &= log.Flush(timeout);
        return all;
    }

    public void Dispose()
    {
        lines.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(2));
        lock (open) open.RemoveAll(w => !w.TryGetTarget(out var l) || ReferenceEquals(l, this));
    }

    /// <summary>
    /// One delivery as a line: {"time":…,"service":…,"name":…,"parameters":[{"key":…,"type":…,"value":…}, …]} with the
    /// types text, int, long, float, double, bool and null (anything else is written as its invariant text, typed by
    /// its class name).
    /// </summary>
    public static string EventLine(DateTime utcTime, string service, string? name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", utcTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            if (name is null) json.WriteNull("name"); else json.WriteString("name", name);
            json.WriteStartArray("parameters");
            foreach (var (key, value) in parameters)
            {
                json.WriteStartObject();
                json.WriteString("key", key);
                WriteTyped(json, value);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTyped(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteString("type", "null"); json.WriteNull("value"); break;
            case string s: json.WriteString("type", "text"); json.WriteString("value", s); break;
            case int i: json.WriteString("type", "int"); json.WriteNumber("value", i); break;
            case long l: json.WriteString("type", "long"); json.WriteNumber("value", l); break;
            case float f when float.IsFinite(f): json.WriteString("type", "float"); json.WriteNumber("value", f); break;
            case double d when double.IsFinite(d): json.WriteString("type", "double"); json.WriteNumber("value", d); break;
            case bool b: json.WriteString("type", "bool"); json.WriteBoolean("value", b); break;
            default: json.WriteString("type", value.GetType().Name); json.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private void WriteLoop()
    {
        StreamWriter? file = null;
        try
        {
            foreach (var line in lines.GetConsumingEnumerable())
            {
                try
                {
                    if (!failed)
                    {
                        file ??= Open();
                        if (file.BaseStream.Length >= MaxFileBytes)
                        {
                            file.Dispose();
                            file = null;
                            Rotate();
                            file = Open();
                        }
                        file.WriteLine(line);
                        file.Flush();
                    }
                }
                catch (Exception e)
                {
                    // Whatever the disk says (full, gone, refused), the writer gives the log up and the game goes on.
                    failed = true;
                    DisposeQuietly(file);
                    file = null;
                    string reason = DurableFile.IsDiskFull(e) ? "the disk is full" : e.Message;
                    failure = $"The {what} \"{path}\" cannot be written ({reason}); nothing more is written to it.";
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                    lock (idle) Monitor.PulseAll(idle);
                }
            }
        }
        catch (Exception e)
        {
            failed = true;
            failure ??= $"The {what} \"{path}\" stopped ({e.Message}); nothing more is written to it.";
        }
        finally { DisposeQuietly(file); }
    }

    /// <summary>Closing a writer flushes what it holds, which fails again on a full disk: nothing of that may escape the writer thread.</summary>
    private static void DisposeQuietly(StreamWriter? file)
    {
        try { file?.Dispose(); }
        catch (Exception) { /* the lines it held are lost with the log */ }
    }

    /// <summary>Opens the log at its end, never through a link, readable by the user only (the lines carry device identifiers).</summary>
    private StreamWriter Open()
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) PlainFile.CreatePrivateDirectory(folder);
        return new StreamWriter(DurableFile.CreatePrivate(path, FileMode.Append), new UTF8Encoding(false));
    }

    /// <summary>log → log.1 → log.2 …; the oldest beyond the kept count goes. Renames never follow a link.</summary>
    private void Rotate()
    {
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : RotatedPath(i - 1);
            string to = RotatedPath(i);
            if (!PlainFile.IsRegular(from)) continue;
            File.Move(from, to, overwrite: true);
            if (!OperatingSystem.IsWindows() && PlainFile.IsRegular(to)) File.SetUnixFileMode(to, DurableFile.PrivateFileMode);
        }
        if (KeptFiles <= 1) PlainFile.DeleteEntry(path);
    }

    public string RotatedPath(int n) => RotatedPathOf(path, n);

    /// <summary>The <paramref name="n"/>th rotated copy of the log at <paramref name="logPath"/> (name.n.jsonl).</summary>
    public static string RotatedPathOf(string logPath, int n)
    {
        string folder = Path.GetDirectoryName(logPath) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(logPath) + "." + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(logPath));
    }
}
