using Vantorel.Core;

namespace Vantorel.Game.Playfield;

// What the stage asks of a boost: its start-of-stage step and animation, whether it plays again after a volley, and
// where a boost prop may go. The kinds (the power-ups') play them.
public abstract partial class VTLBoostConfigurationBase
{
    public const string NoFallbackBrickError = "No Brick For Fallback found.";
    public const string FallbackNotDestroyedError = "Fallback Brick could not be destroyed.";

    /// <summary>Plays the boost's effect and calls <paramref name="onComplete"/> when it is done (at once unless a boost kind animates).</summary>
    public virtual void StartBoostAnimation(Action? onComplete) => onComplete?.Invoke();

    /// <summary>The start-of-game hook: the stage animates the next pending boost.</summary>
    public virtual void OnGameStart() => StageController.Instance?.TryAnimateNextBoost();

    /// <summary>Whether the boost is queued again once a volley has ended after <paramref name="shotsTaken"/> volleys (none is, unless its kind says so).</summary>
    public virtual bool PlaysAgainAfterVolley(int shotsTaken) => false;

    // ----- where a boost prop goes -----

    private static bool IsLive(BrickEntity? b) => b is not null && !b.IsDoomed() && (b.GetBrickType() == BrickType.Prop || b.Health > 0);

    /// <summary>
    /// The free cells of the visible grid below the lowest solid bricks (from height 1), not directly under one of
    /// them and not on or next to a prop or collectable at or below them, in grid order.
    /// </summary>
    public static List<VTLVector2> GetValidPositionsForBoostProp(StageState state)
    {
        var grid = state.GetGrid();
        var bricks = state.Layout.AllBricks.Where(IsLive).Select(b => b!).ToList();
        var solid = bricks.Where(b => b.GetBrickType().IsSolid()).ToList();
        float minY = solid.Count == 0 ? float.MaxValue : solid.Min(b => b.Position.y);
        var underLowest = solid.Where(b => b.Position.y == minY).Select(b => new VTLVector2(b.Position.x, b.Position.y - 1f)).ToList();
        var nearProps = new List<VTLVector2>();
        foreach (var b in bricks.Where(b => !b.GetBrickType().IsSolid() && b.Position.y <= minY))
        {
            var p = b.Position;
            nearProps.Add(p);
            nearProps.Add(new VTLVector2(p.x, p.y + 1f));
            nearProps.Add(new VTLVector2(p.x, p.y - 1f));
            nearProps.Add(new VTLVector2(p.x - 1f, p.y));
            nearProps.Add(new VTLVector2(p.x + 1f, p.y));
        }
        float cellHeight = 2f * grid.HalfCellCenterY();
        return grid.IteratePositions()
            .Where(p => p.x >= grid.left && p.x < grid.right && p.y >= cellHeight && p.y < minY)
            .Where(p => !underLowest.Any(u => Same(u, p)) && !nearProps.Any(n => Same(n, p)))
            .ToList();
    }

    private static bool Same(VTLVector2 a, VTLVector2 b) => MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f;

    /// <summary>
    /// When no cell is free: a random solid brick of heights 1 to 3 is removed and its place returned. None, after
    /// a logged error, when there is no such brick or it cannot be removed.
    /// </summary>
    public static VTLVector2? GetValidFallBackPositionForBoostProp(StageState state)
    {
        var grid = state.GetGrid();
        var candidates = state.Layout.AllBricks.Where(IsLive).Select(b => b!)
            .Where(b => b.GetBrickType().IsSolid() && b.Position.x >= grid.left && b.Position.x < grid.right && b.Position.y >= 1f && b.Position.y < 3f)
            .ToList();
        if (candidates.Count == 0)
        {
            QRXLogger.LogError(NoFallbackBrickError);
            return null;
        }
        var chosen = candidates[PlayfieldRandom.Range(0, candidates.Count)];
        if (!state.RemoveBrick(chosen))
        {
            QRXLogger.LogError(FallbackNotDestroyedError);
            return null;
        }
        return chosen.Position;
    }
}
