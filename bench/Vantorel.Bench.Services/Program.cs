using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Bench.Services;

/// <summary>
/// Requests a second through the whole path on loopback: the game's request layer (building, the shared client,
/// the answer handed to the main thread and drained by the thread manager in a headless world's frames) and our
/// services server (routing, checks, the SQLite records). Two kinds: the time service (a plain GET) and the consent
/// request (the application token, a JSON body, a record written). A bounded number of requests, a bounded number in
/// flight; it stops by itself. Usage:
///   dotnet run -c Release --project bench/Vantorel.Bench.Services -- [requests per kind] [in flight]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10000;
        int inFlight = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
        string folder = Directory.CreateTempSubdirectory("vantorel-bench-services-").FullName;
        try
        {
            var identity = ServerIdentity.CreateRandom();
            await using var server = await ServicesServer.StartAsync(new ServicesServerOptions
            {
                DatabasePath = Path.Combine(folder, "services.db"),
                Identity = identity,
                RecordRequests = false,
            });
            string baseUrl = server.BaseUrl.ToString().TrimEnd('/');
            using var host = new HeadlessHost(540, 960) { DefaultFrameTime = 1.0 / 60 };
            host.Runtime.MakeCurrent();
            var connection = QRXServicesConnection.ForServer(baseUrl, null, new Dictionary<string, string?>());
            var ids = connection.identityIDs.freeIdentifiers;
            (ids.appID, ids.semanticVersion, ids.appSharedKey, ids.secretKeyArray) =
                (identity.ApplicationId, identity.SemanticVersion, identity.SharedKey, Encoding.Unicode.GetBytes(identity.Secret));
            QRXServicesConnection.Current = connection;
            var managers = new GameObject("Managers");
            managers.AddComponent<QRXThreadManager>();
            managers.AddComponent<QRXNetworkingManager>();

            var body = new[]
            {
                QRXRESTParameter.Body("application/json", "{\"identifiers\":[{\"value\":\"bench-device\",\"type\":\"GID\"}]}"),
                QRXRESTParameter.Query("c", "DE"),
                QRXRESTParameter.Query("r", "GDPR"),
            };
            var kinds = new (string name, Action<RESTResponseHandler> send)[]
            {
                ("time (plain GET)", done => QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, baseUrl, connection.timePath, done, Array.Empty<QRXRESTParameter>())),
                ("consent (token, JSON body, record)", done => QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.POST, baseUrl, connection.consentPath, done, body)),
            };
            foreach (var (name, send) in kinds)
            {
                foreach (int n in new[] { Math.Min(200, count), count }) // a warm-up, then the timed run
                {
                    int sent = 0, answered = 0, failed = 0;
                    void Done(QRXRESTResponse r)
                    {
                        answered++;
                        if (r.statusCode != QRXHttpStatusCode.OK) failed++;
                    }
                    var watch = Stopwatch.StartNew();
                    var limit = TimeSpan.FromSeconds(120);
                    while (answered < n && watch.Elapsed < limit)
                    {
                        while (sent < n && sent - answered < inFlight) { sent++; send(Done); }
                        host.Step();
                        QRXThreadManager.instance!.DoUpdate(QRXTimeVals.ZERO);
                    }
                    watch.Stop();
                    if (n == count)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{name}: {answered} requests in {watch.Elapsed.TotalSeconds:F2} s = {answered / watch.Elapsed.TotalSeconds:F0} requests/s ({inFlight} in flight, {failed} failed)"));
                    if (answered < n || failed > 0) { Console.Error.WriteLine("The run did not complete cleanly."); return 1; }
                }
            }
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
