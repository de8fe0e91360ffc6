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
        if (string.IsNullOrEmpty(pictureName)) return palette[0];
        int end = pictureName.Length, start = end;
        while (start > 0 && char.IsAsciiDigit(pictureName[start - 1])) start--;
        int index = start < end && int.TryParse(pictureName.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return palette[index % palette.Length];
    }

    public static Image Layer(RectTransform parent, string name, Color color, Sprite? sprite = null, float inset = 0f)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch(inset, inset, inset, inset);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite ?? Rounded;
        image.type = sprite is null ? ImageType.Sliced : ImageType.Simple;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A panel with its shadow and rim; returns the face.</summary>
    public static RectTransform Panel(RectTransform root)
    {
        var shadow = Layer(root, "Shadow", ThemeTokens.PanelShadow).rectTransform;
        shadow.Stretch(-8, -8 - ThemeTokens.PanelShadowOffset, -8, 8);
        Layer(root, "Rim", ThemeTokens.PanelRim);
        var face = Layer(root, "Face", ThemeTokens.PanelFace).rectTransform;
        face.Stretch(ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth, ThemeTokens.PanelRimWidth * 1.6f);
        return face;
    }

    /// <summary>A label filling its parent that shrinks (down to half its size) rather than leave it.</summary>
    public static Text Label(RectTransform parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = ThemeTokens.ShrinkToFit(ThemeTokens.Label(parent, name, "", size, color, alignment), Math.Max(24, size / 2));
        text.rectTransform.Stretch();
        return text;
    }

    /// <summary>A themed button on its shadow, sinking while pressed.</summary>
    public static VTLThemeButton Button(RectTransform parent, string name, Color face, Color shadow, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 96)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var shadowRect = Layer(root, "Shadow", shadow).rectTransform;
        shadowRect.Stretch(0, -ThemeTokens.ButtonShadowDepth, 0, ThemeTokens.ButtonShadowDepth);
        var faceImage = Layer(root, "Face", face);
        // The theme's shine across the face's top.
        Layer(faceImage.rectTransform, "Shine", new Color(1f, 1f, 1f, 0.18f)).rectTransform.Set(new Vector2(0.05f, 0.7f), new Vector2(0.95f, 0.93f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = root.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = faceImage;
        button.face = faceImage.rectTransform;
        button.shadowImage = shadowRect.GetComponent<Image>();
        button.transition = Selectable.Transition.None;
        button.label = Label(faceImage.rectTransform, "Label", fontSize, Color.White);
        button.label.rectTransform.Stretch(24, 8, 24, 8);
        return button;
    }
}
