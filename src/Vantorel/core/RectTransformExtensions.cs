using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>Helpers for layout rectangles. World corners are bottom-left, top-left, top-right, bottom-right.</summary>
public static class RectTransformExtensions
{
    /// <summary>Sets anchor minimum and maximum from the preset (<see cref="AnchorPreset.BottomStretch"/> leaves them).</summary>
    public static void SetAnchor(this RectTransform t, AnchorPreset align)
    {
        (Vector2 min, Vector2 max)? anchors = align switch
        {
            AnchorPreset.TopLeft => (new(0, 1), new(0, 1)),
            AnchorPreset.TopCenter => (new(0.5f, 1), new(0.5f, 1)),
            AnchorPreset.TopRight => (new(1, 1), new(1, 1)),
            AnchorPreset.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
            AnchorPreset.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPreset.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
            AnchorPreset.BottomLeft => (new(0, 0), new(0, 0)),
            AnchorPreset.BottomCenter => (new(0.5f, 0), new(0.5f, 0)),
            AnchorPreset.BottomRight => (new(1, 0), new(1, 0)),
            AnchorPreset.VerticalStretchLeft => (new(0, 0), new(0, 1)),
            AnchorPreset.VerticalStretchRight => (new(1, 0), new(1, 1)),
            AnchorPreset.VerticalStretchCenter => (new(0.5f, 0), new(0.5f, 1)),
            AnchorPreset.HorizontalStretchTop => (new(0, 1), new(1, 1)),
            AnchorPreset.HorizontalStretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
            AnchorPreset.HorizontalStretchBottom => (new(0, 0), new(1, 0)),
            AnchorPreset.StretchAll => (new(0, 0), new(1, 1)),
            _ => null,
        };
        if (anchors is null) return;
        t.anchorMin = anchors.Value.min;
        t.anchorMax = anchors.Value.max;
    }

    public static void SetPivot(this RectTransform t, PivotPreset preset)
    {
        Vector2? pivot = PivotOf(preset);
        if (pivot is not null) t.pivot = pivot.Value;
    }

    /// <summary>The pivot of a preset (null for a value outside the presets).</summary>
    public static Vector2? PivotOf(PivotPreset preset) => preset switch
    {
        PivotPreset.TopLeft => new Vector2(0, 1),
        PivotPreset.TopCenter => new Vector2(0.5f, 1),
        PivotPreset.TopRight => new Vector2(1, 1),
        PivotPreset.MiddleLeft => new Vector2(0, 0.5f),
        PivotPreset.MiddleCenter => new Vector2(0.5f, 0.5f),
        PivotPreset.MiddleRight => new Vector2(1, 0.5f),
        PivotPreset.BottomLeft => new Vector2(0, 0),
        PivotPreset.BottomCenter => new Vector2(0.5f, 0),
        PivotPreset.BottomRight => new Vector2(1, 0),
        _ => null,
    };

    /// <summary>Sets the pivot and moves the local position by size × (new − old pivot), so the rectangle stays where it was.</summary>
    public static void SetPivotAndKeepPosition(this RectTransform t, Vector2 pivot)
    {
        var size = t.rect.Size;
        var delta = pivot - t.pivot;
        t.pivot = pivot;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X + size.X * delta.X, p.Y + size.Y * delta.Y, p.Z);
    }

    public static void SetAnchoredPosition(this RectTransform t, float x, float y) => t.anchoredPosition = new Vector2(x, y);
    public static void SetAnchoredPositionX(this RectTransform t, float x) => t.anchoredPosition = new Vector2(x, t.anchoredPosition.Y);
    public static void SetAnchoredPositionY(this RectTransform t, float y) => t.anchoredPosition = new Vector2(t.anchoredPosition.X, y);
    public static void SetSizeDelta(this RectTransform t, float x, float y) => t.sizeDelta = new Vector2(x, y);
    public static void SetSizeDeltaX(this RectTransform t, float x) => t.sizeDelta = new Vector2(x, t.sizeDelta.Y);
    public static void SetSizeDeltaY(this RectTransform t, float y) => t.sizeDelta = new Vector2(t.sizeDelta.X, y);

    /// <summary>Bottom-left origin: x, y of the bottom-left corner, width and height from the corners.</summary>
    public static Rect GetWorldSpaceRect(this RectTransform t)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        t.GetWorldCorners(c);
        return BottomLeftRect(c);
    }

    /// <summary>Top-left origin: x of the top-left corner, y its negated height above the origin.</summary>
    public static Rect GetWorldRect(this RectTransform t)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        t.GetWorldCorners(c);
        return TopLeftRect(c);
    }

    private static Rect BottomLeftRect(ReadOnlySpan<Vector3> c) => new(c[0].X, c[0].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);

    private static Rect TopLeftRect(ReadOnlySpan<Vector3> c) => new(c[1].X, -c[1].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);

    /// <summary>The rectangle in canvas space: world corners divided by the local x scale of the interface manager's root.</summary>
    public static Rect GetCanvasSpaceRect(this RectTransform t, bool argUseBottomLeftOrigin)
        => t.GetCanvasSpaceRect(UIRootScaleX(), argUseBottomLeftOrigin);

    /// <summary>The pivot preset's point on the canvas-space rectangle (see the overload taking the root scale).</summary>
    public static Vector2 GetCanvasSpacePivotPoint(this RectTransform t, PivotPreset pivot)
        => t.GetCanvasSpacePivotPoint(UIRootScaleX(), pivot);

    private static float UIRootScaleX()
    {
        var root = QRXUIManager.instance?.uiRoot;
        return root ? root!.LocalScale.X : 1f;
    }

    /// <summary>The world rectangle's corners divided by the interface root's scale (a canvas-space rectangle).</summary>
    public static Rect GetCanvasSpaceRect(this RectTransform t, float rootScaleX, bool argUseBottomLeftOrigin)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        t.GetWorldCorners(c);
        if (rootScaleX != 0)
            for (int i = 0; i < 4; i++) c[i] /= rootScaleX;
        return argUseBottomLeftOrigin ? BottomLeftRect(c) : TopLeftRect(c);
    }

    /// <summary>The world rectangle's minimum and maximum seen on the screen through the camera (null: a screen overlay).</summary>
    public static Rect GetScreenSpaceRect(this RectTransform t, Camera? uiCamera)
    {
        var r = t.GetWorldSpaceRect();
        var min = RectTransformUtility.WorldToScreenPoint(uiCamera, new Vector3(r.XMin, r.YMin, 0));
        var max = RectTransformUtility.WorldToScreenPoint(uiCamera, new Vector3(r.XMax, r.YMax, 0));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The item's rectangle relative to the canvas's, scaled to the camera's pixels (the screen's without a camera).</summary>
    public static Rect GetScreenSpaceRect(this RectTransform t, Canvas canvas, Camera? uiCamera)
    {
        var c = canvas.rectTransform.GetWorldSpaceRect();
        var r = t.GetWorldSpaceRect();
        float width = uiCamera is not null ? uiCamera.pixelWidth : Screen.Width;
        float height = uiCamera is not null ? uiCamera.pixelHeight : Screen.Height;
        float sx = c.Width != 0 ? width / c.Width : 0;
        float sy = c.Height != 0 ? height / c.Height : 0;
        return new Rect(sx * (r.X - c.X), sy * (r.Y - c.Y), sx * r.Width, sy * r.Height);
    }

    /// <summary>The screen rectangle through the interface camera, mapped back to world points by the world camera.</summary>
    public static Rect GetWorldSpaceRectRelativeToCamera(this RectTransform t, Camera? uiCamera, Camera worldCamera)
    {
        var s = t.GetScreenSpaceRect(uiCamera);
        var min = worldCamera.ScreenToWorldPoint(new Vector3(s.XMin, s.YMin, 0));
        var max = worldCamera.ScreenToWorldPoint(new Vector3(s.XMax, s.YMax, 0));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The pivot preset's point on the top-left-origin canvas rectangle: left edge, centre or right edge, and top
    /// (yMin), middle or bottom (yMax). An unknown preset logs an error and gives the centre.
    /// </summary>
    public static Vector2 GetCanvasSpacePivotPoint(this RectTransform t, float rootScaleX, PivotPreset pivot)
    {
        var r = t.GetCanvasSpaceRect(rootScaleX, false);
        float left = r.XMin, centreX = r.XMin + r.Width / 2, right = r.XMax;
        float top = r.YMin, middle = r.YMin + r.Height / 2, bottom = r.YMax;
        switch (pivot)
        {
            case PivotPreset.TopLeft: return new(left, top);
            case PivotPreset.TopCenter: return new(centreX, top);
            case PivotPreset.TopRight: return new(right, top);
            case PivotPreset.MiddleLeft: return new(left, middle);
            case PivotPreset.MiddleCenter: return new(centreX, middle);
            case PivotPreset.MiddleRight: return new(right, middle);
            case PivotPreset.BottomLeft: return new(left, bottom);
            case PivotPreset.BottomCenter: return new(centreX, bottom);
            case PivotPreset.BottomRight: return new(right, bottom);
            default:
                QRXLogger.LogErrorFormat("Unable to find PivotPreset: {0}", pivot.ToString());
                return new(centreX, middle);
        }
    }

    /// <summary>The world-space offset that carries this rectangle's pivot point onto the target's.</summary>
    public static Vector3 AlignToContainer(this RectTransform t, Canvas canvas, Camera uiCamera, RectTransform target, PivotPreset myPivot, PivotPreset targetPivot)
    {
        var mine = QRXCoordinatesUtil.CanvasPointToWorldPoint(canvas, uiCamera, t.GetCanvasSpacePivotPoint(myPivot));
        var theirs = QRXCoordinatesUtil.CanvasPointToWorldPoint(canvas, uiCamera, target.GetCanvasSpacePivotPoint(targetPivot));
        return theirs - mine;
    }

    /// <summary>Rebuilds every layout controller on the rectangle and its active descendants, the deepest last-found first.</summary>
    public static void ForceCompleteRebuildLayoutImmediate(this RectTransform t)
    {
        var controllers = t.gameObject.GetComponentsInChildren<ILayoutController>();
        for (int i = controllers.Length - 1; i >= 0; i--)
            if (controllers[i] is Component c && c.transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}
