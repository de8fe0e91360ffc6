using System.Numerics;

namespace Vantorel.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI hierarchy. A screen-space canvas covers the screen: its rectangle is the screen size divided by
/// <see cref="scaleFactor"/> (canvas units), drawn over everything (overlay) or in front of <see cref="worldCamera"/>.
/// A world-space canvas is placed and sized by its transform. Children draw in hierarchy order (later in front).
/// </summary>
public sealed class Canvas : Behaviour, IDrawLayer
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;
    /// <summary>A nested canvas with its own sorting is drawn as a separate layer.</summary>
    public bool overrideSorting;
    public float referencePixelsPerUnit = 100f;
    private float scaleFactorField = 1f;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException("A canvas needs a rect transform.");

    /// <summary>Screen pixels per canvas unit (set by the canvas scaler).</summary>
    public float scaleFactor
    {
        get => scaleFactorField;
        set { value = value <= 0 ? 0.0001f : value; if (scaleFactorField != value) { scaleFactorField = value; UpdateRootRect(); } }
    }

    /// <summary>The outermost canvas above this one (itself when it has none).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) root = c;
            }
            return root;
        }
    }

    public bool isRootCanvas => ReferenceEquals(rootCanvas, this);

    /// <summary>Whether this canvas is drawn as its own layer (a root, or a nested canvas with its own sorting).</summary>
    internal bool IsLayer => isRootCanvas || overrideSorting;

    Camera? IDrawLayer.LayerCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceOverlay || root.worldCamera is null ? null : root.worldCamera;
        }
    }

    int IDrawLayer.LayerOrder => IsLayer && !isRootCanvas ? sortingOrder : sortingOrder;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        var ui = UISystem.For(EngineRuntime.Current);
        ui.AddCanvas(this);
        UpdateRootRect();
    }

    protected override void OnDisable() => UISystem.Current?.RemoveCanvas(this);

    /// <summary>Lays out every dirty layout now (what a pass before drawing would do).</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.UpdateCanvases();

    /// <summary>Sizes and places a screen-space root canvas over the screen.</summary>
    internal void UpdateRootRect()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        var screen = EngineRuntime.Current.Screen;
        float s = scaleFactorField;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is not null && worldCamera)
        {
            var cam = worldCamera;
            float unitsPerPixel = 2f * cam.orthographicSize / cam.pixelHeight;
            var camT = cam.transform;
            size = new Vector2(cam.pixelWidth / s, cam.pixelHeight / s);
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            rt.Rotation = camT.Rotation;
            rt.Position = camT.Position + camT.Forward * planeDistance;
            rt.LocalScale = new Vector3(s * unitsPerPixel, s * unitsPerPixel, s * unitsPerPixel);
            return;
        }
        rt.LocalScale = new Vector3(s, s, 1f);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(screen.Width / 2f, screen.Height / 2f), size);
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get { var r = rectTransform.rect; return new Vector2(r.Width, r.Height); }
    }

    void IDrawLayer.DrawLayer(DrawContext context)
    {
        if (!isActiveAndEnabled) return;
        UIDrawing.DrawCanvas(this, context);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Sets its canvas's scale factor: with <see cref="ScaleMode.ScaleWithScreenSize"/>, the screen is compared with
/// <see cref="referenceResolution"/> by width (match 0), height (match 1) or a logarithmic blend between them.
/// </summary>
public class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    protected override void OnEnable()
    {
        UISystem.For(EngineRuntime.Current).AddScaler(this);
        Handle();
    }

    protected override void OnDisable() => UISystem.Current?.RemoveScaler(this);

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = MathF.Max(1e-4f, referenceResolution.X), rh = MathF.Max(1e-4f, referenceResolution.Y);
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(screenWidth / rw, screenHeight / rh);
            case ScreenMatchMode.Shrink: return MathF.Max(screenWidth / rw, screenHeight / rh);
            default:
                float logW = MathF.Log2(screenWidth / rw), logH = MathF.Log2(screenHeight / rh);
                float m = MathUtil.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <summary>Recomputes the canvas scale now.</summary>
    public void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas) return;
        var screen = EngineRuntime.Current.Screen;
        float w = screen.Width, h = screen.Height;
        if (canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera is { } cam && cam) { w = cam.pixelWidth; h = cam.pixelHeight; }
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        canvas.scaleFactor = ComputeScale(w, h);
        canvas.UpdateRootRect();
    }

    /// <summary>Recomputes the canvas scale at once instead of waiting for the next frame.</summary>
    public void ForceUpdate() => Handle();
}

/// <summary>Fades, and switches input for, everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups above a point of the hierarchy allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go) => Allows(go, raycasts: false);

    public static bool AllowsRaycasts(GameObject go) => Allows(go, raycasts: true);

    // Asked for every control every frame: the components are walked in place (no array per object).
    private static bool Allows(GameObject go, bool raycasts)
    {
        for (var t = go.transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || c.destroyed || !g.isActiveAndEnabled) continue;
                if (!(raycasts ? g.blocksRaycasts : g.interactable)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing (and the hit tests) of everything under it to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Clips its children to its rectangle; its own graphic is drawn unless <see cref="showMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
