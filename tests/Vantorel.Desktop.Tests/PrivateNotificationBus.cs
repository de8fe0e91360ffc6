/*
 * Starts a bus daemon, reads the address it prints, connects to it and claims the notification
 * service's name there, so a program given that address talks to this object. Incoming calls reach
 * HandleMethodAsync, which adds to a list that the test reads through Notifications; both sides
 * lock that list. Click sends a signal the other way over the same connection, and Dispose closes
 * the connection before it ends the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A session bus of the test's own (<c>dbus-daemon --session</c>) with a small notification service on it: it
/// answers Notify with a new id, records what it was sent, and can report a click on a notification.
/// </summary>
public sealed class PrivateNotificationBus : IDisposable, IPathMethodHandler
{
    public sealed record Received(uint id, string appName, string summary, string body, string[] actions);

    private readonly Process daemon;
    private readonly DBusConnection connection;
    private readonly List<Received> received = new();
    private uint lastId;

    public string Address { get; }

    /// <summary>
    /// Hands out a copy made under the lock, so a test can go through it while calls still arrive,
    /// but must read the property again to see later ones.
    /// </summary>
    public IReadOnlyList<Received> Notifications { get { lock (received) return received.ToArray(); } }

    public static string? DaemonPath => RealWindow.FindOnPath("dbus-daemon");

    public PrivateNotificationBus()
    {
        // Staying in the foreground keeps the daemon the very process started here, which Dispose
        // can then kill; the address goes to descriptor 1, the redirected output.
        var start = new ProcessStartInfo(DaemonPath ?? throw new InvalidOperationException("dbus-daemon is not installed"),
            "--session --nofork --print-address=1")
        { RedirectStandardOutput = true, UseShellExecute = false };
        daemon = Process.Start(start)!;
        // Blocks until the daemon prints its line; null means the output closed without one.
        Address = daemon.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        connection = new DBusConnection(Address);
        connection.ConnectAsync().AsTask().GetAwaiter().GetResult();
        // Registered before the name is claimed, so that a caller who finds the name also finds
        // the handler.
        connection.AddMethodHandler(this);
        connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).GetAwaiter().GetResult();
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var reader = request.GetBodyReader();
                string app = reader.ReadString();
                // The body is read in sequence, so the two unused values, a number and a string,
                // must still be read to reach the summary.
                reader.ReadUInt32();
                reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                string[] actions = reader.ReadArrayOfString();
                uint id;
                lock (received)
                {
                    // Incremented before use, so the first notification gets id 1.
                    id = ++lastId;
                    received.Add(new Received(id, app, summary, body, actions));
                }
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(new[] { "actions", "body" });
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>The player clicked notification <paramref name="id"/>.</summary>
    public void Click(uint id)
    {
        using var writer = connection.GetMessageWriter();
        // No destination is named, so the signal is broadcast; "us" must match the number and the
        // string written next.
        writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose()
    {
        connection.Dispose();
        try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        daemon.Dispose();
    }
}
