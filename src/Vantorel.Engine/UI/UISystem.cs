using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine.UI;

/// <summary>A graphic under a screen point.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>Drawing order: higher is in front.</summary>
    public int depth;
    public Vector2 screenPosition;
    /// <summary>For a hit of a world collider (no graphic, no canvas): the camera it was found through, and the collider.</summary>
    public Camera? worldCamera;
    public Collider2D? collider;
    public bool isValid => gameObject is not null;
}

/// <summary>Something the UI system advances once a frame after the updates (press timers, text input).</summary>
public interface IUITickable
{
    /// <summary>False when it no longer needs ticks.</summary>
    bool UITick(float unscaledDeltaTime);
}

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

/// <summary>
/// What the UI's per-frame walks (drawing, finding the layout roots) look for in a component, from one set of type
/// tests made the first time it is walked, instead of type tests at every walk.
/// </summary>
internal static class UIKinds
{
    public const byte Other = 1, Graphic = 2, Group = 3, Canvas = 4, Mask = 5;
    private const byte KindBits = 7, LayoutRootFlag = 8;

    private static byte Of(Component c)
    {
        byte k = c.uiKind;
        if (k != 0) return k;
        k = c switch { UI.Graphic => Graphic, CanvasGroup => Group, UI.Canvas => Canvas, RectMask2D => Mask, _ => Other };
        if (c is ILayoutGroup || c is ILayoutSelfController) k |= LayoutRootFlag;
        return c.uiKind = k;
    }

    /// <summary>Graphic, Group (a canvas group), Canvas, Mask (a rect mask) or Other.</summary>
    public static byte DrawKind(Component c) => (byte)(Of(c) & KindBits);

    /// <summary>Whether it is a layout group or a layout self-controller (enabled or not).</summary>
    public static bool IsGroupOrSelfController(Component c) => (Of(c) & LayoutRootFlag) != 0;
}

/// <summary>Walks a canvas hierarchy to draw it or to hit-test it.</summary>
internal static class UIDrawing
{
    public static void DrawCanvas(Canvas canvas, DrawContext context)
    {
        var baseClip = context.Clip;
        DrawNode(canvas, canvas.transform, context, 1f, baseClip, true);
        context.Clip = baseClip;
    }

    private static void DrawNode(Canvas layer, Transform t, DrawContext context, float alpha, PixelRect? clip, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf) return;
        // One look at the components: the first canvas (a nested one with its own sorting is drawn as its own layer),
        // the canvas groups' alpha in their order, the first mask, and whether there is a graphic to draw.
        var comps = go.components;
        Canvas? nested = null;
        RectMask2D? mask = null;
        bool anyGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (UIKinds.DrawKind(c))
            {
                case UIKinds.Graphic: anyGraphic = true; break;
                case UIKinds.Group: var g = Unsafe.As<CanvasGroup>(c); if (g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha; break;
                case UIKinds.Canvas: nested ??= Unsafe.As<Canvas>(c); break;
                case UIKinds.Mask: mask ??= Unsafe.As<RectMask2D>(c); break;
            }
        }
        if (!isRoot && nested is not null && nested.enabled && nested.overrideSorting) return; // drawn as its own layer
        if (alpha <= 0.0001f) return;

        Matrix3x2 matrix = default;
        bool haveMatrix = false;
        bool showGraphic = mask is not Mask mk || !mk.enabled || mk.showMaskGraphic;
        if (anyGraphic && showGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (UIKinds.DrawKind(comps[i]) != UIKinds.Graphic) continue;
                var gr = Unsafe.As<Graphic>(comps[i]);
                if (!gr.enabled || gr.IsDestroyed) continue;
                if (!haveMatrix) { matrix = context.LocalToTarget(t); haveMatrix = true; }
                context.Clip = clip;
                try { gr.Draw(context, matrix, alpha); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        if (mask is not null && mask.enabled && t is RectTransform rt)
        {
            if (!haveMatrix) { matrix = context.LocalToTarget(t); haveMatrix = true; }
            var b = context.PixelBounds(matrix, rt.rect);
            clip = clip is { } c0 ? c0.Intersect(b) : b;
            if (clip.Value.IsEmpty) return;
        }
        var children = t.children; // the list itself: no interface call per child
        for (int i = 0; i < children.Count; i++) DrawNode(layer, children[i], context, alpha, clip, false);
    }

    public static void Raycast(Canvas layer, Transform t, Vector2 point, Camera? cam, bool isRoot, List<RaycastResult> hits, ref int depth)
    {
        Raycast(layer, t, point, cam, isRoot, true, hits, ref depth);
    }

    private static void Raycast(Canvas layer, Transform t, Vector2 point, Camera? cam, bool isRoot, bool blocks, List<RaycastResult> hits, ref int depth)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf) return;
        if (!isRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.enabled && nested.overrideSorting) return;
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        var mask = go.GetComponent<RectMask2D>();
        foreach (var c in comps)
        {
            depth++;
            if (!blocks || c is not Graphic gr || !gr.enabled || !gr.raycastTarget || c.IsDestroyed) continue;
            if (gr.Raycast(point, cam))
                hits.Add(new RaycastResult { gameObject = go, graphic = gr, canvas = layer, depth = depth, screenPosition = point });
        }
        if (mask is not null && mask.enabled && t is RectTransform rt && !RectTransformUtility.RectangleContainsScreenPoint(rt, point, cam))
            return; // clipped away: nothing below can be hit here
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Raycast(layer, children[i], point, cam, false, blocks, hits, ref depth);
    }
}
