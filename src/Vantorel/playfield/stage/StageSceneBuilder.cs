using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>The objects of a stage scene: the play-field camera, the field and the stage controller.</summary>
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
/// Builds what a stage plays in: the play-field camera and field from their templates, and a stage controller with
/// its scene values (launch point and ball counter, aim arrow, aim-line segments, bounce markers, the default balls,
/// the warning glows). The play field's templates must be installed and the stage state current before the
/// controller's first frame.
/// </summary>
public static class StageSceneBuilder
{
    public const string AimLineTemplatePath = "StageTemplates/AimLineSegment";
    public const string BounceMarkerTemplatePath = "StageTemplates/BounceMarker";
    /// <summary>The ball counter beside the launch point: its height, its place beside the ball (cells) and its outline.</summary>
    public const float BallCounterSize = 0.86f, BallCounterOffsetX = 1.05f, BallCounterOffsetY = 0.36f, BallCounterOutline = 0.05f;

    public static StageScene Build()
    {
        var resources = EngineRuntime.Current.Resources;
        var cameraController = EngineObject.Instantiate(Load(resources, PlayfieldTemplates.CameraPath)).GetComponent<PlayfieldCameraController>()!;
        var metrics = EngineObject.Instantiate(Load(resources, PlayfieldTemplates.FieldPath)).GetComponent<PlayfieldMetrics>()!;
        var controller = BuildController(cameraController, metrics);
        return new StageScene
        {
            Camera = cameraController.GetComponent<Camera>()!,
            CameraController = cameraController,
            Metrics = metrics,
            Controller = controller,
        };
    }

    private static GameObject Load(ResourceRegistry resources, string path) =>
        resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"The template \"{path}\" is not installed.");

    /// <summary>The stage controller and its scene values.</summary>
    public static StageController BuildController(PlayfieldCameraController cameraController, PlayfieldMetrics metrics)
    {
        var resources = EngineRuntime.Current.Resources;
        if (!resources.Exists(AimLineTemplatePath)) resources.RegisterTemplate(AimLineTemplatePath, BuildAimLineSegment);
        if (!resources.Exists(BounceMarkerTemplatePath)) resources.RegisterTemplate(BounceMarkerTemplatePath, BuildBounceMarker);

        var root = new GameObject("Stage");
        root.SetActive(false);
        var controller = root.AddComponent<StageController>();
        controller.CameraController = cameraController;
        controller.PlayfieldCamera = cameraController.transform;
        controller.ballParams = PlayfieldTuning.CreateBallParameters();
        controller.animParams = PlayfieldTuning.CreateAnimationParameters();
        controller.boostConfigs = VTLBoostConfigCollection.LoadDefault();
        controller.defaultBallTemplate = resources.Load<GameObject>(PlayfieldTemplates.BallPath)?.GetComponent<Ball2D>();
        controller.aimLineTemplate = Load(resources, AimLineTemplatePath).GetComponent<LineRenderer>();
        controller.hitSpriteTemplate = Load(resources, BounceMarkerTemplatePath).GetComponent<SpriteRenderer>();
        controller.finalAimLineFade = new Gradient(
            new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(EngineColor.White, 1f) },
            new[] { new GradientAlphaKey(0.7f, 0f), new GradientAlphaKey(0f, 1f) });
        controller.warningGradients = new[] { metrics.LeftWarningGradient, metrics.RightWarningGradient, metrics.TopWarningGradient, metrics.BottomWarningGradient }
            .Where(g => g is not null).Select(g => g!).ToArray();

        var launch = new GameObject("LaunchPoint");
        launch.transform.SetParent(root.transform, false);
        controller.LaunchPointMarker = launch;
        var counterObject = new GameObject("BallCounter");
        counterObject.transform.SetParent(launch.transform, false);
        // Big and outlined, as the genre draws it: readable at arm's length on a phone.
        counterObject.transform.LocalPosition = new Vector3(BallCounterOffsetX, BallCounterOffsetY, 0f);
        var counter = counterObject.AddComponent<WorldText>();
        counter.fontSize = BallCounterSize;
        counter.outlineWidth = BallCounterOutline;
        counter.font = FontLibrary.BoldDigits;
        counter.sortingLayerName = PlayfieldTemplates.EffectLayer;
        counter.sortingOrder = 20;
        controller.launchBallsCounter = counter;

        var arrow = new GameObject("AimArrow");
        arrow.transform.SetParent(launch.transform, false);
        var arrowSprite = new GameObject("ArrowSprite");
        arrowSprite.transform.SetParent(arrow.transform, false);
        arrowSprite.transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        arrowSprite.transform.LocalScale = new Vector3(0.12f, 0.6f, 1f);
        var arrowRenderer = arrowSprite.AddComponent<SpriteRenderer>();
        arrowRenderer.sprite = PlayfieldSprites.Get("wall");
        arrowRenderer.sortingLayerName = PlayfieldTemplates.BallLayerName;
        arrowRenderer.sortingOrder = 5;
        arrow.SetActive(false);
        controller.aimArrow = arrow.transform;
        AimlineTutorialBuilder.Build(controller, launch.transform);

        root.SetActive(true);
        return controller;
    }

    private static GameObject BuildAimLineSegment()
    {
        var go = new GameObject("AimLineSegment");
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.07f;
        line.sortingLayerName = PlayfieldTemplates.BallLayerName;
        line.colorGradient = new Gradient(
            new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(EngineColor.White, 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.5f, 1f) });
        return go;
    }

    private static GameObject BuildBounceMarker()
    {
        var go = new GameObject("BounceMarker");
        go.transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = PlayfieldSprites.Get("ball_glow");
        renderer.sortingLayerName = PlayfieldTemplates.BallLayerName;
        return go;
    }
}
