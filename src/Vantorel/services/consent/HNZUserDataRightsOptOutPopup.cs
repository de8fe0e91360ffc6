using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>The CCPA opt-out popup: what opting out means (its template holds the text), back and accept.</summary>
public sealed class HNZUserDataRightsOptOutPopup : HNZUserDataRightsPopupBase
{
    public Button? goBackButton;
    public Button? acceptButton;
    public ScrollRect? scrollRectLegalInfo;
    public Text? ccpaBody;
    public Image? ccpaBackground;

    protected override Text? linkText => ccpaBody;
    protected override ScrollRect? legalScroll => scrollRectLegalInfo;

    public void Init(Action? goBack, Action? accept, Sprite? background)
    {
        Wire((goBackButton, goBack), (acceptButton, accept));
        if (background is not null && ccpaBackground is { } picture && picture) picture.sprite = background;
    }
}
