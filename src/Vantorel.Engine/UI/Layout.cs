/*
 * Computes sizes and positions for rectangles arranged in rows, columns, grids or fitted to their
 * content. LayoutRebuilder drives it: marked roots and the outermost controllers under the root
 * canvases are rebuilt, the horizontal axis completely before the vertical one. On each axis
 * Calculate runs from the children up, so that groups can sum what LayoutUtility reads from their
 * children, and Set then runs from the top down, so that a rectangle has its size before it places
 * its own children. Groups keep their child list and totals between these steps, so the Set
 * methods depend on the Calculate methods having run first.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>Reports the sizes an element asks of the layout groups (-1 for "no opinion").</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Called before the sizes below are read for that axis; in a rebuild the children have already
    /// been calculated.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Places or sizes rectangles: layout groups place their children, fitters size their own rectangle.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public interface ILayoutGroup : ILayoutController { }
/// <summary>
/// Marks controllers that size their own rectangle; LayoutRebuilder.Set runs them before the groups
/// on the same object.
/// </summary>
public interface ILayoutSelfController : ILayoutController { }
public interface ILayoutIgnorer { bool ignoreLayout { get; } }

/// <summary>Padding in canvas units: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    /// <summary>
    /// The fields are mutable, so two groups sharing one instance would change padding together.
    /// </summary>
    public RectOffset Clone() => new(left, right, top, bottom);
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Overrides the sizes an element reports to the layout groups.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// A negative value is skipped by LayoutUtility.Get, which leaves that one size to another
    /// component on the object. Setting these properties does not mark the layout; RebuildAll reads
    /// the new values when it next visits the root.
    /// </summary>
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    /// <summary>
    /// Above the 0 that LayoutGroup reports, so values set here override a group on the same
    /// object.
    /// </summary>
    public int layoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    /// <summary>
    /// Both enabling and disabling change which sizes count, so both ask for a rebuild.
    /// </summary>
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
    private void Dirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }
}

/// <summary>The sizes of a rectangle as its layout elements report them (the highest priority wins per value).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.minWidth, 0);
    /// <summary>
    /// Preferred is raised to at least the minimum, so a minimum of 80 with a preferred width of 50
    /// gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, e => e.preferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.flexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.minHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, e => e.preferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.flexibleHeight, 0);

    /// <summary>
    /// Scans the enabled layout elements on the object and resolves one property by itself, so the
    /// minimum may come from one component and the preferred size from another. Example: a
    /// LayoutElement (priority 1) with preferredWidth -1 beside a group (priority 0) reporting 120
    /// gives 120; set to 50, it gives 50 although that is smaller.
    /// </summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int priority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || c is not Behaviour b || !b.isActiveAndEnabled || c.IsDestroyed) continue;
            float v = property(e);
            // Skipped before the priority is compared, so an element without an opinion cannot
            // block one of lower priority.
            if (v < 0) continue;
            // A higher priority replaces the value even with a smaller one; among equal priorities
            // the larger value wins.
            if (e.layoutPriority > priority) { priority = e.layoutPriority; value = v; }
            else if (e.layoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>Rebuilds layouts: sizes are gathered from the deepest rectangles up, then set from the top down.</summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for the layout that contains the rectangle to be rebuilt before the next drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        // A missing or detached rectangle has no layout to rebuild, so the request is dropped.
        if (rect is null || !rect.IsAttached) return;
        var ui = UISystem.Current;
        if (ui is null) return;
        // Climb to the outermost rectangle that is laid out by a group above it.
        var root = rect;
        for (var t = rect.Parent as RectTransform; t is not null; t = t.Parent as RectTransform)
        {
            // The climb ends at the first ancestor without an enabled group. If A has none, B and
            // C have groups and A contains B contains C contains a label, marking the label queues
            // B.
            if (!HasController<ILayoutGroup>(t)) break;
            root = t;
        }
        ui.dirtyLayouts.Add(root);
    }

    /// <summary>Lays the rectangle and everything under it out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // Starts at the given rectangle without climbing, so groups above it are not laid out
        // again, and a pending mark stays queued.
        if (rect is null) return;
        Rebuild(rect);
    }

    internal static void RebuildAll(UISystem ui)
    {
        // Every active layout group and fitter is kept up to date each frame; marked roots are rebuilt first.
        var roots = ui.layoutRoots;
        roots.Clear();
        roots.UnionWith(ui.dirtyLayouts);
        ui.dirtyLayouts.Clear();
        var canvases = ui.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A nested canvas is reached while walking down from its root canvas, so starting from
            // it too would repeat work.
            if (!canvas || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            CollectRoots(canvas.transform, roots);
        }
        // A marked rectangle may have been destroyed or deactivated since it was queued.
        foreach (var r in roots)
            if (r && r.gameObject.ActiveInHierarchy) Rebuild(r);
        // Emptied so that the kept set does not hold on to rectangles between passes.
        roots.Clear();
    }

    /// <summary>The outermost layout controllers under <paramref name="t"/> (nothing under one is a root of its own).</summary>
    private static void CollectRoots(Transform t, HashSet<RectTransform> roots)
    {
        // An inactive object hides its whole subtree, so the walk stops here.
        if (!t.gameObject.ActiveSelf) return;
        if (t is RectTransform rt && HasGroupOrSelfController(rt))
        {
            // Rebuild walks the subtree by itself, so controllers further down need no entry.
            roots.Add(rt);
            return;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CollectRoots(children[i], roots);
    }

    /// <summary>One look at the components for an enabled layout group or self-controller (most have neither).</summary>
    private static bool HasGroupOrSelfController(RectTransform rt)
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (UIKinds.IsGroupOrSelfController(c) && c is Behaviour b && b.isActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Disabled components do not count, so switching a group off also stops MarkLayoutForRebuild
    /// from climbing through it.
    /// </summary>
    internal static bool HasController<T>(RectTransform? rt) where T : class
    {
        if (rt is null) return false;
        foreach (var c in rt.gameObject.components)
            if (c is Behaviour b && b.isActiveAndEnabled && c is T) return true;
        return false;
    }

    /// <summary>
    /// The order matters because heights may depend on widths: a flexible GridLayoutGroup counts
    /// its rows from the width that the horizontal Set has just settled.
    /// </summary>
    private static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Set(root, horizontal: true);
        Calculate(root, horizontal: false);
        Set(root, horizontal: false);
    }

    // The walk reads the children and a copy of the components (a callback may change them) from kept lists, so that
    // a layout pass allocates nothing.
    private static void Calculate(RectTransform rt, bool horizontal)
    {
        if (!rt.gameObject.ActiveSelf) return;
        var children = rt.children;
        // Children first, because a group adds up the sizes its children report. A child that is
        // not a RectTransform ends the walk on that branch.
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Calculate(c, horizontal);
        var components = ListPool<Component>.RentCopyOf(rt.gameObject.components);
        try
        {
            foreach (var comp in components)
            {
                if (comp is not ILayoutElement e || comp is not Behaviour b || !b.isActiveAndEnabled) continue;
                if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
        }
        finally { ListPool<Component>.Return(components); }
    }

    private static void Set(RectTransform rt, bool horizontal)
    {
        if (!rt.gameObject.ActiveSelf) return;
        // Self controllers first (they size the rectangle), then groups (they place the children).
        var components = ListPool<Component>.RentCopyOf(rt.gameObject.components);
        try
        {
            // A fitter changes this rectangle's size, and the groups below read that size to share
            // out space, so it has to run first.
            foreach (var comp in components)
                if (comp is ILayoutSelfController sc && comp is Behaviour b && b.isActiveAndEnabled)
                { if (horizontal) sc.SetLayoutHorizontal(); else sc.SetLayoutVertical(); }
            components.Clear();
            components.AddRange(rt.gameObject.components); // again: the self controllers may have changed them
            foreach (var comp in components)
                if (comp is ILayoutController lc && comp is not ILayoutSelfController && comp is Behaviour b && b.isActiveAndEnabled)
                { if (horizontal) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical(); }
        }
        finally { ListPool<Component>.Return(components); }
        // Children follow once this rectangle's groups have sized them, so nested groups divide
        // their final space for this axis.
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Set(c, horizontal);
    }
}

/// <summary>
/// Base of the layout groups: padding, child alignment, the list of children it lays out, and the sizes it
/// reports to a parent layout. Derived groups compute their input and place their children along each axis.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener
{
    private RectOffset paddingField = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and reused by the vertical calculation and both Set
    /// methods, so it reflects the active, non-ignored children at that moment.
    /// </summary>
    protected readonly List<RectTransform> rectChildrenList = new();
    /// <summary>
    /// Results of the last calculation, X for width and Y for height; zero until the first one.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding
    {
        get => paddingField;
        // Null becomes zero padding. Editing a field of the returned object bypasses this setter,
        // so it does not mark the layout.
        set { paddingField = value ?? new RectOffset(); SetDirty(); }
    }

    public RectTransform rectTransform => (RectTransform)transform;
    protected List<RectTransform> rectChildren => rectChildrenList;

    protected override void Awake()
    {
        // A copy must not share the template's padding object.
        paddingField = paddingField.Clone();
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    /// <summary>
    /// A resized group has different space to share out, so its children need placing again.
    /// </summary>
    public void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>
    /// Rebuilds the child list in sibling order. An override must call this before it measures
    /// children, since no other step refreshes the list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildrenList.Clear();
        var children = rectTransform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.gameObject.ActiveSelf) continue;
            bool ignore = false;
            // One enabled component asking to be ignored is enough to leave the child where it is
            // and out of the totals.
            foreach (var c in rt.gameObject.components)
                if (c is ILayoutIgnorer li && c is Behaviour b && b.isActiveAndEnabled && li.ignoreLayout) { ignore = true; break; }
            if (!ignore) rectChildrenList.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>
    /// Derived groups store their totals here, padding included; SetChildrenAlongAxis later
    /// compares them with the real size.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>0, 0.5 or 1: where along the axis the children gather.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis (from the left, or down from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        var r = rectTransform.rect;
        float available = axis == 0 ? r.Width : r.Height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> (from the left, or down from the top) with its current size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    /// <summary>
    /// Keeps the child's size and moves it along one axis. Both anchors go to the parent's top left
    /// corner, so positions count from there and downward is negative.
    /// </summary>
    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null) return;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        var ap = rect.anchoredPosition;
        var size = rect.sizeDelta;
        // anchoredPosition locates the pivot, not the edge: pos 20, width 100 and pivot 0.5 give X
        // = 70.
        if (axis == 0) ap.X = pos + size.X * rect.pivot.X * scaleFactor;
        else ap.Y = -pos - size.Y * (1f - rect.pivot.Y) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    /// <summary>Places and sizes a child along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    /// <summary>
    /// Writes the size as well, then hands all values over in one call. Vertically, pos 20, size 40
    /// and pivot 0.5 give Y = -20 - 20 = -40. The scale affects the pivot distance, not the stored
    /// size.
    /// </summary>
    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect is null) return;
        var topLeft = new Vector2(0, 1);
        var sd = rect.sizeDelta;
        var ap = rect.anchoredPosition;
        if (axis == 0) { sd.X = size; ap.X = pos + size * rect.pivot.X * scaleFactor; }
        else { sd.Y = size; ap.Y = -pos - size * (1f - rect.pivot.Y) * scaleFactor; }
        rect.Set(topLeft, topLeft, rect.pivot, ap, sd);
    }

    protected void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Assigning an equal value does not mark the layout, which spares a rebuild.
    /// </summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}

/// <summary>Lays children out in a row or a column with spacing, optionally controlling and expanding their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth;
    public bool childScaleHeight;
    public bool reverseArrangement;

    /// <summary>
    /// Sums the children along the group's direction and takes the largest across it, then stores
    /// the totals. Row example: padding 10 + 10, spacing 5 and preferred widths 100 and 50 give 20
    /// + 105 + 55 - 5 = 175.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMinV = combinedPadding, totalPrefV = combinedPadding, totalFlexV = 0;
        // True for the axis across the group's direction: width in a column, height in a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Totals start at the padding, so a group without children reports just its
                // padding.
                totalMinV = MathF.Max(min + combinedPadding, totalMinV);
                totalPrefV = MathF.Max(preferred + combinedPadding, totalPrefV);
                totalFlexV = MathF.Max(flexible, totalFlexV);
            }
            else
            {
                totalMinV += min + spacing;
                totalPrefV += preferred + spacing;
                totalFlexV += flexible;
            }
        }
        // The loop added spacing after every child, the last included, so one is taken back.
        if (!alongOtherAxis && count > 0)
        {
            totalMinV -= spacing;
            totalPrefV -= spacing;
        }
        totalPrefV = MathF.Max(totalMinV, totalPrefV);
        SetLayoutInputForAxis(totalMinV, totalPrefV, totalFlexV, axis);
    }

    /// <summary>
    /// Needs the totals that CalcAlongAxis stored for the same axis. Across the direction each
    /// child is placed on its own; along it, a running position hands out one cell after another.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        // Reversing starts at the last child and steps down to -1, so placement order changes but
        // not the sibling order.
        int start = reverseArrangement ? count - 1 : 0, end = reverseArrangement ? -1 : count, step = reverseArrangement ? -1 : 1;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                // Fills the inner size up to a limit: with inner size 180, minimum 50 and
                // preferred 120 a child gets 120, but with a flexible size above 0 it gets 180.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, required, scale);
                else
                {
                    float childSize = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The child keeps its own size and is aligned within the space it would have
                    // been given.
                    float offsetInCell = (required - childSize) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        // Extra space either shifts the block by its alignment or, if a child is flexible, is
        // shared out. With size 400, preferred 175 and two children of flexible 1, the multiplier
        // is 225 / 2 = 112.5, turning preferred widths 100 and 50 into 212.5 and 162.5.
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum to preferred: size 150 between totals 100 and 200
        // gives 0.5. The test avoids dividing by zero when both totals match. Below the minimum it
        // stays 0, so children keep their minimum and overflow.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = MathUtil.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = start; i != end; i += step)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
            float childSize = MathUtil.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                float offsetInCell = (childSize - own) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            // Advances by the cell, not by the child's own size, so an uncontrolled child still
            // takes up the space reserved for it.
            pos += childSize * scale + spacing;
        }
    }

    /// <summary>
    /// Used by both calculating and placing, so the two steps agree on the sizes. An uncontrolled
    /// child reports its present size as minimum and preferred.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool childForceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cells grow while they keep their size, which
        // spreads them out.
        if (childForceExpand) flexible = MathF.Max(flexible, 1);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call refreshes the child list before it is measured; the vertical calculation
    /// reuses that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Same order as in a row: collect the children, then take the widest of them as the column's
    /// width.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Lays children out in cells of a fixed size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner;
    public Axis startAxis;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint;
    /// <summary>
    /// Columns under FixedColumnCount, rows under FixedRowCount; Flexible does not read it.
    /// </summary>
    public int constraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        int n = rectChildren.Count;
        // A fixed row count derives the columns: 7 children in 2 rows give 3.5, rounded up to 4.
        // Subtracting 0.001 keeps a whole quotient from rounding up through float error. Flexible
        // asks for one column at least and prefers a near square: 10 children give 4.
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // n columns have n - 1 gaps, hence one spacing less: three columns of 100 with spacing 10
        // need 320. The -1 means no opinion on flexible width.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else if (constraint == Constraint.FixedRowCount) minRows = constraintCount;
        else
        {
            // This width was set by the horizontal pass. One spacing is added because the last
            // column has no gap after it: width 350, cell 100 and spacing 10 give 360 / 110, so 3
            // columns, and 7 children need 3 rows.
            float width = rectTransform.rect.Width;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        // Minimum and preferred are equal, since the cells do not shrink.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        // The horizontal pass just sizes the cells. Positions wait for the vertical pass, because
        // the number of columns and rows can depend on both the final width and height.
        if (axis == 0)
        {
            foreach (var c in rectChildren)
            {
                c.anchorMin = new Vector2(0, 1);
                c.anchorMax = new Vector2(0, 1);
                c.sizeDelta = cellSize;
            }
            return;
        }
        var r = rectTransform.rect;
        float width = r.Width, height = r.Height;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 full rows plus 1 for the
            // remainder, so 3.
            cellCountY = n > cellCountX ? n / cellCountX + (n % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = constraintCount;
            cellCountX = n > cellCountY ? n / cellCountY + (n % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // Cells that do not advance would divide by zero or a negative number, so any number
            // of them is taken to fit.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Splits the corner into flags, 1 meaning right or lower: UpperRight (1) gives 1 and 0,
        // LowerLeft (2) gives 0 and 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = Math.Max(1, cellCountX);
            // Counts the cells in use rather than those that would fit, so alignment works on the
            // visible block: 2 children where 5 columns fit give 2.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = Math.Max(1, cellCountY);
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int posX, posY;
            // The remainder runs along the start axis and the quotient across it: with 3 per row,
            // index 3 lands in column 0, row 1.
            if (startAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // Mirrored within the used block, so from UpperRight with 3 columns, column 0 becomes
            // 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * posX, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * posY, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its content reports.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit;
    public FitMode verticalFit;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// Reads the sizes calculated for the same object in this rebuild, so a group beside the fitter
    /// makes it wrap the children. Unconstrained leaves the axis untouched.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
