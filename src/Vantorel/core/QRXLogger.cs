using Vantorel.Engine;

namespace Vantorel;

/// <summary>The system's one logging path: errors and exceptions go to the engine's log and to the events the crash reporter listens to.</summary>
public static class QRXLogger
{
    public const string ErrorPrefix = "[QFError] ";

    public static event Action<string>? onErrorLogged;
    public static event Action<string>? onWarningLogged;
    public static event Action<Exception>? onExceptionLogged;

    public static void Log(object argMessage) => EngineLog.Info(argMessage?.ToString() ?? "");

    public static void LogWarning(object argMessage)
    {
        var text = argMessage?.ToString() ?? "";
        EngineLog.Warning(text);
        onWarningLogged?.Invoke(text);
    }

    public static void LogError(object argMessage) => WriteError(argMessage?.ToString() ?? "");

    public static void LogErrorFormat(string argMessage, params object[] args)
        => WriteError(args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, argMessage, args) : argMessage);

    public static void LogException(Exception ex) => LogException(ex.GetType().Name, ex.Message, ex);

    public static void LogException(string argName, string argReason, Exception ex)
    {
        LogErrorFormat("[QFException] {0}:\n{1}\n{2}", argName, argReason, ex.StackTrace ?? "");
        onExceptionLogged?.Invoke(ex);
    }

    public static void LogExceptionWithDetails(string argName, string argReason, Exception ex)
    {
        var wrapper = new QFException(argName, argReason, ex);
        LogException(argName + " : " + argReason, string.Format("{0} : {1}", ex.GetType().Name, ex.Message), wrapper);
    }

    /// <summary>An exception wrapped with the name and reason of the step that failed; reports the wrapped exception's trace.</summary>
    public sealed class QFException : Exception
    {
        public QFException(string argName, string argReason, Exception ex)
            : base(string.Format("{0} : {1} : {2} : {3}", ex.GetType().Name, ex.Message, argName, argReason), ex)
        {
            originalException = ex;
            HResult = ex.HResult;
        }

        public Exception originalException { get; }
        public override System.Collections.IDictionary Data => originalException.Data;
        public override string? StackTrace => originalException.StackTrace;
        public override string? Source { get => originalException.Source; set => originalException.Source = value; }
    }

    private static void WriteError(string text)
    {
        EngineLog.Error(text);
        onErrorLogged?.Invoke(ErrorPrefix + text);
    }
}
