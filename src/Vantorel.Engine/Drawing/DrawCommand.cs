using System.Numerics;

namespace Vantorel.Engine;

public enum DrawCommandKind : byte { Quad, Text, Mesh, ClearStencil }

/// <summary>
/// One thing to draw, in target pixels with y down from the top-left: a textured (or plain, when
/// <see cref="Texture"/> is null) rectangle, or one line of text in one style.
/// A quad's top-left corner lands on <see cref="Position"/>; its top edge runs from there along <see cref="EdgeX"/>
/// and its left edge along <see cref="EdgeY"/>: it is <see cref="Size"/> large, turned by <see cref="Rotation"/>
/// radians (clockwise on screen) about that corner.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture? Texture;
    /// <summary>Texels of the texture, x right and y down from its top-left.</summary>
    public Rect Source;
    public Vector2 Position;
    /// <summary>
    /// A quad's top edge (from its top-left corner to its top-right one) and left edge (down to its bottom-left one),
    /// in target pixels; for text, a unit of the run's x and y (down) scaled and turned.
    /// </summary>
    public Vector2 EdgeX, EdgeY;
    /// <summary>The edges' lengths (the quad's width and height; for text its x and y scale).</summary>
    public readonly Vector2 Size => new(EdgeX.Length(), EdgeY.Length());
    /// <summary>
    /// The top edge's angle, from the engine's own arc tangent (<see cref="FloatAtan"/>); an unturned one (most of the
    /// UI) needs none: atan2(±0, x > 0) is ±0.
    /// </summary>
    public readonly float Rotation => EdgeX.Y == 0f && EdgeX.X > 0f ? EdgeX.Y : FloatAtan.Atan2(EdgeX.Y, EdgeX.X);
    /// <summary>Whether the top edge runs straight right (no turn: <see cref="Rotation"/> is ±0).</summary>
    public readonly bool Unturned => EdgeX.Y == 0f && EdgeX.X > 0f;
    public Color Color;
    /// <summary>Colour added where the image is opaque (clear for none).</summary>
    public Color AddColor;
    public bool FlipX, FlipY;
    public bool HasClip;
    public PixelRect Clip;
    /// <summary>How the command meets the shape masks (none by default).</summary>
    public DrawStencil Stencil;
    /// <summary>
    /// A mesh command's triangles in target pixels (x right, y down), texture coordinates y down from the texture's
    /// top (null for the other kinds). The draw list owns and reuses them from frame to frame.
    /// </summary>
    public MeshBuilder? Mesh;

    // Text commands: the string is drawn from Position (the top-left of its line box) at FontSize font pixels,
    // scaled by Size (x and y scale) and turned by Rotation.
    public string? Text;
    public FontChain? Font;
    public int FontSize;
}
