using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Something drawn as a whole over the world or the screen (a UI canvas).</summary>
public interface IDrawLayer
{
    /// <summary>The camera whose view it belongs to; null for a layer over the whole screen.</summary>
    Camera? LayerCamera { get; }
    /// <summary>Layers with a higher order are drawn later (in front).</summary>
    int LayerOrder { get; }
    void DrawLayer(DrawContext context);
}

/// <summary>
/// Builds the frame's <see cref="DrawList"/> when the runtime renders: for each enabled camera (render-texture
/// cameras first, then by depth) its renderers back to front and the canvases that belong to it, then the
/// screen-overlay canvases by order. The engine only describes the frame; a host's renderer draws it.
/// </summary>
public sealed class DrawingSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<SpriteMask> masks = new();
    private readonly List<IShapeMask> shapeMasks = new();
    private readonly List<IDrawLayer> layers = new();
    // The renderers in drawing order, kept from frame to frame (see EnsureOrder).
    private OrderSlot[] ordered = new OrderSlot[256];
    private OrderSlot[] mergeBuffer = new OrderSlot[256];
    private int orderedCount;
    private readonly List<OrderSlot> joining = new();
    private bool leftSinceOrdered, sortingChanged;
    private readonly List<IDrawLayer> layerBuffer = new();
    private readonly List<Camera> cameraBuffer = new();
    private readonly DrawContext context;
    private long serial;

    private DrawingSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Frame = new DrawList();
        context = new DrawContext(Frame);
        runtime.Render += Build;
    }

    public static DrawingSystem For(EngineRuntime runtime) => runtime.GetOrAddService(static r => new DrawingSystem(r));

    public static DrawingSystem? Current => EngineRuntime.CurrentOrNull?.GetService<DrawingSystem>();

    /// <summary>The list built for the last rendered frame.</summary>
    public DrawList Frame { get; }

    /// <summary>Colour of the screen where no camera clears it.</summary>
    public Color ScreenClearColor { get; set; } = DefaultClearColor;

    /// <summary>The dark slate a screen shows where nothing is drawn.</summary>
    public static readonly Color DefaultClearColor = Color.FromBytes(24, 26, 38);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddMask(SpriteMask m) { if (!masks.Contains(m)) masks.Add(m); }
    internal void RemoveMask(SpriteMask m) => masks.Remove(m);
    internal void AddShapeMask(IShapeMask m) { if (!shapeMasks.Contains(m)) shapeMasks.Add(m); }
    internal void RemoveShapeMask(IShapeMask m) => shapeMasks.Remove(m);

    // Each renderer knows its place in the list, so a stage of thousands of bricks shows and hides them in constant
    // time. The list's order means nothing; the drawing order (layer, order, then enable serial) is kept apart.
    internal void AddRenderer(Renderer r)
    {
        if (IsListed(r)) return;
        r.enableSerial = ++serial;
        r.sortingLayerValue = SortingLayer.GetLayerValueFromName(r.sortingLayerName);
        r.drawListIndex = renderers.Count;
        r.drawing = this;
        renderers.Add(r);
        joining.Add(new OrderSlot(r, r.enableSerial));
    }

    /// <summary>
    /// Makes the room for <paramref name="count"/> renderers drawn at once (the list, the kept drawing order and its
    /// merge), so that a busy moment with more of them than ever before (a volley's balls, bursts and scores) grows
    /// nothing.
    /// </summary>
    public void ReserveRenderers(int count)
    {
        renderers.EnsureCapacity(count);
        joining.EnsureCapacity(count);
        if (ordered.Length < count) Array.Resize(ref ordered, count);
        if (mergeBuffer.Length < count) mergeBuffer = new OrderSlot[count];
    }

    // The most renderers a frame has drawn from since the last TrimToPeak.
    private int rendererPeak;

    private const int FirstRendererRoom = 256;

    /// <summary>The room of the kept drawing order and of its merge (the larger; they trade places at every merge).</summary>
    public int RendererRoom => Math.Max(ordered.Length, mergeBuffer.Length);

    /// <summary>
    /// At a moment between busy ones (a stage's start): the draw list's room (<see cref="DrawList.TrimToPeak"/>) and
    /// the renderer lists' room (the list, the kept drawing order, its merge and the renderers joining it) halve
    /// while the most renderers of a frame since the last call were under a quarter of it, down to the first room,
    /// and counting starts again. What is left is more than twice those renderers: what
    /// <see cref="ReserveRenderers"/> makes before a busy moment like the last one, which then grows nothing.
    /// </summary>
    public void TrimToPeak()
    {
        Frame.TrimToPeak();
        int most = Math.Max(rendererPeak, Math.Max(renderers.Count, orderedCount + joining.Count));
        int room = DrawList.TrimmedRoom(ordered.Length, most, FirstRendererRoom);
        if (room < ordered.Length) Array.Resize(ref ordered, room);
        room = DrawList.TrimmedRoom(mergeBuffer.Length, most, FirstRendererRoom);
        if (room < mergeBuffer.Length) mergeBuffer = new OrderSlot[room]; // nothing in it is kept from merge to merge
        renderers.Capacity = Math.Max(renderers.Count, DrawList.TrimmedRoom(renderers.Capacity, most, FirstRendererRoom));
        joining.Capacity = Math.Max(joining.Count, DrawList.TrimmedRoom(joining.Capacity, most, FirstRendererRoom));
        rendererPeak = 0;
    }

    /// <summary>The index is checked against the list: a copied renderer carries its original's index.</summary>
    private bool IsListed(Renderer r) => (uint)r.drawListIndex < (uint)renderers.Count && ReferenceEquals(renderers[r.drawListIndex], r);

    internal void RemoveRenderer(Renderer r)
    {
        if (!IsListed(r)) return;
        int i = r.drawListIndex;
        var last = renderers[^1];
        renderers[i] = last;
        last.drawListIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.drawListIndex = -1;
        r.drawing = null;
        leftSinceOrdered = true;
    }

    /// <summary>A drawn renderer's sorting order or layer changed: the order is checked at the next frame.</summary>
    internal void SortingChanged() => sortingChanged = true;

    /// <summary>
    /// A renderer in the drawing order, with the serial it was enabled under: once it is disabled (or disabled and
    /// enabled again, under a new serial) the slot is stale and goes at the next ordering.
    /// </summary>
    private readonly struct OrderSlot
    {
        public readonly Renderer Renderer;
        public readonly long Serial;
        public OrderSlot(Renderer renderer, long serial) { Renderer = renderer; Serial = serial; }
    }

    private bool IsCurrent(in OrderSlot s) => s.Renderer.enableSerial == s.Serial && IsListed(s.Renderer);

    /// <summary>Back to front: sorting layer, sorting order, then the order renderers were enabled in (never a tie).</summary>
    private static int Compare(in OrderSlot a, in OrderSlot b)
    {
        var ra = a.Renderer;
        var rb = b.Renderer;
        if (ra.sortingLayerValue != rb.sortingLayerValue) return ra.sortingLayerValue < rb.sortingLayerValue ? -1 : 1;
        if (ra.sortingOrder != rb.sortingOrder) return ra.sortingOrder < rb.sortingOrder ? -1 : 1;
        return a.Serial.CompareTo(b.Serial);
    }

    private static readonly Comparison<OrderSlot> SlotOrder = static (a, b) => Compare(a, b);

    /// <summary>
    /// Brings the kept drawing order up to date instead of sorting every renderer every frame: stale slots are
    /// dropped, renderers enabled since are sorted among themselves and merged in, and when a drawn renderer's
    /// sorting order or layer was set, one pass checks the order and only then is the whole list sorted again. The
    /// order is total (enable serials never tie), so the result is the one a full sort gives. A frame in which nothing
    /// changed costs nothing.
    /// </summary>
    private void EnsureOrder()
    {
        if (leftSinceOrdered || joining.Count > 0)
        {
            int n = 0;
            for (int i = 0; i < orderedCount; i++)
                if (IsCurrent(ordered[i])) ordered[n++] = ordered[i];
            Array.Clear(ordered, n, orderedCount - n);
            orderedCount = n;
            leftSinceOrdered = false;
            if (joining.Count > 0) MergeJoining();
        }
        if (!sortingChanged) return;
        sortingChanged = false;
        for (int i = 1; i < orderedCount; i++)
        {
            if (Compare(ordered[i - 1], ordered[i]) <= 0) continue;
            ordered.AsSpan(0, orderedCount).Sort(SlotOrder);
            break;
        }
    }

    private void MergeJoining()
    {
        int k = 0;
        for (int i = 0; i < joining.Count; i++)
            if (IsCurrent(joining[i])) joining[k++] = joining[i];
        joining.RemoveRange(k, joining.Count - k);
        joining.Sort(SlotOrder);
        int total = orderedCount + joining.Count;
        if (mergeBuffer.Length < total) mergeBuffer = new OrderSlot[Math.Max(total, mergeBuffer.Length * 2)];
        int a = 0, b = 0, o = 0;
        while (a < orderedCount && b < joining.Count)
            mergeBuffer[o++] = Compare(ordered[a], joining[b]) <= 0 ? ordered[a++] : joining[b++];
        while (a < orderedCount) mergeBuffer[o++] = ordered[a++];
        while (b < joining.Count) mergeBuffer[o++] = joining[b++];
        Array.Clear(ordered, 0, orderedCount);
        (ordered, mergeBuffer) = (mergeBuffer, ordered);
        orderedCount = total;
        joining.Clear();
    }

    // Layers of equal order keep the order they joined in (enable order), so which is in front never flips.
    private static readonly Comparison<IDrawLayer> ByLayerOrder = (a, b) => a.LayerOrder.CompareTo(b.LayerOrder);

    public void AddLayer(IDrawLayer layer) { if (!layers.Contains(layer)) layers.Add(layer); }
    public void RemoveLayer(IDrawLayer layer) => layers.Remove(layer);

    /// <summary>Builds the draw list of the current state (the runtime calls it once a frame).</summary>
    public void Build()
    {
        var list = Frame;
        list.Clear();
        if (renderers.Count > rendererPeak) rendererPeak = renderers.Count;
        list.ScreenWidth = runtime.Screen.Width;
        list.ScreenHeight = runtime.Screen.Height;
        list.FrameNumber = runtime.Time.FrameCount;

        cameraBuffer.Clear();
        foreach (var c in cameras)
            if (c && c.isActiveAndEnabled && (c.targetTexture is null || !c.targetTexture.IsDestroyed)) cameraBuffer.Add(c);
        cameraBuffer.Sort((a, b) =>
        {
            int t = (a.targetTexture is null).CompareTo(b.targetTexture is null);
            return t != 0 ? t : a.depth.CompareTo(b.depth);
        });

        bool screenStarted = false;
        foreach (var cam in cameraBuffer)
        {
            var target = cam.targetTexture;
            int tw = target?.Width ?? list.ScreenWidth, th = target?.Height ?? list.ScreenHeight;
            if (target is not null)
            {
                list.BeginPass(target, cam.clearFlags == CameraClearFlags.SolidColor, cam.backgroundColor);
                target.FramesRendered++;
            }
            else if (!screenStarted)
            {
                bool clear = cam.clearFlags == CameraClearFlags.SolidColor;
                list.BeginPass(null, true, clear ? cam.backgroundColor.WithAlpha(1f) : ScreenClearColor);
                screenStarted = true;
            }
            else if (cam.clearFlags == CameraClearFlags.SolidColor)
            {
                // A second camera clearing to a colour paints over what is below, inside its viewport.
                context.Clip = null;
                SetTarget(Matrix3x2.Identity, tw, th, null);
                context.SolidQuad(new Matrix3x2(1, 0, 0, -1, 0, th), cam.pixelRect, cam.backgroundColor.WithAlpha(1f));
            }
            DrawCamera(cam, tw, th);
        }
        if (!screenStarted) list.BeginPass(null, true, ScreenClearColor);
        if (cameraBuffer.Count == 0) EnsureOrder(); // stale slots go even while no camera draws

        // Screen overlays: canvas space is screen pixels from the bottom-left.
        layerBuffer.Clear();
        foreach (var l in layers) if (l.LayerCamera is null) layerBuffer.Add(l);
        StableSort.Sort(layerBuffer, ByLayerOrder);
        SetTarget(new Matrix3x2(1, 0, 0, -1, 0, list.ScreenHeight), list.ScreenWidth, list.ScreenHeight, null);
        foreach (var l in layerBuffer)
        {
            context.Clip = null;
            DrawSafely(l);
        }
        list.EndPass();
        list.DropStale();
    }

    private void SetTarget(Matrix3x2 worldToTarget, int width, int height, Camera? cam)
    {
        context.WorldToTarget = worldToTarget;
        context.TargetWidth = width;
        context.TargetHeight = height;
        context.Camera = cam;
    }

    private void DrawCamera(Camera cam, int tw, int th)
    {
        SetTarget(cam.WorldToTargetMatrix(th), tw, th, cam);
        PixelRect? viewportClip = null;
        if (cam.rect != new Rect(0, 0, 1, 1))
        {
            var pr = cam.pixelRect;
            viewportClip = new PixelRect((int)pr.X, (int)(th - pr.YMax), (int)pr.Width, (int)pr.Height);
        }
        PixelRect? maskClip = null;
        foreach (var m in masks)
        {
            if (!m || !m.isActiveAndEnabled) continue;
            var b = context.PixelBounds(context.LocalToTarget(m.transform), m.LocalRect);
            maskClip = maskClip is { } prev ? Union(prev, b) : b;
        }

        EnsureOrder();
        int mask = cam.cullingMask;
        if (HasShapeMask(mask))
        {
            DrawCameraWithShapeMasks(cam, mask, viewportClip);
            return;
        }
        PixelRect? insideMask = maskClip is { } mc ? viewportClip is { } vc ? vc.Intersect(mc) : mc : viewportClip;
        // A renderer enabled or disabled while the camera draws is drawn (or not) from the next camera on.
        var slots = ordered;
        context.Clip = viewportClip;
        bool inside = false; // whether the clip set is the mask's
        for (int i = 0, n = orderedCount; i < n; i++)
        {
            var r = slots[i].Renderer;
            if (mask != -1 && (mask & (1 << (r.gameObject.Layer & 31))) == 0) continue;
            if (r.destroyPending) continue; // destroyed this frame: gone before it is drawn
            // Renderers leave the clip alone, so it is set only where the mask interaction changes.
            if ((r.maskInteraction == SpriteMaskInteraction.VisibleInsideMask) != inside)
            {
                inside = !inside;
                context.Clip = inside ? insideMask : viewportClip;
            }
            try { r.Draw(context); }
            catch (Exception e) { EngineLog.Exception(e); }
        }

        DrawCameraLayers(cam, viewportClip);
    }

    private void DrawCameraLayers(Camera cam, PixelRect? viewportClip)
    {
        layerBuffer.Clear();
        foreach (var l in layers) if (ReferenceEquals(l.LayerCamera, cam)) layerBuffer.Add(l);
        StableSort.Sort(layerBuffer, ByLayerOrder);
        foreach (var l in layerBuffer)
        {
            context.Clip = viewportClip;
            DrawSafely(l);
        }
        context.Clip = null;
    }

    private static bool Culled(int cullingMask, int layer) => cullingMask != -1 && (cullingMask & (1 << (layer & 31))) == 0;

    private bool HasShapeMask(int cullingMask)
    {
        foreach (var m in shapeMasks)
            if (m is Behaviour b && b && b.isActiveAndEnabled && !Culled(cullingMask, m.Layer)) return true;
        return false;
    }

    /// <summary>
    /// A camera that sees a shape mask (a trail that masks): the stencil is cleared, every mask of the camera (the
    /// shapes and the rectangle masks alike) is marked in it, and renderers that interact with masks are drawn inside
    /// or outside what is marked, through the stencil rather than a clip rectangle, so "outside" is exact too.
    /// </summary>
    private void DrawCameraWithShapeMasks(Camera cam, int cullingMask, PixelRect? viewportClip)
    {
        context.Clip = viewportClip;
        context.ClearStencil();
        context.Stencil = DrawStencil.WriteMask;
        foreach (var m in shapeMasks)
        {
            if (m is not Behaviour b || !b || !b.isActiveAndEnabled || Culled(cullingMask, m.Layer)) continue;
            try { m.DrawMask(context); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        foreach (var m in masks)
        {
            if (!m || !m.isActiveAndEnabled || Culled(cullingMask, m.gameObject.Layer)) continue;
            context.SolidQuad(context.LocalToTarget(m.transform), m.LocalRect, Color.White);
        }
        var slots = ordered;
        for (int i = 0, n = orderedCount; i < n; i++)
        {
            var r = slots[i].Renderer;
            if (Culled(cullingMask, r.gameObject.Layer) || r.destroyPending) continue;
            context.Stencil = r.maskInteraction switch
            {
                SpriteMaskInteraction.VisibleInsideMask => DrawStencil.InsideMask,
                SpriteMaskInteraction.VisibleOutsideMask => DrawStencil.OutsideMask,
                _ => DrawStencil.None,
            };
            try { r.Draw(context); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        context.Stencil = DrawStencil.None;
        DrawCameraLayers(cam, viewportClip);
    }

    private void DrawSafely(IDrawLayer l)
    {
        try { l.DrawLayer(context); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.Right, b.Right) - x0, Math.Max(a.Bottom, b.Bottom) - y0);
    }
}
