
namespace Vantorel.Engine.UI;

/// <summary>A control as it stands on screen: where it is in the hierarchy, what it says, where it is drawn, whether it takes input.</summary>
/// <param name="Path">The names of its objects from the scene root down, joined by "/".</param>
/// <param name="Type">The control's component type (Button, Toggle, Slider, ScrollRect…).</param>
/// <param name="Text">The first active text under it (empty for scroll views and controls without one).</param>
/// <param name="ScreenRect">Its bounds in screen pixels, origin at the bottom-left, y up.</param>
/// <param name="Interactable">Whether it takes input now (a locked button is on screen but does not).</param>
public readonly record struct UIControlInfo(string Path, string Type, string Text, Rect ScreenRect, bool Interactable);

/// <summary>
/// The controls (selectables and scroll views) a pointer can reach now: active, with their centre inside the
/// screen, and the topmost element under that centre being the control or a part of it (a control under a popup or
/// the loading screen, or scrolled out of its list, is not listed). For tools that drive the program from outside.
/// </summary>
public static class UIControlMap
{
    /// <summary>The reachable controls of the world, from the top of the screen down, then left to right (then by path).</summary>
    public static List<UIControlInfo> OnScreen(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var ui = UISystem.For(runtime);
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        var controls = new List<UIControlInfo>();
        var candidates = new List<Behaviour>();
        candidates.AddRange(GameObject.FindObjectsOfType<Selectable>());
        candidates.AddRange(GameObject.FindObjectsOfType<ScrollRect>());
        foreach (var control in candidates)
        {
            if (!control || !control.isActiveAndEnabled || control.IsBeingDestroyed || control.transform is not RectTransform rt) continue;
            var rect = ScreenBounds(rt);
            if (!screen.Contains(rect.Center)) continue;
            var hit = ui.RaycastTopmost(rect.Center);
            if (!hit.isValid || !hit.gameObject.transform.IsChildOf(control.transform)) continue;
            bool interactable = control is Selectable s ? s.IsInteractable() : CanvasGroup.AllowsInteraction(control.gameObject);
            string text = control is ScrollRect ? "" : control.GetComponentInChildren<Text>()?.text ?? "";
            controls.Add(new UIControlInfo(PathOf(control.transform), control.GetType().Name, text, rect, interactable));
        }
        controls.Sort((a, b) => a.ScreenRect.YMax != b.ScreenRect.YMax ? b.ScreenRect.YMax.CompareTo(a.ScreenRect.YMax)
            : a.ScreenRect.X != b.ScreenRect.X ? a.ScreenRect.X.CompareTo(b.ScreenRect.X)
            : string.CompareOrdinal(a.Path, b.Path));
        return controls;
    }

    /// <summary>The rectangle's corners seen through its canvas's camera (none for screen overlays), as screen bounds.</summary>
    private static Rect ScreenBounds(RectTransform rt)
    {
        var canvas = rt.gameObject.GetComponentInParent<Canvas>(true);
        Camera? camera = canvas is null ? null : ((IDrawLayer)canvas).LayerCamera;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in rt.GetWorldCorners())
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent) names.Add(at.gameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
