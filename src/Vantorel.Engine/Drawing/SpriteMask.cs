using System.Numerics;

namespace Vantorel.Engine;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Hides parts of renderers outside (or inside) its world rectangle. Renderers opt in with
/// <see cref="Renderer.maskInteraction"/>; drawing clips them to the mask's rectangle on screen.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    /// <summary>The masked rectangle in local units, centred on the transform.</summary>
    public Vector2 size = Vector2.One;
    public Sprite? sprite;

    public Rect LocalRect
    {
        get
        {
            var s = sprite is not null ? sprite.WorldSize : size;
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    protected override void OnEnable() => DrawingSystem.For(EngineRuntime.Current).AddMask(this);
    protected override void OnDisable() => DrawingSystem.Current?.RemoveMask(this);
}
