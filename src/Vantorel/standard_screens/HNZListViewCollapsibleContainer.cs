using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The rows of one section: its height (the layout element's minimum and preferred height, from the rows' preferred
/// heights) and alpha tween together when it folds; folded, it takes no room and catches no press.
/// </summary>
public class HNZListViewCollapsibleContainer : MonoBehaviour
{
    public const float COLLAPSE_TWEEN_DURATION = 0.3f;
    public static readonly Vector3 ARROW_EXPANDED = Vector3.Zero, ARROW_COLLAPSED = new(0f, 0f, 180f);

    public bool isTweenInProgress { get; private set; }
    public LayoutElement? layoutElement;
    public CanvasGroup? canvasGroup;
    public RectTransform? arrow;
    public HNZListViewElements? listView;
    public bool isCollapsed;

    public float GetContainerHeight()
    {
        float height = 0f;
        int rows = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.ActiveSelf || child is not RectTransform row) continue;
            height += LayoutUtility.GetPreferredHeight(row);
            rows++;
        }
        float spacing = gameObject.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f;
        return height + spacing * Math.Max(0, rows - 1);
    }

    public void RecalculateContainerHeight()
    {
        if (!isCollapsed) Expand(true);
    }

    public void Collapse(bool instant) => Run(true, instant);
    public void Expand(bool instant) => Run(false, instant);

    private void Run(bool collapse, bool instant)
    {
        isCollapsed = collapse;
        float h = GetContainerHeight();
        if (canvasGroup) canvasGroup!.interactable = canvasGroup.blocksRaycasts = !collapse;
        isTweenInProgress = true;
        var content = collapse ? null : GrowingContent();
        float from = collapse ? 1f : 0f, to = collapse ? 0f : 1f;
        void Apply(float f)
        {
            float v = from + (to - from) * f;
            if (canvasGroup) canvasGroup!.alpha = v;
            if (layoutElement) layoutElement!.minHeight = layoutElement.preferredHeight = h * v;
            if (arrow) arrow!.LocalEulerAngles = Vector3.Lerp(ARROW_COLLAPSED, ARROW_EXPANDED, v);
        }
        void Done()
        {
            content?.SetPivotAndKeepPosition(new Vector2(0.5f, 1f));
            isTweenInProgress = false;
        }
        if (instant)
        {
            Apply(1f);
            Done();
            return;
        }
        new QRXGenericTweener((f, _) => Apply(f), COLLAPSE_TWEEN_DURATION, 0f, TweenEasing.IOSEaseInOut, Done).Start();
    }

    /// <summary>
    /// While the rows are taller than the viewport, an unfolding section grows the content towards the viewport's
    /// middle: upwards (pivot at the bottom) when the section lies below the middle, else downwards. The pivot goes
    /// back to the top when the unfolding ends.
    /// </summary>
    private RectTransform? GrowingContent()
    {
        var scroll = listView?.scrollRect;
        if (scroll?.content is not { } content || (scroll.viewport ?? scroll.transform as RectTransform) is not { } view) return null;
        if (content.rect.Height <= view.rect.Height) return null;
        float mine = WorldCentreY((RectTransform)transform), middle = WorldCentreY(view);
        content.SetPivotAndKeepPosition(new Vector2(0.5f, mine < middle ? 0f : 1f));
        return content;
    }

    private static float WorldCentreY(RectTransform rt)
    {
        var r = rt.rect;
        return rt.TransformPoint(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f)).Y;
    }
}
