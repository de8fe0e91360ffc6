/*
 * Puts a leagues popup, promotion or help, on the view stack and forwards the stack's callbacks to
 * its owner. BuildController makes the root and registers the element set as layout template; the
 * displayed set supplies the presentation. The dimmer and the back button both end in Dismiss, and
 * the object is destroyed once the view has gone.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The leagues' small popups on the view stack: the promotion popup and the help popup.</summary>
public sealed class HNZLeaguesPopupController : QRXMultiLayoutUI<HNZLeaguesPopupElements>, QRXIPopup, QRXIDimmableView
{
    public bool isPromotion;
    public Action? onWillBeDismissed, onWasDismissed;
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;

    public void Dismiss() => QRXUIManager.instance?.DismissView(this);
    public void ViewDismissedByClickingDimmer() => Dismiss();

    public void ViewWillBeShown()
    {
        // Help popups skip the confetti, as does a promotion with no element set displayed yet.
        if (isPromotion) currentlyDisplayedElement?.EmitCelebrationConfettiParticles();
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() => onWillBeDismissed?.Invoke();

    public void ViewWasDismissed()
    {
        // Runs before Destroy, so the owner's callback can still use the popup.
        onWasDismissed?.Invoke();
        Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        Dismiss();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public static GameObject BuildController(string elementsPath, bool promotion)
    {
        var root = UIObjects.CreateRect(promotion ? "LeaguesPromotion" : "LeaguesHelp");
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var popup = root.gameObject.AddComponent<HNZLeaguesPopupController>();
        popup.isPromotion = promotion;
        // If the prefab or its component is missing, the popup is still returned, with no
        // template.
        if (Resources.Load<GameObject>(elementsPath)?.GetComponent<HNZLeaguesPopupElements>() is { } set) popup.layoutTemplates.Add(set);
        return root.gameObject;
    }
}
