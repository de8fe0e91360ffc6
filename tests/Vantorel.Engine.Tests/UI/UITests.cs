/*
 * Checks the UI system from outside by running it in a headless host. A test builds canvases,
 * rects and controls through UIObjects, queues touches or wheel turns on the host, and calls Step
 * so that a frame takes them in before the results are read. Rects and anchored positions are
 * mostly read straight after a change, so those values have to be current without a frame. The
 * expected numbers follow from the 1080 × 1920 screen with its origin at the lower left, and from
 * canvases whose scale is 1 when their reference is 1080 wide.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>Records the pointer events it gets.</summary>
public sealed class PointerProbe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// One entry is added per callback, in the order the callbacks come, so a test can count how
    /// often an event was sent and not just whether it was.
    /// </summary>
    public List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
}

public sealed class UITests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory case, so every case
    /// starts with its own host and Dispose ends it before the next one in this class.
    /// </summary>
    private readonly HeadlessHost host = new(1080, 1920, 326f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A match of 0 takes the scale from the width alone (1080 / reference.X) and 1 takes it from
    /// the height. With the default and a reference 1080 wide, one canvas unit is one pixel, which
    /// lets the tests use canvas positions as touch offsets.
    /// </summary>
    private static Canvas MakeCanvas(Vector2 reference, float match = 0)
        => UIObjects.CreateCanvas("Canvas", reference, match);

    /// <summary>A null listener is refused with one logged error; the event's calls stay clean.</summary>
    [Fact]
    public void ANullListener_IsRefused_AndNoCallLogsAnException()
    {
        var plain = new UIEvent();
        var typed = new UIEvent<int>();
        plain.AddListener(null);
        typed.AddListener(null);
        // A refused listener is not stored, so the two Invoke calls below have nothing to call.
        // The two errors counted afterwards are therefore one for each AddListener.
        Assert.Equal((0, 0), (plain.ListenerCount, typed.ListenerCount));
        plain.Invoke();
        typed.Invoke(3);
        Assert.Equal(2, host.Runtime.Log.Count(r => r.Level == LogLevel.Error && r.Message.Contains("null listener")));
        Assert.DoesNotContain(host.Runtime.Log, r => r.Level == LogLevel.Exception);
    }

    [Fact]
    public void ScalerMatchingWidth_GivesTheCanvasSizeOfA1080By1920Screen()
    {
        var canvas = MakeCanvas(new Vector2(2048, 2732), 0);
        host.Step();
        // Only the width decides: 1080 / 2048 = 0.527. The height in canvas units is then 1920 /
        // 0.527 = 3640.9, not the reference's 2732.
        Assert.Equal(1080f / 2048f, canvas.scaleFactor, 5);
        Assert.Equal(2048f, canvas.Size.X, 2);
        Assert.Equal(2048f * 1920f / 1080f, canvas.Size.Y, 2); // 3640.8889
        // The canvas covers the screen exactly.
        var c = canvas.rectTransform.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the one diagonally opposite. For this canvas
        // world units are screen pixels, so they read (0, 0) and (1080, 1920).
        Assert.Equal(0f, c[0].X, 2); Assert.Equal(0f, c[0].Y, 2);
        Assert.Equal(1080f, c[2].X, 2); Assert.Equal(1920f, c[2].Y, 2);
    }

    [Fact]
    public void ScalerMatchingHeight_FollowsAResize()
    {
        var canvas = MakeCanvas(new Vector2(2732, 2048), 1);
        // Before the resize the height would give 1920 / 2048 = 0.9375, so the expected 1080 /
        // 2048 can only come from the new screen size, picked up by the step.
        host.Resize(1920, 1080);
        host.Step();
        Assert.Equal(1080f / 2048f, canvas.scaleFactor, 5);
        Assert.Equal(2048f, canvas.Size.Y, 2);
    }

    /// <summary>
    /// Each size is the anchor span times the parent's size plus sizeDelta. The pivot sits at its
    /// share of the anchor span plus anchoredPosition, and the rect's corner lies pivot × size
    /// below and left of it. Fifth row: the height is 0 × 500 + 100 = 100, the pivot is at y = 500
    /// - 5 = 495, and the bottom edge is at 495 - 1 × 100 = 395.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rect (parent is 1000 × 500 at the origin, lower-left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(450, 225, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(890, 430, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(10, 20, 980, 460) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 100), new Rect(0, 395, 1000, 100) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(5, 0), new(0, 0), new Rect(255, 0, 500, 500) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsAndPivotsPlaceRects(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        // With anchors, pivot and position all zero and no canvas above it, the parent's
        // lower-left corner is the world origin, so the child's world rect equals its place inside
        // the parent.
        var parent = UIObjects.CreateRect("parent", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 500), Vector2.Zero);
        var child = UIObjects.CreateRect("child", parent, amin, amax, pos, size, pivot);
        var r = child.WorldRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
        // Resizing the parent moves a stretched child with it.
        parent.sizeDelta = new Vector2(2000, 1000);
        // Read without a step, so the child has to follow the new parent size on demand. The
        // parent grew by 1000 in width: a child stretched from 0 to 1 goes from 980 to 1980, one
        // stretched over half goes from 500 to 1000, and one with both anchors at a point keeps
        // its 100.
        var r2 = child.WorldRect;
        Assert.Equal(expected.Width + (amax.X - amin.X) * 1000, r2.Width, 3);
    }

    [Fact]
    public void OffsetsAndDirectMovesKeepTheRectConsistent()
    {
        var parent = UIObjects.CreateRect("parent", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        var child = UIObjects.CreateRect("child", parent);
        child.anchorMin = Vector2.Zero; child.anchorMax = Vector2.One;
        // offsetMin is measured from the lower-left anchor and offsetMax from the upper-right one,
        // so a negative offsetMax pulls the edge inwards: 400 - 10 - 30 = 360 wide and 400 - 20 -
        // 40 = 340 high.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 360, 340), child.WorldRect);
        // Moving the transform (a tween would) moves the anchored position.
        child.Position += new Vector3(5, 5, 0);
        Assert.Equal(new Vector2(15, 25), child.offsetMin);
        // The left edge is now at x = 15, so the points one unit either side of it tell whether
        // the hit test uses the moved rect. Without a canvas, screen pixels and world units are
        // the same here.
        Assert.True(child.ContainsScreenPoint(new Vector2(16, 26)));
        Assert.False(child.ContainsScreenPoint(new Vector2(14, 26)));
    }

    [Fact]
    public void VerticalHorizontalAndGridGroupsPlaceTheirChildren()
    {
        var root = UIObjects.CreateRect("root", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 400), Vector2.Zero);
        var v = root.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 0);
        v.spacing = 5;
        // The children need 105 of the 400 units. With expansion off, the 295 left over stay empty
        // below them instead of going into their heights.
        v.childForceExpandHeight = false;
        v.childControlHeight = true;
        var a = UIObjects.CreateRect("a", root); a.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        var b = UIObjects.CreateRect("b", root); b.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        // Runs the layout at once, so the rects can be read without stepping a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // The group fills from the top while y counts from the bottom: a's lower edge is at 400 -
        // 20 - 50 = 330, and b's at 330 - 5 - 30 = 295. The width of 280 is the root's 300 less 10
        // of padding on each side.
        Assert.Equal(new Rect(10, 400 - 20 - 50, 280, 50), a.WorldRect);
        Assert.Equal(new Rect(10, 400 - 20 - 50 - 5 - 30, 280, 30), b.WorldRect);
        Assert.Equal(20 + 50 + 5 + 30, v.preferredHeight);

        var rowRoot = UIObjects.CreateRect("row", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 100), Vector2.Zero);
        var h = rowRoot.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childAlignment = TextAnchor.MiddleCenter;
        // With control and expansion off in both directions the children keep the sizeDelta set
        // below, and the group only decides where they stand.
        h.childControlWidth = false; h.childControlHeight = false;
        h.childForceExpandWidth = false; h.childForceExpandHeight = false;
        var c1 = UIObjects.CreateRect("c1", rowRoot); c1.sizeDelta = new Vector2(50, 20);
        var c2 = UIObjects.CreateRect("c2", rowRoot); c2.sizeDelta = new Vector2(70, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rowRoot);
        // 130 wide in all, centred in 300: starts at 85.
        Assert.Equal(new Rect(85, 40, 50, 20), c1.WorldRect);
        // c2 starts after c1 and the gap, at 85 + 50 + 10 = 145. Each child is centred in the
        // height by itself: (100 - 40) / 2 = 30 here, and (100 - 20) / 2 = 40 for c1.
        Assert.Equal(new Rect(145, 30, 70, 40), c2.WorldRect);

        var gridRoot = UIObjects.CreateRect("grid", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(320, 320), Vector2.Zero);
        var g = gridRoot.gameObject.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps fill the 320 units exactly: 3 × 100 + 2 × 10.
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UIObjects.CreateRect($"cell{i}", gridRoot)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridRoot);
        Assert.Equal(new Rect(0, 220, 100, 100), cells[0].WorldRect);
        Assert.Equal(new Rect(220, 220, 100, 100), cells[2].WorldRect);
        // Cells fill row by row from the upper left. Index 4 is the second column of the second
        // row: x = 100 + 10 = 110, y = 320 - 2 × 100 - 10 = 110.
        Assert.Equal(new Rect(110, 110, 100, 100), cells[4].WorldRect);
    }

    /// <summary>
    /// Builds a 400 × 400 view on a canvas with the screen's 9:16 shape, so a canvasWidth other
    /// than 1080 changes just the scale. The frame stepped at the end lets the canvas take its
    /// scale before a test works out touch points.
    /// </summary>
    private (ScrollRect scroll, RectTransform content) MakeScrollView(ScrollRect.MovementType movement, float contentHeight = 1000, Vector2 viewPlace = default, float canvasWidth = 1080)
    {
        var canvas = MakeCanvas(new Vector2(canvasWidth, canvasWidth * 16 / 9));
        var view = UIObjects.CreateRect("view", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), viewPlace, new Vector2(400, 400));
        // The content has no graphic of its own, so this image is what a touch inside the view
        // hits.
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // The content hangs by its top edge from the view's top edge, so anchoredPosition.Y is the
        // distance scrolled: 0 at the top, contentHeight - 400 at the bottom, negative when pulled
        // down past the top.
        var content = UIObjects.CreateRect("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0.5f, 1));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        UIObjects.EnsureEventSystem();
        host.Step();
        return (scroll, content);
    }

    [Fact]
    public void ScrollViewClampsAtItsEdges_AndReportsTheNormalisedPosition()
    {
        var (scroll, content) = MakeScrollView(ScrollRect.MovementType.Clamped);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // at the top
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        // Drag down (content would leave the top edge): clamped, nothing moves.
        var centre = new Vector2(540, 960);
        // Press, move and release each get a frame of their own, so the event system sees a drag
        // and not one jump.
        host.TouchDown(centre); host.Step();
        host.TouchMove(centre + new Vector2(0, -300)); host.Step();
        host.TouchUp(centre + new Vector2(0, -300)); host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        // Drag far up: the content stops with its bottom at the view's bottom.
        host.TouchDown(centre); host.Step();
        host.TouchMove(centre + new Vector2(0, 2000)); host.Step();
        host.TouchUp(centre + new Vector2(0, 2000));
        host.StepFrames(30);
        // 1000 units of content in a view of 400 leave 600 to scroll, and the 2000-pixel drag is
        // cut to that. The normalised position runs the other way, from 1 at the top to 0 at the
        // bottom, so setting 0.5 gives 300, at once and without a step.
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(seen);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ElasticScrollViewSpringsBackAfterOverscroll()
    {
        var (scroll, content) = MakeScrollView(ScrollRect.MovementType.Elastic);
        var centre = new Vector2(540, 960);
        host.TouchDown(centre); host.Step();
        host.TouchMove(centre + new Vector2(0, -200)); host.Step();
        Assert.True(content.anchoredPosition.Y < -1f); // pulled past the top
        host.TouchUp(centre + new Vector2(0, -200));
        host.StepFrames(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        // The velocity has to be exactly zero, not merely small: a remainder would keep the
        // content moving.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    /// <summary>
    /// Let go past an edge, an elastic view springs back and comes to rest on the edge: then it moves no more, reports
    /// nothing and allocates nothing, frame after frame (its bounds, through world space and back, rounded a
    /// ten-thousandth of a unit off the edge kept the spring working every frame).
    /// </summary>
    [Theory]
    // the content's height, where the view stands on the canvas, the canvas's width, let go past the bottom (else the top)
    [InlineData(1000f, 0f, 0f, 1080f, false)]
    [InlineData(1000f, 0f, 0f, 1080f, true)]
    [InlineData(4321.7f, 137.3f, -611.9f, 2048f, true)]
    [InlineData(2999.9f, -83.1f, 700.7f, 1536f, false)]
    // content shorter than the view (a menu of a few lines): these rested a rounding past the edge
    [InlineData(178.62582f, 50.150337f, -58.461037f, 2048f, false)]
    [InlineData(231.85944f, 163.87732f, -62.706787f, 750f, true)]
    [InlineData(396.8015f, -180.68451f, -469.97214f, 1536f, true)]
    [InlineData(325.08548f, 70.12421f, 208.96982f, 1536f, true)]
    public void AnElasticViewLetGoPastAnEdge_ComesToRestOnIt_AndThenDoesNothing(float contentHeight, float viewX, float viewY, float canvasWidth, bool bottom)
    {
        var (scroll, content) = MakeScrollView(ScrollRect.MovementType.Elastic, contentHeight, new Vector2(viewX, viewY), canvasWidth);
        // The view stands at a different place and scale in each case, so the touch point is taken
        // from its world position to be sure that the press lands on it.
        var start = RectTransformUtility.WorldToScreenPoint(null, scroll.transform.Position);
        // The drag is in pixels and must pass the edge in canvas units. In the longest case, 3000
        // pixels are 3000 × 2048 / 1080 = 5689 units against 3921.7 to scroll.
        var end = start + new Vector2(0, bottom ? 3000 : -150);
        host.TouchDown(start); host.Step();
        host.TouchMove(end); host.Step();
        host.TouchUp(end);
        host.StepFrames(240);
        // Content shorter than the view has nothing to scroll, so both of its edges rest at 0: for
        // a height of 178.6 the difference is -221.4, and Max turns it into 0.
        Assert.Equal(bottom ? MathF.Max(0, contentHeight - 400) : 0, content.anchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.velocity);

        var rest = content.anchoredPosition;
        int reports = 0;
        scroll.onValueChanged.AddListener(_ => reports++);
        // These frames run with the listener attached but before the allocation count starts, so
        // one-time costs stay out of it. The report count covers all 90 frames.
        host.StepFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60);
        // The difference is taken before the assertion, because the assertion allocates too. The
        // counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((rest, 0, 0L, false), (content.anchoredPosition, reports, allocated, ScrollRect.AnyMovedRecently));
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer_ByAShareOfTheView_AndStopsAtTheEdges()
    {
        var (scroll, content) = MakeScrollView(ScrollRect.MovementType.Clamped);
        // The row fills the top 100 units of the view, y 1060 to 1160 on the screen, so the first
        // turn at y = 1110 lands on the button and not on the view's own image.
        var row = UIObjects.CreateRect("row", content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        row.gameObject.AddComponent<Image>();
        row.gameObject.AddComponent<Button>();
        host.Step();
        var centre = new Vector2(540, 960);
        // The step is a share of the view's height of 400, not of the content's. The canvas scale
        // is 1, so the result compares directly with anchoredPosition.
        float notch = 400 * ScrollRect.WheelStepShareOfView;

        // Turned towards the user over a button of the list: the list (the button's nearest scroll handler) brings in what lies below.
        host.Scroll(centre + new Vector2(0, 150), -1); host.Step();
        Assert.Equal(notch, content.anchoredPosition.Y, 2);
        host.Scroll(centre, -2); host.Step();
        Assert.Equal(3 * notch, content.anchoredPosition.Y, 2);
        // Far past the bottom: it stops there; back up past the top: it stops there.
        host.Scroll(centre, -100); host.Step();
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        host.Scroll(centre, 100); host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // A sideways tilt scrolls a list that only scrolls up and down.
        host.Input.SetMousePosition(centre);
        // The list stands at 0 again, so two units of tilt must bring it to two notches. A
        // positive x scrolls the way a negative turn of the wheel does.
        host.Input.AddMouseScroll(new Vector2(2, 0)); host.Step();
        Assert.Equal(2 * notch, content.anchoredPosition.Y, 2);
        // Away from the view nothing scrolls; a frame without a turn sends no scroll.
        host.Scroll(new Vector2(20, 20), -1); host.Step();
        // A second frame without input shows that the wheel's delta lasts for one frame only and
        // that the list does not coast on.
        host.Step();
        Assert.Equal(2 * notch, content.anchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, host.Input.MouseScrollDelta);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void TheControlMap_ListsWhatAPointerCanReach_TopDown_WithTextRectAndInteractable()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        UIObjects.EnsureEventSystem();
        // Each button gets an image for the pointer to hit and a child label, from which the map
        // takes the button's text.
        Button Make(string name, Vector2 pos, string text, Transform? parent = null)
        {
            var rt = UIObjects.CreateRect(name, parent ?? canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(300, 100));
            rt.gameObject.AddComponent<Image>();
            var label = UIObjects.CreateRect("Label", rt).gameObject.AddComponent<Text>();
            label.text = text;
            return rt.gameObject.AddComponent<Button>();
        }
        var open = Make("Open", new Vector2(0, 700), "Play");
        Make("Locked", new Vector2(0, 500), "Locked").interactable = false;
        Make("Outside", new Vector2(2000, 0), "Off screen");
        Make("Inactive", new Vector2(0, 300), "Gone").gameObject.SetActive(false);
        Make("Covered", new Vector2(0, -600), "Under the popup");
        // Sorting order 5 puts the popup in front of the first canvas. Its dimmer covers the
        // lowest 0.3 × 1920 = 576 pixels, and "Covered" spans y 310 to 410, so no pointer can
        // reach it.
        var popup = UIObjects.CreateCanvas("Popup", new Vector2(1080, 1920), 0f, 5);
        UIObjects.CreateRect("Dimmer", popup.transform, new Vector2(0, 0), new Vector2(1, 0.3f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        host.Step();

        var map = UIControlMap.OnScreen(host.Runtime);
        // "Open" is centred at y = 1660 and "Locked" at 1460, hence the order. A button that is
        // not interactable is still listed, with false. The dimmer is hit by the pointer but is no
        // control, so it has no entry.
        Assert.Equal(new[] { ("Canvas/Open", "Play", true), ("Canvas/Locked", "Locked", false) }, map.Select(c => (c.Path, c.Text, c.Interactable)));
        Assert.Equal("Button", map[0].Type);
        Assert.Equal(open.GetComponent<RectTransform>()!.WorldRect, map[0].ScreenRect);
    }

    /// <summary>
    /// A scene hands over to the next: it destroys its event system and loads the next scene additively in the same
    /// frame. The doomed one does not count as the world's event system, so the next scene makes its own and its
    /// buttons click.
    /// </summary>
    [Fact]
    public void AnEventSystemDestroyedDuringASceneHandOver_IsReplacedByTheNextScenesOwn()
    {
        var first = UIObjects.EnsureEventSystem();
        Button? button = null;
        host.Runtime.Scenes.Register("Next", _ =>
        {
            var canvas = MakeCanvas(new Vector2(1080, 1920));
            UIObjects.EnsureEventSystem();
            var rt = UIObjects.CreateRect("button", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
            rt.gameObject.AddComponent<Image>();
            button = rt.gameObject.AddComponent<Button>();
        });
        host.Step();
        EngineObject.Destroy(first.gameObject);
        // Checked before any step: Destroy takes the event system out of current at once, although
        // the object itself goes later. Otherwise EnsureEventSystem in the next scene would find
        // the doomed one and make none.
        Assert.Null(EventSystem.current);
        host.LoadScene("Next", LoadSceneMode.Additive);
        var next = EventSystem.current;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        host.Step();
        // The variable still holds a reference. Engine objects convert to bool, and a destroyed
        // one converts to false.
        Assert.False(first);
        Assert.Same(next, EventSystem.current);
        int clicks = 0;
        button!.onClick.AddListener(() => clicks++);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// On the screen "bottom" spans x 390 to 690 and "top" 490 to 790, both y 860 to 1060. The
    /// panel holding them has a group but no graphic, so it takes no pointer itself.
    /// </summary>
    private (Button bottom, Button top, CanvasGroup group) MakeOverlappingButtons()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        UIObjects.EnsureEventSystem();
        var panel = UIObjects.CreateRect("panel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Button Make(string name, Vector2 pos)
        {
            var rt = UIObjects.CreateRect(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(300, 200));
            rt.gameObject.AddComponent<Image>();
            return rt.gameObject.AddComponent<Button>();
        }
        var bottom = Make("bottom", Vector2.Zero);
        var top = Make("top", new Vector2(100, 0)); // overlaps the right part of "bottom", drawn later
        host.Step();
        return (bottom, top, group);
    }

    [Fact]
    public void PointerEventsGoToTheTopmostElement_AndADisabledGroupRefusesClicks()
    {
        var (bottom, top, group) = MakeOverlappingButtons();
        int bottomClicks = 0, topClicks = 0;
        bottom.onClick.AddListener(() => bottomClicks++);
        top.onClick.AddListener(() => topClicks++);
        host.Tap(new Vector2(540 + 50, 960)); // over both: the later one is on top
        Assert.Equal((0, 1), (bottomClicks, topClicks));
        host.Tap(new Vector2(540 - 120, 960)); // only the bottom one
        Assert.Equal((1, 1), (bottomClicks, topClicks));
        Assert.True(UISystem.Current!.IsScreenPointOverUI(new Vector2(540, 960)));
        Assert.False(UISystem.Current!.IsScreenPointOverUI(new Vector2(10, 10)));

        group.interactable = false;
        host.Tap(new Vector2(540 + 50, 960));
        // Neither count moves: the disabled top button still stops the tap, and the one beneath it
        // does not get it instead. The state turns to Disabled through the group alone, as the
        // button's own interactable was not touched.
        Assert.Equal((1, 1), (bottomClicks, topClicks));
        Assert.Equal(SelectionState.Disabled, top.currentSelectionState);

        // A group that does not block raycasts lets the pointer through to nothing.
        group.interactable = true;
        group.blocksRaycasts = false;
        Assert.False(UISystem.Current!.IsScreenPointOverUI(new Vector2(540, 960)));
    }

    [Fact]
    public void ReleasingAwayFromThePressedButtonDoesNotClick_AndNonInteractableButtonsDoNot()
    {
        var (bottom, top, _) = MakeOverlappingButtons();
        int clicks = 0;
        top.onClick.AddListener(() => clicks++);
        // x = 690 lies on "top", and the release at (10, 10) is over nothing. A click needs both
        // on the same button.
        host.TouchDown(new Vector2(540 + 150, 960)); host.Step();
        host.TouchUp(new Vector2(10, 10)); host.Step();
        Assert.Equal(0, clicks);
        top.interactable = false;
        host.Tap(new Vector2(540 + 150, 960));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The threshold counts from the press point and is itself enough: 10 pixels start a drag, 9 do
    /// not. With 9, the second move covers 10.06 pixels from the first, yet ends only 4.5 from the
    /// press, so it must not start one either.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void DragsStartAtThePixelThreshold_OncePerTouch(float distance, bool drags)
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var es = UIObjects.EnsureEventSystem();
        es.pixelDragThreshold = 10;
        var rt = UIObjects.CreateRect("area", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Makes the whole canvas area catch the pointer, so press, moves and release all stay on
        // the probe's object.
        rt.gameObject.AddComponent<EmptyGraphic>();
        var probe = rt.gameObject.AddComponent<PointerProbe>();
        host.Step();
        var p = new Vector2(500, 500);
        host.TouchDown(p); host.Step();
        host.TouchMove(p + new Vector2(distance, 0)); host.Step();
        host.TouchMove(p + new Vector2(0, distance * 0.5f)); host.Step();
        host.TouchUp(p + new Vector2(0, distance * 0.5f)); host.Step();
        Assert.Equal(drags ? 1 : 0, probe.Events.Count(e => e == "begindrag"));
        Assert.Equal(drags ? 1 : 0, probe.Events.Count(e => e == "enddrag"));
        Assert.Equal(1, probe.Events.Count(e => e == "down"));
        // The same object takes the drag and the press, so the release still clicks.
        Assert.Equal(1, probe.Events.Count(e => e == "click"));
    }

    [Fact]
    public void ATogglesGroupKeepsOneOn_AndSlidersClampTheirValue()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var groupGo = UIObjects.CreateRect("group", canvas.transform);
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIObjects.CreateRect($"t{i}", groupGo).gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        toggles[0].isOn = true;
        // Turning this one on makes the group turn the first one off.
        toggles[2].isOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        toggles[2].isOn = false; // cannot switch the last one off
        Assert.True(toggles[2].isOn);

        var slider = UIObjects.CreateRect("slider", canvas.transform).gameObject.AddComponent<Slider>();
        // The range is set before the listener is added, so the list holds only the changes made
        // below.
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        slider.value = 3.6f;
        slider.value = 42;
        slider.SetValueWithoutNotify(5);
        // 3.6 is rounded to 4 and 42 is cut to 10. The silent set to 5 changes the value, as 5 /
        // 10 = 0.5 below shows, but is not reported.
        Assert.Equal(new[] { 4f, 10f }, values);
        Assert.Equal(0.5f, slider.normalizedValue);
    }

    /// <summary>
    /// Many screen overlays, most of them sharing a sorting order: each order draws in the order its canvases were
    /// enabled (one enabled again goes in front of its equals), the pointer hits the one drawn in front, and neither
    /// changes from frame to frame.
    /// </summary>
    [Fact]
    public void OverlaysOfEqualOrder_DrawAndTakeThePointerInEnableOrder_EveryFrame()
    {
        UIObjects.EnsureEventSystem();
        var canvases = Enumerable.Range(1, 40).Select(i =>
        {
            var canvas = UIObjects.CreateCanvas($"c{i}", new Vector2(1080, 1920), 0f, i % 3 == 0 ? 1 : 0);
            var cover = UIObjects.CreateRect("Cover", canvas.transform);
            cover.Stretch();
            // The red channel carries the canvas's number (c39 is 0.039), so the draw commands can
            // be traced back to their canvases.
            cover.gameObject.AddComponent<Image>().color = new Color(i / 1000f, 0, 0, 1);
            return canvas;
        }).ToArray();
        // Index 4 is c5, whose sorting order is 0. Switched off and on, it goes behind no other
        // canvas of order 0 but stays behind all those of order 1.
        canvases[4].enabled = false;
        canvases[4].enabled = true;

        int Id(Canvas c) => int.Parse(c.gameObject.Name[1..]);
        var expected = canvases.Where(c => c.sortingOrder == 0 && Id(c) != 5).Append(canvases[4])
            .Concat(canvases.Where(c => c.sortingOrder == 1)).Select(Id).ToArray();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            // Each canvas draws one image, so there is one command per canvas. Rounding removes
            // the float error left when red is scaled back up.
            var drawn = DrawingSystem.Current!.Frame.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.R * 1000)).ToArray();
            Assert.Equal(expected, drawn);
            var top = UISystem.Current!.RaycastTopmost(new Vector2(540, 960));
            // Every third canvas has order 1, and c39 is the last of them to be enabled. c40 came
            // later, but its order is 0.
            Assert.Equal("c39", top.canvas.gameObject.Name);
        }
    }
}
