using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// The UI of one world: its canvases, scalers, event system, layouts and fades. Pointer events are dispatched
/// before the frame's updates; after them, scalers, layouts and fades are brought up to date before drawing.
/// </summary>
public sealed class UISystem
{
    private readonly EngineRuntime runtime;
    internal readonly List<Canvas> canvases = new();
    private readonly List<CanvasScaler> scalers = new();
    private readonly List<Graphic> fading = new();
    private readonly List<IUITickable> tickables = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<Canvas> orderBuffer = new();
    internal readonly HashSet<RectTransform> dirtyLayouts = new(ReferenceEqualityComparer.Instance);
    internal readonly HashSet<RectTransform> layoutRoots = new(ReferenceEqualityComparer.Instance);
    internal readonly List<EventSystem> eventSystems = new();
    internal readonly List<Physics2DRaycaster> worldRaycasters = new();
    private int lastWidth = -1, lastHeight = -1;

    private UISystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.EarlyUpdate += DispatchInput;
        runtime.LateFrame += UpdateCanvases;
        DrawingSystem.For(runtime);
    }

    public static UISystem For(EngineRuntime runtime) => runtime.GetOrAddService(static r => new UISystem(r));
    public static UISystem? Current => EngineRuntime.CurrentOrNull?.GetService<UISystem>();

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        if (c.IsLayer) DrawingSystem.For(runtime).AddLayer(c);
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        DrawingSystem.Current?.RemoveLayer(c);
    }

    internal void AddScaler(CanvasScaler s) { if (!scalers.Contains(s)) scalers.Add(s); }
    internal void RemoveScaler(CanvasScaler s) => scalers.Remove(s);
    internal void AddFading(Graphic g) { if (!fading.Contains(g)) fading.Add(g); }
    public void AddTickable(IUITickable t) { if (!tickables.Contains(t)) tickables.Add(t); }
    public void RemoveTickable(IUITickable t) => tickables.Remove(t);

    /// <summary>
    /// The first enabled event system that is not on its way out: one destroyed this frame (it goes at the end of the
    /// frame) no longer counts, so a scene built in the same frame makes its own (<see cref="UIObjects.EnsureEventSystem"/>).
    /// </summary>
    public EventSystem? CurrentEventSystem
    {
        get
        {
            foreach (var e in eventSystems) if (e && !e.IsBeingDestroyed && e.isActiveAndEnabled) return e;
            return null;
        }
    }

    private void DispatchInput()
    {
        var es = CurrentEventSystem;
        if (es is not null) es.Process();
    }

    /// <summary>Scalers, root canvas rectangles, layouts and fades, as before drawing.</summary>
    public void UpdateCanvases()
    {
        var screen = runtime.Screen;
        bool resized = screen.Width != lastWidth || screen.Height != lastHeight;
        lastWidth = screen.Width;
        lastHeight = screen.Height;
        for (int i = scalers.Count - 1; i >= 0; i--)
            if (i < scalers.Count && scalers[i] is { } s && s && s.isActiveAndEnabled) s.Handle();
        if (resized)
            foreach (var c in canvases.ToArray())
                if (c && c.isActiveAndEnabled) c.UpdateRootRect();
        LayoutRebuilder.RebuildAll(this);

        float dt = runtime.Time.DeltaTime, udt = runtime.Time.UnscaledDeltaTime;
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (!g || !g.AdvanceFade(dt, udt)) fading.RemoveAt(i);
        }
        for (int i = tickables.Count - 1; i >= 0; i--)
        {
            if (i >= tickables.Count) continue;
            var t = tickables[i];
            bool keep;
            try { keep = t.UITick(udt); }
            catch (Exception e) { EngineLog.Exception(e); keep = false; }
            if (!keep) tickables.Remove(t);
        }
    }

    /// <summary>Layer canvases in drawing order (camera canvases by camera depth, then overlays; each by sorting order).</summary>
    internal List<Canvas> LayersInDrawOrder()
    {
        orderBuffer.Clear();
        foreach (var c in canvases)
            if (c && c.isActiveAndEnabled && c.IsLayer) orderBuffer.Add(c);
        // Canvases of equal order keep their enable order (as the drawing does), so the one drawn in front is hit first.
        StableSort.Sort(orderBuffer, static (a, b) =>
        {
            var ca = ((IDrawLayer)a).LayerCamera;
            var cb = ((IDrawLayer)b).LayerCamera;
            int ka = ca is null ? 1 : 0, kb = cb is null ? 1 : 0;
            if (ka != kb) return ka.CompareTo(kb);
            if (ca is not null && cb is not null && ca.depth != cb.depth) return ca.depth.CompareTo(cb.depth);
            return a.sortingOrder.CompareTo(b.sortingOrder);
        });
        return orderBuffer;
    }

    /// <summary>Every raycast-target graphic under the screen point, the topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        hits.Clear();
        int depth = 0;
        foreach (var c in LayersInDrawOrder())
        {
            var cam = ((IDrawLayer)c).LayerCamera;
            UIDrawing.Raycast(c, c.transform, screenPoint, cam, true, hits, ref depth);
        }
        hits.Sort((a, b) => b.depth.CompareTo(a.depth));
        return hits;
    }

    /// <summary>The topmost graphic under the point, or an invalid result.</summary>
    public RaycastResult RaycastTopmost(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : default;
    }

    /// <summary>Whether a screen point is over any UI element that takes pointer events.</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    /// <summary>
    /// The topmost world collider under the screen point through the enabled world raycasters (the camera of the
    /// greatest depth first), or an invalid result. The UI is in front of the world: pointer events ask this only
    /// where no UI element is hit.
    /// </summary>
    public RaycastResult RaycastWorld(Vector2 screenPoint)
    {
        RaycastResult best = default;
        float bestDepth = float.NegativeInfinity;
        foreach (var r in worldRaycasters)
        {
            if (!r || !r.isActiveAndEnabled || r.eventCamera is not { } cam || !cam.isActiveAndEnabled) continue;
            if (best.isValid && cam.depth <= bestDepth) continue;
            var hit = r.Raycast(screenPoint);
            if (!hit.isValid) continue;
            best = hit;
            bestDepth = cam.depth;
        }
        return best;
    }
}
