using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The text styles of every screen and popup.</summary>
public enum VTLTextStyle { Title, Body, Number, Button }

/// <summary>The button colours: the main action, a secondary action, the paid (diamond) action.</summary>
public enum VTLButtonStyle { Primary, Secondary, Premium }

/// <summary>
/// The game's one visual style, used by every screen and popup: the palette, the shapes of panels and buttons
/// (rounded, with a drop shadow under them; buttons sink onto their shadow while pressed), the text styles (a dark
/// drop shadow under titles, numbers and button labels for bold, readable type), the dimmer and the popups'
/// entrance and exit motion (scale with a slight overshoot, and fade).
/// </summary>
public static class VTLTheme
{
    // ----- palette, shapes and motion: the toolkit's tokens (ThemeTokens), under the names the screens use -----
    public static readonly Color Dimmer = ThemeTokens.Dimmer;
    public static readonly Color PanelFace = ThemeTokens.PanelFace;
    public static readonly Color PanelRim = ThemeTokens.PanelRim;
    public static readonly Color PanelShadow = ThemeTokens.PanelShadow;
    public static readonly Color PanelInset = ThemeTokens.PanelInset;
    public static readonly Color TitleText = ThemeTokens.TitleText;
    public static readonly Color BodyText = ThemeTokens.BodyText;
    public static readonly Color NumberText = ThemeTokens.NumberText;
    public static readonly Color TextShadow = ThemeTokens.TextShadow;
    public static readonly Color PrimaryFace = ThemeTokens.PrimaryFace;
    public static readonly Color PrimaryShadow = ThemeTokens.PrimaryShadow;
    public static readonly Color SecondaryFace = ThemeTokens.SecondaryFace;
    public static readonly Color SecondaryShadow = ThemeTokens.SecondaryShadow;
    public static readonly Color PremiumFace = ThemeTokens.PremiumFace;
    public static readonly Color PremiumShadow = ThemeTokens.PremiumShadow;

    public const int CornerRadius = ThemeTokens.CornerRadius;
    public const float PanelShadowOffset = ThemeTokens.PanelShadowOffset;
    public const float PanelRimWidth = ThemeTokens.PanelRimWidth;
    public const float ButtonShadowDepth = ThemeTokens.ButtonShadowDepth;
    public const float Spacing = ThemeTokens.Spacing;

    public const float EntranceSeconds = ThemeTokens.EntranceSeconds;
    public const float ExitSeconds = ThemeTokens.ExitSeconds;
    public const float EntranceStartScale = ThemeTokens.EntranceStartScale;
    public const float ExitEndScale = ThemeTokens.ExitEndScale;
    public const float Overshoot = ThemeTokens.Overshoot;

    public static Sprite RoundedSprite => ProceduralTextures.RoundedRect(64, CornerRadius);

    public static int FontSize(VTLTextStyle style) => style switch
    {
        VTLTextStyle.Title => 160,
        VTLTextStyle.Number => 170,
        VTLTextStyle.Button => 112,
        _ => 72,
    };

    public static Color TextColor(VTLTextStyle style) => style switch
    {
        VTLTextStyle.Title => TitleText,
        VTLTextStyle.Number => NumberText,
        VTLTextStyle.Button => Color.White,
        _ => BodyText,
    };

    public static (Color face, Color shadow) ButtonColors(VTLButtonStyle style) => style switch
    {
        VTLButtonStyle.Secondary => (SecondaryFace, SecondaryShadow),
        VTLButtonStyle.Premium => (PremiumFace, PremiumShadow),
        _ => (PrimaryFace, PrimaryShadow),
    };

    /// <summary>The back-out easing of the entrance (<see cref="ThemeTokens.EaseOutBack"/>).</summary>
    public static float EaseOutBack(float t) => ThemeTokens.EaseOutBack(t);

    /// <summary>The entrance's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) EntranceAt(float seconds) => ThemeTokens.EntranceAt(seconds);

    /// <summary>The exit's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) ExitAt(float seconds) => ThemeTokens.ExitAt(seconds);

    // ----- builders -----

    /// <summary>A panel with depth: a soft shadow below, a lighter rim and the face; returns the face (content goes there).</summary>
    public static RectTransform Panel(RectTransform parent, string name, Vector2 size, Vector2 position)
    {
        var root = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return PanelLayers(root);
    }

    /// <summary>A panel's layers (its shadow, rim and face) filling the rectangle; returns the face.</summary>
    public static RectTransform PanelLayers(RectTransform root)
    {
        Layer(root, "Shadow", PanelShadow, -8, -8 - PanelShadowOffset, -8, 8 + PanelShadowOffset * 0.2f);
        Layer(root, "Rim", PanelRim);
        return Layer(root, "Face", PanelFace, PanelRimWidth, PanelRimWidth, PanelRimWidth, PanelRimWidth * 1.6f).rectTransform;
    }

    /// <summary>
    /// A rounded layer of the colour filling <paramref name="parent"/> inside the margins (left, bottom, right, top;
    /// a negative margin reaches out): the shadows, rims, faces and fills of panels, cells and bars.
    /// </summary>
    public static Image Layer(RectTransform parent, string name, Color color, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch(left, bottom, right, top);
        return Rounded(rect, color);
    }

    /// <summary>A darker rounded band inside a panel (rows, wells).</summary>
    public static Image Inset(RectTransform rect) => Rounded(rect, PanelInset);

    public static Image Rounded(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = RoundedSprite;
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A disc in the colour filling the rect, taking no pointer.</summary>
    public static Image Disc(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = ProceduralTextures.Circle(64);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A text in one of the styles; titles, numbers and button labels get a drop shadow.</summary>
    public static Text Label(RectTransform parent, string name, VTLTextStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = ThemeTokens.Label(parent, name, "", FontSize(style), TextColor(style), alignment);
        text.rectTransform.Stretch();
        if (style != VTLTextStyle.Body) VTLTextShadow.Attach(text, style == VTLTextStyle.Button ? 6f : 9f);
        return text;
    }

    /// <summary>A rounded button sitting on its shadow; it sinks onto the shadow while pressed.</summary>
    public static VTLThemeButton Button(RectTransform parent, string name, VTLButtonStyle style, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var (faceColor, shadowColor) = ButtonColors(style);
        var shadow = UIObjects.CreateRect("Shadow", root);
        shadow.Stretch(0, -ButtonShadowDepth, 0, ButtonShadowDepth);
        var shadowImage = Rounded(shadow, shadowColor);
        var face = UIObjects.CreateRect("Face", root);
        face.Stretch();
        var faceImage = Rounded(face, faceColor);
        var shine = UIObjects.CreateRect("Shine", face, new Vector2(0.05f, 0.7f), new Vector2(0.95f, 0.93f), Vector2.Zero, Vector2.Zero);
        Rounded(shine, new Color(1f, 1f, 1f, 0.18f));
        var button = root.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = faceImage;
        button.face = face;
        button.shadowImage = shadowImage;
        button.transition = Selectable.Transition.None;
        button.label = Label(face, "Label", VTLTextStyle.Button);
        return button;
    }
}

/// <summary>A dark copy of a text drawn just below it (the themed texts' weight); it follows the text's contents.</summary>
public class VTLTextShadow : MonoBehaviour
{
    public Text? source;
    public Text? shadow;

    public static VTLTextShadow Attach(Text text, float offset)
    {
        var rect = UIObjects.CreateRect(text.gameObject.Name + "Shadow", text.rectTransform.Parent);
        rect.Stretch();
        rect.SetSiblingIndex(text.rectTransform.GetSiblingIndex());
        rect.anchoredPosition = text.rectTransform.anchoredPosition + new Vector2(0f, -offset);
        var copy = rect.gameObject.AddComponent<Text>();
        copy.color = VTLTheme.TextShadow;
        copy.raycastTarget = false;
        var follower = text.gameObject.AddComponent<VTLTextShadow>();
        follower.source = text;
        follower.shadow = copy;
        follower.offset = offset;
        follower.Sync();
        return follower;
    }

    private float offset;

    protected override void LateUpdate() => Sync();

    // The follower lives on the text's object, so it gets no LateUpdate once the text is hidden: the shadow is hidden
    // with it here (it used to stay drawn, a locked power-up's "Level 3" over its icon after the unlock).
    protected override void OnEnable() => Sync();

    protected override void OnDisable()
    {
        if (shadow is not null && shadow && shadow.gameObject.ActiveSelf) shadow.gameObject.SetActive(false);
    }

    public void Sync()
    {
        if (source is null || shadow is null || !shadow) return;
        shadow.CopyTextOf(source);
        shadow.font = source.font;
        shadow.fontSize = source.fontSize;
        shadow.alignment = source.alignment;
        shadow.enableAutoSizing = source.enableAutoSizing;
        shadow.fontSizeMin = source.fontSizeMin;
        shadow.fontSizeMax = source.fontSizeMax;
        shadow.enableWordWrapping = source.enableWordWrapping;
        var s = shadow.rectTransform;
        var t = source.rectTransform;
        s.anchorMin = t.anchorMin;
        s.anchorMax = t.anchorMax;
        s.offsetMin = t.offsetMin + new Vector2(0f, -offset);
        s.offsetMax = t.offsetMax + new Vector2(0f, -offset);
        shadow.gameObject.SetActive(source.gameObject.ActiveSelf);
    }
}
