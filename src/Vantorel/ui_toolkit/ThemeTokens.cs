using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>
/// The tokens of the game's one visual style that every layer's views share: the palette, the shapes and spacing
/// (canvas units of the 2048-wide portrait reference) and the popups' entrance and exit motion (scale with a slight
/// overshoot, and fade). The game's theme (VTLTheme) builds its panels, texts and buttons from them.
/// </summary>
public static class ThemeTokens
{
    // ----- palette -----
    public static readonly Color Dimmer = new(0.03f, 0.02f, 0.10f, 0.72f);
    public static readonly Color PanelFace = Color.FromBytes(58, 44, 140);
    public static readonly Color PanelRim = Color.FromBytes(120, 96, 235);
    public static readonly Color PanelShadow = new(0.02f, 0f, 0.08f, 0.55f);
    public static readonly Color PanelInset = Color.FromBytes(38, 28, 98);
    public static readonly Color TitleText = Color.FromBytes(255, 236, 120);
    public static readonly Color BodyText = Color.FromBytes(236, 232, 255);
    public static readonly Color NumberText = Color.FromBytes(255, 214, 64);
    public static readonly Color TextShadow = new(0.06f, 0.02f, 0.18f, 0.85f);
    public static readonly Color PrimaryFace = Color.FromBytes(74, 214, 96);
    public static readonly Color PrimaryShadow = Color.FromBytes(28, 126, 52);
    public static readonly Color SecondaryFace = Color.FromBytes(60, 170, 255);
    public static readonly Color SecondaryShadow = Color.FromBytes(22, 92, 178);
    public static readonly Color PremiumFace = Color.FromBytes(255, 170, 40);
    public static readonly Color PremiumShadow = Color.FromBytes(178, 94, 10);

    // ----- shapes and spacing (canvas units of the 2048-wide portrait reference) -----
    public const int CornerRadius = 28;
    public const float PanelShadowOffset = 22f;
    public const float PanelRimWidth = 10f;
    public const float ButtonShadowDepth = 16f;
    public const float Spacing = 48f;

    // ----- motion -----
    public const float EntranceSeconds = 0.32f;
    public const float ExitSeconds = 0.18f;
    public const float EntranceStartScale = 0.6f;
    public const float ExitEndScale = 0.85f;
    /// <summary>How far past 1 the entrance scale swings before settling (the back-out easing's constant).</summary>
    public const float Overshoot = 1.70158f;

    /// <summary>The back-out easing of the entrance: 0 at 0, 1 at 1, above 1 for a while in between.</summary>
    public static float EaseOutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + t * t * ((Overshoot + 1f) * t + Overshoot);
    }

    /// <summary>The entrance's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) EntranceAt(float seconds)
    {
        float t = Math.Clamp(seconds / EntranceSeconds, 0f, 1f);
        return (EntranceStartScale + (1f - EntranceStartScale) * EaseOutBack(t), Math.Clamp(t * 2.5f, 0f, 1f));
    }

    /// <summary>The exit's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) ExitAt(float seconds)
    {
        float t = Math.Clamp(seconds / ExitSeconds, 0f, 1f);
        float eased = t * t;
        return (1f + (ExitEndScale - 1f) * eased, 1f - eased);
    }

    // ----- texts -----

    /// <summary>
    /// The one label of every layer's views: a text object under the parent (at the rect's default place and size)
    /// that takes no touches (the engine's <see cref="UIObjects.CreateLabel"/>, which the core, below this toolkit,
    /// uses itself). The game's theme (VTLTheme.Label) stretches it and gives it a style's size, colour and shadow.
    /// </summary>
    public static Text Label(RectTransform parent, string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
        => UIObjects.CreateLabel(name, parent, text, size, color, alignment);

    /// <summary>A white cross of two rounded bars in the middle of a button's face (the close buttons' mark).</summary>
    public static void Cross(RectTransform face, Vector2 barSize)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = UIObjects.CreateRect("Bar", face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, barSize);
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            var image = bar.gameObject.AddComponent<Image>();
            image.sprite = ProceduralTextures.RoundedRect(64, CornerRadius);
            image.type = ImageType.Sliced;
            image.color = Color.White;
            image.raycastTarget = false;
        }
    }

    /// <summary>Lets a label shrink, down to <paramref name="minSize"/>, rather than leave its box in a longer language.</summary>
    public static Text ShrinkToFit(Text label, int minSize)
    {
        label.enableAutoSizing = true;
        label.fontSizeMax = label.fontSize;
        label.fontSizeMin = minSize;
        return label;
    }
}
