using System.Collections;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Core;

/// <summary>
/// The system's one logging path: errors and exceptions go to the engine's log and to the events the crash
/// reporter listens to. Only the text given to <see cref="onErrorLogged"/> carries the prefix "[QFError] ".
/// Subscribing and unsubscribing is safe from any thread; logging happens on the caller's thread.
/// </summary>
public static class QRXLogger
{
    public const string ErrorPrefix = "[QFError] ";
    /// <summary>The first line of a logged exception: the name and the reason on one line; the stack trace, when there is one, follows on the next lines.</summary>
    public const string ExceptionFormat = "[QFException] {0}: {1}";

    public static readonly object[] EMPTY_FORMAT_PARAMS = Array.Empty<object>();

    public static event Action<string>? onErrorLogged;
    /// <summary>Nothing in the system raises it; subscribers may register all the same.</summary>
#pragma warning disable CS0067 // raised by nothing in this system; kept for its subscribers
    public static event Action<string>? onWarningLogged;
#pragma warning restore CS0067
    public static event Action<Exception>? onExceptionLogged;

    public static void Log(object argMessage) => EngineLog.Info(argMessage?.ToString() ?? "");

    /// <summary>A warning to the engine's log (it raises no event).</summary>
    public static void LogWarning(object argMessage) => EngineLog.Warning(argMessage?.ToString() ?? "");

    /// <summary>Logs the object's text as an error, unchanged (braces included).</summary>
    public static void LogError(object argMessage) => LogErrorFormat(argMessage?.ToString() ?? "", EMPTY_FORMAT_PARAMS);

    /// <summary>Writes the formatted error to the engine's log, then passes "[QFError] " and the text to the subscribers.</summary>
    public static void LogErrorFormat(string argMessage, params object?[]? args)
    {
        string text = Format(argMessage ?? "", args);
        EngineLog.Error(text);
        onErrorLogged?.Invoke(ErrorPrefix + text);
    }

    public static void LogException(Exception ex) => LogException(ex.GetType().Name, ex.Message, ex);

    public static void LogException(string argName, string argReason, Exception ex)
    {
        string trace = ex?.StackTrace ?? "";
        LogErrorFormat(trace.Length > 0 ? ExceptionFormat + "\n{2}" : ExceptionFormat, argName, argReason, trace);
        if (ex is not null) onExceptionLogged?.Invoke(ex);
    }

    /// <summary>Logs <paramref name="ex"/> wrapped with the step's name and reason.</summary>
    public static void LogExceptionWithDetails(string argName, string argReason, Exception ex)
    {
        var wrapper = new QFException(argName, argReason, ex);
        LogException(argName + " : " + argReason, string.Format(CultureInfo.InvariantCulture, "{0} : {1}", ex.GetType().Name, ex.Message), wrapper);
    }

    /// <summary>Characters of outside text a log line shows at most (<see cref="Excerpt"/>).</summary>
    public const int EXCERPT_LENGTH = 16;

    /// <summary>
    /// A short, redacted sight of outside text for a log line: its first <see cref="EXCERPT_LENGTH"/> characters
    /// in quotes, anything but printable ASCII shown as "?", then the whole length. Saves and other files never
    /// reach a log whole this way.
    /// </summary>
    public static string Excerpt(string? text)
    {
        if (text is null) return "(none)";
        var shown = new System.Text.StringBuilder(EXCERPT_LENGTH + 2);
        shown.Append('"');
        for (int i = 0; i < text.Length && i < EXCERPT_LENGTH; i++)
        {
            char c = text[i];
            shown.Append(c is >= ' ' and <= '~' && c != '"' ? c : '?');
        }
        shown.Append('"');
        if (text.Length > EXCERPT_LENGTH) shown.Append("…");
        return shown.Append(" (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)").ToString();
    }

    /// <summary>Does nothing (the log viewer's clear button calls it).</summary>
    public static void ClearLog() { }

    /// <summary>
    /// Formats with the invariant culture. A format text that does not fit its arguments is logged as it is,
    /// followed by the arguments, instead of throwing from a logging call.
    /// </summary>
    private static string Format(string format, object?[]? args)
    {
        if (args is not { Length: > 0 }) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }

    /// <summary>An exception wrapped with the name and reason of the step it broke; it reports the wrapped one's trace, data and source.</summary>
    public sealed class QFException : Exception
    {
        private readonly string message;

        public QFException(string argName, string argReason, Exception ex) : base(null, ex)
        {
            originalException = ex;
            message = string.Format(CultureInfo.InvariantCulture, "{0} : {1} : {2} : {3}", ex.GetType().Name, ex.Message, argName, argReason);
            HResult = ex.HResult;
        }

        public Exception originalException { get; }

        public override string Message => message;
        public override IDictionary Data => originalException.Data;
        public override string? StackTrace => originalException.StackTrace;
        public override string? Source
        {
            get => originalException.Source;
            set => originalException.Source = value;
        }
    }
}
