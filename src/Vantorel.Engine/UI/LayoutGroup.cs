using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Base of the layout groups: padding, child alignment, the list of children it lays out, and the sizes it
/// reports to a parent layout. Derived groups compute their input and place their children along each axis.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener
{
    private RectOffset paddingField = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> rectChildrenList = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding
    {
        get => paddingField;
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
    public void OnRectTransformDimensionsChange() => SetDirty();

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildrenList.Clear();
        var children = rectTransform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.gameObject.ActiveSelf) continue;
            bool ignore = false;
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

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null) return;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        var ap = rect.anchoredPosition;
        var size = rect.sizeDelta;
        if (axis == 0) ap.X = pos + size.X * rect.pivot.X * scaleFactor;
        else ap.Y = -pos - size.Y * (1f - rect.pivot.Y) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    /// <summary>Places and sizes a child along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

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

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
