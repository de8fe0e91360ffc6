using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// One running copy per data folder: the copy that saves holds a lock on a file in its data folder and listens on a
/// local socket private to the user (mode 0600, in the user's runtime folder or else the data folder). A second
/// start on the same folder does not open the saves: it hands its <c>--link</c> to the running copy (which opens it
/// as the platform would deliver a tapped link) or tells it to come forward, and ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = ".vantorel-lock";
    private const string LinkCommand = "link ", ShowCommand = "show", Answer = "ok";
    private const int MaxLine = QRXUtil.MAX_LINK_LENGTH + 16;

    private readonly FileStream lockFile;
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string?> arrived = new();

    private DataFolderLock(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
        var thread = new Thread(Listen) { IsBackground = true, Name = "Links" };
        thread.Start();
    }

    /// <summary>The socket of the copy running on <paramref name="dataDirectory"/> (its full path names it).</summary>
    public static string SocketPathFor(string dataDirectory)
    {
        string full = Path.GetFullPath(dataDirectory);
        string name = "vantorel-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..16] + ".sock";
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && Directory.Exists(runtimeDir) ? Path.Combine(runtimeDir, name) : Path.Combine(full, name);
    }

    /// <summary>
    /// Takes the lock of the data folder (making the folder when needed): false when another copy holds it. A folder
    /// where the lock cannot be made is left unlocked (<paramref name="taken"/> null) for the data folder check, which says why.
    /// </summary>
    public static bool TryTake(string dataDirectory, out DataFolderLock? taken)
    {
        taken = null;
        FileStream file;
        string lockPath = Path.Combine(dataDirectory, LockFileName);
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataDirectory);
            else Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath)) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
        string path = SocketPathFor(dataDirectory);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            File.Delete(path); // left by a copy that ended without tidying up: the lock is ours now
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Links from a second start cannot be received ({e.Message}); the data folder is locked all the same.");
        }
        taken = new DataFolderLock(file, socket, path);
        return true;
    }

    /// <summary>
    /// Hands <paramref name="link"/> (null: "come forward") to the copy running on the data folder; true when it
    /// answered. Waits at most <paramref name="timeout"/>.
    /// </summary>
    public static bool HandOver(string dataDirectory, string? link, TimeSpan timeout)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var cancel = new CancellationTokenSource(timeout);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(SocketPathFor(dataDirectory)), cancel.Token).AsTask().GetAwaiter().GetResult();
            using var stream = new NetworkStream(socket);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
            writer.WriteLine(link is null ? ShowCommand : LinkCommand + link);
            writer.Flush();
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var answer = reader.ReadLineAsync(cancel.Token).AsTask().GetAwaiter().GetResult();
            return answer == Answer;
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException) { return false; }
    }

    /// <summary>The links (null: "come forward") that second starts handed over since the last call, in order.</summary>
    public IEnumerable<string?> TakeArrived()
    {
        while (arrived.TryDequeue(out var item)) yield return item;
    }

    private void Listen()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 2000;
                    client.SendTimeout = 2000;
                    using var stream = new NetworkStream(client);
                    string? line = ReadLine(stream);
                    if (line is null) continue;
                    if (line == ShowCommand) arrived.Enqueue(null);
                    else if (line.StartsWith(LinkCommand, StringComparison.Ordinal)) arrived.Enqueue(line[LinkCommand.Length..]);
                    else { EngineLog.Warning("A second start sent something that is not a link; it is ignored."); continue; }
                    stream.Write(Encoding.UTF8.GetBytes(Answer + "\n"));
                }
                catch (Exception e) when (e is IOException or SocketException) { /* the second start went away */ }
            }
        }
    }

    /// <summary>One line of at most <see cref="MaxLine"/> bytes; null when longer or cut off.</summary>
    private static string? ReadLine(Stream stream)
    {
        var bytes = new List<byte>();
        while (bytes.Count <= MaxLine)
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            if (b == '\n') return Encoding.UTF8.GetString(bytes.ToArray());
            bytes.Add((byte)b);
        }
        EngineLog.Warning("A second start sent a line longer than a link can be; it is ignored.");
        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Dispose(); } catch (SocketException) { }
        try { File.Delete(socketPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lockFile.Dispose();
    }
}
