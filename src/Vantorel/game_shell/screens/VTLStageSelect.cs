/*
 * Builds and runs the screen on which a player picks a stage of the current chapter.
 * StageSelectController creates one VTLStageSelectScreenElements on first use and hands the
 * screen's calls to it. Build makes the objects, Init then fills them from VTLGameLogic and wires
 * the buttons, and later refreshes repeat the filling. Layout is a second path: a changed screen
 * size moves the buttons and lays the dotted path again, and both paths end by colouring the dots.
 * ChapterProgressMeter shows the chapter's stars and VTLChapterBackdrop draws the moving
 * background.
 */
using System.Globalization;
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
/// The stage-select screen's controller: it holds the screen's element set and passes the screen's operations to it.
/// </summary>
public class StageSelectController : MonoBehaviour, IRewardDisplays
{
    /// <summary>
    /// Null until the property below is first read; the members go through the property, so
    /// whichever is called first triggers the build.
    /// </summary>
    [NonSerialized] private VTLStageSelectScreenElements? elementsField;

    /// <summary>The element set shown (built on first use).</summary>
    public VTLStageSelectScreenElements currentlyDisplayedElement
    {
        get
        {
            // The field is set before Init runs, so a read of this property from within Init gets
            // the same set and does not build a second one.
            if (elementsField is null)
            {
                elementsField = VTLStageSelectScreenElements.Build((RectTransform)transform);
                elementsField.Init();
            }
            return elementsField;
        }
    }

    /// <summary>
    /// Both layouts are ignored; reading the property is enough to force the build.
    /// </summary>
    public void Init(QRXLayout? currentLayout, QRXLayout? supportedLayouts) => _ = currentlyDisplayedElement;

    /// <summary>
    /// Showing the screen can refresh twice in a row, here and in the screen's own call. That works
    /// because a stage button clears the recently unlocked or completed index only after its
    /// waiting time, so the second refresh starts the same animation again.
    /// </summary>
    protected override void OnEnable() => RefreshInfo();

    public void RefreshInfo() => currentlyDisplayedElement.RefreshInfo();

    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement.xpDisplay;
    public XPDisplay? GetActiveXPDisplay() => xpDisplay;

    /// <summary>The button of the level's slot (level mod 10).</summary>
    public VTLStageButton? GetStageButton(int levelIndex)
    {
        var buttons = currentlyDisplayedElement.stageButtons;
        // A negative level counts as level 0 and so gives the first button; level 23 gives slot 3,
        // the fourth button, whichever chapter is shown.
        int i = VTLGameLogic.GetStageIndex(Math.Max(levelIndex, 0));
        return i < buttons.Count ? buttons[i] : null;
    }

    /// <summary>
    /// Also reports blocked when there is no screen controller, because inputAllowed is false then.
    /// </summary>
    public bool IsCurrentLayoutInputBlocked() => !currentlyDisplayedElement.inputAllowed;

    /// <summary>Presses the chapter button (with the checks of a tap).</summary>
    public void TryGoToChapterScreen() => currentlyDisplayedElement.ChapterSelectButtonPressed();

    /// <summary>Attaches or removes the support-reply badge on the options button.</summary>
    public void SetCSButtonBadge(bool show) => currentlyDisplayedElement.optionsBadge?.SetActive(show);
}

/// <summary>
/// The stage-select screen's elements: the chapter's background, the header (chapter button, the places of the
/// experience and diamond displays, the chapter's number and name, the chapter star meter), the ten stage buttons on
/// a winding path and the options, ball-shop and daily-bonus buttons. The content stays in a portrait column centred
/// over the background and is laid out again whenever the screen's size changes.
/// </summary>
public class VTLStageSelectScreenElements : MonoBehaviour
{
    /// <summary>
    /// Header and footer heights are used when the map is built and again in Relayout to work out
    /// its height, so both places must keep using these constants.
    /// </summary>
    public const float HeaderHeight = 480f;
    public const float FooterHeight = 250f;
    /// <summary>
    /// On a wider screen the column stops growing here and the background shows on both sides.
    /// </summary>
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
    public List<VTLStageButton> stageButtons = new();
    /// <summary>
    /// The level of the first button: chapter index 2 gives 20 with ten stages per chapter.
    /// RefreshInfo sets it, and ColourPath subtracts it to turn a level into a place on the path.
    /// </summary>
    public int minLevelIndex;

    public RectTransform? column, header, footer, map, path;
    /// <summary>
    /// The screen size of the last layout. The negative start matches no real size, so a set that
    /// has not been laid out is caught by LateUpdate.
    /// </summary>
    [NonSerialized] private Vector2 laidOutSize = new(-1, -1);
    /// <summary>
    /// A pool that grows and does not shrink: dots a shorter path does not need are hidden and used
    /// again later.
    /// </summary>
    [NonSerialized] private readonly List<Image> pathDots = new();
    [NonSerialized] private List<Vector2> buttonPositions = new();
    /// <summary>
    /// Where each used dot lies, counted in stages: 2.5 is halfway between the third and the fourth
    /// button. Entry i belongs to pathDots[i].
    /// </summary>
    [NonSerialized] private List<float> pathDotParameter = new();

    private static VTLGameLogic? Logic => VTLGameLogic.instance;

    /// <summary>
    /// Offsets from the bottom centre of the map. Relayout replaces the list, so a caller that
    /// keeps it holds the old positions.
    /// </summary>
    public IReadOnlyList<Vector2> ButtonPositions => buttonPositions;

    /// <summary>False without a screen controller or while it animates a transition, and while a stage button animates.</summary>
    public bool inputAllowed
    {
        get
        {
            var screens = Logic?.screenController;
            // A missing controller counts as blocked, so taps do nothing until the game logic has
            // one.
            if (screens is null || screens.isAnimatingScreenTransition) return false;
            return !miscAnimationsPlaying;
        }
    }

    /// <summary>
    /// The unlock tween also covers the wait before a win or unlock animation, so input stays
    /// blocked from the refresh onwards. The 0.9 s unlock look that follows is not part of that
    /// tween.
    /// </summary>
    public bool miscAnimationsPlaying => stageButtons.Any(b => b.animatingWin || b.animatingUnlock);

    /// <summary>Refreshes, then wires the four buttons.</summary>
    public void Init()
    {
        // Listeners are added without removing earlier ones, so this must run once per element
        // set; a second run would make each tap act twice. The controller's property ensures that.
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
        // Without game logic the elements keep what they showed before.
        if (logic is null) return;
        minLevelIndex = logic.currentChapterIndex * VTLGameLogic.STAGES_PER_CHAPTER;
        for (int level = minLevelIndex; level < minLevelIndex + stageButtons.Count; level++)
        {
            // The first level is a multiple of the stages per chapter, so levels 20 to 29 map to
            // buttons 0 to 9. This holds while there are no more buttons than stages per chapter,
            // which Build sees to.
            var b = stageButtons[level % VTLGameLogic.STAGES_PER_CHAPTER];
            // Init must come first: it sets the button's level to -1 and hides its stars, which
            // would undo SetLevelData.
            b.Init();
            b.SetLevelData(level);
        }
        var chapter = logic.currentChapter ?? logic.GetChapter(logic.currentChapterIndex);
        var art = VTLChapterBackground.For(chapter);
        backgroundImage?.Show(art, chapter?.name ?? "");
        // A local copy, so that the name's function keeps the chapter of this refresh even if the
        // logic moves to another chapter before the text is evaluated again.
        int chapterIndex = logic.currentChapterIndex;
        if (chapterNameText is not null) LocalizeText.Show(chapterNameText, LocText.Of(() => ShellUI.ChapterName(chapterIndex, chapter)));
        if (chapterNumberText is not null) LocalizeText.Show(chapterNumberText, new LocText(LocKey.VTL_CHAPTER_X, chapterIndex + 1));
        RefreshBallShopButtonBadge();
        chapterProgressMeter?.RefreshDisplay();
        // Needs the minLevelIndex set above, and runs on each refresh because the frontier can
        // move without any change of layout.
        ColourPath(art);
    }

    /// <summary>
    /// Comparing with true turns a missing ball manager into false, which hides the badge.
    /// </summary>
    public void RefreshBallShopButtonBadge() =>
        shopBadge?.SetActive((QRXSeam<IBallCollection>.instance as VTLBallManager)?.NewBallsHaveUnlockedInShop() == true);

    /// <summary>
    /// Adds the UI manager's own header block to the screen's rule; without a UI manager the header
    /// counts as open.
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
        // The day numbers are read before the popup opens, so the event carries the state at the
        // moment of the tap. Without a daily bonus manager it reports 0 as last claimed and 1 as
        // next.
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.DailyLogInEntranceButtonClicked(daily?.GetLastClaimedDayNumber() ?? 0, daily?.GetNextDayNumber() ?? 1));
        VTLUIManager.gameInstance?.ShowDailyBonusPopup();
    }

    public void ShopButtonPressed()
    {
        if (!HeaderInputAllowed()) return;
        VTLUIManager.gameInstance?.ShowBallShopPopup();
        // Read again after the popup call, so that a change made by opening the shop shows on the
        // badge at once.
        RefreshBallShopButtonBadge();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.EnteredBallShop(VTLAnalyticEvents.BallShopEntryPoint.StageSelect));
    }

    public void ChapterSelectButtonPressed()
    {
        // Tests the screen's own rule and not the UI manager's header block, unlike the options,
        // shop and daily-bonus buttons.
        if (!inputAllowed) return;
        VTLAudioHooks.instance?.returnToChapterSelectButtonSound?.Play();
        Logic?.screenController?.TransitionToChapterSelectScreen(true, null);
    }

    protected override void LateUpdate()
    {
        // Compared each frame, which catches rotation and window changes without an event.
        // Relayout stores the size it used, so a steady screen costs one comparison.
        var size = ((RectTransform)transform).rect.Size;
        if (size != laidOutSize) Relayout();
    }

    // ----- building -----

    public static VTLStageSelectScreenElements Build(RectTransform root)
    {
        // Creates the objects and lays them out but fills in no stage data; the caller must run
        // Init afterwards. Creation order matters for drawing: the background comes before the
        // column, and the path before the stage buttons, so that dots lie under buttons.
        var rect = UIObjects.CreateRect("StageSelectElements", root);
        rect.Stretch();
        var e = rect.gameObject.AddComponent<VTLStageSelectScreenElements>();
        var backdrop = UIObjects.CreateRect("Background", rect);
        backdrop.Stretch();
        e.backgroundImage = backdrop.gameObject.AddComponent<VTLChapterBackdrop>();

        // Anchored to the full height at the screen's middle, so the x of sizeDelta is its width;
        // Relayout narrows it on smaller screens.
        e.column = UIObjects.CreateRect("Column", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(MaxColumnWidth, 0));
        e.map = UIObjects.CreateRect("Map", e.column);
        e.map.Stretch(0, FooterHeight, 0, HeaderHeight);
        e.path = UIObjects.CreateRect("Path", e.map);
        e.path.Stretch();
        for (int i = 0; i < VTLGameLogic.STAGES_PER_CHAPTER; i++)
        {
            var button = CreateStageButton(e.map, i);
            // The link lets a button ask this set whether input is allowed before it reacts to a
            // tap.
            button.elements = e;
            e.stageButtons.Add(button);
        }
        // Stops one short: the last stage has no next stage, so its arrow list stays empty and its
        // animations skip the arrow part.
        for (int i = 0; i < e.stageButtons.Count - 1; i++)
        {
            var arrow = UIObjects.CreateRect("NextArrow", e.stageButtons[i].transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
            // First among the button's children, so that the arrow is drawn behind the glow and
            // the body.
            arrow.SetSiblingIndex(0);
            var img = arrow.gameObject.AddComponent<Image>();
            img.sprite = VTLSelectArt.Chevron;
            img.raycastTarget = false;
            // Hidden until the button shows its passed look or plays its win animation.
            arrow.gameObject.SetActive(false);
            e.stageButtons[i].nextArrows.Add(arrow.gameObject);
        }

        BuildHeader(e);
        BuildFooter(e);
        e.Relayout();
        return e;
    }

    private static void BuildHeader(VTLStageSelectScreenElements e)
    {
        var header = UIObjects.CreateRect("Header", e.column!, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, HeaderHeight), new Vector2(0.5f, 1));
        e.header = header;
        // Positions are written as margin plus half the size: the button's left edge is 40 from
        // the column and its top edge 30 below the header's top.
        var chapter = VTLTheme.Button(header, "ChapterButton", VTLButtonStyle.Secondary, new Vector2(150, 140), new Vector2(40 + 75, -30 - 70), new Vector2(0, 1));
        Icon(chapter.face!, VTLSelectArt.Map, 104);
        e.chapterButton = chapter;

        // With the same margin arithmetic, this place spans 220 to 650 from the left edge and the
        // diamond place 40 to 400 from the right edge.
        e.xpDisplaySlot = UIObjects.CreateRect("XPDisplaySlot", header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(220 + 215, -30 - 65), new Vector2(430, 130));
        e.diamondDisplaySlot = UIObjects.CreateRect("DiamondDisplaySlot", header, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40 - 180, -30 - 65), new Vector2(360, 130));
        (e.diamondDisplay, e.xpDisplay) = BuildDisplays(e.xpDisplaySlot, e.diamondDisplaySlot);

        var banner = VTLTheme.Panel(header, "ChapterBanner", new Vector2(900, 160), new Vector2(0, 0));
        // Panel returns an inner rectangle for content, so the banner is moved through its parent.
        // It then covers 185 to 345 below the top of the header.
        var bannerRoot = (RectTransform)banner.Parent!;
        bannerRoot.anchorMin = bannerRoot.anchorMax = new Vector2(0.5f, 1);
        bannerRoot.anchoredPosition = new Vector2(0, -185 - 80);
        e.chapterNumberText = VTLTheme.Label(banner, "ChapterNumber", VTLTextStyle.Body);
        e.chapterNumberText.fontSize = 48;
        e.chapterNumberText.rectTransform.Stretch(20, 96, 20, 2);
        e.chapterNumberText.color = VTLTheme.BodyText.WithAlpha(0.85f);
        e.chapterNameText = VTLTheme.Label(banner, "ChapterName", VTLTextStyle.Title);
        e.chapterNameText.rectTransform.Stretch(30, 8, 30, 50);
        // With wrapping off, a long chapter name shrinks from 88 down to 40 at the least and stays
        // on one line.
        e.chapterNameText.enableAutoSizing = true;
        e.chapterNameText.fontSizeMin = 40;
        e.chapterNameText.fontSizeMax = 88;
        e.chapterNameText.enableWordWrapping = false;

        // The bar spans 386 to 450 below the top. Its star icon is taller and reaches up to 352,
        // just clear of the banner's lower edge at 345.
        var meterRect = UIObjects.CreateRect("ChapterProgressMeter", header, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(30, -418), new Vector2(780, 64));
        e.chapterProgressMeter = ChapterProgressMeter.Build(meterRect);
    }

    private static void BuildFooter(VTLStageSelectScreenElements e)
    {
        var footer = UIObjects.CreateRect("Footer", e.column!, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, FooterHeight), new Vector2(0.5f, 0));
        e.footer = footer;
        // Makes a footer button at an offset from the footer's middle. Offsets of -330, 0 and 330
        // with a width of 170 leave gaps of 160.
        VTLThemeButton Round(string name, VTLButtonStyle style, Sprite icon, float x)
        {
            var b = VTLTheme.Button(footer, name, style, new Vector2(170, 160), new Vector2(x, 130), new Vector2(0.5f, 0));
            Icon(b.face!, icon, 112);
            return b;
        }
        e.optionsButton = Round("OptionsButton", VTLButtonStyle.Secondary, VTLSelectArt.Gear, -330);
        e.shopButton = Round("ShopButton", VTLButtonStyle.Premium, VTLSelectArt.Ball, 0);
        e.dailyBonusButton = Round("DailyBonusButton", VTLButtonStyle.Primary, VTLSelectArt.Gift, 330);
        // SetCSButtonBadge switches this badge, and RefreshBallShopButtonBadge the shop's.
        e.optionsBadge = Badge(e.optionsButton);
        e.shopBadge = Badge(e.shopButton);
    }

    private static GameObject Badge(Component button)
    {
        var dot = UIObjects.CreateRect("Badge", button.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(58, 58));
        var img = dot.gameObject.AddComponent<Image>();
        img.sprite = VTLSelectArt.Disc;
        img.color = Color.FromBytes(255, 60, 80);
        // The dot takes no taps, so a tap on it is left to the button below.
        img.raycastTarget = false;
        var mark = VTLTheme.Label(dot, "Mark", VTLTextStyle.Button);
        mark.text = "!";
        mark.fontSize = 52;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>
    /// The experience display and the diamond display of a select screen's header, built at the popups' size and
    /// scaled to fill their places (the select canvas is about half as wide as the popups').
    /// </summary>
    public static (DiamondDisplay diamonds, XPDisplay xp) BuildDisplays(RectTransform xpSlot, RectTransform diamondSlot)
    {
        // Shared by both displays: the diamond display takes the scale itself, while the
        // experience display is scaled through its parent.
        const float scale = 0.56f;
        var diamonds = DiamondDisplay.Build(diamondSlot, new Vector2(1f, 0.5f), Vector2.Zero, scale);
        // The width is divided by the scale because the parent is shrunk afterwards: a place 430
        // wide gives about 768, which appears as 430 again.
        var xp = XPDisplay.Build(xpSlot, new Vector2(0f, 0.5f), Vector2.Zero, xpSlot.rect.Width / scale);
        ((RectTransform)xp.transform.Parent!).LocalScale = new Vector3(scale, scale, 1f);
        return (diamonds, xp);
    }

    public static Image Icon(RectTransform parent, Sprite sprite, float size)
    {
        var rect = UIObjects.CreateRect("Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size, size));
        var img = rect.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // Taps pass through the icon to the button that holds it.
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>One stage button: the hit area, glow and ring, the body (shadow, rim, face, shine, number, lock, badge) and the five star places.</summary>
    public static VTLStageButton CreateStageButton(RectTransform parent, int slot)
    {
        // The parts are drawn for a button of 180 units; Relayout scales the whole root from that
        // size, so its divisor must change together with this number.
        var root = UIObjects.CreateRect("Stage" + (slot + 1), parent, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(180, 180));
        // The discs and stars take no taps, so this invisible graphic over the root's square is
        // what the button reacts to.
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
        // Glow and ring are made before the body, so they are drawn behind it, and hang on the
        // root, so that the look can scale them separately.
        look.glowImage = Disc(root, "Glow", VTLSelectArt.Glow, Vector2.Zero, 330);
        look.glow = look.glowImage.rectTransform;
        look.ringImage = Disc(root, "Ring", VTLSelectArt.Ring, Vector2.Zero, 200);
        look.ring = look.ringImage.rectTransform;
        // The look pulses, pops and shakes this rectangle alone; the stars hang on the root and
        // stay still meanwhile.
        var body = UIObjects.CreateRect("Body", root);
        body.Stretch();
        look.body = body;
        look.shadow = Disc(body, "Shadow", VTLSelectArt.Disc, new Vector2(0, -14), 180);
        look.rim = Disc(body, "Rim", VTLSelectArt.Disc, Vector2.Zero, 180);
        look.face = Disc(body, "Face", VTLSelectArt.Disc, new Vector2(0, 3), 150);
        var shine = Disc(body, "Shine", VTLSelectArt.Disc, new Vector2(-10, 38), 80);
        // Flattens the disc into an ellipse of 96 by 50 for the highlight.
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
        // The sprite is a start value: SetLookSet replaces it when the stage type has a badge and
        // otherwise hides the whole badge.
        look.badgeIcon = Disc(look.badge, "BadgeIcon", VTLSelectArt.Skull, Vector2.Zero, 66);
        look.badge.gameObject.SetActive(false);

        var button = root.gameObject.AddComponent<VTLNodeButton>();
        button.targetGraphic = hit;
        // The button's own transition is off, since the look sets the colours of the parts.
        button.transition = Selectable.Transition.None;
        button.body = body;
        var stage = root.gameObject.AddComponent<VTLStageButton>();
        stage.button = button;
        stage.levelNumberText = look.number;
        stage.animator = look;
        // SetLevelData uses the stage type's number as an index into this list, so the order of
        // the defaults must follow the enum.
        stage.animControllers = VTLStageLookSet.CreateDefaults().Cast<VTLStageLookSet?>().ToList();
        stage.targetStarSize = Vector3.One;
        // Five places serve three counts: one star uses the centre, two the inner pair, and three
        // the outer pair with the centre. Each starts hidden.
        GameObject Star(string name, Vector2 pos, float size, float angle)
        {
            var img = Disc(root, name, VTLSelectArt.Star, pos, size);
            img.rectTransform.LocalEulerAngles = new Vector3(0, 0, angle);
            img.gameObject.SetActive(false);
            return img.gameObject;
        }
        stage.starLeft = Star("StarLeft", new Vector2(-64, -98), 64, 16);
        stage.starLeftCenter = Star("StarLeftCenter", new Vector2(-34, -110), 68, 8);
        stage.starCenter = Star("StarCenter", new Vector2(0, -114), 74, 0);
        stage.starRightCenter = Star("StarRightCenter", new Vector2(34, -110), 68, -8);
        stage.starRight = Star("StarRight", new Vector2(64, -98), 64, -16);
        // Must come after the parts are assigned, because Play skips parts that are null. It
        // switches off the glow and ring, so the button has a defined look before it gets a level.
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
        // Rounds up: ten stages need (10 + 2) / 3 = 4 rows, the last with a single button.
        int rows = (count + perRow - 1) / perRow;
        var list = new List<Vector2>(count);
        float column = MathF.Min(mapSize.X * 0.31f, 380f);
        float bottom = 70f, top = 40f;
        // A map 1200 high with four rows gives (1200 - 110) / 4 = 272.5. A map too low for the
        // margins gives 0, which puts the buttons at the same height instead of below the map.
        float rowHeight = MathF.Max(0f, mapSize.Y - bottom - top) / rows;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, place = i % perRow;
            // Odd rows run backwards, so stage 3 takes column 2, straight above stage 2, and the
            // path turns without crossing the map.
            int col = row % 2 == 0 ? place : perRow - 1 - place;
            float x = (col - 1) * column;
            // With that row height the first stage is at 70 + 136.25 = 206.25 and the second, in
            // the middle column, about 38 higher. A lone tenth stage is computed as column 2 here,
            // so it gets no rise although it is centred next.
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
        // Stored before the early return, so an incomplete set is not laid out again in each
        // frame.
        laidOutSize = root.rect.Size;
        if (column is null || map is null) return;
        float width = MathF.Min(root.rect.Width, MaxColumnWidth);
        column.sizeDelta = new Vector2(width, 0);
        // Computed from the root and not read from the map: a screen of 1080 by 1920 gives 1080 by
        // 1190. A screen lower than header and footer together gives height 0.
        var mapSize = new Vector2(width, MathF.Max(0, root.rect.Height - HeaderHeight - FooterHeight));
        buttonPositions = WindingPositions(mapSize, stageButtons.Count);
        // A map 1200 high with ten stages gives (1200 - 110) / 4 * 0.6 = 163.5, so the scale below
        // is about 0.91.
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
                // button's own units: 372 at scale 0.9 becomes about 413, which appears as 372.
                var d = (buttonPositions[i + 1] - buttonPositions[i]) / scale;
                var arrow = (RectTransform)stageButtons[i].nextArrows[0].transform;
                // Halfway to the next button on a mostly sideways step; on a step that rises more
                // than it moves sideways, a little nearer to its own button.
                arrow.anchoredPosition = d * (MathF.Abs(d.Y) > MathF.Abs(d.X) ? 0.4f : 0.5f);
                // The step's direction in degrees: 0 to the right, 90 straight up and 180 to the
                // left, which takes a sprite that points right.
                arrow.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            }
        }
        // Uses the new button positions, and must run before the colouring because it may add dots
        // and replaces their parameters.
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
        // Without a curve there are no samples, and the loop at the end hides whatever dots exist.
        if (bezier is not null)
        {
            // The curve is walked in 40 short steps per pair of buttons, adding up the length
            // covered, so dots are spaced by distance and not by curve parameter.
            const int perSegment = 40;
            Vector2 last = buttonPositions[0];
            float carried = 0f, spacing = 40f;
            for (int seg = 0; seg < points.Count - 1; seg++)
                for (int k = 1; k <= perSegment; k++)
                {
                    // Treats each pair of buttons as an equal share of the curve: with ten
                    // buttons, halfway between the third and the fourth is 2.5 / 9, about 0.278.
                    float u = (seg + k / (float)perSegment) / (points.Count - 1);
                    var p3 = bezier.GetPointOnPath(u);
                    var p = new Vector2(p3.X, p3.Y);
                    carried += Vector2.Distance(p, last);
                    last = p;
                    if (carried < spacing) continue;
                    // Starts again from zero and drops the excess, so a gap is at least 40 units
                    // along the walk and exceeds that by less than one step.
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
            // Surplus dots of the pool are switched off and keep their old positions.
            bool used = i < samples.Count;
            pathDots[i].gameObject.SetActive(used);
            if (!used) continue;
            pathDots[i].rectTransform.anchoredPosition = samples[i].point;
            // A dot inside a button's radius is hidden but keeps its entry, so that the dots and
            // their parameters stay matched by index.
            bool nearButton = buttonPositions.Any(b => Vector2.Distance(b, samples[i].point) < buttonSize * 0.5f);
            pathDots[i].gameObject.SetActive(!nearButton);
        }
    }

    /// <summary>The path is bright up to the frontier stage and faint beyond it.</summary>
    private void ColourPath(VTLChapterBackground art)
    {
        var logic = Logic;
        // With level 23 as the highest unlocked and 20 as the first, the frontier is 3 and the
        // path is bright up to the fourth button. An earlier chapter is bright throughout; a later
        // one gives a negative frontier and is wholly faint.
        int frontier = logic is null ? 0 : logic.highestUnlockedLevelIndex - minLevelIndex;
        for (int i = 0; i < pathDots.Count && i < pathDotParameter.Count; i++)
        {
            bool open = pathDotParameter[i] <= frontier;
            pathDots[i].color = open ? art.pathColor : art.pathColor.WithAlpha(art.pathColor.A * 0.3f);
            float s = open ? 1f : 0.75f;
            pathDots[i].rectTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>
/// The chapter star meter: "{0}/30" by a star, a fill of stars / (stages x 3), and the goals at 10, 20 and 30 stars
/// (a diamond marker until reached, then a checkmark). It counts up the diamonds of a goal reached, which the game
/// logic pays when the stage is recorded (10 × the goal's number, so the count-up equals what is paid).
/// </summary>
public class ChapterProgressMeter : MonoBehaviour
{
    /// <summary>
    /// Must stay in ascending order, since the search below returns the first match; the markers,
    /// checkmarks and sounds are matched to it by index.
    /// </summary>
    public static readonly int[] Goals = { 10, 20, 30 };

    public Text? starCount;
    public Image? progressFill;
    public RectTransform? fillArea;
    public List<Image> goalMarkers = new();
    public List<Image> checkmarkImages = new();
    public Image? starIcon;
    public float animationDuration = 0.3f;
    /// <summary>
    /// Set before the diamonds fly, because the callback that counts them up reads it from here
    /// when they land.
    /// </summary>
    public int mostRecentDiamondsEarned;
    [NonSerialized] private QRXTweenerBase? fillTween;

    /// <summary>The number (1, 2 or 3) of the first goal with prior &lt; goal ≤ current, else 0.</summary>
    public static int GetPassedChapterProgressGoal(int prior, int current)
    {
        // From 8 to 21 stars gives 1, although the second goal was passed too; from 10 to 12 gives
        // 0, since a goal already held does not count again.
        for (int i = 0; i < Goals.Length; i++)
            if (prior < Goals[i] && Goals[i] <= current) return i + 1;
        return 0;
    }

    private static int StagesTimesThree()
    {
        var logic = VTLGameLogic.instance;
        int stages = logic?.currentChapter?.GetNumStages() ?? VTLGameLogic.STAGES_PER_CHAPTER;
        // At least 1, so a chapter without stages does not lead to a division by zero; ten stages
        // give 30.
        return Math.Max(1, stages * 3);
    }

    public void RefreshDisplay() => ShowStars(VTLGameLogic.instance?.GetNumStarsForCurrentChapter() ?? 0);

    /// <summary>Shows this many chapter stars at once: the count, the fill and the goals reached.</summary>
    public void ShowStars(int stars)
    {
        SetChapterStarText(stars);
        SetChapterProgressFill(stars / (float)StagesTimesThree());
        SetChapterGoalsComplete(stars);
    }

    public void SetChapterStarText(int stars)
    {
        if (starCount is not null) starCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/30", stars);
    }

    public void SetChapterProgressFill(float fill)
    {
        if (progressFill is null) return;
        // More stars than the chapter's maximum still give a full bar, and a negative amount an
        // empty one.
        fill = Math.Clamp(fill, 0f, 1f);
        progressFill.fillAmount = fill;
        // The fill is drawn as a rounded bar whose right edge follows the amount.
        progressFill.rectTransform.anchorMax = new Vector2(fill, 1f);
        // At zero the bar is switched off altogether, together with the shine inside it.
        progressFill.gameObject.SetActive(fill > 0f);
    }

    public void SetChapterGoalsComplete(int stars)
    {
        for (int i = 0; i < Goals.Length; i++)
        {
            // Marker and checkmark exclude each other. Their scales go back to one because the
            // goal animation leaves the marker at zero; without that, a marker shown again would
            // be invisible.
            bool reached = stars >= Goals[i];
            if (i < checkmarkImages.Count) { checkmarkImages[i].gameObject.SetActive(reached); checkmarkImages[i].rectTransform.LocalScale = Vector3.One; }
            if (i < goalMarkers.Count) { goalMarkers[i].gameObject.SetActive(!reached); goalMarkers[i].rectTransform.LocalScale = Vector3.One; }
        }
    }

    /// <summary>
    /// At most one goal reached per call: its sound, its diamonds counted up, its checkmark; then the fill moves.
    /// <paramref name="onPayoutOver"/> runs once the goal's diamonds have landed (at once when no goal was reached).
    /// </summary>
    public void AnimateChapterStarProgress(int prior, int current, Action? onPayoutOver = null)
    {
        // Counted from 1, with 0 for none, hence the goal - 1 in the list lookups below.
        int goal = GetPassedChapterProgressGoal(prior, current);
        if (goal > 0)
        {
            // Grows with the goal's number, so the third goal gives three times the first.
            mostRecentDiamondsEarned = VTLGameLogic.STAR_METER_DIAMONDS_PER_GOAL * goal;
            var sounds = VTLAudioHooks.instance?.chapterDiamondProgressCompletedSounds;
            if (sounds is not null && goal - 1 < sounds.Length) sounds[goal - 1]?.Play();
            // Diamonds fly from the goal's marker to the current diamond display, which counts them up as they land.
            if (VTLUIManager.gameInstance is { } ui && goal - 1 < goalMarkers.Count)
                ui.PlayDiamondParticles(goalMarkers[goal - 1].transform, mostRecentDiamondsEarned, IterateDiamondCount, onPayoutOver);
            else
            {
                // With no UI manager or no marker to fly from, the count and the callback run at
                // once, so a caller waiting for the payout is not left hanging.
                IterateDiamondCount();
                onPayoutOver?.Invoke();
            }
            AnimateInChapterGoal(goal - 1);
        }
        else onPayoutOver?.Invoke();
        // Placed after the payout, so a meter without a bar still counts the diamonds and runs the
        // callback.
        if (progressFill is null) return;
        // From 8 to 12 stars of 30 the bar moves from about 0.27 to 0.4.
        float from = prior / (float)StagesTimesThree(), to = current / (float)StagesTimesThree();
        // A fill still running is removed first; otherwise two tweens would set the bar in turn.
        fillTween?.Remove(false, false);
        fillTween = new QRXGenericTweener(f => SetChapterProgressFill(from + (to - from) * f), animationDuration);
        fillTween.Start();
    }

    /// <summary>Adds the last goal's diamonds to the amount the current diamond display shows.</summary>
    public void IterateDiamondCount()
    {
        VTLUIManager.gameInstance?.GetCurrentDiamondDisplay()?.IterateResultsDiamondDisplay(mostRecentDiamondsEarned);
        // Raised even when there is no display to take the amount.
        onDiamondsCounted?.Invoke(mostRecentDiamondsEarned);
    }

    /// <summary>Raised with the diamonds a reached goal counts up.</summary>
    public event Action<int>? onDiamondsCounted;

    /// <summary>The checkmark of a goal grows in while its marker shrinks away, with a burst.</summary>
    public void AnimateInChapterGoal(int goalIndex)
    {
        // Needs both a checkmark and a marker for the goal; otherwise nothing is animated.
        if (goalIndex < 0 || goalIndex >= checkmarkImages.Count || goalIndex >= goalMarkers.Count) return;
        var check = checkmarkImages[goalIndex].rectTransform;
        var marker = goalMarkers[goalIndex].rectTransform;
        var checkScale = Vector3.One;
        var markerScale = marker.LocalScale;
        // Shrunk to zero before it is switched on, so that it does not flash at full size.
        check.LocalScale = Vector3.Zero;
        check.gameObject.SetActive(true);
        marker.gameObject.SetActive(true);
        if (check.Parent is RectTransform parent) VTLUIBurst.Play(parent, check.anchoredPosition, VTLSelectArt.Gold, 16);
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXGenericTweener(f => marker.LocalScale = markerScale * (1f - f), animationDuration, 0f, TweenEasing.Linear,
            () => marker.gameObject.SetActive(false)));
        // The delay equals the marker's duration, so the checkmark starts as the marker
        // disappears: 0 to 0.3 s for one, 0.3 to 0.6 s for the other.
        sequence.AddTweener(new QRXGenericTweener(f => check.LocalScale = checkScale * f, animationDuration, animationDuration));
        sequence.StartSequence();
    }

    /// <summary>
    /// Shared by the count pill and the fill's left edge, which lies at 40 + 170 + 6 = 216, so
    /// moving or widening the pill moves the fill too.
    /// </summary>
    private const float PillLeft = 40f, PillWidth = 170f;

    public static ChapterProgressMeter Build(RectTransform rect)
    {
        var meter = rect.gameObject.AddComponent<ChapterProgressMeter>();
        var well = UIObjects.CreateRect("Well", rect);
        // Negative insets let the well stand out by 8 on each side, which leaves a border around
        // the bar.
        well.Stretch(-8, -8, -8, -8);
        VTLTheme.Rounded(well, VTLTheme.PanelShadow);
        var back = UIObjects.CreateRect("Back", rect);
        back.Stretch();
        VTLTheme.Inset(back);
        // The fill runs from the count pill's right edge, so the first stars show beside it and not under it.
        var fillArea = UIObjects.CreateRect("FillArea", rect);
        fillArea.Stretch(PillLeft + PillWidth + 6, 6, 6, 6);
        meter.fillArea = fillArea;
        var fill = UIObjects.CreateRect("Fill", fillArea);
        // The half width is a start value; SetChapterProgressFill moves the right anchor to the
        // amount shown.
        fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        meter.progressFill = VTLTheme.Rounded(fill, VTLSelectArt.Gold);
        // A child of the fill, so it widens together with it.
        var shine = UIObjects.CreateRect("Shine", fill, new Vector2(0, 0.55f), new Vector2(1, 0.9f), Vector2.Zero, new Vector2(-16, 0));
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.35f));

        var star = UIObjects.CreateRect("StarIcon", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-34, 4), new Vector2(124, 124));
        meter.starIcon = star.gameObject.AddComponent<Image>();
        meter.starIcon.sprite = VTLSelectArt.Star;
        meter.starIcon.raycastTarget = false;
        // The count sits on a dark pill of its own, readable over the gold fill.
        var pill = UIObjects.CreateRect("StarCountPill", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PillLeft, 0), new Vector2(PillWidth, 58), new Vector2(0, 0.5f));
        VTLTheme.Rounded(pill, new Color(0.08f, 0.03f, 0.2f, 0.72f));
        meter.starCount = VTLTheme.Label(pill, "StarCount", VTLTextStyle.Number);
        meter.starCount.enableWordWrapping = false;
        meter.starCount.color = Color.White;
        meter.starCount.fontSize = 52;
        meter.starCount.rectTransform.Stretch(0, 0, 0, 0);
        for (int i = 0; i < Goals.Length; i++)
        {
            // Gives 1/3, 2/3 and 1 of the fill area, which are 10, 20 and 30 of 30 stars, so the
            // bar's edge reaches a marker as its goal is met. The last one is moved 8 units
            // inwards.
            float x = (i + 1) / (float)Goals.Length;
            var markerRect = UIObjects.CreateRect("GoalMarker" + (i + 1), fillArea, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(i == Goals.Length - 1 ? -8 : 0, 0), new Vector2(86, 86));
            var marker = markerRect.gameObject.AddComponent<Image>();
            marker.sprite = VTLSelectArt.Diamond;
            marker.raycastTarget = false;
            meter.goalMarkers.Add(marker);
            var checkRect = UIObjects.CreateRect("Checkmark" + (i + 1), fillArea, new Vector2(x, 0.5f), new Vector2(x, 0.5f), markerRect.anchoredPosition, new Vector2(78, 78));
            var check = checkRect.gameObject.AddComponent<Image>();
            check.sprite = VTLSelectArt.Check;
            check.raycastTarget = false;
            checkRect.gameObject.SetActive(false);
            meter.checkmarkImages.Add(check);
        }
        return meter;
    }
}

/// <summary>
/// A chapter's background: its gradient filling the rectangle and its motif drifting over it (bubbles and embers
/// rise, petals fall and turn, sparkles, fireflies and crystals twinkle). The same chapter keeps the same pattern.
/// </summary>
public class VTLChapterBackdrop : MonoBehaviour
{
    /// <summary>
    /// Read when the motifs are created, so a later change has no effect until another background
    /// is shown.
    /// </summary>
    public int motifCount = 16;
    public Image? gradient;
    public bool animate = true;
    /// <summary>
    /// Home is a fraction of the rectangle from 0 to 1, phase an angle in radians, and speed a
    /// factor from 0.5 to 1.5 that keeps the motifs out of step.
    /// </summary>
    [NonSerialized] private List<(RectTransform rect, Image image, Vector2 home, float size, float phase, float speed)>? itemsField;
    private List<(RectTransform rect, Image image, Vector2 home, float size, float phase, float speed)> items => itemsField ??= new();
    [NonSerialized] private VTLChapterBackground? shown;
    [NonSerialized] private float time;

    public VTLChapterBackground? background => shown;

    public void Show(VTLChapterBackground art, string seedName)
    {
        var root = (RectTransform)transform;
        // Created once, before any motif, so that the motifs are drawn over it.
        if (gradient is null)
        {
            var g = UIObjects.CreateRect("Gradient", root);
            g.Stretch();
            gradient = g.gameObject.AddComponent<Image>();
            gradient.raycastTarget = false;
        }
        gradient.sprite = VTLSelectArt.Gradient(art.topColor, art.bottomColor);
        // Showing the same background object again keeps its motifs where they are, so a screen
        // refresh does not interrupt the drift; the seed name is not used then.
        if (ReferenceEquals(shown, art) && items.Count > 0) return;
        shown = art;
        foreach (var item in items) EngineObject.Destroy(item.rect.gameObject);
        items.Clear();
        // The pattern depends on the order of the draws below: size, home x, home y, phase, speed.
        // An added or moved draw changes the pattern of each chapter.
        var random = new Random(StableSeed(seedName));
        var sprite = art.motif switch
        {
            VTLBackgroundMotif.Bubbles => VTLSelectArt.Ring,
            VTLBackgroundMotif.Embers or VTLBackgroundMotif.Fireflies => VTLSelectArt.Glow,
            VTLBackgroundMotif.Petals => VTLSelectArt.Disc,
            VTLBackgroundMotif.Crystals => VTLSelectArt.Diamond,
            _ => VTLSelectArt.Sparkle,
        };
        for (int i = 0; i < motifCount; i++)
        {
            // Gives sizes from 40 to 100 for fireflies and embers, 30 to 70 for petals and 50 to
            // 160 for the rest.
            float size = art.motif switch
            {
                VTLBackgroundMotif.Fireflies or VTLBackgroundMotif.Embers => 40f + (float)random.NextDouble() * 60f,
                VTLBackgroundMotif.Petals => 30f + (float)random.NextDouble() * 40f,
                _ => 50f + (float)random.NextDouble() * 110f,
            };
            var home = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            // Both anchors lie on the home point, so a motif keeps its relative place when the
            // screen changes size. Petals are flattened to ovals.
            var rect = UIObjects.CreateRect("Motif", root, home, home, Vector2.Zero, new Vector2(size, art.motif == VTLBackgroundMotif.Petals ? size * 0.6f : size));
            var img = rect.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            img.color = art.motifColor;
            items.Add((rect, img, home, size, (float)random.NextDouble() * MathF.Tau, 0.5f + (float)random.NextDouble()));
        }
        // Places the motifs at once; with animate off, this is the step that positions them.
        Step(0f);
    }

    /// <summary>
    /// Uses the hash that is the same in each run, as the built-in string hash of .NET differs
    /// between processes and would change the pattern.
    /// </summary>
    private static int StableSeed(string s) => VTLStageButtonStates.StringToHash(s);

    protected override void Update()
    {
        if (!animate || shown is null) return;
        time += EngineRuntime.Current.Time.UnscaledDeltaTime;
        Step(time);
    }

    private void Step(float t)
    {
        // Works out each place from the total time and the home point instead of adding to the
        // last place, so rounding errors do not build up.
        if (shown is null) return;
        foreach (var (rect, image, home, size, phase, speed) in items)
        {
            Vector2 at = home;
            float alpha = shown.motifColor.A;
            switch (shown.motif)
            {
                case VTLBackgroundMotif.Bubbles:
                case VTLBackgroundMotif.Embers:
                    // At speed 1 a motif crosses the full height in 50 s, swaying slightly, and
                    // then enters again at the bottom.
                    at = new Vector2(home.X + 0.015f * MathF.Sin(t * speed + phase), Frac(home.Y + t * 0.02f * speed));
                    break;
                case VTLBackgroundMotif.Petals:
                    at = new Vector2(home.X + 0.03f * MathF.Sin(t * 0.8f * speed + phase), Frac(home.Y - t * 0.015f * speed));
                    // Turns 40 degrees per second at speed 1; the factor 57 converts the phase
                    // roughly from radians to degrees, so petals start at different angles.
                    rect.LocalEulerAngles = new Vector3(0, 0, (t * 40f * speed + phase * 57f) % 360f);
                    break;
                case VTLBackgroundMotif.Fireflies:
                    at = home + new Vector2(0.02f * MathF.Sin(t * 0.7f * speed + phase), 0.015f * MathF.Cos(t * 0.9f * speed + phase));
                    // The sine is mapped to 0 to 1 first, so the light swings between 35% and 100%
                    // of the motif's alpha and does not go out.
                    alpha *= 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(t * 2f * speed + phase));
                    break;
                default:
                    // These motifs stay at home and change only their alpha, between 40% and 100%.
                    alpha *= 0.4f + 0.6f * (0.5f + 0.5f * MathF.Sin(t * 1.6f * speed + phase));
                    break;
            }
            rect.anchorMin = rect.anchorMax = at;
            image.color = shown.motifColor.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Floor wraps negative values upwards too: -0.25 gives 0.75, where the remainder operator
    /// would give -0.25. Falling petals need this to come back in at the top.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);
}
