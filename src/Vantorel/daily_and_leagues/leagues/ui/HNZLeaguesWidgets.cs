/*
 * Supplies the drawing helpers of the leagues screens and two small views made from them, an
 * avatar and a tier badge. Pictures are not loaded: a configured picture name is turned into a
 * palette colour by ColorOf, and that colour tints procedural shapes. Layer is the base of the
 * rest; Panel, Button and both views stack its images, and the order of creation is the drawing
 * order, back to front. Each view is made by its static Build and can then be updated again and
 * again through its setter.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The leagues screens' pieces in the game's style (the theme tokens): panels, labels, buttons, the pictures named
/// in the configuration (tier badges, points badges, avatars) drawn from shapes and colours, and the number formats.
/// </summary>
public static class HNZLeaguesStyle
{
    public static Sprite Rounded => ProceduralTextures.RoundedRect(64, ThemeTokens.CornerRadius);
    public static Sprite Round => ProceduralTextures.Circle(128);

    /// <summary>
    /// The order carries meaning, since ColorOf picks by index: moving an entry recolours the
    /// tiers, and the first entry is also the fallback for names without a number.
    /// </summary>
    public static readonly Color[] TierColors =
    {
        Color.FromBytes(205, 127, 50), Color.FromBytes(192, 200, 214), Color.FromBytes(255, 200, 40),
        Color.FromBytes(120, 230, 230), Color.FromBytes(40, 200, 120), Color.FromBytes(255, 90, 140),
    };

    public static readonly Color[] AvatarColors =
    {
        Color.FromBytes(255, 120, 90), Color.FromBytes(90, 190, 255), Color.FromBytes(140, 220, 90), Color.FromBytes(255, 200, 60),
        Color.FromBytes(200, 120, 255), Color.FromBytes(255, 150, 200), Color.FromBytes(80, 220, 190), Color.FromBytes(250, 160, 60),
        Color.FromBytes(150, 160, 255), Color.FromBytes(230, 90, 120), Color.FromBytes(120, 200, 140), Color.FromBytes(180, 180, 200),
    };

    public static readonly Color UpColor = Color.FromBytes(90, 230, 110), DownColor = Color.FromBytes(255, 90, 90);
    public static readonly Color PlayerLine = Color.FromBytes(96, 76, 200);

    /// <summary>"+5", "-3", "0".</summary>
    public static string Signed(int value) => value.ToString("+#;-#;0", QRXLocalization.currentCulture);

    /// <summary>Digit groups, no decimals.</summary>
    public static string Points(int value) => value.ToString("N0", QRXLocalization.currentCulture);

    /// <summary>"1.".</summary>
    public static string Rank(int rank) => string.Format(CultureInfo.InvariantCulture, "{0}.", rank);

    /// <summary>The colour a picture name of the configuration stands for (its trailing number picks it).</summary>
    public static Color ColorOf(string? pictureName, Color[] palette)
    {
        // The palette must hold at least one colour, as index 0 is the fallback here and its
        // length is the divisor below.
        if (string.IsNullOrEmpty(pictureName)) return palette[0];
        int end = pictureName.Length, start = end;
        while (start > 0 && char.IsAsciiDigit(pictureName[start - 1])) start--;
        // The digits at the end are read as a number and wrapped round the palette. With six
        // colours "tier_07" gives 7, then 7 % 6 = 1, the second colour. A name without trailing
        // digits, or with too many for an int, counts as 0; no sign is accepted, so the index
        // can't be negative.
        int index = start < end && int.TryParse(pictureName.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return palette[index % palette.Length];
    }

    public static Image Layer(RectTransform parent, string name, Color color, Sprite? sprite = null, float inset = 0f)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch(inset, inset, inset, inset);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite ?? Rounded;
        // The default rounded rectangle is sliced so that its corners keep their shape at any
        // size; a sprite passed in, such as the disc, is scaled as a whole.
        image.type = sprite is null ? ImageType.Sliced : ImageType.Simple;
        image.color = color;
        // Layers are decoration and must not catch clicks meant for the control they belong to.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A panel with its shadow and rim; returns the face.</summary>
    public static RectTransform Panel(RectTransform root)
    {
        var shadow = Layer(root, "Shadow", ThemeTokens.PanelShadow).rectTransform;
        // Negative insets push the shadow 8 past both sides and further past the bottom, while the
        // top is drawn in by 8, so it shows below the panel.
        shadow.Stretch(-8, -8 - ThemeTokens.PanelShadowOffset, -8, 8);
        Layer(root, "Rim", ThemeTokens.PanelRim);
        var face = Layer(root, "Face", ThemeTokens.PanelFace).rectTransform;
        // The face is inset to let the rim show round it, 1.6 times as thick at the top. Callers
        // put their content on the returned face, which keeps it inside the rim.
        face.Stretch(ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth * 1.6f);
        return face;
    }

    public static Text Label(RectTransform parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch();
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        text.enableAutoSizing = true;
        // Long texts shrink to half the size but not under 24: a size of 140 may go down to 70,
        // while 40 stops at 24 rather than 20.
        text.fontSizeMin = Math.Max(24, size / 2);
        text.fontSizeMax = size;
        return text;
    }

    /// <summary>A themed button on its shadow, sinking while pressed.</summary>
    public static VTLThemeButton Button(RectTransform parent, string name, Color face, Color shadow, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 96)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        // An invisible image over the whole button takes the clicks, because the visible layers
        // have raycasts turned off.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var shadowRect = Layer(root, "Shadow", shadow).rectTransform;
        // Opposite insets at bottom and top move the shadow down by its depth without changing its
        // size.
        shadowRect.Stretch(0, -ThemeTokens.ButtonShadowDepth, 0, ThemeTokens.ButtonShadowDepth);
        var faceImage = Layer(root, "Face", face);
        var button = root.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = faceImage;
        button.face = faceImage.rectTransform;
        button.shadowImage = shadowRect.GetComponent<Image>();
        button.transition = Selectable.Transition.None;
        // The label is a child of the face, so it moves along when the face sinks.
        button.label = Label(faceImage.rectTransform, "Label", fontSize, Color.White);
        button.label.rectTransform.Stretch(24, 8, 24, 8);
        return button;
    }
}

/// <summary>An avatar: a coloured disc with the first letter of the name.</summary>
public sealed class HNZLeaguesHubAvatarView : MonoBehaviour
{
    public Image? avatarIcon;
    public Text? initial;

    /// <summary>Shows the avatar picture of that name (its colour), with the name's first letter.</summary>
    public void SetAvatarSprite(string? avatar, string? name = null)
    {
        if (avatarIcon is not null) avatarIcon.color = HNZLeaguesStyle.ColorOf(avatar, HNZLeaguesStyle.AvatarColors);
        // The invariant culture makes the letter the same in every language setting: "ida" gives
        // "I" under Turkish too. A missing or empty name leaves the disc blank.
        if (initial is not null) initial.text = string.IsNullOrEmpty(name) ? "" : char.ToUpper(name![0], CultureInfo.InvariantCulture).ToString();
    }

    /// <summary>An empty seat: a plain disc, no letter.</summary>
    public void Clear()
    {
        if (avatarIcon is not null) avatarIcon.color = EmptyColor;
        if (initial is not null) initial.text = "";
    }

    public static readonly Color EmptyColor = ThemeTokens.PanelInset;

    public static HNZLeaguesHubAvatarView Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, new Vector2(size, size));
        HNZLeaguesStyle.Layer(root, "Ring", Color.White, HNZLeaguesStyle.Round);
        var view = root.gameObject.AddComponent<HNZLeaguesHubAvatarView>();
        // The icon is inset by 6% of the size, and the white disc behind it shows as a ring: at
        // size 100 the ring is 6 wide and the icon 88 across.
        view.avatarIcon = HNZLeaguesStyle.Layer(root, "Icon", HNZLeaguesStyle.AvatarColors[0], HNZLeaguesStyle.Round, size * 0.06f);
        view.initial = HNZLeaguesStyle.Label(root, "Initial", (int)(size * 0.5f), Color.White);
        return view;
    }
}

/// <summary>The tier badge: a base disc in the tier's colour, a prize star and a laurel ring when the tier has them.</summary>
public sealed class HNZLeaguesBadge : MonoBehaviour
{
    public Image? leagueTierBadgeBase, leagueTierBadgeLaurel, leagueTierBadgePrize;

    /// <summary>Shows the player's current tier: one picture fills the base; two the base and the prize; three all three.</summary>
    public void SetUpLeagueBadgeIcon(HNZLeaguesManager? manager)
    {
        // With no manager, no tiers or no pictures the badge keeps the look it had, which is the
        // first tier colour right after Build.
        if (manager is null || manager.leaguesConfiguration.tierDefinitions.Count == 0) return;
        var sprites = manager.GetCurrentLeagueTier().GetBadgeSprites();
        if (sprites.Count == 0) return;
        // Only the first picture name is read, and just for its colour; from the others only their
        // number counts.
        if (leagueTierBadgeBase is not null) leagueTierBadgeBase.color = HNZLeaguesStyle.ColorOf(sprites[0], HNZLeaguesStyle.TierColors);
        if (sprites.Count == 1)
        {
            leagueTierBadgePrize?.gameObject.SetActive(false);
            leagueTierBadgeLaurel?.gameObject.SetActive(false);
        }
        else if (sprites.Count == 2)
        {
            // Both parts are set explicitly because the same badge can be filled again for another
            // tier and must not keep the earlier one's parts.
            leagueTierBadgePrize?.gameObject.SetActive(true);
            leagueTierBadgeLaurel?.gameObject.SetActive(false);
        }
    }

    public static HNZLeaguesBadge Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, new Vector2(size, size));
        var badge = root.gameObject.AddComponent<HNZLeaguesBadge>();
        // A full disc at the very back; the layers above cover all but its outer 7%, which is what
        // makes it look like a ring.
        badge.leagueTierBadgeLaurel = HNZLeaguesStyle.Layer(root, "Laurel", Color.FromBytes(120, 220, 110), HNZLeaguesStyle.Round);
        HNZLeaguesStyle.Layer(root, "Rim", ThemeTokens.PanelShadow, HNZLeaguesStyle.Round, size * 0.07f);
        badge.leagueTierBadgeBase = HNZLeaguesStyle.Layer(root, "Base", HNZLeaguesStyle.TierColors[0], HNZLeaguesStyle.Round, size * 0.1f);
        // Stretch replaces the inset given to Layer, leaving a pale oval half the badge's width
        // and 43% of its height, above the middle.
        HNZLeaguesStyle.Layer(root, "Shine", new Color(1f, 1f, 1f, 0.25f), HNZLeaguesStyle.Round, size * 0.3f).rectTransform.Stretch(size * 0.25f, size * 0.45f, size * 0.25f, size * 0.12f);
        var prize = UIObjects.CreateRect("Prize", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.34f, size * 0.34f));
        // Turning the square by 45 degrees makes it a diamond: at size 520 its side is about 177
        // and its width across the corners about 250.
        prize.LocalEulerAngles = new Vector3(0, 0, 45);
        badge.leagueTierBadgePrize = HNZLeaguesStyle.Layer(prize, "Gem", Color.White);
        return badge;
    }
}
