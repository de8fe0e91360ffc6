/*
 * Checks two duties of the map screen controller: hiding and restoring the game cameras, and
 * running the badge-earned animation on its layouts. The camera test builds its own cameras and
 * compares mask and clear flags after each switch. The badge test needs the fixture's scroller and
 * current level set up first, then holds the layouts' completion callbacks in a list so it can
 * finish them in an order of its choosing.
 */
using Vantorel.Engine;
using Vantorel.SagaMap;

namespace Vantorel.Tests.SagaMap;

/// <summary>The map screen's hold on the game cameras and its badge-earned animation.</summary>
public sealed class SagaMapScreenTests : IDisposable
{
    private readonly SagaMapFixture map = new();
    public void Dispose() => map.Dispose();

    /// <summary>
    /// Starts no animation; it stores the callback so the test decides when the layout finishes.
    /// Both layouts share one list, so the index is the order of the calls.
    /// </summary>
    private sealed class Layout(List<Action<bool>> finishes) : ISagaMapBadgeEarnedLayout
    {
        public void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted) => finishes.Add(onSequenceCompleted);
    }

    [Fact]
    public void HidingAndShowing_RestoresTheGameCamerasMasksAndClearFlagsExactly()
    {
        var screen = new GameObject("Screen").AddComponent<HNZSagaMapScreenController>();
        var a = new GameObject("Game").AddComponent<Camera>();
        // The two cameras differ in mask and clear flags, so restoring one with the other's
        // settings would show.
        a.cullingMask = 0b1011;
        a.clearFlags = CameraClearFlags.SolidColor;
        var b = new GameObject("Effects").AddComponent<Camera>();
        b.cullingMask = -1;
        b.clearFlags = CameraClearFlags.Depth;
        var cams = new[] { a, b };

        screen.SetCamerasVisibility(cams, true); // nothing recorded yet: nothing changes
        Assert.Null(screen.RecordedCameraSettings);
        // The second round shows that a restore leaves the screen able to record and hide again.
        for (int round = 0; round < 2; round++)
        {
            screen.SetCamerasVisibility(cams, false);
            // Hidden means a mask of 0, which draws no layer, and Depth as the clear flag, which
            // leaves the colours already drawn.
            Assert.Equal(new[] { (0, CameraClearFlags.Depth), (0, CameraClearFlags.Depth) }, cams.Select(c => (c.cullingMask, c.clearFlags)));
            screen.SetCamerasVisibility(cams, true);
            Assert.Equal(new[] { (0b1011, CameraClearFlags.SolidColor), (-1, CameraClearFlags.Depth) }, cams.Select(c => (c.cullingMask, c.clearFlags)));
        }
        new GameObject("Bare").AddComponent<HNZSagaMapScreenController>().SetCamerasVisibility(Array.Empty<Camera>(), false); // no cameras: nothing to do
    }

    [Fact]
    public void TheBadgeAnimation_IsDeliveredOnceWithTwoLayouts_AndAWonLevel1GetsFalse()
    {
        var scroller = map.Scroller(new[] { 3 });
        map.Controller.scroller = scroller;
        map.Controller.currentLevel = 4;
        // Level 3 is the badge level here, and the current level 4 lies past it.
        scroller.SetUpBadgeCheckPointLocation(100, new List<int> { 3 });
        scroller.SetScrollerAtElementIndex(0, 0);
        scroller.UpdateElementPositions(0, false);
        var screen = new GameObject("Screen").AddComponent<HNZSagaMapScreenController>();
        var finishes = new List<Action<bool>>();
        screen.layouts.Add(new Layout(finishes));
        screen.layouts.Add(new Layout(finishes));
        var results = new List<bool>();

        screen.AttemptShowBadgeEarnedAnimation(3, 1, results.Add);
        Assert.Equal(2, finishes.Count);
        // The layouts finish in reverse order and both report true, yet the caller gets a single
        // result.
        finishes[1](true);
        finishes[0](true);
        Assert.Equal(new[] { true }, results);

        // Without a badge at the level the callback gets false at once, with no layout to finish.
        screen.AttemptShowBadgeEarnedAnimation(2, 1, results.Add); // not a badge level
        map.Controller.currentLevel = 1;
        screen.AttemptShowBadgeEarnedAnimation(1, 1, results.Add);
        Assert.Equal(new[] { true, false, false }, results);
    }
}
