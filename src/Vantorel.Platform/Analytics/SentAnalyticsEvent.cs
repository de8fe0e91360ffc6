using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>One event as a stand-in analytics SDK would send it: its name and its parameters in order.</summary>
public sealed record SentAnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)
{
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}
