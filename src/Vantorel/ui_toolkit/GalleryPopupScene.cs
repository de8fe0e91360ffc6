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
/// pushed over the shared dimmer once the interface manager has started.
/// </summary>
public static class GalleryPopupScene
{
    public const string SceneName = "GalleryPopup";
    public const string PopupTemplatePath = "UI/GalleryPopup";
    public const string PhoneElementsPath = "UI/GalleryPopup_Phone";
    public const string TabletElementsPath = "UI/GalleryPopup_Tablet";

    public static readonly Color PanelColor = Color.FromBytes(40, 190, 170);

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
        MainSceneBuilder.Build(scene);
        QRXInterfaceRoot.Build<CoreUIManager>();
        new GameObject("GalleryPopupPresenter").AddComponent<Presenter>();
    }

    /// <summary>Shows the popup once the interface manager has had its first update.</summary>
    private sealed class Presenter : MonoBehaviour
    {
        protected override void Update()
        {
            var ui = QRXUIManager.instance;
            if (ui?.supportedLayouts is null) return;
            enabled = false;
            var template = Resources.Load<GameObject>(PopupTemplatePath)?.GetComponent<GalleryPopupController>();
            if (template is null) return;
            ui.ShowView(ui.InstantiateMultiLayoutUI(template));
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

        var panel = UIObjects.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var background = panel.gameObject.AddComponent<Image>();
        background.sprite = ProceduralTextures.RoundedRect(64, 20);
        background.type = ImageType.Sliced;
        background.color = PanelColor;
        elements.presentationTarget = panel;

        elements.title = ThemeTokens.Label(panel, "Title", "", 120, Color.White, TextAnchor.UpperCenter);
        LocalizeText.Attach(elements.title, LocKey.VTL_WELCOME_BACK_HEADER);
        elements.title.rectTransform.Stretch(60, panelSize.Y * 0.55f, 60, 60);
        elements.body = ThemeTokens.Label(panel, "Body", "", 72, Color.White, TextAnchor.MiddleCenter);
        LocalizeText.Attach(elements.body, LocKey.LEVEL_START_STANDARD_MESSAGE);
        elements.body.rectTransform.Stretch(80, panelSize.Y * 0.3f, 80, panelSize.Y * 0.35f);

        var close = UIObjects.CreateRect("Close", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(600, 180));
        var closeImage = close.gameObject.AddComponent<Image>();
        closeImage.sprite = background.sprite;
        closeImage.type = ImageType.Sliced;
        closeImage.color = Color.White;
        var button = close.gameObject.AddComponent<QRXTextButton>();
        button.targetGraphic = closeImage;
        button.label = ThemeTokens.Label(close, "Label", "", 80, Color.White, TextAnchor.MiddleCenter);
        LocalizeText.Attach(button.label, LocKey.HNZ_CLOSE);
        button.label.color = Color.FromBytes(30, 30, 40);
        button.label.rectTransform.Stretch();
        elements.closeButton = button;
        return root.gameObject;
    }
}
