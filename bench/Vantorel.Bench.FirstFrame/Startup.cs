using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Desktop;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Bench.FirstFrame;

/// <summary>
/// The frames of a start, from the process's start to the first interactive frame: the first frame presented after
/// the loading screen has faded out. Every frame's present is timed; the report lists the frames longer than 100 ms,
/// the longest one after the first present, the frame after the first present, and where the loading screen's own
/// waits (the minimum display time while a hint shows, the frame settling and the fade) begin with their longest
/// frame, so that what the start costs beyond them shows. The window then runs <see cref="AfterSeconds"/> more,
/// untouched, and the report gives those frames too (what a start leaves for after its first interactive frame runs
/// in them).
/// </summary>
internal static class Startup
{
    private const double LongFrameMs = 100;

    /// <summary>The seconds timed after the first interactive frame.</summary>
    private const double AfterSeconds = 10;

    public static int Run(bool returning)
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-startup-").FullName;
        try
        {
            ConsentGiven(folder);
            if (returning) ReturningPlayerInItsOwnProcess(folder);
            var frames = new List<(double Ms, float Progress)>();
            var after = new List<(double Ms, bool Later)>();
            RunHost(folder, frames, after);
            Report(frames, returning ? "returning player" : "new player");
            ReportAfter(frames[^1].Ms, after);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The player has accepted the privacy terms, so the start goes on past the consent popups.</summary>
    internal static void ConsentGiven(string folder)
    {
        var preferences = FilePreferenceStore.InFolder(folder);
        foreach (var key in new[] { QRXUserDataRightsFlagHandler.GDPR_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.CCPA_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.MIGRATION_KEY })
            preferences.SetInt(key, 1);
        preferences.Save();
    }

    /// <summary>
    /// Saves the returning player by a headless start in a process of its own (<see cref="ReturningPlayer"/>): in this
    /// one it would have run, for the first time, much of the code the measured start runs.
    /// </summary>
    private static void ReturningPlayerInItsOwnProcess(string folder)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in new[] { typeof(Startup).Assembly.Location, "returning-player", folder }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("The returning player could not be saved.");
    }

    /// <summary>A player who has won the first level and left between stages: the game opens on the stage list.</summary>
    internal static void ReturningPlayer(string folder)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", folder }));
        if (!host.StepUntil(() => VantorelGame.HasStartedUp, 1000)) throw new InvalidOperationException("The game did not start headless.");
        var logic = VTLGameLogic.instance!;
        logic.highestUnlockedLevelIndex = 1;
        logic.isGameInProgress = false;
        GameLaunch.Stop(host.Runtime); // the quit saves
    }

    /// <summary>Runs the window until the loading screen has faded out, recording each present (time since the host was made).</summary>
    private static void RunHost(string folder, List<(double Ms, float Progress)> frames, List<(double Ms, bool Later)> after)
    {
        var options = ProgramOptions.Parse(new[] { "--data-dir", folder });
        var clock = Stopwatch.StartNew();
        using var host = new DesktopHost(options);
        // Whether the build left for later was running when the frame began (it ran steps in that frame).
        bool ended = false, interactive = false, laterRunning = false;
        host.FramePresented += () =>
        {
            if (ended) return;
            if (interactive)
            {
                after.Add((clock.Elapsed.TotalMilliseconds, laterRunning));
                laterRunning = LaterBuildRunning();
                if (after[^1].Ms - frames[^1].Ms >= AfterSeconds * 1000)
                {
                    ended = true;
                    host.Exit();
                }
                return;
            }
            var controller = HNZLoadingScreenController.instance;
            float progress = controller is not null && controller ? controller.loadingProgress : 1f;
            frames.Add((clock.Elapsed.TotalMilliseconds, progress));
            // The first frame drawn once the fade is over is the first a player can act in.
            if (!HNZLoadingScreenController.isLoadingScreenUp && host.Runtime.Time.FrameCount > 2)
            {
                interactive = true;
                laterRunning = LaterBuildRunning();
            }
            else if (clock.Elapsed.TotalSeconds > 60)
            {
                ended = true;
                Console.Error.WriteLine("startup: the loading screen was still up after 60 s");
                host.Exit();
            }
        };
        host.Run();
    }

    private static void Report(List<(double Ms, float Progress)> frames, string who)
    {
        if (frames.Count == 0) { Console.WriteLine("startup: no frame was presented"); return; }
        double first = frames[0].Ms, last = frames[^1].Ms;
        double longest = 0;
        int longestAt = 0, overLimit = 0;
        double waitsBegin = double.NaN, longestInWaits = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i - 1].Progress >= HNZLoadingScreenController.PROGRESS_AD_PARAMETERS) longestInWaits = Math.Max(longestInWaits, frames[i].Ms - frames[i - 1].Ms);
            double length = frames[i].Ms - frames[i - 1].Ms;
            if (length > longest) { longest = length; longestAt = i; }
            if (length > LongFrameMs)
            {
                overLimit++;
                Console.WriteLine($"  frame {i}: {length:F0} ms (bar {frames[i - 1].Progress:P0} -> {frames[i].Progress:P0})");
            }
            // The loading screen's own waits begin when the bar passes the ad parameters' step.
            if (double.IsNaN(waitsBegin) && frames[i].Progress >= HNZLoadingScreenController.PROGRESS_AD_PARAMETERS) waitsBegin = frames[i].Ms;
        }
        Console.WriteLine($"startup ({who}): {frames.Count} frames; first present {first:F0} ms after the window was made; " +
            $"frames over {LongFrameMs:F0} ms after it: {overLimit}; longest {longest:F0} ms (frame {longestAt}, " +
            $"bar {frames[Math.Max(0, longestAt - 1)].Progress:P0} -> {frames[longestAt].Progress:P0}); " +
            $"the frame after the first present {(frames.Count > 1 ? frames[1].Ms - first : 0):F0} ms; " +
            $"the loading screen's own waits began at {waitsBegin - first:F0} ms after the first present, their longest frame {longestInWaits:F0} ms; " +
            $"first interactive frame {last - first:F0} ms after it");
    }

    /// <summary>
    /// Whether the build a start leaves for after its first interactive frame is still running (a behaviour named
    /// DeferredBuild that is not done; looked up by name, so that the benchmark runs against a build without one).
    /// </summary>
    private static bool LaterBuildRunning()
    {
        foreach (var behaviour in GameObject.FindObjectsOfType<MonoBehaviour>())
            if (behaviour.GetType().Name == "DeferredBuild" && behaviour.GetType().GetProperty("IsDone")?.GetValue(behaviour) is false) return true;
        return false;
    }

    /// <summary>
    /// The frames of the seconds after the first interactive frame: their lengths' median, 99th percentile and longest,
    /// and the frames in which the build left for later was running.
    /// </summary>
    private static void ReportAfter(double interactiveMs, List<(double Ms, bool Later)> after)
    {
        if (after.Count == 0) { Console.WriteLine("after interactive: no frame was presented"); return; }
        var lengths = new List<double>(after.Count);
        double previous = interactiveMs, laterLongest = 0;
        int laterFrames = 0;
        foreach (var (at, later) in after)
        {
            lengths.Add(at - previous);
            if (later) { laterFrames++; laterLongest = Math.Max(laterLongest, at - previous); }
            previous = at;
        }
        int over = lengths.Count(l => l > LongFrameMs), overFifty = lengths.Count(l => l > 50);
        int longestAt = lengths.IndexOf(lengths.Max());
        lengths.Sort();
        Console.WriteLine($"after interactive ({AfterSeconds:F0} s): {lengths.Count} frames; median {lengths[lengths.Count / 2]:F1} ms, " +
            $"99th percentile {lengths[Math.Min(lengths.Count - 1, (int)(lengths.Count * 0.99))]:F1} ms, longest {lengths[^1]:F0} ms " +
            $"({after[longestAt].Ms - interactiveMs:F0} ms after interactive); over 50 ms: {overFifty}, over {LongFrameMs:F0} ms: {over}; " +
            $"the later build ran in {laterFrames} frames, the longest {laterLongest:F0} ms");
    }
}
