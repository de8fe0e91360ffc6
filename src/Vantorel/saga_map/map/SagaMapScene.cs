using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.SagaMap;

/// <summary>
/// The developer scene "SagaMap": a sample stretch of the saga map in world space (path segments along splines,
/// node buttons; a tap on the next node fills the segment up to it, the locked look giving way to the filled one
/// behind the trail's mask), the progression strip over the fallback values, and a dashed path on the canvas that
/// fills up and starts again.
/// </summary>
public sealed class SagaMapScene : MonoBehaviour
{
    public const string SceneName = "SagaMap";

    public static readonly Color MapGround = Color.FromBytes(30, 22, 78);
    public static readonly Color PathLocked = Color.FromBytes(92, 76, 180);
    public static readonly Color PathFilled = ThemeTokens.TitleText;

    private const int SampleNodes = 6;
    [NonSerialized] private QRXTweenManager? tweens;
    [NonSerialized] private HNZWeeklyEventsPathGenerator? dashes;
    [NonSerialized] private readonly List<HNZSagaMapPathSegment> segments = new();
    [NonSerialized] private readonly List<SpriteRenderer> nodeFaces = new();
    [NonSerialized] private int reached = 1;
    [NonSerialized] private bool filling;
    [NonSerialized] private float dashFill;

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    public static SagaMapScene Build()
    {
        var go = new GameObject("SagaMapScene");
        var scene = go.AddComponent<SagaMapScene>();
        scene.tweens = go.AddComponent<QRXTweenManager>();
        scene.BuildWorld();
        scene.BuildCanvas();
        return scene;
    }

    /// <summary>The nodes' positions: a winding climb up the screen.</summary>
    public static Vector3 NodePosition(int index) => new(index % 2 == 0 ? -1.4f : 1.4f, -4.4f + index * 1.6f, 0);

    private void BuildWorld()
    {
        var camObject = new GameObject("SagaMapCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = MapGround;
        camObject.transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<Physics2DRaycaster>();
        UIObjects.EnsureEventSystem();

        for (int i = 0; i + 1 < SampleNodes; i++) segments.Add(MakeSegment(i));
        for (int i = 0; i < SampleNodes; i++) MakeNode(i);
        for (int i = 0; i < segments.Count; i++) segments[i].SetLockedState(i + 1 >= reached);
        Recolour();
    }

    private HNZSagaMapPathSegment MakeSegment(int index)
    {
        var go = new GameObject($"Segment{index}");
        var segment = go.AddComponent<HNZSagaMapPathSegment>();
        var spline = go.AddComponent<HNZSplinePath>();
        var a = NodePosition(index);
        var b = NodePosition(index + 1);
        var bend = (a + b) / 2 + new Vector3(0, 0.5f, 0) + (index % 2 == 0 ? new Vector3(0.3f, 0, 0) : new Vector3(-0.3f, 0, 0));
        foreach (var p in new[] { a, bend, b })
        {
            var t = new GameObject("SplinePoint").transform;
            t.SetParent(go.transform, false);
            t.Position = p;
            spline.points.Add(t);
        }
        segment.splinePath = spline;
        var path = spline.GetBezierSplinePath()!;
        segment.lockedPathSprite = Look(go, "Locked", path, 0.34f);
        segment.unlockedPathSprite = Look(go, "Filled", path, 0.34f);
        var trail = new GameObject("FillTrail");
        trail.transform.SetParent(go.transform, false);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.widthMultiplier = 0.9f;
        trailRenderer.actsAsMask = true;
        trail.SetActive(false);
        segment.trailRenderer = trailRenderer;
        segment.SetPathColors(PathLocked, PathFilled);
        segment.Init();
        return segment;
    }

    /// <summary>A look of a segment: a line along its curve.</summary>
    private static LineRenderer Look(GameObject parent, string name, QRXBezierPath path, float width)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var line = go.AddComponent<LineRenderer>();
        const int samples = 24;
        line.positionCount = samples + 1;
        for (int i = 0; i <= samples; i++) line.SetPosition(i, path.GetPointOnPath(i / (float)samples));
        line.startWidth = line.endWidth = width;
        line.joinedStrip = true;
        line.sortingOrder = 1;
        return line;
    }

    private void MakeNode(int index)
    {
        var go = new GameObject($"Node{index + 1}");
        go.transform.Position = NodePosition(index);
        var shadow = new GameObject("Shadow").AddComponent<SpriteRenderer>();
        shadow.transform.SetParent(go.transform, false);
        shadow.transform.LocalPosition = new Vector3(0, -0.08f, 0);
        shadow.sprite = ProceduralTextures.Circle();
        shadow.color = ThemeTokens.PanelShadow;
        shadow.sortingOrder = 2;
        var face = go.AddComponent<SpriteRenderer>();
        face.sprite = ProceduralTextures.Circle();
        face.sortingOrder = 3;
        go.transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var label = new GameObject("Level").AddComponent<WorldText>();
        label.transform.SetParent(go.transform, false);
        label.text = (index + 1).ToString(QRXLocalization.currentCulture);
        label.fontSize = 0.46f;
        label.color = ThemeTokens.BodyText;
        label.outlineColor = ThemeTokens.TextShadow;
        label.outlineWidth = 0.03f;
        label.sortingOrder = 4;
        var button = go.AddComponent<HNZWorldSpaceButton2D>();
        int node = index;
        button.AddOnClickListener(_ => NodeClicked(node));
        nodeFaces.Add(face);
    }

    private void Recolour()
    {
        for (int i = 0; i < nodeFaces.Count; i++)
            nodeFaces[i].color = i + 1 < reached ? ThemeTokens.PrimaryFace : i + 1 == reached ? ThemeTokens.PremiumFace : PathLocked;
    }

    /// <summary>A tap on the node after the reached one fills the segment up to it.</summary>
    public void NodeClicked(int index)
    {
        if (filling || index != reached || index - 1 >= segments.Count) return;
        filling = true;
        var tween = segments[index - 1].GetPathFillTween(0.5f, 0f, TweenEasing.CubeIn, () =>
        {
            reached++;
            filling = false;
            Recolour();
        });
        tween.Start();
    }

    public int ReachedLevel => reached;

    private void BuildCanvas()
    {
        var canvas = UIObjects.CreateCanvas("SagaMapCanvas", new Vector2(1080, 1920), 0, 10);
        var root = canvas.rectTransform;
        var rounded = ProceduralTextures.RoundedRect(64, 20);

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
        strip.Init(new HNZSagaMapProgressionElementsDataSource());

        // A dashed path across the foot of the screen, filling up and starting again.
        var foot = UIObjects.CreateRect("DashedPath", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 200));
        dashes = foot.gameObject.AddComponent<HNZWeeklyEventsPathGenerator>();
        dashes.numberOfPips = 14;
        dashes.numberOfPointsPerPip = 4;
        dashes.pipWidthScale = 9f;
        dashes.pipGapLengthScale = 0.6f;
        dashes.color = ThemeTokens.TitleText;
        dashes.raycastTarget = false;
        var curve = new QRXBezierPath();
        curve.AddBezierCurve(new QRXBezierCurve(new Vector3(-420, -40, 0), new Vector3(-150, 140, 0), new Vector3(150, -140, 0), new Vector3(420, 40, 0)));
        dashes.SetPathPoints(curve, 1f);
        dashes.ForceMeshRedraw(0f, 0f, false);
        var under = UIObjects.CreateRect("DashedPathUnder", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 200));
        under.SetSiblingIndex(foot.GetSiblingIndex());
        var ghost = under.gameObject.AddComponent<HNZWeeklyEventsPathGenerator>();
        ghost.numberOfPips = dashes.numberOfPips;
        ghost.numberOfPointsPerPip = dashes.numberOfPointsPerPip;
        ghost.pipWidthScale = dashes.pipWidthScale;
        ghost.pipGapLengthScale = dashes.pipGapLengthScale;
        ghost.color = PathLocked;
        ghost.raycastTarget = false;
        ghost.SetPathPoints(curve, 1f);
    }

    private static Text Label(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor alignment)
    {
        var rt = UIObjects.CreateRect(name, parent, anchorMin, anchorMax, position, size, new Vector2(0.5f, anchorMin.Y == 1 ? 1 : 0.5f));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    protected override void Update()
    {
        var time = EngineRuntime.Current.Time;
        tweens?.DoUpdate(new QRXTimeVals(time.DeltaTime, time.UnscaledDeltaTime));
        if (dashes is null) return;
        dashFill += time.DeltaTime / 4f;
        if (dashFill > 1.25f) dashFill = 0f;
        dashes.ForceMeshRedraw(0f, Math.Min(1f, dashFill), false);
    }
}
