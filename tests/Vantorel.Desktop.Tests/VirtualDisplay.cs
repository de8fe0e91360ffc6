using System.Diagnostics;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A virtual X server (Xvfb) of its own for one run of the program, on a display number nobody uses, so that test
/// classes can run side by side. A server that cannot be started fails the test: it is never a silent skip.
/// </summary>
public static class VirtualDisplay
{
    // Display numbers handed out in this process, from a start of its own: the desktop tests run in several processes
    // at once, so each begins in a stretch of numbers picked by its process id (other programs pick theirs too: a
    // number taken meanwhile makes the server fail, or leaves it not owning the display, and the next is tried).
    private static int next = 200 + Environment.ProcessId % 90 * 300 + Random.Shared.Next(250);

    /// <summary>How long a server may take to get ready to take clients.</summary>
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(30);

    public static (Process server, string display) Start(string xvfb, (int width, int height) screen)
    {
        string failure = "no free display number";
        // Numbers taken (also by servers that were killed and left their lock behind) are passed over without
        // counting as an attempt: on a machine that ran many of these, whole stretches of numbers are taken.
        for (int attempt = 0, tried = 0; attempt < 10 && tried < 5000; tried++)
        {
            int n = Interlocked.Increment(ref next);
            if (n > 30000) Interlocked.CompareExchange(ref next, 200, n);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            attempt++;
            // The server writes its number to its standard output once it takes clients (-displayfd 1). Its socket
            // is there much sooner, before its extensions are set up (about 0.6 s): a program started then found no
            // server that listened and drew off screen, without a window. A server whose number another server
            // took meanwhile exits without writing it.
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // -noreset: by default the server resets (its resources freed, its extensions set up anew) whenever its
            // last client leaves; until the program has connected, that is each xdotool the harness runs to find the
            // window, and a client that connects just as the server resets is dropped unanswered: the program then found
            // no display (docs/testing.md, "Windows that never showed").
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{screen.width}x{screen.height}x24", "-nolisten", "tcp", "-noreset", "-displayfd", "1" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            var errors = server.StandardError.ReadToEndAsync();
            var ready = server.StandardOutput.ReadLineAsync();
            if (ready.Wait(ReadyTimeout) && ready.Result?.Trim() == n.ToString(System.Globalization.CultureInfo.InvariantCulture) && !server.HasExited)
                return (server, $":{n}");
            bool exited = server.HasExited;
            Stop(server);
            failure = exited ? (errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : "it exited")
                : $"the server on :{n} was not ready to take clients after {ReadyTimeout.TotalSeconds:0} s (the machine is starved: see docs/testing.md)";
        }
        throw new Xunit.Sdk.XunitException("The virtual X server could not be started: " + failure);
    }

    public static void Stop(Process? server)
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
