/*
 * Builds the small world in which saga map tests run: managers, camera, event system, controller,
 * and templates for buttons, nodes, scroller elements and the blocker. The constructor prepares
 * what is common; a test then calls Scroller or BlockerTemplate for the parts it needs and Frame
 * to let time pass. Templates hang under one inactive root and are reached through Definitions or
 * the scroller, which clone from them. Everything lives in World, so disposing the fixture
 * disposes that.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>
/// A world with the map's controller, tweens and a camera showing 12 units of height (80 pixels a unit on 540 × 960),
/// and element templates of a chosen number of nodes (1.5 units apart) built under an inactive root.
/// </summary>
public sealed class SagaMapFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, before the constructor's body, so the world is
    /// ready when the templates' root object is created below. Keep this field first.
    /// </summary>
    public readonly TestWorld World = TestWorld.Create().WithManager<QRXTweenManager>().WithManager<QRXTimerManager>().Build();
    public readonly HNZSagaMapWorldSpaceController Controller;
    public readonly HNZSagaMapDefinitions Definitions = new();
    public readonly Camera Camera;
    private readonly GameObject templates = new("Templates");

    public SagaMapFixture()
    {
        // With the root inactive, everything placed under it later is inactive in the hierarchy
        // too, so templates don't act as live map pieces.
        templates.SetActive(false);
        Controller = new GameObject("Controller").AddComponent<HNZSagaMapWorldSpaceController>();
        Controller.mapTheme = new SagaMapNodeColors();
        // A default of 100 levels without badges, for tests that never configure the controller
        // themselves.
        Controller.configData = new HNZSagaMapConfigData(100, new List<int>(), Definitions);
        var cam = new GameObject("MapCamera");
        Camera = cam.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 6 shows 12 units.
        Camera.orthographicSize = 6f;
        cam.transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Physics2DRaycaster>();
        // At 80 pixels a unit, 5 pixels are 0.0625 units; pointer moves smaller than that still
        // count as a click and not a drag.
        UIObjects.EnsureEventSystem().pixelDragThreshold = 5;
        Definitions.nodeButton = ButtonTemplate<HNZSagaMapLevelNodeButton>("NodeButton");
        Definitions.nodeButtonBadge = ButtonTemplate<HNZSagaMapLevelNodeButtonBadged>("NodeButtonBadge");
        Definitions.nodeButtonDecoration = ButtonTemplate<HNZSagaMapLevelNodeButtonDecoration>("NodeButtonDecoration");
    }

    public HeadlessHost Host => World.Host;

    /// <summary>A frame of the engine, then the tween and timer managers as the application manager drives them.</summary>
    public void Frame(float seconds = 0.02f)
    {
        // The engine steps first, then timers, then tweens, all with the same length of time.
        // Scroller and controller are not updated here, so a test that needs them calls their
        // DoUpdate itself.
        Host.Step(seconds);
        var vals = new QRXTimeVals(seconds, seconds);
        World.Manager<QRXTimerManager>().DoUpdate(vals);
        World.Manager<QRXTweenManager>().DoUpdate(vals);
    }

    /// <summary>
    /// Makes one button template for any of the node button types, with the sprites, number text
    /// and anchor points their shared base refers to. The child objects sit at the button's own
    /// position, so marker and lock positions coincide with its centre.
    /// </summary>
    public GameObject ButtonTemplate<T>(string name) where T : HNZSagaMapLevelNodeButton, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(templates.transform, false);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var b = go.AddComponent<T>();
        b.selectedNodeScale = 1.3f;
        b.levelNumberText = Child<WorldText>(go, "Number");
        b.markerPosition = Spot(go, "MarkerPosition");
        b.lockParent = Spot(go, "Lock");
        b.ringSprite = Child<SpriteRenderer>(go, "Ring");
        b.centerSprite = Child<SpriteRenderer>(go, "Centre");
        b.achievedMarker = Child<SpriteRenderer>(go, "Achieved");
        // The decorated button has two extra card transforms, which the common part above can't
        // fill in.
        if (b is HNZSagaMapLevelNodeButtonDecoration d)
        {
            d.cardFrontTransform = Spot(go, "CardFront");
            d.cardBackContainerTransform = Spot(go, "CardBack");
        }
        return go;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new() => Place(parent, name).AddComponent<T>();

    private static Transform Spot(GameObject parent, string name) => Place(parent, name).transform;

    private static GameObject Place(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local position, rotation and scale, so it lands on its
        // parent instead of holding its place in the world.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A node with a number text and the normal button made from the template.</summary>
    public HNZSagaMapLevelNode Node(Transform? parent = null)
    {
        var go = new GameObject("Node");
        if (parent is not null) go.transform.SetParent(parent, false);
        var node = go.AddComponent<HNZSagaMapLevelNode>();
        node.numberText = Child<WorldText>(go, "NodeNumber");
        // Clones the button instead of sharing the template, so a state change on one node doesn't
        // reach the others.
        node.button = EngineObject.Instantiate(Definitions.nodeButton!, go.transform).GetComponent<HNZSagaMapLevelNodeButton>();
        node.button!.gameObject.SetActive(true);
        return node;
    }

    /// <summary>An element template of <paramref name="nodes"/> nodes 1.5 apart, centred, with a segment leaving each node.</summary>
    public HNZSagaMapScrollerElement ElementTemplate(string name, int nodes)
    {
        var go = new GameObject(name);
        go.transform.SetParent(templates.transform, false);
        var e = go.AddComponent<HNZSagaMapScrollerElement>();
        e.amountOfItemsInElement = nodes;
        // For 3 nodes the element is 4.5 units long, reaching 2.25 up and down from its centre.
        // Length and half heights must agree with the node spacing, or neighbouring elements would
        // overlap or leave gaps.
        e.distanceToNextElement = 1.5f * nodes;
        e.heightFromCenterToBot = e.heightFromCenterToTop = 0.75f * nodes;
        var list = new List<HNZSagaMapLevelNode>();
        var segments = new List<HNZSagaMapPathSegment>();
        for (int i = 0; i < nodes; i++)
        {
            var node = Node(go.transform);
            // Centres the row: 3 nodes stand at -1.5, 0 and 1.5, so half a step stays free at both
            // ends and the spacing of 1.5 continues into the next element.
            node.transform.LocalPosition = new Vector3(0, -0.75f * nodes + 0.75f + 1.5f * i, -1);
            list.Add(node);
            var seg = new GameObject("Segment").AddComponent<HNZSagaMapPathSegment>();
            seg.transform.SetParent(go.transform, false);
            seg.lockedPathSprite = Child<LineRenderer>(seg.gameObject, "Locked");
            seg.unlockedPathSprite = Child<LineRenderer>(seg.gameObject, "Filled");
            // Nodes and segments are added in step, so the same index in both arrays means a node
            // and the path leaving it.
            segments.Add(seg);
        }
        e.levelNodes = list.ToArray();
        e.pathSegments = segments.ToArray();
        var spot = Spot(go, "DecorationSpot");
        spot.LocalPosition = new Vector3(2, 0, 0);
        e.decorationLocations = new[] { spot };
        return e;
    }

    /// <summary>A scroller of a start element and templates of the given node counts, its view the camera's (12 × 6.75 units).</summary>
    public HNZSagaMapProceduralVerticalScroller Scroller(int[] templateCounts, int levels = 100, int spawn = 5)
    {
        var go = new GameObject("Scroller");
        var scroller = go.AddComponent<HNZSagaMapProceduralVerticalScroller>();
        scroller.referenceCamera = Camera;
        // The start element has 3 nodes whatever templateCounts says; the counts shape only the
        // elements that follow it.
        scroller.startingScrollElement = ElementTemplate("Start", 3);
        scroller.scrollElements = templateCounts.Select((c, i) => (HNZVerticalScrollerElement)ElementTemplate("Template" + i, c)).ToArray();
        scroller.numOfElementsToSpawn = spawn;
        scroller.eventTrigger = go.AddComponent<EventTrigger>();
        scroller.eventTriggerCollider = go.AddComponent<BoxCollider2D>();
        // Camera, templates and trigger are assigned before this call, which sets the scroller up
        // from them; view size and level count follow once it is configured.
        scroller.Configure(null);
        scroller.UpdateScrollRectSize(0, 0);
        scroller.SetUpBadgeCheckPointLocation(levels, new List<int>());
        return scroller;
    }

    /// <summary>The blocker's template in the definitions: a countdown text, a break of 0.2 s.</summary>
    public void BlockerTemplate()
    {
        var blocker = new GameObject("BlockerTemplate");
        blocker.transform.SetParent(templates.transform, false);
        var b = blocker.AddComponent<HNZSagaMapBlocker>();
        var timer = new GameObject("Timer");
        timer.transform.SetParent(blocker.transform, false);
        b.timerObjectContainer = timer;
        // The text sits on the container object itself, so switching the container off hides the
        // countdown as well.
        b.timerText = timer.AddComponent<WorldText>();
        b.blockerDisappearClipLength = 0.2f;
        Definitions.sagaMapBlockerPrefab = blocker;
    }

    public void Dispose() => World.Dispose();
}
