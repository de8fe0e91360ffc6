using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The cross-promotion trays in the game's style: a themed strip along the bottom of the window with the promoted
/// apps' pictures on rounded cards and their names under them, scrolling sideways, with page pips.
/// </summary>
public static class CrossPromoTrayTemplates
{
    public const float TrayHeight = 620f, CardWidth = 400f, CardHeight = 520f, Padding = 48f, Gap = 40f;
    public const int ResultsButtons = 6;

    /// <summary>The results tray under the interface root, set up for the window's present shape (none on a squarish phone).</summary>
    public static HNZCrossPromoResultScreenTray AddResultsTray(HNZStandardUIManager ui)
    {
        var root = UIObjects.CreateRect("ResultsScreenCrossPromoTray", ui.uiRoot);
        root.Stretch();
        var tray = root.gameObject.AddComponent<HNZCrossPromoResultScreenTray>();
        tray.scrollingTrayPhonePortraitPrefab = parent => ResultsStrip(parent, "spot-");
        tray.SetupCrossPromoResultsTray(QRXUtil.GetScreenAspectRatio(), QRXUtil.IsDeviceTablet());
        return tray;
    }

    /// <summary>A results strip: its buttons' tags are <paramref name="tagStem"/> 1..6 (the strip adds "results-").</summary>
    public static HNZCrossPromoTrayScrollingResultsElement ResultsStrip(RectTransform parent, string tagStem)
    {
        var root = UIObjects.CreateRect("ResultsTray", parent, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -TrayHeight), new Vector2(0f, TrayHeight), new Vector2(0.5f, 0f));
        var set = root.gameObject.AddComponent<HNZCrossPromoTrayScrollingResultsElement>();
        var parts = Strip(set, root, tagStem);
        set.trayBackgroundImg = parts.face;
        set.trayBackground = parts.background;
        set.scroll = parts.scroll;
        set.scrollingContent = parts.row;
        set.pipParent = parts.pipParent;
        set.allPips.AddRange(parts.pips);
        set.pipOnColor = PipOn;
        set.pipOffColor = PipOff;

        var blocker = UIObjects.CreateRect("InputBlocker", root);
        blocker.Stretch();
        var shield = blocker.gameObject.AddComponent<Image>();
        shield.color = Color.Clear;
        shield.raycastTarget = true;
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(set.OnTrayClickedDuringAnimation);
        blocker.gameObject.SetActive(false);
        set.inputBlocker = blocker.gameObject;
        return set;
    }

    /// <summary>The resource key of the apps tray's template (the interface manager's entry "crossPromoTrayPrefab").</summary>
    /// <summary>
    /// The apps tray lives in the game area, whose canvas is 1080 units wide where the interface root's (the results
    /// tray's) is 2048: its sizes are scaled so, to look the same.
    /// </summary>
    public const float GameAreaUnits = 1080f / 2048f;

    public static string TrayKey => OrbalonLazyLoadingDefinitions.ResourceKeyFor(nameof(OrbalonLazyLoadingDefinitions.crossPromoTrayPrefab));

    /// <summary>
    /// Registers the apps tray's template under <see cref="TrayKey"/>: a controller over one scrolling layout (its
    /// own template under <see cref="TrayKey"/> + "_Elements"), built when the interface manager first asks for it.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        string key = TrayKey;
        if (runtime.Resources.Exists(key)) return;
        runtime.Resources.RegisterTemplate(key + "_Elements", () => TrayLayout(GameAreaUnits).gameObject);
        runtime.Resources.RegisterTemplate(key, () =>
        {
            var host = TrayHost();
            if (Resources.Load<GameObject>(key + "_Elements")?.GetComponent<HNZCrossPromoTrayScrollingElement>() is { } set)
                host.GetComponent<HNZCrossPromoTrayController>()!.layoutTemplates.Add(set);
            return host.gameObject;
        });
    }

    /// <summary>
    /// The tray of the maker's other apps under <paramref name="parent"/> (in the interface root's units), made
    /// without the resource registry: a controller over one scrolling layout whose buttons' tags are
    /// "tray-1".."tray-6", docked along the bottom and closed until toggled.
    /// </summary>
    public static HNZCrossPromoTrayController AddTray(RectTransform parent, QRXLayout currentLayout, QRXLayout supportedLayouts, bool closeIfTouchedOutsideTray)
    {
        var host = TrayHost();
        host.SetParent(parent, false);
        var controller = host.GetComponent<HNZCrossPromoTrayController>()!;
        controller.closeIfTouchedOutsideTray = closeIfTouchedOutsideTray;
        var template = TrayLayout(1f);
        template.SetParent(host, false);
        template.gameObject.SetActive(false);
        controller.layoutTemplates.Add(template.GetComponent<HNZCrossPromoTrayScrollingElement>()!);
        controller.Init(currentLayout, supportedLayouts);
        EngineObject.Destroy(template.gameObject);
        return controller;
    }

    /// <summary>The tray's root: stretched over its parent, with the controller.</summary>
    private static RectTransform TrayHost()
    {
        var host = UIObjects.CreateRect("CrossPromoTray");
        host.Stretch();
        host.gameObject.AddComponent<HNZCrossPromoTrayController>();
        return host;
    }

    /// <summary>
    /// The tray's one layout: the strip docked along the bottom, its cards tagged "tray-1".."tray-6", its sizes those
    /// of the results tray times <paramref name="u"/> (the canvas it lives in is that much smaller).
    /// </summary>
    private static RectTransform TrayLayout(float u)
    {
        var template = UIObjects.CreateRect("CrossPromoTrayTemplate");
        template.Stretch();
        var layout = UIObjects.CreateRect("Tray", template, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -TrayHeight * u), new Vector2(0f, TrayHeight * u), new Vector2(0.5f, 0f));
        var set = template.gameObject.AddComponent<HNZCrossPromoTrayScrollingElement>();
        var parts = Strip(set, layout, "tray-", u);
        set.scroll = parts.scroll;
        set.scrollingContent = parts.row;
        set.pipParent = parts.pipParent;
        set.allPips.AddRange(parts.pips);
        set.pipOnColor = PipOn;
        set.pipOffColor = PipOff;
        return template;
    }

    private static readonly Color PipOn = Color.White, PipOff = new(1f, 1f, 1f, 0.3f);

    private sealed record StripParts(Image face, GameObject background, ScrollRect scroll, RectTransform row, GameObject pipParent, List<Image> pips);

    /// <summary>
    /// The strip both trays share under <paramref name="root"/>: the themed panel, the sideways-scrolling row of six
    /// cards tagged <paramref name="tagStem"/> 1..6, and three pips; the element's common fields are set.
    /// </summary>
    private static StripParts Strip(HNZCrossPromoTrayElements set, RectTransform root, string tagStem, float u = 1f)
    {
        set.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        set.trayRootContainer = root;
        set.closedPosition = new Vector2(0f, -TrayHeight * u);
        set.openedPosition = Vector2.Zero;
        set.leftPadding = Padding * u;
        set.spacing = Gap * u;

        var background = UIObjects.CreateRect("Background", root);
        background.Stretch(0, 0, 0, 0);
        VTLTheme.Rounded(background, VTLTheme.PanelRim);
        var face = UIObjects.CreateRect("Face", background);
        face.Stretch(0, 0, 0, 14 * u);
        var faceImage = VTLTheme.Rounded(face, VTLTheme.PanelFace);

        var content = UIObjects.CreateRect("Content", root);
        content.Stretch(0, 70 * u, 0, 30 * u);
        set.trayContentContainer = content.gameObject;
        set.trayContentRect = root;
        var hit = content.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.raycastTarget = true;
        var viewport = UIObjects.CreateRect("Viewport", content);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = content.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = viewport;
        var row = UIObjects.CreateRect("Row", viewport, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0f, 0.5f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset((int)(Padding * u), (int)(Padding * u), 0, 0);
        layout.spacing = Gap * u;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = row;
        for (int i = 1; i <= ResultsButtons; i++) set.crossPromoButtons.Add(Card(row, tagStem + i, u));

        var pipParent = UIObjects.CreateRect("Pips", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f * u), new Vector2(200f * u, 36f * u));
        var pips = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var pip = UIObjects.CreateRect("Pip" + i, pipParent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 60f * u, 0f), new Vector2(30f * u, 30f * u));
            var dot = VTLTheme.Rounded(pip, Color.White);
            dot.raycastTarget = false;
            pips.Add(dot);
        }
        return new StripParts(faceImage, background.gameObject, scroll, row, pipParent.gameObject, pips);
    }

    /// <summary>One card: the app's picture on a light rounded card (it bounces on its own), the app's name under it.</summary>
    private static HNZCrossPromoButton Card(RectTransform row, string tag, float u)
    {
        var card = UIObjects.CreateRect("Promo " + tag, row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth * u, CardHeight * u));
        var hit = card.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.raycastTarget = true;
        var lift = UIObjects.CreateRect("Picture", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f * u), new Vector2(340f * u, 340f * u));
        var frame = UIObjects.CreateRect("Frame", lift);
        frame.Stretch(-14 * u, -14 * u, -14 * u, -14 * u);
        var frameImage = VTLTheme.Rounded(frame, VTLTheme.PanelInset);
        frameImage.raycastTarget = false;
        var picture = UIObjects.CreateRect("Image", lift);
        picture.Stretch();
        var raw = picture.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var name = VTLTheme.Label(card, "Name", VTLTextStyle.Body);
        name.rectTransform.anchorMin = new Vector2(0f, 0f);
        name.rectTransform.anchorMax = new Vector2(1f, 0f);
        name.rectTransform.offsetMin = new Vector2(0f, 0f);
        name.rectTransform.offsetMax = new Vector2(0f, 130f * u);
        name.enableAutoSizing = true;
        name.fontSizeMax = (int)MathF.Round(60 * u);
        name.fontSizeMin = (int)MathF.Round(30 * u);
        name.color = VTLTheme.TitleText;
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var promo = card.gameObject.AddComponent<HNZCrossPromoButton>();
        promo.crossPromoTag = tag;
        promo.button = button;
        promo.label = name;
        promo.image = raw;
        promo.buttonImageTransform = lift;
        return promo;
    }
}
