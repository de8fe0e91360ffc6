using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>Runs the game on the headless host: no window, no sound; real time paced to the target frame rate, or a fixed step.</summary>
public static class HeadlessRun
{
    public static int Run(ProgramOptions options, TextWriter errors)
    {
        using var host = new HeadlessHost();
        host.Runtime.Application.Platform = RuntimePlatform.Headless;
        GameLaunch.Start(host.Runtime, options);
        var uiMap = options.UiMapPath is string map ? new UiMapWriter(map) : null;

        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frames = 0;
            while (!interrupted && !host.Runtime.Application.QuitRequested && !(options.Frames is int n && frames >= n))
            {
                double dt;
                if (options.FixedDeltaSeconds is double fixedDt) dt = fixedDt;
                else
                {
                    int target = host.Runtime.Time.TargetFrameRate > 0 ? host.Runtime.Time.TargetFrameRate : 60;
                    double wait = last + 1.0 / target - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    double now = clock.Elapsed.TotalSeconds;
                    dt = now - last;
                    last = now;
                }
                host.Step(dt);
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
        }
        return 0;
    }
}
