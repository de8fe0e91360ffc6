/*
 * Runs the services server from the command line, or does one support task and exits. Main reads
 * the options, then either hands over to SupportTeam, which works on the database without starting
 * a server, or loads or creates the identity, starts the server and waits for a stop signal. The
 * exit code is 0 on success, 1 when the services file is unusable and 2 for wrong options or a
 * refused reply.
 */
using System.Globalization;

namespace Vantorel.Services.Server;

/// <summary>
/// The services server as a program: --port N (default 5081), --data-dir DIR (its records and identity). The support
/// team answers a conversation with --reply CONVERSATION TEXT and lists them with --conversations (both then exit).
/// </summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        int port = 5081;
        string? replyTo = null, replyText = null;
        bool listConversations = false;
        string dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantorel", "services-server");
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves i onto the value, so the loop does not read it again as an option; null when
            // the arguments have run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                // NumberStyles.None takes digits only, so signs and spaces fail. A failed guard,
                // such as port 0 or 65536, ends in the default case with exit code 2.
                case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
                    port = p;
                    break;
                case "--data-dir" when Next() is { Length: > 0 } d:
                    dataDir = Path.GetFullPath(d);
                    break;
                // The left call runs first, so the conversation comes before the text; if either
                // is missing or empty, the usage error follows.
                case "--reply" when Next() is { Length: > 0 } c && Next() is { Length: > 0 } t:
                    replyTo = c;
                    replyText = t;
                    break;
                case "--conversations":
                    listConversations = true;
                    break;
                case "--help":
                    Console.WriteLine("Vantorel services server on 127.0.0.1.\n  --port N        the port (default 5081)\n  --data-dir DIR  where services.db and services.json are kept\n  --reply CONVERSATION TEXT  a support reply to a conversation\n  --conversations  the support conversations");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option \"{arg}\". Options: --port N, --data-dir DIR, --reply CONVERSATION TEXT, --conversations, --help.");
                    return 2;
            }
        }
        // Comes before the identity is read, so support tasks neither need nor create a services
        // file.
        if (replyTo is not null || listConversations) return SupportTeam(Path.Combine(dataDir, "services.db"), replyTo, replyText);

        string identityPath = Path.Combine(dataDir, ServerIdentity.FileName);
        var identity = ServerIdentity.Read(identityPath);
        // Null means the file exists but could not be read or parsed; a missing file only leaves
        // the values to the environment.
        if (identity is null)
        {
            Console.Error.WriteLine($"The services file {identityPath} could not be read.");
            return 1;
        }
        // When the environment supplies all four values, no file is needed and none is written.
        if (!identity.IsComplete)
        {
            // An existing file is left for its owner to complete; Write opens with CreateNew and
            // would throw on it.
            if (File.Exists(identityPath))
            {
                Console.Error.WriteLine($"The services file {identityPath} lacks some of applicationId, semanticVersion, sharedKey and secret.");
                return 1;
            }
            identity = ServerIdentity.CreateRandom();
            identity.Write(identityPath);
            Console.WriteLine($"Made a new identity in {identityPath} (readable by you only). Start the game with --data-dir {dataDir} to use it.");
        }

        // Disposed when Main returns, which stops the app and then closes the store.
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
        // Cancelling the default action keeps the process alive, so Main can go on and dispose the
        // server. TrySetResult is needed because ProcessExit also fires after Ctrl+C, and a second
        // SetResult would throw.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }

    private static int SupportTeam(string databasePath, string? replyTo, string? replyText)
    {
        using var store = new ServicesStore(databasePath);
        if (replyTo is not null)
        {
            // Turns a typed backslash and n into a line break before the length is checked: a\nb
            // is typed as four characters and counts as three.
            string text = replyText!.Replace("\\n", "\n", StringComparison.Ordinal);
            if (!System.Text.RegularExpressions.Regex.IsMatch(replyTo, "^[0-9a-f]{32}$") || text.Length > Endpoints.MaxSupportMessageLength)
            {
                Console.Error.WriteLine("A conversation is named by 32 lower-case hexadecimal digits, and a reply has at most 1000 characters.");
                return 2;
            }
            long id = store.AddSupportReply(replyTo, text, DateTimeOffset.UtcNow);
            Console.WriteLine($"Reply {id} added to {replyTo}.");
            return 0;
        }
        // Reached only without a reply, so --reply wins when both options are given.
        foreach (var (conversation, messages, last) in store.SupportConversations())
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  {1} messages, last {2:yyyy-MM-dd HH:mm} UTC", conversation, messages, last.UtcDateTime));
        return 0;
    }
}
