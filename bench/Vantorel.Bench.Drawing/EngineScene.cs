/*
 * Builds the benchmark's scene from engine objects and times the engine's work on it without a
 * window. Build makes the scene and returns the sprite transforms, which the caller then hands to
 * Turn before each engine frame. The windowed engine mode uses the same two methods, while
 * RunWithoutWindow drives them with a headless host and prints block timings and allocation.
 * Sizes, counts and seeded layouts come from Program, so the bare program places its shapes from
 * the same numbers.
 */
using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Bench.Drawing;

/// <summary>The benchmark's scene built from engine objects, and its engine-only run.</summary>
internal static class EngineScene
{
    /// <summary>Builds the sprites, rectangles and text lines in the current world; returns the sprites' transforms.</summary>
    public static Transform[] Build(EngineRuntime runtime)
    {
        runtime.Screen.Width = Program.Width;
        runtime.Screen.Height = Program.Height;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8;
        cam.transform.Position = new Vector3(0, 0, -10);
        var squareSprite = ProceduralTextures.Square(8, 8);
        var circleSprite = ProceduralTextures.Circle(32, 32);
        // Seed 1 here and seed 2 for the rectangles match the bare program's, so both draw the
        // same positions and kinds.
        var layout = Program.Layout(Program.Sprites, 1);
        var transforms = new Transform[layout.Length];
        // The camera shows 8 units above and below its centre, so half the width is 8 * 540 / 960
        // = 4.5 units. One unit covers 960 / 16 = 60 pixels, the scale the bare program uses.
        float halfW = 8f * Program.Width / Program.Height;
        for (int i = 0; i < layout.Length; i++)
        {
            var (x, y, angle, _, kind) = layout[i];
            var go = new GameObject("s");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = kind == 0 ? squareSprite : circleSprite;
            sr.color = ColorHsv.FromHsv(i / (float)layout.Length, 0.7f, 1f);
            // Maps 0..1 to the visible area: x = 0 gives -4.5, 0.5 gives 0, and y near 1 comes
            // near the top edge at 8.
            go.transform.Position = new Vector3((x * 2 - 1) * halfW, (y * 2 - 1) * 8, 0);
            go.transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            go.transform.LocalRotation = MathUtil.FromZDegrees(angle * MathUtil.Rad2Deg);
            transforms[i] = go.transform;
        }
        var canvas = UIObjects.CreateCanvas("ui", new Vector2(Program.Width, Program.Height));
        foreach (var (x, y, _, _, kind) in Program.Layout(Program.Rectangles, 2))
        {
            var rt = UIObjects.CreateRect("r", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(x * Program.Width, y * Program.Height), new Vector2(14, 14));
            rt.gameObject.AddComponent<Image>().color = kind == 0 ? new Color(1, 1, 1, 0.6f) : new Color(0.2f, 0.6f, 1f, 0.6f);
        }
        for (int i = 0; i < Program.TextLines; i++)
        {
            // Line i starts 8 + 18 * i pixels below the top, as in the bare program; the last, i =
            // 49, starts at 890 and still fits in 960.
            var rt = UIObjects.CreateRect("t", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(8, -8 - i * 18), new Vector2(-16, 18), new Vector2(0, 1));
            var t = rt.gameObject.AddComponent<Text>();
            t.text = Program.LineText(i);
            t.fontSize = 14;
        }
        return transforms;
    }

    /// <summary>Turns every sprite a little (as the bare program turns its own).</summary>
    public static void Turn(Transform[] transforms, float dt)
    {
        // The factor repeats every five sprites: -1, -0.5, 0, 0.5, 1. At 1/60 s the first turns by
        // about -0.955 degrees a frame and the third stays still.
        for (int i = 0; i < transforms.Length; i++) transforms[i].RotateZ(57.3f * dt * ((i % 5) - 2) * 0.5f);
    }

    /// <summary>
    /// The engine's part of a frame, headless: microseconds a frame for the whole frame and for the draw list's build
    /// alone, the median and the fastest of blocks of 100 frames (the fastest is the least disturbed by other work).
    /// </summary>
    public static int RunWithoutWindow(int frames, int warmup)
    {
        using var host = new HeadlessHost(Program.Width, Program.Height);
        var runtime = host.Runtime;
        var transforms = Build(runtime);
        var drawing = DrawingSystem.For(runtime);
        const float dt = 1 / 60f;
        for (int i = 0; i < warmup; i++) { Turn(transforms, dt); host.Step(dt); }
        const int block = 100;
        // Whole blocks only, and at least one: 650 frames run as 600, and 50 run as 100.
        int blocks = Math.Max(1, frames / block);
        var frameTimes = new double[blocks];
        var buildTimes = new double[blocks];
        var frame = new Stopwatch();
        var build = new Stopwatch();
        // Read after the arrays and stopwatches are made, so they are not counted; only this
        // thread's allocations are.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < blocks; b++)
        {
            frame.Reset();
            build.Reset();
            for (int i = 0; i < block; i++)
            {
                frame.Start();
                Turn(transforms, dt);
                host.Step(dt);
                frame.Stop();
                build.Start();
                // The step has already built this frame's list; building it again under its own
                // stopwatch isolates that cost. The frame time excludes this second build, but the
                // allocated bytes include it.
                drawing.Build();
                build.Stop();
            }
            frameTimes[b] = frame.Elapsed.TotalMicroseconds / block;
            buildTimes[b] = build.Elapsed.TotalMicroseconds / block;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(frameTimes);
        Array.Sort(buildTimes);
        // With an even number of blocks the upper middle value is the median: index 3 of 6.
        Console.WriteLine($"list: engine frame {frameTimes[blocks / 2]:F1} µs (fastest {frameTimes[0]:F1}), draw list alone {buildTimes[blocks / 2]:F1} µs (fastest {buildTimes[0]:F1}), {drawing.Frame.Count} commands, {blocks * block} frames, {bytes / (blocks * block)} bytes allocated a frame");
        return 0;
    }
}
