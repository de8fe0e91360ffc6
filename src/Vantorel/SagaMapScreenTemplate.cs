/*
 * Builds the object tree of the saga-map screen in code; the developer scene registers Build as
 * the factory for its screen path. Build makes the root with its screen component and hands it one
 * element set from BuildElements, whose fields hold the texts, images and buttons the screen works
 * with. Small and ProgressionStrip make the footer buttons and the experience strip for that set.
 * Sizes are fixed units measured from the edges of the enclosing rectangle, so the insets of
 * neighbouring elements depend on each other.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel;

/// <summary>The saga-map screen's layout in the game's style: header (place, time left, progression), scroll area, footer (play and the four buttons).</summary>
public static class SagaMapScreenTemplate
{
    /// <summary>
    /// The scroll area is cut by these heights, and the developer scene adds 150 and 300 to them
    /// for the map scroller's portrait offsets, giving 850 at the top and 860 at the bottom.
    /// Changing one moves both the panel and the map's offset.
    /// </summary>
    public const float HeaderHeight = 700f, FooterHeight = 560f;

    public static GameObject Build()
    {
        var root = UIObjects.CreateRect("SagaMapScreen");
        root.Stretch();
        var screen = root.gameObject.AddComponent<SagaMapDevScene.DevSagaMapScreen>();
        var mask = UIObjects.CreateRect("ScrollAreaMask", root);
        screen.scrollAreaMask = mask;
        // The set is built without a parent and reaches the screen through this list, not through
        // the hierarchy.
        screen.layoutTemplates.Add(BuildElements());
        return root.gameObject;
    }

    private static HNZSagaMapScreenElements BuildElements()
    {
        var set = UIObjects.CreateRect("SagaMapElements");
        set.Stretch();
        var e = set.gameObject.AddComponent<HNZSagaMapScreenElements>();
        e._isCovering = true;

        var scroll = UIObjects.CreateRect("ScrollArea", set);
        // The insets run left, bottom, right, top, so the area begins above the 560 footer and
        // ends below the 700 header.
        scroll.Stretch(0, FooterHeight, 0, HeaderHeight);
        e.scrollArea = scroll;

        // Header: a panel across the top with the place, the time left and the progression strip.
        var header = UIObjects.CreateRect("HeaderBackground", set, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, HeaderHeight), new Vector2(0.5f, 1));
        e.headerBackgroundRect = header;
        // Negative insets push the face 40 units past the left, right and top of the header, while
        // the edge toward the map stays flush at 0. The footer mirrors this with its bottom edge.
        e.headerImage = VTLTheme.Layer(header, "HeaderFace", VTLTheme.PanelFace, -40, 0, -40, -40);
        var content = UIObjects.CreateRect("HeaderContent", header);
        // Leaves 700 - 30 - 40 = 630 units of height for the name, the time, the divider and the
        // strip.
        content.Stretch(60, 30, 60, 40);
        e.headerContentRects.Add(content);
        e.locationNameText = VTLTheme.Label(content, "LocationName", VTLTextStyle.Title);
        e.locationNameText.rectTransform.Stretch(0, 440, 0, 0);
        e.textCountdownTimer = VTLTheme.Label(content, "TimeLeft", VTLTextStyle.Body);
        e.textCountdownTimer.rectTransform.Stretch(0, 320, 0, 160);
        var divider = UIObjects.CreateRect("Divider", content, new Vector2(0.2f, 1), new Vector2(0.8f, 1), new Vector2(0, -300), new Vector2(0, 10));
        e.subheaderImage = VTLTheme.Rounded(divider, VTLTheme.PremiumFace);
        var strip = UIObjects.CreateRect("Progression", content);
        // Starts 330 below the content's top, under the divider at 300, and keeps the remaining
        // 300 units; the insets in ProgressionStrip count on that height.
        strip.Stretch(0, 0, 0, 330);
        VTLTheme.Layer(strip, "StripInset", VTLTheme.PanelInset);
        e.progressionElement = ProgressionStrip(strip, e);

        // Footer: the play button (with its video icon) and the menu, settings, goals and badges buttons.
        var footer = UIObjects.CreateRect("FooterBackground", set, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, FooterHeight), new Vector2(0.5f, 0));
        e.footerBackgroundRect = footer;
        e.footerImage = VTLTheme.Layer(footer, "FooterFace", VTLTheme.PanelFace, -40, -40, -40, 0);
        var foot = UIObjects.CreateRect("FooterContent", footer);
        foot.Stretch(60, 40, 60, 40);
        e.footerContentRect = foot;
        var play = VTLTheme.Button(foot, "PlayButton", VTLButtonStyle.Primary, new Vector2(1100, 230), new Vector2(0, -40), new Vector2(0.5f, 1f));
        // With the pivot on its top edge the 230-high button hangs from 40 to 270 below the
        // content's top. The small buttons stand 30 above the bottom of the 480-high content and
        // reach up to 280, so 10 units separate the two rows.
        play.rectTransform.pivot = new Vector2(0.5f, 1f);
        e.buttonPlay = play;
        e.playButtonText = play.label;
        var ad = UIObjects.CreateRect("VideoIcon", play.face!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(120, 120));
        var adImage = ad.gameObject.AddComponent<Image>();
        adImage.sprite = VTLGlyphs.Get(VTLGlyphs.FastForward);
        adImage.color = VTLTheme.PremiumFace;
        // The icon lies on the play button and must not catch the taps meant for it.
        adImage.raycastTarget = false;
        e.buttonPlayAD = ad.gameObject;
        ad.gameObject.SetActive(false);
        // Centres 480 apart with buttons 440 wide leave gaps of 40; the row spans 1880 units, from
        // -940 to 940.
        float[] xs = { -720, -240, 240, 720 };
        e.buttonHome = Small(foot, "MenuButton", LocKey.HNZ_MENU, xs[0]);
        e.settingsButton = Small(foot, "SettingsButton", LocKey.HNZ_SETTINGS, xs[1]);
        e.goalsButton = Small(foot, "GoalsButton", LocKey.HNZ_GOALS, xs[2]);
        e.badgeButton = Small(foot, "BadgesButton", LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE, xs[3]);
        e.badgeButtonRect = e.badgeButton.transform as RectTransform;
        return e;
    }

    private static VTLThemeButton Small(RectTransform parent, string name, LocKey key, float x)
    {
        var b = VTLTheme.Button(parent, name, VTLButtonStyle.Secondary, new Vector2(440, 170), new Vector2(x, 30), new Vector2(0.5f, 0f));
        b.rectTransform.pivot = new Vector2(0.5f, 0f);
        var text = b.label!;
        // As large as the button takes (the longer languages made smaller), readable at a phone's size.
        text.fontSize = 88;
        text.enableAutoSizing = true;
        text.fontSizeMin = 40;
        text.fontSizeMax = 88;
        text.enableWordWrapping = false;
        text.rectTransform.Stretch(24, 10, 24, 10);
        text.gameObject.AddComponent<LocalizeText>().SetKey(key);
        return b;
    }

    /// <summary>The progression strip: the title, the level and experience texts and the bar.</summary>
    private static HNZSagaMapProgressionElement ProgressionStrip(RectTransform strip, HNZSagaMapScreenElements e)
    {
        var p = strip.gameObject.AddComponent<HNZSagaMapProgressionElement>();
        p.textCurrentTitle = VTLTheme.Label(strip, "Title", VTLTextStyle.Title);
        p.textCurrentTitle.fontSize = 80;
        // Rows inside the 300-high strip, from its top: title 20 to 130, level and experience 130
        // to 200, track 220 to 270. Enlarging one means shifting the insets of the others.
        p.textCurrentTitle.rectTransform.Stretch(40, 170, 40, 20);
        var level = VTLTheme.Label(strip, "Level", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        level.fontSize = 64;
        // The 1000 inset on the right here, and on the left for the experience text, splits the
        // shared row; the two rectangles overlap once the strip is wider than 2000.
        level.rectTransform.Stretch(60, 100, 1000, 130);
        p.barLvlLabel = level.gameObject.AddComponent<LocalizeText>();
        var xp = VTLTheme.Label(strip, "Experience", VTLTextStyle.Number, TextAnchor.MiddleRight);
        xp.fontSize = 64;
        xp.rectTransform.Stretch(1000, 100, 60, 130);
        p.barXPLabel = xp.gameObject.AddComponent<LocalizeText>();
        var track = UIObjects.CreateRect("Track", strip);
        track.Stretch(60, 30, 60, 220);
        VTLTheme.Rounded(track, VTLTheme.PanelShadow);
        var bar = UIObjects.CreateRect("Fill", track);
        bar.Stretch();
        var barImage = VTLTheme.Rounded(bar, VTLTheme.PrimaryFace);
        // The element set and the fill component below get the same image, which is why this
        // method takes the set as well as the strip.
        e.progressionBarImage = barImage;
        var fill = bar.gameObject.AddComponent<QRXHorizontalFill>();
        fill.image = barImage;
        fill.rectTransform = bar;
        fill.parentRectTransform = track;
        p.sliderXP = fill;
        return p;
    }
}
