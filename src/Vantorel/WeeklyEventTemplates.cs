using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.SagaMap;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The weekly-event interface's layouts in the game's style: the badge, the prompt and the badge collection.</summary>
public static class WeeklyEventTemplates
{
    /// <summary>A badge of that size: the picture in a round well, the year under it and, when asked, the countdown below.</summary>
    public static HNZEventBadgeWidget Badge(RectTransform parent, Vector2 position, float size, bool withTimer)
    {
        var rect = UIObjects.CreateRect("Badge", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        var well = UIObjects.CreateRect("Well", rect);
        well.Stretch(-size * 0.06f, -size * 0.06f, -size * 0.06f, -size * 0.06f);
        var wellImage = well.gameObject.AddComponent<Image>();
        wellImage.sprite = ProceduralTextures.Circle(128);
        wellImage.color = new Color(0f, 0f, 0f, 0.28f);
        wellImage.raycastTarget = false;
        var picture = WeeklyEventScene.Picture(rect, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var year = VTLTheme.Label(rect, "Year", VTLTextStyle.Number);
        year.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(0, size * 0.28f));
        year.fontSize = (int)(size * 0.2f);
        var widget = rect.gameObject.AddComponent<HNZEventBadgeWidget>();
        widget.badgeImage = picture;
        widget.badgeCanvasGroup = group;
        widget.yearLabel = year;
        widget.recolorEffectMaterial = new Material("UI/BadgeRecolor", HNZEventBadgeWidget.BADGE_TINT_SHADER_PROPERTY, HNZEventBadgeWidget.BADGE_SHADER_ENABLED_PROPERTY);
        widget.gleamEffectMaterial = Material.CreateUIAdditive();
        if (withTimer)
        {
            var timer = UIObjects.CreateRect("Timer", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -size * 0.12f), new Vector2(size * 1.2f, size * 0.3f));
            VTLTheme.Rounded(timer, VTLTheme.PanelFace);
            var label = VTLTheme.Label(timer, "Text", VTLTextStyle.Body);
            label.fontSize = (int)(size * 0.17f);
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

    /// <summary>The general prompt: a dimmed screen, the panel with its title ribbon, the badge, the body, the countdown and two buttons.</summary>
    public static HNZWeeklyEventsPromptController Prompt(RectTransform root)
    {
        var (overlay, face) = Overlay(root, "WeeklyEventPrompt", new Vector2(1800, 2000));
        var prompt = overlay.gameObject.AddComponent<HNZWeeklyEventsPromptController>();
        prompt.titleText = VTLPopupParts.TitleRibbon(face, 230);
        // A long place name in a long language shrinks to one line on the ribbon.
        prompt.titleText.fontSizeMin = 36;
        prompt.titleText.enableWordWrapping = false;
        prompt.badge = Badge(face, new Vector2(0, 420), 520, withTimer: false);
        var body = VTLTheme.Label(face, "Body", VTLTextStyle.Body);
        body.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(-200, 420));
        body.enableAutoSizing = true;
        body.fontSizeMin = 56;
        body.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Body);
        prompt.mainText = body;
        var countdown = UIObjects.CreateRect("Countdown", face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -460), new Vector2(1200, 150));
        VTLTheme.Inset(countdown);
        var countdownText = VTLTheme.Label(countdown, "Text", VTLTextStyle.Number);
        countdownText.enableAutoSizing = true;
        countdownText.fontSizeMin = 50;
        countdownText.fontSizeMax = 80;
        prompt.countdownRoot = countdown.gameObject;
        prompt.textCountdownTimer = countdownText;
        prompt.closeButton = VTLTheme.Button(face, "CloseButton", VTLButtonStyle.Secondary, new Vector2(680, 210), new Vector2(-390, 190), new Vector2(0.5f, 0f));
        prompt.playButton = VTLTheme.Button(face, "PlayButton", VTLButtonStyle.Primary, new Vector2(680, 210), new Vector2(390, 190), new Vector2(0.5f, 0f));
        foreach (var label in new[] { prompt.closeButton.label!, prompt.playButton.label! })
        {
            label.enableAutoSizing = true;
            label.fontSizeMin = 44;
            label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
            label.rectTransform.Stretch(30, 10, 30, 10);
        }
        overlay.gameObject.SetActive(false);
        return prompt;
    }

    /// <summary>The badge collection: the year between its arrows, the tiles in a grid (or the empty text), and the close button.</summary>
    public static HNZWeeklyEventsBadgesScreenController BadgesScreen(RectTransform root)
    {
        var (overlay, face) = Overlay(root, "WeeklyEventBadges", new Vector2(1840, 2900));
        var screen = overlay.gameObject.AddComponent<HNZWeeklyEventsBadgesScreenController>();
        VTLPopupParts.TitleRibbon(face, 230, LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE);
        var yearRow = UIObjects.CreateRect("YearRow", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(1500, 190));
        var year = VTLTheme.Label(yearRow, "Year", VTLTextStyle.Number);
        year.fontSize = 110;
        screen.badgeScreenYearText = year;
        screen.badgePageLeftArrowButton = Arrow(yearRow, "LeftArrow", -1);
        screen.badgePageRightArrowButton = Arrow(yearRow, "RightArrow", 1);

        var content = UIObjects.CreateRect("WithBadges", face, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0, -190), new Vector2(-120, -1000));
        var tiles = UIObjects.CreateRect("Tiles", content);
        tiles.Stretch();
        var grid = tiles.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(520, 620);
        grid.spacing = new Vector2(40, 40);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        screen.badgeScreenWithBadgesContainer = content.gameObject;
        screen.badgeScreenTilesContainer = tiles;
        screen.badgeScreenTile = Tile(tiles, "SeenTile", false);
        screen.badgeScreenNewTile = Tile(tiles, "NewTile", true);

        var empty = UIObjects.CreateRect("Empty", face, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(-240, 600));
        var emptyText = VTLTheme.Label(empty, "Text", VTLTextStyle.Body);
        LocalizeText.Attach(emptyText, LocKey.HNZ_WEEKLY_EVENT_NO_BADGES_PAST_YEAR);
        screen.badgeScreenEmptyContainer = empty.gameObject;

        var close = VTLTheme.Button(face, "CloseButton", VTLButtonStyle.Secondary, new Vector2(680, 210), new Vector2(0, 190), new Vector2(0.5f, 0f));
        LocalizeText.Attach(close.label!, LocKey.HNZ_CLOSE);
        screen.buttonClose = close;
        screen.Configure();
        overlay.gameObject.SetActive(false);
        return screen;
    }

    private static Button Arrow(RectTransform row, string name, int direction)
    {
        var button = VTLTheme.Button(row, name, VTLButtonStyle.Secondary, new Vector2(190, 170), new Vector2(direction * 560, 0), new Vector2(0.5f, 0.5f));
        button.gameObject.AddComponent<CanvasGroup>();
        button.label!.text = direction < 0 ? "<" : ">";
        button.label.fontSize = 110;
        return button;
    }

    /// <summary>A tile: the badge, the event's name and the week's date; a new tile has a glowing rim and a premium face.</summary>
    private static HNZEventBadgeTile Tile(RectTransform parent, string name, bool fresh)
    {
        var rect = UIObjects.CreateRect(name, parent);
        if (fresh) VTLTheme.Layer(rect, "Glow", VTLTheme.PremiumFace, -12, -12, -12, -12);
        VTLTheme.Layer(rect, "Face", fresh ? VTLTheme.PanelRim : VTLTheme.PanelInset);
        var tile = rect.gameObject.AddComponent<HNZEventBadgeTile>();
        tile.badgeWidget = Badge(rect, new Vector2(0, 140), 260, withTimer: false);
        var label = VTLTheme.Label(rect, "Name", VTLTextStyle.Body);
        label.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(-30, 90));
        label.enableAutoSizing = true;
        label.fontSizeMin = 34;
        label.fontSizeMax = 52;
        tile.eventNameText = label;
        var date = VTLTheme.Label(rect, "Date", VTLTextStyle.Body);
        date.rectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 25), new Vector2(-30, 70));
        date.fontSize = 42;
        date.color = VTLTheme.NumberText;
        tile.dateText = date;
        return tile;
    }

    /// <summary>A full-screen overlay with the dimmed colour (it catches taps) and the themed panel of the size.</summary>
    private static (RectTransform overlay, RectTransform face) Overlay(RectTransform root, string name, Vector2 size)
    {
        var overlay = UIObjects.CreateRect(name, root);
        overlay.Stretch();
        var dim = overlay.gameObject.AddComponent<Image>();
        dim.color = VTLTheme.Dimmer;
        var face = VTLTheme.Panel(overlay, "Panel", size, Vector2.Zero);
        return (overlay, face);
    }
}
