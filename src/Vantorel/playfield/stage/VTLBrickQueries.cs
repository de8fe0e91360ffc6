using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Counts per value (brick types, objects); a value asked for the first time is entered with 0.</summary>
public class FrequencyCounter<T> where T : notnull
{
    private readonly Dictionary<T, int> counts = new();

    public int getCountFor(T value)
    {
        if (!counts.TryGetValue(value, out int n)) counts[value] = n = 0;
        return n;
    }

    public void increment(T value) => counts[value] = getCountFor(value) + 1;

    public IReadOnlyDictionary<T, int> Counts => counts;
}

/// <summary>
/// The stage's questions about its live bricks (the stage controller answers them over its
/// <c>AllBrickControllers</c>): the lowest brick, a row or column, the visible bricks in height order, the
/// strongest bricks; and the shockwave sent through the brick visuals. A brick exists while its object has not been
/// destroyed; a destroyed brick is one whose <see cref="BrickController.isDestroyed"/> is set.
/// </summary>
public static partial class VTLBrickQueries
{
    public const float RowTolerance = 0.25f;

    private static bool Exists(BrickController? b) => b is not null && b;

    /// <summary>Drops bricks that no longer exist from the list, then copies it.</summary>
    public static List<BrickController> GetAllBrickControllersCopy(this List<BrickController> all)
    {
        all.RemoveAll(b => !Exists(b));
        return new List<BrickController>(all);
    }

    /// <summary>Drops bricks that no longer exist and returns the list itself.</summary>
    public static List<BrickController> GetAllBrickControllersDirect(this List<BrickController> all)
    {
        all.RemoveAll(b => !Exists(b));
        return all;
    }

    public static void AddBrickController(this List<BrickController> all, BrickController? brick)
    {
        if (Exists(brick)) all.Add(brick!);
    }

    public static List<BrickController> GetAllVisibleBricks(this List<BrickController>? all) =>
        all is null ? new List<BrickController>() : all.Where(b => Exists(b) && b.IsVisible()).ToList();

    public static bool AnyVisibleBrickDamageable(this List<BrickController> all) =>
        all.Any(b => Exists(b) && b.IsVisible() && b.CanTakeDamage());

    /// <summary>The lowest brick that keeps the game going (visible only when asked); the earliest of equal heights.</summary>
    public static BrickController? GetLowestPositionBrick(this List<BrickController> all, bool visibleOnly)
    {
        BrickController? lowest = null;
        float lowestY = float.MaxValue;
        foreach (var b in all)
        {
            if (!Exists(b) || b.GetImplication() == PresenceImplication.DOES_NOT_KEEP_GAME_GOING) continue;
            if (visibleOnly && !b.IsVisible()) continue;
            float y = b.GetPosition().Y;
            if (y < lowestY)
            {
                lowestY = y;
                lowest = b;
            }
        }
        return lowest;
    }

    public static bool BricksShareRow(float y1, float y2) => MathF.Abs(y1 - y2) < RowTolerance;

    public static bool BricksShareColumn(float x1, float x2, int brickWidth) => MathF.Abs(x1 - x2) < (brickWidth - 1) * 0.5f + 0.75f;

    /// <summary>Every brick within a quarter cell of the height.</summary>
    public static List<BrickController> GetRow(this List<BrickController> all, float yPosition) =>
        all.Where(b => Exists(b) && BricksShareRow(b.GetPosition().Y, yPosition)).ToList();

    /// <summary>Every visible brick whose width reaches the x.</summary>
    public static List<BrickController> GetColumn(this List<BrickController> all, float xPosition) =>
        all.Where(b => Exists(b) && b.IsVisible() && BricksShareColumn(b.GetPosition().X, xPosition, b.GetBrickWidth())).ToList();

    /// <summary>The visible bricks from the lowest up; bricks of equal height in random order.</summary>
    public static List<BrickController> GetVisibleBricksLowestToHighest(this List<BrickController> all)
    {
        var list = all.GetAllBrickControllersCopy();
        for (int i = 0; i < list.Count; i++)
        {
            int k = PlayfieldRandom.Range(i, list.Count);
            (list[i], list[k]) = (list[k], list[i]);
        }
        list.Sort((a, b) => a.GetPosition().Y.CompareTo(b.GetPosition().Y));
        return list.Where(b => b.IsVisible()).ToList();
    }

    /// <summary>Up to <paramref name="n"/> of the strongest ordinary visible bricks (most hit points first, of equal ones the lowest first).</summary>
    public static List<BrickController> GetHighestHitPointBricks(this List<BrickController> all, int n)
    {
        var sorted = all.GetAllBrickControllersCopy();
        sorted.Sort((a, b) =>
        {
            int c = b.GetHitpoints().CompareTo(a.GetHitpoints());
            return c != 0 ? c : a.GetPosition().Y.CompareTo(b.GetPosition().Y);
        });
        var result = new List<BrickController>();
        for (int i = 0; i < n && i < sorted.Count; i++)
        {
            var b = sorted[i];
            if (!Exists(b) || !b.IsVisible() || b.isDestroyed || b.GetComponent<IActivateable>() is not null || b.GetComponent<ICollectable>() is not null)
            {
                n++;
                continue;
            }
            result.Add(b);
        }
        return result;
    }

    /// <summary>The first brick with the most hit points (above 0) among those not destroyed; none when no brick has any.</summary>
    public static BrickController? GetHighestHitPointBrick(this List<BrickController> all) => Strongest(all, visibleOnly: false);

    public static BrickController? GetHighestHitpointVisibleBrick(this List<BrickController> all) => Strongest(all, visibleOnly: true);

    private static BrickController? Strongest(List<BrickController> all, bool visibleOnly)
    {
        BrickController? best = null;
        int bestHp = 0;
        foreach (var b in all)
        {
            if (!Exists(b) || b.isDestroyed || (visibleOnly && !b.IsVisible())) continue;
            int hp = b.GetHitpoints();
            if (hp > bestHp)
            {
                bestHp = hp;
                best = b;
            }
        }
        return best;
    }

    /// <summary>A copy of the aim line's glowing bricks without those that no longer exist.</summary>
    public static List<BrickController> GetRecentlyAimedAtBricks(List<BrickController> glowingBricks) => glowingBricks.Where(Exists).ToList();

    /// <summary>
    /// Sends a shockwave from <paramref name="shockwaveCenter"/> through every brick visual whose collider lies within
    /// half the shockwave's reach (a copy of <paramref name="defaults"/> when none is given); the brick at the centre stays.
    /// </summary>
    public static void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave, ShockwaveParameters defaults)
    {
        shockwave ??= new ShockwaveParameters(defaults);
        var center = new Vector2(shockwaveCenter.X, shockwaveCenter.Y);
        // Every broken brick sends one: the colliders are gathered into a rented list.
        var colliders = ListPool<Collider2D>.Rent();
        try
        {
            Physics2D.OverlapCircleAll(center, shockwave.maxDistance * 0.5f, colliders);
            foreach (var collider in colliders)
            {
                var p = collider.transform.Position;
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), center) < 1e-10f) continue;
                var viz = collider.transform.Parent?.GetComponent<BrickVizTemplate>();
                viz?.Shockwave(shockwaveCenter, shockwave);
            }
        }
        finally { ListPool<Collider2D>.Return(colliders); }
    }

    /// <summary>One more diamond found in the stage.</summary>
    public static void OnDiamondBrickBroken()
    {
        if (VTLGameEngine.CurrentStageState is { } state) state.foundDiamonds++;
    }
}
