/*
 * Builds a playable saga map in code, without prefabs, and drives it frame by frame. Build creates
 * the host object with its timer and tween managers, then the world (camera, templates,
 * controller, scroller) and last the canvas with the progression strip and the dashed path.
 * BuildMapWorld can be used without the scene, but returns a world whose configData is still to be
 * set and whose controller is still to be configured, as BuildWorld does. Taps come back through
 * NodeClicked, which uses the filling flag to run one transition at a time. Update passes the
 * frame's time to the managers and the controller, so nothing here advances them without it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.SagaMap;

/// <summary>
/// The developer scene "SagaMap": a map of 60 levels on the procedural scroller (drag it, or turn the wheel), its
/// nodes, paths, marker and the blocker gate with its countdown to midnight; a tap on the current level's node plays
/// it as won (the path to the next level fills behind the trail's mask, the marker walks there, the node opens). Over
/// it the progression strip on its fallback values, and a dashed path that fills up and starts again.
/// </summary>
public sealed class SagaMapScene : MonoBehaviour
{
    public const string SceneName = "SagaMapParts";

    public static readonly Color MapGround = Color.FromBytes(30, 22, 78);
    public static readonly Color PathLocked = Color.FromBytes(92, 76, 180);
    public static readonly Color PathFilled = ThemeTokens.TitleText;

    /// <summary>
    /// The last level has no successor, so NodeClicked turns down a tap on it.
    /// </summary>
    private const int MapLevels = 60;
    /// <summary>
    /// Sideways distance of the outer nodes from the middle: the three slots of an element stand at
    /// -1.3, 0 and 1.3, or in the reverse order.
    /// </summary>
    private const float NodeX = 1.3f;
    [NonSerialized] private QRXTweenManager? tweens;
    [NonSerialized] private QRXTimerManager? timers;
    [NonSerialized] private HNZWeeklyEventsPathGenerator? dashes;
    [NonSerialized] private HNZSagaMapProceduralVerticalScroller? scroller;
    [NonSerialized] private HNZSagaMapWorldSpaceController? controller;
    /// <summary>
    /// True from an accepted tap until the transition's completion callback; NodeClicked refuses
    /// taps meanwhile.
    /// </summary>
    [NonSerialized] private bool filling;
    /// <summary>
    /// Runs from 0 to 1.25 and starts again; the part above 1 is the time the full path stays in
    /// view.
    /// </summary>
    [NonSerialized] private float dashFill;

    /// <summary>
    /// The factory's argument is not used; every opening of the scene builds a new set of objects.
    /// </summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    /// <summary>
    /// The managers are added before the world, so they exist by the time BuildWorld configures the
    /// controller. World and canvas are both complete when this returns.
    /// </summary>
    public static SagaMapScene Build()
    {
        var go = new GameObject("SagaMapScene");
        var scene = go.AddComponent<SagaMapScene>();
        scene.timers = go.AddComponent<QRXTimerManager>();
        scene.tweens = go.AddComponent<QRXTweenManager>();
        scene.BuildWorld();
        scene.BuildCanvas();
        return scene;
    }

    public HNZSagaMapProceduralVerticalScroller? Scroller => scroller;
    /// <summary>
    /// Reads 0 until BuildWorld has set the controller.
    /// </summary>
    public int CurrentLevel => controller?.currentLevel ?? 0;

    /// <summary>The map's world: its camera, the templates of its nodes, marker and blocker, the controller and the scroller.</summary>
    public sealed record MapWorld(HNZSagaMapWorldSpaceController controller, HNZSagaMapProceduralVerticalScroller scroller, Camera camera, HNZSagaMapDefinitions definitions);

    /// <summary>
    /// Builds the map's world in the game's style, not yet configured; on <paramref name="layer"/> (the camera draws
    /// that layer only) when given, so the map can share the world with a play field.
    /// </summary>
    public static MapWorld BuildMapWorld(int? layer = null)
    {
        var camObject = new GameObject("SagaMapCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = MapGround;
        camObject.transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<Physics2DRaycaster>();
        UIObjects.EnsureEventSystem();

        var templates = new GameObject("SagaMapTemplates");
        // The templates hang under a switched-off root, which keeps them out of the picture while
        // their own active flags stay on for the copies made from them.
        templates.SetActive(false);
        // Has to be filled before the ElementTemplate calls below, which copy
        // definitions.nodeButton into their nodes.
        var definitions = new HNZSagaMapDefinitions
        {
            nodeButton = NodeButtonTemplate(templates.transform),
            nodeMarkerPrefab = MarkerTemplate(templates.transform),
            sagaMapBlockerPrefab = BlockerTemplate(templates.transform),
            blockerLevelsDistance = 5,
            playfieldSpacingValues = new HNZPlayfieldSpacingValues { playfieldHorizontalSize = 0.5f },
        };
        var controller = new GameObject("SagaMapController").AddComponent<HNZSagaMapWorldSpaceController>();
        controller.mapTheme = new SagaMapNodeColors
        {
            mapPathColor = PathLocked, mapPathFilledColor = PathFilled, StartColor = ThemeTokens.PremiumFace,
            nodeBaseColor = ThemeTokens.PanelFace, nodeDarkColor = ThemeTokens.PanelInset, nodeOuterCircleColor = ThemeTokens.PremiumFace,
            nodeOutlineColor = PathLocked, nodeOutlineFilledColor = ThemeTokens.PrimaryFace,
        };

        var go = new GameObject("SagaMapScroller");
        var scroller = go.AddComponent<HNZSagaMapProceduralVerticalScroller>();
        var container = new GameObject("Elements");
        container.transform.SetParent(go.transform, false);
        scroller.scrollElementsContainer = container.transform;
        scroller.referenceCamera = cam;
        scroller.eventTrigger = go.AddComponent<EventTrigger>();
        scroller.eventTriggerCollider = go.AddComponent<BoxCollider2D>();
        // The start element winds to the right, so the list opens with the left one: the last
        // segment of either kind ends where the first node of the other kind stands. Two of the
        // same kind in a row would break the path by 2.6 units sideways (1.3 against -1.3).
        scroller.startingScrollElement = ElementTemplate(templates.transform, "ElementRight", true, definitions);
        scroller.scrollElements = new HNZVerticalScrollerElement[]
        {
            ElementTemplate(templates.transform, "ElementLeft", false, definitions),
            ElementTemplate(templates.transform, "ElementRight", true, definitions),
        };
        scroller.numOfElementsToSpawn = 6;
        scroller.scrollMaxSpeed = 1.5f;
        scroller.minDragDistanceToCancelButtons = 12f;
        // The same room above and below the map in every shape of window (a wide one's current node sat on its edge).
        scroller.offsetFromTopPhonePortrait = scroller.offsetFromTopPhoneLandscape = scroller.offsetFromTopTabletPortrait = scroller.offsetFromTopTabletLandscape = 260f;
        scroller.offsetFromBottomPhonePortrait = scroller.offsetFromBottomPhoneLandscape = scroller.offsetFromBottomTabletPortrait = scroller.offsetFromBottomTabletLandscape = 240f;
        // The listener holds this scroller and not the scene, so the wheel also works for a caller
        // that uses BuildMapWorld alone.
        scroller.eventTrigger.AddListener(EventTriggerType.Scroll, e => Wheel(scroller, e.scrollDelta.Y));
        controller.scroller = scroller;
        controller.sagaMapCamera = cam;
        // Done after the objects are put together, because the recursive call reaches the children
        // that exist by then. The mask has one bit set, the layer's own: layer 8 gives 256.
        // Without a layer the camera keeps its default mask.
        if (layer is { } l)
        {
            foreach (var root in new[] { camObject, templates, controller.gameObject, go }) root.SetLayerRecursively(l);
            cam.cullingMask = 1 << l;
        }
        return new MapWorld(controller, scroller, cam, definitions);
    }

    private void BuildWorld()
    {
        var world = BuildMapWorld();
        controller = world.controller;
        scroller = world.scroller;
        // The configuration is stored on the controller first and then handed to Configure from
        // there, together with NodeClicked as the handler for taps.
        controller.configData = new HNZSagaMapConfigData(MapLevels, new List<int>(), world.definitions);
        controller.Configure(4, controller.configData!, NodeClicked);
    }

    /// <summary>A turn of the wheel: the map coasts a step (away from the user: the map goes down, showing what is above).</summary>
    public void Wheel(float notches) { if (scroller is not null) Wheel(scroller, notches); }

    public static void Wheel(HNZSagaMapProceduralVerticalScroller scroller, float notches)
    {
        // A zero turn leaves at once; otherwise it would write a speed of 0 and stop a map that is
        // still coasting.
        if (notches == 0) return;
        // The sign is turned round so that a positive turn moves the map down: 2 notches give
        // -0.7. The value replaces the present speed and does not add to it.
        float speed = -notches * 0.35f;
        scroller.dragOffset = speed;
        scroller.currentScrollSpeed = speed;
    }

    /// <summary>The x of a level's node: the path winds from side to side, three levels a bend.</summary>
    private static float XOf(int slot, bool rightward) => (rightward ? -NodeX : NodeX) + slot * (rightward ? NodeX : -NodeX);

    /// <summary>
    /// Builds one bend of three levels, centred on the element's origin. Rightward the nodes stand
    /// at x -1.3, 0, 1.3, leftward at 1.3, 0, -1.3, both at y -1.5, 0, 1.5.
    /// </summary>
    private static HNZSagaMapScrollerElement ElementTemplate(Transform parent, string name, bool rightward, HNZSagaMapDefinitions definitions)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var element = go.AddComponent<HNZSagaMapScrollerElement>();
        element.amountOfItemsInElement = 3;
        // Spacing and height must agree with the node step of 1.5: three steps are 4.5, the same
        // as 2.25 + 2.25. The next element's first node then lies at 4.5 - 1.5 = 3, one step above
        // this one's last node at 1.5.
        element.distanceToNextElement = 3 * 1.5f;
        element.heightFromCenterToBot = element.heightFromCenterToTop = 2.25f;
        var nodes = new List<HNZSagaMapLevelNode>();
        var segments = new List<HNZSagaMapPathSegment>();
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(XOf(i, rightward), -1.5f + 1.5f * i, 0);
            // The third segment leaves the element: it aims at y = 3 and the first slot of the
            // opposite direction, which is where the following element puts its first node.
            var next = i < 2 ? new Vector3(XOf(i + 1, rightward), at.Y + 1.5f, 0) : new Vector3(XOf(0, !rightward), at.Y + 1.5f, 0);
            var nodeObject = new GameObject("Node");
            nodeObject.transform.SetParent(go.transform, false);
            // One unit nearer to the camera, which stands at z = -10, than the path at z = 0.
            nodeObject.transform.LocalPosition = at + new Vector3(0, 0, -1);
            var node = nodeObject.AddComponent<HNZSagaMapLevelNode>();
            // A copy of the shared button template, so definitions.nodeButton must not be null
            // here.
            node.button = Instantiate(definitions.nodeButton!, nodeObject.transform).GetComponent<HNZSagaMapLevelNodeButton>();
            node.button!.gameObject.SetActive(true);
            nodes.Add(node);
            // Added in step with the nodes: HNZSagaMapScrollerElement matches segment i to node i
            // by position alone.
            segments.Add(SegmentTemplate(go.transform, at, next, i));
        }
        element.levelNodes = nodes.ToArray();
        element.pathSegments = segments.ToArray();
        return element;
    }

    /// <summary>
    /// Makes the path piece from a to b, both in the element's space, in two forms from the same
    /// three points: child transforms for the spline, whose positions are read when a path is asked
    /// for, and fixed local points for the two drawn lines.
    /// </summary>
    private static HNZSagaMapPathSegment SegmentTemplate(Transform parent, Vector3 a, Vector3 b, int index)
    {
        var go = new GameObject("Segment");
        go.transform.SetParent(parent, false);
        var segment = go.AddComponent<HNZSagaMapPathSegment>();
        var spline = go.AddComponent<HNZSplinePath>();
        // Pushes the middle point aside, to the right for even indices and to the left for odd
        // ones, so the path curves. For the first rightward segment, (-1.3, -1.5) to (0, 0), the
        // middle (-0.65, -0.75) becomes (-0.4, -0.55).
        var bend = (a + b) / 2 + new Vector3(index % 2 == 0 ? 0.25f : -0.25f, 0.2f, 0);
        var local = new[] { a, bend, b };
        foreach (var p in local)
        {
            var t = new GameObject("SplinePoint").transform;
            t.SetParent(go.transform, false);
            t.LocalPosition = p;
            spline.points.Add(t);
        }
        segment.splinePath = spline;
        // With three points SplineThrough does not return null. Using the spline's own curvature
        // keeps the drawn lines on the curve that GetBezierSplinePath gives.
        var path = HNZSplinePath.SplineThrough(local, spline.curvature)!;
        segment.lockedPathSprite = Look(go, "Locked", path, 0.34f);
        segment.unlockedPathSprite = Look(go, "Filled", path, 0.34f);
        var trail = new GameObject("FillTrail");
        trail.transform.SetParent(go.transform, false);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        // Much wider than the path's 0.34, so that the mask covers its full width along the bends.
        trailRenderer.widthMultiplier = 0.9f;
        trailRenderer.actsAsMask = true;
        // Off in the template, so no trail is there before a fill begins.
        trail.SetActive(false);
        segment.trailRenderer = trailRenderer;
        return segment;
    }

    /// <summary>A look of a segment: a joined line along its curve, in the segment's own space.</summary>
    private static LineRenderer Look(GameObject parent, string name, QRXBezierPath path, float width)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var line = go.AddComponent<LineRenderer>();
        const int samples = 24;
        // One point more than there are steps, so both ends of the curve are included.
        line.positionCount = samples + 1;
        // The cast keeps the division from being done in integers, which would give 0 for all
        // points but the last; with it, point 12 of 24 lies at 0.5.
        for (int i = 0; i <= samples; i++) line.SetPosition(i, path.GetPointOnPath(i / (float)samples));
        line.startWidth = line.endWidth = width;
        // Local points let the line move with its element as the map scrolls; in world space it
        // would stay behind.
        line.useWorldSpace = false;
        line.joinedStrip = true;
        // Below the node discs, which start at order 2.
        line.sortingOrder = 1;
        return line;
    }

    private static SpriteRenderer Disc(Transform parent, string name, float size, Color color, int order, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = at ?? Vector3.Zero;
        // The size goes into the object's scale, so anything parented to a disc would be scaled as
        // well; the lock and marker parts are therefore siblings under a plain parent.
        go.transform.LocalScale = new Vector3(size, size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralTextures.Circle();
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Stacks a node from flat discs by sorting order: shadow 2, outline 3, ring 4, base 5, centre
    /// and achieved disc 6, lock 7 to 9, number 10. The discs shrink from 1 to 0.72 on the way up,
    /// so a rim of each lower one shows. A new part needs an order that fits between these.
    /// </summary>
    private static GameObject NodeButtonTemplate(Transform parent)
    {
        var go = new GameObject("SagaMapNodeButton");
        go.transform.SetParent(parent, false);
        // Half of the outline disc's scale of 1, so the touch area matches the node's look.
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var b = go.AddComponent<HNZSagaMapLevelNodeButton>();
        b.selectedNodeScale = 1.2f;
        b.shadowSprite = Disc(go.transform, "Shadow", 1f, ThemeTokens.PanelShadow, 2, new Vector3(0, -0.08f, 0));
        b.outlineSprite = Disc(go.transform, "Outline", 1f, PathLocked, 3);
        b.ringSprite = Disc(go.transform, "Ring", 0.9f, ThemeTokens.PremiumFace, 4);
        b.baseSprite = Disc(go.transform, "Base", 0.84f, ThemeTokens.PanelFace, 5);
        b.centerSprite = Disc(go.transform, "Centre", 0.72f, ThemeTokens.PanelInset, 6);
        b.achievedMarker = Disc(go.transform, "Achieved", 0.72f, ThemeTokens.PrimaryShadow, 6);
        var lockObject = new GameObject("Lock");
        lockObject.transform.SetParent(go.transform, false);
        b.lockParent = lockObject.transform;
        var shackle = Disc(lockObject.transform, "Shackle", 0.34f, ThemeTokens.BodyText, 7, new Vector3(0, 0.1f, 0));
        // A smaller disc in the locked path's colour, laid over the shackle to make it look like a
        // ring. It is not in lockSprites, so work on that array does not reach it.
        var hole = Disc(lockObject.transform, "ShackleHole", 0.2f, PathLocked, 8, new Vector3(0, 0.1f, 0));
        var body = new GameObject("LockBody").AddComponent<SpriteRenderer>();
        body.transform.SetParent(lockObject.transform, false);
        body.transform.LocalPosition = new Vector3(0, -0.08f, 0);
        body.sprite = ProceduralTextures.RoundedRect(64, 16);
        body.drawMode = SpriteDrawMode.Sliced;
        body.size = new Vector2(0.42f, 0.32f);
        body.color = ThemeTokens.BodyText;
        body.sortingOrder = 9;
        b.lockSprites = new[] { shackle, body };
        var number = new GameObject("Number").AddComponent<WorldText>();
        number.transform.SetParent(go.transform, false);
        number.color = ThemeTokens.BodyText;
        number.outlineColor = ThemeTokens.TextShadow;
        number.outlineWidth = 0.03f;
        number.sortingOrder = 10;
        b.levelNumberText = number;
        var marker = new GameObject("MarkerPosition");
        marker.transform.SetParent(go.transform, false);
        // Where the marker stands: above the node's upper edge at 0.5 and a unit nearer to the
        // camera.
        marker.transform.LocalPosition = new Vector3(0, 0.85f, -1);
        b.markerPosition = marker.transform;
        return go;
    }

    /// <summary>
    /// The pin is put together from discs at orders 20 and 21, over the node's highest order of 10
    /// and under the gate, which starts at 22. Just the large disc is handed to the marker as its
    /// sprite.
    /// </summary>
    private static GameObject MarkerTemplate(Transform parent)
    {
        var go = new GameObject("SagaMapMarker");
        go.transform.SetParent(parent, false);
        var marker = go.AddComponent<HNZSagaMapLevelMarker>();
        marker.scaleTime = 0.3f;
        var pin = Disc(go.transform, "Pin", 0.55f, ThemeTokens.TitleText, 20, new Vector3(0, 0.1f, 0));
        Disc(go.transform, "PinTip", 0.22f, ThemeTokens.TitleText, 20, new Vector3(0, -0.22f, 0));
        Disc(go.transform, "PinEye", 0.24f, ThemeTokens.PremiumShadow, 21, new Vector3(0, 0.1f, 0));
        marker.markerSprite = pin;
        return go;
    }

    /// <summary>Width of the gate's bar across its node, in world units (nodes are 1 across).</summary>
    public const float GateWidth = 2f, GateHeight = 0.62f;
    /// <summary>The box the gate's caption fits in, beside its padlock.</summary>
    public const float GateCaptionWidth = 1.3f, GateCaptionX = 0.24f;

    /// <summary>
    /// The gate: a bar across its node's path (rimmed, on a shadow) with a padlock and the caption "Daily limit"; under it
    /// the countdown's pill, shown while the countdown to the unblock time runs.
    /// </summary>
    private static GameObject BlockerTemplate(Transform parent)
    {
        var go = new GameObject("SagaMapBlocker");
        go.transform.SetParent(parent, false);
        var blocker = go.AddComponent<HNZSagaMapBlocker>();
        blocker.blockerDisappearClipLength = 0.4f;
        blocker.blockAnimationDuration = 0.3f;
        Plate(go.transform, "GateShadow", new Vector2(GateWidth, GateHeight), ThemeTokens.PanelShadow, 22, new Vector3(0, -0.08f, 0));
        Plate(go.transform, "GateRim", new Vector2(GateWidth, GateHeight), ThemeTokens.PremiumFace, 23);
        // 0.12 smaller than the rim plate both ways, which leaves a border of 0.06 on each side.
        Plate(go.transform, "Gate", new Vector2(GateWidth - 0.12f, GateHeight - 0.12f), ThemeTokens.PanelInset, 24);
        var padlock = new GameObject("Padlock");
        padlock.transform.SetParent(go.transform, false);
        // Puts the padlock's centre at -1 + 0.34 = -0.66, so its body, 0.36 wide, ends at x =
        // -0.48.
        padlock.transform.LocalPosition = new Vector3(-GateWidth / 2 + 0.34f, 0, 0);
        Disc(padlock.transform, "Shackle", 0.3f, ThemeTokens.PremiumFace, 25, new Vector3(0, 0.08f, 0));
        Disc(padlock.transform, "ShackleHole", 0.16f, ThemeTokens.PanelInset, 26, new Vector3(0, 0.08f, 0));
        Plate(padlock.transform, "LockBody", new Vector2(0.36f, 0.26f), ThemeTokens.PremiumFace, 27, new Vector3(0, -0.07f, 0));
        var caption = WorldLabel(go.transform, "Caption", new Vector3(GateCaptionX, 0, -0.5f), 0.3f, ThemeTokens.BodyText, 28);
        // Holds a translated caption to its box. Centred at 0.24 and 1.3 wide, it runs from -0.41
        // to 0.89, clear of the padlock at -0.48 and inside the inner plate's edge at 0.94.
        caption.gameObject.AddComponent<WorldTextFit>().maxWidth = GateCaptionWidth;
        caption.gameObject.AddComponent<LocalizeText>().SetKey(LocKey.HNZ_WEEKLY_EVENT_MAP_GATE_DAILY_LIMIT);

        var timer = new GameObject("Timer");
        timer.transform.SetParent(go.transform, false);
        // Comes to y = -0.57. The pill's rim is 0.44 high, so its top is at -0.35, just below the
        // gate's lower edge at -0.31.
        timer.transform.LocalPosition = new Vector3(0, -GateHeight / 2 - 0.26f, 0);
        Plate(timer.transform, "PillRim", new Vector2(1.34f, 0.44f), ThemeTokens.PremiumFace, 23);
        Plate(timer.transform, "Pill", new Vector2(1.24f, 0.34f), ThemeTokens.PanelInset, 24);
        // The container holds both plates and the text, so switching it shows or hides the whole
        // pill.
        blocker.timerObjectContainer = timer;
        blocker.timerText = WorldLabel(timer.transform, "Countdown", new Vector3(0, 0, -0.5f), 0.24f, ThemeTokens.NumberText, 28);
        return go;
    }

    /// <summary>A rounded plate of the theme, drawn sliced at <paramref name="size"/>.</summary>
    private static SpriteRenderer Plate(Transform parent, string name, Vector2 size, Color color, int order, Vector3? at = null)
    {
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.transform.SetParent(parent, false);
        sr.transform.LocalPosition = at ?? Vector3.Zero;
        sr.sprite = ProceduralTextures.RoundedRect(64, 16);
        // Sliced drawing takes the size from the renderer and not from the scale, so the corners
        // keep their shape on long plates.
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Sets up look and place but no text; that comes from the LocalizeText on the caption and, for
    /// the countdown, from the blocker that is given the label.
    /// </summary>
    private static WorldText WorldLabel(Transform parent, string name, Vector3 at, float size, Color color, int order)
    {
        var text = new GameObject(name).AddComponent<WorldText>();
        text.transform.SetParent(parent, false);
        text.transform.LocalPosition = at;
        text.fontSize = size;
        text.color = color;
        text.outlineColor = ThemeTokens.TextShadow;
        text.outlineWidth = 0.02f;
        text.sortingOrder = order;
        return text;
    }

    /// <summary>
    /// A tap on the current level's node plays it as won: the controller takes the completed deal (the gate starts its
    /// countdown when the next level is the gate's) and runs the transition: the path to the next level fills behind
    /// the trail's mask, the marker walks there and the node opens. A level behind the gate waits for its countdown.
    /// </summary>
    public void NodeClicked(int level)
    {
        // Also drops taps during a running transition, on levels other than the current one, and
        // on level 60, which has no next level to open.
        if (filling || controller is null || scroller is null || level != controller.currentLevel || level >= MapLevels) return;
        // Both conditions are needed to refuse: a blocked level whose countdown is not in progress
        // may still be played.
        if (controller.IsLevelBlocked(level) && controller.blockerTimerState == HNZSagaMapWorldSpaceController.BlockerState.InProgress) return;
        filling = true;
        // The date without its time, plus one day, is the coming midnight; it is handed over as
        // the time the gate opens.
        controller.OnDealCompleted(level + 1, QRXDateTime.Now.Date.AddDays(1));
        // Set before the refresh below, which reads it. Going from level 4 to 5, the segment after
        // level 4 then still counts as locked (4 >= 5 - 1); without the flag it would show as open
        // before the fill has begun.
        controller.isUnlockNextLevelTransitionInProgress = true;
        foreach (var e in scroller.spawnedElements) e.Refresh();
        scroller.UpdateElementPositions(0, true);
        // The elements are refreshed again when the transition reports its end, and only then are
        // taps taken once more.
        controller.TransitionFromLastLevelToCurrentLevel(() =>
        {
            foreach (var e in scroller.spawnedElements) e.Refresh();
            filling = false;
        });
    }

    private void BuildCanvas()
    {
        var canvas = UIObjects.CreateFittingCanvas("SagaMapCanvas", new Vector2(1080, 1920), 10);
        var root = canvas.rectTransform;
        var rounded = ProceduralTextures.RoundedRect(64, 20);

        // The anchors span the canvas width, so the width of -80 is relative: the header is 80
        // units narrower than the canvas, 40 free on either side.
        var header = UIObjects.CreateRect("Header", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-80, 210), new Vector2(0.5f, 1));
        var panel = header.gameObject.AddComponent<Image>();
        panel.sprite = rounded;
        panel.type = ImageType.Sliced;
        panel.color = ThemeTokens.PanelFace;
        var strip = header.gameObject.AddComponent<HNZSagaMapProgressionElement>();
        strip.textCurrentTitle = Label(header, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-60, 64), 52, ThemeTokens.TitleText, TextAnchor.MiddleCenter);
        strip.barLvlLabel = Label(header, "Level", new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 95), new Vector2(-60, 52), 40, ThemeTokens.BodyText, TextAnchor.MiddleLeft).gameObject.AddComponent<LocalizeText>();
        strip.barXPLabel = Label(header, "Experience", new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 95), new Vector2(-60, 52), 40, ThemeTokens.NumberText, TextAnchor.MiddleRight).gameObject.AddComponent<LocalizeText>();
        var track = UIObjects.CreateRect("Track", header, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(-60, 36), new Vector2(0.5f, 0.5f));
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.sprite = rounded;
        trackImage.type = ImageType.Sliced;
        trackImage.color = ThemeTokens.PanelInset;
        // Stretched over the whole track with no margin; the fill component gets both rects, so it
        // can size the bar against its parent.
        var bar = UIObjects.CreateRect("Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.sprite = rounded;
        barImage.type = ImageType.Sliced;
        barImage.color = ThemeTokens.PrimaryFace;
        var fill = bar.gameObject.AddComponent<QRXHorizontalFill>();
        fill.image = barImage;
        fill.rectTransform = bar;
        fill.parentRectTransform = track;
        strip.sliderXP = fill;
        // Called after the labels and the bar have been assigned. The data source is passed as
        // constructed, with no values set on it here.
        strip.Init(new HNZSagaMapProgressionElementsDataSource());

        // A dashed path across the foot of the screen, filling up and starting again, on a panel of its own (it used to
        // lie over the map's nodes scrolling under it).
        var footer = UIObjects.CreateRect("Footer", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(-80, 260), new Vector2(0.5f, 0));
        var footerPanel = footer.gameObject.AddComponent<Image>();
        footerPanel.sprite = rounded;
        footerPanel.type = ImageType.Sliced;
        footerPanel.color = ThemeTokens.PanelFace;
        var foot = UIObjects.CreateRect("DashedPath", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 200));
        dashes = foot.gameObject.AddComponent<HNZWeeklyEventsPathGenerator>();
        // The four dash settings have to be in place before SetPathPoints, which samples with
        // them; changing them later has no effect on the dashes until the path is sampled again.
        dashes.numberOfPips = 14;
        dashes.numberOfPointsPerPip = 4;
        dashes.pipWidthScale = 9f;
        dashes.pipGapLengthScale = 0.6f;
        dashes.color = ThemeTokens.TitleText;
        // Neither dashed path takes pointer hits.
        dashes.raycastTarget = false;
        var curve = new QRXBezierPath();
        curve.AddBezierCurve(new QRXBezierCurve(new Vector3(-420, -40, 0), new Vector3(-150, 140, 0), new Vector3(150, -140, 0), new Vector3(420, 40, 0)));
        // With 14 dashes and gaps of 0.6 the path is 14 + 0.6 * 13 = 21.8 dash lengths long, so a
        // dash covers about 0.046 of it and starts 0.073 after the one before. The last runs from
        // about 0.954 to 1.
        dashes.SetPathPoints(curve, 1f);
        // Starts almost empty: in the range 0 to 0 just the first quad, whose point lies at 0, is
        // drawn.
        dashes.ForceMeshRedraw(0f, 0f, false);
        var under = UIObjects.CreateRect("DashedPathUnder", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 200));
        // Taking the bright path's place among the siblings pushes that one a step further, so the
        // dim copy is drawn first and lies behind it.
        under.SetSiblingIndex(foot.GetSiblingIndex());
        var ghost = under.gameObject.AddComponent<HNZWeeklyEventsPathGenerator>();
        // Copies the settings and uses the same curve, so the dashes of both paths coincide. The
        // copy's range is left at its default of 0 to 1, which shows the whole path while the
        // bright one fills over it.
        ghost.numberOfPips = dashes.numberOfPips;
        ghost.numberOfPointsPerPip = dashes.numberOfPointsPerPip;
        ghost.pipWidthScale = dashes.pipWidthScale;
        ghost.pipGapLengthScale = dashes.pipGapLengthScale;
        ghost.color = PathLocked;
        ghost.raycastTarget = false;
        ghost.SetPathPoints(curve, 1f);
    }

    /// <summary>The theme's label, placed (a label at the top edge hangs from it).</summary>
    private static Text Label(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor alignment)
    {
        var text = ThemeTokens.Label(parent, name, "", fontSize, color, alignment);
        // The pivot is at the top for labels anchored there and in the middle otherwise. The title
        // at -20 has its upper edge 20 below the header's; the level label at 95, 52 high, spans
        // 69 to 121 above the lower edge.
        text.rectTransform.Set(anchorMin, anchorMax, new Vector2(0.5f, anchorMin.Y == 1 ? 1 : 0.5f), position, size);
        return text;
    }

    /// <summary>
    /// Steps timers, tweens and controller in this order with the same time values, so the
    /// controller runs after this frame's timers and tweens.
    /// </summary>
    protected override void Update()
    {
        var time = EngineRuntime.Current.Time;
        var vals = new QRXTimeVals(time.DeltaTime, time.UnscaledDeltaTime);
        timers?.DoUpdate(vals);
        tweens?.DoUpdate(vals);
        controller?.DoUpdate(vals);
        // The map has been updated by this point; what follows concerns the dashed path alone.
        if (dashes is null) return;
        // The path fills in four seconds. Up to 1.25 is another second with the range held at 1,
        // so a round takes about five seconds.
        dashFill += time.DeltaTime / 4f;
        if (dashFill > 1.25f) dashFill = 0f;
        // Only the visible range changes, so the mesh is rebuilt and the material left as it is.
        dashes.ForceMeshRedraw(0f, Math.Min(1f, dashFill), false);
    }
}
