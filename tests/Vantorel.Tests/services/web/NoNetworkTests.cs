/*
 * Checks the limits on outgoing traffic at two levels: QRXServicesConnection.Allows judges a URL,
 * and NetworkWatch records what the process really starts. The watch listens to the .NET runtime's
 * own network events, so it also notices traffic that goes around the request layer. It covers the
 * whole process, so an empty list can be expected only while nothing else there uses the network.
 * The last test covers where the connection's settings come from.
 */
using System.Diagnostics.Tracing;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Tests;

/// <summary>Where the game may send requests: nowhere without a services connection, and only to the hosts the player named with one.</summary>
public class NoNetworkTests
{
    /// <summary>Every connection, name look-up and HTTP request the process starts while it listens.</summary>
    private sealed class NetworkWatch : EventListener
    {
        /// <summary>
        /// Must be set by an initializer: the EventListener constructor already reports existing
        /// sources, and C# runs field initializers before it. Events arrive on other threads, hence
        /// the lock around each use.
        /// </summary>
        private readonly List<string> seen = new();
        private static readonly string[] Sources = { "System.Net.Sockets", "System.Net.Http", "System.Net.NameResolution" };
        /// <summary>
        /// Only beginnings are recorded, so an attempt counts even if it fails.
        /// </summary>
        private static readonly string[] Starts = { "ConnectStart", "RequestStart", "ResolutionStart" };

        /// <summary>
        /// Returns a copy, so a caller can walk through it while further events are being added.
        /// </summary>
        public IReadOnlyList<string> Seen { get { lock (seen) return seen.ToArray(); } }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Called for sources that already exist and again when one is created later, so
            // networking first used halfway through a test is still seen.
            if (Sources.Contains(source.Name)) EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is { } name && Starts.Contains(name))
                lock (seen) seen.Add($"{e.EventSource.Name} {name} {string.Join(" ", e.Payload ?? (IReadOnlyList<object?>)Array.Empty<object?>())}");
        }
    }

    [Fact]
    public async Task WithoutTheServicesOptionTheGameOpensNoSocket()
    {
        using var watch = new NetworkWatch();
        // The inner block disposes the game before the list is checked, so traffic during shutdown
        // counts too.
        using (var game = new InstalledGameWorld())
        {
            game.StartAsTheProgramDoes();
            game.Host.StepSeconds(3);
            Assert.Null(QRXServicesConnection.Current);
            Assert.False(QRXServerTimeManager.instance!.hasEverReceivedServerTime);
        }
        Assert.Empty(watch.Seen);

        // The watch sees a request when there is one.
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        ServicesHarness.Call(world, QRXRESTMethod.GET, services.BaseUrl, "/udr/v1/version");
        Assert.Contains(watch.Seen, s => s.Contains("ConnectStart", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5081/x", true)]
    [InlineData("http://127.9.9.9/x", true)]
    [InlineData("http://[::1]:80/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("https://named.example/x", true)]     // named in the services file
    [InlineData("https://given.example:8443/x", true)] // the server option's host
    [InlineData("https://elsewhere.example/x", false)]
    [InlineData("http://10.0.0.1/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void RequestsGoOnlyToLoopbackOrTheHostsThePlayerNamed(string url, bool allowed)
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-services-").FullName;
        try
        {
            // Only one service address is in the file; its host is allowed in addition to the
            // server option's.
            File.WriteAllText(Path.Combine(folder, QRXServicesConnection.SettingsFileName), "{\"timeBaseUrl\":\"https://named.example\"}");
            var connection = QRXServicesConnection.ForServer("https://given.example:8443", folder, new Dictionary<string, string?>());
            Assert.Equal(allowed, connection.Allows(url));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void ARefusedHostIsAnsweredWithoutARequest()
    {
        using var watch = new NetworkWatch();
        using var world = ServicesHarness.ConnectedWorld(QRXServicesConnection.ForServer("http://127.0.0.1:9", null, new Dictionary<string, string?>()), withClock: false);
        QRXRESTResponse? answer = null;
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, "https://elsewhere.example", "/image.png", r => answer = r, Array.Empty<QRXRESTParameter>());
        ServicesHarness.Pump(world, () => answer is not null, seconds: 2);
        Assert.Equal(QRXResponseStatus.Error, answer!.responseStatus);
        Assert.Contains("elsewhere.example", answer.errorMessage);
        Assert.Contains(world.Errors, e => e.Contains("refused a request", StringComparison.Ordinal));
        // Name look-ups are watched too, so the host must be refused before it is even resolved.
        Assert.Empty(watch.Seen);
    }

    [Fact]
    public void TheEnvironmentOverridesTheServicesFile()
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-services-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, QRXServicesConnection.SettingsFileName),
                "{\"applicationId\":\"FromFile\",\"secret\":\"file-secret\",\"tokenPath\":\"/t\"}");
            // The environment gives only the secret, so the application id and the token path
            // still come from the file. The id and secret come back in lower case: "FromFile"
            // becomes "fromfile".
            var connection = QRXServicesConnection.ForServer("http://127.0.0.1:1", folder,
                new Dictionary<string, string?> { ["VANTOREL_SERVICES_SECRET"] = "Env-Secret" });
            var ids = connection.identityIDs.freeIdentifiers;
            Assert.Equal(("fromfile", "env-secret", "/t"), (ids.appID, ids.secretKey, connection.tokenPath));
            // Neither source gives a semantic version or a shared key.
            Assert.False(ids.IsComplete);

            File.WriteAllText(Path.Combine(folder, QRXServicesConnection.SettingsFileName), "{ not json");
            // The world has to exist before the broken file is read, because the error is looked
            // up in its log. The result of ForServer is dropped: it must report the file and not
            // throw.
            using var world = TestWorld.Create().Build();
            QRXServicesConnection.ForServer("http://127.0.0.1:1", folder, new Dictionary<string, string?>());
            Assert.Contains(world.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }
}
