/*
 * Init connects accept and decline to the handler's actions and fills the header and body; the
 * base class then finds links in gdprBody and rewinds the scroll area on each show.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>The GDPR consent popup: header, legal text with the terms and privacy links, accept and decline.</summary>
public sealed class HNZUserDataRightsGDPRConsentPopup : HNZUserDataRightsPopupBase
{
    public Text? popupHeader;
    public Button? consentApprovedButton;
    public Button? consentRevokedButton;
    public ScrollRect? gdprScrollRectLegalInfo;
    public Text? gdprBody;

    protected override Text? linkText => gdprBody;
    protected override ScrollRect? legalScroll => gdprScrollRectLegalInfo;

    public void Init(string appName, Action? approved, Action? revoked)
    {
        Wire((consentApprovedButton, approved), (consentRevokedButton, revoked));
        // Only the body takes the application name: "Play {0}" with "Demo" becomes "Play Demo".
        SetTexts((popupHeader, LocKey.HNZ_GDPR_CONSENT_TITLE.GetEnglish()), (gdprBody, WithAppName(LocKey.HNZ_GDPR_CONSENT_BODY.GetEnglish(), appName)));
        SetActive(true, gdprScrollRectLegalInfo);
    }
}
