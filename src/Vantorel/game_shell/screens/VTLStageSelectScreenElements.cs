/*
 * Builds the stage-select screen as a tree of interface objects and keeps it matched to the
 * player's progress and the screen's size. Build makes the background, column, map, header and
 * footer and lays them out once; Init must follow, to fill in the chapter's data and attach the
 * button listeners. RefreshInfo reads the game logic and hands levels to the stage buttons, while
 * LateUpdate calls Relayout when the size changes. Relayout computes the button positions, from
 * which LayPath places the dots. ColourPath then tints those dots from the unlocked level and
 * minLevelIndex, so it has to run after either changes.
 */
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// The stage-select screen's elements: the chapter's background, the header (chapter button, the places of the
/// experience and diamond displays, the chapter's number and name, the chapter star meter), the ten stage buttons on
/// a winding path and the options, ball-shop and daily-bonus buttons. The content stays in a portrait column centred
/// over the background and is laid out again whenever the screen's size changes.
/// </summary>
public class VTLStageSelectScreenElements : MonoBehaviour
{
    /// <summary>
    /// The header and footer heights are used twice: Build insets the map by them and Relayout
    /// subtracts them from the screen height. Both places must go on using the same constants, or
    /// the buttons drift out of the map area.
    /// </summary>
    public const float HeaderHeight = 480f;
    public const float FooterHeight = 250f;
    public const float MaxColumnWidth = 1200f;

    public Text? chapterNameText, chapterNumberText;
    public ChapterProgressMeter? chapterProgressMeter;
    public VTLChapterBackdrop? backgroundImage;
    public Button? optionsButton, chapterButton, shopButton, dailyBonusButton;
    public GameObject? optionsBadge, shopBadge;
    /// <summary>The places of the experience display and the diamond display in the header.</summary>
    public RectTransform? xpDisplaySlot, diamondDisplaySlot;
    public DiamondDisplay? diamondDisplay;
    public XPDisplay? xpDisplay;
    /// <summary>
    /// The index is the stage's place in the chapter, counted from 0, and neighbours in this list
    /// are neighbours on the path.
    /// </summary>
    public List<VTLStageButton> stageButtons = new();
    /// <summary>
    /// The level index of the first button. ColourPath subtracts it to turn a level index into a
    /// place on the path.
    /// </summary>
    public int minLevelIndex;

    public RectTransform? column, header, footer, map, path;
    /// <summary>
    /// The root size used by the last Relayout. It starts at a size no real rectangle has, so the
    /// first comparison counts as a change.
    /// </summary>
    [NonSerialized] private Vector2 laidOutSize = new(-1, -1);
    /// <summary>
    /// A pool that only grows: a layout needing fewer dots hides the surplus instead of destroying
    /// it.
    /// </summary>
    [NonSerialized] private readonly List<Image> pathDots = new();
    [NonSerialized] private List<Vector2> buttonPositions = new();
    /// <summary>
    /// Runs parallel to the start of pathDots. The whole part is the stage a dot comes after and
    /// the fraction is how far along that segment it lies, so 2.5 is halfway from button 2 to
    /// button 3.
    /// </summary>
    [NonSerialized] private List<float> pathDotParameter = new();

    private static VTLGameLogic? Logic => VTLGameLogic.instance;

    /// <summary>
    /// Relayout replaces the list rather than editing it, so a caller that keeps the returned
    /// reference is left with old positions after a size change.
    /// </summary>
    public IReadOnlyList<Vector2> ButtonPositions => buttonPositions;

    /// <summary>False without a screen controller or while it animates a transition, and while a stage button animates.</summary>
    public bool inputAllowed
    {
        get
        {
            var screens = Logic?.screenController;
            if (screens is null || screens.isAnimatingScreenTransition) return false;
            return !miscAnimationsPlaying;
        }
    }

    public bool miscAnimationsPlaying => stageButtons.Any(b => b.animatingWin || b.animatingUnlock);

    /// <summary>Refreshes, then wires the four buttons.</summary>
    public void Init()
    {
        // Call Init once per instance: listeners are added and never removed here, so a second
        // call would make one press act twice.
        RefreshInfo();
        chapterButton?.onClick.AddListener(ChapterSelectButtonPressed);
        optionsButton?.onClick.AddListener(OptionsButtonPressed);
        shopButton?.onClick.AddListener(ShopButtonPressed);
        dailyBonusButton?.onClick.AddListener(DailyBonusButtonPressed);
    }

    /// <summary>The ten buttons take the current chapter's levels; background, name, shop badge and meter follow.</summary>
    public void RefreshInfo()
    {
        var logic = Logic;
        if (logic is null) return;
        // Set before anything that depends on it: the loop below and ColourPath at the end both
        // read it. Without game logic the method has already returned and the old value stays.
        minLevelIndex = logic.currentChapterIndex * VTLGameLogic.STAGES_PER_CHAPTER;
        for (int level = minLevelIndex; level < minLevelIndex + stageButtons.Count; level++)
        {
            // The remainder gives the button because minLevelIndex is a multiple of the chapter's
            // length. With ten stages per chapter, chapter index 2 covers levels 20 to 29, and
            // level 23 goes to button 3.
            var b = stageButtons[level % VTLGameLogic.STAGES_PER_CHAPTER];
            b.Init();
            b.SetLevelData(level);
        }
        var chapter = logic.currentChapter ?? logic.GetChapter(logic.currentChapterIndex);
        var art = VTLChapterBackground.For(chapter);
        backgroundImage?.Show(art, chapter?.name ?? "");
        // Copied to a local because the lambda below captures it; the name then belongs to the
        // chapter shown now, even if the text is evaluated after the current chapter has moved on.
        int chapterIndex = logic.currentChapterIndex;
        if (chapterNameText is not null) LocalizeText.Show(chapterNameText, LocText.Of(() => ShellUI.ChapterName(chapterIndex, chapter)));
        // The index counts from 0 and the displayed number from 1.
        if (chapterNumberText is not null) LocalizeText.Show(chapterNumberText, new LocText(LocKey.VTL_CHAPTER_X, chapterIndex + 1));
        RefreshBallShopButtonBadge();
        chapterProgressMeter?.RefreshDisplay();
        ColourPath(art);
    }

    /// <summary>
    /// The comparison with true turns a missing ball manager, or one of another type, into a hidden
    /// badge.
    /// </summary>
    public void RefreshBallShopButtonBadge() =>
        shopBadge?.SetActive((QRXSeam<IBallCollection>.instance as VTLBallManager)?.NewBallsHaveUnlockedInShop() == true);

    /// <summary>
    /// A missing interface manager counts as not blocking, since null is not true; inputAllowed
    /// still has to hold.
    /// </summary>
    private bool HeaderInputAllowed() => inputAllowed && VTLUIManager.gameInstance?.IsHeaderInputBlocked() != true;

    public void OptionsButtonPressed()
    {
        if (!HeaderInputAllowed()) return;
        VTLUIManager.gameInstance?.ShowSettingsMenu();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.SettingsEnter("Stage Select"));
    }

    public void DailyBonusButtonPressed()
    {
        if (!HeaderInputAllowed()) return;
        var daily = DailyBonusManager.instance;
        // Logged before the popup opens, so the day numbers are those the player saw when
        // pressing. Without a manager they fall back to 0 claimed and 1 next.
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.DailyLogInEntranceButtonClicked(daily?.GetLastClaimedDayNumber() ?? 0, daily?.GetNextDayNumber() ?? 1));
        VTLUIManager.gameInstance?.ShowDailyBonusPopup();
    }

    public void ShopButtonPressed()
    {
        if (!HeaderInputAllowed()) return;
        VTLUIManager.gameInstance?.ShowBallShopPopup();
        // Read again after the popup call, so that any change opening the shop makes to the
        // new-ball state shows on the badge at once.
        RefreshBallShopButtonBadge();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.EnteredBallShop(VTLAnalyticEvents.BallShopEntryPoint.StageSelect));
    }

    public void ChapterSelectButtonPressed()
    {
        if (!inputAllowed) return;
        VTLAudioHooks.instance?.returnToChapterSelectButtonSound?.Play();
        Logic?.screenController?.TransitionToChapterSelectScreen(true, null);
    }

    protected override void LateUpdate()
    {
        // Polled each frame, but only the comparison is paid for while the size stands still;
        // Relayout itself records the new size.
        var size = ((RectTransform)transform).rect.Size;
        if (size != laidOutSize) Relayout();
    }

    // ----- building -----

    public static VTLStageSelectScreenElements Build(RectTransform root)
    {
        var rect = UIObjects.CreateRect("StageSelectElements", root);
        rect.Stretch();
        var e = rect.gameObject.AddComponent<VTLStageSelectScreenElements>();
        var backdrop = UIObjects.CreateRect("Background", rect);
        backdrop.Stretch();
        e.backgroundImage = backdrop.gameObject.AddComponent<VTLChapterBackdrop>();

        // Anchored to the full height but to a single point across, so its sizeDelta is the actual
        // width, which Relayout sets again.
        e.column = UIObjects.CreateRect("Column", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(MaxColumnWidth, 0));
        e.map = UIObjects.CreateRect("Map", e.column);
        // The insets run left, bottom, right, top, as the footer and header heights show.
        e.map.Stretch(0, FooterHeight, 0, HeaderHeight);
        // Created before the stage buttons so that it is the earlier sibling and its dots are
        // drawn beneath them.
        e.path = UIObjects.CreateRect("Path", e.map);
        e.path.Stretch();
        for (int i = 0; i < VTLGameLogic.STAGES_PER_CHAPTER; i++)
        {
            var button = CreateStageButton(e.map, i);
            button.elements = e;
            e.stageButtons.Add(button);
        }
        // The last stage has no successor, so it gets no arrow. The arrows start hidden at the
        // button's centre; Relayout moves and turns them.
        for (int i = 0; i < e.stageButtons.Count - 1; i++)
        {
            var arrow = UIObjects.CreateRect("NextArrow", e.stageButtons[i].transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
            // Moved to the first place among the button's children, so the arrow is drawn behind
            // the button's own parts.
            arrow.SetSiblingIndex(0);
            var img = arrow.gameObject.AddComponent<Image>();
            img.sprite = VTLSelectArt.Chevron;
            img.raycastTarget = false;
            arrow.gameObject.SetActive(false);
            e.stageButtons[i].nextArrows.Add(arrow.gameObject);
        }

        BuildHeader(e);
        BuildFooter(e);
        // Must come after the column, map, path and stage buttons exist, because it positions all
        // of them. No level has been assigned yet at this point.
        e.Relayout();
        return e;
    }

    private static void BuildHeader(VTLStageSelectScreenElements e)
    {
        var header = UIObjects.CreateRect("Header", e.column!, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, HeaderHeight), new Vector2(0.5f, 1));
        e.header = header;
        // Offsets here are written as margin plus half the size: 40 + 75 puts the left edge of the
        // 150 wide button 40 in from the column, and -30 - 70 puts its top 30 down.
        var chapter = VTLTheme.Button(header, "ChapterButton", VTLButtonStyle.Secondary, new Vector2(150, 140), new Vector2(40 + 75, -30 - 70), new Vector2(0, 1));
        Icon(chapter.face!, VTLSelectArt.Map, 104);
        e.chapterButton = chapter;

        // Spans 220 to 650 from the left, leaving 30 after the chapter button, which ends at 190.
        // The slot needs its size before BuildDisplays runs, since that reads its width.
        e.xpDisplaySlot = UIObjects.CreateRect("XPDisplaySlot", header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(220 + 215, -30 - 65), new Vector2(430, 130));
        e.diamondDisplaySlot = UIObjects.CreateRect("DiamondDisplaySlot", header, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40 - 180, -30 - 65), new Vector2(360, 130));
        (e.diamondDisplay, e.xpDisplay) = BuildDisplays(e.xpDisplaySlot, e.diamondDisplaySlot);

        var banner = VTLTheme.Panel(header, "ChapterBanner", new Vector2(900, 160), new Vector2(0, 0));
        // Panel hands back the inner rectangle that takes the content, so the whole banner is
        // moved through its parent.
        var bannerRoot = (RectTransform)banner.Parent!;
        bannerRoot.anchorMin = bannerRoot.anchorMax = new Vector2(0.5f, 1);
        bannerRoot.anchoredPosition = new Vector2(0, -185 - 80);
        e.chapterNumberText = VTLTheme.Label(banner, "ChapterNumber", VTLTextStyle.Body);
        e.chapterNumberText.fontSize = 48;
        e.chapterNumberText.rectTransform.Stretch(20, 96, 20, 2);
        e.chapterNumberText.color = VTLTheme.BodyText.WithAlpha(0.85f);
        e.chapterNameText = VTLTheme.Label(banner, "ChapterName", VTLTextStyle.Title);
        e.chapterNameText.rectTransform.Stretch(30, 8, 30, 50);
        // A long chapter name shrinks from 88 down to 40 to stay on one line, as wrapping is off.
        e.chapterNameText.enableAutoSizing = true;
        e.chapterNameText.fontSizeMin = 40;
        e.chapterNameText.fontSizeMax = 88;
        e.chapterNameText.enableWordWrapping = false;

        var meterRect = UIObjects.CreateRect("ChapterProgressMeter", header, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(30, -418), new Vector2(780, 64));
        e.chapterProgressMeter = ChapterProgressMeter.Build(meterRect);
    }

    private static void BuildFooter(VTLStageSelectScreenElements e)
    {
        var footer = UIObjects.CreateRect("Footer", e.column!, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, FooterHeight), new Vector2(0.5f, 0));
        e.footer = footer;
        // The three buttons share size and height and differ in x. The outer ones reach 330 + 85 =
        // 415 from the centre, so the column must be at least 830 wide to hold them.
        VTLThemeButton Round(string name, VTLButtonStyle style, Sprite icon, float x)
        {
            var b = VTLTheme.Button(footer, name, style, new Vector2(170, 160), new Vector2(x, 130), new Vector2(0.5f, 0));
            Icon(b.face!, icon, 112);
            return b;
        }
        e.optionsButton = Round("OptionsButton", VTLButtonStyle.Secondary, VTLSelectArt.Gear, -330);
        e.shopButton = Round("ShopButton", VTLButtonStyle.Premium, VTLSelectArt.Ball, 0);
        e.dailyBonusButton = Round("DailyBonusButton", VTLButtonStyle.Primary, VTLSelectArt.Gift, 330);
        e.optionsBadge = Badge(e.optionsButton);
        e.shopBadge = Badge(e.shopButton);
    }

    private static GameObject Badge(Component button)
    {
        var dot = UIObjects.CreateRect("Badge", button.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(58, 58));
        var img = dot.gameObject.AddComponent<Image>();
        img.sprite = VTLSelectArt.Disc;
        img.color = Color.FromBytes(255, 60, 80);
        img.raycastTarget = false;
        var mark = VTLTheme.Label(dot, "Mark", VTLTextStyle.Button);
        mark.text = "!";
        mark.fontSize = 52;
        // Hidden until something activates it; for the shop that is RefreshBallShopButtonBadge.
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>
    /// The experience display and the diamond display of a select screen's header, built at the popups' size and
    /// scaled to fill their places (the select canvas is about half as wide as the popups').
    /// </summary>
    public static (DiamondDisplay diamonds, XPDisplay xp) BuildDisplays(RectTransform xpSlot, RectTransform diamondSlot)
    {
        const float scale = 0.56f;
        var diamonds = DiamondDisplay.Build(diamondSlot, new Vector2(1f, 0.5f), Vector2.Zero, scale);
        // The width is divided by the scale because the parent is shrunk afterwards: a 430 wide
        // slot gives about 768 units, which come back to 430 at 0.56.
        var xp = XPDisplay.Build(xpSlot, new Vector2(0f, 0.5f), Vector2.Zero, xpSlot.rect.Width / scale);
        ((RectTransform)xp.transform.Parent!).LocalScale = new Vector3(scale, scale, 1f);
        return (diamonds, xp);
    }

    public static Image Icon(RectTransform parent, Sprite sprite, float size)
    {
        var rect = UIObjects.CreateRect("Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size, size));
        var img = rect.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // Keeps the icon from catching presses meant for the button beneath it.
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>One stage button: the hit area, glow and ring, the body (shadow, rim, face, shine, number, lock, badge) and the five star places.</summary>
    public static VTLStageButton CreateStageButton(RectTransform parent, int slot)
    {
        // The 180 is the design size that Relayout divides by to get the button's scale, so the
        // two must change together. The anchor at the parent's bottom centre is the origin
        // WindingPositions counts from.
        var root = UIObjects.CreateRect("Stage" + (slot + 1), parent, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(180, 180));
        // The graphic that receives presses over the whole square; the images made by Disc have
        // raycasts switched off.
        var hit = root.gameObject.AddComponent<EmptyGraphic>();
        var look = root.gameObject.AddComponent<VTLStageButtonLook>();
        Image Disc(RectTransform p, string name, Sprite sprite, Vector2 pos, float size)
        {
            var r = UIObjects.CreateRect(name, p, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
            var img = r.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            return img;
        }
        // Creation order is drawing order: glow and ring lie behind the body, and inside the body
        // the shadow comes first and the badge last.
        look.glowImage = Disc(root, "Glow", VTLSelectArt.Glow, Vector2.Zero, 330);
        look.glow = look.glowImage.rectTransform;
        look.ringImage = Disc(root, "Ring", VTLSelectArt.Ring, Vector2.Zero, 200);
        look.ring = look.ringImage.rectTransform;
        var body = UIObjects.CreateRect("Body", root);
        body.Stretch();
        look.body = body;
        look.shadow = Disc(body, "Shadow", VTLSelectArt.Disc, new Vector2(0, -14), 180);
        look.rim = Disc(body, "Rim", VTLSelectArt.Disc, Vector2.Zero, 180);
        look.face = Disc(body, "Face", VTLSelectArt.Disc, new Vector2(0, 3), 150);
        var shine = Disc(body, "Shine", VTLSelectArt.Disc, new Vector2(-10, 38), 80);
        // Replaces the square size given to Disc, flattening the highlight into an ellipse.
        shine.rectTransform.sizeDelta = new Vector2(96, 50);
        shine.color = new Color(1f, 1f, 1f, 0.28f);
        look.number = VTLTheme.Label(body, "Number", VTLTextStyle.Number);
        look.number.fontSize = 92;
        look.number.enableWordWrapping = false;
        look.number.rectTransform.Stretch(0, 10, 0, 0);
        var lockImage = Disc(body, "Lock", VTLSelectArt.Lock, new Vector2(54, -50), 92);
        look.lockIcon = lockImage.rectTransform;
        look.badgeBack = Disc(body, "Badge", VTLSelectArt.Disc, new Vector2(-62, 58), 86);
        look.badge = look.badgeBack.rectTransform;
        look.badgeIcon = Disc(look.badge, "BadgeIcon", VTLSelectArt.Skull, Vector2.Zero, 66);
        look.badge.gameObject.SetActive(false);

        var button = root.gameObject.AddComponent<VTLNodeButton>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        button.body = body;
        var stage = root.gameObject.AddComponent<VTLStageButton>();
        stage.button = button;
        stage.levelNumberText = look.number;
        stage.animator = look;
        stage.animControllers = VTLStageLookSet.CreateDefaults().Cast<VTLStageLookSet?>().ToList();
        stage.targetStarSize = Vector3.One;
        GameObject Star(string name, Vector2 pos, float size, float angle)
        {
            // Parented to the root rather than the body, so stars are drawn over the body and do
            // not follow its own movement or scale.
            var img = Disc(root, name, VTLSelectArt.Star, pos, size);
            img.rectTransform.LocalEulerAngles = new Vector3(0, 0, angle);
            img.gameObject.SetActive(false);
            return img.gameObject;
        }
        // The five stars form a mirrored arc beneath the button: the outer ones sit higher,
        // smaller and tilted by 16 degrees, the middle one lowest, largest and upright.
        stage.starLeft = Star("StarLeft", new Vector2(-64, -98), 64, 16);
        stage.starLeftCenter = Star("StarLeftCenter", new Vector2(-34, -110), 68, 8);
        stage.starCenter = Star("StarCenter", new Vector2(0, -114), 74, 0);
        stage.starRightCenter = Star("StarRightCenter", new Vector2(34, -110), 68, -8);
        stage.starRight = Star("StarRight", new Vector2(64, -98), 64, -16);
        // Played last, when the parts it works on have been assigned; the button looks locked
        // until level data says otherwise.
        look.Play(VTLStageButtonStates.LockedHash);
        return stage;
    }

    // ----- layout -----

    /// <summary>
    /// The centres of the buttons in a map area of the given size: rows of three winding upwards (left to right, then
    /// right to left), the first stage at the bottom left; the middle of each row is raised a little, so the path
    /// arches. Room is kept under each row for the stars and above the top row for the button.
    /// </summary>
    public static List<Vector2> WindingPositions(Vector2 mapSize, int count)
    {
        const int perRow = 3;
        // Rounds up, so 10 stages make (10 + 2) / 3 = 4 rows.
        int rows = (count + perRow - 1) / perRow;
        var list = new List<Vector2>(count);
        float column = MathF.Min(mapSize.X * 0.31f, 380f);
        float bottom = 70f, top = 40f;
        // A map shorter than the two margins gives height 0 and puts the rows on one line instead
        // of running downwards.
        float rowHeight = MathF.Max(0f, mapSize.Y - bottom - top) / rows;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, place = i % perRow;
            // Odd rows run backwards, so stage 3 stands above stage 2. On a 1200 by 1200 map with
            // ten stages, a row is 272.5 high and a column 372 wide: stage 0 lands at (-372,
            // 206.25), stage 1 at (0, 244.4) and stage 3 at (372, 478.75).
            int col = row % 2 == 0 ? place : perRow - 1 - place;
            float x = (col - 1) * column;
            float y = bottom + rowHeight * (row + 0.5f) + (col == 1 ? rowHeight * 0.14f : 0f);
            if (row == rows - 1 && count % perRow == 1) x = 0f; // a lone last stage sits in the middle of the top row
            list.Add(new Vector2(x, y));
        }
        return list;
    }

    /// <summary>The button size for a map of this height: larger buttons on taller maps, between 130 and 200.</summary>
    public static float ButtonSize(float mapHeight, int count) => Math.Clamp((mapHeight - 110f) / ((count + 2) / 3) * 0.6f, 130f, 200f);

    public void Relayout()
    {
        var root = (RectTransform)transform;
        // Stored before the early return, so an instance without a column does not try again on
        // every frame.
        laidOutSize = root.rect.Size;
        if (column is null || map is null) return;
        float width = MathF.Min(root.rect.Width, MaxColumnWidth);
        column.sizeDelta = new Vector2(width, 0);
        var mapSize = new Vector2(width, MathF.Max(0, root.rect.Height - HeaderHeight - FooterHeight));
        buttonPositions = WindingPositions(mapSize, stageButtons.Count);
        // ButtonSize takes off 110, the sum of the bottom and top margins in WindingPositions. A
        // 1200 high map with ten stages gives 1090 / 4 * 0.6 = 163.5, hence a scale of about 0.91.
        float size = ButtonSize(mapSize.Y, stageButtons.Count);
        float scale = size / 180f;
        for (int i = 0; i < stageButtons.Count; i++)
        {
            var rect = (RectTransform)stageButtons[i].transform;
            rect.anchoredPosition = buttonPositions[i];
            rect.LocalScale = new Vector3(scale, scale, 1f);
            if (i + 1 < stageButtons.Count && stageButtons[i].nextArrows.Count > 0)
            {
                // The arrow is a child of the scaled button, so the distance is converted to the
                // button's own units; at scale 0.5, 100 on the map is 200 here.
                var d = (buttonPositions[i + 1] - buttonPositions[i]) / scale;
                var arrow = (RectTransform)stageButtons[i].nextArrows[0].transform;
                // On a mostly vertical step the arrow stops short of halfway, which keeps it
                // further from the stars hanging under the next button.
                arrow.anchoredPosition = d * (MathF.Abs(d.Y) > MathF.Abs(d.X) ? 0.4f : 0.5f);
                // Angle 0 means the next stage is to the right and 90 that it is straight above.
                arrow.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            }
        }
        // Needs the new buttonPositions. Colouring follows because this may add dots and replaces
        // their parameters.
        LayPath(size);
        if (Logic is not null) ColourPath(VTLChapterBackground.For(Logic.currentChapter ?? Logic.GetChapter(Logic.currentChapterIndex)));
    }

    /// <summary>Dots along a smooth curve through the button centres.</summary>
    private void LayPath(float buttonSize)
    {
        if (path is null) return;
        var points = buttonPositions.Select(p => new Vector3(p.X, p.Y, 0)).ToList();
        var bezier = BrickSplinePath.BuildPath(points, 0.5f);
        var samples = new List<(Vector2 point, float parameter)>();
        // Without a curve there are no samples, and the loop at the end hides all dots.
        if (bezier is not null)
        {
            const int perSegment = 40;
            Vector2 last = buttonPositions[0];
            float carried = 0f, spacing = 40f;
            for (int seg = 0; seg < points.Count - 1; seg++)
                for (int k = 1; k <= perSegment; k++)
                {
                    // Spreads the segments evenly over 0 to 1: with ten points, segment 2 at step
                    // 20 gives 2.5 / 9, about 0.28, while the stored parameter is 2.5.
                    float u = (seg + k / (float)perSegment) / (points.Count - 1);
                    var p3 = bezier.GetPointOnPath(u);
                    var p = new Vector2(p3.X, p3.Y);
                    carried += Vector2.Distance(p, last);
                    last = p;
                    if (carried < spacing) continue;
                    // Reset to 0 without carrying the excess, so gaps are 40 or slightly more, up
                    // to one sampling step.
                    carried = 0f;
                    samples.Add((p, seg + k / (float)perSegment));
                }
        }
        while (pathDots.Count < samples.Count)
        {
            var dot = UIObjects.CreateRect("Dot", path, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(22, 22));
            var img = dot.gameObject.AddComponent<Image>();
            img.sprite = VTLSelectArt.Disc;
            img.raycastTarget = false;
            pathDots.Add(img);
        }
        pathDotParameter = samples.Select(s => s.parameter).ToList();
        for (int i = 0; i < pathDots.Count; i++)
        {
            bool used = i < samples.Count;
            pathDots[i].gameObject.SetActive(used);
            if (!used) continue;
            pathDots[i].rectTransform.anchoredPosition = samples[i].point;
            // Dots and buttons share the map's bottom centre as origin, so their positions compare
            // directly. Dots under a button are hidden but keep their index, which holds
            // pathDotParameter in step.
            bool nearButton = buttonPositions.Any(b => Vector2.Distance(b, samples[i].point) < buttonSize * 0.5f);
            pathDots[i].gameObject.SetActive(!nearButton);
        }
    }

    /// <summary>The path is bright up to the frontier stage and faint beyond it.</summary>
    private void ColourPath(VTLChapterBackground art)
    {
        var logic = Logic;
        // With minLevelIndex 20 and level 23 unlocked the frontier is 3, so dots up to button 3
        // are bright. A chapter not yet reached gives a negative value and stays faint throughout.
        int frontier = logic is null ? 0 : logic.highestUnlockedLevelIndex - minLevelIndex;
        for (int i = 0; i < pathDots.Count && i < pathDotParameter.Count; i++)
        {
            bool open = pathDotParameter[i] <= frontier;
            // Computed from the chapter's colour, not the dot's current one, so repeated calls do
            // not fade it further.
            pathDots[i].color = open ? art.pathColor : art.pathColor.WithAlpha(art.pathColor.A * 0.3f);
            float s = open ? 1f : 0.75f;
            pathDots[i].rectTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
