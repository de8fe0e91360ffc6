using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Vantorel.Desktop.Rendering;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Vantorel.Bench.Drawing;

/// <summary>
/// Frames per second drawing 2,000 sprites, 500 rectangles and 50 lines of text in a 540 × 960 window, through the
/// engine (scene objects, the draw list and the desktop renderer) or by a bare MonoGame program doing the same
/// SpriteBatch work. Run both under the same X server and compare (see bench/drawing.sh):
///   dotnet Vantorel.Bench.Drawing.dll --mode engine|bare [--frames 600] [--warmup 120] [--merge on|off]
/// (`--merge off`: the desktop renderer draws a run of its own for each change of texture in the list's order, as
/// SpriteBatch does, instead of merging runs where no pixel can tell). `--pixels FILE` writes the last frame's pixels
/// (RGBA bytes, row by row from the top) to compare the pictures of the programs and options: every frame is the same
/// from run to run (a fixed 1/60 s a frame).
/// `--mode list` runs the engine's part alone, without a window: the frame (turning the sprites, updates, layout,
/// building the draw list) and the draw list's build by itself, in microseconds. `--mode dump` writes a hash of every
/// frame's draw list of the game run headless (see <see cref="DrawListDump"/>), to compare two builds' lists.
/// </summary>
public static class Program
{
    public const int Sprites = 2000, Rectangles = 500, TextLines = 50, Width = 540, Height = 960;

    public static int Main(string[] args)
    {
        string mode = "engine";
        int frames = 600, warmup = 120, dumpFrame = -1;
        bool merge = true;
        string? pixels = null;
        string output = "drawlist.txt", gameArgs = "";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--mode": mode = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--warmup": warmup = int.Parse(args[i + 1]); break;
                case "--out": output = args[i + 1]; break;
                case "--game": gameArgs = args[i + 1]; break;
                case "--dump-frame": dumpFrame = int.Parse(args[i + 1]); break;
                case "--merge": merge = args[i + 1] != "off"; break;
                case "--pixels": pixels = args[i + 1]; break;
            }
        }
        if (mode == "list") return EngineScene.RunWithoutWindow(frames, warmup);
        if (mode == "dump") return DrawListDump.Run(frames, output, gameArgs, dumpFrame);
        using var game = new BenchGame(mode == "bare", frames, warmup, merge) { PixelsPath = pixels };
        game.Run();
        Console.WriteLine($"{mode}: {game.Fps:F1} fps ({1000.0 / game.Fps:F3} ms a frame, CPU {game.CpuMs:F3} ms a frame) over {frames} frames; engine frame {game.TickMs:F2} ms, drawing calls {game.RenderMs:F2} ms"
            + (mode == "bare" ? "" : $" (of the engine frame: turning {game.TurnMs:F3} ms, updates and layout {game.UpdateMs:F3} ms, draw list {game.BuildMs:F3} ms; {game.DrawCalls} draw calls a frame{(merge ? "" : ", runs not merged")})"));
        return 0;
    }

    public static string LineText(int i) => $"Line {i + 1}: break every brick before it reaches the line — {i * 37 % 1000}";

    /// <summary>The same pseudo-random scene for both programs.</summary>
    public static (float x, float y, float angle, float spin, int kind)[] Layout(int n, int seed)
    {
        var rng = new Random(seed);
        var result = new (float, float, float, float, int)[n];
        for (int i = 0; i < n; i++)
            result[i] = ((float)rng.NextDouble(), (float)rng.NextDouble(), (float)(rng.NextDouble() * Math.PI * 2), (float)(rng.NextDouble() * 4 - 2), rng.Next(2));
        return result;
    }
}

internal sealed class BenchGame : XnaGame
{
    private readonly bool bare, merge;
    private readonly int frames, warmup;
    private int frame;
    private readonly Stopwatch clock = new();
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager graphics;

    // Engine mode.
    private EngineRuntime? runtime;
    private DesktopRenderer? renderer;
    private Transform[] spriteTransforms = Array.Empty<Transform>();

    // Bare mode.
    private SpriteBatch? batch;
    private Texture2D? square, circle, pixel;
    private DynamicSpriteFont? font;
    private (float x, float y, float angle, float spin, int kind)[] sprites = Array.Empty<(float, float, float, float, int)>();
    private (float x, float y, float angle, float spin, int kind)[] rects = Array.Empty<(float, float, float, float, int)>();

    public BenchGame(bool bare, int frames, int warmup, bool merge)
    {
        this.bare = bare;
        this.merge = merge;
        this.frames = frames;
        this.warmup = warmup;
        graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Program.Width,
            PreferredBackBufferHeight = Program.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public double Fps { get; private set; }
    /// <summary>Milliseconds a frame spent in the engine's frame (turning the sprites, updates, layout, draw list) and in the renderer's calls.</summary>
    public double TickMs { get; private set; }
    public double RenderMs { get; private set; }
    /// <summary>Processor time of the whole process a frame (all its threads), less disturbed by other programs than the clock.</summary>
    public double CpuMs { get; private set; }
    private TimeSpan cpuAtStart;
    private readonly Stopwatch tickClock = new(), renderClock = new();
    // Parts of the engine's frame: turning the sprites, the frame up to the draw list (updates, layout), the draw list.
    private readonly Stopwatch turnClock = new(), updateClock = new(), buildClock = new();
    public double TurnMs { get; private set; }
    public double UpdateMs { get; private set; }
    public double BuildMs { get; private set; }
    public int DrawCalls => renderer?.DrawCalls ?? 0;
    public string? PixelsPath { get; init; }

    protected override void Initialize()
    {
        base.Initialize();
        if (bare) InitBare(); else InitEngine();
    }

    private void InitEngine()
    {
        runtime = new EngineRuntime { IsHeadless = false };
        renderer = new DesktopRenderer { MergesRuns = merge };
        renderer.Initialize(GraphicsDevice);
        spriteTransforms = EngineScene.Build(runtime);
        // Added after the UI's and the drawing system's own handlers, so they mark where layout ends and the list is built.
        runtime.LateFrame += () => { updateClock.Stop(); if (frame >= warmup) buildClock.Start(); };
        runtime.Render += () => buildClock.Stop();
    }

    private void InitBare()
    {
        batch = new SpriteBatch(GraphicsDevice);
        square = ToTexture(ProceduralTextures.Square(8, 8).texture);
        circle = ToTexture(ProceduralTextures.Circle(32, 32).texture);
        pixel = new Texture2D(GraphicsDevice, 1, 1);
        pixel.SetData(new[] { XnaColor.White });
        var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false, TextureWidth = 2048, TextureHeight = 2048 });
        var root = ResourceRegistry.FindDefaultContentRoot();
        fs.AddFont(File.ReadAllBytes(Path.Combine(root, "fonts", "NotoSans-Regular.ttf")));
        fs.AddFont(File.ReadAllBytes(Path.Combine(root, "fonts", "NotoSansCJK-Regular.otf")));
        font = fs.GetFont(14);
        sprites = Program.Layout(Program.Sprites, 1);
        rects = Program.Layout(Program.Rectangles, 2);
    }

    private Texture2D ToTexture(Engine.Texture t)
    {
        var e = (Engine.Texture2D)t;
        var x = new Texture2D(GraphicsDevice, e.Width, e.Height);
        x.SetData(e.RawPixels);
        return x;
    }

    protected override void Update(XnaGameTime gameTime)
    {
        float dt = 1 / 60f;
        if (bare)
        {
            for (int i = 0; i < sprites.Length; i++) sprites[i].angle += sprites[i].spin * dt;
        }
        else
        {
            if (frame >= warmup) { tickClock.Start(); turnClock.Start(); }
            EngineScene.Turn(spriteTransforms, dt);
            turnClock.Stop();
            if (frame >= warmup) updateClock.Start();
            runtime!.Tick(dt);
            tickClock.Stop();
        }
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        if (frame >= warmup) renderClock.Start();
        if (bare) DrawBare(); else renderer!.Draw(runtime!);
        renderClock.Stop();
        base.Draw(gameTime);
        frame++;
        if (frame == warmup) { clock.Restart(); cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime; }
        if (frame == warmup + frames - 1 && PixelsPath is { } path)
        {
            var pixels = new byte[Program.Width * Program.Height * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            File.WriteAllBytes(path, pixels);
        }
        if (frame == warmup + frames)
        {
            Fps = frames / clock.Elapsed.TotalSeconds;
            CpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames;
            TickMs = tickClock.Elapsed.TotalMilliseconds / frames;
            RenderMs = renderClock.Elapsed.TotalMilliseconds / frames;
            TurnMs = turnClock.Elapsed.TotalMilliseconds / frames;
            UpdateMs = updateClock.Elapsed.TotalMilliseconds / frames;
            BuildMs = buildClock.Elapsed.TotalMilliseconds / frames;
            Exit();
        }
    }

    private void DrawBare()
    {
        GraphicsDevice.Clear(new XnaColor(24, 26, 38));
        var b = batch!;
        b.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        float unit = Program.Height / 16f;
        for (int i = 0; i < sprites.Length; i++)
        {
            var (x, y, angle, _, kind) = sprites[i];
            var tex = kind == 0 ? square! : circle!;
            float size = 0.4f * unit;
            var c = ColorHsv.FromHsv(i / (float)sprites.Length, 0.7f, 1f);
            b.Draw(tex, new XnaVector2(x * Program.Width, (1 - y) * Program.Height), null, new XnaColor(c.R, c.G, c.B, c.A), angle,
                new XnaVector2(tex.Width / 2f, tex.Height / 2f), size / tex.Width, SpriteEffects.None, 0);
        }
        foreach (var (x, y, _, _, kind) in rects)
            b.Draw(pixel!, new XnaRectangle((int)(x * Program.Width) - 7, (int)((1 - y) * Program.Height) - 7, 14, 14),
                kind == 0 ? new XnaColor(1f, 1f, 1f, 0.6f) : new XnaColor(0.2f, 0.6f, 1f, 0.6f));
        for (int i = 0; i < Program.TextLines; i++)
            font!.DrawText(b, Program.LineText(i), new XnaVector2(8, 8 + i * 18), XnaColor.White);
        b.End();
    }
}
