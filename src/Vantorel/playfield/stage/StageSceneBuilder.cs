using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The objects of a stage scene: the play-field camera, the walls and the stage controller.</summary>
public sealed class StageScene
{
    public required Camera Camera { get; init; }
    public required PlayfieldCameraController CameraController { get; init; }
    public required PlayfieldMetrics Metrics { get; init; }
    public required StageController Controller { get; init; }

    /// <summary>The screen pixel of a point of the play field (through the play-field camera as it stands).</summary>
    public Vector2 ScreenPointOf(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>
/// Builds what a stage plays in: the play-field camera, the walls with their exit at the bottom, and a stage
/// controller with its scene values (launch point and counter, aim arrow, aim line, bounce markers, warning signs
/// and the default balls). The stage state must be current before the controller's first frame.
/// </summary>
public static class StageSceneBuilder
{
    public const string BallTemplatePath = "StageTemplates/Ball";
    public const string SpinyBallTemplatePath = "StageTemplates/SpinyBall";
    public const string AimLineTemplatePath = "StageTemplates/AimLineSegment";
    public const string BounceMarkerTemplatePath = "StageTemplates/BounceMarker";
    public const string WarningSignTemplatePath = "StageTemplates/WarningSign";

    /// <summary>Radius of the ball's circle collider; its size multiplier makes the ball's final radius.</summary>
    public const float BallColliderRadius = 0.125f;

    public static StageScene Build()
    {
        var cameraController = BuildCamera();
        var metrics = BuildPlayfield();
        var controller = BuildController(cameraController, metrics);
        return new StageScene
        {
            Camera = cameraController.GetComponent<Camera>()!,
            CameraController = cameraController,
            Metrics = metrics,
            Controller = controller,
        };
    }

    public static PlayfieldCameraController BuildCamera()
    {
        var go = new GameObject("PlayfieldCamera");
        go.transform.Position = new Vector3(0f, 7.5f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = new EngineColor(0.08f, 0.09f, 0.12f, 1f);
        return go.AddComponent<PlayfieldCameraController>();
    }

    /// <summary>The play field: four walls under "Edges" (the bottom one the trigger where balls leave), the warning glows.</summary>
    public static PlayfieldMetrics BuildPlayfield()
    {
        var root = new GameObject("Playfield");
        root.SetActive(false);
        var metrics = root.AddComponent<PlayfieldMetrics>();
        var edges = new GameObject("Edges");
        edges.transform.SetParent(root.transform, false);
        metrics.leftEdge = Wall(edges.transform, "LeftEdge", out metrics.LeftEdgeSprite, out metrics.LeftWarningGradient);
        metrics.rightEdge = Wall(edges.transform, "RightEdge", out metrics.RightEdgeSprite, out metrics.RightWarningGradient);
        metrics.topEdge = Wall(edges.transform, "TopEdge", out metrics.TopEdgeSprite, out metrics.TopWarningGradient);
        metrics.bottomEdge = Wall(edges.transform, "BottomEdge", out metrics.BottomEdgeSprite, out metrics.BottomWarningGradient);
        metrics.bottomEdge.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        metrics.bottomEdge.gameObject.AddComponent<BallExitPlayfield>();
        root.SetActive(true);
        return metrics;
    }

    private static Transform Wall(Transform parent, string name, out SpriteRenderer? line, out SpriteRenderer? glow)
    {
        var wall = new GameObject(name) { Tag = Ball2D.EdgeTag };
        wall.transform.SetParent(parent, false);
        wall.AddComponent<BoxCollider2D>();
        line = wall.AddComponent<SpriteRenderer>();
        line.sprite = ProceduralTextures.Square();
        line.drawMode = SpriteDrawMode.Sliced;
        line.color = new EngineColor(0.55f, 0.6f, 0.7f, 1f);
        var glowObject = new GameObject(name + "Warning");
        glowObject.transform.SetParent(wall.transform, false);
        glow = glowObject.AddComponent<SpriteRenderer>();
        glow.sprite = ProceduralTextures.Square();
        glow.drawMode = SpriteDrawMode.Sliced;
        glow.color = new EngineColor(0f, 0f, 0f, 0f);
        return wall.transform;
    }

    /// <summary>The stage controller and its scene values.</summary>
    public static StageController BuildController(PlayfieldCameraController cameraController, PlayfieldMetrics metrics)
    {
        var resources = EngineRuntime.Current.Resources;
        RegisterTemplates(resources);

        var root = new GameObject("Stage");
        root.SetActive(false);
        var controller = root.AddComponent<StageController>();
        controller.CameraController = cameraController;
        controller.PlayfieldCamera = cameraController.transform;
        controller.ballParams = PlayfieldTuning.CreateBallParameters();
        controller.animParams = PlayfieldTuning.CreateAnimationParameters();
        controller.defaultBallTemplate = resources.Load<GameObject>(BallTemplatePath)!.GetComponent<Ball2D>();
        controller.ballParams._spinyBallTemplate ??= resources.Load<GameObject>(SpinyBallTemplatePath)!.GetComponent<SpinyBall2d>();
        controller.animParams.warningSprite ??= resources.Load<GameObject>(WarningSignTemplatePath)!.GetComponent<SpriteRenderer>();
        controller.aimLineTemplate = resources.Load<GameObject>(AimLineTemplatePath)!.GetComponent<LineRenderer>();
        controller.hitSpriteTemplate = resources.Load<GameObject>(BounceMarkerTemplatePath)!.GetComponent<SpriteRenderer>();
        controller.originalGradient = controller.aimLineTemplate?.colorGradient;
        controller.finalAimLineFade = new Gradient(
            new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(EngineColor.White, 1f) },
            new[] { new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0f, 1f) });
        controller.warningGradients = new[] { metrics.LeftWarningGradient, metrics.RightWarningGradient, metrics.TopWarningGradient, metrics.BottomWarningGradient }
            .Where(g => g is not null).Select(g => g!).ToArray();

        var launch = new GameObject("LaunchPoint");
        launch.transform.SetParent(root.transform, false);
        controller.LaunchPointMarker = launch;
        var counterObject = new GameObject("BallCounter");
        counterObject.transform.SetParent(launch.transform, false);
        counterObject.transform.LocalPosition = new Vector3(0.55f, 0.1f, 0f);
        var counter = counterObject.AddComponent<WorldText>();
        counter.fontSize = 0.4f;
        counter.sortingOrder = 20;
        controller.launchBallsCounter = counter;

        var arrow = new GameObject("AimArrow");
        arrow.transform.SetParent(launch.transform, false);
        var arrowSprite = new GameObject("ArrowSprite");
        arrowSprite.transform.SetParent(arrow.transform, false);
        arrowSprite.transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        arrowSprite.transform.LocalScale = new Vector3(0.12f, 0.5f, 1f);
        var arrowRenderer = arrowSprite.AddComponent<SpriteRenderer>();
        arrowRenderer.sprite = ProceduralTextures.Square();
        arrowRenderer.sortingOrder = 15;
        arrow.SetActive(false);
        controller.aimArrow = arrow.transform;

        root.SetActive(true);
        return controller;
    }

    private static void RegisterTemplates(ResourceRegistry resources)
    {
        if (!resources.Exists(BallTemplatePath)) resources.RegisterTemplate(BallTemplatePath, () => BuildBall<Ball2D>("Ball"));
        if (!resources.Exists(SpinyBallTemplatePath)) resources.RegisterTemplate(SpinyBallTemplatePath, () => BuildBall<SpinyBall2d>("SpinyBall"));
        if (!resources.Exists(AimLineTemplatePath)) resources.RegisterTemplate(AimLineTemplatePath, BuildAimLineSegment);
        if (!resources.Exists(BounceMarkerTemplatePath)) resources.RegisterTemplate(BounceMarkerTemplatePath, () => BuildSprite("BounceMarker", 0.25f, ProceduralTextures.Circle(), 14));
        if (!resources.Exists(WarningSignTemplatePath)) resources.RegisterTemplate(WarningSignTemplatePath, () =>
        {
            var sign = BuildSprite("WarningSign", 1f, ProceduralTextures.RoundedRect(), 5);
            sign.AddComponent<WarningEffectSprite>();
            return sign;
        });
    }

    /// <summary>A ball: a body, a circle collider and its sprite.</summary>
    public static GameObject BuildBall<TBall>(string name) where TBall : Ball2D, new()
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody2D>();
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = BallColliderRadius;
        var ball = go.AddComponent<TBall>();
        ball.rb2d = body;
        ball.mainCollider = collider;
        // The circle sprite is one unit across; its object is scaled to the collider's diameter.
        var visual = new GameObject("Visual");
        visual.transform.SetParent(go.transform, false);
        visual.transform.LocalScale = new Vector3(2f * BallColliderRadius, 2f * BallColliderRadius, 1f);
        var sprite = visual.AddComponent<SpriteRenderer>();
        sprite.sprite = ProceduralTextures.Circle();
        sprite.sortingOrder = 10;
        ball.mainSprite = sprite;
        return go;
    }

    private static GameObject BuildAimLineSegment()
    {
        var go = new GameObject("AimLineSegment");
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.08f;
        line.sortingOrder = 12;
        line.colorGradient = new Gradient(
            new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(EngineColor.White, 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.6f, 1f) });
        return go;
    }

    private static GameObject BuildSprite(string name, float size, Sprite sprite, int order)
    {
        var go = new GameObject(name);
        go.transform.LocalScale = new Vector3(size, size, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return go;
    }
}
