using System.Globalization;
using System.Text;

namespace Vantorel.Engine;

/// <summary>
/// The program's log in a file of the data folder, readable by the user only: every message of <see cref="EngineLog"/>
/// from the moment it is opened, one line each ("seconds [Level] text"). The file of the previous run is kept beside
/// it as "vantorel.previous.log". A run writes at most <see cref="MaxBytes"/>; past that one line says so and the
/// rest is left out, so that a flood of messages never fills the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "vantorel.log";
    public const string PreviousFileName = "vantorel.previous.log";
    public const long MaxBytes = 4L * 1024 * 1024;
    /// <summary>Longest message written whole; a longer one is cut there.</summary>
    public const int MaxMessageChars = 4000;

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private long written;
    private bool full;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
        EngineLog.MessageLogged += Write;
    }

    /// <summary>Where the log is.</summary>
    public string Path { get; }

    /// <summary>Starts the log of this run in the folder; null (and a warning) when the file cannot be made.</summary>
    public static LogFile? Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = DurableFile.CreatePrivate(path, FileMode.Create);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"The log file cannot be written in \"{folder}\": {e.Message}");
            return null;
        }
    }

    private void Write(LogRecord record)
    {
        string message = record.Message.Length <= MaxMessageChars ? record.Message : record.Message[..MaxMessageChars] + " […]";
        string line = string.Create(CultureInfo.InvariantCulture, $"{record.Time,9:0.000} [{record.Level}] {message}");
        lock (gate)
        {
            if (full) return;
            try
            {
                if (written + line.Length > MaxBytes)
                {
                    full = true;
                    writer.WriteLine($"[the log is full at {MaxBytes / (1024 * 1024)} MiB; later messages are not written]");
                    return;
                }
                writer.WriteLine(line);
                written += line.Length + 1;
            }
            catch (Exception) when (!full)
            {
                full = true; // a disk that refuses the log must not stop the game
            }
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Write;
        lock (gate)
        {
            try { writer.Dispose(); }
            catch (Exception) { /* nothing more can be logged about the log */ }
        }
    }
}
