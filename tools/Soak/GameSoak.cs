using System.Diagnostics;
using Vantorel.Engine;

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
    public double MeanFrameMs { get; init; }
    public double P99FrameMs { get; init; }
    public double MaxFrameMs { get; init; }
    public string? Crash { get; init; }

    public bool HasFaults => Errors > 0 || Exceptions > 0 || Stalls > 0 || Crash is not null;
}

/// <summary>
/// Plays the whole game unattended, as <c>--autoplay</c> without <c>--stage</c> does: the boot scene, the loading
/// screen, the game's own stages one after another with whatever screens come between them, the built-in player
/// shooting every volley. It reports the stages played, wins and losses, logged problems and the places where the
/// game stood still (no volley for a long time).
/// </summary>
public static class GameSoak
{
    private const int MaxMessages = 12;

    public static GameSoakResult Play(int seed, SoakLimits? limits = null, Action<string>? trace = null)
    {
        limits ??= new SoakLimits();
        StageSoak.ResetStatics();
        string folder = Directory.CreateTempSubdirectory("vantorel-game-soak-").FullName;
        var host = new HeadlessHost(540, 960) { DefaultFrameTime = limits.FrameSeconds };
        try
        {
            host.Runtime.MakeCurrent();
            host.Runtime.Application.PersistentDataPath = folder;
            VantorelGame.Install(host.Runtime);
            host.LoadScene(VantorelGame.BootScene);
            PlayfieldRandom.Source = new Random(seed);
            StageAutoPlayer.Open(seed);
            return Watch(host, seed, limits, trace);
        }
        finally
        {
            host.Dispose();
            StageSoak.ResetStatics();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static GameSoakResult Watch(HeadlessHost host, int seed, SoakLimits limits, Action<string>? trace)
    {
        var frameTicks = new long[limits.MaxFrames];
        var clock = new Stopwatch();
        var seen = new HashSet<StageController>(ReferenceEqualityComparer.Instance);
        var stallPlaces = new List<string>();
        StageController? watched = null;
        var lastSequence = (StageController.FingerPlaySequenceType)(-1);
        int frames = 0, started = 0, wins = 0, losses = 0, volleys = 0, stalls = 0;
        float sinceVolley = 0f;
        bool stalled = false;
        string? crash = null;

        for (; frames < limits.MaxFrames; frames++)
        {
            clock.Restart();
            try { host.Step(limits.FrameSeconds); }
            catch (Exception e)
            {
                crash = e.GetType().Name + ": " + e.Message;
                frameTicks[frames++] = clock.ElapsedTicks;
                break;
            }
            frameTicks[frames] = clock.ElapsedTicks;
            if (host.Runtime.Application.QuitRequested) { frames++; break; }

            sinceVolley += (float)limits.FrameSeconds;
            var controller = StageController.Instance;
            if (controller is not null && !controller) controller = null;
            if (controller is not null && controller.ready && seen.Add(controller))
            {
                started++;
                trace?.Invoke($"frame {frames}: stage started, level {Level()}, {StageController.State?.RuntimeBallCount} balls");
            }
            if (!ReferenceEquals(controller, watched))
            {
                watched = controller;
                lastSequence = (StageController.FingerPlaySequenceType)(-1);
            }
            if (controller is not null && controller.fingerPlaySequence != lastSequence)
            {
                var sequence = controller.fingerPlaySequence;
                if (sequence == StageController.FingerPlaySequenceType.EMITTING)
                {
                    volleys++;
                    sinceVolley = 0f;
                    stalled = false;
                }
                if (sequence == StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED)
                {
                    bool won = VTLGameEngine.HasGameBeenWon();
                    if (won) wins++; else losses++;
                    trace?.Invoke($"frame {frames}: level {Level()} {(won ? "won" : "lost")} after {StageController.State?.shotsTaken} volleys");
                }
                lastSequence = sequence;
            }
            if (!stalled && sinceVolley > limits.GameStallSeconds)
            {
                stalled = true;
                stalls++;
                string place = controller is null
                    ? "no stage controller"
                    : $"stage {controller.fingerPlaySequence}, ready {controller.ready}, paused {controller.isPaused}, view shown {StageServices.IsAnyViewDisplayed()}";
                place += $", level {Level()}, scenes {string.Join("+", SceneNames(host))}";
                stallPlaces.Add(place);
                trace?.Invoke($"frame {frames}: stalled: {place}");
            }
        }

        var log = host.Runtime.Log;
        var costs = frameTicks.AsSpan(0, frames).ToArray();
        Array.Sort(costs);
        var warm = frameTicks.AsSpan(Math.Min(frames, StageSoak.WarmUpFrames), frames - Math.Min(frames, StageSoak.WarmUpFrames)).ToArray();
        double ms = 1000.0 / Stopwatch.Frequency;
        return new GameSoakResult
        {
            Seed = seed,
            Frames = frames,
            StagesStarted = started,
            Wins = wins,
            Losses = losses,
            Volleys = volleys,
            LastLevel = Level(),
            Errors = log.Count(r => r.Level == LogLevel.Error),
            Exceptions = log.Count(r => r.Level == LogLevel.Exception),
            Warnings = log.Count(r => r.Level == LogLevel.Warning),
            Messages = log.Where(r => r.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning)
                .Select(r => $"[{r.Level}] {r.Message}").Distinct().Take(MaxMessages).ToList(),
            Stalls = stalls,
            StallPlaces = stallPlaces,
            MeanFrameMs = costs.Length == 0 ? 0 : costs.Average() * ms,
            P99FrameMs = costs.Length == 0 ? 0 : costs[Math.Min(costs.Length - 1, (int)(costs.Length * 0.99))] * ms,
            MaxFrameMs = warm.Length == 0 ? 0 : warm.Max() * ms,
            Crash = crash,
        };
    }

    private static int Level() => VTLGameLogic.instance is { } logic && logic ? logic.levelIndex : -1;

    private static IEnumerable<string> SceneNames(HeadlessHost host) =>
        host.Runtime.Scenes.LoadedScenes.Select(s => s.Name);
}
