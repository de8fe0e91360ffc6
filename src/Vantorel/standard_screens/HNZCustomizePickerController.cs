/*
 * Coordinates the customisation picker across its layout instances. Configure hands the tabs and
 * callbacks to every instance, but content is loaded just for the displayed one; a tab change or a
 * layout change loads it again for whichever is displayed then. Taps travel from a cell through
 * its layout to this controller, which brings the selection of all layouts into line before
 * telling the owner. The selected category is the state they share, and dismissal destroys the
 * items and the controller itself.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The customisation picker: one tab per category, a grid of its options and the selector frame. It only reports:
/// a tap reports the category and option to the owner, cancel and back run the owner's action.
/// </summary>
public class HNZCustomizePickerController : QRXMultiLayoutUI<HNZCustomizePickerElements>, QRXIPresentableUIView, QRXIFullScreenCover
{
    public delegate void OnItemSelected(HNZCustomizationCategory argCategory, HNZCustomizationOption argOption);

    public const string TabRangeError = "Unable to change customization category - index {0} is not in range [0, {1}].";

    [NonSerialized] public Action? onCancelCB;
    [NonSerialized] public OnItemSelected? onSelectedCB;
    [NonSerialized] public List<HNZCustomizationCategory> categories = new();
    [NonSerialized] public HNZCustomizationCategory? selectedCategory;

    private void ForEachSet(Action<HNZCustomizePickerElements> action) { foreach (var set in instancedLayouts) if (set) action(set); }

    public void Configure(List<HNZCustomizationCategory> argCategories, HNZCustomizationCategory argSelectedCategory)
    {
        categories = argCategories;
        selectedCategory = argSelectedCategory;
        ForEachSet(set =>
        {
            set.LoadTabsForPage(argCategories, argSelectedCategory);
            set.SetCancelButtonCB(OnCancelButtonPressed);
            set.SetTabChangedCB(OnTabChanged);
            set.SetItemSelectedCB(OnCustomizationItemSelected);
        });
        // With no layout displayed yet this does nothing; HandleLayoutChanged loads the stored
        // category later.
        currentlyDisplayedElement?.LoadContentForType(argSelectedCategory);
    }

    public void SetCancelButtonCB(Action? argOnCancelPressed) => onCancelCB = argOnCancelPressed;
    public void SetSelectionCB(OnItemSelected? argOnItemSelected) => onSelectedCB = argOnItemSelected;
    public void OnCancelButtonPressed() => onCancelCB?.Invoke();
    public bool HandleBackButtonPressed() { OnCancelButtonPressed(); return true; }

    public void OnTabChanged(int argIndex)
    {
        if (argIndex < 0 || argIndex >= categories.Count)
        {
            QRXLogger.LogErrorFormat(TabRangeError, argIndex, categories.Count);
            return;
        }
        var category = categories[argIndex];
        if (ReferenceEquals(category, selectedCategory)) return;
        // The category is stored before the tabs are moved, so if moving a tab reports the same
        // index again, the check above ends that call.
        selectedCategory = category;
        ForEachSet(set => set.SetTabIndex(argIndex));
        currentlyDisplayedElement?.LoadContentForType(category);
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound is { } tap) QRXAudioManager.instance?.PlayAudioHook(tap, null, 0f, 1);
    }

    public void OnCustomizationItemSelected(HNZCustomizeItem argItem)
    {
        // Each layout is updated by option rather than by cell, because the tapped cell belongs to
        // one grid alone. The owner hears of it afterwards, when the frames already show the
        // choice.
        ForEachSet(set => set.SetSelectedItemWithOption(argItem.option));
        if (selectedCategory is not null && argItem.option is not null) onSelectedCB?.Invoke(selectedCategory, argItem.option);
    }

    public void ScrollToItemWithId(int argCustomizationId) => currentlyDisplayedElement?.SetScrollToId(argCustomizationId);
    public void AnimateScrollToItemWithId(int argCustomizationId) => currentlyDisplayedElement?.SetAnimateScrollToId(argCustomizationId);

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        // Content goes only to the displayed layout, so one that has just come up may hold no
        // items or those of another tab.
        if (currentlyDisplayedElement is { } set && selectedCategory is not null) set.LoadContentForType(selectedCategory);
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? false;
    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        // Items are cleared in all layouts, including those loaded earlier and now hidden. The
        // controller's own object goes next, so a dismissed picker cannot be shown again.
        ForEachSet(set => set.DestroyActiveItems());
        Destroy(gameObject);
    }
}
