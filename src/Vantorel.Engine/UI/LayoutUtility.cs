/*
 * Answers size queries for one rectangle by scanning the components on its own object. The axis
 * methods pick width (0) or height (any other value), and the named getters pass a property
 * selector to Get, which resolves competing elements. Nothing is cached, so results reflect what
 * the elements report at the time of the call.
 */
namespace Vantorel.Engine.UI;

/// <summary>The sizes of a rectangle as its layout elements report them (the highest priority wins per value).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.minWidth, 0);
    /// <summary>
    /// The larger of the two wins, so preferred never falls below minimum: min 50 with preferred 30
    /// gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, e => e.preferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.flexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.minHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, e => e.preferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.flexibleHeight, 0);

    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int priority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || c is not Behaviour b || !b.isActiveAndEnabled || c.IsDestroyed) continue;
            float v = property(e);
            // A negative size is no opinion, so a high-priority element leaving it at -1 does not
            // hide a lower one.
            if (v < 0) continue;
            // Priority beats size, and size only breaks ties: 200 at priority 0 loses to 80 at
            // priority 1, but 80 and 120 both at 1 give 120.
            if (e.layoutPriority > priority) { priority = e.layoutPriority; value = v; }
            else if (e.layoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}
