/*
 * Builds the interface templates for the celebrations scene in code and registers them under
 * resource paths. Controllers with several layouts go through RegisterController, which stores one
 * element set per device and a controller template that loads those sets by path; the help uses
 * the shared paginated look instead. Victory and fireworks are single objects that are built
 * inactive and switched on when shown. The element builders share small helpers for buttons,
 * cells, pictures and scroll views, and hand each part they make to a field of the element set.
 * Positions are fixed canvas units, so moving one part usually means checking its neighbours.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The framework's celebrations and dialogs in the game's style: the results screen, the victory banner, the
/// fireworks of a winning sequence, the paginated help and the log viewer. They sit under "UI/Celebrations/"; the
/// game's interface manager makes none of them, and only the developer scene "Celebrations" shows them.
/// </summary>
public static class CelebrationsTemplates
{
    public const string ResultsPath = "UI/Celebrations/Results";
    public const string VictoryPath = "UI/Celebrations/Victory";
    public const string FireworksPath = "UI/Celebrations/Fireworks";
    public const string HelpPath = "UI/Celebrations/Help";
    public const string LogViewerPath = "UI/Celebrations/LogViewer";
    /// <summary>
    /// The rows built into each element set. SampleResults fills exactly four, so change the two
    /// together.
    /// </summary>
    public const int ResultRows = 4;
    public const int HelpPages = 3;

    /// <summary>
    /// The name is the suffix of the element set's path. Registration and loading both loop over
    /// this list, so a device added here is covered on both sides.
    /// </summary>
    private static readonly (LayoutDevices device, string name)[] Devices = { (LayoutDevices.Phone, "Phone"), (LayoutDevices.Tablet, "Tablet") };

    public static void Register(EngineRuntime runtime)
    {
        var r = runtime.Resources;
        RegisterController<CelebrationsResultsController, HNZResultsElements>(r, ResultsPath, ResultsElements);
        // The help pages appear in the order of this array: ball, bricks, diamond. ToArray runs
        // the projection at once, so the glyphs are fetched during registration and not when the
        // template is first loaded.
        VTLPaginatedPopupLook.Instance.RegisterTemplate<CelebrationsHelpController, HNZFTUEHelpElements>(r, HelpPath,
            new[] { (VTLGlyphs.Ball, LocKey.TUTORIAL_EXTRA_BALL_DESC), (VTLGlyphs.Bricks, LocKey.TUTORIAL_BLOCKER_DESC), (VTLGlyphs.Diamond, LocKey.TUTORIAL_DIAMOND_DESC) }
                .Select(p => new HNZPaginatedPopupPageContent(p.Item2, VTLGlyphs.Get(p.Item1), VTLTheme.PremiumFace)).ToArray());
        RegisterController<CelebrationsLogViewController, HNZLogViewElements>(r, LogViewerPath, LogViewerElements);
        r.RegisterTemplate(VictoryPath, BuildVictory);
        r.RegisterTemplate(FireworksPath, BuildFireworks);
    }

    /// <summary>A controller's template at the path, listing an element set per device ("_Phone", "_Tablet") built by <paramref name="build"/>.</summary>
    public static void RegisterController<TController, TElements>(ResourceRegistry r, string path, Func<LayoutDevices, TElements> build, Action<TController>? configure = null)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : Component, QRXIMultiLayoutElement
    {
        // Results, for example, gets "UI/Celebrations/Results_Phone" and
        // "UI/Celebrations/Results_Tablet", each built for its own device.
        foreach (var (device, name) in Devices) r.RegisterTemplate(path + "_" + name, () => build(device).gameObject);
        // The controller template loads the element sets through their paths, so it depends on the
        // registrations just above.
        r.RegisterTemplate(path, () =>
        {
            var root = UIObjects.CreateRect(typeof(TController).Name);
            root.Stretch();
            var controller = root.gameObject.AddComponent<TController>();
            // Sets are added in the order of Devices, phone first. A path that gives no object, or
            // an object without the element component, is passed over without an error.
            foreach (var (_, name) in Devices)
                if (Resources.Load<GameObject>(path + "_" + name)?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
            // Runs last, so a caller's configuration can already see the layouts in the list.
            configure?.Invoke(controller);
            return root.gameObject;
        });
    }

    private static float Width(LayoutDevices device) => VTLPopupParts.PanelWidth(device);

    internal static void FitLabel(Text label, int min) => ThemeTokens.ShrinkToFit(label, min);

    /// <summary>
    /// A themed button whose label keeps a margin of 24 at the sides and 8 above and below, and
    /// shrinks to no less than 36 to fit. Without a key the label is left for the caller to fill,
    /// as the page arrows and the two results buttons do.
    /// </summary>
    internal static VTLThemeButton Button(RectTransform face, string name, VTLButtonStyle style, Vector2 size, Vector2 position, Vector2 anchor, LocKey? key = null)
    {
        var button = VTLTheme.Button(face, name, style, size, position, anchor);
        button.label!.rectTransform.Stretch(24, 8, 24, 8);
        FitLabel(button.label, 36);
        if (key is { } k) LocalizeText.Attach(button.label, k);
        return button;
    }

    // ----- the results screen -----

    private static HNZResultsElements ResultsElements(LayoutDevices device)
    {
        var set = VTLPopupParts.ElementSet<HNZResultsElements>("ResultsElements", device);
        float width = Width(device);
        // The contents move up as a whole for the cross-promotion tray; the panel's own motion plays inside them.
        var contents = UIObjects.CreateRect("Contents", (RectTransform)set.transform);
        contents.Stretch();
        // The frame is built inside the contents and not directly in the set, which keeps two
        // separate things to move: the holder for the panel's motion and the contents around it.
        var (holder, _, face, _) = VTLPopupParts.Frame(contents, new Vector2(width, 2350f));
        set.presentationTarget = holder;
        set.contentsContainer = contents;
        set.headerLabel = VTLPopupParts.TitleRibbon(face, 230f);

        var icons = UIObjects.CreateRect("ResultIcons", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -470f), new Vector2(700f, 380f));
        // The alternatives share one box, so they would cover each other if shown together; the
        // scene chooses one through SetResultIcon. The array holds bare objects without keys, so
        // keep the order when editing it.
        set.resultIcons = new[]
        {
            Stars(icons),
            RawPicture(icons, "Crown", MenuArt.Picture("img_messagebox_happy_king")),
            Glyph(icons, "JeweledCrown", VTLGlyphs.Diamond, VTLTheme.PremiumFace),
            RawPicture(icons, "GameLost", MenuArt.Picture("img_messagebox_cry")),
        };

        var highlight = UIObjects.CreateRect("NewHighScore", face, new Vector2(0.1f, 1f), new Vector2(0.9f, 1f), new Vector2(0, -760f), new Vector2(0, 150f));
        VTLTheme.Rounded(highlight, VTLTheme.PremiumFace);
        var highText = VTLTheme.Label(highlight, "Text", VTLTextStyle.Title);
        highText.color = Color.White;
        highText.rectTransform.Stretch(40, 5, 40, 5);
        FitLabel(highText, 44);
        // The whole band is handed over and not just its label, so hiding it takes the coloured
        // background away together with the text.
        set.subHeaderParentObject = highlight.gameObject;
        set.subHeaderLabelsBlue = new[] { highText };
        set.leaderboardSubheaderLabel = VTLPopupParts.Band(face, "SubHeader", VTLTextStyle.Title, 690f, 150f);
        set.subHeaderLabel = VTLPopupParts.Band(face, "Info", VTLTextStyle.Body, 850f, 110f);

        var table = UIObjects.CreateRect("Table", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -1000f), new Vector2(-140f, 130f));
        // With the pivot on the top edge, the y position is where the strip begins: it runs from
        // 1000 to 1130 below the panel's top, and the first row follows at 1150.
        table.pivot = new Vector2(0.5f, 1f);
        // The two titles use the same width fractions as the value cells in Row, and the strip has
        // the same side inset as the rows (70 each side), so titles and numbers line up. Change
        // the fractions in both places.
        set.leftColumnTitle = Cell(table, "LeftTitle", 0.42f, 0.7f, VTLTextStyle.Title);
        set.rightColumnTitle = Cell(table, "RightTitle", 0.72f, 1f, VTLTextStyle.Title);
        for (int k = 0; k < ResultRows; k++) set.resultRows.Add(Row(face, k));

        // Each button is 0.4 of the panel wide and sits 0.22 from the middle, so the pair leaves a
        // gap of 0.04 of the width on any device.
        set.buttonOne = Button(face, "ButtonOne", VTLButtonStyle.Secondary, new Vector2(width * 0.4f, 210f), new Vector2(-width * 0.22f, 190f), new Vector2(0.5f, 0f));
        var next = Button(face, "ButtonTwo", VTLButtonStyle.Primary, new Vector2(width * 0.4f, 210f), new Vector2(width * 0.22f, 190f), new Vector2(0.5f, 0f));
        set.buttonTwo = next;
        Flasher(next);
        // Left empty here: a place above the two main buttons for more of them.
        var extra = UIObjects.CreateRect("AdditionalButtons", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 420f), new Vector2(width * 0.8f, 160f));
        set.additionalButtonsContainer = extra.gameObject;
        return set;
    }

    /// <summary>
    /// Fills the part of the parent's width between the two fractions, at full height: 0.42 to 0.7
    /// of a parent 1000 wide covers 420 to 700.
    /// </summary>
    private static Text Cell(RectTransform parent, string name, float from, float to, VTLTextStyle style)
    {
        var label = VTLTheme.Label(parent, name, style);
        label.rectTransform.anchorMin = new Vector2(from, 0f);
        label.rectTransform.anchorMax = new Vector2(to, 1f);
        // Zero offsets pin the label to its anchors, so it follows the parent's width and has no
        // size of its own.
        label.rectTransform.offsetMin = label.rectTransform.offsetMax = Vector2.Zero;
        FitLabel(label, 36);
        return label;
    }

    /// <summary>
    /// Rows hang from the panel's top at 1150, 1340, 1530 and 1720; each is 165 high in a step of
    /// 190, which leaves 25 between them.
    /// </summary>
    private static HNZResultsElementsRow Row(RectTransform face, int index)
    {
        var rect = UIObjects.CreateRect("Row" + index, face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -1150f - index * 190f), new Vector2(-140f, 165f));
        rect.pivot = new Vector2(0.5f, 1f);
        VTLTheme.Inset(rect);
        var row = rect.gameObject.AddComponent<HNZResultsElementsRow>();
        // The title starts after the record star's place, at a size that reads beside the row's numbers.
        row.rowTitle = Cell(rect, "Title", 0.1f, 0.42f, VTLTextStyle.Body);
        row.rowTitle.alignment = TextAnchor.MiddleLeft;
        // Set after Cell, because Cell has already applied the general lower limit of 36; the
        // title gets its own range of 44 to 96.
        row.rowTitle.fontSizeMax = 96;
        row.rowTitle.fontSizeMin = 44;
        row.leftColumnValue = Cell(rect, "Left", 0.42f, 0.7f, VTLTextStyle.Number);
        row.rightColumnValue = Cell(rect, "Right", 0.72f, 1f, VTLTextStyle.Number);
        // Inside the row's band, before its title (it stood half over the band's left edge).
        var star = VTLPopupParts.Picture(rect, "RecordStar", new Vector2(0f, 0.5f), new Vector2(80f, 0), new Vector2(110f, 110f), VTLGlyphs.Get(VTLGlyphs.Star));
        star.color = VTLTheme.PremiumFace;
        // Hidden in the template, so a row shows the star only after something switches it on.
        star.gameObject.SetActive(false);
        row.personalRecordStar = star.gameObject;
        return row;
    }

    private static GameObject Stars(RectTransform parent)
    {
        var stars = UIObjects.CreateRect("Stars", parent);
        stars.Stretch();
        // Left, middle, right: the middle star is larger and 60 higher. Neighbours overlap by 20
        // across (150 + 110 against a distance of 240), and the later one is drawn on top.
        foreach (var (x, y, size) in new[] { (-240f, -30f, 220f), (0f, 30f, 300f), (240f, -30f, 220f) })
            VTLPopupParts.Picture(stars, "Star", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size), VTLGlyphs.Get(VTLGlyphs.Star)).color = VTLTheme.PremiumFace;
        return stars.gameObject;
    }

    private static GameObject Glyph(RectTransform parent, string name, string glyph, Color tint)
    {
        var image = VTLPopupParts.Picture(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f), VTLGlyphs.Get(glyph));
        image.color = tint;
        return image.gameObject;
    }

    /// <summary>
    /// Takes a texture and not a sprite, hence the RawImage. It does not catch taps, since it is
    /// decoration.
    /// </summary>
    private static GameObject RawPicture(RectTransform parent, string name, Texture2D picture)
    {
        var rect = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
        var image = rect.gameObject.AddComponent<RawImage>();
        image.texture = picture;
        image.raycastTarget = false;
        return rect.gameObject;
    }

    // ----- the victory banner and the fireworks -----

    private static GameObject BuildVictory()
    {
        var root = UIObjects.CreateRect("VictoryAnimation");
        root.Stretch();
        var victory = root.gameObject.AddComponent<HNZVictoryAnimation>();
        var vignette = UIObjects.CreateRect("Vignette", root);
        vignette.Stretch();
        var vignetteImage = vignette.gameObject.AddComponent<Image>();
        vignetteImage.color = new Color(0f, 0f, 0f, 0.45f);
        // The darkening covers the whole screen, so it must not catch taps meant for what lies
        // beneath it.
        vignetteImage.raycastTarget = false;
        victory.vignette = vignette.gameObject;
        // The parts of the banner are placed inside this square of 1900, whose centre lies 200
        // above the screen's. Resizing it also changes the 950 used below, which is half its
        // height.
        var square = UIObjects.CreateRect("CanvasSquare", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 200f), new Vector2(1900f, 1900f));
        victory.canvasSquare = square;
        // Glow positions count from the top edge of the parent, so -950 puts the shine at the
        // square's centre.
        victory.shineCircle = VTLPopupParts.Glow(square, new Vector2(0, -950f), 1500f, VTLTheme.PremiumFace).gameObject;
        var particles = UIObjects.CreateRect("Particles", square);
        particles.Stretch();
        // These offsets are written from the centre, and subtracting 950 turns them into distances
        // from the top: a y of 500 becomes -450. The parent is stretched over the square, so the
        // same half height applies.
        foreach (var (x, y) in new[] { (-700f, 500f), (650f, 420f), (-560f, -480f), (720f, -380f) })
            VTLPopupParts.Glow(particles, new Vector2(x, y - 950f), 260f, Color.White);
        victory.particleParent = particles.gameObject;
        // Each entry is x, y and size, measured from the square's centre, so no shift is needed
        // here.
        victory.quadStars = new[] { (-820f, 120f, 180f), (800f, 60f, 160f), (-380f, 620f, 130f), (420f, -560f, 150f) }
            .Select(s =>
            {
                var star = VTLPopupParts.Picture(square, "QuadStar", new Vector2(0.5f, 0.5f), new Vector2(s.Item1, s.Item2), new Vector2(s.Item3, s.Item3), VTLGlyphs.Get(VTLGlyphs.Star));
                star.color = VTLTheme.PremiumFace;
                return star.rectTransform;
            }).ToArray();

        (victory.headerLabel, victory.headerBackLabel, victory.headerShadowLabel) = Layers(square, "Header", new Vector2(0, 150f), new Vector2(1800f, 360f), 200);
        (victory.subheaderLabel, victory.subheaderBackLabel, victory.subheaderShadowLabel) = Layers(square, "Subheader", new Vector2(0, -170f), new Vector2(1700f, 220f), 110);
        // Each colour scheme is a pair for the face and the back layer. The golden pair repeats
        // the colours Layers gives the texts; the shadow has no material in either scheme.
        victory.goldenMaterial = FaceMaterial(VTLTheme.PremiumFace);
        victory.goldenBackMaterial = FaceMaterial(VTLTheme.PremiumShadow);
        victory.blueMaterial = FaceMaterial(Color.FromBytes(120, 200, 255));
        victory.blueBackMaterial = FaceMaterial(Color.FromBytes(30, 70, 170));
        // Starts inactive so that the banner stays unseen until ShowVictory switches it on.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A font material: the text's colour in the "_Color" property.</summary>
    private static Material FaceMaterial(Color color)
    {
        var material = new Material("UI/Tint", Material.ColorProperty);
        material.SetColor(Material.ColorProperty, color);
        return material;
    }

    /// <summary>A text drawn in three layers: the shadow lowest, the back a little thicker below the face.</summary>
    private static (Text face, Text back, Text shadow) Layers(RectTransform parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var holder = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        Text Layer(string layer, Vector2 offset, Color color)
        {
            var label = VTLTheme.Label(holder, name + layer, VTLTextStyle.Body);
            // Opposite margins move the layer without resizing it: an offset of (0, -26) lowers
            // both the bottom and the top edge by 26.
            label.rectTransform.Stretch(offset.X, offset.Y, -offset.X, -offset.Y);
            label.fontSize = fontSize;
            label.color = color;
            return label;
        }
        // Later children are drawn over earlier ones, so the order of these three calls is what
        // puts the shadow at the bottom and the face on top. The tuple returns them the other way
        // round.
        var shadow = Layer("Shadow", new Vector2(0, -26f), new Color(0f, 0f, 0f, 0.55f));
        var back = Layer("Back", new Vector2(0, -12f), VTLTheme.PremiumShadow);
        var face = Layer("Face", Vector2.Zero, VTLTheme.PremiumFace);
        return (face, back, shadow);
    }

    /// <summary>Bursts of light in the interface, timed by a particle system that emits for 2.5 s (its particles live 0.5 s).</summary>
    private static GameObject BuildFireworks()
    {
        var root = UIObjects.CreateRect("Fireworks");
        root.Stretch();
        var ps = root.gameObject.AddComponent<ParticleSystem>();
        // The system does not start by itself when the object becomes active; playback has to be
        // started from outside.
        ps.playOnAwake = false;
        ps.loop = false;
        // Must cover the bursts that CelebrationsFireworks times from the playback: burst i starts
        // at 0.45 * i and lasts 1.6, so the third ends at 0.9 + 1.6 = 2.5. More bursts need a
        // longer duration or they may be cut off.
        ps.duration = 2.5f;
        ps.startLifetime = 0.5f;
        ps.rateOverTime = 12f;
        var show = root.gameObject.AddComponent<CelebrationsFireworks>();
        show.particles = ps;
        // The order is also the firing order, because CelebrationsFireworks delays each burst by
        // its index in the list.
        foreach (var (x, y, tint) in new[] { (-520f, 700f, VTLTheme.PremiumFace), (480f, 900f, Color.FromBytes(120, 200, 255)), (0f, 300f, Color.FromBytes(255, 120, 170)) })
        {
            var glow = VTLPopupParts.Glow(root, Vector2.Zero, 700f, tint);
            // Moves the anchor to the middle before the position is set, so x and y count from the
            // centre of the screen and not from its top edge.
            glow.anchorMin = glow.anchorMax = new Vector2(0.5f, 0.5f);
            glow.anchoredPosition = new Vector2(x, y);
            show.bursts.Add(glow);
        }
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Adds a flasher to the button's face image. Each call makes its own material, so a flash on
    /// one button does not light up another. The button must already have a face with an Image.
    /// </summary>
    internal static QRXImageFlasher Flasher(VTLThemeButton button)
    {
        var flasher = button.gameObject.AddComponent<QRXImageFlasher>();
        flasher.graphic = button.face!.GetComponent<Image>();
        flasher.materialWithColorAdd = new Material("UI/Flash", Material.AdditiveColorProperty);
        return flasher;
    }

    // ----- the log viewer -----

    private static HNZLogViewElements LogViewerElements(LayoutDevices device)
    {
        var set = VTLPopupParts.ElementSet<HNZLogViewElements>("LogViewerElements", device);
        set._isCovering = true;
        var root = (RectTransform)set.transform;
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = Color.FromBytes(26, 18, 70);
        // Stretched over the whole set and reduced by 80 and 120, which leaves a margin of 40 at
        // the sides and 60 above and below.
        var face = VTLTheme.PanelLayers(UIObjects.CreateRect("Panel", root, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80f, -120f)));
        VTLPopupParts.TitleRibbon(face, 200f, LocKey.HNZ_LOG_VIEWER_TITLE);
        // Used only to size the three buttons along the bottom; the other parts stretch with the
        // panel or have fixed sizes.
        float width = device == LayoutDevices.Tablet ? 1800f : 1880f;

        // The numbers give a left margin of 50 (280 - 230) and a right margin of 510 (280 + 230).
        // The search button takes 50 to 470 from the right edge, so 40 stays free between them.
        var fieldRect = UIObjects.CreateRect("Search", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-230f, -330f), new Vector2(-560f, 150f));
        var fieldFace = VTLTheme.Rounded(fieldRect, Color.FromBytes(236, 232, 255));
        // The field needs a graphic that catches taps, or it could not be selected.
        fieldFace.raycastTarget = true;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldFace;
        var placeholder = VTLTheme.Label(fieldRect, "Placeholder", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        placeholder.rectTransform.Stretch(40, 0, 40, 0);
        placeholder.color = Color.FromBytes(120, 112, 150);
        FitLabel(placeholder, 36);
        LocalizeText.Attach(placeholder, LocKey.HNZ_LOG_VIEWER_SEARCH);
        var typed = VTLTheme.Label(fieldRect, "Text", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        typed.rectTransform.Stretch(40, 0, 40, 0);
        typed.color = Color.FromBytes(40, 30, 70);
        // The typed text has a fixed size, unlike the placeholder, so it does not shrink as the
        // query grows.
        typed.fontSize = 64;
        field.textComponent = typed;
        field.placeholder = placeholder;
        set.searchInputField = field;
        // Lies on the same line as the field and has the same height of 150; move the two
        // together.
        set.searchButton = Button(face, "SearchButton", VTLButtonStyle.Secondary, new Vector2(420f, 150f), new Vector2(-260f, -330f), new Vector2(1f, 1f), LocKey.HNZ_LOG_VIEWER_SEARCH);

        // The margins of 430 keep the rows clear of the search line above and the page buttons
        // below: both are centred at 330 and 150 high, so they end at 405 and leave 25.
        var (_, _, scroll) = ScrollWell(face, "Rows", new Vector4(50f, 430f, 50f, 430f), 30f, ScrollRect.MovementType.Clamped);
        var content = ScrollColumn(scroll, 16f);
        set.logViewScroll = scroll;
        set.logViewLayout = content;
        // The pattern row is a child of the set and not of the scroll content, so the column does
        // not stack it among the real rows.
        set.logViewTemplate = LogRow((RectTransform)set.transform);

        var bottom = new Vector2(0.5f, 0f);
        // On a tablet w is about 391, otherwise about 409. With centres 1.6 w apart, the gap
        // between the three buttons is 0.6 w.
        float w = width / 4.6f;
        var previousPage = Button(face, "PreviousPage", VTLButtonStyle.Secondary, new Vector2(200f, 150f), new Vector2(-250f, 330f), bottom);
        // A plain sign and not a localized text, which is why no key is passed.
        previousPage.label!.text = "<";
        set.previousPageButton = previousPage;
        var nextPage = Button(face, "NextPage", VTLButtonStyle.Secondary, new Vector2(200f, 150f), new Vector2(250f, 330f), bottom);
        nextPage.label!.text = ">";
        set.nextPageButton = nextPage;
        // The label spans 140 to each side of the middle and the arrows begin at 150, so a wider
        // page label would run into them.
        var pageRect = UIObjects.CreateRect("Page", face, bottom, bottom, new Vector2(0, 330f), new Vector2(280f, 130f));
        set.pageLabel = VTLTheme.Label(pageRect, "Text", VTLTextStyle.Number);
        FitLabel(set.pageLabel, 36);
        set.clearButton = Button(face, "Clear", VTLButtonStyle.Secondary, new Vector2(w, 190f), new Vector2(-w * 1.6f, 150f), bottom, LocKey.HNZ_LOG_VIEWER_CLEAR);
        set.emailButton = Button(face, "Email", VTLButtonStyle.Premium, new Vector2(w, 190f), new Vector2(0, 150f), bottom, LocKey.HNZ_LOG_VIEWER_EMAIL);
        set.doneButton = Button(face, "Done", VTLButtonStyle.Primary, new Vector2(w, 190f), new Vector2(w * 1.6f, 150f), bottom, LocKey.HNZ_DONE);
        return set;
    }

    /// <summary>
    /// A vertical scroll view in a darker well of the face (margins left, bottom, right, top): the well takes the
    /// drags and the wheel, its viewport (inset by <paramref name="inset"/>) masks the content the caller adds.
    /// </summary>
    public static (RectTransform well, RectTransform viewport, ScrollRect scroll) ScrollWell(RectTransform face, string name, Vector4 margins, float inset, ScrollRect.MovementType movement)
    {
        var well = UIObjects.CreateRect(name, face);
        well.Stretch(margins.X, margins.Y, margins.Z, margins.W);
        // The well has to catch pointer events itself, or a drag that starts between rows would
        // not reach the scroll view.
        VTLTheme.Inset(well).raycastTarget = true;
        var viewport = UIObjects.CreateRect("Viewport", well);
        viewport.Stretch(inset, inset, inset, inset);
        // The mask is on the viewport and not on the well, so rows are cut off at the inset edge
        // while the well's own background stays whole.
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        // The scroll view has a viewport but no content yet; ScrollContent or ScrollColumn must
        // follow before anything can scroll.
        scroll.viewport = viewport;
        return (well, viewport, scroll);
    }

    /// <summary>
    /// The content of a scroll view: a rect across its viewport's width hung from the top, as tall as what it holds
    /// asks (a content size fitter), set as what the scroll moves. The caller lays its children out.
    /// </summary>
    public static RectTransform ScrollContent(ScrollRect scroll, string name = "Content")
    {
        // Needs a scroll view whose viewport is set, as ScrollWell returns it. The pivot on the
        // top edge makes the content grow downwards, so the first row stays in place when the
        // height changes.
        var content = UIObjects.CreateRect(name, scroll.viewport!, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    /// <summary>Scroll content that stacks its rows top down, <paramref name="spacing"/> apart, each as wide as the column and as tall as it asks.</summary>
    public static RectTransform ScrollColumn(ScrollRect scroll, float spacing)
    {
        var content = ScrollContent(scroll);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        // The group sets each row's height from its preferred height, so a row that changes its
        // layout element's value pushes the following rows along.
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        // Without this, a short list would have its rows stretched to fill spare height.
        layout.childForceExpandHeight = false;
        return content;
    }

    /// <summary>A row: the statement's text on a rounded band, a button over it (a tap opens or closes a long row), its height a layout element's.</summary>
    private static Text LogRow(RectTransform parent)
    {
        var rect = UIObjects.CreateRect("LogRow", parent);
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = 54;
        text.color = VTLTheme.BodyText;
        text.alignment = TextAnchor.UpperLeft;
        text.enableWordWrapping = true;
        // Log messages can contain angle brackets; with rich text off they are printed as they are
        // and not read as formatting tags.
        text.richText = false;
        var element = rect.gameObject.AddComponent<LayoutElement>();
        // A row starts at the collapsed height whatever the length of its text; opening it means
        // raising this value.
        element.preferredHeight = HNZLogViewElements.COLLAPSED_ROW_HEIGHT;
        rect.gameObject.AddComponent<RectMask2D>();
        var button = rect.gameObject.AddComponent<Button>();
        // The text is the button's graphic, so a tap anywhere on the row counts.
        button.targetGraphic = text;
        // No transition, so pressing a row does not tint its text.
        button.transition = Selectable.Transition.None;
        return text;
    }
}
