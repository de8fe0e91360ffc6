/*
 * Asks the player for a title gender and hands the choice to a callback. Init gives each layout's
 * element set its pick handler and button texts; a press in a set arrives at HandleGenderPicked,
 * which notifies genderPickedCallback and then asks the UI manager to dismiss the view.
 * ViewWasDismissed destroys the object, so an instance serves one showing.
 */
using System.Globalization;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>The one-time question which form, female or male, the title names take (its buttons name the two forms of the title just earned).</summary>
public class HNZGenderPickerController : QRXMultiLayoutUI<HNZGenderPickerElements>, QRXIPopup, QRXIDimmableView
{
    [NonSerialized] public Action<QRXGender>? genderPickedCallback;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        var m = HNZProgressionManager.instance;
        var newest = m?.GetNewestTitleForLevel(m.playerLevel);
        ForEachLayout(set =>
        {
            set.genderPicked = HandleGenderPicked;
            // The set's Init writes the default texts, so the title names have to follow it;
            // without a newest title the defaults remain.
            set.Init();
            if (newest is null) return;
            set.SetButtonFemaleText(newest.femaleTitleId);
            set.SetButtonMaleText(newest.maleTitleId);
        });
    }

    public void SetGenderPickedCallback(Action<QRXGender>? callback) => genderPickedCallback = callback;

    public void HandleGenderPicked(QRXGender gender)
    {
        // The callback runs before the dismissal, and the displayed check skips DismissView if the
        // callback has already closed this view.
        genderPickedCallback?.Invoke(gender);
        if (QRXUIManager.instance is { } ui && ui.IsViewDisplayed(this)) ui.DismissView(this);
    }

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        if (this && gameObject) Destroy(gameObject);
    }

    /// <summary>Consumed and ignored: only a pick closes the picker.</summary>
    public bool HandleBackButtonPressed() => true;

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
