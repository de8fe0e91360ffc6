/*
 * Exercises a dynamic grid, a fill bar, a fading scrollbar, an oblique camera and a rect-scaled
 * object on a headless host. The tests build their objects in code, set the component's fields,
 * trigger it and read back the resulting geometry or colour. The trigger differs: the grid and the
 * camera are rebuilt by an explicit call, the scrollbar needs host time to pass, and the fill bar
 * and the scaled object react to a property being set.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

public sealed class LayoutComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene objects or elapsed
    /// time carry over between cases.
    /// </summary>
    private readonly HeadlessHost host = new(1080, 1920);
    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDynamicGridSizesCellsFromItsWidth_AndFillsFromTheStartCorner()
    {
        var rt = UIObjects.CreateRect("grid", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 900), Vector2.Zero);
        var grid = rt.gameObject.AddComponent<QRXDynamicGridGroupLayout>();
        grid.spacing = new Vector2(10, 10);
        grid.columnConstraint = 3;
        grid.startCorner = QRXDynamicGridGroupLayout.Corner.LowerRight;
        var cells = Enumerable.Range(0, 7).Select(i => UIObjects.CreateRect($"c{i}", rt)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        // Seven children in three columns need three rows, the last holding one cell.
        Assert.Equal((3, 3), (grid.Columns, grid.Rows));
        // Two gaps of 10 leave 980 of the 1000 width for three columns. Rounded up, three cells
        // and their gaps take 1001, one more than the grid has, so the position checks below use
        // bounds instead of exact edges.
        Assert.Equal(327f, grid.CellSize.X); // 326.667 rounded up
        var first = cells[0].WorldRect;
        // Bottom-right cell.
        Assert.True(first.XMax > 990 && first.Y < 10, first.ToString() + " " + string.Join(";", cells.Select(c => c.WorldRect.ToString())));
        Assert.True(cells[2].WorldRect.X < 10 && cells[2].WorldRect.Y < 10);          // end of the first row: bottom-left
        Assert.True(cells[6].WorldRect.XMax > 990 && cells[6].WorldRect.YMax > 890);  // third row starts top-right
        Assert.Equal(-1, grid.maxNumElements);
    }

    [Fact]
    public void TheHorizontalFillSizesItsBarAndHidesAtZero()
    {
        var parent = UIObjects.CreateRect("track", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 40), Vector2.Zero);
        var bar = UIObjects.CreateRect("bar", parent);
        var image = bar.gameObject.AddComponent<Image>();
        var fill = bar.gameObject.AddComponent<QRXHorizontalFill>();
        fill.minimumWidth = 20;
        host.Step();
        fill.FillAmount = 0.5f;
        // The width runs from minimumWidth to the parent's width: 20 + 0.5 * (500 - 20) = 260. At
        // zero the image is switched off, so no 20-wide stub remains, and 1.7 is clamped to 1.
        Assert.Equal(260f, bar.rect.Width, 3);
        Assert.Equal(40f, bar.rect.Height, 3);
        fill.FillAmount = 0f;
        Assert.False(image.enabled);
        fill.FillAmount = 1.7f;
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(image.enabled);
        Assert.Equal(500f, bar.rect.Width, 3);
    }

    [Fact]
    public void TheFadingScrollbarShowsWhileMovingAndFadesAfterward()
    {
        var view = UIObjects.CreateRect("view", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var bar = UIObjects.CreateRect("bar", view);
        var image = bar.gameObject.AddComponent<Image>();
        var fading = bar.gameObject.AddComponent<QRXFadingScrollbar>();
        fading.targetScrollingArea = scroll;
        fading.targetImage = image;
        fading.enabled = false; fading.enabled = true; // subscribe now that the references are set
        Assert.Equal(0f, image.color.A);
        // The velocity at the moment of the call decides whether the bar appears; the same call
        // with zero velocity at the end of the test leaves it hidden.
        scroll.velocity = new Vector2(0, 500);
        fading.HandleScrollRectScrolled(Vector2.Zero);
        scroll.velocity = Vector2.Zero;
        host.StepSeconds(1 / 3f + 0.01);
        Assert.Equal(1f, image.color.A, 3);        // full within a third of a second
        host.StepSeconds(0.1);
        Assert.Equal(1f, image.color.A, 3);        // still within the 0.5 s wait
        // The wait counts from the scroll, not from reaching full alpha. About 0.99 s have now
        // passed, so the fade has run for about 0.49 s and alpha is near 0.51.
        host.StepSeconds(0.55);                    // 0.5 s wait over, fading at 1 alpha a second
        Assert.True(image.color.A < 0.6f && image.color.A > 0.4f, image.color.A.ToString());
        host.StepSeconds(0.6);
        Assert.Equal(0f, image.color.A, 3);
        // A small programmatic move (no velocity) leaves it hidden.
        fading.HandleScrollRectScrolled(Vector2.One);
        host.StepSeconds(0.2);
        Assert.Equal(0f, image.color.A, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0.2828f)]
    [InlineData(5f, 5f, 0f)]
    public void TheObliqueCameraShiftsPointsByDepth(float centreDistance, float depth, float expectedShift)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var oblique = go.AddComponent<QRXObliqueProjectionCamera>();
        oblique.camObliqueCenterDistance = centreDistance;
        oblique.Rebuild();
        // Vector4.Transform treats the vector as a row, so the matrix is transposed first.
        // Dividing by M11 and M22 takes out the projection's scale and leaves the shift in view
        // units; a depth equal to the centre distance gives none.
        var p = oblique.projection;
        // A point on the axis at this depth in front of the camera (view space looks down −z).
        var clip = Vector4.Transform(new Vector4(0, 0, -depth, 1), Matrix4x4.Transpose(p));
        Assert.Equal(expectedShift, clip.X / p.M11, 3);
        Assert.Equal(expectedShift, clip.Y / p.M22, 3);
    }

    [Fact]
    public void ARectScaledObjectFollowsItsRectangle()
    {
        var rt = UIObjects.CreateRect("obj");
        var c = rt.gameObject.AddComponent<QRXRectScaledWorldSpaceObject>();
        c.forceUniformScale = true;
        // Setting the size is the only trigger, with no frame stepped. Uniform scaling gives x and
        // y the same factor although the sides differ.
        rt.sizeDelta = new Vector2(300, 200);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
    }
}
