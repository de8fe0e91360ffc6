using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The developer scene "DeveloperTools": the developer aids that normal play never reaches, in the game's style —
/// the frame-rate overlay, a stage grid drawn by the grid drawer, the brick palette, the interface-mapping tests
/// (a marker kept over a world sprite, a sprite following the pointer), the automation configuration, the
/// interface manager's debug controls and a button that opens the serialisation test scene.
/// </summary>
public class DeveloperToolsScene : MonoBehaviour
{
    public const string SceneName = "DeveloperTools";

    public FramerateDisplay? framerate;
    public DrawGrid? grid;
    public BrickPalette? palette;
    public VTLAutomationManager? automation;
    public Text? selectedLabel;
    public VTLDebugControls? debugControls;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SceneName, _ => Build());
        TestSerializationScene.Register(runtime);
    }

    public static DeveloperToolsScene Build()
    {
        var runtime = EngineRuntime.Current;
        if (!runtime.Resources.Exists(PlayfieldTemplates.FieldPath)) PlayfieldTemplates.Install(runtime);
        var camera = BuildCamera();
        var canvas = UIObjects.CreateFittingCanvas("DeveloperToolsCanvas", new Vector2(1080, 1920), 10);
        UIObjects.EnsureEventSystem();
        var root = canvas.rectTransform;
        var scene = root.gameObject.AddComponent<DeveloperToolsScene>();

        var title = VTLPopupParts.TitleRibbon(root, 150f, LocKey.DEV_TOOLS_TITLE);
        // The ribbon (the band's parent, with its shadow) comes down whole into the window; at the top edge half of it stood out.
        ((RectTransform)title.transform.Parent!.Parent!).anchoredPosition = new Vector2(0f, -110f);

        var world = new GameObject("DeveloperToolsWorld");
        scene.grid = world.AddComponent<DrawGrid>();
        scene.grid.CreateGrid(new VTLVisibleGrid(), world.transform);
        scene.BuildMapping(root, camera, canvas);
        scene.framerate = BuildFramerate(root);
        scene.debugControls = VTLDebugControls.Build(root);
        scene.debugControls.serializationButton!.onClick.AddListener(TestSerializationScene.Load);
        scene.automation = world.AddComponent<VTLAutomationManager>();
        scene.automation.config.numLevelsToPlay = 2;
        scene.automation.config.numPlaysEachStage = 2;
        BuildAutomation(root, scene.automation.config);
        scene.palette = scene.BuildPalette(root);
        return scene;
    }

    private static Camera BuildCamera()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The stage grid (10 across, 30 high) stands left of the middle between the title ribbon and the automation
        // panel: 63 world units on half the window's height, the grid's foot 285 canvas units above the middle at 9:16.
        cam.orthographicSize = 63f;
        cam.backgroundColor = VTLTheme.PanelInset;
        camGo.transform.Position = new Vector3(16.4f, -18.7f, -10f);
        camGo.AddComponent<Physics2DRaycaster>();
        return cam;
    }

    /// <summary>The overlay at the top right: the mean and lowest rates and the limiter's state.</summary>
    private static FramerateDisplay BuildFramerate(RectTransform root)
    {
        var panel = VTLTheme.Panel(root, "FramerateDisplay", new Vector2(380, 250), Vector2.Zero);
        var holder = (RectTransform)panel.Parent!;
        holder.anchorMin = holder.anchorMax = new Vector2(1f, 1f);
        holder.anchoredPosition = new Vector2(-230f, -330f);
        var heading = VTLTheme.Label(panel, "Heading", VTLTextStyle.Body);
        heading.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-30, 60));
        heading.fontSize = 40;
        LocalizeText.Show(heading, LocKey.DEV_TOOLS_FRAME_RATE);
        var display = panel.gameObject.AddComponent<FramerateDisplay>();
        display.average = Number(panel, "Average", new Vector2(-85f, 5f));
        display.lowest = Number(panel, "Lowest", new Vector2(85f, 5f));
        var limiter = VTLTheme.Label(panel, "FrameRateLimiter", VTLTextStyle.Body);
        limiter.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-30, 50));
        limiter.fontSize = 34;
        display.frameRateLimiter = limiter;
        return display;
    }

    private static Text Number(RectTransform parent, string name, Vector2 position)
    {
        var text = VTLTheme.Label(parent, name, VTLTextStyle.Number);
        text.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(150, 100));
        text.fontSize = 84;
        return text;
    }

    /// <summary>A world sprite at a fixed place with an interface ring kept over it, and a sprite that follows the pointer.</summary>
    private void BuildMapping(RectTransform root, Camera camera, Canvas canvas)
    {
        var watched = new GameObject("WorldSpriteToWatch");
        var sprite = watched.AddComponent<SpriteRenderer>();
        sprite.sprite = ProceduralTextures.Circle(64);
        sprite.color = VTLTheme.PremiumFace;
        watched.transform.LocalScale = new Vector3(4f, 4f, 1f);
        // Right of the grid, under the frame-rate overlay.
        watched.AddComponent<GoToPosition>().Pos = new Vector2(32.1f, 7.5f);
        // The watched sprite is a world-space button: it darkens while pressed and blinks its ring when clicked.
        watched.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var worldButton = watched.AddComponent<WorldSpaceButton2D>();
        worldButton.targetSprites = new[] { new WorldSpaceButton2D.TargetSprite { spriteRenderer = sprite,
            colorBlock = ColorBlock.defaultColorBlock with { normalColor = VTLTheme.PremiumFace, highlightedColor = VTLTheme.PremiumFace,
                pressedColor = VTLTheme.PremiumShadow, disabledColor = VTLTheme.PanelRim } } };

        var ring = UIObjects.CreateRect("UITargetToMove", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f));
        var ringImage = ring.gameObject.AddComponent<Image>();
        ringImage.sprite = ProceduralTextures.Circle(64);
        ringImage.color = new Color(1f, 0.93f, 0.47f, 0.45f);
        ringImage.raycastTarget = false;
        worldButton.AddOnClickListener(_ => ring.gameObject.SetActive(!ring.gameObject.ActiveSelf));
        var test = root.gameObject.AddComponent<Test1>();
        (test.UITargetToMove, test.WorldSpriteToWatch, test.canvas, test.SourceCamera) = (ring, watched.transform, canvas, camera);

        var follower = new GameObject("MoveWithMouse");
        var followerSprite = follower.AddComponent<SpriteRenderer>();
        followerSprite.sprite = ProceduralTextures.Circle(32);
        followerSprite.color = VTLTheme.SecondaryFace;
        follower.transform.Position = new Vector3(22f, 3f, 0f);
        follower.AddComponent<MoveWithMouse>();

        // The label is kept under the watched sprite as the ring is (the world and the canvas scale apart in a tall window).
        var labelHolder = UIObjects.CreateRect("MappingLabelHolder", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var follow = labelHolder.gameObject.AddComponent<Test1>();
        (follow.UITargetToMove, follow.WorldSpriteToWatch, follow.canvas, follow.SourceCamera) = (labelHolder, watched.transform, canvas, camera);
        var label = VTLTheme.Label(labelHolder, "MappingLabel", VTLTextStyle.Body);
        label.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -75), new Vector2(380, 60));
        label.enableAutoSizing = true;
        label.fontSizeMin = 24;
        label.fontSizeMax = 40;
        label.fontSize = 40;
        LocalizeText.Show(label, LocKey.DEV_TOOLS_MAPPING);
    }

    private static void BuildAutomation(RectTransform root, VTLAutomationManagerConfig config)
    {
        var panel = VTLTheme.Panel(root, "Automation", new Vector2(1020, 130), new Vector2(0, 200));
        var heading = VTLTheme.Label(panel, "Heading", VTLTextStyle.Title, TextAnchor.MiddleLeft);
        heading.rectTransform.Stretch(30, 0, 700, 0);
        heading.fontSize = 44;
        LocalizeText.Show(heading, LocKey.DEV_TOOLS_AUTOMATION);
        var values = VTLTheme.Label(panel, "Values", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        values.rectTransform.Stretch(330, 0, 20, 0);
        values.fontSize = 34;
        values.enableAutoSizing = true;
        values.fontSizeMin = 22;
        values.fontSizeMax = 34;
        LocalizeText.Show(values, new LocText(LocKey.DEV_TOOLS_AUTOMATION_SUMMARY, config.startLevelIndex + 1, config.maxLevelIndex,
            config.numPlaysEachStage, config.maxNumContinues));
    }

    /// <summary>
    /// The palette panel: the standard bricks, every other kind below, three to a row so that each visual's name
    /// reads whole beside its picture; the selected visual's name at the top.
    /// </summary>
    private BrickPalette BuildPalette(RectTransform root)
    {
        var panel = VTLTheme.Panel(root, "BrickPalette", new Vector2(1020, 880), new Vector2(0, -320));
        var heading = VTLTheme.Label(panel, "Heading", VTLTextStyle.Title, TextAnchor.MiddleLeft);
        heading.rectTransform.Set(new Vector2(0, 1), new Vector2(0.45f, 1), new Vector2(0, 1), new Vector2(30, -10), new Vector2(-30, 70));
        heading.fontSize = 44;
        LocalizeText.Show(heading, LocKey.DEV_TOOLS_BRICK_PALETTE);
        selectedLabel = VTLTheme.Label(panel, "Selected", VTLTextStyle.Body, TextAnchor.MiddleRight);
        selectedLabel.rectTransform.Set(new Vector2(0.45f, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -10), new Vector2(-30, 70));
        selectedLabel.fontSize = 34;
        selectedLabel.enableAutoSizing = true;
        selectedLabel.fontSizeMin = 20;
        selectedLabel.fontSizeMax = 34;
        LocalizeText.Show(selectedLabel, LocKey.DEV_TOOLS_NONE_SELECTED);

        var bricks = Container(panel, "BrickPaletteContainer", -90f, Rows(3));
        var props = Container(panel, "PropPaletteContainer", -108f - Rows(3), Rows(8));
        var palette = panel.gameObject.AddComponent<BrickPalette>();
        palette.paletteButton = PaletteButtonTemplate(panel);
        palette.brickPaletteContainer = bricks;
        palette.propPaletteContainer = props;
        palette.onBrickSelected.Subscribe(OnBrickSelected);
        return palette;
    }

    private void OnBrickSelected(BrickVizSO? visual)
    {
        if (selectedLabel is null) return;
        LocalizeText.Show(selectedLabel, visual is null ? LocKey.DEV_TOOLS_NONE_SELECTED : new LocText(LocKey.DEV_TOOLS_SELECTED, visual.name));
    }

    private static readonly Vector2 CellSize = new(313, 62), CellSpacing = new(10, 6);
    private static float Rows(int n) => n * CellSize.Y + (n - 1) * CellSpacing.Y;

    private static RectTransform Container(RectTransform panel, string name, float top, float height)
    {
        var rect = UIObjects.CreateRect(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top), new Vector2(-40, height), new Vector2(0.5f, 1));
        var layout = rect.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = CellSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        return rect;
    }

    /// <summary>The palette button template: an inset cell with the brick's picture at its left, its name beside it and a selection frame.</summary>
    private static PaletteButtonSelector PaletteButtonTemplate(RectTransform parent)
    {
        var cell = UIObjects.CreateRect("PaletteButton", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize);
        var hit = cell.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var selector = VTLTheme.Layer(cell, "Selector", VTLTheme.TitleText, -5, -5, -5, -5).gameObject;
        VTLTheme.Layer(cell, "Background", VTLTheme.PanelInset);
        var button = cell.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var picture = UIObjects.CreateRect("Image", cell, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(46f, 46f), new Vector2(0f, 0.5f));
        var image = picture.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        var name = VTLTheme.Label(cell, "Text", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        name.rectTransform.Stretch(62, 4, 8, 4);
        name.enableWordWrapping = false;
        name.enableAutoSizing = true;
        name.fontSizeMin = 16;
        name.fontSizeMax = 30;
        var selectorComponent = cell.gameObject.AddComponent<PaletteButtonSelector>();
        (selectorComponent.selector, selectorComponent.button, selectorComponent.image, selectorComponent.text) = (selector, button, image, name);
        cell.gameObject.SetActive(false);
        return selectorComponent;
    }
}

/// <summary>
/// The interface manager's debug controls: the frame-rate overlay's place, the return button with its text, and the
/// temporary next-level and undo buttons in their footer container. Normal play never builds them, and the
/// interface manager hides or disarms any its scene holds at its first update.
/// </summary>
public class VTLDebugControls : MonoBehaviour
{
    public GameObject? debugToolReturnButton;
    public Text? debugToolReturnButtonText;
    public Button? tempDebugNextLevelButton, tempDebugUndoButton, serializationButton;
    public RectTransform? tempDebugFooterButtonContainer;

    public static VTLDebugControls Build(RectTransform root)
    {
        // As wide as the panels above it at any window shape (a wide window does not spread the buttons apart).
        var footer = UIObjects.CreateRect("TempDebugFooterButtonContainer", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1020, 140), new Vector2(0.5f, 0));
        var controls = root.gameObject.AddComponent<VTLDebugControls>();
        controls.tempDebugFooterButtonContainer = footer;
        var back = VTLTheme.Button(footer, "DebugToolReturnButton", VTLButtonStyle.Secondary, new Vector2(235, 120), Vector2.Zero, new Vector2(0.125f, 0.5f));
        controls.debugToolReturnButton = Labelled(back, LocKey.DEV_TOOLS_RETURN).gameObject;
        controls.debugToolReturnButtonText = back.label;
        var next = VTLTheme.Button(footer, "TempDebugNextLevelButton", VTLButtonStyle.Primary, new Vector2(235, 120), Vector2.Zero, new Vector2(0.375f, 0.5f));
        controls.tempDebugNextLevelButton = Labelled(next, LocKey.DEV_TOOLS_NEXT_LEVEL);
        var undo = VTLTheme.Button(footer, "TempDebugUndoButton", VTLButtonStyle.Premium, new Vector2(235, 120), Vector2.Zero, new Vector2(0.625f, 0.5f));
        controls.tempDebugUndoButton = Labelled(undo, LocKey.DEV_TOOLS_UNDO);
        var serialization = VTLTheme.Button(footer, "SerializationButton", VTLButtonStyle.Secondary, new Vector2(235, 120), Vector2.Zero, new Vector2(0.875f, 0.5f));
        controls.serializationButton = Labelled(serialization, LocKey.DEV_TOOLS_SERIALIZATION);
        return controls;
    }

    private static Button Labelled(VTLThemeButton button, LocKey key)
    {
        if (button.label is { } label)
        {
            label.enableAutoSizing = true;
            label.fontSizeMin = 16;
            label.fontSizeMax = 44;
            label.rectTransform.Stretch(14, 0, 14, 0);
            LocalizeText.Show(label, key);
        }
        return button;
    }
}
