using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;
using EngineTexture = Vantorel.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Vantorel.Desktop.Rendering;

/// <summary>
/// Turns the engine's draw list of a frame into draw calls through its own quad batch (<see cref="QuadBatch"/>):
/// textures are uploaded when their contents change, render textures become render targets, clip rectangles become
/// scissor rectangles, and text runs are drawn by FontStashSharp, into the same batch, from the same font sources the
/// engine laid them out with.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private GraphicsDevice? device;
    private QuadBatch? batch;
    private XnaTexture? white;
    private readonly Dictionary<int, (XnaTexture texture, int version)> textures = new();
    private readonly Dictionary<int, (XnaTexture texture, int version)> silhouettes = new();
    private readonly Dictionary<int, RenderTarget2D> targets = new();
    private readonly Dictionary<int, FontSystem> fontSystems = new();
    /// <summary>
    /// The font systems of the start's first frames (a loading screen's few glyphs), with a small glyph atlas: making a
    /// full-size atlas texture takes ~20 ms (more on a busy machine), longer than the rest of such a frame's text. They
    /// draw while a loading screen is up until the first light frame after the first (<see cref="IsLight"/>), at the
    /// latest the <see cref="SwitchAtTheLatest"/>th (without a loading screen and in a run that repeats itself the
    /// second), from which on the full-size ones draw, the first frame's glyphs copied from the
    /// bitmaps rasterised ahead. Null once switched.
    /// </summary>
    private Dictionary<int, FontSystem>? firstFrameFontSystems = new();
    /// <summary>
    /// The first frame's glyphs, rasterised before the window draws it (<see cref="PrepareFirstFrame"/>); the full-size
    /// font systems copy them too. Let go of once the frame after the switch is drawn.
    /// </summary>
    private GlyphsAhead? firstFrameGlyphs = new();
    private bool firstFrameDrawn;
    private int framesDrawn;
    /// <summary>
    /// A full-size atlas texture made ahead, once, for the next font system made after the switch: the frame that first
    /// draws a font (the first stage's first frame, say) would otherwise add its making to its own work. It is made at
    /// the end of the first light frame after the switch's while the loading screen is still up (after it, such a frame
    /// is one of play).
    /// </summary>
    private XnaTexture? spareAtlas;
    private bool spareAtlasMade, atlasMadeThisFrame;
    /// <summary>The time since the last frame's drawing ended.</summary>
    private readonly System.Diagnostics.Stopwatch sinceDrawn = new();
    /// <summary>
    /// A light frame's drawing begins within this many milliseconds of the frame before's (its update did little: the
    /// frames of a start between its heavy steps, or of the loading screen's fade).
    /// </summary>
    private const double LightFrameMs = 25;
    private const int SwitchAtTheLatest = 120;
    private const int AtlasSide = 2048, FirstFrameAtlasSide = 512;
    private int fontVersion = -1;
    private readonly RasterizerState scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly RasterizerState open = new() { ScissorTestEnable = false, CullMode = CullMode.None };
    // The shape masks: marking writes 1 into the stencil and no colour; inside and outside test against it.
    private readonly BlendState noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    private readonly DepthStencilState markMask = Stencil(CompareFunction.Always, StencilOperation.Replace);
    private readonly DepthStencilState insideMask = Stencil(CompareFunction.Equal, StencilOperation.Keep);
    private readonly DepthStencilState outsideMask = Stencil(CompareFunction.NotEqual, StencilOperation.Keep);

    private static DepthStencilState Stencil(CompareFunction function, StencilOperation pass) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = function,
        StencilPass = pass,
        ReferenceStencil = 1,
        StencilMask = 0xFF,
        StencilWriteMask = 0xFF,
    };

    private struct BatchState
    {
        public bool Clip;
        public PixelRect Rect;
        public SamplerState Sampler;
        public bool Additive;
        public DrawStencil Stencil;
        public bool Equals(in BatchState o) => Clip == o.Clip && (!Clip || Rect == o.Rect) && ReferenceEquals(Sampler, o.Sampler) && Additive == o.Additive && Stencil == o.Stencil;
    }

    private bool begun;
    private BatchState state;
    private int targetWidth, targetHeight;

    /// <summary>Commands drawn in the last frame (for the benchmark and smoke checks).</summary>
    public int CommandsDrawn { get; private set; }

    /// <summary>Draw calls of the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Whether quads of one texture are drawn together where no pixel can tell (the default); off, every change of
    /// texture in the list's order is a draw call of its own, as SpriteBatch draws (the benchmark compares the two).
    /// </summary>
    public bool MergesRuns { get; set; } = true;

    public void Initialize(GraphicsDevice graphicsDevice)
    {
        device = graphicsDevice;
        batch = new QuadBatch(graphicsDevice);
        white = new XnaTexture(graphicsDevice, 1, 1);
        // As bytes: the font systems upload their glyphs through the same generic method, compiled once for both.
        white.SetData(0, null, new byte[] { 255, 255, 255, 255 }, 0, 4);
        RenderTexture.PixelReader = ReadBack;
    }

    /// <summary>The pixels last drawn into a render texture; none before it was drawn into.</summary>
    private byte[]? ReadBack(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt.Id, out var target) || target.Width != rt.Width || target.Height != rt.Height) return null;
        var data = new byte[rt.Width * rt.Height * 4];
        target.GetData(data);
        return data;
    }

    /// <summary>
    /// Makes what the first frame's drawing needs and can be made without the GL device, on the thread that ran the
    /// frame before the window draws it (the launch's): the first frame's font systems, its texts laid out once through
    /// them and their glyphs rasterised. Meanwhile only <see cref="Initialize"/> may run (it touches none of that).
    /// </summary>
    public void PrepareFirstFrame(EngineRuntime runtime)
    {
        if (firstFrameDrawn || firstFrameGlyphs is not { } glyphs) return;
        var list = runtime.GetService<DrawingSystem>()?.Frame;
        if (list is null) return;
        glyphs.Rasterising = true;
        try
        {
            for (int p = 0; p < list.Passes.Count; p++)
            {
                var pass = list.Passes[p];
                foreach (ref readonly var c in list.Commands.Slice(pass.Start, pass.Count))
                    if (c.Kind == DrawCommandKind.Text && c.Font is not null && c.Text is not null)
                        FontSystemFor(c.Font).GetFont(c.FontSize).MeasureString(c.Text);
            }
        }
        finally { glyphs.Rasterising = false; }
    }

    private bool IsLight => sinceDrawn.IsRunning && sinceDrawn.Elapsed.TotalMilliseconds < LightFrameMs;

    public void Draw(EngineRuntime runtime)
    {
        if (device is null || batch is null) return;
        bool light = IsLight;
        atlasMadeThisFrame = false;
        // Without a loading screen (a developer scene) and in a run that repeats itself (whatever the machine's speed: the
        // pictures are the same) the switch comes in the second frame.
        bool loadingScreen = Vantorel.Core.HNZLoadingScreenController.isLoadingScreenUp;
        try { DrawList(runtime, light || !loadingScreen || framesDrawn >= SwitchAtTheLatest || Vantorel.Core.RepeatableRun.Active); }
        finally
        {
            framesDrawn++;
            if (light && loadingScreen && !spareAtlasMade && !atlasMadeThisFrame && firstFrameFontSystems is null)
            {
                spareAtlasMade = true;
                spareAtlas = new XnaTexture(device, AtlasSide, AtlasSide);
            }
            sinceDrawn.Restart();
        }
    }

    private void DrawList(EngineRuntime runtime, bool mayMakeAtlases)
    {
        if (device is null || batch is null) return;
        if (firstFrameDrawn && mayMakeAtlases && firstFrameFontSystems is { } first)
        {
            DisposeFontSystems(first);
            firstFrameFontSystems = null;
        }
        else if (firstFrameFontSystems is null && firstFrameGlyphs is { } drawnAhead)
        {
            // The full-size atlases have taken what they needed of them in the frame before.
            drawnAhead.Bitmaps.Clear();
            firstFrameGlyphs = null;
        }
        var list = runtime.GetService<DrawingSystem>()?.Frame;
        if (list is null || list.Passes.Count == 0)
        {
            device.SetRenderTarget(null);
            device.Clear(ToXna(DrawingSystem.DefaultClearColor));
            return;
        }
        CommandsDrawn = 0;
        batch.DrawCalls = 0;
        batch.MergesRuns = MergesRuns;
        // By index (as the preparation walks it): an enumerator over the passes would be compiled in the first frame.
        for (int p = 0; p < list.Passes.Count; p++)
        {
            var pass = list.Passes[p];
            if (pass.Target is { } rt)
            {
                var target = TargetFor(rt);
                device.SetRenderTarget(target);
                targetWidth = target.Width;
                targetHeight = target.Height;
            }
            else
            {
                device.SetRenderTarget(null);
                targetWidth = device.PresentationParameters.BackBufferWidth;
                targetHeight = device.PresentationParameters.BackBufferHeight;
            }
            if (pass.Clear) device.Clear(ToXna(pass.ClearColor));
            var commands = list.Commands.Slice(pass.Start, pass.Count);
            foreach (ref readonly var c in commands) DrawCommand(c);
            End();
        }
        device.SetRenderTarget(null);
        DrawCalls = batch.DrawCalls;
        firstFrameDrawn = true;
    }

    private void DrawCommand(in DrawCommand c)
    {
        if (c.Kind == DrawCommandKind.ClearStencil)
        {
            End();
            device!.Clear(ClearOptions.Stencil, Vector4.Zero, 0f, 0);
            return;
        }
        var sampler = c.Kind == DrawCommandKind.Text ? SamplerState.LinearClamp : SamplerFor(c.Texture);
        Use(new BatchState { Clip = c.HasClip, Rect = c.Clip, Sampler = sampler, Additive = false, Stencil = c.Stencil });
        CommandsDrawn++;
        if (c.Kind == DrawCommandKind.Mesh)
        {
            DrawMesh(c);
            return;
        }
        if (c.Kind == DrawCommandKind.Text)
        {
            if (c.Font is null || c.Text is null) return;
            var font = FontSystemFor(c.Font).GetFont(c.FontSize);
            var textScale = c.Size;
            font.DrawText(batch!, c.Text, new Vector2(c.Position.X, c.Position.Y), ToXna(c.Color), rotation: c.Rotation,
                origin: Vector2.Zero, scale: new Vector2(textScale.X, textScale.Y));
            return;
        }
        var tex = TextureFor(c.Texture);
        if (tex is null) return;
        var src = c.Texture is null ? new Rectangle(0, 0, 1, 1) : SourceRect(c.Source);
        if (src.Width <= 0 || src.Height <= 0) return;
        Quad(tex, c, src, ToXna(c.Color));
        if (c.AddColor.R > 0 || c.AddColor.G > 0 || c.AddColor.B > 0)
        {
            var sil = c.Texture is null ? white : SilhouetteFor(c.Texture);
            if (sil is null) return;
            Use(new BatchState { Clip = c.HasClip, Rect = c.Clip, Sampler = sampler, Additive = true, Stencil = c.Stencil });
            var add = new XnaColor(Math.Clamp(c.AddColor.R, 0, 1), Math.Clamp(c.AddColor.G, 0, 1), Math.Clamp(c.AddColor.B, 0, 1), Math.Clamp(c.AddColor.A * c.Color.A, 0, 1));
            Quad(sil, c, src, add);
        }
    }

    /// <summary>A mesh command's triangles, each drawn as a quad whose last corner is its third.</summary>
    private void DrawMesh(in DrawCommand c)
    {
        if (c.Mesh is not { } mesh) return;
        var tex = TextureFor(c.Texture);
        if (tex is null) return;
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], d = idx[i + 2];
            var cd = ToXna(col[d]);
            batch!.DrawCorners(tex, p[a].XY(), p[b].XY(), p[d].XY(), p[d].XY(), uv[a], uv[b], uv[d], uv[d], ToXna(col[a]), ToXna(col[b]), cd, cd);
        }
    }

    /// <summary>
    /// A quad command's vertices: a turned one straight from its corners (no angle, no lengths, no sine or cosine); an
    /// unturned one (most of the UI) by SpriteBatch's own arithmetic from its size, which makes the same vertices as
    /// SpriteBatch to the bit.
    /// </summary>
    private void Quad(XnaTexture tex, in DrawCommand c, Rectangle src, XnaColor color)
    {
        if (!c.Unturned)
        {
            batch!.DrawEdges(tex, c.Position, c.EdgeX, c.EdgeY, src, color, c.FlipX, c.FlipY);
            return;
        }
        var size = c.Size;
        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (c.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        batch!.Draw(tex, new Vector2(c.Position.X, c.Position.Y), src, color, 0f, new Vector2(size.X / src.Width, size.Y / src.Height), effects);
    }

    private static Rectangle SourceRect(Engine.Rect r)
        => new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));

    private static XnaColor ToXna(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static XnaColor ToXna(EngineColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    private static SamplerState SamplerFor(EngineTexture? t)
    {
        if (t is null) return SamplerState.LinearClamp;
        bool wrap = t.WrapMode == TextureWrapMode.Repeat;
        return t.FilterMode == FilterMode.Point ? wrap ? SamplerState.PointWrap : SamplerState.PointClamp : wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
    }

    private void Use(in BatchState wanted)
    {
        if (begun && state.Equals(wanted)) return;
        End();
        state = wanted;
        var raster = open;
        if (wanted.Clip)
        {
            var r = wanted.Rect.Intersect(new PixelRect(0, 0, targetWidth, targetHeight));
            device!.ScissorRectangle = new Rectangle(r.X, r.Y, r.Width, r.Height);
            raster = scissored;
        }
        var blend = wanted.Stencil == DrawStencil.WriteMask ? noColour : wanted.Additive ? BlendState.Additive : BlendState.NonPremultiplied;
        var stencil = wanted.Stencil switch
        {
            DrawStencil.WriteMask => markMask,
            DrawStencil.InsideMask => insideMask,
            DrawStencil.OutsideMask => outsideMask,
            _ => DepthStencilState.None,
        };
        batch!.Begin(blend, wanted.Sampler, raster, stencil);
        begun = true;
    }

    private void End()
    {
        if (!begun) return;
        batch!.End();
        begun = false;
    }

    private XnaTexture? TextureFor(EngineTexture? t)
    {
        if (t is null) return white;
        if (t.IsDestroyed) return null;
        // The copy kept on the texture itself, while it is this renderer's and the texture has not changed.
        if (ReferenceEquals(t.hostOwner, this) && t.hostVersion == t.Version && t.hostCopy is XnaTexture kept && kept.Width == t.Width && kept.Height == t.Height)
            return kept;
        var copy = LookUpTexture(t);
        if (copy is not null && t is not RenderTexture) { t.hostOwner = this; t.hostCopy = copy; t.hostVersion = t.Version; }
        return copy;
    }

    private XnaTexture? LookUpTexture(EngineTexture t)
    {
        if (t is RenderTexture rt) return TargetFor(rt);
        if (t is not Engine.Texture2D t2) return null;
        if (textures.TryGetValue(t.Id, out var cached) && cached.version == t.Version && cached.texture.Width == t.Width && cached.texture.Height == t.Height)
            return cached.texture;
        if (cached.texture is not null && (cached.texture.Width != t.Width || cached.texture.Height != t.Height)) { cached.texture.Dispose(); cached.texture = null!; }
        var tex = cached.texture ?? new XnaTexture(device!, t.Width, t.Height, false, SurfaceFormat.Color);
        tex.SetData(t2.RawPixels);
        textures[t.Id] = (tex, t.Version);
        return tex;
    }

    /// <summary>A white copy of a texture keeping its alpha (the additive colour is drawn through it).</summary>
    private XnaTexture? SilhouetteFor(EngineTexture t)
    {
        if (t is not Engine.Texture2D t2) return white;
        if (silhouettes.TryGetValue(t.Id, out var cached) && cached.version == t.Version) return cached.texture;
        cached.texture?.Dispose();
        var data = (byte[])t2.RawPixels.Clone();
        for (int i = 0; i < data.Length; i += 4) { data[i] = 255; data[i + 1] = 255; data[i + 2] = 255; }
        var tex = new XnaTexture(device!, t.Width, t.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        silhouettes[t.Id] = (tex, t.Version);
        return tex;
    }

    private RenderTarget2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var target) && target.Width == rt.Width && target.Height == rt.Height) return target;
        target?.Dispose();
        target = new RenderTarget2D(device!, rt.Width, rt.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        targets[rt.Id] = target;
        return target;
    }

    /// <summary>The font system drawing a chain: its fonts in the chain's order, sharing the engine's font sources.</summary>
    internal FontSystem FontSystemFor(FontChain chain)
    {
        if (fontVersion != FontLibrary.Version)
        {
            // The fallback list changed (a language change): chains of the old list are not drawn again, so their
            // glyph atlases are let go of.
            foreach (var old in fontSystems.Values) old.Dispose();
            fontSystems.Clear();
            if (firstFrameFontSystems is { } first) DisposeFontSystems(first);
            fontVersion = FontLibrary.Version;
        }
        var systems = firstFrameFontSystems ?? fontSystems;
        if (systems.TryGetValue(chain.Id, out var fs)) return fs;
        if (firstFrameFontSystems is null)
        {
            fs = CreateFontSystem(chain, AtlasSide, firstFrameGlyphs, spareAtlas);
            atlasMadeThisFrame |= spareAtlas is null;
            spareAtlas = null;
        }
        else fs = CreateFontSystem(chain, FirstFrameAtlasSide, firstFrameGlyphs);
        systems[chain.Id] = fs;
        return fs;
    }

    /// <summary>Lets go of font systems and their atlas textures.</summary>
    private static void DisposeFontSystems(Dictionary<int, FontSystem> systems)
    {
        foreach (var fs in systems.Values)
        {
            foreach (var atlas in fs.Atlases) atlas.Texture?.Dispose();
            fs.Dispose();
        }
        systems.Clear();
    }

    /// <summary>A font system for <paramref name="chain"/>; its first atlas is <paramref name="atlas"/> when given (a texture of that side, nothing on it).</summary>
    internal static FontSystem CreateFontSystem(FontChain chain, int atlasSide = AtlasSide, GlyphsAhead? ahead = null, XnaTexture? atlas = null)
    {
        var settings = new FontSystemSettings
        {
            FontLoader = new SharedSourceLoader(chain, ahead),
            PremultiplyAlpha = false,
            TextureWidth = atlasSide,
            TextureHeight = atlasSide,
            ExistingTexture = atlas,
        };
        var fs = new FontSystem(settings) { UseKernings = true, DefaultCharacter = FontLibrary.DefaultCharacter };
        foreach (var font in chain.Fonts) fs.AddFont(font.Data);
        return fs;
    }

    /// <summary>A font's glyph source as the font systems made with <paramref name="ahead"/> get it (for tests).</summary>
    internal static IFontSource Lend(Font font, GlyphsAhead? ahead) => new BorrowedSource(font.Source, ahead);

    /// <summary>Hands the font system the very sources the engine measured with.</summary>
    private sealed class SharedSourceLoader : IFontLoader
    {
        private readonly FontChain chain;
        private readonly GlyphsAhead? ahead;
        public SharedSourceLoader(FontChain chain, GlyphsAhead? ahead) { this.chain = chain; this.ahead = ahead; }

        public IFontSource Load(byte[] data)
        {
            foreach (var f in chain.Fonts)
                if (ReferenceEquals(f.Data, data)) return new BorrowedSource(f.Source, ahead);
            return Font.FromBytes(data).Source;
        }
    }

    /// <summary>
    /// Glyphs rasterised before they are drawn, for the font systems made with it: while <see cref="Rasterising"/> is
    /// set, every glyph whose metrics such a font system asks for is rasterised at that size into a bitmap kept by its
    /// source; the font system's later request for that glyph (when it puts it on its atlas) copies the bitmap instead.
    /// </summary>
    internal sealed class GlyphsAhead
    {
        public bool Rasterising;

        /// <summary>The bitmaps rasterised ahead, by the font's source, the glyph and the size (every font system made with it reads them).</summary>
        internal readonly Dictionary<(IFontSource Source, int Glyph, float Size), GlyphBitmap> Bitmaps = new();
    }

    /// <summary>A glyph's bitmap at one size, rasterised ahead.</summary>
    internal sealed record GlyphBitmap(int Width, int Height, byte[] Pixels);

    /// <summary>
    /// A font's glyph source lent to a font system: the engine's font owns it, so the font system that lets go of it
    /// (at a change of the fallback list) must not dispose it while other fonts systems, and new ones, still read it.
    /// </summary>
    private sealed class BorrowedSource : IFontSource
    {
        private readonly IFontSource source;
        private readonly GlyphsAhead? ahead;

        public BorrowedSource(IFontSource source, GlyphsAhead? ahead)
        {
            this.source = source;
            this.ahead = ahead;
        }

        public int? GetGlyphId(int codepoint) => source.GetGlyphId(codepoint);
        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        {
            source.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
            int width = x1 - x0, height = y1 - y0;
            if (ahead is { Rasterising: true } && width > 0 && height > 0 && !ahead.Bitmaps.ContainsKey((source, glyphId, fontSize)))
            {
                var pixels = new byte[width * height];
                source.RasterizeGlyphBitmap(glyphId, fontSize, pixels, 0, width, height, width);
                ahead.Bitmaps[(source, glyphId, fontSize)] = new GlyphBitmap(width, height, pixels);
            }
        }
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
            => source.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => source.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);
        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            if (ahead is not null && ahead.Bitmaps.TryGetValue((source, glyphId, fontSize), out var b) && b.Width == outWidth && b.Height == outHeight)
            {
                for (int y = 0; y < outHeight; y++) Buffer.BlockCopy(b.Pixels, y * outWidth, buffer, startIndex + y * outStride, outWidth);
                return;
            }
            source.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
        }
        public void Dispose() { }
    }

    public void Dispose()
    {
        batch?.Dispose();
        white?.Dispose();
        foreach (var t in textures.Values) t.texture.Dispose();
        foreach (var t in silhouettes.Values) t.texture.Dispose();
        foreach (var t in targets.Values) t.Dispose();
        foreach (var f in fontSystems.Values) f.Dispose();
        spareAtlas?.Dispose();
        if (firstFrameFontSystems is { } first) DisposeFontSystems(first);
        scissored.Dispose();
        open.Dispose();
        noColour.Dispose();
        markMask.Dispose();
        insideMask.Dispose();
        outsideMask.Dispose();
    }
}
