using System.Globalization;

namespace Vantorel.Services.Server;

/// <summary>The services server as a program: --port N (default 5081), --data-dir DIR (its records and identity).</summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        int port = 5081;
        string dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantorel", "services-server");
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
                    port = p;
                    break;
                case "--data-dir" when Next() is { Length: > 0 } d:
                    dataDir = Path.GetFullPath(d);
                    break;
                case "--help":
                    Console.WriteLine("Vantorel services server on 127.0.0.1.\n  --port N        the port (default 5081)\n  --data-dir DIR  where services.db and services.json are kept");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option \"{arg}\". Options: --port N, --data-dir DIR, --help.");
                    return 2;
            }
        }

        string identityPath = Path.Combine(dataDir, ServerIdentity.FileName);
        var identity = ServerIdentity.Read(identityPath);
        if (identity is null)
        {
            Console.Error.WriteLine($"The services file {identityPath} could not be read.");
            return 1;
        }
        if (!identity.IsComplete)
        {
            if (File.Exists(identityPath))
            {
                Console.Error.WriteLine($"The services file {identityPath} lacks some of applicationId, semanticVersion, sharedKey and secret.");
                return 1;
            }
            identity = ServerIdentity.CreateRandom();
            identity.Write(identityPath);
            Console.WriteLine($"Made a new identity in {identityPath} (readable by you only). Start the game with --data-dir {dataDir} to use it.");
        }

        await using var server = await ServicesServer.StartAsync(new ServicesServerOptions
        {
            Port = port,
            DatabasePath = Path.Combine(dataDir, "services.db"),
            Identity = identity,
            RequestLog = Console.WriteLine,
            RecordRequests = false,
        });
        Console.WriteLine($"Services at {server.BaseUrl} (records in {server.Store.Path}). Stop with Ctrl+C.");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }
}
