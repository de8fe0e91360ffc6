/*
 * Exercises the scroller that fills the map from a small set of recycled elements: index
 * arithmetic, placing, dragging, coasting, auto-scrolling, the level marker and node clicks. Tests
 * first place the scroller at an element with SetScrollerAtElementIndex, then move it through
 * DoUpdate or UpdateElementPositions and read positions from spawnedElements. The view spans -6 to
 * 6 world units over 960 pixels, so 80 pixels are one unit. With the templates of three nodes,
 * elements are 4.5 units high, which the expected positions rely on.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;

namespace Vantorel.Tests.SagaMap;

/// <summary>The procedural vertical scroller over elements of a few nodes and the map's camera.</summary>
public sealed class SagaMapScrollerTests : IDisposable
{
    private readonly SagaMapFixture map = new();
    public void Dispose() => map.Dispose();

    /// <summary>
    /// Unless a test says otherwise, the map has 100 levels and keeps 5 elements spawned.
    /// </summary>
    private HNZSagaMapProceduralVerticalScroller Scroller(int[] templateCounts, int levels = 100, int spawn = 5)
        => map.Scroller(templateCounts, levels, spawn);

    [Fact]
    public void TheElementOfANode_AgreesWithCountingTheElements_ForTemplatesOfDifferentCounts()
    {
        foreach (var counts in new[] { new[] { 3 }, new[] { 3, 2, 4 }, new[] { 1, 5 } })
        {
            var scroller = Scroller(counts);
            int element = 0;
            // Walks the nodes upwards and moves to the next element once its first node is
            // reached, giving a plain count to compare the computed index with.
            for (int node = 0; node <= 500; node++)
            {
                while (scroller.FirstNodeIndexOfElement(element + 1) <= node) element++;
                Assert.Equal(element, scroller.GetElementIndexBasedOnNodeIndex(node));
            }
            // S(e) is the sum of the counts of the elements below e.
            int sum = 3;
            // Element 0 is the start element and holds 3 nodes whatever the templates are; from
            // element 1 on the template counts repeat. For counts 3, 2, 4 the first nodes of
            // elements 1 to 4 are 3, 6, 8 and 12.
            for (int e = 1; e < 20; e++)
            {
                Assert.Equal(sum, scroller.FirstNodeIndexOfElement(e));
                sum += counts[(e - 1) % counts.Length];
            }
        }
    }

    [Fact]
    public void Placing_AtTheFirstAMiddleAndTheLastElement_PutsTheirCentresAtTheAnchors()
    {
        var scroller = Scroller(new[] { 3 }, levels: 30);
        map.Controller.currentLevel = 3; // r = 1, T = 8
        var (r, T) = HNZSagaMapProceduralVerticalScroller.CurrentLevelPlacement(3, portrait: true);
        Assert.Equal((1, 8f), (r, T));
        Assert.Equal((0, 4f), HNZSagaMapProceduralVerticalScroller.CurrentLevelPlacement(1, true));
        Assert.Equal((2, 4f), HNZSagaMapProceduralVerticalScroller.CurrentLevelPlacement(4, false));

        // Single also fails the test if an index is missing or spawned twice.
        float Centre(int index) => scroller.spawnedElements.Single(e => e.currentIndex == index).transform.LocalPosition.Y;
        scroller.SetScrollerAtElementIndex(0, 0);
        // At the start the placement depends on the current level: -6 + 2.25 - 1.5 * 2 = -6.75,
        // and element 1 sits one height above at -2.25.
        Assert.Equal(-6f + 2.25f - 1.5f * (r + 1), Centre(0), 4);
        Assert.Equal(Centre(0) + 4.5f, Centre(1), 4);
        scroller.SetScrollerAtElementIndex(4, 0);
        // A middle element is placed near the centre of the view, here at -1.5, instead of against
        // an edge.
        Assert.Equal(-1.5f * r, Centre(4), 4);
        int last = scroller.endingElementIndex;
        Assert.Equal(10, last); // 30 levels: the start element's 3 and 9 elements of 3, the 30th node index in element 10
        scroller.SetScrollerAtElementIndex(last, 0);
        // The last element is measured from the top edge: 6 - 2.25 - 8 = -4.25.
        Assert.Equal(6f - 2.25f - T, Centre(last), 4);
        // At the end the five spawned elements are 6 to 10, so none is made beyond the last index.
        Assert.Equal(Enumerable.Range(last - 4, 5), scroller.spawnedElements.Select(e => e.currentIndex));
    }

    [Fact]
    public void PlacingAtElement3_SpawnsIt_ThenUpwards_ThenDownwards()
    {
        var scroller = Scroller(new[] { 3 }, levels: 1000);
        var order = new List<int>();
        // Element 3 is far from the end of 1000 levels, so the end of the map does not influence
        // the order.
        scroller.SetScrollerAtElementIndex(3, 0);
        // The elements were named in the order they were placed; their sibling order under the container tells it.
        order.AddRange(scroller.scrollElementsContainer is { } c ? c.Children.Select(t => t.GetComponent<HNZVerticalScrollerElement>()).Where(e => e is not null && e.gameObject.ActiveSelf).Select(e => e!.currentIndex)
            : scroller.transform.Children.Select(t => t.GetComponent<HNZVerticalScrollerElement>()).Where(e => e is not null && e.gameObject.ActiveSelf).Select(e => e!.currentIndex));
        Assert.Equal(new[] { 3, 4, 2, 1, 0 }, order);
        // The list is sorted by index even though the elements were placed in another order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scroller.spawnedElements.Select(e => e.currentIndex));
        Assert.Equal(3, scroller.currentElementIndex);
    }

    [Fact]
    public void ADragUpAtTheBottom_StopsExactlyAtTheMargin_AndCoastingDecaysToZero()
    {
        var scroller = Scroller(new[] { 3 });
        scroller.SetScrollerAtElementIndex(0, 0);
        var first = scroller.spawnedElements[0];
        // Placed, element 0's bottom is 1.5 below the margin (the view's bottom, -6); raise it to 0.4 below, then drag
        // the map up by a whole unit: it stops exactly at the margin.
        Assert.Equal(-7.5f, first.transform.LocalPosition.Y - first.heightFromCenterToBot, 4);
        scroller.UpdateElementPositions(1.1f, false);
        scroller.receivingInput = true;
        scroller.currentInputStartPosition = new Vector2(270, 300);
        // 380 - 300 = 80 pixels, which is one unit in this view.
        scroller.currentInputPosition = new Vector2(270, 380); // one world unit up
        scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
        Assert.Equal(-6f, first.transform.LocalPosition.Y - first.heightFromCenterToBot, 4);
        // Of the whole unit asked for, the offset keeps the 0.4 that was really moved, so no
        // excess is left to push the map past the margin.
        Assert.Equal(0.4f, scroller.dragOffset, 4);

        // A fling down in the middle of a long map coasts to a stop.
        scroller.SetScrollerAtElementIndex(5, 0);
        // Ends the touch from the drag above; coasting needs the input to be released.
        scroller.StopScrollerInput();
        scroller.dragOffset = -0.3f;
        scroller.currentScrollSpeed = -0.3f;
        // The limit of 300 steps is 6 seconds, so a scroll that fails to settle ends in a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 300 && scroller.dragOffset != 0; i++)
        {
            map.Frame(0.02f);
            scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
        }
        Assert.Equal((0f, 0f), (scroller.currentScrollSpeed, scroller.dragOffset));
    }

    [Fact]
    public void AnAutoScroll_ToTheCurrentElementCallsBackAtOnce_AndATouchCancelsItWithoutTheCallBack()
    {
        var scroller = Scroller(new[] { 3 });
        scroller.SetScrollerAtElementIndex(2, 0);
        int done = 0;
        // Element 2 holds nodes 6 to 8, so node 7 lies in the element the scroller is already at
        // and there is no way to go.
        scroller.SetUpAutoScrollToNodeIndex(scroller.FirstNodeIndexOfElement(2) + 1, () => done++);
        Assert.Equal(1, done);
        scroller.SetUpAutoScrollToNodeIndex(scroller.FirstNodeIndexOfElement(6), () => done++);
        Assert.True(scroller.autoScrolling);
        // A touch takes over from the auto-scroll; the 50 updates that follow show that the
        // callback is dropped, not merely late.
        scroller.OnPointerDown(new Vector2(270, 480));
        Assert.False(scroller.autoScrolling);
        for (int i = 0; i < 50; i++) scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
        Assert.Equal(1, done);

        // Left alone, it glides towards the target (the map moves down) until its damped speed dies, and calls back once.
        scroller.StopScrollerInput();
        var element = scroller.spawnedElements.Single(e => e.currentIndex == 2);
        float before = element.transform.LocalPosition.Y;
        scroller.SetUpAutoScrollToNodeIndex(scroller.FirstNodeIndexOfElement(4), () => done++);
        // Stops as soon as the callback has run, or after 4 seconds.
        for (int i = 0; i < 200 && done == 1; i++) { map.Frame(0.02f); scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f)); }
        Assert.Equal(2, done);
        Assert.False(scroller.autoScrolling);
        Assert.True(element.transform.LocalPosition.Y < before - 0.1f);
    }

    [Fact]
    public void TheMarker_FollowsItsNodeThroughRecycling_AndComesBackWithIt()
    {
        var scroller = Scroller(new[] { 3 });
        var markerTemplate = new GameObject("Marker");
        markerTemplate.AddComponent<HNZSagaMapLevelMarker>();
        scroller.SetScrollerAtElementIndex(0, 0);
        scroller.ConfigureLevelMarker(2, null, markerTemplate);
        var marker = scroller.levelMarker!;
        Assert.True(marker.gameObject.ActiveInHierarchy);

        // Moves the map directly by a fixed offset per step, without input or damping.
        void Scroll(float offset, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                scroller.dragOffset = offset;
                scroller.UpdateElementPositions(offset, false);
            }
        }
        // Thirty units are more than six element heights, well beyond what five spawned elements
        // cover, so element 0 must be recycled for a higher index.
        Scroll(-1f, 30); // the map down: element 0 leaves at the bottom
        // With its node gone the marker is hidden but not destroyed; the same marker object is
        // checked again below.
        Assert.Null(scroller.GetMarkedNode());
        Assert.False(marker.gameObject.ActiveInHierarchy);
        Scroll(1f, 30); // and back
        var node = scroller.GetMarkedNode()!;
        Assert.True(marker.gameObject.ActiveInHierarchy);
        // The marker has to follow the position of the node it is bound to now, as recycling may
        // have put level 2 on another object.
        Assert.Equal(node.GetMarkerPosition().Position, marker.transform.Position);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(40f, false)]
    public void ADragPastTheThreshold_CancelsNodeClicks_AShorterOneLetsTheClickThrough(float drag, bool clicks)
    {
        var scroller = Scroller(new[] { 3 });
        // The two cases lie on either side of this distance: 10 pixels keep the click, 40 cancel
        // it.
        scroller.minDragDistanceToCancelButtons = 20f;
        var clicked = new List<int>();
        scroller.Configure(level => clicked.Add(level));
        scroller.UpdateScrollRectSize(0, 0);
        scroller.SetScrollerAtElementIndex(0, 0);
        map.Frame();
        var node = scroller.GetNodeForLevel(2)!;
        // The touch goes to the node's place on the screen, so the click passes through the real
        // input path.
        var screen = map.Camera.WorldToScreenPoint(node.button!.transform.Position);
        var at = new Vector2(screen.X, screen.Y);
        map.Host.TouchDown(at); map.Frame();
        map.Host.TouchMove(at + new Vector2(drag, 0)); map.Frame();
        // Going back to the start before release shows that the farthest drag counts, not the
        // distance at release; otherwise the 40 pixel case would click too.
        map.Host.TouchMove(at); map.Frame();
        map.Host.TouchUp(at); map.Frame();
        Assert.Equal(clicks ? new[] { 2 } : Array.Empty<int>(), clicked);
    }
}
