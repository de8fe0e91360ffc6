using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The shared behaviour of the four user-data-rights views: a dimmer whose click does nothing, the back key consumed
/// and ignored, the panel's entrance and exit motion, and the object destroyed once the view has left the stack.
/// </summary>
public abstract class HNZUserDataRightsViewBase<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView
    where TElements : HNZUserDataRightsElementsBase
{
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public override bool ShouldDoSafeAreaDim() => false;
    public void ViewDismissedByClickingDimmer() { }

    /// <summary>Consumed: the back key never leaves these views.</summary>
    public bool HandleBackButtonPressed() => true;

    /// <summary>Leaves the view stack with the panel's exit motion (nothing when it is not up).</summary>
    public virtual void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
    }

    public virtual void ViewWillBeShown() => currentlyDisplayedElement?.motion?.PlayEntrance();
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
