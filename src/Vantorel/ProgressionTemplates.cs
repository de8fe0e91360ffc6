/*
 * Builds the progression's interface pieces in code, as object trees whose parts are stored in the
 * fields of an element set or a component for other code to drive. Register hands one build method
 * per piece to the template registry; the bar and the two dialogs are built for a given device,
 * while the experience overlay takes none. Both dialogs start from the Dialog frame, and small
 * helpers supply badges, shrinking text and clips. Siblings draw in creation order, so moving a
 * block can change what covers what. ProgressionBadgeBesideTitle keeps the bar's badge after the
 * title at run time.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Goals;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The templates of the framework progression's pieces in the game's style: the progression bar with its title
/// list, the level-up dialog, the gender picker and the experience overlay. They sit at the resource keys of the
/// game's template table (progressionBarPath, levelUpPath, genderPickerPath, experienceVictoryAnim), so a progression
/// manager placed in a scene gets its bar from the standard interface; this game places none, and only the
/// developer scene "Progression" shows them.
/// </summary>
public static class ProgressionTemplates
{
    /// <summary>
    /// These keys are resolved when the class is initialized, from field names given as strings;
    /// renaming a field in the template table therefore needs the same change here and in Register.
    /// </summary>
    public static readonly string BarPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor("progressionBarPath");
    public static readonly string LevelUpPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor("levelUpPath");
    public static readonly string GenderPickerPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor("genderPickerPath");
    public static readonly string ExperienceOverlayPath = OrbalonLazyLoadingDefinitions.ResourceKeyFor("experienceVictoryAnim");

    /// <summary>
    /// Besides the strip itself, this height sets how far the bar slides to hide, where the
    /// darkening and the title list begin, and how much room the dialogs leave at the top. Change
    /// it and all of these move together.
    /// </summary>
    public const float BarHeight = 380f;
    /// <summary>Height of the level-up dialog's medal above the panel's centre.</summary>
    private const float MedalY = 177f;
    public const float CellHeight = 190f;
    private static readonly Color Gold = ThemeTokens.NumberText;
    private static readonly Color BadgeRed = Color.FromBytes(240, 76, 88);

    /// <summary>
    /// Each controller's root with one element set per device (the controller makes a copy for each layout); the
    /// dialogs' roots fade as a whole.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        static void Fades(Component controller) => controller.gameObject.AddComponent<CanvasGroup>();
        VTLPopupParts.Register<HNZProgressionController, HNZProgressionElements>(runtime, "progressionBarPath", BuildBarElements,
            c => c.showHideDuration = 0.45f, "ProgressionBar");
        VTLPopupParts.Register<HNZLevelUpController, HNZLevelUpElements>(runtime, "levelUpPath", BuildLevelUpElements,
            c => { Fades(c); c.delayBeforeAutoProgressionRefresh = 0.6f; }, "LevelUpDialog");
        VTLPopupParts.Register<HNZGenderPickerController, HNZGenderPickerElements>(runtime, "genderPickerPath", BuildGenderPickerElements,
            Fades, "GenderPicker");
        // The overlay has no element set per device, so it is registered directly, under its
        // resolved key, with a method that returns the finished object.
        runtime.Resources.RegisterTemplate(ExperienceOverlayPath, BuildExperienceOverlay);
    }

    // ----- pieces -----

    /// <summary>The red "new" badge on the rect.</summary>
    private static GameObject NewBadge(RectTransform badge)
    {
        // Only the look and the localized text are made here. The caller has already sized and
        // placed the rect, and gets the object back so that the whole badge can be switched on and
        // off.
        VTLTheme.Rounded(badge, BadgeRed);
        var text = VTLTheme.Label(badge, "Text", VTLTextStyle.Body);
        text.fontSize = 50;
        text.color = Color.White;
        text.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_NEW);
        return badge.gameObject;
    }

    /// <summary>The text sized down from <paramref name="max"/> to at least <paramref name="min"/> to fit its box.</summary>
    private static Text AutoSize(Text text, int max, int min)
    {
        // Returns the text it was given, so a call can be wrapped around the creation of a label
        // and the result stored in one statement.
        text.fontSize = max;
        text.enableAutoSizing = true;
        text.fontSizeMax = max;
        text.fontSizeMin = min;
        return text;
    }

    /// <summary>An animation on the object holding the clip, started only when told.</summary>
    private static Animation Animated(GameObject target, AnimationClip clip, bool playAutomatically = false)
    {
        var animation = target.AddComponent<Animation>();
        animation.playAutomatically = playAutomatically;
        // The clip is set as the default, for playing without a name, and also added under its own
        // name, for playing by name.
        animation.clip = clip;
        animation.AddClip(clip, clip.name);
        return animation;
    }

    /// <summary>
    /// A dialog's element set: a themed panel of the size at the centre (what its tweens move) under a title of the
    /// text; the panel's face and the title come back.
    /// </summary>
    private static (TElements set, RectTransform panel, Text title) Dialog<TElements>(string name, LayoutDevices device, Vector2 size, LocKey title)
        where TElements : QRXMultiLayoutElementBase, new()
    {
        var e = VTLPopupParts.ElementSet<TElements>(name, device);
        e.presentationParams = new QRXPresentationParams();
        // Centred in the room under the bar, so that a wide window's dialog does not reach under it.
        var room = UIObjects.CreateRect("UnderTheBar", (RectTransform)e.transform);
        // The last inset is the top one. Taking 380 off the top puts the room's centre, and with
        // it the dialog, 190 below the centre of the whole area.
        room.Stretch(0, 0, 0, BarHeight);
        var panel = VTLTheme.Panel(room, "Panel", size, Vector2.Zero);
        // Panel hands back the face, where content belongs; the tweens need its parent, because
        // moving the face alone would leave the rest of the panel behind.
        e.presentationTarget = panel.Parent;
        var header = UIObjects.CreateRect("Header", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-120, 190), new Vector2(0.5f, 1));
        var headerText = VTLTheme.Label(header, "Text", VTLTextStyle.Title);
        headerText.gameObject.AddComponent<LocalizeText>().SetOverrideId(title);
        return (e, panel, headerText);
    }

    // ----- the bar -----

    private static HNZProgressionElements BuildBarElements(LayoutDevices device)
    {
        var e = VTLPopupParts.ElementSet<HNZProgressionElements>("ProgressionElements", device);
        var root = (RectTransform)e.transform;
        e.showHideCanvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // The strip is 380 high, so the slide covers 440: the 60 extra carry it clear of its own
        // height.
        e.showHideYOffset = BarHeight + 60f;

        // The darkening under the bar while the title list is open (a tap on it closes the list).
        var dark = UIObjects.CreateRect("TitlesDarkening", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BarHeight), new Vector2(0, 3000), new Vector2(0.5f, 1));
        var darkImage = dark.gameObject.AddComponent<Image>();
        darkImage.color = ThemeTokens.Dimmer;
        e.titlesDarkeningBG = dark.gameObject.AddComponent<CanvasGroup>();
        e.titlesDarkeningButton = dark.gameObject.AddComponent<Button>();
        e.titlesDarkeningButton.transition = Selectable.Transition.None;

        // Built after the darkening and before the strip: the list draws over the darkening, while
        // the strip covers the list's top edge, which reaches 10 units up behind it.
        e.titleList = BuildTitleList(root, e);

        // The strip itself.
        var bar = UIObjects.CreateRect("Bar", root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, BarHeight), new Vector2(0.5f, 1));
        e.presentationTarget = bar;
        e.barContainer = bar;
        var hit = bar.gameObject.AddComponent<Image>();
        // A clear image draws nothing but gives the button a surface to be tapped on across the
        // whole strip.
        hit.color = Color.Clear;
        e.barButton = bar.gameObject.AddComponent<Button>();
        e.barButton.transition = Selectable.Transition.None;
        // Negative insets push the three layers out past the sides and the top, so rounded corners
        // show only at the lower edge, if at all. The bottoms differ on purpose: the shadow hangs
        // below the strip, the rim ends with it, and the face stops a rim's width higher.
        VTLTheme.Layer(bar, "Shadow", ThemeTokens.PanelShadow, -20, -ThemeTokens.PanelShadowOffset, -20, -40);
        VTLTheme.Layer(bar, "Rim", ThemeTokens.PanelRim, -20, 0, -20, -40);
        var face = VTLTheme.Layer(bar, "Face", ThemeTokens.PanelFace, -10, ThemeTokens.PanelRimWidth, -10, -40).rectTransform;

        var title = UIObjects.CreateRect("TitleArea", face, new Vector2(0, 0.5f), new Vector2(0.62f, 1), new Vector2(0, 0), new Vector2(-90, -30), new Vector2(0, 0.5f));
        // With its left edge at 70 and a width of 62% of the face less 90, the title ends 20 short
        // of the 62% line. The level area starts 20 past that line, which keeps 40 units between
        // the two texts however wide the face is.
        title.anchoredPosition = new Vector2(70, -10);
        e.textCurrentTitle = AutoSize(VTLTheme.Label(title, "Title", VTLTextStyle.Title, TextAnchor.MiddleLeft), 96, 48);
        // Without wrapping, a long title has to shrink towards 48 instead of breaking into a
        // second line that the half-height area has no room for.
        e.textCurrentTitle.enableWordWrapping = false;

        var level = UIObjects.CreateRect("LevelArea", face, new Vector2(0.62f, 0.5f), new Vector2(1, 1), Vector2.Zero, new Vector2(-80, -30), new Vector2(1, 0.5f));
        level.anchoredPosition = new Vector2(-60, -10);
        e.barLvlLabel = AutoSize(VTLTheme.Label(level, "Level", VTLTextStyle.Number, TextAnchor.MiddleRight), 92, 44);
        e.barLvlLabel.enableWordWrapping = false;

        // The badge of unseen titles, at the title's top right: it follows the end of the title's text (it used to
        // stand alone at the bar's middle, far from the title it is about).
        var badge = UIObjects.CreateRect("NewTitlesBadge", title, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -72), new Vector2(220, 84));
        // The pivot on the left edge makes the badge's x the place where it begins, which is the
        // value ProgressionBadgeBesideTitle writes.
        badge.pivot = new Vector2(0f, 0.5f);
        e.titleBadge = NewBadge(badge);
        badge.gameObject.AddComponent<ProgressionBadgeBesideTitle>().title = e.textCurrentTitle;
        e.titleBadge.SetActive(false);

        // The experience track with its fill, stripes and label, the coin at its left end.
        var track = UIObjects.CreateRect("Track", face, new Vector2(0, 0), new Vector2(1, 0), new Vector2(70, 40), new Vector2(-260, 110), new Vector2(0, 0));
        // Left edge at 170 and width 260 less than the face, so the track ends 90 before the
        // face's right edge.
        track.anchoredPosition = new Vector2(170, 40);
        VTLTheme.Inset(track);
        // Both horizontal anchors are at the track's left edge and the width is zero, so the fill
        // has no length of its own; the QRXHorizontalFill added below is there to give it one,
        // with 60 as the minimum.
        var fill = UIObjects.CreateRect("Fill", track, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var fillImage = VTLTheme.Rounded(fill, ThemeTokens.PrimaryFace);
        var stripes = UIObjects.CreateRect("Stripes", fill);
        stripes.Stretch(6, 6, 6, 6);
        // The stripes start with alpha 0 and so are invisible until something raises it.
        e.stripeOverlay = VTLTheme.Rounded(stripes, new Color(1f, 1f, 1f, 0f));
        e.sliderXP = fill.gameObject.AddComponent<QRXHorizontalFill>();
        e.sliderXP.image = fillImage;
        e.sliderXP.minimumWidth = 60f;
        // Each element set gets a material of its own, so changing the stripe property for one
        // layout leaves the others as they are.
        e.progressBarMaterial = new Material("Default", HNZProgressionElements.StripeAlphaProperty);
        var xpText = UIObjects.CreateRect("XP", track);
        xpText.Stretch();
        e.barXPLabel = VTLTheme.Label(xpText, "Label", VTLTextStyle.Button);
        e.barXPLabel.fontSize = 80;

        // The centre at height 95 is also the track's middle (40 + 110 / 2). The coin reaches from
        // 35 to 185 across and so covers the first 15 units of the track.
        var coin = UIObjects.CreateRect("Coin", face, new Vector2(0, 0), new Vector2(0, 0), new Vector2(110, 95), new Vector2(150, 150));
        VTLTheme.Disc(coin, Gold);
        VTLTheme.Disc(UIObjects.CreateRect("Core", coin, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80)), ThemeTokens.PremiumFace);
        e.xpProgressCoinIcon = coin;
        e.xpCoinAnimation = Animated(coin.gameObject, PulseClip("CoinPulse", 1f, 1.18f, 0.3f, AnimationWrapMode.Loop));

        // The tap hint: shown only while the bar reacts to taps.
        var hint = UIObjects.CreateRect("TapHint", face, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(180, 26));
        // The hint hangs just below the face's lower edge, and being in this list is what ties it
        // to the bar's interactable state.
        e.interactableGraphics.Add(VTLTheme.Rounded(hint, ThemeTokens.PanelRim));

        // The level-up flash over the strip.
        var glow = UIObjects.CreateRect("LevelUpGlow", face);
        glow.Stretch(-10, -10, -10, -10);
        VTLTheme.Rounded(glow, new Color(1f, 0.93f, 0.47f, 0.55f));
        var flash = new AnimationClip("LevelUpFlash") { wrapMode = AnimationWrapMode.Once };
        // An empty path animates the object that carries the Animation. Only alpha is replaced, so
        // the glow keeps its yellow, while the 0.55 it was created with gives way once the clip
        // plays: 0 rises to 0.7 in 0.08 s and is back at 0 by 0.45 s.
        flash.SetCurve("", (go, v) => { if (go.GetComponent<Image>() is { } img) img.color = img.color.SetAlpha(v); },
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.08f, 0.7f), new Keyframe(0.45f, 0f)));
        e.levelUpAnim = Animated(glow.gameObject, flash);
        // The glow begins inactive, because its resting alpha would otherwise tint the strip; it
        // has to be activated before the flash can be seen.
        glow.gameObject.SetActive(false);

        // The flight of experience into the coin.
        var flightRoot = UIObjects.CreateRect("ExperienceFlight", root);
        flightRoot.Stretch();
        // The flight is the last child of the root, so its sprites pass over the strip and the
        // list.
        var particles = flightRoot.gameObject.AddComponent<HNZProgressionParticles>();
        particles.destinationTransform = coin;
        particles.animationSpawnDuration = 2f;
        particles.particleLifetime = 0.6f;
        // At 8 experience per particle, an award of 150 comes to about 19 particles; the cap of 24
        // matches 192 experience, and larger awards cannot add more.
        particles.experiencePointsPerParticle = 8f;
        particles.maxParticlesCount = 24;
        particles.travelPerpindicularOffset = 260f;
        var sprite = UIObjects.CreateRect("XPSprite", flightRoot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        VTLTheme.Disc(sprite, Gold);
        // This sprite is the pattern that particles are made from, not a particle itself, so it
        // stays inactive.
        sprite.gameObject.SetActive(false);
        particles.particlePrefab = sprite.gameObject;
        e.experienceParticles = particles;
        return e;
    }

    /// <summary>
    /// Scales the object from one size to another and back, with the peak halfway. Start and end
    /// are equal, so a looping clip has no jump: the coin goes from 1 to 1.18 at 0.15 s and is at 1
    /// again at 0.3 s.
    /// </summary>
    private static AnimationClip PulseClip(string name, float from, float to, float seconds, AnimationWrapMode wrap)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve("", (go, v) => go.transform.LocalScale = new Vector3(v, v, 1f),
            new AnimationCurve(new Keyframe(0f, from), new Keyframe(seconds / 2f, to), new Keyframe(seconds, from)));
        return clip;
    }

    /// <summary>
    /// Builds the drop-down list of titles, returns its component, and also writes the panel's
    /// CanvasGroup into the element set, which therefore has to exist before the call.
    /// </summary>
    private static HNZTitleScrollList BuildTitleList(RectTransform parent, HNZProgressionElements e)
    {
        var panel = UIObjects.CreateRect("TitleList", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -BarHeight + 10), new Vector2(1500, 900), new Vector2(0.5f, 1));
        e.titlesCanvasGroup = panel.gameObject.AddComponent<CanvasGroup>();
        var list = panel.gameObject.AddComponent<HNZTitleScrollList>();
        // The list component receives the panel as the thing to resize, so the 900 above is a
        // starting height. Four rows and the half of a fifth that hints at more come to 4.5 × 190
        // = 855 units, without the tabs.
        list.resizeTransform = panel;
        list.minimumHeight = 80f;
        list.tabAreaHeight = 200f;
        list.maxItemsBeforeScrolling = 4;
        list.nextItemTeasePercentage = 0.5f;
        var face = VTLTheme.PanelLayers(panel);

        // The tabs take the face from 30 to 180 below its top. The rows start at 200, which is
        // also tabAreaHeight; keep the three in step when one changes.
        var tabs = UIObjects.CreateRect("GenderTabs", face, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-80, 150), new Vector2(0.5f, 1));
        list.tabAreaParent = tabs;
        var group = tabs.gameObject.AddComponent<QRXToggleGroup>();
        group.leftEndToggle = GenderToggle(tabs, "Female", new Vector2(0, 0), new Vector2(0.5f, 1));
        group.rightEndToggle = GenderToggle(tabs, "Male", new Vector2(0.5f, 0), new Vector2(1, 1));
        list.toggleGender = group;

        var view = UIObjects.CreateRect("Rows", face);
        view.Stretch(30, 30, 30, 200);
        list.scrollAreaParent = view;
        view.gameObject.AddComponent<EmptyGraphic>();
        // The mask cuts rows off at the view's edges, so that partly scrolled ones do not run over
        // the tabs or out of the panel.
        view.gameObject.AddComponent<RectMask2D>();
        var scroller = view.gameObject.AddComponent<RecyclingListView>();
        scroller.horizontal = false;
        scroller.movementType = ScrollRect.MovementType.Elastic;
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        scroller.content = content;
        scroller.viewport = view;
        list.scroller = scroller;
        // The cell hangs under the view and not under the content, since it is the pattern for
        // rows and not a row.
        list.cellPrefab = BuildCell(view);
        panel.gameObject.SetActive(false);
        return list;
    }

    /// <summary>
    /// Builds one half of the gender switch. The anchors given decide the half, and the inset goes
    /// only on the side that faces the other toggle: Female ends 12 before the middle and Male
    /// begins 12 after it, a gap of 24.
    /// </summary>
    private static QRXToggle GenderToggle(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rect = UIObjects.CreateRect(name, parent, min, max, Vector2.Zero, Vector2.Zero);
        rect.Stretch(min.X > 0 ? 12 : 0, 0, max.X < 1 ? 12 : 0, 0);
        // Stretch is meant for filling the whole parent, so the anchors are set again afterwards
        // to hold the toggle to its half.
        rect.anchorMin = min;
        rect.anchorMax = max;
        var bg = VTLTheme.Rounded(rect, ThemeTokens.PanelInset);
        var toggle = rect.gameObject.AddComponent<QRXToggle>();
        toggle.transition = Selectable.Transition.None;
        toggle.targetGraphic = bg;
        toggle.label = VTLTheme.Label(rect, "Label", VTLTextStyle.Button);
        toggle.label.fontSize = 68;
        // Active and inactive share a colour in both states, so only being on or off changes the
        // look; a toggle that cannot be pressed is not greyed.
        toggle.colorTargets = new[]
        {
            new QRXToggleColorTarget
            {
                graphic = bg, activeOnColor = ThemeTokens.SecondaryFace, inactiveOnColor = ThemeTokens.SecondaryFace,
                activeOffColor = ThemeTokens.PanelInset, inactiveOffColor = ThemeTokens.PanelInset,
            },
        };
        return toggle;
    }

    /// <summary>
    /// Builds the pattern row of the title list: a tappable background with the check, the title's
    /// name, its level and the new badge on top. The colours for the normal, selected and locked
    /// states are stored in the cell for its own code to apply.
    /// </summary>
    private static HNZTitleScrollListCell BuildCell(RectTransform parent)
    {
        var rect = UIObjects.CreateRect("TitleCell", parent, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, CellHeight), new Vector2(0.5f, 1));
        var cell = rect.gameObject.AddComponent<HNZTitleScrollListCell>();
        var bg = UIObjects.CreateRect("Background", rect);
        // Insets of 12 above and below leave 166 of the 190 units for the visible row. The button
        // sits on this background, so the strips between rows do not react to taps, and the
        // background has to be a raycast target.
        bg.Stretch(0, 12, 0, 12);
        cell.selectedCellBG = VTLTheme.Rounded(bg, ThemeTokens.PanelInset);
        cell.selectedCellBG.raycastTarget = true;
        cell.normalBGColor = ThemeTokens.PanelInset;
        cell.selectedBGColor = ThemeTokens.SecondaryShadow;
        cell.buttonCell = bg.gameObject.AddComponent<Button>();
        cell.buttonCell.transition = Selectable.Transition.None;
        // The name runs from 150 to the 62% line, and the level takes over from there to 40 before
        // the right edge, so the two boxes meet without overlapping. The 150 leaves room for the
        // check, which ends at 115.
        var name = UIObjects.CreateRect("Name", rect, new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(150, 0), new Vector2(-150, 0), new Vector2(0, 0.5f));
        cell.titleName = VTLTheme.Label(name, "Text", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        cell.titleName.fontSize = 76;
        cell.titleName.enableWordWrapping = false;
        cell.textColorNormal = ThemeTokens.BodyText;
        cell.textColorLocked = new Color(0.62f, 0.58f, 0.82f, 1f);
        var level = UIObjects.CreateRect("Level", rect, new Vector2(0.62f, 0), new Vector2(1, 1), new Vector2(-40, 0), new Vector2(-40, 0), new Vector2(1, 0.5f));
        cell.titleLvl = VTLTheme.Label(level, "Text", VTLTextStyle.Body, TextAnchor.MiddleRight);
        cell.titleLvl.fontSize = 62;
        cell.titleLvl.color = ThemeTokens.NumberText;
        var check = UIObjects.CreateRect("Check", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(75, 0), new Vector2(80, 80));
        VTLTheme.Disc(check, ThemeTokens.PrimaryFace);
        cell.selectedCheck = check.gameObject;
        // Created last, the badge draws over the level text; both end 40 units from the row's
        // right edge.
        cell.newBadge = NewBadge(UIObjects.CreateRect("New", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(200, 84)));
        rect.gameObject.SetActive(false);
        return cell;
    }

    // ----- the level-up dialog -----

    private static HNZLevelUpElements BuildLevelUpElements(LayoutDevices device)
    {
        var (e, panel, _) = Dialog<HNZLevelUpElements>("LevelUpElements", device, new Vector2(1700, 1350), LocKey.HNZ_LEVEL_UP);

        // The glow at its largest (pulsed to 1.15) stays between the title and the level line.
        var celebration = UIObjects.CreateRect("Celebration", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, MedalY), new Vector2(370, 370));
        VTLTheme.Disc(celebration, ThemeTokens.PanelRim with { A = 0.8f });
        // At 1.15 the glow is 425.5 across, so around the medal's height of 177 it reaches down to
        // about -36, and the level line's box begins at -45. At 0.9 it is still 333 wide and shows
        // around the 300 medal. A larger pulse or size would run into the text.
        Animated(celebration.gameObject, PulseClip("Celebrate", 0.9f, 1.15f, 0.8f, AnimationWrapMode.Loop), playAutomatically: true);
        e.significantLevelObject = celebration.gameObject;
        // Hidden until a significant level is announced. The pulse is set to play automatically,
        // so activating the object is enough to start it.
        celebration.gameObject.SetActive(false);

        var graphic = UIObjects.CreateRect("Graphic", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, MedalY), new Vector2(300, 300));
        e.graphicParent = graphic;
        e.defaultRewardImage = VTLTheme.Disc(graphic, Gold);
        VTLTheme.Disc(UIObjects.CreateRect("Core", graphic, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170)), ThemeTokens.PremiumFace);
        // A custom picture fills the medal's square and lies over both discs, because it is
        // created after them; it stays off until there is one to show.
        var custom = UIObjects.CreateRect("Custom", graphic);
        custom.Stretch();
        e.customRewardImage = custom.gameObject.AddComponent<Image>();
        custom.gameObject.SetActive(false);

        // The line's box spans -45 to -195 around the panel's centre and the reward's -205 to
        // -375, so only 10 units part them; a taller box needs the other one moved.
        var levelText = UIObjects.CreateRect("LevelText", panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -120), new Vector2(-160, 150));
        e.levelTextParent = levelText;
        e.txtLevel = AutoSize(VTLTheme.Label(levelText, "Level", VTLTextStyle.Body), 92, 50);
        e.txtLevel.color = ThemeTokens.TitleText;

        var reward = UIObjects.CreateRect("Reward", panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -290), new Vector2(-180, 170));
        e.txtReward = AutoSize(VTLTheme.Label(reward, "Text", VTLTextStyle.Body), 72, 40);

        var done = VTLTheme.Button(panel, "Done", VTLButtonStyle.Primary, new Vector2(640, 190), new Vector2(0, 150), new Vector2(0.5f, 0));
        done.label!.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_DONE);
        e.doneButton = done;
        return e;
    }

    // ----- the gender picker -----

    private static HNZGenderPickerElements BuildGenderPickerElements(LayoutDevices device)
    {
        var (e, panel, headerText) = Dialog<HNZGenderPickerElements>("GenderPickerElements", device, new Vector2(1700, 1250), LocKey.HNZ_GENDER_PICKER_TITLE);
        // The header came from Dialog with a fixed size. Only this title is allowed to shrink,
        // from 140 down to 70.
        headerText.enableAutoSizing = true;
        headerText.fontSizeMax = 140;
        headerText.fontSizeMin = 70;
        // The shared header ends 260 below the top (70 + 190), so the text starts 30 under it.
        var body = UIObjects.CreateRect("Body", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -290), new Vector2(-200, 200), new Vector2(0.5f, 1));
        var bodyText = VTLTheme.Label(body, "Text", VTLTextStyle.Body);
        bodyText.fontSize = 70;
        bodyText.gameObject.AddComponent<LocalizeText>().SetOverrideId(LocKey.HNZ_GENDER_PICKER_DESCRIPTION);

        // Each portrait shares its x of -380 or 380 with the text button below, so the two read as
        // one choice. The text buttons are 640 wide, which leaves 120 between the columns.
        e.buttonImageFemale = PortraitButton(panel, "FemaleImage", new Vector2(-380, -110), Color.FromBytes(255, 120, 170));
        e.buttonImageMale = PortraitButton(panel, "MaleImage", new Vector2(380, -110), ThemeTokens.SecondaryFace);
        e.buttonFemale = VTLTheme.Button(panel, "Female", VTLButtonStyle.Secondary, new Vector2(640, 180), new Vector2(-380, 150), new Vector2(0.5f, 0));
        e.buttonMale = VTLTheme.Button(panel, "Male", VTLButtonStyle.Secondary, new Vector2(640, 180), new Vector2(380, 150), new Vector2(0.5f, 0));
        foreach (var b in new[] { e.buttonFemale, e.buttonMale }) AutoSize(b.label!, 96, 48);
        return e;
    }

    /// <summary>
    /// Draws a simple figure, a white head over white shoulders, on a coloured disc that is itself
    /// the button's graphic. The picture is made of shapes and needs no image file.
    /// </summary>
    private static QRXTextButton PortraitButton(RectTransform parent, string name, Vector2 position, Color color)
    {
        var rect = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(300, 300));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = ProceduralTextures.Circle(64);
        image.color = color;
        VTLTheme.Disc(UIObjects.CreateRect("Face", rect, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(120, 120)), Color.White);
        // The shoulders stay inside the round portrait (they used to stick out under it).
        var shoulders = UIObjects.CreateRect("Shoulders", rect, new Vector2(0.5f, 0.27f), new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(170, 80));
        // The lower corners lie 85 to the side of the disc's centre and 109 below it, a distance
        // of about 138, which is inside the radius of 150. Widening or lowering the shoulders uses
        // up that margin quickly.
        VTLTheme.Rounded(shoulders, Color.White);
        var button = rect.gameObject.AddComponent<QRXTextButton>();
        button.targetGraphic = image;
        return button;
    }

    // ----- the experience overlay -----

    private static GameObject BuildExperienceOverlay()
    {
        var root = UIObjects.CreateRect("ExperienceOverlay");
        root.Stretch();
        var overlay = root.gameObject.AddComponent<HNZExperienceAnimation>();
        // The clips find this object by its name, so "Square" has to stay the same here and in
        // OverlayClip.
        var square = UIObjects.CreateRect("Square", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1800, 900));
        overlay.canvasSquare = square;
        // OverlayClip's alpha curve looks this group up on the square; without it the overlay
        // would scale but not fade.
        var group = square.gameObject.AddComponent<CanvasGroup>();
        var header = UIObjects.CreateRect("Header", square, new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        // Three copies of the header text, drawn back to front and set 26, 12 and 0 units down,
        // give the letters depth. They only line up if all three are given the same words.
        overlay.headerBackLabel = HeaderLayer(header, "Back", ThemeTokens.PanelShadow, new Vector2(0, -26));
        overlay.headerShadowLabel = HeaderLayer(header, "Shadow", ThemeTokens.TextShadow, new Vector2(0, -12));
        overlay.headerLabel = HeaderLayer(header, "Face", Gold, Vector2.Zero);
        var bonus = UIObjects.CreateRect("Bonus", square, new Vector2(0, 0), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-100, 0));
        overlay.xpBonusLabelParent = bonus.gameObject;
        var bonusText = VTLTheme.Label(bonus, "Lines", VTLTextStyle.Body);
        bonusText.fontSize = 80;
        bonusText.color = ThemeTokens.BodyText;
        overlay.xpBonusLabels.Add(bonusText);
        // The spawn point is at three quarters of the square's height, the middle of the header's
        // half, so experience appears to leave from the header. As a child of the square it
        // follows the pop of the scale.
        var spawn = UIObjects.CreateRect("ParticleSpawn", square, new Vector2(0.5f, 0.75f), new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(10, 10));
        overlay.particleSpawnPos = spawn;

        // The Animation sits on the root and not on the square, which is why the clips address the
        // square by a path.
        overlay.victoryAnimation = root.gameObject.AddComponent<Animation>();
        overlay.victoryAnimation.playAutomatically = false;
        overlay.standardAnimationClip = OverlayClip("XpStandard", 2.4f, square, group);
        overlay.bonusAnimationClip = OverlayClip("XpBonus", 3.2f, square, group);
        // Both clips are added by name and no default is set, so the one to play has to be chosen
        // by name.
        overlay.victoryAnimation.AddClip(overlay.standardAnimationClip, overlay.standardAnimationClip.name);
        overlay.victoryAnimation.AddClip(overlay.bonusAnimationClip, overlay.bonusAnimationClip.name);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Makes one layer of the header: the text fills the parent and is then shifted as a whole by
    /// the offset. It takes no raycasts, so it cannot block taps on what lies under it, and it
    /// shrinks on one line instead of wrapping.
    /// </summary>
    private static Text HeaderLayer(RectTransform parent, string name, Color color, Vector2 offset)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch();
        rect.anchoredPosition = offset;
        var text = rect.gameObject.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        text.raycastTarget = false;
        text.enableAutoSizing = true;
        text.enableWordWrapping = false;
        return text;
    }

    /// <summary>The overlay pops in with the popups' overshoot, holds, and fades while it rises.</summary>
    private static AnimationClip OverlayClip(string name, float seconds, RectTransform square, CanvasGroup group)
    {
        var clip = new AnimationClip(name) { wrapMode = AnimationWrapMode.Once };
        // The scale passes its goal, 0.6 to 1.08 at 0.22 s, and settles at 1 by 0.36 s. The last
        // key repeats 1 so that the size holds to the clip's end.
        clip.SetCurve("Square", (go, v) => go.transform.LocalScale = new Vector3(v, v, 1f),
            new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.22f, 1.08f), new Keyframe(0.36f, 1f), new Keyframe(seconds, 1f)));
        // The fade takes the last 0.4 s: 2.0 to 2.4 s in the standard clip and 2.8 to 3.2 s in the
        // bonus one. The length must stay above 0.55 s, or the key at seconds - 0.4 would no
        // longer come after the one at 0.15.
        clip.SetCurve("Square", (go, v) => { if (go.GetComponent<CanvasGroup>() is { } g) g.alpha = v; },
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(seconds - 0.4f, 1f), new Keyframe(seconds, 0f)));
        return clip;
    }
}

/// <summary>Keeps the new-titles badge just after the end of the title's text, within the title's area.</summary>
public sealed class ProgressionBadgeBesideTitle : MonoBehaviour
{
    public const float Gap = 24f;
    public Text? title;

    /// <summary>
    /// Runs after the frame's updates, so a title changed during them is measured with its new
    /// text.
    /// </summary>
    protected override void LateUpdate()
    {
        // Does nothing until a title has been assigned.
        if (title is null || transform is not RectTransform badge) return;
        float area = title.rectTransform.rect.Width;
        // The title is left-aligned, so its width is also where it ends. Before there is a layout
        // the width counts as 0, which puts the badge at the gap alone.
        float text = Math.Min(title.CurrentLayout()?.Width ?? 0f, area);
        // In an area 1000 wide, a text of 600 puts the badge's left edge at 624; one of 990 would
        // give 1014 and is held at 1000. The height is kept as it was set.
        badge.anchoredPosition = new Vector2(Math.Min(text + Gap, area), badge.anchoredPosition.Y);
    }
}
