using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>
/// Our services server on 127.0.0.1 (a free port, a database file of its own) and worlds connected to it: the
/// thread manager, the networking manager and, when asked, the server clock. <see cref="Pump"/> steps the world and
/// drains the main-thread queue until a condition holds.
/// </summary>
public sealed class ServicesHarness : IAsyncDisposable
{
    private readonly List<TestWorld> worlds = new();

    private ServicesHarness(ServicesServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public ServicesServer Server { get; private set; }
    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "services.db");
    public ServerIdentity Identity => Server.Options.Identity;
    public string BaseUrl => Server.BaseUrl.ToString().TrimEnd('/');

    public static async Task<ServicesHarness> StartAsync(TimeSpan? tokenLifetime = null, Func<DateTimeOffset>? clock = null, string? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("vantorel-services-").FullName;
        var server = await ServicesServer.StartAsync(Options(folder, ServerIdentity.CreateRandom(), tokenLifetime, clock));
        return new ServicesHarness(server, folder);
    }

    private static ServicesServerOptions Options(string folder, ServerIdentity identity, TimeSpan? tokenLifetime, Func<DateTimeOffset>? clock) => new()
    {
        DatabasePath = Path.Combine(folder, "services.db"),
        Identity = identity,
        TokenLifetime = tokenLifetime ?? TimeSpan.FromHours(1),
        Clock = clock ?? (() => DateTimeOffset.UtcNow),
    };

    /// <summary>Stops the server and starts a new one over the same database and identity.</summary>
    public async Task RestartAsync()
    {
        var identity = Identity;
        await Server.DisposeAsync();
        Server = await ServicesServer.StartAsync(Options(Folder, identity, null, null));
    }

    /// <summary>A connection to the server with its identity (or the given secret instead).</summary>
    public QRXServicesConnection Connection(string? secret = null)
    {
        var connection = QRXServicesConnection.ForServer(BaseUrl, null, new Dictionary<string, string?>());
        var ids = connection.identityIDs.freeIdentifiers;
        ids.appID = Identity.ApplicationId;
        ids.semanticVersion = Identity.SemanticVersion;
        ids.appSharedKey = Identity.SharedKey;
        ids.secretKeyArray = Encoding.Unicode.GetBytes(secret ?? Identity.Secret);
        return connection;
    }

    /// <summary>A world with the managers, connected through <paramref name="connection"/> (null: offline).</summary>
    public TestWorld World(QRXServicesConnection? connection, bool withClock = false) => ConnectedWorld(connection, withClock, worlds);

    internal static TestWorld ConnectedWorld(QRXServicesConnection? connection, bool withClock, List<TestWorld>? owned = null)
    {
        var builder = TestWorld.Create().WithFrameTime(1.0 / 60)
            .WithManager<QRXThreadManager>(_ => QRXServicesConnection.Current = connection)
            .WithManager<QRXNetworkingManager>();
        if (withClock) builder = builder.WithManager<QRXServerTimeManager>();
        var world = builder.Build();
        owned?.Add(world);
        return world;
    }

    /// <summary>Steps frames and drains the main-thread queue until <paramref name="done"/> holds (at most 15 s).</summary>
    public static void Pump(TestWorld world, Func<bool> done, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "The awaited answer did not arrive.");
            world.Host.Step();
            QRXThreadManager.instance?.DoUpdate(QRXTimeVals.ZERO);
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends a request to the maker's services and pumps until it is answered.</summary>
    public static QRXRESTResponse Call(TestWorld world, QRXRESTMethod method, string baseUrl, string path, params QRXRESTParameter[] parameters)
    {
        QRXRESTResponse? response = null;
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(method, baseUrl, path, r => response = r, parameters);
        Pump(world, () => response is not null);
        return response!;
    }

    /// <summary>The parameters of a user-data-rights request: a JSON body of identifiers, "c" and "r".</summary>
    public static QRXRESTParameter[] RightsParameters(string identifierValue = "device-1", string regime = "GDPR") => new[]
    {
        QRXRESTParameter.Body("application/json", "{\"identifiers\":[{\"value\":" + System.Text.Json.JsonSerializer.Serialize(identifierValue) + ",\"type\":\"GID\"}]}"),
        QRXRESTParameter.Query("c", "DE"),
        QRXRESTParameter.Query("r", regime),
    };

    public async ValueTask DisposeAsync()
    {
        foreach (var w in worlds) w.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
