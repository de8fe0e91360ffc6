/*
 * Measures and places children in a single line for row and column groups. CalcAlongAxis adds up
 * or compares the children's sizes and stores the totals through SetLayoutInputForAxis;
 * SetChildrenAlongAxis reads those totals back to share out the real size, so it relies on the
 * measurement of the same axis having run first. Both take child sizes from GetChildSizes, which
 * keeps measuring and placing in agreement.
 */
namespace Vantorel.Engine.UI;

/// <summary>Lays children out in a row or a column with spacing, optionally controlling and expanding their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// When control is off on an axis, the child keeps its own sizeDelta there and is only moved.
    /// </summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth;
    public bool childScaleHeight;
    public bool reverseArrangement;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMinV = combinedPadding, totalPrefV = combinedPadding, totalFlexV = 0;
        // True when the axis runs across the line of children: a column on axis 0 or a row on axis
        // 1.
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
                // Across the line the children do not add up; the largest one, with padding, sets
                // the total.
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
        // The loop added a spacing after each child, so the last is taken back: two children of 50
        // with spacing 10 and padding 20 give 20 + 60 + 60 - 10 = 130. With no children the total
        // stays at the padding.
        if (!alongOtherAxis && count > 0)
        {
            totalMinV -= spacing;
            totalPrefV -= spacing;
        }
        totalPrefV = MathF.Max(totalMinV, totalPrefV);
        SetLayoutInputForAxis(totalMinV, totalPrefV, totalFlexV, axis);
    }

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
        // Reversing changes only the order in which children are visited; positions still grow
        // from the left or top edge. The end is exclusive, hence -1 when counting down.
        int start = reverseArrangement ? count - 1 : 0, end = reverseArrangement ? -1 : count, step = reverseArrangement ? -1 : 1;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                // The child takes the inner size but not less than its minimum, and not more than
                // its preferred size unless it is flexible. With 180 inside, a child with minimum
                // 50 and preferred 100 gets 100, or 180 if flexible.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, required, scale);
                else
                {
                    float childSize = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The child keeps its size and is aligned in its slot: a child of 100 in a
                    // slot of 180 with alignment 0.5 moves by 40.
                    float offsetInCell = (required - childSize) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        // Space beyond the preferred total goes to flexible children in proportion: 60 left over
        // for flexible sizes 1 and 2 adds 20 and 40. If none is flexible, the whole block is
        // shifted by the alignment instead, with padding taken off because GetStartOffset is given
        // the size of the content alone.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum to preferred size: totals of 100 and 200 in a size of
        // 150 give 0.5. Equal totals leave it at 0, which avoids dividing by zero.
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
            // Advances by the scaled size, while the size handed to the child is unscaled.
            pos += childSize * scale + spacing;
        }
    }

    /// <summary>
    /// Without control, the child's current size serves as both minimum and preferred. Forced
    /// expansion raises the flexible size to at least 1 even then, so such a child gets a larger
    /// slot without growing itself.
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
        if (childForceExpand) flexible = MathF.Max(flexible, 1);
    }
}
