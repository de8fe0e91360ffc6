/*
 * Builds and scrolls the option grid for one layout of the picker. LoadContentForType replaces the
 * cells and then starts a coroutine that spreads the layout over several frames: rebuild, scroll
 * to the wanted item, then place the selector. Requests to scroll either restart that coroutine or
 * wait for it, with layoutRoutine telling whether it is under way. Taps and tab changes are passed
 * to callbacks that must be set beforehand, and content loaded while the object is inactive is
 * laid out when it is enabled.
 */
using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One layout of the customisation picker: the tabs, the grid of a category's options and the selector frame.</summary>
public class HNZCustomizePickerElements : QRXMultiLayoutElementBase
{
    public delegate void CustomizationTabChangedDelegate(int argIndex);
    public delegate void SelectedItemChangedDelegate(HNZCustomizeItem argItem);

    /// <summary>The share of a second the frame-rate limiter stays at full rate after any scroll movement.</summary>
    public const float ScrollKeepsFullRateFor = 0.1f;
    public const float GlideDelay = 0.25f, GlideDuration = 1.5f;

    public QRXToggleGroup? tabView;
    public GameObject? noTabView;
    public ScrollRect? scrollRect;
    public HNZCustomizeSelector? selector;
    public GridLayoutGroup? optionsLayout;
    public QRXTextButton? cancelButton;
    [NonSerialized] public List<HNZCustomizeItem> activeItemViews = new();
    [NonSerialized] public List<HNZCustomizationOption> currentOptions = new();
    /// <summary>
    /// scrollToItem takes precedence over the selected item in the layout routine, while
    /// postLayoutAnimateScrollItem waits for that routine to finish and then starts a glide.
    /// </summary>
    [NonSerialized] public HNZCustomizeItem? scrollToItem, postLayoutAnimateScrollItem, selectedItemView;
    /// <summary>
    /// True means the next layout starts from the top and brings the active item into view, whether
    /// or not it is already visible; the routine clears it once used.
    /// </summary>
    [NonSerialized] public bool needsToScrollToActiveItem = true;
    [NonSerialized] public HNZCustomizationCategory? currentCategory;
    [NonSerialized] public Routine? layoutRoutine;
    [NonSerialized] public CustomizationTabChangedDelegate? tabChanged;
    [NonSerialized] public SelectedItemChangedDelegate? itemSelectedCB;
    [NonSerialized] private bool scrollHooked;

    public bool IsLayoutRunning => layoutRoutine is not null;

    public void LoadTabsForPage(IList<HNZCustomizationCategory> argCategories, HNZCustomizationCategory? argSelectedCategory)
    {
        // The handler is detached while the tabs are filled, so that setting the initial tab is
        // not taken for a user's change; it is attached again at the end.
        if (tabView is not null) tabView.onSelectionChanged = null;
        if (argCategories.Count == 1)
        {
            tabView?.gameObject.SetActive(false);
            noTabView?.SetActive(true);
        }
        else if (tabView is not null)
        {
            tabView.gameObject.SetActive(true);
            noTabView?.SetActive(false);
            // A category missing from the list gives -1, which is raised to 0 so that the first
            // tab is selected.
            int start = argSelectedCategory is null ? 0 : Math.Max(0, argCategories.IndexOf(argSelectedCategory));
            if (!tabView.IsInitialized())
                tabView.Populate(argCategories.Select(c => QRXLocalization.GetTranslatedValue(c.nameKey)).ToList(), start, 0);
        }
        if (tabView is not null) tabView.onSelectionChanged = OnTabChanged;
    }

    private void OnTabChanged(int argIndex)
    {
        tabChanged?.Invoke(argIndex);
        // Setting the flag after the callback is still in time: the callback starts the layout
        // routine, but the routine reads the flag only after its first one-frame wait.
        needsToScrollToActiveItem = true;
    }

    public void SetTabIndex(int argIndex) => tabView?.SetToggleActive(argIndex);

    public void SetTabBadgeEnabled(int argIndex, bool argShowBadge)
    {
        if (tabView is null || argIndex < 0 || argIndex >= tabView.activeToggles.Count) return;
        var toggle = tabView.activeToggles[argIndex];
        // The search includes inactive children, so a hidden badge is found as well and no second
        // one is added beside it.
        var existing = toggle.gameObject.GetComponentInChildren<QRXBadge>(true);
        if (!argShowBadge) { if (existing) Destroy(existing!.gameObject); return; }
        if (existing) return;
        if (HNZStandardUIManager.hnzInstance?.badgePrefab is { } badge) Instantiate(badge.gameObject, toggle.transform);
    }

    /// <summary>Shows a category's options in order of their sort numbers, the active one selected.</summary>
    public void LoadContentForType(HNZCustomizationCategory argCategory)
    {
        // The sort is stable, so options with equal sort numbers keep the order of the category's
        // array.
        currentOptions = argCategory.options.Where(o => o is not null).OrderBy(o => o.sortNumber).ToList();
        currentCategory = argCategory;
        // The remembered item belongs to the cells about to be destroyed.
        scrollToItem = null;
        var grid = argCategory.GetLayoutParams(layoutType);
        // Cells still need a size when the category has no layout parameters; the grid component
        // then keeps its present settings.
        var cellSize = grid?.gridCellSize ?? new Vector2(200f, 200f);
        if (optionsLayout is not null && grid is not null)
        {
            optionsLayout.cellSize = grid.gridCellSize;
            optionsLayout.spacing = grid.gridCellSpacing;
            optionsLayout.constraint = grid.columnCount > 0 ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.Flexible;
            if (grid.columnCount > 0) optionsLayout.constraintCount = grid.columnCount;
        }
        // Clamping stops the content from springing while its items are replaced; the layout
        // routine restores the elastic movement at its end.
        if (scrollRect is not null) scrollRect.movementType = ScrollRect.MovementType.Clamped;
        MoveSelectorToItem(null);
        DestroyActiveItems();
        selectedItemView = null;
        var active = argCategory.activeOption;
        foreach (var option in currentOptions)
        {
            var item = argCategory.CreateOptionUiItem();
            if (item is null) continue;
            item.SetOption(option, cellSize);
            if (optionsLayout is not null) item.transform.SetParent(optionsLayout.transform, false);
            item.itemClicked = HandleItemPressed;
            activeItemViews.Add(item);
            // The first cell with the active id becomes the selection, so a duplicate id further
            // on does not displace it.
            if (active is not null && selectedItemView is null && option.uniqueId == active.uniqueId) selectedItemView = item;
        }
        PerformFrameDelayLayout();
    }

    public void PerformFrameDelayLayout()
    {
        // A coroutine cannot start on an inactive object. OnEnable makes up for it, since
        // currentCategory is already set.
        if (!isActiveAndEnabled) return;
        // Stopping the earlier run keeps two routines from moving the same content and selector.
        if (layoutRoutine is not null) StopCoroutine(layoutRoutine);
        layoutRoutine = StartCoroutine(FrameDelayLayout());
    }

    private IEnumerator FrameDelayLayout()
    {
        scrollRect?.StopMovement();
        RebuildLayout();
        // Destroyed cells remain until the end of the frame, so the positions are measured after
        // this wait.
        yield return null;
        var target = scrollToItem ?? selectedItemView;
        if (scrollRect is not null && scrollRect.content is { } content && scrollRect.transform is RectTransform view)
        {
            bool tallEnough = content.rect.Height >= view.rect.Height;
            // Content shorter than the view needs no scrolling: 400 in a view of 600 stays put.
            // With content of 900, the scroll happens if the flag asks for it or if the target is
            // out of view.
            bool needed = tallEnough && (needsToScrollToActiveItem || target is null || target.transform is not RectTransform t || !scrollRect.isItemVisible(t));
            if (needsToScrollToActiveItem)
            {
                // The list goes to the top first, so it rests there when there is no target or the
                // content is too short to scroll.
                scrollRect.verticalNormalizedPosition = 1f;
                needsToScrollToActiveItem = false;
            }
            if (needed && target?.scrollToSizer is { } sizer)
                scrollRect.AutoPositionToItem(sizer, new Vector2(0f, sizer.rect.Height / 2f), false);
        }
        yield return null;
        // The selector is placed only now, after another frame, when the cells have taken their
        // final places.
        SelectItem(GetItemForActiveOption());
        RebuildLayout();
        if (scrollRect is not null) scrollRect.movementType = ScrollRect.MovementType.Elastic;
        // The handle is cleared before the pending glide starts, so a later glide request runs
        // directly instead of being queued.
        layoutRoutine = null;
        if (postLayoutAnimateScrollItem is { } pending)
        {
            postLayoutAnimateScrollItem = null;
            GlideTo(pending);
        }
    }

    private void RebuildLayout()
    {
        if (optionsLayout?.transform is RectTransform grid) LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Canvas.ForceUpdateCanvases();
    }

    public HNZCustomizeItem? GetItemForActiveOption()
    {
        var active = currentCategory?.activeOption;
        // With nothing selected the result is null even if an option is active. Otherwise the
        // active option's cell is looked up by id, and the present selection stays if that option
        // has no cell.
        if (active is null || selectedItemView is null || selectedItemView.option?.uniqueId == active.uniqueId) return selectedItemView;
        return activeItemViews.FirstOrDefault(i => i.option?.uniqueId == active.uniqueId) ?? selectedItemView;
    }

    public void SetSelectedItemWithOption(HNZCustomizationOption? resource)
    {
        if (resource is null) return;
        foreach (var item in activeItemViews)
            if (item.option?.uniqueId == resource.uniqueId) SelectItem(item);
    }

    public void HandleItemPressed(HNZCustomizeItem newItem)
    {
        SelectItem(newItem);
        itemSelectedCB?.Invoke(newItem);
    }

    public void SelectItem(HNZCustomizeItem? newItem)
    {
        // Null clears the selection but leaves the frame as it stands; hiding it takes a call to
        // MoveSelectorToItem with null.
        selectedItemView = newItem;
        if (newItem) MoveSelectorToItem(newItem);
    }

    public void MoveSelectorToItem(HNZCustomizeItem? newItem)
    {
        if (selector is null) return;
        if (!newItem) { selector.gameObject.SetActive(false); return; }
        selector.gameObject.SetActive(true);
        selector.TargetSelection(newItem!.transform);
    }

    public void SetScrollToId(int argScrollId)
    {
        var item = activeItemViews.FirstOrDefault(i => i.option?.uniqueId == argScrollId);
        if (item is null) return;
        // This is an immediate move made by the layout routine, so an item already in view may
        // stay where it is. An unknown id changes nothing.
        scrollToItem = item;
        PerformFrameDelayLayout();
    }

    public void SetAnimateScrollToId(int argScrollId)
    {
        var item = activeItemViews.FirstOrDefault(i => i.option?.uniqueId == argScrollId);
        if (item is null) return;
        // While the layout runs, positions are not final, so the glide is postponed. There is one
        // slot, so a later request replaces the earlier one.
        if (layoutRoutine is null) GlideTo(item);
        else postLayoutAnimateScrollItem = item;
    }

    /// <summary>Glides the content from where it is to the item, after a short pause.</summary>
    private void GlideTo(HNZCustomizeItem item)
    {
        if (scrollRect?.content is not { } content || item.transform is not RectTransform target) return;
        var from = content.anchoredPosition;
        // The call is used for the destination it returns; the content is put back to its starting
        // position below so that the tween can cover the distance.
        var to = scrollRect.AutoPositionToItem(target, Vector2.Zero, false);
        var viewport = scrollRect.viewport ?? scrollRect.transform as RectTransform;
        // The destination is capped at the end of the list: content of 1000 in a viewport of 600
        // can move by 400 at the most.
        if (viewport is not null) to.Y = MathF.Min(to.Y, content.rect.Height - viewport.rect.Height);
        content.anchoredPosition = from;
        new QRXAnchoredPositionTweener(from, to, content, GlideDuration, GlideDelay, TweenEasing.CubeOut).Start();
    }

    public void SetCancelButtonCB(Action argCB) => cancelButton?.onClick.AddListener(() => argCB());
    public void SetTabChangedCB(CustomizationTabChangedDelegate? argCB) => tabChanged = argCB;
    public void SetItemSelectedCB(SelectedItemChangedDelegate? argCB) => itemSelectedCB = argCB;

    public void DestroyActiveItems()
    {
        foreach (var item in activeItemViews) if (item) Destroy(item.gameObject);
        activeItemViews.Clear();
    }

    public void CleanupResources() => DestroyActiveItems();

    protected override void OnEnable()
    {
        if (scrollRect is not null && !scrollHooked)
        {
            // The object may be enabled many times, and the flag keeps the scroll listener from
            // being added again each time.
            scrollHooked = true;
            scrollRect.onValueChanged.AddListener(_ => QRXAppManager.instance?.frameRateLimiter?.ResetTimer(ScrollKeepsFullRateFor));
        }
        if (layoutRoutine is not null) { StopCoroutine(layoutRoutine); layoutRoutine = null; }
        MoveSelectorToItem(null);
        if (currentCategory is not null) PerformFrameDelayLayout();
    }

    /// <summary>
    /// A handle left behind would keep IsLayoutRunning true and make SetAnimateScrollToId queue its
    /// request instead of gliding.
    /// </summary>
    protected override void OnDisable() => layoutRoutine = null;
}
