/*
 * Builds the widget trees of the message boxes, the list menu, the settings menu and the quit
 * popup, and registers a builder for each under its loading entry. A builder gets the device and
 * the panel width, starts with Skeleton, adds rows to the panel's face, stores the widgets in the
 * element set's fields and returns the root object, from which the registration reads the element
 * set. Three of the menus list their rows in a VTLStackPanel, while the list menu places its areas
 * by fixed numbers. Button actions are not attached here, so a widget left out of its field cannot
 * be reached by the controller through the set.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The templates of the menus and boxes of this area, all in the game's one visual style.</summary>
public static class MenuTemplates
{
    /// <summary>The art, the standard layer's message boxes and list menu, and the game's two message boxes.</summary>
    public static void Register(EngineRuntime runtime)
    {
        MenuArt.Register(runtime);
        Register<HNZMessageBoxController, HNZMessageBoxElements>(runtime, "messageBoxPath",
            (d, w) => MessageBoxElements<HNZMessageBoxElements>(d, w, false));
        // The controller is typed on the base element set, but the box is built with the derived
        // one. Looking up the base type on the root finds the derived component, so
        // OrbalonMessageBoxElements has to stay a subclass of HNZMessageBoxElements.
        Register<OrbalonMessageBoxController, HNZMessageBoxElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.lightMessageBoxPath),
            (d, w) => MessageBoxElements<OrbalonMessageBoxElements>(d, w, true));
        Register<OrbalonMessageBoxController, HNZMessageBoxElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.darkMessageBoxPath),
            (d, w) => MessageBoxElements<OrbalonMessageBoxElements>(d, w, true, dark: true));
        // The list menu is a panel on a phone too, not a full-screen page: it dims what lies beneath it there as well.
        Register<HNZListViewController, HNZListViewElements>(runtime, "listViewPath", ListViewElements, menu => menu._onlyDimTablet = false);
    }

    /// <summary>The settings menu's template (its line of the popup registry).</summary>
    public static void RegisterSettingsMenu(EngineRuntime runtime)
        => Register<OrbalonSettingsMenuController, OrbalonSettingsMenuElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.settingsMenuControllerPath), SettingsElements);

    /// <summary>The quit popup's template (its line of the popup registry).</summary>
    public static void RegisterQuitPopup(EngineRuntime runtime)
        => Register<QuitPopupController, QuitPopupElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.quitPopupControllerPath), QuitElements);

    /// <summary>A menu's template: the menus' panel width, and a canvas group on the root the controllers fade.</summary>
    private static void Register<TController, TElements>(EngineRuntime runtime, string entryName, Func<LayoutDevices, float, GameObject> elements,
        Action<TController>? configure = null)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase, new()
        => VTLPopupParts.Register<TController, TElements>(runtime, entryName, (d, w) => elements(d, w).GetComponent<TElements>()!,
            configure, kind: VTLPanelKind.Menu, rootCanvasGroup: true);

    // ----- shared pieces -----

    /// <summary>The element set's root, a holder (moved and faded by the motion) and the panel's face inside it.</summary>
    private static (RectTransform root, RectTransform holder, RectTransform face, VTLPopupMotion motion) Skeleton<T>(string name, LayoutDevices device,
        float width, float height, out T elements) where T : QRXMultiLayoutElementBase, new()
    {
        // The element set's own transform is the root of the tree, which is why the builders can
        // return root.gameObject and the registration finds the set on it.
        elements = VTLPopupParts.ElementSet<T>(name, device);
        var root = (RectTransform)elements.transform;
        var (holder, _, face, motion) = VTLPopupParts.Frame(root, new Vector2(width, height));
        // The object between holder and face is made to fill its own parent, so it follows that
        // parent's size instead of keeping a fixed one.
        face.Parent!.gameObject.GetComponent<RectTransform>()!.Stretch();
        // Presentation acts on the holder and not on the root, so the root keeps its place while
        // the panel moves.
        elements.presentationTarget = holder;
        return (root, holder, face, motion);
    }

    /// <summary>
    /// Spans the parent's width and hangs from its top: with height 200 the centre lies at -100, so
    /// the row covers 0 to -200. Every row starts at this same place, so rows that share a face
    /// must also be added to the stack or they lie on top of each other.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, float height)
        => UIObjects.CreateRect(name, parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -height / 2f), new Vector2(0f, height));

    /// <summary>
    /// Returns the text and not its row, so a caller that stacks the title takes the text's parent.
    /// A null key leaves the wording to the controller.
    /// </summary>
    private static Text Title(RectTransform parent, float height, LocKey? key)
    {
        var row = Row(parent, "TitleRow", height);
        var text = VTLTheme.Label(row, "Title", VTLTextStyle.Title);
        text.rectTransform.Stretch(60, 0, 60, 0);
        text.enableAutoSizing = true;
        text.fontSizeMin = 80;
        // The theme's title size is the upper limit; a long translation shrinks down to 80 at the
        // least.
        text.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Title);
        if (key is { } k) LocalizeText.Attach(text, k);
        return text;
    }

    /// <summary>
    /// Without a position and anchor the button sits in the middle of its parent, which suits one
    /// that stands alone in its row or is listed in a VTLButtonRow. A null key leaves the label for
    /// the caller to fill.
    /// </summary>
    private static VTLThemeButton Button(RectTransform parent, string name, VTLButtonStyle style, Vector2 size, LocKey? key, Vector2? position = null,
        Vector2? anchor = null)
    {
        var b = VTLTheme.Button(parent, name, style, size, position ?? Vector2.Zero, anchor ?? new Vector2(0.5f, 0.5f));
        FitLabel(b.label!);
        if (key is { } k) LocalizeText.Attach(b.label!, k);
        return b;
    }

    /// <summary>A button label that shrinks to fit its button (down to 56), inside a margin.</summary>
    private static void FitLabel(Text label)
    {
        label.enableAutoSizing = true;
        label.fontSizeMin = 56;
        label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
        label.rectTransform.Stretch(30, 10, 30, 10);
    }

    private static VTLThemeButton CloseButton(RectTransform face) => VTLPopupParts.ThemedCloseButton(face);

    /// <summary>
    /// Unlike WrappedText, this makes a label object of its own under the parent, so several can
    /// share one row.
    /// </summary>
    private static Text Body(RectTransform parent, string name, float fontSize = 80)
    {
        var text = VTLTheme.Label(parent, name, VTLTextStyle.Body);
        text.fontSize = (int)fontSize;
        text.enableWordWrapping = true;
        return text;
    }

    /// <summary>A body text filling its row, centred and wrapped inside side margins.</summary>
    private static Text WrappedText(RectTransform row, int fontSize)
    {
        // The text component sits on the row object itself, so the row's size is the text's size.
        // The side margins therefore come from the text's margin and not from a smaller rectangle.
        var text = row.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = VTLTheme.BodyText;
        text.alignment = TextAnchor.MiddleCenter;
        text.enableWordWrapping = true;
        text.margin = new Vector4(90f, 0f, 90f, 0f);
        return text;
    }

    /// <summary>A row of the stacked layout: a rounded inset across it with an icon of <see cref="MenuArt"/> and a label.</summary>
    private static (RectTransform row, RectTransform inset, Image icon) IconRow(RectTransform face, string name, string icon, LocKey label, float labelRight)
    {
        // The outer row is what a stack arranges, and the inset with its 70 units of side space is
        // what shows. Callers put their control into the inset and pass in labelRight how much
        // width it needs there.
        var row = Row(face, name, 190f);
        var inset = UIObjects.CreateRect("Inset", row);
        inset.Stretch(70, 0, 70, 0);
        VTLTheme.Inset(inset);
        // Centred 120 from the inset's left edge and 120 wide, the icon covers 60 to 180; the
        // label begins at 220.
        var iconImage = VTLPopupParts.Picture(inset, "Icon", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(120f, 120f), MenuArt.Icon(icon), preserveAspect: false);
        var text = VTLTheme.Label(inset, "Label", VTLTextStyle.Button, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(220, 0, labelRight, 0);
        text.enableAutoSizing = true;
        text.fontSizeMin = 56;
        text.fontSizeMax = 96;
        LocalizeText.Attach(text, label);
        return (row, inset, iconImage);
    }

    /// <summary>A themed check box: a rounded well with a bright tick mark shown while on, and its label to the right.</summary>
    private static Toggle CheckBox(RectTransform row, out Text label)
    {
        // The box covers 95 to 205 from the row's left edge, which leaves 35 units before the
        // label at 240.
        var box = UIObjects.CreateRect("CheckBox", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(110f, 110f));
        var well = VTLTheme.Rounded(box, Color.FromBytes(236, 232, 255));
        well.raycastTarget = true;
        var tick = UIObjects.CreateRect("Tick", box);
        tick.Stretch(18, 18, 18, 18);
        var tickImage = VTLTheme.Rounded(tick, VTLTheme.PrimaryFace);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = well;
        // As the toggle's graphic, the tick is shown and hidden by the toggle itself; no other
        // code here has to follow the state.
        toggle.graphic = tickImage;
        toggle.transition = Selectable.Transition.None;
        label = VTLTheme.Label(row, "CheckLabel", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(240, 0, 60, 0);
        return toggle;
    }

    // ----- the message box -----

    private static GameObject MessageBoxElements<T>(LayoutDevices device, float width, bool gameBox, bool dark = false) where T : HNZMessageBoxElements, new()
    {
        // The same builder serves the plain box and both game boxes. T decides which fields exist,
        // gameBox only the object's name, and dark only the face's colour.
        var (root, holder, face, motion) = Skeleton<T>(gameBox ? "OrbalonMessageBox" : "MessageBox", device, width, 1400f, out var set);
        set.motion = motion;
        if (dark) face.gameObject.GetComponent<Image>()!.color = VTLTheme.PanelInset;
        var stack = holder.gameObject.AddComponent<VTLStackPanel>();
        stack.panel = holder;

        set.titleText = Title(face, 200f, null);
        // The order in which rows are added to this list is their order in the box, so a new row
        // must be added at its place and not merely created there.
        stack.rows.Add(set.titleText.rectTransform.Parent as RectTransform ?? set.titleText.rectTransform);

        var imageRow = Row(face, "ImageRow", 360f);
        var image = UIObjects.CreateRect("Image", imageRow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
        // A raw image takes a texture directly; the game box gets a second widget for sprites
        // further down.
        set.mainImage = image.gameObject.AddComponent<RawImage>();
        set.mainImage.raycastTarget = false;
        stack.rows.Add(imageRow);
        // The image row follows the image's visibility.
        imageRow.gameObject.AddComponent<VTLFollowActive>().source = image.gameObject;
        // Hidden from the start, so a box that is given no picture does not keep an empty row of
        // 360 units.
        image.gameObject.SetActive(false);

        var textRow = Row(face, "MainText", 300f);
        set.mainText = WrappedText(textRow, 88);
        set.mainTextMaxHeight = 1100f;
        // The height limit and the layout element are handed over together because the text's
        // length is not known yet; 300 is only the height the row starts with.
        set.mainTextMaxHeightLayoutElement = textRow.gameObject.AddComponent<LayoutElement>();
        stack.rows.Add(textRow);

        var secondary = Row(face, "Secondary", 200f);
        set.secondaryTextGroup = secondary.gameObject;
        set.secondaryTextBold = VTLTheme.Label(secondary, "Bold", VTLTextStyle.Button);
        // The row's 200 units are split in half: 100 kept free at the bottom put the bold line
        // above, and 100 kept free at the top put the grey one below.
        set.secondaryTextBold.rectTransform.Stretch(60, 100, 60, 0);
        set.secondaryTextGrey = Body(secondary, "Grey", 64);
        set.secondaryTextGrey.color = Color.FromBytes(190, 184, 220);
        set.secondaryTextGrey.rectTransform.Stretch(60, 0, 60, 100);
        // The whole group is switched off until a box has secondary text. The row itself is the
        // stored group, so no follower component is needed here, unlike for the image and the
        // check box.
        secondary.gameObject.SetActive(false);
        stack.rows.Add(secondary);

        var checkRow = Row(face, "CheckRow", 150f);
        set.checkBoxToggle = CheckBox(checkRow, out var checkLabel);
        set.checkBoxText = checkLabel;
        checkRow.gameObject.AddComponent<VTLFollowActive>().source = set.checkBoxToggle.gameObject;
        // Hiding the toggle is enough to remove the row with its label, because the row follows
        // the toggle's object.
        set.checkBoxToggle.gameObject.SetActive(false);
        stack.rows.Add(checkRow);

        var linkRow = Row(face, "TextLink", 120f);
        set.textLinkGroup = linkRow.gameObject;
        set.textLinkText = VTLTheme.Label(linkRow, "LinkLabel", VTLTextStyle.Body);
        set.textLinkText.color = VTLTheme.SecondaryFace;
        // An invisible image over the whole row gives the button a surface to be hit on, so a tap
        // beside the words counts as well.
        var linkHit = linkRow.gameObject.AddComponent<Image>();
        linkHit.color = Color.Clear;
        set.textLinkButton = linkRow.gameObject.AddComponent<Button>();
        set.textLinkButton.targetGraphic = linkHit;
        linkRow.gameObject.SetActive(false);
        stack.rows.Add(linkRow);

        var buttons = Row(face, "Buttons", 230f);
        var rowLayout = buttons.gameObject.AddComponent<VTLButtonRow>();
        // The labels are set by code (their localised texts hold what code gave them and follow a change of
        // language); these are what a box keeps when it is given no label.
        set.button1 = Button(buttons, "Button1", VTLButtonStyle.Secondary, new Vector2(720f, 210f), null);
        // Show and not Attach, unlike labels with a fixed key: the box's code may put another text
        // in its place later.
        LocalizeText.Show(set.button1.label!, LocKey.HNZ_OK);
        set.button2 = Button(buttons, "Button2", VTLButtonStyle.Primary, new Vector2(720f, 210f), null);
        LocalizeText.Show(set.button2.label!, LocKey.HNZ_CANCEL);
        // The list order gives the order in the row, button 1 before button 2.
        rowLayout.buttons.Add(set.button1.rectTransform);
        rowLayout.buttons.Add(set.button2.rectTransform);
        stack.rows.Add(buttons);

        // True only when T is the game's element set; the plain box ends up without a close
        // button, sprite or background details.
        if (set is OrbalonMessageBoxElements game)
        {
            game.closeButton = CloseButton(face);
            // Same row, centre and size as the main image, so the two pictures share one spot and
            // are meant as alternatives.
            var sprite = UIObjects.CreateRect("Sprite", imageRow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
            game.spriteImage = sprite.gameObject.AddComponent<Image>();
            game.spriteImage.raycastTarget = false;
            var details = UIObjects.CreateRect("BackgroundDetails", face);
            details.Stretch(40, 40, 40, 40);
            // Created after the rows but moved to the front of the child list, because later
            // siblings are drawn over earlier ones and this shade would otherwise cover the
            // content.
            details.SetAsFirstSibling();
            VTLTheme.Rounded(details, new Color(1f, 1f, 1f, 0.06f));
            game.backgroundDetails = details.gameObject;
            game.godRaysEffect = null;
        }

        // A tap on the box's area is looked up as a link of the main text.
        var hit = face.gameObject.GetComponent<Image>();
        // Without this the face would let taps through and the forwarder on it would get none.
        if (hit is not null) hit.raycastTarget = true;
        face.gameObject.AddComponent<VTLClickForwarder>().target = set;
        return root.gameObject;
    }

    // ----- the list menu -----

    private static GameObject ListViewElements(LayoutDevices device, float width)
    {
        // The height is fixed at 1500 and there is no stack, so the three areas must share it by
        // their numbers. The header covers 10 to 250 from the top and the scroll area starts at
        // 270; the done button reaches 275 from the bottom and the scroll area ends at 300.
        var (root, holder, face, motion) = Skeleton<HNZListViewElements>("ListView", device, width, 1500f, out var set);
        set.motion = motion;
        set._isCovering = false;
        var header = UIObjects.CreateRect("Header", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -130f), new Vector2(0f, 240f));
        set.headerArea = header;
        set.titleLabel = VTLTheme.Label(header, "Title", VTLTextStyle.Title);
        set.titleLabel.rectTransform.Stretch(60, 0, 60, 0);

        var area = UIObjects.CreateRect("ScrollArea", face);
        // Room above the done button for four link rows (the help menu's four): the panel's face is a little shorter than the panel.
        area.Stretch(60, 300, 60, 270);
        set.scrollArea = area;
        // Clips rows that are scrolled beyond the area, which would otherwise show over the header
        // and the done button.
        area.gameObject.AddComponent<RectMask2D>();
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = area;
        // Anchored and pivoted at the top edge, so the list starts at the top and grows downwards
        // as rows are added. Its height of 0 is replaced by the fitter below.
        var content = UIObjects.CreateRect("Content", area, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 30f;
        // The group sets the rows' heights from their layout elements. Together with the expansion
        // switched off below, each row keeps its own height even when the area has room to spare.
        // Four link rows need 4 × 200 + 3 × 30 = 890 units.
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Makes the content as tall as its rows together, which is what the scroll view compares
        // with the area to know how far it can scroll.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        set.scrollRect = scroll;

        // Row templates (inactive, kept under the element set; each copy is made under the content).
        var templates = UIObjects.CreateRect("RowTemplates", root);
        templates.gameObject.SetActive(false);
        set.entryTemplates.Add(LinkRow(templates));
        set.entryTemplates.Add(HeaderRow(templates));
        set.entryTemplates.Add(SpacerRow(templates));
        set.entryTemplates.Add(StatRow(templates));
        set.entryTemplates.Add(ToggleRow(templates));

        set.doneButton = Button(face, "Done", VTLButtonStyle.Primary, new Vector2(700f, 210f), null, new Vector2(0f, 170f), new Vector2(0.5f, 0f));
        // The label gets no key here, so its field is the way for the controller to name the
        // button.
        set.doneButtonLabel = set.doneButton.label;
        return root.gameObject;
    }

    /// <summary>
    /// Common base of the list's row templates. The height is given to the layout element as well
    /// as to the rectangle, because the vertical group controls the heights and reads the element;
    /// the equal minimum stops it from squeezing a row in a long list.
    /// </summary>
    private static RectTransform RowBase(RectTransform parent, string name, float height)
    {
        var row = UIObjects.CreateRect(name, parent);
        row.sizeDelta = new Vector2(0f, height);
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.minHeight = height;
        element.preferredHeight = height;
        return row;
    }

    private static HNZListViewEntryViewLink LinkRow(RectTransform parent)
    {
        var row = RowBase(parent, "LinkRow", 200f);
        var view = row.gameObject.AddComponent<HNZListViewEntryViewLink>();
        var b = VTLTheme.Button(row, "Button", VTLButtonStyle.Secondary, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The button is created without a size and then stretched over the row. It stays shorter
        // by the shadow's depth, so that the shadow has room inside the row's height.
        b.rectTransform.anchorMin = Vector2.Zero;
        b.rectTransform.anchorMax = Vector2.One;
        b.rectTransform.sizeDelta = new Vector2(0f, -VTLTheme.ButtonShadowDepth);
        var go = b.gameObject;
        // The parts are read before the component is destroyed. They live on as objects of their
        // own and are handed to the new button.
        var (face, label, target) = (b.face, b.label, b.targetGraphic);
        // Destroyed at once and not at the end of the frame, so the object never carries two
        // button components that both answer a tap.
        EngineObject.DestroyImmediate(b);
        var press = go.AddComponent<VTLThemeRowButton>();
        press.face = face;
        press.label = label;
        press.targetGraphic = target;
        press.transition = Selectable.Transition.None;
        view.button = press;
        view.nameLabel = label;
        // The label has a fixed size here, since this button is made by the theme directly and
        // does not pass through FitLabel.
        label!.fontSize = 96;
        return view;
    }

    private static HNZListViewEntryViewHeader HeaderRow(RectTransform parent)
    {
        var row = RowBase(parent, "HeaderRow", 150f);
        var view = row.gameObject.AddComponent<HNZListViewEntryViewHeader>();
        // The header has no background of its own; this clear image makes its full width react to
        // a press.
        var hit = row.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        view.button = row.gameObject.AddComponent<QRXLongPressButton>();
        view.button.targetGraphic = hit;
        view.headerLabel = VTLTheme.Label(row, "Header", VTLTextStyle.Button, TextAnchor.MiddleLeft);
        view.headerLabel.rectTransform.Stretch(40, 0, 160, 0);
        // Centred 80 from the right edge and 70 wide, the arrow covers 45 to 115, clear of the
        // label, which ends 160 before the edge.
        view.arrow = UIObjects.CreateRect("Arrow", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(70f, 70f));
        VTLTheme.Rounded(view.arrow, VTLTheme.TitleText);
        return view;
    }

    /// <summary>
    /// An empty row: its height of 60 is the whole effect, in addition to the group's spacing on
    /// both sides.
    /// </summary>
    private static HNZListViewEntryViewSpacer SpacerRow(RectTransform parent)
        => RowBase(parent, "SpacerRow", 60f).gameObject.AddComponent<HNZListViewEntryViewSpacer>();

    private static HNZListViewEntryViewStat StatRow(RectTransform parent)
    {
        var row = RowBase(parent, "StatRow", 150f);
        VTLTheme.Inset(row);
        var view = row.gameObject.AddComponent<HNZListViewEntryViewStat>();
        view.nameLabel = VTLTheme.Label(row, "Name", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        // Name and figure are aligned to opposite edges, and each keeps 500 units free on the side
        // of the other.
        view.nameLabel.rectTransform.Stretch(50, 0, 500, 0);
        view.statLabel = VTLTheme.Label(row, "Stat", VTLTextStyle.Number, TextAnchor.MiddleRight);
        view.statLabel.fontSize = 90;
        view.statLabel.rectTransform.Stretch(500, 0, 50, 0);
        return view;
    }

    private static HNZListViewEntryViewToggle ToggleRow(RectTransform parent)
    {
        var row = RowBase(parent, "ToggleRow", 170f);
        VTLTheme.Inset(row);
        var view = row.gameObject.AddComponent<HNZListViewEntryViewToggle>();
        view.nameLabel = VTLTheme.Label(row, "Name", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        view.nameLabel.rectTransform.Stretch(50, 0, 420, 0);
        // Both switches lie at exactly the same place, so an entry may show only one of them at a
        // time. They are separate fields because a row can act as a check box or as one choice of
        // a group.
        view.checkBox = Switch(row, new Vector2(-260f, 0f), new Vector2(1f, 0.5f));
        view.radioCheckBox = Switch(row, new Vector2(-260f, 0f), new Vector2(1f, 0.5f));
        return view;
    }

    /// <summary>A pill switch: its toggle's target graphic is the white frame (tinted while off), the track and knob follow the state.</summary>
    /// <summary>A switch's width (wide enough for the longest on/off word of every language at a readable size) and its centre's distance from its row's right edge.</summary>
    private const float SwitchWidth = 430f, SwitchInset = 250f;

    /// <summary>
    /// Makes three layers: the root with the white frame, the coloured track 10 units inside it,
    /// and the knob on top. The Toggle only holds the state; it has no graphic of its own, and
    /// VTLSwitch receives the parts whose look depends on the state.
    /// </summary>
    private static Toggle Switch(RectTransform parent, Vector2 position, Vector2 anchor)
    {
        var root = UIObjects.CreateRect("Switch", parent, anchor, anchor, position, new Vector2(SwitchWidth, 130f));
        var frame = VTLTheme.Rounded(root, Color.White);
        frame.sprite = ProceduralTextures.RoundedRect(64, 31);
        // The frame takes the taps for the entire switch, including those on the knob, whose own
        // image is excluded below.
        frame.raycastTarget = true;
        var trackRect = UIObjects.CreateRect("Track", root);
        trackRect.Stretch(10, 10, 10, 10);
        var track = VTLTheme.Rounded(trackRect, VTLTheme.PrimaryFace);
        track.sprite = ProceduralTextures.RoundedRect(64, 31);
        var text = VTLTheme.Label(trackRect, "State", VTLTextStyle.Body);
        text.fontSize = 76;
        text.enableAutoSizing = true;
        // The on or off word must stay on one line, so a long translation shrinks from 76 down to
        // 30 instead of wrapping.
        text.enableWordWrapping = false;
        text.fontSizeMin = 30;
        text.fontSizeMax = 76;
        text.color = Color.White;
        text.rectTransform.Stretch(24, 0, 24, 0);
        var knob = UIObjects.CreateRect("Knob", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var knobImage = knob.gameObject.AddComponent<Image>();
        knobImage.sprite = ProceduralTextures.Circle(64);
        knobImage.color = Color.White;
        knobImage.raycastTarget = false;
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        toggle.transition = Selectable.Transition.None;
        var look = root.gameObject.AddComponent<VTLSwitch>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        // The farthest the knob's centre moves from the middle: 215 - 55 = 160. With its radius of
        // 50 it then ends at 210, 5 units inside the switch's edge.
        look.travel = SwitchWidth / 2f - 55f;
        look.label = text;
        return toggle;
    }

    // ----- the settings menu -----

    private static GameObject SettingsElements(LayoutDevices device, float width)
    {
        // The largest of these menus. Its rows are listed for both places it opens from, the map
        // and a running game, and the ones that do not apply are switched off through the fields
        // stored below.
        var (root, holder, face, motion) = Skeleton<OrbalonSettingsMenuElements>("SettingsMenu", device, width, 2600f, out var set);
        set.motion = motion;
        var stack = holder.gameObject.AddComponent<VTLStackPanel>();
        stack.panel = holder;
        stack.spacing = 32f;

        set.headerLabel = Title(face, 220f, LocKey.HNZ_SETTINGS);
        stack.rows.Add((RectTransform)set.headerLabel.rectTransform.Parent!);
        set.closeButton = CloseButton(face);

        (Toggle toggle, Image icon, RectTransform row) SwitchRow(string name, string icon, LocKey label)
        {
            // The label ends a gap before the switch (it ran under it: "Advanced aim lin").
            var (row, inset, iconImage) = IconRow(face, name, icon, label, SwitchInset + SwitchWidth / 2f + 30f);
            // Centred 250 from the inset's right edge and 430 wide, the switch covers 35 to 465
            // from it. The label ends at 250 + 215 + 30 = 495, which is the gap of 30.
            var toggle = Switch(inset, new Vector2(-SwitchInset, 0f), new Vector2(1f, 0.5f));
            stack.rows.Add(row);
            return (toggle, iconImage, row);
        }

        // Each call adds its row to the stack at once, so the order of these calls is the order on
        // screen.
        var sound = SwitchRow("SoundRow", "sound", LocKey.HNZ_SOUNDS);
        set.soundEffectsSettingToggle = sound.toggle;
        set.soundEffectsSettingIcon = sound.icon;
        var music = SwitchRow("MusicRow", "music", LocKey.VTL_SETTINGS_MUSIC);
        set.musicSettingToggle = music.toggle;
        set.musicSettingIcon = music.icon;
        // The controller only needs to hide the music switch, and its icon, label and background
        // go with it.
        music.row.gameObject.AddComponent<VTLFollowActive>().source = music.toggle.gameObject;
        var aim = SwitchRow("AimRow", "aim", LocKey.VTL_SETTINGS_AIM_LINE);
        set.aimlineSettingToggle = aim.toggle;
        set.aimlineSettingIcon = aim.icon;

        // The language choice: the button names the current language in that language; a tap takes the next one.
        var (languageRow, languageInset, _) = IconRow(face, "LanguageRow", "language", LocKey.VTL_SETTINGS_LANGUAGE, 620f);
        // Centred 320 from the inset's right edge and 560 wide, the button covers 40 to 600; the
        // label's right margin of 620 keeps 20 units between them.
        set.languageButton = Button(languageInset, "Language", VTLButtonStyle.Secondary, new Vector2(560f, 150f), LocKey.VTL_LANGUAGE_NAME,
            new Vector2(-320f, 8f), new Vector2(1f, 0.5f));
        // The row as a whole is stored, so the language choice can be shown or hidden without a
        // follower component.
        set.languageRow = languageRow.gameObject;
        stack.rows.Add(languageRow);

        // The links, two to a row.
        var links = Row(face, "Links", 190f);
        var linkRow = links.gameObject.AddComponent<VTLButtonRow>();
        linkRow.gap = 50f;
        var help = VTLTheme.Button(links, "Help", VTLButtonStyle.Secondary, new Vector2(500f, 170f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Taken before the replacement, which destroys the button component behind help. The
        // rectangle belongs to the object, which stays, so it can still be used for the badge and
        // the button row.
        var helpRect = help.rectTransform;
        var longPress = ReplaceWithLongPress(help);
        // The text goes onto the label returned with the new button, the same label object that
        // the themed button had.
        LocalizeText.Attach(longPress.label!, LocKey.HNZ_HELP);
        set.helpButton = longPress;
        // Anchored to the help button's upper right corner and moved 20 units inwards, so the
        // badge moves with the button wherever the row puts it.
        var badge = UIObjects.CreateRect("Badge", helpRect, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(70f, 70f));
        set.helpButtonBadge = badge.gameObject.AddComponent<Image>();
        set.helpButtonBadge.sprite = ProceduralTextures.Circle(64);
        set.helpButtonBadge.color = Color.FromBytes(255, 70, 70);
        // Off until there is something to point out; the image in the stored field leads to this
        // object.
        badge.gameObject.SetActive(false);
        set.legalButton = Button(links, "Legal", VTLButtonStyle.Secondary, new Vector2(500f, 170f), LocKey.HNZ_GDPR_SETTINGS_LEGAL);
        set.moreGamesButton = Button(links, "MoreGames", VTLButtonStyle.Secondary, new Vector2(500f, 170f), LocKey.HNZ_MORE_GAMES);
        linkRow.buttons.Add(helpRect);
        // Help comes first through its saved rectangle. The other two share the base type
        // QRXTextButton, which is all that is needed to read their rectangles.
        foreach (var b in new QRXTextButton[] { set.legalButton, set.moreGamesButton }) linkRow.buttons.Add(b.rectTransform);
        stack.rows.Add(links);

        var site = Row(face, "Website", 170f);
        set.quillfernButton = Button(site, "Website", VTLButtonStyle.Secondary, new Vector2(800f, 150f), LocKey.VTL_SETTINGS_WEBSITE);
        stack.rows.Add(site);

        // In game: the big resume button, then map and replay.
        var play = Row(face, "Play", 240f);
        set.playButton = Button(play, "Play", VTLButtonStyle.Primary, new Vector2(1000f, 220f), LocKey.VTL_SETTINGS_RESUME);
        // Outside a game the play button is hidden, and its row of 240 units closes up with it.
        play.gameObject.AddComponent<VTLFollowActive>().source = set.playButton.gameObject;
        stack.rows.Add(play);
        var footer = Row(face, "Footer", 220f);
        // Map and replay are switched together through this row object, unlike the play button,
        // whose row follows the button.
        set.footerButtons = footer.gameObject;
        var footerRow = footer.gameObject.AddComponent<VTLButtonRow>();
        set.mapButton = Button(footer, "Map", VTLButtonStyle.Premium, new Vector2(640f, 200f), LocKey.VTL_SETTINGS_MAP);
        set.replayButton = Button(footer, "Replay", VTLButtonStyle.Secondary, new Vector2(640f, 200f), LocKey.HNZ_REPLAY);
        footerRow.buttons.Add(set.mapButton.rectTransform);
        footerRow.buttons.Add(set.replayButton.rectTransform);
        stack.rows.Add(footer);

        var labels = Row(face, "Labels", 180f);
        set.copyrightLabel = Body(labels, "Copyright", 60);
        set.copyrightLabel.rectTransform.Stretch(60, 90, 60, 0);
        set.copyrightLabel.color = Color.FromBytes(200, 194, 230);
        set.versionLabel = Body(labels, "Version", 58);
        set.versionLabel.rectTransform.Stretch(60, 0, 60, 90);
        set.versionLabel.color = Color.FromBytes(186, 178, 224);
        stack.rows.Add(labels);
        return root.gameObject;
    }

    /// <summary>The themed button's look with a long-press text button in place of its own click (help: tap and long press).</summary>
    private static QRXLongPressTextButton ReplaceWithLongPress(VTLThemeButton themed)
    {
        // Everything the new button needs is read first, since the themed component must not be
        // used after its destruction. The object itself and its children stay.
        var go = themed.gameObject;
        var face = themed.face;
        var shadow = themed.shadowImage;
        var label = themed.label;
        var target = themed.targetGraphic;
        // Immediate, so that the old click handling is gone before the long-press button is added
        // to the same object.
        EngineObject.DestroyImmediate(themed);
        var b = go.AddComponent<VTLThemeLongPressButton>();
        b.face = face;
        b.shadowImage = shadow;
        b.label = label;
        b.targetGraphic = target;
        b.transition = Selectable.Transition.None;
        // The themed button came straight from VTLTheme and not from the Button helper here, so
        // its label has not been fitted yet.
        FitLabel(label!);
        return b;
    }

    // ----- the quit popup -----

    private static GameObject QuitElements(LayoutDevices device, float width)
    {
        var (root, holder, face, motion) = Skeleton<QuitPopupElements>("QuitPopup", device, width, 1000f, out var set);
        set.motion = motion;
        var stack = holder.gameObject.AddComponent<VTLStackPanel>();
        stack.panel = holder;
        var title = Title(face, 200f, LocKey.VTL_QUIT_TITLE);
        // The stack arranges rows and not texts, hence the title's parent.
        stack.rows.Add((RectTransform)title.rectTransform.Parent!);
        var bodyRow = Row(face, "Body", 260f);
        LocalizeText.Attach(WrappedText(bodyRow, 80), LocKey.VTL_QUIT_BODY);
        stack.rows.Add(bodyRow);
        var buttons = Row(face, "Buttons", 230f);
        var row = buttons.gameObject.AddComponent<VTLButtonRow>();
        var stay = Button(buttons, "Stay", VTLButtonStyle.Primary, new Vector2(720f, 210f), LocKey.VTL_QUIT_STAY);
        var quit = Button(buttons, "Quit", VTLButtonStyle.Premium, new Vector2(720f, 210f), LocKey.HNZ_QUIT);
        // Staying is stored as the exit button: leaving this popup means going on with the game,
        // and only the confirm button stands for quitting.
        set.exitButton = stay;
        set.confirmButton = quit;
        // Stay is listed first, which puts the harmless answer at the start of the row.
        row.buttons.Add(stay.rectTransform);
        row.buttons.Add(quit.rectTransform);
        stack.rows.Add(buttons);
        return root.gameObject;
    }
}
