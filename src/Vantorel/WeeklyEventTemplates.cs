using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The weekly-event interface's layouts in the game's style: the badge, the prompt and the badge collection.</summary>
public static class WeeklyEventTemplates
{
    /// <summary>How far the badge's round well reaches beyond the picture, as a share of the badge's size.</summary>
    public const float WellRim = 0.06f;

    /// <summary>A badge of that size: the picture in a round well, the year under it and, when asked, the countdown below.</summary>
    public static HNZEventBadgeWidget Badge(RectTransform parent, Vector2 position, float size, bool withTimer)
    {
        var rect = UIObjects.CreateRect("Badge", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        var well = UIObjects.CreateRect("Well", rect);
        well.Stretch(-size * WellRim, -size * WellRim, -size * WellRim, -size * WellRim);
        var wellImage = well.gameObject.AddComponent<Image>();
        wellImage.sprite = ProceduralTextures.Circle(128);
        wellImage.color = new Color(0f, 0f, 0f, 0.28f);
        wellImage.raycastTarget = false;
        var picture = WeeklyEventScene.Picture(rect, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        // The year stands under the well's ring, not over it.
        var year = VTLTheme.Label(rect, "Year", VTLTextStyle.Number);
        year.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -size * WellRim - 4), new Vector2(0, size * 0.28f));
        year.fontSize = (int)(size * 0.2f);
        var widget = rect.gameObject.AddComponent<HNZEventBadgeWidget>();
        widget.badgeImage = picture;
        widget.badgeCanvasGroup = group;
        widget.yearLabel = year;
        widget.recolorEffectMaterial = new Material("UI/BadgeRecolor", HNZEventBadgeWidget.BADGE_TINT_SHADER_PROPERTY, HNZEventBadgeWidget.BADGE_SHADER_ENABLED_PROPERTY);
        widget.gleamEffectMaterial = Material.CreateUIAdditive();
        if (withTimer)
        {
            var timer = UIObjects.CreateRect("Timer", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -size * 0.14f), new Vector2(size * 1.2f, size * 0.34f));
            VTLTheme.Rounded(timer, VTLTheme.PanelFace);
            // The time left in the game's bold numbers, made smaller only where a language's units are long.
            var label = VTLTheme.Label(timer, "Text", VTLTextStyle.Number);
            label.fontSize = (int)(size * 0.24f);
            ThemeTokens.ShrinkToFit(label, (int)(size * 0.13f));
            label.enableWordWrapping = false;
            widget.timerContainer = timer.gameObject;
            widget.timerLabel = label;
            year.gameObject.SetActive(false);
        }
        return widget;
    }

    /// <summary>The toolbar along the bottom and the event button above it, in a left and a right container.</summary>
    public static HNZWeeklyEventsPlayfieldButtonController PlayfieldButton(RectTransform root)
    {
        var toolbar = UIObjects.CreateRect("Toolbar", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 110), new Vector2(0, 220));
        VTLTheme.Rounded(toolbar, VTLTheme.PanelFace);
        var area = UIObjects.CreateRect("PlayfieldButtonArea", root, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 0));
        var group = UIObjects.CreateRect("Group", area, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 420));
        group.pivot = new Vector2(0.5f, 0f);
        var leftContainer = UIObjects.CreateRect("LeftContainer", group, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(230, 230), new Vector2(380, 400));
        var rightContainer = UIObjects.CreateRect("RightContainer", group, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-230, 230), new Vector2(380, 400));
        var buttonRoot = UIObjects.CreateRect("EventButton", leftContainer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 400));
        var hit = buttonRoot.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = buttonRoot.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var widget = Badge(buttonRoot, new Vector2(0, 40), 300, withTimer: true);
        var controller = area.gameObject.AddComponent<HNZWeeklyEventsPlayfieldButtonController>();
        controller.buttonRoot = buttonRoot.gameObject;
        controller.groupContainer = group;
        controller.heightReference = buttonRoot;
        controller.leftButtonContainer = leftContainer;
        controller.rightButtonContainer = rightContainer;
        controller.badgeWidget = widget;
        controller.playfieldButton = button;
        controller.toolbarTop = 220f;
        return controller;
    }

    /// <summary>
    /// The views' slide on the interface manager's stack, in the theme's motion: in from below the screen to the
    /// middle over the theme's entrance time with a slight overshoot, out to below over its exit time, speeding up.
    /// </summary>
    public static QRXPresentationParams Slide() => new(
        new QRXPresentationParameter(ThemeTokens.EntranceSeconds, TweenEasing.BackOut, QRXAnchor.Bottom, QRXAnchor.Center),
        new QRXPresentationParameter(ThemeTokens.ExitSeconds, TweenEasing.QuadIn, QRXAnchor.Center, QRXAnchor.Bottom));

    /// <summary>
    /// A view's themed panel of that size on a stretched layer that slides (the view's presentation target), so the
    /// panel's fit to the window, kept on the panel's holder, never fights the slide. Returns the panel's face.
    /// </summary>
    private static RectTransform SlidingFrame(QRXMultiLayoutElementBase set, Vector2 size)
    {
        var slide = UIObjects.CreateRect("Slide", (RectTransform)set.transform);
        slide.Stretch();
        var (_, _, face, _) = VTLPopupParts.Frame(slide, size);
        set.presentationTarget = slide;
        set.presentationParams = Slide();
        return face;
    }

    public const string PromptPath = "UI/WeeklyEvent/Prompt";
    public const string NewEventPromptPath = "UI/WeeklyEvent/NewEventPrompt";
    public const string BadgesScreenPath = "UI/WeeklyEvent/BadgesScreen";

    /// <summary>The prompts' and the badge collection's templates, each with an element set per device.</summary>
    public static void Register(EngineRuntime runtime)
    {
        var r = runtime.Resources;
        CelebrationsTemplates.RegisterController<HNZWeeklyEventsPromptController, HNZWeeklyEventsPromptElements>(r, PromptPath, PromptElements<HNZWeeklyEventsPromptElements>);
        CelebrationsTemplates.RegisterController<HNZWeeklyEventsNewEventPromptController, HNZWeeklyEventsNewEventPromptElements>(r, NewEventPromptPath, PromptElements<HNZWeeklyEventsNewEventPromptElements>);
        CelebrationsTemplates.RegisterController<HNZWeeklyEventsBadgesScreenController, HNZWeeklyEventsBadgesScreenElements>(r, BadgesScreenPath, BadgesScreenElements);
    }

    /// <summary>
    /// A copy of the template under the interface manager's root, initialised for the current layout; without an
    /// interface manager, under <paramref name="parent"/> for a phone's layout.
    /// </summary>
    public static T Make<T>(string path, Transform? parent = null) where T : Component, QRXIMultiLayoutUI
    {
        var template = Resources.Load<GameObject>(path)!.GetComponent<T>()!;
        if (QRXUIManager.instance is { } ui) return ui.InstantiateMultiLayoutUI(template);
        var copy = EngineObject.Instantiate(template, parent, false);
        copy.Init(new QRXLayout(), new QRXLayout { device = LayoutDevices.Phone });
        return copy;
    }

    private static Vector2 PromptSize(LayoutDevices device) => device == LayoutDevices.Tablet ? new Vector2(1500, 1900) : new Vector2(1800, 2000);

    /// <summary>A prompt's layout: the panel with its title ribbon, the badge, the body, the countdown and two buttons.</summary>
    private static T PromptElements<T>(LayoutDevices device) where T : HNZWeeklyEventsPromptElements, new()
    {
        var set = VTLPopupParts.ElementSet<T>("WeeklyEventPrompt", device);
        var size = PromptSize(device);
        var face = SlidingFrame(set, size);
        set.titleText = VTLPopupParts.TitleRibbon(face, 230);
        // A long place name in a long language shrinks to one line on the ribbon.
        set.titleText.fontSizeMin = 36;
        set.titleText.enableWordWrapping = false;
        set.badge = Badge(face, new Vector2(0, size.Y * 0.21f), size.Y * 0.26f, withTimer: false);
        var body = VTLTheme.Label(face, "Body", VTLTextStyle.Body);
        body.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -size.Y * 0.08f), new Vector2(-200, size.Y * 0.21f));
        body.enableAutoSizing = true;
        body.fontSizeMin = 56;
        body.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Body);
        set.mainText = body;
        var countdown = UIObjects.CreateRect("Countdown", face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -size.Y * 0.23f), new Vector2(size.X * 0.66f, 150));
        VTLTheme.Inset(countdown);
        var countdownText = VTLTheme.Label(countdown, "Text", VTLTextStyle.Number);
        countdownText.enableAutoSizing = true;
        countdownText.fontSizeMin = 50;
        countdownText.fontSizeMax = 80;
        set.countdownRoot = countdown.gameObject;
        set.textCountdownTimer = countdownText;
        float buttonWidth = size.X * 0.38f;
        set.closeButton = VTLTheme.Button(face, "CloseButton", VTLButtonStyle.Secondary, new Vector2(buttonWidth, 210), new Vector2(-size.X * 0.217f, 190), new Vector2(0.5f, 0f));
        set.playButton = VTLTheme.Button(face, "PlayButton", VTLButtonStyle.Primary, new Vector2(buttonWidth, 210), new Vector2(size.X * 0.217f, 190), new Vector2(0.5f, 0f));
        foreach (var label in new[] { set.closeButton.label!, set.playButton.label! })
        {
            label.enableAutoSizing = true;
            label.fontSizeMin = 44;
            label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
            label.rectTransform.Stretch(30, 10, 30, 10);
        }
        return set;
    }

    private static Vector2 BadgesSize(LayoutDevices device) => device == LayoutDevices.Tablet ? new Vector2(1500, 2400) : new Vector2(1840, 2900);

    /// <summary>The badge collection's layout: the year between its arrows, the tiles in a scroll view (or the empty text), and the close button.</summary>
    private static HNZWeeklyEventsBadgesScreenElements BadgesScreenElements(LayoutDevices device)
    {
        var set = VTLPopupParts.ElementSet<HNZWeeklyEventsBadgesScreenElements>("WeeklyEventBadges", device);
        var size = BadgesSize(device);
        var face = SlidingFrame(set, size);
        VTLPopupParts.TitleRibbon(face, 230, LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE);
        var yearRow = UIObjects.CreateRect("YearRow", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(size.X - 340, 190));
        var year = VTLTheme.Label(yearRow, "Year", VTLTextStyle.Number);
        year.fontSize = 110;
        set.badgeScreenYearText = year;
        set.badgePageLeftArrowButton = Arrow(yearRow, "LeftArrow", -1, (size.X - 340) / 2 - 190);
        set.badgePageRightArrowButton = Arrow(yearRow, "RightArrow", 1, (size.X - 340) / 2 - 190);

        // The tiles scroll (drag or wheel) in a masked well between the year and the close button.
        var (well, _, scroll) = CelebrationsTemplates.ScrollWell(face, "WithBadges", new System.Numerics.Vector4(50, 360, 50, 500), 20, ScrollRect.MovementType.Elastic);
        scroll.scrollSensitivity = 120f;
        var tiles = CelebrationsTemplates.ScrollContent(scroll, "Tiles");
        var grid = tiles.gameObject.AddComponent<GridLayoutGroup>();
        float cell = (size.X - 140 - 2 * 30 - 2 * 30) / 3f;
        grid.cellSize = new Vector2(cell, cell * 1.19f);
        grid.spacing = new Vector2(30, 30);
        grid.padding = new RectOffset(0, 0, 30, 30);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        set.badgeScreenScrollRect = scroll;
        set.badgeScreenWithBadgesContainer = well.gameObject;
        set.badgeScreenTilesContainer = tiles;
        set.badgeScreenTile = Tile(tiles, "SeenTile", false, grid.cellSize);
        set.badgeScreenNewTile = Tile(tiles, "NewTile", true, grid.cellSize);

        var empty = UIObjects.CreateRect("Empty", face, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(-240, 600));
        var emptyText = VTLTheme.Label(empty, "Text", VTLTextStyle.Body);
        LocalizeText.Attach(emptyText, LocKey.HNZ_WEEKLY_EVENT_NO_BADGES_PAST_YEAR);
        set.badgeScreenEmptyContainer = empty.gameObject;

        var close = VTLTheme.Button(face, "CloseButton", VTLButtonStyle.Secondary, new Vector2(680, 210), new Vector2(0, 190), new Vector2(0.5f, 0f));
        LocalizeText.Attach(close.label!, LocKey.HNZ_CLOSE);
        set.buttonClose = close;

        // Masks over the safe area's insets at the top and the bottom of the screen.
        foreach (var (name, anchor) in new[] { ("TopMask", 1f), ("BottomMask", 0f) })
        {
            var mask = UIObjects.CreateRect(name, (RectTransform)set.transform, new Vector2(0f, anchor), new Vector2(1f, anchor), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, anchor));
            var image = mask.gameObject.AddComponent<Image>();
            image.color = VTLTheme.Dimmer;
            image.raycastTarget = false;
            if (anchor > 0.5f) set.topMaskRect = mask; else set.bottomMaskRect = mask;
        }
        return set;
    }

    private static Button Arrow(RectTransform row, string name, int direction, float offset)
    {
        var button = VTLTheme.Button(row, name, VTLButtonStyle.Secondary, new Vector2(190, 170), new Vector2(direction * offset, 0), new Vector2(0.5f, 0.5f));
        button.gameObject.AddComponent<CanvasGroup>();
        button.label!.text = direction < 0 ? "<" : ">";
        button.label.fontSize = 110;
        return button;
    }

    /// <summary>Heights in a badge tile (canvas units): the year's line, the name's two lines above the date, the date's line.</summary>
    public const float TileYearHeight = 62f, TileNameTop = 215f, TileGap = 6f;

    /// <summary>
    /// The tile's badge for a tile of that width and height: its size and its centre's distance below the tile's top.
    /// The badge, its well and the year under it fill the room above the name, centred there; a short tile (a
    /// tablet's) shrinks the badge instead of letting the year ride on the ring.
    /// </summary>
    public static (float size, float centreBelowTop) TileBadge(float width, float height)
    {
        float room = height - TileNameTop - TileGap;
        float size = Math.Min(230f * width / 520f, (room - 2 * TileGap - TileYearHeight) / (1f + 2 * WellRim));
        float block = size * (1f + 2 * WellRim) + TileGap + TileYearHeight;
        float top = Math.Max(TileGap, (room - block) / 2f);
        return (size, top + size * (0.5f + WellRim));
    }

    /// <summary>A tile: the badge, the event's name and the week's date; a new tile has a glowing rim and a premium face.</summary>
    private static HNZEventBadgeTile Tile(RectTransform parent, string name, bool fresh, Vector2 cell)
    {
        var rect = UIObjects.CreateRect(name, parent);
        if (fresh) VTLTheme.Layer(rect, "Glow", VTLTheme.PremiumFace, -12, -12, -12, -12);
        VTLTheme.Layer(rect, "Face", fresh ? VTLTheme.PanelRim : VTLTheme.PanelInset);
        var tile = rect.gameObject.AddComponent<HNZEventBadgeTile>();
        // The texts keep at least 50 units (13 window pixels on a phone) however narrow the tile.
        var (badgeSize, badgeCentre) = TileBadge(cell.X, cell.Y);
        tile.badgeWidget = Badge(rect, new Vector2(0, -badgeCentre), badgeSize, withTimer: false);
        var badgeRect = (RectTransform)tile.badgeWidget.transform;
        badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(0.5f, 1f);
        badgeRect.anchoredPosition = new Vector2(0, -badgeCentre);
        var year = tile.badgeWidget.yearLabel!;
        year.fontSize = 52;
        year.rectTransform.sizeDelta = new Vector2(year.rectTransform.sizeDelta.X, TileYearHeight);
        year.rectTransform.anchoredPosition = new Vector2(0, -badgeSize * WellRim - TileGap);
        var label = VTLTheme.Label(rect, "Name", VTLTextStyle.Body);
        label.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(-24, TileNameTop - 90));
        label.enableAutoSizing = true;
        label.fontSizeMin = 50;
        label.fontSizeMax = 56;
        label.lineSpacing = -8;
        tile.eventNameText = label;
        var date = VTLTheme.Label(rect, "Date", VTLTextStyle.Body);
        date.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(-24, 70));
        date.fontSize = 52;
        date.color = VTLTheme.NumberText;
        tile.dateText = date;
        return tile;
    }
}
