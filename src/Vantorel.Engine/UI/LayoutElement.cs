/*
 * Holds settable sizes that LayoutUtility reads, and marks the layout for rebuild on enable and
 * disable, because a disabled element no longer counts there.
 */
namespace Vantorel.Engine.UI;

/// <summary>Overrides the sizes an element reports to the layout groups.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// Negative means unset: LayoutUtility.Get skips it, leaving that size to the object's other
    /// layout elements.
    /// </summary>
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    /// <summary>
    /// Outranks a LayoutGroup on the same object, whose default is 0.
    /// </summary>
    public int layoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
    private void Dirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }
}
