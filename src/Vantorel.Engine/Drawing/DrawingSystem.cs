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
    private readonly List<IDrawLayer> layers = new();
    private readonly List<Renderer> sortBuffer = new();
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

    // Each renderer knows its place in the list, so a stage of thousands of bricks shows and hides them in constant
    // time. The list's order means nothing: every camera sorts its renderers (layer, order, then enable serial).
    internal void AddRenderer(Renderer r)
    {
        if (IsListed(r)) return;
        r.enableSerial = ++serial;
        r.sortingLayerValue = SortingLayer.GetLayerValueFromName(r.sortingLayerName);
        r.drawListIndex = renderers.Count;
        renderers.Add(r);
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
    }

    public void AddLayer(IDrawLayer layer) { if (!layers.Contains(layer)) layers.Add(layer); }
    public void RemoveLayer(IDrawLayer layer) => layers.Remove(layer);

    private static readonly Comparison<Renderer> RendererOrder = (a, b) =>
    {
        int c = a.sortingLayerValue.CompareTo(b.sortingLayerValue);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.enableSerial.CompareTo(b.enableSerial);
    };

    /// <summary>Builds the draw list of the current state (the runtime calls it once a frame).</summary>
    public void Build()
    {
        var list = Frame;
        list.Clear();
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

        // Screen overlays: canvas space is screen pixels from the bottom-left.
        layerBuffer.Clear();
        foreach (var l in layers) if (l.LayerCamera is null) layerBuffer.Add(l);
        layerBuffer.Sort((a, b) => a.LayerOrder.CompareTo(b.LayerOrder));
        SetTarget(new Matrix3x2(1, 0, 0, -1, 0, list.ScreenHeight), list.ScreenWidth, list.ScreenHeight, null);
        foreach (var l in layerBuffer)
        {
            context.Clip = null;
            DrawSafely(l);
        }
        list.EndPass();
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

        sortBuffer.Clear();
        int mask = cam.cullingMask;
        foreach (var r in renderers)
            if ((mask & (1 << (r.gameObject.Layer & 31))) != 0) sortBuffer.Add(r);
        sortBuffer.Sort(RendererOrder);
        foreach (var r in sortBuffer)
        {
            PixelRect? clip = viewportClip;
            if (r.maskInteraction == SpriteMaskInteraction.VisibleInsideMask && maskClip is { } mc)
                clip = clip is { } vc ? vc.Intersect(mc) : mc;
            context.Clip = clip;
            try { r.Draw(context); }
            catch (Exception e) { EngineLog.Exception(e); }
        }

        layerBuffer.Clear();
        foreach (var l in layers) if (ReferenceEquals(l.LayerCamera, cam)) layerBuffer.Add(l);
        layerBuffer.Sort((a, b) => a.LayerOrder.CompareTo(b.LayerOrder));
        foreach (var l in layerBuffer)
        {
            context.Clip = viewportClip;
            DrawSafely(l);
        }
        context.Clip = null;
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
