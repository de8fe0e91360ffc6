using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Desktop;

/// <summary>
/// Runs the game on the headless host: no window, no sound. Frames of <c>--fixed-dt</c> seconds, or of 1/60 s,
/// are stepped as fast as they can be (nothing is drawn, so nothing waits for the clock). At the end one summary
/// line is printed: frames, stages won and lost, volleys, errors and the wall time taken.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Seconds of a frame when no <c>--fixed-dt</c> is given.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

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
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.Runtime.MakeCurrent();
            uiMap?.Flush(host.Runtime);
            GameLaunch.Stop(host.Runtime);
            output.WriteLine(Summary(frames, tally, ProblemCount(host.Runtime), clock.Elapsed));
        }
        return 0;
    }

    /// <summary>Lines logged as errors or exceptions.</summary>
    public static int ProblemCount(EngineRuntime runtime) =>
        runtime.Log.Count(r => r.Level is LogLevel.Error or LogLevel.Exception);

    /// <summary>The one line a headless run ends with.</summary>
    public static string Summary(int frames, StagePlayTally tally, int errors, TimeSpan wall) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Headless run: {frames} frames, {tally.Wins} stages won, {tally.Losses} lost, {tally.Volleys} volleys, {errors} errors, {wall.TotalSeconds:0.0} s");
}
