/*
 * Runs a list menu that can hold several layout sets: content changes go through ForEachLayout to
 * all of them, while presentation and banner queries ask only currentlyDisplayedElement. Init
 * wires the sets' done buttons and scrolling back to this class; until then neither reaches it.
 * Rows are found again by model ID, and one model can have a row in each set, so edits loop over
 * lists of rows. Closing is left to the owner, since done button, back key and dimmer tap just
 * invoke delOnDoneButtonPressed. The showing and dismissal hooks drive the fades and the
 * first-scroll flags.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A list menu on the view stack: title, rows, done button (also the back key, and a dimmer tap on a tablet). On a
/// tablet it fades in and out (0.25 s); the first scroll of each showing runs <see cref="delOnFirstScrolled"/> once.
/// </summary>
public class HNZListViewController : QRXMultiLayoutUI<HNZListViewElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIFullScreenCover, QRXIPopup,
    QRXIBannerAdDisplayer
{
    public Action? delOnDoneButtonPressed, delOnFirstScrolled;
    public bool destroyOnDismiss;
    public CanvasGroup? rootGroup;
    public bool viewWasScrolled, viewWasShown;
    public bool _onlyDimTablet = true;

    public bool onlyDimTablet => _onlyDimTablet;
    /// <summary>
    /// False while no set is displayed, which makes tabletLayout false too and skips both fades.
    /// </summary>
    public bool clickingDimmerDismissesView => currentlyDisplayedElement is { } set && set.layoutType.IsDeviceMatch(LayoutDevices.Tablet);
    public override bool ShouldDoSafeAreaDim() => false;
    private bool tabletLayout => clickingDimmerDismissesView;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set.SetDoneButtonCallback(OnDoneButtonPressed);
            set.SetScrollRectValueChangedCallback(OnScrollRectValueChanged);
        });
        rootGroup = GetComponent<CanvasGroup>();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        var before = currentlyDisplayedElement;
        base.HandleLayoutChanged(argCurrentLayout);
        if (currentlyDisplayedElement is { } now && now.presentationTarget is RectTransform target) target.anchoredPosition = Vector2.Zero;
        // Only a swap to another set jumps to the top; a layout change that keeps the same set
        // does not reset the reader's position here.
        if (!ReferenceEquals(before, currentlyDisplayedElement)) currentlyDisplayedElement?.ResetScrollRect();
    }

    public void SetLabelStrings(LocText titleString, LocText doneButtonString) => ForEachLayout(set => set.SetLabelStrings(titleString, doneButtonString));
    public void ConfigureResetButton(string title, Action onPressed) => ForEachLayout(set => set.ConfigureResetButton(title, onPressed));
    /// <summary>
    /// The sets share the same model instances. A set forgets its earlier rows without destroying
    /// them, so call ClearEntries first when replacing a list.
    /// </summary>
    public void AddEntries(IReadOnlyList<HNZListViewEntryModelBase> entries) => ForEachLayout(set => set.AddEntries(entries));
    public void ClearEntries() => ForEachLayout(set => set.ClearEntries());
    public void Refresh() => ForEachLayout(set => set.Refresh());

    /// <summary>
    /// Builds a fresh list across the sets, empty when nothing matches. IDs are not checked for
    /// uniqueness, so rows of different models can come back together.
    /// </summary>
    public List<HNZListViewEntryBase> GetAllListViewEntriesForID(string id)
    {
        var found = new List<HNZListViewEntryBase>();
        ForEachLayout(set => set.ForEachEntryView(v => { if (v.dataModel?.ID == id) found.Add(v); }));
        return found;
    }

    public void RefreshEntry(string entryID)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase) row.PopulateWithData(row.dataModel);
    }

    /// <summary>
    /// The name is written to the model, so later refills keep the new text; a header row with this
    /// ID is skipped, having no such field.
    /// </summary>
    public void UpdateEntrySettingName(string entryID, string newName)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase setting) { setting.name = newName; row.PopulateWithData(setting); }
    }

    public void UpdateEntrySettingDescription(string entryID, string newDescription)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase setting) { setting.description = newDescription; row.PopulateWithData(setting); }
    }

    public void ToggleEntrySetting(string argEntryID, bool argIsActive)
    {
        foreach (var row in GetAllListViewEntriesForID(argEntryID))
        {
            row.gameObject.SetActive(argIsActive);
            // Inactive rows don't count towards the container's height, so an open one is measured
            // again after SetActive: three rows of 80 with spacing 10 take 260, and hiding one
            // leaves 170. A folded container is skipped because Expand would open it.
            if (row.transform.Parent?.gameObject.GetComponent<HNZListViewCollapsibleContainer>() is { isCollapsed: false } container) container.Expand(true);
        }
    }

    public void ToggleHeaderCollapseState(string argEntryID, bool argCollapse)
    {
        foreach (var row in GetAllListViewEntriesForID(argEntryID))
            if (row is HNZListViewEntryViewHeader header) { header.SetCollapsibleContainerState(argCollapse); header.Refresh(); }
    }

    public void SetAllHeadersCollapseState(bool argCollapse)
        => ForEachLayout(set => set.ForEachEntryView(v => (v as HNZListViewEntryViewHeader)?.SetCollapsibleContainerState(argCollapse)));

    public void CollapseAllHeaders() => SetAllHeadersCollapseState(true);
    public void ExpandAllHeaders() => SetAllHeadersCollapseState(false);

    /// <summary>
    /// Goes by rows, not by the list given to AddEntries: a model that got no row is not visited,
    /// and one with rows in several sets is visited once, compared by reference.
    /// </summary>
    public void ForEachEntryModel(Action<HNZListViewEntryModelBase> entryModelAction)
    {
        var seen = new HashSet<HNZListViewEntryModelBase>(ReferenceEqualityComparer.Instance);
        ForEachLayout(set => set.ForEachEntryView(v => { if (v.dataModel is { } m && seen.Add(m)) entryModelAction(m); }));
    }

    public void OnDoneButtonPressed() => delOnDoneButtonPressed?.Invoke();
    /// <summary>
    /// Returns true even when no done handler is set.
    /// </summary>
    public bool HandleBackButtonPressed() { OnDoneButtonPressed(); return true; }
    public void ViewDismissedByClickingDimmer() => OnDoneButtonPressed();

    public void OnScrollRectValueChanged(float x, float y)
    {
        // y is the normalised position with 1 at the top, so ResetScrollRect does not count as a
        // scroll, while 0.98 does once the view was shown. Later scrolls stop at viewWasScrolled
        // until dismissal clears it.
        if (!viewWasShown || viewWasScrolled || y >= 1f) return;
        delOnFirstScrolled?.Invoke();
        viewWasScrolled = true;
    }

    public void ViewWillBeShown()
    {
        ForEachLayout(set => set.ResetScrollRect());
        if (tabletLayout && rootGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(0f, 1f, rootGroup, 0.25f).Start();
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public void ViewWasShown() => viewWasShown = true;

    public void ViewWillBeDismissed()
    {
        if (tabletLayout && rootGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(1f, 0f, rootGroup, 0.25f, 0f, TweenEasing.QuadOut).Start();
    }

    public void ViewWasDismissed()
    {
        viewWasScrolled = false;
        if (destroyOnDismiss && this && gameObject) Destroy(gameObject);
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? false;

    // ----- banners -----

    public bool ShouldShowBannerAd() => currentlyDisplayedElement?.areBannerAdsSupported == true;
    public QRXBannerAdPosition GetBannerAdPosition() => currentlyDisplayedElement?.bannerAdPosition ?? QRXBannerAdPosition.TopCenter;
    public void HideBannerAd() => ForEachLayout(set => set.HideBannerAd());
    public void ShowBannerAd(QRXInternalBannerAdDefinition? argDefinition) => ForEachLayout(set => set.ShowBannerAd(argDefinition));
}
