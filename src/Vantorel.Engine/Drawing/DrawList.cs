using System.Numerics;

namespace Vantorel.Engine;

public enum DrawCommandKind : byte { Quad, Text, Mesh, ClearStencil }

/// <summary>
/// How a command meets the shape masks of its camera: it draws as usual (<see cref="None"/>), marks the mask's pixels
/// instead of drawing (<see cref="WriteMask"/>), or draws only inside (<see cref="InsideMask"/>) or only outside
/// (<see cref="OutsideMask"/>) what the masks marked since the last <see cref="DrawCommandKind.ClearStencil"/>.
/// </summary>
public enum DrawStencil : byte { None, WriteMask, InsideMask, OutsideMask }

/// <summary>A clip rectangle in target pixels (x right, y down from the top-left).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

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

/// <summary>A group of commands drawn into one target (the screen when <see cref="Target"/> is null).</summary>
public struct DrawPass
{
    public RenderTexture? Target;
    public bool Clear;
    public Color ClearColor;
    public int Start;
    public int Count;
}

/// <summary>
/// What to draw this frame, built by the drawing system when the frame renders and read by the host's renderer.
/// Commands are kept in an array that is reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];
    private readonly List<DrawPass> passes = new();
    private int count;
    private readonly List<MeshBuilder> meshes = new();
    private int meshesUsed;
    // Slots of earlier frames past the current count that may still hold references.
    private int used;

    public int Count => count;
    public IReadOnlyList<DrawPass> Passes => passes;
    public ref DrawCommand this[int index] => ref commands[index];
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Width and height of the screen the list was built for.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public int FrameNumber { get; internal set; }

    public void Clear()
    {
        // Each slot is cleared when it is filled again; what the new frame leaves unfilled is cleared by DropStale.
        used = Math.Max(used, count);
        count = 0;
        meshesUsed = 0;
        passes.Clear();
    }

    /// <summary>An empty mesh for a command of this frame (reused from earlier frames).</summary>
    internal MeshBuilder RentMesh()
    {
        if (meshesUsed == meshes.Count) meshes.Add(new MeshBuilder());
        var m = meshes[meshesUsed++];
        m.Clear();
        return m;
    }

    /// <summary>Drops the references of old frames' commands past this frame's (so their textures and strings can go).</summary>
    internal void DropStale()
    {
        if (used > count) Array.Clear(commands, count, used - count);
        used = count;
    }

    public void BeginPass(RenderTexture? target, bool clear, Color clearColor)
    {
        EndPass();
        passes.Add(new DrawPass { Target = target, Clear = clear, ClearColor = clearColor, Start = count });
    }

    internal void EndPass()
    {
        if (passes.Count == 0) return;
        var p = passes[^1];
        p.Count = count - p.Start;
        passes[^1] = p;
    }

    public ref DrawCommand Add()
    {
        ref var c = ref AddUncleared();
        c = default;
        return ref c;
    }

    /// <summary>A new command whose every field the caller sets (it may hold an old frame's values).</summary>
    internal ref DrawCommand AddUncleared()
    {
        if (passes.Count == 0) BeginPass(null, true, Color.Black);
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[count++];
    }

    /// <summary>
    /// Makes room for at least <paramref name="commands"/> commands now (the room doubles up to it), so that a busier
    /// frame to come does not grow the list while it is built.
    /// </summary>
    public void Reserve(int commands)
    {
        int room = this.commands.Length;
        while (room < commands && room < Array.MaxLength / 2) room *= 2;
        if (room > this.commands.Length) Array.Resize(ref this.commands, room);
    }

    /// <summary>Every text command (tests and the glyph check read them).</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < count; i++)
            if (commands[i].Kind == DrawCommandKind.Text && commands[i].Text is { } t) yield return t;
    }
}
