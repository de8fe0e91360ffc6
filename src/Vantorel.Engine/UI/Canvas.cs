using System.Numerics;

namespace Vantorel.Engine.UI;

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
