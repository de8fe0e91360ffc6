namespace Vantorel.Engine.UI;

/// <summary>Rebuilds layouts: sizes are gathered from the deepest rectangles up, then set from the top down.</summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for the layout that contains the rectangle to be rebuilt before the next drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect.IsAttached) return;
        var ui = UISystem.Current;
        if (ui is null) return;
        // Climb to the outermost rectangle that is laid out by a group above it.
        var root = rect;
        for (var t = rect.Parent as RectTransform; t is not null; t = t.Parent as RectTransform)
        {
            if (!HasController<ILayoutGroup>(t)) break;
            root = t;
        }
        ui.dirtyLayouts.Add(root);
    }

    /// <summary>Lays the rectangle and everything under it out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null) return;
        Rebuild(rect);
    }

    internal static void RebuildAll(UISystem ui)
    {
        // Every active layout group and fitter is kept up to date each frame; marked roots are rebuilt first.
        var roots = ui.layoutRoots;
        roots.Clear();
        // Added one by one: a set handed to UnionWith is walked through its interface, a boxed walker at every frame
        // with a label changed (a score counting up).
        foreach (var dirty in ui.dirtyLayouts) roots.Add(dirty);
        ui.dirtyLayouts.Clear();
        var canvases = ui.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas || !canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            CollectRoots(canvas.transform, roots);
        }
        foreach (var r in roots)
            if (r && r.gameObject.ActiveInHierarchy) Rebuild(r);
        roots.Clear();
    }

    /// <summary>The outermost layout controllers under <paramref name="t"/> (nothing under one is a root of its own).</summary>
    private static void CollectRoots(Transform t, HashSet<RectTransform> roots)
    {
        if (!t.gameObject.ActiveSelf) return;
        if (t is RectTransform rt && HasGroupOrSelfController(rt))
        {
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

    internal static bool HasController<T>(RectTransform? rt) where T : class
    {
        if (rt is null) return false;
        foreach (var c in rt.gameObject.components)
            if (c is Behaviour b && b.isActiveAndEnabled && c is T) return true;
        return false;
    }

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
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Set(c, horizontal);
    }
}
