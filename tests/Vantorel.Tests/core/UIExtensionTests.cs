/*
 * Checks the layout helpers on rectangles and scroll views by building small UI trees under one
 * canvas and comparing exact coordinates. The canvas has the size of the headless screen, so
 * canvas units and pixels agree and the expected numbers can be worked out by hand. Layout
 * normally settles when the host steps, so the constructor and the scroll list builder each step
 * once before anything is measured.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Core;

public class UIExtensionTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920, 326f);
    private readonly Canvas canvas;

    public UIExtensionTests()
    {
        canvas = UIObjects.CreateCanvas("Canvas", new Vector2(1080, 1920));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Anchors and pivot are all at the bottom left, so the position given is the box's lower left
    /// corner in canvas units and can be compared directly with the expected rectangles.
    /// </summary>
    private RectTransform Box(Transform parent, Vector2 position, Vector2 size, string name = "box")
        => UIObjects.CreateRect(name, parent, new Vector2(0, 0), new Vector2(0, 0), position, size, Vector2.Zero);

    [Theory]
    [InlineData(AnchorPreset.TopRight, 1f, 1f, 1f, 1f)]
    [InlineData(AnchorPreset.MiddleLeft, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(AnchorPreset.BottomCenter, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(AnchorPreset.VerticalStretchCenter, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(AnchorPreset.HorizontalStretchTop, 0f, 1f, 1f, 1f)]
    [InlineData(AnchorPreset.StretchAll, 0f, 0f, 1f, 1f)]
    [InlineData(AnchorPreset.BottomStretch, 0.2f, 0.3f, 0.4f, 0.5f)] // left as it was
    public void SetAnchor_FromThePresetTable(AnchorPreset preset, float minX, float minY, float maxX, float maxY)
    {
        // The starting anchors differ from those of each preset tested, so a preset that sets
        // nothing is told apart from one that does.
        var rt = UIObjects.CreateRect("r", canvas.transform, new Vector2(0.2f, 0.3f), new Vector2(0.4f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.SetAnchor(preset);
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rt.anchorMin, rt.anchorMax));
    }

    [Fact]
    public void SetPivot_AndSetPivotAndKeepPosition()
    {
        var rt = UIObjects.CreateRect("r", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(200, 100));
        rt.SetPivot(PivotPreset.TopCenter);
        Assert.Equal(new Vector2(0.5f, 1), rt.pivot);
        // A value outside the enum leaves the pivot as it was.
        rt.SetPivot((PivotPreset)42);
        Assert.Equal(new Vector2(0.5f, 1), rt.pivot);

        // Moving the pivot from (0.5, 1) to (0, 0) would by itself shift this 200 by 100 box 100
        // right and 100 up, so the method has to move the anchored position back by the same
        // amount.
        var before = rt.GetWorldSpaceRect();
        rt.SetPivotAndKeepPosition(new Vector2(0, 0));
        Assert.Equal(Vector2.Zero, rt.pivot);
        Assert.Equal(before, rt.GetWorldSpaceRect());
    }

    [Fact]
    public void Rectangles_InWorldCanvasAndScreenSpace()
    {
        var rt = Box(canvas.transform, new Vector2(100, 200), new Vector2(300, 50));
        Assert.Equal(new Rect(100, 200, 300, 50), rt.GetWorldSpaceRect());
        // Here y is the negated top edge, -(200 + 50) = -250, unlike the other rectangles, which
        // keep y as the bottom edge.
        Assert.Equal(new Rect(100, -250, 300, 50), rt.GetWorldRect());
        // A scale of 2 divides position and size alike: 100 / 2 = 50 and 300 / 2 = 150.
        Assert.Equal(new Rect(50, 100, 150, 25), rt.GetCanvasSpaceRect(2f, true));
        Assert.Equal(new Rect(100, 200, 300, 50), rt.GetCanvasSpaceRect(true)); // no interface manager: scale 1
        Assert.Equal(new Rect(100, 200, 300, 50), rt.GetScreenSpaceRect((Camera?)null));
        Assert.Equal(new Rect(100, 200, 300, 50), rt.GetScreenSpaceRect(canvas, null));

        // Pivot points use the negated y as well: the top is -(200 + 50) = -250 and the bottom is
        // -200.
        Assert.Equal(new Vector2(100, -250), rt.GetCanvasSpacePivotPoint(1f, PivotPreset.TopLeft));
        Assert.Equal(new Vector2(400, -200), rt.GetCanvasSpacePivotPoint(1f, PivotPreset.BottomRight));
        // An unknown preset logs its number and falls back to the centre: 100 + 150 = 250 across
        // and -(200 + 25) = -225.
        Assert.Equal(new Vector2(250, -225), rt.GetCanvasSpacePivotPoint(1f, (PivotPreset)99));
        Assert.True(host.Logged("Unable to find PivotPreset: 99"));
    }

    [Fact]
    public void AlignToContainer_GivesTheOffsetBetweenPivotPoints()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var a = Box(canvas.transform, new Vector2(100, 200), new Vector2(300, 50), "a");
        var b = Box(canvas.transform, new Vector2(400, 600), new Vector2(300, 50), "b");
        Assert.Equal(Vector3.Zero, a.AlignToContainer(canvas, camera, a, PivotPreset.TopLeft, PivotPreset.TopLeft));
        var there = a.AlignToContainer(canvas, camera, b, PivotPreset.TopLeft, PivotPreset.TopLeft);
        var back = b.AlignToContainer(canvas, camera, a, PivotPreset.TopLeft, PivotPreset.TopLeft);
        Assert.NotEqual(Vector3.Zero, there);
        // Swapping the two boxes must reverse the sign of the offset and change nothing else.
        Assert.Equal(-there, back);
        // Same offset whichever matching pivots are used, since the boxes have the same size.
        var centres = a.AlignToContainer(canvas, camera, b, PivotPreset.MiddleCenter, PivotPreset.MiddleCenter);
        Assert.True(Vector3.Distance(there, centres) < 1e-4f);
    }

    [Fact]
    public void ForceCompleteRebuild_LaysOutNestedGroupsNow()
    {
        var column = Box(canvas.transform, Vector2.Zero, new Vector2(100, 300), "column");
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        // With both height options off, the items keep their own height of 50 instead of being
        // spread over the column's 300.
        group.childForceExpandHeight = false;
        group.childControlHeight = false;
        var items = Enumerable.Range(0, 3).Select(i => Box(column, Vector2.Zero, new Vector2(100, 50), $"item{i}")).ToArray();
        // No host step follows, so the positions must come from this call. Stacking starts at the
        // top: 300 - 50 = 250, then 200 and 150.
        column.ForceCompleteRebuildLayoutImmediate();
        Assert.Equal(new[] { 250f, 200f, 150f }, items.Select(i => i.GetWorldSpaceRect().Y));
    }

    /// <summary>
    /// Builds a 400 high view over 1000 of content, ten rows of 100 each, so 600 can scroll.
    /// Content and rows hang from the top, so raising the content's y by 100 scrolls down one row.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, RectTransform[] rows) ScrollList()
    {
        var view = UIObjects.CreateRect("view", canvas.transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(400, 400), Vector2.Zero);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIObjects.CreateRect("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1000), new Vector2(0.5f, 1));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var rows = Enumerable.Range(0, 10).Select(i =>
            UIObjects.CreateRect($"row{i}", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -100 * i), new Vector2(0, 100), new Vector2(0.5f, 1))).ToArray();
        host.Step();
        return (scroll, content, rows);
    }

    [Fact]
    public void ItemVisibility_FollowsTheScroll_AndRefusesStrangers()
    {
        var (scroll, content, rows) = ScrollList();
        Assert.True(scroll.isItemVisible(rows[0]));
        Assert.False(scroll.isItemVisible(rows[5]));
        // Scrolled by 500, the view shows the stretch from 500 to 900 below the content's top: row
        // 5 begins exactly there, and row 0 lies above it.
        content.anchoredPosition = new Vector2(0, 500);
        Assert.True(scroll.isItemVisible(rows[5]));
        Assert.False(scroll.isItemVisible(rows[0]));

        // The scroll rect itself counts as visible but logs a message, while an item outside it is
        // refused with false.
        Assert.True(scroll.isItemVisible((RectTransform)scroll.transform));
        Assert.True(host.Logged("Scroll rect checking visibility of itself!"));
        var stranger = Box(canvas.transform, Vector2.Zero, new Vector2(10, 10), "stranger");
        Assert.False(scroll.isItemVisible(stranger));
        Assert.True(host.Logged("You can not check for visibility of an item (stranger) that is not a child of the scroll rect (view)."));
    }

    [Fact]
    public void ResetToTop_AndAutoPosition()
    {
        var (scroll, content, rows) = ScrollList();
        scroll.verticalNormalizedPosition = 0.25f;
        scroll.ResetToTop();
        // A normalized position of 1 is the top and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        Assert.Equal(Vector2.Zero, scroll.AutoPositionToItem((RectTransform)scroll.transform, Vector2.Zero, false));
        Assert.True(host.Logged("You can not auto position the scroll rect to itself!"));

        // The last row's top is 900 below the content's top: 900 − half its height = 850, clamped to the 600 that can scroll.
        Assert.Equal(new Vector2(0, 600), scroll.AutoPositionToItem(rows[9], Vector2.Zero, false));
        Assert.Equal(new Vector2(0, 600), content.anchoredPosition);
        // Without clamping, the same request keeps its full 850. The content is first put back to
        // zero, since the clamped call left it at 600.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        content.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(0, 850), scroll.AutoPositionToItem(rows[9], Vector2.Zero, false));
    }
}
