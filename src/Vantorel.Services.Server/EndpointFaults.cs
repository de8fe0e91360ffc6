using System.Collections.Concurrent;

namespace Vantorel.Services.Server;

/// <summary>The server's endpoints (docs/services.md has their paths).</summary>
public enum ServicesEndpoint
{
    Token, Time, Consent, Portability, PortabilityStatus, Revoke, Version, ClaimPage,
    SupportSend, SupportMessages,
    CrossPromoConfig, CrossPromoImage, CrossPromoTracker, CrossPromoAppPage,
}

/// <summary>What an endpoint does instead of its normal answer, for tests.</summary>
public enum FaultKind
{
    None,
    /// <summary>Status 500 with an empty body.</summary>
    Status500,
    /// <summary>Status 200 with a body that is not the endpoint's format.</summary>
    Garbage,
    /// <summary>The token endpoint issues a token that has already expired (other endpoints: no effect).</summary>
    ExpiredToken,
    /// <summary>The normal answer after the fault's delay.</summary>
    Delay,
    /// <summary>No answer until the client gives up.</summary>
    Timeout,
}

/// <summary>One endpoint's fault and, for <see cref="FaultKind.Delay"/>, its delay.</summary>
public readonly record struct EndpointFault(FaultKind Kind, TimeSpan Delay);

/// <summary>The faults tests switch on, per endpoint; none by default.</summary>
public sealed class EndpointFaults
{
    private readonly ConcurrentDictionary<ServicesEndpoint, EndpointFault> faults = new();

    public void Set(ServicesEndpoint endpoint, FaultKind kind, TimeSpan delay = default)
    {
        if (kind == FaultKind.None) faults.TryRemove(endpoint, out _);
        else faults[endpoint] = new EndpointFault(kind, delay);
    }

    public EndpointFault Get(ServicesEndpoint endpoint) => faults.TryGetValue(endpoint, out var f) ? f : default;

    public void Clear() => faults.Clear();
}

/// <summary>One request as the server received it: the query and headers in their order, and the body.</summary>
public sealed record RecordedRequest(
    ServicesEndpoint Endpoint,
    string Method,
    string Path,
    IReadOnlyList<KeyValuePair<string, string>> Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string? ContentType,
    string Body)
{
    public string? QueryValue(string name) => Query.FirstOrDefault(p => p.Key == name).Value;
    public string? Header(string name) => Headers.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
