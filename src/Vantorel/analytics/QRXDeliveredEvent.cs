namespace Vantorel.Analytics;

/// <summary>One event as one service received it: its name there and its parameters in write order.</summary>
public sealed record QRXDeliveredEvent(QRXAnalyticsService service, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
{
    public IEnumerable<string> keys => parameters.Select(p => p.Key);

    public object? this[string key] => parameters.FirstOrDefault(p => p.Key == key).Value;

    public bool Has(string key) => parameters.Any(p => p.Key == key);
}
