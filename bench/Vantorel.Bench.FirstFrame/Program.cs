using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorel.Desktop;

namespace Vantorel.Bench.FirstFrame;

/// <summary>
/// Milliseconds from the start of the process to its first presented frame, for a bare MonoGame window that clears
/// the screen, or for the game as a player starts it (boot scene, loading screen). One measurement a process; see
/// bench/first-frame.sh for alternating runs.
///   dotnet Vantorel.Bench.FirstFrame.dll bare|game [--screenshot PATH]
/// <c>startup [--returning]</c> runs the game from its start to its first interactive frame (the loading screen faded
/// out) and prints every frame presented on the way: its time, its length and how far the loading screen's bar was;
/// with <c>--returning</c> the player has won the first level and left between stages (saved first by a headless start
/// in a process of its own, <c>returning-player FOLDER</c>, so that the measured start runs its code for the first time). <c>idle</c> and <c>balls</c>
/// count the bytes the window's loop allocates a frame (<see cref="WindowFrames"/>); <c>heap</c> samples the live heap at
/// every stage's start of a long unattended run in the window (<see cref="WindowHeap"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "game";
        if (mode == "startup") return Startup.Run(args.Contains("--returning"));
        if (mode == "returning-player") { Startup.ReturningPlayer(args[1]); return 0; }
        string? Option(string name) => Array.IndexOf(args, "--" + name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int Int(string name, int fallback) => Option(name) is string v ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;
        if (mode == "idle") return WindowFrames.Idle(Option("popup"), Int("frames", 600));
        if (mode == "heap")
        {
            var dumpAt = Option("dump-at") is string list ? list.Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : null;
            var dumps = dumpAt is null ? null : new Vantorel.Tools.Soak.HeapSnapshots(Array.Empty<int>(), dumpAt, Option("dump-dir") ?? ".");
            return WindowHeap.Run(Int("seed", 1), Int("frames", 870_000), Int("stages", int.MaxValue), dumps);
        }
        if (mode == "balls") return WindowFrames.Balls(Int("stage", 8), Int("seed", 1), Int("frames", 6_000), Int("balls", 500), Int("speed", 4));
        string? screenshot = args.Length > 2 && args[1] == "--screenshot" ? args[2] : null;
        var started = Process.GetCurrentProcess().StartTime;
        double ms = mode == "bare" ? RunBare(started) : RunGame(started, screenshot);
        Console.WriteLine($"{mode}: first frame presented {ms:F0} ms after the process started");
        return 0;
    }

    // Each mode in its own method, so that the bare window's process loads nothing of the game. Both take the time
    // when their first present has returned.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double RunBare(DateTime started)
    {
        using var game = new BareWindow(started);
        game.Run();
        return game.PresentedMs;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double RunGame(DateTime started, string? screenshot)
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-first-frame-").FullName;
        var argv = new List<string> { "--data-dir", folder, "--frames", "1" };
        if (screenshot is not null) argv.AddRange(new[] { "--screenshot", screenshot });
        var options = ProgramOptions.Parse(argv);
        double presented = 0;
        using (var host = new DesktopHost(options))
        {
            host.FramePresented += () => { if (presented == 0) presented = (DateTime.Now - started).TotalMilliseconds; };
            host.Run();
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return presented;
    }
}

/// <summary>A 540 × 960 MonoGame window that clears the screen once, presents it and closes.</summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly DateTime started;

    public BareWindow(DateTime started)
    {
        this.started = started;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        IsFixedTimeStep = false;
    }

    public double PresentedMs { get; private set; }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(24, 26, 38));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (PresentedMs == 0) PresentedMs = (DateTime.Now - started).TotalMilliseconds;
        Exit();
    }
}
