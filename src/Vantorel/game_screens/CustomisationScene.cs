/*
 * Runs a developer scene around the avatar selector, and defines the interface manager that the
 * picker and swap hint scenes use too. The driver builds the whole selector from code on the first
 * update and again after each closing. Its selector field is the state that steers everything:
 * while it is set, updates go to the selector, and once the dismissal has cleared it, a tap may
 * open a new one. The sample avatars come from two arrays matched by index, which TintedAvatar
 * uses to colour each picture.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The interface manager of the customisation scene: none of the standard bars.</summary>
public sealed class CustomisationUIManager : DeveloperSceneUIManager
{
    public CustomisationUIManager() : base(new HNZStandardLazyLoadingDefinitions()) { }
}

/// <summary>
/// The developer scene "Customisation": the avatar selector this game never opens, in the game's style with sample
/// avatars. Drag, flick or turn the wheel over the carousel, tap its side strips to slide one avatar, Done snaps and
/// shows the chosen avatar's number in the header; the back key (Escape) closes the selector with the popups' exit,
/// and a tap on the empty scene opens it again.
/// </summary>
public static class CustomisationScene
{
    public const string SceneName = "Customisation";
    private static readonly Color Backdrop = new(0.10f, 0.12f, 0.20f, 1f);
    /// <summary>
    /// The position counts twice: an avatar's id is its index plus 1, and its colour is the entry
    /// of Tints at the same index. A glyph added here needs a tint there, or Tint would index past
    /// the end.
    /// </summary>
    private static readonly string[] Glyphs = { VTLGlyphs.Star, VTLGlyphs.Ball, VTLGlyphs.Bricks, VTLGlyphs.Diamond, VTLGlyphs.Disc, VTLGlyphs.Lock, VTLGlyphs.FastForward };
    private static readonly Color[] Tints =
    {
        new(0.95f, 0.55f, 0.25f, 1f), new(0.30f, 0.70f, 0.95f, 1f), new(0.55f, 0.85f, 0.35f, 1f), new(0.85f, 0.40f, 0.75f, 1f),
        new(0.95f, 0.80f, 0.30f, 1f), new(0.45f, 0.50f, 0.95f, 1f), new(0.95f, 0.40f, 0.45f, 1f),
    };

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene) => StandardSceneDriver<CustomisationUIManager>.Build<Driver>("CustomisationManagers", Backdrop);

    private sealed class Driver : StandardSceneDriver<CustomisationUIManager>
    {
        /// <summary>
        /// Null means closed. Only the dismissal callback clears it, so it stays set while the
        /// selector is on its way out.
        /// </summary>
        private HNZAvatarSelectorController? selector;
        /// <summary>
        /// Belongs to the frame built last; BuildElements sets it and CloseSelector takes the exit
        /// from it.
        /// </summary>
        private VTLPopupMotion? motion;

        protected override void OnFirstUpdate() => ShowSelector();

        /// <summary>
        /// A tap opens the selector only when none is held and the manager expects no view, so a
        /// tap during the closing cannot open a second one.
        /// </summary>
        protected override void OnUpdate(QRXTimeVals vals)
        {
            if (selector is not null) selector.DoUpdate(vals);
            else if (!ui.WillAnyViewBeShowing() && (Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)))
                ShowSelector();
        }

        /// <summary>The selector's back: it leaves with the exit motion and the window sound, as the game's popups do.</summary>
        private void CloseSelector()
        {
            // Does nothing without a selector or when the manager does not report it as displayed,
            // so a repeated back press does not dismiss it twice.
            if (selector is not { } shown || !ui.IsViewDisplayed(shown)) return;
            // The field is cleared in the callback and not here, so the selector keeps getting its
            // updates until the manager reports the dismissal.
            ui.DismissView(shown, VTLPopupMotion.ExitTweener(motion), () => selector = null, true, true, false);
            // Any missing link in the chain just means no sound.
            if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
        }

        /// <summary>
        /// Makes a new controller and new elements each time. The element set is added before the
        /// avatars are loaded, and the view is shown last, when data and callbacks are in place.
        /// </summary>
        private void ShowSelector()
        {
            var root = UIObjects.CreateRect("AvatarSelector", ui.uiRoot);
            root.Stretch();
            selector = root.gameObject.AddComponent<HNZAvatarSelectorController>();
            var set = BuildElements(root);
            selector.instancedLayouts.Add(set);
            // Ids start at 1, so the seven glyphs get 1 to 7 in array order: the star is 1 and the
            // ball 2.
            selector.LoadWithAvatarDefinitions(Enumerable.Range(0, Glyphs.Length)
                .Select(i => new HNZAvatarDefinition { uniqueId = 1 + i, avatar = VTLGlyphs.Get(Glyphs[i]) }).ToList());
            selector.SetData(2);
            selector.SetEditNameText("Player 1");
            // Replaces the header's prompt with the title and the id, ending in "#2" for the ball.
            selector.SetOnDoneButtonPressed(id => set.headerText!.text = LocKey.HNZ_AVATAR_SELECTION.Get() + "  #" + id);
            selector.SetOnBackButtonPressed(CloseSelector);
            ui.ShowView(selector, null, null, false, true);
        }

        /// <summary>
        /// Besides returning the set, stores the frame's motion for the later exit.
        /// </summary>
        private HNZAvatarSelectorElements BuildElements(RectTransform parent)
        {
            var rootRect = UIObjects.CreateRect("AvatarSelectorElements", parent);
            rootRect.Stretch();
            var set = rootRect.gameObject.AddComponent<HNZAvatarSelectorElements>();
            var (holder, _, face, frameMotion) = VTLPopupParts.Frame(rootRect, new Vector2(1800f, 1500f));
            set.presentationTarget = holder;
            motion = frameMotion;
            motion.PlayEntrance();
            set.titleText = VTLPopupParts.TitleRibbon(face, 200f, LocKey.HNZ_AVATAR_SELECTION);
            var header = VTLTheme.Label(face, "Header", VTLTextStyle.Body);
            // Spans the face less 160 in width, from 240 to 370 below its top; the carousel,
            // centred at 680 and 520 high, starts at 420.
            header.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(-160f, 130f));
            header.enableAutoSizing = true;
            header.fontSizeMin = 36;
            header.fontSizeMax = 64;
            LocalizeText.Attach(header, LocKey.HNZ_CHOOSE_A_PROFILE_IMAGE_DESC);
            set.headerText = header;

            var strip = UIObjects.CreateRect("Carousel", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(1600f, 520f));
            VTLTheme.Inset(strip);
            // The strip's image has to catch touches, so that a drag begun between two avatars
            // still reaches the carousel.
            var hit = strip.gameObject.GetComponent<Image>();
            if (hit is not null) hit.raycastTarget = true;
            var carousel = strip.gameObject.AddComponent<HNZCarouselScroller>();
            var content = UIObjects.CreateRect("Content", strip);
            content.Stretch();
            carousel.content = content;
            set.carousel = carousel;
            // The template hangs under the root and not in the carousel's content, so it is not
            // one of the carousel's own cells.
            set.cellPrefab = CellTemplate(rootRect);

            var nameRow = UIObjects.CreateRect("Nickname", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(1400f, 140f));
            // Label and value split the row at 45 percent of its width, so neither runs into the
            // other's part.
            var nameLabel = VTLTheme.Label(nameRow, "Label", VTLTextStyle.Body, TextAnchor.MiddleLeft);
            nameLabel.rectTransform.Set(new Vector2(0f, 0f), new Vector2(0.45f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            // A size that reads beside the name itself (a long language's label shrinks rather than leave its half).
            nameLabel.enableAutoSizing = true;
            nameLabel.fontSizeMax = 100;
            nameLabel.fontSizeMin = 48;
            LocalizeText.Attach(nameLabel, LocKey.HNZ_NICKNAME_EDIT_SETTINGS);
            var nameValue = VTLTheme.Label(nameRow, "Value", VTLTextStyle.Title, TextAnchor.MiddleRight);
            nameValue.rectTransform.Set(new Vector2(0.45f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            set.editNameText = nameValue;
            set.editNameContainer = nameRow.gameObject;

            var done = VTLTheme.Button(face, "Done", VTLButtonStyle.Primary, new Vector2(800f, 200f), new Vector2(0f, 170f), new Vector2(0.5f, 0f));
            LocalizeText.Attach(done.label!, LocKey.HNZ_DONE);
            set.doneButton = done;
            return set;
        }

        /// <summary>
        /// The sizes nest: a 440 cell, a 400 background that leaves 20 on each side, and a 240
        /// picture. Neither image catches touches, which leaves them to the strip behind.
        /// </summary>
        private static HNZAvatarSelectorCell CellTemplate(RectTransform parent)
        {
            var rect = UIObjects.CreateRect("AvatarCell", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(440f, 440f));
            var cell = rect.gameObject.AddComponent<HNZAvatarSelectorCell>();
            cell.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
            var bg = UIObjects.CreateRect("Background", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
            var bgImage = VTLTheme.Rounded(bg, VTLTheme.PanelFace);
            bgImage.raycastTarget = false;
            cell.cellBgImage = bgImage;
            var icon = UIObjects.CreateRect("Avatar", bg, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(240f, 240f));
            cell.avatarImage = icon.gameObject.AddComponent<TintedAvatar>();
            cell.avatarImage.preserveAspect = true;
            cell.avatarImage.raycastTarget = false;
            // The template itself must not be seen; a copy starts out inactive as well and shows
            // once it is activated.
            rect.gameObject.SetActive(false);
            return cell;
        }
    }

    /// <summary>An avatar picture tinted by its sprite, so the sample glyphs read as different pictures.</summary>
    private sealed class TintedAvatar : Image
    {
        protected override void OnEnable()
        {
            base.OnEnable();
            Tint();
        }

        /// <summary>
        /// Repeated each frame because the sprite can be changed after enabling. A colour set from
        /// elsewhere on a sample glyph is therefore overwritten.
        /// </summary>
        protected override void LateUpdate() => Tint();

        private void Tint()
        {
            // Finds the glyph by object identity, so VTLGlyphs.Get has to return the same sprite
            // for the same name. The disc is index 4 and takes the yellow (0.95, 0.80, 0.30). No
            // sprite or an unknown one gives -1 and keeps the present colour.
            int i = sprite is null ? -1 : Array.FindIndex(Glyphs, g => ReferenceEquals(VTLGlyphs.Get(g), sprite));
            if (i >= 0) color = Tints[i];
        }
    }
}
