/*
 * Builds the gameplay header and footer as UI templates in code and keeps their contents fitted to
 * the bars. CreateHeader and CreateFooter register the templates, stretch a controller over the
 * given bar and hand it the loaded element set. The Build methods fill that set's fields from
 * shared pieces (areas, squares, pictures, fitted texts, round buttons, badges), so the
 * controllers reach the parts through fields and not by searching. Positions are fractions of the
 * parent; the two fit components turn them into real sizes on each LateUpdate. Some child names
 * matter, because StockButtonFace finds the rim and shadow by name.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>Keeps a rectangle square, centred in its parent, its side a share of the parent's shorter side.</summary>
public class VTLSquareFit : MonoBehaviour
{
    /// <summary>
    /// Side as a fraction of the measured parent length; values above 1 let the square stand out
    /// over its parent.
    /// </summary>
    public float share = 1f;
    /// <summary>Take the parent's height alone (for a parent of no width, such as a marker on a bar).</summary>
    public bool byHeight;
    /// <summary>Only the size is set: the anchors stay where others put them.</summary>
    public bool keepAnchors;

    /// <summary>
    /// Refitted each frame, so a change of the parent's size needs no notification to reach the
    /// square.
    /// </summary>
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        // Without a rectangle parent there is nothing to measure, so the size stays as it was.
        if (transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var r = parent.rect;
        // A parent of 300 by 100 with share 0.9 gives a side of 90. The floor at 0 keeps a parent
        // squeezed to a negative size from producing a negative square.
        float side = MathF.Max(0f, (byHeight ? r.Height : MathF.Min(r.Width, r.Height)) * share);
        // With both anchors on one point, sizeDelta is the full size. Under keepAnchors the owner
        // must supply coinciding anchors itself, or the span between them would be added to the
        // side.
        if (!keepAnchors) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var size = new Vector2(side, side);
        // Written on a change alone, so a settled layout is not touched every frame.
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }
}

/// <summary>Keeps a full-height band centred in its parent, no wider than <see cref="maxAspect"/> times its height.</summary>
public class VTLBandFit : MonoBehaviour
{
    /// <summary>
    /// Width limit in bar heights; the builder overwrites it with the header's or the footer's own
    /// limit.
    /// </summary>
    public float maxAspect = 4f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        // Same precondition as the square: no rectangle parent, no change.
        if (transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var r = parent.rect;
        // With a limit of 3.6, a bar of 1000 by 200 gives a band 720 wide, while a bar of 600 by
        // 200 is narrower than the limit and is used whole.
        float w = MathF.Min(r.Width, r.Height * maxAspect);
        // The anchors meet at the middle in x and span the parent in y. That is why the size below
        // holds a real width but a height of 0, meaning no difference from the parent's height.
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        var size = new Vector2(w, 0f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        // Any sideways or vertical shift is undone here, so the band cannot be moved by setting
        // its position; move the parent instead.
        if (rt.anchoredPosition != Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Builds the gameplay header and footer in the game's style into the gameplay screen's two bars: the header's
/// pause and ball-shop buttons, score, meter with three stars and the two counters; the footer's round power-up
/// buttons and its in-flight side (undo with price and stock, recall, fast-forward with its speed label).
/// </summary>
public static class VTLGameplayBarsBuilder
{
    /// <summary>
    /// Key under which the header template is both registered and loaded; the two uses must agree.
    /// </summary>
    public const string HeaderElementsPath = "UI/GameplayHeader_Elements";
    public const string FooterElementsPath = "UI/GameplayFooter_Elements";
    /// <summary>The widest the header and footer contents get, as a multiple of their bar's height.</summary>
    public const float HeaderMaxAspect = 3.6f, FooterMaxAspect = 6.4f;
    /// <summary>How far the dark copy under a bar's text sits below it (canvas units of the gameplay canvas).</summary>
    public const float ShadowOffset = 4f;

    public static readonly Color BadgeRed = Color.FromBytes(240, 56, 72);
    /// <summary>
    /// Dark, partly transparent tint for the empty star shape that stays visible under a star not
    /// yet earned.
    /// </summary>
    public static readonly Color StarSlot = new(0.05f, 0.02f, 0.16f, 0.75f);
    public static readonly Color MeterFill = Color.FromBytes(255, 196, 40);
    /// <summary>The face of a locked button: dark, so that its level, drawn faded with the button, still reads on it.</summary>
    public static readonly Color LockedFace = Color.FromBytes(40, 34, 76);

    /// <summary>
    /// Registers a template where its path is still free. Repeated calls therefore do no harm, and
    /// a resource already present under the path wins over the one built here.
    /// </summary>
    public static void RegisterTemplates(ResourceRegistry resources)
    {
        if (!resources.Exists(HeaderElementsPath)) resources.RegisterTemplate(HeaderElementsPath, BuildHeaderElements);
        if (!resources.Exists(FooterElementsPath)) resources.RegisterTemplate(FooterElementsPath, BuildFooterElements);
        if (!resources.Exists(OrbalonStarEarnedAnimation.TemplatePath)) resources.RegisterTemplate(OrbalonStarEarnedAnimation.TemplatePath, OrbalonStarEarnedAnimation.BuildTemplate);
    }

    /// <summary>The header controller stretched over <paramref name="bar"/>, not yet initialised.</summary>
    public static VTLGameScreenHeaderController CreateHeader(RectTransform bar)
    {
        // Registration has to come before the load below, which looks the template up by the same
        // path.
        RegisterTemplates(EngineRuntime.Current.Resources);
        var root = UIObjects.CreateRect("GameplayHeaderController", bar);
        root.Stretch();
        var controller = root.gameObject.AddComponent<VTLGameScreenHeaderController>();
        // If the resource or its element component is missing, the controller is still returned,
        // with no layout template added to it.
        if (Resources.Load<GameObject>(HeaderElementsPath)?.GetComponent<OrbalonGameScreenHeaderElements>() is { } set) controller.layoutTemplates.Add(set);
        return controller;
    }

    public static OrbalonGameScreenFooterController CreateFooter(RectTransform bar)
    {
        // Same order as in the header: register first, then load by path.
        RegisterTemplates(EngineRuntime.Current.Resources);
        var root = UIObjects.CreateRect("GameplayFooterController", bar);
        root.Stretch();
        var controller = root.gameObject.AddComponent<OrbalonGameScreenFooterController>();
        // The template is added before the controller is returned, so the caller can initialise it
        // straight away.
        if (Resources.Load<GameObject>(FooterElementsPath)?.GetComponent<OrbalonGameScreenFooterElements>() is { } set) controller.layoutTemplates.Add(set);
        return controller;
    }

    // ----- pieces -----

    private static RectTransform Area(RectTransform parent, string name, float x0, float y0, float x1, float y1)
        => UIObjects.CreateRect(name, parent, new Vector2(x0, y0), new Vector2(x1, y1), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The rectangle gets its size from VTLSquareFit and not here, so it is not yet square when
    /// this method returns.
    /// </summary>
    private static RectTransform Square(RectTransform parent, string name, float share)
    {
        var rt = UIObjects.CreateRect(name, parent);
        rt.gameObject.AddComponent<VTLSquareFit>().share = share;
        return rt;
    }

    private static Image Picture(RectTransform parent, string name, Sprite sprite, Color color, float inset = 0f)
    {
        // The inset is a fraction taken off each side: 0.27 leaves the middle 46 percent of the
        // parent for the picture.
        var rt = UIObjects.CreateRect(name, parent, new Vector2(inset, inset), new Vector2(1f - inset, 1f - inset), Vector2.Zero, Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        // Keeps round and square glyphs undistorted when the parent is not square.
        image.preserveAspect = true;
        image.color = color;
        // Pictures are decoration. As touch targets they would cover the button's own hit image
        // beneath them.
        image.raycastTarget = false;
        return image;
    }

    private static Image Disc(RectTransform parent, string name, Color color, float inset = 0f) => Picture(parent, name, VTLGlyphs.Get(VTLGlyphs.Disc), color, inset);

    /// <summary>A bold number or label that shrinks to fit its rectangle.</summary>
    private static Text Fitted(RectTransform parent, string name, VTLTextStyle style, int max, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The text fills its parent, so callers choose its place by passing an Area made for it.
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch();
        var text = rect.gameObject.AddComponent<Text>();
        text.color = VTLTheme.TextColor(style);
        text.alignment = alignment;
        text.raycastTarget = false;
        text.enableAutoSizing = true;
        // Auto sizing works between this floor and the given maximum; a longer string gets smaller
        // letters until it reaches 6.
        text.fontSizeMin = 6;
        text.fontSizeMax = max;
        // The shadow is more than looks: SetFastForwardDisplay later finds this component on the
        // speed label and recolours its shadow.
        if (style != VTLTextStyle.Body) VTLTextShadow.Attach(text, ShadowOffset);
        return text;
    }

    /// <summary>A round button: its shadow, rim and face, with the face sinking while pressed.</summary>
    private static (VTLRoundButton button, RectTransform face, Image faceImage) RoundButton(RectTransform parent, string name, Color face, Color shadow, float share)
    {
        // The holder stays still and carries the button and its hit image; the shadow and the face
        // are separate children, so the face can move alone.
        var holder = Square(parent, name, share);
        var button = holder.gameObject.AddComponent<VTLRoundButton>();
        var hit = holder.gameObject.AddComponent<Image>();
        hit.sprite = VTLGlyphs.Get(VTLGlyphs.Disc);
        // An invisible disc takes the touches. Being on the holder, the touch area keeps its size
        // and place while the face shrinks under the finger.
        hit.color = Color.Clear;
        // Shifted down by 7 percent of the button, so an edge of it shows below the face.
        // StockButtonFace looks up this name and the disc's name, so rename them together.
        var shadowRt = Area(holder, "Shadow", 0f, -0.07f, 1f, 0.93f);
        Disc(shadowRt, "ShadowDisc", shadow);
        var faceRt = Area(holder, "Face", 0f, 0f, 1f, 1f);
        // The rim is the face colour moved 35 percent toward white. It fills the whole face, and
        // the fill above it is inset by 6 percent, which leaves the rim visible as a ring.
        Disc(faceRt, "Rim", Color.Lerp(face, Color.White, 0.35f));
        var faceImage = Disc(faceRt, "Fill", face, 0.06f);
        var shine = Area(faceRt, "Shine", 0.22f, 0.55f, 0.78f, 0.88f);
        var shineImage = shine.gameObject.AddComponent<Image>();
        shineImage.sprite = VTLTheme.RoundedSprite;
        shineImage.type = ImageType.Sliced;
        shineImage.color = new Color(1f, 1f, 1f, 0.2f);
        shineImage.raycastTarget = false;
        // VTLRoundButton moves and scales this rectangle when pressed; icons and badges must be
        // children of it to sink along.
        button.face = faceRt;
        button.targetGraphic = hit;
        // The pressed look comes from VTLRoundButton moving the face, and a tint on the invisible
        // hit image would be of no use.
        button.transition = Selectable.Transition.None;
        return (button, faceRt, faceImage);
    }

    /// <summary>A small round badge with a number at a corner of <paramref name="parent"/>.</summary>
    private static (GameObject badge, Text text, Image disc) Badge(RectTransform parent, string name, Color color, float x0, float y0, float x1, float y1)
    {
        // The corners are fractions of the parent and may pass 1: an area from 0.64 to 1.08 hangs
        // 8 percent over the edge.
        var rt = Area(parent, name, x0, y0, x1, y1);
        var square = Square(rt, "Round", 1f);
        Disc(square, "Rim", Color.White);
        // Inset by a tenth so the white rim shows around it. The disc is returned because callers
        // place a second disc beside it for a full stock.
        var disc = Disc(square, "Disc", color, 0.1f);
        var text = Fitted(square, "Count", VTLTextStyle.Button, 200);
        // The offsets are zeroed before the anchors move in by 12 percent a side, which leaves the
        // number the middle 76 percent of the badge, clear of the round edge.
        text.rectTransform.Stretch(0, 0, 0, 0);
        ((RectTransform)text.transform).anchorMin = new Vector2(0.12f, 0.12f);
        ((RectTransform)text.transform).anchorMax = new Vector2(0.88f, 0.88f);
        // Returns the outer area, so switching that one object hides rim, disc and number
        // together.
        return (rt.gameObject, text, disc);
    }

    // ----- the header -----

    private static GameObject BuildHeaderElements()
    {
        var root = UIObjects.CreateRect("GameplayHeaderElements");
        root.Stretch();
        var set = root.gameObject.AddComponent<OrbalonGameScreenHeaderElements>();
        set._layoutType = new QRXLayout();
        var band = UIObjects.CreateRect("Band", root);
        band.gameObject.AddComponent<VTLBandFit>().maxAspect = HeaderMaxAspect;
        // The band, not the root, is handed over as the sizing rectangle, because the band carries
        // the width limit.
        set.sizeTransform = band;

        // The four places are fractions of the band and lie in its upper half; the counters and
        // the meter use the lower part.
        set.leftButtonPosition = Area(band, "LeftButtonPosition", 0f, 0.5f, 0.2f, 1f);
        set.rightButtonPosition = Area(band, "RightButtonPosition", 0.8f, 0.5f, 1f, 1f);
        set.midLeftButtonPosition = Area(band, "MidLeftButtonPosition", 0.2f, 0.5f, 0.32f, 1f);
        set.midRightButtonPosition = Area(band, "MidRightButtonPosition", 0.8f, 0.5f, 1f, 1f);

        var (pause, pauseFace, _) = RoundButton(set.leftButtonPosition, "SettingsButton", VTLTheme.SecondaryFace, VTLTheme.SecondaryShadow, 0.9f);
        Picture(pauseFace, "Icon", VTLGlyphs.Get(VTLGlyphs.Pause), Color.White, 0.27f);
        set.leftButton = pause;
        set.leftButtonBadgeParentTransform = Area(pauseFace, "BadgePlace", 0.62f, 0.62f, 1.08f, 1.08f);
        // The shop button stands in the mid-right place, at the band's right end.
        var (shop, shopFace, _) = RoundButton(set.midRightButtonPosition, "BallShopButton", VTLTheme.PremiumFace, VTLTheme.PremiumShadow, 0.9f);
        Picture(shopFace, "Icon", VTLGlyphs.Get(VTLGlyphs.Ball), Color.White, 0.26f);
        var badgePlace = Area(shopFace, "BadgePlace", 0.62f, 0.62f, 1.08f, 1.08f);
        // The shop button is reached through midLeftButton although it stands on the right; code
        // that handles the shop has to use this field.
        set.midLeftButton = shop;
        set.ballShopBadgeParentTransform = badgePlace;
        set.ballShopBadgePrefab = BallShopBadgeTemplate();

        // The score spans the room between the two buttons, from 0.22 to 0.78 of the band's width.
        var score = Area(band, "Score", 0.22f, 0.52f, 0.78f, 1f);
        set.scoreText = Fitted(score, "ScoreText", VTLTextStyle.Number, 240);
        set.scoreText.text = "0";

        var meter = Area(band, "Meter", 0.23f, 0.14f, 0.77f, 0.38f);
        // The well is made before the fill area, so it lies behind and shows as the meter's empty
        // part.
        var well = Area(meter, "Well", 0f, 0f, 1f, 1f);
        VTLTheme.Rounded(well, VTLTheme.PanelShadow);
        var fillArea = Area(meter, "FillArea", 0f, 0f, 1f, 1f);
        fillArea.Stretch(10, 8, 10, 8);
        var fill = fillArea.gameObject.AddComponent<Image>();
        // A filled image shows a share of itself given by fillAmount, so progress changes no
        // rectangle and the stars keep their places.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.color = MeterFill;
        fill.raycastTarget = false;
        set.meterFillImage = fill;
        // The star arrays are written by index, so they must already have room for NUM_STARS
        // entries.
        for (int i = 0; i < VTLGameScreenHeaderController.NUM_STARS; i++)
        {
            // Both anchors share one point at a quarter mark: 0.25, 0.5 and 0.75 for the indexes
            // 0, 1 and 2. A different star count or spacing needs this formula changed.
            var container = UIObjects.CreateRect("StarContainer" + i, meter, new Vector2(0.25f * (i + 1), 0.5f), new Vector2(0.25f * (i + 1), 0.5f), Vector2.Zero, Vector2.Zero);
            // The side becomes 1.7 times the meter's height, so the stars stand out above and
            // below it. Keeping the anchors is essential, since Fit would otherwise pull each star
            // to the meter's centre.
            var fit = container.gameObject.AddComponent<VTLSquareFit>();
            (fit.share, fit.byHeight, fit.keepAnchors) = (1.7f, true, true);
            Picture(container, "Slot", VTLGlyphs.Get(VTLGlyphs.Star), StarSlot);
            // Drawn over the slot and slightly smaller, and hidden at first, so the dark slot is
            // what shows until the star is switched on.
            var star = Picture(container, "Star", VTLGlyphs.Get(VTLGlyphs.Star), VTLTheme.NumberText, 0.04f);
            star.gameObject.SetActive(false);
            set.starContainers[i] = container;
            set.starImages[i] = star;
        }

        // The two counters take the outer fifths of the band, left and right of the meter.
        set.bricksRemainingText = Counter(band, "BricksCounter", VTLGlyphs.Bricks, 0f, 0.2f);
        set.linesRemainingText = Counter(band, "LinesCounter", VTLGlyphs.Lines, 0.8f, 1f);
        return root.gameObject;
    }

    private static Text Counter(RectTransform band, string name, string icon, float x0, float x1)
    {
        // A margin of 0.01 is taken off both ends: the range 0 to 0.2 becomes a pill from 0.01 to
        // 0.19 of the band.
        var pill = Area(band, name, x0 + 0.01f, 0.08f, x1 - 0.01f, 0.44f);
        VTLTheme.Rounded(pill, VTLTheme.PanelInset);
        var iconArea = Area(pill, "IconArea", 0.04f, 0.1f, 0.42f, 0.9f);
        // The glyph sits in a square inside its area, so the icon stays centred in the pill's left
        // part at any pill shape.
        Picture(Square(iconArea, "Icon", 1f), "Glyph", VTLGlyphs.Get(icon), VTLTheme.BodyText);
        var text = Fitted(Area(pill, "Value", 0.42f, 0.08f, 0.96f, 0.92f), "Count", VTLTextStyle.Number, 160);
        text.text = "0";
        return text;
    }

    private static QRXBadge BallShopBadgeTemplate()
    {
        // Made without a parent, since it is a template held by the element set and not part of
        // the header's own tree.
        var rt = UIObjects.CreateRect("BallShopBadge");
        rt.Stretch();
        var badge = rt.gameObject.AddComponent<QRXBadge>();
        var square = Square(rt, "Round", 1f);
        Disc(square, "Rim", Color.White);
        badge.imageComponent = Disc(square, "Disc", BadgeRed, 0.12f);
        var text = Fitted(square, "Mark", VTLTextStyle.Button, 200);
        text.text = "!";
        badge.textComponent = text;
        // Left inactive, so the template does not show until something activates it.
        rt.gameObject.SetActive(false);
        return badge;
    }

    // ----- the footer -----

    private static GameObject BuildFooterElements()
    {
        var root = UIObjects.CreateRect("GameplayFooterElements");
        root.Stretch();
        var set = root.gameObject.AddComponent<OrbalonGameScreenFooterElements>();
        set._layoutType = new QRXLayout();
        // Both y anchors lie on the bottom edge, so the strip starts with no height;
        // ForceUpdateLayout gives it the footer's height plus the bottom safe area.
        var background = UIObjects.CreateRect("Background", root, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
        var bg = background.gameObject.AddComponent<Image>();
        bg.color = Color.Clear;
        bg.raycastTarget = false;
        set.backgroundImage = bg;
        var band = UIObjects.CreateRect("Band", root);
        band.gameObject.AddComponent<VTLBandFit>().maxAspect = FooterMaxAspect;
        // The controller also uses this band as the area that blocks touches meant for the play
        // field.
        set.footerContainer = band;

        // This container and the in-flight one overlap in the same band; SetAngle squashes one of
        // them flat so that a single side is seen at rest.
        var landed = Area(band, "LandedContainer", 0.01f, 0.05f, 0.99f, 0.95f);
        // SetAngle switches touches through this group. Without it, a side turned edge-on would
        // still be open to them.
        landed.gameObject.AddComponent<CanvasGroup>();
        set.isLandedContainer = landed;
        set.ExemplarPowerupButton = PowerupButton(landed);

        var flight = Area(band, "InFlightContainer", 0.1f, 0.05f, 0.9f, 0.95f);
        flight.gameObject.AddComponent<CanvasGroup>();
        set.inFlightContainer = flight;

        // Undo: the price (diamonds) without stock, the stock badge with it.
        var undoCell = Area(flight, "UndoCell", 0f, 0f, 1f / 3f, 1f);
        // The fill image is kept because RefreshUndo recolours it when undo can be neither used
        // nor bought.
        var (undo, undoFace, undoFill) = RoundButton(undoCell, "UndoButton", VTLTheme.PremiumFace, VTLTheme.PremiumShadow, 0.95f);
        Picture(undoFace, "Icon", VTLGlyphs.Get(VTLGlyphs.Undo), Color.White, 0.24f);
        set.buttonUseUndo = undo;
        set.buttonUndoSprite = undoFill;
        // Starts 12 percent below the face, so the price tag hangs over the button's lower edge
        // and leaves the icon free.
        var price = Area(undoFace, "PurchaseState", 0.05f, -0.12f, 0.95f, 0.24f);
        VTLTheme.Rounded(price, VTLTheme.PanelInset);
        Picture(Square(Area(price, "DiamondArea", 0.04f, 0.1f, 0.38f, 0.9f), "Diamond", 1f), "Glyph", VTLGlyphs.Get(VTLGlyphs.Diamond), VTLTheme.SecondaryFace);
        set.undoCostText = Fitted(Area(price, "Price", 0.38f, 0.05f, 0.96f, 0.95f), "Cost", VTLTextStyle.Button, 120);
        set.undoPurchaseState = price.gameObject;
        var (stock, stockText, stockDisc) = Badge(undoFace, "AmountBadge", VTLTheme.PrimaryFace, 0.64f, 0.64f, 1.08f, 1.08f);
        // One badge serves both as the amount badge and as the free state; RefreshUndo gives both
        // fields the same visibility, and they must stay in agreement.
        set.amountBadge = stock;
        set.undoFreeState = stock;
        set.undoAmountText = stockText;
        set.defaultQtyState = stockDisc.gameObject;
        var max = Disc((RectTransform)stockDisc.transform.Parent!, "Max", VTLTheme.NumberText, 0.1f);
        // A new child lands last and would cover the number. Moved to just after the normal disc,
        // it covers that disc and stays under the count.
        max.transform.SetSiblingIndex(stockDisc.transform.GetSiblingIndex() + 1);
        set.maxQtyState = max.gameObject;

        var recallCell = Area(flight, "RecallCell", 1f / 3f, 0f, 2f / 3f, 1f);
        var (recall, recallFace, _) = RoundButton(recallCell, "RecallButton", VTLTheme.SecondaryFace, VTLTheme.SecondaryShadow, 0.95f);
        Picture(recallFace, "Icon", VTLGlyphs.Get(VTLGlyphs.Recall), Color.White, 0.25f);
        set.buttonRecall = recall;

        var ffCell = Area(flight, "FastForwardCell", 2f / 3f, 0f, 1f, 1f);
        var (ff, ffFace, _) = RoundButton(ffCell, "FastForwardButton", VTLTheme.PrimaryFace, VTLTheme.PrimaryShadow, 0.95f);
        set.fastForwardIcon = Picture(ffFace, "Icon", VTLGlyphs.Get(VTLGlyphs.FastForward), Color.White, 0.26f);
        set.buttonFastForward = ff;
        var label = Fitted(Area(ffCell, "SpeedLabelArea", 0f, 0f, 1f, 1f), "NextFastForwardText", VTLTextStyle.Number, 200);
        // At rest behind the button; the pop raises it just over the footer's top edge.
        label.rectTransform.anchorMin = new Vector2(0f, -0.1f);
        // Awake in the footer elements reads these anchors as the start of the pop, so changing
        // them shifts its whole path.
        label.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        label.rectTransform.offsetMin = Vector2.Zero;
        label.rectTransform.offsetMax = Vector2.Zero;
        set.nextFastForwardText = label;
        return root.gameObject;
    }

    /// <summary>
    /// Each read builds a new object, so changing the colours of one button leaves the others
    /// alone.
    /// </summary>
    public static VTLPowerupButtonColors UnequippedColors => new() { mainColor = VTLTheme.SecondaryFace, outlineColor = Color.FromBytes(170, 220, 255), edgeColor = VTLTheme.SecondaryShadow };
    public static VTLPowerupButtonColors EquippedColors => new() { mainColor = VTLTheme.PremiumFace, outlineColor = Color.FromBytes(255, 236, 150), edgeColor = VTLTheme.PremiumShadow };
    public static VTLPowerupButtonColors LockedColors => new() { mainColor = LockedFace, outlineColor = Color.FromBytes(110, 100, 160), edgeColor = Color.FromBytes(24, 20, 48) };

    /// <summary>The parts of a round stock button.</summary>
    public sealed record StockButtonParts(VTLRoundButton button, Image fill, Image? outline, Image? edge, Image icon, Image lockImage, Text lockText,
        GameObject qtyBadge, Text qtyText, GameObject qtyDefault, GameObject qtyMax);

    /// <summary>A round stock button in <paramref name="cell"/>: face, power-up picture, lock with the level, and the stock badge (green, gold at the cap).</summary>
    public static StockButtonParts StockButtonFace(RectTransform cell)
    {
        // At 0.86 of the cell the button leaves room around itself, where the glow and the
        // overhanging badge can show.
        var (button, face, fill) = RoundButton(cell, "Button", VTLTheme.SecondaryFace, VTLTheme.SecondaryShadow, 0.86f);
        // Found by the names given in RoundButton. A renamed child would give null here, and the
        // button would then skip recolouring that part without an error.
        var outline = face.Find("Rim")?.GetComponent<Image>();
        var edge = ((RectTransform)face.Parent!).Find("Shadow")?.Find("ShadowDisc")?.GetComponent<Image>();
        // The disc is a placeholder; ConfigureThyself replaces the sprite with the power-up's own
        // icon.
        var icon = Picture(face, "Icon", VTLGlyphs.Get(VTLGlyphs.Disc), Color.White, 0.1f);
        var lockArea = Area(face, "LockArea", 0.3f, 0.4f, 0.7f, 0.8f);
        var lockImage = Picture(lockArea, "Lock", VTLGlyphs.Get(VTLGlyphs.Lock), new Color(1f, 1f, 1f, 0.85f));
        var lockText = Fitted(Area(face, "LockedLevel", 0.04f, 0.12f, 0.96f, 0.42f), "Level", VTLTextStyle.Button, 80);
        var (qty, qtyText, qtyDisc) = Badge(face, "QtyBadge", VTLTheme.PrimaryFace, 0.62f, 0.62f, 1.06f, 1.06f);
        var max = Disc((RectTransform)qtyDisc.transform.Parent!, "Max", VTLTheme.NumberText, 0.1f);
        // Same ordering as for undo: the disc for a full stock goes above the normal disc and
        // below the number.
        max.transform.SetSiblingIndex(qtyDisc.transform.GetSiblingIndex() + 1);
        return new StockButtonParts(button, fill, outline, edge, icon, lockImage, lockText, qty, qtyText, qtyDisc.gameObject, max.gameObject);
    }

    /// <summary>The exemplar power-up button: a bright round face with the picture, stock and buy badges, lock, level and glow.</summary>
    private static VTLPowerupButton PowerupButton(RectTransform landed)
    {
        // The sixth of the width holds for the exemplar alone; its copies get new anchors from
        // LayOutPowerupRow, according to how many there are.
        var cell = Area(landed, "ExemplarPowerupButton", 0f, 0f, 1f / 6f, 1f);
        // The group sits on the whole cell, so fading a button that cannot be used also fades its
        // badges, lock and level.
        var group = cell.gameObject.AddComponent<CanvasGroup>();
        var b = cell.gameObject.AddComponent<VTLPowerupButton>();
        b.canvasGroup = group;
        // Made before the button face and therefore behind it. At the full cell size against the
        // button's 0.86, it shows as a ring.
        var glowArea = Square(cell, "Gleam", 1f);
        var glow = Disc(glowArea, "Glow", new Color(1f, 0.95f, 0.5f, 0.45f));
        glow.gameObject.AddComponent<VTLGleamPulse>();
        b.gleamEffect = glow;
        var parts = StockButtonFace(cell);
        (b.button, b.fillImage, b.outlineImage, b.edgeImage, b.powerupIcon, b.lockedImage, b.lockedText) =
            (parts.button, parts.fill, parts.outline, parts.edge, parts.icon, parts.lockImage, parts.lockText);
        (b.qtyBadge, b.qtyCurrentText, b.defaultQtyState, b.maxQtyState) = (parts.qtyBadge, parts.qtyText, parts.qtyDefault, parts.qtyMax);
        // Placed at the same corner as the stock badge. They never show together, because Show
        // ties one to the Purchase state and the other to Available. The parent is the face, so
        // the badge sinks with it.
        var (buy, buyText, _) = Badge((RectTransform)parts.fill.transform.Parent!, "PurchaseBadge", VTLTheme.PrimaryFace, 0.62f, 0.62f, 1.06f, 1.06f);
        buyText.text = "+";
        b.purchaseBadge = buy;
        b.unequippedColors = UnequippedColors;
        b.equippedColors = EquippedColors;
        b.lockedColors = LockedColors;
        return b;
    }
}

/// <summary>The power-up button's glow: breathes while shown.</summary>
public class VTLGleamPulse : MonoBehaviour
{
    /// <summary>
    /// Seconds gathered while the glow is updated; it carries on from its last value when the glow
    /// is shown again.
    /// </summary>
    private float time;

    protected override void Update()
    {
        // Unscaled time keeps the glow's pace the same when the game runs faster or slower.
        time += EngineRuntime.Current.Time.UnscaledDeltaTime;
        // The sine is mapped to 0..1, so the scale runs between 1.02 and 1.12, starting at 1.07.
        // One breath takes about 1.57 seconds (two pi over 4).
        float k = 1.02f + 0.1f * (0.5f + 0.5f * MathF.Sin(time * 4f));
        transform.LocalScale = new Vector3(k, k, 1f);
    }
}
