namespace Vantorel.Core;

/// <summary>The crash-report wrapper's custom keys.</summary>
public interface ICrashReportKeys : ISeam
{
    void SetCustomKey(string key, string value);
}
