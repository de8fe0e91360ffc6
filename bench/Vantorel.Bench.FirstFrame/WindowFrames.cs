using Vantorel.Desktop;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;

namespace Vantorel.Bench.FirstFrame;

/// <summary>
/// Bytes allocated a frame in the desktop program's own window loop (the host's update and input, the engine frame,
/// the renderer's draw, MonoGame's loop between two presents), counted on the window's thread from one present to
/// the next:
///   idle [--popup NAME|none] [--frames F]: each popup of the show operations opened as <c>--popup</c> opens it, and
///     the game's first screen without one, left alone for 600 frames, then F frames counted (default 600), each in
///     a process of its own;
///   balls [--stage N] [--seed K] [--frames F] [--balls B] [--speed S]: the developer stage with its built-in player,
///     every volley B balls at S× (default stage 8, 500 balls at 4×, 6,000 frames), with the gen0 collections that
///     fell into volleys.
/// Both run with a fixed frame time of 1/60 s (<c>--fixed-dt</c>), so the frames do not wait for the display.
/// </summary>
internal static class WindowFrames
{
    private const int SettleFrames = 600;
    private const string Plain = "(the first screen, no popup)";

    /// <summary>The name <c>idle --popup</c> takes for the game's first screen without a popup.</summary>
    public const string FirstScreen = "none";

    public static int Idle(string? only, int frames)
    {
        // A process runs one window (a second MonoGame window in one process does not start): each popup in a child.
        if (only is null)
        {
            foreach (var popup in new[] { FirstScreen }.Concat(VTLUIManager.ShowOperationsByName.Keys.Order(StringComparer.Ordinal)))
                RunChild("idle", "--popup", popup, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        foreach (var name in new[] { only == FirstScreen ? Plain : only })
        {
            var argv = new List<string> { "--fixed-dt", "0.0166667" };
            if (name != Plain) argv.AddRange(new[] { "--popup", name });
            var bytes = new List<long>(frames);
            int settled = -1;
            bool started = Run(argv, (host, frame, allocated) =>
            {
                if (settled < 0)
                {
                    if (VantorelGame.HasStartedUp) settled = frame;
                    return frame < 20_000;
                }
                if (frame >= settled + SettleFrames) bytes.Add(allocated);
                return bytes.Count < frames;
            });
            Console.WriteLine(started && settled >= 0 ? Line(name, bytes) : $"{name}: the game did not start up");
        }
        return 0;
    }

    public static int Balls(int stage, int seed, int frames, int balls, int speed)
    {
        var argv = new List<string> { "--fixed-dt", "0.0166667", "--stage", stage.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var all = new List<long>(frames);
        var volley = new List<long>(frames);
        int dealtAt = -1, volleys = 0, gen0InVolleys = 0, gen0Counted = 0, lastGen0 = GC.CollectionCount(0);
        bool flying = false, wasFlying = false;
        Run(argv, (host, frame, allocated) =>
        {
            int gen0 = GC.CollectionCount(0);
            // What the frame just presented allocated, counted as the frame it was (flying or not when it began).
            if (dealtAt >= 0 && frame > dealtAt + SettleFrames)
            {
                all.Add(allocated);
                gen0Counted += gen0 - lastGen0;
                if (flying)
                {
                    volley.Add(allocated);
                    gen0InVolleys += gen0 - lastGen0;
                }
            }
            lastGen0 = gen0;
            var controller = StageController.Instance;
            if (dealtAt < 0 && controller is not null) dealtAt = frame;
            if (controller is not null)
            {
                if (StageController.State is { } state && state.RuntimeBallCount != balls) state.RuntimeBallCount = balls;
                flying = controller.fingerPlaySequence is StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING;
                if (flying && controller.currentGameSpeed != speed)
                {
                    controller.manualFastForward = true;
                    controller.currentGameSpeed = speed;
                }
            }
            else flying = false;
            if (flying && !wasFlying) volleys++;
            wasFlying = flying;
            return all.Count < frames;
        });
        Console.WriteLine($"window balls (stage {stage}, seed {seed}, {balls} balls at {speed}x): first deal at frame {dealtAt}, {SettleFrames} frames after it not counted; {volleys} volleys");
        Console.WriteLine(Line("  all frames   ", all));
        Console.WriteLine(Line("  volley frames", volley));
        Console.WriteLine($"  gen0 collections: {gen0Counted} in the counted frames, {gen0InVolleys} during volleys");
        return 0;
    }

    private static void RunChild(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(WindowFrames).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(start)!;
        Console.Write(child.StandardOutput.ReadToEnd());
        child.WaitForExit();
    }

    /// <summary>
    /// Runs the program's window over a fresh data folder (the privacy terms accepted) with <paramref name="argv"/>;
    /// after every present <paramref name="onFrame"/> gets the frame's number and the bytes the window's thread
    /// allocated since the last present, and ends the run by returning false.
    /// </summary>
    internal static bool Run(List<string> argv, Func<DesktopHost, int, long, bool> onFrame)
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-window-frames-").FullName;
        try
        {
            Startup.ConsentGiven(folder);
            var options = ProgramOptions.Parse(new[] { "--data-dir", folder }.Concat(argv).ToArray());
            using var host = new DesktopHost(options);
            int frame = 0;
            bool ended = false;
            long last = GC.GetAllocatedBytesForCurrentThread();
            host.FramePresented += () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                long allocated = now - last;
                if (!ended && !onFrame(host, frame++, allocated))
                {
                    ended = true;
                    host.Exit();
                }
                // The callback's own allocations are not the frame's.
                last = GC.GetAllocatedBytesForCurrentThread();
            };
            host.Run();
            return true;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static string Line(string label, List<long> values)
    {
        var sorted = values.Order().ToArray();
        long At(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        return $"{label}: frames {sorted.Length}, bytes/frame median {At(0.5)}, p95 {At(0.95)}, p99 {At(0.99)}, mean {mean:F0}, " +
               $"max {(sorted.Length == 0 ? 0 : sorted[^1])}; frames that allocated {sorted.Count(v => v > 0)}";
    }
}
