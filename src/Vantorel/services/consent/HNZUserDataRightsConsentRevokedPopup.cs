/*
 * Init picks the header and body for the regime and wires the one button to the go-back action
 * from the handler, which passes true for GDPR; the base class does the rest.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>The popup after a decline: why consent is needed, and the way back to the choice.</summary>
public sealed class HNZUserDataRightsConsentRevokedPopup : HNZUserDataRightsPopupBase
{
    public Text? headerText;
    public Text? bodyText;
    public Button? goBackButton;
    public bool consentFlowForGDPR;

    protected override Text? linkText => bodyText;

    public void Init(bool argConsentFlowForGDPR, Action? goBack)
    {
        // Stored before the texts are set, because both choices below read the field.
        consentFlowForGDPR = argConsentFlowForGDPR;
        Wire((goBackButton, goBack));
        SetTexts((headerText, (consentFlowForGDPR ? LocKey.HNZ_GDPR_CONSENT_TITLE : LocKey.HNZ_CCPA_CONSENT_REVOKED_TITLE).GetEnglish()),
            (bodyText, (consentFlowForGDPR ? LocKey.HNZ_GDPR_CONSENT_REVOKED_BODY : LocKey.HNZ_CCPA_CONSENT_REVOKED_BODY).GetEnglish()));
    }
}
