using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// The canvas half of the interface manager: a canvas whose short side is 2048 units, the safe area in canvas units,
/// the current layout, screen resizes (announced at once and again on the next frame), the drag threshold, and point
/// conversions between world, canvas and screen space.
/// </summary>
public abstract partial class QRXUIManager
{
    public const float FOUR_THREE_ASPECT_RATIO = 1.3333334f;
    public const float SIXTEEN_NINE_ASPECT_RATIO = 1.7777778f;
    public const float STANDARD_DPI = 160f;
    private const float FOUR_THREE_TOLERANCE = 0.001f;
    private const float DRAG_THRESHOLD_REFERENCE_DPI = 240f;

    private readonly float targetWidth = 2732f;
    private readonly float targetHeight = 2048f;

    /// <summary>The long side of the scalers' reference resolution.</summary>
    public float TargetWidth => targetWidth;
    /// <summary>The short side of the canvas and of the scalers' reference resolution.</summary>
    public float TargetHeight => targetHeight;

    /// <summary>The drag threshold in pixels at 240 dpi.</summary>
    public int defaultDragThreshold = 15;

    /// <summary>What this run supports: the device it runs on, any orientation and proportion (from the first update on).</summary>
    public QRXLayout? supportedLayouts { get; private set; }

    /// <summary>The current layout, one object for the whole program, rewritten on every resize (from the first update on).</summary>
    public static QRXLayout? currentLayout { get; private set; }

    /// <summary>Distances in canvas units from each canvas edge to the safe area.</summary>
    public static float safeAreaLeftOffset, safeAreaRightOffset, safeAreaTopOffset, safeAreaBottomOffset;

    [NonSerialized] public readonly QRXEvent<QRXLayout> onLayoutChanged = new();

    [NonSerialized] protected bool needsToTriggerSizeChange;

    public override void DoFirstUpdate()
    {
        supportedLayouts = new QRXLayout { device = ScreenIsTablet() ? LayoutDevices.Tablet : LayoutDevices.Phone };
        currentLayout = new QRXLayout();
        CheckCurrentLayout();
        SubscribeToScreenSizeChanges();
        HandleScreenResize(Screen.Width, Screen.Height);
        CreateSharedSafeAreaDimmerIfNeeded();
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (needsToTriggerSizeChange && currentLayout is not null)
        {
            onLayoutChanged.Trigger(currentLayout);
            UpdateDisplayedUILayout(displayedViews, currentLayout);
            needsToTriggerSizeChange = false;
        }
        WatchScreenSize();
        UpdateDisplayedViews(argTimeVals);
    }

    /// <summary>Every step reads the current screen; the arguments are not used.</summary>
    public virtual void HandleScreenResize(int argScreenWidth, int argScreenHeight)
    {
        UpdateUICanvasScaler();
        UpdateSafeAreaEdgeOffsets();
        HandleUIChange();
        CheckCurrentLayout();
        if (currentLayout is not null)
        {
            UpdateDisplayedUILayout(displayedViews, currentLayout);
            onLayoutChanged.Trigger(currentLayout);
        }
        if (eventSystem) eventSystem!.pixelDragThreshold = DragThresholdForDpi(QRXUtil.GetScreenDPI());
        needsToTriggerSizeChange = true;
    }

    /// <summary>Runs the resize with the current screen, then hands the new handedness to the stack (bottom to top) and the bars.</summary>
    public virtual void HandleHandednessChanged(QRXHandedness argHandedness)
    {
        HandleScreenResize(Screen.Width, Screen.Height);
        foreach (var view in displayedViews.ToArray())
            if (view is QRXIHandednessChangedHandler h) h.HandleHandednessChanged(argHandedness);
        foreach (var bar in persistentViews.ToArray())
            if (bar is QRXIHandednessChangedHandler h) h.HandleHandednessChanged(argHandedness);
    }

    /// <summary>Reference resolution (2048, 2732) matching the width in portrait, (2732, 2048) matching the height in landscape.</summary>
    public virtual void UpdateUICanvasScaler()
    {
        bool portrait = ScreenIsPortrait();
        var reference = portrait ? new Vector2(targetHeight, targetWidth) : new Vector2(targetWidth, targetHeight);
        float match = portrait ? 0f : 1f;
        void Apply(CanvasScaler? scaler)
        {
            if (!scaler) return;
            scaler!.referenceResolution = reference;
            scaler.matchWidthOrHeight = match;
            scaler.ForceUpdate();
        }
        var root = uiRootCanvas?.item2;
        Apply(root);
        foreach (var pair in secondaryCanvases) Apply(pair?.item2);
        if (root) root!.ForceUpdate();
    }

    public void UpdateSafeAreaEdgeOffsets()
    {
        var canvas = GetCanvasSize();
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        var safe = ScreenSafeArea();
        safeAreaLeftOffset = canvas.X * safe.X / w;
        safeAreaBottomOffset = canvas.Y * safe.Y / h;
        safeAreaRightOffset = canvas.X * (w - safe.XMax) / w;
        safeAreaTopOffset = canvas.Y * (h - safe.YMax) / h;
    }

    /// <summary>Writes the device, orientation and proportion of the screen into the one current layout.</summary>
    public void CheckCurrentLayout()
    {
        var layout = currentLayout;
        if (layout is null) return;
        layout.device = ScreenIsTablet() ? LayoutDevices.Tablet : LayoutDevices.Phone;
        layout.orientation = ScreenIsPortrait() ? LayoutOrientations.Portrait : LayoutOrientations.Landscape;
        layout.aspectRatio = AspectRatioFor(GetTargetScreenSizeFactor());
    }

    /// <summary>4:3 up to and within 0.001 of 4:3; every wider proportion counts as 16:9.</summary>
    public static LayoutAspectRatios AspectRatioFor(float argLongOverShort)
        => argLongOverShort < FOUR_THREE_ASPECT_RATIO || MathF.Abs(argLongOverShort - FOUR_THREE_ASPECT_RATIO) < FOUR_THREE_TOLERANCE
            ? LayoutAspectRatios.FourThree
            : LayoutAspectRatios.SixteenNine;

    /// <summary>15 px at 240 dpi, scaled with the density, halves to the even neighbour, at least 1.</summary>
    public int DragThresholdForDpi(float argDpi)
        => Math.Max(1, (int)MathF.Round(defaultDragThreshold * argDpi / DRAG_THRESHOLD_REFERENCE_DPI, MidpointRounding.ToEven));

    /// <summary>The base runs the visibility rule from the top; the layer above refreshes its own views after it.</summary>
    protected virtual void UpdateDisplayedUILayout(IReadOnlyList<QRXIPresentableUIView> argViews, QRXLayout argLayout) => CheckForUIVisibility();

    /// <summary>Portrait (2048, 2048 × f), landscape (2048 × f, 2048), f being the screen's long side over its short side.</summary>
    public virtual Vector2 GetCanvasSizeForOrientation(bool argIsPortrait)
    {
        float f = GetTargetScreenSizeFactor();
        return argIsPortrait ? new Vector2(targetHeight, targetHeight * f) : new Vector2(targetHeight * f, targetHeight);
    }

    public Vector2 GetCanvasSize() => GetCanvasSizeForOrientation(ScreenIsPortrait());

    /// <summary>Screen pixels per canvas unit on each axis.</summary>
    public Vector2 GetCanvasScaleFactor()
    {
        var canvas = GetCanvasSize();
        return new Vector2(Screen.Width / canvas.X, Screen.Height / canvas.Y);
    }

    /// <summary>The safe area in canvas units (lower-left origin).</summary>
    public Rect GetSafeAreaInUISpace()
    {
        var safe = ScreenSafeArea();
        var scale = GetCanvasScaleFactor();
        return new Rect(safe.X / scale.X, safe.Y / scale.Y, safe.Width / scale.X, safe.Height / scale.Y);
    }

    /// <summary>Fits a rectangle stretched over the whole canvas to the safe area.</summary>
    public void UpdateFullscreenRectTransformToSafeAreaSize(RectTransform? argRectTransform)
    {
        if (!argRectTransform) return;
        var safe = GetSafeAreaInUISpace();
        var canvas = GetCanvasSize();
        argRectTransform!.offsetMin = new Vector2(safe.X, safe.Y);
        argRectTransform.offsetMax = new Vector2(safe.X + safe.Width - canvas.X, safe.Y + safe.Height - canvas.Y);
    }

    /// <summary>The bounds of the view's active rectangles in the space of <paramref name="argRelativeTo"/> (the root by default).</summary>
    public Rect CalculateViewBounds(Transform argView, Transform? argRelativeTo = null)
    {
        var relativeTo = argRelativeTo ?? (Transform?)uiRoot ?? argView.Parent ?? argView;
        var toLocal = relativeTo.WorldToLocalMatrix;
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var corners = new Vector3[4];
        foreach (var rt in argView.gameObject.GetComponentsInChildren<RectTransform>())
        {
            rt.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, toLocal);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                any = true;
            }
        }
        if (!any)
        {
            var p = Vector3.Transform(argView.Position, toLocal);
            return new Rect(p.X, p.Y, 0, 0);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public Vector2 CalculateViewSize(Transform argView, Transform? argRelativeTo = null) => CalculateViewBounds(argView, argRelativeTo).Size;

    /// <summary>The point's viewport position through the camera, less 0.5, times the canvas size: a point about the canvas centre.</summary>
    public Vector2 WorldToUISpace(Vector3 argWorldPoint, Camera argCamera)
    {
        var viewport = argCamera.WorldToViewportPoint(argWorldPoint);
        var canvas = GetCanvasSize();
        return new Vector2((viewport.X - 0.5f) * canvas.X, (viewport.Y - 0.5f) * canvas.Y);
    }

    /// <summary>A scale from canvas units to pixels (no shift of origin).</summary>
    public Vector2 UIToScreenSpace(Vector2 argCanvasPoint)
    {
        var canvas = GetCanvasSize();
        return new Vector2(argCanvasPoint.X / canvas.X * Screen.Width, argCanvasPoint.Y / canvas.Y * Screen.Height);
    }

    public bool IsPointInRectTransform(Vector2 argScreenPoint, RectTransform argRectTransform)
        => RectTransformUtility.RectangleContainsScreenPoint(argRectTransform, argScreenPoint, uiCamera);

    /// <summary>"pad" or "phone", then "Landscape" or "Portrait".</summary>
    public virtual string GetCurrentDeviceAndOrientationString()
    {
        var layout = currentLayout;
        string device = layout is not null && layout.device == LayoutDevices.Tablet ? "pad" : "phone";
        string orientation = layout is not null && layout.orientation == LayoutOrientations.Landscape ? "Landscape" : "Portrait";
        return device + orientation;
    }

    /// <summary>Builds and returns an initialised copy of a controller template under the root canvas.</summary>
    public UIType InstantiateMultiLayoutUI<UIType>(UIType argOriginalTemplate) where UIType : Component, QRXIMultiLayoutUI
    {
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        var copy = EngineObject.Instantiate(argOriginalTemplate, parent, false);
        copy.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
        return copy;
    }

    /// <summary>The controller template named by the definition, instantiated as above; null when the definition or the template is missing.</summary>
    public UIType? InstantiateMultiLayoutUI<UIType>(QRXStringBackedAsset? argAssetDefinitions) where UIType : Component, QRXIMultiLayoutUI
    {
        if (argAssetDefinitions is null) return null;
        var template = argAssetDefinitions.LoadFromResources<GameObject>()?.GetComponent<UIType>();
        if (template is null)
        {
            QRXLogger.LogErrorFormat("No interface template of type {0} at \"{1}\"", typeof(UIType).Name, argAssetDefinitions.GetFixedPath());
            return null;
        }
        return InstantiateMultiLayoutUI(template);
    }

    // ----- the screen manager's answers -----
    // Until the screen manager exists, the interface manager reads the engine's screen itself and watches its size
    // in each update, after the deferred layout step, so that a resize is announced at once and again on the next
    // frame. With the screen manager: these answers come from it and SubscribeToScreenSizeChanges subscribes
    // HandleScreenResize to its onScreenSizeChanged (WatchScreenSize then does nothing).

    [NonSerialized] private int watchedWidth = -1, watchedHeight = -1;

    private void SubscribeToScreenSizeChanges()
    {
        watchedWidth = Screen.Width;
        watchedHeight = Screen.Height;
    }

    private void WatchScreenSize()
    {
        if (watchedWidth < 0 || (Screen.Width == watchedWidth && Screen.Height == watchedHeight)) return;
        watchedWidth = Screen.Width;
        watchedHeight = Screen.Height;
        HandleScreenResize(watchedWidth, watchedHeight);
    }

    [NonSerialized] private bool? tabletChecked;

    /// <summary>Decided once per run, as the screen manager does.</summary>
    protected bool ScreenIsTablet() => tabletChecked ??= QRXUtil.IsDeviceTablet();

    protected static bool ScreenIsPortrait() => Screen.Width < Screen.Height;

    protected static Rect ScreenSafeArea() => Screen.SafeArea;

    /// <summary>The safe area differs from the whole screen by 0.0001 px or more on some side.</summary>
    public static bool DeviceHasSafeArea()
    {
        var safe = Screen.SafeArea;
        const float e = 0.0001f;
        return MathF.Abs(safe.X) >= e || MathF.Abs(safe.Y) >= e || MathF.Abs(safe.Width - Screen.Width) >= e || MathF.Abs(safe.Height - Screen.Height) >= e;
    }

    /// <summary>The longer screen side over the shorter.</summary>
    public static float GetTargetScreenSizeFactor()
    {
        float w = Screen.Width, h = Screen.Height, shorter = MathF.Min(w, h);
        return shorter <= 0 ? 1f : MathF.Max(w, h) / shorter;
    }
}
