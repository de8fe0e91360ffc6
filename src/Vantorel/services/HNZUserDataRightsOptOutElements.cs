/*
 * Draws one layout of the opt-out setting and forwards its clicks to the parent controller, which
 * keeps the choice and has the mark redrawn.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

// ----- the California rights -----

public class HNZUserDataRightsOptOutElements : HNZUserDataRightsElementsBase
{
    public Button? optOutButton, doneButton;
    /// <summary>The check mark, shown while opted out.</summary>
    public GameObject? optOutButtonFill;
    [NonSerialized] public Action? onOptOutStatusButtonClicked;

    public void ShowOptedOut(bool optedOut)
    {
        if (optOutButtonFill is { } fill && fill) fill.SetActive(optedOut);
    }

    public void WireButtons()
    {
        if (GetComponentInParent<HNZUserDataRightsOptOutController>() is not { } controller) return;
        onOptOutStatusButtonClicked = controller.ToggleOptOut;
        Wire(doneButton, controller.Dismiss);
        // The click reads the field when it fires, so a later assignment to it takes effect
        // without rewiring.
        Wire(optOutButton, () => onOptOutStatusButtonClicked?.Invoke());
    }
}
