using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Drawing;

public sealed class DrawingTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(float size = 5f, Vector3? position = null)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        go.transform.Position = position ?? new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void TheCameraMapsWorldScreenAndViewport_AndCastsRaysThroughScreenPoints()
    {
        var cam = MakeCamera(8f, new Vector3(2, 1, -10));
        Assert.Equal(540f / 960f, cam.aspect, 5);
        Assert.Same(cam, Camera.main);
        var centre = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(new Vector2(270, 480), centre.XY());
        Assert.Equal(10f, centre.Z, 4); // depth in front of the camera
        var top = cam.ScreenToWorldPoint(new Vector3(270, 960, 10));
        Assert.Equal(new Vector3(2, 9, 0), top);
        var vp = cam.WorldToViewportPoint(new Vector3(2 - 8 * cam.aspect, 1 - 8, 0));
        Assert.Equal(0f, vp.X, 4); Assert.Equal(0f, vp.Y, 4);
        var ray = cam.ScreenPointToRay(new Vector3(540, 0, 0));
        var hit = ray.IntersectPlaneZ(0)!.Value;
        Assert.Equal(2 + 8 * cam.aspect, hit.X, 3);
        Assert.Equal(-7f, hit.Y, 3);
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void SpritesAreDrawnByOrderWithTheirColour_AndOnlyOnScreen()
    {
        MakeCamera();
        var sprite = ProceduralTextures.Square();
        SpriteRenderer Make(string name, int order, Color c, float x)
        {
            var go = new GameObject(name);
            go.transform.Position = new Vector3(x, 0, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite; sr.sortingOrder = order; sr.color = c;
            return sr;
        }
        Make("front", 5, Color.Red, 0);
        Make("back", -1, Color.Blue, 0);
        Make("away", 0, Color.Green, 100); // off screen
        host.Step();
        var quads = DrawingSystem.Current!.Frame.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        Assert.Equal(new[] { Color.Blue, Color.Red }, quads.Select(q => q.Color));
        // One world unit is 96 pixels on a 960-pixel screen showing 10 units.
        Assert.Equal(96f, quads[1].Size.X, 3);
        Assert.Equal(new Vector2(270 - 48, 480 - 48), quads[1].Position);
    }

    [Fact]
    public void AQuadsEdgesRunFromItsTopLeftCornerToTheOthers_TurnedAndFlipped()
    {
        MakeCamera();
        var go = new GameObject("turned");
        go.transform.Position = new Vector3(1, 0.5f, 0);
        go.transform.LocalRotation = MathUtil.FromZDegrees(30);
        go.transform.LocalScale = new Vector3(2, 1, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.Square();
        sr.flipY = true;
        host.Step();
        var q = DrawingSystem.Current!.Frame.Commands[0];
        // The sprite's corners on screen, from its own world matrix and the camera's 96 pixels a unit, y down.
        var m = DrawContext.To2D(go.transform.LocalToWorldMatrix);
        Vector2 Screen(float x, float y) { var w = Vector2.Transform(new Vector2(x, y), m); return new Vector2(270 + 96 * w.X, 480 - 96 * w.Y); }
        // The quad is the sprite's box on screen from its top-left corner; the flip is the image's, drawn upside down.
        AssertNear(Screen(-0.5f, 0.5f), q.Position);
        AssertNear(Screen(0.5f, 0.5f), q.Position + q.EdgeX);
        AssertNear(Screen(-0.5f, -0.5f), q.Position + q.EdgeY);
        Assert.True(q.FlipY);
        Assert.Equal(new Vector2(192, 96), q.Size, new Vector2Near(1e-3f));
        Assert.Equal(-30f * MathF.PI / 180f, q.Rotation, 5); // clockwise on screen is positive: this turn is counter-clockwise
        Assert.False(q.Unturned);
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");

    [Fact]
    public void QuadsWithAnEdgeUnderATenThousandthOfAPixelAreLeftOut_ByTheSquaredLengthExactlyAsByTheLength()
    {
        // Every float near the bound: a squared length is under it exactly when its square root is under 1e-4.
        float bound = DrawContext.MinEdgeSquared;
        for (float x = MathF.BitDecrement(MathF.BitDecrement(bound) * 0.999f); x < bound * 1.001f; x = MathF.BitIncrement(x))
            Assert.Equal(MathF.Sqrt(x) < 1e-4f, x < bound);
        var context = new DrawContext(new DrawList()) { TargetWidth = 100, TargetHeight = 100 };
        context.SolidQuad(Matrix3x2.Identity, new Rect(10, 10, 1e-4f * 0.99f, 5), Color.White); // just under: left out
        context.SolidQuad(Matrix3x2.Identity, new Rect(10, 10, 1e-4f * 1.01f, 5), Color.White);
        context.SolidQuad(Matrix3x2.Identity, new Rect(10, 10, 5, 1e-4f * 0.99f), Color.White); // left out
        Assert.Equal(1, context.List.Count);
        Assert.Equal(1e-4f * 1.01f, context.List[0].Size.X, 1e-7f);
    }

    /// <summary>The renderers in the order the frame drew them (each is told apart by its red channel).</summary>
    private static int[] DrawnOrder() =>
        DrawingSystem.Current!.Frame.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.R * 1000)).ToArray();

    private static SpriteRenderer Numbered(int id, int order = 0)
    {
        var sr = new GameObject($"r{id}").AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.Square();
        sr.sortingOrder = order;
        sr.color = new Color(id / 1000f, 0, 0, 1);
        return sr;
    }

    [Fact]
    public void EqualOrdersDrawInTheOrderTheyWereEnabled_ThroughDisablingAndReordering()
    {
        MakeCamera();
        var r = Enumerable.Range(1, 5).Select(i => Numbered(i)).ToArray();
        r[4].enabled = false;
        host.Step();
        Assert.Equal(new[] { 1, 2, 3, 4 }, DrawnOrder());

        r[1].enabled = false;
        r[1].enabled = true; // enabled again: now the latest of its order
        host.Step();
        Assert.Equal(new[] { 1, 3, 4, 2 }, DrawnOrder());

        r[2].sortingOrder = 1;
        host.Step();
        Assert.Equal(new[] { 1, 4, 2, 3 }, DrawnOrder());

        r[2].sortingOrder = 0; // back among its equals, at its old place
        r[4].enabled = true;
        r[0].gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new[] { 3, 4, 2, 5 }, DrawnOrder());
    }

    /// <summary>Destroys the objects it is given in its frame update, as a brick dies from a hit in the frame's play.</summary>
    private sealed class DestroyerInUpdate : MonoBehaviour
    {
        public List<EngineObject> victims = new();
        protected override void Update()
        {
            foreach (var v in victims) Destroy(v);
            victims.Clear();
        }
    }

    [Fact]
    public void WhatIsDestroyedInAFrameIsNotDrawnInIt_ItsChildrenAndALoneRendererIncluded()
    {
        MakeCamera();
        var r = Enumerable.Range(1, 4).Select(i => Numbered(i)).ToArray();
        r[2].transform.SetParent(r[1].transform, false); // a child of an object that goes
        host.Step();
        Assert.Equal(new[] { 1, 2, 3, 4 }, DrawnOrder());

        var destroyer = new GameObject("destroyer").AddComponent<DestroyerInUpdate>();
        destroyer.victims.AddRange(new EngineObject[] { r[1].gameObject, r[3] });
        host.Step();
        Assert.Equal(new[] { 1 }, DrawnOrder());
        Assert.True(r[1].gameObject.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { 1 }, DrawnOrder());
    }

    [Fact]
    public void TheDrawingOrderMatchesAFullSortThroughRandomChanges()
    {
        MakeCamera();
        SortingLayer.Declare("Default", "Front");
        var rng = new Random(7);
        var all = Enumerable.Range(1, 60).Select(i => Numbered(i, rng.Next(3))).ToArray();
        var enabledAt = new Dictionary<SpriteRenderer, int>();
        int clock = 0;
        foreach (var x in all) enabledAt[x] = ++clock;
        for (int frame = 0; frame < 40; frame++)
        {
            for (int k = 0; k < 8; k++)
            {
                var x = all[rng.Next(all.Length)];
                switch (rng.Next(4))
                {
                    case 0: if (x.enabled) { x.enabled = false; enabledAt.Remove(x); } break;
                    case 1: if (!x.enabled) { x.enabled = true; enabledAt[x] = ++clock; } break;
                    case 2: x.sortingOrder = rng.Next(3); break;
                    default: x.sortingLayerName = rng.Next(2) == 0 ? "Default" : "Front"; break;
                }
            }
            host.Step();
            var expected = enabledAt.Keys
                .OrderBy(x => SortingLayer.GetLayerValueFromName(x.sortingLayerName)).ThenBy(x => x.sortingOrder).ThenBy(x => enabledAt[x])
                .Select(x => (int)MathF.Round(x.color.R * 1000));
            Assert.Equal(expected, DrawnOrder());
        }
    }

    [Fact]
    public void NineSlicedSpritesKeepTheirCorners()
    {
        MakeCamera();
        var go = new GameObject("panel");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.RoundedRect(64, 16, 64); // corners of 16 px = 0.25 units
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(4, 2);
        host.Step();
        var quads = DrawingSystem.Current!.Frame.Commands.ToArray();
        Assert.Equal(9, quads.Length);
        Assert.All(new[] { 0, 2, 6, 8 }, i => Assert.Equal(new Vector2(24, 24), quads[i].Size)); // 0.25 units × 96 px
        Assert.Equal(new Vector2(4 * 96 - 48, 24), quads[1].Size);
    }

    [Fact]
    public void AMaskClipsTheRenderersThatAskForIt()
    {
        MakeCamera();
        var maskGo = new GameObject("mask");
        maskGo.AddComponent<SpriteMask>().size = new Vector2(2, 2);
        var go = new GameObject("inside");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.Square();
        sr.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        host.Step();
        var q = DrawingSystem.Current!.Frame[0];
        Assert.True(q.HasClip);
        Assert.Equal(new PixelRect(270 - 96, 480 - 96, 192, 192), q.Clip);
    }

    [Fact]
    public void LinesFollowTheirGradient()
    {
        MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) });
        line.colorGradient = Gradient.Between(Color.Black, Color.White);
        line.colorSteps = 4;
        host.Step();
        var cmds = DrawingSystem.Current!.Frame.Commands.ToArray();
        Assert.Equal(4, cmds.Length);
        Assert.Equal(0.125f, cmds[0].Color.R, 3);
        Assert.Equal(0.875f, cmds[3].Color.R, 3);
        Assert.True(cmds[3].Position.X > cmds[0].Position.X);
    }

    /// <summary>A camera and a particle system that emits only when told, each particle a quad that lives on.</summary>
    private ParticleSystem CameraAndLongLivedParticles()
    {
        MakeCamera();
        var ps = new GameObject("burst").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.startLifetime = 100f;
        ps.maxParticles = 10_000;
        return ps;
    }

    [Fact]
    public void ADrawListGrownForABusyMoment_HalvesWhenLaterFramesUseFarLess_AndDrawsEveryCommandAfter()
    {
        var ps = CameraAndLongLivedParticles();
        var list = DrawingSystem.Current!.Frame;
        list.Reserve(8192); // a volley of many balls reserved this much
        // (particles alive, room after the trim): the room halves while the busiest frame used under a quarter of it,
        // never below the first room, and grows again for a busier frame.
        foreach (var (particles, room) in new[] { (3000, 8192), (300, 1024), (5000, 8192), (1100, 4096), (600, 2048) })
        {
            ps.Clear();
            ps.Emit(particles);
            host.Step();
            Assert.Equal(particles, list.Count);
            Assert.All(list.Commands.ToArray(), c => Assert.Equal(DrawCommandKind.Quad, c.Kind));
            list.TrimToPeak();
            Assert.Equal(room, list.Room);
        }
    }

    [Fact]
    public void ADrawListFittedBeforeABusyMoment_KeepsWhatItAsksAndTheBusiestFrameSinceTheTrim_AndDrawsEveryCommand()
    {
        var ps = CameraAndLongLivedParticles();
        var list = DrawingSystem.Current!.Frame;
        // (room before, the busiest frame since the trim, the frame drawn last, asked, room after): smaller or larger
        // than before, the room is the least doubling of the first room that holds what is asked and both frames
        // (a stage's start popup drawing more than its field, then its first volley).
        foreach (var (before, busiest, last, asked, room) in new[]
        {
            (8192, 1500, 500, 1100, 2048), // a larger stage's room given back, the start's busier frame kept
            (8192, 300, 300, 700, 1024),
            (1024, 300, 300, 2300, 4096), // a larger field: grown, as a reserve would
            (4096, 2500, 900, 1900, 4096),
            (2048, 100, 100, 0, 1024), // never below the first room
        })
        {
            ps.Clear();
            host.Step();
            list.TrimToPeak();
            list.Fit(before); // an empty frame: exactly this room
            Assert.Equal(before, list.Room);
            foreach (int particles in new[] { busiest, last })
            {
                ps.Clear();
                ps.Emit(particles);
                host.Step();
            }
            list.Fit(asked);
            Assert.Equal(room, list.Room);
            ps.Clear();
            ps.Emit(Math.Max(busiest, asked));
            host.Step(); // the frame the room was fitted for grows nothing and draws every particle
            Assert.Equal(room, list.Room);
            Assert.Equal(Math.Max(busiest, asked), list.Count);
            Assert.All(list.Commands.ToArray(), c => Assert.Equal(DrawCommandKind.Quad, c.Kind));
        }
    }

    [Fact]
    public void TheRendererListsGrownForABusyMoment_HalveWhenLaterFramesDrawFarFewer_AndKeepTheDrawingOrder()
    {
        MakeCamera();
        var drawing = DrawingSystem.Current!;
        // Three sorting orders among them, so that the kept order is a real merge of the renderers enabled.
        var pool = Enumerable.Range(0, 5000).Select(i => Numbered(i % 997 + 1, i % 3)).ToArray();
        drawing.ReserveRenderers(8192); // a volley of many balls reserved this much
        // (renderers drawn, room after the trim): the room halves while the most renderers of a frame were under a
        // quarter of it, never below the first room, and grows again for a busier frame.
        foreach (var (drawn, room) in new[] { (3000, 8192), (300, 1024), (5000, 5000), (1100, 2500), (100, 312) })
        {
            foreach (var r in pool) r.enabled = false;
            host.Step();
            for (int i = 0; i < drawn; i++) pool[i].enabled = true;
            var expected = Enumerable.Range(0, drawn).OrderBy(i => i % 3).ThenBy(i => i).Select(i => i % 997 + 1).ToArray();
            host.Step();
            Assert.Equal(expected, DrawnOrder());
            drawing.TrimToPeak(); // the next round's frames draw from the trimmed lists
            Assert.Equal(room, drawing.RendererRoom);
        }
    }

    [Fact]
    public void ParticlesAreEmittedLiveAndOutliveTheirOwner()
    {
        MakeCamera();
        var owner = new GameObject("brick");
        var child = new GameObject("burst");
        child.transform.SetParent(owner.transform);
        var ps = child.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.startLifetime = 0.5f;
        ps.startColor = new MinMaxGradient(Color.Red);
        ps.startSize = 0.2f;
        ps.Stop();
        ps.Emit(25);
        Assert.Equal(25, ps.particleCount);
        host.Step();
        Assert.Equal(25, DrawingSystem.Current!.Frame.Count);
        Assert.All(DrawingSystem.Current!.Frame.Commands.ToArray(), c => Assert.Equal(Color.Red, c.Color));
        ps.DetachAndFinish();
        EngineObject.Destroy(owner);
        host.Step();
        Assert.False(owner);
        Assert.True(ps);
        Assert.True(ps.particleCount > 0);
        host.StepSeconds(0.6);
        Assert.Equal(0, ps.particleCount);
        host.Step();
        Assert.False(ps); // gone by itself once empty
    }

    [Fact]
    public void AContinuousSystemEmitsAtItsRateAndStops()
    {
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.rateOverTime = 30;
        ps.startLifetime = 10;
        host.StepSeconds(1);
        Assert.InRange(ps.particleCount, 28, 31);
        Assert.True(ps.isEmitting);
        ps.Stop();
        int n = ps.particleCount;
        host.StepSeconds(0.5);
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.IsAlive());
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void CamerasWithRenderTexturesDrawFirstIntoTheirTarget()
    {
        var rt = new RenderTexture(64, 64);
        var offscreen = MakeCamera();
        offscreen.targetTexture = rt;
        offscreen.depth = 5;
        MakeCamera().depth = 0;
        new GameObject("s").AddComponent<SpriteRenderer>().sprite = ProceduralTextures.Square();
        host.Step();
        var passes = DrawingSystem.Current!.Frame.Passes;
        Assert.Equal(2, passes.Count);
        Assert.Same(rt, passes[0].Target);
        Assert.Null(passes[1].Target);
        Assert.Equal(1, rt.FramesRendered);
    }

    [Fact]
    public void UIMaterialsCarryANamedAdditiveColour()
    {
        var m = Material.CreateUIAdditive();
        Assert.True(m.HasProperty(Material.AdditiveColorProperty));
        Assert.Equal(Color.Clear, m.GetColor(Material.AdditiveColorProperty));
        m.SetColor(Material.AdditiveColorProperty, new Color(0.5f, 0.2f, 0, 1));
        var copy = new Material(m);
        Assert.Equal(new Color(0.5f, 0.2f, 0, 1), copy.GetColor(Material.AdditiveColorProperty));
        Assert.False(new Material().HasProperty("_UnderlayColor"));
    }

    [Fact]
    public void TexturesDecodeImagesAndRefuseGarbage()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.Equal(2, t.Width);
        Assert.Null(Texture2D.FromImage(Array.Empty<byte>()));
    }
}
