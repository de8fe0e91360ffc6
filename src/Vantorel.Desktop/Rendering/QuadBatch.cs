using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using System.Runtime.CompilerServices;
using NumVector2 = System.Numerics.Vector2;

namespace Vantorel.Desktop.Rendering;

/// <summary>
/// The desktop renderer's own sprite batching: each quad's four vertices are written straight into one array, and at
/// <see cref="End"/> the batch is drawn with MonoGame's sprite effect and the states given to <see cref="Begin"/>, one
/// draw call for each run of quads of one texture — the draw calls SpriteBatch makes in its deferred mode, without its
/// per-sprite item objects.
/// A quad given by its corners (<see cref="DrawEdges"/>) takes no trigonometry at all; one given by position,
/// rotation and scale (<see cref="Draw"/>: text glyphs, through FontStashSharp's renderer interface) gets the very
/// vertices SpriteBatch would make of it, bit for bit.
/// Runs of one texture are merged where no pixel can tell (<see cref="RunPlanner"/>).
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer, IDisposable
{
    /// <summary>Quads a draw call takes at most (their vertices are numbered with 16-bit indices), as SpriteBatch.</summary>
    private const int MaxQuadsPerCall = 5461;

    private readonly GraphicsDevice device;
    private readonly SpriteEffect effect;
    private readonly EffectPass pass;
    private readonly short[] indices = new short[6 * MaxQuadsPerCall];
    // The quads' vertices as they came, and (when runs were merged) in drawing order.
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4 * 1024];
    private VertexPositionColorTexture[] ordered = new VertexPositionColorTexture[4 * 1024];
    // The run each quad is drawn in, and each run's first quad in drawing order.
    private int[] quadRun = new int[1024];
    private int[] runFirst = new int[64];
    private int quads;
    private readonly RunPlanner planner = new();
    private BlendState blend = BlendState.NonPremultiplied;
    private SamplerState sampler = SamplerState.LinearClamp;
    private RasterizerState raster = RasterizerState.CullNone;
    private DepthStencilState depthStencil = DepthStencilState.None;
    private bool begun;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new SpriteEffect(device);
        pass = effect.CurrentTechnique.Passes[0];
        // Two triangles a quad (top-left, top-right, bottom-left; top-right, bottom-right, bottom-left), as SpriteBatch.
        for (int i = 0; i < MaxQuadsPerCall; i++)
        {
            indices[6 * i] = (short)(4 * i);
            indices[6 * i + 1] = (short)(4 * i + 1);
            indices[6 * i + 2] = (short)(4 * i + 2);
            indices[6 * i + 3] = (short)(4 * i + 1);
            indices[6 * i + 4] = (short)(4 * i + 3);
            indices[6 * i + 5] = (short)(4 * i + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Whether runs of one texture are merged where no pixel can tell (on by default; the benchmark compares).</summary>
    public bool MergesRuns { get => planner.Merges; set => planner.Merges = value; }

    /// <summary>Draw calls made since this was last set to 0.</summary>
    public int DrawCalls { get; set; }

    public void Begin(BlendState blendState, SamplerState samplerState, RasterizerState rasterizerState, DepthStencilState? depthStencilState = null)
    {
        if (begun) throw new InvalidOperationException("The quad batch is already begun.");
        depthStencil = depthStencilState ?? DepthStencilState.None;
        blend = blendState;
        sampler = samplerState;
        raster = rasterizerState;
        begun = true;
        var viewport = device.Viewport;
        planner.Begin(viewport.Width, viewport.Height);
    }

    /// <summary>Draws the quads added since <see cref="Begin"/>.</summary>
    public void End()
    {
        if (!begun) throw new InvalidOperationException("The quad batch was not begun.");
        begun = false;
        device.BlendState = blend;
        device.DepthStencilState = depthStencil;
        device.RasterizerState = raster;
        device.SamplerStates[0] = sampler;
        pass.Apply();
        var drawn = vertices;
        int runs = planner.Runs;
        if (runFirst.Length < runs) runFirst = new int[Math.Max(runs, 2 * runFirst.Length)];
        int first = 0;
        for (int r = 0; r < runs; r++) { runFirst[r] = first; first += planner.RunQuads(r); }
        if (planner.Reordered)
        {
            // Each run's quads together, in the order they came.
            if (ordered.Length < vertices.Length) ordered = new VertexPositionColorTexture[vertices.Length];
            for (int q = 0; q < quads; q++)
            {
                int to = runFirst[quadRun[q]]++;
                Unsafe.CopyBlockUnaligned(ref Unsafe.As<VertexPositionColorTexture, byte>(ref ordered[4 * to]),
                    ref Unsafe.As<VertexPositionColorTexture, byte>(ref vertices[4 * q]), (uint)(4 * Unsafe.SizeOf<VertexPositionColorTexture>()));
            }
            first = 0;
            for (int r = 0; r < runs; r++) { runFirst[r] = first; first += planner.RunQuads(r); }
            drawn = ordered;
        }
        for (int r = 0; r < runs; r++)
        {
            device.Textures[0] = (Texture2D)planner.RunTexture(r);
            for (int at = runFirst[r], end = at + planner.RunQuads(r); at < end; at += MaxQuadsPerCall)
            {
                int count = Math.Min(MaxQuadsPerCall, end - at);
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, drawn, 4 * at, 4 * count, indices, 0, 2 * count,
                    VertexPositionColorTexture.VertexDeclaration);
                DrawCalls++;
            }
        }
        planner.Clear();
        quads = 0;
    }

    /// <summary>
    /// A quad from its top-left corner and its top and left edges (a parallelogram in general), with texels
    /// <paramref name="source"/> of the texture.
    /// </summary>
    public void DrawEdges(Texture2D texture, NumVector2 position, NumVector2 edgeX, NumVector2 edgeY, Rectangle source, Color color, bool flipX, bool flipY)
    {
        float tw = 1f / texture.Width, th = 1f / texture.Height;
        float u0 = source.X * tw, v0 = source.Y * th, u1 = (source.X + source.Width) * tw, v1 = (source.Y + source.Height) * th;
        if (flipY) (v0, v1) = (v1, v0);
        if (flipX) (u0, u1) = (u1, u0);
        var right = position + edgeX;
        var down = position + edgeY;
        var far = right + edgeY;
        ref var v = ref Slot();
        Set(ref v, position.X, position.Y, color, u0, v0);
        Set(ref Unsafe.Add(ref v, 1), right.X, right.Y, color, u1, v0);
        Set(ref Unsafe.Add(ref v, 2), down.X, down.Y, color, u0, v1);
        Set(ref Unsafe.Add(ref v, 3), far.X, far.Y, color, u1, v1);
        Place(texture, ref v);
    }

    /// <summary>
    /// A sprite as SpriteBatch draws one with its origin at the top-left corner: the source rectangle scaled by
    /// <paramref name="scale"/>, turned by <paramref name="rotation"/> radians about <paramref name="position"/>.
    /// </summary>
    public void Draw(Texture2D texture, Vector2 position, Rectangle? sourceRectangle, Color color, float rotation, Vector2 scale, SpriteEffects effects)
    {
        float w, h, u0, v0, u1, v1;
        if (sourceRectangle is { } s)
        {
            float tw = 1f / texture.Width, th = 1f / texture.Height;
            w = s.Width * scale.X;
            h = s.Height * scale.Y;
            u0 = s.X * tw;
            v0 = s.Y * th;
            u1 = (s.X + s.Width) * tw;
            v1 = (s.Y + s.Height) * th;
        }
        else
        {
            w = texture.Width * scale.X;
            h = texture.Height * scale.Y;
            u0 = 0; v0 = 0; u1 = 1; v1 = 1;
        }
        if ((effects & SpriteEffects.FlipVertically) != 0) (v0, v1) = (v1, v0);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) (u0, u1) = (u1, u0);
        float x = position.X, y = position.Y;
        ref var v = ref Slot();
        if (rotation == 0f)
        {
            Set(ref v, x, y, color, u0, v0);
            Set(ref Unsafe.Add(ref v, 1), x + w, y, color, u1, v0);
            Set(ref Unsafe.Add(ref v, 2), x, y + h, color, u0, v1);
            Set(ref Unsafe.Add(ref v, 3), x + w, y + h, color, u1, v1);
            Place(texture, ref v);
            return;
        }
        // SpriteBatch's own arithmetic with its origin at the corner (dx = dy = 0), so the corners are its to the bit.
        float sin = MathF.Sin(rotation), cos = MathF.Cos(rotation), dx = 0f, dy = 0f;
        Set(ref v, x + dx * cos - dy * sin, y + dx * sin + dy * cos, color, u0, v0);
        Set(ref Unsafe.Add(ref v, 1), x + (dx + w) * cos - dy * sin, y + (dx + w) * sin + dy * cos, color, u1, v0);
        Set(ref Unsafe.Add(ref v, 2), x + dx * cos - (dy + h) * sin, y + dx * sin + (dy + h) * cos, color, u0, v1);
        Set(ref Unsafe.Add(ref v, 3), x + (dx + w) * cos - (dy + h) * sin, y + (dx + w) * sin + (dy + h) * cos, color, u1, v1);
        Place(texture, ref v);
    }

    /// <summary>
    /// A quad of four corners in any shape (mesh triangles), each with its own texture coordinates (0..1) and colour:
    /// drawn as the triangles (a, b, c) and (b, d, c). A triangle is a quad whose last corner is its third.
    /// </summary>
    public void DrawCorners(Texture2D texture, NumVector2 a, NumVector2 b, NumVector2 c, NumVector2 d,
        NumVector2 ua, NumVector2 ub, NumVector2 uc, NumVector2 ud, Color ca, Color cb, Color cc, Color cd)
    {
        ref var v = ref Slot();
        Set(ref v, a.X, a.Y, ca, ua.X, ua.Y);
        Set(ref Unsafe.Add(ref v, 1), b.X, b.Y, cb, ub.X, ub.Y);
        Set(ref Unsafe.Add(ref v, 2), c.X, c.Y, cc, uc.X, uc.Y);
        Set(ref Unsafe.Add(ref v, 3), d.X, d.Y, cd, ud.X, ud.Y);
        Place(texture, ref v);
    }

    /// <summary>FontStashSharp's glyphs (its renderer interface; the depth is SpriteBatch's 0 here, as every text's).</summary>
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
        => Draw(texture, pos, src, color, rotation, scale, SpriteEffects.None);

    private static void Set(ref VertexPositionColorTexture v, float x, float y, Color color, float u, float t)
    {
        v.Position.X = x;
        v.Position.Y = y;
        v.Position.Z = 0;
        v.Color = color;
        v.TextureCoordinate.X = u;
        v.TextureCoordinate.Y = t;
    }

    /// <summary>The next quad's four vertices.</summary>
    private ref VertexPositionColorTexture Slot()
    {
        if (!begun) throw new InvalidOperationException("The quad batch was not begun.");
        if (4 * (quads + 1) > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (quads == quadRun.Length) Array.Resize(ref quadRun, quads * 2);
        return ref vertices[4 * quads++];
    }

    /// <summary>Puts the quad just written (its first vertex <paramref name="v"/>) into a run of its texture.</summary>
    private void Place(Texture2D texture, ref VertexPositionColorTexture v)
    {
        ref var b = ref Unsafe.Add(ref v, 1);
        ref var c = ref Unsafe.Add(ref v, 2);
        ref var d = ref Unsafe.Add(ref v, 3);
        quadRun[quads - 1] = planner.Place(texture,
            MathF.Min(MathF.Min(v.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X)),
            MathF.Min(MathF.Min(v.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y)),
            MathF.Max(MathF.Max(v.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X)),
            MathF.Max(MathF.Max(v.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y)));
    }

    public void Dispose() => effect.Dispose();
}
