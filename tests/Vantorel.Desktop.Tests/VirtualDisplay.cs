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
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{screen.width}x{screen.height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            var errors = server.StandardError.ReadToEndAsync();
            if (RealWindow.WaitUntil(() => File.Exists($"/tmp/.X11-unix/X{n}") || server.HasExited, TimeSpan.FromSeconds(15)) && !server.HasExited
                && OwnsDisplay(server, n))
                return (server, $":{n}");
            Stop(server);
            failure = errors.IsCompleted ? errors.Result : "it did not start in 15 s";
        }
        throw new Xunit.Sdk.XunitException("The virtual X server could not be started: " + failure);
    }

    /// <summary>
    /// Whether the display is this server's: the socket of the number may be another server's that started at the same
    /// moment (this one then exits soon), so the display's lock file must name this server's process.
    /// </summary>
    private static bool OwnsDisplay(Process server, int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        bool owned = RealWindow.WaitUntil(() =>
        {
            try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid == server.Id; }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }, TimeSpan.FromSeconds(3));
        return owned && !server.HasExited;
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
