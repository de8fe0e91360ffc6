using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.Soak;

/// <summary>How one stage ended in a soak run.</summary>
public enum SoakOutcome { Won, Lost, Running }

/// <summary>Bounds of one soak run.</summary>
public sealed record SoakLimits
{
    /// <summary>Frames after which a stage that has not ended is reported as still running.</summary>
    public int MaxFrames { get; init; } = 60 * 60 * 20;
    /// <summary>The game soak: stops once this many stages have started (none: only the frame bound).</summary>
    public int? MaxStages { get; init; }
    /// <summary>Seconds of one frame (the engine's fixed step stays 0.02 s).</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
    /// <summary>Simulated seconds (fast-forward counted) after which a ball still in flight counts as stuck.</summary>
    public float StuckBallSeconds { get; init; } = 120f;
    /// <summary>The screen in pixels (the desktop's window is 540×960 and can be resized to any shape).</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Seconds the volley cycle may stay in one state outside a flight (waiting for the player's touch, say) before it counts as stalled.</summary>
    public float StallSeconds { get; init; } = 30f;
    /// <summary>Seconds the whole game may go without launching a volley before it counts as stalled (screens between stages take some).</summary>
    public float GameStallSeconds { get; init; } = 90f;
    /// <summary>A flight closer to the horizontal than this many degrees is near-flat (a rally along the rows).</summary>
    public float FlatFlightDegrees { get; init; } = 10f;
    /// <summary>Simulated seconds a ball may fly near-flat at a stretch before it counts as a flat rally.</summary>
    public float FlatFlightSeconds { get; init; } = 3f;
    /// <summary>Field units a ball in flight may stand outside the field's sides or top before it counts as escaped.</summary>
    public float EscapeMargin { get; init; } = 0.5f;
}

/// <summary>What one soak run of one stage with one seed found.</summary>
public sealed record SoakResult
{
    public int Stage { get; init; }
    public int Seed { get; init; }
    /// <summary>The screen played on, "WIDTHxHEIGHT" in pixels.</summary>
    public string Screen { get; init; } = "";
    public SoakOutcome Outcome { get; init; }
    /// <summary>The stage as authored: its name, type, start balls and its balance rule's pressure.</summary>
    public string Name { get; init; } = "";
    public string StageType { get; init; } = "";
    public int StartBalls { get; init; }
    public float Pressure { get; init; }
    /// <summary>Volleys launched (the cycle entered emitting).</summary>
    public int Volleys { get; init; }
    public int Frames { get; init; }
    /// <summary>Balls launched over all volleys; (start − end hit points) / balls thrown is the hits each ball landed.</summary>
    public long BallsThrown { get; init; }
    public float HitsPerBall => BallsThrown == 0 ? 0f : (float)(StartHitPoints - EndHitPoints) / BallsThrown;
    /// <summary>Hit points on bricks that must be destroyed, at the start and at the end (for a loss: the last reading, at most half a second before it).</summary>
    public int StartHitPoints { get; init; }
    public int EndHitPoints { get; init; }
    public int Errors { get; init; }
    public int Exceptions { get; init; }
    public int Warnings { get; init; }
    /// <summary>The first few distinct error, exception and warning lines.</summary>
    public IReadOnlyList<string> Messages { get; init; } = Array.Empty<string>();
    /// <summary>Balls seen in flight outside the field (sides, top, or below the exit).</summary>
    public int EscapedBalls { get; init; }
    /// <summary>Balls in flight longer than <see cref="SoakLimits.StuckBallSeconds"/>.</summary>
    public int StuckBalls { get; init; }
    /// <summary>Balls in flight whose centre was seen inside a solid brick (through its wall, or a spinning brick turned over it).</summary>
    public int BallsInsideBricks { get; init; }
    /// <summary>Bricks that lost hit points while hidden (above the rows in view), which no ball should reach.</summary>
    public int HiddenBricksHit { get; init; }
    /// <summary>Balls that flew near-flat for longer than <see cref="SoakLimits.FlatFlightSeconds"/> at a stretch.</summary>
    public int FlatBalls { get; init; }
    /// <summary>The longest stretch of near-flat flight of one ball, simulated seconds.</summary>
    public float LongestFlatSeconds { get; init; }
    /// <summary>Times the volley cycle stood still outside a flight for longer than <see cref="SoakLimits.StallSeconds"/>.</summary>
    public int Stalls { get; init; }
    /// <summary>Longest simulated flight of one ball and of one volley (launch to the next aim), in seconds.</summary>
    public float LongestBallSeconds { get; init; }
    public float LongestVolleySeconds { get; init; }
    public double MeanFrameMs { get; init; }
    public double P99FrameMs { get; init; }
    /// <summary>The worst frame after the first <see cref="SoakWorld.WarmUpFrames"/> (compilation of code on first use).</summary>
    public double MaxFrameMs { get; init; }
    /// <summary>A crash that escaped the engine's own handlers (the run stopped there).</summary>
    public string? Crash { get; init; }

    public bool HasFaults => Errors > 0 || Exceptions > 0 || EscapedBalls > 0 || StuckBalls > 0 || BallsInsideBricks > 0 || HiddenBricksHit > 0 || FlatBalls > 0 || Stalls > 0 || Crash is not null;
}

/// <summary>
/// Plays one stage unattended, as <c>--stage N --autoplay --seed K --headless --fixed-dt S</c> does: a fresh headless
/// world with the boot scene's managers, the developer session on level N with its built-in player, and a fixed
/// frame time (<see cref="SoakWorld"/>). It watches every frame: how the stage ends, the volleys, logged errors, balls
/// outside the field or in flight for far too long, and the cost of each frame.
/// </summary>
public static class StageSoak
{
    private const int MaxMessages = 8;
    /// <summary>A frame that takes longer than this is traced.</summary>
    private const double SlowFrameMs = 10;

    public static SoakResult Play(int stage, int seed, SoakLimits? limits = null, Action<string>? trace = null)
    {
        limits ??= new SoakLimits();
        using var world = new SoakWorld("soak", limits.FrameSeconds, limits.ScreenWidth, limits.ScreenHeight, seed);
        var asset = AssetOf(stage);
        var session = StageDevSession.Open(stage, autoplay: true, seed: seed);
        var result = Watch(world, session, stage, seed, limits, trace);
        result = result with { Screen = $"{limits.ScreenWidth}x{limits.ScreenHeight}" };
        return asset is null ? result : result with
        {
            Name = asset.name,
            StageType = asset.stageType.ToString(),
            StartBalls = asset.StartBallCount,
            Pressure = StageBalance.Analyze(asset).Pressure,
        };
    }

    /// <summary>Plays the developer stage <paramref name="name"/> (content/DevStages) unattended, as <c>--dev-stage NAME --autoplay</c> does.</summary>
    public static SoakResult PlayDevStage(string name, int seed, SoakLimits? limits = null, Action<string>? trace = null)
    {
        limits ??= new SoakLimits();
        using var world = new SoakWorld("soak", limits.FrameSeconds, limits.ScreenWidth, limits.ScreenHeight, seed);
        var session = StageDevSession.Open(name, autoplay: true, seed: seed);
        return Watch(world, session, 0, seed, limits, trace) with { Name = name };
    }

    /// <summary>Level <paramref name="stage"/> (numbered from 0 across chapters) of the game's configuration.</summary>
    public static StageAsset? AssetOf(int stage) => PlayfieldServices.CurrentGameplayConfig()
        .GetChapter(stage / ChapterConfig.StagesPerChapter)?.GetStage(stage % ChapterConfig.StagesPerChapter);

    private static SoakResult Watch(SoakWorld world, StageDevSession session, int stage, int seed, SoakLimits limits, Action<string>? trace)
    {
        var field = new FieldWatch(limits, trace);
        float longestVolley = 0f, volley = -1f;
        // The stage is dealt once the boot scene's loading screen has gone: its hit points are read then.
        int startHitPoints = -1, hitPointsLeft = 0;
        var outcome = SoakOutcome.Running;
        var lastSequence = (StageController.FingerPlaySequenceType)(-1);
        long ballsThrown = 0;
        int volleys = 0, stalls = 0;
        float still = 0f;
        bool stalled = false;

        while (world.Frames < limits.MaxFrames && world.Step())
        {
            int frames = world.Frames - 1;
            if (trace is not null && world.LastFrameMs > SlowFrameMs) trace($"frame {frames}: slow, {world.LastFrameMs:0.0} ms");

            if (session.Deals > 1)
            {
                outcome = session.levelIndex != stage ? SoakOutcome.Won : SoakOutcome.Lost;
                break;
            }
            if (session.Controller is not { } controller) continue;
            if (startHitPoints < 0) startHitPoints = hitPointsLeft = HitPointsToWin();
            if (frames % 30 == 0) hitPointsLeft = HitPointsToWin();

            var sequence = controller.fingerPlaySequence;
            if (sequence != lastSequence)
            {
                if (sequence == StageController.FingerPlaySequenceType.EMITTING)
                {
                    volleys++;
                    ballsThrown += controller.RemainingBallsToLaunch;
                }
                still = 0f;
                stalled = false;
                trace?.Invoke($"frame {frames}: {lastSequence} -> {sequence}; shots {StageController.State?.shotsTaken}, balls {StageController.State?.RuntimeBallCount}, " +
                    $"to launch {controller.RemainingBallsToLaunch}, in flight {controller.BallsInFlight.Count}, hit points left {HitPointsToWin()}, lowest row {LowestRow()}");
                lastSequence = sequence;
            }
            else if (sequence is not (StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING)
                     && !stalled && (still += (float)limits.FrameSeconds) > limits.StallSeconds)
            {
                stalled = true;
                stalls++;
                trace?.Invoke($"frame {frames}: stalled in {sequence}");
            }
            float simulated = (float)limits.FrameSeconds * controller.currentGameSpeed;
            bool flying = controller.fingerPlaySequence is StageController.FingerPlaySequenceType.EMITTING
                or StageController.FingerPlaySequenceType.OBSERVING;
            if (flying) volley = volley < 0f ? simulated : volley + simulated;
            else if (volley >= 0f && controller.fingerPlaySequence is StageController.FingerPlaySequenceType.AWAITING_TOUCH
                         or StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED)
            {
                longestVolley = Math.Max(longestVolley, volley);
                volley = -1f;
            }

            field.Observe(controller, simulated, frames);
        }
        if (volley >= 0f) longestVolley = Math.Max(longestVolley, volley);

        var log = world.Log(MaxMessages);
        var costs = world.Costs();
        return new SoakResult
        {
            Stage = stage,
            Seed = seed,
            Outcome = outcome,
            Volleys = volleys,
            BallsThrown = ballsThrown,
            Frames = world.Frames,
            StartHitPoints = Math.Max(0, startHitPoints),
            EndHitPoints = outcome == SoakOutcome.Won ? 0 : outcome == SoakOutcome.Running ? HitPointsToWin() : hitPointsLeft,
            Errors = log.Errors,
            Exceptions = log.Exceptions,
            Warnings = log.Warnings,
            Messages = log.Messages,
            EscapedBalls = field.EscapedBalls,
            StuckBalls = field.StuckBalls,
            BallsInsideBricks = field.BallsInsideBricks,
            HiddenBricksHit = field.HiddenBricksHit,
            FlatBalls = field.FlatBalls,
            LongestFlatSeconds = field.LongestFlatSeconds,
            Stalls = stalls,
            LongestBallSeconds = field.LongestBallSeconds,
            LongestVolleySeconds = longestVolley,
            MeanFrameMs = costs.MeanMs,
            P99FrameMs = costs.P99Ms,
            MaxFrameMs = costs.MaxMs,
            Crash = world.Crash,
        };
    }

    /// <summary>The row of the lowest brick that must be destroyed (-1: none).</summary>
    private static int LowestRow()
    {
        var state = VTLGameEngine.CurrentStageState;
        var threats = state?.Layout.AllBricks.Where(b => b is not null && StageBalance.IsThreat(b) && b.Health > 0).ToList();
        return threats is { Count: > 0 } ? (int)MathF.Floor(threats.Min(b => b!.Position.y)) : -1;
    }

    /// <summary>Hit points of the current stage's bricks that must be destroyed to win.</summary>
    private static int HitPointsToWin()
    {
        var state = VTLGameEngine.CurrentStageState;
        if (state is null) return 0;
        return state.Layout.AllBricks.Where(b => b is not null && StageBalance.IsThreat(b)).Sum(b => Math.Max(0, b!.Health));
    }
}
