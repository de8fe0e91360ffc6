/*
 * Checks the draw commands that mesh graphics, trails, joined lines and masking trails leave in a
 * frame. Each test builds a small scene, steps a headless host of 540 by 960 pixels, then reads
 * the current frame's commands. Scene changes show up only after another step, so every change is
 * followed by one before the commands are read again. World-space tests make a camera first, whose
 * size fixes the scale at 96 pixels a unit.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.Drawing;

/// <summary>A graphic that draws one quad of two triangles over its rectangle, and counts its builds.</summary>
public sealed class QuadMeshGraphic : MeshGraphic
{
    /// <summary>
    /// Read only while the mesh is being built, so setting it has no effect until the graphic is
    /// marked dirty and the host steps.
    /// </summary>
    public bool Throw;
    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        if (Throw) throw new InvalidOperationException("broken mesh");
        var r = rectTransform.rect;
        var c = Color32.From(color);
        // Corners go bottom-left, bottom-right, top-left, top-right with y up; the tests rely on
        // this order when they index positions 0 and 3. The two triangles share the edge from 1 to
        // 2.
        vh.AddVert(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0), c, new Vector2(1, 0));
        vh.AddVert(new Vector3(r.X, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddTriangle(0, 2, 1);
        vh.AddTriangle(1, 2, 3);
    }
}

public sealed class MeshAndMaskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// host and disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Copies the commands of the latest frame into an array, so it must be called again after each
    /// step to see the new ones.
    /// </summary>
    private static DrawCommand[] Commands() => DrawingSystem.Current!.Frame.Commands.ToArray();

    private static Camera MakeCamera()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        // Half the view's height in units: 10 units fill 960 pixels, which gives 96 pixels a unit,
        // with the world's origin at pixel (270, 480).
        cam.orthographicSize = 5f;
        go.transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void AMeshGraphic_DrawsItsTrianglesInTargetPixels_AndBuildsAgainOnlyWhenMarked()
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(540, 960));
        var rt = UIObjects.CreateRect("mesh", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        var g = rt.gameObject.AddComponent<QuadMeshGraphic>();
        g.color = new Color(1, 0.5f, 0, 1);
        host.Step();
        // The second step has nothing marked dirty, so the build count of 1 checked below shows
        // that a plain frame does not build the mesh again.
        host.Step();

        var mesh = Assert.Single(Commands(), c => c.Kind == DrawCommandKind.Mesh).Mesh!;
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, mesh.Indices.ToArray());
        // The rectangle's bottom-left corner (y up) lands at the bottom-left of the centred box on a y-down target.
        Assert.Equal(new Vector3(220, 505, 0), mesh.Positions[0]);
        // The box is 100 by 50 around the centre (270, 480), so its top-right corner is at 270 +
        // 50 = 320 and 480 - 25 = 455.
        Assert.Equal(new Vector3(320, 455, 0), mesh.Positions[3]);
        // Texture coordinates y up become y down; the colour went through 8 bits (0.5 → 128).
        Assert.Equal(new Vector2(0, 1), mesh.Uvs[0]);
        Assert.Equal(128, mesh.Colors[0].G);
        Assert.Equal(1, g.MeshBuilds);

        g.SetVerticesDirty();
        host.Step();
        Assert.Equal(2, g.MeshBuilds);

        // A failing build is logged and leaves nothing drawn.
        g.Throw = true;
        g.SetVerticesDirty();
        host.Step();
        Assert.DoesNotContain(Commands(), c => c.Kind == DrawCommandKind.Mesh);
        Assert.Contains(host.Runtime.Log, e => e.Message.Contains("broken mesh"));
    }

    [Fact]
    public void ATrail_KeepsPointsForItsLifetime_AndStopsRecordingWhenNotEmitting()
    {
        MakeCamera();
        var go = new GameObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.widthMultiplier = 0.2f;
        for (int i = 0; i < 5; i++)
        {
            go.transform.Position = new Vector3(i * 0.1f, 0, 0);
            // Five steps of 0.1 leave the oldest point about 0.4 seconds old, inside the lifetime
            // of 0.5, so all five are still there.
            host.Step(0.1f);
        }
        Assert.Equal(5, trail.positionCount);
        Assert.Single(Commands(), c => c.Kind == DrawCommandKind.Mesh && c.Stencil == DrawStencil.None);
        // Two vertices a point, a width of 0.2 (19.2 pixels) across the line.
        var strip = trail.BuildStrip();
        Assert.Equal(10, strip.VertexCount);
        Assert.Equal(0.2f, strip.Positions[0].Y - strip.Positions[1].Y, 4);

        trail.emitting = false;
        host.Step(0.3f);
        // With no new points coming in, the first ones are now past 0.5 seconds while the later
        // ones may remain. The next 0.5 seconds outlast every one.
        Assert.True(trail.positionCount < 5);
        host.Step(0.5f);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        host.Step(0.1f);
        trail.Clear();
        // Read with no step in between, so Clear itself must have emptied the trail.
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void AJoinedLine_IsOneStripThroughEveryPoint_MitredAtTheBends()
    {
        MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.startWidth = line.endWidth = 0.5f;
        line.joinedStrip = true;
        host.Step();
        var mesh = Assert.Single(Commands()).Mesh!;
        // Three points give two vertices each, the bend's pair being shared by both segments. Two
        // segments of two triangles make 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // The bend's two vertices lie across it, on the line square to the mean direction (96 pixels a unit, y down).
        var outer = mesh.Positions[2];
        var inner = mesh.Positions[3];
        // The bend (1, 0) lands at pixel (366, 480). The mean of right and up is the diagonal, and
        // the line square to it has equal x and y offsets once y points down.
        Assert.Equal(outer.X - 366, outer.Y - 480, 3);
        // The pair is 48 pixels apart, the plain width of the line, not the 67.9 that a full mitre
        // at a right angle would span.
        Assert.Equal(0.5f * 96, Vector3.Distance(outer, inner), 2);
        Assert.Equal(inner.X - 366, inner.Y - 480, 3);
    }

    [Fact]
    public void AMaskingTrail_IsMarkedFirst_AndRenderersDrawInsideOrOutsideIt_WithoutOneTheDrawingIsAsBefore()
    {
        MakeCamera();
        SpriteRenderer Sprite(string name, SpriteMaskInteraction interaction, Color c)
        {
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            sr.sprite = ProceduralTextures.Square();
            sr.maskInteraction = interaction;
            sr.color = c;
            return sr;
        }
        Sprite("inside", SpriteMaskInteraction.VisibleInsideMask, Color.Red);
        Sprite("outside", SpriteMaskInteraction.VisibleOutsideMask, Color.Blue);
        Sprite("plain", SpriteMaskInteraction.None, Color.Green);
        var trailObject = new GameObject("mask");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.actsAsMask = true;
        // Long enough that the points outlive the steps of this test.
        trail.time = 10f;
        host.Step();
        // Moving between two steps gives the trail a second place to stretch to, and so an area
        // that can be drawn as a mask.
        trailObject.transform.Position = new Vector3(1, 0, 0);
        host.Step();

        var cmds = Commands();
        // Order matters here: the stencil is cleared, then the trail marks it, and only then can
        // quads be tested against it.
        Assert.Equal(DrawCommandKind.ClearStencil, cmds[0].Kind);
        Assert.Equal((DrawCommandKind.Mesh, DrawStencil.WriteMask), (cmds[1].Kind, cmds[1].Stencil));
        var quads = cmds.Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        // Pairing colour with stencil shows which renderer got which test; the one without
        // interaction ignores the mask.
        Assert.Equal(new[] { (Color.Red, DrawStencil.InsideMask), (Color.Blue, DrawStencil.OutsideMask), (Color.Green, DrawStencil.None) },
            quads.Select(q => (q.Color, q.Stencil)));

        // No masking trail: no stencil at all, inside-mask renderers keep the rectangle masks' clip.
        trail.actsAsMask = false;
        host.Step();
        cmds = Commands();
        Assert.DoesNotContain(cmds, c => c.Kind == DrawCommandKind.ClearStencil || c.Stencil != DrawStencil.None);
        Assert.Single(cmds, c => c.Kind == DrawCommandKind.Mesh); // the trail draws itself now

        trail.actsAsMask = true;
        trail.enabled = false;
        host.Step();
        // A disabled trail still has actsAsMask set but marks nothing, so the renderers go back to
        // drawing without a stencil.
        Assert.DoesNotContain(Commands(), c => c.Stencil != DrawStencil.None);
    }
}
