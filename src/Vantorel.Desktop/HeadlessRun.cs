using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Desktop;

/// <summary>
/// Runs the game on the headless host: no window, no sound. Frames of <c>--fixed-dt</c> seconds, or of 1/60 s,
/// are stepped as fast as they can be (nothing is drawn, so nothing waits for the clock). At the end one summary
/// line is printed: frames, stages won and lost, volleys, errors and the wall time taken. With <c>--autoplay</c>, a
/// run in which the built-in player launches no volley and no stage ends for <see cref="StallMinutes"/> minutes of
/// game time is stuck (a screen it cannot answer): it stops there, says so in the summary and exits with 1.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Seconds of a frame when no <c>--fixed-dt</c> is given.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>Minutes of game time without a volley or a stage's end after which an autoplay run is stuck.</summary>
    public const double StallMinutes = 5.0;

    /// <summary>Exit code of an autoplay run that got stuck.</summary>
    public const int StalledExitCode = 1;

    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost();
        host.Runtime.Application.Platform = RuntimePlatform.Headless;
        GameLaunch.Start(host.Runtime, options);
        var uiMap = options.UiMapPath is string map ? new UiMapWriter(map) : null;

        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        var tally = new StagePlayTally();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        var watch = options.Autoplay ? new ProgressWatch(tally, StallMinutes * 60.0) : null;
        try
        {
            double dt = options.FixedDeltaSeconds ?? DefaultFrameSeconds;
            while (!interrupted && !host.Runtime.Application.QuitRequested && !(options.Frames is int n && frames >= n))
            {
                host.Step(dt);
                CrashReportsAtLaunch.ThrowIfMainThreadCrashDue();
                tally.Observe();
                uiMap?.AfterFrame(host.Runtime);
                frames++;
                if (watch?.Observe(dt, frames) == true) break;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.Runtime.MakeCurrent();
            uiMap?.Flush(host.Runtime);
            GameLaunch.Stop(host.Runtime);
            output.WriteLine(Summary(frames, tally, ProblemCount(host.Runtime), clock.Elapsed) + (watch?.Stalled == true ? watch.Note() : ""));
        }
        return watch?.Stalled == true ? StalledExitCode : 0;
    }

    /// <summary>Watches an unattended run for progress: a volley launched or a stage ended.</summary>
    public sealed class ProgressWatch(StagePlayTally tally, double limitSeconds)
    {
        private (int, int, int) last = (-1, -1, -1);
        private double since;
        private int lastProgressFrame;

        public bool Stalled { get; private set; }

        /// <summary>After a frame of <paramref name="dt"/> seconds: true once the run has gone the limit without progress.</summary>
        public bool Observe(double dt, int frame)
        {
            var now = (tally.Volleys, tally.Wins, tally.Losses);
            if (now != last)
            {
                last = now;
                since = 0;
                lastProgressFrame = frame;
                return false;
            }
            since += dt;
            Stalled = since >= limitSeconds;
            return Stalled;
        }

        /// <summary>What the summary adds for a stuck run.</summary>
        public string Note() => string.Create(CultureInfo.InvariantCulture,
            $"; STUCK: no volley and no stage ended for {limitSeconds / 60.0:0.#} min of game time (since frame {lastProgressFrame}), the run was stopped");
    }

    /// <summary>Lines logged as errors or exceptions since the world began (kept in the log or not).</summary>
    public static int ProblemCount(EngineRuntime runtime) => (int)Math.Min(int.MaxValue, runtime.Log.Problems);

    /// <summary>The one line a headless run ends with.</summary>
    public static string Summary(int frames, StagePlayTally tally, int errors, TimeSpan wall) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Headless run: {frames} frames, {tally.Wins} stages won, {tally.Losses} lost, {tally.Volleys} volleys, {errors} errors, {wall.TotalSeconds:0.0} s");
}
