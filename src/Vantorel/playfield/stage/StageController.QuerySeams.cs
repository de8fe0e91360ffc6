using System.Numerics;
using Vantorel.Engine;

namespace Vantorel;

// The brick queries and services the volley cycle itself needs.
public partial class StageController
{
    /// <summary>Some visible brick can take damage (a field of indestructible bricks skips the aiming).</summary>
    public bool AnyVisibleBrickDamageable()
    {
        foreach (var brick in AllBrickControllers)
            if (brick && brick.IsVisible() && brick.CanTakeDamage()) return true;
        return false;
    }

    /// <summary>The lowest brick that keeps the game going (visible ones only when asked); the earliest of equal heights; none when none qualifies.</summary>
    public BrickController? GetLowestPositionBrick(bool visibleOnly)
    {
        BrickController? lowest = null;
        float lowestY = float.PositiveInfinity;
        foreach (var brick in AllBrickControllers)
        {
            if (!brick || brick.GetImplication() == PresenceImplication.DOES_NOT_KEEP_GAME_GOING) continue;
            if (visibleOnly && !brick.IsVisible()) continue;
            float y = brick.GetPosition().Y;
            if (y < lowestY)
            {
                lowestY = y;
                lowest = brick;
            }
        }
        return lowest;
    }

    /// <summary>Sends a shockwave through the brick visuals around a point, not moving the brick at its centre.</summary>
    public void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null)
    {
        var parameters = shockwave ?? AnimParams.defaultShockwaveParameters;
        var centre = new Vector2(shockwaveCenter.X, shockwaveCenter.Y);
        foreach (var collider in Physics2D.OverlapCircleAll(centre, parameters.maxDistance * 0.5f))
        {
            if (Vector3.DistanceSquared(collider.transform.Position, shockwaveCenter) < 1e-10f) continue;
            collider.transform.Parent?.GetComponent<BrickVizTemplate>()?.Shockwave(shockwaveCenter, parameters);
        }
    }
}
