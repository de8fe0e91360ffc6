using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The avatar selector over its wrapping carousel: side taps, drags, flings, the wheel, recycling and done.</summary>
public sealed class AvatarCarouselTests : IDisposable
{
    private const float View = 600f, Cell = 200f;
    private readonly HeadlessHost host = new();
    private readonly HNZAvatarSelectorElements set;
    private readonly HNZCarouselScroller carousel;
    private readonly List<HNZAvatarDefinition> avatars;
    private readonly List<int> reported = new();

    public AvatarCarouselTests()
    {
        var texture = Texture2D.whiteTexture;
        avatars = Enumerable.Range(0, 5).Select(i => new HNZAvatarDefinition { uniqueId = 100 + i, avatar = Sprite.Create(texture, name: "avatar" + i) }).ToList();
        (set, carousel) = BuildSet(avatars);
        set.onDoneButtonPressed = reported.Add;
    }

    public void Dispose() => host.Dispose();

    private static (HNZAvatarSelectorElements, HNZCarouselScroller) BuildSet(List<HNZAvatarDefinition>? list)
    {
        var root = UIObjects.CreateRect("Selector", null, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(View, 900f));
        var elements = root.gameObject.AddComponent<HNZAvatarSelectorElements>();
        var strip = UIObjects.CreateRect("Carousel", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(View, 300f));
        var scroller = strip.gameObject.AddComponent<HNZCarouselScroller>();
        scroller.content = UIObjects.CreateRect("Content", strip);
        var template = UIObjects.CreateRect("Cell", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        var cell = template.gameObject.AddComponent<HNZAvatarSelectorCell>();
        cell.canvasGroup = template.gameObject.AddComponent<CanvasGroup>();
        cell.avatarImage = UIObjects.CreateRect("Image", template).gameObject.AddComponent<Image>();
        cell.cellBgImage = cell.avatarImage;
        template.gameObject.SetActive(false);
        (elements.carousel, elements.cellPrefab, elements.avatars) = (scroller, cell, list);
        elements.Init(null);
        return (elements, scroller);
    }

    /// <summary>Runs frames (the carousel's own step and the set's tracking) until the carousel rests.</summary>
    private void Settle(float dt = 1f / 60f)
    {
        for (int i = 0; i < 600 && (carousel.IsTweening || carousel.IsScrolling); i++) { carousel.Step(dt); set.DoUpdate(dt); }
        set.DoUpdate(dt);
    }

    private void StartAt(int index)
    {
        set.JumpToDataIndex(index, 0f, HNZScrollerTweenType.Immediate, false);
        Settle();
        Assert.Equal(index, set.lastKnownDataIndex);
    }

    [Theory]
    [InlineData(4, 0.9f, 0)]   // right strip on the last wraps to the first
    [InlineData(0, 0.1f, 4)]   // left strip on the first wraps to the last
    [InlineData(2, 0.29f, 1)]
    [InlineData(2, 0.71f, 3)]
    [InlineData(2, 0.31f, 2)]  // the middle 40 % does nothing
    [InlineData(2, 0.5f, 2)]
    [InlineData(2, 0.69f, 2)]
    [InlineData(2, -3f, 1)]    // outside the rectangle counts as its edge
    [InlineData(2, 7f, 3)]
    public void SideStripTaps_SlideOneAvatar_AndWrapAtTheEnds(int start, float fraction, int expected)
    {
        StartAt(start);
        set.OnCarouselTappedAt(fraction);
        Settle();
        Assert.Equal(expected, set.lastKnownDataIndex);
        Assert.Equal(expected, set.GetCurrDataIndexFromCarousel());
        Assert.Equal(0f, Mod(carousel.ScrollPosition + View / 2f, Cell) - Cell / 2f, 2);
    }

    [Fact]
    public void ATapDuringADrag_DoesNothing()
    {
        StartAt(2);
        carousel.BeginDrag();
        set.OnCarouselTappedAt(0.95f);
        Assert.False(carousel.IsTweening);
        Assert.Equal(2, set.lastKnownDataIndex);
    }

    /// <summary>
    /// A drag moves the strip by the given canvas units over the given frames, then lets go; the strip snaps to the
    /// cell nearest to where the release's momentum would have brought it.
    /// </summary>
    [Theory]
    [InlineData(90f, 30, 30, 0)]     // moved, held still, let go: short of half a cell falls back
    [InlineData(110f, 30, 30, 1)]    // past half a cell moves on
    [InlineData(-110f, 30, 30, 4)]   // and wraps to the left
    [InlineData(420f, 60, 30, 2)]
    [InlineData(420f, 60, 0, 3)]     // let go while moving: the momentum carries one cell further
    [InlineData(60f, 1, 0, 2)]       // a flick in one frame carries on past where the finger stopped
    [InlineData(-60f, 1, 0, 3)]
    public void DragsAndFlings_SnapToACell(float distance, int frames, int heldFrames, int expected)
    {
        StartAt(0);
        float start = carousel.ScrollPosition;
        carousel.BeginDrag();
        for (int f = 1; f <= frames; f++)
        {
            carousel.DragTo(start + distance * f / frames);
            carousel.Step(1f / 60f);
        }
        for (int f = 0; f < heldFrames; f++) carousel.Step(1f / 60f);
        carousel.EndDrag();
        Assert.True(carousel.snapping || carousel.IsTweening);
        Settle();
        Assert.Equal(expected, set.lastKnownDataIndex);
        Assert.Equal(0f, Mod(carousel.ScrollPosition + View / 2f, Cell) - Cell / 2f, 2);
        Assert.False(carousel.snapping); // the end of the glide turns it off again
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(3f, 3)]
    [InlineData(-1f, 4)]
    [InlineData(-6f, 4)]
    [InlineData(0.2f, 1)]   // a fraction of a notch still moves one
    public void WheelNotches_MoveOneCellEach(float notches, int expected)
    {
        StartAt(0);
        carousel.Wheel(notches);
        Settle();
        Assert.Equal(expected, set.lastKnownDataIndex);
    }

    [Fact]
    public void Scrolling_ReusesCellObjects_AndEachShowsItsAvatar()
    {
        StartAt(0);
        for (int step = 0; step < 400; step++)
        {
            carousel.ScrollPosition += 37f;
            var keys = carousel.ActiveCells.Keys.ToList();
            Assert.Equal(carousel.GetCellViewIndexAtPosition(carousel.ScrollPosition), keys[0]);
            Assert.Equal(carousel.GetCellViewIndexAtPosition(carousel.ScrollPosition + View - 0.001f), keys[^1]);
            foreach (var (k, view) in carousel.ActiveCells)
            {
                var cell = Assert.IsType<HNZAvatarSelectorCell>(view);
                Assert.True(cell.gameObject.ActiveSelf);
                Assert.Equal(HNZCarouselScroller.Mod(k, 5), cell.dataIndex);
                Assert.Same(avatars[cell.dataIndex].avatar, cell.avatarImage!.sprite);
            }
        }
        // A 600-wide view over 200-wide cells shows at most four at once; nothing beyond that is ever made.
        Assert.InRange(carousel.CellViewsMade, 3, 4);
    }

    [Fact]
    public void Decoration_FollowsTheDistanceFromTheCentre()
    {
        StartAt(0);
        carousel.DecorateActiveCells();
        var byX = carousel.ActiveCells.Values.Cast<HNZAvatarSelectorCell>().ToDictionary(c => ((RectTransform)c.transform).anchoredPosition.X);
        Assert.Equal(1f, byX[0f].canvasGroup!.alpha, 4);
        Assert.Equal(1f, byX[0f].cellBgImage!.transform.LocalScale.X, 4);
        Assert.Equal(1f / 3f, byX[200f].canvasGroup!.alpha, 4);

        carousel.ScrollPosition += Cell / 2f; // cells now sit at −300, −100, 100, 300: the outer two on the edges
        carousel.DecorateActiveCells();
        foreach (var cell in carousel.ActiveCells.Values.Cast<HNZAvatarSelectorCell>())
        {
            float x = MathF.Abs(((RectTransform)cell.transform).anchoredPosition.X);
            if (x >= View / 2f) { Assert.Equal(0f, cell.canvasGroup!.alpha, 4); Assert.Equal(0f, cell.cellBgImage!.transform.LocalScale.X, 4); }
            else Assert.Equal(1f - x / (View / 2f), cell.canvasGroup!.alpha, 4);
        }
    }

    [Fact]
    public void Done_SnapsAtOnce_AndReportsTheCentredAvatar_OrNothingWithoutOne()
    {
        StartAt(1);
        carousel.BeginDrag();
        carousel.DragTo(carousel.ScrollPosition + 130f); // most of the way to avatar 2, still held
        carousel.EndDrag();
        set.OnDoneButtonPressed();
        Assert.False(carousel.IsTweening);
        Assert.Equal(0f, Mod(carousel.ScrollPosition + View / 2f, Cell) - Cell / 2f, 2);
        Assert.Equal(new[] { 102 }, reported);
        Assert.Equal(HNZScrollerTweenType.EaseOutQuad, carousel.snapTweenType);

        var (empty, _) = BuildSet(new List<HNZAvatarDefinition>());
        var none = new List<int>();
        empty.onDoneButtonPressed = none.Add;
        empty.OnDoneButtonPressed();
        Assert.Empty(none);
    }

    [Fact]
    public void TheController_StartsEverySetAtTheStartingAvatar_AndKeepsThemTogether()
    {
        var root = UIObjects.CreateRect("Controller");
        var controller = root.gameObject.AddComponent<HNZAvatarSelectorController>();
        var (second, secondCarousel) = BuildSet(null);
        controller.instancedLayouts.Add(set);
        controller.instancedLayouts.Add(second);
        controller.LoadWithAvatarDefinitions(avatars);

        controller.ViewWillBeShown();
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains(HNZAvatarSelectorController.ShownBeforeDataError));
        Assert.Equal(0, set.lastKnownDataIndex);

        controller.SetData(3);
        controller.ViewWillBeShown();
        Assert.Equal(3, set.lastKnownDataIndex);
        Assert.Equal(3, second.GetCurrDataIndexFromCarousel());

        set.OnCarouselTappedAt(0.9f); // one layout moves: the other follows to the same avatar
        Assert.Equal(4, second.lastKnownDataIndex);
        Assert.True(controller.HandleBackButtonPressed());
        Assert.True(root.gameObject); // back only reports
        _ = secondCarousel;
    }

    private static float Mod(float a, float n) => ((a % n) + n) % n;
}
