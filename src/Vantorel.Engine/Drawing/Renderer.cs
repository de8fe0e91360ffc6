using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Named drawing layers, drawn in the order they were declared ("Default" first).</summary>
public static class SortingLayer
{
    private static readonly List<string> names = new() { "Default" };

    /// <summary>Declares layers in drawing order (later ones in front); known names keep their place.</summary>
    public static void Declare(params string[] layerNames)
    {
        lock (names)
            foreach (var n in layerNames)
                if (!names.Contains(n)) names.Add(n);
    }

    public static int GetLayerValueFromName(string name)
    {
        lock (names)
        {
            int i = names.IndexOf(name);
            if (i < 0) { names.Add(name); i = names.Count - 1; }
            return i;
        }
    }
}

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Base of everything a camera draws: an enabled flag, a material, a sorting layer and order.
/// Renderers are drawn back to front by (sorting layer, sorting order, then the order they were enabled).
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerNameField = "Default";
    internal int sortingLayerValue;
    internal long enableSerial;
    /// <summary>Where the drawing system keeps this renderer in its list; -1 while not drawn.</summary>
    internal int drawListIndex = -1;
    /// <summary>The drawing system that draws this renderer (told when its sorting changes).</summary>
    [NonSerialized] internal DrawingSystem? drawing;
    private int sortingOrderField;
    public Material? sharedMaterial;
    public SpriteMaskInteraction maskInteraction;

    public int sortingOrder
    {
        get => sortingOrderField;
        set
        {
            if (sortingOrderField == value) return;
            sortingOrderField = value;
            drawing?.SortingChanged();
        }
    }

    public string sortingLayerName
    {
        get => sortingLayerNameField;
        set
        {
            sortingLayerNameField = value ?? "Default";
            int layer = SortingLayer.GetLayerValueFromName(sortingLayerNameField);
            if (layer == sortingLayerValue) return;
            sortingLayerValue = layer;
            drawing?.SortingChanged();
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material material
    {
        get
        {
            if (sharedMaterial is null || !ownsMaterial)
            {
                sharedMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    [NonSerialized] private bool ownsMaterial;

    public bool isVisible => isActiveAndEnabled;

    protected override void OnEnable() => DrawingSystem.For(EngineRuntime.Current).AddRenderer(this);
    protected override void OnDisable() => DrawingSystem.Current?.RemoveRenderer(this);

    /// <summary>Adds this renderer's commands; the context maps world space to the target.</summary>
    internal abstract void Draw(DrawContext context);

    /// <summary>The world-space box covered (z ignored).</summary>
    public virtual Rect WorldBounds => new(transform.Position.X, transform.Position.Y, 0, 0);

    protected Color MaterialTint => sharedMaterial?.Tint ?? Color.White;
    protected Color MaterialAdd => sharedMaterial?.Additive ?? Color.Clear;
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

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

/// <summary>Nine-sliced drawing: corners keep their size, edges stretch one way, the centre both ways.</summary>
public static class NineSlice
{
    /// <param name="unitsPerPixel">Local units one border pixel covers.</param>
    public static void Draw(DrawContext context, Sprite sprite, in Matrix3x2 m, Rect r, Color color, Color add, float unitsPerPixel, bool fillCenter = true)
    {
        var src = DrawContext.SourceOf(sprite);
        var b = sprite.border; // left, bottom, right, top (pixels)
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        // Shrink borders proportionally when the rectangle is smaller than they are.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        // Source texels: x to the right, y down from the top.
        Span<float> sx = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (!fillCenter && i == 1 && j == 1) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                var s = new Rect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                if (s.Width <= 0 || s.Height <= 0) continue;
                context.Quad(sprite.texture, s, m, new Rect(xs[i], ys[j], w, h), color, add);
            }
    }
}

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
