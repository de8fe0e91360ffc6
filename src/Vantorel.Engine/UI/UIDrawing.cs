/*
 * Walks the objects under a canvas depth first, parents before children and siblings in list
 * order, either to draw their graphics or to collect those under a point. Both walks skip inactive
 * objects and nested canvases with their own sorting, and pass group settings down as arguments,
 * so a branch does not affect its siblings. Drawing carries alpha and a clip rectangle;
 * hit-testing carries whether raycasts are blocked and a running depth shared by the whole walk.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine.UI;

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
                // Groups multiply down the tree: 0.5 under 0.5 gives 0.25, while a group that
                // ignores its parents restarts from its own alpha. Unsafe.As makes no type check,
                // so DrawKind must return the right kind for the component.
                case UIKinds.Group: var g = Unsafe.As<CanvasGroup>(c); if (g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha; break;
                case UIKinds.Canvas: nested ??= Unsafe.As<Canvas>(c); break;
                case UIKinds.Mask: mask ??= Unsafe.As<RectMask2D>(c); break;
            }
        }
        if (!isRoot && nested is not null && nested.enabled && nested.overrideSorting) return; // drawn as its own layer
        // Returning here skips the children as well as this object's own graphics.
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
                // The context is shared by the whole walk and may still hold the clip of a branch
                // drawn earlier, so it is set again before each graphic.
                context.Clip = clip;
                // An exception from one graphic is logged and the walk goes on, so the rest of the
                // canvas is still drawn.
                try { gr.Draw(context, matrix, alpha); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        // The mask narrows the clip only after this object's own graphics are drawn, so it cuts
        // the children alone. Nested masks intersect, and an empty result ends the branch.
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
            // A false result does not end the walk, because a group further down that ignores its
            // parents can turn blocking on again.
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        var mask = go.GetComponent<RectMask2D>();
        foreach (var c in comps)
        {
            // Counts each component, graphic or not, so depth has gaps but keeps growing in walk
            // order: of two hits, the one reached later has the larger number.
            depth++;
            if (!blocks || c is not Graphic gr || !gr.enabled || !gr.raycastTarget || c.IsDestroyed) continue;
            if (gr.Raycast(point, cam))
                hits.Add(new RaycastResult { gameObject = go, graphic = gr, canvas = layer, depth = depth, screenPosition = point });
        }
        // Tested after this object's own graphics, as in drawing: the mask's own graphic can be
        // hit where the rectangle test would fail, its children cannot.
        if (mask is not null && mask.enabled && t is RectTransform rt && !RectTransformUtility.RectangleContainsScreenPoint(rt, point, cam))
            return; // clipped away: nothing below can be hit here
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Raycast(layer, children[i], point, cam, false, blocks, hits, ref depth);
    }
}
