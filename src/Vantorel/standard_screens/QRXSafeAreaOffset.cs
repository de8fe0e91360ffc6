using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// Moves a rectangle's edges in by the device's unsafe margins (the edges chosen in <see cref="offsetOptions"/>),
/// again at every layout change; with <see cref="useOverlapMode"/> only by the part of the rectangle that reaches into
/// the margin. Disabling it puts the remembered offsets back.
/// </summary>
public class QRXSafeAreaOffset : MonoBehaviour
{
    [Flags]
    public enum OffsetOptions { None = 0, Top = 1, Bottom = 2, Left = 4, Right = 8 }

    public RectTransform? rectTransform;
    public OffsetOptions offsetOptions;
    public OffsetOptions invertOffset;
    public bool useOverlapMode;
    public Vector2 startOffsetMin, startOffsetMax, startAnchorMin, startAnchorMax = Vector2.One;

    private QRXUIManager? subscribedTo;

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is null) return;
        startOffsetMin = rectTransform.offsetMin;
        startOffsetMax = rectTransform.offsetMax;
        startAnchorMin = rectTransform.anchorMin;
        startAnchorMax = rectTransform.anchorMax;
    }

    protected override void OnEnable()
    {
        subscribedTo = QRXUIManager.instance;
        subscribedTo?.onLayoutChanged.Subscribe(UpdateSafeArea);
        UpdateSafeArea(QRXUIManager.currentLayout);
    }

    protected override void OnDisable()
    {
        subscribedTo?.onLayoutChanged.Unsubscribe(UpdateSafeArea);
        subscribedTo = null;
        if (rectTransform is null) return;
        rectTransform.offsetMin = startOffsetMin;
        rectTransform.offsetMax = startOffsetMax;
    }

    /// <summary>
    /// The safe area in the frame of the rectangles' canvas-space rectangles: the safe area (from the canvas's lower
    /// left corner) moved by where that corner lies, the interface root's own lower left corner. With the root
    /// centred on the origin this is the safe area shifted by minus half the canvas size.
    /// </summary>
    public virtual Rect GetSafeAreaRectInCanvasSpace()
    {
        var ui = QRXUIManager.instance;
        if (ui is null) return default;
        var safe = ui.GetSafeAreaInUISpace();
        Vector2 corner;
        if (ui.uiRoot is { } root && root) corner = root.GetCanvasSpaceRect(true).Min;
        else
        {
            var canvas = ui.GetCanvasSize();
            corner = -canvas / 2f;
        }
        return new Rect(safe.X + corner.X, safe.Y + corner.Y, safe.Width, safe.Height);
    }

    public virtual void UpdateSafeArea(QRXLayout? currentLayout)
    {
        if (rectTransform is null || QRXUIManager.instance is not { } ui) return;
        rectTransform.offsetMin = Vector2.Zero;
        rectTransform.offsetMax = Vector2.Zero;
        float left, bottom, right, top;
        if (!useOverlapMode)
        {
            var safe = ui.GetSafeAreaInUISpace();
            var canvas = ui.GetCanvasSize();
            left = safe.X;
            bottom = safe.Y;
            right = canvas.X - safe.X - safe.Width;
            top = canvas.Y - safe.Y - safe.Height;
        }
        else
        {
            var safe = GetSafeAreaRectInCanvasSpace();
            var rect = rectTransform.GetCanvasSpaceRect(true);
            left = Math.Max(0f, safe.X - rect.X);
            bottom = Math.Max(0f, safe.Y - rect.Y);
            right = Math.Max(0f, rect.X + rect.Width - (safe.X + safe.Width));
            top = Math.Max(0f, rect.Y + rect.Height - (safe.Y + safe.Height));
        }
        left = Inset(OffsetOptions.Left, left);
        bottom = Inset(OffsetOptions.Bottom, bottom);
        right = Inset(OffsetOptions.Right, right);
        top = Inset(OffsetOptions.Top, top);
        rectTransform.offsetMin = new Vector2(startOffsetMin.X + left, startOffsetMin.Y + bottom);
        rectTransform.offsetMax = new Vector2(startOffsetMax.X - right, startOffsetMax.Y - top);
        rectTransform.anchorMin = startAnchorMin;
        rectTransform.anchorMax = startAnchorMax;
    }

    private float Inset(OffsetOptions edge, float value)
    {
        if ((offsetOptions & edge) == 0) return 0f;
        return (invertOffset & edge) != 0 ? -value : value;
    }
}
