using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The loading text's animation: the text of HNZ_NOW_LOADING ("Loading"), then one to three dots, a step every <see cref="stepSeconds"/> of real time.</summary>
public sealed class LoadingDotsAnimation : MonoBehaviour
{
    public Text? label;
    public string baseText = "";
    public float stepSeconds = 0.35f;

    protected override void Update()
    {
        if (label is null || !label) return;
        int dots = (int)(Time.RealtimeSinceStartup / stepSeconds) % 4;
        label.text = (baseText.Length > 0 ? baseText : LocKey.HNZ_NOW_LOADING.Get()) + new string('.', dots);
    }
}

/// <summary>
/// Builds the loading scene ("Loading", the scene the program opens): a full-screen canvas above everything with
/// the title, a hint line and the loading text, its own input event system, and the loading-screen controller,
/// which loads the main scene (<see cref="VantorelGame.MainScene"/>) additively.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>Seconds the loading screen stays up at least while a hint shows.</summary>
    public const float MinimumLoadTime = 2.5f;

    /// <summary>The loading canvas draws above every canvas of the main scene.</summary>
    public const int CanvasSortingOrder = 1000;

    public static readonly Color Background = Color.FromBytes(22, 24, 40);
    public static readonly Color TitleColor = Color.FromBytes(255, 176, 59);
    public static readonly Color HintColor = Color.FromBytes(210, 214, 235);

    public static void Build(Scene scene)
    {
        var canvas = UIObjects.CreateCanvas("LoadingScreen", new Vector2(2048, 2732), 0f, CanvasSortingOrder);
        var root = canvas.rectTransform;
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var background = UIObjects.CreateRect("Background", root).gameObject.AddComponent<Image>();
        background.rectTransform.Stretch(0, 0, 0, 0);
        background.color = Background;

        var title = Label(root, "Title", OrbalonAppManager.APP_TITLE.ToUpperInvariant(), 220, TitleColor);
        title.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(0, 300));

        var loading = Label(root, "LoadingText", LocKey.HNZ_NOW_LOADING.Get(), 90, HintColor);
        loading.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(0, 140));
        loading.enableWordWrapping = false;
        var dots = loading.gameObject.AddComponent<LoadingDotsAnimation>();
        dots.label = loading;
        dots.enabled = false;

        var hint = Label(root, "Hint", "", 100, HintColor);
        hint.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(0, 420));
        var hints = hint.gameObject.AddComponent<HNZTextHintsLoader>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var consent = HNZUserDataRightsConsentHandler.askedAtBoot ? ConsentHandler(root) : null;

        // Set up before it wakes: its creation step dresses the images it is given from the atlas.
        root.gameObject.SetActive(false);
        var controller = root.gameObject.AddComponent<OrbalonLoadingScreen>();
        controller.loadingScreenSprites = new[] { background };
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

    private static Text Label(RectTransform parent, string name, string text, int size, Color color)
    {
        var t = UIObjects.CreateRect(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }
}
