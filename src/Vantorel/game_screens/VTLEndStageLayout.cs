using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>Builders shared by the end-of-stage popups' templates.</summary>
public static class VTLEndStageLayout
{
    /// <summary>The end-of-stage panels' width (one layout for every device).</summary>
    public static float PanelWidth => VTLPopupParts.PanelWidth(LayoutDevices.Phone, VTLPanelKind.EndOfStage);

    /// <summary>The stretched root of an element set, its moving holder (with group and motion) and its panel face.</summary>
    public static RectTransform Frame<T>(string name, float height, out T elements, bool withDisplays = true) where T : VTLEndStageElements, new()
    {
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        elements = root.gameObject.AddComponent<T>();
        elements._layoutType = new QRXLayout();
        var (holder, group, face, motion) = VTLPopupParts.Frame(root, new Vector2(PanelWidth, height));
        elements.group = group;
        elements.elementContainer = holder;
        elements.presentationTarget = holder;
        elements.motion = motion;
        if (withDisplays)
        {
            elements.BuildDisplays(root);
            if (holder.GetComponent<VTLPopupFit>() is { } fit) fit.reservedTop = VTLEndStageElements.DisplayBarHeight;
        }
        return face;
    }

    /// <summary>
    /// A ribbon across the top of the panel with a title on it, ending short of the close button at the top right
    /// corner (which reaches 130 units in from the panel's edge) as the other popups' ribbons do.
    /// </summary>
    public static Text Ribbon(RectTransform face, string name, float height, Color color, Color shadow)
    {
        var band = UIObjects.CreateRect(name, face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(PanelWidth - 300f, 300f));
        var bandShadow = UIObjects.CreateRect("Shadow", band);
        bandShadow.Stretch(0, -18, 0, 18);
        VTLTheme.Rounded(bandShadow, shadow);
        var bandFace = UIObjects.CreateRect("Face", band);
        bandFace.Stretch();
        VTLTheme.Rounded(bandFace, color);
        var shine = UIObjects.CreateRect("Shine", bandFace, new Vector2(0.03f, 0.62f), new Vector2(0.97f, 0.9f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.2f));
        var title = VTLTheme.Label(bandFace, "Title", VTLTextStyle.Title);
        title.rectTransform.Stretch(60, 20, 60, 20);
        title.color = Color.White;
        title.enableAutoSizing = true;
        title.fontSizeMin = 60;
        title.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Title);
        return title;
    }

    /// <summary>The ribbon colours (face, shadow) of a variant: the popup's own, those of challenge stages, pink for picture stages.</summary>
    public static (Color face, Color shadow) RibbonColours(string variant, (Color, Color) plain, (Color, Color) challenge)
        => variant switch
        {
            "Challenge" => challenge,
            "Picture" => (Color.FromBytes(236, 92, 200), Color.FromBytes(140, 40, 120)),
            _ => plain,
        };

    /// <summary>
    /// The frame of a popup that closes a stage: the panel with its displays, the ribbon that names the stage, the
    /// close button, and the headline under the ribbon (its text from <paramref name="headlineKey"/>).
    /// </summary>
    public static RectTransform OutcomeFrame<T>(string name, float height, (Color face, Color shadow) ribbon, string headlineName, LocKey headlineKey, float headlineY,
        out T elements, out Text stageName, out Text headline) where T : VTLStageOutcomeElements, new()
    {
        var face = Frame<T>(name, height, out elements);
        stageName = Ribbon(face, "Ribbon", height, ribbon.face, ribbon.shadow);
        elements.xButton = CloseButton(face);
        headline = VTLTheme.Label(face, headlineName, VTLTextStyle.Title);
        headline.rectTransform.anchorMin = new Vector2(0f, 1f);
        headline.rectTransform.anchorMax = new Vector2(1f, 1f);
        headline.rectTransform.sizeDelta = new Vector2(-160f, 220f);
        headline.rectTransform.anchoredPosition = new Vector2(0f, headlineY);
        headline.Fit(70);
        LocalizeText.Attach(headline, headlineKey);
        return face;
    }

    /// <summary>The chapter star meter across the panel, its centre <paramref name="y"/> below the panel's top.</summary>
    public static ChapterProgressMeter ChapterMeter(RectTransform face, float y)
    {
        // Built at the stage-select screen's size and scaled up to the popup's.
        const float scale = 2f;
        var rect = UIObjects.CreateRect("ChapterProgressMeter", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(40f, y), new Vector2(680f, 64f));
        rect.LocalScale = new Vector3(scale, scale, 1f);
        return ChapterProgressMeter.Build(rect);
    }

    /// <summary>The two wells of the stage's earnings side by side: the diamonds found and the experience earned.</summary>
    public static (Text diamonds, RectTransform gem, Text experience, RectTransform xpStar) EarnedWells(RectTransform face, float y)
    {
        var diamonds = RewardWell(face, "Diamonds", VTLRewardIcons.Get(VTLRewardIcons.Diamond), Color.White, new Vector2(-400f, y), new Vector2(700f, 260f), out var gem);
        var experience = RewardWell(face, "Experience", VTLRewardIcons.Get(VTLRewardIcons.XPStar), Color.White, new Vector2(400f, y), new Vector2(700f, 260f), out var star);
        return (diamonds, gem, experience, star);
    }

    /// <summary>A round close button (an X) at the panel's top right corner.</summary>
    public static VTLThemeButton CloseButton(RectTransform face)
    {
        var button = VTLTheme.Button(face, "Close", VTLButtonStyle.Secondary, new Vector2(200f, 200f), new Vector2(-30f, 90f), new Vector2(1f, 1f));
        button.label!.text = "";
        VTLPopupParts.Cross(button.face!, new Vector2(110f, 30f));
        return button;
    }

    /// <summary>A darker well holding an icon and a bold number ("+ 12").</summary>
    public static Text RewardWell(RectTransform face, string name, Sprite icon, Color iconColor, Vector2 position, Vector2 size, out RectTransform iconRect)
    {
        var well = UIObjects.CreateRect(name, face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        VTLTheme.Inset(well);
        var image = VTLEndStageArt.ShadedIcon(well, "Icon", icon, iconColor, new Vector2(size.Y * 0.72f, size.Y * 0.72f), new Vector2(size.Y * 0.55f, 0f), new Vector2(0f, 0.5f));
        iconRect = image.rectTransform;
        var number = VTLTheme.Label(well, "Amount", VTLTextStyle.Number, TextAnchor.MiddleLeft);
        number.rectTransform.Stretch(size.Y * 1.05f, 10, 30, 10);
        number.fontSize = 130;
        number.enableAutoSizing = true;
        number.fontSizeMin = 60;
        number.fontSizeMax = 130;
        return number;
    }

    /// <summary>A button whose label is a number with an icon before it (a price, a bonus).</summary>
    public static VTLThemeButton IconButton(RectTransform parent, string name, VTLButtonStyle style, Sprite icon, Color iconColor, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var button = VTLTheme.Button(parent, name, style, size, position, anchor);
        var label = button.label!;
        label.rectTransform.Stretch(size.Y * 0.95f, 10, 30, 10);
        label.enableAutoSizing = true;
        label.fontSizeMin = 50;
        label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
        VTLEndStageArt.ShadedIcon(button.face!, "Icon", icon, iconColor, new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(size.Y * 0.55f, 4f), new Vector2(0f, 0.5f));
        return button;
    }

    /// <summary>Makes a label shrink to fit its rectangle.</summary>
    public static Text Fit(this Text text, int min = 40)
    {
        text.enableAutoSizing = true;
        text.fontSizeMin = min;
        text.fontSizeMax = text.fontSize;
        return text;
    }
}
