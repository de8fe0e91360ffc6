/*
 * Builds two small developer scenes wholly from code, each with a driver that creates its
 * interface on the first update. In the picker scene, SampleChoices holds the categories and the
 * option in use for each, and the categories read and write that state through delegates.
 * PickerDriver shows the picker, and a selection there runs OpenPreview, which shows a preview
 * built from the current choices with the tapped option put in place of its category's own. In
 * both views the element set is built and added to the controller before the layout call, and
 * Configure follows. The swap hint scene needs no choices: its driver builds a camera, an arrow
 * and a text, then animates and toggles them on each update.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The developer scenes "CustomisationPicker" and "SwapHint", pieces this game never opens, in the game's style with
/// sample options. The picker has three tabs (background, card back, card face) over a grid of sample pictures; a
/// tap on an option opens the preview of the three choices, whose apply puts the option in use (the scene keeps the
/// choices in memory: nothing is saved). The swap hint's arrow and text bob and pulse over a plain field; a tap
/// hides it or shows it again.
/// </summary>
public static class CustomisationPickerScene
{
    public const string SceneName = "CustomisationPicker", SwapHintSceneName = "SwapHint";
    private static readonly Color Backdrop = new(0.10f, 0.12f, 0.20f, 1f);
    private const string SampleBundle = "dailychallenge/backgrounds";

    public static void Register(EngineRuntime runtime)
    {
        // Both scenes use the same manager type and backdrop colour; the driver type alone decides
        // what gets built.
        runtime.Scenes.Register(SceneName, _ => StandardSceneDriver<CustomisationUIManager>.Build<PickerDriver>("CustomisationPickerManagers", Backdrop));
        runtime.Scenes.Register(SwapHintSceneName, _ => StandardSceneDriver<CustomisationUIManager>.Build<SwapHintDriver>("SwapHintManagers", Backdrop));
    }

    /// <summary>A sample option: one of the month pictures of the content, cropped to its target.</summary>
    public sealed class SampleBackground : HNZBackgroundOption
    {
        /// <summary>
        /// Goes into the asset name, so it has to match a bg_month_N.png in the bundle. It is
        /// separate from the id, since two categories may show the same picture.
        /// </summary>
        public readonly int picture;

        /// <summary>
        /// The id is also the sort number, so sorting by it gives the order of creation. Picture 3
        /// appears twice in the sample, as id 3 among the backgrounds and as id 13 among the card
        /// faces.
        /// </summary>
        public SampleBackground(int id, int picture)
        {
            _uniqueId = id;
            _sortNumber = id;
            name = "sample" + id;
            this.picture = picture;
        }

        /// <summary>
        /// Each call asks the loader for a holder, and the caller has to unload it. The thumbnail
        /// goes through here too, so it is the full picture and not a smaller one.
        /// </summary>
        public override QRXAsset<Texture>? LoadBackground() => QRXAssetBundleAssetLoader.LoadAsset<Texture>(SampleBundle, $"bg_month_{picture}.png");
        public override QRXAsset<Texture>? LoadThumbnail() => LoadBackground();
    }

    /// <summary>The scene's choices: three categories, each with its option in use.</summary>
    public sealed class SampleChoices
    {
        public readonly List<HNZCustomizationCategory> categories = new();
        /// <summary>
        /// Holds the uniqueId of the chosen option, not its index. Every category gets an entry in
        /// the constructor, which the indexer in delGetActiveOption relies on.
        /// </summary>
        public readonly Dictionary<HNZCustomizationCategory, int> inUse = new();

        public SampleChoices(Func<HNZCustomizeItem> makeItem)
        {
            // The counter runs on across categories, so ids are unique in the whole scene:
            // backgrounds get 1 to 8, card backs 9 to 12 and card faces 13 to 16.
            int id = 1;
            foreach (var (key, pictures) in new[]
            {
                (LocKey.HNZ_SETTINGS_CUSTOMIZE_BACKGROUND, new[] { 1, 2, 3, 4, 5, 6, 7, 8 }),
                (LocKey.HNZ_SETTINGS_CUSTOMIZE_CARD_BACK, new[] { 9, 10, 11, 12 }),
                (LocKey.HNZ_SETTINGS_CUSTOMIZE_CARD_FACE, new[] { 3, 6, 9, 12 }),
            })
            {
                // ToArray makes the options once. Left as a lazy query, each enumeration would run
                // id++ again and give new objects with new ids, and the stored id would no longer
                // match.
                var options = pictures.Select(p => (HNZCustomizationOption)new SampleBackground(id++, p)).ToArray();
                // Declared before it is assigned because the delegates in the initializer capture
                // the variable itself. They run later, when it holds the finished category, and
                // each pass of the loop has its own variable.
                HNZCustomizationCategory category = null!;
                category = new HNZCustomizationCategory
                {
                    nameKey = key,
                    options = options,
                    delGetActiveOption = () => options.FirstOrDefault(o => o.uniqueId == inUse[category]),
                    delApplyOption = o => inUse[category] = o.uniqueId,
                    delCreateUiItem = makeItem,
                    layoutParams = new[] { new HNZCustomizePickerLayoutParams { gridCellSize = new Vector2(400f, 520f), gridCellSpacing = new Vector2(40f, 40f), columnCount = 3 } },
                };
                // The first option starts in use: ids 1, 9 and 13. Without this entry
                // delGetActiveOption would throw on the missing key.
                inUse[category] = options[0].uniqueId;
                categories.Add(category);
            }
        }

        /// <summary>
        /// Returns a new dictionary and leaves inUse alone, so a preview that is cancelled changes
        /// nothing here. Tapping card back 10 at the start gives the options 1, 10 and 13. The
        /// preview matches values to its images by position, so the categories have to stay in the
        /// order background, back, face.
        /// </summary>
        public Dictionary<HNZCustomizationCategory, HNZCustomizationOption> InUseWith(HNZCustomizationCategory category, HNZCustomizationOption option)
            => categories.ToDictionary(c => c, c => c == category ? option : c.activeOption!);
    }

    private sealed class PickerDriver : StandardSceneDriver<CustomisationUIManager>
    {
        /// <summary>
        /// Kept so that the preview's callback can mark the applied option in the picker.
        /// </summary>
        public HNZCustomizePickerController? picker;
        /// <summary>
        /// Null until the first update, so OpenPreview checks it.
        /// </summary>
        public SampleChoices? choices;

        protected override void OnFirstUpdate()
        {
            // The lambda is a factory: each cell a category asks for is made under uiRoot by Item.
            choices = new SampleChoices(() => Item(ui.uiRoot));
            var root = UIObjects.CreateRect("CustomizePicker", ui.uiRoot);
            root.Stretch();
            picker = root.gameObject.AddComponent<HNZCustomizePickerController>();
            // The element set goes in before the layout call and Configure comes after both;
            // OpenPreview keeps the same order. An empty layout stands in when the manager has no
            // current one.
            picker.instancedLayouts.Add(PickerElements(root));
            picker.HandleLayoutChanged(QRXUIManager.currentLayout ?? new QRXLayout());
            picker.Configure(choices.categories, choices.categories[0]);
            picker.SetCancelButtonCB(() => QRXLogger.Log("Customisation picker: cancel (the game's screen would close it)."));
            picker.SetSelectionCB(OpenPreview);
            ui.ShowView(picker, null, null, false, true);
        }

        /// <summary>
        /// Builds a new preview for each selection, over the picker, which is not dismissed here.
        /// Nothing is written to inUse in this method; that happens in the category's
        /// delApplyOption.
        /// </summary>
        private void OpenPreview(HNZCustomizationCategory category, HNZCustomizationOption option)
        {
            if (choices is null) return;
            var root = UIObjects.CreateRect("CustomizePreview", ui.uiRoot);
            root.Stretch();
            var preview = root.gameObject.AddComponent<HNZCustomizePreviewController>();
            preview.instancedLayouts.Add(PreviewElements(root));
            preview.HandleLayoutChanged(QRXUIManager.currentLayout ?? new QRXLayout());
            preview.Configure(choices.InUseWith(category, option));
            // Captures the tapped option, so the picker's mark moves to it only once the preview
            // reports that options were applied. With no picker or no displayed element, nothing
            // happens.
            preview.SetOptionsAppliedCB(() => picker?.currentlyDisplayedElement?.SetSelectedItemWithOption(option));
            ui.ShowView(preview, null, null, false, true);
        }

        private static HNZCustomizePickerElements PickerElements(RectTransform parent)
        {
            var rootRect = UIObjects.CreateRect("CustomizePickerElements", parent);
            rootRect.Stretch();
            var set = rootRect.gameObject.AddComponent<HNZCustomizePickerElements>();
            // Content goes on the face, while the holder is what the controller gets as its
            // presentation target.
            var (holder, _, face, motion) = VTLPopupParts.Frame(rootRect, new Vector2(1800f, 3000f));
            set.presentationTarget = holder;
            motion.PlayEntrance();
            VTLPopupParts.TitleRibbon(face, 200f, LocKey.HNZ_CUSTOMIZE);

            set.tabView = TabStrip(face);
            // An empty, hidden object fills noTabView, since the sample has three categories and
            // so uses tabs.
            var noTabs = UIObjects.CreateRect("NoTabs", face);
            noTabs.gameObject.SetActive(false);
            set.noTabView = noTabs.gameObject;

            // Stretched over the face, 120 narrower and 800 shorter, and moved down by 100. With a
            // centred pivot that leaves 500 above, where the tab strip ends, and 300 below for the
            // cancel button.
            var view = UIObjects.CreateRect("Options", face, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, -100f), new Vector2(-120f, -800f));
            VTLTheme.Inset(view);
            // Clips the cells that scroll beyond the view.
            view.gameObject.AddComponent<RectMask2D>();
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            scroll.viewport = view;
            // Anchored and pivoted at the top, so the content grows downwards and its first row
            // starts at the top edge. Its own height is 0 until the fitter sets it.
            var content = UIObjects.CreateRect("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
            scroll.content = content;
            set.scrollRect = scroll;
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.padding = new RectOffset(60, 60, 60, 60);
            grid.childAlignment = TextAnchor.UpperCenter;
            set.optionsLayout = grid;
            // Takes the content's height from the grid, without which there would be nothing to
            // scroll. With the category's 520 high cells in three columns, eight backgrounds make
            // three rows: 3 × 520 + 2 × 40 + 2 × 60 = 1760.
            var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

            // A child of the content, so it scrolls along with the cells; ignoreLayout keeps the
            // grid from giving it a cell of its own.
            var frame = UIObjects.CreateRect("Selector", content);
            var frameImage = VTLTheme.Rounded(frame, VTLTheme.PremiumFace);
            // The frame overlaps a cell, so it must not catch the taps meant for that cell.
            frameImage.raycastTarget = false;
            frame.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
            set.selector = frame.gameObject.AddComponent<HNZCustomizeSelector>();
            // An increase of 36 is 18 on each side of a centred frame, which stays inside the 40
            // gap between cells.
            set.selector.selectorSizeIncrease = new Vector2(36f, 36f);

            var cancel = VTLTheme.Button(face, "Cancel", VTLButtonStyle.Secondary, new Vector2(700f, 200f), new Vector2(0f, 170f), new Vector2(0.5f, 0f));
            LocalizeText.Attach(cancel.label!, LocKey.HNZ_CANCEL);
            set.cancelButton = cancel;
            return set;
        }

        /// <summary>The tab strip: the left end, a middle tab (cloned for more categories) and the right end, in a row.</summary>
        private static QRXToggleGroup TabStrip(RectTransform face)
        {
            // Hangs from the face's top edge, from 320 to 500 below it, which is where the options
            // view begins.
            var row = UIObjects.CreateRect("Tabs", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(1560f, 180f), new Vector2(0.5f, 1f));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 16f;
            layout.childForceExpandWidth = true;
            // The row sets the size of its tabs, so the 500 given in Tab is only a start: three
            // tabs with two gaps of 16 get (1560 - 32) / 3, about 509 each.
            layout.childControlWidth = true;
            layout.childControlHeight = true;
            var group = row.gameObject.AddComponent<QRXToggleGroup>();
            // The order of creation is the order in the row, so the left end has to come first and
            // the right end last.
            group.leftEndToggle = Tab(row, "TabLeft");
            group.middleToggle = Tab(row, "TabMiddle");
            group.rightEndToggle = Tab(row, "TabRight");
            return group;
        }

        private static QRXToggle Tab(RectTransform row, string name)
        {
            var rect = UIObjects.CreateRect(name, row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500f, 180f));
            var face = VTLTheme.Rounded(rect, VTLTheme.PanelInset);
            face.raycastTarget = true;
            var toggle = rect.gameObject.AddComponent<QRXToggle>();
            toggle.targetGraphic = face;
            var label = VTLTheme.Label(rect, "Label", VTLTextStyle.Body);
            label.rectTransform.Stretch(20f, 10f, 20f, 10f);
            // A long translation shrinks, down to 30, instead of running out of its tab.
            label.enableAutoSizing = true;
            label.fontSizeMin = 30;
            label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Body);
            toggle.label = label;
            // Active and inactive colours are the same within each state, so only on or off
            // changes the look. Face and label change together to keep the text readable on either
            // colour.
            toggle.colorTargets = new[]
            {
                new QRXToggleColorTarget { graphic = face, activeOnColor = VTLTheme.SecondaryFace, inactiveOnColor = VTLTheme.SecondaryFace, activeOffColor = VTLTheme.PanelInset, inactiveOffColor = VTLTheme.PanelInset },
                new QRXToggleColorTarget { graphic = label, activeOnColor = Color.White, inactiveOnColor = Color.White, activeOffColor = VTLTheme.TextColor(VTLTextStyle.Body), inactiveOffColor = VTLTheme.TextColor(VTLTextStyle.Body) },
            };
            return toggle;
        }

        /// <summary>
        /// The rounded face catches the tap and the button passes it to the item. The thumbnail
        /// sits 18 inside, so the face shows as a border, and lets taps through. No size is set
        /// here because the grid gives it.
        /// </summary>
        private static HNZCustomizeItem Item(RectTransform parent)
        {
            var rect = UIObjects.CreateRect("Option", parent);
            var hit = VTLTheme.Rounded(rect, VTLTheme.PanelFace);
            hit.raycastTarget = true;
            var item = rect.gameObject.AddComponent<HNZCustomizeBackgroundItem>();
            var picture = UIObjects.CreateRect("Thumbnail", rect);
            picture.Stretch(18f, 18f, 18f, 18f);
            item.targetImage = picture.gameObject.AddComponent<RawImage>();
            item.targetImage.raycastTarget = false;
            var button = rect.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            button.onClick.AddListener(item.OnTapped);
            return item;
        }
    }

    /// <summary>The preview: the background choice behind two cards (back and face) and the apply and cancel buttons.</summary>
    public sealed class SamplePreviewElements : HNZCustomizePreviewElements
    {
        /// <summary>
        /// LoadPreviewForChoices fills these in the order background, back, face.
        /// </summary>
        public RawImage? background, cardBack, cardFace;
        /// <summary>
        /// Holders loaded for the images and not yet unloaded; CleanupResources empties the list.
        /// </summary>
        private readonly List<QRXAsset<Texture>> held = new();

        public override void LoadPreviewForChoices(IReadOnlyDictionary<HNZCustomizationCategory, HNZCustomizationOption> argChoices)
        {
            var targets = new[] { background, cardBack, cardFace };
            int i = 0;
            foreach (var option in argChoices.Values)
            {
                // Stops at the first image that is not set, or when there are more choices than
                // images.
                if (i >= targets.Length || targets[i] is not { } image) break;
                // Counted before the checks below, so an option that cannot be loaded leaves its
                // own image as it was and the next option still lands on its own.
                i++;
                if (option is not HNZBackgroundOption bg || bg.LoadBackground() is not { } holder) continue;
                // Recorded as soon as it is loaded, so that CleanupResources unloads it even if it
                // is later replaced on the image.
                held.Add(holder);
                image.texture = holder.asset;
                var size = image.rectTransform.rect.Size;
                // The crop depends on the image's shape. A rectangle not yet laid out can measure
                // 0, so each side counts as at least 1.
                image.uvRect = bg.GetUVRectForBackground(Math.Max(1f, size.X), Math.Max(1f, size.Y));
            }
        }

        public override void CleanupResources()
        {
            // The images let go of their textures before the holders are unloaded, so none is left
            // showing an unloaded one. Clearing the list makes a second call harmless.
            foreach (var image in new[] { background, cardBack, cardFace })
                if (image is not null) image.texture = null;
            foreach (var holder in held) holder.UnloadSafely();
            held.Clear();
        }
    }

    private static SamplePreviewElements PreviewElements(RectTransform parent)
    {
        var rootRect = UIObjects.CreateRect("CustomizePreviewElements", parent);
        rootRect.Stretch();
        var set = rootRect.gameObject.AddComponent<SamplePreviewElements>();
        set._isCovering = true;
        var (holder, _, face, motion) = VTLPopupParts.Frame(rootRect, new Vector2(1800f, 3000f));
        set.presentationTarget = holder;
        motion.PlayEntrance();
        VTLPopupParts.TitleRibbon(face, 200f, LocKey.HNZ_PREVIEW);
        var bg = UIObjects.CreateRect("Background", face, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 60f), new Vector2(-120f, -760f));
        set.background = bg.gameObject.AddComponent<RawImage>();
        set.background.raycastTarget = false;
        // The cards are children of the background picture and so draw over it. At 560 wide and
        // 330 either side of the centre they leave a gap of 100, and the picture's inset of 16
        // shows the rim.
        RawImage Card(string name, float x)
        {
            var card = UIObjects.CreateRect(name, bg, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(560f, 800f));
            VTLTheme.Rounded(card, VTLTheme.PanelRim);
            var picture = UIObjects.CreateRect("Picture", card);
            picture.Stretch(16f, 16f, 16f, 16f);
            var image = picture.gameObject.AddComponent<RawImage>();
            image.raycastTarget = false;
            return image;
        }
        set.cardBack = Card("CardBack", -330f);
        set.cardFace = Card("CardFace", 330f);
        // Apply sits right and cancel left; 700 wide at 380 from the centre leaves 60 between
        // them.
        var apply = VTLTheme.Button(face, "Apply", VTLButtonStyle.Primary, new Vector2(700f, 200f), new Vector2(380f, 170f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(apply.label!, LocKey.HNZ_OK);
        set.applyButton = apply;
        var cancel = VTLTheme.Button(face, "Cancel", VTLButtonStyle.Secondary, new Vector2(700f, 200f), new Vector2(-380f, 170f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(cancel.label!, LocKey.HNZ_CANCEL);
        set.cancelButton = cancel;
        return set;
    }

    private sealed class SwapHintDriver : StandardSceneDriver<CustomisationUIManager>
    {
        public OrbalonSwapTutorialController? hint;

        protected override void OnFirstUpdate()
        {
            // The hint lives in the world: a camera over it, and no interface backdrop in front.
            ui.uiRoot.Find("Backdrop")?.gameObject.SetActive(false);
            // Set back to z -10 so that the hint at z 0 lies in front of it. An orthographic size
            // of 4 shows 8 units of height.
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 4f;
            cam.backgroundColor = Backdrop;
            cam.transform.Position = new Vector3(0f, 0f, -10f);
            // Arrow and text are children of this root, 0.6 below and above it, so moving the root
            // moves the whole hint.
            var root = new GameObject("SwapHint");
            hint = root.AddComponent<OrbalonSwapTutorialController>();
            var arrow = new GameObject("Arrow");
            arrow.transform.SetParent(root.transform, false);
            arrow.transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
            arrow.transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            var sprite = arrow.AddComponent<SpriteRenderer>();
            sprite.sprite = VTLGlyphs.Get(VTLGlyphs.FastForward);
            sprite.color = VTLTheme.PremiumFace;
            hint.arrowSpriteRenderer = sprite;
            var text = new GameObject("Instruction");
            text.transform.SetParent(root.transform, false);
            text.transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            var label = text.AddComponent<WorldText>();
            label.text = LocKey.FTUE_TAP_TO_SWAP.Get();
            label.color = Color.White;
            // A long line (Russian, German) wraps inside the narrowest window's width, with room for the pulse.
            label.wrapWidth = 3.6f;
            hint.instructionText = label;
            // Init runs once the arrow and the text are both assigned, and Show comes after it.
            hint.Init();
            hint.Show(true);
        }

        protected override void OnUpdate(QRXTimeVals vals)
        {
            if (hint is null) return;
            // Runs on every update, whether or not the hint is showing.
            hint.UpdateSwapTutorialPulseAnimation();
            // Both tests are true only in the frame a press begins, so holding does not flicker
            // the hint, and a press seen as both mouse and touch still toggles once. The touch
            // count is checked first because GetTouch(0) needs a touch.
            if (Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began))
            {
                if (hint.isShowing) hint.Hide(true);
                else hint.Show(true);
            }
        }
    }
}
