using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Draws a sprite at its transform, tinted, optionally nine-sliced to <see cref="size"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX, flipY;
    public SpriteDrawMode drawMode;
    /// <summary>Size in world units for sliced and tiled drawing (simple drawing uses the sprite's own size).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Size of the drawn rectangle in local units.</summary>
    public Vector2 DrawnSize => drawMode == SpriteDrawMode.Simple ? sprite?.WorldSize ?? Vector2.Zero : size;

    public Rect LocalRect
    {
        get
        {
            var s = DrawnSize;
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>World size of what is drawn (the sprite's bounds times the world scale).</summary>
    public Vector3 boundsSize
    {
        get
        {
            var s = DrawnSize;
            var l = transform.LossyScale;
            return new Vector3(MathF.Abs(s.X * l.X), MathF.Abs(s.Y * l.Y), 0);
        }
    }

    public override Rect WorldBounds
    {
        get
        {
            var r = LocalRect;
            var m = DrawContext.To2D(transform.LocalToWorldMatrix);
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    internal override void Draw(DrawContext context)
    {
        var s = sprite;
        if (s is null || s.IsDestroyed) return;
        var m = context.LocalToTarget(transform);
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * m;
        // Without a material the tint is white and the additive colour clear (a product with white is the colour itself).
        var mat = sharedMaterial;
        var col = mat is null ? color : color * mat.Tint;
        var add = mat is null ? Color.Clear : mat.Additive;
        if (drawMode == SpriteDrawMode.Sliced && s.border != Vector4.Zero)
            NineSlice.Draw(context, s, m, LocalRect, col, add, 1f / s.pixelsPerUnit);
        else
            context.Quad(s.texture, DrawContext.SourceOf(s), m, drawMode == SpriteDrawMode.Simple ? s.simpleLocalRect : LocalRect, col, add);
    }
}
