using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>
/// Scales its sprite to the game area: with R the game-area container's world rectangle and w × h its sprite's world
/// size, f = |R's lower edge| / h and the scale becomes (m f w / h, m f, m), m = <see cref="scaleMultiplier"/>.
/// </summary>
public class ScaleSpriteToFitCanvas : MonoBehaviour
{
    public float scaleMultiplier = 1f;

    protected override void Start() => Fit();

    public void Fit()
    {
        if (VTLUIManager.gameInstance?.gameAreaContainer is not { } area || !area) return;
        if (gameObject.GetComponent<SpriteRenderer>() is not { sprite: not null } renderer) return;
        var corners = area.GetWorldCorners();
        float minY = corners.Min(c => c.Y);
        var size = renderer.boundsSize;
        if (!(size.Y > 0f)) return;
        var scale = Factors(minY, size.X, size.Y, scaleMultiplier);
        transform.LocalScale = scale;
    }

    /// <summary>The scale for a game area whose world rectangle's lower edge is at <paramref name="minY"/> and a sprite of world size w × h.</summary>
    public static Vector3 Factors(float minY, float w, float h, float m)
    {
        float f = MathF.Abs(minY) / h;
        return new Vector3(m * f * w / h, m * f, m);
    }
}
