using System.Net.Sockets;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// Opening the display for a window: when the x11 driver is asked for by name and tried again, and what a start that
/// got no display finds out about the display's sockets.
/// </summary>
public sealed class DisplayOpeningTests
{
    [Theory]
    [InlineData(":7", null, true)]
    [InlineData(":7", "", true)]
    [InlineData(":7", "  ", true)]
    [InlineData(":7", "x11", false)] // named by the player: the library does as asked
    [InlineData(":7", "wayland", false)]
    [InlineData(null, null, false)] // nothing to open: the library chooses (and the start stops if it draws off screen)
    [InlineData(" ", null, false)]
    public void TheX11DriverIsAskedForByName_OnlyWhereADisplayIsSetAndNoDriverNamed(string? display, string? driver, bool asks)
    {
        string? Variable(string name) => name switch { "DISPLAY" => display, "SDL_VIDEODRIVER" => driver, _ => null };
        Assert.Equal(asks && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()), X11Video.AsksForX11(Variable));
    }

    [Theory]
    [InlineData(0, 0, 0)] // the first try at once
    [InlineData(1, 0, 100)]
    [InlineData(3, 300, 300)]
    [InlineData(8, 1000, 500)] // the waits grow to half a second at most
    [InlineData(5, 1500, 500)] // ends at 2 s: still inside
    [InlineData(5, 1501, null)]
    [InlineData(2, 1950, null)] // a slow try uses up the time: no wait would end inside it
    public void AFailedTry_IsFollowedByALongerWait_UntilTheTimeForTriesIsUsedUp(int failedTries, int spentMs, int? waitMs)
    {
        var wait = X11Video.NextWait(failedTries, TimeSpan.FromMilliseconds(spentMs));
        Assert.Equal(waitMs, wait is TimeSpan w ? (int)w.TotalMilliseconds : null);
    }

    [Fact]
    public void TriesThatFailAtOnce_AreSeveral_AndEndWithinTheTimeForTries()
    {
        var spent = TimeSpan.Zero;
        int tries = 0;
        for (; X11Video.NextWait(tries, spent) is TimeSpan wait; tries++) spent += wait;
        Assert.InRange(tries, 4, 20);
        Assert.InRange(spent, TimeSpan.FromSeconds(1), X11Video.TryBudget);
    }

    [Theory]
    [InlineData(":7", 7)]
    [InlineData(":7.1", 7)]
    [InlineData("unix:12", 12)]
    [InlineData(":24128", 24128)]
    [InlineData("host:0", null)] // another machine's: never connected to
    [InlineData("localhost:10.0", null)]
    [InlineData("/private/tmp/launchd-1/org.xquartz:0", null)]
    [InlineData(":x", null)]
    [InlineData(":-1", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyADisplayOfThisMachine_HasItsSocketsLookedAt(string? display, int? number)
    {
        Assert.Equal(number, DisplayProbe.LocalDisplayNumber(display));
        if (number is null && !string.IsNullOrWhiteSpace(display)) Assert.Contains("not checked", DisplayProbe.Sockets(display));
    }

    /// <summary>A server's first answer to a client (status, reason length, protocol 11.0, extra length in words), then the reason.</summary>
    private static byte[] Answer(byte status, string reason)
    {
        var text = System.Text.Encoding.ASCII.GetBytes(reason);
        int words = (text.Length + 3) / 4;
        var answer = new byte[8 + words * 4];
        answer[0] = status;
        answer[1] = status == 0 ? (byte)text.Length : (byte)0;
        answer[2] = 11;
        BitConverter.TryWriteBytes(answer.AsSpan(6), (ushort)words);
        text.CopyTo(answer, 8);
        return answer;
    }

    public static TheoryData<byte[]?, string> Answers => new()
    {
        { Answer(1, ""), "answers and takes clients" },
        { Answer(0, "Maximum number of clients reached"), "answers, but refused the client (\"Maximum number of clients reached\")" },
        { Answer(2, "Authorization required, but no authorization protocol specified\n"),
            "answers, but asks for credentials (\"Authorization required, but no authorization protocol specified\")" },
        { Array.Empty<byte>(), "connected, but the server closed the connection without answering" },
        { null, "no server listens there (connection refused)" },
    };

    /// <summary>A server on an abstract socket of the test's own answers the greeting so (or none listens: null).</summary>
    [SkippableTheory]
    [MemberData(nameof(Answers))]
    public void TheGreeting_ReportsWhatTheDisplaysSocketAnswered(byte[]? answer, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Abstract sockets are Linux's.");
        string address = $"\0/tmp/vantorel-test-display-{Environment.ProcessId}-{Guid.NewGuid():N}";
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        Task? serving = null;
        if (answer is not null)
        {
            listener.Bind(new UnixDomainSocketEndPoint(address));
            listener.Listen(1);
            serving = Task.Run(() =>
            {
                using var client = listener.Accept();
                var greeting = new byte[12];
                int got = 0;
                while (got < greeting.Length && client.Receive(greeting, got, greeting.Length - got, SocketFlags.None) is int n and > 0) got += n;
                Assert.Equal(new byte[] { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, greeting);
                client.Send(answer);
                client.Shutdown(SocketShutdown.Both);
            });
        }
        Assert.Equal(expected, DisplayProbe.Greet(address));
        serving?.GetAwaiter().GetResult();
    }

    [Fact]
    public void TheMessageOfAStartWithoutDisplay_SaysWhatToDoFirst_ThenWhatWasFound()
    {
        string message = NoDisplayException.Compose(":7", "what the library said");
        Assert.StartsWith("no display could be opened (DISPLAY is \":7\"), so the game's window could not be shown. Start it on a desktop, or use --headless", message);
        Assert.EndsWith(" What was found: what the library said", message);
        Assert.Equal(NoDisplayException.Describe("offscreen", null, ":7"), NoDisplayException.Compose(":7", null));
    }
}
