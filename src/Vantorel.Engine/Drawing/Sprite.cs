using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// A rectangle of a texture drawn as an image: pivot, pixels per world unit and nine-slice borders
/// (left, bottom, right, top in pixels).
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.border = border;
        var size = WorldSize;
        simpleLocalRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>What a simple sprite renderer covers in local units (a sprite never changes, so it is worked out once).</summary>
    internal readonly Rect simpleLocalRect;

    /// <summary>A sprite over a whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border) { Name = name.Length > 0 ? name : texture.Name };

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, int meshType = 0, Vector4 border = default)
        => new(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };

    public Texture texture { get; }
    /// <summary>Where the sprite lies in its texture, in pixels from the bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>Normalised pivot within <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    public Vector3 boundsSize => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit, 0);
}
