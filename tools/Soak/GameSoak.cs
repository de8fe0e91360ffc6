using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;

namespace Vantorel.Tools.Soak;

/// <summary>What one unattended run of the whole game found.</summary>
public sealed record GameSoakResult
{
    public int Seed { get; init; }
    public int Frames { get; init; }
    /// <summary>Stage controllers that became ready (each stage played, a stage played again after a loss included).</summary>
    public int StagesStarted { get; init; }
    public int Wins { get; init; }
    public int Losses { get; init; }
    public int Volleys { get; init; }
    /// <summary>The game logic's level at the end (numbered from 0 across chapters; -1: no game logic).</summary>
    public int LastLevel { get; init; }
    public int Errors { get; init; }
    public int Exceptions { get; init; }
    public int Warnings { get; init; }
    public IReadOnlyList<string> Messages { get; init; } = Array.Empty<string>();
    /// <summary>Times no volley was launched for longer than <see cref="SoakLimits.GameStallSeconds"/>, and where the game stood then.</summary>
    public int Stalls { get; init; }
    public IReadOnlyList<string> StallPlaces { get; init; } = Array.Empty<string>();
    /// <summary>What <see cref="FieldWatch"/> saw over every stage played.</summary>
    public int EscapedBalls { get; init; }
    public int StuckBalls { get; init; }
    public int BallsInsideBricks { get; init; }
    public int HiddenBricksHit { get; init; }
    public int FlatBalls { get; init; }
    public float LongestFlatSeconds { get; init; }
    public float LongestBallSeconds { get; init; }
    public double MeanFrameMs { get; init; }
    public double P99FrameMs { get; init; }
    public double MaxFrameMs { get; init; }
    /// <summary>What the frames of volleys (balls in flight) allocated on the game's thread: a cost of the build, not its play.</summary>
    public VolleyAllocation VolleyAllocation { get; init; } = new(0, 0, 0, 0);
    public string? Crash { get; init; }
    /// <summary>At every stage's start: the live heap after a full collection, and the stage controllers still alive.</summary>
    public IReadOnlyList<HeapSample> Heap { get; init; } = Array.Empty<HeapSample>();
    /// <summary>At every stage's start: the room of the engine's update lists and of the physics grid's cells (the build's, not play).</summary>
    public IReadOnlyList<EngineRooms> Rooms { get; init; } = Array.Empty<EngineRooms>();

    public bool HasFaults => Errors > 0 || Exceptions > 0 || Stalls > 0 || Crash is not null
        || EscapedBalls > 0 || StuckBalls > 0 || BallsInsideBricks > 0 || HiddenBricksHit > 0 || FlatBalls > 0;
}

/// <summary>
/// The live heap when a stage starts (after a full, compacting collection), and the controllers and bricks of the
/// stages played before it that are still reachable although destroyed (none when finished stages are freed).
/// </summary>
public sealed record HeapSample(int Stage, int Frame, long LiveKilobytes, int FinishedControllersAlive, int DestroyedBricksAlive);

/// <summary>The room of the engine's update lists (in behaviours) and of the physics grid's cells (in statics) at a stage's start.</summary>
public sealed record EngineRooms(int Stage, int UpdateLists, int GridCells);

/// <summary>The frames stepped while a volley's balls were launched or in flight, those of them that allocated, their
/// bytes in all and the most of one frame.</summary>
public sealed record VolleyAllocation(int Frames, int FramesAllocating, long Bytes, long MostInAFrame);

/// <summary>
/// Plays the whole game unattended, as <c>--autoplay</c> without <c>--stage</c> does: the boot scene, the loading
/// screen, the game's own stages one after another with whatever screens come between them, the built-in player
/// shooting every volley. It reports the stages played, wins and losses, logged problems, what the field watch saw
/// (<see cref="FieldWatch"/>) and the places where the game stood still (no volley for a long time).
/// </summary>
public static class GameSoak
{
    private const int MaxMessages = 12;

    public static GameSoakResult Play(int seed, SoakLimits? limits = null, Action<string>? trace = null, HeapSnapshots? snapshots = null)
    {
        limits ??= new SoakLimits();
        using var world = new SoakWorld("game-soak", limits.FrameSeconds, limits.ScreenWidth, limits.ScreenHeight, seed);
        PlayfieldRandom.Source = new Random(seed);
        StageAutoPlayer.Open(seed);
        VTLAutoPopupHand.Open();
        return Watch(world, seed, limits, trace, snapshots);
    }

    private static GameSoakResult Watch(SoakWorld world, int seed, SoakLimits limits, Action<string>? trace, HeapSnapshots? snapshots)
    {
        var stallPlaces = new List<string>();
        int stalls = 0;
        var tally = new StagePlayTally();
        var field = new FieldWatch(limits, trace);
        float sinceVolley = 0f;
        bool stalled = false;
        int frames = 0;
        var heap = new StageStartHeap();
        var rooms = new List<EngineRooms>();
        tally.StageStarted += c =>
        {
            field.NewStage();
            var sample = heap.Sample(c, tally.StagesStarted, frames);
            rooms.Add(new EngineRooms(tally.StagesStarted, world.Host.Runtime.BehaviourRoom, PhysicsWorld2D.Of(world.Host.Runtime).Space.CellRoom));
            trace?.Invoke($"{StartLine(frames, sample)}, {Rooms(world.Host.Runtime)}");
            snapshots?.At(tally.StagesStarted, trace);
        };
        tally.VolleyLaunched += _ =>
        {
            sinceVolley = 0f;
            stalled = false;
        };
        tally.StageEnded += (_, won) => trace?.Invoke($"frame {frames}: level {Level()} {(won ? "won" : "lost")} after {StageController.State?.shotsTaken} volleys");

        int volleyFrames = 0, volleyFramesAllocating = 0;
        long volleyBytes = 0, mostVolleyBytes = 0;
        while (world.Frames < limits.MaxFrames && !(limits.MaxStages is int most && tally.StagesStarted >= most))
        {
            bool flying = InVolley();
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (!world.Step() || world.Host.Runtime.Application.QuitRequested) break;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (flying)
            {
                volleyFrames++;
                if (bytes > 0) volleyFramesAllocating++;
                volleyBytes += bytes;
                mostVolleyBytes = Math.Max(mostVolleyBytes, bytes);
            }
            frames = world.Frames - 1;
            sinceVolley += (float)limits.FrameSeconds;
            tally.Observe();
            // The live stage is read in methods of their own, so that this frame holds none across the frames (a debug
            // build keeps locals): a stage start is measured with nothing of the tool holding a stage.
            ObserveField(field, limits, frames);
            if (!stalled && sinceVolley > limits.GameStallSeconds)
            {
                stalled = true;
                stalls++;
                string place = StallPlace(world.Host.Runtime);
                stallPlaces.Add(place);
                trace?.Invoke($"frame {frames}: stalled: {place}");
            }
        }

        var log = world.Log(MaxMessages);
        var costs = world.Costs();
        return new GameSoakResult
        {
            Seed = seed,
            Frames = world.Frames,
            StagesStarted = tally.StagesStarted,
            Wins = tally.Wins,
            Losses = tally.Losses,
            Volleys = tally.Volleys,
            LastLevel = Level(),
            Errors = log.Errors,
            Exceptions = log.Exceptions,
            Warnings = log.Warnings,
            Messages = log.Messages,
            Stalls = stalls,
            StallPlaces = stallPlaces,
            EscapedBalls = field.EscapedBalls,
            StuckBalls = field.StuckBalls,
            BallsInsideBricks = field.BallsInsideBricks,
            HiddenBricksHit = field.HiddenBricksHit,
            FlatBalls = field.FlatBalls,
            LongestFlatSeconds = field.LongestFlatSeconds,
            LongestBallSeconds = field.LongestBallSeconds,
            MeanFrameMs = costs.MeanMs,
            P99FrameMs = costs.P99Ms,
            MaxFrameMs = costs.MaxMs,
            VolleyAllocation = new VolleyAllocation(volleyFrames, volleyFramesAllocating, volleyBytes, mostVolleyBytes),
            Crash = world.Crash,
            Heap = heap.Samples,
            Rooms = rooms,
        };
    }

    /// <summary>Live heap from the fifth stage's start to the last one's, and the most stage controllers alive at once.</summary>
    public static string HeapLine(GameSoakResult result)
    {
        var samples = result.Heap;
        if (samples.Count == 0) return "heap: no stage started";
        int first = Math.Min(4, samples.Count - 1);
        var from = samples[first];
        var to = samples[^1];
        var since = samples.Skip(first);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"heap: stage {from.Stage} {from.LiveKilobytes / 1024.0:0.00} MB, stage {to.Stage} {to.LiveKilobytes / 1024.0:0.00} MB ({(to.LiveKilobytes - from.LiveKilobytes) / 1024.0:+0.00;-0.00} MB), " +
            $"lowest after stage {from.Stage} {since.Min(s => s.LiveKilobytes) / 1024.0:0.00} MB, highest {since.Max(s => s.LiveKilobytes) / 1024.0:0.00} MB; most finished stage controllers alive {samples.Max(s => s.FinishedControllersAlive)}, destroyed bricks alive {samples.Max(s => s.DestroyedBricksAlive)}");
    }

    /// <summary>A stage start's trace line: its frame, level, balls and heap sample.</summary>
    public static string StartLine(int frame, HeapSample sample) =>
        $"frame {frame}: stage started, level {Level()}, {StageController.State?.RuntimeBallCount} balls, {sample}";

    /// <summary>What the volleys' frames allocated (a line of the report beside the heap's).</summary>
    public static string VolleyLine(GameSoakResult result)
    {
        var v = result.VolleyAllocation;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"volleys: {v.Frames} frames, {v.FramesAllocating} of them allocated, {v.Bytes / 1024.0:0.0} KB in all, most {v.MostInAFrame} B in a frame");
    }

    /// <summary>Three of the engine's kept lists: the draw list's room, the physics grid's cells (and the part of them
    /// the grid as built uses) and the update lists' room.</summary>
    private static string Rooms(EngineRuntime runtime)
    {
        var space = PhysicsWorld2D.Of(runtime).Space;
        return $"rooms: draw list {DrawingSystem.For(runtime).Frame.Room}, grid cells {space.CellRoom} ({space.CellRoomInUse} in use), " +
            $"update lists {runtime.BehaviourRoom} ({runtime.EnabledBehaviours.Count} enabled)";
    }

    private static bool InVolley() => StagePlayTally.Live is { } controller && controller.fingerPlaySequence
        is StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING;

    private static void ObserveField(FieldWatch field, SoakLimits limits, int frame)
    {
        var controller = StagePlayTally.Live;
        if (controller is not null && controller.ready)
            field.Observe(controller, (float)limits.FrameSeconds * controller.currentGameSpeed, frame);
    }

    /// <summary>Where the game stands when it has stood still: the live stage's cycle, the level and the loaded scenes.</summary>
    public static string StallPlace(EngineRuntime runtime)
    {
        var controller = StagePlayTally.Live;
        string place = controller is null
            ? "no stage controller"
            : $"stage {controller.fingerPlaySequence}, ready {controller.ready}, paused {controller.isPaused}, view shown {StageServices.IsAnyViewDisplayed()}";
        return place + $", level {Level()}, scenes {string.Join("+", runtime.Scenes.LoadedScenes.Select(s => s.Name))}";
    }

    private static int Level() => VTLGameLogic.instance is { } logic && logic ? logic.levelIndex : -1;
}

/// <summary>
/// Heap snapshots of this process at chosen stages' start, written by dotnet-gcdump (found on the PATH) into a folder,
/// one file a stage ("stage-22.gcdump"), or whole heap dumps by dotnet-dump ("stage-124.dump", for its
/// <c>dumpheap -live</c> and <c>gcroot</c>); the run waits for each. Read a snapshot with
/// <c>dotnet-gcdump report FILE</c> (on this runtime its events may be lost under a large heap: the dumps are exact).
/// </summary>
public sealed class HeapSnapshots(IReadOnlyList<int> stages, IReadOnlyList<int> dumpStages, string folder)
{
    public void At(int stage, Action<string>? trace)
    {
        if (stages.Contains(stage)) Write(stage, "dotnet-gcdump", "gcdump", new[] { "collect" }, trace);
        if (dumpStages.Contains(stage)) Write(stage, "dotnet-dump", "dump", new[] { "collect", "--type", "Heap" }, trace);
    }

    private void Write(int stage, string tool, string extension, string[] command, Action<string>? trace)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"stage-{stage}.{extension}");
        var start = new System.Diagnostics.ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string arg in command) start.ArgumentList.Add(arg);
        foreach (string arg in new[] { "-p", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", file })
            start.ArgumentList.Add(arg);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            trace?.Invoke($"stage {stage}: heap {extension} {file} (exit {process.ExitCode})");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            trace?.Invoke($"stage {stage}: no heap {extension}, {tool} did not start: {e.Message}");
        }
    }
}

/// <summary>The managed heap that is still reachable: measured after full, compacting collections (finalisers run between them).</summary>
public static class LiveHeap
{
    public static long Kilobytes()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(false) / 1024;
    }
}
