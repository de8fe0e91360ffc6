/*
 * Assembles the daily challenge screens in code: the calendar popup, the end-of-game calendar, the
 * victory layer over it, and the trophy room. The calendars and the trophy room start from Frame,
 * add controls through the shared private helpers, store them in a component's fields, and run
 * Init only once those fields are set. Day cells and month tiles are not made during a build; the
 * views receive functions that make one under a given parent. Sizes are laid out for a 1080 × 1920
 * page scaled to the parent, so the parent needs its size before a build starts.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// Builds the calendar popup in the game's style (the theme's panel, title and button colours) under a parent
/// stretched to it: title, done and help, the month row, the month grid over its background (a swipe area), the
/// trophy meter, the all-time crowns, the picked day's details with its play button, and the reminders switch.
/// </summary>
public static class HNZDailyChallengePopupBuilder
{
    /// <summary>
    /// Fills the elements component first and runs the controller's Init last, so that Init finds
    /// the buttons, labels, calendar and meter in place. A control assigned below that call would
    /// still be missing while Init runs.
    /// </summary>
    public static HNZDailyChallengeController Build(RectTransform parent, HNZDailyChallengeManager manager)
    {
        // Frame hands back its rounded sprite so that the panel, buttons, day cells and meter
        // share one generated picture.
        var (root, panel, rounded) = Frame(parent, "DailyChallengePopup", LocKey.HNZ_DAILY_CHALLENGES);
        var e = root.gameObject.AddComponent<HNZDailyChallengeElements>();
        var controller = root.gameObject.AddComponent<HNZDailyChallengeController>();
        controller.elements = e;
        (e.doneButton, e.helpButton) = CornerButtons(panel, LocKey.HNZ_DONE, rounded);
        var (previous, month, next) = StepRow(panel, rounded);
        (e.previousMonthButton, e.headerLabel, e.nextMonthButton) = (previous, month, next);

        var themed = Themed(panel, manager);
        e.themedElements = themed;
        // The swipe area sits on the month's background, not on the whole panel. Both handlers are
        // methods of the elements component, which therefore has to exist before this point.
        var drag = themed.gameObject.AddComponent<HNZDragArea>();
        drag.onDrag = e.OnCalendarDrag;
        drag.onDragEnd = e.OnCalendarDragEnd;

        var grid = Grid((RectTransform)themed.transform);
        // Built once and captured by the function below, so the day cells of this popup share the
        // same crown sprites; a call to CrownBank for each cell would create new sprites each
        // time.
        var crowns = CrownBank(manager);
        var view = grid.gameObject.AddComponent<HNZDailyChallengesCalendarView>();
        view.calendarGrid = grid;
        // Despite its name this is a function: a call with a parent makes one new day cell under
        // it.
        view.calendarDayPrefab = p => MakeDayIcon(p, rounded, crowns);
        e.calendar = view;

        // Heights down the 1760-high panel are fixed offsets: the background covers 230 to 1030
        // from the top, the meter 1040 to 1340, and the all-time crowns start at 1350. Making one
        // taller means moving those below it.
        e.trophyMeter = MakeMeter(panel, rounded);
        var allTime = Label(panel, "AllTime", 34, ThemeTokens.BodyText);
        // Anchors 0 to 0.5 give half of the 1000-wide panel and the size of -40 trims that to 460,
        // so this box runs from x 40 to 500. The number's box runs from 500 to 960, so the
        // right-aligned text and the left-aligned number meet in the middle.
        allTime.rectTransform.Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(40, -1350), new Vector2(-40, 50));
        allTime.alignment = TextAnchor.MiddleRight;
        LocalizeText.Attach(allTime, LocKey.HNZ_DAILY_CHALLENGE_ALL_TIME_TEXT);
        e.totalCrownsEarnedLabel = Label(panel, "AllCrowns", 34, ThemeTokens.NumberText);
        e.totalCrownsEarnedLabel.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -1350), new Vector2(-40, 50));
        e.totalCrownsEarnedLabel.alignment = TextAnchor.MiddleLeft;

        e.todayLabel = Label(panel, "Today", 36, ThemeTokens.TitleText);
        // Measured up from the panel's bottom edge, the three lines on the left touch without a
        // gap: solved state 220 to 270, date 270 to 330, today 330 to 380.
        e.todayLabel.rectTransform.Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(40, 330), new Vector2(0, 50));
        e.todayLabel.alignment = TextAnchor.MiddleLeft;
        e.dateLabel = Label(panel, "Date", 48, ThemeTokens.NumberText);
        e.dateLabel.rectTransform.Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(40, 270), new Vector2(0, 60));
        e.dateLabel.alignment = TextAnchor.MiddleLeft;
        e.solvedStateLabel = Label(panel, "Solved", 36, ThemeTokens.BodyText);
        e.solvedStateLabel.rectTransform.Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(40, 220), new Vector2(0, 50));
        e.solvedStateLabel.alignment = TextAnchor.MiddleLeft;
        e.solvedOnTimeLabelColor = ThemeTokens.PrimaryFace;
        e.unsolvedLabelColor = ThemeTokens.BodyText;
        var solved = UIObjects.CreateRect("SolvedIcon", panel);
        solved.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-20, 220), new Vector2(110, 110));
        var solvedIcon = solved.gameObject.AddComponent<HNZDailyChallengeSolvedIconRawImage>();
        solvedIcon.image = solved.gameObject.AddComponent<RawImage>();
        e.solvedIcon = solvedIcon;

        e.playButton = TextButton(panel, "Play", LocKey.HNZ_PLAY, rounded, ThemeTokens.PrimaryFace, new Vector2(1, 0), new Vector2(-40, 220), new Vector2(360, 120), 48);
        // Parent and button are the same object here, so hiding playButtonParent hides the button
        // itself.
        e.playButtonParent = e.playButton.gameObject;
        // TextButton returns only the button, so its label is found again by searching the
        // children.
        e.playButtonLabel = e.playButton.GetComponentInChildren<Text>();

        e.notificationsToggle = MakeToggle(panel, rounded);
        controller.Init(manager.timeProvider, manager.archives);
        return controller;
    }

    /// <summary>
    /// The end-of-game calendar in the same style: title, the month's name, the month grid over its background (read
    /// only) and the trophy meter, its one element set built in place under its controller.
    /// </summary>
    public static HNZDailyChallengesEndGameCalendarController BuildEndGameCalendar(RectTransform parent, HNZDailyChallengeManager manager)
    {
        // The holder has to be stretched before Frame runs, because Frame reads its size to work
        // out the page scale. It also keeps the controller on an object above the elements it
        // lists.
        var holder = UIObjects.CreateRect("EndGameCalendar", parent);
        Fill(holder);
        var controller = holder.gameObject.AddComponent<HNZDailyChallengesEndGameCalendarController>();
        var (root, panel, rounded) = Frame(holder, "EndGameCalendarElements", LocKey.HNZ_DAILY_CHALLENGES);
        // Shortens the panel from 1760 to 1380, as nothing follows the meter here: the meter ends
        // at 1040 + 300 = 1340, which leaves 40 below it. The centre pivot keeps the panel in the
        // middle of the page.
        panel.sizeDelta = new Vector2(1000, 1380);
        var e = root.gameObject.AddComponent<HNZDailyChallengesEndGameCalendarElements>();
        e.presentationTarget = panel;
        e.headerLabel = Label(panel, "Month", 52, ThemeTokens.BodyText);
        // Same place and size as the label in StepRow, but without step buttons beside it.
        e.headerLabel.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(-300, 80));
        e.themedElements = Themed(panel, manager);
        e.calendarGrid = Grid((RectTransform)e.themedElements.transform);
        var crowns = CrownBank(manager);
        e.calendarDayPrefab = p => MakeDayIcon(p, rounded, crowns);
        e._trophyMeter = MakeMeter(panel, rounded);
        // The elements and the meter are initialised here, after the grid, the day function and
        // the meter are assigned. The controller gets no Init call in this method, only the
        // finished layout in its list.
        e.Init(manager.timeProvider, manager.archives);
        e._trophyMeter.Init(manager.archives);
        controller.instancedLayouts.Add(e);
        return controller;
    }

    /// <summary>
    /// The victory pieces over the end-of-game calendar: the icon (the crown, or the trophy with its wreaths) in the
    /// middle of the screen, and the ghost crown; both hidden until the sequence shows them.
    /// </summary>
    public static HNZDailyChallengeVictoryAnimation BuildVictoryAnimation(RectTransform parent, HNZDailyChallengeManager manager)
    {
        var root = UIObjects.CreateRect("DailyChallengeVictory", parent);
        Fill(root);
        var victory = root.gameObject.AddComponent<HNZDailyChallengeVictoryAnimation>();
        victory.calendarController = BuildEndGameCalendar(root, manager);
        // Created after the calendar, so as a later sibling it is drawn on top; in the other order
        // the calendar's backdrop would cover the icon.
        var overlay = UIObjects.CreateRect("Overlay", root);
        Fill(overlay);
        var size = parent.rect.Size;
        // Same rule as in Frame, so the icon keeps its proportion to the calendar behind it: a 540
        // × 960 parent gives 0.5 for both. Change the two together.
        float scale = size.X > 0 && size.Y > 0 ? MathF.Min(size.X / 1080f, size.Y / 1920f) : 1f;
        var iconHolder = UIObjects.CreateRect("IconHolder", overlay);
        iconHolder.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        // The screen scale goes on the holder and not on the icon, so a scale given to iconRoot
        // multiplies it instead of replacing it. At 0.5 the 420 box shows 210 wide, whatever the
        // icon then does inside it.
        iconHolder.LocalScale = new Vector3(scale, scale, 1f);
        var icon = UIObjects.CreateRect("Icon", iconHolder);
        Fill(icon);
        victory.iconRoot = icon;
        var glow = Image(icon, "Glow", ProceduralTextures.Circle(64), new Color(1f, 0.9f, 0.4f, 0.3f));
        // Negative margins push the glow 60 past the icon on each side, 540 across for a 420 box.
        // As the first child it lies behind the crown and the trophy.
        glow.rectTransform.Stretch(-60, -60, -60, -60);
        var crownImage = Image(icon, "Crown", null, Color.White);
        Fill(crownImage.rectTransform);
        var swap = crownImage.gameObject.AddComponent<QRXHotSwapImage>();
        swap._targetImage = crownImage;
        victory.iconView = swap;
        // The pictures go to the victory component and not to the swap's bank field, as they do in
        // MakeDayIcon. This bank is of another type, indexed by StandardFlagCrownImages.
        victory.crownImageBank = StdFlagCrownBank(manager);
        var trophy = UIObjects.CreateRect("Trophy", icon);
        Fill(trophy);
        victory.trophyView = trophy.gameObject.AddComponent<HNZTrophyViewProxy>();
        // A sibling of the icon under the same holder: it shares the screen scale but does not
        // follow a move or scale applied to iconRoot.
        var ghost = Image(iconHolder, "GhostCrown", null, Color.White);
        Fill(ghost.rectTransform);
        victory.ghostCrown = ghost;
        // An alpha of 0 keeps the ghost unseen while its object stays active, so it can be faded
        // in through the group.
        victory.ghostCrownCanvasGroup = ghost.gameObject.AddComponent<CanvasGroup>();
        victory.ghostCrownCanvasGroup.alpha = 0f;
        victory.ResetScaler();
        return victory;
    }

    /// <summary>The victory's crown pictures (the perfect-win ones are the same pictures here).</summary>
    private static HNZCrownStdFlagImageBank StdFlagCrownBank(HNZDailyChallengeManager manager)
    {
        // This call makes its own sprites, separate from those of the calendar's day cells but
        // over the same loaded textures. When the manager has no day-status images, the entries
        // copied below are whatever Initialize left in this bank.
        var crowns = CrownBank(manager);
        var bank = new HNZCrownStdFlagImageBank();
        bank.Initialize();
        bank.items[(int)StandardFlagCrownImages.Crown] = bank.items[(int)StandardFlagCrownImages.PerfectWinCrown] = crowns[CrownImages.Crown];
        bank.items[(int)StandardFlagCrownImages.JeweledCrown] = bank.items[(int)StandardFlagCrownImages.PerfectWinJeweledCrown] = crowns[CrownImages.JeweledCrown];
        return bank;
    }

    /// <summary>The trophy room in the same style: header, year row, twelve tiles in a grid (newest first), the overview, close and help.</summary>
    public static HNZTrophyRoomController BuildTrophyRoom(RectTransform parent, HNZDailyChallengeManager manager, Action dismiss)
    {
        var (root, panel, rounded) = Frame(parent, "TrophyRoom", LocKey.HNZ_TROPHY_ROOM_HEADER);
        var room = root.gameObject.AddComponent<HNZTrophyRoomController>();
        (room.closeButton, room.helpButton) = CornerButtons(panel, LocKey.HNZ_CLOSE, rounded);
        (room.previousYearButton, room.yearText, room.nextYearButton) = StepRow(panel, rounded);

        var tiles = UIObjects.CreateRect("Tiles", panel);
        tiles.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(920, 880));
        var grid = tiles.gameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 218 and three gaps of 16 make 872 + 48 = 920, the exact width of the tiles
        // area, so a wider cell or gap would run over its edge. Three rows take 3 × 210 + 2 × 12 =
        // 654 of the 880 height.
        grid.cellSize = new Vector2(218, 210);
        grid.spacing = new Vector2(16, 12);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        room.monthTrophyParent = tiles;
        // The grid places and sizes what this function returns, which is why MakeMonthTile sets no
        // position for the tile itself.
        room.trophyMonthButtonPrefab = p => MakeMonthTile(p, rounded);

        var overview = UIObjects.CreateRect("Overview", panel);
        overview.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(920, 560));
        var overviewBg = overview.gameObject.AddComponent<Image>();
        overviewBg.sprite = rounded; overviewBg.type = ImageType.Sliced; overviewBg.color = ThemeTokens.PanelInset;
        var o = overview.gameObject.AddComponent<HNZSelectedTrophyOverview>();
        var big = UIObjects.CreateRect("Trophy", overview);
        // The trophy and the empty disc share a centre at x 180 (40 + 280 / 2 and 80 + 200 / 2),
        // so one can take the other's place without a visible shift.
        big.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 20), new Vector2(280, 280));
        o.trophyMonthView = big.gameObject.AddComponent<HNZTrophyViewProxy>();
        // The view component sits on this same object, so switching the object off hides the
        // trophy and stops its view together.
        o.trophyAnimVisibility = big.gameObject;
        var empty = Image(overview, "Empty", ProceduralTextures.Circle(64), new Color(1f, 1f, 1f, 0.12f));
        empty.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, 20), new Vector2(200, 200));
        o.trophyEmptyView = empty.gameObject;
        o.monthYearText = Label(overview, "MonthYear", 52, ThemeTokens.TitleText);
        // The three texts are 920 - 360 = 560 wide and end 30 from the right edge, so they begin
        // at x 330, just clear of the trophy, which ends at 320.
        o.monthYearText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -60), new Vector2(-360, 80));
        o.solvedText = Label(overview, "Solved", 38, ThemeTokens.BodyText);
        o.solvedText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -200), new Vector2(-360, 60));
        o.numberUntilNextText = Label(overview, "UntilNext", 36, ThemeTokens.NumberText);
        o.numberUntilNextText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -300), new Vector2(-360, 120));
        room.selectedTrophyOverview = o;
        // Comes after the tile parent, the tile function and the overview are set. The dismiss
        // action is only passed on; nothing in this method calls it.
        room.Init(manager.timeProvider, dismiss);
        return room;
    }

    /// <summary>
    /// The grid cell gives the tile its 218 × 210 size. The name takes 6 to 54 from the top and the
    /// count 6 to 50 from the bottom, which leaves 106 between them for the 100-high trophy.
    /// </summary>
    private static HNZTrophyRoomMonthButton MakeMonthTile(Transform parent, Sprite rounded)
    {
        var rt = UIObjects.CreateRect("Month", parent);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = rounded; bg.type = ImageType.Sliced;
        var tile = rt.gameObject.AddComponent<HNZTrophyRoomProxyButton>();
        tile.bgImage = bg;
        tile.bgSelected = ThemeTokens.SecondaryFace;
        tile.bgNotSelected = ThemeTokens.PanelInset;
        tile.button = rt.gameObject.AddComponent<Button>();
        tile.button.targetGraphic = bg;
        tile.headerLabel = Label(rt, "Name", 34, ThemeTokens.BodyText);
        tile.headerLabel.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-16, 48));
        tile.headerLabelColorSelected = Color.White;
        tile.headerLabelColorNotSelected = ThemeTokens.BodyText;
        var trophy = UIObjects.CreateRect("Trophy", rt);
        trophy.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(100, 100));
        tile.trophyProxy = trophy.gameObject.AddComponent<HNZTrophyViewProxy>();
        tile.trophyTintColorNotSelected = new Color(0.75f, 0.75f, 0.8f, 1f);
        var empty = Image(rt, "NoTrophy", ProceduralTextures.Circle(64), new Color(1f, 1f, 1f, 0.14f));
        empty.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(80, 80));
        // One disc serves both states, so it looks the same on a picked and an unpicked tile.
        tile.noTrophySelected = tile.noTrophyNotSelected = empty.gameObject;
        tile.countLabel = Label(rt, "Count", 32, ThemeTokens.NumberText);
        tile.countLabel.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 44));
        tile.countLabelColorSelected = Color.White;
        tile.countLabelColorNotSelected = ThemeTokens.NumberText;
        return tile;
    }

    /// <summary>
    /// A full-screen screen: a backdrop that covers the game, a 1080 × 1920 portrait page scaled to fit the parent, the
    /// theme's panel and the title.
    /// </summary>
    private static (RectTransform root, RectTransform panel, Sprite rounded) Frame(RectTransform parent, string name, LocKey titleKey)
    {
        var rounded = ProceduralTextures.RoundedRect(64, 20);
        var root = UIObjects.CreateRect(name, parent);
        Fill(root);
        // Fills the root and not the page, so the strips beside a page of another shape than the
        // parent are covered too. The alpha of 0.97 lets only a trace of the game through.
        var backdrop = Image(root, "Backdrop", null, new Color(ThemeTokens.PanelInset.R, ThemeTokens.PanelInset.G, ThemeTokens.PanelInset.B, 0.97f));
        backdrop.raycastTarget = true; // the screen covers the game below
        Fill(backdrop.rectTransform);
        var page = UIObjects.CreateRect("Page", root);
        page.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        var size = parent.rect.Size;
        // The smaller ratio keeps the whole page inside the parent: 1920 × 1080 gives min(1.78,
        // 0.5625) = 0.5625, a page of 607.5 × 1080. A parent without a size falls back to 1, as a
        // scale of 0 would make the page vanish. The size is read once, so a later resize does not
        // change the scale here.
        float scale = size.X > 0 && size.Y > 0 ? MathF.Min(size.X / 1080f, size.Y / 1920f) : 1f;
        page.LocalScale = new Vector3(scale, scale, 1f);
        var panel = Image(page, "Panel", rounded, ThemeTokens.PanelFace).rectTransform;
        panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1760));
        var title = Label(panel, "Title", 64, ThemeTokens.TitleText);
        // At 1000 - 440 = 560 wide and centred, the title runs from x 220 to 780 and stays clear
        // of the close button, which starts at 800.
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-440, 90));
        LocalizeText.Attach(title, titleKey);
        return (root, panel, rounded);
    }

    /// <summary>The close (or done) button at the top right and help at the top left.</summary>
    private static (Button close, Button help) CornerButtons(RectTransform panel, LocKey closeKey, Sprite rounded)
        => (TextButton(panel, "Close", closeKey, rounded, ThemeTokens.PrimaryFace, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(170, 80), 36),
            PlainButton(panel, "Help", "?", rounded, ThemeTokens.SecondaryFace, new Vector2(0, 1), new Vector2(30, -30), new Vector2(90, 80)));

    /// <summary>The row under the title: a step back, the label of what is shown (month or year), a step on.</summary>
    private static (Button previous, Text label, Button next) StepRow(RectTransform panel, Sprite rounded)
    {
        // Created before the two buttons, which therefore lie above it where the boxes overlap by
        // 10: the label spans x 150 to 850, Previous ends at 160 and Next starts at 840.
        var label = Label(panel, "Shown", 52, ThemeTokens.BodyText);
        label.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(-300, 80));
        return (PlainButton(panel, "Previous", "<", rounded, ThemeTokens.SecondaryFace, new Vector2(0, 1), new Vector2(50, -125), new Vector2(110, 90)),
            label,
            PlainButton(panel, "Next", ">", rounded, ThemeTokens.SecondaryFace, new Vector2(1, 1), new Vector2(-50, -125), new Vector2(110, 90)));
    }

    /// <summary>The month's background behind the grid, under the month row.</summary>
    private static HNZThemedDailyChallengeUI Themed(RectTransform panel, HNZDailyChallengeManager manager)
    {
        var themedRect = UIObjects.CreateRect("Themed", panel);
        themedRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(920, 800));
        var themed = themedRect.gameObject.AddComponent<HNZThemedDailyChallengeUI>();
        themed.background = themedRect.gameObject.AddComponent<RawImage>();
        // No picture is chosen here; the component only receives the image to fill and the
        // manager's themes.
        themed.themes = manager.themes;
        return themed;
    }

    /// <summary>The Sunday-first grid of seven columns over the background.</summary>
    private static GridLayoutGroup Grid(RectTransform themed)
    {
        var gridRect = UIObjects.CreateRect("Grid", themed);
        gridRect.Stretch(22, 22, 22, 22);
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        // The margins of 22 leave 876 × 756 of the 920 × 800 background. Seven columns take 7 ×
        // 118 + 6 × 8 = 874, and the six weeks a month can touch take 6 × 114 + 5 × 12 = 744, so
        // the longest month still fits.
        grid.cellSize = new Vector2(118, 114);
        grid.spacing = new Vector2(8, 12);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 7;
        return grid;
    }

    /// <summary>The crown pictures of the day icons, from the manager's day-status images.</summary>
    public static HNZCrownImageBank CrownBank(HNZDailyChallengeManager manager)
    {
        var crowns = new HNZCrownImageBank();
        crowns.Initialize();
        // A manager without images is accepted: the bank is still returned, only without crowns
        // set by this method.
        if (manager.uiImages is { } images)
        {
            // Made from the textures the day-status loader gives, so the day details' icon shares them (the loader keeps one asset per path).
            Sprite? FromTexture(HNZDailyChallengeDayStatus s) => images.LoadImageForDayStatus(s).asset is { } t ? Sprite.Create(t) : null;
            // A late finish gets the plain crown and one on time the jeweled crown, the same
            // pairing that HNZDailyChallengeSolvedIconImage uses.
            crowns.items[(int)CrownImages.Crown] = FromTexture(HNZDailyChallengeDayStatus.CompletedLate);
            crowns.items[(int)CrownImages.JeweledCrown] = FromTexture(HNZDailyChallengeDayStatus.CompletedOnTime);
        }
        return crowns;
    }

    /// <summary>
    /// Layers one calendar cell: the face on the object itself, then the today marker, the
    /// selection, the number and the crown as children, drawn in that order. It knows no date; the
    /// day number, the crown and the marker's state are left to be set on the returned icon.
    /// </summary>
    public static HNZDailyChallengeDayIcon MakeDayIcon(Transform parent, Sprite rounded, HNZCrownImageBank crowns)
    {
        var rt = UIObjects.CreateRect("Day", parent);
        var face = rt.gameObject.AddComponent<Image>();
        face.sprite = rounded; face.type = ImageType.Sliced; face.color = new Color(0.15f, 0.11f, 0.38f, 0.85f);
        var icon = rt.gameObject.AddComponent<HNZDailyChallengeDayIcon>();
        icon.targetGraphic = face;
        var marker = Image(rt, "Today", rounded, ThemeTokens.PremiumFace);
        // Reaches 6 beyond the cell on each side. The grid's gaps of 8 and 12 leave room for that,
        // so the marker does not touch the next cell.
        marker.rectTransform.Stretch(-6, -6, -6, -6);
        marker.rectTransform.SetAsFirstSibling();
        marker.enabled = false;
        icon.currentDayIndicator = marker;
        var selected = Image(rt, "Selected", rounded, ThemeTokens.SecondaryFace);
        // The inset of 4 leaves a rim of the marker visible around the selection when today is the
        // picked day.
        selected.rectTransform.Stretch(4, 4, 4, 4);
        icon.graphic = selected;
        var label = Label(rt, "Number", 44, ThemeTokens.BodyText);
        Fill(label.rectTransform);
        icon.label = label;
        var crownImage = Image(rt, "Crown", null, Color.White);
        crownImage.rectTransform.Stretch(12, 12, 12, 12);
        var swap = crownImage.gameObject.AddComponent<QRXHotSwapImage>();
        swap._targetImage = crownImage;
        swap.bank = crowns;
        icon.crownImage = swap;
        return icon;
    }

    private static HNZTrophyMeterView MakeMeter(RectTransform panel, Sprite rounded)
    {
        var rt = UIObjects.CreateRect("TrophyMeter", panel);
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -1040), new Vector2(920, 300));
        var meter = rt.gameObject.AddComponent<HNZTrophyMeterView>();
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f); // the whole meter is the trophy room's button
        meter.clickableArea = rt.gameObject.AddComponent<Button>();
        meter.clickableArea.targetGraphic = hit;
        var bar = UIObjects.CreateRect("Bar", rt);
        // The bar is 920 - 300 = 620 wide and shifted left by 130, so it spans x 20 to 640 and
        // leaves the right side to the counter, which spans 670 to 910.
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-130, -10), new Vector2(-300, 50));
        var barBg = bar.gameObject.AddComponent<Image>(); barBg.sprite = rounded; barBg.type = ImageType.Sliced; barBg.color = ThemeTokens.PanelInset;
        var slider = bar.gameObject.AddComponent<Slider>();
        // The bar only shows progress, so the player must not be able to drag it.
        slider.interactable = false;
        var fillArea = UIObjects.CreateRect("Fill Area", bar); fillArea.Stretch(6, 6, 6, 6);
        var fill = UIObjects.CreateRect("Fill", fillArea);
        // With no size of its own the fill covers just what its anchors span inside the fill area.
        fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>(); fillImg.sprite = rounded; fillImg.type = ImageType.Sliced; fillImg.color = ThemeTokens.NumberText;
        slider.fillRect = fill;
        meter.progressBar = slider;
        meter.crownCountLabel = Label(rt, "Counter", 36, ThemeTokens.BodyText);
        meter.crownCountLabel.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(240, 50));
        // The marks are 200 wide with centres 300 apart, which leaves gaps of 100. Standing 220
        // high on the bottom edge of the 300-high meter, they start 80 from its top, 20 below the
        // end of the bar.
        meter.bronzeTrophyMeterTrophy = Mark(rt, HNZDailyChallengeTrophyType.Bronze, -300);
        meter.silverTrophyMeterTrophy = Mark(rt, HNZDailyChallengeTrophyType.Silver, 0);
        meter.goldTrophyMeterTrophy = Mark(rt, HNZDailyChallengeTrophyType.Gold, 300);
        return meter;
    }

    /// <summary>
    /// Builds one trophy mark centred x units from the meter's middle. The object's name comes from
    /// the enum value, so Bronze gives "BronzeMark".
    /// </summary>
    private static HNZTrophyMeterTrophy Mark(RectTransform meter, HNZDailyChallengeTrophyType type, float x)
    {
        var rt = UIObjects.CreateRect(type + "Mark", meter);
        rt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 0), new Vector2(200, 220));
        var mark = rt.gameObject.AddComponent<HNZTrophyMeterTrophy>();
        mark._trophyType = type;
        var glow = UIObjects.CreateRect("Decoration", rt);
        glow.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(150, 170));
        var glowImage = glow.gameObject.AddComponent<Image>();
        // Made before the trophy so that it lies behind it, and closed to raycasts so that it does
        // not take presses meant for the meter's button.
        glowImage.sprite = ProceduralTextures.Circle(64); glowImage.color = new Color(1f, 0.9f, 0.4f, 0.35f); glowImage.raycastTarget = false;
        mark.decorativeEffects = glow.gameObject;
        var trophy = UIObjects.CreateRect("Trophy", rt);
        trophy.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(110, 146));
        mark.trophyView = trophy.gameObject.AddComponent<HNZTrophyViewProxy>();
        mark.crownRequirementLabel = Label(rt, "Requirement", 34, ThemeTokens.BodyText);
        mark.crownRequirementLabel.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 44));
        return mark;
    }

    private static Toggle MakeToggle(RectTransform panel, Sprite rounded)
    {
        var rt = UIObjects.CreateRect("Reminders", panel);
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-80, 100));
        // The toggle sits on the whole row with this background as its target, so the row reacts
        // to a press and not just the small box.
        var bg = rt.gameObject.AddComponent<Image>(); bg.sprite = rounded; bg.type = ImageType.Sliced; bg.color = ThemeTokens.PanelInset;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var box = UIObjects.CreateRect("Box", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(56, 56));
        var boxImg = box.gameObject.AddComponent<Image>(); boxImg.sprite = rounded; boxImg.type = ImageType.Sliced; boxImg.color = ThemeTokens.BodyText;
        var check = UIObjects.CreateRect("Check", box);
        check.Stretch(10, 10, 10, 10);
        var checkImg = check.gameObject.AddComponent<Image>(); checkImg.color = ThemeTokens.PrimaryFace;
        // The toggle shows this graphic when it is on and hides it when off; the box around it
        // stays visible in both states.
        toggle.graphic = checkImg;
        var text = Label(rt, "Label", 36, ThemeTokens.BodyText);
        text.alignment = TextAnchor.MiddleLeft;
        text.rectTransform.Stretch(110, 0, 16, 0);
        LocalizeText.Attach(text, LocKey.HNZ_DAILY_CHALLENGE_NOTIFICATIONS);
        return toggle;
    }

    /// <summary>
    /// For captions that are translated: the label is attached to a key instead of holding fixed
    /// text. Label lets it shrink to half of fontSize, so 48 may go down to 24 in a longer
    /// language.
    /// </summary>
    private static Button TextButton(RectTransform parent, string name, LocKey key, Sprite rounded, Color face, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize)
    {
        var b = ButtonBase(parent, name, rounded, face, anchor, offset, size);
        var label = Label((RectTransform)b.transform, "Label", fontSize, Color.White);
        Fill(label.rectTransform);
        LocalizeText.Attach(label, key);
        return b;
    }

    /// <summary>
    /// For symbols such as "?" or "&lt;" that read the same in every language, so the text is shown
    /// as given, without a key.
    /// </summary>
    private static Button PlainButton(RectTransform parent, string name, string symbol, Sprite rounded, Color face, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var b = ButtonBase(parent, name, rounded, face, anchor, offset, size);
        var label = Label((RectTransform)b.transform, "Label", 52, Color.White);
        Fill(label.rectTransform);
        LocalizeText.ShowPlain(label, symbol);
        return b;
    }

    /// <summary>
    /// One anchor serves as both anchors and the pivot, so the offset is measured between matching
    /// corners: (1, 1) with (-30, -30) puts the button's top right corner 30 inside the panel's.
    /// The image is added directly because the Image helper turns off raycastTarget, and a button
    /// has to receive presses.
    /// </summary>
    private static Button ButtonBase(RectTransform parent, string name, Sprite rounded, Color face, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UIObjects.CreateRect(name, parent);
        rt.Set(anchor, anchor, anchor, offset, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = rounded; img.type = ImageType.Sliced; img.color = face;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>
    /// For pictures that only decorate: raycasts are off, so presses pass to what lies behind, and
    /// a caller that needs them turns them on again, as Frame does. Slicing keeps rounded corners
    /// from stretching and is set only when there is a sprite. The method shares its name with the
    /// Image type; a call means the method, a type argument the type.
    /// </summary>
    private static Image Image(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var img = UIObjects.CreateRect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite is not null) img.type = ImageType.Sliced;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    // Every label shrinks (down to half its size) rather than leave its box in a longer language.
    private static Text Label(RectTransform parent, string name, int size, Color color)
        => ThemeTokens.ShrinkToFit(ThemeTokens.Label(parent, name, "", size, color), Math.Max(14, size / 2));

    /// <summary>
    /// Zero margins on the four sides make the rect take its parent's size and follow it.
    /// </summary>
    private static void Fill(RectTransform rt) => rt.Stretch(0, 0, 0, 0);
}
