/*
 * Checks how touches on a headless 540 by 960 screen reach box colliders in the world. Each test
 * builds a camera with a raycaster, an event system and boxes whose triggers write what they
 * receive into a list, then drives the host by taps or by touches with a step after each. The
 * lists are compared with the expected events, so their order and screen positions count as well
 * as their presence.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>Pointer events on world colliders through a camera's raycaster, received by an event trigger.</summary>
public sealed class WorldPointerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's world.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>A camera showing 10 units of height (96 pixels a unit), centred on the origin, with a raycaster.</summary>
    private static Camera MakeWorldCamera()
    {
        var go = new GameObject("world camera");
        var cam = go.AddComponent<Camera>();
        // Half the visible height: 2 × 5 units over 960 pixels gives the 96 pixels a unit that the
        // tap positions rely on.
        cam.orthographicSize = 5f;
        go.transform.Position = new Vector3(0, 0, -10);
        go.AddComponent<Physics2DRaycaster>();
        return cam;
    }

    /// <summary>
    /// The returned list is live: the trigger's listeners keep adding to it, so a test reads it
    /// after its touches and clears it between phases.
    /// </summary>
    private static (EventTrigger trigger, List<string> events) MakeBox(string name, Vector2 at, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.Square();
        sr.sortingOrder = order;
        var trigger = go.AddComponent<EventTrigger>();
        var events = new List<string>();
        // Only the kinds named here are recorded; positions are rounded to whole pixels.
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick,
                     EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerExit })
            trigger.AddListener(type, e => events.Add($"{type}@{e.position.X:0},{e.position.Y:0}"));
        return (trigger, events);
    }

    [Fact]
    public void ACollider_GetsPressReleaseClickAndDrags_WithThePointersScreenPosition_AndItsCamera()
    {
        var cam = MakeWorldCamera();
        UIObjects.EnsureEventSystem().pixelDragThreshold = 10;
        var (trigger, events) = MakeBox("box", Vector2.Zero);
        Camera? pressCamera = null;
        trigger.AddListener(EventTriggerType.PointerDown, e => pressCamera = e.pressEventCamera);
        host.Step();

        host.Tap(new Vector2(270, 480));
        Assert.Equal(new[] { "PointerDown@270,480", "PointerUp@270,480", "PointerClick@270,480", "PointerExit@270,480" }, events);
        Assert.Same(cam, pressCamera);

        events.Clear();
        host.TouchDown(new Vector2(270, 480)); host.Step();
        // The 20 pixel move passes the threshold of 10 and starts a drag, yet stays within the
        // box's half size of 48 pixels, so the release still gives a click.
        host.TouchMove(new Vector2(270, 500)); host.Step();
        host.TouchUp(new Vector2(270, 500)); host.Step();
        Assert.Equal(new[] { "PointerDown@270,480", "BeginDrag@270,500", "Drag@270,500", "PointerUp@270,500", "PointerClick@270,500", "EndDrag@270,500", "PointerExit@270,500" }, events);

        // Beside the box (one unit is 96 pixels): nothing.
        events.Clear();
        host.Tap(new Vector2(270 + 60, 480));
        Assert.Empty(events);
    }

    [Fact]
    public void TheUiIsInFront_TheTopmostColliderTakesThePointer_AndOutsideTheViewportNothingIs()
    {
        var cam = MakeWorldCamera();
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(540, 960));
        UIObjects.EnsureEventSystem();
        var (_, under) = MakeBox("under", new Vector2(-1, 0), order: 0);
        var (_, over) = MakeBox("over", new Vector2(-0.6f, 0), order: 3);
        var (_, covered) = MakeBox("covered", new Vector2(1.5f, 0));
        // A UI panel over the right-hand box.
        var panel = UIObjects.CreateRect("panel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(144, 0), new Vector2(100, 100));
        panel.gameObject.AddComponent<Image>();
        host.Step();

        // x = 193 lies in both boxes: "under" spans 126 to 222, "over" about 164 to 260.
        host.Tap(new Vector2(270 - 77, 480)); // inside both boxes on the left: the one drawn in front
        Assert.Contains(over, e => e.StartsWith("PointerClick"));
        Assert.Empty(under);
        host.Tap(new Vector2(270 + 144, 480));
        Assert.Empty(covered);

        // A viewport on the upper half only: the boxes at the centre line are out of it.
        cam.rect = new Rect(0, 0.5f, 1, 0.5f);
        // The first tap's events are still in the list and would fail the check below.
        over.Clear();
        // y = 470 is within the boxes' earlier span of 432 to 528 but below the viewport's edge at
        // 480.
        host.Tap(new Vector2(270 - 77, 470));
        Assert.Empty(over);
    }
}
