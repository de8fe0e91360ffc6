/*
 * Drives the interface manager through pushes and dismissals and checks the order of view
 * callbacks, the stack queries and the events. Views, the manager and some event handlers write to
 * one shared log, so a single list shows how their steps interleave. A view made with slides needs
 * frames to arrive or leave: the first frame only joins its tween, and each later one plays 0.05 s
 * of the 0.2 s slide. Tests clear the log after setup when only the later steps matter.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>The view stack: callback order, slides, the visibility rule, dismiss-all, resizes, the back key and the events.</summary>
public sealed class ViewStackTests : IDisposable
{
    private readonly ViewTestWorld world = new();
    private QRXUIManager UI => world.UI;

    // 540 × 960 → canvas 2048 × 3640.889; a 1200 × 900 view slides from 600 below the bottom edge.
    private static readonly float BottomY = -3640.8889f / 2f - 900f / 1.5f;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts from the moment of subscription, so call it before the first push. The returned
    /// function reads the live counters, and has to be called again after each step. Only the
    /// blocked event is also logged, which lets a test place it among the view callbacks.
    /// </summary>
    private void CountEvents(out Func<(int blocked, int unblocked, int dismissed)> counts)
    {
        int blocked = 0, unblocked = 0, dismissed = 0;
        UI.onViewBlocked.Subscribe(() => { blocked++; world.Log.Add("blocked"); });
        UI.onViewUnblocked.Subscribe(() => unblocked++);
        UI.OnViewDismissed.Subscribe(() => dismissed++);
        counts = () => (blocked, unblocked, dismissed);
    }

    [Fact]
    public void APushWithoutATweenRunsEveryStepBeforeShowViewReturns()
    {
        CountEvents(out _);
        var view = world.View("A");
        UI.ShowView(view, onViewTweenComplete: () => world.Log.Add("callback"));
        // The visibility check runs before the view hears that it was shown, and the blocked event
        // comes after the caller's callback.
        Assert.Equal(new[] { "A: will be shown", "visibility", "A: was shown", "callback", "blocked" }, world.Log);
        Assert.True(view.gameObject.ActiveSelf);
        Assert.True(UI.IsViewDisplayed(view));
        Assert.False(UI.IsViewAnimating());
    }

    [Fact]
    public void APushWithASlideJoinsTheStackAtOnceAndIsShownWhenTheSlideEnds()
    {
        var view = world.View("A", slides: true);
        UI.ShowView(view, onViewTweenComplete: () => world.Log.Add("callback"));
        Assert.Equal(new[] { "A: will be shown" }, world.Log);
        Assert.Same(view, UI.GetTopDisplayedView());
        Assert.True(UI.IsViewAnimating());
        Assert.Equal(BottomY, view.transform.LocalPosition.Y, 2);

        world.Frames(4); // joins, then 0.15 s of the 0.2 s slide
        Assert.DoesNotContain("A: was shown", world.Log);
        world.Frames(2);
        // The visibility check waits for the end of the slide, so views below are not hidden
        // early. No blocked entry appears because this test does not subscribe to the event.
        Assert.Equal(new[] { "A: will be shown", "visibility", "A: was shown", "callback" }, world.Log);
        Assert.Equal(Vector3.Zero, view.transform.LocalPosition);
        Assert.False(UI.IsViewAnimating());
    }

    [Fact]
    public void ADismissalDuringTheShowSlideCompletesTheShowAndSlidesOutFromTheReachedPose()
    {
        var view = world.View("A", slides: true);
        UI.ShowView(view);
        world.Frames(3); // joined, then 0.1 s: half way
        var reached = view.transform.LocalPosition;
        Assert.Equal(BottomY / 2f, reached.Y, 1);
        world.Log.Clear();

        Assert.True(UI.DismissView(view));
        // The interrupted show is finished first, with its own visibility check, so the view gets
        // its shown callback before the dismissal begins. The second check belongs to the
        // dismissal.
        Assert.Equal(new[] { "visibility", "A: was shown", "A: will be dismissed", "visibility" }, world.Log);
        Assert.Equal(reached, view.transform.LocalPosition);
        Assert.False(UI.IsViewDisplayed(view));
        // The overload without a view still counts one that is sliding out, while the overload
        // with a view does not.
        Assert.True(UI.IsViewDisplayed());

        world.Frame(); // the dismiss slide joins where the view stands
        Assert.Equal(reached.Y, view.transform.LocalPosition.Y, 2);
        world.Frame();
        Assert.True(view.transform.LocalPosition.Y < reached.Y);
        // With the frame before, this makes 0.25 s of play, enough to finish the 0.2 s slide; only
        // then is the object switched off.
        world.Frames(4);
        Assert.Equal(BottomY, view.transform.LocalPosition.Y, 2);
        Assert.False(view.gameObject.ActiveSelf);
        Assert.False(UI.IsViewDisplayed());
        Assert.Equal("A: was dismissed", world.Log[^1]);
    }

    [Fact]
    public void ACoveringViewHidesTheViewsBelowAndTheBarsOnlyOnceShown_AndShowsThemAgainWhenItsDismissalStarts()
    {
        var bar = world.Bar("Header");
        var below = world.View("Below");
        UI.ShowView(below);
        var cover = world.View("Cover", slides: true, covering: true);
        UI.ShowView(cover);
        // Joined plus 0.1 s: the cover is half way in, and what it will hide must still be visible
        // behind it.
        world.Frames(3);
        Assert.True(below.gameObject.ActiveSelf);
        Assert.True(bar.gameObject.ActiveSelf);

        world.Frames(3);
        Assert.Contains("Cover: was shown", world.Log);
        Assert.False(below.gameObject.ActiveSelf);
        Assert.False(bar.gameObject.ActiveSelf);
        Assert.True(cover.gameObject.ActiveSelf);

        // The visibility check at the start of a dismissal no longer lets the leaving cover hide
        // anything, so the views below are back before it uncovers them.
        UI.DismissView(cover);
        Assert.True(below.gameObject.ActiveSelf);
        Assert.True(bar.gameObject.ActiveSelf);
        Assert.True(cover.gameObject.ActiveSelf); // still sliding out
    }

    [Fact]
    public void AnEmptyStackShowsTheBarsAndDoesNotTakeTheBackKey()
    {
        var bar = world.Bar("Toolbar");
        // Switched off by hand so that the check has to turn it on again.
        bar.gameObject.SetActive(false);
        Assert.True(UI.CheckForUIVisibility());
        Assert.True(bar.gameObject.ActiveSelf);
        Assert.False(UI.OnAndroidBackButtonPressed());
    }

    [Fact]
    public void DismissAllPopsEveryViewOnceEvenTheOneSlidingOut()
    {
        CountEvents(out var counts);
        var a = world.View("A");
        var b = world.View("B");
        var c = world.View("C", slides: true);
        UI.ShowView(a);
        UI.ShowView(b);
        UI.ShowView(c, argAddTweenIfMissing: false);
        UI.DismissView(c);
        // Leaves C in the middle of its dismiss slide, so the stack holds two resting views and
        // one that is leaving.
        world.Frames(2);
        world.Log.Clear();

        UI.DismissAllViewsImmediately();

        Assert.Equal(3, counts().dismissed);
        Assert.Equal(new[] { "A: was dismissed", "B: was dismissed", "C: was dismissed" }, world.Log.Where(l => l.EndsWith("was dismissed")));
        Assert.False(UI.IsViewDisplayed());
        Assert.False(UI.IsViewAnimating());
        // Cutting the slide short still puts the view at its final pose.
        Assert.Equal(BottomY, c.transform.LocalPosition.Y, 2);
        Assert.Equal(2, counts().unblocked); // after B (only C, leaving, remained) and after C
        // Time enough for the cut slide to have ended by itself; it must not report C as dismissed
        // a second time.
        world.Frames(10);
        Assert.Equal(3, counts().dismissed);
    }

    [Fact]
    public void AResizeEndsTheShowSlideAndEveryDismissSlideWithTheirCompletions()
    {
        var leaving1 = world.View("Out1", slides: true);
        var leaving2 = world.View("Out2", slides: true);
        UI.ShowView(leaving1, argAddTweenIfMissing: false);
        UI.ShowView(leaving2, argAddTweenIfMissing: false);
        UI.DismissView(leaving1);
        UI.DismissView(leaving2);
        var arriving = world.View("In", slides: true);
        UI.ShowView(arriving);
        world.Frames(2);
        Assert.True(UI.IsViewAnimating());
        int layoutChanges = 0;
        UI.onLayoutChanged.Subscribe(_ => layoutChanges++);

        world.Host.Resize(600, 960);
        // This frame brings the slides to only 0.1 s of 0.2, so the completions checked below come
        // from the resize and not from elapsed time.
        world.Frame();

        Assert.Contains("In: was shown", world.Log);
        Assert.Contains("Out1: was dismissed", world.Log);
        Assert.Contains("Out2: was dismissed", world.Log);
        Assert.False(UI.IsViewAnimating());
        Assert.Equal(new[] { arriving }, UI.GetDisplayedViews());
        Assert.Equal(Vector3.Zero, arriving.transform.LocalPosition);
        Assert.Equal(2, layoutChanges); // at the resize, and again by the deferred step
        world.Frame();
        Assert.Equal(2, layoutChanges);
    }

    /// <summary>
    /// The queries fall into two groups that must not be mixed up. WillAnyViewBeShowing,
    /// GetTopDisplayedView and GetShowingUI skip views that are leaving; GetTopmostUI,
    /// IsViewDisplayed without a view and IsViewTypeDisplayed count them until their slides end.
    /// </summary>
    [Fact]
    public void TwoViewsLeavingAreStillOnTheStackButNotShowing()
    {
        var a = world.View("A", slides: true);
        var b = world.View("B", slides: true);
        UI.ShowView(a, argAddTweenIfMissing: false);
        UI.ShowView(b, argAddTweenIfMissing: false);
        UI.DismissView(a);
        UI.DismissView(b);
        Assert.False(UI.WillAnyViewBeShowing());
        Assert.Null(UI.GetTopDisplayedView());
        Assert.Same(b, UI.GetTopmostUI());
        Assert.True(UI.IsViewDisplayed());
        Assert.True(UI.IsViewTypeDisplayed(typeof(TestView)));
        Assert.Null(UI.GetShowingUI<TestView>());
    }

    [Fact]
    public void OnlyTheTopViewMayBeDismissedWhenTheOrderCounts()
    {
        var a = world.View("A");
        var b = world.View("B");
        UI.ShowView(a);
        UI.ShowView(b);
        // B lies above A, so the request is refused and A stays as it was. With the order
        // respected, only B can go.
        Assert.False(UI.DismissView(a, argIgnoreViewState: false));
        Assert.True(UI.IsViewDisplayed(a));
        Assert.False(UI.DismissView(world.View("NotPushed")));
        Assert.True(UI.DismissView(b, argIgnoreViewState: false));
        // B has no slide and left the stack within the first call, so a second dismissal finds
        // nothing and returns false.
        Assert.False(UI.DismissView(b));
    }

    /// <summary>
    /// The events mark the change between an empty and a filled stack, not each push or dismissal.
    /// The second view and the repeated push add nothing to blocked, and unblocked waits until A,
    /// the last one, has gone.
    /// </summary>
    [Fact]
    public void BlockedOnTheFirstPush_UnblockedWhenTheLastViewLeaves()
    {
        CountEvents(out var counts);
        var a = world.View("A");
        var b = world.View("B");
        UI.ShowView(a);
        UI.ShowView(b);
        UI.ShowView(a); // already on the stack: ignored
        Assert.Equal((1, 0, 0), counts());
        UI.DismissView(b);
        Assert.Equal((1, 0, 1), counts());
        UI.DismissView(a);
        Assert.Equal((1, 1, 2), counts());
    }

    [Fact]
    public void TheBackKeyGoesToTheTopViewUnlessAViewAnimates()
    {
        var a = world.View("A");
        var b = world.View("B", slides: true);
        UI.ShowView(a);
        UI.ShowView(b);
        // While B slides in, the key is refused without asking any view; the log shows that B was
        // not called.
        Assert.False(UI.OnAndroidBackButtonPressed());
        Assert.DoesNotContain("B: back", world.Log);
        world.Frames(6);
        Assert.True(UI.OnAndroidBackButtonPressed());
        Assert.Contains("B: back", world.Log);
        // Once nothing moves, the result is whatever the top view's handler returns.
        b.backConsumes = false;
        Assert.False(UI.OnAndroidBackButtonPressed());
    }

    [Fact]
    public void EveryViewOnTheStackIsUpdatedEachFrame()
    {
        var a = world.View("A");
        var b = world.View("B");
        UI.ShowView(a);
        UI.ShowView(b);
        world.Frames(3);
        // Exactly one update per frame, for the view underneath as well as the top one.
        Assert.Equal(3, a.updates);
        Assert.Equal(3, b.updates);
    }

    [Fact]
    public void DismissingImmediatelyEndsARunningDismissSlide()
    {
        var a = world.View("A", slides: true);
        UI.ShowView(a, argAddTweenIfMissing: false);
        UI.DismissView(a);
        world.Frames(2);
        UI.DismissViewImmediately(a);
        Assert.False(UI.IsViewDisplayed());
        Assert.Equal(BottomY, a.transform.LocalPosition.Y, 2);
        // The slide's own completion and the immediate dismissal must not both report it, so the
        // entry appears once.
        Assert.Single(world.Log, l => l == "A: was dismissed");
    }

    [Fact]
    public void CanvasPositionsTakeEachAxisFromItsAnchor()
    {
        Assert.Equal(Vector2.Zero, UI.GetCanvasPosition(QRXAnchor.Center));
        // The offset pushes outwards from the chosen edges: 10 further left of -1024 gives -1034,
        // and 20 below -1820.44 gives -1840.44. An axis without an anchor stays at 0, as the last
        // check shows for Right.
        var p = UI.GetCanvasPosition(QRXAnchor.Bottom | QRXAnchor.Left, new Vector2(10, 20));
        Assert.Equal(-1024f - 10f, p.X, 3);
        Assert.Equal(-3640.8889f / 2f - 20f, p.Y, 2);
        Assert.Equal(new Vector2(1024f, 0f), UI.GetCanvasPosition(QRXAnchor.Right));
    }
}
