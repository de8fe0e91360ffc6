/*
 * Fills one CCPA notice copy and connects its buttons; the base class does the showing, hiding and
 * link lookup, reading the body text and scroll area through the two overrides.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>The CCPA notice: its scroll text in the player's language with the terms, privacy and opt-out links, and accept.</summary>
public sealed class HNZUserDataRightsCCPAConsentPopup : HNZUserDataRightsPopupBase
{
    public Button? termsOfServiceButton;
    public Button? privacyPolicyButton;
    public Button? consentApprovedButton;
    public GameObject? ccpaSimpleBodyTextContainer;
    public ScrollRect? ccpaScrollRectLegalInfo;
    public Text? ccpaScrollViewText;
    public Image? ccpaBackground;

    protected override Text? linkText => ccpaScrollViewText;
    protected override ScrollRect? legalScroll => ccpaScrollRectLegalInfo;

    public void Init(string appName, Action? approved, Action? termsOfService, Action? privacyPolicy, Sprite? background)
    {
        Wire((consentApprovedButton, approved), (termsOfServiceButton, termsOfService), (privacyPolicyButton, privacyPolicy));
        SetTexts((ccpaScrollViewText, LocKey.HNZ_CCPA_NEW_DISCLOSURE_BODY_B.Format(appName)));
        SetActive(true, ccpaScrollRectLegalInfo);
        // The terms and privacy buttons are wired above yet hidden here, since the links in the
        // body text lead to the same pages.
        SetActive(false, ccpaSimpleBodyTextContainer?.transform, termsOfServiceButton, privacyPolicyButton);
        if (ccpaBackground is { } picture && picture)
        {
            // With no background the image is also disabled, so a picture left in the template
            // cannot show in its place.
            picture.sprite = background;
            picture.enabled = background is not null;
        }
    }
}
