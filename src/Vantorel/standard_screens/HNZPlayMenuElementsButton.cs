using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A button of the play menu: it loads a definition; it may carry the weekly-events badge.</summary>
public class HNZPlayMenuElementsButton : QRXTextButton
{
    public int buttonId;
    public Image? buttonIcon;
    public LocalizeText? buttonText;
    /// <summary>The badge's picture (optional; the weekly-events feature never starts in this game).</summary>
    public RawImage? weeklyEventBadgeWidget;
    public bool isEventBadgeShowing;

    public bool IsWeeklyEventBadgeShowing => isEventBadgeShowing;

    public virtual void LoadConfig(HNZPlayButtonConfig config)
    {
        buttonId = config.id;
        if (buttonIcon is not null) buttonIcon.sprite = config.icon;
        buttonText?.SetOverrideId(config.labelLocKey);
        SetClickAction(config.clickAction);
    }

    public void SetClickAction(Action? action)
    {
        onClick.RemoveAllListeners();
        if (action is not null) onClick.AddListener(() => action());
    }

    public void SetWeeklyEventBadge(bool enabled, Texture? texture)
    {
        if (weeklyEventBadgeWidget is null) return;
        weeklyEventBadgeWidget.gameObject.SetActive(enabled);
        isEventBadgeShowing = enabled;
        if (texture is not null) weeklyEventBadgeWidget.texture = texture;
    }
}
