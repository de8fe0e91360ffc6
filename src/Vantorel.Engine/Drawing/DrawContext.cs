using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

/// <summary>
/// Helps renderers add commands to the frame's <see cref="DrawList"/>: it knows the matrix from world space
/// (of the camera or canvas being drawn) to target pixels, the target size and the current clip.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list) { List = list; }

    public DrawList List { get; }
    /// <summary>World (x, y) to target pixels (x right, y down).</summary>
    public Matrix3x2 WorldToTarget { get => worldToTarget; internal set => worldToTarget = value; }
    private Matrix3x2 worldToTarget = Matrix3x2.Identity;
    public int TargetWidth { get => targetWidth; internal set { targetWidth = value; UpdateBounds(); } }
    public int TargetHeight { get => targetHeight; internal set { targetHeight = value; UpdateBounds(); } }
    public PixelRect? Clip
    {
        get => clip;
        set
        {
            // Compared field by field: the renderers' and the UI's walks set it for every renderer and graphic.
            if (clip.HasValue == value.HasValue && (!value.HasValue || SameRect(clip.GetValueOrDefault(), value.GetValueOrDefault()))) return;
            clip = value;
            UpdateBounds();
        }
    }

    private static bool SameRect(in PixelRect a, in PixelRect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private int targetWidth, targetHeight;
    private PixelRect? clip;
    // What a quad must overlap to be drawn: the clip, or the whole target.
    private float boundX0, boundY0, boundX1, boundY1;

    private void UpdateBounds()
    {
        if (clip is { } c) { boundX0 = c.X; boundY0 = c.Y; boundX1 = c.Right; boundY1 = c.Bottom; }
        else { boundX0 = 0; boundY0 = 0; boundX1 = targetWidth; boundY1 = targetHeight; }
    }
    /// <summary>The camera whose view is being drawn, or null for screen overlays.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The 2D part of a transform's local-to-world matrix.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Matrix3x2 LocalToTarget(Transform t) => To2D(in t.WorldMatrix) * worldToTarget;

    /// <summary>Texels (y down) of a sprite's rectangle.</summary>
    public static Rect SourceOf(Sprite sprite)
    {
        var r = sprite.rect;
        return new Rect(r.X, sprite.texture.Height - r.Y - r.Height, r.Width, r.Height);
    }

    /// <summary>Texels (y down) of a normalised rectangle (y up) of a texture.</summary>
    public static Rect SourceOfUv(Texture t, Rect uv)
        => new(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);

    /// <summary>
    /// Adds a quad covering <paramref name="localRect"/> (y up) of a space mapped to the target by
    /// <paramref name="localToTarget"/>. Quads wholly outside the target or the clip are left out.
    /// </summary>
    public void Quad(Texture? texture, Rect source, in Matrix3x2 localToTarget, Rect localRect, Color color, Color addColor = default)
    {
        if (color.A <= 0f && addColor.A <= 0f) return;
        if (texture is not null && texture.IsDestroyed) return;
        var p00 = Vector2.Transform(new Vector2(localRect.X, localRect.YMax), localToTarget);
        var p10 = Vector2.Transform(new Vector2(localRect.XMax, localRect.YMax), localToTarget);
        var p01 = Vector2.Transform(new Vector2(localRect.X, localRect.Y), localToTarget);
        var u = p10 - p00;
        var v = p01 - p00;
        if (!Visible(p00, u, v)) return;
        bool flipY = false;
        var origin = p00;
        if (u.X * v.Y - u.Y * v.X < 0)
        {
            origin = p01;
            v = -v;
            flipY = true;
        }
        // The edges' lengths are not taken here (the renderer draws from the edges); this is exactly "either length
        // under 1e-4".
        if (u.LengthSquared() < MinEdgeSquared || v.LengthSquared() < MinEdgeSquared) return;
        // Every field is set (the slot is not cleared first).
        ref var c = ref List.AddUncleared();
        c.Kind = DrawCommandKind.Quad;
        c.Texture = texture;
        c.Source = texture is null ? new Rect(0, 0, 1, 1) : source;
        c.Position = origin;
        c.EdgeX = u;
        c.EdgeY = v;
        c.Color = color;
        c.AddColor = addColor;
        c.FlipX = false;
        c.FlipY = flipY;
        c.HasClip = clip.HasValue;
        c.Clip = clip.GetValueOrDefault();
        c.Stencil = Stencil;
        c.Mesh = null;
        c.Text = null;
        c.Font = null;
        c.FontSize = 0;
    }

    /// <summary>
    /// The smallest squared length whose square root is not under 1e-4 (the square root is correctly rounded and never
    /// falls as its argument grows, so a squared length is under this exactly when its length is under 1e-4).
    /// </summary>
    internal static readonly float MinEdgeSquared = FirstWithRootAtLeast(1e-4f);

    private static float FirstWithRootAtLeast(float root)
    {
        float x = root * root;
        while (MathF.Sqrt(x) >= root) x = MathF.BitDecrement(x);
        while (MathF.Sqrt(x) < root) x = MathF.BitIncrement(x);
        return x;
    }

    /// <summary>A plain rectangle.</summary>
    public void SolidQuad(in Matrix3x2 localToTarget, Rect localRect, Color color)
        => Quad(null, default, localToTarget, localRect, color);

    /// <summary>One line of text whose line box's top-left corner is <paramref name="localTopLeft"/> (y up) in local space.</summary>
    public void TextRun(string text, FontChain font, int fontSize, in Matrix3x2 localToTarget, Vector2 localTopLeft, float localScale, Color color)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(text)) return;
        var p = Vector2.Transform(localTopLeft, localToTarget);
        var ux = Vector2.TransformNormal(new Vector2(localScale, 0), localToTarget);
        var vy = Vector2.TransformNormal(new Vector2(0, -localScale), localToTarget);
        float sx = ux.Length(), sy = vy.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        ref var c = ref List.Add();
        c.Kind = DrawCommandKind.Text;
        c.Text = text;
        c.Font = font;
        c.FontSize = fontSize;
        c.Position = p;
        c.EdgeX = ux;
        c.EdgeY = vy;
        c.Color = color;
        c.Stencil = Stencil;
        if (clip is { } k) { c.HasClip = true; c.Clip = k; }
    }

    /// <summary>How the commands added now meet the camera's shape masks (the drawing system sets it per renderer).</summary>
    public DrawStencil Stencil { get; internal set; }

    /// <summary>
    /// Adds the triangles of <paramref name="mesh"/> (its positions in a local space mapped to the target by
    /// <paramref name="localToTarget"/>), each vertex's colour multiplied by <paramref name="tint"/>. A mesh wholly
    /// outside the target or the clip, or without triangles, is left out.
    /// </summary>
    public void Mesh(Texture? texture, in Matrix3x2 localToTarget, MeshBuilder mesh, Color tint)
    {
        if (mesh.IndexCount < 3 || mesh.VertexCount == 0) return;
        if (texture is not null && texture.IsDestroyed) return;
        var positions = mesh.Positions;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), localToTarget);
            minX = Lo(minX, p.X); maxX = Hi(maxX, p.X); minY = Lo(minY, p.Y); maxY = Hi(maxY, p.Y);
        }
        if (!(maxX > boundX0 && minX < boundX1 && maxY > boundY0 && minY < boundY1)) return;
        var target = List.RentMesh();
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), localToTarget);
            // Texture coordinates are given y up (as the texture's rows are shown), the target's run y down.
            target.AddVert(new Vector3(p, 0), Color32.From(colors[i].ToColor() * tint), new Vector2(uvs[i].X, 1f - uvs[i].Y));
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) target.AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        ref var c = ref List.Add();
        c.Kind = DrawCommandKind.Mesh;
        c.Texture = texture;
        c.Mesh = target;
        c.Position = new Vector2(minX, minY);
        c.EdgeX = new Vector2(maxX - minX, 0);
        c.EdgeY = new Vector2(0, maxY - minY);
        c.Color = tint;
        c.Stencil = Stencil;
        if (clip is { } k) { c.HasClip = true; c.Clip = k; }
    }

    /// <summary>Forgets what the shape masks marked (before a camera's masks are drawn).</summary>
    internal void ClearStencil()
    {
        ref var c = ref List.Add();
        c.Kind = DrawCommandKind.ClearStencil;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Visible(Vector2 p, Vector2 u, Vector2 v)
    {
        var a = p + u;
        var b = p + v;
        var d = a + v;
        float minX = Lo(Lo(Lo(p.X, a.X), b.X), d.X), maxX = Hi(Hi(Hi(p.X, a.X), b.X), d.X);
        float minY = Lo(Lo(Lo(p.Y, a.Y), b.Y), d.Y), maxY = Hi(Hi(Hi(p.Y, a.Y), b.Y), d.Y);
        return maxX > boundX0 && minX < boundX1 && maxY > boundY0 && minY < boundY1;
    }

    private static float Lo(float current, float q) => q < current ? q : current;
    private static float Hi(float current, float q) => q > current ? q : current;

    /// <summary>The target-pixel rectangle covering a local rectangle (for clipping).</summary>
    public PixelRect PixelBounds(in Matrix3x2 localToTarget, Rect localRect)
    {
        var a = Vector2.Transform(localRect.Min, localToTarget);
        var b = Vector2.Transform(localRect.Max, localToTarget);
        var c = Vector2.Transform(new Vector2(localRect.X, localRect.YMax), localToTarget);
        var d = Vector2.Transform(new Vector2(localRect.XMax, localRect.Y), localToTarget);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int ix0 = (int)MathF.Round(x0), iy0 = (int)MathF.Round(y0);
        return new PixelRect(ix0, iy0, Math.Max(0, (int)MathF.Round(x1) - ix0), Math.Max(0, (int)MathF.Round(y1) - iy0));
    }
}
