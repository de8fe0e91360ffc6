using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Desktop;

/// <summary>
/// The services connection of a run (<c>--services</c>): none without the option; the given server; or, for
/// "local", our services server started on 127.0.0.1 inside the process, its records in the data folder
/// (services.db), its identity the one of the data folder's services file or the environment when complete, else
/// values made at random for this run and kept in memory only.
/// </summary>
public static class ServicesLaunch
{
    private static ServicesServer? local;
    private static string? localScratch;

    /// <summary>The local server this process runs, if any.</summary>
    public static ServicesServer? LocalServer => local;

    public static QRXServicesConnection? Connect(ProgramOptions options)
    {
        StopLocal();
        if (options.Services is null) return null;
        if (options.Services != ProgramOptions.LocalServices) return QRXServicesConnection.ForServer(options.Services, options.DataDirectory);

        string folder = options.DataDirectory;
        if (options.NoSave)
        {
            // A run that keeps nothing keeps the server's records in a scratch folder, removed when the run ends.
            localScratch = Path.Combine(Path.GetTempPath(), "vantorel-services-" + Guid.NewGuid().ToString("N"));
            folder = localScratch;
        }
        var identity = ServerIdentity.Read(Path.Combine(options.DataDirectory, ServerIdentity.FileName));
        if (identity is null || !identity.IsComplete) identity = ServerIdentity.CreateRandom();
        try
        {
            local = ServicesServer.StartAsync(new ServicesServerOptions
            {
                Port = 0,
                DatabasePath = Path.Combine(folder, "services.db"),
                Identity = identity,
                RecordRequests = false,
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            throw new OptionsException($"The local services server could not start: {e.Message}");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopLocal();
        QRXLogger.Log($"Services: local server at {local.BaseUrl} (records in {local.Store.Path}).");
        var connection = QRXServicesConnection.ForServer(local.BaseUrl.ToString().TrimEnd('/'), options.DataDirectory);
        var ids = connection.identityIDs.freeIdentifiers;
        ids.appID = identity.ApplicationId;
        ids.semanticVersion = identity.SemanticVersion;
        ids.appSharedKey = identity.SharedKey;
        ids.secretKeyArray = System.Text.Encoding.Unicode.GetBytes(identity.Secret);
        return connection;
    }

    /// <summary>Stops the local server (when one runs) and removes its scratch folder.</summary>
    public static void StopLocal()
    {
        var server = Interlocked.Exchange(ref local, null);
        if (server is not null)
        {
            try { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException) { }
        }
        var scratch = Interlocked.Exchange(ref localScratch, null);
        if (scratch is not null) try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
