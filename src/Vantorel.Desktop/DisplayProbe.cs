using System.Net.Sockets;
using System.Text;

namespace Vantorel.Desktop;

/// <summary>
/// What can be found out about the X display a windowed start could not open: the environment that steers the
/// graphics library's choice, and whether the display's sockets (the abstract one, which the X client library tries
/// first, and the file in /tmp/.X11-unix) are there and answer a client's greeting. Only a display of this machine
/// is asked (DISPLAY ":N" or "unix:N"); one on another host is named, never connected to.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long a socket may take to connect and answer.</summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The variables that decide which display, credentials and video driver the graphics library uses.</summary>
    public static string Environment(Func<string, string?> variable)
    {
        var parts = new List<string>();
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY", "SDL_VIDEODRIVER", "WAYLAND_DISPLAY" })
        {
            string? value = variable(name);
            if (string.IsNullOrEmpty(value)) { parts.Add($"{name} not set"); continue; }
            string extra = name == "XAUTHORITY" && !File.Exists(value) ? " (no such file)" : "";
            parts.Add($"{name}=\"{value}\"{extra}");
        }
        return string.Join(", ", parts);
    }

    /// <summary>The display number of a DISPLAY of this machine (":N", ":N.S", "unix:N"); null for any other.</summary>
    public static int? LocalDisplayNumber(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        if (host is not ("" or "unix")) return null;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>The display's sockets: whether each is there and what it answered.</summary>
    public static string Sockets(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return "no display to look for";
        if (LocalDisplayNumber(display) is not int n) return $"\"{display}\" is not a display of this machine, so it was not checked";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return "not checked on this system";
        string path = $"/tmp/.X11-unix/X{n}";
        string file = File.Exists(path) ? $"{path}: {Greet(path)}" : $"{path}: no such file";
        return $"abstract socket @{path}: {Greet("\0" + path)}; {file}";
    }

    /// <summary>Connects to the socket at <paramref name="address"/> and greets it as an X client without credentials.</summary>
    public static string Greet(string address)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var connecting = socket.ConnectAsync(new UnixDomainSocketEndPoint(address));
            if (!connecting.Wait(AnswerTimeout)) return $"no connection within {AnswerTimeout.TotalSeconds:0} s";
            socket.Send(SetupRequest);
            var reply = new byte[8];
            socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            if (ReceiveAll(socket, reply) < reply.Length) return "connected, but the server closed the connection without answering";
            int reasonLength = reply[0] == 0 ? reply[1] : reply[0] == 2 ? BitConverter.ToUInt16(reply, 6) * 4 : 0;
            var reason = new byte[reasonLength];
            int read = reasonLength > 0 ? ReceiveAll(socket, reason) : 0;
            return DescribeAnswer(reply[0], Encoding.ASCII.GetString(reason, 0, read));
        }
        catch (AggregateException e) when (e.InnerException is SocketException s) { return Failure(s); }
        catch (SocketException e) { return Failure(e); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ArgumentException) { return e.Message; }
    }

    /// <summary>What an X server's answer to a greeting says: 1 takes the client, 0 refuses it, 2 asks for more credentials.</summary>
    public static string DescribeAnswer(byte status, string reason)
    {
        reason = reason.TrimEnd('\0', ' ', '\n', '\r');
        return status switch
        {
            1 => "answers and takes clients",
            0 => $"answers, but refused the client (\"{reason}\")",
            2 => $"answers, but asks for credentials (\"{reason}\")",
            _ => $"answered with an unknown status {status}",
        };
    }

    private static string Failure(SocketException e) => e.SocketErrorCode switch
    {
        SocketError.ConnectionRefused => "no server listens there (connection refused)",
        SocketError.AddressNotAvailable => "no such socket",
        SocketError.TimedOut or SocketError.WouldBlock => $"no answer within {AnswerTimeout.TotalSeconds:0} s",
        _ => $"{e.SocketErrorCode} ({e.Message})",
    };

    private static int ReceiveAll(Socket socket, byte[] into)
    {
        int done = 0;
        while (done < into.Length)
        {
            int n = socket.Receive(into, done, into.Length - done, SocketFlags.None);
            if (n <= 0) break;
            done += n;
        }
        return done;
    }

    /// <summary>An X client's first message, little-endian, protocol 11.0, no credentials.</summary>
    private static ReadOnlySpan<byte> SetupRequest => new byte[] { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
}
