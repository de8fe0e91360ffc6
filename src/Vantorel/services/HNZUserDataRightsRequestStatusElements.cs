/*
 * Shows one layout of a portability request's status and claim code, with buttons that close the
 * view or go to the results site.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

// ----- the portability status -----

public class HNZUserDataRightsRequestStatusElements : HNZUserDataRightsElementsBase
{
    public Text? statusText, claimCodeText;
    public Button? urlButton, doneButton;

    public void SetStatus(string text) => SetText(statusText, text);
    public void SetClaimCode(string text) => SetText(claimCodeText, text);

    public void WireButtons()
    {
        if (GetComponentInParent<HNZUserDataRightsRequestStatusController>() is not { } controller) return;
        // Wire clears earlier listeners first, so wiring again at each showing does not double a
        // click.
        Wire(doneButton, controller.Dismiss);
        Wire(urlButton, () => QRXUserDataRightsManager.instance?.GoToPortabilityResultsWebSite());
    }
}
