using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vantorel.Services.Server;

/// <summary>How a server is started.</summary>
public sealed class ServicesServerOptions
{
    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }
    /// <summary>The SQLite file of the records.</summary>
    public required string DatabasePath { get; init; }
    public required ServerIdentity Identity { get; init; }
    /// <summary>How long an issued token is valid.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);
    /// <summary>The server's clock (tests fix it); the system's UTC clock by default.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
    /// <summary>Serve HTTPS with this certificate instead of HTTP.</summary>
    public X509Certificate2? HttpsCertificate { get; init; }
    /// <summary>Where one line per request goes (method, path without query, status); none by default.</summary>
    public Action<string>? RequestLog { get; init; }
    /// <summary>Keep every request in <see cref="ServicesServer.Requests"/> (tests); off for long runs.</summary>
    public bool RecordRequests { get; init; } = true;
}

/// <summary>
/// Our own server of the maker's three web services (identity, time, user-data rights) and the public claim page,
/// on loopback only, with its records in SQLite. Tests start it in-process on a free port, switch endpoints to
/// faults and read the requests it received; a person runs the program; the game can start one inside itself.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<RecordedRequest> requests = new();

    private ServicesServer(WebApplication app, ServicesServerOptions options, ServicesStore store, Uri baseUrl)
    {
        this.app = app;
        Options = options;
        Store = store;
        BaseUrl = baseUrl;
    }

    public ServicesServerOptions Options { get; }
    public ServicesStore Store { get; }
    /// <summary>The server's root, e.g. http://127.0.0.1:40123/ .</summary>
    public Uri BaseUrl { get; }
    public EndpointFaults Faults { get; } = new();
    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();
    public IEnumerable<RecordedRequest> RequestsTo(ServicesEndpoint endpoint) => Requests.Where(r => r.Endpoint == endpoint);
    public void ClearRequests() => requests.Clear();

    /// <summary>The cross-promotion configuration served, made for the server's root; the sample one when unset (tests set their own; an empty text is an empty body).</summary>
    public Func<Uri, string>? CrossPromoDocument { get; set; }

    private readonly ConcurrentDictionary<string, int> trackers = new(StringComparer.Ordinal);

    /// <summary>How often each tracker ("kind/app") was requested.</summary>
    public IReadOnlyDictionary<string, int> TrackerCounts => new Dictionary<string, int>(trackers);

    internal void CountTracker(string name) => trackers.AddOrUpdate(name, 1, (_, n) => n + 1);

    public static async Task<ServicesServer> StartAsync(ServicesServerOptions options, CancellationToken cancel = default)
    {
        if (!options.Identity.IsComplete) throw new ArgumentException("The server needs a complete identity (application id, semantic version, shared key, secret).", nameof(options));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        // The framework's own request logs would print full URLs (the token request's signature with them).
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Endpoints.MaxBodyBytes;
            k.Listen(IPAddress.Loopback, options.Port, listen =>
            {
                if (options.HttpsCertificate is { } cert) listen.UseHttps(cert);
            });
        });
        var store = new ServicesStore(options.DatabasePath);
        WebApplication app;
        try { app = builder.Build(); }
        catch { store.Dispose(); throw; }
        ServicesServer? server = null;
        var endpoints = new Endpoints(() => server!);
        endpoints.Map(app);
        try { await app.StartAsync(cancel).ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new ServicesServer(app, options, store, new Uri(address.EndsWith('/') ? address : address + "/"));
        return server;
    }

    internal void Record(RecordedRequest request)
    {
        if (Options.RecordRequests) requests.Enqueue(request);
    }

    public async Task StopAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync().ConfigureAwait(false); } catch (ObjectDisposedException) { }
        await app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
    }
}
