namespace Vantorel.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogRecord(LogLevel Level, string Message, double Time);

/// <summary>
/// The engine's log. Messages go to the current runtime's record (tests read it), to <see cref="MessageLogged"/>
/// and, when <see cref="WriteToConsole"/> is on, to standard error.
/// </summary>
public static class EngineLog
{
    public static bool WriteToConsole { get; set; }

    /// <summary>Keeps at most this many information records in a runtime's log (the last ones).</summary>
    public static int MaxRecords { get; set; } = 500;

    /// <summary>Keeps at most this many warnings, errors and exceptions in a runtime's log, apart from the
    /// information records (the last ones; <see cref="LogRecords.CountOf"/> counts them all).</summary>
    public static int MaxProblemRecords { get; set; } = 1_000;

    public static event Action<LogRecord>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string message) => Write(EngineRuntime.CurrentOrNull, level, message);

    /// <summary>
    /// A copy of <paramref name="runtime"/>'s records, oldest first, taken under the log's lock: the way to read a log
    /// that other threads (plug-in answers, background work) may be writing to.
    /// </summary>
    public static LogRecord[] Snapshot(EngineRuntime runtime) => runtime.Log.ToArray();

    /// <summary>Logs to <paramref name="runtime"/>'s record (a world other than the current one, or none).</summary>
    public static void Write(EngineRuntime? runtime, LogLevel level, string message)
    {
        var record = new LogRecord(level, message, runtime?.Time.RealtimeSinceStartupAsDouble ?? 0);
        runtime?.Log.Add(record);
        if (WriteToConsole) Console.Error.WriteLine($"[{level}] {message}");
        MessageLogged?.Invoke(record);
    }
}
