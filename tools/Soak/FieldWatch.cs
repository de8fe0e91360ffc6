using System.Numerics;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.Soak;

/// <summary>
/// Watches the live field frame by frame: balls in flight seen outside the field, in flight for far too long, or with
/// their centre inside a solid brick; bricks that lose hit points while hidden; the longest flight of a ball.
/// </summary>
public sealed class FieldWatch
{
    private readonly SoakLimits limits;
    private readonly Action<string>? trace;
    private readonly Dictionary<Ball2D, float> flights = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Ball2D, float> flatRuns = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Ball2D> flat = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Ball2D> escaped = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Ball2D> stuck = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Ball2D> inside = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BrickController, (int HitPoints, bool Visible)> bricks = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BrickController> hiddenHits = new(ReferenceEqualityComparer.Instance);
    private readonly List<Ball2D> alive = new();

    public FieldWatch(SoakLimits limits, Action<string>? trace)
    {
        this.limits = limits;
        this.trace = trace;
    }

    public int EscapedBalls => escaped.Count;
    public int StuckBalls => stuck.Count;
    public int BallsInsideBricks => inside.Count;
    public int HiddenBricksHit => hiddenHits.Count;
    /// <summary>Balls that flew closer to the horizontal than <see cref="SoakLimits.FlatFlightDegrees"/> for longer than <see cref="SoakLimits.FlatFlightSeconds"/> at a stretch.</summary>
    public int FlatBalls => flat.Count;
    /// <summary>The longest simulated stretch of one ball's flight closer to the horizontal than <see cref="SoakLimits.FlatFlightDegrees"/>.</summary>
    public float LongestFlatSeconds { get; private set; }
    /// <summary>The longest simulated flight of one ball, in seconds.</summary>
    public float LongestBallSeconds { get; private set; }
    public bool HasFaults => EscapedBalls > 0 || StuckBalls > 0 || BallsInsideBricks > 0 || HiddenBricksHit > 0 || FlatBalls > 0;

    /// <summary>A new stage begins: the bricks of the one before are never seen again (and would hold it alive).</summary>
    public void NewStage() => bricks.Clear();

    /// <summary>One frame of <paramref name="controller"/>'s field; <paramref name="simulated"/> is the frame's simulated seconds.</summary>
    public void Observe(StageController controller, float simulated, int frame)
    {
        foreach (var brick in controller.AllBrickControllers)
        {
            if (!brick) continue;
            int hp = brick.GetHitpoints();
            bool visible = brick.IsVisible();
            if (bricks.TryGetValue(brick, out var before) && hp < before.HitPoints && !before.Visible && !visible && hiddenHits.Add(brick))
                trace?.Invoke($"frame {frame}: hidden brick {brick.Name} at {brick.GetPosition()} lost {before.HitPoints - hp} hit points");
            bricks[brick] = (hp, visible);
        }
        if (bricks.Count > 4 * Math.Max(16, controller.AllBrickControllers.Count))
            foreach (var gone in bricks.Keys.Where(b => !b).ToList()) bricks.Remove(gone);

        alive.Clear();
        foreach (var ball in controller.BallsInFlight)
        {
            if (!ball || !ball.IsInFlight) continue;
            alive.Add(ball);
            float t = flights.GetValueOrDefault(ball) + simulated;
            flights[ball] = t;
            LongestBallSeconds = Math.Max(LongestBallSeconds, t);
            if (t > limits.StuckBallSeconds && stuck.Add(ball)) trace?.Invoke($"frame {frame}: a ball at {ball.transform.Position.XY()} has flown {t:0} s");
            if (IsOutside(controller.CachedPlayfieldMetricsRectangle, ball.transform.Position, limits.EscapeMargin) && escaped.Add(ball))
                trace?.Invoke($"frame {frame}: a ball in flight at {ball.transform.Position.XY()} is outside the field");
            ObserveAngle(ball, simulated, frame);
            if (InsideABrick(ball) is { } brick && inside.Add(ball))
                trace?.Invoke($"frame {frame}: a ball at {ball.transform.Position.XY()} is inside brick {brick.Name} at {brick.transform.Position.XY()}");
        }
        if (flights.Count > alive.Count)
            foreach (var gone in flights.Keys.Where(b => !alive.Contains(b)).ToList()) flights.Remove(gone);
        if (flatRuns.Count > alive.Count)
            foreach (var gone in flatRuns.Keys.Where(b => !alive.Contains(b)).ToList()) flatRuns.Remove(gone);
    }

    /// <summary>Adds the frame to the ball's stretch of near-flat flight, or ends the stretch.</summary>
    private void ObserveAngle(Ball2D ball, float simulated, int frame)
    {
        var v = ball.GetVelocity();
        float speed = v.Length();
        if (speed <= 0f || MathF.Abs(v.Y) >= speed * MathF.Sin(limits.FlatFlightDegrees * MathF.PI / 180f))
        {
            flatRuns.Remove(ball);
            return;
        }
        float t = flatRuns.GetValueOrDefault(ball) + simulated;
        flatRuns[ball] = t;
        LongestFlatSeconds = Math.Max(LongestFlatSeconds, t);
        if (t > limits.FlatFlightSeconds && flat.Add(ball))
            trace?.Invoke($"frame {frame}: a ball at {ball.transform.Position.XY()} has flown within {limits.FlatFlightDegrees}° of the horizontal for {t:0.0} s");
    }

    /// <summary>Outside the field's sides or top by more than the margin, or below its bottom exit by more than it.</summary>
    public static bool IsOutside(Rect field, Vector3 p, float margin) =>
        p.X < field.XMin - margin || p.X > field.XMax + margin || p.Y > field.YMax + margin || p.Y < field.YMin - margin;

    /// <summary>The solid brick whose collider holds the ball's centre, if any.</summary>
    private static BrickController? InsideABrick(Ball2D ball)
    {
        bool triggers = Physics2D.QueriesHitTriggers;
        Physics2D.QueriesHitTriggers = false;
        try
        {
            foreach (var collider in Physics2D.OverlapCircleAll(ball.transform.Position.XY(), 1e-3f))
                if (collider.enabled && !collider.IsTrigger && collider.GetComponentInParent<BrickController>(true) is { } brick && brick) return brick;
            return null;
        }
        finally { Physics2D.QueriesHitTriggers = triggers; }
    }
}
