using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>The element set of the gallery popup for one family of layouts: its panel, texts and close button.</summary>
public class GalleryPopupElements : QRXMultiLayoutElementBase
{
    public Text? title;
    public Text? body;
    public QRXTextButton? closeButton;
}

/// <summary>
/// A popup built the way every screen and popup of the game is: a controller with one element set per layout, shown
/// on the view stack over the shared dimmer. A tap on the dimmer or the close button dismisses it.
/// </summary>
public class GalleryPopupController : QRXMultiLayoutUI<GalleryPopupElements>, QRXIPopup, QRXIDimmableView
{
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set => set.closeButton?.onClick.AddListener(Close));
    }

    public void Close() => QRXUIManager.instance?.DismissView(this);

    public void ViewDismissedByClickingDimmer() => Close();

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }

    public bool HandleBackButtonPressed()
    {
        Close();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}

/// <summary>
/// The developer scene "GalleryPopup": the toolkit gallery with the core managers and the interface, and a popup
/// pushed over the shared dimmer once the interface manager has started (the timer, screen and tween managers and
/// the toolkit's own interface manager, over the gallery alone).
/// </summary>
public static class GalleryPopupScene
{
    public const string SceneName = "GalleryPopup";
    public const string PopupTemplatePath = "UI/GalleryPopup";
    public const string PhoneElementsPath = "UI/GalleryPopup_Phone";
    public const string TabletElementsPath = "UI/GalleryPopup_Tablet";

    public static void Register(EngineRuntime runtime)
    {
        RegisterTemplates(runtime);
        runtime.Scenes.Register(SceneName, Build);
    }

    /// <summary>The popup's controller template and its two element sets (a narrower panel on phones).</summary>
    public static void RegisterTemplates(EngineRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(PhoneElementsPath, () => BuildElements("Phone", LayoutDevices.Phone, new Vector2(1700, 1100)));
        runtime.Resources.RegisterTemplate(TabletElementsPath, () => BuildElements("Tablet", LayoutDevices.Tablet, new Vector2(1300, 900)));
        runtime.Resources.RegisterTemplate(PopupTemplatePath, BuildController);
    }

    public static void Build(Scene scene)
    {
        GalleryScene.Build();
        var managers = new GameObject("GalleryPopupManagers");
        var presenter = managers.AddComponent<Presenter>();
        presenter.timers = managers.AddComponent<QRXTimerManager>();
        presenter.screen = managers.AddComponent<QRXAppScreenManager>();
        presenter.tweens = managers.AddComponent<QRXTweenManager>();
        presenter.ui = QRXInterfaceRoot.Build<CoreUIManager>();
    }

    /// <summary>
    /// Gives the scene's managers their first update on the first frame and their update on every frame after it,
    /// shows the popup after the first update and passes the back key (Escape) to the top view.
    /// </summary>
    private sealed class Presenter : MonoBehaviour
    {
        public QRXTimerManager timers = null!;
        public QRXAppScreenManager screen = null!;
        public QRXTweenManager tweens = null!;
        public CoreUIManager ui = null!;
        private bool started;

        protected override void Update()
        {
            if (!started)
            {
                started = true;
                screen.DoFirstUpdate();
                ui.DoFirstUpdate();
                var template = Resources.Load<GameObject>(PopupTemplatePath)?.GetComponent<GalleryPopupController>();
                if (template is not null) ui.ShowView(ui.InstantiateMultiLayoutUI(template));
            }
            QRXInterfaceRoot.UpdateSceneManagers(timers, screen, tweens, ui);
        }
    }

    private static GameObject BuildController()
    {
        var root = UIObjects.CreateRect("GalleryPopup");
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var controller = root.gameObject.AddComponent<GalleryPopupController>();
        foreach (var path in new[] { PhoneElementsPath, TabletElementsPath })
            if (Resources.Load<GameObject>(path)?.GetComponent<GalleryPopupElements>() is { } set) controller.layoutTemplates.Add(set);
        return root.gameObject;
    }

    private static GameObject BuildElements(string name, LayoutDevices device, Vector2 panelSize)
    {
        var root = UIObjects.CreateRect("GalleryPopupElements_" + name);
        root.Stretch();
        var elements = root.gameObject.AddComponent<GalleryPopupElements>();
        elements._layoutType = new QRXLayout { device = device };
        elements.presentationParams = new QRXPresentationParams();

        // The theme's panel: a soft shadow below, a lighter rim, the face.
        var panel = UIObjects.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        elements.presentationTarget = panel;
        Layer(panel, "Shadow", ThemeTokens.PanelShadow).rectTransform.Stretch(-8, -8 - ThemeTokens.PanelShadowOffset, -8, 8);
        Layer(panel, "Rim", ThemeTokens.PanelRim);
        float rim = ThemeTokens.PanelRimWidth;
        var face = Layer(panel, "Face", ThemeTokens.PanelFace).rectTransform;
        face.Stretch(rim, rim, rim, rim * 1.6f);

        elements.title = ThemeTokens.ShrinkToFit(ThemeTokens.Label(face, "Title", "", 120, ThemeTokens.TitleText, TextAnchor.MiddleCenter), 60);
        LocalizeText.Attach(elements.title, LocKey.VTL_WELCOME_BACK_HEADER);
        elements.title.rectTransform.Stretch(60, panelSize.Y - 260, 60, 60);
        elements.body = ThemeTokens.ShrinkToFit(ThemeTokens.Label(face, "Body", "", 80, ThemeTokens.BodyText, TextAnchor.MiddleCenter), 40);
        LocalizeText.Attach(elements.body, LocKey.LEVEL_START_STANDARD_MESSAGE);
        elements.body.rectTransform.Stretch(80, 380, 80, 300);

        // The theme's button: a rounded face on its shadow, sinking onto it while pressed.
        var close = UIObjects.CreateRect("Close", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(640, 190));
        close.gameObject.AddComponent<Image>().color = Color.Clear;
        var shadow = Layer(close, "Shadow", ThemeTokens.SecondaryShadow);
        shadow.rectTransform.Stretch(0, -ThemeTokens.ButtonShadowDepth, 0, ThemeTokens.ButtonShadowDepth);
        var buttonFace = Layer(close, "Face", ThemeTokens.SecondaryFace);
        Layer(buttonFace.rectTransform, "Shine", new Color(1f, 1f, 1f, 0.18f)).rectTransform.Set(new Vector2(0.05f, 0.7f), new Vector2(0.95f, 0.93f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = close.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = buttonFace;
        button.face = buttonFace.rectTransform;
        button.shadowImage = shadow;
        button.transition = Selectable.Transition.None;
        button.label = ThemeTokens.ShrinkToFit(ThemeTokens.Label(buttonFace.rectTransform, "Label", "", 84, Color.White, TextAnchor.MiddleCenter), 40);
        LocalizeText.Attach(button.label, LocKey.HNZ_CLOSE);
        button.label.rectTransform.Stretch(30, 10, 30, 10);
        elements.closeButton = button;
        return root.gameObject;
    }

    /// <summary>A rounded layer of the colour filling the parent, taking no pointer.</summary>
    private static Image Layer(RectTransform parent, string name, Color color)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch();
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = ProceduralTextures.RoundedRect(64, ThemeTokens.CornerRadius);
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
