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

    /// <summary>
    /// The tray of the maker's other apps under <paramref name="parent"/>: a controller over one scrolling layout
    /// whose buttons' tags are "tray-1".."tray-6", docked along the bottom and closed until toggled.
    /// </summary>
    public static HNZCrossPromoTrayController AddTray(RectTransform parent, QRXLayout currentLayout, QRXLayout supportedLayouts, bool closeIfTouchedOutsideTray)
    {
        var host = UIObjects.CreateRect("CrossPromoTray", parent);
        host.Stretch();
        var controller = host.gameObject.AddComponent<HNZCrossPromoTrayController>();
        controller.closeIfTouchedOutsideTray = closeIfTouchedOutsideTray;
        var template = UIObjects.CreateRect("CrossPromoTrayTemplate", host);
        template.Stretch();
        var layout = UIObjects.CreateRect("Tray", template, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -TrayHeight), new Vector2(0f, TrayHeight), new Vector2(0.5f, 0f));
        var set = template.gameObject.AddComponent<HNZCrossPromoTrayScrollingElement>();
        var parts = Strip(set, layout, "tray-");
        set.scroll = parts.scroll;
        set.scrollingContent = parts.row;
        set.pipParent = parts.pipParent;
        set.allPips.AddRange(parts.pips);
        set.pipOnColor = PipOn;
        set.pipOffColor = PipOff;
        template.gameObject.SetActive(false);
        controller.layoutTemplates.Add(set);
        controller.Init(currentLayout, supportedLayouts);
        EngineObject.Destroy(template.gameObject);
        return controller;
    }

    private static readonly Color PipOn = Color.White, PipOff = new(1f, 1f, 1f, 0.3f);

    private sealed record StripParts(Image face, GameObject background, ScrollRect scroll, RectTransform row, GameObject pipParent, List<Image> pips);

    /// <summary>
    /// The strip both trays share under <paramref name="root"/>: the themed panel, the sideways-scrolling row of six
    /// cards tagged <paramref name="tagStem"/> 1..6, and three pips; the element's common fields are set.
    /// </summary>
    private static StripParts Strip(HNZCrossPromoTrayElements set, RectTransform root, string tagStem)
    {
        set.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        set.trayRootContainer = root;
        set.closedPosition = new Vector2(0f, -TrayHeight);
        set.openedPosition = Vector2.Zero;
        set.leftPadding = Padding;
        set.spacing = Gap;

        var background = UIObjects.CreateRect("Background", root);
        background.Stretch(0, 0, 0, 0);
        VTLTheme.Rounded(background, VTLTheme.PanelRim);
        var face = UIObjects.CreateRect("Face", background);
        face.Stretch(0, 0, 0, 14);
        var faceImage = VTLTheme.Rounded(face, VTLTheme.PanelFace);

        var content = UIObjects.CreateRect("Content", root);
        content.Stretch(0, 70, 0, 30);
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
        layout.padding = new RectOffset((int)Padding, (int)Padding, 0, 0);
        layout.spacing = Gap;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = row;
        for (int i = 1; i <= ResultsButtons; i++) set.crossPromoButtons.Add(Card(row, tagStem + i));

        var pipParent = UIObjects.CreateRect("Pips", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 36f));
        var pips = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var pip = UIObjects.CreateRect("Pip" + i, pipParent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 60f, 0f), new Vector2(30f, 30f));
            var dot = VTLTheme.Rounded(pip, Color.White);
            dot.raycastTarget = false;
            pips.Add(dot);
        }
        return new StripParts(faceImage, background.gameObject, scroll, row, pipParent.gameObject, pips);
    }

    /// <summary>One card: the app's picture on a light rounded card (it bounces on its own), the app's name under it.</summary>
    private static HNZCrossPromoButton Card(RectTransform row, string tag)
    {
        var card = UIObjects.CreateRect("Promo " + tag, row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var hit = card.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.raycastTarget = true;
        var lift = UIObjects.CreateRect("Picture", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(340f, 340f));
        var frame = UIObjects.CreateRect("Frame", lift);
        frame.Stretch(-14, -14, -14, -14);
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
        name.rectTransform.offsetMax = new Vector2(0f, 130f);
        name.enableAutoSizing = true;
        name.fontSizeMax = 60;
        name.fontSizeMin = 30;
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
