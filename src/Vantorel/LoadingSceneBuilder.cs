using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// Builds the loading scene ("Loading", the scene the program opens): a full-screen canvas above everything with
/// the game's art (the backdrop with its sparkles, the logo: emblem and title), the bar that follows the boot's
/// progress with the loading text under it, a hint line, its own input event system, and the loading-screen
/// controller, which loads the main scene (<see cref="VantorelGame.MainScene"/>) additively.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>Seconds the loading screen stays up at least while a hint shows.</summary>
    public const float MinimumLoadTime = 2.5f;

    /// <summary>The loading canvas draws above every canvas of the main scene.</summary>
    public const int CanvasSortingOrder = 1000;

    public static readonly Color TitleColor = Color.FromBytes(255, 214, 64);
    public static readonly Color HintColor = Color.FromBytes(210, 214, 235);

    /// <summary>The loading canvas's reference size, portrait.</summary>
    public static readonly Vector2 ReferenceSize = new(2048, 2732);

    /// <summary>The bar's size in canvas units (the canvas is 2048 wide).</summary>
    public static readonly Vector2 BarSize = new(1300, 84);

    public static void Build(Scene scene)
    {
        var canvas = UIObjects.CreateCanvas("LoadingScreen", ReferenceSize, 0f, CanvasSortingOrder);
        var root = canvas.rectTransform;
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var background = UIObjects.CreateRect("Background", root).gameObject.AddComponent<Image>();
        background.rectTransform.Stretch(0, 0, 0, 0);
        background.sprite = LoadingScreenArt.Background;
        background.color = Color.White;
        background.raycastTarget = false;
        LoadingScreenArt.AddSparkles(background.rectTransform);

        // Everything but the backdrop stands in a portrait box of the reference size, scaled down to fit a window
        // of another shape (a landscape window would cut the logo and the bar off).
        var content = UIObjects.CreateRect("Content", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceSize);
        var fit = content.gameObject.AddComponent<LoadingScreenFit>();
        fit.canvasRect = root;
        fit.referenceSize = ReferenceSize;

        // The logo: the emblem over the title, a little above the middle.
        var logo = UIObjects.CreateRect("Logo", content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(1800, 1300));
        var emblem = UIObjects.CreateRect("Emblem", logo, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(820, 820)).gameObject.AddComponent<Image>();
        emblem.sprite = LoadingScreenArt.Emblem;
        emblem.raycastTarget = false;
        var titleBox = UIObjects.CreateRect("TitleBox", logo, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(0, 360), new Vector2(0.5f, 0));
        var title = ThemeTokens.Label(titleBox, "Title", OrbalonAppManager.APP_TITLE.ToUpperInvariant(), 230, TitleColor);
        title.rectTransform.Stretch();
        VTLTextShadow.Attach(title, 16f);

        // The bar, its loading text under it.
        var bar = UIObjects.CreateRect("ProgressBar", content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -470), BarSize);
        VTLTheme.Layer(bar, "Rim", LoadingScreenArt.BarRim, -10, -10, -10, -10);
        VTLTheme.Layer(bar, "Track", LoadingScreenArt.BarTrack);
        var fillRect = UIObjects.CreateRect("Fill", bar);
        fillRect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(fillRect, LoadingScreenArt.BarFill);
        VTLTheme.Layer(fillRect, "Shine", LoadingScreenArt.BarShine, 14, 42, 14, 10);
        var progress = bar.gameObject.AddComponent<LoadingProgressBar>();
        progress.fill = fillRect;
        progress.Apply();

        var loading = ThemeTokens.Label(content, "LoadingText", LocKey.HNZ_NOW_LOADING.Get(), 90, HintColor);
        loading.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -620), new Vector2(0, 140));
        loading.enableWordWrapping = false;
        var dots = loading.gameObject.AddComponent<LoadingDotsAnimation>();
        dots.label = loading;
        dots.enabled = false;

        var hint = ThemeTokens.Label(content, "Hint", "", 100, HintColor);
        hint.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(0, 420));
        var hints = hint.gameObject.AddComponent<HNZTextHintsLoader>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var consent = HNZUserDataRightsConsentHandler.askedAtBoot ? ConsentHandler(root) : null;

        // Set up before it wakes: its creation step dresses the images it is given from the atlas.
        root.gameObject.SetActive(false);
        var controller = root.gameObject.AddComponent<OrbalonLoadingScreen>();
        controller.loadingScreenSprites = new[] { background, emblem };
        controller.sceneRootObject = root.gameObject;
        controller.canvasScaler = root.gameObject.GetComponent<CanvasScaler>();
        controller.canvasGroup = group;
        controller.loadingScreenTips = hints;
        controller.loadingText = loading;
        controller.loadingAnimation = dots;
        controller.sceneNameToLoad = VantorelGame.MainScene;
        controller.minimumLoadTime = MinimumLoadTime;
        controller.phonePortraitTipsLabelMargin = 160;
        controller.phoneLandscapeTipsLabelMargin = 320;
        controller.tabletTipsLabelMargin = 240;
        controller.consentHandler = consent;
        controller.SetPortraitOrientation();
        root.gameObject.SetActive(true);
    }

    /// <summary>The consent popups' holder over the whole loading screen, with the orientation that picks a phone's copy.</summary>
    private static HNZUserDataRightsConsentHandler ConsentHandler(RectTransform root)
    {
        var rect = UIObjects.CreateRect("UserDataRightsConsent", root);
        rect.Stretch();
        var orientation = rect.gameObject.AddComponent<QRXOrientationChangeEvent>();
        var handler = rect.gameObject.AddComponent<HNZUserDataRightsConsentHandler>();
        handler.orientationReference = orientation;
        orientation.changedToPortrait.AddListener(handler.SetPortraitOrientation);
        orientation.changedToLandscape.AddListener(handler.SetLandscapeOrientation);
        return handler;
    }
}
