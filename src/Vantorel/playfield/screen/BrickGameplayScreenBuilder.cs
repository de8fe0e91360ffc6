using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Puts the gameplay screen together: the stage-controller template (the controller with its scene values, the
/// play-field camera and field from the play field's templates, and its encouragement texts) and the gameplay
/// canvas with the header and footer groups. The play field's templates must be installed. The camera and the
/// field belong to the controller's copy, so each stage (and each rebuild after an undo) reads its own grid.
/// </summary>
public static class BrickGameplayScreenBuilder
{
    public const string StageControllerTemplatePath = "StageTemplates/StageController";
    public const string EncouragementTextTemplatePath = "StageTemplates/EncouragementText";

    /// <summary>Shares of the canvas height the header and the footer take (the camera leaves them free).</summary>
    public const float HeaderShare = 0.15f, FooterShare = 0.10f;

    /// <summary>The bars' face (the game's deep violet panels) and the lighter rim along their inner edge.</summary>
    public static readonly Color BarColor = Color.FromBytes(44, 32, 112), BarRimColor = Color.FromBytes(120, 96, 235);
    /// <summary>Height of the rim, as a share of the bar's height.</summary>
    public const float BarRimShare = 0.035f;

    public static BrickGameplayScreen Build()
    {
        var resources = EngineRuntime.Current.Resources;
        var screenObject = new GameObject("BrickGameplayScreen");
        var screen = screenObject.AddComponent<BrickGameplayScreen>();

        if (!resources.Exists(EncouragementTextTemplatePath)) resources.RegisterTemplate(EncouragementTextTemplatePath, BuildEncouragementText);
        if (!resources.Exists(StageControllerTemplatePath)) resources.RegisterTemplate(StageControllerTemplatePath, BuildStageControllerTemplate);
        screen.stageControllerTemplate = resources.Load<GameObject>(StageControllerTemplatePath);

        BuildCanvas(screen);
        return screen;
    }

    private static GameObject Load(ResourceRegistry resources, string path) =>
        resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"The template \"{path}\" is not installed.");

    /// <summary>The stage controller with its scene values, its camera and field, and, at the field's bottom line, its encouragement texts.</summary>
    private static GameObject BuildStageControllerTemplate()
    {
        var resources = EngineRuntime.Current.Resources;
        var cameraController = EngineObject.Instantiate(Load(resources, PlayfieldTemplates.CameraPath)).GetComponent<PlayfieldCameraController>()!;
        var metrics = EngineObject.Instantiate(Load(resources, PlayfieldTemplates.FieldPath)).GetComponent<PlayfieldMetrics>()!;
        var controller = StageSceneBuilder.BuildController(cameraController, metrics);
        cameraController.transform.SetParent(controller.transform, true);
        metrics.transform.SetParent(controller.transform, true);
        var encouragement = new GameObject("Encouragement");
        encouragement.transform.SetParent(controller.transform, false);
        var area = encouragement.AddComponent<BoxCollider2D>();
        area.enabled = false;
        var manager = encouragement.AddComponent<VTLEncouragementManager>();
        manager.spawnArea = area;
        manager.encouragementTextTemplate = resources.Load<GameObject>(EncouragementTextTemplatePath)?.GetComponent<BrickPopupTextEffect>();
        manager.numBricksPerEncouragment = 5;
        controller.encouragementManager = manager;
        return controller.gameObject;
    }

    private static GameObject BuildEncouragementText()
    {
        var go = new GameObject("EncouragementText");
        var text = go.AddComponent<WorldText>();
        text.fontSize = 0.8f;
        // The chapter palette's colour stands out on the dark field and over bricks with a dark rim.
        text.outlineColor = new Color(0.08f, 0.04f, 0.2f, 0.9f);
        text.outlineWidth = 0.06f;
        text.sortingLayerName = PlayfieldTemplates.EffectLayer;
        text.sortingOrder = 30;
        var effect = go.AddComponent<BrickPopupTextEffect>();
        effect.textComponent = text;
        effect.opacityCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f));
        effect.baseAnimationScale = Vector3.One;
        effect.animationDuration = 1.2f;
        effect.soundTiming = 0.1f;
        return go;
    }

    /// <summary>The gameplay canvas: a header group over the top share and a footer group over the bottom share (the recall footer starts hidden), and the play field's edge limits at their inner edges.</summary>
    private static void BuildCanvas(BrickGameplayScreen screen)
    {
        var canvas = UIObjects.CreateCanvas("GameplayCanvas", new Vector2(1080, 1920), 0f, 5);
        canvas.transform.SetParent(screen.transform, false);
        var root = canvas.rectTransform;
        screen.gameplayHeaderCanvasGroup = Bar(root, "GameplayHeader", new Vector2(0, 1 - HeaderShare), new Vector2(1, 1), rimAtTop: false);
        screen.gameplayFooterCanvasGroup = Bar(root, "GameplayFooter", new Vector2(0, 0), new Vector2(1, FooterShare), rimAtTop: true);
        screen.recallFooterCanvasGroup = Bar(root, "RecallFooter", new Vector2(0, 0), new Vector2(1, FooterShare), rimAtTop: true);
        screen.recallFooterCanvasGroup.gameObject.SetActive(false);
        // The play field fits between the header's lower edge and the footer's upper edge, whatever the window's shape.
        PlayfieldEdgeLimitPlacer.Create(screen.transform, (RectTransform)screen.gameplayHeaderCanvasGroup.transform, (RectTransform)screen.gameplayFooterCanvasGroup.transform);
    }

    private static CanvasGroup Bar(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, bool rimAtTop)
    {
        var rect = UIObjects.CreateRect(name, parent, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = BarColor;
        image.raycastTarget = false;
        float y0 = rimAtTop ? 1f - BarRimShare : 0f, y1 = rimAtTop ? 1f : BarRimShare;
        var rim = UIObjects.CreateRect("Rim", rect, new Vector2(0f, y0), new Vector2(1f, y1), Vector2.Zero, Vector2.Zero);
        var rimImage = rim.gameObject.AddComponent<Image>();
        rimImage.color = BarRimColor;
        rimImage.raycastTarget = false;
        return rect.gameObject.AddComponent<CanvasGroup>();
    }
}
