/*
 * Scrolls a ScrollRect to its top or to a chosen item, and tests whether an item shows in it.
 * Positioning works in the scroll view's local space: it places the content by anchored position,
 * then clamps through the normalized position. The visibility test instead compares world
 * rectangles, built by CornerRect, and moves nothing.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Core;

public static class ScrollRectExtensions
{
    public static readonly Vector2 SCROLL_RECT_TOP_LEFT = new(0, 1);
    public static readonly Vector2 SCROLL_RECT_BOTTOM_RIGHT = new(1, 0);

    /// <summary>Scrolls to the top unless already there.</summary>
    public static void ResetToTop(this ScrollRect scrollView)
    {
        if (MathF.Abs(scrollView.verticalNormalizedPosition) < 1) scrollView.verticalNormalizedPosition = 1;
    }

    /// <summary>Moves the content so the item comes into view (centred in the viewport when asked); returns the content's anchored position.</summary>
    public static Vector2 AutoPositionToItem(this ScrollRect scrollView, RectTransform targetItem, Vector2 offset, bool center)
    {
        var viewTransform = scrollView.transform;
        // The transform is compared by reference, and the scroll rect itself is refused before
        // anything moves.
        if (ReferenceEquals(targetItem, viewTransform))
        {
            QRXLogger.LogErrorFormat("You can not auto position the scroll rect to itself!\nScroll Rect: {0}\nTarget Item:D {1}", scrollView.Name, targetItem.Name);
            return Vector2.Zero;
        }
        if (!targetItem.IsChildOf(viewTransform))
            QRXLogger.LogErrorFormat("You can not auto position the scroll rect ({0}) to an item ({1}) that is not a child of the scroll rect.", scrollView.Name, targetItem.Name);

        var content = scrollView.content;
        if (content is null) return Vector2.Zero;
        // Both points are brought into the view's local space, so their difference is a distance
        // the content can be moved by.
        var c = viewTransform.InverseTransformPoint(content.Position);
        var p = viewTransform.InverseTransformPoint(targetItem.Position + new Vector3(offset, 0));
        var viewRect = scrollView.viewport ?? viewTransform as RectTransform;
        // Half of this size is subtracted below: the viewport's when centring, otherwise the
        // item's own.
        var s = center && viewRect is not null ? viewRect.rect.Size : targetItem.rect.Size;

        // An axis is held at 0 when only the other one scrolls. With c.X 0, p.X 300 and s.X 100, x
        // becomes -350.
        float x = scrollView.vertical && !scrollView.horizontal ? 0 : c.X - p.X - s.X * 0.5f;
        float y = scrollView.horizontal && !scrollView.vertical ? 0 : c.Y - p.Y - s.Y * 0.5f;
        content.anchoredPosition = new Vector2(x, y);
        // Items near an edge can push the content past its range, so a normalized 1.3 is pulled
        // back to 1; unrestricted movement skips this.
        if (scrollView.movementType != ScrollRect.MovementType.Unrestricted)
        {
            var n = scrollView.normalizedPosition;
            scrollView.normalizedPosition = new Vector2(Math.Clamp(n.X, 0, 1), Math.Clamp(n.Y, 0, 1));
        }
        Canvas.ForceUpdateCanvases();
        return content.anchoredPosition;
    }

    /// <summary>Whether the item's world rectangle overlaps the scroll view's.</summary>
    public static bool isItemVisible(this ScrollRect scrollView, RectTransform targetItem)
    {
        var viewTransform = scrollView.transform;
        if (ReferenceEquals(targetItem, viewTransform))
        {
            QRXLogger.LogWarning($"Scroll rect checking visibility of itself!\nScroll Rect: {scrollView.Name}\nTarget Item:D {targetItem.Name}");
            return true;
        }
        if (!targetItem.IsChildOf(viewTransform) || viewTransform is not RectTransform viewRect)
        {
            QRXLogger.LogErrorFormat("You can not check for visibility of an item ({0}) that is not a child of the scroll rect ({1}).", targetItem.Name, scrollView.Name);
            return false;
        }
        // Partial overlap is enough, and the area tested is the scroll rect's own rectangle, not
        // its viewport.
        return CornerRect(viewRect).Overlaps(CornerRect(targetItem));
    }

    private static Rect CornerRect(RectTransform t)
    {
        // Corners start at bottom-left and run clockwise, so 0 and 2 are opposite: (10, 20) and
        // (110, 70) give a 100 by 50 rectangle.
        Span<Vector3> c = stackalloc Vector3[4];
        t.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }
}
