/*
 * Turns a flat list of sibling rows into a foldable section. Population fills the header, hooks
 * the button once and puts the container in the model's state without animation; taps and
 * SetCollapsibleContainerState go through ToggleCollapsibleContainer, which flips the model and
 * then animates. The rows below must already be siblings when the container is first made, since
 * MakeContainer gathers them only that one time.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A section header; tapping it folds or unfolds the rows below it up to the next header. The rows are moved into a
/// container made on first population whose height is tweened (0.3 s) while its alpha fades and the arrow turns.
/// </summary>
public class HNZListViewEntryViewHeader : HNZListViewEntryViewBase<HNZListViewEntryModelHeader>
{
    public const float CONTAINER_INDENT_PHONE = 50f, CONTAINER_INDENT_TABLET = 25f;
    public Text? headerLabel;
    public RectTransform? arrow;
    public QRXLongPressButton? button;
    public HNZListViewCollapsibleContainer? collapsibleContainer;
    private bool bound;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        if (headerLabel) headerLabel!.text = model.header;
        if (arrow) arrow!.gameObject.SetActive(model.isCollapsible);
        // Population can run again through Refresh, so bound keeps a second listener from being
        // added, which would call the toggle twice per tap.
        if (button && !bound)
        {
            bound = true;
            button!.onClick.AddListener(ToggleCollapsibleContainer);
        }
        SetContainerState(model.isCollapsed, true);
    }

    public void SetCollapsibleContainerState(bool argCollapse)
    {
        if (typedModel is { isCollapsible: true } model && argCollapse != model.isCollapsed) ToggleCollapsibleContainer();
    }

    public void ToggleCollapsibleContainer()
    {
        // Stopping before the flip while a tween runs keeps isCollapsed in step with the
        // container, because SetContainerState would ignore the change.
        if (typedModel is not { isCollapsible: true } model || collapsibleContainer?.isTweenInProgress == true) return;
        model.isCollapsed = !model.isCollapsed;
        SetContainerState(model.isCollapsed, false);
        model.collapsibleStatusChanged?.Invoke(model.isCollapsed);
    }

    public void SetContainerState(bool collapse, bool instant)
    {
        if (collapsibleContainer?.isTweenInProgress == true) return;
        // Without a parent list or content no container is made, and the next call tries again.
        if (collapsibleContainer is null && !MakeContainer()) return;
        if (collapse) collapsibleContainer!.Collapse(instant); else collapsibleContainer!.Expand(instant);
    }

    private bool MakeContainer()
    {
        var list = GetComponentInParent<HNZListViewElements>();
        var content = transform.Parent;
        if (list is null || content is null) return false;
        var section = new List<Transform>();
        // Rows are collected before any is moved, as reparenting shifts the sibling indices. With
        // the header at 2, rows at 3 and 4 and another header at 5, the section holds 3 and 4; the
        // new container then takes index 3.
        for (int i = transform.GetSiblingIndex() + 1; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            if (row.gameObject.GetComponent<HNZListViewEntryViewHeader>() is not null || row.gameObject.GetComponent<HNZListViewCollapsibleContainer>() is not null) break;
            section.Add(row);
        }
        var rect = UIObjects.CreateRect(string.Format(CultureInfo.InvariantCulture, "{0}_Collapsible_Container", typedModel?.header), content);
        rect.SetSiblingIndex(transform.GetSiblingIndex() + 1);
        var container = rect.gameObject.AddComponent<HNZListViewCollapsibleContainer>();
        container.layoutElement = rect.gameObject.AddComponent<LayoutElement>();
        container.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        rect.gameObject.AddComponent<RectMask2D>(); // the rows of a folding section do not spill over the rows below it
        var layout = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        if (content.gameObject.GetComponent<VerticalLayoutGroup>() is { } rowsLayout) layout.spacing = rowsLayout.spacing;
        container.arrow = arrow;
        container.listView = list;
        float indent = QRXUtil.IsDeviceTablet() ? CONTAINER_INDENT_TABLET : CONTAINER_INDENT_PHONE;
        foreach (var row in section)
        {
            row.SetParent(rect, false);
            // Adds to the existing padding, so it must run once per row: a left padding of 10
            // becomes 60 on a phone and 35 on a tablet.
            for (int c = 0; c < row.ChildCount; c++)
                if (row.GetChild(c).gameObject.GetComponent<HorizontalLayoutGroup>() is { } group) group.padding.left += (int)indent;
        }
        collapsibleContainer = container;
        return true;
    }

    protected override void OnDestroy()
    {
        // The container is a sibling of the header, not a child, so it and the rows in it are
        // destroyed here.
        if (collapsibleContainer is { } c && c) Destroy(c.gameObject);
    }
}
