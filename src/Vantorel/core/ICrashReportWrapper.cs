namespace Vantorel.Core;

/// <summary>The crash-report wrapper as the boot starts it.</summary>
public interface ICrashReportWrapper : ISeam
{
    /// <summary>Subscribes the wrapper to the logger's events (never twice).</summary>
    void Initialize();

    /// <summary>Switches collection on and replays the calls queued before the app services were ready.</summary>
    void OnFirebaseInitialized();
}
