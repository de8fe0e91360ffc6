/*
 * Builds a scene of toolbar, play menu, toasts and hints banner wholly in code, with no authored
 * assets behind the layouts. Register ties each resource path to a builder and the scene name to
 * Build, so it has to run before any of those paths or the scene is loaded. Most pieces come as a
 * pair: an element set that holds the visible parts, and a controller template that loads that set
 * by its path. Build starts the Driver, which waits for the first update and then puts texts,
 * icons and click actions into the pieces held by its UI manager. From then on control runs
 * through those click actions.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The developer scene "StandardBars": the framework's bars this game never brings into play, in the game's style
/// with sample texts. The toolbar's Play opens the play menu, Goals queues two notices, Hint shows the hints banner,
/// Menu slides the toolbar away and back, Settings mirrors the toolbar for the other hand. At the start a notice and
/// the hint show on their own.
/// </summary>
public static class StandardBarsScene
{
    public const string SceneName = "StandardBars";
    /// <summary>
    /// A path and its "Elements" partner belong together: the controller registered under the first
    /// loads its layout from the second, so a renamed path must change in both registrations.
    /// </summary>
    public const string ToolbarPath = "UI/StandardBars/Toolbar";
    public const string ToolbarElementsPath = "UI/StandardBars/ToolbarElements";
    public const string PlayMenuPath = "UI/StandardBars/PlayMenu";
    public const string PlayMenuElementsPath = "UI/StandardBars/PlayMenuElements";
    public const string PlayButtonPath = "UI/StandardBars/PlayButton";
    public const string ToastSystemPath = "UI/StandardBars/ToastSystem";
    public const string ToastPath = "UI/StandardBars/Toast";
    public const string ToastElementsPath = "UI/StandardBars/ToastElements";
    public const string HintsPath = "UI/StandardBars/Hints";
    public const string HintsElementsPath = "UI/StandardBars/HintsElements";

    public static readonly Color Backdrop = Color.FromBytes(26, 18, 70);

    /// <summary>
    /// The builders are handed over as delegates. Those made with Controller look up their elements
    /// path when they run, so that path must be registered by then.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        var r = runtime.Resources;
        r.RegisterTemplate(ToolbarElementsPath, BuildToolbarElements);
        r.RegisterTemplate(ToolbarPath, () => Controller<HNZToolbarController, HNZToolbarElements>("Toolbar", ToolbarElementsPath, bar =>
        {
            bar.gameObject.AddComponent<CanvasGroup>();
            bar.fadeInAndOut = true;
            (bar.portraitOffset, bar.landscapeOffset, bar.tabletPortraitOffset, bar.tabletLandscapeOffset) = (40f, 30f, 60f, 40f);
        }));
        r.RegisterTemplate(PlayButtonPath, BuildPlayButton);
        r.RegisterTemplate(PlayMenuElementsPath, BuildPlayMenuElements);
        r.RegisterTemplate(PlayMenuPath, () => Controller<StandardBarsPlayMenu, HNZPlayMenuElements>("PlayMenu", PlayMenuElementsPath, null));
        // The toast system is the one piece registered without an element set: it is a bare
        // stretched object with its component, and the toasts have templates of their own.
        r.RegisterTemplate(ToastSystemPath, () =>
        {
            var root = UIObjects.CreateRect("ToastSystem");
            root.Stretch();
            root.gameObject.AddComponent<HNZToastSystem>();
            return root.gameObject;
        });
        r.RegisterTemplate(ToastElementsPath, BuildToastElements);
        r.RegisterTemplate(ToastPath, () => Controller<HNZToastController, HNZToastElements>("Toast", ToastElementsPath, t => t._tweenDuration = 0.35f));
        r.RegisterTemplate(HintsElementsPath, BuildHintsElements);
        r.RegisterTemplate(HintsPath, () => Controller<HNZHintsBannerController, HNZHintsBannerElements>("Hints", HintsElementsPath,
            h => h.hintFadeTarget = h.gameObject.AddComponent<CanvasGroup>()));
        runtime.Scenes.Register(SceneName, Build);
    }

    /// <summary>A controller template over the element-set template at <paramref name="elementsPath"/>.</summary>
    public static GameObject Controller<TController, TElements>(string name, string elementsPath, Action<TController>? configure)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : Component, QRXIMultiLayoutElement
    {
        // The element set is added before configure runs, so configure sees a controller that
        // already has its layout. If the path gives no object, or one without a TElements
        // component, the controller is still returned, with no layout added here.
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        var controller = root.gameObject.AddComponent<TController>();
        if (Resources.Load<GameObject>(elementsPath)?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
        configure?.Invoke(controller);
        return root.gameObject;
    }

    /// <summary>
    /// The scene argument is not used; the generic driver does the building, with Driver as the
    /// component that runs.
    /// </summary>
    private static void Build(Scene scene) => StandardSceneDriver<StandardBarsUIManager>.Build<Driver>("StandardBarsManagers", Backdrop);

    /// <summary>Runs the managers each frame; after the first update it fills the pieces with their sample data.</summary>
    private sealed class Driver : StandardSceneDriver<StandardBarsUIManager>
    {
        protected override void OnFirstUpdate() => FillSamples();

        private HNZHintsBannerController? hints => ui.hintBanner;
        private HNZPlayMenuController? menu => ui.playMenu;

        /// <summary>
        /// Each piece is tested before it is filled, so a manager that lacks one of them still gets
        /// samples in the others.
        /// </summary>
        private void FillSamples()
        {
            if (ui.toolbar is HNZToolbarController bar)
            {
                // The callback given to ToggleToolbar starts a 1.2 second countdown. At its end
                // the bar is toggled again only if it is not showing; without that test, a bar
                // that had come back in the meantime would be hidden once more.
                bar.SetButton(HNZToolbarButtonSlot.FarLeft, VTLGlyphs.Get(VTLGlyphs.Lines), LocKey.HNZ_MENU.Get(), () =>
                    bar.ToggleToolbar(() => QRXTimerManager.instance?.StartCountdownTimer(1.2f, _ => { if (!bar.IsToolbarShowing()) bar.ToggleToolbar(null); })));
                bar.SetButton(HNZToolbarButtonSlot.MidLeft, VTLGlyphs.Get(VTLGlyphs.Star), LocKey.HNZ_GOALS.Get(), QueueToasts);
                bar.SetButton(HNZToolbarButtonSlot.Center, VTLGlyphs.Get(VTLGlyphs.Ball), LocKey.HNZ_PLAY.Get(), ShowPlayMenu);
                bar.SetButton(HNZToolbarButtonSlot.MidRight, VTLGlyphs.Get(VTLGlyphs.Disc), LocKey.HNZ_HINT.Get(), ShowHint);
                // The present side is read from the first instanced layout at each press, so
                // repeated presses alternate between right and left. At least one layout must have
                // been instanced by then.
                bar.SetButton(HNZToolbarButtonSlot.FarRight, MenuArt.Icon("sound"), LocKey.HNZ_SETTINGS.Get(), () =>
                    bar.HandleHandednessChanged(bar.instancedLayouts[0].currentHandedness == QRXHandedness.Right ? QRXHandedness.Left : QRXHandedness.Right));
                bar.SetButtonFlashing(HNZToolbarButtonSlot.Center, true);
            }
            if (menu is { } playMenu)
            {
                playMenu.ForEachLayout(set => set.SetHeaderText(LocKey.HNZ_PLAY));
                // These are samples, so all three entries do nothing but close the menu, just as
                // Cancel does. The ids 1 to 3 tell them apart.
                playMenu.ConfigureWithButtons(new[]
                {
                    new HNZPlayButtonConfig { id = 1, labelLocKey = LocKey.HNZ_PLAY_NOW, icon = VTLGlyphs.Get(VTLGlyphs.Ball), clickAction = CloseMenu },
                    new HNZPlayButtonConfig { id = 2, labelLocKey = LocKey.HNZ_DAILY_CHALLENGE, icon = VTLGlyphs.Get(VTLGlyphs.Star), clickAction = CloseMenu },
                    new HNZPlayButtonConfig { id = 3, labelLocKey = LocKey.HNZ_REPLAY_DEAL, icon = VTLGlyphs.Get(VTLGlyphs.Undo), clickAction = CloseMenu },
                });
                playMenu.SetCancelButtonCallback(CloseMenu);
            }
            (ui.toastSystem as HNZToastSystem)?.EnqueueToast(new StandardBarsToast(LocKey.HNZ_NEW_GOALS_TOAST.Get(), StarIcon(), null));
            ShowHint();
        }

        /// <summary>
        /// Toast icons are textures rather than sprites, so the glyph's whole texture is wrapped;
        /// the sprite's own rectangle and border are not carried over.
        /// </summary>
        private static QRXAsset<Texture> StarIcon() => new QRXResourcesAsset<Texture>(VTLGlyphs.Get(VTLGlyphs.Star).texture, "");

        private void QueueToasts()
        {
            if (ui.toastSystem is not HNZToastSystem system) return;
            system.EnqueueToast(new StandardBarsToast(LocKey.HNZ_NEW_GOALS_TOAST.Get(), StarIcon(), null));
            // The second sample differs from the first on purpose: it has no icon, and it carries
            // an action that dismisses the toast being shown. Together they exercise both forms.
            system.EnqueueToast(new StandardBarsToast(LocKey.HNZ_GOALS_PROGRESS_TOAST.Get(), null, () => system.DismissCurrentToast(true)));
        }

        private void ShowHint() => hints?.ShowBannerWithText(LocKey.VTL_AIM_TUTORIAL.Get(), 0.4f, 2.5f, 0.6f, null);

        private void ShowPlayMenu()
        {
            // The menu opens only while no view is displayed, so pressing Play again with the menu
            // up does not show it twice.
            if (menu is { } m && !ui.IsViewDisplayed()) ui.ShowView(m, null, null, false, true);
        }

        private void CloseMenu()
        {
            if (menu is { } m) ui.DismissView(m, null, null, false, true, true);
        }
    }

    // ----- the pieces' element sets -----

    private static RectTransform SetRoot(string name)
    {
        // Full-area root for the play menu, toast and hints sets, whose parts are then placed
        // against the edges or centre of the screen. The toolbar makes its own root because it
        // covers only a bottom strip.
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        return root;
    }

    private static GameObject BuildToolbarElements()
    {
        // The anchors span the parent's bottom edge, so the width is the parent's less 80 (a
        // parent 2000 wide gives 1920, 40 free on each side), while the height is a fixed 300.
        var root = UIObjects.CreateRect("ToolbarElements", null, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(-80f, 300f), new Vector2(0.5f, 0f));
        var set = root.gameObject.AddComponent<HNZToolbarElements>();
        var bar = UIObjects.CreateRect("Bar", root);
        bar.Stretch();
        set.toolbarContainerRect = bar;
        VTLTheme.PanelLayers(bar);
        // Made after the panel layers so that the buttons draw above them. The insets of 20 below
        // and 30 above leave 250 of the 300 units for each slot's height.
        var buttons = UIObjects.CreateRect("Buttons", bar);
        buttons.Stretch(20, 20, 20, 30);
        set.buttonParent = buttons;
        var made = new QRXTextButton[5];
        for (int i = 0; i < 5; i++) made[i] = ToolbarButton(buttons, i);
        (set.farLeftButton, set.midLeftButton, set.centerButton, set.midRightButton, set.farRightButton) = (made[0], made[1], made[2], made[3], made[4]);
        return root.gameObject;
    }

    private static QRXTextButton ToolbarButton(RectTransform parent, int slot)
    {
        // Each slot takes a fifth of the width: slot 2 runs from 0.4 to 0.6. The 24 taken off the
        // width leaves 12 units free on either side, so neighbouring hit areas do not touch.
        var cell = UIObjects.CreateRect("Slot" + slot, parent, new Vector2(slot / 5f, 0f), new Vector2((slot + 1) / 5f, 1f), Vector2.Zero, new Vector2(-24f, 0f));
        // An invisible image over the whole cell takes the taps, so the gaps around the icon and
        // label respond too. The button's target graphic is the icon, which keeps press effects
        // off this image.
        var hit = cell.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        // The icon covers 24 to 154 units below the cell's top. In a cell 250 high that ends 96
        // above the bottom, while the label reaches up to 84, so 12 units stay between them; a
        // larger icon or label needs these numbers reworked.
        var icon = UIObjects.CreateRect("Icon", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(130f, 130f), new Vector2(0.5f, 1f));
        var iconImage = icon.gameObject.AddComponent<Image>();
        // Slot 2 is the centre button, which FillSamples makes Play and sets flashing, so it gets
        // the accent colour.
        iconImage.color = slot == 2 ? VTLTheme.NumberText : VTLTheme.BodyText;
        iconImage.preserveAspect = true;
        var button = cell.gameObject.AddComponent<QRXTextButton>();
        button.targetGraphic = iconImage;
        var flasher = cell.gameObject.AddComponent<QRXImageFlasher>();
        (flasher.graphic, flasher.materialWithColorAdd) = (iconImage, Material.CreateUIAdditive());
        var label = UIObjects.CreateRect("Label", cell, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 14f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 60;
        text.color = VTLTheme.BodyText;
        text.alignment = TextAnchor.MiddleCenter;
        text.enableAutoSizing = true;
        text.fontSizeMin = 28;
        text.fontSizeMax = 60;
        text.raycastTarget = false;
        button.label = text;
        return button;
    }

    private static GameObject BuildPlayButton()
    {
        var root = UIObjects.CreateRect("PlayButton", null, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1300f, 220f), new Vector2(0.5f, 1f));
        var button = root.gameObject.AddComponent<HNZSimplePlayMenuButton>();
        // The visible face, icon and label hang on this child, while the separator hangs on the
        // root. Whatever is done to buttonTransform therefore leaves the separator and the root's
        // place in the stack alone.
        var shape = UIObjects.CreateRect("Shape", root);
        shape.Stretch();
        button.buttonTransform = shape;
        var face = shape.gameObject.AddComponent<Image>();
        // Slicing keeps the sprite's corners at their own size when it is stretched to the
        // button's 1300 by 220.
        face.type = ImageType.Sliced;
        face.color = VTLTheme.SecondaryFace;
        button.buttonImage = face;
        button.targetGraphic = face;
        // Three outlines for one face: all corners rounded, the top two only, or none. They let
        // buttons stacked without spacing look like a single block.
        button.simpleFullCurveSprite = VTLTheme.RoundedSprite;
        button.simpleHalfCurveSprite = HalfRounded();
        button.simpleSquareSprite = ProceduralTextures.Square();
        var icon = UIObjects.CreateRect("Icon", shape, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(130f, 130f));
        button.buttonIcon = icon.gameObject.AddComponent<Image>();
        button.buttonIcon.preserveAspect = true;
        var label = FittedLabel(shape, VTLTextStyle.Button, 50, 90);
        // The icon is centred at 140 and 130 wide, so it ends at 205; the label starts at 240 to
        // stay clear of it.
        label.rectTransform.Stretch(240, 10, 60, 10);
        // Starting text only: each entry's configuration brings its own label key.
        button.buttonText = LocalizeText.Attach(label, LocKey.HNZ_PLAY);
        button.label = label;
        // The line between two buttons of the stack, inside the upper one: a thin one half under the next button all but vanished.
        var separator = UIObjects.CreateRect("Separator", root, new Vector2(0.05f, 0f), new Vector2(0.95f, 0f), Vector2.Zero, new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        separator.gameObject.AddComponent<Image>().color = VTLTheme.SecondaryShadow;
        button.buttonSeparator = separator.gameObject;
        return root.gameObject;
    }

    /// <summary>A sprite rounded at its top corners only (the ends of the play buttons' stack; mirrored for the bottom one).</summary>
    private static Sprite HalfRounded()
    {
        var full = VTLTheme.RoundedSprite;
        var b = full.border;
        // Takes the upper half of the rounded sprite, y counting upwards, and drops the bottom
        // border so that the cut edge is not treated as a corner. With a 64 by 64 rectangle at the
        // origin and borders of 20, the result is the rectangle (0, 32, 64, 32) with borders 20,
        // 0, 20, 20. The top border must fit within half the height.
        return new Sprite(full.texture, new Rect(full.rect.X, full.rect.Y + full.rect.Height / 2f, full.rect.Width, full.rect.Height / 2f),
            new Vector2(0.5f, 0.5f), full.pixelsPerUnit, new Vector4(b.X, 0f, b.Z, b.W));
    }

    private static GameObject BuildPlayMenuElements()
    {
        var root = SetRoot("PlayMenuElements");
        var set = root.gameObject.AddComponent<StandardBarsPlayMenuElements>();
        var (holder, _, face, motion) = VTLPopupParts.Frame(root, new Vector2(1600f, 1300f));
        // StandardBarsPlayMenu plays this motion when the menu is about to be shown; left unset,
        // the menu would appear without its entrance.
        set.motion = motion;
        set.presentationTarget = holder;
        var title = VTLPopupParts.TitleRibbon(face, 200f, LocKey.HNZ_PLAY);
        set.playMenuHeader = title.gameObject.GetComponent<LocalizeText>();
        var stack = UIObjects.CreateRect("Stack", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1300f, 700f), new Vector2(0.5f, 1f));
        var layout = stack.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group only positions the buttons and leaves their size alone, so each keeps its 1300
        // by 220. With no spacing the three samples take 660 of the stack's 700 units; a fourth
        // would need 880 and run over.
        layout.childControlHeight = false;
        layout.childControlWidth = false;
        layout.childForceExpandHeight = false;
        layout.spacing = 0f;
        layout.childAlignment = TextAnchor.UpperCenter;
        set.playMenuButtonParent = stack;
        // Loaded by path like the element sets, so the play button's template must be registered
        // before this builder runs. If it is not found, the prefab stays null.
        set.playMenuButtonPrefab = Resources.Load<GameObject>(PlayButtonPath)?.GetComponent<HNZPlayMenuElementsButton>();
        var cancel = VTLTheme.Button(face, "Cancel", VTLButtonStyle.Primary, new Vector2(800f, 200f), new Vector2(0f, 170f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(cancel.label!, LocKey.HNZ_CANCEL);
        set.cancelButton = cancel;
        return root.gameObject;
    }

    private static GameObject BuildToastElements()
    {
        var root = SetRoot("ToastElements");
        var set = root.gameObject.AddComponent<HNZToastElements>();
        // The same height as the body's y position on the next line; change both together, or the
        // toast's default place and its built place drift apart.
        set.defaultToastYPos = 560f;
        var body = UIObjects.CreateRect("Body", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(1500f, 220f), new Vector2(0.5f, 0f));
        body.gameObject.AddComponent<CanvasGroup>();
        var face = VTLTheme.PanelLayers(body);
        var button = body.gameObject.AddComponent<Button>();
        // The click area has a graphic of its own and no transition, so a press does not tint the
        // toast's panel.
        var hit = body.gameObject.AddComponent<EmptyGraphic>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        set.clickableArea = button;
        var icon = UIObjects.CreateRect("Icon", face, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(120f, 120f));
        // A RawImage because the toast's icon arrives as a texture, not as a sprite.
        set.toastIcon = icon.gameObject.AddComponent<RawImage>();
        set.toastIcon.color = VTLTheme.NumberText;
        set.toastIconLayout = icon.gameObject.AddComponent<LayoutElement>();
        set.toastIconLayout.preferredHeight = 120f;
        var label = FittedLabel(face, VTLTextStyle.Body, 40, 72);
        // The icon ends at 180 (centre 120, width 120), so the label begins at 220.
        label.rectTransform.Stretch(220, 10, 50, 10);
        label.color = VTLTheme.TitleText;
        set.toastLabel = label;
        return root.gameObject;
    }

    private static GameObject BuildHintsElements()
    {
        var root = SetRoot("HintsElements");
        var set = root.gameObject.AddComponent<HNZHintsBannerElements>();
        var banner = UIObjects.CreateRect("Banner", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(1800f, 240f), new Vector2(0.5f, 1f));
        // A panel of the theme: its rim with the face inside (the banner's own rectangle stays the one the bar sizes).
        set.hintBanner = VTLTheme.Rounded(banner, VTLTheme.PanelRim);
        // The face is inset by the rim's width on all four sides, which leaves the rim visible as
        // a border. It must be added before the label, or it would cover the text.
        VTLTheme.Layer(banner, "Face", VTLTheme.PanelFace, VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth);
        var label = FittedLabel(banner, VTLTextStyle.Body, 36, 70);
        label.rectTransform.Stretch(60, 20, 60, 20);
        set.hintLabel = label;
        return root.gameObject;
    }

    /// <summary>A themed label that shrinks from its largest size to fit its box.</summary>
    private static Text FittedLabel(RectTransform parent, VTLTextStyle style, int smallest, int largest)
    {
        var label = VTLTheme.Label(parent, "Label", style);
        // Starts at the largest size, which is also the upper limit of the automatic sizing, so
        // short texts keep it and longer ones shrink no further than the smallest.
        label.fontSize = largest;
        label.enableAutoSizing = true;
        label.fontSizeMin = smallest;
        label.fontSizeMax = largest;
        return label;
    }
}
