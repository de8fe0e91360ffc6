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

    public static void LogException(string argName, string argReason, Exception ex)
    {
        LogErrorFormat("[QFException] {0}:\n{1}\n{2}", argName, argReason, ex.StackTrace ?? "");
        onExceptionLogged?.Invoke(ex);
    }

    private static void WriteError(string text)
    {
        EngineLog.Error(text);
        onErrorLogged?.Invoke(ErrorPrefix + text);
    }
}
