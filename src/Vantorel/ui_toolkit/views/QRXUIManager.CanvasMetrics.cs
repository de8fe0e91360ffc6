using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The interface manager's canvas half: the virtual canvas (short side 2048 units, long side following the
/// screen's proportions), the canvas scalers, the safe area in canvas units, the current layout (phone or tablet,
/// portrait or landscape, 4:3 or wider), the reaction to every screen-size change (the layout is announced at once
/// and again on the next frame), the event system's drag threshold scaled by the screen density, and the
/// conversions between world, canvas and screen space.
/// The view stack half of this class is in QRXUIManager.cs.
/// </summary>
public abstract partial class QRXUIManager : QRXSingletonManagerBehaviour<QRXUIManager>
{
    public const float FOUR_THREE_ASPECT_RATIO = 1.3333334f;
    public const float SIXTEEN_NINE_ASPECT_RATIO = 1.7777778f;
    public const float GAP_FROM_ANCHOR_FACTOR = 1.5f;
    public const float STANDARD_DPI = 160f;

    private readonly float targetWidth = 2732f;
    private readonly float targetHeight = 2048f;
    public float TargetWidth => targetWidth;
    public float TargetHeight => targetHeight;

    /// <summary>The drag threshold in pixels at 240 dpi.</summary>
    public int defaultDragThreshold = 15;
    public QRXCanvasPair? uiRootCanvas;
    public QRXCanvasPair[] secondaryCanvases = Array.Empty<QRXCanvasPair>();
    public EventSystem? eventSystem;
    public RectTransform? uiRoot;
    public Camera? uiCamera;

    public QRXLayout? supportedLayouts { get; private set; }

    /// <summary>The current layout and safe-area offsets of one world; a new world starts with none and zero.</summary>
    private sealed class Shared
    {
        public QRXLayout? currentLayout;
        public float left, right, top, bottom;
    }

    private static readonly RuntimeLocal<Shared> shared = new(() => new Shared());

    /// <summary>The current layout, shared by the whole running world (one object, filled in place).</summary>
    public static QRXLayout? currentLayout { get => shared.Value.currentLayout; private set => shared.Value.currentLayout = value; }

    /// <summary>The safe area's insets in interface-canvas units.</summary>
    public static float safeAreaLeftOffset { get => shared.Value.left; set => shared.Value.left = value; }
    public static float safeAreaRightOffset { get => shared.Value.right; set => shared.Value.right = value; }
    public static float safeAreaTopOffset { get => shared.Value.top; set => shared.Value.top = value; }
    public static float safeAreaBottomOffset { get => shared.Value.bottom; set => shared.Value.bottom = value; }

    [NonSerialized] public QRXEvent<QRXLayout> onLayoutChanged = new();
    [NonSerialized] private bool needsToTriggerSizeChange;

    protected override void Awake()
    {
        base.Awake();
        onLayoutChanged ??= new();
    }

    private static QRXAppScreenManager? ScreenManager => QRXAppScreenManager.instance;
    private static ScreenState EngineScreen => EngineRuntime.Current.Screen;

    // ----- start and frames -----

    public override void DoFirstUpdate()
    {
        bool tablet = ScreenManager?.isTablet ?? QRXUtil.IsDeviceTablet();
        supportedLayouts = new QRXLayout { device = tablet ? LayoutDevices.Tablet : LayoutDevices.Phone };
        currentLayout = new QRXLayout();
        CheckCurrentLayout();
        // A first update that failed runs again from its start: the listener is taken off first, so it is never offered twice.
        ScreenManager?.onScreenSizeChanged.Unsubscribe(HandleScreenResize);
        ScreenManager?.onScreenSizeChanged.Subscribe(HandleScreenResize);
        HandleScreenResize(EngineScreen.Width, EngineScreen.Height);
        if (ScreenManager?.DeviceHasSafeArea() == true) CreateSafeAreaDimmer();
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        if (needsToTriggerSizeChange && onLayoutChanged is not null && currentLayout is not null)
        {
            onLayoutChanged.Trigger(currentLayout);
            UpdateDisplayedUILayout(currentLayout);
            needsToTriggerSizeChange = false;
        }
        OnViewsUpdate(argTimeVals);
    }

    protected override void OnDestroy()
    {
        ScreenManager?.onScreenSizeChanged.Unsubscribe(HandleScreenResize);
        base.OnDestroy();
    }

    // ----- screen changes -----

    /// <summary>Reacts to a screen-size change; the arguments are not used, every step reads the current screen.</summary>
    public virtual void HandleScreenResize(int argScreenWidth, int argScreenHeight)
    {
        UpdateUICanvasScaler();
        UpdateSafeAreaEdgeOffsets();
        HandleUIChange();
        CheckCurrentLayout();
        if (currentLayout is not null)
        {
            UpdateDisplayedUILayout(currentLayout);
            onLayoutChanged.Trigger(currentLayout);
        }
        var es = eventSystem ?? EventSystem.current;
        if (es is not null) es.pixelDragThreshold = DragThresholdForDpi(defaultDragThreshold, QRXUtil.GetScreenDPI());
        needsToTriggerSizeChange = true;
    }

    /// <summary>The threshold scaled from 240 dpi, rounded half to even, at least 1.</summary>
    public static int DragThresholdForDpi(int thresholdAt240, float dpi)
        => Math.Max(1, (int)Math.Round(thresholdAt240 * (double)dpi / 240.0, MidpointRounding.ToEven));

    /// <summary>Ends the running view tweens at their end values.</summary>
    public virtual void HandleUIChange() => EndRunningViewTweens();

    /// <summary>Applies the layout to the displayed views (the visibility rule of the view stack).</summary>
    public virtual void UpdateDisplayedUILayout(QRXLayout layout) => RefreshDisplayedViews(layout);

    public virtual void UpdateUICanvasScaler()
    {
        bool portrait = IsPortraitNow();
        var reference = portrait ? new Vector2(targetHeight, targetWidth) : new Vector2(targetWidth, targetHeight);
        float match = portrait ? 0f : 1f;
        void Apply(QRXCanvasPair? pair)
        {
            var scaler = pair?.item2;
            if (scaler is null || !scaler) return;
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.referenceResolution = reference;
            scaler.matchWidthOrHeight = match;
            scaler.ForceUpdate();
        }
        Apply(uiRootCanvas);
        foreach (var pair in secondaryCanvases ?? Array.Empty<QRXCanvasPair>()) Apply(pair);
        if (uiRootCanvas?.item2 is { } root && root) root.ForceUpdate();
    }

    public void UpdateSafeAreaEdgeOffsets()
    {
        var canvas = GetCanvasSize();
        var screen = EngineScreen;
        float w = screen.Width, h = screen.Height;
        var safe = ScreenManager?.GetSafeAreaRect() ?? screen.SafeArea;
        if (w <= 0 || h <= 0) return;
        safeAreaLeftOffset = canvas.X * safe.X / w;
        safeAreaBottomOffset = canvas.Y * safe.Y / h;
        safeAreaRightOffset = canvas.X * (w - safe.XMax) / w;
        safeAreaTopOffset = canvas.Y * (h - safe.YMax) / h;
    }

    public void CheckCurrentLayout()
    {
        var layout = currentLayout ??= new QRXLayout();
        bool tablet = ScreenManager?.isTablet ?? QRXUtil.IsDeviceTablet();
        layout.device = tablet ? LayoutDevices.Tablet : LayoutDevices.Phone;
        layout.orientation = (ScreenManager?.isPortrait ?? EngineScreen.Width < EngineScreen.Height) ? LayoutOrientations.Portrait : LayoutOrientations.Landscape;
        layout.aspectRatio = AspectRatioFor(EngineScreen.Width, EngineScreen.Height);
    }

    /// <summary>4:3 when the long side over the short is below 4:3 or within 0.001 of it, else 16:9 (every wider proportion).</summary>
    public static LayoutAspectRatios AspectRatioFor(float width, float height)
    {
        float shorter = MathF.Min(width, height);
        float r = shorter <= 0 ? 1f : MathF.Max(width, height) / shorter;
        return AspectRatioForRatio(r);
    }

    public static LayoutAspectRatios AspectRatioForRatio(float r)
        => r < FOUR_THREE_ASPECT_RATIO || MathF.Abs(r - FOUR_THREE_ASPECT_RATIO) < 0.001f ? LayoutAspectRatios.FourThree : LayoutAspectRatios.SixteenNine;

    // ----- canvas metrics -----

    private static bool IsPortraitNow()
    {
        var o = ScreenManager?.currentOrientation;
        if (o is null) return EngineScreen.Height >= EngineScreen.Width;
        return o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
    }

    /// <summary>Portrait (2048, 2048 × f), landscape (2048 × f, 2048), f being the long screen side over the short.</summary>
    public virtual Vector2 GetCanvasSizeForOrientation(bool argIsPortrait)
    {
        float f = QRXAppScreenManager.GetTargetScreenSizeFactor();
        return argIsPortrait ? new Vector2(targetHeight, targetHeight * f) : new Vector2(targetHeight * f, targetHeight);
    }

    public Vector2 GetCanvasSize() => GetCanvasSizeForOrientation(IsPortraitNow());

    /// <summary>Screen pixels per canvas unit on each axis.</summary>
    public Vector2 GetCanvasScaleFactor()
    {
        var c = GetCanvasSize();
        return new Vector2(EngineScreen.Width / c.X, EngineScreen.Height / c.Y);
    }

    public Rect GetSafeAreaInUISpace()
    {
        var safe = ScreenManager?.GetSafeAreaRect() ?? EngineScreen.SafeArea;
        var k = GetCanvasScaleFactor();
        return new Rect(safe.X / k.X, safe.Y / k.Y, safe.Width / k.X, safe.Height / k.Y);
    }

    /// <summary>Makes a rectangle stretched over the whole canvas cover exactly the safe area.</summary>
    public void UpdateFullscreenRectTransformToSafeAreaSize(RectTransform argRect)
    {
        if (argRect is null) return;
        var safe = GetSafeAreaInUISpace();
        var canvas = GetCanvasSize();
        argRect.offsetMin = new Vector2(safe.X, safe.Y);
        argRect.offsetMax = new Vector2(safe.X + safe.Width - canvas.X, safe.Y + safe.Height - canvas.Y);
    }

    /// <summary>The box of a view's rectangle hierarchy in the space of <paramref name="relativeTo"/> (the UI root by default).</summary>
    public Rect CalculateViewBounds(Transform view, Transform? relativeTo = null)
    {
        relativeTo ??= uiRoot is not null ? uiRoot : view.Parent ?? view;
        var toLocal = relativeTo.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var corners = new Vector3[4];
        bool any = false;
        foreach (var rt in view.gameObject.GetComponentsInChildren<RectTransform>())
        {
            rt.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var l = Vector3.Transform(c, toLocal);
                x0 = MathF.Min(x0, l.X); x1 = MathF.Max(x1, l.X);
                y0 = MathF.Min(y0, l.Y); y1 = MathF.Max(y1, l.Y);
                any = true;
            }
        }
        return any ? Rect.MinMax(x0, y0, x1, y1) : default;
    }

    public Vector2 CalculateViewSize(Transform view, Transform? relativeTo = null)
    {
        var b = CalculateViewBounds(view, relativeTo);
        return new Vector2(b.Width, b.Height);
    }

    /// <summary>A world point as a canvas point about the canvas centre.</summary>
    public Vector2 WorldToUISpace(Vector3 argWorldPoint, Camera argCamera)
    {
        var vp = argCamera.WorldToViewportPoint(argWorldPoint);
        var c = GetCanvasSize();
        return new Vector2((vp.X - 0.5f) * c.X, (vp.Y - 0.5f) * c.Y);
    }

    /// <summary>A canvas distance as a screen distance (a scale only, no shift of origin).</summary>
    public Vector2 UIToScreenSpace(Vector2 argUIPoint)
    {
        var c = GetCanvasSize();
        return new Vector2(argUIPoint.X / c.X * EngineScreen.Width, argUIPoint.Y / c.Y * EngineScreen.Height);
    }

    public bool IsPointInRectTransform(Vector2 argScreenPoint, RectTransform argRect)
        => argRect is not null && RectTransformUtility.RectangleContainsScreenPoint(argRect, argScreenPoint, uiCamera);

    public string GetCurrentDeviceAndOrientationString()
    {
        var layout = currentLayout;
        string device = layout is not null && layout.device == LayoutDevices.Tablet ? "pad" : "phone";
        string orientation = layout is not null && layout.orientation == LayoutOrientations.Landscape ? "Landscape" : "Portrait";
        return device + orientation;
    }

    /// <summary>Re-lays the screen out and hands the new handedness to the views and persistent bars that follow it.</summary>
    public virtual void HandleHandednessChanged(QRXHandedness argHandedness)
    {
        HandleScreenResize(EngineScreen.Width, EngineScreen.Height);
        NotifyViewsOfHandedness(argHandedness);
    }

    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}
