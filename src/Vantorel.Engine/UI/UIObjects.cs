using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>Short ways to build UI in code (what an editor would place).</summary>
public static class UIObjects
{
    /// <summary>A new object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform? parent = null)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        return (RectTransform)go.transform;
    }

    /// <summary>A rect with anchors, pivot, position and size in one call.</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var rt = CreateRect(name, parent);
        rt.Set(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition, sizeDelta);
        return rt;
    }

    /// <summary>A text object under <paramref name="parent"/> (at the rect's default place and size) that takes no touches.</summary>
    public static Text CreateLabel(string name, RectTransform parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CreateRect(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A screen canvas whose scaler matches the reference resolution by width (0) or height (1).</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float match = 0f, int sortingOrder = 0)
        => CreateCanvas(name, referenceResolution, ScreenMatchMode.MatchWidthOrHeight, match, sortingOrder);

    /// <summary>
    /// A screen canvas that holds the whole reference area at every window shape: it scales by the tighter of width
    /// and height and grows the other way (for portrait layouts that must stay whole in a wide window).
    /// </summary>
    public static Canvas CreateFittingCanvas(string name, Vector2 referenceResolution, int sortingOrder = 0)
        => CreateCanvas(name, referenceResolution, ScreenMatchMode.Expand, 0f, sortingOrder);

    private static Canvas CreateCanvas(string name, Vector2 referenceResolution, ScreenMatchMode mode, float match, int sortingOrder)
    {
        var rt = CreateRect(name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = rt.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        scaler.Handle();
        return canvas;
    }

    /// <summary>The world's event system, made when none is alive (one destroyed this frame does not count).</summary>
    public static EventSystem EnsureEventSystem()
    {
        var es = EventSystem.current;
        if (es is not null) return es;
        return new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public static T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();
}
